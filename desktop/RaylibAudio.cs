using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Sounds the engine's voices through raylib. Each clip becomes one raylib sound (its samples written
/// as a 16-bit PCM WAV in memory); each voice plays an alias of it, so the same clip overlaps itself.
/// A voice that starts part-way into its clip plays a sound made from the rest of the samples.
/// Loops are re-played by <see cref="Update"/> once they end (the host calls it every frame); voices
/// that ended on their own are released there too.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private sealed class ClipSound
    {
        public RaylibAudioDevice Owner = null!;
        public Sound Sound;
        public bool Valid;
    }

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public ClipSound Base = null!;
        public Sound Sound;
        public bool HasSound;
        /// <summary>True when <see cref="Sound"/> is a sound of its own (a late start) rather than an alias.</summary>
        public bool Own;
        public float Volume, Pitch;
        public bool Loop, Paused;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<(AudioClip clip, ClipSound sound)> _clips = new();
    private int _next;
    private bool _disposed;

    /// <summary>Voices that still hold a raylib sound (the tests read it).</summary>
    public int ActiveCount => _voices.Count;
    public bool IsSounding(int voice) => _voices.TryGetValue(voice, out var v) && v.HasSound && Raylib.IsSoundPlaying(v.Sound);
    public bool IsKnown(int voice) => _voices.ContainsKey(voice);

    public int Play(AudioClip clip, float volume, float pitch, bool loop, float startTime)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int id = ++_next;
        var v = new Voice { Clip = clip, Base = SoundOf(clip), Volume = volume, Pitch = pitch, Loop = loop };
        _voices[id] = v;
        if (_disposed || !v.Base.Valid) return id;
        int frame = (int)(Math.Max(0f, startTime) * clip.frequency);
        if (frame > 0 && frame < clip.sampleCount)
        {
            var late = MakeSound(clip, frame);
            if (late != null) { v.Sound = late.Value; v.Own = true; v.HasSound = true; }
        }
        if (!v.HasSound) { v.Sound = Raylib.LoadSoundAlias(v.Base.Sound); v.HasSound = true; }
        Apply(v);
        Raylib.PlaySound(v.Sound);
        return id;
    }

    private static void Apply(Voice v)
    {
        Raylib.SetSoundVolume(v.Sound, Math.Clamp(v.Volume, 0f, 1f));
        Raylib.SetSoundPitch(v.Sound, PitchOf(v.Pitch));
    }

    // raylib plays forwards only and needs a positive pitch
    private static float PitchOf(float pitch) => Math.Clamp(float.IsNaN(pitch) ? 1f : Math.Abs(pitch), 0.01f, 3f);

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.HasSound) Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.HasSound) Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        if (v.HasSound) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Pitch = pitch;
        if (v.HasSound) Raylib.SetSoundPitch(v.Sound, PitchOf(pitch));
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    public void StopAll()
    {
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
    }

    /// <summary>Re-plays loops that reached their end and releases voices that ended; once per frame.</summary>
    public void Update()
    {
        if (_disposed || _voices.Count == 0) return;
        List<int>? ended = null;
        foreach (var (id, v) in _voices)
        {
            if (v.Paused || !v.HasSound || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop)
            {
                if (v.Own)
                {
                    // a late start loops from the clip's beginning
                    Raylib.UnloadSound(v.Sound);
                    v.Sound = Raylib.LoadSoundAlias(v.Base.Sound);
                    v.Own = false;
                    Apply(v);
                }
                Raylib.PlaySound(v.Sound);
            }
            else (ended ??= new()).Add(id);
        }
        if (ended == null) return;
        foreach (int id in ended) Stop(id);
    }

    private static void Release(Voice v)
    {
        if (!v.HasSound) return;
        Raylib.StopSound(v.Sound);
        if (v.Own) Raylib.UnloadSound(v.Sound);
        else Raylib.UnloadSoundAlias(v.Sound);
        v.HasSound = false;
    }

    // ---- clips -------------------------------------------------------------------------------------

    private ClipSound SoundOf(AudioClip clip)
    {
        if (clip.deviceHandle is ClipSound cs && cs.Owner == this) return cs;
        cs = new ClipSound { Owner = this };
        if (!_disposed)
        {
            var s = MakeSound(clip, 0);
            if (s != null) { cs.Sound = s.Value; cs.Valid = true; }
            else Debug.LogWarning($"Audio: clip [{clip.name}] has no playable samples");
        }
        clip.deviceHandle = cs;
        _clips.Add((clip, cs));
        return cs;
    }

    /// <summary>A sound of the clip's samples from a frame on, handed to raylib as 16-bit frames (no file in between).</summary>
    private static unsafe Sound? MakeSound(AudioClip clip, int fromFrame)
    {
        if (clip.channels <= 0 || clip.frequency <= 0 || clip.sampleCount - fromFrame <= 0) return null;
        int first = fromFrame * clip.channels;
        int frames = (clip.samples.Length - first) / clip.channels;
        var pcm = new short[frames * clip.channels];
        WavFile.ToPcm16(clip.samples.AsSpan(first, pcm.Length), pcm);
        Sound sound;
        fixed (short* p = pcm)
        {
            // the wave's count is of frames (samples per channel); raylib copies them into its own buffer
            var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = (uint)clip.channels, Data = p };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        return sound.FrameCount > 0 ? sound : null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        StopAll();
        _disposed = true;
        foreach (var (clip, cs) in _clips)
        {
            if (cs.Valid) Raylib.UnloadSound(cs.Sound);
            cs.Valid = false;
            if (ReferenceEquals(clip.deviceHandle, cs)) clip.deviceHandle = null;
        }
        _clips.Clear();
    }
}
