/*
 * Checks the draw list that one UI frame leaves behind: command order, nested clips and masks,
 * alpha, vertex positions, glyph runs and the rasterized pixels. Each test builds objects on a
 * UIFixture canvas, steps the host through Frame, and reads DrawList.Current, either as the short
 * string Describe makes or through its vertices and glyphs. Changes to the objects show only after
 * another Frame call. The random test instead compares the drawn names with ExpectedDrawingOrder,
 * a separate walk of the hierarchy that serves as its model.
 */
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests;

public sealed class UIDrawListTests : IDisposable
{
    /// <summary>
    /// The screen is 1280 x 720 at scale 1, so canvas point (0, 0) is pixel (640, 360); the
    /// expected positions below start from there.
    /// </summary>
    private readonly UIFixture _ui = new();
    /// <summary>
    /// This also puts the shipped fonts back, so the made-up metrics of the text test do not reach
    /// the next test.
    /// </summary>
    public void Dispose() => _ui.Dispose();

    private static DrawList Frame(UIFixture ui) { ui.Host.Step(); return DrawList.Current; }

    /// <summary>
    /// Clips show only their x range, written with the invariant culture so the text is the same on
    /// each machine. A mask shows its vertex count in brackets.
    /// </summary>
    private static string Describe(DrawList dl) => string.Join(" ", dl.Commands.Select(c => c.Kind switch
    {
        DrawCommandKind.Quads => "Q:" + c.Source?.name,
        DrawCommandKind.Glyphs => "G:" + c.Source?.name,
        DrawCommandKind.PushClipRect => FormattableString.Invariant($"Clip({c.ClipRect.xMin},{c.ClipRect.xMax})"),
        DrawCommandKind.PopClipRect => "/Clip",
        DrawCommandKind.PushMask => $"Mask:{c.Source?.name}[{c.VertexCount}]",
        _ => "/Mask",
    }));

    /// <summary>
    /// The canvas "front" is filled before a and b exist, yet its sorting order 2 puts it after the
    /// fixture's canvas with order 0. Within a canvas a parent comes before its children, and those
    /// before the parent's next sibling.
    /// </summary>
    [Fact]
    public void DrawsCanvasesBySortingOrder_ThenDepthFirstInSiblingOrder()
    {
        var front = UIFixture.MakeCanvas("front", 2);
        UIFixture.Box(front.transform, "f", Vector2.zero, new Vector2(10, 10));
        var a = _ui.Box("a", Vector2.zero, new Vector2(10, 10));
        UIFixture.Box(a.transform, "a1", Vector2.zero, new Vector2(10, 10));
        _ui.Box("b", Vector2.zero, new Vector2(10, 10));
        Assert.Equal("Q:a Q:a1 Q:b Q:f", Describe(Frame(_ui)));
        // Child 1 of the canvas is b, because a1 hangs under a.
        Assert.True(a.depth < _ui.Canvas.transform.GetChild(1).GetComponent<Image>()!.depth);
    }

