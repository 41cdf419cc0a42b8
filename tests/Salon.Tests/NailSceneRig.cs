using Engine;
using Engine.Audio;
using Engine.Events;
using Engine.Hosting;
using Engine.UI;
using KelvoCore;
using NailGamePlay;

namespace Salon.Tests;

/// <summary>
/// The real nail scene in a headless host with the packaged art and sounds, an event system and a
/// sound manager; "FullHandView" is a blank scene here. Positions are screen pixels.
/// </summary>
internal sealed class NailSceneRig : IDisposable
{
    public HeadlessHost Host { get; }

    public NailSceneRig(int theme = 0, int width = 1280, int height = 720, Action? beforeLoad = null)
    {
        Host = new HeadlessHost(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        GameData.Reset();
        GameData.ThemeIndex = theme;
        SceneManager.SetBuildList(new[] { "NailGamePlay", "FullHandView" });
        NailGamePlayScene.Register();
        SceneManager.RegisterBuilder("FullHandView", _ => UIKit.SceneCanvas());
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        EngineObject.DontDestroyOnLoad(events);
        var sound = new GameObject("SoundManager");
        sound.AddComponent<AudioSource>();
        sound.AddComponent<SoundManager>();
        Host.Step();
        beforeLoad?.Invoke();
        Load();
    }

    public void Load()
    {
        SceneManager.LoadScene("NailGamePlay");
        Host.Step(3);
        OuterScenesRig.WaitForTaps(Host);
        ClearPlayed();
    }

    public void Dispose()
    {
        GameData.Reset();
        NailGamePlayManager.ContinueNailIndex = -1;
        Host.Dispose();
    }

    public NailGamePlayManager Manager => NailGamePlayManager.Instance ?? throw new InvalidOperationException("no nail scene");
    public NailGamePlayThumbsPanel Panel => Find<NailGamePlayThumbsPanel>();
    public NailGamePlayNail Nail => Manager.Nail ?? throw new InvalidOperationException("no nail");
    public IReadOnlyList<GameObject> Thumbs => Panel.CurrentThumbs;

    public static T Find<T>() where T : class => EngineObject.FindObjectOfType<T>(true) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    public static GameObject Named(string name) =>
        EngineObject.FindObjectsOfType<Transform>(true).Select(t => t.gameObject).FirstOrDefault(g => g.name == name)
        ?? throw new InvalidOperationException("no object named " + name);

    /// <summary>The screen point at the middle of an object's rectangle.</summary>
    public static Vector2 At(GameObject go)
    {
        var rt = go.rectTransform;
        var p = rt.TransformPoint((Vector3)rt.rect.center);
        return new Vector2(p.x, p.y);
    }

    public static Vector2 At(string name) => At(Named(name));

    /// <summary>A point of the nail's rectangle, (0, 0) bottom left to (1, 1) top right.</summary>
    public Vector2 OnNail(float u, float v)
    {
        var corners = new Vector3[4];
        Nail.gameObject.rectTransform.GetWorldCorners(corners);
        return new Vector2(corners[0].x + (corners[2].x - corners[0].x) * u, corners[0].y + (corners[2].y - corners[0].y) * v);
    }

    public void Click(Vector2 p) => Host.Click(p);

    public void Drag(Vector2 from, Vector2 to, int steps = 10) => NailTestKit.Drag(Host, from, to, steps);

    /// <summary>Switches the content type through its tab and waits for the panel to come back.</summary>
    public void ChooseType(GameType type)
    {
        var tabs = Find<CollapsableButtonsPanel>();
        if (!tabs.IsOpen) { Click(At("Toggle")); Host.RunSeconds(0.4); }
        Click(At("Tab_" + type));
        Host.RunSeconds(0.4);
    }

    /// <summary>Pulls a thumb up and lets go at a point (the item floats 100 units above the finger).</summary>
    public void PullOut(GameObject thumb, Vector2 releaseAt, int steps = 12)
    {
        var from = NailSceneRig.At(thumb);
        Host.PointerDown(from);
        Host.Step();
        // straight up first: a pull, not a scroll
        from += new Vector2(0, 40);
        Host.PointerMove(from);
        Host.Step();
        for (int i = 1; i <= steps; i++) { Host.PointerMove(Vector2.Lerp(from, releaseAt, i / (float)steps)); Host.Step(); }
        Host.PointerUp(releaseAt);
        Host.Step();
    }

    /// <summary>The release point whose floating item lands on the middle of the nail.</summary>
    public Vector2 BelowNailMiddle()
    {
        var screen = Manager.GameScreen!;
        var lift = screen.TransformVector(new Vector3(0, 100, 0)).y;
        return OnNail(0.5f, 0.5f) - new Vector2(0, lift);
    }

    public static NailGamePlayDragInsideAreaItem[] Placed => EngineObject.FindObjectsOfType<NailGamePlayDragInsideAreaItem>(true);

    public List<string> Played => ((NullAudioDevice)AudioDevice.Current).Played.Select(p => p.Clip).ToList();
    public void ClearPlayed() => ((NullAudioDevice)AudioDevice.Current).Played.Clear();

    public static T Thumb<T>(IReadOnlyList<GameObject> thumbs, int index) where T : class =>
        thumbs[index].GetComponent<T>() ?? throw new InvalidOperationException("thumb " + index + " is no " + typeof(T).Name);
}
