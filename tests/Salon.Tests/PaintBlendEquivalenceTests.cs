using Engine;
using NailGamePlay;
using static Salon.Tests.PaintRig;
using Mode = NailGamePlay.PaintableTexture.Mode;

namespace Salon.Tests;

/// <summary>
/// Stamps of random brushes onto random layers, in every mode, against a pixel-by-pixel model of
/// the blend rules: the layer must match the model byte for byte after every stamp, whatever
/// width of vectors the machine blends with and wherever a block's edge falls.
/// </summary>
public sealed class PaintBlendEquivalenceTests
{
    private const int W = 53, H = 9, BRUSH_W = 37, BRUSH_H = 7;

    public static readonly TheoryData<Mode, float, int> Cases = new()
    {
        { Mode.PaintColor, 1f, 1 }, { Mode.PaintColor, 0.6f, 2 },
        { Mode.PaintBrush, 1f, 3 }, { Mode.PaintBrush, 0.6f, 4 },
        { Mode.Erase, 1f, 5 }, { Mode.Erase, 0.6f, 6 },
        { Mode.PaintTexture, 1f, 7 }, { Mode.PaintTexture, 0.6f, 8 },
        { Mode.PaintCover, 1f, 9 }, { Mode.PaintCover, 0.6f, 10 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryStampMatchesThePixelRules(Mode mode, float strength, int seed) => StampAndCompare(mode, strength, seed, opaqueLayer: false);

    // A cover over an opaque layer: most pixels keep their alpha, whole groups of them at a time.
    [Theory]
    [InlineData(1f, 11)]
    [InlineData(0.6f, 12)]
    public void ACoverOverAnOpaqueLayerMatchesThePixelRules(float strength, int seed) => StampAndCompare(Mode.PaintCover, strength, seed, opaqueLayer: true);

    private static void StampAndCompare(Mode mode, float strength, int seed, bool opaqueLayer)
    {
        var rng = new Random(seed);
        // alpha 0 and 255 often, as the rules branch on both
        byte Alpha() => rng.Next(4) switch { 0 => 0, 1 => 255, _ => (byte)rng.Next(256) };
        Color32 Pixel() => new((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), Alpha());
        Color32 Opaque() => new((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), 255);
        // below the opaque layer's alpha but now and then
        Color32 Translucent() => new((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), rng.Next(8) == 0 ? (byte)255 : (byte)rng.Next(255));

        using var rig = new PaintRig(W, H);
        var layer = Enumerable.Range(0, W * H).Select(_ => opaqueLayer ? Opaque() : Pixel()).ToArray();
        rig.Layer.SetPixels(0, 0, W, H, layer);
        var brush = Enumerable.Range(0, BRUSH_W * BRUSH_H).Select(_ => Pixel()).ToArray();
        // a source wider and taller than the layer, so that its rows are read at its own width
        int sw = W + 3, sh = H + 2;
        var source = Enumerable.Range(0, sw * sh).Select(_ => opaqueLayer ? Translucent() : Pixel()).ToArray();
        var color = Pixel();

        rig.Paint.SetMode(mode);
        rig.Paint.SetColor(color);
        if (mode is Mode.PaintTexture or Mode.PaintCover) rig.Paint.SetTexture(Texture(sw, sh, (x, y) => source[y * sw + x]));
        rig.Paint.SetBrush(Texture(BRUSH_W, BRUSH_H, (x, y) => brush[y * BRUSH_W + x]), 1f, 0f);
        rig.Paint.SetBrushStrength(strength);
        var snapshot = (Color32[])layer.Clone();
        var coverage = new float[W * H];

        for (int stamp = 0; stamp < 40; stamp++)
        {
            // centres from beyond the left and bottom edges to beyond the right and top ones
            float u = rng.Next(-BRUSH_W / 2, W + BRUSH_W / 2) + 0.5f, v = rng.Next(-BRUSH_H / 2, H + BRUSH_H / 2) + 0.5f;
            rig.Press(u, v);
            rig.Release();

            int x0 = (int)(u - BRUSH_W / 2), y0 = (int)(v - BRUSH_H / 2);
            for (int y = Math.Max(y0, 0); y < Math.Min(y0 + BRUSH_H, H); y++)
                for (int x = Math.Max(x0, 0); x < Math.Min(x0 + BRUSH_W, W); x++)
                {
                    int i = y * W + x;
                    var bp = brush[(y - y0) * BRUSH_W + (x - x0)];
                    var sp = source[y * sw + x];
                    layer[i] = mode switch
                    {
                        Mode.PaintColor => bp.a == 0 ? layer[i] : Blend(layer[i], layer[i], color, strength * (bp.a / 255f)),
                        Mode.PaintBrush => bp.a == 0 ? layer[i] : Blend(layer[i], layer[i], bp, strength * (bp.a / 255f)),
                        Mode.Erase => bp.a == 0 ? layer[i] : Erase(layer[i], strength * (bp.a / 255f)),
                        Mode.PaintTexture => bp.a == 0 ? layer[i] : Blend(layer[i], layer[i], sp, strength * (bp.a / 255f * (sp.a / 255f))),
                        _ => Cover(layer[i], snapshot[i], sp, ref coverage[i], strength, bp.a),
                    };
                }
            Assert.Equal(layer, rig.Layer.GetPixels(0, 0, W, H));
        }
        Assert.Equal(layer, rig.Layer.MyTexture!.PixelData.ToArray());
        Assert.Empty(rig.Host.Log.Errors);
    }

    // ---- the rules, one pixel at a time ------------------------------------------------------------

    private static byte Toward(byte from, byte to, float t) => (byte)(int)(from + t * (to - from));

    /// <summary>t = 1: the source; t > 0: from toward it, or an empty from takes its colour at t's opacity; else the layer pixel.</summary>
    private static Color32 Blend(Color32 layer, Color32 from, Color32 to, float t)
    {
        if (t == 1f) return to;
        if (!(t > 0f)) return layer;
        if (from.a == 0) return new Color32(to.r, to.g, to.b, (byte)(int)(t * 255f));
        return new Color32(Toward(from.r, to.r, t), Toward(from.g, to.g, t), Toward(from.b, to.b, t), Toward(from.a, to.a, t));
    }

    private static Color32 Erase(Color32 layer, float t)
    {
        if (t == 1f) return Empty;
        if (!(t > 0f)) return layer;
        return new Color32(Toward(layer.r, Empty.r, t), Toward(layer.g, Empty.g, t), Toward(layer.b, Empty.b, t), Toward(layer.a, Empty.a, t));
    }

    private static Color32 Cover(Color32 layer, Color32 snapshot, Color32 cover, ref float coverage, float s, byte brushAlpha)
    {
        if (coverage >= 1f) return layer;
        float brushPart = s * (brushAlpha / 255f);
        Color32 result;
        if (coverage + brushPart > 1f)
        {
            result = Blend(layer, snapshot, cover, cover.a / 255f);
            coverage = 1f;
        }
        else
        {
            result = Blend(layer, layer, cover, s * (brushAlpha / 255f * (cover.a / 255f)));
            coverage += brushPart;
        }
        if (layer.a > cover.a) result.a = layer.a;
        return result;
    }
}
