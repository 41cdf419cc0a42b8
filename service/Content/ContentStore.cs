using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging.Abstractions;

namespace Service.Content;

/// <summary>The popup feed as the service holds it: its stamp and the list of popup objects as compact JSON text.</summary>
public sealed record FeedContent(string DateModified, string PopupsJson, int Count);

/// <summary>A served file as the endpoints get it: missing, unusable with no good copy read before, or its text.</summary>
public enum ContentState { Ok, Missing, Unavailable }

/// <summary>
/// The files the service serves from "content/" in its data folder: the games catalogue
/// ("portfolio_104.json"), the popup feed ("popups.json": {"dateModified", "popups"}) and the images
/// ("images/*.png"). Files are re-read when they change on disk, so they can be edited while it runs.
/// A file that does not read as what it must hold (not JSON, cut short, empty, the wrong shape) is logged once
/// and the last good copy read from it goes on being served.
/// Image addresses in the files that start with "/" are made absolute with the service's base address.
/// </summary>
public sealed partial class ContentStore
{
    public const string CatalogueFileName = "portfolio_104.json";
    public const string FeedFileName = "popups.json";

    private readonly string _folder;
    private readonly string _imagesFolder;
    private readonly ServedFile<string> _catalogue;
    private readonly ServedFile<FeedContent> _feed;

    public ContentStore(string contentFolder)
    {
        _folder = Path.GetFullPath(contentFolder);
        _imagesFolder = Path.Combine(_folder, "images");
        try
        {
            Directory.CreateDirectory(_imagesFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ServiceStartException($"Content folder {_imagesFolder} cannot be created: {StartupChecks.Cause(e)}", e);
        }
        _catalogue = new ServedFile<string>(this, CatalogueFileName, RenderCatalogue);
        _feed = new ServedFile<FeedContent>(this, FeedFileName, RenderFeed);
    }

    public string Folder => _folder;

    /// <summary>Where bad content files are reported; set once the service's logging exists.</summary>
    public ILogger Log { get; set; } = NullLogger.Instance;

    /// <summary>The prefix of the demo images among the assembly's resources (the art generator draws them).</summary>
    public const string DemoImagesResource = "demo/images/";

    /// <summary>
    /// Fills in whatever part of the demo set is missing: the two data files and every image they name.
    /// Each file is written under a temporary name and renamed into place, so a crash leaves no partial file.
    /// </summary>
    public void SeedDemo()
    {
        var assembly = typeof(ContentStore).Assembly;
        try
        {
            foreach (string name in new[] { CatalogueFileName, FeedFileName })
            {
                string path = Path.Combine(_folder, name);
                if (File.Exists(path))
                    continue;
                using var source = assembly.GetManifestResourceStream("demo/" + name)
                    ?? throw new InvalidOperationException("Demo resource missing: " + name);
                using var bytes = new MemoryStream();
                source.CopyTo(bytes);
                WriteAtomically(path, bytes.ToArray());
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ServiceStartException($"Content folder {_folder} cannot be written: {StartupChecks.Cause(e)}", e);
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

    /// <summary>The catalogue as JSON text with absolute image addresses (the text is empty unless the state is Ok).</summary>
    public (ContentState State, string Text) Catalogue(string baseUrl) => _catalogue.Get(baseUrl);

    /// <summary>
    /// The popup feed with absolute image addresses. The stamp is the file's "dateModified", else its write time.
    /// No file is an empty feed; null means the file is unusable and no good copy of it was ever read.
    /// </summary>
    public FeedContent? Feed(string baseUrl) => _feed.Get(baseUrl) switch
    {
        (ContentState.Ok, var feed) => feed,
        (ContentState.Missing, _) => new FeedContent("0", "[]", 0),
        _ => null,
    };

    private static string RenderCatalogue(string text, FileStamp stamp, string baseUrl)
    {
        var root = JsonNode.Parse(text) as JsonObject
            ?? throw new InvalidDataException("it must hold a JSON object");
        MakeUrlsAbsolute(root, baseUrl);
        return root.ToJsonString();
    }

    private static FeedContent RenderFeed(string text, FileStamp stamp, string baseUrl)
    {
        var root = JsonNode.Parse(text) as JsonObject
            ?? throw new InvalidDataException("it must hold a JSON object");
        string dateModified = root["dateModified"] is JsonValue v && v.TryGetValue(out string? s) && !string.IsNullOrEmpty(s)
            ? s
            : stamp.WriteTime.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        var popups = root["popups"] switch
        {
            null => [],
            JsonArray array => array,
            _ => throw new InvalidDataException("its \"popups\" must be a list"),
        };
        MakeUrlsAbsolute(popups, baseUrl);
        return new FeedContent(dateModified, popups.ToJsonString(), popups.Count);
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
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    private readonly record struct FileStamp(DateTime WriteTime, long Length)
    {
        public static FileStamp? Of(string path)
        {
            var info = new FileInfo(path);
            return info.Exists ? new FileStamp(info.LastWriteTimeUtc, info.Length) : null;
        }
    }

    /// <summary>
    /// One served file: re-read when its stamp changes, rendered for a base address, with the last good text kept
    /// for when the file turns bad. A bad version of the file is logged once.
    /// </summary>
    private sealed class ServedFile<T>(ContentStore owner, string fileName, Func<string, FileStamp, string, T> render)
        where T : class
    {
        private readonly Lock _lock = new();
        private readonly string _path = Path.Combine(owner._folder, fileName);
        private (FileStamp Stamp, string Text)? _good;
        private FileStamp? _bad;
        private (string BaseUrl, T Value)? _rendered;

        public (ContentState, T) Get(string baseUrl)
        {
            var stamp = FileStamp.Of(_path);
            if (stamp is null)
                return (ContentState.Missing, default!);
            lock (_lock)
            {
                if (_good?.Stamp != stamp && _bad != stamp)
                    Read(stamp.Value, baseUrl);
                if (_good is not { } good)
                    return (ContentState.Unavailable, default!);
                if (_rendered is not { } rendered || rendered.BaseUrl != baseUrl)
                {
                    rendered = (baseUrl, render(good.Text, good.Stamp, baseUrl));
                    _rendered = rendered;
                }
                return (ContentState.Ok, rendered.Value);
            }
        }

        private void Read(FileStamp stamp, string baseUrl)
        {
            try
            {
                string text = File.ReadAllText(_path);
                var value = render(text, stamp, baseUrl);
                _good = (stamp, text);
                _rendered = (baseUrl, value);
                _bad = null;
            }
            catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or
                                          ArgumentException or IOException or UnauthorizedAccessException)
            {
                _bad = stamp;
                string reason = e.Message;
                if (_good is null)
                    owner.Log.LogError("Content file {File} is unusable ({Reason}); it is answered as unavailable until it is mended.", _path, reason);
                else
                    owner.Log.LogError("Content file {File} is unusable ({Reason}); the last good copy is served until it is mended.", _path, reason);
            }
        }
    }
}
