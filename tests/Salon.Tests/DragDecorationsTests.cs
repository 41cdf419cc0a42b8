/*
 * Pulls stickers, gems and shapes from their thumbs in the nail scene and checks where they land,
 * how they are selected, moved and dropped, and how shadows and narrow thumbs are laid out. Most
 * tests choose a type, which fills the rig's thumbs, then pull one out to a screen point and step
 * a frame before they read Placed. The last test builds its own thumb and uses the manager's
 * screen just as a parent.
 */
using Engine;
using Engine.Graphics;
using Engine.UI;
using NailGamePlay;

namespace Salon.Tests;

public sealed class DragDecorationsTests : IDisposable
{
    private readonly NailSceneRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looked up again at each use, so it must be read after the frame that places or destroys an
    /// item.
    /// </summary>
    private static NailGamePlayDragInsideAreaItem[] Placed => NailSceneRig.Placed;

    /// <summary>
    /// Stickers and shapes go under the nail's items mask, gems straight under the nail; shapes
    /// have sounds of their own.
    /// </summary>
    [Theory]
    [InlineData(GameType.Stickers, true, "Pickup Emojy from Bubble", "Apply Emojy to Nail")]
    [InlineData(GameType.Gems, false, "Pickup Emojy from Bubble", "Apply Emojy to Nail")]
    [InlineData(GameType.Shapes, true, "Pickup Geometric Shape from Bubble", "Apply Geometric Shape to Nail")]
    public void ReleasedOverTheNailADecorationIsPlacedAndSelected(GameType type, bool underItemsMask, string pickup, string apply)
    {
        _rig.ChooseType(type);
        var thumb = _rig.Thumbs[0];
        _rig.ClearPlayed();
        // The item floats above the finger, so the finger goes below the nail's middle to bring
        // the item to the middle, as the position checks show.
        _rig.PullOut(thumb, _rig.BelowNailMiddle());
        _rig.Host.Step();

        var item = Assert.Single(Placed);
        Assert.Same(underItemsMask ? _rig.Nail.ItemsMask : _rig.Nail.transform, item.transform.parent);
        Assert.Null(item.GetComponent<NailGamePlayDragDropItem>());
        Assert.Equal(new[] { pickup, apply }, _rig.Played.Where(c => c.StartsWith("Pickup") || c.StartsWith("Apply")).ToArray());
        Assert.Equal(_rig.OnNail(0.5f, 0.5f).x, item.transform.position.x, 1);
        Assert.Equal(_rig.OnNail(0.5f, 0.5f).y, item.transform.position.y, 1);
        Assert.True(thumb.GetComponent<NailGamePlayDragFromThumbItem>()!._image!.enabled);

        // a new placement is the sliders' item; the colour slider takes shapes only
        var scale = NailSceneRig.Find<ScaleNailItemsSlider>();
        var color = NailSceneRig.Find<ColorItemsSlider>();
        Assert.True(scale.gameObject.activeSelf);
        Assert.True(NailSceneRig.Find<RotateNailItemsSlider>().gameObject.activeSelf);
        Assert.Equal(type == GameType.Shapes, color.gameObject.activeSelf);
        Assert.Same(item, scale.CurrentItem);
        Assert.Equal(item.transform.localScale.x, item.StartingScale);
    }

    [Fact]
    public void ReleasedAwayFromTheNailTheItemGoesAndTheThumbComesBack()
    {
        _rig.ChooseType(GameType.Stickers);
        var thumb = _rig.Thumbs[2];
        _rig.PullOut(thumb, new Vector2(1000, 450));
        _rig.Host.Step();

        Assert.Empty(Placed);
        // The search includes inactive objects, so a drag item that was hidden and not destroyed
        // would be found.
        Assert.Empty(EngineObject.FindObjectsOfType<NailGamePlayDragDropItem>(true));
        Assert.True(thumb.GetComponent<NailGamePlayDragFromThumbItem>()!._image!.enabled);
        Assert.Equal("appear", thumb.GetComponent<Animator>()!.currentClip?.name);
    }

    [Fact]
    public void ATapOnAThumbOnlyBouncesIt()
    {
        _rig.ChooseType(GameType.Gems);
        var thumb = _rig.Thumbs[1];
        _rig.ClearPlayed();
        _rig.Click(NailSceneRig.At(thumb));

        Assert.Equal("click", thumb.GetComponent<Animator>()!.currentClip?.name);
        Assert.Empty(EngineObject.FindObjectsOfType<NailGamePlayDragDropItem>(true));
        Assert.Empty(_rig.Played);
    }

