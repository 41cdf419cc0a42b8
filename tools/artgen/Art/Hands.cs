using System.Globalization;
using ArtGen.Core;
using ArtGen.Draw;
using SkiaSharp;
using static ArtGen.Draw.Gfx;

namespace ArtGen.Art;

/// <summary>
/// The cartoon hand (back of a right hand, fingers up, thumb on the left) in four skin tones, the single finger
/// of the nail scene, and the skin-tone buttons. The nail positions are computed here and printed by
/// <see cref="LayoutReport"/> for the README.
/// </summary>
public static class Hands
{
    /// <summary>
    /// The finger table and the palm path are written in these pixels, and LayoutReport halves them
    /// to get centre-based positions, so a new size needs new coordinates as well.
    /// </summary>
    public const int HandW = 800, HandH = 1100;
    public const int FingerW = 440, FingerH = 1100;

    public sealed record Skin(SKColor Base, SKColor Light, SKColor Shade, SKColor Line, SKColor Bed);

    /// <summary>
    /// Register reads indexes 0 to 3 and numbers the files from 1, so the order here decides which
    /// file gets which tone.
    /// </summary>
    public static readonly Skin[] Skins =
    {
        new(Hex("#ffd9bf"), Hex("#ffeedd"), Hex("#f0b898"), Hex("#c98366"), Hex("#ffc9c0")),
        new(Hex("#f2b98f"), Hex("#fbd3b2"), Hex("#db9a70"), Hex("#a9663f"), Hex("#f7b3a3")),
        new(Hex("#c98b5e"), Hex("#dfa67a"), Hex("#ad7047"), Hex("#7d4a2a"), Hex("#e0a08c")),
        new(Hex("#8a5a3c"), Hex("#a87353"), Hex("#6e4429"), Hex("#4a2a16"), Hex("#b07f6e")),
    };

    /// <summary>Fingertip top point, base point (where the finger meets the palm) and width.</summary>
    public sealed record Finger(string Name, SKPoint Tip, SKPoint Base, float Width)
    {
        /// <summary>
        /// Unit vector from the base towards the tip. Screen y grows downwards, so an upright
        /// finger gives (0, -1). Tip and Base must differ: a zero length would divide zero by zero
        /// and put NaN into every position derived from it.
        /// </summary>
        public SKPoint Axis
        {
            get
            {
                var dx = Tip.X - Base.X; var dy = Tip.Y - Base.Y;
                var len = MathF.Sqrt(dx * dx + dy * dy);
                return new SKPoint(dx / len, dy / len);
            }
        }

        /// <summary>Nail image scale for this finger.</summary>
        public float NailScale => Width * 0.74f / 240f;

        /// <summary>Where the nail image's centre goes, in image pixels (top-left origin).</summary>
        public SKPoint NailCentre
        {
            get
            {
                var u = Axis; var s = NailScale;
                // The cuticle point lies 1.25 finger widths below the tip along the axis. For
                // BigFinger the width is about 324.3, so it falls at y = 130 + 405.4 = 535.4.
                var cut = new SKPoint(Tip.X - u.X * 1.25f * Width, Tip.Y - u.Y * 1.25f * Width);
                // Row 256 counts as the middle of the nail image. Moving up the axis by the scaled
                // distance from that row to CuticleY makes the image's cuticle row land exactly on
                // the cut point.
                return new SKPoint(cut.X + u.X * (Nails.CuticleY - 256) * s, cut.Y + u.Y * (Nails.CuticleY - 256) * s);
            }
        }

        /// <summary>Clockwise rotation on screen of the nail image (its up direction follows the finger).</summary>
        public float NailAngleClockwise => MathF.Atan2(Axis.X, -Axis.Y) * 180f / MathF.PI;
    }

    /// <summary>
    /// The name "thumb" is compared as text in the silhouette, the creases and the ring spots, so
    /// renaming it changes all three. The array order gives the row numbers in LayoutReport.
    /// </summary>
    public static readonly Finger[] HandFingers =
    {
        new("thumb", new SKPoint(96, 512), new SKPoint(262, 800), 132),
        new("index", new SKPoint(236, 200), new SKPoint(270, 640), 120),
        new("middle", new SKPoint(390, 136), new SKPoint(394, 620), 126),
        new("ring", new SKPoint(542, 190), new SKPoint(520, 636), 120),
        new("little", new SKPoint(680, 332), new SKPoint(628, 680), 104),
    };

