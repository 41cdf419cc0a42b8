using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using V128F = System.Runtime.Intrinsics.Vector128<float>;
using V128I = System.Runtime.Intrinsics.Vector128<int>;
using V256F = System.Runtime.Intrinsics.Vector256<float>;
using V256I = System.Runtime.Intrinsics.Vector256<int>;
using V512F = System.Runtime.Intrinsics.Vector512<float>;
using V512I = System.Runtime.Intrinsics.Vector512<int>;

namespace NailGamePlay;

// The blend rules of one stamp. Each pixel depends only on its own layer, brush, source, snapshot
// and coverage values, so a block is blended in place in the layer's grid, which is the layer
// texture's own pixel array. Rows go as many pixels at a time as the machine's widest vectors
// hold, then narrower vectors, then pixel by pixel; all do the same single-precision operations
// in the same order, so they give the same bytes.
//
// What depends on the brush pixel alone (its fraction a / 255, the stamp factor strength x
// fraction, and the pixel an empty layer pixel takes) is worked out once for the brush, strength,
// colour and mode in use and kept until one of them changes.
public partial class PaintableTexture
{
    private readonly record struct Block(int LayerX, int LayerY, int BrushX, int BrushY, int Width, int Height);

    // a / 255 for every byte value a: the same single-precision quotients the division gives
    private static readonly float[] s_byteFraction = MakeByteFractions();

    // a / 255 as a multiply and two fused corrections; used only where it gives every quotient exactly
    private static readonly bool s_fractionByFma = FmaGivesEveryFraction();
    private const float INVERSE_255 = 1f / 255f;

    private static readonly bool s_packed = BitConverter.IsLittleEndian;

    /// <summary>The per-brush-pixel values of one brush, strength, colour and mode.</summary>
    private sealed class BrushFactors
    {
        public LTexture? Brush;
        public int StrengthBits;
        public Color32 Color;
        public Mode Mode;
        /// <summary>fraction of the brush alpha (a / 255).</summary>
        public float[] Fraction = Array.Empty<float>();
        /// <summary>strength x fraction: the stamp's factor, or the coverage a stamp adds.</summary>
        public float[] Factor = Array.Empty<float>();
        /// <summary>What an empty layer pixel becomes (the colour modes): the source at the factor's opacity, the source itself at factor 1.</summary>
        public int[] Taken = Array.Empty<int>();
        /// <summary>Per brush row, the first column whose alpha is above 0 and one past the last (equal for a row with none).</summary>
        public int[] RowStart = Array.Empty<int>();
        public int[] RowEnd = Array.Empty<int>();

        public bool Fits(LTexture brush, float strength, Color32 color, Mode mode) =>
            ReferenceEquals(Brush, brush) && StrengthBits == BitConverter.SingleToInt32Bits(strength) && Mode == mode
            && (mode != Mode.PaintColor || Color.Equals(color)) && Fraction.Length == brush.Width * brush.Height;
    }

    private readonly BrushFactors _factors = new();

    private BrushFactors FactorsFor(LTexture brush)
    {
        var f = _factors;
        if (f.Fits(brush, _brushStrengh, _colorToPaintFrom, _mode)) return f;
        int n = brush.Width * brush.Height;
        if (f.Fraction.Length != n)
        {
            f.Fraction = new float[n];
            f.Factor = new float[n];
            f.Taken = new int[n];
        }
        if (f.RowStart.Length != brush.Height)
        {
            f.RowStart = new int[brush.Height];
            f.RowEnd = new int[brush.Height];
        }
        var px = brush.Colors;
        float s = _brushStrengh;
        var fraction = s_byteFraction;
        for (int i = 0; i < n; i++)
        {
            var bp = px[i];
            float t = s * fraction[bp.a];
            f.Fraction[i] = fraction[bp.a];
            f.Factor[i] = t;
            var source = _mode == Mode.PaintBrush ? bp : _colorToPaintFrom;
            f.Taken[i] = t == 1f ? Pack(source) : (Pack(source) & 0x00FFFFFF) | ((byte)(int)(t * 255f) << 24);
        }
        for (int y = 0; y < brush.Height; y++)
        {
            var row = px.AsSpan(y * brush.Width, brush.Width);
            int start = 0, end = row.Length;
            while (start < end && row[start].a == 0) start++;
            while (end > start && row[end - 1].a == 0) end--;
            f.RowStart[y] = start;
            f.RowEnd[y] = end;
        }
        f.Brush = brush;
        f.StrengthBits = BitConverter.SingleToInt32Bits(s);
        f.Color = _colorToPaintFrom;
        f.Mode = _mode;
        return f;
    }

