/*
 * Carries the game's requests to the iOS host app and brings the host's text messages back. Each
 * method of the static class that needs the host first passes a description of the call to
 * CheckCall and touches Host only when that answers true; otherwise it returns an empty string,
 * zero or false, or does nothing. Several methods are thin wrappers that fix one argument of a
 * more general call, such as a page or event name. In the other direction NativeEventsReceiver
 * turns host messages into static callbacks, which other code must set beforehand to hear of them.
 */
using Engine;
using Engine.Platform;

namespace KelvoCore;

/// <summary>
/// The operations an iOS host app offers. Outside iOS builds every call logs and answers its stub
/// value; an iOS build running in the editor logs the call instead of sending it.
/// </summary>
public static class IOSKelvoAPI
{
    /// <summary>
    /// Read at each use, after CheckCall has passed, so NativePlatform.IOS is not touched in the
    /// editor or on another platform.
    /// </summary>
    private static IIOSHost Host => NativePlatform.IOS;

    /// <summary>The gate in front of every host call.</summary>
    public static bool CheckCall(string info)
    {
        if (Utils.IsIOS && !Utils.IsEditor) return true;
        // An iOS build in the editor is an expected case and gets a plain log line; any other
        // platform falls through to the error below. Both answer false, so callers handle them
        // alike.
        if (Utils.IsIOS && Utils.IsEditor) { Debug.Log("Called IOSKelvoAPI[" + info + "] in the Editor."); return false; }
        Debug.LogError("Current platform is not IOS!");
        return false;
    }

    public static void OpenPage(string pageName) { if (CheckCall("OpenPage pageName[" + pageName + "]")) Host.OpenPage(pageName); }
    public static void OpenForParents() => OpenPage("parents");
    /// <summary>
    /// Logged under OpenPage, as "OpenPage pageName[more_games]", because the check happens there.
    /// </summary>
    public static void OpenMoreGames() => OpenPage("more_games");
    public static void RateApp() { if (CheckCall("RateApp")) Host.RateApp(); }
    /// <summary>
    /// A null from the host becomes an empty string, so callers need no null check but cannot tell
    /// a refused call from a missing answer.
    /// </summary>
    public static string GetCountryCode() => CheckCall("GetCountryCode") ? Host.GetCountryCode() ?? "" : "";
    public static void EventHappened(string eventName) { if (CheckCall("EventHappened eventName[" + eventName + "]")) Host.EventHappened(eventName); }
    public static void OnHomeOpen() => EventHappened("OnHomeLayerOpen");
    public static void OnHomeClose() => EventHappened("OnHomeLayerClose");
    /// <summary>
    /// The host receives the string, not the method name: the end-session pair reports the
    /// "Snapshot" layer, so the method can be renamed freely but the text cannot.
    /// </summary>
    public static void OnEndSessionOpen() => EventHappened("OnSnapshotLayerOpen");
    public static void OnEndSessionClose() => EventHappened("OnSnapshotLayerClose");
    /// <summary>
    /// Zero means either that the host counted nothing or that the call was not sent.
    /// </summary>
    public static int GetEventCount(string eventName) => CheckCall("GetEventCount eventName[" + eventName + "]") ? Host.GetEventCount(eventName) : 0;
    public static int GetAppLaunchCount() => GetEventCount("AppLaunch");
    public static void ShowHUD() { if (CheckCall("ShowHUD")) Host.ShowHUD(); }
    public static void HideHUD() { if (CheckCall("HideHUD")) Host.HideHUD(); }

    /// <summary>
    /// Shortens the host's path to start at the first "var/" and drops one final slash:
    /// "/private/var/mobile/Group/" becomes "var/mobile/Group". A path without "var/" keeps its
    /// start, and the result has no leading slash when the cut is made.
    /// </summary>
    public static string GetAppGroupSharedFolder()
    {
        if (!CheckCall("GetAppGroupSharedFolder")) return "";
        var answer = Host.GetAppGroupSharedFolder() ?? "";
        if (answer.Length == 0) return "";
        int v = answer.IndexOf("var/", StringComparison.Ordinal);
        if (v >= 0) answer = answer[v..];
        if (answer.EndsWith('/')) answer = answer[..^1];
        return answer;
    }

    /// <summary>
    /// Returns the name without ".png", or an empty string when the call is refused or the host has
    /// no name; isIcon selects the icon or the banner.
    /// </summary>
    public static string GetImageNameForMoreGamesButton(bool isIcon)
    {
        if (!CheckCall("GetImageNameForMoreGamesButton isIcon[" + (isIcon ? "True" : "False") + "]")) return "";
        var answer = Host.GetImageNameForMoreGamesButton(isIcon) ?? "";
        return answer.Length == 0 ? "" : RemoveImageExtensionFromName(answer);
    }

