/*
 * Reads TrueType and OpenType files by hand to learn a face's names, style, glyph mapping and
 * layout metrics. There are two ways in: loading or parsing keeps the whole file and gives a face
 * that answers glyph and advance queries, while scanning reads just the table directory and the
 * naming tables and gives a light record. Both find tables by tag in the directory and share one
 * routine for names and style. Fields are mostly not bounds-checked one by one: the big-endian
 * readers throw when a slice passes the end of the data, and both ways in turn that into null.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Desktop;

/// <summary>
/// One face of a TrueType or OpenType font file, read by this small managed reader: its family and
/// style, which code points it maps, horizontal advances and the vertical line metrics. The raster
/// comes from raylib; the layout numbers come from here, so they are known before any window exists.
/// </summary>
internal sealed class FontFace
{
    public string Path { get; }
    /// <summary>Family names the face answers to (the legacy family and the typographic family).</summary>
    public IReadOnlyList<string> Families { get; }
    public string SubFamily { get; }
    /// <summary>
    /// The OS/2 weight class as stored, or 700 or 400 from the head table's bold bit when the file
    /// has no OS/2 table.
    /// </summary>
    public int Weight { get; }
    /// <summary>OS/2 width class: 5 is normal, lower is condensed.</summary>
    public int WidthClass { get; }
    public bool Italic { get; }
    /// <summary>
    /// Above zero, because ReadStyle refuses anything else. It turns font units into pixels: an
    /// advance of 1229 units at 2048 per em and size 16 is 1229 * 16 / 2048, about 9.6 pixels.
    /// </summary>
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    /// <summary>
    /// Signed, as the hhea table stores it: a depth below the baseline is normally negative.
    /// </summary>
    public int Descender { get; }
    public int LineGap { get; }

    private readonly byte[] _data;
    /// <summary>
    /// The offset is the absolute position in _data of the subtable PickCmap chose, and the format
    /// is 4 or 12; GlyphIndex relies on it being one of these two.
    /// </summary>
    private readonly int _cmapOffset, _cmapFormat;
    private readonly int _hmtxOffset, _numberOfHMetrics, _numGlyphs;

    private FontFace(string path, byte[] data, string[] families, string subFamily, int weight, int widthClass, bool italic,
        int upem, int asc, int desc, int gap, int cmapOffset, int cmapFormat, int hmtx, int nhm, int numGlyphs)
    {
        Path = path; _data = data; Families = families; SubFamily = subFamily; Weight = weight; WidthClass = widthClass;
        Italic = italic; UnitsPerEm = upem; Ascender = asc; Descender = desc; LineGap = gap;
        _cmapOffset = cmapOffset; _cmapFormat = cmapFormat; _hmtxOffset = hmtx; _numberOfHMetrics = nhm; _numGlyphs = numGlyphs;
    }

    /// <summary>The file's bytes (raylib rasterises from them).</summary>
    public byte[] Data => _data;

    /// <summary>
    /// Semi-bold (600) already counts as bold.
    /// </summary>
    public bool Bold => Weight >= 600;

    public override string ToString() => $"{(Families.Count > 0 ? Families[0] : "?")} {SubFamily} ({System.IO.Path.GetFileName(Path)})";

    /// <summary>Reads the face, or null when the file is not a font this reader understands.</summary>
    public static FontFace? Load(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return Parse(path, data);
    }

    /// <summary>
    /// The face keeps this array without copying it and reads it on each lookup, so the caller must
    /// not change it afterwards. A truncated or damaged file ends as null through the catch.
    /// </summary>
    public static FontFace? Parse(string path, byte[] data)
    {
        try { return ParseCore(path, data); }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or ArgumentException) { return null; }
    }

    private static FontFace? ParseCore(string path, byte[] d)
    {
        var dir = ReadDirectory(d.AsSpan(), d.Length);
        if (dir == null) return null;
        var t = dir.Value.tables;
        // These five tables are required; OS/2 and name are optional and reach ReadStyle as -1
        // when absent.
        if (!t.TryGetValue(Tag("head"), out var head) || !t.TryGetValue(Tag("hhea"), out var hhea)
            || !t.TryGetValue(Tag("hmtx"), out var hmtx) || !t.TryGetValue(Tag("cmap"), out var cmap)
            || !t.TryGetValue(Tag("maxp"), out var maxp))
            return null;
        var style = ReadStyle(path, d, head.offset, t.TryGetValue(Tag("OS/2"), out var os2) ? os2.offset : -1,
            t.TryGetValue(Tag("name"), out var name) ? name.offset : -1);
        if (style == null) return null;
        int asc = S16(d, hhea.offset + 4), desc = S16(d, hhea.offset + 6), gap = S16(d, hhea.offset + 8);
        int nhm = U16(d, hhea.offset + 34);
        int numGlyphs = U16(d, maxp.offset + 4);
        // AdvanceUnits clamps to the last metric record, so there must be at least one; with none
        // it would index -1.
        if (nhm <= 0) return null;
        var (cmapOffset, cmapFormat) = PickCmap(d, cmap.offset);
        if (cmapOffset < 0) return null;
        var s = style.Value;
        return new FontFace(path, d, s.families, s.sub, s.weight, s.width, s.italic, s.upem, asc, desc, gap,
            cmapOffset, cmapFormat, hmtx.offset, nhm, numGlyphs);
    }

    /// <summary>
    /// Family and style of a font file, reading only its table directory and the few small tables
    /// that name it (font folders can hold hundreds of megabytes).
    /// </summary>
    public static FontFaceInfo? Scan(string path)
    {
        try
        {
            using var handle = File.OpenHandle(path);
            long length = RandomAccess.GetLength(handle);
            var start = new byte[16];
            // Sixteen bytes reach just far enough to hold a collection's first face offset, stored
            // at byte 12.
            if (RandomAccess.Read(handle, start, 0) < 16) return null;
            long font = U32(start, 0) == Tag("ttcf") ? U32(start, 12) : 0;
            var count = new byte[6];
            if (RandomAccess.Read(handle, count, font) < 6) return null;
            // The directory is a 12-byte header and 16 bytes per table: 20 tables in a plain font
            // end at byte 332. The cap of 1 MiB bounds the buffer a damaged or odd file can ask
            // for.
            long dirEnd = font + 12 + 16L * U16(count, 4);
            if (dirEnd > length || dirEnd > 1 << 20) return null;
            // Read from the start of the file, not from the face, so ReadDirectory can follow a
            // collection's offset just as it does on whole files.
            var header = new byte[dirEnd];
            RandomAccess.Read(handle, header, 0);
            var dir = ReadDirectory(header, length);
            if (dir == null) return null;
            var t = dir.Value.tables;
            // cmap and hmtx are checked for presence only, and hhea and maxp not at all, so a file
            // that scans well can still give null from Load.
            if (!t.ContainsKey(Tag("cmap")) || !t.ContainsKey(Tag("hmtx")) || !t.TryGetValue(Tag("head"), out var head)) return null;
            bool hasOs2 = t.TryGetValue(Tag("OS/2"), out var os2), hasName = t.TryGetValue(Tag("name"), out var name);
            // the small tables that name the face, each copied to its own place in one buffer
            int headAt = 0, os2At = hasOs2 ? head.length : -1, nameAt = hasName ? head.length + (hasOs2 ? os2.length : 0) : -1;
            // With a head of 54 bytes, an OS/2 of 96 and a name of 500, they start at 0, 54 and
            // 150 in a buffer of 650.
            var buf = new byte[head.length + (hasOs2 ? os2.length : 0) + (hasName ? name.length : 0)];
            RandomAccess.Read(handle, buf.AsSpan(headAt, head.length), head.offset);
            if (hasOs2) RandomAccess.Read(handle, buf.AsSpan(os2At, os2.length), os2.offset);
            if (hasName) RandomAccess.Read(handle, buf.AsSpan(nameAt, name.length), name.offset);
            // ReadStyle takes positions in the array it is given, here the small buffer, because
            // the fields it reads are relative to their own table's start.
            var s = ReadStyle(path, buf, headAt, os2At, nameAt);
            if (s == null) return null;
            var v = s.Value;
            return new FontFaceInfo(path, v.families, v.sub, v.weight, v.width, v.italic);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or IndexOutOfRangeException
            or ArgumentOutOfRangeException or ArgumentException)
        { return null; }
    }

    /// <summary>
    /// The span may hold only the directory, so table extents are checked against fileLength, the
    /// size of the real file.
    /// </summary>
    private static (Dictionary<uint, (int offset, int length)> tables, int font)? ReadDirectory(ReadOnlySpan<byte> d, long fileLength)
    {
        if (d.Length < 12) return null;
        int font = 0;
        if (U32(d, 0) == Tag("ttcf")) font = (int)U32(d, 12); // the first face of a collection, as the rasteriser uses
        if (font + 12 > d.Length) return null;
        uint version = U32(d, font);
        if (version != 0x00010000 && version != Tag("OTTO") && version != Tag("true")) return null;
        int numTables = U16(d, font + 4);
        var tables = new Dictionary<uint, (int, int)>();
        for (int i = 0; i < numTables; i++)
        {
            int rec = font + 12 + i * 16;
            if (rec + 16 > d.Length) return null;
            uint off = U32(d, rec + 8), len = U32(d, rec + 12);
            // A table running past the file is left out instead of failing the whole file; callers
            // then see it as missing. The sum is taken as long so that it cannot wrap.
            if (off + (long)len > fileLength) continue;
            tables[U32(d, rec)] = ((int)off, (int)len);
        }
        return (tables, font);
    }

    private static (string[] families, string sub, int weight, int width, bool italic, int upem)? ReadStyle(string path, byte[] d, int head, int os2, int name)
    {
        int upem = U16(d, head + 18);
        if (upem <= 0) return null;
        int macStyle = U16(d, head + 44);
        // Bits 0 and 1 of macStyle are bold and italic; they stand only when there is no OS/2
        // table to overrule them below.
        int weight = (macStyle & 1) != 0 ? 700 : 400, width = 5;
        bool italic = (macStyle & 2) != 0;
        if (os2 >= 0)
        {
            weight = U16(d, os2 + 4);
            width = U16(d, os2 + 6);
            italic = (U16(d, os2 + 62) & 0x201) != 0; // italic or oblique
        }
        var families = new List<string>();
        string sub = "";
        if (name >= 0)
        {
            // Name ids 16 and 17 are the typographic family and style, 1 and 2 the legacy ones.
            // The legacy family goes first in the list, while the style prefers the typographic
            // name.
            string? typo = ReadName(d, name, 16), legacy = ReadName(d, name, 1);
            if (legacy != null) families.Add(legacy);
            if (typo != null && !families.Contains(typo, StringComparer.OrdinalIgnoreCase)) families.Add(typo);
            sub = ReadName(d, name, 17) ?? ReadName(d, name, 2) ?? "";
        }
        // Keeps the list from being empty: a face with no readable family name answers to its file
        // name.
        if (families.Count == 0) families.Add(System.IO.Path.GetFileNameWithoutExtension(path));
        return (families.ToArray(), sub, weight, width, italic, upem);
    }

    private static (int offset, int format) PickCmap(byte[] d, int cmap)
    {
        int n = U16(d, cmap + 2);
        int best = -1, bestFormat = 0, bestScore = 0;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmap + (int)U32(d, rec + 4);
            int format = U16(d, sub);
            // Full Unicode tables (format 12) beat those limited to 16-bit code points (format 4),
            // and Windows entries beat Unicode-platform ones of the same format. A font with (3,
            // 1, 4) and (3, 10, 12) gets the latter, 5 against 3. Anything else scores 0 and is
            // never picked, which leaves the offset at -1.
            int score = (platform, encoding, format) switch
            {
                (3, 10, 12) => 5,
                (0, _, 12) => 4,
                (3, 1, 4) => 3,
                (0, _, 4) => 2,
                _ => 0,
            };
            if (score > bestScore) { bestScore = score; best = sub; bestFormat = format; }
        }
        return (best, bestFormat);
    }

    private static string? ReadName(byte[] d, int table, int nameId)
    {
        int count = U16(d, table + 2), strings = table + U16(d, table + 4);
        string? mac = null, windows = null;
        for (int i = 0; i < count; i++)
        {
            int rec = table + 6 + i * 12;
            int platform = U16(d, rec), encoding = U16(d, rec + 2), language = U16(d, rec + 4), id = U16(d, rec + 6);
            if (id != nameId) continue;
            int len = U16(d, rec + 8), off = strings + U16(d, rec + 10);
            if (off + len > d.Length) continue;
            if (platform == 3 && (encoding == 1 || encoding == 10))
            {
                string s = Encoding.BigEndianUnicode.GetString(d, off, len);
                // US English (0x409) replaces a name found earlier; other languages only fill an
                // empty place.
                if (language == 0x409 || windows == null) windows = s;
            }
            else if (platform == 0)
            {
                windows ??= Encoding.BigEndianUnicode.GetString(d, off, len);
            }
            else if (platform == 1 && encoding == 0 && mac == null)
            {
                mac = Encoding.Latin1.GetString(d, off, len);
            }
        }
        // The Macintosh name is a last resort, used when no Windows or Unicode record matched.
        return windows ?? mac;
    }

    /// <summary>The face's glyph for a code point, 0 when it has none.</summary>
    public int GlyphIndex(int codePoint)
    {
        if (codePoint < 0) return 0;
        var d = _data;
        int t = _cmapOffset;
        if (_cmapFormat == 12)
        {
            // Format 12 holds sorted groups of 12 bytes (first code point, last code point, first
            // glyph), which the binary search depends on.
            uint groups = U32(d, t + 12);
            int lo = 0, hi = (int)groups - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                int g = t + 16 + mid * 12;
                uint start = U32(d, g), end = U32(d, g + 4);
                if ((uint)codePoint < start) hi = mid - 1;
                else if ((uint)codePoint > end) lo = mid + 1;
                else
                {
                    // Glyphs run on through a group: if it starts at 0x1F600 with glyph 500, then
                    // 0x1F603 is glyph 503.
                    int glyph = (int)(U32(d, g + 8) + ((uint)codePoint - start));
                    return glyph < _numGlyphs ? glyph : 0;
                }
            }
            return 0;
        }
        if (codePoint > 0xFFFF) return 0;
        int segX2 = U16(d, t + 6), segCount = segX2 / 2;
        // Four parallel arrays follow each other, with two padding bytes after the first. For 4
        // segments segX2 is 8, so they start 14, 24, 32 and 40 bytes into the subtable.
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        int l = 0, h = segCount - 1;
        while (l <= h)
        {
            int mid = (l + h) >> 1;
            int end = U16(d, ends + mid * 2);
            if (codePoint > end) { l = mid + 1; continue; }
            int start = U16(d, starts + mid * 2);
            if (codePoint < start) { h = mid - 1; continue; }
            int delta = S16(d, deltas + mid * 2);
            int rangeAt = ranges + mid * 2;
            int range = U16(d, rangeAt);
            int glyph;
            // The sum wraps at 16 bits, as the format defines: code point 65 with delta -29 gives
            // glyph 36.
            if (range == 0) glyph = (codePoint + delta) & 0xFFFF;
            else
            {
                // The range offset counts from its own position in the array, not from the
                // subtable's start, so rangeAt must be part of the sum.
                int at = rangeAt + range + (codePoint - start) * 2;
                glyph = U16(d, at);
                // A stored 0 means no glyph and must stay 0; adding the delta would turn it into
                // some other glyph.
                if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
            }
            return glyph < _numGlyphs ? glyph : 0;
        }
        return 0;
    }

    public bool HasGlyph(int codePoint) => GlyphIndex(codePoint) != 0;

    /// <summary>Advance of a glyph in font units.</summary>
    public int AdvanceUnits(int glyph)
    {
        // Glyphs past the last full record share its advance, which is how monospaced fonts save
        // space: with one record, glyph 50 reads record 0. Each record is 4 bytes, the advance
        // first.
        int i = Math.Min(glyph, _numberOfHMetrics - 1);
        return U16(_data, _hmtxOffset + i * 4);
    }

    // ---- big-endian reads ----------------------------------------------------------------------

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static int S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
    /// <summary>
    /// Packs four characters the way U32 reads them from the file, so tags compare as numbers:
    /// "head" is 0x68656164. The string needs at least four characters.
    /// </summary>
    private static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);
}

/// <summary>What the font catalogue knows of a file before it needs the face itself.</summary>
internal sealed record FontFaceInfo(string Path, string[] Families, string SubFamily, int Weight, int WidthClass, bool Italic);
