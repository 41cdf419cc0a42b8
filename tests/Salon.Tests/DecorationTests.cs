/*
 * Drives the hand decoration scene in a headless host, from its thumb catalogue and hand moves to
 * the photo shoot, the album files and the way back. xUnit builds the class anew for each test
 * case, so each starts with its own rig and a fresh play-through state. The scene tests reach it
 * through the full-hand view, because the hand they decorate is carried over from there. They then
 * act on the manager or tap real objects, and step the host until moves, coroutines and scene
 * changes have run.
 */
using Engine;
using Engine.UI;
using FullHandView;
using HandDecoration;
using DecorationType = HandDecoration.GameType;

namespace Salon.Tests;

public sealed class DecorationTests : IDisposable
{
    private readonly DecorationRig _rig = new();

    /// <summary>
    /// Also clears the window manager's static instance and back action, which would otherwise
    /// reach into the next test.
    /// </summary>
    public void Dispose() => _rig.Dispose();

    /// <summary>Opens the full-hand view and carries its hand into the decoration scene.</summary>
    private HandDecorationManager OpenDecoration() => _rig.OpenDecoration();

    [Fact]
    public void EachTypeMakesItsThumbsOnceAndShowsThemAgainInTheSameOrderSeventyApart()
    {
        // Set before the scene opens, because the ring thumbs are already made when OpenDecoration
        // returns.
        GameData.ThemeIndex = 1;
        var manager = OpenDecoration();
        var panel = manager._thumbsPanel!;
        // A copy, so the later comparisons are against the first set of thumbs whatever the panel
        // does with its own list.
        var rings = panel.CurrentThumbs.ToList();
        Assert.Equal(Resources.LoadAll<Engine.Graphics.Sprite>("HandDecoration/Rings/Theme1/").Length, rings.Count);
        Assert.NotEmpty(rings);

        // Leaving a type only deactivates its thumbs. They have to stay alive, since the return to
        // rings below expects the very same objects.
        panel.ShowThumbs(DecorationType.RingGems);
        Assert.All(rings, r => Assert.False(r.activeSelf));
        Assert.DoesNotContain(panel.CurrentThumbs, rings.Contains);
        panel.ShowThumbs(DecorationType.Rings);
        Assert.Equal(rings, panel.CurrentThumbs);
        // The order of the children counts as well as the list, because the layout group places
        // the thumbs by it.
        Assert.Equal(rings, panel._content!.Cast<Transform>().Select(t => t.gameObject));
        Assert.All(rings, r => Assert.Equal(Vector3.one, r.transform.localScale)); // not shrunk by the trip out of the panel
        Assert.Equal(70f, panel._content!.GetComponent<HorizontalLayoutGroup>()!.spacing);

        panel.ShowThumbs(DecorationType.Bracelets);
        var thumb = panel.CurrentThumbs[0].GetComponent<HandDecorationDragFromThumbItem>()!;
        var bracelet = thumb._image!.sprite;
        Assert.Equal(new Vector2(420, 140), thumb.gameObject.rectTransform.sizeDelta); // under 0.8 of the panel: native size
        // The sprite is 420 by 140, so a limit of 100 gives the factor 100 / 140, and 420 becomes
        // 300. The item's own rectangle and its image's must both take the new size.
        thumb.Init(bracelet, 100f);                                                     // taller than the limit: scaled down evenly
        Assert.Equal(new Vector2(300, 100), thumb.gameObject.rectTransform.sizeDelta);
        Assert.Equal(new Vector2(300, 100), thumb._image.rectTransform.sizeDelta);
    }

