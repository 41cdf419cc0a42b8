/*
 * Fits the object's own rectangle to the minimum or preferred size that LayoutUtility reports,
 * each axis by its own mode. Both layout passes go through Fit, while Signature hashes the inputs
 * Fit depends on, plus the version that the setters raise through SetDirty.
 */
namespace Engine.UI;

/// <summary>Sizes its own rectangle to its content's minimum or preferred size, per axis.</summary>
[RequireComponent(typeof(RectTransform))]
public class ContentSizeFitter : LayoutControllerBase, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    private FitMode _h, _v;
    public FitMode horizontalFit { get => _h; set { _h = value; SetDirty(); } }
    public FitMode verticalFit { get => _v; set { _v = value; SetDirty(); } }

    public override void SetLayoutHorizontal() => Fit(0);
    public override void SetLayoutVertical() => Fit(1);

    private void Fit(int axis)
    {
        var mode = axis == 0 ? _h : _v;
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // Differences of 0.0001 or less are ignored, so a rectangle that already fits is not
        // written again.
        if (MathF.Abs(rt.rect.size[axis] - size) > 0.0001f) rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    internal override int Signature(int axis)
    {
        var rt = rectTransform;
        var mode = axis == 0 ? _h : _v;
        float size = mode switch
        {
            FitMode.MinSize => LayoutUtility.GetMinSize(rt, axis),
            FitMode.PreferredSize => LayoutUtility.GetPreferredSize(rt, axis),
            _ => 0f,
        };
        // Hashing the rectangle's present size means a resize from elsewhere changes the result
        // even when the content size does not.
        return HashCode.Combine(version, (int)mode, size, rt.rect.size[axis]);
    }
}
