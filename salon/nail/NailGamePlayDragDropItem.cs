/*
 * Carries a decoration from the panel to the nail. Init gives the object its picture, and the
 * begin and drag handlers keep it above the pointer, while the trigger callbacks record whether it
 * touches the nail and which parent it would get there. OnPointerUp reads that record to choose
 * between placing and destroying. The subclasses supply the sounds and the parent.
 */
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
public abstract class NailGamePlayDragDropItem : Behaviour, ITriggerHandler2D, IThumbDraggedItem
{
    private const float HIT_ALPHA = 0.01f;
    private static readonly Vector3 FLOAT_ABOVE_FINGER = new(0f, 100f, 0f);

    // set by the item's template: the image on the item's own object
    internal Image? _image;
    /// <summary>
    /// Keeps its value after the item leaves the nail, so it counts only together with
    /// _isInsideCollider.
    /// </summary>
    private Transform? _dropArea;
    private bool _isInsideCollider;

    internal bool IsInsideCollider => _isInsideCollider;

    protected override void Awake()
    {
        if (_image != null) _image.alphaHitTestMinimumThreshold = HIT_ALPHA;
    }

    public void Init(Sprite? sprite) => DecorationThumbKit.ShowOnDraggedItem(_image, gameObject, sprite);

    public void SnapToMouse() => DecorationThumbKit.FollowPointer(transform, FLOAT_ABOVE_FINGER);

    public virtual void OnBeginDrag() => SnapToMouse();

    public virtual void OnDrag() => SnapToMouse();

    /// <summary>Where the item goes on the nail.</summary>
    public abstract Transform GetDropArea(NailGamePlayNail nail);

    /// <summary>The placement sound.</summary>
    public abstract void OnPutOnNail();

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

    public void OnPointerUp()
    {
        if (_isInsideCollider && _dropArea != null && _image != null)
        {
            // True keeps the world position, so the decoration stays where it was let go. The
            // placed component's Start takes transform.parent as the place to return to after
            // later drags, so the new parent has to be set by then.
            transform.SetParent(_dropArea, true);
            var placed = gameObject.AddComponent<NailGamePlayDragInsideAreaItem>();
            placed.Init(GetType(), _image, null);
            OnPutOnNail();
            // Removes this component alone; the object lives on with the placed component just
            // added to it.
            Destroy(this);
        }
        else Destroy(gameObject);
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
