/*
 * Drives AppState.Reducer with one action after another and checks both the returned state and
 * what is stored in PlayerPrefs. Apply feeds the current _state to the reducer and keeps the
 * result, so the actions in a test build on each other and their order matters. Two kinds of check
 * recur: Assert.Same shows that an action left the state object untouched, and a second
 * AppState.Initial() shows that stored values are read back. Time comes from the manual Clock of
 * EngineTest, so durations and timestamps are exact.
 */
using Engine;
using KelvoCalendar.Redux;
using static KelvoCalendar.Tests.Popups_;

namespace KelvoCalendar.Tests;

public class ReducerTests : EngineTest
{
    /// <summary>
    /// Field initialisers run before the base constructor, so this first state is built before
    /// EngineTest sets up the clock and host of the test. A test that depends on stored values
    /// builds its state again with AppState.Initial().
    /// </summary>
    private AppState _state = AppState.Initial();

    /// <summary>
    /// The assignment is also the return value, so a test can compare the new state by reference
    /// with one it kept earlier.
    /// </summary>
    private AppState Apply(IAction action) => _state = AppState.Reducer(_state, action);

    [Fact]
    public void A_pause_report_that_does_not_change_the_flag_returns_the_same_state_and_writes_nothing()
    {
        var before = _state;
        // The initial state is not paused, so reporting false changes nothing and the same object
        // must come back.
        Assert.Same(before, Apply(new AppPaused(false)));

        Apply(new AppPaused(true));
        string stamp = PlayerPrefs.GetString("kelvocalendar_app_resign_active_timestamp", "");
        var paused = _state;
        // Moving the clock makes a rewritten timestamp differ from the kept one; without this step
        // the comparison of stamps would pass even if the second report wrote again.
        Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Same(paused, Apply(new AppPaused(true)));
        Assert.Equal(stamp, PlayerPrefs.GetString("kelvocalendar_app_resign_active_timestamp", ""));
        Assert.True(paused.IsPaused);
    }

