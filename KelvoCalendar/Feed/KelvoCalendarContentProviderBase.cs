using System.Collections;
using System.Collections.ObjectModel;
using System.Globalization;
using System.Text;
using Engine;
using Engine.IO;
using KelvoCalendar.Networking;
using HttpClient = KelvoCalendar.Networking.HttpClient;

namespace KelvoCalendar;

/// <summary>
/// The scheduler's source of popups: the server clock, the feed and its images, look-up by id and
/// the selection for an event. The rest of the scheduler reaches the feed only through this class.
/// </summary>
public abstract class KelvoCalendarContentProviderBase
{
    /// <summary>The cached feed in the persistent data folder.</summary>
    public const string LOCAL_STORAGE_FILE_NAME = "popups.json";

    /// <summary>All requests of the provider go through this client.</summary>
    protected readonly HttpClient httpClient = new();

    private IReadOnlyDictionary<Trigger.Type, IReadOnlyList<int>>? _triggerToPopupsIndex;
    private IReadOnlyDictionary<int, PopupConfig>? _idToPopupIndex;
    private PopupConfig[]? _triggerIndexSource;
    private PopupConfig[]? _idIndexSource;

    /// <summary>The address of the public web server whose "Date" header serves as the true time.</summary>
    public string? ServerTimeEndpoint { get; set; }

    /// <summary>The current list of popups.</summary>
    public abstract PopupConfig[] Popups { get; }

    /// <summary>The popup with <paramref name="id"/>, its images stored, as a wrapper.</summary>
    public abstract IAttemptable<PopupConfigWrapper> AttemptGetPopupById(int id);

    /// <summary>The popups that <paramref name="state"/>'s trigger calls for, best first.</summary>
    public abstract IAttemptable<PopupConfigWrapper[]> AttemptGetSatisfiedPopup(AppState state);

    /// <summary>Requests the feed, replaces <see cref="Popups"/> and stores the images.</summary>
    public abstract IAttemptable<Unit> AttemptFetchPopups();

    /// <summary>Whether every image of the popup is stored.</summary>
    public virtual bool IsPopupTexturesReady(int popupId) => true;

    /// <summary>
    /// The server's current time in the device's local time, from the "Date" header of a GET of
    /// <see cref="ServerTimeEndpoint"/>. A failed request, or a missing or unreadable header, fails it.
    /// </summary>
    public IAttemptable<DateTime> AttemptGetServerTime() =>
        SendRequest(callback => httpClient.Get(ServerTimeEndpoint ?? "", callback))
            .Next<DateTime>(response => Attempt<DateTime>.Succeeded(ParseHttpDate(response.GetHeader("Date"))));

    /// <summary>
    /// Starts a request as a routine of the scheduler manager, so it outlives the scene that asked
    /// for it, and answers the attempt that its report settles.
    /// </summary>
    protected static IAttemptable<HttpResponse> SendRequest(Func<HttpRequestCallback, IEnumerator> request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var attempt = new Attempt<HttpResponse>();
        var host = KelvoCalendarManager.Instance;
        if (host == null)
        {
            attempt.Failure(new InvalidOperationException("No KelvoCalendarManager is there to run the request"));
            return attempt;
        }
        host.StartCoroutine(request((error, response) => attempt.AsHttpRequestCallback(error, response)));
        return attempt;
    }

    /// <summary>An HTTP date (RFC 1123; the zone it names is honoured) as the same instant in the device's local time.</summary>
    /// <exception cref="FormatException">No date, or no readable one.</exception>
    internal static DateTime ParseHttpDate(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new FormatException("The response has no Date header");
        if (!DateTimeOffset.TryParseExact(value.Trim(), "r", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) &&
            !DateTimeOffset.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.AssumeUniversal, out date))
            throw new FormatException("The Date header [" + value + "] is not an HTTP date");
        return DateTimeUtils.ToDeviceLocal(date.UtcDateTime);
    }

    // ---- the cached feed ------------------------------------------------------------------------

    private static string LocalStoragePath => Path.Combine(Application.persistentDataPath, LOCAL_STORAGE_FILE_NAME);

    /// <summary>Replaces the cached feed with <paramref name="popups"/>: UTF-8 text with a byte-order mark, {"items": [...]}.</summary>
    public static void SavePopupsToLocalStorage(PopupConfig[] popups)
    {
        ArgumentNullException.ThrowIfNull(popups);
        var encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: true);
        byte[] text = encoding.GetBytes(JsonHelper.ToJson(popups, false));
        byte[] bytes = new byte[encoding.Preamble.Length + text.Length];
        encoding.Preamble.CopyTo(bytes);
        text.CopyTo(bytes, encoding.Preamble.Length);
        AtomicFile.WriteAllBytes(LocalStoragePath, bytes);
    }

    /// <summary>The cached feed, or an empty list without one. Reading and parsing errors go to the caller.</summary>
    public static PopupConfig[] LoadPopupsFromLocalStorage()
    {
        string path = LocalStoragePath;
        if (!File.Exists(path)) return Array.Empty<PopupConfig>();
        string text = File.ReadAllText(path, Encoding.UTF8);
        return JsonHelper.FromJson<PopupConfig>(text) ?? Array.Empty<PopupConfig>();
    }

    // ---- look-up indexes ------------------------------------------------------------------------

    /// <summary>
    /// Popup ids by trigger type, in list order. Built from <see cref="Popups"/> on first use and again
    /// whenever the list has been replaced since, so look-ups always follow the current feed.
    /// </summary>
    public IReadOnlyDictionary<Trigger.Type, IReadOnlyList<int>> TriggerToPopupsIndex
    {
        get
        {
            var popups = Popups;
            if (_triggerToPopupsIndex != null && ReferenceEquals(popups, _triggerIndexSource)) return _triggerToPopupsIndex;
            var index = new Dictionary<Trigger.Type, List<int>>();
            foreach (var popup in popups ?? Array.Empty<PopupConfig>())
            {
                if (popup?.trigger == null) continue;
                if (!index.TryGetValue(popup.trigger.triggerId, out var ids)) index[popup.trigger.triggerId] = ids = new List<int>();
                ids.Add(popup.id);
            }
            var built = new ReadOnlyDictionary<Trigger.Type, IReadOnlyList<int>>(
                index.ToDictionary(e => e.Key, e => (IReadOnlyList<int>)e.Value.AsReadOnly()));
            if (popups == null) return built;
            _triggerIndexSource = popups;
            return _triggerToPopupsIndex = built;
        }
    }

    /// <summary>Popups by id (of two with one id, the first). Rebuilt like <see cref="TriggerToPopupsIndex"/>.</summary>
    public IReadOnlyDictionary<int, PopupConfig> IdToPopupIndex
    {
        get
        {
            var popups = Popups;
            if (_idToPopupIndex != null && ReferenceEquals(popups, _idIndexSource)) return _idToPopupIndex;
            var index = new Dictionary<int, PopupConfig>();
            foreach (var popup in popups ?? Array.Empty<PopupConfig>())
                if (popup != null) index.TryAdd(popup.id, popup);
            _idIndexSource = popups;
            return _idToPopupIndex = new ReadOnlyDictionary<int, PopupConfig>(index);
        }
    }
}
