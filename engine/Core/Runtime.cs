using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The phases of a frame in which engine systems run, in frame order.</summary>
public enum FramePhase
{
    /// <summary>After the input snapshot, before updates: the event system's dispatch.</summary>
    Input = 0,
    /// <summary>After updates: tweens.</summary>
    Tweens = 1,
    /// <summary>After tweens: 2D trigger enter and exit.</summary>
    Triggers = 2,
    /// <summary>After deferred destroys: layout of canvases.</summary>
    Layout = 3,
    /// <summary>Drawing the frame.</summary>
    Draw = 4,
    /// <summary>After end-of-frame routines: showing the frame.</summary>
    Present = 5,
    /// <summary>
    /// At the start of a frame whose screen size differs from the last frame's, before the behaviours hear
    /// of it: the canvases take the new size.
    /// </summary>
    ScreenResized = 6,
}

/// <summary>
/// The frame loop and object lifecycle. Once per frame, in order: platform notices; pending scene
/// loads and unloads; before-first-frame handlers; input snapshot and event dispatch; updates;
/// tweens; triggers; routines and main-thread work; deferred destroys; layout; draw; end-of-frame
/// routines; present.
/// </summary>
public static class Runtime
{
    private static long s_creation;
    private static int s_batchDepth;
    private static readonly List<Behaviour> s_batchPending = new();
    private static readonly List<Behaviour> s_startQueue = new();
    private static readonly List<Behaviour> s_update = new();
    private static readonly List<Behaviour> s_lateUpdate = new();
    private static readonly List<Behaviour> s_appHandlers = new();
    private static readonly List<Behaviour> s_screenHandlers = new();
    // the screen size the behaviours were last told of (0 x 0 before the first frame)
    private static int s_screenWidth, s_screenHeight;
    private static int s_deadInLists;
    private static readonly List<EngineObject> s_destroyQueue = new();
    private static readonly List<(EngineObject obj, double at)> s_delayedDestroy = new();
    private static readonly List<Action<bool>> s_pauseNotices = new();
    private static readonly SortedList<(int phase, int order), Action> s_systems = new();
    private static int s_systemSeq;
    private static readonly Queue<Action> s_platformNotices = new();
    private static bool s_inFrame;

    /// <summary>Number of behaviours that receive an update every frame.</summary>
    public static int UpdateCount => s_update.Count - s_deadInLists;
    public static bool InFrame => s_inFrame;

    internal static long NextCreationOrder() => ++s_creation;

    // ---- systems -------------------------------------------------------------------------------

    /// <summary>Registers work that runs every frame in a phase; lower order runs first.</summary>
    public static void AddSystem(FramePhase phase, Action run, int order = 0)
    {
        // The order is scaled by 1000 and a running number from 0 to 999 is added, so a lower
        // order sorts first whatever the number. Order 0 registered first and second gives 0 and
        // 1, order 1 registered third gives 1002, and order -1 registered fourth gives -997, which
        // runs before them.
        s_systems.Add(((int)phase, order * 1000 + (s_systemSeq++ % 1000)), run);
    }

    public static void ClearSystems() { s_systems.Clear(); s_systemSeq = 0; }

