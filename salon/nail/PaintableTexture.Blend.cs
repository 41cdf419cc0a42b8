using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;

namespace NailGamePlay;

// The blend rules of one stamp, a block row at a time. Each pixel depends only on its own layer,
// brush, source, snapshot and coverage values, so a row is blended in place in the layer's grid.
// Rows are done several pixels at a time with vector instructions where the machine has them and
// pixel by pixel for the rest; both do the same single-precision operations in the same order, so
// they give the same bytes.
public partial class PaintableTexture
{
    private readonly record struct Block(int LayerX, int LayerY, int BrushX, int BrushY, int Width, int Height);

    // a / 255 for every byte value a: the same single-precision quotients the division gives
    private static readonly float[] s_byteFraction = MakeByteFractions();

    private static readonly bool s_vectors = Vector.IsHardwareAccelerated && BitConverter.IsLittleEndian && Vector<int>.Count >= 4;
    private static readonly Vector<int> s_byteMask = new(0xFF);
    private static readonly Vector<int> s_colourMask = new(0x00FFFFFF);
    private static readonly Vector<float> s_255 = new(255f);
    private static readonly Vector<int> s_allBits = new(-1);

    private static Span<Color32> Row(LTexture texture, int x, int y, int width) => texture.Colors.AsSpan(y * texture.Width + x, width);

    private void StampColor(LTexture layer, LTexture brush, in Block b)
    {
        for (int i = 0; i < b.Height; i++)
            ColorRow(Row(layer, b.LayerX, b.LayerY + i, b.Width), Row(brush, b.BrushX, b.BrushY + i, b.Width), _colorToPaintFrom, _brushStrengh);
    }

    private void StampBrush(LTexture layer, LTexture brush, in Block b)
    {
        for (int i = 0; i < b.Height; i++)
            BrushRow(Row(layer, b.LayerX, b.LayerY + i, b.Width), Row(brush, b.BrushX, b.BrushY + i, b.Width), _brushStrengh);
    }

    private void StampErase(LTexture layer, LTexture brush, in Block b)
    {
        for (int i = 0; i < b.Height; i++)
            EraseRow(Row(layer, b.LayerX, b.LayerY + i, b.Width), Row(brush, b.BrushX, b.BrushY + i, b.Width), CLEAR_COLOR, _brushStrengh);
    }

    private void StampPattern(LTexture layer, LTexture brush, LTexture pattern, in Block b)
    {
        for (int i = 0; i < b.Height; i++)
            PatternRow(Row(layer, b.LayerX, b.LayerY + i, b.Width), Row(brush, b.BrushX, b.BrushY + i, b.Width),
                Row(pattern, b.LayerX, b.LayerY + i, b.Width), _brushStrengh);
    }

    private void StampCover(LTexture layer, LTexture brush, LTexture cover, LTexture snapshot, float[] coverage, in Block b)
    {
        for (int i = 0; i < b.Height; i++)
        {
            int y = b.LayerY + i;
            CoverRow(Row(layer, b.LayerX, y, b.Width), Row(brush, b.BrushX, b.BrushY + i, b.Width), Row(cover, b.LayerX, y, b.Width),
                Row(snapshot, b.LayerX, y, b.Width), coverage.AsSpan(y * layer.Width + b.LayerX, b.Width), _brushStrengh);
        }
    }

    // ---- rows ------------------------------------------------------------------------------------

    private static void ColorRow(Span<Color32> layer, ReadOnlySpan<Color32> brush, Color32 color, float s)
    {
        int j = 0;
        if (s_vectors)
        {
            var l = MemoryMarshal.Cast<Color32, int>(layer);
            var br = MemoryMarshal.Cast<Color32, int>(brush);
            var to = new Vector<int>(Pack(color));
            var strength = new Vector<float>(s);
            for (; j <= l.Length - Vector<int>.Count; j += Vector<int>.Count)
            {
                var ba = Alpha(new Vector<int>(br.Slice(j)));
                if (Vector.EqualsAll(ba, Vector<int>.Zero)) continue;
                var lv = new Vector<int>(l.Slice(j));
                var t = strength * Fraction(ba);
                if (Vector.EqualsAll(t, Vector<float>.One)) { to.CopyTo(l.Slice(j)); continue; }
                Choose(t, lv, to, LerpOverrideZeroAlpha(lv, to, t)).CopyTo(l.Slice(j));
            }
        }
        var fraction = s_byteFraction;
        for (; j < layer.Length; j++)
        {
            byte ba = brush[j].a;
            if (ba == 0) continue;
            float t = s * fraction[ba];
            if (t == 1f) layer[j] = color;
            else if (t > 0f) LerpColorOverrideZeroAlpha(ref layer[j], layer[j], color, t);
        }
    }

