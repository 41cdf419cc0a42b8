/*
 * Tests the more-games list from download to launch: reading a catalogue, fetching the games'
 * pictures, ordering the result, and opening a game or its store page. MoreGamesRig builds the
 * headless app, and Start adds the manager last, pointed at a CatalogueServer or at the service
 * run by ServiceCatalogueFixture. RunUntil steps frames until the manager is ready or has logged
 * what a test expects; the server's counters and gates then show which requests were made and
 * when. Build flags are static, so each rig must be disposed to reset them.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine;
using Engine.Graphics;
using Engine.Hosting;
using Engine.Platform;
using KelvoCore;
using Service;

namespace KelvoCore.Tests;

/// <summary>A headless app with the settings, the file store and the more-games manager pointed at a catalogue host.</summary>
internal sealed class MoreGamesRig : IDisposable
{
    public readonly HeadlessHost Host;
    public MoreGamesManager Manager = null!;

    public MoreGamesRig(GameSettings.AndroidStoreType store = GameSettings.AndroidStoreType.GooglePlay, BuildTarget target = BuildTarget.Android,
        HostOptions? options = null)
    {
        // The target is set before the host is made and is shared by the whole process, so Dispose
        // has to reset it once the host is gone.
        BuildFlags.Set(target);
        Host = new HeadlessHost(options);
        // a request ends by the catalogue server's answer, never by its half minute on a busy machine
        Engine.Net.WebRequest.timeoutForNewRequests = HangGuard.Seconds;
        // The settings tell the manager which store's list to read and which game is the app
        // itself, so they are in place before Start; game 104 with this package is the one the
        // list must leave out.
        var settings = new GameObject("settings").AddComponent<SettingsManager>();
        settings.SetRecords(new GameSettings { androidStore = store, gameId = 104, androidIdentifier = "com.kelvo.velmira.nailsalon" }, new GameExtraSettings());
        new GameObject("files").AddComponent<FileManager>();
    }

    public FakeAndroidBridge Android => NativePlatform.Fakes!.Android;

    public MoreGamesManager Start(string host)
    {
        Manager = new GameObject("more games").AddComponent<MoreGamesManager>();
        Manager.catalogueHost = host;
        return Manager;
    }

    /// <summary>Runs frames (and lets real time pass) until the condition holds; only a hang stops it (<see cref="HangGuard"/>).</summary>
    public bool RunUntil(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        // Ends in true or in an exception, never in false. A hang throws with the text of the
        // condition, taken from the caller's argument, with the manager's state and with the
        // logged errors, since a bare timeout would not tell which step stalled.
        if (Host.RunUntilReal(condition, HangGuard.Limit)) return true;
        throw HangGuard.Fired(what, (Manager == null ? "no manager" : "catalogue ready: " + Manager.IsReady) +
            (Host.Log.Errors.Any() ? "; errors logged: " + string.Join(" | ", Host.Log.Errors) : "; no error logged"));
    }

    /// <summary>
    /// Each change gets its own frame, so the manager sees a full trip to the background; its
    /// return is what starts a retry or a fresh look at the installed games.
    /// </summary>
    public void BackgroundAndReturn()
    {
        Host.Pause(true);
        Host.Step();
        Host.Pause(false);
        Host.Step();
    }

    public int[] Ids() => Manager.GetActivePromoGames().Select(g => g.gameId).ToArray();

    public void Dispose()
    {
        Host.Dispose();
        BuildFlags.Reset();
    }
}

/// <summary>A scripted catalogue host: the feed text, PNG images for every other address, images that fail on demand.</summary>
internal sealed class CatalogueServer : IDisposable
{
    private static readonly byte[] Png = MakePng();
    private readonly WebTestServer _server;

    /// <summary>When set, every picture request waits for one release of the gate; the server counts those waiting.</summary>
    public SemaphoreSlim? ImageGate;
    /// <summary>
    /// Requests are answered side by side, so both counters change only through Interlocked; the
    /// second keeps the highest value the first has reached.
    /// </summary>
    private int _imagesWaiting, _mostImagesWaiting;
    private readonly CancellationTokenSource _stopped = new();
    public int ImagesWaiting => Volatile.Read(ref _imagesWaiting);
    public int MostImagesWaiting => Volatile.Read(ref _mostImagesWaiting);

    /// <summary>
    /// Feed and status are volatile because the test changes them while the server's handlers read
    /// them; a change applies from the next feed request answered.
    /// </summary>
    public volatile string Feed = "{}";
    public volatile int FeedStatus = 200;
    /// <summary>
    /// Keyed by request path, such as /img/2_banner.png. Only the presence of the key counts, so
    /// false would fail the picture just as true does.
    /// </summary>
    public readonly ConcurrentDictionary<string, bool> FailingImages = new();
    /// <summary>
    /// While it holds an event that isn't set, the feed's answer is kept back; null means no hold.
    /// </summary>
    public ManualResetEventSlim? HoldFeed;

    public CatalogueServer()
    {
        _server = new WebTestServer(async r =>
        {
            if (r.Target == MoreGamesManager.PORTFOLIO_PATH)
            {
                while (HoldFeed is { IsSet: false } && !_stopped.IsCancellationRequested) await Task.Delay(5);
                return ScriptedResponse.Text(Feed, FeedStatus, FeedStatus == 200 ? "OK" : "Server Error");
            }
            if (ImageGate is { } gate)
            {
                int now = Interlocked.Increment(ref _imagesWaiting);
                // Raises the recorded peak without a lock. With 5 now waiting and a peak of 4, the
                // exchange writes 5, the reread gives 5 and the loop ends; if another request has
                // moved the peak meanwhile, the exchange does nothing and the loop compares again
                // with the new value.
                for (int most = _mostImagesWaiting; now > most; most = _mostImagesWaiting) Interlocked.CompareExchange(ref _mostImagesWaiting, now, most);
                // held until the test lets it go (or the server stops), however slow the machine, without holding a thread
                try { await gate.WaitAsync(_stopped.Token); } catch (OperationCanceledException) { }
                Interlocked.Decrement(ref _imagesWaiting);
            }
            return FailingImages.ContainsKey(r.Target)
                ? ScriptedResponse.Text("gone", 404, "Not Found")
                : new ScriptedResponse(Body: Png, ContentType: "image/png");
        });
    }

    /// <summary>
    /// The trailing slash is cut because the path joined to it brings its own.
    /// </summary>
    public string Host => _server.Url("").TrimEnd('/');
    public string ImageUrl(string key) => _server.Url("/img/" + key + ".png");
    public int Requests(string target) => _server.Received.Count(r => r.Target == target);
    public int FeedRequests => Requests(MoreGamesManager.PORTFOLIO_PATH);

    private static byte[] MakePng()
    {
        var t = new Texture2D(4, 2);
        t.Apply();
        return t.EncodeToPNG();
    }

    /// <summary>A catalogue with the given game ids listed for Google Play and one member per entry (already JSON objects).</summary>
    public string Catalogue(IEnumerable<object> gameIds, IEnumerable<(string key, string entryJson)> games, IEnumerable<string> imageKeys)
    {
        string ids = JsonSerializer.Serialize(gameIds);
        string members = string.Join(",", games.Select(g => JsonSerializer.Serialize(g.key) + ":" + g.entryJson));
        string images = string.Join(",", imageKeys.Select(k => JsonSerializer.Serialize(k) + ":{\"url\":" + JsonSerializer.Serialize(ImageUrl(k)) + "}"));
        return "{\"common\":{\"bundles\":{\"all_android_games\":{\"gameIDs\":" + ids + "}},\"games\":{" + members +
               "},\"images\":{\"more_games\":{" + images + "}}}}";
    }

    /// <summary>An entry whose images are "&lt;id&gt;_icon" and "&lt;id&gt;_banner".</summary>
    public static string Entry(string id, string? bundleId, string? priorityJson = "1", string? androidBundle = null, string title = "Game") =>
        "{" + (androidBundle != null ? "\"platforms\":{\"Android\":{\"bundleID\":" + JsonSerializer.Serialize(androidBundle) + "}}," : "") +
        (bundleId != null ? "\"bundleID\":" + JsonSerializer.Serialize(bundleId) + "," : "") +
        (priorityJson != null ? "\"priority\":" + priorityJson + "," : "") +
        "\"title\":" + JsonSerializer.Serialize(title) + ",\"imageUrls\":{\"icon\":\"" + id + "_icon\",\"wideBanner\":\"" + id + "_banner\"}}";

    /// <summary>
    /// ImageKeys("1") gives 1_icon and 1_banner, the names that Entry refers to; leaving an id out
    /// would leave its game with no address for its pictures.
    /// </summary>
    public static IEnumerable<string> ImageKeys(params string[] ids) => ids.SelectMany(i => new[] { i + "_icon", i + "_banner" });

    public void Dispose()
    {
        _stopped.Cancel();
        _server.Dispose();
    }
}

public sealed class ServiceCatalogueFixture : IAsyncLifetime
{
    public RunningService Service { get; private set; } = null!;

    /// <summary>
    /// Port 0 lets the system pick a free port, so tests must take the address from BaseUrl. One
    /// service serves the whole test class.
    /// </summary>
    public async Task InitializeAsync() => Service = await ServiceHost.StartAsync(new ServiceOptions { Port = 0, FeedPassphrase = "0123456789abcdef" });

    public async Task DisposeAsync() => await Service.DisposeAsync();
}

public sealed class MoreGamesServiceTests(ServiceCatalogueFixture service) : IClassFixture<ServiceCatalogueFixture>
{
    /// <summary>
    /// Game 201 has a weight of 5000, yet ends the list because its package is installed. The
    /// Amazon list has neither 203 nor 205, so the checks for them run only where they apply: the
    /// null package skips one and the pattern match on 205 the other.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.AndroidStoreType.GooglePlay, new[] { 202, 203, 204, 205, 201 }, "com.kelvogames.petgroomer", "com.kelvogames.hairstudio")]
    [InlineData(GameSettings.AndroidStoreType.AmazonAppStore, new[] { 202, 204, 201 }, "com.kelvogames.petgroomer.amazon", null)]
    public void TheServiceCatalogue_IsListedForTheStore_NotInstalledFirstByWeight(GameSettings.AndroidStoreType store, int[] order, string firstPackage, string? noPlatformPackage)
    {
        using var rig = new MoreGamesRig(store);
        rig.Android.Install(firstPackage);
        var manager = rig.Start(service.Service.BaseUrl);
        Assert.True(rig.RunUntil(() => manager.IsReady));

        Assert.Equal(order, rig.Ids());
        var first = manager.GetActivePromoGameWithID(201)!;
        Assert.Equal(firstPackage, first.androidPackgeName);
        Assert.Equal(5000, first.sort);
        Assert.Equal("Pet Groomer", first.gameTitle);
        Assert.True(manager.IsGameInstalled(201));
        Assert.Equal(1, manager.GetInstalledGamesCount());
        if (noPlatformPackage != null) Assert.Equal(noPlatformPackage, manager.GetActivePromoGameWithID(203)!.androidPackgeName);
        if (manager.GetActivePromoGameWithID(205) is { } textPriority) Assert.Equal(1500, textPriority.sort);

        // each picture is kept under the uppercase MD5 of its address and gives a sprite
        string bannerUrl = service.Service.BaseUrl + "/images/more_games_201_banner.png";
        Assert.Equal(Utils.CalculateMD5Hash(bannerUrl), first.BannerTextureName);
        Assert.Matches("^[0-9A-F]{32}$", first.IconTextureName);
        Assert.NotNull(first.GetBannerSprite());
        Assert.Empty(rig.Host.Log.Errors);
    }
}

public sealed class MoreGamesManagerTests
{
    [Fact]
    public void TheListKeepsPromotedDistinctShowableGames_WeighsPriorities_AndDropsTheAppsOwnGame()
    {
        using var server = new CatalogueServer();
        // Each entry tests a rule. Game 3 is listed twice and has an empty Android package, so its
        // general one is used; x isn't a number; 5 has no usable package; 104 is the app itself;
        // abc and 4 are in the catalogue but not in the promoted list.
        server.Feed = server.Catalogue(
            new object[] { "1", "2", "3", "3", "x", "5", "6", "104" },
            new[]
            {
                ("1", CatalogueServer.Entry("1", "pkg.one", "1.2345")),
                ("2", CatalogueServer.Entry("2", "pkg.two", "-0.0019")),
                ("3", CatalogueServer.Entry("3", "pkg.three", null, androidBundle: "")),
                ("abc", CatalogueServer.Entry("abc", "pkg.abc")),
                ("4", CatalogueServer.Entry("4", "pkg.four", "9")),
                ("5", CatalogueServer.Entry("5", "", "2")),
                ("6", CatalogueServer.Entry("6", "pkg.six", "\"0.5\"", androidBundle: "pkg.six.play")),
                ("104", CatalogueServer.Entry("104", "com.kelvo.velmira.nailsalon", "50")),
            },
            CatalogueServer.ImageKeys("1", "2", "3", "abc", "4", "5", "6", "104"));
        using var rig = new MoreGamesRig();
        var manager = rig.Start(server.Host);
        Assert.True(rig.RunUntil(() => manager.IsReady));

        // Weights are priorities times 1000 with the rest cut off toward zero: 1.2345 gives 1234,
        // -0.0019 gives -1, the text 0.5 gives 500 and a missing priority gives 0. Sorted
        // downward, that puts the games in the order 1, 6, 3, 2.
        Assert.Equal(new[] { 1, 6, 3, 2 }, rig.Ids());
        Assert.Equal(new[] { 1234, 500, 0, -1 }, manager.GetActivePromoGames().Select(g => g.sort));
        Assert.Equal("pkg.three", manager.GetActivePromoGameWithID(3)!.androidPackgeName);
        Assert.Equal("pkg.six.play", manager.GetActivePromoGameWithID(6)!.androidPackgeName);
        Assert.Single(rig.Host.Log.Errors, "Duplicated gameId[3]");
        Assert.Contains("Failed to parse stringGameId[x]", rig.Host.Log.Errors);
        Assert.Contains("Failed to parse gameId[abc]", rig.Host.Log.Logs);
        Assert.Null(manager.GetActivePromoGameWithID(4));
        Assert.False(manager.IsGameInstalled(4));
        Assert.Null(manager.GetActivePromoGameWithID(104));
        Assert.Equal(1, server.Requests("/img/104_banner.png")); // the own game's pictures are stored all the same
        Assert.Equal(0, server.Requests("/img/4_icon.png"));
    }

    [Fact]
    public void AFailedPicture_DropsItsGame_UntilTheNextReturnFetchesOnlyWhatIsMissing()
    {
        using var server = new CatalogueServer();
        server.Feed = server.Catalogue(new object[] { "1", "2" },
            new[] { ("1", CatalogueServer.Entry("1", "pkg.one")), ("2", CatalogueServer.Entry("2", "pkg.two")) },
            CatalogueServer.ImageKeys("1", "2"));
        // One missing picture is enough to leave game 2 out; the list still becomes ready, with
        // game 1 alone.
        server.FailingImages["/img/2_banner.png"] = true;
        using var rig = new MoreGamesRig();
        var manager = rig.Start(server.Host);
        Assert.True(rig.RunUntil(() => manager.IsReady));
        Assert.Equal(new[] { 1 }, rig.Ids());

        server.FailingImages.Clear();
        rig.Android.Install("pkg.one");
        rig.BackgroundAndReturn();
        Assert.True(rig.RunUntil(() => rig.Ids().Length == 2 && manager.IsGameInstalled(1)));
        // Both have priority 1, so the newly installed game 1 drops behind game 2.
        Assert.Equal(new[] { 2, 1 }, rig.Ids());
        Assert.Equal(1, server.FeedRequests); // the document stays in memory
        // Pictures that arrived the first time are not asked for again: only the failed banner
        // reaches two requests.
        Assert.Equal(1, server.Requests("/img/1_icon.png"));
        Assert.Equal(1, server.Requests("/img/2_icon.png"));
        Assert.Equal(2, server.Requests("/img/2_banner.png"));
    }

    [Fact]
    public void NoMoreThanFivePicturesAreInFlight_AndAnAnswerLetsTheNextGameStart()
    {
        // The gate starts at zero, so every picture stays in flight until the test releases it,
        // and the waiting count shows how many the manager has asked for at once.
        using var server = new CatalogueServer { ImageGate = new SemaphoreSlim(0) };
        var ids = Enumerable.Range(1, 6).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        server.Feed = server.Catalogue(ids, ids.Select(id => (id, CatalogueServer.Entry(id, "pkg." + id))), CatalogueServer.ImageKeys(ids));
        using var rig = new MoreGamesRig();
        var manager = rig.Start(server.Host);

        // two games' pictures (four) are asked for; the third game waits until fewer than four are in flight
        Assert.True(rig.RunUntil(() => server.ImagesWaiting == 4));
        // Thirty frames and a fifth of a second of real time give a fifth request the chance to
        // arrive if the limit failed.
        rig.Host.Step(30);
        Thread.Sleep(200);
        Assert.Equal(4, server.ImagesWaiting);
        // one answer brings the count under four: the third game's two pictures make five
        server.ImageGate.Release();
        Assert.True(rig.RunUntil(() => server.ImagesWaiting == 5), $"{server.ImagesWaiting} waiting after one answer, not 5");
        // the rest are answered one at a time as they come
        int answered = 1;
        // Six games with two pictures each make twelve answers, the first already given. A release
        // is made only while a request waits; otherwise the loop runs frames until the next one
        // arrives.
        while (answered < 12)
        {
            if (server.ImagesWaiting == 0) { Assert.True(rig.RunUntil(() => server.ImagesWaiting > 0)); continue; }
            server.ImageGate.Release();
            answered++;
            rig.Host.Step(2);
        }
        Assert.True(rig.RunUntil(() => manager.IsReady));
        Assert.Equal(6, manager.GetActivePromoGames().Count);
        // Exactly 5 means that the limit was reached and never passed. A game may start while
        // fewer than four are in flight, so three plus its own two pictures is the most there can
        // be.
        Assert.Equal(5, server.MostImagesWaiting);
    }

    [Fact]
    public void AFeedThatFails_LeavesTheListEmpty_AndOneReturnOfBothNoticesDownloadsAgain()
    {
        using var server = new CatalogueServer();
        server.FeedStatus = 500;
        using var rig = new MoreGamesRig();
        var manager = rig.Start(server.Host);
        Assert.True(rig.RunUntil(() => rig.Host.Log.Logs.Any(l => l.StartsWith("DownloadKelvoPortfolioJson: url["))));
        rig.Host.Step(3);
        Assert.False(manager.IsReady);
        Assert.Empty(manager.GetActivePromoGames());

        server.FeedStatus = 200;
        server.Feed = server.Catalogue(new object[] { "1" }, new[] { ("1", CatalogueServer.Entry("1", "pkg.one")) }, CatalogueServer.ImageKeys("1"));
        // Pause and focus both end in the same frame here, as a return can raise both notices. The
        // two feed requests counted below are the failed one and a single retry, so the second
        // notice must not start another download.
        rig.Host.Pause(true);
        rig.Host.Focus(false);
        rig.Host.Step();
        rig.Host.Pause(false);
        rig.Host.Focus(true);
        Assert.True(rig.RunUntil(() => manager.IsReady));
        Assert.Equal(new[] { 1 }, rig.Ids());
        Assert.Equal(2, server.FeedRequests);
    }

    /// <summary>
    /// The store keeps the pictures of the games the catalogue lists and no other catalogue picture;
    /// popup images and the player's pictures stay, and a catalogue that fails removes nothing.
    /// </summary>
    [Fact]
    public void ACatalogueKeepsOnlyThePicturesOfItsGames_AndAFailedOneRemovesNothing()
    {
        using var server = new CatalogueServer();
        server.FeedStatus = 500;
        using var rig = new MoreGamesRig();
        rig.Host.Step();
        var files = FileManager.instance!;
        var picture = new Texture2D(2, 2);
        // Named as a catalogue picture would be, after an address that the later catalogue doesn't
        // hold; the other two names have no such form and must survive.
        string stale = Utils.CalculateMD5Hash(server.ImageUrl("9_icon"));
        string[] others = { "KELVO_CALENDAR_TEXTURE_NAME_POPUP_MAIN_BG_5", "Velmira_AlbumPicture_1700000000" };
        foreach (string name in others.Append(stale)) files.SaveTexture(name, picture);
        // Looks at the disk itself, since the store's own list could drop a name and leave its
        // file behind.
        bool OnDisk(string name) => File.Exists(Path.Combine(Application.persistentDataPath, name + ".png"));

        var manager = rig.Start(server.Host);
        Assert.True(rig.RunUntil(() => rig.Host.Log.Logs.Any(l => l.StartsWith("DownloadKelvoPortfolioJson: url[", StringComparison.Ordinal))));
        rig.Host.Step(3);
        // With no catalogue read, the manager can't know which pictures are still wanted, so
        // nothing may go.
        Assert.True(OnDisk(stale));

        server.FeedStatus = 200;
        server.Feed = server.Catalogue(new object[] { "1" }, new[] { ("1", CatalogueServer.Entry("1", "pkg.one")) }, CatalogueServer.ImageKeys("1"));
        rig.BackgroundAndReturn();
        Assert.True(rig.RunUntil(() => manager.IsReady));

        Assert.False(OnDisk(stale));
        Assert.DoesNotContain(stale, files.GetFilesList());
        Assert.All(others, name => Assert.True(OnDisk(name), name));
        var game = manager.GetActivePromoGameWithID(1)!;
        Assert.True(OnDisk(game.IconTextureName) && OnDisk(game.BannerTextureName));
        Assert.Contains("MoreGamesManager: removed 1 stored image that the current list no longer shows", rig.Host.Log.Logs);
    }

    [Fact]
    public void AReturnWhileTheStartUpDownloadRuns_DoesNothing()
    {
        using var server = new CatalogueServer();
        using var hold = new ManualResetEventSlim(false);
        server.HoldFeed = hold;
        server.Feed = server.Catalogue(new object[] { "1" }, new[] { ("1", CatalogueServer.Entry("1", "pkg.one")) }, CatalogueServer.ImageKeys("1"));
        using var rig = new MoreGamesRig();
        var manager = rig.Start(server.Host);
        // Once the request has arrived its answer is held, so the return falls in the middle of
        // the first download.
        Assert.True(rig.RunUntil(() => server.FeedRequests == 1));
        rig.BackgroundAndReturn();
        hold.Set();
        Assert.True(rig.RunUntil(() => manager.IsReady));
        rig.Host.Step(10);
        Assert.Equal(1, server.FeedRequests);
        Assert.Equal(1, server.Requests("/img/1_icon.png"));
    }

    /// <summary>
    /// Each feed comes with the exact error it must log: a missing member, an id given as a number,
    /// an entry without a title, an array in place of the object, and text cut short. The last two
    /// share one message.
    /// </summary>
    public static TheoryData<string, string> MalformedCatalogues => new()
    {
        { "{\"other\":{}}", "No value found for key[common]" },
        { "{\"common\":{\"bundles\":{\"all_android_games\":{\"gameIDs\":[201]}},\"games\":{}}}", "DownloadMoreGames: gameIDs holds a value that is not text [201]" },
        { "{\"common\":{\"bundles\":{\"all_android_games\":{\"gameIDs\":[\"1\"]}},\"games\":{\"1\":{\"bundleID\":\"p\",\"imageUrls\":{}}}}}", "No value found for key[title]" },
        { "[1, 2]", "DownloadKelvoPortfolioJson: the catalogue is not a JSON object" },
        { "{\"common\":", "DownloadKelvoPortfolioJson: the catalogue is not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(MalformedCatalogues))]
    public void AMalformedCatalogue_EndsTheRoutineLogged_AndTheNextReturnRunsItAgain(string feed, string error)
    {
        using var server = new CatalogueServer { Feed = feed };
        using var rig = new MoreGamesRig();
        var manager = rig.Start(server.Host);
        Assert.True(rig.RunUntil(() => rig.Host.Log.Errors.Contains(error)));
        rig.Host.Step(3);
        Assert.False(manager.IsReady);
        rig.BackgroundAndReturn();
        // The same error logged twice proves that the failed routine had ended and could be
        // started again; had it still counted as running, the return would have been ignored.
        Assert.True(rig.RunUntil(() => rig.Host.Log.Errors.Count(e => e == error) == 2));
    }

    [Fact]
    public void HuaweiBuildsHaveNoStoreList()
    {
        using var server = new CatalogueServer();
        server.Feed = server.Catalogue(new object[] { "1" }, new[] { ("1", CatalogueServer.Entry("1", "pkg.one")) }, CatalogueServer.ImageKeys("1"));
        using var rig = new MoreGamesRig(GameSettings.AndroidStoreType.HUAWEIAppGallery);
        var manager = rig.Start(server.Host);
        Assert.True(rig.RunUntil(() => rig.Host.Log.Errors.Contains("No case found for [HUAWEIAppGallery]")));
        rig.Host.Step(3);
        Assert.False(manager.IsReady);
        // The catalogue itself is well formed, so the stop comes from the store type, before any
        // picture is asked for.
        Assert.Equal(0, server.Requests("/img/1_icon.png"));
    }

    [Fact]
    public void InTheEditorNoGameCountsAsInstalled()
    {
        using var server = new CatalogueServer();
        server.Feed = server.Catalogue(new object[] { "1" }, new[] { ("1", CatalogueServer.Entry("1", "pkg.one")) }, CatalogueServer.ImageKeys("1"));
        using var rig = new MoreGamesRig(target: BuildTarget.EditorAndroid);
        // The package is present on the device bridge, so the zero count below comes from the
        // editor target alone.
        rig.Android.Install("pkg.one");
        var manager = rig.Start(server.Host);
        Assert.True(rig.RunUntil(() => manager.IsReady));
        Assert.False(manager.IsGameInstalled(1));
        Assert.Equal(0, manager.GetInstalledGamesCount());
    }

    [Fact]
    public void OpenGame_LaunchesAnInstalledGame_OpensTheStoreOtherwise_AndLogsAnUnknownId()
    {
        using var server = new CatalogueServer();
        server.Feed = server.Catalogue(new object[] { "1", "2" },
            new[] { ("1", CatalogueServer.Entry("1", "pkg.one")), ("2", CatalogueServer.Entry("2", "pkg.two")) },
            CatalogueServer.ImageKeys("1", "2"));
        using var rig = new MoreGamesRig();
        rig.Android.Install("pkg.one");
        var manager = rig.Start(server.Host);
        Assert.True(rig.RunUntil(() => manager.IsReady));

        manager.OpenGame(1, false);
        Assert.Equal(new[] { "pkg.one" }, rig.Android.Launched);
        Assert.Empty(rig.Android.ViewIntents);

        manager.OpenGame(2, false);
        // The store app's address goes out first, then the web page's; both must name the package.
        Assert.Equal(new[] { "market://details?id=pkg.two", "https://play.google.com/store/apps/details?id=pkg.two" }, rig.Android.ViewIntents);

        manager.OpenGame(999, true);
        Assert.Contains("OpenGame: gameParams is null for gameId[999]", rig.Host.Log.Errors);
    }

    /// <summary>
    /// A negative result places the first game ahead. Being installed outweighs any weight: a game
    /// not installed with 0 still comes before an installed one with 900. Only between games equal
    /// in that respect does the higher weight lead, so 900 against 500 gives -1 and the reverse
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData(false, 900, false, 500, -1)]
    [InlineData(false, 500, false, 900, 1)]
    [InlineData(false, 0, true, 900, -1)]
    [InlineData(true, 900, false, 0, 1)]
    [InlineData(true, 7, true, 7, 0)]
    public void GamesNotInstalledComeFirst_ThenTheHigherWeight(bool installed, int sort, bool otherInstalled, int otherSort, int expected)
    {
        var a = new GameParams { isInstalled = installed, sort = sort };
        var b = new GameParams { isInstalled = otherInstalled, sort = otherSort };
        Assert.Equal(expected, a.CompareTo(b));
    }
}
