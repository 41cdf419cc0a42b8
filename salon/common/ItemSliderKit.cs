using Engine;
using Engine.UI;
using KelvoCore;

/// <summary>
/// The item sliders of the nail scene and the decoration scene, built alike: an icon, a track with its
/// round handle, and an invisible touch area along the whole track as thick as the handle, so that a
/// finger finds the slider anywhere on its track. A slider lies with its icon on the left, or stands with
/// its icon on top (where a screen leaves no room beside the hand); <see cref="Lay"/> turns it either way.
/// Sizes are in canvas units.
/// </summary>
internal static class ItemSliderKit
{
    private const string COMMON = "Art/Common/";

    /// <summary>The handle's size; its disc (the art's opaque part) is 90 / 110 of it.</summary>
    public const float HANDLE = 96f;
    public const float HANDLE_DISC = HANDLE * 90f / 110f;
    /// <summary>The control's thickness across its track (the icon's size and a margin).</summary>
    public const float THICKNESS = 120f;
    private const float ICON = 100f, TRACK_THICKNESS = 56f, TRACK_START = 120f, TRACK_END_GAP = 10f, HANDLE_INSET = 25f;

    /// <summary>
    /// The least scale a group of sliders may be drawn at on the current screen for each handle's disc to
    /// measure the touch-target size.
    /// </summary>
    public static float LeastScale() => UIKit.MIN_TOUCH_PIXELS / (HANDLE_DISC * UIKit.CanvasScale(Mathf.Max(1, Screen.width), Mathf.Max(1, Screen.height)));

    /// <summary>
    /// A slider control of <paramref name="length"/> (icon included), lying, centred at <paramref name="position"/>
    /// in the group, with the item slider <typeparamref name="T"/> on it; gives its track (the colour slider puts
    /// its colours there).
    /// </summary>
    public static T Build<T>(RectTransform group, string name, string icon, Vector2 position, float length, out RectTransform track)
        where T : ModifyItemsSliderBase
    {
        var root = UIKit.Child(group, name);
        UIKit.Image(root, "Icon", COMMON + icon).raycastTarget = false;
        var trackImage = UIKit.Image(root, "Track", COMMON + "slider_track");
        trackImage.type = Image.Type.Sliced;
        trackImage.raycastTarget = false;
        track = trackImage.rectTransform;
        // the finger presses anywhere along the track, as far across as the handle reaches
        var touch = UIKit.Child(root, "TouchArea").gameObject.AddComponent<NonDrawingGraphic>();
        var area = UIKit.Child(root, "HandleArea");
        var handle = UIKit.Image(area, "Handle", COMMON + "slider_handle");
        handle.raycastTarget = false;

        var slider = root.gameObject.AddComponent<Slider>();
        slider.transition = Selectable.Transition.None;
        slider.targetGraphic = touch;
        slider.handleRect = handle.rectTransform;
        Lay(root, position, length, upright: false);
        // the item slider takes the control at its creation
        return root.gameObject.AddComponent<T>();
    }

    /// <summary>Lays a slider made by <see cref="Build"/> down (icon on the left) or stands it up (icon on top), centred at a position of its group.</summary>
    public static void Lay(RectTransform root, Vector2 position, float length, bool upright)
    {
        var center = new Vector2(0.5f, 0.5f);
        UIKit.Place(root, center, position, upright ? new Vector2(THICKNESS, length) : new Vector2(length, THICKNESS));
        // along the control: the icon's end at 0, the far end at length; across it: the middle
        Vector2 Along(float start, float end, float across) => upright ? new Vector2(across, end - start) : new Vector2(end - start, across);
        Vector2 At(float start, float end) => upright ? new Vector2(0f, -(start + end) / 2f) : new Vector2((start + end) / 2f, 0f);
        var anchor = upright ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f);
        float trackEnd = length - TRACK_END_GAP;

        UIKit.Place(root.Find("Icon")!.gameObject.rectTransform, anchor, At(5f, 5f + ICON), new Vector2(ICON, ICON));
        var track = root.Find("Track")!.GetComponent<Image>()!;
        track.sprite = UIKit.Sprite(COMMON + (upright ? "slider_track_vertical" : "slider_track"));
        UIKit.Place(track.rectTransform, anchor, At(TRACK_START, trackEnd), Along(TRACK_START, trackEnd, TRACK_THICKNESS));
        UIKit.Place(root.Find("TouchArea")!.gameObject.rectTransform, anchor, At(TRACK_START - HANDLE_INSET, trackEnd + HANDLE_INSET),
            Along(TRACK_START - HANDLE_INSET, trackEnd + HANDLE_INSET, HANDLE + 4f));
        var area = root.Find("HandleArea")!.gameObject.rectTransform;
        UIKit.Place(area, anchor, At(TRACK_START + HANDLE_INSET, trackEnd - HANDLE_INSET), Along(TRACK_START + HANDLE_INSET, trackEnd - HANDLE_INSET, TRACK_THICKNESS));
        // the slider stretches the handle over the area's thickness; its own size adds to that
        var slider = root.GetComponent<Slider>()!;
        slider.handleRect!.sizeDelta = upright ? new Vector2(HANDLE - TRACK_THICKNESS, HANDLE) : new Vector2(HANDLE, HANDLE - TRACK_THICKNESS);
        slider.handleRect.anchoredPosition = Vector2.zero;
        slider.direction = upright ? Slider.Direction.BottomToTop : Slider.Direction.LeftToRight;
    }
}
