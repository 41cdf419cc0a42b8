using Engine.Events;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Snapping;

/// <summary>
/// Snaps a scroll view to its items. Each item under the view's content carries a <see cref="ScrollSnapPoint"/>; when a
/// drag of the view ends, the controller picks the point nearest the middle of the view (looking a
/// little ahead along the fling), raises <see cref="BeforeSnap"/> with it and scrolls there with an
/// eased move of <see cref="AnimationLength"/> seconds. <see cref="MoveTo"/> scrolls to a point on
/// request, without the notice. The move stops at the content's ends, so an end item may stay off
/// the middle. A turn of the wheel goes on to the next point the way it turns (down or right: the next one
/// right or below), with the same notice; at the last point the view stays on it. When the view or the row
/// is laid out anew (a new screen size, new spacing), the point in focus comes back to the middle: at once
/// when the view rests, by a new move when one was under way.
/// </summary>
[RequireComponent(typeof(ScrollRect))]
public sealed class ScrollFocusController : Behaviour, IBeginDragHandler, IEndDragHandler, IScrollHandler
{
    private ScrollSnapPoint? _current;
    private TweenHandle? _move;
    private bool _dragging;
    /// <summary>The point in focus, the view's size and the point's place in the content, as of the last frame.</summary>
    private (ScrollSnapPoint point, Vector2 view, Vector3 inContent)? _laidFor;

    /// <summary>Length of the eased scroll, in seconds.</summary>
    public float AnimationLength { get; set; } = 0.5f;

    public EaseType Ease { get; set; } = EaseType.EaseOutCubic;

    /// <summary>How far ahead along a fling (seconds of the release speed) the nearest point is looked for.</summary>
    public float FlingLookAhead { get; set; } = 0.2f;

    /// <summary>Raised with the chosen point just before the controller snaps to it after a drag.</summary>
    public event Action<ScrollSnapPoint>? BeforeSnap;

    /// <summary>The point in focus: the last one moved or snapped to; before any move, the one nearest the middle.</summary>
    public ScrollSnapPoint? CurrentPoint
    {
        get
        {
            if (_current is not null && (!EngineObject.IsAlive(_current) || !_current.isActiveAndEnabled)) _current = null;
            return _current ??= Nearest(0f);
        }
    }

    /// <summary>Whether an eased scroll is under way.</summary>
    public bool IsMoving => _move is { IsRunning: true };

    /// <summary>The active points under the view's content, in hierarchy order.</summary>
    public IReadOnlyList<ScrollSnapPoint> Points
    {
        get
        {
            var content = ScrollRect.content;
            if (content == null || !EngineObject.IsAlive(content)) return Array.Empty<ScrollSnapPoint>();
            return content.GetComponentsInChildren<ScrollSnapPoint>().Where(p => p.isActiveAndEnabled).ToArray();
        }
    }

    public ScrollRect ScrollRect => GetComponent<ScrollRect>()!;

