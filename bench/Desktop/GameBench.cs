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
            }
            else { Console.Error.WriteLine("desktop-game wants popup or nail"); code = 2; }
        });
        return code;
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
