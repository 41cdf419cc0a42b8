/*
 * Sends signed requests to the running service over HTTP and checks the status, the JSON reply and
 * then what was stored, either through get_game_data or straight from the service's store. The
 * tests live in an abstract class, and the two sealed classes at the end run them once on SQLite
 * and once on PostgreSQL. Tests of one class share a fixture, so rows stay behind from one to the
 * next. That is why the tests use game ids of their own from 501 to 511 and compare event counts
 * before and after.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using KelvoCore;

namespace Service.Tests;

public abstract class CloudOperationTests(ServiceFixture fixture)
{
    private static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Returns bare members without braces, ready to be put into a larger claims object. The data
    /// is base64 inside a JSON string: {} becomes "game_data":"e30=". Serialize adds the quotes and
    /// may escape a plus sign, which the JSON reader undoes.
    /// </summary>
    private static string SetClaims(string gameDataJson, int version = 3) =>
        $"\"game_data_version\":{version},\"game_data\":{JsonSerializer.Serialize(B64(gameDataJson))}";

    [Fact]
    public async Task Game_data_is_NO_DATA_until_set_then_the_latest_copy()
    {
        const long game = 501;
        var (status, data, _) = await fixture.CallAsync("get_game_data", ServiceFixture.SignCloud("\"game_data_version\":3", game));
        Assert.Equal(200, status);
        Assert.Equal("1", data.GetProperty("result").GetString());
        Assert.Equal("NO_DATA", data.GetProperty("game_data").GetString());

        // The second copy must replace the first. Its accented letter and apostrophe also show
        // that the text survives base64, UTF-8 and the database unchanged.
        foreach (string json in new[] { "{\"coins\":1}", "{\"coins\":2,\"name\":\"Zoë's\"}" })
        {
            (status, data, _) = await fixture.CallAsync("set_game_data", ServiceFixture.SignCloud(SetClaims(json), game));
            Assert.Equal(200, status);
            Assert.Equal("1", data.GetProperty("result").GetString());
            Assert.Equal("ok", data.GetProperty("status").GetString());
        }

        (_, data, _) = await fixture.CallAsync("get_game_data", ServiceFixture.SignCloud("\"game_data_version\":3", game));
        Assert.Equal("1", data.GetProperty("result").GetString());
        Assert.Equal("{\"coins\":2,\"name\":\"Zoë's\"}",
            Encoding.UTF8.GetString(Convert.FromBase64String(data.GetProperty("game_data").GetString()!)));

        // Another account, or another game of the same account, sees nothing.
        (_, data, _) = await fixture.CallAsync("get_game_data",
            ServiceFixture.SignCloud("\"game_data_version\":3", game, ServiceFixture.OtherUser));
        Assert.Equal("NO_DATA", data.GetProperty("game_data").GetString());
        (_, data, _) = await fixture.CallAsync("get_game_data", ServiceFixture.SignCloud("\"game_data_version\":3", game + 1));
        // This id is 502, which the test of malformed data below also uses, so the check relies on
        // that test storing nothing.
        Assert.Equal("NO_DATA", data.GetProperty("game_data").GetString());
    }

    /// <summary>
    /// The cases are text that is not base64, empty data, a missing version and a version given as
    /// a string. The last two carry valid data, so only the version can be the cause of the
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData("\"game_data_version\":3,\"game_data\":\"not base64!\"")]
    [InlineData("\"game_data_version\":3,\"game_data\":\"\"")]
    [InlineData("\"game_data\":\"e30=\"")]
    [InlineData("\"game_data_version\":\"3\",\"game_data\":\"e30=\"")]
    public async Task Malformed_game_data_is_refused_and_not_stored(string members)
    {
        const long game = 502;
        var (status, data, _) = await fixture.CallAsync("set_game_data", ServiceFixture.SignCloud(members, game));
        Assert.Equal(400, status);
        Assert.Equal("0", data.GetProperty("result").GetString());
        (_, data, _) = await fixture.CallAsync("get_game_data", ServiceFixture.SignCloud("\"game_data_version\":3", game));
        Assert.Equal("NO_DATA", data.GetProperty("game_data").GetString());
    }

    [Fact]
    public async Task Newsletter_subscription_is_stored_once()
    {
        // The second, identical subscription must also report success while adding no row.
        for (int i = 0; i < 2; i++)
        {
            var (status, data, _) = await fixture.CallAsync("subscribe_to_newsletter",
                ServiceFixture.SignCloud("\"email\":\"Parent@Example.org\"", 503));
            Assert.Equal(200, status);
            Assert.Equal("1", data.GetProperty("result").GetString());
        }
        var (_, bad, _) = await fixture.CallAsync("subscribe_to_newsletter", ServiceFixture.SignCloud("\"email\":\"nobody\"", 503));
        Assert.Equal("0", bad.GetProperty("result").GetString());
        Assert.Equal("BAD_EMAIL", bad.GetProperty("error").GetString());

        // Other tests subscribe through the same store, so the rows are narrowed to this game. A
        // single row also shows that the bad address was not kept, and its email is the lower-case
        // form of what was sent.
        var rows = (await fixture.Service.Store.ReadNewsletterAsync()).Where(r => r.GameId == 503).ToList();
        var row = Assert.Single(rows);
        Assert.Equal("parent@example.org", row.Email);
        Assert.Equal("tester", row.UserId);
    }

    /// <summary>
    /// Only the Alive case expects an interval_override, and as a string; for the others the member
    /// must be absent, not null. A case's own members end in a comma because the payload puts
    /// event_name right after them.
    /// </summary>
    [Theory]
    [InlineData("Alive", "\"duration\":61.5,", "30")]
    [InlineData("SessionStart", "", null)]
    [InlineData("WindowOpen", "\"window_name\":\"MoreGames\",\"source_scene\":\"Selection\",", null)]
    public async Task Analytics_events_are_stored_with_their_payload(string eventName, string ownMembers, string? intervalOverride)
    {
        string payload = $"{{{ownMembers}\"event_name\":\"{eventName}\",\"version\":1}}";
        long before = await fixture.Service.Store.CountAnalyticsEventsAsync();
        var (status, data, _) = await fixture.CallAsync("analytics_event",
            ServiceFixture.SignCloud("\"analytics_data\":" + payload, 504));
        Assert.Equal(200, status);
        Assert.Equal("1", data.GetProperty("result").GetString());
        if (intervalOverride is null)
            Assert.False(data.TryGetProperty("interval_override", out _));
        else
            Assert.Equal(intervalOverride, data.GetProperty("interval_override").GetString());

        Assert.Equal(before + 1, await fixture.Service.Store.CountAnalyticsEventsAsync());
        // The newest row is taken to be the event just sent. This needs the store to return rows
        // in the order of insertion and no other test to write events meanwhile; xUnit runs the
        // tests of one class one after another.
        var row = (await fixture.Service.Store.ReadAnalyticsEventsAsync())[^1];
        Assert.Equal(eventName, row.EventName);
        // Compared as text, so the payload has to be stored with its member order and number
        // format intact.
        Assert.Equal(payload, row.Payload);
        Assert.Equal(504, row.GameId);
        Assert.Equal(ServiceFixture.BundleId, row.BundleId);
        // The stored device id must not contain the raw device token.
        Assert.DoesNotContain(ServiceFixture.User.DeviceToken, row.DeviceId);
    }

    /// <summary>
    /// A version that is too high and one that is missing get the same answer, and neither adds an
    /// event.
    /// </summary>
    [Theory]
    [InlineData("{\"event_name\":\"Alive\",\"version\":2}")]
    [InlineData("{\"event_name\":\"Alive\"}")]
    public async Task Analytics_of_an_unaccepted_version_is_BAD_VERSION(string payload)
    {
        long before = await fixture.Service.Store.CountAnalyticsEventsAsync();
        var (status, data, _) = await fixture.CallAsync("analytics_event",
            ServiceFixture.SignCloud("\"analytics_data\":" + payload, 505));
        Assert.Equal(200, status); // the app reads the reply's "error" only from a successful request
        Assert.Equal("0", data.GetProperty("result").GetString());
        Assert.Equal("BAD_VERSION", data.GetProperty("error").GetString());
        Assert.Equal(before, await fixture.Service.Store.CountAnalyticsEventsAsync());
    }

    /// <summary>
    /// The doubled backslash puts a JSON escape into the claims, so the request is valid JSON and
    /// the NUL appears only once it is parsed. PostgreSQL text columns cannot hold that character,
    /// so it has to be refused before the insert. Both cases check both tables.
    /// </summary>
    [Theory]
    [InlineData("analytics_event", "\"analytics_data\":{\"event_name\":\"Alive\\u0000\",\"version\":1}")]
    [InlineData("subscribe_to_newsletter", "\"email\":\"a\\u0000@b.cd\"")]
    public async Task Text_with_a_NUL_character_is_refused_and_not_stored(string op, string members)
    {
        long before = await fixture.Service.Store.CountAnalyticsEventsAsync();
        var (status, data, _) = await fixture.CallAsync(op, ServiceFixture.SignCloud(members, 511));
        Assert.Equal(400, status);
        Assert.Equal("BAD_CLAIMS", data.GetProperty("error").GetString());
        Assert.Equal(before, await fixture.Service.Store.CountAnalyticsEventsAsync());
        Assert.DoesNotContain(await fixture.Service.Store.ReadNewsletterAsync(), r => r.GameId == 511);
    }

    [Fact]
    public async Task Every_success_reply_is_a_stored_row_under_concurrency()
    {
        long before = await fixture.Service.Store.CountAnalyticsEventsAsync();
        string jwt = ServiceFixture.SignCloud("\"analytics_data\":{\"duration\":60,\"event_name\":\"Alive\",\"version\":1}", 506);
        // The same token is posted 300 times at once, and each post has to add its own row: equal
        // events are not merged, and a reply of OK without a row would leave the count short.
        var replies = await Task.WhenAll(Enumerable.Range(0, 300).Select(async _ =>
        {
            using var response = await fixture.PostAsync("analytics_event", jwt);
            return response.StatusCode;
        }));
        Assert.All(replies, s => Assert.Equal(HttpStatusCode.OK, s));
        Assert.Equal(before + 300, await fixture.Service.Store.CountAnalyticsEventsAsync());
    }

    /// <summary>
    /// Each row pairs a label for the failure message with a token that must be refused. They are
    /// all for game 507, where no valid token is ever posted, so one row under that id is enough to
    /// show that a token got through.
    /// </summary>
    public static TheoryData<string, string> RejectedTokens()
    {
        string good = ServiceFixture.SignCloud("\"email\":\"a@b.cd\"", 507);
        // The parts are header, payload and signature; the rows below recombine them so that each
        // differs from the good token in a known way.
        string[] parts = good.Split('.');
        string otherClaims = Base64Url(ServiceFixture.CloudClaims("\"email\":\"evil@b.cd\"", 507));
        string Header(string json) => Base64Url(json);
        // The altered signature changes its first character to A, or to B if it already was A, so
        // it differs whatever the signature is. The first character carries only signature bits,
        // while the last one of a segment can hold unused ones.
        return new TheoryData<string, string>
        {
            { "wrong key", JWTService.GenerateToken(ServiceFixture.CloudClaims("\"email\":\"a@b.cd\"", 507), "not-the-passphrase") },
            { "other user's key", JWTService.GenerateToken(ServiceFixture.CloudClaims("\"email\":\"a@b.cd\"", 507), ServiceFixture.OtherUser.Passphrase) },
            { "altered payload", parts[0] + "." + otherClaims + "." + parts[2] },
            { "altered signature", parts[0] + "." + parts[1] + "." + (parts[2][0] == 'A' ? "B" : "A") + parts[2][1..] },
            { "alg none", Header("{\"typ\":\"JWT\",\"alg\":\"none\"}") + "." + parts[1] + "." },
            { "alg none with signature", Header("{\"typ\":\"JWT\",\"alg\":\"none\"}") + "." + parts[1] + "." + parts[2] },
            { "alg HS512", Header("{\"typ\":\"JWT\",\"alg\":\"HS512\"}") + "." + parts[1] + "." + parts[2] },
            { "no alg", Header("{\"typ\":\"JWT\"}") + "." + parts[1] + "." + parts[2] },
            { "padded", good + "=" },
            { "two segments", parts[0] + "." + parts[1] },
            { "empty", "" },
            { "unknown user", JWTService.GenerateToken(ServiceFixture.CloudClaims("\"email\":\"a@b.cd\"", 507,
                new("x", "no-such-user", "device-token-1", "user-passphrase-1")), "user-passphrase-1") },
            { "wrong device", JWTService.GenerateToken(ServiceFixture.CloudClaims("\"email\":\"a@b.cd\"", 507,
                ServiceFixture.User with { DeviceToken = "device-token-9" }), ServiceFixture.User.Passphrase) },
            { "feed passphrase", JWTService.GenerateToken(ServiceFixture.CloudClaims("\"email\":\"a@b.cd\"", 507), ServiceFixture.FeedPassphrase) },
        };
    }

    /// <summary>
    /// Token segments are base64url without padding, which is what EncodeToString produces; the
    /// "padded" case above adds the sign that must not be there. The type is written in full
    /// because this method has the same name.
    /// </summary>
    private static string Base64Url(string text) => System.Buffers.Text.Base64Url.EncodeToString(Encoding.UTF8.GetBytes(text));

    [Theory]
    [MemberData(nameof(RejectedTokens))]
    public async Task Rejected_tokens_change_nothing(string why, string jwt)
    {
        using var response = await fixture.PostAsync("subscribe_to_newsletter", jwt);
        string text = await response.Content.ReadAsStringAsync();
        // Either status will do, as some of the tokens are malformed and others fail verification.
        // The body must still be JSON with result 0 in each case.
        Assert.True(response.StatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.BadRequest, why + ": " + response.StatusCode);
        using var doc = JsonDocument.Parse(text);
        Assert.Equal("0", doc.RootElement.GetProperty("data").GetProperty("result").GetString());
        Assert.DoesNotContain(await fixture.Service.Store.ReadNewsletterAsync(), r => r.GameId == 507);
    }

    /// <summary>
    /// Uses game 508 and not 507, because a row stored under 507 would make the rejection test
    /// fail.
    /// </summary>
    [Fact]
    public async Task A_good_token_for_the_same_request_is_accepted()
    {
        // The counterpart of the rejections above: only the token differed.
        var (status, data, _) = await fixture.CallAsync("subscribe_to_newsletter", ServiceFixture.SignCloud("\"email\":\"a@b.cd\"", 508));
        Assert.Equal(200, status);
        Assert.Equal("1", data.GetProperty("result").GetString());
    }

    /// <summary>
    /// The expected errors show the order of the checks: the operation first, then the form body
    /// with exactly one jwt field, then the token. A broken percent escape still counts as a token,
    /// so it ends in 401 and not in 400.
    /// </summary>
    [Theory]
    [InlineData("op=nothing", "application/x-www-form-urlencoded", "jwt=x", 400, "UNKNOWN_OP")]
    [InlineData("", "application/x-www-form-urlencoded", "jwt=x", 400, "UNKNOWN_OP")]
    [InlineData("op=get_game_data", "application/x-www-form-urlencoded", "token=x", 400, "BAD_REQUEST")]
    [InlineData("op=get_game_data", "application/x-www-form-urlencoded", "jwt=x&jwt=y", 400, "BAD_REQUEST")]
    [InlineData("op=get_game_data", "application/json", "{\"jwt\":\"x\"}", 400, "BAD_REQUEST")]
    [InlineData("op=get_game_data", "application/x-www-form-urlencoded", "jwt=%ZZ%", 401, "BAD_TOKEN")]
    public async Task Malformed_requests_get_an_error_reply(string query, string contentType, string body, int status, string error)
    {
        // The body is sent as raw bytes because a form encoder would escape the percent signs and
        // repair the very input under test.
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType);
        using var response = await fixture.Http.PostAsync(fixture.BaseUrl + "/api.php?" + query, content);
        Assert.Equal(status, (int)response.StatusCode);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(error, doc.RootElement.GetProperty("data").GetProperty("error").GetString());
    }

    [Fact]
    public async Task Claims_missing_the_identity_members_are_refused()
    {
        // The member is cut out before signing, so the signature is valid and only the claim is
        // missing. Replace must match the text that CloudClaims writes; if that format changes,
        // nothing is removed and the test fails on its status.
        string claims = ServiceFixture.CloudClaims("\"game_data_version\":3,\"game_data\":\"e30=\"", 509).Replace(",\"bundle_id\":\"com.example.salon\"", "");
        var (status, data, _) = await fixture.CallAsync("set_game_data", JWTService.GenerateToken(claims, ServiceFixture.User.Passphrase));
        Assert.Equal(400, status);
        Assert.Equal("BAD_CLAIMS", data.GetProperty("error").GetString());
        (_, data, _) = await fixture.CallAsync("get_game_data", ServiceFixture.SignCloud("\"game_data_version\":3", 509));
        Assert.Equal("NO_DATA", data.GetProperty("game_data").GetString());
    }

    // The server may answer 413 and close while the client is still sending the rest of the body;
    // the client then sees the connection reset instead of the answer. Either way the body is refused.
    private static async Task AssertRefusedAsTooLarge(Func<Task<HttpResponseMessage>> send)
    {
        // The send runs inside the try so that a reset during sending is caught. A wrong status
        // still fails the test, since the assertion throws another type of exception.
        try
        {
            using var response = await send();
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        }
        catch (HttpRequestException) { }
    }

    [Fact]
    public async Task Oversized_body_is_refused_and_not_stored()
    {
        const long game = 510;
        // The text grows by a third in SetClaims and by a third again as a token segment, so about
        // 80 KiB becomes some 142 KiB on the wire.
        string big = new('x', 80 * 1024); // over the fixture's 64 KiB cap
        string jwt = ServiceFixture.SignCloud(SetClaims("{\"blob\":\"" + big + "\"}"), game);
        var content = new ByteArrayContent(Encoding.ASCII.GetBytes("jwt=" + jwt));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");
        await AssertRefusedAsTooLarge(() => fixture.Http.PostAsync(fixture.BaseUrl + "/api.php?op=set_game_data", content));

        // The same, sent without a length up front (chunked), is cut off while reading.
        var chunked = new StreamContent(new MemoryStream(Encoding.ASCII.GetBytes("jwt=" + jwt)));
        chunked.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var request = new HttpRequestMessage(HttpMethod.Post, fixture.BaseUrl + "/api.php?op=set_game_data") { Content = chunked };
        // With this set, HttpClient sends no Content-Length, although the memory stream's length
        // is known, so the size cannot be judged from the headers.
        request.Headers.TransferEncodingChunked = true;
        await AssertRefusedAsTooLarge(() => fixture.Http.SendAsync(request));

        // A reset connection says nothing about storage, so this read is what shows that neither
        // attempt was kept.
        var (_, data, _) = await fixture.CallAsync("get_game_data", ServiceFixture.SignCloud("\"game_data_version\":3", game));
        Assert.Equal("NO_DATA", data.GetProperty("game_data").GetString());
    }
}

/// <summary>
/// Each of these two classes inherits all the tests and gets one fixture of its own, created before
/// its first test and disposed after its last. A test added to the base class therefore has to hold
/// on both databases.
/// </summary>
public sealed class CloudOperationTestsOnSqlite(SqliteServiceFixture fixture) : CloudOperationTests(fixture), IClassFixture<SqliteServiceFixture>;

public sealed class CloudOperationTestsOnPostgres(PostgresServiceFixture fixture) : CloudOperationTests(fixture), IClassFixture<PostgresServiceFixture>;
