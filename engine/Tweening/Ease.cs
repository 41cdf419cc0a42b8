namespace Engine.Tweening;

/// <summary>The named ease curves. Every curve maps 0 to 0 and 1 to 1 exactly.</summary>
public enum EaseType
{
    Linear,
    EaseInQuad, EaseOutQuad, EaseInOutQuad,
    EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInQuart, EaseOutQuart, EaseInOutQuart,
    EaseInQuint, EaseOutQuint, EaseInOutQuint,
    EaseInSine, EaseOutSine, EaseInOutSine,
    EaseInExpo, EaseOutExpo, EaseInOutExpo,
    EaseInCirc, EaseOutCirc, EaseInOutCirc,
    /// <summary>Pulls back below 0 before it goes (overshoot 1.70158).</summary>
    EaseInBack,
    /// <summary>Overshoots past 1 and settles back (overshoot 1.70158).</summary>
    EaseOutBack,
    EaseInOutBack,
    EaseInElastic, EaseOutElastic, EaseInOutElastic,
    EaseInBounce, EaseOutBounce, EaseInOutBounce,
    /// <summary>A quick rise that swings past the end and settles, like a damped spring.</summary>
    Spring,
}

/// <summary>Evaluates the ease curves and reads their names.</summary>
public static class Ease
{
    /// <summary>The ease a tween gets when none is given.</summary>
    public const EaseType Default = EaseType.EaseOutExpo;

    /// <summary>The overshoot of the back eases.</summary>
    public const float BackOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;

    /// <summary>
    /// The eased value of <paramref name="t"/>. Times at or before 0 give exactly 0, at or after 1
    /// exactly 1; in between the curve is continuous with both ends.
    /// </summary>
    public static float Evaluate(EaseType ease, float t)
    {
        if (!(t > 0f)) return 0f; // also NaN
        if (t >= 1f) return 1f;
        return Curve(ease, t);
    }

    // The formulas, for 0 < t < 1.
    private static float Curve(EaseType ease, float t)
    {
        switch (ease)
        {
            case EaseType.Linear: return t;
            case EaseType.EaseInQuad: return t * t;
            case EaseType.EaseOutQuad: return 1f - (1f - t) * (1f - t);
            case EaseType.EaseInOutQuad: return InOut(t, static x => x * x);
            case EaseType.EaseInCubic: return t * t * t;
            case EaseType.EaseOutCubic: return Out(t, static x => x * x * x);
            case EaseType.EaseInOutCubic: return InOut(t, static x => x * x * x);
            case EaseType.EaseInQuart: return t * t * t * t;
            case EaseType.EaseOutQuart: return Out(t, static x => x * x * x * x);
            case EaseType.EaseInOutQuart: return InOut(t, static x => x * x * x * x);
            case EaseType.EaseInQuint: return t * t * t * t * t;
            case EaseType.EaseOutQuint: return Out(t, static x => x * x * x * x * x);
            case EaseType.EaseInOutQuint: return InOut(t, static x => x * x * x * x * x);
            case EaseType.EaseInSine: return 1f - MathF.Cos(t * HalfPi);
            case EaseType.EaseOutSine: return MathF.Sin(t * HalfPi);
            case EaseType.EaseInOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case EaseType.EaseInExpo: return ExpoIn(t);
            case EaseType.EaseOutExpo: return Out(t, ExpoIn);
            case EaseType.EaseInOutExpo: return InOut(t, ExpoIn);
            case EaseType.EaseInCirc: return CircIn(t);
            case EaseType.EaseOutCirc: return Out(t, CircIn);
            case EaseType.EaseInOutCirc: return InOut(t, CircIn);
            case EaseType.EaseInBack: return BackIn(t, BackOvershoot);
            case EaseType.EaseOutBack: return Out(t, static x => BackIn(x, BackOvershoot));
            case EaseType.EaseInOutBack: return InOut(t, static x => BackIn(x, BackOvershoot * 1.525f));
            case EaseType.EaseInElastic: return ElasticIn(t);
            case EaseType.EaseOutElastic: return Out(t, ElasticIn);
            case EaseType.EaseInOutElastic: return InOut(t, ElasticIn);
            case EaseType.EaseInBounce: return Out(t, BounceOut);
            case EaseType.EaseOutBounce: return BounceOut(t);
            case EaseType.EaseInOutBounce: return InOut(t, static x => 1f - BounceOut(1f - x));
            case EaseType.Spring: return SpringOut(t);
            default: return t;
        }
    }

    /// <summary>Reads an ease by name, ignoring case ("easeOutBack", "EASEOUTBACK", "linear").</summary>
    public static bool TryParse(string? name, out EaseType ease)
    {
        ease = Default;
        if (string.IsNullOrWhiteSpace(name)) return false;
        string trimmed = name.Trim();
        if (trimmed.Length == 0 || char.IsDigit(trimmed[0]) || trimmed[0] == '-') return false; // names only, no numbers
        if (Enum.TryParse(trimmed, ignoreCase: true, out EaseType parsed) && Enum.IsDefined(parsed)) { ease = parsed; return true; }
        return false;
    }

    /// <summary>Reads an ease by name, ignoring case; an unknown name logs a warning and gives the default ease.</summary>
    public static EaseType Parse(string? name)
    {
        if (TryParse(name, out var e)) return e;
        Debug.LogWarning($"Unknown ease [{name}], using {Default}");
        return Default;
    }

    // ---- building blocks -------------------------------------------------------------------

    private static float Out(float t, Func<float, float> easeIn) => 1f - easeIn(1f - t);

    private static float InOut(float t, Func<float, float> easeIn) =>
        t < 0.5f ? 0.5f * easeIn(2f * t) : 1f - 0.5f * easeIn(2f - 2f * t);

    // Normalised so that both ends are met without a jump: (2^(10t) - 1) / (2^10 - 1).
    private static float ExpoIn(float t) => (MathF.Pow(2f, 10f * t) - 1f) / 1023f;

    private static float CircIn(float t) => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));

    private static float BackIn(float t, float s) => t * t * ((s + 1f) * t - s);

    // A decaying cosine whose phase ends on a zero crossing, so the curve meets 1 with no jump.
    private static float ElasticIn(float t)
    {
        float u = 1f - t;
        return MathF.Pow(2f, -10f * u) * MathF.Cos(6.5f * MathF.PI * u);
    }

    private static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    // Damped spring: 1 - e^(-6t) cos(4.5 pi t); the cosine is zero at t = 1.
    private static float SpringOut(float t) => 1f - MathF.Exp(-6f * t) * MathF.Cos(4.5f * MathF.PI * t);
}
