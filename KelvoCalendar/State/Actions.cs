/*
 * Defines the messages that drive the scheduler's store: each object only holds get-only data, and
 * the work happens in the middleware chain and AppState.Reducer once it is dispatched. The manager
 * starts the flow with AppLaunch and turns focus and pause changes into AppPaused. When a state
 * change leaves a trigger set, it dispatches AttemptGetSatisfiedPopup.
 */
using KelvoCalendar.Redux;

namespace KelvoCalendar;

/// <summary>A new session begins: the server time and the feed are requested again.</summary>
public sealed class AppLaunch : IAction { }

/// <summary>
/// Dispatched from both the focus and the pause callback, so leaving the app can send two in a row
/// with the same value.
/// </summary>
public sealed class AppPaused : IAction
{
    public AppPaused(bool isPaused) => IsPaused = isPaused;

    public bool IsPaused { get; }
}

/// <summary>A popup was closed with its close button.</summary>
public sealed class PopupCanceledEvent : IAction
{
    public PopupCanceledEvent(int id) => Id = id;

    public int Id { get; }
}

public sealed class UpdateTimeFromServer : IAction
{
    public UpdateTimeFromServer(DateTime serverTime) => Time = serverTime;

    public DateTime Time { get; }
}

/// <summary>Show a popup; with none, the head of the queue when it is ready.</summary>
public sealed class ShowPopup : IAction
{
    public ShowPopup(PopupConfigWrapper? popup) => Popup = popup;

    public PopupConfigWrapper? Popup { get; }
}

public sealed class EnqueuePopups : IAction
{
    /// <summary>
    /// Keeps the caller's array itself, so a later change to it also shows here.
    /// </summary>
    public EnqueuePopups(PopupQueueElement[] popups) => Popups = popups;

    public PopupQueueElement[] Popups { get; }
}

public sealed class DismissPopup : IAction
{
    public DismissPopup(KelvoCalendarPopupDisplay.PopupDismissed dismissType, PopupConfig popup)
    {
        DismissType = dismissType;
        Popup = popup;
    }

    public KelvoCalendarPopupDisplay.PopupDismissed DismissType { get; }

    public PopupConfig Popup { get; }
}

public sealed class AddActiveThumbnail : IAction
{
    public AddActiveThumbnail(KelvoCalendarThumbnailDisplay thumbnail) => Thumbnail = thumbnail;

    public KelvoCalendarThumbnailDisplay Thumbnail { get; }
}

/// <summary>
/// Names a slot, not a popup id.
/// </summary>
public sealed class RemoveThumbnail : IAction
{
    public RemoveThumbnail(int index) => Index = index;

    /// <summary>The 0-based slot.</summary>
    public int Index { get; }
}

public sealed class InvokePopupAction : IAction
{
    public InvokePopupAction(int popupId) => PopupId = popupId;

    public int PopupId { get; }
}

public sealed class AttemptGetServerTime : IAction { }

public sealed class AttemptFetchPopups : IAction { }

/// <summary>
/// Carries no trigger, since the provider's selection takes the whole AppState.
/// </summary>
public sealed class AttemptGetSatisfiedPopup : IAction { }

/// <summary>
/// The answer goes to the callback: the manager shows the popup again after a wrong gate answer, or
/// restores a thumbnail.
/// </summary>
public sealed class AttemptGetPopupById : IAction
{
    public AttemptGetPopupById(int popupId, Action<PopupConfigWrapper> onSuccess)
    {
        PopupId = popupId;
        OnSuccess = onSuccess;
    }

    public int PopupId { get; }

    public Action<PopupConfigWrapper> OnSuccess { get; }
}

/// <summary>A request failed.</summary>
public sealed class ErrorAction : IAction
{
    public ErrorAction(Exception exception) => Exception = exception;

    public Exception Exception { get; }
}
