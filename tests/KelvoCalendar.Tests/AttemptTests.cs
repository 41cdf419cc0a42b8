/*
 * Specifies Attempt, a promise-like value that is pending until it succeeds or fails once. Next
 * and Error attach callbacks and return a downstream attempt that carries the callback's outcome,
 * and WhenAll, WhenAny and Sequence combine several attempts. Callbacks run synchronously, either
 * inside the call that settles the attempt or at once if it is already settled, so the tests
 * assert right after each call without waiting. AssertFailed is the shared check for a failed
 * attempt and its message.
 */
namespace KelvoCalendar.Tests;

public class AttemptTests
{
    /// <summary>
    /// Later calls to Success or Failure are ignored without an exception, so neither the state nor
    /// the callbacks see the 2 or the late error.
    /// </summary>
    [Fact]
    public void Settles_once_and_runs_waiting_callbacks_in_order()
    {
        var attempt = new Attempt<int>();
        var seen = new List<string>();
        attempt.Next(v => seen.Add("a" + v));
        attempt.Next(v => seen.Add("b" + v));

        attempt.Success(1);
        attempt.Success(2);
        attempt.Failure(new Exception("late"));

        Assert.Equal(AttemptState.Succeeded, attempt.State);
        Assert.Equal(new[] { "a1", "b1" }, seen);
    }

    [Fact]
    public void Failure_first_keeps_the_failure()
    {
        var attempt = new Attempt<int>();
        Exception? seen = null;
        attempt.Next(_ => { }, e => seen = e);
        attempt.Failure(new Exception("first"));
        attempt.Success(5);

        Assert.Equal(AttemptState.Failed, attempt.State);
        Assert.Equal("first", seen!.Message);
    }

    [Fact]
    public void Callbacks_attached_after_settling_run_at_once()
    {
        int value = 0;
        var downstream = Attempt<int>.Succeeded(7).Next(v => value = v);
        Assert.Equal(7, value);
        Assert.Equal(AttemptState.Succeeded, ((Attempt<int>)downstream).State);

        Exception? error = null;
        // A failure callback given to Next only observes the error: the downstream attempt still
        // fails with "boom". Recovery needs Error instead.
        var failed = Attempt<int>.Failed(new Exception("boom")).Next(_ => { }, e => error = e);
        Assert.Equal("boom", error!.Message);
        AssertFailed(failed, "boom");
    }

    /// <summary>
    /// The exception does not escape from Success to the caller, and the head keeps its own result.
    /// The same holds when the callback is attached to an attempt that has already settled.
    /// </summary>
    [Fact]
    public void A_throwing_success_callback_fails_downstream_only()
    {
        var head = new Attempt<int>();
        var downstream = head.Next(_ => throw new InvalidOperationException("cb"));
        head.Success(1);

        Assert.Equal(AttemptState.Succeeded, head.State);
        AssertFailed(downstream, "cb");
        AssertFailed(Attempt<int>.Succeeded(1).Next(_ => throw new InvalidOperationException("now")), "now");
    }

    /// <summary>
    /// Downstream sees the exception from the handler, and the original error is not passed on.
    /// </summary>
    [Fact]
    public void A_throwing_failure_callback_replaces_the_error()
    {
        var head = new Attempt<int>();
        var downstream = head.Next(_ => { }, _ => throw new InvalidOperationException("replaced"));
        head.Failure(new Exception("original"));
        AssertFailed(downstream, "replaced");
    }

    /// <summary>
    /// The work runs inside the constructor, so its outcome is known as soon as the object exists.
    /// An exception thrown after resolve comes too late to change the success.
    /// </summary>
    [Fact]
    public void Work_that_throws_fails_the_attempt_unless_already_settled()
    {
        var thrown = new Attempt<int>((_, _) => throw new InvalidOperationException("work"));
        AssertFailed(thrown, "work");

        var settled = new Attempt<int>((resolve, _) => { resolve(3); throw new InvalidOperationException("after"); });
        Assert.Equal(AttemptState.Succeeded, settled.State);
    }

    /// <summary>
    /// When the callback returns an attempt, the downstream one waits for it and takes over its
    /// outcome. The failure callback passed to the same Next hears about the head only, so the
    /// inner error does not reach it.
    /// </summary>
    [Fact]
    public void Chained_attempts_forward_the_inner_outcome()
    {
        var head = new Attempt<int>();
        var inner = new Attempt<string>();
        var failuresSeenByHead = new List<string>();
        var chained = head.Next(v => (IAttemptable<string>)inner, e => failuresSeenByHead.Add(e.Message));

        head.Success(1);
        Assert.Equal(AttemptState.Pending, ((Attempt<string>)chained).State);
        inner.Failure(new Exception("inner"));

        AssertFailed(chained, "inner");
        Assert.Empty(failuresSeenByHead);

        string? got = null;
        var ok = Attempt<int>.Succeeded(2).Next(v => Attempt<string>.Succeeded("v" + v));
        ok.Next(s => got = s);
        Assert.Equal("v2", got);
    }

