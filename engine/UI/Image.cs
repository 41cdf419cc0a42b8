/*
 * Turns a sprite or a texture into quads, and answers which alpha lies under a local point. For
 * sprites, OnPopulateMesh picks a builder by type, while SampleShapeAlpha goes the other way
 * through TextureLocation, from a point back to a texture pixel. Both directions share DrawingRect
 * and AdjustedBorder, so a change to how a type is drawn needs the matching change in
 * TextureLocation, or hits drift from what is seen. Sprites are read through activeSprite, which
 * hides destroyed ones, so a null check is enough. RawImage is the simpler case of one quad, and
 * borrows the pixel lookup.
 */
using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// Shows a sprite: stretched over the rectangle (Simple), nine-sliced by the sprite's border
/// (Sliced), repeated (Tiled) or cut by a fill amount (Filled). With an
/// <see cref="alphaHitTestMinimumThreshold"/> above 0 a ray cast only hits where the sprite's alpha
/// reaches the threshold. Without a sprite it is a plain rectangle of its colour.
/// </summary>
public class Image : MaskableGraphic, ILayoutElement
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }

    /// <summary>
    /// These may still refer to destroyed sprites; the property getters turn that into null, so
    /// read through them.
    /// </summary>
    private Sprite? _sprite, _overrideSprite;
    private Type _type;
    private bool _preserveAspect;
    private float _fillAmount = 1f;

    public Sprite? sprite
    {
        get => _sprite is not null && !_sprite.isDestroyed ? _sprite : null;
        // Compares with the raw field, not the getter, so assigning null after the sprite was
        // destroyed still clears the reference and marks the graphic dirty.
        set { if (ReferenceEquals(_sprite, value)) return; _sprite = value; SetAllDirty(); }
    }

    public Sprite? overrideSprite
    {
        // A destroyed override reads as null, which makes activeSprite fall back to the plain
        // sprite.
        get => _overrideSprite is not null && !_overrideSprite.isDestroyed ? _overrideSprite : null;
        set { if (ReferenceEquals(_overrideSprite, value)) return; _overrideSprite = value; SetAllDirty(); }
    }

    /// <summary>The sprite drawn: the override when set, else <see cref="sprite"/>.</summary>
    public Sprite? activeSprite => overrideSprite ?? sprite;

    /// <summary>
    /// The type also decides the preferred size, so a change marks everything dirty; preserveAspect
    /// below affects just where the quad lies and marks the vertices.
    /// </summary>
    public Type type { get => _type; set { if (_type == value) return; _type = value; SetAllDirty(); } }
    public bool preserveAspect { get => _preserveAspect; set { if (_preserveAspect == value) return; _preserveAspect = value; SetVerticesDirty(); } }
    public bool fillCenter { get; set; } = true;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>
    /// Clamped on entry, so AddFilled and TextureLocation can use it directly as a share of the
    /// rectangle.
    /// </summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }
    public bool fillClockwise { get; set; } = true;
    /// <summary>For horizontal fills <see cref="OriginHorizontal"/>, for vertical ones <see cref="OriginVertical"/>.</summary>
    public int fillOrigin { get; set; }
    /// <summary>
    /// Divides the local size of borders and tiles: 2 makes them half as large. Simple and Filled
    /// drawing do not use it.
    /// </summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;
    public bool useSpriteMesh { get; set; }

    /// <summary>Ray casts only hit where the sprite's alpha is at least this (0 = everywhere in the rectangle).</summary>
    public float alphaHitTestMinimumThreshold { get; set; }

    public override Texture? mainTexture => activeSprite?.texture;

    public bool hasBorder
    {
        // One positive side is enough. The border is x left, y bottom, z right, w top, in sprite
        // pixels.
        get { var s = activeSprite; if (s == null) return false; var b = s.border; return b.x > 0 || b.y > 0 || b.z > 0 || b.w > 0; }
    }

    /// <summary>Sprite pixels per local unit: the sprite's pixels per unit over the canvas's reference pixels per unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            // Both sides fall back to 100, so the ratio is 1 with neither a sprite nor a canvas. A
            // sprite of 200 on a canvas of 100 gives 2, and 64 sprite pixels then take 32 local
            // units.
            float spritePpu = activeSprite?.pixelsPerUnit ?? 100f;
            float refPpu = canvas?.referencePixelsPerUnit ?? 100f;
            return spritePpu / refPpu;
        }
    }

    /// <summary>
    /// Used where borders and tiles are measured; the native size and the preferred size of Simple
    /// and Filled leave the multiplier out.
    /// </summary>
    private float MultipliedPixelsPerUnit => pixelsPerUnit * pixelsPerUnitMultiplier;

    /// <summary>Sizes the rectangle to the sprite's pixels (scaled by the reference pixels per unit), anchors collapsed.</summary>
    public override void SetNativeSize()
    {
        var s = activeSprite;
        if (s == null) return;
        float ppu = pixelsPerUnit;
        var rt = rectTransform;
        // With both anchors on one point sizeDelta is the size itself, so this has to go with the
        // assignment below.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width / ppu, s.rect.height / ppu);
        SetAllDirty();
    }

    // ---- mesh ----------------------------------------------------------------------------------------

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var s = activeSprite;
        var r = GetPixelAdjustedRect();
        // Without a sprite the type and the fill amount play no part: one quad covers the whole
        // rectangle.
        if (s == null) { vh.AddQuad(r.min, r.max, color, Vector2.zero, Vector2.one); return; }
        var (uvMin, uvMax) = OuterUV(s);
        switch (type)
        {
            // The guard sends a Sliced sprite without a border to the default case, where
            // preserveAspect applies; bordered slices and tiles use the full rectangle.
            // TextureLocation branches on the same condition.
            case Type.Sliced when hasBorder:
                AddSliced(vh, s, r);
                break;
            case Type.Tiled:
                AddTiled(vh, s, r, uvMin, uvMax);
                break;
            case Type.Filled:
                AddFilled(vh, DrawingRect(s, r), uvMin, uvMax);
                break;
            default:
                var d = DrawingRect(s, r);
                vh.AddQuad(d.min, d.max, color, uvMin, uvMax);
                break;
        }
    }

    private static (Vector2 min, Vector2 max) OuterUV(Sprite s)
    {
        // The sprite's rectangle is in texture pixels, so dividing by the texture size gives 0..1
        // coordinates: pixels 64 to 128 of a 256 wide texture become 0.25 to 0.5.
        float w = s.texture.width, h = s.texture.height;
        return (new Vector2(s.rect.xMin / w, s.rect.yMin / h), new Vector2(s.rect.xMax / w, s.rect.yMax / h));
    }

    /// <summary>The part of the rectangle the sprite covers (smaller than the rectangle with preserveAspect).</summary>
    private Rect DrawingRect(Sprite s, Rect r)
    {
        // Heights of zero or less leave the rectangle as it is, since the ratios below divide by
        // them.
        if (!preserveAspect || s.rect.height <= 0f || r.height <= 0f) return r;
        float spriteRatio = s.rect.width / s.rect.height, rectRatio = r.width / r.height;
        var pivot = rectTransform.pivot;
        // The longer side is cut and the leftover is split by the pivot. A 200 by 100 rectangle
        // with a square sprite and pivot.x 0.5 becomes 100 wide and moves right by 50.
        if (rectRatio > spriteRatio)
        {
            float old = r.width;
            r.width = r.height * spriteRatio;
            r.x += (old - r.width) * pivot.x;
        }
        else
        {
            float old = r.height;
            r.height = r.width / spriteRatio;
            r.y += (old - r.height) * pivot.y;
        }
        return r;
    }

    /// <summary>Border in local units (left, bottom, right, top), shrunk when the rectangle is smaller than the borders.</summary>
    private Vector4 AdjustedBorder(Sprite s, Rect r)
    {
        float ppu = MultipliedPixelsPerUnit;
        var b = s.border;
        var lb = new Vector4(b.x / ppu, b.y / ppu, b.z / ppu, b.w / ppu);
        float sx = lb.x + lb.z, sy = lb.y + lb.w;
        // Both borders shrink by one factor, so they meet instead of overlapping: 30 + 30 in a
        // width of 40 gives k = 2/3 and 20 each, leaving no middle column.
        if (sx > r.width && sx > 0f) { float k = r.width / sx; lb.x *= k; lb.z *= k; }
        if (sy > r.height && sy > 0f) { float k = r.height / sy; lb.y *= k; lb.w *= k; }
        return lb;
    }

    private void AddSliced(VertexHelper vh, Sprite s, Rect r)
    {
        var lb = AdjustedBorder(s, r);
        float tw = s.texture.width, th = s.texture.height;
        var sr = s.rect; var b = s.border;
        // Four cut lines per axis make a 3 by 3 grid. Positions use the border in local units and
        // texture coordinates use it in sprite pixels, so corners keep their size while the middle
        // stretches.
        float[] xs = { r.xMin, r.xMin + lb.x, r.xMax - lb.z, r.xMax };
        float[] ys = { r.yMin, r.yMin + lb.y, r.yMax - lb.w, r.yMax };
        float[] us = { sr.xMin / tw, (sr.xMin + b.x) / tw, (sr.xMax - b.z) / tw, sr.xMax / tw };
        float[] vs = { sr.yMin / th, (sr.yMin + b.y) / th, (sr.yMax - b.w) / th, sr.yMax / th };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                // Drops empty cells, such as the left column of a sprite without a left border or
                // the middle once the borders have been shrunk to fit.
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f) continue;
                vh.AddQuad(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]), color,
                    new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]));
            }
    }

    private void AddTiled(VertexHelper vh, Sprite s, Rect r, Vector2 uvMin, Vector2 uvMax)
    {
        float ppu = MultipliedPixelsPerUnit;
        float tileW = s.rect.width / ppu, tileH = s.rect.height / ppu;
        // The tile size is a divisor below, so an empty tile draws nothing.
        if (tileW <= 0f || tileH <= 0f) return;
        // Rounded up so that a partial tile fills the end. The cap of 256 per axis bounds the mesh
        // at 65,536 quads; the area past it stays empty.
        int nx = Math.Min((int)MathF.Ceiling(r.width / tileW), 256), ny = Math.Min((int)MathF.Ceiling(r.height / tileH), 256);
        for (int j = 0; j < ny; j++)
            for (int i = 0; i < nx; i++)
            {
                float x0 = r.xMin + i * tileW, y0 = r.yMin + j * tileH;
                // The last tile is cut at the rectangle's edge and its texture coordinates by the
                // same share. With a width of 80 and tiles of 32, the third column runs from 64 to
                // 80 and shows the left half of the sprite.
                float x1 = MathF.Min(x0 + tileW, r.xMax), y1 = MathF.Min(y0 + tileH, r.yMax);
                var uv1 = new Vector2(uvMin.x + (uvMax.x - uvMin.x) * (x1 - x0) / tileW, uvMin.y + (uvMax.y - uvMin.y) * (y1 - y0) / tileH);
                vh.AddQuad(new Vector2(x0, y0), new Vector2(x1, y1), color, uvMin, uv1);
            }
    }

    private void AddFilled(VertexHelper vh, Rect d, Vector2 uvMin, Vector2 uvMax)
    {
        if (fillAmount <= 0f) return;
        var min = d.min; var max = d.max; var u0 = uvMin; var u1 = uvMax;
        if (fillMethod == FillMethod.Horizontal)
        {
            // Position and texture coordinates are trimmed by the same share, so the picture is
            // cut off rather than squeezed. At width 200, amount 0.25 and origin Right, the quad
            // keeps the right 50 units and the last quarter of the sprite.
            float w = d.width * fillAmount, uw = (uvMax.x - uvMin.x) * fillAmount;
            if (fillOrigin == (int)OriginHorizontal.Right) { min.x = max.x - w; u0.x = u1.x - uw; }
            else { max.x = min.x + w; u1.x = u0.x + uw; }
        }
        else
        {
            float h = d.height * fillAmount, uh = (uvMax.y - uvMin.y) * fillAmount;
            if (fillOrigin == (int)OriginVertical.Top) { min.y = max.y - h; u0.y = u1.y - uh; }
            else { max.y = min.y + h; u1.y = u0.y + uh; }
        }
        vh.AddQuad(min, max, color, u0, u1);
    }

    // ---- hit tests and mask shape ----------------------------------------------------------------------

    internal override bool IsRaycastLocationValidLocal(Vector2 local)
    {
        float threshold = alphaHitTestMinimumThreshold;
        // Accepts without reading a pixel, and without testing the rectangle either; the next line
        // refuses because no alpha can exceed 1.
        if (threshold <= 0f) return true;
        if (threshold > 1f) return false;
        if (activeSprite == null) return true;
        return SampleShapeAlpha(local) >= threshold;
    }

    /// <summary>
    /// Gives 0 outside the rectangle or where nothing is drawn, and 1 for a plain rectangle without
    /// a sprite. The graphic's own colour is not multiplied in.
    /// </summary>
    internal override float SampleShapeAlpha(Vector2 local)
    {
        var r = GetPixelAdjustedRect();
        if (!r.Contains(local)) return 0f;
        var s = activeSprite;
        if (s == null) return 1f;
        if (!TextureLocation(s, r, local, out float px, out float py)) return 0f;
        return SampleAlpha(s.texture, px, py);
    }

    /// <summary>The texture pixel shown at a local point; false where the image shows nothing.</summary>
    private bool TextureLocation(Sprite s, Rect r, Vector2 local, out float px, out float py)
    {
        var sr = s.rect;
        px = py = 0f;
        if (type == Type.Sliced && hasBorder)
        {
            // The inverse of AddSliced: the same cut lines, mapped from local units back to sprite
            // pixels.
            var lb = AdjustedBorder(s, r);
            var b = s.border;
            px = MapSlice(local.x, r.xMin, r.xMin + lb.x, r.xMax - lb.z, r.xMax, sr.xMin, sr.xMin + b.x, sr.xMax - b.z, sr.xMax);
            py = MapSlice(local.y, r.yMin, r.yMin + lb.y, r.yMax - lb.w, r.yMax, sr.yMin, sr.yMin + b.y, sr.yMax - b.w, sr.yMax);
            // The comparisons are strict, so a point exactly on a cut line still belongs to the
            // border.
            if (!fillCenter && local.x > r.xMin + lb.x && local.x < r.xMax - lb.z && local.y > r.yMin + lb.y && local.y < r.yMax - lb.w) return false;
            return true;
        }
        if (type == Type.Tiled)
        {
            float ppu = MultipliedPixelsPerUnit;
            float tileW = sr.width / ppu, tileH = sr.height / ppu;
            if (tileW <= 0f || tileH <= 0f) return false;
            // Wraps the distance into one tile, then scales it to pixels. With tiles of 32 units
            // showing 64 pixels, 70 units from the left wraps to 6 and gives pixel 12 of the
            // sprite.
            px = sr.xMin + Mathf.Repeat(local.x - r.xMin, tileW) / tileW * sr.width;
            py = sr.yMin + Mathf.Repeat(local.y - r.yMin, tileH) / tileH * sr.height;
            return true;
        }
        // What remains is Simple, Filled and Sliced without a border, all of which draw inside
        // DrawingRect.
        var d = DrawingRect(s, r);
        if (d.width <= 0f || d.height <= 0f) return false;
        float nx = (local.x - d.xMin) / d.width, ny = (local.y - d.yMin) / d.height;
        // Rejects points in the margin that preserveAspect leaves free.
        if (nx < 0f || nx > 1f || ny < 0f || ny > 1f) return false;
        if (type == Type.Filled)
        {
            // n runs 0..1 along the fill axis. From the far end with amount 0.25, a point at 0.8
            // is shown and one at 0.7 is not, because the shown part begins at 0.75.
            float n = fillMethod == FillMethod.Horizontal ? nx : ny;
            bool fromEnd = fillMethod == FillMethod.Horizontal ? fillOrigin == (int)OriginHorizontal.Right : fillOrigin == (int)OriginVertical.Top;
            if (fromEnd ? n < 1f - fillAmount : n > fillAmount) return false;
        }
        px = sr.xMin + nx * sr.width;
        py = sr.yMin + ny * sr.height;
        return true;
    }

    /// <summary>
    /// Maps v piece by piece from the cuts a0..a3 to b0..b3. With cuts 0, 10, 90, 100 onto 0, 20,
    /// 44, 64, v = 50 gives 20 + 40/80 * 24 = 32. A piece without width returns its inner cut
    /// instead of dividing by zero.
    /// </summary>
    private static float MapSlice(float v, float a0, float a1, float a2, float a3, float b0, float b1, float b2, float b3)
    {
        if (v <= a1) return a1 > a0 ? b0 + (v - a0) / (a1 - a0) * (b1 - b0) : b1;
        if (v >= a2) return a3 > a2 ? b2 + (v - a2) / (a3 - a2) * (b3 - b2) : b2;
        return a2 > a1 ? b1 + (v - a1) / (a2 - a1) * (b2 - b1) : b1;
    }

    /// <summary>The alpha (0..1) of the texture pixel under a pixel position (point sampling).</summary>
    internal static float SampleAlpha(Texture2D tex, float px, float py)
    {
        // The clamp matters at the far edge, where a position can equal the texture width, one
        // past the last column.
        int x = Math.Clamp((int)MathF.Floor(px), 0, tex.width - 1);
        int y = Math.Clamp((int)MathF.Floor(py), 0, tex.height - 1);
        return tex.PixelData[y * tex.width + x].a / 255f;
    }

    // ---- layout ----------------------------------------------------------------------------------------

    public virtual void CalculateLayoutInputHorizontal() { }
    /// <summary>
    /// Nothing to prepare, because the size getters below read the sprite directly.
    /// </summary>
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0f;
    public virtual float minHeight => 0f;
    /// <summary>
    /// A negative value means no opinion, and LayoutUtility skips it.
    /// </summary>
    public virtual float flexibleWidth => -1f;
    public virtual float flexibleHeight => -1f;
    /// <summary>
    /// Lower than the default 1 of LayoutElement, so such a component on the same object overrides
    /// these sizes.
    /// </summary>
    public virtual int layoutPriority => 0;

    public virtual float preferredWidth
    {
        get
        {
            var s = activeSprite;
            if (s == null) return 0f;
            // These types can stretch or repeat their middle, so they ask just for room for the
            // borders: 12 + 12 pixels at a ratio of 2 gives 12 units, and no border gives 0.
            if (type is Type.Sliced or Type.Tiled) return (s.border.x + s.border.z) / MultipliedPixelsPerUnit;
            return s.rect.width / pixelsPerUnit;
        }
    }

    public virtual float preferredHeight
    {
        get
        {
            var s = activeSprite;
            if (s == null) return 0f;
            // The vertical borders are y (bottom) and w (top).
            if (type is Type.Sliced or Type.Tiled) return (s.border.y + s.border.w) / MultipliedPixelsPerUnit;
            return s.rect.height / pixelsPerUnit;
        }
    }
}