    private static void BrushRow(Span<Color32> layer, ReadOnlySpan<Color32> brush, float s)
    {
        int j = 0;
        if (s_vectors)
        {
            var l = MemoryMarshal.Cast<Color32, int>(layer);
            var br = MemoryMarshal.Cast<Color32, int>(brush);
            var strength = new Vector<float>(s);
            for (; j <= l.Length - Vector<int>.Count; j += Vector<int>.Count)
            {
                var bv = new Vector<int>(br.Slice(j));
                var ba = Alpha(bv);
                if (Vector.EqualsAll(ba, Vector<int>.Zero)) continue;
                var lv = new Vector<int>(l.Slice(j));
                var t = strength * Fraction(ba);
                if (Vector.EqualsAll(t, Vector<float>.One)) { bv.CopyTo(l.Slice(j)); continue; }
                Choose(t, lv, bv, LerpOverrideZeroAlpha(lv, bv, t)).CopyTo(l.Slice(j));
            }
        }
        var fraction = s_byteFraction;
        for (; j < layer.Length; j++)
        {
            var bp = brush[j];
            if (bp.a == 0) continue;
            float t = s * fraction[bp.a];
            if (t == 1f) layer[j] = bp;
            else if (t > 0f) LerpColorOverrideZeroAlpha(ref layer[j], layer[j], bp, t);
        }
    }

    private static void EraseRow(Span<Color32> layer, ReadOnlySpan<Color32> brush, Color32 clear, float s)
    {
        int j = 0;
        if (s_vectors)
        {
            var l = MemoryMarshal.Cast<Color32, int>(layer);
            var br = MemoryMarshal.Cast<Color32, int>(brush);
            var to = new Vector<int>(Pack(clear));
            var strength = new Vector<float>(s);
            for (; j <= l.Length - Vector<int>.Count; j += Vector<int>.Count)
            {
                var ba = Alpha(new Vector<int>(br.Slice(j)));
                if (Vector.EqualsAll(ba, Vector<int>.Zero)) continue;
                var lv = new Vector<int>(l.Slice(j));
                var t = strength * Fraction(ba);
                if (Vector.EqualsAll(t, Vector<float>.One)) { to.CopyTo(l.Slice(j)); continue; }
                Choose(t, lv, to, Lerp(lv, to, t)).CopyTo(l.Slice(j));
            }
        }
        var fraction = s_byteFraction;
        for (; j < layer.Length; j++)
        {
            byte ba = brush[j].a;
            if (ba == 0) continue;
            float t = s * fraction[ba];
            if (t == 1f) layer[j] = clear;
            else if (t > 0f) Erease(ref layer[j], clear, t);
        }
    }

    private static void PatternRow(Span<Color32> layer, ReadOnlySpan<Color32> brush, ReadOnlySpan<Color32> pattern, float s)
    {
        int j = 0;
        if (s_vectors)
        {
            var l = MemoryMarshal.Cast<Color32, int>(layer);
            var br = MemoryMarshal.Cast<Color32, int>(brush);
            var pr = MemoryMarshal.Cast<Color32, int>(pattern);
            var strength = new Vector<float>(s);
            for (; j <= l.Length - Vector<int>.Count; j += Vector<int>.Count)
            {
                var ba = Alpha(new Vector<int>(br.Slice(j)));
                if (Vector.EqualsAll(ba, Vector<int>.Zero)) continue;
                var lv = new Vector<int>(l.Slice(j));
                var pv = new Vector<int>(pr.Slice(j));
                var t = strength * (Fraction(ba) * Fraction(Alpha(pv)));
                if (Vector.EqualsAll(t, Vector<float>.One)) { pv.CopyTo(l.Slice(j)); continue; }
                Choose(t, lv, pv, LerpOverrideZeroAlpha(lv, pv, t)).CopyTo(l.Slice(j));
            }
        }
        var fraction = s_byteFraction;
        for (; j < layer.Length; j++)
        {
            byte ba = brush[j].a;
            if (ba == 0) continue;
            var pp = pattern[j];
            float t = s * (fraction[ba] * fraction[pp.a]);
            if (t == 1f) layer[j] = pp;
            else if (t > 0f) LerpColorOverrideZeroAlpha(ref layer[j], layer[j], pp, t);
        }
    }

