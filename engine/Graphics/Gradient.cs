namespace Engine.Graphics;

/// <summary>How a gradient gets from one key to the next.</summary>
public enum GradientMode
{
    /// <summary>Linear blend between neighbouring keys.</summary>
    Blend = 0,
    /// <summary>Each key's value holds up to and including its time (steps).</summary>
    Fixed = 1,
}

/// <summary>A colour at a time (0..1) of a gradient; the colour's alpha is not used.</summary>
public struct GradientColorKey
{
    public Color color;
    public float time;
    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}

/// <summary>An opacity at a time (0..1) of a gradient.</summary>
public struct GradientAlphaKey
{
    public float alpha;
    public float time;
    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}

/// <summary>
/// A colour gradient: colour keys for red, green and blue, alpha keys for opacity, each evaluated on
/// its own. Before the first key a gradient holds the first key's value, after the last the last's.
/// A new gradient is white and opaque throughout.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = { new(Color.white, 0f), new(Color.white, 1f) };
    private GradientAlphaKey[] _alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public GradientMode mode { get; set; } = GradientMode.Blend;

    /// <summary>The colour keys in time order (a copy); setting sorts a copy of the given keys.</summary>
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        set => _colorKeys = Sorted(value, k => k.time, new GradientColorKey(Color.white, 0f));
    }

    /// <summary>The alpha keys in time order (a copy); setting sorts a copy of the given keys.</summary>
    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => _alphaKeys = Sorted(value, k => k.time, new GradientAlphaKey(1f, 0f));
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    /// <summary>The colour at a time; times outside 0..1 are clamped.</summary>
    public Color Evaluate(float time)
    {
        float t = Mathf.Clamp01(time);
        var ck = _colorKeys;
        int i = Segment(ck, t, static k => k.time, out float f);
        Color c = f <= 0f ? ck[i].color : f >= 1f ? ck[i + 1].color : Color.LerpUnclamped(ck[i].color, ck[i + 1].color, f);
        var ak = _alphaKeys;
        int j = Segment(ak, t, static k => k.time, out float g);
        float a = g <= 0f ? ak[j].alpha : g >= 1f ? ak[j + 1].alpha : ak[j].alpha + (ak[j + 1].alpha - ak[j].alpha) * g;
        return new Color(c.r, c.g, c.b, a);
    }

    /// <summary>The key index to start from and the fraction (0 = that key, 1 = the next) at time t.</summary>
    private int Segment<T>(T[] keys, float t, Func<T, float> timeOf, out float fraction)
    {
        fraction = 0f;
        if (keys.Length == 1 || !(t > timeOf(keys[0]))) return 0;
        int last = keys.Length - 1;
        if (t >= timeOf(keys[last])) return last;
        int i = 0;
        while (i < last - 1 && t > timeOf(keys[i + 1])) i++;
        float t0 = timeOf(keys[i]), t1 = timeOf(keys[i + 1]);
        if (mode == GradientMode.Fixed) { fraction = 1f; return i; }
        fraction = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
        return i;
    }

    private static T[] Sorted<T>(T[]? keys, Func<T, float> timeOf, T fallback)
    {
        if (keys == null || keys.Length == 0) return new[] { fallback };
        // a stable sort: keys at the same time keep their given order
        return keys.Select((k, i) => (k, i)).OrderBy(p => timeOf(p.k)).ThenBy(p => p.i).Select(p => p.k).ToArray();
    }
}
