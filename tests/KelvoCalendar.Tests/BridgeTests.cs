/*
 * Checks that an action chosen in a calendar popup reaches the right native service on iOS, on
 * Android and in the editor. Start sets the build target, then brings up a headless host with a
 * manager and a bridge, and Click hands a popup to the manager. The results are read from the
 * recorded calls of the platform fakes and from the host log. The manager and bridge instances,
 * the content factory and the build flags are static, so Dispose clears them between tests. The
 * second class builds the same pair from the packaged persistent objects instead.
 */
using Engine;
using Engine.Hosting;
using Engine.Platform;
using KelvoCalendar.Game.Scripts;
using KelvoCore;

namespace KelvoCalendar.Tests;

public sealed class BridgeTests : IDisposable
{
    private HeadlessHost? _host;
    private KelvoCalendarManager? _manager;

    /// <summary>
    /// Order matters: the host takes its platform from the build flags, so the target is set first,
    /// and the content factory is in place before the manager component is added.
    /// </summary>
    private HeadlessHost Start(BuildTarget target)
    {
        BuildFlags.Set(target);
        _host = new HeadlessHost(new HostOptions { Platform = BuildFlags.RuntimePlatform });
        KelvoCalendarManager.ContentProviderFactory = () => new FakeContentProvider();
        _manager = new GameObject("KelvoCalendarManager").AddComponent<KelvoCalendarManager>();
        new GameObject("KelvoCalendarBridge").AddComponent<KelvoCalendarBridge>();
        return _host;
    }

    /// <summary>
    /// These statics would outlive the test and reach the next one. The host may be null if a test
    /// failed before Start built it, hence the conditional call.
    /// </summary>
    public void Dispose()
    {
        KelvoCalendarManager.ContentProviderFactory = null;
        KelvoCalendarManager.Instance = null;
        KelvoCalendarBridge.Instance = null;
        _host?.Dispose();
        BuildFlags.Reset();
    }

    /// <summary>
    /// Needs Start to have run, since it uses the manager created there. Every action gets the same
    /// links and game id, so only the type decides which of them is used.
    /// </summary>
    private void Click(PopupAction.Type type)
    {
        var popup = Popups_.Popup(1);
        popup.action = new PopupAction
        {
            actionId = type,
            gameId = 7,
            iosUrlScheme = "kelvo7://",
            appStoreLink = "https://apps.example/7",
            bundleLink = "https://example.org/bundle",
        };
        _manager!.OnPopupAction(popup);
    }

    /// <summary>
    /// A null call means that nothing may reach the iOS fake. The recorded calls are cleared after
    /// Start, so calls made during start-up do not count.
    /// </summary>
    [Theory]
    [InlineData(PopupAction.Type.OpenGame, "OpenGameWithInfo(kelvo7://, https://apps.example/7)")]
    [InlineData(PopupAction.Type.OpenBundleLink, "OpenUrl(https://example.org/bundle)")]
    [InlineData(PopupAction.Type.RateUs, "RateApp()")]
    [InlineData(PopupAction.Type.Navigation, null)]
    [InlineData(PopupAction.Type.CustomLink, null)]
    public void In_iOS_builds_the_host_app_performs_the_action(PopupAction.Type type, string? call)
    {
        var host = Start(BuildTarget.IOS);
        var ios = NativePlatform.Fakes!.IOS;
        ios.Calls.Clear();
        Click(type);
        host.Step(3);
        Assert.Equal(call == null ? Array.Empty<string>() : new[] { call }, ios.Calls.ToArray());
    }

    /// <summary>
    /// Game 7 has no parameters in the catalogue here, so the logged error is the proof that the
    /// action went through the catalogue lookup.
    /// </summary>
    [Fact]
    public void In_Android_builds_a_game_opens_through_the_catalogue()
    {
        var host = Start(BuildTarget.Android);
        new GameObject("MoreGamesManager").AddComponent<MoreGamesManager>();
        Click(PopupAction.Type.OpenGame);
        Assert.Contains(host.Log.Entries, e => e.Type == LogType.Error && e.Message == "OpenGame: gameParams is null for gameId[7]");
    }

