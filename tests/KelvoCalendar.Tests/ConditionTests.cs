/*
 * Checks how popup conditions are evaluated: operators and progress, dates and durations,
 * counters, lists and parameters that cannot be read. Most tests build an application state by
 * passing events through AppState.Reducer, then ask a popup whether its conditions hold for that
 * state. Time comes from the controllable clock of the test base, with the device three hours
 * ahead of UTC. Evaluation also writes a progress value into the condition, so several tests
 * preset 42 to see whether it was touched. The last tests cover the platform queries that some
 * conditions rely on.
 */
using Engine;
using Engine.Platform;
using static KelvoCalendar.Tests.Popups_;
using Op = KelvoCalendar.PopupCondition.OperatorType;
using T = KelvoCalendar.PopupCondition.Type;

namespace KelvoCalendar.Tests;

public class ConditionTests : EngineTest
{
    /// <summary>
    /// The fixed offset makes local dates differ from UTC dates between 21:00 and midnight UTC,
    /// which the day and range tests depend on.
    /// </summary>
    public ConditionTests() : base(utcOffset: TimeSpan.FromHours(3)) { }

    private static bool Holds(AppState state, params PopupCondition[] conditions) =>
        Popup(1, conditions: conditions).AreConditionsSatisfied(state);

    /// <summary>
    /// Progress is the share of the way to passing. Equal 5 with 3 gives 3/5 = 60, and 7 has
    /// overshot, so 0. Modulo 3 with 7 leaves 1, so 1/3 or about 33.3. GreaterThan 5 first passes
    /// at 6, so 3 gives 3/6 = 50. Op.None fails and leaves the preset 42.
    /// </summary>
    [Theory]
    [InlineData(Op.Equal, "5", 5, true, 100f)]
    [InlineData(Op.Equal, "5", 3, false, 60f)]
    [InlineData(Op.Equal, "5", 7, false, 0f)]
    [InlineData(Op.Modulo, "3", 6, true, 100f)]
    [InlineData(Op.Modulo, "3", 7, false, 100f - 2f / 3f * 100f)]
    [InlineData(Op.Modulo, "3", -7, false, 0f)]
    [InlineData(Op.LessThan, "5", 4, true, 100f)]
    [InlineData(Op.LessThan, "5", 5, false, 0f)]
    [InlineData(Op.GreaterThan, "5", 3, false, 50f)]
    [InlineData(Op.GreaterThan, "5", 6, true, 100f)]
    [InlineData(Op.GreaterThan, " 5 ", 6, true, 100f)]
    [InlineData(Op.None, "5", 5, false, 42f)]
    public void PreformOperation_compares_and_reports_progress(Op op, string param, int x, bool passes, float progress)
    {
        var condition = Condition(T.PhotoSaved, op, param);
        condition.Progress = 42f;
        Assert.Equal(passes, condition.PreformOperation(x));
        Assert.Equal(progress, condition.Progress, 3);
    }

    [Fact]
    public void A_popup_without_conditions_holds_with_full_progress()
    {
        var popup = Popup(1);
        popup.trigger!.conditions = null;
        Assert.True(popup.AreConditionsSatisfied(AppState.Initial()));
        Assert.Equal(100f, popup.Progress());
        Assert.Equal(100f, Popup(1).Progress());
    }

    [Fact]
    public void PageOpen_counts_the_entry_that_triggered_it()
    {
        // The reducer counts the entry before the condition is tested, so the first visit reads as
        // 1. The second visit makes it 2, and Equal 1 no longer holds.
        var state = AppState.Reducer(AppState.Initial(), new EnterSceneEvent("Home"));
        Assert.True(Holds(state, Condition(T.PageOpen, Op.Equal, "1")));
        state = AppState.Reducer(state, new EnterSceneEvent("Home"));
        Assert.False(Holds(state, Condition(T.PageOpen, Op.Equal, "1")));
    }

    /// <summary>
    /// A popup that was never shown is not cooling down. ShowPopup records the display, and 59.9 +
    /// 0.1 minutes then lands exactly on the limit, which already passes.
    /// </summary>
    [Fact]
    public void Cooldown_holds_again_after_exactly_its_minutes()
    {
        var popup = Popup(1, conditions: Condition(T.Cooldown, Op.None, "60"));
        var state = AppState.Initial();
        Assert.True(popup.AreConditionsSatisfied(state));

        state = AppState.Reducer(state, new ShowPopup(Wrap(popup)));
        Clock.Advance(TimeSpan.FromMinutes(59.9));
        Assert.False(popup.AreConditionsSatisfied(state));
        Assert.Equal(0f, popup.Progress());
        Clock.Advance(TimeSpan.FromMinutes(0.1));
        Assert.True(popup.AreConditionsSatisfied(state));
        Assert.Equal(100f, popup.Progress());
    }

