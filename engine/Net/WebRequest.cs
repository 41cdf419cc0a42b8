using System.Net;

namespace Engine.Net;

/// <summary>
/// One HTTP request. Build it with a factory (<see cref="Get"/>, <see cref="Post(string, WebForm)"/>, …) or
/// the constructor, start it with <see cref="SendWebRequest"/> on the main thread, and read the
/// outcome once <see cref="isDone"/> is true: the transfer runs on a shared <see cref="HttpClient"/>
/// and the result is handed back to the main thread, where the operation's completion runs.
/// Error statuses (4xx, 5xx) keep their body. Only http and https addresses are fetched.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public enum Result { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

    public const string kHttpVerbGET = "GET";
    public const string kHttpVerbPOST = "POST";
    public const string kHttpVerbPUT = "PUT";
    public const string kHttpVerbHEAD = "HEAD";
    public const string kHttpVerbDELETE = "DELETE";

    /// <summary>Time limit of a new request, in seconds.</summary>
    public const int DefaultTimeoutSeconds = 30;

    /// <summary>Largest body a new request accepts, in bytes (16 MB).</summary>
    public const long DefaultMaxResponseBytes = 16L * 1024 * 1024;

    private static readonly Lazy<HttpClient> s_client = new(CreateClient);
    private static readonly HashSet<string> s_managedHeaders = new(StringComparer.OrdinalIgnoreCase) { "Content-Length", "Host", "Transfer-Encoding", "Connection" };
    private static readonly IReadOnlyDictionary<string, string> s_noHeaders = new Dictionary<string, string>();

    private readonly Dictionary<string, string> _requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    private IReadOnlyDictionary<string, string> _responseHeaders = s_noHeaders;
    private WebRequestAsyncOperation? _operation;
    private CancellationTokenSource? _abort;
    private bool _disposed;
    private string _url = "";
    private string _method = kHttpVerbGET;

    public WebRequest() { }

    public WebRequest(string url) => this.url = url;

    public WebRequest(string url, string method) : this(url) => this.method = method;

    public WebRequest(string url, string method, DownloadHandler? downloadHandler, UploadHandler? uploadHandler) : this(url, method)
    {
        this.downloadHandler = downloadHandler;
        this.uploadHandler = uploadHandler;
    }

    public string url
    {
        get => _url;
        set { ThrowIfSent(); _url = value ?? ""; }
    }

    public string method
    {
        get => _method;
        set { ThrowIfSent(); ArgumentException.ThrowIfNullOrWhiteSpace(value); _method = value.Trim().ToUpperInvariant(); }
    }

    /// <summary>Largest number of redirects a request follows; past it the request fails.</summary>
    public const int RedirectLimit = 50;

    /// <summary>
    /// Time limit a new request starts with, in seconds: <see cref="DefaultTimeoutSeconds"/> unless
    /// a test sets another (an engine reset sets it back).
    /// </summary>
    public static int timeoutForNewRequests { get; set; } = DefaultTimeoutSeconds;

    static WebRequest() => Runtime.ResetHooks += () => timeoutForNewRequests = DefaultTimeoutSeconds;

    /// <summary>Seconds the whole request may take before it fails with "Request timeout"; 0 or less: no limit.</summary>
    public int timeout { get; set; } = timeoutForNewRequests;

    /// <summary>Bodies larger than this fail with <see cref="Result.DataProcessingError"/>.</summary>
    public long maxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    public DownloadHandler? downloadHandler { get; set; }
    public UploadHandler? uploadHandler { get; set; }

    public bool isDone { get; private set; }
    public Result result { get; private set; } = Result.InProgress;

    /// <summary>No usable answer: the connection failed, timed out or was aborted, or the body could not be used.</summary>
    public bool isNetworkError => result is Result.ConnectionError or Result.DataProcessingError;

    /// <summary>The server answered with an error status (400 or above).</summary>
    public bool isHttpError => result == Result.ProtocolError;

    /// <summary>The HTTP status of the answer; 0 when none came.</summary>
    public long responseCode { get; private set; }

    /// <summary>What went wrong, or null after a success.</summary>
    public string? error { get; private set; }

    /// <summary>Headers of the answer (names compared without case); empty before it comes.</summary>
    public IReadOnlyDictionary<string, string> responseHeaders => _responseHeaders;

    public string? GetResponseHeader(string name) => _responseHeaders.TryGetValue(name, out var v) ? v : null;

    public Dictionary<string, string> GetResponseHeaders() => new(_responseHeaders, StringComparer.OrdinalIgnoreCase);

    /// <summary>Sets a request header; a later call with the same name replaces the value.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ThrowIfSent();
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        foreach (char c in name)
            if (c <= ' ' || c >= 0x7F || "()<>@,;:\\\"/[]?={}".Contains(c, StringComparison.Ordinal))
                throw new ArgumentException($"Invalid header name \"{name}\"", nameof(name));
        if (value.AsSpan().IndexOfAny('\r', '\n') >= 0 || value.Contains('\0', StringComparison.Ordinal))
            throw new ArgumentException($"Header \"{name}\" has a line break in its value", nameof(value));
        if (s_managedHeaders.Contains(name))
            throw new ArgumentException($"Header \"{name}\" is set by the transfer itself", nameof(name));
        _requestHeaders[name] = value;
    }

    public string? GetRequestHeader(string name) => _requestHeaders.TryGetValue(name, out var v) ? v : null;

    // ---- factories ----

    public static WebRequest Get(string url) => new(url, kHttpVerbGET, new DownloadHandlerBuffer(), null);

    /// <summary>A GET whose body is decoded into a texture (<see cref="DownloadHandlerTexture"/>).</summary>
    public static WebRequest GetTexture(string url) => new(url, kHttpVerbGET, new DownloadHandlerTexture(), null);

    /// <summary>A POST of form fields, encoded as <c>application/x-www-form-urlencoded</c>.</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> formFields)
    {
        ArgumentNullException.ThrowIfNull(formFields);
        var body = System.Text.Encoding.ASCII.GetBytes(WebForm.Encode(formFields));
        return new(url, kHttpVerbPOST, new DownloadHandlerBuffer(), new UploadHandlerRaw(body, WebForm.ContentType));
    }

    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new(url, kHttpVerbPOST, new DownloadHandlerBuffer(), new UploadHandlerRaw(form.data, WebForm.ContentType));
    }

    /// <summary>A POST of raw bytes with the given content type.</summary>
    public static WebRequest PostRaw(string url, byte[] body, string contentType) =>
        new(url, kHttpVerbPOST, new DownloadHandlerBuffer(), new UploadHandlerRaw(body, contentType));

    public static WebRequest Put(string url, byte[] body, string contentType) =>
        new(url, kHttpVerbPUT, new DownloadHandlerBuffer(), new UploadHandlerRaw(body, contentType));

    /// <summary>Escapes a text for use in a URL query value or path segment (space as %20).</summary>
    public static string EscapeURL(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return Uri.EscapeDataString(s);
    }

    /// <summary>Undoes URL escaping, also of form encoding ("+" as space).</summary>
    public static string UnEscapeURL(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return Uri.UnescapeDataString(s.Replace('+', ' '));
    }

    // ---- sending ----

    /// <summary>Starts the transfer. Call once, on the main thread.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_operation != null) throw new InvalidOperationException("The request has been sent already");
        var op = _operation = new WebRequestAsyncOperation(this);

        HttpRequestMessage message;
