using Engine;
using Engine.Graphics;
using Engine.Physics2D;
using Engine.UI;
using KelvoCore;
using Salon;

namespace NailGamePlay;

/// <summary>
/// The nail scene, built in code: the theme's backdrop, the finger with the nail in the middle, the
/// thumbs panel along the bottom, the column of content tabs on the right, the item sliders beside
/// the nail, the brush picker and the whole-hand button on the left, and the click blocker on top.
/// Sizes are in units of the 2048 x 945 reference screen.
/// </summary>
public static class NailGamePlayScene
{
    public const string SCENE_NAME = "NailGamePlay";

    /// <summary>
    /// Both prefixes are joined straight to a sprite name, so each must keep its trailing slash.
    /// </summary>
    private const string ART = "Art/NailGamePlay/";
    private const string COMMON = "Art/Common/";

    private const float PANEL_HEIGHT = 270f;
    private const float PANEL_RIGHT_GAP = 240f;
    private const float THUMBS_HEADROOM = 110f;
    /// <summary>
    /// The tray's top above the screen's bottom: above every thumb at rest (a decoration thumb is up to 0.8 of
    /// the panel's height, 216, its bubble 22 more either side, in the middle of the row at 140: it reaches 270),
    /// so a thumb cut at the view's side is cut over the tray, never in the air above it.
    /// </summary>
    private const float TRAY_TOP = 275f;
    /// <summary>How far in from its sides the tray's rounded corners reach.</summary>
    private const float TRAY_CORNER = 50f;
    private const float FINGER_SCALE = 0.85f;
    /// <summary>
    /// Offset from the middle of the screen. PlaceBrushButtons also uses it, with FINGER_SCALE, to
    /// work out where the nail's left edge is, so moving the finger moves or narrows the brush
    /// picker too.
    /// </summary>
    private static readonly Vector2 FINGER_POSITION = new(-100f, -90f);
    /// <summary>
    /// Measured in the finger's own units, before its scale: 265 becomes 265 x 0.85 = 225.25 units
    /// on the screen.
    /// </summary>
    private static readonly Vector2 NAIL_ON_FINGER = new(0f, 265f);

    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// Hands Build over under the scene's name; this has to happen before a scene of that name is
    /// asked for.
    /// </summary>
    public static void Register() => SceneManager.RegisterBuilder(SCENE_NAME, Build);

    public static void Build(Scene scene)
    {
        var screen = OuterScenesKit.ThemedDragScreen(ART);

        var (finger, nail) = FingerAndNail(screen);
        var (scaleSlider, rotateSlider, colorSlider) = Sliders(screen);
        var thumbsPanel = ThumbsPanel(screen);
        var tabs = TypeTabs(screen);
        var wholeHand = UIKit.Button(screen, "WholeHandButton", ART + "button_full_hand", new Vector2(0f, 1f), new Vector2(120f, -115f));
        wholeHand.gameObject.AddComponent<UnPaintableArea>();
        var brushPicker = BrushPicker(screen);
        var blocker = OuterScenesKit.ClickBlocker(screen);

        var manager = screen.gameObject.AddComponent<NailGamePlayManager>();
        manager._thumbsPanel = thumbsPanel;
        manager._clickBlocker = blocker;
        manager._screen = screen;
        manager._brushSizeButtonsPanel = brushPicker;
        manager._nail = nail;
        manager._finger = finger;
        manager._scaleSlider = scaleSlider;
        manager._rotateSlider = rotateSlider;
        manager._colorSlider = colorSlider;
        manager._gameTypeButtonsPanel = tabs;
        wholeHand.onClick.AddListener(manager.WatchFullHand);
    }

    // ---- the finger and the nail ----------------------------------------------------------------

