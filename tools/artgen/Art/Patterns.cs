/*
 * Generates the pattern textures and matching bottle thumbs from a table of painter lambdas,
 * eighteen per theme. Register pairs each number from 7 to 24 with its painter and queues two
 * images that both go through Paint. Paint clips to the texture, fills the theme's light colour,
 * then calls the painter with a random generator made from the pattern's name. The painters below
 * are reusable routines that take colours and sizes, so the look of a theme is set in ForTheme.
 * They fill past the edges freely and rely on Paint's clip to cut the excess.
 */
using System.Globalization;
using ArtGen.Core;
using ArtGen.Draw;
using SkiaSharp;
using static ArtGen.Draw.Gfx;

namespace ArtGen.Art;

/// <summary>
/// Pattern textures (opaque, 280 x 512, NN 07..24 per theme) and their bottle thumbs. Numbers 07..12 are the
/// gentle patterns offered beside the polish colours; 13..24 are the special ones.
/// </summary>
public static class Patterns
{
    public const int W = 280, H = 512;

    /// <summary>
    /// The lambdas in ForTheme ignore the Theme argument and use the theme they were built with.
    /// Passing a different theme to Paint would therefore change only the background fill, not the
    /// pattern colours.
    /// </summary>
    public delegate void Painter(SKCanvas c, Theme t, Random r);

    /// <summary>
    /// The theme number is raised by one here but not in the folder names: theme 0, pattern 7 is
    /// polish-01_07 inside Theme0. The name is also the random seed, so a new format would change
    /// the random patterns too.
    /// </summary>
    public static string Name(int theme, int n)
        => "polish-" + (theme + 1).ToString("00", CultureInfo.InvariantCulture) + "_" + n.ToString("00", CultureInfo.InvariantCulture);

    public static void Register(AssetList list)
    {
        foreach (var t in Theme.All)
        {
            var painters = ForTheme(t);
            for (int n = 7; n <= 24; n++)
            {
                // Maps 7..24 to indices 0..17, so a theme's array needs at least eighteen entries
                // or this throws.
                var painter = painters[n - 7];
                var name = Name(t.Index, n);
                var theme = t;
                list.Png("NailGamePlay/Textures/Theme" + t.Index + "/" + name, W, H, c => Paint(c, painter, theme, name));
                // The bottle thumb repaints the pattern through the same painter, theme and seed
                // name as the texture, so both ask for their random numbers in the same way.
                list.Png("NailGamePlay/Brushes/Theme" + t.Index + "/Textures/thumb_" + name, Bottles.BodyW, Bottles.BodyH,
                    c => Bottles.DrawPatternBottle(c, cc => Paint(cc, painter, theme, name)));
            }
        }
    }

    /// <summary>The painter of pattern number <paramref name="n"/> (7..24) of a theme.</summary>
    public static Painter PainterFor(Theme t, int n) => ForTheme(t)[n - 7];

    /// <summary>
    /// Sets up the canvas for any painter: the clip contains shapes that run off the edge, the
    /// light fill shows through wherever a painter leaves a gap, and Save with Restore keeps the
    /// clip from leaking to the caller. The generator is made afresh on each call, so one pattern's
    /// random draws do not depend on how many patterns were painted before it.
    /// </summary>
    public static void Paint(SKCanvas c, Painter painter, Theme t, string seedName)
    {
        c.Save();
        c.ClipRect(new SKRect(0, 0, W, H));
        using (var bg = Fill(t.Light)) c.DrawRect(0, 0, W, H, bg);
        painter(c, t, Seed.Rng(seedName));
        c.Restore();
    }

