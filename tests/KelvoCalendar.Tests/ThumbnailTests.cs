/*
 * Checks popup thumbnails from their countdown text to their slots, rows, taps, restoring and
 * size. A popup's thumbnail priority picks its slot, priority minus one, in State.ActiveThumbs.
 * Tests either show a thumbnail through the manager or occupy a slot and log a scene entry, then
 * run frames and compare the displays found with the slots in the state. The classes based on
 * PopupPageTest share its page and manager, while the restart class builds its own hosts because
 * it needs two in turn over one data folder and one clock.
 */
using Engine;
using Engine.Hosting;
using Engine.Platform;

namespace KelvoCalendar.Tests;

public class ThumbnailCountdownTests : PopupPageTest
{
    /// <summary>
    /// Text and timer sit on the same object, and the end is set before any frame runs. Callers
    /// must step the host once before they read the text.
    /// </summary>
    private (KelvoCalendarTimer timer, Engine.UI.Text text) Countdown(TimeSpan left)
    {
        var go = new GameObject("Countdown", typeof(RectTransform));
        var text = go.AddComponent<Engine.UI.Text>();
        var timer = go.AddComponent<KelvoCalendarTimer>();
        timer.ExpiryTime = Manager.RealTime() + left;
        return (timer, text);
    }

    /// <summary>
    /// Hours are not rolled over into days: 360000 seconds is 100 hours and shows as 100:00:00.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05", "01:02:04")]
    [InlineData(360000, "100:00:00", "99:59:59")]
    [InlineData(59, "00:00:59", "00:00:58")]
    public void The_countdown_shows_hours_minutes_and_seconds_and_counts_once_a_second(int seconds, string first, string second)
    {
        // The extra half second keeps the readings off a second's edge. With 3725.5 s left, the
        // first frame still shows 3725 whole seconds, 01:02:05, and one second later about 3724.5
        // s are left, shown as 01:02:04.
        var (_, text) = Countdown(TimeSpan.FromSeconds(seconds + 0.5));
        Host.Step();
        Assert.Equal(first, text.text);
        Host.RunSeconds(1.0);
        Assert.Equal(second, text.text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-30)]
    public void A_countdown_with_no_time_left_shows_zeros_and_ends_at_once(int seconds)
    {
        var (timer, text) = Countdown(TimeSpan.FromSeconds(seconds));
        int finished = 0;
        // Subscribed before the first step, because the end is raised within that step.
        timer.TimerFinished += (_, _) => finished++;
        Host.Step();
        Assert.Equal("00:00:00", text.text);
        Assert.Equal(1, finished);
        // Further frames show that the end is raised once and not again on each update.
        Host.RunSeconds(2);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void The_clock_is_read_at_the_start_only()
    {
        var (_, text) = Countdown(TimeSpan.FromSeconds(10.5));
        Host.Step();
        // The jump of an hour is far more than the 10.5 s left. A timer that read the clock again
        // would show zeros; this one takes off only the second of frames run below and shows 9.
        Clock.Advance(TimeSpan.FromHours(1));
        Host.RunSeconds(1.0);
        Assert.Equal("00:00:09", text.text);
    }
}

public class ThumbnailColumnTests : PopupPageTest
{
    public ThumbnailColumnTests() : base(rows: 3) { }

    /// <summary>A page entry with the popup in its slot, as after a restart.</summary>
    private KelvoCalendarThumbnailDisplay Restore(PopupConfig popup)
    {
        // Registered so that a lookup by id finds the popup; the fake provider answers an unknown
        // id with a failed attempt.
        Provider.ById[popup.id] = popup;
        Manager.ShowPopupThumbnail(Popups_.Wrap(popup));
        Host.Step();
        // Matched by reference, and Single throws on none or two, so the helper also proves that
        // exactly one display was made for this popup.
        return Thumbnails().Single(t => t.PopupConfig == popup);
    }

