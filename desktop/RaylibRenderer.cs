using System.Runtime.InteropServices;
using Engine.Graphics;
using Engine.Hosting;
using Raylib_cs;
using EngineColor = Engine.Color;
using EngineTexture2D = Engine.Graphics.Texture2D;

namespace Engine.Desktop;

/// <summary>
/// Draws the frame's <see cref="DrawList"/> straight into the window's back buffer: textured quads,
/// glyph runs from real fonts, nested rectangular clips (scissor) and sprite-shaped masks (stencil,
/// <see cref="RaylibMasks"/>). A replay first uploads what the frame needs (textures, glyph atlases)
/// and writes every quad, glyph and mask shape into one vertex array (<see cref="RaylibQuadBatch"/>),
/// then walks the list again: each run of quads with one texture is one draw, between the clips and
/// masks in list order. Blending keeps the target's alpha opaque (separate colour and alpha factors),
/// so a read of the frame (<see cref="RaylibFrameReader"/>) is what shows.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private enum StepKind { Draw, PushClip, PopClip, PushMask, PopMask }

    /// <summary>What the second walk does: draw quads [First, First + Count) with a texture, or change a clip or mask.</summary>
    private struct Step
    {
        public StepKind Kind;
        public uint Texture;
        public int First, Count;
        public Rect Rect;
    }

    private readonly RaylibTextures _textures = new();
    private readonly RaylibText _text;
    private readonly RaylibQuadBatch _batch = new();
    private readonly RaylibMasks _masks = new();
    private readonly RaylibFrameReader _reader;
    private readonly List<Step> _steps = new();
    private readonly List<Rect> _clips = new();
    private (bool on, int x, int y, int w, int h) _scissor;
    private DrawList _list = new();
    private int _height;
    private readonly uint _white;
    private bool _disposed;

    /// <summary>What the last frame's replay drew: quads, glyphs, masks (tests and the benchmark read these).</summary>
    public int LastQuadCount { get; private set; }
    public int LastGlyphCount { get; private set; }
    public int LastMaskCount { get; private set; }
    /// <summary>Times the last frame's replay changed the texture it draws with.</summary>
    public int LastTextureChanges { get; private set; }
    /// <summary>Draw calls of the last frame's replay (quad runs and mask shapes).</summary>
    public int LastDrawCalls { get; private set; }
    /// <summary>Textures uploaded whole, changed regions sent again, and GPU textures alive.</summary>
    public int TextureUploads => _textures.Uploads;
    public int TextureRegionUpdates => _textures.RegionUpdates;
    public int LiveTextures => _textures.Live;
    /// <summary>Frames a texture goes undrawn before its GPU copy may be let go (when such copies take more than a few megabytes).</summary>
    public const int UnusedTextureFrames = RaylibTextures.UnusedFrames;
    /// <summary>Textures with a GPU texture of their own (not in an atlas page): name and size.</summary>
    public IEnumerable<(string name, int width, int height)> OwnTextures() => _textures.Owned();
    /// <summary>Atlas pages alive.</summary>
    public int AtlasPageCount => _textures.AtlasPages;
    /// <summary>
    /// Bytes the renderer keeps in GPU textures (a software GL driver keeps them in this process): engine
    /// textures and atlas pages, font atlases; the glyph pictures raylib keeps beside each font atlas, and the
    /// font files read for rasterising (managed memory).
    /// </summary>
    public (long textures, long fontAtlases, long glyphPictures, long fontFiles) MemoryBytes()
    {
        var (atlases, glyphs) = _text.Bytes();
        return (_textures.Bytes(), atlases, glyphs, _fonts.FileBytesHeld());
    }
    /// <summary>Font atlases loaded so far (a face gets loaded again when its texts bring new code points).</summary>
    public int FontAtlasLoads => _text.AtlasLoads;

    /// <summary>Makes the renderer; the window must be open.</summary>
    public RaylibRenderer(FontCatalog? fonts = null)
    {
        RaylibGl.Load();
        _fonts = fonts ?? FontCatalog.WithMachineFonts(Resources.Root);
        _text = new RaylibText(_fonts);
        _white = Rlgl.GetTextureIdDefault();
        _reader = new RaylibFrameReader(framebuffer => Replay(framebuffer));
    }

    /// <summary>The host is about to show the frame: a later read draws the list again.</summary>
    public void Presenting() => _reader.Presenting();

    private readonly FontCatalog _fonts;

    /// <summary>Lays texts out with the metrics of the fonts it draws with (the engine services are installed).</summary>
    public void Install()
    {
        if (!_fonts.IsEmpty && !ReferenceEquals(Engine.Graphics.Font.Metrics, _fonts)) Engine.Graphics.Font.Metrics = _fonts;
    }

    /// <summary>Replays the draw list into the back buffer (the host has begun drawing).</summary>
    public void Draw(DrawList list)
    {
        if (_disposed) return;
        _list = list;
        Replay(0);
        _reader.Drawn();
    }

    public void ReadFrame(RectInt block, Span<Color32> destination)
    {
        if (_disposed) { destination.Fill(new Color32(0, 0, 0, 255)); return; }
        _reader.Read(block, destination);
    }

    // ---- the replay ----------------------------------------------------------------------------------

    /// <summary>Draws the list into the bound framebuffer (<paramref name="framebuffer"/>: 0 for the window's), the screen's size.</summary>
    private void Replay(uint framebuffer)
    {
        var list = _list;
        _height = Screen.height;
        int frame = Time.frameCount;

        Rlgl.DrawRenderBatchActive(); // whatever raylib batched before the list
        _textures.FreeReleased(frame);
        _text.Prepare(list, frame);
        bool masks = Build(list, frame); // every upload of the frame before anything of it is drawn
        bool stencil = masks && _masks.Ready(window: framebuffer == 0);

        Rlgl.DisableBackfaceCulling(); // mirrored quads face away, and the list's winding is clockwise
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        _clips.Clear();
        _scissor = default;
        Rlgl.DisableScissorTest();
        _batch.Upload();
        try
        {
            foreach (ref readonly var s in CollectionsMarshal.AsSpan(_steps))
            {
                switch (s.Kind)
                {
                    case StepKind.Draw: _batch.Draw(s.Texture, s.First, s.Count); break;
                    case StepKind.PushClip: PushClip(s.Rect); break;
                    case StepKind.PopClip: PopClip(); break;
                    case StepKind.PushMask:
                        // nothing shows outside the shape's bounds: clip to them, so only they are cleared, written and read
                        PushClip(_clips.Count > 0 ? Rect.Intersect(_clips[^1], s.Rect) : s.Rect);
                        if (stencil) _masks.Push(_batch, s.Texture, s.First, s.Count);
                        break;
                    case StepKind.PopMask:
                        if (stencil) _masks.Pop(_batch);
                        PopClip();
                        break;
                }
            }
        }
        finally
        {
            LastTextureChanges = _batch.TextureChanges;
            LastDrawCalls = _batch.Draws;
            _batch.End();
            if (stencil) _masks.EndReplay();
            Rlgl.DisableScissorTest();
            _scissor = default;
            _clips.Clear();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableBackfaceCulling();
            _text.Trim(frame);
        }
    }

    /// <summary>Uploads what the list draws and writes its quads into the batch; the steps of the second walk. True when the list has masks.</summary>
    private bool Build(DrawList list, int frame)
    {
        _batch.Clear();
        _steps.Clear();
        LastQuadCount = LastGlyphCount = LastMaskCount = 0;
        var commands = CollectionsMarshal.AsSpan(list.Commands);
        var vertices = CollectionsMarshal.AsSpan(list.Vertices);
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            switch (cmd.Kind)
            {
                case DrawCommandKind.Quads:
                    {
                        uint tex = QuadTexture(list, cmd, frame, out float ox, out float oy, out float sx, out float sy);
                        var verts = vertices.Slice(cmd.VertexStart, cmd.VertexCount);
                        int first = _batch.QuadCount;
                        for (int q = 0; q + 3 < verts.Length; q += 4)
                        {
                            var quad = _batch.AddQuad();
                            for (int k = 0; k < 4; k++)
                            {
                                ref readonly var v = ref verts[q + k];
                                quad[k] = Corner(v.position.x, v.position.y, ox + v.uv.x * sx, oy + v.uv.y * sy, v.color);
                            }
                        }
                        LastQuadCount += _batch.QuadCount - first;
                        AddDraw(tex, first, _batch.QuadCount - first);
                        break;
                    }
                case DrawCommandKind.Glyphs: BuildGlyphs(list, cmd); break;
                case DrawCommandKind.PushClipRect: _steps.Add(new Step { Kind = StepKind.PushClip, Rect = cmd.ClipRect }); break;
                case DrawCommandKind.PopClipRect: _steps.Add(new Step { Kind = StepKind.PopClip }); break;
                case DrawCommandKind.PushMask:
                    {
                        LastMaskCount++;
                        uint tex = TextureId(cmd.Texture, frame);
                        var verts = vertices.Slice(cmd.VertexStart, cmd.VertexCount);
                        int first = _batch.QuadCount;
                        var white = EngineColor.white;
                        for (int q = 0; q + 3 < verts.Length; q += 4)
                        {
                            var quad = _batch.AddQuad();
                            for (int k = 0; k < 4; k++)
                            {
                                ref readonly var v = ref verts[q + k];
                                quad[k] = Corner(v.position.x, v.position.y, v.uv.x, v.uv.y, white);
                            }
                        }
                        var b = BoundsOf(verts);
                        b = Rect.MinMaxRect(MathF.Floor(b.xMin), MathF.Floor(b.yMin), MathF.Ceiling(b.xMax), MathF.Ceiling(b.yMax));
                        _steps.Add(new Step { Kind = StepKind.PushMask, Texture = tex, First = first, Count = _batch.QuadCount - first, Rect = b });
                        break;
                    }
                case DrawCommandKind.PopMask: _steps.Add(new Step { Kind = StepKind.PopMask }); break;
            }
        }
        return LastMaskCount > 0;
    }

    private void BuildGlyphs(DrawList list, in DrawCommand cmd)
    {
        string name = cmd.FontName ?? Engine.Graphics.Font.NameOf(cmd.FontId);
        var glyphs = CollectionsMarshal.AsSpan(list.Glyphs).Slice(cmd.GlyphStart, cmd.GlyphCount);
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (!_text.Place(name, cmd.Style, cmd.FontSize, cmd.Rotation, g, out var q)) continue;
            int first = _batch.QuadCount;
            var quad = _batch.AddQuad();
            quad[0] = Corner(q.P0.x, q.P0.y, q.U0, q.V1, g.color);
            quad[1] = Corner(q.P1.x, q.P1.y, q.U0, q.V0, g.color);
            quad[2] = Corner(q.P2.x, q.P2.y, q.U1, q.V0, g.color);
            quad[3] = Corner(q.P3.x, q.P3.y, q.U1, q.V1, g.color);
            AddDraw(q.Texture, first, 1);
            LastGlyphCount++;
        }
    }

    /// <summary>Adds quads to the last draw step when it has the same texture and ends where they start.</summary>
    private void AddDraw(uint texture, int first, int count)
    {
        if (count <= 0) return;
        int n = _steps.Count;
        if (n > 0)
        {
            ref var last = ref CollectionsMarshal.AsSpan(_steps)[n - 1];
            if (last.Kind == StepKind.Draw && last.Texture == texture && last.First + last.Count == first) { last.Count += count; return; }
        }
        _steps.Add(new Step { Kind = StepKind.Draw, Texture = texture, First = first, Count = count });
    }

    /// <summary>A corner in raylib's screen space (y down, so the list's y is flipped); the texture coordinate as given.</summary>
    private RaylibQuadBatch.Vertex Corner(float x, float y, float u, float v, in EngineColor c) => new()
    {
        X = x,
        Y = _height - y,
        Z = 0f,
        U = u,
        V = v,
        Rgba = (uint)ToByte(c.r) | (uint)ToByte(c.g) << 8 | (uint)ToByte(c.b) << 16 | (uint)ToByte(c.a) << 24,
    };

    private static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);

    /// <summary>The texture of a run of quads and its coordinate map: an atlas page where the quads' coordinates stay inside the texture.</summary>
    private uint QuadTexture(DrawList list, in DrawCommand cmd, int frame, out float ox, out float oy, out float sx, out float sy)
    {
        if (cmd.Texture is EngineTexture2D t && t != null)
            return _textures.PrepareQuads(t, frame, CoordinatesInside(list, cmd), out ox, out oy, out sx, out sy);
        ox = oy = 0f; sx = sy = 1f;
        return _white;
    }

    private static bool CoordinatesInside(DrawList list, in DrawCommand cmd)
    {
        const float Slack = 1e-4f;
        foreach (ref readonly var v in CollectionsMarshal.AsSpan(list.Vertices).Slice(cmd.VertexStart, cmd.VertexCount))
            if (v.uv.x < -Slack || v.uv.x > 1f + Slack || v.uv.y < -Slack || v.uv.y > 1f + Slack) return false;
        return true;
    }

    private uint TextureId(Texture? texture, int frame)
    {
        if (texture is EngineTexture2D t && t != null) return _textures.Prepare(t, frame);
        return _white;
    }

    private static Rect BoundsOf(ReadOnlySpan<DrawVertex> verts)
    {
        if (verts.Length == 0) return new Rect(0, 0, 0, 0);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref readonly var v in verts)
        {
            x0 = MathF.Min(x0, v.position.x); y0 = MathF.Min(y0, v.position.y);
            x1 = MathF.Max(x1, v.position.x); y1 = MathF.Max(y1, v.position.y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    // ---- clips ---------------------------------------------------------------------------------------

    private void PushClip(Rect r)
    {
        _clips.Add(r);
        ApplyScissor();
    }

    private void PopClip()
    {
        if (_clips.Count > 0) _clips.RemoveAt(_clips.Count - 1);
        ApplyScissor();
    }

    /// <summary>Sets GL's scissor to the innermost clip, where it really changes.</summary>
    private void ApplyScissor()
    {
        (bool on, int x, int y, int w, int h) want = default;
        if (_clips.Count > 0)
        {
            var r = _clips[^1];
            // the framebuffer's rows run bottom-up like screen coordinates, so the rectangle maps straight to GL's scissor
            int x0 = (int)MathF.Round(r.xMin), y0 = (int)MathF.Round(r.yMin);
            int x1 = (int)MathF.Round(r.xMax), y1 = (int)MathF.Round(r.yMax);
            x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
            want = (true, x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        if (want == _scissor) return;
        _scissor = want;
        if (!want.on) { Rlgl.DisableScissorTest(); return; }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(want.x, want.y, want.w, want.h);
    }

    public void Dispose()
    {
        if (_disposed) return;
        Rlgl.DrawRenderBatchActive();
        _disposed = true;
        if (ReferenceEquals(Engine.Graphics.Font.Metrics, _fonts)) Engine.Graphics.Font.Metrics = null;
        _reader.Dispose();
        _masks.Dispose();
        _batch.Dispose();
        _text.Dispose();
        _textures.Dispose();
    }
}
