using Engine;

namespace KelvoCore;

/// <summary>A country of the localization table; its title identifies it in the stored choice.</summary>
[Serializable]
public sealed class Country
{
    public string title = "";
    /// <summary>Name of the flag image under "KelvoCore/Art/flags/".</summary>
    public string flagAssetName = "";
    /// <summary>Device country codes (two-letter regions) that select this country.</summary>
    public string[] CountryCode = Array.Empty<string>();

    /// <summary>Equal to another country with an equal title, and to a text equal to the title.</summary>
    public override bool Equals(object? obj) => obj switch
    {
        Country other => ReferenceEquals(this, other) || string.Equals(title, other.title, StringComparison.Ordinal),
        string text => string.Equals(title, text, StringComparison.Ordinal),
        _ => false,
    };

    public override int GetHashCode() => (title ?? "").GetHashCode(StringComparison.Ordinal);

    public override string ToString() => title;
}

/// <summary>One language of a country.</summary>
[Serializable]
public sealed class SupportedLanguage
{
    public SystemLanguage systemLanguage;
    /// <summary>Name of the language-label image under "KelvoCore/Art/flags/".</summary>
    public string textAssetName = "";
    /// <summary>Whether the language's texts exist.</summary>
    public bool isLocalaized = true;
    public LocalizationManager.FontType fontType;
    /// <summary>Name of the language's files under "KelvoCore/Localization/" and "Localization/".</summary>
    public string languageKey = "";
    public bool isRTL;

    public override string ToString() => languageKey;
}

[Serializable]
public sealed class SupportedLanguages
{
    public List<SupportedLanguage> supportedLanguages = new();
}

/// <summary>The designers' table: countries and their languages, in the designers' order (the first country is the default).</summary>
[Serializable]
public sealed class Country_SupportedLanguages : SerializableDictionary<Country, SupportedLanguages> { }

/// <summary>The localization table as a packaged record.</summary>
[Serializable]
public sealed class LocalizationTable
{
    public Country_SupportedLanguages supportedCountries = new();
}

/// <summary>The form of a language file: {"items": [{"key": ..., "value": ...}, ...]}.</summary>
[Serializable]
public sealed class LocalizationData
{
    public LocalizationItem[] items = Array.Empty<LocalizationItem>();
}

[Serializable]
public sealed class LocalizationItem
{
    public string key = "";
    public string value = "";
}

/// <summary>A text to show and the font type of the language whose file supplied it.</summary>
[Serializable]
public sealed class LocalizedSentence
{
    public string sentence = "";
    public LocalizationManager.FontType fontType;

    public LocalizedSentence() { }
    public LocalizedSentence(string sentence, LocalizationManager.FontType fontType) { this.sentence = sentence; this.fontType = fontType; }
}
