using System.Globalization;
using System.Text;
using Engine;
using Engine.Net;
using KelvoCalendar.Networking;
using KelvoCore;
using KelvoCore.KelvoCloud;
using Keys = KelvoCalendar.Constants.PlayerPrefsKeys;
using Res = KelvoCalendar.Constants.Resources;

namespace KelvoCalendar;

/// <summary>
/// The remote feed: requested with a signed token from the maker's service, kept in a cache file,
/// its images downloaded once into the core file store. A popup is ready when all its images are stored.
/// </summary>
public class KelvoCalendarRemoteContentProvider : KelvoCalendarContentProviderBase
{
    private const string NotSatisfied = "Latest events did not satisfy any popup conditions :(";

    private readonly string _feedUrl;
    private readonly string _feedPassphrase;

    private PopupConfig[] _popups = Array.Empty<PopupConfig>();
    private readonly Dictionary<int, bool> _isPopupTexturesAvailable = new();

    static KelvoCalendarRemoteContentProvider()
    {
        // the popup images are downloads: a stored one that can't be decoded is fetched again
        foreach (string prefix in s_imagePrefixes) FileManager.RegisterDownloadPrefix(prefix);
    }

    /// <summary>A provider set up from the packaged network settings.</summary>
    public KelvoCalendarRemoteContentProvider() : this(KelvoCalendarNetworkSettings.Load()) { }

    public KelvoCalendarRemoteContentProvider(KelvoCalendarNetworkSettings settings)
        : this(settings, KelvoCloudSettings.Current.GetHost(EnvType.Prod)) { }

