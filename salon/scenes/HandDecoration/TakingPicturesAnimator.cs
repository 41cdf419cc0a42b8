using System.Collections;
using Engine;
using Engine.Tweening;
using Salon;

namespace HandDecoration;

/// <summary>
/// The photo shoot: three quick camera shots of the content that holds the finished hand, each a
/// short slide at its own angle and zoom ending with a camera snap, under a shower of flash particles.
/// </summary>
public class TakingPicturesAnimator : Behaviour
{
    public const float SHOT_MOVE_DURATION = 0.3f;
    public const float AFTER_SHOT_WAIT = 0.5f;

    /// <summary>The three shots: where the content slides from and to, its turn and its zoom.</summary>
    public static readonly (Vector2 from, Vector2 to, float angle, float scale)[] SHOTS =
    {
        (new Vector2(0, -1300), new Vector2(0, -800), 0f, 1.3f),
        (new Vector2(1400, 0), new Vector2(1000, 0), 90f, 1.7f),
        (new Vector2(-1400, 0), new Vector2(-1000, 0), -90f, 1.7f),
    };

    /// <summary>The object that is moved, scaled and turned; the hand is put under it.</summary>
    public GameObject? _content;
    public Template? _flashParticlesTemplate;
    /// <summary>Parent of the flash particles.</summary>
    public Transform? _screen;

    public Transform ContentTransform => _content!.transform;

    /// <summary>Called with the shot's number (from 0) as each shot begins, before the content takes its pose.</summary>
    public Action<int>? ShotStarting { get; set; }

    /// <summary>Starts the three shots as a routine of this animator.</summary>
    public void Run(Action? onFinish) => StartCoroutine(RunInternal(onFinish));

    public IEnumerator RunInternal(Action? onFinish)
    {
        GameObject? particles = _flashParticlesTemplate != null ? Instantiate(_flashParticlesTemplate, _screen) : null;
        for (int shot = 0; shot < SHOTS.Length; shot++)
        {
            ShotStarting?.Invoke(shot);
            var (from, to, angle, scale) = SHOTS[shot];
            yield return AnimateFromTo(from, to, angle, scale);
        }

        var content = ContentTransform;
        content.localScale = Vector3.one;
        content.localRotation = Quaternion.identity;
        content.localPosition = Vector3.zero;
        if (particles != null) Destroy(particles);
        onFinish?.Invoke();
    }

    /// <summary>One shot: jump to the start pose, slide to <paramref name="to"/>, snap, hold.</summary>
    public IEnumerator AnimateFromTo(Vector2 from, Vector2 to, float angle, float scale)
    {
        var content = ContentTransform;
        content.localScale = new Vector3(scale, scale, scale);
        content.localPosition = new Vector3(from.x, from.y, 0);
        content.localRotation = Quaternion.Euler(0, 0, angle);

        bool moving = true;
        TweenTo(to, () => moving = false);
        while (moving) yield return null;

        OuterScenesKit.PlaySound("Camera Snap");
        yield return new WaitForSeconds(AFTER_SHOT_WAIT);
    }

    public void TweenTo(Vector2 position, Action? onFinish)
    {
        Tween.MoveLocal(_content!, new Vector3(position.x, position.y, 0), SHOT_MOVE_DURATION)
            .SetEase(EaseType.Linear)
            .SetOnComplete(onFinish);
    }
}
