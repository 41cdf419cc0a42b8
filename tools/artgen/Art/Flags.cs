/*
 * Draws flag pictures and written-out language names for a language chooser and enters them in an
 * asset list. Register walks the Languages table and turns a row into one flag image and one label
 * image, passing the drawing along as a callback. A flag goes through DrawFlag, which prepares
 * shadow, clip and origin before Paint lays down the colours. A label is put into visual order,
 * measured, and then drawn from that same string. LabelSizePx is computed from Languages during
 * static initialisation, which runs in source order, so Languages has to stay above it.
 */
using ArtGen.Core;
using ArtGen.Draw;
using ArtGen.Text;
using SkiaSharp;
using static ArtGen.Draw.Gfx;

namespace ArtGen.Art;

/// <summary>Country flags and language labels of the language chooser, under KelvoCore/Art/flags/.</summary>
public static class Flags
{
    public const int FlagW = 180, FlagH = 120;
    /// <summary>
    /// The flag's face inside the image, 164 x 102 from (8, 6), ending at 172 across and 108 down.
    /// That leaves 8 pixels either side, 6 above and 12 below, the larger gap taking the shadow
    /// that falls downwards.
    /// </summary>
    private const float X0 = 8, Y0 = 6, FW = FlagW - 16, FH = FlagH - 18;

    /// <summary>Languages in table order: key suffix, flag asset, label text as written in the language.</summary>
    public static readonly (string Code, string Flag, string Label, bool Rtl)[] Languages =
    {
        ("en", "flag_us", "English", false),
        ("es", "flag_es", "Español", false),
        ("fr", "flag_fr", "Français", false),
        ("de", "flag_de", "Deutsch", false),
        ("it", "flag_it", "Italiano", false),
        ("pt", "flag_pt", "Português", false),
        ("ru", "flag_ru", "Русский", false),
        ("uk", "flag_ua", "Українська", false),
        ("pl", "flag_pl", "Polski", false),
        ("tr", "flag_tr", "Türkçe", false),
        ("ar", "flag_ae", "العربية", true),
        ("he", "flag_il", "עברית", true),
    };

    /// <summary>
    /// Flag images are named after the flag and label images after the language code, so the "en"
    /// row gives flag_us and lang_en_text. A label's size must be known before it is registered,
    /// hence the measuring here rather than in the callback.
    /// </summary>
    public static void Register(AssetList l)
    {
        foreach (var (code, flag, label, rtl) in Languages)
        {
            var f = flag; var text = label; var isRtl = rtl;
            l.Png("KelvoCore/Art/flags/" + flag, FlagW, FlagH, c => DrawFlag(c, f));
            var shown = VisualText(text, isRtl, code == "ar");
            var (w, h) = LabelSize(shown);
            l.Png("KelvoCore/Art/flags/lang_" + code + "_text", w, h, c => DrawLabel(c, shown, w, h));
        }
    }