    private static void RunSystems(FramePhase phase)
    {
        foreach (var kv in s_systems)
        {
            if (kv.Key.phase != (int)phase) continue;
            try { kv.Value(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    // ---- construction batches --------------------------------------------------------------------

    /// <summary>
    /// Within a batch, creation and activation handlers wait until the outermost batch ends, so a
    /// template or a scene is wired completely before any of its handlers run.
    /// </summary>
    public static IDisposable Batch() { s_batchDepth++; return new BatchScope(); }

    private sealed class BatchScope : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or an enclosing batch would end
            // early.
            if (_done) return;
            _done = true;
            if (--s_batchDepth > 0) return;
            // The list is copied and cleared first, since handlers may open a batch of their own
            // and fill it again. The depth is already zero, so components these handlers add are
            // activated at once.
            var pending = s_batchPending.ToArray();
            s_batchPending.Clear();
            Array.Sort(pending, (a, b) => a.creationOrder.CompareTo(b.creationOrder));
            foreach (var b in pending) ActivateIfNeeded(b);
        }
    }

    // ---- lifecycle -----------------------------------------------------------------------------

    internal static void OnComponentAdded(Component c)
    {
        c.creationOrder = NextCreationOrder();
        if (c is not Behaviour b) return;
        var mask = Behaviour.MaskOf(b.GetType());
        if ((mask & Behaviour.HandlerMask.Update) != 0) s_update.Add(b);
        if ((mask & Behaviour.HandlerMask.LateUpdate) != 0) s_lateUpdate.Add(b);
        if ((mask & (Behaviour.HandlerMask.Pause | Behaviour.HandlerMask.Focus | Behaviour.HandlerMask.Quit)) != 0) s_appHandlers.Add(b);
        // made for the screen as it is now
        b.screenVersion = Screen.sizeVersion;
        if ((mask & Behaviour.HandlerMask.ScreenResized) != 0) s_screenHandlers.Add(b);
        if (s_batchDepth > 0) { s_batchPending.Add(b); return; }
        ActivateIfNeeded(b);
    }

    private static void ActivateIfNeeded(Behaviour b)
    {
        if (b.isDestroyed || !b.gameObject.activeInHierarchy) return;
        if (!b.awakeCalled)
        {
            b.awakeCalled = true;
            Invoke(b, static x => x.Awake());
        }
        if (b.enabled && !b.enableCalled && !b.isDestroyed && b.gameObject.activeInHierarchy)
        {
            // a size change it missed while it was off comes first
            if (b.screenVersion != Screen.sizeVersion)
            {
                b.screenVersion = Screen.sizeVersion;
                if ((Behaviour.MaskOf(b.GetType()) & Behaviour.HandlerMask.ScreenResized) != 0) Invoke(b, static x => x.OnScreenResized());
                if (b.isDestroyed || !b.enabled || !b.gameObject.activeInHierarchy) return;
            }
            b.enableCalled = true;
            Invoke(b, static x => x.OnEnable());
            QueueStart(b);
        }
    }

    private static void QueueStart(Behaviour b)
    {
        // Enabling, disabling and enabling again before the next RunStarts leaves a single queue
        // entry.
        if (b.startCalled || b.startQueued) return;
        b.startQueued = true;
        s_startQueue.Add(b);
    }

    private static void Invoke(Behaviour b, Action<Behaviour> handler)
    {
        try { handler(b); }
        catch (Exception e) { Debug.LogException(e, b); }
    }

    internal static void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.enabled)
        {
            // Only turning on waits for the batch; turning off below acts at once. If a behaviour
            // is turned on and off again within a batch, ActivateIfNeeded rereads enabled at the
            // end and skips OnEnable.
            if (s_batchDepth > 0) { if (!s_batchPending.Contains(b)) s_batchPending.Add(b); return; }
            ActivateIfNeeded(b);
        }
        else if (b.enableCalled)
        {
            b.enableCalled = false;
            Invoke(b, static x => x.OnDisable());
        }
    }

