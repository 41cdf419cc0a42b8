using System.Globalization;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>Where text sits in its rectangle: the platform's numbering, upper left 0 to lower right 8.</summary>
public enum TextAnchor
{
    /// <summary>
    /// Layout splits these numbers into a column (value % 3) and a row (value / 3), so their order
    /// must stay. MiddleRight is 5: column 2 is right, row 1 is middle.
    /// </summary>
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }

/// <summary>Everything text layout depends on.</summary>
internal struct TextSettings : IEquatable<TextSettings>
{
    public Font font;
    public int fontSize;
    public FontStyle fontStyle;
    public bool richText;
    public TextAnchor alignment;
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;
    public float lineSpacing;
    public bool bestFit;
    public int minSize, maxSize;

    /// <summary>
    /// Text uses this comparison to decide whether a cached layout still holds, so it must cover
    /// every field. lineSpacing uses Equals, under which NaN equals NaN, so such a value does not
    /// force a new layout on each read.
    /// </summary>
    public readonly bool Equals(TextSettings o) =>
        ReferenceEquals(font, o.font) && fontSize == o.fontSize && fontStyle == o.fontStyle && richText == o.richText &&
        alignment == o.alignment && horizontalOverflow == o.horizontalOverflow && verticalOverflow == o.verticalOverflow &&
        lineSpacing.Equals(o.lineSpacing) && bestFit == o.bestFit && minSize == o.minSize && maxSize == o.maxSize;
    public override readonly bool Equals(object? obj) => obj is TextSettings s && Equals(s);
    public override readonly int GetHashCode() => HashCode.Combine(fontSize, fontStyle, alignment, lineSpacing);
}

/// <summary>A glyph placed by text layout: its pen point on the baseline in the rectangle's local space.</summary>
internal struct LaidGlyph
{
    public int codePoint;
    public Vector2 pen;
    /// <summary>
    /// Already resolved: the tag's size, or the base size where no size tag applied.
    /// </summary>
    public int size;
    public FontStyle style;
    /// <summary>The colour of a colour tag; null takes the text's colour when drawing.</summary>
    public Color? color;
}

/// <summary>The result of laying a text out in a rectangle.</summary>
internal sealed class TextLayoutResult
{
    public readonly List<LaidGlyph> glyphs = new();
    public readonly List<string> lines = new();
    public float width, height;
    public int fontSizeUsed;
}

/// <summary>
/// Lays text out: rich-text tags (b, i, color, size), explicit line breaks, wrapping at spaces (a
/// word longer than the line breaks between letters), line spacing, the nine alignments, vertical
/// truncation and best fit. Advances are the font's whole-pixel advances at each glyph's size and style,
/// with the font's kerning (in whole pixels) between two neighbours of one size and style.
/// </summary>
internal static class TextLayout
{
    private struct TChar
    {
        public int cp;
        public FontStyle style;
        public int size;        // 0 = the base size
        public Color? color;
        public int advance;     // filled for a given base size
        public int kern;        // the kerning to the next character when it follows on the same line
    }

    private readonly struct Line
    {
        /// <summary>
        /// Indexes into the parsed character list, not the source string. A line wrapped at a space
        /// keeps that space inside its range.
        /// </summary>
        public readonly int start, end; // end exclusive, without the line break
        public Line(int start, int end) { this.start = start; this.end = end; }
    }

    // ---- rich text -----------------------------------------------------------------------------------

