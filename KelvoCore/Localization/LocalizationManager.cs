using Engine;
using Engine.Graphics;
using Engine.Platform;
using Engine.UI;

namespace KelvoCore;

/// <summary>
/// Holds the table of supported countries and their languages, chooses the country and language at
/// start-up (the stored choice, else the device's), loads the language files and answers sentences by key.
/// </summary>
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

    /// <summary>Where the designers' table lives under the packaged resources.</summary>
    public const string TABLE_PATH = Constants.Resources.ROOT + "/Settings/Localization";
    /// <summary>Folders of the framework's and the game's language files.</summary>
    public const string CORE_FILES_PATH = Constants.Resources.ROOT + "/" + Constants.Resources.LOCALIZATION;
    public const string GAME_FILES_PATH = Constants.Resources.LOCALIZATION;
    /// <summary>The stored language when nothing is stored (the platform's "Unknown").</summary>
    public const int NO_STORED_LANGUAGE = (int)SystemLanguage.Unknown;

    public static LocalizationManager? instance;

    /// <summary>Raised after a language has been applied, so texts that outlive a scene (windows, the gate, the exit dialog) take it at once.</summary>
    public static event Action? LanguageChanged;

    private readonly Dictionary<string, LocalizedSentence> localizedText = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Font> _fontsByName = new(StringComparer.Ordinal);

    public List<LocalizationFont>? localizationFonts { get; private set; }
    /// <summary>Fonts of mesh-text elements; unused in this build.</summary>
    public List<Font>? Fonts { get; set; }

    public Country? currentCountry;
    public SupportedLanguage? currentLanguage;
    public Country? projectDefaultCountry;
    public SupportedLanguage? projectDefaultLanguage;
    /// <summary>The designers' table (set on the template).</summary>
    public Country_SupportedLanguages supportedCountries = new();

    /// <summary>Reads the designers' table from the packaged record (an empty table, logged, when it is missing).</summary>
    public static Country_SupportedLanguages LoadTable() =>
        Resources.Load<LocalizationTable>(TABLE_PATH)?.supportedCountries ?? new Country_SupportedLanguages();

    protected override void Awake()
    {
        if (!SingletonGuard.Register(ref instance, this)) return;

        var first = supportedCountries.FirstOrDefault();
        projectDefaultCountry = first.Key;
        projectDefaultLanguage = first.Value?.supportedLanguages.FirstOrDefault();
        if (projectDefaultCountry == null || projectDefaultLanguage == null)
        {
            Debug.LogError("LocalizationManager: the table of supported countries has no country with a language");
            return;
        }

        string storedTitle = PlayerPrefs.GetString(Constants.PreferenceKeys.COUNTRY, "");
        int storedLanguage = PlayerPrefs.GetInt(Constants.PreferenceKeys.LANGUAGE, NO_STORED_LANGUAGE);
        var (country, language) = string.IsNullOrEmpty(storedTitle)
            ? FindLanguage(Application.systemLanguage)
            : GetSupportedLanguage(storedTitle, (SystemLanguage)storedLanguage);
        currentCountry = country;
        currentLanguage = language;
    }

    protected override void Start()
    {
        if (instance != this || currentCountry == null || currentLanguage == null) return;
        SetLanguage(currentCountry, currentLanguage);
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

    // ---- choice ----------------------------------------------------------------------------

    /// <summary>Stores and applies a choice; localized texts that stay on screen across the switch follow it at once.</summary>
    public void SetLanguage(Country country, SupportedLanguage language)
    {
        ArgumentNullException.ThrowIfNull(country);
        ArgumentNullException.ThrowIfNull(language);
        PlayerPrefs.SetString(Constants.PreferenceKeys.COUNTRY, country.title);
        PlayerPrefs.SetInt(Constants.PreferenceKeys.LANGUAGE, (int)language.systemLanguage);
        PlayerPrefs.Save();
        currentCountry = country;
        currentLanguage = language;
        // the default language first, so keys the chosen language lacks keep the default's text
        if (projectDefaultLanguage != null) LoadLocalizedText(projectDefaultLanguage);
        LoadLocalizedText(currentLanguage);
        LanguageChanged?.Invoke();
    }

    /// <summary>The pair for a first start: the device's country and language, else the project defaults.</summary>
    public (Country?, SupportedLanguage?) FindLanguage(SystemLanguage systemLanguage)
    {
        string countryCode = GetCountryCode();
        if (Utils.IsEditor) Debug.Log("countryCode " + countryCode);
        Country? country = null;
        SupportedLanguages? languages = null;
        foreach (var entry in supportedCountries)
        {
            if (entry.Key.CountryCode != null && Array.IndexOf(entry.Key.CountryCode, countryCode) >= 0)
            {
                (country, languages) = (entry.Key, entry.Value);
                break;
            }
        }
        if (country == null)
        {
            var first = supportedCountries.FirstOrDefault();
            (country, languages) = (first.Key, first.Value);
        }
        var language = languages?.supportedLanguages.FirstOrDefault(l => l.isLocalaized && l.systemLanguage == systemLanguage);
        return language != null ? (country, language) : (projectDefaultCountry, projectDefaultLanguage);
    }

    /// <summary>The pair for a stored choice; the project defaults when the table no longer offers it.</summary>
    public (Country?, SupportedLanguage?) GetSupportedLanguage(string countryName, SystemLanguage systemLanguage)
    {
        foreach (var entry in supportedCountries)
        {
            if (!string.Equals(entry.Key.title, countryName, StringComparison.Ordinal)) continue;
            var language = entry.Value?.supportedLanguages.FirstOrDefault(l => l.systemLanguage == systemLanguage);
            if (language != null && language.isLocalaized) return (entry.Key, language);
            break;
        }
        return (projectDefaultCountry, projectDefaultLanguage);
    }

    /// <summary>The device's country code ("US" when the device gives none).</summary>
    public string GetCountryCode()
    {
        string code;
        if (Utils.IsEditor)
        {
            string name = Application.cultureName ?? "";
            if (name.Length == 0) name = "-US";
            int dash = name.IndexOf('-', StringComparison.Ordinal);
            code = dash >= 0 ? name[(dash + 1)..] : name;
        }
        else if (Utils.IsIOS)
        {
            code = IOSKelvoAPI.GetCountryCode();
        }
        else
        {
            code = GetCountryCodeAndroid();
        }
        return string.IsNullOrEmpty(code) ? "US" : code;
    }

    /// <summary>The country of the Android configuration's locale (the first of its list from SDK 24 on).</summary>
    public string GetCountryCodeAndroid()
    {
        var android = NativePlatform.Android;
        if (android == null || !android.HasCurrentActivity) return "";
        AndroidLocale? locale = android.SdkLevel < 24
            ? android.ConfigurationLocale
            : android.ConfigurationLocales.Count > 0 ? android.ConfigurationLocales[0] : null;
        return locale?.Country ?? "";
    }

    // ---- table queries ---------------------------------------------------------------------

    /// <summary>Every language of every country in table order (a language listed twice appears twice).</summary>
    public List<SupportedLanguage> GetSupportedLanguages() =>
        supportedCountries.Values.SelectMany(v => v?.supportedLanguages ?? Enumerable.Empty<SupportedLanguage>()).ToList();

    public Country_SupportedLanguages GetSupportedCountries() => supportedCountries;

    /// <summary>Every language of every country with the system-language number, localized or not, in table order.</summary>
    public List<SupportedLanguage> FindLaungaugesBySystem(SystemLanguage systemLanguage) =>
        GetSupportedLanguages().Where(l => l.systemLanguage == systemLanguage).ToList();

    // ---- texts -----------------------------------------------------------------------------

    /// <summary>Loads a language's framework file, then its game file; later entries replace earlier ones key by key.</summary>
    public void LoadLocalizedText(SupportedLanguage language)
    {
        ArgumentNullException.ThrowIfNull(language);
        ReadFile(CORE_FILES_PATH + "/" + language.languageKey, language.fontType);
        ReadFile(GAME_FILES_PATH + "/" + language.languageKey, language.fontType);
    }

    private void ReadFile(string path, FontType fontType)
    {
        var data = ReadLanguageFile(path);
        if (data?.items == null) return;
        foreach (var item in data.items)
        {
            if (item?.key == null) continue;
            localizedText[item.key] = new LocalizedSentence(item.value ?? "", fontType);
        }
    }

    /// <summary>A packaged language file, or null when it does not exist (no message) or cannot be read (logged).</summary>
    internal static LocalizationData? ReadLanguageFile(string path)
    {
        if (!Resources.Exists<TextAsset>(path)) return null;
        var asset = Resources.Load<TextAsset>(path);
        if (asset == null) return null;
        try
        {
            return JsonUtility.FromJson<LocalizationData>(asset.text);
        }
        catch (ArgumentException e)
        {
            Debug.LogError("LocalizationManager: language file [" + path + "] cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>The sentence of a key; a key without a sentence answers itself in the default language's font type.</summary>
    public LocalizedSentence GetLocalizedSentence(string key)
    {
        key ??= "";
        if (localizedText.TryGetValue(key, out var sentence)) return sentence;
        return new LocalizedSentence(key, projectDefaultLanguage?.fontType ?? FontType.English);
    }

    public Dictionary<string, LocalizedSentence> GetLocalizedTextDic() => localizedText;

    // ---- fonts -----------------------------------------------------------------------------

    public LocalizationFont? GetLocalizationFont(FontType key) => localizationFonts?.FirstOrDefault(f => f != null && f.key == key);

    /// <summary>Gives the element the font of a font type; a normal style takes the entry's default style.</summary>
    public void ChangeFont(Text element, FontType fontType)
    {
        if (element == null) return;
        var entry = GetLocalizationFont(fontType);
        if (entry == null) return;
        element.font = FontNamed(entry.defaultFont);
        if (element.fontStyle == FontStyle.Normal) element.fontStyle = (FontStyle)entry.defaultFontStyle;
    }

    private Font FontNamed(string name)
    {
        if (string.IsNullOrEmpty(name)) name = Font.DefaultFontName;
        if (!_fontsByName.TryGetValue(name, out var font) || font == null)
        {
            font = new Font(name);
            _fontsByName[name] = font;
        }
        return font;
    }
}