    internal static void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        var objects = new List<GameObject>();
        CollectSubtree(go, objects);
        if (active)
        {
            foreach (var o in objects)
            {
                // The subtree list includes children whose own flag is off. The test leaves those
                // out, and also objects that an earlier handler in this loop switched off.
                if (!o.activeInHierarchy) continue;
                foreach (var c in o.components.ToArray())
                {
                    if (c is not Behaviour b) continue;
                    if (s_batchDepth > 0) { if (!s_batchPending.Contains(b)) s_batchPending.Add(b); }
                    else ActivateIfNeeded(b);
                }
            }
        }
        else
        {
            foreach (var o in objects)
            {
                // Deactivation is not held back by a batch. Only behaviours that had OnEnable get
                // OnDisable, which keeps the two paired.
                Coroutines.StopAllOn(o);
                foreach (var c in o.components.ToArray())
                {
                    if (c is Behaviour { enableCalled: true } b)
                    {
                        b.enableCalled = false;
                        Invoke(b, static x => x.OnDisable());
                    }
                }
            }
        }
    }

    private static void CollectSubtree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        // Parents land before their children. The callers build the full list before running
        // handlers, so reparenting in a handler does not disturb the walk.
        foreach (var c in go.transform.children.ToArray()) CollectSubtree(c.gameObject, into);
    }

    // ---- destruction ---------------------------------------------------------------------------

    internal static void QueueDestroy(EngineObject obj)
    {
        if (obj.destroyPending) return;
        obj.destroyPending = true;
        s_destroyQueue.Add(obj);
    }

    internal static void ScheduleDelayedDestroy(EngineObject obj, float seconds) =>
        s_delayedDestroy.Add((obj, Time.timeAsDouble + seconds));

    internal static void DestroyGameObjectNow(GameObject go)
    {
        var objects = new List<GameObject>();
        CollectSubtree(go, objects);
        // Two passes, so the collected subtree has gone through OnDisable before the first
        // OnDestroy runs, and both happen before this method unlinks or flags anything.
        foreach (var o in objects)
            foreach (var c in o.components.ToArray())
                if (c is Behaviour { enableCalled: true } b) { b.enableCalled = false; Invoke(b, static x => x.OnDisable()); }
        foreach (var o in objects)
            foreach (var c in o.components.ToArray())
                if (c is Behaviour { awakeCalled: true, isDestroyed: false } b) Invoke(b, static x => x.OnDestroy());
        if (go.isDestroyed) return; // a handler destroyed it already
        var t = go.transform;
        if (t.parentInternal != null) { t.parentInternal.children.Remove(t); t.parentInternal = null; }
        else SceneManager.RemoveRoot(go);
        // Flags are set only after the handlers, so an OnDestroy could still find its neighbours
        // with GetComponent. The isDestroyed test keeps a behaviour from being counted twice.
        foreach (var o in objects)
        {
            Coroutines.StopAllOn(o);
            foreach (var c in o.components)
            {
                if (!c.isDestroyed && c is Behaviour) s_deadInLists++;
                c.isDestroyed = true;
            }
            o.MarkDestroyed();
        }
        Transform.Touch();
        Transform.ShapeChanged();
    }

    internal static void DestroyComponentNow(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.enableCalled) { b.enableCalled = false; Invoke(b, static x => x.OnDisable()); }
            // A behaviour whose Awake never ran gets no OnDestroy. During both handlers the
            // component is still in its object's list.
            if (b.awakeCalled && !b.isDestroyed) Invoke(b, static x => x.OnDestroy());
            Coroutines.StopAll(b);
            s_deadInLists++;
        }
        c.gameObject.RemoveComponentInternal(c);
        c.isDestroyed = true;
    }

    private static void DestroyPhase()
    {
        if (s_delayedDestroy.Count > 0)
        {
            // Walks backwards because RemoveAt shifts the entries after the removed one.
            for (int i = s_delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (obj, at) = s_delayedDestroy[i];
                // The tolerance absorbs rounding: ten steps of 0.1 add up to 0.9999999999999999,
                // and an entry due at 1.0 still goes in that frame.
                if (Time.timeAsDouble + 1e-9 < at) continue;
                s_delayedDestroy.RemoveAt(i);
                if (EngineObject.IsAlive(obj)) QueueDestroy(obj);
            }
        }
        // Count is read again each round, so a destroy queued by an OnDestroy handler is carried
        // out in this same phase. An object already destroyed through an ancestor's entry is
        // skipped.
        for (int i = 0; i < s_destroyQueue.Count; i++)
        {
            var o = s_destroyQueue[i];
            o.destroyPending = false;
            if (!EngineObject.IsAlive(o)) continue;
            try { o.DestroyNow(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        s_destroyQueue.Clear();
        CompactLists();
    }

    private static void CompactLists()
    {
        if (s_deadInLists == 0 || s_deadInLists < (s_update.Count + s_appHandlers.Count) / 8 + 16) return;
        s_update.RemoveAll(b => b.isDestroyed);
        s_lateUpdate.RemoveAll(b => b.isDestroyed);
        s_appHandlers.RemoveAll(b => b.isDestroyed);
        s_screenHandlers.RemoveAll(b => b.isDestroyed);
        s_startQueue.RemoveAll(b => b.isDestroyed);
        s_deadInLists = 0;
    }

    // ---- platform notices ----------------------------------------------------------------------

    /// <summary>The host reports the app going to the background (true) or coming back.</summary>
    public static void NotifyPause(bool paused) => s_platformNotices.Enqueue(() =>
    {
        // Compared when the notice runs in a frame, not when it is reported: two equal notices
        // call the handlers once, while a pause and a resume between frames are both delivered, in
        // order.
        if (Application.isPaused == paused) return;
        Application.isPaused = paused;
        foreach (var b in AppHandlers()) Invoke(b, x => x.OnApplicationPause(paused));
    });

    public static void NotifyFocus(bool focused) => s_platformNotices.Enqueue(() =>
    {
        if (Application.isFocused == focused) return;
        Application.isFocused = focused;
        Application.RaiseFocusChanged(focused);
        foreach (var b in AppHandlers()) Invoke(b, x => x.OnApplicationFocus(focused));
    });

    public static void NotifyLowMemory() => s_platformNotices.Enqueue(Application.RaiseLowMemory);

    /// <summary>
    /// Hands the platform notices reported so far to the game now. A frame does it first thing; a host
    /// that stops does it before the app's quit notice, as no frame follows.
    /// </summary>
    public static void DeliverPlatformNotices()
    {
        while (s_platformNotices.Count > 0)
        {
            var n = s_platformNotices.Dequeue();
            try { n(); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Tells every behaviour that the app quits (runs at once, the host stops after it).</summary>
    public static void NotifyQuit()
    {
        if (Application.isQuitting) return;
        Application.isQuitting = true;
        foreach (var b in AppHandlers()) Invoke(b, static x => x.OnApplicationQuit());
        try { Application.RaiseQuitting(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>
    /// When the screen's size differs from the last frame's: the canvases take it, then every behaviour that
    /// is on and listens is told, in creation order (the others when they are switched on).
    /// </summary>
    private static void CheckScreenSize()
    {
        int w = Screen.width, h = Screen.height;
        if (w == s_screenWidth && h == s_screenHeight) return;
        bool first = s_screenWidth == 0 && s_screenHeight == 0;
        s_screenWidth = w;
        s_screenHeight = h;
        if (first) return; // everything so far was made for this size
        Screen.sizeVersion++;
        RunSystems(FramePhase.ScreenResized);
        int version = Screen.sizeVersion;
        foreach (var b in s_screenHandlers.ToArray())
        {
            if (b.isDestroyed || !b.enableCalled || b.screenVersion == version) continue;
            b.screenVersion = version;
            Invoke(b, static x => x.OnScreenResized());
        }
    }

    /// <summary>
    /// Returns a copy, so a handler can add or destroy behaviours while the caller loops.
    /// </summary>
    private static Behaviour[] AppHandlers() => s_appHandlers.Where(b => b.enableCalled && !b.isDestroyed).ToArray();

    // ---- the frame -------------------------------------------------------------------------------

    /// <summary>Runs one frame. <paramref name="delta"/> is the frame's time step in seconds.</summary>
    public static void Frame(double delta, double realDelta)
    {
        if (s_inFrame) throw new InvalidOperationException("Frame called inside a frame");
        s_inFrame = true;
        Application.isPlaying = true;
        try
        {
            Time.Advance(delta, realDelta);

            DeliverPlatformNotices();

            CheckScreenSize();
            SceneManager.ProcessPending();
            RunStarts();

            Input.Snapshot();
            RunSystems(FramePhase.Input);

            // the lists as they stand when the loop begins: behaviours added by an update wait for
            // the next frame, and growing a list leaves the old array and its entries as they were
            var updates = CollectionsMarshal.AsSpan(s_update);
            for (int i = 0; i < updates.Length; i++)
            {
                var b = updates[i];
                if (!b.startCalled || !b.enableCalled || b.isDestroyed) continue;
                try { b.Update(); }
                catch (Exception e) { Debug.LogException(e, b); }
            }
            var lateUpdates = CollectionsMarshal.AsSpan(s_lateUpdate);
            for (int i = 0; i < lateUpdates.Length; i++)
            {
                var b = lateUpdates[i];
                if (!b.startCalled || !b.enableCalled || b.isDestroyed) continue;
                try { b.LateUpdate(); }
                catch (Exception e) { Debug.LogException(e, b); }
            }

            RunSystems(FramePhase.Tweens);
            RunSystems(FramePhase.Triggers);

            MainThread.Drain();
            Coroutines.RunPhase();

            DestroyPhase();

            RunSystems(FramePhase.Layout);
            RunSystems(FramePhase.Draw);
            Coroutines.EndOfFramePhase();
            DestroyPhase();
            RunSystems(FramePhase.Present);
        }
        finally { s_inFrame = false; }
    }

    private static void RunStarts()
    {
        // Count is read again each round, so a behaviour that a Start handler creates and
        // activates is started in the same pass.
        for (int i = 0; i < s_startQueue.Count; i++)
        {
            var b = s_startQueue[i];
            b.startQueued = false;
            if (b.isDestroyed || b.startCalled) continue;
            if (!b.enableCalled) continue; // runs when it is enabled again
            b.startCalled = true;
            Invoke(b, static x => x.Start());
        }
        s_startQueue.Clear();
    }

    /// <summary>Destroys everything and forgets all engine state (tests and hosts start from here).</summary>
    public static void ResetAll()
    {
        s_inFrame = false;
        SceneManager.Reset();
        s_batchDepth = 0; s_batchPending.Clear(); s_startQueue.Clear(); s_update.Clear(); s_lateUpdate.Clear();
        s_appHandlers.Clear(); s_screenHandlers.Clear(); s_screenWidth = s_screenHeight = 0; s_deadInLists = 0; s_destroyQueue.Clear(); s_delayedDestroy.Clear(); s_platformNotices.Clear();
        ClearSystems();
        Coroutines.Reset();
        Time.Reset();
        Input.Reset();
        Application.ResetEvents();
        MainThread.Clear();
        MainThread.Claim();
        Transform.Touch();
        ResetHooks?.Invoke();
    }

    /// <summary>Other engine parts clear their own state here when the runtime resets.</summary>
    public static event Action? ResetHooks;
}
