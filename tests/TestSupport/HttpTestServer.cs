using System.Collections.Concurrent;

namespace TestSupport;

/// <summary>
/// The scripted server without a "Date" of its own (the clock tests name theirs, see
/// <see cref="ScriptedResponse.Dated"/>), whose script a test may swap while it runs.
/// </summary>
public sealed class HttpTestServer : IDisposable
{
    private readonly WebTestServer _server;

    public HttpTestServer(Func<ReceivedRequest, ScriptedResponse> script)
    {
        Script = script;
        _server = new WebTestServer(r => Script(r)) { AddDateHeader = false };
    }

    public Func<ReceivedRequest, ScriptedResponse> Script { get; set; }

    public ConcurrentQueue<ReceivedRequest> Requests => _server.Received;

    public int Port => _server.Port;

    public string Url(string path = "/") => _server.Url(path);

    public void Dispose() => _server.Dispose();
}
