namespace Engine.Graphics;

/// <summary>
/// Fonts found in folders: every TrueType/OpenType file, found by family name and style, with a
/// fallback chain for code points a face lacks (the named family's style, its regular face, DejaVu
/// Sans, then any other face found). It is the <see cref="IFontMetrics"/> of texts: the headless
/// hosts lay text out with the fonts that ship with the game (<see cref="Shipped"/>), the desktop with
/// those and the machine's own fonts behind them (<see cref="WithMachineFonts"/>), so both break the
/// same lines. Sizes are em sizes in pixels.
/// </summary>
public sealed class FontCatalog : IFontMetrics
{
    /// <summary>Environment variable naming extra font folders (separated like PATH); searched first.</summary>
    public const string FontDirVariable = "SALON_FONT_DIR";

    private static readonly Dictionary<string, FontCatalog> s_byFolders = new(StringComparer.Ordinal);

    /// <summary>The fonts that ship with the game: the resources folder's "Fonts" folder, scanned once.</summary>
    public static FontCatalog Shipped(string resourcesRoot) => Cached([ShippedFolder(resourcesRoot)]);

    /// <summary>
    /// The fonts a window draws with: the <see cref="FontDirVariable"/> folders, the shipped fonts, then
    /// the user's and the system's font folders, which only serve code points the shipped fonts lack.
    /// </summary>
    public static FontCatalog WithMachineFonts(string resourcesRoot) => Cached(MachineFolders(resourcesRoot));

    public static string ShippedFolder(string resourcesRoot) => System.IO.Path.Combine(resourcesRoot, Font.ResourcesFolder);

    private static FontCatalog Cached(IReadOnlyList<string> folders)
    {
        string key = string.Join('\n', folders);
        lock (s_byFolders)
        {
            if (!s_byFolders.TryGetValue(key, out var catalog)) s_byFolders[key] = catalog = new FontCatalog(folders);
            return catalog;
        }
    }

    /// <summary>The folders of <see cref="WithMachineFonts"/>, in search order.</summary>
    public static IReadOnlyList<string> MachineFolders(string resourcesRoot)
    {
        var list = new List<string>();
        string? env = Environment.GetEnvironmentVariable(FontDirVariable);
        if (!string.IsNullOrWhiteSpace(env))
            list.AddRange(env.Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        list.Add(ShippedFolder(resourcesRoot));
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            list.Add(System.IO.Path.Combine(home, ".local", "share", "fonts"));
            list.Add(System.IO.Path.Combine(home, ".fonts"));
        }
        if (OperatingSystem.IsWindows())
            list.Add(Environment.GetFolderPath(Environment.SpecialFolder.Fonts));
        else if (OperatingSystem.IsMacOS())
        {
            list.Add("/Library/Fonts");
            list.Add("/System/Library/Fonts");
            if (!string.IsNullOrEmpty(home)) list.Add(System.IO.Path.Combine(home, "Library", "Fonts"));
        }
        else
        {
            list.Add("/usr/local/share/fonts");
            list.Add("/usr/share/fonts");
        }
        return list;
    }

    private readonly List<FontFaceInfo> _faces = new();
    private readonly Dictionary<string, FontFace?> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<(string family, FontStyle style), Chain> _chains = new();
    private readonly object _gate = new();

    /// <summary>The faces found, in search order.</summary>
    internal IReadOnlyList<FontFaceInfo> Faces => _faces;

    public bool IsEmpty => _faces.Count == 0;

