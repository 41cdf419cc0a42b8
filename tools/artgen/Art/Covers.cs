/*
 * Paints the twelve cover textures of each theme and a round thumb for each one. Register walks
 * the themes, gets a theme's painters from ForTheme and lists two pictures per painter: the full
 * texture and a thumb. DrawThumb runs the same painter again, scaled down inside a disc, with a
 * generator asked for under the same name as the texture's. The painters work in texture
 * coordinates and take their random values in a fixed sequence, so the order of the draws is part
 * of the result. They leave areas open or translucent, which is why the thumb puts a swatch of
 * colour behind them.
 */
using System.Globalization;
using ArtGen.Core;
using ArtGen.Draw;
using SkiaSharp;
using static ArtGen.Draw.Gfx;

namespace ArtGen.Art;

/// <summary>
/// Cover textures (280 x 512 with meaningful alpha, NN 01..12 per theme): glitter, flakes, holographic,
/// chrome, sparkles, sequins, french tips, half moons, rhinestones, confetti, aurora and foil.
/// Their thumbs are round swatches.
/// </summary>
public static class Covers
{
    public const int W = 280, H = 512;
    public const int ThumbSize = 150;

    /// <summary>
    /// The theme index counts from 0 but the name from 1: theme 0 with cover 7 gives
    /// "texture-01_07". The leading zero is a literal, so the theme number has two digits only up
    /// to index 8.
    /// </summary>
    public static string TextureName(int theme, int n)
        => "texture-0" + (theme + 1).ToString(CultureInfo.InvariantCulture) + "_" + n.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Has a hyphen where the texture's name has an underscore: theme 0, cover 7 gives
    /// "thumb_texture_01-07".
    /// </summary>
    public static string ThumbName(int theme, int n)
        => "thumb_texture_0" + (theme + 1).ToString(CultureInfo.InvariantCulture) + "-" + n.ToString("00", CultureInfo.InvariantCulture);

    public static void Register(AssetList list)
    {
        foreach (var t in Theme.All)
        {
            // Must hold at least twelve painters, one for each number in the loop below.
            var painters = ForTheme(t);
            for (int n = 1; n <= 12; n++)
            {
                // Looked up outside the lambdas because they would all share the loop variable n,
                // which stands at 13 once the loop is done.
                var painter = painters[n - 1];
                var name = TextureName(t.Index, n);
                var theme = t;
                // The height of the texture, as a fraction, that the thumb centres on. It is tied
                // to the painters' positions: 7 is the french tip at the top, 8 the half moon at
                // the bottom. Moving either in ForTheme means changing this too.
                float focus = n == 7 ? 0.2f : n == 8 ? 0.8f : 0.5f;
                // The asset path uses the index from 0 while the file name counts from 1, so
                // "Theme0" holds "texture-01_..". The generator is requested inside the lambda, so
                // each drawing asks for its own instead of continuing another's sequence.
                list.Png("NailGamePlay/Covers/Theme" + t.Index + "/" + name, W, H, c => painter(c, theme, Seed.Rng(name)));
                list.Png("NailGamePlay/Brushes/Theme" + t.Index + "/Covers/" + ThumbName(t.Index, n), ThumbSize, ThumbSize,
                    c => DrawThumb(c, theme, cc => painter(cc, theme, Seed.Rng(name)), focus));
            }
        }
    }

