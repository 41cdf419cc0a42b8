/*
 * Tests Store with a small Counter state, covering middleware order, change events, history,
 * nested dispatch, discovered reducers and memoised selectors. An action passes through the
 * middlewares in the order given, then the reducer, and listeners hear of the result only if it is
 * not equal to the previous state. Most tests use Reduce as the reducer and Recording to log what
 * a middleware sees.
 */
using KelvoCalendar.Redux;

namespace KelvoCalendar.Tests;

public class StoreTests
{
    /// <summary>
    /// A record compares by value, so two separate objects holding the same number count as equal
    /// states.
    /// </summary>
    public sealed record Counter(int Value) : IEquatable<Counter>;

    public sealed class Add : IAction
    {
        public Add(int by) => By = by;
        public int By { get; }
    }

    private sealed class Noop : IAction { }

    /// <summary>
    /// An unknown action returns the very same object, whereas Add(0) returns a new but equal one;
    /// the change tests rely on both cases.
    /// </summary>
    private static Counter Reduce(Counter state, IAction action) => action is Add add ? new Counter(state.Value + add.By) : state;

    /// <summary>
    /// Logs before passing on, so the log shows the order of entry. With passOn false, next is
    /// never called and the action ends here.
    /// </summary>
    private static Middleware<Counter> Recording(List<string> log, string name, bool passOn = true) =>
        store => next => action =>
        {
            log.Add(name + ":" + action.GetType().Name);
            if (passOn) next(action);
        };

    [Fact]
    public void Middlewares_see_an_action_in_order_before_the_reducer()
    {
        var log = new List<string>();
        Reducer<Counter> reducer = (s, a) => { log.Add("reducer"); return Reduce(s, a); };
        var store = new Store<Counter>(reducer, new Counter(0), Recording(log, "A"), Recording(log, "B"));

        store.Dispatch(new Add(2));

        Assert.Equal(new[] { "A:Add", "B:Add", "reducer" }, log);
        Assert.Equal(2, store.GetState().Value);
    }

    [Fact]
    public void A_middleware_that_does_not_pass_on_stops_the_action()
    {
        var log = new List<string>();
        var store = new Store<Counter>(Reduce, new Counter(0), Recording(log, "A", passOn: false), Recording(log, "B"));
        store.Dispatch(new Add(2));
        Assert.Equal(new[] { "A:Add" }, log);
        Assert.Equal(0, store.GetState().Value);
    }

    [Fact]
    public void Equal_states_raise_no_change_but_history_still_grows()
    {
        var store = new Store<Counter>(Reduce, new Counter(1), enableHistory: true);
        int changes = 0, historyEvents = 0;
        store.StateChanged += _ => changes++;
        store.HistoryChanged += _ => historyEvents++;

        store.Dispatch(new Noop());
        store.Dispatch(new Add(0));
        store.Dispatch(new Add(1));

        Assert.Equal(1, changes);
        Assert.Equal(3, historyEvents);
        Assert.Equal(4, store.History.Count);
        Assert.Equal("@@INIT", store.History[0].action.ToString());
    }

    [Fact]
    public void Without_history_the_history_is_empty_and_the_latest_state_is_recorded()
    {
        var state = new Counter(1);
        // This reducer answers Noop with an equal copy. No change would be raised for it, yet the
        // store must hold the copy and not the first object.
        var store = new Store<Counter>((s, a) => a is Noop ? new Counter(s.Value) : s, state);
        store.Dispatch(new Noop());
        Assert.Empty(store.History);
        Assert.NotSame(state, store.GetState());
    }

    [Fact]
    public void A_listener_can_dispatch_again_and_sees_the_recorded_state()
    {
        var store = new Store<Counter>(Reduce, new Counter(0));
        var seen = new List<string>();
        store.StateChanged += s =>
        {
            seen.Add($"first {s.Value} (store {store.GetState().Value})");
            // The check for 1 ends the recursion: the nested dispatch brings 11, which does not
            // dispatch again.
            if (s.Value == 1) store.Dispatch(new Add(10));
        };
        store.StateChanged += s => seen.Add($"second {s.Value}");

        store.Dispatch(new Add(1));

        // The nested dispatch runs to its end, telling both listeners 11, before the outer one
        // reaches the second listener with 1. A later listener can therefore receive an older
        // state last, while the store holds 11.
        Assert.Equal(new[] { "first 1 (store 1)", "first 11 (store 11)", "second 11", "second 1" }, seen);
        Assert.Equal(11, store.GetState().Value);
    }

    [Fact]
    public void Middleware_dispatch_enters_the_chain_at_the_top()
    {
        var log = new List<string>();
        Middleware<Counter> doubler = store => next => action =>
        {
            next(action);
            // Going through store.Dispatch and not next sends Add(2) past "A" again, hence two log
            // entries. Add(2) does not match the pattern, so it stops there, and 1 + 2 gives 3.
            if (action is Add { By: 1 }) store.Dispatch(new Add(2));
        };
        var store = new Store<Counter>(Reduce, new Counter(0), Recording(log, "A"), doubler);
        store.Dispatch(new Add(1));
        Assert.Equal(new[] { "A:Add", "A:Add" }, log);
        Assert.Equal(3, store.GetState().Value);
    }

    public static class Reducers
    {
        [ReducerMethod]
        public static Counter Triple(Counter state, Add action) => new(state.Value + 3 * action.By);

        /// <summary>
        /// Returns int where the state type is required, so discovery logs an error and leaves it
        /// out.
        /// </summary>
        [ReducerMethod]
        public static int Wrong(Counter state, Add action) => 0;
    }

    [Fact]
    public void Discovered_reducer_methods_take_their_action_type_and_invalid_ones_are_logged()
    {
        // This class has no engine base, so the test starts its own host to capture the logged
        // error.
        using var host = new Engine.Hosting.HeadlessHost();
        var store = new Store<Counter>(Reduce, new Counter(0))
            .DiscoverReducerMethods(() => new ScanOptions(new[] { typeof(StoreTests).Assembly }, new[] { typeof(Reducers) }));
        store.Dispatch(new Add(1));
        // The discovered method takes over Add from Reduce: 0 + 3 × 1 is 3, where running both
        // would give 4.
        Assert.Equal(3, store.GetState().Value);
        Assert.Contains(host.Log.Errors, e => e.StartsWith("ReducerMethodAttribute can only decorate methods in the format\r\npublic static {TypeOfState}", StringComparison.Ordinal));
    }

    [Fact]
    public void Memoised_selectors_compute_each_input_once()
    {
        int calls = 0;
        // The first function turns 2 into 4 and the second makes "v4". The repeated call with 2
        // must come from the cache, so the counter stays at 1.
        var selector = Selectors.CreateSelector<int, int, string>(x => { calls++; return x * 2; }, y => "v" + y);
        Assert.Equal("v4", selector(2));
        Assert.Equal("v4", selector(2));
        Assert.Equal(1, calls);
    }
}
