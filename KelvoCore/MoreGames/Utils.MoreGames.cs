using System.Collections;
using Engine;
using Engine.Graphics;
using Engine.Tweening;
using Engine.UI;
using KelvoCore.Analytics;

namespace KelvoCore;

public static partial class Utils
{
    /// <summary>Reports the window opening to the analytics and opens the "MoreGames" window.</summary>
    public static void OpenMoreGames(EventSourceTriggerType eventSourceTriggerType)
    {
        AnalyticsManager.Instance?.SendWindowOpenEvent(Constants.WindowsNames.MoreGames, eventSourceTriggerType);
        // iOS builds have no catalogue: the host app shows its own page of the maker's games
        if (IsIOS) { IOSKelvoAPI.OpenMoreGames(); return; }
        WindowManager.instance?.OpenWindow(Constants.WindowsNames.MoreGames);
    }
}
