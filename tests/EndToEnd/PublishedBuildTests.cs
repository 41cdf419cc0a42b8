using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace EndToEnd;

/// <summary>
/// The folders `dotnet publish app` makes, framework-dependent and self-contained, played from a folder outside
/// the source tree: each carries its resources and fonts and records no path of the machine that built it.
/// </summary>
public sealed class PublishedBuildTests
{
    private static readonly string[] SelfContained = ["-r", "linux-x64", "--self-contained"];

    [DesktopFact]
    public void APublishedFolderPlaysFromAnotherPlaceWithoutTheSourceTree()
    {
        string root = Path.Combine(Path.GetTempPath(), "salon-publish-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(root);
        try
        {
            var builds = new List<(string name, string[] options)> { ("framework-dependent", []) };
            if (OperatingSystem.IsLinux() && RuntimeInformation.OSArchitecture == Architecture.X64) builds.Add(("self-contained", SelfContained));
            var folders = new string[builds.Count];
            Parallel.For(0, builds.Count, i => folders[i] = Publish(root, builds[i].name, builds[i].options));

            for (int i = 0; i < builds.Count; i++)
            {
                string name = builds[i].name, folder = folders[i];
                Assert.True(File.Exists(Path.Combine(folder, "resources", "BuildSettings.json")), name);
                Assert.True(File.Exists(Path.Combine(folder, "resources", "Fonts", "LICENSE")), name);
                Assert.NotEmpty(Directory.GetFiles(Path.Combine(folder, "resources", "Fonts"), "*.ttf"));
                // nothing in the published program leads back to the source tree
                byte[] repo = Encoding.UTF8.GetBytes(AppRunner.RepoRoot.TrimEnd('/'));
                foreach (var dll in Directory.GetFiles(folder, "*.dll"))
                    Assert.True(File.ReadAllBytes(dll).AsSpan().IndexOf(repo) < 0, $"{name}: {Path.GetFileName(dll)} names the source tree");
            }

            // each plays from a working folder of its own, outside the tree, to Home
            var runs = new (Engine.Graphics.Texture2D? shot, string output)[builds.Count];
            Parallel.For(0, builds.Count, i =>
            {
                string cwd = Path.Combine(root, builds[i].name + "-cwd");
                Directory.CreateDirectory(cwd);
                runs[i] = builds[i].options.Length == 0
                    ? AppRunner.RunProgram("dotnet", [Path.Combine(folders[i], "SalonApp.dll")], cwd, WebTestServer.ClosedUrl(""), 520)
                    : AppRunner.RunProgram(Path.Combine(folders[i], "SalonApp"), [], cwd, WebTestServer.ClosedUrl(""), 520);
            });
            for (int i = 0; i < builds.Count; i++)
            {
                var (shot, output) = runs[i];
                string name = builds[i].name;
                Assert.True(shot != null, $"{name}:\n{output}");
                Assert.True(AppWindowTests.ShowsTheGameLogo(shot!), $"{name}: no game logo on Home\n{output}");
                foreach (var fault in new[] { "Resources.Load: no", "is missing", "no font files", "[exception]" })
                    Assert.DoesNotContain(fault, output);
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Publishes the program as the README says, into a folder of its own; its build goes to a folder of its own too, so the tree's is untouched.</summary>
    private static string Publish(string root, string name, string[] options)
    {
        string output = Path.Combine(root, name), artifacts = Path.Combine(root, name + "-build");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", Path.Combine(AppRunner.RepoRoot, "app"), "-c", "Release", "-o", output, "--artifacts-path", artifacts, "-nologo", "-v", "q" }.Concat(options))
            psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        var (exitCode, log) = AppRunner.RunToEnd(psi, $"dotnet publish ({name})");
        Assert.True(exitCode == 0, $"dotnet publish ({name}) failed:\n{log}");
        return output;
    }
}
