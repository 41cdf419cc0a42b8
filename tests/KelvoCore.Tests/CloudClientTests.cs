/*
 * Checks the cloud client from three sides: how reply texts are parsed, whether real round trips
 * work against an in-process service, and exactly what is sent, using a scripted server that
 * records requests. Network tests start an operation with a callback that stores the reply, then
 * run frames until it is there. Operations refused before sending call back at once with an empty
 * text, so those tests need no waiting. A CloudRig changes process-wide settings and is disposed
 * at the end of its test to put them back.
 */
using Engine;
using Engine.Hosting;
using Engine.Platform;
using KelvoCore.KelvoCloud;

namespace KelvoCore.Tests;

public sealed class CloudReplyTests : IDisposable
{
    /// <summary>
    /// Gives the parser a log to write to. xUnit creates the class anew for each case, so errors
    /// are counted from a new host.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The common tail of the field errors. It begins with the bracket that closes the key:
    /// "fromKey[status" + R reads "fromKey[status] responseType[...]".
    /// </summary>
    private const string R = "] responseType[KelvoCore.KelvoCloud.Response]";

    // expected errors are prefixes, in order
    [Theory]
    [InlineData("{\"data\": {\"result\": 1, \"message\": \"ok\"}}", true, new[] { "Failed to get value from response! fromKey[status" + R })]
    [InlineData("{\"data\": {\"result\": \"0\"}}", false,
        new[] { "Failed to get value from response! fromKey[status" + R, "Failed to get value from response! fromKey[message" + R })]
    [InlineData("{\"data\": {\"result\": \"1\", \"status\": null, \"message\": \"\"}}", true, new[] { "valueObject is not string fromKey[status" + R })]
    [InlineData("{\"result\": \"1\", \"status\": \"x\", \"message\": \"m\"}", true, new[] { "Failed to get response data! Exception: " })]
    [InlineData("{\"data\": null}", false, new[] { "data is empry!" })]
    [InlineData("{\"data\": {}}", false, new[] { "data is empry!" })]
    [InlineData("", false, new[] { "responseText is null or empry!" })]
    [InlineData("<html>busy</html>", false, new[] { "Failed to get response data! Exception: ", "data is empry!" })]
    public void ARepliesResultAndItsErrors(string text, bool ok, string[] errors)
    {
        // The result alone decides Ok or Error, as the number 1 or the text "1"; a missing or null
        // status or message costs a log line, not the result. Without a "data" object the fields
        // are taken from the top level after an error, which is why the fourth row is still Ok. A
        // text that is not JSON logs two errors: the failed parse, then the empty data.
        var response = new Response(text);
        Assert.Equal(ok ? Response.ResultType.Ok : Response.ResultType.Error, response.resultType);
        var logged = _host.Log.Errors.ToList();
        // The count is compared first, so an extra error fails the case as well. Prefixes are
        // enough after that, as the exception's own text follows some of them.
        Assert.Equal(errors.Length, logged.Count);
        for (int i = 0; i < errors.Length; i++) Assert.StartsWith(errors[i], logged[i]);
    }

    [Fact]
    public void FieldsComeFromData_NumbersAsTheirText_AndTheLogLineNamesTheRecord()
    {
        var response = new Response("{\"data\": {\"result\": 1, \"status\": \"ok\", \"message\": \"saved\", \"error\": 7}}");
        Assert.Equal(("1", "ok", "saved", "7"), (response.result, response.status, response.message, response.error));
        response.Log();
        Assert.Contains("KelvoCore.KelvoCloud.Response: message[saved] result[Ok]", _host.Log.Logs);
        Assert.Equal(Response.ResultType.Error, Response.GetFailureResponse().resultType);
    }

    /// <summary>
    /// A complete, successful set of fields, so that the rows below log errors about game_data and
    /// nothing else.
    /// </summary>
    private const string OK_FIELDS = "\"result\": \"1\", \"status\": \"ok\", \"message\": \"m\", \"error\": \"\"";

