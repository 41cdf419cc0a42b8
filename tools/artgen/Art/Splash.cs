/*
 * Draws the cat animation frames and logo artwork of a splash screen as vector shapes. Register is
 * the entry point: it hands the asset list a path, a size and a draw callback per image. Peaking,
 * Peaks and Jump turn a 1-based frame number into pose values, so a frame depends on its number
 * and not on the frame before it. The first two place Chest and then Head; Jump goes through Body,
 * which adds the same Head at a smaller scale. LogoPlate and the separate letter images share
 * Letter.
 */
using System.Globalization;
using ArtGen.Core;
using ArtGen.Draw;
using SkiaSharp;
using static ArtGen.Draw.Gfx;

namespace ArtGen.Art;

/// <summary>
/// The maker-logo splash: a kitten peeking up (cat_peaking0001..0039), leaping to the left (cat_jump0001..0017)
/// and peeking over the logo (cat_peaks0001..0026), two paw images, the logo plate and its four letters.
/// Every cat frame is 360 x 360 with the ledge (where the cat hides) along the bottom edge.
/// </summary>
public static class Splash
{
    /// <summary>
    /// Side of a cat frame in pixels. The poses use fixed coordinates such as 180 for the middle,
    /// so changing F alone resizes the canvas without moving or scaling the cat.
    /// </summary>
    public const int F = 360;
    private const string Dir = "KelvoCore/Art/Splash/";

    private static readonly SKColor Fur = Hex("#ffb86b"), FurDark = Hex("#f08a3c"), Line = Hex("#7a3d1a"),
        EarIn = Hex("#ffc2d6"), Muzzle = Hex("#fff4e8"), Nose = Hex("#ff7fa6");

    /// <summary>
    /// Runs parallel to LetterColors, since Letter reads both with one index. The loops over the
    /// letters count to a literal 4, so a longer word also needs those loops, the colours and the
    /// spacing in LogoPlate changed.
    /// </summary>
    public static readonly string[] Letters = { "K", "E", "L", "V" };
    private static readonly SKColor[] LetterColors = { Hex("#ff5fa8"), Hex("#ffa53b"), Hex("#4ccf7a"), Hex("#4fb3f6") };

    public static void Register(AssetList l)
    {
        string N(int i) => i.ToString("0000", CultureInfo.InvariantCulture);
        // Each callback captures its own copy k. A for loop has a single i, so callbacks run after
        // the loop would otherwise see its final value, here 40.
        for (int i = 1; i <= 39; i++) { int k = i; l.Png(Dir + "cat_peaking" + N(i), F, F, c => Peaking(c, k)); }
        for (int i = 1; i <= 17; i++) { int k = i; l.Png(Dir + "cat_jump" + N(i), F, F, c => Jump(c, k)); }
        for (int i = 1; i <= 26; i++) { int k = i; l.Png(Dir + "cat_peaks" + N(i), F, F, c => Peaks(c, k)); }
        l.Png(Dir + "cat_Peaks_pawRight", 140, 140, c => Paw(c, 70, 70, 1.0f, -20));
        l.Png(Dir + "cat_peaks_paws", 240, 110, c => { Paw(c, 70, 56, 0.85f, 0); Paw(c, 170, 56, 0.85f, 0); });
        l.Template(Dir + "logo", 860, 280, "maker logo plate (the letters sit on it; the paw is its last letter)", c => LogoPlate(c, false));
        l.Template(Dir + "logo_full", 860, 280, "maker logo with its letters (decoration scene's _kelvoLogo)", c => LogoPlate(c, true));
        for (int i = 0; i < 4; i++)
        {
            int k = i;
            // File numbers start at 1 while the letter index starts at 0. The tile is 170 wide, so
            // x = 85 centres the glyph.
            l.Template(Dir + "logo_letter" + (i + 1).ToString(CultureInfo.InvariantCulture), 170, 190,
                "logo letter " + (i + 1).ToString(CultureInfo.InvariantCulture) + " (" + Letters[i] + "), drawn in colour; start it tinted grey, the splash tweens it to white",
                c => Letter(c, k, 85, 146, 132));
        }
        l.Template(Dir + "background", Interface.ScreenW, Interface.ScreenH, "splash backdrop", c =>
        {
            using var g = Radial(Interface.ScreenW / 2f, Interface.ScreenH * 0.45f, Interface.ScreenW * 0.6f, new[] { Hex("#ffffff"), Hex("#fff3fb"), Hex("#f3e6ff") });
            c.DrawRect(0, 0, Interface.ScreenW, Interface.ScreenH, g);
        });
    }

