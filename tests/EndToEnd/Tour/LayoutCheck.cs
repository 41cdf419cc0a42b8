using System.Globalization;
using Engine;
using Engine.Events;
using Engine.UI;

namespace EndToEnd.Tour;

/// <summary>
/// Walks the user-interface tree of every loaded scene and reports what a player would see as broken:
/// a control that takes a tap or a drag lying (partly) off the screen or out of its scroll view's
/// viewport, or smaller than a fingertip; a text that runs out of its box or its pill, or is drawn too
/// small to read. Any scene gets it by calling <see cref="Check"/>.
/// </summary>
public static class LayoutCheck
{
    /// <summary>Pixels a rectangle may pass an edge by (antialiased sprite borders, rounding).</summary>
    public const float Slack = 3f;

    /// <summary>The least size on the screen of what a finger taps or drags (the common touch-target rule).</summary>
    public const float MinTouch = 44f;

    /// <summary>The least size on the screen of a text a player reads.</summary>
    public const float MinTextPixels = 14f;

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
            if (text != null && text.enabled) CheckText(text, screen, faults);
        }
        foreach (var (control, areas) in TouchAreas())
            CheckTouchSize(control, areas, screen, faults);
        foreach (var mask in ActiveObjects().Select(g => g.GetComponent<RectMask2D>()).Where(m => m is { enabled: true }))
            CheckClipEdges(mask!, screen, faults);
        return faults.Distinct().ToList();
    }

    /// <summary>Every object active in the hierarchy of the loaded scenes (and the kept-alive scene), parents first.</summary>
    public static IEnumerable<GameObject> ActiveObjects() => ControlOverlaps.ActiveObjects();

    /// <summary>The object's rectangle on the screen (axis-aligned bounds of its turned and scaled corners).</summary>
    public static Rect ScreenRect(GameObject go) => go.rectTransform.GetWorldBounds();

    /// <summary>The object's names from its root down, "Canvas/Panel/Button".</summary>
    public static string PathOf(GameObject go) => ControlOverlaps.PathOf(go);

    /// <summary>A control a player can tap now: an interactable selectable, or a pointer handler over a raycast target.</summary>
    public static bool TakesTaps(GameObject go)
    {
        if (go.transform is not RectTransform) return false;
        if (!ControlOverlaps.GroupsAllowTaps(go.transform)) return false;
        var selectable = go.GetComponent<Selectable>();
        if (selectable != null) return selectable.enabled && selectable.IsInteractable() && HasRaycastTarget(go, selectable.targetGraphic);
        foreach (var b in go.GetComponents<Behaviour>())
            if (b.enabled && b is IPointerClickHandler && b is not ScrollRect) return HasRaycastTarget(go, null);
        return false;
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
            if (!Inside(viewport, screen)) faults.Add($"placement: scroll view {PathOf(scroll.gameObject)} at {Fmt(viewport)} is not inside the screen");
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
            faults.Add($"placement: tappable {PathOf(go)} at {Fmt(r)} is not inside {where} {Fmt(bounds)}");
    }

    /// <summary>
    /// The controls on show with the rectangles a finger can press them by: every graphic that catches
    /// the pointer belongs to the nearest control up its parents; a graphic inside another of the same
    /// control's adds nothing a finger could miss.
    /// </summary>
    private static IEnumerable<(GameObject control, List<Rect> areas)> TouchAreas()
    {
        var byControl = new Dictionary<GameObject, List<Rect>>();
        var order = new List<GameObject>();
        foreach (var go in ActiveObjects())
        {
            var g = go.GetComponent<Graphic>();
            if (g == null || !g.enabled || !g.raycastTarget || !ControlOverlaps.GroupsAllowTaps(go.transform)) continue;
            GameObject? control = null;
            for (var t = go.transform; t != null && control == null; t = t.parent)
                if (ControlOverlaps.HandlesPointer(t.gameObject)) control = t.gameObject;
            if (control == null) continue;
            if (!byControl.TryGetValue(control, out var list)) { byControl[control] = list = new List<Rect>(); order.Add(control); }
            list.Add(ScreenRect(go));
        }
        foreach (var c in order)
        {
            var rects = byControl[c];
            var outer = rects.Where((r, i) => !rects.Where((o, j) => j != i && o.width * o.height > r.width * r.height).Any(o => Inside(r, o))).ToList();
            yield return (c, outer);
        }
    }

    private static void CheckTouchSize(GameObject control, List<Rect> areas, Rect screen, List<string> faults)
    {
        if (ControlOverlaps.GroupAlpha(control.transform) < 0.05f) return;
        foreach (var r in areas)
        {
            // slid away or folded to nothing: not on show
            if (r.width < 1 || r.height < 1 || !Overlaps(r, screen)) continue;
            if (r.width < MinTouch - 0.5f || r.height < MinTouch - 0.5f)
                faults.Add($"touch: control {PathOf(control)} is pressed by a {r.width:0}x{r.height:0} px area at {Fmt(r)}, under {MinTouch:0} px");
        }
    }

    /// <summary>
    /// Where a clipping rectangle cuts a picture at its left or right edge, the cut must run over the
    /// panel the clipped strip lies on (a tray's backdrop): a cut line standing in the air beside the
    /// panel shows the clip itself.
    /// </summary>
    private static void CheckClipEdges(RectMask2D mask, Rect screen, List<string> faults)
    {
        var m = ScreenRect(mask.gameObject);
        if (!Overlaps(m, screen)) return;
        // the panels behind the strip: the pictures beside the clipping rectangle under its parent, and the parent's own
        var holder = mask.transform.parent;
        if (holder == null) return;
        var panels = holder.GetComponentsInChildren<Image>(false)
            .Where(i => i.enabled && i.sprite != null && i.color.a > 0.5f && !i.transform.IsChildOf(mask.transform) && ControlOverlaps.GroupAlpha(i.transform) > 0.5f)
            .Select(i => ScreenRect(i.gameObject)).ToList();
        var cut = new List<(Transform t, float edge)>();
        foreach (var g in mask.GetComponentsInChildren<Graphic>(false))
        {
            if (g.gameObject == mask.gameObject || !g.enabled || g.color.a * ControlOverlaps.GroupAlpha(g.transform) <= 0.05f) continue;
            if (g is Image { sprite: null }) continue;
            var r = ScreenRect(g.gameObject);
            foreach (float edge in new[] { m.xMin, m.xMax })
            {
                if (!(r.xMin < edge - Slack && r.xMax > edge + Slack)) continue;
                // a picture of a thumb already named (its bubble, its icon) is the same cut
                if (cut.Any(c => c.edge == edge && g.transform.IsChildOf(c.t))) continue;
                float y0 = Math.Max(r.yMin, m.yMin), y1 = Math.Min(r.yMax, m.yMax);
                if (y1 - y0 < 2f) continue;
                var behind = panels.Where(p => p.xMin <= edge && p.xMax >= edge).ToList();
                float top = behind.Count > 0 ? behind.Max(p => p.yMax) : float.NegativeInfinity;
                float bottom = behind.Count > 0 ? behind.Min(p => p.yMin) : float.PositiveInfinity;
                if (y1 > top + Slack || y0 < bottom - Slack)
                {
                    cut.Add((g.transform.parent != null && g.transform.parent != mask.transform && g.transform.parent.parent != mask.transform ? g.transform.parent : g.transform, edge));
                    faults.Add($"clip: {PathOf(g.gameObject)} is cut at x={edge:0} by {PathOf(mask.gameObject)} from y={y0:0} to {y1:0}, beyond its panel (y {(behind.Count > 0 ? $"{bottom:0}-{top:0}" : "none")})");
                }
            }
        }
    }

    public static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && a.xMax > b.xMin && a.yMin < b.yMax && a.yMax > b.yMin;

    public static bool Inside(Rect a, Rect b) =>
        a.xMin >= b.xMin - Slack && a.xMax <= b.xMax + Slack && a.yMin >= b.yMin - Slack && a.yMax <= b.yMax + Slack;

    /// <summary>The size a text is drawn at on the screen, in pixels.</summary>
    public static float ScreenTextSize(Text text) =>
        text.fontSizeUsedForBestFit * new Vector2(text.transform.TransformVector(new Vector3(0, 1, 0)).x, text.transform.TransformVector(new Vector3(0, 1, 0)).y).magnitude;

    /// <summary>The screen rectangle the text's lines are drawn in (by their advances and line heights).</summary>
    public static Rect DrawnRect(Text text)
    {
        var box = text.rectTransform.rect;
        var size = text.laidOutSize;
        int h = (int)text.alignment % 3, v = (int)text.alignment / 3;
        float x0 = h switch { 0 => box.xMin, 1 => box.center.x - size.x / 2f, _ => box.xMax - size.x };
        float y1 = v switch { 0 => box.yMax, 1 => box.center.y + size.y / 2f, _ => box.yMin + size.y };
        var corners = new[] { new Vector2(x0, y1 - size.y), new Vector2(x0 + size.x, y1) }
            .Select(c => text.transform.TransformPoint(new Vector3(c.x, c.y, 0))).ToList();
        return Rect.MinMaxRect(Math.Min(corners[0].x, corners[1].x), Math.Min(corners[0].y, corners[1].y),
            Math.Max(corners[0].x, corners[1].x), Math.Max(corners[0].y, corners[1].y));
    }

    private static void CheckText(Text text, Rect screen, List<string> faults)
    {
        if (string.IsNullOrWhiteSpace(text.text) || text.font == null || text.color.a * ControlOverlaps.GroupAlpha(text.transform) <= 0.05f) return;
        var box = text.rectTransform.rect;
        if (box.width <= 0 || box.height <= 0) return;
        var onScreen = ScreenRect(text.gameObject);
        if (!Overlaps(onScreen, screen)) return;

        float px = ScreenTextSize(text);
        if (px < MinTextPixels - 0.05f)
            faults.Add($"text-size: text {PathOf(text.gameObject)} \"{Short(text.text)}\" is drawn at {px:0.0} px, under {MinTextPixels:0} px");

        float width, height;
        if (text.resizeTextForBestFit) (width, height) = (text.laidOutSize.x, text.laidOutSize.y);
        else
        {
            width = text.horizontalOverflow == HorizontalWrapMode.Overflow ? text.preferredWidth : LongestLine(text);
            height = text.preferredHeight;
        }
        if (width > box.width + 2f || height > box.height * 1.15f + 2f)
            faults.Add($"text-box: text {PathOf(text.gameObject)} \"{Short(text.text)}\" needs {width:0}x{height:0} in a {box.width:0}x{box.height:0} box");

        // a text set on a pill, a tile or a badge stays inside its picture, clear of its edges
        var pill = Pill(text);
        if (pill != null)
        {
            var drawn = DrawnRect(text);
            var p = ScreenRect(pill.gameObject);
            if (drawn.xMin < p.xMin + 1 || drawn.xMax > p.xMax - 1 || drawn.yMin < p.yMin - Slack || drawn.yMax > p.yMax + Slack)
                faults.Add($"text-box: text {PathOf(text.gameObject)} \"{Short(text.text)}\" drawn at {Fmt(drawn)} reaches past its {pill.gameObject.name} {Fmt(p)}");
        }
    }

    /// <summary>The picture a text is written on: the nearest image up its parents whose box holds the text's middle.</summary>
    private static Image? Pill(Text text)
    {
        var middle = ScreenRect(text.gameObject).center;
        for (var t = text.transform.parent; t != null; t = t.parent)
        {
            var image = t.GetComponent<Image>();
            if (image == null || !image.enabled || image.sprite == null || image.color.a <= 0.05f) continue;
            var r = ScreenRect(t.gameObject);
            // a backdrop the size of the screen is no pill
            if (r.width >= Screen.width * 0.9f && r.height >= Screen.height * 0.9f) return null;
            return r.Contains(middle) ? image : null;
        }
        return null;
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

    /// <summary>The front-most object a tap at the screen point lands on, as the event system finds it; null when none.</summary>
    public static GameObject? FrontHit(Vector2 point)
    {
        var es = EventSystem.current;
        if (es == null) return null;
        var results = new List<RaycastResult>();
        es.RaycastAll(new PointerEventData(es) { position = point, pointerId = -1 }, results);
        return results.Select(r => r.gameObject).FirstOrDefault(g => g != null);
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

    // ---- the layout as a list, for comparing two windows of one shape ---------------------------------

    /// <summary>
    /// What a player finds where on the screen now: every control that takes the pointer, every text and
    /// every large picture (backdrops, panels, trays, frames), one "path rectangle" line each, the path
    /// numbered by sibling place so that twins differ.
    /// </summary>
    public static List<string> Signature()
    {
        var lines = new List<string>();
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        foreach (var go in ActiveObjects())
        {
            if (go.transform is not RectTransform) continue;
            var g = go.GetComponent<Graphic>();
            if (g == null || !g.enabled || g.color.a * ControlOverlaps.GroupAlpha(go.transform) <= 0.05f) continue;
            var r = ScreenRect(go);
            if (r.width < 1 || r.height < 1 || !Overlaps(r, screen)) continue;
            bool large = r.width >= screen.width * 0.2f || r.height >= screen.height * 0.2f;
            if (!(g is Text t && !string.IsNullOrWhiteSpace(t.text)) && !large && !ControlOverlaps.HandlesPointer(go)) continue;
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{NumberedPath(go)} {r.xMin:0} {r.yMin:0} {r.xMax:0} {r.yMax:0}"));
        }
        return lines;
    }

    private static string NumberedPath(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) names.Add(t.parent != null ? $"{t.gameObject.name}[{t.GetSiblingIndex()}]" : t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// Two looks at the same screen a moment apart: what stood still keeps its line; what moved (a tween,
    /// a particle, a bobbing button) is kept by its path alone, marked with a leading "~".
    /// </summary>
    public static List<string> Still(List<string> first, List<string> second)
    {
        var still = first.Intersect(second).ToList();
        var moving = first.Concat(second).Except(still).Select(KeyOf).Distinct().Where(k => still.All(l => KeyOf(l) != k)).Select(k => "~" + k);
        return still.Concat(moving).ToList();
    }

    private static string KeyOf(string line) => string.Join(' ', line.Split(' ')[..^4]);

    /// <summary>
    /// The differences between two layouts of one window shape (from <see cref="Still"/>) that a player
    /// would notice: an object on show in one and not the other, or standing more than a few pixels
    /// elsewhere (1.5% of the screen's shorter side, <paramref name="screenSide"/>).
    /// </summary>
    public static List<string> Compare(List<string> expected, List<string> actual, string expectedName, string actualName, float screenSide)
    {
        static (Dictionary<string, Rect> still, HashSet<string> all) Parse(List<string> lines)
        {
            var d = new Dictionary<string, Rect>();
            var all = new HashSet<string>();
            foreach (var l in lines)
            {
                if (l.StartsWith('~')) { all.Add(l[1..]); continue; }
                var parts = l.Split(' ');
                if (parts.Length < 5) continue;
                var n = parts[^4..].Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
                string key = string.Join(' ', parts[..^4]);
                d[key] = Rect.MinMaxRect(n[0], n[1], n[2], n[3]);
                all.Add(key);
            }
            return (d, all);
        }
        var (e, eAll) = Parse(expected);
        var (a, aAll) = Parse(actual);
        float tolerance = Math.Max(4f, screenSide * 0.015f);
        var diffs = new List<string>();
        foreach (var (key, r) in e)
        {
            if (!aAll.Contains(key)) { diffs.Add($"{key} at {Fmt(r)} {expectedName} is not on show {actualName}"); continue; }
            if (!a.TryGetValue(key, out var q)) continue;
            if (Math.Abs(r.xMin - q.xMin) > tolerance || Math.Abs(r.yMin - q.yMin) > tolerance || Math.Abs(r.xMax - q.xMax) > tolerance || Math.Abs(r.yMax - q.yMax) > tolerance)
                diffs.Add($"{key} stands at {Fmt(q)} {actualName}, at {Fmt(r)} {expectedName}");
        }
        foreach (var (key, q) in a)
            if (!eAll.Contains(key)) diffs.Add($"{key} at {Fmt(q)} is on show {actualName}, not {expectedName}");
        return diffs;
    }

    public static string Fmt(Rect r) => ControlOverlaps.Fmt(r);
    private static string Short(string s) => s.Length <= 30 ? s.Replace('\n', ' ') : s[..30].Replace('\n', ' ') + "...";
}
