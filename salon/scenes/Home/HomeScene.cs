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

        var play = UIKit.Button(screen, "PlayButton", ART + "button_play", center, PLAY_POSITION);
        play.gameObject.AddComponent<HomePlayButton>();
        Breathe(play.gameObject, PLAY_BREATH);

        var album = UIKit.Button(screen, "AlbumButton", ART + "button_album", center, new Vector2(330, -215));
        album.gameObject.AddComponent<HomeAlbumButton>();

        // the scheduler's popup thumbnails stand in a column along the left edge
        var zone = OuterScenesKit.ThumbnailsZone(screen, new Vector2(0, 0), new Vector2(0, 1), new Vector2(ZONE_LEFT, 40), new Vector2(ZONE_RIGHT, -ZONE_TOP));
        ScreenLayout.Place(logo, () => PlaceLogo(logo.rectTransform, zone, UIKit.CanvasSize()));

        HomeCornerButtons.Place(screen);

        screen.gameObject.AddComponent<HomeManager>();
    }

    /// <summary>The corner buttons' row reaches this far down from the top, and this far in from each side.</summary>
    private const float CORNER_ROW_BOTTOM = 185f;
    private const float CORNER_BUTTONS_WIDTH = 370f;

    /// <summary>The play button's place from the screen's middle, and how much it grows as it breathes; its art is 300 high.</summary>
    private static readonly Vector2 PLAY_POSITION = new(0, -150);
    private const float PLAY_BREATH = 1.06f, PLAY_HALF_HEIGHT = 150f;

    /// <summary>The thumbnails' column: its sides from the left edge, its top below the top edge where the logo leaves it room.</summary>
    private const float ZONE_LEFT = 30f, ZONE_RIGHT = 230f, ZONE_TOP = 230f;

    /// <summary>
    /// The least height of a column that holds its five thumbnails at their smallest (0.4 of their 200 units,
    /// with the 20 units of spacing between the rows and the one a restored thumbnail stands lower).
    /// </summary>
    private const float LEAST_COLUMN_HEIGHT = 5 * (0.4f * 200f + 20f) + 20f;

    /// <summary>The room kept between the logo, the column and the play button.</summary>
    private const float GAP = 20f;

    /// <summary>The logo art's lowest tenth is clear (room for its shadow): the play button may stand under it.</summary>
    private const float LOGO_CLEAR_BOTTOM = 0.1f;

    /// <summary>
    /// The logo between the corner buttons when the screen is wide enough for the whole logo, otherwise under
    /// their row, narrowed to the screen (and, on a landscape screen, to the room above the play button), and
    /// always ending above the play button. The thumbnails' column starts under the corner buttons; where the
    /// logo reaches over it, under the logo when the rest of the screen holds the column, otherwise the logo
    /// narrows to stand clear of it.
    /// </summary>
    internal static void PlaceLogo(RectTransform logo, RectTransform zone, Vector2 screen)
    {
        var size = logo.sizeDelta;
        logo.localScale = Vector3.one;
        logo.anchoredPosition = new Vector2(0, -215);
        zone.offsetMax = new Vector2(ZONE_RIGHT, -ZONE_TOP);
        if (size.x <= 0 || size.y <= 0 || screen.x - 2 * CORNER_BUTTONS_WIDTH >= size.x) return;

        bool portrait = screen.y > screen.x;
        float logoTop = CORNER_ROW_BOTTOM + (portrait ? 40f : 0f);
        float playTop = screen.y / 2f - PLAY_POSITION.y - PLAY_HALF_HEIGHT * PLAY_BREATH;
        float scale = Math.Min(portrait ? Math.Min(1f, (screen.x - 60f) / size.x) : 0.75f, (playTop - GAP - logoTop) / (size.y * (1f - LOGO_CLEAR_BOTTOM)));
        float left = screen.x / 2f - size.x * scale / 2f;
        if (left < ZONE_RIGHT + GAP)
        {
            float under = logoTop + size.y * scale + GAP;
            if (screen.y - 40f - under >= LEAST_COLUMN_HEIGHT) zone.offsetMax = new Vector2(ZONE_RIGHT, -under);
            else scale = Math.Min(scale, (screen.x - 2f * (ZONE_RIGHT + GAP)) / size.x);
        }
        logo.localScale = new Vector3(scale, scale, 1f);
        logo.anchoredPosition = new Vector2(0, -logoTop - size.y * scale / 2f);
    }

    /// <summary>A slow grow and shrink that invites a tap.</summary>
    internal static void Breathe(GameObject go, float scale)
    {
        void Grow() => Tween.Scale(go, Vector3.one * scale, 0.9f).SetEase(EaseType.EaseInOutSine).SetOnComplete(Shrink);
        void Shrink() => Tween.Scale(go, Vector3.one, 0.9f).SetEase(EaseType.EaseInOutSine).SetOnComplete(Grow);
        Grow();
    }
}
