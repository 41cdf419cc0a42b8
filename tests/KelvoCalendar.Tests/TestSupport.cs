using Engine;
using Engine.Hosting;
using Engine.Platform;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace KelvoCalendar.Tests;

/// <summary>A headless engine with a manual clock and an empty preference store, per test.</summary>
public abstract class EngineTest : IDisposable
{
    protected static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    protected EngineTest(TimeSpan? utcOffset = null, BuildTarget platform = BuildTarget.Android)
    {
        BuildFlags.Set(platform);
        Clock = new ManualClock(Noon, utcOffset);
        Host = new HeadlessHost(new HostOptions { Clock = Clock, Platform = BuildFlags.RuntimePlatform });
        // a request to a server of the test's own ends by its answer, however busy the machine (a test of the limit sets its own)
        Engine.Net.WebRequest.timeoutForNewRequests = HangGuard.Seconds;
        _resourcesRoot = Resources.Root;
        KelvoCalendarManager.ContentProviderFactory = null;
    }

    private readonly string _resourcesRoot;

    protected ManualClock Clock { get; }
    protected HeadlessHost Host { get; }

    /// <summary>
    /// A subclass that overrides this must call the base, or its static instances, resource folder
    /// and platform flag would leak into the next test.
    /// </summary>
    public virtual void Dispose()
    {
        KelvoCalendarManager.ContentProviderFactory = null;
        KelvoCalendarManager.Instance = null;
        KelvoCalendarThumbnailZone.Instance = null;
        // a test may read its records from a folder of its own; the next one gets the packaged folder
        Resources.Root = _resourcesRoot;
        Host.Dispose();
        BuildFlags.Reset();
    }

    /// <summary>
    /// Runs frames, letting real time pass, until the condition holds (network work); only a hang stops it
    /// (<see cref="HangGuard"/>), and then the failure tells <paramref name="state"/>.
    /// </summary>
    protected void RunUntil(Func<bool> condition, string what, Func<string>? state = null)
    {
        if (!Host.RunUntilReal(condition, HangGuard.Limit)) throw HangGuard.Fired(what, state?.Invoke());
    }

    /// <summary>Runs frames until every part holds; a hang names the parts that did and didn't.</summary>
    protected void RunUntil(string what, params (string part, Func<bool> holds)[] parts) =>
        RunUntil(() => parts.All(p => p.holds()), what,
            () => string.Join(", ", parts.Select(p => p.part + (p.holds() ? ": yes" : ": not yet"))));

    /// <summary>Whether the answer to the launch's server-clock request has arrived (its offset is stored).</summary>
    protected static bool ServerClockArrived() => PlayerPrefs.HasKey(Constants.PlayerPrefsKeys.SERVER_TIME_OFFSET_TICKS);
}

/// <summary>A content provider whose answers the test sets.</summary>
internal sealed class FakeContentProvider : KelvoCalendarContentProviderBase
{
    public readonly Dictionary<int, PopupConfig> ById = new();
    public readonly HashSet<int> Ready = new();
    public readonly List<string> Calls = new();
    /// <summary>
    /// A fetch returns whatever object is held here at that moment, so a test that keeps it decides
    /// how and when the fetch ends.
    /// </summary>
    public Attempt<Unit> Fetch = new();
    /// <summary>
    /// By default the selection succeeds with no popups, which is a different outcome from a failed
    /// attempt.
    /// </summary>
    public Func<AppState, IAttemptable<PopupConfigWrapper[]>> Select =
        _ => Attempt<PopupConfigWrapper[]>.Succeeded(Array.Empty<PopupConfigWrapper>());

    public override PopupConfig[] Popups => ById.Values.ToArray();

    public override IAttemptable<PopupConfigWrapper> AttemptGetPopupById(int id)
    {
        Calls.Add("byId " + id);
        // An unknown id gives a failed attempt with the same message as the remote provider, but
        // as a plain Exception and not a KeyNotFoundException.
        return ById.TryGetValue(id, out var popup)
            ? Attempt<PopupConfigWrapper>.Succeeded(Popups_.Wrap(popup))
            : Attempt<PopupConfigWrapper>.Failed(new Exception("Popup with Id: " + id + " not found"));
    }

    public override IAttemptable<PopupConfigWrapper[]> AttemptGetSatisfiedPopup(AppState state)
    {
        Calls.Add("select");
        return Select(state);
    }

    public override IAttemptable<Unit> AttemptFetchPopups()
    {
        Calls.Add("fetch");
        return Fetch;
    }

    /// <summary>
    /// Readiness is kept apart from ById, so a known popup is unready until the test adds its id to
    /// Ready.
    /// </summary>
    public override bool IsPopupTexturesReady(int popupId) => Ready.Contains(popupId);
}

/// <summary>Small popup records.</summary>
internal static class Popups_
{
    /// <summary>
    /// The other values follow from the id: Popup(7) is named "popup 7" with product 107. Giving a
    /// thumbnail priority is what makes it a thumbnail popup, and without conditions the trigger
    /// gets an empty array, not null.
    /// </summary>
    public static PopupConfig Popup(int id, Trigger.Type trigger = Trigger.Type.PageOpen, int? thumbnailPriority = null,
        params PopupCondition[] conditions) => new()
        {
            name = "popup " + id,
            id = id,
            productId = 100 + id,
            isThumbnail = thumbnailPriority != null,
            thumbnail = thumbnailPriority is int p ? new PopupThumbnailConfig { priority = p, mainBg = new UIImageComponent { id = id, url = "http://x/" + id } } : null,
            trigger = new Trigger { triggerId = trigger, conditions = conditions },
            action = new PopupAction { actionId = PopupAction.Type.RateUs },
        };

    public static PopupConfigWrapper Wrap(PopupConfig popup) => new() { popupConfig = popup, isRemote = true };

    /// <summary>
    /// The wrapped popup has the default PageOpen trigger and no thumbnail; tests that need more
    /// build the element themselves.
    /// </summary>
    public static PopupQueueElement Element(int id, bool ready = true) =>
        new() { popupId = id, isReady = ready, popup = Wrap(Popup(id)) };

    public static PopupCondition Condition(PopupCondition.Type type, PopupCondition.OperatorType op, string? param) =>
        new() { popupConstConditionId = type, operatorId = op, param = param };
}
