/*
 * Checks what a LocalizedText component does to the Text beside it: the sentence shown, its font
 * and style, and its alignment. A test first calls ManagerWith to set up a language, two fonts and
 * two sentences, then Make to create the label, and reads the result from the returned Text. The
 * manager has to come first, because Make gets no reference to it and the label takes its sentence
 * while it is being created. The headless host lives for one test and is disposed after it.
 */
using Engine;
using Engine.Graphics;
using Engine.Hosting;
using Engine.UI;
using KelvoCore;
using static KelvoCore.Tests.LocalizationTestKit;

namespace KelvoCore.Tests;

/// <summary>The localized text component on a text element.</summary>
public sealed class LocalizationTextTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The sentences are put in after InitSettings, straight into the dictionary the manager hands
    /// out, so they are the same whichever language is passed. That is why the Arabic and English
    /// cases below can also show the Hebrew "greet".
    /// </summary>
    private static LocalizationManager ManagerWith(SupportedLanguage language)
    {
        var manager = ManagerIn(language);
        manager.InitSettings(new GameLocalizationSettings
        {
            localizationFontsSettings = new GameLocalizationFontsSettings
            {
                localizationFonts =
                {
                    new LocalizationManager.LocalizationFont { key = LocalizationManager.FontType.English, defaultFont = "English Sans", defaultFontStyle = 1 },
                    new LocalizationManager.LocalizationFont { key = LocalizationManager.FontType.Hebrew, defaultFont = "Hebrew Sans", defaultFontStyle = 1 },
                },
            },
        });
        var texts = manager.GetLocalizedTextDic();
        texts["greet"] = new LocalizedSentence("שלום עולם", LocalizationManager.FontType.Hebrew);
        texts["hello"] = new LocalizedSentence("Hello", LocalizationManager.FontType.English);
        return manager;
    }

    /// <summary>A text object made as a template copy, so the component's creation sees the designers' values.</summary>
    private static Text Make(string key, bool ignoreRtl = false, bool align = false, TextAnchor alignment = TextAnchor.UpperLeft,
        FontStyle style = FontStyle.Normal, string font = "Designer Font")
    {
        var template = Template.Of("label", go =>
        {
            go.rectTransform.sizeDelta = new Vector2(1000, 100);
            var text = go.AddComponent<Text>();
            text.alignment = alignment;
            text.fontStyle = style;
            text.font = new Font(font);
            var localized = go.AddComponent<LocalizedText>();
            localized.key = key;
            localized.ignoreRTL = ignoreRtl;
            localized.rtlData.align = align;
        });
        return template.Instantiate().GetComponent<Text>()!;
    }

    /// <summary>
    /// The nine characters come back in reverse order, so the second word stands first. Bold is
    /// what defaultFontStyle = 1 in the settings turns into.
    /// </summary>
    [Fact]
    public void AHebrewSentenceIsReorderedInTheLanguagesFont()
    {
        ManagerWith(Lang(SystemLanguage.Hebrew, "he", rtl: true, font: LocalizationManager.FontType.Hebrew));
        var text = Make("greet");
        Assert.Equal("םלוע םולש", text.text);
        Assert.Equal(("Hebrew Sans", FontStyle.Bold), (text.font!.name, text.fontStyle));
    }

    [Fact]
    public void AnEnglishSentenceLeavesTheDesignersFontAndStyle()
    {
        // The settings do offer "English Sans" for this font type, yet the label must keep the
        // font and italic style it was made with.
        ManagerWith(Lang(SystemLanguage.English, "en"));
        var text = Make("hello", style: FontStyle.Italic);
        Assert.Equal("Hello", text.text);
        Assert.Equal(("Designer Font", FontStyle.Italic), (text.font!.name, text.fontStyle));
        Assert.Equal("missing_key", Make("missing_key").text); // a key without a sentence shows itself
    }

    /// <summary>
    /// With align on, a right-to-left language turns a left anchor into the right one of the same
    /// row, and a left-to-right language does the opposite: LowerLeft becomes LowerRight,
    /// UpperRight becomes UpperLeft. Centred anchors stay as they are.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Hebrew, true, TextAnchor.UpperLeft, TextAnchor.UpperRight)]
    [InlineData(SystemLanguage.Arabic, true, TextAnchor.LowerLeft, TextAnchor.LowerRight)]
    [InlineData(SystemLanguage.English, false, TextAnchor.UpperRight, TextAnchor.UpperLeft)]
    [InlineData(SystemLanguage.Hebrew, true, TextAnchor.MiddleCenter, TextAnchor.MiddleCenter)]
    [InlineData(SystemLanguage.English, false, TextAnchor.UpperCenter, TextAnchor.UpperCenter)]
    public void IgnoringTheTreatmentShowsTheTextUnchanged_AlignedByTheLanguage(SystemLanguage language, bool rtl, TextAnchor before, TextAnchor after)
    {
        ManagerWith(Lang(language, "l", rtl: rtl));
        var text = Make("greet", ignoreRtl: true, align: true, alignment: before);
        Assert.Equal("שלום עולם", text.text);
        Assert.Equal(after, text.alignment);
    }

    [Fact]
    public void IgnoringTheTreatmentWithoutAlignLeavesTheAlignment()
    {
        ManagerWith(Lang(SystemLanguage.Hebrew, "he", rtl: true));
        Assert.Equal(TextAnchor.UpperLeft, Make("greet", ignoreRtl: true, alignment: TextAnchor.UpperLeft).alignment);
    }

    [Fact]
    public void ChangeTextSwitchesFontsBetweenFontTypes()
    {
        ManagerWith(Lang(SystemLanguage.Hebrew, "he", rtl: true, font: LocalizationManager.FontType.Hebrew));
        var text = Make("greet");
        var localized = text.GetComponent<LocalizedText>()!;
        // The label already carries "Hebrew Sans" from its creation, so passing another font type
        // has to replace the font along with the text.
        localized.ChangeText("3 items", LocalizationManager.FontType.English);
        Assert.Equal(("3 items", "English Sans"), (text.text, text.font!.name));
    }
}
