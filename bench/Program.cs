// Benchmarks that print figures. Usage: dotnet run --project bench -c Release -- [name ...]
// With no name every benchmark runs.
var all = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["runtime"] = Bench.Runtime.RuntimeBench.Run,
    ["paint"] = Bench.Paint.PaintBench.Run,
};
var chosen = args.Length == 0 ? all.Keys.ToList() : args.ToList();
foreach (var name in chosen)
{
    if (!all.TryGetValue(name, out var run)) { Console.Error.WriteLine($"unknown benchmark [{name}]; known: {string.Join(", ", all.Keys)}"); return 2; }
    run();
    Console.WriteLine();
}
return 0;