    /// <summary>
    /// NO_DATA is the regular answer when nothing is stored and logs no error; the other rows
    /// without data each log one. The result stays Ok throughout, so a caller has to look at
    /// hasData before using gameDataJson, which is empty when no data came. In the good row the
    /// Base64 text decodes to {"level":3}.
    /// </summary>
    [Theory]
    [InlineData(", \"game_data\": \"NO_DATA\"", false, "", null)]
    [InlineData(", \"game_data\": \"eyJsZXZlbCI6M30=\"", true, "{\"level\":3}", null)]
    [InlineData("", false, "", "Failed to get game_data (Key doesn't exist)")]
    [InlineData(", \"game_data\": 5", false, "", "Failed to get game_data (gameDataObject is not a string)")]
    [InlineData(", \"game_data\": null", false, "", "Failed to get game_data (gameDataObject is not a string)")]
    [InlineData(", \"game_data\": \"\"", false, "", "Failed to get game_data (gameDataString is null or empty)")]
    [InlineData(", \"game_data\": \"@@@\"", false, "", "gameDataString is null or empty after Base64String to String conversion! gameDataBase64String[@@@]")]
    public void GameDataReplies_StayOk_AndOnlyHasDataTellsWhetherDataCame(string member, bool hasData, string json, string? lastError)
    {
        var response = new GetGameDataResponse("{\"data\": {" + OK_FIELDS + member + "}}");
        Assert.True(response.IsResultOk());
        Assert.Equal(hasData, response.hasData);
        Assert.Equal(json, response.gameDataJson);
        // The last error is compared because a failed Base64 conversion may log one of its own
        // before it.
        if (lastError == null) Assert.Empty(_host.Log.Errors);
        else Assert.Equal(lastError, _host.Log.Errors.Last());
    }

    /// <summary>
    /// This reply has no game_data, yet no error about the missing key appears: after a failed
    /// result the member is not looked up. The absent "error" field is not reported either, so it
    /// is optional.
    /// </summary>
    [Fact]
    public void AFailedGameDataReplyLooksNoFurther()
    {
        var response = new GetGameDataResponse("{\"data\": {\"result\": \"0\", \"status\": \"error\", \"message\": \"m\"}}");
        Assert.False(response.IsResultOk());
        Assert.Empty(_host.Log.Errors);
    }
}

/// <summary>
/// The fixture starts one service for the whole class, so what one test stores under the developer
/// account is still there for the next.
/// </summary>
public sealed class CloudClientTests : IClassFixture<CloudServiceFixture>
{
    private readonly CloudServiceFixture _service;

    public CloudClientTests(CloudServiceFixture service) => _service = service;

    [Fact]
    public void EditorBuild_SavesAndFetchesGameDataWithThePackagedDeveloperAccount()
    {
        using var rig = new CloudRig(_service.Service.BaseUrl);
        Assert.True(rig.Cloud.CanUseCloud);
        Response? saved = null;
        // The "ë" makes the trip cover text outside ASCII: a wrong encoding around the Base64 step
        // would change the name in the fetched copy.
        rig.Cloud.SetGameData("{\"nails\":[1,2,3],\"name\":\"Zoë\"}", r => saved = r);
        rig.WaitFor(() => saved != null);
        Assert.True(saved!.IsResultOk(), saved.text);
        Assert.Contains("Sending Request: op[set_game_data]", rig.Host.Log.Logs);
        Assert.Contains("KelvoCore.KelvoCloud.Response: message[game data saved] result[Ok]", rig.Host.Log.Logs);

        GetGameDataResponse? fetched = null;
        // Fetched only after the save has been answered; started together, the two requests could
        // reach the service in either order.
        rig.Cloud.GetGameData(r => fetched = r);
        rig.WaitFor(() => fetched != null);
        Assert.True(fetched!.hasData);
        Assert.Equal("{\"nails\":[1,2,3],\"name\":\"Zoë\"}", fetched.gameDataJson);
        Assert.Empty(rig.Host.Log.Errors);
        // no secret reaches the log
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Message.Contains("dev-jwt-passphrase") || e.Message.Contains("dev-user-token"));
    }

    /// <summary>
    /// A refused request still calls back, with an empty text, so a waiting caller is not left
    /// hanging; the HTTP status shows up in the log alone. The second half changes the credentials
    /// on the fake host without building a new client, and the next request succeeds, so they are
    /// read when a request is made.
    /// </summary>
    [Fact]
    public void IOSBuild_SignsWithTheHostsCredentials_AndARefusedTokenIsAnErrorReply()
    {
        using var rig = new CloudRig(_service.Service.BaseUrl, BuildTarget.IOS);
        string? text = null;
        rig.Cloud.SubscribeToNewsletter("child@example.com", r => text = r.text);
        rig.WaitFor(() => text != null);
        // the fake host's account is unknown to the service
        Assert.Equal("", text);
        Assert.Contains(rig.Host.Log.Errors, e => e.StartsWith("SendRequest: url[" + _service.Service.BaseUrl + "/api.php?op=subscribe_to_newsletter] error[HTTP/1.1 401"));
        Assert.Contains("responseText is null or empry!", rig.Host.Log.Errors);

        var ios = NativePlatform.Fakes!.IOS;
        (ios.UserJwtPassphrase, ios.UserToken, ios.DeviceToken) = ("dev-jwt-passphrase", "dev-user-token", "dev-device-token");
        Response? subscribed = null;
        rig.Cloud.SubscribeToNewsletter("child@example.com", r => subscribed = r);
        rig.WaitFor(() => subscribed != null);
        Assert.True(subscribed!.IsResultOk(), subscribed.text);
    }
}

