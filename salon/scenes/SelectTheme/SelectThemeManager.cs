using System.Collections;
using Engine;
using Engine.Snapping;
using Engine.UI;
using KelvoCalendar;
using KelvoCore;
using Salon;

namespace SelectTheme;

/// <summary>
/// The theme choice: four cards in a snapping scroll view. Each visit focuses the next card in turn;
/// a tap on the focused card opens its theme and slides on to the hand scene.
/// </summary>
public sealed class SelectThemeManager : Behaviour
{
    public const string FOCUS_INDEX_KEY = "SelectSceneButtonIndexToFocusOn";
    public const string SWIPE_SOUND = "Change Skin Tone";

    public static SelectThemeManager? Instance { get; private set; }

    public HorizontalLayoutGroup? _buttonsGrid;
    public ScrollFocusController? _scrollFocusController;
    public List<SelectThemeButton> _buttons = new();

    protected override void Awake()
    {
        Instance = this;
        if (_scrollFocusController != null) _scrollFocusController.BeforeSnap += OnBeforeSnapToScrollPoint;
        else Debug.LogError("SelectThemeManager: _scrollFocusController is null");
    }

    protected override void OnDestroy()
    {
        if (_scrollFocusController != null) _scrollFocusController.BeforeSnap -= OnBeforeSnapToScrollPoint;
        if (Instance == this) Instance = null;
    }

    protected override void Start() => StartCoroutine(EnterScene());

    private IEnumerator EnterScene()
    {
        while (OuterScenesKit.IsLoadingScreen) yield return null;
        OuterScenesKit.LogEvent(new EnterSceneEvent("Selection"));
        ShowEnterSceneTween();
    }

    /// <summary>Focuses this visit's card, the faster the later it comes, and remembers the next one.</summary>
    public void ShowEnterSceneTween()
    {
        int n = _buttons.Count;
        if (n == 0 || _scrollFocusController == null) { Debug.LogError("SelectThemeManager: no cards to focus"); return; }
        // a stored index from a layout with more cards is brought back into range
        int k = ((PlayerPrefs.GetInt(FOCUS_INDEX_KEY, 0) % n) + n) % n;
        float previous = _scrollFocusController.AnimationLength;
        _scrollFocusController.AnimationLength = 1f - (float)k / n;
        _buttons[k].FocusOnMe();
        _scrollFocusController.AnimationLength = previous;
        PlayerPrefs.SetInt(FOCUS_INDEX_KEY, (k + 1) % n);
    }

    public void OpenTheme(int themeIndex)
    {
        GameData.ThemeIndex = themeIndex;
        switch (themeIndex)
        {
            case 0: GameData.HandSkinIndex = 2; break;
            case 1: GameData.HandSkinIndex = 0; break;
            case 2: GameData.HandSkinIndex = 3; break;
        }
        OuterScenesKit.LogEvent(new SelectionEvent());
        OuterScenesKit.PlaySound("Play (Start Game)");
        if (ScreenLoader.instance == null) { Debug.LogError("ScreenLoader is missing: can't move to [HandGamePlay]"); return; }
        ScreenLoader.instance.MoveToSceneInternal("HandGamePlay", 0.5f, ScreenTransition.Slide, null, ScreenTransitionDirection.Right);
    }

    public void PlaySwipeSound() => OuterScenesKit.PlaySound(SWIPE_SOUND);

    public void OnBeforeSnapToScrollPoint(ScrollSnapPoint scrollPoint) => PlaySwipeSound();
}

/// <summary>One theme card: a tap focuses it, a tap on the focused card opens its theme.</summary>
public sealed class SelectThemeButton : ButtonBase
{
    public static event Action<SelectThemeButton>? OnButtonClickAction;

    public int _index;
    public GameObject? _playButton;
    private ScrollSnapPoint? _dynamicScrollPoint;
    private ScrollFocusController? _theScrollFocusController;