    /// <summary>Left-to-right drawing order of a label: Arabic is shaped, right-to-left text reversed.</summary>
    public static string VisualText(string text, bool rtl, bool arabic)
    {
        // Shaping has to see the letters in reading order, so it comes before the reversal. Hebrew
        // skips it and is only reversed.
        if (arabic) text = ArabicShaper.Shape(text);
        if (!rtl) return text;
        // Reverses UTF-16 units, "abc" becoming "cba", so a right-to-left label has to consist of
        // single-unit letters without combining marks.
        var chars = text.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    /// <summary>
    /// The widest a label may be: the chooser shrinks a label wider than 225 pixels to 180, so each one
    /// stays narrower and they all show at one type size, with room to spare inside the tile.
    /// </summary>
    public const int LabelMaxWidth = 224;

    /// <summary>Room either side of a label's letters for their outline.</summary>
    private const int LabelPadding = 6;

    /// <summary>The one type size of every label: as large as 42 pixels, and small enough for the longest name to fit.</summary>
    public static readonly float LabelSizePx = MathF.Floor(MathF.Min(42f, Languages.Min(l =>
    {
        // Each label is measured at 42 pixels and scaled to the 212 that remain of 224 after
        // padding. One measuring 265 would give 42 * 212 / 265 = 33.6, floored to 33 for all
        // labels. A narrower one gives more than 42, which the outer Min caps.
        using var font = new SKFont(Fonts.Bold, 42f);
        return 42f * (LabelMaxWidth - 2 * LabelPadding) / font.MeasureText(VisualText(l.Label, l.Rtl, l.Code == "ar"));
    })));

    /// <summary>
    /// Expects text already in visual order, since shaping changes the letters and so the width. A
    /// width of 150.3 rounds up to 151 and becomes 163 with the padding; the height is fixed.
    /// </summary>
    private static (int, int) LabelSize(string text)
    {
        using var font = new SKFont(Fonts.Bold, LabelSizePx);
        var w = font.MeasureText(text);
        return ((int)MathF.Ceiling(w) + 2 * LabelPadding, 64);
    }

    private static void DrawLabel(SKCanvas c, string text, int w, int h)
    {
        Label(c, text, w / 2f, 44, LabelSizePx, SKColors.White, Hex("#6a3d9a"), 4f);
    }

    /// <summary>
    /// Layers go from back to front: shadow, flag colours, gloss, white outline. The shadow and
    /// outline are drawn outside the clip because both reach past the shape's edge.
    /// </summary>
    private static void DrawFlag(SKCanvas c, string flag)
    {
        var rect = new SKRect(X0, Y0, X0 + FW, Y0 + FH);
        using var shape = new SKPath();
        shape.AddRoundRect(rect, 14, 14);
        Shadow(c, shape, 0, 4, 4, A(Hex("#3a1a4a"), 0.3f));
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        // Moves the origin to the face's corner, so Paint works in 0..FW by 0..FH. The Restore
        // below drops both this shift and the clip, which is why the gloss sets the clip again and
        // uses image coordinates.
        c.Translate(X0, Y0);
        Paint(c, flag);
        c.Restore();
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var gloss = Linear(0, Y0, 0, Y0 + FH, new[] { A(SKColors.White, 0.35f), A(SKColors.White, 0.05f), A(Hex("#000000"), 0.08f) }, new[] { 0f, 0.5f, 1f }))
            c.DrawRect(rect, gloss);
        c.Restore();
        using var o = Stroke(SKColors.White, 5);
        c.DrawPath(shape, o);
    }

    /// <summary>
    /// Splits the face into equal bands, left to right or top to bottom. Each is one pixel too long
    /// so that no seam shows; the next band covers the excess and DrawFlag's clip cuts the last
    /// one. Three upright bands start at 0, 54.7 and 109.3.
    /// </summary>
    private static void Bands(SKCanvas c, bool vertical, params string[] colors)
    {
        for (int i = 0; i < colors.Length; i++)
        {
            using var p = Fill(Hex(colors[i]));
            if (vertical) c.DrawRect(FW * i / colors.Length, 0, FW / colors.Length + 1, FH, p);
            else c.DrawRect(0, FH * i / colors.Length, FW, FH / colors.Length + 1, p);
        }
    }

