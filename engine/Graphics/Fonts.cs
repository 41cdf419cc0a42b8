namespace Engine.Graphics;

/// <summary>Style of a text: the platform's numbering (normal 0, bold 1, italic 2, bold and italic 3).</summary>
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }

/// <summary>Measurements of one glyph at a size and style, in whole pixels.</summary>
public struct CharacterInfo
{
    /// <summary>The code point.</summary>
    public int index;
    public int size;
    public FontStyle style;
    /// <summary>How far the pen moves after the glyph.</summary>
    public int advance;
    public int glyphWidth;
    public int glyphHeight;
    public int minX, maxX, minY, maxY;
}

/// <summary>
/// Glyph metrics of the fonts. Texts are laid out with the fonts that ship with the game (a
/// <see cref="FontCatalog"/> of the resources' fonts); the desktop backend registers its catalogue,
/// those fonts with the machine's behind them, through <see cref="Font.Metrics"/>, so text layout and
/// drawing agree, and headless and window break the same lines.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Whether the named font (or its fallback) can draw the code point.</summary>
    bool HasGlyph(string fontName, int codePoint);
    /// <summary>Pen advance of a code point in pixels at a pixel size and style.</summary>
    float GetAdvance(string fontName, int codePoint, int size, FontStyle style);
    /// <summary>Distance between two baselines at a pixel size.</summary>
    float GetLineHeight(string fontName, int size, FontStyle style);
    /// <summary>Height from the baseline to the top of the line box at a pixel size.</summary>
    float GetAscent(string fontName, int size, FontStyle style);
    /// <summary>How much more the pen moves between two code points set side by side, left to right, than the first one's advance (mostly less: negative).</summary>
    float GetKerning(string fontName, int left, int right, int size, FontStyle style) => 0f;
}

/// <summary>
/// Made-up metrics, for a resources folder without fonts: every visible glyph advances 0.55 x size (bold 1.1 times that), a space
/// 0.3 x size, whatever the script; lines are 1.2 x size apart with an ascent of 0.9 x size.
/// Control characters have no glyph.
/// </summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public static readonly FixedFontMetrics Instance = new();

    public bool HasGlyph(string fontName, int codePoint) => codePoint >= 0x20 && codePoint != 0x7F;

    public float GetAdvance(string fontName, int codePoint, int size, FontStyle style)
    {
        if (!HasGlyph(fontName, codePoint)) return 0f;
        float a = codePoint == ' ' || codePoint == 0xA0 ? 0.3f * size : 0.55f * size;
        if (style is FontStyle.Bold or FontStyle.BoldAndItalic) a *= 1.1f;
        return a;
    }

    public float GetLineHeight(string fontName, int size, FontStyle style) => 1.2f * size;
    public float GetAscent(string fontName, int size, FontStyle style) => 0.9f * size;
}

/// <summary>
/// A font found by name (for example "DejaVu Sans"). Glyphs come from the registered
/// <see cref="Metrics"/>; each name has a small stable <see cref="fontId"/> that the draw list carries.
/// </summary>
public sealed class Font : EngineObject
{
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_names = new();
    private static IFontMetrics? s_metrics;
    // the shipped fonts' metrics, for the resources folder they were found in
    private static IFontMetrics? s_shipped;
    private static string? s_shippedRoot;
    private static int s_version;
    private static Font? s_default;

    /// <summary>The folder under the resources folder that holds the fonts the game ships with.</summary>
    public const string ResourcesFolder = "Fonts";

    /// <summary>Name of the font texts use when none is chosen.</summary>
    public const string DefaultFontName = "DejaVu Sans";

    /// <summary>
    /// The glyph metrics every font uses: the ones a backend set, else those of the fonts in the
    /// resources folder's "Fonts" folder (<see cref="FixedFontMetrics"/> when it has none). Setting null
    /// goes back to the shipped fonts.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static IFontMetrics Metrics
    {
        get => s_metrics ?? ShippedMetrics();
        set { s_metrics = value; s_version++; }
    }

