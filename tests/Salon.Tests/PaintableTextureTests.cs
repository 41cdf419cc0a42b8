using Engine;
using NailGamePlay;
using static Salon.Tests.PaintRig;
using Mode = NailGamePlay.PaintableTexture.Mode;

namespace Salon.Tests;

public sealed class PaintableTextureTests
{
    // clip, volume, pitch, loop as the audio device gets them (an audio source's volume tops out at 1,
    // so the loops' 1.2 sounds at 1)
    private const string PAINT_LOOP = "Apply Nail Polish Loop 1 1 True";
    private const string PAINT_FIRST = "Apply Nail Polish First Stroke Before Loop 1 1 False";
    private const string ERASE_LOOP = "Remove Polish Loop 1 1 True";
    private const string ERASE_FIRST = "Remove Polish Single Stroke 1 1 False";

    // mode, brush alpha, strength, layer pixel, source, result. The source is the polish colour
    // (PaintColor), the pattern pixel (PaintTexture) or the brush's own colour (PaintBrush, with the
    // brush alpha); the results are worked by hand in single precision.
    public static readonly TheoryData<Mode, int, float, string, string, string> BlendRules = new()
    {
        { Mode.PaintColor, 255, 1f, "255 255 255 0", "200 0 0 255", "200 0 0 255" },
        { Mode.PaintColor, 128, 1f, "255 255 255 0", "200 0 0 255", "200 0 0 128" },
        { Mode.PaintColor, 0, 1f, "255 255 255 0", "200 0 0 255", "255 255 255 0" },
        { Mode.PaintColor, 255, 1f, "0 0 255 255", "200 0 0 255", "200 0 0 255" },
        { Mode.PaintColor, 128, 1f, "0 0 255 255", "200 0 0 255", "100 0 127 255" },
        { Mode.PaintColor, 64, 1f, "0 0 255 255", "200 0 0 255", "50 0 191 255" },
        { Mode.PaintColor, 255, 0.5f, "0 0 255 255", "200 0 0 255", "100 0 127 255" },
        { Mode.PaintColor, 255, 0.5f, "255 255 255 0", "200 0 0 255", "200 0 0 127" },
        { Mode.PaintTexture, 255, 1f, "255 255 255 0", "10 20 30 255", "10 20 30 255" },
        { Mode.PaintTexture, 255, 1f, "255 255 255 0", "10 20 30 128", "10 20 30 128" },
        { Mode.PaintTexture, 128, 1f, "0 0 255 255", "10 20 30 128", "2 5 198 223" },
        { Mode.PaintTexture, 128, 1f, "0 0 255 255", "10 20 30 255", "5 10 142 255" },
        { Mode.PaintTexture, 255, 1f, "0 0 255 255", "10 20 30 0", "0 0 255 255" },
        { Mode.PaintTexture, 0, 1f, "0 0 255 255", "10 20 30 255", "0 0 255 255" },
        { Mode.PaintBrush, 255, 1f, "0 0 255 255", "40 80 120 255", "40 80 120 255" },
        { Mode.PaintBrush, 128, 1f, "255 255 255 0", "40 80 120 128", "40 80 120 128" },
        { Mode.PaintBrush, 128, 1f, "0 0 255 255", "40 80 120 128", "20 40 187 191" },
        { Mode.PaintBrush, 0, 1f, "0 0 255 255", "40 80 120 0", "0 0 255 255" },
        { Mode.Erase, 255, 1f, "0 0 255 255", "0 0 0 0", "255 255 255 0" },
        { Mode.Erase, 128, 1f, "0 0 255 255", "0 0 0 0", "128 128 255 127" },
        { Mode.Erase, 128, 1f, "0 0 0 255", "0 0 0 0", "128 128 128 127" },
        { Mode.Erase, 128, 1f, "255 255 255 0", "0 0 0 0", "255 255 255 0" },
        { Mode.Erase, 0, 1f, "0 0 255 255", "0 0 0 0", "0 0 255 255" },
    };

    // One stamp of a 19 x 1 brush onto a 19 x 1 layer, every pixel alike (rows are blended several
    // pixels at a time where the machine allows, and the rest one by one: both must agree).
    [Theory]
    [MemberData(nameof(BlendRules))]
    public void OneStampBlendsByTheModesRule(Mode mode, int brushAlpha, float strength, string layer, string source, string expected)
    {
        var result = StampRow(mode, strength, Enumerable.Repeat((brushAlpha, Rgba(layer), Rgba(source)), 19).ToArray());

        Assert.All(result, p => Assert.Equal(Rgba(expected), p));
    }

