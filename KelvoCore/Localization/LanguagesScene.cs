using Engine;
using Engine.UI;

namespace KelvoCore;

/// <summary>
/// The language chooser scene ("Languages"), loaded on top of the current scene by the flag button,
/// and the flag button itself for the scenes that carry one.
/// </summary>
public static class LanguagesScene
{
    private const string WINDOWS = "KelvoCore/Art/Windows/";
    /// <summary>Above the scene underneath, below the windows (the window manager draws at 100).</summary>
    public const int SORTING_ORDER = 50;
    /// <summary>A tile: wide enough for the widest language label with a margin either side.</summary>
    public static readonly Vector2 TileSize = new(288, 240);
    private static readonly Vector2 TileSpacing = new(28, 28);
    private static readonly Color Ink = new(0.36f, 0.2f, 0.55f, 1f);

    public static void Register() => SceneManager.RegisterBuilder(Constants.ScenesNames.Languages, Build);

    private static void Build(Scene scene)
    {
        var (_, screen) = UIKit.SceneCanvas(SORTING_ORDER, "LanguagesCanvas");
        var center = new Vector2(0.5f, 0.5f);

        // the dim backdrop catches every touch meant for the scene underneath
        var bg = UIKit.Backdrop(screen, WINDOWS + "dim");
        bg.raycastTarget = true;
        bg.color = new Color(1f, 1f, 1f, 0.85f);

        // the panel fills the screen with a margin; the tiles shrink when the grid would not fit in it
        int tiles = LocalizationManager.instance?.supportedCountries.Count(c => c.Value?.supportedLanguages?.Count > 0) ?? 12;
        var panel = UIKit.Image(screen, "Panel", WINDOWS + "window_panel", PanelSize(), center, new Vector2(0, -15));
        panel.type = Image.Type.Sliced;

        var header = UIKit.Image(panel.transform, "Header", WINDOWS + "window_header", new Vector2(720, 130),
            new Vector2(0.5f, 1f), new Vector2(0, 10));
        header.type = Image.Type.Sliced;
        header.raycastTarget = false;
        var title = UIKit.Label(header.transform, "Title", Constants.ScenesNames.Languages, 64, Color.white, center, Vector2.zero,
            new Vector2(header.rectTransform.sizeDelta.x - 60, 110));
        title.fontStyle = Engine.Graphics.FontStyle.Bold;
        title.gameObject.AddComponent<LocalizedText>().key = "languages_title";

        var (_, _, startFit) = GridFor(Math.Max(1, tiles), PanelSize() - new Vector2(80, 220));
        var area = UIKit.Place(UIKit.Child(panel.transform, "FlagsArea"), center, new Vector2(0, -40), Vector2.zero);
        var grid = UIKit.Stretch(UIKit.Child(area, "Flags"));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = TileSize;
        layout.spacing = TileSpacing;
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.childAlignment = TextAnchor.MiddleCenter;
        grid.gameObject.AddComponent<FlipLayout>();

        // the panel, its header and the grid for the screen as it is, again whenever the screen changes
        ScreenLayout.Place(panel, () =>
        {
            bool landscape = Screen.width > Screen.height;
            var panelSize = PanelSize();
            panel.rectTransform.sizeDelta = panelSize;
            header.rectTransform.sizeDelta = new Vector2(landscape ? 720 : 640, 130);
            title.rectTransform.sizeDelta = new Vector2(header.rectTransform.sizeDelta.x - 60, 110);
            var (columns, gridSize, fit) = GridFor(Math.Max(1, tiles), panelSize - new Vector2(80, 220));
            area.sizeDelta = gridSize;
            area.localScale = new Vector3(fit, fit, 1f);
            layout.constraintCount = columns;
        });

        // the close button pops in to 0.7 of its size: drawn that much larger, it ends as large as every window's
        var xButton = UIKit.Button(panel.transform, "Close", WINDOWS + "button_close", new Vector2(1f, 1f), new Vector2(-45, -45));
        xButton.gameObject.rectTransform.sizeDelta /= LanguagesController.CLOSE_BUTTON_SCALE;
        var backButton = UIKit.Button(panel.transform, "Back", WINDOWS + "button_back", new Vector2(0f, 1f), new Vector2(90, -90));
        backButton.gameObject.SetActive(false);

        var controller = screen.gameObject.AddComponent<LanguagesController>();
        controller.TemplateFlagCube = TileTemplate(startFit);
        controller.FlagsContainer = grid;
        controller.bg = bg;
        controller.title = title;
        controller.xButton = xButton.gameObject;
        controller.backButton = backButton.gameObject;
        xButton.onClick.AddListener(controller.Close);
        backButton.onClick.AddListener(controller.OnTapBack);
    }

