/*
 * Computes the demo pictures pixel by pixel and returns them as PNG bytes. The list of specs is
 * built once, when the type initialises; Render takes one spec, mixes a gradient colour for each
 * row, lets Shade turn it into a colour and alpha for each pixel, and passes the finished buffer
 * to PngWriter. Shade works with signed distances in pixels, negative inside a shape, which
 * Coverage turns into soft edges. Colours stay floats from 0 to 1 until ToByte.
 */
namespace Service.Content;

/// <summary>Draws the simple images of the demo catalogue and feed: soft gradients in rounded shapes.</summary>
public static class DemoImages
{
    /// <summary>
    /// A value added here without new cases in Shade gets a 6-pixel outline, square corners and no
    /// decoration.
    /// </summary>
    public enum Shape { Panel, Button, Close, Thumb, Icon, Banner }

    /// <summary>
    /// Top and Bottom are 0xRRGGBB; Channel ignores higher bits, and alpha comes from the shape's
    /// outline alone.
    /// </summary>
    public sealed record Spec(string FileName, int Width, int Height, Shape Shape, uint Top, uint Bottom);

    /// <summary>Every image that the demo catalogue and feed name, by file name under "/images/".</summary>
    public static IReadOnlyList<Spec> All { get; } = BuildList();

    /// <summary>
    /// Five games give two images each and seven popups three each; with the shared close button
    /// that makes 32.
    /// </summary>
    private static List<Spec> BuildList()
    {
        var list = new List<Spec>();
        (int id, uint top, uint bottom)[] games =
        [
            (201, 0xFF8FB1u, 0xE0457Bu), (202, 0xFFC46Bu, 0xF28C28u), (203, 0x8FD6FFu, 0x3C8DDEu),
            (204, 0x9BE58Fu, 0x3DA35Du), (205, 0xC9A3FFu, 0x7B4FD6u),
        ];
        foreach (var (id, top, bottom) in games)
        {
            list.Add(new Spec($"more_games_{id}_icon.png", 256, 256, Shape.Icon, top, bottom));
            list.Add(new Spec($"more_games_{id}_banner.png", 600, 300, Shape.Banner, top, bottom));
        }
        (int id, uint top, uint bottom)[] popups =
        [
            (1, 0xFF9EC4u, 0xD94F8Au), (2, 0xFFD36Eu, 0xF0932Bu), (3, 0x7FD8E8u, 0x2E86C1u),
            (4, 0xA8E6A1u, 0x27AE60u), (5, 0xD7B8FFu, 0x8E44ADu), (6, 0xFFB38Au, 0xE4572Eu),
            (7, 0xB0BEC5u, 0x607D8Bu),
        ];
        foreach (var (id, top, bottom) in popups)
        {
            list.Add(new Spec($"popup_{id}_bg.png", 800, 600, Shape.Panel, top, bottom));
            list.Add(new Spec($"popup_{id}_button.png", 320, 110, Shape.Button, 0x5EE07Au, 0x1E9E4Au));
            list.Add(new Spec($"popup_{id}_thumb.png", 180, 180, Shape.Thumb, top, bottom));
        }
        list.Add(new Spec("popup_close.png", 90, 90, Shape.Close, 0xFF6B6Bu, 0xC0392Bu));
        return list;
    }