#pragma warning disable CA2000 // the send task owns the message and disposes it when the exchange ends
        try { message = BuildMessage(); }
#pragma warning restore CA2000
        catch (Exception e) when (e is UriFormatException or ArgumentException or FormatException or InvalidOperationException)
        {
            var failed = new Outcome { Kind = Result.ConnectionError, Error = e.Message };
            MainThread.Post(() => Finish(failed));
            return op;
        }

        _abort = new CancellationTokenSource();
        // off the main thread from the start: the first request of a run also makes the shared client
        var abort = _abort;
        int seconds = timeout;
        long cap = maxResponseBytes;
        _ = Task.Run(() => RunAsync(message, abort, seconds, cap));
        return op;
    }

    /// <summary>Stops a request in flight; it ends at once as a connection error "Request aborted".</summary>
    public void Abort()
    {
        if (_operation == null || isDone) return;
        try { _abort?.Cancel(); }
        catch (ObjectDisposedException) { }
        Finish(new Outcome { Kind = Result.ConnectionError, Error = "Request aborted" });
    }

    /// <summary>Aborts the request if it still runs and frees its handlers and body.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Abort();
        _disposed = true;
        downloadHandler?.Dispose();
        uploadHandler?.Dispose();
    }

    private void ThrowIfSent()
    {
        if (_operation != null) throw new InvalidOperationException("The request has been sent already");
    }

    private HttpRequestMessage BuildMessage()
    {
        if (!Uri.TryCreate(_url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new UriFormatException($"Malformed URL [{_url}]: only absolute http and https addresses are fetched");

        var message = new HttpRequestMessage(new HttpMethod(_method), uri);
        string? contentType = GetRequestHeader("Content-Type") ?? uploadHandler?.contentType;
        byte[]? body = uploadHandler?.data;
        if (body != null) message.Content = new ByteArrayContent(body);
        else if (contentType != null && _method != kHttpVerbGET && _method != kHttpVerbHEAD) message.Content = new ByteArrayContent([]);
        if (message.Content != null && !string.IsNullOrEmpty(contentType))
            message.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);

        foreach (var (name, value) in _requestHeaders)
        {
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) continue;
            if (!message.Headers.TryAddWithoutValidation(name, value))
                message.Content?.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    private sealed class Outcome
    {
        public Result Kind = Result.Success;
        public string? Error;
        public long Code;
        public string? Reason;
        public Version? Version;
        public string? ContentType;
        public IReadOnlyDictionary<string, string>? Headers;
        public byte[]? Body;
    }

    private async Task RunAsync(HttpRequestMessage message, CancellationTokenSource abort, int timeoutSeconds, long cap)
    {
        var outcome = new Outcome();
        using var timer = timeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds)) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort.Token, timer.Token);
        try
        {
            using (message)
            using (var response = await s_client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false))
            {
                outcome.Code = (long)response.StatusCode;
                outcome.Reason = response.ReasonPhrase;
                outcome.Version = response.Version;
                outcome.ContentType = response.Content.Headers.ContentType?.ToString();
                outcome.Headers = CollectHeaders(response);
                if (IsRedirect(response))
                {
                    // the transfer hands a redirect back only when it won't follow it: past the limit,
                    // or from https to http
                    outcome.Kind = Result.ConnectionError;
                    outcome.Error = "Redirect limit exceeded";
                }
                else
                {
                    long? declared = response.Content.Headers.ContentLength;
                    if (declared <= cap) outcome.Body = await ReadBody(response, cap, declared, linked.Token).ConfigureAwait(false);
                    else if (declared == null) outcome.Body = await ReadBody(response, cap, null, linked.Token).ConfigureAwait(false);
                    if (outcome.Body == null) TooLarge(outcome, cap);
                }
            }
        }
        catch (Exception e)
        {
            outcome.Kind = Result.ConnectionError;
            outcome.Body = null;
            if (abort.IsCancellationRequested) outcome.Error = "Request aborted";
            else if (timer.IsCancellationRequested) outcome.Error = "Request timeout";
            else outcome.Error = Describe(e);
        }
        finally
        {
            abort.Dispose();
        }
        MainThread.Post(() => Finish(outcome));
    }

    private static void TooLarge(Outcome outcome, long cap)
    {
        outcome.Kind = Result.DataProcessingError;
        outcome.Error = $"Response body is larger than {cap} bytes";
        outcome.Body = null;
    }

    /// <summary>The whole body, or null when it passes <paramref name="cap"/>.</summary>
    private static async Task<byte[]?> ReadBody(HttpResponseMessage response, long cap, long? declared, CancellationToken token)
    {
        var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using var disposeStream = stream.ConfigureAwait(false);
        using var ms = new MemoryStream(declared is > 0 and < int.MaxValue ? (int)declared.Value : 0);
        var buffer = new byte[81920];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) break;
            if (ms.Length + n > cap) return null;
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    private static bool IsRedirect(HttpResponseMessage response) =>
        (int)response.StatusCode is 301 or 302 or 303 or 307 or 308 && response.Headers.Location != null;

    private static IReadOnlyDictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
        foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
        return headers;
    }

    private static string Describe(Exception e)
    {
        if (e is HttpRequestException h)
            return h.HttpRequestError switch
            {
                HttpRequestError.NameResolutionError => "Cannot resolve destination host",
                HttpRequestError.ConnectionError => "Cannot connect to destination host",
                HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
                HttpRequestError.ResponseEnded => "Connection closed before the response was complete",
                _ => h.Message,
            };
        return e.Message;
    }

    /// <summary>Publishes the outcome; runs on the main thread.</summary>
    private void Finish(Outcome o)
    {
        if (isDone) return;
        responseCode = o.Code;
        _responseHeaders = o.Headers ?? s_noHeaders;
        if (o.Kind != Result.Success)
        {
            result = o.Kind;
            error = o.Error;
        }
        else if (o.Code >= 400)
        {
            result = Result.ProtocolError;
            string version = o.Version == null ? "1.1" : $"{o.Version.Major}.{o.Version.Minor}";
            error = $"HTTP/{version} {o.Code} {o.Reason ?? ((HttpStatusCode)o.Code).ToString()}".TrimEnd();
        }
        else result = Result.Success;

        if (o.Body != null && downloadHandler != null && !_disposed)
        {
            string? problem = downloadHandler.Receive(o.Body, o.ContentType, result == Result.Success);
            if (problem != null && result == Result.Success)
            {
                result = Result.DataProcessingError;
                error = problem;
            }
        }

        isDone = true;
        _operation?.Complete();
    }

    private static HttpClient CreateClient()
    {
#pragma warning disable CA2000 // the client owns the handler (disposeHandler: true)
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = RedirectLimit,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            UseCookies = false,
        };
#pragma warning disable RS0030 // the web layer's one client
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
#pragma warning restore RS0030
#pragma warning restore CA2000
    }
}
