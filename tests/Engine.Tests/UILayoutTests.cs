/*
 * Checks where the UI layout components put their children and what sizes they give them. A test
 * builds a panel or label on the fixture's canvas, adds a layout component, sets its fields and
 * then steps the host, which is when the layout runs; one test forces the rebuild directly
 * instead. Positions are read back from world corners relative to the parent, so the expected
 * numbers don't depend on anchors or pivots. Y grows upwards, so places below the parent's top
 * edge are negative.
 */
using Engine.UI;

namespace Engine.Tests;

public sealed class UILayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no canvas or panel is
    /// shared between cases.
    /// </summary>
    private readonly UIFixture _ui = new();
    public void Dispose() => _ui.Dispose();

    /// <summary>A child's top-left corner relative to its parent's top-left corner (y negative downwards).</summary>
    private static Vector2 TopLeftIn(RectTransform child)
    {
        // Index 1 is the top-left corner in the order GetWorldCorners fills. Rounding to three
        // decimals removes float noise, since the results are compared exactly.
        var c = new Vector3[4]; var p = new Vector3[4];
        child.GetWorldCorners(c);
        ((RectTransform)child.parent!).GetWorldCorners(p);
        return new Vector2(MathF.Round(c[1].x - p[1].x, 3), MathF.Round(c[1].y - p[1].y, 3));
    }

    /// <summary>
    /// The children start at (999, 999), far from any expected place, so a child the group fails to
    /// move shows up in the assertion.
    /// </summary>
    private RectTransform Panel(Vector2 size, int children, Vector2 childSize)
    {
        var panel = _ui.Box("panel", Vector2.zero, size).rectTransform;
        for (int i = 0; i < children; i++) UIFixture.Box(panel, "c" + i, new Vector2(999, 999), childSize);
        return panel;
    }

    /// <summary>
    /// Worked example for MiddleCenter: the row is 3 x 50 + 2 x 5 = 160 wide inside 300 - 20 = 280,
    /// so it starts at 10 + 120 / 2 = 70. Downwards, 20 inside 90 gives 5 + 70 / 2 = 40. LowerRight
    /// starts at 300 - 10 - 160 = 130 and 100 - 5 - 20 = 75.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, "10,-5 65,-5 120,-5")]
    [InlineData(TextAnchor.MiddleCenter, "70,-40 125,-40 180,-40")]
    [InlineData(TextAnchor.LowerRight, "130,-75 185,-75 240,-75")]
    public void HorizontalGroupPlacesChildrenWithPaddingSpacingAndAlignment(TextAnchor alignment, string expected)
    {
        var panel = Panel(new Vector2(300, 100), 3, new Vector2(50, 20));
        var g = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.padding = new RectOffset(10, 10, 5, 5);
        g.spacing = 5;
        g.childAlignment = alignment;
        // With control and expansion off, the children keep their 50 x 20 and the spare room goes
        // to the alignment alone.
        g.childControlWidth = g.childControlHeight = false;
        g.childForceExpandWidth = g.childForceExpandHeight = false;
        _ui.Host.Step();
        Assert.Equal(expected, string.Join(" ", Enumerable.Range(0, 3).Select(i => Fmt(TopLeftIn((RectTransform)panel.GetChild(i))))));
    }

    [Fact]
    public void VerticalGroupSkipsInactiveAndIgnoredChildren_AndControlsSizes()
    {
        var panel = Panel(new Vector2(100, 300), 4, new Vector2(50, 20));
        var g = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        g.padding = new RectOffset(4, 6, 10, 0);
        g.spacing = 8;
        // Otherwise the spare height of the 300 px panel would be shared out and the exact heights
        // below would not hold.
        g.childForceExpandHeight = false;
        panel.GetChild(1).gameObject.SetActive(false);
        panel.GetChild(2).gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var el = panel.GetChild(3).gameObject.AddComponent<LayoutElement>();
        el.preferredHeight = 40;
        _ui.Host.Step();
        var first = (RectTransform)panel.GetChild(0);
        var last = (RectTransform)panel.GetChild(3);
        Assert.Equal(new Vector2(4, -10), TopLeftIn(first));
        Assert.Equal(new Vector2(4, -10 - 0 - 8), TopLeftIn(last)); // the image has no sprite, so its preferred height is 0
        Assert.Equal(new Vector2(90, 40), last.rect.size);             // width stretched to the padding, height from the element
        Assert.Equal(new Vector2(50, 20), ((RectTransform)panel.GetChild(2)).rect.size); // the ignored child keeps its own size
    }

    /// <summary>
    /// The step from cell to cell is 40 + 10 = 50 across and 30 + 5 = 35 down, starting at the
    /// padding of 5. From UpperRight the two-column block stays at the left of the panel and only
    /// the order within a row turns round, so the odd fifth child lands at 55.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, "5,-5 55,-5 5,-40 55,-40 5,-75")]
    [InlineData(GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, "55,-5 5,-5 55,-40 5,-40 55,-75")]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, "5,-5 5,-40 5,-75 55,-5 55,-40")]
    public void GridFillsFixedColumnsFromItsStartCorner(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, string expected)
    {
        var panel = Panel(new Vector2(300, 300), 5, new Vector2(10, 10));
        var g = panel.gameObject.AddComponent<GridLayoutGroup>();
        g.padding = new RectOffset(5, 0, 5, 0);
        g.cellSize = new Vector2(40, 30);
        g.spacing = new Vector2(10, 5);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 2;
        g.startCorner = corner;
        g.startAxis = axis;
        // Filling downwards needs the row count fixed: three children make the first column and
        // the other two start the second.
        if (axis == GridLayoutGroup.Axis.Vertical) { g.constraint = GridLayoutGroup.Constraint.FixedRowCount; g.constraintCount = 3; }
        _ui.Host.Step();
        Assert.Equal(expected, string.Join(" ", Enumerable.Range(0, 5).Select(i => Fmt(TopLeftIn((RectTransform)panel.GetChild(i))))));
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(new Vector2(40, 30), ((RectTransform)panel.GetChild(i)).rect.size));
    }

    /// <summary>
    /// Placing is tied to changed inputs, so code that moves a child between layouts keeps its
    /// offset until something makes the group place again.
    /// </summary>
    [Fact]
    public void GroupPlacesAgainOnlyWhenItsInputsChange_AndForceRebuildPlacesAtOnce()
    {
        var panel = Panel(new Vector2(300, 100), 2, new Vector2(50, 20));
        var g = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.childControlWidth = g.childControlHeight = g.childForceExpandWidth = g.childForceExpandHeight = false;
        _ui.Host.Step();
        var second = (RectTransform)panel.GetChild(1);
        var placed = second.anchoredPosition;
        second.anchoredPosition += new Vector2(0, 30); // moved by hand (an animation)
        _ui.Host.Step();
        Assert.Equal(placed + new Vector2(0, 30), second.anchoredPosition);

        var added = UIFixture.Box(panel, "added", Vector2.zero, new Vector2(50, 20)).gameObject;
        // First in the row, the new child pushes the other two along by 50, which takes `second`
        // from 50 to 100.
        added.transform.SetAsFirstSibling();
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        Assert.Equal(new Vector2(100, 0), TopLeftIn(second)); // re-placed, the hand-made offset gone
        added.SetActive(false);
        _ui.Host.Step();
        Assert.Equal(new Vector2(50, 0), TopLeftIn(second));
    }

    [Fact]
    public void ContentSizeFitterTakesTheTextsPreferredSize()
    {
        // At size 20 these metrics give 11 px per letter and 6 px per space, which the expected
        // widths count on.
        _ui.UseMadeUpMetrics();
        var label = GameObject.CreateUI("label", _ui.Canvas.transform, typeof(Text), typeof(ContentSizeFitter));
        var text = label.GetComponent<Text>()!;
        text.fontSize = 20;
        text.text = "Hello";
        var fitter = label.GetComponent<ContentSizeFitter>()!;
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        _ui.Host.Step();
        Assert.Equal(new Vector2(55, 24), label.rectTransform.rect.size); // 5 x 11 px advances, one 24 px line
        // Changing the text alone must be enough to fit again: ten letters and one space give 116.
        text.text = "Hello again";
        _ui.Host.Step();
        Assert.Equal(11 * 10 + 6, label.rectTransform.rect.width);
    }

    /// <summary>
    /// The invariant culture keeps a decimal comma from mixing with the comma between x and y.
    /// </summary>
    private static string Fmt(Vector2 v) => FormattableString.Invariant($"{v.x},{v.y}");
}
