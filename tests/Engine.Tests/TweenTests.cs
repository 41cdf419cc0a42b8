/*
 * Runs tweens on a headless host and checks what they write, when they complete and when they
 * stop. Each test starts a tween, advances the host by whole frames and then looks at the object,
 * the handle or counters raised by callbacks. Frame counts stand for time: at 60 frames a second,
 * Step(30) is half a second. The first class covers the core and transform tweens, the other two
 * the audio and UI ones, and each disposes its host after the test.
 */
using Engine.Hosting;
using Engine.Tweening;

namespace Engine.Tests;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new(); // 1/60 s frames
    public void Dispose() => _host.Dispose();

    private static GameObject Make(string name = "t") => new(name);

    /// <summary>
    /// These strings select the arms of the switch in the test below. A kind added here without an
    /// arm there throws ArgumentException.
    /// </summary>
    public static TheoryData<string> Kinds() => new() { "moveLocal", "move", "moveLocalBy", "moveY", "scale", "scaleX", "rotateZ", "path", "valueFloat", "valueColor" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EndsOnItsExactEndValue_AndCompletesOnce_OnTheLastFrame(string kind)
    {
        var go = Make();
        // A start away from zero separates a relative move from an absolute one, and lets moveY
        // show that it leaves x and z alone.
        go.transform.localPosition = new Vector3(0.1f, 0.2f, 0.3f);
        // NaN equals no expected number, so the valueFloat check fails if the setter is never
        // called.
        float lastValue = float.NaN; Color lastColor = default;
        var h = kind switch
        {
            "moveLocal" => Tween.MoveLocal(go, new Vector3(10.3f, -7.7f, 1f), 1f),
            "move" => Tween.Move(go, new Vector3(10.3f, -7.7f, 1f), 1f),
            "moveLocalBy" => Tween.MoveLocalBy(go, new Vector3(10.2f, -7.9f, 0.7f), 1f),
            "moveY" => Tween.MoveY(go, -7.7f, 1f),
            "scale" => Tween.Scale(go, new Vector3(0.3f, 1.7f, 1f), 1f).SetEase(EaseType.EaseOutBack),
            "scaleX" => Tween.ScaleX(go, 0.3f, 1f).SetEase(EaseType.EaseInBack),
            "rotateZ" => Tween.RotateZ(go, 90f, 1f),
            "path" => Tween.MovePathLocal(go, new[] { Vector3.zero, new Vector3(5, 9, 0), new Vector3(10.3f, -7.7f, 1f) }, 1f),
            "valueFloat" => Tween.Value(go, 3.3f, 0.7f, 1f, v => lastValue = v).SetEase(EaseType.EaseOutElastic),
            "valueColor" => Tween.Value(go, Color.clear, new Color(0.3f, 0.6f, 0.9f, 0.7f), 1f, c => lastColor = c),
            _ => throw new ArgumentException(kind),
        };
        int completed = 0;
        h.SetOnComplete(() => completed++);

        // 59 of the 60 frames: nothing may complete early, even where Back or Elastic has already
        // passed the end value.
        _host.Step(59);
        Assert.Equal(0, completed);
        Assert.True(Tween.IsTweening(go));

        _host.Step();
        Assert.Equal(1, completed);
        Assert.False(Tween.IsTweening(go));
        Assert.True(h.IsCompleted);
        var t = go.transform;
        switch (kind)
        {
            case "moveLocal" or "path": AssertExact(new Vector3(10.3f, -7.7f, 1f), t.localPosition); break;
            case "move": AssertExact(new Vector3(10.3f, -7.7f, 1f), t.position); break;
            // The expected value repeats the float addition of start and offset, because a literal
            // such as 10.3f could differ in its last bit.
            case "moveLocalBy": AssertExact(new Vector3(0.1f + 10.2f, 0.2f - 7.9f, 0.3f + 0.7f), t.localPosition); break;
            case "moveY": AssertExact(new Vector3(0.1f, -7.7f, 0.3f), t.position); break;
            case "scale": AssertExact(new Vector3(0.3f, 1.7f, 1f), t.localScale); break;
            case "scaleX": AssertExact(new Vector3(0.3f, 1f, 1f), t.localScale); break;
            // The angle is allowed a small rounding error, unlike positions and scales, which go
            // through AssertExact.
            case "rotateZ": Assert.Equal(90f, t.localEulerAngles.z, 3); break;
            case "valueFloat": Assert.Equal(0.7f, lastValue); break;
            case "valueColor": Assert.Equal(new Color(0.3f, 0.6f, 0.9f, 0.7f), lastColor); break;
        }

        // Another half second, to catch a completion that fires a second time.
        _host.Step(30);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Compares the components as plain floats, so the outcome does not depend on how Vector3
    /// defines equality.
    /// </summary>
    private static void AssertExact(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.x, actual.x);
        Assert.Equal(expected.y, actual.y);
        Assert.Equal(expected.z, actual.z);
    }

    [Fact]
    public void DefaultsAreOneSecondEaseOutExpoNoDelay()
    {
        var go = Make();
        var h = Tween.MoveLocalX(go, 100f);
        Assert.Equal(1f, h.Duration);
        Assert.Equal(EaseType.EaseOutExpo, h.Ease);
        // 1 - 2^-5 is 0.96875, so x should be near 96.9 after half of the default second.
        _host.Step(30);
        // easeOutExpo at half time is about 97 % of the way
        Assert.InRange(go.transform.localPosition.x, 96f, 98f);
        _host.Step(30);
        Assert.Equal(100f, go.transform.localPosition.x);
    }

    [Fact]
    public void DelayWaits_ThenStartsFromWhereTheObjectIsThen()
    {
        var go = Make();
        int done = 0;
        // The delay and the move last 30 frames each. The steps below add up to 10 + 20 for the
        // delay and 15 + 15 for the move.
        Tween.MoveLocalX(go, 10f, 0.5f).SetDelay(0.5f).SetEase(EaseType.Linear).SetOnComplete(() => done++);
        _host.Step(10);
        Assert.Equal(0f, go.transform.localPosition.x);
        go.transform.localPosition = new Vector3(4f, 0, 0); // moved by something else during the delay
        _host.Step(20);
        Assert.Equal(4f, go.transform.localPosition.x, 3);
        _host.Step(15); // halfway through the move
        // Halfway from 4 to 10. A start captured when the tween was created would give 5 instead.
        Assert.Equal(7f, go.transform.localPosition.x, 3);
        Assert.Equal(0, done);
        _host.Step(15);
        Assert.Equal(10f, go.transform.localPosition.x);
        Assert.Equal(1, done);
    }

    [Fact]
    public void FromTweenShowsItsStartAtOnce_ToTweenReadsItsStartWhenItStarts()
    {
        var go = Make();
        go.transform.localPosition = new Vector3(0, 100, 0);
        // The object's current position, y = 100, becomes the end value, so it has to be read
        // before the start value is written over it.
        Tween.MoveLocalFrom(go, new Vector3(0, -1400, 0), 1f).SetDelay(0.5f);
        Assert.Equal(-1400f, go.transform.localPosition.y);
        _host.Step(20);
        Assert.Equal(-1400f, go.transform.localPosition.y);
        // 90 frames, enough for the last 10 of the delay and the 60 of the move.
        _host.RunSeconds(1.5);
        Assert.Equal(100f, go.transform.localPosition.y);
    }

    [Fact]
    public void PathStartsAtItsFirstPoint_AndPassesThroughTheMiddleOne()
    {
        var go = Make();
        // Far from the path, so a tween that led in from the object's own position would miss the
        // first check.
        go.transform.localPosition = new Vector3(900, 900, 0);
        Tween.MovePathLocal(go, new[] { new Vector3(0, 0, 0), new Vector3(50, 100, 0), new Vector3(100, 0, 0) }, 1f).SetEase(EaseType.Linear);
        _host.Step();
        // The two legs are about 112 units each, so one linear frame covers close to 4 units,
        // inside the limit of 6.
        Assert.True(Vector3.Distance(go.transform.localPosition, Vector3.zero) < 6f, go.transform.localPosition.ToString());
        _host.Step(29); // half the length of a symmetric path
        Assert.True(Vector3.Distance(go.transform.localPosition, new Vector3(50, 100, 0)) < 1f, go.transform.localPosition.ToString());
    }

    [Fact]
    public void ATweenDiesWithItsObject_WithoutCompleting()
    {
        var go = Make();
        int done = 0, updates = 0;
        Tween.Scale(go, Vector3.zero, 1f).SetOnComplete(() => done++);
        Tween.Value(go, 0f, 1f, 1f, _ => updates++).SetOnComplete(() => done++);
        _host.Step(10);
        Assert.Equal(2, Tween.CountOf(go));
        int before = updates;
        // Destroy takes effect at the end of the frame, so the tweens get one more update. The
        // value tween never touches the object itself, so only the tie to its owner can stop it.
        EngineObject.Destroy(go);
        _host.Step(100);
        Assert.Equal(0, done);
        Assert.Equal(before + 1, updates); // the frame of the destroy still ran its update phase
        Assert.Equal(0, Tween.CountOf(go));
        // Counts tweens over all objects, so a tween merely hidden from CountOf(go) would still
        // show here.
        Assert.Equal(0, Tween.ActiveCount);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void CancelStopsAnObjectsTweensOnly_AndCountsFollow()
    {
        var a = Make("a"); var b = Make("b");
        int doneA = 0, doneB = 0;
        Tween.MoveLocalX(a, 5f).SetOnComplete(() => doneA++);
        // Still waiting out its delay when the counts are taken: a delayed tween counts as
        // tweening and must be cancelled like a running one.
        Tween.ScaleY(a, 2f).SetDelay(3f).SetOnComplete(() => doneA++);
        var a3 = Tween.RotateZ(a, 45f).SetOnComplete(() => doneA++);
        var b1 = Tween.MoveLocalY(b, 5f).SetOnComplete(() => doneB++);
        var b2 = Tween.ScaleX(b, 2f).SetOnComplete(() => doneB++);
        Assert.Equal(3, Tween.CountOf(a));
        Assert.Equal(2, Tween.CountOf(b));

        _host.Step(5);
        var xAtCancel = a.transform.localPosition.x;
        Tween.Cancel(a);
        Assert.False(Tween.IsTweening(a));
        Assert.False(a3.IsRunning);
        Assert.Equal(2, Tween.CountOf(b));

        // The tweens are stopped in three ways: by object for a, by handle here, and by id below.
        b1.Cancel();
        Assert.Equal(1, Tween.CountOf(b));
        Tween.Cancel(b2.Id);
        Assert.False(Tween.IsTweening(b));

        // Five seconds, longer than the 3 second delay plus the default second, so a surviving
        // delayed tween would have completed by now.
        _host.Step(300);
        Assert.Equal(0, doneA + doneB);
        Assert.Equal(xAtCancel, a.transform.localPosition.x);
    }

    [Fact]
    public void CompletionSeesTheTweenEnded_AndCanChainTheNextOne()
    {
        var go = Make();
        bool tweeningInsideCompletion = true;
        int second = 0;
        // The finished tween must be gone before its callback runs. Otherwise IsTweening would be
        // true inside it, and the tween started there could be mistaken for the old one or removed
        // with it.
        Tween.MoveLocalX(go, 10f, 0.5f).SetOnComplete(() =>
        {
            tweeningInsideCompletion = Tween.IsTweening(go);
            Tween.MoveLocalX(go, 20f, 0.5f).SetOnComplete(() => second++);
        });
        _host.Step(30);
        Assert.False(tweeningInsideCompletion);
        Assert.Equal(1, Tween.CountOf(go));
        // The chained half-second tween needs exactly 30 frames, so it takes its first step on the
        // frame after the callback that created it.
        _host.Step(30);
        Assert.Equal(20f, go.transform.localPosition.x);
        Assert.Equal(1, second);
    }

    [Fact]
    public void IgnoringTimeScaleRunsWhileTimeIsStopped()
    {
        var scaled = Make("s"); var unscaled = Make("u");
        Time.timeScale = 0f;
        Tween.MoveLocalX(scaled, 10f, 1f);
        Tween.MoveLocalX(unscaled, 10f, 1f).SetIgnoreTimeScale();
        _host.Step(60);
        Assert.Equal(0f, scaled.transform.localPosition.x);
        Assert.Equal(10f, unscaled.transform.localPosition.x);
        // With time stopped the scaled tween has neither moved nor ended; it is still waiting for
        // time to pass.
        Assert.True(Tween.IsTweening(scaled));
    }

    [Fact]
    public void UpdateCallbackGetsEasedProgressEndingAtOne()
    {
        var go = Make();
        var seen = new List<float>();
        Tween.Scale(go, Vector3.zero, 0.1f).SetEase(EaseType.Linear).SetOnUpdate(seen.Add);
        _host.Step(10);
        // 0.1 s is six frames, so the third call reports 3 / 6 = 0.5. The four extra steps show
        // that no call follows the end.
        Assert.Equal(6, seen.Count);
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(0.5f, seen[2], 3);
    }

    [Fact]
    public void ZeroDurationEndsOnTheNextFrame_AndATweenOnADestroyedObjectNeverRuns()
    {
        var go = Make();
        int done = 0;
        Tween.MoveLocalX(go, 3f, 0f).SetOnComplete(() => done++);
        // Zero duration does not complete inside the call, which leaves time to attach the
        // callback.
        Assert.Equal(0, done);
        _host.Step();
        Assert.Equal(1, done);
        Assert.Equal(3f, go.transform.localPosition.x);

        EngineObject.DestroyImmediate(go);
        // Starting a tween on a destroyed object still returns a handle that can be chained; it
        // just isn't running, so done stays at 1.
        var h = Tween.MoveLocalX(go, 3f, 0f).SetOnComplete(() => done++);
        _host.Step(3);
        Assert.False(h.IsRunning);
        Assert.Equal(1, done);
    }

    [Fact]
    public void AFailingCallbackIsLogged_AndEndsOnlyItsOwnTween()
    {
        var go = Make();
        int other = 0;
        Tween.Value(go, 0f, 1f, 1f, _ => throw new InvalidOperationException("boom"));
        Tween.MoveLocalX(go, 1f, 0.5f).SetOnComplete(() => other++);
        _host.Step(40);
        Assert.Equal(1, other);
        // The callback throws on its first update and its tween ends there. If it went on, each
        // further frame would log another error.
        Assert.Single(_host.Log.Errors);
    }
}

/// <summary>
/// Covers tweens that write to an AudioSource and end with that component, not only with its
/// GameObject.
/// </summary>
public sealed class TweenAudioTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void AudioTweenSetsItsStartAtOnce_ThenRestoresAfterTheDelay()
    {
        var go = new GameObject("music");
        var src = go.AddComponent<Engine.Audio.AudioSource>();
        src.volume = 0.8f; src.pitch = 1.2f;
        // The arguments are volume from and to, pitch from and to, then the duration. The start
        // values are applied by this call, before SetDelay adds the three seconds.
        Tween.Audio(src, 0f, 0.8f, 1f, 1.2f, 1f).SetDelay(3f);
        Assert.Equal((0f, 1f), (src.volume, src.pitch));
        _host.RunSeconds(3);
        Assert.Equal(0f, src.volume, 3);
        _host.RunSeconds(1);
        Assert.Equal((0.8f, 1.2f), (src.volume, src.pitch));
    }

    [Fact]
    public void AVolumeTweenEndsWithItsSource_EvenWhileTheObjectLives()
    {
        var go = new GameObject("music");
        var src = go.AddComponent<Engine.Audio.AudioSource>();
        int done = 0;
        Tween.Volume(src, 0f, 1f).SetOnComplete(() => done++);
        _host.Step(5);
        // Removes only the component. The GameObject stays alive, so a tween tied to it alone
        // would go on writing to a destroyed source.
        EngineObject.Destroy(src);
        _host.Step(100);
        Assert.Equal(0, done);
        Assert.False(Tween.IsTweening(go));
        Assert.Empty(_host.Log.Errors);
    }
}

