/*
 * Reports sizes set by hand to LayoutUtility, which weighs them by priority against the object's
 * other layout elements, and has the enclosing layout groups apply again after a property is set
 * or the component is enabled or disabled.
 */
namespace Engine.UI;

/// <summary>Overrides the layout sizes of its object, or takes it out of its parent's layout.</summary>
public class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignore;
    /// <summary>
    /// A negative size counts as not set: LayoutUtility skips it and uses elements of lower
    /// priority instead.
    /// </summary>
    private float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;
    /// <summary>
    /// Outranks the 0 of layout groups and texts, so a size set here replaces theirs even when
    /// smaller.
    /// </summary>
    private int _priority = 1;

    public bool ignoreLayout { get => _ignore; set { _ignore = value; Dirty(); } }
    public float minWidth { get => _minW; set { _minW = value; Dirty(); } }
    public float minHeight { get => _minH; set { _minH = value; Dirty(); } }
    public float preferredWidth { get => _prefW; set { _prefW = value; Dirty(); } }
    public float preferredHeight { get => _prefH; set { _prefH = value; Dirty(); } }
    public float flexibleWidth { get => _flexW; set { _flexW = value; Dirty(); } }
    public float flexibleHeight { get => _flexH; set { _flexH = value; Dirty(); } }
    public int layoutPriority { get => _priority; set { _priority = value; Dirty(); } }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    private void Dirty() { if (!isDestroyed && gameObject.transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt); }

    protected internal override void OnEnable() => Dirty();
    protected internal override void OnDisable() => Dirty();
}
