using Engine;
using Engine.Graphics;

namespace KelvoCore;

/// <summary>One game of the more-games catalogue.</summary>
public class GameParams : IComparable<GameParams>
{
    public int gameId;
    public string gameTitle = "";
    public string androidPackgeName = "";
    /// <summary>The game's id in a store that addresses its pages by id; the catalogue leaves it empty.</summary>
    public string androidStoreId = "";
    /// <summary>Sort weight: the catalogue's priority times 1000, cut toward zero.</summary>
    public int sort;
    public bool isInstalled;

    /// <summary>Name of the stored icon texture; set once the icon is in the file store.</summary>
    public string IconTextureName { get; set; } = "";

    /// <summary>Name of the stored wide-banner texture; set once the banner is in the file store.</summary>
    public string BannerTextureName { get; set; } = "";

    /// <summary>Both pictures are stored.</summary>
    public bool IsAvailable() => !string.IsNullOrEmpty(IconTextureName) && !string.IsNullOrEmpty(BannerTextureName);

    public Sprite? GetIconSprite() => FileManager.instance?.GetSprite(IconTextureName);

    public Sprite? GetBannerSprite() => FileManager.instance?.GetSprite(BannerTextureName);

    /// <summary>Games not installed come first; then the higher weight first.</summary>
    public virtual int CompareTo(GameParams? other)
    {
        if (other == null) return -1;
        if (!isInstalled && other.isInstalled) return -1;
        if (isInstalled && !other.isInstalled) return 1;
        if (other.sort < sort) return -1;
        if (other.sort > sort) return 1;
        return 0;
    }
}
