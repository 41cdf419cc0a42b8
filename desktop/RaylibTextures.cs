using System.Collections.Concurrent;
using Raylib_cs;
using EngineTexture2D = Engine.Graphics.Texture2D;
using FilterMode = Engine.Graphics.FilterMode;
using TextureWrapMode = Engine.Graphics.TextureWrapMode;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of the engine's textures. A texture is uploaded the first time it is drawn; after that
/// the region applied since the last upload is sent again (once per frame at most). A texture that
/// changes while the last frame's drawing may still read it gets a second GPU texture: the change
/// goes into the one not in use (with what it missed of the change before), and the two swap, so an
/// upload never waits for the GPU. Small textures drawn as plain quads go into atlas pages instead
/// (<see cref="RaylibAtlas"/>); one that changes a second time, or is wanted otherwise (a mask, a
/// repeat), leaves its page for a GPU texture of its own. The GPU textures are freed when their
/// texture is destroyed, or when the texture is collected without being destroyed.
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    /// <summary>What <see cref="EngineTexture2D.gpuHandle"/> holds: the GPU texture and how it was last set up.</summary>
    internal sealed class Handle
    {
        public uint Id;
        /// <summary>The second GPU texture of one that changes while in use (0 until needed), and the region it lacks.</summary>
        public uint Spare;
        public RectInt SpareStale;
        public int DrawFrame = -2;
        public int Width, Height;
        public int Generation;
        public FilterMode Filter = (FilterMode)(-1);
        public TextureWrapMode Wrap = (TextureWrapMode)(-1);
        public int UploadFrame = -1;

        // a texture dropped without being destroyed still gives its GPU memory back
        ~Handle()
        {
            if (Id != 0) s_orphans.Enqueue((Id, Generation));
            if (Spare != 0) s_orphans.Enqueue((Spare, -Generation)); // freed, but not counted as a texture
        }
    }

    private static readonly ConcurrentQueue<(uint id, int generation)> s_orphans = new();
    private static int s_generation;

    private readonly int _generation;
    private readonly RaylibAtlas _atlas;
    private readonly List<(uint id, int generation)> _freeLater = new();
    // textures with a GPU texture of their own, for letting go of the ones not drawn for a while
    private readonly List<(WeakReference<EngineTexture2D> texture, Handle handle)> _owned = new();
    private readonly List<int> _stale = new();
    private int _sweptAt = -1000;

    /// <summary>Frames a texture goes undrawn before its GPU copy may go, and the bytes of such copies kept at most.</summary>
    public const int UnusedFrames = 60;
    public const long UnusedBytes = 8L << 20;
    private Color32[] _scratch = Array.Empty<Color32>();
    private bool _disposed;

    /// <summary>Textures uploaded whole and regions re-sent (for the benchmark and tests).</summary>
    public int Uploads { get; private set; }
    public int RegionUpdates { get; private set; }
    /// <summary>Engine textures with a GPU copy (their own texture or a place in a page), and atlas pages.</summary>
    public int Live => _live + _atlas.Live;
    public int AtlasPages => _atlas.Pages;
    private int _live;

    public RaylibTextures()
    {
        // handles made for an earlier window belong to a dead GL context
        _generation = Interlocked.Increment(ref s_generation);
        _atlas = new RaylibAtlas(_generation);
        EngineTexture2D.Destroyed += OnDestroyed;
    }

    private void OnDestroyed(EngineTexture2D texture)
    {
        if (texture.gpuHandle is RaylibAtlas.Slot slot) { _atlas.Release(slot); return; }
        if (texture.gpuHandle is not Handle h || h.Id == 0) return;
        // the current batch may still draw with it: free it at the next safe point
        if (h.Generation == _generation) { _freeLater.Add((h.Id, h.Generation)); _live--; FreeSpare(h); }
        h.Id = 0;
        h.Spare = 0;
        GC.SuppressFinalize(h);
    }

    /// <summary>Frees what was destroyed or collected, and GPU copies long undrawn beyond the budget; call it with no draws pending.</summary>
    public void FreeReleased(int frame)
    {
        LetUnusedGo(frame);
        FreeQueued();
    }

    private void FreeQueued()
    {
        _atlas.FreeReleased();
        foreach (var (id, gen) in _freeLater) if (gen == _generation) Rlgl.UnloadTexture(id);
        _freeLater.Clear();
        while (s_orphans.TryDequeue(out var o))
        {
            if (o.generation == -_generation) { Rlgl.UnloadTexture(o.id); continue; }
            if (o.generation != _generation) continue;
            Rlgl.UnloadTexture(o.id);
            _live--;
        }
    }

    /// <summary>
    /// Lets the GPU copies of textures undrawn for <see cref="UnusedFrames"/> go, least recently drawn
    /// first, until those left take at most <see cref="UnusedBytes"/> (a scene that shows a long run of
    /// pictures once each, such as an animation of single frames, keeps no more than that). Such a texture
    /// is uploaded again when it is drawn again, from its pixels, decoded again where they were let go.
    /// </summary>
    private void LetUnusedGo(int frame)
    {
        if (frame >= _sweptAt && frame < _sweptAt + 30) return;
        _sweptAt = frame;
        _stale.Clear();
        long bytes = 0;
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            var (weak, h) = _owned[i];
            if (!weak.TryGetTarget(out var t) || !ReferenceEquals(t.gpuHandle, h) || h.Id == 0) { _owned.RemoveAt(i); continue; }
            if (h.DrawFrame >= frame - UnusedFrames) continue;
            bytes += Bytes(h);
        }
        if (bytes <= UnusedBytes) return;
        for (int i = 0; i < _owned.Count; i++) if (_owned[i].handle.DrawFrame < frame - UnusedFrames) _stale.Add(i);
        _stale.Sort((a, b) => _owned[a].handle.DrawFrame.CompareTo(_owned[b].handle.DrawFrame));
        var gone = new HashSet<int>();
        foreach (int i in _stale)
        {
            if (bytes <= UnusedBytes) break;
            var (weak, h) = _owned[i];
            if (!weak.TryGetTarget(out var t)) continue;
            bytes -= Bytes(h);
            _freeLater.Add((h.Id, h.Generation));
            _live--;
            FreeSpare(h);
            h.Id = 0;
            GC.SuppressFinalize(h);
            t.gpuHandle = null;
            gone.Add(i);
        }
        for (int i = _owned.Count - 1; i >= 0; i--) if (gone.Contains(i)) _owned.RemoveAt(i);
    }

    /// <summary>The textures with a GPU texture of their own: name and size (the benchmark's memory detail).</summary>
    public IEnumerable<(string name, int width, int height)> Owned()
    {
        foreach (var (weak, h) in _owned)
            if (weak.TryGetTarget(out var t) && ReferenceEquals(t.gpuHandle, h) && h.Id != 0) yield return (t.name, h.Width, h.Height);
    }

    /// <summary>Bytes of the GPU textures alive: engine textures with their own (and spare) copies, and atlas pages.</summary>
    public long Bytes()
    {
        long bytes = 4L * RaylibAtlas.PageSize * RaylibAtlas.PageSize * _atlas.Pages;
        foreach (var (weak, h) in _owned)
            if (weak.TryGetTarget(out var t) && ReferenceEquals(t.gpuHandle, h) && h.Id != 0) bytes += Bytes(h);
        return bytes;
    }

    private static long Bytes(Handle h) => 4L * h.Width * h.Height * (h.Spare != 0 ? 2 : 1);

    private void FreeSpare(Handle h)
    {
        if (h.Spare != 0 && h.Generation == _generation) _freeLater.Add((h.Spare, h.Generation));
        h.Spare = 0;
    }

    /// <summary>
    /// The GPU texture and the texture-coordinate map (u' = ox + u sx, v' = oy + v sy) of a texture
    /// drawn as plain quads: a place in an atlas page where it fits and <paramref name="atlasOk"/>
    /// (its coordinates stay inside it), else a texture of its own.
    /// </summary>
    public uint PrepareQuads(EngineTexture2D tex, int frame, bool atlasOk, out float ox, out float oy, out float sx, out float sy)
    {
        ox = oy = 0f; sx = sy = 1f;
        if (tex.gpuHandle is RaylibAtlas.Slot s && s.Page != null && s.Generation == _generation)
        {
            bool same = s.Width == tex.width && s.Height == tex.height && s.Page.Filter == tex.filterMode && RaylibAtlas.Fits(tex);
            if (!atlasOk || !same || (tex.hasPendingUpload && s.Changes > 0))
            {
                // changes again, or is wanted differently: moves out (or to a new place when only its size or filter changed)
                _atlas.Release(s);
                tex.gpuHandle = null;
                if (!atlasOk || (same && s.Changes > 0)) return Prepare(tex, frame);
            }
            else
            {
                if (tex.hasPendingUpload)
                {
                    tex.TakeUploadRegion();
                    _atlas.Upload(s, tex);
                    s.Changes++;
                    RegionUpdates++;
                }
                (ox, oy, sx, sy) = (s.Ox, s.Oy, s.Sx, s.Sy);
                return s.Page.Id;
            }
        }
        bool ownTexture = tex.gpuHandle is Handle h && h.Generation == _generation && h.Id != 0;
        if (atlasOk && !ownTexture && RaylibAtlas.Fits(tex) && _atlas.TryPlace(tex, out var placed))
        {
            tex.TakeUploadRegion();
            tex.gpuHandle = placed;
            tex.ReleasePixelsIfReloadable(); // the page holds them now
            Uploads++;
            (ox, oy, sx, sy) = (placed.Ox, placed.Oy, placed.Sx, placed.Sy);
            return placed.Page!.Id;
        }
        return Prepare(tex, frame);
    }

    /// <summary>The GPU texture of an engine texture, uploaded or updated as needed for this frame.</summary>
    public unsafe uint Prepare(EngineTexture2D tex, int frame)
    {
        if (tex.gpuHandle is RaylibAtlas.Slot slot)
        {
            // it leaves its page for a texture of its own
            _atlas.Release(slot);
            tex.gpuHandle = null;
        }
        var h = tex.gpuHandle as Handle;
        if (h != null && (h.Generation != _generation || h.Id == 0)) { GC.SuppressFinalize(h); h.Id = 0; h.Spare = 0; h = null; }
        if (h != null && (h.Width != tex.width || h.Height != tex.height))
        {
            // resized (reinitialised or reloaded): a new texture
            _freeLater.Add((h.Id, h.Generation));
            _live--;
            FreeSpare(h);
            h.Id = 0;
            GC.SuppressFinalize(h);
            h = null;
        }
        if (h == null)
        {
            h = new Handle { Width = tex.width, Height = tex.height, Generation = _generation, UploadFrame = frame };
            tex.TakeUploadRegion();
            fixed (Color32* p = tex.PixelData)
                h.Id = Rlgl.LoadTexture(p, tex.width, tex.height, PixelFormat.UncompressedR8G8B8A8, 1);
            tex.gpuHandle = h;
            if (h.Id != 0)
            {
                tex.ReleasePixelsIfReloadable(); // the GPU texture holds them now
                _owned.Add((new WeakReference<EngineTexture2D>(tex), h));
            }
            Uploads++;
            _live++;
        }
        else if (h.UploadFrame != frame && tex.hasPendingUpload)
        {
            h.UploadFrame = frame;
            var r = tex.TakeUploadRegion();
            if (h.DrawFrame >= frame - 1)
            {
                // the last frame drew it: write the other GPU texture and swap
                if (h.Spare == 0)
                {
                    fixed (Color32* p = tex.PixelData)
                        h.Spare = Rlgl.LoadTexture(p, tex.width, tex.height, PixelFormat.UncompressedR8G8B8A8, 1);
                    SetUp(h.Spare, h.Width, h.Height, h.Filter, h.Wrap);
                    RegionUpdates++;
                }
                else UploadRegion(h.Spare, tex, Union(h.SpareStale, r));
                (h.Id, h.Spare) = (h.Spare, h.Id);
                h.SpareStale = r;
            }
            else
            {
                UploadRegion(h.Id, tex, r);
                if (h.Spare != 0) h.SpareStale = Union(h.SpareStale, r);
            }
        }
        h.DrawFrame = frame;
        if (h.Filter != tex.filterMode || h.Wrap != tex.wrapMode)
        {
            h.Filter = tex.filterMode;
            h.Wrap = tex.wrapMode;
            SetUp(h.Id, h.Width, h.Height, h.Filter, h.Wrap);
            if (h.Spare != 0) SetUp(h.Spare, h.Width, h.Height, h.Filter, h.Wrap);
        }
        return h.Id;
    }

    private static void SetUp(uint id, int w, int hgt, FilterMode filter, TextureWrapMode wrap)
    {
        var t = AsRaylib(id, w, hgt);
        if ((int)filter >= 0) Raylib.SetTextureFilter(t, filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        if ((int)wrap >= 0) Raylib.SetTextureWrap(t, wrap == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    private static RectInt Union(RectInt a, RectInt b)
    {
        if (a.width <= 0 || a.height <= 0) return b;
        if (b.width <= 0 || b.height <= 0) return a;
        int x0 = Math.Min(a.x, b.x), y0 = Math.Min(a.y, b.y);
        return new RectInt(x0, y0, Math.Max(a.x + a.width, b.x + b.width) - x0, Math.Max(a.y + a.height, b.y + b.height) - y0);
    }

    private unsafe void UploadRegion(uint id, EngineTexture2D tex, RectInt r)
    {
        // clamp to the texture (the region never lies outside, but a bad one must not write past it)
        int x0 = Math.Clamp(r.x, 0, tex.width), y0 = Math.Clamp(r.y, 0, tex.height);
        int x1 = Math.Clamp(r.x + r.width, 0, tex.width), y1 = Math.Clamp(r.y + r.height, 0, tex.height);
        int w = x1 - x0, hgt = y1 - y0;
        if (w <= 0 || hgt <= 0) return;
        var rect = new Rectangle(x0, y0, w, hgt);
        var px = tex.PixelData;
        if (w == tex.width)
        {
            // whole rows lie next to each other already
            fixed (Color32* p = px.Slice(y0 * tex.width, w * hgt))
                Raylib.UpdateTextureRec(AsRaylib(id, tex.width, tex.height), rect, p);
        }
        else
        {
            if (_scratch.Length < w * hgt) _scratch = new Color32[w * hgt];
            for (int row = 0; row < hgt; row++)
                px.Slice((y0 + row) * tex.width + x0, w).CopyTo(_scratch.AsSpan(row * w, w));
            fixed (Color32* p = _scratch)
                Raylib.UpdateTextureRec(AsRaylib(id, tex.width, tex.height), rect, p);
        }
        RegionUpdates++;
    }

    /// <summary>A GPU texture of ours as Raylib names it: one RGBA8 level of the given size.</summary>
    internal static Raylib_cs.Texture2D AsRaylib(uint id, int w, int h) => new()
    {
        Id = id,
        Width = w,
        Height = h,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        EngineTexture2D.Destroyed -= OnDestroyed;
        FreeQueued();
        _atlas.Dispose();
        // textures still alive keep their handles; the generation check makes the next window upload them again
    }
}
