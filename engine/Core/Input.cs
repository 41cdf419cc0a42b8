namespace Engine;

public enum KeyCode { None = 0, Escape = 27, Space = 32, Return = 13, Backspace = 8, F1 = 282, F12 = 293, Mouse0 = 323 }

/// <summary>
/// Polled input: the primary pointer (mouse or first touch), the back key and the mouse wheel. The
/// host reports what happened, in order, as it happened (pointer moves, button and key changes, wheel
/// steps); each frame takes its snapshot from those reports, and "down" and "up" are true only in the
/// frame the change is taken. Every change reaches the game, in order: a press and its release within
/// one frame read as down, held and up in that frame; a second press (or a move after a press) waits
/// for the next frame, so each frame has one press at one place.
/// <para>
/// Presses can be held off (<see cref="HoldOffPresses"/>): the press held at that moment and every
/// press that begins before the hold-off ends never reach the game (no down, held or up), so a tap
/// meant for one screen never lands on the one that replaced it. A scene load or unload holds them
/// off for <see cref="ScreenChangeHoldOff"/> seconds from the first frame that shows the new screen.
/// A press begins in the frame the host reported it in, however long that frame runs.
/// </para>
/// </summary>
public static class Input
{
    /// <summary>
    /// Seconds a new screen takes no press, counted from its first frame on screen: longer than the
    /// gap inside a double tap, too short for anyone reading the screen to notice.
    /// </summary>
    public const float ScreenChangeHoldOff = 0.5f;

    private enum Kind : byte { Move, Press, Release, KeyDown, KeyUp }

    /// <summary>
    /// One report, with the real time of the frame it came in (<see cref="Time.realtimeSinceStartupAsDouble"/> when
    /// the host reported it): a frame that runs long takes what came while it ran only once it is over.
    /// </summary>
    private readonly record struct Report(Kind Kind, Vector2 Position, KeyCode Key, double At = 0);

    // the frame's snapshot
    private static Vector2 s_pointer, s_scroll;
    private static bool s_held, s_down, s_up;
    private static readonly HashSet<KeyCode> s_keysDown = new(), s_keysHeld = new(), s_keysUp = new();

    // what the host reported that no frame has taken yet, and the state after the last report
    private static readonly Queue<Report> s_reports = new();
    private static Vector2 s_reportedPointer, s_nextScroll;
    private static bool s_reportedHeld;
    private static readonly HashSet<KeyCode> s_reportedKeys = new();

    // the state after the reports taken so far
    private static bool s_takenHeld;
    private static readonly HashSet<KeyCode> s_takenKeys = new();

    // presses held off: the current press is dead (it never reaches the game), presses that begin
    // before s_holdOffUntil are too, and while s_holdOffFrom >= 0 the hold-off's clock has not started
    private static bool s_pressDead;
    private static double s_holdOffUntil = double.NegativeInfinity;
    private static float s_holdOffSeconds;
    private static int s_holdOffFrom = -1;
    private static int s_pressesCut;

    public static bool multiTouchEnabled { get; set; } = true;
    public static Vector3 mousePosition => new(s_pointer.x, s_pointer.y, 0);
    public static bool mousePresent => true;
    public static int touchCount => s_held || s_up ? 1 : 0;

    /// <summary>The wheel's turn in this frame, in steps: y up (away from the player) positive, x right positive.</summary>
    public static Vector2 mouseScrollDelta => s_scroll;

    public static bool GetMouseButtonDown(int button) => button == 0 && s_down;
    public static bool GetMouseButton(int button) => button == 0 && s_held;
    public static bool GetMouseButtonUp(int button) => button == 0 && s_up;
    public static bool GetKeyDown(KeyCode key) => s_keysDown.Contains(key);
    public static bool GetKey(KeyCode key) => s_keysHeld.Contains(key);
    public static bool GetKeyUp(KeyCode key) => s_keysUp.Contains(key);

    /// <summary>Times presses were cut short by a hold-off; the event system ends a press it is tracking when this changes.</summary>
    internal static int pressesCut => s_pressesCut;

    /// <summary>Whether a press beginning now would be held off.</summary>
    public static bool pressesHeldOff => HeldOffAt(Time.realtimeSinceStartupAsDouble);

    /// <summary>Whether a press that came at the given real time is held off.</summary>
    private static bool HeldOffAt(double realtime) => s_holdOffFrom >= 0 || realtime < s_holdOffUntil;

    /// <summary>
    /// Holds presses off: the press held now is cut (it reaches the game no further, not even its
    /// release), and so is every press that begins before the given seconds have passed from the first
    /// frame after the one that shows the change (the frame in progress, or the next one when called
    /// between frames). A longer hold-off already running is kept.
    /// </summary>
    public static void HoldOffPresses(float seconds)
    {
        if (s_takenHeld && !s_pressDead)
        {
            s_pressDead = true;
            s_pressesCut++;
        }
        int from = Runtime.InFrame ? Time.frameCount : Time.frameCount + 1;
        if (s_holdOffFrom >= 0)
        {
            s_holdOffFrom = Math.Max(s_holdOffFrom, from);
            s_holdOffSeconds = Math.Max(s_holdOffSeconds, seconds);
        }
        else
        {
            s_holdOffFrom = from;
            s_holdOffSeconds = seconds;
        }
    }

