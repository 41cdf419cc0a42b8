/*
 * Runs the rating flow as a coroutine that the rate-us window waits on before it closes. RateApp
 * works out the store addresses first, then either opens the store page at once or requests a
 * review ticket and launches the review with it. Whichever step fails, the flow ends in
 * OpenOwnStorePage.
 */
using System.Collections;
using Engine;
using Engine.Platform;
using KelvoCore.Analytics;

namespace KelvoCore;

public static partial class Utils
{
    private static IStoreReview? _reviewManager;
    /// <summary>
    /// Holds the ticket only between a successful request and the end of its launch.
    /// </summary>
    private static ReviewTicket? _playReviewInfo;

    /// <summary>
    /// Asks for a rating: Google Play builds through the store's in-app review, other stores (and a
    /// review that fails) by opening the app's own store page, reported to the analytics.
    /// </summary>
    public static IEnumerator RateApp()
    {
        // Without a settings manager the default settings decide the store and the package name.
        var settings = SettingsManager.instance?.MainSettings ?? new GameSettings();
        string packageName = settings.androidIdentifier;
        string storeId = "";
        if (settings.androidStore.IsHuaweiStore())
        {
            packageName += Constants.StoreSpecific.HUAWEI_PACKAGE_NANE_ADD;
            storeId = settings.huaweiStoreId;
        }
        // Worked out before the store is checked, since three later exits need both addresses.
        var (storeUrl, webUrl) = GetStoreUrl(packageName, storeId);

        if (settings.androidStore != GameSettings.AndroidStoreType.GooglePlay)
        {
            OpenOwnStorePage(storeUrl, webUrl);
            yield break;
        }

        _reviewManager = NativePlatform.StoreReview;
        var request = _reviewManager.RequestReviewFlow();
        yield return request;
        // A request without an error can still carry no ticket, and launching needs one, so both
        // cases fall back to the store page.
        if (request.Error != ReviewErrorCode.NoError || request.Result == null)
        {
            Debug.LogError(request.Error.ToString());
            OpenOwnStorePage(storeUrl, webUrl);
            yield break;
        }

        _playReviewInfo = request.Result;
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo);
        yield return launch;
        // Dropped whether or not the launch succeeded; the next call requests a new ticket.
        _playReviewInfo = null;
        if (launch.Error == ReviewErrorCode.NoError) yield break;
        Debug.LogError(launch.Error.ToString());
        OpenOwnStorePage(storeUrl, webUrl);
    }

    /// <summary>
    /// The analytics event is sent only here, so a review that completes inside the app is not
    /// reported by this flow.
    /// </summary>
    private static void OpenOwnStorePage(string storeUrl, string webUrl)
    {
        AnalyticsManager.Instance?.SendRateAppEvent();
        OpenSpecialUrlAndroid(storeUrl, webUrl, null);
    }
}
