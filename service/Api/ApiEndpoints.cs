/*
 * Answers the game clients' one API address, where the query's op picks between a popup feed and
 * four cloud operations. HandleAsync checks the op, has ReadTokenAsync turn the form body into a
 * parsed but still unverified token, and hands that token to the feed path or the cloud path. The
 * feed path verifies it with one passphrase from the options; the cloud path first finds the user
 * its claims name and verifies with that user's passphrase. Each cloud operation returns its reply
 * as JSON text, or null when its own claims are unusable, which becomes a 400. The fields are
 * filled in the constructor and only read afterwards, so requests share no changing state of this
 * class.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Service.Content;
using Service.Storage;
using Service.Tokens;

namespace Service.Api;

/// <summary>
/// POST "/api.php?op=..." with the one form field "jwt". The token is checked (form, HS256, signature with the
/// right passphrase) before anything else happens; a rejected request changes nothing.
/// </summary>
public sealed partial class ApiEndpoints
{
    /// <summary>
    /// The op names are matched exactly, case included. They serve as constant patterns in
    /// HandleAsync and CloudOperationAsync, so they must stay const.
    /// </summary>
    public const string SetGameData = "set_game_data";
    public const string GetGameData = "get_game_data";
    public const string SubscribeToNewsletter = "subscribe_to_newsletter";
    public const string AnalyticsEvent = "analytics_event";
    public const string LoadPopups = "load_popups";

    /// <summary>
    /// Sent as the game_data of a successful reply when nothing is stored. It can't be mistaken for
    /// a save: the underscore is no standard Base64 character, and SetGameDataAsync stores only
    /// standard Base64.
    /// </summary>
    public const string NoData = "NO_DATA";
    /// <summary>
    /// Travels in a reply with status 200, unlike the codes given to RejectAsync, so a client has
    /// to read the body to notice it.
    /// </summary>
    public const string BadVersion = "BAD_VERSION";
    public const string Unavailable = "UNAVAILABLE";

    /// <summary>When a client may try again after the database failed, in seconds.</summary>
    public const string RetryAfterSeconds = "5";

    private const int MaxEventNameLength = 64;
    private const int MaxEmailLength = 254;
    private const int Utf7CodePage = 65000;

    private readonly ServiceOptions _options;
    private readonly ServiceStore _store;
    private readonly ContentStore _content;
    private readonly Func<HttpContext, string> _baseUrl;
    private readonly TimeProvider _time;
    private readonly RefusalLog _refusals;
    /// <summary>
    /// Keyed by TokenHash of the user token, so a lookup must hash the claimed token the same way.
    /// </summary>
    private readonly Dictionary<string, CloudUser> _usersByTokenHash;
    private readonly HashSet<int> _acceptedVersions;

    public ApiEndpoints(ServiceOptions options, ServiceStore store, ContentStore content,
        Func<HttpContext, string> baseUrl, TimeProvider time, RefusalLog refusals)
    {
        _options = options;
        _store = store;
        _content = content;
        _baseUrl = baseUrl;
        _time = time;
        _refusals = refusals;
        // ToDictionary throws on a repeated key, so two configured users with the same user token
        // make construction fail.
        _usersByTokenHash = options.Users.ToDictionary(u => TokenHash(u.UserToken), StringComparer.Ordinal);
        // Copied into a set here; later changes to the options' list have no effect on this
        // instance.
        _acceptedVersions = [.. options.AcceptedAnalyticsVersions];
    }

    public async Task HandleAsync(HttpContext context)
    {
        // A missing or repeated op becomes empty text, so "?op=a&op=b" is refused as unknown
        // instead of one value being picked.
        string op = context.Request.Query["op"].Count == 1 ? context.Request.Query["op"][0] ?? "" : "";
        // Also decides the shape of refusals: feed clients get the feed's failure form, while the
        // others, and unknown ops, get the cloud form.
        bool isFeed = op == LoadPopups;
        if (op is not (SetGameData or GetGameData or SubscribeToNewsletter or AnalyticsEvent or LoadPopups))
        {
            await RejectAsync(context, false, StatusCodes.Status400BadRequest, "UNKNOWN_OP", "unknown operation", "no known op");
            return;
        }

        var (token, status, error, reason) = await ReadTokenAsync(context);
        // Must come before the null check below: an aborted read has a null token too, and its -1
        // is no HTTP status that could be sent.
        if (status == Aborted)
        {
            _refusals.Aborted(context.Connection.RemoteIpAddress, reason);
            context.Abort();
            return;
        }
        if (token is null)
        {
            await RejectAsync(context, isFeed, status, error, "request refused", reason);
            return;
        }
        // The operations are awaited inside the block, so the token is disposed only after they
        // have finished with its claims.
        using (token)
        {
            if (isFeed)
                await LoadPopupsAsync(context, token);
            else
                await CloudOperationAsync(context, op, token);
        }
    }

    /// <summary>The status <see cref="ReadTokenAsync"/> gives for a body that ended early: no reply, the connection is closed.</summary>
    private const int Aborted = -1;

    /// <summary>
    /// On success the token is set and the status is 0; otherwise the token is null and the status
    /// says how to answer. The error is the code for the reply and the log, while the reason goes
    /// to the refusal log only.
    /// </summary>
    private async Task<(SignedToken? token, int status, string error, string reason)> ReadTokenAsync(HttpContext context)
    {
        var request = context.Request;
        if (FormContentTypeProblem(request.ContentType) is { } problem)
            return (null, StatusCodes.Status400BadRequest, "BAD_REQUEST", problem);
        // A body sent without a length has a null ContentLength, which makes this comparison
        // false. Such a body is read, and a 413 raised during the read gets the same answer from
        // the first catch.
        if (request.ContentLength > _options.MaxRequestBytes)
            return (null, StatusCodes.Status413PayloadTooLarge, "TOO_LARGE", "body over the size limit");

        IFormCollection form;
        try
        {
            // Read without a cancellation token: a cancelled read would throw
            // OperationCanceledException, which none of the catches below handles.
            form = await request.ReadFormAsync(CancellationToken.None);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // This filter has to stand first, since the next one also matches
            // BadHttpRequestException and would close the connection without telling the client
            // about the limit.
            return (null, StatusCodes.Status413PayloadTooLarge, "TOO_LARGE", "body over the size limit");
        }
        catch (Exception e) when (e is BadHttpRequestException or IOException)
        {
            // The body ended before its length (the client went away or cut it short). The form reader leaves the
            // connection's input half read, so it is closed rather than answered.
            return (null, Aborted, "", e.GetType().Name);
        }
        catch (InvalidDataException e)
        {
            // InvalidDataException is not an IOException, so it passes the catch above and the
            // client gets a reply. The form reader throws it, for example, when a form breaks its
            // limits.
            return (null, StatusCodes.Status400BadRequest, "BAD_REQUEST", "unreadable form: " + e.GetType().Name);
        }

        // "jwt=a&jwt=b" is one field with two values and fails the last test; "jwt=a&x=1" fails
        // the first.
        if (form.Count != 1 || !form.TryGetValue("jwt", out var values) || values.Count != 1)
            return (null, StatusCodes.Status400BadRequest, "BAD_REQUEST", "form must hold the one field jwt");
#pragma warning disable CA2000 // the caller owns and disposes the token
        // Success here means only that the token could be parsed. No passphrase is known yet, so
        // each path must call HasValidSignature itself.
        if (!SignedToken.TryParse(values[0], out var token, out string reason))
            return (null, StatusCodes.Status401Unauthorized, "BAD_TOKEN", reason);
#pragma warning restore CA2000
        return (token, 0, "", "");
    }

    /// <summary>
    /// Why a content type is not the form this endpoint reads, or null when it is: a charset, if given, must name
    /// an encoding this platform has, other than UTF-7 (which the form reader refuses as unsafe).
    /// </summary>
    internal static string? FormContentTypeProblem(string? contentType)
    {
        // A null or malformed content type fails to parse and is refused too. Parameters are not
        // part of MediaType, so "application/x-www-form-urlencoded; charset=utf-8" passes this
        // test.
        if (!Microsoft.Net.Http.Headers.MediaTypeHeaderValue.TryParse(contentType, out var mediaType) ||
            !mediaType.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return "not a form content type";
        foreach (var parameter in mediaType.Parameters)
        {
            if (!parameter.Name.Equals("charset", StringComparison.OrdinalIgnoreCase))
                continue;
            // The value may be quoted in the header, and GetEncoding would not know a name with
            // its quotes still on.
            string charset = Microsoft.Net.Http.Headers.HeaderUtilities.RemoveQuotes(parameter.Value).ToString();
            try
            {
                // Comparing the code page catches UTF-7 under its other names as well, where the
                // platform still has it switched on.
                if (Encoding.GetEncoding(charset).CodePage == Utf7CodePage)
                    return "unsupported form charset";
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException)
            {
                // NotSupportedException: UTF-7, which the platform has switched off.
                return "unsupported form charset";
            }
        }
        return null;
    }

    private async Task LoadPopupsAsync(HttpContext context, SignedToken token)
    {
        if (!token.HasValidSignature(_options.FeedPassphrase))
        {
            await RejectAsync(context, true, StatusCodes.Status401Unauthorized, "BAD_TOKEN", "request refused", "not signed with the feed passphrase");
            return;
        }
        var claims = token.Claims;
        // These claims must be present and of the right type, but only date_modified affects the
        // reply. A fractional cms_version passes, while game_id must be a whole number.
        if (!claims.TryGetProperty("cms_version", out var cms) || cms.ValueKind != JsonValueKind.Number ||
            !TryGetInteger(claims, "game_id", out _) ||
            !TryGetString(claims, "date_modified", out string sentStamp))
        {
            await RejectAsync(context, true, StatusCodes.Status400BadRequest, "BAD_CLAIMS", "claims incomplete", "feed claims missing or of the wrong type");
            return;
        }
        if (_content.Feed(_baseUrl(context)) is not { } feed)
        {
            // The feed file is unusable and no good copy was read: an error status, which the client takes as a failed fetch.
            await WriteAsync(context, StatusCodes.Status503ServiceUnavailable, Replies.FeedFailure("feed unavailable"));
            return;
        }
        // The stamps are compared as text for equality, not for order. A client that sends the
        // current stamp gets an empty list; any other stamp, even a later one, gets the whole
        // list.
        string popups = sentStamp == feed.DateModified ? "[]" : feed.PopupsJson;
        await WriteAsync(context, StatusCodes.Status200OK, Replies.FeedSuccess(feed.DateModified, popups));
    }

    private async Task CloudOperationAsync(HttpContext context, string op, SignedToken token)
    {
        // The tests below run in order and stop at the first failure, since the passphrase is
        // known only once the user is found. Device tokens are compared as SHA-256 hashes, so both
        // sides are 32 bytes whatever was sent; FixedTimeEquals returns at once when lengths
        // differ. All the causes share one code and one reason.
        var claims = token.Claims;
        // Find whose passphrase signs this token; the claims are trusted only after the signature matched.
        if (!TryGetString(claims, "user_token", out string userToken) ||
            !TryGetString(claims, "device_token", out string deviceToken) ||
            !_usersByTokenHash.TryGetValue(TokenHash(userToken), out var user) ||
            !CryptographicOperations.FixedTimeEquals(
                SHA256.HashData(Encoding.UTF8.GetBytes(deviceToken)),
                SHA256.HashData(Encoding.UTF8.GetBytes(user.DeviceToken))) ||
            !token.HasValidSignature(user.Passphrase))
        {
            await RejectAsync(context, false, StatusCodes.Status401Unauthorized, "BAD_TOKEN", "request refused", "unknown user or device, or bad signature");
            return;
        }

        // gameVersion may be text or a number, and a number keeps its spelling: 1.10 stays "1.10".
        // The claim version only has to be there; its value is dropped.
        if (!TryGetInteger(claims, "game_id", out long gameId) ||
            !TryGetString(claims, "bundle_id", out string bundleId) ||
            !TryGetText(claims, "gameVersion", out string gameVersion) ||
            !TryGetText(claims, "version", out _))
        {
            await RejectAsync(context, false, StatusCodes.Status400BadRequest, "BAD_CLAIMS", "claims incomplete", "identity claims missing or of the wrong type");
            return;
        }

        // The user id comes from the configured user, not from a claim. The device id is "d" and
        // 16 hex digits, from the first 8 bytes of the token's hash.
        var identity = new Identity(user.Id, DeviceId(deviceToken), gameId, bundleId, gameVersion);
        string? reply;
        try
        {
            reply = op switch
            {
                SetGameData => await SetGameDataAsync(claims, identity),
                GetGameData => await GetGameDataAsync(claims, identity),
                SubscribeToNewsletter => await SubscribeAsync(claims, identity),
                AnalyticsEvent => await AnalyticsAsync(claims, identity),
                _ => null,
            };
        }
        catch (Exception e) when (e is StoreFailureException or ObjectDisposedException)
        {
            // The store failed (its outage log has the cause), or it is closing as the service stops.
            // The clients take an error status as a failed request.
            context.Response.Headers.RetryAfter = RetryAfterSeconds;
            // Retry-After is set before this call because headers can't change once the body has
            // started.
            await WriteAsync(context, StatusCodes.Status503ServiceUnavailable, Replies.CloudFailure(Unavailable, "service unavailable, try again later"));
            return;
        }
        // Null means unusable claims. An operation that understood its claims but declines them
        // returns a failure text instead, which goes out with status 200.
        if (reply is null)
            await RejectAsync(context, false, StatusCodes.Status400BadRequest, "BAD_CLAIMS", "claims incomplete", op + " claims missing or of the wrong type");
        else
            await WriteAsync(context, StatusCodes.Status200OK, reply);
    }

    private sealed record Identity(string UserId, string DeviceId, long GameId, string BundleId, string GameVersion);

    private async Task<string?> SetGameDataAsync(JsonElement claims, Identity who)
    {
        // The empty text is tested separately because IsStandardBase64 accepts it: its length, 0,
        // is a multiple of four.
        if (!TryGetInteger(claims, "game_data_version", out long version) ||
            !TryGetString(claims, "game_data", out string data) || data.Length == 0 || !IsStandardBase64(data))
            return null;
        await _store.SetGameDataAsync(new GameDataRow(who.UserId, who.GameId, version, data, Now()));
        return Replies.CloudSuccess("game data saved");
    }

    private async Task<string?> GetGameDataAsync(JsonElement claims, Identity who)
    {
        // The version must be sent, but it doesn't select anything; the reply carries the version
        // stored with the data.
        if (!TryGetInteger(claims, "game_data_version", out _))
            return null;
        var row = await _store.GetGameDataAsync(who.UserId, who.GameId);
        if (row is null)
            return Replies.CloudSuccess("no game data", Replies.Member.OfText("game_data", NoData));
        return Replies.CloudSuccess("game data found",
            Replies.Member.OfText("game_data", row.GameData),
            Replies.Member.OfNumber("game_data_version", row.GameDataVersion));
    }

    [GeneratedRegex(@"^[^@\s]+@[^@\s]+\.[^@\s]+$")]
    private static partial Regex EmailForm();

    private async Task<string?> SubscribeAsync(JsonElement claims, Identity who)
    {
        if (!TryGetString(claims, "email", out string email))
            return null;
        email = email.Trim();
        if (email.Length > MaxEmailLength || !EmailForm().IsMatch(email))
            return Replies.CloudFailure("BAD_EMAIL", "email address not valid");
        await _store.AddNewsletterAsync(new NewsletterRow(email.ToLowerInvariant(), who.GameId, who.UserId, Now()));
        return Replies.CloudSuccess("subscribed");
    }

    private async Task<string?> AnalyticsAsync(JsonElement claims, Identity who)
    {
        // The kind is tested before any member is read, because TryGetProperty throws on an
        // element that is not an object.
        if (!claims.TryGetProperty("analytics_data", out var data) || data.ValueKind != JsonValueKind.Object ||
            !TryGetString(data, "event_name", out string eventName) ||
            eventName.Length == 0 || eventName.Length > MaxEventNameLength)
            return null;
        // This version is the one inside analytics_data, not the claim of the same name. The range
        // test protects the cast: 4294967297 cut down to an int would be 1 and could pass as an
        // accepted version.
        if (!TryGetInteger(data, "version", out long version) || version is < int.MinValue or > int.MaxValue ||
            !_acceptedVersions.Contains((int)version))
        {
            return Replies.CloudFailure(BadVersion, "analytics version not accepted");
        }
        // The whole analytics_data object is kept as the client wrote it, including members that
        // were not checked here.
        await _store.AddAnalyticsEventAsync(new AnalyticsEventRow(Now(), who.UserId, who.DeviceId, who.GameId,
            who.BundleId, who.GameVersion, eventName, version, data.GetRawText()));
        if (_options.IntervalOverrides.TryGetValue(eventName, out double seconds))
        {
            // Sent as text in the invariant culture, so half a second is "0.5" whatever the
            // server's locale.
            return Replies.CloudSuccess("event stored",
                Replies.Member.OfText("interval_override", seconds.ToString("R", CultureInfo.InvariantCulture)));
        }
        return Replies.CloudSuccess("event stored");
    }

    /// <summary>
    /// Answers a refused request and logs one line (the status, the code and why, never anything the caller sent),
    /// or counts it toward the interval's summary when a flood of its kind already had its first lines.
    /// </summary>
    private Task RejectAsync(HttpContext context, bool feedShape, int status, string error, string message, string reason)
    {
        // Recorded before the reply is written, so a refusal counts even if the client has gone.
        // In the feed's shape the error code reaches only this log.
        _refusals.Refused(context.Connection.RemoteIpAddress, status, error, reason);
        return WriteAsync(context, status, feedShape ? Replies.FeedFailure(message) : Replies.CloudFailure(error, message));
    }

    public static async Task WriteAsync(HttpContext context, int status, string json)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(json, Encoding.UTF8, context.RequestAborted);
    }

    private long Now() => _time.GetUtcNow().ToUnixTimeMilliseconds();

    private static string TokenHash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>Devices are stored under a short hash of their token, never the token itself.</summary>
    private static string DeviceId(string deviceToken) => "d" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(deviceToken)), 0, 8);

    /// <summary>
    /// On false the value may be empty or may hold the refused text, so callers must go by the
    /// result.
    /// </summary>
    private static bool TryGetString(JsonElement obj, string name, out string value)
    {
        value = "";
        if (!obj.TryGetProperty(name, out var element) || element.ValueKind != JsonValueKind.String || !IsReadableText(element))
            return false;
        value = element.GetString() ?? "";
        return !value.Contains('\0', StringComparison.Ordinal); // no store keeps a NUL character in text
    }

    /// <summary>A text member, or a number member taken as its JSON text.</summary>
    private static bool TryGetText(JsonElement obj, string name, out string value)
    {
        value = "";
        if (!obj.TryGetProperty(name, out var element))
            return false;
        switch (element.ValueKind)
        {
            // A string that can't be read fails this guard and falls to the default case, which
            // refuses it.
            case JsonValueKind.String when IsReadableText(element):
                value = element.GetString() ?? "";
                return !value.Contains('\0', StringComparison.Ordinal);
            case JsonValueKind.Number:
                value = element.GetRawText();
                return true;
            default:
                return false;
        }
    }

    /// <summary>False for a string that holds a lone surrogate ("\ud800"), which has no UTF-16 or UTF-8 form.</summary>
    private static bool IsReadableText(JsonElement element)
    {
        try
        {
            // The text is decoded only when it is asked for, so the call is made just to see
            // whether it throws.
            element.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool TryGetInteger(JsonElement obj, string name, out long value)
    {
        value = 0;
        if (!obj.TryGetProperty(name, out var element) || element.ValueKind != JsonValueKind.Number)
            return false;
        if (element.TryGetInt64(out value))
            return true;
        // Integral values written with a fraction ("1.0") still count.
        if (element.TryGetDouble(out double d) && d == Math.Floor(d) && Math.Abs(d) < 9e15)
        {
            // "1.0" gives 1, while 1.5 fails the Floor test. The 9e15 limit lies below 2^53, about
            // 9.007e15, up to which a double holds every whole number exactly, so the cast loses
            // nothing.
            value = (long)d;
            return true;
        }
        return false;
    }

    private static bool IsStandardBase64(string text)
    {
        if (text.Length % 4 != 0)
            return false;
        // Four characters decode to at most three bytes, so 8 characters get 6 bytes. The buffer
        // can't be too small, and false therefore means bad characters or padding. The bytes are
        // dropped; the text itself is what gets stored.
        byte[] buffer = new byte[text.Length / 4 * 3];
        return Convert.TryFromBase64String(text, buffer, out _);
    }
}
