using Engine;
using Engine.Platform;
using Engine.UI;
using KelvoCore;

namespace KelvoCore.Tests;

/// <summary>
/// Every label of the framework's windows, in every shipped language and at the common screen shapes down to
/// the smallest window: it stays inside its button with a margin, a text that shrinks to fit never cuts a word
/// in two, and no text is drawn smaller than a player can read.
/// </summary>
public sealed class WindowLabelsTests
{
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var code in new[] { "en", "es", "fr", "de", "it", "pt", "ru", "uk", "pl", "tr", "ar", "he" })
            foreach (var (w, h) in new[] { (1280, 720), (1024, 768), (800, 600), (720, 1560), (600, 800) })
                data.Add(code, w, h);
        return data;
    }

    /// <summary>Whether the laid-out lines break the shown text only at spaces and line breaks.</summary>
    private static bool KeepsWordsWhole(Text text)
    {
        var lines = text.lines;
        // Position in the shown text. A laid-out line keeps its trailing space but not its line
        // break, which is stepped over here. For "Rate us\nnow please" the first line ends at 7,
        // the break moves this to 8, and "now " ends at 12 with a space. The last line needs no
        // check, so a text of one line passes.
        int at = 0;
        string shown = text.text;
        for (int i = 0; i < lines.Count - 1; i++)
        {
            at += lines[i].Length;
            bool atSpace = lines[i].Length > 0 && lines[i][^1] == ' ';
            bool atBreak = at < shown.Length && shown[at] == '\n';
            if (atBreak) at++;
            if (!atSpace && !atBreak) return false;
        }
        return true;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void LabelsFitTheirButtonsAndKeepTheirWordsWhole(string code, int width, int height)
    {
        using var rig = new WindowRig(width, height, firstScene: "Home");
        var localization = LocalizationManager.instance!;
        var (country, language) = localization.supportedCountries
            .SelectMany(e => e.Value.supportedLanguages.Select(l => (e.Key, l)))
            .First(p => p.l.languageKey == "localizedText_" + code);
        localization.SetLanguage(country, language);
        NativePlatform.Android = new DesktopAndroidBridge(new RecordingLinkOpener());

        var problems = new List<string>();
        void Check(string what)
        {
            rig.Host.RunSeconds(1.0); // the window's pop-in ends
            foreach (var text in rig.Manager.GetComponentsInChildren<Text>())
            {
                if (string.IsNullOrEmpty(text.text)) continue;
                string name = $"{what}/{text.transform.parent!.gameObject.name}/{text.gameObject.name} [{text.text}]";
                if (text.resizeTextForBestFit && !KeepsWordsWhole(text)) problems.Add(name + ": a word is cut");
                float drawn = text.fontSizeUsedForBestFit * text.transform.TransformVector(new Vector3(0, 1, 0)).magnitude;
                if (drawn < UIKit.MIN_TEXT_PIXELS - 0.01f) problems.Add($"{name}: drawn {drawn:0.0} px high");
                var button = text.transform.parent!.GetComponent<Button>();
                if (button == null) continue;
                var label = text.rectTransform.GetWorldBounds();
                var edge = button.gameObject.rectTransform.GetWorldBounds();
                if (label.xMin < edge.xMin + 1 || label.xMax > edge.xMax - 1 || label.yMin < edge.yMin || label.yMax > edge.yMax)
                    problems.Add(name + ": runs to its button's edge");
            }
        }

        rig.Manager.OpenWindow(Constants.WindowsNames.ForParents);
        Check("ForParents");
        rig.Manager.OpenWindow(Constants.WindowsNames.RateUs);
        Check("RateUs");
        rig.Manager.OpenWindow(Constants.WindowsNames.Message);
        Check("Message");
        rig.Manager.OpenPerentalControlWithAction(null, null);
        Check("Gate");
        rig.Back();
        for (int i = 0; i < 3; i++)
        {
            rig.Back();
            rig.Host.RunSeconds(0.5);
        }
        rig.Manager.ShowAndroidDialog();
        Check("ExitDialog");

        Assert.Empty(problems);
    }
}
