/*
 * Plays the game's sound effects and each scene's music through two separate singletons.
 * SoundManager first records where clips lie and loads one when it is first wanted; Play puts it
 * on a channel, which is an audio source created on first use. PlayEvent picks variants from the
 * event table and passes them on to Play, so folders and event tables must be added before they
 * are asked for. BackgroundMusic has its own source and clip cache, and looks up a scene's music
 * by name each time a scene loads.
 */
using Engine;
using Engine.Audio;

namespace KelvoCore;

/// <summary>Plays sound clips by name on numbered channels, and named sound events made of variants.</summary>
public sealed class SoundManager : Behaviour
{
    private readonly Dictionary<int, AudioSource> audioSources = new();
    // clips by name: where each one is, and the ones loaded so far (null for a file that would not load)
    private readonly Dictionary<string, string> _clipPaths = new(StringComparer.Ordinal);
    /// <summary>
    /// A stored null marks a known path that failed to load, so the file is not tried again on each
    /// request.
    /// </summary>
    private readonly Dictionary<string, AudioClip?> audioClips = new(StringComparer.Ordinal);
    private readonly Name_AudioEvent soundsEvents = new();
    /// <summary>
    /// The next variant to play, keyed by event name and config index, as in "tap_0".
    /// </summary>
    private readonly Dictionary<string, int> soundEventIndexes = new();
    private bool _applicationIsQuitting;

    public static SoundManager? instance;

    protected override void Awake()
    {
        if (!SingletonGuard.Register(ref instance, this)) return;
        var own = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        // Channel 0 is the object's own source; other channels are added by Play.
        audioSources[0] = own;
    }

    protected override void Start()
    {
        // A duplicate that lost the registration in Awake must not fill its tables.
        if (instance != this) return;
        // The order matters: the first folder to add a name keeps it, so a clip in "Sound" cannot
        // replace one of the same name here.
        AddSoundsFromPath("KelvoCore/Sound");
        AddSoundsFromPath("Sound");
    }

