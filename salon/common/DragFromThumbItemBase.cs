using Engine;
using Engine.Graphics;
using Engine.UI;

/// <summary>What a thumb's dragged item offers the thumb that spawns it.</summary>
public interface IThumbDraggedItem
{
    void Init(Sprite? sprite);
    void OnBeginDrag();
    void OnDrag();
    void OnPointerUp();
}

/// <summary>
/// A decoration's thumb in a panel, shared by the nail scene and the decoration scene. Pulled out of
/// the panel (through the panel's item receiver), it hides its picture and spawns the dragged item,
/// which follows the finger; a tap only bounces it.
/// </summary>
public abstract class DragFromThumbItemBase<TItem> : Behaviour where TItem : Behaviour, IThumbDraggedItem
{
    private const string CLICK_TRIGGER = "click";
    private const string APPEAR_TRIGGER = "appear";

    // set by the thumb's template
    public Image? _image;
    private TItem? _dragDropItem;
    private Animator? _animator;
    private bool _isDragged;
    private Template? _itemToDragTemplate;

    internal TItem? DragDropItem => _dragDropItem != null ? _dragDropItem : null;

    /// <summary>Where the dragged item is made: the scene's game screen, when the scene runs.</summary>
    protected abstract Transform? DragParent { get; }

    protected override void Awake() => _animator = GetComponent<Animator>();

    public void SetItemToDragTemplate(Template? template) => _itemToDragTemplate = template;

    public void Init(Sprite? sprite, float maxHeight)
    {
        if (_image == null) return;
        _image.sprite = sprite;
        _image.SetNativeSize100();
        SetSize(maxHeight);
    }

    /// <summary>Fits the picture into the given height; the thumb's rectangle takes the picture's size.</summary>
    public virtual void SetSize(float maxHeight)
    {
        if (_image == null) return;
        var size = _image.rectTransform.rect.size;
        if (size.y > maxHeight)
        {
            size *= maxHeight / size.y;
            _image.rectTransform.sizeDelta = size;
        }
        gameObject.rectTransform.sizeDelta = size;
    }

    public void OnBeginDrag()
    {
        _isDragged = true;
        if (_image != null) _image.enabled = false;
        if (_dragDropItem == null && _itemToDragTemplate != null && DragParent is { } parent)
        {
            var go = Instantiate(_itemToDragTemplate, transform.position, Quaternion.identity, parent);
            _dragDropItem = go.GetComponent<TItem>();
            if (_dragDropItem != null) _dragDropItem.Init(_image != null ? _image.sprite : null);
        }
        if (_dragDropItem != null) _dragDropItem.OnBeginDrag();
    }

    public void OnDrag()
    {
        if (_dragDropItem != null) _dragDropItem.OnDrag();
    }

    public void OnPointerUp()
    {
        if (!_isDragged)
        {
            if (_animator != null) _animator.SetTrigger(CLICK_TRIGGER);
        }
        else if (_dragDropItem != null)
        {
            Appear();
            _dragDropItem.OnPointerUp();
        }
        _isDragged = false;
    }

    public void Appear()
    {
        if (_image != null) _image.enabled = true;
        if (_animator != null) _animator.SetTrigger(APPEAR_TRIGGER);
    }
}
