/*
 * Bootstraps the app in two steps. Awake creates the managers from the templates assigned to the
 * fields, skipping those that already have a live instance; Start then copies the persistent
 * objects listed in the extra settings and leaves for the next scene. Keeping these steps apart
 * means the managers are in place before the settings are read and before the scene changes.
 */
using Engine;
using KelvoCore.Analytics;
using KelvoCore.KelvoCloud;

namespace KelvoCore;

/// <summary>
/// The first scene's component: prepares the app, creates every missing manager from its template,
/// copies the objects kept across scenes and moves on to the splash.
/// </summary>
public sealed class Loader : Behaviour
{
    public Template? backgroundMusic;
    public Template? localizationManager;
    public Template? moreGamesManger;
    public Template? screenLoader;
    public Template? settingsManager;
    public Template? soundManager;
    public Template? windowManager;
    public Template? fileManager;
    public Template? nativeEventsReceiver;
    public Template? kelvoCloudManager;
    public Template? analyticsManager;

    protected override void Awake()
    {
        Application.targetFrameRate = 60;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;

        CreateIfMissing(SettingsManager.instance, settingsManager, nameof(settingsManager));
        CreateIfMissing(FileManager.instance, fileManager, nameof(fileManager));
        CreateIfMissing(BackgroundMusic.instance, backgroundMusic, nameof(backgroundMusic));
        CreateIfMissing(LocalizationManager.instance, localizationManager, nameof(localizationManager));
        CreateIfMissing(ScreenLoader.instance, screenLoader, nameof(screenLoader));
        CreateIfMissing(SoundManager.instance, soundManager, nameof(soundManager));
        CreateIfMissing(WindowManager.instance, windowManager, nameof(windowManager));
        // The more-games manager is created on Android and the native events receiver on iOS; on
        // other platforms neither is.
        if (Utils.IsAndroid)
        {
            CreateIfMissing(MoreGamesManager.instance, moreGamesManger, nameof(moreGamesManger));
        }
        else if (Utils.IsIOS)
        {
            var copy = CreateIfMissing(NativeEventsReceiver.instance, nativeEventsReceiver, nameof(nativeEventsReceiver));
            // The copy gets a fixed name, whatever name Instantiate gave it. It is null when a
            // receiver already existed or the template was empty.
            if (copy != null) copy.name = "NativeEventsReceiver";
        }
        CreateIfMissing(KelvoCloudManager.Instance, kelvoCloudManager, nameof(kelvoCloudManager));
        CreateIfMissing(AnalyticsManager.Instance, analyticsManager, nameof(analyticsManager));
    }

    /// <summary>
    /// Returns the new copy, or null when nothing was created. The field name serves only the error
    /// text, and an empty template doesn't stop the remaining managers from being created.
    /// </summary>
    private static GameObject? CreateIfMissing(EngineObject? existing, Template? template, string field)
    {
        if (existing != null) return null;
        if (template == null)
        {
            Debug.LogError($"Loader: template [{field}] is empty");
            return null;
        }
        return Instantiate(template);
    }

    protected override void Start()
    {
        var settings = SettingsManager.instance;
        if (settings != null)
        {
            foreach (var path in settings.ExtraSettings.persistentObjects)
            {
                var template = Resources.Load<Template>(path);
                // A bad path is logged and skipped, so the rest of the list is still copied, in
                // order.
                if (template == null) { Debug.LogError($"Loader: persistent object template [{path}] is missing"); continue; }
                Instantiate(template);
            }
        }
        // Moves on only from the first scene of the build list, so a Loader placed in a scene with
        // another index creates its managers and stays there.
        if (SceneManager.GetActiveScene().buildIndex == 0) SceneManager.LoadScene(1);
    }
}
