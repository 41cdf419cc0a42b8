/*
 * Covers how the manager picks a country and language, finds the device's country on each
 * platform, merges text files and swaps fonts. Most tests set up the fake device, build flags or
 * preferences first and create the manager afterwards, because the choice is made during creation.
 * Tests that need texts of their own replace the host with one on a temporary resources folder.
 * The last class checks that the packaged table agrees with the packaged files and sprites.
 */
using Engine;
using Engine.Graphics;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;
using KelvoCore;
using static KelvoCore.Tests.LocalizationTestKit;

namespace KelvoCore.Tests;

public sealed class LocalizationManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because WithFiles disposes this host and puts another in its place.
    /// </summary>
    private HeadlessHost _host = new();
    private readonly string _savedCulture = Application.cultureName;
    private string? _resources;
    /// <summary>
    /// Stays null unless WithFiles ran, and Dispose uses that to tell whether there is a root to
    /// restore.
    /// </summary>
    private string? _savedRoot;

    public void Dispose()
    {
        _host.Dispose();
        // Build flags and the culture name are static state, so a value left behind would reach
        // later tests.
        BuildFlags.Reset();
        Application.cultureName = _savedCulture;
        if (_savedRoot != null) Resources.Root = _savedRoot; // hosts keep a root they were given
        if (_resources != null) Directory.Delete(_resources, true);
    }

    /// <summary>Alpha (AA): English, Spanish; Beta (BB): French, German (no texts); Gamma (CC): no language.</summary>
    private static Country_SupportedLanguages ChoiceTable() => Table(
        (Country("Alpha", "flag_us", "AA"), new[] { Lang(SystemLanguage.English, "en"), Lang(SystemLanguage.Spanish, "es") }),
        (Country("Beta", "flag_fr", "BB"), new[] { Lang(SystemLanguage.French, "fr"), Lang(SystemLanguage.German, "de", localized: false) }),
        (Country("Gamma", "flag_de", "CC"), Array.Empty<SupportedLanguage>()));

    /// <summary>
    /// Inserted at the front, because the first locale of the list decides from SDK level 24 on.
    /// </summary>
    private static void DeviceCountry(string code) => NativePlatform.Fakes!.Android.Locales.Insert(0, new AndroidLocale("xx", code));

    /// <summary>
    /// Stored numbers are SystemLanguage values: 10 English, 14 French, 15 German, 34 Spanish. A
    /// stored choice that cannot be used leads straight to the defaults, and the device's locale is
    /// not tried: with Beta and 15 stored on a French device in BB, the result is Alpha and "en",
    /// not Beta and "fr".
    /// </summary>
    [Theory]
    [InlineData("ZZ", SystemLanguage.Spanish, null, 0, "Alpha", "es")]  // no country matches: the first country is searched
    [InlineData("ZZ", SystemLanguage.French, null, 0, "Alpha", "en")]   // ... and without the language: the defaults
    [InlineData("BB", SystemLanguage.French, null, 0, "Beta", "fr")]
    [InlineData("BB", SystemLanguage.German, null, 0, "Alpha", "en")]   // matched, but the language has no texts
    [InlineData("BB", SystemLanguage.Spanish, null, 0, "Alpha", "en")]  // matched, language elsewhere: the defaults, not Alpha/es
    [InlineData("bb", SystemLanguage.French, null, 0, "Alpha", "en")]   // codes compare exactly
    [InlineData("BB", SystemLanguage.French, "Alpha", 34, "Alpha", "es")] // a stored choice beats the device
    [InlineData("AA", SystemLanguage.English, "Beta", 14, "Beta", "fr")]
    [InlineData("BB", SystemLanguage.French, "Removed", 10, "Alpha", "en")] // a country gone from the table
    [InlineData("BB", SystemLanguage.French, "Beta", 15, "Alpha", "en")]    // a stored language without texts
    [InlineData("BB", SystemLanguage.French, "Beta", 10, "Alpha", "en")]    // a language the country no longer lists
    public void ChoosesTheStoredChoiceElseTheDevicesLocale_AndStoresTheResultAtTheFirstFrame(
        string deviceCountry, SystemLanguage device, string? storedTitle, int storedLanguage, string country, string key)
    {
        DeviceCountry(deviceCountry);
        Application.systemLanguage = device;
        // Written before the manager is created, since the stored choice is read at that point.
        if (storedTitle != null)
        {
            PlayerPrefs.SetString(Constants.PreferenceKeys.COUNTRY, storedTitle);
            PlayerPrefs.SetInt(Constants.PreferenceKeys.LANGUAGE, storedLanguage);
        }
        var manager = Manager(ChoiceTable());
        // No frame has run yet, so the choice must be complete when creation returns.
        Assert.Equal(country, manager.currentCountry!.title);
        Assert.Equal(key, manager.currentLanguage!.languageKey);
        // The defaults are the first country of the table and its first language, whatever was
        // chosen.
        Assert.Equal("Alpha", manager.projectDefaultCountry!.title);
        Assert.Equal("en", manager.projectDefaultLanguage!.languageKey);

        _host.Step();
        Assert.Equal(country, PlayerPrefs.GetString(Constants.PreferenceKeys.COUNTRY));
        // The fallback of -1 makes an absent entry fail the comparison. After an unusable stored
        // choice, this also shows that the defaults have overwritten it.
        Assert.Equal((int)manager.currentLanguage.systemLanguage, PlayerPrefs.GetInt(Constants.PreferenceKeys.LANGUAGE, -1));
    }

    [Fact]
    public void ASecondManagerRemovesItself()
    {
        var first = Manager(ChoiceTable());
        var second = Manager(ChoiceTable());
        _host.Step();
        Assert.Same(first, LocalizationManager.instance);
        // The local variable still holds a reference, so the comparison is true only through the
        // engine's own equality, which treats a destroyed object as null. Assert.Null would test
        // the bare reference instead.
        Assert.True(second == null);
    }

    /// <summary>
    /// The code is everything after the first dash, so "zh-Hant-TW" gives "Hant-TW". A name without
    /// a dash is used whole, and an empty one gives "US".
    /// </summary>
    [Theory]
    [InlineData("he-IL", "IL")]
    [InlineData("", "US")]
    [InlineData("en", "en")]
    [InlineData("zh-Hant-TW", "Hant-TW")]
    public void InTheEditorTheCountryComesFromTheCultureName(string culture, string expected)
    {
        BuildFlags.Set(BuildTarget.Editor);
        Application.cultureName = culture;
        var manager = Manager(ChoiceTable());
        Assert.Equal(expected, manager.GetCountryCode());
        Assert.Contains("countryCode " + expected, _host.Log.Logs);
    }

    [Theory]
    [InlineData(23, "DE", "FR", "DE")]  // below 24: the configuration's single locale
    [InlineData(24, "DE", "FR", "FR")]  // from 24: the first of the locale list
    [InlineData(33, "DE", "", "US")]    // no country: US
    [InlineData(23, "", "FR", "US")]
    public void OnAndroidTheCountryComesFromTheConfigurationLocale(int sdk, string single, string first, string expected)
    {
        var android = NativePlatform.Fakes!.Android;
        android.SdkLevel = sdk;
        android.ConfigurationLocale = new AndroidLocale("xx", single);
        // Emptied so that the locale under test is really the first. The second one, "IT", must
        // not be used even when the first has no country, where "US" is expected.
        android.Locales.Clear();
        android.Locales.Add(new AndroidLocale("xx", first));
        android.Locales.Add(new AndroidLocale("yy", "IT"));
        Assert.Equal(expected, Manager(ChoiceTable()).GetCountryCode());
    }

    [Fact]
    public void AnIOSBuildAsksTheHostForTheCountry()
    {
        // The build target has to be set before GetCountryCode runs, as it decides which platform
        // is asked.
        BuildFlags.Set(BuildTarget.IOS);
        NativePlatform.Fakes!.IOS.CountryCode = "IL";
        Assert.Equal("IL", Manager(ChoiceTable()).GetCountryCode());
    }

    [Fact]
    public void TableQueriesKeepTheTableOrder()
    {
        // One language object is shared by two countries. The queries do not merge such repeats,
        // so English is returned twice, once for each country.
        var shared = Lang(SystemLanguage.English, "en");
        var manager = Manager(Table(
            (Country("One"), new[] { shared, Lang(SystemLanguage.German, "de", localized: false) }),
            (Country("Two"), new[] { shared })));
        Assert.Equal(new[] { "en", "de", "en" }, manager.GetSupportedLanguages().Select(l => l.languageKey));
        Assert.Equal(2, manager.FindLaungaugesBySystem(SystemLanguage.English).Count);
        Assert.Single(manager.FindLaungaugesBySystem(SystemLanguage.German));
        Assert.Same(manager.supportedCountries, manager.GetSupportedCountries());
        // A country is identified by its title: it equals a plain string with that title, and
        // another country with the same title but a different flag.
        Assert.True(Country("One").Equals("One"));
        Assert.Equal(Country("One"), Country("One", "other_flag"));
    }

    // ---- texts -----------------------------------------------------------------------------

    private LocalizationManager WithFiles(Country_SupportedLanguages table)
    {
        _host.Dispose();
        // Read before the new host is given the temporary folder, so Dispose can put the earlier
        // root back.
        _savedRoot = Resources.Root;
        _resources = TempResources();
        // The framework's file repeats "yes" and shares "title" with the game's file, while Hebrew
        // has only "yes". These overlaps show which text wins.
        WriteLanguageFile(_resources, "KelvoCore/Localization", "en", ("yes", "Yes"), ("title", "Core title"), ("only_en", "English only"), ("yes", "Yes!"));
        WriteLanguageFile(_resources, "Localization", "en", ("title", "Game title"));
        WriteLanguageFile(_resources, "KelvoCore/Localization", "he", ("yes", "כן"));
        _host = new HeadlessHost(new HostOptions { ResourcesPath = _resources });
        return Manager(table);
    }

    [Fact]
    public void LaterFilesWinKeyByKey_AndMissingKeysKeepTheDefaultLanguagesText()
    {
        var hebrew = Lang(SystemLanguage.Hebrew, "he", rtl: true, font: LocalizationManager.FontType.Hebrew);
        var israel = Country("Israel", "flag_il", "IL");
        var manager = WithFiles(Table((Country("US", "flag_us", "US"), new[] { Lang(SystemLanguage.English, "en") }), (israel, new[] { hebrew })));
        _host.Step();
        Assert.Equal("Yes!", manager.GetLocalizedSentence("yes").sentence);        // a later item of one file wins
        Assert.Equal("Game title", manager.GetLocalizedSentence("title").sentence); // the game's file wins over the framework's

        // Loads Hebrew over the default language's texts. "yes" is replaced along with its font
        // type, while "title" keeps both its English text and its English font type, so each
        // sentence is drawn in a font that fits it.
        manager.SetLanguage(israel, hebrew);
        var yes = manager.GetLocalizedSentence("yes");
        Assert.Equal(("כן", LocalizationManager.FontType.Hebrew), (yes.sentence, yes.fontType));
        var title = manager.GetLocalizedSentence("title");
        Assert.Equal(("Game title", LocalizationManager.FontType.English), (title.sentence, title.fontType));
        // An unknown key comes back as its own text with the English font type, and the lookup
        // does not add it to the dictionary.
        var unknown = manager.GetLocalizedSentence("no_such_key");
        Assert.Equal(("no_such_key", LocalizationManager.FontType.English), (unknown.sentence, unknown.fontType));
        Assert.False(manager.GetLocalizedTextDic().ContainsKey("no_such_key"));
        Assert.Equal("Israel", PlayerPrefs.GetString(Constants.PreferenceKeys.COUNTRY));
        // 17 is SystemLanguage.Hebrew. No frame has run since SetLanguage, so that call stores the
        // choice itself.
        Assert.Equal(17, PlayerPrefs.GetInt(Constants.PreferenceKeys.LANGUAGE));
        // the Hebrew game file and every file of a language without files are skipped silently
        manager.LoadLocalizedText(Lang(SystemLanguage.Polish, "pl"));
        Assert.Empty(_host.Log.Errors);
        Assert.Empty(_host.Log.Warnings);
    }

    [Fact]
    public void AFileThatIsNotJsonIsReportedAndSkipped()
    {
        var manager = WithFiles(Table((Country("US"), new[] { Lang(SystemLanguage.English, "en") })));
        File.WriteAllText(Path.Combine(_resources!, "Localization", "bad.json"), "{ not json");
        manager.LoadLocalizedText(Lang(SystemLanguage.English, "bad"));
        // The error names the resource by its path without the extension.
        Assert.Contains(_host.Log.Errors, e => e.Contains("Localization/bad"));
    }

    /// <summary>
    /// A font table with a single entry, for Hebrew. Its style number 2 is FontStyle.Italic, which
    /// the first case of the font test expects.
    /// </summary>
    private static GameLocalizationSettings Fonts() => new()
    {
        localizationFontsSettings = new GameLocalizationFontsSettings
        {
            localizationFonts = { new LocalizationManager.LocalizationFont { key = LocalizationManager.FontType.Hebrew, defaultFont = "Hebrew Sans", defaultFontStyle = 2 } },
        },
    };

    [Theory]
    [InlineData(FontStyle.Normal, LocalizationManager.FontType.Hebrew, "Hebrew Sans", FontStyle.Italic)] // a normal text takes the entry's style
    [InlineData(FontStyle.Bold, LocalizationManager.FontType.Hebrew, "Hebrew Sans", FontStyle.Bold)]     // bold stays bold
    [InlineData(FontStyle.Normal, LocalizationManager.FontType.Russian, "DejaVu Sans", FontStyle.Normal)] // no entry: nothing changes
    public void ChangeFontUsesTheFontTable(FontStyle style, LocalizationManager.FontType type, string font, FontStyle expected)
    {
        var manager = Manager(ChoiceTable(), Fonts());
        var text = TextElement();
        // The style must be set before ChangeFont, which replaces it only when it is Normal.
        text.fontStyle = style;
        manager.ChangeFont(text, type);
        Assert.Equal((font, expected), (text.font!.name, text.fontStyle));
    }

    [Fact]
    public void SettingsWithoutFontsKeepTheFontTable()
    {
        var manager = Manager(ChoiceTable(), Fonts());
        // Neither settings without a font section nor null may clear the table: Hebrew is still
        // found afterwards. Thai was never in it, so its lookup gives null.
        manager.InitSettings(new GameLocalizationSettings());
        manager.InitSettings(null);
        Assert.NotNull(manager.GetLocalizationFont(LocalizationManager.FontType.Hebrew));
        Assert.Null(manager.GetLocalizationFont(LocalizationManager.FontType.Thai));
    }

    [Fact]
    public void TheFrameworksTemplateCarriesThePackagedTable()
    {
        // Has to run before the load below, which looks the template up under the framework's
        // prefab path.
        CoreScenes.Register();
        var manager = Resources.Load<Template>(CoreScenes.PREFABS + "LocalizationManager")!.Instantiate<LocalizationManager>();
        Assert.Equal(12, manager.supportedCountries.Count);
        Assert.Equal(("United States", "localizedText_en"), (manager.projectDefaultCountry!.title, manager.projectDefaultLanguage!.languageKey));
    }
}

