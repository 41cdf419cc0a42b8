using Engine;
using Engine.Tweening;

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

    private static Attempt<Unit> Run(TweenHandle tween, EaseType easeType, double delay)
    {
        var attempt = new Attempt<Unit>();
        tween.SetEase(easeType).SetDelay((float)delay).SetOnComplete(() => attempt.Success(Unit.Default));
        return attempt;
    }
}
