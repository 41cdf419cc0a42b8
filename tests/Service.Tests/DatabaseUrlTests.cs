using Npgsql;
using Service.Storage;

namespace Service.Tests;

public class DatabaseUrlTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("sqlite")]
    [InlineData(" SQLite ")]
    public void No_setting_or_sqlite_is_the_embedded_store(string? setting) => Assert.Null(DatabaseUrl.Parse(setting));

    [Theory]
    [InlineData("postgres://salon@db.example.org/games", null, "salon@db.example.org:5432/games", "db.example.org", 5432, null)]
    [InlineData("postgresql://salon:s3cret%21@127.0.0.1:6543/games", null, "salon@127.0.0.1:6543/games", "127.0.0.1", 6543, "s3cret!")]
    [InlineData("postgres://salon:in-url@[::1]:6543/games?sslmode=verify-full", "from-setting", "salon@[::1]:6543/games", "::1", 6543, "from-setting")]
    public void A_postgres_address_names_server_user_and_database_and_shows_no_password(
        string setting, string? passwordSetting, string display, string host, int port, string? password)
    {
        var url = DatabaseUrl.Parse(setting, passwordSetting)!;
        Assert.Equal(display, url.Display);
        var builder = new NpgsqlConnectionStringBuilder(url.ConnectionString);
        Assert.Equal(host, builder.Host);
        Assert.Equal(port, builder.Port);
        Assert.Equal("salon", builder.Username);
        Assert.Equal("games", builder.Database);
        Assert.Equal(password, builder.Password);
        if (password is not null)
            Assert.DoesNotContain(password, url.Display + url);
    }

    [Theory]
    [InlineData("mysql://salon:hunter2@db/games")]
    [InlineData("postgres://db.example.org/games")]
    [InlineData("postgres://salon:hunter2@db.example.org/")]
    [InlineData("postgres://salon:hunter2@db.example.org/games/extra")]
    [InlineData("postgres://salon:hunter2@db.example.org/games?password=x")]
    [InlineData("postgres://salon:hunter2@db.example.org/games?sslmode=sometimes")]
    [InlineData("db.example.org/games")]
    public void Anything_else_is_refused_naming_the_setting_but_not_its_text(string setting)
    {
        var e = Assert.Throws<FormatException>(() => DatabaseUrl.Parse(setting));
        Assert.Contains("Service:Database", e.Message);
        Assert.DoesNotContain("hunter2", e.Message);
    }
}
