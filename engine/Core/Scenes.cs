/*
 * Keeps the loaded scenes and the root objects each one holds, and swaps scenes at a fixed point
 * of the frame. Load and unload calls only queue a request; ProcessPending, called by
 * Runtime.Frame before starts and updates, carries it out through DoLoad or DoUnload. DoLoad runs
 * the builder registered for the name inside a Runtime.Batch, with s_building set so that new
 * roots land in the new scene. A name must be in the build list when the load is requested, and
 * its builder registered by the time the load runs.
 */
namespace Engine;

public enum LoadSceneMode { Single = 0, Additive = 1 }

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }
    public int rootCount => roots.Count(r => !r.isDestroyed);
    public bool IsValid() => isLoaded;
    public GameObject[] GetRootGameObjects() => roots.Where(r => !r.isDestroyed).ToArray();
    /// <summary>
    /// Appends to the caller's list without clearing it, so a reused list keeps its earlier
    /// entries.
    /// </summary>
    public void GetRootGameObjects(List<GameObject> result) => result.AddRange(roots.Where(r => !r.isDestroyed));
    public override string ToString() => $"Scene {name} ({buildIndex})";
}

/// <summary>
/// Scenes are built in code: a builder per scene name fills a fresh scene with its objects. Loads
/// requested by name or build index finish in the scene phase of a later frame, never inside the call.
/// </summary>
public static class SceneManager
{
    private sealed class Pending
    {
        public string name = "";
        public int buildIndex;
        public LoadSceneMode mode;
        public bool unload;
        public Scene? target;
        public AsyncOperation op = new SceneOperation();
        /// <summary>
        /// Time.frameCount at the request; ProcessPending holds a load back until the count has
        /// moved past it.
        /// </summary>
        public int requestedFrame;
    }

    /// <summary>
    /// Opens Complete and SetProgress of the base to SceneManager, which casts Pending.op to this
    /// type; an op of another type would fail those casts.
    /// </summary>
    private sealed class SceneOperation : AsyncOperation
    {
        public void Finish() => Complete();
        public void Progress(float p) => SetProgress(p);
    }

    private static readonly Dictionary<string, Action<Scene>> s_builders = new(StringComparer.Ordinal);
    /// <summary>
    /// A name's position here is its build index. A request copies the index when it is made, so
    /// changing the list later doesn't affect requests already queued.
    /// </summary>
    private static readonly List<string> s_buildList = new();
    private static readonly List<Scene> s_loaded = new();
    private static readonly List<Pending> s_pending = new();
    /// <summary>
    /// Never put in s_loaded, so a Single load leaves its roots alive and SetActiveScene refuses
    /// it. The same holds for s_untitled.
    /// </summary>
    private static Scene s_dontDestroy = new("DontDestroyOnLoad", -1) { isLoaded = true };
    private static Scene? s_active;
    /// <summary>
    /// Set only while a builder runs; it then takes precedence over s_active in GetActiveScene, so
    /// even an additive scene receives the roots its builder makes.
    /// </summary>
    private static Scene? s_building;
    private static Scene s_untitled = new("Untitled", -1) { isLoaded = true };

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>The scene names in build order.</summary>
    public static IReadOnlyList<string> BuildList => s_buildList;
    public static int sceneCountInBuildSettings => s_buildList.Count;
    public static int sceneCount => s_loaded.Count;

    public static void SetBuildList(IEnumerable<string> names)
    {
        s_buildList.Clear();
        s_buildList.AddRange(names);
    }

    /// <summary>Reads the build list from resources ("BuildSettings": {"scenes": [...]}).</summary>
    public static bool LoadBuildListFromResources()
    {
        var text = Resources.Load<TextAsset>("BuildSettings");
        if (text == null) return false;
        var doc = MiniJsonLite.ReadStringArray(text.text, "scenes");
        // The reader returns null for malformed JSON as well as for a missing list; either way the
        // current build list stays as it was.
        if (doc == null) { Debug.LogError("BuildSettings: no \"scenes\" list"); return false; }
        SetBuildList(doc);
        return true;
    }

    public static void RegisterBuilder(string sceneName, Action<Scene> builder) => s_builders[sceneName] = builder;
    public static bool HasBuilder(string sceneName) => s_builders.ContainsKey(sceneName);
    public static int GetBuildIndexByName(string name) => s_buildList.IndexOf(name);
    public static string? GetSceneNameByBuildIndex(int index) => index >= 0 && index < s_buildList.Count ? s_buildList[index] : null;