    [Fact]
    public void A_restored_thumbnail_stands_in_its_row_one_spacing_below_the_fly_in_target_and_grows_in()
    {
        var thumb = Restore(Popup(1, priority: 5));

        // Slot and row are different numbers: priority 5 fills slot index 4, yet stands in row 1
        // of this three-row zone.
        Assert.Equal(1, Zone!.RowOf(thumb.PopupConfig!));
        Assert.Equal(1, State.ActiveThumbs[4]);
        float h = thumb.gameObject.rectTransform.rect.height;
        float s = Zone.Spacing;
        // The zone's position is brought into the canvas's space, since the thumbnail is a child
        // of the canvas and its localPosition is measured there.
        var zone = SceneCanvas.transform.InverseTransformPoint(Zone.transform.position);
        // With h = 100 and s = 10, row 1 lies 110 + 55 + 10 = 175 below the zone: one full row,
        // half a row to the centre, and one more spacing.
        Assert.Equal(zone.y - (h + s) * 1 - 0.5f * (h + s) - s, thumb.transform.localPosition.y, 2);
        Assert.Same(SceneCanvas.transform, thumb.transform.parent);

        // Leaves time for the grow-in to finish, so scale and alpha can be compared with their end
        // values.
        Host.RunSeconds(0.9);
        Assert.Equal(1f, thumb.transform.localScale.x, 2);
        Assert.Equal(1f, thumb.CanvasGroup!.alpha, 2);
    }

    [Fact]
    public void A_page_entry_brings_back_the_thumbnails_of_the_taken_slots_but_not_one_whose_countdown_is_over()
    {
        var kept = Popup(20, priority: 1);
        var timed = Popup(21, priority: 2, timerHours: 1);
        var over = Popup(22, priority: 3, timerHours: 1);
        foreach (var popup in new[] { kept, timed, over })
        {
            Provider.ById[popup.id] = popup;
            TakeSlot(popup);
        }
        // Called for its effect, the result being dropped: it stores the popup's end, counted from
        // the given start. The second popup starts two hours ago with a one-hour timer, so its end
        // is already an hour past. Both ends must be stored before the scene event reads them.
        KelvoCalendarManager.GetPopupExpiryDate(timed, Manager.RealTime());
        KelvoCalendarManager.GetPopupExpiryDate(over, Manager.RealTime().AddHours(-2));

        Manager.LogEvent(new EnterSceneEvent("Home"));
        Host.Step();

        // Sorted by id, so the test does not depend on the order in which the displays are found.
        var shown = Thumbnails().Select(t => t.PopupConfig!.id).OrderBy(id => id).ToArray();
        Assert.Equal(new[] { 20, 21 }, shown);
        Assert.All(Thumbnails(), t => Assert.Same(SceneCanvas.transform, t.transform.parent));
    }

    [Fact]
    public void A_page_without_a_zone_entered_while_the_last_page_slides_away_shows_no_thumbnails()
    {
        var popup = Popup(30, priority: 1);
        Provider.ById[popup.id] = popup;
        TakeSlot(popup);
        // as the screen loader does: the old page's canvas stays for the slide while the next page loads
        EngineObject.DontDestroyOnLoad(SceneCanvas.gameObject);
        SceneManager.SetBuildList(new[] { "PageWithoutZone" });
        SceneManager.RegisterBuilder("PageWithoutZone", _ => KelvoCore.UIKit.SceneCanvas());
        SceneManager.LoadScene("PageWithoutZone");
        Host.Step(2);
        // Guards the setup: if the old zone had gone with its page, the test would no longer cover
        // a leftover zone.
        Assert.True(Zone != null, "the old page's zone is still there");

        Manager.LogEvent(new EnterSceneEvent("GamePlay"));
        Host.Step();
        Assert.Empty(Thumbnails());
        Assert.Equal(30, State.ActiveThumbs[0]); // kept for the next page that has a column
        Assert.DoesNotContain(Host.Log.Entries, e => e.Type == LogType.Error);
    }

    [Fact]
    public void Restoring_a_slot_clears_the_current_popup_of_that_thumbnail()
    {
        var popup = Popup(2, priority: 1);
        // Makes the popup current without the window, so the restore below has something to clear.
        Manager.ReduxStore.Dispatch(new ShowPopup(Popups_.Wrap(popup)));
        Assert.NotNull(State.CurrentPopup);

        Restore(popup);
        Assert.Null(State.CurrentPopup);
        Assert.Equal(2, State.ActiveThumbs[0]);
    }

