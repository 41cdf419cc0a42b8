namespace Engine.Tweening;

/// <summary>
/// One running tween: what it changes, for how long, with which ease and callbacks. The setters
/// return the handle so a tween can be described in one expression:
/// <c>Tween.Scale(panel, Vector3.one, 0.5f).SetEase(EaseType.EaseOutBack).SetOnComplete(Done)</c>.
/// Delay and ease may be changed until the tween starts moving.
/// </summary>
public sealed class TweenHandle
{
    private static int s_nextId;

    internal readonly TweenDriver driver;
    internal readonly EngineObject? target;
    internal int firstFrame;
    internal double delayLeft;
    internal double elapsed;
    internal bool begun;
    internal TweenState state = TweenState.Running;
    private Func<float, float>? _customEase;

    internal TweenHandle(GameObject? owner, EngineObject? target, float duration, TweenDriver driver)
    {
        Id = ++s_nextId;
        Owner = owner;
        this.target = target;
        Duration = MathF.Max(0f, float.IsFinite(duration) ? duration : 0f);
        this.driver = driver;
    }

    /// <summary>A number unique to this tween for the life of the process.</summary>
    public int Id { get; }

    /// <summary>The object the tween belongs to; the tween ends, without completing, when it is destroyed.</summary>
    public GameObject? Owner { get; }

    public float Duration { get; }
    public float Delay { get; private set; }
    public EaseType Ease { get; private set; } = Tweening.Ease.Default;
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>True until the tween completes, is cancelled or dies with its object.</summary>
    public bool IsRunning => state == TweenState.Running;

    /// <summary>True once the tween reached its end and ran its completion callback.</summary>
    public bool IsCompleted => state == TweenState.Completed;

    internal Action? onComplete;
    internal Action<float>? onUpdate;

    /// <summary>Waits <paramref name="seconds"/> before the tween starts; the start value is read when it starts.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (!begun)
        {
            Delay = MathF.Max(0f, float.IsFinite(seconds) ? seconds : 0f);
            delayLeft = Delay;
        }
        return this;
    }

    public TweenHandle SetEase(EaseType ease) { Ease = ease; _customEase = null; return this; }

    /// <summary>An ease by name, ignoring case ("easeOutBack"); an unknown name logs a warning and keeps the ease.</summary>
    public TweenHandle SetEase(string name)
    {
        if (Tweening.Ease.TryParse(name, out var e)) return SetEase(e);
        Debug.LogWarning($"Unknown ease [{name}], keeping {Ease}");
        return this;
    }

    /// <summary>A custom curve from progress (0..1) to eased progress; it should map 0 to 0 and 1 to 1.</summary>
    public TweenHandle SetEase(Func<float, float> curve)
    {
        _customEase = curve ?? throw new ArgumentNullException(nameof(curve));
        return this;
    }

    /// <summary>Runs once when the tween reaches its end, after the end value is set.</summary>
    public TweenHandle SetOnComplete(Action? onComplete) { this.onComplete = onComplete; return this; }

    /// <summary>Runs after every step of the tween with the eased progress (1 on the last step).</summary>
    public TweenHandle SetOnUpdate(Action<float>? onUpdate) { this.onUpdate = onUpdate; return this; }

    /// <summary>Advances the tween by real (unscaled) frame time, so it runs on while time is slowed or stopped.</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true) { IgnoreTimeScale = ignore; return this; }

    /// <summary>Stops the tween where it is; the completion callback does not run.</summary>
    public void Cancel()
    {
        if (state == TweenState.Running) state = TweenState.Cancelled;
    }

    internal float EaseValue(float t) => _customEase != null ? (t <= 0f ? 0f : t >= 1f ? 1f : _customEase(t)) : Tweening.Ease.Evaluate(Ease, t);

    internal bool TargetAlive => EngineObject.IsAlive(Owner) && (target is null || EngineObject.IsAlive(target));

    public override string ToString() => FormattableString.Invariant($"Tween #{Id} on [{Owner?.name}] {Duration}s {Ease} {state}");
}

internal enum TweenState { Running, Completed, Cancelled }

/// <summary>What a tween changes: reads its start when it starts, applies eased progress, sets the exact end.</summary>
internal abstract class TweenDriver
{
    public abstract void Begin();
    public abstract void Apply(float eased);
    public abstract void End();
}

/// <summary>A tween of one value reached through a getter and a setter.</summary>
internal sealed class PropertyDriver<T> : TweenDriver where T : struct
{
    private readonly Func<T>? _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T>? _endFromStart;
    private readonly bool _hasFrom;
    private T _from, _to;

    /// <param name="get">Reads the start value when the tween starts (unless a start value is given).</param>
    /// <param name="set">Writes each step's value.</param>
    /// <param name="lerp">Mixes the start and the end by the eased fraction.</param>
    /// <param name="to">The end value (or the offset that <paramref name="endFromStart"/> turns into one).</param>
    /// <param name="from">A fixed start value; null reads it with <paramref name="get"/>.</param>
    /// <param name="endFromStart">Works out the end from the start (tweens "by" an offset, one axis of a vector).</param>
    public PropertyDriver(Func<T>? get, Action<T> set, Func<T, T, float, T> lerp, T to, T? from = null, Func<T, T>? endFromStart = null)
    {
        _get = get; _set = set; _lerp = lerp; _to = to; _endFromStart = endFromStart;
        if (from.HasValue) { _from = from.Value; _hasFrom = true; }
    }

    public override void Begin()
    {
        if (!_hasFrom && _get != null) _from = _get();
        if (_endFromStart != null) _to = _endFromStart(_from);
    }

    public override void Apply(float eased) => _set(_lerp(_from, _to, eased));
    public override void End() => _set(_to);
}

/// <summary>A move along a smooth curve through a list of points.</summary>
internal sealed class PathDriver : TweenDriver
{
    private readonly PathCurve _curve;
    private readonly Action<Vector3> _set;

    public PathDriver(PathCurve curve, Action<Vector3> set) { _curve = curve; _set = set; }

    public override void Begin() { }
    public override void Apply(float eased) => _set(_curve.Evaluate(eased));
    public override void End() => _set(_curve.End);
}
