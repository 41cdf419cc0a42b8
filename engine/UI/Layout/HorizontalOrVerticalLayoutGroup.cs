/*
 * Arranges children one after another along a main axis and side by side in the same space across
 * it; the isVertical flag passed by the two concrete groups picks which is which. CalcAlongAxis
 * adds up the children's sizes and stores the totals for an axis. SetChildrenAlongAxis reads those
 * totals back to share out the space, so the calculation for an axis must come before its
 * placement. Both take child sizes from GetChildSizes, which keeps measuring and placing in
 * agreement.
 */
namespace Engine.UI;

/// <summary>Shared logic of the horizontal and vertical layout groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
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
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? _controlW : _controlH;
        bool useScale = axis == 0 ? _scaleW : _scaleH;
        bool forceExpand = axis == 0 ? _forceW : _forceH;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        // True when the axis runs across the arrangement: axis 0 of a column or axis 1 of a row.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[_reverse ? children.Count - 1 - i : i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (useScale) { float s = child.localScale[axis]; min *= s; preferred *= s; flexible *= s; }
            if (alongOtherAxis)
            {
                // Across the arrangement the largest child decides: padding 20 with children of 50
                // and 80 gives 100. With no children the total stays at the padding.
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
        // The loop adds a spacing after every child, so the last one comes off: padding 20,
        // spacing 10 and children of 50 and 80 give 20 + 60 + 90 - 10 = 160.
        if (!alongOtherAxis && children.Count > 0) { totalMin -= spacing; totalPreferred -= spacing; }
        // Keeps preferred from falling below minimum, which the interpolation in
        // SetChildrenAlongAxis relies on.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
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
                // The child takes the inner space but stops at its preferred size unless it is
                // flexible. With inner space 180, minimum 50 and preferred 80 it gets 80, or 180
                // if flexible. With inner space 30 it still gets 50 and overflows.
                float requiredSpace = Mathf.Clamp(innerSize, min, flexible > 0 ? size : preferred);
                float startOffset = GetStartOffset(axis, requiredSpace * scaleFactor);
                if (controlSize) SetChildAlongAxisWithScale(child, axis, startOffset, requiredSpace, scaleFactor);
                else
                {
                    // An uncontrolled child keeps its own size and is only shifted within its
                    // slot: slot 180, child 80 and alignment 0.5 give an offset of 50.
                    float offsetInCell = (requiredSpace - child.sizeDelta[axis]) * alignmentOnAxis;
                    SetChildAlongAxisWithScale(child, axis, startOffset + offsetInCell, scaleFactor);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float itemFlexibleMultiplier = 0f;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // With nothing flexible, the surplus moves the whole block according to the alignment;
            // padding is taken out because the stored total includes it. Otherwise the surplus is
            // split by weight: 90 over a total of 3 is 30 per unit, so a child of weight 2 grows
            // by 60.
            if (GetTotalFlexibleSize(axis) == 0f) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else if (GetTotalFlexibleSize(axis) > 0f) itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // Shows how far the group is between its minimum and preferred totals: size 150 between
        // 100 and 200 gives 0.5, so a child of 40 to 80 gets 60. Equal totals are skipped to avoid
        // dividing by zero. Below the minimum total the clamp holds children at their minimum, and
        // they run past the edge.
        float minMaxLerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        for (int i = 0; i < count; i++)
        {
            // Reversing changes only the order in which children are visited; positions still
            // advance from the same starting edge.
            var child = children[_reverse ? count - 1 - i : i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float scaleFactor = useScale ? child.localScale[axis] : 1f;
            float childSize = Mathf.Lerp(min, preferred, minMaxLerp) + flexible * itemFlexibleMultiplier;
            if (controlSize) SetChildAlongAxisWithScale(child, axis, pos, childSize, scaleFactor);
            else
            {
                float offsetInCell = (childSize - child.sizeDelta[axis]) * alignmentOnAxis;
                SetChildAlongAxisWithScale(child, axis, pos + offsetInCell, scaleFactor);
            }
            // Advances by the scaled size, so the next child follows what is seen: 60 at scale 0.5
            // with spacing 10 moves on by 40.
            pos += childSize * scaleFactor + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // An uncontrolled child reports its current size as both minimum and preferred, so its
            // slot never shrinks below it.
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
        // Forced expansion sets a floor of 1, so a child with weight 3 keeps it. It applies to
        // uncontrolled children too: their slots grow while their sizes stay.
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
    }
}

/// <summary>Lays its children out in a row, left to right, with padding, spacing and child alignment.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// The base calculation runs in this pass only, ahead of the totals; the vertical calculation
    /// goes straight to rectChildren.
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
    /// Passing true makes the width the cross axis, so a column is as wide as its widest child,
    /// while heights are added up.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, true); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
