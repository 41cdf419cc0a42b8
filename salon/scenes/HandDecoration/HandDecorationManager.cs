using System.Collections;
using System.Globalization;
using Engine;
using Engine.Events;
using Engine.Graphics;
using Engine.Physics2D;
using Engine.Tweening;
using Engine.UI;
using FullHandView;
using KelvoCore;
using Salon;

namespace HandDecoration;

/// <summary>
/// The decoration scene: adopts the hand carried from the full-hand view, switches the catalogue
/// between the four decoration types, deselects the placed item on a press elsewhere, hands the hand
/// back on Back, runs the photo shoot on Finish and, on Next, stores the picture in the album and
/// opens the game-over overlay on top.
/// </summary>
public class HandDecorationManager : Behaviour
{
    public const string GAME_OVER_SCENE = "GameOver";
    public const float ANIMATION_START_Y = -2250f;
    public const float HAND_MOVE_DURATION = 0.5f;
    public const int THUMBNAIL_HEIGHT = 256;
    /// <summary>The object that holds the photo content in the frame's middle and scales it for the camera shots.</summary>
    public const string STAGE_NAME = "PhotoStage";

    public static HandDecorationManager? Instance { get; private set; }

    public HandDecorationThumbsPanel? _thumbsPanel;
    public RectTransform? _screen;
    public GameObject? _clickBlocker;
    public Revealable? _backButton;
    public Revealable? _finishButton;
    public Revealable? _nextButton;
    public ScaleHandItemsSlider? _scaleSlider;
    public RotateHandItemsSlider? _rotateSlider;
    public CollapsableButtonsPanel? _gameTypeButtonsPanel;
    public GameObject? _logo;
    public GameObject? _kelvoLogo;
    private TakingPicturesAnimator? _takingPicturesAnimator;
    private GameType _currentGameType = GameType.Rings;
    private float _startHandY;
    private float _startHandX;
    private Vector3 _startHandScale = Vector3.one;
    private bool _isQuitting;
    // the camera shots are under way; the finished picture shows
    private bool _shooting, _pictureShown;
    private int _shot;
    private TweenHandle? _familyMove;

    public RectTransform GameScreen => _screen!;
    public HandDecorationHand? Hand { get; set; }
    internal GameType CurrentGameType => _currentGameType;
    internal float StartHandY => _startHandY;

    protected override void Awake()
    {
        Instance = this;
        _takingPicturesAnimator = GetComponent<TakingPicturesAnimator>();
        WindowManager.OnBackButtonAction += OnBackButton;
        if (_nextButton != null)
        {
            _nextButton.ShouldHideOnStart = true;
            _nextButton.DeactivateContentWhenHidden = true;
        }
        InitSliders();
    }

    private void InitSliders()
    {
        if (_scaleSlider == null) return;
        _scaleSlider.OnBecomeVisible += () =>
        {
            if (_gameTypeButtonsPanel != null && _gameTypeButtonsPanel.IsOpen) _gameTypeButtonsPanel.ForceClose();
        };
    }

