namespace Engine.Hosting;

/// <summary>
/// Engine services every host sets up when it starts (after the runtime reset) and stops when it
/// ends. The list is the order of installation: the record reader first, preferences before anything
/// that may read them, the UI system last because it hooks into the frame after the others.
/// </summary>
public static class EngineServices
{
    private static readonly (Action<string> Install, Action? Shutdown)[] s_services =
    {
        (CoreInstaller.Install, null),
        (PlayerPrefs.Install, PlayerPrefs.Shutdown),
        (Engine.Audio.AudioInstaller.Install, null),
        (Engine.Physics2D.Physics2DInstaller.Install, null),
        (Engine.Platform.NativePlatform.Install, null),
        (Engine.Snapping.SnappingSystem.Install, null),
        (Engine.Tweening.TweenRunner.Install, Engine.Tweening.TweenRunner.Shutdown),
        (Engine.UI.UIInstaller.Install, null),
    };

    /// <summary>Called by hosts with the persistent data folder.</summary>
    public static void Install(string persistentDataPath)
    {
        foreach (var service in s_services) service.Install(persistentDataPath);
        InstallHooks?.Invoke(persistentDataPath);
    }

    public static void Shutdown()
    {
        foreach (var service in s_services) service.Shutdown?.Invoke();
        ShutdownHooks?.Invoke();
    }

    /// <summary>Code outside the engine (the app, tests) can hook in here too.</summary>
    public static event Action<string>? InstallHooks;
    public static event Action? ShutdownHooks;
}