    // All full-strength rules of a mode side by side in one row, three times over, so neighbouring
    // pixels take different branches of the rule.
    [Theory]
    [InlineData(Mode.PaintColor)]
    [InlineData(Mode.PaintTexture)]
    [InlineData(Mode.PaintBrush)]
    [InlineData(Mode.Erase)]
    public void NeighbouringPixelsFollowTheirOwnRules(Mode mode)
    {
        var rules = BlendRules.Select(r => ((Mode)r[0], (int)r[1], (float)r[2], (string)r[3], (string)r[4], (string)r[5]))
            .Where(r => r.Item1 == mode && r.Item3 == 1f).ToArray();
        var row = Enumerable.Range(0, 3).SelectMany(_ => rules).ToArray();

        var result = StampRow(mode, 1f, row.Select(r => (r.Item2, Rgba(r.Item4), Rgba(r.Item5))).ToArray());

        Assert.Equal(row.Select(r => Rgba(r.Item6)), result);
    }

    /// <summary>One stamp of a brush as wide as the layer (one row); pixel i has its own brush alpha, layer pixel and source.</summary>
    private static Color32[] StampRow(Mode mode, float strength, (int brushAlpha, Color32 layer, Color32 source)[] pixels)
    {
        int n = pixels.Length;
        using var rig = new PaintRig(n, 1);
        rig.Paint.SetMode(mode);
        if (mode == Mode.PaintColor) rig.Paint.SetColor(pixels[0].source);
        if (mode == Mode.PaintTexture) rig.Paint.SetTexture(Texture(n, 1, (x, _) => pixels[x].source));
        rig.Paint.SetBrush(Texture(n, 1, (x, _) =>
        {
            var c = mode == Mode.PaintBrush ? pixels[x].source : new Color32(0, 0, 0, 0);
            c.a = (byte)pixels[x].brushAlpha;
            return c;
        }), 1f, 0f);
        rig.Paint.SetBrushStrength(strength);
        rig.Layer.SetPixels(0, 0, n, 1, pixels.Select(p => p.layer).ToArray());

        rig.Press(n / 2 + 0.5f, 0.5f);

        var result = rig.Layer.GetPixels(0, 0, n, 1);
        Assert.Equal(result, rig.Layer.MyTexture!.PixelData.ToArray());
        Assert.Empty(rig.Host.Log.Errors);
        return result;
    }

    // A 4 x 4 opaque brush whose pixel (bx, by) is (10 + 40 bx, 10 + 40 by, 0, 255), stamped once in
    // PaintBrush mode onto an 8 x 8 layer; the stamp's corner is x0 = u - 2, y0 = v - 2 truncated toward zero.
    [Theory]
    [InlineData(4f, 4f, 2, 2, true)]        // inside
    [InlineData(0.5f, 0.5f, -1, -1, true)]  // bottom-left corner: -1.5 truncates to -1
    [InlineData(7.5f, 7.5f, 5, 5, true)]    // top-right corner
    [InlineData(-1.5f, 4f, -3, 2, true)]    // only the brush's last column, on column 0
    [InlineData(9.9f, 4f, 7, 2, true)]      // only the brush's first column, on column 7
    [InlineData(-2.5f, 4f, -4, 2, false)]   // last column just left of column 0
    [InlineData(10f, 4f, 8, 2, false)]      // first column at column W
    [InlineData(4f, -2.5f, 2, -4, false)]   // below
    [InlineData(4f, 10f, 2, 8, false)]      // above
    public void AStampPaintsOnlyTheBlockItShares(float u, float v, int x0, int y0, bool paints)
    {
        using var rig = new PaintRig(8, 8);
        static Color32 BrushPixel(int bx, int by) => new((byte)(10 + 40 * bx), (byte)(10 + 40 * by), 0, 255);
        rig.Paint.SetMode(Mode.PaintBrush);
        rig.Paint.SetBrush(Texture(4, 4, BrushPixel), 1f, 0f);

        rig.Press(u, v);

        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
            {
                bool covered = x >= x0 && x < x0 + 4 && y >= y0 && y < y0 + 4;
                Assert.Equal(covered ? BrushPixel(x - x0, y - y0) : Empty, rig.Pixel(x, y));
            }
        Assert.Equal(paints ? new[] { PAINT_LOOP, PAINT_FIRST } : Array.Empty<string>(), rig.Played);
    }

