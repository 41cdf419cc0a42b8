using Engine;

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

    protected override void OnDestroy()
    {
        if (_subscribed) RateUs.HideRateUsForeverHandler -= Hide;
    }
}
