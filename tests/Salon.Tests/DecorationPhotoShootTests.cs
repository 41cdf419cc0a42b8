/*
 * Runs the three-shot photo animation on a hand-built screen and checks its start pose, sounds,
 * length and clean-up. The animator gets its content, screen and flash template before RunInternal
 * starts. The callback records the frame in which it is called, and the final state is read after
 * that.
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
        animator._content = content;
        animator._screen = screen.transform;
        animator._flashParticlesTemplate = Template.Of("Flash", _ => { });
        _rig.ClearPlayed();

        int finishedAt = -1;
        int start = _rig.Host.FrameCount;
        animator.StartCoroutine(animator.RunInternal(() => finishedAt = _rig.Host.FrameCount));
        // StartCoroutine runs the routine up to its first yield at once, so the flash and the
        // starting pose can be checked before any frame is stepped.
        Assert.NotNull(screen.transform.Find("Flash(Clone)") ?? screen.transform.Find("Flash"));
        Assert.Equal((1.3f, -1300f), (content.transform.localScale.x, content.transform.localPosition.y));

        _rig.Host.RunSeconds(0.32);
        Assert.Equal(new[] { "Camera Snap" }, _rig.Played);
        Assert.Equal(-800f, content.transform.localPosition.y, 3);

        Assert.True(_rig.Host.RunUntil(() => finishedAt >= 0, 300));
        Assert.Equal(Enumerable.Repeat("Camera Snap", 3), _rig.Played);
        // At 60 frames a second the range is 141 to 153 frames.
        Assert.InRange((finishedAt - start) / 60.0, 2.35, 2.55);
        Assert.Equal(Vector3.one, content.transform.localScale);
        Assert.Equal(Vector3.zero, content.transform.localPosition);
        Assert.Equal(0f, content.transform.localEulerAngles.z, 3);
        Assert.Equal(0, screen.transform.childCount - 1); // only the content is left
    }
}