    /// <summary>Scrolls so that the point comes to the middle of the view (as far as the content allows).</summary>
    public void MoveTo(ScrollSnapPoint point)
    {
        if (!EngineObject.IsAlive(point)) return;
        var scroll = ScrollRect;
        var content = scroll.content;
        _move?.Cancel();
        _move = null;
        _current = point;
        if (content == null || !EngineObject.IsAlive(content)) return;
        scroll.StopMovement();
        var target = content.anchoredPosition + ContentShiftFor(point);
        _move = Tween.To(gameObject, () => content.anchoredPosition, v => content.anchoredPosition = v, target, AnimationLength, content)
            .SetEase(Ease);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _move?.Cancel();
        _move = null;
        _dragging = true;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _dragging = false;
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled) return;
        var scroll = ScrollRect;
        // the release speed, in the view's units, carried ahead for a moment
        float ahead = 0f;
        var view = ViewRect(scroll);
        if (scroll.content != null && scroll.content.parent != null)
        {
            var v = scroll.velocity;
            var world = scroll.content.parent.TransformVector(new Vector3(v.x, v.y, 0));
            var local = view.InverseTransformVector(world);
            ahead = (scroll.horizontal ? local.x : local.y) * FlingLookAhead;
        }
        var point = Nearest(ahead);
        if (point == null) return;
        try { BeforeSnap?.Invoke(point); }
        catch (Exception e) { Debug.LogException(e, this); }
        MoveTo(point);
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled) return;
        var wheel = eventData.scrollDelta;
        float forward = MathF.Abs(wheel.x) > MathF.Abs(wheel.y) ? wheel.x : -wheel.y;
        var current = CurrentPoint;
        if (forward == 0 || current == null) return;
        // the points left to right, or top to bottom
        bool horizontal = ScrollRect.horizontal;
        var ordered = Points.OrderBy(p => horizontal ? OffsetFromMiddle(p) : -OffsetFromMiddle(p)).ToList();
        int next = ordered.IndexOf(current) + MathF.Sign(forward);
        if (next < 0 || next >= ordered.Count)
        {
            // past the end the view comes back to the point it was on (the scroll view moved it already)
            MoveTo(current);
            return;
        }
        try { BeforeSnap?.Invoke(ordered[next]); }
        catch (Exception e) { Debug.LogException(e, this); }
        MoveTo(ordered[next]);
    }

    protected internal override void OnDisable()
    {
        _move?.Cancel();
        _move = null;
        _dragging = false;
        _laidFor = null;
    }

    // a new layout (after this frame's updates laid the row out) takes the view off the point in focus: back to it
    protected internal override void LateUpdate()
    {
        var point = _current;
        var content = ScrollRect.content;
        if (point == null || !EngineObject.IsAlive(point) || !point.isActiveAndEnabled || content == null || !EngineObject.IsAlive(content))
        {
            _laidFor = null;
            return;
        }
        var layout = (point, ViewRect(ScrollRect).rect.size, content.InverseTransformPoint(CentreOf(point)));
        if (_laidFor is { } was && ReferenceEquals(was.point, point) && !_dragging && Moved(was, layout)) Recentre(point);
        _laidFor = layout;
    }

    private static bool Moved((ScrollSnapPoint, Vector2 view, Vector3 inContent) was, (ScrollSnapPoint, Vector2 view, Vector3 inContent) now) =>
        (was.view - now.view).magnitude > 0.5f || (was.inContent - now.inContent).magnitude > 0.5f;

    private void Recentre(ScrollSnapPoint point)
    {
        if (IsMoving)
        {
            MoveTo(point);
            return;
        }
        var scroll = ScrollRect;
        scroll.StopMovement();
        scroll.content!.anchoredPosition += ContentShiftFor(point);
    }

    // ---- geometry ------------------------------------------------------------------------------

    internal static RectTransform ViewRect(ScrollRect scroll) =>
        scroll.viewport != null && EngineObject.IsAlive(scroll.viewport) ? scroll.viewport : scroll.gameObject.rectTransform;

    /// <summary>Where a point's middle is, along the scrolling axis, measured from the middle of the view.</summary>
    internal float OffsetFromMiddle(ScrollSnapPoint p)
    {
        var scroll = ScrollRect;
        var view = ViewRect(scroll);
        var d = PointInView(view, p) - (Vector3)view.rect.center;
        return scroll.horizontal ? d.x : d.y;
    }

    private static Vector3 PointInView(RectTransform view, ScrollSnapPoint p) => view.InverseTransformPoint(CentreOf(p));

    /// <summary>The world position of a point's middle.</summary>
    private static Vector3 CentreOf(ScrollSnapPoint p)
    {
        var rt = p.transform as RectTransform;
        var local = rt != null ? (Vector3)rt.rect.center : Vector3.zero;
        return p.transform.TransformPoint(local);
    }

    /// <summary>The point nearest the middle once every point has moved by <paramref name="ahead"/>.</summary>
    private ScrollSnapPoint? Nearest(float ahead)
    {
        ScrollSnapPoint? best = null;
        float bestDist = float.MaxValue;
        foreach (var p in Points)
        {
            float d = MathF.Abs(OffsetFromMiddle(p) + ahead);
            if (d < bestDist) { bestDist = d; best = p; }
        }
        return best;
    }

    /// <summary>The mean gap between neighbouring points along the scrolling axis (0 with fewer than two).</summary>
    internal float PointSpacing()
    {
        var offsets = new List<float>();
        foreach (var p in Points) offsets.Add(OffsetFromMiddle(p));
        if (offsets.Count < 2) return 0f;
        offsets.Sort();
        return (offsets[^1] - offsets[0]) / (offsets.Count - 1);
    }

    /// <summary>How far the content's anchored position must move for the point to reach the middle, kept within the content.</summary>
    private Vector2 ContentShiftFor(ScrollSnapPoint point)
    {
        var scroll = ScrollRect;
        var view = ViewRect(scroll);
        var content = scroll.content!;
        var viewRect = view.rect;
        var shift = (Vector3)viewRect.center - PointInView(view, point);
        if (!scroll.horizontal) shift.x = 0;
        if (!scroll.vertical) shift.y = 0;

        if (scroll.movementType != ScrollRect.MovementType.Unrestricted)
        {
            var corners = new Vector3[4];
            content.GetWorldCorners(corners);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var c in corners)
            {
                var q = view.InverseTransformPoint(c);
                x0 = MathF.Min(x0, q.x); y0 = MathF.Min(y0, q.y); x1 = MathF.Max(x1, q.x); y1 = MathF.Max(y1, q.y);
            }
            shift.x = KeepWithin(shift.x, viewRect.xMin - x0, viewRect.xMax - x1);
            shift.y = KeepWithin(shift.y, viewRect.yMin - y0, viewRect.yMax - y1);
        }

        // from the view's space into the space of the content's parent, where the anchored position lives
        var world = view.TransformVector(shift);
        var inParent = content.parent != null ? content.parent.InverseTransformVector(world) : world;
        return new Vector2(inParent.x, inParent.y);
    }

    // The content's near edge may not pass the view's near edge, nor its far edge the view's far edge.
    private static float KeepWithin(float shift, float maxShift, float minShift)
    {
        if (minShift > maxShift) return 0f; // content narrower than the view: it does not scroll
        return Math.Clamp(shift, minShift, maxShift);
    }
}
