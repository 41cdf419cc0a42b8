/*
 * Checks how the remote content provider fetches, rewrites and caches the popup feed, downloads
 * its images and reads the server's clock. FeedService runs the service once for its collection
 * and keeps a copy of the pictures. ProviderTest gives a test the file store, the manager and
 * helpers: Remote builds a provider and Settle runs frames until its attempt ends. FeedClientTests
 * talks to that service, FeedRequestTests to scripted servers or straight to ProcessReply. The
 * results are read back from the provider, popups.json, PlayerPrefs and the file store, which must
 * exist before a fetch.
 */
using System.Text;
using Engine;
using Engine.Graphics;
using Engine.Hosting;
using Engine.Platform;
using KelvoCore;
using KelvoCore.KelvoCloud;
using Service;
using static KelvoCalendar.Tests.Popups_;
using HttpRequestException = KelvoCalendar.Networking.HttpRequestException;

namespace KelvoCalendar.Tests;

/// <summary>
/// The maker's service on 127.0.0.1 with its demo feed, signed with the test passphrase: one for the
/// test classes of <see cref="Collection"/>, which only read from it.
/// </summary>
public sealed class FeedService : IAsyncLifetime
{
    /// <summary>
    /// A constant because attributes take it. Classes that name it share one FeedService, and xUnit
    /// does not run classes of one collection in parallel, which matters as the engine's state is
    /// static.
    /// </summary>
    public const string Collection = "the maker's service";

    /// <summary>
    /// Used on both sides: the service checks requests with it and Remote signs them with it. A
    /// provider with another passphrase is answered with 401.
    /// </summary>
    public const string Passphrase = "0123456789abcdef";

    /// <summary>
    /// Unset until InitializeAsync has run, which xUnit awaits before it hands the fixture to a
    /// test.
    /// </summary>
    public RunningService Service { get; private set; } = null!;

    /// <summary>
    /// Lies outside a host's own data folder, so the pictures do not depend on the host that
    /// fetched them. DisposeAsync deletes it.
    /// </summary>
    private readonly string _stored = Directory.CreateTempSubdirectory("salon-stored-pictures-").FullName;
    /// <summary>
    /// The file store's own list of names as read from PlayerPrefs. It belongs with the copied
    /// files: the two are taken and lent together.
    /// </summary>
    private string _storedList = "";

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so the address is known only from the running
        // service's BaseUrl.
        Service = await ServiceHost.StartAsync(new ServiceOptions { Port = 0, DataFolder = null, FeedPassphrase = Passphrase });
        // Has to follow the start, since it fetches the feed from the running service.
        StorePictures();
    }

    public async Task DisposeAsync()
    {
        await Service.DisposeAsync();
        Directory.Delete(_stored, recursive: true);
    }

    /// <summary>
    /// Gives the current host's file store the feed's pictures as a device keeps them once it has fetched
    /// the feed (downloaded and stored once per run, on a host of the fixture's own; only copied from).
    /// </summary>
    public void LendStoredPictures()
    {
        // File.Copy does not overwrite and throws on an existing name, so call this once per host
        // and before any of these pictures has been stored there.
        foreach (string file in Directory.GetFiles(_stored, "*.png"))
            File.Copy(file, Path.Combine(Application.persistentDataPath, Path.GetFileName(file)));
        PlayerPrefs.SetString(FileManager.FILES_LIST_KEY, _storedList);
    }

    /// <summary>
    /// Performs one complete fetch on a temporary host, copies the PNG files and the store's list
    /// out of it, and takes the host down again. A fetch that hangs or fails throws, so the fixture
    /// fails instead of lending an incomplete set.
    /// </summary>
    private void StorePictures()
    {
        BuildFlags.Set(BuildTarget.Editor);
        var host = new HeadlessHost(new HostOptions { Clock = new ManualClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc)), Platform = BuildFlags.RuntimePlatform });
        // Applies to requests made from now on, so it has to be set before the provider starts its
        // fetch.
        Engine.Net.WebRequest.timeoutForNewRequests = HangGuard.Seconds;
        try
        {
            ProviderTest.AddStores();
            var provider = ProviderTest.Remote(Service.BaseUrl);
            bool done = false;
            Exception? error = null;
            // Both outcomes set done. Otherwise a failed fetch would wait for the whole limit and
            // be reported as a hang, without its error.
            provider.AttemptFetchPopups().Next(_ => done = true, e => { error = e; done = true; });
            if (!host.RunUntilReal(() => done, HangGuard.Limit)) throw HangGuard.Fired("the feed's pictures");
            if (error != null) throw new InvalidOperationException("The feed's pictures could not be fetched: " + error.Message);
            foreach (string file in Directory.GetFiles(Application.persistentDataPath, "*.png"))
                File.Copy(file, Path.Combine(_stored, Path.GetFileName(file)));
            // Read while this host is still up, together with its files.
            _storedList = PlayerPrefs.GetString(FileManager.FILES_LIST_KEY, "");
        }
        finally
        {
            // These are static and would otherwise carry the temporary host's factory and manager
            // over into the tests that follow.
            KelvoCalendarManager.ContentProviderFactory = null;
            KelvoCalendarManager.Instance = null;
            host.Dispose();
            BuildFlags.Reset();
        }
    }
}