    [Fact]
    public void MasksAndClipRectsAreBalancedAndNested()
    {
        var mask = _ui.Box("mask", Vector2.zero, new Vector2(100, 100), typeof(Mask));
        UIFixture.Box(mask.transform, "inMask", Vector2.zero, new Vector2(10, 10));
        var outer = GameObject.CreateUI("outer", _ui.Canvas.transform, typeof(RectMask2D)).rectTransform;
        outer.sizeDelta = new Vector2(100, 100);
        var inner = GameObject.CreateUI("inner", outer, typeof(RectMask2D)).rectTransform;
        inner.sizeDelta = new Vector2(100, 100);
        inner.anchoredPosition = new Vector2(50, 0);
        UIFixture.Box(inner, "clipped", Vector2.zero, new Vector2(10, 10));
        // The outer clip spans 640 ± 50, so 590 to 690. The inner one, moved by 50, would span 640
        // to 740, but is pushed already cut to the outer: 640 to 690.
        Assert.Equal("Mask:mask[4] Q:mask Q:inMask /Mask Clip(590,690) Clip(640,690) Q:clipped /Clip /Clip", Describe(Frame(_ui)));

        // Hiding the graphic drops only the quad Q:mask; the mask's shape is still pushed, or
        // inMask would go unmasked.
        mask.GetComponent<Mask>()!.showMaskGraphic = false;
        Assert.StartsWith("Mask:mask[4] Q:inMask /Mask", Describe(Frame(_ui)));
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesDownTheSubtree()
    {
        var outer = _ui.Box("outer", Vector2.zero, new Vector2(10, 10), typeof(CanvasGroup));
        outer.GetComponent<CanvasGroup>()!.alpha = 0.5f;
        var inner = UIFixture.Box(outer.transform, "inner", Vector2.zero, new Vector2(10, 10), typeof(CanvasGroup));
        inner.GetComponent<CanvasGroup>()!.alpha = 0.5f;
        inner.color = new Color(1, 0, 0, 0.8f);
        // Steps a new frame on each call, so the change to ignoreParentGroups below is seen by the
        // last check.
        float AlphaOf(string name)
        {
            var dl = Frame(_ui);
            var c = dl.Commands.First(c => c.Source?.name == name);
            return dl.Vertices[c.VertexStart].color.a;
        }
        // Inner is 0.5 x 0.5 x 0.8 = 0.2 and outer 0.5 x 1. Once inner ignores its parent groups,
        // only its own group counts: 0.5 x 0.8 = 0.4.
        Assert.Equal(0.2f, AlphaOf("inner"), 5);
        Assert.Equal(0.5f, AlphaOf("outer"), 5);
        inner.GetComponent<CanvasGroup>()!.ignoreParentGroups = true;
        Assert.Equal(0.4f, AlphaOf("inner"), 5);
    }

    [Fact]
    public void QuadsCarryTheWholeTransform()
    {
        var img = _ui.Box("img", new Vector2(100, 0), new Vector2(40, 20));
        img.transform.localRotation = Quaternion.Euler(0, 0, 90);
        img.transform.localScale = new Vector3(2, 2, 1);
        var dl = Frame(_ui);
        var c = dl.Commands.Single(c => c.Source == img);
        // Rounded because the rotation leaves small float errors. The first corner, (-20, -10),
        // scales to (-40, -20), turns to (20, -40) and lands on (760, 320); the others follow as
        // top left, top right and bottom right of the unturned image.
        var corners = dl.VerticesOf(c).Select(v => (MathF.Round(v.position.x), MathF.Round(v.position.y))).ToArray();
        // local corners (±20, ±10) scaled by 2 and turned a quarter counter-clockwise, around (740, 360)
        Assert.Equal(new[] { (760f, 320f), (720f, 320f), (720f, 400f), (760f, 400f) }, corners);
        Assert.Null(c.Texture);
    }

    [Fact]
    public void ShadowIsDrawnFirst_OffsetInLocalSpace_WithItsColour()
    {
        var img = _ui.Box("img", Vector2.zero, new Vector2(10, 10), typeof(Shadow));
        img.transform.localScale = new Vector3(2, 2, 1);
        var shadow = img.GetComponent<Shadow>()!;
        shadow.effectColor = new Color(0, 0, 0, 0.5f);
        shadow.effectDistance = new Vector2(3, -3);
        img.color = new Color(1, 1, 1, 0.5f);
        var dl = Frame(_ui);
        var c = dl.Commands.Single(c => c.Source == img);
        // One command holds both quads: vertices 0 to 3 are the shadow, 4 to 7 the image, so the
        // image covers its shadow.
        Assert.Equal(8, c.VertexCount);
        var shadowCorner = dl.Vertices[c.VertexStart];
        var ownCorner = dl.Vertices[c.VertexStart + 4];
        // The distance (3, -3) is in local units, so the scale of 2 makes it (6, -6) on screen.
        // The shadow's alpha is its own times the image's, 0.5 x 0.5 = 0.25.
        Assert.Equal(new Vector2(6, -6), shadowCorner.position - ownCorner.position);
        Assert.Equal(0.25f, shadowCorner.color.a, 5);
        Assert.Equal(0f, shadowCorner.color.r);
    }

    [Fact]
    public void TextBecomesGlyphRunsPlacedOnTheBaseline_ScaledWithTheCanvas()
    {
        // The positions checked below are counted from these metrics, so they must be in place
        // before the frame lays the text out.
        _ui.UseMadeUpMetrics();
        var scaler = _ui.Canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.scaleFactor = 2f;
        var go = GameObject.CreateUI("label", _ui.Canvas.transform, typeof(Text));
        go.rectTransform.sizeDelta = new Vector2(100, 100);
        var text = go.GetComponent<Text>()!;
        text.fontSize = 20;
        text.alignment = TextAnchor.MiddleCenter;
        text.text = "a<b>b</b> <color=#ff0000>c</color>";
        var dl = Frame(_ui);
        var runs = dl.Commands.Where(c => c.Kind == DrawCommandKind.Glyphs).ToList();
        // The bold tag splits the text into three runs. Font size 20 at canvas scale 2 gives 40 in
        // each.
        Assert.Equal(new[] { FontStyle.Normal, FontStyle.Bold, FontStyle.Normal }, runs.Select(r => r.Style));
        Assert.All(runs, r => Assert.Equal(40f, r.FontSize));
        var glyphs = runs.SelectMany(dl.GlyphsOf).ToList();
        // The space moves the next glyph along but leaves no glyph itself.
        Assert.Equal("abc", string.Concat(glyphs.Select(g => (char)g.codePoint)));
        // line "ab c" is 11 + 12 + 6 + 11 = 40 px wide, centred; one 24 px line, baseline 18 px below its top
        Assert.Equal(new Vector2(640 - 40, 360 - 12), glyphs[0].position);
        // The widths are canvas units, doubled on screen: the line starts 2 x 20 left of the
        // centre, and c follows 11 + 12 + 6 = 29 units later. Vertically the baseline is 18 - 12 =
        // 6 units below the centre, so 12 pixels.
        Assert.Equal(new Vector2(640 - 40 + 2 * 29, 360 - 12), glyphs[2].position);
        Assert.Equal(Color.red, glyphs[2].color);
        Assert.Equal(Color.white, glyphs[0].color);
    }

    [Fact]
    public void RasterizedFrameShowsMaskedAndClippedContent()
    {
        var mask = _ui.Box("mask", Vector2.zero, new Vector2(100, 100), typeof(Mask));
        mask.sprite = Sprite.Create(UIFixture.HalfTransparent());
        mask.GetComponent<Mask>()!.showMaskGraphic = false;
        // At 300 wide this box would reach all three probes at x -25, 25 and 75, so black there
        // can only come from masking.
        UIFixture.Box(mask.transform, "red", Vector2.zero, new Vector2(300, 300)).color = Color.red;
        var clip = GameObject.CreateUI("clip", _ui.Canvas.transform, typeof(RectMask2D)).rectTransform;
        clip.anchoredPosition = new Vector2(300, 0);
        clip.sizeDelta = new Vector2(50, 50);
        UIFixture.Box(clip, "blue", Vector2.zero, new Vector2(300, 300)).color = Color.blue;
        var dl = Frame(_ui);
        var screen = new Texture2D(Screen.width, Screen.height);
        // Starts from black, so a black probe means nothing was drawn there.
        dl.Rasterize(screen, Color.black);
        Color32 At(float x, float y) { var p = _ui.At(x, y); return screen.GetPixel((int)p.x, (int)p.y); }
        Assert.Equal(new Color32(0, 0, 0, 255), At(-25, 0));   // the mask's sprite is transparent here
        Assert.Equal(new Color32(255, 0, 0, 255), At(25, 0));
        Assert.Equal(new Color32(0, 0, 0, 255), At(75, 0));    // outside the mask
        Assert.Equal(new Color32(0, 0, 255, 255), At(300, 20));
        Assert.Equal(new Color32(0, 0, 0, 255), At(300, 40));  // outside the clip rectangle
    }

    // Canvases that sort on their own with one sorting order are drawn, and hit, in sibling order:
    // moving one among its siblings changes both at the next frame, nested or at the root.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASiblingMoveReordersCanvasesThatSortOnTheirOwn(bool atTheRoot)
    {
        // Both forms end with sorting order 1, so only the sibling order can separate the two
        // canvases. In the nested form the holder's own Image is switched off, leaving just the
        // inner box to be drawn and hit.
        Canvas Make(string name)
        {
            var canvas = atTheRoot ? UIFixture.MakeCanvas(name, 1) : _ui.Box(name + "Holder", Vector2.zero, new Vector2(100, 100)).gameObject.AddComponent<Canvas>();
            if (!atTheRoot)
            {
                canvas.gameObject.AddComponent<GraphicRaycaster>();
                canvas.overrideSorting = true;
                canvas.sortingOrder = 1;
                canvas.GetComponent<Image>()!.enabled = false;
            }
            UIFixture.Box(canvas.transform, name, Vector2.zero, new Vector2(100, 100));
            return canvas;
        }
        var first = Make("first");
        var second = Make("second");
        // Steps a frame, so it has to run before HitAt for a sibling move to count there. The
        // canvas drawn last is the one hit.
        string Drawn() => string.Join(" ", Frame(_ui).Commands.Where(c => c.Kind == DrawCommandKind.Quads).Select(c => c.Source!.name).Where(n => n is "first" or "second"));
        Assert.Equal("first second", Drawn());
        Assert.Equal("second", _ui.HitAt(_ui.At(0, 0))?.name);

        second.transform.SetAsFirstSibling();
        Assert.Equal("second first", Drawn());
        Assert.Equal("first", _ui.HitAt(_ui.At(0, 0))?.name);
        first.transform.SetAsFirstSibling();
        Assert.Equal("first second", Drawn());
    }

    // Random changes to the hierarchy's shape, some of them made between layout and drawing: after
    // each, the images are drawn in the order a walk of the whole hierarchy gives.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void DrawingOrderFollowsEveryChangeOfTheHierarchy(int seed)
    {
        // A fixed seed repeats the same run of changes, so a failing case can be replayed.
        var rng = new Random(seed);
        var objects = new List<GameObject> { _ui.Canvas.gameObject };
        int made = 0;
        // Names are numbered and so unique, which lets the drawing order be compared by name. Next
        // excludes its upper bound, so sorting orders run from -2 to 2 and ties are common.
        GameObject Make(Transform? parent, bool canvas)
        {
            var go = GameObject.CreateUI("o" + made++, parent, typeof(Image));
            go.rectTransform.sizeDelta = new Vector2(10, 10);
            if (canvas) go.AddComponent<Canvas>().sortingOrder = rng.Next(-2, 3);
            objects.Add(go);
            return go;
        }
        // The first three become root objects; the later ones hang under any object made so far,
        // the fixture's canvas included.
        for (int i = 0; i < 12; i++) Make(i < 3 ? null : objects[rng.Next(objects.Count)].transform, rng.Next(3) == 0);
        GameObject Any() => objects[rng.Next(objects.Count)];
        Canvas? AnyCanvas() => Any().GetComponent<Canvas>();

        void Change()
        {
            switch (rng.Next(11))
            {
                case 0: var go = Any(); go.SetActive(!go.activeSelf); break;
                case 1: if (AnyCanvas() is { } c1) c1.enabled = !c1.enabled; break;
                case 2:
                    var child = Any();
                    var parent = rng.Next(4) == 0 ? null : Any().transform;
                    // Skips a parent inside the child's own subtree, which would close a loop.
                    if (parent == null || !parent.IsChildOf(child.transform)) child.transform.SetParent(parent, false);
                    break;
                case 3: Any().transform.SetSiblingIndex(rng.Next(4)); break;
                case 4: if (AnyCanvas() is { } c4) c4.sortingOrder = rng.Next(-2, 3); break;
                case 5: if (AnyCanvas() is { } c5) c5.overrideSorting = !c5.overrideSorting; break;
                case 6:
                    if (objects.Count < 8) break;
                    var doomed = Any();
                    EngineObject.DestroyImmediate(doomed);
                    // Destroying an object takes its subtree with it, so all dead entries are
                    // dropped here; otherwise Any could pick one.
                    objects.RemoveAll(o => !EngineObject.IsAlive(o));
                    break;
                case 7: Make(rng.Next(3) == 0 ? null : Any().transform, rng.Next(2) == 0); break;
                // This may land on an object that already has a Canvas; the model goes by the
                // first live one.
                case 8: Any().AddComponent<Canvas>().overrideSorting = rng.Next(2) == 0; break;
                case 9: if (AnyCanvas() is { } c9) EngineObject.DestroyImmediate(c9); break;
                default: EngineObject.DontDestroyOnLoad(Any()); break;
            }
        }

        bool duringLayout = false;
        // Clears the flag before changing anything, so one request makes one change, within the
        // frame rather than before it.
        void ChangeAfterLayout() { if (duringLayout) { duringLayout = false; Change(); } }
        Canvas.willRenderCanvases += ChangeAfterLayout;
        for (int step = 0; step < 150; step++)
        {
            if (rng.Next(3) == 0) duringLayout = true;
            else Change();
            var drawn = Frame(_ui).Commands.Where(c => c.Kind == DrawCommandKind.Quads).Select(c => c.Source!.name).ToList();
            // The model is walked after the frame, so it includes a change made during that frame.
            Assert.Equal(ExpectedDrawingOrder(), drawn);
        }
    }

    /// <summary>The images in drawing order, from a walk of every root object.</summary>
    private static List<string> ExpectedDrawingOrder()
    {
        // Canvases that sort on their own, in walk order; the position in this list later breaks
        // ties.
        var groups = new List<Canvas>();
        static Canvas? FirstCanvas(GameObject go) => go.GetComponents<Canvas>().FirstOrDefault(c => EngineObject.IsAlive(c));
        void FindGroups(Transform t, Canvas? enclosing)
        {
            if (!t.gameObject.activeSelf) return;
            var canvas = FirstCanvas(t.gameObject);
            if (canvas != null)
            {
                // A disabled canvas hides its whole subtree, even nested canvases that override
                // sorting.
                if (!canvas.enabled) return;
                // A canvas with none above it always forms a group; a nested one only if it
                // overrides sorting, and otherwise draws as part of the group around it.
                if (enclosing == null || canvas.overrideSorting) groups.Add(canvas);
                enclosing = canvas;
            }
            for (int i = 0; i < t.childCount; i++) FindGroups(t.GetChild(i), enclosing);
        }
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects().Concat(SceneManager.DontDestroyOnLoadScene.GetRootGameObjects()))
            FindGroups(root.transform, null);

        var drawn = new List<string>();
        void Draw(Transform t, bool groupRoot)
        {
            if (!t.gameObject.activeSelf) return;
            var canvas = FirstCanvas(t.gameObject);
            // A nested canvas that overrides sorting is a group of its own and is drawn in its own
            // turn, so going on here would list its images twice. The group's root is exempt, or
            // nothing of it would be drawn.
            if (!groupRoot && canvas != null && (!canvas.enabled || canvas.overrideSorting)) return;
            if (t.GetComponent<Image>() is { enabled: true }) drawn.Add(t.name);
            for (int i = 0; i < t.childCount; i++) Draw(t.GetChild(i), false);
        }
        // Lower sorting orders come first and equal ones keep walk order: orders 1, -2, 1 draw as
        // second, first, third.
        foreach (var g in groups.Select((c, i) => (c, i)).OrderBy(g => g.c.sortingOrder).ThenBy(g => g.i)) Draw(g.c.transform, true);
        return drawn;
    }
}
