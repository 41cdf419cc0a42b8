/*
 * Checks that the game's managers start in a fixed order, survive the move to the next scene and
 * give way to the copy that came first. Start registers two scenes and loads the first, whose
 * Loader gets a template for each manager; a Probe on each template writes its tag to the static
 * Created list as it wakes. The tests then compare that list, the managers' static instances and
 * the log. Each test has to create _host, through Start or by itself, since Dispose uses it
 * without a null check.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Platform;
using KelvoCore;
using KelvoCore.Analytics;
using KelvoCore.KelvoCloud;

namespace KelvoCore.Tests;

/// <summary>Builds a "Start" scene with a loader whose templates record the order the managers appear in.</summary>
public sealed class StartupTests : IDisposable
{
    private HeadlessHost _host = null!;
    /// <summary>
    /// Static so that the Probe objects, which hold no reference to the test, can write to it.
    /// Start empties it, as entries would otherwise carry over from the test before.
    /// </summary>
    private static readonly List<string> Created = new();

    private sealed class Probe : Behaviour
    {
        public string Tag = "";
        protected override void Awake()
        {
            // The suffix shows that SettingsManager.instance was already set when this object
            // woke. The settings object itself gets none, because its Probe is added ahead of its
            // SettingsManager and wakes first.
            Created.Add(Tag + (SettingsManager.instance != null ? "+settings" : ""));
        }
    }

    private void Start(BuildTarget target)
    {
        BuildFlags.Set(target);
        _host = new HeadlessHost();
        Created.Clear();
        // Start is index 0, which LoadScene(0) opens below, and Next is the scene the Loader moves
        // on to.
        SceneManager.SetBuildList(new[] { "Start", "Next" });
        SceneManager.RegisterBuilder("Next", _ => new GameObject("next-root"));
        SceneManager.RegisterBuilder("Start", _ =>
        {
            var loader = new GameObject("Loader").AddComponent<Loader>();
            Template Make<T>(string tag, Action<GameObject>? extra = null) where T : Behaviour => Template.Of(tag, go =>
            {
                // The extra components go on before the manager, so an AudioSource is already
                // there when BackgroundMusic or SoundManager is added.
                extra?.Invoke(go);
                go.AddComponent<Probe>().Tag = tag;
                go.AddComponent<T>();
            }, ui: false);
            loader.settingsManager = Make<SettingsManager>("settings");
            loader.fileManager = Make<FileManager>("files");
            loader.backgroundMusic = Make<BackgroundMusic>("music", go => go.AddComponent<AudioSource>());
            loader.localizationManager = Make<LocalizationManager>("localization");
            loader.screenLoader = Make<ScreenLoader>("screens");
            loader.soundManager = Make<SoundManager>("sound", go => go.AddComponent<AudioSource>());
            loader.windowManager = Make<WindowManager>("windows");
            loader.moreGamesManger = Make<MoreGamesManager>("moregames");
            loader.nativeEventsReceiver = Make<NativeEventsReceiver>("native");
            loader.kelvoCloudManager = Make<KelvoCloudManager>("cloud");
            loader.analyticsManager = Make<AnalyticsManager>("analytics");
        });
        SceneManager.LoadScene(0);
        _host.Step();
    }

    public void Dispose() { _host.Dispose(); BuildFlags.Reset(); }

    [Fact]
    public void AndroidCreatesEveryManagerInOrder_ThenLoadsTheNextScene()
    {
        Start(BuildTarget.Android);
        Assert.Equal(new[] { "settings", "files+settings", "music+settings", "localization+settings", "screens+settings", "sound+settings",
            "windows+settings", "moregames+settings", "cloud+settings", "analytics+settings" }, Created);
        Assert.NotNull(MoreGamesManager.instance);
        Assert.Null(NativeEventsReceiver.instance);
        // Start has already run one frame, after which the managers exist; the scene change needs
        // this second one.
        _host.Step();
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
        // every manager outlives the scene that made it
        foreach (var (tag, current) in Singles.Append(("settings", () => SettingsManager.instance)))
        {
            var manager = current();
            Assert.True(manager, tag + " did not survive the scene load");
            Assert.Equal(SceneManager.DontDestroyOnLoadScene, manager!.gameObject.scene);
        }
    }

    /// <summary>The managers that keep one copy by removing any later one, each with its single copy.</summary>
    private static readonly (string tag, Func<Behaviour?> current)[] Singles =
    {
        ("files", () => FileManager.instance),
        ("music", () => BackgroundMusic.instance),
        ("localization", () => LocalizationManager.instance),
        ("screens", () => ScreenLoader.instance),
        ("sound", () => SoundManager.instance),
        ("windows", () => WindowManager.instance),
        ("moregames", () => MoreGamesManager.instance),
        ("cloud", () => KelvoCloudManager.Instance),
        ("analytics", () => AnalyticsManager.Instance),
    };

    /// <summary>
    /// Only the tag is passed, as plain text that names the case in the test results; the test
    /// looks the delegate up again in Singles.
    /// </summary>
    public static TheoryData<string> SingleTags => new(Singles.Select(s => s.tag));

    [Theory]
    [MemberData(nameof(SingleTags))]
    public void ALaterCopyOfAManagerRemovesItselfAndTheFirstStays(string tag)
    {
        Start(BuildTarget.Android);
        _host.Step();
        var current = Singles.Single(s => s.tag == tag).current;
        var first = current()!;
        // Adding by the first one's runtime type lets one test body serve all the managers in
        // Singles. The copy sits on a bare object, without the extras its template would add.
        var copy = new GameObject("copy").AddComponent(first.GetType());
        _host.Step();
        Assert.Same(first, current());
        Assert.True(copy == null, tag + ": the copy stayed");
        Assert.Equal(SceneManager.DontDestroyOnLoadScene, first.gameObject.scene);
    }

    [Fact]
    public void IOSCreatesTheNamedReceiverInsteadOfTheCatalogue()
    {
        Start(BuildTarget.IOS);
        Assert.Contains("native+settings", Created);
        Assert.DoesNotContain("moregames+settings", Created);
        // The template is called "native", so this name is given to the object later. It has to
        // match exactly, because SendMessageTo finds its receiver by name.
        Assert.Equal("NativeEventsReceiver", NativeEventsReceiver.instance!.gameObject.name);
        Assert.True(GameObject.SendMessageTo("NativeEventsReceiver", "OnSync", "login"));
    }

    [Fact]
    public void ALoaderInALaterSceneCreatesNothingTwiceAndLoadsNothing()
    {
        Start(BuildTarget.Android);
        _host.Step();
        Created.Clear();
        var second = new GameObject("Loader2");
        // A Loader looks at its templates as soon as it is added, as AnEmptyTemplateIsLoggedByName
        // shows, so the batch lets the field be filled before the component wakes.
        using (Runtime.Batch())
        {
            var l = second.AddComponent<Loader>();
            l.settingsManager = Template.Of("x", go => go.AddComponent<SettingsManager>(), ui: false);
        }
        // Two frames are as many as the first Loader had to create its managers and reach Next.
        _host.Step(2);
        Assert.Empty(Created);
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void ASecondSettingsManagerWarnsAndRemovesItself()
    {
        Start(BuildTarget.Android);
        var first = SettingsManager.instance;
        var copy = new GameObject("copy").AddComponent<SettingsManager>();
        _host.Step();
        Assert.Same(first, SettingsManager.instance);
        Assert.True(copy == null);
        Assert.Contains(_host.Log.Warnings, w => w.Contains("settings manager"));
    }

    [Fact]
    public void AnEmptyTemplateIsLoggedByName()
    {
        BuildFlags.Set(BuildTarget.Android);
        _host = new HeadlessHost();
        new GameObject("Loader").AddComponent<Loader>();
        // No frame is stepped here: the Loader reports the empty template while it is being added,
        // with the field's name in brackets.
        Assert.Contains("Loader: template [settingsManager] is empty", _host.Log.Errors);
    }

    [Fact]
    public void HuaweiIsTheOnlyHuaweiStore()
    {
        // The checks below need no scene, but Dispose needs a host.
        _host = new HeadlessHost();
        Assert.True(GameSettings.AndroidStoreType.HUAWEIAppGallery.IsHuaweiStore());
        Assert.False(GameSettings.AndroidStoreType.GooglePlay.IsHuaweiStore());
        Assert.False(GameSettings.AndroidStoreType.AmazonAppStore.IsHuaweiStore());
    }
}
