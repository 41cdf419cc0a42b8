/*
 * Draws single-colour icons as fills and strokes around the origin, with y growing downwards and
 * angles running clockwise from the right. Each method shares the Icon signature, so callers can
 * pass icons around as values, then translate and scale the canvas before the call. Holes are made
 * with the Clear blend mode, which wipes the canvas itself: anything already painted beneath is
 * erased too, unless the icon is drawn on its own layer or bitmap.
 */
using SkiaSharp;
using static ArtGen.Draw.Gfx;

namespace ArtGen.Draw;

/// <summary>Simple bold icons drawn centred on (0, 0) in a box of size 100; the caller scales and places them.</summary>
public static class Icons
{
    public delegate void Icon(SKCanvas c, SKColor ink);

    private static SKPaint Ink(SKColor ink, float w) => Stroke(ink, w);

    public static void Home(SKCanvas c, SKColor ink)
    {
        using var roof = Shapes.RoundedPolygon(new List<SKPoint> { new(0, -42), new(44, -2), new(-44, -2) }, 0.12f);
        // The body starts at y = -10, above the roof's lower edge at -2, so the two fills overlap
        // and leave no seam.
        using var f = Fill(ink);
        c.DrawPath(roof, f);
        using var body = Shapes.RoundRect(-30, -10, 60, 50, 8);
        c.DrawPath(body, f);
        // The door ends at y = 40, level with the bottom of the body, so it is open at the foot.
        using var hole = Shapes.RoundRect(-10, 12, 20, 28, 6);
        using var cut = Fill(SKColors.Transparent);
        cut.BlendMode = SKBlendMode.Clear;
        c.DrawPath(hole, cut);
    }

    public static void ArrowRight(SKCanvas c, SKColor ink)
    {
        using var p = Shapes.RoundedPolygon(new List<SKPoint> { new(-34, -16), new(4, -16), new(4, -36), new(40, 0), new(4, 36), new(4, 16), new(-34, 16) }, 0.12f);
        using var f = Fill(ink);
        c.DrawPath(p, f);
    }

    public static void ArrowLeft(SKCanvas c, SKColor ink)
    {
        // Mirrors the canvas so both arrows share one outline; the restore keeps later drawing
        // unmirrored.
        c.Save(); c.Scale(-1, 1); ArrowRight(c, ink); c.Restore();
    }

    public static void Check(SKCanvas c, SKColor ink)
    {
        using var p = new SKPath();
        p.MoveTo(-32, 2); p.LineTo(-10, 26); p.LineTo(34, -26);
        // Round caps add 9 at each end, so the tick spans about -41 to 43 in x.
        using var s = Ink(ink, 18);
        c.DrawPath(p, s);
    }

    public static void Play(SKCanvas c, SKColor ink)
    {
        // The corners average to x = -2, which balances the triangle around the origin although it
        // reaches further right than left.
        using var p = Shapes.RoundedPolygon(new List<SKPoint> { new(-22, -36), new(38, 0), new(-22, 36) }, 0.15f);
        using var f = Fill(ink);
        c.DrawPath(p, f);
    }

    public static void Close(SKCanvas c, SKColor ink)
    {
        using var s = Ink(ink, 17);
        c.DrawLine(-24, -24, 24, 24, s);
        c.DrawLine(24, -24, -24, 24, s);
    }

    public static void Menu(SKCanvas c, SKColor ink)
    {
        using var f = Fill(ink);
        // Bars 14 high at steps of 24 leave gaps of 10, and a corner radius of half the height
        // makes the ends round.
        foreach (var y in new[] { -24f, 0f, 24f }) c.DrawRoundRect(-32, y - 7, 64, 14, 7, 7, f);
    }

    public static void ChevronUp(SKCanvas c, SKColor ink)
    {
        using var p = new SKPath();
        p.MoveTo(-28, 14); p.LineTo(0, -16); p.LineTo(28, 14);
        using var s = Ink(ink, 16);
        c.DrawPath(p, s);
    }

    public static void Photo(SKCanvas c, SKColor ink)
    {
        using var frame = Shapes.RoundRect(-40, -32, 80, 64, 10);
        using var s = Ink(ink, 9);
        c.DrawPath(frame, s);
        using var f = Fill(ink);
        // The frame stroke reaches in to y = 27.5 at the bottom, so a hill ending at 24 keeps a
        // thin gap.
        using var hill = Shapes.RoundedPolygon(new List<SKPoint> { new(-32, 24), new(-10, -4), new(6, 14), new(16, 4), new(32, 24) }, 0.1f);
        c.DrawPath(hill, f);
        c.DrawCircle(16, -14, 8, f);
    }

