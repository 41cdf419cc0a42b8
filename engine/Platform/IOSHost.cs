namespace Engine.Platform;

/// <summary>The operations a native iOS host app offers the game that it embeds.</summary>
public interface IIOSHost
{
    void OpenPage(string pageName);
    void RateApp();
    string GetCountryCode();
    void EventHappened(string eventName);
    int GetEventCount(string eventName);
    void ShowHUD();
    void HideHUD();
    string GetAppGroupSharedFolder();
    string GetImageNameForMoreGamesButton(bool isIcon);
    string GetGameIconImageName(int gameId);
    bool ShouldDisplayRateUsButton();
    int GetInstalledGamesCount();
    bool IsGameInstalled(string urlScheme);
    void OpenGame(int gameId);
    void OpenGameWithInfo(string urlScheme, string itunesLink);
    void OpenUrl(string url);
    string GetUserJwtPassphrase();
    string GetDeviceToken();
    string GetUserToken();
    string GetKeychainString(string key);
    bool SetKeychainString(string key, string value);
    bool RemoveKeychain(string key);
}

/// <summary>One named value of the desktop host's settings.</summary>
[Serializable]
public sealed class IOSHostEntry
{
    public string name = "";
    public string value = "";
}

/// <summary>
/// What the desktop stand-in for the iOS host answers. Credentials are secrets: they are kept here
/// and handed to the app when asked, never written to the log.
/// </summary>
[Serializable]
public sealed class IOSHostSettings
{
    public string countryCode = "US";
    /// <summary>The folder shared with the maker's other apps, as the host reports it.</summary>
    public string appGroupSharedFolder = "";
    public string moreGamesIconImageName = "";
    public string moreGamesBannerImageName = "";
    /// <summary>Game id (as text) -> icon image name.</summary>
    public List<IOSHostEntry> gameIconImageNames = new();
    public bool shouldDisplayRateUsButton = true;
    /// <summary>URL schemes of the maker's games that count as installed.</summary>
    public List<string> installedUrlSchemes = new();
    /// <summary>Page name -> web address opened by OpenPage (pages without one are only logged).</summary>
    public List<IOSHostEntry> pageUrls = new();
    /// <summary>Web address opened by RateApp, when set.</summary>
    public string rateAppUrl = "";
    /// <summary>Event name -> starting count (decimal text), e.g. "AppLaunch".</summary>
    public List<IOSHostEntry> eventCounts = new();
    public string userJwtPassphrase = "";
    public string deviceToken = "";
    public string userToken = "";
}

/// <summary>
/// A desktop stand-in for the iOS host, answering from its settings: credentials and names as
/// configured, event counts kept in memory, a keychain in memory (nothing secret is written to
/// disk or log), web pages opened in the browser.
/// </summary>
public sealed class DesktopIOSHost : IIOSHost
{
    private readonly IOSHostSettings _s;
    private readonly ILinkOpener? _ownLinks;

    /// <summary>The opener given at creation, else whatever opens the platform's links now.</summary>
    private ILinkOpener LinkOpener => _ownLinks ?? NativePlatform.Links;
    private readonly Dictionary<string, int> _events = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _keychain = new(StringComparer.Ordinal);

    public DesktopIOSHost(IOSHostSettings? settings = null, ILinkOpener? links = null)
    {
        _s = settings ?? new IOSHostSettings();
        _ownLinks = links;
        foreach (var e in _s.eventCounts)
            if (int.TryParse(e.value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n))
                _events[e.name] = n;
    }

    /// <summary>Whether the host's progress indicator is showing.</summary>
    public bool IsHudShown { get; private set; }

    public void OpenPage(string pageName)
    {
        string? url = Find(_s.pageUrls, pageName);
        if (url != null && LinkOpener.Open(url)) return;
        Debug.Log($"iOS host: page [{pageName}]");
    }

    public void RateApp()
    {
        if (_s.rateAppUrl.Length > 0 && LinkOpener.Open(_s.rateAppUrl)) return;
        Debug.Log("iOS host: rate prompt");
    }

    public string GetCountryCode() => _s.countryCode ?? "";

    public void EventHappened(string eventName)
    {
        if (eventName == null) return;
        _events[eventName] = GetEventCount(eventName) + 1;
    }

    public int GetEventCount(string eventName) => eventName != null && _events.TryGetValue(eventName, out int n) ? n : 0;

    public void ShowHUD() => IsHudShown = true;
    public void HideHUD() => IsHudShown = false;

    public string GetAppGroupSharedFolder() => _s.appGroupSharedFolder ?? "";

    public string GetImageNameForMoreGamesButton(bool isIcon) => (isIcon ? _s.moreGamesIconImageName : _s.moreGamesBannerImageName) ?? "";

