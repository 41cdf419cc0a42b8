/*
 * Drives the popup window through its ways of closing and checks what remains in the state, the
 * scene and the list of performed actions. Show dispatches the popup and answers the window that
 * the manager opened; a test then clicks, presses a key or lets the countdown run, and advances
 * frames past the animation. A popup with a priority has a thumbnail slot, where priority n is
 * index n - 1 of ActiveThumbs. The times given to RunSeconds bracket the closing animations, so a
 * change of their length has to be followed here. Further tests cover the layout of feed and
 * packaged popups and the scale on a portrait tablet.
 */
using Engine;
using Engine.Platform;
using KelvoCore;

namespace KelvoCalendar.Tests;

public class PopupWindowTests : PopupPageTest
{
    private static Engine.UI.Button ActionButton(KelvoCalendarPopupDisplay w) => w._button!;
    private static Engine.UI.Button CloseButton(KelvoCalendarPopupDisplay w) => w._buttonClose!;

    [Fact]
    public void The_action_button_of_a_popup_without_thumbnail_removes_it_at_once_and_performs_the_action()
    {
        var popup = Popup(1);
        var window = Show(popup);
        // Captured before the click, so that the destruction of the content can be checked apart
        // from that of the window.
        var content = window.window!;

        ActionButton(window).onClick.Invoke();
        Host.Step();

        // The local still holds its reference; a destroyed engine object compares equal to null,
        // which is why the operator is used here and not Assert.Null.
        Assert.True(window == null);
        Assert.True(content == null);
        Assert.Null(State.CurrentPopup);
        Assert.Equal(PopupAction.Type.RateUs, Assert.Single(Performed).actionId);
        // The click counters are keyed by popup id, here 1.
        Assert.Equal(1, State.PopupsActionClickCounters[1].count);
    }

    [Fact]
    public void The_close_button_of_a_popup_without_thumbnail_shrinks_it_for_half_a_second_then_cancels()
    {
        var window = Show(Popup(2));

        CloseButton(window).onClick.Invoke();
        // it has left the window manager at once, so another popup window may open
        Assert.Null(WindowManager.instance!.GetActiveWindow());
        Assert.Same(SceneCanvas.transform, window.transform.parent);
        // The two runs bracket the shrink: after 0.4 seconds the window stands and the popup is
        // still current, after 0.6 both are gone. The state must not change before the animation
        // has ended.
        Host.RunSeconds(0.4);
        Assert.True(window != null);
        Assert.Equal(2, State.CurrentPopup?.popupConfig?.id);

        Host.RunSeconds(0.2);
        Assert.True(window == null);
        Assert.Null(State.CurrentPopup);
        Assert.Empty(Performed);
        Assert.Equal(2, State.CanceledPopupId);
        Assert.Contains("select", Provider.Calls);
    }