    /// <summary>
    /// Days are numbered from Sunday as 1 to Saturday as 7, so [1,7] means the weekend.
    /// </summary>
    [Theory]
    [InlineData(2026, 5, 31, 12, 0, 0, true)]     // Sunday
    [InlineData(2026, 6, 6, 12, 0, 0, true)]      // Saturday
    [InlineData(2026, 6, 1, 12, 0, 0, false)]     // Monday
    [InlineData(2026, 5, 31, 23, 59, 59, false)]  // Sunday on the device, already Monday by the server
    public void SpecificDays_use_the_corrected_local_day(int y, int mo, int d, int h, int mi, int s, bool holds)
    {
        // The rows give local time, so the offset is taken off to set the UTC clock. The server is
        // then reported 2 seconds ahead: 23:59:59 on Sunday becomes 00:00:01 on Monday, and the
        // last row fails.
        Clock.Set(new DateTime(y, mo, d, h, mi, s) - TimeSpan.FromHours(3));
        var state = AppState.Reducer(AppState.Initial(), new UpdateTimeFromServer(Engine.Clock.Now + TimeSpan.FromSeconds(2)));
        Assert.Equal(holds, Holds(state, Condition(T.SpecificDays, Op.None, "[1,7]")));
    }

    /// <summary>
    /// The page name is lowered before comparing, but list entries keep their spaces. "[home,
    /// gameplay]" yields " gameplay" with a leading blank, which does not equal "gameplay", while
    /// its first entry still matches.
    /// </summary>
    [Theory]
    [InlineData("[home,gameplay]", "GamePlay", true)]
    [InlineData("[home, gameplay]", "GamePlay", false)]
    [InlineData("[home, gameplay]", "Home", true)]
    [InlineData("[snapshot]", "Home", false)]
    public void Page_lists_compare_lower_case_without_trimming(string param, string page, bool holds)
    {
        var state = AppState.Reducer(AppState.Initial(), new EnterSceneEvent(page));
        Assert.Equal(holds, Holds(state, Condition(T.Page, Op.None, param)));
    }

    /// <summary>
    /// Covers both a null page and a value of the wrong type, here an int. Either one returns false
    /// before progress is written, so the preset 42 stays.
    /// </summary>
    [Fact]
    public void A_missing_page_fails_without_touching_progress()
    {
        var condition = Condition(T.Page, Op.None, "[home]");
        condition.Progress = 42f;
        Assert.False(condition.Test<string?>(null));
        Assert.Equal(42f, condition.Progress);
        Assert.False(condition.Test(5));
        Assert.Equal(42f, condition.Progress);
    }

    /// <summary>
    /// The argument must not be of local kind: DateTimeOffset rejects a local time whose offset is
    /// not zero. The strings parsed below carry no zone and so are accepted.
    /// </summary>
    private static string Millis(DateTime utc) => new DateTimeOffset(utc, TimeSpan.Zero).ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    // The device is at 2026-06-01 15:00 local (UTC+3).
    [InlineData("2026-05-31T22:30:00", "2026-05-31T22:30:00", true)]   // 1 June 01:30 local, that day only
    [InlineData("2026-05-30T10:00:00", "2026-05-31T21:10:00", true)]   // ends 1 June 00:10 local: the end day counts whole
    [InlineData("2026-05-30T10:00:00", "2026-05-31T20:50:00", false)]  // ends 31 May 23:50 local
    [InlineData("2026-06-01T21:30:00", "2026-06-05T10:00:00", false)]  // begins 2 June 00:30 local
    public void DateRange_holds_from_the_first_to_the_last_local_date(string first, string last, bool holds)
    {
        // The bounds sit at the front and the end of a three-entry list, with a 0 between them.
        var param = "[" + Millis(DateTime.Parse(first, System.Globalization.CultureInfo.InvariantCulture)) + ",0," +
                    Millis(DateTime.Parse(last, System.Globalization.CultureInfo.InvariantCulture)) + "]";
        var condition = Condition(T.DateRange, Op.None, param);
        // Both bounds are turned into local dates and compared without their time of day. An end
        // at 21:10 UTC is 00:10 on 1 June locally, so the whole of that day counts, although the
        // clock already shows 15:00.
        Assert.Equal(holds, Holds(AppState.Initial(), condition));
        Assert.Equal(holds ? 100f : 0f, condition.Progress);
    }

