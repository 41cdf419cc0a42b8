using Engine;
using KelvoCore;

namespace Salon;

/// <summary>The game's scenes, built in code.</summary>
public static class SalonScenes
{
    public static void Register()
    {
        SceneManager.RegisterBuilder("Home", BuildHome);
    }

    /// <summary>The home screen: its backdrop and the game's logo, under the root "Canvas".</summary>
    private static void BuildHome(Scene scene)
    {
        var (_, screen) = UIKit.SceneCanvas();
        UIKit.Backdrop(screen, "Art/Home/background");
        var logo = UIKit.Image(screen, "Logo", "Art/Home/logo", null, new Vector2(0.5f, 0.5f), new Vector2(0, 120));
        logo.raycastTarget = false;
    }
}
