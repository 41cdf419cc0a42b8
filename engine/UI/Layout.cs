/*
 * Computes UI layout: elements report sizes, LayoutUtility merges them per object, and groups and
 * fitters turn them into positions and sizes. LayoutPass drives this for a subtree, finishing the
 * horizontal axis before the vertical one; per axis it calculates from children to parents, then
 * places from parents to children. That order is required, since a group's child list is rebuilt
 * in the horizontal calculation and reused afterwards, and heights may depend on widths just set.
 * Controllers remember the signature last applied per axis, and raising their version makes them
 * apply again. Throughout, axis 0 is horizontal and 1 vertical, and a negative reported size means
 * unset.
 */
namespace Engine.UI;

/// <summary>Something that reports minimum, preferred and flexible sizes to layout.</summary>
public interface ILayoutElement
{
    /// <summary>
    /// Runs before the horizontal sizes are read, and before the vertical calculation;
    /// implementations may prepare state here that the vertical step needs.
    /// </summary>
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>
    /// Compared among the elements of one object; a higher value hides lower ones, property by
    /// property.
    /// </summary>
    int layoutPriority { get; }
}

/// <summary>Something that places or sizes rectangles during layout.</summary>
public interface ILayoutController
{
    /// <summary>
    /// Called before the vertical sizes are calculated, so widths set here can shape heights.
    /// </summary>
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller of its children.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller of its own rectangle.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>Something that takes its object out of its parent's layout.</summary>
public interface ILayoutIgnorer { bool ignoreLayout { get; } }

/// <summary>Padding inside a layout group, in canvas units.</summary>
public sealed class RectOffset
{
    /// <summary>
    /// Plain fields that mark nothing dirty when written. A group still notices, because
    /// LayoutGroup.Signature includes all four values.
    /// </summary>
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
    public override string ToString() => $"RectOffset (l:{left} r:{right} t:{top} b:{bottom})";
}

/// <summary>Reads the layout sizes of a rectangle from its layout elements (highest priority wins; equal priorities take the largest).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.minWidth, 0f);
    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.minHeight, 0f);
    /// <summary>
    /// The preferred size is never reported below the minimum: a minimum of 80 with a preferred 50
    /// gives 80. Callers can thus interpolate from minimum to preferred.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetLayoutProperty(rect, e => e.minWidth, 0f), GetLayoutProperty(rect, e => e.preferredWidth, 0f));
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetLayoutProperty(rect, e => e.minHeight, 0f), GetLayoutProperty(rect, e => e.preferredHeight, 0f));
    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.flexibleWidth, 0f);
    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.flexibleHeight, 0f);

    /// <summary>
    /// Merges one property over the components of an object. An Image preferring 64 at priority 0
    /// and a LayoutElement preferring 100 at priority 1 give 100; if the LayoutElement leaves it at
    /// -1, the result is 64.
    /// </summary>
    public static float GetLayoutProperty(RectTransform? rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        if (rect == null) return 0f;
        float result = defaultValue;
        int maxPriority = int.MinValue;
        foreach (var c in rect.gameObject.components)
        {
            if (c is not ILayoutElement e || c.isDestroyed) continue;
            // Disabled or inactive behaviours have no say, so switching off a LayoutElement brings
            // back the sizes beneath it.
            if (c is Behaviour b && !b.isActiveAndEnabled) continue;
            int priority = e.layoutPriority;
            if (priority < maxPriority) continue;
            float v = property(e);
            // Has to come before maxPriority is raised; otherwise an unset value of high priority
            // would block the set values of lower ones.
            if (v < 0f) continue;
            if (priority > maxPriority) { result = v; maxPriority = priority; }
            else if (v > result) result = v;
        }
        return result;
    }
}