    private static (Finger finger, NailGamePlayNail nail) FingerAndNail(RectTransform screen)
    {
        var fingerImage = UIKit.Image(screen, "Finger", null, new Vector2(440f, 1100f), Center, FINGER_POSITION);
        fingerImage.raycastTarget = false;
        fingerImage.transform.localScale = new Vector3(FINGER_SCALE, FINGER_SCALE, 1f);
        ScreenLayout.Place(fingerImage, () => fingerImage.rectTransform.anchoredPosition = PortraitPlaces().finger ?? FINGER_POSITION);
        var finger = fingerImage.gameObject.AddComponent<Finger>();
        finger._image = fingerImage;

        var nailRect = UIKit.Place(UIKit.Child(fingerImage.transform, "Nail"), Center, NAIL_ON_FINGER, new Vector2(280f, 512f));
        var nail = nailRect.gameObject.AddComponent<NailGamePlayNail>();
        nail._baseImage = StretchedImage(nailRect, "Base");
        var mask = MaskImage(nailRect, "Mask");
        nail._paintableTextureBelow = PaintLayer(mask.rectTransform, "PaintBelow", enabled: true);
        nail._itemsMask = MaskImage(mask.rectTransform, "ItemsMask");
        nail._paintableTextureAbove = PaintLayer(mask.rectTransform, "PaintAbove", enabled: false);
        nail._mask = mask;
        nail._shadowImage = StretchedImage(nailRect, "Shadow");
        nail._highlightImage = StretchedImage(nailRect, "Highlight");
        return (finger, nail);
    }

    private static Image StretchedImage(RectTransform parent, string name)
    {
        // Stretched over the parent, so it follows the nail's rect without repeating its size. It
        // takes no raycasts, so a touch is not stopped by a decorative layer.
        var image = UIKit.Stretch(UIKit.Child(parent, name)).gameObject.AddComponent<Image>();
        image.raycastTarget = false;
        return image;
    }

    private static Image MaskImage(RectTransform parent, string name)
    {
        // The size repeats that of the nail's rect in FingerAndNail, as PaintLayer does. The three
        // must change together, or the paint and its clipping no longer line up with the stretched
        // base, shadow and highlight.
        var rt = UIKit.Place(UIKit.Child(parent, name), Center, Vector2.zero, new Vector2(280f, 512f));
        var image = rt.gameObject.AddComponent<Image>();
        image.raycastTarget = false;
        // A Mask clips its children to the shape of the Image on the same object, so the Image is
        // added first. With showMaskGraphic off it still clips but is not drawn itself.
        rt.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        return image;
    }

    private static PaintableTexture PaintLayer(RectTransform parent, string name, bool enabled)
    {
        // The RawImage is already on the object when PaintableTexture is added. The enabled
        // argument switches the PaintableTexture component, not the game object, so the RawImage
        // stays active in a layer that is disabled.
        var rt = UIKit.Place(UIKit.Child(parent, name), Center, Vector2.zero, new Vector2(280f, 512f));
        rt.gameObject.AddComponent<RawImage>().raycastTarget = false;
        var layer = rt.gameObject.AddComponent<PaintableTexture>();
        layer.enabled = enabled;
        return layer;
    }

    // ---- the item sliders -----------------------------------------------------------------------

    private static readonly Vector2 SLIDERS_POSITION = new(-350f, 100f);
    /// <summary>Above and below the sliders group's middle, its sliders reach this far (the colour slider lower on a tall screen).</summary>
    private const float SLIDERS_TOP = 200f, SLIDERS_BOTTOM = 180f;
    private const float NAIL_HEIGHT_ON_SCREEN = 512f * FINGER_SCALE;

    /// <summary>
    /// On a portrait screen, where the finger and the sliders group stand (from the screen's middle) and the
    /// group's scale: the sliders in the top of the screen, between the whole-hand button and the tabs, the nail
    /// in the middle of the room between them and the thumbs panel (with the room a grown thumb takes above it).
    /// Nulls on a landscape screen, where the finger stands left of the middle and the sliders right of the nail.
    /// </summary>
    private static (Vector2? finger, Vector2? sliders, float slidersScale) PortraitPlaces()
    {
        if (!UIKit.PortraitLayout) return (null, null, 1f);
        var screen = UIKit.CanvasSize();
        float top = screen.y / 2f - 30f, bottom = -screen.y / 2f + PANEL_HEIGHT + THUMBS_HEADROOM;
        float slidersHeight = SLIDERS_TOP + SLIDERS_BOTTOM + (Utils.IsTallScreen() ? ColorItemsSlider.TALL_SCREEN_DROP : 0f);
        float scale = Math.Clamp((top - bottom - NAIL_HEIGHT_ON_SCREEN - 30f) / slidersHeight, 0.6f, 1f);
        float slidersY = top - SLIDERS_TOP * scale;
        float nailY = Math.Max(bottom + NAIL_HEIGHT_ON_SCREEN / 2f, (bottom + top - slidersHeight * scale - 30f) / 2f);
        float x = FINGER_POSITION.x + 20f;
        return (new Vector2(x, nailY - NAIL_ON_FINGER.y * FINGER_SCALE), new Vector2(x + 40f, slidersY), scale);
    }