/// <summary>
/// An empty marker: through it xUnit creates a single FeedService for the classes that name the
/// collection.
/// </summary>
[CollectionDefinition(FeedService.Collection)]
public sealed class FeedServiceCollection : ICollectionFixture<FeedService>;

/// <summary>A provider under test, with the file store and a manager whose object runs the requests.</summary>
public abstract class ProviderTest : EngineTest
{
    protected ProviderTest() : base(platform: BuildTarget.Editor) => AddStores();

    /// <summary>The file store, and a manager (its own provider a fake) whose object runs the requests.</summary>
    internal static void AddStores()
    {
        new GameObject("FileManager").AddComponent<FileManager>();
        // Set before the manager is made, so that the manager gets the fake and the provider under
        // test is the only one that sends requests.
        KelvoCalendarManager.ContentProviderFactory = () => new FakeContentProvider();
        new GameObject("KelvoCalendarManager").AddComponent<KelvoCalendarManager>();
    }

    protected static FileManager Files => FileManager.instance!;

    /// <summary>
    /// The clock address is used for the server's time; tests that only fetch the feed leave it
    /// empty.
    /// </summary>
    internal static KelvoCalendarRemoteContentProvider Remote(string feedHost, string clock = "") =>
        new(new KelvoCalendarNetworkSettings(clock, FeedService.Passphrase), feedHost);

    /// <summary>Runs frames until the attempt settles; its value or its error.</summary>
    protected (T? value, Exception? error) Settle<T>(IAttemptable<T> attempt)
    {
        bool done = false;
        T? value = default;
        Exception? error = null;
        // Either callback ends the wait, so a failure comes back as a value for the test to
        // examine. The value then keeps its default.
        attempt.Next(v => { value = v; done = true; }, e => { error = e; done = true; });
        RunUntil(() => done, "the attempt to settle");
        return (value, error);
    }

    /// <summary>
    /// A successful feed reply as the service writes it: quotes, brackets and braces inside texts
    /// escaped, so that the client's rewriting of the reply leaves the texts alone.
    /// </summary>
    internal static string Reply(string dateModified, params PopupConfig[] popups) =>
        "{\"data\":{\"result\":1,\"message\":\"ok\",\"data\":" +
        EscapeInTexts(JsonUtility.ToJson(new KelvoCalendar.Popups { dateModified = dateModified, popups = popups })) + "}}";

