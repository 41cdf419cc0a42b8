/*
 * Runs the canvases through each frame and answers which graphics lie under a screen point. The
 * installer clears static state, then hooks input, layout, resize and drawing into the host's
 * phases. Drawing, layout and ray casts start from the same cached list of canvas groups, which is
 * rebuilt when the hierarchy's shape version moves. From each group, drawing and ray casting
 * recurse over the same objects under the same skipping rules, so both number the graphics alike.
 * The static scratch buffers are refilled for one graphic at a time, so this code expects one
 * thread and no nested use.
 */
using Engine.Events;
using Engine.Graphics;
using M4 = System.Numerics.Matrix4x4;

namespace Engine.UI;

/// <summary>Registers the user interface's frame work with every host.</summary>
internal static class UIInstaller
{
    public static void Install(string persistentDataPath)
    {
        // The resets come before the first system is added, so no phase can run on registries or
        // canvases left by an earlier call.
        EventSystem.ResetRegistry();
        BaseRaycaster.ResetRegistry();
        DrawList.ResetCurrent();
        Font.ResetMetrics();
        Canvas.ResetEvents();
        UISystem.ForgetDestroyedCanvases();
        Runtime.AddSystem(FramePhase.Input, UISystem.ProcessInput, -100);
        Runtime.AddSystem(FramePhase.Layout, () => UISystem.UpdateCanvases(forceLayout: false), 0);
        // a new screen size: the canvases take it before the behaviours re-lay themselves for it
        Runtime.AddSystem(FramePhase.ScreenResized, () => UISystem.UpdateCanvases(forceLayout: true), 0);
        Runtime.AddSystem(FramePhase.Draw, UISystem.BuildDrawList, DrawOrder.BuildList);
    }
}

/// <summary>
/// The canvases' frame work: pointer dispatch in the Input phase, canvas sizes and layout in the
/// Layout phase, the draw list at the start of the Draw phase, and ray casts on demand. Canvases
/// go by sorting order (stable, in hierarchy order for equal orders), and within a canvas depth
/// first in sibling order, which is the drawing order. The canvas groups are worked out from the
/// list of canvases, not from the whole hierarchy, and kept until the hierarchy's shape changes.
/// </summary>
internal static class UISystem
{
    /// <summary>
    /// Scratch mesh shared by PushMask and DrawGraphic. Each reads its quads out before the other
    /// fills it again, so nothing may hold on to its contents across nodes.
    /// </summary>
    private static readonly VertexHelper s_vh = new();
    // every canvas made, until it is found destroyed
    private static readonly List<Canvas> s_canvases = new();
    /// <summary>
    /// Both lists are replaced whole by CollectGroups and never edited in place, so a loop over an
    /// older list stays valid.
    /// </summary>
    private static List<Canvas> s_groups = new();
    private static List<Canvas> s_rootGroups = new();
    /// <summary>
    /// The shape version the two lists were built for; -1 until the first build.
    /// </summary>
    private static long s_groupsShape = -1;
    private static readonly List<Vector2> s_offsets = new();
    /// <summary>
    /// Filled by DrawGraphic for the graphic at hand and read by DrawText as well, so it must be
    /// filled before the text branch is taken.
    /// </summary>
    private static readonly List<Shadow> s_shadows = new();

    // ---- input ---------------------------------------------------------------------------------------

    internal static void ProcessInput()
    {
        var es = EventSystem.current;
        if (es == null)
        {
            // With no active raycaster nothing could be hit, so no event system is made for such a
            // scene.
            if (BaseRaycaster.Active.Count == 0) return;
            // a scene with ray-cast canvases but no event system still takes touches
            var go = new GameObject("EventSystem");
            go.AddComponent<EventSystem>();
            // Kept across scene loads, so the next scene finds this one instead of needing
            // another.
            EngineObject.DontDestroyOnLoad(go);
            es = EventSystem.current;
            if (es == null) return;
        }
        es.Process();
    }

    // ---- canvases and layout ---------------------------------------------------------------------------

