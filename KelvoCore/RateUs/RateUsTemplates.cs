using Engine;
using Engine.UI;

namespace KelvoCore;

/// <summary>The template of the "RateUs" window.</summary>
public static class RateUsTemplates
{
    public const string RATE_US_PATH = WindowManager.WINDOWS_PATH + Constants.WindowsNames.RateUs;

    public static void Register() =>
        Resources.RegisterTemplate(RATE_US_PATH, Template.Of(Constants.WindowsNames.RateUs, BuildRateUs));

    private static void BuildRateUs(GameObject go)
    {
        var window = go.AddComponent<RateUs>();
        var frame = WindowTemplates.Frame(window, new Vector2(1180, 760), new Vector2(880, 1000), "rate_us_title");
        var panel = frame.Panel;
        window.window = panel.gameObject;

        for (int i = 0; i < 5; i++)
        {
            var star = UIKit.Image(panel.transform, "Star" + (i + 1), MoreGamesTemplates.ART + "rate_star", new Vector2(110, 110), new Vector2(0.5f, 1), new Vector2(-260 + i * 130, -230));
            star.raycastTarget = false;
        }
        var message = WindowTemplates.LocalizedLabel(panel.transform, "Message", "rate_us_message", 46, WindowTemplates.Ink, new Vector2(0.5f, 0.5f),
            new Vector2(0, 0), new Vector2(panel.rectTransform.sizeDelta.x - 160, 180));
        message.resizeTextForBestFit = true;
        message.resizeTextMinSize = 24;
        message.resizeTextMaxSize = 46;

        bool landscape = WindowTemplates.Landscape;
        var size = new Vector2(380, 130);
        WindowTemplates.PillButton(panel.transform, "RateButton", "green", "rate_us_rate", true, new Vector2(0.5f, 0f),
            landscape ? new Vector2(-220, 120) : new Vector2(0, 270), size, out _).onClick.AddListener(window.RateApp);
        WindowTemplates.PillButton(panel.transform, "NeverButton", "grey", "rate_us_never", true, new Vector2(0.5f, 0f),
            landscape ? new Vector2(220, 120) : new Vector2(0, 110), size, out _).onClick.AddListener(window.HideRateUsForever);
        WindowTemplates.CloseButton(panel, window.CloseWindow);
    }
}
