/*
 * Checks how a scroll view tells a pull on one of its items from a scroll, using a receiver that
 * writes down each hook it gets. The constructor builds a view with one item on a canvas, and the
 * tests send pointer input through the host. The receiver looks for the item under the press, and
 * the recorded calls are then compared as a whole, order included.
 */
using Engine;
using Engine.Events;
using Engine.Hosting;
using Engine.UI;

namespace Salon.Tests;

public sealed class ReceiverItem : Behaviour { }

/// <summary>A receiver that finds a <see cref="ReceiverItem"/> under the press and writes down its hooks.</summary>
public sealed class RecordingReceiver : ScrollViewEventsReceiverBase<ReceiverItem>
{
    public readonly List<string> Calls = new();
    public ScrollRect? Scroll => ScrollView;

    /// <summary>
    /// The first hit that carries a ReceiverItem wins. With no such hit the field becomes null, so
    /// an item from an earlier press does not linger.
    /// </summary>
    protected override void GetItemFromRaycast(List<RaycastResult> raycastResults) =>
        _lastRaycastItem = raycastResults.Select(r => r.gameObject?.GetComponent<ReceiverItem>()).FirstOrDefault(i => i != null);

    /// <summary>
    /// The scroll state is written into the entry because the order matters: scrolling must be off
    /// when the pull begins and on again when the pointer goes up.
    /// </summary>
    protected override void OnBeginDragInternal() => Calls.Add("begin " + _lastRaycastItem!.name + " scroll " + ScrollView!.enabled);
    protected override void OnDragInternal() => Calls.Add("drag");
    protected override void OnPointerUpInternal() => Calls.Add("up scroll " + ScrollView!.enabled);
    protected override void OnEndDragInternal() => Calls.Add("end");
    protected override void OnPointerClickInternal() => Calls.Add("click " + _lastRaycastItem!.name);
}

public sealed class DragScrollViewReceiverTests : IDisposable
{
    private static readonly Vector2 ITEM = new(300, 300);
    /// <summary>
    /// The item covers x from 200 to 400, so 600 is over the content but beside the item.
    /// </summary>
    private static readonly Vector2 GAP = new(600, 300);

    private readonly HeadlessHost _host = new();
    private readonly RecordingReceiver _receiver;
    private readonly RectTransform _content;

    public DragScrollViewReceiverTests()
    {
        var canvas = NailTestKit.Canvas();
        // a 1000 x 300 view at the bottom left, content twice as wide, one item on the left
        var view = NailTestKit.ImageAt(canvas, "View", Vector2.zero, new Vector2(500, 300), new Vector2(1000, 300));
        _content = NailTestKit.Rect(view.transform, "Content", new Vector2(0, 0.5f), new Vector2(1000, 0), new Vector2(2000, 300));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = _content;
        scroll.vertical = false;
        // Without inertia the content stops when the drag does, so its position can be compared
        // right after the release.
        scroll.inertia = false;
        _receiver = view.gameObject.AddComponent<RecordingReceiver>();
        var item = NailTestKit.ImageAt(_content, "Item", new Vector2(0, 0.5f), new Vector2(300, 0), new Vector2(200, 200));
        item.gameObject.AddComponent<ReceiverItem>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private static Vector2 Direction(float degreesFromUp) =>
        new(MathF.Sin(degreesFromUp * MathF.PI / 180f), MathF.Cos(degreesFromUp * MathF.PI / 180f));

    /// <summary>
    /// The limit counts on both sides of straight up: 50 and -50 degrees pull the item out, 51
    /// leaves the drag to the scroll view.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(50f, true)]
    [InlineData(51f, false)]
    [InlineData(-50f, true)]
    [InlineData(90f, false)]
    public void ADragWithinFiftyDegreesOfUpPullsTheItemOut(float degreesFromUp, bool pullsOut)
    {
        var contentBefore = _content.anchoredPosition;

        NailTestKit.Drag(_host, ITEM, ITEM + Direction(degreesFromUp) * 100f);

        if (pullsOut)
        {
            Assert.Equal(new[] { "begin Item scroll False", "drag", "drag", "drag", "drag", "drag", "up scroll True", "end" }, _receiver.Calls);
            Assert.Equal(contentBefore, _content.anchoredPosition);
        }
        else
        {
            Assert.Empty(_receiver.Calls);
            Assert.True(_receiver.Scroll!.enabled);
            Assert.NotEqual(contentBefore.x, _content.anchoredPosition.x);
        }
    }

    [Fact]
    public void APressOnNoItemLeavesTheViewToScrollAndTheNextPressCanPullAgain()
    {
        NailTestKit.Drag(_host, GAP, GAP + new Vector2(0, 100));
        Assert.True(_receiver.Scroll!.enabled);
        Assert.Empty(_receiver.Calls);

        // a sideways scroll that starts on the item, then an upward pull of the same item
        NailTestKit.Drag(_host, ITEM, ITEM + new Vector2(100, 0));
        Assert.Empty(_receiver.Calls);
        // The sideways drag has scrolled the content, and the item with it, so its place is read
        // anew; ITEM is where it used to be.
        var item = _content.GetChild(0).gameObject.rectTransform;
        var at = (Vector2)item.TransformPoint(Vector3.zero);
        NailTestKit.Drag(_host, at, at + new Vector2(0, 100), steps: 1);
        Assert.Equal(new[] { "begin Item scroll False", "drag", "up scroll True", "end" }, _receiver.Calls);
    }

    [Fact]
    public void ATapOnAnItemIsAClick()
    {
        _host.Click(ITEM);
        // A tap gets the up hook without a begin or an end, and the click comes after it.
        Assert.Equal(new[] { "up scroll True", "click Item" }, _receiver.Calls);
    }

    [Fact]
    public void APullCutByAPauseIsFinishedWhenTheAppComesBack()
    {
        _host.PointerDown(ITEM);
        _host.Step();
        _host.PointerMove(ITEM + new Vector2(0, 60));
        _host.Step();
        // No pointer-up is sent, so the up and end entries must come from the pause or the return.
        _host.Pause(true);
        _host.Step();
        _host.Pause(false);
        _host.Step();

        Assert.Equal(new[] { "begin Item scroll False", "drag", "up scroll True", "end" }, _receiver.Calls);
    }
}
