using Engine;
using KelvoCore;

/// <summary>Before the first frame, moves the element to its anchored position for a tall or very tall screen.</summary>
public class AnchoredPositionToScreen : Behaviour
{
    // set by the scene that holds the element
    internal Vector2 _tall;
    internal Vector2 _veryTall;

    public Action? OnCompleted;

    protected override void Start()
    {
        if (transform is RectTransform rectTransform)
        {
            if (Utils.IsVeryTallScreen()) rectTransform.anchoredPosition = _veryTall;
            else if (Utils.IsTallScreen()) rectTransform.anchoredPosition = _tall;
        }
        OnCompleted?.Invoke();
    }
}
