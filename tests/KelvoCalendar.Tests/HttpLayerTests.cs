/*
 * Checks the coroutine-based HTTP client against a local scripted server: URL building, bodies,
 * headers, retries, textures and the release of responses. Each request is a routine run by a
 * behaviour on the test host, so it advances only while RunUntil or Host.Step runs frames. Report
 * is the usual callback; it copies what it needs into a list that the tests then inspect. Requests
 * kept by the server show what was really sent, and how often.
 */
using System.Collections;
using System.Text;
using Engine;
using Engine.Graphics;
using Engine.Net;
using KelvoCalendar.Networking;
using HttpClient = KelvoCalendar.Networking.HttpClient;
using HttpRequestException = KelvoCalendar.Networking.HttpRequestException;

namespace KelvoCalendar.Tests;

public class HttpLayerTests : EngineTest
{
    private readonly HttpClient _client = new();
    private readonly Behaviour _host;
    /// <summary>
    /// Holds copied values and not the response itself, because a response loses its content once
    /// the callback has returned.
    /// </summary>
    private readonly List<(HttpRequestException? error, string text, string? header)> _reports = new();

    /// <summary>
    /// Coroutines need a behaviour to run on, and the client is not one, so an empty component is
    /// attached to an object for this purpose.
    /// </summary>
    public HttpLayerTests() => _host = new GameObject("requests").AddComponent<EmptyBehaviour>();

    /// <summary>
    /// The global headers are static and would otherwise be sent by later tests too. They are
    /// cleared before the base tears down the host.
    /// </summary>
    public override void Dispose()
    {
        HttpClient.GlobalRequestHeaders.Clear();
        base.Dispose();
    }

    private void Start(IEnumerator routine) => _host.StartCoroutine(routine);

    private void Report(HttpRequestException? error, HttpResponse response) =>
        _reports.Add((error, response.Text, response.GetHeader("X-Test")));

