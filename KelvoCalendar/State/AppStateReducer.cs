/*
 * Computes the scheduler's next state from an action. Reducer copies the given state, reads the
 * corrected clock once and changes only the copy, so holders of the earlier state see no change; a
 * ShowPopup goes on to Show, which runs on that same copy. Lasting changes also go to PlayerPrefs,
 * from which Initial() restores the counters, maps, slots and queue, so a field and its stored
 * value have to change together. CurrentPopup, Trigger and LastShownPopupId live in memory only
 * and start out null.
 */
using System.Globalization;
using Engine;
using KelvoCalendar.Redux;
using KelvoCore;
using Keys = KelvoCalendar.Constants.PlayerPrefsKeys;
using TriggerType = KelvoCalendar.Trigger.Type;

namespace KelvoCalendar;

public partial class AppState
{
    private const long TicksPerSecond = 10000000;

    /// <summary>
    /// The scheduler's reducer. It works on a copy of <paramref name="state"/> and writes what it
    /// changes to the preference store; it returns <paramref name="state"/> itself when nothing is
    /// to change (an unchanged pause flag, a show request while a popup shows or with nothing ready).
    /// </summary>
    public static AppState Reducer(AppState state, IAction action)
    {
        // The copy starts with a null Trigger, so an action that sets none, or has no case below,
        // still clears the previous one.
        var copy = DeepCopy(state);
        long now = copy.RealTime().Ticks;

        switch (action)
        {
            // After a long absence AppLifeCycleMiddleware dispatches this before it passes the
            // resume on, so _isPaused can still be true here. Only the session restarts from 0;
            // the stored total play time stays.
            case AppLaunch:
                WriteTicks(Keys.APP_LAUNCH_TIMESTAMP, now);
                copy._playStartTimestamp = now;
                copy._sessionStartTimestamp = now;
                PlayerPrefs.SetString(Keys.SESSION_TIME, "0");
                break;

            case AppPaused paused:
                // A repeated pause must stop here: the stored sums already contain the running
                // interval and would gain it a second time.
                if (paused.IsPaused == state._isPaused) return state;
                copy._isPaused = paused.IsPaused;
                if (paused.IsPaused)
                {
                    WriteTicks(Keys.APP_RESIGN_ACTIVE_TIMESTAMP, now);
                    // both sums grow by the same interval: the one reading of the clock this step made
                    WriteTicks(Keys.SESSION_TIME, copy.CalculateSessionTime(now));
                    // With 100 s stored and a start stamp at 1000 s, a pause at 1030 s stores 130
                    // s.
                    WriteTicks(Keys.TOTAL_PLAY_TIME, copy.CalculateTotalPlayTime(now));
                }
                else
                {
                    // The interval before the pause is already in the stored sums, so both stamps
                    // move to the resume; a pause from 1030 s to 1090 s adds nothing.
                    copy._playStartTimestamp = now;
                    copy._sessionStartTimestamp = now;
                }
                break;

            case EnterSceneEvent enter:
                copy.SceneName = enter.Name;
                copy.SetTrigger(TriggerType.PageOpen);
                Utils.IncrementPreferenceInt(Keys.PageOpenCount(enter.Name));
                break;

            case SelectionEvent:
                copy.SetTrigger(TriggerType.Selection);
                break;

            case PhotoSavedEvent:
                Utils.IncrementPreferenceInt(Keys.PHOTO_SAVED_COUNT);
                copy.PhotoSavedCount++;
                copy.SetTrigger(TriggerType.PhotoSaved);
                break;

            case PlayAgainEvent:
                Utils.IncrementPreferenceInt(Keys.PLAY_AGAIN_COUNT);
                copy.PlayAgainCount++;
                copy.SetTrigger(TriggerType.PlayAgain);
                break;

            // The reward video cases set no trigger, and so leave LastShownPopupId as it was.
            case RewardVideoClosedEvent:
                Utils.IncrementPreferenceInt(Keys.REWARD_VIDEO_CLOSED_COUNT);
                copy.RewardVideoClosedCount++;
                break;

            case RewardVideoCanceledEvent:
                Utils.IncrementPreferenceInt(Keys.REWARD_VIDEO_CANCELED_COUNT);
                copy.RewardVideoCanceledCount++;
                break;

            case PopupCanceledEvent canceled:
                copy.CanceledPopupId = canceled.Id;
                copy.SetTrigger(TriggerType.PopupCanceled);
                break;

            case UpdateTimeFromServer update:
                // Both times lose their fraction before the subtraction: device 12:00:05.9 and
                // server 12:00:03.2 give 2 s. The offset is positive when the device is ahead, as
                // RealTime() subtracts it.
                var offset = DateTimeUtils.Truncate(Clock.Now, TicksPerSecond) - DateTimeUtils.Truncate(update.Time, TicksPerSecond);
                WriteTicks(Keys.SERVER_TIME_OFFSET_TICKS, offset.Ticks);
                copy.ServerTimeOffset = offset;
                break;

            case ShowPopup show:
                return copy.Show(state, show, now);

            case EnqueuePopups enqueue:
                copy.LastShownPopupId = null;
                // A false result from Enqueue, which Initial() logs as a repeated popup, passes
                // silently here.
                foreach (var element in enqueue.Popups)
                    if (element != null) copy._popupQueue.Enqueue(element);
                copy.SaveQueue();
                break;

            // PopupMiddleware waits for this step before it dispatches InvokePopupAction or
            // PopupCanceledEvent, so those find no current popup.
            case DismissPopup:
                copy.CurrentPopup = null;
                break;

            case AddActiveThumbnail add:
                var thumbnailPopup = add.Thumbnail.PopupConfigWrapper?.popupConfig;
                if (thumbnailPopup == null) break;
                if (thumbnailPopup.ThumbnailSlot is int slot)
                {
                    copy._activeThumbs[slot] = thumbnailPopup.id;
                    copy.SaveSlots();
                }
                // Only the popup that became this thumbnail stops being the current one.
                if (copy.CurrentPopup?.popupConfig?.id == thumbnailPopup.id) copy.CurrentPopup = null;
                break;

            case RemoveThumbnail remove:
                // A finished countdown sends its priority minus 1: priority 1 empties slot 0,
                // while priority 0 gives -1 and changes no slot.
                if (remove.Index < 0 || remove.Index >= SlotCount) break;
                copy._activeThumbs[remove.Index] = null;
                copy.SaveSlots();
                break;

            case InvokePopupAction invoke:
                copy._popupQueue.Clear();
                copy.SaveQueue();
                copy.LastShownPopupId = invoke.PopupId;
                int clicks = copy._popupsActionClickCounters.TryGetValue(invoke.PopupId, out var click) ? click.count : 0;
                // Records are shared with earlier states and SameRecords compares them by
                // reference, so a count is raised by putting in a new record, never by editing the
                // old one.
                copy._popupsActionClickCounters[invoke.PopupId] = new PopupActionClickCount { popupId = invoke.PopupId, count = clicks + 1 };
                PlayerPrefs.SetString(Keys.POPUPS_ACTION_CLICK_COUNTERS, JsonHelper.ToJson(copy._popupsActionClickCounters.Values.ToArray()));
                break;
        }

        return copy;
    }

