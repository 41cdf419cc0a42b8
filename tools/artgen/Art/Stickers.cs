/*
 * Draws forty vector stickers, four themes of ten, and hands each one to an asset list as a PNG to
 * render. A static table of name and draw delegate is built once when the type initialises;
 * Register walks it to queue the images, and DrawSticker indexes it to paint one sticker straight
 * onto a caller's canvas. A drawing routine gives Sticker a silhouette and a callback: the base
 * goes down first, then the callback paints the art back to front, so statement order decides what
 * covers what. Paths have a single owner, and Sticker and G dispose what they are given, so shapes
 * needed more than once are built again by small local functions. Coordinates are absolute within
 * the 200-unit square, usually mirrored about x = 100.
 */
using ArtGen.Core;
using ArtGen.Draw;
using SkiaSharp;
using static ArtGen.Draw.Gfx;

namespace ArtGen.Art;

/// <summary>Ten stickers per theme, 200 x 200, with a white sticker border and a soft shadow.</summary>
public static class Stickers
{
    /// <summary>
    /// Sets the PNG size and the far edges of the clip rectangles in Rainbow and Planet. The
    /// artwork uses literal coordinates, so changing this value alone resizes the canvas without
    /// scaling the drawings.
    /// </summary>
    public const int S = 200;
    private const float B = 8; // border

    /// <summary>Draws sticker <paramref name="index"/> (0..9) of a theme on a 200 x 200 canvas.</summary>
    public static void DrawSticker(SKCanvas c, int theme, int index) => Sets[theme][index].Draw(c);

    /// <summary>
    /// First index is the theme (0 to 3), second the sticker (0 to 9); anything outside throws an
    /// index exception. Position is part of the contract: moving an entry changes both its file
    /// number and what DrawSticker returns for that index.
    /// </summary>
    private static readonly (string Name, Action<SKCanvas> Draw)[][] Sets = MakeSets();

    /// <summary>
    /// Queues the draw delegates rather than calling them here. The loop bounds are fixed at 4 and
    /// 10, so a shorter row would throw and extra rows or entries would be skipped until the bounds
    /// are changed too.
    /// </summary>
    public static void Register(AssetList list)
    {
        var sets = Sets;
        for (int t = 0; t < 4; t++)
            for (int i = 0; i < 10; i++)
            {
                var (name, draw) = sets[t][i];
                // The theme number stays zero-based while the sticker number is one-based and
                // padded to two digits. For t = 0, i = 0 the path ends in Theme0/sticker_01_heart;
                // for t = 3, i = 9 it ends in Theme3/sticker_10_bunny. Renaming an entry therefore
                // renames its asset.
                list.Png($"NailGamePlay/Stickers/Theme{t}/sticker_{i + 1:00}_{name}", S, S, draw);
            }
    }

    /// <summary>
    /// Reads no other static field, so it does not depend on the order in which static initialisers
    /// run. Each name becomes part of a file name and must stay valid there.
    /// </summary>
    private static (string Name, Action<SKCanvas> Draw)[][] MakeSets()
    {
        var sets = new (string Name, Action<SKCanvas> Draw)[][]
        {
            new (string, Action<SKCanvas>)[]
            {
                ("heart", HeartFace), ("lollipop", Lollipop), ("candy", Candy), ("cupcake", Cupcake), ("donut", Donut),
                ("icecream", IceCream), ("bow", Bow), ("crown", Crown), ("cherries", Cherries), ("star", StarFace),
            },
            new (string, Action<SKCanvas>)[]
            {
                ("daisy", Daisy), ("tulip", Tulip), ("butterfly", Butterfly), ("ladybug", Ladybug), ("bee", Bee),
                ("sun", Sun), ("rainbow", Rainbow), ("strawberry", Strawberry), ("sprout", Sprout), ("mushroom", Mushroom),
            },
            new (string, Action<SKCanvas>)[]
            {
                ("fish", Fish), ("starfish", Starfish), ("shell", Shell), ("crab", Crab), ("jellyfish", Jellyfish),
                ("whale", Whale), ("bubbles", Bubbles), ("anchor", Anchor), ("octopus", Octopus), ("sailboat", Sailboat),
            },
            new (string, Action<SKCanvas>)[]
            {
                ("moon", MoonFace), ("cloud", CloudFace), ("rainbowcloud", RainbowCloud), ("shootingstar", ShootingStar), ("wand", Wand),
                ("crystal", Crystal), ("planet", Planet), ("balloon", Balloon), ("wingedheart", WingedHeart), ("bunny", Bunny),
            },
        };
        return sets;
    }

    /// <summary>Draws the white sticker border for a silhouette, then the art.</summary>
    private static void Sticker(SKCanvas c, SKPath silhouette, Action art)
    {
        // The base must precede the art, because it fills the silhouette area and would otherwise
        // paint over the drawing.
        StickerBase(c, silhouette, B);
        art();
        // Takes ownership of the silhouette, so callers pass a path made for this call and must
        // not use it afterwards. The art callback builds its own copies.
        silhouette.Dispose();
    }

    /// <summary>
    /// Merges parts into one outline so that the border follows the combined shape and not each
    /// piece. It needs at least one part, since parts[0] is read unconditionally. The result
    /// belongs to the caller, which here passes it straight on to Sticker.
    /// </summary>
    private static SKPath U(params SKPath[] parts)
    {
        // Works on a copy of the first part, so that original can be released at once. The return
        // value of Shapes.Union is ignored, so the merge relies on p being updated in place.
        var p = new SKPath(parts[0]);
        parts[0].Dispose();
        for (int i = 1; i < parts.Length; i++) Shapes.Union(p, parts[i]);
        return p;
    }

    /// <summary>
    /// Rotates the path in place and returns the same object, which lets the call sit inside U's
    /// argument list without creating a second path to dispose. Positive angles turn clockwise
    /// because y grows downwards.
    /// </summary>
    private static SKPath Rot(SKPath p, float deg, float cx, float cy)
    {
        p.Transform(SKMatrix.CreateRotationDegrees(deg, cx, cy));
        return p;
    }

    /// <summary>
    /// Consumes the path, so it suits shapes built inline. When a path is needed again, for example
    /// as a clip, the routines call Glossy directly and hold the path in a using declaration
    /// instead.
    /// </summary>
    private static void G(SKCanvas c, SKPath p, SKColor col, float outline = 3)
    {
        Glossy(c, p, col, outline);
        p.Dispose();
    }

    private static void F(SKCanvas c, SKPath p, SKColor col)
    {
        using (var f = Fill(col)) c.DrawPath(p, f);
        p.Dispose();
    }

    // ---- candy ----

    private static void HeartFace(SKCanvas c) => Sticker(c, Shapes.Heart(100, 104, 168, 150), () =>
    {
        G(c, Shapes.Heart(100, 104, 168, 150), Hex("#ff5fa8"));
        Face(c, 100, 100, 90);
    });

