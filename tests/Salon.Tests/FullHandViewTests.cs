/*
 * Follows the painted hand through the full-hand view and its two neighbours, the nail scene and
 * the decoration scene. Nails, decorations and the hand itself travel between scenes in GameData's
 * static fields, so the tests fill those fields or reach them by tapping, load or wait for the
 * next scene, and check where each object ended up. DecorationRig supplies the host, the scene
 * loading and the taps, and state has to be stored before the scene that picks it up is loaded.
 */
using Engine;
using Engine.UI;
using FullHandView;
using HandDecoration;
using NailGamePlay;

namespace Salon.Tests;

public sealed class FullHandViewTests : IDisposable
{
    private readonly DecorationRig _rig = new();

    public void Dispose()
    {
        // The index is static and would carry over into the next test. A tap on a finger with no
        // stored nail also leaves -1.
        NailGamePlayManager.ContinueNailIndex = -1;
        _rig.Dispose();
    }

    private static NailGamePlayNail StoredNail(int finger)
    {
        var nail = new GameObject("PaintedNail" + finger, typeof(RectTransform)).AddComponent<NailGamePlayNail>();
        // Doubled so that the slot's reset to scale one can be seen; a nail that was only moved to
        // a new parent would keep its 2.
        nail.transform.localScale = Vector3.one * 2f;
        FullHandViewManager.Carry(nail.gameObject);
        GameData.StoredNails[finger] = nail;
        return nail;
    }

    [Fact]
    public void AStoredNailTakesItsSlotAndEveryOtherSlotShowsABareNailOnTheChosenSkin()
    {
        GameData.HandSkinIndex = 2;
        GameData.NailsIndex = 3;
        var nail = StoredNail(1);
        _rig.Load(FullHandViewScene.SCENE_NAME);

        var hand = DecorationRig.HandInView();
        Assert.Equal(GameData.GetHandSprite(), hand._image!.sprite);
        Assert.Equal(new Vector2(800, 1100), hand._image.rectTransform.sizeDelta);
        var slot = hand.Nails[1];
        Assert.Equal(slot.transform, nail.transform.parent);
        Assert.True(nail.gameObject.activeSelf);
        Assert.Equal((Vector3.one, Vector3.zero), (nail.transform.localScale, nail.transform.localPosition));
        // A slot filled by a stored nail has no base image and no Base, Shadow or Highlight child,
        // otherwise a bare nail would show together with the painted one.
        Assert.Null(slot._baseImage);
        Assert.DoesNotContain(slot.transform.Cast<Transform>(), t => t.name is "Base" or "Shadow" or "Highlight");

        var bare = GameData.GetNailSprite(GameData.NailSpriteType.Base);
        Assert.All(hand.Nails.Where(n => n.Index != 1), n => Assert.Equal(bare, n._baseImage!.sprite));
        Assert.Equal(Enumerable.Range(0, 5), hand.Nails.Select(n => n.Index));
        Assert.True(KelvoCore.WindowManager.instance!.IsBackButtonEnable);
    }

