/*
 * Tests the photo shoot that ends a decoration, first alone and then on the real screen. The first
 * class builds a bare screen and content, runs the animator's coroutine on them and checks poses,
 * sounds, duration and what is left behind. The second opens the decoration screen at several
 * shapes, puts a bracelet on the wrist, finishes the hand and stops at each end pose in SHOTS to
 * measure nails and bracelet against the frame. The bracelet tab must be chosen before
 * PutOnTheWrist, which takes the first thumb on show.
 */
using Engine;
using HandDecoration;

namespace Salon.Tests;

public sealed class DecorationPhotoShootTests : IDisposable
{
    private readonly OuterScenesRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void ThreeShotsSnapTheCameraThenTheContentIsResetAndTheFlashGoneBeforeTheCallback()
    {
        _rig.Load("Blank");
        var screen = new GameObject("Screen", typeof(RectTransform));
        var content = new GameObject("Content", typeof(RectTransform));
        content.transform.SetParent(screen.transform, false);
        var animator = screen.AddComponent<TakingPicturesAnimator>();
        // The animator's fields are filled by hand, as this screen is built in code; the content
        // is a child of the screen, beside which the flash will appear.
        animator._content = content;
        animator._screen = screen.transform;
        animator._flashParticlesTemplate = Template.Of("Flash", _ => { });
        _rig.ClearPlayed();

        // Holds the frame in which the callback ran; -1 means it has not run yet.
        int finishedAt = -1;
        int start = _rig.Host.FrameCount;
        animator.StartCoroutine(animator.RunInternal(() => finishedAt = _rig.Host.FrameCount));
        // A coroutine runs up to its first yield inside StartCoroutine, so the flash and the first
        // pose are there before any frame is stepped.
        Assert.NotNull(screen.transform.Find("Flash(Clone)") ?? screen.transform.Find("Flash"));
        Assert.Equal((1.3f, -1300f), (content.transform.localScale.x, content.transform.localPosition.y));

        // Just past the first snap: one sound has played and the content has moved from -1300 to
        // -800.
        _rig.Host.RunSeconds(0.32);
        Assert.Equal(new[] { "Camera Snap" }, _rig.Played);
        Assert.Equal(-800f, content.transform.localPosition.y, 3);

        Assert.True(_rig.Host.RunUntil(() => finishedAt >= 0, 300));
        Assert.Equal(Enumerable.Repeat("Camera Snap", 3), _rig.Played);
        // At 60 frames a second this allows 141 to 153 frames for the whole shoot.
        Assert.InRange((finishedAt - start) / 60.0, 2.35, 2.55);
        Assert.Equal(Vector3.one, content.transform.localScale);
        Assert.Equal(Vector3.zero, content.transform.localPosition);
        Assert.Equal(0f, content.transform.localEulerAngles.z, 3);
        Assert.Equal(0, screen.transform.childCount - 1); // only the content is left
    }
}

/// <summary>Every camera shot, and the finished picture, shows every nail and the bracelet inside the photo frame's window, at every screen shape.</summary>
public sealed class PhotoFrameTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(720, 1560)]
    [InlineData(900, 1200)]
    [InlineData(800, 600)]
    [InlineData(1600, 1200)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void EveryShotFramesTheNailsAndTheBracelet(int width, int height)
    {
        using var rig = new DecorationRig();
        rig.Host.Resize(width, height);
        // The new size is taken in before the decoration opens, so the screen is laid out for the
        // shape under test from the start.
        rig.Host.Step();
        var manager = rig.OpenDecoration();
        manager.SetGameType(GameType.Bracelets);
        rig.Host.RunSeconds(1.2);
        var hand = manager.Hand!;
        var bracelet = PutOnTheWrist(rig, manager);
        var nails = hand.GetComponentsInChildren<FullHandView.FullHandViewNail>(true);
        // Guards the loop in AssertFramed, which would pass without checking a nail if none were
        // found.
        Assert.Equal(5, nails.Length);
        var frame = OuterScenesRig.Find("PhotoFrame").rectTransform;

        void AssertFramed(string what)
        {
            var window = frame.GetWorldBounds();
            // The border is given in the frame's own units and turned into world units here,
            // because the bounds it is taken from are in world units.
            float border = frame.TransformVector(new Vector3(HandStageLayout.FRAME_BORDER, 0, 0)).x;
            window = Rect.MinMaxRect(window.xMin + border, window.yMin + border, window.xMax - border, window.yMax - border);
            foreach (var part in nails.Select(n => n.gameObject).Append(bracelet))
            {
                var r = part.rectTransform.GetWorldBounds();
                Assert.True(r.xMin >= window.xMin && r.xMax <= window.xMax && r.yMin >= window.yMin && r.yMax <= window.yMax,
                    $"{width}x{height} {what}: {part.name} at {r} is not inside the frame's window {window}");
            }
        }

        manager.FinishHand();
        var content = manager.GetComponent<TakingPicturesAnimator>()!.ContentTransform;
        // The shots are awaited in the order they are played, each for at most 300 frames.
        // DeltaAngle compares around the circle, so an angle of -5 matches the 355 that
        // localEulerAngles reports.
        foreach (var (_, to, angle, _) in TakingPicturesAnimator.SHOTS)
        {
            // the snap: the content at the shot's end pose
            Assert.True(rig.Host.RunUntil(() => (new Vector2(content.localPosition.x, content.localPosition.y) - to).magnitude < 0.01f
                && Math.Abs(Mathf.DeltaAngle(content.localEulerAngles.z, angle)) < 0.01f, 300), "no shot at " + to);
            // Measured in the frame where the pose is reached, before the next shot moves the
            // content on.
            AssertFramed($"shot at {to}");
        }
        Assert.True(rig.Host.RunUntil(() => OuterScenesRig.Find("Logo").activeSelf, 300));
        // The finished picture gets a second to settle after the logo appears.
        rig.Host.RunSeconds(1);
        AssertFramed("finished picture");
    }

    /// <summary>A bracelet pulled out of its thumb and let go on the wrist.</summary>
    private static GameObject PutOnTheWrist(DecorationRig rig, HandDecorationManager manager)
    {
        var image = manager.Hand!.GetComponent<FullHandView.FullHandViewHand>()!._image!;
        // The point is 440 art pixels below the middle of the hand's picture, on the wrist.
        var wrist = image.transform.TransformPoint(new Vector3(0, -440, 0));
        var below = manager.GameScreen.TransformVector(new Vector3(0, 100, 0));
        var thumb = manager._thumbsPanel!.CurrentThumbs[0].GetComponent<HandDecorationDragFromThumbItem>()!;
        // The item floats 100 units above the pointer, so the pointer is set that much lower for
        // the bracelet to land on the wrist.
        rig.Host.PointerMove(new Vector2(wrist.x - below.x, wrist.y - below.y));
        rig.Host.Step();
        thumb.OnBeginDrag();
        var item = thumb.DragDropItem!.gameObject;
        rig.Host.Step(2);
        thumb.OnPointerUp();
        rig.Host.Step();
        // Fails here if the bracelet was not kept, so that the framing checks measure one that is
        // really on the hand.
        Assert.NotNull(item.GetComponent<HandDecorationDragInsideAreaItem>());
        Assert.Equal(manager.Hand.transform, item.transform.parent);
        return item;
    }
}