    // ---- host side -----------------------------------------------------------------------------

    /// <summary>The host reports the pointer's position (screen pixels, origin bottom left).</summary>
    public static void FeedPointerPosition(Vector2 p)
    {
        if (p == s_reportedPointer) return;
        s_reportedPointer = p;
        // moves in a row fold into the last one
        if (s_reports.Count > 0 && s_reports.Last().Kind == Kind.Move) ReplaceLast(new Report(Kind.Move, p, KeyCode.None));
        else s_reports.Enqueue(new Report(Kind.Move, p, KeyCode.None));
    }

    /// <summary>The host reports the primary button pressed (true) or released, at the last reported position.</summary>
    public static void FeedPointerButton(bool held)
    {
        if (held == s_reportedHeld) return;
        s_reportedHeld = held;
        s_reports.Enqueue(new Report(held ? Kind.Press : Kind.Release, s_reportedPointer, KeyCode.None, Time.realtimeSinceStartupAsDouble));
    }

    /// <summary>The host reports a key pressed (true) or released.</summary>
    public static void FeedKey(KeyCode key, bool held)
    {
        if (held == s_reportedKeys.Contains(key)) return;
        if (held) s_reportedKeys.Add(key); else s_reportedKeys.Remove(key);
        s_reports.Enqueue(new Report(held ? Kind.KeyDown : Kind.KeyUp, default, key));
    }

    /// <summary>The host reports the wheel turned by the given steps (y up positive, x right positive); a frame takes all its steps at once.</summary>
    public static void FeedScroll(Vector2 steps) => s_nextScroll += steps;

    private static void ReplaceLast(Report r)
    {
        var all = s_reports.ToArray();
        all[^1] = r;
        s_reports.Clear();
        foreach (var x in all) s_reports.Enqueue(x);
    }

    /// <summary>Takes the frame's snapshot (called by the runtime before event dispatch).</summary>
    internal static void Snapshot()
    {
        if (s_holdOffFrom >= 0 && Time.frameCount > s_holdOffFrom)
        {
            s_holdOffUntil = Math.Max(s_holdOffUntil, Time.realtimeSinceStartupAsDouble + s_holdOffSeconds);
            s_holdOffFrom = -1;
        }
        s_down = s_up = false;
        s_keysDown.Clear();
        s_keysUp.Clear();
        s_scroll = s_nextScroll;
        s_nextScroll = Vector2.zero;
        bool pointerChanged = false;
        while (s_reports.Count > 0 && Take(s_reports.Peek(), ref pointerChanged)) s_reports.Dequeue();
        s_held = (s_takenHeld && !s_pressDead) || s_down;
        s_keysHeld.Clear();
        s_keysHeld.UnionWith(s_takenKeys);
        s_keysHeld.UnionWith(s_keysDown);
    }

    /// <summary>Takes one report into this frame's snapshot; false when it must wait for the next frame.</summary>
    private static bool Take(Report r, ref bool pointerChanged)
    {
        switch (r.Kind)
        {
            case Kind.Move:
                if (pointerChanged) return false; // a press or release happened where the pointer was
                s_pointer = r.Position;
                return true;
            case Kind.Press:
                if (pointerChanged) return false;
                pointerChanged = true;
                s_takenHeld = true;
                // judged by when it came, not by when the frame got to it
                s_pressDead = HeldOffAt(r.At);
                if (!s_pressDead) s_down = true;
                return true;
            case Kind.Release:
                if (s_up) return false;
                pointerChanged = true;
                s_takenHeld = false;
                if (!s_pressDead) s_up = true;
                s_pressDead = false;
                return true;
            case Kind.KeyDown:
                if (s_keysDown.Contains(r.Key) || s_keysUp.Contains(r.Key)) return false;
                s_keysDown.Add(r.Key);
                s_takenKeys.Add(r.Key);
                return true;
            default:
                if (s_keysUp.Contains(r.Key)) return false;
                s_keysUp.Add(r.Key);
                s_takenKeys.Remove(r.Key);
                return true;
        }
    }

    internal static void Reset()
    {
        s_pointer = s_reportedPointer = s_scroll = s_nextScroll = Vector2.zero;
        s_held = s_down = s_up = s_reportedHeld = s_takenHeld = s_pressDead = false;
        s_reports.Clear();
        s_keysDown.Clear(); s_keysHeld.Clear(); s_keysUp.Clear(); s_reportedKeys.Clear(); s_takenKeys.Clear();
        s_holdOffUntil = double.NegativeInfinity;
        s_holdOffFrom = -1;
        s_holdOffSeconds = 0;
        s_pressesCut = 0;
        multiTouchEnabled = true;
    }
}
