/*
 * Tests the middleware chain of the redux store without going through a manager's own store. Build
 * wraps the real reducer so that each action reaching it is written to a log, together with
 * performed popup actions, which makes the order of effects comparable. Tests dispatch a request
 * or a life-cycle action, let the fake provider answer, and then check what was reduced and what
 * state came out. Server-time requests need a running manager, so HostRequests supplies one along
 * with a local clock server; elsewhere they fail at once with an error action.
 */
using System.Globalization;
using Engine;
using KelvoCalendar.Redux;
using static KelvoCalendar.Tests.Popups_;

namespace KelvoCalendar.Tests;

public class MiddlewareTests : EngineTest
{
    private readonly FakeContentProvider _provider = new();
    /// <summary>
    /// One list for reduced actions, performed popups and, in some tests, state changes, so that
    /// their relative order can be asserted.
    /// </summary>
    private readonly List<string> _log = new();
    private readonly List<PopupConfig> _performed = new();

    /// <summary>
    /// Puts the provider middleware before the popup and life-cycle ones. With editor set, the log
    /// and error middlewares come first and error actions no longer reach the reducer. The name is
    /// logged before the reducer runs, so an action is recorded even if it leaves the state
    /// unchanged.
    /// </summary>
    private Store<AppState> Build(bool editor = false, bool enableHistory = false)
    {
        Reducer<AppState> reducer = (s, a) =>
        {
            _log.Add("reduce " + a.GetType().Name);
            return AppState.Reducer(s, a);
        };
        var provider = Middlewares.ContentProviderMiddleware(_provider, enableHistory);
        var popup = Middlewares.PopupMiddleware(p => { _log.Add("perform " + p.id); _performed.Add(p); });
        var chain = editor
            ? new Middleware<AppState>[] { Middlewares.LogMiddleware, Middlewares.ErrorMiddleware, provider, popup, Middlewares.AppLifeCycleMiddleware }
            : new Middleware<AppState>[] { provider, popup, Middlewares.AppLifeCycleMiddleware };
        return new Store<AppState>(reducer, AppState.Initial(), editor, chain);
    }

    /// <summary>The actions the reducer saw, leaving out the error actions of server-time requests, which fail at once without a manager.</summary>
    private IEnumerable<string> Reduced => _log.Where(l => l.StartsWith("reduce ", StringComparison.Ordinal) && l != "reduce ErrorAction").Select(l => l[7..]);

    /// <summary>A manager (over a provider of its own) that runs the web requests, and a clock server for this test's provider.</summary>
    private HttpTestServer HostRequests(ScriptedResponse clock)
    {
        // The hosting manager gets its own provider so that the fetch it makes on creation does
        // not appear in this test's call log. The caller owns the returned server and must dispose
        // of it.
        KelvoCalendarManager.ContentProviderFactory = () => new FakeContentProvider();
        new GameObject("KelvoCalendarManager").AddComponent<KelvoCalendarManager>();
        var server = new HttpTestServer(_ => clock);
        _provider.ServerTimeEndpoint = server.Url("/time");
        return server;
    }

    [Fact]
    public void A_launch_starts_both_requests_before_the_reducer_records_it()
    {
        using var clock = HostRequests(ScriptedResponse.Dated("Mon, 01 Jun 2026 11:00:00 GMT"));
        var store = Build();
        store.StateChanged += _ => _log.Add("changed");

        store.Dispatch(new AppLaunch());

        Assert.Equal(new[] { "fetch" }, _provider.Calls);
        Assert.Equal(new[] { "AppLaunch" }, Reduced);
        Assert.DoesNotContain("changed", _log);
        // The fetch is recorded within the dispatch, but the web request reaches the server only
        // while frames run, so it has to be waited for.
        RunUntil(() => clock.Requests.Count == 1, "the server-time request");
    }

