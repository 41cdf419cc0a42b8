using System.Diagnostics;
using Engine.Audio;
using Engine.Graphics;
using Engine.Hosting;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs the engine in a real window through Raylib: the mouse is the finger, Escape is the back key,
/// minimising pauses the app and losing the window's focus reports a focus loss. Frames are drawn
/// straight into the window's back buffer by the <see cref="RaylibRenderer"/>, which reads the screen
/// back only when asked to. Disposing it closes the window and resets every piece of engine state.
/// </summary>
// the host paces frames in real time: with the headless host, the one source of the engine's time
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "the host is the engine's real-time source")]
public sealed class DesktopHost : EngineHost
{
    private bool _open;
    private bool _minimised;
    private bool _focused = true;

    /// <summary>Stops after this many frames (0 = run until the window closes); tests use it.</summary>
    public int MaxFrames { get; set; }

    /// <summary>Called at the end of every frame, after presenting; scripted runs drive input here.</summary>
    public Action<int>? AfterFrame { get; set; }

    /// <summary>
    /// Whether the window's mouse and keys feed <see cref="Input"/> (on by default). Scripted runs turn
    /// it off and feed <see cref="Input"/> themselves, so the real pointer does not overwrite theirs.
    /// </summary>
    public bool UseWindowInput { get; set; } = true;

    /// <summary>
    /// Whether every frame advances the game by the options' fixed frame time instead of the time the
    /// frame really took, so a run of N frames is the same N steps of game time on a slow machine as on
    /// a fast one (scripted runs and their screenshots).
    /// </summary>
    public bool FixedStep { get; set; }

    /// <summary>
    /// The smallest window the player can make, as its long and its short side, either way up (set before
    /// <see cref="Open"/>); null leaves every size free. A window opened or dragged smaller grows to it.
    /// </summary>
    public (int LongSide, int ShortSide)? MinimumSize { get; set; }

    /// <summary>The size, grown where needed so that its long side and its short side reach the minimum; the way up is kept.</summary>
    public static (int Width, int Height) AtLeast(int width, int height, (int LongSide, int ShortSide) minimum)
    {
        bool upright = height > width;
        int longSide = Math.Max(upright ? height : width, minimum.LongSide);
        int shortSide = Math.Max(upright ? width : height, minimum.ShortSide);
        return upright ? (shortSide, longSide) : (longSide, shortSide);
    }

    /// <summary>Whether presenting waits for the display's refresh (set before <see cref="Open"/>; benchmarks turn it off).</summary>
    public bool VSync { get; set; } = true;

    /// <summary>The renderer of the open window (null before <see cref="Open"/>).</summary>
    public RaylibRenderer? Renderer { get; private set; }

    /// <summary>The sound device of the open window; null where the machine has no sound output.</summary>
    public RaylibAudioDevice? Audio { get; private set; }

    /// <summary>Frames run so far by <see cref="Run"/> and <see cref="Step"/>.</summary>
    public int FramesRun { get; private set; }

    private readonly Stopwatch _clock = new();
    private double _last;

