using System.Globalization;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Salon;

namespace HandDecoration;

/// <summary>
/// The bottom panel of the decoration scene: the theme's rings, ring gems, bracelets or bracelet gems
/// as thumbs in a horizontal scroll view. Each type's thumbs are made the first time it is shown and
/// kept for later visits of that type.
/// </summary>
public class HandDecorationThumbsPanel : Revealable
{
    public Template? _ringThumbTemplate;
    public Template? _braceletThumbTemplate;
    public Template? _ringGemThumbTemplate;
    public Template? _braceletGemThumbTemplate;
    public Template? _ringTemplate;
    public Template? _braceletTemplate;
    public Template? _ringGemTemplate;
    public Template? _braceletGemTemplate;
    public RectTransform? _content;

    private List<GameObject> _currentThumbs = new();
    private readonly Dictionary<GameType, List<GameObject>> _cachedThumbs = new();
    private ScrollRect? _scrollRect;
    private HorizontalLayoutGroup? _layout;

    public static readonly IReadOnlyDictionary<GameType, float> SPACING = new Dictionary<GameType, float>
    {
        [GameType.Rings] = 70f,
        [GameType.RingGems] = 70f,
        [GameType.Bracelets] = 70f,
        [GameType.BraceletGems] = 70f,
    };

    internal IReadOnlyList<GameObject> CurrentThumbs => _currentThumbs;

    protected override void Awake()
    {
        base.Awake();
        _scrollRect = GetComponent<ScrollRect>();
        _layout = _content != null ? _content.GetComponent<HorizontalLayoutGroup>() : null;
    }

    public override void Show(Action? onFinish)
    {
        OuterScenesKit.PlaySound("Bubble Appears");
        base.Show(onFinish);
    }

    public override void Hide(Action? onFinish)
    {
        OuterScenesKit.PlaySound("Bubble Disappears");
        base.Hide(onFinish);
    }

    public void ShowThumbs(GameType type)
    {
        ReleaseCurrentThumbs();
        if (_cachedThumbs.TryGetValue(type, out var cached))
        {
            RestoreThumbs(cached);
            _currentThumbs = cached;
        }
        else
        {
            switch (type)
            {
                case GameType.Rings: CreateRingsThumbs(); break;
                case GameType.RingGems: CreateRingGemsThumbs(); break;
                case GameType.Bracelets: CreateBraceletsThumbs(); break;
                case GameType.BraceletGems: CreateBraceletGemsThumbs(); break;
                default:
                    Debug.LogError("No case found for " + type);
                    break;
            }
            _cachedThumbs[type] = new List<GameObject>(_currentThumbs);
        }
        if (_layout != null && SPACING.TryGetValue(type, out var spacing)) _layout.spacing = spacing;
    }

    private void ReleaseCurrentThumbs()
    {
        ThumbStash.Release(_currentThumbs, transform);
        _currentThumbs = new List<GameObject>();
    }

    private void RestoreThumbs(List<GameObject> thumbs) => ThumbStash.Restore(thumbs, _content, toEnd: true);

    /// <summary>The folder's sprites in pixel units, so that a decoration measures as many units as its art has pixels.</summary>
    private static Sprite[] LoadSprites(string kind) =>
        Resources.LoadAll<Sprite>("HandDecoration/" + kind + "/Theme" + GameData.ThemeIndex.ToString(CultureInfo.InvariantCulture) + "/")
            .Select(s => NailGamePlay.NailSprites.InPixelUnits(s)!).ToArray();

    private void CreateRingsThumbs() => CreateThumbDragItems(LoadSprites("Rings"), _ringThumbTemplate, _ringTemplate);
    private void CreateRingGemsThumbs() => CreateThumbDragItems(LoadSprites("RingGems"), _ringGemThumbTemplate, _ringGemTemplate);
    private void CreateBraceletsThumbs() => CreateThumbDragItems(LoadSprites("Bracelets"), _braceletThumbTemplate, _braceletTemplate);
    private void CreateBraceletGemsThumbs() => CreateThumbDragItems(LoadSprites("BraceletGems"), _braceletGemThumbTemplate, _braceletGemTemplate);

    private void CreateThumbDragItems(Sprite[] sprites, Template? thumbTemplate, Template? dragItemTemplate)
    {
        if (thumbTemplate == null) return;
        float maxHeight = 0.8f * ((RectTransform)transform).rect.height;
        foreach (var sprite in sprites)
        {
            var go = Instantiate(thumbTemplate, _content);
            var thumb = go.GetComponent<HandDecorationDragFromThumbItem>();
            if (thumb != null)
            {
                thumb.SetItemToDragTemplate(dragItemTemplate);
                thumb.Init(sprite, maxHeight);
            }
            _currentThumbs.Add(go);
        }
    }

    /// <summary>Scrolls so that a shown thumb is in the middle of the view.</summary>
    public void FocusOn(HandDecorationDragFromThumbItem thumb)
    {
        if (!_currentThumbs.Contains(thumb.gameObject))
        {
            Debug.LogError("thumb is not in the currentThumbs list!");
            return;
        }
        KelvoCore.Utils.ExecuteNextFrame(this, () =>
        {
            if (_scrollRect != null) _scrollRect.horizontalNormalizedPosition = GetCenteredNormalizedPosition(thumb.transform).x;
        });
    }

    private Vector2 GetCenteredNormalizedPosition(Transform centerOn)
    {
        if (_scrollRect == null || _scrollRect.viewport == null || _scrollRect.content == null) return Vector2.zero;
        return DecorationThumbKit.CenteredNormalizedPosition(_scrollRect, _scrollRect.viewport, _scrollRect.content, centerOn);
    }
}

/// <summary>
/// A decoration's thumb in the panel. Pulled up out of the panel (through the panel's receiver), it
/// hides its picture and spawns the dragged item, which follows the finger; a tap only bounces it.
/// </summary>
public abstract class HandDecorationDragFromThumbItem : DragFromThumbItemBase<HandDecorationDragDropItem>
{
    protected override Transform? DragParent => HandDecorationManager.Instance?.GameScreen;
}

public class RingThumb : HandDecorationDragFromThumbItem { }

public class RingGemThumb : HandDecorationDragFromThumbItem { }

public class BraceletThumb : HandDecorationDragFromThumbItem { }

public class BraceletGemThumb : HandDecorationDragFromThumbItem { }

/// <summary>Turns presses on the catalogue into pull-outs of the thumb under the finger, or scrolls.</summary>
public class HandDecorationDragItemEventsReceiver : ScrollViewEventsReceiverBase<HandDecorationDragFromThumbItem>
{
    protected override void GetItemFromRaycast(List<Engine.Events.RaycastResult> raycastResults) => _lastRaycastItem = FirstCarrying(raycastResults);

    protected override void OnBeginDragInternal() => _lastRaycastItem?.OnBeginDrag();
    protected override void OnDragInternal() => _lastRaycastItem?.OnDrag();
    protected override void OnPointerUpInternal() => _lastRaycastItem?.OnPointerUp();
}