    [Fact]
    public void The_server_time_becomes_the_offset()
    {
        using var clock = HostRequests(ScriptedResponse.Dated("Mon, 01 Jun 2026 11:00:00 GMT"));
        var store = Build();
        store.Dispatch(new AttemptGetServerTime());
        RunUntil(() => Reduced.Contains("UpdateTimeFromServer"), "the server time");

        // The header's time is UTC and is moved to local time. The device time is cut to whole
        // seconds because the header has no fractions. A device at 12:00 against a server at 11:00
        // gives an offset of one hour, so a positive offset means that the device is ahead.
        var serverTime = new DateTime(2026, 6, 1, 11, 0, 0) + Clock.UtcOffset;
        var deviceTime = DateTimeUtils.Truncate(Engine.Clock.Now, TimeSpan.TicksPerSecond);
        Assert.Equal(deviceTime - serverTime, store.GetState().ServerTimeOffset);
        Assert.Equal(new[] { "UpdateTimeFromServer" }, Reduced);
    }

    /// <summary>
    /// No manager exists here, so the request fails during the dispatch and the result can be
    /// checked without running frames.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_failed_server_time_is_reported_as_an_error_action(bool editor, bool reachesReducer)
    {
        var store = Build(editor);
        store.Dispatch(new AttemptGetServerTime());

        Assert.Equal(reachesReducer, _log.Contains("reduce ErrorAction"));
    }

    [Fact]
    public void The_error_action_carries_the_prefixed_message()
    {
        var errors = new List<string>();
        var provider = Middlewares.ContentProviderMiddleware(_provider, false);
        // The spy stands before the provider middleware and still sees its errors, because actions
        // dispatched by a middleware enter the chain from the start again.
        Middleware<AppState> spy = _ => next => a => { if (a is ErrorAction e) errors.Add(e.Exception.Message); next(a); };
        var store = new Store<AppState>(AppState.Reducer, AppState.Initial(), spy, provider);
        _provider.Select = _ => Attempt<PopupConfigWrapper[]>.Failed(new Exception("No Trigger"));

        store.Dispatch(new AttemptGetServerTime());
        store.Dispatch(new AttemptGetSatisfiedPopup());

        Assert.Equal(new[] { "AttemptGetServerTime Failed: No KelvoCalendarManager is there to run the request", "AttemptGetSatisfiedPopup: No Trigger" }, errors);
    }

    /// <summary>
    /// Without history the provider middleware handles request actions itself and does not pass
    /// them on. Both stores write to the same log, so the second check relies on the first having
    /// found it empty.
    /// </summary>
    [Fact]
    public void Requests_reach_the_reducer_only_with_history_enabled()
    {
        var device = Build();
        device.Dispatch(new AttemptGetSatisfiedPopup());
        device.Dispatch(new AttemptGetPopupById(1, _ => { }));
        Assert.Empty(Reduced);

        var recording = Build(editor: true, enableHistory: true);
        recording.Dispatch(new AttemptGetSatisfiedPopup());
        Assert.Equal(new[] { "AttemptGetSatisfiedPopup" }, Reduced);
    }

    [Fact]
    public void A_selection_queues_its_popups_and_shows_the_head()
    {
        var store = Build();
        _provider.Ready.Add(1);
        _provider.Select = _ => Attempt<PopupConfigWrapper[]>.Succeeded(new[] { Wrap(Popup(1)), Wrap(Popup(2)) });

        store.Dispatch(new AttemptGetSatisfiedPopup());

        // The popups are queued before the show step, which takes its candidate from the queue; in
        // the other order there would be no head to show.
        Assert.Equal(new[] { "EnqueuePopups", "ShowPopup" }, Reduced);
        var state = store.GetState();
        Assert.Equal(1, state.CurrentPopup!.popupConfig!.id);
        // The show step works on a copy that keeps only ready entries: the unready popup 2 waits for the next fetch.
        Assert.Equal(0, state.PopupQueueCount);
    }

