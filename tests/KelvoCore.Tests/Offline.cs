using System.Runtime.CompilerServices;
using Engine;
using Engine.Hosting;
using KelvoCore.KelvoCloud;

namespace KelvoCore.Tests;

/// <summary>
/// The more-games catalogue and the cloud client ask the maker's service; in these tests every
/// host sends them to a closed port of this machine, so nothing outside the test answers.
/// </summary>
internal static class Offline
{
#pragma warning disable CA2255 // the hook must be in place before the first host of the assembly starts
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void CutOffTheService() => EngineServices.InstallHooks += _ =>
    {
        string closed = WebTestServer.ClosedUrl("");
        // the packaged record when this host's resources have one (its credentials), asked without a warning
        var packaged = Resources.Exists<KelvoCloudSettings>(KelvoCloudSettings.PATH) ? Resources.Load<KelvoCloudSettings>(KelvoCloudSettings.PATH)! : new KelvoCloudSettings();
        KelvoCloudSettings.Current = packaged.WithHost(closed);
    };
}
