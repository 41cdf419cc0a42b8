/*
 * Caches one collider's outline in world space and answers point and overlap queries on it.
 * Refresh must run first: it has the collider write its local shape into a Builder, then
 * transforms that into world polygons or a circle, with bounds. Contains and Overlap read only
 * this cached state, so they see the last Refresh, not the current transform. They reject by
 * bounding box first and run the exact geometry on what remains.
 */
namespace Engine.Physics2D;

/// <summary>
/// A collider's shape in world space (x, y): polygons (any shape, concave included) or a circle,
/// rebuilt when the collider's shape or any transform changed.
/// </summary>
internal sealed class WorldShape
{
    /// <summary>
    /// Receives the shape in the collider's local space. If both a circle and polygons are
    /// supplied, Refresh uses the circle and ignores the polygons.
    /// </summary>
    internal sealed class Builder
    {
        public readonly List<Vector2[]> polygons = new();
        public bool isCircle;
        public Vector2 center;
        public float radius;
        public void Polygon(Vector2[] points) => polygons.Add(points);
        public void Circle(Vector2 c, float r) { isCircle = true; center = c; radius = r; }
        public void Clear() { polygons.Clear(); isCircle = false; center = default; radius = 0f; }
    }

    private readonly Builder _local = new();
    /// <summary>
    /// The first and third values tell whether the local shape is still valid, the second whether
    /// the world points are.
    /// </summary>
    private long _localVersion = -1, _transformVersion = -1, _builtFor = -1;
    private Transform? _transform;

    public Vector2[][] polygons = Array.Empty<Vector2[]>();
    public Rect[] polygonBounds = Array.Empty<Rect>();
    public bool isCircle;
    public Vector2 center;
    public float radius;
    public Rect bounds;
    /// <summary>
    /// Starts true, so queries made before the first Refresh return false.
    /// </summary>
    public bool isEmpty = true;

    public void Refresh(Collider2D c)
    {
        var t = c.transform;
        bool localChanged = _localVersion != c.shapeVersion || _builtFor != c.GetInstanceID();
        // s_version is shared by all transforms, so a change elsewhere also gets past this check;
        // the local shape is then reused and only the world points are recomputed.
        if (!localChanged && _transformVersion == Transform.s_version && ReferenceEquals(t, _transform)) return;
        if (localChanged)
        {
            _local.Clear();
            c.BuildLocal(_local);
            _localVersion = c.shapeVersion;
            _builtFor = c.GetInstanceID();
        }
        _transform = t;
        _transformVersion = Transform.s_version;

        isCircle = _local.isCircle;
        if (isCircle)
        {
            var w = t.TransformPoint(new Vector3(_local.center.x, _local.center.y, 0));
            var s = t.lossyScale;
            center = new Vector2(w.x, w.y);
            // A circle stays a circle under uneven scale by taking the larger axis: radius 2 with
            // scale (-3, 1) gives 6.
            radius = Math.Abs(_local.radius) * Math.Max(Math.Abs(s.x), Math.Abs(s.y));
            polygons = Array.Empty<Vector2[]>();
            polygonBounds = Array.Empty<Rect>();
            bounds = new Rect(center.x - radius, center.y - radius, radius * 2, radius * 2);
            isEmpty = false;
            return;
        }
        int n = _local.polygons.Count;
        if (polygons.Length != n) { polygons = new Vector2[n][]; polygonBounds = new Rect[n]; }
        // Inverted extremes, so the first point replaces them.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < n; k++)
        {
            var src = _local.polygons[k];
            // An array of matching length is overwritten in place, so a reference kept by a caller
            // changes at the next Refresh.
            var dst = polygons[k] is { } existing && existing.Length == src.Length ? existing : new Vector2[src.Length];
            float pminX = float.MaxValue, pminY = float.MaxValue, pmaxX = float.MinValue, pmaxY = float.MinValue;
            for (int i = 0; i < src.Length; i++)
            {
                var w = t.TransformPoint(new Vector3(src[i].x, src[i].y, 0));
                dst[i] = new Vector2(w.x, w.y);
                pminX = Math.Min(pminX, w.x); pminY = Math.Min(pminY, w.y);
                pmaxX = Math.Max(pmaxX, w.x); pmaxY = Math.Max(pmaxY, w.y);
            }
            polygons[k] = dst;
            polygonBounds[k] = Rect.MinMaxRect(pminX, pminY, pmaxX, pmaxY);
            minX = Math.Min(minX, pminX); minY = Math.Min(minY, pminY);
            maxX = Math.Max(maxX, pmaxX); maxY = Math.Max(maxY, pmaxY);
        }
        isEmpty = n == 0;
        bounds = isEmpty ? new Rect(0, 0, 0, 0) : Rect.MinMaxRect(minX, minY, maxX, maxY);
    }

