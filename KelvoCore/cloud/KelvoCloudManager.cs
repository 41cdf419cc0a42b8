/*
 * Signs operations as the current user and device and posts them to the host of the chosen
 * environment. Awake picks that environment, which selects the host and, in the editor, the
 * developer credentials. The typed calls build a dictionary of fields and go through
 * SendOperation, which checks input, credentials and host, signs through GetJwtData and starts the
 * SendRequest coroutine. The reply comes back as text, which the typed calls turn into a response
 * object and pass through Reply.
 */
using System.Collections;
using Engine;
using Engine.Net;

namespace KelvoCore.KelvoCloud;

/// <summary>
/// The client of the maker's cloud service. Every call is one operation: a form POST whose one field "jwt"
/// is a signed token holding the operation's fields and the caller's identity.
/// </summary>
public class KelvoCloudManager : Behaviour
{
    public const string SET_GAME_DATA = "set_game_data";
    public const string GET_GAME_DATA = "get_game_data";
    public const string SUBSCRIBE_TO_NEWSLETTER = "subscribe_to_newsletter";
    public const string ANALYTICS_EVENT = "analytics_event";

    private EnvType _env;

    public KelvoCloudGameDataManager? GameDataManager { get; private set; }

    public static KelvoCloudManager? Instance { get; private set; }

    /// <summary>Whether the extra settings asked for cloud game data when this client was created.</summary>
    public bool UsesCloudGameData { get; private set; }

    protected override void Awake()
    {
        // A refused instance stops here, so it gets no environment and adds no game data
        // component.
        if (!SingletonGuard.Register(Instance, this, self => Instance = self)) return;
        _env = Utils.IsEditor ? EnvType.Dev : EnvType.Prod;
        UsesCloudGameData = SettingsManager.instance?.ExtraSettings.useCloudGameData ?? false;
        // GameDataManager stays null when the settings are missing or do not ask for cloud game
        // data, so its users must check for null.
        if (UsesCloudGameData) GameDataManager = gameObject.AddComponent<KelvoCloudGameDataManager>();
    }

