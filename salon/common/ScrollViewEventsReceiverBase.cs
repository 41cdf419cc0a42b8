using Engine;
using Engine.Events;
using Engine.UI;

/// <summary>
/// Sits on a horizontal scroll view of thumbs and decides, per press, whether a drag pulls the item
/// under the press out of the view or scrolls the view: a drag that starts within 50 degrees of
/// straight up on an item belongs to the item (the scroll view is switched off until the release);
/// any other drag is left to the scroll view. Derived classes find the item and act on it.
/// </summary>
public abstract class ScrollViewEventsReceiverBase<T> : Behaviour,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    where T : class
{
    /// <summary>Largest angle from straight up, in degrees, at which a drag pulls the item out.</summary>
    public const float MAX_DRAG_ANGLE = 50f;
    // the angle comes from float positions through an arc cosine; a drag meant at exactly the limit
    // may read a few millionths of a degree above it
    private const float ANGLE_ROUNDING = 0.001f;

    private bool _canDrag = true;
    protected T? _lastRaycastItem;
    private ScrollRect? _scrollRect;
    private Vector2 _pointerDownPosition;
    private bool _isPointerDown;
    private bool _isDragging;

    private readonly List<RaycastResult> _raycastResults = new();

    protected ScrollRect? ScrollView => _scrollRect;

    protected override void Awake() => _scrollRect = GetComponent<ScrollRect>();

    // ---- the event system's handlers ------------------------------------------------------------

    public void OnBeginDrag(PointerEventData eventData)
    {
        var direction = (eventData.position - _pointerDownPosition).normalized;
        if (IsItemFound && Vector2.Angle(Vector2.up, direction) <= MAX_DRAG_ANGLE + ANGLE_ROUNDING)
        {
            _isDragging = true;
            SetScrollViewEnabled(false);
            OnBeginDragInternal();
        }
        else
        {
            // the scroll view receives the same drag and scrolls
            _canDrag = false;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_isDragging && _canDrag && IsItemFound) OnDragInternal();
    }

    public void OnEndDrag(PointerEventData eventData) => EndDrag();

    public void OnPointerDown(PointerEventData eventData)
    {
        _lastRaycastItem = null;
        _isPointerDown = true;
        _pointerDownPosition = eventData.position;
        GetItemFromRaycast(RaycastAll());
    }

    public void OnPointerUp(PointerEventData eventData) => PointerUp();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsItemFound && !eventData.dragging) OnPointerClickInternal();
    }

    // ---- hooks ------------------------------------------------------------------------------------

    protected virtual void OnBeginDragInternal() { }
    protected virtual void OnDragInternal() { }

    /// <summary>Sets <see cref="_lastRaycastItem"/> to the item under the press, or leaves it empty.</summary>
    protected abstract void GetItemFromRaycast(List<RaycastResult> raycastResults);

    /// <summary>The first of the elements under the press (front-most first) whose object carries a <typeparamref name="T"/>, or none.</summary>
    protected static T? FirstCarrying(List<RaycastResult> raycastResults)
    {
        foreach (var hit in raycastResults)
        {
            var item = hit.gameObject != null ? hit.gameObject.GetComponent<T>() : null;
            if (item != null) return item;
        }
        return null;
    }

    protected virtual void OnPointerUpInternal() { }
    protected virtual void OnEndDragInternal() { }
    protected virtual void OnPointerClickInternal() { }

    // ---- steps ------------------------------------------------------------------------------------

    private bool IsItemFound => _lastRaycastItem is not null && (_lastRaycastItem is not EngineObject o || o);

    private void PointerUp()
    {
        if (!_isPointerDown) return;
        _isPointerDown = false;
        if (_canDrag && IsItemFound)
        {
            SetScrollViewEnabled(true);
            OnPointerUpInternal();
        }
        else _canDrag = true;
    }

    private void EndDrag()
    {
        if (!_isDragging) return;
        _isDragging = false;
        if (_canDrag && IsItemFound) OnEndDragInternal();
    }

    private void SetScrollViewEnabled(bool enabled)
    {
        if (_scrollRect != null) _scrollRect.enabled = enabled;
    }

    /// <summary>Every user-interface element under the current pointer position, front-most first.</summary>
    private List<RaycastResult> RaycastAll()
    {
        _raycastResults.Clear();
        var eventSystem = EventSystem.current;
        if (eventSystem == null) return _raycastResults;
        var pointer = new PointerEventData(eventSystem) { pointerId = -1, position = Input.mousePosition };
        eventSystem.RaycastAll(pointer, _raycastResults);
        return _raycastResults;
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        // a press cut by the pause is finished when the app comes back
        if (pauseStatus || !IsItemFound) return;
        if (_isPointerDown) PointerUp();
        if (_isDragging) EndDrag();
    }
}
