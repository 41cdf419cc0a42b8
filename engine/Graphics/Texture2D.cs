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
/// A texture whose pixels live on the CPU (every texture is readable). Pixels are stored as RGBA32,
/// row by row from the bottom row up; <see cref="format"/> records the format the texture was made
/// with (RGB24 textures keep alpha at 255). <see cref="Apply"/> marks the pixels for the one upload
/// per frame that the renderer makes.
/// </summary>
public class Texture2D : Texture
{
    private int _width, _height;
    private Color32[] _pixels;

    /// <summary>Bumped on every <see cref="Apply"/>; the renderer re-uploads when it changes.</summary>
    public int contentVersion { get; private set; }

    /// <summary>Renderer-owned GPU handle, released when the texture is destroyed.</summary>
    public object? gpuHandle { get; set; }
    public static event Action<Texture2D>? Destroyed;

    public TextureFormat format { get; private set; }
    public bool mipChain { get; }
    public override int width => _width;
    public override int height => _height;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, false) { }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Texture size must be positive: {width} x {height}");
        _width = width; _height = height; this.format = format; this.mipChain = mipChain;
        _pixels = new Color32[width * height];
        if (format == TextureFormat.RGB24) Array.Fill(_pixels, new Color32(0, 0, 0, 255));
        name = "";
    }

    /// <summary>The pixel array itself (bottom row first). Writes must be followed by <see cref="Apply"/>.</summary>
    public Color32[] RawPixels => _pixels;

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException($"SetPixels32: {colors.Length} colours for {_pixels.Length} pixels");
        if (format == TextureFormat.RGB24) for (int i = 0; i < colors.Length; i++) { var c = colors[i]; c.a = 255; _pixels[i] = c; }
        else Array.Copy(colors, _pixels, colors.Length);
    }

    public Color[] GetPixels()
    {
        var r = new Color[_pixels.Length];
        for (int i = 0; i < r.Length; i++) r[i] = _pixels[i];
        return r;
    }

    public void SetPixels(Color[] colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException($"SetPixels: {colors.Length} colours for {_pixels.Length} pixels");
        for (int i = 0; i < colors.Length; i++) _pixels[i] = Fix(colors[i]);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, _width - 1); y = Math.Clamp(y, 0, _height - 1);
        return _pixels[y * _width + x];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        _pixels[y * _width + x] = Fix(c);
    }

    private Color32 Fix(Color32 c) { if (format == TextureFormat.RGB24) c.a = 255; return c; }

    /// <summary>Makes the pixel changes visible (uploaded at most once per frame).</summary>
    public void Apply(bool updateMipmaps = false, bool makeNoLongerReadable = false) => contentVersion++;

    public bool Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        _width = width; _height = height;
        _pixels = new Color32[width * height];
        contentVersion++;
        return true;
    }

    /// <summary>Decodes a PNG or JPEG into this texture (resizing it). A failed decode changes nothing and answers false.</summary>
    public bool LoadImage(byte[] data)
    {
        var img = ImageCodec.Decode(data);
        if (img == null) return false;
        _width = img.Value.width; _height = img.Value.height;
        _pixels = img.Value.pixels;
        if (format == TextureFormat.RGB24) for (int i = 0; i < _pixels.Length; i++) _pixels[i].a = 255;
        contentVersion++;
        return true;
    }

    public byte[] EncodeToPNG() => ImageCodec.EncodePng(_pixels, _width, _height, format == TextureFormat.RGB24);

    internal override void DestroyNow()
    {
        if (isDestroyed) return;
        isDestroyed = true;
        Destroyed?.Invoke(this);
        gpuHandle = null;
    }
}