    /// <summary>
    /// Rings and ring gems share one height of the hand, bracelets and bracelet gems another. The
    /// first and last rows stay within a family, the middle two cross over, one in each direction.
    /// </summary>
    [Theory]
    [InlineData(DecorationType.Rings, DecorationType.RingGems, false)]
    [InlineData(DecorationType.Rings, DecorationType.Bracelets, true)]
    [InlineData(DecorationType.BraceletGems, DecorationType.Rings, true)]
    [InlineData(DecorationType.Bracelets, DecorationType.BraceletGems, false)]
    public void AChangeOfFamilyMovesTheHandAndTheBlockerIsReleasedWhenAllIsDone(DecorationType from, DecorationType to, bool moves)
    {
        var manager = OpenDecoration();
        var hand = manager.Hand!.transform;
        float ringY = manager.StartHandY;
        // Half the screen's height below the middle, for example -472.5 on a screen 945 high.
        float braceletY = -manager.GameScreen.rect.height * 0.5f;
        // The scene opens on rings, so only another starting type has to be set. The second lets
        // that change end, so that the height read below is a settled one and the blocker is free
        // again.
        if (from != DecorationType.Rings)
        {
            manager.SetGameType(from);
            _rig.Host.RunSeconds(1);
        }
        float before = hand.localPosition.y;
        var blocker = OuterScenesRig.Find("ClickBlocker");

        manager.SetGameType(to);
        // Checked before any frame runs: the blocker has to be up within the call itself, or a tap
        // could land during the change.
        Assert.True(blocker.activeSelf);
        _rig.Host.RunSeconds(1);
        Assert.False(blocker.activeSelf);
        Assert.Equal(to, manager.CurrentGameType);
        // A change within a family expects the height from before it. Otherwise the new type
        // decides: bracelet gems to rings gives ringY, rings to bracelets gives braceletY.
        float expected = !moves ? before : to is DecorationType.Rings or DecorationType.RingGems ? ringY : braceletY;
        Assert.Equal(expected, hand.localPosition.y, 2);
    }

    /// <summary>
    /// The limit works out at -4.5. At 45.5 the bottom is exactly there and is refused, at 45.6 it
    /// is -4.4 and passes, and at 45.4 it is -4.6, which two targets do not make up for. In the
    /// first row the height is ample, so only the missing target refuses.
    /// </summary>
    [Theory]
    [InlineData(0, 100f, false)]   // over no target
    [InlineData(1, 45.5f, false)]  // bottom edge exactly 468 above the screen's bottom
    [InlineData(1, 45.6f, true)]
    [InlineData(2, 45.4f, false)]
    public void ADecorationStaysOnlyOverATargetWithItsBottomMoreThan468AboveTheScreensBottom(int touching, float y, bool stays)
    {
        // a 100 high item on a 945 high screen: its bottom is y - 50, the limit -472.5 + 468
        Assert.Equal(stays, HandDecorationPlacement.CanStay(touching, y, 100f, 945f));
    }

    [Fact]
    public void FinishRunsThePhotoShootThenNextStoresThePictureAndItsThumbInTheAlbumAndOpensTheOverlay()
    {
        var manager = OpenDecoration();
        // A clock set by hand, so the time stamp in the album's file names can be worked out again
        // further down.
        var clock = new ManualClock(new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc));
        Clock.Source = clock;
        _rig.Rig.ClearPlayed();

        manager.FinishHand();
        _rig.Host.Step();
        Assert.False(KelvoCore.WindowManager.instance!.IsBackButtonEnable);
        // Inactive children are included, so nothing on the hand can be hit even if it is shown
        // later in the shoot.
        Assert.DoesNotContain(manager.Hand!.GetComponentsInChildren<Engine.Physics2D.Collider2D>(true), c => c.enabled);
        Assert.DoesNotContain(manager.Hand.GetComponentsInChildren<Graphic>(true), g => g.raycastTarget);
        // The logo appears once the shots are over, which is why the three camera sounds can be
        // counted right after it. The 600 bounds the wait so that a stuck shoot fails.
        Assert.True(_rig.Host.RunUntil(() => OuterScenesRig.Find("Logo").activeSelf, 600));
        Assert.Equal(3, _rig.Rig.Played.Count(c => c == "Camera Snap"));
        Assert.Contains("End Session Music", _rig.Rig.Played);
        _rig.Host.RunSeconds(1);
        Assert.False(OuterScenesRig.Find("ClickBlocker").activeSelf);
        Assert.True(OuterScenesRig.Find("KelvoLogo").activeSelf);

