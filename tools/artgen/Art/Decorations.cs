/*
 * Draws hand jewellery with Skia and registers it as named PNG assets, one set per theme. Register
 * walks Theme.All and gives the asset list a size and a drawing callback for each piece; the
 * callbacks lead to DrawRing, DrawBracelet and DrawCharm, or straight to Gems.Draw. A piece's
 * number picks its name from a table, and a switch on that name picks the shapes. Metal parts get
 * four tones from Metal and are painted by MetalFill, while Along places bracelet parts on one
 * shared curve. No state is kept between draws.
 */
using ArtGen.Core;
using ArtGen.Draw;
using SkiaSharp;
using static ArtGen.Draw.Gfx;

namespace ArtGen.Art;

/// <summary>
/// Hand decorations per theme: 8 rings (a band across a finger with a top piece), 8 ring gems, 6 bracelets
/// (across the wrist) and 8 bracelet charms. Sized for the 800 x 1100 hand: fingers are 104..132 px wide,
/// the wrist about 360 px.
/// </summary>
public static class Decorations
{
    public const int RingW = 170, RingH = 120;
    public const int BraceletW = 420, BraceletH = 140;

    /// <summary>
    /// The position in each table is the piece's kind number. Register loops to fixed counts of 8
    /// and 6, so a table shorter than its loop would throw. The words also end the asset names and,
    /// except for the cuts, are matched by the switches below; a word with no case falls to the
    /// default branch.
    /// </summary>
    private static readonly string[] RingKinds = { "solitaire", "heart", "flower", "bow", "star", "crown", "pearl", "motif" };
    private static readonly string[] RingGemCuts = { "round", "heart", "star", "pear", "emerald", "princess", "oval", "trillion" };
    private static readonly string[] BraceletKinds = { "beads", "chain", "bangle", "pearls", "charms", "braid" };
    private static readonly string[] CharmKinds = { "heart", "star", "flower", "round", "drop", "motif", "clover", "moon" };

    /// <summary>
    /// Returns four tones from light to dark; the last one serves as outline. The remainder lets
    /// callers add offsets freely to a non-negative number: 0 is gold, 1 silver, 2 rose, 3 gold
    /// again.
    /// </summary>
    public static SKColor[] Metal(int kind) => (kind % 3) switch
    {
        0 => new[] { Hex("#fff2b0"), Hex("#f2c94c"), Hex("#c8941f"), Hex("#8a6112") },
        1 => new[] { Hex("#ffffff"), Hex("#d6dbe6"), Hex("#a3abbd"), Hex("#6b7285") },
        _ => new[] { Hex("#ffe3e0"), Hex("#f2b0a8"), Hex("#c97f78"), Hex("#8f4f4a") },
    };

    public static void Register(AssetList list)
    {
        foreach (var t in Theme.All)
        {
            for (int i = 0; i < 8; i++)
            {
                // The for loop has a single i for all its rounds, and a callback captures the
                // variable, not its value. Without this copy, a callback run after the loop would
                // see 8 and index past the tables.
                int k = i; var theme = t;
                list.Png($"HandDecoration/Rings/Theme{t.Index}/ring_{i + 1:00}_{RingKinds[i]}", RingW, RingH, c => DrawRing(c, theme, k));
                var cut = RingGemCuts[i];
                // Steps of 3 through ten colours give 1, 4, 7, 0, 3, 6, 9, 2, so no colour index
                // repeats among the eight gems of a theme.
                var col = Gems.GemColor(t, (i * 3 + 1) % 10);
                var (gw, gh) = Gems.Box(cut, 74);
                list.Png($"HandDecoration/RingGems/Theme{t.Index}/ringgem_{i + 1:00}_{cut}", gw, gh, c => Gems.Draw(c, cut, gw / 2f, gh / 2f, 74 * 0.45f, col));
                list.Png($"HandDecoration/BraceletGems/Theme{t.Index}/charm_{i + 1:00}_{CharmKinds[i]}", 96, 112, c => DrawCharm(c, theme, k));
            }
            for (int i = 0; i < 6; i++)
            {
                int k = i; var theme = t;
                list.Png($"HandDecoration/Bracelets/Theme{t.Index}/bracelet_{i + 1:00}_{BraceletKinds[i]}", BraceletW, BraceletH, c => DrawBracelet(c, theme, k));
            }
        }
    }

