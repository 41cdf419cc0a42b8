using System.Globalization;
using Engine;
using Engine.Graphics;
using Engine.UI;
using KelvoCalendar;
using KelvoCore;

namespace Salon;

/// <summary>What the game's scenes share: event reports, sounds and a few layout pieces.</summary>
internal static class OuterScenesKit
{
    /// <summary>Reports a game event to the scheduler; without a scheduler the game goes on and says so once per event.</summary>
    public static void LogEvent(IAppEvent anEvent)
    {
        var manager = KelvoCalendarManager.Instance;
        if (manager == null)
        {
            Debug.LogWarning("KelvoCalendarManager is missing: [" + anEvent.GetType().Name + "] was not reported");
            return;
        }
        manager.LogEvent(anEvent);
    }

    /// <summary>A one-shot at volume 1, pitch 1 on channel 0.</summary>
    public static void PlaySound(string clipName)
    {
        if (SoundManager.instance == null)
        {
            Debug.LogWarning("SoundManager is missing: [" + clipName + "] was not played");
            return;
        }
        SoundManager.instance.Play(clipName, 1f, 1f, 0, false);
    }

    /// <summary>Whether the screen loader is switching scenes (false when there is none).</summary>
    public static bool IsLoadingScreen => ScreenLoader.instance != null && ScreenLoader.instance.IsLoadingScreen;

    /// <summary>A slide of 0.5 s to a scene, through the screen loader.</summary>
    public static void SlideTo(string sceneName, ScreenTransitionDirection direction)
    {
        if (ScreenLoader.instance == null)
        {
            Debug.LogError("ScreenLoader is missing: can't move to [" + sceneName + "]");
            return;
        }
        ScreenLoader.instance.MoveToScene(sceneName, direction, 0.5f, ScreenTransition.Slide, null);
    }

    /// <summary>The column where the scheduler brings its popup thumbnails back; its pivot is the column's top.</summary>
    public static RectTransform ThumbnailsZone(RectTransform screen, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var zone = UIKit.Child(screen, "ThumbnailsZone");
        zone.anchorMin = anchorMin;
        zone.anchorMax = anchorMax;
        zone.pivot = new Vector2(0.5f, 1f);
        zone.offsetMin = offsetMin;
        zone.offsetMax = offsetMax;
        zone.gameObject.AddComponent<KelvoCalendar.KelvoCalendarThumbnailZone>()._spacing = 20f;
        return zone;
    }

    /// <summary>
    /// The scene's backdrop at its own shape: it fills the screen's height and grows until it covers the
    /// width too; what passes the screen's edges is cut off, so no screen shape stretches it.
    /// </summary>
    public static Image Backdrop(RectTransform screen, string spritePath)
    {
        var image = UIKit.Image(screen, "Background", spritePath, null, new Vector2(0.5f, 0.5f), Vector2.zero);
        image.raycastTarget = false;
        var fit = image.gameObject.AddComponent<FitContentToScreen>();
        fit._screen = screen;
        fit._effectType = FitContentToScreen.EffectType.XY;
        return image;
    }

    /// <summary>
    /// The screen of a scene where decorations are dragged about (the nail and the decoration scenes): the
    /// scene's canvas, with the drag threshold fitted to the screen's density, and the theme's backdrop
    /// from <paramref name="artFolder"/> behind everything, at its own shape.
    /// </summary>
    public static RectTransform ThemedDragScreen(string artFolder)
    {
        var (_, screen) = UIKit.SceneCanvas();
        screen.gameObject.AddComponent<DragThresholdFixer>();
        Backdrop(screen, artFolder + "background_theme" + GameData.ThemeIndex.ToString(CultureInfo.InvariantCulture));
        return screen;
    }

    /// <summary>A tabs' column's toggle stands this far below the top edge; its tabs follow this far apart, each this large, clear of it and of each other.</summary>
    public const float TABS_TOP = 95f, TAB_STEP = 160f, TAB_SIZE = 150f;

    /// <summary>How far below the toggle's middle the last of <paramref name="count"/> tabs reaches, at the column's own scale.</summary>
    public static float TabColumnReach(int count) => TAB_STEP * count + TAB_SIZE / 2f;

    /// <summary>The scale at which a column of <paramref name="count"/> tabs ends <paramref name="bottom"/> below the top edge, never above 1.</summary>
    public static float TabColumnScale(int count, float bottom) => Math.Min(1f, (bottom - TABS_TOP) / TabColumnReach(count));