    private static void Lollipop(SKCanvas c) => Sticker(c, U(Shapes.Circle(100, 78, 64), Shapes.RoundRect(93, 120, 14, 72, 7)), () =>
    {
        // The stick is painted before the disc so that its upper end, from y = 120 to the rim at
        // 142, disappears behind the candy.
        using (var stick = Linear(93, 0, 107, 0, new[] { Hex("#ffffff"), Hex("#dcd2e6") }))
            c.DrawRoundRect(93, 120, 14, 72, 7, 7, stick);
        using var disc = Shapes.Circle(100, 78, 64);
        c.Save();
        // The swirl arms run out to radius 90 while the disc has radius 64, so this clip gives
        // them a clean round edge.
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        var cols = new[] { Hex("#ff5fa8"), Hex("#ffffff"), Hex("#b26bff"), Hex("#ffffff"), Hex("#ffd23f"), Hex("#ffffff") };
        // Six arms of 60 degrees fill the full turn, one colour each, so the number of colours and
        // the angle step must change together.
        for (int i = 0; i < 6; i++)
        {
            using var arm = new SKPath();
            arm.MoveTo(100, 78);
            // Traces one edge from the centre outwards, turning 270 degrees over 90 units. Arm 0
            // starts at 0 degrees, and where it crosses the rim, at tt = 64 / 90 = 0.71, it has
            // turned about 192 degrees.
            for (int k = 0; k <= 30; k++) { float tt = k / 30f; float a = (i * 60 + tt * 270) * MathF.PI / 180; arm.LineTo(100 + tt * 90 * MathF.Cos(a), 78 + tt * 90 * MathF.Sin(a)); }
            // Returns to the centre along the same spiral shifted by 60 degrees. That is also the
            // first edge of the next arm, so neighbours meet without gaps.
            for (int k = 30; k >= 0; k--) { float tt = k / 30f; float a = ((i + 1) * 60 + tt * 270) * MathF.PI / 180; arm.LineTo(100 + tt * 90 * MathF.Cos(a), 78 + tt * 90 * MathF.Sin(a)); }
            arm.Close();
            using var f = Fill(cols[i]);
            c.DrawPath(arm, f);
        }
        using (var hl = Radial(78, 54, 40, new[] { A(SKColors.White, 0.7f), A(SKColors.White, 0) })) c.DrawCircle(78, 54, 40, hl);
        // The clip has to end before the rim is stroked, otherwise the outer half of the 3-unit
        // line would be cut away.
        c.Restore();
        using var o = Stroke(Hex("#b03a7a"), 3);
        c.DrawPath(disc, o);
    });

    private static void Candy(SKCanvas c)
    {
        // The sign s mirrors the wrapper end about x = 100: on the right the points lie at x =
        // 148, 192, 184 and 192, on the left at 52, 8, 16 and 8. Every call returns a new path
        // because both U and G use theirs up.
        SKPath Twist(bool left)
        {
            float s = left ? -1 : 1;
            return Shapes.RoundedPolygon(new List<SKPoint> { new(100 + s * 48, 100), new(100 + s * 92, 62), new(100 + s * 84, 100), new(100 + s * 92, 138) }, 0.15f);
        }
        Sticker(c, U(Shapes.Oval(100, 100, 56, 42), Twist(true), Twist(false)), () =>
        {
            G(c, Twist(true), Hex("#ffd23f"));
            G(c, Twist(false), Hex("#ffd23f"));
            // Held in a using declaration because the body serves twice, once for the glossy fill
            // and once as the clip for the stripes. The wrapper ends are already drawn, so the
            // body covers their inner tips.
            using var body = Shapes.Oval(100, 100, 56, 42);
            Glossy(c, body, Hex("#ff6fb5"), 3);
            c.Save();
            c.ClipPath(body, SKClipOperation.Intersect, true);
            // Seven slanted lines, 26 apart, each shifting 40 to the right as it rises 100. The
            // first runs from x = -8 to 32 and the last from 148 to 188, so they overshoot the
            // oval and depend on the clip.
            using (var s = Stroke(A(SKColors.White, 0.8f), 10))
                for (int i = -3; i <= 3; i++) c.DrawLine(70 + i * 26, 150, 110 + i * 26, 50, s);
            c.Restore();
        });
    }

    private static void Cupcake(SKCanvas c)
    {
        // Built anew on each call: one cup goes into the silhouette and is disposed there, another
        // is drawn and used as a clip.
        SKPath Cup() => Shapes.RoundedPolygon(new List<SKPoint> { new(44, 108), new(156, 108), new(138, 184), new(62, 184) }, 0.08f);
        SKPath Frost() => Shapes.Cloud(100, 86, 150, 96);
        Sticker(c, U(Cup(), Frost(), Shapes.Circle(100, 32, 18)), () =>
        {
            using (var cup = Cup())
            {
                Glossy(c, cup, Hex("#7ad3ff"), 3);
                c.Save(); c.ClipPath(cup, SKClipOperation.Intersect, true);
                using (var s = Stroke(A(SKColors.White, 0.6f), 6)) for (int x = 50; x < 160; x += 18) c.DrawLine(x, 108, x + 8, 190, s);
                c.Restore();
            }
            // Frosting follows the cup so that it hides the cup's top edge, and the sprinkles and
            // the cherry must come after it to stay visible.
            G(c, Frost(), Hex("#ffb3d9"));
            // Each sprinkle takes three numbers in argument order: x in 50 to 150, y in 66 to 106,
            // then an angle below 180. Reordering the calls or adding one shifts every later
            // sprinkle.
            var r = Seed.Rng("cupcake");
            foreach (var col in new[] { "#ff5fa8", "#ffd23f", "#4dd4a3", "#9b5de5", "#ffffff", "#ff7b54" })
                Motifs.Sprinkle(c, 50 + (float)r.NextDouble() * 100, 66 + (float)r.NextDouble() * 40, 14, Hex(col), (float)r.NextDouble() * 180);
            G(c, Shapes.Circle(100, 32, 18), Hex("#ff3b5c"));
        });
    }