    /// <summary>The panel: the screen less a margin, no larger than designed for the screen's orientation.</summary>
    private static Vector2 PanelSize()
    {
        bool landscape = Screen.width > Screen.height;
        var canvasSize = UIKit.CanvasSize();
        return new Vector2(Mathf.Min(canvasSize.x - 80, landscape ? 1820 : 880), Mathf.Min(canvasSize.y - 90, landscape ? 860 : 1640));
    }

    /// <summary>
    /// The grid of the tiles in the room the panel leaves: of the grids whose rows are as even as they can be
    /// (12 tiles: 6 x 2, 4 x 3, 3 x 4, 2 x 6...), the one that shows the tiles largest, the wider one when two
    /// come within a few percent; with the grid's size and the scale that fits it in the room (never above 1).
    /// </summary>
    public static (int columns, Vector2 size, float scale) GridFor(int tiles, Vector2 room)
    {
        (int columns, Vector2 size, float scale) best = (0, Vector2.zero, -1f);
        for (int rows = 1; rows <= tiles; rows++)
        {
            int columns = (tiles + rows - 1) / rows;
            if ((tiles + columns - 1) / columns != rows) continue; // the same grid as one with fewer rows
            var size = new Vector2(columns * TileSize.x + (columns - 1) * TileSpacing.x, rows * TileSize.y + (rows - 1) * TileSpacing.y);
            float scale = Mathf.Min(1f, Mathf.Min(room.x / size.x, room.y / size.y));
            if (scale > best.scale * 1.03f) best = (columns, size, scale);
        }
        return best;
    }

    /// <summary>One tile: background with the button, flag, language label or count, and the selected and unavailable markers.</summary>
    /// <param name="scale">The scale the tiles are drawn at (the grid's): the count text stays readable at it.</param>
    public static Template TileTemplate(float scale = 1f) => Template.Of("FlagCube", go =>
    {
        var rt = go.rectTransform;
        rt.sizeDelta = TileSize;
        var tile = go.AddComponent<FlagCubeController>();
        var center = new Vector2(0.5f, 0.5f);
        // the template's look of an unavailable tile, cleared by tiles that can be chosen
        var unavailable = new Material("Unavailable") { color = new Color(0.75f, 0.72f, 0.8f, 0.85f) };

        var background = UIKit.Image(rt, "Background", WINDOWS + "flag_tile", TileSize, center, Vector2.zero);
        var button = background.gameObject.AddComponent<Button>();
        button.onClick.AddListener(tile.OnTap);

        var flag = UIKit.Image(rt, "Flag", null, new Vector2(180, 120), center, new Vector2(0, 36));
        flag.raycastTarget = false;
        flag.material = unavailable;

        var label = UIKit.Image(rt, "Text", null, new Vector2(180, 64), center, new Vector2(0, -72));
        label.raycastTarget = false;
        label.material = unavailable;

        var count = UIKit.Label(rt, "LangsCount", "", 40, Ink, center, new Vector2(0, -72), new Vector2(TileSize.x - 60, 64));
        count.fontStyle = Engine.Graphics.FontStyle.Bold;
        count.resizeTextForBestFit = true;
        count.resizeTextMinSize = Math.Min(40, UIKit.MinTextSize(scale));
        count.resizeTextMaxSize = 40;
        count.gameObject.AddComponent<LocalizedText>().key = "languages";
        count.gameObject.SetActive(false);

        var selected = UIKit.Image(rt, "Selected", WINDOWS + "flag_tile_selected", TileSize, center, Vector2.zero);
        selected.raycastTarget = false;
        selected.gameObject.SetActive(false);

        var soon = UIKit.Image(rt, "Soon", WINDOWS + "flag_tile_soon", TileSize, center, Vector2.zero);
        soon.raycastTarget = false;

        tile.background = background.gameObject;
        tile.flag = flag;
        tile.text = label;
        tile.button = background.gameObject;
        tile.selected = selected.gameObject;
        tile.soon = soon.gameObject;
        tile.langsCountText = count.gameObject;
    });

    /// <summary>A flag button for a scene: the current country's flag in a round frame; a tap opens the chooser.</summary>
    public static LanguagesButton CreateLanguagesButton(Transform parent, Vector2 anchor, Vector2 position)
    {
        var rt = UIKit.Child(parent, "LanguagesButton");
        UIKit.Place(rt, anchor, position, new Vector2(170, 170));
        rt.gameObject.AddComponent<NonDrawingGraphic>();
        rt.gameObject.AddComponent<Button>();
        var flag = UIKit.Image(rt, "Flag", null, new Vector2(120, 80), new Vector2(0.5f, 0.5f), Vector2.zero);
        flag.raycastTarget = false;
        var frame = UIKit.Image(rt, "Frame", "Art/Home/flag_frame", new Vector2(170, 170), new Vector2(0.5f, 0.5f), Vector2.zero);
        frame.raycastTarget = false;
        var button = rt.gameObject.AddComponent<LanguagesButton>();
        button.flag = flag;
        return button;
    }
}