    // ---- rings ----

    private static SKPath Band(float left, float right, float top, float thick, float sag)
    {
        // Builds a closed strip whose long edges bow downwards and whose ends bulge out. A
        // quadratic curve goes only halfway to its control point, so a sag of 22 lowers the middle
        // by 11: the ring's top edge runs from y 70 at the sides to 81. The caller disposes the
        // path.
        var p = new SKPath();
        float mid = (left + right) / 2;
        p.MoveTo(left, top);
        p.QuadTo(mid, top + sag, right, top);
        p.QuadTo(right + 6, top + thick / 2, right, top + thick);
        p.QuadTo(mid, top + thick + sag, left, top + thick);
        p.QuadTo(left - 6, top + thick / 2, left, top);
        p.Close();
        return p;
    }

    private static void MetalFill(SKCanvas c, SKPath p, SKColor[] m, float outline = 2.5f)
    {
        var b = p.Bounds;
        using (var f = Linear(0, b.Top, 0, b.Bottom, new[] { m[0], m[1], m[2], m[1] }, new[] { 0f, 0.35f, 0.75f, 1f })) c.DrawPath(p, f);
        c.Save();
        // The shine is a plain rectangle over the bounds, so this clip is what keeps it inside the
        // shape. The clip is dropped before the outline, since a stroke lies half outside its path
        // and would lose that half.
        c.ClipPath(p, SKClipOperation.Intersect, true);
        using (var shine = Linear(b.Left, 0, b.Right, 0, new[] { A(SKColors.White, 0f), A(SKColors.White, 0.55f), A(SKColors.White, 0f), A(SKColors.White, 0.3f), A(SKColors.White, 0f) }))
            c.DrawRect(b, shine);
        c.Restore();
        using var o = Stroke(m[3], outline);
        c.DrawPath(p, o);
    }

