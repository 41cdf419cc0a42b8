/*
 * Draws the nail artwork: a white base, a shadow overlay, a highlight overlay and a small
 * thumbnail for each of sixteen shapes, plus one bare natural nail. Register queues the callbacks,
 * and they all get their geometry from Outline, so the separate layers line up when stacked. The
 * shape index is the only thing that selects a variant. DrawThumb reuses DrawShadow and
 * DrawHighlight under a scaled canvas, which is why those two must leave pixels outside the nail,
 * and the canvas state, as they found them.
 */
using ArtGen.Core;
using ArtGen.Draw;
using SkiaSharp;
using static ArtGen.Draw.Gfx;

namespace ArtGen.Art;

/// <summary>
/// The sixteen nail shapes. Every nail image is 280 x 512 (the paint layer's size); the cuticle sits at the
/// bottom centre (140, 506) and the free edge points up. The base image is white inside the nail and
/// transparent outside, so its alpha outline can serve as collider and mask.
/// </summary>
public static class Nails
{
    public const int W = 280, H = 512;
    public const float CuticleX = 140, CuticleY = 506;
    /// <summary>
    /// L and R are the x positions of the straight sides, and Yb is the y where the sides end and
    /// the cuticle curve begins. Outline, the cuticle shade and the highlights share them.
    /// </summary>
    private const float L = 20, R = 260, Yb = 440;

    /// <summary>
    /// The order matches the case numbers in Outline, so both must change together.
    /// </summary>
    public static readonly string[] Names =
    {
        "round", "square", "squoval", "oval", "almond", "stiletto", "coffin", "lipstick",
        "edge", "flare", "arrow", "ballerina", "heart tip", "crown", "scallop", "cat ears",
    };

