namespace Engine;

/// <summary>
/// Work that finishes on a later frame. Routines can yield it; <see cref="completed"/> runs on the
/// main thread once <see cref="isDone"/> turns true (at once when joined after the end).
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    public bool isDone { get; private set; }
    public float progress { get; protected set; }
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }

    public event Action<AsyncOperation> completed
    {
        add { if (isDone) value(this); else _completed += value; }
        remove { _completed -= value; }
    }

    /// <summary>Marks the operation done and runs the completion callbacks (main thread only).</summary>
    protected internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var c = _completed;
        _completed = null;
        if (c == null) return;
        foreach (Action<AsyncOperation> h in c.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    protected internal void SetProgress(float value) => progress = value;
}
