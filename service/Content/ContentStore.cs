using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Service.Content;

/// <summary>The popup feed as the service holds it: its stamp and the list of popup objects as compact JSON text.</summary>
public sealed record FeedContent(string DateModified, string PopupsJson, int Count);

/// <summary>
/// The files the service serves from "content/" in its data folder: the games catalogue
/// ("portfolio_104.json"), the popup feed ("popups.json": {"dateModified", "popups"}) and the images
/// ("images/*.png"). Files are re-read when they change on disk, so they can be edited while it runs.
/// Image addresses in the files that start with "/" are made absolute with the service's base address.
/// </summary>
public sealed partial class ContentStore
{
    public const string CatalogueFileName = "portfolio_104.json";
    public const string FeedFileName = "popups.json";

    private readonly string _folder;
    private readonly string _imagesFolder;
    private readonly Lock _lock = new();
    private CachedText? _catalogue;
    private CachedFeed? _feed;

    public ContentStore(string contentFolder)
    {
        _folder = Path.GetFullPath(contentFolder);
        _imagesFolder = Path.Combine(_folder, "images");
        Directory.CreateDirectory(_imagesFolder);
    }

    public string Folder => _folder;

    /// <summary>The prefix of the demo images among the assembly's resources (the art generator draws them).</summary>
    public const string DemoImagesResource = "demo/images/";

    /// <summary>Fills in whatever part of the demo set is missing: the two data files and every image they name.</summary>
    public void SeedDemo()
    {
        var assembly = typeof(ContentStore).Assembly;
        foreach (string name in new[] { CatalogueFileName, FeedFileName })
        {
            string path = Path.Combine(_folder, name);
            if (File.Exists(path))
                continue;
            using var source = assembly.GetManifestResourceStream("demo/" + name)
                ?? throw new InvalidOperationException("Demo resource missing: " + name);
            using var target = File.Create(path);
            source.CopyTo(target);
        }
        foreach (string resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith(DemoImagesResource, StringComparison.Ordinal))
                continue;
            string path = Path.Combine(_imagesFolder, resource[DemoImagesResource.Length..]);
            if (File.Exists(path))
                continue;
            using var source = assembly.GetManifestResourceStream(resource)!;
            using var bytes = new MemoryStream();
            source.CopyTo(bytes);
            WriteAtomically(path, bytes.ToArray());
        }
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,80}\\.png$")]
    private static partial Regex ImageName();

    /// <summary>The file of an image by its name, or null for a name that is not a plain PNG name or is absent.</summary>
    public string? ImagePath(string name)
    {
        if (!ImageName().IsMatch(name))
            return null;
        string path = Path.GetFullPath(Path.Combine(_imagesFolder, name));
        if (!path.StartsWith(_imagesFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        return File.Exists(path) ? path : null;
    }

    /// <summary>The catalogue as JSON text with absolute image addresses, or null when there is no catalogue file.</summary>
    public string? Catalogue(string baseUrl)
    {
        string path = Path.Combine(_folder, CatalogueFileName);
        var stamp = FileStamp.Of(path);
        if (stamp is null)
            return null;
        lock (_lock)
        {
            if (_catalogue is { } cached && cached.Stamp == stamp && cached.BaseUrl == baseUrl)
                return cached.Text;
        }
        var node = JsonNode.Parse(File.ReadAllText(path)) ?? throw new InvalidDataException(CatalogueFileName + " is empty");
        MakeUrlsAbsolute(node, baseUrl);
        string text = node.ToJsonString();
        lock (_lock)
            _catalogue = new CachedText(stamp.Value, baseUrl, text);
        return text;
    }

    /// <summary>The popup feed with absolute image addresses. The stamp is the file's "dateModified", else its write time.</summary>
    public FeedContent Feed(string baseUrl)
    {
        string path = Path.Combine(_folder, FeedFileName);
        var stamp = FileStamp.Of(path);
        if (stamp is null)
            return new FeedContent("0", "[]", 0);
        lock (_lock)
        {
            if (_feed is { } cached && cached.Stamp == stamp && cached.BaseUrl == baseUrl)
                return cached.Feed;
        }
        var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
            ?? throw new InvalidDataException(FeedFileName + " must hold a JSON object");
        string dateModified = root["dateModified"] is JsonValue v && v.TryGetValue(out string? s) && !string.IsNullOrEmpty(s)
            ? s
            : File.GetLastWriteTimeUtc(path).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        var popups = root["popups"] as JsonArray ?? [];
        MakeUrlsAbsolute(popups, baseUrl);
        var feed = new FeedContent(dateModified, popups.ToJsonString(), popups.Count);
        lock (_lock)
            _feed = new CachedFeed(stamp.Value, baseUrl, feed);
        return feed;
    }

    /// <summary>Every string member named "url" that holds a path ("/...") gets the base address in front.</summary>
    private static void MakeUrlsAbsolute(JsonNode? node, string baseUrl)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, value) in obj.ToList())
                {
                    if (key == "url" && value is JsonValue text && text.TryGetValue(out string? url) && url.StartsWith('/'))
                        obj[key] = baseUrl.TrimEnd('/') + url;
                    else
                        MakeUrlsAbsolute(value, baseUrl);
                }
                break;
            case JsonArray array:
                foreach (var item in array)
                    MakeUrlsAbsolute(item, baseUrl);
                break;
        }
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    private readonly record struct FileStamp(DateTime WriteTime, long Length)
    {
        public static FileStamp? Of(string path)
        {
            var info = new FileInfo(path);
            return info.Exists ? new FileStamp(info.LastWriteTimeUtc, info.Length) : null;
        }
    }

    private sealed record CachedText(FileStamp Stamp, string BaseUrl, string Text);

    private sealed record CachedFeed(FileStamp Stamp, string BaseUrl, FeedContent Feed);
}