    /// <summary>
    /// The cover rule: a pixel not yet covered in this pass blends toward the cover as the brush
    /// passes; the stamp that completes it sets it to the snapshot blended by the cover's alpha. A
    /// layer pixel more opaque than the cover keeps its alpha.
    /// </summary>
    private static void CoverRow(Span<Color32> layer, ReadOnlySpan<Color32> brush, ReadOnlySpan<Color32> cover, ReadOnlySpan<Color32> snapshot, Span<float> coverage, float s)
    {
        int j = 0;
        if (s_vectors)
        {
            var l = MemoryMarshal.Cast<Color32, int>(layer);
            var br = MemoryMarshal.Cast<Color32, int>(brush);
            var cr = MemoryMarshal.Cast<Color32, int>(cover);
            var sr = MemoryMarshal.Cast<Color32, int>(snapshot);
            var strength = new Vector<float>(s);
            for (; j <= l.Length - Vector<int>.Count; j += Vector<int>.Count)
            {
                var c = new Vector<float>(coverage.Slice(j));
                var done = Vector.GreaterThanOrEqual(c, Vector<float>.One);
                if (Vector.EqualsAll(done, s_allBits)) continue;
                var lv = new Vector<int>(l.Slice(j));
                var cv = new Vector<int>(cr.Slice(j));
                var ba = Fraction(Alpha(new Vector<int>(br.Slice(j))));
                var ca = Alpha(cv);
                var coverAlpha = Fraction(ca);
                var brushPart = strength * ba;
                var finishes = Vector.GreaterThan(c + brushPart, Vector<float>.One);

                // work out only the branches that some pixel of this group takes
                Vector<int> result;
                if (Vector.EqualsAll(finishes | done, s_allBits))
                {
                    result = Choose(coverAlpha, lv, cv, LerpOverrideZeroAlpha(new Vector<int>(sr.Slice(j)), cv, coverAlpha));
                }
                else
                {
                    var t = strength * (ba * coverAlpha);
                    result = Choose(t, lv, cv, LerpOverrideZeroAlpha(lv, cv, t));
                    if (!Vector.EqualsAll(finishes & ~done, Vector<int>.Zero))
                        result = Vector.ConditionalSelect(finishes, Choose(coverAlpha, lv, cv, LerpOverrideZeroAlpha(new Vector<int>(sr.Slice(j)), cv, coverAlpha)), result);
                }
                var formerAlpha = Alpha(lv);
                var keepAlpha = Vector.GreaterThan(formerAlpha, ca);
                result = Vector.ConditionalSelect(keepAlpha, (result & s_colourMask) | Vector.ShiftLeft(formerAlpha, 24), result);

                Vector.ConditionalSelect(done, lv, result).CopyTo(l.Slice(j));
                var newCoverage = Vector.ConditionalSelect(finishes, Vector<float>.One, c + brushPart);
                Vector.ConditionalSelect(done, c, newCoverage).CopyTo(coverage.Slice(j));
            }
        }
        var fraction = s_byteFraction;
        for (; j < layer.Length; j++)
        {
            float c = coverage[j];
            if (c >= 1f) continue;
            byte ba = brush[j].a;
            float brushPart = s * fraction[ba];
            var cp = cover[j];
            byte formerAlpha = layer[j].a;
            if (c + brushPart > 1f)
            {
                float t = fraction[cp.a];
                if (t == 1f) layer[j] = cp;
                else if (t > 0f) LerpColorOverrideZeroAlpha(ref layer[j], snapshot[j], cp, t);
                c = 1f;
            }
            else
            {
                float t = s * (fraction[ba] * fraction[cp.a]);
                if (t == 1f) layer[j] = cp;
                else if (t > 0f) LerpColorOverrideZeroAlpha(ref layer[j], layer[j], cp, t);
                c += brushPart;
            }
            if (formerAlpha > cp.a) layer[j].a = formerAlpha;
            coverage[j] = c;
        }
    }

