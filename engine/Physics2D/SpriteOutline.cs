using System.Runtime.CompilerServices;
using Engine.Graphics;

namespace Engine.Physics2D;

/// <summary>
/// Traces the outline of a sprite's opaque pixels: one closed polygon per separate part (pixels
/// that touch at an edge or a corner belong to one part). Holes inside a part are filled. Points are
/// counter-clockwise, in sprite units: pixels from the pivot divided by pixels per unit.
/// </summary>
public static class SpriteOutline
{
    /// <summary>Pixels whose alpha is above this fraction count as inside, unless told otherwise.</summary>
    public const float DefaultAlphaThreshold = 0.1f;
    /// <summary>Largest distance, in pixels, by which the simplified outline may leave the traced one.</summary>
    public const float DefaultSimplifyTolerance = 1f;

    private sealed class Cached
    {
        public int version;
        public float threshold, tolerance;
        public Vector2[][] paths = Array.Empty<Vector2[]>();
    }

    private static readonly ConditionalWeakTable<Sprite, Cached> s_cache = new();

    /// <summary>The outline polygons of the sprite (new arrays, safe to change).</summary>
    public static List<Vector2[]> Trace(Sprite sprite, float alphaThreshold = DefaultAlphaThreshold, float simplifyTolerance = DefaultSimplifyTolerance)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var c = s_cache.GetOrCreateValue(sprite);
        lock (c)
        {
            int version = sprite.texture.contentVersion;
            if (c.paths.Length == 0 || c.version != version || c.threshold != alphaThreshold || c.tolerance != simplifyTolerance)
            {
                c.paths = TraceNow(sprite, alphaThreshold, simplifyTolerance);
                c.version = version; c.threshold = alphaThreshold; c.tolerance = simplifyTolerance;
            }
            return c.paths.Select(p => (Vector2[])p.Clone()).ToList();
        }
    }

    /// <summary>The outline polygons in pixels of the sprite's rectangle (origin at its bottom-left corner).</summary>
    public static List<Vector2[]> TracePixels(Sprite sprite, float alphaThreshold = DefaultAlphaThreshold, float simplifyTolerance = DefaultSimplifyTolerance)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var r = sprite.rect;
        int x0 = (int)MathF.Round(r.x), y0 = (int)MathF.Round(r.y);
        int w = Math.Max(0, (int)MathF.Round(r.width)), h = Math.Max(0, (int)MathF.Round(r.height));
        w = Math.Min(w, sprite.texture.width - x0); h = Math.Min(h, sprite.texture.height - y0);
        var mask = new bool[Math.Max(0, w * h)];
        var px = sprite.texture.PixelData;
        int tw = sprite.texture.width;
        float limit = alphaThreshold * 255f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                mask[y * w + x] = px[(y0 + y) * tw + x0 + x].a > limit;
        return TraceMask(mask, w, h, simplifyTolerance);
    }

    private static Vector2[][] TraceNow(Sprite sprite, float alphaThreshold, float simplifyTolerance)
    {
        var paths = TracePixels(sprite, alphaThreshold, simplifyTolerance);
        var pivot = sprite.pivot;
        float inv = 1f / sprite.pixelsPerUnit;
        foreach (var p in paths)
            for (int i = 0; i < p.Length; i++) p[i] = new Vector2((p[i].x - pivot.x) * inv, (p[i].y - pivot.y) * inv);
        return paths.ToArray();
    }

    // Directions of boundary edges: right, up, left, down.
    private static readonly int[] s_dx = { 1, 0, -1, 0 };
    private static readonly int[] s_dy = { 0, 1, 0, -1 };

    /// <summary>Outer outlines of the filled cells of a mask (row by row from the bottom), in cell units.</summary>
    internal static List<Vector2[]> TraceMask(bool[] mask, int w, int h, float simplifyTolerance)
    {
        var result = new List<Vector2[]>();
        if (w <= 0 || h <= 0) return result;
        int vw = w + 1;
        // Each boundary edge runs with the filled cell on its left; a corner has at most two leaving edges.
        var out0 = new sbyte[vw * (h + 1)];
        var out1 = new sbyte[vw * (h + 1)];
        Array.Fill(out0, (sbyte)-1);
        Array.Fill(out1, (sbyte)-1);
        bool Filled(int x, int y) => (uint)x < (uint)w && (uint)y < (uint)h && mask[y * w + x];
        void Add(int vx, int vy, int dir)
        {
            int v = vy * vw + vx;
            if (out0[v] < 0) out0[v] = (sbyte)dir; else out1[v] = (sbyte)dir;
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (!mask[y * w + x]) continue;
                if (!Filled(x, y - 1)) Add(x, y, 0);
                if (!Filled(x + 1, y)) Add(x + 1, y, 1);
                if (!Filled(x, y + 1)) Add(x + 1, y + 1, 2);
                if (!Filled(x - 1, y)) Add(x, y + 1, 3);
            }

        var loop = new List<Vector2>();
        for (int start = 0; start < out0.Length; start++)
        {
            while (out0[start] >= 0 || out1[start] >= 0)
            {
                loop.Clear();
                int v = start;
                int startDir = TakeAny(out0, out1, v);
                int x = start % vw, y = start / vw, dir = startDir, prev = -1;
                while (true)
                {
                    if (dir != prev) loop.Add(new Vector2(x, y));
                    prev = dir;
                    x += s_dx[dir]; y += s_dy[dir];
                    v = y * vw + x;
                    // At a corner where two parts meet diagonally, turn right so they stay one outline.
                    int right = (dir + 3) & 3;
                    if (v == start && (right == startDir || (out0[v] < 0 && out1[v] < 0))) break;
                    dir = Take(out0, out1, v, right, dir, (dir + 1) & 3);
                }
                // the start lies on a straight run when the loop arrives in the direction it left
                if (prev == startDir && loop.Count > 3) loop.RemoveAt(0);
                if (SignedArea(loop) <= 0f) continue; // a hole
                result.Add(Simplify(loop, simplifyTolerance));
            }
        }
        return result;
    }

    private static int TakeAny(sbyte[] out0, sbyte[] out1, int v)
    {
        int d;
        if (out0[v] >= 0) { d = out0[v]; out0[v] = out1[v]; out1[v] = -1; }
        else { d = out1[v]; out1[v] = -1; }
        return d;
    }

    private static int Take(sbyte[] out0, sbyte[] out1, int v, int first, int second, int third)
    {
        foreach (int want in stackalloc int[] { first, second, third })
        {
            if (out0[v] == want) { out0[v] = out1[v]; out1[v] = -1; return want; }
            if (out1[v] == want) { out1[v] = -1; return want; }
        }
        return TakeAny(out0, out1, v);
    }

    internal static float SignedArea(IReadOnlyList<Vector2> p)
    {
        double s = 0;
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++) s += (double)p[j].x * p[i].y - (double)p[i].x * p[j].y;
        return (float)(s * 0.5);
    }

    /// <summary>Douglas-Peucker on a closed loop; loops that would collapse stay as traced.</summary>
    private static Vector2[] Simplify(List<Vector2> loop, float tolerance)
    {
        int n = loop.Count;
        if (tolerance <= 0f || n <= 4) return loop.ToArray();
        // split the loop at its first corner and the corner farthest from it
        int far = 0; float best = -1f;
        for (int i = 1; i < n; i++)
        {
            float d = (loop[i] - loop[0]).sqrMagnitude;
            if (d > best) { best = d; far = i; }
        }
        var keep = new bool[n];
        keep[0] = keep[far] = true;
        Mark(loop, 0, far, tolerance, keep);
        Mark(loop, far, n, tolerance, keep);
        var r = new List<Vector2>(n);
        for (int i = 0; i < n; i++) if (keep[i]) r.Add(loop[i]);
        if (r.Count < 3 || MathF.Abs(SignedArea(r)) <= 0f) return loop.ToArray();
        return r.ToArray();
    }

    // Keeps the points between a and b (b may equal n, meaning point 0 again) that lie farther than tol from the chord.
    private static void Mark(List<Vector2> p, int a, int b, float tol, bool[] keep)
    {
        var stack = new Stack<(int, int)>();
        stack.Push((a, b));
        int n = p.Count;
        while (stack.Count > 0)
        {
            var (i0, i1) = stack.Pop();
            if (i1 - i0 < 2) continue;
            Vector2 s = p[i0], e = p[i1 % n];
            int idx = -1; float max = tol;
            for (int i = i0 + 1; i < i1; i++)
            {
                float d = DistanceToSegment(p[i], s, e);
                if (d > max) { max = d; idx = i; }
            }
            if (idx < 0) continue;
            keep[idx] = true;
            stack.Push((i0, idx));
            stack.Push((idx, i1));
        }
    }

    internal static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.sqrMagnitude;
        if (len2 <= 0f) return (p - a).magnitude;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return (p - (a + ab * t)).magnitude;
    }
}
