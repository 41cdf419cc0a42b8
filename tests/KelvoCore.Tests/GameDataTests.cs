/*
 * Checks how the cloud save manager uploads and fetches a game's data, and how stored preferences
 * remember work still to be done. A FakeGame registers its data source and receiver through Init
 * before a CloudRig starts the client against the shared service fixture or a Scripted server. The
 * tests then step frames, lose and regain focus or raise native events, and wait for a callback or
 * a preference to change. Results are read from the stored keys, the operations the server saw and
 * the texts the game received.
 */
using System.Collections.Concurrent;
using Engine;
using KelvoCore.KelvoCloud;
using Keys = KelvoCore.Constants.PreferenceKeys.KelvoCloud;

namespace KelvoCore.Tests;

/// <summary>The game's side of the cloud save: its data as JSON text and what the cloud handed back.</summary>
internal sealed class FakeGame
{
    public string Data = "{\"level\":7}";
    public readonly List<string> Received = new();

    public void Init() => KelvoCloudGameDataManager.Init(() => Data, Received.Add);
}

public sealed class GameDataServiceTests : IClassFixture<CloudServiceFixture>
{
    private readonly CloudServiceFixture _service;

    public GameDataServiceTests(CloudServiceFixture service) => _service = service;

    [Fact]
    public void TheFirstRunFindsNoData_ThenAnUploadComesBackOnTheNextFetch()
    {
        var game = new FakeGame();
        game.Init();
        using var rig = new CloudRig(_service.Service.BaseUrl, useCloudGameData: true);
        var saves = rig.Cloud.GameDataManager!;
        rig.WaitFor(() => PlayerPrefs.GetInt(Keys.DID_CHECK_FOR_GAME_DATA) == 1);
        Assert.Empty(game.Received);

        // Null means that the callback has not run yet, which lets the wait tell a pending call
        // from one that answered false.
        bool? sent = null;
        saves.SendGameData(ok => sent = ok);
        rig.WaitFor(() => sent != null);
        Assert.True(sent);
        Assert.False(PlayerPrefs.HasKey(Keys.SHOULD_SEND_GAME_DATA));

        bool? fetched = null;
        saves.GetGameData(ok => fetched = ok);
        rig.WaitFor(() => fetched != null);
        Assert.Equal(new[] { "{\"level\":7}" }, game.Received);
        Assert.Empty(rig.Host.Log.Errors);
    }
}

public sealed class GameDataTests
{
    private const string NO_DATA = "\"game_data\":\"NO_DATA\"";

    /// <summary>A scripted service that answers by operation and keeps the operations in order.</summary>
    private sealed class Scripted : IDisposable
    {
        /// <summary>
        /// Filled on the server's side while the test thread reads it, hence the concurrent queue.
        /// An operation is entered before its reply is made, so its presence doesn't mean that the
        /// client has the answer.
        /// </summary>
        public readonly ConcurrentQueue<string> Ops = new();
        public readonly WebTestServer Server;

        public Scripted(Func<string, ScriptedResponse> reply) => Server = new WebTestServer(r =>
        {
            string op = SentRequest.Op(r);
            Ops.Enqueue(op);
            return reply(op);
        });

        public string Url => Server.Url("");
        public void Dispose() => Server.Dispose();
    }

    /// <summary>
    /// The frame between the two focus changes lets the loss be processed before the return, and
    /// the last frame gives the resumed client a chance to start its next action.
    /// </summary>
    private static void Resume(CloudRig rig)
    {
        rig.Host.Focus(false);
        rig.Host.Step();
        rig.Host.Focus(true);
        rig.Host.Step();
    }

    private static void Stored(params string[] keys)
    {
        foreach (var key in keys) PlayerPrefs.SetInt(key, 1);
    }

