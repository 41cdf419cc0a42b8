using System.Buffers.Binary;
using System.Text;
using HarfBuzzSharp;

namespace Engine.Graphics;

/// <summary>
/// One face of a TrueType or OpenType font file: its family and style, which code points it maps, their
/// advances, the kerning between two of them and the vertical line metrics, in font units. Glyphs,
/// advances and kerning come from HarfBuzz (the face's own tables: GPOS pair kerning, else the legacy
/// kern table); the family and style are read here from the file's small naming tables, which
/// HarfBuzz does not give out, so that a font folder is catalogued without loading its faces.
/// </summary>
public sealed class FontFace : IDisposable
{
    public string Path { get; }
    /// <summary>Family names the face answers to (the legacy family and the typographic family).</summary>
    public IReadOnlyList<string> Families { get; }
    public string SubFamily { get; }
    public int Weight { get; }
    /// <summary>OS/2 width class: 5 is normal, lower is condensed.</summary>
    public int WidthClass { get; }
    public bool Italic { get; }
    public int UnitsPerEm { get; }
    /// <summary>The horizontal header's line metrics (what raylib's rasteriser sizes and places glyphs by too).</summary>
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    private readonly Blob _blob;
    private readonly Face _face;
    private readonly HarfBuzzSharp.Font _font;
    private readonly Dictionary<(int, int), int> _kerning = new();
    private byte[]? _data;

    // left-to-right runs of single glyphs: the pair is positioned (kerned), never substituted or joined
    private static readonly Feature[] s_positionOnly =
        new[] { "liga", "clig", "calt", "rlig", "dlig", "ccmp", "locl", "init", "medi", "fina", "isol" }
        .Select(t => new Feature(Tag.Parse(t), 0)).ToArray();

    private FontFace(string path, FontFaceInfo info, Blob blob, Face face, int asc, int desc, int gap)
    {
        Path = path; Families = info.Families; SubFamily = info.SubFamily; Weight = info.Weight; WidthClass = info.WidthClass;
        Italic = info.Italic; UnitsPerEm = face.UnitsPerEm; Ascender = asc; Descender = desc; LineGap = gap;
        _blob = blob; _face = face;
        _font = new HarfBuzzSharp.Font(face);
        _font.SetFunctionsOpenType();
    }

    /// <summary>The file's bytes (raylib rasterises from them), read when first asked for.</summary>
    public byte[] Data
    {
        get
        {
            if (_data != null) return _data;
            lock (_kerning) return _data ??= File.ReadAllBytes(Path);
        }
    }

    /// <summary>Bytes of the file held since <see cref="Data"/> was read (0 before).</summary>
    internal long DataBytes => _data?.LongLength ?? 0;

    public bool Bold => Weight >= 600;

    public override string ToString() => $"{(Families.Count > 0 ? Families[0] : "?")} {SubFamily} ({System.IO.Path.GetFileName(Path)})";

    /// <summary>Opens the face (the first of a collection), or null when the file is not a font this reader understands.</summary>
    public static FontFace? Load(string path) => Scan(path) is { } info ? Load(info) : null;

    internal static FontFace? Load(FontFaceInfo info)
    {
        string path = info.Path;
        Blob? blob = null;
        Face? face = null;
        try
        {
            blob = Blob.FromFile(path);
            face = new Face(blob, 0);
            if (face.GlyphCount == 0 || face.UnitsPerEm <= 0) { face.Dispose(); blob.Dispose(); return null; }
            using var hhea = face.ReferenceTable(Tag.Parse("hhea"));
            var h = hhea.AsSpan();
            if (h.Length < 36 || U16(h, 34) == 0) { face.Dispose(); blob.Dispose(); return null; }
            return new FontFace(path, info, blob, face, S16(h, 4), S16(h, 6), S16(h, 8));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            face?.Dispose();
            blob?.Dispose();
            return null;
        }
    }

