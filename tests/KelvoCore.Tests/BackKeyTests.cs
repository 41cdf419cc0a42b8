/*
 * Presses the back key in a headless window rig and checks what takes the press. The cases fix an
 * order: a toast goes before the window under it, a parental gate before its window, and a scene's
 * hook before the back-key table. A press is raised with the rig's Back, and frames are then
 * stepped where a scene change, an animation or a dialog answer needs them. Scene and loader state
 * is read through statics, so StartIn replaces the whole rig when a test needs another scene or
 * platform.
 */
using Engine;
using Engine.Platform;
using Engine.UI;
using KelvoCore;

namespace KelvoCore.Tests;

/// <summary>The back key over the real back-key table of the settings (SelectTheme -> Home sliding, HandGamePlay -> Home, Home -> exit dialog).</summary>
public sealed class BackKeyTests : IDisposable
{
    /// <summary>
    /// Not readonly, because StartIn swaps it; Dispose therefore releases whichever rig is current
    /// at the end of the test.
    /// </summary>
    private WindowRig _rig;

    public BackKeyTests() => _rig = new WindowRig(firstScene: "HandGamePlay");

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Disposes the old rig before it builds the new one, since both work on the same static scene
    /// and loader state. Call it before setting anything on the rig: a flag or window set earlier
    /// belongs to the rig that is thrown away.
    /// </summary>
    private void StartIn(string scene, BuildTarget target = BuildTarget.Android)
    {
        _rig.Dispose();
        _rig = new WindowRig(target: target, firstScene: scene);
    }

    private static string Active => SceneManager.GetActiveScene().name;

    [Fact]
    public void TheBackKeyIsIgnoredDuringASlide_AndWhileSwitchedOff()
    {
        // The press lands while the slide is still loading. Had it been obeyed, the table would
        // have led to Home; ending in NoEntry shows the slide ran on undisturbed.
        ScreenLoader.instance!.MoveToScene("NoEntry", ScreenTransitionDirection.Right, 0.5f, ScreenTransition.Slide);
        _rig.Back();
        Assert.True(_rig.Host.RunUntil(() => !ScreenLoader.instance.IsLoadingScreen, 120));
        Assert.Equal("NoEntry", Active);

        StartIn("HandGamePlay");
        // The same press is made with the flag off and then on. The second one reaching Home
        // proves that the flag, and not a missing table entry, stopped the first.
        _rig.Manager.IsBackButtonEnable = false;
        _rig.Back();
        _rig.Host.Step();
        Assert.Equal("HandGamePlay", Active);
        _rig.Manager.IsBackButtonEnable = true;
        _rig.Back();
        _rig.Host.Step();
        Assert.Equal("Home", Active);
    }

    [Fact]
    public void TheToastClosesFirst_ThenTheWindow()
    {
        var window = _rig.Manager.OpenWindow(Constants.WindowsNames.Message);
        _rig.Manager.OpenNotification("saved");
        _rig.Back();
        // The toast needs time to close, so it is checked after 0.6 s, whereas the window below is
        // gone as soon as Back returns.
        _rig.Host.RunSeconds(0.6);
        Assert.False(_rig.Toast.activeSelf);
        Assert.True(window != null);
        _rig.Back();
        // The local variable still holds its reference; the comparison is true because the
        // engine's == treats a destroyed object as null. Assert.Null would test the bare reference
        // and fail here.
        Assert.True(window == null);
        Assert.Equal("HandGamePlay", Active);
    }

    [Fact]
    public void TheGateOverAWindowClosesAsAWrongAnswer_AndTheWindowStays()
    {
        var window = _rig.Manager.OpenWindow(Constants.WindowsNames.Message);
        int wrong = 0;
        // The first action is for a right answer and fails the test if it runs; the second counts
        // wrong answers, so a gate that closed without answering would leave the count at 0.
        _rig.Manager.OpenPerentalControlWithAction(() => Assert.Fail("not a right answer"), () => wrong++);
        // Marked after the gate has opened, so that the list compared below holds just what the
        // press itself played.
        _rig.MarkSounds();
        _rig.Back();
        Assert.Equal(1, wrong);
        Assert.Equal(new[] { "Parental Gate Wrong" }, _rig.Sounds);
        Assert.False(_rig.GateShows);
        Assert.True(window != null);
        Assert.Same(window, _rig.Manager.GetActiveWindow());
    }

    [Theory]
    [InlineData("SelectTheme", true)]
    [InlineData("HandGamePlay", false)]
    public void TheTableLeadsHome_SlidingLeftOrAtOnce(string scene, bool slides)
    {
        StartIn(scene);
        _rig.Back();
        // Read straight after the press, before any frame: a slide is already loading at this
        // point, while the direct change never reports loading.
        Assert.Equal(slides, ScreenLoader.instance!.IsLoadingScreen);
        if (slides)
        {
            _rig.Host.Step(2);
            var screen = SceneManager.GetActiveScene().GetRootGameObjects().First(r => r.name == "Canvas").transform.GetChild(0);
            Assert.True(screen.localPosition.x < 0); // the new screen comes in from the left
            Assert.True(_rig.Host.RunUntil(() => !ScreenLoader.instance.IsLoadingScreen, 40)); // 0.5 s
        }
        // The direct change needs this frame before Home is the active scene; after a finished
        // slide it does no harm.
        _rig.Host.Step();
        Assert.Equal("Home", Active);
    }

