/*
 * Plays the theme choice scene through a rig and checks how cards, bullets, sounds and stored
 * values answer taps, swipes and visits. The card to focus comes from a stored index that the
 * scene reads and advances on entry, so tests write it before loading. Most tests go through
 * Enter, which loads the scene, waits for the focusing move to end and clears the recorded sounds.
 * The helpers look up the live scene on each use, so they work only once it is loaded. A tap on
 * the focused card opens its theme, while a tap on another card only brings it into focus.
 */
using Engine;
using Engine.Snapping;
using KelvoCalendar;
using SelectTheme;

namespace Salon.Tests;

public sealed class SelectThemeTests : IDisposable
{
    private OuterScenesRig _rig = new(editor: true); // editor builds keep the scheduler's action history

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Read anew on each use, so the helpers follow a scene loaded again or a replaced rig. With no
    /// scene loaded the instance is null and the helpers throw.
    /// </summary>
    private static SelectThemeManager Manager => SelectThemeManager.Instance!;
    private static ScrollFocusController Focus => Manager._scrollFocusController!;
    private static SelectThemeButton Card(int i) => Manager._buttons[i];
    private static SelectThemeBullet Bullet(int i) => OuterScenesRig.Find("Bullet" + i).GetComponent<SelectThemeBullet>()!;
    /// <summary>
    /// Finds the card whose snap point is the very object the scroller holds as current. The result
    /// is -1 when no card matches.
    /// </summary>
    private static int FocusedCard() => Manager._buttons.FindIndex(c => ReferenceEquals(c.SnapPoint, Focus.CurrentPoint));

    /// <summary>
    /// Counts every selection event since the rig was built, so tests compare with the total and
    /// not with a change. It needs the action history, which is why the rig is made with editor:
    /// true.
    /// </summary>
    private int SelectionEvents() => _rig.Calendar.ReduxStore.History.Count(h => h.action is SelectionEvent);

    /// <summary>Opens the scene directly and lets the focusing move end.</summary>
    private void Enter()
    {
        _rig.Load("SelectTheme");
        Assert.True(_rig.Host.RunUntil(() => !Focus.IsMoving, 120));
        // The focusing move plays a sound of its own. Clearing it here lets a test compare the
        // full list of sounds with what its own taps caused.
        _rig.ClearPlayed();
    }

    /// <summary>
    /// The move takes 15 frames less for each later card: 60, 45, 30, then 15. The stored index
    /// goes up by one on each visit and wraps from 3 to 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 60, 1)]
    [InlineData(1, 1, 45, 2)]
    [InlineData(2, 2, 30, 3)]
    [InlineData(3, 3, 15, 0)]
    public void EachVisitFocusesTheNextCard_FasterTheLaterItComes(int? stored, int focused, int frames, int next)
    {
        // Null leaves the key unset, which is the state of a first visit.
        if (stored != null) PlayerPrefs.SetInt("SelectSceneButtonIndexToFocusOn", stored.Value);
        _rig.Load("SelectTheme");
        Assert.Equal(focused, FocusedCard());
        // The fallback of -1 is not a valid card, so a scene that stored nothing would fail here.
        Assert.Equal(next, PlayerPrefs.GetInt("SelectSceneButtonIndexToFocusOn", -1));
        Assert.Equal(0.5f, Focus.AnimationLength); // the scene's own length is back at once
        int moving = 0;
        // Counts the steps the move really takes. The range below allows one frame either way for
        // where the start and the end fall.
        while (Focus.IsMoving) { _rig.Host.Step(); moving++; }
        Assert.InRange(moving, frames - 1, frames + 1);
        Assert.InRange(OuterScenesRig.ScreenPoint(Card(focused).gameObject).x, 639f, 641f); // in the middle of the screen
        Assert.True(Bullet(focused).IsShownSelected);
        // Together with the line above, this proves that the focused card's bullet is the only one
        // selected.
        Assert.Single(Enumerable.Range(0, 4), i => Bullet(i).IsShownSelected);
        Assert.Contains("Change Skin Tone", _rig.Played);
    }

