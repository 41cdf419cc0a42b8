using Engine;
using Engine.UI;
using KelvoCore.Analytics;

namespace KelvoCore;

/// <summary>Opens the parents' section behind the parental gate (in iOS builds the host's own parents' page).</summary>
public class ForParentsButton : ButtonBase
{
    public override void OnClick()
    {
        var manager = WindowManager.instance;
        if (manager == null) { Debug.LogError("ForParentsButton: there is no WindowManager"); return; }
        manager.OpenPerentalControlWithAction(OnRightAnswer, null);
    }

    private static void OnRightAnswer()
    {
        AnalyticsManager.Instance?.SendWindowOpenEvent(Constants.WindowsNames.ForParents, EventSourceTriggerType.Manual);
        if (Utils.IsIOS) IOSKelvoAPI.OpenForParents();
        else WindowManager.instance?.OpenWindow(Constants.WindowsNames.ForParents);
    }
}

/// <summary>
/// The parents' section: an "about" panel whose height follows the screen's shape, and buttons to rate
/// the app and to open the privacy policy and the terms of use above it.
/// </summary>
public class ForParents : Window
{
    public const float ABOUT_HEIGHT_SLOPE = -190.592f;
    public const float ABOUT_HEIGHT_BASE = 642.944f;

    public RectTransform? scrollContent;
    public ScrollRect? scrollRect;
    public RectTransform? aboutRectTransform;

    protected override void Start()
    {
        if (scrollRect != null) scrollContent = scrollRect.content;
        _portraitPadding = scrollContent != null && scrollContent.GetComponent<VerticalLayoutGroup>() is { } layout ? layout.padding : null;
        FitToScreen();
    }

    // the content's padding as the window was made, for a portrait screen
    private RectOffset? _portraitPadding;

    /// <summary>The about panel's height and, in landscape, the content's padding, for the screen's shape.</summary>
    private void FitToScreen()
    {
        if (aboutRectTransform != null)
            aboutRectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, AboutHeight(Screen.width, Screen.height));
        var layout = scrollContent != null ? scrollContent.GetComponent<VerticalLayoutGroup>() : null;
        if (layout == null) return;
        if (Utils.IsLandscape()) layout.padding = LandscapePadding();
        else if (_portraitPadding != null) layout.padding = _portraitPadding;
    }

    // the window stays open through a resize: laid out for the new screen
    protected override void OnScreenResized()
    {
        if (scrollContent != null) FitToScreen();
    }

    /// <summary>The about panel's height: the nearest integer to r x -190.592 + 642.944, r = the short side over the long side.</summary>
    public static int AboutHeight(int screenWidth, int screenHeight)
    {
        float aspect = (float)screenWidth / screenHeight;
        float r = screenWidth < screenHeight ? aspect : 1f / aspect;
        return Mathf.RoundToInt(r * ABOUT_HEIGHT_SLOPE + ABOUT_HEIGHT_BASE);
    }

    /// <summary>The content's padding in landscape: wider sides on wide and very wide screens.</summary>
    public static RectOffset LandscapePadding()
    {
        if (Utils.IsVeryWideScreen()) return new RectOffset(137, 137, -24, 0);
        if (Utils.IsWideScreen()) return new RectOffset(77, 77, -14, 0);
        return new RectOffset(10, 10, 0, 0);
    }

    public override void CloseWindow()
    {
        base.CloseWindow();
        if (scrollRect != null) scrollRect.verticalNormalizedPosition = 1f;
        CloseWindowEnd();
    }

    public void RateApp() => StartCoroutine(Utils.RateApp());

    public void PrivacyPolicy() => WindowManager.instance?.OpenWindow(Constants.WindowsNames.PrivacyPolicy);

    public void TermsOfUse() => WindowManager.instance?.OpenWindow(Constants.WindowsNames.TermsOfUse);
}
