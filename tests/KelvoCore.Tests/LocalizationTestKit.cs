/*
 * Builds the small countries, languages, tables, managers, text elements and language files that
 * the localization tests share. Countries and languages go into a table, the table goes into a
 * manager, and language files go into a temporary resources folder on which a test starts its
 * host. The helpers keep no state, so whoever asks for a folder has to delete it.
 */
using Engine;
using Engine.UI;
using KelvoCore;

namespace KelvoCore.Tests;

/// <summary>Small tables, managers and language files for the localization tests.</summary>
internal static class LocalizationTestKit
{
    /// <summary>
    /// Without codes the array is empty, so the country matches no device and can only be reached
    /// as the default or by a stored title.
    /// </summary>
    public static Country Country(string title, string flag = "flag_us", params string[] codes) =>
        new() { title = title, flagAssetName = flag, CountryCode = codes };

    public static SupportedLanguage Lang(SystemLanguage system, string key, bool localized = true, bool rtl = false,
        LocalizationManager.FontType font = LocalizationManager.FontType.English, string label = "lang_en_text") =>
        new() { systemLanguage = system, languageKey = key, isLocalaized = localized, isRTL = rtl, fontType = font, textAssetName = label };

    /// <summary>
    /// Rows are added in the order given, and the first one becomes the default. An empty array
    /// makes a country without languages.
    /// </summary>
    public static Country_SupportedLanguages Table(params (Country country, SupportedLanguage[] languages)[] rows)
    {
        var table = new Country_SupportedLanguages();
        foreach (var (country, languages) in rows) table.Add(country, new SupportedLanguages { supportedLanguages = languages.ToList() });
        return table;
    }

    /// <summary>A manager made from a template carrying the table, as the loader makes it (its creation runs with the table set).</summary>
    public static LocalizationManager Manager(Country_SupportedLanguages table, GameLocalizationSettings? settings = null)
    {
        var template = Template.Of("LocalizationManager", go => go.AddComponent<LocalizationManager>().supportedCountries = table, ui: false);
        var manager = template.Instantiate<LocalizationManager>();
        // Runs after the language has been chosen, because the choice is made while the template
        // is instantiated.
        if (settings != null) manager.InitSettings(settings);
        return manager;
    }

    /// <summary>A manager whose current language is set directly (for the text treatment tests).</summary>
    public static LocalizationManager ManagerIn(SupportedLanguage language)
    {
        var country = Country("Here");
        var manager = Manager(Table((country, new[] { language })));
        // Overwrites whatever the manager chose at creation, so even a language marked as without
        // texts can be made current.
        manager.currentCountry = country;
        manager.currentLanguage = language;
        return manager;
    }

    public static Text TextElement(float width = 80, int fontSize = 20, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var go = new GameObject("text", typeof(RectTransform));
        go.rectTransform.sizeDelta = new Vector2(width, 100);
        var text = go.AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = alignment;
        return text;
    }

    /// <summary>Writes a language file {"items": [...]} under a resources folder.</summary>
    public static void WriteLanguageFile(string root, string folder, string languageKey, params (string key, string value)[] items)
    {
        // Items stay a list of pairs, so repeated keys and their order reach the file. The tests
        // on duplicates depend on this.
        var data = new LocalizationData { items = items.Select(i => new LocalizationItem { key = i.key, value = i.value }).ToArray() };
        var dir = Path.Combine(root, folder);
        // Does nothing when the folder already exists, so several languages can be written into
        // one folder.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, languageKey + ".json"), JsonUtility.ToJson(data, true));
    }

    public static string TempResources()
    {
        // Twelve hex digits of a new GUID give each caller a folder of its own, so tests running
        // side by side do not share files.
        var dir = Path.Combine(Path.GetTempPath(), "salon-loc-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        // Supplies a settings file with no scenes for a host started on this folder.
        File.WriteAllText(Path.Combine(dir, "BuildSettings.json"), "{\"scenes\":[]}");
        return dir;
    }
}
