using Service.Content;

namespace Service.Tests;

/// <summary>
/// The demo content (catalogue, feed and images) as the service seeds it, drawn once per test run and
/// only read from; each fixture's service gets a copy of its own, which the fixture removes.
/// </summary>
internal static class DemoContent
{
    private static readonly Lazy<string> Seeded = new(Seed);

    /// <summary>A new content folder holding the demo set, for <see cref="ServiceOptions.ContentFolder"/>.</summary>
    public static string NewCopy()
    {
        string source = Seeded.Value;
        string copy = Directory.CreateTempSubdirectory("salon-content-").FullName;
        foreach (string file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    /// <summary>Removes a copy made by <see cref="NewCopy"/>.</summary>
    public static void Remove(string? copy)
    {
        if (copy is null)
            return;
        try { Directory.Delete(copy, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static string Seed()
    {
        string folder = Directory.CreateTempSubdirectory("salon-demo-content-").FullName;
        new ContentStore(folder).SeedDemo();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(folder);
        return folder;
    }
}
