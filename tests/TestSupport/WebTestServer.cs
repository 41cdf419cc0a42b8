/*
 * Answers real HTTP/1.1 requests on the loopback address with responses a test's script builds,
 * and records what arrived. The constructor binds a free port and starts the accept loop, which
 * hands each connection to its own serving task without waiting for it. That task reads one
 * request, queues it in the shared record, awaits the script, then writes the response and closes
 * the connection. One cancellation source ties the tasks together: disposing the server cancels
 * it, which ends the loop, pending reads and hanging answers.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestSupport;

/// <summary>A request as the scripted server received it.</summary>
public sealed record ReceivedRequest(string Method, string Target, Dictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>What the scripted server answers; <see cref="Hang"/> keeps the connection open without a reply.</summary>
public sealed record ScriptedResponse(int Status = 200, string Reason = "OK", byte[]? Body = null, string ContentType = "text/plain; charset=utf-8",
    bool Chunked = false, bool Hang = false, IReadOnlyDictionary<string, string>? Headers = null)
{
    public static ScriptedResponse Text(string body, int status = 200, string reason = "OK") => new(status, reason, Encoding.UTF8.GetBytes(body));

    /// <summary>An empty answer with the given "Date" header, for a server that adds none of its own.</summary>
    public static ScriptedResponse Dated(string date) => new(Headers: new Dictionary<string, string> { ["Date"] = date });
}

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 with a free port, answering each request through a script.</summary>
public sealed class WebTestServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly Func<ReceivedRequest, Task<ScriptedResponse>> _script;
    /// <summary>
    /// Passed to the accept, read, write and hang waits, so one Cancel releases them all.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();

    /// <summary>
    /// A concurrent queue because connections are served in parallel. Requests stand in the order
    /// their reading finished, which can differ from the order the connections opened.
    /// </summary>
    public ConcurrentQueue<ReceivedRequest> Received { get; } = new();

    /// <summary>Whether every answer carries the server's own "Date" (off: only the dates a script names).</summary>
    public bool AddDateHeader { get; init; } = true;
    public int Port { get; }
    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Wraps a plain script in a completed task, so both constructors share one serving path.
    /// </summary>
    public WebTestServer(Func<ReceivedRequest, ScriptedResponse> script) : this(r => Task.FromResult(script(r))) { }

    /// <summary>A server whose script may wait (for the test's go-ahead) without holding a thread.</summary>
    public WebTestServer(Func<ReceivedRequest, Task<ScriptedResponse>> script)
    {
        _script = script;
        // Port 0 lets the system pick a free port. The real number exists only after Start has
        // bound the socket, so Port must be read after it.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // Runs until its first pending accept and then returns here, so the constructor doesn't
        // block. The task is discarded, which is why the loop handles its own exceptions.
        _ = AcceptLoop();
    }

    /// <summary>A port on which nothing listens (bound once, then released).</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        // Releasing the port is what makes connections to it fail. Nothing reserves the number
        // afterwards, so the system may hand it out again later.
        l.Stop();
        return port;
    }

    /// <summary>An address on which nothing listens.</summary>
    public static string ClosedUrl(string path = "/") => $"http://127.0.0.1:{ClosedPort().ToString(CultureInfo.InvariantCulture)}{path}";

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a hanging or waiting script on one connection doesn't hold up the
            // next one.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                // The client closed before finishing its headers; nothing is recorded and the
                // script isn't asked.
                if (request == null) return;
                // Queued before the script runs, so a test can see the request even while its
                // answer hangs or after the script has thrown.
                Received.Enqueue(request);
                var response = await _script(request);
                if (response.Hang)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                await WriteResponse(stream, response);
            }
            catch (Exception) { }
        }
    }

    private async Task<ReceivedRequest?> ReadRequest(NetworkStream stream)
    {
        var head = new MemoryStream();
        var one = new byte[1];
        // Reads one byte at a time so that it stops exactly after the blank line and leaves the
        // body's first bytes in the stream.
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) return null;
            head.WriteByte(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var parts = lines[0].Split(' ');
        // Header names compare without case, and a repeated header keeps its last value. Lines
        // without a colon, such as the empty ones at the end of the head, are skipped.
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // The body's size comes from Content-Length alone; without that header the body is empty.
        int length = headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl, CultureInfo.InvariantCulture) : 0;
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            // One read may return only part of the body, so the loop continues at the offset
            // reached until the length is filled or the client closes.
            int n = await stream.ReadAsync(body.AsMemory(read), _stop.Token);
            if (n == 0) break;
            read += n;
        }
        return new ReceivedRequest(parts[0], parts[1], headers, body);
    }

    private static bool EndsWithBlankLine(MemoryStream s)
    {
        if (s.Length < 4) return false;
        // GetBuffer avoids copying the head for every byte read. The buffer can be longer than its
        // content, so the indexes count back from Length.
        var b = s.GetBuffer();
        long n = s.Length;
        return b[n - 4] == '\r' && b[n - 3] == '\n' && b[n - 2] == '\r' && b[n - 1] == '\n';
    }

    private async Task WriteResponse(NetworkStream stream, ScriptedResponse r)
    {
        var body = r.Body ?? [];
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {r.Status} {r.Reason}\r\n");
        if (AddDateHeader) sb.Append("Date: ").Append(DateTime.UtcNow.ToString("r", CultureInfo.InvariantCulture)).Append("\r\n");
        sb.Append("Content-Type: ").Append(r.ContentType).Append("\r\n");
        // Serve handles a single request per connection, so the client must be told not to reuse
        // it.
        sb.Append("Connection: close\r\n");
        foreach (var (k, v) in r.Headers ?? new Dictionary<string, string>()) sb.Append(k).Append(": ").Append(v).Append("\r\n");
        // The two framings exclude each other: chunked bodies mark their own end, others need
        // their length up front, 0 for a null body.
        if (r.Chunked) sb.Append("Transfer-Encoding: chunked\r\n");
        else sb.Append(CultureInfo.InvariantCulture, $"Content-Length: {body.Length}\r\n");
        sb.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), _stop.Token);
        if (r.Chunked)
        {
            // Each chunk is its size in hex, the bytes and a line break. A 2500-byte body goes out
            // as 3e8, 3e8 and 1f4 (1000, 1000, 500), and the zero-size chunk below ends it.
            for (int i = 0; i < body.Length; i += 1000)
            {
                int n = Math.Min(1000, body.Length - i);
                await stream.WriteAsync(Encoding.ASCII.GetBytes(n.ToString("x", CultureInfo.InvariantCulture) + "\r\n"), _stop.Token);
                await stream.WriteAsync(body.AsMemory(i, n), _stop.Token);
                await stream.WriteAsync("\r\n"u8.ToArray(), _stop.Token);
            }
            await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), _stop.Token);
        }
        else await stream.WriteAsync(body, _stop.Token);
        await stream.FlushAsync(_stop.Token);
    }

    public void Dispose()
    {
        // Cancelling first releases the waits; Dispose doesn't wait for the serving tasks to
        // finish.
        _stop.Cancel();
        _listener.Stop();
    }
}
