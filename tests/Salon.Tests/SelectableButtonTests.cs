/*
 * Checks the selection that SelectableButtonBase keeps per class: which tab is selected, which
 * sprite and size each one shows, and whether a click reaches OnClickInternal. TabA and TabB are
 * two minimal subclasses, so that two selections can exist side by side. Each test builds its tabs
 * with Tab, steps the headless host, sets a starting selection and then clicks or destroys.
 * Selected and TabA.Clicks are static and outlive a test, so the constructor empties the click
 * list each time.
 */
using Engine;
using Engine.Graphics;
using Engine.Hosting;
using Engine.UI;

namespace Salon.Tests;

public sealed class TabA : SelectableButtonBase<TabA>
{
    public static readonly List<string> Clicks = new();
    protected override void OnClickInternal() => Clicks.Add(name);
}

public sealed class TabB : SelectableButtonBase<TabB>
{
    protected override void OnClickInternal() { }
}

public sealed class SelectableButtonTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The two textures differ in size, so a size check also tells which sprite was applied.
    /// </summary>
    private readonly Sprite _normal = Sprite.Create(new Texture2D(40, 40) { name = "normal" });
    private readonly Sprite _selected = Sprite.Create(new Texture2D(60, 50) { name = "selected" });
    private readonly RectTransform _canvas = NailTestKit.Canvas();

    public SelectableButtonTests() => TabA.Clicks.Clear();

    public void Dispose() => _host.Dispose();

    private T Tab<T>(string name, float x) where T : SelectableButtonBase<T>
    {
        var image = NailTestKit.ImageAt(_canvas, name, Vector2.zero, new Vector2(x, 100), new Vector2(40, 40));
        image.sprite = _normal;
        image.gameObject.AddComponent<Button>();
        var tab = image.gameObject.AddComponent<T>();
        tab._selectedSprite = _selected;
        return tab;
    }

    [Fact]
    public void AClickSelectsTheTabAndShowsTheOtherWithItsOwnSprite()
    {
        var (first, second) = (Tab<TabA>("first", 100), Tab<TabA>("second", 300));
        _host.Step();
        first.SetSelected();

        _host.Click(new Vector2(300, 100));

        Assert.Same(second, TabA.Selected);
        // SetSelected on the first tab left no entry here; only a real click is recorded.
        Assert.Equal(new[] { "second" }, TabA.Clicks);
        Assert.Equal(("normal", "selected"), (first.GetComponent<Image>()!.sprite!.name, second.GetComponent<Image>()!.sprite!.name));
        Assert.Equal(new Vector2(60, 50), second.GetComponent<Image>()!.rectTransform.sizeDelta);
        Assert.Equal(new Vector2(40, 40), first.GetComponent<Image>()!.rectTransform.sizeDelta);
    }

    [Fact]
    public void ClickingTheSelectedTabDoesNothing()
    {
        var tab = Tab<TabA>("only", 100);
        _host.Step();
        tab.SetSelected();
        // Neither sprite measures 7 x 7, so a click that applied the selection again would show as
        // 60 x 50.
        tab.GetComponent<Image>()!.rectTransform.sizeDelta = new Vector2(7, 7);

        _host.Click(new Vector2(100, 100));

        Assert.Empty(TabA.Clicks);
        Assert.Equal(new Vector2(7, 7), tab.GetComponent<Image>()!.rectTransform.sizeDelta);
    }

    [Fact]
    public void TheSelectionIsPerClassAndEndsWithTheSelectedButton()
    {
        var (a, b) = (Tab<TabA>("a", 100), Tab<TabB>("b", 300));
        _host.Step();
        b.SetSelected();
        a.SetSelected();

        Assert.Same(b, TabB.Selected);
        Assert.Equal("selected", b.GetComponent<Image>()!.sprite!.name);

        EngineObject.Destroy(a.gameObject);
        _host.Step();
        Assert.Null(TabA.Selected);
        Assert.Same(b, TabB.Selected);
        // TabB.Selected is static too, so b is destroyed and the host stepped before the test
        // ends.
        EngineObject.Destroy(b.gameObject);
        _host.Step();
    }
}