    internal static void UpdateCanvases(bool forceLayout)
    {
        // Refreshes s_rootGroups as a side effect; the local copy below keeps this pass on one
        // list even if a callback causes a rebuild.
        CollectGroups();
        var roots = s_rootGroups;
        foreach (var c in roots)
        {
            // The scaler goes first, so that the root rectangle is worked out with whatever it has
            // just set.
            var scaler = c.GetComponent<CanvasScaler>();
            if (scaler != null && scaler.isActiveAndEnabled) scaler.Handle();
            c.UpdateRootRect();
        }
        // Runs after the loop, when every root has its size, since layout works down from the root
        // rectangles.
        LayoutPass.RunCanvases(roots, forceLayout);
        try { Canvas.RaiseWillRender(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>
    /// Call it once per canvas: there is no check for duplicates, and a second entry would be drawn
    /// twice. The shape change makes the cached groups stale, so the next CollectGroups sees the
    /// canvas.
    /// </summary>
    internal static void Register(Canvas canvas)
    {
        s_canvases.Add(canvas);
        Transform.ShapeChanged();
    }

    internal static void ForgetDestroyedCanvases() => s_canvases.RemoveAll(static c => c.isDestroyed);

    /// <summary>
    /// Root canvases and nested canvases that sort on their own, in drawing order (back to front):
    /// the enabled canvases in loaded scenes whose objects and those above are active, with no
    /// canvas switched off above them. The list is shared until the hierarchy's shape changes;
    /// callers only read it.
    /// </summary>
    internal static List<Canvas> CollectGroups()
    {
        // Only the version is compared. A change to enabled, activeSelf, sortingOrder or
        // overrideSorting shows up here only when the version moves too.
        if (s_groupsShape == Transform.s_shapeVersion) return s_groups;
        ForgetDestroyedCanvases();
        // Each place is worked out once before sorting, so comparing two canvases needs no further
        // walk up the hierarchy.
        var found = new List<(Canvas c, int[] place)>();
        foreach (var c in s_canvases)
        {
            var place = GroupPlace(c);
            if (place != null) found.Add((c, place));
        }
        // List.Sort is not stable, so equal orders are settled by place. Two groups never share a
        // place, because only the first canvas on an object can form a group.
        found.Sort(static (a, b) => a.c.sortingOrder != b.c.sortingOrder ? a.c.sortingOrder.CompareTo(b.c.sortingOrder) : ComparePlaces(a.place, b.place));
        // fresh lists, so that a pass still reading the old ones is not disturbed
        s_groups = found.ConvertAll(static f => f.c);
        s_rootGroups = s_groups.FindAll(static c => c.isRootCanvas);
        s_groupsShape = Transform.s_shapeVersion;
        return s_groups;
    }

    /// <summary>
    /// Where a canvas that forms a group of its own stands in a depth-first walk of the loaded
    /// scenes (scene, root and child indices from the top); null when it forms none.
    /// </summary>
    private static int[]? GroupPlace(Canvas canvas)
    {
        var go = canvas.gameObject;
        // A further canvas on the same object forms no group; only the first one that is not
        // destroyed counts.
        if (!canvas.enabled || FirstOf<Canvas>(go) != canvas) return null;
        Canvas? enclosing = null;
        int depth = 0;
        // Climbs to the root, ending with top as the root object and depth as the number of
        // objects from the canvas up to and including it.
        var top = go.transform;
        for (var t = go.transform; t != null; t = t.parentInternal)
        {
            if (!t.gameObject.activeSelf) return null;
            if (t != go.transform)
            {
                var above = FirstOf<Canvas>(t.gameObject);
                if (above != null)
                {
                    if (!above.enabled) return null; // a canvas switched off hides everything under it
                    enclosing ??= above;
                }
            }
            top = t;
            depth++;
        }
        // A nested canvas without its own sorting is drawn by DrawNode as part of the enclosing
        // group, so listing it here would draw it twice.
        if (enclosing != null && !canvas.overrideSorting) return null;
        var root = top.gameObject;
        int scene = SceneRank(root);
        if (scene < 0) return null;
        // One slot for the scene and one per level. A canvas that is the third child of the second
        // root in the first loaded scene has depth 2 and gets [0, 1, 2].
        var place = new int[depth + 1];
        place[0] = scene;
        place[1] = root.rootScene!.roots.IndexOf(root);
        // Filled from the deepest level backwards, because the walk goes upwards; it stops at the
        // root, whose index is already in slot 1.
        int i = depth;
        for (var t = go.transform; t.parentInternal != null; t = t.parentInternal) place[i--] = t.parentInternal.children.IndexOf(t);
        return place;
    }

    /// <summary>The order in which the scenes' roots are walked: loaded scenes in load order, then the untitled and the kept ones.</summary>
    private static int SceneRank(GameObject root)
    {
        // -1 keeps the canvas out of the groups. With two loaded scenes the ranks are 0 and 1,
        // then 2 for the untitled scene and 3 for the kept one.
        if (root.isDestroyed || root.rootScene == null) return -1;
        var loaded = SceneManager.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++) if (loaded[i] == root.rootScene) return i;
        if (root.rootScene == SceneManager.UntitledScene) return loaded.Count;
        if (root.rootScene == SceneManager.DontDestroyOnLoadScene) return loaded.Count + 1;
        return -1;
    }

    /// <summary>
    /// Compares level by level, the first difference deciding: [0, 0, 5] comes before [0, 1], and
    /// [0, 1] before [0, 1, 2].
    /// </summary>
    private static int ComparePlaces(int[] a, int[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++) if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Length.CompareTo(b.Length); // an object comes before those under it
    }

    /// <summary>
    /// Returns disabled components too; callers test enabled themselves where it matters.
    /// </summary>
    private static T? FirstOf<T>(GameObject go) where T : Component
    {
        foreach (var c in go.components) if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    /// <summary>Alpha and ray-cast blocking that the canvas groups from an object up pass down.</summary>
    private static void InheritedGroups(Transform? from, out float alpha, out bool blocks)
    {
        // Callers start from the canvas's parent, since the node walk applies the canvas's own
        // groups through ApplyGroups; starting at the canvas would count them twice.
        alpha = 1f; blocks = true;
        for (var t = from; t != null; t = t.parentInternal)
        {
            bool stop = false;
            foreach (var c in t.gameObject.components)
            {
                if (c is not CanvasGroup g || g.isDestroyed || !g.enabled) continue;
                alpha *= g.alpha;
                blocks &= g.blocksRaycasts;
                if (g.ignoreParentGroups) stop = true;
            }
            // Tested after the whole object, so its other groups still count. Alphas 0.5 on the
            // parent and 0.5 above it give 0.25, or 0.5 when the parent's group ignores those
            // above.
            if (stop) break;
        }
    }

    /// <summary>
    /// Goes through the components in order. With 0.5 coming in, a group of alpha 0.8 gives 0.4, or
    /// 0.8 when it ignores its parents, which replaces all gathered so far.
    /// </summary>
    private static void ApplyGroups(GameObject go, ref float alpha, ref bool blocks)
    {
        foreach (var c in go.components)
        {
            if (c is not CanvasGroup g || g.isDestroyed || !g.enabled) continue;
            if (g.ignoreParentGroups) { alpha = g.alpha; blocks = g.blocksRaycasts; }
            else { alpha *= g.alpha; blocks &= g.blocksRaycasts; }
        }
    }

    private struct NodeParts
    {
        public Canvas? canvas;
        public Graphic? graphic;
        public Mask? mask;
        public RectMask2D? rectMask;
        public ParticleBurst? particles;
        public GraphicRaycaster? raycaster;
    }

    /// <summary>
    /// Takes the first match of each kind. Canvas and raycaster are kept even when disabled,
    /// because a disabled canvas must hide its subtree and a disabled raycaster still governs its
    /// own; the other kinds count only when enabled.
    /// </summary>
    private static NodeParts PartsOf(GameObject go)
    {
        var p = new NodeParts();
        foreach (var c in go.components)
        {
            if (c.isDestroyed) continue;
            switch (c)
            {
                case Canvas cv when p.canvas == null: p.canvas = cv; break;
                case Graphic g when p.graphic == null && g.enabled: p.graphic = g; break;
                case Mask m when p.mask == null && m.enabled: p.mask = m; break;
                case RectMask2D r when p.rectMask == null && r.enabled: p.rectMask = r; break;
                case ParticleBurst pb when p.particles == null && pb.enabled: p.particles = pb; break;
                case GraphicRaycaster gr when p.raycaster == null: p.raycaster = gr; break;
            }
        }
        return p;
    }

    /// <summary>
    /// A null clip means unclipped, so the first rectangle is taken as it is.
    /// </summary>
    private static Rect Intersect(Rect? clip, Rect r) => clip.HasValue ? Rect.Intersect(clip.Value, r) : r;

    // ---- drawing ---------------------------------------------------------------------------------------

    internal static void BuildDrawList()
    {
        var dl = DrawList.Current;
        dl.Clear(Screen.width, Screen.height, Time.frameCount);
        var groups = CollectGroups();
        // Runs on through all groups, so a graphic in a later canvas has a higher depth than those
        // in earlier ones.
        int depth = 0;
        for (int gi = 0; gi < groups.Count; gi++)
        {
            var canvas = groups[gi];
            canvas.renderOrder = gi;
            InheritedGroups(canvas.transform.parentInternal, out float alpha, out _);
            DrawNode(dl, canvas.transform, true, alpha, null, ref depth);
        }
    }

    /// <summary>
    /// Alpha and clip are passed by value, so what a node changes reaches its children but not its
    /// siblings; depth goes by reference to keep counting across the whole walk.
    /// </summary>
    private static void DrawNode(DrawList dl, Transform t, bool groupRoot, float alpha, Rect? clip, ref int depth)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var parts = PartsOf(go);
        // A canvas with its own sorting is a separate entry in the group list, and a disabled one
        // hides its subtree. groupRoot lets the canvas that started the walk through.
        if (!groupRoot && parts.canvas != null && (!parts.canvas.enabled || parts.canvas.overrideSorting)) return;
        bool blocks = true;
        ApplyGroups(go, ref alpha, ref blocks);

        bool maskOn = parts.mask != null && parts.mask.MaskEnabled();
        var g = parts.graphic;
        // Pushed before the object's own graphic and popped after the children, so both are drawn
        // inside the mask.
        if (maskOn) PushMask(dl, parts.mask!);
        if (g != null)
        {
            // Counted even when the mask hides its graphic, because RaycastNode counts it too and
            // the numbers must agree.
            g.depth = depth++;
            if (!maskOn || parts.mask!.showMaskGraphic) DrawGraphic(dl, g, alpha);
        }
        if (parts.particles != null) DrawParticles(dl, parts.particles, alpha);

        bool clipped = false;
        if (parts.rectMask != null)
        {
            // Set after the object's own graphic and particles, so the rectangle clips only the
            // children. The pushed rectangle is already narrowed by those above it.
            clip = Intersect(clip, parts.rectMask.canvasRect);
            dl.PushClipRect(clip.Value, parts.rectMask);
            clipped = true;
        }
        foreach (var child in t.children) DrawNode(dl, child, false, alpha, clip, ref depth);
        // Undone in reverse order of pushing: the clip was opened inside the mask.
        if (clipped) dl.PopClipRect();
        if (maskOn) dl.PopMask();
    }

    /// <summary>
    /// The group alpha touches only the alpha channel: vertex alpha 1, tint alpha 0.5 and group
    /// alpha 0.5 give 0.25.
    /// </summary>
    private static Color Multiply(Color c, Color mul, float alpha)
    {
        var r = c * mul;
        r.a *= alpha;
        return r;
    }

    private static void DrawGraphic(DrawList dl, Graphic g, float alpha)
    {
        var m = UIGeometry.WorldMatrix(g.transform);
        var mul = g.currentTint;
        var mat = g.materialForRendering;
        if (mat != null) mul *= mat.color;

        s_shadows.Clear();
        foreach (var c in g.gameObject.components)
            if (c is Shadow s && !s.isDestroyed && s.enabled) s_shadows.Add(s);

        // Text goes out as glyph runs rather than quads, so it leaves before the mesh is built.
        if (g is Text text) { DrawText(dl, text, m, mul, alpha); return; }

        g.PopulateMesh(s_vh);
        if (s_vh.currentIndexCount == 0) return;
        var tex = g.mainTexture;
        // Shadows are emitted before the graphic itself, so that it is drawn over them.
        foreach (var s in s_shadows)
        {
            s_offsets.Clear();
            s.GetOffsets(s_offsets);
            foreach (var off in s_offsets)
                EmitMesh(dl, s_vh, m, tex, off, g, v => ShadowColor(s, v, mul, alpha));
        }
        EmitMesh(dl, s_vh, m, tex, Vector2.zero, g, v => Multiply(v, mul, alpha));
    }

    /// <summary>
    /// The vertex gives only its alpha, never its hue. Effect alpha 0.5 on a vertex of alpha 0.5
    /// starts from 0.25 with useGraphicAlpha and from 0.5 without, before tint and group alpha.
    /// </summary>
    private static Color ShadowColor(Shadow s, Color vertex, Color mul, float alpha)
    {
        var c = s.effectColor;
        if (s.useGraphicAlpha) c.a *= vertex.a;
        return Multiply(c, mul, alpha);
    }

    /// <summary>
    /// Turns a triangle list into quads. Indices 0 1 2 2 3 0 share the edge 2-0 and become one quad
    /// 0 1 2 3; any other triangle becomes a quad whose last corner repeats the third. One or two
    /// leftover indices are dropped.
    /// </summary>
    private static void EmitMesh(DrawList dl, VertexHelper vh, in M4 m, Texture? tex, Vector2 offset, EngineObject source, Func<Color, Color> color)
    {
        var verts = vh.Vertices;
        var idx = vh.Indices;
        int i = 0;
        while (i + 2 < idx.Count)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2], d;
            if (i + 5 < idx.Count && idx[i + 3] == c && idx[i + 5] == a) { d = idx[i + 4]; i += 6; }
            else { d = c; i += 3; }
            dl.AddQuad(tex, Vert(verts[a], m, offset, color), Vert(verts[b], m, offset, color), Vert(verts[c], m, offset, color), Vert(verts[d], m, offset, color), source);
        }
    }

