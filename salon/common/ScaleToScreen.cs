using Engine;
using KelvoCore;

/// <summary>Before the first frame, scales the element for a tall or very tall screen.</summary>
public class ScaleToScreen : Behaviour
{
    // set by the scene that holds the element
    internal float _tall;
    internal float _veryTall;

    public Action? OnCompleted;

    protected override void Start()
    {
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
