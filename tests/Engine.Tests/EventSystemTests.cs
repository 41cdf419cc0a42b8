/*
 * Sends simulated clicks and drags through the UI event system and compares the callbacks that
 * recorder components write to a shared log, in order. UIFixture supplies the host, the canvas,
 * the event system and helpers that place boxes and turn canvas positions into pointer positions.
 * The first group of tests covers which object is hit, which handler up the parents receives the
 * event, when a press becomes a drag, and selection and buttons. The second covers targets with an
 * unusual shape: one that draws nothing and one without depth.
 */
using Engine.Events;
using Engine.UI;

namespace Engine.Tests;

public sealed class EventSystemTests : IDisposable
{
    private readonly UIFixture _ui = new();
    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The log is static and the tests compare all of it, so a test that acts twice has to clear it
    /// in between.
    /// </summary>
    private static List<string> Log => UIFixture.Log;

    [Theory]
    [InlineData(false, false, "top")]   // the later sibling is in front
    [InlineData(true, false, "blocker")] // a full-screen raycast target swallows the touch
    [InlineData(true, true, "top")]     // unless it takes no ray casts
    public void OnlyTheFrontMostHitReceives(bool withBlocker, bool blockerIgnoresRays, string receiver)
    {
        _ui.Box("bottom", Vector2.zero, new Vector2(100, 100), typeof(PointerRecorder));
        _ui.Box("top", Vector2.zero, new Vector2(100, 100), typeof(PointerRecorder));
        if (withBlocker)
        {
            var blocker = _ui.Box("blocker", Vector2.zero, new Vector2(Screen.width, Screen.height), typeof(PointerRecorder));
            // Fully transparent, yet it still swallows the touch: raycastTarget decides, not the
            // visible colour.
            blocker.color = new Color(0, 0, 0, 0);
            blocker.raycastTarget = !blockerIgnoresRays;
        }
        _ui.Host.Click(_ui.At(0, 0));
        Assert.Equal(new[] { receiver + ":down", receiver + ":up", receiver + ":click" }, Log);
    }

    [Fact]
    public void RaycastAllListsHitsFrontMostFirst_AndSkipsInactiveObjects()
    {
        var back = _ui.Box("back", Vector2.zero, new Vector2(200, 200));
        _ui.Box("mid", Vector2.zero, new Vector2(100, 100));
        var front = _ui.Box("front", Vector2.zero, new Vector2(100, 100));
        // Made last but moved under back, so the hierarchy order is back, child, mid, front. A
        // child lies in front of its parent and behind the parent's later siblings, which puts mid
        // before child in the hits.
        _ui.Box("child", Vector2.zero, new Vector2(50, 50)).transform.SetParent(back.transform, false);
        front.gameObject.SetActive(false);
        var hits = new List<RaycastResult>();
        _ui.Events.RaycastAll(new PointerEventData(_ui.Events) { position = _ui.At(0, 0) }, hits);
        Assert.Equal(new[] { "mid", "child", "back" }, hits.Select(h => h.gameObject!.name));
    }

    [Fact]
    public void HigherSortingOrderCanvasIsInFront_WhateverTheCreationOrder()
    {
        var high = UIFixture.MakeCanvas("high", 5);
        UIFixture.Box(high.transform, "onHigh", Vector2.zero, new Vector2(100, 100));
        var low = UIFixture.MakeCanvas("low", 1);
        UIFixture.Box(low.transform, "onLow", Vector2.zero, new Vector2(100, 100));
        Assert.Equal("onHigh", _ui.HitAt(_ui.At(0, 0))?.name);
        // Order 0 is now below low's 1, so the front canvas changes without anything being created
        // again.
        high.sortingOrder = 0;
        Assert.Equal("onLow", _ui.HitAt(_ui.At(0, 0))?.name);
    }

    [Fact]
    public void NestedCanvasWithOverrideSortingSortsOnItsOwn()
    {
        var other = UIFixture.MakeCanvas("other", 3);
        UIFixture.Box(other.transform, "onOther", Vector2.zero, new Vector2(100, 100));
        var holder = _ui.Box("holder", Vector2.zero, new Vector2(100, 100));
        var nested = holder.gameObject.AddComponent<Canvas>();
        holder.gameObject.AddComponent<GraphicRaycaster>();
        // Without overrideSorting the nested canvas is sorted along with the canvas it sits in,
        // which lies behind order 3.
        Assert.Equal("onOther", _ui.HitAt(_ui.At(0, 0))?.name);
        nested.overrideSorting = true;
        // With its own order of 4 it now beats the other canvas's 3, although its parent canvas
        // stays behind.
        nested.sortingOrder = 4;
        Assert.Equal("holder", _ui.HitAt(_ui.At(0, 0))?.name);
    }

