/*
 * Draws faceted gems as flat polygons shaded by the direction each side faces. Register makes one
 * image per theme and cut: GemColor picks the colour, Box the image size, and Draw passes the
 * points from Outline to Faceted. Faceted does the painting for SmallStone as well, so a change
 * there alters the small stones too. Outline and Box must agree on proportions, or a cut would run
 * over the edge of its image.
 */
using ArtGen.Core;
using ArtGen.Draw;
using SkiaSharp;
using static ArtGen.Draw.Gfx;

namespace ArtGen.Art;

/// <summary>Faceted gems: ten cuts per theme for nails, plus the small stones used on rings and covers.</summary>
public static class Gems
{
    /// <summary>
    /// The order matters: the index gives both the number in the file name, such as gem_01_round,
    /// and the colour in GemColor, where 8 and 9 are special cases meant for star and hexagon.
    /// </summary>
    public static readonly string[] Cuts = { "round", "oval", "pear", "heart", "marquise", "emerald", "princess", "trillion", "star", "hexagon" };

    public static void Register(AssetList list)
    {
        foreach (var t in Theme.All)
        {
            for (int i = 0; i < Cuts.Length; i++)
            {
                var cut = Cuts[i];
                var color = GemColor(t, i);
                var (w, h) = Box(cut, 130);
                // The radius is 59.8 in an image 130 px high, which leaves about 5 px around the
                // gem for shadow and outline.
                list.Png($"NailGamePlay/Gems/Theme{t.Index}/gem_{i + 1:00}_{cut}", w, h, c => Draw(c, cut, w / 2f, h / 2f, 130 * 0.46f, color));
            }
        }
    }

    /// <summary>
    /// Indexes 8 and 9 have fixed colours in each theme, gold and icy white; other indexes take
    /// theme colours. Index 9 returns early and skips the adjustment. Elsewhere saturation 60
    /// becomes 76 and is capped at 100, while lightness 80 becomes 73.6 and is held within 35 to
    /// 75, leaving room to lighten and darken facets.
    /// </summary>
    public static SKColor GemColor(Theme t, int i)
    {
        if (i == 9) return Hex("#dff1ff");
        var baseCol = i == 8 ? Hex("#ffd84a") : t.Any(i);
        // deepen pastel tones a little so the facets read
        baseCol.ToHsl(out var hh, out var ss, out var ll);
        return SKColor.FromHsl(hh, Math.Min(100, ss * 1.1f + 10), Math.Clamp(ll * 0.92f, 35, 75));
    }

    public static (int W, int H) Box(string cut, int size) => cut switch
    {
        "oval" => ((int)(size * 0.8f), size),
        "pear" => ((int)(size * 0.8f), size),
        "marquise" => ((int)(size * 0.62f), size),
        "emerald" => ((int)(size * 0.8f), size),
        _ => (size, size),
    };

