namespace Engine.Tweening;

/// <summary>
/// The engine's tweens. Each call starts one tween on an object and returns its handle; by default
/// a tween lasts 1 s, eases with <see cref="EaseType.EaseOutExpo"/> and starts at once. A "to" tween
/// reads its start value when it starts (after its delay); a "from" tween shows its start value at
/// once. The last step sets the exact end value, then the completion callback runs. A tween ends,
/// without completing, when its object is destroyed or when it is cancelled.
/// </summary>
public static partial class Tween
{
    public const float DefaultDuration = 1f;

    private static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = Vector2.LerpUnclamped;
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = Vector3.LerpUnclamped;
    private static readonly Func<Engine.Color, Engine.Color, float, Engine.Color> LerpColor = Engine.Color.LerpUnclamped;

    // Euler angles take the shorter way round on each axis.
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpEuler = static (a, b, t) => new Vector3(
        a.x + Mathf.DeltaAngle(a.x, b.x) * t, a.y + Mathf.DeltaAngle(a.y, b.y) * t, a.z + Mathf.DeltaAngle(a.z, b.z) * t);

    // ---- move ----------------------------------------------------------------------------------

    /// <summary>Moves the object's world position to <paramref name="to"/>.</summary>
    public static TweenHandle Move(GameObject go, Vector3 to, float duration = DefaultDuration)
    {
        return Start(go, null, duration, new PropertyDriver<Vector3>(() => go.transform.position, v => go.transform.position = v, LerpVector3, to));
    }

    /// <summary>Moves the object's local position (in its parent's space) to <paramref name="to"/>.</summary>
    public static TweenHandle MoveLocal(GameObject go, Vector3 to, float duration = DefaultDuration)
    {
        return Start(go, null, duration, new PropertyDriver<Vector3>(() => go.transform.localPosition, v => go.transform.localPosition = v, LerpVector3, to));
    }

    /// <summary>Moves the world x only.</summary>
    public static TweenHandle MoveX(GameObject go, float x, float duration = DefaultDuration)
    {
        return Start(go, null, duration, new PropertyDriver<float>(() => go.transform.position.x, v => { var p = go.transform.position; p.x = v; go.transform.position = p; }, LerpFloat, x));
    }

    /// <summary>Moves the world y only.</summary>
    public static TweenHandle MoveY(GameObject go, float y, float duration = DefaultDuration)
    {
        return Start(go, null, duration, new PropertyDriver<float>(() => go.transform.position.y, v => { var p = go.transform.position; p.y = v; go.transform.position = p; }, LerpFloat, y));
    }

    /// <summary>Moves the local x only.</summary>
    public static TweenHandle MoveLocalX(GameObject go, float x, float duration = DefaultDuration)
    {
        return Start(go, null, duration, new PropertyDriver<float>(() => go.transform.localPosition.x, v => { var p = go.transform.localPosition; p.x = v; go.transform.localPosition = p; }, LerpFloat, x));
    }

    /// <summary>Moves the local y only.</summary>
    public static TweenHandle MoveLocalY(GameObject go, float y, float duration = DefaultDuration)
    {
        return Start(go, null, duration, new PropertyDriver<float>(() => go.transform.localPosition.y, v => { var p = go.transform.localPosition; p.y = v; go.transform.localPosition = p; }, LerpFloat, y));
    }

    /// <summary>Moves the world position by <paramref name="offset"/> from where the object is when the tween starts.</summary>
    public static TweenHandle MoveBy(GameObject go, Vector3 offset, float duration = DefaultDuration)
    {
        return Start(go, null, duration, new PropertyDriver<Vector3>(() => go.transform.position, v => go.transform.position = v, LerpVector3, default, endFromStart: s => s + offset));
    }

    /// <summary>Moves the local position by <paramref name="offset"/> from where the object is when the tween starts.</summary>
    public static TweenHandle MoveLocalBy(GameObject go, Vector3 offset, float duration = DefaultDuration)
    {
        return Start(go, null, duration, new PropertyDriver<Vector3>(() => go.transform.localPosition, v => go.transform.localPosition = v, LerpVector3, default, endFromStart: s => s + offset));
    }

