using Engine;

/// <summary>Before the first frame and whenever the screen changes size, scales its element to fit the screen area's height, cover its width, or both.</summary>
public class FitContentToScreen : Behaviour
{
    public enum EffectType
    {
        XY = 0,
        X = 1,
        Y = 2,
    }

    // set by the scene that holds the element
    internal RectTransform? _screen;
    internal EffectType _effectType;

    protected override void Start() => Fit();

    protected override void OnScreenResized() => Fit();

    private void Fit()
    {
        if (_screen == null || transform is not RectTransform own) return;
        Run(transform, _screen, own.rect, _effectType);
    }

    /// <summary>
    /// Scales <paramref name="transformToScale"/> so that <paramref name="recToConsider"/> (its own
    /// rectangle when that has no width) fits the screen's height (<see cref="EffectType.Y"/>, up or down),
    /// grows to cover the screen's width (<see cref="EffectType.X"/>), or both; answers the x scale applied.
    /// </summary>
    public static float Run(Transform transformToScale, RectTransform screen, Rect recToConsider, EffectType effectType)
    {
        var rect = recToConsider;
        if (rect.width == 0f) rect = ((RectTransform)transformToScale).rect;
        var screenRect = screen.rect;
        var scale = Vector3.one;
        if (effectType is EffectType.XY or EffectType.Y)
            scale = Vector3.one * (screenRect.height / rect.height);
        if (effectType is EffectType.XY or EffectType.X && screenRect.width > rect.width * scale.x)
            scale *= screenRect.width / (rect.width * scale.x);
        transformToScale.localScale = scale;
        return scale.x;
    }
}