    /// <summary>
    /// Relies on the caller's shift and clip: the rectangles may overrun the face, and the rounded
    /// corners come from the clip alone.
    /// </summary>
    private static void Paint(SKCanvas c, string flag)
    {
        switch (flag)
        {
            case "flag_us":
                {
                    for (int i = 0; i < 13; i++)
                    {
                        using var p = Fill(Hex(i % 2 == 0 ? "#d22f3c" : "#ffffff"));
                        c.DrawRect(0, FH * i / 13f, FW, FH / 13f + 1, p);
                    }
                    using var blue = Fill(Hex("#2d3f8f"));
                    // Covers the first seven of the thirteen stripes, so it must follow them.
                    c.DrawRect(0, 0, FW * 0.42f, FH * 7 / 13f, blue);
                    using var star = Fill(SKColors.White);
                    for (int y = 0; y < 5; y++)
                        for (int x = 0; x < 6; x++)
                        {
                            // Odd rows shift right by 5. The limit is 68.88 - 4 = 64.88, so the
                            // sixth star stays in even rows (62) and drops out of odd ones (67),
                            // giving rows of 6, 5, 6, 5 and 6.
                            float sx = 7 + x * 11 + (y % 2) * 5, sy = 6 + y * 10.5f;
                            if (sx > FW * 0.42f - 4) continue;
                            using var st = Shapes.Star(sx, sy, 3.4f, 1.5f, 5, -90, 0);
                            c.DrawPath(st, star);
                        }
                    break;
                }
            case "flag_es":
                {
                    using var red = Fill(Hex("#c8202f")); c.DrawRect(0, 0, FW, FH, red);
                    using var yel = Fill(Hex("#ffc400")); c.DrawRect(0, FH * 0.25f, FW, FH * 0.5f, yel);
                    using var em = Fill(Hex("#c8202f"));
                    c.DrawRoundRect(FW * 0.24f, FH * 0.36f, FW * 0.12f, FH * 0.28f, 6, 6, em);
                    break;
                }
            case "flag_fr": Bands(c, true, "#2d4fa0", "#ffffff", "#e2383f"); break;
            case "flag_de": Bands(c, false, "#222222", "#dd2a2a", "#ffce00"); break;
            case "flag_it": Bands(c, true, "#1a9b4b", "#ffffff", "#d8323c"); break;
            case "flag_pt":
                {
                    using var g = Fill(Hex("#1a7f3c")); c.DrawRect(0, 0, FW * 0.4f, FH, g);
                    using var r = Fill(Hex("#e0262f")); c.DrawRect(FW * 0.4f, 0, FW * 0.6f, FH, r);
                    using var y = Stroke(Hex("#ffd23f"), 6); c.DrawCircle(FW * 0.4f, FH / 2, FH * 0.22f, y);
                    using var s = Fill(Hex("#ffffff")); c.DrawRoundRect(FW * 0.4f - 9, FH / 2 - 12, 18, 22, 5, 5, s);
                    break;
                }
            case "flag_ru": Bands(c, false, "#ffffff", "#2a52be", "#d8292f"); break;
            case "flag_ua": Bands(c, false, "#2b6fd6", "#ffd500"); break;
            case "flag_pl": Bands(c, false, "#ffffff", "#dc143c"); break;
            case "flag_tr":
                {
                    using var r = Fill(Hex("#e30a17")); c.DrawRect(0, 0, FW, FH, r);
                    using var moon = Shapes.Circle(FW * 0.38f, FH / 2, FH * 0.28f);
                    using var bite = Shapes.Circle(FW * 0.42f, FH / 2, FH * 0.225f);
                    // Cutting a smaller circle, set further right, out of the moon leaves a
                    // crescent about 12 pixels thick at its left. Op returns null when the path
                    // operation fails; an empty path then draws nothing.
                    using var cres = moon.Op(bite, SKPathOp.Difference) ?? new SKPath();
                    using var w = Fill(SKColors.White);
                    c.DrawPath(cres, w);
                    using var st = Shapes.Star(FW * 0.58f, FH / 2, FH * 0.13f, FH * 0.055f, 5, 180, 0);
                    c.DrawPath(st, w);
                    break;
                }
            case "flag_ae":
                {
                    Bands(c, false, "#00843d", "#ffffff", "#222222");
                    // Painted over the left ends of the three bands, so it has to come after them.
                    using var r = Fill(Hex("#ef3340")); c.DrawRect(0, 0, FW * 0.26f, FH, r);
                    break;
                }
            case "flag_il":
                {
                    using var w = Fill(SKColors.White); c.DrawRect(0, 0, FW, FH, w);
                    using var b = Fill(Hex("#1f4fc2"));
                    c.DrawRect(0, FH * 0.1f, FW, FH * 0.14f, b);
                    c.DrawRect(0, FH * 0.76f, FW, FH * 0.14f, b);
                    using var s = Stroke(Hex("#1f4fc2"), 4.5f);
                    // Mitred joins keep the triangles' corners pointed. Both settings must be made
                    // before the paint is used below.
                    s.StrokeCap = SKStrokeCap.Butt; s.StrokeJoin = SKStrokeJoin.Miter;
                    float cx = FW / 2, cy = FH / 2, rr = FH * 0.2f;
                    using var t1 = Shapes.Polygon(Shapes.RegularPoints(cx, cy, rr, 3, -90));
                    // Same centre and radius as the first triangle but turned by 180 degrees, so
                    // the two outlines cross into a six-pointed star.
                    using var t2 = Shapes.Polygon(Shapes.RegularPoints(cx, cy, rr, 3, 90));
                    c.DrawPath(t1, s); c.DrawPath(t2, s);
                    break;
                }
            // A new flag name in Languages needs its own case above, or drawing its image ends
            // here.
            default: throw new ArgumentException(flag);
        }
    }
}