/// <summary>Runs layout outside the layout phase.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the rectangle's subtree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        if (layoutRoot == null) return;
        // Force skips the signature comparison, so controllers apply even when nothing they depend
        // on has changed.
        LayoutPass.Run(layoutRoot, force: true);
    }

    /// <summary>
    /// Makes the layout controllers on the rectangle, and on the layout groups it sits in (up to the
    /// first parent that is no layout group), apply again in the next layout phase.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect == null || rect.isDestroyed) return;
        // The rectangle's own controllers first, then one parent at a time, because a changed
        // child size can alter the size of the group around it and so on upwards.
        Bump(rect);
        for (var t = rect.parentInternal; t != null; t = t.parentInternal)
        {
            if (!HasLayoutGroup(t)) break;
            Bump(t);
        }
    }

    /// <summary>
    /// The version is part of the signature for both axes, so one step up makes both apply again.
    /// Fitters are included as well as groups.
    /// </summary>
    private static void Bump(Transform t)
    {
        foreach (var c in t.gameObject.components)
            if (c is LayoutControllerBase lc) lc.version++;
    }

    /// <summary>
    /// Only an enabled group lets the climb go on. A parent with just a ContentSizeFitter ends it.
    /// </summary>
    private static bool HasLayoutGroup(Transform t)
    {
        foreach (var c in t.gameObject.components)
            if (c is LayoutGroup g && !g.isDestroyed && g.enabled) return true;
        return false;
    }
}

/// <summary>
/// Base of the engine's layout controllers. Layout runs every layout phase, but a controller only
/// places or sizes again when something it depends on changed (its rectangle, its settings, which
/// children it has, their layout sizes), so moving a laid-out child by hand lasts until then.
/// </summary>
public abstract class LayoutControllerBase : Behaviour, ILayoutController
{
    /// <summary>
    /// Feeds Signature, and is raised by setters, by enabling or disabling, and by LayoutRebuilder.
    /// </summary>
    internal int version = 1;
    /// <summary>
    /// The signatures last applied, one per axis, compared and written by LayoutPass.RunAxis.
    /// </summary>
    internal int appliedH, appliedV;

    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    /// <summary>A fingerprint of what the controller's placement along an axis depends on.</summary>
    internal abstract int Signature(int axis);

    protected void SetDirty() => version++;

    public RectTransform rectTransform => gameObject.rectTransform;

    /// <summary>
    /// Raising the version here means a controller that is switched off and on again places its
    /// children anew, even if nothing else changed.
    /// </summary>
    protected internal override void OnEnable() => SetDirty();
    protected internal override void OnDisable() => SetDirty();
}

