/*
 * Stores a rotation as four floats and hands most of the arithmetic to System.Numerics, converting
 * on the way in and out. Euler builds a rotation from degrees, and eulerAngles undoes it for the
 * same axis order, so the two must be changed together. Comparison and angle measurement rest on
 * the dot product and expect unit length, which the constructor does not enforce.
 */
namespace Engine;

/// <summary>A rotation. Euler angles are in degrees and applied z, then x, then y.</summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x, y, z, w;
    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static Quaternion identity => new(0, 0, 0, 1);

    internal readonly System.Numerics.Quaternion ToNumerics() => new(x, y, z, w);
    internal static Quaternion FromNumerics(System.Numerics.Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion Euler(float ex, float ey, float ez)
    {
        // z first, then x, then y (rotations applied right to left: y * x * z)
        var qx = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitX, ex * Mathf.Deg2Rad);
        var qy = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, ey * Mathf.Deg2Rad);
        var qz = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, ez * Mathf.Deg2Rad);
        return FromNumerics(System.Numerics.Quaternion.Normalize(qy * qx * qz));
    }
    public static Quaternion Euler(Vector3 e) => Euler(e.x, e.y, e.z);
    /// <summary>
    /// The axis may have any non-zero length; it is normalised because CreateFromAxisAngle needs a
    /// unit vector.
    /// </summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        FromNumerics(System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.Normalize(axis.ToNumerics()), degrees * Mathf.Deg2Rad));

    /// <summary>
    /// Gives one of the angle sets that describe the rotation, each in 0..360, not necessarily the
    /// one it was built from: Euler(120, 0, 0) reads back as about (60, 180, 180).
    /// </summary>
    public readonly Vector3 eulerAngles
    {
        get
        {
            // Inverse of Euler() for the y * x * z order.
            float sinX = 2f * (w * x - y * z);
            // Rounding can push the sine slightly past 1, where Asin would return NaN.
            sinX = Mathf.Clamp(sinX, -1f, 1f);
            float ex = MathF.Asin(sinX);
            float ey, ez;
            if (MathF.Abs(sinX) < 0.9999f)
            {
                ey = MathF.Atan2(2f * (w * y + x * z), 1f - 2f * (x * x + y * y));
                ez = MathF.Atan2(2f * (w * z + x * y), 1f - 2f * (x * x + z * z));
            }
            else
            {
                // Within about 0.8 degrees of x = ±90 the y and z turns share one axis and can't
                // be told apart. The whole turn goes to y and z becomes 0: Euler(90, 30, 10) reads
                // back as about (90, 20, 0).
                ey = MathF.Atan2(-2f * (x * z - w * y), 1f - 2f * (y * y + z * z));
                ez = 0f;
            }
            return new Vector3(Norm(ex * Mathf.Rad2Deg), Norm(ey * Mathf.Rad2Deg), Norm(ez * Mathf.Rad2Deg));
        }
    }

    private static float Norm(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        // Snaps values just under a full turn to 0, so rounding noise such as -0.0001 doesn't show
        // up as 359.9999.
        if (deg >= 359.9995f) deg = 0f;
        return deg;
    }

    /// <summary>
    /// The right operand is applied first, so a * b turns by b and then by a.
    /// </summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => FromNumerics(a.ToNumerics() * b.ToNumerics());
    public static Vector3 operator *(Quaternion q, Vector3 v) => Vector3.FromNumerics(System.Numerics.Vector3.Transform(v.ToNumerics(), q.ToNumerics()));
    public static Quaternion Inverse(Quaternion q) => FromNumerics(System.Numerics.Quaternion.Inverse(q.ToNumerics()));
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => FromNumerics(System.Numerics.Quaternion.Slerp(a.ToNumerics(), b.ToNumerics(), Mathf.Clamp01(t)));
    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence the absolute value; the cap at 1 keeps Acos from
        // returning NaN. A dot of 0.7071 gives 45 * 2 = 90 degrees.
        float d = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        return d > 0.999999f ? 0f : MathF.Acos(d) * 2f * Mathf.Rad2Deg;
    }
    /// <summary>
    /// Tolerant: unit rotations less than about 0.16 degrees apart count as equal. Equals and
    /// GetHashCode use the exact components instead.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public readonly bool Equals(Quaternion o) => x.Equals(o.x) && y.Equals(o.y) && z.Equals(o.z) && w.Equals(o.w);
    public override readonly bool Equals(object? o) => o is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => FormattableString.Invariant($"({x:F4}, {y:F4}, {z:F4}, {w:F4})");
}
