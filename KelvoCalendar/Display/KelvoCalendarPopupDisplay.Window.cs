using Engine;
using Engine.Tweening;
using Engine.UI;
using KelvoCore;

namespace KelvoCalendar;

public partial class KelvoCalendarPopupDisplay : Window
{
    /// <summary>The object that holds the popup's visible content (scaled and moved by the animations).</summary>
    public GameObject? window;
    /// <summary>The background image.</summary>
    public Image? _image;
    /// <summary>The backdrop behind the popup.</summary>
    public Image? _background;
    /// <summary>The countdown text; its object also carries the countdown.</summary>
    public Text? _timerText;
    public Button? _button;
    public Button? _buttonClose;
    /// <summary>The action button's title.</summary>
    public Text? _btnTitle;

    private PopupConfig? _popupConfig;
    private PopupConfigWrapper? _popupConfigWrapper;
    private Image? _buttonCloseImage;
    private KelvoCalendarTimer? _timer;
    private CanvasGroup? _backgroundCanvasGroup;
    private float _factor;
    private Vector2 _center;
    private bool _closing;
    private bool _destroyed;

    /// <summary>Windows that have started closing and not yet dismissed their popup.</summary>
    private static readonly List<KelvoCalendarPopupDisplay> s_closing = new();

    /// <summary>How the window is being closed; <see cref="PopupDismissed.Action"/> until a button sets it.</summary>
    public PopupDismissed DismissType { get; set; } = PopupDismissed.Action;

    /// <summary>The transparency group of <see cref="window"/>.</summary>
    public CanvasGroup? CanvasGroup { get; set; }

    internal PopupConfigWrapper? PopupConfigWrapper => _popupConfigWrapper;

    /// <summary>Whether a window of this popup has started closing and not yet dismissed it.</summary>
    internal static bool IsClosing(PopupConfig? popup)
    {
        s_closing.RemoveAll(w => w == null);
        return popup != null && s_closing.Exists(w => w._popupConfig?.id == popup.id);
    }

    protected override void Awake()
    {
        var manager = KelvoCalendarManager.Instance;
        _popupConfigWrapper = manager?.ReduxStore.GetState().CurrentPopup;
        _popupConfig = _popupConfigWrapper?.popupConfig;
        if (manager == null || _popupConfig == null)
        {
            Debug.LogError("KelvoCalendarPopupDisplay: opened without a current popup");
            Destroy(gameObject);
            return;
        }
        // The manager opens the window again on any state change while the popup is current; a
        // popup whose window is on its way out is not shown a second time (it would be dismissed twice).
        if (IsClosing(_popupConfig))
        {
            _popupConfig = null;
            _popupConfigWrapper = null;
            gameObject.SetActive(false);
            Destroy(gameObject);
            return;
        }

        if (_popupConfig.isTimer && _timerText != null)
        {
            _timer = _timerText.GetComponent<KelvoCalendarTimer>();
            if (_timer != null)
            {
                _timer.TimerFinished += OnTimerFinished;
                _timer.ExpiryTime = KelvoCalendarManager.GetPopupExpiryDate(_popupConfig, manager.RealTime());
            }
        }

        if (_buttonClose != null) _buttonCloseImage = ChildImage(_buttonClose.transform);
        if (_background != null) _backgroundCanvasGroup = _background.GetComponent<CanvasGroup>();

        if (window != null) window.transform.localScale = ScaleForScreen();

        CanvasGroup = window != null ? window.GetComponent<CanvasGroup>() : null;
        InitAppearance();
    }

    /// <summary>The popup is drawn smaller on a portrait tablet.</summary>
    private static Vector3 ScaleForScreen() => Utils.GetScreenType() == ScreenType.PortraitTablet ? new Vector3(0.8f, 0.8f, 0.8f) : Vector3.one;

    // a new screen: the popup's size for it, once it has finished coming in
    protected override void OnScreenResized()
    {
        if (window != null && !_closing && !Tween.IsTweening(window)) window.transform.localScale = ScaleForScreen();
    }

    private static Image? ChildImage(Transform parent)
    {
        foreach (Transform child in parent)
        {
            var image = child.GetComponentInChildren<Image>(true);
            if (image != null) return image;
        }
        return null;
    }

