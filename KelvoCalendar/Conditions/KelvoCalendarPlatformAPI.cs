using Engine;
using KelvoCore;

namespace KelvoCalendar;

/// <summary>
/// The platform queries the conditions rest on: iOS builds ask the host app, Android builds the
/// core's games catalogue. Without them (other builds, no catalogue) they answer 0 or false.
/// </summary>
public static class KelvoCalendarPlatformAPI
{
    public static int GetAppLaunchCount()
    {
        if (Utils.IsIOS && !Utils.IsEditor) return IOSKelvoAPI.GetAppLaunchCount();
        return PlayerPrefs.GetInt(Constants.PlayerPrefsKeys.CORE_APP_LAUNCH, 0);
    }

    public static int GetInstalledGamesCount()
    {
        if (Utils.IsIOS) return IOSKelvoAPI.GetInstalledGamesCount();
        if (Utils.IsAndroid) return Catalogue is { } catalogue ? catalogue.GetInstalledGamesCount() : 0;
        return 0;
    }

    public static bool IsGameInstalled(PopupAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Utils.IsIOS) return !string.IsNullOrEmpty(action.iosUrlScheme) && IOSKelvoAPI.IsGameInstalled(action.iosUrlScheme);
        if (Utils.IsAndroid) return Catalogue is { } catalogue && catalogue.IsGameInstalled(action.gameId);
        return false;
    }

    /// <summary>
    /// Whether the popup can be offered on this platform: in Android builds a popup that opens
    /// another game needs that game in the catalogue, and one that opens a bundle link is refused.
    /// </summary>
    public static bool IsValidPopup(PopupConfig popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (!Utils.IsAndroid) return true;
        return popup.action?.actionId switch
        {
            PopupAction.Type.OpenGame => Catalogue is { } catalogue && catalogue.GetActivePromoGameWithID(popup.action.gameId) != null,
            PopupAction.Type.OpenBundleLink => false,
            _ => true,
        };
    }

    /// <summary>The core's games catalogue, or none while it does not exist.</summary>
    private static MoreGamesManager? Catalogue
    {
        get
        {
            var catalogue = MoreGamesManager.instance;
            return catalogue != null ? catalogue : null;
        }
    }
}
