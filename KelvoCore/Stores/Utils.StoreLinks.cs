using Engine;
using Engine.Platform;

namespace KelvoCore;

public static partial class Utils
{
    /// <summary>The app-store link and its web fallback for a package, by the build's store.</summary>
    public static (string storeUrl, string webUrl) GetStoreUrl(string appPackageName, string androidStoreId)
    {
        var store = SettingsManager.instance?.MainSettings.androidStore ?? GameSettings.AndroidStoreType.GooglePlay;
        var hosts = StoreWebHosts.Current;
        return store switch
        {
            GameSettings.AndroidStoreType.AmazonAppStore =>
                ("amzn://apps/android?p=" + appPackageName, hosts.amazon + "/gp/mas/dl/android?p=" + appPackageName),
            GameSettings.AndroidStoreType.HUAWEIAppGallery =>
                ("appmarket://details?id=" + appPackageName, hosts.huawei + "/marketshare/app/C" + androidStoreId),
            _ => ("market://details?id=" + appPackageName, hosts.googlePlay + "/store/apps/details?id=" + appPackageName),
        };
    }

    /// <summary>Opens a link; when no app can open it, opens the fallback link or runs the fallback action.</summary>
    public static void OpenSpecialUrlAndroid(string url, string? fallbackUrl, Action? fallbackAction)
    {
        if (NativePlatform.Android.StartViewIntent(url)) return;
        if (!string.IsNullOrEmpty(fallbackUrl)) NativePlatform.Android.StartViewIntent(fallbackUrl);
        else fallbackAction?.Invoke();
    }
}
