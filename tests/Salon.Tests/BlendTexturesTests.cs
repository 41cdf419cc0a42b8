/*
 * Checks the colour arithmetic of BlendTextures.Blend on small arrays, with no scene or host. One
 * fixed pair of colours goes through the modes at full opacity, and further tests vary the
 * opacity, the array lengths, the mode number and a division by zero. Expected values are written
 * out as numbers, so the tests do not repeat the formulas they check.
 */
using Engine;
using Mode = BlendTextures.Mode;

namespace Salon.Tests;

public sealed class BlendTexturesTests
{
    /// <summary>
    /// The channels differ in which of the two colours is larger and in which side of 0.5 they lie,
    /// so a single pair reaches both branches of the modes that choose by comparison.
    /// </summary>
    private static readonly Color Target = new(0.25f, 0.75f, 0.6f, 0.4f);
    private static readonly Color Layer = new(0.4f, 0.25f, 0.8f, 0.2f);

    // target (0.25, 0.75, 0.6, 0.4) under blend (0.4, 0.25, 0.8, 0.2) at full opacity, worked by hand
    [Theory]
    [InlineData(Mode.Normal, 0.4f, 0.25f, 0.8f, 0.2f)]
    [InlineData(Mode.Darken, 0.25f, 0.25f, 0.6f, 0.2f)]
    [InlineData(Mode.Multiply, 0.1f, 0.1875f, 0.48f, 0.08f)]
    [InlineData(Mode.ColorBurn, -0.875f, 0f, 0.5f, -2f)]
    [InlineData(Mode.LinearBurn, -0.35f, 0f, 0.4f, -0.4f)]
    [InlineData(Mode.Lighten, 0.4f, 0.75f, 0.8f, 0.4f)]
    [InlineData(Mode.Screen, 0.55f, 0.8125f, 0.92f, 0.52f)]
    [InlineData(Mode.ColorDodge, 0.416667f, 1f, 3f, 0.5f)]
    [InlineData(Mode.LinearDodge, 0.65f, 1f, 1.4f, 0.6f)]
    [InlineData(Mode.Overlay, 0.2f, 0.625f, 0.84f, 0.16f)]
    [InlineData(Mode.SoftLight, 0.2125f, 0.65625f, 0.704758f, 0.256f)]
    [InlineData(Mode.HardLight, 0.2f, 0.375f, 0.84f, 0.16f)]
    [InlineData(Mode.VividLight, 1.25f, 1.5f, 0.333333f, 0.666667f)]
    [InlineData(Mode.LinearLight, 0.05f, 0.25f, 1.2f, -0.2f)]
    [InlineData(Mode.PinLight, 0.25f, 0.5f, 0.6f, 0.4f)]
    [InlineData(Mode.Difference, 0.15f, 0.5f, 0.2f, 1f)]
    [InlineData(Mode.Exclusion, 0.45f, 0.625f, 0.44f, 1f)]
    public void EachModeGivesItsResultUnclamped(Mode mode, float r, float g, float b, float a)
    {
        var target = new[] { Target, Target };
        var result = BlendTextures.Blend(target, new[] { Layer, Layer }, mode, 1f, 0);

        // With arrays of equal length the result is written into the target array, so a caller
        // that still needs the old colours must copy them first.
        Assert.Same(target, result);
        // Results may leave the range 0 to 1. ColorBurn gives 1 - (1 - 0.4) / 0.2 = -2 for alpha,
        // and clamping would break that row.
        foreach (var c in result) AssertColor(new Color(r, g, b, a), c);
    }

    /// <summary>
    /// Multiply turns red 0.25 into 0.1, and an opacity of 0.5 stops halfway at 0.175. Opacity is
    /// limited to the range 0 to 1, so -1 acts as 0 and 3 as 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.175f, 0.46875f, 0.54f, 0.24f)]
    [InlineData(0f, 0.25f, 0.75f, 0.6f, 0.4f)]
    [InlineData(-1f, 0.25f, 0.75f, 0.6f, 0.4f)]
    [InlineData(3f, 0.1f, 0.1875f, 0.48f, 0.08f)]
    public void OpacityMovesFromTheTargetTowardTheResult(float opacity, float r, float g, float b, float a)
    {
        var result = BlendTextures.Blend(new[] { Target }, new[] { Layer }, Mode.Multiply, opacity, 1);
        AssertColor(new Color(r, g, b, a), Assert.Single(result));
    }

    [Theory]
    [InlineData(1, 1, 0, 0)]
    [InlineData(1, 1, 4, 4)]
    [InlineData(1, 3, 0, 3)]
    [InlineData(3, 1, 0, 3)]
    public void ASingleColourStandsForAUniformLayer(int targets, int blends, int length, int expectedLength)
    {
        // When one array is longer, its length decides the result and the single colour is
        // repeated. With two single colours the length argument decides, and zero gives an empty
        // result.
        var result = BlendTextures.Blend(Enumerable.Repeat(Target, targets).ToArray(), Enumerable.Repeat(Layer, blends).ToArray(), Mode.Normal, 1f, length);

        Assert.Equal(expectedLength, result.Length);
        Assert.All(result, c => AssertColor(Layer, c));
    }

    [Theory]
    [InlineData(17)]
    [InlineData(-1)]
    public void AnUnknownModeLeavesTheTargetUnblended(int mode)
    {
        // C# lets an undefined number be cast to an enum, so such a value does reach Blend. The
        // one target colour is still stretched to the two entries of the layer.
        var result = BlendTextures.Blend(new[] { Target }, new[] { Layer, Layer }, (Mode)mode, 1f, 0);

        Assert.Equal(new[] { Target, Target }, result);
    }

    [Fact]
    public void BothWeightedTermsAreEvaluatedSoANotANumberCarries()
    {
        // A blend of 0.5 makes a divisor zero, and the infinite term times a weight of 0 is not a
        // number. Green and blue stay finite: 0.25 / (1 - 0.8) = 1.25 and 1 - 0.75 / 0.2 = -2.75.
        var result = BlendTextures.Blend(new[] { new Color(0.25f, 0.25f, 0.25f, 0.25f) }, new[] { new Color(0.5f, 0.4f, 0.6f, 0.5f) }, Mode.VividLight, 1f, 1);

        var c = Assert.Single(result);
        Assert.True(float.IsNaN(c.r));
        Assert.Equal(1.25f, c.g, 5);
        Assert.Equal(-2.75f, c.b, 5);
        Assert.True(float.IsNaN(c.a));
    }

    private static void AssertColor(Color expected, Color actual)
    {
        // Compares to five decimals, because repeating fractions such as 0.416667 are rounded in
        // the tables.
        Assert.Equal(expected.r, actual.r, 5);
        Assert.Equal(expected.g, actual.g, 5);
        Assert.Equal(expected.b, actual.b, 5);
        Assert.Equal(expected.a, actual.a, 5);
    }
}