    /// <summary>
    /// Theme 0 sets skin tone 2, theme 1 sets 0 and theme 2 sets 3. Each starting tone differs from
    /// the result, so a tone left untouched would be noticed. Theme 3 has two rows to show that it
    /// keeps whatever was there.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(1, 3, 0)]
    [InlineData(2, 0, 3)]
    [InlineData(3, 0, 0)] // theme 3 keeps the skin tone, 0 after the home screen
    [InlineData(3, 2, 2)]
    public void OpeningAThemeSetsItsSkinTone_ReportsOneSelection_AndSlidesToTheHandScene(int theme, int skinBefore, int skinAfter)
    {
        // Entering with this index puts the card in focus, so a single tap opens it rather than
        // just moving to it.
        PlayerPrefs.SetInt("SelectSceneButtonIndexToFocusOn", theme);
        Enter();
        GameData.HandSkinIndex = skinBefore;
        _rig.Tap(Card(theme).gameObject);
        Assert.Equal((theme, skinAfter), (GameData.ThemeIndex, GameData.HandSkinIndex));
        Assert.Equal(1, SelectionEvents());
        Assert.Equal(new[] { "Play (Start Game)" }, _rig.Played);
        Assert.True(_rig.Loader!.IsLoadingScreen);
        _rig.Tap(Card(theme).gameObject); // the switch ignores a second tap
        Assert.Equal(1, SelectionEvents());
        Assert.True(_rig.Host.RunUntil(() => _rig.ActiveScene == "HandGamePlay", 10));
        _rig.Host.Step();
        // A positive x so early in the slide means that the new scene is still to the right of its
        // final place.
        Assert.True(OuterScenesRig.ScreenX() > 0); // from the right
    }

    // the green play badge hanging below the card takes the card's taps (children tap it first)
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATapOnAnUnfocusedCardOnlyFocusesIt_TheNextTapOpensIt(bool onTheBadge)
    {
        Enter();
        // 3 is neither the focused card nor the tapped one, so opening either by mistake would
        // change it.
        GameData.ThemeIndex = 3;
        var target = onTheBadge ? Card(1)._playButton! : Card(1).gameObject;
        _rig.Tap(target);
        Assert.Equal(1, FocusedCard());
        Assert.Equal(3, GameData.ThemeIndex);
        Assert.Equal(0, SelectionEvents());
        Assert.False(_rig.Loader!.IsLoadingScreen);
        Assert.Equal(new[] { "Change Skin Tone" }, _rig.Played);
        Assert.True(Bullet(1).IsShownSelected && !Bullet(0).IsShownSelected);

        // The second tap waits for the move to end, so that it lands on a card at rest in the
        // middle.
        Assert.True(_rig.Host.RunUntil(() => !Focus.IsMoving, 60));
        _rig.Tap(target);
        Assert.Equal(1, GameData.ThemeIndex);
        Assert.Equal(1, SelectionEvents());
    }

    /// <summary>
    /// The popup thumbnails' strip on the right never lies over a card on show: from 16:9 to 21:9 the neighbour stands
    /// left of it; where the screen is too narrow for that (16:10 and narrower), the neighbours stand past the screen's edges.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1680, 900, true)]
    [InlineData(1680, 720, true)]   // 21:9: the neighbour farther, the card after it past the edge
    [InlineData(1067, 600, true)]   // the smallest screen that shows the neighbours
    [InlineData(1440, 900, false)]
    [InlineData(1024, 768, false)]
    [InlineData(800, 600, false)]
    [InlineData(1080, 1920, false)]
    [InlineData(720, 1560, false)]
    [InlineData(600, 800, false)]
    public void NoCardOnShowReachesThePopupThumbnailsStrip(int width, int height, bool neighbourShows)
    {
        // The rig built with the test class has the default size, so it is disposed and another is
        // built at the row's size before anything is loaded.
        _rig.Dispose();
        _rig = new OuterScenesRig(width, height, editor: true);
        PlayerPrefs.SetInt("SelectSceneButtonIndexToFocusOn", 1); // a card with neighbours on both sides
        Enter();
        // the longest name of the shipped languages, on a card beside the focused one
        Manager._buttons[2].transform.Find("Name")!.GetComponent<Engine.UI.Text>()!.text = "Giardino di primavera";
        _rig.Host.Step(2);
        var zone = OuterScenesRig.Find("ThumbnailsZone").rectTransform.GetWorldBounds();
        var screen = new Rect(0, 0, width, height);
        int shown = 0;
        foreach (var card in Manager._buttons)
        {
            var r = card.gameObject.rectTransform.GetWorldBounds();
            // Cards wholly outside the screen are skipped. Those that remain must lie fully
            // between the left and right edges, so a card that is partly cut off fails.
            if (!r.Overlaps(screen)) continue;
            shown++;
            // Only the horizontal extent is compared, so a card fails even if it would pass above
            // or below the strip.
            Assert.False(r.xMax > zone.xMin && r.xMin < zone.xMax, $"{card.name} at {r} reaches the thumbnails' strip at {zone}");
            Assert.True(r.xMin >= 0 && r.xMax <= width, $"{card.name} at {r} is cut by the screen's edge");
            var name = card.transform.Find("Name")!.GetComponent<Engine.UI.Text>()!;
            // Turns the font size into pixels by measuring how long one unit of height becomes in
            // the world. A size of 40 on a card scaled to 0.5 would be drawn 20 px high.
            float drawn = name.fontSizeUsedForBestFit * name.transform.TransformVector(new Vector3(0, 1, 0)).magnitude;
            Assert.True(drawn >= KelvoCore.UIKit.MIN_TEXT_PIXELS - 0.01f, $"{card.name}'s name \"{name.text}\" is drawn {drawn:0.0} px high");
            Assert.True(name.laidOutSize.y <= name.rectTransform.rect.height + 1f, $"{card.name}'s name runs out of its plate");
        }
        // Card 1 is in focus, so three shown cards are that one and its neighbours 0 and 2. One
        // shown card means that both neighbours are off the screen.
        Assert.Equal(neighbourShows ? 3 : 1, shown);
    }