    /// <summary>Puts the object at world <paramref name="from"/> at once and moves it back to where it is now.</summary>
    public static TweenHandle MoveFrom(GameObject go, Vector3 from, float duration = DefaultDuration)
    {
        var to = from;
        if (EngineObject.IsAlive(go)) { to = go.transform.position; go.transform.position = from; }
        return Start(go, null, duration, new PropertyDriver<Vector3>(null, v => go.transform.position = v, LerpVector3, to, from));
    }

    /// <summary>Puts the object at local <paramref name="from"/> at once and moves it back to where it is now.</summary>
    public static TweenHandle MoveLocalFrom(GameObject go, Vector3 from, float duration = DefaultDuration)
    {
        var to = from;
        if (EngineObject.IsAlive(go)) { to = go.transform.localPosition; go.transform.localPosition = from; }
        return Start(go, null, duration, new PropertyDriver<Vector3>(null, v => go.transform.localPosition = v, LerpVector3, to, from));
    }

    /// <summary>
    /// Moves the world position along a smooth curve through every point of <paramref name="path"/>,
    /// starting at its first point (not at the object's current position) and ending at its last.
    /// </summary>
    public static TweenHandle MovePath(GameObject go, IReadOnlyList<Vector3> path, float duration = DefaultDuration)
    {
        return Start(go, null, duration, new PathDriver(new PathCurve(path), v => go.transform.position = v));
    }

    /// <summary>Like <see cref="MovePath"/>, with the points in the parent's (local) space.</summary>
    public static TweenHandle MovePathLocal(GameObject go, IReadOnlyList<Vector3> path, float duration = DefaultDuration)
    {
        return Start(go, null, duration, new PathDriver(new PathCurve(path), v => go.transform.localPosition = v));
    }

    // ---- scale ---------------------------------------------------------------------------------

    /// <summary>Scales the object's local scale to <paramref name="to"/>.</summary>
    public static TweenHandle Scale(GameObject go, Vector3 to, float duration = DefaultDuration)
    {
        return Start(go, null, duration, new PropertyDriver<Vector3>(() => go.transform.localScale, v => go.transform.localScale = v, LerpVector3, to));
    }

    public static TweenHandle ScaleX(GameObject go, float x, float duration = DefaultDuration)
    {
        return Start(go, null, duration, new PropertyDriver<float>(() => go.transform.localScale.x, v => { var s = go.transform.localScale; s.x = v; go.transform.localScale = s; }, LerpFloat, x));
    }

    public static TweenHandle ScaleY(GameObject go, float y, float duration = DefaultDuration)
    {
        return Start(go, null, duration, new PropertyDriver<float>(() => go.transform.localScale.y, v => { var s = go.transform.localScale; s.y = v; go.transform.localScale = s; }, LerpFloat, y));
    }

    // ---- rotate --------------------------------------------------------------------------------

    /// <summary>Turns the object about its local z axis to <paramref name="angle"/> degrees, the shorter way round.</summary>
    public static TweenHandle RotateZ(GameObject go, float angle, float duration = DefaultDuration)
    {
        return Start(go, null, duration, new PropertyDriver<Vector3>(() => go.transform.localEulerAngles, v => go.transform.localEulerAngles = v, LerpEuler, default,
            endFromStart: s => new Vector3(s.x, s.y, angle)));
    }

    /// <summary>Turns the object's local rotation to the Euler angles <paramref name="euler"/> (degrees).</summary>
    public static TweenHandle RotateLocal(GameObject go, Vector3 euler, float duration = DefaultDuration)
    {
        return Start(go, null, duration, new PropertyDriver<Vector3>(() => go.transform.localEulerAngles, v => go.transform.localEulerAngles = v, LerpEuler, euler));
    }

    /// <summary>Turns the object's world rotation to the Euler angles <paramref name="euler"/> (degrees).</summary>
    public static TweenHandle Rotate(GameObject go, Vector3 euler, float duration = DefaultDuration)
    {
        return Start(go, null, duration, new PropertyDriver<Vector3>(() => go.transform.eulerAngles, v => go.transform.eulerAngles = v, LerpEuler, euler));
    }

    // ---- values --------------------------------------------------------------------------------

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="onUpdate"/>.</summary>
    public static TweenHandle Value(GameObject go, float from, float to, float duration, Action<float> onUpdate) =>
        Start(go, null, duration, new PropertyDriver<float>(null, Required(onUpdate), LerpFloat, to, from));

    public static TweenHandle Value(GameObject go, Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate) =>
        Start(go, null, duration, new PropertyDriver<Vector2>(null, Required(onUpdate), LerpVector2, to, from));

