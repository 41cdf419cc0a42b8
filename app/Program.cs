/*
 * Turns the command line into one run of the game and the process exit code. AppOptions.Parse
 * fills an options object, CreateFolders makes the folders it names, and both report bad input as
 * an ArgumentException, which Main prints with the usage text. Main then sets the build target and
 * hands the options to RunWindow or RunHeadless. Both build a host from HostOptionsOf, call
 * Startup.Prepare and load scene 0, in that order, before any frame runs.
 */
using System.Globalization;
using Engine;
using Engine.Desktop;
using Engine.Hosting;
using Engine.Platform;

namespace App;

/// <summary>The desktop program: reads the command line, builds the scene list and plays from "Start".</summary>
public static class Program
{
    /// <summary>
    /// Returns 0 for help or a finished run and 2 for a bad command line; exceptions from the run
    /// itself are not caught here.
    /// </summary>
    public static int Main(string[] args)
    {
        StartupTimeline.Mark("program entered");
        // Gives threads without a culture of their own the one the program started with; a default
        // that is already set stays.
        CultureInfo.DefaultThreadCurrentCulture ??= CultureInfo.CurrentCulture;
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
            // Help is looked at only after the whole line has parsed, so an unknown option beside
            // --help still ends with 2. Returning here also means help creates no folders.
            if (options.Help) { Console.WriteLine(AppOptions.Usage); return 0; }
            options.CreateFolders();
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        // Has to precede both runs, because HostOptionsOf reads BuildFlags.RuntimePlatform.
        BuildFlags.Set(options.Target);
        return options.Headless ? RunHeadless(options) : RunWindow(options);
    }

    /// <summary>The folder under the user's data folder that holds the player's data.</summary>
    public const string DataFolderName = "Salon";

    /// <summary>
    /// Builds a new object on each call, so RunHeadless can set its own Clock on the result.
    /// Without --data the player's data goes to DataFolderName under the local application data
    /// folder.
    /// </summary>
    private static HostOptions HostOptionsOf(AppOptions o) => new()
    {
        ScreenWidth = o.Width,
        ScreenHeight = o.Height,
        PersistentDataPath = o.DataFolder ?? Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), DataFolderName),
        ResourcesPath = o.ResourcesFolder ?? ResourcesFromEnvironment(),
        ProductName = Startup.ProductName,
        Platform = BuildFlags.RuntimePlatform,
        SystemLanguage = SystemLanguageOf(CultureInfo.CurrentUICulture),
        EchoLog = true,
    };

    /// <summary>A resources folder named by the SALON_RESOURCES variable, when it exists.</summary>
    private static string? ResourcesFromEnvironment()
    {
        var env = Environment.GetEnvironmentVariable("SALON_RESOURCES");
        // An unset, empty or nonexistent folder gives null; a relative one is resolved against the
        // current directory.
        return !string.IsNullOrEmpty(env) && Directory.Exists(env) ? Path.GetFullPath(env) : null;
    }

    private static int RunWindow(AppOptions o)
    {
        using var host = new DesktopHost(HostOptionsOf(o)) { MaxFrames = o.Frames, FixedStep = o.FixedStep, MinimumSize = AppOptions.MinimumWindow };
        host.Open(Application.productName);
        // Fills the build list and registers the scene builders, so it must come before
        // LoadScene(0), which picks its scene by index.
        Startup.Prepare(o);
        StartupTimeline.Mark("scene list and builders registered");
        // Subscribes to the host's AfterFrame, so it has to happen before Run. With --frames 30
        // the picture is of frame 30, without it of frame 120.
        if (o.ScreenshotPath != null) Startup.CaptureAt(host, o.Frames > 0 ? o.Frames : 120, o.ScreenshotPath);
        SceneManager.LoadScene(0);
        host.Run();
        return 0;
    }

    private static int RunHeadless(AppOptions o)
    {
        var ho = HostOptionsOf(o);
        ho.Clock = new SystemClock();
        using var host = new HeadlessHost(ho);
        // Needs the host for its log, and comes before Prepare so that a missing build list is
        // reported through these sinks.
        Debug.SetSinks(host.Log, new ConsoleLogSink());
        Startup.Prepare(o);
        SceneManager.LoadScene(0);
        // the run ends after its frames, or sooner when the game quits (the exit dialog's yes)
        int frames = o.Frames > 0 ? o.Frames : 600;
        // The quit request is tested before each step: one made during the third step ends the run
        // after 3 frames.
        for (int i = 0; i < frames && !Application.QuitRequested; i++) host.Step();
        Console.WriteLine("active scene: " + SceneManager.GetActiveScene().name);
        host.Quit();
        return 0;
    }

    /// <summary>The platform's system-language number for a culture.</summary>
    public static SystemLanguage SystemLanguageOf(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "en" => SystemLanguage.English,
        "es" => SystemLanguage.Spanish,
        "fr" => SystemLanguage.French,
        "de" => SystemLanguage.German,
        "it" => SystemLanguage.Italian,
        "pt" => SystemLanguage.Portuguese,
        "ru" => SystemLanguage.Russian,
        "uk" => SystemLanguage.Ukrainian,
        "pl" => SystemLanguage.Polish,
        "tr" => SystemLanguage.Turkish,
        "ar" => SystemLanguage.Arabic,
        "he" => SystemLanguage.Hebrew,
        "nl" => SystemLanguage.Dutch,
        "sv" => SystemLanguage.Swedish,
        "ja" => SystemLanguage.Japanese,
        "ko" => SystemLanguage.Korean,
        "zh" => SystemLanguage.ChineseSimplified,
        "cs" => SystemLanguage.Czech,
        _ => SystemLanguage.Unknown,
    };
}

