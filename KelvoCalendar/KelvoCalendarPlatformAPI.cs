using Engine;

namespace KelvoCalendar;

/// <summary>
/// The platform queries the conditions rest on. Outside the host app and the games catalogue they
/// answer 0 or false. The host's and the catalogue's answers come through the settable sources
/// below, which the core's bridges fill in.
/// </summary>
public static class KelvoCalendarPlatformAPI
{
    /// <summary>The iOS host's count of app launches.</summary>
    public static Func<int>? HostAppLaunchCountSource { get; set; }

    /// <summary>How many of the maker's other games are installed.</summary>
    public static Func<int>? InstalledGamesCountSource { get; set; }

    /// <summary>Whether the game an action opens is installed (iOS: by its URL scheme; Android: by its game id).</summary>
    public static Func<PopupAction, bool>? GameInstalledSource { get; set; }

    /// <summary>Whether the active games catalogue lists a game id (Android builds).</summary>
    public static Func<int, bool>? CatalogueGameSource { get; set; }

    public static int GetAppLaunchCount()
    {
        if (KelvoCalendarBuild.IsIOS && !KelvoCalendarBuild.IsEditor) return HostAppLaunchCountSource?.Invoke() ?? 0;
        return PlayerPrefs.GetInt(Constants.PlayerPrefsKeys.CORE_APP_LAUNCH, 0);
    }

    public static int GetInstalledGamesCount()
    {
        if (KelvoCalendarBuild.IsIOS || KelvoCalendarBuild.IsAndroid) return InstalledGamesCountSource?.Invoke() ?? 0;
        return 0;
    }

    public static bool IsGameInstalled(PopupAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (KelvoCalendarBuild.IsIOS)
            return !string.IsNullOrEmpty(action.iosUrlScheme) && (GameInstalledSource?.Invoke(action) ?? false);
        if (KelvoCalendarBuild.IsAndroid) return GameInstalledSource?.Invoke(action) ?? false;
        return false;
    }

    /// <summary>Whether the popup can be offered on this platform.</summary>
    public static bool IsValidPopup(PopupConfig popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (!KelvoCalendarBuild.IsAndroid) return true;
        return popup.action?.actionId switch
        {
            PopupAction.Type.OpenGame => CatalogueGameSource?.Invoke(popup.action.gameId) ?? false,
            PopupAction.Type.OpenBundleLink => false,
            _ => true,
        };
    }
}
