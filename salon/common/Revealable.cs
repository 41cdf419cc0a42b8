using Engine;
using Engine.Tweening;
using KelvoCore;

/// <summary>
/// A panel or button that slides out past the screen edge it is anchored to and back again. The hide
/// position mirrors the element through its anchor line (on the axis of <see cref="Mode"/>), plus an
/// optional extra offset. With an <see cref="AnchoredPositionToScreen"/> on the same object, the
/// starting position is taken after that component has placed the element for the screen shape.
/// Both places are kept as anchored positions, so they hold when the screen changes size; when the
/// element's placement for the screen shape moves it (an <see cref="AnchoredPositionToScreen"/> or a
/// <see cref="ScreenLayout"/> on the same object), the element takes the new place as its start and
/// stays shown or hidden as it was, a slide under way carrying on to the new place.
/// </summary>
public class Revealable : Behaviour
{
    public enum Mode
    {
        Auto = 0,
        X = 1,
        Y = 2,
    }

    private const float MOVE_DURATION = 0.1f;

    // set by the scene that holds the element
    internal Mode _mode;
    internal Vector2 _additionToHidePosition;

    // the starting and hide places, as anchored positions (local positions for an element without a rectangle)
    private Vector2 _startingAnchored;
    private Vector2 _hideAnchored;
    private RectTransform? _rectTransform;
    private bool _initOnStart = true;
    private bool _initialised;

    /// <summary>Jump to the hide position when <see cref="Init"/> runs.</summary>
    public bool ShouldHideOnStart { get; set; }
    public bool IsVisible { get; private set; } = true;
    /// <summary>Switch the content (the first child) on before a show and off after a hide.</summary>
    public bool DeactivateContentWhenHidden { get; set; }

    /// <summary>The local position that <see cref="Show"/> returns to, for the screen as it is now.</summary>
    internal Vector3 StartingPosition => LocalOf(_startingAnchored);
    /// <summary>The local position that <see cref="Hide"/> goes to, for the screen as it is now.</summary>
    internal Vector2 HidePosition => LocalOf(_hideAnchored);
    internal Mode CurrentMode => _mode;

    protected override void Awake()
    {
        _rectTransform = transform as RectTransform;
        var anchored = GetComponent<AnchoredPositionToScreen>();
        if (anchored != null)
        {
            anchored.OnCompleted += OnPlacedForScreen;
            _initOnStart = false;
        }
        var layout = GetComponent<ScreenLayout>();
        if (layout != null)
        {
            layout.Relaying += BeforePlacement;
            layout.Relaid += AfterPlacement;
        }
    }

    protected override void Start()
    {
        if (_initOnStart) Init();
    }

    // the first placement starts the element; a later one (the screen changed) moves it
    private void OnPlacedForScreen()
    {
        if (_initialised) AfterPlacement();
        else Init();
    }

    public virtual void Init()
    {
        _initialised = true;
        _startingAnchored = Anchored;
        CalculateHidePosition();
        if (ShouldHideOnStart) HideImmediately();
    }

    public virtual void Show(Action? onFinish)
    {
        if (DeactivateContentWhenHidden) SetContentActive(true);
        TweenTo(toStart: true, onFinish);
        IsVisible = true;
    }

    public virtual void Hide(Action? onFinish)
    {
        var callback = onFinish;
        if (DeactivateContentWhenHidden)
            callback = () =>
            {
                onFinish?.Invoke();
                SetContentActive(false);
            };
        TweenTo(toStart: false, callback);
        IsVisible = false;
    }

    public void HideImmediately()
    {
        Anchored = _hideAnchored;
        IsVisible = false;
        if (DeactivateContentWhenHidden) SetContentActive(false);
    }

    // a placement for the screen that sets only some things finds the element at its starting place
    private void BeforePlacement()
    {
        if (_initialised) Anchored = _startingAnchored;
    }

    // the place the element was put is its new start; it goes back to where its state has it
    private void AfterPlacement()
    {
        if (!_initialised) return;
        _startingAnchored = Anchored;
        CalculateHidePosition();
        if (!Sliding) Anchored = IsVisible ? _startingAnchored : _hideAnchored;
    }

    private void CalculateHidePosition()
    {
        if (_mode == Mode.Auto) _mode = ResolveMode();
        var start = _startingAnchored;
        switch (_mode)
        {
            // mirrored through the anchor line: the anchored position changes sign on that axis
            case Mode.Y:
                _hideAnchored = new Vector2(start.x, -start.y);
                break;
            case Mode.X:
                _hideAnchored = new Vector2(-start.x, start.y);
                break;
            default:
                Debug.LogError("No case for mode " + _mode);
                _hideAnchored = start;
                break;
        }
        if (_additionToHidePosition != Vector2.zero) _hideAnchored += _additionToHidePosition;
    }

    private Mode ResolveMode()
    {
        if (_rectTransform == null) return Mode.Y;
        var min = _rectTransform.anchorMin;
        var max = _rectTransform.anchorMax;
        if ((min.y < 0.1f && max.y < 0.1f) || (min.y > 0.9f && max.y > 0.9f)) return Mode.Y;
        if ((min.x < 0.1f && max.x < 0.1f) || (min.x > 0.9f && max.x > 0.9f)) return Mode.X;
        return Mode.Y;
    }

    private void SetContentActive(bool active)
    {
        if (transform.childCount == 0)
        {
            Debug.LogError("No content found!");
            return;
        }
        transform.GetChild(0).gameObject.SetActive(active);
    }

    // slides under way: while one runs, a re-lay leaves the element to it
    private readonly List<TweenHandle> _slides = new();

    private bool Sliding
    {
        get
        {
            _slides.RemoveAll(static t => !t.IsRunning);
            return _slides.Count > 0;
        }
    }

    /// <summary>
    /// One linear slide of <see cref="MOVE_DURATION"/> to the starting or hide place, read at every step,
    /// so a re-lay during the slide changes where it ends.
    /// </summary>
    private void TweenTo(bool toStart, Action? onFinish)
    {
        var from = Anchored;
        var slide = Tween.Value(gameObject, 0f, 1f, MOVE_DURATION, t => Anchored = Vector2.LerpUnclamped(from, toStart ? _startingAnchored : _hideAnchored, t))
            .SetEase(EaseType.Linear);
        if (onFinish != null) slide.SetOnComplete(onFinish);
        _slides.Add(slide);
    }

    private Vector2 Anchored
    {
        get => _rectTransform != null ? _rectTransform.anchoredPosition : (Vector2)transform.localPosition;
        set
        {
            if (_rectTransform != null) _rectTransform.anchoredPosition = value;
            else transform.localPosition = new Vector3(value.x, value.y, 0f);
        }
    }

    private Vector3 LocalOf(Vector2 anchored)
    {
        var local = transform.localPosition;
        var now = Anchored;
        return new Vector3(local.x + anchored.x - now.x, local.y + anchored.y - now.y, local.z);
    }
}
