/*
 * Brings a more-games button on screen once it has something to show. Setup or Start leads to
 * StartSetup, which starts SetupRoutine once: it shifts the button away from its place, waits
 * through WaitIfNeeded, slides it back and lets SetPicture choose the image. On iOS the picture is
 * a shared texture whose name comes from IOSKelvoAPI; elsewhere it belongs to a random game from
 * MoreGamesManager, so that manager must become ready first.
 */
using System.Collections;
using Engine;
using Engine.Graphics;
using Engine.Tweening;
using Engine.UI;
using KelvoCore.Analytics;

namespace KelvoCore;

/// <summary>A button that slides in once the catalogue is ready, shows a random game's icon or banner and opens the more-games window.</summary>
public class MoreGamesButton : ButtonBase
{
    public enum Type { Icon = 0, Banner = 1 }

    /// <summary>Stored pictures the editor shows in iOS runs, in place of the host's shared pictures.</summary>
    public const string EDITOR_BANNER_TEXTURE_NAME = "3EF16A13C01F5D871F2A7A5E49FEF82A";
    public const string EDITOR_ICON_TEXTURE_NAME = "8DD4C5C39D2EA83D5AA84ABF0FF033B1";
    public const float SHARED_IMAGE_LOOK_INTERVAL = 3f;
    public const int SHARED_IMAGE_MAX_LOOKS = 6;

    public Type type;
    public Image? moreGamesImage;
    public Vector2 animateInOffset;
    [SerializeField] private bool _initOnStart = true;
    [SerializeField] private string _sharedImageName = "";

    /// <summary>Raised after every tap.</summary>
    public static event Action? OnClickAction;

    private bool _setupStarted;

    protected override void Setup()
    {
        var screenFit = GetComponent<UniversalRectTransfromToScreen>();
        if (screenFit != null)
        {
            // With a screen fit present, the start is left to its event and Start does nothing,
            // because the routine reads the button's position and needs the one the fit has
            // applied.
            screenFit.OnApplyCompleted += StartSetup;
            _initOnStart = false;
        }
        base.Setup();
    }

    protected override void Start()
    {
        if (_initOnStart) StartSetup();
    }

    private void StartSetup()
    {
        // the screen fit may apply its layout more than once; the slide-in runs once per button
        if (_setupStarted || this == null || !gameObject.activeInHierarchy) return;
        // Set only after the checks pass, so a call made while the button is inactive does not use
        // up its one start.
        _setupStarted = true;
        StartCoroutine(SetupRoutine());
    }

    private IEnumerator SetupRoutine()
    {
        var home = transform.localPosition;
        // With home x 100 and an offset of 300 the button waits at 400 and later slides back to
        // 100; an early end of the routine leaves it at 400.
        transform.localPosition = new Vector3(home.x + animateInOffset.x, home.y + animateInOffset.y, home.z);

        if (Utils.IsIOS)
        {
            _sharedImageName = type == Type.Banner
                ? IOSKelvoAPI.GetBannerImageNameForMoreGamesButton()
                : IOSKelvoAPI.GetIconImageNameForMoreGamesButton();
            if (!Utils.IsEditor && string.IsNullOrEmpty(_sharedImageName))
            {
                Debug.LogError("_sharedImageName is null or empty!");
                yield break;
            }
        }

        yield return WaitIfNeeded();

        // The position is read afresh, so a move made during the wait is kept and only the offset
        // is undone.
        var start = transform.localPosition;
        Tween.MoveLocal(gameObject, new Vector3(start.x - animateInOffset.x, start.y - animateInOffset.y, start.z), 0.25f).SetDelay(0.5f);
        SetPicture();
    }

    private IEnumerator WaitIfNeeded()
    {
        if (!Utils.IsIOS)
        {
            while (MoreGamesManager.instance == null || !MoreGamesManager.instance.IsReady) yield return null;
            yield break;
        }
        if (Utils.IsEditor) yield break;
        // Six looks with five waits of 3 seconds between them give the texture about 15 seconds to
        // appear; after that the button slides in anyway.
        for (int look = 1; ; look++)
        {
            if (FileManager.instance != null && FileManager.instance.SharedTextureExists(_sharedImageName)) yield break;
            if (look >= SHARED_IMAGE_MAX_LOOKS)
            {
                Debug.LogError("WaitIfNeeded: Waiting for too long!");
                yield break;
            }
            yield return new WaitForSeconds(SHARED_IMAGE_LOOK_INTERVAL);
        }
    }

    private void SetPicture()
    {
        if (moreGamesImage == null) return;
        var files = FileManager.instance;
        if (Utils.IsIOS)
        {
            Texture2D? texture = null;
            if (Utils.IsEditor)
            {
                files?.TryLoadTexture(type == Type.Banner ? EDITOR_BANNER_TEXTURE_NAME : EDITOR_ICON_TEXTURE_NAME, out texture);
            }
            else if (files == null || !files.TryLoadSharedTexture(_sharedImageName, out texture))
            {
                Debug.LogError("Failed to load shared texture with name[" + _sharedImageName + "]");
                texture = null;
            }
            if (texture != null) moreGamesImage.sprite = Utils.CreateSprite(texture, SpriteMeshType.FullRect);
            return;
        }
        var games = MoreGamesManager.instance?.GetActivePromoGames();
        // The list holds only games with both pictures stored; when it is empty, the image keeps
        // the sprite it has.
        if (games == null || games.Count == 0) return;
        var game = games[EngineRandom.Range(0, games.Count)];
        var sprite = type == Type.Banner ? game.GetBannerSprite() : game.GetIconSprite();
        if (sprite != null) moreGamesImage.sprite = sprite;
    }

    public override void OnClick()
    {
        Utils.OpenMoreGames(EventSourceTriggerType.Manual);
        OnClickAction?.Invoke();
    }
}
