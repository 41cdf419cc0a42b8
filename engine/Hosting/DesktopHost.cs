using System.Diagnostics;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Runs the engine in a real window through Raylib: the mouse is the finger, Escape is the back key,
/// minimising pauses the app and losing the window's focus reports a focus loss. Every frame is drawn
/// into an off-screen target first, so the end-of-frame routines can read the screen.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public HostOptions Options { get; }
    private RenderTexture2D _target;
    private bool _targetMade;
    private bool _open;
    private bool _minimised;
    private bool _focused = true;

    /// <summary>The renderer draws the frame into the current target (set by the UI backend).</summary>
    public static Action? DrawFrame { get; set; }
    /// <summary>Called once the window exists (GPU resources can be made then).</summary>
    public static Action? WindowOpened { get; set; }
    /// <summary>Called before the window closes.</summary>
    public static Action? WindowClosing { get; set; }

    /// <summary>True while a desktop window is open (the renderer checks this before touching the GPU).</summary>
    public static bool IsOpen { get; private set; }

    /// <summary>Stops after this many frames (0 = run until the window closes); tests use it.</summary>
    public int MaxFrames { get; set; }

    /// <summary>Called at the end of every frame, after presenting; scripted runs drive input here.</summary>
    public Action<int>? AfterFrame { get; set; }

    public DesktopHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Runtime.ResetAll();
        Resources.Reset();
        if (Options.ResourcesPath != null) Resources.Root = Options.ResourcesPath;
        Screen.width = Options.ScreenWidth;
        Screen.height = Options.ScreenHeight;
        Screen.dpi = Options.Dpi;
        Application.platform = Options.Platform;
        Application.systemLanguage = Options.SystemLanguage;
        string data = Options.PersistentDataPath ?? System.IO.Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), Application.productName);
        Directory.CreateDirectory(data);
        Application.persistentDataPath = data;
        if (Options.Clock != null) Engine.Clock.Source = Options.Clock;
        EngineRandom.InitState(Environment.TickCount);
    }

    /// <summary>Opens the window and installs the engine's services.</summary>
    public void Open(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Options.ScreenWidth, Options.ScreenHeight, title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.InitAudioDevice();
        _open = true;
        IsOpen = true;
        MakeTarget();
        EngineServices.Install(Application.persistentDataPath);
        WindowOpened?.Invoke();
    }

    private void MakeTarget()
    {
        if (_targetMade) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(Screen.width, Screen.height);
        _targetMade = true;
    }

    /// <summary>The off-screen target every frame is drawn into.</summary>
    public RenderTexture2D Target => _target;

    /// <summary>Runs frames until the window closes, the app quits or <see cref="MaxFrames"/> is reached.</summary>
    public void Run()
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int frames = 0;
        while (_open)
        {
            if (Raylib.WindowShouldClose() || Application.QuitRequested) break;
            PollWindow();
            double now = clock.Elapsed.TotalSeconds;
            double dt = now - last;
            last = now;

            if (_minimised) { Raylib.PollInputEvents(); Thread.Sleep(30); continue; }
            FeedInput();

            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Runtime.Frame(dt, dt);
            Raylib.EndTextureMode();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // render textures are stored upside down; draw with a negative height to flip
            var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
            var dst = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.DrawTexturePro(_target.Texture, src, dst, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndDrawing();

            frames++;
            AfterFrame?.Invoke(frames);
            if (MaxFrames > 0 && frames >= MaxFrames) break;
            int fps = Application.targetFrameRate;
            if (fps > 0)
            {
                double budget = 1.0 / fps, spent = clock.Elapsed.TotalSeconds - now;
                if (spent < budget) Thread.Sleep(TimeSpan.FromSeconds(budget - spent));
            }
        }
        Runtime.NotifyQuit();
        EngineServices.Shutdown();
    }

    private void PollWindow()
    {
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            Runtime.NotifyPause(minimised);
        }
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            Runtime.NotifyFocus(focused);
        }
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0 && (w != Screen.width || h != Screen.height))
        {
            Screen.width = w;
            Screen.height = h;
            MakeTarget();
        }
    }

    private static void FeedInput()
    {
        var m = Raylib.GetMousePosition();
        Input.FeedPointerPosition(new Vector2(m.X, Screen.height - m.Y));
        Input.FeedPointerButton(Raylib.IsMouseButtonDown(MouseButton.Left));
        Input.FeedKey(KeyCode.Escape, Raylib.IsKeyDown(KeyboardKey.Escape));
    }

    public void Dispose()
    {
        if (!_open) return;
        WindowClosing?.Invoke();
        if (_targetMade) Raylib.UnloadRenderTexture(_target);
        Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        _open = false;
        IsOpen = false;
        Runtime.ResetAll();
    }
}
