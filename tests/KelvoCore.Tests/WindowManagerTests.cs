/*
 * Checks how windows are opened, stacked, scaled and closed. WindowManagerTests covers the
 * manager's own rules, SimpleWindowTests the text and message windows, and OverlayLayoutTests the
 * holders that create an overlay canvas for a scene. Each test works on a WindowRig, which
 * supplies the manager, a host to step and the sounds played so far. Destruction and animation
 * take effect only as frames run, so a test steps the host between such an action and the check of
 * its outcome.
 */
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;
using KelvoCore;

namespace KelvoCore.Tests;

public sealed class WindowManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because tests that need another screen size or build target dispose this rig
    /// and put a new one in its place; Dispose then takes whichever is current.
    /// </summary>
    private WindowRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void OneWindowPerName_UntilTheFirstHasGone()
    {
        var first = _rig.Manager.OpenWindow(Constants.WindowsNames.Message);
        Assert.NotNull(first);
        Assert.Equal("Message", first!.gameObject.name);
        Assert.Same(_rig.Manager.transform, first.transform.parent);
        Assert.Equal(new[] { "Window Open" }, _rig.Sounds);
        Assert.Null(_rig.Manager.OpenWindow(Constants.WindowsNames.Message));

        ((Message)first).GotIt();
        // The closed window goes away with this frame, and only then is its name free again.
        _rig.Host.Step();
        Assert.True(first == null);
        Assert.NotNull(_rig.Manager.OpenWindow(Constants.WindowsNames.Message));
    }

    [Fact]
    public void AWindowThatLeftTheManagersObjectNoLongerBlocksItsName()
    {
        // a closing popup moves into the scene's canvas and reports itself gone before it is destroyed
        LingeringWindow.Register();
        var first = _rig.Manager.OpenWindowFromPath(LingeringWindow.PATH)!;
        var sceneCanvas = SceneManager.GetActiveScene().GetRootGameObjects().First(r => r.name == "Canvas");
        // The window stays alive under another parent, so the manager has to forget it through
        // OnWindowDestroyed and not through its destruction.
        first.transform.SetParent(sceneCanvas.transform, true);
        _rig.Manager.OnWindowDestroyed(first);
        Assert.Null(_rig.Manager.GetActiveWindow());

        var second = _rig.Manager.OpenWindowFromPath(LingeringWindow.PATH);
        Assert.NotNull(second);
        Assert.Same(second, _rig.Manager.GetActiveWindow());
    }

    [Fact]
    public void AWindowOpenedWhileTheGateShowsGoesBelowIt_AndTheToastStaysOnTop()
    {
        _rig.Manager.OpenPerentalControlWithAction(null, null);
        var window = _rig.Manager.OpenWindow(Constants.WindowsNames.Message)!;
        // Children are listed in sibling order, and a later sibling is drawn over an earlier one.
        // A new window is therefore put in below the gate, while the toast keeps the last place.
        Assert.Equal(new[] { "Message", "ParentalControl", "Notification" }, _rig.Children);
        // The gate stays the active window although Message was opened after it. The toast does
        // not count here, since it is not showing.
        Assert.Same(_rig.Gate, _rig.Manager.GetActiveWindow());
        _rig.Manager.OpenWindow(Constants.WindowsNames.PrivacyPolicy);
        Assert.Equal(new[] { "Message", "PrivacyPolicy", "ParentalControl", "Notification" }, _rig.Children);
        Assert.NotNull(window);
    }

    [Fact]
    public void AnEmptyCloseSoundTakesTheSettingsDefault_AndKeepsIt()
    {
        LingeringWindow.Register();
        // This window stays alive after CloseWindow, which lets the test close it twice and see
        // that the sound name filled in by the first call serves the second.
        var window = (LingeringWindow)_rig.Manager.OpenWindowFromPath(LingeringWindow.PATH)!;
        var closed = new List<Window>();
        // Kept in a variable because the same delegate has to be removed again. The event is
        // static, so a listener left behind would also hear the windows of later tests.
        Action<Window> listener = w => closed.Add(w);
        Window.OnWindowCloseEvent += listener;
        try
        {
            // Leaves out the sounds played so far, so that the list below holds just the two
            // closings.
            _rig.MarkSounds();
            window.CloseWindow();
            Assert.Equal("Window Close", window.closeWindowSoundName);
            window.CloseWindow();
            Assert.Equal(new[] { "Window Close", "Window Close" }, _rig.Sounds);
            Assert.Equal(new Window[] { window, window }, closed);
        }
        finally { Window.OnWindowCloseEvent -= listener; }
    }

    [Fact]
    public void TheActiveWindowIsTheToast_ElseTheNewestWindow()
    {
        var older = _rig.Manager.OpenWindow(Constants.WindowsNames.Message)!;
        var newer = _rig.Manager.OpenWindow(Constants.WindowsNames.TermsOfUse)!;
        Assert.Same(newer, _rig.Manager.GetActiveWindow());

        _rig.Manager.OpenNotification("hello");
        Assert.IsType<KelvoNotification>(_rig.Manager.GetActiveWindow());
        Assert.Equal("hello", _rig.Toast.GetComponent<KelvoNotification>()!.massage!.text);
        // The toast shows for three seconds plus its animations, which 3.6 seconds cover. It is
        // then switched off, not destroyed, and can be used again.
        _rig.Host.RunSeconds(3.6);
        Assert.False(_rig.Toast.activeSelf);

        EngineObject.Destroy(newer.gameObject);
        _rig.Host.Step();
        Assert.Same(older, _rig.Manager.GetActiveWindow());
        EngineObject.Destroy(older.gameObject);
        _rig.Host.Step();
        Assert.Null(_rig.Manager.GetActiveWindow());
    }

    [Fact]
    public void ASecondToastRestartsThePopInAndAFullThreeSeconds()
    {
        var panel = _rig.Toast.GetComponent<KelvoNotification>()!.window!.transform;
        _rig.Manager.OpenNotification("one");
        Assert.Equal(new[] { "Parental Gate Open" }, _rig.Sounds);
        _rig.Host.RunSeconds(2.0);
        Assert.Equal(1f, panel.localScale.x, 3);

        _rig.Manager.OpenNotification("two");
        Assert.Equal(0f, panel.localScale.x, 3);
        // This is 4.9 seconds after the first toast, whose own time would have run out by now; the
        // panel is still up because the second call started the count anew. With the next 0.7
        // seconds it has had 3.6 and is gone.
        _rig.Host.RunSeconds(2.9);
        Assert.True(_rig.Toast.activeSelf);
        Assert.Equal(1f, panel.localScale.x, 3);
        _rig.Host.RunSeconds(0.7);
        Assert.False(_rig.Toast.activeSelf);
        Assert.Equal("two", _rig.Toast.GetComponent<KelvoNotification>()!.massage!.text);
    }

    [Fact]
    public void MissingTemplatesAndTemplatesWithoutAWindowOpenNothing()
    {
        // OpenWindow puts KelvoCore/Windows/ before the name, as the logged path shows, while
        // OpenWindowFromPath uses its path as given.
        Assert.Null(_rig.Manager.OpenWindow("Nowhere"));
        Assert.Contains("Window is null for path[KelvoCore/Windows/Nowhere]", _rig.Host.Log.Errors);

        Resources.RegisterTemplate("Tests/Windows/Plain", Template.Of("Plain", _ => { }));
        Assert.Null(_rig.Manager.OpenWindowFromPath("Tests/Windows/Plain"));
        Assert.Contains("Window is null for path[Tests/Windows/Plain]", _rig.Host.Log.Errors);
        // The refused template must not leave its object behind under the manager.
        Assert.DoesNotContain("Plain", _rig.Children);
    }

    [Theory]
    [InlineData(BuildTarget.Android, false)]
    [InlineData(BuildTarget.IOS, true)]
    public void MoreGamesIsRefusedInAndroidBuildsWhileTheCatalogueIsEmpty(BuildTarget target, bool opens)
    {
        _rig.Dispose();
        _rig = new WindowRig(target: target);
        // A Message stands in for the catalogue's window, so the result depends on the manager's
        // refusal and not on what the real window needs.
        WindowTemplates.RegisterWindow(Constants.WindowsNames.MoreGames, go => go.AddComponent<Message>());
        Assert.Equal(opens, _rig.Manager.OpenWindow(Constants.WindowsNames.MoreGames) != null);
    }

    [Fact]
    public void AnOpenWindowStaysOpenAcrossASceneLoad()
    {
        var window = _rig.Manager.OpenWindow(Constants.WindowsNames.Message);
        SceneManager.LoadScene("Home");
        // The window is a child of the manager's object, so it lives through the scene change
        // together with it.
        _rig.Host.Step(2);
        Assert.Equal("Home", SceneManager.GetActiveScene().name);
        Assert.True(window != null);
        Assert.Same(window, _rig.Manager.GetActiveWindow());
    }

    /// <summary>
    /// Landscape takes the 2048 by 945 reference with a match of 0.95, portrait the swapped one
    /// with 0.05. A square screen counts as portrait, as the 1000 by 1000 row shows.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 2048, 945, 0.95f)]
    [InlineData(1000, 1000, 945, 2048, 0.05f)]
    [InlineData(1080, 2400, 945, 2048, 0.05f)]
    public void TheCanvasScalerFollowsTheScreensOrientation_AlsoWhenItTurns(int width, int height, float refX, float refY, float match)
    {
        _rig.Dispose();
        _rig = new WindowRig(width, height);
        var scaler = _rig.Manager.GetComponent<CanvasScaler>()!;
        var canvas = _rig.Manager.GetComponent<Canvas>()!;
        Assert.Equal((new Vector2(refX, refY), match), Rounded(scaler.ReferenceFor(width, height)));

        // turned: the other orientation's reference, and the canvas's factor for it from the next frame
        _rig.Host.Resize(height, width);
        _rig.Host.Step();
        var turned = Rounded(scaler.ReferenceFor(height, width));
        // Turning 2400 by 1080 swaps the reference to 945 by 2048 and the match to 1 - 0.95 =
        // 0.05. A square is the same after the turn and keeps its values.
        Assert.Equal(Rounded(width == height ? (new Vector2(refX, refY), match) : (new Vector2(refY, refX), 1f - match)), turned);
        Assert.Equal(scaler.ComputeScaleFactor(height, width), canvas.scaleFactor, 4);
    }

    /// <summary>
    /// Rounds the match to three decimals, since 1f - 0.95f is not exactly 0.05f and the tuples are
    /// compared for equality.
    /// </summary>
    private static (Vector2, float) Rounded((Vector2 resolution, float match) r) => (r.resolution, MathF.Round(r.match, 3));
}

