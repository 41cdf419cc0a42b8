using Engine;
using Engine.UI;

namespace KelvoCore;

/// <summary>A message box: title, text and one button that closes it.</summary>
public class Message : Window
{
    public Text? title;
    public Text? text;
    public Text? buttonText;

    public void SetMessage(string title, string text, string buttonText)
    {
        RTLUtils.ShowText(this.title, title);
        RTLUtils.ShowText(this.text, text);
        RTLUtils.ShowText(this.buttonText, buttonText);
    }

    /// <summary>The button: closes the window.</summary>
    public void GotIt() => CloseWindow();

    public override void CloseWindow()
    {
        base.CloseWindow();
        CloseWindowEnd();
    }
}

/// <summary>Shows the packaged privacy policy ("KelvoCore/Text/privacy", or its translation beside it).</summary>
public class PrivacyPolicy : Window
{
    public const string TEXT_PATH = Constants.Resources.ROOT + "/" + Constants.Resources.TEXT + "/privacy";

    public Text? text;

    protected override void Start() => TextWindow.Fill(text, TEXT_PATH);

    public override void CloseWindow()
    {
        base.CloseWindow();
        CloseWindowEnd();
    }
}

/// <summary>Shows the packaged terms of use ("KelvoCore/Text/tou", or its translation beside it).</summary>
public class TermsOfUse : Window
{
    public const string TEXT_PATH = Constants.Resources.ROOT + "/" + Constants.Resources.TEXT + "/tou";

    public Text? text;

    protected override void Start() => TextWindow.Fill(text, TEXT_PATH);

    public override void CloseWindow()
    {
        base.CloseWindow();
        CloseWindowEnd();
    }
}

public static class TextWindow
{
    /// <summary>
    /// The path of a text document in a language: the English document's path + "_" + the language's code
    /// (the end of its key after "localizedText_"), when that translation is packaged; else the English one.
    /// </summary>
    public static string PathFor(string englishPath, SupportedLanguage? language)
    {
        string key = language?.languageKey ?? "";
        int cut = key.LastIndexOf('_');
        if (cut < 0 || cut == key.Length - 1) return englishPath;
        string translated = englishPath + "_" + key[(cut + 1)..];
        return Resources.Exists<TextAsset>(translated) ? translated : englishPath;
    }

    /// <summary>
    /// The whole document in the chosen language (a missing English one is a data error; the resources log
    /// it). The layout is settled first, so a right-to-left text is broken into lines at the element's width.
    /// </summary>
    public static void Fill(Text? target, string englishPath)
    {
        if (target == null) return;
        string path = PathFor(englishPath, LocalizationManager.instance?.currentLanguage);
        string text = Resources.Load<TextAsset>(path)?.text ?? "";
        if (RTLUtils.HasRtlLetters(text)) Canvas.ForceUpdateCanvases();
        RTLUtils.ShowText(target, text, new RTLUtils.RTLData { align = true });
    }
}
