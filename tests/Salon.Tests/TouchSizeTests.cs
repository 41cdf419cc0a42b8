using Engine;
using Engine.UI;
using HandDecoration;
using KelvoCore;
using NailGamePlay;

namespace Salon.Tests;

/// <summary>
/// What a finger presses or drags measures at least 44 pixels each way, on the smallest window and the other
/// shapes that squeeze it (4:3, nearly square, upright): the item sliders (handle and track), a decoration
/// shrunk to its smallest, the theme page bullets.
/// </summary>
public sealed class TouchSizeTests
{
    public static TheoryData<int, int> Shapes => new() { { 800, 600 }, { 1024, 768 }, { 1000, 990 }, { 1280, 720 }, { 600, 800 }, { 720, 1560 } };

    private static void AtLeastAFinger(GameObject go, string what)
    {
        var r = go.rectTransform.GetWorldBounds();
        Assert.True(r.width >= UIKit.MIN_TOUCH_PIXELS - 0.5f && r.height >= UIKit.MIN_TOUCH_PIXELS - 0.5f, $"{what}: {r.width:0.#} x {r.height:0.#} px");
    }

    /// <summary>The slider's handle (its disc) and its touch area are a finger's size, the whole control on the screen.</summary>
    private static void CheckSlider(ModifyItemsSliderBase slider)
    {
        Assert.True(slider.gameObject.activeInHierarchy, slider.name + " is not shown");
        var handle = slider.Control!.handleRect!.GetWorldBounds();
        float disc = Math.Min(handle.width, handle.height) * 90f / 110f;
        Assert.True(disc >= UIKit.MIN_TOUCH_PIXELS - 0.5f, $"{slider.name}: its handle is {disc:0.#} px");
        AtLeastAFinger(slider.transform.Find("TouchArea")!.gameObject, slider.name + "'s touch area");
        var r = slider.gameObject.rectTransform.GetWorldBounds();
        Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= Screen.width && r.yMax <= Screen.height, $"{slider.name} at {r} is off the screen");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheHandSlidersAndARingAtItsSmallestAreAFingersSize(int width, int height)
    {
        using var rig = new DecorationRig(width, height);
        var manager = rig.OpenDecoration();
        // a ring put on the hand selects itself
        var go = new GameObject("Ring", typeof(RectTransform));
        go.transform.SetParent(manager.Hand!.transform, false);
        var item = go.AddComponent<HandDecorationDragInsideAreaItem>();
        var image = go.AddComponent<Image>();
        go.rectTransform.sizeDelta = new Vector2(120, 60);
        go.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        item.Init(typeof(Ring), image, null);
        rig.Host.RunSeconds(0.5);
        CheckSlider(manager._scaleSlider!);
        CheckSlider(manager._rotateSlider!);

        manager._scaleSlider!.Control!.value = manager._scaleSlider.Control.minValue;
        rig.Host.Step(2);
        AtLeastAFinger(go.transform.Find("TouchArea")!.gameObject, "a ring at its smallest");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheNailSlidersAreAFingersSize(int width, int height)
    {
        using var rig = new NailSceneRig(width: width, height: height);
        rig.ChooseType(NailGamePlay.GameType.Shapes);
        rig.PullOut(rig.Thumbs[0], rig.BelowNailMiddle());
        rig.Host.RunSeconds(0.5);
        var manager = rig.Manager;
        foreach (var slider in new ModifyItemsSliderBase[] { manager._scaleSlider!, manager._rotateSlider!, manager._colorSlider! }) CheckSlider(slider);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ThePageBulletsAreAFingersSize(int width, int height)
    {
        using var rig = new OuterScenesRig(width, height);
        rig.Load("SelectTheme");
        rig.Host.RunSeconds(1.0);
        for (int i = 0; i < 4; i++) AtLeastAFinger(OuterScenesRig.Find("Bullet" + i), "bullet " + i);
    }
}

/// <summary>The nail scene's tray stands behind every thumb at rest: a thumb cut at the view's side is cut over the tray, not in the air.</summary>
public sealed class ThumbsTrayTests
{
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(720, 1560)]
    public void TheTrayReachesAboveEveryThumbOfEveryType(int width, int height)
    {
        using var rig = new NailSceneRig(width: width, height: height);
        var tray = NailSceneRig.Named("ThumbsPanel").transform.Find("Backdrop")!.gameObject.rectTransform.GetWorldBounds();
        var view = NailSceneRig.Named("ThumbsPanel").transform.Find("Viewport")!.gameObject.rectTransform.GetWorldBounds();
        Assert.True(view.xMin >= tray.xMin && view.xMax <= tray.xMax, "the view's sides lie on the tray");
        foreach (var type in new[] { NailGamePlay.GameType.Colors, NailGamePlay.GameType.Covers, NailGamePlay.GameType.Stickers, NailGamePlay.GameType.Gems, NailGamePlay.GameType.Shapes })
        {
            if (type != NailGamePlay.GameType.Colors) rig.ChooseType(type);
            rig.Host.RunSeconds(0.6);
            foreach (var thumb in rig.Thumbs)
                foreach (var g in thumb.GetComponentsInChildren<Graphic>())
                {
                    // the chosen bottle stands open, its brush lifted out of the tray on purpose
                    if (g.name == "CapOff") continue;
                    var r = g.gameObject.rectTransform.GetWorldBounds();
                    Assert.True(r.yMax <= tray.yMax + 0.5f, $"{type}: {g.name} of {thumb.name} reaches {r.yMax:0} above the tray's top {tray.yMax:0}");
                }
        }
    }
}

/// <summary>
/// The nail scene's tray spans the screen's width (less its margins) wherever the open column of tabs leaves
/// it room, and stops short of the column only where the column reaches down to what the tray shows; either
/// way no tab lies over the tray or over a thumb, an open bottle's lifted brush included.
/// </summary>
public sealed class NailTrayWidthTests
{
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1024, 768, false)]
    [InlineData(800, 600, false)]
    [InlineData(990, 1000, false)] // nearly square: the column reaches the tray
    [InlineData(600, 800, true)]
    [InlineData(768, 1024, true)]
    [InlineData(900, 1200, true)]
    [InlineData(1080, 1920, true)]
    public void TheTraySpansTheWidthTheOpenTabsLeaveIt(int width, int height, bool fullWidth)
    {
        using var rig = new NailSceneRig(width: width, height: height);
        float unit = UIKit.CanvasScale(width, height);
        var tray = NailSceneRig.Named("ThumbsPanel").transform.Find("Backdrop")!.gameObject.rectTransform.GetWorldBounds();
        var view = NailSceneRig.Named("ThumbsPanel").transform.Find("Viewport")!.gameObject.rectTransform.GetWorldBounds();
        var tabs = EngineObject.FindObjectsOfType<NailGameTypeButton>().Select(t => t.gameObject.rectTransform.GetWorldBounds()).ToList();
        Assert.True(NailSceneRig.Find<CollapsableButtonsPanel>().IsOpen, "the tabs are open");
        Assert.Equal(6, tabs.Count);
        Assert.InRange(tray.xMin, 20f * unit - 1f, 20f * unit + 1f);
        if (fullWidth) Assert.True(tray.xMax >= width - 20f * unit - 1f, $"the tray ends at x={tray.xMax:0} of {width}");
        foreach (var type in new[] { NailGamePlay.GameType.Colors, NailGamePlay.GameType.Stickers })
        {
            if (type != NailGamePlay.GameType.Colors) rig.ChooseType(type);
            // the last thumb in view, under the column, chosen: a bottle opens and lifts its brush
            var last = rig.Thumbs.Last(t => t.rectTransform.GetWorldBounds().xMax <= view.xMax);
            rig.Click(NailSceneRig.At(last));
            rig.Host.RunSeconds(0.6);
            var shown = new List<(string name, Rect r)> { ("the tray", tray) };
            foreach (var thumb in rig.Thumbs)
                foreach (var g in thumb.GetComponentsInChildren<Graphic>().Where(g => g is not NonDrawingGraphic))
                {
                    // what the view clips away is not on show
                    var r = g.gameObject.rectTransform.GetWorldBounds();
                    var seen = Rect.MinMaxRect(Math.Max(r.xMin, view.xMin), Math.Max(r.yMin, view.yMin), Math.Min(r.xMax, view.xMax), Math.Min(r.yMax, view.yMax));
                    if (seen.width > 0 && seen.height > 0) shown.Add(($"{g.name} of {thumb.name}", seen));
                }
            foreach (var tab in tabs)
                foreach (var (name, r) in shown)
                    Assert.False(r.Overlaps(tab), $"{type}: {name} at {r} lies under a tab at {tab}");
        }
    }
}
