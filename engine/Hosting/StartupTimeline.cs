using System.Diagnostics;
using System.Globalization;

namespace Engine.Hosting;

/// <summary>
/// What a program does before its first frame (and the scenes it loads later), with the milliseconds since the process started:
/// printed as "startup: MS ms WHAT" lines when the SALON_STARTUP_TIMELINE variable is set, otherwise
/// nothing is measured. A value of 1 counts from the process's start as the system records it (to
/// 10 ms); a larger number is the UTC time in ticks at which the launching program started this one
/// (the desktop benchmark gives it, so both sides read the same clock to the microsecond).
/// </summary>
public static class StartupTimeline
{
    public const string Variable = "SALON_STARTUP_TIMELINE", Prefix = "startup: ";

    private static readonly string? s_value = Environment.GetEnvironmentVariable(Variable);
    private static readonly bool s_on = s_value is { Length: > 0 } and not "0";
    private static DateTime s_start;

    public static bool IsOn => s_on;

    /// <summary>The variable's value that counts from <paramref name="launchedUtc"/> (the launching program's clock).</summary>
    public static string LaunchedAt(DateTime launchedUtc) => launchedUtc.ToUniversalTime().Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>Notes that <paramref name="what"/> has just been done.</summary>
    public static void Mark(string what)
    {
        if (!s_on) return;
        if (s_start == default) s_start = Start();
#pragma warning disable RS0030 // real time since the process started, printed for the benchmark that asked for it (not the game's clock or log)
        double ms = (DateTime.UtcNow - s_start).TotalMilliseconds;
        Console.WriteLine(Prefix + ms.ToString("F1", CultureInfo.InvariantCulture) + " ms " + what);
#pragma warning restore RS0030
    }

    private static DateTime Start()
    {
        if (long.TryParse(s_value, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks) && ticks > 1)
            return new DateTime(ticks, DateTimeKind.Utc);
        using var process = Process.GetCurrentProcess();
        return process.StartTime.ToUniversalTime();
    }
}
