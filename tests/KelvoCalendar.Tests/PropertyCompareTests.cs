/*
 * Checks which differences PropertyCompare reports between two objects and how it words them. The
 * state tests make real AppState values by passing actions through the reducer, while the others
 * use the small Sample class to try one kind of property at a time. An entry carries a name, an
 * old and a new value; an empty result means that the two count as equal.
 */
using KelvoCalendar.Scripts.Editor;
using static KelvoCalendar.Tests.Popups_;

namespace KelvoCalendar.Tests;

public class PropertyCompareTests : EngineTest
{
    /// <summary>
    /// Holds an interface-typed collection, an array and a text, because the declared type decides
    /// how a collection is compared.
    /// </summary>
    public sealed class Sample
    {
        public IReadOnlyList<int?>? Numbers { get; set; }
        public int[]? Array { get; set; }
        public string? Text { get; set; }
    }

    [Fact]
    public void States_differing_only_in_the_server_offset_give_no_entry()
    {
        var state = AppState.Initial();
        var shifted = AppState.Reducer(state, new UpdateTimeFromServer(Engine.Clock.Now - TimeSpan.FromSeconds(5)));
        Assert.Empty(PropertyCompare.Compare(state, shifted));
    }

    [Fact]
    public void The_current_popup_is_compared_by_id_and_shown_by_name()
    {
        var none = AppState.Initial();
        var first = AppState.Reducer(none, new ShowPopup(Wrap(Popup(1))));
        // An action that has nothing to do with the popup still yields a new CurrentPopup
        // instance. The NotSame check proves it, so the empty result must come from equal ids and
        // not from equal references.
        var sameId = AppState.Reducer(first, new ErrorAction(new Exception("x")));
        Assert.NotSame(first.CurrentPopup, sameId.CurrentPopup);
        Assert.Empty(PropertyCompare.Compare(first, sameId));

        var dismissed = AppState.Reducer(first, new DismissPopup(KelvoCalendarPopupDisplay.PopupDismissed.Canceled, Popup(1)));
        var second = AppState.Reducer(dismissed, new ShowPopup(Wrap(Popup(2))));

        var change = Assert.Single(PropertyCompare.Compare(first, second), r => r.Name == "CurrentPopup");
        Assert.Equal(("popup 1", "popup 2"), (change.OldValue, change.NewValue));

        var appeared = Assert.Single(PropertyCompare.Compare(none, first), r => r.Name == "CurrentPopup");
        Assert.Null(appeared.OldValue);
        Assert.Equal("popup 1", appeared.NewValue);
    }

    [Fact]
    public void Interface_collections_are_printed_and_compared_by_element()
    {
        var result = PropertyCompare.Compare(new Sample { Numbers = new int?[] { 1, 2 } }, new Sample { Numbers = new int?[] { 1, 2, 3 } }).Single();
        Assert.Equal(("Numbers", "[1, 2]", "[1, 2, 3]"), (result.Name, result.OldValue, result.NewValue));

        Assert.Empty(PropertyCompare.Compare(new Sample { Numbers = new int?[] { 1, 2 } }, new Sample { Numbers = new int?[] { 1, 2 } }));

        // A missing collection gives a null value, while an empty one gives "[]", so the two can
        // be told apart.
        var absent = PropertyCompare.Compare(new Sample(), new Sample { Numbers = new int?[] { null, 4 } }).Single();
        Assert.Null(absent.OldValue);
        Assert.Equal("[null, 4]", absent.NewValue);

        var emptied = PropertyCompare.Compare(new Sample { Numbers = new int?[] { 1 } }, new Sample { Numbers = System.Array.Empty<int?>() }).Single();
        Assert.Equal("[]", emptied.NewValue);
    }

    [Fact]
    public void Class_typed_collections_compare_as_objects()
    {
        var a = new[] { 1 };
        // The arrays hold the same element but are two objects, so an entry appears; the same
        // array on both sides gives none. The equal Text adds no entry, which lets Single hold.
        var result = PropertyCompare.Compare(new Sample { Array = a, Text = "x" }, new Sample { Array = new[] { 1 }, Text = "x" }).Single();
        Assert.Equal("Array", result.Name);
        Assert.Empty(PropertyCompare.Compare(new Sample { Array = a }, new Sample { Array = a }));
    }

    [Fact]
    public void A_show_step_lists_the_popup_and_its_display_counter()
    {
        var state = AppState.Initial();
        var next = AppState.Reducer(AppState.Reducer(state, new ShowPopup(Wrap(Popup(3, thumbnailPriority: 2)))), new ErrorAction(new Exception("x")));
        var changes = PropertyCompare.Compare(state, next).Select(r => r.Name).ToArray();
        Assert.Contains("CurrentPopup", changes);
        Assert.Contains("PopupsDisplayCounters", changes);
        // Showing a popup that has a thumbnail priority takes no slot yet; that happens when it is
        // cancelled.
        Assert.DoesNotContain("ActiveThumbs", changes);
    }
}