    /// <summary>
    /// Position in the array decides the pattern number: the first entry is 07, the sixth is 12 and
    /// the last is 24. Moving an entry gives it another file name and another seed, so a random
    /// pattern is rearranged as well as renumbered. The last arm takes theme 3 and any other index
    /// not listed. The whole array is rebuilt on each call, and the lambdas read the palette only
    /// when they are run.
    /// </summary>
    private static Painter[] ForTheme(Theme t) => t.Index switch
    {
        0 => new Painter[]
        {
            (c, _, r) => Ombre(c, t.P(0), t.P(4), t.P(1)),
            (c, _, r) => Stripes(c, t.P(0), SKColors.White, 45, 34),
            (c, _, r) => Dots(c, t.P(5), SKColors.White, 18, 62),
            (c, _, r) => Checker(c, t.P(0), Light(t.P(0), 0.55f), 56, 0),
            (c, _, r) => Chevron(c, new[] { t.P(0), Light(t.P(4), 0.4f), t.P(2) }, 64),
            (c, _, r) => Scatter(c, r, Light(t.P(5), 0.6f), Motifs.Heart, new[] { t.P(0), t.P(1), SKColors.White }, 26, 34, 56),
            (c, _, r) => Scatter(c, r, Light(t.P(0), 0.75f), Motifs.Sprinkle, new[] { t.P(1), t.P(2), t.P(3), t.Accents[2], SKColors.White }, 120, 22, 30),
            (c, _, r) => Swirl(c, new[] { t.P(0), SKColors.White, t.P(1), SKColors.White }, 10),
            (c, _, r) => Marble(c, r, Light(t.P(5), 0.7f), new[] { t.P(0), t.P(4), Hex("#ffffff") }),
            (c, _, r) => Leopard(c, r, t.P(0), t.P(1), t.Deep),
            (c, _, r) => Gingham(c, t.P(0), 40),
            (c, _, r) => Scatter(c, r, t.P(4), Motifs.Star, new[] { t.P(2), SKColors.White, Light(t.P(2), 0.5f) }, 28, 28, 50),
            (c, _, r) => Watercolor(c, r, t.Polish.Concat(t.Accents).ToArray()),
            (c, _, r) => Scales(c, new[] { t.P(0), t.P(4), t.P(5), t.P(1) }, 44),
            (c, _, r) => Argyle(c, t.P(5), t.P(1), SKColors.White),
            (c, _, r) => Galaxy(c, r, Hex("#2a0f3d"), new[] { t.P(1), t.P(0), t.Accents[2] }),
            (c, _, r) => RainbowStripes(c, new[] { t.Accents[0], t.P(0), t.P(2), t.P(3), t.Accents[3], t.P(4) }),
            (c, _, r) => Scatter(c, r, Light(t.P(0), 0.5f), Motifs.Bubble, new[] { SKColors.White, t.P(1) }, 26, 20, 60),
        },
        1 => new Painter[]
        {
            (c, _, r) => Ombre(c, t.P(1), t.P(4), t.P(5)),
            (c, _, r) => Stripes(c, t.P(1), SKColors.White, 90, 30),
            (c, _, r) => Dots(c, t.P(1), t.P(5), 18, 60),
            (c, _, r) => Gingham(c, t.P(5), 40),
            (c, _, r) => Chevron(c, new[] { t.P(4), t.P(1), t.P(0) }, 64),
            (c, _, r) => Scatter(c, r, Light(t.P(5), 0.55f), Motifs.Flower, new[] { t.P(3), SKColors.White, t.Accents[2] }, 20, 40, 60),
            (c, _, r) => Scatter(c, r, Hex("#8fd4ff"), Motifs.Daisy, new[] { t.Accents[0], Hex("#ffd23f") }, 22, 44, 64),
            (c, _, r) => Scatter(c, r, t.P(1), Motifs.Leaf, new[] { t.Accents[1], t.P(4), Dark(t.P(5), 0.2f) }, 40, 34, 56),
            (c, _, r) => Ladybug(c, r),
            (c, _, r) => Honeycomb(c, t.Accents[0], Hex("#ffe27a"), 34),
            (c, _, r) => Plaid(c, Light(t.P(5), 0.3f), new[] { t.P(4), t.P(1), SKColors.White }),
            (c, _, r) => Scatter(c, r, Light(t.P(3), 0.75f), Motifs.Butterfly, new[] { t.P(3), t.Accents[0], Hex("#8fd4ff") }, 16, 48, 70),
            (c, _, r) => Scatter(c, r, Hex("#fff6cc"), Motifs.Citrus, new[] { Hex("#ffc93c"), Hex("#a7d948"), Hex("#ff9f43") }, 14, 64, 90),
            (c, _, r) => Watercolor(c, r, t.Polish.Concat(t.Accents).ToArray()),
            (c, _, r) => RainbowArcs(c, new[] { Hex("#ff7b7b"), t.Accents[0], t.P(1), t.P(5), Hex("#8fd4ff"), Hex("#c5a3ff") }, Hex("#e8f8ff")),
            (c, _, r) => Marble(c, r, Light(t.P(5), 0.7f), new[] { t.Accents[1], t.P(4), Hex("#ffffff") }),
            (c, _, r) => Checker(c, t.P(4), Hex("#ffffff"), 46, 45),
            (c, _, r) => TieDye(c, new[] { t.P(3), t.Accents[0], t.P(1), t.P(5), Hex("#8fd4ff") }),
        },
        2 => new Painter[]
        {
            (c, _, r) => Ombre(c, t.P(0), t.P(4), t.P(1)),
            (c, _, r) => Stripes(c, Hex("#2a4b9b"), SKColors.White, 0, 30),
            (c, _, r) => Dots(c, t.P(4), SKColors.White, 16, 56),
            (c, _, r) => Waves(c, new[] { t.P(0), t.P(4), t.P(1), Hex("#ffffff") }, 46),
            (c, _, r) => Checker(c, t.P(0), Light(t.P(0), 0.6f), 56, 0),
            (c, _, r) => Chevron(c, new[] { t.P(1), t.P(0), SKColors.White }, 60),
            (c, _, r) => Scales(c, new[] { t.P(0), t.P(4), t.P(1), t.P(3) }, 46),
            (c, _, r) => Scatter(c, r, t.Accents[0], Motifs.Bubble, new[] { SKColors.White, t.P(0) }, 26, 20, 64),
            (c, _, r) => Galaxy(c, r, Hex("#0b1f4d"), new[] { t.P(0), t.P(1), t.P(5) }),
            (c, _, r) => Scatter(c, r, Light(t.P(0), 0.45f), Motifs.Fish, new[] { t.P(2), t.Accents[2], Hex("#ffd166") }, 14, 56, 76),
            (c, _, r) => Marble(c, r, Light(t.P(4), 0.75f), new[] { t.P(1), t.Accents[0], Hex("#ffffff") }),
            (c, _, r) => TieDye(c, new[] { t.P(0), t.P(4), t.P(1), t.P(3), t.Accents[1] }),
            (c, _, r) => Plaid(c, t.P(4), new[] { Hex("#2a4b9b"), t.P(0), SKColors.White }),
            (c, _, r) => Leopard(c, r, t.P(0), t.P(1), Hex("#1d3b8f")),
            (c, _, r) => Scatter(c, r, Hex("#ffe9d6"), Motifs.Starfish, new[] { t.P(2), Hex("#ff9f6e"), t.P(5) }, 16, 46, 64),
            (c, _, r) => Watercolor(c, r, t.Polish.Concat(t.Accents).ToArray()),
            (c, _, r) => Argyle(c, t.P(4), t.P(1), SKColors.White),
            (c, _, r) => RainbowStripes(c, new[] { t.P(1), t.P(3), t.P(5), t.P(2), t.P(4), t.P(0) }),
        },
        _ => new Painter[]
        {
            (c, _, r) => Ombre(c, t.P(0), t.P(3), t.P(1)),
            (c, _, r) => Stripes(c, t.P(1), SKColors.White, 45, 30),
            (c, _, r) => Dots(c, t.P(3), SKColors.White, 18, 60),
            (c, _, r) => Checker(c, t.P(0), t.P(2), 56, 0),
            (c, _, r) => Scatter(c, r, t.P(0), Motifs.Cloud, new[] { SKColors.White, Light(t.P(1), 0.6f) }, 14, 70, 96),
            (c, _, r) => Scatter(c, r, Light(t.P(4), 0.55f), Motifs.Heart, new[] { t.P(1), SKColors.White, t.P(5) }, 26, 32, 54),
            (c, _, r) => Scatter(c, r, t.P(5), Motifs.Star, new[] { t.P(2), SKColors.White, t.Accents[2] }, 30, 26, 52),
            (c, _, r) => Galaxy(c, r, Hex("#3b2a6b"), new[] { t.P(1), t.P(0), t.P(4) }),
            (c, _, r) => TieDye(c, new[] { t.P(0), t.P(1), t.P(2), t.P(3), t.P(4) }),
            (c, _, r) => Marble(c, r, Hex("#fbf5ff"), new[] { t.P(3), t.P(1), t.P(0) }),
            (c, _, r) => RainbowArcs(c, new[] { t.P(4), t.Accents[2], t.P(2), t.Accents[1], t.P(0), t.P(3) }, Hex("#f3ecff")),
            (c, _, r) => Scales(c, new[] { t.P(0), t.P(1), t.P(3), t.P(4), t.P(2) }, 44),
            (c, _, r) => Watercolor(c, r, t.Polish.Concat(t.Accents).ToArray()),
            (c, _, r) => Scatter(c, r, Hex("#4a3a7a"), Motifs.Moon, new[] { t.P(2), SKColors.White, t.P(0) }, 16, 40, 60),
            (c, _, r) => Scatter(c, r, Light(t.P(1), 0.7f), Motifs.Sprinkle, t.Polish, 120, 22, 30),
            (c, _, r) => Scatter(c, r, t.P(3), Motifs.Bubble, new[] { SKColors.White, t.P(0) }, 26, 20, 60),
            (c, _, r) => Gingham(c, t.P(1), 40),
            (c, _, r) => Argyle(c, t.P(0), t.P(3), SKColors.White),
        },
    };

