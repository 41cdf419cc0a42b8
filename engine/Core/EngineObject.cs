namespace Engine;

/// <summary>
/// Base of every engine object (game objects, components and assets). A destroyed object compares
/// equal to null and converts to false, so code can test a reference that may have been destroyed.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;
    private readonly int _instanceId = Interlocked.Increment(ref s_nextId);
    private string _name = "";

    internal bool isDestroyed;
    internal bool destroyPending;

    public virtual string name { get => _name; set => _name = value ?? ""; }

    public int GetInstanceID() => _instanceId;

    /// <summary>True when the reference is non-null and not destroyed.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.isDestroyed;

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aDead = !IsAlive(a), bDead = !IsAlive(b);
        if (aDead || bDead) return aDead && bDead;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && !IsAlive(this);
    public override int GetHashCode() => _instanceId;
    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the update phase (or after <paramref name="t"/> seconds).</summary>
    public static void Destroy(EngineObject? obj, float t = 0f)
    {
        if (!IsAlive(obj)) return;
        if (t > 0f) { Runtime.ScheduleDelayedDestroy(obj!, t); return; }
        Runtime.QueueDestroy(obj!);
    }

    /// <summary>Destroys the object now, running its handlers inside this call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        obj!.DestroyNow();
    }

    /// <summary>Frees the object now. Overridden by game objects, components and assets.</summary>
    internal virtual void DestroyNow() => isDestroyed = true;

    /// <summary>Marks the root of the object's hierarchy to survive single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        GameObject? go = target switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go == null) return;
        SceneManager.MoveToDontDestroyOnLoad(go.transform.root.gameObject);
    }

    /// <summary>Builds a fresh copy of a template through its factory, under an optional parent.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null, bool worldPositionStays = false) =>
        template.Instantiate(parent, worldPositionStays);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = template.Instantiate(parent, false);
        go.transform.position = position;
        go.transform.rotation = rotation;
        return go;
    }

    /// <summary>Builds a fresh copy of the template an existing object was made from.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        var t = original.sourceTemplate ?? throw new InvalidOperationException($"Object [{original.name}] was not built from a template and can't be copied");
        return t.Instantiate(parent, worldPositionStays);
    }

    /// <summary>Copies the template an existing component's object was made from and returns the matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var go = Instantiate(original.gameObject, parent, worldPositionStays);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"Copy of [{original.name}] has no {typeof(T).Name}");
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var root in SceneManager.AllRootObjects())
            root.GetComponentsInChildren(includeInactive, result);
        return result.ToArray();
    }
}

/// <summary>Marks a field or class that templates show but serializers skip.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class HideInInspector : Attribute { }