    private void InitAppearance()
    {
        var wrapper = _popupConfigWrapper!;
        var popup = _popupConfig!;
        SetSprite(_image, wrapper.mainBgTextureName);
        SetSprite(_buttonCloseImage, wrapper.closeBtTextureName);
        SetSprite(_button != null ? _button.GetComponent<Image>() : null, wrapper.buttonTextureName);

        _backgroundCanvasGroup?.AttemptFadeIn(0.3, EaseType.Linear);

        if (wrapper.isRemote)
        {
            if (_image != null)
            {
                _center = (Vector2)_image.transform.position;
                var corners = new Vector3[4];
                _image.rectTransform.GetWorldCorners(corners);
                float distance = Vector2.Distance(_center, (Vector2)corners[0]);
                // a feed without the measure places the components at their offsets in world units
                _factor = popup.distanceCenterToBottomLeft > 0f ? distance / popup.distanceCenterToBottomLeft : 1f;
            }
            if (popup.isTimer && popup.timer != null && _timerText != null)
                SetPosition(_timerText.transform, Offset(popup.timer), popup.timer.Rotation);
            if (_buttonClose != null) SetPosition(_buttonClose.transform, Offset(popup.closeBt), popup.closeBt?.Rotation ?? 0f);
            if (_button != null) SetPosition(_button.transform, Offset(popup.button), popup.button?.Rotation ?? 0f);
        }
        else
        {
            if (_buttonClose != null) _buttonClose.transform.localPosition = popup.closeBt?.Position ?? Vector3.zero;
            if (_button != null) _button.transform.localPosition = popup.button?.Position ?? Vector3.zero;
        }

        if (window != null)
        {
            var scale = window.transform.localScale;
            window.transform.localScale = Vector3.zero;
            window.AttemptScaleTo(new Vector3(scale.x, scale.y, scale.z), 0.6, EaseType.EaseOutBack);
        }
    }

    private void SetSprite(Image? image, string? name)
    {
        if (image == null) return;
        var sprite = Extensions.LoadSprite(_popupConfigWrapper!, name);
        // without an image of its own a component keeps the template's art (the close button's cross)
        if (sprite == null) return;
        image.sprite = sprite;
        image.SetNativeSize();
    }

    private static Vector2 Offset(UIComponent? component) =>
        component?.positionData is { } p ? new Vector2(p.x, p.y) : Vector2.zero;

    /// <summary>Places a component at its feed offset from the background's centre (the feed's y axis points down).</summary>
    private void SetPosition(Transform target, Vector2 remotePosition, float angle)
    {
        target.position = new Vector3(_center.x + remotePosition.x * _factor, _center.y - remotePosition.y * _factor, 0f);
        target.localRotation = Quaternion.Euler(0f, 0f, angle);
    }

    protected override void Start()
    {
        var wrapper = _popupConfigWrapper;
        var popup = _popupConfig;
        if (wrapper == null || popup == null) return;
        if (_timerText != null)
        {
            _timerText.gameObject.SetActive(popup.isTimer);
            if (!wrapper.isRemote && popup.isTimer && popup.timer != null)
            {
                var t = _timerText.transform;
                t.localPosition = popup.timer.Position;
                t.localRotation = Quaternion.Euler(0f, 0f, popup.timer.Rotation);
                _timerText.fontSize = popup.timer.fontSize;
                _timerText.resizeTextMaxSize = popup.timer.fontSize;
                _timerText.color = popup.timer.color;
            }
        }
        if (wrapper.isRemote && _btnTitle != null)
        {
            RTLUtils.ShowText(_btnTitle, popup.button?.label);
            _btnTitle.transform.localPosition = Vector3.zero;
        }
    }

    public void OnCloseButtonClicked()
    {
        if (_closing) return;
        DismissType = PopupDismissed.Canceled;
        CloseWindow();
    }

    public void OnActionButtonClicked()
    {
        if (_closing) return;
        DismissType = PopupDismissed.Action;
        CloseWindow();
    }

    public void OnTimerFinished(object? sender, EventArgs args) => CloseWindow();

    /// <summary>
    /// Closes the popup: it leaves the window manager for the scene's canvas at once, then vanishes,
    /// shrinks away or flies into its thumbnail slot, and dispatches its dismissal when gone.
    /// A close request (or a button) while it is already closing is ignored, so a popup is dismissed
    /// once and the way it was first closed.
    /// </summary>
    public override void CloseWindow()
    {
        if (_closing || _popupConfig == null) return;
        base.CloseWindow();
        var canvas = KelvoCalendarManager.FindSceneCanvas();
        if (canvas == null) return;
        _closing = true;
        s_closing.Add(this);
        if (_button != null) _button.interactable = false;
        if (_buttonClose != null) _buttonClose.interactable = false;

        var mode = canvas.renderMode;
        if (mode != RenderMode.ScreenSpaceOverlay) canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        transform.SetParent(canvas.transform, true);
        if (window != null) window.transform.SetParent(canvas.transform, true);
        if (mode != RenderMode.ScreenSpaceOverlay) canvas.renderMode = mode;

        WindowManager.instance?.OnWindowDestroyed(this);
        DismissPopup(canvas);
    }

    private void DismissPopup(Canvas canvas)
    {
        var manager = KelvoCalendarManager.Instance;
        var popup = _popupConfig!;
        var state = manager?.ReduxStore.GetState();
        _backgroundCanvasGroup?.AttemptFadeOut(0.3, EaseType.Linear);

        // a thumbnail priority outside 1..5 names no slot: such a popup closes like one without thumbnail
        if (state == null || !popup.isThumbnail || popup.ThumbnailSlot is not int slot)
        {
            if (DismissType == PopupDismissed.Action) DestroyPopup();
            else AnimateOut();
            return;
        }

        bool slotFree = state.ActiveThumbs[slot] == null
            && (!popup.isTimer || !KelvoCalendarManager.IsPopupExpired(popup, state.RealTime()));
        if (!slotFree) AnimateOut();
        else if (DismissType == PopupDismissed.Action) DestroyPopup();
        else FlyIn(canvas);
    }

