using Engine;
using Engine.UI;
using Salon;

namespace HandDecoration;

/// <summary>
/// The bottom panel of the decoration scene: the theme's rings, ring gems, bracelets or bracelet gems
/// as thumbs in a horizontal scroll view. Each type's thumbs are made the first time it is shown and
/// kept for later visits of that type.
/// </summary>
public class HandDecorationThumbsPanel : ThumbsPanelBase<GameType>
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

    public static readonly IReadOnlyDictionary<GameType, float> SPACING = new Dictionary<GameType, float>
    {
        [GameType.Rings] = 70f,
        [GameType.RingGems] = 70f,
        [GameType.Bracelets] = 70f,
        [GameType.BraceletGems] = 70f,
    };

    protected override Transform? Content => _content;

    protected override IReadOnlyDictionary<GameType, float> Spacing => SPACING;

    protected override void CreateThumbs(GameType type)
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
    }

    private void CreateRingsThumbs() => CreateDecorationThumbs("Rings", _ringThumbTemplate, _ringTemplate);
    private void CreateRingGemsThumbs() => CreateDecorationThumbs("RingGems", _ringGemThumbTemplate, _ringGemTemplate);
    private void CreateBraceletsThumbs() => CreateDecorationThumbs("Bracelets", _braceletThumbTemplate, _braceletTemplate);
    private void CreateBraceletGemsThumbs() => CreateDecorationThumbs("BraceletGems", _braceletGemThumbTemplate, _braceletGemTemplate);

    /// <summary>The thumbs of the theme's decorations of one kind, each pulling out an item of <paramref name="dragItemTemplate"/>.</summary>
    private void CreateDecorationThumbs(string kind, Template? thumbTemplate, Template? dragItemTemplate) =>
        CreateDragThumbs<HandDecorationDragDropItem>(ThemedSprites("HandDecoration/" + kind + "/Theme"), thumbTemplate, dragItemTemplate);

    /// <summary>Scrolls so that a shown thumb is in the middle of the view.</summary>
    public void FocusOn(HandDecorationDragFromThumbItem thumb) => FocusOn(thumb.gameObject);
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
