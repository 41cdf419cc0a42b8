/*
 * Runs iterator-based routines by keeping each one as a stack of enumerators and a record of its
 * current wait. Start adds the routine to a shared list and steps it at once; after that, RunPhase
 * and EndOfFramePhase step those whose wait has ended. Step advances the top enumerator until
 * something yielded calls for a wait. Stopping only sets the finished flag, and the phases remove
 * flagged entries after their loops, so the list does not shrink while it is being walked.
 */
using System.Collections;

namespace Engine;

/// <summary>Handle of a running routine.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour host;
    /// <summary>
    /// The top enumerator is the one being advanced; when it ends it is popped and the one beneath,
    /// which yielded it, carries on.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal readonly IEnumerator root;
    internal object? wait;             // what the routine waits for
    /// <summary>
    /// Measured on scaled or real time, depending on which kind of wait is set.
    /// </summary>
    internal double waitUntil;         // seconds wait: the time to resume at
    internal int waitFrame;            // frame the wait began
    internal bool waitEndOfFrame;
    internal bool finished;
    internal readonly long order;

    internal Coroutine(Behaviour host, IEnumerator root, long order) { this.host = host; this.root = root; this.order = order; stack.Push(root); }

    public bool IsFinished => finished;
}

public class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

public class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>Resumes after the frame has been drawn (the screen can be read then).</summary>
public sealed class WaitForEndOfFrame { }

/// <summary>A wait that asks <see cref="keepWaiting"/> once per frame.</summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    public abstract bool keepWaiting { get; }
    public object? Current => null;
    /// <summary>
    /// Lets the instruction sit on a routine's stack as a nested enumerator: it yields null each
    /// frame while waiting, then ends and is popped.
    /// </summary>
    public bool MoveNext() => keepWaiting;
    public void Reset() { }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate;
    public override bool keepWaiting => !_predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    public override bool keepWaiting => _predicate();
}

/// <summary>
/// The routine scheduler. A routine runs synchronously up to its first wait; then it resumes in the
/// routines phase (after updates) when its wait is over, or in the end-of-frame phase for
/// <see cref="WaitForEndOfFrame"/>. It ends with its host object, when that object is deactivated, or
/// when it throws (the exception is logged, the frame goes on).
/// </summary>
internal static class Coroutines
{
    private static readonly List<Coroutine> s_running = new();
    private static long s_order;
    private static bool s_inEndOfFramePhase;

    internal static int Count => s_running.Count;

    internal static void Reset() { s_running.Clear(); s_order = 0; }

    internal static Coroutine Start(Behaviour host, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(host, routine, ++s_order);
        // The caller still gets a handle, already finished, so a routine that yields it continues
        // without waiting.
        if (!EngineObject.IsAlive(host) || !host.gameObject.activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{host.name}' is inactive!", host);
            co.finished = true;
            return co;
        }
        // Added before the first step so that a stop by host or by enumerator made inside that
        // step can find it.
        s_running.Add(co);
        Step(co);
        return co;
    }

    internal static void Stop(Coroutine co) { co.finished = true; }

    internal static void Stop(Behaviour host, IEnumerator routine)
    {
        // Matches only the very enumerator that was started; calling the iterator method again
        // gives a different object.
        foreach (var c in s_running) if (c.host == host && c.root == routine) c.finished = true;
    }

    internal static void StopAll(Behaviour host)
    {
        // Compares by identity because the overloaded == treats any two destroyed objects as
        // equal.
        foreach (var c in s_running) if (ReferenceEquals(c.host, host)) c.finished = true;
    }

    internal static void StopAllOn(GameObject go)
    {
        foreach (var c in s_running) if (ReferenceEquals(c.host.gameObject, go)) c.finished = true;
    }

