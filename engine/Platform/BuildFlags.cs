namespace Engine.Platform;

/// <summary>The build the app runs as. Editor builds may carry a device platform as well.</summary>
public enum BuildTarget
{
    /// <summary>An Android device build (the default).</summary>
    Android = 0,
    /// <summary>An iOS device build inside the native host app.</summary>
    IOS = 1,
    /// <summary>The designers' editor build with no device platform.</summary>
    Editor = 2,
    /// <summary>The editor build set to behave as the Android build.</summary>
    EditorAndroid = 3,
    /// <summary>The editor build set to behave as the iOS build.</summary>
    EditorIOS = 4,
}

/// <summary>
/// The build flags, fixed at start-up from the command line (<c>--platform android|ios|editor|editor-android|editor-ios</c>,
/// default android). Code reads them as constants of the build; tests may set them before they start a host.
/// </summary>
public static class BuildFlags
{
    public const BuildTarget DefaultTarget = BuildTarget.Android;

    public static BuildTarget Target { get; private set; } = DefaultTarget;

    public static bool IsAndroid => Target is BuildTarget.Android or BuildTarget.EditorAndroid;
    public static bool IsIOS => Target is BuildTarget.IOS or BuildTarget.EditorIOS;
    public static bool IsEditor => Target is BuildTarget.Editor or BuildTarget.EditorAndroid or BuildTarget.EditorIOS;

    /// <summary>Sets the build the app runs as (start-up, or a test before it starts a host).</summary>
    public static void Set(BuildTarget target)
    {
        if (!Enum.IsDefined(target)) throw new ArgumentOutOfRangeException(nameof(target));
        Target = target;
    }

    /// <summary>Back to the default Android build.</summary>
    public static void Reset() => Target = DefaultTarget;

    /// <summary>Reads a platform name: "android", "ios", "editor", "editor-android" or "editor-ios" (any case).</summary>
    public static bool TryParse(string? text, out BuildTarget target)
    {
        target = DefaultTarget;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "android": target = BuildTarget.Android; return true;
            case "ios": target = BuildTarget.IOS; return true;
            case "editor": target = BuildTarget.Editor; return true;
            case "editor-android": target = BuildTarget.EditorAndroid; return true;
            case "editor-ios": target = BuildTarget.EditorIOS; return true;
            default: return false;
        }
    }

    /// <summary>
    /// The target named by <c>--platform NAME</c> or <c>--platform=NAME</c> in the arguments; the default
    /// when the option is absent. An unknown name is an error the caller reports.
    /// </summary>
    public static BuildTarget FromCommandLine(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? value = null;
            if (a == "--platform") value = i + 1 < args.Count ? args[i + 1] : "";
            else if (a.StartsWith("--platform=", StringComparison.Ordinal)) value = a["--platform=".Length..];
            if (value == null) continue;
            if (TryParse(value, out var t)) return t;
            throw new ArgumentException($"Unknown platform [{value}]; use android, ios, editor, editor-android or editor-ios");
        }
        return DefaultTarget;
    }

    /// <summary>The engine's platform value that matches the build (editor builds count as the editor).</summary>
    public static RuntimePlatform RuntimePlatform => IsEditor ? Engine.RuntimePlatform.Editor : IsIOS ? Engine.RuntimePlatform.IPhonePlayer : Engine.RuntimePlatform.Android;
}
