using System.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// What a program does before its first frame, with the milliseconds since the process started:
/// printed as "startup: MS ms WHAT" lines when the SALON_STARTUP_TIMELINE variable is 1 (the desktop
/// benchmark reads them), otherwise nothing is measured.
/// </summary>
public static class StartupTimeline
{
    public const string Variable = "SALON_STARTUP_TIMELINE", Prefix = "startup: ";

    private static readonly bool s_on = Environment.GetEnvironmentVariable(Variable) == "1";
    private static DateTime s_start;

    public static bool IsOn => s_on;

    /// <summary>Notes that <paramref name="what"/> has just been done.</summary>
    public static void Mark(string what)
    {
        if (!s_on) return;
        using var process = Process.GetCurrentProcess();
        if (s_start == default) s_start = process.StartTime.ToUniversalTime();
#pragma warning disable RS0030 // real time since the process started, printed for the benchmark that asked for it (not the game's clock or log)
        double ms = (DateTime.UtcNow - s_start).TotalMilliseconds;
        Console.WriteLine(Prefix + ms.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " ms " + what);
#pragma warning restore RS0030
    }
}
