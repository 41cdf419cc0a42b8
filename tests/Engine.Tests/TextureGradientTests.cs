/*
 * Checks how a Gradient turns a time into a colour in its two modes. The theories build the same
 * three-colour gradient through RedGreenBlue and compare Evaluate with values worked out by hand.
 * The last test covers key order and a gradient given no keys.
 */
using Engine.Graphics;

namespace Engine.Tests;

public sealed class TextureGradientTests
{
    private static Gradient RedGreenBlue(GradientMode mode = GradientMode.Blend)
    {
        var g = new Gradient { mode = mode };
        // The colour keys go in out of time order (1, 0, 0.5), which gives the sorting test
        // something to sort. The alpha keys span only 0.2 to 0.6, so outside that span the nearest
        // key holds: t = 0.75 reads alpha 0.
        g.SetKeys(
            new[] { new GradientColorKey(Color.blue, 1f), new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.green, 0.5f) },
            new[] { new GradientAlphaKey(1f, 0.2f), new GradientAlphaKey(0f, 0.6f) });
        return g;
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f, 0.875f)]  // half way red to green; alpha an eighth of the way down
    [InlineData(0.5f, 0f, 1f, 0f, 0.25f)]        // alpha three quarters of the way from 1 to 0
    [InlineData(0.75f, 0f, 0.5f, 0.5f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    [InlineData(-2f, 1f, 0f, 0f, 1f)]            // clamped
    [InlineData(7f, 0f, 0f, 1f, 0f)]
    public void BlendModeInterpolatesColourAndAlphaKeysSeparately(float t, float r, float g, float b, float a)
    {
        var c = RedGreenBlue().Evaluate(t);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(a, c.a, 4);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.2f, 0f, 1f)]      // between red and green: green holds up to its time
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(0.51f, 0f, 0f)]     // then blue
    public void FixedModeStepsToTheNextKey(float t, float r, float g)
    {
        var c = RedGreenBlue(GradientMode.Fixed).Evaluate(t);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
    }

    [Fact]
    public void KeysComeBackSortedAndANewGradientIsWhite()
    {
        var g = RedGreenBlue();
        Assert.Equal(new[] { 0f, 0.5f, 1f }, g.colorKeys.Select(k => k.time));
        Assert.Equal(Color.white, new Gradient().Evaluate(0.3f));
    }
}
