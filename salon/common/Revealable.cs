using Engine;
using Engine.Tweening;

/// <summary>
/// A panel or button that slides out past the screen edge it is anchored to and back again. The hide
/// position mirrors the element through its anchor line (on the axis of <see cref="Mode"/>), plus an
/// optional extra offset. With an <see cref="AnchoredPositionToScreen"/> on the same object, the
/// starting position is taken after that component has placed the element for the screen shape.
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

    private Vector3 _startingPosition;
    private Vector2 _hidePosition;
    private RectTransform? _rectTransform;
    private bool _initOnStart = true;

    /// <summary>Jump to the hide position when <see cref="Init"/> runs.</summary>
    public bool ShouldHideOnStart { get; set; }
    public bool IsVisible { get; private set; } = true;
    /// <summary>Switch the content (the first child) on before a show and off after a hide.</summary>
    public bool DeactivateContentWhenHidden { get; set; }

    internal Vector3 StartingPosition => _startingPosition;
    internal Vector2 HidePosition => _hidePosition;
    internal Mode CurrentMode => _mode;

    protected override void Awake()
    {
        _rectTransform = transform as RectTransform;
        var anchored = GetComponent<AnchoredPositionToScreen>();
        if (anchored != null)
        {
            anchored.OnCompleted += Init;
            _initOnStart = false;
        }
    }

    protected override void Start()
    {
        if (_initOnStart) Init();
    }

    public virtual void Init()
    {
        _startingPosition = transform.localPosition;
        CalculateHidePosition();
        if (ShouldHideOnStart) HideImmediately();
    }

    public virtual void Show(Action? onFinish)
    {
        if (DeactivateContentWhenHidden) SetContentActive(true);
        TweenTo(_startingPosition, onFinish);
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
        TweenTo(new Vector3(_hidePosition.x, _hidePosition.y, 0f), callback);
        IsVisible = false;
    }

    public void HideImmediately()
    {
        transform.localPosition = new Vector3(_hidePosition.x, _hidePosition.y, 0f);
        IsVisible = false;
        if (DeactivateContentWhenHidden) SetContentActive(false);
    }

    private void CalculateHidePosition()
    {
        if (_mode == Mode.Auto) _mode = ResolveMode();
        var start = new Vector2(_startingPosition.x, _startingPosition.y);
        var anchored = _rectTransform != null ? _rectTransform.anchoredPosition : start;
        switch (_mode)
        {
            case Mode.Y:
                _hidePosition = new Vector2(start.x, start.y - 2f * anchored.y);
                break;
            case Mode.X:
                _hidePosition = new Vector2(start.x - 2f * anchored.x, start.y);
                break;
            default:
                Debug.LogError("No case for mode " + _mode);
                _hidePosition = start;
                break;
        }
        if (_additionToHidePosition != Vector2.zero) _hidePosition += _additionToHidePosition;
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

    private void TweenTo(Vector3 position, Action? onFinish)
    {
        var tween = Tween.MoveLocal(gameObject, position, MOVE_DURATION).SetEase(EaseType.Linear);
        if (onFinish != null) tween.SetOnComplete(onFinish);
    }
}
