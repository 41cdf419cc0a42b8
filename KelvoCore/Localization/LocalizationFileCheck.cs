/*
 * Compares the key sets of the language files and reports the gaps. Run does the work in three
 * passes: it collects each file's keys and duplicates, fills the missing lists through AddMissing,
 * then builds one report per language in the order the files were first met. The pass in the
 * middle either compares all languages with each other or takes the English keys as the reference.
 * The manager's methods at the end run it on the manager's own table for the framework or game
 * folder and drop the returned lines, leaving the log as their result.
 */
using System.Globalization;
using System.Text;
using Engine;

namespace KelvoCore;

/// <summary>
/// The designers' check of the language files: reads the files of every localized language of the
/// table, counts their entries, finds keys written twice in one file and keys that one language has
/// and another lacks (or that the English file has and a language lacks), and logs one report per
/// language. It changes nothing but the log.
/// </summary>
public static class LocalizationFileCheck
{
    public const string ENGLISH_KEY = "localizedText_en";

    /// <summary>Every language against every other; returns the report lines it logged.</summary>
    public static List<string> ValidateLanguages(Country_SupportedLanguages table, string resourcesPath) =>
        Run(table, resourcesPath, againstEnglish: false);

    /// <summary>Every language against the English file; returns the report lines it logged.</summary>
    public static List<string> ValidateEnglish(Country_SupportedLanguages table, string resourcesPath) =>
        Run(table, resourcesPath, againstEnglish: true);

    private static List<string> Run(Country_SupportedLanguages table, string resourcesPath, bool againstEnglish)
    {
        ArgumentNullException.ThrowIfNull(table);
        var order = new List<string>();
        // Holds repeated keys as often as they occur, so the entry count in the report includes
        // duplicates.
        var allKeys = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var missing = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var duplicates = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var englishKeys = new List<string>();

        foreach (var entry in table)
        {
            foreach (var language in entry.Value?.supportedLanguages ?? new List<SupportedLanguage>())
            {
                // A language listed under several countries is read once. It is entered in allKeys
                // before the file is looked for, so an absent file is also logged once.
                if (!language.isLocalaized || allKeys.ContainsKey(language.languageKey)) continue;
                var keys = new List<string>();
                allKeys[language.languageKey] = keys;
                string path = resourcesPath + "/" + language.languageKey;
                if (!Resources.Exists<TextAsset>(path))
                {
                    Debug.LogError("File " + language.languageKey + " NOT EXIST !!!");
                    continue;
                }
                order.Add(language.languageKey);
                // An entry here also marks that the file exists; the clean-up after the loops
                // drops languages without one.
                missing[language.languageKey] = new List<string>();
                var dups = duplicates[language.languageKey] = new List<string>();
                // A file that exists but cannot be parsed gives null and stays in the comparison
                // with 0 entries, so it is reported as lacking the keys the others have.
                var data = LocalizationManager.ReadLanguageFile(path);
                foreach (var item in data?.items ?? Array.Empty<LocalizationItem>())
                {
                    if (item?.key == null) continue;
                    // A key written three times is listed twice, once for each repeat.
                    if (keys.Contains(item.key)) dups.Add(item.key);
                    keys.Add(item.key);
                    // Stays empty when the table has no localized English entry or its file is
                    // absent; the English check then reports nothing missing.
                    if (againstEnglish && language.languageKey == ENGLISH_KEY) englishKeys.Add(item.key);
                }
            }
        }
        // languages whose file does not exist are not compared
        foreach (var key in allKeys.Keys.ToList())
            if (!missing.ContainsKey(key)) allKeys.Remove(key);

        if (againstEnglish)
        {
            foreach (var key in englishKeys)
                foreach (var other in order)
                    AddMissing(allKeys, missing, other, key);
        }
        else
        {
            // With files {a, b} and {b, c}, the first is reported as lacking c and the second as
            // lacking a.
            foreach (var language in order)
                foreach (var key in allKeys[language])
                    foreach (var other in order)
                        if (other != language) AddMissing(allKeys, missing, other, key);
        }

        var reports = new List<string>();
        foreach (var language in order)
        {
            var sb = new StringBuilder();
            sb.Append("File ").Append(language).Append(" has ").Append(allKeys[language].Count.ToString(CultureInfo.InvariantCulture))
              .Append(" entries (").Append(duplicates[language].Count.ToString(CultureInfo.InvariantCulture)).Append(" duplicates), ")
              .Append(missing[language].Count.ToString(CultureInfo.InvariantCulture)).Append(" missing:\n");
            foreach (var key in missing[language]) sb.Append(' ').Append(key).Append(',');
            // Drops the last comma. With no keys listed it drops the line break after "missing:"
            // instead, and below the space after "DUPLICATES =".
            sb.Length--;
            sb.Append("\n\nDUPLICATES = ");
            foreach (var key in duplicates[language]) sb.Append(' ').Append(key).Append(',');
            sb.Length--;
            sb.Append('\n');
            string report = sb.ToString();
            Debug.Log(report);
            reports.Add(report);
        }
        return reports;
    }

    private static void AddMissing(Dictionary<string, List<string>> allKeys, Dictionary<string, List<string>> missing, string language, string key)
    {
        // The language must be present in both dictionaries. The second test keeps a key that
        // several other files have from being listed more than once.
        if (!allKeys[language].Contains(key) && !missing[language].Contains(key)) missing[language].Add(key);
    }
}

public partial class LocalizationManager
{
    public void ValidateCoreLanguages() => ValidateLanguages(CORE_FILES_PATH);
    public void ValidateGameLanguages() => ValidateLanguages(GAME_FILES_PATH);
    public void ValidateCoreEnglish() => ValidateEnglish(CORE_FILES_PATH);
    public void ValidateGameEnglish() => ValidateEnglish(GAME_FILES_PATH);

    public void ValidateLanguages(string resourcesPath) => LocalizationFileCheck.ValidateLanguages(supportedCountries, resourcesPath);
    public void ValidateEnglish(string resourcesPath) => LocalizationFileCheck.ValidateEnglish(supportedCountries, resourcesPath);
}
