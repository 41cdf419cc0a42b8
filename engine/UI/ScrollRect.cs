using Engine.Events;

namespace Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> inside <see cref="viewport"/> (horizontally
/// and/or vertically); after release it glides on with <see cref="inertia"/>, slowing by
/// <see cref="decelerationRate"/> per second, and is held within the viewport as
/// <see cref="movementType"/> says (elastic: pulled back; clamped: stopped at the edge). The
/// normalized position is 0 at the left (bottom) end and 1 at the right (top) end of the content.
/// The drag handlers are public so that other components can forward drags to it.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }
    public class ScrollRectEvent : EngineEvent<Vector2> { }

    private RectTransform? _content, _viewport;
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Both are stored at drag start; the drag is computed from them as a whole instead of adding
    /// up per-event steps, so clamping in one event does not distort the next.
    /// </summary>
    private Vector2 _pointerStartLocalCursor, _contentStartPosition;
    private Rect _viewBounds, _contentBounds; // in the viewport's local space
    private Rect _prevViewBounds, _prevContentBounds;
    /// <summary>
    /// Serves two purposes in LateUpdate: the drag velocity is measured from it, and a difference
    /// from it raises the change event.
    /// </summary>
    private Vector2 _prevPosition;
    private bool _hasPrev;

    public RectTransform? content { get => _content; set => _content = value; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    /// <summary>Time in seconds an elastic pull-back takes, roughly.</summary>
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>Fraction of the velocity that remains after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    public float scrollSensitivity { get; set; } = 1f;
    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? viewport { get => _viewport; set => _viewport = value; }
    public ScrollRectEvent onValueChanged { get; set; } = new();

    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    /// <summary>
    /// Looked up on each use, so destroying the assigned viewport makes the scroll view fall back
    /// to its own rectangle.
    /// </summary>
    protected RectTransform viewRect => _viewport != null && !_viewport.isDestroyed ? _viewport : gameObject.rectTransform;

    private bool HasContent => _content != null && !_content.isDestroyed;

    /// <summary>
    /// Ends the glide only; elastic content lying out of bounds is still pulled back by LateUpdate,
    /// which also acts on a non-zero offset.
    /// </summary>
    public void StopMovement() => _velocity = Vector2.zero;

    // ---- drag handlers -------------------------------------------------------------------------------

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Stops a running glide as soon as the press arrives, even if no drag follows.
        _velocity = Vector2.zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || !HasContent) return;
        UpdateBounds();
        // If the screen point can't be converted, the drag never starts and later OnDrag calls are
        // ignored.
        if (!UIGeometry.ScreenToLocal(viewRect, eventData.position, out _pointerStartLocalCursor)) return;
        _contentStartPosition = _content!.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // The velocity is left alone here, because LateUpdate uses it for the glide after release.
        _dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || !HasContent) return;
        if (!UIGeometry.ScreenToLocal(viewRect, eventData.position, out var localCursor)) return;
        UpdateBounds();
        var pointerDelta = localCursor - _pointerStartLocalCursor;
        var position = _contentStartPosition + pointerDelta;
        // The bounds were measured at the current position, so the offset is asked for the
        // difference between wanted and current position, not for the whole drag distance.
        var offset = CalculateOffset(position - _content!.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Adding the offset has put the content exactly on the edge; subtracting the damped
            // value, which has the offset's sign, lets it go past the edge by a reduced amount.
            if (offset.x != 0) position.x -= RubberDelta(offset.x, _viewBounds.width);
            if (offset.y != 0) position.y -= RubberDelta(offset.y, _viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>Content units the view moves for one step of the wheel (times <see cref="scrollSensitivity"/>).</summary>
    public const float WheelStep = 120f;

    /// <summary>
    /// The wheel moves the view the way it turns: up shows what lies above, right what lies to the
    /// right, <see cref="WheelStep"/> x <see cref="scrollSensitivity"/> units a step. A view that scrolls
    /// one way only takes either wheel: a turn down moves a horizontal view right, a turn right moves a
    /// vertical view down. Unless the movement is unrestricted, the wheel stops at the content's ends.
    /// </summary>
    public virtual void OnScroll(PointerEventData data)
    {
        if (!isActiveAndEnabled || !HasContent) return;
        UpdateBounds();
        // where the view goes: x right, y down
        var move = new Vector2(data.scrollDelta.x, -data.scrollDelta.y);
        if (vertical && !horizontal) { if (MathF.Abs(move.x) > MathF.Abs(move.y)) move.y = move.x; move.x = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(move.y) > MathF.Abs(move.x)) move.x = move.y; move.y = 0; }
        // the content goes the other way along x (left to show the right) and the same way along y (up to show what is below)
        var delta = new Vector2(-move.x, move.y) * (WheelStep * scrollSensitivity);
        var position = _content!.anchoredPosition + delta;
        if (movementType != MovementType.Unrestricted) position += CalculateOffset(position - _content.anchoredPosition);
        _velocity = Vector2.zero;
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        // A locked axis keeps its current value, so callers may pass a full position without
        // checking the axis flags.
        if (!horizontal) position.x = _content!.anchoredPosition.x;
        if (!vertical) position.y = _content!.anchoredPosition.y;
        if (position != _content!.anchoredPosition)
        {
            _content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>
    /// Grows ever more slowly and stays below viewSize: with a view of 100, a pull of 50 gives
    /// about 21.6 and a pull of 200 about 52.4. The result keeps the sign of the pull.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    // ---- per frame ---------------------------------------------------------------------------------

    protected internal override void LateUpdate()
    {
        if (!HasContent) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.zero);
        // A zero dt must be kept out: SmoothDamp divides by it when it stops at the target.
        if (!_dragging && (offset != Vector2.zero || _velocity != Vector2.zero) && dt > 0f)
        {
            var position = _content!.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                // Chosen per axis, so one axis can spring back while the other still glides.
                if (movementType == MovementType.Elastic && offset[axis] != 0)
                {
                    float speed = _velocity[axis];
                    float smooth = elasticity;
                    if (inertia) smooth *= 3f;
                    position[axis] = SmoothDamp(_content.anchoredPosition[axis], _content.anchoredPosition[axis] + offset[axis], ref speed, smooth, float.PositiveInfinity, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    var v = _velocity; v[axis] = speed; _velocity = v;
                }
                else if (inertia)
                {
                    var v = _velocity;
                    // Raising the rate to dt makes the slowing independent of the frame rate: at
                    // 0.135, a speed of 1000 falls to about 367 after half a second and 135 after
                    // a full one. Speeds below 1 are cut to zero, since the decay alone would
                    // never end.
                    v[axis] *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v[axis]) < 1) v[axis] = 0;
                    _velocity = v;
                    position[axis] += _velocity[axis] * dt;
                }
                else
                {
                    var v = _velocity; v[axis] = 0; _velocity = v;
                }
            }
            if (movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - _content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }

        if (_dragging && inertia && dt > 0f)
        {
            // Must run before UpdatePrevData overwrites the old position. Blending smooths uneven
            // pointer movement: at dt 0.02 the new speed counts for a fifth.
            var newVelocity = (_content!.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, dt * 10);
        }

        // The first pass after enabling only records a baseline and raises no event.
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || _content!.anchoredPosition != _prevPosition)
        {
            bool notify = _hasPrev;
            // The snapshot is stored before listeners run, so a listener that moves the content
            // causes another event in the next pass instead of being missed.
            UpdatePrevData();
            if (notify) onValueChanged.Invoke(normalizedPosition);
        }
    }

    private void UpdatePrevData()
    {
        _prevPosition = HasContent ? _content!.anchoredPosition : Vector2.zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _hasPrev = true;
    }

    private static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e to the power of -x without an exponential call; for x = 1 it gives 1 /
        // 2.715, about 0.368.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        // Has no effect for the call in LateUpdate, which passes an infinite maximum speed.
        change = Mathf.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Compares two booleans: the direction to the target and the side on which the output
        // landed. If the step passed the target, it ends exactly there with zero speed, so the
        // spring does not swing back and forth.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            currentVelocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    protected internal override void OnEnable() { _hasPrev = false; }

    protected internal override void OnDisable()
    {
        // Ends the drag as well, so after enabling again OnDrag waits for a new OnBeginDrag.
        _dragging = false;
        _velocity = Vector2.zero;
    }

    // ---- position ------------------------------------------------------------------------------------

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalizedPosition(value.x, 0); SetNormalizedPosition(value.y, 1); }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = _contentBounds.size[axis], viewSize = _viewBounds.size[axis];
        float contentMin = _contentBounds.min[axis], viewMin = _viewBounds.min[axis];
        // UpdateBounds widens small content to the view's size, so this also keeps a zero hidden
        // length out of the division below. For larger content, a view starting at 0 with size 100
        // and content starting at -50 with size 300 give 50 / 200 = 0.25.
        if (contentSize <= viewSize) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (!HasContent) return;
        UpdateBounds();
        float hiddenLength = _contentBounds.size[axis] - _viewBounds.size[axis];
        // The inverse of GetNormalizedPosition: with 200 hidden and the view starting at 0, a
        // value of 0.25 puts the content's start at -50. The value isn't limited to 0..1; under
        // elastic or clamped movement LateUpdate brings an excess back.
        float contentBoundsMinPosition = _viewBounds.min[axis] - value * hiddenLength;
        float newLocal = _content!.localPosition[axis] + contentBoundsMinPosition - _contentBounds.min[axis];
        var lp = _content.localPosition;
        if (MathF.Abs(lp[axis] - newLocal) > 0.01f)
        {
            lp[axis] = newLocal;
            _content.localPosition = lp;
            // Without this a glide in progress would carry the content away from the position just
            // set.
            var v = _velocity; v[axis] = 0; _velocity = v;
            UpdateBounds();
        }
    }

    // ---- bounds --------------------------------------------------------------------------------------

    protected void UpdateBounds()
    {
        var view = viewRect;
        _viewBounds = view.rect;
        if (!HasContent) { _contentBounds = default; return; }
        _contentBounds = ContentBoundsIn(view);

        // content smaller than the view sits as its pivot says
        var size = _contentBounds.size;
        var center = _contentBounds.center;
        var pivot = _content!.pivot;
        var excess = _viewBounds.size - size;
        // Example: view 0..100, content 0..40 with pivot 0. The excess is 60, the centre moves
        // from 20 to 50, and the widened bounds become 0..100, so no offset results and the
        // content rests at the left edge. With pivot 1 it rests at the right.
        if (excess.x > 0) { center.x -= excess.x * (pivot.x - 0.5f); size.x = _viewBounds.width; }
        if (excess.y > 0) { center.y -= excess.y * (pivot.y - 0.5f); size.y = _viewBounds.height; }
        _contentBounds = new Rect(center - size / 2f, size);
    }

    private Rect ContentBoundsIn(RectTransform view)
    {
        var corners = new Vector3[4];
        _content!.GetWorldCorners(corners);
        // Starting from the extremes lets the first corner set all four limits; the resulting box
        // also encloses rotated content.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var m = view.localToWorldMatrixNumerics;
        foreach (var c in corners)
        {
            if (!UIGeometry.ScreenToLocal(m, new Vector2(c.x, c.y), out var p)) p = Vector2.zero;
            x0 = MathF.Min(x0, p.x); y0 = MathF.Min(y0, p.y); x1 = MathF.Max(x1, p.x); y1 = MathF.Max(y1, p.y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>How far the content must move by to stay within the view after moving by delta.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.min;
        var max = _contentBounds.max;
        if (horizontal)
        {
            min.x += delta.x; max.x += delta.x;
            // One check per side is enough: UpdateBounds makes the content at least as large as
            // the view, so gaps can't open on both sides. With view 0..100 and content 0..300, a
            // delta of 30 gives -30, and a delta of -250 gives 50.
            if (min.x > _viewBounds.xMin) offset.x = _viewBounds.xMin - min.x;
            else if (max.x < _viewBounds.xMax) offset.x = _viewBounds.xMax - max.x;
        }
        if (vertical)
        {
            min.y += delta.y; max.y += delta.y;
            if (max.y < _viewBounds.yMax) offset.y = _viewBounds.yMax - max.y;
            else if (min.y > _viewBounds.yMin) offset.y = _viewBounds.yMin - min.y;
        }
        return offset;
    }
}
