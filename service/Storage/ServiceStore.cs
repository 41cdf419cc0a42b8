using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Service.Storage;

public sealed record AnalyticsEventRow(
    long ReceivedAt, string UserId, string DeviceId, long GameId, string BundleId,
    string GameVersion, string EventName, long EventVersion, string Payload);

public sealed record GameDataRow(string UserId, long GameId, long GameDataVersion, string GameData, long UpdatedAt);

public sealed record NewsletterRow(string Email, long GameId, string UserId, long SubscribedAt);

/// <summary>
/// The service's one SQLite file (WAL). Writes go through a single writer that commits them in batches,
/// and a write's task completes only once its batch is committed. Reads use their own pooled connections.
/// Every statement is parameterised.
/// </summary>
public sealed class ServiceStore : IAsyncDisposable
{
    private const int MaxBatch = 512;

    private readonly string _connectionString;
    private readonly Channel<PendingWrite> _writes = Channel.CreateUnbounded<PendingWrite>(
        new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private readonly SqliteConnection _writeConnection;
    private readonly Task _checkpointer;
    private readonly CancellationTokenSource _stopping = new();
    private volatile bool _logTooLong;

    /// <summary>Log length (in pages) past which the writer checkpoints itself, so the log restarts.</summary>
    private const long MaxLogPages = 8192;

    public string DatabasePath { get; }

    private ServiceStore(string path)
    {
        DatabasePath = path;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        _writeConnection = new SqliteConnection(_connectionString);
        _writeConnection.Open();
        Execute(_writeConnection, "PRAGMA journal_mode=WAL;");
        Execute(_writeConnection, "PRAGMA synchronous=NORMAL;");
        Execute(_writeConnection, "PRAGMA busy_timeout=5000;");
        // Checkpoints run beside the writer (see CheckpointLoopAsync) rather than inside its commits.
        Execute(_writeConnection, "PRAGMA wal_autocheckpoint=0;");
        Execute(_writeConnection, "PRAGMA journal_size_limit=67108864;");
        Execute(_writeConnection, Schema);
        _writer = Task.Run(WriteLoopAsync);
        _checkpointer = Task.Run(CheckpointLoopAsync);
    }

    public static ServiceStore Open(string path) => new(path);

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

    public Task AddAnalyticsEventAsync(AnalyticsEventRow row) => Enqueue(row);

    public Task SetGameDataAsync(GameDataRow row) => Enqueue(row);

    public Task AddNewsletterAsync(NewsletterRow row) => Enqueue(row);

    public async Task<GameDataRow?> GetGameDataAsync(string userId, long gameId)
    {
        await using var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT game_data_version, game_data, updated_at FROM game_data WHERE user_id = $user AND game_id = $game;";
        command.Parameters.AddWithValue("$user", userId);
        command.Parameters.AddWithValue("$game", gameId);
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
            return null;
        return new GameDataRow(userId, gameId, reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2));
    }

    public async Task<long> CountAnalyticsEventsAsync()
    {
        await using var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM analytics_events;";
        return (long)(await command.ExecuteScalarAsync())!;
    }

    public async Task<IReadOnlyList<AnalyticsEventRow>> ReadAnalyticsEventsAsync()
    {
        await using var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT received_at, user_id, device_id, game_id, bundle_id, game_version, event_name, event_version, payload
            FROM analytics_events ORDER BY id;
            """;
        var rows = new List<AnalyticsEventRow>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            rows.Add(new AnalyticsEventRow(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3),
                reader.GetString(4), reader.GetString(5), reader.GetString(6), reader.GetInt64(7), reader.GetString(8)));
        }
        return rows;
    }

    public async Task<IReadOnlyList<NewsletterRow>> ReadNewsletterAsync()
    {
        await using var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT email, game_id, user_id, subscribed_at FROM newsletter ORDER BY subscribed_at, email;";
        var rows = new List<NewsletterRow>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
            rows.Add(new NewsletterRow(reader.GetString(0), reader.GetInt64(1), reader.GetString(2), reader.GetInt64(3)));
        return rows;
    }

    private Task Enqueue(object row)
    {
        var pending = new PendingWrite(row);
        if (!_writes.Writer.TryWrite(pending))
            throw new ObjectDisposedException(nameof(ServiceStore));
        return pending.Done.Task;
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        var statements = new Statements(_writeConnection);
        while (await _writes.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _writes.Reader.TryRead(out var item))
                batch.Add(item);
            if (batch.Count == 0)
                continue;
            try
            {
                CommitBatch(statements, batch);
                foreach (var item in batch)
                    item.Done.TrySetResult();
                if (_logTooLong)
                {
                    _logTooLong = false;
                    Execute(_writeConnection, "PRAGMA wal_checkpoint(PASSIVE);");
                }
            }
            catch (Exception)
            {
                // One bad row must not take the others down: write them one by one.
                foreach (var item in batch)
                {
                    try
                    {
                        CommitBatch(statements, [item]);
                        item.Done.TrySetResult();
                    }
                    catch (Exception single)
                    {
                        item.Done.TrySetException(single);
                    }
                }
            }
        }
        statements.Dispose();
    }

    private void CommitBatch(Statements statements, IReadOnlyList<PendingWrite> batch)
    {
        using var transaction = _writeConnection.BeginTransaction();
        statements.Attach(transaction);
        foreach (var item in batch)
            statements.Write(item.Row);
        transaction.Commit();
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
            while (await timer.WaitForNextTickAsync(_stopping.Token).ConfigureAwait(false))
            {
                try
                {
                    using var command = connection.CreateCommand();
                    command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                    using var reader = command.ExecuteReader();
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

    public async ValueTask DisposeAsync()
    {
        _writes.Writer.TryComplete();
        await _writer.ConfigureAwait(false);
        _stopping.Cancel();
        await _checkpointer.ConfigureAwait(false);
        _stopping.Dispose();
        Execute(_writeConnection, "PRAGMA wal_checkpoint(TRUNCATE);");
        _writeConnection.Dispose();
        SqliteConnection.ClearAllPools();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private sealed class PendingWrite(object row)
    {
        public object Row { get; } = row;
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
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
            _gameData = Create(connection, """
                INSERT INTO game_data (user_id, game_id, game_data_version, game_data, updated_at)
                VALUES ($user, $game, $version, $data, $updated)
                ON CONFLICT (user_id, game_id) DO UPDATE SET
                    game_data_version = excluded.game_data_version,
                    game_data = excluded.game_data,
                    updated_at = excluded.updated_at;
                """, "$user", "$game", "$version", "$data", "$updated");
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