    // ---- frames ----

    private static float EaseOut(float t) => 1 - (1 - t) * (1 - t) * (1 - t);

    private static void Peaking(SKCanvas c, int i)
    {
        // EaseOut moves fastest at the start: frame 1 already gives 1 - (13/14)^3, about 0.2,
        // which puts the head centre near 190 + 0.8 * 240 = 382, just below the frame with the
        // upper part of the head showing. From frame 14 the cat is fully up.
        float rise = i <= 14 ? EaseOut(i / 14f) : 1f;
        // One full sine wave over frames 15 to 39, 4 pixels either way. It is back at zero on
        // frame 39, so the sequence ends at the resting height.
        float bob = i > 14 ? MathF.Sin((i - 14) / 25f * MathF.PI * 2) * 4 : 0;
        float look = i switch { < 18 => 0, < 26 => -1, < 33 => 1, _ => 0 };
        bool blink = i is >= 15 and <= 17;
        float earTwitch = i is >= 28 and <= 30 ? 1 : 0;
        c.Save();
        c.ClipRect(new SKRect(0, 0, F, F));
        // Chest and Head take the same height so they move as one; Chest goes first because the
        // head overlaps its top.
        Chest(c, 180, 190 + (1 - rise) * 240 + bob);
        Head(c, 180, 190 + (1 - rise) * 240 + bob, 1f, look, blink ? Eyes.Closed : Eyes.Open, earTwitch, tilt: i > 20 && i < 30 ? -6 : 0);
        c.Restore();
    }

    private static void Peaks(SKCanvas c, int i)
    {
        float rise = i <= 8 ? EaseOut(i / 8f) : 1f;
        // Frame 22 lies between the two ranges and has open eyes, which separates the happy look
        // from the wink that lasts to the end.
        var eyes = i switch { >= 18 and <= 21 => Eyes.Happy, >= 23 => Eyes.Wink, _ => Eyes.Open };
        float look = i is >= 9 and < 16 ? 1 : 0;
        c.Save();
        c.ClipRect(new SKRect(0, 0, F, F));
        Chest(c, 180, 200 + (1 - rise) * 230);
        Head(c, 180, 200 + (1 - rise) * 230, 1f, look, eyes, i is >= 12 and <= 14 ? 1 : 0, tilt: i >= 16 ? 8 : 0, open: i is >= 5 and <= 8);
        c.Restore();
    }

    /// <summary>
    /// The stretch pieces meet at their ends: frame 4 gives -0.5, frame 8 gives 1, frame 12 gives
    /// 0.8, and frame 17 finishes at -0.3. If one piece's end value changes, the next one's start
    /// must follow, or the body snaps between frames.
    /// </summary>
    private static void Jump(SKCanvas c, int i)
    {
        // 1..4 crouch, 5..12 leap (stretched), 13..17 land; the cat faces left
        float stretch = i switch
        {
            <= 4 => -0.5f * i / 4f,
            <= 8 => -0.5f + 1.5f * (i - 4) / 4f,
            <= 12 => 1f - 0.2f * (i - 8) / 4f,
            _ => 0.8f - 1.1f * (i - 12) / 5f,
        };
        // Half a sine wave, zero at frames 5 and 14, so the height has no step where the leap
        // starts or ends. Frames 9 and 10 are the highest, about 59 pixels up.
        float lift = i is >= 5 and <= 14 ? MathF.Sin((i - 5) / 9f * MathF.PI) * 60 : 0;
        Body(c, 180, 250 - lift, stretch, i);
    }

    private enum Eyes { Open, Closed, Happy, Wink }

    private static void Chest(SKCanvas c, float cx, float cy)
    {
        // The oval spans cy + 40 to cy + 260, the same range as its gradient. At rest the lower
        // part falls past the bottom of the frame and is cut off there.
        using var chest = Shapes.Oval(cx, cy + 150, 96, 110);
        using (var f = Linear(0, cy + 40, 0, cy + 260, new[] { Fur, FurDark })) c.DrawPath(chest, f);
        using (var bib = Fill(Muzzle)) c.DrawOval(cx, cy + 140, 46, 70, bib);
        using (var o = Stroke(Line, 5)) c.DrawPath(chest, o);
    }

