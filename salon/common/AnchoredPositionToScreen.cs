using Engine;
using KelvoCore;

/// <summary>
/// Before the first frame, moves the element to its anchored position for a tall or very tall screen;
/// when the screen changes size it does so again, and on a screen that is neither it puts the element
/// back where it stood before its first move.
/// </summary>
public class AnchoredPositionToScreen : Behaviour
{
    // set by the scene that holds the element
    internal Vector2 _tall;
    internal Vector2 _veryTall;

    public Action? OnCompleted;

    private Vector2? _otherScreens;

    protected override void Start() => Apply();

    protected override void OnScreenResized()
    {
        if (_otherScreens != null) Apply();
    }

    private void Apply()
    {
        if (transform is RectTransform rectTransform)
        {
            _otherScreens ??= rectTransform.anchoredPosition;
            if (Utils.IsVeryTallScreen()) rectTransform.anchoredPosition = _veryTall;
            else if (Utils.IsTallScreen()) rectTransform.anchoredPosition = _tall;
            else rectTransform.anchoredPosition = _otherScreens.Value;
        }
        OnCompleted?.Invoke();
    }
}
