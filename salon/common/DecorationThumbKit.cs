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

    /// <summary>
    /// The root of a scene's thumbs panel along the screen's bottom edge, 20 in from its left edge, standing
    /// on its pivot's height <paramref name="pivotY"/>; touches on it go to the panel. Its right edge and
    /// height are the scene's to set.
    /// </summary>
    public static RectTransform PanelRoot(RectTransform screen, float pivotY)
    {
        var root = UIKit.Child(screen, "ThumbsPanel");
        root.anchorMin = Vector2.zero;
        root.anchorMax = new Vector2(1f, 0f);
        root.pivot = new Vector2(0.5f, pivotY);
        root.offsetMin = new Vector2(20f, 0f);
        root.gameObject.AddComponent<NonDrawingGraphic>();
        return root;
    }

    /// <summary>A thumb's root in the strip: an invisible touch area of <paramref name="size"/> that carries the thumb.</summary>
    public static RectTransform ThumbRoot(GameObject go, Vector2 size)
    {
        var rt = go.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 0.5f);
        rt.pivot = Center;
        rt.sizeDelta = size;
        go.AddComponent<NonDrawingGraphic>();
        return rt;
    }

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

    /// <summary>A sliced, untouchable picture filling the rectangle (the backdrop of a thumbs panel).</summary>
    public static Image SlicedBackdrop(RectTransform rt, string spritePath)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = UIKit.Sprite(spritePath);
        image.type = Image.Type.Sliced;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// A horizontal strip of thumbs on the panel's root: a clipped viewport reaching
    /// <paramref name="headroom"/> above the root and <paramref name="sideInset"/> in from its sides, a
    /// content row that grows with its thumbs, and the scroll view that moves it sideways.
    /// </summary>
    public static (RectTransform viewport, RectTransform content, ScrollRect scroll) HorizontalThumbStrip(RectTransform root, float headroom, RectOffset padding, float sideInset = 20f)
    {
        var viewport = UIKit.Stretch(UIKit.Child(root, "Viewport"));
        viewport.offsetMin = new Vector2(sideInset, 0f);
        viewport.offsetMax = new Vector2(-sideInset, headroom);
        viewport.gameObject.AddComponent<RectMask2D>();

        var content = UIKit.Child(viewport, "Content");
        content.anchorMin = Vector2.zero;
        content.anchorMax = new Vector2(0f, 1f);
        content.pivot = new Vector2(0f, 0.5f);
        content.offsetMin = Vector2.zero;
        content.offsetMax = Vector2.zero;
        var layout = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.MiddleLeft;
        layout.padding = padding;
        content.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;

        var scroll = root.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.vertical = false;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        return (viewport, content, scroll);
    }

    /// <summary>Puts the thumb's picture on a dragged item, at the picture's size, with a trigger outline of it.</summary>
    public static void ShowOnDraggedItem(Image? image, GameObject item, Engine.Graphics.Sprite? sprite)
    {
        if (image == null) return;
        image.sprite = sprite;
        image.SetNativeSize100();
        if (sprite != null) item.AddOutlineColliderFromSprite(sprite).isTrigger = true;
    }

    /// <summary>Moves a dragged item to the pointer, lifted by <paramref name="lift"/> so the finger doesn't hide it.</summary>
    public static void FollowPointer(Transform item, Vector3 lift)
    {
        var pointer = Input.mousePosition;
        item.position = new Vector3(pointer.x, pointer.y, item.position.z);
        item.localPosition += lift;
    }
}