    /// <summary>
    /// The scale s shrinks only the lengths multiplied by it. Stroke widths, the curved eye lines,
    /// the look offset and the tilt pivot stay in plain pixels, so the small head in Body keeps the
    /// same outline weight as the body.
    /// </summary>
    private static void Head(SKCanvas c, float cx, float cy, float s, float look, Eyes eyes, float earTwitch, float tilt = 0, bool open = false)
    {
        c.Save();
        // The pivot lies 80 below the head's centre, so a tilt sways the head sideways instead of
        // spinning it in place.
        c.RotateDegrees(tilt, cx, cy + 80);
        // ears
        foreach (var side in new[] { -1f, 1f })
        {
            // Only the ear on the right of the picture twitches, going from 18 to 30 degrees.
            float twitch = side > 0 ? earTwitch * 12 : 0;
            c.Save();
            c.RotateDegrees(side * (18 + twitch), cx + side * 70 * s, cy - 60 * s);
            using var ear = Shapes.RoundedPolygon(new List<SKPoint> { new(cx + side * 40 * s, cy - 50 * s), new(cx + side * 72 * s, cy - 150 * s), new(cx + side * 108 * s, cy - 40 * s) }, 0.16f);
            using (var f = Fill(Fur)) c.DrawPath(ear, f);
            using (var o = Stroke(Line, 5)) c.DrawPath(ear, o);
            using var inner = Shapes.RoundedPolygon(new List<SKPoint> { new(cx + side * 56 * s, cy - 58 * s), new(cx + side * 73 * s, cy - 122 * s), new(cx + side * 94 * s, cy - 52 * s) }, 0.2f);
            using (var f = Fill(EarIn)) c.DrawPath(inner, f);
            c.Restore();
        }
        using var head = Shapes.Oval(cx, cy, 118 * s, 98 * s);
        Shadow(c, head, 0, 6, 6, A(Hex("#5a2a10"), 0.25f));
        using (var f = Radial(cx - 30, cy - 40, 160 * s, new[] { Light(Fur, 0.35f), Fur, FurDark }, new[] { 0f, 0.6f, 1f })) c.DrawPath(head, f);
        c.Save();
        // The stripes start above the head's edge, and this clip trims them to its shape. The
        // outline is drawn after the clip is lifted, so it keeps its full width and covers the
        // trimmed ends.
        c.ClipPath(head, SKClipOperation.Intersect, true);
        using (var stripe = Fill(A(FurDark, 0.9f)))
        {
            foreach (var dx in new[] { -22f, 0f, 22f })
            {
                using var st = Shapes.Capsule(cx + dx * s, cy - 86 * s, 12 * s, 44 * s);
                c.DrawPath(st, stripe);
            }
        }
        using (var m = Fill(Muzzle)) c.DrawOval(cx, cy + 40 * s, 64 * s, 44 * s, m);
        c.Restore();
        using (var o = Stroke(Line, 5)) c.DrawPath(head, o);

        // eyes
        float ex = 46 * s, ey = cy - 8 * s;
        foreach (var side in new[] { -1f, 1f })
        {
            float x = cx + side * ex;
            // A positive side is the right of the picture: a wink shuts that eye and leaves the
            // left one to the open branch.
            bool closed = eyes == Eyes.Closed || (eyes == Eyes.Wink && side > 0);
            if (eyes == Eyes.Happy || closed)
            {
                using var arc = new SKPath();
                // A control point above the ends arches the line upwards for Happy and Wink;
                // Closed puts it below, so the lid sags.
                if (eyes == Eyes.Happy || eyes == Eyes.Wink) { arc.MoveTo(x - 16, ey + 4); arc.QuadTo(x, ey - 14, x + 16, ey + 4); }
                else { arc.MoveTo(x - 16, ey); arc.QuadTo(x, ey + 12, x + 16, ey); }
                using var p = Stroke(Hex("#3b2140"), 6);
                c.DrawPath(arc, p);
            }
            else
            {
                using var eye = Fill(Hex("#3b2140"));
                c.DrawOval(x + look * 6, ey, 17 * s, 22 * s, eye);
                using var shine = Fill(SKColors.White);
                c.DrawCircle(x + look * 6 + 6, ey - 9, 7 * s, shine);
                c.DrawCircle(x + look * 6 - 6, ey + 8, 3.5f * s, shine);
            }
        }
        using (var blush = Fill(A(Hex("#ff6f9c"), 0.4f)))
        {
            c.DrawOval(cx - 80 * s, cy + 24 * s, 16 * s, 9 * s, blush);
            c.DrawOval(cx + 80 * s, cy + 24 * s, 16 * s, 9 * s, blush);
        }
        using var nose = Shapes.RoundedPolygon(new List<SKPoint> { new(cx - 12 * s, cy + 18 * s), new(cx + 12 * s, cy + 18 * s), new(cx, cy + 30 * s) }, 0.3f);
        using (var n = Fill(Nose)) c.DrawPath(nose, n);
        using var mouth = new SKPath();
        mouth.MoveTo(cx - 20 * s, cy + 38 * s); mouth.QuadTo(cx - 10 * s, cy + 48 * s, cx, cy + 32 * s);
        mouth.QuadTo(cx + 10 * s, cy + 48 * s, cx + 20 * s, cy + 38 * s);
        using (var mp = Stroke(Line, 4)) c.DrawPath(mouth, mp);
        if (open)
        {
            using var om = Fill(Hex("#ff8fa8"));
            c.DrawOval(cx, cy + 50 * s, 10 * s, 9 * s, om);
        }
        using var wh = Stroke(A(Line, 0.7f), 3);
        foreach (var side in new[] { -1f, 1f })
            for (int k = -1; k <= 1; k++)
                c.DrawLine(cx + side * 58 * s, cy + (30 + k * 9) * s, cx + side * 112 * s, cy + (24 + k * 16) * s, wh);
        c.Restore();
    }