/// <summary>Base of the layout groups: padding, child alignment and the list of laid-out children.</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : LayoutControllerBase, ILayoutElement, ILayoutGroup
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// Filled by CalculateLayoutInputHorizontal and read by the later steps of the pass, so between
    /// passes it can lag behind the real children.
    /// </summary>
    private readonly List<RectTransform> _rectChildren = new();
    /// <summary>
    /// x holds the horizontal totals and y the vertical ones, so they can be indexed by axis.
    /// </summary>
    private Vector2 _totalMin = Vector2.zero, _totalPreferred = Vector2.zero, _totalFlexible = Vector2.zero;

    /// <summary>
    /// A null value becomes zero padding, so the layout code can read padding without a check.
    /// </summary>
    public RectOffset padding { get => _padding; set { _padding = value ?? new RectOffset(); SetDirty(); } }
    /// <summary>
    /// The value is read as a 3 by 3 table: the remainder by 3 is the column and the quotient the
    /// row. A value of 5 gives 1 horizontally and 0.5 vertically.
    /// </summary>
    public TextAnchor childAlignment { get => _childAlignment; set { _childAlignment = value; SetDirty(); } }

    /// <summary>The children that are laid out: active, with a rectangle, not ignoring layout, in sibling order.</summary>
    protected List<RectTransform> rectChildren => _rectChildren;

    public virtual void CalculateLayoutInputHorizontal()
    {
        // Rebuilt from scratch here, so overrides must call this method before they use
        // rectChildren.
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
    /// One enabled ignorer is enough. A disabled component does not count, so its child returns to
    /// the layout.
    /// </summary>
    internal static bool IgnoresLayout(RectTransform rt)
    {
        foreach (var c in rt.gameObject.components)
            if (c is ILayoutIgnorer ig && !c.isDestroyed && (c is not Behaviour b || b.enabled) && ig.ignoreLayout) return true;
        return false;
    }

    /// <summary>
    /// These report the totals of the last calculation, padding included, and stay zero until the
    /// first one.
    /// </summary>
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
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = rectTransform.rect.size[axis];
        // With a width of 300, padding of 10 on both sides and content of 180, the surplus is 100
        // and centring starts at 10 + 50 = 60. When content overflows, the surplus is negative and
        // centring lets it stick out equally at both ends.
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
        // Turns a distance from the top-left corner into the position of the pivot. Vertical
        // positions grow upwards, hence the minus signs: pos 20, height 40 and pivot 0.5 give -20
        // - 20 = -40.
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
        // Assigns just on a difference, so a child that already fits is not written to.
        if (rect.sizeDelta != sd) rect.sizeDelta = sd;
        var ap = rect.anchoredPosition;
        // The scale stretches the distance to the pivot but not sizeDelta, which stays unscaled.
        // At pos 0, size 100, pivot 0.5 and scale 2 the pivot lands at 100, and the child covers 0
        // to 200.
        ap[axis] = axis == 0 ? pos + size * rect.pivot[axis] * scaleFactor : -pos - size * (1f - rect.pivot[axis]) * scaleFactor;
        if (rect.anchoredPosition != ap) rect.anchoredPosition = ap;
    }

    private static void Anchor(RectTransform rect)
    {
        // Vector2.up is (0, 1), the parent's top-left corner. Both anchors must sit there before
        // size and position are set, or those values would mean something else.
        if (rect.anchorMin != Vector2.up) rect.anchorMin = Vector2.up;
        if (rect.anchorMax != Vector2.up) rect.anchorMax = Vector2.up;
    }

    /// <summary>
    /// Needs an up-to-date rectChildren, so the calculation has to run first. The children's
    /// positions are left out, which is why moving one by hand does not trigger a new placement.
    /// HashCode is seeded per process, so the result is meaningful within one run and must not be
    /// stored.
    /// </summary>
    internal override int Signature(int axis)
    {
        var h = new HashCode();
        h.Add(version);
        var size = rectTransform.rect.size;
        // Both dimensions count for either axis, because a grid places its rows and columns from
        // width and height together.
        h.Add(size.x); h.Add(size.y);
        h.Add(padding.left); h.Add(padding.right); h.Add(padding.top); h.Add(padding.bottom);
        h.Add((int)childAlignment);
        AddOwnSettings(ref h);
        foreach (var c in rectChildren)
        {
            h.Add(c.GetInstanceID());
            h.Add(c.pivot[axis]);
            h.Add(c.localScale[axis]);
            // The child's own size matters when the group does not control it; when it does, a
            // size changed by hand makes the group apply again.
            h.Add(c.sizeDelta[axis]);
            h.Add(LayoutUtility.GetMinSize(c, axis));
            h.Add(LayoutUtility.GetPreferredSize(c, axis));
            h.Add(LayoutUtility.GetFlexibleSize(c, axis));
        }
        return h.ToHashCode();
    }

    /// <summary>
    /// Derived groups add the settings that influence their placement here; the base has none of
    /// its own to add.
    /// </summary>
    private protected virtual void AddOwnSettings(ref HashCode h) { }
}

