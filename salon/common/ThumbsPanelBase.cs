using System.Globalization;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Salon;

/// <summary>
/// What the nail scene's and the decoration scene's thumbs panels share: a horizontal scroll view that
/// shows the thumbs of one content type at a time. A type's thumbs are made on its first showing and
/// kept for the rest of the scene, stashed while another type shows; the row takes the type's spacing;
/// a shown thumb can be scrolled to the middle of the view.
/// </summary>
public abstract class ThumbsPanelBase<TType> : BubblePanel where TType : notnull
{
    private List<GameObject> _currentThumbs = new();
    private readonly Dictionary<TType, List<GameObject>> _cachedThumbs = new();
    private ScrollRect? _scrollRect;
    private HorizontalLayoutGroup? _layout;

    internal IReadOnlyList<GameObject> CurrentThumbs => _currentThumbs;

    /// <summary>The scroll view's row, where the thumbs stand.</summary>
    protected abstract Transform? Content { get; }

    /// <summary>The row's spacing for each content type.</summary>
    protected abstract IReadOnlyDictionary<TType, float> Spacing { get; }

    /// <summary>Makes the thumbs of a type shown for the first time, each handed to <see cref="AddThumb"/>.</summary>
    protected abstract void CreateThumbs(TType type);

    /// <summary>The thumbs of <paramref name="type"/> stand in the view, made or taken back.</summary>
    protected virtual void OnThumbsShown(TType type) { }

    protected override void Awake()
    {
        base.Awake();
        _scrollRect = GetComponent<ScrollRect>();
        var content = Content;
        _layout = content != null ? content.GetComponent<HorizontalLayoutGroup>() : null;
    }

    /// <summary>Fills the view with the thumbs of a content type.</summary>
    public void ShowThumbs(TType type)
    {
        ThumbStash.Release(_currentThumbs, transform);
        _currentThumbs = new List<GameObject>();
        if (_cachedThumbs.TryGetValue(type, out var cached))
        {
            ThumbStash.Restore(cached, Content);
            _currentThumbs = cached;
        }
        else
        {
            CreateThumbs(type);
            _cachedThumbs[type] = new List<GameObject>(_currentThumbs);
        }
        if (_layout != null && Spacing.TryGetValue(type, out var spacing)) _layout.spacing = spacing;
        OnThumbsShown(type);
    }

    /// <summary>Counts a thumb just made into the row among the shown ones.</summary>
    protected void AddThumb(GameObject thumb) => _currentThumbs.Add(thumb);

    /// <summary>A decoration thumb's picture stands at most this part of the panel's height.</summary>
    private const float THUMB_HEIGHT_FRACTION = 0.8f;

    /// <summary>
    /// Every sprite of the theme's folder (<paramref name="folder"/> followed by the theme's number), in the
    /// resource store's order, in pixel units, so that a decoration measures as many units as its art has pixels.
    /// </summary>
    protected static IEnumerable<Sprite> ThemedSprites(string folder) =>
        Resources.LoadAll<Sprite>(folder + GameData.ThemeIndex.ToString(CultureInfo.InvariantCulture) + "/")
            .Select(s => NailGamePlay.NailSprites.InPixelUnits(s)!);

    /// <summary>
    /// A thumb of <paramref name="thumbTemplate"/> in the row for each sprite, its picture at most
    /// <see cref="THUMB_HEIGHT_FRACTION"/> of the panel's height, pulling out an item of <paramref name="dragItemTemplate"/>.
    /// </summary>
    protected void CreateDragThumbs<TItem>(IEnumerable<Sprite> sprites, Template? thumbTemplate, Template? dragItemTemplate)
        where TItem : Behaviour, IThumbDraggedItem
    {
        var content = Content;
        if (thumbTemplate == null || content == null) return;
        float maxHeight = THUMB_HEIGHT_FRACTION * gameObject.rectTransform.rect.height;
        foreach (var sprite in sprites)
        {
            var go = Instantiate(thumbTemplate, content);
            AddThumb(go);
            var thumb = go.GetComponent<DragFromThumbItemBase<TItem>>();
            if (thumb == null) continue;
            thumb.SetItemToDragTemplate(dragItemTemplate);
            thumb.Init(sprite, maxHeight);
        }
    }

    /// <summary>Scrolls the view, on the next frame, so that the shown thumb stands in the middle.</summary>
    public void FocusOn(GameObject thumb)
    {
        if (!_currentThumbs.Contains(thumb))
        {
            Debug.LogError("thumb is not in the currentThumbs list!");
            return;
        }
        KelvoCore.Utils.ExecuteNextFrame(this, () =>
        {
            if (_scrollRect != null && thumb != null)
                _scrollRect.horizontalNormalizedPosition = GetCenteredNormalizedPosition(thumb.transform).x;
        });
    }

    /// <summary>
    /// The scroll view's normalized position that brings <paramref name="centerOn"/> to the middle of the
    /// viewport (the panel itself without one), worked out in world space: the offset of the thumb from the
    /// viewport's centre over the room the content has to move; kept to 0..1 unless the view scrolls unrestricted.
    /// </summary>
    internal Vector2 GetCenteredNormalizedPosition(Transform centerOn)
    {
        if (_scrollRect == null || _scrollRect.content == null) return Vector2.zero;
        var viewport = _scrollRect.viewport != null ? _scrollRect.viewport : gameObject.rectTransform;
        var v = new Vector3[4];
        var c = new Vector3[4];
        viewport.GetWorldCorners(v);
        _scrollRect.content.GetWorldCorners(c);
        var centre = (v[0] + v[2]) / 2f;
        var offset = new Vector2(centre.x - centerOn.position.x, centre.y - centerOn.position.y);
        static Vector2 Size(Vector3[] corners) => new(Vector3.Distance(corners[0], corners[3]), Vector3.Distance(corners[0], corners[1]));
        var range = Size(c) - Size(v);
        var n = _scrollRect.normalizedPosition - new Vector2(offset.x / range.x, offset.y / range.y);
        if (float.IsNaN(n.x)) n.x = 0f;
        if (float.IsNaN(n.y)) n.y = 0f;
        if (_scrollRect.movementType != ScrollRect.MovementType.Unrestricted)
            n = new Vector2(Mathf.Clamp01(n.x), Mathf.Clamp01(n.y));
        return n;
    }
}
