using System.Collections.Concurrent;
using Raylib_cs;
using EngineTexture2D = Engine.Graphics.Texture2D;
using FilterMode = Engine.Graphics.FilterMode;

namespace Engine.Desktop;

/// <summary>
/// Atlas pages for small textures drawn as plain quads, so runs of images in draw order share one
/// GPU texture (the renderer never reorders anything; it only needs fewer texture changes). Each
/// texture sits in a shelf of a page of its filter mode, with a border of its own edge pixels, so
/// sampling at its edges gives what a clamped texture of its own would. A page is freed when its
/// last texture is destroyed or collected.
/// </summary>
internal sealed class RaylibAtlas : IDisposable
{
    public const int PageSize = 1024, MaxSide = 256, Border = 1;

    internal sealed class Page
    {
        public uint Id;
        public FilterMode Filter;
        public int Live;
        public readonly List<(int y, int height, int x)> Shelves = new();
        public int Bottom;
    }

    /// <summary>What <see cref="EngineTexture2D.gpuHandle"/> holds for a texture in a page.</summary>
    internal sealed class Slot
    {
        public Page? Page;
        public int X, Y, Width, Height, Generation;
        public int Changes;
        public float Ox, Oy, Sx, Sy;

        ~Slot() { if (Page != null) s_orphans.Enqueue((Page, Generation)); }
    }

    private static readonly ConcurrentQueue<(Page page, int generation)> s_orphans = new();
    private readonly int _generation;
    private readonly List<Page> _pages = new();
    private readonly List<Page> _freeLater = new();
    private Color32[] _scratch = Array.Empty<Color32>();

    public int Live { get; private set; }
    public int Pages => _pages.Count;

    public RaylibAtlas(int generation) => _generation = generation;

    public static bool Fits(EngineTexture2D t) =>
        t.width <= MaxSide && t.height <= MaxSide && t.wrapMode == Engine.Graphics.TextureWrapMode.Clamp
        && t.filterMode is FilterMode.Point or FilterMode.Bilinear;

    /// <summary>Puts a texture into a page (false when no page can take it); counts as its upload.</summary>
    public unsafe bool TryPlace(EngineTexture2D tex, out Slot slot)
    {
        slot = null!;
        int w = tex.width + 2 * Border, h = tex.height + 2 * Border;
        Page? page = null;
        int x = 0, y = 0;
        foreach (var p in _pages)
        {
            if (p.Filter != tex.filterMode) continue;
            if (Allocate(p, w, h, out x, out y)) { page = p; break; }
        }
        if (page == null)
        {
            page = new Page { Filter = tex.filterMode };
            page.Id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1);
            if (page.Id == 0) return false;
            var t = AsRaylib(page.Id);
            Raylib.SetTextureFilter(t, page.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            _pages.Add(page);
            if (!Allocate(page, w, h, out x, out y)) return false;
        }
        slot = new Slot
        {
            Page = page,
            X = x,
            Y = y,
            Width = tex.width,
            Height = tex.height,
            Generation = _generation,
            Ox = (x + Border) / (float)PageSize,
            Oy = (y + Border) / (float)PageSize,
            Sx = tex.width / (float)PageSize,
            Sy = tex.height / (float)PageSize,
        };
        page.Live++;
        Live++;
        Upload(slot, tex);
        return true;
    }

    /// <summary>Shelf packing: the first shelf tall enough (and not far too tall) with room, else a new shelf.</summary>
    private static bool Allocate(Page p, int w, int h, out int x, out int y)
    {
        for (int i = 0; i < p.Shelves.Count; i++)
        {
            var s = p.Shelves[i];
            if (s.height >= h && s.height <= h + h / 2 + 4 && s.x + w <= PageSize)
            {
                x = s.x; y = s.y;
                p.Shelves[i] = (s.y, s.height, s.x + w);
                return true;
            }
        }
        x = y = 0;
        if (p.Bottom + h > PageSize || w > PageSize) return false;
        y = p.Bottom;
        p.Shelves.Add((y, h, w));
        p.Bottom += h;
        return true;
    }

    /// <summary>Sends the texture's pixels with their border into its place (rows bottom-up, as the engine keeps them).</summary>
    public unsafe void Upload(Slot slot, EngineTexture2D tex)
    {
        int w = slot.Width, h = slot.Height, bw = w + 2 * Border, bh = h + 2 * Border;
        if (_scratch.Length < bw * bh) _scratch = new Color32[bw * bh];
        var src = tex.PixelData;
        for (int row = 0; row < bh; row++)
        {
            int sy = Math.Clamp(row - Border, 0, h - 1);
            var line = src.Slice(sy * w, w);
            var dst = _scratch.AsSpan(row * bw, bw);
            line.CopyTo(dst.Slice(Border, w));
            for (int b = 0; b < Border; b++) { dst[b] = line[0]; dst[Border + w + b] = line[w - 1]; }
        }
        fixed (Color32* p = _scratch)
            Raylib.UpdateTextureRec(AsRaylib(slot.Page!.Id), new Rectangle(slot.X, slot.Y, bw, bh), p);
    }

    /// <summary>Gives a texture's place back; the page goes once the batch no longer draws from it.</summary>
    public void Release(Slot slot)
    {
        var page = slot.Page;
        slot.Page = null;
        GC.SuppressFinalize(slot);
        if (page == null || slot.Generation != _generation) return;
        Live--;
        if (--page.Live == 0) _freeLater.Add(page);
    }

    /// <summary>Frees empty pages; call it with no draws pending.</summary>
    public void FreeReleased()
    {
        while (s_orphans.TryDequeue(out var o))
        {
            if (o.generation != _generation) continue;
            Live--;
            if (--o.page.Live == 0) _freeLater.Add(o.page);
        }
        foreach (var p in _freeLater)
        {
            if (p.Live != 0 || !_pages.Remove(p)) continue;
            Rlgl.UnloadTexture(p.Id);
        }
        _freeLater.Clear();
    }

    private static Raylib_cs.Texture2D AsRaylib(uint id) => RaylibTextures.AsRaylib(id, PageSize, PageSize);

    public void Dispose()
    {
        foreach (var p in _pages) Rlgl.UnloadTexture(p.Id);
        _pages.Clear();
    }
}
