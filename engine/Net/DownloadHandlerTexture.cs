using Engine.Graphics;

namespace Engine.Net;

/// <summary>Decodes a successful body (PNG or JPEG) into a <see cref="Texture2D"/> on the main thread.</summary>
public sealed class DownloadHandlerTexture : DownloadHandler
{
    private Texture2D? _texture;

    public DownloadHandlerTexture() { }

    /// <summary>Textures keep their pixels on the CPU, so every downloaded texture is readable.</summary>
    public DownloadHandlerTexture(bool readable) { }

    /// <summary>The decoded picture, or null (before the end, after an error status, or when the body is no image).</summary>
    public Texture2D? texture => _texture;

    /// <summary>A texture download has no text.</summary>
    public override string text => "";

    /// <summary>The texture of a finished texture request, or null.</summary>
    public static Texture2D? GetContent(WebRequest request) => (request.downloadHandler as DownloadHandlerTexture)?.texture;

    protected override string? Process(byte[] body)
    {
        var t = new Texture2D(2, 2, TextureFormat.RGBA32, false);
        if (!t.LoadImage(body)) return "Failed to decode the downloaded image";
        _texture = t;
        return null;
    }

    public override void Dispose()
    {
        base.Dispose();
        _texture = null;
    }
}
