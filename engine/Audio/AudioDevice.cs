
namespace Engine.Audio;

/// <summary>
/// What plays the sound: voices started from clips with a volume, a pitch and a loop flag. The
/// engine keeps playback positions itself; the device only has to sound the voices.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice at <paramref name="startTime"/> seconds into the clip; answers its handle (never 0).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop, float startTime);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);
    /// <summary>Silences everything (the runtime was reset).</summary>
    void StopAll();
}

/// <summary>The device the audio sources play on; a <see cref="NullAudioDevice"/> where there is no sound hardware.</summary>
public static class AudioDevice
{
    private static IAudioDevice s_current = new NullAudioDevice();

    public static IAudioDevice Current
    {
        get => s_current;
        set => s_current = value ?? new NullAudioDevice();
    }
}

/// <summary>One voice that was started on a <see cref="NullAudioDevice"/>.</summary>
public sealed record PlayedSound(int Voice, string Clip, float Volume, float Pitch, bool Loop, float StartTime, double Time);

/// <summary>A silent device that records what was played, for tests and machines without sound.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private int _next;
    private readonly Dictionary<int, (float volume, float pitch, bool loop, bool paused)> _active = new();

    /// <summary>Every voice started, in order.</summary>
    public List<PlayedSound> Played { get; } = new();

    public int ActiveCount => _active.Count;
    public bool IsActive(int voice) => _active.ContainsKey(voice);
    public bool IsPaused(int voice) => _active.TryGetValue(voice, out var v) && v.paused;
    /// <summary>The voice's volume now (after later changes), or 0 when it is not sounding.</summary>
    public float VolumeOf(int voice) => _active.TryGetValue(voice, out var v) ? v.volume : 0f;

    public int Play(AudioClip clip, float volume, float pitch, bool loop, float startTime)
    {
        int id = ++_next;
        _active[id] = (volume, pitch, loop, false);
        Played.Add(new PlayedSound(id, clip.name, volume, pitch, loop, startTime, Engine.Time.unscaledTimeAsDouble));
        return id;
    }

    public void Stop(int voice) => _active.Remove(voice);
    public void Pause(int voice) { if (_active.TryGetValue(voice, out var v)) _active[voice] = v with { paused = true }; }
    public void Resume(int voice) { if (_active.TryGetValue(voice, out var v)) _active[voice] = v with { paused = false }; }
    public void SetVolume(int voice, float volume) { if (_active.TryGetValue(voice, out var v)) _active[voice] = v with { volume = volume }; }
    public void SetPitch(int voice, float pitch) { if (_active.TryGetValue(voice, out var v)) _active[voice] = v with { pitch = pitch }; }
    public void SetLoop(int voice, bool loop) { if (_active.TryGetValue(voice, out var v)) _active[voice] = v with { loop = loop }; }
    public void StopAll() => _active.Clear();
}

/// <summary>Advances the playing sources every frame and starts each host with a quiet device.</summary>
internal static class AudioInstaller
{
    internal static void Install(string persistentDataPath)
    {
        if (AudioDevice.Current is NullAudioDevice) AudioDevice.Current = new NullAudioDevice();
        else AudioDevice.Current.StopAll();
        AudioSource.ResetAll();
        // first in the frame, right after time moved: a clip started last frame has played one step
        Runtime.AddSystem(FramePhase.Input, AudioSource.AdvanceAll, -1000);
    }
}
