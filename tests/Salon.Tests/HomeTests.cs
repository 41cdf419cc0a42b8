/*
 * Walks between the home, album and language scenes in a headless game and checks what each move
 * changes. The test framework builds a new instance per test, so each one starts with a fresh rig
 * whose constructor has reset GameData. A test loads a scene, triggers a button or the loader,
 * then steps the host frame by frame, because a switch spans many frames and the state during the
 * slide differs from the state after it.
 */
using Engine;
using Home;

namespace Salon.Tests;

public sealed class HomeTests : IDisposable
{
    private OuterScenesRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void HomeResetsThePlayThroughAndReportsItsEntryOnlyAfterTheSlideIntoIt()
    {
        _rig.Load("Blank");
        GameData.ThemeIndex = 2;
        GameData.HandSkinIndex = 3;
        GameData.NailsIndex = 7;
        var hand = new GameObject("CarriedHand", typeof(RectTransform)).AddComponent<FullHandView.FullHandViewHand>();
        // Kept across scene loads, so unloading Blank does not destroy it and its end below shows
        // Home's reset at work.
        EngineObject.DontDestroyOnLoad(hand);
        GameData.StoredHand = hand;

        _rig.Loader!.MoveToScene("Home", KelvoCore.ScreenTransitionDirection.Left, 0.5f, KelvoCore.ScreenTransition.Slide);
        Assert.True(_rig.Host.RunUntil(() => _rig.ActiveScene == "Home", 10));
        _rig.Host.Step(3);
        // Home is already the active scene but still sliding in, so the old values, the hand and
        // the zero count must all still stand.
        Assert.True(_rig.Loader.IsLoadingScreen);
        Assert.Equal(2, GameData.ThemeIndex);
        Assert.True(hand != null);
        Assert.Equal(0, PlayerPrefs.GetInt("kelvocalendar_page_open_count_home", 0));

        _rig.FinishSwitch();
        _rig.Host.Step();
        Assert.Equal((0, 0, 1), (GameData.ThemeIndex, GameData.HandSkinIndex, GameData.NailsIndex));
        // The local still holds a reference; the comparison turns true because the engine treats a
        // destroyed object as equal to null.
        Assert.True(hand == null);
        Assert.Null(GameData.StoredHand);
        Assert.Equal(1, PlayerPrefs.GetInt("kelvocalendar_page_open_count_home", 0));
        Assert.Equal("Home", _rig.Calendar.ReduxStore.GetState().SceneName);
    }

    [Theory]
    [InlineData("Home", "PlayButton", "Generic Button", "SelectTheme", 1)]
    [InlineData("Home", "AlbumButton", "Buttons Right Menu", "Album", 1)]
    [InlineData("Album", "HomeButton", "Generic Button", "Home", -1)]
    public void EachButtonPlaysItsSoundAndSlidesHalfASecondToItsScene(string from, string button, string sound, string target, int side)
    {
        _rig.Load(from);
        _rig.Host.Step();
        _rig.ClearPlayed();
        _rig.Tap(button);
        Assert.Equal(new[] { sound }, _rig.Played);
        Assert.True(_rig.Loader!.IsLoadingScreen);
        Assert.True(_rig.Host.RunUntil(() => _rig.ActiveScene == target, 10));
        _rig.Host.Step();
        Assert.Equal(side, Math.Sign(OuterScenesRig.ScreenX())); // the new screen comes in from that side
        // The scene change and one more frame are already past when counting starts, so the count
        // may fall short of the nominal 30.
        int frames = 0;
        while (_rig.Loader.IsLoadingScreen) { _rig.Host.Step(); frames++; }
        Assert.InRange(frames, 25, 32); // 0.5 s at 60 frames a second
    }

    [Fact]
    public void InTheEditorTheHomeButtonMakesAScreenLoaderWhenThereIsNone()
    {
        // The old rig goes first: its Dispose resets the build flags, which would undo the editor
        // flag the new rig sets.
        _rig.Dispose();
        _rig = new OuterScenesRig(editor: true, screenLoader: false);
        _rig.Load("Album");
        OuterScenesRig.Find<OpenHomeSceneButton>().OnClick();
        Assert.Contains(_rig.Host.Log.Warnings, w => w.Contains("Creating ScreenLoader for editor only!"));
        Assert.NotNull(GameObject.Find("Editor_ScreenLoader"));
        Assert.True(KelvoCore.ScreenLoader.instance!.IsLoadingScreen);
        Assert.True(_rig.Host.RunUntil(() => _rig.ActiveScene == "Home", 10));
    }

    [Fact]
    public void TheFlagButtonOpensTheLanguageChooserOnTopOfHome()
    {
        SceneManager.RegisterBuilder("Languages", _ => new GameObject("LanguagesStandIn"));
        _rig.Load("Home");
        _rig.Tap("LanguagesButton");
        _rig.Host.Step();
        // Finding both scenes shows that Languages was added to Home and did not replace it.
        Assert.NotNull(SceneManager.GetSceneByName("Languages"));
        Assert.NotNull(SceneManager.GetSceneByName("Home"));
    }
}
