/*
 * Starts and stops whole services to check what outlives them: saved game data across a restart, a
 * temporary data folder that must vanish, and a start refused for a malformed feed passphrase.
 * Each test builds its own options and host, so nothing is shared between them.
 */
using Microsoft.Data.Sqlite;

namespace Service.Tests;

public class HostTests
{
    [Theory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Data_survives_a_restart(string store)
    {
        // Owned by the test and named in the options, so it remains when the first service stops.
        string folder = Directory.CreateTempSubdirectory("service-host-test-").FullName;
        try
        {
            var options = ServiceFixture.Options();
            options.DataFolder = folder;
            options.Database = await Stores.NewDatabaseAsync(store);
            // Both tokens use game 601 and the same user, so the second service looks up the
            // record the first one stored.
            string jwtSet = ServiceFixture.SignCloud("\"game_data_version\":1,\"game_data\":\"e30=\"", 601);
            string jwtGet = ServiceFixture.SignCloud("\"game_data_version\":1", 601);

            // Disposal at the end of this block stops the first service before the second opens
            // the same folder and database.
            await using (var first = await ServiceHost.StartAsync(options))
            using (var http = new HttpClient())
            {
                Assert.StartsWith("http://127.0.0.1:", first.BaseUrl);
                var reply = await http.PostAsync(first.BaseUrl + "/api.php?op=set_game_data", new FormUrlEncodedContent([new("jwt", jwtSet)]));
                Assert.True(reply.IsSuccessStatusCode);
            }

            await using (var second = await ServiceHost.StartAsync(options))
            using (var http = new HttpClient())
            {
                var reply = await http.PostAsync(second.BaseUrl + "/api.php?op=get_game_data", new FormUrlEncodedContent([new("jwt", jwtGet)]));
                Assert.Contains("\"game_data\":\"e30=\"", await reply.Content.ReadAsStringAsync());
            }

            // SQLite keeps one write-ahead-logged file in the data folder; PostgreSQL leaves no database file there.
            Assert.Equal(store == "sqlite", File.Exists(Path.Combine(folder, ServiceHost.DatabaseFileName)));
            // The journal check below only makes sense for a SQLite file.
            if (store != "sqlite")
                return;
            using var connection = new SqliteConnection("Data Source=" + Path.Combine(folder, ServiceHost.DatabaseFileName));
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA journal_mode;";
            Assert.Equal("wal", (string)command.ExecuteScalar()!);
        }
        finally
        {
            // Pooled connections keep the database file open, which can make deleting the folder
            // fail.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_temporary_data_folder_is_removed_when_the_service_stops()
    {
        string folder;
        await using (var service = await ServiceHost.StartAsync(ServiceFixture.Options()))
        {
            folder = service.DataFolder;
            // Shows that the folder existed and was filled, so its absence after the stop means
            // something.
            Assert.True(File.Exists(Path.Combine(folder, "content", "popups.json")));
        }
        Assert.False(Directory.Exists(folder));
    }

    [Theory]
    [InlineData("0123456789ABCDEF")]
    [InlineData("0123456789abcde")]
    [InlineData("")]
    public async Task A_feed_passphrase_of_the_wrong_form_stops_the_start(string passphrase)
    {
        // The rows are sixteen characters with upper-case letters, fifteen characters, and none.
        var options = ServiceFixture.Options();
        options.FeedPassphrase = passphrase;
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => ServiceHost.StartAsync(options));
        Assert.Contains("Service:Feed:Passphrase", e.Message);
        // Every string contains the empty one, so the leak check would always fail for that row.
        if (passphrase.Length > 0)
            Assert.DoesNotContain(passphrase, e.Message);
    }
}
