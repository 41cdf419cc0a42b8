using System.Collections;
using Engine;
using Engine.Net;

namespace KelvoCalendar.Networking;

/// <summary>
/// The scheduler's requests. Each operation returns a routine that the caller starts on an object
/// that lives long enough; the routine reports its outcome once, through the callback, after the
/// last attempt. Only network errors are repeated, and only when the options ask for it.
/// </summary>
public class HttpClient
{
    /// <summary>Headers every request sends; a request's own header of the same name wins.</summary>
    public static readonly Dictionary<string, string> GlobalRequestHeaders = new(StringComparer.OrdinalIgnoreCase);

    public IEnumerator Get(string url, HttpRequestCallback callback) => Get(new HttpRequest { Url = url }, callback);

    public IEnumerator Get(HttpRequest options, HttpRequestCallback callback)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Method = WebRequest.kHttpVerbGET;
        return Request(options, callback);
    }

    /// <summary>A GET whose downloaded image is decoded into a texture.</summary>
    public IEnumerator GetTexture(string url, HttpRequestCallback callback) =>
        Get(new HttpRequest { Url = url, DownloadHandler = new DownloadHandlerTexture() }, callback);

    public IEnumerator Post(string url, object body, HttpRequestCallback callback) =>
        Post(new HttpRequest { Url = url, Body = body }, callback);

    public IEnumerator Post(HttpRequest options, HttpRequestCallback callback)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Method = WebRequest.kHttpVerbPOST;
        return Request(options, callback);
    }

    /// <summary>The request routine: sends, repeats after network errors as the options allow, then reports once.</summary>
    public IEnumerator Request(HttpRequest options, HttpRequestCallback callback)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(callback);
        return Run(options, callback);
    }

    public WebRequest BuildRequest(HttpRequest options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new WebRequest(WebRequestExtensions.BuildUrl(options, options.Params), options.Method ?? "");
    }

    public HttpRequestException BuildException(WebRequest webRequest)
    {
        ArgumentNullException.ThrowIfNull(webRequest);
        return new HttpRequestException(webRequest.error, webRequest.isHttpError, webRequest.isNetworkError, webRequest.responseCode);
    }

    private IEnumerator Run(HttpRequest options, HttpRequestCallback callback)
    {
        int retries = 0;
        while (true)
        {
            var webRequest = BuildRequest(options);

            // Step the sending by hand so that a failure while preparing it still releases the request.
            var sending = webRequest.SendWebRequest(options);
            while (true)
            {
                bool more;
                try
                {
                    more = sending.MoveNext();
                }
                catch
                {
                    webRequest.Dispose();
                    throw;
                }
                if (!more) break;
                yield return sending.Current;
            }

            var response = webRequest.BuildWebResponse();
            if (webRequest.IsValid())
            {
                try
                {
                    callback(null, response);
                }
                finally
                {
                    webRequest.Dispose();
                }
                yield break;
            }

            if (retries < options.Retries && webRequest.isNetworkError)
            {
                yield return new WaitForSeconds(options.RetryDelayInSeconds);
                retries++;
                try
                {
                    options.RetryCallback?.Invoke(BuildException(webRequest), retries);
                }
                finally
                {
                    webRequest.Dispose();
                }
                continue;
            }

            try
            {
                callback(BuildException(webRequest), response);
            }
            finally
            {
                webRequest.Dispose();
            }
            yield break;
        }
    }
}
