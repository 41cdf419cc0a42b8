using Engine;
using Engine.Graphics;
using FullHandView;
using HandDecoration;
using DecorationType = HandDecoration.GameType;

namespace Salon.Tests;

/// <summary>
/// A bracelet goes around the wrist as the hand's art draws it: the bare wrist between the palm and the
/// sleeve, which the bracelets' height of the hand puts where a drop is kept, at every screen shape.
/// </summary>
public sealed class BraceletOnTheWristTests
{
    /// <summary>The art's rows from the top: the wrist's middle, and its lowest part just above the sleeve's frill.</summary>
    private const float WristMiddleRow = 1100f - HandStageLayout.WRIST_ABOVE_BOTTOM / 1.36f;
    private const float CuffRow = 1100f - HandStageLayout.CUFF_ABOVE_BOTTOM / 1.36f;

    [Theory]
    [MemberData(nameof(DecorationLayoutTests.Shapes), MemberType = typeof(DecorationLayoutTests))]
    public void ABraceletPutOnTheWristStays_FromItsMiddleDownToTheSleeve(string shape, string? resizedTo)
    {
        var (w, h) = DecorationRig.Size(shape);
        using var rig = new DecorationRig(w, h);
        var manager = rig.OpenDecoration();
        manager.SetGameType(DecorationType.Bracelets);
        rig.Host.RunSeconds(1.5);
        if (resizedTo != null)
        {
            var (rw, rh) = DecorationRig.Size(resizedTo);
            rig.Host.Resize(rw, rh);
            rig.Host.Step(3);
            rig.Host.RunSeconds(1);
        }

        var image = manager.Hand!.GetComponent<FullHandViewHand>()!._image!;
        foreach (float row in new[] { WristMiddleRow, CuffRow - 2f })
        {
            var world = image.transform.TransformPoint(new Vector3(0f, 550f - row, 0f));
            var item = PullOutBracelet(rig, manager, new Vector2(world.x, world.y));
            Assert.True(item != null, $"{shape}{(resizedTo != null ? " resized to " + resizedTo : "")}: a bracelet on the wrist at the art's row {row:0} fell off");
            Assert.Equal(manager.Hand.transform, item!.transform.parent);
        }
    }

    /// <summary>
    /// The art draws the bare wrist down to the frill's top and the sleeve below it: down the middle of the
    /// wrist the four skin tones differ, from the frill's band down they are the same sleeve.
    /// </summary>
    [Fact]
    public void TheArtShowsSkinDownToTheFrillAndTheSameSleeveBelowItInEverySkin()
    {
        using var rig = new OuterScenesRig(800, 600);
        var skins = new[] { "01", "02", "03", "04" }.Select(n => Resources.Load<Sprite>("Hands/hand-" + n)!.texture).ToArray();
        Color32 At(Texture2D t, int x, int row) => t.GetPixel32(x, t.height - 1 - row);
        static int Distance(Color32 a, Color32 b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);
        foreach (int x in new[] { 340, 400, 460 })
        {
            for (int row = 960; row < CuffRow - 2f; row += 4)
                for (int i = 1; i < skins.Length; i++)
                    Assert.True(Distance(At(skins[i - 1], x, row), At(skins[i], x, row)) > 30, $"({x}, {row}) is not skin in hand-0{i} and hand-0{i + 1}");
            for (int row = (int)CuffRow + 18; row < 1100; row += 4)
                for (int i = 1; i < skins.Length; i++)
                    Assert.True(Distance(At(skins[i - 1], x, row), At(skins[i], x, row)) <= 6, $"({x}, {row}) differs between hand-0{i} and hand-0{i + 1}");
        }
    }

    /// <summary>Pulls the first bracelet out with its middle at a screen point; the placed bracelet, or null when it fell off.</summary>
    private static HandDecorationDragInsideAreaItem? PullOutBracelet(DecorationRig rig, HandDecorationManager manager, Vector2 at)
    {
        var thumb = manager._thumbsPanel!.CurrentThumbs[0].GetComponent<HandDecorationDragFromThumbItem>()!;
        // the item floats 100 units above the finger
        var lift = manager.GameScreen.TransformVector(new Vector3(0, 100, 0));
        rig.Host.PointerMove(at - new Vector2(lift.x, lift.y));
        rig.Host.Step();
        thumb.OnBeginDrag();
        var go = thumb.DragDropItem!.gameObject;
        rig.Host.Step(2);
        thumb.OnPointerUp();
        rig.Host.Step();
        // kept, the object stays as the placed bracelet; discarded, it is destroyed
        return go != null ? go.GetComponent<HandDecorationDragInsideAreaItem>() : null;
    }
}
