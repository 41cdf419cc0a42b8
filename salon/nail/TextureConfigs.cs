/*
 * Lists every polish texture once, when the class is first used, as one flat read-only list
 * ordered by theme and then by number. An entry holds only its theme and name; the texture or
 * thumb is loaded when its getter is called.
 */
using System.Globalization;
using Engine.Graphics;

namespace NailGamePlay;

/// <summary>The patterns of every theme: 07 to 12 go with the polish colours, 13 to 24 (the special ones) in the pattern type.</summary>
public static class TextureConfigs
{
    public sealed class Config
    {
        public int themeIndex;
        public string textureName = "";
        public bool isSpacial;

        public Texture2D? GetTexture() =>
            Velmira.Utils.LoadFromResources<Texture2D>("NailGamePlay/Textures/Theme" + themeIndex.ToString(CultureInfo.InvariantCulture) + "/" + textureName);

        public Sprite? GetThumb() =>
            Velmira.Utils.LoadFromResources<Sprite>("NailGamePlay/Brushes/Theme" + themeIndex.ToString(CultureInfo.InvariantCulture) + "/Textures/" + "thumb_" + textureName);
    }

    public static readonly IReadOnlyList<Config> Configs = Build();

    private static List<Config> Build()
    {
        var configs = new List<Config>();
        // The theme folder counts from 0 but the texture name from 1: t = 0 and n = 7 give
        // "polish-01_07" in Theme0. Each theme adds 18 entries.
        for (int t = 0; t < Velmira.Constants.THEMES_AMOUNT; t++)
            for (int n = 7; n <= 24; n++)
                configs.Add(new Config
                {
                    themeIndex = t,
                    textureName = "polish-" + (t + 1).ToString("00", CultureInfo.InvariantCulture) + "_" + n.ToString("00", CultureInfo.InvariantCulture),
                    isSpacial = n > 12,
                });
        return configs;
    }
}
