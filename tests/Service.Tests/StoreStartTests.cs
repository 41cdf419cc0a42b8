/*
 * Tests the service's start against SQLite files and PostgreSQL databases that are damaged,
 * unreachable or of another schema version, and its work on a large damaged file, an idle store
 * and a shared database. Most tests call ServiceHost.StartAsync in the test process and look at
 * the exception or the running service; one runs the real program to see its exit code and error
 * line. SQLite tests first fill a good file, close it and then spoil or alter it on disk, so the
 * store must be disposed before the file is touched. Each test removes the temporary folders it
 * makes.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Service.Content;
using Service.Storage;

namespace Service.Tests;

/// <summary>What the service does at start with a database it cannot use, and several instances on one database.</summary>
public class StoreStartTests
{
    /// <summary>
    /// The 200-character pad gives the rows bulk: 400 of them carry 80,000 bytes of padding alone,
    /// more than 19 pages of 4096 bytes. Corrupt relies on that, as it damages the sixth page and
    /// halves the file.
    /// </summary>
    private static AnalyticsEventRow Event(int i) =>
        new(i, "tester", "d1", 9, "com.example", "1.0", "Alive", 1, "{\"n\":" + i + ",\"pad\":\"" + new string('x', 200) + "\"}");

    /// <summary>A database file of the service's schema with a few dozen pages of rows.</summary>
    private static async Task<string> WriteGoodDatabaseAsync(string folder)
    {
        string path = Path.Combine(folder, ServiceHost.DatabaseFileName);
        var store = SqliteStore.Open(path);
        // The adds are started together and awaited as a group, so the rows may be stored in any
        // order; the tests rely on their number only.
        await Task.WhenAll(Enumerable.Range(0, 400).Select(i => store.AddAnalyticsEventAsync(Event(i))));
        // Closing the store leaves a complete database file with no write-ahead log beside it.
        // Callers change the bytes directly and later expect this file to be the only entry in the
        // folder.
        await store.DisposeAsync();
        return path;
    }

    /// <summary>Ways a database file goes bad; each gets the file's bytes and gives the bytes written back.</summary>
    public static TheoryData<string> CorruptFiles() => ["random bytes", "text", "cut inside the header", "cut to half",
        "damaged b-tree page", "damaged page of the schema", "schema version from the future"];

    /// <summary>
    /// Replaces the closed file in place with a spoiled version. The names must match those in
    /// CorruptFiles; an unknown one throws, so a new row without a case cannot pass unnoticed.
    /// </summary>
    private static void Corrupt(string path, string how)
    {
        byte[] bytes = File.ReadAllBytes(path);
        const int PageSize = 4096;
        switch (how)
        {
            case "random bytes":
                File.WriteAllBytes(path, RandomNumberGenerator.GetBytes(bytes.Length));
                break;
            case "text":
                File.WriteAllText(path, "this is not a database\n");
                break;
            case "cut inside the header":
                // An SQLite header is 100 bytes long, so 60 bytes leave it incomplete.
                File.WriteAllBytes(path, bytes[..60]);
                break;
            case "cut to half":
                // Integer division keeps whole pages: a file of 31 pages gives 31 / 2 = 15, so
                // 61,440 bytes remain. The header is intact but the later pages are gone.
                File.WriteAllBytes(path, bytes[..(bytes.Length / PageSize / 2 * PageSize)]);
                break;
            case "damaged b-tree page":
                // Five pages in is offset 20,480, the start of the sixth page. The 64 bytes
                // overwrite that page's own header while the file header and the schema stay
                // readable.
                Array.Fill(bytes, (byte)0xA5, 5 * PageSize, 64);
                File.WriteAllBytes(path, bytes);
                break;
            case "damaged page of the schema":
                // Offset 100 is just past the file header, where the b-tree page of the schema
                // table begins. The file still identifies itself as SQLite, but its schema cannot
                // be read.
                Array.Fill(bytes, (byte)0x5A, 100, 200);
                File.WriteAllBytes(path, bytes);
                break;
            case "schema version from the future":
                // The file stays a sound database and only its version number changes. Pooling is
                // off so that disposing the connection really closes the file before the bytes are
                // read again.
                using (var connection = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "PRAGMA user_version=99;";
                    command.ExecuteNonQuery();
                }
                break;
            default:
                throw new ArgumentException(how);
        }
    }

    /// <summary>
    /// Takes a copy of the spoiled bytes, tries to start on them and compares afterwards, so a
    /// start that repairs, replaces or migrates the file fails the test just as one that succeeds
    /// does.
    /// </summary>
    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public async Task A_database_file_it_cannot_use_stops_the_start_and_is_left_untouched(string how)
    {
        string folder = Directory.CreateTempSubdirectory("service-corrupt-").FullName;
        try
        {
            string path = await WriteGoodDatabaseAsync(folder);
            Corrupt(path, how);
            // Read after the corruption, since the bytes to be preserved are the damaged ones.
            byte[] before = await File.ReadAllBytesAsync(path);

            var options = ServiceFixture.Options();
            options.DataFolder = folder;
            var e = await Assert.ThrowsAsync<StoreUnavailableException>(() => ServiceHost.StartAsync(options));
            // The message has to name the file and stay on one line, because the program shows
            // such a fault as a single error line.
            Assert.Contains(path, e.Message);
            Assert.DoesNotContain('\n', e.Message);
            Assert.Equal(before, await File.ReadAllBytesAsync(path));
            // Nothing else was written: no demo content beside it.
            Assert.Equal([path], Directory.GetFileSystemEntries(folder));
            if (how == "schema version from the future")
                Assert.Contains("schema version 99", e.Message);
        }
        finally
        {
            // Pooled connections can keep the file open after they are disposed, so the pools are
            // emptied before the folder is deleted.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// SQLite reports user_version 0 for a file on which it was never set. Setting it back to 0 on
    /// a filled database imitates such a file, and the 400 rows must still be there after the
    /// start.
    /// </summary>
    [Fact]
    public async Task A_database_written_before_the_schema_had_a_version_is_taken_up()
    {
        string folder = Directory.CreateTempSubdirectory("service-unversioned-").FullName;
        try
        {
            string path = await WriteGoodDatabaseAsync(folder);
            using (var connection = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = "PRAGMA user_version=0;";
                command.ExecuteNonQuery();
            }
            var options = ServiceFixture.Options();
            options.DataFolder = folder;
            await using var service = await ServiceHost.StartAsync(options);
            Assert.Equal(400, await service.Store.CountAnalyticsEventsAsync());
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each case fails for a different reason, but the data folder must not exist afterwards. A
    /// start therefore has to find out about the port and the database before it creates anything
    /// there.
    /// </summary>
    [Theory]
    [InlineData("port in use")]
    [InlineData("postgres unreachable")]
    [InlineData("postgres schema from the future")]
    public async Task A_failed_start_writes_nothing_into_the_data_folder(string how)
    {
        string root = Directory.CreateTempSubdirectory("service-failed-start-").FullName;
        // Only the parent is created. The data folder's mere existence at the end is then proof
        // that the failed start made it.
        string folder = Path.Combine(root, "data");
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        try
        {
            var options = ServiceFixture.Options();
            options.DataFolder = folder;
            switch (how)
            {
                case "port in use":
                    listener.Start();
                    // The listener is started in this case only, and stays open until the method
                    // ends so that the port remains taken during the start.
                    options.Port = ((IPEndPoint)listener.LocalEndpoint).Port;
                    await Assert.ThrowsAsync<ServiceStartException>(() => ServiceHost.StartAsync(options));
                    break;
                case "postgres unreachable":
                    options.Database = $"postgres://postgres@127.0.0.1:{FreePort()}/salon";
                    await Assert.ThrowsAsync<StoreUnavailableException>(() => ServiceHost.StartAsync(options));
                    break;
                default:
                    options.Database = await PostgresCluster.NewDatabaseAsync();
                    // The text after the last '/' of the setting is the database name, which
                    // ExecuteAsync takes. Writing version 7 into a fresh database makes it look
                    // like one from a newer service.
                    await (await PostgresCluster.GetAsync()).ExecuteAsync(options.Database[(options.Database.LastIndexOf('/') + 1)..],
                        "CREATE TABLE service_schema (version integer NOT NULL); INSERT INTO service_schema VALUES (7);");
                    await Assert.ThrowsAsync<StoreUnavailableException>(() => ServiceHost.StartAsync(options));
                    break;
            }
            // The message argument is evaluated even when the assertion holds, so it checks for
            // the folder again before listing it; listing a missing folder would throw.
            Assert.False(Directory.Exists(folder), string.Join(", ", Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories) : []));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// A file past the size checked in full at start: the start reads its header, schema and the ends of its tables,
    /// and a pass in the background finds the damage deep inside and reports it in one line while the service runs.
    /// </summary>
    [Fact]
    public async Task A_large_database_starts_on_a_bounded_check_and_its_damage_is_reported_from_the_background()
    {
        string folder = Directory.CreateTempSubdirectory("service-large-").FullName;
        try
        {
            string path = await WriteGoodDatabaseAsync(folder);
            using (var connection = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
            {
                connection.Open();
                // The payload is 8 MiB (8 << 20) longer than the full-check limit, so this one row
                // pushes the file past it. The small row after it keeps the end of the table
                // sound, leaving the damage out of reach of the check at start.
                using var command = connection.CreateCommand();
                // One event whose payload runs over the whole size limit in a chain of overflow pages, then a small one after it.
                command.CommandText = $"""
                    INSERT INTO analytics_events (received_at, user_id, device_id, game_id, bundle_id, game_version, event_name, event_version, payload)
                    VALUES (1, 'tester', 'd1', 9, 'com.example', '1.0', 'Alive', 1, printf('%.*c', {SqliteStore.FullCheckAtStartBytes + (8 << 20)}, 'x')),
                           (2, 'tester', 'd1', 9, 'com.example', '1.0', 'Alive', 1, 'small');
                    """;
                command.ExecuteNonQuery();
            }
            SqliteConnection.ClearAllPools();
            // Break the chain in its middle: the page's first four bytes name the next overflow page.
            await using (var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite))
            {
                // Dividing by 4096, halving and multiplying back gives the start of a page near
                // the middle, well inside the long payload. The bytes written there read as page
                // 2,147,483,647, far beyond the end of the file.
                file.Position = file.Length / 4096 / 2 * 4096;
                file.Write([0x7F, 0xFF, 0xFF, 0xFF]);
            }

            await using var service = await LoggedService.StartAsync(o => o.DataFolder = folder);
            // The 400 original rows and the two inserted above: the service is up and answers
            // despite the damage.
            Assert.Equal(402, await service.Service.Store.CountAnalyticsEventsAsync());
            // The report comes from a background pass that may end after the start has returned,
            // so the test waits for the line instead of reading the log at once.
            var lines = await service.Log.WaitForAsync(1);
            var line = Assert.Single(lines);
            Assert.Equal(Microsoft.Extensions.Logging.LogLevel.Error, line.Level);
            Assert.StartsWith(path + ": the database is damaged (integrity check: ", line.Message);
            Assert.EndsWith("); the service goes on with it: stop it and restore a copy.", line.Message);
            Assert.DoesNotContain('\n', line.Message);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_write_ahead_log_is_cut_to_nothing_once_the_store_is_idle()
    {
        string folder = Directory.CreateTempSubdirectory("service-wal-").FullName;
        try
        {
            string path = Path.Combine(folder, ServiceHost.DatabaseFileName);
            await using var store = SqliteStore.Open(path);
            await Task.WhenAll(Enumerable.Range(0, 2000).Select(i => store.AddAnalyticsEventAsync(Event(i))));
            // Shows that the writes did go through the log; without this a length of 0 below could
            // mean that it was never used.
            Assert.True(new FileInfo(path + "-wal").Length > 0);
            // The store stays open while this waits, so the log has to shrink through the store's
            // own idle work and not because closing the last connection removed it.
            await HangGuard.UntilAsync(() => new FileInfo(path + "-wal").Length == 0, "the write-ahead log to be cut",
                () => $"{new FileInfo(path + "-wal").Length} bytes left in it");
            // and the rows are in the database file itself
            Assert.Equal(2000, await store.CountAnalyticsEventsAsync());
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Lets the system pick a port and closes the listener on return, so that a connection to the
    /// port is refused. The "port in use" case needs the opposite and keeps its own listener open.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    [Theory]
    [InlineData("nothing listening")]
    [InlineData("no such database")]
    [InlineData("schema version from the future")]
    public async Task A_postgres_database_it_cannot_use_stops_the_start(string how)
    {
        var cluster = await PostgresCluster.GetAsync();
        var options = ServiceFixture.Options();
        // The part of the message that tells this fault from the others: the address, the database
        // name or the schema version found.
        string expected;
        switch (how)
        {
            case "nothing listening":
                int port = FreePort();
                options.Database = $"postgres://postgres@127.0.0.1:{port}/salon";
                expected = $"127.0.0.1:{port}";
                break;
            case "no such database":
                // A reachable cluster but a database name that is not created here, so the
                // connection fails at the database and not at the address.
                options.Database = cluster.Url("salon_missing");
                expected = "salon_missing";
                break;
            default:
                options.Database = await PostgresCluster.NewDatabaseAsync();
                string name = options.Database[(options.Database.LastIndexOf('/') + 1)..];
                await cluster.ExecuteAsync(name, "CREATE TABLE service_schema (version integer NOT NULL); INSERT INTO service_schema VALUES (7);");
                expected = "schema version 7";
                break;
        }
        var e = await Assert.ThrowsAsync<StoreUnavailableException>(() => ServiceHost.StartAsync(options));
        Assert.StartsWith("PostgreSQL postgres@127.0.0.1:", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>The service program, as a player starts it: one line on the error stream and a non-zero exit.</summary>
    [Theory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task The_program_ends_with_one_line_and_a_non_zero_exit_when_its_database_cannot_be_used(string store)
    {
        string folder = Directory.CreateTempSubdirectory("service-exit-").FullName;
        try
        {
            // The feed passphrase is passed so that the configuration is accepted and the start
            // gets as far as the database.
            var args = new List<string> { "--port", "0", "--data", folder, "--Service:Feed:Passphrase=" + ServiceFixture.FeedPassphrase };
            string named;
            if (store == "sqlite")
            {
                named = Path.Combine(folder, ServiceHost.DatabaseFileName);
                await File.WriteAllTextAsync(named, "garbage, not a database");
            }
            else
            {
                int port = FreePort();
                args.AddRange(["--database", $"postgres://salon@127.0.0.1:{port}/salon"]);
                named = $"127.0.0.1:{port}";
            }

            var (exitCode, output, errors) = await ServiceProgram.RunAsync([.. args]);
            // Dropping empty entries removes the one after the final newline, so exactly one line
            // of text must remain.
            string[] lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.NotEqual(0, exitCode);
            // 134 is 128 + 6, the exit code of a process aborted by an unhandled exception; a
            // non-zero code alone would let such a crash pass.
            Assert.NotEqual(134, exitCode);
            var line = Assert.Single(lines);
            Assert.StartsWith("Database error: ", line);
            Assert.Contains(named, line);
            Assert.DoesNotContain("   at ", output + line);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Two_instances_on_one_postgres_database_answer_alike()
    {
        string database = await PostgresCluster.NewDatabaseAsync();
        string content = Directory.CreateTempSubdirectory("service-shared-content-").FullName;
        try
        {
            new ContentStore(content).SeedDemo();
            // Builds a separate options object for each instance, with the same database, content
            // folder and public address. The instances listen on different ports, so a common
            // public address is needed for replies that contain it to compare equal.
            ServiceOptions Options()
            {
                var options = ServiceFixture.Options();
                options.Database = database;
                options.ContentFolder = content;
                options.PublicBaseUrl = "https://service.example.org";
                return options;
            }
            // Both start at once on an empty database: one creates the schema, the other waits for it.
            var started = await Task.WhenAll(ServiceHost.StartAsync(Options()), ServiceHost.StartAsync(Options()));
            await using var a = started[0];
            await using var b = started[1];
            using var http = new HttpClient();
            // Signs nothing itself: it posts the given token to the chosen instance, insists on
            // status 200 and returns the reply text for comparison.
            async Task<string> Call(RunningService service, string op, string jwt)
            {
                using var reply = await http.PostAsync(service.BaseUrl + "/api.php?op=" + op, new FormUrlEncodedContent([new("jwt", jwt)]));
                Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
                return await reply.Content.ReadAsStringAsync();
            }

            // Saved through one instance and read through the other, so the data must come from
            // the shared database and not from the memory of the instance that took it.
            await Call(a, "set_game_data", ServiceFixture.SignCloud("\"game_data_version\":2,\"game_data\":\"e30=\"", 701));
            Assert.Contains("\"game_data\":\"e30=\"", await Call(b, "get_game_data", ServiceFixture.SignCloud("\"game_data_version\":2", 701)));

            string analytics = ServiceFixture.SignCloud("\"analytics_data\":{\"event_name\":\"Alive\",\"version\":1}", 701);
            // Even numbers go to one instance and odd ones to the other, 50 each and all at once,
            // with the same token. Both must then count 100: concurrent writers lose nothing, and
            // identical events are not merged.
            await Task.WhenAll(Enumerable.Range(0, 100).Select(i => Call(i % 2 == 0 ? a : b, "analytics_event", analytics)));
            Assert.Equal(100, await a.Store.CountAnalyticsEventsAsync());
            Assert.Equal(100, await b.Store.CountAnalyticsEventsAsync());

            // The catalogue, the popup feed and an image must match exactly, so a client may be
            // sent to either instance without noticing.
            Assert.Equal(await http.GetStringAsync(a.BaseUrl + ServiceHost.CatalogueRoute), await http.GetStringAsync(b.BaseUrl + ServiceHost.CatalogueRoute));
            string feed = ServiceFixture.SignFeed("0");
            Assert.Equal(await Call(a, "load_popups", feed), await Call(b, "load_popups", feed));
            Assert.Equal(await http.GetByteArrayAsync(a.BaseUrl + "/images/popup_close.png"), await http.GetByteArrayAsync(b.BaseUrl + "/images/popup_close.png"));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
