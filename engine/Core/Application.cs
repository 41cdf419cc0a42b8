namespace Engine;

/// <summary>The platform's system-language numbering.</summary>
public enum SystemLanguage
{
    Afrikaans = 0, Arabic = 1, Basque = 2, Belarusian = 3, Bulgarian = 4, Catalan = 5, Chinese = 6, Czech = 7,
    Danish = 8, Dutch = 9, English = 10, Estonian = 11, Faroese = 12, Finnish = 13, French = 14, German = 15,
    Greek = 16, Hebrew = 17, Hungarian = 18, Icelandic = 19, Indonesian = 20, Italian = 21, Japanese = 22,
    Korean = 23, Latvian = 24, Lithuanian = 25, Norwegian = 26, Polish = 27, Portuguese = 28, Romanian = 29,
    Russian = 30, SerboCroatian = 31, Slovak = 32, Slovenian = 33, Spanish = 34, Swedish = 35, Thai = 36,
    Turkish = 37, Ukrainian = 38, Vietnamese = 39, ChineseSimplified = 40, ChineseTraditional = 41, Unknown = 42,
}

public enum RuntimePlatform { Android, IPhonePlayer, Editor }

/// <summary>The app and the device.</summary>
public static class Application
{
    public static int targetFrameRate { get; set; } = -1;
    /// <summary>The product's display name; the host sets it from its options.</summary>
    public static string productName { get; set; } = "";
    public static string companyName { get; set; } = "";
    public static string version { get; set; } = "1.0.0";
    public static string identifier { get; set; } = "";
    public static string persistentDataPath { get; set; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "salon-data");
    public static RuntimePlatform platform { get; set; } = RuntimePlatform.Android;
    public static bool isEditor => platform == RuntimePlatform.Editor;
    public static bool isPlaying { get; internal set; }
    public static bool isFocused { get; internal set; } = true;
    public static bool isPaused { get; internal set; }
    public static bool isQuitting { get; internal set; }
    public static bool runInBackground { get; set; }

    /// <summary>The device's language (the host sets it from the system locale).</summary>
    public static SystemLanguage systemLanguage { get; set; } = SystemLanguage.English;

    /// <summary>The device's culture name, e.g. "en-US".</summary>
    public static string cultureName { get; set; } = System.Globalization.CultureInfo.CurrentCulture.Name;

    public static event Action? lowMemory;
    public static event Action? quitting;
    public static event Action<bool>? focusChanged;

    /// <summary>Asks the host to quit at the end of the frame.</summary>
    public static void Quit() => QuitRequested = true;
    public static bool QuitRequested { get; internal set; }

    /// <summary>Opens a link; the host decides how (the desktop opens only http and https in a browser).</summary>
    public static void OpenURL(string url) => UrlOpener?.Invoke(url);
    public static Func<string, bool>? UrlOpenerWithResult { get; set; }
    public static Action<string>? UrlOpener { get; set; }

    internal static void RaiseLowMemory() => lowMemory?.Invoke();
    internal static void RaiseQuitting() => quitting?.Invoke();
    internal static void RaiseFocusChanged(bool f) => focusChanged?.Invoke(f);

    internal static void ResetEvents() { lowMemory = null; quitting = null; focusChanged = null; QuitRequested = false; isQuitting = false; isPaused = false; isFocused = true; }
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>The screen in pixels.</summary>
public static class Screen
{
    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
    public static float dpi { get; set; } = 96f;
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;
    public static bool fullScreen { get; set; }

    /// <summary>
    /// Counts the size changes the frames have seen: a host sets <see cref="width"/> and <see cref="height"/>
    /// when its window changes, and the next frame tells the behaviours (<see cref="Behaviour.OnScreenResized"/>).
    /// </summary>
    public static int sizeVersion { get; internal set; }
}
