using Engine;
using Engine.UI;
using Home;
using KelvoCore;
using Salon;

namespace HandGamePlay;

/// <summary>The hand scene, built in code: the hand with its nails, the skin, next and home buttons and the nail-shape panel.</summary>
public static class HandGamePlayScene
{
    private const string ART = "Art/HandGamePlay/";
    private const string COMMON = "Art/Common/";

    /// <summary>The hand's own rectangle: wider than the usual screen, so it grows only on very wide ones.</summary>
    public static readonly Vector2 HAND_AREA = new(2200, 1100);
    /// <summary>The hand moves in the units of its holder, which is drawn at this scale.</summary>
    public const float HAND_HOLDER_SCALE = 0.55f;
    /// <summary>The hand art is drawn this much larger than the holder's units (0.75 of its size on the screen).</summary>
    public const float HAND_IMAGE_SCALE = 1.36f;
    /// <summary>Low enough for the wrist to leave the screen.</summary>
    private static readonly Vector3 HAND_POSITION = new(0, -155, 0);

    /// <summary>Where each nail sits on the hand art: local position from the art's middle, scale and z angle, thumb first.</summary>
    public static readonly (Vector2 position, float scale, float angle)[] NAIL_PLACES =
    {
        (new Vector2(-272, -17), 0.407f, 30.0f),
        (new Vector2(-160, 293), 0.370f, 4.4f),
        (new Vector2(-10, 354), 0.389f, 0.5f),
        (new Vector2(139, 303), 0.370f, -2.8f),
        (new Vector2(273, 169), 0.321f, -8.5f),
    };

    public static void Build(Scene scene)
    {
        var (_, screen) = UIKit.SceneCanvas();
        OuterScenesKit.Backdrop(screen, ART + "background");

        var holder = UIKit.Child(screen, "HandHolder");
        UIKit.Place(holder, new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero);
        holder.localScale = Vector3.one * HAND_HOLDER_SCALE;
        var hand = Hand(holder);

        // the skin and next buttons beside the hand on a landscape screen; on a portrait one, where the hand
        // stands in the lower half, side by side above the fingertips and below the nail shapes' panel
        var toggle = Revealed(screen, "ToggleHandSkinButton", () => UIKit.PortraitLayout
            ? (new Vector2(0, 1), new Vector2(PORTRAIT_BUTTON_X, -PORTRAIT_BUTTONS_BELOW_TOP))
            : (new Vector2(0, 0.5f), new Vector2(210, -60)));
        var skin = UIKit.Button(toggle, "SkinButton", ToggleHandSkinButton.SPRITE_PATH + "1", new Vector2(0.5f, 0.5f), Vector2.zero);
        skin.transform.localScale = Vector3.one * 1.15f;
        skin.gameObject.AddComponent<ToggleHandSkinButton>()._image = skin.GetComponent<Image>();

        var nextHolder = Revealed(screen, "NextButton", () => UIKit.PortraitLayout
            ? (new Vector2(1, 1), new Vector2(-PORTRAIT_BUTTON_X, -PORTRAIT_BUTTONS_BELOW_TOP))
            : (new Vector2(1, 0.5f), OuterScenesKit.LandscapeNextButtonPosition));
        var next = UIKit.Button(nextHolder, "Next", COMMON + "button_next", new Vector2(0.5f, 0.5f), Vector2.zero);
        HomeScene.Breathe(next.gameObject, 1.06f);

        var homeHolder = Revealed(screen, "HomeButton", () => (new Vector2(0, 1), new Vector2(115, -105)));
        var home = UIKit.Button(homeHolder, "Home", COMMON + "button_home", new Vector2(0.5f, 0.5f), Vector2.zero);
        home.transform.localScale = Vector3.one * 0.85f;
        home.gameObject.AddComponent<OpenHomeSceneButton>();

        var panel = NailsPanel(screen);
        var blocker = OuterScenesKit.ClickBlocker(screen);

        var manager = screen.gameObject.AddComponent<HandGamePlayManager>();
        manager._nailsPanel = panel;
        manager._toggleHandButton = toggle.GetComponent<Revealable>();
        manager._nextButton = nextHolder.GetComponent<Revealable>();
        manager._homeButton = homeHolder.GetComponent<Revealable>();
        manager._clickBlocker = blocker;
        manager._hand = hand;
        manager._screen = screen;
        next.onClick.AddListener(manager.GoToNextStep);
    }

    /// <summary>The nail shapes' panel hangs this far from the top edge (its middle) and is this high.</summary>
    private const float PANEL_Y = 160f, PANEL_HEIGHT = 290f;
    /// <summary>On a portrait screen the skin and next buttons stand this far in from the sides, their middles this far below the top: clear of the panel.</summary>
    private const float PORTRAIT_BUTTON_X = 130f;
    private const float PORTRAIT_BUTTONS_BELOW_TOP = PANEL_Y + PANEL_HEIGHT / 2f + 30f + 110f;

    /// <summary>
    /// An empty holder that slides past the side edge it stands by (sideways, also where a portrait screen
    /// anchors it to the top); its button is its first child. It is placed for the screen's shape.
    /// </summary>
    private static RectTransform Revealed(RectTransform screen, string name, Func<(Vector2 anchor, Vector2 position)> place)
    {
        var holder = UIKit.Child(screen, name);
        ScreenLayout.Place(holder, () =>
        {
            var (anchor, position) = place();
            UIKit.Place(holder, anchor, position, new Vector2(220, 220));
        });
        var revealable = holder.gameObject.AddComponent<Revealable>();
        if (name != "HomeButton") revealable._mode = Revealable.Mode.X;
        return holder;
    }

