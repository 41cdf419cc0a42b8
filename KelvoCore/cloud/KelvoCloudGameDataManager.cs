/*
 * Moves the game's saved data between the game's two hooks and the cloud, one transfer at a time,
 * guarded by two in-progress flags. Unfinished work is kept as PlayerPrefs markers: SendGameData
 * sets the upload marker, the native login and merge events set the fetch marker, and a successful
 * reply removes the matching one. OnGameResumed, run on focus and by KelvoCloudManager at its
 * start, reads the markers and begins at most one transfer. Init must supply both hooks before any
 * data can move.
 */
using System.Collections;
using Engine;
using Keys = KelvoCore.Constants.PreferenceKeys.KelvoCloud;

namespace KelvoCore.KelvoCloud;

/// <summary>
/// Keeps the game's saved data in the cloud service. The game hands it two hooks (<see cref="Init"/>);
/// work that did not finish is remembered in the preference store and retried when the app regains focus.
/// </summary>
public class KelvoCloudGameDataManager : Behaviour
{
    /// <summary>How long an upload waits for another cloud action to end, in seconds of frame time.</summary>
    public const float MAX_WAIT_FOR_CLOUD_ACTION = 10f;

    private bool _isSendingGameDataInProgress;
    private bool _isGettingGameDataInProgress;

    /// <summary>
    /// Static, so the game can set the hooks before this component exists, and they outlive it.
    /// </summary>
    private static Action<string>? _gameDataSetter;
    private static Func<string>? _gameDataGetter;

    /// <summary>The game's hooks: one gives the current game data as JSON, one takes fetched game data.</summary>
    public static void Init(Func<string>? gameDataGetter, Action<string>? gameDataSetter)
    {
        _gameDataGetter = gameDataGetter;
        _gameDataSetter = gameDataSetter;
    }

    public static bool IsInitialized(bool logErroIfFalse)
    {
        bool initialized = _gameDataGetter != null && _gameDataSetter != null;
        if (!initialized && logErroIfFalse) Debug.LogError(typeof(KelvoCloudGameDataManager).FullName + " Is Not Initialized!");
        return initialized;
    }

    public bool IsCloudActionInProgress() => _isSendingGameDataInProgress || _isGettingGameDataInProgress;

    protected override void Awake()
    {
        NativeEventsReceiver.OnSyncAction += OnSync;
        NativeEventsReceiver.OnUserMergeAction += OnUserMerge;
    }