    public static TweenHandle Value(GameObject go, Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate) =>
        Start(go, null, duration, new PropertyDriver<Vector3>(null, Required(onUpdate), LerpVector3, to, from));

    public static TweenHandle Value(GameObject go, Engine.Color from, Engine.Color to, float duration, Action<Engine.Color> onUpdate) =>
        Start(go, null, duration, new PropertyDriver<Engine.Color>(null, Required(onUpdate), LerpColor, to, from));

    /// <summary>
    /// Tweens any number reached through <paramref name="get"/> and <paramref name="set"/> to <paramref name="to"/>;
    /// the start is read when the tween starts. <paramref name="target"/>, when given, ends the tween with it.
    /// </summary>
    public static TweenHandle To(GameObject go, Func<float> get, Action<float> set, float to, float duration = DefaultDuration, EngineObject? target = null) =>
        Start(go, target, duration, new PropertyDriver<float>(get, set, LerpFloat, to));

    public static TweenHandle To(GameObject go, Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration = DefaultDuration, EngineObject? target = null) =>
        Start(go, target, duration, new PropertyDriver<Vector2>(get, set, LerpVector2, to));

    public static TweenHandle To(GameObject go, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration = DefaultDuration, EngineObject? target = null) =>
        Start(go, target, duration, new PropertyDriver<Vector3>(get, set, LerpVector3, to));

    public static TweenHandle To(GameObject go, Func<Engine.Color> get, Action<Engine.Color> set, Engine.Color to, float duration = DefaultDuration, EngineObject? target = null) =>
        Start(go, target, duration, new PropertyDriver<Engine.Color>(get, set, LerpColor, to));

    // ---- control -------------------------------------------------------------------------------

    /// <summary>Stops every tween of the object where it is; no completion callbacks run.</summary>
    public static void Cancel(GameObject? go)
    {
        if (go is null) return;
        foreach (var t in TweenRunner.All)
            if (t.IsRunning && ReferenceEquals(t.Owner, go)) t.Cancel();
        TweenRunner.MarkCompact();
    }

    /// <summary>Stops the tween with this id; no completion callback runs.</summary>
    public static void Cancel(int id)
    {
        foreach (var t in TweenRunner.All)
            if (t.Id == id) { t.Cancel(); break; }
        TweenRunner.MarkCompact();
    }

    public static void Cancel(TweenHandle? handle) => handle?.Cancel();

    /// <summary>Stops every tween.</summary>
    public static void CancelAll()
    {
        foreach (var t in TweenRunner.All) t.Cancel();
        TweenRunner.MarkCompact();
    }

    /// <summary>Whether the object has a tween that is running or waiting for its delay.</summary>
    public static bool IsTweening(GameObject? go) => CountOf(go) > 0;

    /// <summary>Whether the tween with this id is still running.</summary>
    public static bool IsTweening(int id)
    {
        foreach (var t in TweenRunner.All)
            if (t.Id == id) return t.IsRunning && t.TargetAlive;
        return false;
    }

    /// <summary>The number of the object's tweens that are running or waiting for their delay.</summary>
    public static int CountOf(GameObject? go)
    {
        if (!EngineObject.IsAlive(go)) return 0;
        int n = 0;
        foreach (var t in TweenRunner.All)
            if (t.IsRunning && ReferenceEquals(t.Owner, go) && t.TargetAlive) n++;
        return n;
    }

    /// <summary>The number of running tweens of all objects.</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in TweenRunner.All) if (t.IsRunning && t.TargetAlive) n++;
            return n;
        }
    }

    // ---- helpers -------------------------------------------------------------------------------

    private static Action<T> Required<T>(Action<T> a) => a ?? throw new ArgumentNullException("onUpdate");

    internal static TweenHandle Start(GameObject? go, EngineObject? target, float duration, TweenDriver driver)
    {
        var handle = new TweenHandle(go, target, duration, driver);
        if (!EngineObject.IsAlive(go) || (target is not null && !EngineObject.IsAlive(target)))
        {
            // Nothing to move: the handle is returned already ended, so the completion never runs.
            Debug.LogWarning("Tween: the object is missing or destroyed");
            handle.state = TweenState.Cancelled;
            return handle;
        }
        return TweenRunner.Add(handle);
    }
}