    /// <summary>The nail scene's finger: one upright finger whose nail image sits at scale 1.</summary>
    public static readonly Finger BigFinger = new("finger", new SKPoint(220, 130), new SKPoint(220, 1100), 240f / 0.74f);

    public static void Register(AssetList list)
    {
        for (int s = 0; s < 4; s++)
        {
            // The callbacks capture this copy. A for loop has one shared variable, so a callback
            // run after the loop would otherwise see s = 4 and index past the end of Skins.
            int skin = s;
            var nn = (s + 1).ToString("00", CultureInfo.InvariantCulture);
            list.Png("Hands/hand-" + nn, HandW, HandH, c => DrawHand(c, Skins[skin]));
            list.Png("NailGamePlay/Fingers/finger-" + nn, FingerW, FingerH, c => DrawFinger(c, Skins[skin]));
            list.Png("HandGamePlay/ToggleHandSkinButton/bt_skin-0" + (s + 1).ToString(CultureInfo.InvariantCulture), 190, 190, c => DrawSkinButton(c, Skins[skin]));
        }
    }

    /// <summary>
    /// Builds one finger as a capsule in image pixels; the caller owns the returned path. The
    /// extraBelow length pushes the rounded lower end past Base into the palm, so that it vanishes
    /// in the union.
    /// </summary>
    private static SKPath FingerPath(Finger f, float extraBelow)
    {
        var u = f.Axis;
        var len = MathF.Sqrt((f.Tip.X - f.Base.X) * (f.Tip.X - f.Base.X) + (f.Tip.Y - f.Base.Y) * (f.Tip.Y - f.Base.Y)) + extraBelow;
        var p = new SKPath();
        // upright capsule with its top at the origin, then rotate onto the axis
        p.AddRoundRect(new SKRect(-f.Width / 2, 0, f.Width / 2, len), f.Width / 2, f.Width / 2);
        // Clockwise angle from upright. The thumb's axis runs (-166, -288) from base to tip, which
        // gives about -30 degrees, a lean to the left.
        var angle = MathF.Atan2(u.X, -u.Y) * 180f / MathF.PI;
        // The rotation has to come before the translation: the capsule's top is still at the
        // origin then, so it stays pinned and ends up exactly on Tip.
        var m = SKMatrix.CreateRotationDegrees(angle).PostConcat(SKMatrix.CreateTranslation(f.Tip.X, f.Tip.Y));
        p.Transform(m);
        return p;
    }

    /// <summary>
    /// Merges palm, fingers and thumb pad into one closed outline, so fill, shadow, clip and stroke
    /// see a single shape without inner seams. The caller disposes the path.
    /// </summary>
    private static SKPath HandSilhouette()
    {
        var p = new SKPath();
        // palm and wrist
        p.MoveTo(210, 640);
        p.CubicTo(240, 585, 640, 585, 680, 650);
        p.CubicTo(700, 760, 690, 860, 650, 940);
        p.CubicTo(630, 990, 625, 1040, 630, 1110);
        // The wrist ends at y = 1110, 10 px below the canvas, which keeps the bottom edge of the
        // outline out of the picture.
        p.LineTo(272, 1110);
        p.CubicTo(276, 1040, 268, 990, 240, 950);
        p.CubicTo(190, 880, 180, 740, 210, 640);
        p.Close();
        foreach (var f in HandFingers)
            Shapes.Union(p, FingerPath(f, f.Name == "thumb" ? 60 : 90));
        // thenar pad joining the thumb to the palm
        Shapes.Union(p, Shapes.Oval(250, 800, 70, 120));
        return p;
    }

