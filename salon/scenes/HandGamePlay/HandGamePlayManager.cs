using Engine;
using KelvoCalendar;
using KelvoCore;
using Salon;

namespace HandGamePlay;

/// <summary>
/// The hand scene's controller. Step 0: the hand and its skin tone; the first next tap turns the bare
/// nails into polished ones and brings in the nail shapes (step 1); the second zooms onto the first
/// finger and loads the nail-painting scene (step 2).
/// </summary>
public sealed class HandGamePlayManager : Behaviour
{
    public static HandGamePlayManager? Instance { get; private set; }

    public NailsPanel? _nailsPanel;
    public Revealable? _toggleHandButton;
    public Revealable? _nextButton;
    public Revealable? _homeButton;
    public GameObject? _clickBlocker;
    public HandGamePlayHand? _hand;
    public RectTransform? _screen;
    private int _currentStep;

    public RectTransform? GameScreen => _screen;
    public HandGamePlayHand? Hand => _hand;
    public int CurrentStep => _currentStep;

    protected override void Awake()
    {
        Instance = this;
        if (_nextButton != null) _nextButton.DeactivateContentWhenHidden = true;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        FitHand();
        if (KelvoCore.Utils.IsEditor && SoundManager.instance == null)
        {
            Debug.LogWarning("Creating SoundManager for editor only!");
            new GameObject("Editor_SoundManager").AddComponent<SoundManager>();
        }
        OuterScenesKit.LogEvent(new EnterSceneEvent("GamePlay"));
    }

    /// <summary>The hand grows to the screen's width when the screen is wider than the hand.</summary>
    private void FitHand()
    {
        if (_hand != null && _screen != null)
            FitContentToScreen.Run(_hand.transform, _screen, new Rect(), FitContentToScreen.EffectType.X);
    }

    // a new screen: the hand is fitted to it again, unless it is zooming onto the first finger already
    protected override void OnScreenResized()
    {
        if (_currentStep < 2) FitHand();
    }

    public void GoToNextStep()
    {
        OuterScenesKit.PlaySound("Buttons Right Menu");
        _currentStep++;
        SetClickBlocker(true);
        switch (_currentStep)
        {
            case 1:
                _nextButton?.Hide(null);
                if (_toggleHandButton == null) { ChooseNailsStep(); break; }
                _toggleHandButton.Hide(ChooseNailsStep);
                break;
            case 2:
                if (WindowManager.instance != null) WindowManager.instance.IsBackButtonEnable = false;
                _homeButton?.Hide(null);
                _nextButton?.Hide(null);
                if (_nailsPanel == null) { ZoomAndLeave(); break; }
                _nailsPanel.Hide(() =>
                {
                    _nailsPanel.gameObject.SetActive(false);
                    ZoomAndLeave();
                });
                break;
        }
    }

    private void ChooseNailsStep()
    {
        _nextButton?.Show(null);
        if (_hand != null)
        {
            _hand.SetFocusMode(HandGamePlayHand.FocusMode.ChooseNails);
            _hand.ShowGameNails();
            _hand.SetNailsSprite(GameData.NailsIndex);
        }
        if (_nailsPanel == null) { SetClickBlocker(false); return; }
        _nailsPanel.CreateThumbs();
        _nailsPanel.Show(() => SetClickBlocker(false));
    }

    private void ZoomAndLeave()
    {
        if (_hand == null) { SceneManager.LoadScene("NailGamePlay"); return; }
        _hand.ZoomOnFirstFinger(1f, () => SceneManager.LoadScene("NailGamePlay"));
    }

    private void SetClickBlocker(bool shown)
    {
        if (_clickBlocker != null) _clickBlocker.SetActive(shown);
    }

    public void ToggleHandSkin() => _hand?.ToggleSkin();

    public void SetNailsSprite(int index) => _hand?.SetNailsSprite(index);
}
