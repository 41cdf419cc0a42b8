using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace KelvoCalendar;

public partial class KelvoCalendarThumbnailDisplay
{
    /// <summary>The thumbnail image.</summary>
    public Image? _image;
    /// <summary>The countdown text; its object also carries a <see cref="KelvoCalendarTimer"/>.</summary>
    public Text? _timerText;
    /// <summary>The pill the countdown text is written on (its parent); it shows with the text.</summary>
    public Image? _timerBackground;

    private KelvoCalendarTimer? _timer;
    private Button? _button;
    private bool _destroying;

    /// <summary>The transparency group on the thumbnail's own object.</summary>
    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>The scale the thumbnail is shown at in its zone (set before it shows); its countdown stays readable at it.</summary>
    public float ShownScale { get; set; } = 1f;

    /// <summary>The zone whose row the thumbnail stands in, once placed there.</summary>
    private KelvoCalendarThumbnailZone? _zone;
    /// <summary>How far below its row's landing point the thumbnail stands.</summary>
    private float _rowDrop;
    /// <summary>The zone's place (in the parent's coordinates) and size the thumbnail was last placed for.</summary>
    private (Vector3 at, Vector2 size) _placedFor;

    /// <summary>Room between the countdown's text and its pill's edges (both sides together).</summary>
    public static readonly Vector2 PILL_PADDING = new(32f, 12f);

    protected override void Awake()
    {
        if (_timerText != null) _timer = _timerText.GetComponent<KelvoCalendarTimer>();
        if (_timer != null) _timer.TimerFinished += OnTimerFinished;
        CanvasGroup = GetComponent<CanvasGroup>();
        _button = GetComponent<Button>();
        var manager = KelvoCalendarManager.Instance;
        if (manager != null) manager.ReduxStore.StateChanged += ReduxStoreOnStateChanged;
    }

    protected override void Start()
    {
        StartCoroutine(ActivateButton());
        var wrapper = PopupConfigWrapper;
        if (_image != null && wrapper != null)
        {
            _image.sprite = Extensions.LoadSprite(wrapper, wrapper.thumbnailTextureName);
            if (_image.sprite != null) _image.SetNativeSize();
        }

        bool isTimer = PopupConfig?.isTimer ?? false;
        if (_timerText != null) _timerText.gameObject.SetActive(isTimer);
        if (_timerBackground != null) _timerBackground.gameObject.SetActive(isTimer);
        if (!isTimer || wrapper == null || _timer == null) return;

        // This runs before the countdown's own start (the thumbnail sits above its countdown text),
        // so the countdown reads the end set here.
        var popup = PopupConfig!;
        var manager = KelvoCalendarManager.Instance;
        if (manager == null) return;
        // Every countdown gets its end: a packaged popup without a styling record for the
        // thumbnail's text would otherwise count from no end and lose its thumbnail at once.
        _timer.ExpiryTime = KelvoCalendarManager.GetPopupExpiryDate(popup, manager.RealTime());
        if (!wrapper.isRemote && popup.thumbnail?.timerText is { } text)
        {
            // the text is written on its pill: the pill takes the record's place and turn, the text goes with it
            var t = _timerBackground != null ? _timerBackground.transform : _timerText!.transform;
            t.localRotation = Quaternion.Euler(0f, 0f, text.Rotation);
            _timerText!.fontSize = text.fontSize;
            _timerText.resizeTextMaxSize = text.fontSize;
            _timerText.color = text.color;
            t.localPosition = text.Position;
        }
        LayCountdown(_timer.ExpiryTime - manager.RealTime());
    }

    /// <summary>
    /// Sizes the countdown for the thumbnail's scale: its type at least as large as a player reads on the
    /// screen (larger than designed on a small thumbnail), its box and pill as wide as its widest text, so
    /// that a countdown of 100 hours and more stays on its pill (which may then reach past the thumbnail's sides).
    /// </summary>
    private void LayCountdown(TimeSpan left)
    {
        if (_timerText == null) return;
        var canvas = GetComponentInParent<Canvas>();
        float pixelsPerUnit = ShownScale * (canvas != null ? canvas.rootCanvas.scaleFactor : 1f);
        int readable = pixelsPerUnit > 0f ? (int)MathF.Ceiling(KelvoCore.UIKit.MIN_TEXT_PIXELS / pixelsPerUnit - 0.001f) : 0;
        _timerText.resizeTextForBestFit = false;
        _timerText.fontSize = Math.Max(_timerText.resizeTextMaxSize, readable);
        _timerText.horizontalOverflow = HorizontalWrapMode.Overflow;
        _timerText.text = KelvoCalendarTimer.Widest(left);
        var box = new Vector2(MathF.Ceiling(_timerText.preferredWidth) + 4f, MathF.Ceiling(_timerText.preferredHeight));
        _timerText.rectTransform.sizeDelta = box;
        if (_timerBackground != null) _timerBackground.rectTransform.sizeDelta = box + PILL_PADDING;
    }

