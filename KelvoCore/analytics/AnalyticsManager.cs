/*
 * Turns app activity into analytics operations and lets the replies steer later sending. Once the
 * cloud client can authenticate, a startup coroutine sends a session start and hands over to an
 * endless loop of alive or new session reports, while scene loads and public calls add events in
 * between. Events that carry a source pass through SendEventWithSource, and all events end in
 * SendEvent, which wraps the values and gives them to KelvoCloudManager. OnReply then updates the
 * intervals and the blocked types that the loop and SendEvent consult.
 */
using System.Collections;
using System.Globalization;
using Engine;
using KelvoCore.KelvoCloud;

namespace KelvoCore.Analytics;

/// <summary>The analytics events; the wire carries their names.</summary>
public enum EventType { SceneOpen = 0, Alive = 1, RateApp = 5, SignupNewsletter = 6, WindowOpen = 7, SessionStart = 8 }

/// <summary>What raised an event: the user (<see cref="Manual"/>) or the app by itself.</summary>
public enum EventSourceTriggerType { Manual = 0, Automatic = 1 }

/// <summary>
/// Reports the app's usage to the cloud service as "analytics_event": a session start, an alive report
/// with the foreground time, scene entries, windows opened and rating requests. Only iOS builds and the
/// editor send.
/// </summary>
public class AnalyticsManager : Behaviour
{
    public const int ANALYTICS_VERSION = 1;
    public const float MINIMUM_ALIVE_INVERTAL = 10.0f;
    public const float MINIMUM_NEW_SESSION_INTERVAL = 600.0f;
    public const float DEFAULT_ALIVE_INVERTAL = 60.0f;
    public const float DEFAULT_NEW_SESSION_INTERVAL = 1800.0f;

    /// <summary>
    /// Starts as Home, so loading the Home scene first sends no scene event. It also supplies
    /// source_scene.
    /// </summary>
    private SceneName _currentSceneName = SceneName.Home;
    /// <summary>
    /// Types the service answered with BAD_VERSION. Nothing removes an entry, so a type stays
    /// blocked for the life of this instance.
    /// </summary>
    private readonly HashSet<EventType> _dontSendEventsToTypes = new();
    private float _aliveInterval = DEFAULT_ALIVE_INVERTAL;
    private float _newSessionInterval = DEFAULT_NEW_SESSION_INTERVAL;

    public static AnalyticsManager? Instance { get; private set; }

    /// <summary>Seconds between alive reports (the service may lower or raise it, to no less than 10).</summary>
    public float AliveInterval => _aliveInterval;

    /// <summary>Seconds without a report after which a new session starts (no less than 600).</summary>
    public float NewSessionInterval => _newSessionInterval;

    private static bool SendsEvents => Utils.IsIOS || Utils.IsEditor;

    protected override void Awake()
    {
        // Leaves before subscribing when registration is refused, so a second instance does not
        // report the same scene load again.
        if (!SingletonGuard.Register(Instance, this, self => Instance = self)) return;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        StartCoroutine(StartupRoutine());
    }