    private static void Donut(SKCanvas c) => Sticker(c, Shapes.Circle(100, 100, 82), () =>
    {
        using var dough = Shapes.Ring(100, 100, 82, 26);
        Glossy(c, dough, Hex("#f0b46a"), 3);
        // Even-odd filling turns the circle of radius 34 added below into a hole, whatever
        // direction the two contours run in.
        using var icing = new SKPath { FillType = SKPathFillType.EvenOdd };
        // Radii alternate between 76 and 66 to make the wavy rim. Step 24 lands on the angle of
        // step 0 and, being even, on the same radius of 76, so the contour closes without a jump.
        // An odd step count would break that.
        for (int i = 0; i <= 24; i++)
        {
            float a = i * MathF.PI * 2 / 24;
            float rr = 70 + (i % 2 == 0 ? 6 : -4);
            if (i == 0) icing.MoveTo(100 + rr * MathF.Cos(a), 100 + rr * MathF.Sin(a)); else icing.LineTo(100 + rr * MathF.Cos(a), 100 + rr * MathF.Sin(a));
        }
        icing.Close();
        icing.AddCircle(100, 100, 34);
        // Rounds the zigzag points into waves at paint time; the path itself keeps its straight
        // segments.
        using (var eff = SKPathEffect.CreateCorner(10))
        using (var ip = Fill(Hex("#ff8cc6")))
        {
            ip.PathEffect = eff;
            c.DrawPath(icing, ip);
        }
        var r = Seed.Rng("donut");
        for (int i = 0; i < 16; i++)
        {
            // Sprinkle centres fall 44 to 68 units from the middle, which keeps them outside the
            // icing's hole at 34.
            float a = (float)r.NextDouble() * MathF.PI * 2, rr = 44 + (float)r.NextDouble() * 24;
            Motifs.Sprinkle(c, 100 + rr * MathF.Cos(a), 100 + rr * MathF.Sin(a), 13, Hex(new[] { "#ffffff", "#ffd23f", "#4dd4a3", "#9b5de5" }[i % 4]), (float)r.NextDouble() * 180);
        }
        // The silhouette is a solid disc, so the hole is an opaque white circle and not
        // transparency. It uses the radius of the inner outline drawn next, 26.
        using (var hole = Fill(SKColors.White)) c.DrawCircle(100, 100, 26, hole);
        using (var o = Stroke(Hex("#b07030"), 3)) { c.DrawCircle(100, 100, 82, o); c.DrawCircle(100, 100, 26, o); }
        using (var hl = Fill(A(SKColors.White, 0.6f))) c.DrawOval(70, 48, 18, 8, hl);
    });

    private static void IceCream(SKCanvas c)
    {
        SKPath Cone() => Shapes.RoundedPolygon(new List<SKPoint> { new(58, 110), new(142, 110), new(100, 192) }, 0.06f);
        Sticker(c, U(Cone(), Shapes.Circle(100, 88, 44), Shapes.Circle(74, 62, 34), Shapes.Circle(126, 62, 34), Shapes.Circle(100, 34, 26)), () =>
        {
            using (var cone = Cone())
            {
                Glossy(c, cone, Hex("#f2b15c"), 3);
                c.Save(); c.ClipPath(cone, SKClipOperation.Intersect, true);
                // Two mirrored sets of ten diagonals form the waffle pattern. At i = -4 one line
                // runs from (-32, 100) to (48, 200) and its partner from (232, 100) to (152, 200),
                // so only the clip keeps them on the cone.
                using (var s = Stroke(A(Hex("#b8732a"), 0.6f), 3))
                    for (int i = -4; i < 6; i++) { c.DrawLine(40 + i * 18, 100, 120 + i * 18, 200, s); c.DrawLine(160 - i * 18, 100, 80 - i * 18, 200, s); }
                c.Restore();
            }
            // Scoops overlap, so their order shows: each later one sits in front, and the red ball
            // on top comes last.
            G(c, Shapes.Circle(100, 88, 44), Hex("#ff9ed2"));
            G(c, Shapes.Circle(74, 62, 34), Hex("#8fe3c6"));
            G(c, Shapes.Circle(126, 62, 34), Hex("#fff08a"));
            G(c, Shapes.Circle(100, 34, 24), Hex("#ff3b5c"));
        });
    }

    private static void Bow(SKCanvas c)
    {
        // Mirrored about x = 100 through s, like Tail below. Both loops reach x = 100, and the
        // knot drawn last hides the place where they meet.
        SKPath Loop(bool left)
        {
            float s = left ? -1 : 1;
            return Shapes.RoundedPolygon(new List<SKPoint> { new(100, 96), new(100 + s * 86, 44), new(100 + s * 92, 150) }, 0.3f);
        }
        SKPath Tail(bool left)
        {
            float s = left ? -1 : 1;
            return Shapes.RoundedPolygon(new List<SKPoint> { new(100 + s * 6, 104), new(100 + s * 48, 186), new(100 + s * 22, 178) }, 0.1f);
        }
        Sticker(c, U(Loop(true), Loop(false), Tail(true), Tail(false), Shapes.Circle(100, 100, 22)), () =>
        {
            var col = Hex("#ff5fa8");
            // Tails go down first in a darker shade so that the loops and the knot appear to lie
            // on top of them.
            G(c, Tail(true), Dark(col, 0.1f)); G(c, Tail(false), Dark(col, 0.1f));
            G(c, Loop(true), col); G(c, Loop(false), col);
            G(c, Shapes.RoundRect(80, 80, 40, 40, 14), Light(col, 0.1f));
            Motifs.Dot(c, 70, 84, 14, A(SKColors.White, 0.8f), 0); Motifs.Dot(c, 140, 90, 12, A(SKColors.White, 0.8f), 0);
        });
    }

    private static void Crown(SKCanvas c)
    {
        SKPath Body() => Shapes.RoundedPolygon(new List<SKPoint> { new(30, 70), new(66, 104), new(100, 44), new(134, 104), new(170, 70), new(156, 160), new(44, 160) }, 0.12f);
        Sticker(c, U(Body(), Shapes.Circle(30, 66, 14), Shapes.Circle(100, 40, 14), Shapes.Circle(170, 66, 14)), () =>
        {
            G(c, Body(), Hex("#ffd23f"));
            G(c, Shapes.RoundRect(42, 140, 116, 24, 10), Hex("#f0a830"));
            // These centres repeat the three circles in the silhouette. Moving a stone means
            // moving its circle as well, or the border no longer follows it.
            foreach (var (x, y, col) in new[] { (30f, 66f, "#ff5fa8"), (100f, 40f, "#b26bff"), (170f, 66f, "#4dd4a3") })
                Gems.SmallStone(c, x, y, 13, Hex(col));
            Gems.SmallStone(c, 100, 116, 16, Hex("#ff5fa8"));
            Gems.SmallStone(c, 62, 132, 9, Hex("#4dd4a3"));
            Gems.SmallStone(c, 138, 132, 9, Hex("#7ad3ff"));
        });
    }

    private static void Cherries(SKCanvas c)
    {
        Sticker(c, U(Shapes.Circle(66, 140, 40), Shapes.Circle(136, 132, 40), Rot(Shapes.Leaf(130, 42, 40, 70), 50, 130, 42), Shapes.Circle(112, 36, 10)), () =>
        {
            using (var stem = Stroke(Hex("#5a8f2a"), 7))
            {
                using var p = new SKPath();
                // Two separate curves in one path, both ending at (112, 34), so the stems join at
                // a single point. Their lower ends start inside the cherries, which are painted
                // later and cover them.
                p.MoveTo(66, 108); p.QuadTo(80, 50, 112, 34);
                p.MoveTo(136, 100); p.QuadTo(128, 60, 112, 34);
                c.DrawPath(p, stem);
            }
            // Rotates the canvas where the silhouette rotated the path. The angle and pivot, 50
            // degrees about (130, 42), must match the Rot call above or the leaf drifts away from
            // its border.
            c.Save(); c.RotateDegrees(50, 130, 42);
            G(c, Shapes.Leaf(130, 42, 36, 66), Hex("#6fcf4a"));
            c.Restore();
            G(c, Shapes.Circle(66, 140, 38), Hex("#ff3b5c"));
            G(c, Shapes.Circle(136, 132, 38), Hex("#ff3b5c"));
        });
    }

