using Engine;
using Engine.Desktop;
using Engine.Graphics;
using Engine.Hosting;
using KelvoCore;
using KelvoCore.KelvoCloud;

namespace App;

/// <summary>What the program sets up before the first scene loads, the same for the window and headless runs.</summary>
public static class Startup
{
    public const string ProductName = "Velmira Nail Salon";

    public static void Prepare(AppOptions o)
    {
        UseService(o.ServiceUrl);
        if (!SceneManager.LoadBuildListFromResources())
            Debug.LogError("Startup: resources/BuildSettings.json is missing; the build list is empty");
        CoreScenes.Register();
        KelvoCalendar.PopupTemplates.Register();
        Salon.SalonScenes.Register();
    }

    /// <summary>
    /// Points the cloud client, the more-games catalogue and the popup feed at one base address for this run;
    /// null goes back to the packaged hosts.
    /// </summary>
    public static void UseService(string? baseUrl)
    {
        KelvoCalendar.KelvoCalendarNetworkSettings.HostOverride = baseUrl;
        KelvoCloudSettings.Current = null;
        if (baseUrl == null) return;
        KelvoCloudSettings.Current = KelvoCloudSettings.Current.WithHost(baseUrl);
    }

    /// <summary>Saves the screen as a PNG at the end of the given frame (end-to-end tests read it).</summary>
    public static void CaptureAt(DesktopHost host, int frame, string path)
    {
        host.AfterFrame += n =>
        {
            if (n != frame) return;
            var shot = ScreenCapture.CaptureScreenshotAsTexture();
            if (shot == null) { Debug.LogError("Startup: the screen could not be read"); return; }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, shot.EncodeToPNG());
            Console.WriteLine("screenshot: " + path);
        };
    }
}