        manager.Next();
        // The lookup may give null until the scene exists, and the comparison with true counts
        // that as not loaded yet.
        Assert.True(_rig.Host.RunUntil(() => SceneManager.GetSceneByName(GameOver.GameOverScene.SCENE_NAME)?.isLoaded == true, 120));
        string stamp = Velmira.Utils.GetEpochTime().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var saved = _rig.Rig.Files.GetFilesList();
        Assert.Contains("Velmira_AlbumPicture_" + stamp, saved);
        Assert.Contains("Velmira_AlbumPicture_Thumb_" + stamp, saved);
        var picture = GameData.LastSavedPicture!;
        Assert.Equal((Screen.width, Screen.height), (picture.width, picture.height));
        // The overlay is loaded on top: the decoration scene stays active beneath it, with its
        // blocker up.
        Assert.Equal(HandDecorationScene.SCENE_NAME, _rig.Rig.ActiveScene);
        Assert.True(OuterScenesRig.Find("ClickBlocker").activeSelf);
        _rig.Host.Step(2);
        _rig.Rig.Tap("SaveButton"); // the overlay's buttons lie above the scene's blocker
        Assert.Equal(1, _rig.Rig.Calendar.ReduxStore.GetState().PhotoSavedCount);

        // the back key under the overlay goes back to the full-hand view
        _rig.Host.PressKey(KeyCode.Escape);
        _rig.WaitFor(FullHandViewScene.SCENE_NAME);
    }

    /// <summary>What makes a hand usable: its size, what can be hit and which colliders take part.</summary>
    private static (Vector3 scale, string[] targets, string[] colliders) Usability(FullHandViewHand hand) => (
        hand.transform.localScale,
        hand.GetComponentsInChildren<Graphic>(true).Where(g => g.raycastTarget).Select(g => g.gameObject.name).OrderBy(n => n, StringComparer.Ordinal).ToArray(),
        hand.GetComponentsInChildren<Engine.Physics2D.Collider2D>(true).Where(c => c.enabled).Select(c => c.gameObject.name).OrderBy(n => n, StringComparer.Ordinal).ToArray());

    [Fact]
    public void TheBackKeyOverTheGameOverOverlayBringsTheHandBackAsUsableAsTheBackButtonDoes()
    {
        // Loaded by hand instead of through OpenDecoration, because the ring has to be on the hand
        // before it is carried on.
        _rig.Load(FullHandViewScene.SCENE_NAME);
        var hand = DecorationRig.HandInView();
        FullHandViewTests.PlacedRing(hand.transform, new Vector2(-20, 350), 1f);
        FullHandViewManager.Instance!.NextToDecoration();
        _rig.WaitFor(HandDecorationScene.SCENE_NAME);
        Assert.Null(GameData.StoredHand); // adopted: the scene holds it now
        HandDecorationManager.Instance!.Back();
        _rig.WaitFor(FullHandViewScene.SCENE_NAME);
        // The state after a plain Back is the yardstick for the return over the overlay. The two
        // checks below keep it from being empty, as empty lists would match a hand that is dead to
        // touch.
        var usable = Usability(hand);
        Assert.NotEmpty(usable.targets);
        Assert.NotEmpty(usable.colliders);

        FullHandViewManager.Instance!.NextToDecoration();
        _rig.WaitFor(HandDecorationScene.SCENE_NAME);
        var manager = HandDecorationManager.Instance!;
        manager.FinishHand();
        Assert.True(_rig.Host.RunUntil(() => OuterScenesRig.Find("Logo").activeSelf, 600));
        _rig.Host.RunSeconds(1);
        // Shows that the shoot did change the hand, so the equal scale after the return means it
        // was really restored.
        Assert.NotEqual(usable.scale, hand.transform.localScale); // the photo's size
        manager.Next();
        Assert.True(_rig.Host.RunUntil(() => SceneManager.GetSceneByName(GameOver.GameOverScene.SCENE_NAME)?.isLoaded == true, 120));
        _rig.Host.Step(2);
        _rig.Host.PressKey(KeyCode.Escape);
        _rig.WaitFor(FullHandViewScene.SCENE_NAME);

        Assert.Same(hand, DecorationRig.HandInView());
        Assert.Equal(usable.scale, hand.transform.localScale);
        Assert.Equal(usable.targets, Usability(hand).targets);
        Assert.Equal(usable.colliders, Usability(hand).colliders);
        // a nail can be tapped again, and rings can be dropped on the hand again
        _rig.Rig.Tap(hand.Nails[2].gameObject);
        Assert.Equal(2, GameData.CurrentFingerIndex);
        FullHandViewManager.Instance!.NextToDecoration();
        _rig.WaitFor(HandDecorationScene.SCENE_NAME);
        // The physics query finds the hand only if its collider takes part again, so this tests
        // the drop target itself and not just a flag.
        var centre = hand._image!.rectTransform.TransformPoint((Vector3)hand._image.rectTransform.rect.center);
        Assert.Contains(Engine.Physics2D.PhysicsWorld2D.OverlapPointAll(new Vector2(centre.x, centre.y)), c => c.GetComponent<HandDecorationHand>() != null);
    }

    [Fact]
    public void TwoCapturesInOneSecondKeepTheFirstAlbumPairAndBothStillFinish()
    {
        var manager = OpenDecoration();
        // With the clock held by hand, both captures get the same stamp and therefore the same
        // file names.
        Clock.Source = new ManualClock(new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc));
        int finished = 0;
        manager.StartCoroutine(manager.TakePictureForAlbum(() => finished++));
        _rig.Host.Step(2);
        var first = GameData.LastSavedPicture;
        manager.StartCoroutine(manager.TakePictureForAlbum(() => finished++));
        _rig.Host.Step(2);

        Assert.Equal(2, finished);
        // The second capture still becomes the last saved picture, though it adds no files to the
        // album.
        Assert.NotSame(first, GameData.LastSavedPicture);
        // The thumb's name starts with this prefix too, so two matches are one picture and its
        // thumb.
        Assert.Equal(2, _rig.Rig.Files.GetFilesList().Count(n => n.StartsWith("Velmira_AlbumPicture_", StringComparison.Ordinal)));
        var thumb = _rig.Rig.Files.GetFilesList().Single(n => n.StartsWith("Velmira_AlbumPicture_Thumb_", StringComparison.Ordinal));
        Assert.EndsWith(Velmira.Utils.GetEpochTime().ToString(System.Globalization.CultureInfo.InvariantCulture), thumb);
    }

    /// <summary>
    /// The scene opens with rings selected, so a tap on that tab must do nothing: no sound, no
    /// blocker, no change of type.
    /// </summary>
    [Theory]
    [InlineData("Tab_Rings", false)]
    [InlineData("Tab_BraceletGems", true)]
    public void OnlyATabOtherThanTheSelectedOneSwitchesTheCatalogue(string tab, bool switches)
    {
        var manager = OpenDecoration();
        _rig.Rig.ClearPlayed();
        _rig.Rig.Tap(tab);
        Assert.Equal(switches, _rig.Rig.Played.Contains("Buttons Right Menu"));
        // Read straight after the tap, while the change is still running. Once it ends the blocker
        // is released and would no longer tell the cases apart.
        Assert.Equal(switches, OuterScenesRig.Find("ClickBlocker").activeSelf);
        Assert.Equal(switches ? DecorationType.BraceletGems : DecorationType.Rings, manager.CurrentGameType);
    }
}
