using Engine;
using Engine.Graphics;
using Engine.UI;

namespace NailGamePlay;

/// <summary>
/// A decoration's thumb in the panel. Pulled out of the panel (through the panel's item receiver),
/// it hides its picture and spawns the dragged item, which follows the finger; a tap only bounces it.
/// </summary>
public abstract class NailGamePlayDragFromThumbItem : DragFromThumbItemBase<NailGamePlayDragDropItem>
{
    protected override Transform? DragParent => NailGamePlayManager.Instance?.GameScreen;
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