    private static (ScaleNailItemsSlider, RotateNailItemsSlider, ColorItemsSlider) Sliders(RectTransform screen)
    {
        // right of the nail, reaching under the folded column of tabs (it folds while an item is selected); above it on a portrait screen
        var group = UIKit.Place(UIKit.Child(screen, "Sliders"), new Vector2(1f, 0.5f), SLIDERS_POSITION, new Vector2(440f, 420f));
        ScreenLayout.Place(group, () =>
        {
            var (_, sliders, scale) = PortraitPlaces();
            UIKit.Place(group, sliders != null ? Center : new Vector2(1f, 0.5f), sliders ?? SLIDERS_POSITION, group.sizeDelta);
            group.localScale = new Vector3(scale, scale, 1f);
        });

        var scale = Slider<ScaleNailItemsSlider>(group, "ScaleSlider", "slider_icon_scale", 140f, out _);
        var rotate = Slider<RotateNailItemsSlider>(group, "RotateSlider", "slider_icon_rotate", 10f, out _);
        var color = Slider<ColorItemsSlider>(group, "ColorSlider", "slider_icon_color", -120f, out var track);

        // the colour slider shows its colours on a bar inside the track, and a disc of the current colour
        // inside the track's rounded ends: seven colours of 40 units
        var bar = UIKit.Place(UIKit.Child(track, "ColorsBar"), Center, Vector2.zero, new Vector2(280f, 26f));
        var barImage = bar.gameObject.AddComponent<Image>();
        barImage.raycastTarget = false;
        var presenter = UIKit.Image(color.transform, "ColorPresentor", COMMON + "color_presenter", new Vector2(120f, 120f), new Vector2(0f, 0.5f), new Vector2(270f, -125f));
        presenter.raycastTarget = false;
        UIKit.Image(presenter.transform, "Frame", COMMON + "color_presenter_frame", new Vector2(138f, 138f)).raycastTarget = false;
        color._colorsBar = barImage;
        color._colorPresentor = presenter;
        color.GetComponent<Slider>()!.wholeNumbers = true;
        return (scale, rotate, color);
    }

    private static T Slider<T>(RectTransform group, string name, string icon, float y, out RectTransform track) where T : ModifyItemsSliderBase
    {
        var slider = ItemSliderKit.Build<T>(group, name, icon, new Vector2(0f, y), 440f, out track);
        slider.gameObject.AddComponent<UnPaintableArea>();
        return slider;
    }

    // ---- the thumbs panel -----------------------------------------------------------------------

    private static NailGamePlayThumbsPanel ThumbsPanel(RectTransform screen)
    {
        var root = DecorationThumbKit.PanelRoot(screen, 1f);
        // the panel stops short of the column of tabs where that column reaches down to it
        ScreenLayout.Place(root, () => root.offsetMax = new Vector2(TabsReachThePanel() ? -PANEL_RIGHT_GAP : -20f, PANEL_HEIGHT));
        root.gameObject.AddComponent<UnPaintableArea>();

        var backdrop = UIKit.Child(root, "Backdrop");
        backdrop.anchorMin = Vector2.zero;
        backdrop.anchorMax = new Vector2(1f, 0f);
        backdrop.pivot = new Vector2(0.5f, 0f);
        backdrop.offsetMin = new Vector2(0f, -30f);
        backdrop.offsetMax = new Vector2(0f, TRAY_TOP);
        DecorationThumbKit.SlicedBackdrop(backdrop, COMMON + "panel_bottom");

        // the view reaches above the panel so that a grown thumb or an open bottle is not cut; at its sides it
        // stops where the tray's rounded corners end, so a thumb scrolled past a side is cut over the tray's face
        var (viewport, content, scroll) = DecorationThumbKit.HorizontalThumbStrip(root, THUMBS_HEADROOM, new RectOffset(30, 30, (int)THUMBS_HEADROOM, 10), TRAY_CORNER);

        var panel = root.gameObject.AddComponent<NailGamePlayThumbsPanel>();
        panel._content = content;
        panel._colorThumbTemplate = BottleThumbTemplate<ColorBrushThumb>("ColorBrushThumb");
        panel._textureThumbTemplate = BottleThumbTemplate<TextureBrushThumb>("TextureBrushThumb");
        panel._coverThumbTemplate = CoverThumbTemplate();
        panel._eraseThumbTemplate = EraserThumbTemplate();
        panel._stickerThumbTemplate = DecorationThumbTemplate<StickerThumb>("StickerThumb");
        panel._gemThumbTemplate = DecorationThumbTemplate<GemThumb>("GemThumb");
        panel._shapeThumbTemplate = DecorationThumbTemplate<ShapeThumb>("ShapeThumb");
        panel._stickerTemplate = DragItemTemplate<Sticker>("Sticker", 0.8f);
        panel._gemTemplate = DragItemTemplate<Gem>("Gem", 0.9f);
        panel._shapeTemplate = DragItemTemplate<Shape>("Shape", 0.8f);
        return panel;
    }

