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
/// nothing touches the disk). <see cref="Save"/> replaces the file atomically. From a damaged file
/// every entry that can still be read is kept; a copy of the file is left as <c>prefs.json.corrupt-N</c>
/// and the next save writes what was kept. A file that is marked read-only is never replaced: the
/// values live in memory for the run, and the log says so. A save that fails is logged once for
/// each kind of failure until a save succeeds again, so a full disk does not fill the log.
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
    // the kinds of save failure already logged since the last save that worked
    private static readonly HashSet<string> s_reportedFailures = new(StringComparer.Ordinal);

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
            s_reportedFailures.Clear();
            s_entries = Load(Path.Combine(full, FileName), out bool damaged);
            s_dirty = damaged;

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
            s_reportedFailures.Clear();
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
            // the replacement is renamed over the file, which a folder that can be written allows even
            // for a read-only file: the mark is honoured here instead
            if (IsMarkedReadOnly(path))
            {
                ReportSaveFailure("read-only", $"PlayerPrefs: [{path}] is read-only: it is left as it is, and changes are kept only until the game ends");
                return;
            }
            AtomicFile.WriteAllBytes(path, Encode(s_entries));
            s_dirty = false;
            s_reportedFailures.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportSaveFailure(e.GetType().Name + "/" + e.HResult.ToString(CultureInfo.InvariantCulture), $"PlayerPrefs: could not save [{path}]: {e.Message}");
        }
    }

    private static bool IsMarkedReadOnly(string path) =>
        File.Exists(path) && (File.GetAttributes(path) & FileAttributes.ReadOnly) != 0;

    /// <summary>Logs a save failure the first time its kind comes up since the last save that worked.</summary>
    private static void ReportSaveFailure(string kind, string line)
    {
        if (s_reportedFailures.Add(kind)) Debug.LogError(line);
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

    private static Dictionary<string, Entry> Load(string path, out bool damaged)
    {
        damaged = false;
        AtomicFile.DeleteLeftover(path);
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!File.Exists(path)) return result;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var aside = PutAside(path, File.Move);
            string kept = aside.path != null ? $"moved to [{aside.path}]" : $"it could not be moved aside ({aside.failure}) and the next save replaces it";
            Debug.LogError($"PlayerPrefs: [{path}] could not be read ({e.Message}); {kept}; starting empty");
            return result;
        }

        var problems = new List<string>();
        Decode(bytes, result, problems);
        if (problems.Count == 0) return result;

        // What could be read is kept and written back clean by the next save; the damaged file is
        // kept beside it for a look.
        var copy = PutAside(path, File.Copy);
        const int shown = 3;
        string listed = string.Join("; ", problems.Take(shown)) + (problems.Count > shown ? $"; {problems.Count - shown} more" : "");
        string where = copy.path != null ? $"a copy of the file is at [{copy.path}]" : $"no copy of the file could be kept ({copy.failure}) and the next save replaces it";
        Debug.LogError($"PlayerPrefs: [{path}] is damaged ({listed}); kept the {result.Count} values that could be read, {where}");
        damaged = true;
        return result;
    }

    /// <summary>
    /// Reads every entry that can be read. A file that parses has each bad entry (a wrong kind, a
    /// number out of range, text that is not valid Unicode) left out on its own; one that does not
    /// parse (cut short, a broken byte) is read line by line, as <see cref="Encode"/> writes one
    /// entry per line, and only the broken lines are lost.
    /// </summary>
    private static void Decode(byte[] bytes, Dictionary<string, Entry> into, List<string> problems)
    {
        if (bytes.Length == 0)
        {
            problems.Add("the file is empty");
            return;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e)
        {
            problems.Add("not valid JSON: " + e.Message);
            DecodeLines(bytes, into, problems);
            return;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add("the file is not a JSON object");
                return;
            }
            foreach (var section in root.EnumerateObject()) DecodeSection(section, into, problems);
        }
    }

    private static void DecodeSection(JsonProperty section, Dictionary<string, Entry> into, List<string> problems)
    {
        if (!TryName(section, problems, out string name)) return;
        if (SectionKind(name) is not Kind kind)
        {
            problems.Add($"unknown section \"{name}\"");
            return;
        }
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"section \"{name}\" is not an object");
            return;
        }
        foreach (var p in section.Value.EnumerateObject()) DecodeEntry(kind, p, into, problems);
    }

    private static void DecodeEntry(Kind kind, JsonProperty p, Dictionary<string, Entry> into, List<string> problems)
    {
        if (!TryName(p, problems, out string key)) return;
        try
        {
            into[key] = kind switch
            {
                Kind.Int => new Entry(Kind.Int, ReadInt(p.Value), 0f, null),
                Kind.Float => new Entry(Kind.Float, 0, ReadFloat(p.Value), null),
                _ => new Entry(Kind.String, 0, 0f, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw new FormatException()),
            };
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            problems.Add($"bad value for key \"{key}\"");
        }
    }

    /// <summary>A member's name; one that is not valid Unicode (a lone surrogate) is a problem.</summary>
    private static bool TryName(JsonProperty p, List<string> problems, out string name)
    {
        try
        {
            name = p.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            problems.Add("a name that is not valid text");
            name = "";
            return false;
        }
    }

    private static Kind? SectionKind(string name) => name switch
    {
        "ints" => Kind.Int,
        "floats" => Kind.Float,
        "strings" => Kind.String,
        _ => null,
    };

    /// <summary>
    /// Salvage of a file that does not parse: a section opens on a line that ends with "{" and
    /// closes on a line that starts with "}", each line between holds one entry. A line that is not
    /// ended by a line break (the file was cut there) is not trusted.
    /// </summary>
    private static void DecodeLines(byte[] bytes, Dictionary<string, Entry> into, List<string> problems)
    {
        Kind? section = null;
        int start = 0;
        while (start < bytes.Length)
        {
            int end = Array.IndexOf(bytes, (byte)'\n', start);
            bool cut = end < 0;
            var line = TrimLine(bytes.AsSpan(start, (cut ? bytes.Length : end) - start));
            start = cut ? bytes.Length : end + 1;
            if (line.IsEmpty || (line.Length == 1 && line[0] == (byte)'{')) continue;
            if (line[0] == (byte)'}')
            {
                section = null;
                continue;
            }
            if (cut)
            {
                problems.Add("the file is cut short");
                break;
            }
            bool opens = line[^1] == (byte)'{';
            if (!TryParseMember(line, opens, out var doc))
            {
                problems.Add("an unreadable line");
                if (opens) section = null;
                continue;
            }
            using (doc)
            {
                var member = doc!.RootElement.EnumerateObject().First();
                if (opens || member.Value.ValueKind == JsonValueKind.Object)
                {
                    section = TryName(member, problems, out string name) ? SectionKind(name) : null;
                    if (section == null) problems.Add("an unknown section");
                    else if (!opens) foreach (var p in member.Value.EnumerateObject()) DecodeEntry(section.Value, p, into, problems);
                    if (!opens) section = null;
                }
                else if (section is Kind kind) DecodeEntry(kind, member, into, problems);
                else problems.Add("a line outside any section");
            }
        }
    }

    private static ReadOnlySpan<byte> TrimLine(ReadOnlySpan<byte> line)
    {
        line = line.Trim(" \t\r"u8);
        if (!line.IsEmpty && line[^1] == (byte)',') line = line[..^1].TrimEnd(" \t"u8);
        return line;
    }

    /// <summary>One line as the only member of an object ("{" + line + "}", or "}}" for a section's opening line).</summary>
    private static bool TryParseMember(ReadOnlySpan<byte> line, bool opens, out JsonDocument? doc)
    {
        var buffer = new byte[line.Length + 3];
        buffer[0] = (byte)'{';
        line.CopyTo(buffer.AsSpan(1));
        int length = line.Length + 1;
        if (opens) buffer[length++] = (byte)'}';
        buffer[length++] = (byte)'}';
        try
        {
            doc = JsonDocument.Parse(buffer.AsMemory(0, length));
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.EnumerateObject().Count() == 1) return true;
            doc.Dispose();
        }
        catch (JsonException) { }
        doc = null;
        return false;
    }

    private static int ReadInt(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) ? i : throw new FormatException();

    private static float ReadFloat(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        if (value.ValueKind == JsonValueKind.String)
            switch (value.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        throw new FormatException();
    }

    /// <summary>
    /// Copies or moves the file to the first free "prefs.json.corrupt-N": that path, or none and
    /// what went wrong when the file could not be put there.
    /// </summary>
    private static (string? path, string? failure) PutAside(string path, Action<string, string> put)
    {
        for (int n = 1; ; n++)
        {
            string aside = path + ".corrupt-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(aside)) continue;
            try
            {
                put(path, aside);
                return (aside, null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (null, e.Message);
            }
        }
    }
}