/// <summary>
/// The server here accepts what it gets with a fixed Ok reply, so a wrong request shows in the
/// recorded content and not in the answer.
/// </summary>
public sealed class CloudRequestTests
{
    [Fact]
    public void TheTokenCarriesTheOperationsFieldsThenTheIdentity_InOrder_SignedWithTheUsersPassphrase()
    {
        using var server = new WebTestServer(_ => SentRequest.Reply());
        using var rig = new CloudRig(server.Url("").TrimEnd('/'), BuildTarget.IOS);
        Response? reply = null;
        rig.Cloud.SetGameData("{\"a\":1}", r => reply = r);
        rig.WaitFor(() => reply != null);
        Assert.True(reply!.IsResultOk());

        var sent = Assert.Single(server.Received);
        Assert.Equal("POST", sent.Method);
        Assert.Equal("/api.php?op=set_game_data", sent.Target);
        var claims = SentRequest.Claims(sent);
        Assert.Equal(new[] { "game_data_version", "game_data", "device_token", "user_token", "game_id", "bundle_id", "gameVersion", "version" }, claims.Keys);
        // The version 3 and game id 104 come from the rig's settings and are long because the JSON
        // reader gives whole numbers that type. The game data travels as Base64 of {"a":1}, and
        // the remaining values are the fake iOS host's tokens and the app's identity.
        Assert.Equal(new object?[] { 3L, "eyJhIjoxfQ==", "ios-device", "ios-user", 104L, "com.example.ios", "2.3.4", "2.3.4" }, claims.Values);
        string jwt = SentRequest.Jwt(sent);
        // Signs the claims text again with the expected passphrase and compares whole tokens. The
        // text is used as it was sent, since serializing the dictionary again could change a
        // character and with it the signature.
        Assert.Equal(JWTService.GenerateToken(SentRequest.ClaimsText(sent), CloudRig.IOS_PASSPHRASE), jwt);
    }

    [Fact]
    public void TheEditorSignsWithTheDevelopersOwnPreferenceCredentials_WhenSet()
    {
        using var server = new WebTestServer(_ => SentRequest.Reply());
        using var rig = new CloudRig(server.Url(""));
        // Sets the user token alone. The device token and the passphrase checked below then still
        // come from the packaged account, which shows that each credential falls back by itself.
        PlayerPrefs.SetString(DevInfo.DEV_USER_TOKEN_KEY, "my-user");
        string? text = null;
        rig.Cloud.SendOperation("get_game_data", new Dictionary<string, object?>(), t => text = t);
        rig.WaitFor(() => text != null);
        var claims = SentRequest.Claims(Assert.Single(server.Received));
        Assert.Equal(("dev-device-token", "my-user"), ((string)claims["device_token"]!, (string)claims["user_token"]!));
        Assert.Equal(JWTService.GenerateToken(SentRequest.ClaimsText(server.Received.Single()), "dev-jwt-passphrase"), SentRequest.Jwt(server.Received.Single()));
        Assert.Equal("com.example.android", claims["bundle_id"]);
    }