    /// <summary>The popup flies into its row of the thumbnail column and becomes a thumbnail there.</summary>
    private void FlyIn(Canvas canvas)
    {
        var zone = KelvoCalendarThumbnailZone.Instance;
        if (zone == null)
        {
            // Not every page shows thumbnails (the hand scene, the game-over overlay): the popup
            // shrinks away instead, and its dismissal is not lost.
            AnimateOut();
            return;
        }
        var thumb = CreatePopupThumbFromPath(Constants.Resources.POPUP_THUMB);
        if (thumb == null || window == null)
        {
            if (thumb != null) Destroy(thumb.gameObject);
            AnimateOut();
            return;
        }

        float scale = thumb.PlaceInRow(zone, canvas.transform, 0f);
        var target = thumb.transform.localPosition;
        var zoneLocal = canvas.transform.InverseTransformPoint(zone.transform.position);
        var path = new[] { window.transform.localPosition, new Vector3(0.5f * zoneLocal.x, target.y, 0f), target };

        thumb.transform.localScale = new Vector3(0.3f, 0.3f, 0f);
        thumb.gameObject.SetActive(true);

        KelvoCalendarManager.Instance?.ReduxStore.Dispatch(new AddActiveThumbnail(thumb));

        var move = window.AttemptCurvedMoveTo(path, 0.6, EaseType.EaseOutQuad);
        var shrink = window.AttemptScaleTo(new Vector3(0.1f, 0.1f, 0f), 0.6, EaseType.EaseOutQuad);
        var fade = CanvasGroup != null ? CanvasGroup.AttemptFadeOut(0.6, EaseType.EaseOutQuad) : shrink;
        Attempt<Unit>.WhenAny(move, shrink, fade).Next(_ => DestroyPopup());

        AttemptShowPopupThumbnail(thumb, 0.6, 0.2, scale);
    }

    private void AnimateOut()
    {
        if (window == null)
        {
            DestroyPopup();
            return;
        }
        var shrink = window.AttemptScaleTo(new Vector3(0.2f, 0.2f, 0f), 0.5, EaseType.EaseInBack);
        var fade = CanvasGroup != null ? CanvasGroup.AttemptFadeOut(0.5, EaseType.EaseInBack) : shrink;
        Attempt<Unit>.WhenAll(fade, shrink).Next(_ => DestroyPopup());
    }

    private void DestroyPopup()
    {
        if (_destroyed) return;
        _destroyed = true;
        s_closing.Remove(this);
        KelvoCalendarManager.Instance?.ReduxStore.Dispatch(new DismissPopup(DismissType, _popupConfig!));
        if (window != null) Destroy(window);
        Destroy(gameObject);
    }

    private KelvoCalendarThumbnailDisplay? CreatePopupThumbFromPath(string path)
    {
        var template = Resources.Load<Template>(path);
        if (template == null)
        {
            Debug.LogError("Thumb is null for path[" + path + "]");
            return null;
        }
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).gameObject.name == template.name) return null;

        var copy = template.Instantiate(transform);
        var thumb = copy.GetComponent<KelvoCalendarThumbnailDisplay>();
        if (thumb == null)
        {
            Debug.LogError("Thumb is null for path[" + path + "]");
            Destroy(copy);
            return null;
        }
        thumb.PopupConfigWrapper = _popupConfigWrapper;
        copy.name = template.name;
        return thumb;
    }

    private static IAttemptable<IEnumerable<Unit>> AttemptShowPopupThumbnail(KelvoCalendarThumbnailDisplay thumb, double duration, double delay, float scale)
    {
        var grow = thumb.gameObject.AttemptScaleTo(new Vector3(scale, scale, 0f), duration, EaseType.EaseOutBack, delay);
        var fade = thumb.CanvasGroup != null ? thumb.CanvasGroup.AttemptFadeIn(duration, EaseType.EaseOutBack, delay) : grow;
        return Attempt<Unit>.WhenAll(fade, grow);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        s_closing.Remove(this);
        if (_timer != null) _timer.TimerFinished -= OnTimerFinished;
        // The scene's canvas may go while the popup is on its way out, taking its animations
        // along: the popup is still dismissed, or it would stay current for the rest of the run
        // (not when the app quits: no action is performed on the way out).
        if (_closing && !_destroyed && _popupConfig != null && !Application.isQuitting)
        {
            _destroyed = true;
            KelvoCalendarManager.Instance?.ReduxStore.Dispatch(new DismissPopup(DismissType, _popupConfig));
            if (window != null) Destroy(window);
        }
    }
}
