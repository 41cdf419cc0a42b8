namespace Engine.Tweening;

/// <summary>
/// A smooth curve through every point of a path (Catmull-Rom segments, the ends continued by
/// reflection), walked at an even speed: progress 0.5 is halfway along the curve's length.
/// Progress outside 0..1 (back and elastic eases) continues the end segments.
/// </summary>
public sealed class PathCurve
{
    private const int SamplesPerSegment = 24;
    private readonly Vector3[] _p;      // the path with one reflected point added at each end
    private readonly float[] _length;   // arc length at each sample
    private readonly int _segments;

    public PathCurve(IReadOnlyList<Vector3> points)
    {
        if (points == null || points.Count == 0) throw new ArgumentException("A path needs at least one point", nameof(points));
        int n = points.Count;
        _segments = Math.Max(1, n - 1);
        if (n == 1)
        {
            _p = new[] { points[0], points[0], points[0], points[0] };
        }
        else
        {
            _p = new Vector3[n + 2];
            for (int i = 0; i < n; i++) _p[i + 1] = points[i];
            _p[0] = points[0] * 2f - points[1];
            _p[n + 1] = points[n - 1] * 2f - points[n - 2];
        }
        Start = points[0];
        End = points[n - 1];

        _length = new float[_segments * SamplesPerSegment + 1];
        var prev = Start;
        for (int i = 1; i < _length.Length; i++)
        {
            var q = Point(i / (float)SamplesPerSegment);
            _length[i] = _length[i - 1] + Vector3.Distance(prev, q);
            prev = q;
        }
    }

    public Vector3 Start { get; }
    public Vector3 End { get; }
    public float Length => _length[^1];

    /// <summary>The point at a share of the curve's length (0 = first point, 1 = last point).</summary>
    public Vector3 Evaluate(float progress)
    {
        float total = Length;
        if (total <= 0f) return progress >= 1f ? End : Start;
        float s = progress * total;
        float u; // curve parameter: segment index + local t
        if (s <= 0f) u = s / SegmentLength(0);
        else if (s >= total) u = _segments + (s - total) / SegmentLength(_segments - 1);
        else
        {
            int lo = 0, hi = _length.Length - 1;
            while (hi - lo > 1) { int mid = (lo + hi) >> 1; if (_length[mid] <= s) lo = mid; else hi = mid; }
            float span = _length[hi] - _length[lo];
            float f = span > 0f ? (s - _length[lo]) / span : 0f;
            u = (lo + f) / SamplesPerSegment;
        }
        return Point(u);
    }

    private float SegmentLength(int seg)
    {
        float l = _length[(seg + 1) * SamplesPerSegment] - _length[seg * SamplesPerSegment];
        return l > 0f ? l : 1f;
    }

    // u in [0, segments]: segment floor(u), local t = u - floor(u); outside, the end segments continue.
    private Vector3 Point(float u)
    {
        int seg = Math.Clamp((int)MathF.Floor(u), 0, _segments - 1);
        float t = u - seg;
        var p0 = _p[seg]; var p1 = _p[seg + 1]; var p2 = _p[seg + 2]; var p3 = _p[seg + 3];
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * ((2f * p1) + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
