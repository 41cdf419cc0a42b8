namespace KelvoCalendar.Networking;

/// <summary>A request that failed: no answer (network error) or an error status (HTTP error).</summary>
public class HttpRequestException : Exception
{
    public HttpRequestException(string? message, bool isHttpError, bool isNetworkError, long statusCode)
        : base(message)
    {
        IsHttpError = isHttpError;
        IsNetworkError = isNetworkError;
        StatusCode = statusCode;
    }

    /// <summary>The server answered with an error status.</summary>
    public bool IsHttpError { get; }

    /// <summary>The request got no answer from the server.</summary>
    public bool IsNetworkError { get; }

    /// <summary>The response code as the platform reports it (0 without an answer).</summary>
    public long StatusCode { get; }
}

/// <summary>The one report of a request: on success <paramref name="error"/> is none; on failure it is set and the response is still passed.</summary>
public delegate void HttpRequestCallback(HttpRequestException? error, HttpResponse response);