    [Fact]
    public void Tapping_a_thumbnail_shows_its_popup_and_the_thumbnail_fades_away_but_not_while_another_popup_shows()
    {
        var thumb = Restore(Popup(3, priority: 2));
        var button = thumb.GetComponent<Engine.UI.Button>()!;
        Assert.True(button.interactable);

        var other = Popup(4);
        Manager.ReduxStore.Dispatch(new ShowPopup(Popups_.Wrap(other)));
        // A tap while another popup shows must change nothing: the other popup stays current and
        // slot index 1 keeps id 3.
        button.onClick.Invoke();
        Assert.Same(other, State.CurrentPopup!.popupConfig);
        Assert.Equal(3, State.ActiveThumbs[1]);

        Manager.ReduxStore.Dispatch(new DismissPopup(KelvoCalendarPopupDisplay.PopupDismissed.Action, other));
        button.onClick.Invoke();
        Assert.Equal(3, State.CurrentPopup!.popupConfig!.id);
        // The slot empties at once with the tap, whereas the object goes only after its fade.
        Assert.Null(State.ActiveThumbs[1]);
        Host.RunSeconds(0.4);
        // The variable still holds its reference, so this relies on the engine's equality, by
        // which a destroyed object equals null. Assert.Null would look at the bare reference and
        // fail.
        Assert.True(thumb == null);
    }

    [Fact]
    public void A_new_thumbnail_waits_for_the_showing_popup_before_its_button_works()
    {
        Manager.ReduxStore.Dispatch(new ShowPopup(Popups_.Wrap(Popup(5))));
        var thumb = Restore(Popup(6, priority: 3));
        var button = thumb.GetComponent<Engine.UI.Button>()!;
        Assert.False(button.interactable);

        // A second Popup(5) is passed here, not the instance shown, so the dismissal has to work
        // without the same reference. The button is read after a step, which gives the thumbnail a
        // frame to react.
        Manager.ReduxStore.Dispatch(new DismissPopup(KelvoCalendarPopupDisplay.PopupDismissed.Action, Popup(5)));
        Host.Step();
        Assert.True(button.interactable);
    }

