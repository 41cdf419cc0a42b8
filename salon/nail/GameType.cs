namespace NailGamePlay;

/// <summary>The content types of the nail scene. Colours, patterns and covers paint; the others place decorations.</summary>
public enum GameType
{
    Colors = 0,
    Stickers = 1,
    Gems = 2,
    Shapes = 3,
    Textures = 4,
    Covers = 5,
}
