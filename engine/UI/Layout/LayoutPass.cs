namespace Engine.UI;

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
        RunAxis(nodes, 0, force);
        RunAxis(nodes, 1, force);
    }

    /// <summary>Every active, enabled controller in the subtree, in depth-first order (self controllers first on each object).</summary>
    internal static void Collect(Transform t, List<LayoutControllerBase> into)
    {
        if (!t.gameObject.activeSelf) return;
        foreach (var c in t.gameObject.components)
            if (c is LayoutControllerBase lc && !lc.isDestroyed && lc.enabled && lc is ILayoutSelfController) into.Add(lc);
        foreach (var c in t.gameObject.components)
            if (c is LayoutControllerBase lc && !lc.isDestroyed && lc.enabled && lc is not ILayoutSelfController) into.Add(lc);
        foreach (var child in t.children) Collect(child, into);
    }

    private static void RunAxis(List<LayoutControllerBase> nodes, int axis, bool force)
    {
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            if (nodes[i] is not ILayoutElement e) continue;
            try { if (axis == 0) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical(); }
            catch (Exception ex) { Debug.LogException(ex, nodes[i]); }
        }
        foreach (var n in nodes)
        {
            if (n.isDestroyed) continue;
            try
            {
                int sig = n.Signature(axis);
                ref int applied = ref (axis == 0 ? ref n.appliedH : ref n.appliedV);
                if (!force && applied == sig) continue;
                if (axis == 0) n.SetLayoutHorizontal(); else n.SetLayoutVertical();
                applied = n.Signature(axis);
            }
            catch (Exception ex) { Debug.LogException(ex, n); }
        }
    }

    internal static void RunCanvases(List<Canvas> roots, bool force)
    {
        foreach (var c in roots)
            if (!c.isDestroyed) Run(c.gameObject.rectTransform, force);
    }
}
