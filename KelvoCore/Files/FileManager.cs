using System.Globalization;
using Engine;
using Engine.Graphics;
using Engine.IO;

namespace KelvoCore;

/// <summary>
/// The app's texture store: PNG files named "&lt;name&gt;.png" in the persistent data folder, the saved
/// names listed under "KelvoCore_FilesList", loaded textures cached until the next scene unload.
/// A lost list is rebuilt from the folder, and the checks registered with <see cref="RegisterListCheck"/>
/// run on it before the store is ready; a file that can't be decoded is removed only when it is a
/// download that can be fetched again. A picture is written beside its file and renamed into place,
/// so a failed write (a full disk) leaves nothing behind; file failures are logged without their
/// stack, once per operation and kind of failure.
/// </summary>
public sealed class FileManager : Behaviour
{
    [Serializable]
    public sealed class NameList
    {
        public List<string> list = new();
    }

    public const string FILES_LIST_KEY = "KelvoCore_FilesList";

    private NameList _nameList = new();
    private string _folderPath = "";
    private string? _sharedFolderPath;
    private Dictionary<string, Texture2D> _cachedTextures = new();
    private Dictionary<string, Texture2D> _cachedSharedTextures = new();
    // the kinds of file failure logged so far: each is logged once
    private readonly HashSet<string> _reportedFailures = new(StringComparer.Ordinal);

    public static FileManager? instance;

    public bool IsReady { get; private set; }