    /// <summary>
    /// The position in the returned array decides the cover's number: the first entry is cover 1.
    /// The lambdas ignore their theme argument and use the captured t, so the result is only meant
    /// for that theme.
    /// </summary>
    private static Patterns.Painter[] ForTheme(Theme t)
    {
        var glitter = t.Polish.Concat(new[] { SKColors.White }).ToArray();
        Motifs.Motif motif = t.Index switch { 0 => Motifs.Heart, 1 => Motifs.Flower, 2 => Motifs.Starfish, _ => Motifs.Star };
        // Chrome and Foil read the entries 0 to 3, so each set needs four colours; entry 1 also
        // edges the half moon.
        var metal = t.Index switch
        {
            0 => new[] { Hex("#ffe0f0"), Hex("#f7a8d0"), Hex("#fff5fb"), Hex("#d77fb0") },
            1 => new[] { Hex("#fff4c2"), Hex("#e7b94a"), Hex("#fffbe8"), Hex("#c49028") },
            2 => new[] { Hex("#eef7ff"), Hex("#9fb8d8"), Hex("#ffffff"), Hex("#6f8fb8") },
            _ => new[] { Hex("#f7eeff"), Hex("#c9b0f0"), Hex("#ffffff"), Hex("#a58fd8") },
        };
        var tipColor = t.Index switch { 0 => SKColors.White, 1 => t.P(3), 2 => SKColors.White, _ => t.P(1) };
        return new Patterns.Painter[]
        {
            (c, _, r) => Glitter(c, r, glitter, A(t.P(0), 0.22f), 2600, 0.8f, 2.6f),
            (c, _, r) => Flakes(c, r, glitter, 260),
            (c, _, r) => Holo(c, r, t),
            (c, _, r) => Chrome(c, metal),
            (c, _, r) => Sparkles(c, r, new[] { SKColors.White, t.P(2), Light(t.P(0), 0.5f) }, 46),
            (c, _, r) => Sequins(c, r, t.Polish, 130),
            (c, _, r) => FrenchTip(c, tipColor, t.Index == 3 ? t.P(3) : (SKColor?)null),
            (c, _, r) => HalfMoon(c, t.P(1), metal[1]),
            (c, _, r) => Rhinestones(c, r, t),
            (c, _, r) => MotifScatter(c, r, motif, t.Polish.Concat(new[] { SKColors.White }).ToArray(), 34, 24, 44),
            (c, _, r) => Aurora(c, r, t.Polish),
            (c, _, r) => Foil(c, r, metal),
        };
    }

    public static void DrawThumb(SKCanvas c, Theme t, Action<SKCanvas> paint, float focusY = 0.5f)
    {
        // A radius of 64 plus half of the 7-pixel ring reaches 67.5 from the centre at 75, which
        // stays inside the 150-pixel thumb.
        float cx = ThumbSize / 2f, cy = ThumbSize / 2f, r = 64;
        using var disc = Shapes.Circle(cx, cy, r);
        Shadow(c, disc, 0, 5, 5, A(Hex("#4a2050"), 0.3f));
        var swatch = t.P(t.Index switch { 0 => 1, 1 => 3, 2 => 1, _ => 3 });
        // Shows through wherever the cover is transparent, and also where the shifted texture
        // doesn't reach the disc's edge.
        using (var bg = Radial(cx, cy - 20, r * 1.3f, new[] { Light(swatch, 0.25f), Dark(swatch, 0.25f) }))
            c.DrawPath(disc, bg);
        c.Save();
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        c.Save();
        // french tips and half moons sit at the ends of the texture; other covers show their middle
        c.Translate(cx - W * 0.55f / 2f, cy - H * 0.55f * focusY);
        // The shift before this is in thumb pixels. Vertically it is 75 - 281.6 * focusY: -65.8
        // for the middle and 18.7 for a focus of 0.2, which brings texture row 102 to the disc's
        // centre.
        c.Scale(0.55f);
        paint(c);
        // Returns to thumb pixels for the highlight while the disc's clip still holds; the next
        // Restore drops the clip so the ring keeps its outer half.
        c.Restore();
        using (var hl = Radial(cx - 24, cy - 30, 40, new[] { A(SKColors.White, 0.55f), A(SKColors.White, 0f) }))
            c.DrawCircle(cx - 24, cy - 30, 40, hl);
        c.Restore();
        using var ring = Stroke(SKColors.White, 7);
        c.DrawPath(disc, ring);
    }

    // ---- painters ----

    public static void Glitter(SKCanvas c, Random r, SKColor[] colors, SKColor baseTint, int count, float minR, float maxR)
    {
        using (var b = Fill(baseTint)) c.DrawRect(0, 0, W, H, b);
        // Every dot takes colour, opacity, x, y and radius from the generator in that order. The
        // opacity lies between 0.75 and 1, and later dots cover earlier ones.
        for (int i = 0; i < count; i++)
        {
            using var p = Fill(A(colors[r.Next(colors.Length)], 0.75f + (float)r.NextDouble() * 0.25f));
            c.DrawCircle((float)r.NextDouble() * W, (float)r.NextDouble() * H, minR + (float)r.NextDouble() * (maxR - minR), p);
        }
        for (int i = 0; i < 24; i++)
            Sparkle(c, (float)r.NextDouble() * W, (float)r.NextDouble() * H, 5 + (float)r.NextDouble() * 7, SKColors.White, 0.4f);
    }

