namespace Engine.Physics2D;

/// <summary>Receives the trigger contacts of the colliders on its object (and on the objects of its body's colliders).</summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other);
    void OnTriggerExit2D(Collider2D other);
}

/// <summary>
/// A 2D shape on an object, in the object's local space (x, y), following the object's world
/// transform. Enabled colliders of active objects take part in the trigger pass; disabling or
/// destroying one ends its contacts at once.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private bool _isTrigger;
    private Vector2 _offset;
    internal readonly WorldShape world = new();
    internal long shapeVersion;
    internal bool registered;

    public bool isTrigger { get => _isTrigger; set => _isTrigger = value; }

    /// <summary>Local shift of the whole shape.</summary>
    public Vector2 offset { get => _offset; set { _offset = value; ShapeChanged(); } }

    /// <summary>The body on this object or the nearest one above it, or null.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody2D>();
                if (rb != null) return rb;
            }
            return null;
        }
    }

    /// <summary>The world-space box around the shape.</summary>
    public Rect bounds { get { world.Refresh(this); return world.bounds; } }

    /// <summary>Whether a world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        world.Refresh(this);
        return world.Contains(point);
    }

    /// <summary>Whether the two shapes overlap in the world now (whatever their bodies and trigger flags).</summary>
    public bool IsTouching(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        world.Refresh(this);
        other.world.Refresh(other);
        return WorldShape.Overlap(world, other.world);
    }

    protected void ShapeChanged() => shapeVersion++;

    /// <summary>Writes the shape in local space (offset included) into the builder.</summary>
    internal abstract void BuildLocal(WorldShape.Builder into);

    protected internal override void OnEnable() => PhysicsWorld2D.Register(this);
    protected internal override void OnDisable() => PhysicsWorld2D.Unregister(this);
}

/// <summary>A rectangle of the given size centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.one;
    public Vector2 size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override void BuildLocal(WorldShape.Builder into)
    {
        float hx = _size.x / 2f, hy = _size.y / 2f;
        var o = offset;
        into.Polygon(new[] { new Vector2(o.x - hx, o.y - hy), new Vector2(o.x + hx, o.y - hy), new Vector2(o.x + hx, o.y + hy), new Vector2(o.x - hx, o.y + hy) });
    }
}

/// <summary>A circle around the offset; its world radius grows with the larger of the object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override void BuildLocal(WorldShape.Builder into) => into.Circle(offset, _radius);
}

/// <summary>
/// One or more closed paths of points in local space. Where the object shows a sprite
/// (<see cref="Engine.Graphics.ISpriteSource"/>) when the collider is added, the paths follow that
/// sprite's outline; <see cref="SetShapeFromSprite(Engine.Graphics.Sprite, float, float)"/> shapes it from any sprite.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private readonly List<Vector2[]> _paths = new();

    protected internal override void Awake()
    {
        if (_paths.Count == 0 && GetComponent<Engine.Graphics.ISpriteSource>()?.sprite is { } s && s)
            SetShapeFromSprite(s);
    }

    public int pathCount
    {
        get => _paths.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            while (_paths.Count > value) _paths.RemoveAt(_paths.Count - 1);
            while (_paths.Count < value) _paths.Add(Array.Empty<Vector2>());
            ShapeChanged();
        }
    }

    /// <summary>The first path.</summary>
    public Vector2[] points
    {
        get => _paths.Count > 0 ? (Vector2[])_paths[0].Clone() : Array.Empty<Vector2>();
        set { if (_paths.Count == 0) _paths.Add(Array.Empty<Vector2>()); SetPath(0, value); }
    }

    public Vector2[] GetPath(int index) => (Vector2[])_paths[index].Clone();

    public int GetPath(int index, List<Vector2> points)
    {
        points.Clear();
        points.AddRange(_paths[index]);
        return points.Count;
    }

    public void SetPath(int index, IEnumerable<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        while (_paths.Count <= index) _paths.Add(Array.Empty<Vector2>());
        _paths[index] = points.ToArray();
        ShapeChanged();
    }

    public int GetTotalPointCount() => _paths.Sum(p => p.Length);

    /// <summary>Paths from the sprite's outline, in sprite units around its pivot (one path per separate part).</summary>
    public void SetShapeFromSprite(Engine.Graphics.Sprite sprite, float alphaThreshold = SpriteOutline.DefaultAlphaThreshold, float simplifyTolerance = SpriteOutline.DefaultSimplifyTolerance)
    {
        SetPaths(SpriteOutline.Trace(sprite, alphaThreshold, simplifyTolerance));
    }

    /// <summary>Paths from the sprite's outline with the sprite's rectangle stretched over <paramref name="localRect"/> (a rect transform's rect).</summary>
    public void SetShapeFromSprite(Engine.Graphics.Sprite sprite, Rect localRect, float alphaThreshold = SpriteOutline.DefaultAlphaThreshold, float simplifyTolerance = SpriteOutline.DefaultSimplifyTolerance)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var paths = SpriteOutline.TracePixels(sprite, alphaThreshold, simplifyTolerance);
        float kx = sprite.rect.width > 0 ? localRect.width / sprite.rect.width : 0f;
        float ky = sprite.rect.height > 0 ? localRect.height / sprite.rect.height : 0f;
        foreach (var p in paths)
            for (int i = 0; i < p.Length; i++) p[i] = new Vector2(localRect.x + p[i].x * kx, localRect.y + p[i].y * ky);
        SetPaths(paths);
    }

    private void SetPaths(List<Vector2[]> paths)
    {
        _paths.Clear();
        _paths.AddRange(paths);
        ShapeChanged();
    }

    internal override void BuildLocal(WorldShape.Builder into)
    {
        var o = offset;
        foreach (var p in _paths)
        {
            if (p.Length < 3) continue;
            var q = new Vector2[p.Length];
            for (int i = 0; i < p.Length; i++) q[i] = p[i] + o;
            into.Polygon(q);
        }
    }
}
