/*
 * Builds SkiaSharp paths from plain numbers; nothing is drawn here. The simple shapes come
 * straight from Skia primitives or hand-placed Bézier curves, while Star, Bolt and Diamond only
 * compute corner points and hand them to RoundedPolygon. Flower, Cloud and Crescent combine
 * circles with boolean path operations. The class keeps no state, and a path it returns is a new
 * native object that the caller has to dispose. Coordinates follow Skia, with y growing downwards,
 * so an angle of -90 degrees points up.
 */
using SkiaSharp;

namespace ArtGen.Draw;

/// <summary>Path builders for the recurring motifs. Sizes are full widths/heights unless said otherwise.</summary>
public static class Shapes
{
    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    /// <summary>
    /// Takes radii, not full sizes: rx = 10 gives an oval 20 wide.
    /// </summary>
    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    /// <summary>
    /// Here x and y are the top-left corner, unlike the centre-based builders; Capsule converts
    /// from a centre before calling this.
    /// </summary>
    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    /// <summary>Heart centred on (cx, cy) fitting a w x h box.</summary>
    public static SKPath Heart(float cx, float cy, float w, float h)
    {
        var p = new SKPath();
        float x0 = cx - w / 2, y0 = cy - h / 2;
        // Starts at the notch between the lobes and runs down the left side to the tip, then back
        // up the right with mirrored offsets, so a change to one half needs the same change in the
        // other. The control points reach slightly outside the box but the curve does not: the
        // lobes peak roughly 0.07h below the top edge.
        p.MoveTo(cx, y0 + h * 0.28f);
        p.CubicTo(cx - w * 0.08f, y0 - h * 0.02f, x0 - w * 0.02f, y0 + h * 0.02f, x0, y0 + h * 0.32f);
        p.CubicTo(x0, y0 + h * 0.58f, cx - w * 0.22f, y0 + h * 0.78f, cx, y0 + h);
        p.CubicTo(cx + w * 0.22f, y0 + h * 0.78f, x0 + w, y0 + h * 0.58f, x0 + w, y0 + h * 0.32f);
        p.CubicTo(x0 + w * 1.02f, y0 + h * 0.02f, cx + w * 0.08f, y0 - h * 0.02f, cx, y0 + h * 0.28f);
        p.Close();
        return p;
    }

