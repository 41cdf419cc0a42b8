using Engine.Graphics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Glyph atlases for the desktop renderer: one raylib font per face and pixel size, loaded with the
/// code points the texts use. When a text brings a code point its face has not loaded yet, that
/// face's atlases are loaded again with the larger set (once per frame at most). Glyphs a face lacks
/// come from the next face of the catalogue's fallback chain.
/// </summary>
internal sealed class RaylibText : IDisposable
{
    /// <summary>Atlases kept at once; the least recently drawn go first beyond this.</summary>
    public const int MaxAtlases = 48;

    internal struct Slot
    {
        /// <summary>Source rectangle in the atlas (pixels, top-left origin, padding included).</summary>
        public float Sx, Sy, Sw, Sh;
        /// <summary>Top-left of the glyph box from the pen point, in atlas pixels (x right, y down).</summary>
        public float Ox, Oy;
    }

    internal sealed class Atlas
    {
        public FontFace? Face;
        public int Size;
        public Raylib_cs.Font Font;
        public bool Loaded, Owned;
        public int LoadedVersion = -1;
        public readonly Dictionary<int, Slot> Slots = new();
        public int LastUsed;
        public float TexW, TexH;
        public uint TexId => Font.Texture.Id;
    }

    private sealed class CodePointSet
    {
        public readonly SortedSet<int> CodePoints = new();
        public int Version;
    }

    private readonly FontCatalog _catalog;
    private readonly Dictionary<(string path, int size), Atlas> _atlases = new();
    private readonly Dictionary<string, CodePointSet> _sets = new(StringComparer.Ordinal);
    private readonly HashSet<Atlas> _needed = new();
    private Atlas? _builtIn;

    /// <summary>Atlas loads so far (tests and the benchmark read it).</summary>
    public int AtlasLoads { get; private set; }
    public int AtlasCount => _atlases.Count;

    public RaylibText(FontCatalog catalog) => _catalog = catalog;

    // ---- sizes -----------------------------------------------------------------------------------

    /// <summary>raylib sizes a font by its line box (ascender to descender); the engine by its em.</summary>
    internal static float RaylibSize(FontFace face, float emPixels) =>
        emPixels * (face.Ascender - face.Descender) / face.UnitsPerEm;

    /// <summary>The atlas size that serves a wanted raylib size: exact up to 72 pixels, then in steps of 8, at most 160.</summary>
    internal static int Bucket(float raylibSize)
    {
        int r = (int)MathF.Round(raylibSize);
        if (r <= 6) return 6;
        if (r <= 72) return r;
        if (r <= 160) return (r + 4) / 8 * 8;
        return 160;
    }

    private static bool IsBlank(int cp) =>
        cp is 0x20 or 0xA0 or 0x1680 or 0x202F or 0x205F or 0x3000 or 0xFEFF || (cp >= 0x2000 && cp <= 0x200F) || (cp >= 0x2028 && cp <= 0x202E);

    private CodePointSet SetOf(FontFace face)
    {
        if (!_sets.TryGetValue(face.Path, out var set))
        {
            set = new CodePointSet();
            for (int c = 0x21; c < 0x7F; c++) if (face.HasGlyph(c)) set.CodePoints.Add(c);
            _sets[face.Path] = set;
        }
        return set;
    }

    private Atlas AtlasOf(FontFace face, float emPixels)
    {
        int size = Bucket(RaylibSize(face, emPixels));
        var key = (face.Path, size);
        if (!_atlases.TryGetValue(key, out var a))
        {
            a = new Atlas { Face = face, Size = size };
            _atlases[key] = a;
        }
        return a;
    }

    // ---- per frame ---------------------------------------------------------------------------------

