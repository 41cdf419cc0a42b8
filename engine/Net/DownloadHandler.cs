using System.Net.Http.Headers;
using System.Text;

namespace Engine.Net;

/// <summary>Receives the body of a <see cref="WebRequest"/>. The base keeps the bytes and decodes them as text.</summary>
public abstract class DownloadHandler : IDisposable
{
    private byte[]? _data;
    private string? _contentType;
    private string? _text;

    /// <summary>The body's bytes once the request is done; null before, or after <see cref="Dispose"/>.</summary>
    public virtual byte[]? data => _data;

    /// <summary>The body as text (the charset of the response, UTF-8 by default, without a byte-order mark); empty when there is none.</summary>
    public virtual string text => _text ??= Decode(_data, _contentType);

    /// <summary>True once the body has been handed over.</summary>
    public bool isDone { get; private set; }

    /// <summary>Why the body could not be used, or null.</summary>
    public string? error { get; private set; }

    /// <summary>
    /// Called on the main thread with the whole body. <paramref name="success"/> is false for an error
    /// status, whose body is kept but not processed. Returns an error text when the body is unusable.
    /// </summary>
    internal string? Receive(byte[] body, string? contentType, bool success)
    {
        _data = body;
        _contentType = contentType;
        _text = null;
        error = success ? Process(body) : null;
        isDone = true;
        return error;
    }

    /// <summary>Turns a successful body into the handler's content; returns an error text when it can't.</summary>
    protected virtual string? Process(byte[] body) => null;

    public virtual void Dispose()
    {
        _data = null;
        _text = null;
    }

    private static string Decode(byte[]? bytes, string? contentType)
    {
        if (bytes == null || bytes.Length == 0) return "";
        Encoding encoding = Encoding.UTF8;
        if (contentType != null && MediaTypeHeaderValue.TryParse(contentType, out var media) && !string.IsNullOrEmpty(media.CharSet))
        {
            try { encoding = Encoding.GetEncoding(media.CharSet.Trim('"')); }
            catch (ArgumentException) { }
        }
        ReadOnlySpan<byte> span = bytes;
        var preamble = encoding.Preamble;
        if (preamble.Length > 0 && span.StartsWith(preamble)) span = span[preamble.Length..];
        else if (span.StartsWith(Encoding.UTF8.Preamble)) { span = span[3..]; encoding = Encoding.UTF8; }
        return encoding.GetString(span);
    }
}

/// <summary>Keeps the body in memory: bytes and text.</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
    /// <summary>The text of a finished request's buffer, or empty text.</summary>
    public static string GetContent(WebRequest request) => request.downloadHandler?.text ?? "";
}
