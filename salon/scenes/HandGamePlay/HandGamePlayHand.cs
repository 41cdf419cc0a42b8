/*
 * Shows the hand of the nail game and moves it between its resting place and a lowered one for
 * work on the nails. Start records the resting position, and the later moves are worked out from
 * it. Skin and nail choices are written to GameData first and the sprites are then refreshed.
 * ZoomOnFirstFinger hands the hand's transform to ZoomOnObject, which borrows it under a temporary
 * pivot and then gives it back enlarged.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace HandGamePlay;

/// <summary>The cartoon hand: its skin tone, its bare and polished nails and where it stands on the screen.</summary>
public sealed class HandGamePlayHand : Behaviour
{
    public enum FocusMode
    {
        FixBody = 0,
        FixNails = 1,
        ChooseNails = 2,
    }

    private const float NAILS_FOCUS_DROP = 500f;

    public Image? _hand;
    /// <summary>The arm below the wrist (see <see cref="Salon.Forearm"/>).</summary>
    public Image? _forearm;
    public List<HandGamePlayNail> _nails = new();
    public List<GameObject> _naturalNails = new();
    /// <summary>
    /// The resting place in local coordinates. It is zero until Start has run, so focus changes
    /// must come after that.
    /// </summary>
    private Vector3 _startingPosition;

    public IReadOnlyList<GameObject> NaturalNails => _naturalNails;
    public IReadOnlyList<HandGamePlayNail> Nails => _nails;
    public Vector3 StartingPosition => _startingPosition;

    protected override void Start()
    {
        // Must be read before TweenHandIn, which moves the hand 1500 down at once.
        _startingPosition = transform.localPosition;
        RefreshHandSprite();
        TweenHandIn();
    }

    public void ToggleSkin()
    {
        // The constant is used as a count: if it were 4, the index would go 0, 1, 2, 3 and back to
        // 0.
        GameData.HandSkinIndex = (GameData.HandSkinIndex + 1) % Velmira.Constants.HAND_SKINS_MAX_INDEX;
        RefreshHandSprite();
    }

    public void RefreshHandSprite()
    {
        if (_hand == null) return;
        _hand.sprite = GameData.GetHandSprite();
        // The hand takes its new sprite's size before the forearm is fitted against it.
        _hand.SetNativeSize();
        Salon.Forearm.Fit(_forearm, _hand);
    }

    /// <summary>Slides the hand up into place from well below the screen.</summary>
    public void TweenHandIn()
    {
        transform.localPosition = _startingPosition - new Vector3(0, 1500, 0);
        Tween.MoveLocal(gameObject, _startingPosition, 1f).SetDelay(0.5f);
    }

    /// <summary>
    /// The target is measured from the resting place, not the present one, so repeated calls don't
    /// lower the hand further. An unknown mode returns before the cancel and leaves a running move
    /// alone.
    /// </summary>
    public void SetFocusMode(FocusMode mode)
    {
        Vector3 target;
        switch (mode)
        {
            case FocusMode.FixBody: target = _startingPosition; break;
            case FocusMode.FixNails:
            case FocusMode.ChooseNails: target = _startingPosition - new Vector3(0, NAILS_FOCUS_DROP, 0); break;
            default:
                Debug.LogError("No case found for mode " + mode);
                return;
        }
        // a slide-in still under way would otherwise carry the hand back to its start afterwards
        Tween.Cancel(gameObject);
        Tween.MoveLocal(gameObject, target, 0.3f).SetEase(EaseType.Linear);
    }

    public void ShowGameNails()
    {
        foreach (var natural in _naturalNails) natural.SetActive(false);
        foreach (var nail in _nails) nail.gameObject.SetActive(true);
    }

    public void SetNailsSprite(int index)
    {
        // Stored before the loop because InitNailImages is given no index. A nail with a missing
        // image is logged and skipped, and the others are still updated.
        GameData.NailsIndex = index;
        foreach (var nail in _nails)
        {
            if (nail._baseImage == null || nail._shadowImage == null || nail._highlightImage == null) { Debug.LogError("HandGamePlayHand: images missing on [" + nail.name + "]"); continue; }
            Velmira.Utils.InitNailImages(nail._baseImage, nail._shadowImage, nail._highlightImage);
        }
    }

    /// <summary>
    /// Needs at least one entry in _nails, as the first one gives the point to zoom on.
    /// </summary>
    public void ZoomOnFirstFinger(float duration, Action? onFinish)
    {
        var first = _nails[0].transform.position;
        ZoomOnObject.Run(transform, new Vector2(first.x, first.y), duration, onFinish);
    }
}

/// <summary>One polished nail of the hand: base, shadow and highlight in the current nail shape.</summary>
public sealed class HandGamePlayNail : Behaviour
{
    public Image? _baseImage;
    public Image? _shadowImage;
    public Image? _highlightImage;

    public Image? BaseImage => _baseImage;

    public void InitSprites()
    {
        if (_baseImage == null || _shadowImage == null || _highlightImage == null) { Debug.LogError("HandGamePlayNail: images missing on [" + name + "]"); return; }
        Velmira.Utils.InitNailImages(_baseImage, _shadowImage, _highlightImage);
    }
}

/// <summary>Zooms onto a point of an object: the object turns about the point while it moves to its parent's middle and grows threefold.</summary>
public static class ZoomOnObject
{
    public const float ZOOM_SCALE = 3f;
    public const string HELPER_NAME = "ZoomOnObject Helper";

    /// <summary>
    /// Scaling a pivot placed on the point enlarges the content about that point. If the point lies
    /// 100 to the right of an unturned content's origin, the content ends 300 left of the parent's
    /// middle at three times its size.
    /// </summary>
    public static void Run(Transform content, Vector2 position, float duration, Action? onFinish)
    {
        var parent = content.parent;
        int siblingIndex = content.GetSiblingIndex();

        var pivot = new GameObject(HELPER_NAME, typeof(RectTransform));
        pivot.transform.SetParent(parent, false);
        pivot.transform.position = new Vector3(position.x, position.y, 0f);
        pivot.transform.localScale = Vector3.one;
        // Keeps the world pose, so the content doesn't jump when it changes parent.
        content.SetParent(pivot.transform, true);
        pivot.transform.SetSiblingIndex(siblingIndex);

        Tween.MoveLocal(pivot, Vector3.zero, duration).SetEase(EaseType.Linear);
        Tween.Scale(pivot, Vector3.one * ZOOM_SCALE, duration).SetEase(EaseType.Linear).SetOnComplete(() =>
        {
            // The content must leave the pivot before the pivot is destroyed, or it would go with
            // it. Keeping the world pose here preserves the zoom, so the content stays enlarged
            // afterwards.
            content.SetParent(parent, true);
            content.SetSiblingIndex(siblingIndex);
            EngineObject.Destroy(pivot);
            onFinish?.Invoke();
        });
    }
}