    public static void Star(SKCanvas c, SKColor ink)
    {
        // An upright five-pointed star reaches 44 above its centre but only about 36 below, so the
        // centre is lowered by 4 to balance it.
        using var p = Shapes.Star(0, 4, 44, 20, 5, -90, 0.18f);
        using var f = Fill(ink);
        c.DrawPath(p, f);
    }

    public static void Shield(SKCanvas c, SKColor ink)
    {
        using var p = new SKPath();
        p.MoveTo(0, -40); p.LineTo(34, -28); p.QuadTo(34, 22, 0, 42); p.QuadTo(-34, 22, -34, -28); p.Close();
        using var f = Fill(ink);
        c.DrawPath(p, f);
        using var k = Stroke(SKColors.Transparent, 9);
        // With Clear the tick is cut out of the shield; it must be drawn after the fill.
        k.BlendMode = SKBlendMode.Clear;
        using var tick = new SKPath();
        tick.MoveTo(-14, 0); tick.LineTo(-3, 12); tick.LineTo(16, -12);
        c.DrawPath(tick, k);
    }

    public static void Document(SKCanvas c, SKColor ink)
    {
        using var page = Shapes.RoundRect(-28, -40, 56, 80, 8);
        using var f = Fill(ink);
        c.DrawPath(page, f);
        using var k = Stroke(SKColors.Transparent, 6);
        k.BlendMode = SKBlendMode.Clear;
        foreach (var y in new[] { -22f, -8f, 6f, 20f }) c.DrawLine(-16, y, 16, y, k);
    }

    public static void Parents(SKCanvas c, SKColor ink)
    {
        using var f = Fill(ink);
        c.DrawCircle(-14, -26, 13, f);
        // A gap of 3 below the large head, and 4 below the small one, separates head from body.
        // The two bodies are 4 apart, so the figures stay distinct in one colour.
        c.DrawRoundRect(-32, -10, 36, 50, 16, 16, f);
        c.DrawCircle(22, -4, 10, f);
        c.DrawRoundRect(8, 10, 28, 32, 12, 12, f);
    }

    public static void Grid(SKCanvas c, SKColor ink)
    {
        using var f = Fill(ink);
        // Squares of 30 centred 20 from the axes leave a gap of 10 between them.
        foreach (var x in new[] { -20f, 20f })
            foreach (var y in new[] { -20f, 20f })
                c.DrawRoundRect(x - 15, y - 15, 30, 30, 8, 8, f);
    }

    public static void Camera(SKCanvas c, SKColor ink)
    {
        using var f = Fill(ink);
        c.DrawRoundRect(-42, -22, 84, 58, 12, 12, f);
        c.DrawRoundRect(-16, -34, 32, 16, 5, 5, f);
        using var k = Fill(SKColors.Transparent);
        k.BlendMode = SKBlendMode.Clear;
        // Order matters: clearing radius 19 and then filling radius 11 leaves a clear ring 8 wide
        // around the lens.
        c.DrawCircle(0, 7, 19, k);
        c.DrawCircle(0, 7, 11, f);
    }

    public static void Download(SKCanvas c, SKColor ink)
    {
        using var f = Fill(ink);
        using var arrow = Shapes.RoundedPolygon(new List<SKPoint> { new(-11, -40), new(11, -40), new(11, -6), new(28, -6), new(0, 22), new(-28, -6), new(-11, -6) }, 0.1f);
        c.DrawPath(arrow, f);
        // The tray starts at 28, 6 below the arrow tip at 22, so the two do not merge.
        c.DrawRoundRect(-38, 28, 76, 12, 6, 6, f);
    }

    public static void Replay(SKCanvas c, SKColor ink)
    {
        using var s = Ink(ink, 14);
        s.StrokeCap = SKStrokeCap.Round;
        using var arc = new SKPath();
        // Starts at -60 degrees and sweeps 290, ending at 230, which leaves a gap of 70 degrees at
        // the top. The arrowhead covers the start, near (15, -26).
        arc.AddArc(new SKRect(-30, -30, 30, 30), -60, 290);
        c.DrawPath(arc, s);
        using var f = Fill(ink);
        using var head = Shapes.RoundedPolygon(new List<SKPoint> { new(6, -44), new(32, -26), new(4, -12) }, 0.1f);
        c.DrawPath(head, f);
    }