    /// <summary>
    /// The handler runs for the failure but not for the success, which makes one call in total. A
    /// handler that returns normally turns the failure into a success; one that throws fails the
    /// result with its own error.
    /// </summary>
    [Fact]
    public void Error_recovers_and_skips_successes()
    {
        int calls = 0;
        var fromSuccess = Attempt<int>.Succeeded(1).Error(_ => calls++);
        var fromFailure = Attempt<int>.Failed(new Exception("x")).Error(_ => calls++);
        var rethrown = Attempt<int>.Failed(new Exception("x")).Error(_ => throw new Exception("again"));

        Assert.Equal(1, calls);
        Assert.Equal(AttemptState.Succeeded, ((Attempt<Unit>)fromSuccess).State);
        Assert.Equal(AttemptState.Succeeded, ((Attempt<Unit>)fromFailure).State);
        AssertFailed(rethrown, "again");
    }

    /// <summary>
    /// The second attempt settles first, so its value leads the list: 2, 1. Callers cannot match
    /// values to inputs by position.
    /// </summary>
    [Fact]
    public void WhenAll_orders_values_by_arrival()
    {
        var first = new Attempt<int>();
        var second = new Attempt<int>();
        IEnumerable<int>? values = null;
        Attempt<int>.WhenAll(first, second).Next(v => values = v);

        second.Success(2);
        Assert.Null(values);
        first.Success(1);

        Assert.Equal(new[] { 2, 1 }, values);
    }

    [Fact]
    public void WhenAll_of_nothing_succeeds_at_once_and_fails_on_the_first_failure()
    {
        // Starts as null so that a callback that never ran is not mistaken for an empty result.
        IEnumerable<int>? empty = null;
        Attempt<int>.WhenAll(Array.Empty<IAttemptable<int>>()).Next(v => empty = v);
        Assert.Empty(empty!);

        var pending = new Attempt<int>();
        // The failure settles the whole at once even though an earlier input is still pending, and
        // that input's later success changes nothing.
        var all = Attempt<int>.WhenAll(pending, Attempt<int>.Failed(new Exception("one")));
        AssertFailed(all, "one");
        pending.Success(1);
        AssertFailed(all, "one");
    }

    /// <summary>
    /// Settled means succeeded or failed: with both inputs already settled, the first argument wins
    /// even though it failed. An empty list throws straight from the call instead of returning a
    /// failed attempt.
    /// </summary>
    [Fact]
    public void WhenAny_takes_the_first_settled_in_input_order()
    {
        var any = Attempt<int>.WhenAny(Attempt<int>.Failed(new Exception("f")), Attempt<int>.Succeeded(1));
        AssertFailed(any, "f");

        var late = new Attempt<int>();
        int value = 0;
        Attempt<int>.WhenAny(late, new Attempt<int>()).Next(v => value = v);
        late.Success(9);
        Assert.Equal(9, value);

        var e = Assert.Throws<InvalidOperationException>(() => Attempt<int>.WhenAny(Array.Empty<IAttemptable<int>>()));
        Assert.Equal("At least one attempt must be provided", e.Message);
    }

    /// <summary>
    /// Steps are passed as functions so that each starts only after the one before it has
    /// succeeded. Step 2 is held pending, which gives calls 1 and 2; its failure then ends the
    /// sequence before step 3 is started.
    /// </summary>
    [Fact]
    public void Sequence_runs_steps_one_after_another_and_stops_at_the_first_failure()
    {
        var calls = new List<int>();
        var step2 = new Attempt<Unit>();
        var result = Attempt<Unit>.Sequence(new Func<IAttemptable<Unit>>[]
        {
            () => { calls.Add(1); return Attempt<Unit>.Succeeded(Unit.Default); },
            () => { calls.Add(2); return step2; },
            () => { calls.Add(3); return Attempt<Unit>.Succeeded(Unit.Default); },
        });

        Assert.Equal(new[] { 1, 2 }, calls);
        step2.Failure(new Exception("step 2"));

        Assert.Equal(new[] { 1, 2 }, calls);
        AssertFailed(result, "step 2");
        // With no steps there is nothing to wait for, and the result has already succeeded.
        Assert.Equal(AttemptState.Succeeded, ((Attempt<Unit>)Attempt<Unit>.Sequence(Array.Empty<Func<IAttemptable<Unit>>>())).State);
    }

    [Fact]
    public void Units_are_all_equal()
    {
        object boxed = Unit.Default;
        Assert.True(new Unit() == Unit.Default);
        Assert.False(new Unit() != Unit.Default);
        Assert.True(Unit.Default.Equals(boxed));
        // Sharing the hash code 0 with the integer does not make them equal, because the type has
        // to match too.
        Assert.False(Unit.Default.Equals((object)0));
        Assert.Equal(0, Unit.Default.GetHashCode());
        Assert.Equal("()", Unit.Default.ToString());
    }

    internal static void AssertFailed<T>(IAttemptable<T> attempt, string message)
    {
        // Accepts subclasses of Attempt as well, since callers hold only the interface.
        var a = Assert.IsType<Attempt<T>>(attempt, exactMatch: false);
        Assert.Equal(AttemptState.Failed, a.State);
        string? seen = null;
        // The attempt has already failed, so the callback runs within this call and the message
        // can be compared on the next line.
        a.Error(e => seen = e.Message);
        Assert.Equal(message, seen);
    }
}
