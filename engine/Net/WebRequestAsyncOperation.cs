namespace Engine.Net;

/// <summary>The running transfer of a <see cref="WebRequest"/>; done on the main thread when the request is.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }
}