    /// <summary>
    /// This platform supplies no passphrase, so the operation ends before a request is built. The
    /// callback runs inside the call, which is why the texts are checked without stepping a frame.
    /// </summary>
    [Fact]
    public void AndroidBuild_FailsEveryOperationAtOnce_AndNothingReachesTheNetwork()
    {
        using var server = new WebTestServer(_ => SentRequest.Reply());
        using var rig = new CloudRig(server.Url("").TrimEnd('/'), BuildTarget.Android);
        // Drops what was logged while the rig started, so the exact error list below holds the
        // operation's messages alone.
        rig.Host.Log.Clear();
        var texts = new List<string>();
        rig.Cloud.SendOperation("get_game_data", new Dictionary<string, object?>(), texts.Add);
        Assert.Equal(new[] { "" }, texts);
        Assert.Equal(new[] { "GetUserJwtPassPhrase is Not Implemented for this platform!", "No user authentication data found!" }, rig.Host.Log.Errors);

        GetGameDataResponse? reply = null;
        rig.Cloud.GetGameData(r => reply = r);
        Assert.False(reply!.IsResultOk());
        // Gives a request that was wrongly queued ten frames to go out before the server is
        // checked for silence.
        rig.Host.Step(10);
        Assert.Empty(server.Received);
    }

    /// <summary>
    /// Null fields and an empty game data text are turned away by different checks, each with its
    /// own error, and both still call back before returning.
    /// </summary>
    [Fact]
    public void MissingFieldsOrEmptyGameDataEndAtOnce()
    {
        using var server = new WebTestServer(_ => SentRequest.Reply());
        using var rig = new CloudRig(server.Url("").TrimEnd('/'));
        var texts = new List<string>();
        rig.Cloud.SendOperation("x", null, texts.Add);
        Response? reply = null;
        rig.Cloud.SetGameData("", r => reply = r);
        Assert.Equal(new[] { "" }, texts);
        Assert.False(reply!.IsResultOk());
        Assert.Equal(new[] { "data is null!", "gameDataJson is null or empty!" }, rig.Host.Log.Errors);
        rig.Host.Step(10);
        Assert.Empty(server.Received);
    }

    /// <summary>
    /// Plain http passes for this machine alone, whether given by name, IPv4 or IPv6. An address in
    /// the local network counts as remote, and another scheme or an empty host is refused.
    /// </summary>
    [Theory]
    [InlineData("https://cloud.example.com", true)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://cloud.example.com", false)]
    [InlineData("http://192.168.1.20:5080", false)]
    [InlineData("ftp://cloud.example.com", false)]
    [InlineData("", false)]
    public void CredentialsGoOnlyOverHttpsOrToThisMachine(string host, bool safe) => Assert.Equal(safe, KelvoCloudSettings.IsSafeHost(host));

    /// <summary>
    /// The host is checked when an operation is sent, not when the client is created, so the rig
    /// itself builds without an error. The iOS build picks the Prod entry, which the message names.
    /// </summary>
    [Fact]
    public void APlainHttpRemoteHostIsRefusedBeforeAnythingIsSent()
    {
        using var rig = new CloudRig("http://cloud.example.com", BuildTarget.IOS);
        var texts = new List<string>();
        rig.Cloud.SendOperation("get_game_data", new Dictionary<string, object?>(), texts.Add);
        Assert.Equal(new[] { "" }, texts);
        Assert.Equal(new[] { "GetHost: the host of env[Prod] must be an https address or this machine's address: host[http://cloud.example.com]" },
            rig.Host.Log.Errors);
    }

    [Fact]
    public void ASecondClientDestroysItself_AndTheCloudSaveComesWithTheSetting()
    {
        // Nothing needs to answer in this test, so the client is pointed at a closed address.
        using var rig = new CloudRig(WebTestServer.ClosedUrl(""), useCloudGameData: true);
        Assert.True(rig.Cloud.UsesCloudGameData);
        Assert.Same(rig.Cloud.GetComponent<KelvoCloudGameDataManager>(), rig.Cloud.GameDataManager);
        var second = new GameObject("second").AddComponent<KelvoCloudManager>();
        // Destruction takes effect with the frame, so the second client is checked after a step.
        // The first must stay the Instance, and once it is destroyed too, Instance has to be a
        // real null and not a reference to a dead object.
        rig.Host.Step();
        Assert.True(second == null);
        Assert.Same(rig.Cloud, KelvoCloudManager.Instance);
        EngineObject.Destroy(rig.Cloud.gameObject);
        rig.Host.Step();
        Assert.Null(KelvoCloudManager.Instance);
    }
}