    /// <summary>
    /// The column of a scene's type tabs in the top right corner, folding into its toggle (the menu button
    /// on its side), which stands <see cref="TABS_TOP"/> below the top edge; the tabs follow below it
    /// <see cref="TAB_STEP"/> apart, each with its picture and selected picture from
    /// <paramref name="artFolder"/>. The column is drawn at <paramref name="scale"/> for the screen as it is
    /// (smaller where the screen's height does not hold it). <paramref name="eachButton"/> dresses every tab
    /// and the toggle first.
    /// </summary>
    public static CollapsableButtonsPanel TabColumn<TTab, TType>(RectTransform screen, string holderName, string artFolder,
        IReadOnlyList<(TType type, string art)> tabs, Action<TTab, TType> setType, Func<float> scale, Action<GameObject>? eachButton = null)
        where TTab : SelectableButtonBase<TTab>
    {
        var center = new Vector2(0.5f, 0.5f);
        var column = UIKit.Place(UIKit.Child(screen, "TypeTabs"), new Vector2(1f, 1f), new Vector2(-120f, -TABS_TOP), new Vector2(160f, 160f));
        var holder = UIKit.Place(UIKit.Child(column, holderName), center, Vector2.zero, new Vector2(TAB_SIZE, TAB_SIZE));
        for (int i = 0; i < tabs.Count; i++)
        {
            var (type, art) = tabs[i];
            var button = UIKit.Button(holder, "Tab_" + type, artFolder + art, center, new Vector2(0f, -TAB_STEP * (i + 1)));
            eachButton?.Invoke(button.gameObject);
            var tab = button.gameObject.AddComponent<TTab>();
            setType(tab, type);
            tab._selectedSprite = UIKit.Sprite(artFolder + art + "_selected");
        }
        var toggle = UIKit.Button(column, "Toggle", "Art/Common/button_menu", center, Vector2.zero);
        eachButton?.Invoke(toggle.gameObject);
        toggle.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        var panel = column.gameObject.AddComponent<CollapsableButtonsPanel>();
        panel._buttonsHolder = holder;
        panel._toggleButton = toggle.gameObject;
        toggle.onClick.AddListener(panel.Toggle);
        ScreenLayout.Place(column, () =>
        {
            float k = scale();
            column.localScale = new Vector3(k, k, 1f);
        });
        return panel;
    }

    /// <summary>Where the next button stands on a landscape screen, from the right edge's middle: beside the hand.</summary>
    public static readonly Vector2 LandscapeNextButtonPosition = new(-200, -60);

    /// <summary>
    /// The full-hand view's next button for the screen's shape: beside the hand on a landscape screen; on a
    /// portrait one, where the hand stands in the lower half, in the top right corner's room.
    /// </summary>
    public static void PlaceNextButton(RectTransform holder)
    {
        if (UIKit.PortraitLayout) UIKit.Place(holder, new Vector2(1, 1), new Vector2(-130, -300), holder.sizeDelta);
        else UIKit.Place(holder, new Vector2(1, 0.5f), LandscapeNextButtonPosition, holder.sizeDelta);
    }

    /// <summary>A full-screen touch area that swallows taps while a step changes; starts hidden.</summary>
    public static GameObject ClickBlocker(RectTransform parent)
    {
        var blocker = UIKit.Child(parent, "ClickBlocker");
        UIKit.Stretch(blocker);
        blocker.gameObject.AddComponent<NonDrawingGraphic>();
        blocker.gameObject.SetActive(false);
        return blocker.gameObject;
    }

    /// <summary>A text of the game's language files under <paramref name="key"/>, in the game's bold style.</summary>
    public static Text LocalizedLabel(Transform parent, string name, string key, int fontSize, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var label = Label(parent, name, key, fontSize, anchor, position, size, color);
        label.gameObject.AddComponent<LocalizedText>().key = key;
        return label;
    }

    /// <summary>A text in the game's bold style, white with a soft outline, that does not catch taps.</summary>
    public static Text Label(Transform parent, string name, string text, int fontSize, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var label = UIKit.Label(parent, name, text, fontSize, color ?? Color.white, anchor, position, size);
        label.fontStyle = FontStyle.Bold;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = Math.Max(10, fontSize / 2);
        label.resizeTextMaxSize = fontSize;
        var outline = label.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0.45f, 0.2f, 0.5f, 0.8f);
        outline.effectDistance = new Vector2(3f, -3f);
        return label;
    }
}
