using System.Collections;
using System.Text;
using Engine;
using Engine.Net;

namespace KelvoCalendar.Networking;

public static class WebRequestExtensions
{
    public const string FormContentType = "application/x-www-form-urlencoded";
    public const string JsonContentType = "application/json";

    /// <summary>Prepares <paramref name="webRequest"/> from the options, sends it and ends when it is done. No time limit is added.</summary>
    public static IEnumerator SendWebRequest(this WebRequest webRequest, HttpRequest options)
    {
        ArgumentNullException.ThrowIfNull(webRequest);
        ArgumentNullException.ThrowIfNull(options);

        string contentType = string.IsNullOrEmpty(options.ContentType) ? FormContentType : options.ContentType;
        webRequest.SetRequestHeader("Content-Type", contentType);

        if (options.Body != null)
        {
            switch (contentType)
            {
                case JsonContentType:
                    var json = Encoding.UTF8.GetBytes(JsonUtility.ToJson(options.Body));
                    webRequest.uploadHandler = new UploadHandlerRaw(json, contentType);
                    break;
                case FormContentType:
                    if (options.Body is not WebForm)
                        Debug.LogError($"The body of a request with the content type {contentType} must be a {nameof(WebForm)}, not {options.Body.GetType().Name}");
                    var form = (WebForm)options.Body;
                    webRequest.uploadHandler = new UploadHandlerRaw(form.data, contentType);
                    break;
                    // Other content types upload nothing.
            }
        }

        webRequest.downloadHandler = options.DownloadHandler ?? new DownloadHandlerBuffer();

        foreach (var (name, value) in HttpClient.GlobalRequestHeaders) webRequest.SetRequestHeader(name, value);
        foreach (var (name, value) in options.Headers) webRequest.SetRequestHeader(name, value);

        yield return webRequest.SendWebRequest();
    }

    public static HttpResponse BuildWebResponse(this WebRequest webRequest) => new(webRequest);

    /// <summary>Done, with neither a network error nor an HTTP error.</summary>
    public static bool IsValid(this WebRequest webRequest) =>
        webRequest.isDone && !webRequest.isNetworkError && !webRequest.isHttpError;

    /// <summary>
    /// The address with its query: each parameter as key "=" escaped value, joined by "&amp;" in
    /// order, after "&amp;" when the address already has a "?", else after "?".
    /// </summary>
    public static string BuildUrl(HttpRequest options, IEnumerable<KeyValuePair<string, string>>? queryParams)
    {
        ArgumentNullException.ThrowIfNull(options);
        string url = options.Url ?? "";
        var pieces = queryParams?.Select(p => p.Key + "=" + WebRequest.EscapeURL(p.Value ?? "")).ToList();
        if (pieces == null || pieces.Count == 0) return url;
        return url + (url.Contains('?', StringComparison.Ordinal) ? "&" : "?") + string.Join("&", pieces);
    }
}