    /// <summary>Star with rounded points.</summary>
    public static SKPath Star(float cx, float cy, float rOuter, float rInner, int points = 5, float rotationDeg = -90, float roundness = 0.18f)
    {
        var pts = new List<SKPoint>();
        // Alternates outer and inner vertices, 180/points degrees apart. Five points give ten
        // vertices at 36 degree steps, the first one an outer tip facing up under the default
        // rotation.
        for (int i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? rOuter : rInner;
            var a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            pts.Add(new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return RoundedPolygon(pts, roundness);
    }

    /// <summary>Four-point twinkle (concave diamond).</summary>
    public static SKPath Twinkle(float cx, float cy, float r, float waist)
    {
        var p = new SKPath();
        // The four sides bend towards control points 0.35 * waist from the centre on both axes, so
        // a smaller waist pinches the star more. With r = 10 and waist = 4 a side's midpoint lies
        // 0.25 * 10 + 0.5 * 1.4 = 3.2 out on each axis, against 5 for a straight diamond.
        p.MoveTo(cx, cy - r);
        p.QuadTo(cx + waist * 0.35f, cy - waist * 0.35f, cx + r, cy);
        p.QuadTo(cx + waist * 0.35f, cy + waist * 0.35f, cx, cy + r);
        p.QuadTo(cx - waist * 0.35f, cy + waist * 0.35f, cx - r, cy);
        p.QuadTo(cx - waist * 0.35f, cy - waist * 0.35f, cx, cy - r);
        p.Close();
        return p;
    }

    /// <summary>
    /// Needs at least one point, since pts[0] is read unconditionally. Close supplies the last
    /// edge, so the first point need not be repeated.
    /// </summary>
    public static SKPath Polygon(IReadOnlyList<SKPoint> pts)
    {
        var p = new SKPath();
        p.MoveTo(pts[0]);
        for (int i = 1; i < pts.Count; i++) p.LineTo(pts[i]);
        p.Close();
        return p;
    }

    /// <summary>
    /// Corners at equal angles, starting at rotationDeg and going clockwise on screen. The start is
    /// not repeated at the end: n = 4 with -90 gives top, right, bottom, left.
    /// </summary>
    public static List<SKPoint> RegularPoints(float cx, float cy, float r, int n, float rotationDeg)
    {
        var pts = new List<SKPoint>();
        for (int i = 0; i < n; i++)
        {
            var a = (rotationDeg + i * 360f / n) * MathF.PI / 180f;
            pts.Add(new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return pts;
    }

    /// <summary>Polygon whose corners are rounded by a fraction of the shorter neighbouring edge.</summary>
    public static SKPath RoundedPolygon(IReadOnlyList<SKPoint> pts, float roundness)
    {
        var p = new SKPath();
        int n = pts.Count;
        for (int i = 0; i < n; i++)
        {
            // Adding n before the modulo keeps the index non-negative, so corner 0 takes the last
            // point as its predecessor.
            var prev = pts[(i - 1 + n) % n];
            var cur = pts[i];
            var next = pts[(i + 1) % n];
            // Each corner is cut at a and b, and a quadratic curve through the gap uses the corner
            // itself as control point. The cut is a fraction of the edge it lies on: at 0.18 an
            // edge of length 10 loses 1.8 at either end. Keep roundness at or below 0.5, or the
            // two cuts on an edge cross.
            var a = Lerp(cur, prev, roundness);
            var b = Lerp(cur, next, roundness);
            if (i == 0) p.MoveTo(a); else p.LineTo(a);
            p.QuadTo(cur, b);
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// t is not clamped, so values outside 0..1 extrapolate beyond a or b.
    /// </summary>
    public static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>Flower: round petals around a centre.</summary>
    public static SKPath Flower(float cx, float cy, float r, int petals, float petalR, float rotationDeg = -90)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r * 0.55f);
        for (int i = 0; i < petals; i++)
        {
            var a = (rotationDeg + i * 360f / petals) * MathF.PI / 180f;
            using var petal = new SKPath();
            // Petal centres sit at r - petalR, which makes the petal tips touch radius r exactly.
            petal.AddCircle(cx + (r - petalR) * MathF.Cos(a), cy + (r - petalR) * MathF.Sin(a), petalR);
            // Merging petal by petal leaves one outline without inner edges that a stroke would
            // reveal. Op yields a separate path, so p can be reset and refilled from it; a null
            // result means the operation failed and that petal is skipped.
            using var u = p.Op(petal, SKPathOp.Union);
            if (u != null) { p.Reset(); p.AddPath(u); }
        }
        return p;
    }

    /// <summary>Fluffy cloud fitting a w x h box.</summary>
    public static SKPath Cloud(float cx, float cy, float w, float h)
    {
        var p = new SKPath();
        float x0 = cx - w / 2, y0 = cy - h / 2;
        // The rounded base fills the lower 55% of the box and the three puffs rise from it. The
        // middle puff touches the top edge, as its centre offset and radius are both 0.38h. Puff
        // radii follow h alone, so the side puffs stay within the box only while it is wider than
        // tall.
        p.AddRoundRect(new SKRect(x0 + w * 0.05f, y0 + h * 0.45f, x0 + w * 0.95f, y0 + h), h * 0.27f, h * 0.27f);
        Union(p, Circle(x0 + w * 0.30f, y0 + h * 0.52f, h * 0.30f));
        Union(p, Circle(x0 + w * 0.55f, y0 + h * 0.38f, h * 0.38f));
        Union(p, Circle(x0 + w * 0.76f, y0 + h * 0.58f, h * 0.26f));
        return p;
    }

    /// <summary>Crescent moon opening to the right.</summary>
    public static SKPath Crescent(float cx, float cy, float r)
    {
        using var a = Circle(cx, cy, r);
        // The circle cut away is smaller and shifted right and slightly up, which leaves the thick
        // part of the moon at the lower left.
        using var b = Circle(cx + r * 0.48f, cy - r * 0.22f, r * 0.82f);
        return a.Op(b, SKPathOp.Difference) ?? new SKPath();
    }

    /// <summary>Drop pointing up in a w x h box.</summary>
    public static SKPath Drop(float cx, float cy, float w, float h)
    {
        var p = new SKPath();
        // bc is the centre height of the round bottom, chosen so the arc ends on the lower box
        // edge. For cy = 0, w = 40, h = 100: r = 20, bc = 30, and the arc bottoms out at 50.
        float top = cy - h / 2, r = w / 2, bc = cy + h / 2 - r;
        p.MoveTo(cx, top);
        p.CubicTo(cx + r * 0.35f, top + h * 0.25f, cx + r, bc - r * 0.55f, cx + r, bc);
        // Sweeps from the right side through the bottom to the left. Passing false continues the
        // current contour; a forced move would split the drop into two pieces.
        p.ArcTo(new SKRect(cx - r, bc - r, cx + r, bc + r), 0, 180, false);
        p.CubicTo(cx - r, bc - r * 0.55f, cx - r * 0.35f, top + h * 0.25f, cx, top);
        p.Close();
        return p;
    }

    /// <summary>Lightning bolt in a w x h box.</summary>
    public static SKPath Bolt(float cx, float cy, float w, float h)
    {
        float x0 = cx - w / 2, y0 = cy - h / 2;
        var pts = new List<SKPoint>
        {
            new(x0 + w * 0.62f, y0), new(x0 + w * 0.08f, y0 + h * 0.56f), new(x0 + w * 0.46f, y0 + h * 0.56f),
            new(x0 + w * 0.30f, y0 + h), new(x0 + w * 0.94f, y0 + h * 0.40f), new(x0 + w * 0.56f, y0 + h * 0.40f),
            new(x0 + w * 0.80f, y0),
        };
        return RoundedPolygon(pts, 0.08f);
    }

    /// <summary>Leaf pointing up in a w x h box.</summary>
    public static SKPath Leaf(float cx, float cy, float w, float h)
    {
        var p = new SKPath();
        float top = cy - h / 2, bottom = cy + h / 2;
        p.MoveTo(cx, top);
        // The control points lie outside the box so that the curve itself bulges about 0.49w to
        // each side, nearly filling the width.
        p.CubicTo(cx + w * 0.75f, top + h * 0.25f, cx + w * 0.55f, bottom - h * 0.15f, cx, bottom);
        p.CubicTo(cx - w * 0.55f, bottom - h * 0.15f, cx - w * 0.75f, top + h * 0.25f, cx, top);
        p.Close();
        return p;
    }

    public static SKPath Capsule(float cx, float cy, float w, float h)
    {
        // Half the shorter side gives full semicircular ends whichever way the capsule lies.
        var r = Math.Min(w, h) / 2;
        return RoundRect(cx - w / 2, cy - h / 2, w, h, r);
    }

    public static SKPath Diamond(float cx, float cy, float w, float h, float round = 0.12f)
        => RoundedPolygon(new List<SKPoint> { new(cx, cy - h / 2), new(cx + w / 2, cy), new(cx, cy + h / 2), new(cx - w / 2, cy) }, round);

    /// <summary>Zigzag band (thick zigzag line) running top to bottom.</summary>
    public static SKPath ZigzagBand(float cx, float cy, float w, float h, int teeth, float thickness)
    {
        var line = new SKPath();
        // The centre line is pulled in by half the thickness to leave room for the stroke. With cy
        // = 0, h = 100, thickness = 10 and teeth = 4 its points fall at y = -45, -22.5, 0, 22.5
        // and 45. teeth counts segments, not points, and must be at least 1 because it is a
        // divisor.
        float top = cy - h / 2 + thickness / 2, bottom = cy + h / 2 - thickness / 2;
        for (int i = 0; i <= teeth; i++)
        {
            float y = top + (bottom - top) * i / teeth;
            float x = cx + (i % 2 == 0 ? -1 : 1) * (w / 2 - thickness / 2);
            if (i == 0) line.MoveTo(x, y); else line.LineTo(x, y);
        }
        var result = new SKPath();
        using var sp = Gfx.Stroke(SKColors.White, thickness);
        // Converts the stroked line into a fillable outline, so callers can fill, clip or shade
        // the band like any other shape.
        sp.GetFillPath(line, result);
        line.Dispose();
        return result;
    }

    public static SKPath Ring(float cx, float cy, float rOuter, float rInner)
    {
        // Even-odd filling turns the inner circle into a hole; under the default winding rule two
        // circles of the same direction would fill solid.
        var p = new SKPath { FillType = SKPathFillType.EvenOdd };
        p.AddCircle(cx, cy, rOuter);
        p.AddCircle(cx, cy, rInner);
        return p;
    }

    /// <summary>
    /// Merges add into target in place and takes ownership of add, which is disposed even when the
    /// operation fails; in that case target stays as it was. Pass a temporary path, never one that
    /// is still needed.
    /// </summary>
    public static void Union(SKPath target, SKPath add)
    {
        using (add)
        {
            using var u = target.Op(add, SKPathOp.Union);
            if (u == null) return;
            target.Reset();
            target.AddPath(u);
        }
    }

    /// <summary>
    /// Works on a copy, so src keeps its geometry and remains the caller's to dispose.
    /// </summary>
    public static SKPath Transformed(SKPath src, SKMatrix m)
    {
        var p = new SKPath(src);
        p.Transform(m);
        return p;
    }

    /// <summary>Samples points along a closed path (for facet drawing).</summary>
    public static List<SKPoint> Sample(SKPath path, int count)
    {
        // Only the first contour is measured, because the code never advances to another one.
        using var measure = new SKPathMeasure(path, true);
        var len = measure.Length;
        var pts = new List<SKPoint>();
        for (int i = 0; i < count; i++)
        {
            // Steps by len / count and stops short of the end, which on a closed path is the start
            // again. Length 100 with count 4 samples 0, 25, 50 and 75.
            measure.GetPosition(len * i / count, out var pt);
            pts.Add(pt);
        }
        return pts;
    }
}