    protected override void OnApplicationQuit() => _applicationIsQuitting = true;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Adds every clip of a resource folder under its name (a name already added keeps the first,
    /// logged); each clip is read the first time it is wanted.
    /// </summary>
    public void AddSoundsFromPath(string path)
    {
        foreach (var clipPath in Resources.PathsOf<AudioClip>(path))
        {
            string name = System.IO.Path.GetFileName(clipPath);
            if (!_clipPaths.TryAdd(name, clipPath)) Debug.LogError($"AddSoundsFromPath: clip name [{name}] of [{path}] is already loaded");
        }
    }

    /// <summary>
    /// Looks in the loaded clips, then in the known paths; clip may be used only when the result is
    /// true.
    /// </summary>
    private bool TryGetClip(string clipName, out AudioClip clip)
    {
        if (!audioClips.TryGetValue(clipName, out var known))
        {
            known = _clipPaths.TryGetValue(clipName, out var clipPath) ? Resources.Load<AudioClip>(clipPath) : null;
            // A name with no path is not stored, so it can still be found after a later
            // AddSoundsFromPath.
            if (known != null || _clipPaths.ContainsKey(clipName)) audioClips[clipName] = known;
        }
        clip = known!;
        return known != null;
    }

    public void AddAudioEvents(Name_AudioEvent events)
    {
        foreach (var kv in events)
            if (!soundsEvents.TryAdd(kv.Key, kv.Value)) Debug.LogError($"AddAudioEvents: event [{kv.Key}] is already in the table");
    }

    public void Play(string clipName, float volume = 1f, float pitch = 1f, int channel = 0, bool loop = false)
    {
        if (!TryGetClip(clipName, out var clip))
        {
            Debug.LogError("The clipName [" + clipName + "] was not found!");
            return;
        }
        // A source that has been destroyed counts as missing and is replaced under the same
        // channel number.
        if (!audioSources.TryGetValue(channel, out var source) || source == null)
        {
            source = gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            audioSources[channel] = source;
        }
        source.volume = volume;
        source.pitch = pitch;
        source.loop = loop;
        // A loop takes over the channel's clip, while a one-shot is mixed in, so several one-shots
        // can overlap on one channel.
        if (loop)
        {
            source.clip = clip;
            source.Play();
        }
        else source.PlayOneShot(clip, volume);
    }

    /// <summary>
    /// Starts one variant of each simultaneous config on the same channel; they sound together
    /// because each is played as a one-shot.
    /// </summary>
    public void PlayEvent(string eventName, int channel = 0, float overrideVolume = 0f, float overridePitch = 0f)
    {
        if (!soundsEvents.TryGetValue(eventName, out var ev))
        {
            Debug.LogError("The eventName [" + eventName + "] was not found!");
            return;
        }
        // The overrides go to each config alike; zero or less keeps the variant's own volume or
        // pitch, so an override of 0 does not mute.
        for (int i = 0; i < ev.simultaneousConfigs.Length; i++) PlayConfingEvent(eventName, i, channel, overrideVolume, overridePitch);
    }

    public void PlayConfingEvent(string eventName, int configIndex, int channel = 0, float overrideVolume = 0f, float overridePitch = 0f)
    {
        // A config index out of range is logged with the same text as an unknown event.
        if (!soundsEvents.TryGetValue(eventName, out var ev) || configIndex < 0 || configIndex >= ev.simultaneousConfigs.Length)
        {
            Debug.LogError("The eventName [" + eventName + "] was not found!");
            return;
        }
        var configs = ev.simultaneousConfigs[configIndex].stepConfigs;
        if (configs == null || configs.Length == 0)
        {
            Debug.LogError("configs list is empty for eventName [" + eventName + "]");
            return;
        }
        string key = eventName + "_" + configIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The first play starts at a random variant and later ones go round in order: with three
        // variants and a start at 2, the sequence is 2, 0, 1, 2.
        if (!soundEventIndexes.TryGetValue(key, out int index) || index >= configs.Length)
            index = EngineRandom.Range(0, configs.Length);
        var variant = configs[index];
        float volume = overrideVolume > 0f ? overrideVolume : variant.volume;
        float pitch = overridePitch > 0f ? overridePitch : variant.pitch;
        Play(variant.audioClipId, volume, pitch, channel, false);
        // Moves on even when Play did not find the clip, so one missing file does not block the
        // other variants.
        soundEventIndexes[key] = index + 1 >= configs.Length ? 0 : index + 1;
    }

    /// <summary>
    /// The clip is looked up when the timer fires, so a missing name is logged then and not at this
    /// call.
    /// </summary>
    public void PlayDelayed(string clipName, float delay, float volume = 1f, float pitch = 1f, int channel = 0, bool loop = false) =>
        Utils.SetTimer(this, delay, () => Play(clipName, volume, pitch, channel, loop));

    /// <summary>
    /// Loads the clip if needed and gives its own length, without regard to the pitch it may be
    /// played at. An unknown clip gives 0.
    /// </summary>
    public float GetSoundLength(string clipName)
    {
        if (TryGetClip(clipName, out var clip)) return clip.length;
        Debug.LogError("The clipName [" + clipName + "] was not found!");
        return 0f;
    }

    public bool IsPlaying(int channel)
    {
        // Once the application is quitting the sources are no longer touched, and the answer is
        // false.
        if (_applicationIsQuitting) return false;
        return audioSources.TryGetValue(channel, out var source) && source != null && source.isPlaying;
    }

    public void Stop(int channel)
    {
        if (_applicationIsQuitting) return;
        if (!audioSources.TryGetValue(channel, out var source) || source == null)
        {
            // Logged for a channel that nothing has played on yet; an existing but silent channel
            // is left alone without a message.
            Debug.LogError("The channel [" + channel + "] does not exist!");
            return;
        }
        if (source.isPlaying) source.Stop();
    }

    /// <summary>Whether a clip of that name was added and can be read (used by tests and tools).</summary>
    public bool HasClip(string clipName) => TryGetClip(clipName, out _);
    /// <summary>
    /// Includes idle channels, because stopping one keeps its source for reuse.
    /// </summary>
    public int ChannelCount => audioSources.Count;
}

/// <summary>Plays each scene's music, switching it when a scene loads.</summary>
public sealed class BackgroundMusic : Behaviour
{
    public static BackgroundMusic? instance;

    public AudioSource? audioSource;
    private readonly Name_Audio bgMusics = new();
    /// <summary>
    /// Keyed by resource path; a failed load is kept as null, so its error is logged once.
    /// </summary>
    private readonly Dictionary<string, AudioClip?> _clips = new();

    protected override void Awake()
    {
        if (!SingletonGuard.Register(ref instance, this)) return;
        audioSource = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        // Only the registered instance subscribed in Awake, so a duplicate has nothing to undo.
        if (instance != this) return;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        instance = null;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => LoadBackgroundMusic(scene);

    /// <summary>
    /// Only fills the table: music for a scene that is already loaded starts when
    /// LoadBackgroundMusic is called for it.
    /// </summary>
    public void AddAudio(Name_Audio table)
    {
        foreach (var kv in table)
            if (!bgMusics.TryAdd(kv.Key, kv.Value)) Debug.LogError($"AddAudio: scene [{kv.Key}] is already in the music table");
    }

    public void LoadBackgroundMusic(Scene scene)
    {
        // A scene without an entry leaves the current music playing.
        if (audioSource == null || !bgMusics.TryGetValue(scene.name, out var config)) return;
        if (!_clips.TryGetValue(config.audioClip, out var clip))
        {
            clip = Resources.Load<AudioClip>(config.audioClip);
            if (clip == null) Debug.LogError("The clipName [" + config.audioClip + "] was not found!");
            _clips[config.audioClip] = clip;
        }
        // Two scenes that share a clip play it on without a restart, keeping the volume and pitch
        // set when it began.
        if (clip == null || audioSource.clip == clip) return;
        audioSource.clip = clip;
        audioSource.volume = config.volume;
        audioSource.pitch = config.pitch;
        audioSource.Play();
    }
}
