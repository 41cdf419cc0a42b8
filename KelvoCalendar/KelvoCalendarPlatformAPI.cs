using Engine;
using KelvoCore;

namespace KelvoCalendar;

/// <summary>
/// The platform queries the conditions rest on. Outside the host app and the games catalogue they
/// answer 0 or false. iOS builds ask the host app; the games catalogue's answers come through the
/// settable sources below.
/// </summary>
public static class KelvoCalendarPlatformAPI
{
    /// <summary>How many of the maker's other games the catalogue finds installed (Android builds).</summary>
    public static Func<int>? InstalledGamesCountSource { get; set; }

    /// <summary>Whether the catalogue finds the game of a game id installed (Android builds).</summary>
    public static Func<int, bool>? GameInstalledSource { get; set; }

    /// <summary>Whether the active games catalogue lists a game id (Android builds).</summary>
    public static Func<int, bool>? CatalogueGameSource { get; set; }

    public static int GetAppLaunchCount()
    {
        if (Utils.IsIOS && !Utils.IsEditor) return IOSKelvoAPI.GetAppLaunchCount();
        return PlayerPrefs.GetInt(Constants.PlayerPrefsKeys.CORE_APP_LAUNCH, 0);
    }

    public static int GetInstalledGamesCount()
    {
        if (Utils.IsIOS) return IOSKelvoAPI.GetInstalledGamesCount();
        if (Utils.IsAndroid) return InstalledGamesCountSource?.Invoke() ?? 0;
        return 0;
    }

    public static bool IsGameInstalled(PopupAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Utils.IsIOS) return !string.IsNullOrEmpty(action.iosUrlScheme) && IOSKelvoAPI.IsGameInstalled(action.iosUrlScheme);
        if (Utils.IsAndroid) return GameInstalledSource?.Invoke(action.gameId) ?? false;
        return false;
    }

    /// <summary>Whether the popup can be offered on this platform.</summary>
    public static bool IsValidPopup(PopupConfig popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (!Utils.IsAndroid) return true;
        return popup.action?.actionId switch
        {
            PopupAction.Type.OpenGame => CatalogueGameSource?.Invoke(popup.action.gameId) ?? false,
            PopupAction.Type.OpenBundleLink => false,
            _ => true,
        };
    }
}
