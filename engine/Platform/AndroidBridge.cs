using System.Globalization;

namespace Engine.Platform;

/// <summary>What the package manager knows of an installed package.</summary>
public sealed record AndroidPackageInfo(string PackageName, string VersionName, long VersionCode);

/// <summary>A device locale: language and country codes ("en", "US"); either may be empty.</summary>
public sealed record AndroidLocale(string Language, string Country)
{
    public static AndroidLocale FromCulture(CultureInfo culture)
    {
        string country = "";
        if (!culture.IsNeutralCulture && !string.IsNullOrEmpty(culture.Name))
        {
            try { country = new RegionInfo(culture.Name).TwoLetterISORegionName; }
            catch (ArgumentException) { country = ""; }
        }
        return new AndroidLocale(culture.TwoLetterISOLanguageName == "iv" ? "" : culture.TwoLetterISOLanguageName, country);
    }
}

/// <summary>
/// A native alert dialog with a title, a message and two buttons. The platform calls a button's
/// callback on its own UI thread; here the callback is handed to the main thread
/// (<see cref="MainThread.Post"/>) and runs during the next frame. A dialog answers once.
/// </summary>
public sealed class AndroidAlertDialog
{
    private Action? _onPositive, _onNegative;

    public AndroidAlertDialog(string title, string message, string positiveText, Action? onPositive, string negativeText, Action? onNegative, bool cancelable = true)
    {
        Title = title; Message = message; PositiveText = positiveText; NegativeText = negativeText; Cancelable = cancelable;
        _onPositive = onPositive; _onNegative = onNegative;
    }

    public string Title { get; }
    public string Message { get; }
    public string PositiveText { get; }
    public string NegativeText { get; }
    public bool Cancelable { get; }
    public bool IsOpen { get; private set; } = true;

    /// <summary>Raised when the dialog closes, by a button or by being cancelled.</summary>
    public event Action<AndroidAlertDialog>? Closed;

    public void ClickPositive() => Answer(_onPositive);
    public void ClickNegative() => Answer(_onNegative);

    /// <summary>Touching outside or the back button: closes a cancelable dialog with no callback.</summary>
    public void Cancel()
    {
        if (Cancelable) Answer(null);
    }

    private void Answer(Action? callback)
    {
        if (!IsOpen) return;
        IsOpen = false;
        _onPositive = _onNegative = null;
        if (callback != null) MainThread.Post(callback);
        Closed?.Invoke(this);
    }
}

/// <summary>The Android calls the app makes: activity, package manager, intents, locale, SDK level, dialogs.</summary>
public interface IAndroidBridge
{
    /// <summary>The name of the engine's player class on Android, which holds the current activity.</summary>
    string PlayerClassName { get; }

    /// <summary>Whether the app has a current activity to start intents from.</summary>
    bool HasCurrentActivity { get; }

    /// <summary>The device's SDK level (android.os.Build.VERSION.SDK_INT).</summary>
    int SdkLevel { get; }

    /// <summary>The configuration's single locale (the field older SDK levels read).</summary>
    AndroidLocale ConfigurationLocale { get; }

    /// <summary>The configuration's locale list, most preferred first (SDK 24 and above).</summary>
    IReadOnlyList<AndroidLocale> ConfigurationLocales { get; }

    /// <summary>The installed package's information, or null when the package is not installed.</summary>
    AndroidPackageInfo? GetPackageInfo(string packageName);

    /// <summary>Starts the package's launch intent; false when the package has none (not installed).</summary>
    bool LaunchPackage(string packageName);

    /// <summary>Starts a view intent for the link; false when nothing on the device can open it.</summary>
    bool StartViewIntent(string url);

    /// <summary>Shows an alert dialog; its buttons' callbacks run later on the main thread.</summary>
    void ShowAlertDialog(AndroidAlertDialog dialog);
}

/// <summary>
/// The desktop's Android: no packages unless the options list some, web links open in the
/// browser, store links can't be opened (so callers fall back to the store's web page), the
/// locale is the system culture's. Dialogs go to <see cref="DialogShown"/>, where the desktop
/// window shows them; until one answers it stays <see cref="CurrentDialog"/>.
/// </summary>
public sealed class DesktopAndroidBridge : IAndroidBridge
{
    public const string DefaultPlayerClassName = "org.salon.engine.PlayerActivity";