    /// <summary>
    /// At exactly 10 minutes both GreaterThan and LessThan hold, unlike the strict integer
    /// comparisons above. Equal does not hold for durations, even at exactly 10.
    /// </summary>
    [Theory]
    [InlineData(Op.GreaterThan, "10", 9.99, false)]
    [InlineData(Op.GreaterThan, "10", 10.0, true)]
    [InlineData(Op.LessThan, "10", 10.0, true)]
    [InlineData(Op.LessThan, "10", 10.5, false)]
    [InlineData(Op.Equal, "10", 10.0, false)]
    public void Session_durations_are_inclusive_minutes(Op op, string param, double minutes, bool holds)
    {
        var state = AppState.Reducer(AppState.Initial(), new AppLaunch());
        Clock.Advance(TimeSpan.FromMinutes(minutes));
        Assert.Equal(holds, Holds(state, Condition(T.Session, op, param)));
        // With a single launch and no earlier play, session and play time are the same span, so
        // one expectation serves both.
        Assert.Equal(holds, Holds(state, Condition(T.PlayTime, op, param)));
    }

    [Fact]
    public void Counters_of_the_state_and_the_platform_feed_the_counts()
    {
        // The launch count is read from the stored preference and not from the state, so it is set
        // there instead of through an event.
        PlayerPrefs.SetInt("kelvocore_app_launch", 3);
        var state = AppState.Initial();
        state = AppState.Reducer(state, new PhotoSavedEvent());
        state = AppState.Reducer(state, new PlayAgainEvent());
        state = AppState.Reducer(state, new PlayAgainEvent());
        state = AppState.Reducer(state, new ShowPopup(Wrap(Popup(1))));
        state = AppState.Reducer(state, new InvokePopupAction(1));

        // The events above give 1 photo, 2 replays, 1 display and 1 click. Together with 3
        // launches and no installed games, the six conditions hold at once; a single wrong counter
        // would fail the call.
        Assert.True(Holds(state,
            Condition(T.PhotoSaved, Op.Equal, "1"),
            Condition(T.PlayAgain, Op.Modulo, "2"),
            Condition(T.AppLaunch, Op.GreaterThan, "2"),
            Condition(T.InstalledGames, Op.Equal, "0"),
            Condition(T.PopupDisplayLimit, Op.LessThan, "2"),
            Condition(T.PopupActionClickLimit, Op.Equal, "1")));
        // One display is not less than 1, so a limit written this way is already used up after the
        // first showing.
        Assert.False(Holds(state, Condition(T.PopupDisplayLimit, Op.LessThan, "1")));
    }

    [Fact]
    public void PopupCanceled_tests_the_cancelled_id_against_its_list()
    {
        var state = AppState.Reducer(AppState.Initial(), new PopupCanceledEvent(12));
        Assert.True(Holds(state, Condition(T.PopupCanceled, Op.None, "[3,12]")));
        Assert.False(Holds(state, Condition(T.PopupCanceled, Op.None, "[3]")));
    }

    /// <summary>
    /// On iOS a game counts as installed when its URL scheme is registered with the fake, so the
    /// popup's scheme and the registered one must match.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void OnlyIfNotInstalled_asks_about_the_game_an_action_opens(bool installed, bool holds)
    {
        BuildFlags.Set(BuildTarget.IOS);
        if (installed) NativePlatform.Fakes!.IOS.InstalledUrlSchemes.Add("pets://");
        var popup = Popup(1, conditions: Condition(T.OnlyIfNotInstalled, Op.None, null));
        popup.action = new PopupAction { actionId = PopupAction.Type.OpenGame, gameId = 9, iosUrlScheme = "pets://" };
        Assert.Equal(holds, popup.AreConditionsSatisfied(AppState.Initial()));
        // The helper's default popup opens no game, so there is nothing to look up and the
        // condition holds whether or not the scheme is installed.
        Assert.True(Holds(AppState.Initial(), Condition(T.OnlyIfNotInstalled, Op.None, null)));
    }

    /// <summary>
    /// Evaluation stops at the first failure: 1 photo of 4 gives 25, and the second condition keeps
    /// its preset 42.
    /// </summary>
    [Fact]
    public void Only_the_first_failing_condition_updates_its_progress()
    {
        var first = Condition(T.PhotoSaved, Op.Equal, "4");
        var second = Condition(T.PlayAgain, Op.Equal, "4");
        second.Progress = 42f;
        var state = AppState.Reducer(AppState.Initial(), new PhotoSavedEvent());

        Assert.False(Holds(state, first, second));
        Assert.Equal(25f, first.Progress);
        Assert.Equal(42f, second.Progress);
        var popup = Popup(1, conditions: new[] { first, second });
        // The popup's progress is the mean of its conditions, so it includes the old value of the
        // one that was not reached: (25 + 42) / 2 = 33.5.
        Assert.Equal((25f + 42f) / 2f, popup.Progress());
    }

