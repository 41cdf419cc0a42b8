/*
 * Checks the textures drawn from colour keys, both straight gradients at an angle and circles
 * around a point, along with the key validation and the outline drawing beneath them. Each test
 * makes a small texture and compares single pixels with colours worked out from the gradient time
 * at that spot. A headless host supports the textures and collects the logged errors.
 */
using Engine;
using Engine.Graphics;
using Engine.Hosting;

namespace Salon.Tests;

public sealed class GradientTextureMakerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private static GradientColorKey Key(float r, float g, float b, float time) => new(new Color(r, g, b, 1f), time);

    [Fact]
    public void AnUnturnedGradientRunsUpFromTheBottomRowAndNeverReachesTheTop()
    {
        var texture = GradientTextureMaker.Create(new[] { Key(0, 0, 0, 0), Key(1, 1, 1, 1) }, 3, 4, 0f, true);

        Assert.NotNull(texture);
        Assert.Equal(TextureFormat.ARGB32, texture.format);
        // times 0, 0.25, 0.5 and 0.75 on rows 0 to 3
        byte[] rows = { 0, 64, 128, 191 };
        // Row y gets time y / 4, so the top row stops at 0.75 and never reaches 1. Times 255 and
        // rounded, 0.25 gives 64 and 0.75 gives 191.
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 3; x++)
                Assert.Equal(new Color32(rows[y], rows[y], rows[y], 255), texture.GetPixel32(x, y));
    }

    [Fact]
    public void AGradientTurnedAQuarterRunsAcross()
    {
        // A quarter turn swaps the sides: the area to cover for 100 x 50 becomes 50 x 100.
        Assert.Equal(50f, GradientTextureMaker.GetBoundsSize(100, 50, 90f).x, 3);
        Assert.Equal(100f, GradientTextureMaker.GetBoundsSize(100, 50, 90f).y, 3);

        var texture = GradientTextureMaker.Create(new[] { Key(0, 0, 0, 0), Key(1, 1, 1, 1) }, 100, 50, 90f, true);

        Assert.NotNull(texture);
        Assert.Equal((100, 50), (texture.width, texture.height));
        var middle = Enumerable.Range(0, 100).Select(x => (int)texture.GetPixel32(x, 25).r).ToArray();
        Assert.True(Math.Abs(middle[0] - middle[99]) > 200, "the gradient spans the width");
        // Differences between neighbouring columns must all share a sign or be zero, so either
        // direction passes but a reversal does not.
        var steps = middle.Zip(middle.Skip(1), (a, b) => b - a).ToArray();
        Assert.True(steps.All(s => s >= 0) || steps.All(s => s <= 0), "and changes one way along it");
        // Checks every ninth column: rows 5 and 45 may differ by at most 3, so the colour hardly
        // changes vertically.
        for (int x = 0; x < 100; x += 9)
            Assert.InRange(texture.GetPixel32(x, 5).r - texture.GetPixel32(x, 45).r, -3, 3);
    }

    [Fact]
    public void KeysAreChecked()
    {
        Assert.Null(GradientTextureMaker.Create(Array.Empty<GradientColorKey>(), 4, 4, 0f, true));
        Assert.Null(GradientTextureMaker.CreateCircle(null, 4, 4, 2f, new Vector2Int(0, 0), true));
        // One key more than the maximum of 8, each with alpha 0.5. The error is logged but a
        // gradient still comes back: all nine colour keys stay, the alpha keys stop at 8, and the
        // even alpha makes 0.5 the answer at any time.
        var nine = Enumerable.Range(0, 9).Select(i => new GradientColorKey(new Color(i / 8f, 0, 0, 0.5f), i / 8f)).ToArray();
        var gradient = GradientTextureMaker.CreateGradient(nine);

        Assert.Equal(new[] { "No colors assigned", "No colors assigned", "Too many colors! maximum is 8, assigned: 9" }, _host.Log.Errors);
        Assert.NotNull(gradient);
        Assert.Equal(9, gradient.colorKeys.Length);
        Assert.Equal(8, gradient.alphaKeys.Length);
        Assert.Equal(0.5f, gradient.Evaluate(0.3f).a, 5);
    }

    [Fact]
    public void ACircleGradientDrawsRingsFromTheCentreToTheRadius()
    {
        // keys out of time order: the texture starts in the colour of the last key given (red),
        // the gradient runs red at the centre to blue at the rim
        var keys = new[] { Key(0, 0, 1, 1), Key(1, 0, 0, 0) };
        // The offset is added to half the size. Circles are drawn outwards in half-pixel steps,
        // each coloured at radius / 10, so radius 0.5 has time 0.05: red 255 * 0.95 = 242 and blue
        // 13.
        var texture = GradientTextureMaker.CreateCircle(keys, 40, 30, 10f, new Vector2Int(2, -1), true);

        Assert.NotNull(texture);
        Assert.Equal(TextureFormat.RGBA32, texture.format);
        var red = new Color32(255, 0, 0, 255);
        var blue = new Color32(0, 0, 255, 255);
        // centre (2 + 20, -1 + 15)
        // the centre point, repainted by the half-pixel circle at time 0.05
        Assert.Equal(new Color32(242, 0, 13, 255), texture.GetPixel32(22, 14));
        Assert.Equal(blue, texture.GetPixel32(32, 14));   // the circle of radius 10, the last one drawn
        Assert.Equal(red, texture.GetPixel32(33, 14));    // nothing beyond it
        Assert.Equal(red, texture.GetPixel32(0, 0));
        var ring = texture.GetPixel32(27, 14);  // radius 5 drawn over by radius 5.5, time 0.55
        // At time 0.55 red is 255 * 0.45, about 115, and blue is about 140; the range allows for
        // rounding.
        Assert.InRange(ring.r, 114, 116);
        Assert.InRange(ring.b, 139, 141);
    }

    // A circle of radius 1 about (5, 5) plots these points; around (5, 5) of a 6 x 6 texture the
    // ones on column 6 or row 6 are skipped.
    [Theory]
    [InlineData(11, "4,4 4,5 4,6 5,4 5,6 6,4 6,5")]
    [InlineData(6, "4,4 4,5 5,4")]
    public void AnOutlineCircleSetsOnlyItsPointsInsideTheTexture(int size, string points)
    {
        var texture = new Texture2D(size, size, TextureFormat.RGBA32, false);

        // The point (6, 6) is not among those plotted. In the 6 x 6 texture valid coordinates end
        // at 5, so the four points with a 6 must be dropped without wrapping to the other side.
        GradientTextureMaker.DrawOutlineCircle(texture, Color.white, 5, 5, 1f);

        var set = new List<string>();
        // Columns form the outer loop, so the points come out sorted by x and then y, the order of
        // the expected strings.
        for (int x = 0; x < size; x++)
            for (int y = 0; y < size; y++)
                if (texture.GetPixel32(x, y).a != 0) set.Add(FormattableString.Invariant($"{x},{y}"));
        Assert.Equal(points, string.Join(" ", set));
    }
}