    private static string EscapeInTexts(string json)
    {
        var sb = new StringBuilder(json.Length);
        bool inText = false;
        for (int i = 0; i < json.Length; i++)
        {
            char c = json[i];
            // An escape is copied as a pair, so that an escaped quote does not end the text. The
            // step to the next character relies on valid JSON, where a backslash is never the last
            // one.
            if (inText && c == '\\') { sb.Append(c).Append(json[++i]); continue; }
            if (c == '"') inText = !inText;
            // The alternatives all belong to the pattern after "is", so inText governs the five of
            // them and not just the first.
            if (inText && c is '\'' or '[' or ']' or '{' or '}') sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>A popup whose three images are served at "/img/" + name, with the component ids given.</summary>
    internal static PopupConfig Pictured(int id, string baseUrl, (int id, string name) bg, (int id, string name) button, (int id, string name) close,
        Trigger.Type trigger = Trigger.Type.PageOpen)
    {
        var popup = Popup(id, trigger);
        // The stored texture's name ends in the component's id, not the popup's: background 11 is
        // kept as ..._MAIN_BG_11. Popups that give the same id for the same kind therefore share
        // one stored image.
        popup.mainBg = new UIImageComponent { id = bg.id, url = baseUrl + "/img/" + bg.name };
        popup.button = new UIButtonComponent { id = button.id, url = baseUrl + "/img/" + button.name, label = "Go" };
        popup.closeBt = new UIImageComponent { id = close.id, url = baseUrl + "/img/" + close.name };
        return popup;
    }

    protected static byte[] Png() => new Texture2D(2, 2, TextureFormat.RGBA32, false).EncodeToPNG();

    /// <summary>Serves "/img/..." pictures (404 for names starting with "bad"), and the feed text at "/api.php".</summary>
    internal static HttpTestServer PictureServer(Func<string> feed) => new(r =>
        r.Target.StartsWith("/api.php", StringComparison.Ordinal) ? ScriptedResponse.Text(feed())
        : r.Target.StartsWith("/img/bad", StringComparison.Ordinal) ? ScriptedResponse.Text("missing", 404, "Error")
        : new ScriptedResponse(Body: Png(), ContentType: "image/png"));

    /// <summary>
    /// Compares the whole target, query included, so "/img/bg" does not count "/img/bg1".
    /// </summary>
    internal static int Hits(HttpTestServer server, string target) => server.Requests.Count(r => r.Target == target);
}

[Collection(FeedService.Collection)]
public class FeedClientTests : ProviderTest
{
    private readonly FeedService _feed;

    public FeedClientTests(FeedService feed) => _feed = feed;

    [Fact]
    public void A_fetch_from_the_service_keeps_the_list_its_stamp_the_cache_and_every_image()
    {
        var provider = Remote(_feed.Service.BaseUrl);
        Assert.Empty(provider.Popups);
        Assert.False(provider.IsPopupTexturesReady(1));

        var (_, error) = Settle(provider.AttemptFetchPopups());

        Assert.Null(error);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, provider.Popups.Select(p => p.id));
        // Index 4 is popup 5. Its apostrophe must survive the rewriting that turns single quotes
        // into double ones.
        Assert.Equal("Don't go yet", provider.Popups[4].name);
        Assert.All(provider.Popups, p => Assert.True(provider.IsPopupTexturesReady(p.id)));
        Assert.Equal("2025-06-01 09:00:00", PlayerPrefs.GetString("kelvocalendar_popups_date_modified", ""));
        Assert.True(Files.TextureExists("KELVO_CALENDAR_TEXTURE_NAME_POPUP_MAIN_BG_11"));
        Assert.True(Files.TextureExists("KELVO_CALENDAR_TEXTURE_NAME_POPUP_THUMB_13"));

        byte[] cache = File.ReadAllBytes(Path.Combine(Application.persistentDataPath, "popups.json"));
        // The cache file starts with the three bytes of the UTF-8 byte order mark; the JSON begins
        // at index 3.
        Assert.Equal(Encoding.UTF8.Preamble.ToArray(), cache[..3]);
        Assert.StartsWith("{\"items\":[{\"name\":\"Home welcome\"", Encoding.UTF8.GetString(cache[3..]));
        Assert.Equal(7, KelvoCalendarContentProviderBase.LoadPopupsFromLocalStorage().Length);
    }

    [Fact]
    public void An_unchanged_feed_answers_no_popups_and_the_cached_list_serves()
    {
        // the pictures as an earlier fetch stored them (the download: the test above)
        _feed.LendStoredPictures();
        // The first fetch leaves the stamp and the cached list behind. The second provider starts
        // with an empty list but sends that stamp, so its seven popups can only come from the
        // cache.
        Settle(Remote(_feed.Service.BaseUrl).AttemptFetchPopups());
        var again = Remote(_feed.Service.BaseUrl);

        var (_, error) = Settle(again.AttemptFetchPopups());

        Assert.Null(error);
        Assert.Equal(7, again.Popups.Length);
        Assert.Equal("2025-06-01 09:00:00", PlayerPrefs.GetString("kelvocalendar_popups_date_modified", ""));
        Assert.True(again.IsPopupTexturesReady(6));
    }

    [Fact]
    public void A_feed_signed_with_another_passphrase_is_refused_and_the_cache_serves()
    {
        // Id 42 is not among the service's popups 1 to 7, so finding it afterwards proves that the
        // list came from the cache.
        KelvoCalendarContentProviderBase.SavePopupsToLocalStorage(new[] { Popup(42) });
        var provider = new KelvoCalendarRemoteContentProvider(new KelvoCalendarNetworkSettings("", "ffffffffffffffff"), _feed.Service.BaseUrl);

        var (_, error) = Settle(provider.AttemptFetchPopups());

        Assert.Equal(401, Assert.IsType<HttpRequestException>(error).StatusCode);
        Assert.Equal(42, Assert.Single(provider.Popups).id);
        // A cached record alone does not make a popup ready; its images were never stored.
        Assert.False(provider.IsPopupTexturesReady(42));
    }

    [Fact]
    public void The_service_date_is_the_server_time()
    {
        var provider = Remote(_feed.Service.BaseUrl, _feed.Service.BaseUrl + "/more_games/portfolio_104.json");
        // The Date header carries whole seconds, so the time read may lie up to a second before
        // the real one. Two seconds of slack on either side cover that.
        var before = DateTime.UtcNow.AddSeconds(-2);

        var (time, error) = Settle(provider.AttemptGetServerTime());

        Assert.Null(error);
        // The provider answers in device time; taking off the test clock's offset gives UTC, which
        // can be compared with the machine's own.
        var utc = time - Clock.UtcOffset;
        Assert.InRange(utc, before, DateTime.UtcNow.AddSeconds(2));
    }
}

public class FeedRequestTests : ProviderTest
{
    [Fact]
    public void The_feed_request_is_a_signed_form_with_the_three_claims_and_sends_the_last_stamp_back()
    {
        // The server's lambda captures the variable, not its value, so assigning it below changes
        // later replies.
        string stamp = "2026-05-01 10:00:00";
        using var server = PictureServer(() => Reply(stamp));
        // Set before the fetch, as the version goes into the request's claims.
        KelvoCalendarManager.Instance!.CMSVersion = 2.5;
        var provider = Remote(server.Url());

        Settle(provider.AttemptFetchPopups());
        var first = server.Requests.Single();
        Assert.Equal("POST", first.Method);
        Assert.Equal("/api.php?op=load_popups", first.Target);
        Assert.Equal("application/x-www-form-urlencoded", first.Headers["Content-Type"]);
        string token = Uri.UnescapeDataString(first.BodyText["jwt=".Length..]);
        Assert.StartsWith("jwt=", first.BodyText);
        // The comparison is by text, so the order of the claims counts too. Without a stored stamp
        // date_modified is "0".
        string claims = "{\"cms_version\":2.5,\"game_id\":0,\"date_modified\":\"0\"}";
        Assert.Equal(claims, JWTService.Decode(token));
        // Signing the same claims with the same passphrase must give the same token, which checks
        // the header and the signature along with the claims.
        Assert.Equal(JWTService.GenerateToken(claims, FeedService.Passphrase), token);

        // A reply with popups stores its stamp as received, and the next request sends it back.
        using var images = PictureServer(() => "");
        stamp = "S-2";
        // The images come from a second server, so this one records feed requests only and its
        // last request is the third fetch.
        server.Script = r => ScriptedResponse.Text(Reply(stamp, Pictured(1, images.Url(""), (1, "a"), (2, "b"), (3, "c"))));
        Settle(provider.AttemptFetchPopups());
        Assert.Equal("S-2", PlayerPrefs.GetString("kelvocalendar_popups_date_modified", ""));
        Settle(provider.AttemptFetchPopups());
        string third = Uri.UnescapeDataString(server.Requests.Last().BodyText["jwt=".Length..]);
        Assert.Contains("\"date_modified\":\"S-2\"", JWTService.Decode(third));
    }

