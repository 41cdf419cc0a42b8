using Engine.Net;

namespace KelvoCalendar.Networking;

/// <summary>The options of one request: address and query, method, body, headers and download kind.</summary>
public class HttpRequest
{
    /// <summary>The address without the query parameters.</summary>
    public string? Url { get; set; }

    /// <summary>"GET" or "POST", set by the operation that starts the request.</summary>
    public string? Method { get; set; }

    /// <summary>What is uploaded: a record for "application/json", a <see cref="WebForm"/> for a form.</summary>
    public object? Body { get; set; }

    /// <summary>Empty or none means "application/x-www-form-urlencoded".</summary>
    public string? ContentType { get; set; }

    /// <summary>How many times a request that failed with a network error is repeated.</summary>
    public int Retries { get; set; }

    /// <summary>The wait before each repetition, in seconds of game time.</summary>
    public float RetryDelayInSeconds { get; set; }

    /// <summary>Told of each repetition (the failure and the repetition's number, from 1) before it is made.</summary>
    public Action<HttpRequestException, int>? RetryCallback { get; set; }

    /// <summary>Request headers of this request.</summary>
    public Dictionary<string, string> Headers { get; set; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Query parameters, in the order they were added.</summary>
    public OrderedDictionary<string, string> Params { get; set; } = new();

    /// <summary>A platform request to read headers from; nothing here sets it.</summary>
    public WebRequest? Request { get; set; }

    /// <summary>How the body is received; none means a plain buffer of bytes and text.</summary>
    public DownloadHandler? DownloadHandler { get; set; }

    /// <summary>The header of that name from <see cref="Request"/> when one is set, else from <see cref="Headers"/>.</summary>
    public string? GetHeader(string name)
    {
        if (Request != null) return Request.GetRequestHeader(name);
        return Headers.TryGetValue(name, out var value) ? value : null;
    }
}
