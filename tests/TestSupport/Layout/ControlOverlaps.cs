using Engine;
using Engine.Events;
using Engine.UI;

namespace TestSupport;

/// <summary>
/// The controls on show and where they lie over one another: a control is an object that takes a press, a
/// tap or a drag (an interactable selectable, or a pointer handler); it covers the screen where its pictures
/// are drawn and where it catches the pointer (every graphic up to the next control inside it), cut by the
/// clipping rectangle it lies in. Two controls where neither holds the other must not share a pixel: a
/// finger on one would press the other, or a picture of one would hide part of the other. What lies under
/// a control that covers the whole screen (a window over the scene) is blocked on purpose and stands aside.
/// </summary>
internal static class ControlOverlaps
{
    /// <summary>Pixels two controls may share along an edge (rounding of rectangles laid at fractional places).</summary>
    public const float Slack = 1f;

    /// <summary>Every pair of controls on show that overlap, one line each; the playfield's own controls (the work in hand) aside.</summary>
    public static List<string> Find(params GameObject?[] playfield)
    {
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        var controls = Controls()
            .Where(c => !playfield.Any(p => p != null && c.control.transform.IsChildOf(p.transform)))
            .Select(c => (c.control, areas: c.areas.Select(r => Clip(r, screen)).Where(r => r.width > Slack && r.height > Slack).ToList()))
            .Where(c => c.areas.Count > 0)
            .ToList();
        // a control that catches the pointer over the whole screen (a window's dim, a picker's cover) blocks on
        // purpose what lies under it: it and the controls it covers stand aside, those in front of it are checked
        bool WholeScreen(Rect r) => r.width >= screen.width - Slack && r.height >= screen.height - Slack;
        controls = controls.Where(c => !c.areas.Any(WholeScreen) && !UnderAnOverlay(c.control, c.areas)).ToList();
        var faults = new List<string>();
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                var (a, b) = (controls[i], controls[j]);
                if (a.control.transform.IsChildOf(b.control.transform) || b.control.transform.IsChildOf(a.control.transform)) continue;
                foreach (var ra in a.areas)
                    foreach (var rb in b.areas)
                    {
                        var shared = Clip(ra, rb);
                        if (shared.width <= Slack || shared.height <= Slack) continue;
                        faults.Add($"{PathOf(a.control)} at {Fmt(ra)} overlaps {PathOf(b.control)} at {Fmt(rb)} by {shared.width:0}x{shared.height:0} px");
                        goto nextPair;
                    }
            nextPair:;
            }
        return faults;
    }

    /// <summary>
    /// Whether, at the middle of the control's largest area, something that catches the pointer over the whole
    /// screen lies in front of the control (a window's dim, a blocker that swallows taps while a step changes).
    /// </summary>
    private static bool UnderAnOverlay(GameObject control, List<Rect> areas)
    {
        var es = EventSystem.current;
        if (es == null) return false;
        var point = areas.OrderByDescending(r => r.width * r.height).First().center;
        var hits = new List<RaycastResult>();
        es.RaycastAll(new PointerEventData(es) { position = point, pointerId = -1 }, hits);
        foreach (var hit in hits)
        {
            var go = hit.gameObject;
            if (go == null) continue;
            if (go == control || go.transform.IsChildOf(control.transform)) return false;
            var r = go.rectTransform.GetWorldBounds();
            if (r.width >= Screen.width - Slack && r.height >= Screen.height - Slack) return true;
        }
        return false;
    }

    /// <summary>The controls on show with the screen rectangles of their graphics, each cut by its clipping rectangle.</summary>
    public static List<(GameObject control, List<Rect> areas)> Controls()
    {
        var byControl = new Dictionary<GameObject, List<Rect>>();
        var order = new List<GameObject>();
        foreach (var go in ActiveObjects())
        {
            var g = go.GetComponent<Graphic>();
            if (g == null || !g.enabled || !Shows(g)) continue;
            GameObject? control = null;
            for (var t = go.transform; t != null && control == null; t = t.parent)
                if (HandlesPointer(t.gameObject)) control = t.gameObject;
            if (control == null || !GroupsAllowTaps(control.transform)) continue;
            var r = go.rectTransform.GetWorldBounds();
            for (var t = go.transform.parent; t != null; t = t.parent)
                if (t.GetComponent<RectMask2D>() is { enabled: true })
                {
                    r = Clip(r, t.gameObject.rectTransform.GetWorldBounds());
                    break;
                }
            if (!byControl.TryGetValue(control, out var list)) { byControl[control] = list = new List<Rect>(); order.Add(control); }
            list.Add(r);
        }
        return order.Select(c => (c, byControl[c])).ToList();
    }

    /// <summary>A graphic that is drawn (a picture or a text, not see-through) or catches the pointer.</summary>
    private static bool Shows(Graphic g)
    {
        if (g.raycastTarget) return true;
        if (g.color.a * GroupAlpha(g.transform) <= 0.05f) return false;
        return g switch
        {
            Image image => image.sprite != null,
            Text text => !string.IsNullOrWhiteSpace(text.text),
            _ => false,
        };
    }

    /// <summary>Whether the object handles a press, a tap or a drag (a scroll view's own drag aside).</summary>
    public static bool HandlesPointer(GameObject go)
    {
        var selectable = go.GetComponent<Selectable>();
        if (selectable != null) return selectable.enabled && selectable.IsInteractable();
        // on a scroll view, what follows its drag (a snap to the nearest card) is part of that drag
        bool scrollView = go.GetComponent<ScrollRect>() != null;
        foreach (var b in go.GetComponents<Behaviour>())
            if (b.enabled && b is not ScrollRect && (b is IPointerClickHandler or IPointerDownHandler || (!scrollView && b is IBeginDragHandler or IDragHandler))) return true;
        return false;
    }

    /// <summary>Whether the canvas groups above the object let it take taps.</summary>
    public static bool GroupsAllowTaps(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            if (!g.interactable || !g.blocksRaycasts) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    /// <summary>How opaque the object's groups leave it (1 without groups).</summary>
    public static float GroupAlpha(Transform t)
    {
        float a = 1f;
        for (var p = t; p != null; p = p.parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            a *= g.alpha;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    private static Rect Clip(Rect a, Rect b) =>
        Rect.MinMaxRect(Math.Max(a.xMin, b.xMin), Math.Max(a.yMin, b.yMin), Math.Max(Math.Max(a.xMin, b.xMin), Math.Min(a.xMax, b.xMax)), Math.Max(Math.Max(a.yMin, b.yMin), Math.Min(a.yMax, b.yMax)));

    /// <summary>The object's names from its root down, "Canvas/Panel/Button".</summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>A rectangle as its corners, "(x0,y0)-(x1,y1)".</summary>
    public static string Fmt(Rect r) => $"({r.xMin:0},{r.yMin:0})-({r.xMax:0},{r.yMax:0})";

    /// <summary>Every object active in the hierarchy of the loaded scenes (and the kept-alive scene), parents first.</summary>
    public static IEnumerable<GameObject> ActiveObjects()
    {
        var scenes = SceneManager.LoadedScenes.Append(SceneManager.DontDestroyOnLoadScene).Distinct();
        var stack = new Stack<Transform>();
        foreach (var scene in scenes)
            foreach (var root in scene.GetRootGameObjects().Reverse())
                if (root.activeSelf) stack.Push(root.transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.gameObject;
            for (int i = t.childCount - 1; i >= 0; i--)
            {
                var child = t.GetChild(i);
                if (child.gameObject.activeSelf) stack.Push(child);
            }
        }
    }
}
