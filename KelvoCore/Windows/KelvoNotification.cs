using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace KelvoCore;

/// <summary>
/// The toast: a short message under the window manager that pops in when its object is activated and
/// closes itself after 3 s. Not a window: it is reused, and active only while it shows.
/// </summary>
public class KelvoNotification : Behaviour
{
    public const float SCALE_DURATION = 0.5f;
    public const float AUTO_CLOSE_DELAY = 3f;

    /// <summary>The panel that scales in and out.</summary>
    public GameObject? window;
    /// <summary>The message's text.</summary>
    public Text? massage;
    /// <summary>The panel's scale as designed, recorded at creation.</summary>
    public Vector3 startScale;

    private Coroutine? _autoCloseTimer;

    protected override void Awake()
    {
        if (window != null) startScale = window.transform.localScale;
    }

    protected override void OnEnable()
    {
        if (window != null)
        {
            window.transform.localScale = Vector3.zero;
            Tween.Scale(window, startScale, SCALE_DURATION).SetEase(EaseType.EaseOutBack);
        }
        _autoCloseTimer = Utils.SetTimer(this, AUTO_CLOSE_DELAY, CloseWindow);
    }

    protected override void OnDisable()
    {
        // deactivation ends the timer (a routine) and must end the pop-in or pop-out with it
        _autoCloseTimer = null;
        if (window != null) Tween.Cancel(window);
    }

    /// <summary>Stops the auto-close timer, scales the panel out, then deactivates the toast.</summary>
    public void CloseWindow()
    {
        if (_autoCloseTimer != null)
        {
            StopCoroutine(_autoCloseTimer);
            _autoCloseTimer = null;
        }
        if (!gameObject.activeInHierarchy) return;
        StartCoroutine(Close());
    }

    private IEnumerator Close()
    {
        if (window != null)
        {
            Tween.Cancel(window);
            var tween = Tween.Scale(window, new Vector3(0, 0, 1), SCALE_DURATION).SetEase(EaseType.EaseInBack);
            while (tween.IsRunning) yield return null;
        }
        gameObject.SetActive(false);
    }
}
