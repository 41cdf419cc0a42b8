using System.Globalization;
using Engine.Desktop;

namespace Bench.Desktop;

/// <summary>
/// Where this process's resident memory lies, from /proc/self/smaps (Linux only; elsewhere nothing is
/// read), in two views. The kinds say what holds it: the managed heap, textures, fonts, mapped code
/// and the rest of native memory (the C heap, the GL driver's own state, the runtime's native data).
/// The mappings say where the kernel sees it, to tell a program's own share from the libraries'.
/// A child process hands both to the parent as figures; the parent prints them side by side.
/// </summary>
public static class MemoryMap
{
    /// <summary>The kinds, in the order they are printed.</summary>
    public static readonly string[] Kinds = { "managed heap", "textures", "fonts", "mapped code", "native/Raylib", "resident" };

    /// <summary>The mapping groups, in the order they are printed.</summary>
    public static readonly string[] Groups =
    {
        "anonymous", "C heap", "JIT code", "GL driver", "runtime", "managed assemblies", "crypto", "other libraries", "font files", "other",
    };

    private sealed record Mapping(string Name, double Mb);

    private static List<Mapping> ReadMappings(string smaps = "/proc/self/smaps")
    {
        var list = new List<Mapping>();
        if (!File.Exists(smaps)) return list;
        string name = "";
        foreach (var line in File.ReadLines(smaps))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                name = parts.Length > 5 ? parts[5].Trim() : "[anon]";
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                double mb = long.Parse(line.AsSpan(4).Trim().ToString().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
                list.Add(new Mapping(name, mb));
            }
        }
        return list;
    }

    /// <summary>Resident megabytes by mapping group, and the biggest single mappings by name, of this process or of the one with the smaps file given.</summary>
    public static (Dictionary<string, double> groups, List<(string name, double mb)> biggest) Read(string smaps = "/proc/self/smaps")
    {
        var groups = Groups.ToDictionary(g => g, _ => 0.0);
        var byName = new Dictionary<string, double>();
        foreach (var m in ReadMappings(smaps))
        {
            groups[GroupOf(m.Name)] += m.Mb;
            byName[m.Name] = byName.GetValueOrDefault(m.Name) + m.Mb;
        }
        return (groups, byName.OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value)).ToList());
    }

    private static bool IsFontFile(string file) =>
        file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);

    private static string GroupOf(string name)
    {
        string file = Path.GetFileName(name);
        if (name == "[anon]" || name.StartsWith("[anon:", StringComparison.Ordinal) || name == "[stack]") return "anonymous";
        if (name == "[heap]") return "C heap";
        if (name.Contains("doublemapper", StringComparison.Ordinal)) return "JIT code";
        if (file.StartsWith("libLLVM", StringComparison.Ordinal) || name.Contains("/dri/", StringComparison.Ordinal) || file.StartsWith("libgallium", StringComparison.Ordinal)
            || file.StartsWith("libGL", StringComparison.Ordinal) || file.StartsWith("libglapi", StringComparison.Ordinal) || file.StartsWith("libEGL", StringComparison.Ordinal)
            || file.StartsWith("libraylib", StringComparison.Ordinal) || name.StartsWith("/SYSV", StringComparison.Ordinal)) return "GL driver";
        if (file.StartsWith("libcrypto", StringComparison.Ordinal) || file.StartsWith("libssl", StringComparison.Ordinal) || file.Contains("Cryptography", StringComparison.Ordinal)
            || file.Contains("Security", StringComparison.Ordinal)) return "crypto";
        if (IsFontFile(file)) return "font files";
        if (file.EndsWith(".dll", StringComparison.Ordinal)) return "managed assemblies";
        if (name.Contains("Microsoft.NETCore.App", StringComparison.Ordinal) || name.Contains("/dotnet/", StringComparison.Ordinal)) return "runtime";
        if (file.Contains(".so", StringComparison.Ordinal)) return "other libraries";
        return "other";
    }

    /// <summary>Code and read-only data mapped from files: libraries, assemblies, the program, and the JIT's code.</summary>
    private static bool IsCode(string name)
    {
        if (name.Contains("doublemapper", StringComparison.Ordinal)) return true;
        if (!name.StartsWith('/') || name.StartsWith("/SYSV", StringComparison.Ordinal) || name.StartsWith("/memfd:", StringComparison.Ordinal)
            || name.StartsWith("/dev/", StringComparison.Ordinal)) return false;
        string file = Path.GetFileName(name);
        return !IsFontFile(file) && !file.EndsWith(".cache", StringComparison.Ordinal) && !name.Contains("shader_cache", StringComparison.Ordinal);
    }

    /// <summary>
    /// Resident megabytes by kind. Textures and font atlases are counted from their sizes (under a software
    /// GL driver they are this process's memory; with a GPU they would mostly be the card's); the managed
    /// heap is what the collector has committed, less the font files read into it; native memory is what
    /// remains of the resident total.
    /// </summary>
    public static Dictionary<string, double> ByKind(RaylibRenderer? renderer)
    {
        var maps = ReadMappings();
        double resident = GameDriver.ResidentMegabytes();
        double code = maps.Where(m => IsCode(m.Name)).Sum(m => m.Mb);
        double fontFiles = maps.Where(m => IsFontFile(m.Name)).Sum(m => m.Mb);
        const double Mb = 1048576.0;
        double textures = 0, fontMemory = 0, fontData = 0;
        if (renderer != null)
        {
            var (tex, atlases, glyphs, files) = renderer.MemoryBytes();
            textures = tex / Mb;
            fontMemory = (atlases + glyphs) / Mb;
            fontData = files / Mb;
        }
        var gc = GC.GetGCMemoryInfo();
        // what the collector had committed at its last collection; before any, what the heap holds
        double managed = (gc.Index > 0 ? gc.TotalCommittedBytes : GC.GetTotalMemory(false)) / Mb - fontData;
        double fonts = fontFiles + fontMemory + fontData;
        return new Dictionary<string, double>
        {
            ["managed heap"] = managed,
            ["textures"] = textures,
            ["fonts"] = fonts,
            ["mapped code"] = code,
            ["native/Raylib"] = resident - managed - textures - fonts - code,
            ["resident"] = resident,
        };
    }

    /// <summary>The mapping groups of another process (this one's child), as figures "mem-KEY-GROUP" into <paramref name="figures"/>.</summary>
    public static void ReadGroupsOf(int pid, string key, Dictionary<string, double> figures)
    {
        var groups = Read($"/proc/{pid}/smaps").groups;
        foreach (var g in Groups) figures[FigureName(key, g)] = groups[g];
    }

    /// <summary>Hands the kinds and the mapping groups to the parent as figures "mem-KEY-NAME".</summary>
    public static void Report(string key, RaylibRenderer? renderer)
    {
        foreach (var (kind, mb) in ByKind(renderer)) DesktopBench.Figure(FigureName(key, kind), mb);
        var groups = Read().groups;
        foreach (var g in Groups) DesktopBench.Figure(FigureName(key, g), groups[g]);
    }

    public static string FigureName(string key, string name) => "mem-" + key + "-" + name.Replace(' ', '_').Replace('/', '_');

    /// <summary>The tables of the kinds and the groups for the places measured, the first place being the limit, with each other place's excess over it.</summary>
    public static void PrintTables(IReadOnlyDictionary<string, double> figures, params (string key, string title)[] places)
    {
        void Table(string heading, string[] rows)
        {
            string Cell(string key, string row) => figures.TryGetValue(FigureName(key, row), out var v) ? DesktopBench.Inv($"{v,11:F1}") : "          -";
            var header = places.Select(p => $"{p.title,11}").Concat(places.Skip(1).Select(p => $"{"+" + p.title,11}"));
            Console.WriteLine($"  {heading,-22}" + string.Concat(header));
            foreach (var row in rows)
            {
                var cells = places.Select(p => Cell(p.key, row));
                var excess = places.Skip(1).Select(p =>
                    figures.TryGetValue(FigureName(p.key, row), out var v) && figures.TryGetValue(FigureName(places[0].key, row), out var b)
                        ? DesktopBench.Inv($"{v - b,11:+0.0;-0.0}") : "          -");
                Console.WriteLine(DesktopBench.Inv($"    {row,-20}") + string.Concat(cells) + string.Concat(excess));
            }
        }
        Table("resident MB, by kind", Kinds);
        Table("by mapping", Groups);
    }
}
