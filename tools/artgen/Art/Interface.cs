/*
 * Registers the interface pictures of each scene and holds the code that paints most of them.
 * Register calls one method per scene, and these hand the AssetList a path, a size, a description
 * and usually a callback that later gets a canvas. The callbacks lead to the shared UiKit shapes
 * or to the private piece methods further down, while the scene backdrops go through Backdrop,
 * which ThemeBackdrop calls first and then paints over. Scattered details read a generator
 * requested by name, in sequence, so adding or removing one random draw moves what is drawn after
 * it.
 */
using ArtGen.Core;
using ArtGen.Draw;
using SkiaSharp;
using static ArtGen.Draw.Gfx;
using static ArtGen.Draw.UiKit;

namespace ArtGen.Art;

/// <summary>Template-only art of the game's scenes: buttons, tabs, panels, sliders, cards, bullets, logos, backdrops.</summary>
public static class Interface
{
    /// <summary>
    /// Backdrop and ThemeBackdrop paint to these constants instead of taking a size, so a backdrop
    /// must be registered with exactly ScreenW by ScreenH. The album cell's description spells out
    /// 2048 x 945 as text and does not follow a change here.
    /// </summary>
    public const int ScreenW = 2048, ScreenH = 945;

    /// <summary>
    /// Adds to the list it is given and returns nothing. A new scene method has no effect until it
    /// is called from here.
    /// </summary>
    public static void Register(AssetList l)
    {
        Common(l);
        Home(l);
        SelectTheme(l);
        Album(l);
        HandGamePlay(l);
        NailGamePlay(l);
        FullHandView(l);
        HandDecoration(l);
        GameOver(l);
    }

    /// <summary>
    /// The pixel size appears twice in most entries, once for the list and once inside the
    /// callback. Change both together, or the drawing no longer fits its canvas.
    /// </summary>
    private static void Common(AssetList l)
    {
        const string d = "Art/Common/";
        l.Template(d + "button_home", 180, 180, "home button (OpenHomeSceneButton)", c => RoundButton(c, 180, Pink, Icons.Home));
        l.Template(d + "button_next", 200, 200, "next button (hand scene, full-hand view, decoration)", c => RoundButton(c, 200, Green, Icons.ArrowRight));
        l.Template(d + "button_back", 180, 180, "back button (decoration scene)", c => RoundButton(c, 180, Blue, Icons.ArrowLeft));
        l.Template(d + "button_finish", 200, 200, "finish button (decoration scene)", c => RoundButton(c, 200, Orange, Icons.Check));
        l.Template(d + "button_close", 140, 140, "close button of overlays", c => RoundButton(c, 140, Red, Icons.Close));
        l.Template(d + "button_menu", 160, 160, "toggle of a collapsable column of tabs", c => RoundButton(c, 160, Purple, Icons.Menu));
        // Each colour yields two templates, a round base and a pill, so six colours give twelve
        // entries. The name becomes part of the asset path, so renaming one here renames its
        // pictures.
        foreach (var (name, col) in new[] { ("pink", Pink), ("purple", Purple), ("green", Green), ("blue", Blue), ("orange", Orange), ("yellow", Yellow) })
        {
            var cc = col;
            l.Template(d + "button_round_" + name, 180, 180, "empty round button base, " + name, c => RoundButton(c, 180, cc, null));
            l.SlicedTemplate(d + "button_pill_" + name, 360, 140, 62, "capsule button for a text label, " + name, c => PillButton(c, 360, 140, cc));
        }
        l.SlicedTemplate(d + "panel_white", 256, 256, 84, "white rounded panel with a pink frame", c => Panel(c, 256, 256, 60, Hex("#fff8fd"), Hex("#ffb3dc"), 8, 14));
        l.SlicedTemplate(d + "panel_bottom", 256, 220, 80, "bottom thumbs panel backdrop (nail and decoration catalogues, nail shapes)", c => BottomPanel(c, 256, 220));
        l.SlicedTemplate(d + "ribbon", 400, 160, 70, "title ribbon behind a text", c => Ribbon(c, 400, 160, Pink));
        l.SlicedTemplate(d + "slider_track", 400, 64, 30, "horizontal slider bar", c => SliderTrack(c, 400, 64, false));
        l.SlicedTemplate(d + "slider_track_vertical", 64, 400, 30, "vertical slider bar", c => SliderTrack(c, 64, 400, true));
        l.Template(d + "slider_handle", 110, 110, "slider knob", c => Knob(c, 110));
        l.Template(d + "slider_icon_rotate", 120, 120, "icon beside the rotate slider", c => RoundButton(c, 120, Blue, Icons.Rotate, 0.55f));
        l.Template(d + "slider_icon_scale", 120, 120, "icon beside the scale slider", c => RoundButton(c, 120, Green, Icons.Scale, 0.55f));
        l.Template(d + "slider_icon_color", 120, 120, "icon beside the colour slider", c => RoundButton(c, 120, Yellow, Icons.Palette, 0.6f));
        l.Template(d + "color_presenter", 140, 140, "colour presenter disc (white, tinted with the current colour)", c => ColorDisc(c, 140));
        l.Template(d + "color_presenter_frame", 160, 160, "white ring drawn around the colour presenter", c => ColorRing(c, 160));
        l.Template(d + "white", 8, 8, "plain white (white flash cover, click blockers with alpha 0, colour bars)", c => { using var p = Fill(SKColors.White); c.DrawRect(0, 0, 8, 8, p); });
        l.Template(d + "sparkle", 96, 96, "sparkle for small effects", c => Sparkle(c, 48, 48, 44, SKColors.White, 0.8f));
    }

