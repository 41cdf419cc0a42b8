
namespace Engine.Platform;

/// <summary>Settings of the desktop stand-ins, set by the app before its host starts.</summary>
public sealed class PlatformOptions
{
    /// <summary>The folder that holds the gallery's albums; the user's pictures folder when null.</summary>
    public string? GalleryFolder { get; set; }
    /// <summary>What the desktop iOS host answers (credentials, names, installed games).</summary>
    public IOSHostSettings IOSHost { get; set; } = new();
    public int AndroidSdkLevel { get; set; } = 34;
    /// <summary>Android packages the desktop reports as installed.</summary>
    public List<AndroidPackageInfo> InstalledAndroidPackages { get; } = new();
}

/// <summary>The fakes a headless host (or a test) puts in place, typed for tests to set up and inspect.</summary>
public sealed class PlatformFakes
{
    public FakeAndroidBridge Android { get; } = new();
    public FakeIOSHost IOS { get; } = new();
    public FakeStoreReview StoreReview { get; } = new();
    public RecordingGallery Gallery { get; } = new();
    public RecordingLinkOpener Links { get; } = new();
}

/// <summary>
/// The native platform as the app sees it. A desktop host gets the desktop stand-ins (browser,
/// pictures folder, answers from <see cref="Options"/>); a headless host gets fakes
/// (<see cref="Fakes"/>), so tests never open a browser or write into the user's pictures.
/// Tests may replace any of them after their host has started.
/// </summary>
public static class NativePlatform
{
    public static IAndroidBridge Android { get; set; } = null!;
    public static IIOSHost IOS { get; set; } = null!;
    public static IStoreReview StoreReview { get; set; } = null!;
    public static IGallery Gallery { get; set; } = null!;
    /// <summary>Opens links outside the app (the browser on the desktop).</summary>
    public static ILinkOpener Links { get; set; } = null!;

    /// <summary>The desktop settings, kept across host starts.</summary>
    public static PlatformOptions Options { get; set; } = new();

    /// <summary>The fakes in use, or null with the desktop stand-ins.</summary>
    public static PlatformFakes? Fakes { get; private set; }

    static NativePlatform() => UseDesktopDefaults();

    /// <summary>The desktop stand-ins, configured from <see cref="Options"/>.</summary>
    public static void UseDesktopDefaults()
    {
        var o = Options ?? new PlatformOptions();
        Links = new SystemBrowser();
        // the stand-ins open links through whatever Links is at the time, so swapping it (a test's
        // recording opener) reaches every path that opens a page
        Android = new DesktopAndroidBridge(null, o.AndroidSdkLevel, o.InstalledAndroidPackages);
        IOS = new DesktopIOSHost(o.IOSHost, null);
        StoreReview = new DesktopStoreReview();
        Gallery = new FolderGallery(o.GalleryFolder);
        Fakes = null;
    }

    /// <summary>Fresh fakes for every stand-in; returns them for the test to set up and inspect.</summary>
    public static PlatformFakes UseFakes()
    {
        var f = new PlatformFakes();
        Links = f.Links;
        Android = f.Android;
        IOS = f.IOS;
        StoreReview = f.StoreReview;
        Gallery = f.Gallery;
        Fakes = f;
        return f;
    }

    internal static void Install(string persistentDataPath)
    {
        UseDesktopDefaults();
    }
}