    public static Scene GetActiveScene() => s_building ?? s_active ?? s_untitled;
    public static Scene GetSceneAt(int index) => s_loaded[index];
    public static Scene? GetSceneByName(string name) => s_loaded.FirstOrDefault(s => s.name == name);
    public static Scene? GetSceneByBuildIndex(int index) => s_loaded.FirstOrDefault(s => s.buildIndex == index);
    public static IReadOnlyList<Scene> LoadedScenes => s_loaded;
    public static Scene DontDestroyOnLoadScene => s_dontDestroy;
    internal static Scene UntitledScene => s_untitled;

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || !s_loaded.Contains(scene)) return false;
        var old = s_active;
        s_active = scene;
        // Raised only on a real change. With no active scene before, listeners get the untitled
        // scene as the old one rather than null.
        if (old != scene) activeSceneChanged?.Invoke(old ?? s_untitled, scene);
        return true;
    }

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Request(name, mode);
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Request(NameOf(buildIndex), mode);
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Request(name, mode).op;
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Request(NameOf(buildIndex), mode).op;

    public static AsyncOperation UnloadSceneAsync(string name)
    {
        var s = GetSceneByName(name);
        return UnloadSceneAsync(s);
    }

    public static AsyncOperation UnloadSceneAsync(int buildIndex) => UnloadSceneAsync(GetSceneByBuildIndex(buildIndex));

    public static AsyncOperation UnloadSceneAsync(Scene? scene)
    {
        var p = new Pending { unload = true, target = scene, requestedFrame = Time.frameCount };
        // A null scene is still queued, so the returned operation finishes in the scene phase like
        // any other.
        if (scene == null) Debug.LogError("UnloadSceneAsync: scene is not loaded");
        s_pending.Add(p);
        return p.op;
    }

    /// <summary>
    /// An index outside the list becomes a name such as "#7", which normally matches no list entry,
    /// so DoLoad reports it in its error instead of the call throwing.
    /// </summary>
    private static string NameOf(int buildIndex) =>
        GetSceneNameByBuildIndex(buildIndex) ?? "#" + buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static Pending Request(string name, LoadSceneMode mode)
    {
        var p = new Pending { name = name, mode = mode, buildIndex = s_buildList.IndexOf(name), requestedFrame = Time.frameCount };
        s_pending.Add(p);
        ((SceneOperation)p.op).Progress(0.1f);
        return p;
    }

    /// <summary>True when the name is in the build list and has a builder.</summary>
    public static bool CanLoad(string name) => s_buildList.Contains(name) && s_builders.ContainsKey(name);

    // ---- scene phase -------------------------------------------------------------------------

    internal static bool HasPending => s_pending.Count > 0;

    internal static void ProcessPending()
    {
        if (s_pending.Count == 0) return;
        // Works on a copy and empties the queue first: requests made by handlers during the loop,
        // and those put back below, wait for the next call.
        var batch = s_pending.ToArray();
        s_pending.Clear();
        foreach (var p in batch)
        {
            // A load requested in frame 10 goes back in the queue while the count is 10 and runs
            // once it is 11. Unloads skip this test, so one queued by a platform notice can run in
            // the same frame.
            if (p.requestedFrame >= Time.frameCount && !p.unload) { s_pending.Add(p); continue; }
            // A held operation stays at 0.9 and is looked at again each frame, without blocking
            // the requests behind it. This applies to unloads too.
            if (!p.op.allowSceneActivation) { ((SceneOperation)p.op).Progress(0.9f); s_pending.Add(p); continue; }
            if (p.unload) DoUnload(p); else DoLoad(p);
        }
    }

    private static void DoLoad(Pending p)
    {
        // Checked before anything is unloaded, so a failed Single load leaves the current scenes
        // in place. The operation finishes even then, so code waiting on it goes on.
        if (!s_builders.TryGetValue(p.name, out var builder) || p.buildIndex < 0)
        {
            Debug.LogError($"Scene '{p.name}' couldn't be loaded because it has not been added to the build list or has no builder");
            ((SceneOperation)p.op).Finish();
            return;
        }
        if (p.mode == LoadSceneMode.Single)
        {
            foreach (var s in s_loaded.ToArray()) UnloadNow(s);
            // the art only the old scenes used can go: what still refers to an asset keeps it
            Resources.UnloadUnusedAssets();
        }
        // Marked loaded and listed before the builder runs, because SetActiveScene and AddRoot
        // both turn away a scene that isn't loaded.
        var scene = new Scene(p.name, p.buildIndex) { isLoaded = true };
        s_loaded.Add(scene);
        Transform.ShapeChanged();
        // An additive scene becomes active only when no loaded scene is. Listeners of
        // activeSceneChanged run here, while the new scene is still empty.
        if (p.mode == LoadSceneMode.Single || s_active == null || !s_active.isLoaded) SetActiveScene(scene);
        var prevBuilding = s_building;
        s_building = scene;
        try
        {
            using (Runtime.Batch())
            {
                try { builder(scene); }
                catch (Exception e) { Debug.LogException(e); }
                // Must come before the batch closes: closing it runs the waiting Awake and
                // OnEnable handlers, and roots they create belong to the active scene, not to the
                // one being built.
                s_building = prevBuilding;
            }
        }
        finally { s_building = prevBuilding; }
        // a tap meant for the screen before must not land on this one
        Input.HoldOffPresses(Input.ScreenChangeHoldOff);
        // Awake and OnEnable have run by now but Start has not, as RunStarts follows the scene
        // phase. A throwing listener is logged and the operation still finishes.
        try { sceneLoaded?.Invoke(scene, p.mode); }
        catch (Exception e) { Debug.LogException(e); }
        ((SceneOperation)p.op).Finish();
    }

    private static void DoUnload(Pending p)
    {
        // The target may have gone since the request, for example through a Single load earlier in
        // the same batch; then only the operation finishes.
        if (p.target != null && p.target.isLoaded && s_loaded.Contains(p.target)) UnloadNow(p.target);
        ((SceneOperation)p.op).Finish();
    }

    private static void UnloadNow(Scene s)
    {
        // what lay under the scene shows now: a tap meant for the scene must not land on it
        Input.HoldOffPresses(Input.ScreenChangeHoldOff);
        // Iterates over a copy, since destroying a root takes it out of the list through
        // RemoveRoot. A handler of one root may have destroyed a later one, hence the check.
        foreach (var root in s.roots.ToArray())
            if (!root.isDestroyed) root.DestroyNow();
        s.roots.Clear();
        s.isLoaded = false;
        s_loaded.Remove(s);
        Transform.ShapeChanged();
        // The most recently loaded remaining scene takes over, or null if none is left: with A, B
        // and C loaded, unloading an active C makes B active. The field is set directly, so
        // activeSceneChanged isn't raised here.
        if (s_active == s) s_active = s_loaded.LastOrDefault();
        try { sceneUnloaded?.Invoke(s); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // ---- root bookkeeping ----------------------------------------------------------------------

    internal static void AddNewRoot(GameObject go) => AddRoot(go, null);

    internal static void AddRoot(GameObject go, Scene? scene)
    {
        var s = scene ?? GetActiveScene();
        // A scene that was unloaded can't take new roots, so they go to the untitled scene.
        if (!s.isLoaded && s != s_building) s = s_untitled;
        go.rootScene = s;
        s.roots.Add(go);
        // Each change to the root lists or to s_loaded in this class is followed by this call; new
        // code that changes them should keep to that.
        Transform.ShapeChanged();
    }

    internal static void RemoveRoot(GameObject go)
    {
        go.rootScene?.roots.Remove(go);
        go.rootScene = null;
        Transform.ShapeChanged();
    }

    internal static int RootIndex(GameObject go) => go.rootScene?.roots.IndexOf(go) ?? 0;

    internal static void SetRootIndex(GameObject go, int index)
    {
        var list = go.rootScene?.roots;
        if (list == null) return;
        list.Remove(go);
        // The object is already out of the list, so Count is the last valid position: in A, B, C,
        // moving A to 5 clamps to 2 and gives B, C, A.
        list.Insert(Math.Clamp(index, 0, list.Count), go);
        Transform.ShapeChanged();
    }

    internal static void MoveToDontDestroyOnLoad(GameObject root)
    {
        if (root.rootScene == s_dontDestroy) return;
        RemoveRoot(root);
        root.rootScene = s_dontDestroy;
        s_dontDestroy.roots.Add(root);
        Transform.ShapeChanged();
    }

    /// <summary>Every root object: loaded scenes in load order, then those kept across loads.</summary>
    internal static IEnumerable<GameObject> AllRootObjects()
    {
        // Copies let callers destroy or add roots while walking. Each scene's roots are copied
        // only when the walk reaches it, and the untitled scene's come between the loaded and the
        // kept ones.
        foreach (var s in s_loaded.ToArray())
            foreach (var r in s.roots.ToArray()) if (!r.isDestroyed) yield return r;
        foreach (var r in s_untitled.roots.ToArray()) if (!r.isDestroyed) yield return r;
        foreach (var r in s_dontDestroy.roots.ToArray()) if (!r.isDestroyed) yield return r;
    }

    internal static void Reset()
    {
        // Roots go first, while the scene lists still exist, because the walk and RemoveRoot
        // depend on them.
        foreach (var r in AllRootObjects().ToArray()) r.DestroyNow();
        s_loaded.Clear(); s_pending.Clear(); s_builders.Clear(); s_buildList.Clear();
        s_dontDestroy = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        s_untitled = new Scene("Untitled", -1) { isLoaded = true };
        s_active = null; s_building = null;
        Transform.ShapeChanged();
        sceneLoaded = null; sceneUnloaded = null; activeSceneChanged = null;
    }
}

/// <summary>A tiny reader for the build list, so scenes don't depend on the record serializer.</summary>
internal static class MiniJsonLite
{
    public static List<string>? ReadStringArray(string json, string member)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty(member, out var arr) || arr.ValueKind != System.Text.Json.JsonValueKind.Array) return null;
            // ToList reads the elements at once; a lazy result would touch the document after it
            // was disposed.
            return arr.EnumerateArray().Select(e => e.GetString() ?? "").ToList();
        }
        catch (System.Text.Json.JsonException) { return null; }
    }
}