    private static void Home(AssetList l)
    {
        const string d = "Art/Home/";
        l.Template(d + "background", ScreenW, ScreenH, "home backdrop", c => Backdrop(c, "home", Hex("#ffd6ef"), Hex("#c9b6ff"), Motifs.Heart));
        // DrawGameLogo takes only the canvas and has its coordinates typed in for 900 x 400.
        // Another size here would crop it or leave a margin, not rescale it. Confetti (512 x 256)
        // and FlashParticle (128 x 128) work the same way.
        l.Template(d + "logo", 900, 400, "game logo (also the decoration scene's _logo)", DrawGameLogo);
        l.Template(d + "button_play", 300, 300, "play button (HomePlayButton)", c => RoundButton(c, 300, Green, Icons.Play, 0.5f));
        l.Template(d + "button_album", 190, 190, "album button (HomeAlbumButton)", c => RoundButton(c, 190, Blue, Icons.Photo, 0.55f));
        l.Template(d + "button_parents", 150, 150, "parents' button (ForParentsButton)", c => RoundButton(c, 150, Purple, Icons.Parents, 0.55f));
        l.Template(d + "button_rate", 150, 150, "rate button (RateUsButton)", c => RoundButton(c, 150, Yellow, Icons.Star, 0.55f));
        l.Template(d + "button_more_games", 150, 150, "more-games button", c => RoundButton(c, 150, Orange, Icons.Grid, 0.5f));
        l.Template(d + "flag_frame", 170, 170, "ring around the language button's flag (transparent middle, flag 120 px)", c => FlagFrame(c, 170));
    }

    private static void SelectTheme(AssetList l)
    {
        const string d = "Art/SelectTheme/";
        l.Template(d + "background", ScreenW, ScreenH, "theme selection backdrop", c => Backdrop(c, "select", Hex("#fff0c9"), Hex("#ffc6e6"), Motifs.Star));
        for (int t = 0; t < 4; t++)
        {
            // A for loop has one t for all its rounds, so a callback run after the loop would see
            // t = 4. The copy gives each callback its own index. The path and description may use
            // t directly because those strings are built at once.
            int th = t;
            l.Template(d + "card_theme" + t, 560, 700, "theme card " + t + " (" + Theme.All[t].Name + "), room for a name at the bottom", c => ThemeCard(c, Theme.All[th]));
        }
        l.Template(d + "play_badge", 150, 150, "play badge on every card", c => RoundButton(c, 150, Green, Icons.Play, 0.5f));
        l.Template(d + "bullet_on", 56, 56, "page bullet, selected", c => Bullet(c, 56, true));
        l.Template(d + "bullet_off", 44, 44, "page bullet, not selected", c => Bullet(c, 44, false));
    }

    private static void Album(AssetList l)
    {
        const string d = "Art/Album/";
        l.Template(d + "background", ScreenW, ScreenH, "album backdrop", c => Backdrop(c, "album", Hex("#d9f3ff"), Hex("#e5d4ff"), Motifs.Star));
        // Passing AlbumMat fills the hole of the frame. The hand's photo frame in HandDecoration
        // uses the same method without a mat, which leaves its hole unfilled.
        l.SlicedTemplate(d + "cell_frame", 128, 128, 40, "photo frame behind an album thumbnail (thumbnails are 554 x 256 on a 2048 x 945 screen), the picture on a mat in its hole", c => PhotoFrame(c, 128, AlbumMat));
        l.Template(d + "page_next", 160, 160, "next page button", c => RoundButton(c, 160, Purple, Icons.ArrowRight));
        l.Template(d + "page_prev", 160, 160, "previous page button", c => RoundButton(c, 160, Purple, Icons.ArrowLeft));
        l.SlicedTemplate(d + "page_number", 200, 110, 50, "pill behind the page number", c => PillButton(c, 200, 110, Hex("#ffffff")));
        l.SlicedTemplate(d + "full_view_frame", 256, 256, 70, "frame of the full-picture overlay, the picture on a mat in its hole", c => PhotoFrame(c, 256, AlbumMat));
    }

    private static void HandGamePlay(AssetList l)
    {
        const string d = "Art/HandGamePlay/";
        l.Template(d + "background", ScreenW, ScreenH, "hand scene backdrop", c => Backdrop(c, "hand", Hex("#ffe3f1"), Hex("#ffd0b5"), Motifs.Flower));
        l.Template(d + "nail_thumb_bg", 170, 260, "bubble behind a nail-shape thumb (thumbs are 150 x 250)", c => NailThumbBg(c, 170, 260));
    }