    // ---- blocks ----------------------------------------------------------------------------------

    /// <summary>Guards the unchecked row reads below: every grid the block reads or writes holds it.</summary>
    private static void CheckBlock(LTexture layer, LTexture brush, in Block b, LTexture? source = null, LTexture? snapshot = null, float[]? coverage = null)
    {
        static bool Holds(int arrayLength, int gridWidth, int gridHeight, int x, int y, int w, int h) =>
            x >= 0 && y >= 0 && w >= 0 && h >= 0 && x + w <= gridWidth && y + h <= gridHeight && (long)gridWidth * gridHeight <= arrayLength;
        bool ok = Holds(layer.Colors.Length, layer.Width, layer.Height, b.LayerX, b.LayerY, b.Width, b.Height)
            && Holds(brush.Colors.Length, brush.Width, brush.Height, b.BrushX, b.BrushY, b.Width, b.Height)
            && (source == null || Holds(source.Colors.Length, source.Width, source.Height, b.LayerX, b.LayerY, b.Width, b.Height))
            && (snapshot == null || (snapshot.Width == layer.Width && Holds(snapshot.Colors.Length, snapshot.Width, snapshot.Height, b.LayerX, b.LayerY, b.Width, b.Height)))
            && (coverage == null || Holds(coverage.Length, layer.Width, layer.Height, b.LayerX, b.LayerY, b.Width, b.Height));
        if (!ok) throw new InvalidOperationException($"A stamp block ({b.LayerX}, {b.LayerY}) {b.Width} x {b.Height} lies outside a grid it reads");
    }

    private static ref int Pixels(LTexture texture) => ref Unsafe.As<Color32, int>(ref MemoryMarshal.GetArrayDataReference(texture.Colors));

    private void StampColor(LTexture layer, LTexture brush, in Block b)
    {
        CheckBlock(layer, brush, b);
        var f = FactorsFor(brush);
        var c = _colorToPaintFrom;
        ref int layer0 = ref Pixels(layer);
        ref float factor0 = ref MemoryMarshal.GetArrayDataReference(f.Factor);
        ref int taken0 = ref MemoryMarshal.GetArrayDataReference(f.Taken);
        for (int i = 0; i < b.Height; i++)
        {
            int l = (b.LayerY + i) * layer.Width + b.LayerX, k = (b.BrushY + i) * brush.Width + b.BrushX;
            ref int row = ref Unsafe.Add(ref layer0, l);
            ref float factor = ref Unsafe.Add(ref factor0, k);
            ref int taken = ref Unsafe.Add(ref taken0, k);
            int j = 0;
            if (s_packed)
            {
                if (Lanes512.Accelerated) j = ColorLanes<Lanes512, V512I, V512F>(ref row, ref factor, ref taken, j, b.Width, c);
                if (Lanes256.Accelerated) j = ColorLanes<Lanes256, V256I, V256F>(ref row, ref factor, ref taken, j, b.Width, c);
                if (Lanes128.Accelerated) j = ColorLanes<Lanes128, V128I, V128F>(ref row, ref factor, ref taken, j, b.Width, c);
            }
            if (j < b.Width) ColorPixels(layer.Colors.AsSpan(l, b.Width), brush.Colors.AsSpan(k, b.Width), j, c, _brushStrengh);
        }
    }