    /// <summary>
    /// Puts the thumbnail under the canvas, in the popup's row of the zone, <paramref name="rowDrop"/> below the
    /// row's landing point, and answers the scale it is shown at there (<see cref="ShownScale"/>). It keeps to
    /// that row when the zone moves or changes size (a new screen shape).
    /// </summary>
    internal float PlaceInRow(KelvoCalendarThumbnailZone zone, Transform canvas, float rowDrop)
    {
        _zone = zone;
        _rowDrop = rowDrop;
        transform.SetParent(canvas, false);
        return Place();
    }

    private float Place()
    {
        var zone = _zone!;
        var canvas = transform.parent!;
        var size = gameObject.rectTransform.rect.size;
        float scale = zone.ThumbScale(size);
        ShownScale = scale;
        transform.localPosition = zone.RowTarget(canvas, PopupConfig!, size.y * scale) - new Vector3(0f, _rowDrop, 0f);
        _placedFor = ZonePlace();
        return scale;
    }

    private (Vector3 at, Vector2 size) ZonePlace() =>
        (transform.parent!.InverseTransformPoint(_zone!.transform.position), _zone.gameObject.rectTransform.rect.size);

    // the zone follows the screen's shape: the thumbnail follows its row, at the scale the zone gives it now
    protected override void LateUpdate()
    {
        if (_zone == null || _destroying || transform.parent == null || PopupConfig == null) return;
        if (!EngineObject.IsAlive(_zone)) { _zone = null; return; }
        if (ZonePlace() == _placedFor) return;
        float shown = ShownScale;
        float scale = Place();
        // a thumbnail still growing in keeps its growth; one at rest takes the new scale
        if (scale != shown && !Tween.IsTweening(gameObject)) transform.localScale = new Vector3(scale, scale, 0f);
        if (scale != shown && _timer != null && _timerText != null && _timerText.gameObject.activeSelf && KelvoCalendarManager.Instance is { } manager)
            LayCountdown(_timer.ExpiryTime - manager.RealTime());
    }

    protected override void OnDestroy()
    {
        if (_timer != null) _timer.TimerFinished -= OnTimerFinished;
        var manager = KelvoCalendarManager.Instance;
        if (manager != null) manager.ReduxStore.StateChanged -= ReduxStoreOnStateChanged;
    }

    /// <summary>The button becomes usable at the first moment no popup is showing, and stays usable.</summary>
    private IEnumerator ActivateButton()
    {
        if (_button != null) _button.interactable = false;
        while (true)
        {
            var manager = KelvoCalendarManager.Instance;
            if (manager != null && manager.ReduxStore.GetState().CurrentPopup == null)
            {
                if (_button != null) _button.interactable = true;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Shows the popup again (nothing changes while another popup is showing).</summary>
    public void OnClick()
    {
        var manager = KelvoCalendarManager.Instance;
        if (manager == null || PopupConfigWrapper == null) return;
        manager.ReduxStore.Dispatch(new ShowPopup(PopupConfigWrapper));
    }

    /// <summary>Once the popup's slot is empty, the thumbnail goes.</summary>
    public void ReduxStoreOnStateChanged(AppState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var popup = PopupConfig;
        if (popup == null || !popup.isThumbnail || popup.ThumbnailSlot is not int slot) return;
        if (state.ActiveThumbs[slot] == null) Destroy();
    }

    /// <summary>The countdown ended: the slot is emptied, and the thumbnail goes with it.</summary>
    public void OnTimerFinished(object? sender, EventArgs args)
    {
        var manager = KelvoCalendarManager.Instance;
        var popup = PopupConfig;
        if (manager == null || popup?.thumbnail == null) return;
        manager.ReduxStore.Dispatch(new RemoveThumbnail(popup.thumbnail.priority - 1));
    }

    /// <summary>The thumbnail's closing animation: fades and shrinks away, then its object is destroyed.</summary>
    public void Destroy()
    {
        // one closing is enough; later state changes during it change nothing
        if (_destroying) return;
        _destroying = true;
        if (_button != null) _button.interactable = false;
        var fade = CanvasGroup != null
            ? CanvasGroup.AttemptFadeOut(0.3, EaseType.EaseOutBack)
            : Attempt<Unit>.Succeeded(Unit.Default);
        var shrink = gameObject.AttemptScaleTo(Vector3.zero, 0.3, EaseType.EaseOutBack);
        Attempt<Unit>.WhenAll(fade, shrink).Next(_ => Destroy(gameObject));
    }
}