    public static void DrawHand(SKCanvas c, Skin skin)
    {
        using var hand = HandSilhouette();
        Shadow(c, hand, 10, 16, 16, A(Hex("#4a2040"), 0.25f));
        using (var f = Radial(400, 620, 620, new[] { skin.Light, skin.Base, skin.Shade }, new[] { 0f, 0.55f, 1f }))
            c.DrawPath(hand, f);

        c.Save();
        c.ClipPath(hand, SKClipOperation.Intersect, true);
        // each finger gets its own soft side shading so the fingers read separately
        foreach (var f in HandFingers)
        {
            {
                // shade only the finger's sides, above the palm
                var u0 = f.Axis;
                var len = MathF.Sqrt((f.Tip.X - f.Base.X) * (f.Tip.X - f.Base.X) + (f.Tip.Y - f.Base.Y) * (f.Tip.Y - f.Base.Y));
                c.Save();
                c.Translate(f.Tip.X, f.Tip.Y);
                c.RotateDegrees(MathF.Atan2(u0.X, -u0.Y) * 180f / MathF.PI);
                c.ClipRect(new SKRect(-f.Width, -20, f.Width, len - f.Width * 0.35f));
                using var local = new SKPath();
                local.AddRoundRect(new SKRect(-f.Width / 2, 0, f.Width / 2, len + 200), f.Width / 2, f.Width / 2);
                using (var edge = Stroke(A(skin.Shade, 0.55f), 16))
                {
                    edge.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
                    c.DrawPath(local, edge);
                }
                // rosy fingertip
                using (var tip = Radial(0, f.Width * 0.45f, f.Width * 0.6f, new[] { A(skin.Bed, 0.35f), A(skin.Bed, 0f) }))
                    c.DrawCircle(0, f.Width * 0.45f, f.Width * 0.6f, tip);
                c.Restore();
            }
            DrawKnuckles(c, f, skin);
            DrawNailBed(c, f, skin);
            // highlight along the left side of the finger
            var u = f.Axis; var n = new SKPoint(-u.Y, u.X);
            var hx = f.Tip.X - u.X * f.Width * 1.6f - n.X * f.Width * 0.24f;
            var hy = f.Tip.Y - u.Y * f.Width * 1.6f - n.Y * f.Width * 0.24f;
            using var hl = Radial(hx, hy, f.Width * 0.9f, new[] { A(SKColors.White, 0.28f), A(SKColors.White, 0f) });
            c.DrawCircle(hx, hy, f.Width * 0.9f, hl);
        }
        // palm knuckle line and a soft glow
        using (var glow = Radial(380, 760, 260, new[] { A(SKColors.White, 0.25f), A(SKColors.White, 0f) }))
            c.DrawCircle(380, 760, 260, glow);
        c.Restore();
        using (var o = Stroke(skin.Line, 7)) c.DrawPath(hand, o);
        DrawSleeve(c);
    }

    /// <summary>
    /// The top of the sleeve's frill, in hand pixels from the top: the bare wrist, where a bracelet goes, lies
    /// between the palm and this line; below it the arm is in its sleeve, down to the art's bottom edge.
    /// </summary>
    public const float CuffTop = 1034f;
    private const float SleeveLeft = 246f, SleeveRight = 654f, FrillY = CuffTop + FrillR, FrillR = 16f;

    /// <summary>
    /// The sleeve the arm wears below the wrist, the same over every skin: a lilac sleeve under a white lace frill.
    /// Its lowest rows are the same all the way down, so the arm drawn on below the picture goes on as sleeve.
    /// </summary>
    private static void DrawSleeve(SKCanvas c)
    {
        using var body = new SKPath();
        body.AddRect(new SKRect(SleeveLeft, FrillY + 4f, SleeveRight, HandH + 20f));
        Shadow(c, body, 10, 16, 16, A(Hex("#4a2040"), 0.25f));
        using (var f = Linear(SleeveLeft, 0, SleeveRight, 0, new[] { Hex("#a98bd8"), Hex("#e4d5fa"), Hex("#cdb5f0"), Hex("#a385d2") }, new[] { 0f, 0.35f, 0.7f, 1f }))
            c.DrawPath(body, f);
        using (var o = Stroke(Hex("#7f5fae"), 7)) c.DrawPath(body, o);

        // the frill: a band with a scalloped top edge, a row of lace holes and a pink ribbon below it
        float left = SleeveLeft - 8f, right = SleeveRight + 8f;
        using var frill = new SKPath();
        frill.AddRect(new SKRect(left, FrillY, right, FrillY + 22f));
        int scallops = (int)MathF.Round((right - left) / (FrillR * 1.75f));
        float step = (right - left - 2f * FrillR) / (scallops - 1);
        for (int i = 0; i < scallops; i++)
        {
            using var bump = Shapes.Circle(left + FrillR + i * step, FrillY, FrillR);
            Shapes.Union(frill, bump);
        }
        Shadow(c, frill, 0, 5, 5, A(Hex("#5a3a7a"), 0.3f));
        using (var f = Fill(Hex("#fff8fd"))) c.DrawPath(frill, f);
        using (var o = Stroke(Hex("#e2a9cf"), 4)) c.DrawPath(frill, o);
        using (var hole = Fill(Hex("#f2c6e2")))
            for (int i = 0; i < scallops; i++) c.DrawCircle(left + FrillR + i * step, FrillY + 2f, 4f, hole);
        using var ribbon = new SKPath();
        ribbon.AddRect(new SKRect(SleeveLeft, FrillY + 22f, SleeveRight, FrillY + 32f));
        using (var f = Linear(0, FrillY + 22f, 0, FrillY + 32f, new[] { Hex("#ff9fcf"), Hex("#f27bb8") })) c.DrawPath(ribbon, f);
    }

