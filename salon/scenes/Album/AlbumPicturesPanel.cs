using Engine;
using Engine.Events;
using Engine.Graphics;
using Engine.UI;
using KelvoCore;
using Salon;

namespace Album;

/// <summary>
/// The album's paged grid: every saved thumbnail, newest first, three to a row, in pages as tall as
/// the panel holds (at least nine pictures). Cells are pooled across pages. The mouse wheel over the
/// panel turns the pages: down or right to the next, up or left to the previous, stopping at the first
/// and the last (the page buttons wrap round, the wheel doesn't).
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

    public Template? _pictureItemTemplate;
    public Transform? _content;
    public Text? _pageNumberViewr;
    /// <summary>Shown while the album holds no picture.</summary>
    public GameObject? _emptyAlbumNotice;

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
        CalculatePicturesPerPage();
        InitConfigs();
        if (_emptyAlbumNotice != null) _emptyAlbumNotice.SetActive(_pagesOfConfigs[0].Count == 0);
        ShowPage(0);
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
