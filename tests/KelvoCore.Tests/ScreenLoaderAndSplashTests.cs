/*
 * Drives the screen loader and the company splash in a headless engine host, where scene loads,
 * slides and timers advance only when a test calls Step, RunSeconds or RunUntil. Each constructor
 * sets up the build list, the scene builders and the objects under test, and xUnit runs it again
 * for every test. The loader's callbacks and the splash's hook are static and would outlive a
 * test, so Dispose sets them to null before it disposes the host. Results are read from the active
 * scene, its root canvas, the log, PlayerPrefs and the audio device's list of played clips.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using KelvoCore;

namespace KelvoCore.Tests;

public sealed class ScreenLoaderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScreenLoader _loader;

    public ScreenLoaderTests()
    {
        // The order gives the build indices used below: A is 0, B is 1, C is 2 and Bare is 3.
        SceneManager.SetBuildList(new[] { "A", "B", "C", "Bare" });
        // C alone has sorting order 7, so a test can tell a canvas that kept its own order from
        // one the loader has set.
        foreach (var n in new[] { "A", "B", "C" })
            SceneManager.RegisterBuilder(n, _ => UIKit.SceneCanvas(sortingOrder: n == "C" ? 7 : 0));
        SceneManager.RegisterBuilder("Bare", _ => new GameObject("NotACanvas"));
        _loader = new GameObject("loader").AddComponent<ScreenLoader>();
        // Starting in B, index 1, leaves a scene with a lower index and one with a higher index to
        // move to.
        SceneManager.LoadScene("B");
        _host.Step();
    }

    public void Dispose()
    {
        ScreenLoader.OnStartLoadingScreenCallback = null;
        ScreenLoader.OnEndLoadingScreenCallback = null;
        _host.Dispose();
    }

    /// <summary>
    /// First throws when the active scene has no root named Canvas, so this can be used in A, B and
    /// C but not in Bare.
    /// </summary>
    private static Canvas RootCanvas() => SceneManager.GetActiveScene().GetRootGameObjects().First(r => r.name == "Canvas").GetComponent<Canvas>()!;

    [Fact]
    public void ASlideRaisesTheNewCanvasDuringTheSwitch_AndIgnoresASecondRequest()
    {
        _loader.MoveToScene("C", ScreenTransitionDirection.Right, 0.5f, ScreenTransition.Slide);
        _loader.MoveToScene("A", ScreenTransitionDirection.Right, 0.5f, ScreenTransition.Slide);
        Assert.True(_loader.IsLoadingScreen);
        _host.Step(3);
        // Arriving in C shows that the request for A was dropped; it did not replace the running
        // switch.
        Assert.Equal("C", SceneManager.GetActiveScene().name);
        Assert.Equal(1, RootCanvas().sortingOrder); // old canvas order (0) + 1 during the slide
        Assert.True(_loader.IsLoadingScreen);
        _host.RunSeconds(0.6);
        Assert.False(_loader.IsLoadingScreen);
        // The slide ends by setting the order to 0, not back to the 7 that C was built with.
        Assert.Equal(0, RootCanvas().sortingOrder);
        // During a slide the old and the new canvas exist together; one left over here would mean
        // the old screen was not removed.
        Assert.Single(EngineObject.FindObjectsOfType<Canvas>(), c => c.gameObject.name == "Canvas");
        Assert.Equal(0f, RootCanvas().transform.GetChild(0).localPosition.x, 3);
    }

    [Theory]
    [InlineData(2, ScreenTransitionDirection.Left, 1)]  // to a higher index: from the right, whatever was asked
    [InlineData(0, ScreenTransitionDirection.Right, -1)] // to a lower index: from the left
    public void ByBuildIndexTheDirectionFollowsTheIndex(int target, ScreenTransitionDirection asked, int side)
    {
        // Each row asks for the side opposite to the expected one, so the test fails if the asked
        // direction wins over the index.
        _loader.MoveToSceneInternal(target, 0.5f, ScreenTransition.Slide, null, asked);
        float x = 0;
        // Stops at the first frame in which the target scene is active. The x that counts is read
        // one step later, while the 0.5 s slide is still under way, so its sign tells the side the
        // screen comes from.
        _host.RunUntil(() => { var s = SceneManager.GetActiveScene(); if (s.buildIndex == target) { x = RootCanvas().transform.GetChild(0).localPosition.x; return true; } return false; });
        _host.Step();
        x = RootCanvas().transform.GetChild(0).localPosition.x;
        Assert.Equal(side, Math.Sign(x));
    }

    [Fact]
    public void WithoutTransitionTheNewCanvasKeepsItsOrder_AndProgressStartsAtZero()
    {
        Assert.Equal(0f, _loader.Progress);
        _loader.MoveToScene(2, 0f, ScreenTransition.None);
        _host.RunUntil(() => !_loader.IsLoadingScreen, 10);
        Assert.Equal("C", SceneManager.GetActiveScene().name);
        Assert.Equal(7, RootCanvas().sortingOrder);
    }

    [Theory]
    [InlineData(ScreenTransition.Slide, true)]
    [InlineData(ScreenTransition.None, false)]
    public void TheCallbacksGetTheCallersObject_StartAsTheSlideBeginsAndEndAsTheSwitchEnds(ScreenTransition transition, bool slides)
    {
        // Each entry holds the argument, scene and state at the moment of the call, so comparing
        // one list checks order, timing and the object passed.
        var calls = new List<string>();
        object parcel = new();
        string What(object? o) => o == parcel ? "parcel" : o == null ? "null" : "other";
        ScreenLoader.OnStartLoadingScreenCallback += o =>
            calls.Add($"start {What(o)} {SceneManager.GetActiveScene().name} x={RootCanvas().transform.GetChild(0).localPosition.x:0}");
        ScreenLoader.OnEndLoadingScreenCallback += o =>
            calls.Add($"end {What(o)} {SceneManager.GetActiveScene().name} loading={_loader.IsLoadingScreen}");

        _loader.MoveToScene("A", ScreenTransitionDirection.Right, 0.5f, transition, parcel);
        Assert.Empty(calls); // nothing before the scene has loaded
        Assert.True(_host.RunUntil(() => !_loader.IsLoadingScreen, 120));
        // The slide is over, but the width still gives the expected start position. Both sides are
        // rounded to whole units as text, which hides float noise.
        float width = RootCanvas().transform.GetChild(0).GetComponent<RectTransform>()!.rect.width;
        var expected = new List<string>();
        if (slides) expected.Add($"start parcel A x={width:0}"); // the new screen waits at the right edge
        // The end callback runs while IsLoadingScreen is still true, so a handler that asks for
        // another scene at that point meets a switch in progress.
        expected.Add("end parcel A loading=True");
        Assert.Equal(expected, calls);

        // the object was handed on once: the next switch without one passes none
        calls.Clear();
        _loader.MoveToScene("C", ScreenTransitionDirection.Left, 0.5f, transition);
        Assert.True(_host.RunUntil(() => !_loader.IsLoadingScreen, 120));
        // Only the last entry is compared, because with a slide a start entry comes before it.
        Assert.Equal("end null C loading=True", calls.Last());
    }

    [Fact]
    public void UnknownScenesAndScenesWithoutACanvasNeverLeaveTheSwitchRunning()
    {
        _loader.MoveToScene("Nowhere", ScreenTransitionDirection.Right, 0.5f, ScreenTransition.Slide);
        // The flag is already false without a step: an unknown name is refused within the call.
        Assert.False(_loader.IsLoadingScreen);
        Assert.Contains(_host.Log.Errors, e => e.Contains("Nowhere"));
        // Bare can be loaded, so this switch does start and has to end itself once no canvas is
        // found.
        _loader.MoveToScene("Bare", ScreenTransitionDirection.Right, 0.5f, ScreenTransition.Slide);
        Assert.True(_host.RunUntil(() => !_loader.IsLoadingScreen, 30));
        Assert.Contains(_host.Log.Errors, e => e.Contains("Bare"));
        _loader.MoveToScene("Bare", ScreenTransitionDirection.Right, 0.5f, ScreenTransition.Slide);
        Assert.False(_loader.IsLoadingScreen); // no root canvas here: nothing happens
    }
}

public sealed class SplashTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SplashTests()
    {
        SceneManager.SetBuildList(new[] { "Start", "CompanySplash", "Home" });
        CoreScenes.Register();
        // Home comes after CompanySplash in the build list and is where the tests expect the
        // splash to lead.
        SceneManager.RegisterBuilder("Home", _ => UIKit.SceneCanvas());
        var sound = new GameObject("sound");
        sound.AddComponent<Engine.Audio.AudioSource>();
        sound.AddComponent<SoundManager>();
        new GameObject("loader").AddComponent<ScreenLoader>();
        CompanySplashManager.DoThisInsteadOfLoadingNextScene = null;
    }

    public void Dispose() { CompanySplashManager.DoThisInsteadOfLoadingNextScene = null; _host.Dispose(); }

    private void OpenSplash() { SceneManager.LoadScene("CompanySplash"); _host.Step(); }

    /// <summary>
    /// Searched anew on each use. Once the splash scene is left nothing is found, so use it only
    /// while that scene is open.
    /// </summary>
    private CompanySplashManager Splash => EngineObject.FindObjectOfType<CompanySplashManager>()!;

    [Fact]
    public void FirstStartIgnoresTaps_CountsOnceAfterSixSeconds_AndMovesOn()
    {
        OpenSplash();
        // The launch key does not exist yet, which makes this a first start: the tap must have no
        // effect, and the splash is still showing 5.8 s later.
        Splash.MoveToTheNextScreen();
        _host.RunSeconds(5.8);
        Assert.Equal("CompanySplash", SceneManager.GetActiveScene().name);
        // The launch is counted at the end of the splash, not at its beginning: no key at 5.8 s,
        // the value 1 at 6.3 s.
        Assert.False(PlayerPrefs.HasKey(Constants.PreferenceKeys.APP_LAUNCH));
        _host.RunSeconds(0.5);
        Assert.Equal(1, PlayerPrefs.GetInt(Constants.PreferenceKeys.APP_LAUNCH));
        _host.Step(3);
        Assert.Equal("Home", SceneManager.GetActiveScene().name);
        // The cast relies on the headless host using a NullAudioDevice, which keeps the clips in
        // the order they were started.
        var played = ((Engine.Audio.NullAudioDevice)Engine.Audio.AudioDevice.Current).Played.Select(p => p.Clip).ToList();
        Assert.Equal(new[] { "01_Cubes", "02_Meow", "02_LogoMusic", "03_Blink", "04_Leap", "05_KittenPeeks", "06_LogoBells", "KELVO_Voice_8" }, played);
    }

    [Fact]
    public void ATapSkipsOnceTheSplashHasPlayedBefore_WithoutCounting()
    {
        // A stored launch count turns this into a repeat start, in which taps are obeyed.
        PlayerPrefs.SetInt(Constants.PreferenceKeys.APP_LAUNCH, 1);
        OpenSplash();
        _host.RunSeconds(1);
        Splash.MoveToTheNextScreen();
        _host.Step(3);
        Assert.Equal("Home", SceneManager.GetActiveScene().name);
        Assert.Equal(1, PlayerPrefs.GetInt(Constants.PreferenceKeys.APP_LAUNCH));
        // The last clip of a full run is in the list although the splash was cut short after one
        // second.
        Assert.Contains("KELVO_Voice_8", ((Engine.Audio.NullAudioDevice)Engine.Audio.AudioDevice.Current).Played.Select(p => p.Clip));
    }

    [Fact]
    public void TheHookReplacesTheMoveOnce()
    {
        PlayerPrefs.SetInt(Constants.PreferenceKeys.APP_LAUNCH, 1);
        int ran = 0;
        CompanySplashManager.DoThisInsteadOfLoadingNextScene = () => ran++;
        OpenSplash();
        Splash.MoveToTheNextScreen();
        _host.Step(3);
        Assert.Equal(1, ran);
        Assert.Equal("CompanySplash", SceneManager.GetActiveScene().name);
        // The hook was used up by the first tap, so the second makes the normal move and ran stays
        // at 1.
        Splash.MoveToTheNextScreen();
        _host.Step(3);
        Assert.Equal("Home", SceneManager.GetActiveScene().name);
    }
}
