using Engine;

/// <summary>
/// Mixes two colour arrays with one of the usual layer blend modes and an opacity, in place on
/// the target array. Channels are nominally 0..1 and are never clamped.
/// </summary>
public static class BlendTextures
{
    public enum Mode
    {
        Normal = 0,
        Darken = 1,
        Multiply = 2,
        ColorBurn = 3,
        LinearBurn = 4,
        Lighten = 5,
        Screen = 6,
        ColorDodge = 7,
        LinearDodge = 8,
        Overlay = 9,
        SoftLight = 10,
        HardLight = 11,
        VividLight = 12,
        LinearLight = 13,
        PinLight = 14,
        Difference = 15,
        Exclusion = 16,
    }

    /// <summary>
    /// Blends <paramref name="blendColors"/> onto <paramref name="targetColors"/> and returns the
    /// result. A single colour on either side stands for a uniform layer of <paramref name="length"/>
    /// colours (0: the other array's length); the target array is blended in place, or replaced by
    /// such a uniform one.
    /// </summary>
    public static Color[] Blend(Color[] targetColors, Color[] blendColors, Mode mode, float opacity, int length)
    {
        if (length == 0)
        {
            length = targetColors.Length;
            if (length <= 1) length = blendColors.Length >= 2 ? blendColors.Length : 0;
        }
        if (targetColors.Length == 1) targetColors = Repeat(targetColors[0], length);
        if (blendColors.Length == 1) blendColors = Repeat(blendColors[0], length);
        if (mode < Mode.Normal || mode > Mode.Exclusion) return targetColors;

        float o = Mathf.Clamp01(opacity);
        for (int i = 0; i < targetColors.Length; i++)
        {
            var t = targetColors[i];
            var b = blendColors[i];
            Color r;
            if (mode == Mode.Difference)
                r = new Color(MathF.Abs(t.r - b.r), MathF.Abs(t.g - b.g), MathF.Abs(t.b - b.b), 1f);
            else if (mode == Mode.Exclusion)
                r = new Color(Exclusion(t.r, b.r), Exclusion(t.g, b.g), Exclusion(t.b, b.b), 1f);
            else
                r = new Color(Channel(mode, t.r, b.r), Channel(mode, t.g, b.g), Channel(mode, t.b, b.b), Channel(mode, t.a, b.a));
            targetColors[i] = new Color(
                t.r + (r.r - t.r) * o,
                t.g + (r.g - t.g) * o,
                t.b + (r.b - t.b) * o,
                t.a + (r.a - t.a) * o);
        }
        return targetColors;
    }

    private static Color[] Repeat(Color color, int length)
    {
        var result = new Color[length];
        Array.Fill(result, color);
        return result;
    }

    private static float Is(bool condition) => condition ? 1f : 0f;

    private static float Exclusion(float t, float b) => (t - 0.5f) * -2f * (b - 0.5f) + 0.5f;

    /// <summary>The mode's result for one channel (modes Normal to PinLight).</summary>
    private static float Channel(Mode mode, float t, float b)
    {
        // In the weighted rows both terms are evaluated and added, so a division by zero or a
        // not-a-number in the term weighted out carries into the result.
        switch (mode)
        {
            case Mode.Normal: return b;
            case Mode.Darken: return MathF.Min(t, b);
            case Mode.Multiply: return t * b;
            case Mode.ColorBurn: return 1f - (1f - t) / b;
            case Mode.LinearBurn: return t + b - 1f;
            case Mode.Lighten: return MathF.Max(t, b);
            case Mode.Screen: return 1f - (1f - t) * (1f - b);
            case Mode.ColorDodge: return t / (1f - b);
            case Mode.LinearDodge: return t + b;
            case Mode.Overlay:
                return Is(t > 0.5f) * (1f - (1f - b) * ((t - 0.5f) * -2f + 1f)) + Is(t <= 0.5f) * (2f * t * b);
            case Mode.SoftLight:
                return b < 0.5f
                    ? 2f * t * b + t * t * (1f - 2f * b)
                    : 2f * t * (1f - b) + MathF.Sqrt(t) * (2f * b - 1f);
            case Mode.HardLight:
                return Is(b > 0.5f) * (1f - (1f - t) * ((b - 0.5f) * -2f + 1f)) + Is(b <= 0.5f) * (2f * b * t);
            case Mode.VividLight:
                return Is(b > 0.5f) * ((1f - t) / ((b - 0.5f) * -2f) + 1f) + Is(b <= 0.5f) * (t / (1f - 2f * b));
            case Mode.LinearLight:
                return Is(b > 0.5f) * ((b - 0.5f) * 2f + t) + Is(b <= 0.5f) * (2f * b + t - 1f);
            case Mode.PinLight:
                return Is(b > 0.5f) * MathF.Max(t, (b - 0.5f) * 2f) + Is(b <= 0.5f) * MathF.Min(t, 2f * b);
            default:
                return t;
        }
    }
}