/// <summary>The packaged table against the packaged files and art.</summary>
public sealed class LocalizationPackagedTableTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EveryCountryAndLanguageOfThePackagedTableHasItsFilesAndArt()
    {
        var table = LocalizationManager.LoadTable();
        Assert.Equal(12, table.Count);
        // The first row matters more than the others: it supplies the project's defaults and is
        // the one searched when no country matches the device.
        var first = table.First();
        Assert.Equal(("United States", SystemLanguage.English), (first.Key.title, first.Value.supportedLanguages[0].systemLanguage));
        // Titles must be distinct because the stored choice records a country by its title alone.
        Assert.Equal(table.Count, table.Keys.Select(c => c.title).Distinct().Count());
        var codes = table.Keys.SelectMany(c => c.CountryCode).ToList();
        // A code listed under two countries would make the match with the device's country
        // ambiguous.
        Assert.Equal(codes.Count, codes.Distinct().Count());
        foreach (var (country, languages) in table)
        {
            Assert.True(Resources.Exists<Sprite>(FlagCubeController.FLAGS_RESOURCES_PATH + country.flagAssetName), country.title);
            Assert.NotEmpty(languages.supportedLanguages);
            foreach (var language in languages.supportedLanguages)
            {
                // The chooser replaces a missing label with the English one without failing, so a
                // wrong name would show up here rather than there.
                Assert.True(Resources.Exists<Sprite>(FlagCubeController.FLAGS_RESOURCES_PATH + language.textAssetName), language.textAssetName);
                Assert.True(Resources.Exists<TextAsset>(LocalizationManager.CORE_FILES_PATH + "/" + language.languageKey), language.languageKey);
                Assert.True(Resources.Exists<TextAsset>(LocalizationManager.GAME_FILES_PATH + "/" + language.languageKey), language.languageKey);
                // Compares in both directions: Hebrew and Arabic must be marked right to left, and
                // no other language may be.
                Assert.Equal(language.systemLanguage is SystemLanguage.Hebrew or SystemLanguage.Arabic, language.isRTL);
            }
        }
        Assert.Empty(_host.Log.Errors);
    }
}
