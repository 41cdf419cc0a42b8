using System.Diagnostics;
using Engine;

namespace Bench.Desktop;

/// <summary>
/// The real game in a window, one place per process so resident memory is the game's own:
/// "popup" measures Home and Home with a popup of the scheduler open; "nail" measures the nail scene
/// while a stroke is painted and the memory once the nail is painted and decorated.
/// Usage: bench -- desktop-game popup|nail (the desktop benchmark runs both).
/// </summary>
public static class GameBench
{
    private const int Warm = 60, Frames = 400;

    public static int Run(string place)
    {
        int code = 0;
        GameShots.Session(game =>
        {
            if (place == "popup")
            {
                ToHomeWatchingMemory(game);
                Report(game, "home", "resident memory at Home");
                if (Environment.GetEnvironmentVariable("SALON_BENCH_MEMORY") == "1") Detail(game);
                game.OpenPopup();
                Measure("popup", "Home with a popup open", () => game.Host.Step());
            }
            else if (place == "nail")
            {
                game.ToHome();
                game.ToNailScene();
                game.BeginStroke();
                Measure("nail", "nail scene while a stroke is painted", () => { game.StrokeStep(); game.Host.Step(); });
                game.EndStroke();
                game.PaintAndPlaceSticker();
                game.Host.Step(60);
                Report(game, "nail", "resident memory in the nail scene after painting");
                if (Environment.GetEnvironmentVariable("SALON_BENCH_MEMORY") == "1") Detail(game);
            }
            else { Console.Error.WriteLine("desktop-game wants popup or nail"); code = 2; }
        });
        return code;
    }

    // where the resident memory lies: the biggest mappings, the managed heap and the renderer's textures
    private static void Detail(GameDriver game)
    {
        var r = game.Host.Renderer!;
        var gc = GC.GetGCMemoryInfo();
        Console.WriteLine(DesktopBench.ResultPrefix + DesktopBench.Inv($"  managed heap {gc.HeapSizeBytes / 1048576.0:F0} MB, committed {gc.TotalCommittedBytes / 1048576.0:F0} MB; textures alive {r.LiveTextures}, atlas pages {r.AtlasPageCount}"));
        foreach (var (name0, w, h) in r.OwnTextures().OrderByDescending(t => (long)t.width * t.height).Take(8))
            Console.WriteLine(DesktopBench.ResultPrefix + DesktopBench.Inv($"    texture {w} x {h} ({4.0 * w * h / 1048576:F1} MB) {name0}"));
        foreach (var (n, mb) in MemoryMap.Read().biggest.TakeWhile(b => b.mb >= 0.25))
            Console.WriteLine(DesktopBench.ResultPrefix + DesktopBench.Inv($"    {mb,7:F1} MB  {n}"));
    }

    /// <summary>Start-up to Home, sampling resident memory every half second of game time: how fast it climbs through the splash.</summary>
    private static void ToHomeWatchingMemory(GameDriver game)
    {
        var samples = new List<(int frame, double mb)>();
        game.ToHome(() =>
        {
            int n = game.Host.FramesRun;
            if (n % 30 == 0 && SceneManager.GetActiveScene().name == "CompanySplash") samples.Add((n, GameDriver.ResidentMegabytes()));
        });
        if (samples.Count < 2) return;
        // the steepest second of the splash (frames are fixed steps of 1/60 s)
        double steepest = 0;
        for (int i = 0; i + 2 < samples.Count; i++) steepest = Math.Max(steepest, samples[i + 2].mb - samples[i].mb);
        Console.WriteLine(DesktopBench.ResultPrefix + DesktopBench.Inv($"  resident memory through the splash: {samples[0].mb:F0} to {samples[^1].mb:F0} MB, climbing at most {steepest:F1} MB a second"));
    }

    /// <summary>Resident and peak memory now, as a figure line for the parent and a line for people.</summary>
    private static void Report(GameDriver game, string key, string what)
    {
        double mb = GameDriver.ResidentMegabytes(), peak = GameDriver.PeakResidentMegabytes();
        DesktopBench.Figure(key + "-resident", mb);
        DesktopBench.Figure(key + "-peak", peak);
        MemoryMap.Report(key, game.Host.Renderer);
        Console.WriteLine(DesktopBench.ResultPrefix + DesktopBench.Inv($"  {what}: {mb:F0} MB, peak so far {peak:F0} MB (managed heap {GC.GetTotalMemory(false) / 1048576.0:F0} MB)"));
    }

    private static void Measure(string key, string what, Action frame)
    {
        for (int i = 0; i < Warm; i++) frame();
        var times = new List<double>(Frames);
        var sw = new Stopwatch();
        for (int i = 0; i < Frames; i++)
        {
            sw.Restart();
            frame();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        var (m, p) = DesktopBench.Stats(times);
        DesktopBench.Figure(key + "-frame", m);
        Console.WriteLine(DesktopBench.ResultPrefix + DesktopBench.Inv($"  {what}: median {m:F2} ms, p99 {p:F2} ms"));
    }
}