    /// <summary>
    /// Parts are painted back to front: tail, legs, trunk, head. Stretch trades height for length,
    /// from about 120 by 87 in the deepest crouch (-0.5) to 210 by 66 at full stretch (1). The
    /// frame number only picks the eyes.
    /// </summary>
    private static void Body(SKCanvas c, float cx, float cy, float stretch, int frame)
    {
        float len = 150 + stretch * 60, high = 80 - stretch * 14;
        // tail (behind), streaming to the right
        using (var tail = Stroke(Fur, 22))
        {
            using var tp = new SKPath();
            tp.MoveTo(cx + len * 0.45f, cy);
            tp.CubicTo(cx + len * 0.7f, cy - 20 - stretch * 10, cx + len * 0.75f, cy - 70 + stretch * 40, cx + len * 0.62f + stretch * 30, cy - 100 + stretch * 60);
            using var to = Stroke(Line, 30);
            // The wider dark stroke goes first and the 22 pixel fur stroke on top, leaving a 4
            // pixel outline on each side.
            c.DrawPath(tp, to);
            c.DrawPath(tp, tail);
        }
        // legs: front (left) and back (right), reaching out when stretched
        void Leg(float bx, float by, float angle)
        {
            c.Save();
            // Turning about (bx, by), the top of the leg, swings the foot while the hip stays
            // under the trunk, which is painted over it later.
            c.RotateDegrees(angle, bx, by);
            using var leg = Shapes.Capsule(bx, by + 34, 30, 74);
            using (var f = Fill(Fur)) c.DrawPath(leg, f);
            using (var o = Stroke(Line, 5)) c.DrawPath(leg, o);
            using (var pw = Fill(Muzzle)) c.DrawOval(bx, by + 64, 13, 9, pw);
            c.Restore();
        }
        // Front and back legs mirror each other: at reach 1 they point 70 degrees outwards, at
        // -0.5 they tuck 5 degrees inwards.
        float reach = Math.Clamp(stretch, -0.5f, 1f);
        Leg(cx - len * 0.32f, cy + 10, 20 + reach * 50);
        Leg(cx + len * 0.32f, cy + 10, -20 - reach * 50);
        using var body = Shapes.Oval(cx, cy, len / 2, high / 2);
        using (var f = Radial(cx - 20, cy - 30, len * 0.7f, new[] { Light(Fur, 0.3f), Fur, FurDark }, new[] { 0f, 0.6f, 1f })) c.DrawPath(body, f);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var stripe = Fill(A(FurDark, 0.8f)))
            for (int k = 0; k < 3; k++) { using var st = Shapes.Capsule(cx + (k - 1) * 30, cy - high / 2, 14, 36); c.DrawPath(st, stripe); }
        // Centred on the trunk's lower edge, so the clip leaves just the upper half of this oval
        // visible.
        using (var belly = Fill(Muzzle)) c.DrawOval(cx - 10, cy + high / 2, len * 0.3f, high * 0.3f, belly);
        c.Restore();
        using (var o = Stroke(Line, 5)) c.DrawPath(body, o);
        // The head is tied to the left end of the trunk, so it moves forward as len grows, and a
        // positive stretch tips it to the left.
        Head(c, cx - len / 2 + 10, cy - 36 - stretch * 10, 0.62f, -1, frame is >= 7 and <= 10 ? Eyes.Happy : Eyes.Open, 0, tilt: -stretch * 10);
    }

    private static void Paw(SKCanvas c, float cx, float cy, float s, float angle)
    {
        c.Save();
        c.RotateDegrees(angle, cx, cy);
        using var pad = Shapes.Oval(cx, cy + 8 * s, 46 * s, 40 * s);
        Shadow(c, pad, 0, 4, 4, A(Hex("#5a2a10"), 0.25f));
        using (var f = Radial(cx - 10, cy - 10, 70 * s, new[] { Light(Fur, 0.3f), Fur }, null)) c.DrawPath(pad, f);
        using (var o = Stroke(Line, 5)) c.DrawPath(pad, o);
        using var bean = Fill(EarIn);
        c.DrawOval(cx, cy + 18 * s, 16 * s, 12 * s, bean);
        // The double minus adds up to a drop: the outer toes sit 3 * s lower than the middle one,
        // forming an arc.
        for (int k = -1; k <= 1; k++) c.DrawOval(cx + k * 17 * s, cy - 6 * s - MathF.Abs(k) * -3 * s, 7 * s, 8 * s, bean);
        c.Restore();
    }

    // ---- logo ----

    private static void LogoPlate(SKCanvas c, bool withLetters)
    {
        // A radius of 105 is half the height of 210, which makes the ends full half circles.
        using var plate = Shapes.RoundRect(20, 40, 820, 210, 105);
        Shadow(c, plate, 0, 8, 10, A(Hex("#3a1a4a"), 0.25f));
        using (var f = Linear(0, 40, 0, 250, new[] { Hex("#ffffff"), Hex("#f4ecff") })) c.DrawPath(plate, f);
        using (var o = Stroke(Hex("#d7c2f0"), 6)) c.DrawPath(plate, o);
        // the paw print that finishes the word
        using var ball = Shapes.Circle(730, 142, 72);
        Glossy(c, ball, Hex("#9b5de5"), 5, 0.6f, Hex("#5a2a8a"));
        using var pad = Fill(SKColors.White);
        c.DrawOval(730, 160, 28, 22, pad);
        foreach (var (dx, dy) in new[] { (-30f, 122f), (-10f, 106f), (12f, 106f), (32f, 122f) })
            c.DrawOval(730 + dx, dy, 10, 12, pad);
        // The paw above is drawn in both variants. Letter centres fall at 110, 260, 410 and 560,
        // leaving the paw at 730 as the next in the row.
        if (withLetters)
            for (int i = 0; i < 4; i++)
                Letter(c, i, 110 + i * 150, 210);
    }

    /// <summary>One bubbly letter centred at x with its baseline at y.</summary>
    private static void Letter(SKCanvas c, int index, float x, float baseline, float size = 150)
    {
        using var font = new SKFont(Fonts.Bold, size);
        var text = Letters[index];
        var w = font.MeasureText(text);
        using var path = font.GetTextPath(text, new SKPoint(x - w / 2, baseline));
        // Layer order matters: the shadow is the widest stroke, the white rim covers its middle,
        // and the coloured glyph covers the rim's inner half, leaving 12 pixels of white outside
        // the letter.
        using (var sh = Stroke(A(Hex("#3a1a4a"), 0.3f), 30)) { c.Save(); c.Translate(0, 6); c.DrawPath(path, sh); c.Restore(); }
        using (var wo = Stroke(SKColors.White, 24)) c.DrawPath(path, wo);
        var col = LetterColors[index];
        var b = path.Bounds;
        using (var f = Linear(0, b.Top, 0, b.Bottom, new[] { Light(col, 0.35f), col, Dark(col, 0.15f) })) c.DrawPath(path, f);
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        // The shine is a plain rectangle over the top 30 percent of the glyph's bounds; the clip
        // cuts it to the letter's shape.
        using (var shine = Fill(A(SKColors.White, 0.35f))) c.DrawRect(b.Left, b.Top, b.Width, b.Height * 0.3f, shine);
        c.Restore();
    }
}
