using Engine.Graphics;

namespace Engine.Hosting;

/// <summary>
/// What every host does around the engine, whatever it draws into. Making one starts the engine
/// afresh from the options; <see cref="StartEngine"/> then installs the engine's services and the
/// host's renderer (<see cref="IRenderer"/>), whose replay of the frame's list runs in the Draw phase
/// and which answers the screen reads. Disposing stops it all in one order for every host: the
/// renderer, then the host's devices (<see cref="CloseDevices"/>), then every piece of engine state
/// reset and the services shut down.
/// </summary>
public abstract class EngineHost : IDisposable
{
    private IRenderer _renderer = new NullRenderer();
    private readonly ScreenCapture.FrameBlockReader _reader;
    private bool _disposed;

    public HostOptions Options { get; }

    /// <summary>Starts the engine afresh with <paramref name="persistentDataPath"/> as the app's data folder.</summary>
    protected EngineHost(HostOptions options, string persistentDataPath)
    {
        Options = options;
        _reader = (block, destination) => _renderer.ReadFrame(block, destination);
        Options.ResetEngine(persistentDataPath);
        if (Options.Clock != null) Engine.Clock.Source = Options.Clock;
    }

    /// <summary>Installs the engine's services, then <paramref name="renderer"/> (the host disposes it).</summary>
    protected void StartEngine(IRenderer renderer)
    {
        EngineServices.Install(Application.persistentDataPath);
        _renderer = renderer;
        InstallRenderer();
    }

    /// <summary>Hooks the renderer into the frame: again after a runtime reset, which clears the frame's systems.</summary>
    public void InstallRenderer()
    {
        Runtime.AddSystem(FramePhase.Draw, () => _renderer.Draw(DrawList.Current), DrawOrder.Replay);
        ScreenCapture.FrameReader = _reader;
        _renderer.Install();
    }

    public int FrameCount => Time.frameCount;

    /// <summary>Runs frames, each a whole frame of this host (for the desktop: drawn and shown).</summary>
    public abstract void Step(int frames = 1);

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

    /// <summary>Runs frames, letting real time pass too, until the condition holds (network work, waits in real seconds).</summary>
    public bool RunUntilReal(Func<bool> condition, TimeSpan timeout)
    {
#pragma warning disable RS0030 // the host waits in real time for work outside the game (sockets, real seconds), between frames
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (condition()) return true;
            Step();
            Thread.Sleep(1);
        }
#pragma warning restore RS0030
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

    /// <summary>
    /// The app quits the way a phone's app ends: it goes to the background first (pause, then focus
    /// loss), so what the game stores on the way out (the play time, say) counts up to this moment;
    /// then its quit handlers run and the services stop (saving what they hold).
    /// </summary>
    public void Quit()
    {
        Runtime.NotifyPause(true);
        Runtime.NotifyFocus(false);
        Runtime.DeliverPlatformNotices();
        Runtime.NotifyQuit();
        EngineServices.Shutdown();
    }

    // ---- the end ---------------------------------------------------------------------------------

    /// <summary>Closes what the host opened besides the renderer (window, sound); the renderer is gone already.</summary>
    protected virtual void CloseDevices() { }

    /// <summary>Gives back what the host kept once the engine is reset (temporary folders).</summary>
    protected virtual void Release() { }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _renderer.Dispose();
        if (ScreenCapture.FrameReader == _reader) ScreenCapture.FrameReader = null;
        _renderer = new NullRenderer();
        CloseDevices();
        Runtime.ResetAll();
        Resources.Reset();
        if (Options.ResourcesPath != null) Resources.ResetRoot();
        EngineServices.Shutdown();
        Debug.SetSinks(new ConsoleLogSink());
        Engine.Clock.Reset();
        Release();
        GC.SuppressFinalize(this);
    }
}
