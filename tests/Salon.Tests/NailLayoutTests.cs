using Engine;
using Engine.UI;
using KelvoCore;
using NailGamePlay;
using TestSupport;

namespace Salon.Tests;

/// <summary>
/// The nail screen at landscape and portrait shapes, started there or turned there during the play: with
/// the tabs open over the bottles, with a sticker selected (its sliders on show, the tabs folded) and with
/// the tabs open again over the stickers, no two controls on show lie over one another and every one is a
/// finger's size.
/// </summary>
public sealed class NailLayoutTests
{
    [Theory]
    [MemberData(nameof(DecorationLayoutTests.Shapes), MemberType = typeof(DecorationLayoutTests))]
    public void NoTwoControlsOverlapInAnyStep(string shape, string? turnedTo)
    {
        var (w, h) = DecorationRig.Size(shape);
        using var rig = new NailSceneRig(width: w, height: h);
        var faults = new List<string>();
        void Check(string step)
        {
            var finger = rig.Manager._finger!.gameObject;
            foreach (var f in ControlOverlaps.Find(finger)) faults.Add($"{step}: {f}");
            foreach (var (control, areas) in ControlOverlaps.Controls())
                if (!control.transform.IsChildOf(finger.transform) && areas.Count > 0
                    && (areas.Max(r => r.width) < UIKit.MIN_TOUCH_PIXELS - 0.5f || areas.Max(r => r.height) < UIKit.MIN_TOUCH_PIXELS - 0.5f))
                    faults.Add($"{step}: {control.name} is under a finger's size");
        }

        rig.Host.RunSeconds(1);
        Check("the bottles");

        rig.ChooseType(GameType.Stickers);
        rig.PullOut(rig.Thumbs[0], rig.BelowNailMiddle());
        rig.Host.RunSeconds(1);
        Assert.True(rig.Manager._scaleSlider!.gameObject.activeInHierarchy, "the sliders do not show");
        if (turnedTo != null)
        {
            var (tw, th) = DecorationRig.Size(turnedTo);
            rig.Host.Resize(tw, th);
            rig.Host.Step(3);
            rig.Host.RunSeconds(1);
        }
        Check("a sticker selected");

        rig.ChooseType(GameType.Gems);
        rig.Host.RunSeconds(1);
        Check("the gems");
        Assert.True(faults.Count == 0, $"{shape}{(turnedTo != null ? " turned to " + turnedTo : "")}:\n" + string.Join('\n', faults.Distinct()));
    }
}
