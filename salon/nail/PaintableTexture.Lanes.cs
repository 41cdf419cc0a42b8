/*
 * Wraps the 512, 256 and 128 bit vector types of .NET so that a generic method can be written
 * against ILanes and given its width as a type argument. Lanes512, Lanes256 and Lanes128 hold no
 * data and are interchangeable: each member forwards to the matching vector operation, and the
 * lane count is what differs. A loop built on them splats its constants, loads Count elements,
 * computes and stores them back, and treats a remainder shorter than Count separately. Branches
 * turn into masks: comparisons produce them, Select merges two finished results by them, and None
 * or All tells whether a whole group agrees.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace NailGamePlay;

// Vector operations of one width behind one interface, so that each blend rule is written once
// and compiled for every width the machine has. Mask lanes are all ones where a comparison holds.
public partial class PaintableTexture
{
    /// <summary>
    /// TI and TF are the integer and float vectors of one width, both with 32-bit lanes, so lane i
    /// of a mask lines up with lane i of a float vector. The members are static abstract, so they
    /// are called through a type parameter and no instance is made. Because the arguments are
    /// structs, the runtime compiles a separate body for each width and no interface dispatch is
    /// left in the loop.
    /// </summary>
    private interface ILanes<TI, TF> where TI : struct where TF : struct
    {
        /// <summary>
        /// False does not mean that the operations fail, only that the runtime emulates them with
        /// narrower or scalar code, so test this before picking a width.
        /// </summary>
        static abstract bool Accelerated { get; }
        /// <summary>
        /// The number of elements one Load reads and one Store writes. A loop steps by it and must
        /// stop once fewer remain: with 16 lanes, 35 elements make two full vectors and leave 3.
        /// </summary>
        static abstract int Count { get; }
        /// <summary>
        /// There is no bounds check and no alignment demand. Count readable elements must follow
        /// the reference, so the caller's loop limit is the only guard.
        /// </summary>
        static abstract TI Load(ref int at);
        static abstract TF Load(ref float at);
        /// <summary>
        /// Overwrites Count elements whatever a mask said earlier, so a lane that must stay
        /// unchanged has to carry its old value, put there with Select.
        /// </summary>
        static abstract void Store(TI value, ref int at);
        static abstract void Store(TF value, ref float at);
        static abstract TI Splat(int value);
        static abstract TF Splat(float value);
        static abstract TI And(TI a, TI b);
        static abstract TI Or(TI a, TI b);
        /// <summary>a and not b.</summary>
        static abstract TI AndNot(TI a, TI b);
        /// <summary>
        /// Each lane shifts on its own: bits pushed out at the top are lost and do not carry into
        /// the next lane. Keep the count between 0 and 31.
        /// </summary>
        static abstract TI ShiftLeft(TI a, int bits);
        /// <summary>Logical: zeros come in from the top.</summary>
        static abstract TI ShiftRight(TI a, int bits);
        /// <summary>
        /// Converts by value, so 255 becomes 255f. Integers beyond 2^24 in size may be rounded, as
        /// a float has 24 bits of precision.
        /// </summary>
        static abstract TF ToSingle(TI a);
        /// <summary>Truncation toward zero, for values an int holds.</summary>
        static abstract TI ToInt32(TF a);
        static abstract TF Add(TF a, TF b);
        static abstract TF Subtract(TF a, TF b);
        static abstract TF Multiply(TF a, TF b);
        /// <summary>
        /// Dividing by zero throws nothing: it gives infinity, or not-a-number for 0 / 0. Select
        /// computes both of its sides first, so such lanes are discarded by a mask after the
        /// division, not avoided before it.
        /// </summary>
        static abstract TF Divide(TF a, TF b);
        /// <summary>a x b + c with one rounding.</summary>
        static abstract TF MultiplyAdd(TF a, TF b, TF c);
        static abstract TI Equal(TI a, TI b);
        /// <summary>
        /// The comparison is signed: a lane with its top bit set counts as negative, so 0x80000000
        /// is not greater than 0. Isolate a packed field with ShiftRight or And before ordering it.
        /// </summary>
        static abstract TI Greater(TI a, TI b);
        /// <summary>
        /// Not-a-number on either side compares false and gives a zero mask, so inverting this mask
        /// is not the same as testing for less or equal.
        /// </summary>
        static abstract TI Greater(TF a, TF b);
        static abstract TI GreaterOrEqual(TF a, TF b);
        /// <summary>a where the mask is set, b elsewhere.</summary>
        static abstract TI Select(TI mask, TI a, TI b);
        static abstract TF Select(TI mask, TF a, TF b);
        /// <summary>
        /// None and All are not opposites: for a mask with some lanes set and some clear, both are
        /// false, and the per-lane Select is needed.
        /// </summary>
        static abstract bool None(TI mask);
        static abstract bool All(TI mask);
    }

    /// <summary>
    /// Sixteen lanes. The three structs must keep the same meaning member by member, because a rule
    /// compiled for another width would otherwise paint differently from machine to machine.
    /// </summary>
    private readonly struct Lanes512 : ILanes<Vector512<int>, Vector512<float>>
    {
        /// <summary>
        /// The JIT compiler treats this as a constant, so a branch on it costs nothing at run time
        /// and the side not taken is dropped.
        /// </summary>
        public static bool Accelerated => Vector512.IsHardwareAccelerated;
        public static int Count => Vector512<int>.Count;
        /// <summary>
        /// Inlining matters for these one-line wrappers: a real call for each operation would cost
        /// more than the operation itself.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<int> Load(ref int at) => Vector512.LoadUnsafe(ref at);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<float> Load(ref float at) => Vector512.LoadUnsafe(ref at);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void Store(Vector512<int> value, ref int at) => value.StoreUnsafe(ref at);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void Store(Vector512<float> value, ref float at) => value.StoreUnsafe(ref at);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<int> Splat(int value) => Vector512.Create(value);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<float> Splat(float value) => Vector512.Create(value);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<int> And(Vector512<int> a, Vector512<int> b) => a & b;
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<int> Or(Vector512<int> a, Vector512<int> b) => a | b;
        /// <summary>
        /// The second operand is the one inverted, unlike the x86 instruction of the same name,
        /// which inverts its first. For 1100 and 1010 in binary the result is 0100.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<int> AndNot(Vector512<int> a, Vector512<int> b) => Vector512.AndNot(a, b);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<int> ShiftLeft(Vector512<int> a, int bits) => Vector512.ShiftLeft(a, bits);
        /// <summary>
        /// With zeros coming in, the top byte of a lane comes out as 0 to 255: 0xFF000000 shifted
        /// by 24 gives 255, where an arithmetic shift would give -1.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<int> ShiftRight(Vector512<int> a, int bits) => Vector512.ShiftRightLogical(a, bits);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<float> ToSingle(Vector512<int> a) => Vector512.ConvertToSingle(a);
        /// <summary>
        /// 3.9 gives 3 and -3.9 gives -3. The Native form leaves out-of-range and not-a-number
        /// lanes to the processor, so their results can differ between platforms; limit the values
        /// first.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<int> ToInt32(Vector512<float> a) => Vector512.ConvertToInt32Native(a);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<float> Add(Vector512<float> a, Vector512<float> b) => a + b;
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<float> Subtract(Vector512<float> a, Vector512<float> b) => a - b;
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<float> Multiply(Vector512<float> a, Vector512<float> b) => a * b;
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<float> Divide(Vector512<float> a, Vector512<float> b) => a / b;
        /// <summary>
        /// The product is not rounded before the addition, so replacing this with a * b + c can
        /// change the last bit of a result.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<float> MultiplyAdd(Vector512<float> a, Vector512<float> b, Vector512<float> c) => Vector512.FusedMultiplyAdd(a, b, c);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<int> Equal(Vector512<int> a, Vector512<int> b) => Vector512.Equals(a, b);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<int> Greater(Vector512<int> a, Vector512<int> b) => Vector512.GreaterThan(a, b);
        /// <summary>
        /// AsInt32 reinterprets the bits and converts nothing: a lane that holds is all ones, which
        /// reads as -1 in an int and as not-a-number in a float.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<int> Greater(Vector512<float> a, Vector512<float> b) => Vector512.GreaterThan(a, b).AsInt32();
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<int> GreaterOrEqual(Vector512<float> a, Vector512<float> b) => Vector512.GreaterThanOrEqual(a, b).AsInt32();
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<int> Select(Vector512<int> mask, Vector512<int> a, Vector512<int> b) => Vector512.ConditionalSelect(mask, a, b);
        /// <summary>
        /// The choice is made bit by bit, so a mask lane must be all ones or all zeros. A mask lane
        /// of 1 would take just the lowest bit from a and the rest from b.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector512<float> Select(Vector512<int> mask, Vector512<float> a, Vector512<float> b) => Vector512.ConditionalSelect(mask.AsSingle(), a, b);
        /// <summary>
        /// Compared as integers on purpose of the mask form: as floats, an all-ones lane would not
        /// even equal itself.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static bool None(Vector512<int> mask) => mask == Vector512<int>.Zero;
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static bool All(Vector512<int> mask) => mask == Vector512<int>.AllBitsSet;
    }

    /// <summary>
    /// Eight lanes, so the remainder a loop leaves over is at most 7 elements.
    /// </summary>
    private readonly struct Lanes256 : ILanes<Vector256<int>, Vector256<float>>
    {
        public static bool Accelerated => Vector256.IsHardwareAccelerated;
        public static int Count => Vector256<int>.Count;
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<int> Load(ref int at) => Vector256.LoadUnsafe(ref at);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<float> Load(ref float at) => Vector256.LoadUnsafe(ref at);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void Store(Vector256<int> value, ref int at) => value.StoreUnsafe(ref at);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void Store(Vector256<float> value, ref float at) => value.StoreUnsafe(ref at);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<int> Splat(int value) => Vector256.Create(value);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<float> Splat(float value) => Vector256.Create(value);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<int> And(Vector256<int> a, Vector256<int> b) => a & b;
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<int> Or(Vector256<int> a, Vector256<int> b) => a | b;
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<int> AndNot(Vector256<int> a, Vector256<int> b) => Vector256.AndNot(a, b);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<int> ShiftLeft(Vector256<int> a, int bits) => Vector256.ShiftLeft(a, bits);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<int> ShiftRight(Vector256<int> a, int bits) => Vector256.ShiftRightLogical(a, bits);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<float> ToSingle(Vector256<int> a) => Vector256.ConvertToSingle(a);
        /// <summary>
        /// Truncation drops the fraction, so rounding to nearest needs 0.5 added beforehand for
        /// values of zero or more: 2.7 gives 2, while 2.7 + 0.5 gives 3.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<int> ToInt32(Vector256<float> a) => Vector256.ConvertToInt32Native(a);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<float> Add(Vector256<float> a, Vector256<float> b) => a + b;
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<float> Subtract(Vector256<float> a, Vector256<float> b) => a - b;
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<float> Multiply(Vector256<float> a, Vector256<float> b) => a * b;
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<float> Divide(Vector256<float> a, Vector256<float> b) => a / b;
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<float> MultiplyAdd(Vector256<float> a, Vector256<float> b, Vector256<float> c) => Vector256.FusedMultiplyAdd(a, b, c);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<int> Equal(Vector256<int> a, Vector256<int> b) => Vector256.Equals(a, b);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<int> Greater(Vector256<int> a, Vector256<int> b) => Vector256.GreaterThan(a, b);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<int> Greater(Vector256<float> a, Vector256<float> b) => Vector256.GreaterThan(a, b).AsInt32();
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<int> GreaterOrEqual(Vector256<float> a, Vector256<float> b) => Vector256.GreaterThanOrEqual(a, b).AsInt32();
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<int> Select(Vector256<int> mask, Vector256<int> a, Vector256<int> b) => Vector256.ConditionalSelect(mask, a, b);
        /// <summary>
        /// AsSingle only relabels the mask to suit the overload; its bits reach the selection
        /// unchanged.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector256<float> Select(Vector256<int> mask, Vector256<float> a, Vector256<float> b) => Vector256.ConditionalSelect(mask.AsSingle(), a, b);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static bool None(Vector256<int> mask) => mask == Vector256<int>.Zero;
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static bool All(Vector256<int> mask) => mask == Vector256<int>.AllBitsSet;
    }

    /// <summary>
    /// Four lanes, the narrowest width here; up to 3 elements can remain after the last full
    /// vector.
    /// </summary>
    private readonly struct Lanes128 : ILanes<Vector128<int>, Vector128<float>>
    {
        public static bool Accelerated => Vector128.IsHardwareAccelerated;
        public static int Count => Vector128<int>.Count;
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<int> Load(ref int at) => Vector128.LoadUnsafe(ref at);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<float> Load(ref float at) => Vector128.LoadUnsafe(ref at);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void Store(Vector128<int> value, ref int at) => value.StoreUnsafe(ref at);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void Store(Vector128<float> value, ref float at) => value.StoreUnsafe(ref at);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<int> Splat(int value) => Vector128.Create(value);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<float> Splat(float value) => Vector128.Create(value);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<int> And(Vector128<int> a, Vector128<int> b) => a & b;
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<int> Or(Vector128<int> a, Vector128<int> b) => a | b;
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<int> AndNot(Vector128<int> a, Vector128<int> b) => Vector128.AndNot(a, b);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<int> ShiftLeft(Vector128<int> a, int bits) => Vector128.ShiftLeft(a, bits);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<int> ShiftRight(Vector128<int> a, int bits) => Vector128.ShiftRightLogical(a, bits);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<float> ToSingle(Vector128<int> a) => Vector128.ConvertToSingle(a);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<int> ToInt32(Vector128<float> a) => Vector128.ConvertToInt32Native(a);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<float> Add(Vector128<float> a, Vector128<float> b) => a + b;
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<float> Subtract(Vector128<float> a, Vector128<float> b) => a - b;
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<float> Multiply(Vector128<float> a, Vector128<float> b) => a * b;
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<float> Divide(Vector128<float> a, Vector128<float> b) => a / b;
        /// <summary>
        /// Where the processor has no fused instruction the runtime still rounds once, more slowly,
        /// so the result matches the wider structs.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<float> MultiplyAdd(Vector128<float> a, Vector128<float> b, Vector128<float> c) => Vector128.FusedMultiplyAdd(a, b, c);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<int> Equal(Vector128<int> a, Vector128<int> b) => Vector128.Equals(a, b);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<int> Greater(Vector128<int> a, Vector128<int> b) => Vector128.GreaterThan(a, b);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<int> Greater(Vector128<float> a, Vector128<float> b) => Vector128.GreaterThan(a, b).AsInt32();
        /// <summary>
        /// Differs from Greater only where both lanes are equal: 1f against 1f sets the lane here
        /// and clears it there.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<int> GreaterOrEqual(Vector128<float> a, Vector128<float> b) => Vector128.GreaterThanOrEqual(a, b).AsInt32();
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<int> Select(Vector128<int> mask, Vector128<int> a, Vector128<int> b) => Vector128.ConditionalSelect(mask, a, b);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector128<float> Select(Vector128<int> mask, Vector128<float> a, Vector128<float> b) => Vector128.ConditionalSelect(mask.AsSingle(), a, b);
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static bool None(Vector128<int> mask) => mask == Vector128<int>.Zero;
        /// <summary>
        /// True only if each of the 128 bits is set, so one clear lane is enough to make it false.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)] public static bool All(Vector128<int> mask) => mask == Vector128<int>.AllBitsSet;
    }
}
