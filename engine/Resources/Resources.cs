using System.Collections.Concurrent;
using System.Text.Json;
using Engine.Audio;
using Engine.Graphics;

namespace Engine;

/// <summary>A text resource (JSON or plain text).</summary>
public sealed class TextAsset : EngineObject
{
    public string text { get; }
    public byte[] bytes { get; }
    public TextAsset(string name, string text) { this.name = name; this.text = text; bytes = System.Text.Encoding.UTF8.GetBytes(text); }
    public TextAsset(string name, byte[] bytes) { this.name = name; this.bytes = bytes; text = System.Text.Encoding.UTF8.GetString(bytes); }
    public override string ToString() => text;
}

/// <summary>
/// Packaged resources found by path under the resources folder: "A/B/name" is name.png (textures and
/// sprites, with an optional name.sprite.json beside it), name.wav (clips), name.json or name.txt
/// (text assets and records), a folder (sprite atlases) or a template registered under the path.
/// A missing resource is answered with null and a log line.
/// </summary>
public static class Resources
{
    private static string? s_root;
    private static readonly Dictionary<string, Template> s_templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string, Type), object> s_cache = new();

    /// <summary>
    /// The resources folder: the one the host names, else found by walking up from the program to the
    /// folder holding "resources/BuildSettings.json" (a published program's own, beside it), else the
    /// repository the program was built from (its "RepositoryRoot" assembly metadata, for programs built
    /// from the checkout into separate artifact folders; published programs record none).
    /// </summary>
    public static string Root
    {
        get => s_root ??= FindRoot();
        set { s_root = value; s_cache.Clear(); }
    }

    /// <summary>Forgets a root that was set, so the next use finds the packaged folder again.</summary>
    public static void ResetRoot() { s_root = null; s_cache.Clear(); }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = System.IO.Path.Combine(d.FullName, "resources");
            if (File.Exists(System.IO.Path.Combine(candidate, "BuildSettings.json"))) return candidate;
        }
        var repo = RecordedRepositoryRoot(System.Reflection.Assembly.GetEntryAssembly()) ?? RecordedRepositoryRoot(typeof(Resources).Assembly);
        if (repo != null)
        {
            var candidate = System.IO.Path.Combine(repo, "resources");
            if (File.Exists(System.IO.Path.Combine(candidate, "BuildSettings.json"))) return candidate;
        }
        return System.IO.Path.Combine(AppContext.BaseDirectory, "resources");
    }

    /// <summary>The repository folder an assembly was built from, when its build recorded one.</summary>
    public static string? RecordedRepositoryRoot(System.Reflection.Assembly? assembly) =>
        assembly?.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "RepositoryRoot")?.Value;

    public static void RegisterTemplate(string path, Template template) => s_templates[Normalize(path)] = template;
    public static void RegisterTemplate(string path, Func<GameObject> factory) =>
        s_templates[Normalize(path)] = new Template(System.IO.Path.GetFileName(Normalize(path)), factory);
    public static bool HasTemplate(string path) => s_templates.ContainsKey(Normalize(path));
    public static void ClearTemplates() => s_templates.Clear();

    /// <summary>Whether anything exists at the path for the type.</summary>
    public static bool Exists<T>(string path) where T : class => TryLoad(typeof(T), Normalize(path), out _);

    public static T? Load<T>(string path) where T : class
    {
        var p = Normalize(path);
        if (s_cache.TryGetValue((p, typeof(T)), out var cached) && (cached is not EngineObject eo || EngineObject.IsAlive(eo)))
            return (T)cached;
        if (!TryLoad(typeof(T), p, out var obj) || obj == null)
        {
            Debug.LogWarning($"Resources.Load: no {typeof(T).Name} at path [{path}]");
            return null;
        }
        if (obj is not Template) s_cache[(p, typeof(T))] = obj;
        return (T)obj;
    }

    public static object? Load(string path, Type type)
    {
        var p = Normalize(path);
        if (TryLoad(type, p, out var obj)) return obj;
        Debug.LogWarning($"Resources.Load: no {type.Name} at path [{path}]");
        return null;
    }

    /// <summary>Every item of the type in a folder (and its subfolders), sorted by name.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var p = Normalize(folder);
        var dir = Full(p);
        var result = new List<(string name, T item)>();
        if (Directory.Exists(dir))
        {
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                if (file.EndsWith(".sprite.json", StringComparison.Ordinal)) continue;
                var rel = System.IO.Path.GetRelativePath(Root, file).Replace('\\', '/');
                var noExt = rel[..^System.IO.Path.GetExtension(rel).Length];
                if (!Matches(typeof(T), file)) continue;
                var item = Load<T>(noExt);
                if (item != null) result.Add((System.IO.Path.GetFileName(noExt), item));
            }
        }
        if (typeof(T) == typeof(Template))
        {
            string prefix = p.Length == 0 ? "" : p + "/";
            foreach (var kv in s_templates)
                if (kv.Key.StartsWith(prefix, StringComparison.Ordinal)) result.Add((kv.Value.name, (T)(object)kv.Value));
        }
        result.Sort((a, b) => string.CompareOrdinal(a.name, b.name));
        return result.Select(r => r.item).ToArray();
    }

    /// <summary>
    /// The paths (as <see cref="Load{T}"/> takes them) of the files of the type in a folder and its
    /// subfolders, sorted by name as <see cref="LoadAll{T}"/> sorts them, without loading any.
    /// </summary>
    public static string[] PathsOf<T>(string folder) where T : class
    {
        var dir = Full(Normalize(folder));
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var result = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            if (file.EndsWith(".sprite.json", StringComparison.Ordinal) || !Matches(typeof(T), file)) continue;
            var rel = System.IO.Path.GetRelativePath(Root, file).Replace('\\', '/');
            result.Add(rel[..^System.IO.Path.GetExtension(rel).Length]);
        }
        result.Sort((a, b) =>
        {
            int byName = string.CompareOrdinal(System.IO.Path.GetFileName(a), System.IO.Path.GetFileName(b));
            return byName != 0 ? byName : string.CompareOrdinal(a, b);
        });
        return result.ToArray();
    }

    /// <summary>Forgets cached assets so that whatever nothing refers to can be freed.</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        s_cache.Clear();
        var op = new DoneOperation();
        op.Finish();
        return op;
    }

    private sealed class DoneOperation : AsyncOperation { public void Finish() => Complete(); }

    public static void Reset() { s_cache.Clear(); s_templates.Clear(); }

    // ---- resolution --------------------------------------------------------------------------

    private static string Normalize(string path) => (path ?? "").Replace('\\', '/').Trim('/');
    private static string Full(string rel) => System.IO.Path.Combine(Root, rel);

    private static bool Matches(Type t, string file)
    {
        var ext = System.IO.Path.GetExtension(file).ToLowerInvariant();
        if (t == typeof(Texture2D) || t == typeof(Sprite) || t == typeof(Texture)) return ext is ".png" or ".jpg";
        if (t == typeof(AudioClip)) return ext == ".wav";
        if (t == typeof(TextAsset)) return ext is ".json" or ".txt" or ".bytes";
        if (t == typeof(Template)) return false;
        if (t == typeof(object) || t == typeof(EngineObject)) return true;
        return ext == ".json";
    }

    private static bool TryLoad(Type t, string p, out object? obj)
    {
        obj = null;
        if (t == typeof(Template) || t == typeof(GameObject))
        {
            if (!s_templates.TryGetValue(p, out var tpl)) return false;
            obj = tpl;
            return t == typeof(Template);
        }
        string name = System.IO.Path.GetFileName(p);
        try
        {
            if (t == typeof(Texture2D) || t == typeof(Texture))
            {
                var file = FirstFile(p, ".png", ".jpg");
                if (file == null) return false;
                if (!s_keepDecoded)
                {
                    // decoded when first drawn (or read), and let go again once the GPU holds it
                    var bytes = File.ReadAllBytes(file);
                    var size = ImageCodec.ReadSize(bytes);
                    if (size == null) { Debug.LogError($"Resources: image [{p}] could not be decoded"); return false; }
                    var lazy = new Texture2D(2, 2) { name = name };
                    lazy.TakeEncoded(size.Value.width, size.Value.height, bytes);
                    obj = lazy;
                    return true;
                }
                var decoded = DecodedImage(file);
                if (decoded == null) { Debug.LogError($"Resources: image [{p}] could not be decoded"); return false; }
                var tex = new Texture2D(2, 2) { name = name };
                // every load gets pixels of its own: a texture painted on never changes the next load's
                tex.TakeDecoded(decoded.Width, decoded.Height, decoded.Kept ? (Color32[])decoded.Pixels.Clone() : decoded.Pixels);
                if (decoded.Encoded != null) tex.KeepEncoded(decoded.Encoded);
                obj = tex;
                return true;
            }
            if (t == typeof(Sprite))
            {
                if (!TryLoad(typeof(Texture2D), p, out var texObj) || texObj is not Texture2D tex) return false;
                var meta = SpriteMeta.Read(Full(p) + ".sprite.json");
                var sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(meta.pivotX, meta.pivotY), meta.pixelsPerUnit,
                    0, SpriteMeshType.Tight, meta.Border);
                sprite.name = name;
                obj = sprite;
                return true;
            }
            if (t == typeof(SpriteAtlas))
            {
                var dir = Full(p);
                if (!Directory.Exists(dir)) return false;
                var sprites = Directory.EnumerateFiles(dir, "*.png").OrderBy(f => f, StringComparer.Ordinal)
                    .Select(f => Load<Sprite>(p + "/" + System.IO.Path.GetFileNameWithoutExtension(f)))
                    .Where(s => s != null).Cast<Sprite>();
                obj = new SpriteAtlas(name, sprites);
                return true;
            }
            if (t == typeof(AudioClip))
            {
                var bytes = ReadFirst(p, ".wav");
                if (bytes == null) return false;
                var clip = AudioClip.FromWav(name, bytes);
                if (clip == null) { Debug.LogError($"Resources: clip [{p}] is not a readable WAV file"); return false; }
                obj = clip;
                return true;
            }
            if (t == typeof(TextAsset))
            {
                var bytes = ReadFirst(p, ".json", ".txt", ".bytes");
                if (bytes == null) return false;
                obj = new TextAsset(name, bytes);
                return true;
            }
            if (t == typeof(object) || t == typeof(EngineObject)) return false;
            // any other type: a record read from JSON
            var json = ReadFirst(p, ".json");
            if (json == null) return false;
            obj = RecordReader?.Invoke(System.Text.Encoding.UTF8.GetString(json), t);
            return obj != null;
        }
        catch (IOException e) { Debug.LogError($"Resources: reading [{p}] failed: {e.Message}"); return false; }
        catch (UnauthorizedAccessException e) { Debug.LogError($"Resources: reading [{p}] failed: {e.Message}"); return false; }
    }

    /// <summary>Reads a designers' record from JSON text (set to the engine's record serializer).</summary>
    public static Func<string, Type, object?>? RecordReader { get; set; }

    private static string? FirstFile(string p, params string[] exts)
    {
        foreach (var e in exts)
        {
            var f = Full(p) + e;
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>A decoded picture, kept (by file, and the file's time and size) for the rest of the process.</summary>
    private sealed record Decoded(DateTime Written, long Length, int Width, int Height, Color32[] Pixels, bool Kept, byte[]? Encoded);

    /// <summary>
    /// Whether decoded pictures are kept for the rest of the process. Off by default, so a picture's
    /// pixels live only in the textures loaded from it; the headless host turns it on, because its hosts
    /// come and go (tests start one each) and each would decode every file again.
    /// </summary>
    public static bool KeepDecodedImages
    {
        get => s_keepDecoded;
        set { s_keepDecoded = value; if (!value) s_decoded.Clear(); }
    }
    private static bool s_keepDecoded;

    // Hosts come and go (tests start one each) and reset the asset cache, but the pictures on disk stay the
    // same: their decoded pixels outlive a reset. A file written since is decoded again; one written just now
    // is not kept.
    private static readonly ConcurrentDictionary<string, Decoded> s_decoded = new(StringComparer.Ordinal);

    private static Decoded? DecodedImage(string file)
    {
        var info = new FileInfo(System.IO.Path.GetFullPath(file));
        if (s_decoded.TryGetValue(info.FullName, out var known) && known.Written == info.LastWriteTimeUtc && known.Length == info.Length) return known;
        var bytes = File.ReadAllBytes(info.FullName);
        var img = ImageCodec.Decode(bytes);
        if (img == null) return null;
        // a file written a moment ago may be written again within the file time's granularity: not kept
#pragma warning disable RS0030 // a file's age is measured on the file system's clock, not the game's
        bool keep = s_keepDecoded && DateTime.UtcNow - info.LastWriteTimeUtc > TimeSpan.FromSeconds(2);
#pragma warning restore RS0030
        var decoded = new Decoded(info.LastWriteTimeUtc, info.Length, img.Value.width, img.Value.height, img.Value.pixels, keep, keep ? null : bytes);
        if (keep) s_decoded[info.FullName] = decoded;
        else s_decoded.TryRemove(info.FullName, out _);
        return decoded;
    }

    private static byte[]? ReadFirst(string p, params string[] exts)
    {
        foreach (var e in exts)
        {
            var f = Full(p) + e;
            if (File.Exists(f)) return File.ReadAllBytes(f);
        }
        return null;
    }

    private sealed class SpriteMeta
    {
        public float pixelsPerUnit = 100f, pivotX = 0.5f, pivotY = 0.5f;
        public float[]? border;
        public Vector4 Border => border is { Length: 4 } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.zero;

        public static SpriteMeta Read(string file)
        {
            var m = new SpriteMeta();
            if (!File.Exists(file)) return m;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                var r = doc.RootElement;
                if (r.TryGetProperty("pixelsPerUnit", out var v)) m.pixelsPerUnit = v.GetSingle();
                if (r.TryGetProperty("pivotX", out v)) m.pivotX = v.GetSingle();
                if (r.TryGetProperty("pivotY", out v)) m.pivotY = v.GetSingle();
                if (r.TryGetProperty("border", out v) && v.ValueKind == JsonValueKind.Array) m.border = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            }
            catch (JsonException e) { Debug.LogError($"Sprite metadata [{file}] is not readable: {e.Message}"); }
            catch (InvalidOperationException e) { Debug.LogError($"Sprite metadata [{file}] is not readable: {e.Message}"); }
            return m;
        }
    }
}