    /// <summary>
    /// Only finger 1 has a stored nail. Tapping it continues nail 1, while tapping finger 3 finds
    /// nothing to continue and gives -1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, -1)]
    public void TappingAFingerZoomsOntoItThenOpensTheNailSceneCarryingNailsAndDecorations(int tapped, int continued)
    {
        var nail = StoredNail(1);
        _rig.Load(FullHandViewScene.SCENE_NAME);
        var hand = DecorationRig.HandInView();
        var ring = PlacedRing(hand.transform, new Vector2(40, 300), 1.25f);

        _rig.Rig.Tap(hand.Nails[tapped].gameObject);
        Assert.Equal(tapped, GameData.CurrentFingerIndex);
        Assert.True(OuterScenesRig.Find("ClickBlocker").activeSelf);
        _rig.Host.RunSeconds(0.9);
        Assert.Equal(FullHandViewScene.SCENE_NAME, _rig.Rig.ActiveScene); // the zoom takes 1 s
        _rig.WaitFor(FullHandViewManager.NAIL_SCENE);

        Assert.Equal(continued, NailGamePlayManager.ContinueNailIndex);
        // Between the scenes the nail must stay alive but be inactive and without a parent. The
        // comparison with null also catches an object the engine has destroyed.
        Assert.True(nail != null && !nail.gameObject.activeSelf && nail.transform.parent == null);
        var (item, position, scale) = Assert.Single(GameData.StoredDecorations!);
        Assert.Same(ring, item);
        Assert.Equal((new Vector2(40, 300), 1.25f), (position, scale));

        // back from the nail scene: the decoration returns where it was
        _rig.Load(FullHandViewScene.SCENE_NAME);
        // The list is used up on return: the ring hangs on the hand again and the field is back to
        // null, so the same decoration is not placed a second time.
        Assert.Null(GameData.StoredDecorations);
        Assert.Equal(DecorationRig.HandInView().transform, ring.transform.parent);
        Assert.Equal((new Vector3(40, 300, 0), 1.25f), (ring.transform.localPosition, ring.transform.localScale.x));
        // OriginalParent has to follow the move to the hand now in view, or the item would still
        // refer to its earlier parent.
        Assert.Same(ring.transform.parent, ring.OriginalParent);
    }

    [Fact]
    public void TheHandGoesToTheDecorationSceneAndComesBackAsTheSameObjectAtItsPlace()
    {
        StoredNail(0);
        _rig.Load(FullHandViewScene.SCENE_NAME);
        var hand = DecorationRig.HandInView();
        int siblingIndex = hand.transform.GetSiblingIndex();
        var position = hand.transform.localPosition;

        _rig.Rig.Tap("Next");
        _rig.WaitFor(HandDecorationScene.SCENE_NAME);
        Assert.NotNull(hand.GetComponent<HandDecorationHand>());
        // The decoration manager records the height at which the hand arrived, and this must equal
        // its height in the full-hand view.
        Assert.Equal(position.y, HandDecorationManager.Instance!.StartHandY, 2);
        var ring = PlacedRing(hand.transform, new Vector2(-20, 350), 1f);

        // This moves the hand away from its arrival height, so the way back has a real offset to
        // undo.
        HandDecorationManager.Instance.SetGameType(HandDecoration.GameType.Bracelets); // lowered for bracelets
        _rig.Host.RunSeconds(1);
        HandDecorationManager.Instance.Back();
        _rig.WaitFor(FullHandViewScene.SCENE_NAME);

        Assert.Same(hand, DecorationRig.HandInView());
        Assert.Null(hand.GetComponent<HandDecorationHand>());
        Assert.Null(GameData.StoredHand);
        // The sibling index decides the drawing order among UI elements, so the hand must return
        // to its old index as well as its old position.
        Assert.Equal(siblingIndex, hand.transform.GetSiblingIndex());
        Assert.Equal(position.x, hand.transform.localPosition.x, 2);
        Assert.Equal(position.y, hand.transform.localPosition.y, 2);
        Assert.Equal(hand.transform, ring.transform.parent);
        // Fails if either one is on: the drag component must be disabled and the image must not
        // catch touches.
        Assert.False(ring.enabled || ring.MyImage!.raycastTarget); // not draggable in the full-hand view
        // Proves that the scene did not build a second hand beside the returning one.
        Assert.Single(EngineObject.FindObjectsOfType<FullHandViewHand>());
    }

    /// <summary>A ring as the decoration scene leaves it on the hand.</summary>
    internal static HandDecorationDragInsideAreaItem PlacedRing(Transform hand, Vector2 position, float scale)
    {
        var go = new GameObject("PlacedRing", typeof(RectTransform));
        go.transform.SetParent(hand, false);
        go.transform.localPosition = new Vector3(position.x, position.y, 0);
        go.transform.localScale = Vector3.one * scale;
        var image = go.AddComponent<Image>();
        var item = go.AddComponent<HandDecorationDragInsideAreaItem>();
        // Init gets the item's kind and its image, as the later check on MyImage needs.
        item.Init(typeof(Ring), image, null);
        return item;
    }
}
