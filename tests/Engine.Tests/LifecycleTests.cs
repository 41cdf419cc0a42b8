/*
 * Steps a HeadlessHost frame by frame to check when behaviours get their handlers called, when
 * coroutines resume and who hears of a screen resize. Recorder and ResizeListener append to static
 * lists, which keep the order of calls across objects; the test classes using them clear the list
 * in their constructors. Within a test the usual path is to set up, clear the list, step, then
 * compare the whole list, so an extra call fails as surely as a missing one.
 */
using System.Collections;
using Engine;
using Engine.Hosting;

namespace Engine.Tests;

public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Static, so the calls of different recorders fall into one sequence and their relative order
    /// can be checked.
    /// </summary>
    public static readonly List<string> Calls = new();
    /// <summary>
    /// Read when a handler runs, so calls made before it is set are logged with an empty prefix, as
    /// in ".Awake".
    /// </summary>
    public string Tag = "";
    protected override void Awake() => Calls.Add(Tag + ".Awake");
    protected override void OnEnable() => Calls.Add(Tag + ".OnEnable");
    protected override void Start() => Calls.Add(Tag + ".Start");
    protected override void Update() => Calls.Add(Tag + ".Update");
    protected override void OnDisable() => Calls.Add(Tag + ".OnDisable");
    protected override void OnDestroy() => Calls.Add(Tag + ".OnDestroy");
    /// <summary>
    /// The bool is joined as text, giving "a.PauseTrue".
    /// </summary>
    protected override void OnApplicationPause(bool p) => Calls.Add(Tag + ".Pause" + p);
}

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initializers run before this body, so the list is cleared once the new host exists.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();
    public void Dispose() => _host.Dispose();

    private static Recorder Make(string tag, Transform? parent = null)
    {
        var go = new GameObject(tag);
        // The parent must be set before the component is added: under an inactive parent Awake
        // then waits, whereas on a still parentless, active object it would run at once.
        if (parent != null) go.transform.SetParent(parent, false);
        var r = go.AddComponent<Recorder>();
        return r;
    }

    [Fact]
    public void CreationRunsAwakeAndEnableInsideTheCall_StartBeforeFirstUpdate()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.Tag = "x"; // set after Awake ran
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        _host.Step();
        Assert.Equal(new[] { "x.Start", "x.Update" }, Recorder.Calls);
    }

    [Fact]
    public void TemplateWiresBeforeHandlers_AndStartsRunInCreationOrder()
    {
        // Handlers are held back until the builder has returned, which is why Awake already sees
        // the tags and logs "root.Awake", not ".Awake". After that, both Starts come before the
        // first Update.
        var tpl = new Template("t", () =>
        {
            var root = new GameObject("root");
            root.AddComponent<Recorder>().Tag = "root";
            var child = new GameObject("child");
            child.transform.SetParent(root.transform, false);
            child.AddComponent<Recorder>().Tag = "child";
            return root;
        });
        var copy = tpl.Instantiate();
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        _host.Step();
        Assert.Equal(new[] { "root.Start", "child.Start", "root.Update", "child.Update" }, Recorder.Calls);
        Assert.Same(tpl, copy.sourceTemplate);
    }

    [Fact]
    public void InactiveObjectsWaitForActivation_AndDeactivationDisables()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var r = Make("c", parent.transform); r.Tag = "c";
        Assert.Empty(Recorder.Calls);
        // Activating the parent is what first wakes the child, so Awake comes here along with
        // OnEnable.
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        _host.Step();
        Assert.Empty(Recorder.Calls); // inactive: no start, no update
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheUpdatePhase_AndDestroyedReadsAsNull()
    {
        var r = Make("a"); r.Tag = "a";
        _host.Step();
        Recorder.Calls.Clear();
        // Destroy only marks the object. It still compares as non-null and gets one more Update in
        // the next step, before OnDisable and OnDestroy.
        EngineObject.Destroy(r.gameObject);
        Assert.True(r.gameObject != null);
        _host.Step();
        Assert.Equal(new[] { "a.Update", "a.OnDisable", "a.OnDestroy" }, Recorder.Calls);
        // The variable still holds its C# reference; a destroyed engine object merely compares
        // equal to null and converts to false. A plain reference check would not notice the
        // destruction.
        Assert.True(r == null);
        Assert.False(r);
        Recorder.Calls.Clear();
        _host.Step();
        Assert.Empty(Recorder.Calls);
    }

    [Fact]
    public void ComponentsAreFoundOnChildrenAndParents()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid"); mid.transform.SetParent(root.transform);
        var leaf = new GameObject("leaf"); leaf.transform.SetParent(mid.transform);
        var r = leaf.AddComponent<Recorder>();
        mid.SetActive(false);
        // Switching off mid makes leaf inactive too, so the default search passes over it and only
        // includeInactive finds the recorder.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Recorder>(true));
        mid.SetActive(true);
        // The recorder sits on leaf itself, so the search towards the parents begins with the
        // object it is called on.
        Assert.Same(r, leaf.GetComponentInParent<Recorder>());
        Assert.Equal("mid", leaf.transform.parent!.name);
        Assert.Equal(leaf, GameObject.Find("leaf"));
    }

    [Fact]
    public void PauseNoticeReachesBehavioursNextFrame_OnlyOnChange()
    {
        var r = Make("a"); r.Tag = "a";
        _host.Step();
        Recorder.Calls.Clear();
        // Two equal requests before one step yield a single notice, delivered ahead of that
        // frame's Update.
        _host.Pause(true); _host.Pause(true);
        _host.Step();
        Assert.Equal(new[] { "a.PauseTrue", "a.Update" }, Recorder.Calls);
    }
}

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Has no behaviour of its own; it is there to own the coroutines, which end when its object is
    /// deactivated.
    /// </summary>
    private sealed class Host : Behaviour { }

    /// <summary>
    /// Logs the frame it starts in and the frame after each wait, so a routine that runs to its end
    /// leaves one entry more than it has waits.
    /// </summary>
    private static IEnumerator Record(List<string> log, params object?[] waits)
    {
        log.Add("start@" + Time.frameCount);
        foreach (var w in waits) { yield return w; log.Add("after@" + Time.frameCount); }
    }

    /// <summary>
    /// Pairs a wait with the frame it should resume in, counted from a start at frame 0. Half a
    /// second at 60 frames a second is 30 frames; a wait of zero seconds still takes until frame 1.
    /// </summary>
    public static IEnumerable<object[]> Waits() => new[]
    {
        new object[] { null!, 1 },
        new object[] { new WaitForSeconds(0.5f), 30 },
        new object[] { new WaitForSeconds(0f), 1 },
        new object[] { new WaitForEndOfFrame(), 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void FirstStepRunsInsideStart_WaitsResumeOnTheRightFrame(object? wait, int expectedFrame)
    {
        var h = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        // Because wait has the static type object, a null is passed as an array holding one null,
        // which is a one-frame wait, and not as a null array.
        h.StartCoroutine(Record(log, wait));
        Assert.Equal(new[] { "start@0" }, log);
        _host.Step(40);
        Assert.Equal(new[] { "start@0", "after@" + expectedFrame }, log);
    }

    [Fact]
    public void UntilWhileNestedAndStop()
    {
        var h = new GameObject("h").AddComponent<Host>();
        bool flag = false;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner-done"); }
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => flag);
            log.Add("until");
            yield return Inner();
            log.Add("outer-done");
            yield return new WaitWhile(() => flag);
            log.Add("while");
        }
        h.StartCoroutine(Outer());
        _host.Step(3);
        Assert.Empty(log);
        flag = true;
        // Three frames are enough: the condition is seen, Inner runs up to its one-frame wait, and
        // Outer goes on only once Inner is done. Outer then stays in WaitWhile, as flag is still
        // true.
        _host.Step(3);
        Assert.Equal(new[] { "until", "inner", "inner-done", "outer-done" }, log);
        flag = false;
        _host.Step(2);
        Assert.Equal("while", log[^1]);

        var stopped = new List<string>();
        var co = h.StartCoroutine(Record(stopped, null, null));
        h.StopCoroutine(co);
        _host.Step(3);
        // The frame count stands still between steps, so the routine began three frames before the
        // present count: started at 8 after 3 + 3 + 2 steps, read at 11. No "after" entry may
        // follow the stop.
        Assert.Equal(new[] { "start@" + (Time.frameCount - 3) }, stopped);
    }

    [Fact]
    public void RoutineEndsWithItsHost_AndAThrowingRoutineIsLoggedAndDropped()
    {
        var h = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        h.StartCoroutine(Record(log, null, null, null));
        // Switching the object off ends the routine for good. Had reactivation revived it, the
        // five steps would have added three more entries.
        h.gameObject.SetActive(false);
        h.gameObject.SetActive(true);
        _host.Step(5);
        Assert.Single(log);

        IEnumerator Boom() { yield return null; throw new InvalidOperationException("boom"); }
        h.StartCoroutine(Boom());
        var other = new List<string>();
        // Started after the throwing routine and run in the same frames, so its full three entries
        // (a start and two waits) show that the exception did not stop the others.
        h.StartCoroutine(Record(other, null, null));
        _host.Step(3);
        Assert.Contains(_host.Log.Errors, e => e.Contains("boom"));
        Assert.Equal(3, other.Count);
    }
}

