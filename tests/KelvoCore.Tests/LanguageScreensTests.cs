using Engine;
using Engine.Platform;
using Engine.UI;
using KelvoCore;

namespace KelvoCore.Tests;

/// <summary>
/// What the framework's windows show in the shipped languages, over the real table and language files:
/// right-to-left texts in their display form, windows that outlive a language switch, the chooser and the back key.
/// </summary>
public sealed class LanguageScreensTests : IDisposable
{
    private readonly WindowRig _rig = new(firstScene: "Home");

    public void Dispose() => _rig.Dispose();

    private static LocalizationManager Localization => LocalizationManager.instance!;

    /// <summary>
    /// SetLanguage needs a country too, so the supported countries are flattened into pairs of
    /// country and language. A language listed under several countries gets the first of them, and
    /// an unknown key makes First throw.
    /// </summary>
    private static void Choose(string languageKey)
    {
        var (country, language) = Localization.supportedCountries
            .SelectMany(e => e.Value.supportedLanguages.Select(l => (e.Key, l)))
            .First(p => p.l.languageKey == languageKey);
        Localization.SetLanguage(country, language);
    }

    /// <summary>
    /// With the desktop bridge installed, the back key opens a window of the game's own. Without it
    /// the dialog goes to the rig's fakes, as in the chooser test. The bridge stays in place for
    /// the rest of the test.
    /// </summary>
    private NativeDialogWindow OpenExitDialog()
    {
        NativePlatform.Android = new DesktopAndroidBridge(new RecordingLinkOpener());
        _rig.Back();
        return Assert.IsType<NativeDialogWindow>(_rig.Manager.GetActiveWindow());
    }

    [Fact]
    public void TheExitDialogInHebrewShowsItsTextsInDisplayOrder_WithTheProductNameOnTheLeft()
    {
        Choose("localizedText_he");
        var window = OpenExitDialog();

        // typing order "יציאה" is drawn from the left as "האיצי"; "כן" as "ןכ"
        Assert.Equal("האיצי", window.title!.text);
        Assert.Equal("ןכ", window.positiveText!.text);
        // Line breaks depend on the width, so they become spaces before positions are compared. In
        // display order a smaller index lies further left.
        string message = window.message!.text.Replace("\n", " ");
        int product = message.IndexOf(Application.productName, StringComparison.Ordinal);
        Assert.True(product >= 0, message);
        Assert.True(product < message.IndexOf("תאצל", StringComparison.Ordinal), message); // "לצאת" reversed, right of the name
    }

    [Fact]
    public void WindowsThatLiveAcrossALanguageSwitch_TakeTheNewLanguageAtOnce()
    {
        // Held from before the first switch, so the same component has to change its text; a newly
        // opened window would prove nothing here.
        var title = _rig.GatePanel.transform.Find("Title")!.GetComponent<Text>()!;
        _rig.Manager.OpenPerentalControlWithAction(null, null);
        // Leaves the gate before any language is chosen. Its title must follow the later switches
        // all the same.
        _rig.Back();
        Assert.Equal("Ask a grown-up", title.text);

        Choose("localizedText_de");
        Assert.Equal("Frag einen Erwachsenen", title.text);
        Assert.Equal("Beenden", OpenExitDialog().title!.text);
        _rig.Back();

        Choose("localizedText_he");
        // The expected text comes from the converter itself, given the same component. This checks
        // that the window applies it, not how it orders letters.
        Assert.Equal(RTLUtils.Rtl("בקשו עזרה ממבוגר", new RTLUtils.RTLData(), title), title.text);
        Assert.Equal("האיצי", OpenExitDialog().title!.text);
    }

    [Fact]
    public void TheBackKeyClosesTheLanguageChooser_TheExitDialogComesOnlyAfter()
    {
        SceneManager.SetBuildList(WindowRig.Scenes.Append(Constants.ScenesNames.Languages).ToArray());
        SceneManager.LoadScene(Constants.ScenesNames.Languages, LoadSceneMode.Additive);
        _rig.Host.Step(2);
        Assert.NotNull(LanguagesController.Current);

        // The chooser must use up this press: no dialog is recorded and Home is the active scene
        // again. The next press is the one that reaches the exit dialog.
        _rig.Back();
        _rig.Host.Step(2);
        Assert.Empty(_rig.Fakes.Android.Dialogs);
        Assert.Null(SceneManager.GetSceneByName(Constants.ScenesNames.Languages));
        Assert.Null(LanguagesController.Current);
        Assert.Equal("Home", SceneManager.GetActiveScene().name);

        _rig.Back();
        Assert.Single(_rig.Fakes.Android.Dialogs);
    }

    /// <summary>
    /// Each code becomes a test case of its own; a language missing here has its documents
    /// unchecked.
    /// </summary>
    public static TheoryData<string> Languages => new("en", "es", "fr", "de", "it", "pt", "ru", "uk", "pl", "tr", "ar", "he");