    protected override void OnDestroy()
    {
        // Only the registered object clears Instance; a duplicate being destroyed must leave it
        // alone. Removing a handler that was never added does nothing.
        if (Instance == this) Instance = null;
        SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    private IEnumerator StartupRoutine()
    {
        // Must come before the wait: on other platforms the credential getters behind CanUseCloud
        // log an error and return empty text, so the loop would never end and would log on each
        // frame.
        if (!SendsEvents) yield break;
        while (!(KelvoCloudManager.Instance != null && KelvoCloudManager.Instance.CanUseCloud)) yield return null;
        // Sent after the wait because SendOperation answers with a failure while credentials are
        // missing.
        SendSessionStartEvent();
        StartCoroutine(AliveRoutine());
    }

    private IEnumerator AliveRoutine()
    {
        double lastSentTime = Time.realtimeSinceStartupAsDouble;
        double loopStartTime = lastSentTime;
        float duration = 0f;
        while (true)
        {
            yield return null;
            // Sums frame times separately from the real-time clock, so the reported duration
            // follows the frames that ran rather than the time that passed.
            duration += Time.deltaTime;
            double now = Time.realtimeSinceStartupAsDouble;
            // The interval is read again on each frame, so an override from the service applies to
            // the wait already running.
            if (now < lastSentTime + _aliveInterval) continue;
            // Both times are reset together, so this is the gap since the last report. With the
            // defaults, a frame 61 seconds later sends an alive report; if no frame ran for 1800
            // seconds, the next one starts a session and the collected duration is dropped.
            if (now - loopStartTime >= _newSessionInterval) SendSessionStartEvent();
            else SendAliveEvent(duration);
            lastSentTime = loopStartTime = now;
            duration = 0f;
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        var sceneMap = SettingsManager.instance?.ExtraSettings.sceneMap;
        var sceneName = sceneMap?.GetSceneName(scene.name);
        // Null means that the settings are missing or no item lists the scene; the current scene
        // then stays as it was.
        if (sceneName == null || sceneName == _currentSceneName) return;
        // Send before updating the field, so that source_scene names the scene being left: going
        // from Home to GamePlay gives scene_name GamePlay and source_scene Home.
        SendSceneOpenEvent(sceneName.Value);
        _currentSceneName = sceneName.Value;
    }

    public void SendSceneOpenEvent(SceneName sceneName) =>
        SendEventWithSource(EventType.SceneOpen, EventSourceTriggerType.Manual, new Dictionary<string, object?> { ["scene_name"] = sceneName.ToString() });

    public void SendAliveEvent(float duration) =>
        SendEvent(EventType.Alive, new Dictionary<string, object?> { ["duration"] = duration });

    public void SendRateAppEvent() => SendEventWithSource(EventType.RateApp, EventSourceTriggerType.Manual);

    public void SendSignupNewsletterEvent() => SendEventWithSource(EventType.SignupNewsletter, EventSourceTriggerType.Manual);

    public void SendWindowOpenEvent(string windowName, EventSourceTriggerType eventSourceTriggerType) =>
        SendEventWithSource(EventType.WindowOpen, eventSourceTriggerType, new Dictionary<string, object?> { ["window_name"] = windowName });

    public void SendSessionStartEvent() => SendEvent(EventType.SessionStart);

    /// <summary>Adds where the event came from (trigger, analytics scene, open window), then sends it.</summary>
    public void SendEventWithSource(EventType eventType, EventSourceTriggerType trigger, Dictionary<string, object?>? values = null,
        Action<AnalyticsResponse>? onFinish = null)
    {
        values ??= new Dictionary<string, object?>();
        // Only Automatic is written; an event without source_trigger is a manual one. The entries
        // go into the caller's own dictionary.
        if (trigger == EventSourceTriggerType.Automatic) values["source_trigger"] = trigger.ToString();
        values["source_scene"] = _currentSceneName.ToString();
        string? window = GetActiveWindowClassName();
        if (window != null) values["source_window"] = window;
        SendEvent(eventType, values, onFinish);
    }

    public void SendEvent(EventType eventType, Dictionary<string, object?>? values = null, Action<AnalyticsResponse>? onFinish = null)
    {
        // On other platforms the call ends here without running onFinish.
        if (!SendsEvents) return;
        if (_dontSendEventsToTypes.Contains(eventType))
        {
            onFinish?.Invoke(new AnalyticsResponse { resultType = Response.ResultType.Error });
            return;
        }
        values ??= new Dictionary<string, object?>();
        values["event_name"] = eventType.ToString();
        // Stays inside analytics_data, so it does not collide with the app's own "version", which
        // the cloud client adds at the top level.
        values["version"] = ANALYTICS_VERSION;
        var cloud = KelvoCloudManager.Instance;
        if (cloud == null)
        {
            Debug.LogError("SendEvent: KelvoCloudManager.Instance is null!");
            onFinish?.Invoke(new AnalyticsResponse { resultType = Response.ResultType.Error });
            return;
        }
        var data = new Dictionary<string, object?> { ["analytics_data"] = values };
        // The null passphrase selects the user's own; both tokens are added, and the last argument
        // keeps these frequent requests out of the log.
        cloud.SendOperation(KelvoCloudManager.ANALYTICS_EVENT, data, text => OnReply(eventType, new AnalyticsResponse(text), onFinish),
            null, true, true, false);
    }

    private void OnReply(EventType eventType, AnalyticsResponse response, Action<AnalyticsResponse>? onFinish)
    {
        if (response.isBadVersion) _dontSendEventsToTypes.Add(eventType);
        float interval = response.intervalOverride;
        if (interval > 0)
        {
            // Each interval is changed only by replies to its own event type. A value below the
            // minimum is ignored, not raised: 5 for Alive leaves the current interval in place.
            if (eventType == EventType.SessionStart && interval >= MINIMUM_NEW_SESSION_INTERVAL) _newSessionInterval = interval;
            else if (eventType == EventType.Alive && interval >= MINIMUM_ALIVE_INVERTAL) _aliveInterval = interval;
        }
        onFinish?.Invoke(response);
    }

    /// <summary>The full class name of the window in front when it is a window (the toast and the parental gate give none).</summary>
    private static string? GetActiveWindowClassName() =>
        WindowManager.instance?.GetActiveWindow() is Window window ? window.GetType().FullName : null;
}

/// <summary>The reply of "analytics_event".</summary>
public class AnalyticsResponse : Response
{
    public const string BAD_VERSION = "BAD_VERSION";

    public readonly bool isBadVersion;
    /// <summary>Seconds the service asks for as the event's interval; 0 when absent.</summary>
    public readonly float intervalOverride;

    /// <summary>
    /// Leaves the flag false and the interval 0; SendEvent uses it for failures that never reached
    /// the service.
    /// </summary>
    public AnalyticsResponse() { }

    public AnalyticsResponse(string? responseText) : base(responseText)
    {
        isBadVersion = !IsResultOk() && error == BAD_VERSION;
        string overrideText = GetStringFromData("interval_override", false);
        // The invariant culture reads "12.5" alike on devices that use a decimal comma. NaN and
        // infinity parse as floats, so they are rejected separately and leave 0.
        if (float.TryParse(overrideText, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) && float.IsFinite(seconds))
            intervalOverride = seconds;
    }
}
