/*
 * Converts between encoded pictures and Color32 arrays through the Stb libraries, which keep the
 * top row first while the arrays here keep the bottom row first. Decode flips the rows as it
 * copies them, and both encoders go through TopDown, which flips them back and packs the channels
 * into bytes. No state is kept between calls. The two readers answer null for bytes they cannot
 * parse, whereas the encoders let exceptions reach the caller.
 */
using StbImageSharp;
using StbImageWriteSharp;

namespace Engine.Graphics;

/// <summary>PNG and JPEG decoding and encoding, fully managed. Pixel rows are bottom first.</summary>
public static class ImageCodec
{
    public static (int width, int height, Color32[] pixels)? Decode(byte[]? data)
    {
        if (data == null || data.Length == 0) return null;
        ImageResult img;
        // Asking for four channels makes the decoder expand grey or RGB pictures too, so the
        // four-byte step below holds whatever the file stores.
        try { img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception) { return null; }
        if (img == null || img.Width <= 0 || img.Height <= 0) return null;
        int w = img.Width, h = img.Height;
        var px = new Color32[w * h];
        var src = img.Data;
        for (int y = 0; y < h; y++)
        {
            // For a 2 x 3 picture, y = 0 reads from byte (3 - 1 - 0) * 2 * 4 = 16, the last
            // decoded row, into pixel 0.
            int srcRow = (h - 1 - y) * w * 4;
            int dstRow = y * w;
            for (int x = 0; x < w; x++)
            {
                int s = srcRow + x * 4;
                px[dstRow + x] = new Color32(src[s], src[s + 1], src[s + 2], src[s + 3]);
            }
        }
        return (w, h, px);
    }

    /// <summary>The size a PNG or JPEG declares in its header, without decoding it; null when the bytes are no such picture.</summary>
    public static (int width, int height)? ReadSize(byte[]? data)
    {
        if (data == null || data.Length == 0) return null;
        try
        {
            using var ms = new MemoryStream(data, writable: false);
            var info = ImageInfo.FromStream(ms);
            if (info == null || info.Value.Width <= 0 || info.Value.Height <= 0) return null;
            return (info.Value.Width, info.Value.Height);
        }
        catch (Exception) { return null; }
    }

    public static byte[] EncodePng(Color32[] pixels, int width, int height, bool rgb)
    {
        var buf = TopDown(pixels, width, height, rgb);
        using var ms = new MemoryStream();
        var writer = new ImageWriter();
        // The component choice must match the 3 or 4 bytes per pixel TopDown packed for the same
        // flag, or the writer would step through the buffer wrongly.
        writer.WritePng(buf, width, height, rgb ? StbImageWriteSharp.ColorComponents.RedGreenBlue : StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>Baseline JPEG of the colour channels; quality is clamped to 1..100.</summary>
    public static byte[] EncodeJpg(Color32[] pixels, int width, int height, int quality)
    {
        var buf = TopDown(pixels, width, height, true);
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(buf, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms, Math.Clamp(quality, 1, 100));
        return ms.ToArray();
    }

    /// <summary>
    /// Needs at least width * height pixels, else the indexing throws; extra ones are ignored.
    /// </summary>
    private static byte[] TopDown(Color32[] pixels, int width, int height, bool rgb)
    {
        int comps = rgb ? 3 : 4;
        var buf = new byte[width * height * comps];
        for (int y = 0; y < height; y++)
        {
            int srcRow = (height - 1 - y) * width;
            int dstRow = y * width * comps;
            for (int x = 0; x < width; x++)
            {
                var c = pixels[srcRow + x];
                int d = dstRow + x * comps;
                buf[d] = c.r; buf[d + 1] = c.g; buf[d + 2] = c.b;
                if (!rgb) buf[d + 3] = c.a;
            }
        }
        return buf;
    }
}