    [Theory]
    [MemberData(nameof(Languages))]
    public void ThePrivacyPolicyAndTermsAreShownInTheChosenLanguage(string code)
    {
        Choose("localizedText_" + code);
        foreach (var (window, english) in new[] { (Constants.WindowsNames.PrivacyPolicy, PrivacyPolicy.TEXT_PATH), (Constants.WindowsNames.TermsOfUse, TermsOfUse.TEXT_PATH) })
        {
            // English has the bare path, and the others add their code, such as "_de" for German.
            string expectedPath = code == "en" ? english : english + "_" + code;
            Assert.Equal(expectedPath, TextWindow.PathFor(english, Localization.currentLanguage));
            string document = Resources.Load<TextAsset>(expectedPath)!.text;
            // Catches a translated file that exists but still holds the English text.
            if (code != "en") Assert.NotEqual(Resources.Load<TextAsset>(english)!.text, document);
            // Arabic is stored in presentation forms, as the language files are
            if (code == "ar") Assert.Contains(document, c => c >= '\uFE70' && c <= '\uFEFF');

            var opened = _rig.Manager.OpenWindow(window)!;
            _rig.Host.Step();
            // Single also demands that the window has exactly one Text object of this name.
            var body = opened.transform.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "Text");
            if (RTLUtils.HasRtlLetters(document))
            {
                // broken into lines at the body's width, each line in display order, aligned right
                Assert.NotEqual(document, body.text);
                Assert.Equal(TextAnchor.UpperRight, body.alignment);
                // Breaking at the body's width can only add lines to those stored in the document.
                Assert.True(body.text.Split('\n').Length > document.Split('\n').Length);
            }
            else
            {
                Assert.Equal(document, body.text);
            }
            // The first window is closed and the host stepped before the loop opens the second.
            opened.CloseWindow();
            _rig.Host.Step();
        }
    }

    [Theory]
    [InlineData("localizedText_he")]
    [InlineData("localizedText_ar")]
    public void ARightToLeftTextInALaidOutPanelIsBrokenAtThePanelsWidth_NotWordByWord(string languageKey)
    {
        Choose(languageKey);
        var window = _rig.Manager.OpenWindow(Constants.WindowsNames.ForParents)!;
        _rig.Host.Step(3);
        var about = window.transform.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "Text" && t.transform.parent!.gameObject.name == "About");
        int words = Localization.GetLocalizedSentence("for_parents_about").sentence.Split(' ').Length;
        int lines = about.text.Split('\n').Length;
        // At least two lines shows that the text was broken at all. At most a third of the word
        // count means three words a line or more on average: 30 words allow 2 to 10 lines, while
        // breaking word by word would give 30.
        Assert.InRange(lines, 2, words / 3);
        // at whatever size it fits itself, the renderer keeps those lines as they are
        Assert.Equal(lines, about.lines.Count);
    }

    [Fact]
    public void ALanguageWithoutItsOwnDocumentFallsBackToEnglish()
    {
        // No document exists for this key, so PathFor must return the path without a suffix. A
        // null language gives the same result.
        var language = new SupportedLanguage { languageKey = "localizedText_xx" };
        Assert.Equal(PrivacyPolicy.TEXT_PATH, TextWindow.PathFor(PrivacyPolicy.TEXT_PATH, language));
        Assert.Equal(TermsOfUse.TEXT_PATH, TextWindow.PathFor(TermsOfUse.TEXT_PATH, null));
    }
}

/// <summary>The language chooser at the smallest and the common screen shapes, over the real table and art.</summary>
public sealed class LanguageChooserLayoutTests
{
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1560)]
    [InlineData(600, 800)]
    public void EveryLabelShowsAtOneTypeSizeInsideItsTile_AndTheCloseButtonIsAsLargeAsAWindows(int width, int height)
    {
        using var rig = new WindowRig(width, height, firstScene: "Home");
        SceneManager.SetBuildList(WindowRig.Scenes.Append(Constants.ScenesNames.Languages).ToArray());
        SceneManager.LoadScene(Constants.ScenesNames.Languages, LoadSceneMode.Additive);
        rig.Host.RunSeconds(1.5); // the pop-ins end
        var tiles = LanguagesController.Current!.FlagsContainer!.GetComponentsInChildren<FlagCubeController>();
        Assert.Equal(12, tiles.Length);
        foreach (var tile in tiles)
        {
            var label = tile.text!;
            string name = label.sprite?.name ?? "?";
            // no label is shrunk to fit: they all keep the one type size they are drawn with
            Assert.True(label.transform.localScale.x == 1f, name + " is shrunk");
            Assert.Equal(64f, label.rectTransform.rect.height);
            // the letters (half the label's height) are drawn at least 14 pixels high
            Assert.True(label.rectTransform.GetWorldBounds().height / 2f >= UIKit.MIN_TEXT_PIXELS, name + " is drawn too small");
            // with a margin either side on the tile's face (the face is 20 narrower than the tile)
            var face = tile.gameObject.rectTransform.rect.width - 20;
            Assert.True(label.rectTransform.rect.width <= face - 2 * 16, name + " touches its tile's edges");
        }

        var close = LanguagesController.Current.xButton!.rectTransform.GetWorldBounds();
        var window = rig.Manager.OpenWindow(Constants.WindowsNames.ForParents)!;
        rig.Host.RunSeconds(1.0);
        var windowClose = window.transform.Find("Panel/Close")!.gameObject.rectTransform.GetWorldBounds();
        Assert.Equal(windowClose.width, close.width, 0.5f);
        Assert.True(close.width >= UIKit.MIN_TOUCH_PIXELS);
    }
}
