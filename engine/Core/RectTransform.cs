namespace Engine;

/// <summary>
/// A transform that places a rectangle inside its parent's rectangle by anchors (fractions of the
/// parent's rectangle), a pivot (fraction of its own), an anchored position and a size delta.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private float _localZ;

    /// <summary>Raised after the size of the rectangle was set through this transform.</summary>
    internal event Action? dimensionsChanged;

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; Changed(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Touch(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition.x, _anchoredPosition.y, _localZ);
        set { _anchoredPosition = new Vector2(value.x, value.y); _localZ = value.z; Touch(); }
    }

    private void Changed() { Touch(); dimensionsChanged?.Invoke(); }

    /// <summary>The parent's rectangle in the parent's local space (zero-sized at the origin without a rect parent).</summary>
    internal Rect ParentRect => parentInternal is RectTransform p ? p.rect : new Rect(0, 0, 0, 0);

    public Rect rect
    {
        get
        {
            var pr = ParentRect;
            var size = new Vector2(pr.width * (_anchorMax.x - _anchorMin.x) + _sizeDelta.x,
                                   pr.height * (_anchorMax.y - _anchorMin.y) + _sizeDelta.y);
            return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
        }
    }

    /// <summary>Where the anchored position is measured from, in the parent's local space.</summary>
    private Vector2 AnchorReference()
    {
        var pr = ParentRect;
        float minX = pr.x + pr.width * _anchorMin.x, maxX = pr.x + pr.width * _anchorMax.x;
        float minY = pr.y + pr.height * _anchorMin.y, maxY = pr.y + pr.height * _anchorMax.y;
        return new Vector2(minX + (maxX - minX) * _pivot.x, minY + (maxY - minY) * _pivot.y);
    }

    public override Vector3 localPosition
    {
        get { var r = AnchorReference(); return new Vector3(r.x + _anchoredPosition.x, r.y + _anchoredPosition.y, _localZ); }
        set
        {
            var r = AnchorReference();
            _anchoredPosition = new Vector2(value.x - r.x, value.y - r.y);
            _localZ = value.z;
            Touch();
        }
    }

    public Vector2 offsetMin
    {
        get => _anchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += Vector2.Scale(d, Vector2.one - _pivot);
            Changed();
        }
    }

    public Vector2 offsetMax
    {
        get => _anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.one - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += Vector2.Scale(d, _pivot);
            Changed();
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var pr = ParentRect;
        int i = (int)axis;
        var sd = _sizeDelta;
        float parentSize = i == 0 ? pr.width : pr.height;
        sd[i] = size - parentSize * (_anchorMax[i] - _anchorMin[i]);
        sizeDelta = sd;
    }

    /// <summary>Anchors to one edge of the parent, at an inset from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float a = end ? 1 : 0;
        var min = _anchorMin; var max = _anchorMax; var sd = _sizeDelta; var ap = _anchoredPosition;
        min[axis] = a; max[axis] = a; sd[axis] = size;
        ap[axis] = end ? -inset - size * (1 - _pivot[axis]) : inset + size * _pivot[axis];
        _anchorMin = min; _anchorMax = max; _sizeDelta = sd; _anchoredPosition = ap;
        Changed();
    }

    /// <summary>
    /// The axis-aligned box around the rectangle's four world corners, however it is turned and scaled
    /// (world units are screen pixels on an overlay canvas).
    /// </summary>
    public Rect GetWorldBounds() => Engine.UI.UIGeometry.ScreenBounds(this);

    /// <summary>Fills the four world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        for (int i = 0; i < 4; i++) corners[i] = TransformPoint(corners[i]);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("GetLocalCorners needs an array of four");
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Whether a screen point (overlay canvas: world = screen pixels) falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var lp = InverseTransformPoint(new Vector3(screenPoint.x, screenPoint.y, 0));
        var s = lossyScale;
        if (s.x == 0f || s.y == 0f) return false;
        return rect.Contains(new Vector2(lp.x, lp.y));
    }

    internal override void TakeOver(Transform old)
    {
        base.TakeOver(old);
        _anchoredPosition = new Vector2(old.localPosition.x, old.localPosition.y);
        _localZ = old.localPosition.z;
    }
}
