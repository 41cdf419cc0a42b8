using System.Runtime.InteropServices;
using Engine.Graphics;
using Engine.Hosting;
using Raylib_cs;
using EngineColor = Engine.Color;
using EngineTexture2D = Engine.Graphics.Texture2D;
using RlTexture2D = Raylib_cs.Texture2D;

namespace Engine.Desktop;

/// <summary>
/// Draws <see cref="DrawList.Current"/> straight into the window's back buffer every frame:
/// textured quads, glyph runs from real fonts, nested rectangular clips (scissor) and sprite-shaped
/// masks. raylib has no stencil, so masked content is drawn with a shader that tests each fragment
/// against the masks. Where every mask of a nest is at most nine parallelograms (sprites, sliced
/// sprites, rotated or not) and the nest is at most four deep, the shader tests the fragment against
/// the shapes' quads and samples their textures itself. Otherwise each mask level is drawn into a
/// mask texture of the screen's size (1 inside the shape and every enclosing mask, 0 outside), and
/// the shader multiplies the content's alpha by that texture at the fragment. Blending keeps the
/// target's alpha opaque (separate colour and alpha factors), so a read of the frame is what shows.
/// The batch is flushed only where the shader, the mask textures or the scissor really change. It
/// also reads the frame back for <see cref="ScreenCapture"/>: from the back buffer while the frame
/// is still being made, and once it has been shown by drawing the same list again into a target of
/// its own (only then is there one). The mask shaders are compiled when the first mask is drawn.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    private const int Quads = 0x0007;            // RL_QUADS
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    private const int MaskUnit = 7;              // above the units raylib's batch uses for its own samplers
    private const int ShapeLevels = 4, ShapeQuads = 9; // what the shape shader tests by itself

    private readonly RaylibTextures _textures = new();
    private readonly RaylibText _text;
    private readonly List<RenderTexture2D> _maskTargets = new();
    private int _maskW, _maskH;
    private Shader _maskedShader, _maskWriteShader;
    private int _maskWriteParentLoc, _maskWriteThresholdLoc;
    private bool _shadersOk, _shadersTried, _disposed;
    private Shader _shapeShader;
    private bool _shapeOk, _shapeNest;
    private int _levelCountLoc, _quadCountLoc, _texturedLoc, _quadsLoc;
    private readonly float[] _quads = new float[ShapeLevels * ShapeQuads * 16];
    private readonly int[] _quadCounts = new int[ShapeLevels], _textured = new int[ShapeLevels];

    private readonly List<Rect> _clips = new();
    private int _maskDepth;
    private int _height;
    private uint _white;
    private uint _framebuffer; // what the list is drawn into: 0 for the back buffer, or the capture target
    private (bool on, int x, int y, int w, int h) _scissor;

    private RenderTexture2D _captureTarget;
    private bool _captureMade;
    private bool _presented = true; // the last drawn frame has been shown (its back buffer is gone)

    private Color32[] _frame = Array.Empty<Color32>();
    private int _frameW, _frameH;
    private long _drawVersion, _frameVersion = -1;
    private DrawList _list = new();

    /// <summary>Draw calls of the last frame's list replay: quads, glyphs, masks (tests and the benchmark read these).</summary>
    public int LastQuadCount { get; private set; }
    public int LastGlyphCount { get; private set; }
    public int LastMaskCount { get; private set; }
    /// <summary>Times the last frame's replay changed the texture it draws with (each one a draw call).</summary>
    public int LastTextureChanges { get; private set; }
    private uint _boundTexture;
    /// <summary>Textures uploaded whole, changed regions sent again, and GPU textures alive.</summary>
    public int TextureUploads => _textures.Uploads;
    public int TextureRegionUpdates => _textures.RegionUpdates;
    public int LiveTextures => _textures.Live;
    /// <summary>Atlas pages alive.</summary>
    public int AtlasPageCount => _textures.AtlasPages;
    /// <summary>Font atlases loaded so far (a face gets loaded again when its texts bring new code points).</summary>
    public int FontAtlasLoads => _text.AtlasLoads;

    /// <summary>Makes the renderer; the window must be open.</summary>
    public RaylibRenderer(FontCatalog? fonts = null)
    {
        _fonts = fonts ?? FontCatalog.WithMachineFonts(Resources.Root);
        _text = new RaylibText(_fonts);
        _white = Rlgl.GetTextureIdDefault();
    }

    /// <summary>The host is about to show the frame: a later read draws the list again.</summary>
    public void Presenting() => _presented = true;

    private readonly FontCatalog _fonts;

    /// <summary>Lays texts out with the metrics of the fonts it draws with (the engine services are installed).</summary>
    public void Install()
    {
        if (!_fonts.IsEmpty && !ReferenceEquals(Engine.Graphics.Font.Metrics, _fonts)) Engine.Graphics.Font.Metrics = _fonts;
    }

    // ---- shaders -----------------------------------------------------------------------------------

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // content under a mask: alpha times the mask level at this pixel
    private const string MaskedShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D maskTexture;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float m = texelFetch(maskTexture, ivec2(gl_FragCoord.xy), 0).r;
            finalColor = vec4(c.rgb, c.a * m);
        }
        """;

    // a mask level: 1 where the shape's texture is opaque enough and the enclosing level is set
    private const string MaskWriteShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D parentMask;
        uniform int hasParent;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            if (texture(texture0, fragTexCoord).a <= threshold) discard;
            if (hasParent != 0 && texelFetch(parentMask, ivec2(gl_FragCoord.xy), 0).r < 0.5) discard;
            finalColor = vec4(1.0);
        }
        """;

    // content under masks given by their quads: inside every level's shape (quads where the texture is opaque enough)
    private const string ShapeShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D shape0;
        uniform sampler2D shape1;
        uniform sampler2D shape2;
        uniform sampler2D shape3;
        uniform int levelCount;
        uniform int quadCount[4];
        uniform int textured[4];
        uniform vec4 quads[144]; // per quad: s = dot(xy, p) + z; t likewise; uv origin and s step; t step
        uniform float threshold;
        out vec4 finalColor;
        float shapeAlpha(int level, vec2 uv)
        {
            if (level == 0) return textureLod(shape0, uv, 0.0).a;
            if (level == 1) return textureLod(shape1, uv, 0.0).a;
            if (level == 2) return textureLod(shape2, uv, 0.0).a;
            return textureLod(shape3, uv, 0.0).a;
        }
        bool inside(int level, vec2 p)
        {
            for (int i = 0; i < quadCount[level]; i++)
            {
                int k = (level * 9 + i) * 4;
                float s = dot(quads[k].xy, p) + quads[k].z;
                float t = dot(quads[k + 1].xy, p) + quads[k + 1].z;
                if (s < 0.0 || s > 1.0 || t < 0.0 || t > 1.0) continue;
                if (textured[level] == 0) return true;
                vec2 uv = quads[k + 2].xy + s * quads[k + 2].zw + t * quads[k + 3].xy;
                if (shapeAlpha(level, uv) > threshold) return true;
            }
            return false;
        }
        void main()
        {
            vec2 p = gl_FragCoord.xy;
            for (int l = 0; l < levelCount; l++) if (!inside(l, p)) discard;
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    private void LoadShaders()
    {
        if (_shadersTried) return;
        _shadersTried = true;
        _maskedShader = Raylib.LoadShaderFromMemory(VertexShader, MaskedShader);
        _maskWriteShader = Raylib.LoadShaderFromMemory(VertexShader, MaskWriteShader);
        uint def = Rlgl.GetShaderIdDefault();
        _shadersOk = _maskedShader.Id != 0 && _maskedShader.Id != def && _maskWriteShader.Id != 0 && _maskWriteShader.Id != def;
        if (!_shadersOk)
        {
            Debug.LogError("Renderer: mask shaders did not compile; masks clip to their bounds only");
            return;
        }
        SetInt(_maskedShader, Raylib.GetShaderLocation(_maskedShader, "maskTexture"), MaskUnit);
        SetInt(_maskWriteShader, Raylib.GetShaderLocation(_maskWriteShader, "parentMask"), MaskUnit);
        _maskWriteParentLoc = Raylib.GetShaderLocation(_maskWriteShader, "hasParent");
        _maskWriteThresholdLoc = Raylib.GetShaderLocation(_maskWriteShader, "threshold");
        Raylib.SetShaderValue(_maskWriteShader, _maskWriteThresholdLoc, DrawList.MaskAlphaThreshold, ShaderUniformDataType.Float);

        _shapeShader = Raylib.LoadShaderFromMemory(VertexShader, ShapeShader);
        _shapeOk = _shapeShader.Id != 0 && _shapeShader.Id != def;
        if (!_shapeOk) return; // every mask takes the mask-texture way
        for (int l = 0; l < ShapeLevels; l++) SetInt(_shapeShader, Raylib.GetShaderLocation(_shapeShader, "shape" + l), MaskUnit + l);
        _levelCountLoc = Raylib.GetShaderLocation(_shapeShader, "levelCount");
        _quadCountLoc = Raylib.GetShaderLocation(_shapeShader, "quadCount");
        _texturedLoc = Raylib.GetShaderLocation(_shapeShader, "textured");
        _quadsLoc = Raylib.GetShaderLocation(_shapeShader, "quads");
        Raylib.SetShaderValue(_shapeShader, Raylib.GetShaderLocation(_shapeShader, "threshold"), DrawList.MaskAlphaThreshold, ShaderUniformDataType.Float);
    }

    private static void SetInt(Shader s, int loc, int value) => Raylib.SetShaderValue(s, loc, value, ShaderUniformDataType.Int);

    // ---- the frame ---------------------------------------------------------------------------------

    /// <summary>Replays the draw list into the back buffer (the host has begun drawing).</summary>
    public void Draw(DrawList list)
    {
        if (_disposed) return;
        _list = list;
        Replay(0);
        _drawVersion++;
        _presented = false;
    }

    /// <summary>Draws the list into the bound framebuffer (<paramref name="framebuffer"/>), the screen's size.</summary>
    private void Replay(uint framebuffer)
    {
        var list = _list;
        _framebuffer = framebuffer;
        _height = Screen.height;
        int frame = Time.frameCount;

        Rlgl.DrawRenderBatchActive();
        _textures.FreeReleased();
        _text.Prepare(list, frame);
        // every upload of the frame before anything of it is drawn
        foreach (ref readonly var c in CollectionsMarshal.AsSpan(list.Commands))
        {
            if (c.Kind == DrawCommandKind.Quads) QuadTexture(list, c, frame, out _, out _, out _, out _);
            else if (c.Kind == DrawCommandKind.PushMask) TextureId(c.Texture, frame);
        }

        Rlgl.DisableBackfaceCulling(); // mirrored quads face away, and the list's winding is clockwise
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        _clips.Clear();
        _maskDepth = 0;
        _scissor = default;
        Rlgl.DisableScissorTest();
        LastQuadCount = LastGlyphCount = LastMaskCount = LastTextureChanges = 0;
        _boundTexture = uint.MaxValue;

        try
        {
            var commands = CollectionsMarshal.AsSpan(list.Commands);
            for (int i = 0; i < commands.Length; i++)
            {
                ref readonly var cmd = ref commands[i];
                switch (cmd.Kind)
                {
                    case DrawCommandKind.Quads: DrawQuads(list, cmd, frame); break;
                    case DrawCommandKind.Glyphs: DrawGlyphs(list, cmd); break;
                    case DrawCommandKind.PushClipRect: PushClip(cmd.ClipRect); break;
                    case DrawCommandKind.PopClipRect: PopClip(); break;
                    case DrawCommandKind.PushMask: PushMask(list, commands, i, frame); break;
                    case DrawCommandKind.PopMask: PopMask(); break;
                }
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            while (_maskDepth > 0) PopMask();
            Rlgl.DisableScissorTest();
            _scissor = default;
            _clips.Clear();
            Raylib.EndShaderMode();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableBackfaceCulling();
            _text.Trim(frame);
        }
    }

    private void DrawQuads(DrawList list, in DrawCommand cmd, int frame)
    {
        uint tex = QuadTexture(list, cmd, frame, out float ox, out float oy, out float sx, out float sy);
        var verts = CollectionsMarshal.AsSpan(list.Vertices).Slice(cmd.VertexStart, cmd.VertexCount);
        Bind(tex);
        for (int q = 0; q + 3 < verts.Length; q += 4)
        {
            Rlgl.Begin(Quads);
            for (int k = 0; k < 4; k++)
            {
                ref readonly var v = ref verts[q + k];
                SetColor(v.color);
                Rlgl.TexCoord2f(ox + v.uv.x * sx, oy + v.uv.y * sy);
                Rlgl.Vertex2f(v.position.x, _height - v.position.y);
            }
            Rlgl.End();
            LastQuadCount++;
        }
    }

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

    private void DrawGlyphs(DrawList list, in DrawCommand cmd)
    {
        string name = cmd.FontName ?? Engine.Graphics.Font.NameOf(cmd.FontId);
        var glyphs = CollectionsMarshal.AsSpan(list.Glyphs).Slice(cmd.GlyphStart, cmd.GlyphCount);
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (!_text.Place(name, cmd.Style, cmd.FontSize, cmd.Rotation, g, out var q)) continue;
            Bind(q.Texture);
            Rlgl.Begin(Quads);
            SetColor(g.color);
            Rlgl.TexCoord2f(q.U0, q.V1); Rlgl.Vertex2f(q.P0.x, _height - q.P0.y);
            Rlgl.TexCoord2f(q.U0, q.V0); Rlgl.Vertex2f(q.P1.x, _height - q.P1.y);
            Rlgl.TexCoord2f(q.U1, q.V0); Rlgl.Vertex2f(q.P2.x, _height - q.P2.y);
            Rlgl.TexCoord2f(q.U1, q.V1); Rlgl.Vertex2f(q.P3.x, _height - q.P3.y);
            Rlgl.End();
            LastGlyphCount++;
        }
    }

    private void Bind(uint texture)
    {
        if (texture != _boundTexture) { _boundTexture = texture; LastTextureChanges++; }
        Rlgl.SetTexture(texture);
    }

    private static void SetColor(in EngineColor c) =>
        Rlgl.Color4ub(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);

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

    /// <summary>Sets GL's scissor to the innermost clip; the batch is flushed only when the scissor really changes.</summary>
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
        Rlgl.DrawRenderBatchActive();
        _scissor = want;
        if (!want.on) { Rlgl.DisableScissorTest(); return; }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(want.x, want.y, want.w, want.h);
    }

    // ---- masks ---------------------------------------------------------------------------------------

    private void EnsureMaskTargets(int w, int h, int depth)
    {
        if (w != _maskW || h != _maskH)
        {
            foreach (var m in _maskTargets) Raylib.UnloadRenderTexture(m);
            _maskTargets.Clear();
            _maskW = w; _maskH = h;
        }
        while (_maskTargets.Count < depth) _maskTargets.Add(Raylib.LoadRenderTexture(w, h));
    }

    private void PushMask(DrawList list, ReadOnlySpan<DrawCommand> commands, int index, int frame)
    {
        ref readonly var cmd = ref commands[index];
        LastMaskCount++;
        LoadShaders();
        if (!_shadersOk) { PushClip(BoundsOf(list, cmd)); return; }
        Rlgl.DrawRenderBatchActive();
        if (_maskDepth == 0) _shapeNest = _shapeOk && NestFitsShapeShader(list, commands, index);
        _maskDepth++;
        // nothing shows outside the shape's bounds: clip to them, so only they are cleared, written and read
        var bounds = BoundsOf(list, cmd);
        bounds = Rect.MinMaxRect(MathF.Floor(bounds.xMin), MathF.Floor(bounds.yMin), MathF.Ceiling(bounds.xMax), MathF.Ceiling(bounds.yMax));
        PushClip(_clips.Count > 0 ? Rect.Intersect(_clips[^1], bounds) : bounds);
        if (_shapeNest) { PushShapeLevel(list, cmd, frame); return; }

        EnsureMaskTargets(Screen.width, Screen.height, _maskDepth);
        var mask = _maskTargets[_maskDepth - 1];

        // draw the shape into this level's texture (the enclosing level stays bound for the shader to read)
        Rlgl.EnableFramebuffer(mask.Id);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers(); // inside the scissor only
        Raylib.BeginShaderMode(_maskWriteShader);
        SetInt(_maskWriteShader, _maskWriteParentLoc, _maskDepth > 1 ? 1 : 0);
        uint tex = TextureId(cmd.Texture, frame);
        var verts = CollectionsMarshal.AsSpan(list.Vertices).Slice(cmd.VertexStart, cmd.VertexCount);
        Rlgl.SetTexture(tex);
        for (int q = 0; q + 3 < verts.Length; q += 4)
        {
            Rlgl.Begin(Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            for (int k = 0; k < 4; k++)
            {
                ref readonly var v = ref verts[q + k];
                Rlgl.TexCoord2f(v.uv.x, v.uv.y);
                Rlgl.Vertex2f(v.position.x, _height - v.position.y);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        BindMask(mask.Texture.Id);
        Raylib.BeginShaderMode(_maskedShader);
    }

    private void PopMask()
    {
        if (!_shadersOk) { PopClip(); return; }
        if (_maskDepth == 0) return;
        Rlgl.DrawRenderBatchActive();
        _maskDepth--;
        PopClip();
        if (_shapeNest)
        {
            if (_maskDepth > 0) SetInt(_shapeShader, _levelCountLoc, _maskDepth);
            else
            {
                for (int l = 0; l < ShapeLevels; l++) BindUnit(MaskUnit + l, 0);
                Raylib.EndShaderMode();
            }
            return;
        }
        if (_maskDepth > 0)
        {
            BindMask(_maskTargets[_maskDepth - 1].Texture.Id);
            Raylib.BeginShaderMode(_maskedShader);
        }
        else
        {
            BindMask(0);
            Raylib.EndShaderMode();
        }
    }

    private static void BindMask(uint id) => BindUnit(MaskUnit, id);

    private static void BindUnit(int unit, uint id)
    {
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(id);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Whether the masks from this outermost push to its pop fit the shape shader: at most four deep, each at most nine parallelograms.</summary>
    private static bool NestFitsShapeShader(DrawList list, ReadOnlySpan<DrawCommand> commands, int index)
    {
        var verts = CollectionsMarshal.AsSpan(list.Vertices);
        int depth = 0;
        for (int i = index; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind == DrawCommandKind.PopMask) { if (--depth == 0) return true; continue; }
            if (c.Kind != DrawCommandKind.PushMask) continue;
            if (++depth > ShapeLevels || c.VertexCount / 4 > ShapeQuads) return false;
            for (int q = c.VertexStart; q + 3 < c.VertexStart + c.VertexCount; q += 4)
            {
                var p0 = verts[q].position; var p1 = verts[q + 1].position; var p2 = verts[q + 2].position; var p3 = verts[q + 3].position;
                float ex = p1.x + p3.x - p0.x - p2.x, ey = p1.y + p3.y - p0.y - p2.y;
                if (ex * ex + ey * ey > 0.25f) return false; // not a parallelogram
            }
        }
        return true;
    }

    /// <summary>Hands the shape shader one more level: its quads as screen-to-quad maps, and its texture on the level's unit.</summary>
    private void PushShapeLevel(DrawList list, in DrawCommand cmd, int frame)
    {
        int level = _maskDepth - 1;
        var verts = CollectionsMarshal.AsSpan(list.Vertices).Slice(cmd.VertexStart, cmd.VertexCount);
        int n = 0;
        for (int q = 0; q + 3 < verts.Length; q += 4)
        {
            ref readonly var v0 = ref verts[q];
            ref readonly var v1 = ref verts[q + 1];
            ref readonly var v3 = ref verts[q + 3];
            // p = v0 + s (v3 - v0) + t (v1 - v0): s runs along the bottom edge, t up the left edge
            float e1x = v3.position.x - v0.position.x, e1y = v3.position.y - v0.position.y;
            float e2x = v1.position.x - v0.position.x, e2y = v1.position.y - v0.position.y;
            float det = e1x * e2y - e1y * e2x;
            if (MathF.Abs(det) < 1e-6f) continue; // no area, no shape
            int k = (level * ShapeQuads + n) * 16;
            float ox = v0.position.x, oy = v0.position.y;
            _quads[k] = e2y / det; _quads[k + 1] = -e2x / det; _quads[k + 2] = -(ox * e2y - oy * e2x) / det; _quads[k + 3] = 0;
            _quads[k + 4] = -e1y / det; _quads[k + 5] = e1x / det; _quads[k + 6] = -(e1x * oy - e1y * ox) / det; _quads[k + 7] = 0;
            _quads[k + 8] = v0.uv.x; _quads[k + 9] = v0.uv.y;
            _quads[k + 10] = v3.uv.x - v0.uv.x; _quads[k + 11] = v3.uv.y - v0.uv.y;
            _quads[k + 12] = v1.uv.x - v0.uv.x; _quads[k + 13] = v1.uv.y - v0.uv.y; _quads[k + 14] = 0; _quads[k + 15] = 0;
            n++;
        }
        _quadCounts[level] = n;
        bool textured = cmd.Texture is EngineTexture2D t && t != null;
        _textured[level] = textured ? 1 : 0;
        BindUnit(MaskUnit + level, textured ? TextureId(cmd.Texture, frame) : 0);
        Raylib.SetShaderValueV(_shapeShader, _quadsLoc, _quads, ShaderUniformDataType.Vec4, _quads.Length / 4);
        Raylib.SetShaderValueV(_shapeShader, _quadCountLoc, _quadCounts, ShaderUniformDataType.Int, ShapeLevels);
        Raylib.SetShaderValueV(_shapeShader, _texturedLoc, _textured, ShaderUniformDataType.Int, ShapeLevels);
        SetInt(_shapeShader, _levelCountLoc, _maskDepth);
        Raylib.BeginShaderMode(_shapeShader);
    }

    private static Rect BoundsOf(DrawList list, in DrawCommand cmd)
    {
        if (cmd.VertexCount == 0) return new Rect(0, 0, 0, 0);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in CollectionsMarshal.AsSpan(list.Vertices).Slice(cmd.VertexStart, cmd.VertexCount))
        {
            x0 = MathF.Min(x0, v.position.x); y0 = MathF.Min(y0, v.position.y);
            x1 = MathF.Max(x1, v.position.x); y1 = MathF.Max(y1, v.position.y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    // ---- reading the frame -------------------------------------------------------------------------

    /// <summary>
    /// Copies a block of the frame (bottom row first). The frame is read once per drawn frame, on the
    /// first request: from the back buffer while the frame is being made (pending draws flushed
    /// first), or, once it has been shown, by drawing the list again into the capture target.
    /// </summary>
    public unsafe void ReadFrame(RectInt block, Span<Color32> destination)
    {
        if (_disposed) { destination.Fill(new Color32(0, 0, 0, 255)); return; }
        if (_frameVersion != _drawVersion || _frame.Length == 0)
        {
            Rlgl.DrawRenderBatchActive();
            if (_presented) ReadReplay(); else ReadBackBuffer();
            _frameVersion = _drawVersion;
        }
        for (int row = 0; row < block.height; row++)
        {
            int y = block.y + row;
            var dst = destination.Slice(row * block.width, block.width);
            if (y < 0 || y >= _frameH) { dst.Fill(new Color32(0, 0, 0, 255)); continue; }
            int x0 = Math.Clamp(block.x, 0, _frameW), x1 = Math.Clamp(block.x + block.width, 0, _frameW);
            if (x1 - x0 < block.width) dst.Fill(new Color32(0, 0, 0, 255));
            if (x1 > x0) _frame.AsSpan(y * _frameW + x0, x1 - x0).CopyTo(dst.Slice(x0 - block.x));
        }
    }

    private unsafe void ReadBackBuffer()
    {
        var img = Raylib.LoadImageFromScreen(); // rows top-down
        try
        {
            Keep(img.Width, img.Height);
            var rows = new ReadOnlySpan<Color32>(img.Data, _frameW * _frameH);
            for (int y = 0; y < _frameH; y++) rows.Slice((_frameH - 1 - y) * _frameW, _frameW).CopyTo(_frame.AsSpan(y * _frameW, _frameW));
        }
        finally { Raylib.UnloadImage(img); }
    }

    private unsafe void ReadReplay()
    {
        if (_captureMade && (_captureTarget.Texture.Width != Screen.width || _captureTarget.Texture.Height != Screen.height))
        {
            Raylib.UnloadRenderTexture(_captureTarget);
            _captureMade = false;
        }
        if (!_captureMade) { _captureTarget = Raylib.LoadRenderTexture(Screen.width, Screen.height); _captureMade = true; }
        Raylib.BeginTextureMode(_captureTarget);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Replay(_captureTarget.Id);
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(_captureTarget.Texture);
        try
        {
            Keep(img.Width, img.Height);
            // render targets keep their rows bottom-up, as the engine does
            new ReadOnlySpan<Color32>(img.Data, _frameW * _frameH).CopyTo(_frame);
        }
        finally { Raylib.UnloadImage(img); }
    }

    private void Keep(int w, int h)
    {
        _frameW = w; _frameH = h;
        if (_frame.Length != w * h) _frame = new Color32[w * h];
    }

    public void Dispose()
    {
        if (_disposed) return;
        Rlgl.DrawRenderBatchActive();
        _disposed = true;
        if (ReferenceEquals(Engine.Graphics.Font.Metrics, _fonts)) Engine.Graphics.Font.Metrics = null;
        BindMask(0);
        foreach (var m in _maskTargets) Raylib.UnloadRenderTexture(m);
        _maskTargets.Clear();
        if (_captureMade) Raylib.UnloadRenderTexture(_captureTarget);
        _captureMade = false;
        if (_shadersOk)
        {
            Raylib.UnloadShader(_maskedShader);
            Raylib.UnloadShader(_maskWriteShader);
        }
        if (_shapeOk) Raylib.UnloadShader(_shapeShader);
        _text.Dispose();
        _textures.Dispose();
    }
}