    /// <summary>
    /// Runs on the copy. Returning previous discards that copy, so the earlier state keeps its
    /// trigger too; returning this makes the changes count.
    /// </summary>
    private AppState Show(AppState previous, ShowPopup show, long now)
    {
        if (CurrentPopup != null) return previous;

        PopupConfigWrapper? popup;
        // A popup handed over, as by a thumbnail click, is shown without touching the queue; null
        // asks for the front entry.
        if (show.Popup != null)
        {
            popup = show.Popup;
        }
        else if (_popupQueue.Count > 0 && _popupQueue.Peek().isReady)
        {
            popup = _popupQueue.Dequeue().popup;
        }
        else
        {
            return previous;
        }

        var config = popup?.popupConfig;
        if (config == null)
        {
            // A queue entry without its popup record cannot be shown; it is dropped.
            Debug.LogError("KelvoCalendar: a popup without its record was asked to be shown; it is dropped");
            // Stores the queue without the dropped entry, which would otherwise come back at the
            // next restore.
            SaveQueue();
            return this;
        }

        CurrentPopup = popup;
        SaveQueue();

        _popupsLastShownTimestamps[config.id] = new PopupLastShownTimestamp { popupId = config.id, ticks = now };
        PlayerPrefs.SetString(Keys.POPUPS_LAST_SHOWN_TIMESTAMPS, JsonHelper.ToJson(_popupsLastShownTimestamps.Values.ToArray()));

        // While it is shown, the popup leaves its thumbnail slot.
        if (config.isThumbnail && config.ThumbnailSlot is int slot)
        {
            // The thumbnail display reads the empty slot on the store's StateChanged and closes
            // itself.
            _activeThumbs[slot] = null;
            SaveSlots();
        }

        LastShownPopupId = null;

        int shown = _popupsDisplayCounters.TryGetValue(config.id, out var display) ? display.count : 0;
        _popupsDisplayCounters[config.id] = new PopupDisplayCount { popupId = config.id, count = shown + 1 };
        PlayerPrefs.SetString(Keys.POPUPS_DISPLAY_COUNTERS, JsonHelper.ToJson(_popupsDisplayCounters.Values.ToArray()));
        return this;
    }

    /// <summary>
    /// Clears the id left by the last InvokePopupAction together with setting the trigger.
    /// </summary>
    private void SetTrigger(TriggerType trigger)
    {
        Trigger = trigger;
        LastShownPopupId = null;
    }

    private void SaveQueue() => PlayerPrefs.SetString(Keys.POPUP_QUEUE, JsonHelper.ToJson(_popupQueue.ToArray()));

    /// <summary>
    /// Slots 7, empty, 12 are stored as 7, 0, 12, and Initial() turns 0 back into empty, so a popup
    /// with id 0 cannot be kept in a slot.
    /// </summary>
    private void SaveSlots() =>
        PlayerPrefs.SetString(Keys.ACTIVE_THUMBNAILS,
            JsonUtility.ToJson(new KelvoCalendar.ActiveThumbs { thumbs = _activeThumbs.Select(id => id ?? 0).ToArray() }));

    /// <summary>
    /// Ticks outgrow a 32-bit integer, so they are stored as text, in the invariant form that
    /// ReadTicks parses.
    /// </summary>
    private static void WriteTicks(string key, long ticks) => PlayerPrefs.SetString(key, ticks.ToString(CultureInfo.InvariantCulture));
}
