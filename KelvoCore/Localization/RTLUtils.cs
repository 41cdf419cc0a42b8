using System.Text;
using Engine;
using Engine.UI;

namespace KelvoCore;

/// <summary>
/// Turns a text in typing order into the order the left-to-right text renderer must receive it:
/// base direction, protected rich-text tags, measured line breaks, reversed right-to-left runs with
/// left-to-right words and numbers kept in reading order, mirrored brackets and alignment to the
/// side where the text starts. The state below is shared, so calls run one at a time.
/// </summary>
public static class RTLUtils
{
    public enum CharType { Undecided = 0, LTR = 1, RTL = 2 }

    /// <summary>How one text is treated (set by the designers on each localized text).</summary>
    [Serializable]
    public sealed class RTLData
    {
        /// <summary>Break the text into lines by measured width.</summary>
        public bool lines = true;
        /// <summary>When <see cref="lines"/> is off, turn every line break into a space.</summary>
        public bool removeLines;
        /// <summary>Align the text element to the side where the text starts.</summary>
        public bool align;
        public bool forceRTL;
        public bool forceLTR;
        /// <summary>Line width in pixels; negative: the element's width minus (-value - 1).</summary>
        public int fixedLineSize = -1;
        /// <summary>Font size for measuring; zero or negative: the element's own size.</summary>
        public float fixedFontSize = -1f;
    }

    private const char FIRST_OPENING_CODE = (char)14;
    private const char LAST_OPENING_CODE = (char)21;
    private const int CLOSING_OFFSET = 8;
    private const int FIRST_CLOSING_CODE = 22;

    private static bool ltrAnchor;
    private static bool currentLetterLtr;
    private static readonly Stack<char> reverseLetters = new();
    /// <summary>True while the text being processed begins and ends with "~".</summary>
    public static bool mod;

    // ---- public operations -----------------------------------------------------------------

    public static string GetRTLText(string? text, RTLData? rtlData, Graphic? textObj) => Rtl(text, rtlData, textObj);

    public static void Aligned(bool anchor, Graphic? textObj) => FixAlignment(textObj, anchor);

    /// <summary>
    /// Shows a text that does not come through a <see cref="LocalizedText"/> (a dialog's, a message's, a
    /// downloaded label): a text with right-to-left letters gets the display form for its element; any
    /// other text is shown as it is, so the element wraps it itself.
    /// </summary>
    public static void ShowText(Text? element, string? text, RTLData? rtlData = null)
    {
        if (element == null) return;
        element.text = HasRtlLetters(text) ? Rtl(text, rtlData, element) : text ?? "";
    }

    /// <summary>Whether a text holds a right-to-left letter (Hebrew, Arabic and its presentation forms).</summary>
    public static bool HasRtlLetters(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (char c in text)
            if (IsStrongRtl(c)) return true;
        return false;
    }

    public static void SetRTLText(string? text, RTLData? rtlData, Graphic? textObj)
    {
        if (textObj is Text t) t.text = Rtl(text, rtlData, textObj);
    }

    /// <summary>The display form of a text.</summary>
    public static string Rtl(string? text, RTLData? rtlData, Graphic? textObj)
    {
        if (string.IsNullOrEmpty(text)) return "";
        mod = false;
        rtlData ??= new RTLData();
        ltrAnchor = rtlData.forceRTL ? false : rtlData.forceLTR || Anchor(text);
        mod = text[0] == '~' && text[^1] == '~';

        var tags = new List<KeyValuePair<char, string>>();
        text = ProtectTags(text, tags);

        if (textObj != null)
        {
            if (rtlData.align) FixAlignment(textObj, ltrAnchor);
            if (rtlData.lines)
            {
                bool keepUnbroken = textObj is Text { resizeTextForBestFit: true } && !CurrentLanguageIsRtl();
                if (!keepUnbroken) text = MakeLines(text, textObj, rtlData.fixedLineSize, rtlData.fixedFontSize);
            }
            else if (rtlData.removeLines)
            {
                text = text.Replace("\n", " ", StringComparison.Ordinal);
            }
        }

        var result = new StringBuilder(text.Length + 8);
        var lines = text.Split('\n');
        for (int l = 0; l < lines.Length; l++)
        {
            var cs = lines[l].ToCharArray();
            if (ltrAnchor)
            {
                for (int i = 0; i < cs.Length; i++) result.Append(WorkOnLetter(IsRTL(i, cs, 1), cs[i]));
            }
            else
            {
                for (int i = cs.Length - 1; i >= 0; i--) result.Append(WorkOnLetter(!IsRTL(i, cs, -1), cs[i]));
            }
            while (reverseLetters.Count > 0) result.Append(reverseLetters.Pop());
            if (l < lines.Length - 1) result.Append('\n');
        }

        return RestoreTags(result.ToString(), tags);
    }