    /// <summary>
    /// A query is joined with "?" or, if the URL already has one, with "&amp;". Only values are
    /// escaped: "x y" becomes "x%20y" and "1/2" becomes "1%2F2", while the key "k y" goes through
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData("http://h/api.php", "", "http://h/api.php")]
    [InlineData("http://h/api.php", "op=load_popups", "http://h/api.php?op=load_popups")]
    [InlineData("http://h/api.php?v=1", "op=load_popups", "http://h/api.php?v=1&op=load_popups")]
    [InlineData("http://h/p", "b=x y&a=1/2", "http://h/p?b=x%20y&a=1%2F2")]
    [InlineData("http://h/p", "k y=v", "http://h/p?k y=v")]
    public void BuildUrl_appends_the_query_in_order_with_escaped_values(string url, string pairs, string expected)
    {
        var options = new HttpRequest { Url = url };
        // Each pair is cut at its first "=", so a row without one would make the slice throw.
        foreach (var pair in pairs.Split('&', StringSplitOptions.RemoveEmptyEntries))
            options.Params.Add(pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
        Assert.Equal(expected, WebRequestExtensions.BuildUrl(options, options.Params));
    }

    /// <summary>
    /// Without a content type the body is sent as a form. Plain text sends an empty body even
    /// though a string was given, and JSON is the serialized object.
    /// </summary>
    [Theory]
    [InlineData(null, "application/x-www-form-urlencoded", "jwt=a.b.c")]
    [InlineData("text/plain", "text/plain", "")]
    [InlineData("application/json", "application/json", "{\"name\":\"n\",\"count\":3}")]
    public void A_post_uploads_its_body_as_the_content_type_says(string? contentType, string sentType, string sentBody)
    {
        using var server = new HttpTestServer(_ => ScriptedResponse.Text("fine"));
        object body = contentType == "application/json" ? new Sample { name = "n", count = 3 } : Form("jwt", "a.b.c");
        if (contentType == "text/plain") body = "ignored";
        Start(_client.Post(new HttpRequest { Url = server.Url("/api.php"), ContentType = contentType, Body = body }, Report));

        RunUntil(() => _reports.Count == 1, "the answer");
        Assert.Null(_reports[0].error);
        Assert.Equal("fine", _reports[0].text);
        var received = Assert.Single(server.Requests);
        Assert.Equal("POST", received.Method);
        Assert.Equal(sentType, received.Headers["Content-Type"]);
        Assert.Equal(sentBody, received.BodyText);
    }

    [Fact]
    public void A_request_header_wins_over_a_global_one_of_the_same_name()
    {
        using var server = new HttpTestServer(_ => ScriptedResponse.Text(""));
        HttpClient.GlobalRequestHeaders["X-Client"] = "global";
        HttpClient.GlobalRequestHeaders["X-Only-Global"] = "g";
        var options = new HttpRequest { Url = server.Url() };
        options.Headers["X-Client"] = "mine";
        Start(_client.Get(options, Report));

        RunUntil(() => _reports.Count == 1, "the answer");
        var headers = Assert.Single(server.Requests).Headers;
        Assert.Equal("mine", headers["X-Client"]);
        Assert.Equal("g", headers["X-Only-Global"]);
        // Get writes the method into the caller's own options object, so the change is visible
        // after the call.
        Assert.Equal("GET", options.Method);
    }

    /// <summary>
    /// Two retries mean two callbacks, numbered 1 and 2, before the single final report. The delay
    /// runs on the engine's clock, so it passes in stepped frames.
    /// </summary>
    [Fact]
    public void Network_failures_are_repeated_a_second_apart_and_reported_once()
    {
        var retries = new List<(int count, float time, bool network)>();
        var options = new HttpRequest
        {
            Url = WebTestServer.ClosedUrl(),
            Retries = 2,
            RetryDelayInSeconds = 1,
            RetryCallback = (e, n) => retries.Add((n, Time.time, e.IsNetworkError)),
        };
        float started = Time.time;
        Start(_client.Get(options, Report));

        RunUntil(() => _reports.Count == 1, "the failure");
        // Runs on after the report so that a further retry or a second report would have time to
        // show up.
        Host.Step(120);
        Assert.Equal(new[] { 1, 2 }, retries.Select(r => r.count));
        Assert.All(retries, r => Assert.True(r.network));
        // The small tolerance absorbs rounding in the float times.
        Assert.True(retries[0].time - started >= 1f - 1e-4f);
        Assert.True(retries[1].time - retries[0].time >= 1f - 1e-4f);
        var (error, text, _) = Assert.Single(_reports);
        Assert.True(error!.IsNetworkError);
        Assert.False(error.IsHttpError);
        Assert.Equal("", text);
    }

    /// <summary>
    /// Retries are allowed by the options, yet a server that answers with an error status is not
    /// asked again: only network failures are repeated. The body and headers of the error response
    /// still reach the callback.
    /// </summary>
    [Fact]
    public void An_error_status_is_reported_after_the_first_attempt_with_its_response()
    {
        using var server = new HttpTestServer(_ => new ScriptedResponse(500, "Server Error", Encoding.UTF8.GetBytes("broken"),
            Headers: new Dictionary<string, string> { ["X-Test"] = "seen" }));
        int retried = 0;
        Start(_client.Get(new HttpRequest { Url = server.Url(), Retries = 2, RetryDelayInSeconds = 1, RetryCallback = (_, _) => retried++ }, Report));

        RunUntil(() => _reports.Count == 1, "the failure");
        Host.Step(150);
        var (error, text, header) = Assert.Single(_reports);
        Assert.True(error!.IsHttpError);
        Assert.Equal(500, error.StatusCode);
        Assert.Equal("broken", text);
        Assert.Equal("seen", header);
        Assert.Equal(0, retried);
        Assert.Single(server.Requests);
    }

    [Fact]
    public void A_texture_get_decodes_the_picture_and_has_no_text()
    {
        var picture = new Texture2D(3, 2, TextureFormat.RGBA32, false);
        byte[] png = picture.EncodeToPNG();
        using var server = new HttpTestServer(_ => new ScriptedResponse(Body: png, ContentType: "image/png"));
        (int w, int h, string text)? seen = null;
        // Size and text are read inside the callback, while the response is still alive. Text is
        // empty for a texture request.
        Start(_client.GetTexture(server.Url("/images/a.png"), (e, r) => seen = (r.Texture!.width, r.Texture.height, r.Text)));

        RunUntil(() => seen != null, "the picture");
        Assert.Equal((3, 2, ""), seen);
    }

    [Fact]
    public void A_form_request_whose_body_is_no_form_logs_and_never_calls_back()
    {
        using var server = new HttpTestServer(_ => ScriptedResponse.Text(""));
        // A string body without a content type is treated as a form and fails the cast. The
        // exception ends the routine before anything is sent, so the callback is not run and the
        // caller learns of it only from the log.
        Start(_client.Post(server.Url(), "jwt=a", Report));
        Host.Step(5);

        Assert.Empty(_reports);
        Assert.Empty(server.Requests);
        Assert.Contains(Host.Log.Errors, e => e.Contains("must be a WebForm", StringComparison.Ordinal));
        Assert.Contains(Host.Log.Errors, e => e.Contains(nameof(InvalidCastException), StringComparison.Ordinal));
    }

    /// <summary>
    /// One handler is attached before the request and the other after the failure, so the test also
    /// shows that an attempt reports an error to a late listener.
    /// </summary>
    [Fact]
    public void The_attempt_adapter_settles_with_the_response_or_fails_with_the_error()
    {
        using var server = new HttpTestServer(r => r.Target == "/bad" ? ScriptedResponse.Text("no", 404, "Error") : ScriptedResponse.Text("yes"));
        var good = new Attempt<HttpResponse>();
        var bad = new Attempt<HttpResponse>();
        string? text = null;
        good.Next(r => text = r.Text);
        Start(_client.Get(server.Url("/good"), good.AsHttpRequestCallback));
        Start(_client.Get(server.Url("/bad"), bad.AsHttpRequestCallback));

        RunUntil(() => good.State != AttemptState.Pending && bad.State != AttemptState.Pending, "both answers");
        Assert.Equal(AttemptState.Succeeded, good.State);
        Assert.Equal("yes", text);
        Exception? failure = null;
        bad.Error(e => failure = e);
        Assert.Equal(404, Assert.IsType<HttpRequestException>(failure).StatusCode);
    }

    [Fact]
    public void The_response_is_released_once_the_callback_returned()
    {
        using var server = new HttpTestServer(_ => ScriptedResponse.Text("body"));
        HttpResponse? kept = null;
        string? inside = null;
        Start(_client.Get(server.Url(), (_, r) => { kept = r; inside = r.Text; }));

        RunUntil(() => kept != null, "the answer");
        Assert.Equal("body", inside);
        // The same object gives "body" inside the callback and an empty text afterwards, so
        // callers must copy what they want to keep.
        Assert.Equal("", kept!.Text);
    }

    private static WebForm Form(string name, string value)
    {
        var form = new WebForm();
        form.AddField(name, value);
        return form;
    }

    /// <summary>
    /// The serialized text follows the field names and their order, so renaming or swapping them
    /// changes the JSON expected above.
    /// </summary>
    [Serializable]
    public class Sample
    {
        public string? name;
        public int count;
    }

    private sealed class EmptyBehaviour : Behaviour { }
}
