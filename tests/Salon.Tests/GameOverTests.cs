/*
 * Drives the game-over overlay: counting finished games, offering other games, saving the picture
 * to the gallery and playing again. Each test loads the overlay through OuterScenesRig and reads
 * the results from PlayerPrefs, the fake native platform, the calendar's store and the list of
 * played sounds. The scene has to be in the build list and a WindowManager has to exist before the
 * overlay loads, which the constructor sees to. Effects run on the host's simulated time, so the
 * tests step through delays instead of waiting.
 */
using Engine;
using Engine.Graphics;
using Engine.Platform;
using GameOver;
using KelvoCore;

namespace Salon.Tests;

public sealed class GameOverTests : IDisposable
{
    private readonly OuterScenesRig _rig = new();

    public GameOverTests()
    {
        SceneManager.SetBuildList(OuterScenesRig.BUILD_LIST.Append(GameOverScene.SCENE_NAME).ToArray());
        new GameObject("WindowManager").AddComponent<WindowManager>();
    }

    public void Dispose()
    {
        // The instance is static, so it is cleared here to keep one test's window manager out of
        // the next.
        WindowManager.instance = null;
        _rig.Dispose();
    }

    private GameOverManager LoadOverlay()
    {
        _rig.Load(GameOverScene.SCENE_NAME);
        return OuterScenesRig.Find<GameOverManager>();
    }

    private static int SnapshotCount => PlayerPrefs.GetInt("kelvocalendar_page_open_count_snapshot", 0);