/// <summary>Shared logic of the horizontal and vertical layout groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    /// <summary>
    /// Force gives each child a share of spare space, control lets the group set child sizes
    /// instead of using their own, and scale counts localScale in the space they take.
    /// </summary>
    private bool _forceW = true, _forceH = true, _controlW = true, _controlH = true, _scaleW, _scaleH, _reverse;

    public float spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public bool childForceExpandWidth { get => _forceW; set { _forceW = value; SetDirty(); } }
    public bool childForceExpandHeight { get => _forceH; set { _forceH = value; SetDirty(); } }
    public bool childControlWidth { get => _controlW; set { _controlW = value; SetDirty(); } }
    public bool childControlHeight { get => _controlH; set { _controlH = value; SetDirty(); } }
    public bool childScaleWidth { get => _scaleW; set { _scaleW = value; SetDirty(); } }
    public bool childScaleHeight { get => _scaleH; set { _scaleH = value; SetDirty(); } }
    public bool reverseArrangement { get => _reverse; set { _reverse = value; SetDirty(); } }

    private protected override void AddOwnSettings(ref HashCode h)
    {
        h.Add(_spacing); h.Add(_forceW); h.Add(_forceH); h.Add(_controlW); h.Add(_controlH); h.Add(_scaleW); h.Add(_scaleH); h.Add(_reverse);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        // Totals start with the padding, so an empty group reports its padding as both minimum and
        // preferred size.
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? _controlW : _controlH;
        bool useScale = axis == 0 ? _scaleW : _scaleH;
        bool forceExpand = axis == 0 ? _forceW : _forceH;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        // True across the direction of the row or column. For a column, axis 0 gives true ^ false
        // = true (across) and axis 1 gives true ^ true = false (along).
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[_reverse ? children.Count - 1 - i : i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (useScale) { float s = child.localScale[axis]; min *= s; preferred *= s; flexible *= s; }
            // Across, the largest child decides; along, sizes add up. Minimums of 50 and 70 with
            // padding 10 and spacing 10 give 80 across and, after the correction below, 140 along.
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds a gap after each child, but n children have n - 1 gaps, so one is taken
        // off. Without children there is none to remove.
        if (!alongOtherAxis && children.Count > 0) { totalMin -= spacing; totalPreferred -= spacing; }
        // Keeps the preferred total at or above the minimum, so the interpolation range in
        // SetChildrenAlongAxis does not turn negative.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        // Reads the totals stored by CalcAlongAxis for the same axis, so that call has to come
        // first. The size is the group's actual one, which its parent or a fitter may have just
        // set.
        float size = rectTransform.rect.size[axis];
        bool controlSize = axis == 0 ? _controlW : _controlH;
        bool useScale = axis == 0 ? _scaleW : _scaleH;
        bool forceExpand = axis == 0 ? _forceW : _forceH;
        float alignmentOnAxis = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        int count = children.Count;
        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                float scaleFactor = useScale ? child.localScale[axis] : 1f;
                // With an inner size of 200, a minimum of 50 and a preferred 120, a child gets 120
                // when it is not flexible and 200 when it is. A minimum above the inner size wins,
                // and the child overflows.
                float requiredSpace = Mathf.Clamp(innerSize, min, flexible > 0 ? size : preferred);
                float startOffset = GetStartOffset(axis, requiredSpace * scaleFactor);
                if (controlSize) SetChildAlongAxisWithScale(child, axis, startOffset, requiredSpace, scaleFactor);
                else
                {
                    // A child that keeps its own size is aligned inside the space reserved for it,
                    // which is larger than the child when expansion is forced.
                    float offsetInCell = (requiredSpace - child.sizeDelta[axis]) * alignmentOnAxis;
                    SetChildAlongAxisWithScale(child, axis, startOffset + offsetInCell, scaleFactor);
                }
            }
            return;
        }

        // The start when there is no room to spare, or when flexible children take up the surplus.
        float pos = axis == 0 ? padding.left : padding.top;
        float itemFlexibleMultiplier = 0f;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // With no flexible child the whole block moves by the alignment. GetStartOffset adds
            // the padding itself, so it is taken out of the total here.
            if (GetTotalFlexibleSize(axis) == 0f) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else if (GetTotalFlexibleSize(axis) > 0f) itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // Tells how far children grow from minimum to preferred: with a minimum total of 100, a
        // preferred 200 and a size of 150 it is 0.5. Equal totals are skipped to avoid dividing by
        // zero, and a size below the minimum gives 0, so content overflows.
        float minMaxLerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        for (int i = 0; i < count; i++)
        {
            // Reversing changes the order in which children are placed, not the edge from which
            // placement starts.
            var child = children[_reverse ? count - 1 - i : i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float scaleFactor = useScale ? child.localScale[axis] : 1f;
            // Spare space is shared in proportion: a surplus of 90 with flexible sizes 1 and 2
            // makes the multiplier 30, so the children gain 30 and 60.
            float childSize = Mathf.Lerp(min, preferred, minMaxLerp) + flexible * itemFlexibleMultiplier;
            if (controlSize) SetChildAlongAxisWithScale(child, axis, pos, childSize, scaleFactor);
            else
            {
                float offsetInCell = (childSize - child.sizeDelta[axis]) * alignmentOnAxis;
                SetChildAlongAxisWithScale(child, axis, pos + offsetInCell, scaleFactor);
            }
            // Moves on by the scaled size, matching the total that CalcAlongAxis counted.
            pos += childSize * scaleFactor + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // When the group does not control sizes, the child's current size is both minimum and
            // preferred, so it can neither shrink nor grow.
            min = child.sizeDelta[axis];
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Raises the share to at least 1, so a flexible size of 3 stays 3. For a child whose size
        // is not controlled, the extra becomes free space around it.
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
    }
}

