/*
 * Tests how AppState is restored from PlayerPrefs and how its copies compare. The restore tests
 * write raw strings under the stored keys first and then call AppState.Initial, which reads them;
 * values written later would not be in that state. Bad data must give empty or zero values rather
 * than an exception, and for lists also a logged error. The last tests run actions through
 * AppState.Reducer and compare the resulting states with Equals.
 */
using Engine;
using static KelvoCalendar.Tests.Popups_;

namespace KelvoCalendar.Tests;

public class AppStateTests : EngineTest
{
    [Fact]
    public void An_empty_store_restores_an_empty_state()
    {
        var state = AppState.Initial();
        Assert.Equal(0, state.PlayAgainCount + state.PhotoSavedCount + state.RewardVideoClosedCount + state.RewardVideoCanceledCount);
        Assert.Equal("", state.SceneName);
        Assert.Null(state.CurrentPopup);
        Assert.Null(state.Trigger);
        Assert.Equal(new int?[5], state.ActiveThumbs);
        Assert.Equal(0, state.PopupQueueCount);
        Assert.Empty(state.PopupsDisplayCounters);
        Assert.Empty(state.PopupsActionClickCounters);
        Assert.Empty(state.PopupsLastShownTimestamps);
        Assert.Equal(TimeSpan.Zero, state.ServerTimeOffset);
        Assert.Empty(Host.Log.Errors);
    }

    [Fact]
    public void Stored_values_are_restored()
    {
        PlayerPrefs.SetInt("kelvocalendar_play_again_count", 4);
        PlayerPrefs.SetInt("kelvocalendar_photo_saved_count", 2);
        // A tick is 100 ns, so -30000000 ticks are -3 seconds.
        PlayerPrefs.SetString("kelvocalendar_server_time_offset_ticks", "-30000000");
        PlayerPrefs.SetString("kelvocalendar_total_play_time", "77");
        // A stored 0 stands for an empty slot and comes back as null, so only the second of the
        // five slots is filled.
        PlayerPrefs.SetString("kelvocalendar_active_thumbnails", "{\"thumbs\":[0,12,0,0,0]}");
        PlayerPrefs.SetString("kelvocalendar_popups_display_counters", "{\"items\":[{\"popupId\":5,\"count\":2},{\"popupId\":3,\"count\":1}]}");

        var state = AppState.Initial();

        Assert.Equal(4, state.PlayAgainCount);
        Assert.Equal(2, state.PhotoSavedCount);
        Assert.Equal(TimeSpan.FromSeconds(-3), state.ServerTimeOffset);
        Assert.Equal(77, state.TotalPlayTime);
        Assert.Equal(new int?[] { null, 12, null, null, null }, state.ActiveThumbs);
        // The keys come back in stored order, 5 before 3, and are not sorted.
        Assert.Equal(new[] { 5, 3 }, state.PopupsDisplayCounters.Keys);
        Assert.Equal(2, state.PopupsDisplayCounters[5].count);
    }

