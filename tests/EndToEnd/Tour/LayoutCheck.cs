using Engine;
using Engine.Events;
using Engine.UI;

namespace EndToEnd.Tour;

/// <summary>
/// Walks the user-interface tree of every loaded scene and reports what a player would see as broken:
/// a control that takes a tap lying (partly) off the screen or out of its scroll view's viewport, and
/// a text that runs out of its box. Any scene gets it by calling <see cref="Check"/>.
/// </summary>
public static class LayoutCheck
{
    /// <summary>Pixels a rectangle may pass an edge by (antialiased sprite borders, rounding).</summary>
    public const float Slack = 3f;

    /// <summary>
    /// Every fault on screen now, one line each, naming the object by its path. The playfield (the hand
    /// being decorated) is the picture the player works on, which may reach past the screen's edges:
    /// what takes taps inside it is not held to the screen.
    /// </summary>
    public static List<string> Check(params GameObject?[] playfield)
    {
        var faults = new List<string>();
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        foreach (var go in ActiveObjects())
        {
            bool inPlayfield = playfield.Any(p => p != null && go.transform.IsChildOf(p.transform));
            if (!inPlayfield && TakesTaps(go)) CheckTappable(go, screen, faults);
            var text = go.GetComponent<Text>();
            if (text != null && text.enabled) CheckText(text, faults);
        }
        return faults.Distinct().ToList();
    }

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

    /// <summary>The object's rectangle on the screen (axis-aligned bounds of its turned and scaled corners).</summary>
    public static Rect ScreenRect(GameObject go) => go.rectTransform.GetWorldBounds();

    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>A control a player can tap now: an interactable selectable, or a pointer handler over a raycast target.</summary>
    public static bool TakesTaps(GameObject go)
    {
        if (go.transform is not RectTransform) return false;
        if (!GroupsAllowTaps(go.transform)) return false;
        var selectable = go.GetComponent<Selectable>();
        if (selectable != null) return selectable.enabled && selectable.IsInteractable() && HasRaycastTarget(go, selectable.targetGraphic);
        foreach (var b in go.GetComponents<Behaviour>())
            if (b.enabled && b is IPointerClickHandler && b is not ScrollRect) return HasRaycastTarget(go, null);
        return false;
    }

    private static bool GroupsAllowTaps(Transform t)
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

    private static bool HasRaycastTarget(GameObject go, Graphic? target)
    {
        if (target != null && target.enabled && target.raycastTarget && target.gameObject.activeInHierarchy) return true;
        var own = go.GetComponent<Graphic>();
        return own != null && own.enabled && own.raycastTarget;
    }

    private static void CheckTappable(GameObject go, Rect screen, List<string> faults)
    {
        var r = ScreenRect(go);
        if (r.width < 1 || r.height < 1) return;
        // wholly past an edge: slid away (a hidden panel or button), nothing a player can see or reach
        if (!Overlaps(r, screen)) return;
        // in a scroll view, what the scroll position cuts is brought in by scrolling: its viewport must be on screen
        var scroll = go.GetComponentInParent<ScrollRect>();
        if (scroll != null && scroll.gameObject != go)
        {
            var viewport = ScreenRect((scroll.viewport != null ? scroll.viewport.gameObject : scroll.gameObject));
            if (!Inside(viewport, screen)) faults.Add($"scroll view {PathOf(scroll.gameObject)} at {Fmt(viewport)} is not inside the screen");
            return;
        }
        // under a clipping rectangle, only the part it shows can be tapped
        var bounds = screen;
        string where = "the screen";
        for (var t = go.transform.parent; t != null; t = t.parent)
        {
            if (t.GetComponent<RectMask2D>() is { enabled: true })
            {
                var view = ScreenRect(t.gameObject);
                if (!Overlaps(r, view)) return;
                bounds = view;
                where = "its clipping rectangle " + t.gameObject.name;
                break;
            }
        }
        if (r.xMin < bounds.xMin - Slack || r.xMax > bounds.xMax + Slack || r.yMin < bounds.yMin - Slack || r.yMax > bounds.yMax + Slack)
            faults.Add($"tappable {PathOf(go)} at {Fmt(r)} is not inside {where} {Fmt(bounds)}");
    }

    private static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && a.xMax > b.xMin && a.yMin < b.yMax && a.yMax > b.yMin;

    private static bool Inside(Rect a, Rect b) =>
        a.xMin >= b.xMin - Slack && a.xMax <= b.xMax + Slack && a.yMin >= b.yMin - Slack && a.yMax <= b.yMax + Slack;

    private static void CheckText(Text text, List<string> faults)
    {
        if (string.IsNullOrWhiteSpace(text.text) || text.font == null || text.color.a <= 0.01f) return;
        if (text.resizeTextForBestFit) return;
        var box = text.rectTransform.rect;
        if (box.width <= 0 || box.height <= 0) return;
        float width = text.horizontalOverflow == HorizontalWrapMode.Overflow ? text.preferredWidth : LongestLine(text);
        float height = text.preferredHeight;
        if (width > box.width + 2f || height > box.height * 1.15f + 2f)
            faults.Add($"text {PathOf(text.gameObject)} \"{Short(text.text)}\" needs {width:0}x{height:0} in a {box.width:0}x{box.height:0} box");
    }

    private static float LongestLine(Text text)
    {
        // a wrapped text overflows sideways only with a word longer than its box
        float longest = 0f;
        var copy = text.font!;
        foreach (var word in text.text.Split(' ', '\n'))
        {
            float w = 0f;
            foreach (char c in word) w += copy.GetAdvance(c, text.fontSize, text.fontStyle);
            longest = Math.Max(longest, w);
        }
        return longest;
    }

    /// <summary>
    /// Whether a tap at the screen point reaches the object (or one of its children, or passes through
    /// everything to the world behind when <paramref name="target"/> is null): null when it does, otherwise
    /// the path of the object that covers it.
    /// </summary>
    public static string? Covering(Vector2 point, GameObject? target, Func<GameObject, bool>? allowed = null)
    {
        var es = EventSystem.current;
        if (es == null) return null;
        var results = new List<RaycastResult>();
        es.RaycastAll(new PointerEventData(es) { position = point, pointerId = -1 }, results);
        foreach (var hit in results)
        {
            var go = hit.gameObject;
            if (go == null) continue;
            if (target != null && (go == target || go.transform.IsChildOf(target.transform))) return null;
            if (allowed != null && allowed(go)) continue;
            return PathOf(go);
        }
        return null;
    }

    private static string Fmt(Rect r) => $"({r.xMin:0},{r.yMin:0})-({r.xMax:0},{r.yMax:0})";
    private static string Short(string s) => s.Length <= 30 ? s.Replace('\n', ' ') : s[..30].Replace('\n', ' ') + "...";
}