    // ---- painters ----

    public static void Ombre(SKCanvas c, SKColor a, SKColor b, SKColor d)
    {
        // Runs from a at the top through b to d at the bottom.
        using var p = Linear(0, 0, 0, H, new[] { a, b, d });
        c.DrawRect(0, 0, W, H, p);
    }

    /// <summary>
    /// Paints bars of colour a over a full fill of b, with gaps as wide as the bars. At 0 degrees
    /// the bars are vertical, at 90 horizontal. They start at x = -512 and are 1536 px tall so
    /// that, turned about the centre, they still cover the corners, which lie about 292 px from it.
    /// </summary>
    public static void Stripes(SKCanvas c, SKColor a, SKColor b, float angle, float width)
    {
        using (var bg = Fill(b)) c.DrawRect(0, 0, W, H, bg);
        c.Save();
        c.RotateDegrees(angle, W / 2f, H / 2f);
        using var s = Fill(a);
        for (float x = -H; x < W + H; x += width * 2)
            c.DrawRect(x, -H, width, H * 3, s);
        c.Restore();
    }

    /// <summary>
    /// Rows are half a spacing apart and odd rows shift sideways by half a spacing, which gives a
    /// diagonal grid. With spacing 62 the nearest dots are about 44 px apart, so dots of radius 18
    /// stay separate and a dot's shadow does not fall on its neighbour.
    /// </summary>
    public static void Dots(SKCanvas c, SKColor bg, SKColor dot, float r, float spacing)
    {
        using (var p = Fill(bg)) c.DrawRect(0, 0, W, H, p);
        using var d = Fill(dot);
        using var sh = Fill(A(Dark(bg, 0.3f), 0.25f));
        int row = 0;
        for (float y = spacing / 2; y < H + spacing; y += spacing * 0.5f, row++)
            for (float x = (row % 2) * spacing / 2; x < W + spacing; x += spacing)
            {
                c.DrawCircle(x + 2, y + 3, r, sh);
                c.DrawCircle(x, y, r, d);
            }
    }

