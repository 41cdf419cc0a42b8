/*
 * Registers and draws the tintable shape images for four themes. Register walks the Sets table and
 * hands the asset list one drawing callback per entry; when a callback runs, Draw asks Path for
 * the outline at that entry's size and shades it. Name, width and height travel together from the
 * table, so the proportions in Path rely on the sizes listed there.
 */
using ArtGen.Core;
using ArtGen.Draw;
using SkiaSharp;
using static ArtGen.Draw.Gfx;

namespace ArtGen.Art;

/// <summary>
/// Flat geometric shapes for nails, ten per theme. They are white with a faint grey bevel so the colour
/// slider's tint shows true; several are tall and thin (width / height at most 0.7).
/// </summary>
public static class NailShapes
{
    private const float M = 6;

    /// <summary>
    /// The row is the theme index and the position gives the file number, so row 0, entry 0 becomes
    /// Theme0/shape_01_heart. Reordering entries renames the output images, and a new name also
    /// needs a case in Path.
    /// </summary>
    private static readonly (string Name, int W, int H)[][] Sets =
    {
        new[] { ("heart", 180, 164), ("circle", 160, 160), ("star", 176, 170), ("stripe", 40, 240), ("diamond", 110, 210), ("drop", 112, 190), ("square", 150, 150), ("crescent", 170, 170), ("triangle", 170, 150), ("ring", 160, 160) },
        new[] { ("flower", 176, 176), ("leaf", 100, 210), ("circle", 150, 150), ("stripe", 40, 240), ("heart", 170, 156), ("drop", 112, 190), ("triangle", 170, 150), ("bolt", 110, 230), ("halfcircle", 180, 96), ("square", 150, 150) },
        new[] { ("circle", 160, 160), ("zigzag", 76, 240), ("drop", 112, 190), ("star", 176, 170), ("stripe", 40, 240), ("triangle", 170, 150), ("crescent", 170, 170), ("diamond", 110, 210), ("hexagon", 170, 150), ("ring", 160, 160) },
        new[] { ("star", 176, 170), ("cloud", 190, 124), ("crescent", 170, 170), ("heart", 180, 164), ("stripe", 40, 240), ("diamond", 110, 210), ("bolt", 110, 230), ("circle", 150, 150), ("flower", 176, 176), ("twinkle", 124, 200) },
    };

    public static void Register(AssetList list)
    {
        for (int t = 0; t < 4; t++)
            for (int i = 0; i < Sets[t].Length; i++)
            {
                var (name, w, h) = Sets[t][i];
                list.Png($"NailGamePlay/Shapes/Theme{t}/shape_{i + 1:00}_{name}", w, h, c => Draw(c, name, w, h));
            }
    }

    /// <summary>
    /// Builds the outline inside the margin M; the caller disposes the path. Circle, ring, crescent
    /// and hexagon take their radius from the width alone, so their height in Sets must suit it. An
    /// unknown name throws when the shape is drawn, not when it is registered.
    /// </summary>
    public static SKPath Path(string name, float w, float h)
    {
        float cx = w / 2, cy = h / 2, iw = w - 2 * M, ih = h - 2 * M;
        return name switch
        {
            "heart" => Shapes.Heart(cx, cy, iw, ih),
            "circle" => Shapes.Circle(cx, cy, iw / 2),
            "star" => Shapes.Star(cx, cy + ih * 0.05f, ih * 0.52f, ih * 0.24f, 5, -90, 0.18f),
            "stripe" => Shapes.Capsule(cx, cy, iw, ih),
            "diamond" => Shapes.Diamond(cx, cy, iw, ih, 0.08f),
            "drop" => Shapes.Drop(cx, cy, iw, ih),
            "square" => Shapes.RoundRect(M, M, iw, ih, iw * 0.16f),
            "crescent" => Shapes.Crescent(cx, cy, iw / 2),
            "triangle" => Shapes.RoundedPolygon(new List<SKPoint> { new(cx, M), new(w - M, h - M), new(M, h - M) }, 0.1f),
            "ring" => Shapes.Ring(cx, cy, iw / 2, iw / 4),
            "flower" => Shapes.Flower(cx, cy, iw / 2, 6, iw * 0.17f),
            "leaf" => Shapes.Leaf(cx, cy, iw, ih),
            "bolt" => Shapes.Bolt(cx, cy, iw, ih),
            "halfcircle" => HalfCircle(cx, h - M, iw / 2),
            "zigzag" => Shapes.ZigzagBand(cx, cy, iw, ih, 5, 24),
            "hexagon" => Shapes.RoundedPolygon(Shapes.RegularPoints(cx, cy, iw / 2, 6, 0), 0.08f),
            "cloud" => Shapes.Cloud(cx, cy, iw, ih),
            "twinkle" => Shapes.Twinkle(cx, cy, ih / 2, iw * 0.55f),
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>
    /// Sweeps 180 degrees from the left end over the top, then Close adds the flat base. A 180 x 96
    /// image gives r = 84 and a base at 90, so the top lands at 6, exactly the margin.
    /// </summary>
    private static SKPath HalfCircle(float cx, float bottom, float r)
    {
        var p = new SKPath();
        p.AddArc(new SKRect(cx - r, bottom - r, cx + r, bottom + r), 180, 180);
        p.Close();
        return p;
    }

    public static void Draw(SKCanvas c, string name, int w, int h)
    {
        using var path = Path(name, w, h);
        using (var f = Linear(0, 0, 0, h, new[] { C(255, 255, 255), C(250, 250, 252), C(226, 226, 232) }, new[] { 0f, 0.6f, 1f }))
            c.DrawPath(path, f);
        c.Save();
        // The clip keeps only the inner half of the 8 px rim and its blur, so the bevel leaves no
        // halo outside the shape.
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var rim = Stroke(A(C(200, 200, 210), 0.5f), 8))
        {
            rim.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.DrawPath(path, rim);
        }
        c.Restore();
        // Drawn after Restore so the clip does not halve it; the outer 1 px falls in the margin M.
        using var o = Stroke(C(214, 214, 222), 2);
        c.DrawPath(path, o);
    }
}
