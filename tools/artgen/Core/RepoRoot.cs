namespace ArtGen.Core;

public static class RepoRoot
{
    /// <summary>The folder holding Salon.slnx, searched upward from the working folder and then from the program.</summary>
    public static string Find()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Salon.slnx")))
                    return dir.FullName;
            }
        }
        // built into an artifacts folder outside the repository: use the path recorded at build time
        var recorded = typeof(RepoRoot).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "RepoRoot")?.Value;
        if (recorded != null && File.Exists(Path.Combine(recorded, "Salon.slnx")))
            return recorded;
        throw new DirectoryNotFoundException("Salon.slnx not found above " + Directory.GetCurrentDirectory());
    }
}
