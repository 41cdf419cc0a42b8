using System.Globalization;
using Engine;
using KelvoCalendar.Redux;
using Keys = KelvoCalendar.Constants.PlayerPrefsKeys;

namespace KelvoCalendar;

/// <summary>
/// The middlewares of the scheduler's store: where its side effects live. Each dispatch they make
/// goes to the store and so enters the chain again at the top. Failures become actions; nothing
/// here logs.
/// </summary>
public static class Middlewares
{
    /// <summary>Hands every action on unchanged.</summary>
    public static Func<Dispatcher, Dispatcher> LogMiddleware(IStore<AppState> store) =>
        next => action => next(action);

    /// <summary>Stops every <see cref="ErrorAction"/>.</summary>
    public static Func<Dispatcher, Dispatcher> ErrorMiddleware(IStore<AppState> store) =>
        next => action =>
        {
            if (action is ErrorAction) return;
            next(action);
        };

    /// <summary>Turns the four request actions into work on <paramref name="contentProvider"/>.</summary>
    public static Middleware<AppState> ContentProviderMiddleware(KelvoCalendarContentProviderBase contentProvider, bool enableHistory)
    {
        ArgumentNullException.ThrowIfNull(contentProvider);
        return store => next => action =>
        {
            switch (action)
            {
                case AttemptGetServerTime:
                    contentProvider.AttemptGetServerTime().Next(
                        time => store.Dispatch(new UpdateTimeFromServer(time)),
                        e => store.Dispatch(new ErrorAction(new SchedulerException("AttemptGetServerTime Failed: " + e.Message, e))));
                    break;

                case AttemptFetchPopups:
                    contentProvider.AttemptFetchPopups().Next(_ =>
                    {
                        foreach (var element in store.GetState().PopupQueueElements.ToArray())
                            contentProvider.AttemptGetPopupById(element.popupId).Next(wrapper =>
                                store.Dispatch(new EnqueuePopups(new[] { ElementOf(contentProvider, wrapper) })));
                    });
                    break;

                case AttemptGetSatisfiedPopup:
                    if (store.GetState().PopupQueueCount > 0) store.Dispatch(new ShowPopup(null));
                    contentProvider.AttemptGetSatisfiedPopup(store.GetState()).Next(
                        wrappers =>
                        {
                            if (wrappers.Length == 0) return;
                            store.Dispatch(new EnqueuePopups(wrappers.Select(w => ElementOf(contentProvider, w)).ToArray()));
                            var state = store.GetState();
                            if (state.CurrentPopup == null && state.PopupQueueCount > 0) store.Dispatch(new ShowPopup(null));
                        },
                        e => store.Dispatch(new ErrorAction(new SchedulerException("AttemptGetSatisfiedPopup: " + e.Message, e))));
                    break;

                case AttemptGetPopupById byId:
                    contentProvider.AttemptGetPopupById(byId.PopupId).Next(byId.OnSuccess);
                    break;

                default:
                    next(action);
                    return;
            }
            if (enableHistory) next(action);
        };
    }

    /// <summary>Turns a popup's dismissal into its action or a cancel event, after the reducer saw it.</summary>
    public static Middleware<AppState> PopupMiddleware(Action<PopupConfig> onPopupAction)
    {
        ArgumentNullException.ThrowIfNull(onPopupAction);
        return store => next => action =>
        {
            next(action);
            if (action is not DismissPopup dismiss) return;
            switch (dismiss.DismissType)
            {
                case KelvoCalendarPopupDisplay.PopupDismissed.Action:
                    store.Dispatch(new InvokePopupAction(dismiss.Popup.id));
                    onPopupAction(dismiss.Popup);
                    break;
                case KelvoCalendarPopupDisplay.PopupDismissed.Canceled:
                    store.Dispatch(new PopupCanceledEvent(dismiss.Popup.id));
                    break;
            }
        };
    }

    /// <summary>
    /// Requests the server time and the feed at every launch, and counts a return as a new launch
    /// when the app was away at least 5 minutes and launched at least 5 minutes ago.
    /// </summary>
    public static Func<Dispatcher, Dispatcher> AppLifeCycleMiddleware(IStore<AppState> store) =>
        next => action =>
        {
            var state = store.GetState();
            switch (action)
            {
                case AppLaunch:
                    store.Dispatch(new AttemptGetServerTime());
                    store.Dispatch(new AttemptFetchPopups());
                    break;

                case AppPaused { IsPaused: false }:
                    long now = state.RealTime().Ticks;
                    long resign = ReadStamp(Keys.APP_RESIGN_ACTIVE_TIMESTAMP, now);
                    long launch = ReadStamp(Keys.APP_LAUNCH_TIMESTAMP, now);
                    if (now - resign >= TimeSpan.FromMinutes(Constants.Defaults.APP_ACTIVE_DELTA).Ticks
                        && now - launch >= TimeSpan.FromMinutes(Constants.Defaults.APP_LAUNCH_DELTA).Ticks)
                        store.Dispatch(new AppLaunch());
                    break;
            }
            next(action);
        };

    private static PopupQueueElement ElementOf(KelvoCalendarContentProviderBase provider, PopupConfigWrapper wrapper)
    {
        int id = wrapper.popupConfig?.id ?? 0;
        return new PopupQueueElement { popupId = id, isReady = provider.IsPopupTexturesReady(id), popup = wrapper };
    }

    private static long ReadStamp(string key, long fallback) =>
        long.TryParse(PlayerPrefs.GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks) ? ticks : fallback;
}

/// <summary>A failure the scheduler reports as an action.</summary>
public sealed class SchedulerException : Exception
{
    public SchedulerException(string message) : base(message) { }

    public SchedulerException(string message, Exception innerException) : base(message, innerException) { }
}
