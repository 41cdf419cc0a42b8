using Engine;
using Engine.Desktop;
using Engine.Events;
using Engine.Graphics;
using Engine.Hosting;
using Engine.UI;

namespace EndToEnd;

/// <summary>A test that needs a display (run the tests under xvfb-run); skipped with a message without one.</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    /// <summary>
    /// xunit reports a test as skipped when Skip is not null, so setting it here decides the matter
    /// before the test body or a window is reached.
    /// </summary>
    public DesktopFactAttribute()
    {
        // The variable is looked at whatever the operating system, so a machine that leaves
        // DISPLAY unset or empty skips these tests too.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: DISPLAY is not set (run under xvfb-run -a -s \"-screen 0 1920x1080x24\")";
    }
}

/// <summary>Tests that open the real window run one at a time: raylib has one window per process.</summary>
/// <summary>
/// Tests that open the engine's window in this process (or read its shared font catalogue), one at a time.
/// The program's own runs are separate processes and run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DesktopWindowCollection
{
    /// <summary>
    /// A constant, because attribute arguments must be known at compile time. xunit does not run
    /// classes that name the same collection in parallel.
    /// </summary>
    public const string Name = "Desktop window";
}

[Collection(DesktopWindowCollection.Name)]
public sealed class RendererTests
{
    /// <summary>This run's own folder (another run's tests write theirs beside it): each window's data, and the screenshots to look at.</summary>
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "salon-renderer-" + Guid.NewGuid().ToString("N")[..10]);

    private static readonly string Shots = Path.Combine(Folder, "shots");

    private static DesktopHost OpenHost(int w, int h)
    {
        var host = new DesktopHost(new HostOptions
        {
            ScreenWidth = w,
            ScreenHeight = h,
            PersistentDataPath = Path.Combine(Folder, "data-" + Guid.NewGuid().ToString("N")[..8]),
        });
        host.UseWindowInput = false;
        host.Open("renderer test");
        return host;
    }

    /// <summary>
    /// Reads the screen as the last step left it, so call it after host.Step. The same name used
    /// twice replaces the earlier image file.
    /// </summary>
    private static Texture2D Capture(string name)
    {
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Directory.CreateDirectory(Shots);
        File.WriteAllBytes(Path.Combine(Shots, name + ".png"), shot.EncodeToPNG());
        return shot;
    }

    /// <summary>
    /// Compares red, green and blue, each within the tolerance, and leaves alpha out. The bytes are
    /// widened to int before subtracting, so 51 against 53 gives -2 and passes at tolerance 2,
    /// while 54 fails.
    /// </summary>
    private static void AssertNear(Color32 want, Color32 got, int tolerance, string where)
    {
        bool ok = Math.Abs(want.r - got.r) <= tolerance && Math.Abs(want.g - got.g) <= tolerance && Math.Abs(want.b - got.b) <= tolerance;
        Assert.True(ok, $"{where}: expected {want}, got {got}");
    }

    private static DrawVertex V(float x, float y, float u, float v, Color c) => new(new Vector2(x, y), new Vector2(u, v), c);

    /// <summary>
    /// Gives the corners in the order bottom left, top left, top right, bottom right. Without a uv
    /// rectangle the whole texture is spread over r, and a null texture leaves the plain colour.
    /// </summary>
    private static void Quad(DrawList l, Texture? t, Rect r, Color c, Rect? uv = null)
    {
        var q = uv ?? new Rect(0, 0, 1, 1);
        l.AddQuad(t, V(r.xMin, r.yMin, q.xMin, q.yMin, c), V(r.xMin, r.yMax, q.xMin, q.yMax, c),
            V(r.xMax, r.yMax, q.xMax, q.yMax, c), V(r.xMax, r.yMin, q.xMax, q.yMin, c));
    }

    /// <summary>
    /// Adds a shape to the mask pushed last, so it belongs between PushMask and the drawing that
    /// the mask should limit.
    /// </summary>
    private static void MaskQuad(DrawList l, Rect r)
    {
        var c = Color.white;
        l.AddMaskQuad(V(r.xMin, r.yMin, 0, 0, c), V(r.xMin, r.yMax, 0, 1, c), V(r.xMax, r.yMax, 1, 1, c), V(r.xMax, r.yMin, 1, 0, c));
    }

    /// <summary>A disc of opaque white on transparent (the mask shape).</summary>
    private static Texture2D Disc(int size)
    {
        // Point filtering keeps the rim hard, so a sampled pixel is either in the mask or out of
        // it, with no soft edge between.
        var t = new Texture2D(size, size) { filterMode = FilterMode.Point };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measures from the texel's centre, hence the half. For size 64 the radius is 32,
                // and texel (0, 0) lies at (-31.5, -31.5): 1984.5 is more than 1024, so it is
                // transparent.
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                // Texels outside the disc are white as well, so alpha alone carries the shape.
                t.SetPixel32(x, y, dx * dx + dy * dy <= r * r ? new Color32(255, 255, 255, 255) : new Color32(255, 255, 255, 0));
            }
        t.Apply();
        return t;
    }

    [DesktopFact]
    public void DrawListReplaysQuadsClipsMasksAndTextIntoTheCapturedFrame()
    {
        using var host = OpenHost(320, 240);
        // 2 x 2 texture: bottom row red, green; top row blue, white
        var checker = new Texture2D(2, 2) { filterMode = FilterMode.Point };
        checker.SetPixels32(new[] { new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255), new Color32(255, 255, 255, 255) });
        checker.Apply();
        var disc = Disc(64);
        var font = new Engine.Graphics.Font(Engine.Graphics.Font.DefaultFontName);
        Texture2D? inEndOfFrame = null;

        Runtime.AddSystem(FramePhase.Draw, () =>
        {
            var l = DrawList.Current;
            l.Clear(320, 240, Time.frameCount);
            Quad(l, null, new Rect(0, 0, 320, 240), new Color(0.2f, 0.2f, 0.6f));
            Quad(l, checker, new Rect(10, 10, 40, 40), Color.white);
            Quad(l, null, new Rect(60, 10, 40, 40), new Color(1, 0, 0, 0.5f));
            // nested clips: the list carries the intersection
            l.PushClipRect(new Rect(110, 10, 60, 60));
            l.PushClipRect(new Rect(130, 10, 40, 40));
            Quad(l, null, new Rect(0, 0, 320, 240), Color.green);
            l.PopClipRect();
            l.PopClipRect();
            // a disc mask with a rectangular mask inside it: yellow shows where both hold
            l.PushMask(disc);
            l.AddMaskQuad(V(200, 100, 0, 0, Color.white), V(200, 164, 0, 1, Color.white), V(264, 164, 1, 1, Color.white), V(264, 100, 1, 0, Color.white));
            Quad(l, null, new Rect(0, 0, 320, 240), Color.yellow);
            l.PushMask(null);
            MaskQuad(l, new Rect(232, 100, 100, 100));
            Quad(l, null, new Rect(0, 0, 320, 240), Color.magenta);
            l.PopMask();
            // back in the disc alone, on both sides of where the inner mask was
            Quad(l, null, new Rect(0, 126, 320, 6), Color.green);
            l.PopMask();
            // a trapezoid (no parallelogram, so drawn into mask textures) with a disc inside: cyan where both hold
            l.PushMask(null);
            l.AddMaskQuad(V(60, 110, 0, 0, Color.white), V(100, 170, 0, 1, Color.white), V(120, 170, 1, 1, Color.white), V(160, 110, 1, 0, Color.white));
            l.PushMask(disc);
            l.AddMaskQuad(V(78, 108, 0, 0, Color.white), V(78, 172, 0, 1, Color.white), V(142, 172, 1, 1, Color.white), V(142, 108, 1, 0, Color.white));
            Quad(l, null, new Rect(0, 0, 320, 240), Color.cyan);
            l.PopMask();
            l.PopMask();
            // a square mask turned by 45 degrees
            l.PushMask(null);
            l.AddMaskQuad(V(285, 185, 0, 0, Color.white), V(260, 210, 0, 1, Color.white), V(285, 235, 1, 1, Color.white), V(310, 210, 1, 0, Color.white));
            Quad(l, null, new Rect(0, 0, 320, 240), Color.red);
            l.PopMask();
            l.BeginGlyphRun(font, 40f, FontStyle.Normal, 0f);
            l.AddGlyph(new DrawGlyph('H', new Vector2(20, 180), Color.white));
        }, 0);

        var reader = new GameObject("reader").AddComponent<EndOfFrameReader>();
        reader.Read = () => inEndOfFrame = ScreenCapture.CaptureScreenshotAsTexture();
        host.Step(3);

        var shot = Capture("drawlist");
        var bg = new Color32(51, 51, 153, 255);
        AssertNear(bg, shot.GetPixel32(5, 5), 2, "background");
        // texture orientation: UV (0, 0) is the bottom-left texel
        AssertNear(new Color32(255, 0, 0, 255), shot.GetPixel32(15, 15), 0, "texel (0,0) at the bottom left");
        AssertNear(new Color32(0, 255, 0, 255), shot.GetPixel32(45, 15), 0, "texel (1,0) at the bottom right");
        AssertNear(new Color32(0, 0, 255, 255), shot.GetPixel32(15, 45), 0, "texel (0,1) at the top left");
        AssertNear(new Color32(255, 255, 255, 255), shot.GetPixel32(45, 45), 0, "texel (1,1) at the top right");
        // half red over the background, and the frame stays opaque
        AssertNear(new Color32(153, 26, 77, 255), shot.GetPixel32(80, 30), 2, "half-transparent red");
        Assert.Equal(255, shot.GetPixel32(80, 30).a);
        // clip
        AssertNear(new Color32(0, 255, 0, 255), shot.GetPixel32(150, 30), 0, "inside both clips");
        AssertNear(bg, shot.GetPixel32(120, 30), 2, "inside the outer clip only");
        AssertNear(bg, shot.GetPixel32(150, 60), 2, "above the inner clip");
        // masks: disc centred at (232, 132) radius 32; the inner mask holds right of x = 232
        AssertNear(new Color32(255, 235, 4, 255), shot.GetPixel32(215, 132), 2, "inside the disc, left of the inner mask");
        AssertNear(new Color32(255, 0, 255, 255), shot.GetPixel32(250, 132), 2, "inside both masks");
        AssertNear(bg, shot.GetPixel32(203, 103), 2, "disc corner (outside the shape, inside its quad)");
        AssertNear(bg, shot.GetPixel32(290, 132), 2, "inside the inner mask only");
        AssertNear(bg, shot.GetPixel32(232, 180), 2, "above the disc");
        AssertNear(new Color32(0, 255, 0, 255), shot.GetPixel32(215, 129), 0, "the disc after the inner mask, left of it");
        AssertNear(new Color32(0, 255, 0, 255), shot.GetPixel32(250, 129), 0, "the disc after the inner mask, where it was");
        AssertNear(bg, shot.GetPixel32(290, 129), 2, "the strip outside the disc");
        AssertNear(bg, shot.GetPixel32(20, 129), 2, "the strip far outside the disc");
        AssertNear(new Color32(0, 255, 255, 255), shot.GetPixel32(110, 150), 0, "inside the trapezoid and its disc");
        AssertNear(new Color32(255, 0, 0, 255), shot.GetPixel32(285, 210), 0, "inside the turned square");
        AssertNear(new Color32(255, 0, 0, 255), shot.GetPixel32(300, 210), 0, "inside the turned square, near its right corner");
        AssertNear(bg, shot.GetPixel32(264, 189), 2, "the turned square's bounding box, outside the square");
        AssertNear(bg, shot.GetPixel32(90, 160), 2, "inside the disc, left of the trapezoid's slanted edge");
        AssertNear(bg, shot.GetPixel32(150, 115), 2, "inside the trapezoid, outside the disc");
        // the glyph: an H of 40 px with its pen at (20, 180): its stems stand on the baseline
        int lit = 0;
        for (int y = 182; y < 205; y++) for (int x = 20; x < 50; x++) if (shot.GetPixel32(x, y).r > 200) lit++;
        Assert.True(lit > 100, $"the H has {lit} bright pixels above its baseline");
        for (int x = 10; x < 60; x++) AssertNear(bg, shot.GetPixel32(x, 176), 30, $"below the baseline at x {x}");
        // DejaVu's capitals stand 1493 of 2048 units tall: 29 pixels at 40 (the raster follows the same metrics as the layout)
        int top = 0, left = 999;
        for (int y = 170; y < 230; y++) for (int x = 10; x < 60; x++) if (shot.GetPixel32(x, y).r > 128) { top = Math.Max(top, y); left = Math.Min(left, x); }
        Assert.InRange(top, 207, 209);  // rows 180 to 208
        Assert.InRange(left, 23, 25);   // the H's left side bearing, 201 units: 4 pixels
        // an end-of-frame routine read the frame just drawn, from the back buffer: the same pixels as the
        // later read, which draws the list again into a target of its own
        Assert.NotNull(inEndOfFrame);
        AssertNear(new Color32(255, 0, 0, 255), inEndOfFrame.GetPixel32(15, 15), 0, "read in an end-of-frame routine");
        int differ = 0;
        for (int y = 0; y < 240; y++) for (int x = 0; x < 320; x++) if (inEndOfFrame.GetPixel32(x, y) != shot.GetPixel32(x, y)) differ++;
        Assert.Equal(0, differ);
    }

    // ---- a canvas built in code ---------------------------------------------------------------------

    private static RectTransform Place(GameObject go, Vector2 centre, Vector2 size)
    {
        // Turns a screen position into an offset from the middle of the window: with 640 x 480,
        // (70, 410) becomes (-250, 170). This holds for children anchored at the centre of a
        // canvas that fills the screen, and the host must already be open for Screen to have its
        // size.
        var rt = go.rectTransform;
        rt.anchoredPosition = centre - new Vector2(Screen.width / 2f, Screen.height / 2f); // canvas (0, 0) is the screen's centre
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Makes an image at a screen position, with further components such as Mask or Button on the
    /// same object. A white colour leaves a sprite's own colours unchanged.
    /// </summary>
    private static Image Box(Transform parent, string name, Vector2 centre, Vector2 size, Color color, params Type[] extra)
    {
        var go = GameObject.CreateUI(name, parent, new[] { typeof(Image) }.Concat(extra).ToArray());
        Place(go, centre, size);
        var img = go.GetComponent<Image>()!;
        img.color = color;
        return img;
    }

    /// <summary>
    /// The rectangle is 300 wide and the text is aligned left, so a centre at x 170 starts the line
    /// at x 20. The Ink checks count from there.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, Vector2 centre, string font = Engine.Graphics.Font.DefaultFontName)
    {
        var go = GameObject.CreateUI(name, parent, typeof(Text));
        Place(go, centre, new Vector2(300, 40));
        var t = go.GetComponent<Text>()!;
        t.font = new Engine.Graphics.Font(font);
        t.fontSize = 28;
        t.color = Color.black;
        t.alignment = TextAnchor.MiddleLeft;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Text takes no pointer hits, so it cannot catch a click or drag meant for something else.
        t.raycastTarget = false;
        t.text = text;
        return t;
    }

    /// <summary>
    /// Bands ten pixels wide that alternate along x: columns 0 to 9 are (230, 40, 120), columns 10
    /// to 19 are (250, 200, 60), and so on.
    /// </summary>
    private static Texture2D Stripes(int size)
    {
        var t = new Texture2D(size, size) { filterMode = FilterMode.Point };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel32(x, y, (x / 10) % 2 == 0 ? new Color32(230, 40, 120, 255) : new Color32(250, 200, 60, 255));
        t.Apply();
        return t;
    }

    /// <summary>Lit (dark on the light background) pixels in a screen rectangle.</summary>
    private static int Ink(Texture2D shot, int x0, int y0, int w, int h)
    {
        int n = 0;
        // Red below 120 counts as ink: black text passes, the backgrounds with 220 or 255 do not.
        // The rectangle must lie inside the capture.
        for (int y = y0; y < y0 + h; y++) for (int x = x0; x < x0 + w; x++) if (shot.GetPixel32(x, y).r < 120) n++;
        return n;
    }

    /// <summary>
    /// The position is fed before the button so that the press lands at p. The step lets the event
    /// system see the button go down, and it stays down until Release.
    /// </summary>
    private static void Press(DesktopHost host, Vector2 p) { Input.FeedPointerPosition(p); Input.FeedPointerButton(true); host.Step(); }
    private static void Release(DesktopHost host, Vector2 p) { Input.FeedPointerPosition(p); Input.FeedPointerButton(false); host.Step(); }

    [DesktopFact]
    public void CanvasSceneShowsImagesMaskedImageTextsScrollViewAndButtonPaint()
    {
        using var host = OpenHost(640, 480);
        var canvasGo = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        var canvas = canvasGo.transform;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var light = new Color32(220, 220, 220, 255);
        Box(canvas, "background", new Vector2(320, 240), new Vector2(640, 480), light);

        // an image with a sprite, and the board the button paints on
        var board = new Texture2D(100, 100) { filterMode = FilterMode.Point };
        board.SetPixels32(Enumerable.Repeat(new Color32(255, 255, 255, 255), 100 * 100).ToArray());
        board.Apply();
        var boardGo = GameObject.CreateUI("board", canvas, typeof(RawImage));
        Place(boardGo, new Vector2(70, 410), new Vector2(100, 100));
        boardGo.GetComponent<RawImage>()!.texture = board;
        var sprite = Box(canvas, "sprite", new Vector2(190, 410), new Vector2(100, 100), Color.white);
        sprite.sprite = Sprite.Create(Stripes(100));

        // a raw image masked by a disc
        var nail = Box(canvas, "nail", new Vector2(320, 410), new Vector2(120, 120), Color.white, typeof(Mask));
        nail.sprite = Sprite.Create(Disc(120));
        nail.GetComponent<Mask>()!.showMaskGraphic = false;
        var polish = GameObject.CreateUI("polish", nail.transform, typeof(RawImage));
        polish.rectTransform.sizeDelta = new Vector2(200, 200);
        polish.GetComponent<RawImage>()!.texture = Stripes(200);

        // texts in four scripts, a serif text whose Hebrew comes from a fallback face, a symbol only another face has
        var latin = Label(canvas, "latin", "Hello salon", new Vector2(170, 300));
        Label(canvas, "cyrillic", "Привет салон", new Vector2(170, 260));
        Label(canvas, "hebrew", "שלום", new Vector2(170, 220));
        Label(canvas, "arabic", "مرحبا", new Vector2(170, 180));
        Label(canvas, "fallback", "שלום", new Vector2(170, 140), "DejaVu Serif");
        Label(canvas, "symbol", "\u2312\u2312\u2312", new Vector2(170, 100));

        // a scroll view: four 100-pixel rows (red at the top), 100 pixels of them show
        var view = GameObject.CreateUI("scroll", canvas, typeof(Image), typeof(ScrollRect));
        Place(view, new Vector2(500, 200), new Vector2(200, 100));
        view.GetComponent<Image>()!.color = Color.gray;
        var viewport = GameObject.CreateUI("viewport", view.transform, typeof(RectMask2D)).rectTransform;
        viewport.anchorMin = Vector2.zero; viewport.anchorMax = Vector2.one; viewport.sizeDelta = Vector2.zero;
        var content = GameObject.CreateUI("content", viewport).rectTransform;
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 400);
        var rows = new[] { Color.red, Color.green, Color.blue, Color.yellow };
        for (int i = 0; i < rows.Length; i++)
        {
            var row = GameObject.CreateUI("row" + i, content, typeof(Image)).rectTransform;
            row.anchorMin = new Vector2(0, 1); row.anchorMax = new Vector2(1, 1); row.pivot = new Vector2(0.5f, 1);
            row.sizeDelta = new Vector2(0, 100);
            row.anchoredPosition = new Vector2(0, -100 * i);
            row.GetComponent<Image>()!.color = rows[i];
        }
        var scroll = view.GetComponent<ScrollRect>()!;
        scroll.content = content; scroll.viewport = viewport;
        scroll.horizontal = false; scroll.inertia = false; scroll.movementType = ScrollRect.MovementType.Clamped;

        // a button that paints a 10 x 10 block in the middle of the board
        var button = Box(canvas, "button", new Vector2(500, 400), new Vector2(160, 60), new Color(0.2f, 0.5f, 0.9f), typeof(Button));
        int clicks = 0;
        button.GetComponent<Button>()!.onClick.AddListener(() =>
        {
            clicks++;
            board.SetPixels32(45, 45, 10, 10, Enumerable.Repeat(new Color32(20, 160, 40, 255), 100).ToArray());
            board.Apply();
        });

        host.Step(3);
        var before = Capture("canvas-before");

        // the texts are laid out with the desktop font's own advances
        var metrics = Engine.Graphics.Font.Metrics;
        Assert.IsType<FontCatalog>(metrics);
        float expected = "Hello salon".Sum(c => latin.font!.GetAdvance(c, 28, FontStyle.Normal)); // whole-pixel advances, as the layout takes them
        Assert.Equal(expected, latin.preferredWidth, 0.01f);
        Assert.NotEqual(FixedFontMetrics.Instance.GetAdvance("x", 'l', 28, FontStyle.Normal), metrics.GetAdvance(Engine.Graphics.Font.DefaultFontName, 'l', 28, FontStyle.Normal));

        AssertNear(new Color32(230, 40, 120, 255), before.GetPixel32(190 - 45, 410), 0, "sprite stripe");
        // mask: stripes inside the disc, the background in the mask's corner and beyond it
        var stripeA = new Color32(230, 40, 120, 255);
        var stripeB = new Color32(250, 200, 60, 255);
        var inside = before.GetPixel32(320, 410);
        Assert.True(inside == stripeA || inside == stripeB, $"inside the mask: {inside}");
        AssertNear(light, before.GetPixel32(320 - 55, 410 - 55), 0, "the mask's corner, outside the disc");
        AssertNear(light, before.GetPixel32(320 + 75, 410), 0, "right of the mask, where the raw image reaches");
        // every script drew ink inside its line
        foreach (var (name, y) in new[] { ("latin", 300), ("cyrillic", 260), ("hebrew", 220), ("arabic", 180), ("fallback", 140), ("symbol", 100) })
            Assert.True(Ink(before, 20, y - 15, 300, 30) > 40, $"{name} text shows ink");
        // the scroll view shows its red top row only
        AssertNear(new Color32(255, 0, 0, 255), before.GetPixel32(500, 200), 0, "scroll view, first row");
        AssertNear(light, before.GetPixel32(500, 140), 0, "below the scroll view");
        AssertNear(new Color32(255, 255, 255, 255), before.GetPixel32(70, 410), 0, "board before the click");

        // click the button: the board shows the painted block the next frame
        Press(host, new Vector2(500, 400));
        Release(host, new Vector2(500, 400));
        host.Step(2);
        Assert.Equal(1, clicks);
        // drag the scroll view up by a row (in steps, past the drag threshold)
        Press(host, new Vector2(500, 170));
        for (int i = 1; i <= 10; i++) { Input.FeedPointerPosition(new Vector2(500, 170 + 10 * i)); host.Step(); }
        Release(host, new Vector2(500, 270));
        host.Step(2);
        var after = Capture("canvas-after");

        AssertNear(new Color32(20, 160, 40, 255), after.GetPixel32(70, 410), 0, "board where the click painted");
        AssertNear(new Color32(255, 255, 255, 255), after.GetPixel32(70 - 20, 410), 0, "board beside the painted block");
        AssertNear(new Color32(0, 255, 0, 255), after.GetPixel32(500, 200), 0, "scroll view after the drag: second row");
        AssertNear(light, after.GetPixel32(500, 260), 0, "above the scroll view after the drag");
    }

    // ---- textures and glyph atlases over frames ----------------------------------------------------------

    [DesktopFact]
    public void ChangedTexturesUploadTheirRegionOncePerFrameAndDestroyedOnesAreFreed()
    {
        using var host = OpenHost(200, 100);
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).transform;
        var tex = new Texture2D(50, 50) { filterMode = FilterMode.Point };
        tex.SetPixels32(Enumerable.Repeat(new Color32(0, 0, 255, 255), 2500).ToArray());
        tex.Apply();
        var raw = GameObject.CreateUI("raw", canvas, typeof(RawImage));
        Place(raw, new Vector2(50, 50), new Vector2(50, 50));
        raw.GetComponent<RawImage>()!.texture = tex;
        var other = new Texture2D(8, 8);
        var second = GameObject.CreateUI("second", canvas, typeof(RawImage));
        Place(second, new Vector2(150, 50), new Vector2(20, 20));
        second.GetComponent<RawImage>()!.texture = other;
        host.Step(2);
        var r = host.Renderer!;
        // The counts are taken once the scene has settled, and later checks compare with them, so
        // textures the engine holds for itself do not matter.
        int uploads = r.TextureUploads, live = r.LiveTextures;
        Assert.Equal(0, r.TextureRegionUpdates);

        // two writes and applies within one frame: one region upload, covering both
        tex.SetPixel32(0, 0, new Color32(255, 0, 0, 255));
        tex.Apply();
        tex.SetPixel32(49, 49, new Color32(0, 255, 0, 255));
        tex.Apply();
        host.Step();
        Assert.Equal(1, r.TextureRegionUpdates);
        host.Step(2);
        // Two more frames without a change add nothing: an applied region is sent once and then
        // forgotten.
        Assert.Equal(1, r.TextureRegionUpdates);
        // A region update is not counted as a whole upload, so the two counters tell the two paths
        // apart.
        Assert.Equal(uploads, r.TextureUploads);
        var shot = Capture("texture-update");
        // the raw image covers screen (25, 25)-(75, 75): texel (0, 0) at its bottom left, (49, 49) at its top right
        AssertNear(new Color32(255, 0, 0, 255), shot.GetPixel32(25, 25), 0, "bottom-left texel after the update");
        AssertNear(new Color32(0, 255, 0, 255), shot.GetPixel32(74, 74), 0, "top-right texel after the update");
        AssertNear(new Color32(0, 0, 255, 255), shot.GetPixel32(50, 50), 0, "untouched texel");

        // a reloaded texture of another size is uploaded again whole
        tex.Reinitialize(10, 10);
        tex.SetPixels32(Enumerable.Repeat(new Color32(255, 255, 0, 255), 100).ToArray());
        tex.Apply();
        host.Step();
        // The old GPU texture has another size, so a region update cannot serve and one whole
        // upload is expected. The raw image keeps its 50 x 50 rectangle and shows the new pixels
        // stretched.
        Assert.Equal(uploads + 1, r.TextureUploads);
        AssertNear(new Color32(255, 255, 0, 255), Capture("texture-resized").GetPixel32(50, 50), 0, "resized texture");

        // a destroyed texture gives its GPU texture back
        EngineObject.Destroy(second);
        // The object that showed the texture goes as well, so nothing on the canvas still uses it.
        // The steps that follow give the renderer frames in which to release it.
        EngineObject.Destroy(other);
        host.Step(2);
        Assert.Equal(live - 1, r.LiveTextures);
    }

    [DesktopFact]
    public void TexturesLongUndrawnBeyondTheBudgetGiveTheirGpuCopyBack_AndShowTheSameWhenDrawnAgain()
    {
        using var host = OpenHost(200, 100);
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).transform;
        // three 1024 x 1024 pictures, 4 MB each on the GPU: more than the renderer keeps undrawn
        var colours = new[] { new Color32(250, 20, 20, 255), new Color32(20, 250, 20, 255), new Color32(20, 20, 250, 255) };
        var images = colours.Select((c, i) =>
        {
            var tex = new Texture2D(1024, 1024) { filterMode = FilterMode.Point };
            tex.SetPixels32(Enumerable.Repeat(c, 1024 * 1024).ToArray());
            tex.Apply();
            var raw = GameObject.CreateUI("picture" + i, canvas, typeof(RawImage));
            Place(raw, new Vector2(40 + 60 * i, 50), new Vector2(40, 40));
            raw.GetComponent<RawImage>()!.texture = tex;
            return raw;
        }).ToArray();
        host.Step(2);
        var r = host.Renderer!;
        int live = r.LiveTextures, uploads = r.TextureUploads;

        foreach (var go in images) go.SetActive(false);
        host.Step(RaylibRenderer.UnusedTextureFrames + 40);
        Assert.True(r.LiveTextures < live, $"{r.LiveTextures} textures alive of {live}");

        foreach (var go in images) go.SetActive(true);
        host.Step(2);
        Assert.Equal(live, r.LiveTextures);
        Assert.True(r.TextureUploads > uploads, "uploaded again");
        var shot = Capture("textures-back");
        for (int i = 0; i < 3; i++) AssertNear(colours[i], shot.GetPixel32(40 + 60 * i, 50), 0, "picture " + i + " drawn again");
    }

    /// <summary>
    /// Glyphs are loaded on demand, so a text that changes must make the renderer extend what it
    /// holds for that face.
    /// </summary>
    [DesktopFact]
    public void ATextWithNewCodePointsLoadsItsFaceAgainAndShowsThem()
    {
        using var host = OpenHost(400, 100);
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).transform;
        Box(canvas, "background", new Vector2(200, 50), new Vector2(400, 100), Color.white);
        var text = Label(canvas, "text", "abc", new Vector2(170, 50));
        host.Step(2);
        int loads = host.Renderer!.FontAtlasLoads;
        float abc = text.preferredWidth;
        // Looks from two pixels past the end of "abc", and even one dark pixel fails, so the ink
        // found later must come from the new letters.
        Assert.True(Ink(Capture("codepoints-before"), 20 + (int)abc + 2, 35, 80, 30) == 0, "nothing right of abc yet");

        text.text = "abc\u0416\u05D0\u0628"; // Zhe, alef, beh: none loaded before
        host.Step(2);
        // Three new characters arrive together and cost one load, not one each.
        Assert.Equal(loads + 1, host.Renderer.FontAtlasLoads);
        var after = Capture("codepoints-after");
        // The rectangle is as wide as the text has grown, so it covers the added letters and
        // leaves "abc" out.
        Assert.True(Ink(after, 20 + (int)abc + 1, 35, (int)(text.preferredWidth - abc), 30) > 60, "the new glyphs show");
        host.Step(2);
        Assert.Equal(loads + 1, host.Renderer.FontAtlasLoads); // loaded once, not every frame
    }

    // ---- sound -------------------------------------------------------------------------------------------

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnv(string name, string value, int overwrite);

    /// <summary>Gives machines without a sound card (CI, containers) a silent ALSA output, so raylib's audio opens.</summary>
    private static void UseSilentAlsaOutput([System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        // Does nothing on other systems, or when a configuration was already chosen from outside.
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") != null) return;
        // The compiler fills in the path of this source file, so the fixture is found beside the
        // source and not in the build output.
        string conf = Path.Combine(Path.GetDirectoryName(source)!, "Fixtures", "asound-null.conf");
        // Calls the C library directly because on Unix .NET's own SetEnvironmentVariable changes
        // only the managed copy, which native audio code does not read.
        if (File.Exists(conf)) SetNativeEnv("ALSA_CONFIG_PATH", conf, 0);
    }

    /// <summary>
    /// A mono sine of 440 Hz. At 0.3 seconds and 22050 samples a second it has 6615 samples.
    /// </summary>
    private static Engine.Audio.AudioClip Tone(string name, float seconds, int rate = 22050)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.3f * MathF.Sin(i * 2 * MathF.PI * 440f / rate);
        return new Engine.Audio.AudioClip(name, s, 1, rate);
    }

    /// <summary>Runs frames until the condition holds (the sound device plays on its own thread, in real time).</summary>
    private static void StepUntil(DesktopHost host, Func<bool> condition, string what)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed > HangGuard.Limit) throw HangGuard.Fired(what);
            host.Step();
            Thread.Sleep(5);
        }
    }

    [DesktopFact]
    public void SoundDeviceOverlapsVoicesPausesLoopsAndReleasesEndedOnes()
    {
        UseSilentAlsaOutput();
        using var host = OpenHost(100, 100);
        if (!OperatingSystem.IsLinux() && host.Audio == null) return; // no sound output here
        var audio = Assert.IsType<RaylibAudioDevice>(Engine.Audio.AudioDevice.Current);
        var clip = Tone("tone", 0.3f);

        int a = audio.Play(clip, 1f, 1f, false, 0f);
        int b = audio.Play(clip, 0.5f, 1.5f, false, 0f);   // the same clip over itself
        int late = audio.Play(clip, 1f, 1f, false, 0.25f); // the last 0.05 s only
        int loop = audio.Play(clip, 1f, 1f, true, 0f);
        Assert.Equal(4, new[] { a, b, late, loop }.Distinct().Count(v => v != 0));
        Assert.Equal(4, audio.ActiveCount);
        // (a silent output may play faster than real time, so this checks what ends, not when)
        audio.Pause(a);
        Assert.False(audio.IsSounding(a));
        // the two short voices end and are released (the faster one in 0.2 s of sound, the late start in 0.05 s)
        StepUntil(host, () => !audio.IsKnown(b) && !audio.IsKnown(late), "the short voices to end");
        Assert.True(audio.IsKnown(a), "a paused voice waits");
        Assert.True(audio.IsKnown(loop));
        audio.Resume(a);
        // the resumed voice plays its whole clip out: the loop, started with it, has passed its clip's end by then
        StepUntil(host, () => !audio.IsKnown(a), "the resumed voice to end");
        Assert.True(audio.IsKnown(loop), "a loop plays on past its clip's end");
        audio.Stop(loop);
        Assert.Equal(0, audio.ActiveCount);

        // an audio source plays through it too
        var source = new GameObject("source").AddComponent<Engine.Audio.AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.Play();
        host.Step();
        Assert.Equal(1, audio.ActiveCount);
        source.Stop();
        Assert.Equal(0, audio.ActiveCount);
    }

    /// <summary>
    /// Calls Read at the end of each frame, when the drawing is done and the screen can be captured
    /// from inside the engine's own loop.
    /// </summary>
    private sealed class EndOfFrameReader : Behaviour
    {
        public Action? Read;
        protected override void Start() => StartCoroutine(Loop());
        private System.Collections.IEnumerator Loop()
        {
            // Never returns, but gives control back at each yield, so it runs once per frame and
            // does not block.
            while (true)
            {
                yield return new WaitForEndOfFrame();
                Read?.Invoke();
            }
        }
    }
}

