/*
 * Exercises UI components that place, hide, scale or fold elements according to the screen, inside
 * a headless engine host. Each test builds rects under a shared canvas, sets component fields, and
 * then steps the host so that the components start up with those values. Results are read from the
 * transforms, the component properties, the host's error log or the recorded sounds. The host must
 * be running before the canvas is made, so a test that needs another screen size replaces both
 * before it creates anything.
 */
using Engine;
using Engine.Events;
using Engine.Hosting;
using Engine.UI;

namespace Salon.Tests;

public sealed class RevealableAndScreenFitTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is already up when the
    /// constructor builds the canvas. xUnit makes a new instance of the class for each test case,
    /// so each case starts with its own host.
    /// </summary>
    private HeadlessHost _host = new();
    private RectTransform _canvas;

    public RevealableAndScreenFitTests() => _canvas = NailTestKit.Canvas();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Call this before creating any rect. The old host is disposed before its successor is built,
    /// and the canvas is made again because the field would otherwise still point at an object of
    /// the disposed host.
    /// </summary>
    private void Restart(int width, int height, float dpi = 96f)
    {
        _host.Dispose();
        _host = new HeadlessHost(new HostOptions { ScreenWidth = width, ScreenHeight = height, Dpi = dpi });
        _canvas = NailTestKit.Canvas();
    }

    /// <summary>
    /// Adds the component but does not step the host, so a caller can still set its fields before
    /// start-up reads them. The content child is created first and becomes child 0, the one the
    /// tests look up; withContent false leaves the panel childless.
    /// </summary>
    private Revealable Panel(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchored, bool withContent = true)
    {
        var rt = NailTestKit.Rect(_canvas, "Panel", anchorMin, anchored, new Vector2(200, 100));
        rt.anchorMax = anchorMax;
        if (withContent) GameObject.CreateUI("Content", rt);
        return rt.gameObject.AddComponent<Revealable>();
    }

    /// <summary>
    /// Hiding moves the element by minus twice its anchored offset on the chosen axis, which puts
    /// it as far beyond the anchor line as it stood inside. An offset of 150 above the bottom gives
    /// -300, and -120 from the right edge gives +240. The other axis stays as it was.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0f, 150f, "Y", 0f, -300f)]     // bottom
    [InlineData(0.5f, 1f, 0.5f, 1f, 0f, -150f, "Y", 0f, 300f)]     // top
    [InlineData(1f, 0.5f, 1f, 0.5f, -120f, 0f, "X", 240f, 0f)]     // right
    [InlineData(0f, 0.3f, 1f, 0.7f, 0f, 40f, "Y", 0f, -80f)]       // stretched across: falls back to Y
    public void TheHidePositionMirrorsTheElementThroughItsAnchorLine(float minX, float minY, float maxX, float maxY, float x, float y, string mode, float dx, float dy)
    {
        var panel = Panel(new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(x, y));
        _host.Step();

        Assert.Equal(mode, panel.CurrentMode.ToString());
        var start = panel.StartingPosition;
        Assert.Equal(new Vector2(start.x + dx, start.y + dy), panel.HidePosition);
    }

    [Fact]
    public void AnUnknownModeIsLoggedAndTheElementHidesInPlace()
    {
        var panel = Panel(Vector2.zero, Vector2.zero, new Vector2(150, 150));
        // Casting 7 gives an enum value with no matching case. It has to be set before the step,
        // because the hide position is worked out during start-up.
        panel._mode = (Revealable.Mode)7;
        panel._additionToHidePosition = new Vector2(5, 0);
        _host.Step();

        Assert.Equal(new[] { "No case for mode 7" }, _host.Log.Errors);
        // Without a known mode there is no mirroring, so only the addition of 5 on x separates the
        // two positions.
        Assert.Equal(new Vector2(panel.StartingPosition.x + 5, panel.StartingPosition.y), panel.HidePosition);
    }

    [Fact]
    public void TheAdditionShiftsTheHidePositionAndHidingOnStartJumpsThere()
    {
        var panel = Panel(Vector2.zero, Vector2.zero, new Vector2(150, 150));
        panel._additionToHidePosition = new Vector2(0, -20);
        panel.ShouldHideOnStart = true;
        panel.DeactivateContentWhenHidden = true;
        _host.Step();

        // The mirrored offset is -2 * 150 = -300, and the addition of -20 brings it to -320. The x
        // value is unchanged, so an element anchored at the bottom left corner hides along Y.
        Assert.Equal(new Vector2(panel.StartingPosition.x, panel.StartingPosition.y - 320), (Vector2)panel.transform.localPosition);
        Assert.False(panel.IsVisible);
        Assert.False(panel.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void HideRunsTheCallersCallbackBeforeTheContentGoesOffAndShowComesBack()
    {
        var panel = Panel(Vector2.zero, Vector2.zero, new Vector2(150, 150));
        panel.DeactivateContentWhenHidden = true;
        _host.Step();
        var content = panel.transform.GetChild(0).gameObject;
        // Null means that the callback has not run. Assert.True fails on null as well as on false,
        // so the one check below proves both that the callback ran and that the content was still
        // active then.
        bool? contentActiveInCallback = null;

        panel.Hide(() => contentActiveInCallback = content.activeSelf);
        // Visibility reports the target state: it changes as soon as Hide is called, before the
        // host has run a single frame of the slide.
        Assert.False(panel.IsVisible);
        _host.RunSeconds(0.2);

        Assert.True(contentActiveInCallback);
        Assert.False(content.activeSelf);
        Assert.Equal(panel.HidePosition, (Vector2)panel.transform.localPosition);

        bool shown = false;
        panel.Show(() => shown = true);
        // Content has to be active again right after Show, before any step, or the panel would
        // slide in empty.
        Assert.True(panel.IsVisible && content.activeSelf);
        _host.RunSeconds(0.2);
        Assert.True(shown);
        Assert.Equal(panel.StartingPosition, panel.transform.localPosition);
    }

    [Fact]
    public void SwitchingContentOnAnElementWithoutChildrenIsLoggedAndTheMoveGoesOn()
    {
        var panel = Panel(Vector2.zero, Vector2.zero, new Vector2(150, 150), withContent: false);
        panel.DeactivateContentWhenHidden = true;
        _host.Step();

        panel.Hide(null);
        _host.RunSeconds(0.2);

        // The whole error list is compared, so the missing child must be reported once and not on
        // each frame of the move.
        Assert.Equal(new[] { "No content found!" }, _host.Log.Errors);
        Assert.Equal(panel.HidePosition, (Vector2)panel.transform.localPosition);
    }

    [Fact]
    public void OnATallScreenTheStartingPositionIsTakenAfterTheScreenPosition()
    {
        Restart(500, 1000); // aspect 0.5: very tall
        var rt = NailTestKit.Rect(_canvas, "Button", new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(80, 80));
        var anchored = rt.gameObject.AddComponent<AnchoredPositionToScreen>();
        // Both positions are set, so the final y of 300 shows that the very tall value wins over
        // the tall one.
        anchored._tall = new Vector2(0, 200);
        anchored._veryTall = new Vector2(0, 300);
        var button = rt.gameObject.AddComponent<Revealable>();
        _host.Step();

        Assert.Equal(new Vector2(0, 300), rt.anchoredPosition);
        // The mirror distance shows which position was used: 2 * 300 = 600 from the adjusted
        // place, where the original y of 100 would have given only 200.
        Assert.Equal(button.StartingPosition.y - 600f, button.HidePosition.y);
    }

    [Fact]
    public void WhenTheScreenTurnsAPanelTakesItsNewPlaceAndStaysAsItWas_ASlideUnderWayEndsThere()
    {
        // a button by the right edge's middle on a landscape screen, by the top right corner on a portrait one
        var rt = NailTestKit.Rect(_canvas, "Button", new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(80, 80));
        GameObject.CreateUI("Content", rt);
        // The callback reads the screen size each time it runs, so the same code yields the
        // landscape or the portrait place. The later assertions depend on it running again after a
        // resize.
        KelvoCore.ScreenLayout.Place(rt, () =>
        {
            bool portrait = Screen.height >= Screen.width;
            rt.anchorMin = rt.anchorMax = portrait ? new Vector2(1, 1) : new Vector2(1, 0.5f);
            rt.anchoredPosition = portrait ? new Vector2(-60, -200) : new Vector2(-100, 0);
        });
        var button = rt.gameObject.AddComponent<Revealable>();
        // Fixing the axis to X keeps the button leaving by the right edge in both layouts,
        // although the portrait anchor is a corner. Hidden x is then the mirror of the shown one:
        // -100 becomes 100, and -60 becomes 60.
        button._mode = Revealable.Mode.X;
        _host.Step();
        button.Hide(null);
        _host.RunSeconds(0.2);
        Assert.Equal(new Vector2(100, 0), rt.anchoredPosition);

        _host.Resize(720, 1280);
        _host.Step();
        Assert.False(button.IsVisible);
        Assert.Equal(new Vector2(60, -200), rt.anchoredPosition); // hidden past the right edge, at its new height
        button.Show(null);
        // Two steps start the slide without finishing it, so the next resize arrives in the middle
        // of the move.
        _host.Step(2);
        _host.Resize(1280, 720); // turned back while it slides in
        _host.RunSeconds(0.2);
        Assert.True(button.IsVisible);
        Assert.Equal(new Vector2(-100, 0), rt.anchoredPosition);
        // The stored starting position must follow the new layout too, since later hides and shows
        // are measured from it.
        Assert.Equal(button.StartingPosition, rt.localPosition);
    }

    [Theory]
    [InlineData(500, 1000, 0f, 2f, 1f)]   // very tall, no very-tall scale: unchanged, no fall-back to tall
    [InlineData(500, 1000, 3f, 2f, 3f)]
    [InlineData(600, 1000, 3f, 2f, 2f)]   // tall
    [InlineData(1000, 600, 3f, 2f, 1f)]   // landscape
    public void ScaleToScreenFollowsTheScreenShape(int width, int height, float veryTall, float tall, float expected)
    {
        Restart(width, height);
        var rt = NailTestKit.Rect(_canvas, "Scaled", Vector2.zero, Vector2.zero, new Vector2(10, 10));
        var scale = rt.gameObject.AddComponent<ScaleToScreen>();
        scale._veryTall = veryTall;
        scale._tall = tall;
        bool completed = false;
        // Assigned before the step that applies the scale. The rows that expect 1 show that
        // completion is reported even when the scale does not change.
        scale.OnCompleted = () => completed = true;
        _host.Step();

        Assert.Equal(new Vector3(expected, expected, expected), rt.localScale);
        Assert.True(completed);
    }

    /// <summary>
    /// The expected value is the threshold times dpi / 160, cut to a whole number and never below
    /// the starting threshold. For 480 dpi that is 10 * 3 = 30; for 250 dpi it is 15.625, cut to
    /// 15; for 96 dpi the product would be 6, so 10 stays.
    /// </summary>
    [Theory]
    [InlineData(96f, 10, 10)]
    [InlineData(160f, 10, 10)]
    [InlineData(480f, 10, 30)]
    [InlineData(250f, 10, 15)]
    public void TheDragThresholdGrowsWithTheScreensDensity(float dpi, int threshold, int expected)
    {
        Restart(1280, 720, dpi);
        var es = EventSystem.current!;
        es.pixelDragThreshold = threshold;
        new GameObject("fixer").AddComponent<DragThresholdFixer>();
        _host.Step();
        Assert.Equal(expected, es.pixelDragThreshold);

        // a second scene's fixer works from the same base
        new GameObject("fixer 2").AddComponent<DragThresholdFixer>();
        // Scaling the already scaled value would show here: at 480 dpi a second pass over 30 would
        // give 90 instead of 30.
        _host.Step();
        Assert.Equal(expected, es.pixelDragThreshold);
    }

    /// <summary>
    /// The screen rect is 1000 by 200. Y gives 200 / height, so 100 becomes 2 and 400 becomes 0.5.
    /// X gives 1000 / width but never shrinks. XY fits the height first: 500 by 400 scales by 0.5
    /// to a width of 250, which needs 4 times more, so 2 in all.
    /// </summary>
    [Theory]
    [InlineData("Y", 400f, 100f, 2f)]      // fits the height, up
    [InlineData("Y", 2000f, 400f, 0.5f)]   // fits the height, down
    [InlineData("X", 2000f, 100f, 1f)]     // wider than the screen: unchanged
    [InlineData("X", 500f, 100f, 2f)]      // grows to cover the width
    [InlineData("XY", 500f, 400f, 2f)]     // height gives 0.5, then 4 times that to cover the width
    [InlineData("XY", 1000f, 100f, 2f)]    // height gives 2 and the width is covered
    public void FitContentToScreenFitsTheHeightOrCoversTheWidth(string effect, float width, float height, float expected)
    {
        var screen = NailTestKit.Rect(_canvas, "Screen", Vector2.zero, Vector2.zero, new Vector2(1000, 200));
        var content = NailTestKit.Rect(_canvas, "Content", Vector2.zero, Vector2.zero, new Vector2(width, height));

        // Run works at once on the rects it is given, so no host step is needed. It returns the
        // scale, which is checked along with the y scale on the transform.
        float x = FitContentToScreen.Run(content, screen, default, Enum.Parse<FitContentToScreen.EffectType>(effect));

        Assert.Equal(expected, x, 4);
        Assert.Equal(expected, content.localScale.y, 4);
    }

    [Fact]
    public void TheColumnFoldsIntoItsToggleAndOpensBack()
    {
        // Toggling plays clips, so a sound manager with its audio source is set up before the
        // column is used.
        var sound = new GameObject("SoundManager");
        sound.AddComponent<Engine.Audio.AudioSource>();
        sound.AddComponent<KelvoCore.SoundManager>();
        var toggle = NailTestKit.Rect(_canvas, "Toggle", new Vector2(1, 1), new Vector2(-100, -100), new Vector2(80, 80));
        var holder = NailTestKit.Rect(_canvas, "Holder", new Vector2(1, 1), new Vector2(-100, -100), Vector2.zero);
        // ToArray matters: a lazy query would create three new buttons each time it was
        // enumerated. The buttons sit 110, 220 and 330 below the holder, which shares the toggle's
        // position.
        var buttons = Enumerable.Range(1, 3).Select(i => NailTestKit.Rect(holder, "Tab" + i, new Vector2(0.5f, 0.5f), new Vector2(0, -110 * i), new Vector2(80, 80))).ToArray();
        var column = holder.gameObject.AddComponent<CollapsableButtonsPanel>();
        column._buttonsHolder = holder;
        column._toggleButton = toggle.gameObject;
        _host.Step();
        // Taken while the column is still open from start-up, as the reference for the reopened
        // layout.
        var openY = buttons.Select(b => b.position.y).ToArray();

        column.Toggle();
        Assert.False(column.IsOpen);
        _host.RunSeconds(0.4);
        Assert.All(buttons, b => Assert.False(b.gameObject.activeSelf));
        Assert.All(buttons, b => Assert.Equal(toggle.position.y, b.position.y, 3));

        // opened again before the close has ended: every button stays on
        column.Toggle();
        // Each toggle comes 0.1 s into the previous move, which is too early for it to end. The
        // end of the interrupted close must not switch the buttons off after the last opening.
        _host.RunSeconds(0.1);
        column.Toggle();
        _host.RunSeconds(0.1);
        column.Toggle();
        _host.RunSeconds(0.4);
        Assert.True(column.IsOpen);
        Assert.All(buttons, b => Assert.True(b.gameObject.activeSelf));
        Assert.Equal(openY, buttons.Select(b => b.position.y).ToArray());
        Assert.Equal(90f, toggle.localEulerAngles.z, 3);

        column.ForceClose();
        // Four toggles give four clips: closing plays "Buttons Right Menu" and opening plays "Open
        // Right Vertical Menu". ForceClose ran just before and adds none.
        var played = ((Engine.Audio.NullAudioDevice)Engine.Audio.AudioDevice.Current).Played.Select(p => p.Clip).ToArray();
        Assert.Equal(new[] { "Buttons Right Menu", "Open Right Vertical Menu", "Buttons Right Menu", "Open Right Vertical Menu" }, played);

        // while folding, the buttons still show on their way but a press goes through them to what lies below
        _host.RunSeconds(0.05);
        Assert.All(buttons, b => Assert.True(b.gameObject.activeSelf));
        Assert.All(buttons, b => Assert.False(b.GetComponent<Engine.UI.CanvasGroup>()!.blocksRaycasts));
        // Raycasts are blocked again as soon as the column is toggled open, without waiting for a
        // step.
        column.Toggle();
        Assert.All(buttons, b => Assert.True(b.GetComponent<Engine.UI.CanvasGroup>()!.blocksRaycasts));
    }
}
