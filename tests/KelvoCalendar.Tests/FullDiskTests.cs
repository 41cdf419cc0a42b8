using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Engine;
using Engine.Graphics;
using Engine.Hosting;
using Engine.Platform;
using KelvoCore;

namespace KelvoCalendar.Tests;

/// <summary>
/// A file system small enough to fill: a tmpfs mounted over a folder for one child process, in a
/// mount namespace of its own (so nothing outside the child sees it, and it goes when the child ends).
/// </summary>
internal static class SmallDisk
{
    /// <summary>Why no small file system can be made here, or null when one can.</summary>
    public static readonly string? Unavailable = Probe();

    private static string[] Namespace() => Environment.IsPrivilegedProcess
        ? new[] { "--mount", "--propagation", "private" }
        : new[] { "--user", "--map-root-user", "--mount" };

    /// <summary>The command that runs <paramref name="program"/> with a tmpfs of the given size mounted over <paramref name="folder"/>.</summary>
    public static ProcessStartInfo Command(string folder, int kilobytes, string program, params string[] arguments)
    {
        var info = new ProcessStartInfo("unshare") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in Namespace()) info.ArgumentList.Add(a);
        info.ArgumentList.Add("sh");
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add("mount -t tmpfs -o size=\"$1\" tmpfs \"$0\" && shift && exec \"$@\"");
        info.ArgumentList.Add(folder);
        info.ArgumentList.Add(kilobytes.ToString(CultureInfo.InvariantCulture) + "k");
        info.ArgumentList.Add(program);
        foreach (string a in arguments) info.ArgumentList.Add(a);
        return info;
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux mount namespaces";
        string folder = Directory.CreateTempSubdirectory("salon-small-disk-probe-").FullName;
        try
        {
            using var probe = Process.Start(Command(folder, 16, "true"))!;
            if (!probe.WaitForExit(HangGuard.Limit)) { probe.Kill(true); return "unshare did not answer"; }
            return probe.ExitCode == 0 ? null : "this machine lets no test mount a small file system: " + probe.StandardError.ReadToEnd().Trim();
        }
        catch (System.ComponentModel.Win32Exception e) { return "unshare is missing: " + e.Message; }
        finally { Directory.Delete(folder, true); }
    }
}

/// <summary>A test that needs a small file system of its own; skipped, saying why, where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Unavailable != null) Skip = SmallDisk.Unavailable;
    }
}

/// <summary>
/// The app's data folder on a disk that fills while the popup feed and the games catalogue store their
/// pictures: a few lines say what failed, without stacks, and no empty or half-written file stays.
/// </summary>
public sealed class FullDiskTests
{
    private const int Popups = 40;
    private const int Games = 5;

    /// <summary>A picture of noise that doesn't compress: about 16 KB as a PNG.</summary>
    private static byte[] Noise(int seed)
    {
        var random = new Random(seed);
        var t = new Texture2D(64, 64);
        var px = t.RawPixels;
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
        return t.EncodeToPNG();
    }

    private static string Feed(string url) =>
        ProviderTest.Reply("d", Enumerable.Range(1, Popups).Select(i => ProviderTest.Pictured(i, url, (i * 10, "bg" + i), (i * 10 + 1, "bt" + i), (i * 10 + 2, "cl" + i))).ToArray());

    private static string Catalogue(string url)
    {
        var ids = Enumerable.Range(1, Games).Select(i => "\"" + i + "\"");
        var games = Enumerable.Range(1, Games).Select(i =>
            $"\"{i}\":{{\"bundleID\":\"pkg.{i}\",\"priority\":1,\"title\":\"Game {i}\",\"imageUrls\":{{\"icon\":\"{i}_icon\",\"wideBanner\":\"{i}_banner\"}}}}");
        var images = Enumerable.Range(1, Games).SelectMany(i => new[] { i + "_icon", i + "_banner" }).Select(k => $"\"{k}\":{{\"url\":\"{url}/img/{k}\"}}");
        return "{\"common\":{\"bundles\":{\"all_android_games\":{\"gameIDs\":[" + string.Join(",", ids) + "]}},\"games\":{" + string.Join(",", games) +
               "},\"images\":{\"more_games\":{" + string.Join(",", images) + "}}}}";
    }

