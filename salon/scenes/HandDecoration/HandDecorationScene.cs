using Engine;
using Engine.Physics2D;
using Engine.UI;
using Home;
using KelvoCore;
using Salon;

namespace HandDecoration;

/// <summary>
/// The decoration scene, built in code: the photo stage that holds the hand, the catalogue along the
/// bottom, the type tabs, the item sliders, the back, finish and next buttons, the two logos of the
/// finished picture and a click blocker.
/// </summary>
public static class HandDecorationScene
{
    public const string SCENE_NAME = "HandDecorationGamePlay";
    public const float PANEL_HEIGHT = 270f;
    private const float PANEL_RIGHT_GAP = 240f;
    private const string ART = "Art/HandDecoration/";
    private const string COMMON = "Art/Common/";
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    private static readonly (GameType type, string art)[] TABS =
    {
        (GameType.Rings, "tab_rings"), (GameType.RingGems, "tab_ring_gems"),
        (GameType.Bracelets, "tab_bracelets"), (GameType.BraceletGems, "tab_bracelet_gems"),
    };

    public static void Build(Scene scene)
    {
        var screen = OuterScenesKit.ThemedDragScreen(ART);

        var content = PhotoContent(screen);

        var logo = UIKit.Image(screen, "Logo", "Art/Home/logo", null, new Vector2(0, 1), new Vector2(250, -115));
        logo.transform.localScale = Vector3.one * 0.5f;
        logo.raycastTarget = false;
        logo.gameObject.SetActive(false);
        var kelvoLogo = UIKit.Image(screen, "KelvoLogo", "KelvoCore/Art/Splash/logo_full", null, new Vector2(1, 1), new Vector2(-230, -85));
        kelvoLogo.transform.localScale = Vector3.one * 0.45f;
        kelvoLogo.raycastTarget = false;
        kelvoLogo.gameObject.SetActive(false);

        var thumbsPanel = ThumbsPanel(screen);
        var tabs = TypeTabs(screen);
        var (scaleSlider, rotateSlider) = Sliders(screen);

        var back = Revealed(screen, "BackButton", new Vector2(0, 1), BACK_POSITION, COMMON + "button_back", out var backButton);
        var finish = Revealed(screen, "FinishButton", new Vector2(1, 0), FINISH_POSITION, COMMON + "button_finish", out var finishButton);
        HomeScene.Breathe(finishButton.gameObject, BREATH);
        // after the photo shoot: beside the hand on a landscape screen, in the tabs' strip beside the frame on a portrait one
        var next = Revealed(screen, "NextButton", new Vector2(1, 0.5f), OuterScenesKit.LandscapeNextButtonPosition, COMMON + "button_next", out var nextButton);
        ScreenLayout.Place(next, () => next.gameObject.rectTransform.anchoredPosition = UIKit.PortraitLayout
            ? new Vector2(-RIGHT_STRIP_MIDDLE, 0f) : OuterScenesKit.LandscapeNextButtonPosition);
        HomeScene.Breathe(nextButton.gameObject, BREATH);

        var blocker = OuterScenesKit.ClickBlocker(screen);

        var animator = screen.gameObject.AddComponent<TakingPicturesAnimator>();
        animator._content = content.gameObject;
        animator._screen = screen;
        animator._flashParticlesTemplate = FlashParticlesTemplate();

        var manager = screen.gameObject.AddComponent<HandDecorationManager>();
        manager._thumbsPanel = thumbsPanel;
        manager._screen = screen;
        manager._clickBlocker = blocker;
        manager._backButton = back;
        manager._finishButton = finish;
        manager._nextButton = next;
        manager._scaleSlider = scaleSlider;
        manager._rotateSlider = rotateSlider;
        manager._gameTypeButtonsPanel = tabs;
        manager._logo = logo.gameObject;
        manager._kelvoLogo = kelvoLogo.gameObject;
        backButton.onClick.AddListener(manager.Back);
        finishButton.onClick.AddListener(manager.FinishHand);
        nextButton.onClick.AddListener(manager.Next);
    }

