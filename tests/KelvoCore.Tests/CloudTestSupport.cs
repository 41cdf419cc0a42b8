using System.Runtime.CompilerServices;
using System.Text;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using KelvoCore.Analytics;
using KelvoCore.KelvoCloud;
using Service;

namespace KelvoCore.Tests;

/// <summary>The cloud service in process on 127.0.0.1, with the developer account of the packaged settings.</summary>
public sealed class CloudServiceFixture : IAsyncLifetime
{
    public static readonly CloudUser Developer = new("developer", "dev-user-token", "dev-device-token", "dev-jwt-passphrase");

    public RunningService Service { get; private set; } = null!;

    public async Task InitializeAsync() => Service = await ServiceHost.StartAsync(new ServiceOptions
    {
        Port = 0,
        DataFolder = null,
        FeedPassphrase = "5c0ffee5a1a9d2b3",
        Users = [Developer],
        IntervalOverrides = new() { ["Alive"] = 30 },
        SeedDemoContent = false,
    });

    public async Task DisposeAsync() => await Service.DisposeAsync();
}

/// <summary>
/// A headless app with the settings manager and the cloud client (and optionally the analytics), talking to
/// <c>host</c>. The editor build signs with the packaged developer credentials; iOS builds with the fake host's.
/// </summary>
public sealed class CloudRig : IDisposable
{
    public const string IOS_PASSPHRASE = "ios-passphrase";

    public HeadlessHost Host { get; }
    public KelvoCloudManager Cloud { get; }
    public AnalyticsManager? Analytics { get; }
    public GameSettings Settings { get; } = new()
    {
        gameId = 104,
        version = "2.3.4",
        androidIdentifier = "com.example.android",
        iosIdentifier = "com.example.ios",
    };

    public CloudRig(string host, BuildTarget target = BuildTarget.Editor, bool useCloudGameData = false, bool withAnalytics = false,
        GameExtraSettings? extra = null)
    {
        BuildFlags.Set(target);
        Host = new HeadlessHost();
        // a request ends by the server's answer (or the test's hang), never by its half minute on a busy machine
        Engine.Net.WebRequest.timeoutForNewRequests = HangGuard.Seconds;
        var fakes = NativePlatform.Fakes!;
        fakes.IOS.UserJwtPassphrase = IOS_PASSPHRASE;
        fakes.IOS.UserToken = "ios-user";
        fakes.IOS.DeviceToken = "ios-device";

        var settings = Resources.Load<KelvoCloudSettings>(KelvoCloudSettings.PATH)!;
        settings.localHost = settings.devHost = settings.prodHost = host;
        KelvoCloudSettings.Current = settings;

        extra ??= new GameExtraSettings();
        extra.useCloudGameData = useCloudGameData;
        extra.gameDataVersion = 3;
        new GameObject("settings").AddComponent<SettingsManager>().SetRecords(Settings, extra);
        Cloud = new GameObject("cloud").AddComponent<KelvoCloudManager>();
        if (withAnalytics) Analytics = new GameObject("analytics").AddComponent<AnalyticsManager>();
    }

    /// <summary>Runs frames (and lets real time pass) until the condition holds; only a hang stops it (<see cref="HangGuard"/>).</summary>
    public void WaitFor(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        if (!Host.RunUntilReal(condition, HangGuard.Limit)) throw HangGuard.Fired(what, State());
    }

    /// <summary>
    /// Lets real time pass for network work, running frames that move no clock (replies are handed over,
    /// routines wake, yet no frame time or real time of the game passes), until the condition holds; only a hang stops it.
    /// Tests that measure the game's durations wait with this, so the figures come from the frames they step.
    /// </summary>
    public void WaitWithoutTime(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > HangGuard.Limit) throw HangGuard.Fired(what, State());
            Runtime.Frame(0, 0);
            Thread.Sleep(1);
        }
    }

    /// <summary>What a guard that fires reports: the errors the app logged so far.</summary>
    private string State() => Host.Log.Errors.Any() ? "errors logged: " + string.Join(" | ", Host.Log.Errors) : "no error logged";

    public void Dispose()
    {
        Host.Dispose();
        BuildFlags.Reset();
        KelvoCloudSettings.Current = null;
        KelvoCloudGameDataManager.Init(null, null);
    }
}

/// <summary>Reads what the app sent: the operation and the claims of its one form field "jwt".</summary>
public static class SentRequest
{
    public static string Op(ReceivedRequest r) => r.Target[(r.Target.IndexOf("op=", StringComparison.Ordinal) + 3)..];

    public static string Jwt(ReceivedRequest r)
    {
        string body = r.BodyText;
        Assert.StartsWith("jwt=", body);
        Assert.DoesNotContain("&", body);
        return WebRequestUnescape(body[4..]);
    }

    public static string ClaimsText(ReceivedRequest r) => JWTService.Decode(Jwt(r));

    public static Dictionary<string, object?> Claims(ReceivedRequest r) => (Dictionary<string, object?>)MiniJson.Deserialize(ClaimsText(r))!;

    /// <summary>The claims' "analytics_data" object as compact JSON.</summary>
    public static string AnalyticsData(ReceivedRequest r) => MiniJson.Serialize(Claims(r)["analytics_data"]);

    public static string EventName(ReceivedRequest r) => (string)((Dictionary<string, object?>)Claims(r)["analytics_data"]!)["event_name"]!;

    private static string WebRequestUnescape(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

    /// <summary>A reply in the service's form: {"data": {...}} with the given members after the usual four.</summary>
    public static ScriptedResponse Reply(string result = "1", string error = "", string extraMembers = "") =>
        new(200, "OK", Encoding.UTF8.GetBytes("{\"data\":{\"result\":\"" + result + "\",\"status\":\"ok\",\"message\":\"m\",\"error\":\"" + error + "\"" +
            (extraMembers.Length > 0 ? "," + extraMembers : "") + "}}"), "application/json");
}