    public FontCatalog(IEnumerable<string> folders)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var folder in folders)
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) continue;
            IEnumerable<string> files;
            try
            {
                files = Directory.EnumerateFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true })
                    .Where(IsFontFile).OrderBy(f => f, StringComparer.Ordinal).ToList();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var f in files)
            {
                string full = System.IO.Path.GetFullPath(f);
                if (!seen.Add(full)) continue;
                var info = FontFace.Scan(full);
                if (info != null) _faces.Add(info);
            }
        }
    }

    private static bool IsFontFile(string path)
    {
        string ext = System.IO.Path.GetExtension(path);
        return ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)
            || ext.Equals(".ttc", StringComparison.OrdinalIgnoreCase);
    }

    // ---- faces and fallbacks -------------------------------------------------------------------

    /// <summary>The faces a font name and style draw with, in fallback order, and the code points already placed.</summary>
    private sealed class Chain
    {
        public readonly List<FontFaceInfo> Order = new();
        public readonly Dictionary<int, FontFace?> ByCodePoint = new();
        public FontFace? Primary;
    }

    private Chain ChainFor(string family, FontStyle style)
    {
        var key = (family, style);
        if (_chains.TryGetValue(key, out var chain)) return chain;
        chain = new Chain();
        var order = chain.Order;
        void Add(FontFaceInfo? f) { if (f != null && !order.Contains(f)) order.Add(f); }
        Add(Best(family, style));
        Add(Best(family, FontStyle.Normal));
        Add(Best(Font.DefaultFontName, style));
        Add(Best(Font.DefaultFontName, FontStyle.Normal));
        foreach (var f in _faces.OrderBy(f => StyleScore(f, style)).ThenBy(f => f.Path, StringComparer.Ordinal)) Add(f);
        foreach (var f in order)
        {
            chain.Primary = Face(f);
            if (chain.Primary != null) break;
        }
        _chains[key] = chain;
        return chain;
    }

    /// <summary>The best face of a family for a style, or null when no face has that family name.</summary>
    private FontFaceInfo? Best(string family, FontStyle style)
    {
        FontFaceInfo? best = null;
        int bestScore = int.MaxValue;
        foreach (var f in _faces)
        {
            int match = Array.FindIndex(f.Families, n => n.Equals(family, StringComparison.OrdinalIgnoreCase));
            if (match < 0) continue;
            int score = StyleScore(f, style) + (match == 0 ? 0 : 1);
            if (score < bestScore) { bestScore = score; best = f; }
        }
        return best;
    }

    private static int StyleScore(FontFaceInfo f, FontStyle style)
    {
        bool bold = style is FontStyle.Bold or FontStyle.BoldAndItalic, italic = style is FontStyle.Italic or FontStyle.BoldAndItalic;
        return Math.Abs(f.Weight - (bold ? 700 : 400)) * 2 + Math.Abs(f.WidthClass - 5) * 400 + (f.Italic != italic ? 2000 : 0);
    }

    /// <summary>Bytes of font files held in memory for the rasteriser (the benchmark's memory detail).</summary>
    public long FileBytesHeld()
    {
        lock (_gate) return _loaded.Values.Sum(f => f?.DataBytes ?? 0);
    }

    private FontFace? Face(FontFaceInfo info)
    {
        if (_loaded.TryGetValue(info.Path, out var face)) return face;
        face = FontFace.Load(info);
        _loaded[info.Path] = face;
        return face;
    }

    /// <summary>The face that draws a code point for a font name and style; null when no face on the system has it.</summary>
    public FontFace? FaceFor(string fontName, FontStyle style, int codePoint)
    {
        lock (_gate)
        {
            var chain = ChainFor(fontName, style);
            if (chain.ByCodePoint.TryGetValue(codePoint, out var face)) return face;
            face = null;
            if (!IsControl(codePoint))
            {
                foreach (var info in chain.Order)
                {
                    var f = Face(info);
                    if (f != null && f.HasGlyph(codePoint)) { face = f; break; }
                }
            }
            chain.ByCodePoint[codePoint] = face;
            return face;
        }
    }

    /// <summary>The file of the face that draws a code point for a font name and style; null when none has it.</summary>
    public string? FacePathFor(string fontName, FontStyle style, int codePoint) => FaceFor(fontName, style, codePoint)?.Path;

    /// <summary>The face whose line metrics a font name and style use.</summary>
    public FontFace? PrimaryFace(string fontName, FontStyle style)
    {
        lock (_gate) return ChainFor(fontName, style).Primary;
    }

    private static bool IsControl(int cp) => cp < 0x20 || (cp >= 0x7F && cp < 0xA0);

    // ---- metrics -------------------------------------------------------------------------------

    public bool HasGlyph(string fontName, int codePoint) => FaceFor(fontName, FontStyle.Normal, codePoint) != null;

    public float GetAdvance(string fontName, int codePoint, int size, FontStyle style)
    {
        var face = FaceFor(fontName, style, codePoint);
        if (face == null) return 0f;
        return face.AdvanceUnits(codePoint) * (float)size / face.UnitsPerEm;
    }

    /// <summary>The kerning of two code points side by side when one face draws both; 0 across faces.</summary>
    public float GetKerning(string fontName, int left, int right, int size, FontStyle style)
    {
        var face = FaceFor(fontName, style, left);
        if (face == null || !ReferenceEquals(face, FaceFor(fontName, style, right))) return 0f;
        return face.KerningUnits(left, right) * (float)size / face.UnitsPerEm;
    }

    public float GetLineHeight(string fontName, int size, FontStyle style)
    {
        var f = PrimaryFace(fontName, style);
        return f == null ? 1.2f * size : (f.Ascender - f.Descender + f.LineGap) * (float)size / f.UnitsPerEm;
    }

    public float GetAscent(string fontName, int size, FontStyle style)
    {
        var f = PrimaryFace(fontName, style);
        return f == null ? 0.9f * size : f.Ascender * (float)size / f.UnitsPerEm;
    }
}
