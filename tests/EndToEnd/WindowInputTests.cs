using System.Diagnostics;
using System.Globalization;
using EndToEnd.WindowInput;
using Xunit.Abstractions;

namespace EndToEnd;

/// <summary>
/// The game in its real window, played through the window system's own input (xdotool and the X
/// server's test extension; the window manager's close request): clicks shorter than a frame, double
/// taps onto the parental gate and onto the next screen, the wheel, and quitting with the play time
/// kept. Each scenario runs in a process of its own on a display of its own (the pointer is the
/// display's), several at once; those that need the maker's service share one real service.
/// </summary>
public sealed class WindowInputTests
{
    private readonly ITestOutputHelper _output;

    public WindowInputTests(ITestOutputHelper output) => _output = output;

    private static readonly (string scenario, string size, bool online)[] Scenarios =
    {
        ("clicks", "1280x720", false),
        ("gate-popup", "1280x720", true),
        ("gate-popup", "1024x768", true),
        ("gate-banner", "1024x768", true),
        ("screens", "1280x720", false),
        ("wheel", "720x1280", true),
        ("quit-close", "1280x720", false),
        ("quit-dialog", "1280x720", false),
    };

    /// <summary>A hang guard for one scenario (one takes a minute or two on a busy machine).</summary>
    private static readonly TimeSpan ScenarioLimit = TimeSpan.FromMinutes(12);

    [DesktopFact]
    public void TheWindowTakesEveryClickTheWheelAndEveryWayOfQuitting_AndNoTapLandsOnAScreenItWasNotMeantFor()
    {
        Assert.True(File.Exists("/usr/bin/xvfb-run") && File.Exists("/usr/bin/xdotool"), "xvfb-run and xdotool are needed (scripts/deps.sh installs them)");
        using var service = ServiceRun.Start();
        var results = new string[Scenarios.Length];
        int parallel = Math.Max(1, Math.Min(Scenarios.Length, Environment.ProcessorCount / 3));
        Parallel.For(0, Scenarios.Length, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            var (scenario, size, online) = Scenarios[i];
            string output = "";
            // a display number another run took in the meantime makes xvfb-run give up at once: try another
            for (int attempt = 0; attempt < 3; attempt++)
            {
                output = RunScenario(scenario, size, online ? service.Url : null);
                if (!output.Contains(TourTests.DisplayFailed, StringComparison.Ordinal)) break;
            }
            results[i] = output;
        });

        var faults = new List<string>();
        for (int i = 0; i < Scenarios.Length; i++)
        {
            string name = $"{Scenarios[i].scenario} {Scenarios[i].size}";
            var lines = results[i].Split('\n').Select(l => l.TrimEnd('\r')).ToList();
            foreach (var note in lines.Where(l => l.StartsWith(WindowInputProgram.NotePrefix, StringComparison.Ordinal)))
                _output.WriteLine($"{name}: {note[WindowInputProgram.NotePrefix.Length..]}");
            if (!lines.Any(l => l.StartsWith(WindowInputProgram.DonePrefix, StringComparison.Ordinal)))
                faults.Add($"{name}: the scenario did not finish:\n{string.Join('\n', lines.TakeLast(30))}");
            faults.AddRange(lines.Where(l => l.StartsWith(WindowInputProgram.FaultPrefix, StringComparison.Ordinal))
                .Select(l => $"{name}: {l[WindowInputProgram.FaultPrefix.Length..]}"));
        }
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    private static readonly object s_displayLock = new();

    private static int FreeDisplay()
    {
        lock (s_displayLock)
            for (; ; )
            {
                int n = Random.Shared.Next(6000, 9000);
                if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
            }
    }

    private static string RunScenario(string scenario, string size, string? serviceUrl)
    {
        var (w, h) = Tour.TourProgram.Size(size);
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-n", FreeDisplay().ToString(CultureInfo.InvariantCulture), "-s", $"-screen 0 {Math.Max(1920, w + 64)}x{Math.Max(1080, h + 64)}x24",
                     "dotnet", Path.Combine(AppContext.BaseDirectory, "EndToEnd.dll"), WindowInputProgram.Verb, scenario, size })
            psi.ArgumentList.Add(a);
        if (serviceUrl != null) { psi.ArgumentList.Add("--service"); psi.ArgumentList.Add(serviceUrl); }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(ScenarioLimit)) p.Kill(true);
        p.WaitForExit();
        return stdout.Result + "\n" + stderr.Result;
    }
}
