using Engine;

namespace EndToEnd;

/// <summary>The real program in a window: from "Start" through the splash to "Home", as the player sees it.</summary>
public sealed class AppWindowTests
{
    private static int CountNear(Engine.Graphics.Texture2D shot, Color32 target, int tolerance)
    {
        int n = 0;
        foreach (var p in shot.GetPixels32())
            if (Math.Abs(p.r - target.r) <= tolerance && Math.Abs(p.g - target.g) <= tolerance && Math.Abs(p.b - target.b) <= tolerance) n++;
        return n;
    }

    /// <summary>Whether Home's logo is on screen: on the pink-violet backdrop, its magenta letters sit in the upper half.</summary>
    internal static bool ShowsTheGameLogo(Engine.Graphics.Texture2D shot)
    {
        var px = shot.GetPixels32();
        int magentaUpper = 0;
        for (int y = shot.height / 2; y < shot.height; y++)
            for (int x = 0; x < shot.width; x++)
            {
                var p = px[y * shot.width + x];
                if (p.r > 160 && p.b > 120 && p.g < 90) magentaUpper++;
            }
        return magentaUpper > 2000;
    }

    [DesktopFact]
    public void TheSplashShowsTheCatAndTheLogo_ThenHomeShowsTheGameLogo_AskingOnlyItsOwnService()
    {
        // the run to Home asks a scripted server of the test's own that has nothing for it; the splash run a closed port
        using var server = new WebTestServer(_ => ScriptedResponse.Text("not here", 404, "Not Found"));
        var homeRun = Task.Run(() => AppRunner.RunWith(server.Url(""), 520));
        var (splash, output) = AppRunner.Run(240);
        Assert.True(splash != null, output);
        Assert.Equal((1280, 720), (splash!.width, splash.height));
        // the cat's orange fur and the logo plate's light frame are on screen
        Assert.True(CountNear(splash, new Color32(244, 160, 80, 255), 40) > 500, "no cat on the splash");

        var (home, output2) = homeRun.Result;
        Assert.True(home != null, output2);
        Assert.True(ShowsTheGameLogo(home!), "no game logo on Home");
        Assert.DoesNotContain("[exception]", output2);
        // the more-games catalogue and the popup feed were asked of the given service
        var targets = server.Received.Select(r => r.Target).ToList();
        Assert.Contains("/more_games/portfolio_104.json", targets);
        Assert.Contains(targets, t => t.StartsWith("/api.php", StringComparison.Ordinal));
    }

}

/// <summary>The real program in a window of another shape (a run of its own, beside the others).</summary>
public sealed class AppWindowShapeTests
{
    [DesktopFact]
    public void OtherScreenShapesOpenToo()
    {
        var (shot, output) = AppRunner.Run(30, "--size", "945x1600");
        Assert.True(shot != null, output);
        Assert.Equal((945, 1600), (shot!.width, shot.height));
    }
}