    /// <summary>
    /// Fills b everywhere, then paints a on the cells where i + j is even. The grid runs from -12
    /// to 23 cells so it also covers the corners when rotated. At 45 degrees it must reach about y
    /// = 548, so a cell size below roughly 23 would leave the lower end bare.
    /// </summary>
    public static void Checker(SKCanvas c, SKColor a, SKColor b, float size, float angle)
    {
        using (var p = Fill(b)) c.DrawRect(0, 0, W, H, p);
        c.Save();
        c.RotateDegrees(angle, W / 2f, H / 2f);
        using var f = Fill(a);
        for (int i = -12; i < 24; i++)
            for (int j = -12; j < 24; j++)
                if (((i + j) & 1) == 0)
                    c.DrawRect(i * size, j * size, size, size, f);
        c.Restore();
    }

    /// <summary>
    /// Draws zigzag bands from top to bottom. Each polygon is two band heights deep, and the next
    /// one paints over its lower part, so the notches of 0.6 of a height show the previous colour
    /// and never a gap. Drawing in another order would hide bands.
    /// </summary>
    public static void Chevron(SKCanvas c, SKColor[] colors, float height)
    {
        for (int i = -1; i * height < H + height; i++)
        {
            // Band -1 fills the notches along the top edge. C# gives -1 % 3 = -1, so the length is
            // added before the second modulo: -1 becomes 2, the last of three colours.
            using var f = Fill(colors[((i % colors.Length) + colors.Length) % colors.Length]);
            using var p = new SKPath();
            float y = i * height;
            p.MoveTo(-10, y);
            for (int k = 0; k <= 8; k++) p.LineTo(k * 40 - 10, y + (k % 2 == 0 ? 0 : height * 0.6f));
            p.LineTo(W + 40, y + height * 2);
            p.LineTo(-10, y + height * 2);
            p.Close();
            c.DrawPath(p, f);
        }
    }