    /// <summary>
    /// The offset is added in local units before the matrix, so a shadow turns and scales with its
    /// graphic.
    /// </summary>
    private static DrawVertex Vert(in UIVertex v, in M4 m, Vector2 offset, Func<Color, Color> color) =>
        new(UIGeometry.ToScreen(m, v.position.x + offset.x, v.position.y + offset.y), v.uv0, color(v.color));

    private static void DrawText(DrawList dl, Text text, in M4 m, Color mul, float alpha)
    {
        var font = text.font;
        if (font == null || string.IsNullOrEmpty(text.text)) return;
        var layout = text.GetLayout();
        if (layout.glyphs.Count == 0) return;
        // A glyph run takes one size and one angle instead of a matrix, so both are drawn from the
        // matrix once; the pen points still go through the full matrix.
        float rotation = UIGeometry.ScreenAngle(m);
        float scale = UIGeometry.ScreenScaleY(m);
        foreach (var s in s_shadows)
        {
            s_offsets.Clear();
            s.GetOffsets(s_offsets);
            foreach (var off in s_offsets) EmitGlyphs(dl, text, font, layout, m, off, rotation, scale, c => ShadowColor(s, c, mul, alpha));
        }
        EmitGlyphs(dl, text, font, layout, m, Vector2.zero, rotation, scale, c => Multiply(c, mul, alpha));
    }

