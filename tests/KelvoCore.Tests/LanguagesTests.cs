/*
 * Drives the language chooser scene, opened by the flag button of a small Home scene, on a
 * headless host. The constructor sets up a table of six countries that covers the special cases,
 * then loads Home; each test opens the chooser through OpenChooser and looks at its tiles or
 * buttons. Taps are checked by the scenes left loaded, the stored preferences and the number of
 * times Home was built.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using KelvoCore;
using static KelvoCore.Tests.LocalizationTestKit;

namespace KelvoCore.Tests;

/// <summary>The language chooser scene on top of a scene with the flag button, with the packaged art and language files.</summary>
public sealed class LanguagesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LocalizationManager _manager;
    /// <summary>
    /// Rises each time Home's builder runs: 1 after the constructor, 2 once a new language has
    /// reloaded the scene, still 1 if the chooser was merely closed.
    /// </summary>
    private int _homeBuilds;
    /// <summary>
    /// Replaced by each build of Home, so after a language change it is the new scene's button.
    /// </summary>
    private LanguagesButton _flagButton = null!;

    private static readonly Country Us = Country("United States", "flag_us", "US");
    private static readonly Country Ukraine = Country("Ukraine", "flag_ua", "UA");
    private static readonly Country Swiss = Country("Switzerland", "flag_de", "CH");
    private static readonly Country Italy = Country("Italy", "flag_it", "IT");

    public LanguagesTests()
    {
        SceneManager.SetBuildList(new[] { "Home", Constants.ScenesNames.Languages });
        SceneManager.RegisterBuilder("Home", _ =>
        {
            _homeBuilds++;
            var (_, screen) = UIKit.SceneCanvas();
            _flagButton = LanguagesScene.CreateLanguagesButton(screen, new Vector2(0, 1), new Vector2(100, -100));
        });
        LanguagesScene.Register();
        // Beside plain entries the table holds a country with one localized and one unlocalized
        // language and an unknown label (Switzerland), one without any language (Nowhere) and one
        // whose only language isn't localized (Italy). The first entry is the one the tests find
        // as the current country.
        _manager = Manager(Table(
            (Us, new[] { Lang(SystemLanguage.English, "localizedText_en") }),
            (Ukraine, new[] { Lang(SystemLanguage.Ukrainian, "localizedText_uk", font: LocalizationManager.FontType.Russian, label: "lang_uk_text") }),
            (Swiss, new[]
            {
                Lang(SystemLanguage.German, "localizedText_de", label: "lang_de_text"),
                Lang(SystemLanguage.French, "localizedText_fr", localized: false, label: "no_such_label"),
            }),
            (Country("Nowhere", "flag_fr", "NW"), Array.Empty<SupportedLanguage>()),
            (Italy, new[] { Lang(SystemLanguage.Italian, "localizedText_it", localized: false, label: "lang_it_text") }),
            // every packaged label is narrow enough to show at its own size: a tile's art, 288 wide, stands in for a wide one
            (Country("Wideland", "flag_pl", "WL"), new[] { Lang(SystemLanguage.Polish, "localizedText_pl", label: "../Windows/flag_tile") })));
        // Home is loaded after the manager exists, because the flag button built there shows the
        // current country's flag.
        SceneManager.LoadScene("Home");
        _host.Step(2);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The button loads the chooser scene, which has its controller in place two frames later;
    /// Single fails the test if there is none or more than one.
    /// </summary>
    private LanguagesController OpenChooser()
    {
        _flagButton.OnClick();
        _host.Step(2);
        return EngineObject.FindObjectsOfType<LanguagesController>().Single();
    }

    /// <summary>
    /// Reads the direct children in their order, so a test can compare the tiles with the table's
    /// order.
    /// </summary>
    private static List<FlagCubeController> Tiles(LanguagesController chooser) =>
        Enumerable.Range(0, chooser.FlagsContainer!.childCount)
            .Select(i => chooser.FlagsContainer.GetChild(i).GetComponent<FlagCubeController>()!).ToList();

    private static FlagCubeController Tile(LanguagesController chooser, string title) => Tiles(chooser).Single(t => t.country!.title == title);

    private static bool Tappable(FlagCubeController tile) => tile.button!.GetComponent<Button>()!.enabled;

    [Fact]
    public void TheFlagButtonShowsTheCurrentCountry_AndOpensTheChooserOnTop()
    {
        Assert.Equal("flag_us", _flagButton.flag!.sprite!.name);
        var chooser = OpenChooser();
        Assert.Equal(new[] { "Home", "Languages" }, SceneManager.LoadedScenes.Select(s => s.name));
        Assert.Equal("Home", SceneManager.GetActiveScene().name);
        Assert.False(chooser.backButton!.activeSelf);
        // one tile per country with a language, in table order; the current country's is selected
        var tiles = Tiles(chooser);
        // Nowhere is left out for lack of languages. Italy keeps its tile but can't be tapped and
        // shows the soon mark, while Switzerland stays tappable through German.
        Assert.Equal(new[] { "United States", "Ukraine", "Switzerland", "Italy", "Wideland" }, tiles.Select(t => t.country!.title));
        Assert.Equal(new[] { true, false, false, false, false }, tiles.Select(t => t.selected!.activeSelf));
        Assert.Equal(new[] { true, true, true, false, true }, tiles.Select(Tappable));
        Assert.Equal(new[] { false, false, false, true, false }, tiles.Select(t => t.soon!.activeSelf));
        Assert.Null(tiles[0].flag!.material);
        Assert.NotNull(tiles[3].flag!.material); // an unavailable tile keeps the template's look
    }

    [Theory]
    [InlineData("United States", "lang_en_text", 1f)]      // 144 pixels wide: the template's scale
    [InlineData("Ukraine", "lang_uk_text", 1f)]            // the longest name, 220 pixels wide: still its own size
    [InlineData("Wideland", "flag_tile", 180f / 288f)]     // 288 pixels wide: shown 180 wide
    public void LanguageLabelsAreShownAtNativeSize_WideOnesShrunk(string country, string label, float scale)
    {
        var tile = Tile(OpenChooser(), country);
        Assert.Equal(label, tile.text!.sprite!.name);
        // The size stays the art's own and only the scale shrinks: 288 wide at 180 / 288 = 0.625
        // is shown 180 wide.
        Assert.Equal(tile.text.sprite.rect.width, tile.text.rectTransform.sizeDelta.x);
        Assert.Equal(scale, tile.text.transform.localScale.x, 4);
        Assert.False(tile.langsCountText!.activeSelf);
    }

    [Fact]
    public void EntranceAnimationPopsTheTilesAndTheCloseButtonIn()
    {
        var chooser = OpenChooser();
        // Only two frames have passed since the click, so the container is still near the start of
        // its growth.
        Assert.True(chooser.FlagsContainer!.localScale.x < 0.5f);
        _host.RunSeconds(0.9);
        Assert.Equal(1f, chooser.FlagsContainer.localScale.x, 4);
        Assert.Equal(0.7f, chooser.xButton!.transform.localScale.x, 4);
        Assert.Equal(0.85f, chooser.bg!.color.a, 4);
    }

    [Fact]
    public void TappingTheCurrentLanguageOnlyClosesTheChooser()
    {
        var chooser = OpenChooser();
        Tile(chooser, "United States").button!.GetComponent<Button>()!.onClick.Invoke();
        _host.Step(2);
        Assert.Equal(new[] { "Home" }, SceneManager.LoadedScenes.Select(s => s.name));
        Assert.Equal(1, _homeBuilds);
    }

    [Fact]
    public void TappingAnotherCountryStoresTheChoice_AndRebuildsTheSceneUnderneath()
    {
        var chooser = OpenChooser();
        Tile(chooser, "Ukraine").OnTap();
        // Checked before any frame runs: the tap stores the choice at once, and the scenes change
        // over the next two frames.
        Assert.Equal(("Ukraine", 38), (PlayerPrefs.GetString(Constants.PreferenceKeys.COUNTRY), PlayerPrefs.GetInt(Constants.PreferenceKeys.LANGUAGE)));
        _host.Step(2);
        Assert.Equal(new[] { "Home" }, SceneManager.LoadedScenes.Select(s => s.name));
        Assert.Equal(2, _homeBuilds);
        Assert.Equal("flag_ua", _flagButton.flag!.sprite!.name);
        Assert.Equal("Мови", _manager.GetLocalizedSentence("languages_title").sentence);
    }

    [Fact]
    public void ACountryWithSeveralLanguagesOpensItsLanguageView_AndBackReturns()
    {
        var chooser = OpenChooser();
        var swiss = Tile(chooser, "Switzerland");
        Assert.True(swiss.langsCountText!.activeSelf);
        Assert.False(swiss.text!.gameObject.activeSelf);
        // The count takes in French, although it isn't localized, and replaces the label that a
        // one-language tile shows.
        Assert.Equal("2 languages", swiss.langsCountText.GetComponent<Text>()!.text);

        swiss.OnTap();
        _host.Step();
        var tiles = Tiles(chooser);
        Assert.Equal(2, tiles.Count);
        Assert.True(chooser.backButton!.activeSelf);
        Assert.Equal(new[] { "lang_de_text", "lang_en_text" }, tiles.Select(t => t.text!.sprite!.name)); // a missing label falls back
        Assert.Equal(new[] { true, false }, tiles.Select(Tappable));
        Assert.Equal(new[] { false, true }, tiles.Select(t => t.soon!.activeSelf));
        // The current country is still the United States, so neither language of Switzerland is
        // marked.
        Assert.All(tiles, t => Assert.False(t.selected!.activeSelf));

        chooser.OnTapBack();
        _host.Step();
        Assert.Equal(5, Tiles(chooser).Count);
        Assert.False(chooser.backButton.activeSelf);
    }

    [Fact]
    public void TheCloseButtonUnloadsOnlyTheChooser()
    {
        var chooser = OpenChooser();
        chooser.xButton!.GetComponent<Button>()!.onClick.Invoke();
        _host.Step(2);
        Assert.Equal(new[] { "Home" }, SceneManager.LoadedScenes.Select(s => s.name));
        Assert.Equal(1, _homeBuilds);
        Assert.Null(SceneManager.GetSceneByName(Constants.ScenesNames.Languages));
    }

    [Fact]
    public void ARealTapOnATileReachesTheChooser()
    {
        BuildEventSystem();
        var chooser = OpenChooser();
        // By now the entrance has ended, so the corners give the tile's final place.
        _host.RunSeconds(1);
        var tile = Tile(chooser, "Ukraine");
        var corners = new Vector3[4];
        ((RectTransform)tile.transform).GetWorldCorners(corners);
        // Opposite corners average to the tile's centre, and the click goes through the event
        // system rather than straight to OnTap.
        _host.Click(new Vector2((corners[0].x + corners[2].x) / 2, (corners[0].y + corners[2].y) / 2));
        Assert.Equal("Ukraine", PlayerPrefs.GetString(Constants.PreferenceKeys.COUNTRY));
    }

    private static void BuildEventSystem() => new GameObject("EventSystem").AddComponent<Engine.Events.EventSystem>();
}
