namespace Engine.Graphics;

public enum TextureFormat { RGBA32 = 4, ARGB32 = 5, RGB24 = 3, Alpha8 = 1 }
public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }
public enum TextureWrapMode { Repeat = 0, Clamp = 1 }

/// <summary>Base of textures: a size and how it is sampled.</summary>
public abstract class Texture : EngineObject
{
    public abstract int width { get; }
    public abstract int height { get; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;
}

/// <summary>
/// A texture whose pixels live on the CPU (every texture is readable). Pixels are stored as 8-bit
/// RGBA, row by row from the bottom row up, whatever the <see cref="format"/>; RGB24 textures keep
/// alpha at 255. Writes change the CPU pixels at once; <see cref="Apply"/> marks them for the one
/// upload per frame that the renderer makes, which covers only the region written since the last one.
/// </summary>
public class Texture2D : Texture
{
    private int _width, _height;
    private Color32[]? _store;
    // the file bytes the pixels were decoded from, while the pixels are still just what they decode to
    private byte[]? _encoded;
    private bool _keepPixels;
    // pixels have been decoded from _encoded at least once (a picture loaded undecoded has not yet)
    private bool _decodedOnce;
    private readonly object _restoreGate = new();

    /// <summary>The pixels, decoded again from the file bytes when they were let go after an upload.</summary>
    private Color32[] _pixels => _store ?? Restore();

    // Region written since the last Apply, and region applied since the renderer's last upload.
    private int _wx0 = int.MaxValue, _wy0 = int.MaxValue, _wx1 = int.MinValue, _wy1 = int.MinValue;
    private int _ux0 = int.MaxValue, _uy0 = int.MaxValue, _ux1 = int.MinValue, _uy1 = int.MinValue;

    /// <summary>Bumped on every <see cref="Apply"/> (and on reloads); the renderer re-uploads when it changes.</summary>
    public int contentVersion { get; private set; }

    /// <summary>Renderer-owned GPU handle, released when the texture is destroyed.</summary>
    public object? gpuHandle { get; set; }
    public static event Action<Texture2D>? Destroyed;

