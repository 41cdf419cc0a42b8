using Engine.Graphics;

namespace Engine.UI;

/// <summary>A colour multiplier that graphics can draw with (null on a graphic means the default, plain white).</summary>
public class Material : EngineObject
{
    public Material(string name) { this.name = name; }
    public Material(Material source) { name = source.name; color = source.color; }
    /// <summary>Multiplies the colour of everything drawn with the material.</summary>
    public Color color { get; set; } = Color.white;
}

/// <summary>One vertex of a graphic's mesh, in the graphic's local space.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color color;
    public Vector2 uv0;
    public static UIVertex simpleVert => new() { position = Vector3.zero, color = Color.white, uv0 = Vector2.zero };
}

/// <summary>Collects the triangles a graphic draws (quads are two triangles 0-1-2 and 2-3-0).</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _verts = new();
    private readonly List<int> _indices = new();

    public int currentVertCount => _verts.Count;
    public int currentIndexCount => _indices.Count;

    public void Clear() { _verts.Clear(); _indices.Clear(); }

    public void AddVert(Vector3 position, Color color, Vector2 uv0) => _verts.Add(new UIVertex { position = position, color = color, uv0 = uv0 });
    public void AddVert(UIVertex v) => _verts.Add(v);

    public void AddTriangle(int idx0, int idx1, int idx2) { _indices.Add(idx0); _indices.Add(idx1); _indices.Add(idx2); }

    /// <summary>Adds four vertices (bottom-left, top-left, top-right, bottom-right) and their two triangles.</summary>
    public void AddUIVertexQuad(UIVertex[] verts)
    {
        int start = _verts.Count;
        for (int i = 0; i < 4; i++) _verts.Add(verts[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = _verts[i];
    public void SetUIVertex(UIVertex vertex, int i) => _verts[i] = vertex;

    internal List<UIVertex> Vertices => _verts;
    internal List<int> Indices => _indices;

    /// <summary>Adds an axis-aligned quad with colour and UV rectangles.</summary>
    internal void AddQuad(Vector2 min, Vector2 max, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        int start = _verts.Count;
        AddVert(new Vector3(min.x, min.y), color, new Vector2(uvMin.x, uvMin.y));
        AddVert(new Vector3(min.x, max.y), color, new Vector2(uvMin.x, uvMax.y));
        AddVert(new Vector3(max.x, max.y), color, new Vector2(uvMax.x, uvMax.y));
        AddVert(new Vector3(max.x, min.y), color, new Vector2(uvMax.x, uvMin.y));
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }
}

/// <summary>
/// Base of everything a canvas draws. A graphic fills a mesh in its rectangle's local space
/// (<see cref="OnPopulateMesh"/>), drawn with <see cref="mainTexture"/> and its colour; it takes
/// pointer ray casts when <see cref="raycastTarget"/> is on. Meshes are rebuilt every frame, so the
/// dirty requests only matter to subclasses that want to know. A subclass that fills no mesh draws
/// nothing but still takes ray casts (an invisible touch area).
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : Behaviour
{
    private Color _color = Color.white;
    private Material? _material;

    // the tint that selectables cross-fade (multiplies the colour when drawing)
    private Color _tintFrom = Color.white, _tintTo = Color.white;
    private double _tintStart;
    private float _tintDuration;
    private bool _tintUnscaled;

    public virtual Color color
    {
        get => _color;
        set { if (_color == value) return; _color = value; SetVerticesDirty(); }
    }

    /// <summary>Whether the graphic takes pointer ray casts.</summary>
    public virtual bool raycastTarget { get; set; } = true;

    /// <summary>The material to draw with; null draws with the default.</summary>
    public virtual Material? material
    {
        get => _material;
        set { if (ReferenceEquals(_material, value)) return; _material = value; SetMaterialDirty(); }
    }

    public virtual Material? materialForRendering => material;

    /// <summary>The texture the mesh is drawn with; null is plain white.</summary>
    public virtual Texture? mainTexture => null;

    public RectTransform rectTransform => gameObject.rectTransform;

    /// <summary>The nearest enabled canvas up the hierarchy.</summary>
    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t != null; t = t.parentInternal)
                foreach (var c in t.gameObject.components)
                    if (c is Canvas cv && !cv.isDestroyed && cv.enabled) return cv;
            return null;
        }
    }

    /// <summary>Place in the last frame's drawing order (-1 when it was not drawn).</summary>
    public int depth { get; internal set; } = -1;

    public virtual void SetAllDirty() { SetLayoutDirty(); SetVerticesDirty(); SetMaterialDirty(); }
    public virtual void SetLayoutDirty() { if (!isDestroyed) LayoutRebuilder.MarkLayoutForRebuild(rectTransform); }
    public virtual void SetVerticesDirty() { }
    public virtual void SetMaterialDirty() { }

    /// <summary>Fills the mesh: by default one quad over the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        vh.AddQuad(r.min, r.max, color, Vector2.zero, Vector2.one);
    }

    internal void PopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        OnPopulateMesh(vh);
    }

    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    /// <summary>Sizes the rectangle to the graphic's content (images: the sprite's pixels).</summary>
    public virtual void SetNativeSize() { }

    /// <summary>Whether the graphic takes a hit at a screen point (its rectangle and its own alpha test).</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        if (!isActiveAndEnabled) return false;
        if (!UIGeometry.ScreenToLocal(transform, screenPoint, out var local)) return false;
        return rectTransform.rect.Contains(local) && IsRaycastLocationValidLocal(local);
    }

    /// <summary>The graphic's own test of a point of its rectangle (images test the sprite's alpha).</summary>
    internal virtual bool IsRaycastLocationValidLocal(Vector2 local) => true;

    /// <summary>The alpha of the graphic's shape at a local point (masks clip to it): texture alpha, 1 for plain graphics.</summary>
    internal virtual float SampleShapeAlpha(Vector2 local) => rectTransform.rect.Contains(local) ? 1f : 0f;

    /// <summary>Fades the tint that multiplies the colour towards a target.</summary>
    public virtual void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha) =>
        CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha, true);

    public virtual void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB)
    {
        var from = currentTint;
        var to = targetColor;
        if (!useRGB) { to.r = from.r; to.g = from.g; to.b = from.b; }
        if (!useAlpha) to.a = from.a;
        _tintFrom = from;
        _tintTo = to;
        _tintUnscaled = ignoreTimeScale;
        _tintStart = ignoreTimeScale ? Time.unscaledTimeAsDouble : Time.timeAsDouble;
        _tintDuration = MathF.Max(0f, duration);
    }

    public virtual void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var c = currentTint; c.a = alpha;
        CrossFadeColor(c, duration, ignoreTimeScale, true, false);
    }

    /// <summary>The tint as it stands now.</summary>
    internal Color currentTint
    {
        get
        {
            if (_tintDuration <= 0f) return _tintTo;
            double now = _tintUnscaled ? Time.unscaledTimeAsDouble : Time.timeAsDouble;
            float t = (float)((now - _tintStart) / _tintDuration);
            return t >= 1f ? _tintTo : Color.Lerp(_tintFrom, _tintTo, t);
        }
    }

    protected internal override void OnEnable() => SetAllDirty();
    protected internal override void OnDisable() => SetAllDirty();
}

/// <summary>A graphic that masks clip (unless <see cref="maskable"/> is off).</summary>
public abstract class MaskableGraphic : Graphic
{
    public bool maskable { get; set; } = true;
}
