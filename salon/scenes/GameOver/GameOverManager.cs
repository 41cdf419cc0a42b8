using System.Collections;
using System.Globalization;
using Engine;
using Engine.Platform;
using Engine.Tweening;
using Engine.UI;
using KelvoCalendar;
using KelvoCore;
using Salon;

namespace GameOver;

/// <summary>
/// The overlay loaded on top of the decoration scene once the picture is taken: counts the finished
/// game, offers the maker's other games every few games, saves the picture into the device gallery
/// on request and starts a new play-through.
/// </summary>
public class GameOverManager : Behaviour
{
    public const string SESSIONS_PLAYED_KEY = "sessions played";
    public const float MORE_GAMES_DELAY = 0.6f;
    public const float V_ICON_LIFETIME = 3f;

    /// <summary>Full-screen white image, inactive except during the flash.</summary>
    public GameObject? _whiteCover;
    /// <summary>The tick shown after saving.</summary>
    public Template? _vIconTemplate;
    /// <summary>Parent of the tick.</summary>
    public Transform? _screen;

    protected override void Awake()
    {
        Utils.IncrementPreferenceInt(KelvoCore.Constants.PreferenceKeys.FINISH_GAME);
    }

    protected override void Start()
    {
        if (WindowManager.instance != null) WindowManager.instance.IsBackButtonEnable = true;
        ShowMoreGamesPopupIfNeeded();
        OuterScenesKit.LogEvent(new EnterSceneEvent("snapshot"));
    }

    /// <summary>Steps the cycle of eight game overs; the 2nd, 5th and 8th of each cycle offer the other games.</summary>
    public void ShowMoreGamesPopupIfNeeded()
    {
        int sessions = PlayerPrefs.GetInt(SESSIONS_PLAYED_KEY, 0);
        PlayerPrefs.SetInt(SESSIONS_PLAYED_KEY, sessions + 1);
        switch (sessions)
        {
            case 1:
            case 4:
                break;
            case 7:
                PlayerPrefs.SetInt(SESSIONS_PLAYED_KEY, 0);
                break;
            default:
                return;
        }
        Utils.SetTimer(this, MORE_GAMES_DELAY, () =>
        {
            if (Utils.IsIOS) IOSKelvoAPI.OpenMoreGames();
            else if (WindowManager.instance != null) WindowManager.instance.OpenWindow(KelvoCore.Constants.WindowsNames.MoreGames);
        });
    }

    public void SaveToGallery()
    {
        OuterScenesKit.LogEvent(new PhotoSavedEvent());
        try
        {
            var picture = GameData.LastSavedPicture;
            if (picture != null)
            {
                string fileName = Clock.Now.Ticks.ToString(CultureInfo.InvariantCulture);
                NativePlatform.Gallery.SaveImage(picture, Application.productName, fileName);
            }
            else
            {
                Debug.LogError("GameData.LastSavedPicture is null!");
            }
        }
        catch (Exception e)
        {
            Debug.LogError("NativeGallery: " + e.Message);
        }

        if (_vIconTemplate != null)
        {
            var icon = Instantiate(_vIconTemplate, _screen);
            Destroy(icon, V_ICON_LIFETIME);
        }
        StartCoroutine(FlashWhiteCover());
    }

    public IEnumerator FlashWhiteCover()
    {
        if (_whiteCover == null) yield break;
        var image = _whiteCover.GetComponent<Image>();
        if (image != null) image.color = Color.white;
        _whiteCover.SetActive(true);
        if (image != null) Tween.Color(image, new Color(1, 1, 1, 0), image.color, 0.1f);
        yield return new WaitForSeconds(0.3f);
        if (image != null) Tween.Color(image, new Color(1, 1, 1, 0), 0.1f);
        yield return new WaitForSeconds(0.1f);
        yield return null;
        _whiteCover.SetActive(false);
    }

    public void OnPlayAgainClicked()
    {
        OuterScenesKit.LogEvent(new PlayAgainEvent());
        if (Utils.IsEditor && ScreenLoader.instance == null)
        {
            Debug.LogWarning("Creating ScreenLoader for editor only!");
            new GameObject("Editor_ScreenLoader").AddComponent<ScreenLoader>();
        }
        OuterScenesKit.PlaySound("Generic Button");
        OuterScenesKit.SlideTo(KelvoCore.Constants.ScenesNames.Home, ScreenTransitionDirection.Left);
    }
}