    [Fact]
    public void An_empty_selection_with_a_queue_still_asks_to_show_its_head()
    {
        var store = Build();
        _provider.Ready.Add(3);
        store.Dispatch(new EnqueuePopups(new[] { Element(3) }));
        // Drops the entry of the set-up's own EnqueuePopups, so that the assertion covers only
        // what the selection caused.
        _log.Clear();

        store.Dispatch(new AttemptGetSatisfiedPopup());

        Assert.Equal(new[] { "ShowPopup" }, Reduced);
        Assert.Equal(3, store.GetState().CurrentPopup!.popupConfig!.id);
    }

    /// <summary>
    /// Popup 9 stays current although popup 1 is ready: the new one is only queued, which leaves a
    /// queue count of 1.
    /// </summary>
    [Fact]
    public void A_selection_while_a_popup_shows_queues_without_a_second_show()
    {
        var store = Build();
        store.Dispatch(new ShowPopup(Wrap(Popup(9))));
        _provider.Ready.Add(1);
        _provider.Select = _ => Attempt<PopupConfigWrapper[]>.Succeeded(new[] { Wrap(Popup(1)) });
        _log.Clear();

        store.Dispatch(new AttemptGetSatisfiedPopup());

        Assert.Equal(new[] { "EnqueuePopups" }, Reduced);
        Assert.Equal(9, store.GetState().CurrentPopup!.popupConfig!.id);
        Assert.Equal(1, store.GetState().PopupQueueCount);
    }

    /// <summary>
    /// Follows three queued elements through a fetch. Popup 1 was ready already and keeps its very
    /// element, although the provider does not list it as ready; popup 2 was unready and comes back
    /// ready; popup 3 is unknown to the provider and drops out. The look-ups run in queue order.
    /// </summary>
    [Fact]
    public void A_successful_fetch_requeues_each_element_with_fresh_readiness()
    {
        var store = Build();
        var ready1 = Element(1);
        store.Dispatch(new EnqueuePopups(new[] { ready1, Element(2, ready: false), Element(3, ready: false) }));
        _provider.ById[1] = Popup(1);
        _provider.ById[2] = Popup(2);
        _provider.Ready.Add(2);

        store.Dispatch(new AttemptFetchPopups());
        // The fake leaves the fetch open until the test completes it by hand, so the queue is
        // rebuilt only here.
        _provider.Fetch.Success(Unit.Default);

        var queue = store.GetState().PopupQueueElements.ToArray();
        Assert.Equal(new[] { 1, 2 }, queue.Select(e => e.popupId));
        Assert.Same(ready1, queue[0]);
        Assert.True(queue[1].isReady);
        Assert.Equal(new[] { "fetch", "byId 1", "byId 2", "byId 3" }, _provider.Calls);
    }

    [Fact]
    public void A_failed_fetch_or_look_up_dispatches_nothing()
    {
        var store = Build();
        store.Dispatch(new AttemptFetchPopups());
        _provider.Fetch.Failure(new Exception("offline"));
        // A failed look-up is silent: the callback is not called and no error action is reduced.
        // Once the popup is known, the same request calls back within the dispatch.
        bool called = false;
        store.Dispatch(new AttemptGetPopupById(5, _ => called = true));
        Assert.False(called);
        Assert.Empty(Reduced);

        _provider.ById[5] = Popup(5);
        PopupConfigWrapper? found = null;
        store.Dispatch(new AttemptGetPopupById(5, w => found = w));
        Assert.Equal(5, found!.popupConfig!.id);
    }

    [Fact]
    public void An_action_dismissal_counts_the_click_before_the_action_is_performed()
    {
        var store = Build();
        var popup = Popup(4);
        store.Dispatch(new ShowPopup(Wrap(popup)));
        _log.Clear();

        store.Dispatch(new DismissPopup(KelvoCalendarPopupDisplay.PopupDismissed.Action, popup));

        // The dismissal is reduced first and clears the current popup, then the click is counted,
        // and only then does the callback run, so code reacting to the action already sees the new
        // count.
        Assert.Equal(new[] { "reduce DismissPopup", "reduce InvokePopupAction", "perform 4" }, _log);
        Assert.Equal(1, store.GetState().PopupsActionClickCounters[4].count);
        Assert.Null(store.GetState().CurrentPopup);
    }