    // ---- one pixel -------------------------------------------------------------------------------

    /// <summary>
    /// Blends <paramref name="from"/> toward <paramref name="to"/> by t into the target; an empty
    /// pixel (alpha 0) takes the colour at once and only its opacity grows.
    /// </summary>
    private static void LerpColorOverrideZeroAlpha(ref Color32 target, Color32 from, Color32 to, float t)
    {
        if (from.a != 0)
        {
            target.r = (byte)(int)(from.r + t * (to.r - from.r));
            target.g = (byte)(int)(from.g + t * (to.g - from.g));
            target.b = (byte)(int)(from.b + t * (to.b - from.b));
            target.a = (byte)(int)(from.a + t * (to.a - from.a));
        }
        else
        {
            target = to;
            target.a = (byte)(int)(t * 255f);
        }
    }

    /// <summary>Moves every channel of the pixel toward the clear colour by t.</summary>
    private static void Erease(ref Color32 target, Color32 clear, float t)
    {
        target.r = (byte)(int)(target.r + t * (clear.r - target.r));
        target.g = (byte)(int)(target.g + t * (clear.g - target.g));
        target.b = (byte)(int)(target.b + t * (clear.b - target.b));
        target.a = (byte)(int)(target.a + t * (clear.a - target.a));
    }

    // ---- several pixels, packed as r | g << 8 | b << 16 | a << 24 ---------------------------------

    private static int Pack(Color32 c) => c.r | (c.g << 8) | (c.b << 16) | (c.a << 24);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<int> Alpha(Vector<int> pixels) => Vector.ShiftRightLogical(pixels, 24);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> Fraction(Vector<int> bytes) => Vector.ConvertToSingle(bytes) / s_255;

    /// <summary>Per channel: the integer part of from + t x (to − from), the difference taken as an integer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<int> LerpChannel(Vector<int> from, Vector<int> to, Vector<float> t) =>
        Vector.ConvertToInt32(Vector.ConvertToSingle(from) + t * Vector.ConvertToSingle(to - from));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<int> Lerp(Vector<int> from, Vector<int> to, Vector<float> t)
    {
        var mask = s_byteMask;
        var r = LerpChannel(from & mask, to & mask, t);
        var g = LerpChannel(Vector.ShiftRightLogical(from, 8) & mask, Vector.ShiftRightLogical(to, 8) & mask, t);
        var b = LerpChannel(Vector.ShiftRightLogical(from, 16) & mask, Vector.ShiftRightLogical(to, 16) & mask, t);
        var a = LerpChannel(Alpha(from), Alpha(to), t);
        return r | Vector.ShiftLeft(g, 8) | Vector.ShiftLeft(b, 16) | Vector.ShiftLeft(a, 24);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<int> LerpOverrideZeroAlpha(Vector<int> from, Vector<int> to, Vector<float> t)
    {
        var taken = (to & s_colourMask) | Vector.ShiftLeft(Vector.ConvertToInt32(t * s_255), 24);
        return Vector.ConditionalSelect(Vector.Equals(Alpha(from), Vector<int>.Zero), taken, Lerp(from, to, t));
    }

    /// <summary>t = 1: the target exactly; t > 0: the blend; otherwise the pixel as it was.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<int> Choose(Vector<float> t, Vector<int> unchanged, Vector<int> target, Vector<int> blended) =>
        Vector.ConditionalSelect(Vector.Equals(t, Vector<float>.One), target,
            Vector.ConditionalSelect(Vector.GreaterThan(t, Vector<float>.Zero), blended, unchanged));

    private static float[] MakeByteFractions()
    {
        var table = new float[256];
        for (int i = 0; i < table.Length; i++) table[i] = i / 255f;
        return table;
    }
}
