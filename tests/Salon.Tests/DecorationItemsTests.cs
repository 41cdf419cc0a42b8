/*
 * Plays the finger on the decoration screen: it pulls items out of their thumbs, drags, taps and
 * pauses, then checks each item's parent in the transform tree and the state of the sliders. A
 * test calls OpenDecoration first, because the helpers read the manager it stores. OnHandArt turns
 * a place on the hand's picture into a screen point, and PullOut carries an item there through a
 * whole drag. Tests that listen to the static drag events remove their handlers in a finally
 * block.
 */
using Engine;
using Engine.Events;
using FullHandView;
using HandDecoration;
using DecorationType = HandDecoration.GameType;

namespace Salon.Tests;

public sealed class DecorationItemsTests : IDisposable
{
    private readonly DecorationRig _rig = new();
    /// <summary>
    /// Null until OpenDecoration has run; OnHandArt and PullOut fail before that.
    /// </summary>
    private HandDecorationManager _manager = null!;

    public void Dispose() => _rig.Dispose();

    private void OpenDecoration()
    {
        _manager = _rig.OpenDecoration();
    }

    /// <summary>The screen point for a place on the hand art (its own pixels from its middle).</summary>
    private Vector2 OnHandArt(float x, float y)
    {
        var image = _manager.Hand!.GetComponent<FullHandViewHand>()!._image!;
        // The image's transform carries the hand's present position and scale, so the same art
        // pixel is found wherever the layout puts the hand. The world x and y serve directly as
        // the screen point.
        var world = image.transform.TransformPoint(new Vector3(x, y, 0));
        return new Vector2(world.x, world.y);
    }

    /// <summary>Pulls the first thumb of a type out with the finger at a screen point and lets it go there.</summary>
    private HandDecorationDragDropItem PullOut(DecorationType type, Vector2 finger)
    {
        _manager._thumbsPanel!.ShowThumbs(type);
        var thumb = _manager._thumbsPanel.CurrentThumbs[0].GetComponent<HandDecorationDragFromThumbItem>()!;
        // the item floats 100 units above the finger
        var below = _manager.GameScreen.TransformVector(new Vector3(0, 100, 0));
        // The pointer goes below the wanted point by the item's lift, so the item itself lands on
        // the point passed in.
        _rig.Host.PointerMove(finger - new Vector2(below.x, below.y));
        _rig.Host.Step();
        thumb.OnBeginDrag();
        // Taken while the drag is on, as the caller needs it after the release.
        var item = thumb.DragDropItem!;
        // The thumb's picture is hidden while its item is out and must be back as soon as the
        // finger lifts.
        Assert.False(thumb._image!.enabled);
        _rig.Host.Step(2);
        thumb.OnPointerUp();
        Assert.True(thumb._image.enabled);
        // The release may destroy the drag component or the whole object. After this frame a
        // caller can compare the result with null to see that it is gone.
        _rig.Host.Step();
        return item;
    }

    [Fact]
    public void ARingGoesOnAFingerItsGemOnTheRingAndAGemOverTheBareHandIsDiscarded()
    {
        OpenDecoration();
        // Forgets the sounds of opening the screen, so the list checked below holds what the ring
        // caused.
        _rig.Rig.ClearPlayed();
        var ring = PullOut(DecorationType.Rings, OnHandArt(-10, 250)); // on the middle finger
        // The drag component has been replaced by this one on the same object, which can still be
        // reached through the old reference.
        var placed = ring.GetComponent<HandDecorationDragInsideAreaItem>()!;
        Assert.NotNull(placed);
        Assert.True(ring == null); // the drag component is gone, the object stays
        Assert.Equal(_manager.Hand!.transform, placed.transform.parent);
        Assert.Equal(typeof(Ring), placed.SourceType);
        Assert.Equal(new[] { "Pickup Emojy from Bubble", "Apply Emojy to Nail" }, _rig.Rig.Played.Where(c => c.Contains("Emojy")));

        var stray = PullOut(DecorationType.RingGems, OnHandArt(0, -100)); // on the palm
        Assert.True(stray == null || stray.gameObject == null);
        // The ring is still the one decoration on the hand, so the stray gem left nothing behind.
        Assert.Single(_manager.Hand.GetComponentsInChildren<HandDecorationDragInsideAreaItem>());

        // Aimed at the ring's own middle, the gem becomes a child of the ring and not of the hand.
        // That is why it later moves and disappears with the ring.
        var gem = PullOut(DecorationType.RingGems, new Vector2(placed.transform.position.x, placed.transform.position.y));
        var placedGem = gem.GetComponent<HandDecorationDragInsideAreaItem>()!;
        Assert.Equal(placed.transform, placedGem.transform.parent);

        // a ring dragged off the hand falls below the screen with its gem
        DragInsideAreaItem? dropped = null;
        void OnDrop(DragInsideAreaItem i) => dropped = i;
        // The event is static and outlives this test, so the handler is removed in the finally
        // block even when an assertion fails.
        DragInsideAreaItem.OnDropDownAction += OnDrop;
        try
        {
            var data = new PointerEventData(EventSystem.current) { position = OnHandArt(-10, 250) };
            placed.OnBeginDrag(data);
            _rig.Host.PointerMove(OnHandArt(-900, 250)); // far to the left of the hand
            _rig.Host.Step();
            placed.OnDrag(data);
            _rig.Host.Step(2);
            placed.OnEndDrag(data);
            Assert.Same(placed, dropped);
            // The drop is reported at once, but the object is destroyed after its fall, so the
            // test lets time pass before it looks.
            _rig.Host.RunSeconds(0.6);
            Assert.True(placed == null && placedGem == null);
        }
        finally { DragInsideAreaItem.OnDropDownAction -= OnDrop; }
    }