    /// <summary>
    /// Makes sure every glyph the list draws is in an atlas, loading atlases again where code points
    /// are new. Call it before anything of the frame is batched (it may free atlas textures).
    /// </summary>
    public void Prepare(DrawList list, int frame)
    {
        _needed.Clear();
        var glyphs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Glyphs);
        foreach (var cmd in list.Commands)
        {
            if (cmd.Kind != DrawCommandKind.Glyphs || cmd.GlyphCount == 0) continue;
            if (_catalog.IsEmpty) { _needed.Add(BuiltIn()); continue; }
            string name = cmd.FontName ?? Engine.Graphics.Font.NameOf(cmd.FontId);
            for (int i = 0; i < cmd.GlyphCount; i++)
            {
                int cp = glyphs[cmd.GlyphStart + i].codePoint;
                if (IsBlank(cp)) continue;
                var face = _catalog.FaceFor(name, cmd.Style, cp);
                if (face == null) continue;
                var set = SetOf(face);
                if (set.CodePoints.Add(cp)) set.Version++;
                var atlas = AtlasOf(face, cmd.FontSize);
                atlas.LastUsed = frame;
                _needed.Add(atlas);
            }
        }
        foreach (var a in _needed)
        {
            if (a.Face == null) continue;
            var set = SetOf(a.Face);
            if (a.LoadedVersion != set.Version) Load(a, set);
        }
    }

    private void Load(Atlas a, CodePointSet set)
    {
        Unload(a);
        var cps = set.CodePoints.ToArray();
        string ext = System.IO.Path.GetExtension(a.Face!.Path).Equals(".otf", StringComparison.OrdinalIgnoreCase) ? ".otf" : ".ttf";
        var font = Raylib.LoadFontFromMemory(ext, a.Face.Data, a.Size, cps, cps.Length);
        a.LoadedVersion = set.Version;
        AtlasLoads++;
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Debug.LogWarning($"Fonts: could not load {a.Face} at {a.Size} px");
            return;
        }
        a.Font = font;
        a.Loaded = a.Owned = true;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        FillSlots(a, Baseline(a.Face, a.Size));
    }

    /// <summary>Where raylib puts the baseline in an atlas glyph: the face's ascender at the size that fits its line box.</summary>
    internal static int Baseline(FontFace face, int size)
    {
        float scale = size / (float)(face.Ascender - face.Descender);
        return (int)(face.Ascender * scale);
    }

    private static unsafe void FillSlots(Atlas a, int baseline)
    {
        a.Slots.Clear();
        var f = a.Font;
        a.TexW = f.Texture.Width;
        a.TexH = f.Texture.Height;
        float pad = f.GlyphPadding;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            var r = f.Recs[i];
            a.Slots[g.Value] = new Slot
            {
                Sx = r.X - pad,
                Sy = r.Y - pad,
                Sw = r.Width + 2 * pad,
                Sh = r.Height + 2 * pad,
                Ox = g.OffsetX - pad,
                Oy = g.OffsetY - pad - baseline,
            };
        }
    }

    private Atlas BuiltIn()
    {
        if (_builtIn != null) return _builtIn;
        Debug.LogWarning("Fonts: no font files found; texts use raylib's built-in font");
        var a = new Atlas { Font = Raylib.GetFontDefault(), Loaded = true, Owned = false };
        a.Size = a.Font.BaseSize;
        FillSlots(a, (int)(a.Size * 0.8f));
        return _builtIn = a;
    }

    /// <summary>Drops atlases that have not been drawn for a while beyond <see cref="MaxAtlases"/>; call with no draws pending.</summary>
    public void Trim(int frame)
    {
        if (_atlases.Count <= MaxAtlases) return;
        foreach (var kv in _atlases.OrderBy(kv => kv.Value.LastUsed).Take(_atlases.Count - MaxAtlases).ToList())
        {
            if (kv.Value.LastUsed >= frame) break;
            Unload(kv.Value);
            _atlases.Remove(kv.Key);
        }
    }

    /// <summary>Bytes of the loaded atlases' textures, and of the glyph pictures raylib keeps beside them.</summary>
    public unsafe (long atlases, long glyphs) Bytes()
    {
        long atlases = 0, glyphs = 0;
        foreach (var a in _atlases.Values)
        {
            if (!a.Loaded || !a.Owned) continue;
            var t = a.Font.Texture;
            atlases += Raylib.GetPixelDataSize(t.Width, t.Height, t.Format);
            for (int i = 0; i < a.Font.GlyphCount; i++)
            {
                var image = a.Font.Glyphs[i].Image;
                if (image.Data != null) glyphs += Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
            }
        }
        return (atlases, glyphs);
    }

    private static void Unload(Atlas a)
    {
        if (a.Loaded && a.Owned) Raylib.UnloadFont(a.Font);
        a.Loaded = false;
        a.Slots.Clear();
    }

    // ---- drawing ---------------------------------------------------------------------------------

    /// <summary>One glyph quad: the atlas texture, the four corners (bottom-left, top-left, top-right, bottom-right; screen, y up) and the texture rectangle.</summary>
    internal struct GlyphQuad
    {
        public uint Texture;
        public Vector2 P0, P1, P2, P3;
        public float U0, V0, U1, V1; // left, top, right, bottom in GL texture coordinates
    }

    /// <summary>Places one glyph of a run; false when nothing is drawn for it (blank, or no face has it).</summary>
    public bool Place(string fontName, FontStyle style, float emPixels, float rotation, in DrawGlyph glyph, out GlyphQuad quad)
    {
        quad = default;
        int cp = glyph.codePoint;
        if (IsBlank(cp)) return false;
        Atlas? a;
        float k;
        if (_catalog.IsEmpty)
        {
            a = BuiltIn();
            k = emPixels / a.Size;
        }
        else
        {
            var face = _catalog.FaceFor(fontName, style, cp);
            if (face == null) return false;
            float want = RaylibSize(face, emPixels);
            a = AtlasOf(face, emPixels);
            k = want / a.Size;
        }
        if (!a.Loaded || !a.Slots.TryGetValue(cp, out var s)) return false;
        float left = s.Ox * k, right = (s.Ox + s.Sw) * k, top = -s.Oy * k, bottom = -(s.Oy + s.Sh) * k;
        var pen = glyph.position;
        if (rotation == 0f)
        {
            if (MathF.Abs(k - 1f) < 0.01f) pen = new Vector2(MathF.Round(pen.x), MathF.Round(pen.y)); // texels on pixels
            quad.P0 = new Vector2(pen.x + left, pen.y + bottom);
            quad.P1 = new Vector2(pen.x + left, pen.y + top);
            quad.P2 = new Vector2(pen.x + right, pen.y + top);
            quad.P3 = new Vector2(pen.x + right, pen.y + bottom);
        }
        else
        {
            float rad = rotation * (MathF.PI / 180f), c = MathF.Cos(rad), sn = MathF.Sin(rad);
            Vector2 At(float u, float v) => new(pen.x + u * c - v * sn, pen.y + u * sn + v * c);
            quad.P0 = At(left, bottom);
            quad.P1 = At(left, top);
            quad.P2 = At(right, top);
            quad.P3 = At(right, bottom);
        }
        quad.Texture = a.TexId;
        quad.U0 = s.Sx / a.TexW;
        quad.V0 = s.Sy / a.TexH;
        quad.U1 = (s.Sx + s.Sw) / a.TexW;
        quad.V1 = (s.Sy + s.Sh) / a.TexH;
        return true;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) Unload(a);
        _atlases.Clear();
        _sets.Clear();
        _builtIn = null;
    }
}
