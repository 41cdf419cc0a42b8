using Engine;
using Engine.Graphics;
using Engine.Tweening;
using Engine.UI;
using KelvoCore;

namespace NailGamePlay;

/// <summary>
/// The brush picker: its open button shows the chosen brush; open, a dark backdrop fades in and the
/// popup of brush buttons pops up, until one of them is chosen.
/// </summary>
public class BrushTypeButtonsPanel : Behaviour
{
    private const string OPEN_SOUND = "Thickness Selection Popup";
    private const float POP_DURATION = 0.3f;
    private const float FADE_DURATION = 0.1f;

    // set by the scene that holds the picker
    internal GameObject? _buttonsPanel;
    internal Image? _cover;
    internal Image? _openButton;

    private Vector3 _buttonsPanelStartingScale;
    private float _coverVisibleAlpha;

    protected override void Awake()
    {
        if (_buttonsPanel == null) return;
        foreach (var button in _buttonsPanel.GetComponentsInChildren<BrushTypeButton>(true)) button.Init(this);
    }

    protected override void Start()
    {
        if (_cover != null)
        {
            _coverVisibleAlpha = _cover.color.a;
            _cover.gameObject.SetActive(false);
        }
        if (_buttonsPanel != null)
        {
            _buttonsPanelStartingScale = _buttonsPanel.transform.localScale;
            _buttonsPanel.SetActive(false);
        }
    }

    /// <summary>Bound to the picker's open button.</summary>
    public void Open()
    {
        SoundManager.instance?.Play(OPEN_SOUND, 1f, 1f, 0, false);
        FadeCover(true);
        if (_buttonsPanel == null) return;
        _buttonsPanel.SetActive(true);
        _buttonsPanel.transform.localScale = Vector3.zero;
        Tween.Scale(_buttonsPanel, _buttonsPanelStartingScale, POP_DURATION).SetEase(EaseType.EaseOutBack);
    }

    public void Close()
    {
        FadeCover(false);
        if (_buttonsPanel == null) return;
        Tween.Cancel(_buttonsPanel);
        _buttonsPanel.SetActive(false);
    }

    public void SetOpenButtonSprite(Sprite? sprite)
    {
        if (_openButton != null) _openButton.sprite = sprite;
    }

    public void FadeCover(bool fadeIn)
    {
        if (_cover == null) return;
        var cover = _cover;
        cover.gameObject.SetActive(true);
        cover.SetAlpha(fadeIn ? 0f : _coverVisibleAlpha);
        var fade = Tween.Alpha(cover, fadeIn ? _coverVisibleAlpha : 0f, FADE_DURATION).SetEase(EaseType.Linear);
        if (!fadeIn) fade.SetOnComplete(() => cover.gameObject.SetActive(false));
    }
}
