/*
 * Runs the platform queries for valid popups and installed games against a games catalogue fetched
 * from a local test service. The constructor prepares one installed Android package and points the
 * catalogue manager at the service. The test then asks before and after the catalogue has loaded,
 * since the answers depend on it.
 */
using Engine;
using Engine.Platform;
using KelvoCore;
using static KelvoCalendar.Tests.Popups_;

namespace KelvoCalendar.Tests;

/// <summary>The Android queries of the conditions against the core's games catalogue, served by the maker's service.</summary>
[Collection(FeedService.Collection)]
public class CatalogueQueryTests : EngineTest
{
    /// <summary>
    /// The host address is set right after the component is added and before a frame is run by the
    /// test, so the catalogue is requested from the test service.
    /// </summary>
    public CatalogueQueryTests(FeedService feed)
    {
        new GameObject("FileManager").AddComponent<FileManager>();
        NativePlatform.Fakes!.Android.Install("com.kelvogames.cakebakery");
        new GameObject("MoreGamesManager").AddComponent<MoreGamesManager>().catalogueHost = feed.Service.BaseUrl;
    }

    private static PopupConfig Opening(int gameId)
    {
        var popup = Popup(1);
        popup.action = new PopupAction { actionId = PopupAction.Type.OpenGame, gameId = gameId };
        return popup;
    }

    [Fact]
    public void The_catalogue_answers_which_games_exist_and_which_are_installed()
    {
        // Game 201 is in the catalogue, yet its popup is invalid until the catalogue is ready. The
        // same question is asked again after the wait.
        Assert.False(KelvoCalendarPlatformAPI.IsValidPopup(Opening(201)));
        RunUntil(() => MoreGamesManager.instance!.IsReady, "the games catalogue");

        Assert.True(KelvoCalendarPlatformAPI.IsValidPopup(Opening(201)));
        Assert.False(KelvoCalendarPlatformAPI.IsValidPopup(Opening(999)));
        // One package was installed by the constructor and it belongs to game 202. Game 201 is
        // known but not installed, and 999 is not known at all.
        Assert.Equal(1, KelvoCalendarPlatformAPI.GetInstalledGamesCount());
        Assert.True(KelvoCalendarPlatformAPI.IsGameInstalled(Opening(202).action!));
        Assert.False(KelvoCalendarPlatformAPI.IsGameInstalled(Opening(201).action!));
    }
}