    /// <summary>
    /// The band goes down first and the top piece over it, hiding the band's middle. kind must be 0
    /// to 7. Adding the theme's index shifts the metal, so one ring design varies between themes.
    /// </summary>
    public static void DrawRing(SKCanvas c, Theme t, int kind)
    {
        var m = Metal(kind + t.Index);
        using var band = Band(12, RingW - 12, 70, 22, 22);
        Shadow(c, band, 0, 5, 4, A(Hex("#3a1a30"), 0.3f));
        MetalFill(c, band, m);
        float cx = RingW / 2f, cy = 60;
        var stone = t.P(kind);
        switch (RingKinds[kind])
        {
            case "solitaire":
                DrawSetting(c, cx, cy, 30, m);
                Gems.Draw(c, "round", cx, cy - 4, 28, Gems.GemColor(t, kind));
                break;
            case "heart":
                DrawSetting(c, cx, cy, 28, m);
                Gems.Draw(c, "heart", cx, cy - 4, 30, Gems.GemColor(t, 3));
                break;
            case "flower":
                for (int i = 0; i < 6; i++)
                {
                    // Petals sit 60 degrees apart, starting straight up: i = 0 gives (85, 36). The
                    // yellow centre follows the loop so that it lies on top where they meet.
                    float a = i * MathF.PI / 3 - MathF.PI / 2;
                    Gems.SmallStone(c, cx + 20 * MathF.Cos(a), cy - 4 + 20 * MathF.Sin(a), 12, stone);
                }
                Gems.SmallStone(c, cx, cy - 4, 11, Hex("#ffd84a"));
                break;
            case "bow":
                {
                    using var l = Shapes.RoundedPolygon(new List<SKPoint> { new(cx, cy), new(cx - 44, cy - 30), new(cx - 44, cy + 22) }, 0.3f);
                    using var r = Shapes.RoundedPolygon(new List<SKPoint> { new(cx, cy), new(cx + 44, cy - 30), new(cx + 44, cy + 22) }, 0.3f);
                    Glossy(c, l, stone, 2.5f); Glossy(c, r, stone, 2.5f);
                    Gems.SmallStone(c, cx, cy - 2, 13, Hex("#eef8ff"));
                    break;
                }
            case "star":
                DrawSetting(c, cx, cy, 26, m);
                Gems.Draw(c, "star", cx, cy - 6, 34, Hex("#ffd84a"));
                break;
            case "crown":
                {
                    using var crown = Shapes.RoundedPolygon(new List<SKPoint> { new(cx - 40, cy - 30), new(cx - 18, cy - 10), new(cx, cy - 40), new(cx + 18, cy - 10), new(cx + 40, cy - 30), new(cx + 34, cy + 16), new(cx - 34, cy + 16) }, 0.12f);
                    // The crown is gold whatever metal the band has.
                    MetalFill(c, crown, Metal(0));
                    Gems.SmallStone(c, cx, cy, 10, stone);
                    Gems.SmallStone(c, cx - 22, cy + 4, 7, Gems.GemColor(t, kind + 1));
                    Gems.SmallStone(c, cx + 22, cy + 4, 7, Gems.GemColor(t, kind + 2));
                    break;
                }
            case "pearl":
                {
                    DrawSetting(c, cx, cy, 24, m);
                    // The gradient's centre lies 10 px left of and above the pearl's own, so the
                    // light seems to fall from the upper left and the darkest tone gathers at the
                    // lower right rim.
                    using var pearl = Radial(cx - 10, cy - 16, 40, new[] { Hex("#ffffff"), Hex("#fbeff7"), Hex("#d9c8dc") }, new[] { 0f, 0.5f, 1f });
                    c.DrawCircle(cx, cy - 6, 28, pearl);
                    using var po = Stroke(Hex("#b8a3bd"), 2);
                    c.DrawCircle(cx, cy - 6, 28, po);
                    Sparkle(c, cx - 10, cy - 18, 9, SKColors.White, 0.3f);
                    break;
                }
            // The last kind, motif, lands here. Themes 0 to 2 have a picture of their own and any
            // other index gets the moon.
            default:
                {
                    // the theme's motif as an enamel top
                    Motifs.Motif motif = t.Index switch { 0 => Motifs.Heart, 1 => Motifs.Flower, 2 => Motifs.Starfish, _ => Motifs.Moon };
                    DrawSetting(c, cx, cy, 32, m);
                    motif(c, cx, cy - 4, 58, t.P(kind + 3), 0);
                    Sparkle(c, cx + 16, cy - 22, 8, SKColors.White, 0.3f);
                    break;
                }
        }
    }

    private static void DrawSetting(SKCanvas c, float cx, float cy, float r, SKColor[] m)
    {
        using var disc = Shapes.Circle(cx, cy - 2, r + 4);
        MetalFill(c, disc, m, 2);
    }

    // ---- bracelets ----

    private static SKPoint Along(float t, float sag)
    {
        // t runs from 0 at the left end to 1 at the right. x goes from 22 to 398, and y follows a
        // parabola from 60 at both ends to 60 + sag in the middle: with sag 34, t = 0.25 gives
        // (116, 85.5) and t = 0.5 gives (210, 94).
        float x = 22 + t * (BraceletW - 44);
        float y = 60 + sag * (1 - (2 * t - 1) * (2 * t - 1));
        return new SKPoint(x, y);
    }

