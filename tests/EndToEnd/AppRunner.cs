using System.Diagnostics;
using Engine.Graphics;

namespace EndToEnd;

/// <summary>Runs the real desktop program in a window (the tests run under a virtual display) and reads its screenshot.</summary>
public static class AppRunner
{
    public static string RepoRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Salon.slnx"))) return d.FullName;
            // built outside the tree: every assembly records where the repository is
            var recorded = Engine.Resources.RecordedRepositoryRoot(typeof(AppRunner).Assembly);
            if (recorded != null && File.Exists(Path.Combine(recorded, "Salon.slnx"))) return Path.GetFullPath(recorded);
            throw new InvalidOperationException("repository root not found");
        }
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Runs the program for the given frames and gives the screenshot taken at the last one. The program's
    /// service is a closed port of this machine: nothing it asks for is answered.
    /// </summary>
    public static (Texture2D? shot, string output) Run(int frames, params string[] extra) =>
        RunWith(WebTestServer.ClosedUrl(""), frames, extra);

    /// <summary>Runs the program against the given service (a scripted server of the test's own, or a closed port).</summary>
    public static (Texture2D? shot, string output) RunWith(string serviceUrl, int frames, params string[] extra) =>
        RunProgram("dotnet", [Path.Combine(AppContext.BaseDirectory, "SalonApp.dll"), "--resources", Path.Combine(RepoRoot, "resources")],
            null, serviceUrl, frames, extra);

    /// <summary>
    /// Runs a program file with its first arguments (a published folder's, which finds its own resources) in the
    /// given working folder (null: this process's), against the given service, for the given frames.
    /// </summary>
    public static (Texture2D? shot, string output) RunProgram(string fileName, IEnumerable<string> first, string? workingFolder,
        string serviceUrl, int frames, params string[] extra)
    {
        string dir = Path.Combine(Path.GetTempPath(), "salon-e2e-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        string shotPath = Path.Combine(dir, "shot.png");
        var psi = new ProcessStartInfo(fileName) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingFolder != null) psi.WorkingDirectory = workingFolder;
        foreach (var a in first.Concat(["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-step", "--screenshot", shotPath,
                     "--data", Path.Combine(dir, "data"), "--service", serviceUrl]).Concat(extra))
            psi.ArgumentList.Add(a);
        var (_, output) = RunToEnd(psi, $"the program to run its {frames} frames");
        if (!File.Exists(shotPath)) return (null, output);
        var tex = new Texture2D(2, 2);
        tex.LoadImage(File.ReadAllBytes(shotPath));
        return (tex, output);
    }

    /// <summary>
    /// Runs a process whose output is redirected to its end: its exit code and its output (standard output,
    /// then error). Past the hang guard it is killed, and the failure names <paramref name="what"/> it was for.
    /// </summary>
    public static (int exitCode, string output) RunToEnd(ProcessStartInfo psi, string what)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(HangGuard.Limit))
        {
            p.Kill(true);
            p.WaitForExit();
            throw HangGuard.Fired(what, "still running; its output: " + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
