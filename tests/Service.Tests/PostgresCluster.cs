using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Service.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster for this test run: initdb in a temporary folder, started on a free
/// loopback port (no Unix socket), stopped and removed when the test process ends, and by a watchdog
/// process should the test process be killed. Started once, on first use; each caller gets its own
/// database in it. When it cannot be started, every test that needs it fails with the reason.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    private static readonly Lazy<Task<PostgresCluster>> Shared = new(() => Task.Run(StartAsync));

    private readonly string _folder;
    private readonly string _binFolder;
    private readonly bool _asPostgresUser;
    private int _stopped;

    private PostgresCluster(string folder, string binFolder, bool asPostgresUser, int port)
    {
        _folder = folder;
        _binFolder = binFolder;
        _asPostgresUser = asPostgresUser;
        Port = port;
    }

    public int Port { get; }

    private string DataFolder => Path.Combine(_folder, "data");

    /// <summary>How long pg_ctl and a connection may wait for the server: the tests' hang guard, in whole seconds.</summary>
    private static readonly string HangGuardSeconds = ((int)HangGuard.Limit.TotalSeconds).ToString(CultureInfo.InvariantCulture);

    private string AdminConnectionString =>
        $"Host=127.0.0.1;Port={Port.ToString(CultureInfo.InvariantCulture)};Username=postgres;Database=postgres;Pooling=false;Timeout=" + HangGuardSeconds;

    /// <summary>The shared cluster, started on first call; throws with the reason when PostgreSQL cannot be started here.</summary>
    public static Task<PostgresCluster> GetAsync() => Shared.Value;

    /// <summary>A new empty database, as the service's Database setting ("postgres://postgres@127.0.0.1:port/name").</summary>
    public static async Task<string> NewDatabaseAsync() => await (await GetAsync()).CreateDatabaseAsync();

    public string Url(string database) => $"postgres://postgres@127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}/{database}";

    /// <summary>Runs one statement as the cluster's superuser in the given database (set-up of test cases only).</summary>
    public async Task ExecuteAsync(string database, string sql)
    {
        var builder = new NpgsqlConnectionStringBuilder(AdminConnectionString) { Database = database };
        await using var connection = new NpgsqlConnection(builder.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// A cluster of the caller's own, for a test that stops and restarts its server (the shared one serves
    /// every other test meanwhile). Dispose it to stop it and remove its folder.
    /// </summary>
    public static Task<PostgresCluster> StartOwnAsync() => StartAsync();

    /// <summary>A new empty database in this cluster, as the service's Database setting.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        string name = "salon_" + Guid.NewGuid().ToString("N");
        await ExecuteAsync("postgres", $"CREATE DATABASE \"{name}\";"); // a generated name
        return Url(name);
    }

    /// <summary>Stops the server at once (its connections are dropped) and leaves its files for <see cref="StartServerAsync"/>.</summary>
    public async Task StopServerAsync()
    {
        string program = Tool(_binFolder, "pg_ctl", _asPostgresUser, out var prefix);
        await RunAsync(program, [.. prefix, "-D", DataFolder, "-m", "immediate", "-w", "-t", HangGuardSeconds, "stop"], "pg_ctl stop");
    }

    private static async Task<PostgresCluster> StartAsync()
    {
        string binFolder = FindBinFolder() ?? throw new InvalidOperationException(
            "PostgreSQL could not be started for the tests: no initdb under /usr/lib/postgresql/<version>/bin or on PATH " +
            "(scripts/deps.sh installs the postgresql package).");
        bool asPostgresUser = Environment.IsPrivilegedProcess; // initdb refuses to run as root
        string folder = Directory.CreateTempSubdirectory("salon-pg-").FullName;
        try
        {
            if (asPostgresUser)
                await RunAsync("chown", ["postgres", folder], "giving the cluster folder to the postgres user");
            await RunAsync(Tool(binFolder, "initdb", asPostgresUser, out var initArgs),
                [.. initArgs, "-D", Path.Combine(folder, "data"), "-U", "postgres", "-A", "trust", "-E", "UTF8",
                 "--no-locale", "--no-sync", "--no-instructions"], "initdb");

            // A free port can be taken by someone else between the probe and the start: try a few.
            Exception? last = null;
            for (int attempt = 0; attempt < 3; attempt++)
            {
                var cluster = new PostgresCluster(folder, binFolder, asPostgresUser, FreePort());
                try
                {
                    await cluster.StartServerAsync();
                    cluster.StartWatchdog();
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Stop();
                    return cluster;
                }
                catch (InvalidOperationException e)
                {
                    last = e;
                }
            }
            throw last!;
        }
        catch (Exception e)
        {
            TryDelete(folder);
            throw e is InvalidOperationException && e.Message.StartsWith("PostgreSQL could not be started", StringComparison.Ordinal)
                ? e
                : new InvalidOperationException("PostgreSQL could not be started for the tests: " + e.Message, e);
        }
    }

    /// <summary>Starts the server on its port; again after <see cref="StopServerAsync"/>.</summary>
    public async Task StartServerAsync()
    {
        string options = string.Join(' ',
            "-c listen_addresses=127.0.0.1",
            "-c port=" + Port.ToString(CultureInfo.InvariantCulture),
            "-c unix_socket_directories=''",
            "-c max_connections=400",
            "-c fsync=off",
            "-c shared_buffers=32MB");
        string program = Tool(_binFolder, "pg_ctl", _asPostgresUser, out var prefix);
        await RunAsync(program, [.. prefix, "-D", DataFolder, "-l", Path.Combine(_folder, "server.log"), "-w", "-t", HangGuardSeconds,
            "-o", options, "start"], "pg_ctl start");
    }

    public void Dispose() => Stop();

    /// <summary>Stops the cluster immediately and removes its folder. Safe to call more than once.</summary>
    public void Stop()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        try
        {
            string program = Tool(_binFolder, "pg_ctl", _asPostgresUser, out var prefix);
            using var process = Process.Start(Info(program, [.. prefix, "-D", DataFolder, "-m", "immediate", "-w", "stop"]));
            process?.WaitForExit(30_000);
        }
        catch (Exception)
        {
            // The watchdog stops it once this process is gone.
        }
        TryDelete(_folder);
    }

    /// <summary>A detached shell that stops the cluster and removes its folder once this process is gone, however it ended.</summary>
    private void StartWatchdog()
    {
        string program = Tool(_binFolder, "pg_ctl", _asPostgresUser, out var prefix);
        string stop = string.Join(' ', new[] { program }.Concat(prefix).Concat(["-D", DataFolder, "-m", "immediate", "-w", "stop"]).Select(Quote));
        string script = $"exec </dev/null >/dev/null 2>&1; while kill -0 {Environment.ProcessId} 2>/dev/null; do sleep 1; done; " +
                        $"{stop}; rm -rf {Quote(_folder)}";
        var info = Info("setsid", ["bash", "-c", script]);
        info.RedirectStandardOutput = false;
        info.RedirectStandardError = false;
        Process.Start(info)?.Dispose();
    }

    private static string Quote(string text) => "'" + text.Replace("'", "'\\''") + "'";

    /// <summary>The tool to start and the arguments that go before its own: through runuser as postgres when we are root.</summary>
    private static string Tool(string binFolder, string name, bool asPostgresUser, out string[] prefix)
    {
        string path = Path.Combine(binFolder, name);
        if (!asPostgresUser)
        {
            prefix = [];
            return path;
        }
        prefix = ["-u", "postgres", "--", path];
        return "runuser";
    }

    /// <summary>The newest /usr/lib/postgresql/N/bin holding initdb and pg_ctl, else initdb on PATH.</summary>
    private static string? FindBinFolder()
    {
        const string Root = "/usr/lib/postgresql";
        if (Directory.Exists(Root))
        {
            var best = Directory.GetDirectories(Root)
                .Select(d => (dir: Path.Combine(d, "bin"), version: double.TryParse(Path.GetFileName(d), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : -1))
                .Where(c => File.Exists(Path.Combine(c.dir, "initdb")) && File.Exists(Path.Combine(c.dir, "pg_ctl")))
                .OrderByDescending(c => c.version)
                .Select(c => c.dir)
                .FirstOrDefault();
            if (best is not null)
                return best;
        }
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl")))
                return dir;
        }
        return null;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static ProcessStartInfo Info(string program, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (string argument in arguments)
            info.ArgumentList.Add(argument);
        return info;
    }

    private static async Task RunAsync(string program, IEnumerable<string> arguments, string what)
    {
        using var process = Process.Start(Info(program, arguments)) ?? throw new InvalidOperationException(what + " did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
        {
            string text = (await errors + " " + await output).Trim();
            throw new InvalidOperationException($"{what} failed (exit {process.ExitCode}): {text}");
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
