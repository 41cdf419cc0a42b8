using Engine.Graphics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Sprite-shaped masks in the stencil buffer. A push writes the mask's shape once (its quads where
/// the texture's alpha is above <see cref="DrawList.MaskAlphaThreshold"/>, inside the enclosing
/// masks) by raising the stencil from the nest's depth to the next; everything drawn until the pop
/// passes where the stencil equals that depth, tested in fixed function, so masked content costs what
/// unmasked content costs. A pop of a nested mask lowers its shape again; the outermost one needs
/// nothing, as the next outermost push clears the stencil inside its own bounds (the replay clips
/// each mask's content to its bounds). Where the target has no stencil, masks clip to their bounds.
/// </summary>
internal sealed class RaylibMasks : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // the mask's shape: where its texture is opaque enough (the colour is not written)
    private const string ShapeShader = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            if (texture(texture0, fragTexCoord).a <= threshold) discard;
            finalColor = vec4(1.0);
        }
        """;

    private Shader _shape;
    private int _mvpLoc;
    private bool _tried, _shaderOk, _disposed;
    private int _windowBits = -1;
    private readonly List<(uint texture, int first, int count)> _levels = new();

    /// <summary>Masks pushed and not popped.</summary>
    public int Depth => _levels.Count;

    /// <summary>Whether masks can be drawn into the bound target (the window's back buffer, or a target of ours with a stencil).</summary>
    public bool Ready(bool window)
    {
        if (!_tried) Load();
        if (!_shaderOk) return false;
        if (!window) return true;
        if (_windowBits < 0)
        {
            _windowBits = RaylibGl.WindowStencilBits();
            if (_windowBits == 0) Debug.LogError("Renderer: the window has no stencil buffer; masks clip to their bounds only");
        }
        return _windowBits > 0;
    }

    private void Load()
    {
        _tried = true;
        if (!RaylibGl.Available) { Debug.LogError("Renderer: the stencil calls are missing; masks clip to their bounds only"); return; }
        _shape = Raylib.LoadShaderFromMemory(VertexShader, ShapeShader);
        _shaderOk = _shape.Id != 0 && _shape.Id != Rlgl.GetShaderIdDefault();
        if (!_shaderOk) { Debug.LogError("Renderer: the mask shader did not compile; masks clip to their bounds only"); return; }
        _mvpLoc = Raylib.GetShaderLocation(_shape, "mvp");
        Raylib.SetShaderValue(_shape, Raylib.GetShaderLocation(_shape, "texture0"), 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shape, Raylib.GetShaderLocation(_shape, "threshold"), DrawList.MaskAlphaThreshold, ShaderUniformDataType.Float);
    }

    /// <summary>Pushes a mask whose shape is quads [first, first + count) of the batch; the scissor holds its bounds.</summary>
    public void Push(RaylibQuadBatch batch, uint texture, int first, int count)
    {
        int depth = _levels.Count;
        if (depth == 0)
        {
            RaylibGl.ClearStencil(); // inside the bounds only
            RaylibGl.Enable(RaylibGl.StencilTest);
            RaylibGl.StencilMask(0xFF);
        }
        RaylibGl.StencilFunc(RaylibGl.Equal, depth, 0xFF);
        RaylibGl.StencilOp(RaylibGl.Keep, RaylibGl.Keep, RaylibGl.Incr);
        DrawShape(batch, texture, first, count);
        _levels.Add((texture, first, count));
        Test(depth + 1);
    }

    /// <summary>Pops the innermost mask (the scissor still holds its bounds).</summary>
    public void Pop(RaylibQuadBatch batch)
    {
        if (_levels.Count == 0) return;
        var (texture, first, count) = _levels[^1];
        _levels.RemoveAt(_levels.Count - 1);
        int depth = _levels.Count;
        if (depth == 0) { RaylibGl.Disable(RaylibGl.StencilTest); return; }
        RaylibGl.StencilFunc(RaylibGl.Equal, depth + 1, 0xFF);
        RaylibGl.StencilOp(RaylibGl.Keep, RaylibGl.Keep, RaylibGl.Decr);
        DrawShape(batch, texture, first, count);
        Test(depth);
    }

    /// <summary>Ends the replay's masks (all popped, or dropped where the replay stopped early).</summary>
    public void EndReplay()
    {
        if (_levels.Count == 0 || !_shaderOk) { _levels.Clear(); return; }
        _levels.Clear();
        RaylibGl.StencilOp(RaylibGl.Keep, RaylibGl.Keep, RaylibGl.Keep);
        RaylibGl.Disable(RaylibGl.StencilTest);
    }

    private void DrawShape(RaylibQuadBatch batch, uint texture, int first, int count)
    {
        RaylibGl.ColorMask(false);
        batch.UseShader(_shape.Id, _mvpLoc);
        batch.Draw(texture, first, count);
        batch.UseDefaultShader();
        RaylibGl.ColorMask(true);
    }

    private static void Test(int depth)
    {
        RaylibGl.StencilFunc(RaylibGl.Equal, depth, 0xFF);
        RaylibGl.StencilOp(RaylibGl.Keep, RaylibGl.Keep, RaylibGl.Keep);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_shaderOk) Raylib.UnloadShader(_shape);
    }
}
