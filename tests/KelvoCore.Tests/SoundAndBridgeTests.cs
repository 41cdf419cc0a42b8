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
        _host.Log.Clear();
    }

    public void Dispose() => _host.Dispose();

    private static string AnyClip() => Resources.LoadAll<AudioClip>("Sound")[0].name;

    [Fact]
    public void AMissingClipIsLoggedAndMakesNoChannel()
    {
        _sound.Play("no such clip", 1, 1, 7, false);
        Assert.Contains("The clipName [no such clip] was not found!", _host.Log.Errors);
        Assert.Equal(1, _sound.ChannelCount);
    }

    [Fact]
    public void ANewChannelIsMadeOnce_AndLoopsReplaceWhileOneShotsOverlap()
    {
        string clip = AnyClip();
        _sound.Play(clip, 1, 1, 5, false);
        _sound.Play(clip, 0.5f, 1, 5, false);
        Assert.Equal(2, _sound.ChannelCount);
        Assert.Equal(2, _sound.gameObject.GetComponents<AudioSource>().Length);
        Assert.True(_sound.IsPlaying(5));
        _sound.Play(clip, 1.2f, 1, 100, true);
        _sound.Play(clip, 1f, 1, 100, true);
        Assert.True(_sound.IsPlaying(100));
        _sound.Stop(100);
        Assert.False(_sound.IsPlaying(100));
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
        _sound.Stop(3);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void EventVariantsPlayInTurnFromARandomStart()
    {
        string[] names = Resources.LoadAll<AudioClip>("Sound").Take(3).Select(c => c.name).ToArray();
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
        for (int i = 0; i < 4; i++) _sound.PlayEvent("tap");
        var played = device.Played.Skip(before).Select(p => p.Clip).ToArray();
        int start = Array.IndexOf(names, played[0]);
        Assert.Equal(new[] { names[start], names[(start + 1) % 3], names[(start + 2) % 3], names[start] }, played);
        // a one-shot's scale multiplies the source volume, which was set to the same value
        Assert.All(device.Played.Skip(before), p => Assert.Equal(0.7f * 0.7f, p.Volume, 3));
        _sound.PlayEvent("none");
        Assert.Contains("The eventName [none] was not found!", _host.Log.Errors);
    }
}

public sealed class BridgeTests : IDisposable
{
    private HeadlessHost _host = new();
    public void Dispose() { _host.Dispose(); BuildFlags.Reset(); }

    private void As(BuildTarget t) { _host.Dispose(); BuildFlags.Set(t); _host = new HeadlessHost(); }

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
        Assert.Equal(3, _host.Log.Errors.Count(e => e == "Current platform is not IOS!"));
        Assert.Empty(NativePlatform.Fakes!.IOS.Calls);
    }

    [Fact]
    public void InTheEditorTheCallIsLoggedNotSent_AndSecretsNeverReachTheLog()
    {
        As(BuildTarget.EditorIOS);
        IOSKelvoAPI.SetKeychainString("k", "hunter2");
        IOSKelvoAPI.OpenMoreGames();
        Assert.Contains("Called IOSKelvoAPI[SetKeychainString key[k]] in the Editor.", _host.Log.Logs);
        Assert.Contains("Called IOSKelvoAPI[OpenPage pageName[more_games]] in the Editor.", _host.Log.Logs);
        Assert.DoesNotContain(_host.Log.Entries, e => e.Message.Contains("hunter2"));
        Assert.Empty(NativePlatform.Fakes!.IOS.Calls);
    }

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
        NativeEventsReceiver.EventType? got = null;
        NativeEventsReceiver.OnSyncAction = k => got = k;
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
        Utils.OpenSpecialUrlAndroid("market://details?id=com.y", "", () => ran = true);
        Assert.True(ran);
    }
}