    public static byte[] Render(Spec picture)
    {
        int w = picture.Width, h = picture.Height;
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Runs from 0 on the first row to 1 on the last; a one-row picture would otherwise
            // divide 0 by 0.
            float t = h == 1 ? 0 : y / (float)(h - 1);
            var (r, g, b) = Mix(picture.Top, picture.Bottom, t);
            for (int x = 0; x < w; x++)
            {
                // Distances are measured from pixel centres, so opposite edges match: at width 256
                // the outer centres, 0.5 and 255.5, both lie 127.5 from the middle.
                float px = x + 0.5f, py = y + 0.5f;
                var (cr, cg, cb, ca) = Shade(picture, px, py, r, g, b);
                int i = (y * w + x) * 4;
                pixels[i] = ToByte(cr);
                pixels[i + 1] = ToByte(cg);
                pixels[i + 2] = ToByte(cb);
                pixels[i + 3] = ToByte(ca);
            }
        }
        return PngWriter.Encode(w, h, pixels);
    }

    private static (float r, float g, float b, float a) Shade(Spec picture, float x, float y, float r, float g, float b)
    {
        float w = picture.Width, h = picture.Height;
        float outline = picture.Shape switch { Shape.Panel => 10, Shape.Banner => 0, Shape.Close => 6, _ => 6 };
        float radius = picture.Shape switch
        {
            Shape.Panel => 48,
            Shape.Button => h / 2,
            Shape.Close => w / 2,
            Shape.Thumb => 36,
            Shape.Icon => 56,
            _ => 0,
        };
        // The box ends one pixel inside the picture, leaving room for the soft edge. RoundedBox
        // caps the radius to fit, so a button 110 high asks for 55 and gets 54.
        float d = RoundedBox(x - w / 2, y - h / 2, w / 2 - 1, h / 2 - 1, radius);
        float alpha = Coverage(d);

        // Decoration inside the shape: a lighter disc, and for the close button a cross.
        float light = 0;
        switch (picture.Shape)
        {
            case Shape.Panel:
                light = 0.18f * Coverage(Circle(x - w * 0.78f, y - h * 0.28f, h * 0.35f));
                light += 0.12f * Coverage(Circle(x - w * 0.18f, y - h * 0.8f, h * 0.25f));
                break;
            case Shape.Icon:
            case Shape.Thumb:
                light = 0.35f * Coverage(Circle(x - w / 2, y - h * 0.45f, w * 0.26f));
                break;
            case Shape.Banner:
                // Disc centres step through 10, 30, 50, 70 and 90 percent of the width,
                // alternating between a higher and a lower row.
                for (int k = 0; k < 5; k++)
                    light += 0.15f * Coverage(Circle(x - w * (0.1f + 0.2f * k), y - h * (k % 2 == 0 ? 0.35f : 0.65f), h * 0.18f));
                break;
            case Shape.Button:
                light = 0.25f * Coverage(RoundedBox(x - w / 2, y - h * 0.3f, w / 2 - 24, h * 0.12f, h * 0.12f));
                break;
            case Shape.Close:
                // Distance to the nearer diagonal, less half the arm's thickness: 6.3 pixels at
                // width 90.
                float arm = Math.Min(Segment(x, y, w * 0.32f, h * 0.32f, w * 0.68f, h * 0.68f),
                                     Segment(x, y, w * 0.68f, h * 0.32f, w * 0.32f, h * 0.68f)) - w * 0.07f;
                light = Coverage(arm);
                break;
        }
        // With outline 6, d = -3 gives Coverage(3) = 0, so the pixel turns white, while d = -20
        // gives 1 and keeps the gradient. The sum below is clamped because outline and decoration
        // can overlap.
        float border = outline > 0 ? Coverage(d + outline) : 1;
        // Outside the inner edge (the outline) and the decoration are white.
        float white = Math.Clamp(1 - border + light, 0, 1);
        return (Lerp(r, 1, white), Lerp(g, 1, white), Lerp(b, 1, white), alpha);
    }

    private static float RoundedBox(float x, float y, float halfW, float halfH, float radius)
    {
        radius = Math.Min(radius, Math.Min(halfW, halfH));
        // Measures how far the point lies past the box shrunk by the radius; taking the radius off
        // again at the end rounds the corners. Inside, the larger (less negative) of the two gives
        // the depth.
        float qx = Math.Abs(x) - (halfW - radius), qy = Math.Abs(y) - (halfH - radius);
        float outside = MathF.Sqrt(MathF.Pow(Math.Max(qx, 0), 2) + MathF.Pow(Math.Max(qy, 0), 2));
        return outside + Math.Min(Math.Max(qx, qy), 0) - radius;
    }

    private static float Circle(float x, float y, float radius) => MathF.Sqrt(x * x + y * y) - radius;

    /// <summary>
    /// Distance to the nearest point of the line from a to b. Clamping t stops at the ends, which
    /// makes them round; a and b must differ, or the division is 0 by 0.
    /// </summary>
    private static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0, 1);
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    /// <summary>Antialiased coverage of a signed distance (negative inside), one pixel wide.</summary>
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0, 1);

    private static (float r, float g, float b) Mix(uint top, uint bottom, float t) =>
        (Lerp(Channel(top, 16), Channel(bottom, 16), t),
         Lerp(Channel(top, 8), Channel(bottom, 8), t),
         Lerp(Channel(top, 0), Channel(bottom, 0), t));

    private static float Channel(uint rgb, int shift) => ((rgb >> shift) & 0xFF) / 255f;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Clamping comes before the cast, which would otherwise wrap values outside 0 to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