    /// <summary>
    /// Places motifs by trial: pick a random size and centre, reject it if it sits too close to an
    /// earlier one, otherwise draw it. Crowded settings stop after count * 40 tries, so fewer than
    /// count motifs may appear; 26 motifs get at most 1040 tries. Colour and tilt are drawn from
    /// the generator only for accepted spots, so changing the order or number of random calls
    /// rearranges the rest of the pattern.
    /// </summary>
    public static void Scatter(SKCanvas c, Random r, SKColor bg, Motifs.Motif motif, SKColor[] colors, int count, float minSize, float maxSize)
    {
        using (var p = Fill(bg)) c.DrawRect(0, 0, W, H, p);
        var placed = new List<(float X, float Y, float R)>();
        int tries = 0;
        while (placed.Count < count && tries++ < count * 40)
        {
            float s = minSize + (float)r.NextDouble() * (maxSize - minSize);
            // Centres may lie up to half a motif outside the texture, so some motifs are cut by
            // the edge.
            float x = (float)r.NextDouble() * (W + s) - s / 2, y = (float)r.NextDouble() * (H + s) - s / 2;
            // Compares squared distances to avoid a square root. The 0.8 factor allows a slight
            // overlap: two motifs of size 40 need centres at least 40 * sqrt(0.8), about 35.8 px,
            // apart.
            if (placed.Any(q => (q.X - x) * (q.X - x) + (q.Y - y) * (q.Y - y) < (q.R + s / 2) * (q.R + s / 2) * 0.8f))
                continue;
            placed.Add((x, y, s / 2));
            var col = colors[r.Next(colors.Length)];
            motif(c, x, y, s, col, (float)(r.NextDouble() * 60 - 30));
        }
    }