    [Fact]
    public void ABlockAsLargeAsTheLayerReadsItsCurrentPixels()
    {
        using var rig = new PaintRig(3, 2);
        rig.Paint.SetMode(Mode.PaintColor);
        rig.Paint.SetColor(new Color32(0, 0, 200, 255));
        rig.Fill(new Color32(10, 20, 30, 255));
        // a 6 x 4 brush at alpha 128 over the whole layer: every pixel moves from what it holds now
        rig.Paint.SetBrush(Solid(6, 4, new Color32(0, 0, 0, 128)), 1f, 0f);

        rig.Press(1.5f, 1f);

        var expected = Enumerable.Repeat(new Color32(4, 9, 115, 255), 6).ToArray();
        Assert.Equal(expected, rig.Layer.GetPixels(0, 0, 3, 2));
    }

    // A 192 x 1 brush with only its middle pixel (column 96) opaque marks one layer pixel per stamp,
    // the column of the stamp's position; the stamp spacing is 20 px (20 x 192 / 192 at scale 1).
    [Theory]
    [InlineData(50f, new[] { 100, 120, 140, 160, 150 })] // 2.5 steps: 1, 2 and 3 steps, then the pointer
    [InlineData(60f, new[] { 100, 120, 140, 160 })]      // 3 steps: the third lies on the pointer
    [InlineData(20f, new[] { 100, 120 })]                // one step: no point in between
    [InlineData(10f, new[] { 100, 110 })]
    public void AStrokeStampsAtWholeStepsAlongThePath(float distance, int[] columns)
    {
        using var rig = new PaintRig(280, 4);
        rig.Paint.SetMode(Mode.PaintColor);
        rig.Paint.SetColor(new Color32(200, 0, 0, 255));
        rig.Paint.SetBrush(Texture(192, 1, (x, _) => new Color32(0, 0, 0, (byte)(x == 96 ? 255 : 0))), 1f, 0f);

        rig.Press(100.5f, 2.5f);
        rig.MoveTo(100.5f + distance, 2.5f);

        var painted = Enumerable.Range(0, 280).Where(x => rig.Pixel(x, 2).a != 0).ToArray();
        Assert.Equal(columns.Distinct().Order(), painted);
        Assert.All(new[] { 0, 1, 3 }, y => Assert.All(Enumerable.Range(0, 280), x => Assert.Equal(Empty, rig.Pixel(x, y))));
    }

    [Fact]
    public void MoreThanTenThousandPointsInOneFrameEndTheFramesStroke()
    {
        using var rig = new PaintRig(8, 8);
        rig.Paint.SetMode(Mode.PaintColor);
        rig.Paint.SetColor(new Color32(200, 0, 0, 255));
        // a 1-pixel brush has a spacing of 20/192 px: 2000 px are about 19,200 points
        rig.Paint.SetBrush(Solid(1, 1, new Color32(0, 0, 0, 255)), 1f, 0f);
        rig.Press(2.5f, 2.5f);
        int version = rig.Layer.MyTexture!.contentVersion;

        rig.MoveTo(2002.5f, 2.5f);
        Assert.Equal(new[] { "Something went wrong!" }, rig.Host.Log.Errors);
        Assert.Equal(version, rig.Layer.MyTexture.contentVersion);
        Assert.Equal(new[] { PAINT_LOOP, PAINT_FIRST }, rig.Played);

        // the last position stayed where it was: a small move from there paints without complaint
        rig.MoveTo(2.5f, 3.5f);
        Assert.Single(rig.Host.Log.Errors);
        Assert.NotEqual(Empty, rig.Pixel(2, 3));
    }

