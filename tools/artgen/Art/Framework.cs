/*
 * Registers the pictures for windows, buttons, icons, popups and a demo popup as templates, each
 * with a path, a size, a description and a callback that paints it. Register passes the list to
 * Windows and then to Calendar. Plain pieces call shared drawing helpers straight from the lambda,
 * while the more involved ones go to the private painters further down. The painters keep no state
 * between calls and work from their arguments and fixed coordinates. The chooser's tile width is
 * derived from Flags.LabelMaxWidth, so it follows the widest label allowed.
 */
using ArtGen.Core;
using ArtGen.Draw;
using SkiaSharp;
using static ArtGen.Draw.Gfx;
using static ArtGen.Draw.UiKit;

namespace ArtGen.Art;

/// <summary>Art of the core framework's windows, parental gate, toast and language chooser, and of the popup scheduler.</summary>
public static class Framework
{
    public static void Register(AssetList l)
    {
        Windows(l);
        Calendar(l);
    }

    /// <summary>
    /// Sizes usually appear twice in a line, once for the template and once in the painting call.
    /// Change both together, or the drawing no longer fills its image.
    /// </summary>
    private static void Windows(AssetList l)
    {
        const string d = "KelvoCore/Art/Windows/";
        l.SlicedTemplate(d + "window_panel", 256, 256, 90, "window panel (parents' section, rate us, more games, text windows, message)", c => Panel(c, 256, 256, 64, Hex("#fffaff"), Hex("#c9a8ff"), 9, 14));
        l.SlicedTemplate(d + "window_header", 400, 160, 70, "header ribbon of a window, behind its title", c => RibbonBand(c, 400, 160, Purple));
        l.Template(d + "button_close", 130, 130, "window close button", c => RoundButton(c, 130, Red, Icons.Close));
        foreach (var (name, col) in new[] { ("green", Green), ("blue", Blue), ("pink", Pink), ("grey", Hex("#b9b3c6")) })
        {
            // The callback captures this local, so each pill keeps the colour of its own pass
            // through the loop.
            var cc = col;
            l.SlicedTemplate(d + "button_pill_" + name, 360, 140, 62, "window button for a text label, " + name, c => PillButton(c, 360, 140, cc));
        }
        l.SlicedTemplate(d + "gate_panel", 256, 256, 90, "parental gate panel", c => Panel(c, 256, 256, 64, Hex("#fffdf2"), Hex("#ffd23f"), 9, 14));
        l.Template(d + "gate_answer_button", 180, 180, "parental gate answer button (the number is a text on top)", c => RoundButton(c, 180, Blue, null));
        l.Template(d + "gate_icon", 150, 150, "padlock shown on the parental gate", c => RoundButton(c, 150, Orange, Icons.Lock, 0.5f));
        l.SlicedTemplate(d + "toast_panel", 300, 120, 56, "toast (KelvoNotification) panel", c => PillButton(c, 300, 120, Hex("#fff6fb")));
        l.Template(d + "icon_rate", 140, 140, "parents' section: rate button", c => RoundButton(c, 140, Yellow, Icons.Star, 0.55f));
        l.Template(d + "icon_privacy", 140, 140, "parents' section: privacy policy button", c => RoundButton(c, 140, Teal, Icons.Shield, 0.55f));
        l.Template(d + "icon_terms", 140, 140, "parents' section: terms of use button", c => RoundButton(c, 140, Blue, Icons.Document, 0.55f));
        l.Template(d + "icon_parents", 140, 140, "parents' section title icon", c => RoundButton(c, 140, Purple, Icons.Parents, 0.55f));
        l.Template(d + "more_games_badge_get", 120, 120, "more-games banner badge: game not installed (btnGetFreeSprites[0])", c => RoundButton(c, 120, Green, Icons.Download, 0.5f));
        l.Template(d + "more_games_badge_installed", 120, 120, "more-games banner badge: game installed (btnGetFreeSprites[1])", c => RoundButton(c, 120, Blue, Icons.Play, 0.5f));
        // Fills the image right to its edges, with no margin or shadow, because the shape serves
        // as a mask.
        l.SlicedTemplate(d + "banner_mask", 128, 128, 40, "more-games banner mask (white rounded rectangle; maskSprite)", c => { using var p = Shapes.RoundRect(0, 0, 128, 128, 36); using var f = Fill(SKColors.White); c.DrawPath(p, f); });
        l.SlicedTemplate(d + "banner_name_tag", 200, 80, 36, "more-games banner title tag", c => { using var p = Shapes.RoundRect(2, 2, 196, 76, 36); using var f = Fill(A(Hex("#3a1a4a"), 0.65f)); c.DrawPath(p, f); });
        // With radius 56 about (60, 64) the star keeps within 4..116 across and 8..120 down. The
        // shadow goes first so that the glossy star covers it.
        l.Template(d + "rate_star", 120, 120, "star of the rate-us window", c => { using var s = Shapes.Star(60, 64, 56, 26, 5, -90, 0.2f); Shadow(c, s, 0, 4, 4, A(Hex("#6a4a00"), 0.35f)); Glossy(c, s, Yellow, 4, 0.8f, Hex("#c8941f")); });
        l.Template(d + "dim", 8, 8, "dark backdrop behind windows (stretched)", c => { using var p = Fill(A(Hex("#1e0b2a"), 0.6f)); c.DrawRect(0, 0, 8, 8, p); });
        l.Template(d + "white", 8, 8, "plain white", c => { using var p = Fill(SKColors.White); c.DrawRect(0, 0, 8, 8, p); });
        // language chooser
        // as wide as the widest language label and a margin either side
        l.Template(d + "flag_tile", TileW, TileH, "language chooser tile background (flag 180 x 120 on top, label below)", c => FlagTile(c, TileW, TileH));
        // Both markers share the tile's size, so laid over it at the same position their outlines
        // line up with its face.
        l.Template(d + "flag_tile_selected", TileW, TileH, "marker of the current language on a tile", c => FlagTileSelected(c, TileW, TileH));
        l.Template(d + "flag_tile_soon", TileW, TileH, "marker of an unavailable tile (soon)", c => FlagTileSoon(c, TileW, TileH));
        l.Template(d + "button_back", 140, 140, "back button of the language view", c => RoundButton(c, 140, Blue, Icons.ArrowLeft));
        l.Template(d + "languages_icon", 150, 150, "globe icon for the language chooser title", c => RoundButton(c, 150, Teal, Icons.Globe, 0.55f));
    }

