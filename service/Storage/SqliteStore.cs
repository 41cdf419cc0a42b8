using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Service.Storage;

/// <summary>
/// The service's one SQLite file (WAL). The writer commits on its own connection; reads use their own
/// pooled connections. A file that is not a database, is damaged or has an unknown schema version is
/// refused at start and left as it is.
/// </summary>
public sealed class SqliteStore : ServiceStore
{
    /// <summary>
    /// Used for reads and the checkpoint task; the write connection is opened from a separate,
    /// unpooled string.
    /// </summary>
    private readonly string _connectionString;
    /// <summary>
    /// Set up by Open, then used by the write loop, and by CloseAsync once that loop has ended. It
    /// carries one transaction at a time, so two threads must not share it.
    /// </summary>
    private readonly SqliteConnection _writeConnection;
    private readonly Statements _statements;
    /// <summary>
    /// Kept so that CloseAsync can wait for the loop to end before it disposes what the loop uses.
    /// </summary>
    private readonly Task _checkpointer;
    private readonly CancellationTokenSource _stopping = new();
    /// <summary>
    /// Set by the checkpoint task and cleared by the writer, hence volatile. Passing a flag keeps
    /// the checkpoint task off the write connection.
    /// </summary>
    private volatile bool _logTooLong;

    /// <summary>Log length (in pages) past which the writer checkpoints itself, so the log restarts.</summary>
    private const long MaxLogPages = 8192;

    public string DatabasePath { get; }

    public override string Description => "SQLite " + DatabasePath;

    /// <summary>
    /// Takes ownership of an open connection whose schema is already in place. The fields are
    /// assigned before the two tasks start because both tasks read them at once.
    /// </summary>
    private SqliteStore(string path, SqliteConnection writeConnection, string connectionString)
    {
        DatabasePath = path;
        _connectionString = connectionString;
        _writeConnection = writeConnection;
        _statements = new Statements(_writeConnection);
        // The default of one writer is required here: the connection and its prepared commands are
        // shared by all batches. It also keeps commits in arrival order.
        StartWriters();
        _checkpointer = Task.Run(CheckpointLoopAsync);
    }

    /// <summary>
    /// Size of the database (file and log) up to which the check at start reads every page (a quick integrity
    /// check, a fraction of a second at this size). A larger file gets a check bounded in time at start and the
    /// full one in the background once the service runs, so that a start does not grow with the database.
    /// </summary>
    public const long FullCheckAtStartBytes = 64L * 1024 * 1024;

    private static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Cache = SqliteCacheMode.Private,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    /// <summary>An existing file is opened without the create flag and only read until it has passed its checks.</summary>
    private static string CheckConnectionString(string path, bool exists) => new SqliteConnectionStringBuilder(ConnectionString(path))
    {
        Mode = exists ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadWriteCreate,
        Pooling = false,
    }.ToString();