    public string GetGameIconImageName(int gameId) =>
        Find(_s.gameIconImageNames, gameId.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? "";

    public bool ShouldDisplayRateUsButton() => _s.shouldDisplayRateUsButton;

    public int GetInstalledGamesCount() => _s.installedUrlSchemes.Distinct(StringComparer.Ordinal).Count();

    public bool IsGameInstalled(string urlScheme) => urlScheme != null && _s.installedUrlSchemes.Contains(urlScheme, StringComparer.Ordinal);

    public void OpenGame(int gameId) => Debug.Log($"iOS host: open game [{gameId}]");

    public void OpenGameWithInfo(string urlScheme, string itunesLink)
    {
        if (IsGameInstalled(urlScheme)) { Debug.Log($"iOS host: open game [{urlScheme}]"); return; }
        if (!LinkOpener.Open(itunesLink)) Debug.Log($"iOS host: can't open store link [{itunesLink}]");
    }

    public void OpenUrl(string url)
    {
        if (!LinkOpener.Open(url)) Debug.Log($"iOS host: can't open [{url}]");
    }

    public string GetUserJwtPassphrase() => _s.userJwtPassphrase ?? "";
    public string GetDeviceToken() => _s.deviceToken ?? "";
    public string GetUserToken() => _s.userToken ?? "";

    public string GetKeychainString(string key) => key != null && _keychain.TryGetValue(key, out var v) ? v : "";

    public bool SetKeychainString(string key, string value)
    {
        if (string.IsNullOrEmpty(key) || value == null) return false;
        _keychain[key] = value;
        return true;
    }

    public bool RemoveKeychain(string key) => key != null && _keychain.Remove(key);

    private static string? Find(List<IOSHostEntry> entries, string? name)
    {
        if (name == null) return null;
        foreach (var e in entries) if (e != null && e.name == name) return e.value;
        return null;
    }
}

/// <summary>An iOS host for tests: every answer is settable and every call is recorded (secret values are not).</summary>
public sealed class FakeIOSHost : IIOSHost
{
    /// <summary>Each call as "Operation(arguments)"; keychain values are left out.</summary>
    public List<string> Calls { get; } = new();
    public Dictionary<string, int> EventCounts { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Keychain { get; } = new(StringComparer.Ordinal);
    public HashSet<string> InstalledUrlSchemes { get; } = new(StringComparer.Ordinal);
    public Dictionary<int, string> GameIconImageNames { get; } = new();

    public string CountryCode { get; set; } = "US";
    public string AppGroupSharedFolder { get; set; } = "";
    public string IconImageName { get; set; } = "";
    public string BannerImageName { get; set; } = "";
    public bool DisplayRateUsButton { get; set; } = true;
    public string UserJwtPassphrase { get; set; } = "";
    public string DeviceToken { get; set; } = "";
    public string UserToken { get; set; } = "";
    public bool IsHudShown { get; private set; }

    private void Call(string text) => Calls.Add(text);

    public void OpenPage(string pageName) => Call($"OpenPage({pageName})");
    public void RateApp() => Call("RateApp()");
    public string GetCountryCode() { Call("GetCountryCode()"); return CountryCode; }
    public void EventHappened(string eventName) { Call($"EventHappened({eventName})"); EventCounts[eventName] = EventCounts.GetValueOrDefault(eventName) + 1; }
    public int GetEventCount(string eventName) { Call($"GetEventCount({eventName})"); return EventCounts.GetValueOrDefault(eventName); }
    public void ShowHUD() { Call("ShowHUD()"); IsHudShown = true; }
    public void HideHUD() { Call("HideHUD()"); IsHudShown = false; }
    public string GetAppGroupSharedFolder() { Call("GetAppGroupSharedFolder()"); return AppGroupSharedFolder; }
    public string GetImageNameForMoreGamesButton(bool isIcon) { Call($"GetImageNameForMoreGamesButton({isIcon})"); return isIcon ? IconImageName : BannerImageName; }
    public string GetGameIconImageName(int gameId) { Call(FormattableString.Invariant($"GetGameIconImageName({gameId})")); return GameIconImageNames.GetValueOrDefault(gameId, ""); }
    public bool ShouldDisplayRateUsButton() { Call("ShouldDisplayRateUsButton()"); return DisplayRateUsButton; }
    public int GetInstalledGamesCount() { Call("GetInstalledGamesCount()"); return InstalledUrlSchemes.Count; }
    public bool IsGameInstalled(string urlScheme) { Call($"IsGameInstalled({urlScheme})"); return urlScheme != null && InstalledUrlSchemes.Contains(urlScheme); }
    public void OpenGame(int gameId) => Call(FormattableString.Invariant($"OpenGame({gameId})"));
    public void OpenGameWithInfo(string urlScheme, string itunesLink) => Call($"OpenGameWithInfo({urlScheme}, {itunesLink})");
    public void OpenUrl(string url) => Call($"OpenUrl({url})");
    public string GetUserJwtPassphrase() { Call("GetUserJwtPassphrase()"); return UserJwtPassphrase; }
    public string GetDeviceToken() { Call("GetDeviceToken()"); return DeviceToken; }
    public string GetUserToken() { Call("GetUserToken()"); return UserToken; }
    public string GetKeychainString(string key) { Call($"GetKeychainString({key})"); return Keychain.GetValueOrDefault(key, ""); }
    public bool SetKeychainString(string key, string value) { Call($"SetKeychainString({key})"); if (string.IsNullOrEmpty(key) || value == null) return false; Keychain[key] = value; return true; }
    public bool RemoveKeychain(string key) { Call($"RemoveKeychain({key})"); return Keychain.Remove(key); }
}
