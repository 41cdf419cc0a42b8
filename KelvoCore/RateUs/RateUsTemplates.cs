/*
 * Builds the rate-us window in code and registers that builder as a resource template under the
 * window's path. The builder adds the RateUs behaviour, lays out stars, message and buttons on a
 * framed panel, and binds the buttons to the behaviour's methods, which do the work after a tap.
 */
using Engine;
using Engine.UI;

namespace KelvoCore;

/// <summary>The template of the "RateUs" window.</summary>
public static class RateUsTemplates
{
    /// <summary>
    /// Built from the same window name that RateUsButton passes to the window manager, so both
    /// follow the one constant.
    /// </summary>
    public const string RATE_US_PATH = WindowManager.WINDOWS_PATH + Constants.WindowsNames.RateUs;

    public static void Register() =>
        Resources.RegisterTemplate(RATE_US_PATH, Template.Of(Constants.WindowsNames.RateUs, BuildRateUs));

    private static void BuildRateUs(GameObject go)
    {
        var window = go.AddComponent<RateUs>();
        var frame = WindowTemplates.Frame(window, new Vector2(1180, 760), new Vector2(880, 1000), "rate_us_title");
        var panel = frame.Panel;
        // RateUs scales this object in when it starts and out when it closes; left null, the
        // window would appear and close without animation.
        window.window = panel.gameObject;

        for (int i = 0; i < 5; i++)
        {
            // Star centres lie 130 apart at -260, -130, 0, 130 and 260, so the row is centred and
            // stars 110 wide keep gaps of 20.
            var star = UIKit.Image(panel.transform, "Star" + (i + 1), MoreGamesTemplates.ART + "rate_star", new Vector2(110, 110), new Vector2(0.5f, 1), new Vector2(-260 + i * 130, -230));
            // The stars are decoration: they take no taps, and the rating is given through the
            // button.
            star.raycastTarget = false;
        }
        var message = WindowTemplates.LocalizedLabel(panel.transform, "Message", "rate_us_message", 46, WindowTemplates.Ink, new Vector2(0.5f, 0.5f),
            new Vector2(0, 0), new Vector2(panel.rectTransform.sizeDelta.x - 160, 180));
        // as wide as the panel less 80 on each side, however the screen sizes the panel
        message.rectTransform.anchorMin = new Vector2(0f, 0.5f);
        // With anchors on both edges the width is the panel's plus sizeDelta.x, so a panel 880
        // wide gives 720. This replaces the fixed width passed above.
        message.rectTransform.anchorMax = new Vector2(1f, 0.5f);
        message.rectTransform.sizeDelta = new Vector2(-160, 180);
        message.resizeTextForBestFit = true;
        message.resizeTextMinSize = 24;
        message.resizeTextMaxSize = 46;

        // side by side on a landscape screen, one above the other on a portrait one
        var size = new Vector2(380, 130);
        // Both buttons are created at zero and get their real positions in the layout callback
        // below.
        var rate = WindowTemplates.PillButton(panel.transform, "RateButton", "green", "rate_us_rate", true, new Vector2(0.5f, 0f), Vector2.zero, size, out _);
        rate.onClick.AddListener(window.RateApp);
        var never = WindowTemplates.PillButton(panel.transform, "NeverButton", "grey", "rate_us_never", true, new Vector2(0.5f, 0f), Vector2.zero, size, out _);
        never.onClick.AddListener(window.HideRateUsForever);
        ScreenLayout.Place(panel, () =>
        {
            bool landscape = WindowTemplates.Landscape;
            // In landscape the centres are 440 apart, leaving 60 between buttons 380 wide; in
            // portrait they are 160 apart, leaving 30 between buttons 130 high.
            rate.gameObject.rectTransform.anchoredPosition = landscape ? new Vector2(-220, 120) : new Vector2(0, 270);
            never.gameObject.rectTransform.anchoredPosition = landscape ? new Vector2(220, 120) : new Vector2(0, 110);
        });
        WindowTemplates.CloseButton(panel, window.CloseWindow);
    }
}
