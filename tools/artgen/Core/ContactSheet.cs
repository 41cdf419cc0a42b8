/*
 * Groups PNG images by the folder part of their paths and writes each group as one or more sheets
 * of thumbnails. Write pages through a group, Sheet lays out one page through Gfx.Render, and
 * Checker paints the pattern behind each thumbnail so that transparent areas can be seen. Ordinal
 * sorting of groups and items keeps the layout the same for the same input.
 */
using ArtGen.Draw;
using SkiaSharp;

namespace ArtGen.Core;

/// <summary>Draws every generated image, grouped by folder, onto overview sheets for a quick look.</summary>
public static class ContactSheet
{
    public static void Write(string dir, IEnumerable<(string Path, byte[] Bytes)> pngs)
    {
        Directory.CreateDirectory(dir);
        foreach (var group in pngs.GroupBy(p => GroupOf(p.Path)).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var items = group.OrderBy(p => p.Path, StringComparer.Ordinal).ToList();
            int page = 0;
            // A page holds 48 items, six rows of eight. A group of 100 gives pages _0, _1 and _2
            // with 48, 48 and 4 items; a group of 48 or fewer gets no suffix.
            for (int start = 0; start < items.Count; start += 48, page++)
            {
                var chunk = items.Skip(start).Take(48).ToList();
                var name = group.Key + (items.Count > 48 ? "_" + page : "") + ".png";
                File.WriteAllBytes(Path.Combine(dir, name), Sheet(group.Key, chunk));
            }
        }
    }

    private static string GroupOf(string path)
    {
        // Paths must use forward slashes. a/b/c.png gives a_b, a/b/c/d/e.png gives a_b_c, and a
        // bare file name is its own key.
        var parts = path.Split('/');
        return parts.Length switch
        {
            <= 2 => parts[0],
            3 => parts[0] + "_" + parts[1],
            _ => parts[0] + "_" + parts[1] + "_" + parts[2],
        };
    }

    private static byte[] Sheet(string title, List<(string Path, byte[] Bytes)> items)
    {
        const int cell = 200, label = 34, cols = 8;
        // Rounds up, so 9 items take (9 + 7) / 8 = 2 rows.
        int rows = (items.Count + cols - 1) / cols;
        int width = cols * cell, height = 50 + rows * (cell + label);
        return Gfx.Render(width, height, c =>
        {
            c.Clear(new SKColor(250, 248, 252));
            using var font = new SKFont(Fonts.Bold, 22);
            using var small = new SKFont(Fonts.Regular, 12);
            using var ink = Gfx.Fill(new SKColor(60, 40, 70));
            c.DrawText(title, 10, 32, SKTextAlign.Left, font, ink);
            for (int i = 0; i < items.Count; i++)
            {
                int x = (i % cols) * cell, y = 50 + (i / cols) * (cell + label);
                Checker(c, new SKRect(x + 4, y + 4, x + cell - 4, y + cell - 4));
                using var bmp = SKBitmap.Decode(items[i].Bytes);
                // Bytes that do not decode leave an empty checkered cell without a caption.
                if (bmp != null)
                {
                    // Fits the picture into 188 pixels without enlarging it: 400x200 scales by
                    // 0.47 to 188x94, while 64x64 keeps its size.
                    float s = Math.Min((cell - 12f) / bmp.Width, (cell - 12f) / bmp.Height);
                    s = Math.Min(s, 1f);
                    float w = bmp.Width * s, h = bmp.Height * s;
                    using var img = SKImage.FromBitmap(bmp);
                    c.DrawImage(img, new SKRect(x + (cell - w) / 2, y + (cell - h) / 2, x + (cell + w) / 2, y + (cell + h) / 2), Gfx.Smooth);
                    var name = Path.GetFileNameWithoutExtension(items[i].Path);
                    c.DrawText(name.Length > 30 ? name[..30] : name, x + 6, y + cell + 12, SKTextAlign.Left, small, ink);
                    c.DrawText(bmp.Width + "x" + bmp.Height, x + 6, y + cell + 27, SKTextAlign.Left, small, ink);
                }
            }
        });
    }

    private static void Checker(SKCanvas c, SKRect r)
    {
        using var a = Gfx.Fill(new SKColor(226, 226, 232));
        using var b = Gfx.Fill(new SKColor(246, 246, 250));
        c.DrawRect(r, b);
        c.Save();
        c.ClipRect(r);
        // Odd rows start 12 pixels further right, which makes the checks alternate; the clip trims
        // tiles that cross the edge.
        for (float y = r.Top; y < r.Bottom; y += 12)
            for (float x = r.Left + (((int)((y - r.Top) / 12)) % 2) * 12; x < r.Right; x += 24)
                c.DrawRect(x, y, 12, 12, a);
        c.Restore();
    }
}