    /// <summary>Changes whenever <see cref="Metrics"/> changes (text layout caches compare it).</summary>
    public static int MetricsVersion
    {
        get
        {
            if (s_metrics == null) ShippedMetrics();
            return s_version;
        }
    }

    private static IFontMetrics ShippedMetrics()
    {
        string root = Resources.Root;
        if (s_shipped != null && string.Equals(root, s_shippedRoot, StringComparison.Ordinal)) return s_shipped;
        var catalog = FontCatalog.Shipped(root);
        s_shipped = catalog.IsEmpty ? FixedFontMetrics.Instance : catalog;
        s_shippedRoot = root;
        s_version++;
        return s_shipped;
    }

    /// <summary>The font of new texts.</summary>
    public static Font Default => s_default ??= new Font(DefaultFontName);

    public Font(string name)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        lock (s_ids)
        {
            if (!s_ids.TryGetValue(this.name, out int id))
            {
                id = s_names.Count;
                s_names.Add(this.name);
                s_ids[this.name] = id;
            }
            fontId = id;
        }
    }

    /// <summary>Stable number of the font's name within the process.</summary>
    public int fontId { get; }

    /// <summary>The name registered under a font id (the renderer maps ids back to names).</summary>
    public static string NameOf(int fontId) { lock (s_ids) return fontId >= 0 && fontId < s_names.Count ? s_names[fontId] : DefaultFontName; }

    public bool dynamic => true;

    public bool HasCharacter(char c) => Metrics.HasGlyph(name, c);
    public bool HasCharacter(int codePoint) => Metrics.HasGlyph(name, codePoint);

    /// <summary>Prepares the glyphs of a text at a size; the metrics are always ready, so this only exists for callers that ask.</summary>
    public void RequestCharactersInTexture(string characters, int size = 0, FontStyle style = FontStyle.Normal) { }

    /// <summary>The glyph of a character at a size and style, with its advance in whole pixels; false when the font has no such glyph.</summary>
    public bool GetCharacterInfo(char ch, out CharacterInfo info, int size = 0, FontStyle style = FontStyle.Normal) =>
        GetCharacterInfo((int)ch, out info, size, style);

    public bool GetCharacterInfo(int codePoint, out CharacterInfo info, int size = 0, FontStyle style = FontStyle.Normal)
    {
        if (size <= 0) size = 14;
        info = default;
        if (!Metrics.HasGlyph(name, codePoint)) return false;
        int adv = RoundPixels(Metrics.GetAdvance(name, codePoint, size, style));
        int ascent = RoundPixels(Metrics.GetAscent(name, size, style));
        info = new CharacterInfo
        {
            index = codePoint,
            size = size,
            style = style,
            advance = adv,
            glyphWidth = adv,
            glyphHeight = ascent,
            minX = 0,
            maxX = adv,
            minY = 0,
            maxY = ascent,
        };
        return true;
    }

    /// <summary>Pen advance of a code point in whole pixels (0 without a glyph).</summary>
    public int GetAdvance(int codePoint, int size, FontStyle style)
    {
        var m = Metrics;
        return m.HasGlyph(name, codePoint) ? RoundPixels(m.GetAdvance(name, codePoint, size, style)) : 0;
    }

    /// <summary>The kerning of two code points side by side, left to right, in whole pixels.</summary>
    public int GetKerning(int left, int right, int size, FontStyle style) => RoundPixels(Metrics.GetKerning(name, left, right, size, style));

    public float GetLineHeight(int size, FontStyle style = FontStyle.Normal) => Metrics.GetLineHeight(name, size, style);
    public float GetAscent(int size, FontStyle style = FontStyle.Normal) => Metrics.GetAscent(name, size, style);

    /// <summary>Line height at 14 pixels, the platform's usual reading.</summary>
    public int lineHeight => RoundPixels(GetLineHeight(14));

    private static int RoundPixels(float v) => (int)MathF.Round(v, MidpointRounding.AwayFromZero);

    /// <summary>Back to the shipped fonts' metrics (hosts call this when they start).</summary>
    internal static void ResetMetrics()
    {
        if (s_metrics != null) Metrics = null;
    }
}
