using Engine;
using Engine.Events;
using Engine.Graphics;
using Engine.UI;
using KelvoCore;
using Salon;

namespace Album;

/// <summary>
/// The album's paged grid: every saved thumbnail, newest first, three to a row, in pages as tall as
/// the panel holds cells of the designed size (at least nine pictures). Cells are pooled across pages.
/// A page's cells grow to fill the panel (one picture alone is shown large in its middle), and the page
/// buttons show only when there is more than one page. When the screen changes, the pages are made again
/// for it, the first picture on show staying on show. The mouse wheel over the panel turns the pages:
/// down or right to the next, up or left to the previous, stopping at the first and the last (the page
/// buttons wrap round, the wheel doesn't).
/// </summary>
public sealed class PicturesPanel : Behaviour, IScrollHandler
{
    /// <summary>One picture of the album: its place (0 = newest), its seconds stamp and its thumbnail once shown.</summary>
    public sealed class PictureConfig
    {
        public int index;
        public string name = "";
        public Sprite? thumbSprite;
    }

    private const int PICTURES_PER_ROW = 3;
    private const int MIN_PICTURES_PER_PAGE = 9;
    private const float MAX_THUMB_ZOOM = 2f;

    public Template? _pictureItemTemplate;
    public Transform? _content;
    public Text? _pageNumberViewr;
    /// <summary>Shown while the album holds no picture.</summary>
    public GameObject? _emptyAlbumNotice;
    /// <summary>The designed cell for the screen as it is (the grid's cell size when not given).</summary>
    public Func<Vector2>? _cellSize;
    /// <summary>The cell's frame around its picture.</summary>
    public float _cellBorder;
    /// <summary>The page buttons and the page number, shown only when there is more than one page.</summary>
    public GameObject[] _pager = Array.Empty<GameObject>();

    private readonly List<List<PictureConfig>> _pagesOfConfigs = new();
    private readonly List<PictureItem> _pictureItems = new();
    private int _picturesPerPage;
    private int _currentPage;

    public int PicturesPerPage => _picturesPerPage;
    public int CurrentPage => _currentPage;
    public IReadOnlyList<IReadOnlyList<PictureConfig>> Pages => _pagesOfConfigs;
    public IReadOnlyList<PictureItem> PictureItems => _pictureItems;

    protected override void Start()
    {
        Paginate();
        ShowPage(0);
    }

    private void Paginate()
    {
        var grid = Grid;
        if (grid != null && _cellSize != null) grid.cellSize = _cellSize();
        CalculatePicturesPerPage();
        InitConfigs();
        if (_emptyAlbumNotice != null) _emptyAlbumNotice.SetActive(_pagesOfConfigs[0].Count == 0);
        foreach (var go in _pager) go.SetActive(_pagesOfConfigs.Count > 1);
    }

    private GridLayoutGroup? Grid => _content != null ? _content.GetComponent<GridLayoutGroup>() : null;

    // a new screen: pages of its size, on the page that holds the first picture that was on show
    protected override void OnScreenResized()
    {
        int first = _currentPage < _pagesOfConfigs.Count && _pagesOfConfigs[_currentPage].Count > 0 ? _pagesOfConfigs[_currentPage][0].index : 0;
        var thumbs = _pagesOfConfigs.SelectMany(p => p).Where(c => c.thumbSprite != null).ToDictionary(c => c.name, c => c.thumbSprite);
        Paginate();
        foreach (var config in _pagesOfConfigs.SelectMany(p => p))
            if (thumbs.TryGetValue(config.name, out var sprite)) config.thumbSprite = sprite;
        _currentPage = Math.Clamp(first / Math.Max(1, _picturesPerPage), 0, _pagesOfConfigs.Count - 1);
        ShowPage(_currentPage);
    }

    /// <summary>
    /// Cells as large as the panel holds for a page of <paramref name="count"/> pictures (three to a row, fewer
    /// rows for fewer pictures), never smaller than designed and never so large that a thumbnail is drawn more
    /// than twice its size. The frame's hole grows with the cell, keeping its designed shape (the screen's), and
    /// the frame around it keeps its width.
    /// </summary>
    private void FitCells(int count)
    {
        var grid = Grid;
        if (grid == null || count <= 0) return;
        var designed = _cellSize != null ? _cellSize() : grid.cellSize;
        var border = 2 * new Vector2(_cellBorder, _cellBorder);
        var hole = designed - border;
        if (hole.x <= 0 || hole.y <= 0) return;
        int columns = Math.Min(PICTURES_PER_ROW, count), rows = (count + PICTURES_PER_ROW - 1) / PICTURES_PER_ROW;
        var room = gameObject.rectTransform.rect.size;
        float height = Math.Min((room.y - (rows - 1) * grid.spacing.y) / rows - border.y, ((room.x - (columns - 1) * grid.spacing.x) / columns - border.x) * hole.y / hole.x);
        // a thumbnail is drawn at most twice its own pixels' height on the screen, where it is still sharp
        float pixelsPerUnit = gameObject.rectTransform.lossyScale.y;
        if (pixelsPerUnit > 0f) height = Math.Min(height, MAX_THUMB_ZOOM * HandDecoration.HandDecorationManager.THUMBNAIL_HEIGHT / pixelsPerUnit);
        float scale = Math.Max(1f, height / hole.y);
        grid.cellSize = new Vector2(Mathf.Round(hole.x * scale + border.x), Mathf.Round(hole.y * scale + border.y));
        foreach (var item in _pictureItems)
        {
            item.FitInto(grid.cellSize - border);
            // a cell drawn larger than its thumbnail's pixels shows the full picture, which stays sharp there
            if (item.gameObject.activeSelf && pixelsPerUnit > 0f) item.ShowSharpAt(pixelsPerUnit);
        }
    }