    /// <summary>
    /// The photo frame with sparkles, fixed on the screen, and in front of it the stage, standing in the
    /// frame's middle, with the content the camera shots move over, which the hand is put on. At rest the
    /// content stands as low as the full-hand view's stage does. The manager lays the stage and the content
    /// out again when the screen changes (their places depend on the play).
    /// </summary>
    private static RectTransform PhotoContent(RectTransform screen)
    {
        var frameHolder = UIKit.Stretch(UIKit.Child(screen, "PhotoFrameHolder"));
        var frame = UIKit.Image(frameHolder, "PhotoFrame", ART + "photo_frame", new Vector2(1500f, 860f));
        frame.type = Image.Type.Sliced;
        frame.raycastTarget = false;
        var sparkles = new[] { (-640f, 330f, 90f), (620f, 300f, 70f), (-600f, -320f, 60f), (660f, -300f, 90f) }
            .Select(p => (p.Item1, p.Item2, UIKit.Image(frameHolder, "Sparkle", COMMON + "sparkle", new Vector2(p.Item3, p.Item3), Center, Vector2.zero))).ToArray();
        foreach (var (_, _, sparkle) in sparkles) sparkle.raycastTarget = false;
        // the frame (tall around the hand on a portrait screen, as the final picture is) and its sparkles at its corners
        ScreenLayout.Place(frameHolder, () =>
        {
            var layout = HandStageLayout.ForCurrentScreen();
            UIKit.Place(frame.rectTransform, Center, layout.FrameCentre, layout.FrameSize);
            float sx = layout.FrameSize.x / 1500f, sy = layout.FrameSize.y / 860f;
            foreach (var (x, y, sparkle) in sparkles) sparkle.rectTransform.anchoredPosition = layout.FrameCentre + new Vector2(x * sx, y * sy);
        });

        var stage = UIKit.Stretch(UIKit.Child(screen, HandDecorationManager.STAGE_NAME));
        stage.anchoredPosition = HandStageLayout.ForCurrentScreen().FrameCentre;
        var content = UIKit.Stretch(UIKit.Child(stage, "PhotoContent"));
        content.anchoredPosition = new Vector2(0, HandStageLayout.ForCurrentScreen().StageY);
        return content;
    }

    /// <summary>The back button's middle from the top left corner, and its picture's size.</summary>
    private static readonly Vector2 BACK_POSITION = new(115f, -105f);
    private const float BACK_SIZE = 180f;
    /// <summary>The finish button's middle from the bottom right corner, its picture's size, and how much the finish and next buttons grow as they breathe.</summary>
    private static readonly Vector2 FINISH_POSITION = new(-125f, 150f);
    private const float FINISH_SIZE = 200f, BREATH = 1.06f;

    private static Revealable Revealed(RectTransform screen, string name, Vector2 anchor, Vector2 position, string sprite, out Button button)
    {
        var holder = UIKit.Child(screen, name);
        UIKit.Place(holder, anchor, position, new Vector2(220, 220));
        var revealable = holder.gameObject.AddComponent<Revealable>();
        button = UIKit.Button(holder, name.Replace("Button", "", StringComparison.Ordinal), sprite, Center, Vector2.zero);
        return revealable;
    }

    private static Template FlashParticlesTemplate() => Template.Of("FlashParticles", go =>
    {
        var rt = go.rectTransform;
        rt.anchorMin = rt.anchorMax = Center;
        rt.sizeDelta = Vector2.zero;
        var burst = go.AddComponent<ParticleBurst>();
        burst.sprite = UIKit.Sprite(ART + "flash_particle");
        burst.count = 30;
        burst.lifetime = 0.8f;
        burst.speed = 900f;
        burst.startSize = 90f;
        burst.endSize = 20f;
        burst.loop = true;
    });

    // ---- the catalogue --------------------------------------------------------------------------

