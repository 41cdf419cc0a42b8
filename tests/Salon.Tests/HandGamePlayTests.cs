/*
 * Tests the scene where the player picks a skin tone and a nail shape, then the zoom helper and
 * the scrolling tools panel. The scene tests go through OuterScenesRig: Enter loads the scene and
 * lets the hand slide in, a first tap on Next opens the nail shapes, and a second zooms onto the
 * thumb and moves on to the nail scene. Choices are kept in GameData, and movement runs on
 * simulated time, so positions are checked after stepping past each animation. The two smaller
 * classes build their objects by hand on a plain headless host.
 */
using Engine;
using Engine.Graphics;
using Engine.UI;
using HandGamePlay;
using KelvoCore;

namespace Salon.Tests;

public sealed class HandGamePlayTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the editor test disposes this rig and puts another in its place;
    /// Dispose then ends whichever is current.
    /// </summary>
    private OuterScenesRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looked up again at each use, so it always refers to the scene now loaded. It may only be
    /// used while the hand scene is there.
    /// </summary>
    private static HandGamePlayManager Manager => HandGamePlayManager.Instance!;
    private static HandGamePlayHand Hand => Manager.Hand!;
    private static Sprite? Art(string path) => Resources.Load<Sprite>(path);
    /// <summary>
    /// Sorted by sibling index, which gives the order within the panel; the search itself is not
    /// relied on for order.
    /// </summary>
    private static List<NailThumb> Thumbs() => EngineObject.FindObjectsOfType<NailThumb>().OrderBy(t => t.transform.GetSiblingIndex()).ToList();

    /// <summary>Opens the hand scene for a theme and waits until the hand has slid in.</summary>
    private void Enter(int theme = 0)
    {
        GameData.ThemeIndex = theme;
        _rig.Load("HandGamePlay");
        // Covers the half-second wait and the slide, which is over by 1.55 s.
        _rig.Host.RunSeconds(1.6);
        // Drops sounds from the entry, so tests see only what their own actions play.
        _rig.ClearPlayed();
    }

    private void TapNext()
    {
        _rig.Tap("Next");
        // Enough for the first step's animations to finish and the click blocker to go away again.
        _rig.Host.RunSeconds(0.5);
    }

    [Fact]
    public void TheHandSlidesUpIntoPlaceAfterHalfASecond_AndTheSceneReportsItsEntry()
    {
        _rig.Load("HandGamePlay");
        float start = Hand.StartingPosition.y;
        // StartingPosition is the resting place, not where the hand first appears: it begins 1500
        // units below.
        Assert.Equal(start - 1500f, Hand.transform.localPosition.y, 3);
        _rig.Host.RunSeconds(0.45);
        Assert.Equal(start - 1500f, Hand.transform.localPosition.y, 3);
        _rig.Host.RunSeconds(1.1);
        Assert.Equal(start, Hand.transform.localPosition.y, 3);
        Assert.Equal(1, PlayerPrefs.GetInt("kelvocalendar_page_open_count_gameplay", 0));
        Assert.Same(Art("Hands/hand-01"), Hand._hand!.sprite);
    }

    /// <summary>
    /// Indices count from 0 and art numbers from 1, with four tones. The button shows the tone
    /// after the current one: index 3 shows 01, a tap sets index 0, and the button moves on to 02.
    /// </summary>
    [Theory]
    [InlineData(3, "01", 0, "02")] // the last tone wraps to the first
    [InlineData(0, "02", 1, "03")]
    [InlineData(2, "04", 3, "01")]
    public void TheSkinButtonShowsTheToneTheNextTapGives(int skin, string shown, int after, string shownAfter)
    {
        GameData.HandSkinIndex = skin;
        Enter();
        var button = OuterScenesRig.Find<ToggleHandSkinButton>();
        Assert.Same(Art("HandGamePlay/ToggleHandSkinButton/bt_skin-" + shown), button._image!.sprite);
        _rig.Tap(button.gameObject);
        Assert.Equal(after, GameData.HandSkinIndex);
        Assert.Same(Art("Hands/hand-0" + (after + 1)), Hand._hand!.sprite);
        Assert.Same(Art("HandGamePlay/ToggleHandSkinButton/bt_skin-" + shownAfter), button._image.sprite);
        Assert.Equal(new[] { "Change Skin Tone" }, _rig.Played);
    }

    [Fact]
    public void ASkinTapDuringASceneSwitchChangesAndPlaysNothing()
    {
        _rig.Load("Blank");
        _rig.Loader!.MoveToScene("HandGamePlay", ScreenTransitionDirection.Right, 0.5f, ScreenTransition.Slide);
        // Stops as soon as the scene is active, while the loader's slide is still under way; that
        // is the state in which taps must be ignored.
        Assert.True(_rig.Host.RunUntil(() => _rig.ActiveScene == "HandGamePlay", 10));
        _rig.Host.Step(2);
        _rig.ClearPlayed();
        // Called directly, so the handler itself has to refuse, whatever might block a real tap.
        OuterScenesRig.Find<ToggleHandSkinButton>().OnClick();
        Assert.Equal(0, GameData.HandSkinIndex);
        Assert.Empty(_rig.Played);
    }

    [Fact]
    public void TheFirstNextTapTurnsTheNailsIntoTheCurrentShape_AndBringsInTheShapes()
    {
        Enter(theme: 1);
        var blocker = OuterScenesRig.Find("ClickBlocker");
        var toggle = Manager._toggleHandButton!;
        _rig.Tap("Next");
        // The blocker covers the screen during the change and must be gone half a second later, or
        // no shape could be tapped.
        Assert.True(blocker.activeSelf);
        _rig.Host.RunSeconds(0.5);

        Assert.Equal(1, Manager.CurrentStep);
        Assert.False(blocker.activeSelf);
        Assert.False(toggle.IsVisible);
        Assert.True(Manager._nextButton!.IsVisible);
        Assert.True(OuterScenesRig.Find("Next").activeInHierarchy);
        Assert.All(Hand.NaturalNails, n => Assert.False(n.activeSelf));
        Assert.All(Hand.Nails, n => Assert.True(n.gameObject.activeSelf));
        Assert.All(Hand.Nails, n => Assert.Same(Art("Nails/Full/nail_02"), n.BaseImage!.sprite));
        // The hand settles 500 units below its resting place to leave the view to the nails and
        // the shapes.
        Assert.Equal(Hand.StartingPosition.y - 500f, Hand.transform.localPosition.y, 3);
        Assert.Equal(new[] { "Buttons Right Menu", "Bubble Appears" }, _rig.Played);

        var thumbs = Thumbs();
        // Theme 1 offers the six common shapes and then 9 and 10, so a thumb's position in the
        // list is not always its shape index. Index 10 uses thumb picture 11.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 9, 10 }, thumbs.Select(t => t.Index));
        Assert.Same(Art("Nails/Thumbs/thumb_nail_11"), thumbs[^1]._image!.sprite);
        Assert.Equal(new[] { 1 }, thumbs.Where(t => t.IsShownSelected).Select(t => t.Index));
    }

    [Fact]
    public void TappingAShapeSelectsIt_TappingTheSelectedOnePlaysNothing()
    {
        Enter();
        TapNext();
        var thumbs = Thumbs();
        _rig.ClearPlayed();
        // Shape 1 is the default and already selected, so tapping it must stay silent.
        _rig.Tap(thumbs[1].gameObject);
        Assert.Empty(_rig.Played);

        // In theme 0 the first six thumbs have indices 0 to 5, so the thumb at position 4 stands
        // for shape 4 and picture nail_05.
        _rig.Tap(thumbs[4].gameObject);
        Assert.Equal(new[] { "Buttons Right Menu" }, _rig.Played);
        Assert.Equal(4, GameData.NailsIndex);
        Assert.Equal(new[] { 4 }, thumbs.Where(t => t.IsShownSelected).Select(t => t.Index));
        Assert.Same(thumbs[4], NailThumb.Selected);
        Assert.All(Hand.Nails, n => Assert.Same(Art("Nails/Full/nail_05"), n.BaseImage!.sprite));
    }

    [Fact]
    public void TheSecondNextTapSwitchesTheBackKeyOff_ZoomsThreefoldOntoTheThumb_AndLoadsTheNailScene()
    {
        var windows = new GameObject("WindowManager").AddComponent<WindowManager>();
        Enter();
        TapNext();
        // Parent, scale and sibling index are noted before the tap, because the zoom puts the hand
        // under a helper object for a while.
        var holder = Hand.transform.parent!;
        float scaleBefore = Hand.transform.lossyScale.x;
        int sibling = Hand.transform.GetSiblingIndex();
        _rig.ClearPlayed();

        _rig.Tap("Next");
        Assert.False(windows.IsBackButtonEnable);
        Assert.True(OuterScenesRig.Find("ClickBlocker").activeSelf);
        _rig.Host.RunSeconds(0.2);
        Assert.False(Manager._nailsPanel!.gameObject.activeSelf);
        Assert.False(Manager._homeButton!.IsVisible);
        Assert.NotNull(GameObject.Find(ZoomOnObject.HELPER_NAME));
        Assert.Equal(new[] { "Buttons Right Menu", "Bubble Disappears" }, _rig.Played);

        bool loaded = false;
        SceneManager.sceneLoaded += (s, _) => loaded |= s.name == "NailGamePlay";
        float scaleAtEnd = 0f;
        Vector3 nailAtEnd = default;
        // Catches the moment between the end of the zoom, when the helper is gone, and the change
        // of scene. The values are copied inside the condition because the hand can no longer be
        // read once its scene has been replaced.
        Assert.True(_rig.Host.RunUntil(() =>
        {
            if (HandGamePlayManager.Instance != null && GameObject.Find(ZoomOnObject.HELPER_NAME) == null)
            {
                scaleAtEnd = Hand.transform.lossyScale.x;
                nailAtEnd = Hand.Nails[0].transform.position;
                return true;
            }
            return false;
        }, 90));
        Assert.Equal(3f * scaleBefore, scaleAtEnd, 3); // the zoomed look stays
        Assert.Same(holder, Hand.transform.parent);
        Assert.Equal(sibling, Hand.transform.GetSiblingIndex());
        Assert.Equal(holder.position.x, nailAtEnd.x, 1); // the thumb's nail came to the middle
        Assert.Equal(holder.position.y, nailAtEnd.y, 1);
        _rig.Host.Step(2);
        Assert.True(loaded);
        Assert.Equal("NailGamePlay", _rig.ActiveScene);
        Assert.False(windows.IsBackButtonEnable);
    }

    /// <summary>
    /// Every theme starts with shapes 0 to 5; the last two numbers are the indices that close its
    /// list. For theme 2 the list ends with 12 and 13, and index 13 shows picture 14.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 7, 8)]
    [InlineData(1, 8, 9, 10)]
    [InlineData(2, 9, 12, 13)]
    [InlineData(3, 8, 14, 15)]
    public void EachThemeOffersItsNailShapes(int theme, int count, int beforeLast, int last)
    {
        Enter(theme);
        // Fills the panel directly, so the shapes can be checked without tapping Next.
        Manager._nailsPanel!.CreateThumbs();
        var thumbs = Thumbs();
        Assert.Equal(count, thumbs.Count);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, thumbs.Take(6).Select(t => t.Index));
        Assert.Equal((beforeLast, last), (thumbs[^2].Index, thumbs[^1].Index));
        Assert.Same(Art("Nails/Thumbs/thumb_nail_" + (last + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture)), thumbs[^1]._image!.sprite);
    }

    [Fact]
    public void AThemeOutsideTheTableGetsNoThumbs_AndAnUnknownFocusModeMovesNothing()
    {
        Enter();
        // Set after entering, since themes 0 to 3 are the ones with shapes. Index 4 must log an
        // error and create nothing, not throw.
        GameData.ThemeIndex = 4;
        Manager._nailsPanel!.CreateThumbs();
        Assert.Empty(Thumbs());
        Assert.Contains(_rig.Host.Log.Errors, e => e == "No nail thumbs found for index 4");

        var before = Hand.transform.localPosition;
        Hand.SetFocusMode((HandGamePlayHand.FocusMode)7);
        // Time passes before the position is compared, so a movement that only starts later would
        // be noticed.
        _rig.Host.RunSeconds(0.4);
        Assert.Equal(before, Hand.transform.localPosition);
        Assert.Contains(_rig.Host.Log.Errors, e => e == "No case found for mode 7");
    }

    [Fact]
    public void ANextTapDuringTheSlideInStillBringsTheHandDownForTheNails()
    {
        GameData.ThemeIndex = 0;
        _rig.Load("HandGamePlay");
        // At 0.3 s the hand is still waiting below for its slide. The tap's target has to win: a
        // slide-in that started later would leave the hand at its resting place, 500 units too
        // high.
        _rig.Host.RunSeconds(0.3);
        _rig.Tap("Next");
        _rig.Host.RunSeconds(2);
        Assert.Equal(Hand.StartingPosition.y - 500f, Hand.transform.localPosition.y, 3);
    }

    [Fact]
    public void TheNailsPanelStartsHidden_AndPlaysItsBubbleSounds()
    {
        Enter();
        var panel = Manager._nailsPanel!;
        Assert.False(panel.IsVisible);
        var hidden = panel.transform.localPosition;
        panel.Show(null);
        _rig.Host.RunSeconds(0.2);
        // The panel hides above its visible place, so showing it lowers y; hiding must bring it
        // back to exactly the same position.
        Assert.True(panel.transform.localPosition.y < hidden.y);
        panel.Hide(null);
        _rig.Host.RunSeconds(0.2);
        Assert.Equal(hidden, panel.transform.localPosition);
        Assert.Equal(new[] { "Bubble Appears", "Bubble Disappears" }, _rig.Played);
    }

    [Fact]
    public void InTheEditorTheSceneMakesItsOwnSoundManager()
    {
        // The rig made for this test is shut down before another is started with the editor flag
        // and without a sound manager, the case in which the scene has to create its own.
        _rig.Dispose();
        _rig = new OuterScenesRig(editor: true, soundManager: false);
        _rig.Load("HandGamePlay");
        Assert.Contains(_rig.Host.Log.Warnings, w => w == "Creating SoundManager for editor only!");
        Assert.NotNull(GameObject.Find("Editor_SoundManager")?.GetComponent<SoundManager>());
    }
}

