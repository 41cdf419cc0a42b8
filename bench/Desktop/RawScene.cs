/*
 * Packs the layout's tiles and disc into one texture and turns its quads and texts into
 * screen-space lists, all in the constructor, so that a frame only walks those lists. List order
 * is paint order, and texts go over all quads. The constructor loads GPU textures, so raylib's
 * window must be open before it runs and still open at Dispose.
 */
using Raylib_cs;

namespace Bench.Desktop;

/// <summary>
/// The limit the renderer is held against: a minimal raylib program drawing the synthetic case's 505
/// quads (images and mask discs) from one atlas and its 50 texts, straight to the window.
/// </summary>
public sealed class RawScene : IDisposable
{
    private readonly Texture2D _atlas;
    private readonly Font _font;
    private readonly bool _ownFont;
    private readonly List<(Rectangle src, Rectangle dst, float angle)> _quads = new();
    private readonly List<(string text, System.Numerics.Vector2 at, float size)> _texts = new();

    public unsafe RawScene(BenchLayout layout)
    {
        // 20 tiles in a row of 64 x 64 cells, the disc beside them
        const int aw = 20 * 64 + 128, ah = 128;
        var px = new Engine.Color32[aw * ah];
        for (int t = 0; t < 20; t++)
        {
            var tile = layout.Tiles[t].PixelData;
            // Copies row by row because an atlas row is 1408 pixels wide: row 2 of tile 3 starts
            // at 2 * 1408 + 192 = 3008.
            for (int y = 0; y < 64; y++) tile.Slice(y * 64, 64).CopyTo(px.AsSpan(y * aw + t * 64, 64));
        }
        var disc = layout.Disc.PixelData;
        for (int y = 0; y < 128; y++) disc.Slice(y * 128, 128).CopyTo(px.AsSpan(y * aw + 20 * 64, 128));
        fixed (Engine.Color32* p = px)
        {
            // The image borrows the pinned managed array, so it must not go to UnloadImage; the
            // upload finishes inside the fixed block.
            var img = new Image { Data = p, Width = aw, Height = ah, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _atlas = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(_atlas, TextureFilter.Bilinear);

        float cx = DesktopBench.Width / 2f, cy = DesktopBench.Height / 2f;
        // Layout y points up and screen y down, hence the minus here and on the angle. The
        // rectangle's x and y hold the quad's centre, which works only with DrawScene's half-size
        // origin.
        Rectangle Dst(Engine.Vector2 at, int size) => new(cx + at.x, cy - at.y, size, size);
        void Add(BenchLayout.Quad q, Engine.Vector2 offset) =>
            _quads.Add((new Rectangle(q.Tile * 64, 0, 64, 64), Dst(q.At + offset, q.Size), -q.Angle));
        foreach (var m in layout.Masks)
        {
            // The disc goes in before its images, so they paint over it unclipped.
            _quads.Add((new Rectangle(20 * 64, 0, 128, 128), Dst(m.At, m.Size), 0));
            foreach (var q in m.Images) Add(q, m.At);
        }
        foreach (var q in layout.Images) Add(q, Engine.Vector2.zero);

        string path = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (File.Exists(path))
        {
            var cps = string.Concat(BenchLayout.Words).EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
            _font = Raylib.LoadFontEx(path, 34, cps, cps.Length);
            // Raylib's default font is shared, so only a font loaded here is unloaded.
            _ownFont = true;
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        }
        else _font = Raylib.GetFontDefault();
        foreach (var t in layout.Texts) _texts.Add((t.Words, new System.Numerics.Vector2(cx + t.At.x - 120, cy - t.At.y - 20), t.Size));
    }

    public void DrawEmpty()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }

    public void DrawScene()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        foreach (var (src, dst, angle) in _quads)
            Raylib.DrawTexturePro(_atlas, src, dst, new System.Numerics.Vector2(dst.Width / 2, dst.Height / 2), angle, Color.White);
        foreach (var (text, at, size) in _texts) Raylib.DrawTextEx(_font, text, at, size, 0, Color.Black);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_atlas);
        if (_ownFont) Raylib.UnloadFont(_font);
    }
}