    public static void Flakes(SKCanvas c, Random r, SKColor[] colors, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var col = colors[r.Next(colors.Length)];
            float x = (float)r.NextDouble() * W, y = (float)r.NextDouble() * H, s = 5 + (float)r.NextDouble() * 8;
            using var hex = Shapes.Polygon(Shapes.RegularPoints(x, y, s, 6, (float)r.NextDouble() * 60));
            // The gradient runs across this flake's own square, from light at the upper left to
            // dark at the lower right, so all flakes seem lit from one side.
            using var f = Linear(x - s, y - s, x + s, y + s, new[] { Light(col, 0.6f), col, Dark(col, 0.2f) });
            c.DrawPath(hex, f);
        }
        for (int i = 0; i < 16; i++)
            Sparkle(c, (float)r.NextDouble() * W, (float)r.NextDouble() * H, 6 + (float)r.NextDouble() * 6, SKColors.White, 0.4f);
    }

    public static void Holo(SKCanvas c, Random r, Theme t)
    {
        // Begins and ends with the same pink, so opposite corners of the sheet match.
        var rainbow = new[] { Hex("#ff9ad5"), Hex("#ffe29a"), Hex("#a0ffd6"), Hex("#9ad9ff"), Hex("#c9a0ff"), Hex("#ff9ad5") };
        using (var p = Linear(0, 0, W, H, rainbow.Select(x => A(x, 0.55f)).ToArray())) c.DrawRect(0, 0, W, H, p);
        c.Save();
        c.RotateDegrees(-30, W / 2f, H / 2f);
        for (int i = 0; i < 9; i++)
        {
            // Starts lie 80 apart with up to 30 of jitter. Neighbours are therefore at least 50
            // apart, the width of a band, and don't overlap.
            float x = -200 + i * 80 + (float)r.NextDouble() * 30;
            using var band = Linear(x, 0, x + 50, 0, new[] { A(SKColors.White, 0f), A(SKColors.White, 0.45f), A(SKColors.White, 0f) });
            // Extends 300 beyond the top and bottom so the tilted bands still cover the corners of
            // the texture.
            c.DrawRect(x, -300, 50, H + 600, band);
        }
        c.Restore();
        for (int i = 0; i < 700; i++)
        {
            using var p = Fill(A(rainbow[r.Next(rainbow.Length)], 0.8f));
            c.DrawCircle((float)r.NextDouble() * W, (float)r.NextDouble() * H, 0.8f + (float)r.NextDouble() * 1.4f, p);
        }
    }

    /// <summary>
    /// Takes no random values; the look depends on the four metal colours alone. They are spread
    /// over seven stops to give several bright and dark bands across the nail.
    /// </summary>
    public static void Chrome(SKCanvas c, SKColor[] metal)
    {
        var stops = new[] { metal[0], metal[1], metal[2], metal[3], metal[0], metal[2], metal[1] };
        using (var p = Linear(0, 0, W, 0, stops.Select(x => A(x, 0.88f)).ToArray())) c.DrawRect(0, 0, W, H, p);
        using (var v = Linear(0, 0, 0, H, new[] { A(SKColors.White, 0.45f), A(SKColors.White, 0f), A(Hex("#202030"), 0.15f), A(SKColors.White, 0.3f) }))
            c.DrawRect(0, 0, W, H, v);
        using var streak = Linear(60, 0, 90, 0, new[] { A(SKColors.White, 0f), A(SKColors.White, 0.8f), A(SKColors.White, 0f) });
        c.DrawRect(60, 0, 30, H, streak);
    }

    public static void Sparkles(SKCanvas c, Random r, SKColor[] colors, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The first twelve are large, 20 to 36, and the rest 7 to 17. The large ones come
            // first so the small ones lie on top.
            float s = i < 12 ? 20 + (float)r.NextDouble() * 16 : 7 + (float)r.NextDouble() * 10;
            Sparkle(c, (float)r.NextDouble() * W, (float)r.NextDouble() * H, s, colors[r.Next(colors.Length)], 0.55f);
        }
        for (int i = 0; i < 300; i++)
        {
            using var p = Fill(A(SKColors.White, 0.7f));
            c.DrawCircle((float)r.NextDouble() * W, (float)r.NextDouble() * H, 0.7f + (float)r.NextDouble(), p);
        }
    }

    public static void Sequins(SKCanvas c, Random r, SKColor[] colors, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var col = colors[r.Next(colors.Length)];
            float x = (float)r.NextDouble() * W, y = (float)r.NextDouble() * H, s = 10 + (float)r.NextDouble() * 8;
            // The gradient's centre sits up and left of the sequin's, near the oval highlight
            // below, and every measure scales with s, so small and large sequins look alike.
            using var f = Radial(x - s * 0.3f, y - s * 0.4f, s * 1.4f, new[] { Light(col, 0.75f), col, Dark(col, 0.25f) }, new[] { 0f, 0.5f, 1f });
            c.DrawCircle(x, y, s, f);
            using var o = Stroke(A(Dark(col, 0.3f), 0.6f), 1.5f);
            c.DrawCircle(x, y, s, o);
            using var hole = Fill(A(Dark(col, 0.4f), 0.7f));
            c.DrawCircle(x, y, s * 0.18f, hole);
            using var h = Fill(A(SKColors.White, 0.85f));
            c.DrawOval(x - s * 0.35f, y - s * 0.4f, s * 0.22f, s * 0.12f, h);
        }
    }

    public static void FrenchTip(SKCanvas c, SKColor tip, SKColor? line)
    {
        using var p = new SKPath();
        p.MoveTo(0, 0); p.LineTo(W, 0); p.LineTo(W, 150);
        // The curve passes halfway between its ends and its control point: at the centre y = (150
        // + 40) / 2 = 95. The tip is thus 150 deep at the sides and 95 in the middle.
        p.QuadTo(W / 2f, 40, 0, 150);
        p.Close();
        using (var f = Linear(0, 0, 0, 150, new[] { tip, Light(tip, 0.25f) })) c.DrawPath(p, f);
        // Repeats only the lower curve as an open path, so the stroke doesn't run along the
        // texture's outer edges. Its points must match those of the filled shape.
        using var smile = new SKPath();
        smile.MoveTo(W, 150); smile.QuadTo(W / 2f, 40, 0, 150);
        // Without a line colour the edge is a thin white line of 3, otherwise a line of 8 in that
        // colour.
        using (var s = Stroke(line ?? A(SKColors.White, 0.9f), line == null ? 3 : 8)) c.DrawPath(smile, s);
        using var gloss = Fill(A(SKColors.White, 0.35f));
        c.DrawOval(70, 40, 30, 12, gloss);
    }

    public static void HalfMoon(SKCanvas c, SKColor fill, SKColor edge)
    {
        using var p = new SKPath();
        p.MoveTo(0, 400);
        // Peaks at y = (400 + 300) / 2 = 350 in the middle, and the fill below reaches the
        // texture's bottom edge. The arc further down repeats these points without the sides.
        p.QuadTo(W / 2f, 300, W, 400);
        p.LineTo(W, H); p.LineTo(0, H); p.Close();
        using (var f = Linear(0, 330, 0, H, new[] { fill, Dark(fill, 0.1f) })) c.DrawPath(p, f);
        using var arc = new SKPath();
        arc.MoveTo(0, 400); arc.QuadTo(W / 2f, 300, W, 400);
        using (var s = Stroke(edge, 9)) c.DrawPath(arc, s);
        // A 3-wide white line on the 9-wide one leaves 3 of the edge colour on either side.
        using (var s2 = Stroke(A(SKColors.White, 0.8f), 3)) c.DrawPath(arc, s2);
    }

    public static void Rhinestones(SKCanvas c, Random r, Theme t)
    {
        // a curved row of stones along the cuticle and a line down the middle
        for (int i = 0; i < 7; i++)
        {
            // Runs from 18 to 162 degrees in seven even steps. The first stone lands near (41,
            // 434), the middle one at (140, 464), and the last mirrors the first. The theme is
            // asked for colours 0 to 6.
            float a = MathF.PI * (0.1f + 0.8f * i / 6f);
            float x = W / 2f - MathF.Cos(a) * 104, y = 420 + MathF.Sin(a) * 44;
            Gems.SmallStone(c, x, y, 17, t.P(i));
        }
        for (int i = 0; i < 6; i++)
            Gems.SmallStone(c, W / 2f, 60 + i * 56, 12 + (i % 2) * 5, i % 2 == 0 ? Hex("#eef8ff") : t.P(1));
    }

    /// <summary>
    /// Places motifs by trial: each candidate gets a random size and spot and is dropped if it
    /// comes too close to one already placed.
    /// </summary>
    public static void MotifScatter(SKCanvas c, Random r, Motifs.Motif motif, SKColor[] colors, int count, float min, float max)
    {
        var placed = new List<(float, float, float)>();
        int tries = 0;
        // The limit of 2000 tries ends the loop when the texture is too full, so fewer than count
        // motifs may appear.
        while (placed.Count < count && tries++ < 2000)
        {
            float s = min + (float)r.NextDouble() * (max - min);
            float x = (float)r.NextDouble() * W, y = (float)r.NextDouble() * H;
            // Compares squared distances to avoid a root. The stored third value is already half
            // the size, so motifs of 30 and 40 must be at least 15 + 20 = 35 apart.
            if (placed.Any(q => (q.Item1 - x) * (q.Item1 - x) + (q.Item2 - y) * (q.Item2 - y) < (q.Item3 + s / 2) * (q.Item3 + s / 2))) continue;
            placed.Add((x, y, s / 2));
            motif(c, x, y, s, colors[r.Next(colors.Length)], (float)(r.NextDouble() * 50 - 25));
        }
        for (int i = 0; i < 160; i++)
        {
            using var p = Fill(A(SKColors.White, 0.8f));
            c.DrawCircle((float)r.NextDouble() * W, (float)r.NextDouble() * H, 0.8f + (float)r.NextDouble() * 1.2f, p);
        }
    }

    public static void Aurora(SKCanvas c, Random r, SKColor[] colors)
    {
        for (int i = 0; i < 7; i++)
        {
            using var path = new SKPath();
            // Seven ribbons with base lines from 40 to 460. Each wave swings 30 up and down and is
            // shifted by 40 against the one before, so the ribbons don't run parallel.
            float y0 = 40 + i * 70;
            path.MoveTo(-20, y0);
            for (float x = -20; x <= W + 20; x += 10)
                path.LineTo(x, y0 + MathF.Sin((x + i * 40) / 60f) * 30);
            // Colours repeat from the start when there are fewer than seven; the array must not be
            // empty.
            using var s = Stroke(A(colors[i % colors.Length], 0.55f), 46);
            s.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 16);
            c.DrawPath(path, s);
        }
        for (int i = 0; i < 20; i++)
            Sparkle(c, (float)r.NextDouble() * W, (float)r.NextDouble() * H, 4 + (float)r.NextDouble() * 6, SKColors.White, 0.3f);
    }

    public static void Foil(SKCanvas c, Random r, SKColor[] metal)
    {
        for (int i = 0; i < 60; i++)
        {
            float x = (float)r.NextDouble() * W, y = (float)r.NextDouble() * H, s = 8 + (float)r.NextDouble() * 22;
            var pts = new List<SKPoint>();
            // Five to seven corners, since Next(3) yields 0, 1 or 2.
            int n = 5 + r.Next(3);
            for (int k = 0; k < n; k++)
            {
                // The jitter stays below 0.6, less than the smallest step of 2 * pi / 7 = 0.9, so
                // the corners keep their order around the centre and the outline doesn't cross
                // itself.
                float a = k * MathF.PI * 2 / n + (float)r.NextDouble() * 0.6f;
                // Each corner lies at 0.5 to 1.1 times s from the centre, which gives the torn,
                // uneven shape.
                float rr = s * (0.5f + (float)r.NextDouble() * 0.6f);
                pts.Add(new SKPoint(x + rr * MathF.Cos(a), y + rr * MathF.Sin(a)));
            }
            using var flake = Shapes.Polygon(pts);
            using var f = Linear(x - s, y - s, x + s, y + s, new[] { metal[2], metal[1], metal[0], metal[3] });
            c.DrawPath(flake, f);
        }
    }
}
