using System.Diagnostics;

namespace Service.Tests;

/// <summary>The real service program, started from the test's output folder as a player or developer starts it.</summary>
internal static class ServiceProgram
{
    /// <summary>
    /// Runs the program with the arguments until it exits. As root it runs without the right to override
    /// file permissions, so that a read-only folder is read-only to it as it is to any other user. A
    /// program that is still running when the hang guard fires (<see cref="HangGuard"/>) started instead of
    /// stopping: it is killed and the test fails.
    /// </summary>
    public static async Task<(int exitCode, string stdout, string stderr)> RunAsync(params string[] args)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Environment.UserName == "root")
        {
            start.FileName = "setpriv";
            start.ArgumentList.Add("--bounding-set=-dac_override,-dac_read_search");
            start.ArgumentList.Add("dotnet");
        }
        else
        {
            start.FileName = "dotnet";
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SalonService.dll"));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = HangGuard.Token();
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw HangGuard.Fired("the service to stop", "still running (it started instead of stopping?); its output: " + await stdout + await stderr);
        }
        return (process.ExitCode, await stdout, await stderr);
    }
}
