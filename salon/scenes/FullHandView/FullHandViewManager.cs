using System.Collections;
using Engine;
using Engine.Events;
using Engine.Physics2D;
using Engine.Tweening;
using Engine.UI;
using HandDecoration;
using HandGamePlay;
using KelvoCore;
using NailGamePlay;
using Salon;

namespace FullHandView;

/// <summary>
/// The full-hand view: shows the hand with every nail painted so far, reopens the nail scene for a
/// tapped finger and carries the whole hand into the decoration scene.
/// </summary>
public class FullHandViewManager : Behaviour
{
    public const string NAIL_SCENE = "NailGamePlay";
    public const string DECORATION_SCENE = "HandDecorationGamePlay";
    public const float ZOOM_DURATION = 1f;

    public static FullHandViewManager? Instance { get; private set; }

    public FullHandViewHand? _hand;
    public Revealable? _homeButton;
    public GameObject? _clickBlocker;
    public RectTransform? _screen;

    public FullHandViewHand Hand => _hand!;
    public RectTransform GameScreen => _screen!;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        if (Utils.IsEditor && SoundManager.instance == null)
        {
            Debug.LogWarning("Loading Start Scene for editor only!");
            SceneManager.LoadScene(KelvoCore.Constants.ScenesNames.Start, LoadSceneMode.Additive);
            yield return null;
        }
        InitHand();
        if (WindowManager.instance != null) WindowManager.instance.IsBackButtonEnable = true;
    }

    /// <summary>Builds the scene's own hand from the stored nails, or adopts the hand carried back from the decoration scene.</summary>
    public void InitHand()
    {
        var carried = GameData.StoredHand;
        if (carried == null)
        {
            Hand.Init();
            return;
        }
        int siblingIndex = Hand.transform.GetSiblingIndex();
        Destroy(Hand.gameObject);
        _hand = carried;
        carried.transform.SetParent(GameScreen, true);
        carried.gameObject.SetActive(true);
        carried.transform.SetSiblingIndex(siblingIndex);
        // at the stored place, at the height of this screen's layout (the screen may have changed meanwhile)
        HandStageLayout.ForCurrentScreen().PlaceHand(carried.gameObject.rectTransform, GameData.StoredHandPosition.x, HandStageLayout.ForCurrentScreen().HandPosition.y);
        GameData.StoredHand = null;
    }

    // a new screen: the stage and the hand stand where this screen's layout has them, unless a zoom has begun
    protected override void OnScreenResized()
    {
        if (_clickBlocker != null && _clickBlocker.activeSelf) return;
        if (_screen == null || _hand == null || _hand.transform.parent != _screen) return;
        var layout = HandStageLayout.ForCurrentScreen();
        _screen.anchoredPosition = new Vector2(0, layout.StageY);
        layout.PlaceHand(_hand.gameObject.rectTransform, _hand.transform.localPosition.x, layout.HandPosition.y);
    }

    /// <summary>Zooms onto the current finger and reopens the nail scene for it, carrying nails and decorations.</summary>
    public void EnterCurrentNailIndex()
    {
        if (_clickBlocker != null) _clickBlocker.SetActive(true);
        Hand.ZoomOnFinger(GameData.CurrentFingerIndex, ZOOM_DURATION, () =>
        {
            if (GameData.StoredNails.ContainsKey(GameData.CurrentFingerIndex))
                NailGamePlayManager.ContinueNailIndex = GameData.CurrentFingerIndex;
            StartCoroutine(KeepNailsAndLoadNailGamePlayScene());
        });
    }

    public IEnumerator KeepNailsAndLoadNailGamePlayScene()
    {
        yield return new WaitForEndOfFrame();
        KeepDecoration();
        KeepNails();
        SceneManager.LoadScene(NAIL_SCENE);
    }

    /// <summary>Carries the decorations placed on the hand, with their local position and scale.</summary>
    public void KeepDecoration()
    {
        GameData.StoredDecorations = new();
        var kept = GameData.StoredDecorations;
        var items = new List<HandDecorationDragInsideAreaItem>();
        var hand = Hand.transform;
        for (int i = 0; i < hand.childCount; i++)
        {
            var item = hand.GetChild(i).GetComponent<HandDecorationDragInsideAreaItem>();
            if (item != null) items.Add(item);
        }
        foreach (var item in items)
        {
            var t = item.transform;
            kept.Add((item, new Vector2(t.localPosition.x, t.localPosition.y), t.localScale.x));
            Carry(item.gameObject);
        }
    }

    /// <summary>Carries every painted nail; they stay in <see cref="GameData.StoredNails"/>.</summary>
    public void KeepNails()
    {
        foreach (var nail in GameData.StoredNails.Values)
            if (nail != null) Carry(nail.gameObject);
    }

    /// <summary>Bound to the next button: carries the whole hand into the decoration scene at the end of the frame.</summary>
    public void NextToDecoration()
    {
        Utils.ExecuteAfterEndOfFrame(this, () =>
        {
            GameData.StoredHand = Hand;
            var position = Hand.transform.localPosition;
            GameData.StoredHandPosition = new Vector2(position.x, position.y);
            Carry(Hand.gameObject);
            SceneManager.LoadScene(DECORATION_SCENE);
        });
    }

    /// <summary>Deactivates an object, detaches it to the root and keeps it across the next scene load.</summary>
    internal static void Carry(GameObject go)
    {
        go.SetActive(false);
        go.transform.SetParent(null, true);
        DontDestroyOnLoad(go);
    }
}

