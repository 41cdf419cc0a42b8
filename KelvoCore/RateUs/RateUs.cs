using System.Collections;
using Engine;
using Engine.Tweening;

namespace KelvoCore;

/// <summary>The "RateUs" window: a panel that pops in, with a rate button and a button that hides the prompt for good.</summary>
public class RateUs : Window
{
    public const float POP_DURATION = 0.5f;

    /// <summary>The panel that is animated.</summary>
    public GameObject? window;
    public Vector3 startScale = Vector3.zero;

    /// <summary>Raised when the user hides the prompt for good.</summary>
    public static event Action? HideRateUsForeverHandler;

    protected override void Start()
    {
        base.Start();
        if (window == null) return;
        startScale = window.transform.localScale;
        window.transform.localScale = Vector3.zero;
        Tween.Scale(window, startScale, POP_DURATION).SetEase(EaseType.EaseOutBack);
    }

    /// <summary>Bound to the rate button: the rating runs to its end, then the window closes.</summary>
    public void RateApp() => StartCoroutine(RateAppThenClose());

    private IEnumerator RateAppThenClose()
    {
        yield return Utils.RateApp();
        CloseWindow();
    }

    /// <summary>Bound to the hide button.</summary>
    public void HideRateUsForever()
    {
        PlayerPrefs.SetInt(Constants.PreferenceKeys.HIDE_RATE_US_FOREVER, 1);
        HideRateUsForeverHandler?.Invoke();
        CloseWindow();
    }

    public override void CloseWindow()
    {
        base.CloseWindow();
        StartCoroutine(CloseAnimation());
    }

    private IEnumerator CloseAnimation()
    {
        if (window != null)
        {
            Tween.Scale(window, new Vector3(0, 0, 1), POP_DURATION).SetEase(EaseType.EaseInBack);
            while (window != null && Tween.IsTweening(window)) yield return null;
        }
        CloseWindowEnd();
    }
}
