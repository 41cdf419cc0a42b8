/*
 * Drives one full pass from launch to open popup window against the service of the shared fixture.
 * The constructor sets up the file manager, games catalogue, provider factory, templates and
 * window manager; the test then adds the scheduler manager, waits for the network, sends one scene
 * event and checks state, stored counter and pictures. The provider factory has to be set before
 * the manager is added, because the test reads its provider right afterwards.
 */
using Engine;
using KelvoCore;

namespace KelvoCalendar.Tests;

/// <summary>The whole scheduler against the maker's service: launch, feed, images, a game event, the popup.</summary>
[Collection(FeedService.Collection)]
public class SchedulerFlowTests : EngineTest
{
    private readonly FeedService _feed;

    public SchedulerFlowTests(FeedService feed)
    {
        _feed = feed;
        new GameObject("FileManager").AddComponent<FileManager>();
        string host = _feed.Service.BaseUrl;
        new GameObject("MoreGamesManager").AddComponent<MoreGamesManager>().catalogueHost = host;
        KelvoCalendarManager.ContentProviderFactory = () =>
            new KelvoCalendarRemoteContentProvider(new KelvoCalendarNetworkSettings(host + "/more_games/portfolio_104.json", FeedService.Passphrase), host);
        PopupTemplates.Register();
        PopupPageTest.MakeWindowManager();
    }

    [Fact]
    public void Entering_home_after_the_launch_shows_the_feed_s_welcome_popup_in_a_window_with_the_feed_s_pictures()
    {
        var manager = new GameObject("KelvoCalendarManager").AddComponent<KelvoCalendarManager>();
        var provider = manager.ContentProvider!;
        // The event below is sent once, so the downloads it depends on have to be finished first.
        // A stored clock key alone does not end the wait: the offset in the store must also have
        // left zero.
        RunUntil("the feed, the clock and the games catalogue",
            ("the welcome popup's images stored", () => provider.IsPopupTexturesReady(1)),
            ("the server's clock", () => ServerClockArrived() && manager.ReduxStore.GetState().ServerTimeOffset != TimeSpan.Zero),
            ("the games catalogue", () => MoreGamesManager.instance!.IsReady));

        manager.LogEvent(new EnterSceneEvent("Home"));

        var state = manager.ReduxStore.GetState();
        var shown = state.CurrentPopup!;
        Assert.Equal("Home welcome", shown.popupConfig!.name);
        Assert.Equal("KELVO_CALENDAR_TEXTURE_NAME_POPUP_MAIN_BG_11", shown.mainBgTextureName);
        // Key 1 is the popup id whose textures were awaited above; one event must count as one
        // display.
        Assert.Equal(1, state.PopupsDisplayCounters[1].count);
        Assert.Equal(1, PlayerPrefs.GetInt("kelvocalendar_page_open_count_home", 0));

        // the manager opened the popup window by itself, with the pictures the service serves for that popup
        Host.Step();
        var window = PopupPageTest.OpenWindow();
        Assert.True(window != null, "the manager did not open the popup window");
        var popup = shown.popupConfig;
        PopupFeedTests.AssertShows(popup.mainBg!.url!, window!._image!.sprite);
        PopupFeedTests.AssertShows(popup.button!.url!, window._button!.GetComponent<Engine.UI.Image>()!.sprite);
        PopupFeedTests.AssertShows(popup.closeBt!.url!, window._buttonClose!.GetComponentInChildren<Engine.UI.Image>()!.sprite);
    }
}