    /// <summary>
    /// How high above the screen's bottom the strip's pictures reach: a chosen bottle's lifted brush (its top 360
    /// units up the bottle's content, drawn at 0.88, the bottle standing 30 above the bottom) reaches 347.
    /// </summary>
    private const float THUMBS_REACH = 350f;

    /// <summary>Whether the open column of tabs reaches down to what the thumbs panel shows (an open bottle's brush the highest).</summary>
    private static bool TabsReachThePanel()
    {
        float columnBottom = OuterScenesKit.TABS_TOP + OuterScenesKit.TabColumnReach(TABS.Length) * TabsScale();
        return UIKit.CanvasSize().y - columnBottom < THUMBS_REACH;
    }

    private static RectTransform ThumbContent(RectTransform root, float scale)
    {
        // The pivot is at the bottom middle, so scaling keeps the thumb standing on its base: at
        // 0.8 the 140 x 250 content becomes 112 x 200.
        var content = UIKit.Place(UIKit.Child(root, "Content"), new Vector2(0.5f, 0f), Vector2.zero, new Vector2(140f, 250f), new Vector2(0.5f, 0f));
        content.localScale = new Vector3(scale, scale, 1f);
        return content;
    }

    private static Image Picture(RectTransform parent, string name, string? sprite, Vector2 size, Vector2 position, Vector2? anchor = null)
    {
        var image = UIKit.Image(parent, name, sprite, size, anchor ?? new Vector2(0.5f, 0f), position);
        // Moving the pivot after placing leaves the anchored position as it is, so position now
        // gives the picture's bottom middle. Pictures are thus stacked by the height of their
        // lower edge.
        image.rectTransform.pivot = new Vector2(0.5f, 0f);
        image.raycastTarget = false;
        return image;
    }

    private static Template BottleThumbTemplate<T>(string name) where T : BottleBrushThumbBase => Template.Of(name, go =>
    {
        var root = DecorationThumbKit.ThumbRoot(go, new Vector2(130f, 220f));
        var content = ThumbContent(root, 0.8f);
        var body = Picture(content, "Body", ART + "bottle_body", new Vector2(140f, 150f), Vector2.zero);
        Picture(content, "Glass", ART + "bottle_glass", new Vector2(140f, 150f), Vector2.zero);
        var capOn = Picture(content, "CapOn", "NailGamePlay/Brushes/General/cap", new Vector2(96f, 100f), new Vector2(0f, 138f));
        var capOff = Picture(content, "CapOff", ART + "bottle_brush_open", new Vector2(96f, 210f), new Vector2(0f, 150f));
        var thumb = go.AddComponent<T>();
        thumb._content = content;
        thumb._capOn = capOn;
        thumb._capOff = capOff;
        if (thumb is ColorBrushThumb color) color._colorImage = body;
        if (thumb is TextureBrushThumb pattern) pattern._thumb = body;
    });

