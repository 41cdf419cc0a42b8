using Engine;

namespace KelvoCore;

/// <summary>The font settings of the localization manager (designers' data).</summary>
[Serializable]
public sealed class GameLocalizationSettings
{
    public GameLocalizationFontsSettings? localizationFontsSettings;
    public GameLocalizationMeshFontsSettings localizationMeshFontsSettings = new();
}

[Serializable]
public sealed class GameLocalizationFontsSettings
{
    public List<LocalizationManager.LocalizationFont> localizationFonts = new();
}

[Serializable]
public sealed class GameLocalizationMeshFontsSettings
{
    /// <summary>Font names for mesh-text elements.</summary>
    public List<string> fonts = new();
}
