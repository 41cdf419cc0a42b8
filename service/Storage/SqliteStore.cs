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

    /// <summary>Opens (or creates) the file, checks it and brings its schema up to date.</summary>
    public static SqliteStore Open(string path)
    {
        // Made absolute so that a later change of the working directory cannot point new
        // connections at another file.
        path = Path.GetFullPath(path);
        // An existing file is opened without the create flag and only read until it has passed its checks.
        bool exists = File.Exists(path);
        string connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        // For an existing file, ReadWrite makes the open fail if the file vanishes after the test
        // above, instead of creating an empty one. Without pooling, Dispose really closes the
        // file, which matters when it is refused.
        var checkString = new SqliteConnectionStringBuilder(connectionString)
        {
            Mode = exists ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();

        var connection = new SqliteConnection(checkString);
        try
        {
            connection.Open();
            // Waits up to 5000 ms for another connection's lock before a statement fails as busy.
            Execute(connection, "PRAGMA busy_timeout=5000;");
            // Must come before the journal mode, which is the first statement that can change the
            // file.
            if (exists)
                Check(connection, path);
            // With a write-ahead log, readers keep a steady snapshot while the writer commits. The
            // mode is stored in the file, so the pooled connections get it without setting it.
            Execute(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, "PRAGMA synchronous=NORMAL;");
            // Checkpoints run beside the writer (see CheckpointLoopAsync) rather than inside its commits.
            Execute(connection, "PRAGMA wal_autocheckpoint=0;");
            // 67108864 bytes is 64 MiB: a log file that grew beyond this is cut back to it when
            // the log restarts.
            Execute(connection, "PRAGMA journal_size_limit=67108864;");
            // The tables and the version number are committed together, so a failure cannot leave
            // one without the other. The script runs at every start and changes nothing in tables
            // that exist.
            using (var transaction = connection.BeginTransaction())
            {
                using var command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText = Schema + $"PRAGMA user_version={SchemaVersion};";
                command.ExecuteNonQuery();
                transaction.Commit();
            }
            return new SqliteStore(path, connection, connectionString);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new StoreUnavailableException($"{path}: {Cause(e)}; the file was left as it is.", e);
        }
        catch
        {
            // A refusal thrown by Check passes through with its own message; only the connection
            // has to be released.
            connection.Dispose();
            throw;
        }
    }

    /// <summary>A quick integrity check and the schema version, before anything is written.</summary>
    private static void Check(SqliteConnection connection, string path)
    {
        using (var command = connection.CreateCommand())
        {
            // The argument 1 stops the check at the first problem. A sound database gives the
            // single row "ok"; a file that is not a database throws instead, and Open translates
            // that.
            command.CommandText = "PRAGMA quick_check(1);";
            string result = command.ExecuteScalar() as string ?? "no result";
            if (result != "ok")
                throw new StoreUnavailableException($"{path}: the database is damaged (integrity check: {result}); the file was left as it is.");
        }
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA user_version;";
            // With SchemaVersion at 1, versions 0 and 1 pass while -1 and 2 are refused.
            long version = (long)command.ExecuteScalar()!;
            // Version 0 is a file written before the version was recorded, or a new empty one.
            if (version is < 0 or > SchemaVersion)
            {
                throw new StoreUnavailableException(
                    $"{path}: schema version {version} is unknown to this service (it knows 0 to {SchemaVersion}); the file was left as it is.");
            }
        }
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

    /// <summary>
    /// Runs synchronously on the writer. If a row throws, the transaction is disposed uncommitted
    /// and the whole batch is rolled back, which lets the write loop retry the rows one by one
    /// without storing any twice.
    /// </summary>
    protected override Task CommitAsync(IReadOnlyList<object> rows)
    {
        using var transaction = _writeConnection.BeginTransaction();
        // The library refuses to run a command whose Transaction is not the connection's current
        // one, so the reused commands are rebound for each batch.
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
    /// Copies the write-ahead log into the database once a second from its own connection. A passive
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
        try
        {
            // Cancelling _stopping makes this wait throw, which is how the loop ends.
            while (await timer.WaitForNextTickAsync(_stopping.Token).ConfigureAwait(false))
            {
                try
                {
                    using var command = connection.CreateCommand();
                    command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                    using var reader = command.ExecuteReader();
                    // Column 1 of the result is the number of pages in the log: 8192 leaves the
                    // flag alone, 8193 sets it.
                    if (reader.Read() && reader.GetInt64(1) > MaxLogPages)
                        _logTooLong = true;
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

    /// <summary>
    /// The order matters: the checkpoint loop ends before its token source is disposed, and the
    /// commands go before their connection.
    /// </summary>
    protected override async ValueTask CloseAsync()
    {
        _stopping.Cancel();
        await _checkpointer.ConfigureAwait(false);
        _stopping.Dispose();
        _statements.Dispose();
        // Copies what is left in the log into the database and cuts the log file to zero length.
        Execute(_writeConnection, "PRAGMA wal_checkpoint(TRUNCATE);");
        _writeConnection.Dispose();
        // Closes idle pooled connections, which would otherwise keep the file open. This acts on
        // every SQLite pool in the process.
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