    protected override void Awake()
    {
        if (!SingletonGuard.Register(ref instance, this)) return;
        _folderPath = Application.persistentDataPath.Replace('\\', '/').TrimEnd('/');
        Application.lowMemory += OnLowMemory;
        SceneManager.sceneUnloaded += OnSceneUnloaded;
        if (Utils.IsEditor)
        {
            int cut = _folderPath.LastIndexOf('/');
            _sharedFolderPath = (cut > 0 ? _folderPath[..cut] : _folderPath) + "/SharedFiles";
            try { Directory.CreateDirectory(_sharedFolderPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogError($"FileManager: shared folder [{_sharedFolderPath}] can't be made: {e.Message}"); }
        }
        else if (Utils.IsIOS)
        {
            _sharedFolderPath = IOSKelvoAPI.GetAppGroupSharedFolder();
        }
    }

    protected override void Start()
    {
        if (instance != this) return;
        RemoveLeftoverWrites();
        LoadFilesList();
        RunListChecks();
        IsReady = true;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        Application.lowMemory -= OnLowMemory;
        SceneManager.sceneUnloaded -= OnSceneUnloaded;
        instance = null;
    }

    private void LoadFilesList()
    {
        string text = PlayerPrefs.GetString(FILES_LIST_KEY, "");
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                _nameList = JsonUtility.FromJson<NameList>(text) ?? new NameList();
                _nameList.list ??= new List<string>();
                return;
            }
            catch (Exception e)
            {
                // the message only: a stack trace tells nothing about a damaged preference
                Debug.LogError($"LoadFilesList: Failed! key[{FILES_LIST_KEY}] Exception[{e.GetType().Name}: {e.Message}]");
                _nameList = new NameList();
            }
        }
        RebuildFilesList();
    }

    /// <summary>
    /// With the list lost (its preference gone or unreadable), the pictures in the folder are listed
    /// again, oldest first, so the album and the downloads find what is still on disk.
    /// </summary>
    private void RebuildFilesList()
    {
        var names = StoredFiles("LoadFilesList")
            .OrderBy(f => f.file.LastWriteTimeUtc).ThenBy(f => f.name, StringComparer.Ordinal)
            .Select(f => f.name)
            .ToList();
        if (names.Count == 0) return;
        _nameList = new NameList { list = names };
        SaveFileNamesToPreferences();
        Debug.LogWarning($"LoadFilesList: key[{FILES_LIST_KEY}] held no list; listed the {names.Count} pictures found in [{_folderPath}]");
    }

    public void SaveFileNamesToPreferences() => PlayerPrefs.SetString(FILES_LIST_KEY, JsonUtility.ToJson(_nameList));

    /// <summary>Removes what a write cut short left beside its picture (the renamed copy never came).</summary>
    private void RemoveLeftoverWrites()
    {
        try
        {
            var folder = new DirectoryInfo(_folderPath);
            if (!folder.Exists) return;
            foreach (var left in folder.GetFiles("*.png" + AtomicFile.TempSuffix)) left.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            ReportFailure("RemoveLeftoverWrites", _folderPath, e);
        }
    }

    private static readonly List<Action<FileManager>> s_listChecks = new();

    /// <summary>
    /// Adds a check that runs on the list each time a store has loaded it, before the store reports
    /// ready (the game keeps its album's pictures listed with one). A check is added once.
    /// </summary>
    public static void RegisterListCheck(Action<FileManager> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        lock (s_listChecks)
            if (!s_listChecks.Contains(check)) s_listChecks.Add(check);
    }

    private void RunListChecks()
    {
        Action<FileManager>[] checks;
        lock (s_listChecks) checks = s_listChecks.ToArray();
        foreach (var check in checks)
        {
            try { check(this); }
            catch (Exception e)
            {
                Debug.LogError($"FileManager: a check of the list failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Logs a failed file operation without its stack, the first time the operation fails in that
    /// way: a full disk gives one line, not one per picture.
    /// </summary>
    private void ReportFailure(string operation, string path, Exception e)
    {
        if (!_reportedFailures.Add(operation + "|" + e.GetType().FullName + "|" + e.HResult.ToString(CultureInfo.InvariantCulture))) return;
        Debug.LogError($"{operation}: Failed! path[{path}] Exception[{e.GetType().Name}: {e.Message}] (later failures of this kind are not logged)");
    }

    private void ClearCaches()
    {
        _cachedTextures = new Dictionary<string, Texture2D>();
        _cachedSharedTextures = new Dictionary<string, Texture2D>();
    }

    private void OnSceneUnloaded(Scene _) => ClearCaches();

    private void OnLowMemory()
    {
        Debug.Log("OnLowMemory");
        ClearCaches();
        Resources.UnloadUnusedAssets();
    }

    /// <summary>The saved names in saving order (a live view).</summary>
    public IReadOnlyList<string> GetFilesList() => _nameList.list;

    /// <summary>Replaces the saved names (in saving order) and stores them; names the store refuses are left out.</summary>
    public void SetFilesList(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        _nameList = new NameList { list = names.Where(IsSafeName).Distinct(StringComparer.Ordinal).ToList() };
        SaveFileNamesToPreferences();
    }

    /// <summary>The names of the pictures in the folder (its PNG files whose names the store takes), listed or not, in no order.</summary>
    public IReadOnlyList<string> GetStoredNames() => StoredFiles("GetStoredNames").Select(f => f.name).ToList();

    /// <summary>The folder's PNG files whose names the store takes; none where the folder is missing or can't be read (logged).</summary>
    private List<(string name, FileInfo file)> StoredFiles(string operation)
    {
        try
        {
            var folder = new DirectoryInfo(_folderPath);
            if (!folder.Exists) return new();
            return folder.GetFiles("*.png").Select(f => (name: System.IO.Path.GetFileNameWithoutExtension(f.Name), file: f)).Where(f => IsSafeName(f.name)).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            ReportFailure(operation, _folderPath, e);
            return new();
        }
    }

    private static ReadOnlySpan<byte> PngStart => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
    private static ReadOnlySpan<byte> PngEnd => [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];

    /// <summary>
    /// Whether the stored file of the name looks like a whole PNG (its signature and header at the
    /// start, its end chunk at the end), read without decoding it: a cheap test for a file cut short
    /// or overwritten with something else.
    /// </summary>
    public bool LooksWhole(string textureName)
    {
        if (!IsSafeName(textureName)) return false;
        try
        {
            using var file = new FileStream(MainPath(textureName), FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length < PngStart.Length + PngEnd.Length) return false;
            Span<byte> head = stackalloc byte[16];
            Span<byte> tail = stackalloc byte[12];
            file.ReadExactly(head);
            file.Seek(-tail.Length, SeekOrigin.End);
            file.ReadExactly(tail);
            return head.SequenceEqual(PngStart) && tail.SequenceEqual(PngEnd);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Decodes the stored file of the name without touching the list or the cache, and without a log line.</summary>
    public bool TryReadStoredTexture(string textureName, out Texture2D? texture)
    {
        texture = null;
        if (!IsSafeName(textureName)) return false;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(MainPath(textureName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        var decoded = new Texture2D(2, 2, TextureFormat.RGBA32, false);
        if (bytes.Length == 0 || !decoded.LoadImage(bytes)) return false;
        decoded.name = textureName;
        texture = decoded;
        return true;
    }

    /// <summary>
    /// Writes the texture over the stored file of the name, as a repair: the list is left as it is and
    /// a cached copy is dropped. False when the write fails (logged).
    /// </summary>
    public bool ReplaceTexture(string textureName, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!CheckName(textureName, "ReplaceTexture")) return false;
        if (!WritePicture(textureName, texture, "ReplaceTexture")) return false;
        _cachedTextures.Remove(textureName);
        return true;
    }

    /// <summary>
    /// Writes the picture beside its file and renames it into place; false when that fails (logged). The player's
    /// own pictures reach the disk before they are renamed into place; downloads can be fetched again.
    /// </summary>
    private bool WritePicture(string textureName, Texture2D texture, string operation)
    {
        string path = MainPath(textureName);
        try { AtomicFile.WriteAllBytes(path, texture.EncodeToPNG(), flushToDisk: !IsDownloadCache(textureName)); }
        catch (Exception e)
        {
            ReportFailure(operation, path, e);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Removes the stored downloads that <paramref name="ofThisKind"/> claims and <paramref name="keep"/>
    /// does not name, listed or only on disk, and gives how many went; one line (led by
    /// <paramref name="owner"/>) says so. A download shown again later is fetched again. Only downloads
    /// are ever removed here, never the player's own pictures.
    /// </summary>
    public int RemoveDownloadsExcept(Func<string, bool> ofThisKind, IReadOnlySet<string> keep, string owner)
    {
        ArgumentNullException.ThrowIfNull(ofThisKind);
        ArgumentNullException.ThrowIfNull(keep);
        var removed = new HashSet<string>(StringComparer.Ordinal);
        foreach (string name in _nameList.list.Concat(GetStoredNames()).Distinct(StringComparer.Ordinal).ToList())
        {
            if (!IsSafeName(name) || !IsDownloadCache(name) || !ofThisKind(name) || keep.Contains(name)) continue;
            string path = MainPath(name);
            try { if (File.Exists(path)) File.Delete(SetPrivatePathIfNeeded(path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReportFailure("DeleteTexture", path, e);
                continue;
            }
            _cachedTextures.Remove(name);
            removed.Add(name);
        }
        if (removed.Count == 0) return 0;
        _nameList.list.RemoveAll(removed.Contains);
        SaveFileNamesToPreferences();
        Debug.Log($"{owner}: removed {removed.Count} stored {(removed.Count == 1 ? "image" : "images")} that the current list no longer shows");
        return removed.Count;
    }

    /// <summary>
    /// Names become file names: one that is empty, holds a path separator or "..", or characters a
    /// file name can't hold is refused so it can't reach outside the folder.
    /// </summary>
    public static bool IsSafeName(string? name) =>
        !string.IsNullOrEmpty(name) && !name.Contains('/', StringComparison.Ordinal) && !name.Contains('\\', StringComparison.Ordinal) && !name.Contains("..", StringComparison.Ordinal) &&
        name.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) < 0;

    private bool CheckName(string? name, string operation)
    {
        if (IsSafeName(name)) return true;
        Debug.LogError($"{operation}: refused texture name [{name}]");
        return false;
    }

    private string MainPath(string name) => _folderPath + "/" + name + ".png";
    private string SharedPath(string name) => _sharedFolderPath + "/" + name + ".png";

    public bool TextureExists(string textureName)
    {
        if (!IsSafeName(textureName)) return false;
        bool listed = _nameList.list.Contains(textureName);
        bool present = File.Exists(MainPath(textureName));
        if (!listed && !present) return false;
        if (present && !listed)
        {
            Debug.LogError("Name " + textureName + " is NOT in the list but actually exists!");
            _nameList.list.Add(textureName);
            SaveFileNamesToPreferences();
            return true;
        }
        if (listed && !present)
        {
            Debug.LogError("Name " + textureName + " is in the list but not actually exists!");
            _nameList.list.Remove(textureName);
            SaveFileNamesToPreferences();
            return false;
        }
        return true;
    }

    public void SaveTexture(string textureName, Texture2D texture)
    {
        if (!CheckName(textureName, "SaveTexture")) return;
        if (TextureExists(textureName)) { Debug.LogError("Texture " + textureName + " already exists!"); return; }
        if (!WritePicture(textureName, texture, "SaveTexture")) return;
        _nameList.list.Add(textureName);
        SaveFileNamesToPreferences();
    }

    public bool TryLoadTexture(string textureName, out Texture2D? texture)
    {
        texture = null;
        if (string.IsNullOrEmpty(textureName)) { Debug.LogError("textureName is null or empty"); return false; }
        if (!CheckName(textureName, "TryLoadTexture")) return false;
        if (_cachedTextures.TryGetValue(textureName, out var cached) && cached != null) { texture = cached; return true; }
        if (!TextureExists(textureName)) return false;
        string path = MainPath(textureName);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e)
        {
            ReportFailure("TryLoadTexture", path, e);
            DropName(textureName);
            return false;
        }
        if (bytes.Length == 0)
        {
            Debug.Log($"byteArray is null for textureName[{textureName}] in path[{path}]");
            DropBrokenFile(textureName, path);
            return false;
        }
        texture = new Texture2D(2, 2, TextureFormat.RGBA32, false);
        if (!texture.LoadImage(bytes))
        {
            Debug.Log($"Failed to load image for textureName[{textureName}] in path[{path}]");
            DropBrokenFile(textureName, path);
            return false;
        }
        texture.name = textureName;
        _cachedTextures[textureName] = texture;
        return true;
    }

    private void DropName(string name)
    {
        _nameList.list.Remove(name);
        SaveFileNamesToPreferences();
    }

    /// <summary>
    /// A stored file that gives no picture loses its list entry. A download's file is removed too, or
    /// it would be believed present for ever and never fetched again; any other file (the player's
    /// own pictures, which nothing can fetch again) stays on disk.
    /// </summary>
    private void DropBrokenFile(string name, string path)
    {
        if (IsDownloadCache(name))
        {
            try { File.Delete(SetPrivatePathIfNeeded(path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { ReportFailure("DeleteTexture", path, e); }
        }
        DropName(name);
    }

    private static readonly List<string> s_downloadPrefixes = new();

    /// <summary>Names that begin with <paramref name="prefix"/> are downloads, fetched again when their file is lost.</summary>
    public static void RegisterDownloadPrefix(string prefix)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        lock (s_downloadPrefixes)
            if (!s_downloadPrefixes.Contains(prefix)) s_downloadPrefixes.Add(prefix);
    }

    /// <summary>
    /// Whether the name is the store's copy of a download: an image address's MD5 name (the
    /// more-games images) or a name with a registered download prefix.
    /// </summary>
    public static bool IsDownloadCache(string name)
    {
        if (IsAddressName(name)) return true;
        lock (s_downloadPrefixes) return s_downloadPrefixes.Exists(p => name.StartsWith(p, StringComparison.Ordinal));
    }

    /// <summary>Whether the name is an image address's MD5 name (<see cref="Utils.CalculateMD5Hash"/>): 32 uppercase hexadecimal digits.</summary>
    public static bool IsAddressName(string name) =>
        name.Length == 32 && name.All(c => char.IsAsciiDigit(c) || c is >= 'A' and <= 'F');

    public Sprite? GetSprite(string textureName)
    {
        if (TryLoadTexture(textureName, out var tex) && tex != null) return Utils.CreateSprite(tex, SpriteMeshType.FullRect);
        Debug.LogError("No texture found with name " + textureName);
        return null;
    }

    public bool DeleteTexture(string textureName)
    {
        if (!TextureExists(textureName)) { Debug.LogError("Texture " + textureName + " doesn't exists!"); return false; }
        string path = SetPrivatePathIfNeeded(MainPath(textureName));
        try { File.Delete(path); }
        catch (Exception e)
        {
            ReportFailure("DeleteTexture", path, e);
            return false;
        }
        _cachedTextures.Remove(textureName);
        DropName(textureName);
        return true;
    }

    // ---- the folder shared with the maker's other apps ---------------------------------------

    public bool SharedTextureExists(string textureName) =>
        !string.IsNullOrEmpty(_sharedFolderPath) && IsSafeName(textureName) && File.Exists(SharedPath(textureName));

    public void SaveSharedTexture(string textureName, Texture2D texture)
    {
        if (string.IsNullOrEmpty(_sharedFolderPath)) { Debug.LogError("sharedFolderPath is null or empty"); return; }
        if (!CheckName(textureName, "SaveSharedTexture")) return;
        if (SharedTextureExists(textureName)) { Debug.LogError("Texture " + textureName + " already exists!"); return; }
        string path = SharedPath(textureName);
        try { AtomicFile.WriteAllBytes(path, texture.EncodeToPNG(), flushToDisk: false); }
        catch (Exception e) { ReportFailure("SaveSharedTexture", path, e); }
    }

    public bool TryLoadSharedTexture(string textureName, out Texture2D? texture)
    {
        texture = null;
        if (string.IsNullOrEmpty(textureName)) { Debug.LogError("textureName is null or empty"); return false; }
        if (string.IsNullOrEmpty(_sharedFolderPath)) { Debug.LogError("sharedFolderPath is null or empty"); return false; }
        if (!CheckName(textureName, "TryLoadSharedTexture")) return false;
        if (_cachedSharedTextures.TryGetValue(textureName, out var cached) && cached != null) { texture = cached; return true; }
        string path = SharedPath(textureName);
        if (!File.Exists(path)) return false;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) { ReportFailure("TryLoadSharedTexture", path, e); return false; }
        if (bytes.Length == 0) { Debug.Log($"byteArray is null for textureName[{textureName}] in path[{path}]"); return false; }
        texture = new Texture2D(2, 2, TextureFormat.RGBA32, false);
        if (!texture.LoadImage(bytes)) { Debug.Log($"Failed to load image for textureName[{textureName}] in path[{path}]"); return false; }
        texture.name = "SharedTexture_" + textureName;
        _cachedSharedTextures[textureName] = texture;
        return true;
    }

    public bool DeleteSharedTexture(string textureName)
    {
        if (!SharedTextureExists(textureName)) { Debug.LogError("Texture " + textureName + " doesn't exists!"); return false; }
        string path = SetPrivatePathIfNeeded(SharedPath(textureName));
        try { File.Delete(path); }
        catch (Exception e) { ReportFailure("DeleteSharedTexture", path, e); return false; }
        _cachedSharedTextures.Remove(textureName);
        return true;
    }

    /// <summary>iOS device builds delete through "/private" paths.</summary>
    public static string SetPrivatePathIfNeeded(string path)
    {
        if (!Utils.IsIOS || Utils.IsEditor) return path;
        return path.StartsWith('/') ? "/private" + path : "/private/" + path;
    }
}
