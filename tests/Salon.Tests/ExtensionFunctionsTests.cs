/*
 * Exercises the extension methods for images and game objects on a headless engine host: sizing an
 * image to a hundredth of its pixels, changing only the alpha, and tracing a polygon collider
 * around a sprite's opaque pixels. xUnit makes a new instance for each test, so each gets its own
 * host, which Dispose shuts down.
 */
using Engine;
using Engine.Graphics;
using Engine.Hosting;
using Engine.UI;

namespace Salon.Tests;

public sealed class ExtensionFunctionsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private static Image MakeImage(Sprite sprite)
    {
        var image = GameObject.CreateUI("image").AddComponent<Image>();
        image.sprite = sprite;
        return image;
    }

    [Fact]
    public void NativeSizeOverAHundred()
    {
        var image = MakeImage(Sprite.Create(new Texture2D(280, 512)));

        image.SetNativeSize100();

        Assert.Equal(2.8f, image.rectTransform.sizeDelta.x, 4);
        Assert.Equal(5.12f, image.rectTransform.sizeDelta.y, 4);
    }

    [Fact]
    public void SetAlphaKeepsTheColour()
    {
        var image = MakeImage(Sprite.Create(new Texture2D(4, 4)));
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);

        image.SetAlpha(0.25f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.color);
    }

    [Fact]
    public void TheOutlineColliderFollowsTheSpritesOpaquePart()
    {
        // a 100 x 100 sprite (100 pixels per unit, pivot in the middle), opaque on columns 30..69, rows 20..79
        var texture = new Texture2D(100, 100);
        // The pixel array is row by row from row 0, so column x of row y sits at y * 100 + x.
        var px = texture.RawPixels;
        for (int y = 20; y < 80; y++)
            for (int x = 30; x < 70; x++)
                px[y * 100 + x] = new Color32(255, 255, 255, 255);
        texture.Apply(false);
        var go = new GameObject("nail");

        var collider = go.AddOutlineColliderFromSprite(Sprite.Create(texture));

        Assert.Same(collider, go.GetComponent<Engine.Physics2D.PolygonCollider2D>());
        Assert.False(collider.isTrigger);
        Assert.True(collider.OverlapPoint(new Vector2(0f, 0f)));
        // Measured from the middle pivot, the opaque block reaches 0.2 units sideways and 0.3 up
        // or down. This point is just inside its corner, while 0.25 across and 0.35 up fall
        // outside it.
        Assert.True(collider.OverlapPoint(new Vector2(0.18f, 0.28f)));
        Assert.False(collider.OverlapPoint(new Vector2(0.25f, 0f)));
        Assert.False(collider.OverlapPoint(new Vector2(0f, 0.35f)));
    }
}
