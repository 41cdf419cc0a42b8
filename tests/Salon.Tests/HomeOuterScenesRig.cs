using Engine;
using Engine.Audio;
using Engine.Events;
using Engine.Hosting;
using KelvoCalendar;
using KelvoCore;

namespace Salon.Tests;

/// <summary>
/// A headless game with the framework pieces the outer scenes talk to: screen loader, sounds, file
/// store, event system and the scheduler, and the game's real scene builders.
/// </summary>
internal sealed class OuterScenesRig : IDisposable
{
    public static readonly string[] BUILD_LIST = { "Start", "CompanySplash", "Home", "SelectTheme", "Album", "HandGamePlay", "NailGamePlay", "Blank", "Languages" };

    public HeadlessHost Host { get; }
    public ScreenLoader? Loader { get; }
    public FileManager Files { get; }
    public KelvoCalendarManager Calendar { get; }

    public OuterScenesRig(int width = 1280, int height = 720, bool editor = false, bool screenLoader = true, bool soundManager = true, string? dataPath = null)
    {
        Host = new HeadlessHost(new HostOptions
        {
            PersistentDataPath = dataPath,
            ScreenWidth = width,
            ScreenHeight = height,
            Platform = editor ? RuntimePlatform.Editor : RuntimePlatform.Android,
            ResourcesPath = PackagedResources, // named, since another test may have pointed the engine elsewhere
        });
        if (editor) Engine.Platform.BuildFlags.Set(Engine.Platform.BuildTarget.Editor);
        GameData.Reset(); // the play-through state is static: every test starts a fresh one
        SceneManager.SetBuildList(BUILD_LIST);
        SalonScenes.Register();
        SceneManager.RegisterBuilder("Blank", _ => UIKit.SceneCanvas());
        // the hand scene is followed by a bare stand-in of the nail scene
        SceneManager.RegisterBuilder("NailGamePlay", _ => UIKit.SceneCanvas());
        if (!SceneManager.HasBuilder("HandGamePlay")) SceneManager.RegisterBuilder("HandGamePlay", _ => UIKit.SceneCanvas());

        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        EngineObject.DontDestroyOnLoad(events);
        if (soundManager)
        {
            var sound = new GameObject("SoundManager");
            sound.AddComponent<AudioSource>();
            sound.AddComponent<SoundManager>();
        }
        if (screenLoader) Loader = new GameObject("ScreenLoader").AddComponent<ScreenLoader>();
        Files = new GameObject("FileManager").AddComponent<FileManager>();
        Calendar = new GameObject("KelvoCalendarManager").AddComponent<KelvoCalendarManager>();
        Host.Step();
    }

    /// <summary>The repository's resources folder, where the game's art and sounds are.</summary>
    public static string PackagedResources { get; } = System.IO.Path.Combine(
        Resources.RecordedRepositoryRoot(typeof(Resources).Assembly)!, "resources");

    public void Dispose()
    {
        Engine.Platform.BuildFlags.Reset();
        KelvoCalendarManager.Instance = null;
        Host.Dispose();
    }

    /// <summary>Every clip played so far, in order.</summary>
    public List<string> Played => ((NullAudioDevice)AudioDevice.Current).Played.Select(p => p.Clip).ToList();

    public void ClearPlayed() => ((NullAudioDevice)AudioDevice.Current).Played.Clear();

    /// <summary>Loads a scene directly and runs its first frame.</summary>
    public void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Host.Step();
    }

    /// <summary>Runs until a new screen takes taps (it holds them off for a moment after it shows).</summary>
    public static void WaitForTaps(HeadlessHost host) => Assert.True(host.RunUntil(() => !Input.pressesHeldOff, 300), "taps are still held off");

    public string ActiveScene => SceneManager.GetActiveScene().name;

    /// <summary>The first object of that name in the loaded scenes, active or not.</summary>
    public static GameObject Find(string name) =>
        EngineObject.FindObjectsOfType<Transform>(true).Select(t => t.gameObject).FirstOrDefault(g => g.name == name)
        ?? throw new InvalidOperationException("no object named " + name);

    public static T Find<T>() where T : class => EngineObject.FindObjectOfType<T>(true) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    /// <summary>The screen position of the middle of an object's rectangle.</summary>
    public static Vector2 ScreenPoint(GameObject go)
    {
        var rt = go.rectTransform;
        var world = rt.TransformPoint((Vector3)rt.rect.center);
        return new Vector2(world.x, world.y);
    }

    /// <summary>
    /// A real tap (press and release through the event system) on the middle of an object, by a player
    /// who waits for a new screen to take taps.
    /// </summary>
    public void Tap(GameObject go)
    {
        WaitForTaps(Host);
        Host.Click(ScreenPoint(go));
    }

    public void Tap(string name) => Tap(Find(name));

    /// <summary>The x of the active scene's sliding screen (its first child of the root canvas).</summary>
    public static float ScreenX()
    {
        var canvas = SceneManager.GetActiveScene().GetRootGameObjects().First(r => r.name == "Canvas");
        return canvas.transform.GetChild(0).localPosition.x;
    }

    /// <summary>Runs until the screen loader is idle.</summary>
    public void FinishSwitch() => Assert.True(Host.RunUntil(() => Loader == null || !Loader.IsLoadingScreen, 300));
}