    private static Template CoverThumbTemplate() => Template.Of("CoverBrushThumb", go =>
    {
        var root = DecorationThumbKit.ThumbRoot(go, new Vector2(150f, 220f));
        var content = ThumbContent(root, 0.85f);
        var swatch = Picture(content, "Swatch", null, new Vector2(150f, 150f), new Vector2(0f, 20f));
        var cap = Picture(content, "Cap", ART + "cover_cap", new Vector2(120f, 60f), new Vector2(0f, 150f));
        cap.gameObject.SetActive(false);
        var thumb = go.AddComponent<CoverBrushThumb>();
        thumb._content = content;
        thumb._thumb = swatch;
        thumb._cap = cap.gameObject;
    });

    private static Template EraserThumbTemplate() => Template.Of("EraseBrushThumb", go =>
    {
        var root = DecorationThumbKit.ThumbRoot(go, new Vector2(150f, 220f));
        var content = ThumbContent(root, 0.95f);
        Picture(content, "Eraser", ART + "eraser", new Vector2(150f, 170f), new Vector2(0f, 10f));
        go.AddComponent<EraseBrushThumb>()._content = content;
    });

    private static Template DecorationThumbTemplate<T>(string name) where T : NailGamePlayDragFromThumbItem => Template.Of(name, go =>
    {
        var root = DecorationThumbKit.ThumbRoot(go, new Vector2(150f, 150f));
        DecorationThumbKit.Bubble(root, 22f, Color.white, preserveAspect: true);
        go.AddComponent<T>()._image = DecorationThumbKit.PictureWithAnimations(go, root);
    });

    private static Template DragItemTemplate<T>(string name, float scale) where T : NailGamePlayDragDropItem => Template.Of(name, go =>
    {
        go.AddComponent<T>()._image = DecorationThumbKit.DragItemBody(go, scale);
    });

    // ---- the content tabs -----------------------------------------------------------------------

    private static readonly (GameType type, string art)[] TABS =
    {
        (GameType.Colors, "tab_colors"), (GameType.Textures, "tab_textures"), (GameType.Covers, "tab_covers"),
        (GameType.Stickers, "tab_stickers"), (GameType.Gems, "tab_gems"), (GameType.Shapes, "tab_shapes"),
    };

    /// <summary>The least room, in canvas units, between the column's last tab and the bottom edge or what the tray shows.</summary>
    private const float TABS_BOTTOM_GAP = 12f;

    private static CollapsableButtonsPanel TypeTabs(RectTransform screen) =>
        OuterScenesKit.TabColumn<NailGameTypeButton, GameType>(screen, "TabButtons", ART, TABS,
            (tab, type) => tab._type = type, TabsScale, button => button.AddComponent<UnPaintableArea>());

    /// <summary>
    /// The scale of the tabs' column: on a portrait screen its last tab ends above what the tray shows, so the
    /// tray spans the width, where that leaves the tabs a finger's size; else it ends inside the screen, the
    /// tray stopping short of it (a screen whose height does not hold the whole column, every landscape one,
    /// draws it smaller).
    /// </summary>
    private static float TabsScale()
    {
        float height = UIKit.CanvasSize().y;
        float toBottom = OuterScenesKit.TabColumnScale(TABS.Length, height - TABS_BOTTOM_GAP);
        if (!UIKit.PortraitLayout) return toBottom;
        float aboveTray = OuterScenesKit.TabColumnScale(TABS.Length, height - THUMBS_REACH - TABS_BOTTOM_GAP);
        return aboveTray * OuterScenesKit.TAB_SIZE >= UIKit.MinTouchUnits() ? aboveTray : toBottom;
    }

    // ---- the brush picker -----------------------------------------------------------------------

    private static readonly (BrushTypeButton.Type type, string art)[] BRUSH_TYPES =
    {
        (BrushTypeButton.Type.Normal, "normal"), (BrushTypeButton.Type.Middle, "middle"), (BrushTypeButton.Type.Faded, "faded"),
    };

    /// <summary>
    /// Sizes give the columns and types the rows. The art words are parts of sprite names, so a new
    /// entry in either table needs a sprite for each entry of the other.
    /// </summary>
    private static readonly (BrushTypeButton.Size size, string art)[] BRUSH_SIZES =
    {
        (BrushTypeButton.Size.Small, "small"), (BrushTypeButton.Size.Medium, "medium"), (BrushTypeButton.Size.Big, "big"),
    };