    private void StampBrush(LTexture layer, LTexture brush, in Block b)
    {
        CheckBlock(layer, brush, b);
        var f = FactorsFor(brush);
        ref int layer0 = ref Pixels(layer);
        ref int brush0 = ref Pixels(brush);
        ref float factor0 = ref MemoryMarshal.GetArrayDataReference(f.Factor);
        ref int taken0 = ref MemoryMarshal.GetArrayDataReference(f.Taken);
        for (int i = 0; i < b.Height; i++)
        {
            int l = (b.LayerY + i) * layer.Width + b.LayerX, k = (b.BrushY + i) * brush.Width + b.BrushX;
            ref int row = ref Unsafe.Add(ref layer0, l);
            ref int source = ref Unsafe.Add(ref brush0, k);
            ref float factor = ref Unsafe.Add(ref factor0, k);
            ref int taken = ref Unsafe.Add(ref taken0, k);
            int j = 0;
            if (s_packed)
            {
                if (Lanes512.Accelerated) j = SourceLanes<Lanes512, V512I, V512F>(ref row, ref source, ref factor, ref taken, j, b.Width);
                if (Lanes256.Accelerated) j = SourceLanes<Lanes256, V256I, V256F>(ref row, ref source, ref factor, ref taken, j, b.Width);
                if (Lanes128.Accelerated) j = SourceLanes<Lanes128, V128I, V128F>(ref row, ref source, ref factor, ref taken, j, b.Width);
            }
            if (j < b.Width) BrushPixels(layer.Colors.AsSpan(l, b.Width), brush.Colors.AsSpan(k, b.Width), j, _brushStrengh);
        }
    }

    private void StampErase(LTexture layer, LTexture brush, in Block b)
    {
        CheckBlock(layer, brush, b);
        var f = FactorsFor(brush);
        var clear = CLEAR_COLOR;
        ref int layer0 = ref Pixels(layer);
        ref float factor0 = ref MemoryMarshal.GetArrayDataReference(f.Factor);
        for (int i = 0; i < b.Height; i++)
        {
            int l = (b.LayerY + i) * layer.Width + b.LayerX, k = (b.BrushY + i) * brush.Width + b.BrushX;
            ref int row = ref Unsafe.Add(ref layer0, l);
            ref float factor = ref Unsafe.Add(ref factor0, k);
            int j = 0;
            if (s_packed)
            {
                if (Lanes512.Accelerated) j = EraseLanes<Lanes512, V512I, V512F>(ref row, ref factor, j, b.Width, clear);
                if (Lanes256.Accelerated) j = EraseLanes<Lanes256, V256I, V256F>(ref row, ref factor, j, b.Width, clear);
                if (Lanes128.Accelerated) j = EraseLanes<Lanes128, V128I, V128F>(ref row, ref factor, j, b.Width, clear);
            }
            if (j < b.Width) ErasePixels(layer.Colors.AsSpan(l, b.Width), brush.Colors.AsSpan(k, b.Width), j, clear, _brushStrengh);
        }
    }

    private void StampPattern(LTexture layer, LTexture brush, LTexture pattern, in Block b)
    {
        CheckBlock(layer, brush, b, pattern);
        var f = FactorsFor(brush);
        float s = _brushStrengh;
        ref int layer0 = ref Pixels(layer);
        ref int pattern0 = ref Pixels(pattern);
        ref float fraction0 = ref MemoryMarshal.GetArrayDataReference(f.Fraction);
        for (int i = 0; i < b.Height; i++)
        {
            int y = b.LayerY + i;
            int l = y * layer.Width + b.LayerX, p = y * pattern.Width + b.LayerX, k = (b.BrushY + i) * brush.Width + b.BrushX;
            ref int row = ref Unsafe.Add(ref layer0, l);
            ref int source = ref Unsafe.Add(ref pattern0, p);
            ref float fraction = ref Unsafe.Add(ref fraction0, k);
            int j = 0;
            if (s_packed)
            {
                if (Lanes512.Accelerated) j = PatternLanes<Lanes512, V512I, V512F>(ref row, ref source, ref fraction, j, b.Width, s);
                if (Lanes256.Accelerated) j = PatternLanes<Lanes256, V256I, V256F>(ref row, ref source, ref fraction, j, b.Width, s);
                if (Lanes128.Accelerated) j = PatternLanes<Lanes128, V128I, V128F>(ref row, ref source, ref fraction, j, b.Width, s);
            }
            if (j < b.Width) PatternPixels(layer.Colors.AsSpan(l, b.Width), brush.Colors.AsSpan(k, b.Width), pattern.Colors.AsSpan(p, b.Width), j, s);
        }
    }