    /// <summary>
    /// Family and style of a font file, reading only its table directory and the few small tables
    /// that name it (font folders can hold hundreds of megabytes).
    /// </summary>
    internal static FontFaceInfo? Scan(string path)
    {
        try
        {
            using var handle = File.OpenHandle(path);
            long length = RandomAccess.GetLength(handle);
            var start = new byte[16];
            if (RandomAccess.Read(handle, start, 0) < 16) return null;
            long font = U32(start, 0) == TagOf("ttcf") ? U32(start, 12) : 0;
            var count = new byte[6];
            if (RandomAccess.Read(handle, count, font) < 6) return null;
            long dirEnd = font + 12 + 16L * U16(count, 4);
            if (dirEnd > length || dirEnd > 1 << 20) return null;
            var header = new byte[dirEnd];
            RandomAccess.Read(handle, header, 0);
            var dir = ReadDirectory(header, length);
            if (dir == null) return null;
            var t = dir.Value.tables;
            if (!t.ContainsKey(TagOf("cmap")) || !t.ContainsKey(TagOf("hmtx")) || !t.TryGetValue(TagOf("head"), out var head)) return null;
            bool hasOs2 = t.TryGetValue(TagOf("OS/2"), out var os2), hasName = t.TryGetValue(TagOf("name"), out var name);
            // the small tables that name the face, each copied to its own place in one buffer
            int headAt = 0, os2At = hasOs2 ? head.length : -1, nameAt = hasName ? head.length + (hasOs2 ? os2.length : 0) : -1;
            var buf = new byte[head.length + (hasOs2 ? os2.length : 0) + (hasName ? name.length : 0)];
            RandomAccess.Read(handle, buf.AsSpan(headAt, head.length), head.offset);
            if (hasOs2) RandomAccess.Read(handle, buf.AsSpan(os2At, os2.length), os2.offset);
            if (hasName) RandomAccess.Read(handle, buf.AsSpan(nameAt, name.length), name.offset);
            var s = ReadStyle(path, buf, headAt, os2At, nameAt);
            if (s == null) return null;
            var v = s.Value;
            return new FontFaceInfo(path, v.families, v.sub, v.weight, v.width, v.italic);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or IndexOutOfRangeException
            or ArgumentOutOfRangeException or ArgumentException)
        { return null; }
    }

    private static (Dictionary<uint, (int offset, int length)> tables, int font)? ReadDirectory(ReadOnlySpan<byte> d, long fileLength)
    {
        if (d.Length < 12) return null;
        int font = 0;
        if (U32(d, 0) == TagOf("ttcf")) font = (int)U32(d, 12); // the first face of a collection, as the rasteriser uses
        if (font + 12 > d.Length) return null;
        uint version = U32(d, font);
        if (version != 0x00010000 && version != TagOf("OTTO") && version != TagOf("true")) return null;
        int numTables = U16(d, font + 4);
        var tables = new Dictionary<uint, (int, int)>();
        for (int i = 0; i < numTables; i++)
        {
            int rec = font + 12 + i * 16;
            if (rec + 16 > d.Length) return null;
            uint off = U32(d, rec + 8), len = U32(d, rec + 12);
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
            string? typo = ReadName(d, name, 16), legacy = ReadName(d, name, 1);
            if (legacy != null) families.Add(legacy);
            if (typo != null && !families.Contains(typo, StringComparer.OrdinalIgnoreCase)) families.Add(typo);
            sub = ReadName(d, name, 17) ?? ReadName(d, name, 2) ?? "";
        }
        if (families.Count == 0) families.Add(System.IO.Path.GetFileNameWithoutExtension(path));
        return (families.ToArray(), sub, weight, width, italic, upem);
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
        return windows ?? mac;
    }

    /// <summary>The face's glyph for a code point, 0 when it has none.</summary>
    public int GlyphIndex(int codePoint) =>
        codePoint >= 0 && _font.TryGetNominalGlyph(codePoint, out uint glyph) ? (int)glyph : 0;

    public bool HasGlyph(int codePoint) => GlyphIndex(codePoint) != 0;

    /// <summary>Advance of a code point's glyph in font units (the missing glyph's when the face has none).</summary>
    public int AdvanceUnits(int codePoint) => _font.GetHorizontalGlyphAdvance((uint)GlyphIndex(codePoint));

    /// <summary>
    /// How much the pen moves more (or, mostly, less) between two code points set side by side left to
    /// right than their advances add up to, in font units: the face's kerning of the pair.
    /// </summary>
    public int KerningUnits(int left, int right)
    {
        lock (_kerning)
            if (_kerning.TryGetValue((left, right), out int known)) return known;
        int k = ShapePair(left, right);
        lock (_kerning) _kerning[(left, right)] = k;
        return k;
    }

    private int ShapePair(int left, int right)
    {
        if (left < 0 || right < 0) return 0;
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddCodepoints(stackalloc int[] { left, right });
        buffer.GuessSegmentProperties();
        buffer.Direction = Direction.LeftToRight; // texts arrive in display order (right-to-left ones are turned around before)
        _font.Shape(buffer, s_positionOnly);
        var glyphs = buffer.GetGlyphInfoSpan();
        var places = buffer.GetGlyphPositionSpan();
        if (glyphs.Length != 2 || places[0].XOffset != 0 || places[1].XOffset != 0 || places[1].YOffset != 0) return 0; // a mark placed on its base is no kerning
        return places[0].XAdvance + places[1].XAdvance
            - _font.GetHorizontalGlyphAdvance(glyphs[0].Codepoint) - _font.GetHorizontalGlyphAdvance(glyphs[1].Codepoint);
    }

    public void Dispose()
    {
        _font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }

    // ---- big-endian reads ----------------------------------------------------------------------

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static int S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
    private static uint TagOf(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);
}

/// <summary>What the font catalogue knows of a file before it needs the face itself.</summary>
internal sealed record FontFaceInfo(string Path, string[] Families, string SubFamily, int Weight, int WidthClass, bool Italic);
