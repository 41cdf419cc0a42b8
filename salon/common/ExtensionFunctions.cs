using Engine;
using Engine.Graphics;
using Engine.Physics2D;
using Engine.UI;

/// <summary>Small helpers on engine objects shared by the game's scenes.</summary>
public static class ExtensionFunctions
{
    /// <summary>Sizes the image to its sprite's native size divided by 100 on both sides.</summary>
    public static void SetNativeSize100(this Image image)
    {
        image.SetNativeSize();
        var rectTransform = image.rectTransform;
        rectTransform.sizeDelta = rectTransform.sizeDelta / 100f;
    }

    /// <summary>
    /// Gives the object a polygon collider whose paths follow the sprite's outline, in sprite units
    /// about its pivot, and hands it back; the caller makes it a trigger where it needs one.
    /// </summary>
    public static PolygonCollider2D AddOutlineColliderFromSprite(this GameObject gameObject, Sprite sprite)
    {
        var collider = gameObject.AddComponent<PolygonCollider2D>();
        collider.SetShapeFromSprite(sprite);
        return collider;
    }

    /// <summary>Replaces only the alpha of the image's colour.</summary>
    public static void SetAlpha(this Image image, float alpha)
    {
        var color = image.color;
        color.a = alpha;
        image.color = color;
    }
}
