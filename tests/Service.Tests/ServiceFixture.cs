using System.Text;
using System.Text.Json;
using KelvoCore;
using Service;

namespace Service.Tests;

/// <summary>
/// A real service on 127.0.0.1 (free port, temporary data folder, a copy of the demo content) and helpers that
/// sign requests the way the app does. Use one of the two stores' fixtures below as a class fixture; each
/// test class gets its own service and its own database.
/// </summary>
public abstract class ServiceFixture : IAsyncLifetime
{
    public const string FeedPassphrase = "0123456789abcdef";

    public static readonly CloudUser User = new("tester", "user-token-1", "device-token-1", "user-passphrase-1");
    public static readonly CloudUser OtherUser = new("other", "user-token-2", "device-token-2", "user-passphrase-2");

    public const string BundleId = "com.example.salon";
    public const string GameVersion = "1.0.0";

    public RunningService Service { get; private set; } = null!;

    public HttpClient Http { get; } = new() { Timeout = HangGuard.Limit };

    public string BaseUrl => Service.BaseUrl;

    public static ServiceOptions Options() => new()
    {
        Port = 0,
        DataFolder = null,
        FeedPassphrase = FeedPassphrase,
        Users = [User, OtherUser],
        AcceptedAnalyticsVersions = [1],
        IntervalOverrides = new() { ["Alive"] = 30 },
        MaxRequestBytes = 64 * 1024,
    };

    /// <summary>The Database setting of a new, empty database of this fixture's store.</summary>
    public abstract Task<string?> NewDatabaseAsync();

    public async Task InitializeAsync()
    {
        var options = Options();
        options.Database = await NewDatabaseAsync();
        _content = DemoContent.NewCopy();
        options.ContentFolder = _content;
        Service = await ServiceHost.StartAsync(options);
    }

    private string? _content;

    public async Task DisposeAsync()
    {
        Http.Dispose();
        // Null when the start failed (the tests then fail with the reason).
        if (Service is not null)
            await Service.DisposeAsync();
        DemoContent.Remove(_content);
    }

    /// <summary>
    /// The claims JSON of a cloud operation as the app writes it: the operation's own members, then
    /// "device_token", "user_token", "game_id", "bundle_id", "gameVersion", "version".
    /// </summary>
    public static string CloudClaims(string ownMembersJson, long gameId, CloudUser? user = null)
    {
        user ??= User;
        var sb = new StringBuilder("{");
        if (ownMembersJson.Length > 0)
            sb.Append(ownMembersJson).Append(',');
        sb.Append("\"device_token\":").Append(JsonSerializer.Serialize(user.DeviceToken));
        sb.Append(",\"user_token\":").Append(JsonSerializer.Serialize(user.UserToken));
        sb.Append(",\"game_id\":").Append(gameId);
        sb.Append(",\"bundle_id\":").Append(JsonSerializer.Serialize(BundleId));
        sb.Append(",\"gameVersion\":").Append(JsonSerializer.Serialize(GameVersion));
        sb.Append(",\"version\":").Append(JsonSerializer.Serialize(GameVersion));
        return sb.Append('}').ToString();
    }

    public static string SignCloud(string ownMembersJson, long gameId, CloudUser? user = null) =>
        JWTService.GenerateToken(CloudClaims(ownMembersJson, gameId, user), (user ?? User).Passphrase);

    public static string SignFeed(string dateModified, int gameId = 104, double cmsVersion = 1) =>
        JWTService.GenerateToken(
            $"{{\"cms_version\":{cmsVersion.ToString(System.Globalization.CultureInfo.InvariantCulture)},\"game_id\":{gameId},\"date_modified\":{JsonSerializer.Serialize(dateModified)}}}",
            FeedPassphrase);

    /// <summary>POST "/api.php?op=..." with the one form field "jwt", as the app sends it.</summary>
    public Task<HttpResponseMessage> PostAsync(string op, string jwt) =>
        Http.PostAsync(BaseUrl + "/api.php?op=" + op, new FormUrlEncodedContent([new("jwt", jwt)]));

    public async Task<(int status, JsonElement data, string text)> CallAsync(string op, string jwt)
    {
        using var response = await PostAsync(op, jwt);
        string text = await response.Content.ReadAsStringAsync();
        using var doc = JsonDocument.Parse(text);
        return ((int)response.StatusCode, doc.RootElement.GetProperty("data").Clone(), text);
    }

    /// <summary>The rewriting the popup feed client applies to the reply text before it parses it.</summary>
    public static string FeedClientRewrite(string text)
    {
        text = text.Replace('\'', '"').Replace("\"{}\"", "");
        int first = text.IndexOf("\"[", StringComparison.Ordinal);
        if (first >= 0)
            text = text.Remove(first, 1);
        int last = text.LastIndexOf("]\"", StringComparison.Ordinal);
        if (last >= 0)
            text = text.Remove(last + 1, 1);
        return text;
    }
}

/// <summary>The service on its default store, the SQLite file in its data folder.</summary>
public sealed class SqliteServiceFixture : ServiceFixture
{
    public override Task<string?> NewDatabaseAsync() => Task.FromResult<string?>(null);
}

/// <summary>The service on a fresh database of the test run's throwaway PostgreSQL cluster.</summary>
public sealed class PostgresServiceFixture : ServiceFixture
{
    public override async Task<string?> NewDatabaseAsync() => await PostgresCluster.NewDatabaseAsync();
}

/// <summary>The stores, as a test's data: "sqlite" or "postgres".</summary>
public static class Stores
{
    public static async Task<string?> NewDatabaseAsync(string store) => store switch
    {
        "sqlite" => null,
        "postgres" => await PostgresCluster.NewDatabaseAsync(),
        _ => throw new ArgumentException("unknown store " + store),
    };
}
