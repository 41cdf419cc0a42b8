/*
 * Holds one play-through's choices and carried objects in static fields, which outlast a scene
 * change, and builds sprite paths from the skin and nail indices. Reset returns the choices to
 * their defaults and destroys the carried nails, hand and decorations. The sprite getters read the
 * indices at the moment of the call, so a picture already on screen keeps its old sprite until its
 * owner asks again, as Finger does in Init.
 */
using System.Globalization;
using Engine;
using Engine.Graphics;
using BrushSize = NailGamePlay.BrushTypeButton.Size;
using BrushType = NailGamePlay.BrushTypeButton.Type;
using StoredDecorationItem = HandDecoration.HandDecorationDragInsideAreaItem;
using StoredHandObject = FullHandView.FullHandViewHand;
using StoredNail = NailGamePlay.NailGamePlayNail;

/// <summary>
/// The play-through state that the scenes hand to each other, and the sprites of the current skin
/// tone and nail shape. Objects carried between scenes are detached, deactivated and marked to
/// survive by the scene that leaves, adopted by the next one, and destroyed by <see cref="Reset"/>.
/// </summary>
public static class GameData
{
    public enum NailSpriteType
    {
        Base = 0,
        Shadow = 1,
        Highlight = 2,
    }

    private const BrushType DEFAULT_BRUSH_TYPE = BrushType.Faded;
    private const BrushSize DEFAULT_BRUSH_SIZE = BrushSize.Medium;

    public static BrushType CurrentBrushType = DEFAULT_BRUSH_TYPE;
    public static BrushSize CurrentBrushSize = DEFAULT_BRUSH_SIZE;
    public static Texture2D? LastSavedPicture;
    public static int CurrentFingerIndex;
    public static int ThemeIndex = Velmira.Constants.DEFAULT_THEME_INDEX;
    public static int HandSkinIndex;
    public static int NailsIndex = Velmira.Constants.DEFAULT_NAIL_INDEX;
    public static readonly Dictionary<int, StoredNail> StoredNails = new();
    public static StoredHandObject? StoredHand;
    /// <summary>
    /// Read it only together with a non-null StoredHand, since Reset leaves the last value here.
    /// </summary>
    public static Vector2 StoredHandPosition;
    /// <summary>
    /// Null, not an empty list, is the state after Reset, so readers must test for it.
    /// </summary>
    public static List<(StoredDecorationItem item, Vector2 position, float scale)>? StoredDecorations;

    /// <summary>Restores the play-through to its start and destroys every carried object.</summary>
    public static void Reset()
    {
        CurrentBrushType = DEFAULT_BRUSH_TYPE;
        CurrentBrushSize = DEFAULT_BRUSH_SIZE;
        LastSavedPicture = null;
        CurrentFingerIndex = 0;
        ThemeIndex = Velmira.Constants.DEFAULT_THEME_INDEX;
        HandSkinIndex = 0;
        NailsIndex = Velmira.Constants.DEFAULT_NAIL_INDEX;

        if (StoredNails.Count > 0)
        {
            // Destroying the game object, not just the component, removes the whole nail; null
            // entries are skipped.
            foreach (var nail in StoredNails.Values)
                if (nail != null) EngineObject.Destroy(nail.gameObject);
            // The dictionary is readonly and is emptied in place, so no destroyed nail stays under
            // its old key.
            StoredNails.Clear();
        }

        if (StoredHand != null) EngineObject.Destroy(StoredHand.gameObject);
        StoredHand = null;

        if (StoredDecorations != null)
        {
            foreach (var (item, _, _) in StoredDecorations)
                if (item != null) EngineObject.Destroy(item.gameObject);
        }
        StoredDecorations = null;
    }

    /// <summary>
    /// The index counts from 0 but the art from 1: index 0 loads "Hands/hand-01".
    /// </summary>
    public static Sprite? GetHandSprite() =>
        Velmira.Utils.LoadFromResources<Sprite>("Hands/" + "hand-" + TwoDigits(HandSkinIndex + 1));

    public static Sprite? GetFingerSprite() =>
        Velmira.Utils.LoadFromResources<Sprite>("NailGamePlay/Fingers/" + "finger-" + TwoDigits(HandSkinIndex + 1));

    /// <summary>
    /// With NailsIndex 0, Shadow loads "Nails/Full/nail_01-shadow", while Base adds no suffix.
    /// </summary>
    public static Sprite? GetNailSprite(NailSpriteType type)
    {
        string suffix;
        switch (type)
        {
            case NailSpriteType.Base: suffix = ""; break;
            case NailSpriteType.Shadow: suffix = "-shadow"; break;
            case NailSpriteType.Highlight: suffix = "-highlight"; break;
            // A value outside the enum is logged and gives null.
            default:
                Debug.LogError("No case found for " + type);
                return null;
        }
        return Velmira.Utils.LoadFromResources<Sprite>("Nails/Full/" + "nail_" + TwoDigits(NailsIndex + 1) + suffix);
    }

    /// <summary>
    /// Pads to at least two digits: 7 gives "07", 12 stays "12".
    /// </summary>
    private static string TwoDigits(int number) => number.ToString("00", CultureInfo.InvariantCulture);
}
