using ArtGen.Core;
using ArtGen.Draw;
using SkiaSharp;

namespace ArtGen.Art;

/// <summary>
/// The three brush stamps (white; alpha is the strength): brush01 Normal (firm edge), brush02 Middle
/// (solid core, soft rim), brush03 Faded (soft all the way). 192 x 192, full strength at the centre.
/// </summary>
public static class Brushes
{
    public const int Size = 192;

    public static void Register(AssetList list)
    {
        list.Add("NailGamePlay/Brushes/General/brush01.png", () => Stamp(d => Edge(d, 0.93f, 1.0f)));
        list.Add("NailGamePlay/Brushes/General/brush02.png", () => Stamp(d => Edge(d, 0.55f, 1.0f)));
        list.Add("NailGamePlay/Brushes/General/brush03.png", () => Stamp(d => d >= 1 ? 0 : MathF.Pow(1 - d * d, 2.2f)));
    }

    /// <summary>Full strength up to <paramref name="core"/>, then a smooth fall to zero at <paramref name="rim"/> (radii as fractions).</summary>
    private static float Edge(float d, float core, float rim)
    {
        if (d <= core) return 1;
        if (d >= rim) return 0;
        var t = (d - core) / (rim - core);
        return 1 - t * t * (3 - 2 * t);
    }

    private static byte[] Stamp(Func<float, float> strength)
    {
        using var bmp = Gfx.NewBitmap(Size, Size);
        float c = (Size - 1) / 2f, radius = Size / 2f - 1;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // 4x4 supersampling keeps the firm edge antialiased
                float sum = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                    {
                        float px = x + (sx + 0.5f) / 4f - 0.5f, py = y + (sy + 0.5f) / 4f - 0.5f;
                        float d = MathF.Sqrt((px - c) * (px - c) + (py - c) * (py - c)) / radius;
                        sum += strength(d);
                    }
                var a = (byte)Math.Clamp((int)MathF.Round(sum / 16f * 255f), 0, 255);
                bmp.SetPixel(x, y, new SKColor(255, 255, 255, a));
            }
        return Gfx.Encode(bmp);
    }
}