/// <summary>The command line.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// These are fields, not properties, because Parse passes several of them as out arguments.
    /// </summary>
    public int Width = 1280, Height = 720;
    /// <summary>The smallest window, either way up (800 x 600 or 600 x 800): a smaller --size or drag grows to it.</summary>
    public static readonly (int LongSide, int ShortSide) MinimumWindow = KelvoCore.UIKit.SMALLEST_SCREEN;
    public BuildTarget Target = BuildFlags.DefaultTarget;
    /// <summary>
    /// Null means the option was not given; Parse stores absolute paths.
    /// </summary>
    public string? DataFolder, ResourcesFolder, ScreenshotPath;
    /// <summary>The maker's service for this run (cloud, catalogue and popup feed), without a trailing "/"; null keeps the packaged hosts.</summary>
    public string? ServiceUrl;
    public bool Headless, Help, FixedStep;
    /// <summary>
    /// 0 means no count was given, and each use then picks its own default, such as 600 headless
    /// steps.
    /// </summary>
    public int Frames;

    public const string Usage =
        "usage: salon [--size WxH (at least 800x600, or 600x800 upright)] [--platform android|ios|editor|editor-android|editor-ios] [--data <folder>] [--resources <folder>]\n" +
        "             [--service <base-url>] [--headless] [--frames N] [--fixed-step] [--screenshot <file.png>]";

    /// <summary>
    /// Reads left to right, so a repeated option's last value wins. It touches no folders; that is
    /// left to CreateFolders.
    /// </summary>
    public static AppOptions Parse(string[] args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Advances the loop's own i, so the value is not read again as an option: in "--frames
            // 5 --headless", i goes from 0 to 1 and the next turn reads index 2.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--size":
                    {
                        var parts = Next().Split('x', 'X');
                        // NumberStyles.None accepts digits alone, so signs and spaces are refused.
                        // A side under 64 is an error, while 100x100 passes and is then grown to
                        // the minimum window.
                        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.Width) ||
                            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.Height) || o.Width < 64 || o.Height < 64)
                            throw new ArgumentException("--size wants WIDTHxHEIGHT, at least 64x64");
                        (o.Width, o.Height) = DesktopHost.AtLeast(o.Width, o.Height, MinimumWindow);
                        break;
                    }
                case "--platform":
                    if (!BuildFlags.TryParse(Next(), out o.Target)) throw new ArgumentException("--platform wants android, ios, editor, editor-android or editor-ios");
                    break;
                // An empty value makes GetFullPath throw an ArgumentException, so Main treats it
                // as a bad option too.
                case "--data": o.DataFolder = Path.GetFullPath(Next()); break;
                case "--resources": o.ResourcesFolder = Path.GetFullPath(Next()); break;
                case "--screenshot": o.ScreenshotPath = Path.GetFullPath(Next()); break;
                case "--service": o.ServiceUrl = ServiceUrlOf(Next()); break;
                case "--headless": o.Headless = true; break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--frames":
                    // Negative counts and numbers too large for an int fail here as well.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out o.Frames)) throw new ArgumentException("--frames wants a number");
                    break;
                case "-h": case "--help": o.Help = true; break;
                default: throw new ArgumentException($"unknown option {a}");
            }
        }
        return o;
    }

    /// <summary>
    /// Creates the data folder and the screenshot's folder that the command line names; a path that
    /// can't be a folder (one under a file, or one the user may not write) is a bad option.
    /// </summary>
    public void CreateFolders()
    {
        CreateFolder("--data", DataFolder);
        // A path that is itself a root has no parent; GetDirectoryName then gives null, which
        // CreateFolder ignores.
        if (ScreenshotPath != null) CreateFolder("--screenshot", Path.GetDirectoryName(ScreenshotPath));
    }

    private static void CreateFolder(string option, string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        // Climbs from the path to the root to name the file in the way. For /tmp/a/b where /tmp/a
        // is a file, the first turn finds nothing and the second reports /tmp/a.
        for (var at = path; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
            if (File.Exists(at))
                throw new ArgumentException(at == path ? $"{option} wants a folder, and [{path}] is a file" : $"{option} wants a folder, and [{path}] lies under the file [{at}]");
        // Creates missing parents and accepts an existing folder. Failures become
        // ArgumentException so that Main answers with the usage text and 2.
        try { Directory.CreateDirectory(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"{option} can't use [{path}] as a folder: {e.Message}");
        }
    }

    /// <summary>An absolute http or https address with a host and no query or fragment, without its trailing "/".</summary>
    private static string ServiceUrlOf(string text)
    {
        // TryCreate comes first, so the later tests have a parsed address. User info in the
        // address is refused too.
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) ||
            uri.Host.Length == 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            throw new ArgumentException($"--service wants a base address such as http://127.0.0.1:5080, not [{text}]");
        // Keeps scheme, host, port and path, and drops every trailing slash: a path of /api//
        // becomes /api, and a lone / disappears.
        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
    }
}
