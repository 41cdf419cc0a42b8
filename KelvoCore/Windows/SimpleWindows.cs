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
        if (this.title != null) this.title.text = title ?? "";
        if (this.text != null) this.text.text = text ?? "";
        if (this.buttonText != null) this.buttonText.text = buttonText ?? "";
    }

    /// <summary>The button: closes the window.</summary>
    public void GotIt() => CloseWindow();

    public override void CloseWindow()
    {
        base.CloseWindow();
        CloseWindowEnd();
    }
}

/// <summary>Shows the packaged privacy policy ("KelvoCore/Text/privacy").</summary>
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

/// <summary>Shows the packaged terms of use ("KelvoCore/Text/tou").</summary>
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

internal static class TextWindow
{
    /// <summary>The whole text of a packaged text resource (a missing one is a data error; the resources log it).</summary>
    public static void Fill(Text? target, string path)
    {
        if (target == null) return;
        target.text = Resources.Load<TextAsset>(path)?.text ?? "";
    }
}
