namespace Service;

/// <summary>The service cannot start; the message is one line that names the folder, file or address and the cause.</summary>
public sealed class ServiceStartException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>What the service checks before it starts listening.</summary>
public static class StartupChecks
{
    /// <summary>The development account and feed passphrase that ship in appsettings.json, known to anyone with the sources.</summary>
    public static readonly CloudUser PublishedDevelopmentUser = new("developer", "dev-user-token", "dev-device-token", "dev-jwt-passphrase");

    public const string PublishedFeedPassphrase = "5c0ffee5a1a9d2b3";

    /// <summary>Creates the data folder when it is missing and proves that a file can be written and removed there.</summary>
    public static void PrepareDataFolder(string folder)
    {
        if (File.Exists(folder))
            throw new ServiceStartException($"Data folder {folder} is a file, not a folder.");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ServiceStartException($"Data folder {folder} cannot be created: {Cause(e)}", e);
        }
        string probe = Path.Combine(folder, ".write-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                stream.WriteByte(0);
                stream.Flush(flushToDisk: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ServiceStartException($"Data folder {folder} is not writable: {Cause(e)}", e);
        }
    }

    /// <summary>Which published development credentials the options use, in words; empty when none.</summary>
    public static IReadOnlyList<string> PublishedCredentialsInUse(ServiceOptions options)
    {
        var found = new List<string>();
        var dev = PublishedDevelopmentUser;
        foreach (var user in options.Users)
        {
            if (user.UserToken == dev.UserToken || user.DeviceToken == dev.DeviceToken || user.Passphrase == dev.Passphrase)
                found.Add($"cloud user '{user.Id}'");
        }
        if (options.FeedPassphrase == PublishedFeedPassphrase)
            found.Add("feed passphrase");
        return found;
    }

    /// <summary>True for an address that only this machine can reach.</summary>
    public static bool IsLoopback(string bindAddress) =>
        bindAddress == "localhost" || (System.Net.IPAddress.TryParse(bindAddress, out var address) && System.Net.IPAddress.IsLoopback(address));

    /// <summary>The system's reason ("Permission denied", "Read-only file system") without the path it repeats.</summary>
    internal static string Cause(Exception e)
    {
        var inner = e;
        while (inner.InnerException is { } next)
            inner = next;
        string text = inner.Message.Trim();
        int pathStart = text.IndexOf(" : '", StringComparison.Ordinal);
        return pathStart > 0 ? text[..pathStart] : text;
    }
}
