using Engine;
using Engine.Graphics;
using Engine.Hosting;

namespace EndToEnd;

/// <summary>A test that needs a display (run the tests under xvfb-run); skipped with a message without one.</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: DISPLAY is not set (run under xvfb-run -a -s \"-screen 0 1920x1080x24\")";
    }
}

/// <summary>Tests that open the real window run one at a time: raylib has one window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopWindowCollection
{
    public const string Name = "Desktop window";
}

[Collection(DesktopWindowCollection.Name)]
public sealed class RendererTests
{
    private static readonly string Shots = Path.Combine(Path.GetTempPath(), "salon-renderer-shots");

    private static DesktopHost OpenHost(int w, int h)
    {
        var host = new DesktopHost(new HostOptions
        {
            ScreenWidth = w, ScreenHeight = h,
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "salon-renderer-" + Guid.NewGuid().ToString("N")[..8]),
        });
        host.UseWindowInput = false;
        host.Open("renderer test");
        return host;
    }

    private static Texture2D Capture(string name)
    {
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Directory.CreateDirectory(Shots);
        File.WriteAllBytes(Path.Combine(Shots, name + ".png"), shot.EncodeToPNG());
        return shot;
    }

    private static void AssertNear(Color32 want, Color32 got, int tolerance, string where)
    {
        bool ok = Math.Abs(want.r - got.r) <= tolerance && Math.Abs(want.g - got.g) <= tolerance && Math.Abs(want.b - got.b) <= tolerance;
        Assert.True(ok, $"{where}: expected {want}, got {got}");
    }

    private static DrawVertex V(float x, float y, float u, float v, Color c) => new(new Vector2(x, y), new Vector2(u, v), c);

    private static void Quad(DrawList l, Texture? t, Rect r, Color c, Rect? uv = null)
    {
        var q = uv ?? new Rect(0, 0, 1, 1);
        l.AddQuad(t, V(r.xMin, r.yMin, q.xMin, q.yMin, c), V(r.xMin, r.yMax, q.xMin, q.yMax, c),
            V(r.xMax, r.yMax, q.xMax, q.yMax, c), V(r.xMax, r.yMin, q.xMax, q.yMin, c));
    }

    private static void MaskQuad(DrawList l, Rect r)
    {
        var c = Color.white;
        l.AddMaskQuad(V(r.xMin, r.yMin, 0, 0, c), V(r.xMin, r.yMax, 0, 1, c), V(r.xMax, r.yMax, 1, 1, c), V(r.xMax, r.yMin, 1, 0, c));
    }

    /// <summary>A disc of opaque white on transparent (the mask shape).</summary>
    private static Texture2D Disc(int size)
    {
        var t = new Texture2D(size, size) { filterMode = FilterMode.Point };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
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
        Color32 inEndOfFrame = default;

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
            l.PopMask();
            l.BeginGlyphRun(font, 40f, FontStyle.Normal, 0f);
            l.AddGlyph(new DrawGlyph('H', new Vector2(20, 180), Color.white));
        }, 0);

        var reader = new GameObject("reader").AddComponent<EndOfFrameReader>();
        reader.Read = () => inEndOfFrame = ScreenCapture.CaptureScreenshotAsTexture().GetPixel32(15, 15);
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
        // the glyph: an H of 40 px with its pen at (20, 180): its stems stand on the baseline
        int lit = 0;
        for (int y = 182; y < 205; y++) for (int x = 20; x < 50; x++) if (shot.GetPixel32(x, y).r > 200) lit++;
        Assert.True(lit > 100, $"the H has {lit} bright pixels above its baseline");
        for (int x = 10; x < 60; x++) AssertNear(bg, shot.GetPixel32(x, 176), 30, $"below the baseline at x {x}");
        // an end-of-frame routine read the frame just drawn
        AssertNear(new Color32(255, 0, 0, 255), inEndOfFrame, 0, "read in an end-of-frame routine");
    }

    private sealed class EndOfFrameReader : Behaviour
    {
        public Action? Read;
        protected override void Start() => StartCoroutine(Loop());
        private System.Collections.IEnumerator Loop()
        {
            while (true)
            {
                yield return new WaitForEndOfFrame();
                Read?.Invoke();
            }
        }
    }
}