    /// <summary>
    /// Each arm is a wedge between two spiral edges: the first loop walks edge i outwards, the
    /// second returns along edge i + 1, so neighbours share an edge exactly. The radius of 700 runs
    /// well past the corners. The last arm also touches the first, so the colour cycle must not end
    /// on colour 0: ten arms with four colours end on index 1, but nine would end on 0 and merge.
    /// </summary>
    public static void Swirl(SKCanvas c, SKColor[] colors, int arms)
    {
        var cx = W / 2f; var cy = H / 2f;
        for (int i = 0; i < arms; i++)
        {
            using var f = Fill(colors[i % colors.Length]);
            using var p = new SKPath();
            p.MoveTo(cx, cy);
            for (int k = 0; k <= 40; k++)
            {
                float t = k / 40f;
                float a = (i * 360f / arms + t * 300f) * MathF.PI / 180f;
                float rr = t * 700f;
                p.LineTo(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
            }
            for (int k = 40; k >= 0; k--)
            {
                float t = k / 40f;
                float a = ((i + 1) * 360f / arms + t * 300f) * MathF.PI / 180f;
                float rr = t * 700f;
                p.LineTo(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
            }
            p.Close();
            c.DrawPath(p, f);
        }
    }

    /// <summary>
    /// Draws fourteen veins, each wandering down from y = -40 to at least H + 40 so that both ends
    /// are off the texture. A step goes down 60 to 140 px and sideways up to 110 px, which takes
    /// five to ten steps per vein.
    /// </summary>
    public static void Marble(SKCanvas c, Random r, SKColor bg, SKColor[] veins)
    {
        using (var p = Fill(bg)) c.DrawRect(0, 0, W, H, p);
        for (int i = 0; i < 14; i++)
        {
            var col = veins[i % veins.Length];
            using var path = new SKPath();
            float x = (float)r.NextDouble() * W, y = -40;
            path.MoveTo(x, y);
            while (y < H + 40)
            {
                float nx = x + (float)(r.NextDouble() * 220 - 110), ny = y + 60 + (float)r.NextDouble() * 80;
                path.QuadTo(x + (float)(r.NextDouble() * 160 - 80), (y + ny) / 2, nx, ny);
                x = nx; y = ny;
            }
            // The first four veins are wide, faint and strongly blurred; the other ten are thinner
            // and sharper. The soft ones come first so that the crisp lines lie on top of them.
            float w = 3 + (float)r.NextDouble() * (i < 4 ? 26 : 8);
            using var s = Stroke(A(col, i < 4 ? 0.35f : 0.75f), w);
            s.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, i < 4 ? 10 : 1.2f);
            c.DrawPath(path, s);
        }
    }

    /// <summary>
    /// Scatters 34 spots without checking for overlap. A spot is a filled oval plus an arc on an
    /// ellipse 4 px further out. The arc covers 200 of 360 degrees from a random start, so the ring
    /// stays open on one side. The canvas is turned about the spot's own centre, which tilts oval
    /// and arc together, and is restored before the next spot.
    /// </summary>
    public static void Leopard(SKCanvas c, Random r, SKColor bg, SKColor inner, SKColor ring)
    {
        using (var p = Fill(bg)) c.DrawRect(0, 0, W, H, p);
        using var inside = Fill(inner);
        using var rim = Stroke(ring, 6);
        for (int i = 0; i < 34; i++)
        {
            float x = (float)r.NextDouble() * (W + 40) - 20, y = (float)r.NextDouble() * (H + 40) - 20;
            float s = 14 + (float)r.NextDouble() * 14;
            c.Save();
            c.RotateDegrees((float)r.NextDouble() * 180, x, y);
            using var blob = Shapes.Oval(x, y, s, s * 0.75f);
            c.DrawPath(blob, inside);
            using var arc = new SKPath();
            arc.AddArc(new SKRect(x - s - 4, y - s * 0.75f - 4, x + s + 4, y + s * 0.75f + 4), (float)r.NextDouble() * 360, 200);
            c.DrawPath(arc, rim);
            c.Restore();
        }
    }

    /// <summary>
    /// Uses half-transparent bands in both directions over white. A single band covers the white by
    /// 50 percent and a crossing by 75, which gives the three cloth tones from one colour. At size
    /// 40 the bands start at 0, 80, 160 and 240.
    /// </summary>
    public static void Gingham(SKCanvas c, SKColor color, float size)
    {
        using (var p = Fill(SKColors.White)) c.DrawRect(0, 0, W, H, p);
        using var f = Fill(A(color, 0.5f));
        for (float x = 0; x < W; x += size * 2) c.DrawRect(x, 0, size, H, f);
        for (float y = 0; y < H; y += size * 2) c.DrawRect(0, y, W, size, f);
    }

    /// <summary>
    /// Overlays 22 soft discs of random colour, with radii from 40 to 130. The blur grows with the
    /// radius, so large and small blots look equally soft, and the 0.55 alpha lets overlapping
    /// colours mix.
    /// </summary>
    public static void Watercolor(SKCanvas c, Random r, SKColor[] colors)
    {
        using (var p = Fill(SKColors.White)) c.DrawRect(0, 0, W, H, p);
        for (int i = 0; i < 22; i++)
        {
            var col = colors[r.Next(colors.Length)];
            float x = (float)r.NextDouble() * W, y = (float)r.NextDouble() * H, s = 40 + (float)r.NextDouble() * 90;
            using var b = Blurred(A(col, 0.55f), s * 0.35f);
            c.DrawCircle(x, y, s, b);
        }
    }

    /// <summary>
    /// Starts below the texture and works upwards. Rows are half a size apart but the circles have
    /// a radius of 0.62 of the size, so each higher row covers the top of the row beneath and
    /// leaves only its lower rim visible. Painting from the top down would turn the scales over.
    /// </summary>
    public static void Scales(SKCanvas c, SKColor[] colors, float size)
    {
        int row = 0;
        for (float y = H + size; y > -size * 2; y -= size * 0.5f, row++)
        {
            for (float x = (row % 2) * size / 2 - size; x < W + size; x += size)
            {
                // x never starts below -size, so the index cannot be negative. The column adds one
                // step per scale and row / 2 adds one step every two rows, which makes the colours
                // run diagonally.
                var col = colors[(row / 2 + (int)((x + size) / size)) % colors.Length];
                using var f = Radial(x, y - size * 0.3f, size * 0.8f, new[] { Light(col, 0.5f), col, Dark(col, 0.15f) }, new[] { 0f, 0.6f, 1f });
                c.DrawCircle(x, y, size * 0.62f, f);
                using var o = Stroke(A(SKColors.White, 0.7f), 2.5f);
                c.DrawCircle(x, y, size * 0.62f, o);
            }
        }
    }

    /// <summary>
    /// Draws 70 x 110 diamonds of colour b on a ground of a, then dashed lines over both.
    /// </summary>
    public static void Argyle(SKCanvas c, SKColor a, SKColor b, SKColor line)
    {
        using (var p = Fill(a)) c.DrawRect(0, 0, W, H, p);
        float dw = 70, dh = 110;
        using var fb = Fill(b);
        int row = 0;
        // Rows advance by 55 px and the even ones draw, so the centres fall at y = 0, 110, 220 and
        // so on. With the same spacing as their size, the diamonds touch at their points and the
        // ground between them forms matching diamonds.
        for (float y = 0; y < H + dh; y += dh / 2, row++)
            for (float x = (row % 2) * dw / 2; x < W + dw; x += dw)
                if (row % 2 == 0)
                {
                    using var d = Shapes.Diamond(x, y, dw, dh, 0);
                    c.DrawPath(d, fb);
                }
        using var s = Stroke(A(line, 0.8f), 2);
        s.PathEffect = SKPathEffect.CreateDash(new[] { 8f, 6f }, 0);
        // The lines lean by dw / dh, which makes them parallel to the diamonds' sides. Over the
        // full height a line moves about 326 px sideways, so the range from -H to W + H lets lines
        // from both sides reach every part of the texture.
        for (float x = -H; x < W + H; x += dw)
        {
            c.DrawLine(x, 0, x + H * dw / dh, H, s);
            c.DrawLine(x, 0, x - H * dw / dh, H, s);
        }
    }

    /// <summary>
    /// Builds up from back to front: a dark diagonal gradient, nine blurred clouds, 140 dots of
    /// radius 0.6 to 2.2, then eight sparkles. C# evaluates arguments from left to right, so the
    /// random values inside the calls are drawn in a fixed order: x, y, then size.
    /// </summary>
    public static void Galaxy(SKCanvas c, Random r, SKColor deep, SKColor[] nebula)
    {
        using (var p = Linear(0, 0, W, H, new[] { deep, Light(deep, 0.15f), deep })) c.DrawRect(0, 0, W, H, p);
        for (int i = 0; i < 9; i++)
        {
            var col = nebula[i % nebula.Length];
            float x = (float)r.NextDouble() * W, y = (float)r.NextDouble() * H, s = 60 + (float)r.NextDouble() * 90;
            using var b = Blurred(A(col, 0.45f), s * 0.5f);
            c.DrawOval(x, y, s, s * 0.6f, b);
        }
        using var star = Fill(SKColors.White);
        for (int i = 0; i < 140; i++)
        {
            float x = (float)r.NextDouble() * W, y = (float)r.NextDouble() * H;
            c.DrawCircle(x, y, 0.6f + (float)r.NextDouble() * 1.6f, star);
        }
        for (int i = 0; i < 8; i++)
            Sparkle(c, (float)r.NextDouble() * W, (float)r.NextDouble() * H, 8 + (float)r.NextDouble() * 8, SKColors.White, 0.5f);
    }

    public static void RainbowStripes(SKCanvas c, SKColor[] colors)
    {
        // The cast matters: six colours give 85.33 px per stripe, while integer division would
        // give 85 and leave the bottom edge uncovered.
        float h = H / (float)colors.Length;
        for (int i = 0; i < colors.Length; i++)
        {
            using var f = Fill(colors[i]);
            // The extra pixel overlaps the next stripe, which paints over it, so no hairline of
            // background shows at fractional edges.
            c.DrawRect(0, i * h, W, h + 1, f);
        }
        using var gloss = Linear(0, 0, W, 0, new[] { A(SKColors.White, 0.25f), A(SKColors.White, 0f), A(SKColors.White, 0.15f) });
        c.DrawRect(0, 0, W, H, gloss);
    }

    /// <summary>
    /// Paints two sets of concentric circles centred at y = 230.4 and 537.6. The radii fall by 22
    /// px, the same as the stroke width, so the bands touch without gaps; six colours run from 250
    /// down to 140. These are whole circles, and the second set, painted later, covers part of the
    /// first. The clouds come last so that they sit in front.
    /// </summary>
    public static void RainbowArcs(SKCanvas c, SKColor[] colors, SKColor sky)
    {
        using (var p = Fill(sky)) c.DrawRect(0, 0, W, H, p);
        for (int k = 0; k < 2; k++)
        {
            float cy = k == 0 ? H * 0.45f : H * 1.05f;
            for (int i = 0; i < colors.Length; i++)
            {
                using var s = Stroke(colors[i], 22);
                s.StrokeCap = SKStrokeCap.Butt;
                c.DrawCircle(W / 2f, cy, 250 - i * 22, s);
            }
        }
        for (int i = 0; i < 3; i++)
            Motifs.Cloud(c, 40 + i * 100, 100 + i * 150, 110, SKColors.White, 0);
    }

    public static void TieDye(SKCanvas c, SKColor[] colors)
    {
        // A sweep gradient meets itself where the circle closes. Repeating the first colour at the
        // end makes both sides equal there, so no hard seam appears. Five colours become six
        // stops, 72 degrees apart.
        var all = colors.Concat(new[] { colors[0] }).ToArray();
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateSweepGradient(new SKPoint(W / 2f, H * 0.45f), all, null);
        c.DrawRect(0, 0, W, H, p);
        for (int ring = 0; ring < 7; ring++)
        {
            using var s = Stroke(A(SKColors.White, 0.35f), 10);
            s.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            // The rings share the sweep's centre. Their height grows faster than their width, from
            // radii of 40 x 30 to 370 x 390, so the outer ones suit the tall texture.
            c.DrawOval(W / 2f, H * 0.45f, 40 + ring * 55, 30 + ring * 60, s);
        }
    }

    /// <summary>
    /// Stacks bands from above the top edge downwards. Each is two bands deep and the next covers
    /// its lower half, so no gap opens under the wave. With a band of 46 the first starts at y =
    /// -46 and dips by at most 13.8, which keeps its upper edge out of sight.
    /// </summary>
    public static void Waves(SKCanvas c, SKColor[] colors, float band)
    {
        for (int i = 0; i * band < H + band * 2; i++)
        {
            using var f = Fill(colors[i % colors.Length]);
            using var p = new SKPath();
            float y = i * band - band;
            p.MoveTo(0, y);
            // The factor of 4 pi gives two full waves across the width, 140 px each. Steps of 4
            // divide 280 evenly, so the last point lies exactly on the right edge.
            for (float x = 0; x <= W; x += 4) p.LineTo(x, y + MathF.Sin(x / W * MathF.PI * 4) * band * 0.3f);
            p.LineTo(W, y + band * 2); p.LineTo(0, y + band * 2); p.Close();
            c.DrawPath(p, f);
        }
    }

    /// <summary>
    /// Lays translucent stripes of three widths in both directions, repeating every 96 px. Widths
    /// has three entries, so more than three line colours would run past its end.
    /// </summary>
    public static void Plaid(SKCanvas c, SKColor bg, SKColor[] lines)
    {
        using (var p = Fill(bg)) c.DrawRect(0, 0, W, H, p);
        float[] widths = { 40, 14, 6 };
        for (int k = 0; k < lines.Length; k++)
        {
            using var f = Fill(A(lines[k], 0.45f));
            // Line k starts 22 * k px into the repeat: the first covers 0..40, the second 22..36
            // inside it, and the third 44..50 just beside it. At 0.45 alpha, a crossing of one
            // colour reaches about 70 percent cover.
            for (float x = k * 22; x < W; x += 96) c.DrawRect(x, 0, widths[k], H, f);
            for (float y = k * 22; y < H; y += 96) c.DrawRect(0, y, W, widths[k], f);
        }
    }

    /// <summary>
    /// Spaces upright hexagons by sqrt(3) * r across and 1.5 * r down, with odd rows shifted by
    /// half a cell, which is the tight packing for cells of radius r. For r = 34 that is about 58.9
    /// by 51 px.
    /// </summary>
    public static void Honeycomb(SKCanvas c, SKColor line, SKColor fill, float r)
    {
        using (var p = Fill(Light(fill, 0.4f))) c.DrawRect(0, 0, W, H, p);
        float w = r * MathF.Sqrt(3);
        int row = 0;
        for (float y = 0; y < H + r * 2; y += r * 1.5f, row++)
            for (float x = (row % 2) * w / 2; x < W + w; x += w)
            {
                // The 30 degree turn puts a corner at the top, as the row spacing requires.
                // Drawing at r - 3 leaves about 5 px between cells; the 4 px outlines fill most of
                // that and a thin line of the pale background remains.
                using var hex = Shapes.Polygon(Shapes.RegularPoints(x, y, r - 3, 6, 30));
                using var f = Radial(x, y - r * 0.3f, r, new[] { Light(fill, 0.3f), fill });
                c.DrawPath(hex, f);
                using var s = Stroke(line, 4);
                c.DrawPath(hex, s);
            }
    }

    /// <summary>
    /// Uses fixed colours instead of the theme's palette, so only the seed varies the result. The
    /// 30 spots have radii from 10 to 20 and may overlap or be cut by the edge. The shine goes on
    /// last, strongest at the left and gone at the right, so it lightens spots and ground alike.
    /// </summary>
    public static void Ladybug(SKCanvas c, Random r)
    {
        using (var p = Fill(Hex("#ff4d5a"))) c.DrawRect(0, 0, W, H, p);
        using var d = Fill(Hex("#2b1b2e"));
        for (int i = 0; i < 30; i++)
            c.DrawCircle((float)r.NextDouble() * W, (float)r.NextDouble() * H, 10 + (float)r.NextDouble() * 10, d);
        using var shine = Linear(0, 0, W, 0, new[] { A(SKColors.White, 0.25f), A(SKColors.White, 0f) });
        c.DrawRect(0, 0, W, H, shine);
    }
}
