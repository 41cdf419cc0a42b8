/*
 * Draws the demo images in code, from two tables that give each popup and game its texts, colours
 * and a picture method. Register turns the table rows into named assets with a fixed pixel size,
 * each with a callback that draws it. The layout methods (popup backdrop, thumbnail, icon, banner)
 * paint a shared seeded backdrop first, then a white halo, then call the row's picture at their
 * own place and size, so one picture serves several formats. Pictures therefore measure everything
 * as fractions of the size they are given, while layouts use absolute pixels that must agree with
 * the sizes in Register.
 */
using ArtGen.Core;
using ArtGen.Draw;
using SkiaSharp;
using static ArtGen.Draw.Gfx;

namespace ArtGen.Art;

/// <summary>
/// The service's demo content (written to service/demo/images/, which the service seeds from): the popups of
/// the demo feed (800 x 600 backdrop with a picture and a title, a 320 x 110 action button that stands out,
/// a 180 x 180 thumbnail, the shared close button) and the more-games catalogue's icons (256 x 256) and wide
/// banners (600 x 300). The app draws the popup's countdown (top middle) and button label, and the banner's
/// name tag (lower left) and badge (lower right), so the pictures keep those places calm.
/// </summary>
public static class DemoContent
{
    public const string Folder = Catalog.ServicePrefix + "demo/images/";

    /// <summary>
    /// Centre and side of the square to draw in. The same picture is called at 250 (popup), 112
    /// (thumbnail), 170 (icon) and 200 (banner), so fixed pixel lengths have no place in it.
    /// </summary>
    private delegate void Picture(SKCanvas c, float cx, float cy, float size);

    /// <summary>
    /// Id goes into the file names and the backdrop's seed, so changing it renames the images and
    /// reseeds their sparkles. Bottom, darkened, also colours the title's outline and the countdown
    /// pill.
    /// </summary>
    private sealed record Popup(int Id, string Title, string Tagline, SKColor Top, SKColor Bottom, SKColor Button, Picture Draw, bool Countdown);

    /// <summary>
    /// As for a popup, Id names the files and seeds the backdrops; Bottom, darkened, outlines the
    /// banner's tagline.
    /// </summary>
    private sealed record Game(int Id, string Tagline, SKColor Top, SKColor Bottom, Picture Draw);

    /// <summary>
    /// Ids must differ from one another, or two rows would ask for the same file names.
    /// </summary>
    private static readonly Popup[] Popups =
    {
        new(1, "Meet Pet Groomer!", "Bubbles, brushes and happy pups", Hex("#ffb3d1"), Hex("#e0457b"), Hex("#ff7a1a"), Puppy, true),
        new(2, "Do you love it?", "Give us a star or five!", Hex("#ffe08a"), Hex("#f08a24"), Hex("#8a4fe0"), Stars, false),
        new(3, "Game bundle!", "Lots of games in one gift", Hex("#9fe3f0"), Hex("#2e86c1"), Hex("#ff7a1a"), Gift, true),
        new(4, "Bake a cake!", "Try our Cake Bakery game", Hex("#c9f0c0"), Hex("#2f9e5b"), Hex("#e8368f"), Cake, true),
        new(5, "Don't go yet!", "Your salon misses you", Hex("#e2ccff"), Hex("#8e44ad"), Hex("#24a85a"), Heart, false),
        new(6, "Painting tips", "Swipe slowly for shiny nails", Hex("#ffc9a8"), Hex("#e4572e"), Hex("#2d7fd6"), Polish, true),
        new(7, "Watch & win!", "A short video for a surprise", Hex("#c5d3e8"), Hex("#4a5f8f"), Hex("#24a85a"), Screen, false),
    };

    private static readonly Game[] Games =
    {
        new(201, "Wash, brush, play!", Hex("#ffb3d1"), Hex("#e0457b"), Puppy),
        new(202, "Bake sweet treats!", Hex("#ffe08a"), Hex("#f28c28"), Cake),
        new(203, "Style the hair!", Hex("#a8dcff"), Hex("#3c8dde"), Bow),
        new(204, "Grow a garden!", Hex("#bff0a8"), Hex("#3da35d"), Daisy),
        new(205, "Yummy ice cream!", Hex("#e0c9ff"), Hex("#7b4fd6"), IceCream),
    };

