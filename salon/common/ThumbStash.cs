using Engine;

namespace Salon;

/// <summary>
/// Where a thumbs panel keeps the thumbs of the types not shown: switched off at the scene's root, at
/// the panel's place, and put back into the strip when their type is chosen again.
/// </summary>
internal static class ThumbStash
{
    /// <summary>Takes the thumbs out of the strip: off, at the root, at the panel's position, last in draw order.</summary>
    public static void Release(IEnumerable<GameObject?> thumbs, Transform panel)
    {
        foreach (var thumb in thumbs)
        {
            if (thumb == null) continue;
            thumb.SetActive(false);
            thumb.transform.SetParent(null, true);
            thumb.transform.position = panel.position;
            thumb.transform.SetAsLastSibling();
        }
    }

    /// <summary>Puts the thumbs back into the strip's content, each last in its order, and switches them on.</summary>
    public static void Restore(IEnumerable<GameObject?> thumbs, Transform? content)
    {
        foreach (var thumb in thumbs)
        {
            if (thumb == null) continue;
            thumb.transform.SetParent(content, true);
            thumb.transform.SetAsLastSibling();
            thumb.SetActive(true);
        }
    }
}