    /// <summary>Resumes every routine whose wait is over (routines phase).</summary>
    internal static void RunPhase()
    {
        s_inEndOfFramePhase = false;
        // The count is taken once: routines started during this loop are appended beyond it and
        // have already run their first step in Start.
        int n = s_running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = s_running[i];
            if (co.finished || co.waitEndOfFrame) continue;
            // An inactive host ends the routine for good; activating the object again does not
            // resume it.
            if (!HostAlive(co)) { co.finished = true; continue; }
            if (Ready(co)) Step(co);
        }
        s_running.RemoveAll(c => c.finished);
    }

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    internal static void EndOfFramePhase()
    {
        s_inEndOfFramePhase = true;
        int n = s_running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = s_running[i];
            if (co.finished || !co.waitEndOfFrame) continue;
            if (!HostAlive(co)) { co.finished = true; continue; }
            // Cleared before the step, which sets it again if the routine yields another
            // end-of-frame wait; that one is served by the next call of this phase.
            co.waitEndOfFrame = false;
            Step(co);
        }
        s_inEndOfFramePhase = false;
        s_running.RemoveAll(c => c.finished);
    }

    private static bool HostAlive(Coroutine co) => EngineObject.IsAlive(co.host) && co.host.gameObject.activeInHierarchy;

    private static bool Ready(Coroutine co)
    {
        switch (co.wait)
        {
            case null:
                // A null yielded in frame 10 resumes in frame 11 at the earliest.
                return Time.frameCount > co.waitFrame;
            case WaitForSeconds:
                // The frame test makes even a zero-second wait last until a later frame; the 1e-9
                // absorbs rounding in the summed times.
                return Time.frameCount > co.waitFrame && Time.timeAsDouble >= co.waitUntil - 1e-9;
            case WaitForSecondsRealtime:
                return Time.frameCount > co.waitFrame && Time.realtimeSinceStartupAsDouble >= co.waitUntil - 1e-9;
            case Coroutine other:
                // With no frame test, a routine can resume in the same phase in which the other
                // finished, if it stands later in the list; otherwise it waits for the next phase.
                return other.finished;
            case AsyncOperation op:
                return op.isDone;
            default:
                return Time.frameCount > co.waitFrame;
        }
    }

    /// <summary>Runs the routine until its next wait (or its end).</summary>
    private static void Step(Coroutine co)
    {
        co.wait = null;
        while (co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e, co.host);
                co.finished = true;
                return;
            }
            if (co.finished) return; // stopped from inside its own step
            // The enclosing enumerator continues within this same step, so returning from a nested
            // routine costs no frame.
            if (!more) { co.stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case null:
                    Wait(co, null); return;
                case WaitForSeconds w:
                    // At time 12.0, a wait of 1.5 seconds sets 13.5.
                    co.waitUntil = Time.timeAsDouble + w.seconds; Wait(co, w); return;
                case WaitForSecondsRealtime w:
                    co.waitUntil = Time.realtimeSinceStartupAsDouble + w.seconds; Wait(co, w); return;
                case WaitForEndOfFrame:
                    co.wait = null; co.waitFrame = Time.frameCount; co.waitEndOfFrame = true;
                    return;
                case Coroutine other:
                    // A finished routine costs no frame, whereas a finished AsyncOperation below
                    // still waits for the next one.
                    if (other.finished) continue;
                    Wait(co, other); return;
                case AsyncOperation op:
                    if (op.isDone) { Wait(co, null); return; }
                    Wait(co, op); return;
                case CustomYieldInstruction cy:
                    // A condition that is already met still waits one frame. Otherwise the
                    // instruction goes on the stack and its MoveNext asks again on each later
                    // step.
                    if (!cy.keepWaiting) { Wait(co, null); return; }
                    co.stack.Push(cy); Wait(co, null); return;
                case IEnumerator nested:
                    // The nested enumerator starts in this same step, not a frame later.
                    co.stack.Push(nested);
                    continue;
                default:
                    // Any other yielded value, such as a number, waits one frame like null.
                    Wait(co, null); return;
            }
        }
        co.finished = true;
    }

    private static void Wait(Coroutine co, object? on)
    {
        co.wait = on;
        co.waitFrame = Time.frameCount;
        co.waitEndOfFrame = false;
    }

    internal static bool InEndOfFramePhase => s_inEndOfFramePhase;
}