/// <summary>The whole hand: the skin image and one nail slot per finger, thumb first.</summary>
public class FullHandViewHand : Behaviour
{
    public const float APPEAR_DURATION = 0.5f;
    public static readonly Vector2 NAILS_MASK_SIZE = new(790, 1065);

    public Image? _image;
    /// <summary>The arm's sleeve drawn on downwards from the picture's last rows, so the arm never ends on the screen.</summary>
    public Image? _forearm;
    public List<FullHandViewNail> _nails = new();

    public IReadOnlyList<FullHandViewNail> Nails => _nails;

    public void Init()
    {
        SetHandSkin();
        InitNails();
        LoadCompletedNails();
        InitDecoration();
    }

    public void SetHandSkin()
    {
        if (_image == null) return;
        _image.sprite = GameData.GetHandSprite();
        _image.SetNativeSize();
        FitCollider();
        Salon.Forearm.Fit(_forearm, _image);
    }

    /// <summary>Rings and bracelets are dropped on the hand's own collider, shaped from the skin's outline.</summary>
    private void FitCollider()
    {
        if (_image == null || _image.sprite == null) return;
        var collider = GetComponent<PolygonCollider2D>() ?? gameObject.AddComponent<PolygonCollider2D>();
        var rt = _image.rectTransform;
        var size = Vector2.Scale(rt.rect.size, new Vector2(rt.localScale.x, rt.localScale.y));
        var centre = new Vector2(rt.localPosition.x, rt.localPosition.y);
        collider.SetShapeFromSprite(_image.sprite, new Rect(centre - size * 0.5f, size));
        collider.isTrigger = true;
    }

    public void InitNails()
    {
        foreach (var slot in _nails)
            if (!GameData.StoredNails.ContainsKey(slot.Index)) slot.InitSprites();
    }

    public void LoadCompletedNails()
    {
        foreach (var (finger, nail) in GameData.StoredNails)
        {
            if (nail == null) continue;
            var slot = _nails.FirstOrDefault(n => n.Index == finger);
            if (slot == null)
            {
                Debug.LogError("No nail slot for finger " + finger);
                continue;
            }
            var t = nail.transform;
            t.SetParent(slot.transform, false);
            t.localScale = Vector3.one;
            t.localPosition = Vector3.zero;
            t.localRotation = Quaternion.identity;
            nail.gameObject.SetActive(true);
            slot.DestroyEmptyContent();
        }
    }

    public void InitDecoration()
    {
        var stored = GameData.StoredDecorations;
        if (stored == null) return;
        foreach (var (item, position, scale) in stored)
        {
            if (item == null) continue;
            var t = item.transform;
            t.SetParent(transform, false);
            t.localPosition = new Vector3(position.x, position.y, 0);
            t.localScale = new Vector3(scale, scale, scale);
            item.SetOriginalParent();
            item.gameObject.SetActive(true);
        }
        GameData.StoredDecorations = null;
    }

    public void ZoomOnFinger(int index, float duration, Action? onFinish)
    {
        var position = _nails[index].transform.position;
        // the zoom brings the finger to the middle of the hand's parent: off the stage, that is the screen's
        if (transform.parent != null && transform.parent.GetComponent<HandStage>() != null && transform.parent.parent != null)
            transform.SetParent(transform.parent.parent, true);
        ZoomOnObject.Run(transform, new Vector2(position.x, position.y), duration, onFinish);
    }

    public void AddNailsRectMask2D()
    {
        if (_nails.Count == 0 || _nails[0].transform.parent is not RectTransform parent) return;
        parent.sizeDelta = NAILS_MASK_SIZE;
        parent.gameObject.AddComponent<RectMask2D>();
    }

    public void AppearWithTween(Action? onFinish)
    {
        var target = transform.localScale;
        transform.localScale = Vector3.zero;
        Tween.Scale(gameObject, target, APPEAR_DURATION).SetEase(EaseType.EaseOutBack).SetOnComplete(onFinish);
    }
}

/// <summary>A finger's nail slot: a bare nail until a painted nail takes its place; a tap reopens that finger.</summary>
public class FullHandViewNail : Behaviour, IPointerClickHandler
{
    public int _index;
    public Image? _baseImage;
    public Image? _shadowImage;
    public Image? _highlightImage;

    public int Index => _index;

    public void DestroyEmptyContent()
    {
        if (_baseImage != null) Destroy(_baseImage.gameObject);
        if (_shadowImage != null) Destroy(_shadowImage.gameObject);
        if (_highlightImage != null) Destroy(_highlightImage.gameObject);
        _baseImage = _shadowImage = _highlightImage = null;
    }

    public void InitSprites()
    {
        if (_baseImage == null || _shadowImage == null || _highlightImage == null) return;
        Velmira.Utils.InitNailImages(_baseImage, _shadowImage, _highlightImage);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        var manager = FullHandViewManager.Instance;
        if (manager == null) return;
        if (ScreenLoader.instance != null && ScreenLoader.instance.IsLoadingScreen) return;
        GameData.CurrentFingerIndex = Index;
        manager.EnterCurrentNailIndex();
    }
}
