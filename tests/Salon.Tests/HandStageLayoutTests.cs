using Engine;
using Engine.Hosting;

namespace Salon.Tests;

/// <summary>
/// The hand's stage at every screen shape the game ships for: what the full-hand view, the decoration
/// scene (both families), its three camera shots and the final picture then show.
/// </summary>
public sealed class HandStageLayoutTests
{
    private const float Line = HandDecoration.HandDecorationPlacement.MIN_BOTTOM_ABOVE_SCREEN_BOTTOM;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1440, 900)]
    [InlineData(1024, 768)]
    [InlineData(1500, 1000)]
    [InlineData(720, 1560)]
    [InlineData(2400, 1080)]
    [InlineData(945, 1600)]
    public void TheHandIsSeenWhereEachStepNeedsIt(int width, int height)
    {
        Vector2 screen;
        using (new HeadlessHost(new HostOptions { ScreenWidth = width, ScreenHeight = height }))
            screen = HandStageLayout.CanvasSize();
        var l = HandStageLayout.For(screen);
        float s = HandStageLayout.HAND_SCALE, half = screen.y / 2f, bottom = -half;
        float offset = HandStageLayout.ART_OFFSET * s, artHalf = HandStageLayout.ART_SIZE.y * s / 2f;

        // rings: put on the fingers' lowest bones, their rectangle (120 high) clears the placement line; the fingertips show
        float ring = l.StageY + l.HandPosition.y + offset;
        Assert.True(ring + 40f * s - 60f > bottom + Line, $"ring zone at {ring} is below the placement line");
        Assert.True(ring + (HandStageLayout.ART_SIZE.y / 2f - 170f) * s <= half, "the fingertips leave the screen");
        // bracelets: the hand's origin at half the screen below the middle; a bracelet (140 high) on the wrist, as
        // low on it as the sleeve lets it go, clears the line
        float bracelet = l.StageY - half + offset;
        float cuff = bracelet - artHalf + HandStageLayout.CUFF_ABOVE_BOTTOM * s;
        Assert.True(cuff - 70f > bottom + Line, $"the wrist's lowest part at {cuff} is below the placement line");
        Assert.True(bracelet >= ring, "the hand drops for the bracelets");
        // the camera shots: the hand's origin at the start height; each shot has the hand's middle near the middle of the screen
        float art = HandDecoration.HandDecorationManager.ANIMATION_START_Y + offset;
        Assert.InRange(-800f + 1.3f * art, -screen.y / 4f, screen.y / 4f);
        Assert.InRange(1000f - 1.7f * art, -screen.x / 4f, screen.x / 4f);
        Assert.InRange(-1000f + 1.7f * art, -screen.x / 4f, screen.x / 4f);
        // the final picture: scaled to the screen's height less 200 over the hand's rectangle, centred, narrower than the screen
        float final = (screen.y - 200f) / l.HandRect.y;
        Assert.InRange((l.AnchorY - 0.5f) * screen.y + HandStageLayout.ART_OFFSET * final, -0.05f * screen.y, 0.05f * screen.y);
        Assert.True(HandStageLayout.ART_SIZE.x * final < screen.x, "the final picture is wider than the screen");
        Assert.True(HandStageLayout.ART_SIZE.y * final < screen.y, "the final picture is taller than the screen");
    }
}
