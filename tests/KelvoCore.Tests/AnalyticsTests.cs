/*
 * Exercises the analytics client against local HTTP servers: the events it sends by itself, the
 * payloads it builds, and the replies that change its intervals or switch an event type off.
 * CloudRig joins a headless host to the client; frames are run by the test while requests finish
 * in their own time, so each exchange is followed by a wait on a condition. Tests that measure
 * durations use WaitWithoutTime, so that waiting does not add to the foreground time. A session
 * start goes out unasked, so it is part of the request counts and orders, except on Android, where
 * nothing is sent.
 */
using System.Collections.Concurrent;
using Engine;
using Engine.Platform;
using KelvoCore.Analytics;
using KelvoCore.KelvoCloud;

namespace KelvoCore.Tests;

public sealed class AnalyticsServiceTests : IClassFixture<CloudServiceFixture>
{
    private readonly CloudServiceFixture _service;

    public AnalyticsServiceTests(CloudServiceFixture service) => _service = service;

    /// <summary>
    /// Joins name and payload with a space, so a test can match an event by its prefix and cut that
    /// off to reach the JSON.
    /// </summary>
    private async Task<List<string>> StoredAsync() =>
        (await _service.Service.Store.ReadAnalyticsEventsAsync()).Select(e => e.EventName + " " + e.Payload).ToList();

    [Fact]
    public async Task EditorBuild_ReportsTheSession_SceneEntries_AndBeingAlive_AndTakesTheServicesInterval()
    {
        using var rig = new CloudRig(_service.Service.BaseUrl, withAnalytics: true);
        SceneManager.SetBuildList(new[] { "Home", "Selection" });
        SceneManager.RegisterBuilder("Home", _ => new GameObject("home"));
        SceneManager.RegisterBuilder("Selection", _ => new GameObject("selection"));
        rig.Host.Step(); // the session starts and the foreground count begins
        // Entering Home adds no event of its own: the two stored events are the session start and
        // the opening of Selection, which names Home as its source.
        SceneManager.LoadScene("Home");
        rig.Host.Step();
        SceneManager.LoadScene("Selection");
        rig.Host.Step();
        var stored = new List<string>();
        // The condition is synchronous, hence the blocking Result; it also leaves the last list
        // read in stored for the checks below.
        rig.WaitWithoutTime(() => (stored = StoredAsync().Result).Count == 2);
        // the two requests were in flight together, so either may be stored first
        Assert.Single(stored, e => e.StartsWith("SessionStart "));
        Assert.Single(stored, e => e.StartsWith("SceneOpen ") &&
            e.Contains("\"scene_name\":\"Selection\",\"source_scene\":\"Home\",\"event_name\":\"SceneOpen\",\"version\":1"));

        // the report goes out in the frame that ends the first minute and counts the frames since the start
        rig.Host.RunSeconds(60);
        // The interval starts at 60 and turns to 30 only when the reply has been handled, so the
        // event is in the store by the time it is read.
        rig.WaitWithoutTime(() => rig.Analytics!.AliveInterval == 30f);
        stored = await StoredAsync();
        Assert.Equal(3, stored.Count);
        Assert.StartsWith("Alive ", stored[2]);
        // The report leaves in the first frame at or past 60 s, so it may run over by up to one
        // frame; the extra 0.01 covers the single-precision sum.
        Assert.InRange(AnalyticsTests.AliveDuration(stored[2]["Alive ".Length..]), 60 - 0.01, 60 + AnalyticsTests.FRAME + 0.01);
        Assert.Empty(rig.Host.Log.Errors);
    }
}

public sealed class AnalyticsTests
{
    /// <summary>A scripted service: answers every event with the reply the script picks for its name, and keeps the event names in order.</summary>
    private sealed class Scripted : IDisposable
    {
        /// <summary>
        /// Filled by the server's handler while the test reads it, hence a concurrent queue. A name
        /// is queued before its reply is returned, so a reached count does not mean that the client
        /// has seen the reply.
        /// </summary>
        public readonly ConcurrentQueue<string> Events = new();
        public readonly WebTestServer Server;

        public Scripted(Func<string, ScriptedResponse> reply) => Server = new WebTestServer(r =>
        {
            string name = SentRequest.EventName(r);
            Events.Enqueue(name);
            return reply(name);
        });

        public string Url => Server.Url("");
        public void Dispose() => Server.Dispose();
    }

