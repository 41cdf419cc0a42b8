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
///   whole bare wrist is above that line: a bracelet put anywhere on it, down to the sleeve, stays;
/// - at the end of the photo shoot (origin at the hand's anchor, scaled to the screen's height) the hand
///   fills the photo frame, nails and bracelet inside its window.
/// The decoration scene's photo frame stands in the middle of a landscape screen; on a portrait one it
/// leaves the right edge to the column of tabs, and the stage stands in the frame's middle
/// (<see cref="FrameCentre"/>). During each of the three camera shots the stage is scaled by that shot's
/// <see cref="ShotScales"/> about that middle, so that the shot shows every nail and the bracelet inside
/// the frame's window. All sizes are in the units of the scene's screen rectangle.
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
    /// <summary>A bracelet sits this far above the art's bottom edge (the wrist's middle), in the hand's units.</summary>
    public const float WRIST_ABOVE_BOTTOM = 150f;
    /// <summary>
    /// The top of the sleeve's frill, this far above the art's bottom edge, in the hand's units: the bare wrist
    /// runs from the palm down to it (the art's 1034th row of 1100), the arm below it is in its sleeve.
    /// </summary>
    public const float CUFF_ABOVE_BOTTOM = (1100f - 1034f) * 1.36f;
    /// <summary>Rings and bracelets stand on their middle; their rectangles are at most this tall.</summary>
    private const float ITEM_HALF_HEIGHT = 70f;
    /// <summary>A bracelet on the wrist is at most this wide, in the stage's units (its picture at the drag item's scale).</summary>
    private const float BRACELET_HALF_WIDTH = 140f;
    private const float MARGIN = 30f;
    /// <summary>The photo frame's picture window starts this far in from the frame's edges.</summary>
    public const float FRAME_BORDER = 55f;
    /// <summary>On a portrait screen the frame keeps this much of the right edge for the tabs, and this much of the left edge.</summary>
    public const float PORTRAIT_FRAME_RIGHT = 215f, PORTRAIT_FRAME_LEFT = 30f;

    /// <summary>How far below the screen's middle the stage's origin stands.</summary>
    public float StageY { get; init; }
    /// <summary>The hand's local position on the stage (the ring family's place).</summary>
    public Vector2 HandPosition { get; init; }
    /// <summary>The hand's anchor height (of its parent) and its rectangle's size, for the picture at the end.</summary>
    public float AnchorY { get; init; }
    public Vector2 HandRect { get; init; }
    /// <summary>The photo frame's size, and its middle from the screen's middle (where the decoration scene's stage stands).</summary>
    public Vector2 FrameSize { get; init; }
    public Vector2 FrameCentre { get; init; }
    /// <summary>The decoration stage's scale during each camera shot (of <see cref="HandDecoration.TakingPicturesAnimator.SHOTS"/>).</summary>
    public IReadOnlyList<float> ShotScales { get; init; }

    /// <summary>The screen rectangle's size of a scene canvas made by <see cref="UIKit.SceneCanvas"/> on the current screen.</summary>
    public static Vector2 CanvasSize() => UIKit.CanvasSize();

    public static HandStageLayout ForCurrentScreen() => For(CanvasSize());

    /// <summary>
    /// Frames the hand on its stage for this layout (its anchor height and rectangle) and puts its origin at
    /// the local position (<paramref name="x"/>, <paramref name="y"/>) of the stage.
    /// </summary>
    public void PlaceHand(RectTransform hand, float x, float y)
    {
        hand.anchorMin = hand.anchorMax = new Vector2(0.5f, AnchorY);
        hand.sizeDelta = HandRect;
        hand.localPosition = new Vector3(x, y, 0f);
    }

    public static HandStageLayout For(Vector2 screen)
    {
        float h = screen.y, half = h / 2f;
        float s = HAND_SCALE, artHalf = ART_SIZE.y * s / 2f, offset = ART_OFFSET * s;
        float line = -half + HandDecoration.HandDecorationPlacement.MIN_BOTTOM_ABOVE_SCREEN_BOTTOM;
        // ring family: the ring zone clear of the line; on tall screens a little below the middle
        float fingertips = (ART_SIZE.y / 2f - 170f) * s;
        float ring = Math.Max(line + ITEM_HALF_HEIGHT + MARGIN - RING_ZONE_ABOVE_MIDDLE * s, -0.08f * h);
        ring = Math.Min(ring, half - MARGIN - fingertips);
        // bracelet family: the origin goes to half the screen below the middle; a bracelet on the wrist's
        // lowest part, just above the sleeve, clears the line
        float bracelet = Math.Max(line + ITEM_HALF_HEIGHT + MARGIN - CUFF_ABOVE_BOTTOM * s + artHalf, ring);
        float stage = bracelet + half - offset;
        var (frameSize, frameCentre) = Frame(screen);
        var window = frameSize - 2f * new Vector2(FRAME_BORDER, FRAME_BORDER);
        // the picture at the end: the art in the frame's middle, as tall as its window, nails and bracelet inside it
        var subject = Subject();
        float finalScale = Math.Min((window.y - 20f) / ART_SIZE.y,
            (window.x / 2f - 20f) / (Math.Max(-subject.xMin, subject.xMax) / s));
        float rectHeight = (h - 200f) / finalScale;
        return new HandStageLayout
        {
            StageY = stage,
            HandPosition = new Vector2(0f, ring - stage - offset),
            AnchorY = 0.5f - ART_OFFSET * finalScale / h,
            HandRect = new Vector2(1100f, rectHeight),
            FrameSize = frameSize,
            FrameCentre = frameCentre,
            ShotScales = HandDecoration.TakingPicturesAnimator.SHOTS.Select(shot => ShotScaleFor(window, subject, shot.to, shot.angle, shot.scale)).ToArray(),
        };
    }

    /// <summary>The photo frame for a screen: its size and its middle's offset from the screen's middle.</summary>
    private static (Vector2 size, Vector2 centre) Frame(Vector2 screen)
    {
        if (screen.y >= screen.x)
        {
            var size = new Vector2(screen.x - PORTRAIT_FRAME_LEFT - PORTRAIT_FRAME_RIGHT, screen.y - 400f);
            return (size, new Vector2((PORTRAIT_FRAME_LEFT - PORTRAIT_FRAME_RIGHT) / 2f, 0f));
        }
        return (new Vector2(Math.Min(1500f, screen.x - 160f), Math.Min(860f, screen.y - 90f)), Vector2.zero);
    }

    /// <summary>
    /// What a picture of the hand must show, in the stage's units from the art's middle (the hand at
    /// <see cref="HAND_SCALE"/>): every nail, and a bracelet on the wrist, however low on it.
    /// </summary>
    public static Rect Subject()
    {
        float toStage = HandGamePlay.HandGamePlayScene.HAND_IMAGE_SCALE * HAND_SCALE;
        float xMin = float.MaxValue, xMax = float.MinValue, yMin = float.MaxValue, yMax = float.MinValue;
        foreach (var (position, scale, angle) in HandGamePlay.HandGamePlayScene.NAIL_PLACES)
        {
            float a = angle * Mathf.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
            for (int corner = 0; corner < 4; corner++)
            {
                float cx = (corner % 2 == 0 ? -0.5f : 0.5f) * NAIL_SIZE.x * scale, cy = (corner < 2 ? -0.5f : 0.5f) * NAIL_SIZE.y * scale;
                float x = (position.x + cx * cos - cy * sin) * toStage, y = (position.y + cx * sin + cy * cos) * toStage;
                xMin = Math.Min(xMin, x); xMax = Math.Max(xMax, x); yMin = Math.Min(yMin, y); yMax = Math.Max(yMax, y);
            }
        }
        float wrist = (-ART_SIZE.y / 2f + CUFF_ABOVE_BOTTOM) * HAND_SCALE;
        xMin = Math.Min(xMin, -BRACELET_HALF_WIDTH);
        xMax = Math.Max(xMax, BRACELET_HALF_WIDTH);
        yMin = Math.Min(yMin, wrist - ITEM_HALF_HEIGHT);
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>A nail's rectangle on the hand art (scaled by its place's scale).</summary>
    private static readonly Vector2 NAIL_SIZE = new(280f, 512f);

    /// <summary>
    /// The largest stage scale, up to 1, at which a shot's end pose (the content at <paramref name="to"/>, turned
    /// and zoomed) has the subject inside the frame's window (less a margin), the stage scaling about the frame's middle.
    /// </summary>
    private static float ShotScaleFor(Vector2 window, Rect subject, Vector2 to, float angle, float zoom)
    {
        // the hand's origin stands at the shots' start height on the animated content; the art's middle that far above it
        var art = new Vector2(0f, HandDecoration.HandDecorationManager.ANIMATION_START_Y + ART_OFFSET * HAND_SCALE);
        float halfX = window.x / 2f - MARGIN, halfY = window.y / 2f - MARGIN, fit = 1f;
        float a = angle * Mathf.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
        foreach (var corner in new[] { new Vector2(subject.xMin, subject.yMin), new Vector2(subject.xMax, subject.yMin), new Vector2(subject.xMin, subject.yMax), new Vector2(subject.xMax, subject.yMax) })
        {
            var p = art + corner;
            float x = to.x + zoom * (p.x * cos - p.y * sin), y = to.y + zoom * (p.x * sin + p.y * cos);
            if (Math.Abs(x) > 0.01f) fit = Math.Min(fit, halfX / Math.Abs(x));
            if (Math.Abs(y) > 0.01f) fit = Math.Min(fit, halfY / Math.Abs(y));
        }
        return fit;
    }
}