    public static void Register(AssetList list)
    {
        for (int i = 0; i < 16; i++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy, a callback
            // run after the loop would see i = 16 and draw the default shape.
            int shape = i;
            // File numbers start at 1 while shape indices start at 0: shape 12 is written as
            // nail_13.
            var nn = (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            list.Png("Nails/Full/nail_" + nn, W, H, c => DrawBase(c, shape));
            list.Png("Nails/Full/nail_" + nn + "-shadow", W, H, c => DrawShadow(c, shape));
            list.Png("Nails/Full/nail_" + nn + "-highlight", W, H, c => DrawHighlight(c, shape));
            list.Png("Nails/Thumbs/thumb_nail_" + nn, 150, 250, c => DrawThumb(c, shape));
        }
        list.Template("Art/HandGamePlay/natural_nail", W, H, "bare nail shown before polish (the hand's natural nails); place it exactly like a nail image", DrawNatural);
    }

    /// <summary>
    /// Traces the nail from the lower left, up the side, across the tip and down to the cuticle. A
    /// case supplies only the tip and must finish at x = R above Yb, because the shared code after
    /// the switch continues straight down the right side. The caller disposes the returned path.
    /// </summary>
    public static SKPath Outline(int shape)
    {
        var p = new SKPath();
        p.MoveTo(L, Yb);
        switch (shape)
        {
            case 0: // round
                p.LineTo(L, 190);
                // The oval's centre height is (70 + 310) / 2 = 190, so the half turn starts
                // exactly where the side line ended and meets the right side without a step.
                p.ArcTo(new SKRect(L, 70, R, 310), 180, 180, false);
                break;
            case 1: // square
                p.LineTo(L, 62);
                p.QuadTo(L, 40, L + 22, 40);
                p.LineTo(R - 22, 40);
                p.QuadTo(R, 40, R, 62);
                break;
            case 2: // squoval
                p.LineTo(L, 110);
                p.QuadTo(L, 36, L + 66, 36);
                p.LineTo(R - 66, 36);
                p.QuadTo(R, 36, R, 110);
                break;
            case 3: // oval
                p.LineTo(L + 2, 260);
                p.CubicTo(L + 4, 70, 62, 18, 140, 18);
                p.CubicTo(218, 18, R - 4, 70, R - 2, 260);
                break;
            case 4: // almond
                p.LineTo(L, 300);
                p.CubicTo(L, 150, 104, 44, 140, 10);
                p.CubicTo(176, 44, R, 150, R, 300);
                break;
            case 5: // stiletto
                p.LineTo(L, 330);
                p.CubicTo(L, 230, 116, 90, 140, 4);
                p.CubicTo(164, 90, R, 230, R, 330);
                break;
            case 6: // coffin
                p.LineTo(L, 290);
                p.LineTo(70, 30);
                p.LineTo(210, 30);
                p.LineTo(R, 290);
                break;
            case 7: // lipstick
                p.LineTo(L, 160);
                p.LineTo(R, 18);
                break;
            case 8: // edge
                p.LineTo(L, 150);
                p.LineTo(140, 16);
                p.LineTo(R, 150);
                break;
            case 9: // flare
                p.LineTo(L, 330);
                // The flare widens past L and R to 6 and 274, still inside the 280 px canvas.
                p.CubicTo(L, 200, 6, 120, 6, 16);
                p.LineTo(274, 16);
                p.CubicTo(274, 120, R, 200, R, 330);
                break;
            case 10: // arrow
                p.LineTo(L, 250);
                p.QuadTo(96, 150, 140, 4);
                p.QuadTo(184, 150, R, 250);
                break;
            case 11: // ballerina
                p.LineTo(L, 330);
                p.CubicTo(L, 200, 86, 70, 90, 8);
                p.LineTo(190, 8);
                p.CubicTo(194, 70, R, 200, R, 330);
                break;
            case 12: // heart tip
                p.LineTo(L, 170);
                p.CubicTo(L, 60, 60, 20, 90, 22);
                p.CubicTo(120, 24, 136, 50, 140, 80);
                p.CubicTo(144, 50, 160, 24, 190, 22);
                p.CubicTo(220, 20, R, 60, R, 170);
                break;
            case 13: // crown
                p.LineTo(L, 150);
                p.LineTo(30, 34);
                p.LineTo(86, 104);
                p.LineTo(140, 16);
                p.LineTo(194, 104);
                p.LineTo(250, 34);
                p.LineTo(R, 150);
                break;
            case 14: // scallop
                p.LineTo(L, 120);
                // Three half circles of radius 40 sit side by side. The middle one is centred at y
                // = 104 and its neighbours at 120; passing false makes ArcTo join them with short
                // 16 px vertical lines instead of starting new contours.
                p.ArcTo(new SKRect(L, 80, 100, 160), 180, 180, false);
                p.ArcTo(new SKRect(100, 64, 180, 144), 180, 180, false);
                p.ArcTo(new SKRect(180, 80, R, 160), 180, 180, false);
                break;
            default: // cat ears
                p.LineTo(L, 130);
                p.QuadTo(L, 60, 42, 18);
                p.QuadTo(72, 64, 110, 72);
                p.QuadTo(140, 78, 170, 72);
                p.QuadTo(208, 64, 238, 18);
                p.QuadTo(R, 60, R, 130);
                break;
        }
        p.LineTo(R, Yb);
        // The control points sit straight below the sides and level with the cuticle point, so the
        // curve leaves the sides vertically and is flat at the bottom, with no kink at either
        // place.
        p.CubicTo(R, Yb + 50, 210, CuticleY, CuticleX, CuticleY);
        p.CubicTo(70, CuticleY, L, Yb + 50, L, Yb);
        p.Close();

        // soften every corner a little
        using var effect = SKPathEffect.CreateCorner(shape is 6 or 7 or 8 or 13 ? 16 : 8);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var rounded = new SKPath();
        // Bakes the corner effect into real geometry, so clipping, bounds and filling in the other
        // methods see the same softened outline.
        paint.GetFillPath(p, rounded);
        p.Dispose();
        return rounded;
    }

    public static void DrawBase(SKCanvas c, int shape)
    {
        using var path = Outline(shape);
        using var p = Fill(SKColors.White);
        c.DrawPath(path, p);
    }

    public static void DrawShadow(SKCanvas c, int shape)
    {
        using var path = Outline(shape);
        var tone = Hex("#6e2a52");
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        // The separate layer confines the DstOut erase below to the tone just drawn. Without it,
        // the hole would also erase what is already on the canvas, such as the pink fill in
        // DrawThumb.
        c.SaveLayer(null);
        using (var f = Fill(A(tone, 0.42f))) c.DrawPath(path, f);
        // carve the middle out with a blurred, shrunken copy so only the rim stays dark
        var m = SKMatrix.CreateScale(0.80f, 0.90f, 140, 270);
        // Scaling around (140, 270) moves the sides from 20 and 260 to 44 and 236. The 6 px shift
        // below then makes them 50 and 242, so the dark rim is about 30 px wide on the left and 18
        // px on the right.
        using var inset = Shapes.Transformed(path, m);
        using (var hole = Blurred(SKColors.Black, 16))
        {
            // Only the alpha of the hole matters in this mode; its blur gives the rim a soft inner
            // edge.
            hole.BlendMode = SKBlendMode.DstOut;
            c.Translate(6, 0);
            c.DrawPath(inset, hole);
            c.Translate(-6, 0);
        }
        c.Restore();
        // cuticle shade
        using var cut = new SKPath();
        // Follows the cuticle curve 2 px inside the outline and stays open, so no stroke crosses
        // the nail. The clip still in force cuts off what spills outside.
        cut.MoveTo(L + 2, Yb - 4);
        cut.CubicTo(L + 2, Yb + 46, 70, CuticleY - 2, CuticleX, CuticleY - 2);
        cut.CubicTo(210, CuticleY - 2, R - 2, Yb + 46, R - 2, Yb - 4);
        using (var s = Stroke(A(tone, 0.40f), 22))
        {
            s.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7);
            c.DrawPath(cut, s);
        }
        c.Restore();
    }