    [Fact]
    public void AnEventGoesToTheFirstHandlerUpTheParents_AndToEveryEnabledHandlerThere()
    {
        var grand = _ui.Box("grand", Vector2.zero, new Vector2(300, 300), typeof(PointerRecorder));
        var parent = _ui.Box("parent", Vector2.zero, new Vector2(200, 200));
        parent.transform.SetParent(grand.transform, false);
        var first = parent.gameObject.AddComponent<PointerRecorder>(); first.Tag = "first";
        // The disabled recorder sits between two enabled ones to show that it is passed over
        // without ending the round.
        var off = parent.gameObject.AddComponent<PointerRecorder>(); off.Tag = "off"; off.enabled = false;
        var second = parent.gameObject.AddComponent<PointerRecorder>(); second.Tag = "second";
        var child = _ui.Box("child", Vector2.zero, new Vector2(50, 50));
        child.transform.SetParent(parent.transform, false);

        _ui.Host.Click(_ui.At(0, 0));
        // The child is hit but has no handler, so the search climbs to parent and ends there;
        // grand records nothing. Both enabled recorders get one event before the next event is
        // sent.
        Assert.Equal(new[] { "first:down", "second:down", "first:up", "second:up", "first:click", "second:click" }, Log);
    }

    [Theory]
    [InlineData(10, 9f, false, false)]  // default threshold: 9 px is still a tap
    [InlineData(10, 10f, false, true)]  // 10 px starts a drag
    [InlineData(10, 2f, true, true)]    // a press that switches the threshold off drags at once
    [InlineData(30, 20f, false, false)] // a larger threshold
    public void DragStartsAtTheThreshold(int threshold, float distance, bool switchOff, bool drags)
    {
        _ui.Events.pixelDragThreshold = threshold;
        var r = _ui.Box("item", Vector2.zero, new Vector2(200, 200)).gameObject.AddComponent<PointerRecorder>();
        r.SwitchThresholdOff = switchOff;
        // A single step makes the whole distance one move, so the threshold is compared with
        // exactly the given number of pixels.
        _ui.Host.Drag(_ui.At(0, 0), _ui.At(distance, 0), steps: 1);
        // Once a drag has begun, the release gives up and then end, and the click is dropped.
        var expected = drags
            ? new[] { "item:down", "item:begin", "item:drag", "item:up", "item:end" }
            : new[] { "item:down", "item:up", "item:click" };
        Assert.Equal(expected, Log);
        // The threshold belongs to the instance: a new event system starts at 10 whatever this one
        // was set to.
        Assert.Equal(10, new EventSystem().pixelDragThreshold);
    }

    [Fact]
    public void ThresholdIsSetAgainForEveryPress()
    {
        var r = _ui.Box("item", Vector2.zero, new Vector2(200, 200)).gameObject.AddComponent<PointerRecorder>();
        r.SwitchThresholdOff = true;
        // Three pixels are below the default threshold of 10, so this drags only because the
        // recorder switches the threshold off during the press.
        _ui.Host.Drag(_ui.At(0, 0), _ui.At(3, 0), steps: 1);
        r.SwitchThresholdOff = false;
        Log.Clear();
        _ui.Host.Drag(_ui.At(0, 0), _ui.At(3, 0), steps: 1);
        // The same 3 px movement is a tap again, so the switch made in the earlier press must not
        // carry over to this one.
        Assert.Equal(new[] { "item:down", "item:up", "item:click" }, Log);
    }

    [Fact]
    public void APressDraggedByAnotherObjectGetsItsPointerUpWhenTheDragStarts_AndNoClick()
    {
        // The list records drags and the row records presses, so one gesture has two receivers:
        // the press goes to the row, the drag climbs to its parent.
        var list = _ui.Box("list", Vector2.zero, new Vector2(300, 300), typeof(DragRecorder));
        var row = _ui.Box("row", Vector2.zero, new Vector2(100, 100), typeof(PressRecorder));
        row.transform.SetParent(list.transform, false);
        _ui.Host.Drag(_ui.At(0, 0), _ui.At(0, 60), steps: 2);
        // The row's up comes right after the list's begin, while the pointer is still held, so the
        // row doesn't stay pressed during the drag. The release then brings it neither a second up
        // nor a click.
        Assert.Equal(new[] { "row:down", "list:begin", "row:up", "list:drag", "list:drag", "list:end" }, Log);
    }

    [Fact]
    public void ReleaseElsewhereGivesNoClick()
    {
        _ui.Box("a", new Vector2(-200, 0), new Vector2(100, 100), typeof(PointerRecorder));
        _ui.Box("b", new Vector2(200, 0), new Vector2(100, 100), typeof(PointerRecorder));
        // The pointer travels 400 px, so a threshold of 1000 rules out a drag; the missing click
        // can then only come from releasing over another object.
        _ui.Events.pixelDragThreshold = 1000;
        _ui.Host.Drag(_ui.At(-200, 0), _ui.At(200, 0), steps: 1);
        // The up goes to the object that was pressed, not to b under the pointer.
        Assert.Equal(new[] { "a:down", "a:up" }, Log);
    }