    private void StampCover(LTexture layer, LTexture brush, LTexture cover, LTexture snapshot, float[] coverage, in Block b)
    {
        CheckBlock(layer, brush, b, cover, snapshot, coverage);
        var f = FactorsFor(brush);
        float s = _brushStrengh;
        // at a finite strength a brush pixel of alpha 0 adds 0 to the coverage and leaves the layer
        // pixel as it is, so each row need only run from its first to its last brush pixel
        bool trim = float.IsFinite(s);
        ref int layer0 = ref Pixels(layer);
        ref int cover0 = ref Pixels(cover);
        ref int snapshot0 = ref Pixels(snapshot);
        ref float coverage0 = ref MemoryMarshal.GetArrayDataReference(coverage);
        ref float fraction0 = ref MemoryMarshal.GetArrayDataReference(f.Fraction);
        for (int i = 0; i < b.Height; i++)
        {
            int y = b.LayerY + i, brushRow = b.BrushY + i;
            int start = 0, end = b.Width;
            if (trim)
            {
                start = Math.Max(f.RowStart[brushRow] - b.BrushX, 0);
                end = Math.Min(f.RowEnd[brushRow] - b.BrushX, b.Width);
                if (start >= end) continue;
            }
            int l = y * layer.Width + b.LayerX, c = y * cover.Width + b.LayerX, k = brushRow * brush.Width + b.BrushX;
            var rows = new CoverRows(
                ref Unsafe.Add(ref layer0, l), ref Unsafe.Add(ref cover0, c), ref Unsafe.Add(ref snapshot0, l),
                ref Unsafe.Add(ref coverage0, l), ref Unsafe.Add(ref fraction0, k));
            int j = start;
            if (s_packed)
            {
                if (Lanes512.Accelerated) j = CoverLanes<Lanes512, V512I, V512F>(rows, j, end, s);
                if (Lanes256.Accelerated) j = CoverLanes<Lanes256, V256I, V256F>(rows, j, end, s);
                if (Lanes128.Accelerated) j = CoverLanes<Lanes128, V128I, V128F>(rows, j, end, s);
            }
            if (j < end) CoverPixels(layer.Colors.AsSpan(l, end), brush.Colors.AsSpan(k, end), cover.Colors.AsSpan(c, end),
                snapshot.Colors.AsSpan(l, end), coverage.AsSpan(l, end), j, s);
        }
    }

    // ---- rows, several pixels at a time, packed as r | g << 8 | b << 16 | a << 24 ----------------
    // Each returns where it stopped: the start of the part too short for its vectors.

    /// <summary>Toward a fixed colour; an empty pixel takes the colour at the factor's opacity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int ColorLanes<L, TI, TF>(ref int layer, ref float factor, ref int taken, int j, int width, Color32 color)
        where L : struct, ILanes<TI, TF> where TI : struct where TF : struct
    {
        var zeroF = L.Splat(0f);
        var zeroI = L.Splat(0);
        TF r = L.Splat((float)color.r), g = L.Splat((float)color.g), b = L.Splat((float)color.b), a = L.Splat((float)color.a);
        for (; j <= width - L.Count; j += L.Count)
        {
            var t = L.Load(ref Unsafe.Add(ref factor, j));
            var paints = L.Greater(t, zeroF);
            if (L.None(paints)) continue;
            ref int at = ref Unsafe.Add(ref layer, j);
            var lv = L.Load(ref at);
            var blended = Lerp<L, TI, TF>(lv, r, g, b, a, t);
            var empty = L.Equal(L.ShiftRight(lv, 24), zeroI);
            if (!L.None(empty)) blended = L.Select(empty, L.Load(ref Unsafe.Add(ref taken, j)), blended);
            L.Store(L.Select(paints, blended, lv), ref at);
        }
        return j;
    }