    private static void EmitGlyphs(DrawList dl, Text source, Font font, TextLayoutResult layout, in M4 m, Vector2 offset, float rotation, float scale, Func<Color, Color> color)
    {
        // No positive glyph size equals -1, so the first glyph opens a run.
        int runSize = -1;
        FontStyle runStyle = FontStyle.Normal;
        foreach (var g in layout.glyphs)
        {
            // A run holds one size and style, while colour goes with each glyph and splits
            // nothing. Sizes 20, 20, 30 at scale 2 give a run at 40 and a run at 60.
            if (g.size != runSize || g.style != runStyle)
            {
                dl.BeginGlyphRun(font, g.size * scale, g.style, rotation, source);
                runSize = g.size; runStyle = g.style;
            }
            dl.AddGlyph(new DrawGlyph(g.codePoint, UIGeometry.ToScreen(m, g.pen + offset), color(g.color ?? source.color)));
        }
    }

    private static void PushMask(DrawList dl, Mask mask)
    {
        var g = mask.graphic!;
        // Pushed before the early return below, because DrawNode pops the mask in either case.
        dl.PushMask(g.mainTexture, mask);
        if (!g.isActiveAndEnabled) return; // a mask whose graphic is off shows nothing
        var m = UIGeometry.WorldMatrix(g.transform);
        g.PopulateMesh(s_vh);
        var verts = s_vh.Vertices;
        var idx = s_vh.Indices;
        int i = 0;
        while (i + 2 < idx.Count)
        {
            // Pairs triangles into quads by the same rule as EmitMesh; keep the two in step.
            int a = idx[i], b = idx[i + 1], c = idx[i + 2], d;
            if (i + 5 < idx.Count && idx[i + 3] == c && idx[i + 5] == a) { d = idx[i + 4]; i += 6; }
            else { d = c; i += 3; }
            dl.AddMaskQuad(MaskVert(verts[a], m), MaskVert(verts[b], m), MaskVert(verts[c], m), MaskVert(verts[d], m));
        }
    }