    /// <summary>
    /// Without an override the intervals are 60 s for alive reports and 1800 s for a new session.
    /// For alive reports 30 is taken and 5 refused; for the session 900 is taken and 300 refused.
    /// An override on a SceneOpen reply changes neither, and NaN is ignored.
    /// </summary>
    [Theory]
    [InlineData(EventType.Alive, "30", 30f, 1800f)]
    [InlineData(EventType.Alive, "5", 60f, 1800f)]
    [InlineData(EventType.SessionStart, "900", 60f, 900f)]
    [InlineData(EventType.SessionStart, "300", 60f, 1800f)]
    [InlineData(EventType.SceneOpen, "30", 60f, 1800f)]
    [InlineData(EventType.Alive, "NaN", 60f, 1800f)]
    public void AnIntervalOverrideCountsOnlyForItsEventAndAboveItsMinimum(EventType type, string seconds, float alive, float session)
    {
        // Only replies to the tested type carry the override, so the automatic session start
        // cannot change an interval in the other rows.
        using var service = new Scripted(name => SentRequest.Reply(extraMembers: name == type.ToString() ? "\"interval_override\":\"" + seconds + "\"" : ""));
        using var rig = new CloudRig(service.Url, withAnalytics: true);
        AnalyticsResponse? reply = null;
        rig.Analytics!.SendEvent(type, null, r => reply = r);
        rig.WaitFor(() => reply != null);
        Assert.True(reply!.IsResultOk());
        Assert.Equal((alive, session), (rig.Analytics.AliveInterval, rig.Analytics.NewSessionInterval));
    }

    [Fact]
    public void ABadVersionReplySwitchesItsTypeOffForTheRun()
    {
        using var service = new Scripted(name => name == "Alive" ? SentRequest.Reply("0", "BAD_VERSION") : SentRequest.Reply());
        using var rig = new CloudRig(service.Url, withAnalytics: true);
        // Waiting here fixes the order of events that the last assertion compares.
        rig.WaitFor(() => service.Events.Count == 1); // the session start
        AnalyticsResponse? first = null;
        rig.Analytics!.SendEvent(EventType.Alive, null, r => first = r);
        rig.WaitFor(() => first != null);
        Assert.True(first!.isBadVersion);

        AnalyticsResponse? refused = null;
        rig.Analytics.SendEvent(EventType.Alive, null, r => refused = r);
        // There is no wait before this check: a type switched off is answered inside the call,
        // with a result that is not ok. The event list at the end confirms that the second Alive
        // never reached the server.
        Assert.NotNull(refused);
        Assert.False(refused!.IsResultOk());
        AnalyticsResponse? rated = null;
        // Another type still goes through, so the bad version blocks its own type and not the
        // whole client.
        rig.Analytics.SendEvent(EventType.RateApp, null, r => rated = r);
        rig.WaitFor(() => rated != null);
        Assert.Equal(new[] { "SessionStart", "Alive", "RateApp" }, service.Events);
    }

    /// <summary>
    /// A manual opening leaves "source_trigger" out; only the automatic one writes it.
    /// </summary>
    [Theory]
    [InlineData(EventSourceTriggerType.Manual, "{\"window_name\":\"MoreGames\",\"source_scene\":\"Selection\",\"event_name\":\"WindowOpen\",\"version\":1}")]
    [InlineData(EventSourceTriggerType.Automatic,
        "{\"window_name\":\"MoreGames\",\"source_trigger\":\"Automatic\",\"source_scene\":\"Selection\",\"event_name\":\"WindowOpen\",\"version\":1}")]
    public void AWindowOpenedInTheSelectionSceneCarriesItsSource(EventSourceTriggerType trigger, string payload)
    {
        var sent = new ConcurrentQueue<ReceivedRequest>();
        using var server = new WebTestServer(r => { sent.Enqueue(r); return SentRequest.Reply(); });
        using var rig = new CloudRig(server.Url(""), withAnalytics: true);
        SceneManager.RegisterBuilder("Selection", _ => new GameObject("selection"));
        SceneManager.SetBuildList(new[] { "Selection" });
        SceneManager.LoadScene("Selection");
        rig.WaitFor(() => sent.Count == 2); // session start, scene open
        rig.Analytics!.SendWindowOpenEvent("MoreGames", trigger);
        rig.WaitFor(() => sent.Count == 3);
        // Compared as one string, so the order of the members matters as well as their values.
        Assert.Equal(payload, SentRequest.AnalyticsData(sent.Last()));
        var claims = SentRequest.Claims(sent.Last());
        Assert.Equal(new[] { "analytics_data", "device_token", "user_token", "game_id", "bundle_id", "gameVersion", "version" }, claims.Keys);
        // Analytics requests must not write the usual request line to the log.
        Assert.DoesNotContain("Sending Request: op[analytics_event]", rig.Host.Log.Logs);
    }

