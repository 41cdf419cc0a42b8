using System.Globalization;
using Engine;
using KelvoCalendar.Redux;

namespace KelvoCalendar;

/// <summary>
/// The scheduler's single entry point and the owner of its store. The game reports its events
/// through <see cref="LogEvent"/>; the manager turns pause and focus into <see cref="AppPaused"/>
/// and raises <see cref="PopupAction"/> when a popup's action is to be performed.
/// </summary>
public partial class KelvoCalendarManager : Behaviour
{
    /// <summary>The single manager.</summary>
    public static KelvoCalendarManager? Instance { get; set; }

    /// <summary>
    /// Makes the content provider when a manager is created. Until the remote feed client is in
    /// place, a provider without popups serves when none is set.
    /// </summary>
    public static Func<KelvoCalendarContentProviderBase>? ContentProviderFactory { get; set; }

    /// <summary>Raised with the action of a popup whose action button was used.</summary>
    public event Action<global::KelvoCalendar.PopupAction>? PopupAction;

    /// <summary>The content version sent with the feed request; 0 without a settings record.</summary>
    public double CMSVersion { get; set; }

    private Store<AppState>? _store;
    private KelvoCalendarSettings? _settings;
    private KelvoCalendarContentProviderBase? _contentProvider;

    public Store<AppState> ReduxStore => _store ?? throw new InvalidOperationException("The scheduler's store has not been built");

    internal KelvoCalendarContentProviderBase? ContentProvider => _contentProvider;

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);

        LoadSettings();
        _contentProvider = ContentProviderFactory?.Invoke() ?? new EmptyContentProvider();

        bool editor = KelvoCalendarBuild.IsEditor;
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

    /// <summary>Called by the popup middleware once a popup's action click has been counted.</summary>
    public void OnPopupAction(PopupConfig popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (popup.action != null) PopupAction?.Invoke(popup.action);
    }

    /// <summary>A state that carries a trigger starts the selection of popups for it.</summary>
    public void StoreOnStateChanged(AppState state)
    {
        if (state.Trigger != null) ReduxStore.Dispatch(new AttemptGetSatisfiedPopup());
    }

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

    /// <summary>A provider without popups: every request fails, nothing is ever selected.</summary>
    private sealed class EmptyContentProvider : KelvoCalendarContentProviderBase
    {
        public override PopupConfig[] Popups => Array.Empty<PopupConfig>();

        public override IAttemptable<PopupConfigWrapper> AttemptGetPopupById(int id) =>
            Attempt<PopupConfigWrapper>.Failed(new SchedulerException(string.Format(CultureInfo.InvariantCulture, "Popup with Id: {0} not found", id)));

        public override IAttemptable<PopupConfigWrapper[]> AttemptGetSatisfiedPopup(AppState state) =>
            Attempt<PopupConfigWrapper[]>.Failed(new SchedulerException("No Popups"));

        public override IAttemptable<Unit> AttemptFetchPopups() =>
            Attempt<Unit>.Failed(new SchedulerException("No popup feed is available"));

        public override bool IsPopupTexturesReady(int popupId) => false;
    }
}
