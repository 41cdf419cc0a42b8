using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;
using KelvoCore;

namespace KelvoCore.Tests;

/// <summary>
/// The framework's managers made from their real templates (settings, localization, scene loader,
/// sound, windows) over the packaged resources, in a small build of scenes that each have a root canvas.
/// </summary>
internal sealed class WindowRig : IDisposable
{
    public static readonly string[] Scenes = { "Start", "CompanySplash", "Home", "SelectTheme", "HandGamePlay", "NoEntry" };

    public readonly HeadlessHost Host;
    public readonly WindowManager Manager;
    public readonly PlatformFakes Fakes;
    private readonly NullAudioDevice _audio;
    private int _soundMark;

    public WindowRig(int width = 1280, int height = 720, BuildTarget target = BuildTarget.Android, string firstScene = "NoEntry")
    {
        BuildFlags.Set(target);
        Host = new HeadlessHost(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        Fakes = NativePlatform.Fakes!;
        CoreScenes.Register();
        SceneManager.SetBuildList(Scenes);
        foreach (var scene in Scenes.Skip(2)) SceneManager.RegisterBuilder(scene, _ => UIKit.SceneCanvas());
        SceneManager.LoadScene(firstScene);
        Host.Step();
        foreach (var name in new[] { "SettingsManager", "LocalizationManager", "ScreenLoader", "SoundManager" })
            Resources.Load<Template>(CoreScenes.PREFABS + name)!.Instantiate();
        Manager = Resources.Load<Template>(CoreScenes.PREFABS + "WindowManager")!.Instantiate<WindowManager>();
        Host.Step();
        _audio = (NullAudioDevice)AudioDevice.Current;
        MarkSounds();
    }

    public void Dispose()
    {
        WindowManager.OnBackButtonAction = null;
        Host.Dispose();
        BuildFlags.Reset();
    }

    public ParentalControl Gate => Manager.parentalControl!;
    public bool GateShows => Manager.ParentalControlTransform!.GetComponent<Image>()!.enabled;
    public GameObject GatePanel => Manager.ParentalControlTransform!.Find("Window")!.gameObject;
    public GameObject Toast => Manager.notification!;

    /// <summary>The clips played since the last mark.</summary>
    public string[] Sounds => _audio.Played.Skip(_soundMark).Select(p => p.Clip).ToArray();
    public void MarkSounds() => _soundMark = _audio.Played.Count;

    public void Back() => Host.PressKey(KeyCode.Escape);

    public static void Click(Transform button) => button.GetComponent<Button>()!.onClick.Invoke();

    /// <summary>The slot of the gate's right answer, read from the question and the three answers.</summary>
    public int RightSlot()
    {
        var parts = Gate.drill!.text.TrimEnd('=').Split('x');
        string product = (int.Parse(parts[0]) * int.Parse(parts[1])).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Array.FindIndex(Gate.answersTexts, t => t.text == product);
    }

    public int WrongSlot() => (RightSlot() + 1) % 3;

    /// <summary>Names of the window manager's children in order.</summary>
    public string[] Children => Enumerable.Range(0, Manager.transform.childCount).Select(i => Manager.transform.GetChild(i).gameObject.name).ToArray();
}

/// <summary>A window that closes without destroying itself (as a window with a closing animation would start).</summary>
public sealed class LingeringWindow : Window
{
    public const string PATH = "Tests/Windows/Lingering";
    public int closes;
    public override void CloseWindow() { closes++; base.CloseWindow(); }

    public static void Register() => Resources.RegisterTemplate(PATH, Template.Of("Lingering", go => go.AddComponent<LingeringWindow>().openWindowSoundName = "Window Open"));
}
