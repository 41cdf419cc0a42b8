using Engine;
using Engine.Hosting;
using KelvoCore.KelvoCloud;

namespace TestSupport;

/// <summary>
/// Keeps a test assembly's hosts away from the maker's service: every host sends the cloud client to a
/// closed port of this machine, so nothing outside the test answers. Compiled into the test assemblies
/// whose hosts would ask the service (this project itself knows nothing of the engine).
/// </summary>
internal static class OfflineCloud
{
    /// <summary>
    /// Call from the assembly's module initializer, before its first host starts. <paramref name="alsoSend"/>
    /// gets the closed address for the assembly's own clients of the service.
    /// </summary>
    internal static void CutOff(Action<string>? alsoSend = null) => EngineServices.InstallHooks += _ =>
    {
        string closed = WebTestServer.ClosedUrl("");
        alsoSend?.Invoke(closed);
        // the packaged record when this host's resources have one (its credentials), asked without a warning
        var packaged = Resources.Exists<KelvoCloudSettings>(KelvoCloudSettings.PATH) ? Resources.Load<KelvoCloudSettings>(KelvoCloudSettings.PATH)! : new KelvoCloudSettings();
        KelvoCloudSettings.Current = packaged.WithHost(closed);
    };
}
