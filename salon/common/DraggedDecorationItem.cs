using Engine;
using Engine.Graphics;
using Engine.Physics2D;
using Engine.UI;

/// <summary>
/// What a decoration being pulled from its thumb does in the nail scene and in the decoration scene
/// alike: it floats 100 units above the finger and, let go where it may be placed, becomes a placed
/// decoration (<typeparamref name="TPlaced"/>) on the same object under its drop area; let go anywhere
/// else, it disappears. The scenes say what a drop area is and when the item may be placed.
/// </summary>
public abstract class DraggedDecorationItem<TPlaced> : Behaviour, IThumbDraggedItem where TPlaced : DragInsideAreaItem
{
    private const float HIT_ALPHA = 0.01f;
    private static readonly Vector3 FLOAT_ABOVE_FINGER = new(0f, 100f, 0f);

    /// <summary>The item's picture, set by its template.</summary>
    public Image? _image;
    /// <summary>The transform that receives the item when it is placed.</summary>
    protected Transform? _dropArea;

    /// <summary>Whether the item, let go now over its drop area, is placed.</summary>
    protected abstract bool CanBePlaced { get; }

    /// <summary>The touched colliders the placed decoration takes over, if the scene keeps them.</summary>
    protected virtual HashSet<Collider2D>? CollisionsToHandOver => null;

    /// <summary>The item has just become a placed decoration (the placement sound).</summary>
    protected abstract void OnPlaced();

    protected override void Awake()
    {
        if (_image != null) _image.alphaHitTestMinimumThreshold = HIT_ALPHA;
    }

    public void Init(Sprite? sprite) => DecorationThumbKit.ShowOnDraggedItem(_image, gameObject, sprite);

    public void SnapToMouse() => DecorationThumbKit.FollowPointer(transform, FLOAT_ABOVE_FINGER);

    public virtual void OnBeginDrag() => SnapToMouse();

    public virtual void OnDrag() => SnapToMouse();

    public void OnPointerUp()
    {
        if (_image != null && _dropArea != null && CanBePlaced)
        {
            transform.SetParent(_dropArea, true);
            var placed = gameObject.AddComponent<TPlaced>();
            placed.Init(GetType(), _image, CollisionsToHandOver);
            OnPlaced();
            Destroy(this);
        }
        else Destroy(gameObject);
    }
}