    private static void NailGamePlay(AssetList l)
    {
        const string d = "Art/NailGamePlay/";
        // Runs over the whole of Theme.All, so an added theme gets its backdrop here by itself,
        // while SelectTheme counts to a fixed four cards.
        foreach (var t in Theme.All)
        {
            var th = t;
            l.Template(d + "background_theme" + t.Index, ScreenW, ScreenH, "nail scene backdrop for theme " + t.Index, c => ThemeBackdrop(c, th, "nail"));
        }
        // An emblem is drawn around the point (x, y) with its offsets and radii given as fractions
        // of s, so the same code fits whatever size the tab asks for. The textures tab passes a
        // null colour, which makes BottleEmblem paint stripes instead of one polish colour.
        var tabs = new (string Name, SKColor Col, Action<SKCanvas, float, float, float> Emblem)[]
        {
            ("colors", Pink, (c, x, y, s) => BottleEmblem(c, x, y, s, Hex("#ff4f9a"))),
            ("textures", Purple, (c, x, y, s) => BottleEmblem(c, x, y, s, null)),
            ("covers", Blue, (c, x, y, s) => { Sparkle(c, x - s * 0.12f, y - s * 0.08f, s * 0.34f, SKColors.White, 0.4f); Sparkle(c, x + s * 0.24f, y + s * 0.2f, s * 0.2f, Hex("#fff6a8"), 0.3f); Sparkle(c, x + s * 0.2f, y - s * 0.28f, s * 0.14f, SKColors.White, 0.3f); }),
            ("stickers", Orange, (c, x, y, s) => { using var h = Shapes.Heart(x, y, s * 0.7f, s * 0.62f); Glossy(c, h, Hex("#ff5fa8"), s * 0.03f); Face(c, x, y - s * 0.02f, s * 0.4f); }),
            ("gems", Teal, (c, x, y, s) => Gems.Draw(c, "round", x, y, s * 0.36f, Hex("#ff6fd0"))),
            ("shapes", Green, (c, x, y, s) => { using var a = Shapes.Circle(x - s * 0.14f, y + s * 0.1f, s * 0.2f); using var b = Shapes.Star(x + s * 0.14f, y - s * 0.1f, s * 0.24f, s * 0.11f); using var w = Fill(SKColors.White); c.DrawPath(a, w); c.DrawPath(b, w); }),
        };
        foreach (var (name, col, emblem) in tabs)
        {
            var cc = col; var em = emblem;
            l.Template(d + "tab_" + name, 150, 150, "content-type tab: " + name, c => Tab(c, 150, cc, em, false));
            l.Template(d + "tab_" + name + "_selected", 150, 150, "content-type tab: " + name + ", selected", c => Tab(c, 150, cc, em, true));
        }
        l.Template(d + "button_full_hand", 180, 180, "whole-hand button (WatchFullHand)", c => RoundButton(c, 180, Teal, Icons.Hand, 0.55f));
        // Three types times three sizes give nine buttons. The first number is the softness from 0
        // (hard edge) to 1 (widest fade), the second the dot's radius as a share of the button:
        // medium is 0.26 * 130 = 33.8 pixels.
        foreach (var (type, soft) in new[] { ("normal", 0f), ("middle", 0.5f), ("faded", 1f) })
            foreach (var (size, r) in new[] { ("small", 0.16f), ("medium", 0.26f), ("big", 0.36f) })
            {
                float sf = soft, rr = r;
                l.Template(d + $"brush_{type}_{size}", 130, 130, $"brush picker button: {type} brush, {size} (also shown on the open button)", c => BrushButton(c, 130, rr, sf));
            }
        l.SlicedTemplate(d + "brush_picker_panel", 200, 200, 70, "popup panel behind the nine brush buttons", c => Panel(c, 200, 200, 50, Hex("#ffffff"), Hex("#c9b6ff"), 7, 12));
        l.Template(d + "brush_picker_cover", 8, 8, "dark backdrop behind the brush picker (stretch it; its alpha is the visible alpha)", c => { using var p = Fill(A(Hex("#2a1038"), 0.45f)); c.DrawRect(0, 0, 8, 8, p); });
        // These entries go straight into Templates with no callback, so they only list a picture's
        // path, size and purpose. The path is therefore written in full, with its extension, and a
        // typed-in size has to be kept equal to the real picture by hand.
        l.Templates.Add(("Art/NailGamePlay/bottle_body.png", Bottles.BodyW, Bottles.BodyH, "polish bottle body, white: the colour bottle's tinted _colorImage"));
        l.Templates.Add(("Art/NailGamePlay/bottle_glass.png", Bottles.BodyW, Bottles.BodyH, "glass shine and outline over a colour bottle body"));
        l.Templates.Add(("Art/NailGamePlay/bottle_brush_open.png", Bottles.CapW, 210, "open bottle (_capOff): the cap lifted with its brush; the closed cap is NailGamePlay/Brushes/General/cap (96 x 100) on top of a bottle"));
        l.Templates.Add(("Art/NailGamePlay/eraser.png", 150, 170, "eraser thumb (polish remover)"));
        l.Templates.Add(("Art/NailGamePlay/cover_cap.png", 120, 60, "lid shown over a selected cover swatch (_cap)"));
        l.Templates.Add(("Art/NailGamePlay/thumb_bubble.png", 170, 170, "bubble behind sticker, gem and shape thumbs"));
        l.Templates.Add(("Art/NailGamePlay/thumb_selected_glow.png", 200, 200, "glow behind a selected thumb"));
    }

    private static void FullHandView(AssetList l)
    {
        l.Template("Art/FullHandView/background", ScreenW, ScreenH, "full-hand view backdrop", c => Backdrop(c, "fullhand", Hex("#e0f7ff"), Hex("#ffd9f2"), Motifs.Star));
    }