    public static void DrawBracelet(SKCanvas c, Theme t, int kind)
    {
        var m = Metal(kind + t.Index + 1);
        switch (BraceletKinds[kind])
        {
            case "beads":
                for (int i = 0; i < 13; i++)
                {
                    // Dividing by 12f for 13 beads puts the first and last exactly on the ends.
                    // The spacing is a little less than a bead's 34 px width, so each overlaps the
                    // one before.
                    var p = Along(i / 12f, 34);
                    var col = t.P(i % 6);
                    using var bead = Shapes.Circle(p.X, p.Y, 17);
                    Shadow(c, bead, 0, 3, 3, A(Hex("#3a1a30"), 0.3f));
                    Glossy(c, bead, col, 2);
                }
                break;
            case "chain":
                for (int i = 0; i < 16; i++)
                {
                    var p = Along(i / 15f, 34);
                    c.Save();
                    c.Translate(p.X, p.Y);
                    using var link = Shapes.Ring(0, 0, 14, 7);
                    // Even links become wide and flat, odd ones narrow and tall. The move comes
                    // before the scale, so each link is scaled about its own centre and stays on
                    // the curve.
                    c.Scale(i % 2 == 0 ? 1.3f : 0.7f, i % 2 == 0 ? 0.8f : 1.1f);
                    MetalFill(c, link, m, 2);
                    c.Restore();
                }
                break;
            case "bangle":
                {
                    using var band = new SKPath();
                    var pts = Enumerable.Range(0, 41).Select(i => Along(i / 40f, 34)).ToList();
                    band.MoveTo(pts[0].X, pts[0].Y - 18);
                    foreach (var p in pts) band.LineTo(p.X, p.Y - 18);
                    for (int i = pts.Count - 1; i >= 0; i--) band.LineTo(pts[i].X, pts[i].Y + 18);
                    band.Close();
                    using var round = new SKPath();
                    // The corner effect rounds the strip's square ends. GetFillPath writes the
                    // result into round as a real path, so the shadow and the metal both follow
                    // the rounded shape.
                    using (var eff = SKPathEffect.CreateCorner(14))
                    using (var pe = new SKPaint { PathEffect = eff }) pe.GetFillPath(band, round);
                    Shadow(c, round, 0, 5, 4, A(Hex("#3a1a30"), 0.3f));
                    MetalFill(c, round, m);
                    for (int i = 1; i < 6; i++)
                    {
                        var p = Along(i / 6f, 34);
                        Gems.SmallStone(c, p.X, p.Y, 9, t.P(i));
                    }
                    break;
                }
            case "pearls":
                for (int i = 0; i < 17; i++)
                {
                    var p = Along(i / 16f, 34);
                    // The middle pearl of 17 gets no radius and is skipped, leaving a gap at t =
                    // 0.5 for the heart gem drawn after the loop.
                    float r = i == 8 ? 0 : 12;
                    if (r == 0) continue;
                    using var pearl = Radial(p.X - 4, p.Y - 5, r * 1.6f, new[] { Hex("#ffffff"), Hex("#fbeff7"), Hex("#d6c4da") }, new[] { 0f, 0.5f, 1f });
                    c.DrawCircle(p.X, p.Y, r, pearl);
                    using var o = Stroke(Hex("#b8a3bd"), 1.5f);
                    c.DrawCircle(p.X, p.Y, r, o);
                }
                {
                    var p = Along(0.5f, 34);
                    Gems.Draw(c, "heart", p.X, p.Y + 4, 22, Gems.GemColor(t, 3));
                }
                break;
            case "charms":
                {
                    using var chain = new SKPath();
                    var pts = Enumerable.Range(0, 41).Select(i => Along(i / 40f, 30)).ToList();
                    chain.MoveTo(pts[0]);
                    foreach (var p in pts.Skip(1)) chain.LineTo(p);
                    using (var s = Stroke(m[2], 7)) c.DrawPath(chain, s);
                    using (var s2 = Stroke(m[0], 2.5f)) { s2.PathEffect = SKPathEffect.CreateDash(new[] { 6f, 5f }, 0); c.DrawPath(chain, s2); }
                    foreach (var (tt, k) in new[] { (0.25f, 0), (0.5f, 1), (0.75f, 2) })
                    {
                        var p = Along(tt, 30);
                        c.Save();
                        // A charm's middle is at x = 48 in its own box, so at 0.6 scale it moves
                        // left by 28.8 px to hang centred. Its loop's centre is 14 * 0.6 = 8.4 px
                        // down, so lifting by 8 puts the loop on the chain.
                        c.Translate(p.X - 48 * 0.6f, p.Y - 8);
                        c.Scale(0.6f);
                        DrawCharm(c, t, k);
                        c.Restore();
                    }
                    break;
                }
            default: // braid
                {
                    var cols = new[] { t.P(0), t.P(2), t.P(3), t.P(1) };
                    for (int i = 0; i < 24; i++)
                    {
                        var p = Along(i / 23f, 34);
                        c.Save();
                        c.Translate(p.X, p.Y);
                        c.RotateDegrees(i % 2 == 0 ? 35 : -35);
                        using var seg = Shapes.Capsule(0, 0, 20, 34);
                        // The tilt alternates and the colours repeat every four segments, so each
                        // direction keeps its own pair: P(0) and P(3) lean one way, P(2) and P(1)
                        // the other.
                        Glossy(c, seg, cols[i % cols.Length], 2);
                        c.Restore();
                    }
                    break;
                }
        }
    }