    private static void Calendar(AssetList l)
    {
        const string d = "KelvoCalendar/Art/";
        // Slightly denser than the dim of the windows, 0.65 against 0.6, and a separate image, so
        // changing one leaves the other as it is.
        l.Template(d + "Popup/dim", 8, 8, "backdrop behind a popup (_background), stretched", c => { using var p = Fill(A(Hex("#1e0b2a"), 0.65f)); c.DrawRect(0, 0, 8, 8, p); });
        l.Template(d + "Popup/close_button", 110, 110, "popup close button when the feed gives none", c => RoundButton(c, 110, Red, Icons.Close));
        l.SlicedTemplate(d + "Popup/timer_bg", 240, 80, 36, "pill behind a popup's countdown text", c => PillButton(c, 240, 80, Hex("#3a1a4a")));
        l.Template(d + "Popup/thumb_frame", 200, 200, "frame around a popup thumbnail", c => ThumbFrame(c, 200));
        l.Template(d + "Demo/popup_main_bg", 1000, 700, "demo popup background (packaged popups)", DemoMain);
        // The icon is painted after the pill so that it lies on top, centred across at 190 of 380
        // and a little above mid-height, at 64 of 140.
        l.Template(d + "Demo/popup_button", 380, 140, "demo popup action button", c => { PillButton(c, 380, 140, Green); DrawIcon(c, Icons.Play, 190, 64, 60, SKColors.White); });
        l.Template(d + "Demo/popup_button_close", 110, 110, "demo popup close button", c => RoundButton(c, 110, Red, Icons.Close));
        l.Template(d + "Demo/popup_thumb", 180, 180, "demo popup thumbnail", DemoThumb);
    }