    private static void HandDecoration(AssetList l)
    {
        const string d = "Art/HandDecoration/";
        foreach (var t in Theme.All)
        {
            var th = t;
            // The seed word "deco" differs from the "nail" used in NailGamePlay, so the two scenes
            // of one theme share colours but ask for differently named random sequences.
            l.Template(d + "background_theme" + t.Index, ScreenW, ScreenH, "decoration scene backdrop for theme " + t.Index, c => ThemeBackdrop(c, th, "deco"));
        }
        // The seven bracelet beads sit on a hanging arc: the angle runs from 0.1 to 0.9 of pi, so
        // bead 0 is at the left, bead 3 is lowest at y + 0.14s, and bead 6 is at the right. The
        // charm is moved before it is scaled by s / 130, which puts its own point (48, 62) exactly
        // on (x, y).
        var tabs = new (string Name, SKColor Col, Action<SKCanvas, float, float, float> Emblem)[]
        {
            ("rings", Pink, (c, x, y, s) => { using var ring = Shapes.Ring(x, y + s * 0.08f, s * 0.3f, s * 0.2f); using var f = Fill(Hex("#ffe08a")); c.DrawPath(ring, f); Gems.SmallStone(c, x, y - s * 0.22f, s * 0.14f, Hex("#ff6fd0")); }),
            ("ring_gems", Purple, (c, x, y, s) => Gems.Draw(c, "heart", x, y, s * 0.34f, Hex("#7ad3ff"))),
            ("bracelets", Blue, (c, x, y, s) => { for (int i = 0; i < 7; i++) { float a = MathF.PI * (0.1f + 0.8f * i / 6f); using var bead = Shapes.Circle(x - MathF.Cos(a) * s * 0.34f, y - s * 0.06f + MathF.Sin(a) * s * 0.2f, s * 0.08f); Glossy(c, bead, Theme.All[0].P(i), 0, 0.6f); } }),
            ("bracelet_gems", Orange, (c, x, y, s) => { c.Save(); c.Translate(x - 48 * s / 130f, y - 62 * s / 130f); c.Scale(s / 130f); Decorations.DrawCharm(c, Theme.All[0], 0); c.Restore(); }),
        };
        foreach (var (name, col, emblem) in tabs)
        {
            var cc = col; var em = emblem;
            l.Template(d + "tab_" + name, 150, 150, "decoration-type tab: " + name, c => Tab(c, 150, cc, em, false));
            l.Template(d + "tab_" + name + "_selected", 150, 150, "decoration-type tab: " + name + ", selected", c => Tab(c, 150, cc, em, true));
        }
        l.Template(d + "flash_particle", 128, 128, "flash particle of the photo shoot", FlashParticle);
        l.SlicedTemplate(d + "photo_frame", 256, 256, 70, "photo frame shown around the hand during the photo shoot", c => PhotoFrame(c, 256));
    }

    private static void GameOver(AssetList l)
    {
        const string d = "Art/GameOver/";
        l.SlicedTemplate(d + "panel", 256, 256, 84, "game-over panel", c => Panel(c, 256, 256, 60, Hex("#ffffff"), Hex("#ffd23f"), 9, 14));
        l.Template(d + "button_save", 200, 200, "save-to-gallery button", c => RoundButton(c, 200, Green, Icons.Download, 0.5f));
        l.Template(d + "button_play_again", 200, 200, "play-again button", c => RoundButton(c, 200, Pink, Icons.Replay, 0.5f));
        l.Template(d + "tick_icon", 220, 220, "tick shown after saving (_vIconTemplate)", c => TickIcon(c, 220));
        l.Template(d + "confetti", 512, 256, "confetti strip for the game-over overlay", Confetti);
    }

    // ---- pieces ----

    private static void BottomPanel(SKCanvas c, int w, int h)
    {
        // The body runs 60 pixels past the bottom of the picture: at h = 220 it ends at 280. The
        // lower outline is cut away and the sides have curved in by less than a pixel at the edge,
        // so the panel looks as if it continues off the screen. Without the extra height it would
        // end in two round corners.
        using var body = Shapes.RoundRect(10, 10, w - 20, h - 10 + 60, 70);
        // The negative offset throws the shadow upwards, since the panel's visible edge is its top
        // one.
        Shadow(c, body, 0, -4, 8, A(Hex("#3a1a4a"), 0.25f));
        using (var f = Linear(0, 10, 0, h, new[] { A(Hex("#ffffff"), 0.95f), A(Hex("#ffe6f5"), 0.95f) })) c.DrawPath(body, f);
        using var o = Stroke(Hex("#ffb3dc"), 7);
        c.DrawPath(body, o);
    }

    private static void Ribbon(SKCanvas c, int w, int h, SKColor col)
    {
        // The tails come first because the band has to cover their inner ends. The left tail spans
        // x = 6 to 70 and the band starts at 40, so 30 pixels are hidden, while the notch at (30,
        // 90) stays in view. The right tail mirrors this from w.
        using var tails = Fill(Dark(col, 0.2f));
        c.DrawPath(Shapes.Polygon(new List<SKPoint> { new(6, 50), new(70, 50), new(70, 130), new(6, 130), new(30, 90) }), tails);
        c.DrawPath(Shapes.Polygon(new List<SKPoint> { new(w - 6, 50), new(w - 70, 50), new(w - 70, 130), new(w - 6, 130), new(w - 30, 90) }), tails);
        using var band = Shapes.RoundRect(40, 24, w - 80, 96, 26);
        Shadow(c, band, 0, 5, 5, A(Hex("#3a1a4a"), 0.3f));
        Glossy(c, band, col, 4, 0.5f, Dark(col, 0.35f));
    }

    private static void SliderTrack(SKCanvas c, int w, int h, bool vertical)
    {
        // The thickness is the short side, whichever way the bar lies. Radii taken from it make
        // the ends half circles: for 64 the outer radius is 26 and the groove's is 18.
        float t = vertical ? w : h;
        using var track = Shapes.RoundRect(6, 6, w - 12, h - 12, (t - 12) / 2);
        using (var f = Fill(SKColors.White)) c.DrawPath(track, f);
        using var inner = Shapes.RoundRect(14, 14, w - 28, h - 28, (t - 28) / 2);
        // The gradient runs across the thickness, not along the bar, so the groove keeps the same
        // shading over its whole length.
        using (var g = vertical ? Linear(0, 0, w, 0, new[] { Hex("#e9dcf2"), Hex("#f7f0fb") }) : Linear(0, 0, 0, h, new[] { Hex("#e9dcf2"), Hex("#f7f0fb") })) c.DrawPath(inner, g);
        using var o = Stroke(Hex("#d7b8ea"), 3);
        c.DrawPath(track, o);
    }

    private static void Knob(SKCanvas c, int s)
    {
        // The centre is raised by 3 pixels to leave room for the shadow below. At s = 110 the
        // white disc has radius 45 and the pink one 35, which leaves a rim of 10.
        using var k = Shapes.Circle(s / 2f, s / 2f - 3, s / 2f - 10);
        Shadow(c, k, 0, 4, 4, A(Hex("#3a1a4a"), 0.35f));
        using (var w = Fill(SKColors.White)) c.DrawPath(k, w);
        using var inner = Shapes.Circle(s / 2f, s / 2f - 3, s / 2f - 20);
        Glossy(c, inner, Pink, 0, 0.7f);
    }

