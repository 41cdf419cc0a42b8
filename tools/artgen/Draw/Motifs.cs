/*
 * Draws small decorative shapes that share the Motif signature, so pattern code can choose one as
 * a value and scatter it with varying size, colour and angle. The angle is in degrees, clockwise.
 * Some motifs turn the canvas around (x, y) and restore it afterwards, others pass the angle to
 * the shape builder, and Bubble, Cloud and Dot ignore it. Details are fractions of s, so they
 * scale with the motif, and within a motif later draws cover earlier ones.
 */
using SkiaSharp;
using static ArtGen.Draw.Gfx;

namespace ArtGen.Draw;

/// <summary>Small motifs scattered over patterns and covers; each is drawn centred on (x, y) with size s.</summary>
public static class Motifs
{
    public delegate void Motif(SKCanvas c, float x, float y, float s, SKColor color, float angle);

    public static void Heart(SKCanvas c, float x, float y, float s, SKColor color, float angle)
    {
        c.Save(); c.RotateDegrees(angle, x, y);
        using var p = Shapes.Heart(x, y, s, s * 0.9f);
        using var f = Fill(color);
        c.DrawPath(p, f);
        using var h = Fill(A(SKColors.White, 0.45f));
        // Drawn before the restore, so the highlight turns with the heart and stays on its upper
        // left lobe.
        c.DrawOval(x - s * 0.22f, y - s * 0.18f, s * 0.1f, s * 0.07f, h);
        c.Restore();
    }

    public static void Star(SKCanvas c, float x, float y, float s, SKColor color, float angle)
    {
        // The -90 makes the star point up when the angle is zero. At s = 100 the two radii are 50
        // and about 22.7.
        using var p = Shapes.Star(x, y, s / 2, s / 4.4f, 5, -90 + angle, 0.2f);
        using var f = Fill(color);
        c.DrawPath(p, f);
    }

    public static void Flower(SKCanvas c, float x, float y, float s, SKColor color, float angle)
    {
        using var p = Shapes.Flower(x, y, s / 2, 5, s * 0.2f, angle);
        using var f = Fill(color);
        c.DrawPath(p, f);
        // The centre is a fixed yellow; the colour passed in affects only the petals.
        using var m = Fill(Hex("#ffd23f"));
        c.DrawCircle(x, y, s * 0.15f, m);
    }

    public static void Daisy(SKCanvas c, float x, float y, float s, SKColor color, float angle)
    {
        // Here the petals are white and the colour passed in goes to the centre.
        using var f = Fill(SKColors.White);
        for (int i = 0; i < 8; i++)
        {
            c.Save();
            c.RotateDegrees(angle + i * 45, x, y);
            // Each petal runs from 0.1 to 0.5 of s away from the centre. The disc of radius 0.15
            // drawn last hides the inner ends, and the tips reach exactly s / 2.
            c.DrawOval(x, y - s * 0.3f, s * 0.11f, s * 0.2f, f);
            c.Restore();
        }
        using var m = Fill(color);
        c.DrawCircle(x, y, s * 0.15f, m);
    }

    public static void Leaf(SKCanvas c, float x, float y, float s, SKColor color, float angle)
    {
        c.Save(); c.RotateDegrees(angle, x, y);
        using var p = Shapes.Leaf(x, y, s * 0.55f, s);
        using var f = Fill(color);
        c.DrawPath(p, f);
        // The minimum of 1.5 keeps the vein visible on small leaves: below s = 30 the 5% width
        // would be thinner.
        using var v = Stroke(A(Light(color, 0.5f), 0.9f), Math.Max(1.5f, s * 0.05f));
        c.DrawLine(x, y - s * 0.38f, x, y + s * 0.45f, v);
        c.Restore();
    }

    public static void Moon(SKCanvas c, float x, float y, float s, SKColor color, float angle)
    {
        c.Save(); c.RotateDegrees(angle, x, y);
        using var p = Shapes.Crescent(x, y, s / 2);
        using var f = Fill(color);
        c.DrawPath(p, f);
        c.Restore();
    }

    public static void Butterfly(SKCanvas c, float x, float y, float s, SKColor color, float angle)
    {
        c.Save(); c.RotateDegrees(angle, x, y);
        using var wing = Fill(color);
        using var wing2 = Fill(Light(color, 0.35f));
        // The upper wings are centred 0.24 of s out with the same radius, so they meet in the
        // middle and span 0.96 of s.
        c.DrawOval(x - s * 0.24f, y - s * 0.12f, s * 0.24f, s * 0.2f, wing);
        c.DrawOval(x + s * 0.24f, y - s * 0.12f, s * 0.24f, s * 0.2f, wing);
        c.DrawOval(x - s * 0.18f, y + s * 0.16f, s * 0.16f, s * 0.14f, wing2);
        c.DrawOval(x + s * 0.18f, y + s * 0.16f, s * 0.16f, s * 0.14f, wing2);
        using var body = Fill(Hex("#4a2a40"));
        // The body comes last because it hides the narrow gap between the lower wings, which end
        // 0.02 of s short of the centre on each side.
        c.DrawOval(x, y, s * 0.05f, s * 0.26f, body);
        c.Restore();
    }

