/*
 * Runs the promo-game catalogue from feed to sorted list and opens games from it. Start runs
 * DownloadMoreGames, and a return to the foreground runs it again when the list is empty or a
 * picture failed. Its steps fetch and parse the feed if no document is held, pick the ids promoted
 * for this store, start the picture downloads and reduce _activePromoGames to the usable games.
 * CheckInstalledGames must follow, since it sets the installed flags and sorts by them, and only
 * then is IsReady set. The parse thread writes just _kelvoPortfolioJson and the job's flag; the
 * list and the counters belong to the coroutines.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Net;
using Engine.Platform;

namespace KelvoCore;

/// <summary>
/// The catalogue of the maker's other games (Android builds): downloads the feed, parses it on a
/// worker thread, stores each game's icon and wide banner in the file store, checks which games are
/// installed and keeps them sorted, not installed first, then by higher weight.
/// </summary>
public partial class MoreGamesManager : Behaviour
{
    public const string PORTFOLIO_PATH = "/more_games/portfolio_104.json";
    public const int PARALLEL_DOWNLOAD_AMOUNT = 3;

    public static MoreGamesManager? instance;

    /// <summary>
    /// Grows during a catalogue run and is replaced by a filtered copy at its end. The queries that
    /// return lists build new ones, so callers may keep them over frames, but the GameParams
    /// objects in them are shared.
    /// </summary>
    private List<GameParams> _activePromoGames = new();
    private int thisGameId;
    /// <summary>
    /// Written by the parse thread and kept once set, so later runs reuse the document and only
    /// repeat the picture work.
    /// </summary>
    private Dictionary<string, object?>? _kelvoPortfolioJson;
    private int downloadFailCount;
    private bool startCompleted;
    private bool downloadInProgress;
    /// <summary>
    /// Shared by the pause and focus callbacks: whichever reports the return first clears it, so
    /// the other does not start a second check.
    /// </summary>
    private bool isPaused;

    /// <summary>Set once the installed check has run on a non-empty list.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The host that serves the catalogue feed: the cloud service's production host unless the template (or a test) sets another before the first frame.</summary>
    public string catalogueHost = "";

    protected override void Awake()
    {
        if (!SingletonGuard.Register(ref instance, this)) return;
        if (string.IsNullOrEmpty(catalogueHost)) catalogueHost = KelvoCloud.KelvoCloudSettings.Current.prodHost;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (instance != this) return;
        StartCoroutine(StartRoutine());
    }

    private IEnumerator StartRoutine()
    {
        yield return DownloadMoreGames();
        if (_activePromoGames.Count > 0)
        {
            CheckInstalledGames();
            startCompleted = true;
            IsReady = true;
        }
        else
        {
            // Even with no games the start counts as completed, because the pause and focus
            // handlers ignore a return until then, and it is they that try again.
            startCompleted = true;
        }
    }

    // ---- queries -----------------------------------------------------------------------------

    /// <summary>A new list of the games whose pictures are stored, in list order.</summary>
    public IReadOnlyList<GameParams> GetActivePromoGames() => _activePromoGames.Where(g => g.IsAvailable()).ToList().AsReadOnly();

    /// <summary>A new list without the app's own game, games without a package name and games missing a picture.</summary>
    public List<GameParams> GetCleanPromoGames() =>
        _activePromoGames.Where(g => g.gameId != thisGameId && !string.IsNullOrEmpty(g.androidPackgeName) && g.IsAvailable()).ToList();

    /// <summary>The first game with the id, available or not.</summary>
    public GameParams? GetActivePromoGameWithID(int gameId) => _activePromoGames.FirstOrDefault(g => g.gameId == gameId);

    public bool IsGameInstalled(int gameId) => GetActivePromoGameWithID(gameId)?.isInstalled ?? false;

    public int GetInstalledGamesCount() => _activePromoGames.Count(g => g.isInstalled);

    // ---- opening a game ----------------------------------------------------------------------

    /// <summary>Launches an installed game; otherwise opens its store page, behind the parental gate when asked.</summary>
    public void OpenGame(int gameId, bool ifOpenStoreShowParentalGate)
    {
        var gameParams = GetActivePromoGameWithID(gameId);
        if (gameParams == null)
        {
            Debug.LogError("OpenGame: gameParams is null for gameId[" + gameId + "]");
            return;
        }
        // The flag dates from the last check, so a game removed since then still goes to
        // LaunchGame, which logs the failure and opens no store page.
        if (gameParams.isInstalled) LaunchGame(gameParams);
        else OpenGameInStore(gameParams, ifOpenStoreShowParentalGate);
    }

    private static void LaunchGame(GameParams gameParams)
    {
        try
        {
            if (!NativePlatform.Android.LaunchPackage(gameParams.androidPackgeName))
                Debug.LogError("LaunchGame: no launch intent for package[" + gameParams.androidPackgeName + "]");
        }
        catch (Exception e)
        {
            Debug.LogError("LaunchGame: package[" + gameParams.androidPackgeName + "] Exception[" + e + "]");
        }
    }

    private static void OpenGameInStore(GameParams gameParams, bool showParentalGate)
    {
        var (storeUrl, webUrl) = Utils.GetStoreUrl(gameParams.androidPackgeName, gameParams.androidStoreId);
        void Open() => Utils.OpenSpecialUrlAndroid(storeUrl, webUrl, null);
        if (!showParentalGate) { Open(); return; }
        var windows = WindowManager.instance;
        // Without a window manager the gate cannot be shown, so the store stays closed instead of
        // opening ungated.
        if (windows == null) { Debug.LogError("OpenGameInStore: WindowManager is missing"); return; }
        windows.OpenPerentalControlWithAction(Open, null);
    }

    // ---- installed games ---------------------------------------------------------------------

    private void CheckInstalledGames()
    {
        foreach (var game in _activePromoGames)
            if (game.IsAvailable()) game.isInstalled = IsPackageInstalled(game.androidPackgeName);
        // Sorting comes after the flags because CompareTo reads them first: an uninstalled game of
        // weight 10 goes before an installed one of weight 5000. List.Sort is not stable, so equal
        // games may change places.
        _activePromoGames.Sort((a, b) => a.CompareTo(b));
    }

    private static bool IsPackageInstalled(string packagename)
    {
        if (Utils.IsEditor) return false;
        try
        {
            var android = NativePlatform.Android;
            // Without a current activity, or when the lookup throws, the game counts as not
            // installed, so OpenGame leads to the store.
            return android.HasCurrentActivity && android.GetPackageInfo(packagename) != null;
        }
        catch (Exception)
        {
            return false;
        }
    }

    // ---- returning to the foreground ---------------------------------------------------------

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (isPaused && !pauseStatus && startCompleted) StartCoroutine(OnPauseChangedToFalse());
        isPaused = pauseStatus;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && isPaused && startCompleted) StartCoroutine(OnPauseChangedToFalse());
        isPaused = !hasFocus;
    }

    private IEnumerator OnPauseChangedToFalse()
    {
        if (downloadInProgress) yield break;
        // A failed picture leaves its game out of the list, so failures call for a new run even
        // when other games are there.
        if (_activePromoGames.Count == 0 || downloadFailCount > 0)
        {
            yield return DownloadMoreGames();
            if (_activePromoGames.Count == 0) yield break;
        }
        CheckInstalledGames();
        IsReady = true;
    }

    // ---- the catalogue -----------------------------------------------------------------------

    /// <summary>
    /// The catalogue routine. However its steps end (normally, early, or on a catalogue that lacks a
    /// member), the in-progress flag is cleared.
    /// </summary>
    private IEnumerator DownloadMoreGames()
    {
        if (downloadInProgress) yield break;
        downloadInProgress = true;
        // C# allows no yield return inside a try block that has a catch, so the steps are advanced
        // by hand: MoveNext runs inside the try and its Current is handed on outside it. An
        // exception thus ends the run but still reaches the line that clears the flag.
        var steps = DownloadMoreGamesSteps();
        while (true)
        {
            bool more;
            try { more = steps.MoveNext(); }
            catch (MalformedCatalogueException e)
            {
                Debug.LogError("DownloadMoreGames: " + e.Message);
                more = false;
            }
            catch (Exception e)
            {
                Debug.LogError("DownloadMoreGames: Failed! Exception[" + e + "]");
                more = false;
            }
            if (!more) break;
            yield return steps.Current;
        }
        downloadInProgress = false;
    }

    /// <summary>Thrown on a catalogue that lacks a member it must have; the routine ends with the message logged.</summary>
    private sealed class MalformedCatalogueException(string message) : Exception(message);

    private static T Require<T>(T? value, string what) where T : class =>
        value ?? throw new MalformedCatalogueException("the catalogue has no usable " + what);

    private IEnumerator DownloadMoreGamesSteps()
    {
        if (_kelvoPortfolioJson == null) yield return StartCoroutine(DownloadKelvoPortfolioJson());
        var document = _kelvoPortfolioJson;
        // A failed download or parse leaves no document; the list is then still empty, which makes
        // the next return to the foreground try again.
        if (document == null) yield break;

        downloadFailCount = 0;
        var common = Require(Utils.GetValueFromJsonDictionary<IDictionary<string, object?>>(document, "common"), "[common]");
        var games = Require(Utils.GetValueFromJsonDictionary<IDictionary<string, object?>>(common, "games"), "[common/games]");

        var store = SettingsManager.instance?.MainSettings.androidStore ?? GameSettings.AndroidStoreType.GooglePlay;
        string bundleList, platformName;
        switch (store)
        {
            case GameSettings.AndroidStoreType.GooglePlay: bundleList = "all_android_games"; platformName = "Android"; break;
            case GameSettings.AndroidStoreType.AmazonAppStore: bundleList = "all_amazon_games"; platformName = "Amazon"; break;
            default:
                Debug.LogError("No case found for [" + store + "]");
                yield break;
        }

        var gameIds = Utils.GetValueFromJsonDictionary<List<object?>>(common, "bundles", bundleList, "gameIDs");
        if (gameIds == null) yield break;
        // The ids come as text. For example "12", "x", "12" gives a set with just 12 and two
        // logged errors, while a bare number 12 throws and ends the run.
        var promoted = new HashSet<int>();
        foreach (var element in gameIds)
        {
            if (element is not string text) throw new MalformedCatalogueException("gameIDs holds a value that is not text [" + element + "]");
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            {
                if (!promoted.Add(id)) Debug.LogError("Duplicated gameId[" + id + "]");
            }
            else
            {
                Debug.LogError("Failed to parse stringGameId[" + text + "]");
            }
        }

        while (FileManager.instance == null || !FileManager.instance.IsReady) yield return null;
        // Raised for each picture started and lowered only by its two callbacks, so a download
        // that called neither would keep the waits below from ending.
        int imagesInFlight = 0;
        // the pictures of the games this catalogue lists; the store keeps no others
        var listedImages = new HashSet<string>(StringComparer.Ordinal);

        foreach (var member in games)
        {
            if (!int.TryParse(member.Key, NumberStyles.Integer, CultureInfo.InvariantCulture, out int gameId))
            {
                Debug.Log("Failed to parse gameId[" + member.Key + "]");
                continue;
            }
            if (!promoted.Contains(gameId)) continue;
            if (GetActivePromoGameWithID(gameId) is { } known)
            {
                // A game kept from an earlier run needs no new download, but its pictures must be
                // listed or the cleanup at the end would remove them.
                listedImages.Add(known.IconTextureName);
                listedImages.Add(known.BannerTextureName);
                continue;
            }
            // A malformed entry of a promoted game ends the whole run, not just that game, so the
            // file cleanup below does not act on a half-read list.
            var entry = Require(member.Value as IDictionary<string, object?>, "entry for gameId[" + gameId + "]");

            // Priority 1.2345 gives sort 1234, the same as 1.2341, so differences past the third
            // decimal do not affect the order. The variable belongs to this pass of the loop, so
            // the callbacks below fill in the right game however late they come.
            var gameParams = new GameParams
            {
                gameId = gameId,
                androidPackgeName = PackageNameOf(entry, platformName, store, gameId),
                sort = (int)(Utils.GetValueFromJsonDictionary<float>(entry, "priority") * 1000f),
                gameTitle = Require(Utils.GetValueFromJsonDictionary<string>(entry, "title"), "title of gameId[" + gameId + "]"),
                isInstalled = false,
            };

            string iconKey = Require(Utils.GetValueFromJsonDictionary<string>(entry, "imageUrls", "icon"), "icon of gameId[" + gameId + "]");
            string bannerKey = Require(Utils.GetValueFromJsonDictionary<string>(entry, "imageUrls", "wideBanner"), "wideBanner of gameId[" + gameId + "]");
            string iconUrl = Require(Utils.GetValueFromJsonDictionary<string>(common, "images", "more_games", iconKey, "url"), "url of image[" + iconKey + "]");
            string bannerUrl = Require(Utils.GetValueFromJsonDictionary<string>(common, "images", "more_games", bannerKey, "url"), "url of image[" + bannerKey + "]");

            // The hash of the address is the stored name, so a new address means a new file and
            // the old one drops out of the listed set. Names are listed before the downloads end,
            // so a failed one is listed too.
            listedImages.Add(Utils.CalculateMD5Hash(iconUrl));
            listedImages.Add(Utils.CalculateMD5Hash(bannerUrl));
            imagesInFlight++;
            StartCoroutine(Utils.DownloadOrLoadTexture(Utils.CalculateMD5Hash(iconUrl), iconUrl,
                name => { gameParams.IconTextureName = name; imagesInFlight--; },
                () => { downloadFailCount++; imagesInFlight--; }));
            imagesInFlight++;
            StartCoroutine(Utils.DownloadOrLoadTexture(Utils.CalculateMD5Hash(bannerUrl), bannerUrl,
                name => { gameParams.BannerTextureName = name; imagesInFlight--; },
                () => { downloadFailCount++; imagesInFlight--; }));

            _activePromoGames.Add(gameParams);

            // Each game starts two downloads. The wait holds while four or more are running and
            // ends at three, so the next game brings the count to five at most.
            if (imagesInFlight >= PARALLEL_DOWNLOAD_AMOUNT)
                while (imagesInFlight >= PARALLEL_DOWNLOAD_AMOUNT + 1) yield return null;
            yield return null;
        }

        thisGameId = SettingsManager.instance?.MainSettings.gameId ?? 0;
        while (imagesInFlight > 0) yield return null;
        FileManager.instance?.RemoveDownloadsExcept(FileManager.IsAddressName, listedImages, "MoreGamesManager");
        // A game left out here for a missing picture is unknown to the next run, which therefore
        // builds it again and asks for both pictures. The new list gets its order from
        // CheckInstalledGames.
        _activePromoGames = GetCleanPromoGames();
    }

    /// <summary>The package name in this build's store: the store member's "bundleID", else the entry's own.</summary>
    private static string PackageNameOf(IDictionary<string, object?> entry, string platformName, GameSettings.AndroidStoreType store, int gameId)
    {
        // An absent platform member leads to the entry's own name; one that is present must be an
        // object with a text bundleID or the run ends, and an empty bundleID also falls through to
        // the own name.
        if (entry.TryGetValue("platforms", out var platformsValue) && platformsValue is IDictionary<string, object?> platforms &&
            platforms.TryGetValue(platformName, out var platformValue))
        {
            var platform = Require(platformValue as IDictionary<string, object?>, platformName + " platform of gameId[" + gameId + "]");
            string storeBundle = Require(Utils.GetValueFromJsonDictionary<string>(platform, "bundleID"), "bundleID of the " + platformName + " platform of gameId[" + gameId + "]");
            if (storeBundle.Length > 0) return storeBundle;
        }
        string own = Require(Utils.GetValueFromJsonDictionary<string>(entry, "bundleID"), "bundleID of gameId[" + gameId + "]");
        if (store.IsHuaweiStore() && own.Length > 0) own += Constants.StoreSpecific.HUAWEI_PACKAGE_NANE_ADD;
        return own;
    }

    // ---- the feed ----------------------------------------------------------------------------

    /// <summary>Set by the parse worker after it has stored its result (release), read by the routine (acquire).</summary>
    private sealed class ParseJob
    {
        private int _done;
        public bool IsDone => Volatile.Read(ref _done) == 1;
        public void MarkDone() => Volatile.Write(ref _done, 1);
    }

    private IEnumerator DownloadKelvoPortfolioJson()
    {
        string url = catalogueHost.TrimEnd('/') + PORTFOLIO_PATH;
        using var request = WebRequest.Get(url);
        yield return request.SendWebRequest();
        if (request.isNetworkError || request.isHttpError)
        {
            Debug.Log("DownloadKelvoPortfolioJson: url[" + url + "] error[" + request.error + "]");
            yield break;
        }
        // The text is read out first, so the worker uses only the string and not the request,
        // which is disposed when this routine ends.
        string text = request.downloadHandler?.text ?? "";
        var job = new ParseJob();
        var worker = new Thread(() => Parse(text, job)) { IsBackground = true, Name = "MoreGamesParse" };
        worker.Start();
        while (!job.IsDone) yield return null;
    }

    /// <summary>Runs on the worker thread: stores the document, then marks the job done.</summary>
    private void Parse(string text, ParseJob job)
    {
        try
        {
            if (MiniJson.Deserialize(text) is Dictionary<string, object?> document)
                Volatile.Write(ref _kelvoPortfolioJson, document);
            else
                Debug.LogError("DownloadKelvoPortfolioJson: the catalogue is not a JSON object");
        }
        catch (Exception e)
        {
            Debug.LogError("DownloadKelvoPortfolioJson: Failed to parse! Exception[" + e + "]");
        }
        finally
        {
            // In finally because the routine polls this flag each frame with no time limit and
            // would otherwise wait for ever after a failed parse.
            job.MarkDone();
        }
    }
}
