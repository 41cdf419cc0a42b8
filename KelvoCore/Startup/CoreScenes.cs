/*
 * Registers the framework's code-built scenes and the templates they draw on, keyed by name or
 * resource path. Register has to run before the Start scene is built, because BuildStart looks up
 * by path the templates that RegisterTemplates stored and hands them to a Loader, which creates
 * the managers from them. BuildSplash assembles the splash picture piece by piece and passes the
 * pieces to a CompanySplashManager. The window, language, more-games and rate-us parts register
 * themselves through their own classes, called from the same place.
 */
using Engine;
using Engine.Audio;
using Engine.Events;
using Engine.Graphics;
using Engine.UI;
using KelvoCore.Analytics;
using KelvoCore.KelvoCloud;

namespace KelvoCore;

/// <summary>The framework's scenes ("Start", "CompanySplash") and the templates of its managers, built in code.</summary>
public static class CoreScenes
{
    public const string PREFABS = "KelvoCore/Prefabs/";
    public const string EVENT_SYSTEM = PREFABS + "EventSystem";

    public static void Register()
    {
        RegisterTemplates();
        SceneManager.RegisterBuilder(Constants.ScenesNames.Start, BuildStart);
        SceneManager.RegisterBuilder(Constants.ScenesNames.CompanySplash, BuildSplash);
        LanguagesScene.Register();
        WindowTemplates.Register();
        MoreGamesTemplates.Register();
        RateUsTemplates.Register();
    }

    /// <summary>
    /// Registers a template under PREFABS plus the name, so "FileManager" is found at
    /// "KelvoCore/Prefabs/FileManager". The before step runs ahead of AddComponent, so components
    /// it adds are already on the object when T arrives; the after step receives the new T to fill
    /// in its data.
    /// </summary>
    private static Template Manager<T>(string name, Action<GameObject>? before = null, Action<T>? after = null) where T : Behaviour
    {
        var t = Template.Of(name, go => { before?.Invoke(go); var c = go.AddComponent<T>(); after?.Invoke(c); }, ui: false);
        Resources.RegisterTemplate(PREFABS + name, t);
        return t;
    }

    private static void RegisterTemplates()
    {
        Manager<SettingsManager>("SettingsManager", after: m =>
        {
            // Neither record is null here: LoadRecords puts a new object with default values in
            // place of a missing resource.
            var (s, e) = SettingsManager.LoadRecords();
            m.SetRecords(s, e);
        });
        Manager<FileManager>("FileManager");
        Manager<BackgroundMusic>("BackgroundMusic", go =>
        {
            var src = go.AddComponent<AudioSource>();
            src.loop = true;
            src.playOnAwake = false;
        });
        Manager<LocalizationManager>("LocalizationManager", after: m => m.supportedCountries = LocalizationManager.LoadTable());
        Manager<ScreenLoader>("ScreenLoader");
        Manager<SoundManager>("SoundManager", go => go.AddComponent<AudioSource>().playOnAwake = false);
        Manager<WindowManager>("WindowManager", go =>
        {
            go.AddComponent<RectTransform>();
            go.AddComponent<Canvas>().sortingOrder = 100;
            go.AddComponent<CanvasScaler>().uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            go.AddComponent<GraphicRaycaster>();
        }, WindowTemplates.FillWindowManager);
        Manager<MoreGamesManager>("MoreGamesManager");
        Manager<NativeEventsReceiver>("NativeEventsReceiver");
        Manager<KelvoCloudManager>("KelvoCloudManager");
        Manager<AnalyticsManager>("AnalyticsManager");
        // Registered directly rather than through Manager, since the builder itself has to mark
        // the object as kept across scene loads; the managers do that in their own code.
        Resources.RegisterTemplate(EVENT_SYSTEM, Template.Of("EventSystem", go =>
        {
            go.AddComponent<EventSystem>();
            EngineObject.DontDestroyOnLoad(go);
        }, ui: false));
    }