    /// <summary>
    /// Centred at y = 106 because a five-pointed star reaches less far down than up. Before
    /// rounding, the top tip is at 106 - 92 = 14 and the lower tips are near 106 + 92 * cos 36 =
    /// 180, which evens out the margins.
    /// </summary>
    private static void StarFace(SKCanvas c) => Sticker(c, Shapes.Star(100, 106, 92, 44, 5, -90, 0.22f), () =>
    {
        G(c, Shapes.Star(100, 106, 92, 44, 5, -90, 0.22f), Hex("#ffd23f"));
        Face(c, 100, 108, 80);
    });

    // ---- spring ----

    private static void Daisy(SKCanvas c) => Sticker(c, Shapes.Flower(100, 100, 88, 8, 26), () =>
    {
        // Petals sit 45 degrees apart starting at the top: i = 0 is centred at (100, 38) and i = 2
        // at (162, 100). Offset 62 plus radius 26 gives 88, the radius passed for the flower
        // silhouette, so the three numbers belong together.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4 - MathF.PI / 2;
            G(c, Shapes.Circle(100 + 62 * MathF.Cos(a), 100 + 62 * MathF.Sin(a), 26), Hex("#ffffff"), 2.5f);
        }
        G(c, Shapes.Circle(100, 100, 40), Hex("#ffc93c"));
        Face(c, 100, 98, 60);
    });

    private static void Tulip(SKCanvas c)
    {
        SKPath Bloom() => Shapes.RoundedPolygon(new List<SKPoint> { new(50, 40), new(76, 64), new(100, 30), new(124, 64), new(150, 40), new(146, 100), new(100, 128), new(54, 100) }, 0.18f);
        Sticker(c, U(Bloom(), Shapes.RoundRect(94, 110, 12, 82, 6), Rot(Shapes.Leaf(70, 150, 40, 80), -35, 70, 150), Rot(Shapes.Leaf(132, 152, 40, 80), 35, 132, 152)), () =>
        {
            using (var stem = Fill(Hex("#4caf50"))) c.DrawRoundRect(94, 110, 12, 82, 6, 6, stem);
            // Angle and pivot repeat those given to Rot for the silhouette, here and for the
            // mirrored leaf on the next line. The save and restore pair stops the turn from
            // carrying over to later shapes.
            c.Save(); c.RotateDegrees(-35, 70, 150); G(c, Shapes.Leaf(70, 150, 36, 76), Hex("#6fcf4a")); c.Restore();
            c.Save(); c.RotateDegrees(35, 132, 152); G(c, Shapes.Leaf(132, 152, 36, 76), Hex("#6fcf4a")); c.Restore();
            // The bloom comes last because the stem starts at y = 110, inside the flower, and its
            // top end has to be hidden.
            G(c, Bloom(), Hex("#ff5f8f"));
        });
    }

    private static void Butterfly(SKCanvas c)
    {
        // The wing ovals here are 2 larger in each radius than the ones drawn below, so the base
        // extends slightly past the colour.
        Sticker(c, U(Shapes.Oval(58, 70, 48, 44), Shapes.Oval(142, 70, 48, 44), Shapes.Oval(66, 138, 36, 32), Shapes.Oval(134, 138, 36, 32), Shapes.Capsule(100, 104, 20, 110)), () =>
        {
            G(c, Shapes.Oval(58, 70, 46, 42), Hex("#b26bff"));
            G(c, Shapes.Oval(142, 70, 46, 42), Hex("#b26bff"));
            G(c, Shapes.Oval(66, 138, 34, 30), Hex("#ff8cc6"));
            G(c, Shapes.Oval(134, 138, 34, 30), Hex("#ff8cc6"));
            foreach (var (x, y) in new[] { (56f, 70f), (144f, 70f) }) Motifs.Dot(c, x, y, 26, A(SKColors.White, 0.7f), 0);
            G(c, Shapes.Capsule(100, 104, 18, 106), Hex("#5a3a6a"));
            using var ant = Stroke(Hex("#5a3a6a"), 4);
            c.DrawLine(96, 54, 80, 28, ant); c.DrawLine(104, 54, 120, 28, ant);
        });
    }

    private static void Ladybug(SKCanvas c) => Sticker(c, U(Shapes.Circle(100, 112, 76), Shapes.Circle(100, 44, 34)), () =>
    {
        G(c, Shapes.Circle(100, 48, 32), Hex("#3a2a3a"));
        // Painted after the head, so the shell overlaps the head's lower part. The centre line and
        // spots then go on the shell, and the face goes last, over the head.
        using var shell = Shapes.Circle(100, 114, 72);
        Glossy(c, shell, Hex("#ff3b4f"), 3);
        using (var line = Stroke(Hex("#3a2a3a"), 5)) c.DrawLine(100, 44, 100, 186, line);
        foreach (var (x, y, r) in new[] { (68f, 96f, 13f), (132f, 96f, 13f), (62f, 140f, 11f), (138f, 140f, 11f), (100f, 164f, 9f) })
            Motifs.Dot(c, x, y, r * 2, Hex("#3a2a3a"), 0);
        Face(c, 100, 40, 44);
    });

    private static void Bee(SKCanvas c) => Sticker(c, U(Shapes.Oval(104, 116, 70, 54), Shapes.Oval(76, 56, 32, 24), Shapes.Oval(126, 52, 32, 24)), () =>
    {
        using var wingPaint = Fill(A(Hex("#dff4ff"), 0.95f));
        // Wings come before the body, which covers their lower edges.
        c.DrawOval(76, 58, 30, 22, wingPaint); c.DrawOval(126, 54, 30, 22, wingPaint);
        using (var wo = Stroke(Hex("#8fbfe0"), 3)) { c.DrawOval(76, 58, 30, 22, wo); c.DrawOval(126, 54, 30, 22, wo); }
        using var body = Shapes.Oval(104, 116, 68, 52);
        Glossy(c, body, Hex("#ffc93c"), 3);
        c.Save(); c.ClipPath(body, SKClipOperation.Intersect, true);
        // The bars run from y = 60 to 180, past both ends of the body, and rely on the clip to
        // take on its curve. They start at x = 96, clear of the face centred at 66.
        using (var s = Fill(Hex("#3a2a3a"))) { c.DrawRect(96, 60, 16, 120, s); c.DrawRect(130, 60, 16, 120, s); }
        c.Restore();
        Face(c, 66, 114, 56);
    });

    private static void Sun(SKCanvas c) => Sticker(c, Shapes.Star(100, 100, 92, 66, 12, -90, 0.3f), () =>
    {
        G(c, Shapes.Star(100, 100, 90, 64, 12, -90, 0.3f), Hex("#ffb000"));
        // The disc's radius of 58 is below the star's inner radius of 64, so a ring of ray colour
        // stays visible around it.
        G(c, Shapes.Circle(100, 100, 58), Hex("#ffe066"));
        Face(c, 100, 98, 80);
    });

    private static void Rainbow(SKCanvas c)
    {
        Sticker(c, U(Shapes.RoundRect(14, 60, 172, 100, 80), Shapes.Cloud(44, 146, 80, 48), Shapes.Cloud(156, 146, 80, 48)), () =>
        {
            var cols = new[] { "#ff5f6d", "#ffb000", "#ffe066", "#6fcf4a", "#4fb3f6", "#b26bff" };
            // Clipping at y = 150, the centre line of the circles, turns full rings into arches.
            // The clouds extend below that line, so they are drawn after the restore.
            c.Save(); c.ClipRect(new SKRect(0, 0, S, 150));
            for (int i = 0; i < cols.Length; i++)
            {
                // Radii go 78, 66, 54, 42, 30, 18 with a stroke of 13, so each band overlaps the
                // one before it by 1 and no white line shows between them.
                using var s = Stroke(Hex(cols[i]), 13);
                s.StrokeCap = SKStrokeCap.Butt;
                c.DrawCircle(100, 150, 78 - i * 12, s);
            }
            c.Restore();
            G(c, Shapes.Cloud(44, 146, 76, 44), SKColors.White, 2.5f);
            G(c, Shapes.Cloud(156, 146, 76, 44), SKColors.White, 2.5f);
        });
    }

    private static void Strawberry(SKCanvas c)
    {
        SKPath Berry() { var p = Shapes.Heart(100, 118, 150, 140); return p; }
        Sticker(c, U(Berry(), Shapes.Star(100, 50, 46, 20, 6, -90, 0.2f)), () =>
        {
            G(c, Berry(), Hex("#ff3b5c"));
            var r = Seed.Rng("strawberry");
            using var seed = Fill(Hex("#fff3a8"));
            for (int i = 0; i < 18; i++)
            {
                float x = 60 + (float)r.NextDouble() * 80, y = 80 + (float)r.NextDouble() * 80;
                // Drops seeds that would miss the tapering fruit, so fewer than 18 may appear. The
                // allowed distance from x = 100 is 60 at y = 80, which accepts every candidate,
                // and shrinks to 60 - 80 * 0.55 = 16 at y = 160.
                if (MathF.Abs(x - 100) > 60 - (y - 80) * 0.55f) continue;
                c.DrawOval(x, y, 3.5f, 5, seed);
            }
            G(c, Shapes.Star(100, 52, 44, 18, 6, -90, 0.25f), Hex("#4caf50"));
            Face(c, 100, 116, 60);
        });
    }

    private static void Sprout(SKCanvas c)
    {
        Sticker(c, U(Shapes.RoundRect(56, 128, 88, 62, 12), Rot(Shapes.Leaf(62, 80, 68, 104), -50, 62, 80), Rot(Shapes.Leaf(138, 80, 68, 104), 50, 138, 80), Shapes.RoundRect(94, 80, 12, 60, 6)), () =>
        {
            using (var stem = Fill(Hex("#4caf50"))) c.DrawRoundRect(94, 80, 12, 60, 6, 6, stem);
            // Each leaf's turn must equal the one in the silhouette: -50 about (62, 80) here and
            // 50 about (138, 80) for its mirror image.
            c.Save(); c.RotateDegrees(-50, 62, 80); G(c, Shapes.Leaf(62, 80, 64, 100), Hex("#7ed957")); c.Restore();
            c.Save(); c.RotateDegrees(50, 138, 80); G(c, Shapes.Leaf(138, 80, 64, 100), Hex("#7ed957")); c.Restore();
            G(c, Shapes.RoundedPolygon(new List<SKPoint> { new(54, 128), new(146, 128), new(134, 190), new(66, 190) }, 0.1f), Hex("#e07b4f"));
            Face(c, 100, 156, 50);
        });
    }

    private static void Mushroom(SKCanvas c)
    {
        // The rectangle bounds a circle of radius 82 about (100, 106). Sweeping 180 degrees from
        // the left gives the upper half, and Close adds the flat underside at y = 106.
        SKPath Cap() { var p = new SKPath(); p.AddArc(new SKRect(18, 24, 182, 188), 180, 180); p.Close(); return p; }
        Sticker(c, U(Cap(), Shapes.RoundRect(66, 100, 68, 90, 26)), () =>
        {
            // The stalk starts at y = 100, above the cap's underside, so it must be painted first
            // for the cap to hide the join.
            G(c, Shapes.RoundRect(66, 100, 68, 90, 26), Hex("#fff3e0"));
            using var cap = Cap();
            Glossy(c, cap, Hex("#ff4f5e"), 3);
            foreach (var (x, y, r) in new[] { (60f, 76f, 14f), (104f, 52f, 16f), (146f, 80f, 13f), (100f, 92f, 9f) })
                Motifs.Dot(c, x, y, r * 2, SKColors.White, 0);
            Face(c, 100, 140, 50);
        });
    }

    // ---- ocean ----

    private static void Fish(SKCanvas c)
    {
        SKPath Tail() => Shapes.RoundedPolygon(new List<SKPoint> { new(130, 100), new(186, 58), new(186, 142) }, 0.2f);
        Sticker(c, U(Shapes.Oval(88, 100, 70, 52), Tail(), Shapes.Leaf(92, 48, 40, 36)), () =>
        {
            // The tail and the fin reach into the body, so they are drawn first and the body hides
            // their inner edges.
            G(c, Tail(), Hex("#ff9f43"));
            G(c, Shapes.Leaf(92, 50, 36, 34), Hex("#ff9f43"));
            using var body = Shapes.Oval(88, 100, 68, 50);
            Glossy(c, body, Hex("#ffc93c"), 3);
            c.Save(); c.ClipPath(body, SKClipOperation.Intersect, true);
            using (var s = Stroke(A(Hex("#ff7b54"), 0.7f), 10)) { c.DrawLine(100, 40, 100, 160, s); c.DrawLine(126, 40, 126, 160, s); }
            c.Restore();
            Face(c, 60, 98, 50);
            Motifs.Bubble(c, 22, 50, 18, Hex("#7ad3ff"), 0);
        });
    }

    private static void Starfish(SKCanvas c) => Sticker(c, Shapes.Star(100, 106, 94, 44, 5, -90, 0.4f), () =>
    {
        G(c, Shapes.Star(100, 106, 92, 42, 5, -90, 0.4f), Hex("#ff8a8a"));
        var r = Seed.Rng("starfish");
        using var dot = Fill(A(SKColors.White, 0.7f));
        for (int i = 0; i < 5; i++)
        {
            // Points along an arm: -90 is straight up, and 72 degrees separates the five arms. The
            // dots in each row lie 44, 58 and 72 from (100, 106), which must remain the star's
            // centre.
            float a = (-90 + i * 72) * MathF.PI / 180;
            for (int k = 1; k <= 3; k++) c.DrawCircle(100 + MathF.Cos(a) * (30 + k * 14), 106 + MathF.Sin(a) * (30 + k * 14), 3.5f, dot);
        }
        Face(c, 100, 108, 58);
    });

    private static void Shell(SKCanvas c)
    {
        // Traces a fan from the hinge at (100, 176) out to a scalloped rim and back to the hinge
        // when closed.
        SKPath Body()
        {
            var p = new SKPath();
            p.MoveTo(100, 176);
            for (int i = 0; i <= 7; i++)
            {
                // Spreads eight rim points evenly from 189 to 351 degrees about (100, 110). At i =
                // 0 the point is near (15, 96.5), just above the left side of that centre.
                float a = MathF.PI * (1.05f + 0.9f * i / 7f);
                float x = 100 + 86 * MathF.Cos(a), y = 110 + 86 * MathF.Sin(a);
                // The control point lies 10 units beyond the rim and slightly before the end
                // point, so each of the seven segments bulges outwards and leaves a notch where it
                // meets the next.
                if (i == 0) p.LineTo(x, y); else p.QuadTo(100 + 96 * MathF.Cos(a - 0.06f), 110 + 96 * MathF.Sin(a - 0.06f), x, y);
            }
            p.Close();
            return p;
        }
        Sticker(c, U(Body(), Shapes.RoundRect(76, 160, 48, 30, 10)), () =>
        {
            G(c, Shapes.RoundRect(76, 160, 48, 30, 10), Hex("#ffb4a2"));
            using var body = Body();
            Glossy(c, body, Hex("#ffc8dd"), 3);
            using var ridge = Stroke(A(Hex("#e07a9a"), 0.8f), 4);
            // Uses the same angle formula as Body, leaving out the two ends, so that each ridge
            // points at a notch. Radius 80 stops it short of the rim at 86. Change both formulas
            // together.
            for (int i = 1; i < 7; i++)
            {
                float a = MathF.PI * (1.05f + 0.9f * i / 7f);
                c.DrawLine(100, 172, 100 + 80 * MathF.Cos(a), 110 + 80 * MathF.Sin(a), ridge);
            }
        });
    }

    private static void Crab(SKCanvas c)
    {
        Sticker(c, U(Shapes.Oval(100, 118, 66, 46), Shapes.Circle(36, 62, 26), Shapes.Circle(164, 62, 26), Shapes.RoundRect(40, 60, 20, 60, 8), Shapes.RoundRect(140, 60, 20, 60, 8)), () =>
        {
            // Legs and arms are plain strokes whose inner ends lie under the body, so they have to
            // be drawn before it.
            using var leg = Stroke(Hex("#e84a4a"), 8);
            foreach (var x in new[] { 54f, 70f, 130f, 146f }) c.DrawLine(x, 140, x + (x < 100 ? -20 : 20), 170, leg);
            using var arm = Stroke(Hex("#ff5f5f"), 14);
            c.DrawLine(60, 110, 40, 70, arm); c.DrawLine(140, 110, 160, 70, arm);
            foreach (var x in new[] { 36f, 164f })
            {
                using var claw = Shapes.Circle(x, 60, 24);
                // A wedge with its tip at the claw's centre. Its open side at y = 30 lies above
                // the circle's top at 36, so the subtraction cuts right through the rim.
                using var notch = Shapes.Polygon(new List<SKPoint> { new(x, 60), new(x - 14, 30), new(x + 14, 30) });
                // Op returns null when the path operation fails; the empty path then keeps Glossy
                // supplied with a valid object.
                using var cl = claw.Op(notch, SKPathOp.Difference) ?? new SKPath();
                Glossy(c, cl, Hex("#ff5f5f"), 3);
            }
            G(c, Shapes.Oval(100, 118, 64, 44), Hex("#ff6b6b"));
            Face(c, 100, 112, 70);
        });
    }

    private static void Jellyfish(SKCanvas c)
    {
        // The arc is the upper half of a circle of radius 70 about (100, 94), running from left to
        // right. The added lines extend it straight down to y = 104 on both sides.
        SKPath Dome() { var p = new SKPath(); p.AddArc(new SKRect(30, 24, 170, 164), 180, 180); p.LineTo(170, 104); p.LineTo(30, 104); p.Close(); return p; }
        Sticker(c, U(Dome(), Shapes.RoundRect(40, 90, 120, 100, 30)), () =>
        {
            using var tent = Stroke(Hex("#c9a0ff"), 9);
            // Each tentacle bends 14 to the left and then 14 to the right for an S shape. They
            // start at y = 100, above the dome's lower edge at 104, so the dome drawn later covers
            // their ends.
            foreach (var x in new[] { 56f, 82f, 108f, 134f })
            {
                using var p = new SKPath();
                p.MoveTo(x, 100); p.QuadTo(x - 14, 130, x, 150); p.QuadTo(x + 14, 170, x, 184);
                c.DrawPath(p, tent);
            }
            G(c, Dome(), Hex("#e3b5ff"));
            Face(c, 100, 76, 62);
        });
    }

    private static void Whale(SKCanvas c)
    {
        // One closed outline that starts at the snout: over the back to (150, 96), up to the tail
        // tip at (184, 70), down the rear of the tail, then under the belly to the starting point.
        SKPath Body()
        {
            var p = new SKPath();
            p.MoveTo(20, 120);
            p.CubicTo(20, 60, 110, 50, 150, 96);
            p.CubicTo(160, 108, 172, 92, 184, 70);
            p.CubicTo(192, 100, 180, 124, 160, 132);
            p.CubicTo(130, 168, 20, 170, 20, 120);
            p.Close();
            return p;
        }
        Sticker(c, U(Body(), Shapes.Circle(70, 40, 18)), () =>
        {
            using var spout = Stroke(Hex("#7ad3ff"), 7);
            c.DrawLine(70, 64, 70, 36, spout); c.DrawLine(70, 44, 54, 30, spout); c.DrawLine(70, 44, 86, 30, spout);
            using var body = Body();
            Glossy(c, body, Hex("#5aa9f0"), 3);
            // The belly oval reaches below and beside the whale, so the clip leaves only a pale
            // patch that follows the underside.
            c.Save(); c.ClipPath(body, SKClipOperation.Intersect, true);
            using (var belly = Fill(Hex("#d6eeff"))) c.DrawOval(80, 156, 80, 26, belly);
            c.Restore();
            Face(c, 62, 112, 54);
        });
    }

    private static void Bubbles(SKCanvas c) => Sticker(c, U(Shapes.Circle(84, 112, 62), Shapes.Circle(150, 64, 36), Shapes.Circle(150, 150, 26)), () =>
    {
        foreach (var (x, y, r) in new[] { (84f, 112f, 58f), (150f, 64f, 32f), (150f, 150f, 22f) })
        {
            // The highlight centre is moved up and left by 0.3 of the radius, and everything
            // scales with r. For r = 58 the offset is 17.4 and the gradient radius 75.4, so the
            // palest tone sits near the upper left.
            using var b = Radial(x - r * 0.3f, y - r * 0.3f, r * 1.3f, new[] { A(SKColors.White, 0.95f), A(Hex("#bfe9ff"), 0.9f), A(Hex("#8fd0ff"), 0.95f) }, new[] { 0f, 0.6f, 1f });
            c.DrawCircle(x, y, r, b);
            using var o = Stroke(Hex("#6fb8e8"), 3);
            c.DrawCircle(x, y, r, o);
            using var h = Fill(A(SKColors.White, 0.95f));
            c.DrawOval(x - r * 0.35f, y - r * 0.4f, r * 0.22f, r * 0.12f, h);
        }
        Face(c, 84, 116, 60);
    });

    private static void Anchor(SKCanvas c)
    {
        // Returns a new path on each call, because the border consumes one and the art draws
        // another.
        SKPath Shape()
        {
            var p = Shapes.Ring(100, 40, 22, 10);
            p.FillType = SKPathFillType.Winding;
            var outline = new SKPath();
            // Only the stroke's geometry matters here: GetFillPath turns the lines into an outline
            // 18 units thick, and the white colour is never painted.
            using (var sp = Stroke(SKColors.White, 18))
            {
                using var line = new SKPath();
                line.MoveTo(100, 58); line.LineTo(100, 176);
                line.MoveTo(62, 82); line.LineTo(138, 82);
                line.MoveTo(34, 124); line.QuadTo(50, 182, 100, 178); line.QuadTo(150, 182, 166, 124);
                sp.GetFillPath(line, outline);
            }
            using var ring = Shapes.Ring(100, 40, 24, 11);
            using var u = outline.Op(ring, SKPathOp.Union);
            p.Dispose();
            // The union result is disposed on leaving this scope, so a copy is returned. If the
            // operation fails and gives null, the shank and arms are returned without the ring.
            return u != null ? new SKPath(u) : outline;
        }
        Sticker(c, Shape(), () =>
        {
            using var sh = Shape();
            Glossy(c, sh, Hex("#4f7bd8"), 2.5f);
            G(c, Shapes.Polygon(new List<SKPoint> { new(22, 124), new(46, 112), new(42, 138) }), Hex("#4f7bd8"));
            G(c, Shapes.Polygon(new List<SKPoint> { new(178, 124), new(154, 112), new(158, 138) }), Hex("#4f7bd8"));
        });
    }

    private static void Octopus(SKCanvas c)
    {
        Sticker(c, U(Shapes.Circle(100, 82, 62), Shapes.RoundRect(34, 100, 132, 84, 30)), () =>
        {
            var col = Hex("#c77dff");
            for (int i = 0; i < 5; i++)
            {
                // Legs are centred at x = 46, 73, 100, 127 and 154. They come before the head,
                // which then covers their upper ends.
                float x = 46 + i * 27;
                using var leg = Shapes.Capsule(x, 150, 24, 70);
                Glossy(c, leg, col, 2.5f);
                leg.Dispose();
            }
            G(c, Shapes.Circle(100, 82, 60), col);
            Face(c, 100, 86, 74);
        });
    }

    private static void Sailboat(SKCanvas c)
    {
        SKPath Hull() => Shapes.RoundedPolygon(new List<SKPoint> { new(24, 134), new(176, 134), new(150, 180), new(50, 180) }, 0.1f);
        SKPath Sail() => Shapes.RoundedPolygon(new List<SKPoint> { new(104, 20), new(168, 120), new(104, 120) }, 0.08f);
        SKPath Sail2() => Shapes.RoundedPolygon(new List<SKPoint> { new(94, 40), new(94, 120), new(44, 120) }, 0.08f);
        Sticker(c, U(Hull(), Sail(), Sail2(), Shapes.RoundRect(94, 16, 12, 120, 4)), () =>
        {
            // The mast runs down to y = 138, past the hull's top edge at 134, and the hull painted
            // later hides its foot.
            using (var mast = Fill(Hex("#a0622d"))) c.DrawRect(96, 18, 8, 120, mast);
            G(c, Sail(), SKColors.White, 2.5f);
            G(c, Sail2(), Hex("#ffb4a2"), 2.5f);
            G(c, Hull(), Hex("#ff6b6b"));
            using var wave = Stroke(Hex("#4fb3f6"), 6);
            using var w = new SKPath();
            // Six equal arcs of 28 units, each with its control point 10 above the line, carry the
            // wave from x = 20 to 188.
            w.MoveTo(20, 186); for (int i = 0; i < 6; i++) w.QuadTo(34 + i * 28, 176, 48 + i * 28, 186);
            c.DrawPath(w, wave);
        });
    }

    // ---- dreamy ----

    private static void MoonFace(SKCanvas c) => Sticker(c, Shapes.Crescent(92, 100, 84), () =>
    {
        G(c, Shapes.Crescent(92, 100, 84), Hex("#ffe680"));
        Face(c, 58, 118, 44);
        Sparkle(c, 160, 40, 16, Hex("#ffe680"), 0.3f);
    });

    private static void CloudFace(SKCanvas c) => Sticker(c, Shapes.Cloud(100, 104, 184, 124), () =>
    {
        G(c, Shapes.Cloud(100, 104, 184, 124), Hex("#f4f0ff"));
        Face(c, 104, 114, 70, Hex("#ff9ed2"));
    });

    private static void RainbowCloud(SKCanvas c)
    {
        Sticker(c, U(Shapes.Cloud(100, 62, 150, 90), Shapes.RoundRect(40, 90, 120, 100, 20)), () =>
        {
            var cols = new[] { "#ffadad", "#ffd6a5", "#fdffb6", "#caffbf", "#9bf6ff", "#bdb2ff" };
            for (int i = 0; i < cols.Length; i++)
            {
                // Strips are centred 20.8 apart, from 48 to 152, so the six span the width below
                // the cloud. The cloud is painted afterwards and hides their tops.
                using var s = Shapes.Capsule(48 + i * 20.8f, 140, 20, 100);
                using var f = Fill(Hex(cols[i]));
                c.DrawPath(s, f);
            }
            G(c, Shapes.Cloud(100, 62, 150, 90), SKColors.White, 2.5f);
            Face(c, 100, 70, 56, Hex("#ff9ed2"));
        });
    }

    private static void ShootingStar(SKCanvas c)
    {
        SKPath Trail() => Shapes.RoundedPolygon(new List<SKPoint> { new(20, 180), new(96, 84), new(128, 112) }, 0.2f);
        Sticker(c, U(Trail(), Shapes.Star(128, 76, 64, 30, 5, -80, 0.22f)), () =>
        {
            using var trail = Trail();
            // The gradient runs from the trail's thin end, where the colour is 0.3 opaque and the
            // white base shows through, towards the star. The star is drawn next and covers the
            // wide end.
            using (var f = Linear(20, 180, 120, 90, new[] { A(Hex("#bdb2ff"), 0.3f), Hex("#ffadf0"), Hex("#9bf6ff") })) c.DrawPath(trail, f);
            G(c, Shapes.Star(128, 76, 62, 28, 5, -80, 0.22f), Hex("#ffe066"));
            Face(c, 128, 80, 50);
        });
    }

    private static void Wand(SKCanvas c)
    {
        // The handle is built around the origin, so it must be rotated first and then moved to
        // (74, 138). Swapping the two would swing it around the canvas corner.
        Sticker(c, U(Shapes.Star(130, 66, 58, 26, 5, -90, 0.22f), Shapes.Transformed(Shapes.Capsule(0, 0, 18, 130), SKMatrix.CreateRotationDegrees(40).PostConcat(SKMatrix.CreateTranslation(74, 138)))), () =>
        {
            // Canvas transforms apply to points in reverse call order, so this also rotates first
            // and then moves, matching the silhouette's matrix. The handle's top end at (0, -64)
            // lands near (115, 89), behind the star.
            c.Save(); c.Translate(74, 138); c.RotateDegrees(40);
            G(c, Shapes.Capsule(0, 0, 16, 128), Hex("#b26bff"));
            c.Restore();
            G(c, Shapes.Star(130, 66, 56, 25, 5, -90, 0.22f), Hex("#ffd6f6"));
            Sparkle(c, 40, 40, 14, Hex("#ffe066"), 0.4f);
            Sparkle(c, 176, 140, 12, Hex("#9bf6ff"), 0.4f);
        });
    }

    private static void Crystal(SKCanvas c)
    {
        // The corner list is plain data with nothing to dispose, so the silhouette and the faceted
        // drawing can share it and always agree.
        var outline = new List<SKPoint> { new(100, 14), new(160, 70), new(140, 184), new(60, 184), new(40, 70) };
        Sticker(c, Shapes.Polygon(outline), () =>
        {
            Gems.Faceted(c, outline, new SKPoint(100, 100), Hex("#c3a6ff"), 0.5f, 80);
        });
    }

    private static void Planet(SKCanvas c)
    {
        Sticker(c, U(Shapes.Circle(100, 100, 62), Shapes.Transformed(Shapes.Oval(100, 100, 96, 26), SKMatrix.CreateRotationDegrees(-20, 100, 100))), () =>
        {
            // The ring is painted in two halves with the globe between them. Clipping after the
            // rotation puts the split along the tilted ring's own axis, so this upper half passes
            // behind the planet.
            c.Save(); c.RotateDegrees(-20, 100, 100);
            using (var back = Stroke(Hex("#ffb3e6"), 12)) { c.Save(); c.ClipRect(new SKRect(0, 0, S, 100)); c.DrawOval(100, 100, 90, 22, back); c.Restore(); }
            c.Restore();
            G(c, Shapes.Circle(100, 100, 60), Hex("#9bb8ff"));
            Face(c, 100, 96, 70);
            // Repeats the same tilt and clips from y = 100 downwards, so this half meets the first
            // one at the ends and crosses in front of the globe.
            c.Save(); c.RotateDegrees(-20, 100, 100);
            using (var front = Stroke(Hex("#ffb3e6"), 12)) { c.Save(); c.ClipRect(new SKRect(0, 100, S, S)); c.DrawOval(100, 100, 90, 22, front); c.Restore(); }
            c.Restore();
        });
    }

    private static void Balloon(SKCanvas c)
    {
        Sticker(c, U(Shapes.Heart(100, 76, 140, 124), Shapes.RoundRect(96, 130, 8, 64, 4)), () =>
        {
            using (var str = Stroke(Hex("#a58fd8"), 4))
            {
                using var p = new SKPath();
                p.MoveTo(100, 136); p.QuadTo(84, 160, 100, 176); p.QuadTo(114, 186, 100, 196);
                c.DrawPath(p, str);
            }
            G(c, Shapes.Heart(100, 76, 138, 122), Hex("#ff8fc8"));
            // Drawn last so that the triangle, from y = 132 to 142, covers the start of the string
            // at y = 136.
            using var knot = Shapes.Polygon(new List<SKPoint> { new(100, 132), new(92, 142), new(108, 142) });
            using var k = Fill(Hex("#e06aa8"));
            c.DrawPath(knot, k);
        });
    }

    private static void WingedHeart(SKCanvas c)
    {
        // Mirrored about x = 100 through s. The root begins 30 units from the centre, which places
        // it beneath the heart drawn later.
        SKPath Wing(bool left)
        {
            float s = left ? -1 : 1;
            var p = new SKPath();
            p.MoveTo(100 + s * 30, 96);
            p.CubicTo(100 + s * 60, 40, 100 + s * 96, 40, 100 + s * 94, 70);
            p.CubicTo(100 + s * 96, 92, 100 + s * 80, 100, 100 + s * 86, 112);
            p.CubicTo(100 + s * 74, 130, 100 + s * 50, 130, 100 + s * 34, 120);
            p.Close();
            return p;
        }
        Sticker(c, U(Wing(true), Wing(false), Shapes.Heart(100, 108, 96, 88)), () =>
        {
            G(c, Wing(true), SKColors.White, 2.5f);
            G(c, Wing(false), SKColors.White, 2.5f);
            using var feather = Stroke(A(Hex("#c9b8e8"), 0.9f), 3);
            foreach (var s in new[] { -1f, 1f })
                for (int i = 0; i < 3; i++) c.DrawLine(100 + s * (46 + i * 14), 108 - i * 4, 100 + s * (58 + i * 14), 74 - i * 2, feather);
            G(c, Shapes.Heart(100, 108, 92, 84), Hex("#ff7eb6"));
            Face(c, 100, 106, 52);
        });
    }

    private static void Bunny(SKCanvas c)
    {
        Sticker(c, U(Shapes.Circle(100, 124, 62), Shapes.Capsule(70, 56, 34, 100), Shapes.Capsule(130, 56, 34, 100)), () =>
        {
            // Both ears are finished before the head, which covers their lower ends.
            foreach (var x in new[] { 70f, 130f })
            {
                G(c, Shapes.Capsule(x, 56, 32, 96), Hex("#fbf4ff"), 2.5f);
                using var inner = Shapes.Capsule(x, 58, 14, 70);
                using var f = Fill(Hex("#ffc2e0"));
                c.DrawPath(inner, f);
            }
            G(c, Shapes.Circle(100, 124, 60), Hex("#fbf4ff"), 2.5f);
            Face(c, 100, 126, 70, Hex("#ff8fc8"));
            // Painted after the face and 6 below its centre, so the nose stays on top of whatever
            // Face draws there.
            using var nose = Fill(Hex("#ff8fc8"));
            c.DrawOval(100, 132, 6, 4, nose);
        });
    }
}
