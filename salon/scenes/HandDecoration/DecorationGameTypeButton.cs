/*
 * Tells the decoration scene which kind of decoration to offer: a pressed tab hands its _type to
 * HandDecorationManager, and the Rings tab selects itself on Start.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Events;
using Engine.Graphics;
using Engine.Physics2D;
using Engine.Tweening;
using Engine.UI;
using FullHandView;
using KelvoCore;
using Salon;

namespace HandDecoration;

/// <summary>A tab of the decoration-type column.</summary>
public class DecorationGameTypeButton : SelectableButtonBase<DecorationGameTypeButton>
{
    public GameType _type;

    protected override void Start()
    {
        base.Start();
        if (_type == GameType.Rings) SetSelected();
    }

    protected override void OnClickInternal()
    {
        OuterScenesKit.PlaySound("Buttons Right Menu");
        // With no manager instance, the press only plays its sound.
        HandDecorationManager.Instance?.SetGameType(_type);
    }
}
