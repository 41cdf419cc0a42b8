/*
 * Runs the generator from the command line: parse options, build the asset list, render it in
 * parallel into memory, then write files one after another. Holding the rendered bytes lets the
 * write step compare them with what is on disk and the contact sheets reuse them without a second
 * render. --templates and --layout print a report and exit without rendering.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using ArtGen;
using ArtGen.Core;

// Draws every sprite and texture and synthesises every sound clip into resources/ (and the service's demo images into service/demo/images/).
// Usage: dotnet run --project tools/artgen [-- --out DIR] [--contact DIR] [--no-contact] [--only PREFIX] [--layout] [--templates]

string? outDir = null, contactDir = null, only = null;
bool contact = true;
// Options act in the order given, so a report option returns before later arguments are looked at.
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out": outDir = args[++i]; break;
        case "--contact": contactDir = args[++i]; break;
        case "--no-contact": contact = false; break;
        case "--only": only = args[++i]; break;
        case "--templates":
            foreach (var (path, w, h, use) in Catalog.BuildList().Templates.OrderBy(t => t.Path, StringComparer.Ordinal))
                Console.WriteLine($"| `{path}` | {w} x {h} | {use} |");
            return 0;
        case "--layout":
            Console.Write(ArtGen.Art.Hands.LayoutReport());
            return 0;
        default:
            Console.Error.WriteLine("Unknown option " + args[i]);
            return 2;
    }
}

var root = RepoRoot.Find();
// Defaults are filled in after parsing, so an explicit directory wins.
outDir ??= Path.Combine(root, "resources");
contactDir ??= Path.Combine(root, "contact");

var watch = Stopwatch.StartNew();
// --only is a case-sensitive prefix of the asset path, and it narrows the contact sheets too.
var assets = Catalog.Build().Where(a => only == null || a.Path.StartsWith(only, StringComparison.Ordinal)).ToList();
var results = new ConcurrentDictionary<string, byte[]>(StringComparer.Ordinal);
// Render runs on several threads at once, so an asset's drawing code must not rely on shared
// mutable state. Results are keyed by path, which therefore has to be unique.
Parallel.ForEach(assets, a => results[a.Path] = a.Render());

int written = 0;
long total = 0;
foreach (var a in assets)
{
    var bytes = results[a.Path];
    total += bytes.LongLength;
    var file = Catalog.FileOf(a.Path, outDir, root);
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    // Identical files are left alone, which preserves their timestamps and makes the "changed"
    // count meaningful; total still includes them.
    if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes))
        continue;
    File.WriteAllBytes(file, bytes);
    written++;
}

if (contact)
{
    ContactSheet.Write(contactDir, assets.Where(a => a.Path.EndsWith(".png", StringComparison.Ordinal)).Select(a => (a.Path, results[a.Path])));
    foreach (var (name, png) in ArtGen.Art.Previews.All())
        File.WriteAllBytes(Path.Combine(contactDir, name + ".png"), png);
}

Console.WriteLine($"{assets.Count} files ({total / 1024.0 / 1024.0:0.0} MB), {written} changed, in {watch.Elapsed.TotalSeconds:0.0} s -> {outDir}");
return 0;