/// <summary>Lays its children out in a row, left to right, with padding, spacing and child alignment.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// The base call must come first, since it collects the children that CalcAlongAxis measures;
    /// the vertical calculation reuses that list.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, false); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Lays its children out in a column, top to bottom, with padding, spacing and child alignment.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// In a column the horizontal axis runs across, so the widest child decides the width, while
    /// the heights add up in the vertical step.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, true); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>
/// Lays its children out in cells of one size, row by row (or column by column) from a start corner,
/// with a fixed number of columns or rows or as many as fit.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    private Corner _startCorner;
    private Axis _startAxis;
    /// <summary>
    /// Replaces the children's own sizes on both axes; the sizes they report to layout do not
    /// affect the cells.
    /// </summary>
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private Constraint _constraint;
    private int _constraintCount = 2;

    public Corner startCorner { get => _startCorner; set { _startCorner = value; SetDirty(); } }
    public Axis startAxis { get => _startAxis; set { _startAxis = value; SetDirty(); } }
    public Vector2 cellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }
    public Vector2 spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public Constraint constraint { get => _constraint; set { _constraint = value; SetDirty(); } }
    /// <summary>
    /// Kept at 1 or more because the calculations divide by it.
    /// </summary>
    public int constraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetDirty(); } }

    private protected override void AddOwnSettings(ref HashCode h)
    {
        h.Add((int)_startCorner); h.Add((int)_startAxis); h.Add(_cellSize.x); h.Add(_cellSize.y);
        h.Add(_spacing.x); h.Add(_spacing.y); h.Add((int)_constraint); h.Add(_constraintCount);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = rectChildren.Count, minColumns, preferredColumns;
        // Fixed rows derive the columns by rounding up: 7 children in 3 rows need 3 columns. The
        // 0.001 stops a rounding error from adding a column to an exact quotient. The flexible
        // case asks for at least one column and prefers a nearly square grid, so 10 children
        // prefer 4.
        if (_constraint == Constraint.FixedColumnCount) minColumns = preferredColumns = _constraintCount;
        else if (_constraint == Constraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
        else { minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count)); }
        // n columns have n - 1 gaps, so one spacing is taken off: 3 columns of 100 with spacing 10
        // need 320 plus the padding. The -1 leaves the flexible size unset.
        SetLayoutInputForAxis(
            padding.horizontal + (_cellSize.x + _spacing.x) * minColumns - _spacing.x,
            padding.horizontal + (_cellSize.x + _spacing.x) * preferredColumns - _spacing.x, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = rectChildren.Count, minRows;
        if (_constraint == Constraint.FixedColumnCount) minRows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
        else if (_constraint == Constraint.FixedRowCount) minRows = _constraintCount;
        else
        {
            // The width has already been set by the horizontal half of the pass, which is what
            // lets the number of rows follow from it.
            float width = rectTransform.rect.width;
            // One spacing is added because the last column needs none after it: an inner width of
            // 320 with cells of 100 and spacing 10 gives 330 / 110 = 3. The small addition absorbs
            // rounding error, and at least one column is kept.
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + _spacing.x + 0.001f) / (_cellSize.x + _spacing.x)));
            minRows = (int)MathF.Ceiling(count / (float)cellCountX);
        }
        float minSpace = padding.vertical + (_cellSize.y + _spacing.y) * minRows - _spacing.y;
        // Minimum and preferred are the same, since the number of rows is settled by this point.
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);
    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        var children = rectChildren;
        int count = children.Count;
        if (axis == 0)
        {
            // sizes first; positions follow with the vertical pass, once both sizes are known
            foreach (var rect in children)
            {
                // Nested controllers run after this one in the horizontal pass and read their own
                // width there, so the cell size has to be in place by then.
                if (rect.anchorMin != Vector2.up) rect.anchorMin = Vector2.up;
                if (rect.anchorMax != Vector2.up) rect.anchorMax = Vector2.up;
                if (rect.sizeDelta != _cellSize) rect.sizeDelta = _cellSize;
            }
            return;
        }

        float width = rectTransform.rect.size.x, height = rectTransform.rect.size.y;
        int cellCountX = 1, cellCountY = 1;
        if (_constraint == Constraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            // Integer division rounded up: 7 children in 3 columns give 2 + 1 = 3 rows. If they
            // fit into one row, the count stays 1.
            if (count > cellCountX) cellCountY = count / cellCountX + (count % cellCountX > 0 ? 1 : 0);
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            if (count > cellCountY) cellCountX = count / cellCountY + (count % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // A cell step of zero or less would break the division, so the number of columns
            // counts as unlimited and is cut down to the number of children below.
            cellCountX = _cellSize.x + _spacing.x <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((width - padding.horizontal + _spacing.x + 0.001f) / (_cellSize.x + _spacing.x)));
            cellCountY = _cellSize.y + _spacing.y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((height - padding.vertical + _spacing.y + 0.001f) / (_cellSize.y + _spacing.y)));
        }

        // Splits the corner into two flags, 1 for right and 1 for bottom: LowerRight, with value
        // 3, gives 1 and 1.
        int cornerX = (int)_startCorner % 2, cornerY = (int)_startCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Limited to the cells in use, so that alignment moves the visible block: with room
            // for 5 columns but 3 children, actualX is 3 and the two empty columns do not count.
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        else
        {
            // The same with the axes swapped: children fill a column first, and the columns follow
            // from how many fit in one.
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }

        var required = new Vector2(actualX * _cellSize.x + (actualX - 1) * _spacing.x, actualY * _cellSize.y + (actualY - 1) * _spacing.y);
        // Where the used block begins, measured from the top-left corner, padding and alignment
        // included.
        var start = new Vector2(GetStartOffset(0, required.x), GetStartOffset(1, required.y));
        for (int i = 0; i < count; i++)
        {
            int px, py;
            // The index is split by the cells per line: with 3 per row, child 4 lands in column 1,
            // row 1.
            if (_startAxis == Axis.Horizontal) { px = i % cellsPerMainAxis; py = i / cellsPerMainAxis; }
            else { px = i / cellsPerMainAxis; py = i % cellsPerMainAxis; }
            // Counts from the opposite side for right and bottom corners: with 3 columns, column 0
            // becomes 2. It mirrors within the cells in use, so the block itself stays put.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            // Both axes are placed in the vertical pass, because the arrangement needs the final
            // width and height together.
            SetChildAlongAxis(children[i], 0, start.x + (_cellSize.x + _spacing.x) * px, _cellSize.x);
            SetChildAlongAxis(children[i], 1, start.y + (_cellSize.y + _spacing.y) * py, _cellSize.y);
        }
    }
}

