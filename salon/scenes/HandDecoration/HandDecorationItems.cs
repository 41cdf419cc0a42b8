using Engine;
using Engine.Events;
using Engine.Graphics;
using Engine.Physics2D;
using Engine.Tweening;
using Engine.UI;
using Salon;

namespace HandDecoration;

/// <summary>Where a decoration may stay when it is let go: over a target it touches and high enough above the panel.</summary>
public static class HandDecorationPlacement
{
    /// <summary>The bottom edge of a decoration must lie more than this above the bottom of the screen.</summary>
    public const float MIN_BOTTOM_ABOVE_SCREEN_BOTTOM = 468f;

    /// <param name="touching">how many of the hand's zones the item touches now</param>
    /// <param name="localY">the item's local y in the game screen's space</param>
    /// <param name="height">the height of the item's rectangle</param>
    /// <param name="screenHeight">the height of the game screen</param>
    public static bool CanStay(int touching, float localY, float height, float screenHeight) =>
        touching > 0 && localY - height * 0.5f > -0.5f * screenHeight + MIN_BOTTOM_ABOVE_SCREEN_BOTTOM;

    internal static float ScreenHeight
    {
        get
        {
            var manager = HandDecorationManager.Instance;
            return manager != null ? manager.GameScreen.rect.height : Screen.height;
        }
    }
}

/// <summary>
/// A decoration being pulled from its thumb: it floats 100 units above the finger, keeps the set of
/// valid targets it touches, and on release becomes a placed decoration on the same object or disappears.
/// </summary>
public abstract class HandDecorationDragDropItem : DraggedDecorationItem<HandDecorationDragInsideAreaItem>, ITriggerHandler2D
{
    private readonly HashSet<Collider2D> _currentCollisions = new();

    internal IReadOnlyCollection<Collider2D> CurrentCollisions => _currentCollisions;

    /// <summary>The valid drop target behind a touched collider, or none.</summary>
    public abstract Component? GetDropOnArea(Collider2D collision);

    /// <summary>The placement sound.</summary>
    public abstract void OnPutOnHand();

    protected override bool CanBePlaced =>
        HandDecorationPlacement.CanStay(_currentCollisions.Count, transform.localPosition.y, _image != null ? _image.rectTransform.rect.height : 0f, HandDecorationPlacement.ScreenHeight);

    protected override HashSet<Collider2D>? CollisionsToHandOver => _currentCollisions;

    protected sealed override void OnPlaced() => OnPutOnHand();

    public void OnTriggerEnter2D(Collider2D collision)
    {
        var target = GetDropOnArea(collision);
        if (target == null) return;
        _dropArea = target.transform;
        _currentCollisions.Add(collision);
    }

    public void OnTriggerExit2D(Collider2D collision)
    {
        if (GetDropOnArea(collision) != null) _currentCollisions.Remove(collision);
    }

    protected static HandDecorationDragInsideAreaItem? PlacedOf(Collider2D collision, Type sourceType)
    {
        var placed = collision.GetComponent<HandDecorationDragInsideAreaItem>();
        return placed != null && placed.SourceType == sourceType ? placed : null;
    }
}

/// <summary>The kinds that go on the hand or on a placed decoration: all pick up and put down with the same sounds.</summary>
public abstract class HandDecorationKindBase : HandDecorationDragDropItem
{
    public override void OnBeginDrag()
    {
        OuterScenesKit.PlaySound("Pickup Emojy from Bubble");
        base.OnBeginDrag();
    }

    public override void OnPutOnHand() => OuterScenesKit.PlaySound("Apply Emojy to Nail");
}

public class Ring : HandDecorationKindBase
{
    public override Component? GetDropOnArea(Collider2D collision) => collision.GetComponent<HandDecorationHand>();
}

public class Bracelet : HandDecorationKindBase
{
    public override Component? GetDropOnArea(Collider2D collision) => collision.GetComponent<HandDecorationHand>();
}

public class RingGem : HandDecorationKindBase
{
    public override Component? GetDropOnArea(Collider2D collision) => PlacedOf(collision, typeof(Ring));
}

public class BraceletGem : HandDecorationKindBase
{
    public override Component? GetDropOnArea(Collider2D collision) => PlacedOf(collision, typeof(Bracelet));
}

/// <summary>
/// A decoration placed on the hand (rings, bracelets) or on a placed ring or bracelet (gems): pressed,
/// it becomes the sliders' item; dragged, it follows the finger and stays where it is let go over a
/// valid target, or falls off below the screen; tapped, it comes to the front.
/// </summary>
public class HandDecorationDragInsideAreaItem : PlacedDecorationItem, ITriggerHandler2D
{
    private HashSet<Collider2D> _currentCollisions = new();

    protected override Transform? GameScreen => HandDecorationManager.Instance?.GameScreen;

    protected override bool StaysWhereLetGo =>
        HandDecorationPlacement.CanStay(_currentCollisions.Count, transform.localPosition.y, Height, HandDecorationPlacement.ScreenHeight);

    public override void Init(Type sourceType, Image image, HashSet<Collider2D>? currentCollisions)
    {
        _currentCollisions = currentCollisions ?? new HashSet<Collider2D>();
        base.Init(sourceType, image, currentCollisions);
    }

    public void SetOriginalParent() => _originalParent = transform.parent;

    public override void OnBeginDrag(PointerEventData eventData) => BeginDrag(eventData.position);

    /// <summary>Follows the polled pointer, at z 0.</summary>
    public override void OnDrag(PointerEventData eventData)
    {
        var pointer = Input.mousePosition;
        var target = DragTarget(new Vector2(pointer.x, pointer.y));
        transform.position = new Vector3(target.x, target.y, 0f);
    }

    public void OnTriggerEnter2D(Collider2D collision)
    {
        var target = Target(collision);
        if (target == null) return;
        _currentCollisions.Add(collision);
        if (target is HandDecorationDragInsideAreaItem) _originalParent = target.transform;
    }

    public void OnTriggerExit2D(Collider2D collision)
    {
        if (Target(collision) != null) _currentCollisions.Remove(collision);
    }

    /// <summary>The valid target behind a touched collider for this item's kind, or none.</summary>
    private Component? Target(Collider2D collision)
    {
        if (SourceType == typeof(Ring) || SourceType == typeof(Bracelet)) return collision.GetComponent<HandDecorationHand>();
        Type? holder = SourceType == typeof(RingGem) ? typeof(Ring) : SourceType == typeof(BraceletGem) ? typeof(Bracelet) : null;
        if (holder == null) return null;
        var placed = collision.GetComponent<HandDecorationDragInsideAreaItem>();
        return placed != null && placed.SourceType == holder ? placed : null;
    }
}
