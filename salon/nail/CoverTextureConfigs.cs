/*
 * Builds one flat list of cover names when the class is first used, and loads no image then. A
 * Config turns its names into a resource path only when a getter is called, and a missing resource
 * gives null and an error line.
 */
using System.Globalization;
using Engine.Graphics;

namespace NailGamePlay;

/// <summary>The twelve covers of every theme (glitter, holographic, chrome, tips, ...).</summary>
public static class CoverTextureConfigs
{
    public sealed class Config
    {
        public int themeIndex;
        public string textureName = "";
        public string thumbName = "";

        public Texture2D? GetTexture() =>
            Velmira.Utils.LoadFromResources<Texture2D>("NailGamePlay/Covers/Theme" + themeIndex.ToString(CultureInfo.InvariantCulture) + "/" + textureName);

        public Sprite? GetThumb() =>
            Velmira.Utils.LoadFromResources<Sprite>("NailGamePlay/Brushes/Theme" + themeIndex.ToString(CultureInfo.InvariantCulture) + "/Covers/" + thumbName);
    }

    /// <summary>
    /// Ordered by theme, then number: cover n of theme t is at t * 12 + n - 1, so theme 2, cover 5
    /// is at 28.
    /// </summary>
    public static readonly IReadOnlyList<Config> Configs = Build();

    private static List<Config> Build()
    {
        var configs = new List<Config>();
        for (int t = 0; t < Velmira.Constants.THEMES_AMOUNT; t++)
        {
            // File names count themes from 1 but folders from 0: t = 0, n = 3 gives texture-01_03
            // in Theme0.
            string theme = (t + 1).ToString(CultureInfo.InvariantCulture);
            for (int n = 1; n <= 12; n++)
            {
                string number = n.ToString("00", CultureInfo.InvariantCulture);
                configs.Add(new Config
                {
                    themeIndex = t,
                    textureName = "texture-0" + theme + "_" + number,
                    thumbName = "thumb_texture_0" + theme + "-" + number,
                });
            }
        }
        return configs;
    }
}
