/*
 * Drives the nail scene's scale, rotate and colour sliders with simulated pointer input and checks
 * the item's transform and colour, the sounds played and which sliders are shown. The tests in
 * SliderTests start from Place, which pulls a decoration onto the nail and so selects it, and they
 * aim at a slider's track through PointOf. The rig holds the scene and the log of sounds, which a
 * test clears before the part it listens to. ColourBarTests works without that scene: it builds a
 * ColorItemsSlider by hand and reads the pixels of its bar.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using NailGamePlay;

namespace Salon.Tests;

public sealed class SliderTests : IDisposable
{
    private readonly NailSceneRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// These search the scene at each read. The tests read activeSelf as false through them, so the
    /// search has to find hidden sliders as well.
    /// </summary>
    private static ScaleNailItemsSlider Scale => NailSceneRig.Find<ScaleNailItemsSlider>();
    private static RotateNailItemsSlider Rotate => NailSceneRig.Find<RotateNailItemsSlider>();
    private static ColorItemsSlider ColorSlider => NailSceneRig.Find<ColorItemsSlider>();

    /// <summary>
    /// Finds the new item by comparing what is placed before and after the pull. Single throws
    /// unless exactly one item was added, so a thumb that misses the nail fails here and not in a
    /// later check. Shift moves the drop point, which keeps a second item off the first.
    /// </summary>
    private NailGamePlayDragInsideAreaItem Place(GameType type, int thumb, Vector2 shift = default)
    {
        if (_rig.Manager.CurrentGameType != type) _rig.ChooseType(type);
        var before = NailSceneRig.Placed;
        _rig.PullOut(_rig.Thumbs[thumb], _rig.BelowNailMiddle() + shift);
        _rig.Host.Step();
        return NailSceneRig.Placed.Except(before).Single();
    }

    /// <summary>The screen point of a slider's value (its handle's track).</summary>
    private static Vector2 PointOf(ModifyItemsSliderBase slider, float normalized)
    {
        // The handle's parent is the area it travels in. The x is interpolated between opposite
        // corners and the y is their middle: with corners at x 100 and 300, 0.25 gives 150. The
        // value is not clamped.
        var area = slider.Control!.handleRect!.parent!.gameObject.rectTransform;
        var corners = new Vector3[4];
        area.GetWorldCorners(corners);
        return new Vector2(corners[0].x + (corners[2].x - corners[0].x) * normalized, (corners[0].y + corners[2].y) / 2f);
    }

    [Fact]
    public void ASteadySlidePlaysOneSoundAtThePressAndOneAtEachReversal()
    {
        var item = Place(GameType.Stickers, 0);
        _rig.ClearPlayed();
        var rotate = Rotate;

        _rig.Host.PointerDown(PointOf(rotate, 0.5f));
        _rig.Host.Step();
        // Nine moves turn round twice, at 0.7 and at 0.45, so three sounds are expected with the
        // one at the press, not one for each move.
        foreach (var n in new[] { 0.55f, 0.6f, 0.65f, 0.7f, 0.6f, 0.5f, 0.45f, 0.5f, 0.6f })
        {
            _rig.Host.PointerMove(PointOf(rotate, n));
            _rig.Host.Step();
        }
        _rig.Host.PointerUp(PointOf(rotate, 0.6f));
        _rig.Host.Step();

        Assert.Equal(new[] { "Angle Slide Clockwise", "Angle Slide Counter Clockwise", "Angle Slide Clockwise" }, _rig.Played);
        // The slide ends 0.1 of the track past its middle, and 0.1 of a full turn is 36 degrees.
        // DeltaAngle on the next line brings the transform's angle into -180 to 180 before
        // comparing.
        Assert.Equal(36f, item.LastSetAngle, 1);
        Assert.Equal(36f, Mathf.DeltaAngle(0f, item.transform.localEulerAngles.z), 1);
        Assert.True(Scale.gameObject.activeSelf); // a press on a slider keeps the item
    }

    [Fact]
    public void TheScaleRangeFollowsThePlacedSizeAndANewRangeNeverChangesTheItem()
    {
        var gem = Place(GameType.Gems, 0);
        var scale = Scale;
        Assert.Equal((0.5f * gem.StartingScale, 5f * gem.StartingScale), (scale.Control!.minValue, scale.Control.maxValue));
        _rig.Drag(PointOf(scale, 0.1f), PointOf(scale, 1f));
        Assert.Equal(5f * gem.StartingScale, gem.transform.localScale.x, 4);

        // a smaller decoration: its range cuts the old value, which reaches neither item
        var sticker = Place(GameType.Stickers, 0, new Vector2(0, -40));
        // Without this precondition the slider's old value would fit the new range, nothing would
        // be cut, and the checks below would prove nothing.
        Assert.True(5f * sticker.StartingScale < 5f * gem.StartingScale);
        // Compared without a tolerance, because the sticker's scale must not have been written by
        // the slider at all.
        Assert.Equal(sticker.StartingScale, sticker.transform.localScale.x);
        Assert.Equal(5f * gem.StartingScale, gem.transform.localScale.x, 4);
        Assert.Same(sticker, scale.CurrentItem);
        Assert.Equal(sticker.StartingScale, scale.Control.value, 4);
    }

    [Fact]
    public void TheColourSliderTakesShapesAndAStickerPressHidesItAlone()
    {
        var shape = Place(GameType.Shapes, 1);
        Assert.True(ColorSlider.gameObject.activeSelf);
        Assert.Equal(6f, ColorSlider.Control!.value); // white, the last colour
        _rig.ClearPlayed();

        // The last of the seven colours sits at value 6, so the middle of the track is 3, which
        // picks colors[3]. The sound's name counts from one, hence Degree 4.
        _rig.Click(PointOf(ColorSlider, 0.5f));
        var colors = GameColors.GetColors(0);
        Assert.Equal(colors[3], shape.MyImage!.color);
        Assert.Equal(new[] { "Color Slide Degree 4" }, _rig.Played);

        var sticker = Place(GameType.Stickers, 0, new Vector2(0, -60));
        Assert.False(ColorSlider.gameObject.activeSelf);
        Assert.True(Scale.gameObject.activeSelf);
        Assert.Same(sticker, Scale.CurrentItem);

        // back on the shape: all three again; then a press on the sticker hides only the colour slider
        _rig.Click(NailSceneRig.At(shape.gameObject) + new Vector2(0, 10));
        Assert.True(ColorSlider.gameObject.activeSelf);
        _rig.Click(NailSceneRig.At(sticker.gameObject));
        Assert.False(ColorSlider.gameObject.activeSelf);
        Assert.True(Scale.gameObject.activeSelf && Rotate.gameObject.activeSelf);
    }

    [Fact]
    public void APressElsewhereDeselectsAndInAPaintingTypeTheBrushPickerComesBack()
    {
        var item = Place(GameType.Stickers, 0);
        _rig.ChooseType(GameType.Colors);
        Assert.False(Scale.gameObject.activeSelf); // the press that opened the column of tabs let the item go
        Assert.True(NailSceneRig.Named("BrushPicker").activeSelf);
        _rig.Click(NailSceneRig.At(item.gameObject));
        Assert.True(Scale.gameObject.activeSelf);
        Assert.False(NailSceneRig.Named("BrushPicker").activeSelf);
        Assert.False(NailSceneRig.Find<CollapsableButtonsPanel>().IsOpen);

        // This press lands on no item. Colors is still the chosen type, so the brush picker takes
        // the place of the sliders.
        _rig.Click(new Vector2(200, 500));

        Assert.False(Scale.gameObject.activeSelf || Rotate.gameObject.activeSelf || ColorSlider.gameObject.activeSelf);
        Assert.Null(Scale.CurrentItem);
        Assert.True(NailSceneRig.Named("BrushPicker").activeSelf);
    }

    [Fact]
    public void DroppingOffAnotherItemLeavesTheSliderAsItIs()
    {
        var first = Place(GameType.Gems, 0);
        var second = Place(GameType.Gems, 1, new Vector2(0, -50));
        Assert.Same(second, Scale.CurrentItem);

        // The first gem is no longer the current item, so its drop must not clear the selection;
        // only the second one's drop may.
        first.DropDown();

        Assert.Same(second, Scale.CurrentItem);
        Assert.True(Scale.gameObject.activeSelf);
        second.DropDown();
        Assert.Null(Scale.CurrentItem);
        Assert.False(Scale.gameObject.activeSelf);
    }
}

public sealed class ColourBarTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The block is the bar's width divided by seven in whole pixels: 703 / 7 gives 100 and leaves
    /// 3 pixels over.
    /// </summary>
    [Theory]
    [InlineData(700, 100)]
    [InlineData(703, 100)]
    [InlineData(350, 50)]
    public void TheBarShowsEveryColourAsABlockAndLeavesTheRestClear(int width, int block)
    {
        var canvas = NailTestKit.Canvas();
        var root = NailTestKit.Rect(canvas, "Slider", Vector2.zero, new Vector2(400, 100), new Vector2(width, 60));
        var bar = NailTestKit.ImageAt(root, "Bar", Vector2.zero, new Vector2(width / 2f, 30), new Vector2(width, 30));
        var presenter = NailTestKit.ImageAt(root, "Presenter", Vector2.zero, Vector2.zero, new Vector2(50, 50));
        root.gameObject.AddComponent<Slider>();
        var slider = root.gameObject.AddComponent<ColorItemsSlider>();
        // Both images are assigned before the first step; the bar's sprite is read only after it.
        slider._colorsBar = bar;
        slider._colorPresentor = presenter;
        _host.Step();

        var pixels = bar.sprite!.texture.GetPixels32();
        var colors = slider.Colors;
        Assert.Equal(7, colors.Count);
        Assert.Equal(Color.white, colors[6]);
        for (int i = 0; i < colors.Count; i++)
        {
            // The first and last pixel of a block catch a shift by one at either edge: with blocks
            // of 100, colour 2 is read at 200 and 299.
            Assert.Equal((Color32)colors[i], pixels[i * block]);
            Assert.Equal((Color32)colors[i], pixels[i * block + block - 1]);
        }
        // At width 703 this covers pixels 700 to 702. It expects a texture one pixel high, since a
        // second row would bring the colours back after the first.
        Assert.All(pixels.Skip(7 * block), p => Assert.Equal(new Color32(0, 0, 0, 0), p));
        // Point filtering keeps the borders between colours hard when the bar is drawn at another
        // size.
        Assert.Equal(Engine.Graphics.FilterMode.Point, bar.sprite.texture.filterMode);
    }
}