/// <summary>The window's fonts: the shipped ones, with the machine's behind them for what those lack; no window needed.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class DesktopFontTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu";
    private static readonly FontCatalog Catalog = new(new[] { DejaVu });

    [Theory]
    [InlineData("dejavu serif", FontStyle.Normal, 'a', "DejaVuSerif.ttf")]
    [InlineData("DejaVu Sans Condensed", FontStyle.Normal, 'a', "DejaVuSansCondensed.ttf")]
    [InlineData("DejaVu Serif", FontStyle.Normal, 0x05E9, "DejaVuSans.ttf")]       // Serif has no Hebrew: the default font's
    [InlineData("DejaVu Sans", FontStyle.Normal, 0x2312, "DejaVuSansMono.ttf")]    // a symbol only another face has
    public void FacesAreFoundByFamilyStyleAndFallback(string family, FontStyle style, int codePoint, string file)
    {
        Assert.True(Directory.Exists(DejaVu), "DejaVu fonts are installed (fonts-dejavu-core)");
        Assert.Equal(file, Path.GetFileName(Catalog.FacePathFor(family, style, codePoint)));
        Assert.True(Catalog.GetAdvance(family, codePoint, 40, style) > 0); // a fallback glyph advances by its own face's width
    }

    [Fact]
    public void TheWindowLaysTheGamesTextsOutAsTheHeadlessHostsDo()
    {
        string root = Path.Combine(AppRunner.RepoRoot, "resources");
        var window = FontCatalog.WithMachineFonts(root);
        var headless = FontCatalog.Shipped(root);
        var texts = Directory.GetFiles(Path.Combine(root, "Localization"), "*.json")
            .Concat(Directory.GetFiles(Path.Combine(root, "KelvoCore", "Localization"), "*.json"))
            .Select(File.ReadAllText).ToList();
        foreach (var style in new[] { FontStyle.Normal, FontStyle.Bold })
            foreach (var text in texts)
            {
                var runes = text.EnumerateRunes().Select(r => r.Value).Where(cp => cp >= 0x20).ToArray();
                for (int i = 0; i < runes.Length; i++)
                {
                    Assert.Equal(headless.GetAdvance(Font.DefaultFontName, runes[i], 20, style), window.GetAdvance(Font.DefaultFontName, runes[i], 20, style));
                    if (i + 1 < runes.Length)
                        Assert.Equal(headless.GetKerning(Font.DefaultFontName, runes[i], runes[i + 1], 20, style),
                            window.GetKerning(Font.DefaultFontName, runes[i], runes[i + 1], 20, style));
                }
            }
        Assert.Equal(headless.GetLineHeight(Font.DefaultFontName, 20, FontStyle.Bold), window.GetLineHeight(Font.DefaultFontName, 20, FontStyle.Bold));
    }
}