    public static void Starfish(SKCanvas c, float x, float y, float s, SKColor color, float angle)
    {
        // Larger inner radius and rounding values than Star uses, for a plumper shape.
        using var p = Shapes.Star(x, y, s / 2, s / 4f, 5, -90 + angle, 0.35f);
        using var f = Fill(color);
        c.DrawPath(p, f);
        using var d = Fill(A(SKColors.White, 0.6f));
        c.DrawCircle(x, y, s * 0.05f, d);
    }

    public static void Fish(SKCanvas c, float x, float y, float s, SKColor color, float angle)
    {
        c.Save(); c.RotateDegrees(angle, x, y);
        using var f = Fill(color);
        c.DrawOval(x, y, s * 0.34f, s * 0.22f, f);
        // The fish faces left. The tail starts at 0.26 of s, inside the body that ends at 0.34, so
        // no gap shows between them.
        using var tail = Shapes.Polygon(new List<SKPoint> { new(x + s * 0.26f, y), new(x + s * 0.5f, y - s * 0.2f), new(x + s * 0.5f, y + s * 0.2f) });
        c.DrawPath(tail, f);
        using var e = Fill(SKColors.White);
        c.DrawCircle(x - s * 0.17f, y - s * 0.04f, s * 0.06f, e);
        using var e2 = Fill(Hex("#2b1b3a"));
        // The pupil sits slightly further left than the white, so the fish looks ahead.
        c.DrawCircle(x - s * 0.18f, y - s * 0.04f, s * 0.03f, e2);
        c.Restore();
    }

    public static void Bubble(SKCanvas c, float x, float y, float s, SKColor color, float angle)
    {
        // A sets the alpha outright, so any transparency in the colour passed in is replaced by
        // 0.35.
        using var f = Fill(A(color, 0.35f));
        c.DrawCircle(x, y, s / 2, f);
        // The ring is centred on the edge and adds half its width outside: at s = 100 it is 6 wide
        // and reaches 53 from the centre.
        using var o = Stroke(A(SKColors.White, 0.85f), Math.Max(1.5f, s * 0.06f));
        c.DrawCircle(x, y, s / 2, o);
        using var h = Fill(A(SKColors.White, 0.9f));
        c.DrawCircle(x - s * 0.18f, y - s * 0.18f, s * 0.08f, h);
    }

    public static void Cloud(SKCanvas c, float x, float y, float s, SKColor color, float angle)
    {
        using var p = Shapes.Cloud(x, y, s, s * 0.6f);
        using var f = Fill(color);
        c.DrawPath(p, f);
    }

    public static void Dot(SKCanvas c, float x, float y, float s, SKColor color, float angle)
    {
        // s is the diameter, as for the other round motifs.
        using var f = Fill(color);
        c.DrawCircle(x, y, s / 2, f);
    }

    public static void Sprinkle(SKCanvas c, float x, float y, float s, SKColor color, float angle)
    {
        c.Save(); c.RotateDegrees(angle, x, y);
        // Rotation is done by the canvas, so the capsule itself is always built unrotated.
        using var p = Shapes.Capsule(x, y, s, s * 0.3f);
        using var f = Fill(color);
        c.DrawPath(p, f);
        c.Restore();
    }

    public static void Citrus(SKCanvas c, float x, float y, float s, SKColor color, float angle)
    {
        using var rind = Fill(Dark(color, 0.1f));
        c.DrawCircle(x, y, s / 2, rind);
        using var pith = Fill(Hex("#fffbe6"));
        c.DrawCircle(x, y, s * 0.44f, pith);
        using var flesh = Fill(Light(color, 0.15f));
        for (int i = 0; i < 8; i++)
        {
            c.Save();
            // Eight segments, 45 degrees apart. Each spans about 20 degrees to either side of its
            // axis, less than the 22.5 available, so strips of pith show between them.
            c.RotateDegrees(angle + i * 45, x, y);
            using var seg = new SKPath();
            seg.MoveTo(x, y - s * 0.04f);
            seg.LineTo(x - s * 0.14f, y - s * 0.38f);
            // The curve peaks at 0.42 of s, halfway between the corners at 0.38 and the control
            // point at 0.46, so it stays inside the pith circle of 0.44.
            seg.QuadTo(x, y - s * 0.46f, x + s * 0.14f, y - s * 0.38f);
            seg.Close();
            c.DrawPath(seg, flesh);
            c.Restore();
        }
    }
}
