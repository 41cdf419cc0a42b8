// The frame's user-interface drawing, as a flat list of commands for a renderer backend.
//
// Contract for a backend
// ----------------------
// * When: the UI builds DrawList.Current at the start of FramePhase.Draw (DrawOrder.BuildList) from
//   the canvases as they stand after layout. The host hands it to its renderer later in the same
//   phase (DrawOrder.Replay), which replays Commands in list order, back to front.
//   Nothing else changes the list until the next frame's Draw phase.
// * Coordinates: screen pixels, origin at the BOTTOM-LEFT of the window, y pointing UP. The
//   backend flips y (screenY = ScreenHeight - y) when its own origin is top-left. ScreenWidth and
//   ScreenHeight are the sizes the list was built for.
// * Colours are straight (not premultiplied) RGBA floats 0..1 with every alpha already multiplied
//   in (graphic colour, canvas groups, button tints). Blend with ordinary source-over alpha.
// * Quads (DrawCommandKind.Quads): Texture (null = a plain white texture, so the vertex colour is the
//   colour), and VertexCount = 4 x n vertices starting at VertexStart in Vertices. Each group of four
//   is one quad in the order bottom-left, top-left, top-right, bottom-right of the source rectangle
//   (after rotation and scale they may form any convex quadrilateral). A quad is the two triangles
//   (0, 1, 2) and (2, 3, 0). Each vertex carries its screen position, a UV (0..1, origin at the
//   texture's BOTTOM-LEFT, i.e. texture rows are stored bottom row first, see Texture2D) and a
//   colour; interpolate UV and colour across the triangles and multiply texel by colour. Sample
//   with the texture's filterMode. A triangle may appear as a quad whose last two vertices are equal.
//   Texture2D.contentVersion tells when the CPU pixels changed and need uploading.
// * Glyph runs (DrawCommandKind.Glyphs): one font (FontId / FontName, see Font.NameOf), one pixel
//   size FontSize (already scaled to the screen), one Style (FontStyle), and Rotation in degrees
//   counter-clockwise (y up) of the text's baseline direction (a y-down backend negates it). GlyphCount glyphs start at GlyphStart
//   in Glyphs; each has a code point, the screen position of its pen point ON THE BASELINE (the left
//   end of its advance) and a colour. Draw the glyph's bitmap with its origin at that pen point,
//   rotated by Rotation about the pen point. Positions come from Font.Metrics, so a backend that
//   registers its real metrics gets glyphs placed by them. A code point the font lacks is drawn
//   from a fallback font rather than skipped.
// * Rectangular clipping: PushClipRect carries ClipRect, the screen rectangle that every following
//   command is clipped to until the matching PopClipRect. It is already intersected with the
//   enclosing clip rectangles, so a backend keeps a stack and sets its scissor to the top entry (no
//   scissor when the stack is empty). A clip rectangle may be empty (zero width or height): then
//   nothing shows until the pop.
// * Masks: PushMask carries quads (Texture, VertexStart, VertexCount as for Quads) that define a
//   shape: the points of those quads where the texture's alpha (colours are irrelevant; a null
//   texture means the whole quad) is above MaskAlphaThreshold. Until the matching PopMask, every
//   command (quads and glyphs) draws only inside that shape AND inside every mask pushed before it
//   (masks nest by intersection; a stencil buffer with increment on push, compare-equal while
//   drawing, decrement on pop is the usual way). The mask quads are not drawn themselves; when the
//   mask's graphic shows, it follows as an ordinary Quads command.
// * Push and pop commands are always balanced within one list.
//
// Rasterize draws the list into a CPU texture (point sampling, glyphs as plain blocks): enough for
// headless runs that read the screen; it is no reference for how a backend must look.

namespace Engine.Graphics;

/// <summary>Orders of the Draw-phase systems around the frame's list: built first, replayed after.</summary>
public static class DrawOrder
{
    /// <summary>The UI builds <see cref="DrawList.Current"/>.</summary>
    public const int BuildList = -100;
    /// <summary>The host's renderer draws it; work between the two sees the finished list.</summary>
    public const int Replay = 100;
}

public enum DrawCommandKind
{
    Quads = 0,
    Glyphs = 1,
    PushClipRect = 2,
    PopClipRect = 3,
    PushMask = 4,
    PopMask = 5,
}

