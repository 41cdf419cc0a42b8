using System.Globalization;
using Engine;
using KelvoCalendar.Redux;
using KelvoCore;
using Keys = KelvoCalendar.Constants.PlayerPrefsKeys;

namespace KelvoCalendar;

/// <summary>
/// The scheduler's single entry point and the owner of everything that lives for the whole run:
/// its settings, the content provider and the store. The game reports its events through
/// <see cref="LogEvent"/>; the manager turns pause and focus into <see cref="AppPaused"/>, opens the
/// popup window and restores a page's thumbnails on state changes, and raises <see cref="PopupAction"/>
/// (behind the parental gate when the popup asks for it). The scheduler's web requests run as its routines.
/// </summary>
public partial class KelvoCalendarManager : Behaviour
{
    /// <summary>The single manager.</summary>
    public static KelvoCalendarManager? Instance { get; set; }

    /// <summary>Makes the content provider when a manager is created; none means the remote feed.</summary>
    internal static Func<KelvoCalendarContentProviderBase>? ContentProviderFactory { get; set; }

    /// <summary>Raised with the action of a popup whose action button was used.</summary>
    public event Action<global::KelvoCalendar.PopupAction>? PopupAction;

    /// <summary>The content version sent with the feed request; 0 without a settings record.</summary>
    public double CMSVersion { get; set; }

    private Store<AppState>? _store;
    private KelvoCalendarSettings? _settings;
    private KelvoCalendarContentProviderBase? _contentProvider;

    public Store<AppState> ReduxStore => _store ?? throw new InvalidOperationException("The scheduler's store has not been built");

    internal KelvoCalendarContentProviderBase? ContentProvider => _contentProvider;

    /// <summary>The game id of the core's settings (0 without a settings manager), read on every call.</summary>
    public static int GameID => SettingsManager.instance != null ? SettingsManager.instance.MainSettings.gameId : 0;

    protected override void Awake()
    {
        if (!SingletonGuard.Register(Instance, this, self => Instance = self)) return;

        LoadSettings();
        _contentProvider = ContentProviderFactory?.Invoke() ?? new KelvoCalendarRemoteContentProvider();

        bool editor = Utils.IsEditor;
        var providerMiddleware = Middlewares.ContentProviderMiddleware(_contentProvider, false);
        var popupMiddleware = Middlewares.PopupMiddleware(OnPopupAction);
        Middleware<AppState>[] chain = editor
            ? new Middleware<AppState>[] { Middlewares.LogMiddleware, Middlewares.ErrorMiddleware, providerMiddleware, popupMiddleware, Middlewares.AppLifeCycleMiddleware }
            : new Middleware<AppState>[] { providerMiddleware, popupMiddleware, Middlewares.AppLifeCycleMiddleware };
        _store = new Store<AppState>(AppState.Reducer, AppState.Initial(), editor, chain);
        _store.StateChanged += StoreOnStateChanged;
        _store.Dispatch(new AppLaunch());
    }

    protected override void OnDestroy()
    {
        if (_store != null) _store.StateChanged -= StoreOnStateChanged;
    }

    protected override void OnApplicationFocus(bool hasFocus) => _store?.Dispatch(new AppPaused(!hasFocus));

    protected override void OnApplicationPause(bool pauseStatus) => _store?.Dispatch(new AppPaused(pauseStatus));

    /// <summary>The device's local time corrected by the server offset.</summary>
    public DateTime RealTime() => ReduxStore.GetState().RealTime();

    /// <summary>Reports one game event to the scheduler.</summary>
    public void LogEvent(IAppEvent anEvent) => LogEvents(new[] { anEvent });

    /// <summary>
    /// Dispatches each event in order; each dispatch, with everything it sets off, ends before the
    /// next begins. A failure inside the scheduler is logged and never reaches the game.
    /// </summary>
    public void LogEvents(IAppEvent[] events)
    {
        ArgumentNullException.ThrowIfNull(events);
        foreach (var anEvent in events)
        {
            try
            {
                ReduxStore.Dispatch(anEvent);
            }
            catch (Exception e)
            {
                Debug.LogError($"KelvoCalendar: handling {anEvent?.GetType().Name ?? "an absent event"} failed: {e}");
            }
        }
    }

    /// <summary>
    /// Called by the popup middleware once a popup's action click has been counted: behind the
    /// parental gate when the popup asks for it (a wrong answer shows the popup again), else at once.
    /// </summary>
    public void OnPopupAction(PopupConfig popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (!popup.isParentGate)
        {
            RaisePopupAction(popup);
            return;
        }
        OpenParentalGate(
            () => RaisePopupAction(popup),
            () =>
            {
                if (ReduxStore.GetState().LastShownPopupId is int id)
                    ReduxStore.Dispatch(new AttemptGetPopupById(id, wrapper => ReduxStore.Dispatch(new ShowPopup(wrapper))));
            });
    }

    /// <summary>True while the listeners of <see cref="PopupAction"/> run for an action that has just passed the parental gate.</summary>
    public bool IsActionPastGate { get; private set; }

    private void RaisePopupAction(PopupConfig popup)
    {
        if (popup.action == null) return;
        IsActionPastGate = popup.isParentGate;
        try
        {
            PopupAction?.Invoke(popup.action);
        }
        finally
        {
            IsActionPastGate = false;
        }
    }

    /// <summary>
    /// The store's listener: a trigger starts a selection, otherwise a current popup opens the popup
    /// window; a page entry in a scene with a thumbnail zone brings the page's thumbnails back.
    /// </summary>
    public void StoreOnStateChanged(AppState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Trigger != null) ReduxStore.Dispatch(new AttemptGetSatisfiedPopup());
        else if (state.CurrentPopup != null) OpenPopupWindow(state.CurrentPopup);

