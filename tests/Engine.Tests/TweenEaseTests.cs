/*
 * Checks the easing curves as plain functions of progress, with no host or tween involved. One
 * theory runs over the whole EaseType enum and pins the ends; the others sample chosen curves for
 * overshoot and known values. The last covers reading an ease from its name.
 */
using Engine.Tweening;

namespace Engine.Tests;

public sealed class TweenEaseTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is held to the end-point rules without
    /// touching this test.
    /// </summary>
    public static TheoryData<EaseType> AllEases()
    {
        var d = new TheoryData<EaseType>();
        foreach (var e in Enum.GetValues<EaseType>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseMeetsBothEndsExactly_AndJoinsThemWithoutAJump(EaseType ease)
    {
        // Compared without a tolerance: progress at or outside 0 and 1 must give exactly 0 or 1,
        // even for curves whose formula only comes close.
        Assert.Equal(0f, Ease.Evaluate(ease, 0f));
        Assert.Equal(1f, Ease.Evaluate(ease, 1f));
        Assert.Equal(0f, Ease.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Ease.Evaluate(ease, 1.5f));
        // The curve itself must run into its ends, or the last frame of a tween would jump.
        Assert.InRange(Ease.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Ease.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(EaseType.EaseInBack, true, false)]
    [InlineData(EaseType.EaseOutBack, false, true)]
    [InlineData(EaseType.EaseInOutBack, true, true)]
    [InlineData(EaseType.EaseOutElastic, false, true)]
    [InlineData(EaseType.Spring, false, true)]
    [InlineData(EaseType.EaseOutExpo, false, false)]
    [InlineData(EaseType.Linear, false, false)]
    public void OvershootingEasesLeaveTheRange_OthersStayInIt(EaseType ease, bool below, bool above)
    {
        float min = 0, max = 1;
        for (int i = 1; i < 1000; i++)
        {
            float v = Ease.Evaluate(ease, i / 1000f);
            min = MathF.Min(min, v); max = MathF.Max(max, v);
        }
        // Comparing the flags checks both directions: a curve marked as overshooting fails if it
        // stays inside. The 1 % margin keeps rounding from counting as overshoot.
        Assert.Equal(below, min < -0.01f);
        Assert.Equal(above, max > 1.01f);
    }

    [Fact]
    public void BackOvershootIsTheClassicAmount()
    {
        // easeOutBack with s = 1.70158 peaks about 10 % past the end.
        float max = 0;
        for (int i = 1; i < 10000; i++) max = MathF.Max(max, Ease.Evaluate(EaseType.EaseOutBack, i / 10000f));
        Assert.InRange(max, 1.099f, 1.101f);
    }

    /// <summary>
    /// Worked by hand from the formulas: EaseOutQuad at 0.5 is 1 - 0.5 x 0.5 = 0.75, and
    /// EaseOutSine at 0.5 is the sine of 45 degrees.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 0.25f, 0.25f)]
    [InlineData(EaseType.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.EaseInOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.EaseInOutCubic, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseOutSine, 0.5f, 0.70710677f)]
    [InlineData(EaseType.EaseOutBounce, 0.5f, 0.765625f)]
    public void KnownPoints(EaseType ease, float t, float expected) =>
        Assert.Equal(expected, Ease.Evaluate(ease, t), 5);

    /// <summary>
    /// A failed parse still sets the out value, to EaseOutExpo. The "3" row matters because
    /// Enum.TryParse on its own would accept a number as a value.
    /// </summary>
    [Theory]
    [InlineData("easeOutBack", true, EaseType.EaseOutBack)]
    [InlineData("EASEINBACK", true, EaseType.EaseInBack)]
    [InlineData(" linear ", true, EaseType.Linear)]
    [InlineData("easeoutexpo", true, EaseType.EaseOutExpo)]
    [InlineData("3", false, EaseType.EaseOutExpo)]
    [InlineData("bogus", false, EaseType.EaseOutExpo)]
    [InlineData("", false, EaseType.EaseOutExpo)]
    public void NamesAreReadIgnoringCase(string name, bool ok, EaseType expected)
    {
        Assert.Equal(ok, Ease.TryParse(name, out var e));
        Assert.Equal(expected, e);
    }
}