    /// <summary>
    /// Draws short creases across the finger at 2.1 and 2.45 widths from the tip. The thumb gets
    /// just the first one. LayoutReport places its ring spots relative to these distances, so
    /// change them together.
    /// </summary>
    private static void DrawKnuckles(SKCanvas c, Finger f, Skin skin)
    {
        var u = f.Axis; var n = new SKPoint(-u.Y, u.X);
        using var line = Stroke(A(skin.Line, 0.55f), 4.5f);
        foreach (var along in new[] { 2.1f, 2.45f })
        {
            if (f.Name == "thumb" && along > 2.2f) continue;
            var cx = f.Tip.X - u.X * f.Width * along;
            var cy = f.Tip.Y - u.Y * f.Width * along;
            var half = f.Width * 0.18f;
            using var k = new SKPath();
            k.MoveTo(cx - n.X * half, cy - n.Y * half);
            // The control point sits 8 px towards the tip, so the crease bows that way by about 4
            // px in the middle.
            k.QuadTo(cx + u.X * 8, cy + u.Y * 8, cx + n.X * half, cy + n.Y * half);
            c.DrawPath(k, line);
        }
    }

    private static void DrawNailBed(SKCanvas c, Finger f, Skin skin)
    {
        // a faint pink bed where the nail goes, so the bare finger reads as a finger even under a thin nail
        var centre = f.NailCentre; var s = f.NailScale;
        c.Save();
        c.Translate(centre.X, centre.Y);
        c.RotateDegrees(f.NailAngleClockwise);
        // The transform maps nail image pixels onto the finger, with the image's centre on
        // NailCentre. Shrinking by 0.94 around that centre keeps the bed slightly inside the nail
        // placed there.
        c.Scale(s * 0.94f);
        c.Translate(-Nails.W / 2f, -256);
        using var shape = Shapes.RoundRect(30, 250, Nails.W - 60, 250, 90);
        using (var p = Blurred(A(skin.Bed, 0.55f), 6)) c.DrawPath(shape, p);
        c.Restore();
    }