    [Theory]
    [InlineData("status 500")]
    [InlineData("error reply")]
    [InlineData("refused")]
    public void AFailedFirstFetchIsTriedAgainAtTheNextResume_AndOnlyUntilItSucceeds(string failure)
    {
        // Counts the requests that reach the scripted service, so that only the first gets the
        // failure. In the refused case the first attempt goes to a closed port instead, so the
        // service's own first request already has to succeed.
        int fetches = 0;
        using var service = new Scripted(op => Interlocked.Increment(ref fetches) > 1 || failure == "refused"
            ? SentRequest.Reply(extraMembers: NO_DATA)
            : failure == "status 500" ? ScriptedResponse.Text("down", 500, "Internal Server Error") : SentRequest.Reply("0", "SERVER_BUSY"));
        var game = new FakeGame();
        game.Init();
        using var rig = new CloudRig(failure == "refused" ? WebTestServer.ClosedUrl("") : service.Url, useCloudGameData: true);
        var saves = rig.Cloud.GameDataManager!;
        // the first run's fetch fails (the service never heard of it when the port was closed)
        rig.WaitFor(() => !saves.IsCloudActionInProgress() &&
            (failure == "refused" ? rig.Host.Log.Errors.Any(e => e.StartsWith("SendRequest: url[", StringComparison.Ordinal)) : service.Ops.Count == 1));
        // A failed fetch leaves the first-run check unmarked, and this missing key is what makes
        // the next resume ask again.
        Assert.False(PlayerPrefs.HasKey(Keys.DID_CHECK_FOR_GAME_DATA));

        if (failure == "refused") KelvoCloudSettings.Current = KelvoCloudSettings.Current.WithHost(service.Url);
        Resume(rig);
        rig.WaitFor(() => PlayerPrefs.GetInt(Keys.DID_CHECK_FOR_GAME_DATA) == 1 && !saves.IsCloudActionInProgress());
        // With the check now stored, a second resume and five more frames must add no operation:
        // the service ends with two fetches, or with one where the first never reached it.
        Resume(rig);
        rig.Host.Step(5);
        Assert.Equal(failure == "refused" ? new[] { "get_game_data" } : new[] { "get_game_data", "get_game_data" }, service.Ops);
        Assert.Empty(game.Received);
    }

    [Fact]
    public void WithBothPending_AResumeUploadsFirst_AndTheFetchFollowsAtTheNextResume()
    {
        using var service = new Scripted(op => SentRequest.Reply(extraMembers: op == "get_game_data" ? NO_DATA : ""));
        var game = new FakeGame();
        game.Init();
        using var rig = new CloudRig(service.Url, useCloudGameData: true);
        // Set before the first frame, so the first run's own fetch stays out of the way and the
        // queue holds only what the two resumes start.
        Stored(Keys.DID_CHECK_FOR_GAME_DATA, Keys.SHOULD_SEND_GAME_DATA, Keys.SHOULD_GET_GAME_DATA);
        Resume(rig);
        rig.WaitFor(() => !PlayerPrefs.HasKey(Keys.SHOULD_SEND_GAME_DATA));
        Assert.True(PlayerPrefs.HasKey(Keys.SHOULD_GET_GAME_DATA));
        Resume(rig);
        rig.WaitFor(() => !PlayerPrefs.HasKey(Keys.SHOULD_GET_GAME_DATA));
        Assert.Equal(new[] { "set_game_data", "get_game_data" }, service.Ops);
        Assert.Empty(game.Received);
    }

    [Fact]
    public void ASignInDuringAnUploadIsRefused_KeepsTheFetchPending_AndTheNextResumeFetches()
    {
        // the upload's reply waits until the sign-in has been refused, so the upload is still under way then
        var uploadHeld = new ManualResetEventSlim();
        using var service = new Scripted(op =>
        {
            // Holding only the upload keeps the manager busy for as long as the test needs;
            // HangGuard.Limit ends the hold if the test fails before releasing it.
            if (op == "set_game_data") uploadHeld.Wait(HangGuard.Limit);
            return SentRequest.Reply(extraMembers: op == "get_game_data" ? "\"game_data\":\"eyJsZXZlbCI6M30=\"" : "");
        });
        var game = new FakeGame();
        game.Init();
        using var rig = new CloudRig(service.Url, useCloudGameData: true);
        Stored(Keys.DID_CHECK_FOR_GAME_DATA);
        var saves = rig.Cloud.GameDataManager!;
        bool? sent = null;
        saves.SendGameData(ok => sent = ok);
        rig.Host.Step();
        Assert.True(saves.IsCloudActionInProgress());

        var receiver = new GameObject("NativeEventsReceiver").AddComponent<NativeEventsReceiver>();
        // The sign-in asks for a fetch while the upload runs. The request is refused with an
        // error, yet its key stays stored, and so the fetch isn't lost.
        receiver.OnSync("login");
        Assert.Contains("GetGameData: IsCloudActionInProgress() is true!", rig.Host.Log.Errors);
        uploadHeld.Set();
        rig.WaitFor(() => sent != null);
        Assert.True(PlayerPrefs.HasKey(Keys.SHOULD_GET_GAME_DATA));

        Resume(rig);
        rig.WaitFor(() => game.Received.Count == 1);
        Assert.Equal("{\"level\":3}", game.Received[0]);
        Assert.False(PlayerPrefs.HasKey(Keys.SHOULD_GET_GAME_DATA));
        Assert.Equal(new[] { "set_game_data", "get_game_data" }, service.Ops);
    }