    public bool Contains(Vector2 p)
    {
        if (isEmpty) return false;
        if (isCircle) return (p - center).sqrMagnitude <= radius * radius;
        // Each polygon is tested alone, so one lying within another adds area and doesn't cut a
        // hole.
        for (int k = 0; k < polygons.Length; k++)
            if (Touch(polygonBounds[k], p) && Inside(polygons[k], p)) return true;
        return false;
    }

    public static bool Overlap(WorldShape a, WorldShape b)
    {
        // Box edges that merely touch pass on to the exact tests.
        if (a.isEmpty || b.isEmpty || !Touch(a.bounds, b.bounds)) return false;
        if (a.isCircle && b.isCircle)
        {
            float r = a.radius + b.radius;
            return (a.center - b.center).sqrMagnitude <= r * r;
        }
        if (a.isCircle) return CircleHitsPolygons(a.center, a.radius, b);
        if (b.isCircle) return CircleHitsPolygons(b.center, b.radius, a);
        for (int i = 0; i < a.polygons.Length; i++)
            for (int j = 0; j < b.polygons.Length; j++)
                if (Touch(a.polygonBounds[i], b.polygonBounds[j]) && PolygonsOverlap(a.polygons[i], b.polygons[j], b.polygonBounds[j]))
                    return true;
        return false;
    }

    private static bool CircleHitsPolygons(Vector2 c, float r, WorldShape s)
    {
        var box = new Rect(c.x - r, c.y - r, r * 2, r * 2);
        for (int k = 0; k < s.polygons.Length; k++)
        {
            if (!Touch(s.polygonBounds[k], box)) continue;
            var p = s.polygons[k];
            // Catches a circle wholly inside the polygon, too far from its edges for the distance
            // test below.
            if (Inside(p, c)) return true;
            // j starts at the last point, so the closing edge is tested too.
            for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
                if (SpriteOutline.DistanceToSegment(c, p[j], p[i]) <= r) return true;
        }
        return false;
    }

    /// <summary>Edges crossing, or one polygon inside the other: right for concave outlines too.</summary>
    private static bool PolygonsOverlap(Vector2[] a, Vector2[] b, Rect bBounds)
    {
        for (int i = 0, pi = a.Length - 1; i < a.Length; pi = i++)
        {
            Vector2 a0 = a[pi], a1 = a[i];
            // An edge of a wholly to one side of b's box can't cross b.
            if (Math.Max(a0.x, a1.x) < bBounds.xMin || Math.Min(a0.x, a1.x) > bBounds.xMax ||
                Math.Max(a0.y, a1.y) < bBounds.yMin || Math.Min(a0.y, a1.y) > bBounds.yMax) continue;
            for (int j = 0, pj = b.Length - 1; j < b.Length; pj = j++)
                if (SegmentsIntersect(a0, a1, b[pj], b[j])) return true;
        }
        // With no edges meeting, a polygon is wholly inside or outside the other, so one vertex of
        // each decides.
        return Inside(b, a[0]) || Inside(a, b[0]);
    }

    private static bool Touch(Rect a, Rect b) => a.xMin <= b.xMax && b.xMin <= a.xMax && a.yMin <= b.yMax && b.yMin <= a.yMax;
    private static bool Touch(Rect a, Vector2 p) => p.x >= a.xMin && p.x <= a.xMax && p.y >= a.yMin && p.y <= a.yMax;

    /// <summary>
    /// The sign tells which side of the line o-a holds b, and 0 means collinear: (0,0), (1,0),
    /// (0,1) gives 1.
    /// </summary>
    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.x - o.x) * (b.y - o.y) - (a.y - o.y) * (b.x - o.x);

    private static bool SegmentsIntersect(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        float d1 = Cross(q1, q2, p1), d2 = Cross(q1, q2, p2), d3 = Cross(p1, p2, q1), d4 = Cross(p1, p2, q2);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        // Handles touching ends and collinear overlap, which the strict signs above miss.
        return (d1 == 0 && OnSegment(q1, q2, p1)) || (d2 == 0 && OnSegment(q1, q2, p2)) ||
               (d3 == 0 && OnSegment(p1, p2, q1)) || (d4 == 0 && OnSegment(p1, p2, q2));
    }

    /// <summary>
    /// Only a box check, so it is valid just for a p already known to be collinear with a and b.
    /// </summary>
    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.x >= Math.Min(a.x, b.x) && p.x <= Math.Max(a.x, b.x) && p.y >= Math.Min(a.y, b.y) && p.y <= Math.Max(a.y, b.y);

    /// <summary>Even-odd point in polygon.</summary>
    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            Vector2 a = poly[i], b = poly[j];
            // Counts edges crossed by a ray towards +x. Differing y tests skip horizontal edges,
            // which also prevents division by zero, and count a shared vertex once. For the square
            // (0,0) to (2,2), p (1,1) crosses only the edge at x = 2, so it is inside.
            if ((a.y > p.y) != (b.y > p.y) && p.x < (b.x - a.x) * (p.y - a.y) / (b.y - a.y) + a.x) inside = !inside;
        }
        return inside;
    }
}
