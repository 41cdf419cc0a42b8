namespace KelvoCalendar;

/// <summary>The window that shows the scheduler's current popup.</summary>
public partial class KelvoCalendarPopupDisplay
{
    /// <summary>How the popup window was closed.</summary>
    public enum PopupDismissed
    {
        Action = 0,
        Canceled = 1,
    }
}