    /// <summary>"source_window" names the window in front by its full class name; the toast and the gate in front name none.</summary>
    [Theory]
    [InlineData("none", null)]
    [InlineData("window", "KelvoCore.RateUs")]
    [InlineData("toast over the window", null)]
    [InlineData("gate over the window", null)]
    public void TheSourceWindowIsTheWindowInFront(string front, string? window)
    {
        var sent = new ConcurrentQueue<ReceivedRequest>();
        using var server = new WebTestServer(r => { sent.Enqueue(r); return SentRequest.Reply(); });
        using var rig = new CloudRig(server.Url(""), withAnalytics: true);
        CoreScenes.Register();
        var windows = Resources.Load<Template>(CoreScenes.PREFABS + "WindowManager")!.Instantiate<WindowManager>();
        rig.Host.Step();
        // The toast and gate cases open the RateUs window too. Their missing source therefore
        // shows that what lies in front decides, not that no window was open.
        if (front != "none") Assert.NotNull(windows.OpenWindowFromPath(WindowManager.WINDOWS_PATH + Constants.WindowsNames.RateUs));
        if (front.StartsWith("toast", StringComparison.Ordinal)) windows.OpenNotification("hello");
        if (front.StartsWith("gate", StringComparison.Ordinal)) windows.OpenPerentalControlWithAction(null, null);
        rig.Host.Step();
        rig.WaitFor(() => sent.Count == 1); // the session start

        rig.Analytics!.SendRateAppEvent();
        rig.WaitFor(() => sent.Count == 2);
        // With no window in front the member is left out altogether; it is not written as null or
        // empty.
        string expected = "{\"source_scene\":\"Home\"," + (window == null ? "" : "\"source_window\":\"" + window + "\",") + "\"event_name\":\"RateApp\",\"version\":1}";
        Assert.Equal(expected, SentRequest.AnalyticsData(sent.Last()));
    }

    [Fact]
    public void AliveReportsCountForegroundTime_AndAfterALongAbsenceANewSessionStarts()
    {
        var sent = new ConcurrentQueue<ReceivedRequest>();
        using var server = new WebTestServer(r => { sent.Enqueue(r); return SentRequest.Reply(); });
        using var rig = new CloudRig(server.Url(""), BuildTarget.IOS, withAnalytics: true);
        rig.Host.Step(); // the session starts and the foreground count begins
        // Waits without running time, so the start taken next is not shifted by the first request.
        rig.WaitWithoutTime(() => sent.Count == 1);
        double start = Time.timeAsDouble;
        rig.Host.RunSeconds(30);
        Runtime.Frame(FRAME, 30.5); // half a minute in the background: real time runs past the minute, frame time does not
        // About 30.02 s: thirty seconds of frames plus one 1/60 s frame. Real time stands at some
        // 60.5 s, which makes the report due, yet the 30.5 s spent away must not be counted in its
        // duration.
        double foreground = Time.timeAsDouble - start;
        rig.WaitWithoutTime(() => sent.Count == 2);
        var alive = SentRequest.AnalyticsData(sent.Last());
        Assert.Matches("^\\{\"duration\":[0-9.]+,\"event_name\":\"Alive\",\"version\":1\\}$", alive);
        Assert.Equal(foreground, AliveDuration(alive), 0.01);

        // An absence of 1800 s reaches the new-session interval, so the next event is a second
        // SessionStart and not another Alive.
        Runtime.Frame(FRAME, 1800);
        rig.WaitWithoutTime(() => sent.Count == 3);
        Assert.Equal(new[] { "SessionStart", "Alive", "SessionStart" }, sent.Select(SentRequest.EventName));
    }

    /// <summary>
    /// Frame time for the frames run by hand, and the overrun allowed when an alive duration is
    /// checked.
    /// </summary>
    internal const double FRAME = 1.0 / 60;

    /// <summary>The "duration" of an alive report's data (the sum of its frames' times, in single precision).</summary>
    internal static double AliveDuration(string analyticsData) =>
        Convert.ToDouble(((Dictionary<string, object?>)MiniJson.Deserialize(analyticsData)!)["duration"], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void AndroidBuild_SendsNothing_CallsNothingBack_AndLogsNothing()
    {
        using var server = new WebTestServer(_ => SentRequest.Reply());
        using var rig = new CloudRig(server.Url(""), BuildTarget.Android, withAnalytics: true);
        rig.Host.Step();
        // Drops what start-up logged, so the empty log below speaks only for the two sends and the
        // time after them.
        rig.Host.Log.Clear();
        bool called = false;
        rig.Analytics!.SendEvent(EventType.RateApp, null, _ => called = true);
        rig.Analytics.SendWindowOpenEvent("MoreGames", EventSourceTriggerType.Manual);
        // Twice the 60 s alive interval, so a report due by time would have shown up as well.
        rig.Host.RunSeconds(120);
        Assert.False(called);
        Assert.Empty(rig.Host.Log.Entries);
        Assert.Empty(server.Received);
    }

    [Fact]
    public void TheSceneMapTakesTheFirstItemThatListsAScene()
    {
        // Both items list "B"; the first one wins and its value 2 is GamePlay. The lookup is
        // case-sensitive, so "b" finds nothing.
        var map = JsonUtility.FromJson<SceneMap>("{\"_items\":[{\"sceneName\":2,\"gameSceneNames\":[\"A\",\"B\"]},{\"sceneName\":5,\"gameSceneNames\":[\"B\"]}]}");
        Assert.Equal(SceneName.GamePlay, map.GetSceneName("B"));
        Assert.Null(map.GetSceneName("b"));
        // A map made without JSON still resolves these four names, and gives null for an unknown
        // scene instead of throwing.
        Assert.Equal(new SceneName?[] { SceneName.Home, SceneName.Selection, SceneName.GamePlay, SceneName.Snapshot, null },
            new[] { "Home", "Selection", "GamePlay", "Snapshot", "Library" }.Select(new SceneMap().GetSceneName));
    }
}
