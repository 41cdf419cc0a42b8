/*
 * Plays the nail-painting scene through a NailSceneRig, the way a finger would, and checks what
 * comes of it. A test picks a game type or clicks or drags on screen points, the rig's host runs
 * the frames, and the assertions then read the paint layers, the row of thumbs, the sounds played
 * and the error log. Polish goes on the lower layer and covers on the upper one, and the tests
 * check that just the layer in use is enabled. Input takes effect as frames run, so a Step has to
 * come between a raw pointer call and the check that depends on it.
 */
using Engine;
using Engine.UI;
using NailGamePlay;

namespace Salon.Tests;

public sealed class NailSceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees the strokes, sounds
    /// or thumbs of another rig.
    /// </summary>
    private NailSceneRig _rig = new(theme: 1);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Read through the rig at each use and not stored, so it follows the nail the rig holds at
    /// that moment.
    /// </summary>
    private PaintableTexture Below => _rig.Nail.PaintableTextureBelow!;
    private PaintableTexture Above => _rig.Nail.PaintableTextureAbove!;

    [Fact]
    public void TheSceneStartsWithANewNailInColoursAndTheFirstPolishApplied()
    {
        var thumbs = _rig.Thumbs;
        // One eraser, six colours and six textures make 13. The eraser takes index 0, so the first
        // polish is thumb 1 and colour n of the theme is thumb n + 1.
        Assert.Equal(13, thumbs.Count);
        Assert.NotNull(thumbs[0].GetComponent<EraseBrushThumb>());
        Assert.Equal(6, thumbs.Count(t => t.GetComponent<ColorBrushThumb>() != null));
        Assert.Equal(6, thumbs.Count(t => t.GetComponent<TextureBrushThumb>() != null));
        Assert.Same(thumbs[1].GetComponent<ColorBrushThumb>(), _rig.Panel.LastFirstBrushCreated);

        Assert.Equal(GameType.Colors, _rig.Manager.CurrentGameType);
        Assert.Same(Below, _rig.Manager.CurrentPaintableTexture);
        Assert.True(Below.enabled);
        Assert.False(Above.enabled);
        Assert.Equal(new Vector2Int(280, 512), new Vector2Int(Below.Layer!.Width, Below.Layer.Height));
        Assert.Equal(GameType.Colors, NailGameTypeButton.Selected!._type);
        Assert.Empty(_rig.Played); // applied silently

        // the first theme colour goes on the nail where the finger strokes
        _rig.Drag(_rig.OnNail(0.3f, 0.4f), _rig.OnNail(0.7f, 0.4f));
        // Only pixels with some alpha count as painted. An empty pixel takes the polish's own
        // colour at partial opacity, so even the soft edge of a stroke must show exactly this red,
        // green and blue.
        var painted = Below.Layer.Colors.Where(c => c.a > 0).ToArray();
        Assert.NotEmpty(painted);
        Assert.All(painted, c => Assert.Equal((245, 218, 166), (c.r, c.g, c.b)));
        Assert.Contains("Apply Nail Polish First Stroke Before Loop", _rig.Played);
    }

    [Fact]
    public void TheNailFillsItsLayersAndItsColliderFollowsTheOutline()
    {
        var nail = _rig.Nail;
        var collider = nail.GetComponent<Engine.Physics2D.PolygonCollider2D>()!;
        Assert.True(collider.isTrigger);
        Assert.Equal(new Vector2(280f, 512f), nail._mask!.rectTransform.sizeDelta);
        Assert.Equal(new Vector2(280f, 512f), nail._itemsMask!.rectTransform.sizeDelta);
        // the layer covers the outline's box, keeping its aspect, with 1 % to spare
        var points = Enumerable.Range(0, collider.pathCount).SelectMany(collider.GetPath).ToArray();
        // The points of all the collider's paths are pooled first, so the box spans the whole
        // outline even when it has several paths.
        float w = points.Max(p => p.x) - points.Min(p => p.x), h = points.Max(p => p.y) - points.Min(p => p.y);
        // The larger of the two ratios wins, since the smaller one would leave part of the box
        // bare in the other direction.
        float s = MathF.Max(h / 512f, w / 280f) * 1.01f;
        Assert.Equal(s, Below.transform.localScale.x, 4);
        Assert.Equal(s, Above.transform.localScale.y, 4);
    }

    [Fact]
    public void FitInBoundsCoversTheBoxInBothDirections()
    {
        var layer = new GameObject("layer").transform;
        _rig.Nail.FitInBounds(layer, new Rect(-100, -50, 280, 256));   // height rules: 0.5; width needs 1
        Assert.Equal(1.01f, layer.localScale.x, 5);
        // The layer is centred on the box: -100 + 280 / 2 = 40 and -50 + 256 / 2 = 78.
        Assert.Equal(new Vector3(40, 78, 0), layer.localPosition);
        // Here the width asks for 140 / 280 = 0.5 and the height for 1024 / 512 = 2, so the scale
        // is 2 x 1.01 = 2.02.
        _rig.Nail.FitInBounds(layer, new Rect(0, 0, 140, 1024));       // height rules: 2
        Assert.Equal(2.02f, layer.localScale.x, 5);
    }

    [Fact]
    public void CoversGoOnTheUpperLayerAndEachTypeComesBackWithItsThumb()
    {
        // Copied to a list of its own, so that the comparison after the return does not depend on
        // what happens to the rig's row meanwhile.
        var colorThumbs = _rig.Thumbs.ToList();
        _rig.ChooseType(GameType.Covers);

        Assert.Same(Above, _rig.Manager.CurrentPaintableTexture);
        Assert.True(Above.enabled);
        Assert.False(Below.enabled);
        Assert.Equal(13, _rig.Thumbs.Count);
        Assert.Same(_rig.Thumbs[1].GetComponent<CoverBrushThumb>(), _rig.Panel.LastFirstBrushCreated);
        Assert.True(Above.IsCoverPassActive);
        Assert.NotNull(_rig.Panel.GetComponent<NailGamePlayDragBrushEventsReceiver>());
        Assert.False(NailSceneRig.Named("ClickBlocker").activeSelf);
        // The comparison is exact, so an extra sound or another order fails too.
        Assert.Equal(new[] { "Buttons Right Menu", "Bubble Disappears", "Bubble Appears" }, _rig.Played);

        _rig.ChooseType(GameType.Colors);
        Assert.Equal(colorThumbs, _rig.Thumbs);
        Assert.Same(_rig.Thumbs.Count > 0 ? _rig.Panel.LastFirstBrushCreated : null, _rig.Panel.LastFirstBrushCreated);
        // The last first brush created is still the cover's: going back to colours showed the
        // thumbs kept from before and built no new ones.
        Assert.NotNull(_rig.Panel.LastFirstBrushCreated as CoverBrushThumb);
        Assert.Same(Below, _rig.Manager.CurrentPaintableTexture);
        Assert.True(Below.enabled && !Above.enabled);
    }

    /// <summary>The layer pixel under a screen point.</summary>
    private static Color32 LayerPixel(PaintableTexture layer, Vector2 screen)
    {
        // Corner 0 is the bottom left one. The distance from it divided by the layer's scale gives
        // the pixel: at scale 1.5, a point 60 to the right of the corner is in column 40. The
        // point must lie on the layer.
        var corners = new Vector3[4];
        layer.gameObject.rectTransform.GetWorldCorners(corners);
        var scale = layer.transform.lossyScale;
        return layer.Layer![(int)((screen.x - corners[0].x) / scale.x), (int)((screen.y - corners[0].y) / scale.y)];
    }

    [Fact]
    public void TheCoverPassHoldsUntilAnotherCoverIsChosen()
    {
        _rig.ChooseType(GameType.Covers);
        var first = NailSceneRig.Thumb<CoverBrushThumb>(_rig.Thumbs, 1);
        var second = NailSceneRig.Thumb<CoverBrushThumb>(_rig.Thumbs, 2);
        // The middle lies on the path from one end to the other, so each of these drags passes
        // over the pixel that is compared.
        var (from, to, middle) = (_rig.OnNail(0.3f, 0.5f), _rig.OnNail(0.7f, 0.5f), _rig.OnNail(0.5f, 0.5f));
        _rig.Drag(from, to);
        var covered = LayerPixel(Above, middle);
        _rig.ClearPlayed();

        // the chosen cover again: no sound, the same pass
        _rig.Manager.SetBrushFromThumb(first, true);
        Assert.Empty(_rig.Played);
        Assert.True(Above.IsCoverPassActive);

        // away to stickers and back: the recorded cover holds and so does its pass (a covered pixel stays)
        _rig.ChooseType(GameType.Stickers);
        _rig.ChooseType(GameType.Covers);
        _rig.Drag(from, to);
        // Within one pass a pixel that has had its full coverage is left alone. Had the pass
        // restarted, the same stroke would have blended the cover in once more and changed the
        // pixel.
        Assert.Equal(covered, LayerPixel(Above, middle));

        // another cover starts a new pass from the layer as it is
        _rig.ClearPlayed();
        _rig.Click(NailSceneRig.At(second.gameObject));
        Assert.Equal(new[] { "Open Nail Polish Bottle" }, _rig.Played);
        _rig.Drag(from, to);
        Assert.NotEqual(covered, LayerPixel(Above, middle));
    }

    [Fact]
    public void TheBrushPickedInColoursIsTheBrushOfCoversAndOfTheNextNail()
    {
        _rig.Click(NailSceneRig.At("OpenButton"));
        // Gives the popup time to open before one of its buttons is clicked.
        _rig.Host.RunSeconds(0.4);
        Assert.Equal(new[] { "Thickness Selection Popup" }, _rig.Played);
        _rig.Click(NailSceneRig.At("Brush_Normal_Small"));
        _rig.Host.Step(10);

        // The choice is kept in GameData and not in the scene, which lets it reach the covers and
        // outlast the Load below.
        Assert.Equal((BrushTypeButton.Type.Normal, BrushTypeButton.Size.Small), (GameData.CurrentBrushType, GameData.CurrentBrushSize));
        Assert.Equal(new Vector2Int(38, 38), Below.BrushSize);
        Assert.False(NailSceneRig.Named("BrushButtons").activeSelf);
        Assert.Equal("brush_normal_small", NailSceneRig.Named("OpenButton").GetComponent<Image>()!.sprite!.name);

        _rig.ChooseType(GameType.Covers);
        Assert.Equal(new Vector2Int(38, 38), Above.BrushSize);

        // the next nail's picker shows the same brush from the start
        _rig.Load();
        Assert.Equal("brush_normal_small", NailSceneRig.Named("OpenButton").GetComponent<Image>()!.sprite!.name);
        Assert.Equal(new Vector2Int(38, 38), _rig.Nail.PaintableTextureBelow!.BrushSize);
    }

    [Fact]
    public void TheEraserTakesPolishOff()
    {
        _rig.Drag(_rig.OnNail(0.2f, 0.5f), _rig.OnNail(0.8f, 0.5f));
        _rig.ClearPlayed();
        _rig.Click(NailSceneRig.At(_rig.Thumbs[0]));
        Assert.Equal(new[] { "Pickup Polish Remover" }, _rig.Played);
        // A soft brush takes only part of the alpha away per stamp, so the stroke is repeated. It
        // also starts and ends further out than the polish did, to cover its ends.
        for (int i = 0; i < 3; i++) _rig.Drag(_rig.OnNail(0.1f, 0.5f), _rig.OnNail(0.9f, 0.5f));
        Assert.Contains("Remove Polish Single Stroke", _rig.Played);
        int row = (int)(Below.Layer!.Height * 0.5f);
        // Looks at the middle pixel, (140, 256) on a 280 x 512 layer. A faint rest of alpha below
        // 10 passes as erased.
        Assert.True(Below.Layer[Below.Layer.Width / 2, row].a < 10);
    }

    [Fact]
    public void DecorationTypesSwapTheReceiverAndHideTheBrushPicker()
    {
        _rig.ChooseType(GameType.Shapes);
        Assert.NotNull(_rig.Panel.GetComponent<NailGamePlayDragItemEventsReceiver>());
        Assert.False(NailSceneRig.Named("BrushPicker").activeSelf);
        Assert.False(_rig.Nail.PaintableTextureBelow!.enabled);
        Assert.Equal(10, _rig.Thumbs.Count);
        Assert.All(_rig.Thumbs, t => Assert.NotNull(t.GetComponent<ShapeThumb>()));

        _rig.ChooseType(GameType.Covers);
        // The old receiver is looked for only after a frame, to let its removal take effect.
        _rig.Host.Step();
        Assert.Null(_rig.Panel.GetComponent<NailGamePlayDragItemEventsReceiver>());
        Assert.NotNull(_rig.Panel.GetComponent<NailGamePlayDragBrushEventsReceiver>());
        Assert.True(NailSceneRig.Named("BrushPicker").activeSelf);
    }

    [Fact]
    public void FocusingOnAThumbThatIsNotShownIsLogged()
    {
        // Taken from the colours' row, so once covers are chosen it is no longer among the thumbs
        // shown.
        var thumb = _rig.Thumbs[5];
        _rig.ChooseType(GameType.Covers);
        _rig.Panel.FocusOn(thumb);
        Assert.Contains("thumb is not in the currentThumbs list!", _rig.Host.Log.Errors);
    }

    [Fact]
    public void AThumbPulledUpOntoTheNailPaintsAtOnce()
    {
        var bottle = _rig.Thumbs[3];
        var from = NailSceneRig.At(bottle);
        _rig.Host.PointerDown(from);
        _rig.Host.Step();
        Assert.False(Below.enabled); // the panel is no place to paint
        var to = _rig.OnNail(0.5f, 0.5f);
        // Twenty moves of one frame each carry the pointer from the panel up to the nail, so the
        // scene can notice on the way that it has left the panel.
        for (int i = 1; i <= 20; i++) { _rig.Host.PointerMove(Vector2.Lerp(from, to, i / 20f)); _rig.Host.Step(); }
        _rig.Host.PointerMove(_rig.OnNail(0.6f, 0.6f));
        _rig.Host.Step();
        _rig.Host.PointerUp(_rig.OnNail(0.6f, 0.6f));
        _rig.Host.Step();

        Assert.Same(bottle.GetComponent<ColorBrushThumb>(), _rig.Manager.SelectedThumb(GameType.Colors));
        Assert.True(Below.enabled);
        // Thumb 3 is the third colour, index 2 in the theme's list, because the eraser comes
        // first.
        var expected = (Color32)GameColors.GetColors(1)[2];
        // Alpha only has to be above 0, as the brush may lay the colour on at partial opacity.
        Assert.Contains(Below.Layer!.Colors, c => c.a > 0 && c.r == expected.r && c.g == expected.g && c.b == expected.b);
    }

    /// <summary>
    /// A thumb type the manager has no case for, needed to reach its error branch.
    /// </summary>
    public sealed class OtherThumb : BrushThumbBase { }

    [Fact]
    public void UnknownBrushesAndThumbsAreLoggedAndChangeNothing()
    {
        var size = Below.BrushSize;
        _rig.Manager.SetBrushType((BrushTypeButton.Type)7, BrushTypeButton.Size.Big);
        _rig.Manager.SetBrushType(BrushTypeButton.Type.Normal, (BrushTypeButton.Size)9);
        var chosen = _rig.Manager.SelectedThumb(GameType.Colors);
        _rig.Manager.SetBrushFromThumb(new GameObject("odd").AddComponent<OtherThumb>(), true);

        Assert.Equal(new[] { "No case found for type 7", "No case found for size 9", "No case found for brush type OtherThumb" }, _rig.Host.Log.Errors);
        Assert.Equal(size, Below.BrushSize);
        // Each bad call paired an unknown value with a valid one, Big and then Normal. Neither
        // valid half may be stored, so the brush is still the one the scene started with.
        Assert.Equal((BrushTypeButton.Type.Faded, BrushTypeButton.Size.Medium), (GameData.CurrentBrushType, GameData.CurrentBrushSize));
        Assert.Same(chosen, _rig.Manager.SelectedThumb(GameType.Colors));
    }

    [Fact]
    public void PaintingIsOffWhileAPanelIsPressed()
    {
        var tabs = NailSceneRig.At("Toggle");
        _rig.Host.PointerDown(tabs);
        _rig.Host.Step();
        Assert.False(Below.enabled);
        _rig.Host.PointerUp(tabs);
        _rig.Host.Step();
        Assert.True(Below.enabled);
    }

    [Fact]
    public void WhileTheParentalGateShowsAReleaseLeavesPaintingOff()
    {
        var managerObject = new GameObject("WindowManager", typeof(RectTransform));
        var windows = managerObject.AddComponent<KelvoCore.WindowManager>();
        // The gate's object is active as created, and that is what makes it count as showing when
        // the pointer is released.
        var gate = GameObject.CreateUI("ParentalControl", managerObject.transform);
        gate.AddComponent<Image>();
        windows.parentalControl = gate.AddComponent<KelvoCore.ParentalControl>();
        var tabs = NailSceneRig.At("Toggle");

        _rig.Host.PointerDown(tabs);
        _rig.Host.Step();
        _rig.Host.PointerUp(tabs);
        _rig.Host.Step();

        // The same press and release on the tabs without a gate turns painting on again.
        Assert.False(Below.enabled);
    }

    [Fact]
    public void FocusingOnAThumbBringsItToTheMiddleOfTheView_OrTheRowToItsEnd()
    {
        _rig.ChooseType(GameType.Stickers);
        var scroll = _rig.Panel.GetComponent<ScrollRect>()!;
        var middle = _rig.Thumbs[_rig.Thumbs.Count / 2];
        _rig.Panel.FocusOn(middle);
        // The scroll position is checked after two frames, once the row has had time to move.
        _rig.Host.Step(2);
        Assert.Equal(NailSceneRig.At(scroll.viewport!.gameObject).x, NailSceneRig.At(middle).x, 1);

        // The last thumb has no row beyond it to scroll in, so it can't reach the middle and the
        // position stops at the end, 1.
        _rig.Panel.FocusOn(_rig.Thumbs[^1]);
        _rig.Host.Step(2);
        Assert.Equal(1f, scroll.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void AViewThatNeedsNoScrollCentresNothing()
    {
        _rig.ChooseType(GameType.Gems);
        var scroll = _rig.Panel.GetComponent<ScrollRect>()!;
        var content = scroll.content!;
        var viewport = scroll.viewport!;
        // Content as wide as the view leaves a scrollable width of 0.
        content.sizeDelta = new Vector2(viewport.rect.width, content.sizeDelta.y);
        // An enabled fitter could size the content again and undo the width just set.
        foreach (var layout in content.GetComponents<ContentSizeFitter>()) layout.enabled = false;
        Assert.Equal(0f, _rig.Panel.GetCenteredNormalizedPosition(_rig.Thumbs[0].transform).y);
        var n = _rig.Panel.GetCenteredNormalizedPosition(_rig.Thumbs[0].transform);
        // With no width to scroll, dividing by it would give NaN or infinity, so the result must
        // be a real number within 0 to 1.
        Assert.False(float.IsNaN(n.x) || float.IsNaN(n.y));
        Assert.InRange(n.x, 0f, 1f);
    }
}
