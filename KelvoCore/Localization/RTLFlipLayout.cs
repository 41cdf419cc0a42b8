/*
 * Mirrors a UI object's layout horizontally, in one of two ways. An object with a layout group has
 * the group's own settings or child order mirrored; without one, each direct child's anchors,
 * pivot and position are mirrored instead, subject to the options on that child. The language is
 * read only in Awake, so the localization manager must already hold its current language by then.
 */
using Engine;
using Engine.UI;

namespace KelvoCore;

/// <summary>Mirrors its object's layout once, at creation, when the current language runs right to left.</summary>
public class FlipLayout : Behaviour
{
    /// <summary>Mirror a grid's child alignment too.</summary>
    public bool gridChildAlignment;

    protected override void Awake()
    {
        var manager = LocalizationManager.instance;
        if (manager != null && manager.currentLanguage is { isRTL: true }) Flip();
    }

    /// <summary>
    /// Each step is its own inverse, so a second call on an unchanged layout restores the first
    /// one; calling this after Awake has already flipped undoes the mirroring.
    /// </summary>
    public void Flip()
    {
        var group = GetComponent<LayoutGroup>();
        if (group != null)
        {
            var grid = group as GridLayoutGroup;
            if (grid != null)
            {
                grid.startCorner = grid.startCorner switch
                {
                    GridLayoutGroup.Corner.UpperLeft => GridLayoutGroup.Corner.UpperRight,
                    GridLayoutGroup.Corner.UpperRight => GridLayoutGroup.Corner.UpperLeft,
                    GridLayoutGroup.Corner.LowerLeft => GridLayoutGroup.Corner.LowerRight,
                    _ => GridLayoutGroup.Corner.LowerLeft,
                };
            }
            else if (group is HorizontalLayoutGroup)
            {
                int count = transform.childCount;
                // Reverses the children by moving the last one to index i each time: A B C becomes
                // C A B, then C B A.
                for (int i = 0; i < count; i++) transform.GetChild(count - 1).SetSiblingIndex(i);
            }
            if (grid == null || gridChildAlignment) group.childAlignment = Mirror(group.childAlignment);
            return;
        }

        foreach (Transform child in transform)
        {
            // A child without options gets the defaults, all false, and is mirrored fully.
            var param = child.GetComponent<FlipParams>()?.param ?? new FlipParams.FlipParam();
            if (param.dontFlip || child is not RectTransform rt) continue;
            float x = rt.anchoredPosition.x;
            if (!param.dontChangeAnchor)
            {
                // Only anchors pinned to one side swap; stretched or centred ones stay. With
                // anchor 0, pivot 0 and x 10, the child ends at anchor 1, pivot 1 and x -10, the
                // same inset from the right edge.
                if (rt.anchorMin.x == 0f && rt.anchorMax.x == 0f)
                {
                    rt.anchorMin = new Vector2(1f, rt.anchorMin.y);
                    rt.anchorMax = new Vector2(1f, rt.anchorMax.y);
                }
                else if (rt.anchorMin.x == 1f && rt.anchorMax.x == 1f)
                {
                    rt.anchorMin = new Vector2(0f, rt.anchorMin.y);
                    rt.anchorMax = new Vector2(0f, rt.anchorMax.y);
                }
            }
            if (!param.dontChangePivot) rt.pivot = new Vector2(1f - rt.pivot.x, rt.pivot.y);
            if (!param.dontChangePosition) rt.anchoredPosition = new Vector2(-x, rt.anchoredPosition.y);
        }
    }

    /// <summary>
    /// Centre alignments fall through unchanged.
    /// </summary>
    private static TextAnchor Mirror(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => TextAnchor.UpperRight,
        TextAnchor.UpperRight => TextAnchor.UpperLeft,
        TextAnchor.MiddleLeft => TextAnchor.MiddleRight,
        TextAnchor.MiddleRight => TextAnchor.MiddleLeft,
        TextAnchor.LowerLeft => TextAnchor.LowerRight,
        TextAnchor.LowerRight => TextAnchor.LowerLeft,
        _ => a,
    };
}

/// <summary>Per-child options of a <see cref="FlipLayout"/> without a layout group.</summary>
public class FlipParams : Behaviour
{
    [Serializable]
    public sealed class FlipParam
    {
        /// <summary>
        /// Skips the child entirely, whatever the other three flags say.
        /// </summary>
        public bool dontFlip;
        public bool dontChangeAnchor;
        public bool dontChangePivot;
        public bool dontChangePosition;
    }

    public FlipParam param = new();
}
