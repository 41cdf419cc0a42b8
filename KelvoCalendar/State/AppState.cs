using System.Collections.ObjectModel;
using System.Globalization;
using Engine;
using KelvoCalendar.Scripts.Editor;
using Keys = KelvoCalendar.Constants.PlayerPrefsKeys;
using TriggerType = KelvoCalendar.Trigger.Type;

namespace KelvoCalendar;

/// <summary>
/// The scheduler's state: what the player did, what is on screen, what waits, per-popup history,
/// the server clock offset and the play-time bookkeeping. States never change once a reducer step
/// has returned them; each step works on a copy and writes what it changed to the preference store.
/// </summary>
public partial class AppState : IEquatable<AppState>
{
    private const int SlotCount = Constants.Display.MAX_NUMBER_OF_ACTIVE_THUMBNAILS;

    /// <summary>Device local time minus server time, whole seconds.</summary>
    [IgnorePropertyCompare]
    public TimeSpan ServerTimeOffset { get; private set; }

    /// <summary>The stored session time as restored at start (ticks).</summary>
    public long SessionTime { get; private set; }

    /// <summary>The stored total play time as restored at start (ticks).</summary>
    public long TotalPlayTime { get; private set; }

    public int PlayAgainCount { get; private set; }

    public int PhotoSavedCount { get; private set; }

    /// <summary>The page tag of the last scene entry; empty at start.</summary>
    public string SceneName { get; private set; } = "";

    public int CanceledPopupId { get; private set; }

    public int RewardVideoCanceledCount { get; private set; }

    public int RewardVideoClosedCount { get; private set; }

    /// <summary>The popup being shown.</summary>
    [PropertyCompareFieldDisplay("popupConfig.name")]
    [PropertyCompareField("popupConfig.id")]
    public PopupConfigWrapper? CurrentPopup { get; private set; }

    private int?[] _activeThumbs = new int?[SlotCount];

    /// <summary>Slot i holds the id of the popup whose thumbnail occupies it.</summary>
    public IReadOnlyList<int?> ActiveThumbs => Array.AsReadOnly(_activeThumbs);

    /// <summary>The popup whose action was invoked last.</summary>
    public int? LastShownPopupId { get; private set; }

    /// <summary>The trigger of the event the last reducer step handled.</summary>
    public TriggerType? Trigger { get; private set; }

    private OrderedDictionary<int, PopupDisplayCount> _popupsDisplayCounters = new();
    private OrderedDictionary<int, PopupActionClickCount> _popupsActionClickCounters = new();
    private OrderedDictionary<int, PopupLastShownTimestamp> _popupsLastShownTimestamps = new();

    public IReadOnlyDictionary<int, PopupDisplayCount> PopupsDisplayCounters => new ReadOnlyDictionary<int, PopupDisplayCount>(_popupsDisplayCounters);

    public IReadOnlyDictionary<int, PopupActionClickCount> PopupsActionClickCounters => new ReadOnlyDictionary<int, PopupActionClickCount>(_popupsActionClickCounters);

    public IReadOnlyDictionary<int, PopupLastShownTimestamp> PopupsLastShownTimestamps => new ReadOnlyDictionary<int, PopupLastShownTimestamp>(_popupsLastShownTimestamps);

    private PopupQueue _popupQueue = new();

    public int PopupQueueCount => _popupQueue.Count;

    /// <summary>The queued popups, front first.</summary>
    public IEnumerable<PopupQueueElement> PopupQueueElements => _popupQueue.Select(e => e);

    private long _sessionStartTimestamp;
    private long _playStartTimestamp;
    private bool _isPaused;

    internal bool IsPaused => _isPaused;

    // ---- restore ----------------------------------------------------------------------------