public sealed class SimpleWindowTests : IDisposable
{
    private readonly WindowRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(Constants.WindowsNames.PrivacyPolicy, "KelvoCore/Text/privacy")]
    [InlineData(Constants.WindowsNames.TermsOfUse, "KelvoCore/Text/tou")]
    public void TextWindowsShowTheirWholeTextAndCloseAtOnce(string name, string textPath)
    {
        var window = _rig.Manager.OpenWindow(name)!;
        _rig.Host.Step();
        var shown = window is PrivacyPolicy p ? p.text! : ((TermsOfUse)window).text!;
        string expected = Resources.Load<TextAsset>(textPath)!.text;
        // Guards the comparison below, which an empty text on both sides would pass.
        Assert.True(expected.Length > 100);
        Assert.Equal(expected, shown.text);

        _rig.MarkSounds();
        window.CloseWindow();
        Assert.Equal(new[] { "Window Close" }, _rig.Sounds);
        // One frame is enough, so these windows close without an animation to wait for.
        _rig.Host.Step();
        Assert.True(window == null);
    }

    [Fact]
    public void AMessageShowsItsTextsAndItsButtonClosesIt()
    {
        var message = (Message)_rig.Manager.OpenWindow(Constants.WindowsNames.Message)!;
        _rig.Host.Step();
        // The button has a text of its own before SetMessage replaces it.
        Assert.Equal("OK", message.buttonText!.text);
        message.SetMessage("Saved", "The picture is in your gallery.", "Great");
        Assert.Equal(("Saved", "The picture is in your gallery.", "Great"), (message.title!.text, message.text!.text, message.buttonText!.text));
        WindowRig.Click(message.transform.Find("Panel/GotIt")!);
        _rig.Host.Step();
        Assert.True(message == null);
    }
}