    /// <summary>
    /// White replaces the vertex colour, so the graphic's tint and fading do not reach the mask's
    /// quads.
    /// </summary>
    private static DrawVertex MaskVert(in UIVertex v, in M4 m) => new(UIGeometry.ToScreen(m, v.position.x, v.position.y), v.uv0, Color.white);

    private static void DrawParticles(DrawList dl, ParticleBurst pb, float alpha)
    {
        if (pb.particles.Count == 0) return;
        var m = UIGeometry.WorldMatrix(pb.transform);
        var sprite = pb.sprite;
        Texture? tex = sprite?.texture;
        Vector2 uv0 = Vector2.zero, uv1 = Vector2.one;
        if (sprite != null)
        {
            // Turns the sprite's pixel rectangle into texture fractions: an xMin of 64 in a
            // texture 256 wide gives 0.25. Without a sprite the full 0 to 1 range stays.
            float w = sprite.texture.width, h = sprite.texture.height;
            uv0 = new Vector2(sprite.rect.xMin / w, sprite.rect.yMin / h);
            uv1 = new Vector2(sprite.rect.xMax / w, sprite.rect.yMax / h);
        }
        foreach (var p in pb.particles)
        {
            var (size, c) = pb.Look(p);
            c.a *= alpha;
            float half = size / 2f, rad = p.rotation * Mathf.Deg2Rad;
            // Half the size is already multiplied in, so corners are given as plus or minus 1.
            // Size 10 puts corner (1, 1) at (5, 5) from the centre, and at (-5, 5) after a quarter
            // turn.
            float cos = MathF.Cos(rad) * half, sin = MathF.Sin(rad) * half;
            Vector2 Corner(float sx, float sy) => UIGeometry.ToScreen(m, p.position.x + sx * cos - sy * sin, p.position.y + sx * sin + sy * cos);
            dl.AddQuad(tex,
                new DrawVertex(Corner(-1, -1), new Vector2(uv0.x, uv0.y), c),
                new DrawVertex(Corner(-1, 1), new Vector2(uv0.x, uv1.y), c),
                new DrawVertex(Corner(1, 1), new Vector2(uv1.x, uv1.y), c),
                new DrawVertex(Corner(1, -1), new Vector2(uv1.x, uv0.y), c), pb);
        }
    }