    [Fact]
    public void A_cancel_dismissal_becomes_a_cancel_event()
    {
        var store = Build();
        var triggers = new List<Trigger.Type?>();
        // Triggers are collected at each change and searched afterwards, so the check does not
        // depend on the trigger still being set in the final state.
        store.StateChanged += s => triggers.Add(s.Trigger);
        store.Dispatch(new DismissPopup(KelvoCalendarPopupDisplay.PopupDismissed.Canceled, Popup(4)));

        Assert.Equal(new[] { "DismissPopup", "PopupCanceledEvent" }, Reduced);
        Assert.Equal(4, store.GetState().CanceledPopupId);
        Assert.Contains(Trigger.Type.PopupCanceled, triggers);
        Assert.Empty(_performed);
    }

    /// <summary>
    /// Both times must be at least five minutes. Away 4 with 10 since launch fails on the first,
    /// away 6 with 3 fails on the second, and exactly 5 and 5 passes, while 4.99 falls short.
    /// </summary>
    [Theory]
    [InlineData(4.0, 10.0, false)]
    [InlineData(6.0, 3.0, false)]
    [InlineData(5.0, 5.0, true)]
    [InlineData(4.99, 30.0, false)]
    [InlineData(30.0, 30.0, true)]
    public void A_return_counts_as_a_launch_after_five_minutes_on_both_counts(double awayMinutes, double sinceLaunchMinutes, bool relaunch)
    {
        var store = Build();
        // The stamps are counted back from the state's own real time, the time base that the
        // comparison uses.
        long now = store.GetState().RealTime().Ticks;
        Stamp("kelvocalendar_app_resign_active_timestamp", now - TimeSpan.FromMinutes(awayMinutes).Ticks);
        Stamp("kelvocalendar_app_launch_timestamp", now - TimeSpan.FromMinutes(sinceLaunchMinutes).Ticks);

        store.Dispatch(new AppPaused(false));

        Assert.Equal(relaunch, _provider.Calls.Contains("fetch"));
        // On a relaunch the launch is reduced before the resume that caused it.
        Assert.Equal(relaunch ? new[] { "AppLaunch", "AppPaused" } : new[] { "AppPaused" }, Reduced);
    }

    /// <summary>
    /// The launch lies an hour back, so only the absent background stamp can prevent a new launch.
    /// </summary>
    [Fact]
    public void A_resume_without_a_stored_background_stamp_starts_no_launch()
    {
        var store = Build();
        Stamp("kelvocalendar_app_launch_timestamp", store.GetState().RealTime().Ticks - TimeSpan.FromHours(1).Ticks);
        store.Dispatch(new AppPaused(false));
        Assert.Empty(_provider.Calls);
    }

    /// <summary>
    /// One return to the game can be reported twice, by focus and by pause. Six minutes satisfy
    /// both five-minute limits, so the first report launches, and the second must not fetch again.
    /// </summary>
    [Fact]
    public void Focus_and_pause_reports_of_one_return_start_one_launch()
    {
        var store = Build();
        store.Dispatch(new AppLaunch());
        store.Dispatch(new AppPaused(true));
        store.Dispatch(new AppPaused(true));
        Clock.Advance(TimeSpan.FromMinutes(6));
        _provider.Calls.Clear();

        store.Dispatch(new AppPaused(false));
        store.Dispatch(new AppPaused(false));

        Assert.Equal(new[] { "fetch" }, _provider.Calls);
        Assert.False(store.GetState().IsPaused);
    }

    /// <summary>
    /// Writes ticks as culture-independent text, the form in which the preferences hold these
    /// stamps.
    /// </summary>
    private static void Stamp(string key, long ticks) => PlayerPrefs.SetString(key, ticks.ToString(CultureInfo.InvariantCulture));
}
