namespace Engine.Hosting;

/// <summary>
/// Runs the engine without a window or audio device: fixed frame time, a settable clock, scripted
/// pointer and keys, simulated pause, focus, low memory and quit, seeded randomness and a log that
/// tests can read. It draws nothing (<see cref="NullRenderer"/>): the screen reads as opaque black.
/// Disposing it resets every piece of engine state.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    private readonly string? _folder;
    public CapturingLogSink Log { get; } = new();

    public HeadlessHost(HostOptions? options = null) : this(options ?? new HostOptions(), NewFolder(options)) { }

    private HeadlessHost(HostOptions options, string? folder)
        // a folder of the host's own holds the data folder, so that siblings of it (the editor's shared
        // folder) go when the host does
        : base(options, options.PersistentDataPath ?? System.IO.Path.Combine(folder!, "data"))
    {
        _folder = folder;
        Resources.KeepDecodedImages = true;
        Debug.SetSinks(Options.EchoLog ? new ILogSink[] { Log, new ConsoleLogSink() } : new ILogSink[] { Log });
        if (Options.Clock == null) Engine.Clock.Source = new ManualClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        EngineRandom.InitState(Options.RandomSeed);
        StartEngine(new NullRenderer());
        // a headless host never reaches the real platform: links, store review and gallery are fakes
        Engine.Platform.NativePlatform.UseFakes();
    }

    private static string? NewFolder(HostOptions? options)
    {
        if (options?.PersistentDataPath != null) return null;
        var p = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "salon-host-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(p);
        return p;
    }

    /// <summary>Runs frames with the fixed step.</summary>
    public override void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (Engine.Clock.Source is ManualClock mc) mc.Advance(TimeSpan.FromSeconds(Options.FrameTime));
            Runtime.Frame(Options.FrameTime, Options.FrameTime);
        }
    }

    /// <summary>Runs frames for the given seconds of frame time.</summary>
    public void RunSeconds(double seconds) => Step((int)Math.Ceiling(seconds / Options.FrameTime - 1e-9));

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

    protected override void Release()
    {
        if (_folder == null) return;
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