    public int Index => _index;
    public ScrollSnapPoint? SnapPoint => _dynamicScrollPoint;

    protected override void Setup()
    {
        base.Setup();
        _dynamicScrollPoint = GetComponent<ScrollSnapPoint>();
        _theScrollFocusController = GetComponentInParent<ScrollFocusController>(true);
        FitFocusRange();
    }

    /// <summary>
    /// The focus effect's range: the scene's on a tall screen, 0.5 to 0.7 on others; never so large that the
    /// focused card comes nearer than the cards' gap to the popup thumbnails' strip, whose countdown pills
    /// reach a little past its side.
    /// </summary>
    private void FitFocusRange()
    {
        var effect = GetComponent<ScrollFocusEffect>();
        if (effect == null) return;
        _tallRange ??= (effect.MinScale, effect.MaxScale);
        var (min, max) = KelvoCore.Utils.IsTallScreen() ? _tallRange.Value : (0.5f, 0.7f);
        float room = 2f * (KelvoCore.UIKit.CanvasSize().x / 2f - SelectThemeScene.THUMBNAILS_STRIP - SelectThemeCardsPadding.GAP) / SelectThemeScene.CARD_SIZE.x;
        effect.SetRange(Math.Min(min, room), Math.Min(max, room));
    }

    private (float min, float max)? _tallRange;

    protected override void OnScreenResized() => FitFocusRange();

    public override void OnClick()
    {
        if (OuterScenesKit.IsLoadingScreen) return;
        if (_theScrollFocusController == null || _dynamicScrollPoint == null) { Debug.LogError("SelectThemeButton: no scroll focus on [" + name + "]"); return; }
        if (!ReferenceEquals(_theScrollFocusController.CurrentPoint, _dynamicScrollPoint))
        {
            FocusOnMe();
            return;
        }
        if (SelectThemeManager.Instance == null) { Debug.LogError("SelectThemeButton: SelectThemeManager.Instance is null"); return; }
        SelectThemeManager.Instance.OpenTheme(_index);
    }

    public void FocusOnMe()
    {
        SelectThemeManager.Instance?.PlaySwipeSound();
        if (_theScrollFocusController != null && _dynamicScrollPoint != null) _theScrollFocusController.MoveTo(_dynamicScrollPoint);
        OnButtonClickAction?.Invoke(this);
    }

    public void BulletPress() => OnClick();
}

/// <summary>One page bullet under the cards: it shows which card was last chosen, and a tap acts like a tap on its card.</summary>
public sealed class SelectThemeBullet : ButtonBase
{
    public static event Action<SelectThemeBullet>? OnBulletClickAction;

    public SelectThemeButton? _selectButton;
    public Image? _image;
    public Engine.Graphics.Sprite? _unselectedSprite;
    public Engine.Graphics.Sprite? _selectedSprite;

    public bool IsShownSelected => _image != null && _selectedSprite != null && ReferenceEquals(_image.sprite, _selectedSprite);

    protected override void Setup()
    {
        base.Setup();
        OnBulletClickAction += OnBulletClick;
        SelectThemeButton.OnButtonClickAction += OnButtonClick;
    }

    protected override void OnDestroy()
    {
        OnBulletClickAction -= OnBulletClick;
        SelectThemeButton.OnButtonClickAction -= OnButtonClick;
    }

    public override void OnClick()
    {
        OnBulletClickAction?.Invoke(this);
        _selectButton?.OnClick();
    }

    public void OnBulletClick(SelectThemeBullet selectBullet) => Show(ReferenceEquals(selectBullet, this));

    public void OnButtonClick(SelectThemeButton selectButton) => Show(ReferenceEquals(selectButton, _selectButton));

    private void Show(bool selected)
    {
        if (_image == null) return;
        _image.sprite = selected ? _selectedSprite : _unselectedSprite;
        _image.SetNativeSize();
    }
}
