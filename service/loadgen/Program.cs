using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

// Drives "analytics_event" on a running service over loopback with a fixed number of concurrent
// connections, prints requests/s and latency percentiles, and checks that every successful reply
// left one row in the service's database.
//
//   dotnet run -c Release --project service/loadgen -- --url http://127.0.0.1:5080 --data <service data folder>
//   options: --seconds 10 --warmup 2 --connections 64 --game-id 9000
//            --user-token T --device-token D --passphrase P (default: the developer account of appsettings.json)
//            --print-token (print one signed request token for wrk and stop)
//            --count (print the number of stored events of --game-id and stop)

var settings = Args.Parse(args);
var culture = CultureInfo.InvariantCulture;

if (settings.Has("print-token"))
{
    Console.WriteLine(Token.Analytics(settings, sequence: 0));
    return 0;
}

string? dataFolder = settings.Get("data", null);
string dbPath = dataFolder is null ? "" : Path.Combine(dataFolder, "service.db");
long gameId = long.Parse(settings.Get("game-id", "9000")!, culture);

if (settings.Has("count"))
{
    Console.WriteLine(CountRows(dbPath, gameId).ToString(culture));
    return 0;
}

string url = settings.Get("url", "http://127.0.0.1:5080")!.TrimEnd('/') + "/api.php?op=analytics_event";
if (!Uri.TryCreate(url, UriKind.Absolute, out var target) || !IPAddress.TryParse(target.Host, out var ip) || !IPAddress.IsLoopback(ip))
{
    Console.Error.WriteLine("The load generator only drives a service on a loopback address.");
    return 2;
}
int seconds = int.Parse(settings.Get("seconds", "10")!, culture);
int warmup = int.Parse(settings.Get("warmup", "2")!, culture);
int connections = int.Parse(settings.Get("connections", "64")!, culture);

long rowsBefore = dataFolder is null ? -1 : CountRows(dbPath, gameId);

using var http = new HttpClient(new SocketsHttpHandler
{
    MaxConnectionsPerServer = connections,
    PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
    UseProxy = false,
})
{
    Timeout = TimeSpan.FromSeconds(30),
};

long sequence = 0, ok = 0, failed = 0;
var measureFrom = Stopwatch.GetTimestamp() + warmup * Stopwatch.Frequency;
var stopAt = measureFrom + seconds * Stopwatch.Frequency;
var latencies = new List<double>[connections];

async Task Worker(int index)
{
    var mine = latencies[index] = new List<double>(seconds * 2000);
    while (true)
    {
        long start = Stopwatch.GetTimestamp();
        if (start >= stopAt)
            return;
        string jwt = Token.Analytics(settings, Interlocked.Increment(ref sequence));
        bool success;
        try
        {
            using var content = new FormUrlEncodedContent([new("jwt", jwt)]);
            using var response = await http.PostAsync(url, content);
            string body = await response.Content.ReadAsStringAsync();
            success = response.StatusCode == HttpStatusCode.OK && body.Contains("\"result\":\"1\"", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            success = false;
        }
        long end = Stopwatch.GetTimestamp();
        Interlocked.Increment(ref success ? ref ok : ref failed);
        if (start >= measureFrom)
            mine.Add((end - start) * 1000.0 / Stopwatch.Frequency);
    }
}

await Task.WhenAll(Enumerable.Range(0, connections).Select(i => Task.Run(() => Worker(i))));

var all = latencies.SelectMany(l => l).ToArray();
Array.Sort(all);
double Percentile(double p) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)Math.Ceiling(p / 100 * all.Length) - 1)];

Console.WriteLine(string.Format(culture, "connections: {0}, measured: {1} s after {2} s warm-up", connections, seconds, warmup));
Console.WriteLine(string.Format(culture, "requests/s: {0:F0}", all.Length / (double)seconds));
foreach (double p in new[] { 50.0, 90.0, 99.0, 99.9 })
    Console.WriteLine(string.Format(culture, "p{0} latency: {1:F2} ms", p, Percentile(p)));
Console.WriteLine(string.Format(culture, "max latency: {0:F2} ms", all.Length == 0 ? double.NaN : all[^1]));
Console.WriteLine(string.Format(culture, "successful replies: {0}, failed: {1}", ok, failed));

if (dataFolder is not null)
{
    long stored = CountRows(dbPath, gameId) - rowsBefore;
    Console.WriteLine(string.Format(culture, "rows stored: {0} ({1})", stored, stored == ok ? "matches" : "MISMATCH"));
    return stored == ok && failed == 0 ? 0 : 1;
}
return failed == 0 ? 0 : 1;

static long CountRows(string dbPath, long gameId)
{
    using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
    {
        DataSource = dbPath,
        Mode = SqliteOpenMode.ReadOnly,
    }.ToString());
    connection.Open();
    using var command = connection.CreateCommand();
    command.CommandText = "SELECT COUNT(*) FROM analytics_events WHERE game_id = $game;";
    command.Parameters.AddWithValue("$game", gameId);
    return (long)command.ExecuteScalar()!;
}

internal sealed class Args
{
    private readonly Dictionary<string, string?> _values = new(StringComparer.Ordinal);

    public static Args Parse(string[] args)
    {
        var parsed = new Args();
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
                throw new ArgumentException("unexpected argument " + args[i]);
            string key = args[i][2..];
            string? value = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            parsed._values[key] = value;
        }
        return parsed;
    }

    public bool Has(string key) => _values.ContainsKey(key);

    public string? Get(string key, string? fallback) => _values.TryGetValue(key, out var v) && v is not null ? v : fallback;
}

/// <summary>Signs requests the way the app's cloud client does (HS256, claims in the app's order).</summary>
internal static class Token
{
    public static string Analytics(Args settings, long sequence)
    {
        string userToken = settings.Get("user-token", "dev-user-token")!;
        string deviceToken = settings.Get("device-token", "dev-device-token")!;
        string passphrase = settings.Get("passphrase", "dev-jwt-passphrase")!;
        string gameId = settings.Get("game-id", "9000")!;
        string claims =
            "{\"analytics_data\":{\"duration\":" + (60 + sequence % 7).ToString(CultureInfo.InvariantCulture) +
            ",\"event_name\":\"Alive\",\"version\":1}" +
            ",\"device_token\":\"" + deviceToken + "\",\"user_token\":\"" + userToken + "\"" +
            ",\"game_id\":" + gameId + ",\"bundle_id\":\"com.example.loadgen\",\"gameVersion\":\"1.0.0\",\"version\":\"1.0.0\"}";
        string signingInput = Segment(Encoding.UTF8.GetBytes("{\"typ\":\"JWT\",\"alg\":\"HS256\"}")) + "." + Segment(Encoding.UTF8.GetBytes(claims));
        byte[] mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(passphrase), Encoding.ASCII.GetBytes(signingInput));
        return signingInput + "." + Segment(mac);
    }

    private static string Segment(byte[] bytes) => System.Buffers.Text.Base64Url.EncodeToString(bytes);
}
