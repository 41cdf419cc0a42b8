using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Extensions.Logging.Abstractions;

namespace Service.Storage;

public sealed record AnalyticsEventRow(
    long ReceivedAt, string UserId, string DeviceId, long GameId, string BundleId,
    string GameVersion, string EventName, long EventVersion, string Payload);

public sealed record GameDataRow(string UserId, long GameId, long GameDataVersion, string GameData, long UpdatedAt);

public sealed record NewsletterRow(string Email, long GameId, string UserId, long SubscribedAt);

/// <summary>
/// The store cannot be used: unreachable, not a database, damaged, or of a schema version this program
/// does not know. The message names the database (never a password) and the cause.
/// </summary>
/// <summary>What the check before the start found: whether a full integrity pass is still to be made in the background.</summary>
public sealed record StoreCheck(bool FullCheckPending);

/// <summary>A read or write the database failed at run time (its cause inside); reported by <see cref="OutageLog"/> already.</summary>
public sealed class StoreFailureException(Exception cause) : Exception("The database failed: " + ServiceStore.OneLine(cause), cause);

public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Where the service keeps its rows: one SQLite file (the default) or a PostgreSQL database that several
/// instances share. Writes are queued to the instance's writers, which commit them in batches; a write's
/// task completes only once its batch is committed. Every statement is parameterised.
/// </summary>
public abstract class ServiceStore : IAsyncDisposable
{
    /// <summary>The schema this program writes; a database of a higher version is refused at start.</summary>
    public const int SchemaVersion = 1;

    private const int MaxBatch = 512;

    private readonly Channel<PendingWrite> _writes = Channel.CreateUnbounded<PendingWrite>(
        new UnboundedChannelOptions { SingleReader = false });
    private Task _writers = Task.CompletedTask;
    private int _disposed;

    /// <summary>What the store is, for start-up lines: the file, or the server and database (no password).</summary>
    public abstract string Description { get; }

    /// <summary>
    /// Checks, reading only, that the store the options name can be used: PostgreSQL for a "postgres://"
    /// <see cref="ServiceOptions.Database"/>, else the SQLite file in the data folder (nothing to check when there is
    /// none yet). Throws <see cref="StoreUnavailableException"/> when it cannot.
    /// </summary>
    public static async Task<StoreCheck> CheckAsync(ServiceOptions options, string sqlitePath, CancellationToken cancellationToken = default)
    {
        var url = DatabaseUrl.Parse(options.Database, options.DatabasePassword);
        if (url is null)
            return SqliteStore.Check(sqlitePath);
        await PostgresStore.CheckAsync(url, cancellationToken).ConfigureAwait(false);
        return new StoreCheck(FullCheckPending: false);
    }

    /// <summary>
    /// Opens the store the options name, creating or migrating its schema; throws <see cref="StoreUnavailableException"/>
    /// when that cannot be done. An SQLite file already passed by <see cref="CheckAsync"/> is not checked again.
    /// </summary>
    public static async Task<ServiceStore> OpenAsync(ServiceOptions options, string sqlitePath, CancellationToken cancellationToken = default,
        StoreCheck? check = null)
    {
        var url = DatabaseUrl.Parse(options.Database, options.DatabasePassword);
        return url is null
            ? SqliteStore.Open(sqlitePath, check)
            : await PostgresStore.OpenAsync(url, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Starts what the store does beside the requests once the service runs (an integrity pass over a large file).</summary>
    public virtual void StartUpkeep()
    {
    }

    public Task AddAnalyticsEventAsync(AnalyticsEventRow row) => Enqueue(row);

    public Task SetGameDataAsync(GameDataRow row) => Enqueue(row);

    public Task AddNewsletterAsync(NewsletterRow row) => Enqueue(row);

    public Task<GameDataRow?> GetGameDataAsync(string userId, long gameId) => ReadAsync(
        "SELECT game_data_version, game_data, updated_at FROM game_data WHERE user_id = $1 AND game_id = $2;",
        [userId, gameId],
        async command =>
        {
            await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
            if (!await reader.ReadAsync().ConfigureAwait(false))
                return null;
            return new GameDataRow(userId, gameId, reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2));
        });

    public Task<long> CountAnalyticsEventsAsync() => ReadAsync(
        "SELECT COUNT(*) FROM analytics_events;", [],
        async command => (long)(await command.ExecuteScalarAsync().ConfigureAwait(false))!);

    /// <summary>Every analytics row, oldest first.</summary>
    public Task<IReadOnlyList<AnalyticsEventRow>> ReadAnalyticsEventsAsync() => ReadRowsAsync("""
        SELECT received_at, user_id, device_id, game_id, bundle_id, game_version, event_name, event_version, payload
        FROM analytics_events ORDER BY id;
        """,
        reader => new AnalyticsEventRow(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3),
            reader.GetString(4), reader.GetString(5), reader.GetString(6), reader.GetInt64(7), reader.GetString(8)));