    // ---- bracelet charms ----

    public static void DrawCharm(SKCanvas c, Theme t, int kind)
    {
        // Positions below are fixed for a 96 x 112 box, so a caller that wants another size scales
        // the canvas. The metal depends on kind alone and stays the same across themes.
        var m = Metal(kind + 1);
        // bail loop at the top
        using (var loop = Shapes.Ring(48, 14, 11, 5)) MetalFill(c, loop, m, 1.5f);
        float cx = 48, cy = 66;
        var col = Gems.GemColor(t, kind);
        switch (CharmKinds[kind])
        {
            case "heart":
                {
                    using var frame = Shapes.Heart(cx, cy, 80, 76);
                    MetalFill(c, frame, m);
                    Gems.Draw(c, "heart", cx, cy + 2, 30, col);
                    break;
                }
            case "star":
                {
                    // A star with one point up reaches 44 px above its centre but only about 36
                    // below, so it sits 4 px lower to look centred.
                    using var frame = Shapes.Star(cx, cy + 4, 44, 22, 5, -90, 0.2f);
                    MetalFill(c, frame, m);
                    Gems.SmallStone(c, cx, cy + 6, 13, col);
                    break;
                }
            case "flower":
                {
                    using var frame = Shapes.Flower(cx, cy, 40, 5, 15);
                    MetalFill(c, frame, m);
                    Gems.SmallStone(c, cx, cy, 14, col);
                    break;
                }
            case "round":
                {
                    using var frame = Shapes.Circle(cx, cy, 38);
                    MetalFill(c, frame, m);
                    Gems.Draw(c, "round", cx, cy, 30, col);
                    break;
                }
            case "drop":
                {
                    using var frame = Shapes.Drop(cx, cy + 4, 62, 76);
                    MetalFill(c, frame, m);
                    Gems.Draw(c, "pear", cx, cy + 10, 26, col);
                    break;
                }
            case "motif":
                {
                    using var frame = Shapes.Circle(cx, cy, 38);
                    MetalFill(c, frame, m);
                    using var enamel = Shapes.Circle(cx, cy, 30);
                    Glossy(c, enamel, t.Light, 0, 0.4f);
                    Motifs.Motif motif = t.Index switch { 0 => Motifs.Heart, 1 => Motifs.Butterfly, 2 => Motifs.Fish, _ => Motifs.Star };
                    motif(c, cx, cy, 42, t.P(kind + 1), 0);
                    break;
                }
            case "clover":
                {
                    using var frame = Shapes.Flower(cx, cy, 40, 4, 19, -45);
                    MetalFill(c, frame, m);
                    for (int i = 0; i < 4; i++)
                    {
                        // The angles follow the frame's four petals, which are turned by -45
                        // degrees, so each stone lands on a petal: i = 0 is offset by about (13,
                        // -13).
                        float a = (i * 90 - 45) * MathF.PI / 180;
                        Gems.SmallStone(c, cx + 19 * MathF.Cos(a), cy + 19 * MathF.Sin(a), 9, col);
                    }
                    break;
                }
            default:
                {
                    using var frame = Shapes.Crescent(cx - 4, cy, 40);
                    MetalFill(c, frame, m);
                    Gems.SmallStone(c, cx + 24, cy - 18, 9, col);
                    break;
                }
        }
    }
}
