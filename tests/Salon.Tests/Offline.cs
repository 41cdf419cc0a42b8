using System.Runtime.CompilerServices;
using KelvoCalendar;

namespace Salon.Tests;

/// <summary>The game's scenes ask the maker's service for the catalogue and the popup feed; here both reach a closed port.</summary>
internal static class Offline
{
#pragma warning disable CA2255 // the hook must be in place before the first host of the assembly starts
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void CutOffTheService() => OfflineCloud.CutOff(closed => KelvoCalendarNetworkSettings.HostOverride = closed);
}
