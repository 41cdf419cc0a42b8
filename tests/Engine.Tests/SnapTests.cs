using Engine.Snapping;
using Engine.UI;

namespace Engine.Tests;

/// <summary>
/// A 600-wide view with four 300-wide cards 400 apart; card k is in the middle when the content's
/// anchored x is -400 k (card 3 exactly at the content's far end).
/// </summary>
public sealed class SnapTests : IDisposable
{
    private readonly UIFixture _ui = new();
    private readonly ScrollRect _scroll;
    private readonly ScrollFocusController _focus;
    private readonly RectTransform _content;
    private readonly ScrollSnapPoint[] _cards = new ScrollSnapPoint[4];
    private readonly List<int> _notices = new();

    public SnapTests()
    {
        var view = _ui.Box("view", Vector2.zero, new Vector2(600, 300), typeof(ScrollRect), typeof(ScrollFocusController));
        _scroll = view.GetComponent<ScrollRect>()!;
        _scroll.vertical = false;
        _focus = view.GetComponent<ScrollFocusController>()!;
        var content = GameObject.CreateUI("content", view.transform);
        _content = content.rectTransform;
        _content.anchorMin = _content.anchorMax = new Vector2(0, 0.5f);
        _content.pivot = new Vector2(0, 0.5f);
        _content.sizeDelta = new Vector2(1800, 300);
        _content.anchoredPosition = Vector2.zero;
        _scroll.content = _content;
        for (int k = 0; k < 4; k++)
        {
            var card = UIFixture.Box(content.transform, "card" + k, Vector2.zero, new Vector2(300, 280), typeof(ScrollSnapPoint), typeof(ScrollFocusEffect));
            var rt = card.rectTransform;
            rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
            rt.anchoredPosition = new Vector2(300 + 400 * k, 0);
            _cards[k] = card.GetComponent<ScrollSnapPoint>()!;
            card.GetComponent<ScrollFocusEffect>()!.SetRange(0.5f, 0.7f);
        }
        _focus.BeforeSnap += p => _notices.Add(Array.IndexOf(_cards, p));
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void MoveToScrollsTheCardToTheMiddle_OverTheAnimationLength()
    {
        Assert.Same(_cards[0], _focus.CurrentPoint);
        _focus.AnimationLength = 0.5f;
        _focus.MoveTo(_cards[2]);
        _focus.AnimationLength = 1f; // a later change does not touch the move under way
        Assert.Same(_cards[2], _focus.CurrentPoint);
        _ui.Host.Step(29);
        Assert.True(_focus.IsMoving);
        Assert.InRange(_content.anchoredPosition.x, -800f, -700f);
        _ui.Host.Step();
        Assert.False(_focus.IsMoving);
        Assert.Equal(-800f, _content.anchoredPosition.x);
        Assert.Empty(_notices); // a requested move is no snap
    }

    [Fact]
    public void EachTurnOfTheWheelGoesOnToTheNextCardTheWayItTurns_AndStaysOnTheLast()
    {
        _ui.Host.PointerMove(_ui.At(0, 0));
        var shown = new List<int>();
        // down, right, down (to the last card), down past it, then up twice
        foreach (var turn in new[] { new Vector2(0, -1), new Vector2(1, 0), new Vector2(0, -1), new Vector2(0, -1), new Vector2(0, 1), new Vector2(-1, 0) })
        {
            Input.FeedScroll(turn);
            _ui.Host.Step();
            _ui.Host.RunSeconds(_focus.AnimationLength + 0.1);
            shown.Add((int)MathF.Round(-_content.anchoredPosition.x / 400f));
        }
        Assert.Equal(new[] { 1, 2, 3, 3, 2, 1 }, shown);
        Assert.Equal(new[] { 1, 2, 3, 2, 1 }, _notices); // no notice where it stays
    }

    [Theory]
    [InlineData(-150f, 60, 0)] // a slow short drag falls back
    [InlineData(-250f, 10, 1)]
    [InlineData(-600f, 40, 2)]
    [InlineData(200f, 20, 0)]  // pulled past the start: back to the first card
    [InlineData(-1900f, 20, 3)] // far past the end: the last card, kept at the content's end
    public void ADragEndsWithANoticeThenASnapToTheNearestCard(float distance, int steps, int expected)
    {
        _ui.Host.Drag(_ui.At(0, 0), _ui.At(distance, 0), steps);
        Assert.Equal(new[] { expected }, _notices);
        Assert.Same(_cards[expected], _focus.CurrentPoint);
        _ui.Host.RunSeconds(_focus.AnimationLength + 0.5);
        Assert.Equal(-400f * expected, _content.anchoredPosition.x, 2);
        Assert.Equal(new[] { expected }, _notices);
    }

    [Fact]
    public void FocusEffectSizesCardsByTheirDistanceFromTheMiddle()
    {
        _focus.MoveTo(_cards[1]);
        _ui.Host.RunSeconds(1);
        var scales = _cards.Select(c => c.transform.localScale.x).ToArray();
        Assert.Equal(new[] { 0.5f, 0.7f, 0.5f, 0.5f }, scales);

        _content.anchoredPosition = new Vector2(-200, 0); // halfway between cards 0 and 1
        _ui.Host.Step();
        Assert.Equal(0.6f, _cards[0].transform.localScale.x, 4);
        Assert.Equal(0.6f, _cards[1].transform.localScale.x, 4);
    }

    [Fact]
    public void GrabbingTheViewStopsAMoveUnderWay()
    {
        _focus.MoveTo(_cards[3]);
        _ui.Host.Step(5);
        _ui.Host.PointerDown(_ui.At(0, 0)); _ui.Host.Step();
        _ui.Host.PointerMove(_ui.At(-40, 0)); _ui.Host.Step();
        Assert.False(_focus.IsMoving);
    }
}