    // A 20 x 4 layer of (200, 0, 0, 255) with empty pixels at (0, 0) and (17, 3), covered with
    // (0, 0, 255, 200) by a half-opaque brush that covers the whole layer at every stamp.
    [Fact]
    public void ACoverPassSettlesOncePerPixelAndRestartsFromTheCurrentLayer()
    {
        using var rig = new PaintRig(20, 4);
        var cover = Solid(20, 4, new Color32(0, 0, 255, 200));
        rig.Fill(new Color32(200, 0, 0, 255));
        rig.Layer.SetPixels(0, 0, 1, 1, new[] { Empty });
        rig.Layer.SetPixels(17, 3, 1, 1, new[] { Empty });
        rig.Paint.SetBrush(Solid(20, 4, new Color32(0, 0, 0, 128)), 1f, 0f);
        rig.Paint.SetMode(Mode.PaintCover);
        rig.Paint.SetTexture(cover);
        Assert.True(rig.Paint.IsCoverPassActive);
        void AssertLayer(Color32 painted, Color32 onceEmpty)
        {
            for (int y = 0; y < 4; y++)
                for (int x = 0; x < 20; x++)
                    Assert.Equal((x, y) is (0, 0) or (17, 3) ? onceEmpty : painted, rig.Pixel(x, y));
        }

        rig.Press(10f, 2f);
        // partial: toward the cover by 128/255 x 200/255; the opaque pixels keep their alpha
        AssertLayer(new Color32(121, 0, 100, 255), new Color32(0, 0, 255, 100));

        rig.Hold();
        // finished: the snapshot blended toward the cover by the cover's alpha
        var settled = new Color32(43, 0, 200, 255);
        var settledEmpty = new Color32(0, 0, 255, 200);
        AssertLayer(settled, settledEmpty);

        rig.Hold(5);
        rig.Release();
        rig.Paint.SetTexture(cover); // the same source again: the pass goes on
        rig.Press(10f, 2f);
        rig.Hold(3);
        AssertLayer(settled, settledEmpty);
        rig.Release();

        rig.Paint.SetMode(Mode.PaintCover);
        Assert.False(rig.Paint.IsCoverPassActive);
        rig.Paint.SetTexture(cover); // a new pass from the layer as it is now
        rig.Press(10f, 2f);
        rig.Hold(3);
        AssertLayer(new Color32(9, 0, 243, 255), settledEmpty);
        Assert.Empty(rig.Host.Log.Errors);
    }

    [Theory]
    [InlineData(Mode.PaintColor, PAINT_LOOP, PAINT_FIRST)]
    [InlineData(Mode.PaintCover, PAINT_LOOP, PAINT_FIRST)]
    [InlineData(Mode.Erase, ERASE_LOOP, ERASE_FIRST)]
    public void TheLoopSoundRunsWhileStampsLand(Mode mode, string loop, string first)
    {
        using var rig = new PaintRig(8, 8);
        rig.Paint.SetMode(mode);
        rig.Paint.SetColor(new Color32(200, 0, 0, 255));
        rig.Paint.SetTexture(Solid(8, 8, new Color32(0, 0, 255, 255)));
        rig.Paint.SetBrush(Solid(4, 4, new Color32(0, 0, 0, 255)), 1f, 0f);

        rig.Press(4f, 4f);
        rig.MoveTo(5f, 4f);
        Assert.Equal(new[] { loop, first }, rig.Played);
        Assert.True(rig.LoopPlaying);

        rig.MoveTo(60f, 4f); // the stamps on the way still touch the layer
        Assert.True(rig.LoopPlaying);
        rig.Hold();          // now only the stamp at the pointer, outside: the loop stops
        Assert.False(rig.LoopPlaying);

        rig.MoveTo(4f, 4f);
        Assert.True(rig.LoopPlaying);
        rig.Release();
        Assert.False(rig.LoopPlaying);
        Assert.Equal(new[] { loop, first, loop }, rig.Played);

        rig.Press(4f, 4f);
        Assert.True(rig.LoopPlaying);
        rig.Paint.enabled = false; // painting switched off ends the stroke at once
        Assert.False(rig.LoopPlaying);
        Assert.False(rig.Paint.IsReadyToPaint);
        Assert.Equal(new[] { loop, first, loop, loop, first }, rig.Played);
        Assert.Empty(rig.Host.Log.Errors);
    }

    [Fact]
    public void AModeWithoutALoopClipPaintsNothingAndSaysSo()
    {
        using var rig = new PaintRig(8, 8);
        rig.Paint.SetMode((Mode)9);
        rig.Paint.SetBrush(Solid(4, 4, new Color32(0, 0, 0, 255)), 1f, 0f);

        rig.Press(4f, 4f);

        Assert.Equal(new[] { "No case found for mode 9" }, rig.Host.Log.Errors);
        Assert.Empty(rig.Played);
        Assert.Equal(Empty, rig.Pixel(4, 4));
    }