    protected override void Start()
    {
        // Keeps an instance that was not registered from starting game data work.
        if (Instance != this) return;
        if (GameDataManager != null) GameDataManager.OnGameResumed();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>True only when the passphrase, the user token and the device token are all known.</summary>
    public bool CanUseCloud =>
        !string.IsNullOrEmpty(GetUserJwtPassPhrase()) && !string.IsNullOrEmpty(GetUserToken()) && !string.IsNullOrEmpty(GetDeviceToken());

    /// <summary>
    /// Sends one operation. <paramref name="onResponse"/> runs exactly once: with the reply text, or with
    /// empty text on any failure. The fields dictionary gets the identity members added in place.
    /// </summary>
    public void SendOperation(string op, Dictionary<string, object?>? data, Action<string> onResponse, string? jwtPassphrase = null,
        bool shouldAddDeviceToken = true, bool shouldAddUserToken = true, bool shouldLog = true)
    {
        // This and the next two checks call onResponse before SendOperation returns, so a caller
        // must have its state ready before the call.
        if (data == null)
        {
            Debug.LogError("data is null!");
            onResponse("");
            return;
        }
        // Applies even when a passphrase is passed in or both token flags are false: all three
        // user credentials must be present.
        if (!CanUseCloud)
        {
            Debug.LogError("No user authentication data found!");
            onResponse("");
            return;
        }
        // GetHost has already logged the reason when it returns empty text, so nothing more is
        // logged here.
        string host = GetHost();
        if (host.Length == 0)
        {
            onResponse("");
            return;
        }
        string url = host + "/api.php?op=" + op;
        // The token is built before the coroutine starts, so later changes to the dictionary do
        // not affect this request.
        string token = GetJwtData(data, jwtPassphrase, shouldAddDeviceToken, shouldAddUserToken);
        if (shouldLog) Debug.Log("Sending Request: op[" + op + "]");
        StartCoroutine(SendRequest(url, token, onResponse));
    }

    public void SetGameData(string gameDataJson, Action<Response> onResponse)
    {
        if (string.IsNullOrEmpty(gameDataJson))
        {
            Debug.LogError("gameDataJson is null or empty!");
            // Built directly, without Reply, so the response itself is not logged; the error line
            // above stands for it.
            onResponse(Response.GetFailureResponse());
            return;
        }
        var data = new Dictionary<string, object?>
        {
            ["game_data_version"] = GameDataVersion,
            ["game_data"] = Utils.ConvertStringToBase64String(gameDataJson),
        };
        // Empty text from a failure is wrapped in a Response too, so the caller receives an object
        // either way.
        SendOperation(SET_GAME_DATA, data, text => Reply(new Response(text), onResponse));
    }

    public void GetGameData(Action<GetGameDataResponse> onResponse)
    {
        var data = new Dictionary<string, object?> { ["game_data_version"] = GameDataVersion };
        SendOperation(GET_GAME_DATA, data, text => Reply(new GetGameDataResponse(text), onResponse));
    }

    public void SubscribeToNewsletter(string email, Action<Response> onResponse)
    {
        var data = new Dictionary<string, object?> { ["email"] = email };
        SendOperation(SUBSCRIBE_TO_NEWSLETTER, data, text => Reply(new Response(text), onResponse));
    }

    /// <summary>
    /// The type parameter lets GetGameData hand over its own response type through the same path.
    /// Analytics events do not come through here, so their replies are not logged by it.
    /// </summary>
    private static void Reply<T>(T response, Action<T> onResponse) where T : Response
    {
        response.Log();
        onResponse(response);
    }

    /// <summary>
    /// Read from the settings at each call, and 0 when there are none. Saving and loading both send
    /// it.
    /// </summary>
    private static int GameDataVersion => SettingsManager.instance?.ExtraSettings.gameDataVersion ?? 0;

    private string GetHost()
    {
        string? host = KelvoCloudSettings.Current.GetHost(_env);
        if (host == null)
        {
            Debug.LogError("No case found for " + _env);
            return "";
        }
        // The token is signed but not encrypted, so its claims can be read on the way; a host that
        // fails this check gets no request.
        if (!KelvoCloudSettings.IsSafeHost(host))
        {
            Debug.LogError("GetHost: the host of env[" + _env + "] must be an https address or this machine's address: host[" + host + "]");
            return "";
        }
        // The settings may end in "/"; trimming keeps a double slash from forming when "/api.php"
        // is appended.
        return host.TrimEnd('/');
    }

    private string GetJwtData(Dictionary<string, object?> data, string? jwtPassphrase, bool shouldAddDeviceToken, bool shouldAddUserToken)
    {
        // Only null falls back to the user's passphrase.
        string passphrase = jwtPassphrase ?? GetUserJwtPassPhrase();
        // Entries from here on are written after the caller's and replace any with the same key.
        // With a flag off, a token the caller put in remains.
        if (shouldAddDeviceToken) data["device_token"] = GetDeviceToken();
        if (shouldAddUserToken) data["user_token"] = GetUserToken();
        var settings = SettingsManager.instance?.MainSettings ?? new GameSettings();
        data["game_id"] = settings.gameId;
        // Wherever Utils.IsIOS is false, the Android identifier is sent.
        data["bundle_id"] = Utils.IsIOS ? settings.iosIdentifier : settings.androidIdentifier;
        data["gameVersion"] = settings.version;
        data["version"] = settings.version;
        // Passing finished JSON text makes JWTService sign it as it stands instead of running its
        // record serializer on the dictionary.
        return JWTService.GenerateToken(MiniJson.Serialize(data), passphrase);
    }

    private static IEnumerator SendRequest(string url, string token, Action<string> onResponse)
    {
        // The request is disposed when the coroutine ends, which is after onResponse has returned.
        using var request = WebRequest.Post(url, new[] { new KeyValuePair<string, string>("jwt", token) });
        yield return request.SendWebRequest();
        // Connection failures and HTTP error statuses are treated alike: the error is logged and
        // any body the server sent is not passed on.
        if (request.isNetworkError || request.isHttpError)
        {
            Debug.LogError("SendRequest: url[" + url + "] error[" + request.error + "]");
            onResponse("");
        }
        else onResponse(request.downloadHandler?.text ?? "");
    }

    private string GetUserJwtPassPhrase()
    {
        // The editor is tested first, so developer credentials win there even if the iOS flag is
        // also set. Only this branch depends on the environment.
        if (Utils.IsEditor) return DevInfo.GetUserJwtPassPhrase(_env);
        if (Utils.IsIOS) return IOSKelvoAPI.GetUserJwtPassphrase();
        Debug.LogError("GetUserJwtPassPhrase is Not Implemented for this platform!");
        // Empty text makes CanUseCloud false, so on such a platform SendOperation stops before
        // building a token.
        return "";
    }

    private string GetUserToken()
    {
        if (Utils.IsEditor) return DevInfo.GetUserToken(_env);
        if (Utils.IsIOS) return IOSKelvoAPI.GetUserToken();
        Debug.LogError("GetUserToken is Not Implemented for this platform!");
        return "";
    }

    /// <summary>
    /// CanUseCloud reaches this getter last, only once the passphrase and user token are present.
    /// </summary>
    private string GetDeviceToken()
    {
        if (Utils.IsEditor) return DevInfo.GetDeviceToken(_env);
        if (Utils.IsIOS) return IOSKelvoAPI.GetDeviceToken();
        Debug.LogError("GetDeviceToken is Not Implemented for this platform!");
        return "";
    }
}
