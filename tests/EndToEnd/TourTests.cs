using System.Diagnostics;
using EndToEnd.Tour;
using Xunit.Abstractions;

namespace EndToEnd;

/// <summary>
/// The whole road played through the window system's own pointer in the real window, at landscape
/// shapes from 21:9 to 4:3 and portrait ones from 9:16 to 3:4, in left-to-right and right-to-left
/// languages: every screen's layout is checked (see <see cref="LayoutCheck"/>). One tour turns its
/// window to portrait and back on the way, and what it shows turned is compared with a fresh start at
/// that shape; one plays online against the real service. Each tour runs in a process of its own,
/// with its own virtual display when xvfb-run is present, several at once. Set SALON_TOUR_DIR to keep
/// a screenshot of every screen.
/// </summary>
public sealed class TourTests(ITestOutputHelper output)
{
    private readonly ITestOutputHelper _output = output;

    /// <summary>One tour: its window shape and language, online or not, the shape its window turns to, the other languages it picks on Home.</summary>
    public sealed record Tour(string Shape, string Language, bool Online = false, string? TurnTo = null, string? Also = null)
    {
        public override string ToString() => $"{Shape} {Language}{(Online ? " online" : "")}{(TurnTo != null ? " turned to " + TurnTo : "")}{(Also != null ? " also " + Also : "")}";
    }

    public static readonly Tour[] Tours =
    {
        // landscape, 21:9 to 4:3
        new("1680x720", "english"),
        new("1280x720", "english", TurnTo: "900x1200"),
        new("1280x720", "hebrew"),
        new("1440x900", "arabic"),
        new("1500x1000", "english"),
        new("1024x768", "hebrew"),
        new("800x600", "english", Online: true),
        new("800x600", "hebrew", Also: "de,ru"),
        // portrait, 9:16 to 3:4
        new("1080x1920", "english"),
        new("1080x1920", "hebrew", Online: true),
        new("900x1200", "english"),
        new("900x1200", "hebrew"),
    };

    /// <summary>
    /// Faults the game still has, by kind and the tours they show in, each waiting for its fix: they are
    /// listed in the test's output but don't fail it. A kind leaves this table once its fix has landed.
    /// </summary>
    public static readonly (string kind, Func<Tour, bool> tours, string part, string why)[] Pending =
    {
    };

    private static bool Every(Tour t) => true;
    private static bool Portrait(Tour t) => TourProgram.Size(t.Shape) is var (w, h) && h > w;
    private static bool Turned(Tour t) => t.TurnTo != null;
    private static bool Online(Tour t) => t.Online;

    private static (string kind, Func<Tour, bool> tours, string part, string why) WaitingFor(Tour tour, string kind, string fault) =>
        Pending.FirstOrDefault(p => p.kind == kind && p.tours(tour) && fault.Contains(p.part, StringComparison.Ordinal));

    /// <summary>
    /// A hang guard for one tour: a tour takes under a minute on an idle machine, several on a machine
    /// busy with other runs; every wait inside it has a limit of its own that reports what it waited for.
    /// </summary>
    private static readonly TimeSpan TourLimit = TimeSpan.FromMinutes(12);

    /// <summary>What xvfb-run prints when the virtual display could not start (then, and only then, a tour is tried again).</summary>
    public const string DisplayFailed = "Xvfb failed to start";