    [Fact]
    public void AGemDraggedFromOneRingOntoAnotherEndsAsTheSecondRingsChild()
    {
        OpenDecoration();
        var first = PullOut(DecorationType.Rings, OnHandArt(-10, 250)).GetComponent<HandDecorationDragInsideAreaItem>()!;
        var second = PullOut(DecorationType.Rings, OnHandArt(-160, 200)).GetComponent<HandDecorationDragInsideAreaItem>()!;
        Vector2 At(Component c) => new(c.transform.position.x, c.transform.position.y);
        var gem = PullOut(DecorationType.RingGems, At(first)).GetComponent<HandDecorationDragInsideAreaItem>()!;
        Assert.Equal(first.transform, gem.transform.parent);

        var data = new PointerEventData(EventSystem.current) { position = At(gem) };
        _rig.Host.PointerMove(At(gem));
        gem.OnBeginDrag(data);
        _rig.Host.Step();
        // The gem moves in fifths of the way, at 0.2, 0.4 and so on up to 1, which is the second
        // ring's middle. The frame before each OnDrag lets the new pointer position be seen.
        for (int i = 1; i <= 5; i++)
        {
            _rig.Host.PointerMove(Vector2.Lerp(At(first), At(second), i / 5f));
            _rig.Host.Step();
            gem.OnDrag(data);
        }
        _rig.Host.Step(2);
        gem.OnEndDrag(data);
        _rig.Host.Step(2);

        Assert.True(gem != null);
        Assert.Equal(second.transform, gem.transform.parent);
        // The search includes the component it starts from, so a list of just the first ring means
        // that no gem is left on it.
        Assert.Equal(new[] { first }, first.GetComponentsInChildren<HandDecorationDragInsideAreaItem>());
    }

    /// <summary>
    /// The size limits follow from the starting scale of 0.8: a ring goes from 0.8 / 1.5, about
    /// 0.533, to 0.8 * 1.5 = 1.2, and a gem from half, 0.4, to 0.8 itself. The bracelet's zeros are
    /// not read, since the test returns once its sliders are seen hidden.
    /// </summary>
    [Theory]
    [InlineData("Ring", true, -45f, 45f, 0.8f / 1.5f, 1.2f)]
    [InlineData("RingGem", true, -180f, 180f, 0.4f, 0.8f)]
    [InlineData("BraceletGem", true, -180f, 180f, 0.4f, 0.8f)]
    [InlineData("Bracelet", false, 0f, 0f, 0f, 0f)]
    public void TheHandSlidersTakeEveryTypeButBracelets_RingsWithinFortyFiveDegreesAndHalfAgainTheirSize_GemsOnlySmaller(
        string type, bool shown, float turnMin, float turnMax, float sizeMin, float sizeMax)
    {
        OpenDecoration();
        var go = new GameObject(type, typeof(RectTransform));
        go.transform.SetParent(_manager.Hand!.transform, false);
        go.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
        var item = go.AddComponent<HandDecorationDragInsideAreaItem>();
        // The type is looked up by name in the assembly of Ring, so the first value of each case
        // must be the exact name of a class in HandDecoration.
        item.Init(typeof(Ring).Assembly.GetType("HandDecoration." + type)!, go.AddComponent<Engine.UI.Image>(), null);
        // Turned before it is selected, so the rotation slider has a value other than zero to
        // load.
        item.SetRotation(10f);
        _rig.Host.Step(); // placed: it selects itself
        var scale = _manager._scaleSlider!;
        var rotate = _manager._rotateSlider!;
        Assert.Equal((shown, shown), (scale.gameObject.activeSelf, rotate.gameObject.activeSelf));
        if (!shown) return;

        Assert.Equal((turnMin, turnMax, 10f), (rotate.Control!.minValue, rotate.Control.maxValue, rotate.Control.value));
        Assert.Equal(sizeMin, scale.Control!.minValue, 4);
        Assert.Equal(sizeMax, scale.Control.maxValue, 4);
        Assert.Equal(0.8f, scale.Control.value, 4); // loading the item's value changes nothing on it
        Assert.Equal(0.8f, go.transform.localScale.x, 4);

        // Moving the sliders to their lower ends must reach the item: its scale and its last set
        // angle take the same values.
        scale.Control.value = sizeMin;
        rotate.Control.value = turnMin;
        Assert.Equal(sizeMin, go.transform.localScale.x, 4);
        Assert.Equal(turnMin, item.LastSetAngle);
    }

