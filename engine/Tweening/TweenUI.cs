using Engine.UI;

namespace Engine.Tweening;

public static partial class Tween
{
    /// <summary>Tints the graphic's colour to <paramref name="to"/>; the tween ends with the graphic.</summary>
    public static TweenHandle Color(Graphic graphic, Engine.Color to, float duration = DefaultDuration) =>
        Start(graphic?.gameObject, graphic, duration, new PropertyDriver<Engine.Color>(() => graphic!.color, c => graphic!.color = c, LerpColor, to));

    /// <summary>Sets the graphic's colour to <paramref name="from"/> at once, then tints it to <paramref name="to"/>.</summary>
    public static TweenHandle Color(Graphic graphic, Engine.Color from, Engine.Color to, float duration)
    {
        if (EngineObject.IsAlive(graphic)) graphic.color = from;
        return Start(graphic?.gameObject, graphic, duration, new PropertyDriver<Engine.Color>(null, c => graphic!.color = c, LerpColor, to, from));
    }

    /// <summary>Fades the graphic's colour alpha to <paramref name="to"/>, keeping red, green and blue.</summary>
    public static TweenHandle Alpha(Graphic graphic, float to, float duration = DefaultDuration) =>
        Start(graphic?.gameObject, graphic, duration, new PropertyDriver<float>(() => graphic!.color.a, a => SetAlpha(graphic!, a), LerpFloat, to));

    /// <summary>Sets the graphic's alpha to <paramref name="from"/> at once, then fades it to <paramref name="to"/>.</summary>
    public static TweenHandle Alpha(Graphic graphic, float from, float to, float duration)
    {
        if (EngineObject.IsAlive(graphic)) SetAlpha(graphic, from);
        return Start(graphic?.gameObject, graphic, duration, new PropertyDriver<float>(null, a => SetAlpha(graphic!, a), LerpFloat, to, from));
    }

    /// <summary>Fades the group's alpha (the transparency of a piece of the interface and its children) to <paramref name="to"/>.</summary>
    public static TweenHandle Alpha(CanvasGroup group, float to, float duration = DefaultDuration) =>
        Start(group?.gameObject, group, duration, new PropertyDriver<float>(() => group!.alpha, a => group!.alpha = a, LerpFloat, to));

    /// <summary>Sets the group's alpha to <paramref name="from"/> at once, then fades it to <paramref name="to"/>.</summary>
    public static TweenHandle Alpha(CanvasGroup group, float from, float to, float duration)
    {
        if (EngineObject.IsAlive(group)) group.alpha = from;
        return Start(group?.gameObject, group, duration, new PropertyDriver<float>(null, a => group!.alpha = a, LerpFloat, to, from));
    }

    private static void SetAlpha(Graphic g, float a)
    {
        var c = g.color;
        c.a = a;
        g.color = c;
    }
}