    /// <summary>
    /// Uses BigFinger's tip and width directly with no rotation, so it relies on that finger being
    /// upright.
    /// </summary>
    public static void DrawFinger(SKCanvas c, Skin skin)
    {
        var f = BigFinger;
        using var path = new SKPath();
        path.MoveTo(f.Tip.X - f.Width / 2, f.Tip.Y + f.Width / 2);
        // Half an ellipse from the left side over the top to the right side. The sides then widen
        // by 26 px each down to y = 1110, below the canvas, which hides the bottom outline.
        path.ArcTo(new SKRect(f.Tip.X - f.Width / 2, f.Tip.Y, f.Tip.X + f.Width / 2, f.Tip.Y + f.Width), 180, 180, false);
        path.CubicTo(f.Tip.X + f.Width / 2 + 6, 600, f.Tip.X + f.Width / 2 + 22, 900, f.Tip.X + f.Width / 2 + 26, FingerH + 10);
        path.LineTo(f.Tip.X - f.Width / 2 - 26, FingerH + 10);
        path.CubicTo(f.Tip.X - f.Width / 2 - 22, 900, f.Tip.X - f.Width / 2 - 6, 600, f.Tip.X - f.Width / 2, f.Tip.Y + f.Width / 2);
        path.Close();
        Shadow(c, path, 8, 12, 14, A(Hex("#4a2040"), 0.22f));
        using (var fill = Linear(f.Tip.X - f.Width / 2, 0, f.Tip.X + f.Width / 2, 0, new[] { skin.Light, skin.Base, skin.Shade }, new[] { 0.05f, 0.5f, 1f }))
            c.DrawPath(path, fill);
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var edge = Stroke(A(skin.Shade, 0.6f), 30))
        {
            edge.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 12);
            c.DrawPath(path, edge);
        }
        using (var line = Stroke(A(skin.Line, 0.5f), 7))
        {
            // These crease rows are fixed pixels and do not follow BigFinger if its tip or width
            // changes.
            foreach (var y in new[] { 760f, 800f, 960f })
            {
                using var k = new SKPath();
                k.MoveTo(f.Tip.X - 62, y); k.QuadTo(f.Tip.X, y + 16, f.Tip.X + 62, y);
                c.DrawPath(k, line);
            }
        }
        using (var hl = Linear(0, 200, 0, 1000, new[] { A(SKColors.White, 0.35f), A(SKColors.White, 0f) }))
        {
            using var st = Shapes.Capsule(f.Tip.X - 105, 640, 36, 700);
            c.DrawPath(st, hl);
        }
        DrawNailBed(c, f, skin);
        c.Restore();
        using (var o = Stroke(skin.Line, 8)) c.DrawPath(path, o);
    }

    public static void DrawSkinButton(SKCanvas c, Skin skin)
    {
        using var disc = Shapes.Circle(95, 95, 82);
        Shadow(c, disc, 0, 6, 6, A(Hex("#5a2d6e"), 0.3f));
        using (var w = Fill(SKColors.White)) c.DrawPath(disc, w);
        using var inner = Shapes.Circle(95, 95, 68);
        Glossy(c, inner, skin.Base, 0, 0.7f);
        // a little hand silhouette in the middle
        using var hand = HandSilhouette();
        var b = hand.Bounds;
        // Scales the silhouette to 104 px high. It spans roughly y = 136 to 1110, so k is about
        // 0.107.
        float k = 104f / b.Height;
        c.Save();
        // Puts the middle of the silhouette's bounds at (95, 97) on the button.
        c.Translate(95 - b.MidX * k, 97 - b.MidY * k);
        c.Scale(k, k);
        using (var f = Fill(skin.Light)) c.DrawPath(hand, f);
        // The width is scaled too: 28 units come out as about 3 px.
        using (var o = Stroke(skin.Line, 28)) c.DrawPath(hand, o);
        c.Restore();
        using (var ring = Stroke(Hex("#ff7ac8"), 8)) c.DrawCircle(95, 95, 82, ring);
    }

    /// <summary>Nail placement table for the README.</summary>
    public static string LayoutReport()
    {
        var sb = new System.Text.StringBuilder();
        var ci = CultureInfo.InvariantCulture;
        // Writes the nail centre twice, in pixels from the top-left corner and from the image
        // centre with y upwards. The angle turns counter-clockwise, and subtracting from 0f keeps
        // an upright finger from printing a negative zero.
        void Row(int i, Finger f, int w, int h)
        {
            var ctr = f.NailCentre;
            sb.AppendLine(string.Format(ci, "| {0} | {1} | ({2:0}, {3:0}) | ({4:0}, {5:0}) | {6:0.000} | {7:0.0} |",
                i, f.Name, ctr.X, ctr.Y, ctr.X - w / 2f, h / 2f - ctr.Y, f.NailScale, 0f - f.NailAngleClockwise + 0f));
        }
        for (int i = 0; i < HandFingers.Length; i++) Row(i, HandFingers[i], HandW, HandH);
        Row(0, BigFinger, FingerW, FingerH);
        sb.AppendLine();
        sb.AppendLine("Ring spots (between the two knuckle lines), hand pixels from the top-left, and finger width:");
        foreach (var f in HandFingers)
        {
            var u = f.Axis;
            // 2.28 widths is about midway between the creases at 2.1 and 2.45, which puts the
            // middle finger's spot near (392, 423). The thumb has a single crease at 2.1, and its
            // spot sits just on the tip side of it.
            float along = f.Name == "thumb" ? 2.0f : 2.28f;
            sb.AppendLine(string.Format(ci, "- {0}: ({1:0}, {2:0}), width {3:0}, z angle {4:0.0}", f.Name,
                f.Tip.X - u.X * f.Width * along, f.Tip.Y - u.Y * f.Width * along, f.Width, 0f - f.NailAngleClockwise + 0f));
        }
        return sb.ToString();
    }
}
