using Engine;

namespace KelvoCore;

/// <summary>
/// Base of every window: a copy of a template made by the <see cref="WindowManager"/> under its own
/// object. A window plays its open sound when the manager opens it; closing is each window's own
/// (<see cref="CloseWindow"/> only raises the close event and plays the close sound), and the
/// framework's windows end their closing with <see cref="CloseWindowEnd"/>, which destroys them.
/// </summary>
public abstract class Window : Behaviour
{
    /// <summary>Clip played when the window opens.</summary>
    public string openWindowSoundName = "";
    /// <summary>Clip played when it closes; when empty the settings' default close sound is taken and kept here.</summary>
    public string closeWindowSoundName = "";

    public static event Action<Window>? OnWindowOpenEvent;
    public static event Action<Window>? OnWindowCloseEvent;

    /// <summary>Raises the close event, then plays the close sound. Neither animates nor destroys.</summary>
    public virtual void CloseWindow()
    {
        OnWindowCloseEvent?.Invoke(this);
        if (string.IsNullOrEmpty(closeWindowSoundName))
            closeWindowSoundName = SettingsManager.instance?.ExtraSettings.defaultCloseWindowSound ?? "";
        PlaySound(closeWindowSoundName);
    }

    /// <summary>The window leaves the manager's list of open windows when its object goes.</summary>
    protected override void OnDestroy() => WindowManager.instance?.OnWindowDestroyed(this);

    /// <summary>Called by the window manager right after it has made the window: open sound, then the open event.</summary>
    public void OnWindowOpen()
    {
        PlaySound(openWindowSoundName);
        OnWindowOpenEvent?.Invoke(this);
    }

    /// <summary>Ends a closing: destroys the window's object.</summary>
    public void CloseWindowEnd() => Destroy(gameObject);

    private static void PlaySound(string clipName) => SoundManager.instance?.Play(clipName, 1f, 1f, 0, false);
}
