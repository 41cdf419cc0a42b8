using Engine.Graphics;

namespace Engine.UI;

/// <summary>Draws a copy of the graphic behind it, offset by <see cref="effectDistance"/> in the graphic's local space.</summary>
public class Shadow : Behaviour
{
    private Color _color = new(0f, 0f, 0f, 0.5f);
    private Vector2 _distance = new(1f, -1f);

    public Color effectColor { get => _color; set => _color = value; }
    public Vector2 effectDistance
    {
        get => _distance;
        set => _distance = new Vector2(Mathf.Clamp(value.x, -600f, 600f), Mathf.Clamp(value.y, -600f, 600f));
    }
    /// <summary>Multiply the shadow's alpha by the graphic's.</summary>
    public bool useGraphicAlpha { get; set; } = true;

    public Graphic? graphic => GetComponent<Graphic>();

    /// <summary>The offsets of the copies drawn behind the graphic.</summary>
    internal virtual void GetOffsets(List<Vector2> offsets) => offsets.Add(_distance);
}

/// <summary>Draws four shadow copies around the graphic (an outline).</summary>
public class Outline : Shadow
{
    internal override void GetOffsets(List<Vector2> offsets)
    {
        var d = effectDistance;
        offsets.Add(new Vector2(d.x, d.y));
        offsets.Add(new Vector2(d.x, -d.y));
        offsets.Add(new Vector2(-d.x, d.y));
        offsets.Add(new Vector2(-d.x, -d.y));
    }
}