/// <summary>
/// Checks the zoom by itself on bare transforms, where every position can be worked out by hand.
/// </summary>
public sealed class ZoomOnObjectTests : IDisposable
{
    private readonly Engine.Hosting.HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheContentGrowsThreefoldAboutThePoint_WhichEndsAtItsParentsOrigin_AndGoesBackToItsPlace()
    {
        var parent = new GameObject("Parent").transform;
        parent.position = new Vector3(400, 300, 0);
        // With a sibling on either side the content has index 1, so putting it back first or last
        // would show up as an error.
        new GameObject("Before").transform.SetParent(parent, false);
        var content = new GameObject("Content").transform;
        content.SetParent(parent, false);
        content.localPosition = new Vector3(50, 20, 0);
        new GameObject("After").transform.SetParent(parent, false);
        var point = new Vector2(470, 340); // 20 right of and 20 above the content's origin
        int finished = 0;

        ZoomOnObject.Run(content, point, 0.5f, () => finished++);
        // During the zoom a helper takes the content's place among its siblings and the content
        // hangs below it, without moving in world space at the start.
        Assert.Equal(ZoomOnObject.HELPER_NAME, content.parent!.name);
        Assert.Equal(1, content.parent.GetSiblingIndex());
        Assert.Equal(new Vector3(450, 320, 0), content.position);
        _host.RunSeconds(0.25);
        // Halfway through, the callback must not have run; it comes once, at the end.
        Assert.Equal(0, finished);
        _host.RunSeconds(0.3);

        Assert.Equal(1, finished);
        Assert.Same(parent, content.parent);
        Assert.Equal(1, content.GetSiblingIndex());
        Assert.Equal(3f, content.localScale.x, 4);
        // the point that was 20 right and 20 up now sits on the parent's origin: the origin is 60 away
        Assert.Equal(400f - 60f, content.position.x, 2);
        Assert.Equal(300f - 60f, content.position.y, 2);
        // The helper is only gone from the scene after one more frame.
        _host.Step();
        Assert.Null(GameObject.Find(ZoomOnObject.HELPER_NAME));
    }
}

