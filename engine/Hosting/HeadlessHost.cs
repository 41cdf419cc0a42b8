namespace Engine.Hosting;

/// <summary>Settings shared by the hosts.</summary>
public sealed class HostOptions
{
    /// <summary>Fixed frame step of the headless host, in seconds.</summary>
    public double FrameTime { get; set; } = 1.0 / 60.0;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float Dpi { get; set; } = 96f;
    public string? ResourcesPath { get; set; }
    /// <summary>The app's persistent data folder; a fresh temporary folder when null.</summary>
    public string? PersistentDataPath { get; set; }
    public int RandomSeed { get; set; } = 12345;
    /// <summary>The device clock; the headless host moves a manual clock along with its frames.</summary>
    public IClockSource? Clock { get; set; }
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Android;
    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;
    /// <summary>The product's display name (window title, gallery album, dialogs).</summary>
    public string ProductName { get; set; } = "Game";
    /// <summary>Send log lines to the console too.</summary>
    public bool EchoLog { get; set; }

    /// <summary>
    /// Starts the engine afresh for a host: every piece of runtime state reset, the resources folder,
    /// the screen, the app's identity and its persistent data folder (created) set from these options.
    /// </summary>
    public void ResetEngine(string persistentDataPath)
    {
        Runtime.ResetAll();
        Resources.Reset();
        if (ResourcesPath != null) Resources.Root = ResourcesPath;
        Screen.width = ScreenWidth;
        Screen.height = ScreenHeight;
        Screen.dpi = Dpi;
        Application.platform = Platform;
        Application.systemLanguage = SystemLanguage;
        Application.productName = ProductName;
        Directory.CreateDirectory(persistentDataPath);
        Application.persistentDataPath = persistentDataPath;
    }
}

/// <summary>
/// Runs the engine without a window or audio device: fixed frame time, a settable clock, scripted
/// pointer and keys, simulated pause, focus, low memory and quit, seeded randomness and a log that
/// tests can read. Disposing it resets every piece of engine state.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<string> _tempFolders = new();
    public HostOptions Options { get; }
    public CapturingLogSink Log { get; } = new();

    public HeadlessHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        // a folder of the host's own holds the data folder, so that siblings of it (the editor's shared
        // folder) go when the host does
        string data = Options.PersistentDataPath ?? System.IO.Path.Combine(NewTempFolder("host"), "data");
        Options.ResetEngine(data);
        Resources.KeepDecodedImages = true;
        Debug.SetSinks(Options.EchoLog ? new ILogSink[] { Log, new ConsoleLogSink() } : new ILogSink[] { Log });
        Engine.Clock.Source = Options.Clock ?? new ManualClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        EngineRandom.InitState(Options.RandomSeed);
        EngineServices.Install(data);
        // a headless host never reaches the real platform: links, store review and gallery are fakes
        Engine.Platform.NativePlatform.UseFakes();
    }

    private string NewTempFolder(string tag)
    {
        var p = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "salon-" + tag + "-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(p);
        _tempFolders.Add(p);
        return p;
    }

    public int FrameCount => Time.frameCount;

    /// <summary>Runs frames with the fixed step.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (Engine.Clock.Source is ManualClock mc) mc.Advance(TimeSpan.FromSeconds(Options.FrameTime));
            Runtime.Frame(Options.FrameTime, Options.FrameTime);
        }
    }

    /// <summary>Runs frames until the condition holds; false when it didn't within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames for the given seconds of frame time.</summary>
    public void RunSeconds(double seconds) => Step((int)Math.Ceiling(seconds / Options.FrameTime - 1e-9));

    /// <summary>Runs frames, letting real time pass too, until the condition holds (network work).</summary>
    public bool RunUntilReal(Func<bool> condition, TimeSpan timeout)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (condition()) return true;
            Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    // ---- scripted input ------------------------------------------------------------------------

    public void PointerMove(Vector2 screen) => Input.FeedPointerPosition(screen);
    public void PointerDown(Vector2 screen) { Input.FeedPointerPosition(screen); Input.FeedPointerButton(true); }
    public void PointerUp(Vector2 screen) { Input.FeedPointerPosition(screen); Input.FeedPointerButton(false); }

    /// <summary>A tap: press in one frame, release in the next.</summary>
    public void Click(Vector2 screen)
    {
        PointerDown(screen); Step();
        PointerUp(screen); Step();
    }

    /// <summary>Press, move in steps (one frame each), release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        PointerDown(from); Step();
        for (int i = 1; i <= steps; i++) { PointerMove(Vector2.Lerp(from, to, i / (float)steps)); Step(); }
        PointerUp(to); Step();
    }

    public void PressKey(KeyCode key) { Input.FeedKey(key, true); Step(); Input.FeedKey(key, false); Step(); }

    // ---- platform notices ----------------------------------------------------------------------

    /// <summary>The screen takes a new size, as a window resized or turned does; the next frame re-lays the game for it.</summary>
    public void Resize(int width, int height)
    {
        Screen.width = width;
        Screen.height = height;
    }

    public void Pause(bool paused) => Runtime.NotifyPause(paused);
    public void Focus(bool focused) => Runtime.NotifyFocus(focused);
    public void LowMemory() => Runtime.NotifyLowMemory();
    public void Quit() { Runtime.NotifyQuit(); EngineServices.Shutdown(); }

    public void Dispose()
    {
        Runtime.ResetAll();
        Resources.Reset();
        if (Options.ResourcesPath != null) Resources.ResetRoot();
        EngineServices.Shutdown();
        Debug.SetSinks(new ConsoleLogSink());
        Engine.Clock.Reset();
        foreach (var f in _tempFolders)
        {
            try { Directory.Delete(f, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
