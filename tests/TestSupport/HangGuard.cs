using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// The tests' one real-time limit. Tests wait on state (a reply, a line in a log, a flag the code under test
/// sets), never for an amount of time; the guard only stops a test that hangs. Its limit is long enough for a
/// machine tens of times slower than a quiet one, and for a shared machine that stalls every process for
/// minutes while it runs out of memory, so it never decides a test that works. A guard that fires says what
/// the test waited for and the state it had reached.
/// </summary>
public static class HangGuard
{
    /// <summary>How long a single wait may take before the test is taken to hang.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(10);

    /// <summary>
    /// <see cref="Limit"/> in whole seconds, for the time limits of the code under test that count in seconds: a
    /// test that needs a server's answer gives the game's web requests this limit instead of their own half minute.
    /// </summary>
    public static int Seconds => (int)Limit.TotalSeconds;

    /// <summary>How often a wait looks at the state again.</summary>
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(10);

    /// <summary>A token that is cancelled once <see cref="Limit"/> has passed (for awaits that take one).</summary>
    public static CancellationTokenSource Token() => new(Limit);

    /// <summary>The failure of a guard that fired: what was awaited and, when known, the state reached.</summary>
    public static TimeoutException Fired(string what, string? state = null) =>
        new($"Hung for {Limit.TotalMinutes:0} min waiting for {what}" + (string.IsNullOrEmpty(state) ? "" : "; reached: " + state));

    /// <summary>Looks at <paramref name="condition"/> until it holds (blocking the thread between looks).</summary>
    public static void Until(Func<bool> condition, string what, Func<string>? state = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Limit) throw Fired(what, state?.Invoke());
            Thread.Sleep(Poll);
        }
    }

    /// <summary>Awaits until <paramref name="condition"/> holds.</summary>
    public static Task UntilAsync(Func<bool> condition, string what, Func<string>? state = null) =>
        UntilAsync(() => Task.FromResult(condition()), what, state);

    /// <summary>Awaits until <paramref name="condition"/> (which may itself talk to a server) holds.</summary>
    public static async Task UntilAsync(Func<Task<bool>> condition, string what, Func<string>? state = null, TimeSpan? every = null)
    {
        var clock = Stopwatch.StartNew();
        while (!await condition())
        {
            if (clock.Elapsed > Limit) throw Fired(what, state?.Invoke());
            await Task.Delay(every ?? Poll);
        }
    }

    /// <summary>Awaits <paramref name="task"/>; a guard that fires names what it was.</summary>
    public static async Task Within(Task task, string what, Func<string>? state = null)
    {
        try
        {
            await task.WaitAsync(Limit);
        }
        catch (TimeoutException) when (!task.IsCompleted)
        {
            throw Fired(what, state?.Invoke());
        }
    }
}