    public static void Hand(SKCanvas c, SKColor ink)
    {
        using var f = Fill(ink);
        c.DrawRoundRect(-26, -4, 52, 44, 18, 18, f);
        float[] xs = { -20, -7, 6, 19 };
        float[] tops = { -30, -40, -36, -24 };
        // Fingers 12 wide at steps of 13 leave slits of 1. Each is 40 long, so even the highest,
        // from -40 to 0, reaches into the palm that begins at -4.
        for (int i = 0; i < 4; i++) c.DrawRoundRect(xs[i] - 6, tops[i], 12, 40, 6, 6, f);
        // The thumb turns anticlockwise about a point on the palm's left edge, so its top leans
        // outwards while its base stays joined.
        c.Save(); c.RotateDegrees(-40, -26, 10); c.DrawRoundRect(-32, -16, 12, 32, 6, 6, f); c.Restore();
    }

    public static void Lock(SKCanvas c, SKColor ink)
    {
        using var f = Fill(ink);
        c.DrawRoundRect(-30, -6, 60, 46, 10, 10, f);
        using var s = Ink(ink, 10);
        using var arc = new SKPath();
        // Half a turn over the top, from (-19, -20) to (19, -20). The right leg continues from
        // there, and the left leg needs its own MoveTo.
        arc.AddArc(new SKRect(-19, -40, 19, 0), 180, 180);
        arc.LineTo(19, -6);
        arc.MoveTo(-19, -20); arc.LineTo(-19, -6);
        c.DrawPath(arc, s);
    }

    public static void Globe(SKCanvas c, SKColor ink)
    {
        using var s = Ink(ink, 7);
        c.DrawCircle(0, 0, 38, s);
        c.DrawOval(0, 0, 16, 38, s);
        c.DrawLine(-38, 0, 38, 0, s);
        // At y = 18 the circle is about 33.5 wide on each side, so a line to 32 with its round cap
        // merges into the ring without sticking out.
        c.DrawLine(-32, -18, 32, -18, s);
        c.DrawLine(-32, 18, 32, 18, s);
    }

    public static void Rotate(SKCanvas c, SKColor ink)
    {
        using var s = Ink(ink, 10);
        using var arc = new SKPath();
        // Starts at 200 degrees and sweeps 250 to the bottom of the circle. The head sits over the
        // start and points down, so the icon reads as an anticlockwise turn.
        arc.AddArc(new SKRect(-30, -30, 30, 30), 200, 250);
        c.DrawPath(arc, s);
        using var f = Fill(ink);
        using var head = Shapes.RoundedPolygon(new List<SKPoint> { new(-42, -6), new(-18, -6), new(-30, 14) }, 0.1f);
        c.DrawPath(head, f);
    }

    public static void Scale(SKCanvas c, SKColor ink)
    {
        using var s = Ink(ink, 9);
        c.DrawRoundRect(-36, -6, 42, 42, 6, 6, s);
        // The shaft begins inside the box and runs up to the right, ending under the arrowhead
        // whose corner is at (36, -36).
        c.DrawLine(-4, 4, 30, -30, s);
        using var f = Fill(ink);
        using var head = Shapes.RoundedPolygon(new List<SKPoint> { new(36, -36), new(36, -8), new(8, -36) }, 0.1f);
        c.DrawPath(head, f);
    }

    public static void Palette(SKCanvas c, SKColor ink)
    {
        using var p = new SKPath();
        p.AddOval(new SKRect(-42, -34, 42, 34));
        using var f = Fill(ink);
        c.DrawPath(p, f);
        using var k = Fill(SKColors.Transparent);
        k.BlendMode = SKBlendMode.Clear;
        c.DrawCircle(14, 16, 9, k);
        var cols = new[] { "#ff5fa8", "#ffd23f", "#4dd4a3", "#7ad3ff" };
        var pos = new[] { (-22f, -8f), (-6f, -20f), (14f, -18f), (-20f, 14f) };
        // The paint dabs keep their own fixed colours whatever ink is passed.
        for (int i = 0; i < 4; i++) { using var d = Fill(Hex(cols[i])); c.DrawCircle(pos[i].Item1, pos[i].Item2, 8, d); }
    }

    public static void Question(SKCanvas c, SKColor ink)
    {
        using var s = Ink(ink, 13);
        using var p = new SKPath();
        // Three quarters of a turn, from the left over the top to the bottom at (0, 0), where the
        // stem carries on to 12. With its cap the stem ends at 18.5, clear of the dot that starts
        // at 24.
        p.AddArc(new SKRect(-20, -40, 20, 0), 180, 270);
        p.LineTo(0, 12);
        c.DrawPath(p, s);
        using var f = Fill(ink);
        c.DrawCircle(0, 32, 8, f);
    }
}
