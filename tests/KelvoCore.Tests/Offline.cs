using System.Runtime.CompilerServices;

namespace KelvoCore.Tests;

/// <summary>The more-games catalogue and the cloud client ask the maker's service; here they reach a closed port.</summary>
internal static class Offline
{
#pragma warning disable CA2255 // the hook must be in place before the first host of the assembly starts
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void CutOffTheService() => OfflineCloud.CutOff();
}