    [Fact]
    public void APlacedDecorationDraggedOffTheNailFallsAwayAndOneLetGoOnTheNailStays()
    {
        _rig.ChooseType(GameType.Stickers);
        _rig.PullOut(_rig.Thumbs[0], _rig.BelowNailMiddle());
        _rig.Host.Step();
        var item = Placed.Single();
        var scale = NailSceneRig.Find<ScaleNailItemsSlider>();

        // a short drag on the nail: back under its parent where it was let go
        var at = NailSceneRig.At(item.gameObject);
        _rig.Drag(at, at + new Vector2(10, 15), steps: 3);
        _rig.Host.Step();
        Assert.Same(_rig.Nail.ItemsMask, item.transform.parent);
        Assert.Equal(at.x + 10, item.transform.position.x, 1);

        // dragged off the nail: it falls for half a second, the sliders let it go, then it is gone
        _rig.Drag(NailSceneRig.At(item.gameObject), new Vector2(1100, 500), steps: 8);
        Assert.False(scale.gameObject.activeSelf);
        Assert.Same(_rig.Manager.GameScreen, item.transform.parent);
        _rig.Host.RunSeconds(0.3);
        // Alive after 0.3 seconds and gone after 0.6, which brackets the half second of the fall.
        Assert.True(item != null);
        _rig.Host.RunSeconds(0.3);
        Assert.True(item == null);
    }

    [Fact]
    public void TappingAPlacedDecorationBringsItToTheFront()
    {
        _rig.ChooseType(GameType.Gems);
        _rig.PullOut(_rig.Thumbs[0], _rig.BelowNailMiddle());
        // The second gem sits 30 units to the right, so a press 25 to the left of the first one's
        // middle is 55 away from the second's.
        _rig.PullOut(_rig.Thumbs[1], _rig.BelowNailMiddle() + new Vector2(30, 0));
        _rig.Host.Step();
        var first = Placed.OrderBy(p => p.transform.GetSiblingIndex()).First();
        // press where only the first one is
        var inFirst = new Vector2(first.transform.position.x - 25, first.transform.position.y);
        _rig.Click(inFirst);
        Assert.Equal(first.transform.parent!.childCount - 1, first.transform.GetSiblingIndex());
    }

    [Fact]
    public void TheShadowLiesTwoUnitsDownAndLeftOnScreenAtAnyTurnAndScale()
    {
        _rig.ChooseType(GameType.Gems);
        _rig.PullOut(_rig.Thumbs[0], _rig.BelowNailMiddle());
        _rig.Host.Step();
        var item = Placed.Single();

        item.SetScale(2f);
        item.SetRotation(90f);

        // The offset is in the item's own turned and scaled space. Scaled by 2, (-1, 1) becomes
        // (-2, 2), and a quarter turn anticlockwise takes (x, y) to (-y, x), which gives (-2, -2)
        // on screen.
        var offset = item.ShadowEffect!.effectDistance;
        Assert.Equal(-1f, offset.x, 4);
        Assert.Equal(1f, offset.y, 4);
        // Dividing by the parent's world scale gives units of the parent, so the canvas scale does
        // not affect the expected 2.
        var onScreen = item.transform.TransformVector(new Vector3(offset.x, offset.y, 0)) / item.transform.parent!.lossyScale.x;
        Assert.Equal(-2f, onScreen.x, 3);
        Assert.Equal(-2f, onScreen.y, 3);
        Assert.Equal(90f, item.LastSetAngle);
    }

    /// <summary>
    /// A width of 0.6 of the height is tilted and 0.8 is not, so the switch lies somewhere between
    /// the two.
    /// </summary>
    [Theory]
    [InlineData(60, 100, true)]
    [InlineData(80, 100, false)]
    public void ANarrowShapeLiesDiagonallyInItsThumb(int width, int height, bool tilted)
    {
        var thumb = Template.Of("thumb", go =>
        {
            go.AddComponent<KelvoCore.NonDrawingGraphic>();
            var image = GameObject.CreateUI("Image", go.transform).AddComponent<Image>();
            go.AddComponent<ShapeThumb>()._image = image;
        }).Instantiate<ShapeThumb>(_rig.Manager.GameScreen);
        var sprite = NailSprites.InPixelUnits(Sprite.Create(new Texture2D(width, height)))!;

        thumb.Init(sprite, 176f);

        var image = thumb._image!.rectTransform;
        // Euler angles may read 315 for a turn of -45; DeltaAngle brings them to the range around
        // 0.
        Assert.Equal(tilted ? -45f : 0f, Mathf.DeltaAngle(0f, image.localEulerAngles.z), 3);
        Assert.Equal(tilted ? 176f : height, thumb.gameObject.rectTransform.sizeDelta.y, 3);
        if (tilted)
        {
            // the box of the tilted picture fills the height: (w + h) / sqrt 2 scaled to 176
            float k = 176f / ((width + height) / MathF.Sqrt(2f));
            // For 60 by 100 the tilted box is 160 / 1.414 = 113.1 high, so k is about 1.556 and
            // the width about 93.3.
            Assert.Equal(width * k, image.sizeDelta.x, 3);
        }
        else Assert.Equal(new Vector2(width, height), image.sizeDelta);
    }
}