    protected override void OnDestroy()
    {
        NativeEventsReceiver.OnSyncAction -= OnSync;
        NativeEventsReceiver.OnUserMergeAction -= OnUserMerge;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) OnGameResumed();
    }

    /// <summary>Looks for pending cloud work: the first fetch, else a pending upload, else a pending fetch.</summary>
    public void OnGameResumed()
    {
        // This can run before the game has called Init, so missing hooks are not logged here; the
        // next focus tries again.
        if (!IsInitialized(false) || IsCloudActionInProgress()) return;
        var cloud = KelvoCloudManager.Instance;
        if (cloud == null || !cloud.CanUseCloud) return;
        if (PlayerPrefs.GetInt(Keys.DID_CHECK_FOR_GAME_DATA, 0) != 1)
        {
            GetGameData(success =>
            {
                // Set only on success, so a failed first fetch is repeated at the next focus.
                // Until one succeeds, this method does not reach the pending upload or fetch.
                if (success) PlayerPrefs.SetInt(Keys.DID_CHECK_FOR_GAME_DATA, 1);
            });
        }
        else if (PlayerPrefs.HasKey(Keys.SHOULD_SEND_GAME_DATA)) SendGameData();
        else if (PlayerPrefs.HasKey(Keys.SHOULD_GET_GAME_DATA)) GetGameData();
    }

    public void GetGameData(Action<bool>? onFinish = null)
    {
        if (!IsInitialized(true))
        {
            onFinish?.Invoke(false);
            return;
        }
        if (IsCloudActionInProgress())
        {
            Debug.LogError("GetGameData: IsCloudActionInProgress() is true!");
            onFinish?.Invoke(false);
            return;
        }
        var cloud = KelvoCloudManager.Instance;
        if (cloud == null)
        {
            Debug.LogError("GetGameData: KelvoCloudManager.Instance is null!");
            onFinish?.Invoke(false);
            return;
        }
        // Set before the call because the client answers inside it when it cannot send. Set
        // afterwards, the flag would stay true and block later transfers.
        _isGettingGameDataInProgress = true;
        cloud.GetGameData(response =>
        {
            bool ok = response.IsResultOk();
            if (ok && PlayerPrefs.HasKey(Keys.SHOULD_GET_GAME_DATA)) PlayerPrefs.DeleteKey(Keys.SHOULD_GET_GAME_DATA);
            try
            {
                // If the game's setter throws, the flag must still be cleared or later transfers
                // would be blocked. The exception then goes on, and onFinish does not run.
                if (response.hasData) _gameDataSetter?.Invoke(response.gameDataJson);
            }
            finally
            {
                _isGettingGameDataInProgress = false;
            }
            onFinish?.Invoke(ok);
        });
    }

    public void SendGameData(Action<bool>? onFinish = null)
    {
        if (!IsInitialized(true))
        {
            onFinish?.Invoke(false);
            return;
        }
        // Written before the wait, so an upload that times out, finds no client or gets a failed
        // reply is picked up again by OnGameResumed.
        PlayerPrefs.SetInt(Keys.SHOULD_SEND_GAME_DATA, 1);
        StartCoroutine(SendGameDataRoutine(onFinish));
    }

    private IEnumerator SendGameDataRoutine(Action<bool>? onFinish)
    {
        float waited = 0f;
        while (IsCloudActionInProgress())
        {
            yield return null;
            waited += Time.deltaTime;
            if (waited > MAX_WAIT_FOR_CLOUD_ACTION)
            {
                Debug.LogError("IsCloudActionInProgress() is true for more " + MAX_WAIT_FOR_CLOUD_ACTION.ToString(System.Globalization.CultureInfo.InvariantCulture) + " seconds!");
                onFinish?.Invoke(false);
                yield break;
            }
        }
        var cloud = KelvoCloudManager.Instance;
        if (cloud == null)
        {
            Debug.LogError("SendGameData: KelvoCloudManager.Instance is null!");
            onFinish?.Invoke(false);
            yield break;
        }
        // No yield may come between the end of the wait and this line, or two waiting uploads
        // could both find the flags clear and run together. The game data is read only now, so it
        // is the state at sending, not at the request.
        _isSendingGameDataInProgress = true;
        string gameDataJson;
        // A getter that throws must release the flag before the exception goes on. An empty result
        // is passed on, and SetGameData answers it with a failure response.
        try { gameDataJson = _gameDataGetter?.Invoke() ?? ""; }
        catch
        {
            _isSendingGameDataInProgress = false;
            throw;
        }
        cloud.SetGameData(gameDataJson, response =>
        {
            bool ok = response.IsResultOk();
            if (ok && PlayerPrefs.HasKey(Keys.SHOULD_SEND_GAME_DATA)) PlayerPrefs.DeleteKey(Keys.SHOULD_SEND_GAME_DATA);
            _isSendingGameDataInProgress = false;
            onFinish?.Invoke(ok);
        });
    }

    private void OnSync(NativeEventsReceiver.EventType kind)
    {
        if (kind != NativeEventsReceiver.EventType.Login) return;
        // Marked before the fetch, so a login whose fetch cannot start or fails is served at a
        // later focus.
        PlayerPrefs.SetInt(Keys.SHOULD_GET_GAME_DATA, 1);
        GetGameData();
    }

    private void OnUserMerge()
    {
        PlayerPrefs.SetInt(Keys.SHOULD_GET_GAME_DATA, 1);
        // During another transfer the fetch is left to the marker, since GetGameData would only
        // log an error and give up.
        if (!IsCloudActionInProgress()) GetGameData();
    }
}
