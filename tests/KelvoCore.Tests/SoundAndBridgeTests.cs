/*
 * Covers sound channels and events, clips read from folders, the music of each scene, and the
 * calls to and from the native platform with its store links. Sound tests look at the Played list
 * of a NullAudioDevice, which keeps earlier entries, so they note its count first and examine only
 * what follows. Bridge tests pick a platform through BuildFlags before a host is created, then
 * inspect the fake native side and the log. The engine, the flags and the native fakes are reached
 * through statics, so each test ends by disposing its host, and the bridge tests also reset the
 * flags.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Platform;
using KelvoCore;

namespace KelvoCore.Tests;

public sealed class SoundManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SoundManager _sound;

    public SoundManagerTests()
    {
        var go = new GameObject("sound");
        go.AddComponent<AudioSource>();
        _sound = go.AddComponent<SoundManager>();
        _host.Step(); // loads every clip of both folders
        // Drops whatever loading has logged, so the errors found later come from the test's own
        // calls.
        _host.Log.Clear();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The tests need a real clip but not a certain one; an empty Sound folder would make the index
    /// throw.
    /// </summary>
    private static string AnyClip() => Resources.LoadAll<AudioClip>("Sound")[0].name;

    [Fact]
    public void AMissingClipIsLoggedAndMakesNoChannel()
    {
        _sound.Play("no such clip", 1, 1, 7, false);
        Assert.Contains("The clipName [no such clip] was not found!", _host.Log.Errors);
        // The one channel was there before any Play, so channel 7 was not made for a clip that
        // does not exist.
        Assert.Equal(1, _sound.ChannelCount);
    }

    [Fact]
    public void ANewChannelIsMadeOnce_AndLoopsReplaceWhileOneShotsOverlap()
    {
        string clip = AnyClip();
        _sound.Play(clip, 1, 1, 5, false);
        _sound.Play(clip, 0.5f, 1, 5, false);
        // Both plays on channel 5 share one new source: one at the start plus one makes two, and
        // the object carries just as many AudioSource components.
        Assert.Equal(2, _sound.ChannelCount);
        Assert.Equal(2, _sound.gameObject.GetComponents<AudioSource>().Length);
        Assert.True(_sound.IsPlaying(5));
        _sound.Play(clip, 1.2f, 1, 100, true);
        _sound.Play(clip, 1f, 1, 100, true);
        Assert.True(_sound.IsPlaying(100));
        // One Stop silences the channel after two looped starts, as the second loop took the place
        // of the first.
        _sound.Stop(100);
        Assert.False(_sound.IsPlaying(100));
        // Channel 42 was never played on. While the game runs, stopping such a channel is reported
        // as an error.
        _sound.Stop(42);
        Assert.Contains("The channel [42] does not exist!", _host.Log.Errors);
    }

    [Fact]
    public void AfterQuitNothingPlaysAndStopIsSilent()
    {
        _sound.Play(AnyClip(), 1, 1, 100, true);
        _host.Quit();
        Assert.False(_sound.IsPlaying(100));
        _host.Log.Clear();
        _sound.Stop(100);
        // Channel 3 was never made, yet after quitting even this Stop logs nothing, unlike channel
        // 42 in the test above.
        _sound.Stop(3);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void EventVariantsPlayInTurnFromARandomStart()
    {
        string[] names = Resources.LoadAll<AudioClip>("Sound").Take(3).Select(c => c.name).ToArray();
        // One event with a single simultaneous entry of three steps. The steps are alternatives:
        // each PlayEvent starts one of them, not all three.
        var events = new Name_AudioEvent
        {
            ["tap"] = new AudioSimultaneousConfigCollection
            {
                simultaneousConfigs = new[] { new AudioStepConfigCollection { stepConfigs = names.Select(n => new AudioConfig { audioClipId = n, volume = 0.7f }).ToArray() } },
            },
        };
        _sound.AddAudioEvents(events);
        var device = (NullAudioDevice)AudioDevice.Current;
        int before = device.Played.Count;
        // Four calls for three variants make the turn wrap round once.
        for (int i = 0; i < 4; i++) _sound.PlayEvent("tap");
        var played = device.Played.Skip(before).Select(p => p.Clip).ToArray();
        int start = Array.IndexOf(names, played[0]);
        // The start is random, so the expected order is built from the first clip heard: with
        // start 2 it is 2, 0, 1, 2.
        Assert.Equal(new[] { names[start], names[(start + 1) % 3], names[(start + 2) % 3], names[start] }, played);
        // a one-shot's scale multiplies the source volume, which was set to the same value
        Assert.All(device.Played.Skip(before), p => Assert.Equal(0.7f * 0.7f, p.Volume, 3));
        _sound.PlayEvent("none");
        Assert.Contains("The eventName [none] was not found!", _host.Log.Errors);
    }

    [Fact]
    public void PlayDelayedPlaysWithItsArgumentsOnceTheDelayIsOver()
    {
        string clip = AnyClip();
        var device = (NullAudioDevice)AudioDevice.Current;
        int before = device.Played.Count;
        _sound.PlayDelayed(clip, 0.5f, 0.8f, 1.1f, 9, true);
        // 0.45 s is just short of the 0.5 s delay, and the 0.1 s that follows takes it just past.
        // Until then channel 9 must not count as playing.
        _host.RunSeconds(0.45);
        Assert.Equal(before, device.Played.Count);
        Assert.False(_sound.IsPlaying(9));
        _host.RunSeconds(0.1);
        var played = Assert.Single(device.Played.Skip(before));
        Assert.Equal((clip, 0.8f, 1.1f, true), (played.Clip, played.Volume, played.Pitch, played.Loop));
        Assert.True(_sound.IsPlaying(9));
        // Another second shows that the delayed start happens only once; a loop going round adds
        // no entry to the list.
        _host.RunSeconds(1);
        Assert.Single(device.Played.Skip(before));
    }

    /// <summary>The length of a WAV file read from its header: data bytes / (rate x block size).</summary>
    private static float WavSeconds(string file)
    {
        var b = File.ReadAllBytes(file);
        // These fixed offsets hold when the fmt chunk directly follows the 12-byte RIFF header:
        // the sample rate is at byte 24 and the block size at byte 32.
        int rate = BitConverter.ToInt32(b, 24), block = BitConverter.ToInt16(b, 32);
        // Walks the chunks, each an eight-byte head (id and size) followed by its data, because
        // other chunks may stand before the data chunk. With a 16-byte fmt chunk at 12 the next
        // one is at 12 + 8 + 16 = 36. The bound keeps a whole head within the file.
        for (int i = 12; i + 8 <= b.Length; i += 8 + BitConverter.ToInt32(b, i + 4))
            if (b[i] == 'd' && b[i + 1] == 'a' && b[i + 2] == 't' && b[i + 3] == 'a') return BitConverter.ToInt32(b, i + 4) / (float)(rate * block);
        throw new InvalidDataException(file);
    }

    [Fact]
    public void GetSoundLengthIsTheClipsLengthInSeconds_AndZeroForAnUnknownName()
    {
        // Compares up to four of the real files with their own headers, so the expected lengths do
        // not come from the engine's reader.
        foreach (var file in Directory.GetFiles(Path.Combine(Resources.Root, "Sound"), "*.wav").Take(4))
            Assert.Equal(WavSeconds(file), _sound.GetSoundLength(Path.GetFileNameWithoutExtension(file)), 3);
        Assert.Equal(0f, _sound.GetSoundLength("no such clip"));
        Assert.Contains("The clipName [no such clip] was not found!", _host.Log.Errors);
    }
}

/// <summary>Clips added from resource folders of a test's own: by name, the first folder's kept, each read when wanted.</summary>
public sealed class SoundFolderTests : IDisposable
{
    /// <summary>
    /// A random name for each instance keeps tests apart. The folder itself is created by the first
    /// call of Wav.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "salon-sound-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose()
    {
        // Cleaning up must not fail a test, so a locked or protected folder is left behind. A
        // folder that was never created is covered too, since DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Writes a mono 16-bit file with 8000 samples a second, so the length is samples / 8000: 800
    /// samples last 0.1 s.
    /// </summary>
    private void Wav(string relative, int samples)
    {
        string file = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var w = new BinaryWriter(File.Create(file));
        // The u8 literals are written as bare bytes, whereas BinaryWriter puts a length before a
        // string. The size counts what follows the first eight bytes: 36 bytes of header plus two
        // for each sample.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        // In order: chunk size 16, format 1 (PCM), one channel, the sample rate, 8000 x 2 = 16000
        // bytes a second, two bytes a block and 16 bits a sample. Change these together, or the
        // length read from the file is wrong.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)(i * 100));
    }

    [Fact]
    public void ANameInTwoFoldersKeepsTheFirst_AndAnUnreadableFileIsNoClip()
    {
        // The two ding files differ in length, 0.1 s and 0.5 s, so the length found later tells
        // which one was kept.
        Wav("A/ding.wav", 800);
        Wav("B/ding.wav", 4000);
        // Lies one folder deeper, so finding tock with 1600 / 8000 = 0.2 s shows that subfolders
        // are searched.
        Wav("B/Sub/tock.wav", 1600);
        File.WriteAllText(Path.Combine(_root, "B", "broken.wav"), "not a wave");
        // The host is disposed when the method ends, before xUnit calls Dispose, so it is gone
        // when the folder is deleted.
        using var host = new HeadlessHost(new HostOptions { ResourcesPath = _root });
        var sound = new GameObject("sound").AddComponent<SoundManager>();
        sound.AddSoundsFromPath("A");
        sound.AddSoundsFromPath("B");
        Assert.Contains("AddSoundsFromPath: clip name [ding] of [B] is already loaded", host.Log.Errors);
        Assert.Equal(0.1f, sound.GetSoundLength("ding"), 3);
        Assert.Equal(0.2f, sound.GetSoundLength("tock"), 3);
        Assert.False(sound.HasClip("broken"));
        // Emptied so that the error found below must come from Play and not from loading the
        // folder.
        host.Log.Clear();
        sound.Play("broken");
        Assert.Contains("The clipName [broken] was not found!", host.Log.Errors);
    }
}

/// <summary>The music of each scene: switched when a scene with an entry loads, left alone otherwise.</summary>
public sealed class BackgroundMusicTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly BackgroundMusic _music;
    private readonly string[] _clips;

    public BackgroundMusicTests()
    {
        // The entries name clips with their folder, while a playing clip's name has none; hence
        // the Split('/')[1] in the checks.
        _clips = Resources.LoadAll<AudioClip>("Sound").Take(2).Select(c => "Sound/" + c.name).ToArray();
        var go = new GameObject("music");
        go.AddComponent<AudioSource>().loop = true;
        _music = go.AddComponent<BackgroundMusic>();
        // Home and Album share a clip but differ in volume and pitch, so it shows whether an entry
        // was applied. HandGamePlay has a clip of its own; Overlay and Quiet have no entry.
        _music.AddAudio(new Name_Audio
        {
            ["Home"] = new BackgroundMusicConfig { audioClip = _clips[0], volume = 0.6f },
            ["Album"] = new BackgroundMusicConfig { audioClip = _clips[0], volume = 0.9f, pitch = 1.2f },
            ["HandGamePlay"] = new BackgroundMusicConfig { audioClip = _clips[1], volume = 0.5f },
        });
        string[] scenes = { "Home", "Album", "HandGamePlay", "Overlay", "Quiet" };
        SceneManager.SetBuildList(scenes);
        foreach (var name in scenes) SceneManager.RegisterBuilder(name, _ => new GameObject(name + " root"));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Set by each Load, so Skip(_playedBefore) leaves only the starts caused by the latest scene
    /// change.
    /// </summary>
    private int _playedBefore;
    private NullAudioDevice Device => (NullAudioDevice)AudioDevice.Current;

    private void Load(string scene, LoadSceneMode mode = LoadSceneMode.Single)
    {
        _playedBefore = Device.Played.Count;
        SceneManager.LoadScene(scene, mode);
        _host.Step(2);
    }

    private AudioSource Source => _music.audioSource!;

    [Fact]
    public void ANewClipStartsWithItsEntry_TheSameClipKeepsPlayingAtItsFadedVolume_AndScenesWithoutAnEntryChangeNothing()
    {
        Load("Home");
        Assert.Equal((_clips[0].Split('/')[1], 0.6f, 1f, true), (Source.clip!.name, Source.volume, Source.pitch, Source.isPlaying));
        Assert.Single(Device.Played.Skip(_playedBefore));

        Source.volume = 0.1f; // the game fades the music down
        Load("Album"); // the same clip: not restarted, the faded volume and the pitch stay
        Assert.Empty(Device.Played.Skip(_playedBefore));
        Assert.Equal((0.1f, 1f, true), (Source.volume, Source.pitch, Source.isPlaying));

        Load("Overlay", LoadSceneMode.Additive); // an overlay without an entry
        Load("Quiet"); // a scene without an entry
        Assert.Empty(Device.Played.Skip(_playedBefore));
        Assert.Equal((_clips[0].Split('/')[1], 0.1f, true), (Source.clip!.name, Source.volume, Source.isPlaying));

        Load("HandGamePlay"); // another clip: its entry's volume, from the start
        Assert.Equal((_clips[1].Split('/')[1], 0.5f, true), (Source.clip!.name, Source.volume, Source.isPlaying));
        var started = Assert.Single(Device.Played.Skip(_playedBefore));
        Assert.Equal(0f, started.StartTime);

        // The Album entry that was passed over earlier takes effect now, because a different clip
        // was playing.
        Load("Album"); // back to the first clip: the entry's volume and pitch again
        Assert.Equal((_clips[0].Split('/')[1], 0.9f, 1.2f), (Source.clip!.name, Source.volume, Source.pitch));
        Assert.Single(Device.Played.Skip(_playedBefore));
    }
}

public sealed class BridgeTests : IDisposable
{
    /// <summary>
    /// Not readonly, because As replaces the host made here.
    /// </summary>
    private HeadlessHost _host = new();
    public void Dispose() { _host.Dispose(); BuildFlags.Reset(); }

    /// <summary>
    /// The flags are set between the two hosts, so the new one is created for the chosen platform.
    /// Tests call this first and touch the native fakes only afterwards.
    /// </summary>
    private void As(BuildTarget t) { _host.Dispose(); BuildFlags.Set(t); _host = new HeadlessHost(); }

    /// <summary>
    /// Just one ending is removed, and case matters: a.png.png becomes a.png, while a.PNG stays
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("a.png", "a")]
    [InlineData("a.png.png", "a.png")]
    [InlineData("a.PNG", "a.PNG")]
    [InlineData("a", "a")]
    [InlineData("", "")]
    public void ImageExtensionIsCutOnce(string name, string expected) => Assert.Equal(expected, IOSKelvoAPI.RemoveImageExtensionFromName(name));

    [Fact]
    public void OutsideIOSEveryCallLogsAndAnswersItsStub()
    {
        As(BuildTarget.Android);
        Assert.Equal("", IOSKelvoAPI.GetUserToken());
        Assert.Equal(0, IOSKelvoAPI.GetAppLaunchCount());
        Assert.False(IOSKelvoAPI.SetKeychainString("k", "secret"));
        // One error for each of the three calls above.
        Assert.Equal(3, _host.Log.Errors.Count(e => e == "Current platform is not IOS!"));
        Assert.Empty(NativePlatform.Fakes!.IOS.Calls);
    }

    [Fact]
    public void InTheEditorTheCallIsLoggedNotSent_AndSecretsNeverReachTheLog()
    {
        As(BuildTarget.EditorIOS);
        IOSKelvoAPI.SetKeychainString("k", "hunter2");
        // This goes through OpenPage with the page name more_games, as the log entry shows.
        IOSKelvoAPI.OpenMoreGames();
        Assert.Contains("Called IOSKelvoAPI[SetKeychainString key[k]] in the Editor.", _host.Log.Logs);
        Assert.Contains("Called IOSKelvoAPI[OpenPage pageName[more_games]] in the Editor.", _host.Log.Logs);
        // Searches entries of every level, so logging the value as a warning or error would fail
        // too.
        Assert.DoesNotContain(_host.Log.Entries, e => e.Message.Contains("hunter2"));
        Assert.Empty(NativePlatform.Fakes!.IOS.Calls);
    }

    /// <summary>
    /// A leading /private/ and the last slash are cut, so /private/var/mobile/group/ becomes
    /// var/mobile/group. Without that prefix the first slash stays.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("/private/var/mobile/group/", "var/mobile/group")]
    [InlineData("/data/shared/", "/data/shared")]
    public void TheSharedFolderAnswerIsTrimmed(string answer, string expected)
    {
        As(BuildTarget.IOS);
        NativePlatform.Fakes!.IOS.AppGroupSharedFolder = answer;
        Assert.Equal(expected, IOSKelvoAPI.GetAppGroupSharedFolder());
    }

    [Theory]
    [InlineData("login", NativeEventsReceiver.EventType.Login)]
    [InlineData("LOGIN", NativeEventsReceiver.EventType.None)]
    [InlineData("", NativeEventsReceiver.EventType.None)]
    public void SyncMessagesRaiseTheirKind(string message, NativeEventsReceiver.EventType expected)
    {
        var r = new GameObject("NativeEventsReceiver").AddComponent<NativeEventsReceiver>();
        // Starts as null to tell "not raised" from None: an unknown message still has to call the
        // action, with None.
        NativeEventsReceiver.EventType? got = null;
        NativeEventsReceiver.OnSyncAction = k => got = k;
        // The action is static, so it is cleared even when OnSync throws.
        try { r.OnSync(message); }
        finally { NativeEventsReceiver.OnSyncAction = null; }
        Assert.Equal(expected, got);
    }

    [Theory]
    [InlineData(GameSettings.AndroidStoreType.GooglePlay, "market://details?id=com.x", "https://play.google.com/store/apps/details?id=com.x")]
    [InlineData(GameSettings.AndroidStoreType.AmazonAppStore, "amzn://apps/android?p=com.x", "https://www.amazon.com/gp/mas/dl/android?p=com.x")]
    [InlineData(GameSettings.AndroidStoreType.HUAWEIAppGallery, "appmarket://details?id=com.x", "https://appgallery.huawei.com/marketshare/app/C77")]
    public void StoreLinksAndWebFallbacks(GameSettings.AndroidStoreType store, string link, string web)
    {
        // GetStoreUrl is not told the store; it takes it from the settings records, so these must
        // be set first. The second argument, 77, shows up only in the Huawei web address, as C77.
        var settings = new GameObject("s").AddComponent<SettingsManager>();
        settings.SetRecords(new GameSettings { androidStore = store }, new GameExtraSettings());
        Assert.Equal((link, web), Utils.GetStoreUrl("com.x", "77"));
    }

    [Fact]
    public void AStoreLinkNothingCanOpenFallsBackToTheWebPage()
    {
        var android = NativePlatform.Fakes!.Android;
        Utils.OpenSpecialUrlAndroid("market://details?id=com.x", "https://play.google.com/store/apps/details?id=com.x", null);
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.x" }, android.OpenedLinks);
        bool ran = false;
        // Here a callback is given and has to run when the link cannot be opened. The call above
        // passes none, as its web page takes over.
        Utils.OpenSpecialUrlAndroid("market://details?id=com.y", "", () => ran = true);
        Assert.True(ran);
    }
}