    /// <summary>
    /// The state kept in the preference store. A stored list that cannot be read starts empty and
    /// a repeated popup id keeps its first entry; both are logged and neither stops the restore.
    /// </summary>
    public static AppState Initial()
    {
        var state = new AppState
        {
            SceneName = "",
            PlayAgainCount = PlayerPrefs.GetInt(Keys.PLAY_AGAIN_COUNT, 0),
            PhotoSavedCount = PlayerPrefs.GetInt(Keys.PHOTO_SAVED_COUNT, 0),
            RewardVideoCanceledCount = PlayerPrefs.GetInt(Keys.REWARD_VIDEO_CANCELED_COUNT, 0),
            RewardVideoClosedCount = PlayerPrefs.GetInt(Keys.REWARD_VIDEO_CLOSED_COUNT, 0),
            ServerTimeOffset = TimeSpan.FromTicks(ReadTicks(Keys.SERVER_TIME_OFFSET_TICKS)),
            CurrentPopup = null,
            LastShownPopupId = null,
            Trigger = null,
        };

        state._popupsDisplayCounters = ReadMap<PopupDisplayCount>(Keys.POPUPS_DISPLAY_COUNTERS, r => r.popupId);
        state._popupsActionClickCounters = ReadMap<PopupActionClickCount>(Keys.POPUPS_ACTION_CLICK_COUNTERS, r => r.popupId);
        state._popupsLastShownTimestamps = ReadMap<PopupLastShownTimestamp>(Keys.POPUPS_LAST_SHOWN_TIMESTAMPS, r => r.popupId);

        state.TotalPlayTime = ReadTicks(Keys.TOTAL_PLAY_TIME);
        state.SessionTime = ReadTicks(Keys.SESSION_TIME);

        if (PlayerPrefs.HasKey(Keys.ACTIVE_THUMBNAILS))
        {
            try
            {
                var stored = JsonUtility.FromJson<KelvoCalendar.ActiveThumbs>(PlayerPrefs.GetString(Keys.ACTIVE_THUMBNAILS, ""));
                var thumbs = stored.thumbs ?? throw new FormatException("it has no \"thumbs\"");
                for (int i = 0; i < SlotCount && i < thumbs.Length; i++)
                    state._activeThumbs[i] = thumbs[i] == 0 ? null : thumbs[i];
            }
            catch (Exception e)
            {
                state._activeThumbs = new int?[SlotCount];
                Debug.LogError($"KelvoCalendar: the stored \"{Keys.ACTIVE_THUMBNAILS}\" could not be read ({e.Message}); every thumbnail slot starts empty");
            }
        }

        if (PlayerPrefs.HasKey(Keys.POPUP_QUEUE))
        {
            try
            {
                var elements = JsonHelper.FromJson<PopupQueueElement>(PlayerPrefs.GetString(Keys.POPUP_QUEUE, "")) ?? Array.Empty<PopupQueueElement>();
                foreach (var element in elements)
                {
                    if (element == null) continue;
                    if (!state._popupQueue.Enqueue(element))
                        Debug.LogError($"KelvoCalendar: the stored \"{Keys.POPUP_QUEUE}\" repeats popup {element.popupId.ToString(CultureInfo.InvariantCulture)}; the first entry is kept");
                }
            }
            catch (Exception e)
            {
                Debug.LogError($"KelvoCalendar: the stored \"{Keys.POPUP_QUEUE}\" could not be read ({e.Message}); the queue keeps {state._popupQueue.Count.ToString(CultureInfo.InvariantCulture)} entries");
            }
        }

        return state;
    }

    private static OrderedDictionary<int, TRecord> ReadMap<TRecord>(string key, Func<TRecord, int> idOf) where TRecord : class
    {
        var map = new OrderedDictionary<int, TRecord>();
        TRecord[]? records;
        try
        {
            records = JsonHelper.FromJson<TRecord>(PlayerPrefs.GetString(key, "[]"));
        }
        catch (Exception e)
        {
            Debug.LogError($"KelvoCalendar: the stored \"{key}\" could not be read ({e.Message}); it starts empty");
            return map;
        }
        foreach (var record in records ?? Array.Empty<TRecord>())
        {
            if (record == null) continue;
            int id = idOf(record);
            if (!map.TryAdd(id, record))
                Debug.LogError($"KelvoCalendar: the stored \"{key}\" repeats popup {id.ToString(CultureInfo.InvariantCulture)}; the first entry is kept");
        }
        return map;
    }

