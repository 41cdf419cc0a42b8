namespace Engine.Audio;

/// <summary>
/// Plays clips on the <see cref="AudioDevice"/>: one main clip (<see cref="Play"/>, looping or not)
/// and any number of overlapping one-shots. Playback positions advance with unscaled time times the
/// pitch; a clip that is not looping stops when its length has played. Disabling the source stops it;
/// enabling it with <see cref="playOnAwake"/> and a clip plays the clip.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private static readonly List<AudioSource> s_playing = new();

    private sealed class OneShot
    {
        public int voice;
        public AudioClip clip = null!;
        public float scale;
        public double position;
    }

    private AudioClip? _clip;
    private float _volume = 1f, _pitch = 1f;
    private bool _loop, _mute, _paused;
    private int _mainVoice;
    private double _time;
    private readonly List<OneShot> _oneShots = new();

    public bool playOnAwake { get; set; } = true;

    /// <summary>The main clip. Changing it stops what the main clip was playing.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _time = 0;
            _clip = value;
            Untrack();
        }
    }

    /// <summary>Volume, 0 to 1; one-shots play at this times their own scale.</summary>
    public float volume
    {
        get => _volume;
        set { _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); PushVolume(); }
    }

    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f);
            var d = AudioDevice.Current;
            if (_mainVoice != 0) d.SetPitch(_mainVoice, _pitch);
            foreach (var s in _oneShots) d.SetPitch(s.voice, _pitch);
        }
    }

    public bool loop
    {
        get => _loop;
        set { _loop = value; if (_mainVoice != 0) AudioDevice.Current.SetLoop(_mainVoice, value); }
    }

    public bool mute
    {
        get => _mute;
        set { _mute = value; PushVolume(); }
    }

    /// <summary>Whether anything of this source sounds now (paused sources do not).</summary>
    public bool isPlaying => !_paused && (_mainVoice != 0 || _oneShots.Count > 0);

    /// <summary>Seconds into the main clip.</summary>
    public float time
    {
        get => (float)_time;
        set
        {
            float len = _clip?.length ?? 0f;
            _time = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, len);
            if (_mainVoice == 0 || _clip == null) return;
            var d = AudioDevice.Current;
            d.Stop(_mainVoice);
            _mainVoice = d.Play(_clip, Effective(1f), _pitch, _loop, (float)_time);
            if (_paused) d.Pause(_mainVoice);
        }
    }

    /// <summary>Plays the main clip from the start (from <see cref="time"/> when it was set while stopped).</summary>
    public void Play()
    {
        if (_clip == null) return;
        if (!isActiveAndEnabled) { Debug.LogWarning("Can not play a disabled audio source", this); return; }
        if (_mainVoice != 0 || _paused) { StopMain(); _time = 0; }
        if (_paused) Resume();
        if (_time >= _clip.length && !_loop) _time = 0;
        _mainVoice = AudioDevice.Current.Play(_clip, Effective(1f), _pitch, _loop, (float)_time);
        Track();
    }

    /// <summary>Plays a clip once over whatever else the source plays, at <see cref="volume"/> x <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) { Debug.LogWarning("PlayOneShot was called with no clip", this); return; }
        if (!isActiveAndEnabled) { Debug.LogWarning("Can not play a disabled audio source", this); return; }
        if (_paused) Resume();
        var s = new OneShot { clip = clip, scale = volumeScale };
        s.voice = AudioDevice.Current.Play(clip, Effective(volumeScale), _pitch, false, 0f);
        _oneShots.Add(s);
        Track();
    }

    /// <summary>Stops the main clip and every one-shot; the position goes back to 0.</summary>
    public void Stop()
    {
        StopMain();
        var d = AudioDevice.Current;
        foreach (var s in _oneShots) d.Stop(s.voice);
        _oneShots.Clear();
        _time = 0;
        _paused = false;
        Untrack();
    }

    /// <summary>Holds everything the source plays at its current position.</summary>
    public void Pause()
    {
        if (_paused || (_mainVoice == 0 && _oneShots.Count == 0)) return;
        _paused = true;
        var d = AudioDevice.Current;
        if (_mainVoice != 0) d.Pause(_mainVoice);
        foreach (var s in _oneShots) d.Pause(s.voice);
    }

    public void UnPause() { if (_paused) Resume(); }

    private void Resume()
    {
        _paused = false;
        var d = AudioDevice.Current;
        if (_mainVoice != 0) d.Resume(_mainVoice);
        foreach (var s in _oneShots) d.Resume(s.voice);
    }

    private float Effective(float scale) => _mute ? 0f : _volume * scale;

    private void PushVolume()
    {
        var d = AudioDevice.Current;
        if (_mainVoice != 0) d.SetVolume(_mainVoice, Effective(1f));
        foreach (var s in _oneShots) d.SetVolume(s.voice, Effective(s.scale));
    }

    private void StopMain()
    {
        if (_mainVoice == 0) return;
        AudioDevice.Current.Stop(_mainVoice);
        _mainVoice = 0;
    }

    private void Track() { if (!s_playing.Contains(this)) s_playing.Add(this); }
    private void Untrack() { if (_mainVoice == 0 && _oneShots.Count == 0) s_playing.Remove(this); }

    protected internal override void OnEnable()
    {
        if (playOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Moves every playing source on by this frame's unscaled time.</summary>
    internal static void AdvanceAll()
    {
        double dt = Time.unscaledDeltaTime;
        if (dt <= 0 || s_playing.Count == 0) return;
        foreach (var src in s_playing.ToArray()) src.Advance(dt);
    }

    private void Advance(double dt)
    {
        if (isDestroyed) { Stop(); return; }
        if (_paused) return;
        double step = dt * Math.Abs(_pitch);
        var d = AudioDevice.Current;
        if (_mainVoice != 0 && _clip != null)
        {
            double len = _clip.length;
            _time += step;
            if (_loop) { if (len > 0) _time %= len; }
            else if (_time >= len) { d.Stop(_mainVoice); _mainVoice = 0; _time = 0; }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var s = _oneShots[i];
            s.position += step;
            if (s.position >= s.clip.length) { d.Stop(s.voice); _oneShots.RemoveAt(i); }
        }
        Untrack();
    }

    internal static void ResetAll() => s_playing.Clear();
}
