/*
 * Drives a KelvoCalendarManager in a headless engine through creation, event logging, pause
 * reports and popup dismissals. Create puts the shared fake provider behind the static factory and
 * then adds the component, so whatever the manager asks for lands in the provider's call log.
 * Results are read from that log, the redux state, the stored preferences or the host's error log.
 * Creation itself records a fetch, so tests about later calls clear the log after it. Where an
 * effect is due only with the next frame, the test steps the host before asserting.
 */
using Engine;
using static KelvoCalendar.Tests.Popups_;

namespace KelvoCalendar.Tests;

public class ManagerTests : EngineTest
{
    private readonly FakeContentProvider _provider = new();

    /// <summary>
    /// The factory must be set before AddComponent, because the manager already fetches while it is
    /// being added. Returning the one field lets a test prepare the provider beforehand and read
    /// its calls afterwards.
    /// </summary>
    private KelvoCalendarManager Create()
    {
        KelvoCalendarManager.ContentProviderFactory = () => _provider;
        return new GameObject("KelvoCalendarManager").AddComponent<KelvoCalendarManager>();
    }

    /// <summary>
    /// No frame is stepped here, so the instance, the fetch and the launch stamp must all be in
    /// place when AddComponent returns.
    /// </summary>
    [Fact]
    public void Creation_builds_the_store_and_launches()
    {
        var manager = Create();
        Assert.Same(manager, KelvoCalendarManager.Instance);
        Assert.Equal(new[] { "fetch" }, _provider.Calls);
        Assert.NotEqual("", PlayerPrefs.GetString("kelvocalendar_app_launch_timestamp", ""));
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_builds_nothing()
    {
        var first = Create();
        _provider.Calls.Clear();
        var second = new GameObject("copy").AddComponent<KelvoCalendarManager>();
        // Destruction is complete only after a step. The local variable still holds a reference
        // then, so the test compares with ==, which the engine answers with true for a destroyed
        // object.
        Host.Step();

        Assert.Same(first, KelvoCalendarManager.Instance);
        Assert.True(second == null);
        Assert.Empty(_provider.Calls);
    }

    [Fact]
    public void A_missing_settings_record_logs_two_errors_and_leaves_version_zero()
    {
        // The random folder name is never created, so the settings record cannot be found below
        // it. The first of the two errors must carry the full resource path.
        Resources.Root = Path.Combine(Path.GetTempPath(), "no-resources-" + Guid.NewGuid().ToString("N"));
        var manager = Create();
        Assert.Equal(0, manager.CMSVersion);
        var errors = Host.Log.Errors.Where(e => e.Contains("KelvoCalendarSettings", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Contains("KelvoCalendar/Game/Settings/KelvoCalendarSettings", errors[0]);
    }

    [Fact]
    public void The_packaged_settings_record_is_read()
    {
        var root = Path.Combine(Path.GetTempPath(), "cal-resources-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(root, "KelvoCalendar/Game/Settings/KelvoCalendarSettings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{\"cmsVersion\": 2.5}");
        try
        {
            // The root has to point at the written record before the manager is created, or it
            // would look in another folder and leave the version at 0.
            Resources.Root = root;
            Assert.Equal(2.5, Create().CMSVersion);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void LogEvents_dispatches_in_order_and_nothing_for_an_empty_array()
    {
        var manager = Create();
        var states = new List<AppState>();
        manager.ReduxStore.StateChanged += states.Add;

        manager.LogEvents(Array.Empty<IAppEvent>());
        Assert.Empty(states);

        manager.LogEvents(new IAppEvent[] { new EnterSceneEvent("snapshot"), new PhotoSavedEvent() });
        // State changes without a trigger are reported too, so they are filtered out; what remains
        // must be one trigger per event, in the order of the array.
        var triggers = states.Where(s => s.Trigger != null).Select(s => s.Trigger).ToArray();
        Assert.Equal(new Trigger.Type?[] { Trigger.Type.PageOpen, Trigger.Type.PhotoSaved }, triggers);
        Assert.Equal("snapshot", manager.ReduxStore.GetState().SceneName);
    }

    /// <summary>
    /// The selection request reaches the provider within the LogEvent call, without a frame in
    /// between.
    /// </summary>
    [Fact]
    public void LogEvent_dispatches_one_event_and_a_trigger_starts_a_selection()
    {
        var manager = Create();
        _provider.Calls.Clear();
        manager.LogEvent(new SelectionEvent());
        Assert.Equal(new[] { "select" }, _provider.Calls);
    }

    [Fact]
    public void A_failure_inside_the_scheduler_is_logged_and_the_next_event_still_runs()
    {
        var manager = Create();
        // The listener throws only for the selection's state. The first event therefore fails
        // part-way, and a play-again count of 1 proves that the loop went on to the second.
        manager.ReduxStore.StateChanged += s =>
        {
            if (s.Trigger == Trigger.Type.Selection) throw new InvalidOperationException("listener broke");
        };

        manager.LogEvents(new IAppEvent[] { new SelectionEvent(), new PlayAgainEvent() });

        Assert.Contains(Host.Log.Errors, e => e.Contains("listener broke", StringComparison.Ordinal));
        Assert.Equal(1, manager.ReduxStore.GetState().PlayAgainCount);
    }

    /// <summary>
    /// A focus change is visible in the state after the next step: losing focus sets IsPaused, and
    /// regaining it clears it.
    /// </summary>
    [Fact]
    public void Pause_and_focus_become_pause_reports()
    {
        var manager = Create();
        Host.Focus(false);
        Host.Step();
        Assert.True(manager.ReduxStore.GetState().IsPaused);
        Host.Focus(true);
        Host.Step();
        Assert.False(manager.ReduxStore.GetState().IsPaused);
    }

    [Fact]
    public void An_action_dismissal_raises_the_popup_action()
    {
        var manager = Create();
        var performed = new List<PopupAction>();
        manager.PopupAction += performed.Add;
        var popup = Popup(3);

        manager.ReduxStore.Dispatch(new DismissPopup(KelvoCalendarPopupDisplay.PopupDismissed.Action, popup));

        Assert.Same(popup.action, Assert.Single(performed));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_page_entry_looks_up_each_stored_thumbnail_only_in_a_scene_with_a_zone(bool zone, bool lookedUp)
    {
        // Five slots, where 0 means empty: 12 and 7 are looked up in slot order and the zeros are
        // skipped. The preference is written before Create so that the manager starts with these
        // thumbnails.
        PlayerPrefs.SetString("kelvocalendar_active_thumbnails", "{\"thumbs\":[0,12,0,7,0]}");
        if (zone) KelvoCalendarThumbnailZone.Instance = new GameObject("zone").AddComponent<KelvoCalendarThumbnailZone>();
        var manager = Create();
        _provider.Calls.Clear();

        // A saved photo must cause no look-up even with a zone present; only the page entry below
        // does.
        manager.LogEvent(new PhotoSavedEvent());
        Assert.DoesNotContain(_provider.Calls, c => c.StartsWith("byId", StringComparison.Ordinal));

        manager.LogEvent(new EnterSceneEvent("Home"));
        var lookUps = _provider.Calls.Where(c => c.StartsWith("byId", StringComparison.Ordinal)).ToArray();
        Assert.Equal(lookedUp ? new[] { "byId 12", "byId 7" } : Array.Empty<string>(), lookUps);
    }

    [Fact]
    public void A_zone_whose_object_is_gone_counts_as_no_zone()
    {
        PlayerPrefs.SetString("kelvocalendar_active_thumbnails", "{\"thumbs\":[3,0,0,0,0]}");
        var zone = new GameObject("zone").AddComponent<KelvoCalendarThumbnailZone>();
        KelvoCalendarThumbnailZone.Instance = zone;
        // The slot holds popup 3, so a look-up would show up if the destroyed zone still counted.
        // The step completes the destruction before the manager is created.
        EngineObject.Destroy(zone.gameObject);
        Host.Step();
        var manager = Create();

        manager.LogEvent(new EnterSceneEvent("Home"));

        Assert.DoesNotContain("byId 3", _provider.Calls);
    }

    /// <summary>
    /// The same static property gives 0 without a settings object and 104 once one holds that id,
    /// so an earlier result must not be cached.
    /// </summary>
    [Fact]
    public void The_game_id_is_read_from_the_core_settings_on_every_call()
    {
        Assert.Equal(0, KelvoCalendarManager.GameID);
        var settings = new GameObject("SettingsManager").AddComponent<KelvoCore.SettingsManager>();
        settings.SetRecords(new KelvoCore.GameSettings { gameId = 104 }, new KelvoCore.GameExtraSettings());
        Assert.Equal(104, KelvoCalendarManager.GameID);
    }
}