    private static List<TChar> Parse(string text, in TextSettings s)
    {
        var result = new List<TChar>(text.Length);
        // Counters let bold and italic nest, so in <b><b>x</b>y</b> the y is still bold. Colours
        // and sizes use stacks, so a closing tag brings back the outer value.
        int bold = 0, italic = 0;
        var colors = new Stack<Color>();
        var sizes = new Stack<int>();
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (s.richText && c == '<' && TryTag(text, i, out int tagEnd, out string tag))
            {
                bool handled = true;
                string lower = tag.ToLowerInvariant();
                if (lower == "b") bold++;
                else if (lower == "/b") { if (bold > 0) bold--; }
                else if (lower == "i") italic++;
                else if (lower == "/i") { if (italic > 0) italic--; }
                else if (lower.StartsWith("color=", StringComparison.Ordinal) && TryColor(tag[6..], out var col)) colors.Push(col);
                else if (lower == "/color") { if (colors.Count > 0) colors.Pop(); }
                else if (lower.StartsWith("size=", StringComparison.Ordinal) && int.TryParse(tag[5..].Trim('"', '\''), NumberStyles.Integer, CultureInfo.InvariantCulture, out int sz) && sz > 0) sizes.Push(sz);
                else if (lower == "/size") { if (sizes.Count > 0) sizes.Pop(); }
                else handled = false;
                // A tag that is unknown or has a bad value is not skipped; its "<" and the rest
                // are added as ordinary characters.
                if (handled) { i = tagEnd + 1; continue; }
            }
            int cp;
            // A surrogate pair becomes one code point and uses up two chars of the string.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(c, text[i + 1]); i += 2; }
            else { cp = c; i++; }
            // Dropped so that a CR LF pair counts as one line break.
            if (cp == '\r') continue;
            var style = s.fontStyle;
            if (bold > 0) style |= FontStyle.Bold;
            if (italic > 0) style |= FontStyle.Italic;
            result.Add(new TChar { cp = cp, style = style, size = sizes.Count > 0 ? sizes.Peek() : 0, color = colors.Count > 0 ? colors.Peek() : null });
        }
        return result;
    }

    private static bool TryTag(string text, int start, out int end, out string tag)
    {
        end = text.IndexOf('>', start + 1);
        tag = "";
        // Limits the tag to 63 characters between the brackets, so a stray "<" does not pair with
        // a distant ">".
        if (end < 0 || end - start > 64) return false;
        tag = text.Substring(start + 1, end - start - 1);
        return tag.Length > 0;
    }

    private static bool TryColor(string value, out Color color)
    {
        value = value.Trim('"', '\'');
        if (value.StartsWith('#')) return Color.TryParseHtmlString(value, out color);
        color = value.ToLowerInvariant() switch
        {
            "white" => Color.white,
            "black" => Color.black,
            "red" => Color.red,
            "green" => Color.green,
            "blue" => Color.blue,
            "yellow" => Color.yellow,
            "grey" or "gray" => Color.gray,
            "magenta" => Color.magenta,
            "cyan" => Color.cyan,
            "clear" => Color.clear,
            "orange" => new Color(1f, 0.647f, 0f),
            "purple" => new Color(0.5f, 0f, 0.5f),
            _ => default,
        };
        // The default colour marks an unknown name, but "clear" is the same all-zero colour and
        // needs its own test to be accepted.
        return color != default || value.Equals("clear", StringComparison.OrdinalIgnoreCase);
    }

    // ---- measuring -----------------------------------------------------------------------------------

    private static void Measure(List<TChar> chars, Font font, int baseSize)
    {
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            int size = c.size > 0 ? c.size : baseSize;
            c.advance = c.cp == '\n' ? 0 : font.GetAdvance(c.cp, size, c.style);
            c.kern = 0;
            // the pair is kerned when it is set in one run: the same size and style, no line break between
            if (i + 1 < chars.Count && c.cp != '\n')
            {
                var next = chars[i + 1];
                if (next.cp != '\n' && next.size == c.size && next.style == c.style) c.kern = font.GetKerning(c.cp, next.cp, size, c.style);
            }
            chars[i] = c;
        }
    }

    private static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

    private static List<Line> BreakLines(List<TChar> chars, float maxWidth)
    {
        var lines = new List<Line>();
        int lineStart = 0, lastSpace = -1;
        float width = 0f;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.cp == '\n')
            {
                lines.Add(new Line(lineStart, i));
                lineStart = i + 1; width = 0f; lastSpace = -1;
                continue;
            }
            if (IsSpace(c.cp)) { width += c.advance + c.kern; lastSpace = i; continue; } // spaces hang at the line's end
            while (width + c.advance > maxWidth + 0.001f && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    lines.Add(new Line(lineStart, lastSpace + 1));
                    lineStart = lastSpace + 1;
                    lastSpace = -1;
                    width = 0f;
                    for (int k = lineStart; k < i; k++) width += chars[k].advance + chars[k].kern;
                }
                else
                {
                    lines.Add(new Line(lineStart, i));
                    lineStart = i;
                    width = 0f;
                }
            }
            width += c.advance + c.kern;
        }
        lines.Add(new Line(lineStart, chars.Count));
        return lines;
    }

    private static float LineWidth(List<TChar> chars, Line l)
    {
        int end = l.end;
        while (end > l.start && IsSpace(chars[end - 1].cp)) end--;
        float w = 0f;
        for (int k = l.start; k < end; k++) w += chars[k].advance + (k + 1 < end ? chars[k].kern : 0); // the last one kerns with nothing here
        return w;
    }

    private static int LineSize(List<TChar> chars, Line l, int baseSize)
    {
        int size = 0;
        for (int k = l.start; k < l.end; k++) size = Math.Max(size, chars[k].size > 0 ? chars[k].size : baseSize);
        // An empty line takes the base size, so blank lines keep their height.
        return size > 0 ? size : baseSize;
    }

    /// <summary>Height of a block of lines: first ascent, then line height x spacing per later line, then the last descent.</summary>
    private static float BlockHeight(List<TChar> chars, List<Line> lines, int count, in TextSettings s, int baseSize)
    {
        if (count == 0) return 0f;
        float h = 0f;
        for (int i = 0; i < count; i++)
        {
            int size = LineSize(chars, lines[i], baseSize);
            float lh = s.font.GetLineHeight(size), asc = s.font.GetAscent(size);
            if (i == 0) h += asc; else h += lh * s.lineSpacing;
            if (i == count - 1) h += lh - asc;
        }
        return h;
    }

    // ---- public operations -----------------------------------------------------------------------------

    /// <summary>Width and height of the text laid out with a maximum width (infinity: no wrapping), at a size.</summary>
    public static Vector2 MeasureSize(string text, in TextSettings s, float maxWidth, int size)
    {
        if (string.IsNullOrEmpty(text) || s.font == null) return Vector2.zero;
        var chars = Parse(text, s);
        Measure(chars, s.font, size);
        var lines = BreakLines(chars, maxWidth);
        float w = 0f;
        foreach (var l in lines) w = MathF.Max(w, LineWidth(chars, l));
        return new Vector2(w, BlockHeight(chars, lines, lines.Count, s, size));
    }

    /// <summary>Lays the text out in a rectangle.</summary>
    public static TextLayoutResult Layout(string text, in TextSettings s, Rect rect)
    {
        var result = new TextLayoutResult { fontSizeUsed = s.fontSize };
        if (string.IsNullOrEmpty(text) || s.font == null) return result;
        var chars = Parse(text, s);
        bool wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap;
        float maxWidth = wrap ? rect.width : float.PositiveInfinity;

        int size = s.fontSize;
        if (s.bestFit)
        {
            int lo = Math.Max(1, Math.Min(s.minSize, s.maxSize)), hi = Math.Max(lo, s.maxSize);
            size = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(chars, s, rect, maxWidth, mid)) { size = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        result.fontSizeUsed = size;

        Measure(chars, s.font, size);
        var lines = BreakLines(chars, maxWidth);
        int count = lines.Count;
        if (s.verticalOverflow == VerticalWrapMode.Truncate && !s.bestFit)
            while (count > 0 && BlockHeight(chars, lines, count, s, size) > rect.height + 0.01f) count--;
        float blockH = BlockHeight(chars, lines, count, s, size);
        result.height = blockH;

        int h = (int)s.alignment % 3, v = (int)s.alignment / 3;
        float top = v switch { 0 => rect.yMax, 1 => rect.center.y + blockH / 2f, _ => rect.yMin + blockH };
        float baseline = top;
        for (int i = 0; i < count; i++)
        {
            var l = lines[i];
            int lineSize = LineSize(chars, l, size);
            baseline -= i == 0 ? s.font.GetAscent(lineSize) : s.font.GetLineHeight(lineSize) * s.lineSpacing;
            float lw = LineWidth(chars, l);
            result.width = MathF.Max(result.width, lw);
            float x = h switch { 0 => rect.xMin, 1 => rect.center.x - lw / 2f, _ => rect.xMax - lw };
            var sb = new System.Text.StringBuilder();
            for (int k = l.start; k < l.end; k++)
            {
                var c = chars[k];
                sb.Append(char.ConvertFromUtf32(c.cp));
                if (!IsSpace(c.cp) && c.advance >= 0 && s.font.HasCharacter(c.cp))
                    result.glyphs.Add(new LaidGlyph
                    {
                        codePoint = c.cp,
                        pen = new Vector2(x, baseline),
                        size = c.size > 0 ? c.size : size,
                        style = c.style,
                        color = c.color,
                    });
                x += c.advance + c.kern;
            }
            result.lines.Add(sb.ToString());
        }
        return result;
    }

    /// <summary>
    /// Tries one size on the shared list, overwriting its advances. Every line must fit the width,
    /// even when wrapping is off and maxWidth is infinite, and the whole block must fit the height.
    /// </summary>
    private static bool Fits(List<TChar> chars, in TextSettings s, Rect rect, float maxWidth, int size)
    {
        Measure(chars, s.font, size);
        var lines = BreakLines(chars, maxWidth);
        foreach (var l in lines)
        {
            if (LineWidth(chars, l) > rect.width + 0.01f) return false;
            // a word cut in two is no fit: a smaller size keeps it whole (the smallest size is used when none does)
            if (l.end > l.start && l.end < chars.Count && !IsSpace(chars[l.end - 1].cp) && chars[l.end].cp != '\n') return false;
        }
        return BlockHeight(chars, lines, lines.Count, s, size) <= rect.height + 0.01f;
    }
}
