/*
 * Checks how FlipLayout mirrors a panel for right-to-left languages, according to what lays out
 * its children: a row, a column, a grid or nothing. Most tests build a panel, add the component
 * and call Flip by hand, which relies on the component not flipping by itself when no
 * right-to-left language is set; a second flip would undo the first. The last test sets a language
 * first and lets the creation of the panel do the flip.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using KelvoCore;
using static KelvoCore.Tests.LocalizationTestKit;

namespace KelvoCore.Tests;

public sealed class RTLFlipLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static RectTransform Panel(params string[] children)
    {
        var panel = new GameObject("panel", typeof(RectTransform)).rectTransform;
        foreach (var name in children) new GameObject(name, typeof(RectTransform)).transform.SetParent(panel, false);
        return panel;
    }

    private static string Order(Transform t) => string.Join(",", Enumerable.Range(0, t.childCount).Select(i => t.GetChild(i).name));

    [Fact]
    public void AHorizontalRowIsReversed_AndItsChildAlignmentMirrored()
    {
        var panel = Panel("1", "2", "3");
        var row = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.childAlignment = TextAnchor.UpperLeft;
        panel.gameObject.AddComponent<FlipLayout>().Flip();
        Assert.Equal("3,2,1", Order(panel));
        Assert.Equal(TextAnchor.UpperRight, row.childAlignment);
    }

    /// <summary>
    /// Sibling order runs from top to bottom here, so reversing it would turn the column upside
    /// down; only the horizontal side of the alignment changes.
    /// </summary>
    [Fact]
    public void AVerticalColumnKeepsItsOrder_ButMirrorsItsChildAlignment()
    {
        var panel = Panel("1", "2");
        var column = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        column.childAlignment = TextAnchor.MiddleLeft;
        panel.gameObject.AddComponent<FlipLayout>().Flip();
        Assert.Equal("1,2", Order(panel));
        Assert.Equal(TextAnchor.MiddleRight, column.childAlignment);
    }

    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, false, GridLayoutGroup.Corner.UpperRight, TextAnchor.LowerLeft)]
    [InlineData(GridLayoutGroup.Corner.LowerRight, false, GridLayoutGroup.Corner.LowerLeft, TextAnchor.LowerLeft)]
    [InlineData(GridLayoutGroup.Corner.UpperRight, true, GridLayoutGroup.Corner.UpperLeft, TextAnchor.LowerRight)]
    public void AGridSwapsItsStartCorner_AndItsAlignmentOnlyWhenAsked(GridLayoutGroup.Corner corner, bool gridChildAlignment,
        GridLayoutGroup.Corner expectedCorner, TextAnchor expectedAlignment)
    {
        var panel = Panel("1", "2");
        var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
        grid.startCorner = corner;
        grid.childAlignment = TextAnchor.LowerLeft;
        var flip = panel.gameObject.AddComponent<FlipLayout>();
        flip.gridChildAlignment = gridChildAlignment;
        flip.Flip();
        Assert.Equal(expectedCorner, grid.startCorner);
        Assert.Equal(expectedAlignment, grid.childAlignment);
        // The start corner alone mirrors the grid. Reversing the children as well would put them
        // back in their old places within a row.
        Assert.Equal("1,2", Order(panel));
    }

    [Fact]
    public void FreeChildrenAreMirroredUnlessTheirOptionsSayOtherwise()
    {
        var panel = Panel("left", "kept", "stretched", "anchorFixed");
        var left = (RectTransform)panel.GetChild(0);
        // Mirroring takes x to 1 - x for anchors and pivot and negates the x position: anchor 0
        // becomes 1, pivot 0.2 becomes 0.8, position 40 becomes -40. The y values stay.
        left.anchorMin = left.anchorMax = new Vector2(0, 0.5f);
        left.pivot = new Vector2(0.2f, 0.5f);
        left.anchoredPosition = new Vector2(40, 7);

        var kept = (RectTransform)panel.GetChild(1);
        kept.anchoredPosition = new Vector2(30, 0);
        kept.gameObject.AddComponent<FlipParams>().param.dontFlip = true;

        var stretched = (RectTransform)panel.GetChild(2);
        // Anchors at both edges mirror onto themselves, so only the offset changes sign.
        stretched.anchorMin = new Vector2(0, 0);
        stretched.anchorMax = new Vector2(1, 1);
        stretched.anchoredPosition = new Vector2(12, 0);

        var anchorFixed = (RectTransform)panel.GetChild(3);
        anchorFixed.anchorMin = anchorFixed.anchorMax = new Vector2(1, 1);
        anchorFixed.pivot = new Vector2(1, 1);
        anchorFixed.anchoredPosition = new Vector2(-50, -5);
        // Flags set through p reach Flip only because param is a shared object, not a copied
        // struct.
        var p = anchorFixed.gameObject.AddComponent<FlipParams>().param;
        p.dontChangeAnchor = true;
        p.dontChangePivot = true;

        panel.gameObject.AddComponent<FlipLayout>().Flip();

        Assert.Equal(new Vector2(1, 0.5f), left.anchorMin);
        Assert.Equal(new Vector2(1, 0.5f), left.anchorMax);
        Assert.Equal(0.8f, left.pivot.x, 5);
        Assert.Equal(new Vector2(-40, 7), left.anchoredPosition);

        Assert.Equal(new Vector2(30, 0), kept.anchoredPosition);

        Assert.Equal(new Vector2(0, 0), stretched.anchorMin);   // other anchors stay
        Assert.Equal(new Vector2(1, 1), stretched.anchorMax);
        Assert.Equal(new Vector2(-12, 0), stretched.anchoredPosition);

        Assert.Equal(new Vector2(1, 1), anchorFixed.anchorMin);
        Assert.Equal(new Vector2(1, 1), anchorFixed.pivot);
        // The two flags hold anchor and pivot but not the position, whose x still changes sign.
        Assert.Equal(new Vector2(50, -5), anchorFixed.anchoredPosition);
    }

    [Theory]
    [InlineData(true, "3,2,1")]
    [InlineData(false, "1,2,3")]
    public void APanelFlipsAtItsCreationOnlyInARightToLeftLanguage(bool rtl, string expected)
    {
        // The language must be in force before the template is instantiated, as the flip is
        // decided when the panel is created.
        ManagerIn(Lang(rtl ? SystemLanguage.Hebrew : SystemLanguage.English, "x", rtl: rtl));
        var template = Template.Of("row", go =>
        {
            // The children exist before FlipLayout is added, so it has a full row to reverse.
            foreach (var name in new[] { "1", "2", "3" }) new GameObject(name, typeof(RectTransform)).transform.SetParent(go.transform, false);
            go.AddComponent<HorizontalLayoutGroup>();
            go.AddComponent<FlipLayout>();
        });
        var row = template.Instantiate();
        Assert.Equal(expected, Order(row.transform));
    }
}
