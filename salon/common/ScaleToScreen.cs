using Engine;
using KelvoCore;

/// <summary>
/// Before the first frame, scales the element for a tall or very tall screen; when the screen changes
/// size it does so again, starting from the scale the element had before its first change.
/// </summary>
public class ScaleToScreen : Behaviour
{
    // set by the scene that holds the element
    internal float _tall;
    internal float _veryTall;

    public Action? OnCompleted;

    private Vector3? _otherScreens;

    protected override void Start() => Apply();

    protected override void OnScreenResized()
    {
        if (_otherScreens != null) Apply();
    }

    private void Apply()
    {
        _otherScreens ??= transform.localScale;
        transform.localScale = _otherScreens.Value;
        if (Utils.IsVeryTallScreen())
        {
            if (_veryTall > 0f) transform.localScale = new Vector3(_veryTall, _veryTall, _veryTall);
        }
        else if (Utils.IsTallScreen())
        {
            if (_tall > 0f) transform.localScale = new Vector3(_tall, _tall, _tall);
        }
        OnCompleted?.Invoke();
    }
}
