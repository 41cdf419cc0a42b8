namespace Engine.UI;

/// <summary>Runs layout outside the layout phase.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the rectangle's subtree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        if (layoutRoot == null) return;
        LayoutPass.Run(layoutRoot, force: true);
    }

    /// <summary>
    /// Makes the layout controllers on the rectangle, and on the layout groups it sits in (up to the
    /// first parent that is no layout group), apply again in the next layout phase.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect == null || rect.isDestroyed) return;
        Bump(rect);
        for (var t = rect.parentInternal; t != null; t = t.parentInternal)
        {
            if (!HasLayoutGroup(t)) break;
            Bump(t);
        }
    }

    private static void Bump(Transform t)
    {
        foreach (var c in t.gameObject.components)
            if (c is LayoutControllerBase lc) lc.version++;
    }

    private static bool HasLayoutGroup(Transform t)
    {
        foreach (var c in t.gameObject.components)
            if (c is LayoutGroup g && !g.isDestroyed && g.enabled) return true;
        return false;
    }
}
