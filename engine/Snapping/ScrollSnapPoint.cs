namespace Engine.Snapping;

/// <summary>An item of a snapping scroll view: the focus controller scrolls to these.</summary>
public sealed class ScrollSnapPoint : Behaviour
{
    private ScrollFocusController? _controller;

    /// <summary>The focus controller of the scroll view the item is in.</summary>
    public ScrollFocusController? Controller
    {
        get
        {
            if (!EngineObject.IsAlive(_controller)) _controller = GetComponentInParent<ScrollFocusController>(true);
            return _controller;
        }
    }

    /// <summary>Whether this point is the one in focus.</summary>
    public bool IsFocused => Controller is { } c && ReferenceEquals(c.CurrentPoint, this);
}