    /// <summary>
    /// The rows cover a type without an evaluation, a type given as a bare number, text that is no
    /// integer, a division by zero, a fractional cooldown, an empty range and a page count before
    /// any page was entered. The popup must answer false and log the reason, not let an exception
    /// out.
    /// </summary>
    [Theory]
    [InlineData(T.RewardVideoClosed, Op.Equal, "1")]
    [InlineData((T)5, Op.Equal, "1")]
    [InlineData(T.PhotoSaved, Op.Equal, "one")]
    [InlineData(T.PhotoSaved, Op.Modulo, "0")]
    [InlineData(T.Cooldown, Op.None, "1.5")]
    [InlineData(T.DateRange, Op.None, "[]")]
    [InlineData(T.PageOpen, Op.Equal, "1")]
    public void A_condition_that_cannot_be_evaluated_leaves_its_popup_unsatisfied_with_an_error(T type, Op op, string param)
    {
        Assert.False(Holds(AppState.Initial(), Condition(type, op, param)));
        Assert.Contains(Host.Log.Errors, e => e.StartsWith("KelvoCalendar: the conditions of popup 1 cannot be evaluated", StringComparison.Ordinal));
    }

    /// <summary>
    /// Uses the same RewardVideoClosed condition that logs an error above. No photo was saved, so
    /// the first condition fails, evaluation ends there and the log stays empty.
    /// </summary>
    [Fact]
    public void An_unevaluable_condition_behind_a_failing_one_is_never_reached()
    {
        Assert.False(Holds(AppState.Initial(), Condition(T.PhotoSaved, Op.Equal, "1"), Condition(T.RewardVideoClosed, Op.Equal, "1")));
        Assert.Empty(Host.Log.Errors);
    }

    /// <summary>
    /// Numbers tolerate a blank after the comma, unlike page names. A text without brackets, or
    /// with one bad entry, gives an empty array and exactly one error, not a partial list.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", new[] { 1, 2 })]
    [InlineData("1,2", new int[0])]
    [InlineData("[1,x]", new int[0])]
    public void ArrayFromString_reads_bracketed_lists(string text, int[] expected)
    {
        Assert.Equal(expected, PopupCondition.ArrayFromString<int>(text));
        if (expected.Length == 0) Assert.Single(Host.Log.Errors, e => e.StartsWith("Invalid value for condition type - should be [] but is not", StringComparison.Ordinal));
    }

    /// <summary>
    /// No catalogue is loaded here, so game 8 is unknown and its popup is invalid on Android. In
    /// the editor the same action is accepted without that lookup.
    /// </summary>
    [Theory]
    [InlineData(BuildTarget.Android, PopupAction.Type.OpenBundleLink, false)]
    [InlineData(BuildTarget.Android, PopupAction.Type.OpenGame, false)]
    [InlineData(BuildTarget.Android, PopupAction.Type.RateUs, true)]
    [InlineData(BuildTarget.IOS, PopupAction.Type.OpenBundleLink, true)]
    [InlineData(BuildTarget.Editor, PopupAction.Type.OpenGame, true)]
    public void Popups_valid_on_the_platform(BuildTarget platform, PopupAction.Type action, bool valid)
    {
        BuildFlags.Set(platform);
        var popup = Popup(1);
        popup.action = new PopupAction { actionId = action, gameId = 8 };
        Assert.Equal(valid, KelvoCalendarPlatformAPI.IsValidPopup(popup));
    }

    /// <summary>
    /// The two sources hold different numbers, 4 and 11, so the result shows which one was read.
    /// The flags are changed between the calls because the platform is looked up on each call.
    /// </summary>
    [Fact]
    public void The_launch_count_comes_from_the_core_counter_outside_ios()
    {
        PlayerPrefs.SetInt("kelvocore_app_launch", 4);
        NativePlatform.Fakes!.IOS.EventCounts["AppLaunch"] = 11;
        Assert.Equal(4, KelvoCalendarPlatformAPI.GetAppLaunchCount());
        BuildFlags.Set(BuildTarget.IOS);
        Assert.Equal(11, KelvoCalendarPlatformAPI.GetAppLaunchCount());
        BuildFlags.Set(BuildTarget.Editor);
        // A scheme registered with the iOS fake does not count in the editor, where the number of
        // installed games is 0.
        NativePlatform.Fakes.IOS.InstalledUrlSchemes.Add("pets://");
        Assert.Equal(0, KelvoCalendarPlatformAPI.GetInstalledGamesCount());
    }
}
