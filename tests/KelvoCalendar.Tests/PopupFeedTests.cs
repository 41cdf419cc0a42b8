using Engine;
using Engine.Graphics;
using KelvoCore;

namespace KelvoCalendar.Tests;

/// <summary>
/// Every popup kind of the service's demo feed, shown in the popup window with its images from the file
/// store, on a device that downloaded the feed's pictures before (the download itself: FeedClientTests,
/// SchedulerFlowTests).
/// </summary>
[Collection(FeedService.Collection)]
public class PopupFeedTests : EngineTest
{
    public PopupFeedTests(FeedService feed)
    {
        // The stored pictures come first, so that they are in place when the file manager is
        // created and the images are asked for. The provider factory likewise has to be set before
        // the test adds the calendar manager.
        feed.LendStoredPictures();
        new GameObject("FileManager").AddComponent<FileManager>();
        string host = feed.Service.BaseUrl;
        new GameObject("MoreGamesManager").AddComponent<MoreGamesManager>().catalogueHost = host;
        KelvoCalendarManager.ContentProviderFactory = () =>
            new KelvoCalendarRemoteContentProvider(new KelvoCalendarNetworkSettings(host + "/more_games/portfolio_104.json", FeedService.Passphrase), host);
        PopupTemplates.Register();
        PopupPageTest.MakeWindowManager();
    }

    private static readonly HttpClient Http = new();

    /// <summary>The sprite's texture has the pixels of the picture at the address.</summary>
    internal static void AssertShows(string url, Sprite? sprite)
    {
        Assert.NotNull(sprite);
        // The 2 by 2 size is only a start value, as LoadImage resizes the texture to the picture.
        // Sizes are compared before pixels, so a wrong size fails with the two sizes in the
        // message.
        var served = new Texture2D(2, 2);
        Assert.True(served.LoadImage(Http.GetByteArrayAsync(url).GetAwaiter().GetResult()), url);
        Assert.Equal((served.width, served.height), (sprite!.texture.width, sprite.texture.height));
        Assert.True(served.GetPixels32().SequenceEqual(sprite.texture.GetPixels32()), "the window does not show " + url);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void A_feed_popup_shows_its_downloaded_images_and_label_and_closes_by_its_close_button(int id)
    {
        var manager = new GameObject("KelvoCalendarManager").AddComponent<KelvoCalendarManager>();
        var provider = manager.ContentProvider!;
        // The launch asks for the feed and for the server's clock at once. Countdowns run in the clock's corrected
        // time, which moves by the whole offset when the clock's answer comes (the service's clock is months
        // from the test's): the popup is shown once both are in, as on a device that has launched before.
        RunUntil("the feed, its images and the server's clock",
            ("popup " + id + " in the feed", () => provider.Popups.Any(p => p.id == id)),
            ("its images stored", () => provider.IsPopupTexturesReady(id)),
            ("the server's clock", ServerClockArrived));
        var (canvas, _) = PopupPageTest.MakePage();

        PopupConfigWrapper? wrapper = null;
        provider.AttemptGetPopupById(id).Next(w => wrapper = w);
        RunUntil(() => wrapper != null, "the popup");
        var popup = wrapper!.popupConfig!;
        manager.ReduxStore.Dispatch(new ShowPopup(wrapper));
        var window = PopupPageTest.OpenWindow();
        Assert.True(window != null, "the manager did not open the popup window");
        Host.Step();

        // the window the manager opened shows the pictures the service serves at the feed's addresses
        AssertShows(popup.mainBg!.url!, window!._image!.sprite);
        AssertShows(popup.button!.url!, window._button!.GetComponent<Engine.UI.Image>()!.sprite);
        AssertShows(popup.closeBt!.url!, window._buttonClose!.GetComponentInChildren<Engine.UI.Image>()!.sprite);
        Assert.Equal(popup.button?.label ?? "", window._btnTitle!.text);
        Assert.Equal(popup.isTimer, window._timerText!.gameObject.activeSelf);

        window._buttonClose.onClick.Invoke();
        Host.RunSeconds(1.0);
        Assert.True(window == null);
        Assert.Equal(id, manager.ReduxStore.GetState().CanceledPopupId);

        var thumbs = PopupPageTest.Thumbnails();
        if (popup.isThumbnail)
        {
            var thumb = Assert.Single(thumbs);
            Assert.Same(canvas.transform, thumb.transform.parent);
            AssertShows(popup.thumbnail!.mainBg!.url!, thumb._image!.sprite);
        }
        else
        {
            Assert.Empty(thumbs);
        }
    }
}
