using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Hands work from other threads back to the main thread. Everything posted here runs on the main
/// thread during the routines phase of the next frame, in the order it was posted.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> s_queue = new();
    private static int s_mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == s_mainThreadId;

    /// <summary>Marks the calling thread as the main thread (called by a host at start).</summary>
    public static void Claim() => s_mainThreadId = Environment.CurrentManagedThreadId;

    public static void Post(Action action) => s_queue.Enqueue(action);

    public static int PendingCount => s_queue.Count;

    /// <summary>Runs everything posted so far. A failing action is logged and the rest still run.</summary>
    internal static void Drain()
    {
        int n = s_queue.Count;
        while (n-- > 0 && s_queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal static void Clear() { while (s_queue.TryDequeue(out _)) { } }
}