    private static void ColorDisc(SKCanvas c, int s)
    {
        using var d = Shapes.Circle(s / 2f, s / 2f, s / 2f - 4);
        using (var f = Fill(SKColors.White)) c.DrawPath(d, f);
        // The clip is needed because the soft spot reaches past the disc: at s = 140 it extends
        // about 74 pixels from the disc's centre, and the disc's radius is 66. The spot differs
        // from white by only a few levels, so a tint stays almost even.
        c.Save(); c.ClipPath(d, SKClipOperation.Intersect, true);
        using (var h = Radial(s * 0.36f, s * 0.32f, s * 0.3f, new[] { A(SKColors.White, 1f), A(C(235, 235, 240), 0f) })) c.DrawCircle(s * 0.36f, s * 0.32f, s * 0.3f, h);
        c.Restore();
    }

    private static void ColorRing(SKCanvas c, int s)
    {
        // At s = 160 the ring covers radii 60 to 72. The 140-pixel disc has radius 66, so when
        // both are centred at their own size the ring hides the disc's edge.
        using var ring = Shapes.Ring(s / 2f, s / 2f, s / 2f - 8, s / 2f - 20);
        Shadow(c, ring, 0, 3, 4, A(Hex("#3a1a4a"), 0.35f));
        using var w = Fill(SKColors.White);
        c.DrawPath(ring, w);
    }

    private static void FlagFrame(SKCanvas c, int s)
    {
        // The inner radius is a fixed 60, which gives the 120-pixel hole the flag needs, while the
        // outer one follows s (77 at 170). The size must stay above 136, or no ring is left
        // between them.
        using var ring = Shapes.Ring(s / 2f, s / 2f, s / 2f - 8, 60);
        Shadow(c, ring, 0, 4, 4, A(Hex("#3a1a4a"), 0.35f));
        using (var w = Fill(SKColors.White)) c.DrawPath(ring, w);
        using var o = Stroke(Pink, 5);
        c.DrawCircle(s / 2f, s / 2f, s / 2f - 10, o);
    }

    private static void Bullet(SKCanvas c, int s, bool on)
    {
        // The outer disc is inset by 5 and the inner by 10, so the white rim is 5 pixels wide in
        // both states even though the selected bullet is registered larger.
        using var d = Shapes.Circle(s / 2f, s / 2f - 2, s / 2f - 5);
        Shadow(c, d, 0, 2, 2, A(Hex("#3a1a4a"), 0.3f));
        using (var w = Fill(SKColors.White)) c.DrawPath(d, w);
        using var inner = Shapes.Circle(s / 2f, s / 2f - 2, s / 2f - 10);
        Glossy(c, inner, on ? Pink : Hex("#d9c8e6"), 0, 0.6f);
    }

    /// <summary>The album's frames hold their pictures on a soft lavender mat: a picture of another shape leaves it showing, not what lies behind.</summary>
    private static readonly SKColor[] AlbumMat = { Hex("#bdb0d3"), Hex("#a99bc3") };

    /// <summary>A rounded white frame with its hole a fifth of the way in from each edge: see-through, or with a mat in it.</summary>
    private static void PhotoFrame(SKCanvas c, int s, SKColor[]? mat = null)
    {
        // The margin leaves space for the shadow inside the picture. Sizes are shares of s, so 128
        // and 256 give the same proportions: at 256 the frame starts at 15.4 and the hole spans
        // 51.2 to 204.8. Only the outline stays at 3 pixels.
        float m = s * 0.06f;
        using var outer = Shapes.RoundRect(m, m, s - 2 * m, s - 2 * m, s * 0.12f);
        Shadow(c, outer, 0, m * 0.6f, m * 0.6f, A(Hex("#3a1a4a"), 0.3f));
        var hole = new SKRect(s * 0.2f, s * 0.2f, s * 0.8f, s * 0.8f);
        // The mat goes down before the frame and is 2 pixels larger than the hole on each side.
        // The frame then overlaps its edge, so no see-through seam shows along the smoothed rim,
        // and its square corners disappear under the rounded ones.
        if (mat != null)
            using (var f = Linear(0, hole.Top, 0, hole.Bottom, mat)) c.DrawRect(new SKRect(hole.Left - 2, hole.Top - 2, hole.Right + 2, hole.Bottom + 2), f);
        // With the even-odd rule the area inside both outlines counts twice and stays empty, which
        // cuts the hole. Under the default winding rule, two outlines running the same way would
        // fill it.
        using var ring = new SKPath { FillType = SKPathFillType.EvenOdd };
        ring.AddPath(outer);
        ring.AddRoundRect(hole, s * 0.05f, s * 0.05f);
        using (var f = Linear(0, 0, 0, s, new[] { Hex("#ffffff"), Hex("#fff0f8") })) c.DrawPath(ring, f);
        using var o = Stroke(Hex("#ffc2e2"), 3);
        c.DrawPath(outer, o);
    }

    private static void NailThumbBg(SKCanvas c, int w, int h)
    {
        using var body = Shapes.RoundRect(8, 8, w - 16, h - 16, 60);
        Shadow(c, body, 0, 4, 5, A(Hex("#3a1a4a"), 0.25f));
        using (var f = Radial(w * 0.4f, h * 0.3f, h * 0.8f, new[] { Hex("#ffffff"), Hex("#ffe6f5") })) c.DrawPath(body, f);
        using var o = Stroke(Hex("#ffc2e2"), 5);
        c.DrawPath(body, o);
    }

