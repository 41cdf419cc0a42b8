using Engine;
using Engine.Events;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// What a decoration placed on a nail and one placed on the hand do alike. Placed or pressed, it
/// becomes the sliders' item; a press switches the drag threshold off, so the first movement drags it
/// over the scene's game screen; let go where it may stay it goes back under its holder, anywhere else
/// it falls out below the screen; a tap that is not a drag brings it to the front; its drop shadow lies
/// 2 units down and left on screen at any angle and scale. The scenes say where the game screen is,
/// where the item may stay and which pointer it follows.
/// </summary>
public abstract class PlacedDecorationItem : DragInsideAreaItem
{
    private const float SHADOW_DISTANCE = 2f;
    public const float DROP_DURATION = 0.5f;

    private RectTransform? _rectTransform;
    /// <summary>Where the item goes back to after a drag that ends where it may stay.</summary>
    protected Transform? _originalParent;
    private Vector2 _currentMouseOffset;
    private bool _isPointerDown;
    private bool _isDragged;

    internal Transform? OriginalParent => _originalParent;
    internal Shadow? ShadowEffect => _shadow;

    /// <summary>The scene's game screen, when the scene runs: the item is dragged over it and falls out below it.</summary>
    protected abstract Transform? GameScreen { get; }

    /// <summary>Whether the item, let go after a drag, stays where it is (back under its holder).</summary>
    protected abstract bool StaysWhereLetGo { get; }

    /// <summary>The height of the item's own rectangle.</summary>
    protected float Height => _rectTransform != null ? _rectTransform.rect.height : 0f;

    /// <summary>A press on the item began (true) or ended (false); runs before the selectable's own handling.</summary>
    protected virtual void OnPressChanged(bool pressed) { }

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

    public override void OnPointerDown(PointerEventData eventData)
    {
        _isPointerDown = true;
        OnPressChanged(true);
        base.OnPointerDown(eventData);
        InvokeOnSelectedAction(this);
        eventData.useDragThreshold = false;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (!_isPointerDown) return;
        _isPointerDown = false;
        OnPressChanged(false);
        base.OnPointerUp(eventData);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!eventData.dragging) transform.SetAsLastSibling();
    }

    /// <summary>Starts a drag: the item moves onto the game screen and keeps its offset from <paramref name="pointer"/>.</summary>
    protected void BeginDrag(Vector2 pointer)
    {
        _isDragged = true;
        var screen = GameScreen;
        if (screen != null) transform.SetParent(screen, true);
        var position = transform.position;
        _currentMouseOffset = new Vector2(position.x, position.y) - pointer;
    }

    /// <summary>Where the item goes while the pointer is at <paramref name="pointer"/>.</summary>
    protected Vector2 DragTarget(Vector2 pointer) => pointer + _currentMouseOffset;

    public override void OnEndDrag(PointerEventData eventData) => EndDrag();

    private void EndDrag()
    {
        if (!_isDragged) return;
        _isDragged = false;
        if (StaysWhereLetGo) transform.SetParent(_originalParent, true);
        else DropDown();
    }

    /// <summary>Lets the item (with what it holds) fall out below the screen, then destroys it.</summary>
    public void DropDown()
    {
        InvokeOnDropDownAction(this);
        float y = transform.localPosition.y;
        if (GameScreen is RectTransform screen)
        {
            var corners = new Vector3[4];
            screen.GetWorldCorners(corners);
            var parent = transform.parent;
            y = parent != null ? parent.InverseTransformPoint(corners[0]).y : corners[0].y;
        }
        var go = gameObject;
        Tween.MoveLocalY(go, y - Height, DROP_DURATION).SetEase(EaseType.EaseInBack).SetOnComplete(() => Destroy(go));
    }

    /// <summary>Back from a pause: a press cut short gets its pointer-up, and a drag under way ends.</summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) return;
        if (_isPointerDown) OnPointerUp(new PointerEventData(EventSystem.current));
        if (_isDragged) EndDrag();
    }
}