    [Fact]
    public void A_thumbnail_whose_countdown_ends_empties_its_slot_and_fades_away_for_good()
    {
        var popup = Popup(7, priority: 1, timerHours: 1);
        var thumb = Restore(popup);
        var text = thumb._timerText!;
        Assert.True(text.gameObject.activeSelf);
        // Restore has already run a frame, so the first second may or may not have been taken off.
        Assert.Contains(text.text, new[] { "01:00:00", "00:59:59" });

        RunLong(3600);
        Assert.Null(State.ActiveThumbs[0]);
        Host.RunSeconds(0.4);
        Assert.True(thumb == null);
        // Expiry is asked for one second later to stay clear of the exact end. The stored end
        // outlives the thumbnail, which is what keeps a later page entry from bringing it back.
        Assert.True(KelvoCalendarManager.IsPopupExpired(popup, Manager.RealTime().AddSeconds(1)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_packaged_countdown_thumbnail_counts_from_the_stored_end_with_or_without_a_text_record(bool withTextRecord)
    {
        var popup = Popup(9, priority: 4, timerHours: 2);
        if (withTextRecord)
            popup.thumbnail!.timerText = new UITextComponent { fontSize = 30, color = Color.red, positionData = new PositionData { x = 5f, y = -70f, angle = 3f } };
        // Goes to the manager directly with isRemote false, since the Restore helper wraps popups
        // as remote.
        Manager.ShowPopupThumbnail(new PopupConfigWrapper { popupConfig = popup, isRemote = false });
        Host.RunSeconds(1.5);

        var thumb = Thumbnails().Single(t => t.PopupConfig == popup);
        // Two hours less 1.5 s is about 01:59:58; the prefix accepts any reading from 50 to 59
        // seconds.
        Assert.StartsWith("01:59:5", thumb._timerText!.text);
        Assert.Equal(9, State.ActiveThumbs[3]);
        if (withTextRecord)
        {
            Assert.Equal(30, thumb._timerText.fontSize);
            // written on its pill, which stands at the record's place in the thumbnail
            Assert.Equal(new Vector3(5f, -70f, 0f), thumb._timerBackground!.transform.localPosition);
            Assert.Equal(thumb._timerBackground.rectTransform.GetWorldBounds().center, thumb._timerText.rectTransform.GetWorldBounds().center);
        }
    }

    [Fact]
    public void A_thumbnail_without_countdown_hides_its_text_and_stays()
    {
        var thumb = Restore(Popup(8, priority: 2));
        // Runs well past the 0.4 s after which other tests find a thumbnail gone, so one that
        // wrongly ended would be noticed.
        Host.RunSeconds(2);
        Assert.False(thumb._timerText!.gameObject.activeSelf);
        Assert.True(thumb != null);
        Assert.Equal(8, State.ActiveThumbs[1]);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 5)]
    [InlineData(4, 4)]
    public void The_row_count_is_kept_to_one_to_five_and_a_value_outside_is_logged_on_every_read(int rows, int used)
    {
        Zone!._maxNumberOfThumbs = rows;
        Assert.Equal(used, Zone.MaxNumberOfThumbs);
        // Read a second time on purpose: an outside value such as 0 or 9 must give two log
        // entries, while 4 gives none.
        Assert.Equal(used, Zone.MaxNumberOfThumbs);
        int logged = Host.Log.Entries.Count(e => e.Type == LogType.Error && e.Message == "Max Number of Thumbs must be between 1 to 5");
        Assert.Equal(rows is >= 1 and <= 5 ? 0 : 2, logged);
    }
}

public class ThumbnailWithoutZoneTests : PopupPageTest
{
    public ThumbnailWithoutZoneTests() : base(withZone: false) { }

    [Fact]
    public void Without_a_zone_no_thumbnail_is_made_and_the_slot_stays_as_it_was()
    {
        Manager.ShowPopupThumbnail(Popups_.Wrap(Popup(1, priority: 1)));
        Assert.Contains(Host.Log.Entries, e => e.Type == LogType.Error && e.Message == "Thumbnail needs a ThumbnailZone");
        Assert.Empty(Thumbnails());
        Assert.Null(State.ActiveThumbs[0]);
    }

    [Fact]
    public void Without_the_template_the_missing_path_is_logged()
    {
        Resources.ClearTemplates();
        // A zone is added here because without one the manager logs the missing zone instead, as
        // the test above shows, and the template path would not be reached.
        var zone = new GameObject("Zone", typeof(RectTransform)).AddComponent<KelvoCalendarThumbnailZone>();
        Manager.ShowPopupThumbnail(Popups_.Wrap(Popup(1, priority: 1)));
        Assert.Contains(Host.Log.Entries, e => e.Message == "Thumb is null for path[KelvoCalendar/Windows/PopupThumb]");
        Assert.Empty(Thumbnails());
        EngineObject.DestroyImmediate(zone.gameObject);
    }
}

/// <summary>A countdown thumbnail across a restart: a new host on the same data folder and a new manager.</summary>
public sealed class ThumbnailRestartTests : IDisposable
{
    /// <summary>
    /// A random folder name per test instance keeps stored ends of one run from leaking into
    /// another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "salon-restart-" + Guid.NewGuid().ToString("N")[..10]);
    /// <summary>
    /// Kept outside the host so that time can move on while no host is running.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
    private readonly FakeContentProvider _provider = new();
    private HeadlessHost? _host;

    /// <summary>Starts the app on the kept data folder: window manager, scheduler manager, a page with a three-row zone.</summary>
    private KelvoCalendarManager Launch()
    {
        // The old host goes before the new one opens the same data folder. The static instances
        // are cleared as well, since they belong to the process and would otherwise carry the
        // first launch into the second.
        _host?.Dispose();
        KelvoCalendarManager.Instance = null;
        KelvoCalendarThumbnailZone.Instance = null;
        _host = new HeadlessHost(new HostOptions { Clock = _clock, PersistentDataPath = Path.Combine(_root, "data") });
        Resources.ResetRoot();
        PopupTemplates.Register();
        // Must come before the manager is added, so that the manager gets this provider, which is
        // shared by both launches.
        KelvoCalendarManager.ContentProviderFactory = () => _provider;
        PopupPageTest.MakeWindowManager();
        var manager = new GameObject("KelvoCalendarManager").AddComponent<KelvoCalendarManager>();
        PopupPageTest.MakePage(rows: 3);
        _host.Step();
        return manager;
    }

    public void Dispose()
    {
        KelvoCalendarManager.ContentProviderFactory = null;
        KelvoCalendarManager.Instance = null;
        KelvoCalendarThumbnailZone.Instance = null;
        _host?.Dispose();
        // The host is disposed before its folder is deleted. A folder that is locked or missing is
        // left alone, so clean-up cannot fail the test.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void After_a_restart_the_page_entry_brings_the_thumbnail_back_counting_on_from_its_stored_end()
    {
        var popup = PopupPageTest.Popup(31, priority: 2, timerHours: 1);
        _provider.ById[popup.id] = popup;
        var first = Launch();
        first.ShowPopupThumbnail(Popups_.Wrap(popup));
        _host!.RunSeconds(2.5);
        var thumb = PopupPageTest.Thumbnails().Single();
        Assert.StartsWith("00:59:5", thumb._timerText!.text);

        // the app is closed for twenty minutes, then started again
        _clock.Advance(TimeSpan.FromMinutes(20));
        var second = Launch();
        Assert.NotSame(first, second);
        // Launching alone restores nothing; the thumbnail comes back with the scene event below.
        Assert.Empty(PopupPageTest.Thumbnails());
        second.LogEvent(new EnterSceneEvent("Home"));
        _host.Step();
        thumb = Assert.Single(PopupPageTest.Thumbnails());
        Assert.Equal(31, thumb.PopupConfig!.id);
        // One hour less the twenty minutes closed and the few seconds run leaves just under 40
        // minutes, hence 00:39:5x. A countdown begun afresh would show 00:59:5x.
        Assert.StartsWith("00:39:5", thumb._timerText!.text);
        _host.RunSeconds(10);
        Assert.StartsWith("00:39:4", thumb._timerText.text);
    }
}

/// <summary>
/// A column laid in a zone with a real height: every row fits in it, and the countdown on its pill is drawn
/// large enough to read however small the thumbnails are made (its pill then reaching past their sides).
/// </summary>
public class ThumbnailFitTests : PopupPageTest
{
    /// <summary>
    /// Allows half a unit on each side for rounding in the layout.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner) =>
        inner.xMin >= outer.xMin - 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    [Theory]
    [InlineData(200f, 1300f, true)]   // room for five full rows: the thumbnails keep their size
    [InlineData(200f, 600f, false)]   // too short for five rows: all of them shrink to fit
    [InlineData(140f, 1300f, false)]  // narrower than a thumbnail: they shrink to its width
    public void Every_row_fits_in_the_zone_and_the_countdown_stays_readable_on_its_pill(float width, float height, bool fullSize)
    {
        var zoneRect = Zone!.gameObject.rectTransform;
        // With the pivot at the top centre, the height set below extends downwards from the zone's
        // position, the way the rows are stacked.
        zoneRect.pivot = new Vector2(0.5f, 1f);
        zoneRect.sizeDelta = new Vector2(width, height);
        // Priorities 1 to 5 fill all five slots, the largest count a zone accepts.
        for (int priority = 1; priority <= 5; priority++)
        {
            var popup = Popup(30 + priority, priority: priority, timerHours: 48);
            Provider.ById[popup.id] = popup;
            Manager.ShowPopupThumbnail(Popups_.Wrap(popup));
        }
        Host.RunSeconds(1.0);

        var zone = zoneRect.GetWorldBounds();
        var thumbs = Thumbnails();
        // Checked first, because the loop below would pass without testing anything if no
        // thumbnails were found.
        Assert.Equal(5, thumbs.Length);
        foreach (var thumb in thumbs)
        {
            var rect = thumb.gameObject.rectTransform.GetWorldBounds();
            Assert.True(Inside(zone, rect), $"thumbnail {rect} outside the zone {zone}");
            Assert.Equal(fullSize, thumb.transform.localScale.x > 0.99f);
            var text = thumb._timerText!;
            // Measured against the pill and not the thumbnail, since the pill may be wider than a
            // shrunken thumbnail.
            Assert.True(Inside(thumb._timerBackground!.rectTransform.GetWorldBounds(), text.rectTransform.GetWorldBounds()), "the countdown stays on its pill");
            Assert.True(text.preferredWidth <= text.rectTransform.rect.width, "the countdown's box holds it");
            // Multiplies the chosen font size by the text's vertical world scale, which includes
            // the shrinking of its parents: size 40 at scale 0.5 is drawn 20 high.
            float drawn = text.fontSizeUsedForBestFit * text.transform.TransformVector(new Vector3(0, 1, 0)).magnitude;
            Assert.True(drawn >= KelvoCore.UIKit.MIN_TEXT_PIXELS - 0.01f, $"the countdown is drawn {drawn:0.0} px high");
        }
    }
}
