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