    /// <summary>
    /// The stored session counter runs from 1 to 7 and drops to 0 at the eighth game. Offers come
    /// when it reads 2, 5 or 0, so game 10, where it reads 2 again, makes the next offer after game
    /// 8.
    /// </summary>
    [Fact]
    public void ElevenGameOversCountEachGameAndOfferTheOtherGamesOnTheSecondFifthEighthAndTenth()
    {
        // The offers are counted as calls on the iOS fake, so the build target is set before the
        // overlay loads.
        BuildFlags.Set(BuildTarget.IOS);
        var ios = NativePlatform.Fakes!.IOS;
        var stored = new List<int>();
        var offeredAt = new List<int>();
        for (int game = 1; game <= 11; game++)
        {
            WindowManager.instance!.IsBackButtonEnable = false; // the decoration scene switches it off when finishing
            LoadOverlay();
            Assert.True(WindowManager.instance.IsBackButtonEnable);
            Assert.Equal(game, PlayerPrefs.GetInt(KelvoCore.Constants.PreferenceKeys.FINISH_GAME, 0));
            Assert.Equal(game, SnapshotCount);
            // The default of -1 separates a key that was never written from the 0 stored at the
            // eighth game.
            stored.Add(PlayerPrefs.GetInt(GameOverManager.SESSIONS_PLAYED_KEY, -1));

            int before = ios.Calls.Count(c => c == "OpenPage(more_games)");
            _rig.Host.RunSeconds(0.5);
            Assert.Equal(before, ios.Calls.Count(c => c == "OpenPage(more_games)")); // the offer waits 0.6 s
            // This brings the total to 0.7 s, just past the delay, so an offer due for this game
            // has been made by now.
            _rig.Host.RunSeconds(0.2);
            if (ios.Calls.Count(c => c == "OpenPage(more_games)") > before) offeredAt.Add(game);
            // Leaves the overlay so that the next round loads it afresh and counts one more game.
            _rig.Load("Blank");
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 0, 1, 2, 3 }, stored);
        Assert.Equal(new[] { 2, 5, 8, 10 }, offeredAt);
    }

    [Fact]
    public void EachSaveStoresThePictureInTheGalleryReportsItAndShowsTheTickAndTheFlash()
    {
        // File names come from the clock's ticks, so a hand-set clock makes them predictable.
        var clock = new ManualClock(new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc));
        Clock.Source = clock;
        GameData.LastSavedPicture = new Texture2D(8, 4, TextureFormat.RGB24, false);
        var overlay = LoadOverlay();
        var white = OuterScenesRig.Find("WhiteCover");
        var gallery = NativePlatform.Fakes!.Gallery;

        _rig.Tap("SaveButton");
        Assert.True(white.activeSelf);
        Assert.Single(EngineObject.FindObjectsOfType<Transform>(), t => t.name == "VIcon");
        _rig.Host.RunSeconds(0.6);
        Assert.False(white.activeSelf);

        // Without moving the clock both saves would get the same ticks and so the same file name.
        clock.Set(clock.UtcNow.AddSeconds(1));
        overlay.SaveToGallery();
        Assert.Equal(2, _rig.Calendar.ReduxStore.GetState().PhotoSavedCount);
        Assert.Equal(2, gallery.Saved.Count);
        Assert.All(gallery.Saved, e => Assert.Equal((Application.productName, 8, 4), (e.Album, e.Width, e.Height)));
        Assert.Equal(Clock.Now.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png", gallery.Saved[1].FileName);
        Assert.NotEqual(gallery.Saved[0].FileName, gallery.Saved[1].FileName);

        // Long enough for the second save's tick to disappear too, since the first one is already
        // older.
        _rig.Host.RunSeconds(3.1);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Transform>(), t => t.name == "VIcon");
    }

    /// <summary>
    /// With no picture the save fails over the null picture, although the gallery is also set to
    /// fail. With a picture it gets as far as the gallery, whose exception text ends up in the log.
    /// </summary>
    [Theory]
    [InlineData(false, "GameData.LastSavedPicture is null!")]
    [InlineData(true, "storage is full")]
    public void AFailedSaveIsLoggedAndStillReportedWithTheTickAndTheFlash(bool withPicture, string logged)
    {
        GameData.LastSavedPicture = withPicture ? new Texture2D(4, 4, TextureFormat.RGB24, false) : null;
        NativePlatform.Fakes!.Gallery.Failure = new IOException("storage is full");
        var overlay = LoadOverlay();

        overlay.SaveToGallery();
        Assert.Contains(_rig.Host.Log.Errors, e => e.EndsWith(logged, StringComparison.Ordinal));
        // The report counts the attempt: it goes up to 1 although nothing reached the gallery.
        Assert.Equal(1, _rig.Calendar.ReduxStore.GetState().PhotoSavedCount);
        Assert.True(OuterScenesRig.Find("WhiteCover").activeSelf);
        Assert.Single(EngineObject.FindObjectsOfType<Transform>(), t => t.name == "VIcon");
        Assert.Empty(NativePlatform.Fakes.Gallery.Saved);
    }

    [Fact]
    public void PlayAgainReportsBeforeItsSoundAndSlidesHomeAndASecondTapStillReports()
    {
        _rig.Load("Blank");
        // Loaded on top of Blank, so the last check can tell whether the overlay scene itself goes
        // away.
        SceneManager.LoadScene(GameOverScene.SCENE_NAME, LoadSceneMode.Additive);
        _rig.Host.Step(2);
        int playedWhenReported = -1;
        // Notes how many sounds had been played when the first report arrived. It stays -1 if no
        // report comes, so a 0 proves that the report precedes the button sound.
        _rig.Calendar.ReduxStore.StateChanged += s => { if (s.PlayAgainCount == 1 && playedWhenReported < 0) playedWhenReported = _rig.Played.Count; };
        _rig.ClearPlayed();

        _rig.Tap("PlayAgainButton");
        Assert.Equal(0, playedWhenReported);
        Assert.Equal(new[] { "Generic Button" }, _rig.Played);
        Assert.True(_rig.Loader!.IsLoadingScreen);
        // Called directly while the loader is already switching: the second request is still
        // reported.
        OuterScenesRig.Find<GameOverManager>().OnPlayAgainClicked();
        Assert.Equal(2, _rig.Calendar.ReduxStore.GetState().PlayAgainCount);

        Assert.True(_rig.Host.RunUntil(() => _rig.ActiveScene == "Home", 60));
        _rig.FinishSwitch();
        // A scene that can no longer be found counts as unloaded here, as does one found but not
        // loaded.
        Assert.False(SceneManager.GetSceneByName(GameOverScene.SCENE_NAME)?.isLoaded == true);
    }
}
