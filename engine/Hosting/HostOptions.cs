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