/// <summary>
/// Covers the tools panel's hidden start, its spacing for different screens and its opening scroll,
/// on a panel assembled from plain UI parts.
/// </summary>
public sealed class ToolsPanelTests : IDisposable
{
    private readonly Engine.Hosting.HeadlessHost _host;

    public ToolsPanelTests() => _host = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { ScreenWidth = 1280, ScreenHeight = 720 });

    public void Dispose() => _host.Dispose();

    private static (ToolsPanel panel, ScrollRect scroll) MakePanel()
    {
        var (_, screen) = UIKit.SceneCanvas();
        var root = UIKit.Place(UIKit.Child(screen, "Tools"), new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(600, 200));
        var content = UIKit.Child(root, "Content");
        content.anchorMin = new Vector2(0, 0);
        content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 0.5f);
        // Content of 1800 in a viewport of 600 leaves 1200 to scroll; if it fitted, the scroll
        // position would have nothing to show.
        content.sizeDelta = new Vector2(1800, 0);
        content.gameObject.AddComponent<HorizontalLayoutGroup>();
        var scroll = root.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = root;
        scroll.vertical = false;
        // Added last, once the scroll rect has its content and layout group, because the panel
        // works on both.
        return (root.gameObject.AddComponent<ToolsPanel>(), scroll);
    }

    [Theory]
    [InlineData(1280, 720, 60f)]
    [InlineData(720, 1280, 30f)]
    [InlineData(600, 1300, 6f)]
    public void ItStartsHiddenWithItsContentOff_AndSpacedForTheScreen(int width, int height, float spacing)
    {
        // The size is set before the panel exists, so the panel finds it when it starts. Width
        // over height is about 1.78, 0.56 and 0.46 in the three cases, and the spacing shrinks
        // with it.
        Screen.width = width;
        Screen.height = height;
        var (panel, scroll) = MakePanel();
        _host.Step();
        Assert.False(panel.IsVisible);
        Assert.False(scroll.content!.gameObject.activeSelf);
        Assert.Equal(spacing, scroll.content.GetComponent<HorizontalLayoutGroup>()!.spacing);
    }

    [Fact]
    public void OpeningScrollsFromTheRightEndToTheLeftEndOverASecond_ThenCallsBack()
    {
        var (panel, scroll) = MakePanel();
        _host.Step();
        int done = 0;
        panel.Show(() => done++);
        Assert.True(scroll.content!.gameObject.activeSelf);
        _host.Step(3);
        // Position 1 is the right end and 0 the left, so after three frames the content has barely
        // left the right.
        Assert.InRange(scroll.horizontalNormalizedPosition, 0.9f, 1f);
        _host.RunSeconds(0.6);
        Assert.InRange(scroll.horizontalNormalizedPosition, 0.3f, 0.6f);
        Assert.Equal(0, done);
        // Now more than 1.2 s have passed, beyond the one-second scroll, so the callback has run
        // exactly once.
        _host.RunSeconds(0.6);
        Assert.Equal(1, done);
        Assert.Equal(0f, scroll.horizontalNormalizedPosition, 3);
    }
}
