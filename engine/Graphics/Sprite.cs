namespace Engine.Graphics;

/// <summary>A rectangle of a texture with a pivot, a pixels-per-unit scale and a nine-slice border.</summary>
public sealed class Sprite : EngineObject
{
    public Texture2D texture { get; }
    public Rect rect { get; }
    /// <summary>Pivot in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }
    public Rect textureRect => rect;
    public Vector2 bounds => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    private Sprite(Texture2D texture, Rect rect, Vector2 pivotPixels, float ppu, Vector4 border)
    {
        this.texture = texture; this.rect = rect; pivot = pivotPixels; pixelsPerUnit = ppu; this.border = border;
        name = texture.name;
    }

    /// <summary>Makes a sprite; <paramref name="pivot"/> is a fraction of the rectangle (0.5, 0.5 = centre).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, uint extrude = 0, SpriteMeshType meshType = SpriteMeshType.Tight, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0) pixelsPerUnit = 100f;
        if (rect.x < 0 || rect.y < 0 || rect.xMax > texture.width + 0.001f || rect.yMax > texture.height + 0.001f)
            throw new ArgumentException($"Sprite rect {rect} lies outside the {texture.width} x {texture.height} texture");
        return new Sprite(texture, rect, new Vector2(pivot.x * rect.width, pivot.y * rect.height), pixelsPerUnit, border);
    }

    public static Sprite Create(Texture2D texture) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
}

public enum SpriteMeshType { FullRect = 0, Tight = 1 }

/// <summary>A component that shows a sprite; colliders added beside it take their shape from that sprite.</summary>
public interface ISpriteSource
{
    Sprite? sprite { get; }
}

/// <summary>A set of sprites found by name.</summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    public SpriteAtlas(string name, IEnumerable<Sprite> sprites)
    {
        this.name = name;
        foreach (var s in sprites) _sprites.TryAdd(s.name, s);
    }
    public int spriteCount => _sprites.Count;
    public Sprite? GetSprite(string name) => _sprites.TryGetValue(name, out var s) ? s : null;
    public IEnumerable<Sprite> Sprites => _sprites.Values;
}
