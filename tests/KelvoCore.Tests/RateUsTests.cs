using Engine;
using Engine.Platform;
using Engine.Tests;
using KelvoCore;

namespace KelvoCore.Tests;

public sealed class RateAppTests
{
    private const string GOOGLE = "market://details?id=com.example.android|https://play.google.com/store/apps/details?id=com.example.android";

    [Theory]
    [InlineData(GameSettings.AndroidStoreType.GooglePlay, ReviewErrorCode.NoError, ReviewErrorCode.NoError, 1, 1, null, "")]
    [InlineData(GameSettings.AndroidStoreType.GooglePlay, ReviewErrorCode.StoreNotFound, ReviewErrorCode.NoError, 1, 0, "StoreNotFound", GOOGLE)]
    [InlineData(GameSettings.AndroidStoreType.GooglePlay, ReviewErrorCode.NoError, ReviewErrorCode.NetworkError, 1, 1, "NetworkError", GOOGLE)]
    [InlineData(GameSettings.AndroidStoreType.AmazonAppStore, ReviewErrorCode.NoError, ReviewErrorCode.NoError, 0, 0, null,
        "amzn://apps/android?p=com.example.android|https://www.amazon.com/gp/mas/dl/android?p=com.example.android")]
    [InlineData(GameSettings.AndroidStoreType.HUAWEIAppGallery, ReviewErrorCode.NoError, ReviewErrorCode.NoError, 0, 0, null,
        "appmarket://details?id=com.example.android.huawei|https://appgallery.huawei.com/marketshare/app/C777")]
    public void TheReviewFlowOrTheStorePage_WithTheEventOnlyWhenThePageOpens(GameSettings.AndroidStoreType store, ReviewErrorCode requestError,
        ReviewErrorCode launchError, int requests, int launches, string? loggedError, string storeLinks)
    {
        using var server = new WebTestServer(_ => SentRequest.Reply());
        using var rig = new CloudRig(server.Url("").TrimEnd('/'), BuildTarget.EditorAndroid, withAnalytics: true);
        rig.Settings.androidStore = store;
        rig.Settings.huaweiStoreId = "777";
        var review = NativePlatform.Fakes!.StoreReview;
        review.RequestError = requestError;
        review.LaunchError = launchError;
        rig.WaitFor(() => server.Received.Any(r => SentRequest.EventName(r) == "SessionStart"));

        var routine = new GameObject("host").AddComponent<EmptyComponent>().StartCoroutine(Utils.RateApp());
        rig.WaitFor(() => routine.IsFinished);

        Assert.Equal(requests, review.Requests);
        Assert.Equal(launches, review.Launches);
        Assert.Equal(storeLinks, string.Join("|", NativePlatform.Fakes.Android.ViewIntents));
        if (loggedError != null) Assert.Contains(loggedError, rig.Host.Log.Errors);
        else Assert.Empty(rig.Host.Log.Errors);
        if (storeLinks.Length > 0)
        {
            rig.WaitFor(() => server.Received.Any(r => SentRequest.EventName(r) == "RateApp"));
        }
        else
        {
            rig.Host.RunUntilReal(() => false, TimeSpan.FromMilliseconds(300));
            Assert.DoesNotContain(server.Received, r => SentRequest.EventName(r) == "RateApp");
        }
    }
}