    [DesktopFact]
    public void EveryScreenOfTheRoadLaysOutAtEveryShapeAndLanguage()
    {
        bool xvfb = File.Exists("/usr/bin/xvfb-run");
        string layouts = Directory.CreateTempSubdirectory("salon-tour-layouts-").FullName;
        try
        {
            using var service = Tours.Any(t => t.Online) ? ServiceRun.Start() : null;
            int parallel = Math.Max(1, Math.Min(Tours.Length, Environment.ProcessorCount - 2));
            var results = new (string output, bool finished)[Tours.Length];
            var took = new TimeSpan[Tours.Length];
            Parallel.For(0, Tours.Length, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
            {
                var clock = Stopwatch.StartNew();
                string output = "";
                bool finished = false;
                // a display number another run took in the meantime makes xvfb-run give up at once: try another
                for (int attempt = 0; attempt < 3; attempt++)
                {
                    output = RunTour(Tours[i], xvfb, service?.Url, layouts, out finished);
                    if (finished || !output.Contains(DisplayFailed, StringComparison.Ordinal)) break;
                }
                results[i] = (output, finished);
                took[i] = clock.Elapsed;
            });
            // how long each tour took (several at once), for whoever watches the suite's time
            for (int i = 0; i < Tours.Length; i++) _output.WriteLine($"{Tours[i]}: {took[i].TotalSeconds:F0} s");

            var faults = new List<string>();
            var pending = new List<string>();
            for (int i = 0; i < Tours.Length; i++)
            {
                var (output, finished) = results[i];
                // the sound library's complaints of a machine without sound say nothing of the tour
                var lines = output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => !l.StartsWith("ALSA lib ", StringComparison.Ordinal)).ToList();
                if (!finished) faults.Add($"{Tours[i]}: the tour hung (still running after {TourLimit.TotalMinutes} minutes):\n{string.Join('\n', lines.TakeLast(30))}");
                else if (!lines.Any(l => l.StartsWith(TourProgram.DonePrefix, StringComparison.Ordinal)))
                    faults.Add($"{Tours[i]}: the tour did not finish:\n{string.Join('\n', lines.TakeLast(30))}");
                foreach (var l in lines.Where(l => l.StartsWith(TourProgram.FaultPrefix, StringComparison.Ordinal)))
                {
                    string fault = l[TourProgram.FaultPrefix.Length..];
                    string kind = fault.Split(':')[0];
                    var waiting = WaitingFor(Tours[i], kind, fault);
                    if (waiting.kind != null) pending.Add($"{Tours[i]}: {fault} (waits for: {waiting.why})");
                    else faults.Add($"{Tours[i]}: {fault}");
                }
            }
            foreach (var d in TurnedAgainstFresh(layouts))
            {
                var waiting = WaitingFor(d.tour, "turn", d.fault);
                if (waiting.kind != null) pending.Add($"{d.tour}: turn: {d.fault} (waits for: {waiting.why})");
                else faults.Add($"{d.tour}: turn: {d.fault}");
            }
            foreach (var p in pending) _output.WriteLine("waiting for its fix: " + p);
            string? shots = Environment.GetEnvironmentVariable("SALON_TOUR_DIR");
            if (!string.IsNullOrEmpty(shots))
            {
                Directory.CreateDirectory(shots);
                File.WriteAllLines(Path.Combine(shots, "faults.txt"), faults.Concat(pending.Select(p => "waiting: " + p)));
            }
            Assert.True(faults.Count == 0, string.Join('\n', faults));
        }
        finally
        {
            try { Directory.Delete(layouts, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Each screen seen in a window turned to a shape must look as a fresh start at that shape shows it.</summary>
    private static IEnumerable<(Tour tour, string fault)> TurnedAgainstFresh(string layouts)
    {
        foreach (var tour in Tours.Where(t => t.TurnTo != null))
            foreach (var screen in TourDriver.ComparedScreens)
            {
                string turned = Path.Combine(layouts, TourDriver.LayoutFileName(tour.TurnTo!, tour.Language, screen, turned: true));
                string fresh = Path.Combine(layouts, TourDriver.LayoutFileName(tour.TurnTo!, tour.Language, screen, turned: false));
                if (!File.Exists(fresh)) { yield return (tour, $"no fresh start at {tour.TurnTo} in {tour.Language} to compare {screen} with"); continue; }
                if (!File.Exists(turned)) { yield return (tour, $"{screen} was not seen turned"); continue; }
                var size = TourProgram.Size(tour.TurnTo!);
                foreach (var d in LayoutCheck.Compare(File.ReadAllLines(fresh).ToList(), File.ReadAllLines(turned).ToList(), "at a fresh start", "turned", Math.Min(size.width, size.height)))
                    yield return (tour, $"{screen} at {tour.TurnTo}: {d}");
            }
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

    private static string RunTour(Tour tour, bool xvfb, string? serviceUrl, string layouts, out bool finished)
    {
        var size = TourProgram.Size(tour.Shape);
        var largest = tour.TurnTo != null ? TourProgram.Size(tour.TurnTo) : size;
        var psi = new ProcessStartInfo(xvfb ? "xvfb-run" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (xvfb)
        {
            // a display of its own, large enough for the window at every shape it takes
            int display = FreeDisplay();
            int w = Math.Max(1920, Math.Max(size.width, largest.width) + 64), h = Math.Max(1080, Math.Max(size.height, largest.height) + 64);
            foreach (var a in new[] { "-n", display.ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", $"-screen 0 {w}x{h}x24", "dotnet" })
                psi.ArgumentList.Add(a);
        }
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "EndToEnd.dll"), "--tour", tour.Shape, tour.Language, "--layouts", layouts }) psi.ArgumentList.Add(a);
        if (tour.Online && serviceUrl != null) { psi.ArgumentList.Add("--service"); psi.ArgumentList.Add(serviceUrl); }
        if (tour.TurnTo != null) { psi.ArgumentList.Add("--turn"); psi.ArgumentList.Add(tour.TurnTo); }
        if (tour.Also != null) { psi.ArgumentList.Add("--languages"); psi.ArgumentList.Add(tour.Also); }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        finished = p.WaitForExit(TourLimit);
        if (!finished) p.Kill(true);
        p.WaitForExit();
        return stdout.Result + "\n" + stderr.Result;
    }
}

/// <summary>The real service program on a free loopback port, with a data folder of its own where it writes its demo content.</summary>
public sealed class ServiceRun : IDisposable
{
    private readonly Process _process;
    private readonly string _data;

    public string Url { get; }

    private ServiceRun(Process process, string data, string url) => (_process, _data, Url) = (process, data, url);

    public static ServiceRun Start()
    {
        string data = Directory.CreateTempSubdirectory("salon-tour-service-").FullName;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "SalonService.dll"), "--port", "0", "--data", data }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        // it names its address in its first line once it listens
        var first = p.StandardOutput.ReadLineAsync();
        if (!first.Wait(HangGuard.Limit) || first.Result == null)
        {
            try { p.Kill(true); } catch (InvalidOperationException) { }
            p.WaitForExit();
            throw new InvalidOperationException("the service did not start: " + errors.Result);
        }
        var match = System.Text.RegularExpressions.Regex.Match(first.Result, @"listening on (http://\S+)");
        if (!match.Success) throw new InvalidOperationException("the service said: " + first.Result);
        // what it prints later is not read: let it go
        _ = p.StandardOutput.ReadToEndAsync();
        return new ServiceRun(p, data, match.Groups[1].Value.TrimEnd('/'));
    }

    public void Dispose()
    {
        try { _process.Kill(true); } catch (InvalidOperationException) { }
        _process.WaitForExit();
        _process.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
