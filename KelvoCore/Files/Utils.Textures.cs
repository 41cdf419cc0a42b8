using System.Collections;
using System.Security.Cryptography;
using Engine;
using Engine.Graphics;
using Engine.Net;

namespace KelvoCore;

public static partial class Utils
{
    public static Sprite CreateSprite(Texture2D texture, SpriteMeshType meshType) =>
        Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f, 1, meshType);

    /// <summary>The MD5 of the input's ASCII bytes as 32 uppercase hexadecimal digits.</summary>
    public static string CalculateMD5Hash(string input) =>
        Convert.ToHexString(MD5.HashData(System.Text.Encoding.ASCII.GetBytes(input ?? "")));

    /// <summary>Downloads a texture; <paramref name="assign"/> gets it on success.</summary>
    public static IEnumerator DownloadTexture(string uri, Action<Texture2D> assign)
    {
        using var request = WebRequest.GetTexture(uri);
        yield return request.SendWebRequest();
        if (request.isNetworkError || request.isHttpError)
        {
            Debug.LogError($"DownloadTexture: error[{request.error}] uri[{uri}]");
            yield break;
        }
        var tex = DownloadHandlerTexture.GetContent(request);
        if (tex != null) assign(tex);
    }

    /// <summary>Gives the stored name at once, or downloads the picture, stores it and then gives its name.</summary>
    public static IEnumerator DownloadOrLoadTexture(string name, string url, Action<string> assign, Action? onFailed)
    {
        var store = FileManager.instance;
        if (store != null && store.TextureExists(name)) { assign(name); yield break; }
        Texture2D? downloaded = null;
        yield return DownloadTexture(url, t => downloaded = t);
        if (downloaded != null)
        {
            store?.SaveTexture(name, downloaded);
            assign(name);
        }
        else onFailed?.Invoke();
    }
}
