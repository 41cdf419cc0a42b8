using Engine;
using Engine.UI;
using HandGamePlay;
using Home;
using KelvoCore;
using Salon;

namespace FullHandView;

/// <summary>The full-hand view, built in code: the hand with a slot per nail, the home and next buttons and a click blocker.</summary>
public static class FullHandViewScene
{
    public const string SCENE_NAME = "FullHandView";
    private const string ART = "Art/FullHandView/";
    private const string COMMON = "Art/Common/";

    /// <summary>The hand's own rectangle; its art sits far above it (see <see cref="HAND_ART_OFFSET"/>).</summary>
    public static readonly Vector2 HAND_RECT = new(1100, 1500);
    /// <summary>
    /// How far the hand art's middle sits above the middle of the hand's rectangle, in the hand's units.
    /// The decoration scene lowers the hand by half the screen for bracelets; with the art this far up
    /// the wrist then comes to the upper half of the screen, where bracelets may be put down.
    /// </summary>
    public const float HAND_ART_OFFSET = 1620f;
    /// <summary>The hand's local position: its art's middle where the hand scene shows it (0, -85).</summary>
    public static readonly Vector2 HAND_LOCAL_POSITION = new(0, -155 * HandGamePlayScene.HAND_HOLDER_SCALE - HAND_ART_OFFSET * HandGamePlayScene.HAND_HOLDER_SCALE);
    /// <summary>
    /// The height of the hand's anchor, below its parent: at the end of the photo shoot the decoration
    /// scene puts the hand at anchored position (0, 0), scaled to the screen's height less 200, and
    /// this brings the art to the middle of the screen.
    /// </summary>
    public const float HAND_ANCHOR_Y = -0.384f;
    private const float REFERENCE_HEIGHT = 945f;

    public static void Build(Scene scene)
    {
        var (_, screen) = UIKit.SceneCanvas();
        UIKit.Backdrop(screen, ART + "background");

        var hand = Hand(screen);

        var homeHolder = Revealed(screen, "HomeButton", new Vector2(0, 1), new Vector2(115, -105));
        var home = UIKit.Button(homeHolder, "Home", COMMON + "button_home", new Vector2(0.5f, 0.5f), Vector2.zero);
        home.transform.localScale = Vector3.one * 0.85f;
        home.gameObject.AddComponent<OpenHomeSceneButton>();

        var nextHolder = Revealed(screen, "NextButton", new Vector2(1, 0.5f), new Vector2(-200, -60));
        var next = UIKit.Button(nextHolder, "Next", COMMON + "button_next", new Vector2(0.5f, 0.5f), Vector2.zero);
        HomeScene.Breathe(next.gameObject, 1.06f);

        var blocker = OuterScenesKit.ClickBlocker(screen);

        var manager = screen.gameObject.AddComponent<FullHandViewManager>();
        manager._hand = hand;
        manager._homeButton = homeHolder.GetComponent<Revealable>();
        manager._clickBlocker = blocker;
        manager._screen = screen;
        next.onClick.AddListener(manager.NextToDecoration);
    }

    private static RectTransform Revealed(RectTransform screen, string name, Vector2 anchor, Vector2 position)
    {
        var holder = UIKit.Child(screen, name);
        UIKit.Place(holder, anchor, position, new Vector2(220, 220));
        holder.gameObject.AddComponent<Revealable>();
        return holder;
    }

    private static FullHandViewHand Hand(RectTransform screen)
    {
        var area = UIKit.Child(screen, "Hand");
        var anchorReference = new Vector2(0, (HAND_ANCHOR_Y - 0.5f) * REFERENCE_HEIGHT);
        UIKit.Place(area, new Vector2(0.5f, HAND_ANCHOR_Y), HAND_LOCAL_POSITION - anchorReference, HAND_RECT);
        area.localScale = Vector3.one * HandGamePlayScene.HAND_HOLDER_SCALE;
        var image = UIKit.Image(area, "HandImage", null, new Vector2(800, 1100), new Vector2(0.5f, 0.5f), new Vector2(0, HAND_ART_OFFSET));
        image.raycastTarget = false;
        image.transform.localScale = Vector3.one * HandGamePlayScene.HAND_IMAGE_SCALE;

        var hand = area.gameObject.AddComponent<FullHandViewHand>();
        hand._image = image;
        for (int finger = 0; finger < HandGamePlayScene.NAIL_PLACES.Length; finger++)
        {
            var (position, scale, angle) = HandGamePlayScene.NAIL_PLACES[finger];
            var slot = UIKit.Child(image.transform, "Nail" + finger);
            UIKit.Place(slot, new Vector2(0.5f, 0.5f), position, new Vector2(280, 512));
            slot.localScale = Vector3.one * scale;
            slot.localEulerAngles = new Vector3(0, 0, angle);
            slot.gameObject.AddComponent<NonDrawingGraphic>(); // the whole nail is the tap area, painted or not
            var nail = slot.gameObject.AddComponent<FullHandViewNail>();
            nail._index = finger;
            nail._baseImage = NailLayer(slot, "Base");
            nail._shadowImage = NailLayer(slot, "Shadow");
            nail._highlightImage = NailLayer(slot, "Highlight");
            hand._nails.Add(nail);
        }
        return hand;
    }

    private static Image NailLayer(RectTransform nail, string name)
    {
        // No sprite or size is given here: the layer stretches to its slot, and with its raycast
        // off the tap reaches the slot's NonDrawingGraphic. Layers created later draw over earlier
        // ones, hence Base, Shadow, Highlight.
        var layer = UIKit.Image(nail, name, null, null);
        UIKit.Stretch(layer.rectTransform);
        layer.raycastTarget = false;
        return layer;
    }
}