    /// <summary>
    /// The null row installs no hook, so nothing is asked and the table leads Home. With false the
    /// hook is asked once and the table still runs; with true it is asked once and the press ends
    /// there, leaving HandGamePlay active.
    /// </summary>
    [Theory]
    [InlineData(null, "Home")]
    [InlineData(false, "Home")]
    [InlineData(true, "HandGamePlay")]
    public void TheScenesHookIsAskedFirst_FalseLetsTheTableRun(bool? handled, string expected)
    {
        int asked = 0;
        if (handled != null) WindowManager.OnBackButtonAction = () => { asked++; return handled.Value; };
        _rig.Back();
        _rig.Host.Step();
        Assert.Equal(expected, Active);
        Assert.Equal(handled == null ? 0 : 1, asked);
    }

    /// <summary>
    /// A scene missing from the table is a permitted state: the press is dropped without an error
    /// in the log and without falling through to the exit dialog.
    /// </summary>
    [Fact]
    public void ASceneWithoutAnEntryOrHookDoesNothing()
    {
        StartIn("NoEntry");
        _rig.Back();
        _rig.Host.Step();
        Assert.Equal("NoEntry", Active);
        Assert.Empty(_rig.Host.Log.Errors);
        Assert.Empty(_rig.Fakes.Android.Dialogs);
    }

    [Fact]
    public void AtHomeTheExitDialogShowsTheLocalizedTexts_YesQuits_NoDoesNothing()
    {
        StartIn("Home");
        _rig.Back();
        var dialog = _rig.Fakes.Android.LastDialog!;
        Assert.Equal(("Exit", "Do you want to leave " + Application.productName + "?", "Yes", "No", true),
            (dialog.Title, dialog.Message, dialog.PositiveText, dialog.NegativeText, dialog.Cancelable));
        Assert.Contains(DesktopAndroidBridge.DefaultPlayerClassName, _rig.Host.Log.Logs);
        Assert.Contains("currentActivity", _rig.Host.Log.Logs);

        // A frame is stepped after the click because answers arrive a frame late; checking at once
        // would pass even if No did quit.
        dialog.ClickNegative();
        _rig.Host.Step();
        Assert.False(Application.QuitRequested);

        _rig.Back();
        // The dialog is fetched again, since the variable above still refers to the first one,
        // which has already been answered.
        _rig.Fakes.Android.LastDialog!.ClickPositive();
        Assert.False(Application.QuitRequested); // the answer comes from the platform's thread, to the next frame
        _rig.Host.Step();
        Assert.True(Application.QuitRequested);
        Assert.Equal(2, _rig.Fakes.Android.Dialogs.Count);
    }

    /// <summary>
    /// The editor row shows no dialog but leaves a log line in its place; the iOS row shows
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(BuildTarget.EditorAndroid, true)]
    [InlineData(BuildTarget.IOS, false)]
    public void OutsideAndroidDevicesTheExitDialogOnlyLogsOrIsNotShown(BuildTarget target, bool logs)
    {
        StartIn("Home", target);
        _rig.Back();
        Assert.Empty(_rig.Fakes.Android.Dialogs);
        Assert.Equal(logs, _rig.Host.Log.Logs.Contains("AndroidDialog.ShowDialog called in editor."));
    }

    [Fact]
    public void OnTheDesktopTheExitDialogIsDrawnAsAWindowThatAnswersIt()
    {
        StartIn("Home");
        // With this bridge in place of the fake one, the dialog becomes a window of the manager,
        // so it can be clicked and closed like other windows.
        var bridge = new DesktopAndroidBridge(new RecordingLinkOpener());
        NativePlatform.Android = bridge;

        _rig.Back();
        var window = Assert.IsType<NativeDialogWindow>(_rig.Manager.GetActiveWindow());
        Assert.Equal(("Exit", "Yes", "No"), (window.title!.text, window.positiveText!.text, window.negativeText!.text));
        Assert.Same(bridge.CurrentDialog, window.Dialog);

        // the back key cancels it, as the platform's back button would
        _rig.Back();
        Assert.True(window == null);
        // Closing the window must also clear the bridge's dialog, otherwise the two would disagree
        // about whether one is open.
        Assert.Null(bridge.CurrentDialog);
        Assert.False(Application.QuitRequested);

        _rig.Back();
        var again = Assert.IsType<NativeDialogWindow>(_rig.Manager.GetActiveWindow());
        // Buttons are found by their path in the window, so renaming Panel, Negative or Positive
        // breaks these lookups.
        WindowRig.Click(again.transform.Find("Panel/Negative")!);
        _rig.Host.Step();
        Assert.True(again == null);
        Assert.False(Application.QuitRequested);

        _rig.Back();
        WindowRig.Click(_rig.Manager.GetActiveWindow()!.transform.Find("Panel/Positive")!);
        _rig.Host.Step();
        Assert.True(Application.QuitRequested);
    }

    /// <summary>
    /// With one argument, {0} becomes "Salon", but {1} has no argument and cannot be formatted. The
    /// text then comes back unchanged and an error quoting it is logged, so a bad translation still
    /// gives a readable dialog.
    /// </summary>
    [Fact]
    public void AMessageThatIsNotAValidFormatIsShownAsItIs()
    {
        Assert.Equal("Leave Salon?", AndroidDialog.FormatMessage("Leave {0}?", "Salon"));
        Assert.Equal("Leave {1}?", AndroidDialog.FormatMessage("Leave {1}?", "Salon"));
        Assert.Contains(_rig.Host.Log.Errors, e => e.Contains("Leave {1}?"));
    }
}