    public DesktopHost(HostOptions? options = null) : base(options ??= new HostOptions(), options.PersistentDataPath ?? System.IO.Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), options.ProductName))
    {
        EngineRandom.InitState(Environment.TickCount);
    }

    /// <summary>Opens the window and installs the engine's services.</summary>
    public void Open(string title)
    {
        StartupTimeline.Mark("opening the window");
        KeepNativeHeapAcrossFrames();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // what needs no window is made while the window opens: the sound device, the font catalogue the
        // renderer draws with (its folders scanned once), and where the window library's functions lie
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? soundFailed = null;
        var sound = new Thread(() =>
        {
            try { Raylib.InitAudioDevice(); }
            catch (Exception e) { soundFailed = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); } // Open throws it, as it did opening the device itself
        })
        { IsBackground = true, Name = "opening the sound device" };
        sound.Start();
        string resources = Resources.Root;
        _ = Task.Run(() => FontCatalog.WithMachineFonts(resources));
        var functions = Task.Run(WindowEvents.FindFunctions);
        // no multisampling: every quad lands on whole pixels or is smoothed by its own texture filter
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (VSync ? ConfigFlags.VSyncHint : 0));
        if (MinimumSize is { } minimum)
        {
            (Options.ScreenWidth, Options.ScreenHeight) = AtLeast(Options.ScreenWidth, Options.ScreenHeight, minimum);
            (Screen.width, Screen.height) = (Options.ScreenWidth, Options.ScreenHeight);
        }
        Raylib.InitWindow(Options.ScreenWidth, Options.ScreenHeight, title);
        StartupTimeline.Mark("window open");
        // the window manager stops a drag at the short side; a long side dragged short grows back (PollWindow)
        if (MinimumSize is { } limit) Raylib.SetWindowMinSize(limit.ShortSide, limit.ShortSide);
        Raylib.SetExitKey(KeyboardKey.Null);
        // every press and release as it came, not the state a frame ends with
        if (!WindowEvents.Attach(functions.GetAwaiter().GetResult(), out string why)) Debug.LogWarning("DesktopHost: the window's input is read once a frame (" + why + "): a click shorter than a frame may be missed");
        sound.Join();
        soundFailed?.Throw();
        StartupTimeline.Mark("sound device open");
        _open = true;
        Renderer = new RaylibRenderer();
        StartEngine(Renderer);
        StartupTimeline.Mark("engine services and renderer installed");
        if (Raylib.IsAudioDeviceReady())
        {
            Audio = new RaylibAudioDevice();
            AudioDevice.Current = Audio;
        }
        SceneManager.sceneLoaded += OnSceneLoaded;
        _clock.Restart();
        _last = 0;
    }

    // a scene that replaces the others leaves their art behind: collect it in the background; half a
    // second later, once the new scene's first frames have uploaded its art (letting go of the CPU
    // pixels that can be decoded again), collect again; a second later, once the old GPU textures are
    // freed too, hand the C heap's free memory back
    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (StartupTimeline.IsOn) StartupTimeline.Mark(FramesRun == 0 ? $"scene {scene.name} built" : $"scene {scene.name} built (frame {FramesRun})");
        if (mode != LoadSceneMode.Single) return;
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        _collectAt = FramesRun + 30;
        _trimAt = FramesRun + 90;
    }

    private int _collectAt = -1, _trimAt = -1;
    private static bool s_trimMissing;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    private const int MallocTrimThreshold = -1; // M_TRIM_THRESHOLD

    // the GL driver frees and takes back the same few megabytes every frame; with glibc's default
    // threshold each round trip shrinks and regrows the heap (brk) on the main thread
    private static void KeepNativeHeapAcrossFrames()
    {
        if (!OperatingSystem.IsLinux() || s_trimMissing) return;
        try { MallOpt(MallocTrimThreshold, 64 << 20); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_trimMissing = true; } // not glibc
    }

    private static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux() || s_trimMissing) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_trimMissing = true; } // not glibc
    }

    /// <summary>Runs frames until the window closes, the app quits or <see cref="MaxFrames"/> is reached.</summary>
    public void Run()
    {
        while (_open)
        {
            if (Raylib.WindowShouldClose() || Application.QuitRequested) break;
            double started = _clock.Elapsed.TotalSeconds;
            if (!Frame()) continue;
            AfterFrame?.Invoke(FramesRun);
            if (MaxFrames > 0 && FramesRun >= MaxFrames) break;
            int fps = Application.targetFrameRate;
            if (fps > 0)
            {
                double budget = 1.0 / fps, spent = _clock.Elapsed.TotalSeconds - started;
                if (spent < budget) Thread.Sleep(TimeSpan.FromSeconds(budget - spent));
            }
        }
        Quit();
    }

    /// <summary>Runs frames one after another, as fast as they go (tests and benchmarks drive the window with it).</summary>
    public override void Step(int frames = 1)
    {
        for (int i = 0; i < frames && _open; i++)
        {
            if (!Frame()) Thread.Sleep(1);
        }
    }

    /// <summary>One frame: window events, input, the engine frame into the back buffer, and the buffer shown. False while minimised.</summary>
    private bool Frame()
    {
        if (!_open) return false;
        PollWindow();
        double now = _clock.Elapsed.TotalSeconds;
        double dt = FixedStep ? Options.FrameTime : now - _last;
        _last = now;

        if (_minimised) { Raylib.PollInputEvents(); Thread.Sleep(30); return false; }
        if (UseWindowInput) FeedInput();
        else WindowEvents.Drain(static _ => { });

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Runtime.Frame(dt, dt);
        if (FramesRun == 0) StartupTimeline.Mark("first frame run and drawn");
        Rlgl.DrawRenderBatchActive();
        Renderer?.Presenting();
        Raylib.EndDrawing();
        if (FramesRun == 0) StartupTimeline.Mark("first frame shown");

        Audio?.Update();
        FramesRun++;
        if (FramesRun == _collectAt) GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        if (FramesRun == _trimAt) TrimNativeHeap();
        // what the game stored this second reaches the disk without a write every frame
        if (FramesRun % 60 == 0) PlayerPrefs.Flush();
        return true;
    }

    private void PollWindow()
    {
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            Runtime.NotifyPause(minimised);
            if (minimised) PlayerPrefs.Save(); // the app may be closed while it is away
        }
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            Runtime.NotifyFocus(focused);
        }
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0 && MinimumSize is { } minimum && AtLeast(w, h, minimum) is var (mw, mh) && (mw, mh) != (w, h))
        {
            Raylib.SetWindowSize(mw, mh);
            (w, h) = (mw, mh);
        }
        if (w > 0 && h > 0 && (w != Screen.width || h != Screen.height))
        {
            Screen.width = w;
            Screen.height = h;
        }
    }

    private bool _shift;

    /// <summary>
    /// The window's input since the last frame, in order, into <see cref="Input"/>: the pointer's moves,
    /// the left button, Escape and the wheel (with shift held, the wheel turns sideways, down to the right).
    /// Without the window's events, the state the last frame ended with.
    /// </summary>
    private void FeedInput()
    {
        if (WindowEvents.Attached)
        {
            WindowEvents.Drain(TakeChange);
            return;
        }
        var m = Raylib.GetMousePosition();
        Input.FeedPointerPosition(new Vector2(m.X, Screen.height - m.Y));
        Input.FeedPointerButton(Raylib.IsMouseButtonDown(MouseButton.Left));
        Input.FeedKey(KeyCode.Escape, Raylib.IsKeyDown(KeyboardKey.Escape));
        var wheel = Raylib.GetMouseWheelMoveV();
        FeedWheel(wheel.X, wheel.Y, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
    }

    private void TakeChange(WindowEvents.Change c)
    {
        switch (c.Kind)
        {
            case WindowEvents.Kind.Move:
                Input.FeedPointerPosition(new Vector2((float)c.X, Screen.height - (float)c.Y));
                break;
            case WindowEvents.Kind.Button when c.Code == (int)MouseButton.Left:
                Input.FeedPointerButton(c.Pressed);
                break;
            case WindowEvents.Kind.Key when c.Code == (int)KeyboardKey.Escape:
                Input.FeedKey(KeyCode.Escape, c.Pressed);
                break;
            case WindowEvents.Kind.Key when c.Code is (int)KeyboardKey.LeftShift or (int)KeyboardKey.RightShift:
                _shift = c.Pressed;
                break;
            case WindowEvents.Kind.Scroll:
                FeedWheel(c.X, c.Y, _shift);
                break;
        }
    }

    // the window library's wheel: y up positive, x left positive; the engine's: x right positive
    private static void FeedWheel(double x, double y, bool shift)
    {
        var steps = new Vector2(-(float)x, (float)y);
        if (shift && steps.y != 0) steps = new Vector2(steps.x - steps.y, 0);
        if (steps != Vector2.zero) Input.FeedScroll(steps);
    }

    protected override void CloseDevices()
    {
        if (!_open) return;
        Renderer = null; // disposed by the base already
        if (Audio != null)
        {
            if (ReferenceEquals(AudioDevice.Current, Audio)) AudioDevice.Current = new NullAudioDevice();
            Audio.Dispose();
            Audio = null;
        }
        Raylib.CloseAudioDevice();
        WindowEvents.Detach();
        Raylib.CloseWindow();
        _open = false;
        StartupTimeline.Mark("window closed");
    }
}
