using System.Buffers.Text;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using KelvoCore;
using Microsoft.Extensions.Logging;

namespace Service.Tests;

/// <summary>
/// Requests no client of ours sends: each gets an error reply of the operation's shape (never a 500) and the
/// service logs exactly one short line about it, with no stack trace and nothing of what was sent.
/// </summary>
public class HostileInputTests(LoggedService fixture) : IClassFixture<LoggedService>
{
    private const string Form = "application/x-www-form-urlencoded";
    private const long Game = 701;

    private static string Segment(byte[] bytes) => Base64Url.EncodeToString(bytes);

    private static string Segment(string text) => Segment(Encoding.UTF8.GetBytes(text));

    private const string Header = "{\"typ\":\"JWT\",\"alg\":\"HS256\"}";

    /// <summary>A token of any header and claims bytes, signed correctly with the key.</summary>
    private static string Sign(string header, byte[] claims, string key)
    {
        string input = Segment(header) + "." + Segment(claims);
        return input + "." + Segment(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.ASCII.GetBytes(input)));
    }

    private static string SignUser(string claimsJson) => JWTService.GenerateToken(claimsJson, ServiceFixture.User.Passphrase);

    private static string Claims(string ownMembers = "\"game_data_version\":1") => ServiceFixture.CloudClaims(ownMembers, Game);

    private static string Jwt(string token) => "jwt=" + Uri.EscapeDataString(token);

    /// <summary>The last character of a 32-byte signature (43 characters) with one of its two unused bits set.</summary>
    private static char UnusedBitSet(char last)
    {
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        return alphabet[alphabet.IndexOf(last) | 1];
    }

    /// <summary>The UTF-8 bytes of the text with its U+0001 replaced by two bytes that UTF-8 never holds.</summary>
    private static byte[] NotUtf8(string text) =>
        [.. Encoding.UTF8.GetBytes(text).SelectMany(b => b == 1 ? new byte[] { 0xFF, 0xFE } : [b])];

    public static TheoryData<string, string, string?, string, int, string?> Requests()
    {
        string good = ServiceFixture.SignCloud("\"game_data_version\":1", Game);
        string[] parts = good.Split('.');
        string withIdentity(string from, string to) => SignUser(Claims().Replace(from, to));
        var rows = new TheoryData<string, string, string?, string, int, string?>
        {
            // Content types and the form itself.
            { "charset utf-7", "get_game_data", Form + "; charset=utf-7", Jwt(good), 400, "BAD_REQUEST" },
            { "charset quote", "get_game_data", Form + "; charset=\"", Jwt(good), 400, "BAD_REQUEST" },
            { "charset unknown", "get_game_data", Form + "; charset=no-such-charset", Jwt(good), 400, "BAD_REQUEST" },
            { "charset utf-16", "get_game_data", Form + "; charset=utf-16", Jwt(good), 400, "BAD_REQUEST" },
            { "charset utf-7 quoted", "get_game_data", Form + "; charset=\"UTF-7\"", Jwt(good), 400, "BAD_REQUEST" },
            { "charset twice", "get_game_data", Form + "; charset=utf-8; charset=utf-7", Jwt(good), 400, "BAD_REQUEST" },
            { "charset empty", "get_game_data", Form + "; charset=", Jwt(good), 400, "BAD_REQUEST" },
            { "garbage parameters", "get_game_data", Form + ";;=;\"", Jwt(good), 400, "BAD_REQUEST" },
            { "no content type", "get_game_data", null, Jwt(good), 400, "BAD_REQUEST" },
            { "multipart", "get_game_data", "multipart/form-data; boundary=x", Jwt(good), 400, "BAD_REQUEST" },
            { "feed with charset utf-7", "load_popups", Form + "; charset=utf-7", Jwt(ServiceFixture.SignFeed("0")), 400, null },
            { "empty body", "get_game_data", Form, "", 400, "BAD_REQUEST" },
            { "empty jwt", "get_game_data", Form, "jwt=", 401, "BAD_TOKEN" },
            { "jwt without a value", "get_game_data", Form, "jwt", 401, "BAD_TOKEN" },
            { "jwt twice", "get_game_data", Form, Jwt(good) + "&" + Jwt(good), 400, "BAD_REQUEST" },
            { "seventeen fields", "get_game_data", Form, Jwt(good) + string.Concat(Enumerable.Range(0, 16).Select(i => $"&f{i}=1")), 400, "BAD_REQUEST" },
            { "long field name", "get_game_data", Form, Jwt(good) + "&" + new string('k', 100) + "=1", 400, "BAD_REQUEST" },
            { "bytes that are no text", "get_game_data", Form, "\u00ff\u0000\u00fe=\u0001", 400, "BAD_REQUEST" },
            { "op twice", "get_game_data&op=get_game_data", Form, Jwt(good), 400, "UNKNOWN_OP" },

            // The token's form, read before any signature is checked.
            { "padded", "get_game_data", Form, Jwt(good + "="), 401, "BAD_TOKEN" },
            { "standard alphabet", "get_game_data", Form, Jwt(parts[0] + "." + parts[1] + ".+" + parts[2][1..]), 401, "BAD_TOKEN" },
            { "white space in a segment", "get_game_data", Form, Jwt(parts[0] + "." + parts[1][..4] + " " + parts[1][4..] + "." + parts[2]), 401, "BAD_TOKEN" },
            { "signature with an unused bit set", "get_game_data", Form, Jwt(parts[0] + "." + parts[1] + "." + parts[2][..^1] + UnusedBitSet(parts[2][^1])), 401, "BAD_TOKEN" },
            { "signature too short", "get_game_data", Form, Jwt(parts[0] + "." + parts[1] + "." + parts[2][..20]), 401, "BAD_TOKEN" },
            { "thousand segments", "get_game_data", Form, Jwt(string.Join('.', Enumerable.Repeat("e30", 1000))), 401, "BAD_TOKEN" },
            { "header not JSON", "get_game_data", Form, Jwt(Sign("{", Encoding.UTF8.GetBytes(Claims()), ServiceFixture.User.Passphrase)), 401, "BAD_TOKEN" },
            { "header alg lone surrogate", "get_game_data", Form, Jwt(Sign("{\"alg\":\"\\udc00\"}", Encoding.UTF8.GetBytes(Claims()), ServiceFixture.User.Passphrase)), 401, "BAD_TOKEN" },
            { "header typ lone surrogate", "get_game_data", Form, Jwt(Sign("{\"alg\":\"HS256\",\"typ\":\"\\ud800\"}", Encoding.UTF8.GetBytes(Claims()), ServiceFixture.User.Passphrase)), 401, "BAD_TOKEN" },
            { "header member named by a lone surrogate", "get_game_data", Form, Jwt(Sign("{\"\\ud800\":1,\"alg\":\"HS256\"}", Encoding.UTF8.GetBytes(Claims()), ServiceFixture.User.Passphrase)), 401, "BAD_TOKEN" },
            { "claims not UTF-8", "get_game_data", Form, Jwt(Sign(Header, NotUtf8(Claims().Replace("user-token-1", "\u0001")), ServiceFixture.User.Passphrase)), 401, "BAD_TOKEN" },
            { "analytics payload not UTF-8", "analytics_event", Form, Jwt(Sign(Header, NotUtf8(Claims("\"analytics_data\":{\"note\":\"\u0001\",\"event_name\":\"Alive\",\"version\":1}")), ServiceFixture.User.Passphrase)), 401, "BAD_TOKEN" },
            { "claims nested deeply", "get_game_data", Form, Jwt(SignUser(new string('[', 100) + new string(']', 100))), 401, "BAD_TOKEN" },
            { "claims member named by a lone surrogate", "get_game_data", Form, Jwt(SignUser("{\"\\ud800\":1," + Claims()[1..])), 401, "BAD_TOKEN" },
            { "user_token lone surrogate", "get_game_data", Form, Jwt(withIdentity("\"user_token\":\"user-token-1\"", "\"user_token\":\"\\udc00\"")), 401, "BAD_TOKEN" },
            { "device_token lone surrogate", "get_game_data", Form, Jwt(withIdentity("\"device_token\":\"device-token-1\"", "\"device_token\":\"\\udc00\"")), 401, "BAD_TOKEN" },
            { "user_token a number", "get_game_data", Form, Jwt(withIdentity("\"user_token\":\"user-token-1\"", "\"user_token\":1")), 401, "BAD_TOKEN" },

            // Claims of a correctly signed token.
            { "game_id out of range", "get_game_data", Form, Jwt(withIdentity($"\"game_id\":{Game}", "\"game_id\":1e400")), 400, "BAD_CLAIMS" },
            { "game_id as text", "get_game_data", Form, Jwt(withIdentity($"\"game_id\":{Game}", $"\"game_id\":\"{Game}\"")), 400, "BAD_CLAIMS" },
            { "bundle_id lone surrogate", "get_game_data", Form, Jwt(withIdentity("\"bundle_id\":\"com.example.salon\"", "\"bundle_id\":\"\\ud800\"")), 400, "BAD_CLAIMS" },
            { "gameVersion an object", "get_game_data", Form, Jwt(withIdentity("\"gameVersion\":\"1.0.0\"", "\"gameVersion\":{}")), 400, "BAD_CLAIMS" },
            { "game_data_version out of range", "set_game_data", Form, Jwt(SignUser(Claims("\"game_data_version\":1e308,\"game_data\":\"e30=\""))), 400, "BAD_CLAIMS" },
            { "email lone surrogate", "subscribe_to_newsletter", Form, Jwt(SignUser(Claims("\"email\":\"a\\ud800@b.cd\""))), 400, "BAD_CLAIMS" },
            { "event_name lone surrogate", "analytics_event", Form, Jwt(SignUser(Claims("\"analytics_data\":{\"event_name\":\"\\udfff\",\"version\":1}"))), 400, "BAD_CLAIMS" },
            { "analytics_data a list", "analytics_event", Form, Jwt(SignUser(Claims("\"analytics_data\":[1]"))), 400, "BAD_CLAIMS" },
            { "date_modified lone surrogate", "load_popups", Form, Jwt(JWTService.GenerateToken("{\"cms_version\":1,\"game_id\":104,\"date_modified\":\"\\ud800\"}", ServiceFixture.FeedPassphrase)), 400, null },
            { "feed game_id out of range", "load_popups", Form, Jwt(JWTService.GenerateToken("{\"cms_version\":1,\"game_id\":1e400,\"date_modified\":\"0\"}", ServiceFixture.FeedPassphrase)), 400, null },

            // Accepted: the same service answers these normally.
            { "charset UTF-8 quoted", "get_game_data", Form + "; charset=\"UTF-8\"", Jwt(good), 200, "" },
            { "charset us-ascii", "get_game_data", Form + "; charset=us-ascii", Jwt(good), 200, "" },
            { "charset iso-8859-1", "get_game_data", Form + "; charset=iso-8859-1", Jwt(good), 200, "" },
            { "analytics version out of range", "analytics_event", Form, Jwt(SignUser(Claims("\"analytics_data\":{\"event_name\":\"Alive\",\"version\":1e20}"))), 200, "BAD_VERSION" },
            { "cms_version out of range", "load_popups", Form, Jwt(JWTService.GenerateToken("{\"cms_version\":1e400,\"game_id\":104,\"date_modified\":\"0\"}", ServiceFixture.FeedPassphrase)), 200, null },
        };
        return rows;
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Hostile_requests_get_an_error_reply_and_one_log_line(string why, string op, string? contentType, string body, int status, string? error)
    {
        // A new interval of the refusal log: its first line of each kind is written whatever came before.
        fixture.Clock.Advance(RefusalLog.Interval);
        int logged = fixture.Log.Lines.Count;
        var content = new ByteArrayContent(Encoding.Latin1.GetBytes(body));
        if (contentType is not null)
            content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using var response = await fixture.Http.PostAsync(fixture.BaseUrl + "/api.php?op=" + op, content);
        string text = await response.Content.ReadAsStringAsync();

        Assert.True(status == (int)response.StatusCode, $"{why}: {(int)response.StatusCode} {text}");
        var data = JsonNode.Parse(op == "load_popups" ? ServiceFixture.FeedClientRewrite(text) : text)!["data"]!;
        if (op == "load_popups")
            Assert.Equal(status == 200 ? 1 : 0, (int)data["result"]!);
        else
            Assert.Equal(error, (string)data["error"]!);

        var lines = fixture.Log.Since(logged);
        if (status == 200)
        {
            Assert.Empty(lines);
            return;
        }
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Null(line.Exception);
        Assert.DoesNotContain('\n', line.Message);
        Assert.InRange(line.Message.Length, 1, 200);
        Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), line.Message);
        foreach (string secret in new[] { ServiceFixture.User.UserToken, ServiceFixture.User.DeviceToken, ServiceFixture.User.Passphrase })
            Assert.DoesNotContain(secret, line.Message, StringComparison.Ordinal);
        if (body.Length > 8)
            Assert.DoesNotContain(body[4..], line.Message, StringComparison.Ordinal);
    }
}
