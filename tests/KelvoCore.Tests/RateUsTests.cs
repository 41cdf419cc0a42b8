/*
 * Checks how the game asks players for a rating, from the review flow itself to the window and
 * buttons that lead to it. RateAppTests runs Utils.RateApp as a coroutine against a local web
 * server and a faked store, then compares the review calls, opened links, logged errors and sent
 * events. RateUsWindowTests builds a WindowManager in a headless host and advances the frames by
 * hand, because windows pop in, close and disappear over time. Both read what reached the platform
 * from NativePlatform.Fakes.
 */
using Engine;
using Engine.Platform;
using Engine.UI;
using KelvoCore;
using KelvoCore.Analytics;

namespace KelvoCore.Tests;

public sealed class RateAppTests
{
    /// <summary>
    /// The two links expected for Google Play, the store app's first and the web page second,
    /// joined by the same bar the test puts between the recorded view intents.
    /// </summary>
    private const string GOOGLE = "market://details?id=com.example.android|https://play.google.com/store/apps/details?id=com.example.android";

    /// <summary>
    /// A failed request stops before the launch (1 request, 0 launches), a failed launch comes
    /// after both calls (1 and 1); either one logs its code and falls back to the store links.
    /// Amazon and Huawei go straight to their links with no review call. For Huawei the app link
    /// carries the identifier with .huawei added, and the web link has the store id behind a C, so
    /// 777 becomes C777.
    /// </summary>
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
        // The session's opening event has to arrive before the flow starts, which shows that
        // analytics reaches the server and gives a missing RateApp event a meaning.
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
            // an event sent after the routine ended stands for the one it might have sent: once that is answered,
            // a RateApp event sent before it would have arrived too
            AnalyticsResponse? later = null;
            rig.Analytics!.SendEvent(EventType.Alive, null, r => later = r);
            rig.WaitFor(() => later != null);
            Assert.DoesNotContain(server.Received, r => SentRequest.EventName(r) == "RateApp");
        }
    }
}

public sealed class RateUsWindowTests : IDisposable
{
    private readonly Engine.Hosting.HeadlessHost _host = new();
    private readonly WindowManager _windows;

    public RateUsWindowTests()
    {
        // Settings and templates are put in place before the WindowManager is loaded and
        // instantiated; the step at the end gives the new objects their first frame.
        new GameObject("settings").AddComponent<SettingsManager>().SetRecords(new GameSettings { androidIdentifier = "com.example.android" }, new GameExtraSettings());
        CoreScenes.Register();
        RateUsTemplates.Register();
        _windows = Resources.Load<Template>(CoreScenes.PREFABS + "WindowManager")!.Instantiate().GetComponent<WindowManager>()!;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private RateUs Open()
    {
        var window = (RateUs)_windows.OpenWindow(Constants.WindowsNames.RateUs)!;
        _host.Step();
        return window;
    }

    private static Button RateUsButtonUnder(Transform parent)
    {
        var img = UIKit.Image(parent, "RateUsButton", null);
        var button = img.gameObject.AddComponent<Button>();
        img.gameObject.AddComponent<RateUsButton>();
        return button;
    }

    /// <summary>
    /// Solves the gate from its own text: a drill of 6x7= loses the equals sign, splits into 6 and
    /// 7, and the index of the answer reading 42 is handed to Hide. The text must keep this form,
    /// as int.Parse throws on anything but a number.
    /// </summary>
    private void AnswerGateRight()
    {
        var gate = _windows.parentalControl!;
        var parts = gate.drill!.text.TrimEnd('=').Split('x');
        string product = (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture) * int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture))
            .ToString(System.Globalization.CultureInfo.InvariantCulture);
        gate.Hide(Array.FindIndex(gate.answersTexts, t => t.text == product));
    }

    [Fact]
    public void ThePanelPopsIn_AndTheRateButtonKeepsTheWindowOpenUntilTheReviewHasRun()
    {
        var window = Open();
        var panel = window.window!.transform;
        Assert.Equal(Vector3.one, window.startScale);
        // One frame into the pop-in the panel is still below a fifth of its size; half a second is
        // enough to finish it.
        Assert.True(panel.localScale.x < 0.2f);
        _host.RunSeconds(0.5);
        Assert.Equal(Vector3.one, panel.localScale);

        window.RateApp();
        _host.Step();
        Assert.True(window != null);
        Assert.Equal(1, NativePlatform.Fakes!.StoreReview.Requests);
        // The variable is not reassigned, so this turns true only because the engine's equality
        // treats a destroyed object as null. Assert.Null would look at the reference and fail.
        Assert.True(_host.RunUntil(() => window == null, 120));
        Assert.Equal(1, NativePlatform.Fakes.StoreReview.Launches);
        Assert.Empty(NativePlatform.Fakes.Android.ViewIntents);
    }

    [Fact]
    public void HidingForGood_RemovesEveryRateButton_AnOnlyChildWithItsParent_AndLaterButtonsNeverBind()
    {
        var (_, screen) = UIKit.SceneCanvas();
        var alone = UIKit.Child(screen, "Alone");
        RateUsButtonUnder(alone);
        var crowd = UIKit.Child(screen, "Crowd");
        UIKit.Child(crowd, "Sibling");
        var crowded = RateUsButtonUnder(crowd);
        var window = Open();
        _host.RunSeconds(0.5);

        window.HideRateUsForever();
        _host.Step();
        Assert.Equal(1, PlayerPrefs.GetInt(Constants.PreferenceKeys.HIDE_RATE_US_FOREVER));
        Assert.True(alone == null);
        Assert.True(crowded == null);
        Assert.True(crowd != null);
        // The buttons are gone after one frame, the window only later, within a further 0.6
        // seconds.
        Assert.True(window != null);
        _host.RunSeconds(0.6);
        Assert.True(window == null);

        // With the choice saved, a new button ignores a click even before its first frame and is
        // gone after it. The click has to come before the step, while there is still a button to
        // press.
        var later = RateUsButtonUnder(crowd);
        later.onClick.Invoke();
        Assert.False(_windows.parentalControl!.IsShowing);
        _host.Step();
        Assert.True(later == null);
    }

    [Theory]
    [InlineData(BuildTarget.Android)]
    [InlineData(BuildTarget.IOS)]
    public void TheRateButtonOpensTheWindowBehindTheGate(BuildTarget build)
    {
        BuildFlags.Set(build);
        using var reset = new BuildFlagsReset();
        var (_, screen) = UIKit.SceneCanvas();
        var button = RateUsButtonUnder(screen);
        _host.Step();
        button.onClick.Invoke();
        Assert.True(_windows.parentalControl!.IsShowing);
        // While the gate shows, the active window is not a RateUs, so the cast gives null; the
        // right answer is what lets the window open.
        Assert.Null(_windows.GetActiveWindow() as RateUs);
        AnswerGateRight();
        Assert.IsType<RateUs>(_windows.GetActiveWindow());
        Assert.DoesNotContain("RateApp()", NativePlatform.Fakes!.IOS.Calls);
    }

    /// <summary>
    /// Resets the static build target when the test's scope ends, also after a failed assertion, so
    /// that it does not carry over into other tests.
    /// </summary>
    private sealed class BuildFlagsReset : IDisposable
    {
        public void Dispose() => BuildFlags.Reset();
    }
}
