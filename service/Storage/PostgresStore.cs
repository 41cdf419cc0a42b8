using System.Data.Common;
using Npgsql;

namespace Service.Storage;

/// <summary>
/// A PostgreSQL database that several service instances share. Each instance has its own writer; a batch
/// is one transaction on a pooled connection, so a connection lost mid-batch fails that batch only and the
/// next one opens a fresh connection. Analytics rows of a batch go in as one INSERT over arrays.
/// </summary>
public sealed class PostgresStore : ServiceStore
{
    /// <summary>Key of the advisory lock that serialises schema changes of instances starting together.</summary>
    private const long SchemaLockKey = 0x53616c6f6e5f3031; // "Salon_01"

    /// <summary>Batches in flight at once per instance: while one waits for its commit, the next is written.</summary>
    private const int Writers = 4;

    private readonly NpgsqlDataSource _dataSource;

    private PostgresStore(NpgsqlDataSource dataSource, string display)
    {
        _dataSource = dataSource;
        Description = "PostgreSQL " + display;
        StartWriters(Writers);
    }

    public override string Description { get; }

    public static async Task<PostgresStore> OpenAsync(DatabaseUrl url, CancellationToken cancellationToken = default)
    {
        var dataSource = NpgsqlDataSource.Create(url.ConnectionString);
        try
        {
            await using (var connection = await dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false))
                await MigrateAsync(connection, url, cancellationToken).ConfigureAwait(false);
            return new PostgresStore(dataSource, url.Display);
        }
        catch (NpgsqlException e)
        {
            await dataSource.DisposeAsync().ConfigureAwait(false);
            throw new StoreUnavailableException($"PostgreSQL {url.Display}: cannot be used ({OneLine(e)}).", e);
        }
        catch
        {
            await dataSource.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Reaches the database and reads its schema version, changing nothing; throws when it cannot be used.</summary>
    public static async Task CheckAsync(DatabaseUrl url, CancellationToken cancellationToken = default)
    {
        await using var dataSource = NpgsqlDataSource.Create(url.ConnectionString);
        try
        {
            await using var connection = await dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
            int version = await ReadVersionAsync(connection, null, cancellationToken).ConfigureAwait(false);
            CheckVersion(version, url);
        }
        catch (NpgsqlException e)
        {
            throw new StoreUnavailableException($"PostgreSQL {url.Display}: cannot be used ({OneLine(e)}).", e);
        }
    }

    private static async Task<int> ReadVersionAsync(NpgsqlConnection connection, NpgsqlTransaction? transaction, CancellationToken cancellationToken)
    {
        await using (var command = new NpgsqlCommand(
            "SELECT CASE WHEN to_regclass('service_schema') IS NULL THEN NULL ELSE 0 END;", connection, transaction))
        {
            if (await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is DBNull)
                return 0;
        }
        await using var read = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM service_schema;", connection, transaction);
        return Convert.ToInt32(await read.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void CheckVersion(int version, DatabaseUrl url)
    {
        if (version > SchemaVersion || version < 0)
        {
            throw new StoreUnavailableException(
                $"PostgreSQL {url.Display}: schema version {version} is unknown to this service (it knows up to {SchemaVersion}); nothing was changed.");
        }
    }

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS game_data (
            user_id text NOT NULL,
            game_id bigint NOT NULL,
            game_data_version bigint NOT NULL,
            game_data text NOT NULL,
            updated_at bigint NOT NULL,
            PRIMARY KEY (user_id, game_id)
        );
        CREATE TABLE IF NOT EXISTS newsletter (
            email text NOT NULL,
            game_id bigint NOT NULL,
            user_id text NOT NULL,
            subscribed_at bigint NOT NULL,
            PRIMARY KEY (email, game_id)
        );
        CREATE TABLE IF NOT EXISTS analytics_events (
            id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            received_at bigint NOT NULL,
            user_id text NOT NULL,
            device_id text NOT NULL,
            game_id bigint NOT NULL,
            bundle_id text NOT NULL,
            game_version text NOT NULL,
            event_name text NOT NULL,
            event_version bigint NOT NULL,
            payload text NOT NULL
        );
        CREATE TABLE IF NOT EXISTS service_schema (version integer NOT NULL);
        """;

    /// <summary>Creates the tables of a new database, or checks the version of an existing one, under one lock.</summary>
    private static async Task MigrateAsync(NpgsqlConnection connection, DatabaseUrl url, CancellationToken cancellationToken)
    {
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        await using (var command = new NpgsqlCommand("SELECT pg_advisory_xact_lock($1);", connection, transaction))
        {
            command.Parameters.Add(new NpgsqlParameter { Value = SchemaLockKey });
            await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        int version = await ReadVersionAsync(connection, transaction, cancellationToken).ConfigureAwait(false);
        CheckVersion(version, url);
        if (version < SchemaVersion)
        {
            await using var create = new NpgsqlCommand(Schema, connection, transaction);
            await create.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            await using var clear = new NpgsqlCommand("DELETE FROM service_schema;", connection, transaction);
            await clear.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            await using var mark = new NpgsqlCommand("INSERT INTO service_schema (version) VALUES ($1);", connection, transaction);
            mark.Parameters.Add(new NpgsqlParameter { Value = SchemaVersion });
            await mark.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
    }

    protected override async Task<T> QueryAsync<T>(string sql, IReadOnlyList<object> parameters, Func<DbCommand, Task<T>> read)
    {
        await using var command = _dataSource.CreateCommand(sql);
        foreach (var value in parameters)
            command.Parameters.Add(new NpgsqlParameter { Value = value });
        return await read(command);
    }

    private const string InsertAnalytics = """
        INSERT INTO analytics_events (received_at, user_id, device_id, game_id, bundle_id, game_version, event_name, event_version, payload)
        SELECT * FROM unnest($1::bigint[], $2::text[], $3::text[], $4::bigint[], $5::text[], $6::text[], $7::text[], $8::bigint[], $9::text[]);
        """;

    private const string UpsertGameData = """
        INSERT INTO game_data (user_id, game_id, game_data_version, game_data, updated_at)
        VALUES ($1, $2, $3, $4, $5)
        ON CONFLICT (user_id, game_id) DO UPDATE SET
            game_data_version = excluded.game_data_version,
            game_data = excluded.game_data,
            updated_at = excluded.updated_at;
        """;

    private const string InsertNewsletter = """
        INSERT INTO newsletter (email, game_id, user_id, subscribed_at)
        VALUES ($1, $2, $3, $4)
        ON CONFLICT (email, game_id) DO NOTHING;
        """;

    protected override async Task CommitAsync(IReadOnlyList<object> rows)
    {
        var events = new List<AnalyticsEventRow>(rows.Count);
        await using var batch = new NpgsqlBatch();
        foreach (var row in rows)
        {
            switch (row)
            {
                case AnalyticsEventRow a:
                    events.Add(a);
                    break;
                case GameDataRow g:
                    batch.BatchCommands.Add(Command(UpsertGameData, g.UserId, g.GameId, g.GameDataVersion, g.GameData, g.UpdatedAt));
                    break;
                case NewsletterRow n:
                    batch.BatchCommands.Add(Command(InsertNewsletter, n.Email, n.GameId, n.UserId, n.SubscribedAt));
                    break;
                default:
                    throw new ArgumentException("Unknown row type " + row.GetType().Name);
            }
        }
        if (events.Count > 0)
        {
            batch.BatchCommands.Add(Command(InsertAnalytics,
                events.Select(e => e.ReceivedAt).ToArray(), events.Select(e => e.UserId).ToArray(),
                events.Select(e => e.DeviceId).ToArray(), events.Select(e => e.GameId).ToArray(),
                events.Select(e => e.BundleId).ToArray(), events.Select(e => e.GameVersion).ToArray(),
                events.Select(e => e.EventName).ToArray(), events.Select(e => e.EventVersion).ToArray(),
                events.Select(e => e.Payload).ToArray()));
        }

        await using var connection = await _dataSource.OpenConnectionAsync().ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
        batch.Connection = connection;
        batch.Transaction = transaction;
        await batch.ExecuteNonQueryAsync().ConfigureAwait(false);
        await transaction.CommitAsync().ConfigureAwait(false);
    }

    private static NpgsqlBatchCommand Command(string sql, params object[] values)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (object value in values)
            command.Parameters.Add(new NpgsqlParameter { Value = value });
        return command;
    }

    protected override async ValueTask CloseAsync() => await _dataSource.DisposeAsync().ConfigureAwait(false);
}
