namespace Engine.Graphics;

/// <summary>
/// CPU texture operations that make new textures: copies, bilinear resampling and rotation.
/// Results are applied (ready to draw); sources are never changed.
/// </summary>
public static class TextureUtility
{
    /// <summary>A new texture of the same size, format and content.</summary>
    public static Texture2D Copy(Texture2D source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var t = new Texture2D(source.width, source.height, source.format, false) { name = source.name, filterMode = source.filterMode, wrapMode = source.wrapMode };
        source.PixelData.CopyTo(t.RawPixels);
        t.Apply(false);
        return t;
    }

    /// <summary>Copies all pixels of one texture into another of the same size; the copy is visible without an extra Apply.</summary>
    public static void CopyTexture(Texture2D source, Texture2D destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (source.width != destination.width || source.height != destination.height)
            throw new ArgumentException($"CopyTexture: sizes differ ({source.width} x {source.height} to {destination.width} x {destination.height})");
        CopyTexture(source, 0, 0, source.width, source.height, destination, 0, 0);
    }

    /// <summary>Copies a block of one texture into another at (dstX, dstY); the copy is visible without an extra Apply.</summary>
    public static void CopyTexture(Texture2D source, int srcX, int srcY, int srcWidth, int srcHeight, Texture2D destination, int dstX, int dstY)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (srcWidth <= 0 || srcHeight <= 0) return;
        var block = source.GetPixels32(srcX, srcY, srcWidth, srcHeight);
        destination.SetPixels32(dstX, dstY, srcWidth, srcHeight, block);
        destination.Apply(false);
    }

    /// <summary>A new texture of the given size, resampled bilinearly (pixel centres aligned, colours weighted by alpha).</summary>
    public static Texture2D Bilinear(Texture2D source, int newWidth, int newHeight)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentException($"Resample size must be positive: {newWidth} x {newHeight}");
        var result = new Texture2D(newWidth, newHeight, source.format, false) { name = source.name, filterMode = source.filterMode, wrapMode = source.wrapMode };
        var src = source.PixelData;
        var dst = result.RawPixels;
        int sw = source.width, sh = source.height;
        float kx = sw / (float)newWidth, ky = sh / (float)newHeight;
        for (int y = 0; y < newHeight; y++)
        {
            float fy = Math.Clamp((y + 0.5f) * ky - 0.5f, 0f, sh - 1);
            int y0 = (int)fy, y1 = Math.Min(y0 + 1, sh - 1);
            float ty = fy - y0;
            for (int x = 0; x < newWidth; x++)
            {
                float fx = Math.Clamp((x + 0.5f) * kx - 0.5f, 0f, sw - 1);
                int x0 = (int)fx, x1 = Math.Min(x0 + 1, sw - 1);
                float tx = fx - x0;
                dst[y * newWidth + x] = Mix(src[y0 * sw + x0], src[y0 * sw + x1], src[y1 * sw + x0], src[y1 * sw + x1], tx, ty);
            }
        }
        result.Apply(false);
        return result;
    }

    /// <summary>A new texture scaled by a factor (each side's integer part of size x factor, at least 1), bilinearly.</summary>
    public static Texture2D Scale(Texture2D source, float factor)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Bilinear(source, Math.Max(1, (int)(source.width * factor)), Math.Max(1, (int)(source.height * factor)));
    }

    /// <summary>
    /// A new texture with the source turned counter-clockwise by <paramref name="angleDegrees"/> about its
    /// centre. With <paramref name="fitToBounds"/> the result is sized to hold the whole turned picture;
    /// otherwise it keeps the source's size and crops. Pixels that come from outside the source are
    /// transparent (an RGB24 source gives an RGBA32 result so they can be).
    /// </summary>
    public static Texture2D Rotate(Texture2D source, float angleDegrees, bool fitToBounds = true)
    {
        ArgumentNullException.ThrowIfNull(source);
        int sw = source.width, sh = source.height;
        double rad = angleDegrees * Math.PI / 180.0;
        double cos = Math.Cos(rad), sin = Math.Sin(rad);
        int w = sw, h = sh;
        if (fitToBounds)
        {
            // tolerance so that 90 degrees gives exactly the swapped size
            w = Math.Max(1, (int)Math.Ceiling(Math.Abs(sw * cos) + Math.Abs(sh * sin) - 1e-3));
            h = Math.Max(1, (int)Math.Ceiling(Math.Abs(sw * sin) + Math.Abs(sh * cos) - 1e-3));
        }
        var format = source.format == TextureFormat.RGB24 ? TextureFormat.RGBA32 : source.format;
        var result = new Texture2D(w, h, format, false) { name = source.name, filterMode = source.filterMode, wrapMode = source.wrapMode };
        var src = source.PixelData;
        var dst = result.RawPixels;
        double scx = sw / 2.0, scy = sh / 2.0, dcx = w / 2.0, dcy = h / 2.0;
        for (int y = 0; y < h; y++)
        {
            double dy = y + 0.5 - dcy;
            for (int x = 0; x < w; x++)
            {
                double dx = x + 0.5 - dcx;
                // inverse rotation: from the result back into the source
                float fx = (float)(dx * cos + dy * sin + scx - 0.5);
                float fy = (float)(-dx * sin + dy * cos + scy - 0.5);
                int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
                if (x0 < -1 || y0 < -1 || x0 >= sw || y0 >= sh) continue; // stays transparent
                float tx = fx - x0, ty = fy - y0;
                dst[y * w + x] = Mix(At(src, sw, sh, x0, y0), At(src, sw, sh, x0 + 1, y0), At(src, sw, sh, x0, y0 + 1), At(src, sw, sh, x0 + 1, y0 + 1), tx, ty);
            }
        }
        result.Apply(false);
        return result;
    }

    private static Color32 At(ReadOnlySpan<Color32> px, int w, int h, int x, int y) =>
        (uint)x < (uint)w && (uint)y < (uint)h ? px[y * w + x] : default;

    /// <summary>Bilinear mix with colours weighted by alpha, so transparent neighbours add no colour.</summary>
    private static Color32 Mix(Color32 c00, Color32 c10, Color32 c01, Color32 c11, float tx, float ty)
    {
        float w00 = (1 - tx) * (1 - ty), w10 = tx * (1 - ty), w01 = (1 - tx) * ty, w11 = tx * ty;
        float a00 = w00 * c00.a, a10 = w10 * c10.a, a01 = w01 * c01.a, a11 = w11 * c11.a;
        float a = a00 + a10 + a01 + a11;
        if (a <= 0f) return new Color32(0, 0, 0, 0);
        float inv = 1f / a;
        return new Color32(
            ToByte((a00 * c00.r + a10 * c10.r + a01 * c01.r + a11 * c11.r) * inv),
            ToByte((a00 * c00.g + a10 * c10.g + a01 * c01.g + a11 * c11.g) * inv),
            ToByte((a00 * c00.b + a10 * c10.b + a01 * c01.b + a11 * c11.b) * inv),
            ToByte(a));
    }

    private static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 255f ? (byte)255 : (byte)(v + 0.5f);
}
