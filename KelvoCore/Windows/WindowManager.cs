using Engine;
using Engine.UI;

namespace KelvoCore;

/// <summary>
/// Opens windows by name ("KelvoCore/Windows/" + name) or by resource path, one per name, under its own
/// object (a canvas that survives scene loads), below the parental gate; runs an action or opens a
/// window only after the gate's right answer; shows the toast; reports the component in front; and
/// answers the back key (see the back-key half of this class).
/// </summary>
public partial class WindowManager : Behaviour
{
    public const string WINDOWS_PATH = Constants.Resources.ROOT + "/Windows/";

    /// <summary>The back-key table: scene name -> where the back key leads.</summary>
    public readonly Name_Back_Scene nameBackScene = new();

    /// <summary>The toast's object (a child, inactive while no toast shows), carrying <see cref="KelvoNotification"/>.</summary>
    public GameObject? notification;
    /// <summary>The parental gate, a child object.</summary>
    public ParentalControl? parentalControl;
    /// <summary>The exit dialog of the back key.</summary>
    public AndroidDialog? androidDialog;

    public static WindowManager? instance;

    /// <summary>Clip played when the gate or a toast opens.</summary>
    public string prentelControlPopUpSoundName = "";
    /// <summary>Clip played on a wrong gate answer.</summary>
    public string prentelControlHideSoundName = "";

    /// <summary>Asked by the back key when no window is open; true = handled.</summary>
    public static Func<bool>? OnBackButtonAction;

    private readonly List<Window> _openWindows = new();

    /// <summary>Starts true; while false the back key is ignored.</summary>
    public bool IsBackButtonEnable { get; set; } = true;

    /// <summary>The parental gate's object; its image is enabled while the gate shows.</summary>
    public Transform? ParentalControlTransform => parentalControl != null ? parentalControl.transform : null;

    protected override void Awake()
    {
        if (!SingletonGuard.Register(ref instance, this)) return;
        // the scenes' references (a square screen counts as portrait), followed when the screen turns
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null) UIKit.SetReferences(scaler);
        // the desktop has no native dialogs: they are drawn here, as a window
        Engine.Platform.DesktopAndroidBridge.DialogShown += OnDesktopDialogShown;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        Engine.Platform.DesktopAndroidBridge.DialogShown -= OnDesktopDialogShown;
        instance = null;
    }

    // ---- opening ---------------------------------------------------------------------------

    /// <summary>Opens the window "KelvoCore/Windows/" + name; nothing when one of that name is open, or for "MoreGames" with an empty catalogue.</summary>
    public Window? OpenWindow(string windowName)
    {
        if (windowName == Constants.WindowsNames.MoreGames && Utils.IsAndroid)
        {
            var catalogue = MoreGamesManager.instance;
            if (catalogue == null || catalogue.GetActivePromoGames().Count == 0) return null;
        }
        return OpenWindowFromPath(WINDOWS_PATH + windowName);
    }

    /// <summary>Makes a copy of the window template at the path, just below the gate; nothing when a child of that name exists.</summary>
    public Window? OpenWindowFromPath(string path)
    {
        var template = Resources.Load<Template>(path);
        if (template == null)
        {
            Debug.LogError("Window is null for path[" + path + "]");
            return null;
        }
        // one window per name; the gate and the toast are children too, so their names are taken
        if (HasChildNamed(template.name)) return null;

        var go = template.Instantiate(transform);
        go.name = template.name;
        var window = go.GetComponent<Window>();
        if (window == null)
        {
            Debug.LogError("Window is null for path[" + path + "]");
            DestroyImmediate(go);
            return null;
        }
        if (parentalControl != null) go.transform.SetSiblingIndex(parentalControl.transform.GetSiblingIndex());
        window.OnWindowOpen();
        _openWindows.Add(window);
        return window;
    }

    private bool HasChildNamed(string childName)
    {
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).gameObject.name == childName) return true;
        return false;
    }

    /// <summary>The gate first; a right answer opens the window by name.</summary>
    public void OpenWindowWithPerentalControl(string windowName) =>
        OpenPerentalControlWithAction(() => OpenWindow(windowName), null);

    /// <summary>The gate first; a right answer opens the window at the path.</summary>
    public void OpenWindowWithPerentalControlFromPath(string path) =>
        OpenPerentalControlWithAction(() => OpenWindowFromPath(path), null);

    /// <summary>Plays the pop-up sound and shows the gate with the two answers' callbacks (either may be null).</summary>
    public void OpenPerentalControlWithAction(Action? onRightAnswer, Action? onWrongAnswer)
    {
        PlaySound(prentelControlPopUpSoundName);
        if (parentalControl == null)
        {
            Debug.LogError("OpenPerentalControlWithAction: the window manager has no parental gate");
            return;
        }
        parentalControl.Init(onRightAnswer, onWrongAnswer);
    }

    // ---- toast -----------------------------------------------------------------------------

    /// <summary>Shows the toast with the message; a toast already showing starts over.</summary>
    public void OpenNotification(string massage)
    {
        PlaySound(prentelControlPopUpSoundName);
        if (notification == null)
        {
            Debug.LogError("OpenNotification: the window manager has no toast");
            return;
        }
        if (notification.activeSelf) notification.SetActive(false);
        notification.SetActive(true);
        var toast = notification.GetComponent<KelvoNotification>();
        if (toast != null) RTLUtils.ShowText(toast.massage, massage);
    }

    public void PlayHideSound() => PlaySound(prentelControlHideSoundName);

    // ---- what is open ----------------------------------------------------------------------

    /// <summary>The component in front: the toast, else the gate while it shows, else the newest open window, else null.</summary>
    public Behaviour? GetActiveWindow()
    {
        if (notification != null && notification.activeSelf)
        {
            var toast = notification.GetComponent<KelvoNotification>();
            if (toast != null) return toast;
        }
        if (parentalControl != null && parentalControl.IsShowing) return parentalControl;
        _openWindows.RemoveAll(w => w == null);
        return _openWindows.Count == 0 ? null : _openWindows[^1];
    }

    /// <summary>Takes the window out of the list of open windows (a closing popup reports itself early).</summary>
    public void OnWindowDestroyed(Window window) => _openWindows.RemoveAll(w => ReferenceEquals(w, window));

    private static void PlaySound(string clipName) => SoundManager.instance?.Play(clipName, 1f, 1f, 0, false);
}
