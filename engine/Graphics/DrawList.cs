// The frame's user-interface drawing, as a flat list of commands for a renderer backend.
//
// Contract for a backend
// ----------------------
// * When: the UI builds DrawList.Current at the start of FramePhase.Draw (system order -100) from the
//   canvases as they stand after layout. A renderer registers its own Draw-phase system with a
//   higher order (or reads it in Present) and replays Commands in list order, back to front.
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
//   counter-clockwise (y up) of the text's baseline direction. GlyphCount glyphs start at GlyphStart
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

namespace Engine.Graphics;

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
            Kind = DrawCommandKind.Glyphs, FontId = font.fontId, FontName = font.name, FontSize = pixelSize,
            Style = style, Rotation = rotation, GlyphStart = Glyphs.Count, GlyphCount = 0, Source = source,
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
}
