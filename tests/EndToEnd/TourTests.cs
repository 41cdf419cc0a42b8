using System.Diagnostics;
using EndToEnd.Tour;

namespace EndToEnd;

/// <summary>
/// The whole road played through real pointer input in the real window at every screen shape the game
/// supports, in a left-to-right and right-to-left language: every screen's layout is checked (see
/// <see cref="LayoutCheck"/>). Each tour runs in a process of its own, with its own virtual display
/// when xvfb-run is present, several at once. Set SALON_TOUR_DIR to keep a screenshot of every screen.
/// </summary>
public sealed class TourTests
{
    public static readonly (string shape, string language)[] Tours =
    {
        ("1280x720", "english"), ("1280x720", "hebrew"),
        ("1440x900", "english"), ("1440x900", "hebrew"),
        ("1024x768", "english"), ("1024x768", "hebrew"),
        ("1500x1000", "english"), ("1500x1000", "hebrew"),
        ("720x1560", "english"), ("720x1560", "hebrew"),
        ("1280x720", "arabic"),
    };

    private static readonly TimeSpan TourLimit = TimeSpan.FromMinutes(6);

    [DesktopFact]
    public void EveryScreenOfTheRoadLaysOutAtEveryShapeAndLanguage()
    {
        bool xvfb = File.Exists("/usr/bin/xvfb-run");
        int parallel = Math.Max(1, Math.Min(Tours.Length, Environment.ProcessorCount - 2));
        var results = new (string name, string output, bool done)[Tours.Length];
        Parallel.For(0, Tours.Length, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            var (shape, language) = Tours[i];
            string output = "";
            bool done = false;
            // a display number another run took in the meantime makes xvfb-run give up at once: try another
            for (int attempt = 0; attempt < 3 && !done; attempt++)
            {
                output = RunTour(shape, language, xvfb, out done);
                done &= output.Contains(TourProgram.DonePrefix, StringComparison.Ordinal);
            }
            results[i] = ($"{shape} {language}", output, done);
        });

        var faults = new List<string>();
        foreach (var (name, output, done) in results)
        {
            var lines = output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
            if (!done || !lines.Any(l => l.StartsWith(TourProgram.DonePrefix, StringComparison.Ordinal)))
                faults.Add($"{name}: the tour did not finish:\n{string.Join('\n', lines.TakeLast(30))}");
            faults.AddRange(lines.Where(l => l.StartsWith(TourProgram.FaultPrefix, StringComparison.Ordinal))
                .Select(l => name + ": " + l[TourProgram.FaultPrefix.Length..]));
        }
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    private static readonly object s_displayLock = new();

    private static int FreeDisplay()
    {
        lock (s_displayLock)
            for (; ; )
            {
                int n = Random.Shared.Next(300, 6000);
                if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
            }
    }

    private static string RunTour(string shape, string language, bool xvfb, out bool done)
    {
        var size = shape.Split('x');
        var psi = new ProcessStartInfo(xvfb ? "xvfb-run" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (xvfb)
        {
            // a display of its own, large enough for the window
            int display = FreeDisplay();
            foreach (var a in new[] { "-n", display.ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", $"-screen 0 {Math.Max(1920, int.Parse(size[0]) + 64)}x{Math.Max(1080, int.Parse(size[1]) + 64)}x24", "dotnet" })
                psi.ArgumentList.Add(a);
        }
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "EndToEnd.dll"), "--tour", shape, language }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        done = p.WaitForExit(TourLimit);
        if (!done) p.Kill(true);
        p.WaitForExit();
        return stdout.Result + "\n" + stderr.Result;
    }
}