    private static HandDecorationThumbsPanel ThumbsPanel(RectTransform screen)
    {
        var root = DecorationThumbKit.PanelRoot(screen, 0f);
        root.offsetMax = new Vector2(-PANEL_RIGHT_GAP, PANEL_HEIGHT);

        var backdrop = UIKit.Stretch(UIKit.Child(root, "Backdrop"));
        backdrop.offsetMin = new Vector2(0f, -30f);
        DecorationThumbKit.SlicedBackdrop(backdrop, COMMON + "panel_bottom");

        var (_, content, scroll) = DecorationThumbKit.HorizontalThumbStrip(root, 0f, new RectOffset(40, 40, 0, 0));
        root.gameObject.AddComponent<HandDecorationDragItemEventsReceiver>();

        var panel = root.gameObject.AddComponent<HandDecorationThumbsPanel>();
        panel._content = content;
        // the panel stands on the bottom edge: it hides by sliding its own height (and its shadow) down
        panel._mode = Revealable.Mode.Y;
        panel._additionToHidePosition = new Vector2(0f, -PANEL_HEIGHT - 60f);
        panel._ringThumbTemplate = ThumbTemplate<RingThumb>("RingThumb");
        panel._ringGemThumbTemplate = ThumbTemplate<RingGemThumb>("RingGemThumb");
        panel._braceletThumbTemplate = ThumbTemplate<BraceletThumb>("BraceletThumb");
        panel._braceletGemThumbTemplate = ThumbTemplate<BraceletGemThumb>("BraceletGemThumb");
        panel._ringTemplate = DragItemTemplate<Ring>("Ring", 0.5f);
        panel._ringGemTemplate = DragItemTemplate<RingGem>("RingGem", 0.5f);
        panel._braceletTemplate = DragItemTemplate<Bracelet>("Bracelet", 0.65f);
        panel._braceletGemTemplate = DragItemTemplate<BraceletGem>("BraceletGem", 0.5f);
        return panel;
    }

    /// <summary>A thumb: an invisible touch area of the picture's size on a soft bubble.</summary>
    private static Template ThumbTemplate<T>(string name) where T : HandDecorationDragFromThumbItem => Template.Of(name, go =>
    {
        var rt = DecorationThumbKit.ThumbRoot(go, new Vector2(150f, 150f));
        DecorationThumbKit.Bubble(rt, 18f, new Color(1f, 1f, 1f, 0.8f), preserveAspect: false);
        go.AddComponent<T>()._image = DecorationThumbKit.PictureWithAnimations(go, rt);
    });

    private static Template DragItemTemplate<T>(string name, float scale) where T : HandDecorationDragDropItem => Template.Of(name, go =>
    {
        go.AddComponent<T>()._image = DecorationThumbKit.DragItemBody(go, scale);
    });

    // ---- the type tabs and the sliders ----------------------------------------------------------

    /// <summary>The size of the tabs' toggle.</summary>
    private const float TOGGLE_SIZE = 160f;
    /// <summary>The least room, in canvas units, between two controls that the layout puts side by side.</summary>
    private const float GAP = 12f;

    private static CollapsableButtonsPanel TypeTabs(RectTransform screen)
    {
        var panel = OuterScenesKit.TabColumn<DecorationGameTypeButton, GameType>(screen, "Buttons", ART, TABS, (tab, type) => tab._type = type, TabsScale);
        var column = panel.gameObject.rectTransform;
        // on a portrait screen in the strip the photo frame leaves free on the right
        ScreenLayout.Place(column, () => column.anchoredPosition = new Vector2(UIKit.PortraitLayout ? -RIGHT_STRIP_MIDDLE : -120f, -OuterScenesKit.TABS_TOP));
        var revealable = column.gameObject.AddComponent<Revealable>();
        revealable._mode = Revealable.Mode.X; // out past the right edge, tabs and all
        revealable._additionToHidePosition = new Vector2(80f, 0f);
        return panel;
    }

    /// <summary>On a portrait screen the tabs, and the next button after the photo shoot, stand this far in from the right edge: in the strip beside the frame.</summary>
    private const float RIGHT_STRIP_MIDDLE = 107f;

    /// <summary>The scale of the tabs' column that leaves its last tab clear above the finish button at its largest breath.</summary>
    private static float TabsScale()
    {
        float bottom = HandStageLayout.CanvasSize().y - (FINISH_POSITION.y + FINISH_SIZE * BREATH / 2f) - GAP;
        return OuterScenesKit.TabColumnScale(TABS.Length, bottom);
    }

    private static (ScaleHandItemsSlider, RotateHandItemsSlider) Sliders(RectTransform screen)
    {
        var group = UIKit.Child(screen, "Sliders");
        var scale = ItemSliderKit.Build<ScaleHandItemsSlider>(group, "ScaleSlider", "slider_icon_scale", Vector2.zero, SLIDERS_WIDTH, out _);
        var rotate = ItemSliderKit.Build<RotateHandItemsSlider>(group, "RotateSlider", "slider_icon_rotate", Vector2.zero, SLIDERS_WIDTH, out _);
        ScreenLayout.Place(group, () => PlaceSliders(group));
        return (scale, rotate);
    }