    /// <summary>Base direction from the letters: true (left to right) unless the first letter is right to left.</summary>
    public static bool Anchor(string text)
    {
        foreach (char c in text)
        {
            var type = GetCharType(c);
            if (type == CharType.RTL) return false;
            if (type == CharType.LTR) return true;
        }
        return true;
    }

    public static CharType GetCharType(char c)
    {
        if (IsStrongRtl(c)) return CharType.RTL;
        if (char.IsLetter(c)) return CharType.LTR;
        return CharType.Undecided;
    }

    /// <summary>Moves a text element's alignment to the side of the base direction; centred alignments stay.</summary>
    public static void FixAlignment(Graphic? textObj, bool ltrAnchor)
    {
        if (textObj is not Text text) return;
        text.alignment = ltrAnchor
            ? text.alignment switch
            {
                TextAnchor.UpperRight => TextAnchor.UpperLeft,
                TextAnchor.MiddleRight => TextAnchor.MiddleLeft,
                TextAnchor.LowerRight => TextAnchor.LowerLeft,
                var a => a,
            }
            : text.alignment switch
            {
                TextAnchor.UpperLeft => TextAnchor.UpperRight,
                TextAnchor.MiddleLeft => TextAnchor.MiddleRight,
                TextAnchor.LowerLeft => TextAnchor.LowerRight,
                var a => a,
            };
    }

    /// <summary>Breaks a text into lines by the measured advance of each glyph.</summary>
    public static string MakeLines(string text, Graphic? textObj, int fixedSize, float fixedFontSize)
    {
        if (textObj is not Text element || element.font == null) return text;
        float width = fixedSize >= 0 ? fixedSize : element.rectTransform.rect.width - (-fixedSize - 1);
        // no width yet (a layout that has not run): nothing to break against
        if (width <= 0) return text;

        var font = element.font;
        int size = fixedFontSize > 0 ? (int)fixedFontSize : element.fontSize;
        var style = element.fontStyle;
        font.RequestCharactersInTexture(text, size, style);

        var words = text.Split(' ');
        var result = "";
        int lineWidth = 0;
        for (int n = 0; n < words.Length; n++)
        {
            string word = n < words.Length - 1 ? words[n] + " " : words[n];
            string line = result;
            int w = lineWidth;
            foreach (char c in word)
            {
                if (c == '\n')
                {
                    if (width < w) line += "\n";
                    w = 0;
                }
                else if (font.GetCharacterInfo(c, out var info, size, style))
                {
                    w += info.advance;
                }
            }
            if (width < w)
            {
                result = line.Length == 0 ? word : line + "\n" + word;
                w -= lineWidth;
            }
            else
            {
                result = line + word;
            }
            lineWidth = w;
        }
        return result;
    }

    /// <summary>Whether the character at <paramref name="index"/> of a line runs right to left; <paramref name="add"/> is the scan step.</summary>
    public static bool IsRTL(int index, char[] nextCs, int add)
    {
        // a run of neutrals takes the direction of the first decided character after it in scan order
        while (true)
        {
            if (index < 0 || index >= nextCs.Length) return currentLetterLtr;
            char c = nextCs[index];
            if (IsStrongRtl(c)) return true;
            if (char.IsLetter(c) || IsNumber(c)) return false;
            if (IsBrackets(c)) return !ltrAnchor;
            if (mod && IsPlaceholder(c)) return false;

            bool last = index == nextCs.Length - 1;
            if (ltrAnchor)
            {
                if (last || currentLetterLtr) return false;
            }
            else
            {
                if (last || !currentLetterLtr) return true;
            }
            index += add;
        }
    }

