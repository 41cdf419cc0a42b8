using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.IO;

namespace Engine;

/// <summary>
/// The preference store: integers, floats and texts under text keys. A key holds one kind at a
/// time; reading it as another kind gives the default. The store lives in memory and is kept in
/// one JSON file, <c>prefs.json</c>, in the folder given to <see cref="Initialize"/> (until then
/// nothing touches the disk). <see cref="Save"/> replaces the file atomically; a file that cannot
/// be read is moved aside as <c>prefs.json.corrupt-N</c> and the store starts empty.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private static readonly object s_lock = new();
    private static Dictionary<string, Entry> s_entries = new(StringComparer.Ordinal);
    private static string? s_folder;
    private static bool s_dirty;

    /// <summary>The folder that holds the file, or null while the store is in memory only.</summary>
    public static string? folder { get { lock (s_lock) return s_folder; } }

    /// <summary>The full path of the file, or null while the store is in memory only.</summary>
    public static string? filePath { get { lock (s_lock) return s_folder == null ? null : Path.Combine(s_folder, FileName); } }

    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    public static bool isDirty { get { lock (s_lock) return s_dirty; } }

    /// <summary>
    /// Binds the store to <paramref name="folderPath"/> and loads its file. Changes pending for a
    /// previous folder are saved there first. Values set before the first binding are kept on top
    /// of what the file holds.
    /// </summary>
    public static void Initialize(string folderPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(folderPath);
        lock (s_lock)
        {
            if (s_folder != null && s_dirty) SaveLocked();
            var earlier = s_folder == null ? s_entries : null;

            string full = Path.GetFullPath(folderPath);
            Directory.CreateDirectory(full);
            s_folder = full;
            s_entries = Load(Path.Combine(full, FileName));
            s_dirty = false;

            if (earlier != null && earlier.Count > 0)
            {
                foreach (var (key, entry) in earlier) s_entries[key] = entry;
                s_dirty = true;
            }
        }
    }

    /// <summary>Host start: binds the store to the app's persistent data folder.</summary>
    internal static void Install(string persistentDataPath) => Initialize(persistentDataPath);

    /// <summary>Host stop: saves pending changes, then goes back to an empty store in memory.</summary>
    internal static void Shutdown()
    {
        lock (s_lock)
        {
            if (s_dirty) SaveLocked();
            s_folder = null;
            s_entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
            s_dirty = false;
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock) return s_entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock) return s_entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock) return s_entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text ?? "" : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public static void SetString(string key, string? value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock) return s_entries.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock) if (s_entries.Remove(key)) s_dirty = true;
    }

    public static void DeleteAll()
    {
        lock (s_lock)
        {
            if (s_entries.Count > 0) s_dirty = true;
            s_entries.Clear();
        }
    }

    /// <summary>Writes the store to its file now (nothing happens while it is in memory only).</summary>
    public static void Save()
    {
        lock (s_lock) SaveLocked();
    }

    /// <summary>Saves when there are unsaved changes. Hosts call it at the end of frames.</summary>
    public static void Flush()
    {
        lock (s_lock) if (s_dirty) SaveLocked();
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            if (s_entries.TryGetValue(key, out var old) && old == entry) return;
            s_entries[key] = entry;
            s_dirty = true;
        }
    }

    private static void SaveLocked()
    {
        if (s_folder == null) return;
        string path = Path.Combine(s_folder, FileName);
        try
        {
            AtomicFile.WriteAllBytes(path, Encode(s_entries));
            s_dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"PlayerPrefs: could not save [{path}]: {e.Message}");
        }
    }

    // ---- file format: {"ints":{…},"floats":{…},"strings":{…}} ----

    private static byte[] Encode(Dictionary<string, Entry> entries)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n", Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            WriteSection(w, entries, "ints", Kind.Int);
            WriteSection(w, entries, "floats", Kind.Float);
            WriteSection(w, entries, "strings", Kind.String);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteSection(Utf8JsonWriter w, Dictionary<string, Entry> entries, string name, Kind kind)
    {
        w.WriteStartObject(name);
        foreach (var (key, e) in entries)
        {
            if (e.Kind != kind) continue;
            w.WritePropertyName(key);
            switch (kind)
            {
                case Kind.Int: w.WriteNumberValue(e.Int); break;
                case Kind.Float:
                    if (float.IsFinite(e.Float)) w.WriteRawValue(e.Float.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
                    else w.WriteStringValue(float.IsNaN(e.Float) ? "NaN" : e.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                default: w.WriteStringValue(e.Text); break;
            }
        }
        w.WriteEndObject();
    }

    private static Dictionary<string, Entry> Load(string path)
    {
        AtomicFile.DeleteLeftover(path);
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!File.Exists(path)) return result;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            Decode(bytes, result);
            return result;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            string aside = MoveAside(path);
            Debug.LogError($"PlayerPrefs: [{path}] could not be read ({e.Message}); moved to [{aside}], starting empty");
            return new Dictionary<string, Entry>(StringComparer.Ordinal);
        }
    }

    private static void Decode(byte[] bytes, Dictionary<string, Entry> into)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
        foreach (var section in root.EnumerateObject())
        {
            Kind kind = section.Name switch
            {
                "ints" => Kind.Int,
                "floats" => Kind.Float,
                "strings" => Kind.String,
                _ => throw new FormatException($"unknown section \"{section.Name}\""),
            };
            if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"section \"{section.Name}\" is not an object");
            foreach (var p in section.Value.EnumerateObject())
                into[p.Name] = kind switch
                {
                    Kind.Int => new Entry(Kind.Int, ReadInt(p), 0f, null),
                    Kind.Float => new Entry(Kind.Float, 0, ReadFloat(p), null),
                    _ => new Entry(Kind.String, 0, 0f, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw Bad(p)),
                };
        }
    }

    private static int ReadInt(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i) ? i : throw Bad(p);

    private static float ReadFloat(JsonProperty p)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f)) return f;
        if (p.Value.ValueKind == JsonValueKind.String)
            switch (p.Value.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        throw Bad(p);
    }

    private static FormatException Bad(JsonProperty p) => new($"bad value for key \"{p.Name}\"");

    private static string MoveAside(string path)
    {
        for (int n = 1; ; n++)
        {
            string aside = path + ".corrupt-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(aside)) continue;
            try { File.Move(path, aside); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"PlayerPrefs: could not move [{path}] aside: {e.Message}");
            }
            return aside;
        }
    }
}
