/*
 * Checks that the manager opens the popup window by itself when a popup becomes current, and that
 * a popup marked with isParentGate holds its action back until the drill is answered. The base
 * fixture builds the host, the manager and the window manager; the constructor here then adds the
 * window templates and a second action listener. Tests dispatch actions or log events, answer the
 * gate through Hide with a slot number, and compare the performed actions with the state.
 */
using System.Globalization;
using Engine;
using KelvoCore;

namespace KelvoCalendar.Tests;

/// <summary>The manager's use of the window manager: the popup window and the parental gate in front of an action.</summary>
public class ManagerWindowTests : PopupPageTest
{
    /// <summary>For each raised action, whether its listeners were told that it has just passed the gate (so they ask no second one).</summary>
    private readonly List<bool> _pastGate = new();

    /// <summary>
    /// The base constructor has already created the window manager and the manager, so both can be
    /// used here. The flag is read inside the listener because it holds only while the action is
    /// being raised.
    /// </summary>
    public ManagerWindowTests()
    {
        WindowTemplates.FillWindowManager(WindowManager.instance!);
        Manager.PopupAction += _ => _pastGate.Add(Manager.IsActionPastGate);
    }

    private static ParentalControl Gate => WindowManager.instance!.parentalControl!;

    private static int Windows() => EngineObject.FindObjectsOfType<KelvoCalendarPopupDisplay>().Length;

    /// <summary>
    /// Solves the drill from its own text: "3x4=" loses the equals sign, splits into 3 and 4, and
    /// the slot whose text is "12" is returned.
    /// </summary>
    private static int RightSlot()
    {
        var parts = Gate.drill!.text.TrimEnd('=').Split('x');
        string product = (int.Parse(parts[0], CultureInfo.InvariantCulture) * int.Parse(parts[1], CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture);
        return Array.FindIndex(Gate.answersTexts, t => t.text == product);
    }

    [Fact]
    public void A_page_entry_that_selects_a_popup_opens_its_window_within_the_game_s_call()
    {
        var popup = Popup(3);
        Provider.ById[3] = popup;
        // The popup must be marked ready, since the show step passes over unready queue entries
        // and no window would open.
        Provider.Ready.Add(3);
        Provider.Select = _ => Attempt<PopupConfigWrapper[]>.Succeeded(new[] { Popups_.Wrap(popup) });

        Manager.LogEvent(new EnterSceneEvent("Home"));

        // Counted before any step, which proves that the window opens inside LogEvent.
        Assert.Equal(1, Windows());
        Assert.Same(popup, State.CurrentPopup!.popupConfig);

        // Later state changes that keep the current popup open no second window.
        Manager.ReduxStore.Dispatch(new EnqueuePopups(new[] { Popups_.Element(4) }));
        Manager.LogEvent(new PhotoSavedEvent());
        Host.Step();
        Assert.Equal(1, Windows());
    }

    [Fact]
    public void A_state_without_a_current_popup_opens_nothing()
    {
        Manager.LogEvent(new EnterSceneEvent("Home"));
        Assert.Equal(0, Windows());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_gated_action_runs_only_after_the_right_answer_and_a_wrong_one_shows_the_popup_again(bool right)
    {
        var popup = Popup(5);
        popup.isParentGate = true;
        Provider.ById[5] = popup;
        Manager.ReduxStore.Dispatch(new ShowPopup(Popups_.Wrap(popup)));

        // The dismissal clears the current popup and shows the gate at once, while the action
        // waits for the answer.
        Manager.ReduxStore.Dispatch(new DismissPopup(KelvoCalendarPopupDisplay.PopupDismissed.Action, popup));

        Assert.True(Gate.IsShowing);
        Assert.Empty(Performed);
        Assert.Null(State.CurrentPopup);
        // Adding one modulo 3 always picks another of the three slots; a right slot of 2, for
        // example, gives 0.
        Gate.Hide(right ? RightSlot() : (RightSlot() + 1) % 3);
        if (right)
        {
            Assert.Same(popup.action, Assert.Single(Performed));
            Assert.Null(State.CurrentPopup);
            Assert.Equal(new[] { true }, _pastGate);
            // The listener saw true during the raise, and the flag must be back to false
            // afterwards, or a later ungated action would seem to have passed the gate.
            Assert.False(Manager.IsActionPastGate);
        }
        else
        {
            Assert.Empty(Performed);
            Assert.Same(popup, State.CurrentPopup!.popupConfig);
        }
    }

    /// <summary>
    /// Without isParentGate the action is raised within the dispatch, and listeners read false, so
    /// they can tell that no gate was passed.
    /// </summary>
    [Fact]
    public void An_ungated_action_is_raised_at_once()
    {
        var popup = Popup(6);
        Manager.ReduxStore.Dispatch(new ShowPopup(Popups_.Wrap(popup)));

        Manager.ReduxStore.Dispatch(new DismissPopup(KelvoCalendarPopupDisplay.PopupDismissed.Action, popup));

        Assert.False(Gate.IsShowing);
        Assert.Same(popup.action, Assert.Single(Performed));
        Assert.Equal(new[] { false }, _pastGate);
    }
}
