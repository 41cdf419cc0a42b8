/*
 * Follows a painted and decorated nail out of the nail scene, into the store that the full-hand
 * view draws on, and back again. Each test gets its own rig with finger 2 chosen; PlaceSticker and
 * WatchFullHand do the decorating and the leaving through real pointer input. The nail object
 * itself survives the scene change, so the tests hold on to references and compare identity. The
 * last test covers the editor preference that sets the look at load.
 */
using Engine;
using Engine.Physics2D;
using NailGamePlay;

namespace Salon.Tests;

public sealed class NailCarryTests : IDisposable
{
    /// <summary>
    /// The callback runs after the rig has reset the game data and before the scene loads. Set any
    /// earlier, the finger index would be wiped; any later, the nail would be opened without it.
    /// </summary>
    private readonly NailSceneRig _rig = new(beforeLoad: () => GameData.CurrentFingerIndex = 2);

    /// <summary>
    /// Resets the game data and the index of the nail to continue, both static, so no stored nail
    /// reaches the next test.
    /// </summary>
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Lets go below the middle of the nail, because a pulled item floats 100 units above the
    /// finger and so lands on the middle. Single fails if the drop left no sticker or more than
    /// one.
    /// </summary>
    private NailGamePlayDragInsideAreaItem PlaceSticker()
    {
        _rig.ChooseType(GameType.Stickers);
        _rig.PullOut(_rig.Thumbs[0], _rig.BelowNailMiddle());
        _rig.Host.Step();
        return NailSceneRig.Placed.Single();
    }

    private void WatchFullHand()
    {
        _rig.Click(NailSceneRig.At("WholeHandButton"));
        _rig.Host.Step(3);
    }

    [Fact]
    public void TheWholeHandButtonCarriesTheNailToTheFullHandView()
    {
        _rig.Drag(_rig.OnNail(0.3f, 0.4f), _rig.OnNail(0.7f, 0.4f));
        // Taken now, because the manager that gives access to it is gone once the scene has
        // changed.
        var nail = _rig.Nail;
        var sticker = PlaceSticker();
        _rig.ClearPlayed();

        WatchFullHand();

        Assert.Equal("FullHandView", SceneManager.GetActiveScene().name);
        Assert.Equal(new[] { "Buttons Right Menu" }, _rig.Played.Take(1));
        Assert.Same(nail, GameData.StoredNails[2]);
        Assert.Equal(2, nail.Index);
        Assert.Equal("Nail_2", nail.name);
        // Inactive, without a parent and in the scene that outlives loads: this is how the nail
        // gets through the change without being seen.
        Assert.False(nail.gameObject.activeSelf);
        Assert.Null(nail.transform.parent);
        Assert.Same(SceneManager.DontDestroyOnLoadScene, nail.gameObject.scene);
        Assert.True(sticker != null);
        Assert.False(sticker.MyImage!.raycastTarget);
        // Storing removes the physics components, and reopening has to give the sticker new ones,
        // as the next test checks.
        Assert.Null(sticker.GetComponent<Collider2D>());
        Assert.Null(sticker.GetComponent<Rigidbody2D>());
        Assert.Null(NailGamePlayManager.Instance);
        Assert.Equal(-1, NailGamePlayManager.ContinueNailIndex);
    }