    public Task<IReadOnlyList<NewsletterRow>> ReadNewsletterAsync() => ReadRowsAsync(
        "SELECT email, game_id, user_id, subscribed_at FROM newsletter ORDER BY subscribed_at, email;",
        reader => new NewsletterRow(reader.GetString(0), reader.GetInt64(1), reader.GetString(2), reader.GetInt64(3)));

    /// <summary>
    /// Runs a read on a connection of its own, beside the writers: <paramref name="sql"/> with the
    /// <paramref name="parameters"/> bound in order to $1, $2, ...
    /// </summary>
    protected abstract Task<T> QueryAsync<T>(string sql, IReadOnlyList<object> parameters, Func<DbCommand, Task<T>> read);

    /// <summary>A read through <see cref="QueryAsync"/>, its outcome told to <see cref="Outage"/>.</summary>
    private async Task<T> ReadAsync<T>(string sql, IReadOnlyList<object> parameters, Func<DbCommand, Task<T>> read)
    {
        T result;
        try
        {
            result = await QueryAsync(sql, parameters, read).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Outage.Failed(e);
            throw new StoreFailureException(e);
        }
        Outage.Succeeded();
        return result;
    }

    private Task<IReadOnlyList<T>> ReadRowsAsync<T>(string sql, Func<DbDataReader, T> row) => ReadAsync<IReadOnlyList<T>>(sql, [], async command =>
    {
        var rows = new List<T>();
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        while (await reader.ReadAsync().ConfigureAwait(false))
            rows.Add(row(reader));
        return rows;
    });

    /// <summary>Writes the rows (<see cref="AnalyticsEventRow"/>, <see cref="GameDataRow"/>, <see cref="NewsletterRow"/>) in one transaction, in order.</summary>
    protected abstract Task CommitAsync(IReadOnlyList<object> rows);

    /// <summary>Runs on the writer after each committed batch.</summary>
    protected virtual void AfterBatch()
    {
    }

    /// <summary>Releases the connections once the writer has stopped.</summary>
    protected abstract ValueTask CloseAsync();

    /// <summary>
    /// Starts the writers. One writer keeps the commits in arrival order; a server database takes several,
    /// so that one batch is written while another waits for its commit.
    /// </summary>
    protected void StartWriters(int count = 1) =>
        _writers = Task.WhenAll(Enumerable.Range(0, count).Select(_ => Task.Run(WriteLoopAsync)));

    private Task Enqueue(object row)
    {
        var pending = new PendingWrite(row);
        if (!_writes.Writer.TryWrite(pending))
            throw new ObjectDisposedException(GetType().Name);
        return pending.Done.Task;
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        var rows = new List<object>(MaxBatch);
        while (await _writes.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            rows.Clear();
            while (batch.Count < MaxBatch && _writes.Reader.TryRead(out var item))
            {
                batch.Add(item);
                rows.Add(item.Row);
            }
            if (batch.Count == 0)
                continue;
            Exception? failure = null;
            try
            {
                await CommitAsync(rows).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                failure = e;
            }
            if (failure is null)
            {
                Outage.Succeeded();
                foreach (var item in batch)
                    item.Done.TrySetResult();
                // The rows are committed and the callers told so: nothing after this point may write them again.
                RunAfterBatch();
                continue;
            }
            // Only a failed commit is retried, row by row, so that one bad row does not take the others down.
            foreach (var item in batch)
            {
                try
                {
                    await CommitAsync([item.Row]).ConfigureAwait(false);
                    Outage.Succeeded();
                    item.Done.TrySetResult();
                }
                catch (Exception single)
                {
                    Outage.Failed(single);
                    item.Done.TrySetException(new StoreFailureException(single));
                }
            }
        }
    }

    private bool _afterBatchFailing;

    private void RunAfterBatch()
    {
        try
        {
            AfterBatch();
            _afterBatchFailing = false;
        }
        catch (Exception e)
        {
            // Upkeep after a commit (a checkpoint) that fails is tried again later; it is reported once per spell.
            if (!_afterBatchFailing)
                Log.LogWarning("Upkeep after a commit failed, to be tried again: {Cause}", OneLine(e));
            _afterBatchFailing = true;
        }
    }

    /// <summary>Where the store reports what goes wrong beside the requests; set once the service's logging exists.</summary>
    public ILogger Log { get; set; } = NullLogger.Instance;

    /// <summary>Told of every read and write that fails or goes through; set once the service's logging exists.</summary>
    public OutageLog Outage { get; set; } = new(NullLogger.Instance, TimeProvider.System);

    /// <summary>An exception's type and message on one line, without its stack.</summary>
    public static string OneLine(Exception e) =>
        e.GetType().Name + ": " + string.Join(' ', e.Message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        _writes.Writer.TryComplete();
        await _writers.ConfigureAwait(false);
        await CloseAsync().ConfigureAwait(false);
        GC.SuppressFinalize(this);
    }

    private sealed class PendingWrite(object row)
    {
        public object Row { get; } = row;
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
