namespace Engine.Net;

/// <summary>What a <see cref="WebRequest"/> sends as its body.</summary>
public abstract class UploadHandler : IDisposable
{
    /// <summary>The bytes to send.</summary>
    public abstract byte[] data { get; }

    /// <summary>Content type sent with the body unless the request sets its own "Content-Type" header.</summary>
    public string? contentType { get; set; }

    public virtual void Dispose() { }
}

/// <summary>Sends a fixed array of bytes.</summary>
public sealed class UploadHandlerRaw : UploadHandler
{
    private readonly byte[] _data;

    public UploadHandlerRaw(byte[] data, string? contentType = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        this.contentType = contentType;
    }

    public override byte[] data => _data;
}
