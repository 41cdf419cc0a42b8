using Engine;
using Engine.Events;
using Engine.Physics2D;
using Engine.UI;

namespace NailGamePlay;

/// <summary>
/// A decoration placed on the nail: pressed, it becomes the sliders' item (and painting pauses while
/// it is held); dragged, it follows the finger over the game screen and goes back onto the nail where
/// it is let go, or falls off below the screen when let go away from the nail; tapped, it comes to the front.
/// </summary>
public class NailGamePlayDragInsideAreaItem : PlacedDecorationItem, ITriggerHandler2D
{
    private bool _isInsideCollider = true;

    internal bool IsInsideCollider => _isInsideCollider;

    protected override Transform? GameScreen => NailGamePlayManager.Instance?.GameScreen;

    protected override bool StaysWhereLetGo => _isInsideCollider;

    protected override void OnPressChanged(bool pressed)
    {
        var manager = NailGamePlayManager.Instance;
        if (manager != null && manager.InPaintingGameType()) manager.EnablePainting(!pressed);
    }

    public override void OnBeginDrag(PointerEventData eventData) => BeginDrag(eventData.pressPosition);

    public override void OnDrag(PointerEventData eventData)
    {
        var target = DragTarget(eventData.position);
        transform.position = new Vector3(target.x, target.y, transform.position.z);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponent<NailGamePlayNail>() != null) _isInsideCollider = true;
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (other.GetComponent<NailGamePlayNail>() != null) _isInsideCollider = false;
    }

    /// <summary>Takes the collider and rigid body away (a stored nail's decorations do not react to physics).</summary>
    public void RemoveInteractableCommponents()
    {
        var collider = GetComponent<Collider2D>();
        if (collider != null) Destroy(collider);
        var body = GetComponent<Rigidbody2D>();
        if (body != null) Destroy(body);
    }

    /// <summary>Gives the item a kinematic body and a trigger collider shaped from its picture.</summary>
    public void AddInteractableCommponents()
    {
        var body = gameObject.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        if (MyImage != null && MyImage.sprite != null)
            gameObject.AddOutlineColliderFromSprite(MyImage.sprite).isTrigger = true;
    }
}