    [Fact]
    public void The_feed_goes_to_the_cloud_service_s_production_host()
    {
        using var server = PictureServer(() => Reply("d"));
        Resources.ResetRoot();
        // The other two hosts are closed addresses, so the fetch can succeed only if the
        // production host is chosen.
        KelvoCloudSettings.Current = new KelvoCloudSettings { prodHost = server.Url(""), devHost = WebTestServer.ClosedUrl(""), localHost = WebTestServer.ClosedUrl("") };
        try
        {
            var provider = new KelvoCalendarRemoteContentProvider(); // the packaged settings
            var (_, error) = Settle(provider.AttemptFetchPopups());
            Assert.Null(error);
            // The request carries the same path and query as with a host passed in by hand.
            Assert.Equal("/api.php?op=load_popups", Assert.Single(server.Requests).Target);
        }
        finally { KelvoCloudSettings.Current = null; }
    }

    /// <summary>
    /// The rows show the rules: single quotes become double; a member or array element that is just
    /// the text "{}" goes together with its comma, spaces around it or not; a text that holds a
    /// bracketed list loses its outer quotes and becomes a real array; "{}" within a longer text
    /// stays.
    /// </summary>
    [Theory]
    [InlineData("{'a':'x'}", "{\"a\":\"x\"}")]
    [InlineData("{\"a\":\"{}\",\"b\":1}", "{\"b\":1}")]
    [InlineData("{\"b\":1, \"a\" : \"{}\" }", "{\"b\":1 }")]
    [InlineData("{\"x\":[\"{}\",1],\"y\":[1,\"{}\"]}", "{\"x\":[1],\"y\":[1]}")]
    [InlineData("{\"l\":\"[1,2]\",\"m\":[3]}", "{\"l\":[1,2],\"m\":[3]}")]
    [InlineData("{\"l\":\"[{'id':1}]\"}", "{\"l\":[{\"id\":1}]}")]
    [InlineData("{\"t\":\"a {} b\"}", "{\"t\":\"a {} b\"}")]
    public void The_reply_text_is_rewritten_before_it_is_read(string reply, string read)
    {
        Assert.Equal(read, KelvoCalendarRemoteContentProvider.RewriteReply(reply));
    }

