using Engine.Graphics;
using Engine.Net;

namespace KelvoCalendar.Networking;

/// <summary>
/// The outcome of a finished request. It is valid only while the request's callback runs: the
/// platform request is released as soon as the callback returns.
/// </summary>
public class HttpResponse
{
    public HttpResponse(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Request = request;
    }

    /// <summary>The finished platform request.</summary>
    public WebRequest Request { get; }

    /// <summary>The body as text; the empty text when it cannot be read (a texture download, a released request).</summary>
    public string Text
    {
        get
        {
            try
            {
                return Request.downloadHandler?.text ?? "";
            }
            catch (Exception)
            {
                return "";
            }
        }
    }

    /// <summary>The decoded picture of a texture download, or none.</summary>
    public Texture2D? Texture => DownloadHandlerTexture.GetContent(Request);

    /// <summary>The value of that response header as the platform reports it, or none.</summary>
    public string? GetHeader(string name) => Request.GetResponseHeader(name);
}
