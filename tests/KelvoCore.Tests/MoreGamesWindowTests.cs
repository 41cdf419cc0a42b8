/*
 * Tests the more-games window and the button that opens it, on a headless app with simulated
 * frames, taps and screen sizes. MoreGamesWindowRig builds on MoreGamesRig and CatalogueServer:
 * its constructor registers the scenes and templates, feeds a catalogue of numbered games and
 * returns only when the manager is ready. Tests then call Open and read the banners, or send taps
 * that go through the event system to the window, the parental gate and the fake Android bridge.
 * The button tests place a button on a page of their own, and two of them build a smaller app so
 * that the catalogue can be late or absent.
 */
using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;
using KelvoCore;

namespace KelvoCore.Tests;

/// <summary>A ready catalogue of games "1".."n" (package "pkg.N", priority n - N so the list keeps id order) with the window manager and its gate.</summary>
internal sealed class MoreGamesWindowRig : IDisposable
{
    public readonly CatalogueServer Server = new();
    public readonly MoreGamesRig App;
    public readonly WindowManager Windows;

    public MoreGamesWindowRig(int games, int width = 2048, int height = 945, IEnumerable<int>? installed = null, string titlePrefix = "Game ")
    {
        App = new MoreGamesRig(options: new HostOptions { ScreenWidth = width, ScreenHeight = height });
        CoreScenes.Register();
        MoreGamesTemplates.Register();
        // Taps need the event system and OpenWindow needs the window manager, so both are created
        // before a test gets the rig. The templates have to be registered before they can be
        // loaded.
        Resources.Load<Template>(CoreScenes.EVENT_SYSTEM)!.Instantiate();
        Windows = Resources.Load<Template>(CoreScenes.PREFABS + "WindowManager")!.Instantiate().GetComponent<WindowManager>()!;
        var ids = Enumerable.Range(1, games).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
        // With three games the priorities are 2, 1 and 0, so the list order is 1, 2, 3 until an
        // installed game moves to the end.
        Server.Feed = Server.Catalogue(ids,
            ids.Select(id => (id, CatalogueServer.Entry(id, "pkg." + id, (games - int.Parse(id, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture), title: titlePrefix + id))),
            CatalogueServer.ImageKeys(ids));
        // Installed before the manager starts, so the first list already knows about it.
        foreach (var i in installed ?? Array.Empty<int>()) App.Android.Install("pkg." + i);
        var manager = App.Start(Server.Host);
        Assert.True(App.RunUntil(() => manager.IsReady));
    }

    public HeadlessHost Host => App.Host;

    public MoreGames Open()
    {
        var window = (MoreGames)Windows.OpenWindow(Constants.WindowsNames.MoreGames)!;
        Host.RunSeconds(0.5); // the pop-in and a layout pass
        return window;
    }

    /// <summary>
    /// The banners come in the order of the grid's children, which the test with twenty games
    /// compares with the catalogue list.
    /// </summary>
    public static WideBanner[] Banners(MoreGames window) =>
        window.bannerGridLayoutGroup!.GetComponentsInChildren<WideBanner>().ToArray();

    /// <summary>Taps the middle of a rectangle on the overlay canvas.</summary>
    public void Tap(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corners 0 and 2 are opposite each other, so their average is the centre. On an overlay
        // canvas world positions are screen pixels, which is what Click takes.
        Host.Click(new Vector2((corners[0].x + corners[2].x) / 2, (corners[0].y + corners[2].y) / 2));
    }

    /// <summary>Answers the parental gate's sum with the right slot.</summary>
    public void AnswerGateRight()
    {
        // The sum is read from the gate's own text: "7x8=" loses its equals sign, splits into 7
        // and 8, and the slot showing "56" is looked up. Hide receives the index of that slot, as
        // if it had been tapped.
        var gate = Windows.parentalControl!;
        var parts = gate.drill!.text.TrimEnd('=').Split('x');
        string product = (int.Parse(parts[0], CultureInfo.InvariantCulture) * int.Parse(parts[1], CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture);
        gate.Hide(Array.FindIndex(gate.answersTexts, t => t.text == product));
    }

    public void Dispose()
    {
        // The app goes first, so that it is no longer running when its server stops.
        App.Dispose();
        Server.Dispose();
    }
}

public sealed class MoreGamesWindowTests
{
    /// <summary>
    /// Screens higher than wide get one column, square and wide ones two. The cell size changes
    /// with the screen but keeps its shape, about 2.77 to 1: 575.94 by 207.93 on the square screen
    /// and 844.05 by 304.725 on 1080 by 1920. The square screen is also the only row with the
    /// smaller badge.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 575.94f, 207.93f, 2, 0.6f, 400f)]
    [InlineData(1080, 1920, 844.05f, 304.725f, 1, 0.9f, 250f)]
    [InlineData(1920, 1080, 695.1f, 250.95f, 2, 0.9f, 350f)]
    [InlineData(1536, 2048, 853.98f, 308.31f, 1, 0.9f, 250f)]
    [InlineData(2400, 1080, 822.204f, 296.838f, 2, 0.9f, 250f)]
    [InlineData(1080, 2400, 830.81f, 299.945f, 1, 0.9f, 250f)]
    public void TheLayoutFollowsTheScreenShape(int width, int height, float cellX, float cellY, int columns, float badgeScale, float maskPixelsPerUnit)
    {
        using var rig = new MoreGamesWindowRig(2, width, height);
        var window = rig.Open();
        var grid = window.bannerGridLayoutGroup!;
        Assert.Equal(new Vector2(cellX, cellY), grid.cellSize);
        Assert.Equal(GridLayoutGroup.Constraint.FixedColumnCount, grid.constraint);
        Assert.Equal(columns, grid.constraintCount);
        var banner = MoreGamesWindowRig.Banners(window)[0];
        Assert.Equal(new Vector3(badgeScale, badgeScale, badgeScale), banner.btnGetFreeImage!.transform.localScale);
        Assert.Equal(maskPixelsPerUnit, banner.maskImage!.sprite!.pixelsPerUnit);
        Assert.Equal(new Vector4(40, 40, 40, 40), banner.maskImage.sprite.border);
    }

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding in the layout.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner) =>
        inner.xMin >= outer.xMin - 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1440, 900)]
    [InlineData(720, 1560)]
    public void ThePanelAndItsCloseButtonStayOnScreen_TheBannersStartRightBelowTheHeader_AndFitSideBySide(int width, int height)
    {
        // Four games fill more than one row where there are two columns, and the long titles force
        // the name tags to shrink.
        using var rig = new MoreGamesWindowRig(4, width, height, titlePrefix: "The Very Long Adventure Game Number ");
        var window = rig.Open();
        var screen = new Rect(0, 0, width, height);
        var panel = (RectTransform)window.transform.Find("Panel")!;
        Assert.True(Inside(screen, panel.GetWorldBounds()), $"panel {panel.GetWorldBounds()}");
        Assert.True(Inside(screen, ((RectTransform)panel.Find("Close")!).GetWorldBounds()));

        var header = ((RectTransform)panel.Find("Header")!).GetWorldBounds();
        var viewport = window.scrollRect!.viewport!.GetWorldBounds();
        var banners = MoreGamesWindowRig.Banners(window).Select(b => b.gameObject.rectTransform.GetWorldBounds()).ToArray();
        // With y growing upwards, the largest yMax is the top edge of the first row.
        float firstTop = banners.Max(b => b.yMax);
        Assert.True(viewport.yMax <= header.yMin + 0.5f, "the banners scroll below the header, not behind it");
        // y grows upwards: the first row starts under the header with no more than a small gap
        Assert.InRange(header.yMin - firstTop, 0f, 60f * height / 945f);
        // Rows that reach below the viewport are cut off by scrolling and are left out of this
        // check.
        foreach (var b in banners.Where(b => b.yMin >= viewport.yMin))
            Assert.True(b.xMin >= viewport.xMin - 0.5f && b.xMax <= viewport.xMax + 0.5f, $"banner {b} outside {viewport}");
        // a long title shrinks so that its tag ends before the badge
        foreach (var banner in MoreGamesWindowRig.Banners(window))
            Assert.True(banner.bannerNameTag!.GetWorldBounds().xMax <= banner.btnGetFreeImage!.rectTransform.GetWorldBounds().xMin);
    }

    [Fact]
    public void TwentyGamesShowTheFirstFifteen_InListOrder_WithTitlesTagsAndBadges()
    {
        using var rig = new MoreGamesWindowRig(20, installed: new[] { 3 });
        var window = rig.Open();
        var banners = MoreGamesWindowRig.Banners(window);
        var list = MoreGamesManager.instance!.GetActivePromoGames();
        // Game 3 is installed and sorts last, so the fifteen banners are 1, 2 and then 4 to 16.
        Assert.Equal(list.Take(15).Select(g => g.gameId), banners.Select(b => b.GameId));
        Assert.Equal(3, list[^1].gameId); // the installed game goes last, so it is not shown

        var first = banners[0];
        Assert.Equal("Game 1", first.gameTitle!.text);
        // Sprite 0 is the badge of a game that is not installed, and sprite 1 the one for an
        // installed game.
        Assert.Same(first.btnGetFreeSprites[0], first.btnGetFreeImage!.sprite);
        // The tag is as wide as the title at its shrunken scale plus 58 units, so a change to the
        // title's scale must change the tag as well.
        Assert.Equal(first.gameTitle.preferredWidth * first.gameTitle.transform.localScale.x + 58, first.bannerNameTag!.rect.width, 3);
        Assert.Equal(list[0].BannerTextureName, first.bannerImage!.sprite!.texture.name);
        Assert.Equal(ScrollRect.MovementType.Elastic, window.scrollRect!.movementType);
        Assert.False(window.GetComponent<Animator>()!.enabled);
    }

    [Fact]
    public void TheBadgeFollowsAnInstallMadeInTheBackground_ATenthOfASecondAfterTheReturn()
    {
        using var rig = new MoreGamesWindowRig(2);
        var window = rig.Open();
        var banner = MoreGamesWindowRig.Banners(window).Single(b => b.GameId == 2);
        Assert.Same(banner.btnGetFreeSprites[0], banner.btnGetFreeImage!.sprite);

        rig.Host.Pause(true);
        rig.Host.Step();
        // Installed while the app is paused, so only the return can tell the window about it.
        rig.App.Android.Install("pkg.2");
        rig.Host.Pause(false);
        rig.Host.Step(3);
        // Three frames are too few for the delay to pass, so the old badge must still be there.
        Assert.Same(banner.btnGetFreeSprites[0], banner.btnGetFreeImage.sprite);
        rig.Host.RunSeconds(0.1);
        Assert.Same(banner.btnGetFreeSprites[1], banner.btnGetFreeImage.sprite);
    }

    [Fact]
    public void ATapLaunchesAnInstalledGame_AndAsksTheGateBeforeTheStorePageOfAnother()
    {
        using var rig = new MoreGamesWindowRig(2, installed: new[] { 1 });
        var window = rig.Open();
        var banners = MoreGamesWindowRig.Banners(window);
        var android = rig.App.Android;

        rig.Tap(banners.Single(b => b.GameId == 1).GetComponent<RectTransform>()!);
        Assert.Equal(new[] { "pkg.1" }, android.Launched);
        // An installed game is launched without asking the gate.
        Assert.False(rig.Windows.parentalControl!.IsShowing);

        rig.Tap(banners.Single(b => b.GameId == 2).GetComponent<RectTransform>()!);
        Assert.True(rig.Windows.parentalControl.IsShowing);
        // The store page must not open while the gate is still showing, only after the right
        // answer.
        Assert.Empty(android.ViewIntents);
        rig.AnswerGateRight();
        Assert.Equal(new[] { "market://details?id=pkg.2", "https://play.google.com/store/apps/details?id=pkg.2" }, android.ViewIntents);
    }

    [Fact]
    public void ClosingDestroysTheWindowAtOnce()
    {
        using var rig = new MoreGamesWindowRig(1);
        var window = rig.Open();
        window.CloseWindow();
        rig.Host.Step();
        // The variable still holds a reference, so this relies on the engine's own equality, under
        // which a destroyed object equals null. Assert.Null would look at the bare reference
        // instead.
        Assert.True(window == null);
        // Opening again must give a window, so the closed one may not block its name.
        Assert.NotNull(rig.Windows.OpenWindow(Constants.WindowsNames.MoreGames));
    }

    /// <summary>A more-games button at the top right of a page, sliding in from 300 to the right; its picture and place.</summary>
    private static (Image image, Vector3 home) MoreGamesButtonOnAPage()
    {
        var (_, screen) = UIKit.SceneCanvas();
        var image = UIKit.Image(screen, "MoreGamesButton", "Art/Home/button_more_games", new Vector2(150, 150), new Vector2(1, 1), new Vector2(-100, -100));
        image.gameObject.AddComponent<Button>();
        var button = image.gameObject.AddComponent<MoreGamesButton>();
        button.moreGamesImage = image;
        button.animateInOffset = new Vector2(300, 0);
        // The place is read before a frame runs, because the button later shifts itself by the
        // offset. Tests compare against home.x + 300 while it waits and home.x once it has
        // arrived.
        return (image, image.transform.localPosition);
    }

    [Fact]
    public void TheButtonStaysOffItsPlaceWhileTheCatalogueIsOnItsWay_AndSlidesInOnceItIsReady()
    {
        using var server = new CatalogueServer { HoldFeed = new ManualResetEventSlim(false) };
        server.Feed = server.Catalogue(new object[] { "1", "2" },
            new[] { ("1", CatalogueServer.Entry("1", "pkg.one")), ("2", CatalogueServer.Entry("2", "pkg.two")) }, CatalogueServer.ImageKeys("1", "2"));
        using var app = new MoreGamesRig();
        try
        {
            var manager = app.Start(server.Host);
            var (image, home) = MoreGamesButtonOnAPage();
            var placeholder = image.sprite;
            Assert.True(app.RunUntil(() => server.FeedRequests == 1));
            // Much longer than the slide needs, so the button is held back by the missing
            // catalogue and not by its own delay.
            app.Host.RunSeconds(5);
            Assert.False(manager.IsReady);
            Assert.Equal(home.x + 300, image.transform.localPosition.x, 3);
            Assert.Same(placeholder, image.sprite);
            Assert.Empty(app.Host.Log.Errors);

            server.HoldFeed.Set();
            Assert.True(app.RunUntil(() => manager.IsReady));
            app.Host.RunSeconds(1.5);
            Assert.Equal((home.x, home.y), (image.transform.localPosition.x, image.transform.localPosition.y));
            // The icon may belong to either game, so the test accepts any from the list.
            Assert.Contains(image.sprite!.texture.name, manager.GetActivePromoGames().Select(g => g.IconTextureName));
        }
        finally
        {
            // Set again in case an assertion failed before the first call, so the held request is
            // released. Setting it twice does no harm.
            server.HoldFeed.Set();
        }
    }

    [Fact]
    public void TheButtonWaitsForTheCatalogue_SlidesIn_ShowsAGamesIcon_AndOpensTheWindow()
    {
        using var rig = new MoreGamesWindowRig(3);
        var (image, home) = MoreGamesButtonOnAPage();
        int clicks = 0;
        void Count() => clicks++;
        // The event is static and outlives the test, so the handler is removed in the finally
        // block.
        MoreGamesButton.OnClickAction += Count;
        try
        {
            rig.Host.Step();
            Assert.Equal(home.x + 300, image.transform.localPosition.x, 3);
            rig.Host.RunSeconds(0.4);
            Assert.Equal(home.x + 300, image.transform.localPosition.x, 3); // the slide waits 0.5 s
            // About 0.9 seconds have passed by now: the wait of 0.5 and then the slide, which must
            // be over within the remaining 0.4.
            rig.Host.RunSeconds(0.5);
            Assert.Equal(home.x, image.transform.localPosition.x, 3);
            Assert.Equal(home.y, image.transform.localPosition.y, 3);
            var icons = MoreGamesManager.instance!.GetActivePromoGames().Select(g => g.IconTextureName);
            Assert.Contains(image.sprite!.texture.name, icons);

            rig.Tap(image.rectTransform);
            Assert.Equal(1, clicks);
            Assert.IsType<MoreGames>(rig.Windows.GetActiveWindow());
        }
        finally
        {
            MoreGamesButton.OnClickAction -= Count;
        }
    }

    /// <summary>
    /// There is no catalogue manager here, because on this target the icon comes from a picture
    /// shared under the name the fake supplies. That picture is never provided, so the wait must
    /// end by itself: nothing is logged after 14.9 seconds, and both errors are there by 15.1. The
    /// second error names the picture without its ".png" ending.
    /// </summary>
    [Fact]
    public void OnIOSDevicesTheButtonGivesUpWaitingForTheSharedPicture_AfterSixLooks()
    {
        // Set before the host is created, as in MoreGamesRig, and reset in the finally block
        // because the target is global.
        BuildFlags.Set(BuildTarget.IOS);
        using var host = new HeadlessHost();
        try
        {
            NativePlatform.Fakes!.IOS.IconImageName = "shared_icon.png";
            new GameObject("files").AddComponent<FileManager>();
            var (_, screen) = UIKit.SceneCanvas();
            var image = UIKit.Image(screen, "MoreGamesButton", null, new Vector2(150, 150));
            image.gameObject.AddComponent<Button>();
            var button = image.gameObject.AddComponent<MoreGamesButton>();
            button.moreGamesImage = image;
            host.RunSeconds(14.9);
            Assert.DoesNotContain("WaitIfNeeded: Waiting for too long!", host.Log.Errors);
            host.RunSeconds(0.2);
            Assert.Contains("WaitIfNeeded: Waiting for too long!", host.Log.Errors);
            Assert.Contains("Failed to load shared texture with name[shared_icon]", host.Log.Errors);
        }
        finally
        {
            BuildFlags.Reset();
        }
    }
}
