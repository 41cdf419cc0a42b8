/*
 * Ties a component to its game object and forwards component lookups, messages and the transform
 * to it. These members go through the gameObject property, so they throw until the internal setter
 * has attached the component. Destruction takes one of two paths, depending on whether the
 * component is the Transform.
 */
namespace Engine;

/// <summary>Something attached to a game object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    internal long creationOrder;

    public GameObject gameObject
    {
        get => _gameObject ?? throw new InvalidOperationException("Component is not attached");
        internal set => _gameObject = value;
    }

    public Transform transform => gameObject.transform;

    /// <summary>
    /// Unlike the lookups, this works unattached: it reads as empty and ignores writes. The
    /// overloaded != also drops writes once the game object is destroyed, though its name can still
    /// be read.
    /// </summary>
    public override string name { get => _gameObject?.name ?? ""; set { if (_gameObject != null) _gameObject.name = value; } }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);
    public void SendMessage(string methodName, string? value = null) => gameObject.SendMessage(methodName, value);

    internal override void DestroyNow()
    {
        if (isDestroyed) return;
        // A Transform takes its whole game object down with it.
        if (this is Transform) { gameObject.DestroyNow(); return; }
        Runtime.DestroyComponentNow(this);
    }
}
