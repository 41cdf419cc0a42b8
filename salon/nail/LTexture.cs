using Engine;
using Engine.Graphics;

namespace NailGamePlay;

/// <summary>
/// A CPU-side grid of a texture's pixels. The pixels are read from the texture once, when the
/// grid is built; afterwards blocks are read from the grid and written to both the grid and the
/// texture's pixel data, so painting never reads pixels back from the texture. A grid that shares
/// the texture's own pixel array (a paint layer's) is written once, in place, and only the
/// block's place is passed on to the texture.
/// The grid is kept row by row from the bottom row, like the texture's own pixel array: the pixel
/// at column x and row y is element y * Width + x.
/// </summary>
public class LTexture
{
    private Color32[] _colors;
    private readonly bool _shared;

    public Texture2D? MyTexture { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }

    public LTexture(Texture2D? texture)
    {
        if (texture == null)
        {
            Debug.LogError("texture is null!");
            _colors = Array.Empty<Color32>();
            return;
        }
        MyTexture = texture;
        Width = texture.width;
        Height = texture.height;
        // one read of every pixel; the copy it hands back becomes the grid
        _colors = texture.GetPixels32();
    }

    /// <summary>A grid that is the texture's own pixel array (an RGB24 texture still gets a copy, as its alpha must stay 255).</summary>
    internal LTexture(Texture2D texture, bool sharePixels)
    {
        MyTexture = texture;
        Width = texture.width;
        Height = texture.height;
        _shared = sharePixels && texture.format != TextureFormat.RGB24;
        _colors = _shared ? texture.PixelsForWriting(0, 0, 0, 0) : texture.GetPixels32();
    }

    /// <summary>The grid itself, row by row from the bottom row (element y * Width + x).</summary>
    internal Color32[] Colors => _colors;

    /// <summary>The pixel at column x, row y of the grid.</summary>
    public Color32 this[int x, int y] => _colors[y * Width + x];

    /// <summary>A new array with the block's current pixels, row by row from its bottom row.</summary>
    public Color32[] GetPixels(int x, int y, int width, int height)
    {
        CheckBlock(x, y, width, height);
        var result = new Color32[width * height];
        GetPixels(x, y, width, height, result);
        return result;
    }

    /// <summary>Copies the block's current pixels into <paramref name="destination"/> (width x height elements at least).</summary>
    public void GetPixels(int x, int y, int width, int height, Span<Color32> destination)
    {
        CheckBlock(x, y, width, height);
        if (destination.Length < width * height) throw new ArgumentException($"GetPixels: {destination.Length} elements for a block of {width} x {height}");
        for (int i = 0; i < height; i++)
            _colors.AsSpan((y + i) * Width + x, width).CopyTo(destination.Slice(i * width, width));
    }

    /// <summary>Writes the block into the grid and into the texture's pixel data (not yet uploaded).</summary>
    public void SetPixels(int x, int y, int width, int height, ReadOnlySpan<Color32> colors)
    {
        CheckBlock(x, y, width, height);
        if (colors.Length < width * height) throw new ArgumentException($"SetPixels: {colors.Length} colours for a block of {width} x {height}");
        for (int i = 0; i < height; i++)
            colors.Slice(i * width, width).CopyTo(_colors.AsSpan((y + i) * Width + x, width));
        WriteThrough(x, y, width, height);
    }

    public void SetPixels(int x, int y, int width, int height, Color32[] colors) =>
        SetPixels(x, y, width, height, (ReadOnlySpan<Color32>)colors);

    /// <summary>
    /// Passes a block that was changed in place in <see cref="Colors"/> on to the texture: copies it
    /// into the texture's pixel data, or, for a grid that is that data, marks it for the upload.
    /// </summary>
    internal void WriteThrough(int x, int y, int width, int height)
    {
        var tex = MyTexture;
        if (tex == null || tex.width != Width || tex.height != Height) return;
        // the block is in the texture already, unless the texture has taken a new array since
        if (_shared && ReferenceEquals(tex.PixelsForWriting(x, y, width, height), _colors)) return;
        // row by row, so that only the block is marked for the upload
        for (int i = 0; i < height; i++)
            tex.SetPixels32(x, y + i, width, 1, _colors.AsSpan((y + i) * Width + x, width));
    }

    /// <summary>Uploads the changed pixels, without mip maps.</summary>
    public void Apply()
    {
        if (MyTexture != null) MyTexture.Apply(false);
    }

    /// <summary>Destroys the wrapped texture and drops the grid.</summary>
    public void Clear()
    {
        if (MyTexture != null) EngineObject.Destroy(MyTexture);
        MyTexture = null;
        _colors = Array.Empty<Color32>();
        Width = 0;
        Height = 0;
    }

    private void CheckBlock(int x, int y, int width, int height)
    {
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Block ({x}, {y}) {width} x {height} lies outside the {Width} x {Height} grid");
    }
}
