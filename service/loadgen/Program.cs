using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Npgsql;
using Service.Storage;

// Drives "analytics_event" on one or more running service instances over loopback with a fixed number of
// concurrent connections (each connection goes round the instances, request by request, as a balancer
// would), prints events/s and latency percentiles, and checks in the database that every acknowledged
// request left exactly one row.
//
//   dotnet run -c Release --project service/loadgen -- --url http://127.0.0.1:5080 --data <service data folder>
//   dotnet run -c Release --project service/loadgen -- --url http://127.0.0.1:5091,http://127.0.0.1:5092 \
//       --database postgres://user@127.0.0.1:5432/salon
//   options: --seconds 10 --warmup 2 --connections 64 --game-id 9000
//            --faults (instances are killed during the run: failed requests are expected, lost rows still are not)
//            --user-token T --device-token D --passphrase P (default: the developer account of appsettings.json)
//            --print-token (print one signed request token for wrk and stop)
//            --count (print the number of stored events of --game-id and stop)

var settings = Args.Parse(args);
var culture = CultureInfo.InvariantCulture;

if (settings.Has("print-token"))
{
    Console.WriteLine(Token.Analytics(settings, run: "wrk", sequence: 0));
    return 0;
}

long gameId = long.Parse(settings.Get("game-id", "9000")!, culture);
Rows? rowsOf;
try
{
    rowsOf = Rows.Open(settings);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

if (settings.Has("count"))
{
    if (rowsOf is null)
    {
        Console.Error.WriteLine("--count needs --data or --database.");
        return 2;
    }
    Console.WriteLine(rowsOf.Count(gameId).ToString(culture));
    return 0;
}

var targets = new List<string>();
foreach (string one in settings.Get("url", "http://127.0.0.1:5080")!.Split(',', StringSplitOptions.RemoveEmptyEntries))
{
    string url = one.Trim().TrimEnd('/') + "/api.php?op=analytics_event";
    if (!Uri.TryCreate(url, UriKind.Absolute, out var target) || !IPAddress.TryParse(target.Host, out var ip) || !IPAddress.IsLoopback(ip))
    {
        Console.Error.WriteLine("The load generator only drives services on a loopback address.");
        return 2;
    }
    targets.Add(url);
}
int seconds = int.Parse(settings.Get("seconds", "10")!, culture);
int warmup = int.Parse(settings.Get("warmup", "2")!, culture);
int connections = int.Parse(settings.Get("connections", "64")!, culture);
bool faults = settings.Has("faults");
// Tags this run's rows, so that rows of earlier runs on the same database are told apart.
string run = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));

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
var acknowledged = new ConcurrentBag<long>();
var measureFrom = Stopwatch.GetTimestamp() + warmup * Stopwatch.Frequency;
var stopAt = measureFrom + seconds * Stopwatch.Frequency;
var latencies = new List<double>[connections];

async Task Worker(int index)
{
    var mine = latencies[index] = new List<double>(seconds * 2000);
    int next = index % targets.Count;
    while (true)
    {
        long start = Stopwatch.GetTimestamp();
        if (start >= stopAt)
            return;
        long number = Interlocked.Increment(ref sequence);
        string jwt = Token.Analytics(settings, run, number);
        string url = targets[next];
        next = (next + 1) % targets.Count;
        bool success;
        try
        {
            using var content = new FormUrlEncodedContent([new("jwt", jwt)]);
            using var response = await http.PostAsync(url, content);
            string body = await response.Content.ReadAsStringAsync();
            success = response.StatusCode == HttpStatusCode.OK && body.Contains("\"result\":\"1\"", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            success = false;
        }
        long end = Stopwatch.GetTimestamp();
        if (success)
        {
            Interlocked.Increment(ref ok);
            acknowledged.Add(number);
            if (start >= measureFrom)
                mine.Add((end - start) * 1000.0 / Stopwatch.Frequency);
        }
        else
        {
            Interlocked.Increment(ref failed);
            // A refused connection fails at once: don't spin on a stopped instance.
            await Task.Delay(5);
        }
    }
}

await Task.WhenAll(Enumerable.Range(0, connections).Select(i => Task.Run(() => Worker(i))));

var all = latencies.SelectMany(l => l).ToArray();
Array.Sort(all);
double Percentile(double p) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)Math.Ceiling(p / 100 * all.Length) - 1)];

Console.WriteLine(string.Format(culture, "instances: {0}, connections: {1}, measured: {2} s after {3} s warm-up",
    targets.Count, connections, seconds, warmup));
Console.WriteLine(string.Format(culture, "events/s: {0:F0} (acknowledged)", all.Length / (double)seconds));
foreach (double p in new[] { 50.0, 90.0, 99.0, 99.9 })
    Console.WriteLine(string.Format(culture, "p{0} latency: {1:F2} ms", p, Percentile(p)));
