using Engine;
using KelvoCore;

namespace Salon;

/// <summary>
/// Where the whole hand stands in the full-hand view and in the decoration scene, for the shape of the
/// screen. The hand's art sits far above the hand's own origin (<see cref="ART_OFFSET"/>): the decoration
/// scene's camera shots put the origin at a fixed place and frame the point that far above it. Both
/// scenes hold the hand in a stage lowered by <see cref="StageY"/>, so that
/// - with the ring family the hand stands high enough for a ring put on a finger to be above the
///   decoration placement line, with the fingertips still on the screen;
/// - with the bracelet family (the hand's origin at half the screen's height below the middle) the
///   wrist is above that line;
/// - at the end of the photo shoot (origin at the hand's anchor, scaled to the screen's height) the hand
///   fills the screen's middle, narrower than the screen on tall screens.
/// All sizes are in the units of the scene's screen rectangle.
/// </summary>
public readonly struct HandStageLayout
{
    /// <summary>The hand's scale in both scenes (as in the hand scene).</summary>
    public const float HAND_SCALE = 0.55f;
    /// <summary>The art's size in the hand's units (800 x 1100 drawn 1.36 times larger).</summary>
    public static readonly Vector2 ART_SIZE = new(800f * 1.36f, 1100f * 1.36f);
    /// <summary>The art's middle above the hand's origin, in the hand's units: the shots frame this point.</summary>
    public const float ART_OFFSET = 5180f;
    /// <summary>A ring sits this far above the art's middle (the fingers' lowest bones), in the hand's units.</summary>
    private const float RING_ZONE_ABOVE_MIDDLE = 40f;
    /// <summary>A bracelet sits this far above the art's bottom edge (the wrist), in the hand's units.</summary>
    private const float WRIST_ABOVE_BOTTOM = 150f;
    /// <summary>Rings and bracelets stand on their middle; their rectangles are at most this tall.</summary>
    private const float ITEM_HALF_HEIGHT = 70f;
    private const float MARGIN = 30f;

    /// <summary>How far below the screen's middle the stage's origin stands.</summary>
    public float StageY { get; init; }
    /// <summary>The hand's local position on the stage (the ring family's place).</summary>
    public Vector2 HandPosition { get; init; }
    /// <summary>The hand's anchor height (of its parent) and its rectangle's size, for the picture at the end.</summary>
    public float AnchorY { get; init; }
    public Vector2 HandRect { get; init; }

    /// <summary>The screen rectangle's size of a scene canvas made by <see cref="UIKit.SceneCanvas"/> on the current screen.</summary>
    public static Vector2 CanvasSize()
    {
        bool landscape = Screen.width > Screen.height;
        var reference = landscape ? UIKit.ReferenceLandscape : new Vector2(UIKit.ReferenceLandscape.y, UIKit.ReferenceLandscape.x);
        float match = landscape ? 0.95f : 0.05f;
        float w = Screen.width / reference.x, h = Screen.height / reference.y;
        float factor = MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(w), MathF.Log2(h), match));
        return new Vector2(Screen.width / factor, Screen.height / factor);
    }

    public static HandStageLayout ForCurrentScreen() => For(CanvasSize());

    public static HandStageLayout For(Vector2 screen)
    {
        float h = screen.y, half = h / 2f;
        float s = HAND_SCALE, artHalf = ART_SIZE.y * s / 2f, offset = ART_OFFSET * s;
        float line = -half + HandDecoration.HandDecorationPlacement.MIN_BOTTOM_ABOVE_SCREEN_BOTTOM;
        // ring family: the ring zone clear of the line; on tall screens a little below the middle
        float fingertips = (ART_SIZE.y / 2f - 170f) * s;
        float ring = Math.Max(line + ITEM_HALF_HEIGHT + MARGIN - RING_ZONE_ABOVE_MIDDLE * s, -0.08f * h);
        ring = Math.Min(ring, half - MARGIN - fingertips);
        // bracelet family: the origin goes to half the screen below the middle; the wrist clears the line
        float bracelet = Math.Max(line + ITEM_HALF_HEIGHT + MARGIN - WRIST_ABOVE_BOTTOM * s + artHalf, ring);
        float stage = bracelet + half - offset;
        // the picture at the end: the art in the middle, as tall as the screen allows and narrower than it
        float finalScale = Math.Min((h - 260f) / ART_SIZE.y, 0.85f * screen.x / ART_SIZE.x);
        float rectHeight = (h - 200f) / finalScale;
        return new HandStageLayout
        {
            StageY = stage,
            HandPosition = new Vector2(0f, ring - stage - offset),
            AnchorY = 0.5f - ART_OFFSET * finalScale / h,
            HandRect = new Vector2(1100f, rectHeight),
        };
    }
}
