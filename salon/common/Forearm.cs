using Engine;
using Engine.Graphics;
using Engine.UI;
using KelvoCore;

namespace Salon;

/// <summary>
/// The arm below a hand picture: the last rows of the hand's own art (the sleeve the arm wears below the
/// wrist) drawn on downwards, so that the arm never ends in a cut on the screen.
/// </summary>
public static class Forearm
{
    /// <summary>Long enough, in the hand art's units, to leave every screen (and, turned in a camera shot, the photo frame).</summary>
    public const float LENGTH = 4000f;

    /// <summary>An empty arm under the hand picture; <see cref="Fit"/> gives it the skin.</summary>
    public static Image Create(Image hand)
    {
        var arm = UIKit.Image(hand.transform, "Forearm", null, new Vector2(800, LENGTH), new Vector2(0.5f, 0f), new Vector2(0, 2));
        arm.rectTransform.pivot = new Vector2(0.5f, 1f);
        arm.raycastTarget = false;
        arm.enabled = false;
        return arm;
    }

    /// <summary>Takes the hand picture's current skin: its bottom rows, as wide as the picture.</summary>
    public static void Fit(Image? arm, Image? hand)
    {
        if (arm == null || hand == null || hand.sprite == null) return;
        var sprite = hand.sprite;
        var r = sprite.rect;
        arm.sprite = Sprite.Create(sprite.texture, new Rect(r.x, r.y + 1, r.width, 2), new Vector2(0.5f, 1f), sprite.pixelsPerUnit);
        var rt = arm.rectTransform;
        rt.sizeDelta = new Vector2(hand.rectTransform.rect.width, rt.sizeDelta.y);
        arm.enabled = true;
    }
}