    [Fact]
    public void AnAccountMergeFetchesAtOnceWhenNothingRuns()
    {
        using var service = new Scripted(_ => SentRequest.Reply(extraMembers: "\"game_data\":\"eyJsZXZlbCI6M30=\""));
        var game = new FakeGame();
        game.Init();
        using var rig = new CloudRig(service.Url, useCloudGameData: true);
        Stored(Keys.DID_CHECK_FOR_GAME_DATA);
        new GameObject("NativeEventsReceiver").AddComponent<NativeEventsReceiver>().OnUserMerge("");
        // The key is stored within the call itself, before any frame runs, and goes away once the
        // fetched save has reached the game.
        Assert.True(PlayerPrefs.HasKey(Keys.SHOULD_GET_GAME_DATA));
        rig.WaitFor(() => game.Received.Count == 1);
        Assert.False(PlayerPrefs.HasKey(Keys.SHOULD_GET_GAME_DATA));
    }

    [Fact]
    public void AnUploadWaitingLongerThanTenSecondsForAFetchGivesUpAndStaysPending()
    {
        using var service = new Scripted(op => op == "get_game_data" ? new ScriptedResponse(Hang: true) : SentRequest.Reply());
        var game = new FakeGame();
        game.Init();
        using var rig = new CloudRig(service.Url, useCloudGameData: true);
        var saves = rig.Cloud.GameDataManager!;
        rig.Host.Step(); // the first run's fetch starts and hangs
        Assert.True(saves.IsCloudActionInProgress());
        bool? sent = null;
        saves.SendGameData(ok => sent = ok);
        // 9.9 seconds stay short of the ten-second limit and leave the callback unanswered;
        // another 0.2 bring the wait to 10.1, where it gives up with false and the upload's key
        // remains.
        rig.Host.RunSeconds(9.9);
        Assert.Null(sent);
        rig.Host.RunSeconds(0.2);
        Assert.False(sent);
        Assert.Contains("IsCloudActionInProgress() is true for more 10 seconds!", rig.Host.Log.Errors);
        Assert.True(PlayerPrefs.HasKey(Keys.SHOULD_SEND_GAME_DATA));
    }

    /// <summary>
    /// The two cases fail at different ends: with status 500 the service rejects good data, while
    /// with status 200 it would accept the upload and the empty text alone makes it fail. Both must
    /// keep the key and leave the manager free for another action.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"level\":1}")]
    [InlineData(200, "")]
    public void AFailedUploadStaysPending(int status, string data)
    {
        using var service = new Scripted(_ => status == 200 ? SentRequest.Reply() : ScriptedResponse.Text("down", status, "Internal Server Error"));
        var game = new FakeGame { Data = data };
        game.Init();
        using var rig = new CloudRig(service.Url, useCloudGameData: true);
        Stored(Keys.DID_CHECK_FOR_GAME_DATA);
        bool? sent = null;
        rig.Cloud.GameDataManager!.SendGameData(ok => sent = ok);
        rig.WaitFor(() => sent != null);
        Assert.False(sent);
        Assert.True(PlayerPrefs.HasKey(Keys.SHOULD_SEND_GAME_DATA));
        if (data.Length == 0) Assert.Contains("gameDataJson is null or empty!", rig.Host.Log.Errors);
        Assert.False(rig.Cloud.GameDataManager.IsCloudActionInProgress());
    }

    [Fact]
    public void WithoutInit_FocusChangesDoNothing_AndPublicCallsReportFailure()
    {
        using var service = new Scripted(_ => SentRequest.Reply());
        using var rig = new CloudRig(service.Url, useCloudGameData: true);
        // A pending upload and an unmarked first-run check both give the manager something to do,
        // so the silence that follows comes from the missing Init.
        Stored(Keys.SHOULD_SEND_GAME_DATA);
        rig.Host.Step();
        Resume(rig);
        rig.Host.Step(5);
        Assert.Empty(rig.Host.Log.Errors);
        Assert.Empty(service.Ops);

        var results = new List<bool>();
        rig.Cloud.GameDataManager!.GetGameData(results.Add);
        rig.Cloud.GameDataManager.SendGameData(results.Add);
        // No frame runs between the calls and this check, so both callbacks must have been called
        // with false before the methods returned.
        Assert.Equal(new[] { false, false }, results);
        Assert.Equal(Enumerable.Repeat("KelvoCore.KelvoCloud.KelvoCloudGameDataManager Is Not Initialized!", 2), rig.Host.Log.Errors);
    }
}