    private const float SLIDERS_WIDTH = 500f, SLIDERS_GAP = 20f, UPRIGHT_LENGTH = 420f;

    /// <summary>
    /// The sliders show while an item is selected, when the tabs have folded away: on a landscape screen
    /// they lie right of the hand, narrowed to the room there; where that would draw their handles smaller
    /// than a finger (4:3 and squarer screens), they stand side by side in that room instead, as large as a
    /// finger needs even where they then reach over the hand's edge. On a portrait screen they lie above the
    /// hand in the photo frame's window where it leaves them room (tall screens); else above the frame,
    /// between the back button and the tabs' toggle, made smaller to fit that band where a finger allows it.
    /// </summary>
    private static void PlaceSliders(RectTransform group)
    {
        var screen = HandStageLayout.CanvasSize();
        var scale = group.Find("ScaleSlider")!.gameObject.rectTransform;
        var rotate = group.Find("RotateSlider")!.gameObject.rectTransform;
        if (UIKit.PortraitLayout)
        {
            var size = new Vector2(SLIDERS_WIDTH, 300f);
            var layout = HandStageLayout.ForCurrentScreen();
            float handTop = layout.StageY + layout.HandPosition.y + HandStageLayout.ART_OFFSET * HandStageLayout.HAND_SCALE + HandStageLayout.ART_SIZE.y * HandStageLayout.HAND_SCALE / 2f;
            float frameTop = layout.FrameCentre.y + layout.FrameSize.y / 2f;
            float inFrame = handTop + 60f + size.y / 2f;
            float k = 1f;
            Vector2 at;
            if (inFrame + STACK_TOP <= frameTop - HandStageLayout.FRAME_BORDER - GAP) at = new Vector2(layout.FrameCentre.x, inFrame);
            else
            {
                // the band above the frame, from the top edge's margin down to the frame
                float top = screen.y / 2f - GAP;
                k = Math.Clamp((top - frameTop) / (STACK_TOP - STACK_BOTTOM), Math.Min(1f, ItemSliderKit.LeastScale()), 1f);
                float left = -screen.x / 2f + BACK_POSITION.x + BACK_SIZE / 2f, right = screen.x / 2f - RIGHT_STRIP_MIDDLE - TOGGLE_SIZE / 2f;
                at = new Vector2((left + right) / 2f, top - STACK_TOP * k);
            }
            UIKit.Place(group, Center, at, size);
            group.localScale = new Vector3(k, k, 1f);
            LaySliders(scale, rotate, upright: false);
            return;
        }
        float handRight = HandStageLayout.ART_SIZE.x * HandStageLayout.HAND_SCALE / 2f + 20f;
        float room = screen.x / 2f - 40f - handRight;
        float least = ItemSliderKit.LeastScale();
        bool upright = room / SLIDERS_WIDTH < least;
        var groupSize = upright ? new Vector2(2 * ItemSliderKit.THICKNESS + SLIDERS_GAP, UPRIGHT_LENGTH) : new Vector2(SLIDERS_WIDTH, 300f);
        float s = Math.Clamp(room / groupSize.x, least, 1f);
        UIKit.Place(group, new Vector2(1f, 0.5f), new Vector2(-40f - groupSize.x * s / 2f, 60f), groupSize);
        group.localScale = new Vector3(s, s, 1f);
        LaySliders(scale, rotate, upright);
    }

    /// <summary>How far the two lying sliders reach above and below their group's middle (see <see cref="LaySliders"/>).</summary>
    private const float STACK_TOP = 75f + ItemSliderKit.THICKNESS / 2f, STACK_BOTTOM = -55f - ItemSliderKit.THICKNESS / 2f;

    /// <summary>One above the other when they lie, side by side when they stand.</summary>
    private static void LaySliders(RectTransform scale, RectTransform rotate, bool upright)
    {
        float half = (ItemSliderKit.THICKNESS + SLIDERS_GAP) / 2f;
        ItemSliderKit.Lay(scale, upright ? new Vector2(-half, 0f) : new Vector2(0f, 75f), upright ? UPRIGHT_LENGTH : SLIDERS_WIDTH, upright);
        ItemSliderKit.Lay(rotate, upright ? new Vector2(half, 0f) : new Vector2(0f, -55f), upright ? UPRIGHT_LENGTH : SLIDERS_WIDTH, upright);
    }
}
