using Engine;
using Engine.UI;
using KelvoCore;

namespace Home;

/// <summary>The framework's buttons in the top corners of the home screen: parents and language on the left, rate and more games on the right.</summary>
internal static class HomeCornerButtons
{
    private const string ART = "Art/Home/";
    private static readonly Vector2 TOP_LEFT = new(0, 1);
    private static readonly Vector2 TOP_RIGHT = new(1, 1);

    public static void Place(RectTransform screen)
    {
        var parents = UIKit.Button(screen, "ForParentsButton", ART + "button_parents", TOP_LEFT, new Vector2(105, -100));
        parents.gameObject.AddComponent<ForParentsButton>();
        LanguageButton(screen, new Vector2(275, -100));

        var rate = UIKit.Button(screen, "RateUsButton", ART + "button_rate", TOP_RIGHT, new Vector2(-275, -100));
        rate.gameObject.AddComponent<RateUsButton>();
        MoreGamesButton(screen, new Vector2(-105, -100));
    }

    /// <summary>A round button that slides in from the right edge once the games catalogue is ready, with a game's icon in it.</summary>
    private static void MoreGamesButton(RectTransform screen, Vector2 position)
    {
        var root = UIKit.Image(screen, "MoreGamesButton", "Art/Common/button_round_orange", new Vector2(150, 150), TOP_RIGHT, position);
        root.gameObject.AddComponent<Button>();
        var disc = UIKit.Image(root.transform, "IconMask", "Art/Common/color_presenter", new Vector2(112, 112));
        disc.raycastTarget = false;
        disc.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        // the framework's picture until a game's icon takes its place
        var icon = UIKit.Image(disc.transform, "Icon", ART + "button_more_games", new Vector2(150, 150));
        icon.raycastTarget = false;
        var button = root.gameObject.AddComponent<KelvoCore.MoreGamesButton>();
        button.type = KelvoCore.MoreGamesButton.Type.Icon;
        button.moreGamesImage = icon;
        button.animateInOffset = new Vector2(400, 0);
    }

    /// <summary>The country's flag in a round frame; a tap opens the language chooser.</summary>
    private static void LanguageButton(RectTransform screen, Vector2 position)
    {
        var root = UIKit.Child(screen, "LanguagesButton");
        UIKit.Place(root, TOP_LEFT, position, new Vector2(170, 170));
        var hit = root.gameObject.AddComponent<NonDrawingGraphic>();
        root.gameObject.AddComponent<Button>().targetGraphic = hit;

        // the flag is cut round by a white disc under the frame's opening
        var disc = UIKit.Image(root, "FlagMask", "Art/Common/color_presenter", new Vector2(124, 124));
        disc.raycastTarget = false;
        disc.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var flag = UIKit.Image(disc.transform, "Flag", null, new Vector2(186, 124));
        flag.preserveAspect = true;
        flag.raycastTarget = false;
        var frame = UIKit.Image(root, "Frame", ART + "flag_frame", null);
        frame.raycastTarget = false;

        root.gameObject.AddComponent<LanguagesButton>().flag = flag;
    }
}