    public void CalculatePicturesPerPage()
    {
        float cellHeight = _content != null && _content.GetComponent<GridLayoutGroup>() is { } grid ? grid.cellSize.y : 0f;
        float height = gameObject.rectTransform.rect.height;
        // a grid without a cell height can't be measured: it gets the smallest page
        int rows = cellHeight > 0f ? (int)(height / cellHeight) : 0;
        _picturesPerPage = Math.Max(rows * PICTURES_PER_ROW, MIN_PICTURES_PER_PAGE);
    }

    public void InitConfigs()
    {
        _pagesOfConfigs.Clear();
        _pagesOfConfigs.Add(new List<PictureConfig>());
        var names = FileManager.instance != null ? FileManager.instance.GetFilesList().ToList() : new List<string>();
        if (FileManager.instance == null) Debug.LogError("PicturesPanel: FileManager is missing, the album is empty");
        names.Reverse();
        int n = 0;
        foreach (var name in names)
        {
            if (!name.Contains(Velmira.Constants.ALBUM_THUMB_PICTURE_PREFIX, StringComparison.Ordinal)) continue;
            if (n > 0 && n % _picturesPerPage == 0) _pagesOfConfigs.Add(new List<PictureConfig>());
            _pagesOfConfigs[^1].Add(new PictureConfig
            {
                index = n,
                name = name.Replace(Velmira.Constants.ALBUM_THUMB_PICTURE_PREFIX, "", StringComparison.Ordinal),
            });
            n++;
        }
    }

    public void ShowPage(int index)
    {
        if (index < 0 || index >= _pagesOfConfigs.Count)
        {
            Debug.LogError("index requested is " + index + " and _pagesOfConfigs.Count is " + _pagesOfConfigs.Count);
            return;
        }
        CreatePictures(_pagesOfConfigs[index]);
        FitCells(_pagesOfConfigs[index].Count);
        if (_pageNumberViewr != null) _pageNumberViewr.text = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void CreatePictures(List<PictureConfig> configs)
    {
        for (int i = configs.Count; i < _pictureItems.Count; i++) _pictureItems[i].gameObject.SetActive(false);

        for (int i = 0; i < configs.Count; i++)
        {
            var config = configs[i];
            string name = Velmira.Constants.ALBUM_THUMB_PICTURE_PREFIX + config.name;
            Texture2D? texture = null;
            if (FileManager.instance == null || !FileManager.instance.TryLoadTexture(name, out texture) || texture == null)
            {
                Debug.LogError("Cant find icon for name " + name);
                // the cell keeps its place in the grid but shows nothing from another page
                if (i < _pictureItems.Count) _pictureItems[i].gameObject.SetActive(false);
                continue;
            }
            config.thumbSprite ??= KelvoCore.Utils.CreateSprite(texture, SpriteMeshType.FullRect);

            // a gap left by a missing thumbnail gets an idle cell, so pool positions stay page positions
            while (_pictureItems.Count < i)
            {
                var gap = NewCell();
                if (gap == null) return;
                gap.gameObject.SetActive(false);
                _pictureItems.Add(gap);
            }
            PictureItem? item;
            if (i < _pictureItems.Count)
            {
                item = _pictureItems[i];
                item.gameObject.SetActive(true);
            }
            else
            {
                item = NewCell();
                if (item == null) return;
                _pictureItems.Add(item);
            }
            item.Init(config.thumbSprite, config.name);
        }
    }

    private PictureItem? NewCell()
    {
        if (_pictureItemTemplate == null || _content == null) { Debug.LogError("PicturesPanel: the cell template or the content is missing"); return null; }
        var item = EngineObject.Instantiate(_pictureItemTemplate, _content).GetComponent<PictureItem>();
        if (item == null) Debug.LogError("PicturesPanel: the cell template has no PictureItem");
        return item;
    }

    public void OnScroll(PointerEventData eventData)
    {
        var wheel = eventData.scrollDelta;
        float forward = MathF.Abs(wheel.x) > MathF.Abs(wheel.y) ? wheel.x : -wheel.y;
        if (forward > 0 && _currentPage < _pagesOfConfigs.Count - 1) GoToNextPage();
        else if (forward < 0 && _currentPage > 0) GoToPreviousPage();
    }

    public void GoToNextPage() => MovePage(+1);

    public void GoToPreviousPage() => MovePage(-1);

    private void MovePage(int step)
    {
        OuterScenesKit.PlaySound("Buttons Right Menu");
        if (_pagesOfConfigs.Count <= 1) return;
        _currentPage += step;
        if (_currentPage >= _pagesOfConfigs.Count) _currentPage = 0;
        else if (_currentPage < 0) _currentPage = _pagesOfConfigs.Count - 1;
        ShowPage(_currentPage);
    }
}