    /// <summary>
    /// Leaves 14 pixels at each side, 24 above and 32 below; at 160 high the band runs from 24 to
    /// 128. The deeper gap at the bottom is where the shadow falls.
    /// </summary>
    private static void RibbonBand(SKCanvas c, int w, int h, SKColor col)
    {
        using var band = Shapes.RoundRect(14, 24, w - 28, h - 56, 30);
        Shadow(c, band, 0, 6, 5, A(Hex("#3a1a4a"), 0.3f));
        Glossy(c, band, col, 4, 0.5f, Dark(col, 0.35f));
    }

    /// <summary>The language chooser's tile: a label of the widest kind with 22 pixels either side of it on the tile's face.</summary>
    public const int TileW = Flags.LabelMaxWidth + 2 * 22 + 20, TileH = 240;

    /// <summary>
    /// The face is inset by 10 at each side. TileW is 224 + 44 + 20 = 288, so the face is 268 wide
    /// and a 224 label keeps 22 either side. The gradient ends at h - 16, exactly the lower edge of
    /// the face.
    /// </summary>
    private static void FlagTile(SKCanvas c, int w, int h)
    {
        using var t = Shapes.RoundRect(10, 8, w - 20, h - 24, 40);
        Shadow(c, t, 0, 6, 6, A(Hex("#3a1a4a"), 0.3f));
        using (var f = Linear(0, 8, 0, h - 16, new[] { Hex("#ffffff"), Hex("#f2e9fb") })) c.DrawPath(t, f);
        using var o = Stroke(Hex("#d7c2f0"), 4);
        c.DrawPath(t, o);
    }

    /// <summary>
    /// Only an outline and a badge, with no fill, so the tile underneath stays visible. The outline
    /// lies 2 pixels outside FlagTile's face on every side, and its radius is 42 instead of 40 to
    /// keep the corners parallel. A change to the face's inset or radius has to be repeated here.
    /// </summary>
    private static void FlagTileSelected(SKCanvas c, int w, int h)
    {
        using var t = Shapes.RoundRect(8, 6, w - 16, h - 20, 42);
        using (var o = Stroke(Yellow, 10)) c.DrawPath(t, o);
        using var badge = Shapes.Circle(w - 40, 40, 28);
        Glossy(c, badge, Green, 3, 0.6f, Hex("#2a8a4a"));
        // The tick belongs to the badge above and uses the same w - 40, so the two have to be
        // moved together.
        DrawIcon(c, Icons.Check, w - 40, 41, 40, SKColors.White, false);
    }

    /// <summary>
    /// Uses the same rectangle and radius as FlagTile, so the veil covers the face exactly. At 0.75
    /// opacity whatever lies beneath still shows faintly. The badge and lock come later and are
    /// opaque to the veil, sharing one centre.
    /// </summary>
    private static void FlagTileSoon(SKCanvas c, int w, int h)
    {
        using var t = Shapes.RoundRect(10, 8, w - 20, h - 24, 40);
        using (var f = Fill(A(Hex("#e9e4ef"), 0.75f))) c.DrawPath(t, f);
        using var badge = Shapes.Circle(w / 2f, h / 2f - 6, 40);
        Glossy(c, badge, Hex("#b9b3c6"), 3, 0.5f, Hex("#7d7590"));
        DrawIcon(c, Icons.Lock, w / 2f, h / 2f - 6, 46, SKColors.White, false);
    }