    protected override void Start()
    {
        _thumbsPanel?.ShowThumbs(GameType.Rings);
        var stored = GameData.StoredHand;
        if (stored == null)
        {
            Debug.LogError("HandDecorationManager: no hand was carried in");
            return;
        }
        Hand = stored.gameObject.AddComponent<HandDecorationHand>();
        GameData.StoredHand = null;
        var hand = Hand.transform;
        if (_takingPicturesAnimator != null) hand.SetParent(_takingPicturesAnimator.ContentTransform, true);
        hand.gameObject.SetActive(true);
        // at the stored place, at the ring family's height of this screen's layout (the screen may have changed meanwhile)
        var layout = HandStageLayout.ForCurrentScreen();
        layout.PlaceHand(Hand.gameObject.rectTransform, GameData.StoredHandPosition.x, layout.HandPosition.y);
        _startHandY = hand.localPosition.y;
        _startHandX = hand.localPosition.x;
        _startHandScale = hand.localScale;
        Hand.EnableDragableItems();
    }

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0) || _scaleSlider == null || !_scaleSlider.gameObject.activeSelf) return;
        var selected = EventSystem.current != null ? EventSystem.current.currentSelectedGameObject : null;
        if (selected != null)
        {
            var item = selected.GetComponent<HandDecorationDragInsideAreaItem>();
            if (item != null && item.SourceType != typeof(Bracelet)) return;
            if (selected.GetComponent<ModifyItemsSliderBase>() != null) return;
        }
        _scaleSlider.DeselectCurrentItem();
        _rotateSlider?.DeselectCurrentItem();
    }

    public void SetGameType(GameType type)
    {
        bool isChangingHandMod = false;
        if (Hand != null && _currentGameType.IsBraceletFamily() && type.IsRingFamily())
        {
            isChangingHandMod = true;
            MoveHandForFamily(_startHandY, HAND_MOVE_DURATION);
        }
        else if (Hand != null && _currentGameType.IsRingFamily() && type.IsBraceletFamily())
        {
            isChangingHandMod = true;
            MoveHandForFamily(BraceletFamilyY, HAND_MOVE_DURATION);
        }
        _currentGameType = type;
        SetClickBlocker(true);
        if (_thumbsPanel == null) return;
        var panel = _thumbsPanel;
        panel.Hide(() =>
        {
            panel.ShowThumbs(type);
            panel.Show(() =>
            {
                if (!isChangingHandMod) SetClickBlocker(false);
            });
        });
    }

    /// <summary>The object that holds the photo content in the frame's middle.</summary>
    private RectTransform? Stage => _takingPicturesAnimator != null ? _takingPicturesAnimator.ContentTransform.parent as RectTransform : null;

    private void SetStageScale(float scale)
    {
        if (Stage != null) Stage.localScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>With the bracelets, the hand's origin stands half the screen below the stage's origin.</summary>
    private float BraceletFamilyY => -(GameScreen.rect.height * 0.5f);

    private void MoveHandForFamily(float y, float duration)
    {
        if (Hand == null) return;
        _familyMove = Tween.MoveLocalY(Hand.gameObject, y, duration).SetEase(EaseType.Linear).SetOnComplete(() => SetClickBlocker(false));
    }

    // a new screen: the frame's stage, the content and the hand stand where this screen's layout has them for
    // the part of the play under way (decorating with either family, the camera shots, the finished picture)
    protected override void OnScreenResized()
    {
        var layout = HandStageLayout.ForCurrentScreen();
        if (Stage != null) Stage.anchoredPosition = layout.FrameCentre;
        SetStageScale(_shooting ? layout.ShotScales[_shot] : 1f);
        if (Hand == null || _takingPicturesAnimator == null) return;
        var hand = Hand.gameObject.rectTransform;
        var content = (RectTransform)_takingPicturesAnimator.ContentTransform;
        if (_pictureShown)
        {
            bool appearing = Tween.IsTweening(Hand.gameObject);
            Tween.Cancel(Hand.gameObject);
            PlaceFinishedPicture(layout);
            if (appearing) SetClickBlocker(false);
            return;
        }
        if (_shooting)
        {
            layout.PlaceHand(hand, 0f, ANIMATION_START_Y);
            return;
        }
        content.anchoredPosition = new Vector2(0f, layout.StageY);
        _startHandY = layout.HandPosition.y;
        float y = _currentGameType.IsBraceletFamily() ? BraceletFamilyY : _startHandY;
        var move = _familyMove;
        bool moving = move != null && move.IsRunning;
        layout.PlaceHand(hand, hand.localPosition.x, moving ? hand.localPosition.y : y);
        if (move != null && moving)
        {
            // the move goes on to this screen's height
            move.Cancel();
            MoveHandForFamily(y, HAND_MOVE_DURATION / 2f);
        }
    }

    /// <summary>The finished picture: the hand in the frame's middle, as large as the layout has it.</summary>
    private void PlaceFinishedPicture(HandStageLayout layout)
    {
        if (Hand == null) return;
        var rt = Hand.gameObject.rectTransform;
        layout.PlaceHand(rt, 0f, 0f);
        rt.anchoredPosition = Vector2.zero;
        rt.rotation = Quaternion.identity;
        float scale = (GameScreen.rect.height - 200f) / rt.rect.height;
        rt.localScale = new Vector3(scale, scale, scale);
    }

    private void SetClickBlocker(bool on)
    {
        if (_clickBlocker != null) _clickBlocker.SetActive(on);
    }

    /// <summary>Hands the hand back to the full-hand view, at its ring-family height.</summary>
    public void Back()
    {
        Utils.ExecuteAfterEndOfFrame(this, () =>
        {
            if (Hand == null) return;
            var hand = Hand.gameObject;
            float x = hand.transform.localPosition.x;
            if (Hand.IsFinished)
            {
                // back from the game-over overlay: the hand goes back as it was before the photo
                // shoot, with its hit targets and colliders and at its own size
                Hand.UndoFinishDecorating();
                hand.transform.localScale = _startHandScale;
                hand.transform.localRotation = Quaternion.identity;
                x = _startHandX;
            }
            GameData.StoredHand = hand.GetComponent<FullHandViewHand>();
            GameData.StoredHandPosition = new Vector2(x, _startHandY);
            FullHandViewManager.Carry(hand);
            SceneManager.LoadScene(FullHandViewScene.SCENE_NAME);
        });
    }

    public bool OnBackButton()
    {
        Back();
        return true;
    }

    /// <summary>Ends decorating: the panels go, the photo shoot runs, then the hand comes back with the logos and the next button.</summary>
    public void FinishHand()
    {
        OuterScenesKit.PlaySound("Buttons Right Menu");
        SetClickBlocker(true);
        if (WindowManager.instance != null) WindowManager.instance.IsBackButtonEnable = false;
        _backButton?.Hide(null);
        _thumbsPanel?.Hide(null);
        _gameTypeButtonsPanel?.GetComponent<Revealable>()?.Hide(null);
        Hand?.OnFinishDecorating();
        if (_finishButton == null) return;
        _finishButton.Hide(() =>
        {
            if (Hand == null || _takingPicturesAnimator == null) return;
            Hand.transform.localPosition = new Vector3(0, ANIMATION_START_Y, 0);
            // every shot shows the nails and the bracelet inside the frame: the stage is scaled for the screen and the shot
            _shooting = true;
            _takingPicturesAnimator.ShotStarting = shot =>
            {
                _shot = shot;
                SetStageScale(HandStageLayout.ForCurrentScreen().ShotScales[shot]);
            };
            _takingPicturesAnimator.StartCoroutine(_takingPicturesAnimator.RunInternal(OnPicturesTaken));
        });
    }

    private void OnPicturesTaken()
    {
        _shooting = false;
        _pictureShown = true;
        SetStageScale(1f);
        OuterScenesKit.PlaySound("End Session Music");
        if (_clickBlocker != null) _clickBlocker.transform.SetAsLastSibling();
        _logo?.SetActive(true);
        _kelvoLogo?.SetActive(true);
        _nextButton?.Show(null);
        if (Hand != null)
        {
            PlaceFinishedPicture(HandStageLayout.ForCurrentScreen());
            Hand.AppearWithTween(() => SetClickBlocker(false));
        }
        var music = BackgroundMusic.instance != null ? BackgroundMusic.instance.audioSource : null;
        if (music != null)
            Tween.Audio(music, 0f, music.volume, 1f, music.pitch, 1f).SetDelay(3f);
    }

    /// <summary>Takes the picture into the album, then opens the game-over overlay on top of this scene.</summary>
    public void Next()
    {
        OuterScenesKit.PlaySound("Buttons Right Menu");
        SetClickBlocker(true);
        _nextButton?.Hide(() => StartCoroutine(TakePictureForAlbum(() =>
            SceneManager.LoadScene(GAME_OVER_SCENE, LoadSceneMode.Additive))));
    }

    public IEnumerator TakePictureForAlbum(Action? onFinish)
    {
        yield return new WaitForEndOfFrame();
        int width = Screen.width, height = Screen.height;
        var texture = new Texture2D(width, height, TextureFormat.RGB24, false);
        texture.ReadPixels(new Rect(0, 0, width, height), 0, 0);
        texture.Apply(false);
        GameData.LastSavedPicture = texture;

        if (Utils.IsEditor && FileManager.instance == null)
        {
            Debug.LogWarning("Creating FileManager for editor only!");
            new GameObject("Editor_FileManager").AddComponent<FileManager>();
            while (FileManager.instance == null || !FileManager.instance.IsReady) yield return null;
        }

        string stamp = Velmira.Utils.GetEpochTime().ToString(CultureInfo.InvariantCulture);
        var files = FileManager.instance;
        if (files != null)
        {
            files.SaveTexture(Velmira.Constants.ALBUM_PICTURE_PREFIX + stamp, texture);
            files.SaveTexture(Velmira.Constants.ALBUM_THUMB_PICTURE_PREFIX + stamp, AlbumPictures.MakeThumbnail(texture));
        }
        else Debug.LogError("FileManager is missing: the picture was not stored in the album");
        onFinish?.Invoke();
    }

    public void Editor_TakePictureForAlbum()
    {
        if (_nextButton == null) return;
        var button = _nextButton.gameObject;
        button.SetActive(false);
        Utils.ExecuteNextFrame(this, () => StartCoroutine(TakePictureForAlbum(() =>
        {
            button.SetActive(true);
            Debug.Log("TakePictureForAlbum: Done!");
        })));
    }

    protected override void OnApplicationQuit() => _isQuitting = true;

    protected override void OnDestroy()
    {
        if (_isQuitting) return;
        if (Hand != null)
        {
            Hand.DisableDragableItems();
            Destroy(Hand);
        }
        WindowManager.OnBackButtonAction -= OnBackButton;
        if (Instance == this) Instance = null;
    }
}
