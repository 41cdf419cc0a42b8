using Engine;
using Engine.Tweening;
using Engine.UI;

namespace KelvoCalendar;

public static partial class Extensions
{
    /// <summary>
    /// Moves the object to <paramref name="position"/> in its parent's coordinates; the attempt
    /// succeeds when the tween completes and stays pending when it is stopped or its object goes.
    /// </summary>
    public static Attempt<Unit> AttemptMoveTo(this GameObject gameObject, Vector3 position, double time, EaseType easeType, double delay = 0) =>
        Run(Tween.MoveLocal(gameObject, position, (float)time), easeType, delay);

    /// <summary>Moves the object along the curve through <paramref name="path"/> (local coordinates), starting at its first point.</summary>
    public static Attempt<Unit> AttemptCurvedMoveTo(this GameObject gameObject, Vector3[] path, double time, EaseType easeType, double delay = 0) =>
        Run(Tween.MovePathLocal(gameObject, path, (float)time), easeType, delay);

    /// <summary>Scales the object to <paramref name="scale"/>.</summary>
    public static Attempt<Unit> AttemptScaleTo(this GameObject gameObject, Vector3 scale, double time, EaseType easeType, double delay = 0) =>
        Run(Tween.Scale(gameObject, scale, (float)time), easeType, delay);

    /// <summary>Shows the group at alpha 0 at once, then fades it in to 1.</summary>
    public static Attempt<Unit> AttemptFadeIn(this CanvasGroup group, double time, EaseType easeType, double delay = 0) =>
        Fade(group, 0f, 1f, time, easeType, delay);

    /// <summary>Shows the group at alpha 1 at once, then fades it out to 0.</summary>
    public static Attempt<Unit> AttemptFadeOut(this CanvasGroup group, double time, EaseType easeType, double delay = 0) =>
        Fade(group, 1f, 0f, time, easeType, delay);

    private static Attempt<Unit> Fade(CanvasGroup group, float from, float to, double time, EaseType easeType, double delay)
    {
        ArgumentNullException.ThrowIfNull(group);
        group.alpha = from;
        return Run(Tween.Value(group.gameObject, from, to, (float)time, value => group.alpha = value), easeType, delay);
    }

    private static Attempt<Unit> Run(TweenHandle tween, EaseType easeType, double delay)
    {
        var attempt = new Attempt<Unit>();
        tween.SetEase(easeType).SetDelay((float)delay).SetOnComplete(() => attempt.Success(Unit.Default));
        return attempt;
    }
}
