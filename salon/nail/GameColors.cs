using Engine;

namespace NailGamePlay;

/// <summary>The six polish colours of each theme.</summary>
public static class GameColors
{
    private static readonly Dictionary<int, List<Color>> _colors = new()
    {
        [0] = Make((252, 117, 219), (208, 47, 179), (250, 246, 121), (77, 212, 163), (208, 135, 206), (230, 159, 183)),
        [1] = Make((245, 218, 166), (240, 246, 136), (206, 155, 170), (253, 119, 170), (211, 232, 77), (138, 238, 152)),
        [2] = Make((93, 220, 219), (122, 121, 226), (242, 137, 167), (147, 106, 208), (147, 172, 241), (200, 120, 212)),
        [3] = Make((187, 236, 253), (233, 164, 221), (250, 255, 165), (190, 152, 240), (252, 168, 176), (181, 167, 250)),
    };

    private static List<Color> Make(params (int r, int g, int b)[] channels) =>
        channels.Select(c => new Color(c.r / 255f, c.g / 255f, c.b / 255f, 255f / 255f)).ToList();

    /// <summary>A new copy of the theme's colours (the caller may change it); an unknown theme gives an empty list.</summary>
    public static List<Color> GetColors(int themeIndex)
    {
        if (_colors.TryGetValue(themeIndex, out var colors)) return new List<Color>(colors);
        Debug.LogError("No colors found for theme index " + themeIndex);
        return new List<Color>();
    }
}