    private static void ThumbFrame(SKCanvas c, int s)
    {
        // The even-odd rule makes the inner rectangle a hole. Both rectangles run in the same
        // direction, so under the default winding rule the frame would be filled solid and hide
        // the thumbnail.
        using var ring = new SKPath { FillType = SKPathFillType.EvenOdd };
        ring.AddRoundRect(new SKRect(8, 6, s - 8, s - 12), 40, 40);
        // Inset by 14 from the outer rectangle on all four sides, which gives an even band. At s =
        // 200 the opening spans 22..178 across and 20..174 down.
        ring.AddRoundRect(new SKRect(22, 20, s - 22, s - 26), 30, 30);
        Shadow(c, ring, 0, 4, 4, A(Hex("#3a1a4a"), 0.3f));
        using var f = Linear(0, 0, 0, s, new[] { Hex("#fff6a8"), Hex("#ffb347") });
        c.DrawPath(ring, f);
    }

    /// <summary>
    /// All coordinates are fixed for the 1000 x 700 size registered in Calendar, so a new size
    /// there means reworking them here.
    /// </summary>
    private static void DemoMain(SKCanvas c)
    {
        // One generator, seeded from a fixed name, serves the bokeh and then the sparkles. Drawing
        // more or fewer numbers early on shifts every later sparkle.
        var r = Seed.Rng("demo_popup");
        using var card = Shapes.RoundRect(20, 20, 960, 660, 70);
        Shadow(c, card, 0, 10, 12, A(Hex("#3a1a4a"), 0.35f));
        using (var bg = Linear(0, 20, 0, 680, new[] { Hex("#8fd3ff"), Hex("#c9a8ff"), Hex("#ff9ed2") })) c.DrawPath(card, bg);
        c.Save();
        // Keeps the bokeh and sparkles inside the card's rounded corners. It is lifted before the
        // white outline, whose outer half lies beyond the card's edge.
        c.ClipPath(card, SKClipOperation.Intersect, true);
        UiKit.SoftBokeh(c, r, 1000, 700, new[] { SKColors.White, Hex("#fff6a8") }, 18, 30, 110, 0.4f);
        // a big gift box with a star above it
        using var box = Shapes.RoundRect(360, 330, 280, 230, 30);
        Glossy(c, box, Pink, 6, 0.6f, Hex("#b0306e"));
        using var lid = Shapes.RoundRect(340, 290, 320, 70, 24);
        Glossy(c, lid, Hex("#ff7ac8"), 6, 0.6f, Hex("#b0306e"));
        // Runs from the lid's top at 290 to the box's bottom at 560, so it has to be painted after
        // both.
        using (var ribbon = Fill(Yellow)) { c.DrawRect(480, 290, 40, 270, ribbon); }
        // Radius 110 about y = 170 reaches no lower than 280, which keeps the star clear of the
        // lid at 290.
        using var star = Shapes.Star(500, 170, 110, 50, 5, -90, 0.2f);
        Glossy(c, star, Yellow, 6, 0.8f, Hex("#c8941f"));
        Face(c, 500, 176, 100);
        for (int i = 0; i < 14; i++)
            Sparkle(c, 60 + (float)r.NextDouble() * 880, 60 + (float)r.NextDouble() * 580, 12 + (float)r.NextDouble() * 18, SKColors.White, 0.5f);
        c.Restore();
        using var o = Stroke(SKColors.White, 12);
        c.DrawPath(card, o);
    }

    /// <summary>
    /// A small companion to DemoMain, with the first and last colours of its gradient and a star of
    /// about half the size. The star keeps within 34..146 across and 36..148 down, well inside the
    /// card, so no clip is needed.
    /// </summary>
    private static void DemoThumb(SKCanvas c)
    {
        using var d = Shapes.RoundRect(10, 8, 160, 160, 40);
        Shadow(c, d, 0, 5, 5, A(Hex("#3a1a4a"), 0.3f));
        using (var bg = Linear(0, 8, 0, 168, new[] { Hex("#8fd3ff"), Hex("#ff9ed2") })) c.DrawPath(d, bg);
        using var star = Shapes.Star(90, 92, 56, 26, 5, -90, 0.2f);
        Glossy(c, star, Yellow, 4, 0.8f, Hex("#c8941f"));
        using var o = Stroke(SKColors.White, 7);
        c.DrawPath(d, o);
    }
}