    private static void BuildStart(Scene scene)
    {
        var loader = new GameObject("Loader").AddComponent<Loader>();
        // The names must match those used in RegisterTemplates. The "!" only quiets the compiler:
        // a null result still reaches the loader, whose CreateIfMissing logs the empty field and
        // carries on.
        Template T(string name) => Resources.Load<Template>(PREFABS + name)!;
        loader.settingsManager = T("SettingsManager");
        loader.fileManager = T("FileManager");
        loader.backgroundMusic = T("BackgroundMusic");
        loader.localizationManager = T("LocalizationManager");
        loader.screenLoader = T("ScreenLoader");
        loader.soundManager = T("SoundManager");
        loader.windowManager = T("WindowManager");
        loader.moreGamesManger = T("MoreGamesManager");
        loader.nativeEventsReceiver = T("NativeEventsReceiver");
        loader.kelvoCloudManager = T("KelvoCloudManager");
        loader.analyticsManager = T("AnalyticsManager");
    }

    private const string SPLASH = "KelvoCore/Art/Splash/";

    private static void BuildSplash(Scene scene)
    {
        var (_, screen) = UIKit.SceneCanvas();
        UIKit.Backdrop(screen, SPLASH + "background");
        var manager = screen.gameObject.AddComponent<CompanySplashManager>();
        manager.screen = screen;
        // The atlas path is the folder path without its closing slash, "KelvoCore/Art/Splash".
        manager.cateAtlas = Resources.Load<SpriteAtlas>(SPLASH.TrimEnd('/'));

        var center = new Vector2(0.5f, 0.5f);
        // the cat peeks out from behind the logo plate
        var cat = UIKit.Image(screen, "Cat", SPLASH + "cat_peaking0001", null, center, new Vector2(204, 60));
        // The pictures ignore pointer rays, so taps are left to the full-screen area added at the
        // end.
        cat.raycastTarget = false;
        // the paws wait behind the plate until the cat reaches over it
        var paws = UIKit.Image(screen, "Paws", SPLASH + "cat_Peaks_pawRight", null, center, new Vector2(204, -90));
        paws.raycastTarget = false;
        var plate = UIKit.Image(screen, "Logo", SPLASH + "logo", null, center, new Vector2(0, -120));
        plate.raycastTarget = false;
        var letters = new Graphic[4];
        for (int i = 0; i < 4; i++)
        {
            // Names and sprites count from 1 while i counts from 0. The letters stand 170 apart,
            // at x = -300, -130, 40 and 210 relative to the plate, which is their parent and so
            // carries them along if it moves.
            var l = UIKit.Image(plate.transform, "Letter" + (i + 1), SPLASH + "logo_letter" + (i + 1), null, center, new Vector2(-300 + i * 170, 8));
            l.color = new Color(0.55f, 0.55f, 0.6f, 1f);
            l.raycastTarget = false;
            letters[i] = l;
        }
        (manager.logoLetter1, manager.logoLetter2, manager.logoLetter3, manager.logoLetter4) = (letters[0], letters[1], letters[2], letters[3]);
        manager.catImage = cat;
        manager.catPawsImage = paws;
        // An empty marker with the same x as the paws but 130 higher (y 40 against -90), giving
        // the manager the place the paws are to reach.
        manager.pawsTarget = UIKit.Place(UIKit.Child(screen, "PawsTarget"), center, new Vector2(204, 40), new Vector2(10, 10));

        // a tap anywhere skips, once a splash has played to its end before
        var tapArea = UIKit.Child(screen, "Tap");
        UIKit.Stretch(tapArea);
        // The button needs a graphic to receive pointer rays; this one catches them without
        // covering the splash.
        tapArea.gameObject.AddComponent<NonDrawingGraphic>();
        tapArea.gameObject.AddComponent<Button>().onClick.AddListener(manager.MoveToTheNextScreen);
    }
}
