using Engine;
using KelvoCore;

namespace KelvoCalendar.Tests;

/// <summary>The whole scheduler against the maker's service: launch, feed, images, a game event, the popup.</summary>
public class SchedulerFlowTests : EngineTest, IClassFixture<FeedService>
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
    }

    [Fact]
    public void Entering_home_after_the_launch_shows_the_feed_s_welcome_popup()
    {
        var manager = new GameObject("KelvoCalendarManager").AddComponent<KelvoCalendarManager>();
        var provider = manager.ContentProvider!;
        RunUntil(() => provider.IsPopupTexturesReady(1) && manager.ReduxStore.GetState().ServerTimeOffset != TimeSpan.Zero
            && MoreGamesManager.instance!.IsReady, "the feed, the clock and the games catalogue");

        manager.LogEvent(new EnterSceneEvent("Home"));

        var state = manager.ReduxStore.GetState();
        var shown = state.CurrentPopup!;
        Assert.Equal("Home welcome", shown.popupConfig!.name);
        Assert.Equal("KELVO_CALENDAR_TEXTURE_NAME_POPUP_MAIN_BG_11", shown.mainBgTextureName);
        Assert.Equal(1, state.PopupsDisplayCounters[1].count);
        Assert.Equal(1, PlayerPrefs.GetInt("kelvocalendar_page_open_count_home", 0));
    }
}
