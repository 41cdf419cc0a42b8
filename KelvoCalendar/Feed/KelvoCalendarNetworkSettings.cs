using System.Text.RegularExpressions;
using Engine;

namespace KelvoCalendar;

/// <summary>
/// Where the scheduler asks for the time and how the feed request is signed, packaged as a resource.
/// The feed itself always goes to the production host of the maker's cloud service.
/// The passphrase is a secret: it is never logged and never shown by <see cref="ToString"/>.
/// </summary>
[Serializable]
public sealed partial class KelvoCalendarNetworkSettings
{
    /// <summary>The local service: the default of every address.</summary>
    public const string DEFAULT_HOST = "http://127.0.0.1:5080";

    /// <summary>A public web server whose "Date" header serves as the true time (any address it answers with success).</summary>
    public string serverTimeEndpoint = DEFAULT_HOST + "/more_games/portfolio_104.json";

    [SerializeField] private string feedPassphrase = "";

    /// <summary>The passphrase that signs the feed request: 16 lowercase hexadecimal characters.</summary>
    public string FeedPassphrase => feedPassphrase ?? "";

    /// <summary>The feed's address: "/api.php" of the production host of the maker's cloud service (the core's cloud settings).</summary>
    public static string FeedUrl(string? productionHost) =>
        (string.IsNullOrEmpty(productionHost) ? DEFAULT_HOST : productionHost).TrimEnd('/') + "/api.php";

    public KelvoCalendarNetworkSettings() { }

    public KelvoCalendarNetworkSettings(string serverTimeEndpoint, string feedPassphrase)
    {
        this.serverTimeEndpoint = serverTimeEndpoint;
        this.feedPassphrase = feedPassphrase;
    }

    /// <summary>
    /// A base address that replaces the time server's host for this run (its path kept; the feed follows
    /// the cloud settings' production host); null uses the packaged record as it stands.
    /// </summary>
    public static string? HostOverride { get; set; }

    [GeneratedRegex("^[0-9a-f]{16}$")]
    private static partial Regex PassphraseForm();

    /// <summary>
    /// The packaged record. A missing record is logged and the defaults (the local service, no
    /// passphrase) serve; a passphrase of the wrong form is logged without its value.
    /// </summary>
    public static KelvoCalendarNetworkSettings Load()
    {
        const string path = Constants.Resources.NETWORK_SETTINGS;
        var settings = Resources.Load<KelvoCalendarNetworkSettings>(path);
        if (settings == null)
        {
            Debug.LogError($"KelvoCalendarNetworkSettings not found at path [{path}]; the local service is asked and the feed request cannot be signed");
            var defaults = new KelvoCalendarNetworkSettings();
            return HostOverride == null ? defaults : defaults.WithHost(HostOverride);
        }
        if (!PassphraseForm().IsMatch(settings.FeedPassphrase))
            Debug.LogError($"The feed passphrase of KelvoCalendarNetworkSettings [{path}] must be 16 lowercase hexadecimal characters");
        return HostOverride == null ? settings : settings.WithHost(HostOverride);
    }

    /// <summary>A copy that asks the given base address for the time (same passphrase, same time path).</summary>
    public KelvoCalendarNetworkSettings WithHost(string host)
    {
        string baseUrl = host.TrimEnd('/');
        string timePath = Uri.TryCreate(serverTimeEndpoint, UriKind.Absolute, out var time) ? time.PathAndQuery : "/";
        return new KelvoCalendarNetworkSettings(baseUrl + timePath, FeedPassphrase);
    }

    public override string ToString() =>
        $"KelvoCalendarNetworkSettings {{ serverTimeEndpoint = {serverTimeEndpoint} }}";
}
