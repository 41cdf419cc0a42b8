using Engine;
using Engine.UI;

namespace Velmira;

/// <summary>The game's own small helpers, beside the core framework's.</summary>
public static class Utils
{
    /// <summary>Loads a packaged resource; a missing one gives nothing and one error line.</summary>
    public static T? LoadFromResources<T>(string path) where T : class
    {
        var resource = Resources.Load<T>(path);
        if (resource == null) Debug.LogError(typeof(T).Name + " for path [" + path + "] is null!");
        return resource;
    }

    /// <summary>Gives a nail's three images the current nail shape's sprites and tints the base.</summary>
    public static void InitNailImages(Image baseImage, Image shadowImage, Image highlightImage)
    {
        baseImage.sprite = GameData.GetNailSprite(GameData.NailSpriteType.Base);
        shadowImage.sprite = GameData.GetNailSprite(GameData.NailSpriteType.Shadow);
        highlightImage.sprite = GameData.GetNailSprite(GameData.NailSpriteType.Highlight);
        baseImage.color = Constants.NAIL_BASE_COLOR;
    }

    /// <summary>Whole seconds from 1970-01-01 00:00:00 UTC to now (UTC), the fraction cut off.</summary>
    public static long GetEpochTime() => (Clock.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;
}
