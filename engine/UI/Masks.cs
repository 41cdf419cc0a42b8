using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// Clips its children to the shape of the graphic on the same object: where that graphic's texture
/// alpha is above <see cref="DrawList.MaskAlphaThreshold"/> (the whole rectangle for a plain graphic).
/// Children outside the shape are neither drawn nor hit by ray casts. The graphic itself shows only
/// with <see cref="showMaskGraphic"/>. Masks nest: a child of two masks shows inside both.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class Mask : Behaviour
{
    public bool showMaskGraphic { get; set; } = true;

    public RectTransform rectTransform => gameObject.rectTransform;
    public Graphic? graphic => GetComponent<Graphic>();

    public virtual bool MaskEnabled() => isActiveAndEnabled && graphic != null;

    /// <summary>Whether a screen point lies inside the mask's shape.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        if (!isActiveAndEnabled) return true;
        var g = graphic;
        if (g == null || !g.isActiveAndEnabled) return false;
        if (!UIGeometry.ScreenToLocal(transform, screenPoint, out var local)) return false;
        return g.SampleShapeAlpha(local) > DrawList.MaskAlphaThreshold;
    }
}

/// <summary>Clips its children to its rectangle (the screen-aligned box around it), for drawing and ray casts; nests by intersection.</summary>
[RequireComponent(typeof(RectTransform))]
public class RectMask2D : Behaviour
{
    /// <summary>Inset of the clip rectangle from each side: left, bottom, right, top.</summary>
    public Vector4 padding { get; set; }

    public RectTransform rectTransform => gameObject.rectTransform;

    /// <summary>The clip rectangle on the screen.</summary>
    public Rect canvasRect
    {
        get
        {
            var r = UIGeometry.ScreenBounds(rectTransform);
            var p = padding;
            return Rect.MinMaxRect(r.xMin + p.x, r.yMin + p.y, MathF.Max(r.xMin + p.x, r.xMax - p.z), MathF.Max(r.yMin + p.y, r.yMax - p.w));
        }
    }

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => !isActiveAndEnabled || canvasRect.Contains(screenPoint);
}

/// <summary>Draws a copy of the graphic behind it, offset by <see cref="effectDistance"/> in the graphic's local space.</summary>
public class Shadow : Behaviour
{
    private Color _color = new(0f, 0f, 0f, 0.5f);
    private Vector2 _distance = new(1f, -1f);

    public Color effectColor { get => _color; set => _color = value; }
    public Vector2 effectDistance
    {
        get => _distance;
        set => _distance = new Vector2(Mathf.Clamp(value.x, -600f, 600f), Mathf.Clamp(value.y, -600f, 600f));
    }
    /// <summary>Multiply the shadow's alpha by the graphic's.</summary>
    public bool useGraphicAlpha { get; set; } = true;

    public Graphic? graphic => GetComponent<Graphic>();

    /// <summary>The offsets of the copies drawn behind the graphic.</summary>
    internal virtual void GetOffsets(List<Vector2> offsets) => offsets.Add(_distance);
}

/// <summary>Draws four shadow copies around the graphic (an outline).</summary>
public class Outline : Shadow
{
    internal override void GetOffsets(List<Vector2> offsets)
    {
        var d = effectDistance;
        offsets.Add(new Vector2(d.x, d.y));
        offsets.Add(new Vector2(d.x, -d.y));
        offsets.Add(new Vector2(-d.x, d.y));
        offsets.Add(new Vector2(-d.x, -d.y));
    }
}