    // ---- ray casts -------------------------------------------------------------------------------------

    /// <summary>Adds the graphics under a screen point that the raycaster governs (the nearest raycaster up the canvases).</summary>
    internal static void Raycast(GraphicRaycaster raycaster, Vector2 point, List<RaycastResult> results)
    {
        var groups = CollectGroups();
        int depth = 0;
        var masks = new List<Mask>();
        // Walks all groups, including those this raycaster does not govern, so that depths match
        // the drawn ones. Hits are appended in drawing order, back to front.
        foreach (var canvas in groups)
        {
            InheritedGroups(canvas.transform.parentInternal, out _, out bool blocks);
            var governing = GoverningRaycaster(canvas);
            RaycastNode(raycaster, canvas, canvas.transform, true, governing, blocks, null, masks, point, results, ref depth);
        }
    }

    private static GraphicRaycaster? GoverningRaycaster(Canvas canvas)
    {
        for (Transform? t = canvas.transform; t != null; t = t.parentInternal)
        {
            var cv = FirstOf<Canvas>(t.gameObject);
            // A raycaster counts only beside an enabled canvas; otherwise the search goes on
            // upwards. One that is itself disabled still ends the search, and its graphics then
            // give no hits.
            if (cv == null || !cv.enabled) continue;
            var r = FirstOf<GraphicRaycaster>(t.gameObject);
            if (r != null) return r;
        }
        return null;
    }

