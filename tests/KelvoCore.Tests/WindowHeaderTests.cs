using Engine;
using Engine.UI;
using KelvoCore;

namespace KelvoCore.Tests;

/// <summary>
/// Every framed window's header ribbon, with its icon and title, and its close button lie inside the screen
/// with room to spare, and the header stays above the window's scrolling content: at the shapes that leave a
/// window the least height, landscape and portrait.
/// </summary>
public sealed class WindowHeaderTests
{
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var window in new[] { Constants.WindowsNames.ForParents, Constants.WindowsNames.PrivacyPolicy, Constants.WindowsNames.RateUs, Constants.WindowsNames.Message, Constants.WindowsNames.MoreGames })
            foreach (var (w, h) in new[] { (1680, 720), (1280, 720), (1024, 768), (800, 600), (600, 800), (768, 1024), (1080, 1920), (720, 1560) })
                data.Add(window, w, h);
        return data;
    }

    /// <summary>Pixels a picture may come to an edge of the screen (antialiased borders, rounding).</summary>
    private const float Slack = 3f;

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheHeaderLiesInsideTheScreenAboveTheContent(string name, int width, int height)
    {
        GameObject window;
        IDisposable rig;
        if (name == Constants.WindowsNames.MoreGames)
        {
            var games = new MoreGamesWindowRig(2, width, height);
            rig = games;
            window = games.Open().gameObject;
        }
        else
        {
            var windows = new WindowRig(width, height);
            rig = windows;
            window = windows.Manager.OpenWindow(name)!.gameObject;
            windows.Host.RunSeconds(1.0); // the pop-in ends
        }
        using (rig)
        {
            var faults = new List<string>();
            var header = window.transform.Find("Panel/Header")!;
            var close = window.transform.Find("Panel/Close");
            var parts = header.GetComponentsInChildren<Graphic>().Select(g => g.gameObject);
            if (close != null) parts = parts.Append(close.gameObject);
            foreach (var part in parts)
            {
                var r = part.rectTransform.GetWorldBounds();
                if (r.xMin < Slack || r.yMin < Slack || r.xMax > width - Slack || r.yMax > height - Slack)
                    faults.Add($"{part.name} at {r} reaches the screen's edge");
            }
            var scroll = window.GetComponentInChildren<ScrollRect>();
            if (scroll != null)
            {
                var content = (scroll.viewport ?? scroll.gameObject.rectTransform).GetWorldBounds();
                var ribbon = header.gameObject.rectTransform.GetWorldBounds();
                if (ribbon.yMin < content.yMax - 0.5f) faults.Add($"the header at {ribbon} lies over the content at {content}");
            }
            Assert.True(faults.Count == 0, string.Join('\n', faults));
        }
    }
}
