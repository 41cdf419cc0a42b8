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
