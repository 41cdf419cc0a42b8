using Engine.Desktop;
using Engine.Hosting;

namespace Bench.Desktop;

/// <summary>
/// Saves what the game shows at a few places (Home, the language chooser, a popup on Home, the nail
/// scene after painting with a sticker on the nail, the decoration scene before and after a ring goes on
/// the hand) as PNGs, so two builds' pictures can be compared.
/// Each place gets a fresh window and game. Usage: bench -- shots [folder]
/// </summary>
public static class GameShots
{
    public static void Run(string folder)
    {
        Directory.CreateDirectory(folder);
        Session(game => { game.ToHome(); Save(folder, "home"); game.OpenLanguages(); Save(folder, "languages"); });
        Session(game => { game.ToHome(); game.OpenPopup(); Save(folder, "popup"); });
        Session(game => { game.ToHome(); game.ToNailScene(); game.PaintAndPlaceSticker(); Save(folder, "nail"); game.FocusNailThumb(5); Save(folder, "nail-focused"); });
        Session(game => { game.ToHome(); game.ToDecorationScene(); Save(folder, "decoration"); game.PlaceRingAndFocusAThumb(); Save(folder, "decoration-ring"); });
        Console.WriteLine("shots: " + folder);
    }

    private static void Save(string folder, string name) => GameDriver.Save(Path.Combine(folder, name + ".png"));

    /// <summary>
    /// Runs the script in a fresh 1280 x 720 window with its own data folder. Every frame advances the
    /// game by the same 1/60 s, so a script's frames are the same game on a fast machine as on a slow one
    /// (and its pictures the same from run to run).
    /// </summary>
    public static void Session(Action<GameDriver> script)
    {
        string data = Path.Combine(Path.GetTempPath(), "salon-bench-game-" + Guid.NewGuid().ToString("N")[..8]);
        var host = new DesktopHost(new HostOptions { ScreenWidth = 1280, ScreenHeight = 720, PersistentDataPath = data }) { UseWindowInput = false, VSync = false, FixedStep = true };
        try
        {
            host.Open("game");
            script(new GameDriver(host));
        }
        finally
        {
            host.Dispose();
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