    [Fact]
    public void ATapBringsAPlacedDecorationToTheFrontAndAPressSelectsIt()
    {
        OpenDecoration();
        var first = PullOut(DecorationType.Rings, OnHandArt(-10, 250)).GetComponent<HandDecorationDragInsideAreaItem>()!;
        // A ring placed later lies in front of the first one; without it the first would already
        // be in front and the tap would prove nothing.
        PullOut(DecorationType.Rings, OnHandArt(-160, 200));
        Assert.NotEqual(first.transform.parent!.childCount - 1, first.transform.GetSiblingIndex());

        DragInsideAreaItem? selected = null;
        void OnSelected(DragInsideAreaItem i) => selected = i;
        DragInsideAreaItem.OnSelectedAction += OnSelected;
        try
        {
            _rig.Host.Click(new Vector2(first.transform.position.x, first.transform.position.y));
            Assert.Same(first, selected);
            // The last sibling is drawn over the others, so the highest index means the front.
            Assert.Equal(first.transform.parent!.childCount - 1, first.transform.GetSiblingIndex());
        }
        finally { DragInsideAreaItem.OnSelectedAction -= OnSelected; }
    }

    [Fact]
    public void APressElsewhereDeselectsBothSlidersButNotWhileARingIsSelectedAndTheTabsFoldWhenTheyAppear()
    {
        OpenDecoration();
        var tabs = _manager._gameTypeButtonsPanel!;
        var ring = PullOut(DecorationType.Rings, OnHandArt(-10, 250)).GetComponent<HandDecorationDragInsideAreaItem>()!;
        _rig.Host.Step();
        var scale = _manager._scaleSlider!.gameObject;
        var rotate = _manager._rotateSlider!.gameObject;
        Assert.True(scale.activeSelf && rotate.activeSelf); // the new ring is selected
        Assert.False(tabs.IsOpen);

        // A press on the selected ring itself must leave the sliders open, unlike the press on
        // empty space that follows.
        _rig.Host.Click(new Vector2(ring.transform.position.x, ring.transform.position.y));
        Assert.True(scale.activeSelf);

        _rig.Host.Click(OnHandArt(0, -700)); // empty space below the hand
        Assert.False(scale.activeSelf || rotate.activeSelf);
    }

    [Fact]
    public void APauseInTheMiddleOfADragEndsItWithThePlacementTest()
    {
        OpenDecoration();
        var ring = PullOut(DecorationType.Rings, OnHandArt(-10, 250)).GetComponent<HandDecorationDragInsideAreaItem>()!;
        ring.OnBeginDrag(new PointerEventData(EventSystem.current) { position = OnHandArt(-10, 250) });
        // During a drag the item hangs on the game screen instead of the hand, so finding it on
        // the hand at the end shows that the drag was finished.
        Assert.Equal(_manager.GameScreen, ring.transform.parent);
        // OnEndDrag is not called in this test; the pause alone has to end the drag and decide
        // where the ring belongs.
        _rig.Host.Pause(true);
        _rig.Host.Step();
        _rig.Host.Pause(false);
        _rig.Host.Step();
        Assert.Equal(_manager.Hand!.transform, ring.transform.parent); // still over the finger: it stays
    }
}