    [Fact]
    public void APressBegunWhilePaintingWasOffStartsAStrokeWhenItIsSwitchedOn()
    {
        using var rig = new PaintRig(8, 8);
        rig.Paint.SetMode(Mode.PaintColor);
        rig.Paint.SetColor(new Color32(200, 0, 0, 255));
        rig.Paint.SetBrush(Solid(2, 2, new Color32(0, 0, 0, 255)), 1f, 0f);
        rig.Paint.enabled = false;

        rig.Press(2f, 2f);
        rig.MoveTo(3f, 3f);
        Assert.Equal(Empty, rig.Pixel(3, 3));

        rig.Paint.enabled = true;
        rig.Hold();
        Assert.True(rig.Paint.IsReadyToPaint);
        Assert.Equal(new Color32(200, 0, 0, 255), rig.Pixel(3, 3));
        Assert.Equal(Empty, rig.Pixel(1, 1)); // the start while off painted nothing
        Assert.Equal(new[] { PAINT_LOOP, PAINT_FIRST }, rig.Played);
    }

    [Fact]
    public void APressWithoutABrushRetriesEveryFrameWhileHeld()
    {
        using var rig = new PaintRig(8, 8);
        rig.Paint.SetMode(Mode.PaintColor);
        rig.Paint.SetColor(new Color32(200, 0, 0, 255));

        rig.Press(4f, 4f);
        rig.Hold();
        Assert.Equal(new[] { "Please use SetBrush first.", "Please use SetBrush first." }, rig.Host.Log.Errors);

        rig.Paint.SetBrush(Solid(2, 2, new Color32(0, 0, 0, 255)), 1f, 0f);
        rig.Hold();
        Assert.Equal(2, rig.Host.Log.Errors.Count());
        Assert.Equal(new Color32(200, 0, 0, 255), rig.Pixel(4, 4));
    }

    // A pattern or cover that is missing or smaller than the layer paints nothing, with one error line per stroke.
    [Theory]
    [InlineData(Mode.PaintTexture, 0, "Please use SetTexture first.")]
    [InlineData(Mode.PaintCover, 0, "Please use SetTexture first.")]
    [InlineData(Mode.PaintTexture, 6, "Texture [small] of [6x8] is smaller than the layer [8x8]!")]
    [InlineData(Mode.PaintCover, 6, "Texture [small] of [6x8] is smaller than the layer [8x8]!")]
    public void AMissingOrSmallSourcePaintsNothing(Mode mode, int sourceWidth, string error)
    {
        using var rig = new PaintRig(8, 8);
        rig.Paint.SetMode(mode);
        if (sourceWidth > 0)
        {
            var small = Solid(sourceWidth, 8, new Color32(0, 0, 255, 255));
            small.name = "small";
            rig.Paint.SetTexture(small);
        }
        rig.Paint.SetBrush(Solid(4, 4, new Color32(0, 0, 0, 255)), 1f, 0f);

        rig.Press(4f, 4f);
        rig.MoveTo(5f, 5f);

        Assert.Equal(new[] { error }, rig.Host.Log.Errors);
        Assert.All(rig.Layer.GetPixels(0, 0, 8, 8), p => Assert.Equal(Empty, p));
        Assert.Empty(rig.Played);
    }

    [Fact]
    public void SetUpMistakesAreLoggedAndChangeNothing()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var go = GameObject.CreateUI("PaintLayer");
        go.AddComponent<Engine.UI.RawImage>();
        var paint = go.AddComponent<PaintableTexture>();

        paint.SetColor(new Color32(1, 2, 3, 255));
        paint.SetTexture(null);
        paint.SetBrush(null, 1f, 0f);
        paint.SetBrushStrength(1.5f);
        _ = new LTexture(null);

        Assert.Equal(new[] { "Please use SetSize or SetTexture first.", "texture is null!", "texture is null!", "texture is null!" }, host.Log.Errors);
        Assert.Equal(new[] { "strengh can't be more than 1." }, host.Log.Warnings);
        Assert.Null(paint.Layer);
    }

    [Fact]
    public void TheLayerAndTheSnapshotAreDestroyedWithTheirOwners()
    {
        using var rig = new PaintRig(4, 4);
        var layerTexture = rig.Layer.MyTexture!;
        rig.Paint.SetMode(Mode.PaintCover);
        rig.Paint.SetTexture(Solid(4, 4, new Color32(0, 0, 255, 200)));
        var snapshots = new List<Engine.Graphics.Texture2D>();
        void Track(Engine.Graphics.Texture2D t) => snapshots.Add(t);
        Engine.Graphics.Texture2D.Destroyed += Track;
        try
        {
            rig.Paint.SetMode(Mode.PaintColor);
            rig.Hold();
            Assert.Single(snapshots);
            EngineObject.Destroy(rig.Paint.gameObject);
            rig.Hold();
            Assert.Contains(layerTexture, snapshots);
        }
        finally { Engine.Graphics.Texture2D.Destroyed -= Track; }
    }
}