    private readonly ILinkOpener? _ownLinks;
    private readonly Dictionary<string, AndroidPackageInfo> _installed;

    /// <summary>The opener given at creation, else whatever opens the platform's links now.</summary>
    private ILinkOpener LinkOpener => _ownLinks ?? NativePlatform.Links;

    public DesktopAndroidBridge(ILinkOpener? links = null, int sdkLevel = 34, IEnumerable<AndroidPackageInfo>? installedPackages = null, CultureInfo? culture = null)
    {
        _ownLinks = links;
        SdkLevel = sdkLevel;
        _installed = (installedPackages ?? Array.Empty<AndroidPackageInfo>()).ToDictionary(p => p.PackageName, StringComparer.Ordinal);
        ConfigurationLocale = AndroidLocale.FromCulture(culture ?? CultureInfo.CurrentCulture);
        ConfigurationLocales = new[] { ConfigurationLocale };
    }

    public string PlayerClassName => DefaultPlayerClassName;
    public bool HasCurrentActivity => true;
    public int SdkLevel { get; }
    public AndroidLocale ConfigurationLocale { get; }
    public IReadOnlyList<AndroidLocale> ConfigurationLocales { get; }

    public AndroidAlertDialog? CurrentDialog { get; private set; }

    /// <summary>Raised when the app shows a dialog (the desktop window draws it and clicks its buttons).</summary>
    public static event Action<AndroidAlertDialog>? DialogShown;

    public AndroidPackageInfo? GetPackageInfo(string packageName) =>
        packageName != null && _installed.TryGetValue(packageName, out var p) ? p : null;

    public bool LaunchPackage(string packageName)
    {
        if (GetPackageInfo(packageName) == null) return false;
        Debug.Log($"Android: launching package [{packageName}]");
        return true;
    }

    public bool StartViewIntent(string url) => LinkOpener.Open(url);

    public void ShowAlertDialog(AndroidAlertDialog dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        CurrentDialog = dialog;
        dialog.Closed += d => { if (ReferenceEquals(CurrentDialog, d)) CurrentDialog = null; };
        if (DialogShown == null) Debug.Log($"Android dialog [{dialog.Title}] waits for an answer");
        DialogShown?.Invoke(dialog);
    }
}

/// <summary>An Android for tests: packages, locales and the SDK level are settable; intents and dialogs are recorded.</summary>
public sealed class FakeAndroidBridge : IAndroidBridge
{
    public string PlayerClassName { get; set; } = DesktopAndroidBridge.DefaultPlayerClassName;
    public bool HasCurrentActivity { get; set; } = true;
    public int SdkLevel { get; set; } = 34;
    public AndroidLocale ConfigurationLocale { get; set; } = new("en", "US");
    public List<AndroidLocale> Locales { get; } = new() { new("en", "US") };
    IReadOnlyList<AndroidLocale> IAndroidBridge.ConfigurationLocales => Locales;

    /// <summary>Installed packages by name.</summary>
    public Dictionary<string, AndroidPackageInfo> Installed { get; } = new(StringComparer.Ordinal);

    /// <summary>Which links some app on the device opens; by default web links only.</summary>
    public Func<string, bool> CanOpen { get; set; } = static u => SystemBrowser.TryGetWebLink(u, out _);

    public List<string> ViewIntents { get; } = new();
    public List<string> OpenedLinks { get; } = new();
    public List<string> Launched { get; } = new();
    public List<AndroidAlertDialog> Dialogs { get; } = new();
    public AndroidAlertDialog? LastDialog => Dialogs.Count > 0 ? Dialogs[^1] : null;

    public void Install(string packageName, string versionName = "1.0", long versionCode = 1) =>
        Installed[packageName] = new AndroidPackageInfo(packageName, versionName, versionCode);

    public AndroidPackageInfo? GetPackageInfo(string packageName) =>
        packageName != null && Installed.TryGetValue(packageName, out var p) ? p : null;

    public bool LaunchPackage(string packageName)
    {
        if (GetPackageInfo(packageName) == null) return false;
        Launched.Add(packageName);
        return true;
    }

    public bool StartViewIntent(string url)
    {
        ViewIntents.Add(url);
        if (!CanOpen(url)) return false;
        OpenedLinks.Add(url);
        return true;
    }

    public void ShowAlertDialog(AndroidAlertDialog dialog) => Dialogs.Add(dialog ?? throw new ArgumentNullException(nameof(dialog)));
}
