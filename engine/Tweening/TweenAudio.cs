using Engine.Audio;

namespace Engine.Tweening;

public static partial class Tween
{
    /// <summary>Fades the source's volume to <paramref name="to"/>; the tween belongs to the source's object and ends with the source.</summary>
    public static TweenHandle Volume(AudioSource source, float to, float duration = DefaultDuration) =>
        Start(source?.gameObject, source, duration, new PropertyDriver<float>(() => source!.volume, v => source!.volume = v, LerpFloat, to));

    /// <summary>Sets the volume to <paramref name="from"/> at once, then fades it to <paramref name="to"/>.</summary>
    public static TweenHandle Volume(AudioSource source, float from, float to, float duration)
    {
        if (EngineObject.IsAlive(source)) source.volume = from;
        return Start(source?.gameObject, source, duration, new PropertyDriver<float>(null, v => source!.volume = v, LerpFloat, to, from));
    }

    /// <summary>
    /// Sets volume and pitch to their start values at once, then moves both to their end values
    /// (after the delay, when one is set).
    /// </summary>
    public static TweenHandle Audio(AudioSource source, float fromVolume, float toVolume, float fromPitch, float toPitch, float duration = DefaultDuration)
    {
        if (EngineObject.IsAlive(source)) { source.volume = fromVolume; source.pitch = fromPitch; }
        return Start(source?.gameObject, source, duration, new PropertyDriver<Vector2>(null, v => { source!.volume = v.x; source.pitch = v.y; },
            LerpVector2, new Vector2(toVolume, toPitch), new Vector2(fromVolume, fromPitch)));
    }
}
