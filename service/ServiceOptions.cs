using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Service;

/// <summary>One account that may use the cloud operations. All three secrets come from configuration.</summary>
public sealed record CloudUser(string Id, string UserToken, string DeviceToken, string Passphrase)
{
    // Keep the secrets out of any accidental log line or exception text.
    public override string ToString() => $"CloudUser {{ Id = {Id} }}";
}

/// <summary>Everything the service needs to run. Built from configuration by <see cref="FromConfiguration"/> or by hand in tests.</summary>
public sealed partial class ServiceOptions
{
    public const string Section = "Service";
    public const int DefaultPort = 5080;
    public const long DefaultMaxRequestBytes = 1024 * 1024;

    /// <summary>Address Kestrel listens on; loopback unless configured otherwise.</summary>
    public string BindAddress { get; set; } = "127.0.0.1";

    /// <summary>Port to listen on; 0 picks a free one.</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>Folder holding the database and the served content; null means a fresh temporary folder removed on shutdown.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Base address written into the image addresses of the catalogue and the feed; empty means the address the service listens on.</summary>
    public string? PublicBaseUrl { get; set; }

    /// <summary>Largest request body accepted, in bytes.</summary>
    public long MaxRequestBytes { get; set; } = DefaultMaxRequestBytes;

    /// <summary>Passphrase of the popup feed tokens: 16 lowercase hexadecimal characters.</summary>
    public string FeedPassphrase { get; set; } = "";

    /// <summary>Accounts of the cloud operations (the developer credentials are entries here too).</summary>
    public List<CloudUser> Users { get; set; } = [];

    /// <summary>Versions of the analytics payload that are stored; others are answered "BAD_VERSION".</summary>
    public List<int> AcceptedAnalyticsVersions { get; set; } = [1];

