using System.Text;

namespace ArtGen.Text;

/// <summary>
/// Turns plain Arabic letters (U+0621..U+064A) into their contextual presentation forms (U+FE70..U+FEFF):
/// isolated, final, initial or medial by the neighbours each letter joins, with the lam-alef ligatures.
/// The text stays in logical order; everything that is not an Arabic letter passes through unchanged.
/// </summary>
public static class ArabicShaper
{
    // isolated form of each letter from U+0621; joining: 'D' dual, 'R' right only, 'N' none
    private static readonly (char Letter, int Isolated, char Joining)[] Table =
    {
        ('\u0621', 0xFE80, 'N'), ('\u0622', 0xFE81, 'R'), ('\u0623', 0xFE83, 'R'), ('\u0624', 0xFE85, 'R'),
        ('\u0625', 0xFE87, 'R'), ('\u0626', 0xFE89, 'D'), ('\u0627', 0xFE8D, 'R'), ('\u0628', 0xFE8F, 'D'),
        ('\u0629', 0xFE93, 'R'), ('\u062A', 0xFE95, 'D'), ('\u062B', 0xFE99, 'D'), ('\u062C', 0xFE9D, 'D'),
        ('\u062D', 0xFEA1, 'D'), ('\u062E', 0xFEA5, 'D'), ('\u062F', 0xFEA9, 'R'), ('\u0630', 0xFEAB, 'R'),
        ('\u0631', 0xFEAD, 'R'), ('\u0632', 0xFEAF, 'R'), ('\u0633', 0xFEB1, 'D'), ('\u0634', 0xFEB5, 'D'),
        ('\u0635', 0xFEB9, 'D'), ('\u0636', 0xFEBD, 'D'), ('\u0637', 0xFEC1, 'D'), ('\u0638', 0xFEC5, 'D'),
        ('\u0639', 0xFEC9, 'D'), ('\u063A', 0xFECD, 'D'), ('\u0641', 0xFED1, 'D'), ('\u0642', 0xFED5, 'D'),
        ('\u0643', 0xFED9, 'D'), ('\u0644', 0xFEDD, 'D'), ('\u0645', 0xFEE1, 'D'), ('\u0646', 0xFEE5, 'D'),
        ('\u0647', 0xFEE9, 'D'), ('\u0648', 0xFEED, 'R'), ('\u0649', 0xFEEF, 'R'), ('\u064A', 0xFEF1, 'D'),
    };

    private static readonly Dictionary<char, (int Isolated, char Joining)> Letters =
        Table.ToDictionary(t => t.Letter, t => (t.Isolated, t.Joining));

    // lam followed by an alef: isolated ligature (final = isolated + 1)
    private static readonly Dictionary<char, int> LamAlef = new()
    {
        ['\u0622'] = 0xFEF5,
        ['\u0623'] = 0xFEF7,
        ['\u0625'] = 0xFEF9,
        ['\u0627'] = 0xFEFB,
    };

    private const char Lam = '\u0644';
    private const char Tatweel = '\u0640';

    private static bool IsTransparent(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';

    private static char JoiningOf(char c) => c == Tatweel ? 'D' : Letters.TryGetValue(c, out var e) ? e.Joining : 'N';

    public static string Shape(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (!Letters.ContainsKey(ch))
            {
                sb.Append(ch);
                continue;
            }
            int prev = Neighbour(text, i, -1);
            bool joinsPrev = prev >= 0 && JoiningOf(text[prev]) == 'D';

            if (ch == Lam)
            {
                int next0 = Neighbour(text, i, +1);
                if (next0 >= 0 && LamAlef.TryGetValue(text[next0], out var lig))
                {
                    sb.Append((char)(lig + (joinsPrev ? 1 : 0)));
                    // keep any marks between lam and alef
                    for (int k = i + 1; k < next0; k++) sb.Append(text[k]);
                    i = next0;
                    continue;
                }
            }

            var (iso, joining) = Letters[ch];
            int next = Neighbour(text, i, +1);
            bool joinsNext = joining == 'D' && next >= 0 && JoiningOf(text[next]) != 'N';
            if (joining == 'N') joinsPrev = false;

            int form = (joinsPrev, joinsNext) switch
            {
                (false, false) => 0,
                (true, false) => 1,
                (false, true) => 2,
                _ => 3,
            };
            sb.Append((char)(iso + form));
        }
        return sb.ToString();
    }

    /// <summary>Index of the nearest non-transparent character in a direction, or -1.</summary>
    private static int Neighbour(string text, int i, int step)
    {
        for (int k = i + step; k >= 0 && k < text.Length; k += step)
        {
            if (IsTransparent(text[k])) continue;
            return k;
        }
        return -1;
    }
}