    [Fact]
    public void ABulletTapFocusesItsCard_AndOnTheFocusedCardOpensIt()
    {
        Enter();
        _rig.Tap(Bullet(2).gameObject);
        Assert.Equal(2, FocusedCard());
        // The bullets change with the tap itself, before the cards have finished moving.
        Assert.Equal(new[] { false, false, true, false }, Enumerable.Range(0, 4).Select(i => Bullet(i).IsShownSelected));
        Assert.True(_rig.Host.RunUntil(() => !Focus.IsMoving, 60));
        _rig.Tap(Bullet(2).gameObject);
        Assert.Equal(2, GameData.ThemeIndex);
        Assert.Equal(1, SelectionEvents());
    }

    [Fact]
    public void ASwipeSnapsWithTheSwipeSound_AndLeavesTheBulletsAsTheyWere()
    {
        Enter();
        var from = OuterScenesRig.ScreenPoint(Card(0).gameObject);
        // The drag goes 420 px to the left over 12 steps, which pulls the later cards towards the
        // middle.
        _rig.Host.Drag(from, from + new Vector2(-420, 0), 12);
        Assert.True(_rig.Host.RunUntil(() => !Focus.IsMoving, 120));
        // The check is only that another card took the focus, as the exact one depends on how far
        // the swipe carries.
        Assert.NotEqual(0, FocusedCard());
        Assert.Contains("Change Skin Tone", _rig.Played);
        Assert.True(Bullet(0).IsShownSelected);
        Assert.Equal(0, SelectionEvents());
    }

    [Fact]
    public void TheSceneReportsItsEntryAfterTheSlide_AndIgnoresCardTapsMeanwhile()
    {
        _rig.Load("Blank");
        _rig.Loader!.MoveToScene("SelectTheme", KelvoCore.ScreenTransitionDirection.Right, 0.5f, KelvoCore.ScreenTransition.Slide);
        Assert.True(_rig.Host.RunUntil(() => _rig.ActiveScene == "SelectTheme", 10));
        _rig.Host.Step(2);
        _rig.ClearPlayed();
        // Calls the card's handler directly instead of tapping, so the handler itself has to
        // ignore the click while the slide is running.
        Card(2).OnClick();
        Assert.Empty(_rig.Played);
        Assert.Equal(0, PlayerPrefs.GetInt("kelvocalendar_page_open_count_selection", 0));
        // The stored index is still at its fallback. Entry work, the page count included, waits
        // until the slide is over, and both values become 1 below.
        Assert.Equal(0, PlayerPrefs.GetInt("SelectSceneButtonIndexToFocusOn", 0));

        _rig.FinishSwitch();
        _rig.Host.Step();
        Assert.Equal(1, PlayerPrefs.GetInt("kelvocalendar_page_open_count_selection", 0));
        Assert.Equal(1, PlayerPrefs.GetInt("SelectSceneButtonIndexToFocusOn", 0));
    }

    [Theory]
    [InlineData(1280, 720, 0.5f, 0.7f)]
    [InlineData(720, 1280, 0.75f, 0.96f)] // a tall screen keeps the scene's range, the focused card only as large as stands clear of the thumbnails' strip
    [InlineData(720, 1560, 0.75f, 0.95f)]
    public void CardsNarrowTheirFocusRangeUnlessTheScreenIsTall(int width, int height, float min, float max)
    {
        _rig.Dispose();
        // Built without the editor flag, since this test does not read the action history.
        _rig = new OuterScenesRig(width, height);
        _rig.Load("SelectTheme");
        var effect = Card(0).GetComponent<ScrollFocusEffect>()!;
        // The scales are computed floats, so they are rounded to two decimals before the exact
        // comparison: 0.958 would count as 0.96.
        Assert.Equal((min, max), (MathF.Round(effect.MinScale, 2), MathF.Round(effect.MaxScale, 2)));
    }
}
