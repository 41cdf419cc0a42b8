using System.Runtime.CompilerServices;
using Engine;
using Engine.Graphics;

namespace NailGamePlay;

/// <summary>
/// The nail and its decorations measure in art pixels: the nail's own space is the 280 x 512 pixels
/// of its art, a decoration's image is as many units as its sprite has pixels (after
/// <see cref="ExtensionFunctions.SetNativeSize100"/>), and the outline colliders made from those sprites
/// are in the same units. The packaged sprites count 100 pixels to the unit, so these places use a
/// copy of the sprite that counts one pixel to the unit (same texture, rectangle and pivot).
/// </summary>
public static class NailSprites
{
    private static readonly ConditionalWeakTable<Sprite, Sprite> s_pixelSprites = new();

    /// <summary>The sprite in pixel units (the same sprite when it already is); null for none.</summary>
    public static Sprite? InPixelUnits(Sprite? sprite)
    {
        if (sprite == null) return null;
        if (sprite.pixelsPerUnit == 1f) return sprite;
        return s_pixelSprites.GetValue(sprite, s =>
        {
            var pivot = new Vector2(s.rect.width > 0 ? s.pivot.x / s.rect.width : 0.5f, s.rect.height > 0 ? s.pivot.y / s.rect.height : 0.5f);
            var copy = Sprite.Create(s.texture, s.rect, pivot, 1f, 0, SpriteMeshType.Tight, s.border);
            copy.name = s.name;
            return copy;
        });
    }
}
