namespace Engine;

public enum KeyCode { None = 0, Escape = 27, Space = 32, Return = 13, Backspace = 8, F1 = 282, F12 = 293, Mouse0 = 323 }

/// <summary>
/// Polled input: the primary pointer (mouse or first touch) and the back key. The host feeds one
/// snapshot per frame; "down" and "up" are true only in the frame the change happened.
/// </summary>
public static class Input
{
    private static Vector2 s_pointer;
    private static bool s_held, s_down, s_up;
    private static readonly HashSet<KeyCode> s_keysDown = new(), s_keysHeld = new(), s_keysUp = new();

    // what the host reported since the last frame
    private static Vector2 s_nextPointer;
    private static bool s_nextHeld, s_pressEdge, s_releaseEdge;
    private static readonly HashSet<KeyCode> s_nextKeysDown = new(), s_nextKeysUp = new(), s_nextKeysHeld = new();

    public static bool multiTouchEnabled { get; set; } = true;
    public static Vector3 mousePosition => new(s_pointer.x, s_pointer.y, 0);
    public static bool mousePresent => true;
    public static int touchCount => s_held || s_up ? 1 : 0;

    public static bool GetMouseButtonDown(int button) => button == 0 && s_down;
    public static bool GetMouseButton(int button) => button == 0 && s_held;
    public static bool GetMouseButtonUp(int button) => button == 0 && s_up;
    public static bool GetKeyDown(KeyCode key) => s_keysDown.Contains(key);
    public static bool GetKey(KeyCode key) => s_keysHeld.Contains(key);
    public static bool GetKeyUp(KeyCode key) => s_keysUp.Contains(key);

    // ---- host side -----------------------------------------------------------------------------

    /// <summary>The host reports the pointer's position (screen pixels, origin bottom left).</summary>
    public static void FeedPointerPosition(Vector2 p) => s_nextPointer = p;

    public static void FeedPointerButton(bool held)
    {
        if (held && !s_nextHeld) s_pressEdge = true;
        if (!held && s_nextHeld) s_releaseEdge = true;
        s_nextHeld = held;
    }

    public static void FeedKey(KeyCode key, bool held)
    {
        if (held && !s_nextKeysHeld.Contains(key)) { s_nextKeysDown.Add(key); s_nextKeysHeld.Add(key); }
        else if (!held && s_nextKeysHeld.Contains(key)) { s_nextKeysUp.Add(key); s_nextKeysHeld.Remove(key); }
    }

    /// <summary>Takes the frame's snapshot (called by the runtime before event dispatch).</summary>
    internal static void Snapshot()
    {
        s_pointer = s_nextPointer;
        s_down = s_pressEdge;
        s_up = s_releaseEdge;
        // a press and release inside one frame still reads as held for that frame
        s_held = s_nextHeld || (s_pressEdge && s_releaseEdge);
        s_pressEdge = s_releaseEdge = false;
        s_keysDown.Clear(); s_keysDown.UnionWith(s_nextKeysDown); s_nextKeysDown.Clear();
        s_keysUp.Clear(); s_keysUp.UnionWith(s_nextKeysUp); s_nextKeysUp.Clear();
        s_keysHeld.Clear(); s_keysHeld.UnionWith(s_nextKeysHeld); s_keysHeld.UnionWith(s_keysDown);
    }

    internal static void Reset()
    {
        s_pointer = s_nextPointer = Vector2.zero;
        s_held = s_down = s_up = s_nextHeld = s_pressEdge = s_releaseEdge = false;
        s_keysDown.Clear(); s_keysHeld.Clear(); s_keysUp.Clear(); s_nextKeysDown.Clear(); s_nextKeysUp.Clear(); s_nextKeysHeld.Clear();
        multiTouchEnabled = true;
    }
}