    /// <summary>Per event name ("Alive", "SessionStart", ...), the interval in seconds sent back as "interval_override".</summary>
    public Dictionary<string, double> IntervalOverrides { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Copy the demo catalogue, feed and images into an empty content folder at start.</summary>
    public bool SeedDemoContent { get; set; } = true;

    /// <summary>One log line per request (method, path, status, duration), whatever the log level.</summary>
    public bool LogRequests { get; set; }

    /// <summary>Another receiver of the service's log besides the console (tests read the log through it).</summary>
    public ILoggerProvider? LogSink { get; set; }

    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Warning;

    /// <summary>The clock of the stored times and of the log's intervals (tests set their own).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The store: empty or "sqlite" for the SQLite file in the data folder, or postgres://user@host[:port]/database.</summary>
    public string? Database { get; set; }

    /// <summary>Password of the PostgreSQL user, when it is not in <see cref="Database"/>. Never logged.</summary>
    public string? DatabasePassword { get; set; }

    /// <summary>Folder of the served content; empty means "content" in the data folder. Instances that share a database share this too.</summary>
    public string? ContentFolder { get; set; }

    [GeneratedRegex("^[0-9a-f]{16}$")]
    private static partial Regex FeedPassphraseForm();

    /// <summary>Throws when a setting cannot work; the message names the setting, never its value.</summary>
    public void Validate()
    {
        if (!FeedPassphraseForm().IsMatch(FeedPassphrase))
            throw new InvalidOperationException("Service:Feed:Passphrase must be 16 lowercase hexadecimal characters.");
        if (Port is < 0 or > 65535)
            throw new InvalidOperationException("Service:Port (--port) must be between 0 and 65535.");
        if (MaxRequestBytes < 1024)
            throw new InvalidOperationException("Service:MaxRequestBytes must be at least 1024.");
        if (!System.Net.IPAddress.TryParse(BindAddress, out _) && BindAddress != "localhost")
            throw new InvalidOperationException("Service:BindAddress must be an IP address or localhost.");
        if (!string.IsNullOrEmpty(PublicBaseUrl) &&
            (!Uri.TryCreate(PublicBaseUrl, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https")))
            throw new InvalidOperationException("Service:PublicBaseUrl must be an absolute http or https address.");
        Storage.DatabaseUrl.Parse(Database, DatabasePassword);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Users.Count; i++)
        {
            var user = Users[i];
            if (string.IsNullOrEmpty(user.UserToken) || string.IsNullOrEmpty(user.DeviceToken) || string.IsNullOrEmpty(user.Passphrase))
                throw new InvalidOperationException($"Service:Cloud:Users:{i} needs UserToken, DeviceToken and Passphrase.");
            if (!seen.Add(user.UserToken))
                throw new InvalidOperationException($"Service:Cloud:Users:{i} repeats the user token of another user.");
        }
    }

    /// <summary>
    /// Reads the "Service" section: BindAddress, Port, DataFolder, PublicBaseUrl, MaxRequestBytes,
    /// Feed:Passphrase, Cloud:Users:n:{Id,UserToken,DeviceToken,Passphrase},
    /// Analytics:AcceptedVersions:n, Analytics:IntervalOverride:{event name}, SeedDemoContent,
    /// Database, DatabasePassword, ContentFolder.
    /// </summary>
    public static ServiceOptions FromConfiguration(IConfiguration configuration)
    {
        var section = configuration.GetSection(Section);
        var options = new ServiceOptions
        {
            BindAddress = section["BindAddress"] is { Length: > 0 } bind ? bind : "127.0.0.1",
            Port = ReadInt(section, "Port", DefaultPort, 0, 65535),
            DataFolder = section["DataFolder"] is { Length: > 0 } data ? data : DefaultDataFolder(),
            PublicBaseUrl = section["PublicBaseUrl"],
            MaxRequestBytes = ReadLong(section, "MaxRequestBytes", DefaultMaxRequestBytes),
            FeedPassphrase = section["Feed:Passphrase"] ?? "",
            SeedDemoContent = ReadBool(section, "SeedDemoContent", true),
            LogRequests = ReadBool(section, "LogRequests", false),
        };
        options.Database = section["Database"];
        options.DatabasePassword = section["DatabasePassword"];
        options.ContentFolder = section["ContentFolder"];
        if (Enum.TryParse<LogLevel>(section["LogLevel"], ignoreCase: true, out var level))
            options.MinimumLogLevel = level;
        else if (section["LogLevel"] is { Length: > 0 })
            throw new InvalidOperationException("Service:LogLevel must be one of " + string.Join(", ", Enum.GetNames<LogLevel>()) + ".");

        foreach (var entry in section.GetSection("Cloud:Users").GetChildren())
        {
            string userToken = entry["UserToken"] ?? "";
            string id = entry["Id"] is { Length: > 0 } named ? named : UserIdFromToken(userToken);
            options.Users.Add(new CloudUser(id, userToken, entry["DeviceToken"] ?? "", entry["Passphrase"] ?? ""));
        }

        var versions = section.GetSection("Analytics:AcceptedVersions").GetChildren().ToList();
        if (versions.Count > 0)
        {
            options.AcceptedAnalyticsVersions = versions.Select(v => ReadInt(v, null, 0)).ToList();
        }

        foreach (var entry in section.GetSection("Analytics:IntervalOverride").GetChildren())
        {
            if (!double.TryParse(entry.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) ||
                !double.IsFinite(seconds) || seconds < 0)
                throw new InvalidOperationException(entry.Path + " must be a number of seconds, 0 for none.");
            if (seconds > 0)
                options.IntervalOverrides[entry.Key] = seconds;
        }
        return options;
    }

    /// <summary>A stable, non-secret name for a user configured without an Id.</summary>
    public static string UserIdFromToken(string userToken)
    {
        byte[] hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(userToken));
        return "u" + Convert.ToHexStringLower(hash, 0, 8);
    }

    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "SalonService");

    /// <summary>The command-line switches of the settings that have one, for error messages.</summary>
    private static readonly Dictionary<string, string> Switches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Service:Port"] = "--port",
        ["Service:DataFolder"] = "--data",
        ["Service:BindAddress"] = "--bind",
    };

    /// <summary>The setting's name as a user writes it: "Service:Port (--port)".</summary>
    private static string SettingName(IConfigurationSection section, string? key)
    {
        string path = key is null ? section.Path : section.Path + ":" + key;
        return Switches.TryGetValue(path, out string? option) ? $"{path} ({option})" : path;
    }

    // Errors name the setting, never its value.
    private static int ReadInt(IConfigurationSection section, string? key, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        string? text = key is null ? section.Value : section[key];
        if (string.IsNullOrEmpty(text))
            return fallback;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max
            ? value
            : throw new InvalidOperationException($"{SettingName(section, key)} must be a whole number from {min} to {max}.");
    }

    private static long ReadLong(IConfigurationSection section, string key, long fallback)
    {
        string? text = section[key];
        if (string.IsNullOrEmpty(text))
            return fallback;
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value)
            ? value
            : throw new InvalidOperationException($"{SettingName(section, key)} must be a whole number.");
    }

    private static bool ReadBool(IConfigurationSection section, string key, bool fallback)
    {
        string? text = section[key];
        if (string.IsNullOrEmpty(text))
            return fallback;
        return bool.TryParse(text, out bool value)
            ? value
            : throw new InvalidOperationException($"{SettingName(section, key)} must be true or false.");
    }
}