    /// <summary>Places one character; <paramref name="enter"/> is true when it runs against the base direction.</summary>
    public static string WorkOnLetter(bool enter, char c)
    {
        if (enter)
        {
            currentLetterLtr = !ltrAnchor;
            reverseLetters.Push(ReverseBrackets(c));
            return "";
        }
        currentLetterLtr = ltrAnchor;
        if (reverseLetters.Count == 0) return ReverseBrackets(c).ToString();
        var sb = new StringBuilder(reverseLetters.Count + 1);
        while (reverseLetters.Count > 0) sb.Append(reverseLetters.Pop());
        sb.Append(ReverseBrackets(c));
        return sb.ToString();
    }

    /// <summary>Swaps paired brackets in a right-to-left text; a left-to-right text keeps every character.</summary>
    public static char ReverseBrackets(char c)
    {
        if (ltrAnchor) return c;
        return c switch
        {
            '(' => ')',
            ')' => '(',
            '[' => ']',
            ']' => '[',
            '<' => '>',
            '>' => '<',
            '{' => '}',
            '}' => '{',
            _ => c,
        };
    }

    public static bool IsBrackets(char c) => c is '(' or ')' or '<' or '>' or '[' or ']' or '{' or '}';

    // ---- character classes -----------------------------------------------------------------

    private static bool IsStrongRtl(char c) =>
        (c >= '\u0590' && c <= '\u06FF') || (c >= '\uFB50' && c <= '\uFDFF') || (c >= '\uFE70' && c <= '\uFEFF');

    private static bool IsNumber(char c) =>
        (c >= '0' && c <= '9') || c == '\u00B2' || c == '\u00B3' || c == '\u00B9' || c == '\u02DA' || c == '\u2070'
        || (c >= '\u2074' && c <= '\u2079') || (c >= '\u2080' && c <= '\u2089');

    private static bool IsPlaceholder(char c) => c >= '\u000E' && c <= '\u001F';

    private static bool CurrentLanguageIsRtl()
    {
        var manager = LocalizationManager.instance;
        return manager != null && manager.currentLanguage is { isRTL: true };
    }

    // ---- marked tags -----------------------------------------------------------------------

    /// <summary>Replaces every marked tag ("~" + tag + "~") by one placeholder character and records it.</summary>
    private static string ProtectTags(string text, List<KeyValuePair<char, string>> table)
    {
        while (true)
        {
            int start = text.IndexOf("~<", StringComparison.Ordinal);
            if (start < 0) break;
            int end = text.IndexOf('~', start + 2);
            // a mark without its closing tilde is left as it is (and ends the search, which would not move on)
            if (end < 0) break;
            string tag = text.Substring(start + 1, end - start - 1);

            char code;
            if (tag.StartsWith("</", StringComparison.Ordinal))
            {
                code = FIRST_OPENING_CODE;
                foreach (var entry in table)
                {
                    if (entry.Value.Length > 2 && tag.Length > 3 && entry.Value[1] == tag[2] && entry.Value[2] == tag[3])
                    {
                        code = (char)(entry.Key + CLOSING_OFFSET);
                        break;
                    }
                }
            }
            else
            {
                code = LAST_OPENING_CODE;
                for (char c = FIRST_OPENING_CODE; c < LAST_OPENING_CODE; c++)
                {
                    if (!table.Exists(e => e.Key == c)) { code = c; break; }
                }
            }

            text = text.Replace("~" + tag + "~", code.ToString(), StringComparison.Ordinal);
            int at = table.FindIndex(e => e.Key == code);
            if (at >= 0) table[at] = new(code, tag);
            else table.Add(new(code, tag));
        }
        return text;
    }

    /// <summary>Puts the tags back; in a right-to-left text the reversal has swapped each pair's places.</summary>
    private static string RestoreTags(string text, List<KeyValuePair<char, string>> table)
    {
        if (table.Count == 0) return text;
        foreach (var entry in table)
        {
            string tag = entry.Value;
            if (!ltrAnchor)
            {
                int partner = entry.Key < FIRST_CLOSING_CODE ? entry.Key + CLOSING_OFFSET : entry.Key - CLOSING_OFFSET;
                int at = table.FindIndex(e => e.Key == partner);
                // a tag without its partner (outside what the language files may hold) keeps its own text
                if (at >= 0) tag = table[at].Value;
            }
            text = text.Replace(entry.Key.ToString(), tag, StringComparison.Ordinal);
        }
        return text;
    }
}
