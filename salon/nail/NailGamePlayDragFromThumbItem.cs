using Engine;
using Engine.Graphics;
using Engine.UI;

namespace NailGamePlay;

/// <summary>
/// A decoration's thumb in the panel. Pulled out of the panel (through the panel's item receiver),
/// it hides its picture and spawns the dragged item, which follows the finger; a tap only bounces it.
/// </summary>
public abstract class NailGamePlayDragFromThumbItem : Behaviour
{
    private const string CLICK_TRIGGER = "click";
    private const string APPEAR_TRIGGER = "appear";

    // set by the thumb's template
    internal Image? _image;
    private NailGamePlayDragDropItem? _dragDropItem;
    private Animator? _animator;
    private bool _isDragged;
    private Template? _itemToDragTemplate;

    internal NailGamePlayDragDropItem? DragDropItem => _dragDropItem != null ? _dragDropItem : null;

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
        var size = _image.rectTransform.sizeDelta;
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
        if (_dragDropItem == null && _itemToDragTemplate != null && NailGamePlayManager.Instance is { } manager)
        {
            var go = EngineObject.Instantiate(_itemToDragTemplate, transform.position, Quaternion.identity, manager.GameScreen);
            _dragDropItem = go.GetComponent<NailGamePlayDragDropItem>();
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

public class StickerThumb : NailGamePlayDragFromThumbItem { }

public class GemThumb : NailGamePlayDragFromThumbItem { }

/// <summary>A shape's thumb: a narrow shape lies diagonally and fills the thumb's height.</summary>
public class ShapeThumb : NailGamePlayDragFromThumbItem
{
    private const float NARROW_RATIO = 0.7f;
    private const float TILT = -45f;

    public override void SetSize(float maxHeight)
    {
        if (_image == null) return;
        var size = _image.rectTransform.sizeDelta;
        if (size.y > 0f && size.x / size.y > NARROW_RATIO)
        {
            base.SetSize(maxHeight);
            return;
        }
        var imageTransform = _image.rectTransform;
        imageTransform.localRotation = Quaternion.Euler(0f, 0f, TILT);
        // the box around the four corners turned by the tilt
        float rad = TILT * Mathf.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var (cx, cy) in new[] { (-0.5f, -0.5f), (-0.5f, 0.5f), (0.5f, 0.5f), (0.5f, -0.5f) })
        {
            float x = cx * size.x, y = cy * size.y;
            float rx = x * cos - y * sin, ry = x * sin + y * cos;
            minX = MathF.Min(minX, rx); maxX = MathF.Max(maxX, rx);
            minY = MathF.Min(minY, ry); maxY = MathF.Max(maxY, ry);
        }
        var box = new Vector2(maxX - minX, maxY - minY);
        float k = maxHeight / box.y;
        gameObject.rectTransform.sizeDelta = box * k;
        imageTransform.sizeDelta = size * k;
    }
}
