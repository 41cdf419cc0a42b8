/*
 * Checks web requests end to end against a scripted HTTP server on the local machine, from plain
 * downloads to redirects, size caps, uploads and textures. A typical test scripts the reply,
 * builds a request, sends it and drives the headless host until the request is done, because
 * completion is delivered while the host runs. It then checks the request's result, error and
 * body, and often what the server recorded. The time limit for new requests is static state that
 * some tests change, so it has to be set before a request is created.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Graphics;
using Engine.Hosting;
using Engine.Net;

namespace Engine.Tests;

public sealed class WebRequestTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sends the request itself, so headers, limits and timeouts must be set before the call. The
    /// guard limit turns a request that never ends into a failed test instead of a stuck run.
    /// </summary>
    private void Run(WebRequest request)
    {
        var op = request.SendWebRequest();
        Assert.True(_host.RunUntilReal(() => op.isDone, HangGuard.Limit), "request did not finish");
        Assert.True(request.isDone);
    }

    [Fact]
    public void Get_Success_GivesBodyHeadersAndCompletesOnTheMainThread()
    {
        using var server = new WebTestServer(_ => ScriptedResponse.Text("héllo") with { Headers = new Dictionary<string, string> { ["X-Reply"] = "yes" } });
        using var request = WebRequest.Get(server.Url("/hello?x=1"));
        request.SetRequestHeader("X-Client", "abc");
        // -1 is no thread's id here, so a callback that never ran fails the comparison as well.
        int testThread = Environment.CurrentManagedThreadId, callbackThread = -1;
        // The handler is added after sending; it still gets the completion, because that comes
        // while this thread drives the host below.
        request.SendWebRequest().completed += _ => callbackThread = Environment.CurrentManagedThreadId;
        Assert.True(_host.RunUntilReal(() => request.isDone, HangGuard.Limit), "request did not finish");

        Assert.Equal(testThread, callbackThread);
        Assert.Equal(WebRequest.Result.Success, request.result);
        Assert.False(request.isNetworkError);
        Assert.False(request.isHttpError);
        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("héllo", request.downloadHandler!.text);
        Assert.Equal(Encoding.UTF8.GetBytes("héllo"), request.downloadHandler.data);
        // The server sent "X-Reply", so this also checks that header names are looked up without
        // regard to case.
        Assert.Equal("yes", request.GetResponseHeader("x-reply"));
        // The parsed date has no time zone kind, but subtraction ignores the kind and the header
        // is in GMT, so comparing with UtcNow is right. Five minutes leave room for a slow run.
        var date = DateTime.ParseExact(request.GetResponseHeader("Date")!, "r", CultureInfo.InvariantCulture);
        Assert.True(Math.Abs((DateTime.UtcNow - date).TotalMinutes) < 5);

        var received = Assert.Single(server.Received);
        Assert.Equal("GET", received.Method);
        Assert.Equal("/hello?x=1", received.Target);
        Assert.Equal("abc", received.Headers["X-Client"]);
    }

    /// <summary>
    /// An answer with an error status is still an answer: the code and body stay readable, and the
    /// error text is built like the status line, for example "HTTP/1.1 404 Not Found".
    /// </summary>
    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    public void ErrorStatus_IsHttpError_AndKeepsTheBody(int status, string reason)
    {
        using var server = new WebTestServer(_ => ScriptedResponse.Text("{\"error\":\"nope\"}", status, reason));
        using var request = WebRequest.Get(server.Url());
        Run(request);

        Assert.Equal(WebRequest.Result.ProtocolError, request.result);
        Assert.True(request.isHttpError);
        Assert.False(request.isNetworkError);
        Assert.Equal(status, request.responseCode);
        Assert.Equal($"HTTP/1.1 {status} {reason}", request.error);
        Assert.Equal("{\"error\":\"nope\"}", request.downloadHandler!.text);
    }

    /// <summary>
    /// Pairs a kind of failure, turned into an address by the test below, with the start of the
    /// expected error. A well-formed address with an unsupported scheme ("file") counts as
    /// malformed too.
    /// </summary>
    public static TheoryData<string, string> NetworkFailures => new()
    {
        { "refused", "Cannot connect to destination host" },
        { "hung", "Request timeout" },
        { "not a url", "Malformed URL" },
        { "file", "Malformed URL" },
    };

    [Theory]
    [MemberData(nameof(NetworkFailures))]
    public void NetworkFailure_IsNetworkError_WithoutStatus(string kind, string errorStart)
    {
        // Started for all kinds, though just the "hung" case connects to it.
        using var hung = new WebTestServer(_ => new ScriptedResponse(Hang: true));
        string url = kind switch
        {
            "refused" => $"http://127.0.0.1:{WebTestServer.ClosedPort()}/",
            "hung" => hung.Url(),
            "not a url" => "no address at all",
            _ => "file:///etc/hostname",
        };
        // new requests get no limit: only the request's own limit of 1 s (or the failure) can end it, however busy the machine
        WebRequest.timeoutForNewRequests = 0;
        using var request = WebRequest.Get(url);
        // Set on the request after Get, because a new request takes its limit from the static
        // value.
        request.timeout = 1;
        Run(request);

        // None of these cases got an answer, so the status stays 0 and the error is not an HTTP
        // error.
        Assert.Equal(WebRequest.Result.ConnectionError, request.result);
        Assert.True(request.isNetworkError);
        Assert.False(request.isHttpError);
        Assert.Equal(0, request.responseCode);
        Assert.StartsWith(errorStart, request.error);
    }

    /// <summary>A redirect is followed; a loop of them fails as a request without an answer once the limit is passed.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Redirects_AreFollowed_AndALoopFails(bool loop)
    {
        // Without a loop, /start leads to /end, which answers. With a loop, each target, /end
        // included, is sent on to /again. The Location is a bare path, so the request must resolve
        // it against the current address.
        using var server = new WebTestServer(r => r.Target == "/end" && !loop
            ? ScriptedResponse.Text("arrived")
            : new ScriptedResponse(302, "Found", Headers: new Dictionary<string, string> { ["Location"] = loop ? "/again" : "/end" }));
        using var request = WebRequest.Get(server.Url("/start"));
        Run(request);

        if (!loop)
        {
            Assert.Equal(WebRequest.Result.Success, request.result);
            Assert.Equal("arrived", request.downloadHandler!.text);
            return;
        }
        Assert.Equal(WebRequest.Result.ConnectionError, request.result);
        Assert.True(request.isNetworkError);
        Assert.Equal("Redirect limit exceeded", request.error);
        // The first request plus one for each redirect allowed; the redirect after that is refused
        // without being sent.
        Assert.Equal(WebRequest.RedirectLimit + 1, server.Received.Count);
    }

    /// <summary>
    /// The limit is copied into a request when it is created. The requests here are never sent, so
    /// nothing has to listen at the address.
    /// </summary>
    [Fact]
    public void TheTimeLimitOfNewRequests_CanBeSet_AndAResetRestoresIt()
    {
        WebRequest.timeoutForNewRequests = 2;
        Assert.Equal(2, WebRequest.Get("http://127.0.0.1/").timeout);
        Runtime.ResetAll();
        Assert.Equal(30, WebRequest.Get("http://127.0.0.1/").timeout);
    }

    /// <summary>
    /// Holds only while the static default is in place, which other tests here change.
    /// </summary>
    [Fact]
    public void DefaultTimeout_IsThirtySeconds() => Assert.Equal(30, WebRequest.Get("http://127.0.0.1/").timeout);

    [Fact]
    public void Abort_EndsAHungRequestAtOnce()
    {
        using var server = new WebTestServer(_ => new ScriptedResponse(Hang: true));
        using var request = WebRequest.Get(server.Url());
        var op = request.SendWebRequest();
        // Waits until the transfer is really under way; an abort before that would test a request
        // that had not reached the server.
        HangGuard.Until(() => !server.Received.IsEmpty, "the request to reach the server");
        request.Abort();
        // No host step lies between the abort and this check, so Abort itself must finish the
        // operation.
        Assert.True(op.isDone);
        Assert.Equal("Request aborted", request.error);
        Assert.True(request.isNetworkError);
        _host.Step(3); // the transfer's own late completion changes nothing
        Assert.Equal("Request aborted", request.error);
    }

    /// <summary>
    /// Form encoding writes a space as "+", so a real plus must become %2B, and ë becomes its two
    /// UTF-8 bytes, %C3%AB. An empty value keeps its key and equals sign.
    /// </summary>
    [Fact]
    public void FormPost_SendsUrlEncodedFieldsInOrder()
    {
        using var server = new WebTestServer(_ => ScriptedResponse.Text("ok"));
        var fields = new Dictionary<string, string> { ["jwt"] = "a.b+c/=", ["name"] = "Zoë & co", ["empty"] = "" };
        using var request = WebRequest.Post(server.Url("/api.php?op=load_popups"), fields);
        Run(request);

        var received = Assert.Single(server.Received);
        Assert.Equal("POST", received.Method);
        Assert.Equal("application/x-www-form-urlencoded", received.Headers["Content-Type"]);
        Assert.Equal("jwt=a.b%2Bc%2F%3D&name=Zo%C3%AB+%26+co&empty=", received.BodyText);
        // Splitting before decoding works because "&" and "=" inside values are still escaped at
        // this point; "empty=" splits into the key and an empty string.
        var decoded = received.BodyText.Split('&').Select(p => p.Split('=')).ToDictionary(p => System.Net.WebUtility.UrlDecode(p[0]), p => System.Net.WebUtility.UrlDecode(p[1]));
        Assert.Equal(fields, decoded);
    }

    /// <summary>
    /// Both methods must deliver the bytes unchanged, with the caller's content type and not the
    /// form one.
    /// </summary>
    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    public void RawUpload_SendsBytesWithTheContentType(string method)
    {
        using var server = new WebTestServer(_ => ScriptedResponse.Text("ok"));
        byte[] body = Encoding.UTF8.GetBytes("{\"a\":1}");
        using var request = method == "POST"
            ? WebRequest.PostRaw(server.Url(), body, "application/json")
            : WebRequest.Put(server.Url(), body, "application/json");
        Run(request);

        var received = Assert.Single(server.Received);
        Assert.Equal(method, received.Method);
        Assert.Equal("application/json", received.Headers["Content-Type"]);
        Assert.Equal(body, received.Body);
    }

    /// <summary>
    /// Content-Type describes a body, so it is easily lost when there is none; a header set by the
    /// caller must arrive even so.
    /// </summary>
    [Fact]
    public void PostWithoutBody_StillSendsItsContentType()
    {
        using var server = new WebTestServer(_ => ScriptedResponse.Text("ok"));
        using var request = new WebRequest(server.Url(), "POST", new DownloadHandlerBuffer(), null);
        request.SetRequestHeader("Content-Type", "text/plain");
        Run(request);

        var received = Assert.Single(server.Received);
        Assert.Equal("text/plain", received.Headers["Content-Type"]);
        Assert.Empty(received.Body);
    }

    /// <summary>
    /// Covers a body whose length is announced, a chunked one whose size shows only while it is
    /// read, and one of exactly the cap, which must pass because the cap is inclusive.
    /// </summary>
    [Theory]
    [InlineData(4096, 1024, false)]
    [InlineData(4096, 1024, true)]
    [InlineData(1024, 1024, true)]
    public void BodyLargerThanTheCap_IsADataProcessingError(int size, int cap, bool chunked)
    {
        using var server = new WebTestServer(_ => new ScriptedResponse(Body: new byte[size], Chunked: chunked));
        using var request = WebRequest.Get(server.Url());
        request.maxResponseBytes = cap;
        Run(request);

        if (size <= cap)
        {
            Assert.Equal(WebRequest.Result.Success, request.result);
            Assert.Equal(size, request.downloadHandler!.data!.Length);
            return;
        }
        Assert.Equal(WebRequest.Result.DataProcessingError, request.result);
        Assert.True(request.isNetworkError);
        // The status had arrived before the body grew too large, so it is kept, while the partial
        // body is dropped.
        Assert.Equal(200, request.responseCode);
        Assert.Null(request.downloadHandler!.data);
        Assert.Equal(16L * 1024 * 1024, WebRequest.DefaultMaxResponseBytes);
    }

    /// <summary>
    /// Text stays null until the routine has run on past the request, which is what the test below
    /// waits for.
    /// </summary>
    private sealed class Fetcher : Behaviour
    {
        public string? Text;
        public IEnumerator Fetch(string url)
        {
            using var request = WebRequest.Get(url);
            // Yielding the operation suspends the routine until it is done. The request is
            // disposed when the routine runs to its end, after the text has been read.
            yield return request.SendWebRequest();
            Text = request.downloadHandler!.text;
        }
    }

    [Fact]
    public void Routine_ResumesAfterTheRequest()
    {
        using var server = new WebTestServer(_ => ScriptedResponse.Text("from routine"));
        var fetcher = new GameObject("fetcher").AddComponent<Fetcher>();
        fetcher.StartCoroutine(fetcher.Fetch(server.Url()));
        // Waits on the routine's own output and not on the request, so a finished request whose
        // routine never resumes fails here.
        Assert.True(_host.RunUntilReal(() => fetcher.Text != null, HangGuard.Limit), "the routine did not resume");
        Assert.Equal("from routine", fetcher.Text);
    }

    [Fact]
    public void GetTexture_DecodesAPng_AndHasNoText()
    {
        // Unequal sides and a marked pixel in the far corner help to show swapped dimensions or
        // flipped rows.
        var source = new Texture2D(3, 2);
        source.SetPixel(2, 1, Color.red);
        byte[] png = source.EncodeToPNG();
        using var server = new WebTestServer(_ => new ScriptedResponse(Body: png, ContentType: "image/png"));
        using var request = WebRequest.GetTexture(server.Url("/a.png"));
        Run(request);

        Assert.Equal(WebRequest.Result.Success, request.result);
        var texture = DownloadHandlerTexture.GetContent(request)!;
        Assert.Equal((3, 2), (texture.width, texture.height));
        Assert.Equal(Color.red, texture.GetPixel(2, 1));
        // The texture handler gives an empty string for text, not null and not the PNG's bytes
        // read as text.
        Assert.Equal("", request.downloadHandler!.text);
    }

    /// <summary>
    /// With status 200 the transfer worked and decoding failed, so it is a processing error. With
    /// 404 the status decides, although the body is no picture either.
    /// </summary>
    [Theory]
    [InlineData(200, WebRequest.Result.DataProcessingError)]
    [InlineData(404, WebRequest.Result.ProtocolError)]
    public void GetTexture_WithoutAnImage_GivesNoTextureAndAnError(int status, WebRequest.Result expected)
    {
        using var server = new WebTestServer(_ => ScriptedResponse.Text("<html>not a picture</html>", status, status == 200 ? "OK" : "Not Found"));
        using var request = WebRequest.GetTexture(server.Url("/a.png"));
        Run(request);

        Assert.Equal(expected, request.result);
        Assert.True(request.isNetworkError || request.isHttpError);
        Assert.NotNull(request.error);
        Assert.Null(DownloadHandlerTexture.GetContent(request));
    }

    /// <summary>
    /// Here a space becomes %20, unlike the "+" of the form body above, and é becomes two escaped
    /// UTF-8 bytes. Letters and underscores pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("a b&c=d/é?", "a%20b%26c%3Dd%2F%C3%A9%3F")]
    [InlineData("load_popups", "load_popups")]
    [InlineData("", "")]
    public void EscapeURL_EscapesQueryValues_AndUnEscapeUndoesIt(string plain, string escaped)
    {
        Assert.Equal(escaped, WebRequest.EscapeURL(plain));
        Assert.Equal(plain, WebRequest.UnEscapeURL(escaped));
    }

    /// <summary>
    /// Both spellings of a space are read, so a literal plus has to arrive as %2B to survive.
    /// </summary>
    [Fact]
    public void UnEscapeURL_ReadsFormSpaces() => Assert.Equal("a b c", WebRequest.UnEscapeURL("a+b%20c"));

    /// <summary>
    /// A line break in a value would begin a second header, a header name can't contain a space,
    /// and Content-Length has to match the body actually sent. The refusal comes from the setter,
    /// before anything is sent.
    /// </summary>
    [Theory]
    [InlineData("X-Evil", "a\r\nInjected: 1")]
    [InlineData("Bad Name", "x")]
    [InlineData("Content-Length", "5")]
    public void SetRequestHeader_RefusesUnsafeHeaders(string name, string value)
    {
        using var request = WebRequest.Get("http://127.0.0.1/");
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader(name, value));
    }
}