    /// <summary>
    /// The three replies are one in single quotes, one whose popup list is itself a text, and one
    /// that writes "{}" for absent values. In the last the name and the background must both read
    /// as null.
    /// </summary>
    [Theory]
    [InlineData("{'data':{'result':1,'message':'ok','data':{'dateModified':'d1','popups':[{'id':5,'name':'five'}]}}}", 5, "five")]
    [InlineData("{\"data\":{\"result\":1,\"message\":\"ok\",\"data\":{\"dateModified\":\"d\",\"popups\":\"[{'id':6,'name':'six'}]\"}}}", 6, "six")]
    [InlineData("{\"data\":{\"result\":1,\"message\":\"{}\",\"data\":{\"dateModified\":\"d\",\"popups\":[{\"id\":7,\"name\":\"{}\",\"mainBg\":\"{}\"}]}}}", 7, null)]
    public void Replies_in_the_feed_s_quirky_forms_are_read(string reply, int id, string? name)
    {
        // ProcessReply gets the text directly, so no feed server is needed and a closed address
        // will do.
        var provider = Remote(WebTestServer.ClosedUrl(""));
        var (_, error) = Settle(provider.ProcessReply(reply));
        Assert.Null(error);
        var popup = Assert.Single(provider.Popups);
        Assert.Equal((id, name), (popup.id, popup.name));
        Assert.Null(popup.mainBg);
    }

    /// <summary>
    /// The feed's list is used and cached as it came: a repeated id and thumbnail priorities outside
    /// the five slots stay (the look-up by id takes the first of an id); only an absent entry is no popup.
    /// </summary>
    [Fact]
    public void The_feed_s_popups_are_used_and_cached_as_they_came()
    {
        var provider = Remote(WebTestServer.ClosedUrl(""));
        var first = Popup(1, thumbnailPriority: 2);
        var again = Popup(1);
        again.name = "the same id again";
        // Priorities 6 and 0 lie outside the slots 1 to 5. The null put in front of the first
        // popup is the one entry that must be gone afterwards.
        string reply = Reply("d", first, again, Popup(2, thumbnailPriority: 6), Popup(3, thumbnailPriority: 0))
            .Replace("\"popups\":[", "\"popups\":[null,", StringComparison.Ordinal);

        var (_, error) = Settle(provider.ProcessReply(reply));

        Assert.Null(error);
        // The same checks run on the provider's list and on the cache, since neither may be tidied
        // up apart from the null.
        foreach (var list in new[] { provider.Popups, KelvoCalendarContentProviderBase.LoadPopupsFromLocalStorage() })
        {
            Assert.Equal(new[] { 1, 1, 2, 3 }, list.Select(p => p.id));
            Assert.Equal("the same id again", list[1].name);
            Assert.Equal(new[] { true, false, true, true }, list.Select(p => p.isThumbnail));
            Assert.Equal(new[] { 2, 6, 0 }, list.Where(p => p.isThumbnail).Select(p => p.thumbnail!.priority));
        }
        // The second popup with id 1 bears another name, so this shows that the look-up keeps the
        // first.
        Assert.Equal("popup 1", provider.IdToPopupIndex[1].name);
        Assert.Empty(Host.Log.Errors);
    }

