/*
 * Checks which object a pointer hits when masks or alpha thresholds cut away part of a graphic. A
 * test stacks images on the fixture's canvas and asks HitAt for points along the horizontal centre
 * line, given as offsets from the screen centre. Where a full-screen "background" image lies
 * behind, a rejected hit falls through to it; otherwise the result is null. No step is needed
 * between building and probing.
 */
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests;

public sealed class UIMaskTests : IDisposable
{
    private readonly UIFixture _ui = new();
    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData("sprite", -25f, "background")] // inside the mask's rectangle, but where its sprite is transparent
    [InlineData("sprite", 25f, "child")]
    [InlineData("sprite", 75f, "background")]  // the child reaches here, the mask does not
    [InlineData("rect", -25f, "child")]
    [InlineData("rect", 75f, "background")]
    public void AMaskLetsItsChildrenBeHitOnlyInsideItsShape(string kind, float x, string expected)
    {
        _ui.Box("background", Vector2.zero, new Vector2(Screen.width, Screen.height));
        Transform holder;
        if (kind == "sprite")
        {
            // The mask spans -50 to 50 and the child -100 to 100, so x = 75 is on the child but
            // outside the mask. At x = -25 the mask's own image must not take the hit either, as
            // the background is expected.
            var img = _ui.Box("mask", Vector2.zero, new Vector2(100, 100), typeof(Mask));
            img.sprite = Sprite.Create(UIFixture.HalfTransparent());
            img.GetComponent<Mask>()!.showMaskGraphic = false;
            holder = img.transform;
        }
        else
        {
            // This object has no graphic, so the child is the one thing in it that can be hit.
            holder = GameObject.CreateUI("clip", _ui.Canvas.transform, typeof(RectMask2D)).transform;
            ((RectTransform)holder).sizeDelta = new Vector2(100, 100);
        }
        UIFixture.Box(holder, "child", Vector2.zero, new Vector2(200, 200));
        Assert.Equal(expected, _ui.HitAt(_ui.At(x, 0))?.name);
    }

    /// <summary>
    /// The outer mask spans -50 to 50 and the inner 0 to 100, leaving 0 to 50. The child spans -150
    /// to 250, so it lies under all three points.
    /// </summary>
    [Fact]
    public void NestedMasksClipToTheirIntersection()
    {
        var outer = GameObject.CreateUI("outer", _ui.Canvas.transform, typeof(RectMask2D)).rectTransform;
        outer.sizeDelta = new Vector2(100, 100);
        var inner = GameObject.CreateUI("inner", outer, typeof(RectMask2D)).rectTransform;
        inner.sizeDelta = new Vector2(100, 100);
        inner.anchoredPosition = new Vector2(50, 0);
        UIFixture.Box(inner, "child", Vector2.zero, new Vector2(400, 400));
        Assert.Null(_ui.HitAt(_ui.At(-25, 0)));       // outside the inner mask
        Assert.Equal("child", _ui.HitAt(_ui.At(25, 0))?.name);
        Assert.Null(_ui.HitAt(_ui.At(75, 0)));        // inside the inner mask, outside the outer one
    }

    /// <summary>
    /// The 100-pixel texture is stretched over 200 units: x = -25 reads at 75 / 200, in the
    /// transparent half, and x = 25 at 125 / 200, in the opaque one.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -25f, "background")]
    [InlineData(0.5f, 25f, "image")]
    [InlineData(0f, -25f, "image")] // no threshold: the whole rectangle takes hits
    public void AlphaHitTestReadsTheSpriteAtTheHitPoint(float threshold, float x, string expected)
    {
        _ui.Box("background", Vector2.zero, new Vector2(Screen.width, Screen.height));
        var img = _ui.Box("image", Vector2.zero, new Vector2(200, 100));
        img.sprite = Sprite.Create(UIFixture.HalfTransparent());
        img.alphaHitTestMinimumThreshold = threshold;
        Assert.Equal(expected, _ui.HitAt(_ui.At(x, 0))?.name);
    }

    [Fact]
    public void AlphaHitTestFollowsThePreservedAspect()
    {
        _ui.Box("background", Vector2.zero, new Vector2(Screen.width, Screen.height));
        var img = _ui.Box("image", Vector2.zero, new Vector2(300, 100));
        img.sprite = Sprite.Create(UIFixture.HalfTransparent());
        img.preserveAspect = true; // the sprite shows 100 x 100 in the middle
        img.alphaHitTestMinimumThreshold = 0.5f;
        Assert.Equal("background", _ui.HitAt(_ui.At(-80, 0))?.name);
        Assert.Equal("image", _ui.HitAt(_ui.At(25, 0))?.name);
        // If the sprite were stretched over the full 300 units, x = 80 would read an opaque pixel
        // and hit the image. The shown sprite ends at 50, so the point falls through.
        Assert.Equal("background", _ui.HitAt(_ui.At(80, 0))?.name);
    }
}