    [SmallDiskFact]
    public void AFullDisk_GivesOneLinePerFailure_WithoutStacks_AndLeavesNoEmptyFile()
    {
        string url = "";
        using var server = new HttpTestServer(r => r.Target switch
        {
            var t when t.StartsWith("/api.php", StringComparison.Ordinal) => ScriptedResponse.Text(Feed(url)),
            MoreGamesManager.PORTFOLIO_PATH => ScriptedResponse.Text(Catalogue(url)),
            var t => new ScriptedResponse(Body: Noise(t.GetHashCode(StringComparison.Ordinal)), ContentType: "image/png"),
        });
        url = server.Url("").TrimEnd('/');
        string folder = Directory.CreateTempSubdirectory("salon-full-disk-").FullName;
        try
        {
            var info = SmallDisk.Command(folder, 512, Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", "exec", typeof(FullDiskTests).Assembly.Location);
            info.Environment[FullDiskRun.FolderVariable] = folder;
            info.Environment[FullDiskRun.ServerVariable] = url;
            using var child = Process.Start(info)!;
            var output = child.StandardOutput.ReadToEndAsync();
            var errors = child.StandardError.ReadToEndAsync();
            // longer than the run's own guard, so a slow run reports from inside first
            if (!child.WaitForExit(HangGuard.Limit * 2))
            {
                child.Kill(true);
                child.WaitForExit();
                throw HangGuard.Fired("the run on the small disk", "still running; its output: " + output.Result + errors.Result);
            }
            string[] lines = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(child.ExitCode == 0 && lines.Contains(FullDiskRun.Done), "the run on the small disk failed: " + output.Result + errors.Result);

            var log = lines.Where(l => l.StartsWith("LOG ", StringComparison.Ordinal)).Select(l => l[4..]).ToList();
            var files = lines.Where(l => l.StartsWith("FILE ", StringComparison.Ordinal)).Select(l => l[5..].Split(' ')).ToList();
            string all = string.Join("\n", log);
            // the disk did fill: some pictures were stored and some were not
            Assert.InRange(files.Count(f => f[2].EndsWith(".png", StringComparison.Ordinal)), 3, Popups * 3 - 1);
            Assert.Single(log, l => l.Contains("SaveTexture: Failed!", StringComparison.Ordinal));
            Assert.InRange(log.Count(l => l.Contains("PlayerPrefs: could not save", StringComparison.Ordinal)), 0, 1);
            Assert.DoesNotContain("   at ", all, StringComparison.Ordinal);
            Assert.DoesNotContain(log, l => l.StartsWith("Exception", StringComparison.Ordinal));
            Assert.True(log.Count < 12, all);
            // every file left is whole: no empty picture, no half-written one, nothing left of a write
            Assert.All(files, f => Assert.True(f[0] != "0" && f[1] == "whole" && !f[2].EndsWith(".tmp", StringComparison.Ordinal), string.Join(" ", f)));
        }
        finally { Directory.Delete(folder, true); }
    }
}

/// <summary>Turns the test assembly into the child process of the full-disk test: the app's stores on the small disk.</summary>
internal static class FullDiskRun
{
    public const string FolderVariable = "KELVOCALENDAR_TESTS_FULL_DISK_FOLDER";
    public const string ServerVariable = "KELVOCALENDAR_TESTS_FULL_DISK_SERVER";
    public const string Done = "DONE";

#pragma warning disable CA2255 // the initializer only acts in the child process
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked()
    {
        string? folder = Environment.GetEnvironmentVariable(FolderVariable);
        string? server = Environment.GetEnvironmentVariable(ServerVariable);
        if (string.IsNullOrEmpty(folder) || string.IsNullOrEmpty(server)) return;
        var output = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true };
        BuildFlags.Set(BuildTarget.Android);
        var host = new HeadlessHost(new HostOptions { PersistentDataPath = folder, Platform = BuildFlags.RuntimePlatform });
        ProviderTest.AddStores();
        var games = new GameObject("MoreGamesManager").AddComponent<MoreGamesManager>();
        games.catalogueHost = server;
        host.Step();

        var provider = new KelvoCalendarRemoteContentProvider(new KelvoCalendarNetworkSettings("", FeedService.Passphrase), server);
        bool fetched = false;
        provider.AttemptFetchPopups().Next(_ => fetched = true, _ => fetched = true);
        host.RunUntilReal(() => fetched && games.IsReady, HangGuard.Limit);
        // the player's picture of the finished hand meets the full disk too, and so do the preferences
        FileManager.instance!.SaveTexture("Velmira_AlbumPicture_1700000000", new Texture2D(640, 360));
        for (int i = 0; i < 3; i++)
        {
            PlayerPrefs.SetInt("sessions played", i);
            PlayerPrefs.Save();
        }

        foreach (var entry in host.Log.Entries) output.WriteLine("LOG " + (entry.Type == LogType.Log ? "" : entry.Type + ": ") + entry.Message.Replace('\n', '|'));
        foreach (string path in Directory.GetFiles(folder))
        {
            var bytes = File.ReadAllBytes(path);
            bool whole = !path.EndsWith(".png", StringComparison.Ordinal) || new Texture2D(2, 2).LoadImage(bytes);
            output.WriteLine($"FILE {bytes.Length} {(whole ? "whole" : "broken")} {Path.GetFileName(path)}");
        }
        host.Dispose();
        output.WriteLine(Done);
        Environment.Exit(0);
    }
}
