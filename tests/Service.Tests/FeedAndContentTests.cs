/*
 * Drives the popup feed, the more-games catalogue and the image route of a running service over
 * HTTP. The tests live in an abstract class, and two sealed subclasses run them all once on SQLite
 * and once on PostgreSQL by passing in their fixture. Feed tests sign a token, post it through
 * LoadPopupsAsync and inspect the parsed reply, while catalogue and image tests fetch plain
 * addresses. Tests of one subclass share one service and its content folder, so a test that edits
 * a content file has to restore it before it ends.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using KelvoCore;
using Service.Content;

namespace Service.Tests;

/// <summary>
/// Abstract, so the test runner creates only the subclasses; a test added here runs on both
/// databases without further wiring.
/// </summary>
public abstract class FeedAndContentTests(ServiceFixture fixture)
{
    /// <summary>
    /// The eight bytes that open every PNG file, compared with the start of each served image so
    /// that a right content type on wrong bytes still fails.
    /// </summary>
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Returns the status instead of asserting it, so accepted and refused requests share this
    /// helper. It relies on every feed reply, errors included, being JSON with a "data" object;
    /// otherwise it throws before the caller's own assertions. The text returned is the body before
    /// rewriting.
    /// </summary>
    private async Task<(int status, JsonObject data, string text)> LoadPopupsAsync(string jwt)
    {
        using var response = await fixture.PostAsync("load_popups", jwt);
        string text = await response.Content.ReadAsStringAsync();
        // Read it the way the app does: after its quote rewriting.
        var root = JsonNode.Parse(ServiceFixture.FeedClientRewrite(text))!.AsObject();
        return ((int)response.StatusCode, root["data"]!.AsObject(), text);
    }

    [Fact]
    public async Task Feed_sends_every_popup_then_nothing_for_an_unchanged_stamp()
    {
        // The stamp "0" differs from the stored one, so the full list of seven comes back.
        var (status, data, text) = await LoadPopupsAsync(ServiceFixture.SignFeed("0"));
        Assert.Equal(200, status);
        Assert.Equal(1, (int)data["result"]!);
        string stamp = (string)data["data"]!["dateModified"]!;
        Assert.Equal("2025-06-01 09:00:00", stamp);
        var popups = data["data"]!["popups"]!.AsArray();
        Assert.Equal(7, popups.Count);
        // The rewriting had nothing to change: the reply reads the same with and without it.
        Assert.Equal(ServiceFixture.FeedClientRewrite(text), text);
        // These two values hold an apostrophe and a bracketed list inside a string, the kind of
        // text a careless quote rewrite would damage. The second must stay the string "[1,3,4]"
        // and not turn into an array.
        Assert.Equal("Let's see!", (string)popups.Single(p => (int)p!["id"]! == 3)!["button"]!["label"]!);
        Assert.Equal("[1,3,4]", (string)popups.Single(p => (int)p!["id"]! == 5)!["trigger"]!["conditions"]![0]!["param"]!);

        (status, data, _) = await LoadPopupsAsync(ServiceFixture.SignFeed(stamp));
        Assert.Equal(200, status);
        Assert.Equal(1, (int)data["result"]!);
        Assert.Equal(stamp, (string)data["data"]!["dateModified"]!);
        // An unchanged stamp is still a success: result stays 1 and the stamp is repeated, and
        // only the list is empty.
        Assert.Empty(data["data"]!["popups"]!.AsArray());
    }

    [Fact]
    public async Task A_new_stamp_in_the_feed_file_sends_the_list_again()
    {
        // The file is edited in the folder the running service reads from, so the test also shows
        // that a change is picked up without a restart.
        string path = Path.Combine(fixture.Service.Content.Folder, ContentStore.FeedFileName);
        string original = await File.ReadAllTextAsync(path);
        try
        {
            var feed = JsonNode.Parse(original)!.AsObject();
            feed["dateModified"] = "2025-07-01 10:00:00";
            feed["popups"]!.AsArray().RemoveAt(0);
            await File.WriteAllTextAsync(path, feed.ToJsonString());

            // Sends the stamp the feed had before the edit. It no longer matches the file, so the
            // list comes again, with 7 - 1 = 6 popups.
            var (_, data, _) = await LoadPopupsAsync(ServiceFixture.SignFeed("2025-06-01 09:00:00"));
            Assert.Equal("2025-07-01 10:00:00", (string)data["data"]!["dateModified"]!);
            Assert.Equal(6, data["data"]!["popups"]!.AsArray().Count);
        }
        finally
        {
            // Runs even when an assertion fails, because the other feed tests expect seven popups
            // and the first stamp from this same folder.
            await File.WriteAllTextAsync(path, original);
        }
    }

    [Fact]
    public async Task Demo_feed_covers_every_trigger_action_and_condition_type()
    {
        var (_, data, _) = await LoadPopupsAsync(ServiceFixture.SignFeed("0"));
        var popups = data["data"]!["popups"]!.AsArray().Select(p => p!.AsObject()).ToList();
        // Distinct and Order reduce the seven popups to the sorted set of triggers in use, so the
        // comparison is exact: a missing trigger fails, and so does an unlisted one such as 3.
        Assert.Equal([1, 2, 4, 5, 6, 7], popups.Select(p => (int)p["trigger"]!["triggerId"]!).Distinct().Order());
        Assert.Equal([1, 2, 3, 4, 5], popups.Select(p => (int)p["action"]!["actionId"]!).Distinct().Order());
        // Conditions are flattened over all popups first, since one popup can hold several and no
        // single popup has to cover them all.
        Assert.Equal([0, 2, 3, 4, 7, 11, 12, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24],
            popups.SelectMany(p => p["trigger"]!["conditions"]!.AsArray()).Select(c => (int)c!["popupConstConditionId"]!).Distinct().Order());
        Assert.Contains(popups, p => (bool)p["isTimer"]! && (int)p["timer"]!["timerDuration"]! >= 100);
        // Distinct is left out on purpose here: two thumbnails sharing a priority would give a
        // list such as 1, 2, 2, 3, 4 and fail.
        Assert.Equal([1, 2, 3, 4, 5], popups.Where(p => (bool)p["isThumbnail"]!).Select(p => (int)p["thumbnail"]!["priority"]!).Order());
        // The conditions that cannot be evaluated sit on the trigger no event raises (PageClose).
        Assert.All(popups.Where(p => p["trigger"]!["conditions"]!.AsArray().Any(c => (int)c!["popupConstConditionId"]! is 0 or 15 or 16)),
            p => Assert.Equal(2, (int)p["trigger"]!["triggerId"]!));
    }

    [Fact]
    public async Task Every_image_the_feed_and_the_catalogue_name_is_served_as_png()
    {
        var (_, data, _) = await LoadPopupsAsync(ServiceFixture.SignFeed("0"));
        // A set, so an image named by several popups or games is fetched once.
        var urls = new HashSet<string>();
        foreach (var popup in data["data"]!["popups"]!.AsArray())
        {
            urls.Add((string)popup!["mainBg"]!["url"]!);
            urls.Add((string)popup["button"]!["url"]!);
            urls.Add((string)popup["closeBt"]!["url"]!);
            urls.Add((string)popup["thumbnail"]!["mainBg"]!["url"]!);
        }
        var catalogue = JsonNode.Parse(await fixture.Http.GetStringAsync(fixture.BaseUrl + "/more_games/portfolio_104.json"))!;
        foreach (var (_, image) in catalogue["common"]!["images"]!["more_games"]!.AsObject())
            urls.Add((string)image!["url"]!);

        // Guards the loop below, which would pass without checking anything if the set were empty.
        Assert.True(urls.Count > 20);
        foreach (string url in urls)
        {
            // Addresses in the content are absolute and must start with the address this very
            // service listens on, which differs from run to run.
            Assert.StartsWith(fixture.BaseUrl + "/images/", url);
            using var response = await fixture.Http.GetAsync(url);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
            byte[] bytes = await response.Content.ReadAsByteArrayAsync();
            Assert.Equal(PngSignature, bytes[..8]);
        }
    }

    [Fact]
    public async Task Catalogue_lists_each_promoted_game_with_both_images()
    {
        var common = JsonNode.Parse(await fixture.Http.GetStringAsync(fixture.BaseUrl + "/more_games/portfolio_104.json"))!["common"]!;
        var images = common["images"]!["more_games"]!.AsObject();
        foreach (string list in new[] { "all_android_games", "all_amazon_games" })
        {
            // Each id is a key into "games"; an id without an entry there gives null and fails the
            // test at the first member read.
            foreach (var id in common["bundles"]![list]!["gameIDs"]!.AsArray())
            {
                var game = common["games"]![(string)id!]!;
                Assert.False(string.IsNullOrEmpty((string)game["bundleID"]!));
                Assert.False(string.IsNullOrEmpty((string)game["title"]!));
                // "imageUrls" holds keys into the image table, not addresses, so a name missing
                // from that table would leave the game without a picture.
                Assert.True(images.ContainsKey((string)game["imageUrls"]!["icon"]!));
                Assert.True(images.ContainsKey((string)game["imageUrls"]!["wideBanner"]!));
            }
        }
    }

    /// <summary>
    /// Four ways to fail the signature check: a key that is neither passphrase, the user passphrase
    /// in place of the feed's, a valid token with the last two signature characters replaced, and
    /// valid claims under another header with an empty signature.
    /// </summary>
    public static TheoryData<string> FeedRejections() => new()
    {
        JWTService.GenerateToken("{\"cms_version\":1,\"game_id\":104,\"date_modified\":\"0\"}", "fedcba9876543210"),
        JWTService.GenerateToken("{\"cms_version\":1,\"game_id\":104,\"date_modified\":\"0\"}", ServiceFixture.User.Passphrase),
        ServiceFixture.SignFeed("0")[..^2] + "AA",
        "eyJ0eXAiOiJKV1QiLCJhbGciOiJub25lIn0." + ServiceFixture.SignFeed("0").Split('.')[1] + ".",
    };

    [Theory]
    [MemberData(nameof(FeedRejections))]
    public async Task Feed_refuses_tokens_not_signed_with_the_feed_passphrase(string jwt)
    {
        // A refusal keeps the shape of a normal reply, with result 0 and an empty popup list, so a
        // client can read it by the same path.
        var (status, data, _) = await LoadPopupsAsync(jwt);
        Assert.Equal(401, status);
        Assert.Equal(0, (int)data["result"]!);
        Assert.Empty(data["data"]!["popups"]!.AsArray());
    }

    [Theory]
    [InlineData("{\"cms_version\":1,\"game_id\":104}")]
    [InlineData("{\"cms_version\":\"1\",\"game_id\":104,\"date_modified\":\"0\"}")]
    [InlineData("{\"cms_version\":1,\"game_id\":104,\"date_modified\":0}")]
    public async Task Feed_refuses_incomplete_claims(string claims)
    {
        // Signed with the right passphrase, so the request gets past the signature and fails on
        // its claims: 400, not 401. The rows lack date_modified, give cms_version as text, and
        // give date_modified as the number 0 where the text "0" is required.
        var (status, data, _) = await LoadPopupsAsync(JWTService.GenerateToken(claims, ServiceFixture.FeedPassphrase));
        Assert.Equal(400, status);
        Assert.Equal(0, (int)data["result"]!);
    }

    [Theory]
    [InlineData("GET", "/more_games/portfolio_104.json")]
    [InlineData("GET", "/images/popup_close.png")]
    [InlineData("GET", "/images/..%2Fservice.db")]
    [InlineData("GET", "/nothing-here")]
    [InlineData("POST", "/api.php?op=load_popups")]
    [InlineData("POST", "/api.php?op=analytics_event")]
    public async Task Every_reply_carries_a_date_header_usable_as_server_clock(string method, string path)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), fixture.BaseUrl + path);
        // The same feed token goes to both operations. The status is not checked, because the
        // header is required on refusals and missing pages too.
        if (method == "POST")
            request.Content = new FormUrlEncodedContent([new("jwt", ServiceFixture.SignFeed("0"))]);
        using var response = await fixture.Http.SendAsync(request);
        Assert.NotNull(response.Headers.Date);
        // The header carries whole seconds only and the request takes time, hence a minute of
        // tolerance on either side.
        Assert.InRange(response.Headers.Date!.Value, DateTimeOffset.UtcNow.AddMinutes(-1), DateTimeOffset.UtcNow.AddMinutes(1));
        Assert.True(DateTime.TryParse(response.Headers.GetValues("Date").Single(), System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal, out _));
    }

    [Theory]
    [InlineData("/images/..%2Fservice.db")]
    [InlineData("/images/service.db")]
    [InlineData("/images/missing.png")]
    [InlineData("/images/%2E%2E%2Fcontent%2Fpopups.json")]
    public async Task Image_route_serves_only_png_files_of_the_image_folder(string path)
    {
        // The slash stays encoded as %2F, so the client does not fold the dots away before sending
        // and the route itself has to refuse the path. Files outside the image folder get the same
        // 404 as a missing image.
        using var response = await fixture.Http.GetAsync(fixture.BaseUrl + path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public void Quote_protection_survives_the_client_rewrite()
    {
        // The sample puts an apostrophe, brackets, braces and escaped quotes inside strings.
        // Protection must make the rewrite a no-op and still parse to the same values: "b" stays
        // the two-character string {} and does not become an object.
        string json = Api.Replies.ProtectFromQuoteRewrite("{\"a\":\"it's [x] {}\",\"b\":\"{}\",\"c\":[\"[\",\"]\"],\"d\":\"\\\"q\\\"\"}");
        Assert.Equal(json, ServiceFixture.FeedClientRewrite(json));
        var node = JsonNode.Parse(json)!;
        Assert.Equal("it's [x] {}", (string)node["a"]!);
        Assert.Equal("{}", (string)node["b"]!);
        Assert.Equal("]", (string)node["c"]![1]!);
        Assert.Equal("\"q\"", (string)node["d"]!);
    }
}

/// <summary>
/// The class fixture is created once and shared by all inherited tests of this subclass; the
/// PostgreSQL subclass has its own.
/// </summary>
public sealed class FeedAndContentTestsOnSqlite(SqliteServiceFixture fixture) : FeedAndContentTests(fixture), IClassFixture<SqliteServiceFixture>;

public sealed class FeedAndContentTestsOnPostgres(PostgresServiceFixture fixture) : FeedAndContentTests(fixture), IClassFixture<PostgresServiceFixture>;