/// <summary>One corner of a quad: screen position, texture coordinate and colour.</summary>
public struct DrawVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color color;
    public DrawVertex(Vector2 position, Vector2 uv, Color color) { this.position = position; this.uv = uv; this.color = color; }
    public override readonly string ToString() => $"{position} uv {uv}";
}

/// <summary>One glyph of a run: code point, pen position on the baseline, colour.</summary>
public struct DrawGlyph
{
    public int codePoint;
    public Vector2 position;
    public Color color;
    public DrawGlyph(int codePoint, Vector2 position, Color color) { this.codePoint = codePoint; this.position = position; this.color = color; }
}

/// <summary>One command of a <see cref="DrawList"/>; which fields matter depends on <see cref="Kind"/>.</summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    /// <summary>Quads and PushMask: the texture, or null for plain white.</summary>
    public Texture? Texture;
    public int VertexStart, VertexCount;
    /// <summary>Glyphs: the font and its size in screen pixels, style and baseline rotation.</summary>
    public int FontId;
    public string? FontName;
    public float FontSize;
    public FontStyle Style;
    public float Rotation;
    public int GlyphStart, GlyphCount;
    /// <summary>PushClipRect: the effective clip rectangle (already intersected with enclosing ones).</summary>
    public Rect ClipRect;
    /// <summary>The object the command was made for (debugging and tests).</summary>
    public EngineObject? Source;
}

/// <summary>The commands that draw one frame of the user interface; see the contract at the top of this file.</summary>
public sealed class DrawList
{
    /// <summary>A mask shape holds where its texture's alpha is above this.</summary>
    public const float MaskAlphaThreshold = 0.01f;

    private static DrawList s_current = new();

    /// <summary>The list built by the last Draw phase.</summary>
    public static DrawList Current => s_current;

    internal static void ResetCurrent() => s_current = new DrawList();

    public readonly List<DrawCommand> Commands = new();
    public readonly List<DrawVertex> Vertices = new();
    public readonly List<DrawGlyph> Glyphs = new();

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    /// <summary>The frame the list was built in.</summary>
    public int FrameCount { get; private set; }

    private int _clipDepth, _maskDepth;

    public void Clear(int screenWidth, int screenHeight, int frameCount)
    {
        Commands.Clear(); Vertices.Clear(); Glyphs.Clear();
        ScreenWidth = screenWidth; ScreenHeight = screenHeight; FrameCount = frameCount;
        _clipDepth = _maskDepth = 0;
    }

