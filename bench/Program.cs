// Benchmarks that print figures. Usage: dotnet run --project bench -c Release -- [name ...]
// With no name every benchmark runs; "desktop" opens a window (run it under xvfb-run on a machine without a display),
// "desktop-draw" runs only its drawn cases, "desktop-first" only the start-up of the published program.
var all = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["runtime"] = Bench.FrameLoop.RuntimeBench.Run,
    ["paint"] = Bench.Paint.PaintBench.Run,
    ["desktop"] = Bench.Desktop.DesktopBench.Run,
};
// "shots <folder>" saves pictures of the game instead (to compare two builds)
if (args.Length >= 1 && args[0] == "shots") { Bench.Desktop.GameShots.Run(args.Length > 1 ? args[1] : "shots"); return 0; }
// the desktop benchmark's own processes: the real game at one place, and the minimal window
if (args.Length >= 1 && args[0] == "desktop-game") return Bench.Desktop.GameBench.Run(args.Length > 1 ? args[1] : "");
if (args.Length >= 1 && args[0] == "desktop-draw") { Bench.Desktop.DesktopBench.RunDrawn(); return 0; }
if (args.Length >= 1 && args[0] == "desktop-first") { Bench.Desktop.DesktopBench.RunFirstFrame(); return 0; }
if (args.Length >= 1 && args[0] == "desktop-minimal-window") { Bench.Desktop.DesktopBench.MinimalWindow(args.Length > 1 && args[1] == "memory"); return 0; }
var chosen = args.Length == 0 ? all.Keys.ToList() : args.ToList();
foreach (var name in chosen)
{
    if (!all.TryGetValue(name, out var run)) { Console.Error.WriteLine($"unknown benchmark [{name}]; known: {string.Join(", ", all.Keys)}"); return 2; }
    run();
    Console.WriteLine();
}
return 0;
