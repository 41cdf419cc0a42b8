using System.Globalization;
using Npgsql;

namespace Service.Storage;

/// <summary>
/// A PostgreSQL database named as "postgres://user[:password]@host[:port]/database[?sslmode=...]". The password
/// may also come from its own setting; it is never part of <see cref="Display"/>.
/// </summary>
public sealed class DatabaseUrl
{
    public const int DefaultPort = 5432;

    private DatabaseUrl(string connectionString, string display)
    {
        ConnectionString = connectionString;
        Display = display;
    }

    /// <summary>The Npgsql connection string (holds the password, if any: never log it).</summary>
    public string ConnectionString { get; }

    /// <summary>"user@host:port/database", for messages.</summary>
    public string Display { get; }

    public override string ToString() => Display;

    /// <summary>
    /// Null for the embedded SQLite store (no setting, or "sqlite"); the PostgreSQL database for a
    /// "postgres://" or "postgresql://" address. Throws <see cref="FormatException"/> naming the setting,
    /// never its text, for anything else.
    /// </summary>
    public static DatabaseUrl? Parse(string? setting, string? password = null)
    {
        if (string.IsNullOrWhiteSpace(setting) || string.Equals(setting.Trim(), "sqlite", StringComparison.OrdinalIgnoreCase))
            return null;
        const string Problem = "Service:Database must be \"sqlite\" or postgres://user@host[:port]/database";
        if (!Uri.TryCreate(setting.Trim(), UriKind.Absolute, out var uri) || uri.Scheme is not ("postgres" or "postgresql") ||
            string.IsNullOrEmpty(uri.Host) || uri.AbsolutePath.Length < 2 || uri.AbsolutePath.IndexOf('/', 1) >= 0 ||
            !string.IsNullOrEmpty(uri.Fragment))
        {
            throw new FormatException(Problem + ".");
        }

        string user = "", urlPassword = "";
        if (uri.UserInfo.Length > 0)
        {
            int colon = uri.UserInfo.IndexOf(':', StringComparison.Ordinal);
            user = Uri.UnescapeDataString(colon < 0 ? uri.UserInfo : uri.UserInfo[..colon]);
            urlPassword = colon < 0 ? "" : Uri.UnescapeDataString(uri.UserInfo[(colon + 1)..]);
        }
        if (user.Length == 0)
            throw new FormatException(Problem + " (the user is missing).");
        string database = Uri.UnescapeDataString(uri.AbsolutePath[1..]);
        string host = uri.HostNameType == UriHostNameType.IPv6 ? uri.Host.Trim('[', ']') : uri.Host;
        int port = uri.IsDefaultPort || uri.Port < 0 ? DefaultPort : uri.Port;

        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = host,
            Port = port,
            Username = user,
            Database = database,
            ApplicationName = "salon-service",
            Timeout = 10,
            CommandTimeout = 30,
            MaxAutoPrepare = 16,
            MaxPoolSize = 32,
        };
        string secret = string.IsNullOrEmpty(password) ? urlPassword : password;
        if (secret.Length > 0)
            builder.Password = secret;

        foreach (string pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            string key = Uri.UnescapeDataString(eq < 0 ? pair : pair[..eq]);
            string value = eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..]);
            if (!string.Equals(key, "sslmode", StringComparison.OrdinalIgnoreCase) ||
                !Enum.TryParse<SslMode>(value.Replace("-", "", StringComparison.Ordinal), ignoreCase: true, out var mode) || !Enum.IsDefined(mode))
            {
                throw new FormatException(Problem + " (the only option is sslmode=disable|prefer|require|verify-ca|verify-full).");
            }
            builder.SslMode = mode;
        }

        string display = string.Create(CultureInfo.InvariantCulture, $"{user}@{uri.Host}:{port}/{database}");
        return new DatabaseUrl(builder.ConnectionString, display);
    }
}
