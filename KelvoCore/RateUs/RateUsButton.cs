using Engine;
using KelvoCore.Analytics;

namespace KelvoCore;

/// <summary>Opens the rate-us window behind the parental gate; removes itself for good once the prompt has been hidden.</summary>
public class RateUsButton : ButtonBase
{
    private bool _subscribed;

    protected override void Setup()
    {
        if (PlayerPrefs.GetInt(Constants.PreferenceKeys.HIDE_RATE_US_FOREVER, 0) == 1)
        {
            Hide();
            return;
        }
        base.Setup();
        RateUs.HideRateUsForeverHandler += Hide;
        _subscribed = true;
    }

    private void Hide()
    {
        var parent = transform.parent;
        if (parent != null && parent.childCount == 1) Destroy(parent.gameObject);
        else Destroy(gameObject);
    }

    /// <summary>Opens the rate-us window behind the parental gate, in every build.</summary>
    public override void OnClick() => WindowManager.instance?.OpenWindowWithPerentalControl(Constants.WindowsNames.RateUs);

    /// <summary>
    /// The iOS host's own rate prompt as a step the parental gate can run on a right answer: the
    /// analytics event RateApp, then the host's prompt. The button itself opens the window.
    /// </summary>
    public static void RateAppOnIOS()
    {
        AnalyticsManager.Instance?.SendRateAppEvent();
        IOSKelvoAPI.RateApp();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) RateUs.HideRateUsForeverHandler -= Hide;
    }
}
