/*
 * Two sliders that edit the selected decoration through _currentItem, one its angle and the other
 * its size. They supply the range, current value, setter and sound names, and leave the rest to
 * ModifyItemsSliderBase. Both refuse bracelets. With nothing selected the getters give fixed
 * fallback values and the setters do nothing.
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

/// <summary>Turns the selected ring or gem: rings a little either way, gems half a turn.</summary>
public class RotateHandItemsSlider : ModifyItemsSliderBase
{
    private static bool IsBand(DragInsideAreaItem? item) => item != null && (item.SourceType == typeof(Ring) || item.SourceType == typeof(Bracelet));
    protected override bool CanModifyItem(DragInsideAreaItem item) => item.SourceType != typeof(Bracelet);
    protected override float GetMinValue() => IsBand(_currentItem) ? -45f : -180f;
    protected override float GetMaxValue() => IsBand(_currentItem) ? 45f : 180f;
    /// <summary>
    /// Reads the angle last set, not the transform's rotation: a turn of -30 may come back from a
    /// transform as 330, outside the band range of -45 to 45.
    /// </summary>
    protected override float GetItemValue() => _currentItem != null ? _currentItem.LastSetAngle : 0f;
    protected override void SetItemValue(float value) { if (_currentItem != null) _currentItem.SetRotation(value); }
    protected override string GetSoundNameToPlayOnValueIncrease() => "Angle Slide Clockwise";
    protected override string GetSoundNameToPlayOnValueDecrease() => "Angle Slide Counter Clockwise";
}

/// <summary>Scales the selected ring (two thirds to one and a half its placed size) or gem (half to its placed size).</summary>
public class ScaleHandItemsSlider : ModifyItemsSliderBase
{
    private static bool IsBand(DragInsideAreaItem? item) => item != null && (item.SourceType == typeof(Ring) || item.SourceType == typeof(Bracelet));
    protected override bool CanModifyItem(DragInsideAreaItem item) => item.SourceType != typeof(Bracelet);
    /// <summary>
    /// Both limits derive from StartingScale, not the present scale, so the range stays put while
    /// the item is resized. With a StartingScale of 0.6 a ring runs from 0.4 to 0.9 and a gem from
    /// 0.3 to 0.6.
    /// </summary>
    protected override float GetMinValue() => _currentItem == null ? 0f : IsBand(_currentItem) ? _currentItem.StartingScale / 1.5f : 0.5f * _currentItem.StartingScale;
    protected override float GetMaxValue() => _currentItem == null ? 1f : IsBand(_currentItem) ? 1.5f * _currentItem.StartingScale : _currentItem.StartingScale;
    protected override float GetItemValue() => _currentItem != null ? _currentItem.transform.localScale.x : 0f;
    protected override void SetItemValue(float value) { if (_currentItem != null) _currentItem.SetScale(value); }
    protected override string GetSoundNameToPlayOnValueIncrease() => "Size Slide Bigger";
    protected override string GetSoundNameToPlayOnValueDecrease() => "Size Slide Smaller";
}
