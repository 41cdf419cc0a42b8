using System.Collections.Concurrent;
using System.Text;

namespace TestSupport;

/// <summary>A request as the test server received it.</summary>
public sealed record Received(string Method, string Target, Dictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>What the test server answers. Headers are written as given: no "Date" is added unless the script names one.</summary>
public sealed record Answer(int Status = 200, string Reason = "OK", byte[]? Body = null, string ContentType = "text/plain; charset=utf-8",
    IReadOnlyDictionary<string, string>? Headers = null)
{
    public static Answer Text(string body, int status = 200) => new(status, status == 200 ? "OK" : "Error", Encoding.UTF8.GetBytes(body));

    public static Answer Dated(string date) => new(Headers: new Dictionary<string, string> { ["Date"] = date });
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 with a free port, answering each request through a script
/// (the scripted server, without a "Date" of its own: the clock tests name theirs).
/// </summary>
public sealed class HttpTestServer : IDisposable
{
    private readonly WebTestServer _server;

    public HttpTestServer(Func<Received, Answer> script)
    {
        Script = script;
        _server = new WebTestServer(r =>
        {
            var request = new Received(r.Method, r.Target, r.Headers, r.Body);
            Requests.Enqueue(request);
            var a = Script(request);
            return new ScriptedResponse(a.Status, a.Reason, a.Body, a.ContentType, Headers: a.Headers);
        }) { AddDateHeader = false };
    }

    public Func<Received, Answer> Script { get; set; }

    public ConcurrentQueue<Received> Requests { get; } = new();

    public int Port => _server.Port;

    public string Url(string path = "/") => _server.Url(path);

    /// <summary>An address on which nothing listens.</summary>
    public static string ClosedUrl(string path = "/") => WebTestServer.ClosedUrl(path);

    public void Dispose() => _server.Dispose();
}