    /// <summary>Toward the brush's own pixels; an empty pixel takes the brush pixel at the factor's opacity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int SourceLanes<L, TI, TF>(ref int layer, ref int source, ref float factor, ref int taken, int j, int width)
        where L : struct, ILanes<TI, TF> where TI : struct where TF : struct
    {
        var zeroF = L.Splat(0f);
        var zeroI = L.Splat(0);
        for (; j <= width - L.Count; j += L.Count)
        {
            var t = L.Load(ref Unsafe.Add(ref factor, j));
            var paints = L.Greater(t, zeroF);
            if (L.None(paints)) continue;
            ref int at = ref Unsafe.Add(ref layer, j);
            var lv = L.Load(ref at);
            Channels<L, TI, TF>(L.Load(ref Unsafe.Add(ref source, j)), out var r, out var g, out var b, out var a);
            var blended = Lerp<L, TI, TF>(lv, r, g, b, a, t);
            var empty = L.Equal(L.ShiftRight(lv, 24), zeroI);
            if (!L.None(empty)) blended = L.Select(empty, L.Load(ref Unsafe.Add(ref taken, j)), blended);
            L.Store(L.Select(paints, blended, lv), ref at);
        }
        return j;
    }

    /// <summary>Every channel toward the clear colour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int EraseLanes<L, TI, TF>(ref int layer, ref float factor, int j, int width, Color32 clear)
        where L : struct, ILanes<TI, TF> where TI : struct where TF : struct
    {
        var zeroF = L.Splat(0f);
        TF r = L.Splat((float)clear.r), g = L.Splat((float)clear.g), b = L.Splat((float)clear.b), a = L.Splat((float)clear.a);
        for (; j <= width - L.Count; j += L.Count)
        {
            var t = L.Load(ref Unsafe.Add(ref factor, j));
            var paints = L.Greater(t, zeroF);
            if (L.None(paints)) continue;
            ref int at = ref Unsafe.Add(ref layer, j);
            var lv = L.Load(ref at);
            L.Store(L.Select(paints, Lerp<L, TI, TF>(lv, r, g, b, a, t), lv), ref at);
        }
        return j;
    }

    /// <summary>Toward the pattern by strength x brush fraction x pattern fraction; an empty pixel takes the pattern's colour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int PatternLanes<L, TI, TF>(ref int layer, ref int pattern, ref float brushFraction, int j, int width, float s)
        where L : struct, ILanes<TI, TF> where TI : struct where TF : struct
    {
        var zeroF = L.Splat(0f);
        var strength = L.Splat(s);
        for (; j <= width - L.Count; j += L.Count)
        {
            var fb = L.Load(ref Unsafe.Add(ref brushFraction, j));
            if (L.None(L.Greater(fb, zeroF))) continue; // no brush here
            var pv = L.Load(ref Unsafe.Add(ref pattern, j));
            var t = L.Multiply(strength, L.Multiply(fb, Fraction<L, TI, TF>(L.ShiftRight(pv, 24))));
            ref int at = ref Unsafe.Add(ref layer, j);
            var lv = L.Load(ref at);
            L.Store(LerpOverEmpty<L, TI, TF>(lv, lv, pv, t), ref at);
        }
        return j;
    }

    private readonly ref struct CoverRows(ref int layer, ref int cover, ref int snapshot, ref float coverage, ref float brushFraction)
    {
        public readonly ref int Layer = ref layer;
        public readonly ref int Cover = ref cover;
        public readonly ref int Snapshot = ref snapshot;
        public readonly ref float Coverage = ref coverage;
        public readonly ref float BrushFraction = ref brushFraction;
    }