/// <summary>
/// Covers the colour tween of an Image and the alpha tweens of an Image and a CanvasGroup.
/// </summary>
public sealed class TweenUITests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void ColourFromTweenShowsItsStartAtOnce_AndEndsOnTheTarget()
    {
        var img = GameObject.CreateUI("cover", null, typeof(Engine.UI.Image)).GetComponent<Engine.UI.Image>()!;
        img.color = Color.white;
        // img.color is evaluated before the call, so the target is still white when the tween sets
        // the image to its transparent start.
        Tween.Color(img, new Color(1, 1, 1, 0), img.color, 0.1f);
        Assert.Equal(new Color(1, 1, 1, 0), img.color);
        _host.Step(6);
        Assert.Equal(Color.white, img.color);

        Tween.Alpha(img, 0.25f, 0.1f).SetEase(EaseType.Linear);
        _host.Step(3);
        // Three of six linear frames from 1 to 0.25 give 0.625.
        Assert.Equal(new Color(1, 1, 1, 0.625f), img.color); // red, green and blue stay
        _host.Step(3);
        Assert.Equal(0.25f, img.color.a);
    }

    [Fact]
    public void GroupFadeEndsExactly_AndDiesWithTheGroup()
    {
        var go = GameObject.CreateUI("popup", null, typeof(Engine.UI.CanvasGroup));
        var group = go.GetComponent<Engine.UI.CanvasGroup>()!;
        int done = 0;
        Tween.Alpha(group, 0f, 1f, 0.6f).SetEase(EaseType.EaseOutQuad).SetOnComplete(() => done++);
        Assert.Equal(0f, group.alpha);
        _host.RunSeconds(0.6);
        Assert.Equal((1f, 1), (group.alpha, done));

        // This overload takes no start value and fades from the current alpha. It is cut short
        // after three of its 30 frames, so done must keep the 1 from the first fade.
        Tween.Alpha(group, 0f, 0.5f).SetOnComplete(() => done++);
        _host.Step(3);
        EngineObject.Destroy(group);
        _host.Step(60);
        Assert.Equal(1, done);
        Assert.False(Tween.IsTweening(go));
    }
}
