/*
 * Resolves one size at a time from the components on a rectangle's object, which is how
 * LayoutGroup learns what its children ask for. The public getters end in GetLayoutProperty with a
 * selector for the wanted size. Since sizes are resolved separately, the minimum and the preferred
 * width may come from different components.
 */
namespace Engine.UI;

/// <summary>Reads the layout sizes of a rectangle from its layout elements (highest priority wins; equal priorities take the largest).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.minWidth, 0f);
    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.minHeight, 0f);
    /// <summary>
    /// The preferred size never falls below the minimum: a minimum of 50 and a preferred 30 give
    /// 50.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetLayoutProperty(rect, e => e.minWidth, 0f), GetLayoutProperty(rect, e => e.preferredWidth, 0f));
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetLayoutProperty(rect, e => e.minHeight, 0f), GetLayoutProperty(rect, e => e.preferredHeight, 0f));
    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.flexibleWidth, 0f);
    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.flexibleHeight, 0f);

    public static float GetLayoutProperty(RectTransform? rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        // A null rectangle gives 0, whatever defaultValue is.
        if (rect == null) return 0f;
        float result = defaultValue;
        int maxPriority = int.MinValue;
        foreach (var c in rect.gameObject.components)
        {
            if (c is not ILayoutElement e || c.isDestroyed) continue;
            if (c is Behaviour b && !b.isActiveAndEnabled) continue;
            int priority = e.layoutPriority;
            if (priority < maxPriority) continue;
            float v = property(e);
            // Skipping before maxPriority is raised lets lower priorities still count: -1 at
            // priority 1 and 80 at priority 0 give 80.
            if (v < 0f) continue;
            if (priority > maxPriority) { result = v; maxPriority = priority; }
            else if (v > result) result = v;
        }
        return result;
    }
}
