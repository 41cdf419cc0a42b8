/*
 * A small HTTP server on a raw socket, for tests that need full control over the answer and a
 * record of what was sent. The constructor starts listening and launches AcceptLoop, which hands
 * each connection to its own Serve task. Serve reads one request, stores it in Requests, asks
 * Script for the answer, writes it and closes the connection. Storing comes before answering, so a
 * test that has its answer will also find the request. Dispose cancels the shared token and stops
 * the listener, which ends the loop.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace KelvoCalendar.Tests;

/// <summary>A request as the test server received it.</summary>
internal sealed record Received(string Method, string Target, Dictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>What the test server answers. Headers are written as given: no "Date" is added unless the script names one.</summary>
internal sealed record Answer(int Status = 200, string Reason = "OK", byte[]? Body = null, string ContentType = "text/plain; charset=utf-8",
    IReadOnlyDictionary<string, string>? Headers = null)
{
    public static Answer Text(string body, int status = 200) => new(status, status == 200 ? "OK" : "Error", Encoding.UTF8.GetBytes(body));

    /// <summary>
    /// Gives an empty 200 answer whose only point is its Date header, with the text passed through
    /// unchecked so that a malformed date can be sent as well.
    /// </summary>
    public static Answer Dated(string date) => new(Headers: new Dictionary<string, string> { ["Date"] = date });
}

/// <summary>A small HTTP/1.1 server on 127.0.0.1 with a free port, answering each request through a script.</summary>
internal sealed class HttpTestServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();

    public HttpTestServer(Func<Received, Answer> script)
    {
        Script = script;
        // Port 0 lets the system choose a free one. The real number is known only after Start, so
        // Port is read from the endpoint afterwards.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // Not awaited, because the loop runs until Dispose. Its first accept is already pending
        // when the constructor returns.
        _ = AcceptLoop();
    }

    /// <summary>
    /// Read anew for each request, so a test may replace it midway and later requests get the new
    /// answers.
    /// </summary>
    public Func<Received, Answer> Script { get; set; }

    /// <summary>
    /// Serve tasks can overlap, so the queue must accept concurrent writers while the test reads
    /// it.
    /// </summary>
    public ConcurrentQueue<Received> Requests { get; } = new();

    public int Port { get; }

    public string Url(string path = "/") => $"http://127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}{path}";

    /// <summary>An address on which nothing listens.</summary>
    public static string ClosedUrl(string path = "/")
    {
        // The listener is opened only to learn a free port and is stopped at once, so a connection
        // to that port is refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}{path}";
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the pending accept throw, which
            // is the normal way out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow answer does not keep other connections waiting.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            // An exception from reading, from the script or from writing ends only this
            // connection. The client then sees it close without a full answer, and the loop goes
            // on.
            try
            {
                var stream = client.GetStream();
                var request = await Read(stream);
                if (request == null) return;
                Requests.Enqueue(request);
                await Write(stream, Script(request));
            }
            catch (Exception) { }
        }
    }

    private async Task<Received?> Read(NetworkStream stream)
    {
        // The head is read byte by byte up to the blank line (CR LF CR LF). A larger read could
        // swallow the start of the body, which is read separately below.
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
        {
            // Zero bytes means that the client closed before its head was complete. Null tells
            // Serve to drop the connection without recording a request.
            if (await stream.ReadAsync(one, _stop.Token) == 0) return null;
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var parts = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            // The empty strings left by the final blank line have no colon and are skipped. Names
            // ignore case, and a repeated header keeps its last value.
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // A request without Content-Length is taken to have no body, as with a plain GET.
        int length = headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl, CultureInfo.InvariantCulture) : 0;
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(read), _stop.Token);
            // If the client closes early, the array keeps its announced length and the part not
            // received stays zero.
            if (n == 0) break;
            read += n;
        }
        // The target is the second word of the request line, with the query still attached and
        // escapes left as sent.
        return new Received(parts[0], parts[1], headers, body);
    }

    private async Task Write(NetworkStream stream, Answer answer)
    {
        var body = answer.Body ?? [];
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {answer.Status} {answer.Reason}\r\n");
        sb.Append("Content-Type: ").Append(answer.ContentType).Append("\r\n");
        // Serve handles one request per connection, so the client is told not to reuse it.
        sb.Append("Connection: close\r\n");
        foreach (var (k, v) in answer.Headers ?? new Dictionary<string, string>()) sb.Append(k).Append(": ").Append(v).Append("\r\n");
        // The length comes from the actual body, and the double line break closes the head. The
        // script's own headers must therefore be written before this line.
        sb.Append(CultureInfo.InvariantCulture, $"Content-Length: {body.Length}\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), _stop.Token);
        await stream.WriteAsync(body, _stop.Token);
        await stream.FlushAsync(_stop.Token);
    }

    public void Dispose()
    {
        // The token also stops reads and writes that are still running in Serve, which stopping
        // the listener alone would not do.
        _stop.Cancel();
        _listener.Stop();
    }
}