        if (state.Trigger != Trigger.Type.PageOpen || KelvoCalendarThumbnailZone.Instance == null) return;
        foreach (int? slot in ReduxStore.GetState().ActiveThumbs.ToArray())
        {
            if (slot is not int popupId) continue;
            ReduxStore.Dispatch(new AttemptGetPopupById(popupId, wrapper =>
            {
                var popup = wrapper.popupConfig;
                if (popup == null) return;
                if (!popup.isTimer || !IsPopupExpired(popup, state.RealTime())) ShowPopupThumbnail(wrapper);
            }));
        }
    }

    /// <summary>Makes and places a thumbnail for a restored slot, in the scene's thumbnail zone.</summary>
    public void ShowPopupThumbnail(PopupConfigWrapper wrapper)
    {
        ArgumentNullException.ThrowIfNull(wrapper);
        ShowPopupThumbnailInZone(wrapper);
    }

    /// <summary>The thumbnail column's half of <see cref="ShowPopupThumbnail"/>.</summary>
    partial void ShowPopupThumbnailInZone(PopupConfigWrapper wrapper);

    // ---- countdown ends ---------------------------------------------------------------------------

    private static string TimerKey(int productId) =>
        string.Format(CultureInfo.InvariantCulture, Keys.POPUP_TIMER, productId);

    /// <summary>
    /// The end of the popup's countdown: the stored one while it lies ahead, else a new one counted
    /// from <paramref name="realTime"/> (and stored).
    /// </summary>
    public static DateTime GetPopupExpiryDate(PopupConfig popupConfig, DateTime realTime)
    {
        ArgumentNullException.ThrowIfNull(popupConfig);
        bool stored = TryReadTimestamp(TimerKey(popupConfig.productId), out var end);
        if (!stored || realTime > end)
            end = ScheduleTimer(realTime, TimeSpan.FromHours(popupConfig.timer?.timerDuration ?? 0), popupConfig.productId);
        return end;
    }

    /// <summary>Whether the popup's stored countdown end is past (true when none is stored).</summary>
    public static bool IsPopupExpired(PopupConfig popupConfig, DateTime realTime)
    {
        ArgumentNullException.ThrowIfNull(popupConfig);
        return !TryReadTimestamp(TimerKey(popupConfig.productId), out var end) || realTime > end;
    }

    /// <summary>
    /// Stores and answers the end <paramref name="realTime"/> + <paramref name="duration"/>; a
    /// duration of whole days ends at hour 0 of that day (minutes and seconds kept).
    /// </summary>
    public static DateTime ScheduleTimer(DateTime realTime, TimeSpan duration, int popupId)
    {
        var end = realTime + duration;
        if (duration.Hours == 0) end = DateTimeUtils.SetHour(end, 0);
        PlayerPrefs.SetString(TimerKey(popupId), end.ToBinary().ToString(CultureInfo.InvariantCulture));
        return end;
    }

    /// <summary>The stored end under <paramref name="key"/>; without one, the device's local time and false.</summary>
    /// <exception cref="FormatException">The stored text is no number.</exception>
    public static bool TryReadTimestamp(string key, out DateTime expiryDate)
    {
        long value = long.Parse(PlayerPrefs.GetString(key, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (value != 0)
        {
            expiryDate = DateTime.FromBinary(value);
            return true;
        }
        expiryDate = Clock.Now;
        return false;
    }

    // ---- windows ----------------------------------------------------------------------------------

    /// <summary>
    /// Opens the popup window, which reads the current popup itself; the window manager refuses a
    /// second one while it is open. A popup whose window is on its way out is not opened again.
    /// </summary>
    private static void OpenPopupWindow(PopupConfigWrapper current)
    {
        if (KelvoCalendarPopupDisplay.IsClosing(current.popupConfig)) return;
        var windows = WindowManager.instance;
        if (windows == null)
        {
            Debug.LogError("KelvoCalendar: no WindowManager is there to open " + Constants.Resources.POPUP_WINDOW);
            return;
        }
        windows.OpenWindowFromPath(Constants.Resources.POPUP_WINDOW);
    }

    private static void OpenParentalGate(Action onRightAnswer, Action onWrongAnswer)
    {
        var windows = WindowManager.instance;
        if (windows == null)
        {
            // An action meant for adults is never performed without the gate.
            Debug.LogError("KelvoCalendar: no parental gate is available; the popup's action is not performed");
            return;
        }
        windows.OpenPerentalControlWithAction(onRightAnswer, onWrongAnswer);
    }

    // ---- settings ---------------------------------------------------------------------------------

    private void LoadSettings()
    {
        const string path = Constants.Resources.GAME_KELVO_CALENDAR_SETTINGS;
        var text = Resources.Load<TextAsset>(path);
        if (text != null)
        {
            try
            {
                _settings = JsonUtility.FromJson<KelvoCalendarSettings>(text.text);
            }
            catch (ArgumentException e)
            {
                Debug.LogError($"KelvoCalendarSettings at path [{path}] could not be read: {e.Message}");
            }
        }
        if (_settings == null)
        {
            Debug.LogError($"KelvoCalendarSettings not found at path [{path}]");
            Debug.LogError("Create a KelvoCalendarSettings record (resources/" + path + ".json) to give the scheduler its content version");
            CMSVersion = 0;
            return;
        }
        CMSVersion = _settings.cmsVersion;
    }
}