    /// <summary>
    /// The cover rule of <see cref="CoverPixels"/>. Each pixel takes one of its two branches, so
    /// a group blends once, from the snapshot by the cover's fraction where the stamp completes the
    /// pixel and from the layer by the stamp's factor elsewhere.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CoverLanes<L, TI, TF>(in CoverRows rows, int j, int width, float s)
        where L : struct, ILanes<TI, TF> where TI : struct where TF : struct
    {
        var one = L.Splat(1f);
        var strength = L.Splat(s);
        var zeroF = L.Splat(0f);
        var zeroI = L.Splat(0);
        var allBits = L.Splat(-1);
        var colourMask = L.Splat(0x00FFFFFF);
        var alphaBits = L.Splat(unchecked((int)0xFF000000));
        var mask = L.Splat(0xFF);
        // strength 1 times x is x: the common strength skips its multiplications
        bool unit = s == 1f;
        for (; j <= width - L.Count; j += L.Count)
        {
            ref float coverageAt = ref Unsafe.Add(ref rows.Coverage, j);
            var c = L.Load(ref coverageAt);
            var done = L.GreaterOrEqual(c, one);
            if (L.All(done)) continue;
            var fb = L.Load(ref Unsafe.Add(ref rows.BrushFraction, j));
            var reached = L.Add(c, unit ? fb : L.Multiply(strength, fb));
            var finishes = L.Greater(reached, one);
            L.Store(L.Select(done, c, L.Select(finishes, one, reached)), ref coverageAt);

            ref int at = ref Unsafe.Add(ref rows.Layer, j);
            var lv = L.Load(ref at);
            var cv = L.Load(ref Unsafe.Add(ref rows.Cover, j));
            var ca = L.ShiftRight(cv, 24);
            var coverA = L.ToSingle(ca);
            var coverAlpha = FractionOf<L, TI, TF>(coverA);
            var partial = L.Multiply(fb, coverAlpha);
            var t = L.Select(finishes, coverAlpha, unit ? partial : L.Multiply(strength, partial));
            // the layer pixel stays where the pixel is finished or t is not above 0, and keeps its
            // alpha where it is more opaque than the cover
            var keep = L.Or(L.Or(done, L.AndNot(allBits, L.Greater(t, zeroF))), L.And(L.Greater(L.ShiftRight(lv, 24), ca), alphaBits));
            if (L.All(keep)) continue;

            // the stamp that finishes a pixel blends it from the snapshot, the others from the layer
            var from = L.None(finishes) ? lv : L.Select(finishes, L.Load(ref Unsafe.Add(ref rows.Snapshot, j)), lv);
            var result = L.Or(
                L.Or(Toward<L, TI, TF>(L.And(from, mask), L.ToSingle(L.And(cv, mask)), t),
                    L.ShiftLeft(Toward<L, TI, TF>(L.And(L.ShiftRight(from, 8), mask), L.ToSingle(L.And(L.ShiftRight(cv, 8), mask)), t), 8)),
                L.ShiftLeft(Toward<L, TI, TF>(L.And(L.ShiftRight(from, 16), mask), L.ToSingle(L.And(L.ShiftRight(cv, 16), mask)), t), 16));
            var fromAlpha = L.ShiftRight(from, 24);
            // where every pixel keeps its own alpha (a cover over opaque polish) its blend isn't needed
            if (!L.All(L.Or(keep, colourMask))) result = L.Or(result, L.ShiftLeft(Toward<L, TI, TF>(fromAlpha, coverA, t), 24));
            var empty = L.Equal(fromAlpha, zeroI);
            if (!L.None(empty)) // an empty pixel takes the cover's colour at t's opacity
                result = L.Select(empty, L.Or(L.And(cv, colourMask), L.ShiftLeft(L.ToInt32(L.Multiply(t, L.Splat(255f))), 24)), result);
            L.Store(L.Select(keep, lv, result), ref at);
        }
        return j;
    }