    [Fact]
    public void Session_and_play_time_count_only_the_foreground()
    {
        long totalBefore = TimeSpan.FromMinutes(100).Ticks;
        PlayerPrefs.SetString("kelvocalendar_total_play_time", totalBefore.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Built anew after the preference is written, so the 100 earlier minutes are in place when
        // the session starts.
        _state = AppState.Initial();

        Apply(new AppLaunch());                       // 12:00
        Clock.Advance(TimeSpan.FromMinutes(20));
        Apply(new AppPaused(true));                   // 12:20
        Clock.Advance(TimeSpan.FromMinutes(2));
        Apply(new AppPaused(false));                  // 12:22
        Clock.Advance(TimeSpan.FromMinutes(10));      // 12:32

        // 20 minutes before the pause plus 10 after it make 30; the 2 paused minutes are left out.
        // The total adds the same 30 to the stored 100, giving 130.
        Assert.Equal(TimeSpan.FromMinutes(30).Ticks, _state.CalculateSessionTime());
        Assert.Equal(totalBefore + TimeSpan.FromMinutes(30).Ticks, _state.CalculateTotalPlayTime());

        // A second launch starts a new session: the stored time goes back to "0", and as the clock
        // has not moved since, the calculated time is 0 too.
        Apply(new AppLaunch());
        Assert.Equal("0", PlayerPrefs.GetString("kelvocalendar_session_time", ""));
        Assert.Equal(0, _state.CalculateSessionTime());
    }

    [Theory]
    [InlineData("snapshot", "kelvocalendar_page_open_count_snapshot")]
    [InlineData("GamePlay", "kelvocalendar_page_open_count_gameplay")]
    public void Entering_a_page_counts_it_and_sets_the_trigger_for_one_step(string tag, string key)
    {
        // The preference key takes the page name in lower case, as "GamePlay" shows, while
        // SceneName keeps the spelling of the event.
        Apply(new EnterSceneEvent(tag));
        Assert.Equal(tag, _state.SceneName);
        Assert.Equal(Trigger.Type.PageOpen, _state.Trigger);
        Assert.Equal(1, PlayerPrefs.GetInt(key, 0));

        // The trigger lasts until the next selection attempt, which clears it but leaves the page
        // name, so one page entry cannot start two selections.
        Apply(new AttemptGetSatisfiedPopup());
        Assert.Null(_state.Trigger);
        Assert.Equal(tag, _state.SceneName);
    }

    [Fact]
    public void Game_events_count_and_set_their_triggers()
    {
        // Sets LastShownPopupId first, so the null expected after the photo event shows that the
        // event cleared it.
        Apply(new InvokePopupAction(4));
        Apply(new PhotoSavedEvent());
        Assert.Equal((1, (Trigger.Type?)Trigger.Type.PhotoSaved, (int?)null), (_state.PhotoSavedCount, _state.Trigger, _state.LastShownPopupId));
        Apply(new PlayAgainEvent());
        Assert.Equal((1, (Trigger.Type?)Trigger.Type.PlayAgain), (_state.PlayAgainCount, _state.Trigger));
        Apply(new SelectionEvent());
        Assert.Equal(Trigger.Type.Selection, _state.Trigger);
        // The two reward video events only count. The Selection trigger set just before must be
        // gone afterwards.
        Apply(new RewardVideoClosedEvent());
        Apply(new RewardVideoCanceledEvent());
        Assert.Equal((1, 1), (_state.RewardVideoClosedCount, _state.RewardVideoCanceledCount));
        Assert.Null(_state.Trigger);
        Apply(new PopupCanceledEvent(9));
        Assert.Equal((9, (Trigger.Type?)Trigger.Type.PopupCanceled), (_state.CanceledPopupId, _state.Trigger));

        Assert.Equal(1, PlayerPrefs.GetInt("kelvocalendar_photo_saved_count", 0));
        Assert.Equal(1, PlayerPrefs.GetInt("kelvocalendar_play_again_count", 0));
        Assert.Equal(1, PlayerPrefs.GetInt("kelvocalendar_reward_video_closed_count", 0));
        Assert.Equal(1, PlayerPrefs.GetInt("kelvocalendar_reward_video_canceled_count", 0));
    }

    [Theory]
    [InlineData(0, 2.5, 3)]      // 12:00:00.0 against 11:59:57.5
    [InlineData(0.6, 3.1, 3)]    // 12:00:00.6 against 11:59:57.5
    [InlineData(0.6, 2.5, 2)]    // 12:00:00.6 against 11:59:58.1
    public void Server_time_gives_a_whole_second_offset(double deviceFraction, double behind, int expectedSeconds)
    {
        // The expected values follow from cutting both times to whole seconds before subtracting.
        // The first and last rows are both 2.5 s behind, yet 12:00:00 less 11:59:57 gives 3 and
        // 12:00:00 less 11:59:58 gives 2. A device ahead of the server has a positive offset,
        // stored as ticks at 10,000,000 per second.
        Clock.Advance(TimeSpan.FromSeconds(deviceFraction));
        Apply(new UpdateTimeFromServer(Engine.Clock.Now - TimeSpan.FromSeconds(behind)));
        Assert.Equal(TimeSpan.FromSeconds(expectedSeconds), _state.ServerTimeOffset);
        Assert.Equal((expectedSeconds * 10000000L).ToString(System.Globalization.CultureInfo.InvariantCulture),
            PlayerPrefs.GetString("kelvocalendar_server_time_offset_ticks", ""));
    }

    [Fact]
    public void Show_requests_that_cannot_show_return_the_previous_state()
    {
        // ShowPopup(null) takes its popup from the queue, and the only element there is not ready,
        // so nothing can be shown.
        Apply(new EnqueuePopups(new[] { Element(1, ready: false) }));
        var before = _state;
        Assert.Same(before, Apply(new ShowPopup(null)));

        Apply(new ShowPopup(Wrap(Popup(2))));
        var showing = _state;
        // While popup 2 is current, a request for another popup is dropped, not queued or swapped
        // in.
        Assert.Same(showing, Apply(new ShowPopup(Wrap(Popup(3)))));
        Assert.Equal(2, _state.CurrentPopup!.popupConfig!.id);
    }

    [Fact]
    public void Showing_a_thumbnail_popup_empties_its_slot_and_counts_the_display()
    {
        // Priorities count from 1 and slots from 0, so priority 2 lands in ActiveThumbs[1].
        var popup = Popup(7, thumbnailPriority: 2);
        AddThumbnail(popup);
        Assert.Equal(7, _state.ActiveThumbs[1]);

        // Built by hand because Element(7) would wrap a new popup without a thumbnail.
        Apply(new EnqueuePopups(new[] { new PopupQueueElement { popupId = 7, isReady = true, popup = Wrap(popup) } }));
        Apply(new ShowPopup(null));

        Assert.Equal(7, _state.CurrentPopup!.popupConfig!.id);
        Assert.Equal(0, _state.PopupQueueCount);
        Assert.Null(_state.ActiveThumbs[1]);
        Assert.Equal(1, _state.PopupsDisplayCounters[7].count);
        Assert.Equal(Engine.Clock.Now.Ticks, _state.PopupsLastShownTimestamps[7].ticks);
        // An empty slot is null in the state but 0 in the stored text.
        Assert.Equal("{\"thumbs\":[0,0,0,0,0]}", PlayerPrefs.GetString("kelvocalendar_active_thumbnails", ""));
        Assert.Equal("{\"items\":[{\"popupId\":7,\"count\":1}]}", PlayerPrefs.GetString("kelvocalendar_popups_display_counters", ""));
        Assert.Equal("{\"items\":[]}", PlayerPrefs.GetString("kelvocalendar_popup_queue", ""));

        // The popup has to be dismissed first, because a request made while one is current returns
        // the previous state and would not raise the count to 2.
        Apply(new DismissPopup(KelvoCalendarPopupDisplay.PopupDismissed.Canceled, popup));
        Apply(new ShowPopup(Wrap(popup)));
        Assert.Equal(2, _state.PopupsDisplayCounters[7].count);
    }

    [Fact]
    public void Adding_a_thumbnail_clears_the_current_popup_only_when_it_is_that_popup()
    {
        Apply(new ShowPopup(Wrap(Popup(1))));
        AddThumbnail(Popup(2, thumbnailPriority: 3));
        Assert.Equal(1, _state.CurrentPopup!.popupConfig!.id);
        Assert.Equal(2, _state.ActiveThumbs[2]);

        // Popup 1 is the current popup, so moving it to a thumbnail closes it; adding popup 2
        // above left it open.
        AddThumbnail(Popup(1, thumbnailPriority: 1));
        Assert.Null(_state.CurrentPopup);
        Assert.Equal("{\"thumbs\":[1,0,2,0,0]}", PlayerPrefs.GetString("kelvocalendar_active_thumbnails", ""));

        // Priority 9 lies outside the five slots, so the thumbnail is ignored.
        AddThumbnail(Popup(5, thumbnailPriority: 9));
        Assert.Equal(new int?[] { 1, null, 2, null, null }, _state.ActiveThumbs);

        // The first removal empties the slot that held popup 2; the second finds no match and
        // leaves the slots alone.
        Apply(new RemoveThumbnail(2));
        Apply(new RemoveThumbnail(7));
        Assert.Equal(new int?[] { 1, null, null, null, null }, _state.ActiveThumbs);
    }

    [Fact]
    public void Enqueue_ignores_known_ids_and_stores_the_queue()
    {
        Apply(new InvokePopupAction(3));
        // The third element repeats id 1 and is dropped, even though its ready flag differs.
        // Enqueuing also clears the last shown id set by the line before.
        Apply(new EnqueuePopups(new[] { Element(1), Element(2), Element(1, ready: false) }));
        Assert.Null(_state.LastShownPopupId);
        Assert.Equal(new[] { 1, 2 }, _state.PopupQueueElements.Select(e => e.popupId));

        // A fresh initial state reads the queue from PlayerPrefs, including the nested popup
        // record, whose name is checked below.
        var restored = AppState.Initial();
        Assert.Equal(new[] { 1, 2 }, restored.PopupQueueElements.Select(e => e.popupId));
        Assert.Equal("popup 2", restored.PopupQueueElements.Last().popup!.popupConfig!.name);
    }

    [Fact]
    public void Invoking_an_action_empties_the_queue_and_counts_the_click()
    {
        Apply(new EnqueuePopups(new[] { Element(1), Element(2) }));
        Apply(new InvokePopupAction(2));
        // The repeat finds the queue already empty and must still count, taking the stored count
        // from 1 to 2.
        Apply(new InvokePopupAction(2));

        Assert.Equal(0, _state.PopupQueueCount);
        Assert.Equal(2, _state.LastShownPopupId);
        Assert.Equal(2, _state.PopupsActionClickCounters[2].count);
        Assert.Equal("{\"items\":[]}", PlayerPrefs.GetString("kelvocalendar_popup_queue", ""));
        Assert.Equal("{\"items\":[{\"popupId\":2,\"count\":2}]}", PlayerPrefs.GetString("kelvocalendar_popups_action_click_counters", ""));
        Assert.Equal(2, AppState.Initial().PopupsActionClickCounters[2].count);
    }

    [Fact]
    public void A_replaced_record_counts_as_a_change()
    {
        Apply(new ShowPopup(Wrap(Popup(1))));
        Apply(new DismissPopup(KelvoCalendarPopupDisplay.PopupDismissed.Action, Popup(1)));
        var before = _state;
        Apply(new InvokePopupAction(1));
        var clicked = _state;
        // The last shown id is already 1 here, so the click count going from 1 to 2 is the
        // difference that equality has to notice. If it were missed, a store would raise no
        // change.
        Apply(new InvokePopupAction(1));
        Assert.False(clicked.Equals(before));
        Assert.False(_state.Equals(clicked));
    }

    /// <summary>
    /// Puts the popup on a real thumbnail component, since the action carries the component and not
    /// the record. The wrapper must be set before the action is applied.
    /// </summary>
    private void AddThumbnail(PopupConfig popup)
    {
        var thumbnail = new GameObject("thumb").AddComponent<KelvoCalendarThumbnailDisplay>();
        thumbnail.PopupConfigWrapper = Wrap(popup);
        Apply(new AddActiveThumbnail(thumbnail));
    }
}