    [Fact]
    public void A_refusing_reply_fails_with_its_message_and_keeps_the_list()
    {
        var provider = Remote(WebTestServer.ClosedUrl(""));
        // Gives the provider a list first; the refusal below must leave it in place.
        Settle(provider.ProcessReply(Reply("d", Popup(3))));

        // The reply is readable JSON whose result is 0. That is a refusal, reported with the
        // service's own message and not logged as a parse error.
        var (_, error) = Settle(provider.ProcessReply("{\"data\":{\"result\":0,\"message\":\"feed closed\",\"data\":{}}}"));

        Assert.Equal("feed closed", error!.Message);
        Assert.Equal(3, Assert.Single(provider.Popups).id);
        Assert.DoesNotContain(Host.Log.Errors, e => e.StartsWith("Failed to parse json", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreadable_reply_is_logged_and_fails_with_the_same_text()
    {
        // An HTML page, such as a busy server may send, is not JSON. The caller's error and the
        // log entry must carry the same text.
        var (_, error) = Settle(Remote(WebTestServer.ClosedUrl("")).ProcessReply("<html>busy</html>"));

        Assert.StartsWith("Failed to parse json: ", error!.Message);
        Assert.Contains(error.Message, Host.Log.Errors);
    }

    /// <summary>
    /// A feed with many popups, each with images of its own, against a server that holds every
    /// image request a moment and counts those it holds at once: no more than a few are ever in
    /// flight together, and every image is still fetched once and every popup becomes ready.
    /// </summary>
    [Fact]
    public void A_feed_with_many_popups_keeps_only_a_few_image_downloads_in_flight()
    {
        const int popups = 40;
        // The server's handler may run on several threads at once, so the counters are changed
        // through Interlocked.
        int inFlight = 0, most = 0, images = 0;
        var png = Png();
        string? feed = null;
        using var server = new HttpTestServer(r =>
        {
            if (r.Target.StartsWith("/api.php", StringComparison.Ordinal)) return ScriptedResponse.Text(feed!);
            int now = Interlocked.Increment(ref inFlight);
            int seen;
            // Raises the peak to now unless another thread has stored a higher one. With now 4 and
            // most 3 the exchange writes 4. If another thread wrote 5 in between, the exchange
            // fails, the next read sees 5 and the loop ends.
            while (now > (seen = Volatile.Read(ref most)) && Interlocked.CompareExchange(ref most, now, seen) != seen) { }
            Interlocked.Increment(ref images);
            // Holds the request long enough for downloads to overlap; with instant answers the
            // peak could stay at 1 even without a limit.
            Thread.Sleep(10);
            Interlocked.Decrement(ref inFlight);
            return new ScriptedResponse(Body: png, ContentType: "image/png");
        });
        // Each image gets its own component id, so none is shared and 40 popups need 120
        // downloads. Popup 40 has the ids 400, 401 and 402, the last being the close button looked
        // up at the end.
        var list = Enumerable.Range(1, popups)
            .Select(i => Pictured(i, server.Url(""), (i * 10, "bg" + i), (i * 10 + 1, "bt" + i), (i * 10 + 2, "cl" + i)))
            .ToArray();
        // Assigned after the server has started, because the records contain its address.
        feed = Reply("many", list);
        var provider = Remote(server.Url());

        var (_, error) = Settle(provider.AttemptFetchPopups());

        Assert.Null(error);
        Assert.Equal(popups * 3, images);
        Assert.InRange(most, 1, KelvoCalendarRemoteContentProvider.MAX_IMAGE_DOWNLOADS);
        Assert.All(list, p => Assert.True(provider.IsPopupTexturesReady(p.id)));
        Assert.True(Files.TextureExists("KELVO_CALENDAR_TEXTURE_NAME_POPUP_BUTTON_CLOSE_402"));
    }

    [Fact]
    public void A_network_failure_uses_the_cache_fails_the_fetch_and_readies_nothing()
    {
        KelvoCalendarContentProviderBase.SavePopupsToLocalStorage(new[] { Popup(3), Popup(4) });
        var provider = Remote(WebTestServer.ClosedUrl(""));

        var (_, error) = Settle(provider.AttemptFetchPopups());

        Assert.True(Assert.IsType<HttpRequestException>(error).IsNetworkError);
        // The fetch fails and still fills the list: the cached popups are taken over before the
        // error reaches the caller.
        Assert.Equal(new[] { 3, 4 }, provider.Popups.Select(p => p.id));
        Assert.False(provider.IsPopupTexturesReady(3));
    }

    /// <summary>A feed that fails on the way gives one line with the address and the failure, and the cached list serves.</summary>
    [Theory]
    [InlineData("500", "HTTP/1.1 500 Internal Server Error")]
    [InlineData("redirect loop", "Redirect limit exceeded")]
    [InlineData("hang", "Request timeout")]
    [InlineData("20 MB body", "Response body is larger than")]
    public void A_failing_feed_says_so_in_one_line_and_the_cache_serves(string fault, string error)
    {
        KelvoCalendarContentProviderBase.SavePopupsToLocalStorage(new[] { Popup(3) });
        // This body is used by the last row only; it is well beyond what the client accepts.
        var big = new byte[20 * 1024 * 1024];
        using var server = new HttpTestServer(_ => fault switch
        {
            "500" => ScriptedResponse.Text("{\"error\":\"down\"}", 500, "Internal Server Error"),
            "redirect loop" => new ScriptedResponse(302, "Found", Headers: new Dictionary<string, string> { ["Location"] = "/api.php?op=load_popups" }),
            "hang" => new ScriptedResponse(Hang: true),
            _ => new ScriptedResponse(Body: big, ContentType: "application/json"),
        });
        // One second keeps the hanging row short. It has to be set before the fetch creates its
        // request.
        if (fault == "hang") Engine.Net.WebRequest.timeoutForNewRequests = 1;
        var provider = Remote(server.Url());

        var (_, failure) = Settle(provider.AttemptFetchPopups());

        // Compared by its beginning, as the message may go on with details such as the size limit.
        Assert.StartsWith(error, Assert.IsType<HttpRequestException>(failure).Message);
        Assert.Equal(3, Assert.Single(provider.Popups).id);
        // Exactly one entry for a failure, whatever its kind, so the log is not flooded.
        var line = Assert.Single(Host.Log.Entries);
        Assert.StartsWith("AttemptFetchPopups: url[" + server.Url("/api.php?op=load_popups") + "] error[" + error, line.Message);
        // The signed token belongs to the request's body and must not turn up in the log.
        Assert.DoesNotContain("jwt", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Images_already_stored_are_not_fetched_and_every_popup_is_ready()
    {
        using var server = PictureServer(() => "");
        var popups = new[] { Pictured(1, server.Url(""), (1, "a"), (2, "b"), (3, "c")), Pictured(2, server.Url(""), (1, "a"), (2, "b"), (3, "c")) };
        var texture = new Texture2D(2, 2, TextureFormat.RGBA32, false);
        // Both popups use the component ids 1, 2 and 3, so three stored textures cover the six
        // images they name.
        foreach (var name in new[] { "KELVO_CALENDAR_TEXTURE_NAME_POPUP_MAIN_BG_1", "KELVO_CALENDAR_TEXTURE_NAME_POPUP_BUTTON_2", "KELVO_CALENDAR_TEXTURE_NAME_POPUP_BUTTON_CLOSE_3" })
            Files.SaveTexture(name, texture);
        // A request for an image would get a 500, so the popups can be ready only through the
        // store. The single recorded request is the feed's.
        server.Script = r => r.Target.StartsWith("/api.php", StringComparison.Ordinal) ? ScriptedResponse.Text(Reply("d", popups)) : ScriptedResponse.Text("", 500, "Error");
        var provider = Remote(server.Url());

        var (_, error) = Settle(provider.AttemptFetchPopups());

        Assert.Null(error);
        Assert.Single(server.Requests);
        Assert.True(provider.IsPopupTexturesReady(1) && provider.IsPopupTexturesReady(2));
    }

    [Fact]
    public void A_failed_image_leaves_only_its_popup_unready_and_shared_images_come_once()
    {
        // Filled in after the server starts, as the addresses contain the server's own. The lambda
        // reads the variable at each request and so sees the later list.
        PopupConfig[] popups = Array.Empty<PopupConfig>();
        using var server = PictureServer(() => Reply("d", popups));
        string url = server.Url("");
        // The popups share background 1 and button 2. Only popup 1's close image has a name the
        // server answers with 404, so popup 2 must become ready without it.
        popups = new[]
        {
            Pictured(1, url, (1, "bg"), (2, "button"), (3, "bad-close")),
            Pictured(2, url, (1, "bg"), (2, "button"), (4, "close")),
        };
        var provider = Remote(server.Url());

        var (_, error) = Settle(provider.AttemptFetchPopups());

        Assert.Null(error);
        Assert.False(provider.IsPopupTexturesReady(1));
        Assert.True(provider.IsPopupTexturesReady(2));
        Assert.Equal(1, Hits(server, "/img/bg"));
        Assert.Equal(1, Hits(server, "/img/button"));
        // A single fetch asks for the failing image twice, while the shared ones above are asked
        // for once.
        Assert.Equal(2, Hits(server, "/img/bad-close"));
        // Three of the four distinct images are stored, which gives 75 percent. This call asks for
        // the missing one once more, hence the third hit.
        Assert.Equal(75f, Settle(provider.AttemptDownloadAllTextures()).value);
        Assert.Equal(3, Hits(server, "/img/bad-close"));
    }

    /// <summary>
    /// A feed with popups keeps the stored popup images to its own (listed or only on disk), and
    /// leaves the catalogue's and the player's pictures alone; a feed that fails removes nothing.
    /// </summary>
    [Fact]
    public void A_new_feed_keeps_only_its_own_popup_images_and_a_failed_one_removes_nothing()
    {
        // The server's script reads this flag at each request, so one server can fail first and
        // recover later.
        bool failing = true;
        PopupConfig[] popups = Array.Empty<PopupConfig>();
        using var server = PictureServer(() => Reply("d", popups));
        popups = new[] { Pictured(1, server.Url(""), (1, "bg"), (2, "button"), (3, "close")) };
        // The first script is kept in a local, because the new one hands requests on to it;
        // calling server.Script there would call itself without end.
        var script = server.Script;
        server.Script = r => failing && r.Target.StartsWith("/api.php", StringComparison.Ordinal) ? ScriptedResponse.Text("down", 500, "Error") : script(r);
        var texture = new Texture2D(2, 2, TextureFormat.RGBA32, false);
        // The new feed has these kinds, but not with these ids. BUTTON_CLOSE_1 shares its number
        // with the new background 1, so both kind and id must decide what is kept.
        string[] older = { "KELVO_CALENDAR_TEXTURE_NAME_POPUP_MAIN_BG_99", "KELVO_CALENDAR_TEXTURE_NAME_POPUP_THUMB_98", "KELVO_CALENDAR_TEXTURE_NAME_POPUP_BUTTON_CLOSE_1" };
        // Names without the popup prefix, one in the catalogue's form and one of an album picture;
        // the clean-up must pass them over.
        string[] others = { Utils.CalculateMD5Hash("http://games/icon.png"), "Velmira_AlbumPicture_1700000000" };
        foreach (string name in older.Concat(others)) Files.SaveTexture(name, texture);
        // Written to disk without going through the file store, so it is missing from the store's
        // list and can be found only by looking in the folder.
        string leftover = Path.Combine(Application.persistentDataPath, "KELVO_CALENDAR_TEXTURE_NAME_POPUP_BUTTON_97.png");
        File.WriteAllBytes(leftover, Array.Empty<byte>());
        bool OnDisk(string name) => File.Exists(Path.Combine(Application.persistentDataPath, name + ".png"));

        // The feed answers 500 here; without a new list nothing may be judged out of date.
        Settle(Remote(server.Url()).AttemptFetchPopups());
        Assert.All(older.Concat(others), name => Assert.True(OnDisk(name), name));
        Assert.True(File.Exists(leftover));

        failing = false;
        var (_, error) = Settle(Remote(server.Url()).AttemptFetchPopups());

        Assert.Null(error);
        Assert.All(older, name => Assert.False(OnDisk(name), name));
        Assert.False(File.Exists(leftover));
        Assert.All(others, name => Assert.True(OnDisk(name), name));
        Assert.All(new[] { "MAIN_BG_1", "BUTTON_2", "BUTTON_CLOSE_3" }, n => Assert.True(OnDisk("KELVO_CALENDAR_TEXTURE_NAME_POPUP_" + n), n));
        // The store's list must agree with the disk: the removed names are gone from it too. Both
        // sides are sorted, since the order of the list does not matter.
        Assert.Equal(others.Concat(new[] { "KELVO_CALENDAR_TEXTURE_NAME_POPUP_MAIN_BG_1", "KELVO_CALENDAR_TEXTURE_NAME_POPUP_BUTTON_2", "KELVO_CALENDAR_TEXTURE_NAME_POPUP_BUTTON_CLOSE_3" }).Order(),
            Files.GetFilesList().Order());
        // The four are the three older textures and the unlisted leftover.
        Assert.Contains("KelvoCalendar: removed 4 stored images that the current list no longer shows", Host.Log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void An_empty_feed_without_a_cache_settles_the_fetch()
    {
        // No popups, no images and no cache: the attempt must still settle, with an empty list and
        // no error, instead of waiting for downloads that never start.
        using var server = PictureServer(() => Reply("d"));
        var provider = Remote(server.Url());

        var (_, error) = Settle(provider.AttemptFetchPopups());

        Assert.Null(error);
        Assert.Empty(provider.Popups);
    }

    /// <summary>
    /// 11:00 at +02:00 is 09:00 GMT, so both rows name one instant and must give the same result.
    /// </summary>
    [Theory]
    [InlineData("Mon, 01 Jun 2026 09:00:00 GMT")]
    [InlineData("Mon, 01 Jun 2026 11:00:00 +02:00")]
    public void The_date_header_is_the_same_instant_in_device_time(string date)
    {
        using var server = new HttpTestServer(_ => ScriptedResponse.Dated(date));
        var (time, error) = Settle(Remote("http://unused", server.Url("/clock")).AttemptGetServerTime());

        Assert.Null(error);
        // The answer is in device time: 09:00 UTC plus the offset of the test's clock.
        Assert.Equal(new DateTime(2026, 6, 1, 9, 0, 0) + Clock.UtcOffset, time);
    }

    [Fact]
    public void A_clock_without_a_readable_date_or_with_an_error_status_fails()
    {
        // Three ways to fail: no date set, a date that cannot be read, and an error status. The
        // first two give a FormatException, the last an HTTP error, so callers can tell a bad
        // answer from a refused one.
        using var server = new HttpTestServer(r => r.Target == "/none" ? new ScriptedResponse() : r.Target == "/junk" ? ScriptedResponse.Dated("soon") : ScriptedResponse.Text("", 503, "Error"));

        Assert.IsType<FormatException>(Settle(Remote("", server.Url("/none")).AttemptGetServerTime()).error);
        Assert.IsType<FormatException>(Settle(Remote("", server.Url("/junk")).AttemptGetServerTime()).error);
        Assert.True(Assert.IsType<HttpRequestException>(Settle(Remote("", server.Url("/down")).AttemptGetServerTime()).error).IsHttpError);
    }
}
