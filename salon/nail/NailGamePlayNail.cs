using Engine;
using Engine.Physics2D;
using Engine.UI;

namespace NailGamePlay;

/// <summary>
/// The nail being painted, carried across scenes once painted: its three images, a mask for the
/// paint and one for the placed stickers and shapes (both clipped to the nail's outline), the two
/// paint layers and a trigger collider along the outline that dragged decorations detect. Its own
/// space measures in the pixels of the nail art (280 x 512, centred).
/// </summary>
public class NailGamePlayNail : Behaviour
{
    private const float LAYER_SPARE = 1.01f;

    // set by the scene that holds the nail
    internal Image? _mask;
    internal Image? _itemsMask;
    internal Image? _baseImage, _shadowImage, _highlightImage;
    internal PaintableTexture? _paintableTextureBelow;
    internal PaintableTexture? _paintableTextureAbove;

    public int Index { get; set; } = -1;

    /// <summary>The parent of placed stickers and shapes, clipped to the nail's outline.</summary>
    public Transform ItemsMask => _itemsMask != null ? _itemsMask.transform : transform;
    public PaintableTexture? PaintableTextureBelow => _paintableTextureBelow;
    public PaintableTexture? PaintableTextureAbove => _paintableTextureAbove;

    /// <summary>Makes a new nail of the current shape.</summary>
    public void Init()
    {
        if (_baseImage == null || _shadowImage == null || _highlightImage == null) return;
        Velmira.Utils.InitNailImages(_baseImage, _shadowImage, _highlightImage);
        var sprite = NailSprites.InPixelUnits(_baseImage.sprite);
        foreach (var mask in new[] { _mask, _itemsMask })
        {
            if (mask == null) continue;
            mask.sprite = sprite;
            mask.SetNativeSize100();
        }
        if (sprite == null) return;

        var collider = gameObject.AddOutlineColliderFromSprite(sprite);
        collider.isTrigger = true;

        // the box around every outline point, in the nail's own space
        Rect? bounds = null;
        for (int p = 0; p < collider.pathCount; p++)
            foreach (var point in collider.GetPath(p))
            {
                bounds ??= new Rect(point, Vector2.zero);
                var b = bounds.Value;
                bounds = Rect.MinMaxRect(MathF.Min(b.xMin, point.x), MathF.Min(b.yMin, point.y), MathF.Max(b.xMax, point.x), MathF.Max(b.yMax, point.y));
            }
        if (bounds == null) return;
        if (_paintableTextureBelow != null) FitInBounds(_paintableTextureBelow.transform, bounds.Value);
        if (_paintableTextureAbove != null) FitInBounds(_paintableTextureAbove.transform, bounds.Value);
    }

    /// <summary>Centres a 280 x 512 layer on the box and scales it, keeping its aspect, to cover the box with 1 % to spare.</summary>
    public void FitInBounds(Transform layer, Rect bounds)
    {
        var size = NailGamePlayManager.TEXTURE_SIZE;
        layer.localPosition = new Vector3(bounds.center.x, bounds.center.y, 0f);
        float s = bounds.height / size.y;
        if (s < bounds.width / size.x) s *= bounds.width / size.x / s;
        s *= LAYER_SPARE;
        layer.localScale = new Vector3(s, s, s);
    }

    /// <summary>Whether the placed decorations (inactive ones included) take presses.</summary>
    public void SetItemsInteractable(bool interactable)
    {
        foreach (var item in PlacedItems())
            item.SetTakesPresses(interactable);
    }

    public void AddInteractableCommponents()
    {
        foreach (var item in PlacedItems()) item.AddInteractableCommponents();
    }

    public void RemoveInteractableCommponents()
    {
        foreach (var item in PlacedItems()) item.RemoveInteractableCommponents();
    }

    private NailGamePlayDragInsideAreaItem[] PlacedItems() => GetComponentsInChildren<NailGamePlayDragInsideAreaItem>(true);

    /// <summary>Debug aid: the next nail shape on this nail.</summary>
    public void Editor_IncrementNailIndex()
    {
        GameData.NailsIndex++;
        var collider = GetComponent<Collider2D>();
        if (collider != null) DestroyImmediate(collider);
        Init();
    }
}
