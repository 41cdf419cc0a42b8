using Engine;
using Engine.Physics2D;
using Engine.UI;
using KelvoCore;

/// <summary>
/// The pieces that the nail scene's and the decoration scene's thumbs and dragged items share:
/// the soft bubble behind a thumb, its picture, its tap and pop-in animations, and a dragged item's body.
/// </summary>
internal static class DecorationThumbKit
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>The bubble behind a thumb's picture, reaching <paramref name="outset"/> past the thumb's rectangle.</summary>
    public static Image Bubble(RectTransform thumb, float outset, Color color, bool preserveAspect)
    {
        var bubble = UIKit.Stretch(UIKit.Child(thumb, "Bubble"));
        bubble.offsetMin = new Vector2(-outset, -outset);
        bubble.offsetMax = new Vector2(outset, outset);
        var image = bubble.gameObject.AddComponent<Image>();
        image.sprite = UIKit.Sprite("Art/NailGamePlay/thumb_bubble");
        image.color = color;
        image.preserveAspect = preserveAspect;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>The thumb's picture (the item's sprite goes in later), and its "click" and "appear" animations.</summary>
    public static Image PictureWithAnimations(GameObject thumb, RectTransform parent)
    {
        var picture = UIKit.Image(parent, "Image", null, new Vector2(100f, 100f), Center, Vector2.zero);
        picture.raycastTarget = false;
        var animator = thumb.AddComponent<Animator>();
        animator.AddClip(AnimatorClips.Click);
        animator.AddClip(AnimatorClips.Appear);
        return picture;
    }

    /// <summary>A dragged item's rectangle, scale, image and kinematic body; gives the image.</summary>
    public static Image DragItemBody(GameObject go, float scale)
    {
        var rt = go.rectTransform;
        rt.anchorMin = rt.anchorMax = Center;
        rt.pivot = Center;
        rt.localScale = new Vector3(scale, scale, scale);
        var image = go.AddComponent<Image>();
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        return image;
    }
}
