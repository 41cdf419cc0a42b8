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
public abstract class HandDecorationDragDropItem : Behaviour, ITriggerHandler2D, IThumbDraggedItem
{
    private const float HIT_ALPHA = 0.01f;
    private static readonly Vector3 FLOAT_ABOVE_FINGER = new(0f, 100f, 0f);

    /// <summary>The item's picture, set by its template.</summary>
    public Image? _image;
    private Transform? _dropArea;
    private readonly HashSet<Collider2D> _currentCollisions = new();

    internal IReadOnlyCollection<Collider2D> CurrentCollisions => _currentCollisions;

    protected override void Awake()
    {
        if (_image != null) _image.alphaHitTestMinimumThreshold = HIT_ALPHA;
    }

    public void Init(Sprite? sprite) => DecorationThumbKit.ShowOnDraggedItem(_image, gameObject, sprite);

    public void SnapToMouse() => DecorationThumbKit.FollowPointer(transform, FLOAT_ABOVE_FINGER);

    public virtual void OnBeginDrag() => SnapToMouse();

    public virtual void OnDrag() => SnapToMouse();

    /// <summary>The valid drop target behind a touched collider, or none.</summary>
    public abstract Component? GetDropOnArea(Collider2D collision);

    /// <summary>The placement sound.</summary>
    public abstract void OnPutOnHand();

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

    public void OnPointerUp()
    {
        float height = _image != null ? _image.rectTransform.rect.height : 0f;
        if (_image != null && _dropArea != null
            && HandDecorationPlacement.CanStay(_currentCollisions.Count, transform.localPosition.y, height, HandDecorationPlacement.ScreenHeight))
        {
            transform.SetParent(_dropArea, true);
            var placed = gameObject.AddComponent<HandDecorationDragInsideAreaItem>();
            placed.Init(GetType(), _image, _currentCollisions);
            OnPutOnHand();
            Destroy(this);
        }
        else Destroy(gameObject);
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
public class HandDecorationDragInsideAreaItem : DragInsideAreaItem, ITriggerHandler2D
{
    private const float SHADOW_DISTANCE = 2f;
    public const float DROP_DURATION = 0.5f;

    private RectTransform? _rectTransform;
    private Transform? _originalParent;
    private Vector2 _currentMouseOffset;
    private bool _isPointerDown;
    private bool _isDragged;
    private HashSet<Collider2D> _currentCollisions = new();

    internal Transform? OriginalParent => _originalParent;
    internal Shadow? ShadowEffect => _shadow;

    protected override void Awake()
    {
        base.Awake();
        _rectTransform = transform as RectTransform;
        transition = Transition.None;
    }

    protected override void Start()
    {
        base.Start();
        _originalParent = transform.parent;
        StartingScale = transform.localScale.x;
        InvokeOnSelectedAction(this);
    }

    public override void Init(Type sourceType, Image image, HashSet<Collider2D>? currentCollisions)
    {
        _currentCollisions = currentCollisions ?? new HashSet<Collider2D>();
        base.Init(sourceType, image, currentCollisions);
    }

    public void SetOriginalParent() => _originalParent = transform.parent;

    public override void SetRotation(float angle)
    {
        transform.localEulerAngles = new Vector3(0f, 0f, angle);
        UpdateShadow(transform.localScale.x, angle);
        LastSetAngle = angle;
    }

    public override void SetScale(float scale)
    {
        transform.localScale = new Vector3(scale, scale, scale);
        UpdateShadow(scale, transform.localEulerAngles.z);
    }

    /// <summary>The shadow's offset in the item's own turned and scaled space, so that on screen it always lies 2 units down and left.</summary>
    public override void UpdateShadow(float scale, float angle) => PlaceShadow(_shadow, scale, angle, SHADOW_DISTANCE);

    public override void OnPointerDown(PointerEventData eventData)
    {
        _isPointerDown = true;
        base.OnPointerDown(eventData);
        InvokeOnSelectedAction(this);
        eventData.useDragThreshold = false;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (!_isPointerDown) return;
        _isPointerDown = false;
        base.OnPointerUp(eventData);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!eventData.dragging) transform.SetAsLastSibling();
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        _isDragged = true;
        var manager = HandDecorationManager.Instance;
        if (manager != null) transform.SetParent(manager.GameScreen, true);
        var position = transform.position;
        _currentMouseOffset = new Vector2(position.x, position.y) - eventData.position;
    }

    public override void OnDrag(PointerEventData eventData)
    {
        var pointer = Input.mousePosition;
        var target = new Vector2(pointer.x, pointer.y) + _currentMouseOffset;
        transform.position = new Vector3(target.x, target.y, 0f);
    }

    public override void OnEndDrag(PointerEventData eventData) => EndDrag();

    private void EndDrag()
    {
        if (!_isDragged) return;
        _isDragged = false;
        float height = _rectTransform != null ? _rectTransform.rect.height : 0f;
        if (HandDecorationPlacement.CanStay(_currentCollisions.Count, transform.localPosition.y, height, HandDecorationPlacement.ScreenHeight))
            transform.SetParent(_originalParent, true);
        else DropDown();
    }

    /// <summary>Lets the item (with its gems) fall out below the screen, then destroys it.</summary>
    public void DropDown()
    {
        InvokeOnDropDownAction(this);
        float y = transform.localPosition.y;
        var manager = HandDecorationManager.Instance;
        if (manager != null)
        {
            var corners = new Vector3[4];
            manager.GameScreen.GetWorldCorners(corners);
            var parent = transform.parent;
            y = parent != null ? parent.InverseTransformPoint(corners[0]).y : corners[0].y;
        }
        float height = _rectTransform != null ? _rectTransform.rect.height : 0f;
        var go = gameObject;
        Tween.MoveLocalY(go, y - height, DROP_DURATION).SetEase(EaseType.EaseInBack).SetOnComplete(() => Destroy(go));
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

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) return;
        if (_isPointerDown) OnPointerUp(new PointerEventData(EventSystem.current));
        if (_isDragged) EndDrag();
    }
}
