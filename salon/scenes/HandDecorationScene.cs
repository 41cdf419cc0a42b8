/*
 * Builds the whole decoration screen from code and wires it together. Build creates the widgets
 * first through the private helpers, then adds the photo animator and the manager to the screen
 * object, and at the end points the buttons at the manager's methods. The manager and the animator
 * get their references only by these field assignments, so a new widget has to be created before
 * them and handed over here. Thumbs and dragged items are described as templates, which the
 * catalogue panel picks by game type.
 */
using System.Globalization;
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

    /// <summary>
    /// The order here is the order of the tabs from top to bottom. The art name serves twice: alone
    /// for the normal picture and with "_selected" added for the chosen one, so a new tab needs
    /// both sprites.
    /// </summary>
    private static readonly (GameType type, string art)[] TABS =
    {
        (GameType.Rings, "tab_rings"), (GameType.RingGems, "tab_ring_gems"),
        (GameType.Bracelets, "tab_bracelets"), (GameType.BraceletGems, "tab_bracelet_gems"),
    };

    /// <summary>
    /// Fields are filled after AddComponent has returned, so code that a component runs while it is
    /// being added can't see them yet.
    /// </summary>
    public static void Build(Scene scene)
    {
        var (_, screen) = UIKit.SceneCanvas();
        screen.gameObject.AddComponent<DragThresholdFixer>();

        // The theme index becomes part of the sprite path, so index 2 loads "background_theme2".
        // The invariant culture keeps that path the same under every device locale.
        var backdrop = UIKit.Image(screen, "Background", ART + "background_theme" + GameData.ThemeIndex.ToString(CultureInfo.InvariantCulture), null, Center, Vector2.zero);
        backdrop.raycastTarget = false;
        var fit = backdrop.gameObject.AddComponent<FitContentToScreen>();
        fit._screen = screen;
        fit._effectType = FitContentToScreen.EffectType.XY;

        var content = PhotoContent(screen);

        // Both logos start inactive and are passed to the manager below, since they belong to the
        // finished picture and not to the decorating stage. They take no raycasts, so they don't
        // catch presses when shown.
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

        var back = Revealed(screen, "BackButton", new Vector2(0, 1), new Vector2(115, -105), COMMON + "button_back", out var backButton);
        var finish = Revealed(screen, "FinishButton", new Vector2(1, 0), new Vector2(-125, 150), COMMON + "button_finish", out var finishButton);
        // The effect goes on the button and not on its holder, because the holder carries the
        // Revealable. That way the two don't work on the same transform.
        HomeScene.Breathe(finishButton.gameObject, 1.06f);
        var next = Revealed(screen, "NextButton", new Vector2(1, 0.5f), new Vector2(-200, -60), COMMON + "button_next", out var nextButton);
        HomeScene.Breathe(nextButton.gameObject, 1.06f);

        var blocker = OuterScenesKit.ClickBlocker(screen);

        // The shots move only the photo content, while the flash particles are parented to the
        // screen and so stay out of its zoom and turn. After the last shot the animator sets the
        // content to scale 1, no rotation and local position zero, so the stage must have that as
        // its resting pose.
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
        // The listeners are bound last because they are methods of the manager instance, which has
        // to exist first.
        backButton.onClick.AddListener(manager.Back);
        finishButton.onClick.AddListener(manager.FinishHand);
        nextButton.onClick.AddListener(manager.Next);
    }

    /// <summary>The stage the camera shots move over: a photo frame with sparkles; the hand is put on top of it.</summary>
    private static RectTransform PhotoContent(RectTransform screen)
    {
        // The frame and sparkles are children of the content, so they slide, turn and zoom
        // together with the hand during the shots.
        var content = UIKit.Stretch(UIKit.Child(screen, "PhotoContent"));
        var frame = UIKit.Image(content, "PhotoFrame", ART + "photo_frame", new Vector2(1500, 860));
        frame.type = Image.Type.Sliced;
        frame.raycastTarget = false;
        // Each entry is an offset from the centre and a square size. The frame reaches 750
        // sideways and 430 up and down from the centre, so offsets up to 660 and 330 keep the
        // sparkles' centres inside it.
        foreach (var (x, y, size) in new[] { (-640f, 330f, 90f), (620f, 300f, 70f), (-600f, -320f, 60f), (660f, -300f, 90f) })
            UIKit.Image(content, "Sparkle", COMMON + "sparkle", new Vector2(size, size), Center, new Vector2(x, y)).raycastTarget = false;
        return content;
    }

    /// <summary>
    /// Makes a holder that carries the Revealable and puts the button inside it. The caller gets
    /// the Revealable as the result, for the manager to use, and the button through the out
    /// parameter, for its click listener. The child's name is the holder's without "Button", so
    /// "BackButton" holds "Back".
    /// </summary>
    private static Revealable Revealed(RectTransform screen, string name, Vector2 anchor, Vector2 position, string sprite, out Button button)
    {
        var holder = UIKit.Child(screen, name);
        UIKit.Place(holder, anchor, position, new Vector2(220, 220));
        var revealable = holder.gameObject.AddComponent<Revealable>();
        button = UIKit.Button(holder, name.Replace("Button", ""), sprite, Center, Vector2.zero);
        return revealable;
    }

    /// <summary>
    /// A burst from a single point, as the rect has no size and sits at its parent's centre.
    /// </summary>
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
        // Looping keeps the flashes going through all three shots, about 2.4 seconds at 0.3 of
        // sliding and 0.5 of holding each. The burst doesn't end by itself; the animator destroys
        // it after the last shot.
        burst.loop = true;
    });

    // ---- the catalogue --------------------------------------------------------------------------

    private static HandDecorationThumbsPanel ThumbsPanel(RectTransform screen)
    {
        // Anchored along the bottom edge, the panel stretches with the screen: on one 1920 wide it
        // runs from 20 to 1680. The gap on the right leaves room for the finish button, which is
        // placed 125 from that edge.
        var root = UIKit.Child(screen, "ThumbsPanel");
        root.anchorMin = Vector2.zero;
        root.anchorMax = new Vector2(1f, 0f);
        root.pivot = new Vector2(0.5f, 0f);
        root.offsetMin = new Vector2(20f, 0f);
        root.offsetMax = new Vector2(-PANEL_RIGHT_GAP, PANEL_HEIGHT);
        // Gives the panel a touch area without drawing anything, for the events receiver added to
        // the same object below.
        root.gameObject.AddComponent<NonDrawingGraphic>();

        var backdrop = UIKit.Stretch(UIKit.Child(root, "Backdrop"));
        // Lets the backdrop hang 30 below the panel, and so past the bottom edge of the screen.
        backdrop.offsetMin = new Vector2(0f, -30f);
        DecorationThumbKit.SlicedBackdrop(backdrop, COMMON + "panel_bottom");

        var (_, content, scroll) = DecorationThumbKit.HorizontalThumbStrip(root, 0f, new RectOffset(40, 40, 0, 0));
        root.gameObject.AddComponent<HandDecorationDragItemEventsReceiver>();

        var panel = root.gameObject.AddComponent<HandDecorationThumbsPanel>();
        panel._content = content;
        // the panel stands on the bottom edge: it hides by sliding its own height (and its shadow) down
        panel._mode = Revealable.Mode.Y;
        // Comes to -330: the panel's 270 and 60 more. It is computed from PANEL_HEIGHT, so a
        // taller panel also slides further.
        panel._additionToHidePosition = new Vector2(0f, -PANEL_HEIGHT - 60f);
        // Every kind needs both a thumb template and a drag item template, because the panel
        // passes them on as a pair when it first creates that kind's thumbs.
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
        var rt = go.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 0.5f);
        rt.pivot = Center;
        rt.sizeDelta = new Vector2(150f, 150f);
        go.AddComponent<NonDrawingGraphic>();
        DecorationThumbKit.Bubble(rt, 18f, new Color(1f, 1f, 1f, 0.8f), preserveAspect: false);
        // T decides which kind of thumb this is; the picture built here is handed to it, as it is
        // what the thumb hides when its item is pulled out.
        go.AddComponent<T>()._image = DecorationThumbKit.PictureWithAnimations(go, rt);
    });

    /// <summary>
    /// The body is built at the given scale and its image handed to T, the component that makes the
    /// item a ring, a gem or a bracelet. The sliders tell those types apart.
    /// </summary>
    private static Template DragItemTemplate<T>(string name, float scale) where T : HandDecorationDragDropItem => Template.Of(name, go =>
    {
        go.AddComponent<T>()._image = DecorationThumbKit.DragItemBody(go, scale);
    });

    // ---- the type tabs and the sliders ----------------------------------------------------------

    private static CollapsableButtonsPanel TypeTabs(RectTransform screen)
    {
        var column = UIKit.Place(UIKit.Child(screen, "TypeTabs"), new Vector2(1f, 1f), new Vector2(-120f, -95f), new Vector2(160f, 160f));
        var holder = UIKit.Place(UIKit.Child(column, "Buttons"), Center, Vector2.zero, new Vector2(150f, 150f));
        for (int i = 0; i < TABS.Length; i++)
        {
            var (type, art) = TABS[i];
            // Tabs hang below the toggle in steps of 140: -140, -280, -420 and -560. Starting at i
            // + 1 leaves the place at zero to the toggle.
            var button = UIKit.Button(holder, "Tab_" + type, ART + art, Center, new Vector2(0f, -140f * (i + 1)));
            var tab = button.gameObject.AddComponent<DecorationGameTypeButton>();
            tab._type = type;
            tab._selectedSprite = UIKit.Sprite(ART + art + "_selected");
        }
        var toggle = UIKit.Button(column, "Toggle", COMMON + "button_menu", Center, Vector2.zero);
        toggle.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        var panel = column.gameObject.AddComponent<CollapsableButtonsPanel>();
        panel._buttonsHolder = holder;
        panel._toggleButton = toggle.gameObject;
        toggle.onClick.AddListener(panel.Toggle);
        var revealable = column.gameObject.AddComponent<Revealable>();
        revealable._mode = Revealable.Mode.X; // out past the right edge, tabs and all
        revealable._additionToHidePosition = new Vector2(80f, 0f);
        return panel;
    }

    private static (ScaleHandItemsSlider, RotateHandItemsSlider) Sliders(RectTransform screen)
    {
        // The 250 is half the group's width, added to the catalogue's right gap so that the
        // sliders stay clear of the tabs and buttons along the right edge.
        var group = UIKit.Place(UIKit.Child(screen, "Sliders"), new Vector2(1f, 0.5f), new Vector2(-PANEL_RIGHT_GAP - 250f, 120f), new Vector2(500f, 300f));
        // The rows are 120 high and their centres 130 apart, which leaves 10 between them.
        var scale = Slider<ScaleHandItemsSlider>(group, "ScaleSlider", "slider_icon_scale", 75f);
        var rotate = Slider<RotateHandItemsSlider>(group, "RotateSlider", "slider_icon_rotate", -55f);
        return (scale, rotate);
    }

    /// <summary>
    /// Builds one slider row: icon, track and handle, with T and the Slider control on the same
    /// root object. No range is set here, since T works it out from the selected item.
    /// </summary>
    private static T Slider<T>(RectTransform group, string name, string icon, float y) where T : ModifyItemsSliderBase
    {
        var root = UIKit.Place(UIKit.Child(group, name), Center, new Vector2(0f, y), new Vector2(500f, 120f));
        var component = root.gameObject.AddComponent<T>();
        UIKit.Image(root, "Icon", COMMON + icon, new Vector2(100f, 100f), new Vector2(0f, 0.5f), new Vector2(55f, 0f)).raycastTarget = false;
        var track = UIKit.Image(root, "Track", COMMON + "slider_track", new Vector2(370f, 56f), new Vector2(0f, 0.5f), new Vector2(305f, 0f));
        track.type = Image.Type.Sliced;
        // The area is 50 narrower than the track and shares its centre, so the handle's centre
        // stops 25 short of either end. Half the 96 wide handle then reaches 23 past the track.
        var area = UIKit.Place(UIKit.Child(root, "HandleArea"), new Vector2(0f, 0.5f), new Vector2(305f, 0f), new Vector2(320f, 56f));
        var handle = UIKit.Image(area, "Handle", COMMON + "slider_handle", new Vector2(96f, 96f));
        var slider = root.gameObject.AddComponent<Slider>();
        slider.transition = Selectable.Transition.None;
        slider.handleRect = handle.rectTransform;
        // The full name is needed because a plain Slider in this expression would mean the generic
        // method of this class, not the control.
        slider.direction = Engine.UI.Slider.Direction.LeftToRight;
        return component;
    }
}