    [Fact]
    public void APressSelectsTheSelectable_AndAPressElsewhereClearsTheSelection()
    {
        var button = _ui.Box("button", new Vector2(-200, 0), new Vector2(100, 100), typeof(Button));
        _ui.Box("plain", new Vector2(200, 0), new Vector2(100, 100));
        _ui.Host.Click(_ui.At(-200, 0));
        Assert.Equal(button.gameObject, _ui.Events.currentSelectedGameObject);
        // The plain box takes the hit but isn't selectable, which is enough to clear the
        // selection.
        _ui.Host.Click(_ui.At(200, 0));
        Assert.Null(_ui.Events.currentSelectedGameObject);
        _ui.Host.Click(_ui.At(-200, 0));
        // Nothing lies at this point, so this covers a press on empty space. The button is
        // selected again first, or the null below would prove nothing.
        _ui.Host.Click(_ui.At(0, 300));
        Assert.Null(_ui.Events.currentSelectedGameObject);
        Assert.False(_ui.Events.IsPointerOverGameObject());
    }

    [Fact]
    public void ButtonClicksOnlyWhileInteractable_CanvasGroupsIncluded()
    {
        var button = _ui.Box("button", Vector2.zero, new Vector2(100, 100), typeof(Button)).GetComponent<Button>()!;
        var group = _ui.Canvas.gameObject.AddComponent<CanvasGroup>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        _ui.Host.Click(_ui.At(0, 0));
        button.interactable = false;
        _ui.Host.Click(_ui.At(0, 0));
        button.interactable = true;
        // The button's own flag is back on, so it is the group on the canvas above it that blocks
        // this click.
        group.interactable = false;
        _ui.Host.Click(_ui.At(0, 0));
        group.interactable = true;
        group.blocksRaycasts = false;
        _ui.Host.Click(_ui.At(0, 0));
        // Only the first of the four clicks counts; each later one is stopped by a different
        // switch.
        Assert.Equal(1, clicks);
        // With blocksRaycasts off the button isn't even hit, whereas a button that is merely not
        // interactable ignores the click.
        Assert.Null(_ui.HitAt(_ui.At(0, 0)));
    }

    [Fact]
    public void ListenersRunInOrder_AndOneThatThrowsDoesNotStopTheOthers()
    {
        var ev = new Button.ButtonClickedEvent();
        var calls = new List<int>();
        // A named function, because RemoveListener needs a delegate equal to the one added; a
        // lambda written out again would be a different one.
        void Second() => calls.Add(2);
        ev.AddListener(() => calls.Add(1));
        ev.AddListener(() => throw new InvalidOperationException("boom"));
        ev.AddListener(Second);
        ev.Invoke();
        ev.RemoveListener(Second);
        ev.Invoke();
        ev.RemoveAllListeners();
        ev.Invoke();
        // The first Invoke adds 1 and 2 in spite of the exception between them, the second only 1
        // as Second is gone, and the third nothing.
        Assert.Equal(new[] { 1, 2, 1 }, calls);
        Assert.Contains(_ui.Host.Log.Errors, e => e.Contains("boom"));
    }
}

/// <summary>A touch area that draws nothing.</summary>
internal sealed class InvisibleArea : Graphic
{
    /// <summary>
    /// Ignoring the dirty calls keeps changes from asking for a redraw, and OnPopulateMesh leaves
    /// the mesh empty should it be filled anyway.
    /// </summary>
    public override void SetVerticesDirty() { }
    public override void SetMaterialDirty() { }
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}

public sealed class EventTargetShapeTests : IDisposable
{
    private readonly UIFixture _ui = new();
    public void Dispose() => _ui.Dispose();

    [Fact]
    public void AGraphicThatDrawsNothingStillTakesTouches()
    {
        var area = GameObject.CreateUI("area", _ui.Canvas.transform, typeof(InvisibleArea), typeof(PointerRecorder));
        area.rectTransform.sizeDelta = new Vector2(100, 100);
        _ui.Host.Click(_ui.At(10, 10));
        Assert.Equal(new[] { "area:down", "area:up", "area:click" }, UIFixture.Log);
        // The area has no draw command, so the hit must have come from its rectangle and not from
        // anything drawn.
        Assert.DoesNotContain(Engine.Graphics.DrawList.Current.Commands, c => c.Source?.name == "area");
    }

    [Fact]
    public void AButtonFlatInDepthIsStillHit()
    {
        var button = _ui.Box("thumb", Vector2.zero, new Vector2(100, 100), typeof(Button)).GetComponent<Button>()!;
        // A zero z scale leaves the transform's 3D matrix without an inverse, so the hit test must
        // manage without one.
        button.transform.localScale = new Vector3(1, 1, 0);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Off centre but inside the box, which reaches 50 units each way; this also checks that x
        // and y are still mapped correctly.
        _ui.Host.Click(_ui.At(30, -30));
        Assert.Equal(1, clicks);
    }
}
