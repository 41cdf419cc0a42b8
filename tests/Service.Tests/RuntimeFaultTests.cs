using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Service.Tests;

/// <summary>
/// Faults while the service runs: a flood of refused requests and of bodies cut short, a database server that
/// stops, a disk that fills. Replies stay of the operation's shape, the log stays short and stack-free, and the
/// service recovers by itself.
/// </summary>
public class RuntimeFaultTests
{
    /// <summary>A request whose body stops after a few bytes of the length it announced; returns once the service closed it.</summary>
    private static async Task SendCutShortBodyAsync(int port)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, port);
        await socket.SendAsync(Encoding.ASCII.GetBytes(
            "POST /api.php?op=analytics_event HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\n" +
            "Content-Length: 1000\r\n\r\njwt=eyJhbGciOi"));
        socket.Shutdown(SocketShutdown.Send);
        var buffer = new byte[4096];
        try
        {
            while (await socket.ReceiveAsync(buffer) > 0)
            {
            }
        }
        catch (SocketException)
        {
            // reset by the service: it is done with the request
        }
    }

    [Fact]
    public async Task A_flood_of_refusals_logs_the_first_lines_of_each_kind_then_one_summary_per_interval()
    {
        var service = await LoggedService.StartAsync();
        var clock = service.Clock;
        try
        {
            async Task Post(string op, string body, HttpStatusCode expected)
            {
                using var reply = await service.Http.PostAsync(service.BaseUrl + "/api.php?op=" + op,
                    new StringContent(body, Encoding.ASCII, "application/x-www-form-urlencoded"));
                Assert.Equal(expected, reply.StatusCode);
            }
            for (int i = 0; i < 60; i++)
                await Post("get_game_data", "jwt=not.a.token", HttpStatusCode.Unauthorized);
            for (int i = 0; i < 20; i++)
                await Post("no_such_op", "jwt=x", HttpStatusCode.BadRequest);
            // At once, as a flood comes: the server reports such connections from more than one place.
            await Task.WhenAll(Enumerable.Range(0, 30).Select(_ => SendCutShortBodyAsync(service.Service.Port)));
            // The client may see its connection end before the service has counted it: the service reports
            // a refusal handled once its line (if any) is written.
            await HangGuard.UntilAsync(() => service.Service.Refusals.Total >= 110, "the service to handle the 110 refusals",
                () => $"{service.Service.Refusals.Total} handled, {service.Log.Lines.Count} lines logged");

            var lines = service.Log.Lines;
            Assert.Equal(3 * RefusalLog.FirstLines, lines.Count);
            Assert.Equal(RefusalLog.FirstLines, lines.Count(l => l.Message.Contains("401 BAD_TOKEN", StringComparison.Ordinal)));
            Assert.Equal(RefusalLog.FirstLines, lines.Count(l => l.Message.Contains("400 UNKNOWN_OP", StringComparison.Ordinal)));
            Assert.Equal(RefusalLog.FirstLines, lines.Count(l => l.Message.Contains("ended before its body was read", StringComparison.Ordinal)));

            clock.Advance(RefusalLog.Interval);
            var summary = Assert.Single(service.Log.Since(lines.Count));
            Assert.Equal("110 requests refused in the last 10 s: BAD_TOKEN x 60, ABORTED x 30, UNKNOWN_OP x 20 (the first 5 of each kind logged one by one)",
                summary.Message);

            // The next interval starts with the first lines again; one with nothing held back has no summary.
            await Post("get_game_data", "jwt=not.a.token", HttpStatusCode.Unauthorized);
            clock.Advance(RefusalLog.Interval);
            Assert.Contains("401 BAD_TOKEN", Assert.Single(service.Log.Since(lines.Count + 1)).Message);
        }
        finally
        {
            await service.DisposeAsync();
        }
        // Once the service has stopped, every connection has ended: none was logged with a stack by the server.
        Assert.All(service.Log.Lines, l =>
        {
            Assert.Equal(LogLevel.Warning, l.Level);
            Assert.Null(l.Exception);
            Assert.StartsWith("Service.", l.Category);
        });
    }

    private static string AnalyticsJwt(int number, int padding = 0) => ServiceFixture.SignCloud(
        $"\"analytics_data\":{{\"event_name\":\"Alive\",\"version\":1,\"n\":{number},\"pad\":\"{new string('p', padding)}\"}}", 811);

    /// <summary>What the clients read as a failed request: 503, a Retry-After and the operation's failure reply.</summary>
    private static void AssertUnavailable(int status, string? retryAfter, string text)
    {
        Assert.Equal(503, status);
        Assert.Equal(Api.ApiEndpoints.RetryAfterSeconds, retryAfter);
        var data = JsonDocument.Parse(text).RootElement.GetProperty("data");
        Assert.Equal("0", data.GetProperty("result").GetString());
        Assert.Equal("error", data.GetProperty("status").GetString());
        Assert.Equal("UNAVAILABLE", data.GetProperty("error").GetString());
    }

    private static async Task<(int status, string? retryAfter, string text)> PostAsync(HttpClient http, string baseUrl, string op, string jwt)
    {
        using var reply = await http.PostAsync(baseUrl + "/api.php?op=" + op, new FormUrlEncodedContent([new("jwt", jwt)]));
        return ((int)reply.StatusCode, reply.Headers.RetryAfter?.Delta?.TotalSeconds.ToString(CultureInfo.InvariantCulture), await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task PostgreSQL_stopped_and_restarted_gives_503s_a_three_part_log_and_no_lost_write()
    {
        using var cluster = await PostgresCluster.StartOwnAsync();
        string database = await cluster.CreateDatabaseAsync();
        await using var service = await LoggedService.StartAsync(o => o.Database = database);
        var clock = service.Clock;
        int number = 0, acknowledged = 0, refused = 0;
        async Task<(int status, string? retryAfter, string text)> Event()
        {
            var reply = await PostAsync(service.Http, service.BaseUrl, "analytics_event", AnalyticsJwt(++number));
            if (reply.status == 200)
                acknowledged++;
            else
                refused++;
            return reply;
        }
        Assert.Equal(200, (await Event()).status);

        await cluster.StopServerAsync();
        for (int i = 0; i < 20; i++)
        {
            var (status, retryAfter, text) = await Event();
            AssertUnavailable(status, retryAfter, text);
        }
        var read = await PostAsync(service.Http, service.BaseUrl, "get_game_data", ServiceFixture.SignCloud("\"game_data_version\":1", 811));
        AssertUnavailable(read.status, read.retryAfter, read.text);
        refused++;

        var failing = Assert.Single(service.Log.Lines);
        Assert.Equal(LogLevel.Error, failing.Level);
        Assert.StartsWith("The database is failing; requests that need it are answered 503 until it works again: Npgsql", failing.Message);
        clock.Advance(OutageLog.Interval);
        Assert.StartsWith($"The database is still failing: {refused} requests answered 503 in the last 10 s (last cause: ",
            Assert.Single(service.Log.Since(1)).Message);

        // Back by itself once the server is: the first requests may still meet the connections the stop dropped.
        await cluster.StartServerAsync();
        await HangGuard.UntilAsync(async () => (await Event()).status == 200, "a write to go through after the restart",
            () => $"{refused} requests answered 503; last log line: {service.Log.Lines[^1].Message}", TimeSpan.FromMilliseconds(20));
        // The spell ends with an interval in which requests went through and none failed.
        clock.Advance(OutageLog.Interval);
        Assert.Equal(200, (await Event()).status);
        clock.Advance(OutageLog.Interval);

        var lines = service.Log.Lines;
        Assert.Matches($"^The database works again after failing for [0-9.]+ s; {refused} requests were answered 503\\.$", lines[^1].Message);
        Assert.InRange(lines.Count, 3, 4); // a second count line when the first requests after the restart failed
        Assert.All(lines, l =>
        {
            Assert.Null(l.Exception);
            Assert.DoesNotContain('\n', l.Message);
            Assert.Equal("Service.Store", l.Category);
        });
        Assert.Equal(acknowledged, await service.Service.Store.CountAnalyticsEventsAsync());
    }

    /// <summary>The service program in a process of its own whose output the test reads line by line.</summary>
    private sealed class ServiceProcess : IDisposable
    {
        private readonly Process _process;
        private readonly ConcurrentQueue<string> _lines = new();

        public ServiceProcess(string command, IReadOnlyDictionary<string, string> environment)
        {
            var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(command);
            foreach (var (name, value) in environment)
                start.Environment[name] = value;
            _process = new Process { StartInfo = start };
            _process.OutputDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue(e.Data); };
            _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue(e.Data); };
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public int Id => _process.Id;

        public async Task<int> WaitForExitAsync()
        {
            await HangGuard.Within(_process.WaitForExitAsync(), "the service to exit", () => "its output: " + string.Join('\n', _lines));
            return _process.ExitCode;
        }

        public IReadOnlyList<string> Lines => [.. _lines];

        public async Task<string> WaitForLineAsync(Func<string, bool> match, string what)
        {
            await HangGuard.UntilAsync(() => _process.HasExited || _lines.Any(match), what, () => "its output: " + string.Join('\n', _lines));
            return _lines.FirstOrDefault(match) ?? throw new Xunit.Sdk.XunitException("the service ended: " + string.Join('\n', _lines));
        }

        public void Dispose()
        {
            if (!_process.HasExited)
                _process.Kill();
            _process.WaitForExit();
            _process.Dispose();
        }
    }

    [Fact]
    public async Task A_disk_that_fills_under_SQLite_gives_503s_one_line_and_recovers_when_space_returns()
    {
        string data = Directory.CreateTempSubdirectory("service-full-disk-").FullName;
        string content = DemoContent.NewCopy();
        try
        {
            var number = 0;
            var acknowledged = new HashSet<int>();
            int refused = 0;
            // A file-size limit on the service's process stands for the full disk: the system refuses the
            // database's writes past it. The runtime's double-mapped code memory is a file too: off.
            string program = Path.Combine(AppContext.BaseDirectory, "SalonService.dll");
            using (var service = new ServiceProcess(
                $"trap '' XFSZ; ulimit -S -f 1024; exec dotnet '{program}' --port 0 --data '{data}' --content '{content}' --Service:Feed:Passphrase={ServiceFixture.FeedPassphrase}",
                new Dictionary<string, string> { ["DOTNET_EnableWriteXorExecute"] = "0" }))
            using (var http = new HttpClient { Timeout = HangGuard.Limit })
            {
                string listening = await service.WaitForLineAsync(l => l.StartsWith("Service listening on ", StringComparison.Ordinal), "the service to listen");
                string baseUrl = listening.Split(' ')[3];
                async Task<(int status, string? retryAfter, string text)> Event()
                {
                    int n = ++number;
                    var reply = await PostAsync(http, baseUrl, "analytics_event", ServiceFixture.SignCloud(
                        $"\"analytics_data\":{{\"event_name\":\"Alive\",\"version\":1,\"n\":{n},\"pad\":\"{new string('p', 4000)}\"}}", 812,
                        StartupChecks.PublishedDevelopmentUser));
                    if (reply.status == 200)
                        acknowledged.Add(n);
                    else
                        refused++;
                    return reply;
                }

                // Fill it: a few hundred events of 4 kB reach the limit.
                (int status, string? retryAfter, string text) last;
                do
                {
                    last = await Event();
                    Assert.True(number < 5000, "the limit was never reached");
                }
                while (last.status == 200);
                AssertUnavailable(last.status, last.retryAfter, last.text);
                for (int i = 0; i < 20; i++)
                    await Event();

                // Space again: the same process takes writes without being restarted.
                using (var prlimit = Process.Start("prlimit", ["--pid", service.Id.ToString(CultureInfo.InvariantCulture), "--fsize=unlimited:unlimited"]))
                    await prlimit.WaitForExitAsync();
                await HangGuard.UntilAsync(async () => (await Event()).status == 200, "a write to go through with space again",
                    () => $"{refused} requests answered 503; its output: " + string.Join('\n', service.Lines), TimeSpan.FromMilliseconds(20));
                // The log says so once an interval went by with writes going through and none failing.
                await HangGuard.UntilAsync(async () =>
                {
                    if (service.Lines.Any(l => l.Contains("The database works again", StringComparison.Ordinal)))
                        return true;
                    Assert.Equal(200, (await Event()).status);
                    return false;
                }, "the line that the database works again", () => "its output: " + string.Join('\n', service.Lines), TimeSpan.FromMilliseconds(200));

                var log = service.Lines.Skip(1).ToList();
                Assert.Single(log, l => l.StartsWith("fail: Service.Store[0] The database is failing; requests that need it are answered 503 until it works again: SqliteException: ", StringComparison.Ordinal));
                Assert.Matches($"The database works again after failing for [0-9.]+ s; {refused} requests were answered 503\\.$", log[^1]);
                Assert.All(log, l => Assert.DoesNotContain("  at ", l, StringComparison.Ordinal));
                Assert.InRange(log.Count, 2, 8);

                // Full again, and stopped so: the log that cannot be copied into the file is kept, the stop is clean.
                int before = service.Lines.Count;
                using (var prlimit = Process.Start("prlimit", ["--pid", service.Id.ToString(CultureInfo.InvariantCulture), "--fsize=4096:unlimited"]))
                    await prlimit.WaitForExitAsync();
                using (var kill = Process.Start("kill", ["-TERM", service.Id.ToString(CultureInfo.InvariantCulture)]))
                    await kill.WaitForExitAsync();
                Assert.Equal(0, await service.WaitForExitAsync());
                Assert.All(service.Lines.Skip(before), l => Assert.DoesNotContain("  at ", l, StringComparison.Ordinal));
            }

            var stored = new List<int>();
            using (var connection = new SqliteConnection($"Data Source={Path.Combine(data, ServiceHost.DatabaseFileName)};Mode=ReadOnly;Pooling=False"))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = "SELECT json_extract(payload, '$.n') FROM analytics_events;";
                using var reader = command.ExecuteReader();
                while (reader.Read())
                    stored.Add(reader.GetInt32(0));
            }
            Assert.Equal(stored.Count, stored.Distinct().Count());
            Assert.Subset(stored.ToHashSet(), acknowledged);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
            DemoContent.Remove(content);
        }
    }
}
