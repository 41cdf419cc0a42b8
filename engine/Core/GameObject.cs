/*
 * Keeps one node of the scene tree: its own active flag and its component list, while parent and
 * child links live in the transform, so tree walks hop from object to transform and back. The
 * constructor registers the object as a root and then adds components; each addition ends in
 * Runtime, which may run the component's first handlers before the call returns. Activation
 * changes and destruction are also handed to Runtime, which calls the handlers. Searches over
 * children and parents skip destroyed components, and skip inactive objects unless told otherwise.
 */
using System.Reflection;

namespace Engine;

/// <summary>A named object in a scene: an active flag, a transform and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The transform sits at index 0: the constructor adds it first and ReplaceTransformWithRect
    /// writes to that slot. Other components follow in the order they were added.
    /// </summary>
    internal readonly List<Component> components = new(4);
    private bool _activeSelf = true;
    internal Scene? rootScene;          // set while the object is a root
    internal long creationOrder;

    /// <summary>The template this object was built from, when it was built from one.</summary>
    public Template? sourceTemplate { get; internal set; }

    /// <summary>
    /// The instance changes when a rect transform is added to an object built with a plain one; a
    /// reference taken earlier then points to a destroyed transform.
    /// </summary>
    public Transform transform { get; private set; }

    public GameObject() : this("New Game Object") { }

    public GameObject(string name, params Type[] componentTypes)
    {
        this.name = name;
        creationOrder = Runtime.NextCreationOrder();
        bool rect = componentTypes.Any(t => typeof(RectTransform).IsAssignableFrom(t));
        transform = rect ? new RectTransform() : new Transform();
        transform.gameObject = this;
        components.Add(transform);
        // This comes before the loop below because AddComponent can run handlers at once, and they
        // may ask for the object's scene.
        SceneManager.AddNewRoot(this);
        foreach (var t in componentTypes)
            if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
    }

    /// <summary>A new object with a rect transform, the usual thing for UI.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null, params Type[] componentTypes)
    {
        // Outside a batch, the components' first handlers run inside this constructor, while the
        // object is still a root; the parent is set only afterwards.
        var go = new GameObject(name, new[] { typeof(RectTransform) }.Concat(componentTypes).ToArray());
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    public RectTransform rectTransform => transform as RectTransform ?? throw new InvalidOperationException($"[{name}] has no RectTransform");

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            if (isDestroyed) return false;
            for (var t = transform; t != null; t = t.parentInternal)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public Scene scene
    {
        get
        {
            var r = transform.root.gameObject;
            // A child asks its topmost object, as rootScene is set on roots; when that has none,
            // the active scene is the answer.
            return r.rootScene ?? SceneManager.GetActiveScene();
        }
    }

    public bool isStatic { get; set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }

    public void SetActive(bool value)
    {
        if (isDestroyed || _activeSelf == value) return;
        // Handlers run only when the effective state flips. Under an inactive parent,
        // SetActive(true) stores the flag, but before and after are both false and Runtime is not
        // told; the parent's own activation picks the child up later.
        bool before = activeInHierarchy;
        _activeSelf = value;
        Transform.ShapeChanged();
        bool after = activeInHierarchy;
        if (before != after) Runtime.OnHierarchyActiveChanged(this, after);
    }

    // ---- components --------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (isDestroyed) throw new InvalidOperationException("AddComponent on a destroyed object");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type");
        if (typeof(RectTransform).IsAssignableFrom(type))
        {
            // Asking for a transform type never adds a second one: an existing rect is returned, a
            // plain transform is swapped for a rect when one is asked for, and otherwise the
            // current transform is returned.
            if (transform is RectTransform existing) return existing;
            ReplaceTransformWithRect();
            return transform;
        }
        if (typeof(Transform).IsAssignableFrom(type)) return transform;
        // Requirements go in first, and recursively, so they are present when this component's
        // first handler runs. A subclass of the required type already on the object is enough.
        foreach (var req in RequireComponentAttribute.For(type))
            if (GetComponent(req) == null) AddComponent(req);
        var c = (Component)(Activator.CreateInstance(type, nonPublic: true) ?? throw new InvalidOperationException(type.Name));
        // Owner and list entry are set before OnComponentAdded, since Awake may run inside that
        // call and use gameObject or GetComponent.
        c.gameObject = this;
        components.Add(c);
        Transform.ShapeChanged();
        Runtime.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Swaps the plain transform for a rect one in the same list slot. TakeOver turns the old local
    /// position into the anchored position: (10, 20, 5) gives (10, 20) and a z of 5. The old
    /// transform is flagged destroyed so that holders of it can tell.
    /// </summary>
    private void ReplaceTransformWithRect()
    {
        var old = transform;
        var rt = new RectTransform();
        rt.gameObject = this;
        rt.TakeOver(old);
        components[0] = rt;
        transform = rt;
        old.isDestroyed = true;
    }

    internal void RemoveComponentInternal(Component c)
    {
        components.Remove(c);
        Transform.ShapeChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.isDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends and leaves earlier contents alone; the searches over children and parents rely on
    /// this to gather several objects into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // The ancestors are checked once here, so the recursion needs only each object's own flag.
        if (!includeInactive && !activeInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        if (!includeInactive && !go._activeSelf) return null;
        var own = go.GetComponent<T>();
        if (own != null) return own;
        foreach (var child in go.transform.children)
        {
            var r = FindInChildren<T>(child.gameObject, includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        Collect(this, includeInactive, results);
    }

    private static void Collect<T>(GameObject go, bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !go._activeSelf) return;
        go.GetComponents(results);
        foreach (var child in go.transform.children) Collect(child.gameObject, includeInactive, results);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parentInternal)
        {
            // Skips instead of stopping, because an active object can sit above an inactive one:
            // with an active root, an inactive middle and a leaf, a search from the leaf still
            // reaches the root.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t != null; t = t.parentInternal)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            t.gameObject.GetComponents(list);
        }
        return list.ToArray();
    }

    // ---- lookup and messages -----------------------------------------------------------------

    /// <summary>The first active object of the given name in any loaded scene.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var root in SceneManager.AllRootObjects())
        {
            var r = FindByName(root, name);
            if (r != null) return r;
        }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        // An inactive object hides its whole subtree, even children whose own flag is on. The
        // object's name is tested before its children's, so a parent wins over a child of the same
        // name.
        if (!go._activeSelf) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.children)
        {
            var r = FindByName(c.gameObject, name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>
    /// Calls the method of that name, taking one text (or nothing), on every component of the object.
    /// Used by native hosts that address an object by name.
    /// </summary>
    public void SendMessage(string methodName, string? value = null)
    {
        bool found = false;
        // Walks a copy, since a receiver may add or remove components. One added meanwhile does
        // not get this message, and one destroyed meanwhile is skipped.
        foreach (var c in components.ToArray())
        {
            if (c.isDestroyed) continue;
            var m = FindMessageMethod(c.GetType(), methodName);
            if (m == null) continue;
            found = true;
            // Reflection wraps what the receiver throws, so the inner exception is logged, and the
            // next component still gets the message.
            try { m.Invoke(c, m.GetParameters().Length == 0 ? null : new object?[] { value }); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e, c); }
        }
        if (!found) Debug.LogWarning($"SendMessage {methodName} has no receiver on [{name}]", this);
    }

    /// <summary>Sends a text message to the active object of the given name, when there is one.</summary>
    public static bool SendMessageTo(string objectName, string methodName, string? value)
    {
        // A true result means that the object was found, not that a component took the message.
        var go = Find(objectName);
        if (go == null) { Debug.LogWarning($"SendMessage: object [{objectName}] not found"); return false; }
        go.SendMessage(methodName, value);
        return true;
    }

    private static MethodInfo? FindMessageMethod(Type type, string name)
    {
        // Climbs one class at a time, so a derived method wins over a base one and private methods
        // of base classes are found too. It stops at Component, so methods declared there cannot
        // be reached by message.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(string))) return m;
            }
        }
        return null;
    }

    // ---- destruction -------------------------------------------------------------------------

    internal override void DestroyNow()
    {
        if (isDestroyed) return;
        Runtime.DestroyGameObjectNow(this);
    }

    internal void MarkDestroyed() => isDestroyed = true;
}

/// <summary>Components named here are added first when the component is added.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RequireComponentAttribute : Attribute
{
    public Type[] Types { get; }
    public RequireComponentAttribute(params Type[] types) => Types = types;

    private static readonly Dictionary<Type, Type[]> s_cache = new();
    internal static Type[] For(Type t)
    {
        // The reflection result is kept per type, including the empty array for a type without
        // requirements. The lock covers lookup and store together, as Dictionary does not support
        // concurrent writes.
        lock (s_cache)
        {
            if (s_cache.TryGetValue(t, out var r)) return r;
            r = t.GetCustomAttributes<RequireComponentAttribute>(true).SelectMany(a => a.Types).Distinct().ToArray();
            s_cache[t] = r;
            return r;
        }
    }
}