    /// <summary>
    /// Seven popups with three images each, the one close button and five games with two images
    /// each make 32 assets.
    /// </summary>
    public static void Register(AssetList list)
    {
        foreach (var p in Popups)
        {
            // The sizes here are repeated as plain numbers inside the drawing methods; change both
            // together.
            list.Png(Folder + $"popup_{p.Id}_bg", 800, 600, c => PopupBackdrop(c, p));
            list.Png(Folder + $"popup_{p.Id}_button", 320, 110, c => ActionButton(c, p.Button));
            list.Png(Folder + $"popup_{p.Id}_thumb", 180, 180, c => Thumb(c, p));
        }
        list.Png(Folder + "popup_close", 90, 90, c => UiKit.RoundButton(c, 90, UiKit.Red, Icons.Close, 0.5f));
        foreach (var g in Games)
        {
            list.Png(Folder + $"more_games_{g.Id}_icon", 256, 256, c => Icon(c, g));
            list.Png(Folder + $"more_games_{g.Id}_banner", 600, 300, c => Banner(c, g));
        }
    }

    // ---- layouts -------------------------------------------------------------------------------

    private static void Backdrop(SKCanvas c, SKPath shape, SKColor top, SKColor bottom, string seed)
    {
        // Gradient, rays and sparkles are laid out from the shape's bounds, so the same code fills
        // a popup's inner panel, a thumbnail, an icon or a banner.
        var b = shape.Bounds;
        // The clip holds until the matching Restore; without that, whatever the caller draws next,
        // such as a rim, would be cut to this shape.
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var fill = Linear(0, b.Top, 0, b.Bottom, new[] { top, Mix(top, bottom, 0.5f), bottom })) c.DrawRect(b, fill);
        // The bokeh and the sparkles draw from this one generator in turn, so a change to the
        // bokeh also moves the sparkles. Each image passes its own seed text, such as "popup3" or
        // "thumb3".
        var r = Seed.Rng(seed);
        // soft rays from the picture's side, bokeh and a scatter of sparkles
        using (var ray = Fill(A(SKColors.White, 0.10f)))
        {
            for (int i = 0; i < 9; i++)
            {
                using var wedge = new SKPath();
                // Nine wedges start 40 degrees apart and so go once round. Each is 0.28 radians
                // wide, about 16 degrees, which leaves gaps of about 24 degrees.
                float a0 = i * 40f * MathF.PI / 180f, a1 = a0 + 0.28f;
                // On a popup the rays start at about (235, 297), close behind the picture's centre
                // at (220, 300). They are as long as the shape is wide, and the clip trims what
                // runs over.
                var o = new SKPoint(b.Left + b.Width * 0.28f, b.Top + b.Height * 0.5f);
                wedge.MoveTo(o);
                wedge.LineTo(o.X + MathF.Cos(a0) * b.Width, o.Y + MathF.Sin(a0) * b.Width);
                wedge.LineTo(o.X + MathF.Cos(a1) * b.Width, o.Y + MathF.Sin(a1) * b.Width);
                wedge.Close();
                c.DrawPath(wedge, ray);
            }
        }
        UiKit.SoftBokeh(c, r, (int)b.Width, (int)b.Height, new[] { SKColors.White, Light(top, 0.5f) }, 10, b.Height * 0.05f, b.Height * 0.16f, 0.25f);
        // Sizes run from 5 to just under 14. A sparkle may sit on the very edge, where the clip
        // cuts it.
        for (int i = 0; i < 14; i++)
            Sparkle(c, b.Left + (float)r.NextDouble() * b.Width, b.Top + (float)r.NextDouble() * b.Height, 5 + (float)r.NextDouble() * 9, A(SKColors.White, 0.85f), 0.4f);
        c.Restore();
    }

    private static void PopupBackdrop(SKCanvas c, Popup p)
    {
        const float w = 800, h = 600, m = 14;
        // The panel spans 14 to 786 across and 14 to 580 down; the extra 6 taken off the height
        // leaves 20 pixels below it for the shadow.
        using var panel = Shapes.RoundRect(m, m, w - 2 * m, h - 2 * m - 6, 48);
        Shadow(c, panel, 0, 6, 8, A(Hex("#3a1a4a"), 0.35f));
        using (var white = Fill(SKColors.White)) c.DrawPath(panel, white);
        // Inset by 10 on all four sides (24 to 776, 24 to 570), so the white panel shows as an
        // even frame around the backdrop.
        using var inner = Shapes.RoundRect(m + 10, m + 10, w - 2 * m - 20, h - 2 * m - 26, 40);
        Backdrop(c, inner, p.Top, p.Bottom, "popup" + p.Id);

        // the countdown's pill (the app writes the time on it, 100 px from the top), for popups that count down
        if (p.Countdown)
        {
            // wide enough for a countdown of 100 hours and more
            using var pill = Shapes.RoundRect(w / 2 - 150, 70, 300, 62, 31);
            // The pill spans 250 to 550 across and 70 to 132 down, which puts its middle at (400,
            // 101), where the time is written. Its corner radius of 31 is half its height, giving
            // round ends.
            using var dark = Fill(A(Dark(p.Bottom, 0.45f), 0.55f));
            c.DrawPath(pill, dark);
        }

        // the picture on the left, the title and tagline on the right
        using (var halo = Radial(220, 300, 170, new[] { A(SKColors.White, 0.75f), A(SKColors.White, 0f) })) c.DrawCircle(220, 300, 170, halo);
        // The picture's square covers 95 to 345 across, and the text column beside it 410 to 740,
        // so a wider column or a larger picture soon uses up the 65 pixels between them.
        p.Draw(c, 220, 300, 250);
        TitleBlock(c, p.Title, p.Tagline, 575, 255, 330, Dark(p.Bottom, 0.55f));

        // a glow under the action button's place (centre 510 px from the top) so the button reads as the way on
        using (var glow = Radial(w / 2, 510, 190, new[] { A(SKColors.White, 0.55f), A(SKColors.White, 0f) }))
        {
            c.Save();
            // Squashes about the glow's own centre, so it stays at y 510 while the circle becomes
            // an ellipse 190 wide and 76 high from the centre. The gradient is squashed with it.
            c.Scale(1f, 0.4f, w / 2, 510);
            c.DrawCircle(w / 2, 510, 190, glow);
            c.Restore();
        }
    }

    /// <summary>A title in two lines at most (word-wrapped to the width), white with a dark outline, and a tagline below.</summary>
    private static void TitleBlock(SKCanvas c, string title, string tagline, float cx, float top, float width, SKColor ink)
    {
        float size = 58;
        var lines = Wrap(title, size, width);
        // Shrinks by 2 until the title has at most two lines and each fits. The width test is
        // needed as well because Wrap never splits a word, so a single long word can overrun even
        // on a line of its own.
        while (lines.Count > 2 || lines.Any(l => Measure(l, size) > width)) { size -= 2; lines = Wrap(title, size, width); }
        float y = top;
        foreach (var line in lines)
        {
            Label(c, line, cx, y, size, SKColors.White, ink, size * 0.12f);
            // The pitch follows the final size, for example 63.8 pixels at 58, and leaves y where
            // the tagline begins. A one-line title thus pulls the tagline up.
            y += size * 1.1f;
        }
        // The tagline keeps this size and takes as many lines as it needs; only the title is
        // shrunk to fit.
        float small = 28;
        foreach (var line in Wrap(tagline, small, width))
        {
            Label(c, line, cx, y + 6, small, A(SKColors.White, 0.95f), A(ink, 0.9f), 4, Fonts.Bold);
            y += small * 1.2f;
        }
    }

    /// <summary>
    /// Width of the text alone in the bold font; the outline that is drawn around a label is not
    /// included.
    /// </summary>
    private static float Measure(string text, float size)
    {
        using var font = new SKFont(Fonts.Bold, size);
        return font.MeasureText(text);
    }

    /// <summary>
    /// Greedy wrapping: words join the line while it fits, and the first that does not starts the
    /// next one. If "Meet Pet Groomer!" is too wide but "Meet Pet" fits, the result is "Meet Pet"
    /// and "Groomer!".
    /// </summary>
    private static List<string> Wrap(string text, float size, float width)
    {
        var lines = new List<string>();
        string line = "";
        foreach (var word in text.Split(' '))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            // The length test keeps a word that is too wide by itself from pushing out an empty
            // line first; the word is kept whole, and callers must check the width if it matters.
            if (line.Length > 0 && Measure(next, size) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = next;
        }
        // Adds the last line, which the loop never does. An empty text gives no lines at all.
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    /// <summary>
    /// The action button: a glossy capsule in a strong colour apart from the backdrop's, with a dark rim so it
    /// stands out; deep enough that the app's white label reads on it.
    /// </summary>
    private static void ActionButton(SKCanvas c, SKColor color)
    {
        UiKit.PillButton(c, 320, 110, color);
        // The rim runs from 17.6 to 302.4 across and 17.6 to 87.1 down. These numbers are tied to
        // the 320 x 110 button, and the rim is stroked after the capsule so that it lies on top.
        using var rim = Shapes.RoundRect(8.8f + 8.8f, 8.8f + 8.8f, 320 - 2 * 17.6f, 110 - 2 * 17.6f - 5.3f, (110 - 2 * 17.6f) / 2);
        using var o = Stroke(Dark(color, 0.5f), 3);
        c.DrawPath(rim, o);
    }

    private static void Thumb(SKCanvas c, Popup p)
    {
        // The 6-pixel rim is centred on this path, so it reaches 3 pixels outside it and still
        // stays 3 pixels inside the 180-pixel image.
        using var shape = Shapes.RoundRect(6, 6, 168, 168, 34);
        Backdrop(c, shape, p.Top, p.Bottom, "thumb" + p.Id);
        using (var halo = Radial(90, 84, 70, new[] { A(SKColors.White, 0.7f), A(SKColors.White, 0f) })) c.DrawCircle(90, 84, 70, halo);
        p.Draw(c, 90, 82, 112);
        // Stroked last, to cover the clipped edge of the backdrop and anything of the picture that
        // reaches it.
        using var rim = Stroke(SKColors.White, 6);
        c.DrawPath(shape, rim);
    }

    private static void Icon(SKCanvas c, Game g)
    {
        // With half of the 8-pixel rim outside the path, the icon ends at y 248 of 256, which
        // leaves a little room underneath for the shadow.
        using var shape = Shapes.RoundRect(10, 8, 236, 236, 56);
        // The shadow has to come before the backdrop, which then covers all but its outer edge.
        Shadow(c, shape, 0, 4, 5, A(Hex("#3a1a4a"), 0.3f));
        Backdrop(c, shape, g.Top, g.Bottom, "icon" + g.Id);
        using (var halo = Radial(128, 124, 100, new[] { A(SKColors.White, 0.7f), A(SKColors.White, 0f) })) c.DrawCircle(128, 124, 100, halo);
        g.Draw(c, 128, 122, 170);
        using var rim = Stroke(SKColors.White, 8);
        c.DrawPath(shape, rim);
    }

    private static void Banner(SKCanvas c, Game g)
    {
        // A plain rectangle over the whole image, as a path only because Backdrop clips to one.
        // Banners have no rim or rounded corners.
        using var shape = Shapes.RoundRect(0, 0, 600, 300, 0);
        Backdrop(c, shape, g.Top, g.Bottom, "banner" + g.Id);
        // tagline at the top left, the picture at the right; the lower left and right stay for the name tag and badge
        float size = 40;
        var lines = Wrap(g.Tagline, size, 320);
        // Shrinks for the number of lines only; unlike the popup title, a word wider than 320 is
        // not caught here, so taglines need short words.
        while (lines.Count > 2) { size -= 2; lines = Wrap(g.Tagline, size, 320); }
        float y = 70;
        foreach (var line in lines)
        {
            // Lines are centred on x 180, so a full 320-pixel line spans 20 to 340 and ends where
            // the picture's square (340 to 540) begins.
            Label(c, line, 180, y, size, SKColors.White, Dark(g.Bottom, 0.55f), 5);
            y += size * 1.15f;
        }
        using (var halo = Radial(440, 140, 130, new[] { A(SKColors.White, 0.75f), A(SKColors.White, 0f) })) c.DrawCircle(440, 140, 130, halo);
        g.Draw(c, 440, 138, 200);
    }

    // ---- pictures (drawn inside a square of the given size around the centre) ------------------

    private static void Puppy(SKCanvas c, float cx, float cy, float s)
    {
        var fur = Hex("#f6d7b0");
        var ear = Hex("#b9835a");
        // The ears come before the head so that it covers their inner parts: an ear reaches in to
        // 0.20 of the size from the middle, the head out to 0.32.
        using (var l = Shapes.Oval(cx - s * 0.33f, cy - s * 0.02f, s * 0.13f, s * 0.24f)) Glossy(c, l, ear, s * 0.012f, 0.3f);
        using (var r = Shapes.Oval(cx + s * 0.33f, cy - s * 0.02f, s * 0.13f, s * 0.24f)) Glossy(c, r, ear, s * 0.012f, 0.3f);
        using (var head = Shapes.Circle(cx, cy, s * 0.32f)) Glossy(c, head, fur, s * 0.014f, 0.5f);
        using (var snout = Shapes.Oval(cx, cy + s * 0.12f, s * 0.14f, s * 0.1f)) Glossy(c, snout, Hex("#fff1de"), 0, 0.4f);
        using (var nose = Fill(Hex("#3b2140"))) c.DrawOval(cx, cy + s * 0.08f, s * 0.045f, s * 0.033f, nose);
        Face(c, cx, cy - s * 0.06f, s * 0.5f);
        for (int i = 0; i < 4; i++)
        {
            // Even bubbles go left and odd ones right, each 0.12 lower and 0.02 larger than the
            // one before, from 0.35 above the centre to 0.01 below it.
            float bx = cx + s * (i % 2 == 0 ? -0.4f : 0.38f), by = cy - s * (0.35f - i * 0.12f);
            Motifs.Bubble(c, bx, by, s * (0.09f + 0.02f * i), Hex("#bfe9ff"), 0);
        }
    }

    private static void Stars(SKCanvas c, float cx, float cy, float s)
    {
        for (int i = 0; i < 3; i++)
        {
            // The middle star (i == 1) is larger and sits higher, and is the one that gets the
            // face. At size 250 its radius is 55 against 40 for its neighbours.
            float x = cx + (i - 1) * s * 0.34f, y = cy + (i == 1 ? -s * 0.1f : s * 0.08f), r = s * (i == 1 ? 0.22f : 0.16f);
            using var star = Shapes.Star(x, y, r, r * 0.5f);
            Glossy(c, star, UiKit.Yellow, s * 0.012f, 0.7f, Hex("#c98a00"));
            if (i == 1) Face(c, x, y + r * 0.1f, r * 0.9f);
        }
        Sparkle(c, cx + s * 0.42f, cy - s * 0.3f, s * 0.07f, SKColors.White);
        Sparkle(c, cx - s * 0.4f, cy - s * 0.28f, s * 0.05f, SKColors.White);
    }

    private static void Gift(SKCanvas c, float cx, float cy, float s)
    {
        using (var box = Shapes.RoundRect(cx - s * 0.3f, cy - s * 0.08f, s * 0.6f, s * 0.42f, s * 0.05f)) Glossy(c, box, UiKit.Pink, s * 0.012f, 0.5f);
        // The lid overhangs the box by 0.04 on each side and overlaps its top by 0.02, so no gap
        // opens between them.
        using (var lid = Shapes.RoundRect(cx - s * 0.34f, cy - s * 0.2f, s * 0.68f, s * 0.14f, s * 0.04f)) Glossy(c, lid, Light(UiKit.Pink, 0.15f), s * 0.012f, 0.6f);
        using (var band = Fill(UiKit.Yellow))
        {
            // One strip from the lid's top to the box's bottom (-0.20 to 0.34), drawn after both
            // so that it runs across them unbroken.
            c.DrawRect(cx - s * 0.05f, cy - s * 0.2f, s * 0.1f, s * 0.54f, band);
        }
        // The two loops meet at the centre line and their lowest points touch the lid's top at
        // -0.20; moving the lid means moving them too.
        using (var bowL = Shapes.Oval(cx - s * 0.11f, cy - s * 0.27f, s * 0.11f, s * 0.07f)) Glossy(c, bowL, UiKit.Yellow, s * 0.01f, 0.6f, Hex("#c98a00"));
        using (var bowR = Shapes.Oval(cx + s * 0.11f, cy - s * 0.27f, s * 0.11f, s * 0.07f)) Glossy(c, bowR, UiKit.Yellow, s * 0.01f, 0.6f, Hex("#c98a00"));
        Face(c, cx, cy + s * 0.12f, s * 0.3f);
        Sparkle(c, cx + s * 0.38f, cy - s * 0.34f, s * 0.06f, SKColors.White);
    }

    private static void Cake(SKCanvas c, float cx, float cy, float s)
    {
        // Drawn first, so the bottom tier stands on it and hides its middle.
        using (var plate = Fill(A(SKColors.White, 0.9f))) c.DrawOval(cx, cy + s * 0.33f, s * 0.38f, s * 0.06f, plate);
        using (var bottom = Shapes.RoundRect(cx - s * 0.32f, cy + s * 0.02f, s * 0.64f, s * 0.3f, s * 0.06f)) Glossy(c, bottom, Hex("#f7c59f"), s * 0.012f, 0.4f);
        using (var top = Shapes.RoundRect(cx - s * 0.24f, cy - s * 0.2f, s * 0.48f, s * 0.24f, s * 0.06f)) Glossy(c, top, Hex("#ff9ecb"), s * 0.012f, 0.5f);
        // Five dabs, 0.12 apart, run from one end of the upper tier's top edge to the other. The
        // cherry follows them, to sit over the middle one.
        using (var cream = Fill(SKColors.White))
            for (int i = 0; i < 5; i++) c.DrawCircle(cx - s * 0.24f + i * s * 0.12f, cy - s * 0.2f, s * 0.055f, cream);
        using (var cherry = Shapes.Circle(cx, cy - s * 0.3f, s * 0.06f)) Glossy(c, cherry, UiKit.Red, s * 0.008f, 0.8f);
        Face(c, cx, cy + s * 0.15f, s * 0.32f);
        // Places, colours and turns come from the index rather than a random generator, so the
        // sprinkles are the same in every size of the picture.
        for (int i = 0; i < 6; i++)
            Motifs.Sprinkle(c, cx - s * 0.2f + i * s * 0.08f, cy - s * 0.08f + (i % 2) * s * 0.05f, s * 0.05f, Theme.All[0].Any(i), i * 37f);
    }

    private static void Heart(SKCanvas c, float cx, float cy, float s)
    {
        using (var heart = Shapes.Heart(cx, cy, s * 0.7f, s * 0.62f)) Glossy(c, heart, UiKit.Pink, s * 0.014f, 0.7f);
        Face(c, cx, cy - s * 0.02f, s * 0.42f);
        Sparkle(c, cx + s * 0.36f, cy - s * 0.3f, s * 0.07f, SKColors.White);
        Motifs.Heart(c, cx - s * 0.4f, cy - s * 0.26f, s * 0.14f, Light(UiKit.Pink, 0.3f), -20);
    }

    private static void Polish(SKCanvas c, float cx, float cy, float s)
    {
        // Body, neck and cap are drawn upwards, each overlapping the last by 0.01, which hides the
        // joins.
        using (var body = Shapes.RoundRect(cx - s * 0.2f, cy - s * 0.06f, s * 0.4f, s * 0.4f, s * 0.1f)) Glossy(c, body, Hex("#ff5fa8"), s * 0.012f, 0.8f);
        using (var neck = Shapes.RoundRect(cx - s * 0.08f, cy - s * 0.13f, s * 0.16f, s * 0.08f, s * 0.02f)) Glossy(c, neck, Hex("#ffd166"), s * 0.008f, 0.5f);
        using (var cap = Shapes.RoundRect(cx - s * 0.1f, cy - s * 0.42f, s * 0.2f, s * 0.3f, s * 0.05f)) Glossy(c, cap, Hex("#5a2d6e"), s * 0.01f, 0.5f);
        Face(c, cx, cy + s * 0.13f, s * 0.3f);
        // a drop of polish and a twinkle beside the bottle
        using (var drop = Shapes.Drop(cx + s * 0.34f, cy + s * 0.1f, s * 0.14f, s * 0.2f)) Glossy(c, drop, Hex("#ff5fa8"), s * 0.01f, 0.8f);
        Sparkle(c, cx - s * 0.34f, cy - s * 0.22f, s * 0.08f, SKColors.White);
    }

    private static void Screen(SKCanvas c, float cx, float cy, float s)
    {
        using (var tv = Shapes.RoundRect(cx - s * 0.36f, cy - s * 0.26f, s * 0.72f, s * 0.5f, s * 0.08f)) Glossy(c, tv, UiKit.Blue, s * 0.014f, 0.5f);
        // Leaves an even border of 0.07 of the size on all sides of the set.
        using (var glass = Shapes.RoundRect(cx - s * 0.29f, cy - s * 0.19f, s * 0.58f, s * 0.36f, s * 0.05f)) Glossy(c, glass, Hex("#eaf6ff"), 0, 0.6f);
        using (var play = new SKPath())
        {
            // The triangle reaches further right (0.11) than left (0.07) because its weight lies
            // near the upright side; this way it looks centred on the glass.
            play.MoveTo(cx - s * 0.07f, cy - s * 0.11f);
            play.LineTo(cx + s * 0.11f, cy - s * 0.01f);
            play.LineTo(cx - s * 0.07f, cy + s * 0.09f);
            play.Close();
            Glossy(c, play, UiKit.Red, 0, 0.5f);
        }
        using (var legs = Stroke(Dark(UiKit.Blue, 0.3f), s * 0.03f))
        {
            c.DrawLine(cx - s * 0.16f, cy + s * 0.24f, cx - s * 0.22f, cy + s * 0.34f, legs);
            c.DrawLine(cx + s * 0.16f, cy + s * 0.24f, cx + s * 0.22f, cy + s * 0.34f, legs);
        }
        Motifs.Star(c, cx + s * 0.4f, cy - s * 0.3f, s * 0.12f, UiKit.Yellow, 12);
    }

    private static void Bow(SKCanvas c, float cx, float cy, float s)
    {
        using (var comb = Shapes.RoundRect(cx - s * 0.34f, cy + s * 0.16f, s * 0.68f, s * 0.1f, s * 0.04f)) Glossy(c, comb, UiKit.Teal, s * 0.01f, 0.5f);
        // Twelve teeth 0.055 apart run from -0.30 to 0.305, inside the comb's half-width of 0.34,
        // and start at its lower edge.
        using (var teeth = Stroke(Dark(UiKit.Teal, 0.2f), s * 0.02f))
            for (int i = 0; i < 12; i++) c.DrawLine(cx - s * 0.3f + i * s * 0.055f, cy + s * 0.26f, cx - s * 0.3f + i * s * 0.055f, cy + s * 0.34f, teeth);
        using (var left = Shapes.Heart(cx - s * 0.18f, cy - s * 0.06f, s * 0.34f, s * 0.3f))
        {
            c.Save();
            // Turns the heart about its own centre so that its point faces the knot; the right one
            // turns the other way. Save and Restore keep the turn from reaching the shapes that
            // follow.
            c.RotateDegrees(-90, cx - s * 0.18f, cy - s * 0.06f);
            Glossy(c, left, UiKit.Pink, s * 0.012f, 0.6f);
            c.Restore();
        }
        using (var right = Shapes.Heart(cx + s * 0.18f, cy - s * 0.06f, s * 0.34f, s * 0.3f))
        {
            c.Save();
            c.RotateDegrees(90, cx + s * 0.18f, cy - s * 0.06f);
            Glossy(c, right, UiKit.Pink, s * 0.012f, 0.6f);
            c.Restore();
        }
        // Comes after both hearts, to cover the place where their points meet.
        using (var knot = Shapes.Circle(cx, cy - s * 0.06f, s * 0.09f)) Glossy(c, knot, Light(UiKit.Pink, 0.2f), s * 0.01f, 0.6f);
        Sparkle(c, cx + s * 0.38f, cy - s * 0.32f, s * 0.07f, SKColors.White);
    }

    private static void Daisy(SKCanvas c, float cx, float cy, float s)
    {
        // The stem starts at 0.10, behind the flower, and is drawn first so that the petals hide
        // its upper end.
        using (var stem = Stroke(Hex("#3da35d"), s * 0.05f)) c.DrawLine(cx, cy + s * 0.1f, cx, cy + s * 0.42f, stem);
        Motifs.Leaf(c, cx + s * 0.12f, cy + s * 0.3f, s * 0.2f, Hex("#5cc85c"), 40);
        using (var petals = Shapes.Flower(cx, cy - s * 0.06f, s * 0.3f, 8, s * 0.11f)) Glossy(c, petals, SKColors.White, s * 0.01f, 0.3f, Hex("#c9b8d8"));
        using (var middle = Shapes.Circle(cx, cy - s * 0.06f, s * 0.15f)) Glossy(c, middle, UiKit.Yellow, s * 0.01f, 0.6f, Hex("#c98a00"));
        Face(c, cx, cy - s * 0.07f, s * 0.24f);
        Motifs.Butterfly(c, cx + s * 0.36f, cy - s * 0.3f, s * 0.16f, UiKit.Purple, 15);
    }

    private static void IceCream(SKCanvas c, float cx, float cy, float s)
    {
        using (var cone = new SKPath())
        {
            cone.MoveTo(cx - s * 0.17f, cy + s * 0.02f);
            cone.LineTo(cx + s * 0.17f, cy + s * 0.02f);
            cone.LineTo(cx, cy + s * 0.44f);
            cone.Close();
            Glossy(c, cone, Hex("#e8b26b"), s * 0.01f, 0.3f);
        }
        // The upper scoop is drawn before the lower one, which then overlaps its bottom (from
        // -0.23) and also covers the cone's flat top at 0.02.
        using (var scoop2 = Shapes.Circle(cx, cy - s * 0.22f, s * 0.16f)) Glossy(c, scoop2, Hex("#9be7c4"), s * 0.01f, 0.6f);
        using (var scoop1 = Shapes.Circle(cx, cy - s * 0.04f, s * 0.19f)) Glossy(c, scoop1, Hex("#ff9ecb"), s * 0.01f, 0.6f);
        Face(c, cx, cy - s * 0.04f, s * 0.26f);
        using (var cherry = Shapes.Circle(cx + s * 0.04f, cy - s * 0.38f, s * 0.05f)) Glossy(c, cherry, UiKit.Red, s * 0.008f, 0.8f);
        // The sprinkles stay on the upper scoop, in two staggered rows at -0.26 and -0.22; the
        // colour index starts at 2.
        for (int i = 0; i < 5; i++)
            Motifs.Sprinkle(c, cx - s * 0.1f + i * s * 0.05f, cy - s * 0.26f + (i % 2) * s * 0.04f, s * 0.04f, Theme.All[0].Any(i + 2), i * 50f);
    }
}
