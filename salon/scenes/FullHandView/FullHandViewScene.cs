/*
 * Builds the full-hand screen as a tree of objects and wires it to its manager. Build lays the
 * backdrop, the stage with the hand, the two buttons and the click blocker, then adds
 * FullHandViewManager and fills its fields. Those fields must be set before the manager's Start
 * runs, because InitHand reads the hand there. Skin, bare nails and stored nails are put in later
 * by FullHandViewHand.Init.
 */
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

    public static void Build(Scene scene)
    {
        var (_, screen) = UIKit.SceneCanvas();
        OuterScenesKit.Backdrop(screen, ART + "background");

        // the stage the hand stands on (see HandStageLayout); the decoration scene lays its photo stage the same way
        // (its manager lays the stage and the hand out again when the screen changes)
        var layout = HandStageLayout.ForCurrentScreen();
        var stage = UIKit.Stretch(UIKit.Child(screen, "HandStage"));
        stage.anchoredPosition = new Vector2(0, layout.StageY);
        // ZoomOnFinger looks for this marker on the hand's parent and, when it finds it, moves the
        // hand up to the stage's parent, so that the finger is centred on the screen and not on
        // the shifted stage.
        stage.gameObject.AddComponent<HandStage>();
        var hand = Hand(stage, layout);

        var homeHolder = Revealed(screen, "HomeButton", new Vector2(0, 1), new Vector2(115, -105));
        var home = UIKit.Button(homeHolder, "Home", COMMON + "button_home", new Vector2(0.5f, 0.5f), Vector2.zero);
        home.transform.localScale = Vector3.one * 0.85f;
        home.gameObject.AddComponent<OpenHomeSceneButton>();

        var nextHolder = Revealed(screen, "NextButton", new Vector2(1, 0.5f), OuterScenesKit.LandscapeNextButtonPosition);
        ScreenLayout.Place(nextHolder, () => OuterScenesKit.PlaceNextButton(nextHolder));
        var next = UIKit.Button(nextHolder, "Next", COMMON + "button_next", new Vector2(0.5f, 0.5f), Vector2.zero);
        HomeScene.Breathe(next.gameObject, 1.06f);

        var blocker = OuterScenesKit.ClickBlocker(screen);

        var manager = screen.gameObject.AddComponent<FullHandViewManager>();
        manager._hand = hand;
        manager._homeButton = homeHolder.GetComponent<Revealable>();
        manager._clickBlocker = blocker;
        // The stage, not the full screen: a carried hand is parented to it, and OnScreenResized
        // moves it and skips any hand whose parent is something else.
        manager._screen = stage;
        // The handler reads the manager's hand at click time, so it carries an adopted hand as
        // well as the one built here.
        next.onClick.AddListener(manager.NextToDecoration);
    }

    private static RectTransform Revealed(RectTransform screen, string name, Vector2 anchor, Vector2 position)
    {
        var holder = UIKit.Child(screen, name);
        UIKit.Place(holder, anchor, position, new Vector2(220, 220));
        holder.gameObject.AddComponent<Revealable>();
        return holder;
    }

    /// <summary>
    /// This hand is kept only when GameData.StoredHand is null; otherwise InitHand destroys it and
    /// gives the carried hand its sibling index.
    /// </summary>
    private static FullHandViewHand Hand(RectTransform stage, HandStageLayout layout)
    {
        var area = UIKit.Child(stage, "Hand");
        layout.PlaceHand(area, layout.HandPosition.x, layout.HandPosition.y);
        area.localScale = Vector3.one * HandStageLayout.HAND_SCALE;
        // No sprite yet: SetHandSkin sets it and replaces 800 x 1100 with the sprite's native
        // size.
        var image = UIKit.Image(area, "HandImage", null, new Vector2(800, 1100), new Vector2(0.5f, 0.5f), new Vector2(0, HandStageLayout.ART_OFFSET));
        image.raycastTarget = false;
        image.transform.localScale = Vector3.one * HandGamePlayScene.HAND_IMAGE_SCALE;
        var forearm = Forearm.Create(image);

        var hand = area.gameObject.AddComponent<FullHandViewHand>();
        hand._image = image;
        hand._forearm = forearm;
        for (int finger = 0; finger < HandGamePlayScene.NAIL_PLACES.Length; finger++)
        {
            var (position, scale, angle) = HandGamePlayScene.NAIL_PLACES[finger];
            var slot = UIKit.Child(image.transform, "Nail" + finger);
            // Anchored to the picture's centre, so the places still count from its middle after
            // that resize.
            UIKit.Place(slot, new Vector2(0.5f, 0.5f), position, new Vector2(280, 512));
            slot.localScale = Vector3.one * scale;
            slot.localEulerAngles = new Vector3(0, 0, angle);
            slot.gameObject.AddComponent<NonDrawingGraphic>(); // the whole nail is the tap area, painted or not
            var nail = slot.gameObject.AddComponent<FullHandViewNail>();
            // The index must equal the slot's position in _nails: ZoomOnFinger looks up by
            // position, LoadCompletedNails by Index. Finger 2 is "Nail2", _index 2 and _nails[2].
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
        var layer = UIKit.Image(nail, name, null, null);
        UIKit.Stretch(layer.rectTransform);
        // Presses pass through to the slot's own graphic, which outlives these layers when
        // DestroyEmptyContent removes them.
        layer.raycastTarget = false;
        return layer;
    }
}

/// <summary>Marks the stage the hand stands on in the full-hand view.</summary>
public sealed class HandStage : Behaviour { }
