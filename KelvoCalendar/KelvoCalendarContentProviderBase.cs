using System.Globalization;
using Engine;

namespace KelvoCalendar;

/// <summary>
/// The scheduler's source of popups: the server clock, the feed and its images, look-up by id and
/// the selection for an event. The rest of the scheduler reaches the feed only through this class.
/// </summary>
public abstract class KelvoCalendarContentProviderBase
{
    /// <summary>The address of the public web server whose date serves as the true time.</summary>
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

    /// <summary>The server's current time in the device's local time.</summary>
    public virtual IAttemptable<DateTime> AttemptGetServerTime() =>
        Attempt<DateTime>.Failed(new InvalidOperationException("No server clock is available"));

    /// <summary>
    /// A feed list as the scheduler may use it: absent entries dropped; of two popups with one id
    /// the first kept; a thumbnail priority outside 1 to 5 counted as no thumbnail. Each fix is logged.
    /// </summary>
    public static PopupConfig[] CheckPopups(IEnumerable<PopupConfig?>? popups)
    {
        var result = new List<PopupConfig>();
        var ids = new HashSet<int>();
        foreach (var popup in popups ?? Array.Empty<PopupConfig?>())
        {
            if (popup == null) continue;
            string id = popup.id.ToString(CultureInfo.InvariantCulture);
            if (!ids.Add(popup.id))
            {
                Debug.LogError($"KelvoCalendar: the feed lists popup {id} more than once; the first one is kept");
                continue;
            }
            if (popup.isThumbnail && popup.ThumbnailSlot == null)
            {
                string priority = popup.thumbnail?.priority.ToString(CultureInfo.InvariantCulture) ?? "none";
                Debug.LogError($"KelvoCalendar: popup {id} has the thumbnail priority {priority}, outside 1 to 5; it gets no thumbnail");
                popup.isThumbnail = false;
            }
            result.Add(popup);
        }
        return result.ToArray();
    }
}