    /// <summary>Adds a quad (corners bottom-left, top-left, top-right, bottom-right); joins the last command when it has the same texture.</summary>
    public void AddQuad(Texture? texture, in DrawVertex v0, in DrawVertex v1, in DrawVertex v2, in DrawVertex v3, EngineObject? source = null)
    {
        int n = Commands.Count;
        if (n > 0)
        {
            var last = Commands[n - 1];
            if (last.Kind == DrawCommandKind.Quads && ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Source, source)
                && last.VertexStart + last.VertexCount == Vertices.Count)
            {
                AddVerts(v0, v1, v2, v3);
                last.VertexCount += 4;
                Commands[n - 1] = last;
                return;
            }
        }
        Commands.Add(new DrawCommand { Kind = DrawCommandKind.Quads, Texture = texture, VertexStart = Vertices.Count, VertexCount = 4, Source = source });
        AddVerts(v0, v1, v2, v3);
    }

    private void AddVerts(in DrawVertex v0, in DrawVertex v1, in DrawVertex v2, in DrawVertex v3)
    {
        Vertices.Add(v0); Vertices.Add(v1); Vertices.Add(v2); Vertices.Add(v3);
    }

    /// <summary>Starts a glyph run; add its glyphs with <see cref="AddGlyph"/>.</summary>
    public void BeginGlyphRun(Font font, float pixelSize, FontStyle style, float rotation, EngineObject? source = null)
    {
        Commands.Add(new DrawCommand
        {
            Kind = DrawCommandKind.Glyphs,
            FontId = font.fontId,
            FontName = font.name,
            FontSize = pixelSize,
            Style = style,
            Rotation = rotation,
            GlyphStart = Glyphs.Count,
            GlyphCount = 0,
            Source = source,
        });
    }

    public void AddGlyph(in DrawGlyph glyph)
    {
        int n = Commands.Count - 1;
        if (n < 0 || Commands[n].Kind != DrawCommandKind.Glyphs) throw new InvalidOperationException("AddGlyph needs a glyph run");
        var c = Commands[n];
        Glyphs.Add(glyph);
        c.GlyphCount++;
        Commands[n] = c;
    }

    public void PushClipRect(Rect screenRect, EngineObject? source = null)
    {
        _clipDepth++;
        Commands.Add(new DrawCommand { Kind = DrawCommandKind.PushClipRect, ClipRect = screenRect, Source = source });
    }

    public void PopClipRect()
    {
        if (_clipDepth == 0) throw new InvalidOperationException("PopClipRect without a push");
        _clipDepth--;
        Commands.Add(new DrawCommand { Kind = DrawCommandKind.PopClipRect });
    }

    /// <summary>Starts a mask; add its shape with <see cref="AddMaskQuad"/>.</summary>
    public void PushMask(Texture? texture, EngineObject? source = null)
    {
        _maskDepth++;
        Commands.Add(new DrawCommand { Kind = DrawCommandKind.PushMask, Texture = texture, VertexStart = Vertices.Count, VertexCount = 0, Source = source });
    }

    public void AddMaskQuad(in DrawVertex v0, in DrawVertex v1, in DrawVertex v2, in DrawVertex v3)
    {
        int n = Commands.Count - 1;
        if (n < 0 || Commands[n].Kind != DrawCommandKind.PushMask) throw new InvalidOperationException("AddMaskQuad needs a mask push");
        var c = Commands[n];
        AddVerts(v0, v1, v2, v3);
        c.VertexCount += 4;
        Commands[n] = c;
    }

    public void PopMask()
    {
        if (_maskDepth == 0) throw new InvalidOperationException("PopMask without a push");
        _maskDepth--;
        Commands.Add(new DrawCommand { Kind = DrawCommandKind.PopMask });
    }

    /// <summary>The glyphs of a run.</summary>
    public IEnumerable<DrawGlyph> GlyphsOf(DrawCommand run)
    {
        for (int i = 0; i < run.GlyphCount; i++) yield return Glyphs[run.GlyphStart + i];
    }

    /// <summary>The vertices of a quads or mask command.</summary>
    public IEnumerable<DrawVertex> VerticesOf(DrawCommand c)
    {
        for (int i = 0; i < c.VertexCount; i++) yield return Vertices[c.VertexStart + i];
    }

    // ---- software drawing ------------------------------------------------------------------------------

    /// <summary>Draws the list into a texture of the screen's size (pixel rows bottom first, as screen y).</summary>
    public void Rasterize(Texture2D target, Color clearColor)
    {
        var px = target.RawPixels;
        int w = target.width, h = target.height;
        Array.Fill(px, (Color32)clearColor);
        var stencil = new byte[w * h];
        int maskDepth = 0;
        var clips = new Stack<Rect>();
        var full = new Rect(0, 0, w, h);
        foreach (var c in Commands)
        {
            var clip = clips.Count > 0 ? clips.Peek() : full;
            switch (c.Kind)
            {
                case DrawCommandKind.Quads:
                    for (int q = 0; q < c.VertexCount; q += 4)
                    {
                        int v = c.VertexStart + q;
                        Triangle(target, Vertices[v], Vertices[v + 1], Vertices[v + 2], c.Texture as Texture2D, clip, stencil, maskDepth, -1);
                        Triangle(target, Vertices[v + 2], Vertices[v + 3], Vertices[v], c.Texture as Texture2D, clip, stencil, maskDepth, -1);
                    }
                    break;
                case DrawCommandKind.Glyphs:
                    for (int i = 0; i < c.GlyphCount; i++)
                    {
                        var g = Glyphs[c.GlyphStart + i];
                        string fontName = c.FontName ?? Font.DefaultFontName;
                        int size = Math.Max(1, (int)MathF.Round(c.FontSize));
                        float adv = Font.Metrics.GetAdvance(fontName, g.codePoint, size, c.Style);
                        float asc = Font.Metrics.GetAscent(fontName, size, c.Style);
                        var col = g.color;
                        var a = new DrawVertex(g.position + new Vector2(adv * 0.1f, 0), Vector2.zero, col);
                        var b = new DrawVertex(g.position + new Vector2(adv * 0.1f, asc * 0.7f), Vector2.zero, col);
                        var d = new DrawVertex(g.position + new Vector2(adv * 0.9f, asc * 0.7f), Vector2.zero, col);
                        var e = new DrawVertex(g.position + new Vector2(adv * 0.9f, 0), Vector2.zero, col);
                        Triangle(target, a, b, d, null, clip, stencil, maskDepth, -1);
                        Triangle(target, d, e, a, null, clip, stencil, maskDepth, -1);
                    }
                    break;
                case DrawCommandKind.PushClipRect:
                    clips.Push(c.ClipRect);
                    break;
                case DrawCommandKind.PopClipRect:
                    clips.Pop();
                    break;
                case DrawCommandKind.PushMask:
                    for (int q = 0; q < c.VertexCount; q += 4)
                    {
                        int v = c.VertexStart + q;
                        Triangle(target, Vertices[v], Vertices[v + 1], Vertices[v + 2], c.Texture as Texture2D, clip, stencil, maskDepth, +1);
                        Triangle(target, Vertices[v + 2], Vertices[v + 3], Vertices[v], c.Texture as Texture2D, clip, stencil, maskDepth, +1);
                    }
                    maskDepth++;
                    break;
                case DrawCommandKind.PopMask:
                    for (int i = 0; i < stencil.Length; i++) if (stencil[i] == maskDepth) stencil[i]--;
                    maskDepth--;
                    break;
            }
        }
        target.Apply();
    }

    /// <summary>Fills a triangle; with maskStep +1 it raises the stencil of covered pixels instead of drawing.</summary>
    private static void Triangle(Texture2D target, in DrawVertex a, in DrawVertex b, in DrawVertex c, Texture2D? tex, Rect clip, byte[] stencil, int maskDepth, int maskStep)
    {
        int w = target.width, h = target.height;
        float area = (b.position.x - a.position.x) * (c.position.y - a.position.y) - (b.position.y - a.position.y) * (c.position.x - a.position.x);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max((int)MathF.Floor(MathF.Max(clip.xMin, MathF.Min(a.position.x, MathF.Min(b.position.x, c.position.x)))), 0);
        int x1 = Math.Min((int)MathF.Ceiling(MathF.Min(clip.xMax, MathF.Max(a.position.x, MathF.Max(b.position.x, c.position.x)))), w);
        int y0 = Math.Max((int)MathF.Floor(MathF.Max(clip.yMin, MathF.Min(a.position.y, MathF.Min(b.position.y, c.position.y)))), 0);
        int y1 = Math.Min((int)MathF.Ceiling(MathF.Min(clip.yMax, MathF.Max(a.position.y, MathF.Max(b.position.y, c.position.y)))), h);
        var px = target.RawPixels;
        for (int y = y0; y < y1; y++)
        {
            float py = y + 0.5f;
            if (py < clip.yMin || py >= clip.yMax) continue;
            for (int x = x0; x < x1; x++)
            {
                float pxf = x + 0.5f;
                if (pxf < clip.xMin || pxf >= clip.xMax) continue;
                float w0 = ((b.position.x - pxf) * (c.position.y - py) - (b.position.y - py) * (c.position.x - pxf)) / area;
                float w1 = ((c.position.x - pxf) * (a.position.y - py) - (c.position.y - py) * (a.position.x - pxf)) / area;
                float w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                int i = y * w + x;
                if (stencil[i] != maskDepth) continue;
                var uv = a.uv * w0 + b.uv * w1 + c.uv * w2;
                Color texel = Color.white;
                if (tex != null)
                {
                    int tx = Math.Clamp((int)(uv.x * tex.width), 0, tex.width - 1), ty = Math.Clamp((int)(uv.y * tex.height), 0, tex.height - 1);
                    texel = tex.RawPixels[ty * tex.width + tx];
                }
                if (maskStep > 0)
                {
                    if (texel.a > MaskAlphaThreshold) stencil[i]++;
                    continue;
                }
                var col = texel * new Color(
                    a.color.r * w0 + b.color.r * w1 + c.color.r * w2, a.color.g * w0 + b.color.g * w1 + c.color.g * w2,
                    a.color.b * w0 + b.color.b * w1 + c.color.b * w2, a.color.a * w0 + b.color.a * w1 + c.color.a * w2);
                if (col.a <= 0f) continue;
                Color dst = px[i];
                float k = Mathf.Clamp01(col.a);
                px[i] = new Color(col.r * k + dst.r * (1 - k), col.g * k + dst.g * (1 - k), col.b * k + dst.b * (1 - k), k + dst.a * (1 - k));
            }
        }
    }
}
