using System.Diagnostics;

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
            game.ToHome();
            if (place == "popup")
            {
                Report("resident memory at Home", GameDriver.ResidentMegabytes());
                game.OpenPopup();
                Measure("Home with a popup open", () => game.Host.Step());
            }
            else if (place == "nail")
            {
                game.ToNailScene();
                game.BeginStroke();
                Measure("nail scene while a stroke is painted", () => { game.StrokeStep(); game.Host.Step(); });
                game.EndStroke();
                game.PaintAndPlaceSticker();
                game.Host.Step(60);
                Report("resident memory in the nail scene after painting", GameDriver.ResidentMegabytes());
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
        var maps = new List<(long kb, string name)>();
        string name = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                name = parts.Length > 5 ? parts[5].Trim() : "[anon]";
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                maps.Add((long.Parse(line.AsSpan(4).Trim().ToString().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture), name));
        }
        foreach (var g in maps.GroupBy(m => m.name).Select(g => (g.Key, kb: g.Sum(m => m.kb))).OrderByDescending(g => g.kb).Take(12))
            Console.WriteLine(DesktopBench.ResultPrefix + DesktopBench.Inv($"    {g.kb / 1024.0,7:F1} MB  {g.Key}"));
    }

    private static void Report(string what, double mb) =>
        Console.WriteLine(DesktopBench.ResultPrefix + DesktopBench.Inv($"  {what}: {mb:F0} MB (managed heap {GC.GetTotalMemory(false) / 1048576.0:F0} MB)"));

    private static void Measure(string what, Action frame)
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
        Console.WriteLine(DesktopBench.ResultPrefix + DesktopBench.Inv($"  {what}: median {m:F2} ms, p99 {p:F2} ms"));
    }
}