    public static void DrawHighlight(SKCanvas c, int shape)
    {
        using var path = Outline(shape);
        var b = path.Bounds;
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        // Measured from the real top of the shape, so the gloss follows long and short tips alike.
        // For the round nail the top is 70, which puts the streak's start value at 104. The second
        // streak is 120 px shorter, so a new shape's top must stay above y = 266 or that height
        // drops to zero.
        float top = b.Top + 34, bottom = Yb - 20;
        // main glossy streak
        using (var streak = Linear(0, top, 0, bottom, new[] { A(SKColors.White, 0.95f), A(SKColors.White, 0.55f), A(SKColors.White, 0f) }, new[] { 0f, 0.55f, 1f }))
        {
            using var s = Shapes.Capsule(66, (top + bottom) / 2 + 10, 30, bottom - top);
            c.DrawPath(s, streak);
        }
        using (var streak2 = Linear(0, top + 30, 0, bottom - 90, new[] { A(SKColors.White, 0.6f), A(SKColors.White, 0f) }))
        {
            using var s = Shapes.Capsule(104, (top + bottom) / 2 - 10, 12, bottom - top - 120);
            c.DrawPath(s, streak2);
        }
        // soft sheen on the right side
        using (var sheen = Radial(210, b.Top + (Yb - b.Top) * 0.35f, 60, new[] { A(SKColors.White, 0.35f), A(SKColors.White, 0f) }))
            c.DrawOval(210, b.Top + (Yb - b.Top) * 0.35f, 30, 60, sheen);
        // a tiny twinkle near the tip
        Sparkle(c, 200, b.Top + 58, 16, A(SKColors.White, 0.95f), 0.35f);
        // The edge shape has a point at x = 140, so it gets a light ridge down the centre, from y
        // = 20 to 380, fading to nothing.
        if (shape == 8)
        {
            using var ridge = Linear(0, 20, 0, 380, new[] { A(SKColors.White, 0.7f), A(SKColors.White, 0f) });
            using var rp = Shapes.Capsule(140, 200, 10, 360);
            c.DrawPath(rp, ridge);
        }
        c.Restore();
    }

    public static void DrawThumb(SKCanvas c, int shape)
    {
        float s = 0.42f;
        c.Save();
        // Places nail point (140, 256) at (75, 127), near the middle of the 150 x 250 thumb.
        // Translate must precede Scale, otherwise the offset would be scaled too. Sizes below are
        // in nail units: the 8 px outline ends up about 3.4 px wide.
        c.Translate(75 - 140 * s, 127 - 256 * s);
        c.Scale(s);
        using var path = Outline(shape);
        Shadow(c, path, 0, 14, 10, A(Hex("#7a2f6b"), 0.28f));
        using (var f = Linear(0, 0, 0, H, new[] { Hex("#ffc2e2"), Hex("#ff8fc8"), Hex("#f06bb3") }))
            c.DrawPath(path, f);
        DrawShadow(c, shape);
        DrawHighlight(c, shape);
        using (var o = Stroke(Hex("#d95aa0"), 8)) c.DrawPath(path, o);
        c.Restore();
    }

    public static void DrawNatural(SKCanvas c)
    {
        // a short bare nail for the hand before polish: fits inside the round shape's lower part
        using var full = Outline(0);
        using var clipRect = new SKPath();
        clipRect.AddRect(new SKRect(0, 210, W, H));
        // Keeps the part of the round nail below y = 210, which leaves a flat cut at the top with
        // two sharp corners. A null result from the path operation becomes an empty path, so the
        // steps below draw nothing for it.
        using var nail = full.Op(clipRect, SKPathOp.Intersect) ?? new SKPath();
        using var rounded = new SKPath();
        using (var eff = SKPathEffect.CreateCorner(40))
        using (var pe = new SKPaint { PathEffect = eff })
            pe.GetFillPath(nail, rounded);
        using (var f = Linear(0, 210, 0, H, new[] { Hex("#fff4ee"), Hex("#ffd3cf"), Hex("#f7b7b5") }, new[] { 0f, 0.22f, 1f }))
        {
            // With a gradient shader the paint's alpha scales the whole gradient, here to about 92
            // percent, so a little of what lies beneath shows through.
            f.Color = f.Color.WithAlpha(235);
            c.DrawPath(rounded, f);
        }
        c.Save();
        c.ClipPath(rounded, SKClipOperation.Intersect, true);
        // The rectangle spans y = 200 to 240, but the nail starts at 210, so the clip leaves a
        // white free edge of about 30 px.
        using (var tip = Fill(A(SKColors.White, 0.85f))) c.DrawRect(0, 200, W, 40, tip);
        using (var s = Linear(0, 260, 0, 470, new[] { A(SKColors.White, 0.7f), A(SKColors.White, 0f) }))
        {
            using var st = Shapes.Capsule(70, 360, 26, 190);
            c.DrawPath(st, s);
        }
        c.Restore();
        using var o = Stroke(A(Hex("#d98e8e"), 0.8f), 6);
        c.DrawPath(rounded, o);
    }
}