    /// <summary>
    /// Returns the corners in order around the gem, without repeating the first, since Faceted
    /// closes the ring itself. The number of points sets the number of sides: 16 for round, 4 for
    /// princess. An unknown name gets the hexagon instead of an error.
    /// </summary>
    public static List<SKPoint> Outline(string cut, float cx, float cy, float r)
    {
        switch (cut)
        {
            case "round": return Shapes.RegularPoints(cx, cy, r, 16, -90);
            case "oval":
                return Enumerable.Range(0, 16).Select(i => { var a = i * MathF.PI / 8 - MathF.PI / 2; return new SKPoint(cx + r * 0.72f * MathF.Cos(a), cy + r * MathF.Sin(a)); }).ToList();
            case "pear":
                {
                    using var p = Shapes.Drop(cx, cy, r * 1.4f, r * 2f);
                    return Shapes.Sample(p, 20);
                }
            case "heart":
                {
                    using var p = Shapes.Heart(cx, cy, r * 2f, r * 1.85f);
                    return Shapes.Sample(p, 24);
                }
            case "marquise":
                return Enumerable.Range(0, 14).Select(i =>
                {
                    var a = i * MathF.PI * 2 / 14 - MathF.PI / 2;
                    var x = MathF.Cos(a); var y = MathF.Sin(a);
                    // Raises |x| to the power 1.2 while keeping its sign, which pulls points near
                    // the tips inwards and sharpens them: 0.5 becomes about 0.44, and 1 stays 1.
                    // Abs is needed because a fractional power of a negative number is NaN.
                    return new SKPoint(cx + r * 0.55f * x * MathF.Pow(MathF.Abs(x), 0.2f), cy + r * y);
                }).ToList();
            case "emerald":
                {
                    float w = r * 0.75f, h = r, k = r * 0.28f;
                    return new List<SKPoint> { new(cx - w + k, cy - h), new(cx + w - k, cy - h), new(cx + w, cy - h + k), new(cx + w, cy + h - k), new(cx + w - k, cy + h), new(cx - w + k, cy + h), new(cx - w, cy + h - k), new(cx - w, cy - h + k) };
                }
            case "princess":
                {
                    float s = r * 0.86f;
                    return new List<SKPoint> { new(cx - s, cy - s), new(cx + s, cy - s), new(cx + s, cy + s), new(cx - s, cy + s) };
                }
            case "trillion":
                return Shapes.RegularPoints(cx, cy + r * 0.12f, r * 1.02f, 3, -90);
            case "star":
                {
                    var pts = new List<SKPoint>();
                    for (int i = 0; i < 10; i++)
                    {
                        var a = (-90 + i * 36) * MathF.PI / 180;
                        // Even steps are the tips and odd ones the notches at half the radius,
                        // starting with a tip at the top.
                        var rr = i % 2 == 0 ? r : r * 0.5f;
                        pts.Add(new SKPoint(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a)));
                    }
                    return pts;
                }
            default: return Shapes.RegularPoints(cx, cy, r, 6, -90);
        }
    }

    public static void Draw(SKCanvas c, string cut, float cx, float cy, float r, SKColor color)
    {
        var outline = Outline(cut, cx, cy, r);
        Faceted(c, outline, new SKPoint(cx, cy + (cut == "heart" ? r * 0.05f : 0)), color, cut == "star" ? 0.5f : 0.55f, r);
    }

    public static void SmallStone(SKCanvas c, float cx, float cy, float r, SKColor color)
        => Faceted(c, Shapes.RegularPoints(cx, cy, r, 12, -90), new SKPoint(cx, cy), color, 0.55f, r);

    /// <summary>
    /// Expects at least three points in ring order around centre. The table is the same ring scaled
    /// towards centre by tableScale, so inner[i] always belongs to outer[i]. Sides are painted
    /// first, then the table, lines, outline and highlights, each layer covering the rough edges of
    /// the one before.
    /// </summary>
    public static void Faceted(SKCanvas c, List<SKPoint> outer, SKPoint centre, SKColor color, float tableScale, float r)
    {
        using var silhouette = Shapes.Polygon(outer);
        Shadow(c, silhouette, 0, r * 0.08f, r * 0.08f, A(Hex("#301040"), 0.35f));
        var inner = outer.Select(p => new SKPoint(centre.X + (p.X - centre.X) * tableScale, centre.Y + (p.Y - centre.Y) * tableScale)).ToList();
        var light = new SKPoint(-0.6f, -0.8f);
        int n = outer.Count;
        for (int i = 0; i < n; i++)
        {
            var a = outer[i]; var b = outer[(i + 1) % n];
            var ia = inner[i]; var ib = inner[(i + 1) % n];
            var mid = new SKPoint((a.X + b.X) / 2 - centre.X, (a.Y + b.Y) / 2 - centre.Y);
            // The lower limit prevents a division by zero when a side's midpoint falls on centre.
            var len = MathF.Max(0.001f, MathF.Sqrt(mid.X * mid.X + mid.Y * mid.Y));
            var dot = (mid.X * light.X + mid.Y * light.Y) / len;
            // The light comes from the upper left and has length 1, so dot stays within -1 to 1. A
            // side facing straight up gets 0.8 and is lightened by 0.44; one facing down gets -0.8
            // and is darkened by 0.36.
            var shade = dot > 0 ? Light(color, dot * 0.55f) : Dark(color, -dot * 0.45f);
            // each side splits into two facets for a livelier sparkle
            var m = new SKPoint((ia.X + ib.X) / 2, (ia.Y + ib.Y) / 2);
            // Three triangles meeting at m fill the area between the outer side and the table: the
            // large one in the plain shade, the two at its flanks lighter or darker by turns.
            using (var f1 = Fill(shade)) c.DrawPath(Tri(a, b, m), f1);
            using (var f2 = Fill(i % 2 == 0 ? Light(shade, 0.18f) : Dark(shade, 0.1f)))
            {
                c.DrawPath(Tri(a, ia, m), f2);
                c.DrawPath(Tri(b, ib, m), f2);
            }
        }
        using var table = Shapes.Polygon(inner);
        var tb = table.Bounds;
        using (var tf = Linear(tb.Left, tb.Top, tb.Right, tb.Bottom, new[] { Light(color, 0.6f), Light(color, 0.15f), color }))
            c.DrawPath(table, tf);
        // The minimum widths keep lines visible on small stones: the 1 px floor applies below a
        // radius of 40, and the outline's 1.5 px below 30.
        using (var facetLines = Stroke(A(SKColors.White, 0.35f), Math.Max(1f, r * 0.025f)))
        {
            for (int i = 0; i < n; i++) c.DrawLine(outer[i], inner[i], facetLines);
            c.DrawPath(table, facetLines);
        }
        using (var o = Stroke(Dark(color, 0.45f), Math.Max(1.5f, r * 0.05f))) c.DrawPath(silhouette, o);
        Sparkle(c, centre.X - r * 0.28f, centre.Y - r * 0.3f, r * 0.32f, SKColors.White, 0.5f);
        using (var dot2 = Fill(A(SKColors.White, 0.9f))) c.DrawCircle(centre.X + r * 0.3f, centre.Y + r * 0.28f, r * 0.05f, dot2);
    }

    private static SKPath Tri(SKPoint a, SKPoint b, SKPoint c)
    {
        var p = new SKPath();
        p.MoveTo(a); p.LineTo(b); p.LineTo(c); p.Close();
        return p;
    }
}