    /// <summary>
    /// The rows break the data in different ways: an id that is no number, text that is no JSON, a
    /// number in place of a list, and a missing member. The checks cover the other lists too, so
    /// one bad entry must not disturb them.
    /// </summary>
    [Theory]
    [InlineData("kelvocalendar_popups_display_counters", "{\"items\":[{\"popupId\":\"x\"}]}")]
    [InlineData("kelvocalendar_popups_action_click_counters", "not json")]
    [InlineData("kelvocalendar_popups_last_shown_timestamps", "{\"items\":7}")]
    [InlineData("kelvocalendar_active_thumbnails", "{\"other\":1}")]
    [InlineData("kelvocalendar_popup_queue", "[{\"popupId\":\"bad\"}]")]
    public void An_unreadable_stored_list_starts_empty_with_an_error(string key, string text)
    {
        PlayerPrefs.SetString(key, text);
        var state = AppState.Initial();
        Assert.Empty(state.PopupsDisplayCounters);
        Assert.Empty(state.PopupsActionClickCounters);
        Assert.Empty(state.PopupsLastShownTimestamps);
        Assert.Equal(new int?[5], state.ActiveThumbs);
        Assert.Equal(0, state.PopupQueueCount);
        // Exactly one error has to name the broken key, so the log shows which entry was given up.
        Assert.Single(Host.Log.Errors, e => e.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void Repeated_popup_ids_keep_their_first_entry_with_an_error()
    {
        PlayerPrefs.SetString("kelvocalendar_popups_action_click_counters", "{\"items\":[{\"popupId\":5,\"count\":2},{\"popupId\":5,\"count\":9}]}");
        // The first entry for popup 8 is not ready and the second is. Keeping the first leaves an
        // unready 8, which also shows that restoring does not filter out unready entries.
        PlayerPrefs.SetString("kelvocalendar_popup_queue", JsonHelper.ToJson(new[] { Element(8, ready: false), Element(8), Element(9) }));

        var state = AppState.Initial();

        Assert.Equal(2, state.PopupsActionClickCounters[5].count);
        Assert.Equal(new[] { 8, 9 }, state.PopupQueueElements.Select(e => e.popupId));
        Assert.False(state.PopupQueueElements.First().isReady);
        // One error for each of the two stores with a repeated id.
        Assert.Equal(2, Host.Log.Errors.Count());
    }

    [Fact]
    public void Unreadable_numbers_count_as_zero()
    {
        PlayerPrefs.SetString("kelvocalendar_server_time_offset_ticks", "soon");
        // A fraction does not parse as a whole number and gives 0; it is not cut down to 1.
        PlayerPrefs.SetString("kelvocalendar_session_time", "1.5");
        var state = AppState.Initial();
        Assert.Equal(TimeSpan.Zero, state.ServerTimeOffset);
        Assert.Equal(0, state.SessionTime);
    }

    [Fact]
    public void RealTime_follows_the_server_offset()
    {
        PlayerPrefs.SetString("kelvocalendar_server_time_offset_ticks", "30000000");
        Clock.Advance(TimeSpan.FromSeconds(3));
        var state = AppState.Initial();
        // Rebuilding the value from its ticks leaves just the clock reading to compare, without a
        // kind or zone.
        Assert.Equal(new DateTime(2026, 6, 1, 12, 0, 0), new DateTime(state.RealTime().Ticks));
    }

    [Fact]
    public void A_copy_equals_its_state_unless_it_dropped_a_trigger_or_an_unready_entry()
    {
        var plain = AppState.Initial();
        // ErrorAction serves here as an action that makes a plain copy. With no trigger to lose,
        // the copy equals its source.
        Assert.True(AppState.Reducer(plain, new ErrorAction(new Exception("x"))).Equals(plain));

        // A trigger lives for one action: the selection sets it, and the next action's copy no
        // longer has it, so the two states differ.
        var withTrigger = AppState.Reducer(plain, new SelectionEvent());
        var copy = AppState.Reducer(withTrigger, new ErrorAction(new Exception("x")));
        Assert.Null(copy.Trigger);
        Assert.False(copy.Equals(withTrigger));

        var withUnready = AppState.Reducer(plain, new EnqueuePopups(new[] { Element(1), Element(2, ready: false) }));
        // Looking for a popup to show removes the unready entry 2 from the new state's queue,
        // which makes it unequal to the state before.
        var copy2 = AppState.Reducer(withUnready, new AttemptGetSatisfiedPopup());
        Assert.Equal(new[] { 1 }, copy2.PopupQueueElements.Select(e => e.popupId));
        Assert.False(copy2.Equals(withUnready));
    }

    [Fact]
    public void States_that_differ_only_in_their_start_stamps_are_equal()
    {
        var state = AppState.Initial();
        // Moving the clock makes any time that AppLaunch records differ from the first state's.
        // Equals must still hold, so code that relies on it will not see a launch alone as a
        // change.
        Clock.Advance(TimeSpan.FromMinutes(3));
        var launched = AppState.Reducer(state, new AppLaunch());
        Assert.NotSame(state, launched);
        Assert.True(launched.Equals(state));
        Assert.False(launched.Equals(null));
    }
}
