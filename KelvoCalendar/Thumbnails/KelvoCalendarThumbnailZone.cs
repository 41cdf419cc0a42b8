using Engine;

namespace KelvoCalendar;

/// <summary>The anchor of a scene's column of popup thumbnails; one per scene that shows thumbnails.</summary>
public partial class KelvoCalendarThumbnailZone : Behaviour
{
    /// <summary>The zone of the current scene; absent once its object has been destroyed.</summary>
    public static KelvoCalendarThumbnailZone? Instance { get; set; }
}
