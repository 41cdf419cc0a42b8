namespace Engine.Events;

/// <summary>
/// A list of listeners called in the order they were added. Listeners added or removed while the
/// event is being invoked take effect from the next invocation. A listener that throws is logged and
/// the others still run.
/// </summary>
public abstract class EngineEventBase
{
    private protected static void Guard(Action call)
    {
        try { call(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}

/// <summary>An event without arguments (a button's click).</summary>
public class EngineEvent : EngineEventBase
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action call) { ArgumentNullException.ThrowIfNull(call); _listeners.Add(call); }
    public void RemoveListener(Action call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray()) Guard(l);
    }
}

/// <summary>An event with one argument (a slider's value, a scroll view's position).</summary>
public class EngineEvent<T0> : EngineEventBase
{
    private readonly List<Action<T0>> _listeners = new();

    public void AddListener(Action<T0> call) { ArgumentNullException.ThrowIfNull(call); _listeners.Add(call); }
    public void RemoveListener(Action<T0> call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T0 arg0)
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray()) Guard(() => l(arg0));
    }
}

/// <summary>An event with two arguments.</summary>
public class EngineEvent<T0, T1> : EngineEventBase
{
    private readonly List<Action<T0, T1>> _listeners = new();

    public void AddListener(Action<T0, T1> call) { ArgumentNullException.ThrowIfNull(call); _listeners.Add(call); }
    public void RemoveListener(Action<T0, T1> call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T0 arg0, T1 arg1)
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray()) Guard(() => l(arg0, arg1));
    }
}