/// <summary>Hears of screen size changes and notes what the canvas looked like then.</summary>
public sealed class ResizeListener : Behaviour
{
    public static readonly List<string> Heard = new();
    public string Tag = "";
    public Engine.UI.Canvas? Canvas;
    protected override void OnEnable() => Heard.Add(Tag + ".OnEnable");
    /// <summary>
    /// Reads the canvas width at the moment of the notice, which reveals whether the canvas was
    /// updated first. A missing canvas counts as 0, and rounding keeps float error out of the text.
    /// </summary>
    protected override void OnScreenResized() =>
        Heard.Add(FormattableString.Invariant($"{Tag}.Resized {Screen.width}x{Screen.height} canvas {MathF.Round(Canvas?.gameObject.rectTransform.rect.width ?? 0)}"));
}

public sealed class ScreenResizeNoticeTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public ScreenResizeNoticeTests() => ResizeListener.Heard.Clear();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void AResizeIsHeardOnceInCreationOrderAfterTheCanvasesTookIt_AndByASwitchedOffBehaviourWhenItComesBack()
    {
        var canvasObject = new GameObject("Canvas", typeof(RectTransform));
        var canvas = canvasObject.AddComponent<Engine.UI.Canvas>();
        var scaler = canvasObject.AddComponent<Engine.UI.CanvasScaler>();
        scaler.uiScaleMode = Engine.UI.CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // The two references give different widths at 720 x 1440. The upright one, matched by
        // width, scales by 720 / 1000 = 0.72 and makes the canvas 1000 wide; this one, matched by
        // height, would scale by 1.44 and make it 500.
        scaler.referenceResolution = new Vector2(2000, 1000);
        scaler.matchWidthOrHeight = 1f;
        scaler.SetPortraitReference(new Vector2(1000, 2000), 0f);
        ResizeListener Make(string tag)
        {
            var l = new GameObject(tag).AddComponent<ResizeListener>();
            l.Tag = tag;
            l.Canvas = canvas;
            return l;
        }
        Make("a");
        var off = Make("b");
        Make("c");
        _host.Step(2);
        ResizeListener.Heard.Clear();
        // Off before the resize, so b must miss the notice that a and c get.
        off.gameObject.SetActive(false);

        _host.Resize(720, 1440);
        Assert.Empty(ResizeListener.Heard); // told at the next frame
        // Two frames, to show that the notice is not repeated in the second.
        _host.Step(2);
        // turned to portrait: matched by width against 1000 x 2000, the canvas is 1000 wide
        Assert.Equal(new[] { "a.Resized 720x1440 canvas 1000", "c.Resized 720x1440 canvas 1000" }, ResizeListener.Heard);

        ResizeListener.Heard.Clear();
        // The missed notice is made up on activation, and before OnEnable, so that handler already
        // runs with the new size known.
        off.gameObject.SetActive(true);
        Assert.Equal(new[] { "b.Resized 720x1440 canvas 1000", "b.OnEnable" }, ResizeListener.Heard);
        // the same size again is no change
        ResizeListener.Heard.Clear();
        _host.Resize(720, 1440);
        _host.Step();
        Assert.Empty(ResizeListener.Heard);
    }
}
