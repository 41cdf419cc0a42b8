namespace Engine.UI;

/// <summary>
/// Base of the engine's layout controllers. Layout runs every layout phase, but a controller only
/// places or sizes again when something it depends on changed (its rectangle, its settings, which
/// children it has, their layout sizes), so moving a laid-out child by hand lasts until then.
/// </summary>
public abstract class LayoutControllerBase : Behaviour, ILayoutController
{
    internal int version = 1;
    internal int appliedH, appliedV;

    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    /// <summary>A fingerprint of what the controller's placement along an axis depends on.</summary>
    internal abstract int Signature(int axis);

    protected void SetDirty() => version++;

    public RectTransform rectTransform => gameObject.rectTransform;

    protected internal override void OnEnable() => SetDirty();
    protected internal override void OnDisable() => SetDirty();
}