    private static HandGamePlayHand Hand(RectTransform holder)
    {
        var area = UIKit.Child(holder, "Hand");
        UIKit.Place(area, new Vector2(0.5f, 0.5f), new Vector2(HAND_POSITION.x, HAND_POSITION.y), HAND_AREA);
        var image = UIKit.Image(area, "HandImage", null, new Vector2(800, 1100));
        image.raycastTarget = false;
        image.transform.localScale = Vector3.one * HAND_IMAGE_SCALE;

        var hand = area.gameObject.AddComponent<HandGamePlayHand>();
        hand._hand = image;
        hand._forearm = Forearm.Create(image);
        for (int finger = 0; finger < NAIL_PLACES.Length; finger++)
        {
            var (position, scale, angle) = NAIL_PLACES[finger];
            var natural = UIKit.Image(image.transform, "NaturalNail" + finger, ART + "natural_nail", null, new Vector2(0.5f, 0.5f), position);
            natural.raycastTarget = false;
            Pose(natural.transform, scale, angle);
            hand._naturalNails.Add(natural.gameObject);

            var nail = UIKit.Child(image.transform, "Nail" + finger);
            UIKit.Place(nail, new Vector2(0.5f, 0.5f), position, new Vector2(280, 512));
            Pose(nail, scale, angle);
            var polished = nail.gameObject.AddComponent<HandGamePlayNail>();
            polished._baseImage = NailLayer(nail, "Base");
            polished._shadowImage = NailLayer(nail, "Shadow");
            polished._highlightImage = NailLayer(nail, "Highlight");
            nail.gameObject.SetActive(false);
            hand._nails.Add(polished);
        }
        return hand;
    }

    private static void Pose(Transform t, float scale, float angle)
    {
        t.localScale = Vector3.one * scale;
        t.localEulerAngles = new Vector3(0, 0, angle);
    }

    private static Image NailLayer(RectTransform nail, string name)
    {
        var layer = UIKit.Image(nail, name, null, null);
        UIKit.Stretch(layer.rectTransform);
        layer.raycastTarget = false;
        return layer;
    }

    /// <summary>The panel of nail-shape thumbs along the top edge; it scrolls when the shapes don't fit.</summary>
    private static NailsPanel NailsPanel(RectTransform screen)
    {
        var root = UIKit.Child(screen, "NailsPanel");
        root.anchorMin = new Vector2(0, 1);
        root.anchorMax = new Vector2(1, 1);
        root.pivot = new Vector2(0.5f, 0.5f);
        root.anchoredPosition = new Vector2(0, -PANEL_Y);
        root.sizeDelta = new Vector2(0, PANEL_HEIGHT);
        // clear of the home button on the left, as far as the screen goes on the right
        root.offsetMin = new Vector2(215, root.offsetMin.y);
        root.offsetMax = new Vector2(-60, root.offsetMax.y);

        var background = UIKit.Image(root, "Background", COMMON + "panel_bottom", null);
        UIKit.Stretch(background.rectTransform);
        background.type = Image.Type.Sliced;
        background.transform.localScale = new Vector3(1, -1, 1); // drawn for the bottom edge; here it hangs from the top

        var view = UIKit.Child(root, "Thumbs");
        UIKit.Stretch(view);
        view.offsetMin = new Vector2(30, 18);
        view.offsetMax = new Vector2(-30, -18);
        view.gameObject.AddComponent<RectMask2D>();
        view.gameObject.AddComponent<NonDrawingGraphic>();
        var content = UIKit.Child(view, "Content");
        content.anchorMin = new Vector2(0, 0);
        content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 0.5f);
        content.sizeDelta = Vector2.zero;
        var row = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 14;
        row.padding = new RectOffset(10, 10, 0, 0);
        row.childAlignment = TextAnchor.MiddleLeft;
        row.childControlWidth = row.childControlHeight = false;
        row.childForceExpandWidth = row.childForceExpandHeight = false;
        row.childScaleWidth = row.childScaleHeight = true;
        content.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view;
        scroll.vertical = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;

        var panel = root.gameObject.AddComponent<NailsPanel>();
        panel._content = content;
        panel._nailThumbTemplate = NailThumbTemplate();
        return panel;
    }

    /// <summary>A bubble with the shape's thumb; a pink copy of the thumb behind it marks the current shape.</summary>
    public static Template NailThumbTemplate() => Template.Of("NailThumb", go =>
    {
        go.rectTransform.sizeDelta = new Vector2(170, 260);
        go.transform.localScale = Vector3.one * 0.8f;
        var bubble = go.AddComponent<Image>();
        bubble.sprite = UIKit.Sprite(ART + "nail_thumb_bg");
        var outline = UIKit.Image(go.transform, "Outline", null, new Vector2(150, 250));
        outline.transform.localScale = new Vector3(1.12f, 1.08f, 1f);
        outline.color = new Color(1f, 0.35f, 0.7f, 1f);
        outline.raycastTarget = false;
        outline.enabled = false;
        var shape = UIKit.Image(go.transform, "Shape", null, new Vector2(150, 250));
        shape.raycastTarget = false;
        var thumb = go.AddComponent<NailThumb>();
        thumb._image = shape;
        thumb._outline = outline;
    });
}
