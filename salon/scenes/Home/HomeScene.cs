using Engine;
using Engine.Tweening;
using Engine.UI;
using KelvoCore;
using Salon;

namespace Home;

/// <summary>The home screen, built in code: the logo, a big play button, the album button and the corner buttons.</summary>
public static class HomeScene
{
    private const string ART = "Art/Home/";

    public static void Build(Scene scene)
    {
        var (_, screen) = UIKit.SceneCanvas();
        OuterScenesKit.Backdrop(screen, ART + "background");

        var top = new Vector2(0.5f, 1f);
        var center = new Vector2(0.5f, 0.5f);
        var logo = UIKit.Image(screen, "Logo", ART + "logo", null, top, new Vector2(0, -215));
        logo.raycastTarget = false;
        ScreenLayout.Place(logo, () => PlaceLogo(logo.rectTransform, UIKit.CanvasSize()));

        var play = UIKit.Button(screen, "PlayButton", ART + "button_play", center, new Vector2(0, -150));
        play.gameObject.AddComponent<HomePlayButton>();
        Breathe(play.gameObject, 1.06f);

        var album = UIKit.Button(screen, "AlbumButton", ART + "button_album", center, new Vector2(330, -215));
        album.gameObject.AddComponent<HomeAlbumButton>();

        // the scheduler's popup thumbnails stand in a column along the left edge
        OuterScenesKit.ThumbnailsZone(screen, new Vector2(0, 0), new Vector2(0, 1), new Vector2(30, 40), new Vector2(230, -230));

        HomeCornerButtons.Place(screen);

        screen.gameObject.AddComponent<HomeManager>();
    }

    /// <summary>The corner buttons' row reaches this far down from the top, and this far in from each side.</summary>
    private const float CORNER_ROW_BOTTOM = 185f;
    private const float CORNER_BUTTONS_WIDTH = 370f;

    /// <summary>
    /// Between the corner buttons when the screen is wide enough for the whole logo, otherwise under
    /// their row, narrowed to the screen (and, on a landscape screen, to the room above the play button).
    /// </summary>
    internal static void PlaceLogo(RectTransform logo, Vector2 screen)
    {
        var size = logo.sizeDelta;
        logo.localScale = Vector3.one;
        logo.anchoredPosition = new Vector2(0, -215);
        if (size.x <= 0 || screen.x - 2 * CORNER_BUTTONS_WIDTH >= size.x) return;
        bool portrait = screen.y > screen.x;
        float scale = portrait ? Math.Min(1f, (screen.x - 60f) / size.x) : 0.75f;
        logo.localScale = new Vector3(scale, scale, 1f);
        logo.anchoredPosition = new Vector2(0, -CORNER_ROW_BOTTOM - size.y * scale / 2f - (portrait ? 40f : 0f));
    }

    /// <summary>A slow grow and shrink that invites a tap.</summary>
    internal static void Breathe(GameObject go, float scale)
    {
        void Grow() => Tween.Scale(go, Vector3.one * scale, 0.9f).SetEase(EaseType.EaseInOutSine).SetOnComplete(Shrink);
        void Shrink() => Tween.Scale(go, Vector3.one, 0.9f).SetEase(EaseType.EaseInOutSine).SetOnComplete(Grow);
        Grow();
    }
}
