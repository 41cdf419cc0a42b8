/*
 * Builds the benchmark's picture as plain data, so that two renderers can draw the same thing.
 * Make fills the tile and disc textures first, then places masks, images and texts from one seeded
 * random generator. Every placement draws from that shared sequence, so adding, removing or
 * reordering a draw shifts all that follow.
 */
using Engine;
using Engine.Graphics;

namespace Bench.Desktop;

/// <summary>
/// Where the synthetic case puts its pictures, shared by the project's scene and the raw program:
/// 20 tile textures of 64 x 64 and a disc, 5 disc masks of 20 images each, 400 more images and 50
/// texts. Positions are from the screen's middle, y up, as the canvas places them.
/// </summary>
public sealed class BenchLayout
{
    public readonly record struct Quad(int Tile, Vector2 At, int Size, float Angle);
    public sealed record MaskGroup(Vector2 At, int Size, List<Quad> Images);
    public readonly record struct TextLine(Vector2 At, int Size, string Words);

    public static readonly string[] Words = { "Polish", "Ногти", "מניקור", "مانيكير", "Glitter & gold", "Salon 123" };

    public Texture2D[] Tiles { get; } = new Texture2D[20];
    public Texture2D Disc { get; } = new(128, 128);
    public List<MaskGroup> Masks { get; } = new();
    public List<Quad> Images { get; } = new();
    public List<TextLine> Texts { get; } = new();

    public static BenchLayout Make()
    {
        var l = new BenchLayout();
        for (int t = 0; t < l.Tiles.Length; t++)
        {
            var tex = new Texture2D(64, 64);
            var px = new Color32[64 * 64];
            // The largest products are 19 * 12 = 228 and 63 * 4 = 252, so no channel wraps. Every
            // third pixel is half transparent, which makes the tiles need blending.
            for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)(t * 12), (byte)(i % 64 * 4), (byte)(i / 64 * 4), (byte)(i % 3 == 0 ? 128 : 255));
            tex.SetPixels32(px);
            tex.Apply();
            l.Tiles[t] = tex;
        }
        // White inside a radius of 64 around (64, 64), clear outside. The test is strict: (0, 64)
        // gives 4096 < 4096 and stays clear.
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
                l.Disc.SetPixel32(x, y, (x - 64) * (x - 64) + (y - 64) * (y - 64) < 64 * 64 ? new Color32(255, 255, 255, 255) : default);
        l.Disc.Apply();

        // The fixed seed repeats the same layout on each call.
        var rng = new Random(7);
        // Sizes run from 24 to 95, and about one image in four gets a random angle.
        Quad Image(Vector2 at) { int tile = rng.Next(20); int size = rng.Next(24, 96); float angle = rng.Next(0, 4) == 0 ? rng.Next(0, 360) : 0; return new Quad(tile, at, size, angle); }
        Vector2 Anywhere() => new(rng.Next(-DesktopBench.Width / 2 + 40, DesktopBench.Width / 2 - 40), rng.Next(-DesktopBench.Height / 2 + 40, DesktopBench.Height / 2 - 40));
        for (int m = 0; m < 5; m++)
        {
            // Centres lie at x = -500, -250, 0, 250 and 500.
            var group = new MaskGroup(new Vector2(-500 + m * 250, 200), 200, new List<Quad>());
            for (int i = 0; i < 20; i++) group.Images.Add(Image(new Vector2(rng.Next(-100, 100), rng.Next(-100, 100))));
            l.Masks.Add(group);
        }
        for (int i = 0; i < 400; i++) l.Images.Add(Image(Anywhere()));
        // Sizes cycle through 16, 22, 28 and 34.
        for (int i = 0; i < 50; i++) l.Texts.Add(new TextLine(Anywhere(), 16 + i % 4 * 6, Words[i % Words.Length]));
        return l;
    }
}