/// <summary>Overrides the layout sizes of its object, or takes it out of its parent's layout.</summary>
public class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignore;
    /// <summary>
    /// -1 leaves a size unset, so another component on the object can supply it.
    /// </summary>
    private float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;
    /// <summary>
    /// Above the 0 that Image and the layout groups report, so values set here win by default.
    /// </summary>
    private int _priority = 1;

    /// <summary>
    /// The value is stored first; Dirty then marks this object's controllers and the groups around
    /// it, as those are what depend on it.
    /// </summary>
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

    /// <summary>
    /// Does nothing for a destroyed element or an object without a RectTransform, as neither has a
    /// layout to refresh.
    /// </summary>
    private void Dirty() { if (!isDestroyed && gameObject.transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt); }

    /// <summary>
    /// Enabling and disabling change which sizes the object reports, so the surrounding groups have
    /// to apply again.
    /// </summary>
    protected internal override void OnEnable() => Dirty();
    protected internal override void OnDisable() => Dirty();
}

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
        // Reads the merged sizes of the object itself, for instance from a layout group on it,
        // which the calculation step has already updated from the children.
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The tolerance keeps rounding noise from resizing the rectangle again and again.
        if (MathF.Abs(rt.rect.size[axis] - size) > 0.0001f) rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    /// <summary>
    /// Includes the current size next to the wanted one, so a rectangle resized by something else
    /// is fitted again in the next pass.
    /// </summary>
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
        return HashCode.Combine(version, (int)mode, size, rt.rect.size[axis]);
    }
}