    [Fact]
    public void In_Android_builds_a_rating_starts_the_in_app_review_and_a_bundle_link_does_nothing()
    {
        var host = Start(BuildTarget.Android);
        var fakes = NativePlatform.Fakes!;
        // The link is tried first and the three fakes that could have opened it are checked for
        // silence before the rating is sent.
        Click(PopupAction.Type.OpenBundleLink);
        host.Step(3);
        Assert.Empty(fakes.IOS.Calls);
        Assert.Empty(fakes.Links.Opened);
        Assert.Empty(fakes.Android.ViewIntents);

        Click(PopupAction.Type.RateUs);
        host.Step(5);
        Assert.Equal(1, fakes.StoreReview.Requests);
    }

    [Fact]
    public void Outside_both_platforms_only_a_rating_reaches_the_host_call_which_logs()
    {
        var host = Start(BuildTarget.Editor);
        new GameObject("MoreGamesManager").AddComponent<MoreGamesManager>();
        Click(PopupAction.Type.OpenGame);
        // Neither message may be present yet. This makes the error found after the rating
        // attributable to the rating alone.
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.StartsWith("OpenGame", StringComparison.Ordinal) || e.Message == "Current platform is not IOS!");
        Click(PopupAction.Type.RateUs);
        Assert.Contains(host.Log.Entries, e => e.Type == LogType.Error && e.Message == "Current platform is not IOS!");
        Assert.Equal(0, NativePlatform.Fakes!.StoreReview.Requests);
    }

    [Fact]
    public void A_second_bridge_destroys_itself_so_each_action_is_performed_once()
    {
        var host = Start(BuildTarget.IOS);
        var first = KelvoCalendarBridge.Instance;
        var second = new GameObject("KelvoCalendarBridge").AddComponent<KelvoCalendarBridge>();
        host.Step();
        // The variable still holds the reference that AddComponent returned. The comparison is
        // true only because the engine's equality treats a destroyed object as null, so
        // Assert.Null would not do here.
        Assert.True(second == null);
        Assert.Same(first, KelvoCalendarBridge.Instance);

        // With two live bridges listening, one click would record RateApp() twice, and the exact
        // comparison below would fail.
        NativePlatform.Fakes!.IOS.Calls.Clear();
        Click(PopupAction.Type.RateUs);
        Assert.Equal(new[] { "RateApp()" }, NativePlatform.Fakes.IOS.Calls.ToArray());
    }
}

/// <summary>
/// Kept apart from the tests above because the manager and the bridge must come from the settings'
/// list, not from Start.
/// </summary>
public sealed class BridgeStartupTests : IDisposable
{
    public void Dispose()
    {
        KelvoCalendarManager.Instance = null;
        KelvoCalendarBridge.Instance = null;
        BuildFlags.Reset();
    }

    [Fact]
    public void The_objects_kept_across_scenes_make_the_manager_then_the_bridge_listening_to_it()
    {
        BuildFlags.Set(BuildTarget.IOS);
        using var host = new HeadlessHost(new HostOptions { Platform = BuildFlags.RuntimePlatform });
        // the packaged folder, whatever an earlier test pointed the resources at
        Resources.ResetRoot();
        KelvoCalendarManager.ContentProviderFactory = () => new FakeContentProvider();
        PopupTemplates.Register();
        var settings = Resources.Load<GameExtraSettings>(SettingsManager.GAME_EXTRA_SETTINGS_PATH)!;

        // what the loader does in its first frame
        foreach (var path in settings.persistentObjects) EngineObject.Instantiate(Resources.Load<Template>(path)!);
        // Dispose in this class leaves the factory alone, so it is cleared here, once the manager
        // has been created.
        KelvoCalendarManager.ContentProviderFactory = null;

        Assert.NotNull(KelvoCalendarManager.Instance);
        Assert.NotNull(KelvoCalendarBridge.Instance);
        Assert.Equal(SceneManager.DontDestroyOnLoadScene, KelvoCalendarBridge.Instance!.gameObject.scene);
        NativePlatform.Fakes!.IOS.Calls.Clear();
        // The helper's popup is used with the action it already carries, which the expected call
        // shows to be a rating.
        var popup = Popups_.Popup(1);
        KelvoCalendarManager.Instance!.OnPopupAction(popup);
        Assert.Equal(new[] { "RateApp()" }, NativePlatform.Fakes.IOS.Calls.ToArray());
    }
}
