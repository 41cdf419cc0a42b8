using Engine.Events;
using Engine.UI;

namespace Engine.Tests;

/// <summary>
/// What the host reports reaches the game in order, however fast it comes; presses held off by a
/// screen change never land on the new screen; the wheel scrolls the list under the pointer.
/// </summary>
public sealed class InputReportsTests : IDisposable
{
    private readonly UIFixture _ui = new();
    public void Dispose() => _ui.Dispose();

    private static List<string> Log => UIFixture.Log;

    /// <summary>The frame's polled pointer, as "down held up" letters, one string per frame.</summary>
    private static string Polled() =>
        (Input.GetMouseButtonDown(0) ? "d" : "-") + (Input.GetMouseButton(0) ? "h" : "-") + (Input.GetMouseButtonUp(0) ? "u" : "-");

    private List<string> StepPolled(int frames)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++) { _ui.Host.Step(); seen.Add(Polled()); }
        return seen;
    }

    [Fact]
    public void ClicksWithinOneFrameEachReachTheGame_InOrder_OneToAFrame()
    {
        _ui.Box("left", new Vector2(-200, 0), new Vector2(100, 100), typeof(PressRecorder));
        _ui.Box("right", new Vector2(200, 0), new Vector2(100, 100), typeof(PressRecorder));
        // between two frames: a click on the left, a click on the right, then a press on the left held
        _ui.Host.PointerDown(_ui.At(-200, 0)); _ui.Host.PointerUp(_ui.At(-200, 0));
        _ui.Host.PointerDown(_ui.At(200, 0)); _ui.Host.PointerUp(_ui.At(200, 0));
        _ui.Host.PointerDown(_ui.At(-200, 0));
        Assert.Equal(new[] { "dhu", "dhu", "dh-", "-h-" }, StepPolled(4));
        Assert.Equal(new[] { "left:down", "left:up", "left:click", "right:down", "right:up", "right:click", "left:down" }, Log);
    }

    [Fact]
    public void APressReleasedElsewhereWithinOneFrameIsReleasedThere_NextFrame()
    {
        _ui.Box("left", new Vector2(-200, 0), new Vector2(100, 100), typeof(PressRecorder));
        _ui.Box("right", new Vector2(200, 0), new Vector2(100, 100), typeof(PressRecorder));
        _ui.Host.PointerDown(_ui.At(-200, 0));
        _ui.Host.PointerUp(_ui.At(200, 0));
        Assert.Equal(new[] { "dh-", "--u" }, StepPolled(2));
        Assert.Equal(_ui.At(200, 0), (Vector2)Input.mousePosition);
        Assert.Equal(new[] { "left:down", "left:up" }, Log); // no click: released off what it pressed
    }

    [Fact]
    public void AKeyTappedTwiceWithinOneFrameIsTwoTaps()
    {
        Input.FeedKey(KeyCode.Escape, true); Input.FeedKey(KeyCode.Escape, false);
        Input.FeedKey(KeyCode.Escape, true); Input.FeedKey(KeyCode.Escape, false);
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            _ui.Host.Step();
            seen.Add((Input.GetKeyDown(KeyCode.Escape) ? "d" : "-") + (Input.GetKey(KeyCode.Escape) ? "h" : "-") + (Input.GetKeyUp(KeyCode.Escape) ? "u" : "-"));
        }
        Assert.Equal(new[] { "dhu", "dhu", "---" }, seen);
    }

    [Theory]
    [InlineData(0, false)]  // in the frame after the change
    [InlineData(20, false)] // a third of a second later: a double tap's second tap
    [InlineData(30, false)] // the hold-off ends half a second after the first frame that shows the change
    [InlineData(33, true)]
    public void AfterAHoldOffOnlyAPressMadeOnceItHasEndedActs(int framesLater, bool acts)
    {
        _ui.Box("button", Vector2.zero, new Vector2(100, 100), typeof(PressRecorder));
        Input.HoldOffPresses(0.5f);
        _ui.Host.Step(framesLater);
        Assert.Equal(!acts, Input.pressesHeldOff);
        _ui.Host.Click(_ui.At(0, 0));
        Assert.Equal(acts ? new[] { "button:down", "button:up", "button:click" } : Array.Empty<string>(), Log);
    }

    /// <summary>
    /// A frame that runs long (a slow machine, a new screen's first frame) past the hold-off's end: a tap that came
    /// while it ran, before the end, is taken only when it is over, and still never reaches the game; a tap that
    /// came in a frame begun after the end does.
    /// </summary>
    [Fact]
    public void ATapThatCameBeforeTheHoldOffEndedIsHeldOff_ThoughTheFrameItCameInEndedAfterIt()
    {
        _ui.Box("button", Vector2.zero, new Vector2(100, 100), typeof(PressRecorder));
        Input.HoldOffPresses(0.5f);
        _ui.Host.Step(2); // the hold-off's half second runs from this frame
        _ui.Host.Step(10);
        Assert.True(Input.pressesHeldOff);
        // the second tap of a double tap comes in this frame, which takes 0.7 s: the hold-off ends while it runs
        _ui.Host.PointerDown(_ui.At(0, 0));
        _ui.Host.PointerUp(_ui.At(0, 0));
        _ui.Host.Options.FrameTime = 0.7;
        _ui.Host.Step();
        _ui.Host.Options.FrameTime = 1.0 / 60;
        Assert.False(Input.pressesHeldOff);
        Assert.Equal("---", Polled());
        _ui.Host.Step();
        Assert.Empty(Log);
        // a tap in a frame begun once the hold-off is over acts
        _ui.Host.Click(_ui.At(0, 0));
        Assert.Equal(new[] { "button:down", "button:up", "button:click" }, Log);
    }

    [Fact]
    public void APressHeldWhenTheScreenChangesEndsForWhatItPressed_AndNeverClicksTheNewScreen()
    {
        _ui.Box("old", Vector2.zero, new Vector2(100, 100), typeof(PointerRecorder));
        _ui.Host.PointerDown(_ui.At(0, 0)); _ui.Host.Step();
        _ui.Host.PointerMove(_ui.At(30, 0)); _ui.Host.Step(); // dragging
        // a new screen comes over the old one, under the finger
        _ui.Box("new", Vector2.zero, new Vector2(400, 400), typeof(PointerRecorder));
        Input.HoldOffPresses(0.5f);
        _ui.Host.Step();
        Assert.Equal("---", Polled());
        _ui.Host.PointerMove(_ui.At(0, 0)); _ui.Host.Step();
        _ui.Host.PointerUp(_ui.At(0, 0)); _ui.Host.Step();
        Assert.Equal("---", Polled()); // its release doesn't reach the game either
        Assert.Equal(new[] { "old:down", "old:begin", "old:drag", "old:up", "old:end" }, Log);
    }

    [Fact]
    public void ASceneLoadHoldsPressesOff_ADoubleTapOnItsButtonActsOnlyOnTheFirstScreen()
    {
        int loads = 0;
        SceneManager.RegisterBuilder("First", _ => Screen("First", () => SceneManager.LoadScene("Second")));
        SceneManager.RegisterBuilder("Second", _ => Screen("Second", () => loads++));
        SceneManager.SetBuildList(new[] { "First", "Second" });
        SceneManager.LoadScene("First");
        _ui.Host.Step();
        _ui.Host.RunUntil(() => !Input.pressesHeldOff, 100);
        // two taps at one spot, a fifth of a second apart: the first opens the second screen, whose button sits there
        _ui.Host.Click(_ui.At(0, 0));
        _ui.Host.Step(10);
        _ui.Host.Click(_ui.At(0, 0));
        _ui.Host.Step(10);
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
        Assert.Equal(0, loads);
        // once the second screen has been on show for half a second, it takes taps
        _ui.Host.RunUntil(() => !Input.pressesHeldOff, 100);
        _ui.Host.Click(_ui.At(0, 0));
        Assert.Equal(1, loads);

        static void Screen(string name, Action onClick)
        {
            var canvas = UIFixture.MakeCanvas(name + "Canvas", 0);
            var button = UIFixture.Box(canvas.transform, name + "Button", Vector2.zero, new Vector2(200, 200)).gameObject.AddComponent<Button>();
            button.onClick.AddListener(() => onClick());
        }
    }

    // ---- the wheel ---------------------------------------------------------------------------------

    private (ScrollRect scroll, RectTransform content) List(bool horizontal)
    {
        var view = _ui.Box("view", Vector2.zero, new Vector2(200, 200), typeof(RectMask2D), typeof(ScrollRect));
        var scroll = view.GetComponent<ScrollRect>()!;
        var content = UIFixture.Box(view.transform, "content", Vector2.zero, horizontal ? new Vector2(1000, 200) : new Vector2(200, 1000)).rectTransform;
        // the content starts at the view's left or top edge
        content.pivot = content.anchorMin = content.anchorMax = horizontal ? new Vector2(0, 0.5f) : new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.zero;
        UIFixture.Box(content, "item", Vector2.zero, new Vector2(50, 50));
        scroll.content = content;
        scroll.horizontal = horizontal;
        scroll.vertical = !horizontal;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        _ui.Host.Step();
        return (scroll, content);
    }

    [Theory]
    // vertical list: a turn down shows what lies below (the content goes up), a turn right does the same
    [InlineData(false, 0f, -1f, 0f, 120f)]
    [InlineData(false, 1f, 0f, 0f, 120f)]
    [InlineData(false, 0f, -2f, 0f, 240f)]
    // horizontal list: a turn down (shift and wheel) or right shows what lies to the right (the content goes left)
    [InlineData(true, 0f, -1f, -120f, 0f)]
    [InlineData(true, 1f, 0f, -120f, 0f)]
    public void TheWheelMovesTheListUnderThePointerTheWayItTurns(bool horizontal, float x, float y, float movedX, float movedY)
    {
        var (_, content) = List(horizontal);
        _ui.Host.PointerMove(_ui.At(10, 10));
        Input.FeedScroll(new Vector2(x, y));
        _ui.Host.Step();
        Assert.Equal(new Vector2(movedX, movedY), content.anchoredPosition);
    }

    [Fact]
    public void TheWheelStopsAtTheListsEnds_AndOnlyTheListUnderThePointerMoves()
    {
        var (_, content) = List(horizontal: false);
        _ui.Host.PointerMove(_ui.At(10, 10));
        Input.FeedScroll(new Vector2(0, 1)); // up, at the top already
        _ui.Host.Step(5);
        Assert.Equal(Vector2.zero, content.anchoredPosition);
        Input.FeedScroll(new Vector2(0, -20));
        _ui.Host.Step(5);
        Assert.Equal(new Vector2(0, 800), content.anchoredPosition); // 1000 of content in a 200 view
        _ui.Host.PointerMove(_ui.At(400, 0)); // off the list
        Input.FeedScroll(new Vector2(0, 3));
        _ui.Host.Step();
        Assert.Equal(new Vector2(0, 3), Input.mouseScrollDelta);
        _ui.Host.Step();
        Assert.Equal(new Vector2(0, 800), content.anchoredPosition);
        Assert.Equal(Vector2.zero, Input.mouseScrollDelta); // a turn counts in its own frame only
    }
}
