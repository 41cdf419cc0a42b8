using Engine;
using Engine.Graphics;
using KelvoCore;

namespace KelvoCalendar;

public static partial class Extensions
{
    /// <summary>
    /// A popup image: from the file store for a feed popup (a missing texture is logged there and
    /// gives none), else the packaged sprite at the path <paramref name="name"/>.
    /// </summary>
    public static Sprite? LoadSprite(PopupConfigWrapper wrapper, string? name)
    {
        ArgumentNullException.ThrowIfNull(wrapper);
        if (string.IsNullOrEmpty(name)) return null;
        if (wrapper.isRemote) return FileManager.instance?.GetSprite(name);
        return Resources.Load<Sprite>(name);
    }
}
