using Engine;
using Engine.UI;
using HandDecoration;
using KelvoCore;
using TestSupport;
using DecorationType = HandDecoration.GameType;

namespace Salon.Tests;

/// <summary>
/// The decoration screen at landscape and portrait shapes, started there or turned there during the play:
/// in each step (the tabs open, a ring selected with its sliders, the bracelets, the finished picture) no
/// two controls on show lie over one another, and every one is a finger's size.
/// </summary>
public sealed class DecorationLayoutTests
{
    /// <summary>Landscape shapes from 21:9 to nearly square, portrait ones from 9:19.5 to 3:4, and windows turned during the play.</summary>
    public static TheoryData<string, string?> Shapes => new()
    {
        { "1280x720", null }, { "1680x720", null }, { "2400x1080", null }, { "1024x768", null }, { "800x600", null }, { "1000x990", null },
        { "768x1024", null }, { "600x800", null }, { "900x1200", null }, { "1080x1920", null }, { "720x1560", null },
        { "1024x768", "768x1024" }, { "768x1024", "1280x720" }, { "1280x720", "1080x1920" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void NoTwoControlsOverlapInAnyStep(string shape, string? turnedTo)
    {
        var (w, h) = DecorationRig.Size(shape);
        using var rig = new DecorationRig(w, h);
        var manager = rig.OpenDecoration();
        var faults = new List<string>();
        void Check(string step)
        {
            // the breathing buttons take every size of their breath over these looks
            for (int look = 0; look < 6; look++)
            {
                foreach (var f in ControlOverlaps.Find(manager.Hand!.gameObject)) faults.Add($"{step}: {f}");
                foreach (var (control, areas) in ControlOverlaps.Controls())
                    if (!control.transform.IsChildOf(manager.Hand!.transform) && areas.Count > 0
                        && (areas.Max(r => r.width) < UIKit.MIN_TOUCH_PIXELS - 0.5f || areas.Max(r => r.height) < UIKit.MIN_TOUCH_PIXELS - 0.5f))
                        faults.Add($"{step}: {control.name} is under a finger's size");
                rig.Host.RunSeconds(0.3);
            }
        }
        void Turn()
        {
            if (turnedTo == null) return;
            var (tw, th) = DecorationRig.Size(turnedTo);
            rig.Host.Resize(tw, th);
            rig.Host.Step(3);
            rig.Host.RunSeconds(1);
        }

        rig.Host.RunSeconds(1);
        Check("the rings");
        // a ring put on the hand: it is selected, the sliders show and the tabs fold away
        var ring = new GameObject("Ring", typeof(RectTransform));
        ring.transform.SetParent(manager.Hand!.transform, false);
        ring.AddComponent<Image>();
        ring.rectTransform.sizeDelta = new Vector2(170, 120);
        ring.AddComponent<HandDecorationDragInsideAreaItem>().Init(typeof(Ring), ring.GetComponent<Image>()!, null);
        rig.Host.RunSeconds(1);
        Assert.True(manager._scaleSlider!.gameObject.activeInHierarchy, "the sliders do not show");
        Turn();
        Check("a ring selected");

        manager._scaleSlider.DeselectCurrentItem();
        manager._rotateSlider!.DeselectCurrentItem();
        manager._gameTypeButtonsPanel!.Toggle();
        rig.Host.RunSeconds(1);
        manager.SetGameType(DecorationType.Bracelets);
        rig.Host.RunSeconds(1.5);
        Check("the bracelets");

        manager.FinishHand();
        Assert.True(rig.Host.RunUntil(() => OuterScenesRig.Find("Logo").activeSelf, 600), "the photo shoot never ended");
        rig.Host.RunSeconds(1.5);
        Check("the finished picture");
        Assert.True(faults.Count == 0, $"{shape}{(turnedTo != null ? " turned to " + turnedTo : "")}:\n" + string.Join('\n', faults.Distinct()));
    }
}
