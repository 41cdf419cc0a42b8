using Engine;

namespace KelvoCore;

/// <summary>Holds the chosen country and language and answers sentences by key.</summary>
public partial class LocalizationManager : Behaviour
{
    public enum FontType { English = 0, Hebrew = 1, Russian = 2, Japanese = 3, Chinese_Simplified = 4, Chinese_Traditional = 5, Thai = 6 }

    [Serializable]
    public sealed class LocalizationFont
    {
        public FontType key;
        /// <summary>The font's name (a system font family or a font file under the resources).</summary>
        public string defaultFont = "";
        /// <summary>Normal 0, bold 1, italic 2, bold and italic 3.</summary>
        public int defaultFontStyle;
    }

    public static LocalizationManager? instance;

    public List<LocalizationFont>? localizationFonts { get; private set; }

    protected override void Awake()
    {
        if (instance != null && instance != this) { Destroy(gameObject); return; }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Takes the font table from the settings, when they carry one.</summary>
    public void InitSettings(GameLocalizationSettings? settings)
    {
        if (settings?.localizationFontsSettings != null) localizationFonts = settings.localizationFontsSettings.localizationFonts;
    }
}
