using Engine;

namespace KelvoCalendar;

/// <summary>
/// The build flags the scheduler needs, read from the engine's platform. The core's utilities
/// will own these flags; until then the scheduler reads them here.
/// </summary>
internal static class KelvoCalendarBuild
{
    public static bool IsEditor => Application.isEditor;
    public static bool IsIOS => Application.platform == RuntimePlatform.IPhonePlayer;
    public static bool IsAndroid => Application.platform == RuntimePlatform.Android;
}
