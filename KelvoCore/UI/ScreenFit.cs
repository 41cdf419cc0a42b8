using Engine;

namespace KelvoCore;

/// <summary>Scales its object by the screen's shape: at creation, and again when the screen changes size.</summary>
public sealed class TransformScaler : Behaviour
{
    [SerializeField] private float _scaleWide;
    [SerializeField] private float _scaleVeryWide;
    [SerializeField] private float _scaleTall;
    [SerializeField] private float _scaleVeryTall;
    [SerializeField] private float _scaleDefaultLandscape = 1f;
    [SerializeField] private float _scaleDefaultPortrait = 1f;

    public void Configure(float wide, float veryWide, float tall, float veryTall, float defaultLandscape = 1f, float defaultPortrait = 1f)
    {
        _scaleWide = wide; _scaleVeryWide = veryWide; _scaleTall = tall; _scaleVeryTall = veryTall;
        _scaleDefaultLandscape = defaultLandscape; _scaleDefaultPortrait = defaultPortrait;
    }

    protected override void Awake() => FixScale();

    protected override void OnScreenResized() => FixScale();

    public void FixScale()
    {
        if (Utils.IsLandscape())
        {
            SetScale(_scaleDefaultLandscape);
            if (Utils.IsVeryWideScreen()) ScaleBy(_scaleVeryWide);
            else if (Utils.IsWideScreen()) ScaleBy(_scaleWide);
        }
        else if (Utils.IsPortrait())
        {
            SetScale(_scaleDefaultPortrait);
            if (Utils.IsVeryTallScreen()) ScaleBy(_scaleVeryTall);
            else if (Utils.IsTallScreen()) ScaleBy(_scaleTall);
        }
    }

    public void SetScale(float s) { if (s > 0f) transform.localScale = new Vector3(s, s, s); }
    public void ScaleBy(float s) { if (s > 0f) transform.localScale *= s; }
}

/// <summary>Applies a scale and an anchored position recorded per screen shape: before its first frame, and again when the screen changes size.</summary>
public sealed class UniversalRectTransfromToScreen : Behaviour
{
    [SerializeField] private float _scalePortrait;
    [SerializeField] private Vector2 _positionPortrait;
    [SerializeField] private float _scaleTall;
    [SerializeField] private Vector2 _positionTall;
    [SerializeField] private float _scaleVeryTall;
    [SerializeField] private Vector2 _positionVeryTall;
    [SerializeField] private float _scaleLandscape;
    [SerializeField] private Vector2 _positionLandscape;
    [SerializeField] private float _scaleWide;
    [SerializeField] private Vector2 _positionWide;
    [SerializeField] private float _scaleVeryWide;
    [SerializeField] private Vector2 _positionVeryWide;

    public Action? OnApplyCompleted;

    public enum Shape { Portrait, Tall, VeryTall, Landscape, Wide, VeryWide }

    /// <summary>Records the pair of one shape (designers' data).</summary>
    public void SetPair(Shape shape, float scale, Vector2 position)
    {
        switch (shape)
        {
            case Shape.Portrait: _scalePortrait = scale; _positionPortrait = position; break;
            case Shape.Tall: _scaleTall = scale; _positionTall = position; break;
            case Shape.VeryTall: _scaleVeryTall = scale; _positionVeryTall = position; break;
            case Shape.Landscape: _scaleLandscape = scale; _positionLandscape = position; break;
            case Shape.Wide: _scaleWide = scale; _positionWide = position; break;
            case Shape.VeryWide: _scaleVeryWide = scale; _positionVeryWide = position; break;
        }
    }

    protected override void Start() => ApplyValuesForCurrentScreen();

    protected override void OnScreenResized() => ApplyValuesForCurrentScreen();

    private Shape? CurrentShape()
    {
        if (Utils.IsLandscape()) return Utils.IsVeryWideScreen() ? Shape.VeryWide : Utils.IsWideScreen() ? Shape.Wide : Shape.Landscape;
        if (Utils.IsPortrait()) return Utils.IsVeryTallScreen() ? Shape.VeryTall : Utils.IsTallScreen() ? Shape.Tall : Shape.Portrait;
        return null;
    }

    private (float scale, Vector2 position) Pair(Shape s) => s switch
    {
        Shape.Portrait => (_scalePortrait, _positionPortrait),
        Shape.Tall => (_scaleTall, _positionTall),
        Shape.VeryTall => (_scaleVeryTall, _positionVeryTall),
        Shape.Landscape => (_scaleLandscape, _positionLandscape),
        Shape.Wide => (_scaleWide, _positionWide),
        _ => (_scaleVeryWide, _positionVeryWide),
    };

    public void ApplyValuesForCurrentScreen()
    {
        var shape = CurrentShape();
        if (shape != null)
        {
            var (s, p) = Pair(shape.Value);
            SetScale(s);
            SetAnchoredPosition(p);
        }
        OnApplyCompleted?.Invoke();
    }

    public void SetScale(float s) { if (s > 0f) transform.localScale = new Vector3(s, s, s); }
    public void SetAnchoredPosition(Vector2 position) { if (transform is RectTransform rt) rt.anchoredPosition = position; }

    public void Editor_SaveValuesForCurrentScreen() => Utils.ExecuteNextFrame(this, () =>
    {
        var shape = CurrentShape();
        if (shape == null) return;
        var pos = transform is RectTransform rt ? rt.anchoredPosition : Vector2.zero;
        SetPair(shape.Value, transform.localScale.x, pos);
    });

    public void Editor_ApplyValuesForCurrentScreen() => Utils.ExecuteNextFrame(this, ApplyValuesForCurrentScreen);
}

/// <summary>
/// Lays its object out for the screen as it is: each placement a builder hands it (a few lines that set
/// anchors, positions, sizes or scales from the screen's size and shape) runs at once and again whenever
/// the screen changes size, so a screen built for one window shape follows the window into another and
/// looks as it would had it been built there. Components that keep positions of their own (a sliding
/// panel's resting place) hear of a re-lay through <see cref="Relaying"/> and <see cref="Relaid"/>.
/// </summary>
public sealed class ScreenLayout : Behaviour
{
    private readonly List<Action> _placements = new();

    /// <summary>Raised before a re-lay's placements run (not at the first placement).</summary>
    public event Action? Relaying;
    /// <summary>Raised after a re-lay's placements ran.</summary>
    public event Action? Relaid;

    /// <summary>Runs <paramref name="place"/> now, and again after every change of the screen's size.</summary>
    public static ScreenLayout Place(GameObject target, Action place)
    {
        var layout = target.GetComponent<ScreenLayout>() ?? target.AddComponent<ScreenLayout>();
        layout._placements.Add(place);
        place();
        return layout;
    }

    public static ScreenLayout Place(Component target, Action place) => Place(target.gameObject, place);

    /// <summary>Runs the placements again (the screen changed).</summary>
    public void Relay()
    {
        Relaying?.Invoke();
        foreach (var place in _placements)
        {
            try { place(); }
            catch (Exception e) { Debug.LogException(e, this); }
        }
        Relaid?.Invoke();
    }

    protected override void OnScreenResized() => Relay();
}