    [Fact]
    public void AStoredNailReopensWithItsPaintAndDecorationsAndStaysStoredOnce()
    {
        _rig.Drag(_rig.OnNail(0.3f, 0.4f), _rig.OnNail(0.7f, 0.4f));
        var nail = _rig.Nail;
        // Copied, so the comparison after the reload is with the colours as they were and not with
        // the live layer.
        var paint = nail.PaintableTextureBelow!.Layer!.Colors.ToArray();
        var sticker = PlaceSticker();
        var place = (nail.transform.localPosition, nail.transform.localScale);
        WatchFullHand();

        // Has to be set before the load, which reads it to take nail 2 from the store.
        NailGamePlayManager.ContinueNailIndex = 2;
        _rig.Load();

        Assert.Same(nail, _rig.Nail);
        // The stored nail is used in place of a new one, so no second nail may exist, not even an
        // inactive one.
        Assert.Single(EngineObject.FindObjectsOfType<NailGamePlayNail>(true));
        Assert.True(nail.gameObject.activeInHierarchy);
        Assert.Same(NailSceneRig.Find<Finger>().transform, nail.transform.parent);
        Assert.Equal(place, (nail.transform.localPosition, nail.transform.localScale));
        Assert.Equal(paint, nail.PaintableTextureBelow!.Layer!.Colors);
        Assert.True(sticker.MyImage!.raycastTarget);
        Assert.True(sticker.GetComponent<Collider2D>()!.isTrigger);
        Assert.Equal(RigidbodyType2D.Kinematic, sticker.GetComponent<Rigidbody2D>()!.bodyType);

        // its decorations answer again: a press selects the sticker
        _rig.Click(NailSceneRig.At(sticker.gameObject));
        Assert.Same(sticker, NailSceneRig.Find<ScaleNailItemsSlider>().CurrentItem);

        WatchFullHand();
        Assert.Equal("Nail_2", nail.name);
        Assert.Equal(2, nail.Index);
        // Storing the nail a second time replaces its entry under index 2 and adds none.
        Assert.Same(nail, Assert.Single(GameData.StoredNails).Value);
    }

    [Fact]
    public void AStoredNailsDecorationsTakeNoTapsSoATapOnTheStickerReopensTheNail()
    {
        // Puts the real full-hand view in place of the rig's blank scene, since the tap has to
        // reach a nail that answers.
        SceneManager.RegisterBuilder("FullHandView", FullHandView.FullHandViewScene.Build);
        new GameObject("WindowManager").AddComponent<KelvoCore.WindowManager>();
        try
        {
            var sticker = PlaceSticker();
            var nail = _rig.Nail;
            WatchFullHand();
            // Listed while the nail is stored. A query left to run later would see the targets
            // that reopening switches on again.
            var takingHits = sticker.GetComponentsInChildren<Engine.UI.Graphic>(true).Where(g => g.raycastTarget).Select(g => g.name).ToList();

            // the sticker lies over the middle of the nail: the tap there is the nail's
            OuterScenesRig.WaitForTaps(_rig.Host);
            _rig.Click(NailSceneRig.At(sticker.gameObject));
            Assert.True(_rig.Host.RunUntil(() => SceneManager.GetActiveScene().name == "NailGamePlay", 300), "the nail did not reopen");
            // nor could anything of a stored decoration be pressed, in the full-hand view or the decoration scene
            Assert.Empty(takingHits);

            _rig.Host.Step(3);
            Assert.Same(nail, _rig.Nail);
            // back in the nail scene the sticker takes presses again, on its picture and its touch area
            Assert.All(sticker.GetComponentsInChildren<Engine.UI.Graphic>(true), g => Assert.True(g.raycastTarget, g.name));
        }
        finally
        {
            KelvoCore.WindowManager.instance = null;
        }
    }

    [Fact]
    public void TheEditorsDebugPreferenceChoosesThemeShapeAndSkin()
    {
        // The build flag is static, so the finally block puts it back even when a check fails.
        Engine.Platform.BuildFlags.Set(Engine.Platform.BuildTarget.Editor);
        try
        {
            // The three numbers are theme, nail shape and skin in that order. The load uses the
            // entry up and deletes it. Shape 7 shows the sprite nail_08, as the sprite names count
            // from one.
            PlayerPrefs.SetString("Editor_NailGamePlay", "3|7|2");
            _rig.Load();
            Assert.Equal((3, 7, 2), (GameData.ThemeIndex, GameData.NailsIndex, GameData.HandSkinIndex));
            Assert.False(PlayerPrefs.HasKey("Editor_NailGamePlay"));
            Assert.Equal("nail_08", _rig.Nail._baseImage!.sprite!.name);
        }
        finally { Engine.Platform.BuildFlags.Reset(); }
    }
}