public sealed class OverlayLayoutTests : IDisposable
{
    private readonly WindowRig _rig = new(firstScene: "Home");

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Makes the smallest overlay a holder can show, an object with just a Canvas.
    /// </summary>
    private static Template Overlay(string name) => Template.Of(name, go => go.AddComponent<Canvas>());

    [Fact]
    public void TheHomeOverlayWaitsForTheSlideToEnd_TheEndSessionOneDoesNot()
    {
        // Starts a half-second slide, so both holders below are created while IsLoadingScreen is
        // still true.
        ScreenLoader.instance!.MoveToScene("SelectTheme", ScreenTransitionDirection.Right, 0.5f, ScreenTransition.Slide);
        var home = new GameObject("HomeLayout").AddComponent<HomeLayout>();
        home.canvasTemplate = Overlay("HomeOverlay");
        var end = new GameObject("EndSessionLayout").AddComponent<EndSessionLayout>();
        end.canvasTemplate = Overlay("EndOverlay");
        // The holders are made while the old scene is being replaced and would be removed with it
        // if they were not kept.
        EngineObject.DontDestroyOnLoad(home.gameObject);
        EngineObject.DontDestroyOnLoad(end.gameObject);
        _rig.Host.Step();
        Assert.NotNull(end.CanvasInstance);
        Assert.Null(home.CanvasInstance);
        Assert.True(_rig.Host.RunUntil(() => !ScreenLoader.instance.IsLoadingScreen, 120));
        _rig.Host.Step();
        Assert.NotNull(home.CanvasInstance);
        // The overlay is a root object, not a child of its holder, so HideAndDestroy has to remove
        // both.
        Assert.Null(home.CanvasInstance!.transform.parent);

        home.Hide();
        Assert.False(home.CanvasInstance.activeSelf);
        home.SetCanvasVisible(true);
        Assert.True(home.CanvasInstance.activeSelf);
        // Keeps a reference to the overlay, because the holder can no longer be asked for it once
        // it is destroyed.
        var copy = home.CanvasInstance;
        home.HideAndDestroy();
        _rig.Host.Step();
        Assert.True(copy == null && home == null);
        Assert.Null(HomeLayout.Instance);
        // Each kind of holder has its own Instance, so removing the home one leaves this in place.
        Assert.Same(end, EndSessionLayout.Instance);
    }

    [Fact]
    public void AnOlderHolderGoingAwayLeavesTheNewestRegistered()
    {
        var older = new GameObject("old").AddComponent<HomeLayout>();
        var newer = new GameObject("new").AddComponent<HomeLayout>();
        // The later holder takes over Instance as soon as it is added. The older one, when
        // destroyed, may clear Instance only if it still points to itself, or the newer holder
        // would be lost.
        Assert.Same(newer, HomeLayout.Instance);
        EngineObject.Destroy(older.gameObject);
        _rig.Host.Step();
        Assert.Same(newer, HomeLayout.Instance);
    }
}