    public static string GetIconImageNameForMoreGamesButton() => GetImageNameForMoreGamesButton(true);
    public static string GetBannerImageNameForMoreGamesButton() => GetImageNameForMoreGamesButton(false);

    public static string GetGameIconImageName(int gameId)
    {
        if (!CheckCall("GetGameIconImageName gameId[" + gameId + "]")) return "";
        var answer = Host.GetGameIconImageName(gameId) ?? "";
        return answer.Length == 0 ? "" : RemoveImageExtensionFromName(answer);
    }

    /// <summary>
    /// The &amp;&amp; stops at a failed check, so the host is not asked and the answer is false.
    /// </summary>
    public static bool ShouldDisplayRateUsButton() => CheckCall("ShouldDisplayRateUsButton") && Host.ShouldDisplayRateUsButton();
    public static int GetInstalledGamesCount() => CheckCall("GetInstalledGamesCount") ? Host.GetInstalledGamesCount() : 0;
    public static bool IsGameInstalled(string urlScheme) => CheckCall("IsGameInstalled urlScheme[" + urlScheme + "]") && Host.IsGameInstalled(urlScheme);
    public static void OpenGame(int gameId) { if (CheckCall("OpenGame gameId[" + gameId + "]")) Host.OpenGame(gameId); }
    public static void OpenGameWithInfo(string urlScheme, string itunesLink)
    {
        if (CheckCall("OpenGameWithInfo urlScheme[" + urlScheme + "] itunesLink[" + itunesLink + "]")) Host.OpenGameWithInfo(urlScheme, itunesLink);
    }
    public static void OpenUrl(string url) { if (CheckCall("OpenUrl url[" + url + "]")) Host.OpenUrl(url); }
    public static string GetUserJwtPassphrase() => CheckCall("GetUserJwtPassphrase") ? Host.GetUserJwtPassphrase() ?? "" : "";
    public static string GetDeviceToken() => CheckCall("GetDeviceToken") ? Host.GetDeviceToken() ?? "" : "";
    public static string GetUserToken() => CheckCall("GetUserToken") ? Host.GetUserToken() ?? "" : "";
    /// <summary>
    /// The key goes into the log text, but the string that comes back does not.
    /// </summary>
    public static string GetKeychainString(string key) => CheckCall("GetKeychainString key[" + key + "]") ? Host.GetKeychainString(key) ?? "" : "";
    // the value is never written to the log
    public static bool SetKeychainString(string key, string value) => CheckCall("SetKeychainString key[" + key + "]") && Host.SetKeychainString(key, value);
    public static bool RemoveKeychain(string key) => CheckCall("RemoveKeychain key[" + key + "]") && Host.RemoveKeychain(key);

    /// <summary>Cuts a final lower-case ".png" once.</summary>
    public static string RemoveImageExtensionFromName(string imageName)
    {
        // The end is tested first, so LastIndexOf finds that same final ".png": "cat.png.png"
        // becomes "cat.png", while "cat.PNG" is returned unchanged.
        if (imageName.EndsWith(".png", StringComparison.Ordinal)) return imageName[..imageName.LastIndexOf(".png", StringComparison.Ordinal)];
        return imageName;
    }
}

/// <summary>Receives the iOS host's text messages (its object is named "NativeEventsReceiver").</summary>
public sealed class NativeEventsReceiver : Behaviour
{
    public enum EventType { None = 0, Login = 3 }

    /// <summary>
    /// Static, so a handler set here outlives the receiver object and must be removed by whoever
    /// set it.
    /// </summary>
    public static Action<EventType>? OnSyncAction;
    public static Action? OnUserMergeAction;
    public static NativeEventsReceiver? instance;

    protected override void Awake() => SingletonGuard.Register(ref instance, this);

    protected override void OnDestroy()
    {
        // A duplicate that is destroyed must not clear the reference to the registered receiver.
        if (instance == this) instance = null;
    }

    public void OnSync(string message)
    {
        // Only the exact text "login" counts; any other message, "Login" included, still reaches
        // the handlers, as None.
        var kind = message == "login" ? EventType.Login : EventType.None;
        Debug.Log("NativeEventsReceiver.OnSync: message[" + message + "]");
        OnSyncAction?.Invoke(kind);
    }

    /// <summary>
    /// The message's content is neither passed on nor logged; handlers learn only that a merge took
    /// place.
    /// </summary>
    public void OnUserMerge(string message)
    {
        Debug.Log("NativeEventsReceiver.OnUserMerge");
        OnUserMergeAction?.Invoke();
    }
}