    /// <summary>
    /// Factor t > 0: from toward to by t, or, where from is empty, to's colour at t's opacity; t
    /// otherwise: the layer pixel as it was. (At t = 1 both give to itself.)
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static TI LerpOverEmpty<L, TI, TF>(TI layer, TI from, TI to, TF t)
        where L : struct, ILanes<TI, TF> where TI : struct where TF : struct
    {
        Channels<L, TI, TF>(to, out var r, out var g, out var b, out var a);
        var result = Lerp<L, TI, TF>(from, r, g, b, a, t);
        var empty = L.Equal(L.ShiftRight(from, 24), L.Splat(0));
        if (!L.None(empty)) // most stamps land on painted pixels
        {
            var taken = L.Or(L.And(to, L.Splat(0x00FFFFFF)), L.ShiftLeft(L.ToInt32(L.Multiply(t, L.Splat(255f))), 24));
            result = L.Select(empty, taken, result);
        }
        return L.Select(L.Greater(t, L.Splat(0f)), result, layer);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Channels<L, TI, TF>(TI pixels, out TF r, out TF g, out TF b, out TF a)
        where L : struct, ILanes<TI, TF> where TI : struct where TF : struct
    {
        var mask = L.Splat(0xFF);
        r = L.ToSingle(L.And(pixels, mask));
        g = L.ToSingle(L.And(L.ShiftRight(pixels, 8), mask));
        b = L.ToSingle(L.And(L.ShiftRight(pixels, 16), mask));
        a = L.ToSingle(L.ShiftRight(pixels, 24));
    }

    /// <summary>Per channel: the integer part of from + t x (to − from).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static TI Lerp<L, TI, TF>(TI from, TF toR, TF toG, TF toB, TF toA, TF t)
        where L : struct, ILanes<TI, TF> where TI : struct where TF : struct
    {
        Channels<L, TI, TF>(from, out var r, out var g, out var b, out var a);
        var nr = L.ToInt32(L.Add(r, L.Multiply(t, L.Subtract(toR, r))));
        var ng = L.ToInt32(L.Add(g, L.Multiply(t, L.Subtract(toG, g))));
        var nb = L.ToInt32(L.Add(b, L.Multiply(t, L.Subtract(toB, b))));
        var na = L.ToInt32(L.Add(a, L.Multiply(t, L.Subtract(toA, a))));
        return L.Or(L.Or(nr, L.ShiftLeft(ng, 8)), L.Or(L.ShiftLeft(nb, 16), L.ShiftLeft(na, 24)));
    }

    /// <summary>One channel: the integer part of from + t x (to − from).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static TI Toward<L, TI, TF>(TI from, TF to, TF t)
        where L : struct, ILanes<TI, TF> where TI : struct where TF : struct
    {
        var f = L.ToSingle(from);
        return L.ToInt32(L.Add(f, L.Multiply(t, L.Subtract(to, f))));
    }

    /// <summary>byte / 255 for bytes held in int lanes, equal to <see cref="s_byteFraction"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static TF Fraction<L, TI, TF>(TI bytes)
        where L : struct, ILanes<TI, TF> where TI : struct where TF : struct => FractionOf<L, TI, TF>(L.ToSingle(bytes));

    /// <summary>x / 255 for whole numbers 0 to 255 held as floats.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static TF FractionOf<L, TI, TF>(TF x)
        where L : struct, ILanes<TI, TF> where TI : struct where TF : struct
    {
        if (!s_fractionByFma) return L.Divide(x, L.Splat(255f));
        var inverse = L.Splat(INVERSE_255);
        var q = L.Multiply(x, inverse);
        return L.MultiplyAdd(L.MultiplyAdd(q, L.Splat(-255f), x), inverse, q);
    }

    // ---- rows, pixel by pixel from column j: the rules themselves --------------------------------

    private static void ColorPixels(Span<Color32> layer, ReadOnlySpan<Color32> brush, int j, Color32 color, float s)
    {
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

    private static void BrushPixels(Span<Color32> layer, ReadOnlySpan<Color32> brush, int j, float s)
    {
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

    private static void ErasePixels(Span<Color32> layer, ReadOnlySpan<Color32> brush, int j, Color32 clear, float s)
    {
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

    private static void PatternPixels(Span<Color32> layer, ReadOnlySpan<Color32> brush, ReadOnlySpan<Color32> pattern, int j, float s)
    {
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
    private static void CoverPixels(Span<Color32> layer, ReadOnlySpan<Color32> brush, ReadOnlySpan<Color32> cover, ReadOnlySpan<Color32> snapshot, Span<float> coverage, int j, float s)
    {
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

    private static int Pack(Color32 c) => c.r | (c.g << 8) | (c.b << 16) | (c.a << 24);

    private static float[] MakeByteFractions()
    {
        var table = new float[256];
        for (int i = 0; i < table.Length; i++) table[i] = i / 255f;
        return table;
    }

    private static bool FmaGivesEveryFraction()
    {
        for (int a = 0; a < 256; a++)
        {
            float q = a * INVERSE_255;
            if (MathF.FusedMultiplyAdd(MathF.FusedMultiplyAdd(q, -255f, a), INVERSE_255, q) != a / 255f) return false;
        }
        return true;
    }
}