    public TextureFormat format { get; private set; }
    public bool mipChain { get; }
    public int mipmapCount => 1;
    public bool isReadable => true;
    public override int width => _width;
    public override int height => _height;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, false) { }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain, bool linear = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Texture size must be positive: {width} x {height}");
        _width = width; _height = height; this.format = format; this.mipChain = mipChain;
        _store = NewPixels(width * height, format);
        name = "";
        MarkWholeApplied();
    }

    private static Color32[] NewPixels(int count, TextureFormat format)
    {
        var px = new Color32[count];
        if (format == TextureFormat.RGB24) Array.Fill(px, new Color32(0, 0, 0, 255));
        return px;
    }

    // ---- whole-texture access ------------------------------------------------------------------

    /// <summary>
    /// The pixel array itself (bottom row first). Taking it marks the whole texture as written, so
    /// follow writes with <see cref="Apply"/>. Renderers read through <see cref="PixelData"/> instead.
    /// </summary>
    public Color32[] RawPixels { get { MarkWritten(0, 0, _width, _height); return _pixels; } }

    /// <summary>Read-only view of the pixels (bottom row first), without marking anything.</summary>
    public ReadOnlySpan<Color32> PixelData => _pixels;

    public Color32[] GetPixels32(int miplevel = 0) => (Color32[])_pixels.Clone();

    /// <summary>
    /// The pixel array itself (bottom row first), for changing one block of it in place: only that
    /// block is marked as written (none for an empty block), so follow the writes with
    /// <see cref="Apply"/>. The writer keeps to the block, and to alpha 255 in an RGB24 texture.
    /// Resizing or loading an image replaces the array.
    /// </summary>
    public Color32[] PixelsForWriting(int x, int y, int blockWidth, int blockHeight)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        MarkWritten(x, y, blockWidth, blockHeight);
        return _pixels;
    }

    public void SetPixels32(Color32[] colors, int miplevel = 0)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != _pixels.Length) throw new ArgumentException($"SetPixels32: {colors.Length} colours for {_pixels.Length} pixels");
        if (format == TextureFormat.RGB24) for (int i = 0; i < colors.Length; i++) { var c = colors[i]; c.a = 255; _pixels[i] = c; }
        else Array.Copy(colors, _pixels, colors.Length);
        MarkWritten(0, 0, _width, _height);
    }

    public Color[] GetPixels(int miplevel = 0)
    {
        var r = new Color[_pixels.Length];
        for (int i = 0; i < r.Length; i++) r[i] = _pixels[i];
        return r;
    }

    public void SetPixels(Color[] colors, int miplevel = 0)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != _pixels.Length) throw new ArgumentException($"SetPixels: {colors.Length} colours for {_pixels.Length} pixels");
        for (int i = 0; i < colors.Length; i++) _pixels[i] = Fix(colors[i]);
        MarkWritten(0, 0, _width, _height);
    }

    // ---- blocks ----------------------------------------------------------------------------------

    /// <summary>A block of pixels, row by row from the block's bottom row, left to right.</summary>
    public Color32[] GetPixels32(int x, int y, int blockWidth, int blockHeight)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        var r = new Color32[blockWidth * blockHeight];
        CopyBlockOut(x, y, blockWidth, blockHeight, r);
        return r;
    }

    /// <summary>Fills <paramref name="destination"/> (at least width x height long) with a block, allocating nothing.</summary>
    public void GetPixels32(int x, int y, int blockWidth, int blockHeight, Span<Color32> destination)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        if (destination.Length < blockWidth * blockHeight) throw new ArgumentException($"GetPixels32: buffer of {destination.Length} for {blockWidth * blockHeight} pixels");
        CopyBlockOut(x, y, blockWidth, blockHeight, destination);
    }

    public void SetPixels32(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<Color32> colors, int miplevel = 0)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        if (colors.Length < blockWidth * blockHeight) throw new ArgumentException($"SetPixels32: {colors.Length} colours for a block of {blockWidth * blockHeight}");
        bool rgb = format == TextureFormat.RGB24;
        for (int row = 0; row < blockHeight; row++)
        {
            var src = colors.Slice(row * blockWidth, blockWidth);
            var dst = _pixels.AsSpan((y + row) * _width + x, blockWidth);
            src.CopyTo(dst);
            if (rgb) for (int i = 0; i < dst.Length; i++) dst[i].a = 255;
        }
        MarkWritten(x, y, blockWidth, blockHeight);
    }

    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight, int miplevel = 0)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        var r = new Color[blockWidth * blockHeight];
        CopyBlockOut(x, y, blockWidth, blockHeight, r);
        return r;
    }

    /// <summary>Fills <paramref name="destination"/> (at least width x height long) with a block, allocating nothing.</summary>
    public void GetPixels(int x, int y, int blockWidth, int blockHeight, Span<Color> destination)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        if (destination.Length < blockWidth * blockHeight) throw new ArgumentException($"GetPixels: buffer of {destination.Length} for {blockWidth * blockHeight} pixels");
        CopyBlockOut(x, y, blockWidth, blockHeight, destination);
    }

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<Color> colors, int miplevel = 0)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        if (colors.Length < blockWidth * blockHeight) throw new ArgumentException($"SetPixels: {colors.Length} colours for a block of {blockWidth * blockHeight}");
        for (int row = 0; row < blockHeight; row++)
        {
            int d = (y + row) * _width + x, s = row * blockWidth;
            for (int i = 0; i < blockWidth; i++) _pixels[d + i] = Fix(colors[s + i]);
        }
        MarkWritten(x, y, blockWidth, blockHeight);
    }

    private void CopyBlockOut(int x, int y, int w, int h, Span<Color32> dst)
    {
        for (int row = 0; row < h; row++)
            _pixels.AsSpan((y + row) * _width + x, w).CopyTo(dst.Slice(row * w, w));
    }

    private void CopyBlockOut(int x, int y, int w, int h, Span<Color> dst)
    {
        for (int row = 0; row < h; row++)
        {
            int s = (y + row) * _width + x, d = row * w;
            for (int i = 0; i < w; i++) dst[d + i] = _pixels[s + i];
        }
    }

    private void CheckBlock(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > _width || y + h > _height)
            throw new ArgumentException($"Texture block ({x}, {y}, {w} x {h}) lies outside the {_width} x {_height} texture");
    }

    // ---- single pixels -----------------------------------------------------------------------------

    /// <summary>The pixel at (x, y); coordinates outside are clamped or repeated by <see cref="Texture.wrapMode"/>.</summary>
    public Color GetPixel(int x, int y) => _pixels[Wrap(y, _height) * _width + Wrap(x, _width)];

    public Color32 GetPixel32(int x, int y) => _pixels[Wrap(y, _height) * _width + Wrap(x, _width)];

    /// <summary>Writes one pixel; coordinates outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        _pixels[y * _width + x] = Fix(c);
        MarkWritten(x, y, 1, 1);
    }

    public void SetPixel32(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        _pixels[y * _width + x] = Fix(c);
        MarkWritten(x, y, 1, 1);
    }

    /// <summary>Bilinear sample at normalised coordinates (0..1 across the texture, pixel centres at (i + 0.5) / size).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * _width - 0.5f, fy = v * _height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color c00 = GetPixel(x0, y0), c10 = GetPixel(x0 + 1, y0), c01 = GetPixel(x0, y0 + 1), c11 = GetPixel(x0 + 1, y0 + 1);
        return Color.LerpUnclamped(Color.LerpUnclamped(c00, c10, tx), Color.LerpUnclamped(c01, c11, tx), ty);
    }

    private int Wrap(int i, int size)
    {
        if ((uint)i < (uint)size) return i;
        if (wrapMode == TextureWrapMode.Repeat) { i %= size; return i < 0 ? i + size : i; }
        return i < 0 ? 0 : size - 1;
    }

    private Color32 Fix(Color32 c) { if (format == TextureFormat.RGB24) c.a = 255; return c; }

    // ---- screen reads --------------------------------------------------------------------------

    /// <summary>
    /// Copies a rectangle of the current frame (screen pixels, origin bottom left) into this texture
    /// with its bottom-left corner at (destX, destY). Parts outside the screen or the texture are skipped.
    /// Follow it with <see cref="Apply"/>, as for any other write.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        int sx = (int)MathF.Floor(source.x), sy = (int)MathF.Floor(source.y);
        int w = (int)MathF.Round(source.width), h = (int)MathF.Round(source.height);
        // clip against the screen
        int sw = Math.Max(0, Screen.width), sh = Math.Max(0, Screen.height);
        if (sx < 0) { w += sx; destX -= sx; sx = 0; }
        if (sy < 0) { h += sy; destY -= sy; sy = 0; }
        w = Math.Min(w, sw - sx); h = Math.Min(h, sh - sy);
        // clip against this texture
        if (destX < 0) { w += destX; sx -= destX; destX = 0; }
        if (destY < 0) { h += destY; sy -= destY; destY = 0; }
        w = Math.Min(w, _width - destX); h = Math.Min(h, _height - destY);
        if (w <= 0 || h <= 0) return;
        var block = new Color32[w * h];
        ScreenCapture.ReadFrame(new RectInt(sx, sy, w, h), block);
        SetPixels32(destX, destY, w, h, block);
    }

    // ---- upload bookkeeping --------------------------------------------------------------------

    private void MarkWritten(int x, int y, int w, int h)
    {
        // the pixels may now differ from the file's: they become the only copy
        if (_encoded != null) { _ = _pixels; _encoded = null; }
        if (w <= 0 || h <= 0) return;
        if (x < _wx0) _wx0 = x;
        if (y < _wy0) _wy0 = y;
        if (x + w > _wx1) _wx1 = x + w;
        if (y + h > _wy1) _wy1 = y + h;
    }

    private void MarkWholeApplied()
    {
        _ux0 = 0; _uy0 = 0; _ux1 = _width; _uy1 = _height;
        _wx0 = _wy0 = int.MaxValue; _wx1 = _wy1 = int.MinValue;
    }

    /// <summary>Makes the pixel changes visible: the renderer uploads the changed region once, at its next draw.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        if (_wx1 > _wx0)
        {
            _ux0 = Math.Min(_ux0, _wx0); _uy0 = Math.Min(_uy0, _wy0);
            _ux1 = Math.Max(_ux1, _wx1); _uy1 = Math.Max(_uy1, _wy1);
            _wx0 = _wy0 = int.MaxValue; _wx1 = _wy1 = int.MinValue;
        }
        contentVersion++;
    }

    /// <summary>Whether applied changes wait for the renderer's upload.</summary>
    public bool hasPendingUpload => _ux1 > _ux0 && _uy1 > _uy0;

    /// <summary>
    /// For the renderer: the region applied since its last upload (empty when nothing changed), and
    /// forgets it. The renderer calls this when it draws the texture, at most once per frame.
    /// </summary>
    public RectInt TakeUploadRegion()
    {
        if (!hasPendingUpload) return new RectInt(0, 0, 0, 0);
        var r = new RectInt(_ux0, _uy0, _ux1 - _ux0, _uy1 - _uy0);
        _ux0 = _uy0 = int.MaxValue; _ux1 = _uy1 = int.MinValue;
        return r;
    }

    // ---- size and files ------------------------------------------------------------------------

    public bool Reinitialize(int width, int height) => Reinitialize(width, height, format, mipChain);

    public bool Reinitialize(int width, int height, TextureFormat format, bool hasMipMap)
    {
        if (width <= 0 || height <= 0) return false;
        _width = width; _height = height; this.format = format;
        _store = NewPixels(width * height, format);
        _encoded = null;
        MarkWholeApplied();
        contentVersion++;
        return true;
    }

    /// <summary>Decodes a PNG or JPEG into this texture (resizing it). A failed decode changes nothing and answers false.</summary>
    public bool LoadImage(byte[] data, bool markNonReadable = false)
    {
        var img = ImageCodec.Decode(data);
        if (img == null) return false;
        TakeDecoded(img.Value.width, img.Value.height, img.Value.pixels);
        return true;
    }

    /// <summary>Takes decoded pixels (bottom row first) as this texture's own, resizing it.</summary>
    internal void TakeDecoded(int width, int height, Color32[] pixels)
    {
        _width = width; _height = height;
        _store = pixels;
        _encoded = null;
        if (format == TextureFormat.RGB24) for (int i = 0; i < pixels.Length; i++) pixels[i].a = 255;
        MarkWholeApplied();
        contentVersion++;
    }

    /// <summary>PNG bytes of the pixels: three channels for RGB24 textures, four otherwise.</summary>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(_pixels, _width, _height, format == TextureFormat.RGB24);

    /// <summary>JPEG bytes of the pixels (alpha dropped), quality 1 to 100.</summary>
    public byte[] EncodeToJPG(int quality = 75) => ImageCodec.EncodeJpg(_pixels, _width, _height, quality);

    /// <summary>
    /// Remembers the file bytes the pixels were just decoded from (loaded as they are, unchanged), so
    /// that <see cref="ReleasePixelsIfReloadable"/> may let the pixels go.
    /// </summary>
    internal void KeepEncoded(byte[] encoded) { _encoded = encoded; _keepPixels = false; _decodedOnce = true; }

    /// <summary>
    /// Takes a picture's file bytes undecoded, with the size its header declares: the pixels are decoded
    /// the first time something reads them (the renderer's upload, mostly), and may go again after it.
    /// </summary>
    internal void TakeEncoded(int width, int height, byte[] encoded)
    {
        _width = width; _height = height;
        _store = null;
        _encoded = encoded;
        _keepPixels = false;
        _decodedOnce = false;
        MarkWholeApplied();
        contentVersion++;
    }

    /// <summary>
    /// Lets the CPU pixels go once a renderer holds its own copy, when they are still exactly what
    /// the file bytes decode to (nothing has written or resized the texture since it was loaded)
    /// and nothing has read them since a release. Every later read decodes them again first, and
    /// a texture read that way keeps its pixels from then on.
    /// </summary>
    public void ReleasePixelsIfReloadable()
    {
        if (_encoded == null || _keepPixels || _store == null) return;
        _store = null;
    }

    private Color32[] Restore()
    {
        lock (_restoreGate)
        {
            if (_store != null) return _store;
            var img = ImageCodec.Decode(_encoded!);
            Color32[] px;
            if (img == null || img.Value.width != _width || img.Value.height != _height)
            {
                if (_decodedOnce) throw new InvalidOperationException($"Texture [{name}] could not decode its pixels again");
                // a picture whose header read but whose pixels do not: it shows as nothing, as a failed load would
                Debug.LogError($"Texture [{name}]: the picture could not be decoded");
                px = new Color32[_width * _height];
                _encoded = null;
            }
            else px = img.Value.pixels;
            if (format == TextureFormat.RGB24) for (int i = 0; i < px.Length; i++) px[i].a = 255;
            // read again after a release: kept from then on (a first decode may still go after the upload)
            _keepPixels = _decodedOnce;
            _decodedOnce = true;
            _store = px;
            return px;
        }
    }

    internal override void DestroyNow()
    {
        if (isDestroyed) return;
        isDestroyed = true;
        Destroyed?.Invoke(this);
        gpuHandle = null;
    }
}