    /// <summary>
    /// A null colour means patterned polish and is drawn as diagonal stripes. The drawing is
    /// centred on (x, y), cap included, and the canvas state is restored before returning.
    /// </summary>
    private static void BottleEmblem(SKCanvas c, float x, float y, float s, SKColor? color)
    {
        // the bottle with its cap spans y = -92..146 in bottle units
        c.Save();
        // The full height of 238 units is scaled to 1.15 * s. The middle of -92..146 is 27, so
        // shifting by 27 * k centres the bottle: with s = 100, k is about 0.483 and the bottle
        // spans y - 57.5 to y + 57.5.
        float k = s * 1.15f / 238f;
        c.Translate(x - Bottles.BodyW * k / 2, y - 27 * k);
        c.Scale(k);
        using var body = Bottles.Body();
        if (color is { } col) Glossy(c, body, col, 0, 0.5f);
        else
        {
            // The stripes would cover more than the bottle, so they are clipped to its body. The
            // clip must be dropped again before the glass and the cap, because the cap lies mostly
            // above the body and would be cut off.
            c.Save(); c.ClipPath(body, SKClipOperation.Intersect, true);
            Patterns.Stripes(c, Hex("#ffd23f"), Hex("#ff7ac8"), 45, 22);
            c.Restore();
        }
        Bottles.DrawGlass(c);
        // The cap is drawn from its own origin, which is moved to (22, -92) in bottle units.
        // DrawGameLogo uses the same offset, so the two must change together if the cap's shape
        // does.
        c.Translate(22, -92);
        Bottles.DrawCap(c);
        c.Restore();
    }

    private static void BrushButton(SKCanvas c, int s, float radius, float softness)
    {
        RoundButton(c, s, Hex("#ffffff"), null);
        float cx = s / 2f, cy = s / 2f - s * 0.02f, r = s * radius;
        var col = Hex("#ff4f9a");
        // A hard brush needs its own branch: in the gradient below, softness 0 would still start
        // fading at 0.66 of the radius.
        if (softness <= 0)
        {
            using var p = Fill(col); c.DrawCircle(cx, cy, r, p);
        }
        else
        {
            // More softness shrinks the solid core and widens the whole dot. For the medium size
            // (r = 33.8), softness 0.5 is solid to about 18 pixels and gone at 42; softness 1 is
            // solid to about 10 and gone at 51. The last stop is the same pink at zero alpha, so
            // the fade keeps its hue.
            float core = 1 - softness * 0.7f;
            using var p = Radial(cx, cy, r * (1 + softness * 0.5f), new[] { col, col, A(col, 0f) }, new[] { 0f, core * 0.66f, 1f });
            c.DrawCircle(cx, cy, r * (1 + softness * 0.5f), p);
        }
    }

    private static void FlashParticle(SKCanvas c)
    {
        // The glow reaches zero alpha at radius 64, exactly the edge of the 128-pixel picture, so
        // the particle shows no cut border. It has already fallen to half at about 22 pixels.
        using var g = Radial(64, 64, 64, new[] { A(SKColors.White, 1f), A(SKColors.White, 0.5f), A(SKColors.White, 0f) }, new[] { 0f, 0.35f, 1f });
        c.DrawCircle(64, 64, 64, g);
        Sparkle(c, 64, 64, 58, SKColors.White, 0);
    }

    private static void TickIcon(SKCanvas c, int s)
    {
        // At s = 220 the white disc has radius 96 and the green one 82, a rim of 14. The tick goes
        // on after the gloss, so the shine does not lie over it.
        using var d = Shapes.Circle(s / 2f, s / 2f - 4, s / 2f - 14);
        Shadow(c, d, 0, 6, 6, A(Hex("#1a4a2a"), 0.35f));
        using (var w = Fill(SKColors.White)) c.DrawPath(d, w);
        using var inner = Shapes.Circle(s / 2f, s / 2f - 4, s / 2f - 28);
        Glossy(c, inner, Green, 0, 0.7f);
        DrawIcon(c, Icons.Check, s / 2f, s / 2f - 2, s * 0.55f, SKColors.White);
        Sparkle(c, s * 0.82f, s * 0.18f, s * 0.1f, Yellow, 0.4f);
    }

    private static void Confetti(SKCanvas c)
    {
        // Each piece takes its x, y and colour from this one sequence, so changing the count only
        // adds or drops pieces at the end, but an extra draw inside the loop moves all later ones.
        var r = Seed.Rng("confetti");
        var cols = new[] { Pink, Purple, Yellow, Green, Blue, Orange };
        for (int i = 0; i < 70; i++)
        {
            float x = (float)r.NextDouble() * 512, y = (float)r.NextDouble() * 256;
            var col = cols[r.Next(cols.Length)];
            // The shapes take turns, which splits the 70 pieces into 24 sprinkles, 23 stars and 23
            // dots. Only the sprinkle draws a random angle, so swapping the cases also changes
            // where later pieces fall.
            switch (i % 3)
            {
                case 0: Motifs.Sprinkle(c, x, y, 26, col, (float)r.NextDouble() * 180); break;
                case 1: Motifs.Star(c, x, y, 20, col, 0); break;
                default: Motifs.Dot(c, x, y, 12, col, 0); break;
            }
        }
    }