    /// <summary>A stored decimal tick count; 0 when missing or not a number.</summary>
    internal static long ReadTicks(string key) =>
        long.TryParse(PlayerPrefs.GetString(key, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks) ? ticks : 0;

    // ---- time -------------------------------------------------------------------------------

    /// <summary>The device's local time corrected by the server offset.</summary>
    public DateTime RealTime() => Clock.Now - ServerTimeOffset;

    /// <summary>The stored session time plus the time since the current interval began (ticks).</summary>
    public long CalculateSessionTime() => CalculateSessionTime(RealTime().Ticks);

    /// <summary>The stored total play time plus the time since the current interval began (ticks).</summary>
    public long CalculateTotalPlayTime() => CalculateTotalPlayTime(RealTime().Ticks);

    /// <summary>The session time at <paramref name="now"/> (ticks of the corrected time).</summary>
    internal long CalculateSessionTime(long now) => ReadTicks(Keys.SESSION_TIME) + (now - _sessionStartTimestamp);

    /// <summary>The total play time at <paramref name="now"/> (ticks of the corrected time).</summary>
    internal long CalculateTotalPlayTime(long now) => ReadTicks(Keys.TOTAL_PLAY_TIME) + (now - _playStartTimestamp);

    // ---- copies -----------------------------------------------------------------------------

    /// <summary>
    /// A copy for the next reducer step: no trigger, only the ready queue entries, an independent
    /// current popup, new maps holding the same records.
    /// </summary>
    private static AppState DeepCopy(AppState state) => new()
    {
        ServerTimeOffset = state.ServerTimeOffset,
        SessionTime = state.SessionTime,
        TotalPlayTime = state.TotalPlayTime,
        PlayAgainCount = state.PlayAgainCount,
        PhotoSavedCount = state.PhotoSavedCount,
        SceneName = state.SceneName,
        CanceledPopupId = state.CanceledPopupId,
        RewardVideoCanceledCount = state.RewardVideoCanceledCount,
        RewardVideoClosedCount = state.RewardVideoClosedCount,
        CurrentPopup = CopyOf(state.CurrentPopup),
        _activeThumbs = (int?[])state._activeThumbs.Clone(),
        LastShownPopupId = state.LastShownPopupId,
        Trigger = null,
        _popupsDisplayCounters = new OrderedDictionary<int, PopupDisplayCount>(state._popupsDisplayCounters),
        _popupsActionClickCounters = new OrderedDictionary<int, PopupActionClickCount>(state._popupsActionClickCounters),
        _popupsLastShownTimestamps = new OrderedDictionary<int, PopupLastShownTimestamp>(state._popupsLastShownTimestamps),
        _popupQueue = new PopupQueue(state._popupQueue),
        _sessionStartTimestamp = state._sessionStartTimestamp,
        _playStartTimestamp = state._playStartTimestamp,
        _isPaused = state._isPaused,
    };

    private static PopupConfigWrapper? CopyOf(PopupConfigWrapper? wrapper) =>
        wrapper == null ? null : JsonUtility.FromJson<PopupConfigWrapper>(JsonUtility.ToJson(wrapper));

    /// <summary>
    /// A copy with the given fields replaced; the maps and the queue are shared with this state.
    /// </summary>
    public AppState With(string? sceneName = null, int? playAgainCount = null, int? photoSavedCount = null,
        int? rewardVideoCanceledCount = null, int? rewardVideoClosedCount = null, int? canceledPopupId = null,
        PopupConfigWrapper? popup = null, int?[]? activeThumbs = null, int? lastShownPopupId = null, TriggerType? trigger = null) => new()
        {
            ServerTimeOffset = ServerTimeOffset,
            SessionTime = SessionTime,
            TotalPlayTime = TotalPlayTime,
            SceneName = sceneName ?? SceneName,
            PlayAgainCount = playAgainCount ?? PlayAgainCount,
            PhotoSavedCount = photoSavedCount ?? PhotoSavedCount,
            RewardVideoCanceledCount = rewardVideoCanceledCount ?? RewardVideoCanceledCount,
            RewardVideoClosedCount = rewardVideoClosedCount ?? RewardVideoClosedCount,
            CanceledPopupId = canceledPopupId ?? CanceledPopupId,
            CurrentPopup = popup ?? CurrentPopup,
            _activeThumbs = activeThumbs ?? (int?[])_activeThumbs.Clone(),
            LastShownPopupId = lastShownPopupId ?? LastShownPopupId,
            Trigger = trigger ?? Trigger,
            _popupsDisplayCounters = _popupsDisplayCounters,
            _popupsActionClickCounters = _popupsActionClickCounters,
            _popupsLastShownTimestamps = _popupsLastShownTimestamps,
            _popupQueue = _popupQueue,
            _sessionStartTimestamp = _sessionStartTimestamp,
            _playStartTimestamp = _playStartTimestamp,
            _isPaused = _isPaused,
        };

    // ---- equality ---------------------------------------------------------------------------

    /// <summary>
    /// Equal when everything the player or the screen could notice is the same. Map entries must
    /// be the very same records, queue entries the very same elements; the start stamps are not
    /// compared.
    /// </summary>
    public bool Equals(AppState? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(this, other)) return true;
        return ServerTimeOffset == other.ServerTimeOffset
            && PlayAgainCount == other.PlayAgainCount
            && PhotoSavedCount == other.PhotoSavedCount
            && string.Equals(SceneName, other.SceneName, StringComparison.Ordinal)
            && CanceledPopupId == other.CanceledPopupId
            && RewardVideoCanceledCount == other.RewardVideoCanceledCount
            && RewardVideoClosedCount == other.RewardVideoClosedCount
            && SamePopup(CurrentPopup, other.CurrentPopup)
            && _activeThumbs.AsSpan().SequenceEqual(other._activeThumbs)
            && LastShownPopupId == other.LastShownPopupId
            && Trigger == other.Trigger
            && SameRecords(_popupsDisplayCounters, other._popupsDisplayCounters)
            && SameRecords(_popupsActionClickCounters, other._popupsActionClickCounters)
            && SameRecords(_popupsLastShownTimestamps, other._popupsLastShownTimestamps)
            && _popupQueue.Count == other._popupQueue.Count
            && _popupQueue.SequenceEqual(other._popupQueue, ReferenceEqualityComparer.Instance)
            && TotalPlayTime == other.TotalPlayTime
            && SessionTime == other.SessionTime
            && _isPaused == other._isPaused;
    }

    public override bool Equals(object? obj) => obj is AppState other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(PlayAgainCount, PhotoSavedCount, SceneName, CanceledPopupId, Trigger, _isPaused);

    private static bool SamePopup(PopupConfigWrapper? a, PopupConfigWrapper? b)
    {
        if (a == null || b == null) return a == null && b == null;
        return a.popupConfig?.id == b.popupConfig?.id;
    }

    private static bool SameRecords<TRecord>(OrderedDictionary<int, TRecord> a, OrderedDictionary<int, TRecord> b) where TRecord : class
    {
        if (a.Count != b.Count) return false;
        foreach (var (key, record) in a)
            if (!b.TryGetValue(key, out var other) || !ReferenceEquals(record, other)) return false;
        return true;
    }
}