    [Fact]
    public void A_cancelled_thumbnail_popup_with_a_free_slot_flies_into_the_zone_and_is_dismissed_after_the_flight()
    {
        var popup = Popup(3, priority: 2);
        var window = Show(popup);

        CloseButton(window).onClick.Invoke();
        Host.Step();

        // the slot is taken at the start of the flight
        Assert.Equal(3, State.ActiveThumbs[1]);
        var thumb = Assert.Single(Thumbnails());
        Assert.Equal("PopupThumb", thumb.gameObject.name);
        Assert.Same(SceneCanvas.transform, thumb.transform.parent);
        Assert.Same(popup, thumb.PopupConfig);

        // half a row below the top of row 1, measured from the zone
        float row = thumb.gameObject.rectTransform.rect.height + Zone!.Spacing;
        var zone = SceneCanvas.transform.InverseTransformPoint(Zone.transform.position);
        // Priority 2 is row index 1, so the centre lies 1.5 rows below the zone. With the
        // fixture's spacing of 20 and a thumbnail of, say, 100, a row is 120 and the centre 180
        // below.
        Assert.Equal(zone.y - row * 1.5f, thumb.transform.localPosition.y, 2);
        Assert.Equal(zone.x, thumb.transform.localPosition.x, 2);

        Host.RunSeconds(0.4);
        Assert.True(window != null);
        Host.RunSeconds(0.3);
        Assert.True(window == null);
        Assert.Equal(3, State.CanceledPopupId);
        // The dismissal must not give back the slot, as the thumbnail now stands for the popup.
        Assert.Equal(3, State.ActiveThumbs[1]);
        Host.RunSeconds(0.2);
        Assert.True(thumb != null);
        Assert.Equal(1f, thumb.transform.localScale.x, 2);
        Assert.Equal(1f, thumb.CanvasGroup!.alpha, 2);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_cancelled_thumbnail_popup_whose_slot_is_taken_or_whose_countdown_is_over_only_shrinks(bool slotTaken, bool countdownOver)
    {
        var popup = Popup(4, priority: 1, timerHours: countdownOver ? 1 : null);
        var window = Show(popup);
        if (slotTaken) TakeSlot(Popup(9, priority: 1));
        // No frame runs between this jump of the clock and the click, so it is the close button
        // that closes the window, with the countdown of one hour already over.
        if (countdownOver) Clock.Advance(TimeSpan.FromHours(2));

        CloseButton(window).onClick.Invoke();
        Host.RunSeconds(0.4);
        Assert.True(window != null);
        Host.RunSeconds(0.2);

        Assert.True(window == null);
        Assert.Empty(Thumbnails());
        // Priority 1 is index 0. The slot keeps the other popup's id 9, or stays empty when the
        // countdown was the reason for not flying.
        Assert.Equal(slotTaken ? 9 : null, State.ActiveThumbs[0]);
        Assert.Equal(4, State.CanceledPopupId);
    }

    [Theory]
    [InlineData(false, 0.0)]
    [InlineData(true, 0.6)]
    public void The_action_button_of_a_thumbnail_popup_removes_it_at_once_while_its_slot_is_free_else_after_the_shrink(bool slotTaken, double until)
    {
        var window = Show(Popup(5, priority: 3));
        if (slotTaken) TakeSlot(Popup(9, priority: 3));

        ActionButton(window).onClick.Invoke();
        Host.Step();
        // With a free slot one frame is enough for the window to go and the action to run. With
        // the slot taken both wait for the shrink, so Performed goes from 0 to 1 only during the
        // run below.
        Assert.Equal(slotTaken, window != null);
        Assert.Equal(slotTaken ? 0 : 1, Performed.Count);

        Host.RunSeconds(until);
        Assert.True(window == null);
        Assert.Single(Performed);
        Assert.Empty(Thumbnails());
    }

    [Fact]
    public void The_end_of_the_countdown_closes_the_popup_as_a_click()
    {
        var popup = Popup(6, timerHours: 1);
        var window = Show(popup);
        Assert.True(window._timerText!.gameObject.activeSelf);
        // a frame has passed since the end was set; the fraction of a second is dropped
        Assert.Equal("00:59:59", window._timerText.text);

        // the countdown only counts: an hour of frames later it ends
        RunLong(3601);
        // One hour is 3600 seconds and 3601 were run, so the end has passed. It counts as the
        // action button, not as a cancel: the action is performed.
        Assert.True(window == null);
        Assert.Single(Performed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a packaged popup, its countdown at the record's larger size
    public void A_countdown_of_a_hundred_hours_and_more_stays_in_its_box_on_the_window_and_the_thumbnail(bool remote)
    {
        var popup = Popup(12, priority: 2, timerHours: 120);
        popup.timer!.fontSize = 56;
        var window = Show(popup, remote);
        var text = window._timerText!;
        // One frame into 120 hours the text reads about 119:59:59, so the pattern fixes the first
        // digit and the form, not the exact time.
        Assert.Matches(@"^1\d\d:\d\d:\d\d$", text.text); // three digits of hours
        // Best fit may shrink the text to keep it in its box, but not below the set minimum, and
        // it must not wrap to a second line.
        Assert.True(text.fontSizeUsedForBestFit >= text.resizeTextMinSize);
        Assert.Single(text.lines);
        Assert.True(text.laidOutSize.x <= text.rectTransform.rect.width, $"{text.text} needs {text.laidOutSize.x} in {text.rectTransform.rect.width}");

        // Asks for the thumbnail directly, without closing the window, so both countdowns come
        // from the same record.
        Manager.ShowPopupThumbnail(new PopupConfigWrapper { popupConfig = popup, isRemote = remote });
        Host.RunSeconds(1.5);
        var thumb = Thumbnails().Single(t => t.PopupConfig == popup)._timerText!;
        Assert.Matches(@"^1\d\d:\d\d:\d\d$", thumb.text);
        Assert.True(thumb.preferredWidth <= thumb.rectTransform.rect.width, $"{thumb.text} needs {thumb.preferredWidth} in {thumb.rectTransform.rect.width}");
        // The text's parent is the pill behind it. World bounds take the scale of both into
        // account, and the strict comparison keeps the box off the pill's left and right edges.
        var pill = thumb.transform.parent!.gameObject.rectTransform.GetWorldBounds();
        var box = thumb.rectTransform.GetWorldBounds();
        Assert.True(box.xMin > pill.xMin && box.xMax < pill.xMax, "the countdown stays on its pill");
    }

    [Fact]
    public void The_back_key_closes_the_popup_as_a_click()
    {
        var window = Show(Popup(13));
        // Escape takes the path of the action button, so the action runs and the click is counted.
        Host.PressKey(KeyCode.Escape);
        Host.Step();

        Assert.True(window == null);
        Assert.Single(Performed);
        Assert.Equal(1, State.PopupsActionClickCounters[13].count);
    }

    [Fact]
    public void A_second_close_during_the_closing_dismisses_the_popup_once()
    {
        var window = Show(Popup(7));
        CloseButton(window).onClick.Invoke();
        // Called directly while the shrink is running. The first close decides: no action may be
        // performed, and the popup ends as cancelled.
        window.OnActionButtonClicked();
        Host.RunSeconds(0.7);

        Assert.True(window == null);
        Assert.Empty(Performed);
        Assert.Equal(7, State.CanceledPopupId);
    }

    [Fact]
    public void A_state_change_during_the_closing_does_not_show_the_closing_popup_again()
    {
        var window = Show(Popup(12));
        CloseButton(window).onClick.Invoke();
        var opened = new List<Window>();
        void Opened(Window w) => opened.Add(w);
        // The event is static, so the handler is removed in the finally block; left in place it
        // would go on collecting windows opened by later tests.
        Window.OnWindowOpenEvent += Opened;
        try
        {
            // a change of state while the popup is still current makes the manager open its window again
            Manager.ReduxStore.Dispatch(new AppPaused(true));
            Assert.Empty(opened); // no second window is made, announced or listed
            Assert.Null(WindowManager.instance!.GetActiveWindow());
            Host.RunSeconds(0.7);
        }
        finally { Window.OnWindowOpenEvent -= Opened; }

        Assert.Null(OpenWindow());
        Assert.Null(State.CurrentPopup);
        // One call only: the change of state during the closing must not lead to a second
        // dismissal, which would ask the provider for another popup.
        Assert.Single(Provider.Calls, c => c == "select");
    }

    [Theory]
    [InlineData(null)] // shrinking away
    [InlineData(1)]    // flying into its slot
    public void A_popup_whose_page_goes_while_it_closes_is_still_dismissed_and_the_next_one_shows(int? priority)
    {
        var window = Show(Popup(14, priority));
        CloseButton(window).onClick.Invoke();
        Host.Step();
        // The closing window was moved under this canvas, so it is destroyed halfway through its
        // animation. The dismissal therefore cannot depend on the animation reaching its end.
        EngineObject.Destroy(SceneCanvas.gameObject); // the scene ends under the closing popup
        Host.Step(2);

        Assert.True(window == null);
        Assert.Null(State.CurrentPopup);
        Assert.Equal(14, State.CanceledPopupId);
        Assert.Empty(Performed);

        // The next popup gets a new scene canvas and zone; that it opens shows that the
        // interrupted one does not block the window manager.
        MakePage();
        var next = Show(Popup(15));
        Assert.Same(next, OpenWindow());
        Assert.Same(next, WindowManager.instance!.GetActiveWindow());
    }

    [Fact]
    public void Without_a_thumbnail_zone_a_cancelled_thumbnail_popup_shrinks_away_without_an_error()
    {
        // Only the static reference is cleared; the zone's object stays in the scene.
        KelvoCalendarThumbnailZone.Instance = null;
        var window = Show(Popup(8, priority: 1));

        CloseButton(window).onClick.Invoke();
        Host.RunSeconds(0.6);

        // pages without a column (the hand scene, the game-over overlay) are not a fault
        Assert.Empty(Host.Log.Errors);
        Assert.True(window == null);
        Assert.Null(State.CurrentPopup);
        Assert.Null(State.ActiveThumbs[0]);
        Assert.Empty(Thumbnails());
    }

    [Fact]
    public void A_feed_popup_places_its_buttons_at_their_feed_offsets_from_the_centre_with_y_down()
    {
        var popup = Popup(10, timerHours: 2);
        var window = Show(popup);
        var image = window._image!;
        var corners = new Vector3[4];
        image.rectTransform.GetWorldCorners(corners);
        var center = (Vector2)image.transform.position;
        // The first showing only served to measure the image. It is dismissed and its window
        // destroyed, so that the next Show opens a new window that reads the positions set below.
        Manager.ReduxStore.Dispatch(new DismissPopup(KelvoCalendarPopupDisplay.PopupDismissed.Canceled, popup));
        EngineObject.DestroyImmediate(window.gameObject);
        Host.Step();

        // With the distance measured on this very page, feed offsets are expected one to one in
        // world units.
        popup.distanceCenterToBottomLeft = Vector2.Distance(center, (Vector2)corners[0]);
        popup.button = new UIButtonComponent { label = "Play", positionData = new PositionData { x = 120f, y = 200f, angle = 10f } };
        popup.closeBt = new UIImageComponent { positionData = new PositionData { x = 430f, y = -280f } };
        popup.timer!.positionData = new PositionData { x = -50f, y = 5f, angle = -4f };
        window = Show(popup);

        // Feed y runs down and world y up, so the sign turns: 200 lies below the centre, -280
        // above it.
        AssertAt(center + new Vector2(120f, -200f), window._button!.transform.position);
        AssertAt(center + new Vector2(430f, 280f), window._buttonClose!.transform.position);
        AssertAt(center + new Vector2(-50f, -5f), window._timerText!.transform.position);
        Assert.Equal(10f, window._button.transform.localEulerAngles.z, 2);
        Assert.Equal("Play", window._btnTitle!.text);
    }

    /// <summary>
    /// Compares x and y to one decimal, which leaves room for rounding in the layout.
    /// </summary>
    private static void AssertAt(Vector2 expected, Vector3 actual)
    {
        Assert.Equal(expected.x, actual.x, 1);
        Assert.Equal(expected.y, actual.y, 1);
    }

    [Fact]
    public void A_packaged_popup_takes_its_images_from_the_resources_and_its_layout_as_local_positions()
    {
        var popup = Popup(11, timerHours: 3);
        popup.button = new UIButtonComponent { positionData = new PositionData { x = 10f, y = -240f } };
        popup.closeBt = new UIImageComponent { positionData = new PositionData { x = 440f, y = 300f } };
        popup.timer!.positionData = new PositionData { x = 0f, y = 260f, angle = 5f };
        popup.timer.fontSize = 52;
        var wrapper = new PopupConfigWrapper
        {
            popupConfig = popup,
            isRemote = false,
            mainBgTextureName = "KelvoCalendar/Art/Demo/popup_main_bg",
            buttonTextureName = "KelvoCalendar/Art/Demo/popup_button",
            closeBtTextureName = "KelvoCalendar/Art/Demo/popup_button_close",
        };
        // Dispatched here and not through Show, whose wrapper carries no texture names.
        Manager.ReduxStore.Dispatch(new ShowPopup(wrapper));
        var window = OpenWindow();
        Assert.True(window != null, "the manager did not open the popup window");
        Host.Step();

        Assert.Equal(new Vector2(1000f, 700f), window._image!.rectTransform.sizeDelta);
        Assert.Equal(new Vector2(380f, 140f), window._button!.GetComponent<Engine.UI.Image>()!.rectTransform.sizeDelta);
        // For a packaged popup y is taken as it stands: -240 stays -240, without the turned sign
        // of a feed popup.
        Assert.Equal(new Vector3(10f, -240f, 0f), window._button.transform.localPosition);
        Assert.Equal(new Vector3(440f, 300f, 0f), window._buttonClose!.transform.localPosition);
        Assert.Equal(new Vector3(0f, 260f, 0f), window._timerText!.transform.localPosition);
        Assert.Equal(52, window._timerText.fontSize);
    }
}

/// <summary>
/// Needs a class of its own because the fixture fixes the screen size when it builds the host.
/// </summary>
public class PopupWindowOnTabletTests : PopupPageTest
{
    public PopupWindowOnTabletTests() : base(BuildTarget.Android, width: 768, height: 1024) { }

    [Fact]
    public void On_a_portrait_tablet_the_popup_opens_to_80_percent_of_its_template_scale()
    {
        Assert.Equal(ScreenType.PortraitTablet, Utils.GetScreenType());
        var window = Show(Popup(1));
        // Lets the opening animation reach its end before the scale is read.
        Host.RunSeconds(0.7);

        Assert.Equal(0.8f, window.window!.transform.localScale.x, 3);
        Assert.Equal(0.8f, window.window.transform.localScale.y, 3);
    }
}
