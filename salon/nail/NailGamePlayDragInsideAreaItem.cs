using Engine;
using Engine.Events;
using Engine.Physics2D;
using Engine.Tweening;
using Engine.UI;

namespace NailGamePlay;

/// <summary>
/// A decoration placed on the nail: pressed, it becomes the sliders' item; dragged, it follows the
/// finger over the game screen and goes back onto the nail where it is let go, or falls off below
/// the screen when let go away from the nail; tapped, it comes to the front.
/// </summary>
public class NailGamePlayDragInsideAreaItem : DragInsideAreaItem, ITriggerHandler2D
{
    private const float SHADOW_DISTANCE = 2f;
    private const float DROP_DURATION = 0.5f;

    private RectTransform? _rectTransform;
    private bool _isInsideCollider = true;
    private Transform? _originalParent;
    private Vector2 _currentMouseOffset;
    private bool _isPointerDown;
    private bool _isDragged;

    internal bool IsInsideCollider => _isInsideCollider;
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

    public override void OnPointerDown(PointerEventData eventData)
    {
        _isPointerDown = true;
        SetPaintingIfPaintingType(false);
        base.OnPointerDown(eventData);
        InvokeOnSelectedAction(this);
        eventData.useDragThreshold = false;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (!_isPointerDown) return;
        _isPointerDown = false;
        SetPaintingIfPaintingType(true);
        base.OnPointerUp(eventData);
    }

    private static void SetPaintingIfPaintingType(bool enable)
    {
        var manager = NailGamePlayManager.Instance;
        if (manager != null && manager.InPaintingGameType()) manager.EnablePainting(enable);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        _isDragged = true;
        var manager = NailGamePlayManager.Instance;
        if (manager != null && manager.GameScreen != null) transform.SetParent(manager.GameScreen, true);
        var position = transform.position;
        _currentMouseOffset = new Vector2(position.x, position.y) - eventData.pressPosition;
    }

    public override void OnDrag(PointerEventData eventData)
    {
        var target = eventData.position + _currentMouseOffset;
        transform.position = new Vector3(target.x, target.y, transform.position.z);
    }

    public override void OnEndDrag(PointerEventData eventData) => EndDrag();

    private void EndDrag()
    {
        if (!_isDragged) return;
        _isDragged = false;
        if (_isInsideCollider) transform.SetParent(_originalParent, true);
        else DropDown();
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!eventData.dragging) transform.SetAsLastSibling();
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponent<NailGamePlayNail>() != null) _isInsideCollider = true;
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (other.GetComponent<NailGamePlayNail>() != null) _isInsideCollider = false;
    }

    /// <summary>Lets the item fall out below the screen, then destroys it.</summary>
    public void DropDown()
    {
        InvokeOnDropDownAction(this);
        float y = transform.localPosition.y;
        var manager = NailGamePlayManager.Instance;
        if (manager != null && manager.GameScreen is RectTransform screen)
        {
            var corners = new Vector3[4];
            screen.GetWorldCorners(corners);
            var parent = transform.parent;
            y = parent != null ? parent.InverseTransformPoint(corners[0]).y : corners[0].y;
        }
        float height = _rectTransform != null ? _rectTransform.rect.height : 0f;
        var go = gameObject;
        Tween.MoveLocalY(go, y - height, DROP_DURATION).SetEase(EaseType.EaseInBack).SetOnComplete(() => Destroy(go));
    }

    public override void SetRotation(float angle)
    {
        transform.localRotation = Quaternion.Euler(0f, 0f, angle);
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

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) return;
        var eventData = new PointerEventData(EventSystem.current);
        if (_isPointerDown) OnPointerUp(eventData);
        if (_isDragged) EndDrag();
    }

    /// <summary>Takes the collider and rigid body away (a stored nail's decorations do not react to physics).</summary>
    public void RemoveInteractableCommponents()
    {
        var collider = GetComponent<Collider2D>();
        if (collider != null) Destroy(collider);
        var body = GetComponent<Rigidbody2D>();
        if (body != null) Destroy(body);
    }

    /// <summary>Gives the item a kinematic body and a trigger collider shaped from its picture.</summary>
    public void AddInteractableCommponents()
    {
        var body = gameObject.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        if (MyImage != null && MyImage.sprite != null)
            gameObject.AddOutlineColliderFromSprite(MyImage.sprite).isTrigger = true;
    }
}
