using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// A component with an enabled flag and the lifecycle handlers the runtime calls: at creation
/// (<see cref="Awake"/>), activation, before the first frame (<see cref="Start"/>), every frame,
/// deactivation, destruction, pause, focus and quit. Routines run on a behaviour and end with it.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awakeCalled;
    internal bool enableCalled;
    internal bool startCalled;
    internal bool startQueued;
    /// <summary>The screen size this behaviour was last laid for (see <see cref="Screen.sizeVersion"/>).</summary>
    internal int screenVersion;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            EnabledFlagChanged();
            if (isDestroyed) return;
            Runtime.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>For engine parts that keep state derived from the flag (canvases).</summary>
    internal virtual void EnabledFlagChanged() { }

    public bool isActiveAndEnabled => _enabled && !isDestroyed && awakeCalled && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool pauseStatus) { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// The screen changed size (a window resized or turned): called at the start of the next frame, once the
    /// root canvases have taken the new size, in creation order. A behaviour that was switched off then
    /// hears of it when it is switched on again, before its <see cref="OnEnable"/>.
    /// </summary>
    protected internal virtual void OnScreenResized() { }

    /// <summary>Starts a routine on this behaviour. Its first step runs inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) { if (routine != null) Coroutines.Stop(routine); }
    public void StopCoroutine(IEnumerator routine) => Coroutines.Stop(this, routine);
    public void StopAllCoroutines() => Coroutines.StopAll(this);

    // ---- which handlers a type overrides (so the runtime only calls what exists) ---------------

    private static readonly Dictionary<Type, HandlerMask> s_masks = new();

    [Flags]
    internal enum HandlerMask { None = 0, Update = 1, LateUpdate = 2, Pause = 4, Focus = 8, Quit = 16, ScreenResized = 32 }

    internal static HandlerMask MaskOf(Type t)
    {
        lock (s_masks)
        {
            if (s_masks.TryGetValue(t, out var m)) return m;
            m = HandlerMask.None;
            if (Overrides(t, nameof(Update))) m |= HandlerMask.Update;
            if (Overrides(t, nameof(LateUpdate))) m |= HandlerMask.LateUpdate;
            if (Overrides(t, nameof(OnApplicationPause))) m |= HandlerMask.Pause;
            if (Overrides(t, nameof(OnApplicationFocus))) m |= HandlerMask.Focus;
            if (Overrides(t, nameof(OnApplicationQuit))) m |= HandlerMask.Quit;
            if (Overrides(t, nameof(OnScreenResized))) m |= HandlerMask.ScreenResized;
            s_masks[t] = m;
            return m;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return mi != null && mi.DeclaringType != typeof(Behaviour);
    }
}
