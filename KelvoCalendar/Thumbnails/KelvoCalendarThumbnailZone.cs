using Engine;

namespace KelvoCalendar;

/// <summary>The anchor of a scene's column of popup thumbnails; one per scene that shows thumbnails.</summary>
public partial class KelvoCalendarThumbnailZone : Behaviour
{
    private static KelvoCalendarThumbnailZone? s_instance;

    /// <summary>
    /// The zone of the current scene: absent once its object has been destroyed, and while the active scene is
    /// another one (the zone of a scene being left, whose screen stays for the transition, is not the next
    /// scene's: a scene without a zone shows no thumbnails).
    /// </summary>
    public static KelvoCalendarThumbnailZone? Instance
    {
        get => s_instance != null && s_instance.gameObject.scene == SceneManager.GetActiveScene() ? s_instance : null;
        set => s_instance = value;
    }
}
