using Engine;
using Engine.Desktop;
using Engine.Hosting;
using Raylib_cs;

namespace EndToEnd;

/// <summary>The game's window never gets smaller than 800 x 600 (600 x 800 upright), however it is opened or dragged.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class WindowSizeTests
{
    [DesktopFact]
    public void AWindowOpenedOrResizedBelowTheMinimumGrowsToIt_KeepingItsWayUp()
    {
        using var host = new DesktopHost(new HostOptions
        {
            ScreenWidth = 640,
            ScreenHeight = 480,
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "salon-window-" + Guid.NewGuid().ToString("N")[..8]),
        })
        { UseWindowInput = false, MinimumSize = (800, 600) };
        host.Open("window size test");
        host.Step(2);
        Assert.Equal((800, 600), (Screen.width, Screen.height));

        foreach (var ((w, h), expected) in new[]
                 {
                     ((700, 900), (700, 900)), // upright and large enough: kept
                     ((650, 700), (650, 800)), // upright, too short: the long side grows
                     ((900, 500), (900, 600)), // lying, too low
                     ((1024, 768), (1024, 768)),
                 })
        {
            Raylib.SetWindowSize(w, h);
            // the window system reports the new size a frame or two later
            var until = DateTime.UtcNow.AddSeconds(20);
            while ((Screen.width, Screen.height) != expected && DateTime.UtcNow < until) host.Step();
            Assert.Equal(expected, (Screen.width, Screen.height));
        }
    }
}
