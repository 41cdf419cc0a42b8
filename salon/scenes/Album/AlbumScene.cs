using Engine;
using Engine.UI;
using Home;
using KelvoCore;
using Salon;

namespace Album;

/// <summary>The album scene, built in code: a title, the home button, the paged grid and the full-picture overlay.</summary>
public static class AlbumScene
{
    private const string ART = "Art/Album/";
    private const string COMMON = "Art/Common/";

    /// <summary>Height of a grid cell (a frame around the picture).</summary>
    public const float CELL_HEIGHT = 186f;
    /// <summary>The frames' art (a cell's and the full view's) has its hole a fifth of the way in from each edge.</summary>
    private const float FRAME_HOLE = 0.2f;
    /// <summary>Width of the cell's frame around its hole, where the picture lies: a fifth of the 128-pixel frame art.</summary>
    private const float CELL_BORDER = 128f * FRAME_HOLE;
    /// <summary>The picture inside a cell is drawn this high; thumbnails are 256 pixels high.</summary>
    private const float THUMB_HEIGHT_IN_CELL = CELL_HEIGHT - 2 * CELL_BORDER;

    /// <summary>A cell as wide as a picture of the screen's shape at the cell's height, plus the frame.</summary>
    public static Vector2 CellSize()
    {
        float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f;
        return new Vector2(Mathf.Round(THUMB_HEIGHT_IN_CELL * aspect + 2 * CELL_BORDER), CELL_HEIGHT);
    }

    /// <summary>The title ribbon's width where the screen has room; its tails keep this much of each side for the home button.</summary>
    private const float RIBBON_WIDTH = 620f, HOME_BUTTON_ROOM = 215f;

    public static void Build(Scene scene)
    {
        var (_, screen) = UIKit.SceneCanvas();
        OuterScenesKit.Backdrop(screen, ART + "background");
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);

        var home = UIKit.Button(screen, "HomeButton", COMMON + "button_home", new Vector2(0, 1), new Vector2(115, -105));
        home.transform.localScale = Vector3.one * 0.85f;
        home.gameObject.AddComponent<OpenHomeSceneButton>();

        var ribbon = UIKit.Image(screen, "Title", COMMON + "ribbon", new Vector2(RIBBON_WIDTH, 150), top, new Vector2(0, -95));
        ribbon.type = Image.Type.Sliced;
        ribbon.raycastTarget = false;
        var title = OuterScenesKit.LocalizedLabel(ribbon.transform, "TitleText", "album_title", 64, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(RIBBON_WIDTH - 100, 100));
        // the ribbon's tails stay clear of the home button (and of its place on the other side in a right-to-left language)
        ScreenLayout.Place(ribbon, () =>
        {
            float width = Math.Min(RIBBON_WIDTH, UIKit.CanvasSize().x - 2 * HOME_BUTTON_ROOM);
            ribbon.rectTransform.sizeDelta = new Vector2(width, 150);
            title.rectTransform.sizeDelta = new Vector2(width - 100, 100);
        });

        // the grid between the title and the page buttons
        var panelRect = UIKit.Child(screen, "PicturesPanel");
        panelRect.anchorMin = Vector2.zero;
        panelRect.anchorMax = Vector2.one;
        panelRect.offsetMin = new Vector2(100, 150);
        panelRect.offsetMax = new Vector2(-100, -180);
        var content = UIKit.Child(panelRect, "Content");
        UIKit.Stretch(content);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = CellSize();
        grid.spacing = new Vector2(24, 20);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.MiddleCenter;

