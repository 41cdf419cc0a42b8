using Engine;
using KelvoCore;

namespace KelvoCalendar.Game.Scripts;

/// <summary>
/// The game's listener of the scheduler's popup actions: opens another game of the maker, a link
/// or the rating prompt through the core framework. One per run; it must be made after the
/// scheduler's manager.
/// </summary>
public class KelvoCalendarBridge : Behaviour
{
    /// <summary>The single bridge.</summary>
    public static KelvoCalendarBridge? Instance { get; set; }

    private KelvoCalendarManager? _manager;

    protected override void Awake()
    {
        if (!SingletonGuard.Register(Instance, this, self => Instance = self)) return;
        _manager = KelvoCalendarManager.Instance;
        if (_manager == null)
        {
            Debug.LogError("KelvoCalendarBridge: no KelvoCalendarManager exists; popup actions will not be performed");
            return;
        }
        _manager.PopupAction += OnPopupAction;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this)) return;
        if (_manager != null) _manager.PopupAction -= OnPopupAction;
        Instance = null;
    }

    /// <summary>Performs the action a popup's button asks for on this platform; actions without a handler are ignored.</summary>
    public void OnPopupAction(PopupAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        switch (action.actionId)
        {
            case PopupAction.Type.OpenGame:
                if (Utils.IsIOS) IOSKelvoAPI.OpenGameWithInfo(action.iosUrlScheme ?? "", action.appStoreLink ?? "");
                else if (Utils.IsAndroid) OpenGameOnAndroid(action.gameId, askGate: _manager?.IsActionPastGate != true);
                break;
            case PopupAction.Type.OpenBundleLink:
                if (Utils.IsIOS) IOSKelvoAPI.OpenUrl(action.bundleLink ?? "");
                break;
            case PopupAction.Type.RateUs:
                if (Utils.IsAndroid && !Utils.IsIOS) StartCoroutine(Utils.RateApp());
                else IOSKelvoAPI.RateApp();
                break;
        }
    }

    /// <summary>Opens the game or its store page; the store asks for the gate unless the popup's own gate has just been answered.</summary>
    private static void OpenGameOnAndroid(int gameId, bool askGate)
    {
        var games = MoreGamesManager.instance;
        if (games == null)
        {
            Debug.LogError("OpenGame: no MoreGamesManager for gameId[" + gameId + "]");
            return;
        }
        games.OpenGame(gameId, askGate);
    }
}