    /// <param name="settings">the time server and the passphrase that signs the feed request</param>
    /// <param name="productionHost">the production host of the maker's cloud service, whose "/api.php" serves the feed</param>
    internal KelvoCalendarRemoteContentProvider(KelvoCalendarNetworkSettings settings, string? productionHost)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ServerTimeEndpoint = settings.serverTimeEndpoint;
        _feedUrl = KelvoCalendarNetworkSettings.FeedUrl(productionHost);
        _feedPassphrase = settings.FeedPassphrase;
    }

    public override PopupConfig[] Popups => _popups;

    public override bool IsPopupTexturesReady(int popupId) =>
        _isPopupTexturesAvailable.TryGetValue(popupId, out bool ready) && ready;

    // ---- the feed ---------------------------------------------------------------------------------

    public override IAttemptable<Unit> AttemptFetchPopups()
    {
        var claims = new LoadPopupsBody
        {
            cms_version = KelvoCalendarManager.Instance?.CMSVersion ?? 0,
            game_id = KelvoCalendarManager.GameID,
            date_modified = PlayerPrefs.GetString(Keys.POPUPS_DATE_MODIFIED, "0"),
        };
        var form = new WebForm();
        form.AddField("jwt", JWTService.GenerateToken(claims, _feedPassphrase));
        var options = new HttpRequest { Url = _feedUrl, ContentType = WebRequestExtensions.FormContentType, Body = form };
        options.Params.Add("op", "load_popups");

        return SendRequest(callback => httpClient.Post(options, callback))
            .Next<Unit>(response => ProcessReply(response.Text), error =>
            {
                // one line, as the more-games catalogue gives: the game plays on with the cached list
                Debug.Log("AttemptFetchPopups: url[" + WebRequestExtensions.BuildUrl(options, options.Params) + "] error[" + error.Message + "]");
                _popups = Present(LoadPopupsFromLocalStorage());
            })
            .Next<float>(_ => AttemptDownloadAllTextures())
            .Next<Unit>(percentage => percentage < 100f ? AttemptDownloadPopupsTextures() : Attempt<Unit>.Succeeded(Unit.Default));
    }

    /// <summary>Reads a feed reply: the popups (or the cache when the reply lists none) on success, the reply's message as the failure otherwise.</summary>
    internal IAttemptable<Unit> ProcessReply(string text)
    {
        try
        {
            var reply = JsonUtility.FromJson<Response>(RewriteReply(text));
            var data = reply.data ?? new ResponseData();
            if (data.result != 1) return Attempt<Unit>.Failed(new SchedulerException(data.message ?? ""));

            var popups = data.data?.popups;
            if (popups is { Length: > 0 })
            {
                _popups = Present(popups);
                PlayerPrefs.SetString(Keys.POPUPS_DATE_MODIFIED, data.data!.dateModified);
                SavePopupsToLocalStorage(_popups);
                RemoveImagesOfOtherPopups();
            }
            else
            {
                _popups = Present(LoadPopupsFromLocalStorage());
            }
            return Attempt<Unit>.Succeeded(Unit.Default);
        }
        catch (Exception e)
        {
            string message = "Failed to parse json: " + e.Message;
            Debug.LogError(message);
            return Attempt<Unit>.Failed(new SchedulerException(message, e));
        }
    }

    /// <summary>
    /// The feed's list as it came, but for absent entries (a JSON null in the list), which are no
    /// popup. Repeated ids and thumbnail priorities outside the five slots stay as the feed has them:
    /// the look-up by id takes the first of an id, and a priority that names no slot gives no thumbnail.
    /// </summary>
    private static PopupConfig[] Present(PopupConfig[] popups) =>
        Array.Exists(popups, p => p is null) ? popups.Where(p => p is not null).ToArray() : popups;

    /// <summary>
    /// The reply text as the feed is read: single quotes become double quotes; a "{}" between
    /// double quotes goes with its quotes (a member or list element it was the value of goes with
    /// it, so the rest still reads); the quote before the first "[" and the one after the last "]"
    /// are removed, so a list sent as a quoted text reads as a list.
    /// </summary>
    internal static string RewriteReply(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        text = text.Replace('\'', '"');
        text = RemoveQuotedEmptyObjects(text);
        text = text.ReplaceFirst("\"[", "[");
        text = text.ReplaceLast("]\"", "]");
        return text;
    }

    private static string RemoveQuotedEmptyObjects(string text)
    {
        const string token = "\"{}\"";
        int at = text.IndexOf(token, StringComparison.Ordinal);
        if (at < 0) return text;

        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (at >= 0)
        {
            sb.Append(text, i, at - i);
            i = at + token.Length;
            DropWhatLostItsValue(sb, text, ref i);
            at = text.IndexOf(token, i, StringComparison.Ordinal);
        }
        sb.Append(text, i, text.Length - i);
        return sb.ToString();
    }

    /// <summary>After a removed value: a member "key": goes too, and so does one comma beside it or beside a removed list element.</summary>
    private static void DropWhatLostItsValue(StringBuilder sb, string text, ref int next)
    {
        int end = LastNonSpace(sb, sb.Length - 1);
        if (end < 0) return;
        if (sb[end] == ':')
        {
            int keyEnd = LastNonSpace(sb, end - 1);
            if (keyEnd < 0 || sb[keyEnd] != '"') return;
            int keyStart = OpeningQuote(sb, keyEnd);
            if (keyStart < 0) return;
            sb.Length = keyStart;
            end = LastNonSpace(sb, sb.Length - 1);
            if (end < 0) return;
        }
        if (sb[end] == ',')
        {
            sb.Length = end;
            return;
        }
        if (sb[end] is '{' or '[')
        {
            int after = next;
            while (after < text.Length && char.IsWhiteSpace(text[after])) after++;
            if (after < text.Length && text[after] == ',') next = after + 1;
        }
    }

    private static int LastNonSpace(StringBuilder sb, int from)
    {
        int k = from;
        while (k >= 0 && char.IsWhiteSpace(sb[k])) k--;
        return k;
    }

    /// <summary>The quote that opens the text whose closing quote stands at <paramref name="closing"/>.</summary>
    private static int OpeningQuote(StringBuilder sb, int closing)
    {
        for (int k = closing - 1; k >= 0; k--)
        {
            if (sb[k] != '"') continue;
            int slashes = 0;
            for (int b = k - 1; b >= 0 && sb[b] == '\\'; b--) slashes++;
            if (slashes % 2 == 0) return k;
        }
        return -1;
    }

    // ---- images ---------------------------------------------------------------------------------

    private static readonly string[] s_imagePrefixes =
        new[] { Res.TEXTURE_NAME_POPUP_MAIN_BG, Res.TEXTURE_NAME_POPUP_BUTTON, Res.TEXTURE_NAME_POPUP_BUTTON_CLOSE, Res.TEXTURE_NAME_POPUP_THUMB }.Select(p => p + "_").ToArray();

    private static bool IsPopupImage(string name) => Array.Exists(s_imagePrefixes, p => name.StartsWith(p, StringComparison.Ordinal));

    /// <summary>
    /// Keeps the stored popup images to those of the new list: every feed would otherwise add its
    /// images for good. An image that a later feed shows again is downloaded again.
    /// </summary>
    private void RemoveImagesOfOtherPopups()
    {
        var keep = _popups.SelectMany(ImagesOf).Select(i => i.Name).OfType<string>().ToHashSet(StringComparer.Ordinal);
        FileManager.instance?.RemoveDownloadsExcept(IsPopupImage, keep, "KelvoCalendar");
    }

    /// <summary>One image of a popup: its index in the popup (0 background, 1 button, 2 close button, 3 thumbnail), stored name and address.</summary>
    private readonly record struct PopupImage(int Index, string? Name, string? Url);

    private static string TextureName(string prefix, int componentId) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", prefix, componentId);

    private static PopupImage ImageOf(int index, string prefix, UIImageComponent? component) =>
        component == null ? new PopupImage(index, null, null) : new PopupImage(index, TextureName(prefix, component.id), component.url);

    /// <summary>The popup's images in index order; a missing background, button or close button stays listed without a name and cannot be stored.</summary>
    private static List<PopupImage> ImagesOf(PopupConfig config)
    {
        var images = new List<PopupImage>
        {
            ImageOf(0, Res.TEXTURE_NAME_POPUP_MAIN_BG, config.mainBg),
            ImageOf(1, Res.TEXTURE_NAME_POPUP_BUTTON, config.button),
            ImageOf(2, Res.TEXTURE_NAME_POPUP_BUTTON_CLOSE, config.closeBt),
        };
        if (config.isThumbnail && config.thumbnail?.mainBg != null)
            images.Add(ImageOf(3, Res.TEXTURE_NAME_POPUP_THUMB, config.thumbnail.mainBg));
        return images;
    }

    /// <summary>Stores one image: at once when the file store has the name, else after a download.</summary>
    public IAttemptable<Unit> AttemptGetTexture(string textureName, string url) => GetTexture(textureName, url);

    public IAttemptable<(int, string)> AttemptGetTexture(string textureName, string url, int index) =>
        GetTexture(textureName, url).Next<(int, string)>(_ => Attempt<(int, string)>.Succeeded((index, textureName)));

    private IAttemptable<Unit> GetTexture(string? textureName, string? url)
    {
        if (string.IsNullOrEmpty(textureName))
            return Attempt<Unit>.Failed(new ArgumentException("The popup has no image component here"));
        var store = FileManager.instance;
        if (store == null)
            return Attempt<Unit>.Failed(new InvalidOperationException("No FileManager is there to store popup images"));
        if (store.TextureExists(textureName)) return Attempt<Unit>.Succeeded(Unit.Default);

        return DownloadImage(url ?? "").Next<Unit>(response =>
        {
            var texture = response.Texture ?? throw new InvalidOperationException("The download of " + textureName + " gave no picture");
            var files = FileManager.instance ?? throw new InvalidOperationException("No FileManager is there to store popup images");
            files.SaveTexture(textureName, texture);
            return Attempt<Unit>.Succeeded(Unit.Default);
        });
    }

    /// <summary>
    /// How many image downloads may be in flight at once. A feed with many images would otherwise
    /// start them all together, holding every picture in memory and starving the other requests;
    /// the others wait their turn (the order in which images arrive changes nothing).
    /// </summary>
    public const int MAX_IMAGE_DOWNLOADS = 4;

    private int _imageDownloadsInFlight;
    private readonly Queue<Action> _waitingImageDownloads = new();

    /// <summary>Downloads one image as soon as fewer than <see cref="MAX_IMAGE_DOWNLOADS"/> are in flight.</summary>
    private IAttemptable<HttpResponse> DownloadImage(string url)
    {
        var result = new Attempt<HttpResponse>();
        void Begin()
        {
            _imageDownloadsInFlight++;
            SendRequest(callback => httpClient.GetTexture(url, callback)).Next(
                response =>
                {
                    try { result.Success(response); }
                    finally { EndImageDownload(); }
                },
                error =>
                {
                    try { result.Failure(error); }
                    finally { EndImageDownload(); }
                });
        }
        if (_imageDownloadsInFlight < MAX_IMAGE_DOWNLOADS) Begin();
        else _waitingImageDownloads.Enqueue(Begin);
        return result;
    }

    private void EndImageDownload()
    {
        _imageDownloadsInFlight--;
        if (_waitingImageDownloads.Count > 0) _waitingImageDownloads.Dequeue()();
    }

    /// <summary>Stores every image of one popup and records whether the popup is ready.</summary>
    public IAttemptable<IEnumerable<(int, string)>> AttemptGetTextures(PopupConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var attempts = ImagesOf(config)
            .Select(image => GetTexture(image.Name, image.Url).Next<(int, string)>(_ => Attempt<(int, string)>.Succeeded((image.Index, image.Name!))))
            .ToArray();
        return Attempt<(int, string)>.WhenAll(attempts).Next(
            _ => _isPopupTexturesAvailable[config.id] = true,
            _ => _isPopupTexturesAvailable[config.id] = false);
    }

    /// <summary>
    /// Downloads every image of the current list (each distinct name and address once, a few at a time) and
    /// succeeds with the share stored, in percent; with all stored every popup is ready. With no
    /// images at all it succeeds at once with 100.
    /// </summary>
    public IAttemptable<float> AttemptDownloadAllTextures()
    {
        var popups = _popups;
        var pairs = popups.SelectMany(ImagesOf).Select(image => (image.Name, image.Url)).Distinct().ToArray();
        var result = new Attempt<float>();
        int total = pairs.Length;
        int successes = 0;
        int remaining = total;

        void Finish()
        {
            float percentage = total == 0 ? 100f : (float)successes / total * 100f;
            if ((int)percentage == 100)
                foreach (var popup in popups) _isPopupTexturesAvailable[popup.id] = true;
            result.Success(percentage);
        }

        if (total == 0)
        {
            Finish();
            return result;
        }
        foreach (var (name, url) in pairs)
        {
            GetTexture(name, url)
                .Next(_ => successes++)
                .Error(_ => { })
                .Next(_ =>
                {
                    remaining--;
                    if (remaining == 0) Finish();
                });
        }
        return result;
    }

    /// <summary>Popup after popup, stores what is still missing; a popup whose images fail is marked not ready and the pass goes on.</summary>
    public IAttemptable<Unit> AttemptDownloadPopupsTextures()
    {
        var popups = _popups;
        return Attempt<Unit>.Sequence(popups.Select(popup => (Func<IAttemptable<Unit>>)(() => AttemptGetTextures(popup).Error(_ => { }))));
    }

    // ---- selection --------------------------------------------------------------------------------

    public override IAttemptable<PopupConfigWrapper> AttemptGetPopupById(int id)
    {
        if (IdToPopupIndex.TryGetValue(id, out var popup)) return AttemptGetTexturesAndBuildWrapper(popup);
        return Attempt<PopupConfigWrapper>.Failed(
            new KeyNotFoundException(string.Format(CultureInfo.InvariantCulture, "Popup with Id: {0} not found", id)));
    }

    /// <summary>Makes sure the popup's images are stored, then wraps it with their names.</summary>
    public IAttemptable<PopupConfigWrapper> AttemptGetTexturesAndBuildWrapper(PopupConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var result = new Attempt<PopupConfigWrapper>();
        AttemptGetTextures(config).Next(
            pairs =>
            {
                var names = new Dictionary<int, string>();
                foreach (var (index, name) in pairs) names[index] = name;
                result.Success(new PopupConfigWrapper
                {
                    popupConfig = config,
                    isRemote = true,
                    mainBgTextureName = names.GetValueOrDefault(0),
                    buttonTextureName = names.GetValueOrDefault(1),
                    closeBtTextureName = names.GetValueOrDefault(2),
                    thumbnailTextureName = config.isThumbnail ? names.GetValueOrDefault(3) : null,
                });
            },
            result.Failure);
        return result;
    }

    public override IAttemptable<PopupConfigWrapper[]> AttemptGetSatisfiedPopup(AppState appState)
    {
        ArgumentNullException.ThrowIfNull(appState);
        if (Popups.Length == 0) return Failed("No Popups");
        if (appState.Trigger is not Trigger.Type trigger) return Failed("No Trigger");
        if (!TriggerToPopupsIndex.TryGetValue(trigger, out var ids)) return Failed(NotSatisfied);

        IAttemptable<PopupConfigWrapper>[] wrappers;
        try
        {
            int gameId = KelvoCalendarManager.GameID;
            var byId = IdToPopupIndex;
            var ordered = ids.Distinct()
                .Select(id => byId[id])
                .Where(KelvoCalendarPlatformAPI.IsValidPopup)
                .Where(popup => popup.trigger?.triggerId == trigger)
                .Where(popup => !(popup.action?.actionId == PopupAction.Type.OpenGame && popup.action.gameId == gameId))
                .OrderByDescending(popup => popup.Progress())
                .ToArray();
            wrappers = ordered
                .Where(popup => popup.AreConditionsSatisfied(appState))
                .Select(popup => IsPopupTexturesReady(popup.id)
                    ? AttemptGetTexturesAndBuildWrapper(popup)
                    : Attempt<PopupConfigWrapper>.Succeeded(new PopupConfigWrapper { popupConfig = popup, isRemote = true }))
                .ToArray();
        }
        catch (Exception)
        {
            return Failed(NotSatisfied);
        }

        return Attempt<PopupConfigWrapper>.WhenAll(wrappers)
            .Next<PopupConfigWrapper[]>(all => Attempt<PopupConfigWrapper[]>.Succeeded(all.ToArray()));
    }

    private static IAttemptable<PopupConfigWrapper[]> Failed(string message) =>
        Attempt<PopupConfigWrapper[]>.Failed(new SchedulerException(message));
}