    /// <summary>Checks an existing file, reading only (see <see cref="FullCheckAtStartBytes"/>); nothing to check when there is none.</summary>
    public static StoreCheck Check(string path)
    {
        path = Path.GetFullPath(path);
        if (!File.Exists(path))
            return new StoreCheck(FullCheckPending: false);
        using var connection = new SqliteConnection(CheckConnectionString(path, exists: true));
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout=5000;");
            return Check(connection, path);
        }
        catch (SqliteException e)
        {
            throw new StoreUnavailableException($"{path}: {Cause(e)}; the file was left as it is.", e);
        }
    }

    /// <summary>
    /// Opens (or creates) the file and brings its schema up to date; an existing file is checked first unless
    /// <paramref name="check"/> says it was already.
    /// </summary>
    public static SqliteStore Open(string path, StoreCheck? check = null)
    {
        path = Path.GetFullPath(path);
        bool exists = File.Exists(path);
        string connectionString = ConnectionString(path);
        var connection = new SqliteConnection(CheckConnectionString(path, exists));
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout=5000;");
            if (exists && check is null)
                check = Check(connection, path);
            Execute(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, "PRAGMA synchronous=NORMAL;");
            // Checkpoints run beside the writer (see CheckpointLoopAsync) rather than inside its commits.
            Execute(connection, "PRAGMA wal_autocheckpoint=0;");
            Execute(connection, "PRAGMA journal_size_limit=67108864;");
            using (var transaction = connection.BeginTransaction())
            {
                using var command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText = Schema + $"PRAGMA user_version={SchemaVersion};";
                command.ExecuteNonQuery();
                transaction.Commit();
            }
            return new SqliteStore(path, connection, connectionString) { _fullCheckPending = check?.FullCheckPending ?? false };
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new StoreUnavailableException($"{path}: {Cause(e)}; the file was left as it is.", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private bool _fullCheckPending;
    private Task _fullCheck = Task.CompletedTask;

    /// <summary>
    /// The schema version, the schema itself, and the pages: all of them for a file up to <see cref="FullCheckAtStartBytes"/>;
    /// for a larger one the first and last rows of each table (their root-to-leaf paths), the rest being left to the pass in the background.
    /// </summary>
    private static StoreCheck Check(SqliteConnection connection, string path)
    {
        using (var command = connection.CreateCommand())
        {
            // Reads the header: a file that is not a database fails here.
            command.CommandText = "PRAGMA user_version;";
            long version = (long)command.ExecuteScalar()!;
            // Version 0 is a file written before the version was recorded, or a new empty one.
            if (version is < 0 or > SchemaVersion)
            {
                throw new StoreUnavailableException(
                    $"{path}: schema version {version} is unknown to this service (it knows 0 to {SchemaVersion}); the file was left as it is.");
            }
        }
        var tables = new List<string>();
        using (var command = connection.CreateCommand())
        {
            // Reads and parses the whole schema.
            command.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' AND name IN ('game_data', 'newsletter', 'analytics_events');";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                tables.Add(reader.GetString(0));
        }
        long size = new FileInfo(path).Length + (File.Exists(path + "-wal") ? new FileInfo(path + "-wal").Length : 0);
        if (size <= FullCheckAtStartBytes)
        {
            string result = QuickCheck(connection);
            if (result != "ok")
                throw new StoreUnavailableException($"{path}: the database is damaged (integrity check: {result}); the file was left as it is.");
            return new StoreCheck(FullCheckPending: false);
        }
        foreach (string table in tables)
        {
            foreach (string order in new[] { "ASC", "DESC" })
            {
                using var command = connection.CreateCommand();
                command.CommandText = $"SELECT * FROM {table} ORDER BY rowid {order} LIMIT 1;"; // one of the fixed names above
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    for (int i = 0; i < reader.FieldCount; i++)
                        reader.GetValue(i);
                }
            }
        }
        return new StoreCheck(FullCheckPending: true);
    }

    /// <summary>The first problem a quick integrity check finds, on one line, or "ok".</summary>
    private static string QuickCheck(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check(1);";
        command.CommandTimeout = 0;
        string result = command.ExecuteScalar() as string ?? "no result";
        return string.Join(' ', result.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>The integrity pass over a large file, on a connection of its own: reported when done, never in the way of the requests.</summary>
    public override void StartUpkeep()
    {
        if (!_fullCheckPending)
            return;
        _fullCheckPending = false;
        _fullCheck = Task.Run(() =>
        {
            try
            {
                using var connection = new SqliteConnection(new SqliteConnectionStringBuilder(_connectionString)
                { Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
                connection.Open();
                using var stop = _stopping.Token.Register(() => SQLitePCL.raw.sqlite3_interrupt(connection.Handle));
                long started = System.Diagnostics.Stopwatch.GetTimestamp();
                string result = QuickCheck(connection);
                if (result == "ok")
                {
                    Log.LogInformation("{Path}: the integrity check passed ({Seconds:0.0} s).", DatabasePath,
                        System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds);
                }
                else
                {
                    Log.LogError("{Path}: the database is damaged (integrity check: {Result}); the service goes on with it: stop it and restore a copy.",
                        DatabasePath, result);
                }
            }
            catch (SqliteException) when (_stopping.IsCancellationRequested)
            {
                // interrupted by the stop
            }
            catch (SqliteException e)
            {
                Log.LogError("{Path}: the integrity check could not be made: {Cause}", DatabasePath, OneLine(e));
            }
        });
    }

    /// <summary>
    /// Maps SQLite's primary result codes to words for the operator; other codes keep the library's
    /// message.
    /// </summary>
    private static string Cause(SqliteException e) => e.SqliteErrorCode switch
    {
        26 => "not an SQLite database (garbage or truncated)",
        11 => "the database is damaged",
        14 => "cannot be opened",
        8 => "the file or its folder is read-only",
        _ => e.Message,
    };

    /// <summary>
    /// The primary keys of game_data and newsletter are what the ON CONFLICT clauses of the
    /// writer's statements refer to. The id of analytics_events is filled in by SQLite and gives
    /// the oldest-first order of reads. Since existing tables are skipped, editing a column here
    /// does not alter a database that already has the table.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS game_data (
            user_id TEXT NOT NULL,
            game_id INTEGER NOT NULL,
            game_data_version INTEGER NOT NULL,
            game_data TEXT NOT NULL,
            updated_at INTEGER NOT NULL,
            PRIMARY KEY (user_id, game_id)
        );
        CREATE TABLE IF NOT EXISTS newsletter (
            email TEXT NOT NULL,
            game_id INTEGER NOT NULL,
            user_id TEXT NOT NULL,
            subscribed_at INTEGER NOT NULL,
            PRIMARY KEY (email, game_id)
        );
        CREATE TABLE IF NOT EXISTS analytics_events (
            id INTEGER PRIMARY KEY,
            received_at INTEGER NOT NULL,
            user_id TEXT NOT NULL,
            device_id TEXT NOT NULL,
            game_id INTEGER NOT NULL,
            bundle_id TEXT NOT NULL,
            game_version TEXT NOT NULL,
            event_name TEXT NOT NULL,
            event_version INTEGER NOT NULL,
            payload TEXT NOT NULL
        );
        """;

    /// <summary>
    /// The values are bound by position: parameters[0] becomes $1, parameters[1] becomes $2. The
    /// read callback is awaited here, so it must finish with its reader before returning, as the
    /// command and connection are then disposed.
    /// </summary>
    protected override async Task<T> QueryAsync<T>(string sql, IReadOnlyList<object> parameters, Func<DbCommand, Task<T>> read)
    {
        await using var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        for (int i = 0; i < parameters.Count; i++)
            command.Parameters.AddWithValue("$" + (i + 1).ToString(CultureInfo.InvariantCulture), parameters[i]);
        return await read(command);
    }

    private long _commits;

    protected override Task CommitAsync(IReadOnlyList<object> rows)
    {
        Interlocked.Increment(ref _commits);
        using var transaction = _writeConnection.BeginTransaction();
        _statements.Attach(transaction);
        foreach (var row in rows)
            _statements.Write(row);
        transaction.Commit();
        return Task.CompletedTask;
    }

    protected override void AfterBatch()
    {
        if (_logTooLong)
        {
            // Cleared before the checkpoint, so that a request raised while it runs is kept for
            // the next batch.
            _logTooLong = false;
            Execute(_writeConnection, "PRAGMA wal_checkpoint(PASSIVE);");
        }
    }

    /// <summary>
    /// Copies the write-ahead log into the database once a second from its own connection, and truncates the log
    /// once a second went by without a commit and everything is copied. A passive
    /// checkpoint never waits for the writer, so commits are not held up by the copying and its syncs.
    /// Under steady writes the log keeps growing, though (it only restarts after a checkpoint that
    /// caught up with the writer); past <see cref="MaxLogPages"/> the writer finishes the checkpoint
    /// itself between two batches, which is short since most pages are copied already.
    /// </summary>
    private async Task CheckpointLoopAsync()
    {
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1));
        long commitsBefore = -1;
        try
        {
            while (await timer.WaitForNextTickAsync(_stopping.Token).ConfigureAwait(false))
            {
                try
                {
                    long commits = Volatile.Read(ref _commits);
                    bool idle = commits == commitsBefore;
                    commitsBefore = commits;
                    long logPages, copiedPages;
                    using (var command = connection.CreateCommand())
                    {
                        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                        using var reader = command.ExecuteReader();
                        if (!reader.Read())
                            continue;
                        logPages = reader.GetInt64(1);
                        copiedPages = reader.GetInt64(2);
                    }
                    if (logPages > MaxLogPages)
                        _logTooLong = true;
                    // Idle, and every page copied: the log file is cut to nothing rather than kept at its high-water size.
                    // Without a busy timeout on this connection this gives way at once to a reader or the writer.
                    if (idle && logPages > 0 && copiedPages == logPages)
                    {
                        using var truncate = connection.CreateCommand();
                        truncate.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
                        truncate.CommandTimeout = 1;
                        truncate.ExecuteNonQuery();
                    }
                }
                catch (SqliteException)
                {
                    // Busy now; the next tick tries again.
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    protected override async ValueTask CloseAsync()
    {
        _stopping.Cancel();
        await _checkpointer.ConfigureAwait(false);
        await _fullCheck.ConfigureAwait(false);
        _stopping.Dispose();
        _statements.Dispose();
        try
        {
            Execute(_writeConnection, "PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (SqliteException e)
        {
            // A full disk, say: the log keeps every committed row and is taken up at the next start.
            Log.LogWarning("{Path}: the write-ahead log could not be copied into the database as the service stopped; it is kept for the next start: {Cause}",
                DatabasePath, OneLine(e));
        }
        _writeConnection.Dispose();
        SqliteConnection.ClearAllPools();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Prepared statements of the writer, reused across batches.</summary>
    private sealed class Statements : IDisposable
    {
        private readonly SqliteCommand _analytics;
        private readonly SqliteCommand _gameData;
        private readonly SqliteCommand _newsletter;

        public Statements(SqliteConnection connection)
        {
            _analytics = Create(connection, """
                INSERT INTO analytics_events (received_at, user_id, device_id, game_id, bundle_id, game_version, event_name, event_version, payload)
                VALUES ($received, $user, $device, $game, $bundle, $version, $name, $eventVersion, $payload);
                """, "$received", "$user", "$device", "$game", "$bundle", "$version", "$name", "$eventVersion", "$payload");
            // The row committed last wins, whatever its version: storing version 3 after version 5
            // leaves 3.
            _gameData = Create(connection, """
                INSERT INTO game_data (user_id, game_id, game_data_version, game_data, updated_at)
                VALUES ($user, $game, $version, $data, $updated)
                ON CONFLICT (user_id, game_id) DO UPDATE SET
                    game_data_version = excluded.game_data_version,
                    game_data = excluded.game_data,
                    updated_at = excluded.updated_at;
                """, "$user", "$game", "$version", "$data", "$updated");
            // Repeating an email and game succeeds without effect, so the first user_id and
            // subscribed_at stay.
            _newsletter = Create(connection, """
                INSERT INTO newsletter (email, game_id, user_id, subscribed_at)
                VALUES ($email, $game, $user, $at)
                ON CONFLICT (email, game_id) DO NOTHING;
                """, "$email", "$game", "$user", "$at");
        }

        public void Attach(SqliteTransaction transaction)
        {
            _analytics.Transaction = transaction;
            _gameData.Transaction = transaction;
            _newsletter.Transaction = transaction;
        }

        /// <summary>
        /// The values must follow the order of the names given to Create in the constructor, since
        /// Run matches them by position. An unknown type throws, which undoes the batch it came in.
        /// </summary>
        public void Write(object row)
        {
            switch (row)
            {
                case AnalyticsEventRow a:
                    Run(_analytics, a.ReceivedAt, a.UserId, a.DeviceId, a.GameId, a.BundleId, a.GameVersion, a.EventName, a.EventVersion, a.Payload);
                    break;
                case GameDataRow g:
                    Run(_gameData, g.UserId, g.GameId, g.GameDataVersion, g.GameData, g.UpdatedAt);
                    break;
                case NewsletterRow n:
                    Run(_newsletter, n.Email, n.GameId, n.UserId, n.SubscribedAt);
                    break;
                default:
                    throw new ArgumentException("Unknown row type " + row.GetType().Name);
            }
        }

        private static void Run(SqliteCommand command, params object[] values)
        {
            for (int i = 0; i < values.Length; i++)
                command.Parameters[i].Value = values[i];
            command.ExecuteNonQuery();
        }

        /// <summary>
        /// Parameters are added without a type or value; the type follows from the value that Run
        /// assigns.
        /// </summary>
        private static SqliteCommand Create(SqliteConnection connection, string sql, params string[] names)
        {
            var command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (string name in names)
                command.Parameters.Add(new SqliteParameter { ParameterName = name });
            return command;
        }

        public void Dispose()
        {
            _analytics.Dispose();
            _gameData.Dispose();
            _newsletter.Dispose();
        }
    }
}
