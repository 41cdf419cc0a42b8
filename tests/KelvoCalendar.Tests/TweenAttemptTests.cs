/*
 * Runs the move, scale and fade helpers that return an attempt, and compares the attempt's state
 * with the transform or alpha they drive. Each test starts a tween, runs the host to a moment
 * before or after its end, and reads both. An attempt succeeds when its tween completes; if the
 * object is destroyed first it stays pending, so code waiting on it gets no answer.
 */
using Engine;
using Engine.Tweening;

namespace KelvoCalendar.Tests;

public class TweenAttemptTests : EngineTest
{
    [Fact]
    public void A_move_succeeds_when_the_tween_ends()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(100, 0, 0);
        var go = new GameObject("moved");
        // The parent stands at x = 100, so the final check can tell a move in local space from one
        // in world space.
        go.transform.SetParent(parent.transform, false);

        // A 0.25 s delay and a 0.5 s move end at 0.75 s: pending at 0.6 s, done at 0.85 s.
        var attempt = go.AttemptMoveTo(new Vector3(10, 20, 0), 0.5, EaseType.EaseOutQuad, 0.25);
        Host.RunSeconds(0.6);
        Assert.Equal(AttemptState.Pending, attempt.State);
        Host.RunSeconds(0.25);

        Assert.Equal(AttemptState.Succeeded, attempt.State);
        Assert.Equal(new Vector3(10, 20, 0), go.transform.localPosition);
    }

    [Fact]
    public void A_curved_move_starts_at_the_first_point_and_ends_at_the_last()
    {
        var go = new GameObject("moved");
        // Starts well away from the first point, so the jump onto the path shows after one frame.
        go.transform.localPosition = new Vector3(-50, -50, 0);
        var attempt = go.AttemptCurvedMoveTo(new[] { new Vector3(0, 0, 0), new Vector3(5, 10, 0), new Vector3(10, 0, 0) }, 0.5, EaseType.Linear);
        Host.Step();
        Assert.True(Vector3.Distance(go.transform.localPosition, Vector3.zero) < 2f);
        Host.RunSeconds(0.6);
        Assert.Equal(AttemptState.Succeeded, attempt.State);
        Assert.Equal(new Vector3(10, 0, 0), go.transform.localPosition);
    }

    [Fact]
    public void A_scale_whose_object_goes_stays_pending()
    {
        var go = new GameObject("scaled");
        var done = go.AttemptScaleTo(new Vector3(2, 2, 1), 0.2, EaseType.EaseInBack);
        Host.RunSeconds(0.3);
        Assert.Equal(AttemptState.Succeeded, done.State);
        Assert.Equal(new Vector3(2, 2, 1), go.transform.localScale);

        var never = go.AttemptScaleTo(Vector3.one, 0.5, EaseType.EaseOutBack);
        EngineObject.Destroy(go);
        Host.RunSeconds(1);
        Assert.Equal(AttemptState.Pending, never.State);
    }
}

public class FadeAttemptTests : EngineTest
{
    [Theory]
    [InlineData(true, 0f, 1f)]
    [InlineData(false, 1f, 0f)]
    public void A_fade_sets_its_start_alpha_at_once_and_succeeds_at_its_end(bool fadeIn, float start, float end)
    {
        var group = new GameObject("panel").AddComponent<Engine.UI.CanvasGroup>();
        // Neither end value, so the check below, made before any frame, proves that the call
        // itself sets the alpha.
        group.alpha = 0.5f;
        var attempt = fadeIn ? group.AttemptFadeIn(0.4, Engine.Tweening.EaseType.EaseOutBack) : group.AttemptFadeOut(0.4, Engine.Tweening.EaseType.EaseInBack);

        Assert.Equal(start, group.alpha);
        Host.RunSeconds(0.2);
        Assert.Equal(AttemptState.Pending, attempt.State);
        Host.RunSeconds(0.3);
        Assert.Equal(AttemptState.Succeeded, attempt.State);
        Assert.Equal(end, group.alpha);
    }
}
