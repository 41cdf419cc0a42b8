/*
 * Collects static helpers for platform checks, delayed callbacks, stored preferences, Base64, JSON
 * lookup, resource loading and screen shape. The state shared between calls is the forced
 * platform: SetForcePlatformForNextPlayMode stores it in PlayerPrefs,
 * LoadEditorForcePlatformIfNeeded moves it into a static field, and IsAndroid and IsIOS consult
 * that field in the editor. The load must therefore run before code that asks for the platform, or
 * the plain build flags answer. Failed conversions and lookups are logged and come back as false,
 * null, default or an empty string, so callers check the result instead of catching.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Platform;

namespace KelvoCore;

/// <summary>Static operations used everywhere in the framework and the game.</summary>
public static partial class Utils
{
    /// <summary>
    /// Present only between a request for the next play mode and the load that consumes it.
    /// </summary>
    public const string EDITOR_FORCE_PLATFORM_KEY = "KelvoCore_EditorForcePlatform";

    /// <summary>
    /// The numbers are stored in PlayerPrefs as integers, so renumbering changes what a pending
    /// request means. None leaves the build flags in charge.
    /// </summary>
    public enum EditorForcePlatformType { None = 0, Android = 1, IOS = 2 }

    /// <summary>
    /// Has an effect only while BuildFlags.IsEditor is true; IsAndroid and IsIOS ignore it in a
    /// player build.
    /// </summary>
    private static EditorForcePlatformType _editorForcePlatform = EditorForcePlatformType.None;

    // ---- build flags -----------------------------------------------------------------------------

    /// <summary>True in Android builds (and in editor runs told to behave like Android).</summary>
    public static bool IsAndroid => BuildFlags.IsEditor && _editorForcePlatform != EditorForcePlatformType.None
        ? _editorForcePlatform == EditorForcePlatformType.Android
        : BuildFlags.IsAndroid;

    /// <summary>True in iOS builds (and in editor runs told to behave like iOS).</summary>
    public static bool IsIOS => BuildFlags.IsEditor && _editorForcePlatform != EditorForcePlatformType.None
        ? _editorForcePlatform == EditorForcePlatformType.IOS
        : BuildFlags.IsIOS;

    /// <summary>True only inside the authoring tool (the desktop's editor builds).</summary>
    public static bool IsEditor => BuildFlags.IsEditor;

    internal static EditorForcePlatformType EditorForcePlatform => _editorForcePlatform;

    // ---- deferred work -----------------------------------------------------------------------------

    /// <summary>Runs the action after <paramref name="duration"/> seconds of frame time, as a routine of the host.</summary>
    public static Coroutine SetTimer(Behaviour host, float duration, Action action) => host.StartCoroutine(Timer(duration, action));

    /// <summary>
    /// The wait belongs to the host's routine, so the action depends on the host still running it
    /// when the time is up.
    /// </summary>
    private static IEnumerator Timer(float duration, Action action)
    {
        yield return new WaitForSeconds(duration);
        action();
    }

    /// <summary>Runs the action on the next frame.</summary>
    public static Coroutine ExecuteNextFrame(Behaviour host, Action action) => host.StartCoroutine(NextFrame(action));

    private static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }

    /// <summary>Runs the action at the end of the current frame, after it has been drawn.</summary>
    public static Coroutine ExecuteAfterEndOfFrame(Behaviour host, Action action) => host.StartCoroutine(EndOfFrame(action));

    private static IEnumerator EndOfFrame(Action action)
    {
        yield return new WaitForEndOfFrame();
        action();
    }

    // ---- preferences -------------------------------------------------------------------------------

    /// <summary>Adds 1 to the integer stored under the key (a missing key counts as 0).</summary>
    public static void IncrementPreferenceInt(string key) => PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key, 0) + 1);

    /// <summary>Reads a record stored as JSON text in the preference store.</summary>
    public static bool TryLoadFromPreferences<T>(string key, out T? loadedObject) where T : class
    {
        // A missing key and a stored empty text look the same here: both return false without a
        // log entry.
        string text = PlayerPrefs.GetString(key, "");
        loadedObject = null;
        if (string.IsNullOrEmpty(text)) return false;
        try { loadedObject = JsonUtility.FromJson<T>(text); }
        catch (Exception e)
        {
            Debug.LogError($"TryLoadFromPreferences<{typeof(T).FullName}> dataString[{text}] Exception[{e}]");
        }
        // A parse that threw has already been logged above and is logged again here; one that
        // returned null without throwing is reported only here.
        if (loadedObject == null) Debug.LogError($"TryLoadFromPreferences<{typeof(T).FullName}>: object is null!");
        return loadedObject != null;
    }

    // ---- base64 ------------------------------------------------------------------------------------

    public static string ConvertStringToBase64String(string stringToConvert)
    {
        // "Hi" becomes "SGk=". A null argument throws inside the try, so it too ends as a logged
        // error and an empty string.
        try { return Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(stringToConvert)); }
        catch (Exception e)
        {
            Debug.LogError($"Failed to convert string to Base64String! stringToConvert[{stringToConvert}] Exception: {e}");
            return "";
        }
    }

    /// <summary>
    /// The second argument makes invalid bytes throw instead of turning into replacement
    /// characters. "/w==", for example, decodes to the single byte FF, which is not valid UTF-8, so
    /// ConvertBase64StringToString logs it and returns an empty string.
    /// </summary>
    private static readonly System.Text.UTF8Encoding s_strictUtf8 = new(false, true);

    public static string ConvertBase64StringToString(string base64String)
    {
        try { return s_strictUtf8.GetString(Convert.FromBase64String(base64String)); }
        catch (Exception e)
        {
            Debug.LogError($"Failed to convert Base64String to string! base64String[{base64String}] Exception: {e}");
            return "";
        }
    }

    // ---- JSON lookup -------------------------------------------------------------------------------

    /// <summary>Follows a path of keys through nested JSON objects and converts the value found to T.</summary>
    public static T? GetValueFromJsonDictionary<T>(IDictionary<string, object?> dictionary, params string[] keysPath)
    {
        if (keysPath == null || keysPath.Length == 0) return default;
        IDictionary<string, object?> current = dictionary;
        // Stops before the last key, because the steps on the way must be objects while the final
        // value may be anything. For the path a, b in {"a":{"b":5}}, the one pass moves into the
        // inner object and b is read after the loop.
        for (int i = 0; i < keysPath.Length - 1; i++)
        {
            var key = keysPath[i];
            if (!current.TryGetValue(key, out var next))
            {
                Debug.LogError($"No key found! key[{key}]");
                return default;
            }
            // A JSON null on the way also lands here, since null matches no type pattern.
            if (next is not IDictionary<string, object?> nested)
            {
                Debug.LogError($"object is not Dictionary<string, object>! key[{key}]");
                return default;
            }
            current = nested;
        }
        var last = keysPath[^1];
        if (!current.TryGetValue(last, out var value))
        {
            Debug.LogError($"No value found for key[{last}]");
            return default;
        }
        return Coerce<T>(value);
    }

    /// <summary>
    /// Int, float and string are converted through invariant text; other types must already match,
    /// so a boxed int requested as double is refused. For value types T? is plain T here, so a
    /// failed int lookup returns 0, not null.
    /// </summary>
    private static T? Coerce<T>(object? value)
    {
        if (typeof(T) == typeof(int))
        {
            if (value is int iv) return (T)(object)iv;
            // A long 42 or a double 5.0 gives "42" or "5" and parses; 5.5 or a number beyond the
            // int range fails and is logged.
            string s = ToText(value);
            // JSON numbers are written with the invariant culture, whatever the device's culture is.
            if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)) return (T)(object)parsed;
            Debug.LogError($"Cant parse to int stringValue[{s}]");
            return default;
        }
        if (typeof(T) == typeof(float))
        {
            if (value is float fv) return (T)(object)fv;
            string s = ToText(value);
            if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed)) return (T)(object)parsed;
            Debug.LogError($"Cant parse to float stringValue[{s}]");
            return default;
        }
        // A key that is present with a null value gives an empty string, whereas a missing key
        // gives null.
        if (typeof(T) == typeof(string))
            return (T)(object)(value is string str ? str : ToText(value));
        if (value is T t) return t;
        Debug.LogError($"Wrong type! T[{typeof(T).FullName}] and got type {value?.GetType().FullName ?? "null"}");
        return default;
    }

    /// <summary>
    /// Bool needs its own arm because it is not IFormattable. Strings reach the last arm unchanged,
    /// so a quoted "42" can still be read as a number.
    /// </summary>
    private static string ToText(object? value) => value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        bool b => b ? "True" : "False",
        _ => value.ToString() ?? "",
    };

    // ---- resources ---------------------------------------------------------------------------------

    public static T? LoadFromResources<T>(string path) where T : class
    {
        var asset = Resources.Load<T>(path);
        if (asset == null) Debug.LogError($"Asset of type[{typeof(T).FullName}] is null for path[{path}]");
        return asset;
    }

    // ---- editor forced platform ------------------------------------------------------------------

    public static void SetForcePlatformForNextPlayMode(EditorForcePlatformType type)
    {
        // The running session keeps its current platform; only the next load picks this up.
        PlayerPrefs.SetInt(EDITOR_FORCE_PLATFORM_KEY, (int)type);
        Debug.Log($"Forcing {type} behaviour in next PlayMode.");
    }

    public static void LoadEditorForcePlatformIfNeeded()
    {
        if (!PlayerPrefs.HasKey(EDITOR_FORCE_PLATFORM_KEY)) return;
        _editorForcePlatform = (EditorForcePlatformType)PlayerPrefs.GetInt(EDITOR_FORCE_PLATFORM_KEY);
        Debug.LogWarning($"Forcing {_editorForcePlatform} behaviour in editor!");
        // Makes the request good for one load: a further call finds no key and leaves the field as
        // it is.
        PlayerPrefs.DeleteKey(EDITOR_FORCE_PLATFORM_KEY);
    }

    // ---- screen shape ------------------------------------------------------------------------------

    public static bool IsPortrait() => Screen.width < Screen.height;
    public static bool IsLandscape() => Screen.height < Screen.width;
    /// <summary>
    /// The cast comes before the division; 1080 by 1920 gives 0.5625, where integer division would
    /// give 0.
    /// </summary>
    public static float GetScreenAspectRatio() => (float)Screen.width / Screen.height;
    public static bool IsVeryTallScreen() => GetScreenAspectRatio() <= Constants.AspectRatios.VERY_TALL_SCREEN;
    public static bool IsTallScreen() => GetScreenAspectRatio() <= Constants.AspectRatios.TALL_SCREEN;
    public static bool IsVeryWideScreen() => GetScreenAspectRatio() >= Constants.AspectRatios.VERY_WIDE_SCREEN;
    public static bool IsWideScreen() => GetScreenAspectRatio() >= Constants.AspectRatios.WIDE_SCREEN;

    /// <summary>
    /// A square screen is not landscape, so it is judged by the portrait limits. In each branch the
    /// stricter limit is tested first, because a screen that meets both would otherwise be reported
    /// as merely Wide or Tall.
    /// </summary>
    public static ScreenType GetScreenType()
    {
        if (IsLandscape())
        {
            if (IsVeryWideScreen()) return ScreenType.VeryWide;
            if (IsWideScreen()) return ScreenType.Wide;
            return ScreenType.LandscapeTablet;
        }
        if (IsVeryTallScreen()) return ScreenType.VeryTall;
        if (IsTallScreen()) return ScreenType.Tall;
        return ScreenType.PortraitTablet;
    }
}

/// <summary>The screen's shape.</summary>
public enum ScreenType { LandscapeTablet = 0, Wide = 1, VeryWide = 2, PortraitTablet = 3, Tall = 4, VeryTall = 5 }