    private static void DrawGameLogo(SKCanvas c)
    {
        var r = Seed.Rng("logo");
        // The radius of 125 is half the height of 250, which turns the rectangle into a capsule
        // from x = 110 to 880.
        using var blob = Shapes.RoundRect(110, 70, 770, 250, 125);
        Shadow(c, blob, 0, 10, 12, A(Hex("#5a1a5e"), 0.3f));
        using (var f = Linear(0, 60, 0, 330, new[] { Hex("#fff0fa"), Hex("#ffd6ef") })) c.DrawPath(blob, f);
        using (var o = Stroke(Hex("#ff8cc6"), 10)) c.DrawPath(blob, o);
        // the word, bubbly: thick white outline, candy gradient fill
        const string word = "Nail Salon";
        using var font = new SKFont(Fonts.Bold, 100);
        // Measures the word at size 100 and scales so that it comes out about 600 pixels wide,
        // whatever the typeface: a measured width of 480 would give size 125. The width is then
        // measured again, since text does not always scale exactly.
        font.Size = 100 * 600 / font.MeasureText(word);
        var w = font.MeasureText(word);
        // The word is centred on x = 540, right of the capsule's middle at 495, which leaves the
        // left end to the bottle. It covers roughly 240 to 840, and 238 is its baseline.
        using var path = font.GetTextPath(word, new SKPoint(540 - w / 2, 238));
        using (var sh = Stroke(A(Hex("#7a1f6b"), 0.35f), 34)) { c.Save(); c.Translate(0, 8); c.DrawPath(path, sh); c.Restore(); }
        // A stroke lies half on each side of the outline, so 15 of its 30 pixels show around the
        // letters and the gradient fill drawn next hides the rest. Filling first would make the
        // letters thin.
        using (var wo = Stroke(SKColors.White, 30)) c.DrawPath(path, wo);
        using (var fill = Linear(0, 130, 0, 260, new[] { Hex("#ff7ac8"), Hex("#d43da4"), Hex("#9b3dd4") })) c.DrawPath(path, fill);
        c.Save(); c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var shine = Fill(A(SKColors.White, 0.35f))) c.DrawRect(0, 130, 900, 42, shine);
        c.Restore();
        // a little polish bottle leaning on the first letter
        c.Save();
        c.Translate(30, 150);
        // Turns the bottle 14 degrees anticlockwise about its own point (70, 100). That point
        // stays at (100, 250) in the picture, so the angle can be changed without moving the
        // bottle away.
        c.RotateDegrees(-14, 70, 100);
        c.Scale(1.0f);
        using (var body = Bottles.Body()) Glossy(c, body, Hex("#ff4f9a"), 0, 0.6f);
        Bottles.DrawGlass(c);
        c.Translate(22, -92);
        Bottles.DrawCap(c);
        c.Restore();
        for (int i = 0; i < 7; i++)
            Sparkle(c, 220 + (float)r.NextDouble() * 620, 60 + (float)r.NextDouble() * 280, 12 + (float)r.NextDouble() * 14, i % 2 == 0 ? SKColors.White : Yellow, 0.5f);
        Motifs.Heart(c, 850, 80, 60, Hex("#ff5fa8"), 15);
    }

    /// <summary>
    /// Builds the card from back to front: white card, coloured inset, bokeh, nails, stickers,
    /// sparkles, then the name plate. Everything from the bokeh to the plate is clipped to the
    /// inset.
    /// </summary>
    private static void ThemeCard(SKCanvas c, Theme t)
    {
        // These must match the 560 x 700 given in SelectTheme, because the method is not told its
        // canvas size.
        const int w = 560, h = 700;
        using var card = Shapes.RoundRect(20, 14, w - 40, h - 40, 56);
        Shadow(c, card, 0, 12, 12, A(Hex("#3a1a4a"), 0.32f));
        using (var white = Fill(SKColors.White)) c.DrawPath(card, white);
        using var inner = Shapes.RoundRect(36, 30, w - 72, h - 72, 44);
        // Blends from a lightened first palette colour to the second, except for theme 3, which
        // ends on its fourth. The gradient stops at h - 42 = 658, the bottom of the inset.
        using (var bg = Linear(0, 30, 0, h - 42, new[] { Light(t.P(0), 0.35f), t.P(t.Index == 3 ? 3 : 1) })) c.DrawPath(inner, bg);
        c.Save();
        c.ClipPath(inner, SKClipOperation.Intersect, true);
        // The bokeh and the later sparkles share this generator, so changing the number of bokeh
        // spots also moves the sparkles.
        var r = Seed.Rng("card" + t.Index);
        UiKit.SoftBokeh(c, r, w, h, new[] { SKColors.White, t.P(2) }, 14, 20, 70, 0.45f);
        // three nails fanned out, painted with the theme's patterns
        int[] patterns = { 13, 19, 22 };
        // Read in step with patterns: nail i takes shapes[i] and patterns[i], so both arrays need
        // an entry for each of the three nails.
        int[] shapes = { 4, 2, 5 };
        for (int i = 0; i < 3; i++)
        {
            c.Save();
            // Canvas calls act on the drawing in reverse: the nail is centred on the origin,
            // scaled, turned, then moved into place. That way it turns about its own middle. The
            // centres are (150, 360), (280, 330) and (410, 360), with angles of -16, 0 and 16
            // degrees.
            c.Translate(w / 2f + (i - 1) * 130, 330 + MathF.Abs(i - 1) * 30);
            c.RotateDegrees((i - 1) * 16);
            c.Scale(0.62f);
            c.Translate(-Nails.W / 2f, -Nails.H / 2f);
            using var nail = Nails.Outline(shapes[i]);
            Shadow(c, nail, 0, 14, 12, A(Hex("#3a1a4a"), 0.3f));
            // This inner save keeps the clip to the pattern alone. If it were still active for the
            // white outline, the outer half of that stroke would be lost.
            c.Save();
            c.ClipPath(nail, SKClipOperation.Intersect, true);
            // The seed joins theme and nail number, so nail 1 of theme 2 uses "card21". Each nail
            // on a card thus has its own seed, apart from the card's own "card2".
            Patterns.Paint(c, Patterns.PainterFor(t, patterns[i]), t, "card" + t.Index + i);
            c.Restore();
            Nails.DrawShadow(c, shapes[i]);
            Nails.DrawHighlight(c, shapes[i]);
            using (var o = Stroke(SKColors.White, 8)) c.DrawPath(nail, o);
            c.Restore();
        }
        // two stickers of the theme
        foreach (var (x, y, s, idx) in new[] { (110f, 110f, 0.8f, 0), (450f, 150f, 0.7f, 9) })
        {
            // Places the sticker's own point (100, 100) on (x, y) at any scale: for the first one
            // the origin moves to 30, and 100 * 0.8 = 80 brings it to 110.
            c.Save(); c.Translate(x - 100 * s, y - 100 * s); c.Scale(s);
            Stickers.DrawSticker(c, t.Index, idx);
            c.Restore();
        }
        for (int i = 0; i < 6; i++)
            Sparkle(c, 60 + (float)r.NextDouble() * 440, 60 + (float)r.NextDouble() * 440, 10 + (float)r.NextDouble() * 12, SKColors.White, 0.5f);
        // name plate
        using (var plate = Shapes.RoundRect(70, h - 190, w - 140, 110, 55))
        {
            // The plate spans y = 510 to 620 and covers what was drawn there before, so a name
            // stays readable on it. No name is painted here.
            Shadow(c, plate, 0, 5, 5, A(Hex("#3a1a4a"), 0.25f));
            using var pf = Fill(A(SKColors.White, 0.92f));
            c.DrawPath(plate, pf);
        }
        // The clip has to end before the outline, or only the inner half of its 6 pixels would
        // show.
        c.Restore();
        using var o2 = Stroke(Light(t.Deep, 0.2f), 6);
        c.DrawPath(inner, o2);
    }

    /// <summary>Scene backdrop: a soft two-tone gradient with floating motifs and bokeh.</summary>
    public static void Backdrop(SKCanvas c, string seed, SKColor top, SKColor bottom, Motifs.Motif motif)
    {
        // The bokeh, the motifs and the sparkles read this sequence in that order, so changing the
        // count of one group rearranges the groups after it.
        var r = Seed.Rng("bg_" + seed);
        // The end point lies 0.3 of the width to the right, which tilts the blend slightly instead
        // of running it straight down.
        using (var g = Linear(0, 0, ScreenW * 0.3f, ScreenH, new[] { top, Mix(top, bottom, 0.5f), bottom })) c.DrawRect(0, 0, ScreenW, ScreenH, g);
        UiKit.SoftBokeh(c, r, ScreenW, ScreenH, new[] { SKColors.White, Light(top, 0.3f), Light(bottom, 0.3f) }, 26, 40, 180, 0.35f);
        // gentle waves along the bottom
        for (int k = 0; k < 2; k++)
        {
            using var wave = new SKPath();
            float baseY = ScreenH - 150 + k * 60;
            wave.MoveTo(0, baseY);
            // A step of 16 divides 2048 evenly, so the last point falls exactly on the right edge;
            // a width that is no multiple of 16 would leave a slanted gap there. One full wave
            // takes about 1634 pixels, and k * 2 shifts the second so the crests do not line up.
            for (float x = 0; x <= ScreenW; x += 16) wave.LineTo(x, baseY + MathF.Sin(x / 260f + k * 2) * 26);
            wave.LineTo(ScreenW, ScreenH); wave.LineTo(0, ScreenH); wave.Close();
            using var f = Fill(A(SKColors.White, 0.28f + k * 0.12f));
            c.DrawPath(wave, f);
        }
        for (int i = 0; i < 22; i++)
        {
            // Motif centres stay above y = 825, clear of the lowest strip, while the sparkles
            // below may fall anywhere. Sizes run from 28 to 74 and the last argument from -20 to
            // 20.
            float x = (float)r.NextDouble() * ScreenW, y = (float)r.NextDouble() * (ScreenH - 120);
            float s = 28 + (float)r.NextDouble() * 46;
            motif(c, x, y, s, A(SKColors.White, 0.55f), (float)r.NextDouble() * 40 - 20);
        }
        for (int i = 0; i < 26; i++)
            Sparkle(c, (float)r.NextDouble() * ScreenW, (float)r.NextDouble() * ScreenH, 8 + (float)r.NextDouble() * 14, SKColors.White, 0.4f);
    }

    /// <summary>Play-scene backdrop in the theme's palette: a salon table at the bottom.</summary>
    public static void ThemeBackdrop(SKCanvas c, Theme t, string seed)
    {
        // The last arm takes theme 3 and any index not named, so an added theme gets stars without
        // a change here.
        Motifs.Motif motif = t.Index switch { 0 => Motifs.Heart, 1 => Motifs.Flower, 2 => Motifs.Bubble, _ => Motifs.Star };
        // Must run first, since it fills the whole canvas. The theme number joins the seed, so
        // theme 0 in the nail scene asks for "bg_nail0". Theme 1 takes its lower colour from
        // palette entry 5, the others from entry 3.
        Backdrop(c, seed + t.Index, Light(t.P(0), 0.55f), Light(t.P(t.Index == 1 ? 5 : 3), 0.45f), motif);
        // wallpaper stripes, faint
        using (var s = Fill(A(SKColors.White, 0.12f)))
            for (float x = 0; x < ScreenW; x += 160) c.DrawRect(x, 0, 60, ScreenH, s);
        // the table
        using var table = Shapes.RoundRect(-40, ScreenH - 170, ScreenW + 80, 260, 60);
        // The table starts at y = 775 and extends past the sides and bottom, so its top looks like
        // one nearly straight line across the screen. It covers most of the waves, whose highest
        // crest is at 769.
        using (var tf = Linear(0, ScreenH - 170, 0, ScreenH, new[] { Light(t.Deep, 0.72f), Light(t.Deep, 0.5f) })) c.DrawPath(table, tf);
        using (var edge = Fill(A(SKColors.White, 0.35f))) c.DrawRect(0, ScreenH - 170, ScreenW, 14, edge);
    }
}
