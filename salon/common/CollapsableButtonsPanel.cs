using Engine;
using Engine.Tweening;
using Engine.UI;
using KelvoCore;

/// <summary>
/// A column of tab buttons that folds into its toggle button: closed, every button slides to the
/// toggle's height and is switched off; open, they slide back to where they stood at start. The heights
/// are kept in the column's own space, so they hold when the screen changes size.
/// </summary>
public class CollapsableButtonsPanel : Behaviour
{
    private const float DURATION = 0.3f;
    private const string CLOSE_SOUND = "Buttons Right Menu";
    private const string OPEN_SOUND = "Open Right Vertical Menu";

    // set by the scene that holds the column
    internal Transform? _buttonsHolder;
    internal GameObject? _toggleButton;

    private readonly Dictionary<Transform, float> _buttonsStartingYPositions = new();
    private float _hiddenButtonYPosition;

    public bool IsOpen { get; private set; } = true;

    protected override void Start()
    {
        if (_buttonsHolder == null) return;
        if (_toggleButton != null) _hiddenButtonYPosition = _buttonsHolder.InverseTransformPoint(_toggleButton.transform.position).y;
        foreach (Transform button in _buttonsHolder) _buttonsStartingYPositions[button] = button.localPosition.y;
    }

    /// <summary>Opens a closed column or closes an open one (bound to the toggle button).</summary>
    public void Toggle()
    {
        SoundManager.instance?.Play(IsOpen ? CLOSE_SOUND : OPEN_SOUND, 1f, 1f, 0, false);
        Tween(!IsOpen);
        IsOpen = !IsOpen;
    }

    /// <summary>Closes the column without a sound; callers test <see cref="IsOpen"/> first.</summary>
    public void ForceClose()
    {
        Tween(false);
        IsOpen = false;
    }

    private void Tween(bool open)
    {
        if (_toggleButton != null) Engine.Tweening.Tween.RotateZ(_toggleButton, open ? 90f : 0f, DURATION);
        if (_buttonsHolder == null) return;
        foreach (Transform button in _buttonsHolder)
        {
            var go = button.gameObject;
            // a move still running from the last toggle must not switch the button off after this one
            Engine.Tweening.Tween.Cancel(go);
            go.SetActive(true);
            // a folding button no longer takes taps: on its way it passes over whatever lies below the column
            var group = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
            group.blocksRaycasts = open;
            float y = open && _buttonsStartingYPositions.TryGetValue(button, out var start) ? start : _hiddenButtonYPosition;
            var move = Engine.Tweening.Tween.MoveLocalY(go, y, DURATION).SetEase(open ? EaseType.EaseOutBack : EaseType.EaseOutExpo);
            if (!open) move.SetOnComplete(() => go.SetActive(false));
        }
    }
}
