using Engine;

namespace KelvoCore.KelvoCloud;

/// <summary>The environments of the maker's cloud service.</summary>
public enum EnvType { LocalHost = 0, Dev = 1, Prod = 2 }

/// <summary>
/// Where the cloud service lives for each environment, and the developer credentials the editor build
/// signs with (designers' data, "KelvoCore/Settings/KelvoCloud"). Device builds never read the credentials.
/// </summary>
[Serializable]
public sealed class KelvoCloudSettings
{
    public const string PATH = "KelvoCore/Settings/KelvoCloud";

    /// <summary>Base address of each environment, without a trailing "/".</summary>
    public string localHost = "http://127.0.0.1:5080";
    public string devHost = "http://127.0.0.1:5080";
    public string prodHost = "http://127.0.0.1:5080";

    public DeveloperCredentials localHostCredentials = new();
    public DeveloperCredentials devCredentials = new();
    public DeveloperCredentials prodCredentials = new();

    private static KelvoCloudSettings? s_current;

    /// <summary>The packaged record (read once); set it to use other settings, null to read the record again.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static KelvoCloudSettings Current
    {
        get => s_current ??= Resources.Load<KelvoCloudSettings>(PATH) ?? new KelvoCloudSettings();
        set => s_current = value;
    }

    /// <summary>The host setting of an environment; null for a value outside the three.</summary>
    public string? GetHost(EnvType env) => env switch
    {
        EnvType.LocalHost => localHost,
        EnvType.Dev => devHost,
        EnvType.Prod => prodHost,
        _ => null,
    };

    /// <summary>A copy whose three environments all live at the given base address (same credentials).</summary>
    public KelvoCloudSettings WithHost(string host) => new()
    {
        localHost = host,
        devHost = host,
        prodHost = host,
        localHostCredentials = localHostCredentials,
        devCredentials = devCredentials,
        prodCredentials = prodCredentials,
    };

    public DeveloperCredentials? GetCredentials(EnvType env) => env switch
    {
        EnvType.LocalHost => localHostCredentials,
        EnvType.Dev => devCredentials,
        EnvType.Prod => prodCredentials,
        _ => null,
    };

    /// <summary>
    /// Whether credentials may be sent to the host: HTTPS, or plain HTTP to this machine only (the token's
    /// claims carry the user and device tokens readable by anyone on the way).
    /// </summary>
    public static bool IsSafeHost(string host) =>
        Uri.TryCreate(host, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));
}

/// <summary>A developer's signing passphrase and tokens for one environment.</summary>
[Serializable]
public sealed class DeveloperCredentials
{
    public string userJwtPassphrase = "";
    public string userToken = "";
    public string deviceToken = "";

    // keeps the secrets out of any log line that prints the record
    public override string ToString() => nameof(DeveloperCredentials);
}

/// <summary>The editor build's developer credentials.</summary>
public static class DevInfo
{
    /// <summary>Preference keys under which a developer may keep their own credentials on their machine; they win over the settings record.</summary>
    public const string DEV_DEVICE_TOKEN_KEY = "KelvoCore_KelvoCloud_DevDeviceToken";
    public const string DEV_USER_TOKEN_KEY = "KelvoCore_KelvoCloud_DevUserToken";
    public const string DEV_JWT_PASSPHRASE_KEY = "KelvoCore_KelvoCloud_DevJwtPassphrase";

    /// <summary>What every getter gives outside the editor build.</summary>
    public const string PLACEHOLDER = "KELVO_DEV_INFO_EDITOR_ONLY";

    public static string GetUserJwtPassPhrase(EnvType env) => Get(DEV_JWT_PASSPHRASE_KEY, env, c => c.userJwtPassphrase);
    public static string GetUserToken(EnvType env) => Get(DEV_USER_TOKEN_KEY, env, c => c.userToken);
    public static string GetDeviceToken(EnvType env) => Get(DEV_DEVICE_TOKEN_KEY, env, c => c.deviceToken);

    private static string Get(string key, EnvType env, Func<DeveloperCredentials, string> pick)
    {
        if (!Utils.IsEditor) return PLACEHOLDER;
        string own = PlayerPrefs.GetString(key, "");
        if (own.Length > 0) return own;
        var credentials = KelvoCloudSettings.Current.GetCredentials(env);
        return credentials == null ? "" : pick(credentials) ?? "";
    }
}
