namespace Engine;

/// <summary>
/// A template object (a prefab): a factory that builds a fresh copy of an object hierarchy. The copy's
/// creation and activation handlers run after the whole hierarchy is built and placed under its parent.
/// </summary>
public sealed class Template : EngineObject
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        this.name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    /// <summary>Builds a template from a factory that fills a fresh root object of the template's name.</summary>
    public static Template Of(string name, Action<GameObject> fill, bool ui = true) =>
        new(name, () =>
        {
            var go = ui ? new GameObject(name, typeof(RectTransform)) : new GameObject(name);
            fill(go);
            return go;
        });

    public GameObject Instantiate(Transform? parent = null, bool worldPositionStays = false)
    {
        if (isDestroyed) throw new InvalidOperationException($"Template [{name}] was destroyed");
        using (Runtime.Batch())
        {
            var go = _build();
            go.sourceTemplate = this;
            if (parent != null) go.transform.SetParent(parent, worldPositionStays);
            return go;
        }
    }

    /// <summary>Builds a copy and returns its component of the given type.</summary>
    public T Instantiate<T>(Transform? parent = null, bool worldPositionStays = false) where T : class
    {
        var go = Instantiate(parent, worldPositionStays);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"Template [{name}] has no {typeof(T).Name}");
    }
}
