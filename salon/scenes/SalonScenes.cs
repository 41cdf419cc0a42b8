using Engine;

namespace Salon;

/// <summary>The game's scenes, built in code.</summary>
public static class SalonScenes
{
    public static void Register()
    {
        // the file store keeps the album's pictures listed each time it loads its list
        AlbumPictures.Register();
        SceneManager.RegisterBuilder("Home", Home.HomeScene.Build);
        SceneManager.RegisterBuilder("Album", Album.AlbumScene.Build);
        SceneManager.RegisterBuilder("SelectTheme", SelectTheme.SelectThemeScene.Build);
        SceneManager.RegisterBuilder("HandGamePlay", HandGamePlay.HandGamePlayScene.Build);
        NailGamePlay.NailGamePlayScene.Register();
        SceneManager.RegisterBuilder("FullHandView", FullHandView.FullHandViewScene.Build);
        SceneManager.RegisterBuilder("HandDecorationGamePlay", HandDecoration.HandDecorationScene.Build);
        SceneManager.RegisterBuilder("GameOver", GameOver.GameOverScene.Build);
    }
}
