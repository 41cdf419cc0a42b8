using Engine;
using Engine.Graphics;
using Engine.Physics2D;
using Engine.UI;
using KelvoCore;

namespace NailGamePlay;

/// <summary>
/// A decoration being pulled from its thumb: it floats 100 units above the finger, notes when it
/// touches the nail, and on release either settles on the nail as a placed decoration (on the same
/// object) or disappears.
/// </summary>
public abstract class NailGamePlayDragDropItem : DraggedDecorationItem<NailGamePlayDragInsideAreaItem>, ITriggerHandler2D
{
    private bool _isInsideCollider;

    internal bool IsInsideCollider => _isInsideCollider;

    /// <summary>Where the item goes on the nail.</summary>
    public abstract Transform GetDropArea(NailGamePlayNail nail);

    /// <summary>The placement sound.</summary>
    public abstract void OnPutOnNail();

    protected override bool CanBePlaced => _isInsideCollider;

    protected sealed override void OnPlaced() => OnPutOnNail();

    public void OnTriggerEnter2D(Collider2D other)
    {
        var nail = other.GetComponent<NailGamePlayNail>();
        if (nail == null || _isInsideCollider) return;
        _dropArea = GetDropArea(nail);
        _isInsideCollider = true;
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (other.GetComponent<NailGamePlayNail>() != null) _isInsideCollider = false;
    }

    protected static void PlaySound(string clip) => SoundManager.instance?.Play(clip, 1f, 1f, 0, false);
}

public class Gem : NailGamePlayDragDropItem
{
    public override void OnBeginDrag()
    {
        PlaySound("Pickup Emojy from Bubble");
        base.OnBeginDrag();
    }

    /// <summary>
    /// The nail itself, not its items mask, so the outline does not clip a gem as it clips stickers
    /// and shapes.
    /// </summary>
    public override Transform GetDropArea(NailGamePlayNail nail) => nail.transform;

    public override void OnPutOnNail() => PlaySound("Apply Emojy to Nail");
}

public class Sticker : NailGamePlayDragDropItem
{
    public override void OnBeginDrag()
    {
        PlaySound("Pickup Emojy from Bubble");
        base.OnBeginDrag();
    }

    public override Transform GetDropArea(NailGamePlayNail nail) => nail.ItemsMask;

    public override void OnPutOnNail() => PlaySound("Apply Emojy to Nail");
}

public class Shape : NailGamePlayDragDropItem
{
    public override void OnBeginDrag()
    {
        PlaySound("Pickup Geometric Shape from Bubble");
        base.OnBeginDrag();
    }

    public override Transform GetDropArea(NailGamePlayNail nail) => nail.ItemsMask;

    public override void OnPutOnNail() => PlaySound("Apply Geometric Shape to Nail");
}
