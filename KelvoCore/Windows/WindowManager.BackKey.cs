using Engine;
using Engine.Platform;

namespace KelvoCore;

/// <summary>The back key (the Android back button arrives as Escape) and the exit dialog.</summary>
public partial class WindowManager
{
    /// <summary>The back-key table's value that shows the exit dialog instead of a scene.</summary>
    public const string ANDROID_DIALOG = "AndroidDialog";
    public const float BACK_SCENE_SLIDE_DURATION = 0.5f;

    /// <summary>Adds every entry of the designers' back-key table (a key given twice keeps the first, logged).</summary>
    public void AddNameBackScene(Name_Back_Scene table)
    {
        foreach (var kv in table)
            if (!nameBackScene.TryAdd(kv.Key, kv.Value)) Debug.LogError($"AddNameBackScene: scene [{kv.Key}] is already in the back-key table");
    }

    /// <summary>Shows the exit dialog.</summary>
    public void ShowAndroidDialog()
    {
        if (androidDialog == null)
        {
            Debug.LogError("ShowAndroidDialog: the window manager has no exit dialog");
            return;
        }
        androidDialog.ShowDialog();
    }

    /// <summary>A native dialog shown on the desktop opens as a window whose buttons answer it.</summary>
    private void OnDesktopDialogShown(AndroidAlertDialog dialog)
    {
        if (OpenWindow(NativeDialogWindow.WINDOW_NAME) is NativeDialogWindow window) window.Show(dialog);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        var screens = ScreenLoader.instance;
        if (screens != null && screens.IsLoadingScreen) return;
        if (!IsBackButtonEnable) return;
        OnBackButton();
    }

    /// <summary>Closes what is in front (a window, else the language chooser); with nothing in front asks the scene's hook, then the back-key table.</summary>
    private void OnBackButton()
    {
        var active = GetActiveWindow();
        if (active != null)
        {
            switch (active)
            {
                case Window window: window.CloseWindow(); break;
                case ParentalControl gate: gate.Hide(-1); break;
                case KelvoNotification toast: toast.CloseWindow(); break;
                default: Debug.LogError("No case found for a window " + active.GetType().Name); break;
            }
            return;
        }

        // the chooser lies over the scene like a window: the back key closes it, as its close button does
        if (LanguagesController.Current is { } chooser)
        {
            chooser.Close();
            return;
        }

        if (OnBackButtonAction != null && OnBackButtonAction()) return;

        string sceneName = SceneManager.GetActiveScene().name;
        if (!nameBackScene.TryGetValue(sceneName, out var config) || config == null) return;

        if (config.backScene == ANDROID_DIALOG)
        {
            if (Utils.IsAndroid) ShowAndroidDialog();
        }
        else if (config.withAnimation)
        {
            var screens = ScreenLoader.instance;
            if (screens == null) { Debug.LogError("OnBackButton: there is no ScreenLoader for [" + config.backScene + "]"); return; }
            screens.MoveToSceneInternal(config.backScene, BACK_SCENE_SLIDE_DURATION, ScreenTransition.Slide, null, ScreenTransitionDirection.Left);
        }
        else
        {
            SceneManager.LoadScene(config.backScene, LoadSceneMode.Single);
        }
    }
}
