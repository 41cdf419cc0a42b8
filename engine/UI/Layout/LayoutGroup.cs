/*
 * Gives layout groups their shared state and the arithmetic for placing children. For each axis
 * LayoutPass first calls the CalculateLayoutInput methods bottom-up, where a subclass can store
 * its totals with SetLayoutInputForAxis for its parent to read. It then compares Signature with
 * the value kept from the last run and calls the SetLayout method only if they differ or the run
 * is forced. The horizontal pass must come first, because it rebuilds the child list that the
 * vertical pass reuses.
 */
namespace Engine.UI;

/// <summary>Base of the layout groups: padding, child alignment and the list of laid-out children.</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : LayoutControllerBase, ILayoutElement, ILayoutGroup
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private readonly List<RectTransform> _rectChildren = new();
    /// <summary>
    /// Indexed by axis: x holds the horizontal totals, y the vertical ones.
    /// </summary>
    private Vector2 _totalMin = Vector2.zero, _totalPreferred = Vector2.zero, _totalFlexible = Vector2.zero;

    /// <summary>
    /// Changing a side of the RectOffset in place bypasses SetDirty, but Signature hashes all four
    /// sides and so still notices.
    /// </summary>
    public RectOffset padding { get => _padding; set { _padding = value ?? new RectOffset(); SetDirty(); } }
    public TextAnchor childAlignment { get => _childAlignment; set { _childAlignment = value; SetDirty(); } }

    /// <summary>The children that are laid out: active, with a rectangle, not ignoring layout, in sibling order.</summary>
    protected List<RectTransform> rectChildren => _rectChildren;

    /// <summary>
    /// An override that skips this base call leaves rectChildren as the previous pass filled it.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        foreach (var child in transform.children)
        {
            if (child is not RectTransform rt || !child.gameObject.activeSelf) continue;
            if (IgnoresLayout(rt)) continue;
            _rectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    /// <summary>
    /// One ignoring component is enough to leave the child out; a disabled Behaviour has no say.
    /// </summary>
    internal static bool IgnoresLayout(RectTransform rt)
    {
        foreach (var c in rt.gameObject.components)
            if (c is ILayoutIgnorer ig && !c.isDestroyed && (c is not Behaviour b || b.enabled) && ig.ignoreLayout) return true;
        return false;
    }

    public virtual float minWidth => _totalMin.x;
    public virtual float preferredWidth => _totalPreferred.x;
    public virtual float flexibleWidth => _totalFlexible.x;
    public virtual float minHeight => _totalMin.y;
    public virtual float preferredHeight => _totalPreferred.y;
    public virtual float flexibleHeight => _totalFlexible.y;
    public virtual int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => _totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => _totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => _totalFlexible[axis];

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin[axis] = totalMin; _totalPreferred[axis] = totalPreferred; _totalFlexible[axis] = totalFlexible;
    }

    /// <summary>Where content of a size starts along an axis, given the padding and the child alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        // With a width of 200, padding of 10 on both sides and content of 100, the surplus is 80,
        // so centred content starts at 10 + 80 * 0.5 = 50. Content that is too large makes the
        // surplus negative: centred, it spills over both sides.
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = rectTransform.rect.size[axis];
        float surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>0, 0.5 or 1: the child alignment along an axis (vertical: 0 is the top).</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    /// <summary>Places a child along an axis measured from the top-left corner, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos) => SetChildAlongAxisWithScale(rect, axis, pos, 1f);

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float scaleFactor)
    {
        if (rect == null) return;
        Anchor(rect);
        var ap = rect.anchoredPosition;
        // Positions run down from the top but anchoredPosition.y runs up, hence the negation. The
        // pivot share is added because anchoredPosition locates the pivot, not the corner.
        ap[axis] = axis == 0 ? pos + rect.sizeDelta[axis] * rect.pivot[axis] * scaleFactor : -pos - rect.sizeDelta[axis] * (1f - rect.pivot[axis]) * scaleFactor;
        if (rect.anchoredPosition != ap) rect.anchoredPosition = ap;
    }

    /// <summary>Places and sizes a child along an axis measured from the top-left corner.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) => SetChildAlongAxisWithScale(rect, axis, pos, size, 1f);

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float size, float scaleFactor)
    {
        if (rect == null) return;
        Anchor(rect);
        var sd = rect.sizeDelta;
        sd[axis] = size;
        if (rect.sizeDelta != sd) rect.sizeDelta = sd;
        var ap = rect.anchoredPosition;
        // For a vertical pos of 10, size 30, pivot 0.5 and scale 1 this gives -10 - 15 = -25.
        ap[axis] = axis == 0 ? pos + size * rect.pivot[axis] * scaleFactor : -pos - size * (1f - rect.pivot[axis]) * scaleFactor;
        if (rect.anchoredPosition != ap) rect.anchoredPosition = ap;
    }

    /// <summary>
    /// With both anchors on the parent's top-left corner, sizeDelta is the child's own size and
    /// anchoredPosition counts from that corner; the callers' formulas rely on both, so this runs
    /// first.
    /// </summary>
    private static void Anchor(RectTransform rect)
    {
        if (rect.anchorMin != Vector2.up) rect.anchorMin = Vector2.up;
        if (rect.anchorMax != Vector2.up) rect.anchorMax = Vector2.up;
    }

    /// <summary>
    /// Covers what placement depends on, with children hashed in order so that reordering them
    /// counts as a change. Child positions are left out: moving a child by other means does not by
    /// itself make the group apply again.
    /// </summary>
    internal override int Signature(int axis)
    {
        var h = new HashCode();
        // LayoutRebuilder increments the version, which changes the hash even when the sizes are
        // the same.
        h.Add(version);
        var size = rectTransform.rect.size;
        h.Add(size.x); h.Add(size.y);
        h.Add(padding.left); h.Add(padding.right); h.Add(padding.top); h.Add(padding.bottom);
        h.Add((int)childAlignment);
        AddOwnSettings(ref h);
        foreach (var c in rectChildren)
        {
            h.Add(c.GetInstanceID());
            h.Add(c.pivot[axis]);
            h.Add(c.localScale[axis]);
            h.Add(c.sizeDelta[axis]);
            h.Add(LayoutUtility.GetMinSize(c, axis));
            h.Add(LayoutUtility.GetPreferredSize(c, axis));
            h.Add(LayoutUtility.GetFlexibleSize(c, axis));
        }
        return h.ToHashCode();
    }

    /// <summary>
    /// A subclass adds its own settings here so that changing them alters the signature. HashCode
    /// is a mutable struct, so it goes by reference; additions to a copy would be lost.
    /// </summary>
    private protected virtual void AddOwnSettings(ref HashCode h) { }
}
