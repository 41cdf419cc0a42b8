using Engine;
using Engine.Tweening;
using Engine.UI;

namespace KelvoCalendar;

public partial class KelvoCalendarManager
{
    partial void ShowPopupThumbnailInZone(PopupConfigWrapper wrapper)
    {
        var zone = KelvoCalendarThumbnailZone.Instance;
        if (zone == null)
        {
            Debug.LogError("Thumbnail needs a ThumbnailZone");
            return;
        }
        var canvas = FindSceneCanvas();
        if (canvas == null) return;

        var template = Resources.Load<Template>(Constants.Resources.POPUP_THUMB);
        if (template == null)
        {
            Debug.LogError("Thumb is null for path[" + Constants.Resources.POPUP_THUMB + "]");
            return;
        }
        var copy = template.Instantiate(transform);
        var thumb = copy.GetComponent<KelvoCalendarThumbnailDisplay>();
        if (thumb == null)
        {
            Debug.LogError("Thumb is null for path[" + Constants.Resources.POPUP_THUMB + "]");
            Destroy(copy);
            return;
        }
        thumb.PopupConfigWrapper = wrapper;
        copy.name = template.name;

        // the rows shrink with the thumbnails when the zone is too short for the whole column at full size;
        // a restored thumbnail stands one spacing below where a flying-in popup lands
        float scale = thumb.PlaceInRow(zone, canvas.transform, zone.Spacing);
        copy.transform.localScale = new Vector3(0.3f, 0.3f, 0f);

        ReduxStore.Dispatch(new AddActiveThumbnail(thumb));

        copy.SetActive(true);
        if (thumb.CanvasGroup != null) thumb.CanvasGroup.AttemptFadeIn(0.8, EaseType.EaseOutBack);
        copy.AttemptScaleTo(new Vector3(scale, scale, 0f), 0.8, EaseType.EaseOutBack);
    }

    /// <summary>The first root object of the active scene that carries a canvas.</summary>
    internal static Canvas? FindSceneCanvas()
    {
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
        {
            var canvas = root.GetComponent<Canvas>();
            if (canvas != null) return canvas;
        }
        return null;
    }
}
