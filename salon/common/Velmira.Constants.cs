using Engine;

namespace Velmira;

/// <summary>The game's fixed names, counts and defaults.</summary>
public static class Constants
{
    public const string ALBUM_PICTURE_PREFIX = "Velmira_AlbumPicture_";
    public const string ALBUM_THUMB_PICTURE_PREFIX = "Velmira_AlbumPicture_Thumb_";

    /// <summary>Tint of an unpainted nail's base image.</summary>
    public static readonly Color32 NAIL_BASE_COLOR = new(255, 232, 225, 241);

    /// <summary>Number of skin tones; the skin index runs 0 to 3.</summary>
    public const int HAND_SKINS_MAX_INDEX = 4;
    public const int DEFAULT_THEME_INDEX = 0;
    public const int DEFAULT_NAIL_INDEX = 1;
    public const int THEMES_AMOUNT = 4;
}