/// <summary>Shows a texture (any part of it, by <see cref="uvRect"/>) over the rectangle.</summary>
public class RawImage : MaskableGraphic
{
    private Texture? _texture;

    public Texture? texture
    {
        get => _texture is not null && !_texture.isDestroyed ? _texture : null;
        set { if (ReferenceEquals(_texture, value)) return; _texture = value; SetVerticesDirty(); SetMaterialDirty(); }
    }

    /// <summary>The part of the texture shown, in 0..1 texture coordinates (origin bottom left).</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    public override Texture? mainTexture => texture;

    public override void SetNativeSize()
    {
        var t = texture;
        if (t == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        // Sized to the part shown, one unit per texture pixel: half the width of a 256 wide
        // texture gives 128.
        rt.sizeDelta = new Vector2(t.width * uvRect.width, t.height * uvRect.height);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        var uv = uvRect;
        vh.AddQuad(r.min, r.max, color, new Vector2(uv.xMin, uv.yMin), new Vector2(uv.xMax, uv.yMax));
    }

    internal override float SampleShapeAlpha(Vector2 local)
    {
        var r = GetPixelAdjustedRect();
        if (!r.Contains(local)) return 0f;
        // With no texture, a texture whose pixels cannot be read here, or an empty rectangle, the
        // shape counts as fully opaque.
        if (texture is not Texture2D t || r.width <= 0f || r.height <= 0f) return 1f;
        var uv = uvRect;
        float u = uv.x + (local.x - r.xMin) / r.width * uv.width;
        float v = uv.y + (local.y - r.yMin) / r.height * uv.height;
        // Keeps the fraction, so coordinates outside 0..1 repeat: 1.25 becomes 0.25 and -0.25
        // becomes 0.75.
        u -= MathF.Floor(u); v -= MathF.Floor(v);
        return Image.SampleAlpha(t, u * t.width, v * t.height);
    }
}