        var empty = OuterScenesKit.LocalizedLabel(panelRect, "EmptyAlbum", "album_empty", 60, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1000, 200));

        var prev = UIKit.Button(screen, "PreviousPage", ART + "page_prev", bottom, new Vector2(-230, 80));
        prev.transform.localScale = Vector3.one * 0.8f;
        var pill = UIKit.Image(screen, "PageNumber", ART + "page_number", new Vector2(200, 110), bottom, new Vector2(0, 80));
        pill.type = Image.Type.Sliced;
        pill.raycastTarget = false;
        var pageNumber = OuterScenesKit.Label(pill.transform, "Number", "1", 60, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(160, 90), new Color(0.55f, 0.3f, 0.75f, 1f));
        pageNumber.GetComponent<Outline>()!.enabled = false;
        var next = UIKit.Button(screen, "NextPage", ART + "page_next", bottom, new Vector2(230, 80));
        next.transform.localScale = Vector3.one * 0.8f;

        // a clear surface under the cells, so the wheel turns the pages wherever the pointer is over the grid
        panelRect.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        var panel = panelRect.gameObject.AddComponent<PicturesPanel>();
        panel._content = content;
        panel._cellSize = CellSize;
        panel._cellBorder = CELL_BORDER;
        panel._pager = new[] { prev.gameObject, pill.gameObject, next.gameObject };
        panel._pageNumberViewr = pageNumber;
        panel._pictureItemTemplate = PictureItemTemplate();
        panel._emptyAlbumNotice = empty.gameObject;
        prev.onClick.AddListener(panel.GoToPreviousPage);
        next.onClick.AddListener(panel.GoToNextPage);

        var fullView = FullView(screen);
        var manager = screen.gameObject.AddComponent<AlbumManager>();
        manager._pictureFullView = fullView;
    }

    /// <summary>A framed cell; the thumbnail sits in the middle at its native size, scaled to the frame.</summary>
    public static Template PictureItemTemplate() => Template.Of("PictureItem", go =>
    {
        var frame = go.AddComponent<Image>();
        frame.sprite = UIKit.Sprite(ART + "cell_frame");
        frame.type = Image.Type.Sliced;
        var picture = UIKit.Image(go.transform, "Picture", null, new Vector2(100, 100));
        picture.raycastTarget = false;
        picture.transform.localScale = Vector3.one * (THUMB_HEIGHT_IN_CELL / 256f);
        var item = go.AddComponent<PictureItem>();
        item._image = picture;
        item._pictureRoom = CellSize() - 2 * new Vector2(CELL_BORDER, CELL_BORDER);
    });

    private static PictureFullView FullView(RectTransform screen)
    {
        var root = UIKit.Child(screen, "PictureFullView");
        UIKit.Stretch(root);
        var dim = root.gameObject.AddComponent<Image>();
        dim.sprite = UIKit.Sprite(COMMON + "white");
        dim.color = new Color(0.18f, 0.08f, 0.25f, 0.7f);
        var dimButton = root.gameObject.AddComponent<Button>();
        dimButton.transition = Selectable.Transition.None;

        // the picture lies in the frame's hole, a fifth of the 256-pixel frame art in from its edges
        const float pad = 256f * FRAME_HOLE;
        var frame = UIKit.Image(root, "Frame", ART + "full_view_frame", new Vector2(100, 100), new Vector2(0.5f, 0.5f), new Vector2(0, -12));
        frame.type = Image.Type.Sliced;
        // the frame has the screen's shape, so the picture fills it; as tall as the landscape design has it, as wide as a portrait screen allows
        ScreenLayout.Place(frame, () =>
        {
            float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f;
            var room = UIKit.CanvasSize() - new Vector2(80, 160);
            float inner = Math.Min(room.y - 2 * pad, (room.x - 2 * pad) / aspect);
            if (!UIKit.PortraitLayout) inner = Math.Min(740f - 2 * pad, inner);
            frame.rectTransform.sizeDelta = new Vector2(Mathf.Round(inner * aspect + 2 * pad), Mathf.Round(inner + 2 * pad));
        });
        var picture = UIKit.Image(frame.transform, "Picture", null, null);
        UIKit.Stretch(picture.rectTransform);
        picture.rectTransform.offsetMin = new Vector2(pad, pad);
        picture.rectTransform.offsetMax = new Vector2(-pad, -pad);
        picture.preserveAspect = true;
        picture.raycastTarget = false;

        var close = UIKit.Button(frame.transform, "Close", COMMON + "button_close", new Vector2(1, 1), new Vector2(-20, -20));

        var view = root.gameObject.AddComponent<PictureFullView>();
        view._image = picture;
        close.onClick.AddListener(view.Hide);
        dimButton.onClick.AddListener(view.Hide);
        root.gameObject.SetActive(false);
        return view;
    }
}