    private static GameObject BrushPicker(RectTransform screen)
    {
        var holder = UIKit.Stretch(UIKit.Child(screen, "BrushPicker"));
        var openPosition = new Vector2(130f, 60f);
        var open = UIKit.Button(holder, "OpenButton", ART + "brush_faded_medium", new Vector2(0f, 0.5f), openPosition, new Vector2(160f, 160f));
        open.gameObject.AddComponent<UnPaintableArea>();

        var cover = UIKit.Stretch(UIKit.Child(holder, "Cover"));
        var coverImage = cover.gameObject.AddComponent<Image>();
        coverImage.sprite = UIKit.Sprite(ART + "brush_picker_cover");
        cover.gameObject.AddComponent<UnPaintableArea>();

        var popup = UIKit.Child(holder, "BrushButtons");
        ScreenLayout.Place(popup, () => PlaceBrushButtons(popup, openPosition));
        var popupImage = popup.gameObject.AddComponent<Image>();
        popupImage.sprite = UIKit.Sprite(ART + "brush_picker_panel");
        popupImage.type = Image.Type.Sliced;
        popup.gameObject.AddComponent<UnPaintableArea>();
        for (int row = 0; row < BRUSH_TYPES.Length; row++)
            for (int col = 0; col < BRUSH_SIZES.Length; col++)
            {
                var (type, typeArt) = BRUSH_TYPES[row];
                var (size, sizeArt) = BRUSH_SIZES[col];
                var position = new Vector2(-150f + 150f * col, 150f - 150f * row);
                var button = UIKit.Button(popup, "Brush_" + type + "_" + size, ART + "brush_" + typeArt + "_" + sizeArt, Center, position, new Vector2(130f, 130f));
                button.gameObject.AddComponent<UnPaintableArea>();
                var brush = button.gameObject.AddComponent<BrushTypeButton>();
                brush._type = type;
                brush._size = size;
            }

        var picker = holder.gameObject.AddComponent<BrushTypeButtonsPanel>();
        picker._buttonsPanel = popup.gameObject;
        picker._cover = coverImage;
        picker._openButton = open.GetComponent<Image>();
        open.onClick.AddListener(picker.Open);
        return holder.gameObject;
    }

    /// <summary>
    /// Three buttons of 130, two gaps of 20 and a margin of 40 on both sides: 390 + 40 + 80 = 510.
    /// Changing the grid's step or button size means changing this too.
    /// </summary>
    private const float BRUSH_BUTTONS_SIZE = 510f;

    /// <summary>
    /// The picker's panel opens beside the nail, never over it: on a landscape screen in the room left of
    /// the nail (narrowed when the screen is), on a portrait one above the nail, which stands low there.
    /// </summary>
    private static void PlaceBrushButtons(RectTransform popup, Vector2 openPosition)
    {
        var screen = UIKit.CanvasSize();
        var size = new Vector2(BRUSH_BUTTONS_SIZE, BRUSH_BUTTONS_SIZE);
        var (finger, _, _) = PortraitPlaces();
        if (finger is { } fingerPosition)
        {
            float nailTop = fingerPosition.y + (NAIL_ON_FINGER.y + 256f) * FINGER_SCALE;
            float portraitScale = Math.Min(1f, (screen.y / 2f - 20f - nailTop - 20f) / BRUSH_BUTTONS_SIZE);
            UIKit.Place(popup, Center, new Vector2(0f, nailTop + 20f + BRUSH_BUTTONS_SIZE * portraitScale / 2f), size);
            popup.localScale = new Vector3(portraitScale, portraitScale, 1f);
            return;
        }
        float nailLeft = screen.x / 2f + FINGER_POSITION.x - 280f * FINGER_SCALE / 2f;
        float left = Math.Min(openPosition.x + 100f, 20f + Math.Max(0f, nailLeft - 60f - BRUSH_BUTTONS_SIZE));
        float scale = Math.Min(1f, (nailLeft - 40f - left) / BRUSH_BUTTONS_SIZE);
        UIKit.Place(popup, new Vector2(0f, 0.5f), new Vector2(left, openPosition.y), size, new Vector2(0f, 0.5f));
        popup.localScale = new Vector3(scale, scale, 1f);
    }
}
