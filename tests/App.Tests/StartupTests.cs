using App;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using KelvoCore;

namespace App.Tests;

/// <summary>The real build list and scene builders, run headless from "Start" to "Home".</summary>
public sealed class StartupTests : IDisposable
{
    private HeadlessHost? _host;
    public void Dispose() { _host?.Dispose(); BuildFlags.Reset(); Startup.UseService(null); }

    [Theory]
    [InlineData("android")]
    [InlineData("ios")]
    [InlineData("editor")]
    public void PlaysFromStartThroughTheSplashToHome(string platform)
    {
        // the service is a closed port: whatever the build asks of the network is refused
        string closed = WebTestServer.ClosedUrl("");
        var o = AppOptions.Parse(new[] { "--platform", platform, "--service", closed });
        BuildFlags.Set(o.Target);
        _host = new HeadlessHost(new HostOptions { Platform = BuildFlags.RuntimePlatform, ScreenWidth = 1280, ScreenHeight = 720 });
        Startup.Prepare(o);
        SceneManager.LoadScene(0);
        _host.Step(2);
        Assert.Equal("CompanySplash", SceneManager.GetActiveScene().name);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == "Home", 60 * 8));
        Assert.Equal(1, PlayerPrefs.GetInt(Constants.PreferenceKeys.APP_LAUNCH));
        Assert.NotNull(SettingsManager.instance);
        Assert.NotNull(SoundManager.instance);
        Assert.NotNull(ScreenLoader.instance);
        Assert.True(FileManager.instance!.IsReady);
        Assert.Equal(o.Target == BuildTarget.IOS, NativeEventsReceiver.instance != null);
        Assert.Equal(o.Target is BuildTarget.Android, MoreGamesManager.instance != null);
        Assert.Equal(104, SettingsManager.instance!.MainSettings.gameId);
        Assert.Equal(60, Application.targetFrameRate);
        // the editor build reports analytics to the service, which answers nothing here: its failed
        // requests are logged and the game plays on
        static bool Offline(string m) => m.StartsWith("SendRequest: url[", StringComparison.Ordinal) || m == "responseText is null or empry!" || m == "dictionary is null!"
            // the desktop stand-in of the iOS host leaves no picture for the more-games button
            || m == "_sharedImageName is null or empty!";
        Assert.DoesNotContain(_host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception or LogType.Warning && !e.Message.Contains("IOS") && !Offline(e.Message));
        Assert.All(_host.Log.Entries.Where(e => e.Message.StartsWith("SendRequest: url[", StringComparison.Ordinal)),
            e => Assert.StartsWith("SendRequest: url[" + closed + "/", e.Message));
        Assert.NotNull(GameObject.Find("Canvas"));
    }
}