/// <summary>
/// Layout of one subtree: layout sizes are computed bottom-up, then controllers place top-down (the
/// controllers of an object's own rectangle before those of its children), first horizontally, then
/// vertically. A controller that has applied before applies again only when its fingerprint changed.
/// </summary>
internal static class LayoutPass
{
    public static void Run(RectTransform root, bool force)
    {
        var nodes = new List<LayoutControllerBase>();
        Collect(root, nodes);
        if (nodes.Count == 0) return;
        // Calculates and places horizontally in full before the vertical axis begins, so heights
        // can rely on final widths.
        RunAxis(nodes, 0, force);
        RunAxis(nodes, 1, force);
    }

    /// <summary>Every active, enabled controller in the subtree, in depth-first order (self controllers first on each object).</summary>
    internal static void Collect(Transform t, List<LayoutControllerBase> into)
    {
        // An inactive object cuts off its whole subtree; a disabled controller is merely left out
        // and its children are still visited.
        if (!t.gameObject.activeSelf) return;
        // Self controllers are added first so that a fitter settles the object's size before a
        // group on the same object places children inside it.
        foreach (var c in t.gameObject.components)
            if (c is LayoutControllerBase lc && !lc.isDestroyed && lc.enabled && lc is ILayoutSelfController) into.Add(lc);
        foreach (var c in t.gameObject.components)
            if (c is LayoutControllerBase lc && !lc.isDestroyed && lc.enabled && lc is not ILayoutSelfController) into.Add(lc);
        // Parents enter the list before their children, and RunAxis depends on that in both of its
        // loops.
        foreach (var child in t.children) Collect(child, into);
    }

    private static void RunAxis(List<LayoutControllerBase> nodes, int axis, bool force)
    {
        // Walking the list backwards reaches children before parents, so a group measures nested
        // groups whose totals are already current.
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            // Fitters report no sizes and are passed over; groups take part.
            if (nodes[i] is not ILayoutElement e) continue;
            // An exception is logged against its controller and the loop goes on, so one failing
            // group does not stop the layout of the rest.
            try { if (axis == 0) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical(); }
            catch (Exception ex) { Debug.LogException(ex, nodes[i]); }
        }
        foreach (var n in nodes)
        {
            // Something run earlier in the pass may have destroyed a controller since the list was
            // collected.
            if (n.isDestroyed) continue;
            try
            {
                int sig = n.Signature(axis);
                // A reference to the field for this axis, so the comparison and the assignment
                // below use the same slot.
                ref int applied = ref (axis == 0 ? ref n.appliedH : ref n.appliedV);
                if (!force && applied == sig) continue;
                if (axis == 0) n.SetLayoutHorizontal(); else n.SetLayoutVertical();
                // Computed again because placing changes its own inputs, such as the children's
                // sizeDelta or a fitter's rectangle; keeping the earlier value would make the next
                // pass apply once more. After an exception it is not stored, so the controller is
                // normally tried again.
                applied = n.Signature(axis);
            }
            catch (Exception ex) { Debug.LogException(ex, n); }
        }
    }

    /// <summary>
    /// Each root gets a complete pass of its own, both axes included, before the next one starts.
    /// </summary>
    internal static void RunCanvases(List<Canvas> roots, bool force)
    {
        foreach (var c in roots)
            if (!c.isDestroyed) Run(c.gameObject.rectTransform, force);
    }
}