Console.WriteLine(string.Format(culture, "max latency: {0:F2} ms", all.Length == 0 ? double.NaN : all[^1]));
Console.WriteLine(string.Format(culture, "acknowledged replies: {0}, failed requests: {1}", ok, failed));

if (rowsOf is null)
    return failed == 0 ? 0 : 1;

// Every acknowledged request must have its one row; a request whose reply was lost (its instance was
// killed after the commit) may have one too.
var stored = new Dictionary<long, int>();
foreach (long number in rowsOf.RequestNumbers(gameId, run))
    stored[number] = stored.GetValueOrDefault(number) + 1;
long lost = acknowledged.Count(n => !stored.ContainsKey(n));
long duplicated = stored.Values.Count(c => c > 1);
var acknowledgedSet = acknowledged.ToHashSet();
long unacknowledged = stored.Keys.Count(n => !acknowledgedSet.Contains(n));
Console.WriteLine(string.Format(culture, "rows stored: {0}; acknowledged and stored: {1}; acknowledged but lost: {2}; stored twice: {3}",
    stored.Values.Sum(), ok - lost, lost, duplicated));
Console.WriteLine(string.Format(culture, "stored without a reply (committed, instance killed before it answered): {0}", unacknowledged));
Console.WriteLine(lost == 0 && duplicated == 0 ? "nothing lost" : "ROWS LOST OR DUPLICATED");
return lost == 0 && duplicated == 0 && (faults || failed == 0) ? 0 : 1;

/// <summary>The analytics rows of the service's database: its SQLite file (--data) or PostgreSQL (--database).</summary>
internal sealed partial class Rows
{
    private readonly string? _sqlitePath;
    private readonly string? _postgres;

    private Rows(string? sqlitePath, string? postgres)
    {
        _sqlitePath = sqlitePath;
        _postgres = postgres;
    }

    public static Rows? Open(Args settings)
    {
        if (DatabaseUrl.Parse(settings.Get("database", null), Environment.GetEnvironmentVariable("Service__DatabasePassword")) is { } url)
            return new Rows(null, url.ConnectionString);
        return settings.Get("data", null) is { } folder ? new Rows(Path.Combine(folder, "service.db"), null) : null;
    }

    public long Count(long gameId)
    {
        using var connection = Connect();
        using var command = Command(connection, "SELECT COUNT(*) FROM analytics_events WHERE game_id = @game;", gameId);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    [GeneratedRegex("\"run\":\"([0-9a-z]+)\",\"request\":([0-9]+)")]
    private static partial Regex RunAndRequest();

    /// <summary>The request number of each stored row of the run.</summary>
    public IEnumerable<long> RequestNumbers(long gameId, string run)
    {
        using var connection = Connect();
        using var command = Command(connection, "SELECT payload FROM analytics_events WHERE game_id = @game;", gameId);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var match = RunAndRequest().Match(reader.GetString(0));
            if (match.Success && match.Groups[1].Value == run)
                yield return long.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
        }
    }

    private System.Data.Common.DbConnection Connect()
    {
        System.Data.Common.DbConnection connection = _postgres is not null
            ? new NpgsqlConnection(_postgres)
            : new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _sqlitePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    private static System.Data.Common.DbCommand Command(System.Data.Common.DbConnection connection, string sql, long gameId)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        var parameter = command.CreateParameter();
        parameter.ParameterName = "game";
        parameter.Value = gameId;
        command.Parameters.Add(parameter);
        return command;
    }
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
    public static string Analytics(Args settings, string run, long sequence)
    {
        string userToken = settings.Get("user-token", "dev-user-token")!;
        string deviceToken = settings.Get("device-token", "dev-device-token")!;
        string passphrase = settings.Get("passphrase", "dev-jwt-passphrase")!;
        string gameId = settings.Get("game-id", "9000")!;
        string claims =
            "{\"analytics_data\":{\"duration\":" + (60 + sequence % 7).ToString(CultureInfo.InvariantCulture) +
            ",\"run\":\"" + run + "\",\"request\":" + sequence.ToString(CultureInfo.InvariantCulture) +
            ",\"event_name\":\"Alive\",\"version\":1}" +
            ",\"device_token\":\"" + deviceToken + "\",\"user_token\":\"" + userToken + "\"" +
            ",\"game_id\":" + gameId + ",\"bundle_id\":\"com.example.loadgen\",\"gameVersion\":\"1.0.0\",\"version\":\"1.0.0\"}";
        string signingInput = Segment(Encoding.UTF8.GetBytes("{\"typ\":\"JWT\",\"alg\":\"HS256\"}")) + "." + Segment(Encoding.UTF8.GetBytes(claims));
        byte[] mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(passphrase), Encoding.ASCII.GetBytes(signingInput));
        return signingInput + "." + Segment(mac);
    }

    private static string Segment(byte[] bytes) => System.Buffers.Text.Base64Url.EncodeToString(bytes);
}