    private static void RaycastNode(GraphicRaycaster asking, Canvas group, Transform t, bool groupRoot, GraphicRaycaster? governing, bool blocks,
        Rect? clip, List<Mask> masks, Vector2 point, List<RaycastResult> results, ref int depth)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var parts = PartsOf(go);
        if (!groupRoot && parts.canvas != null)
        {
            if (!parts.canvas.enabled || parts.canvas.overrideSorting) return;
            // A nested canvas with its own raycaster takes over for its subtree; siblings keep the
            // outer one, as the parameter is a copy.
            if (parts.raycaster != null) governing = parts.raycaster;
        }
        float alpha = 1f;
        ApplyGroups(go, ref alpha, ref blocks);

        bool maskOn = parts.mask != null && parts.mask.MaskEnabled();
        var g = parts.graphic;
        if (maskOn) masks.Add(parts.mask!);
        if (g != null)
        {
            // Taken before any test, so that graphics which are not hit still use up their number.
            int d = depth++;
            // A hit needs this raycaster to govern the node and every clip and mask above to admit
            // the point. A graphic turned half round the y axis has a forward z of -1 and is
            // dropped when reversed graphics are ignored.
            if (governing == asking && asking.enabled && blocks && g.raycastTarget
                && (!clip.HasValue || clip.Value.Contains(point)) && MasksAllow(masks, point) && g.Raycast(point)
                && !(asking.ignoreReversedGraphics && (g.transform.rotation * Vector3.forward).z < 0f))
            {
                results.Add(new RaycastResult
                {
                    gameObject = go,
                    module = asking,
                    depth = d,
                    sortingOrder = group.sortingOrder,
                    screenPosition = point,
                    worldPosition = new Vector3(point.x, point.y, g.transform.position.z),
                    worldNormal = Vector3.back,
                    index = results.Count,
                });
            }
        }
        // Narrowed only after the object's own graphic was tested, as in DrawNode, so a rectangle
        // mask limits hits on its children and not on itself.
        if (parts.rectMask != null) clip = Intersect(clip, parts.rectMask.canvasRect);
        foreach (var child in t.children) RaycastNode(asking, group, child, false, governing, blocks, clip, masks, point, results, ref depth);
        // The list works as a stack shared by the whole walk; taking off the last entry leaves
        // siblings with only the masks above them.
        if (maskOn) masks.RemoveAt(masks.Count - 1);
    }

    /// <summary>
    /// The point must pass every enclosing mask; with no masks it is allowed.
    /// </summary>
    private static bool MasksAllow(List<Mask> masks, Vector2 point)
    {
        foreach (var m in masks) if (!m.IsRaycastLocationValid(point)) return false;
        return true;
    }
}
