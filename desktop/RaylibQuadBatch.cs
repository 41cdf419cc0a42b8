using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The frame's quads as one vertex array: the replay writes every quad of the frame into it, it goes
/// to the GPU in one upload, and each run of quads with one texture is then one indexed draw. Two
/// buffers take turns frame by frame, so an upload never waits for the last frame's drawing. Quads are
/// the two triangles (0, 1, 2) and (0, 2, 3), as raylib's own batch makes them.
/// </summary>
internal sealed unsafe class RaylibQuadBatch : IDisposable
{
    /// <summary>One corner: position in raylib's screen space (y down), texture coordinate and colour (RGBA bytes).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Vertex
    {
        public float X, Y, Z, U, V;
        public uint Rgba;
    }

    private const int Stride = 24;
    /// <summary>Quads one draw reaches with 16-bit indices; longer frames re-point the arrays per block.</summary>
    private const int BlockQuads = 16384;
    private const int FloatType = 0x1406, UnsignedByteType = 0x1401;
    private const int PositionAttrib = 0, TexCoordAttrib = 1, ColorAttrib = 3; // raylib's default shader attribute locations

    private Vertex[] _vertices = new Vertex[4 * 1024];
    private readonly uint[] _vao = new uint[2], _vbo = new uint[2];
    private uint _ebo;
    private int _turn, _block = -1;
    private uint _bound = uint.MaxValue;
    private bool _disposed;

    /// <summary>Quads written since <see cref="Clear"/>.</summary>
    public int QuadCount { get; private set; }
    /// <summary>Draw calls and texture changes since the last <see cref="Upload"/>.</summary>
    public int Draws { get; private set; }
    public int TextureChanges { get; private set; }

    public RaylibQuadBatch()
    {
        var indices = new ushort[BlockQuads * 6];
        for (int q = 0; q < BlockQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        for (int k = 0; k < 2; k++)
        {
            _vao[k] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao[k]);
            _vbo[k] = Rlgl.LoadVertexBuffer(null, Stride * 4 * 64, true);
            fixed (ushort* p = indices)
            {
                if (k == 0) _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
                else Rlgl.EnableVertexBufferElement(_ebo);
            }
            Point(0);
            Rlgl.EnableVertexAttribute(PositionAttrib);
            Rlgl.EnableVertexAttribute(TexCoordAttrib);
            Rlgl.EnableVertexAttribute(ColorAttrib);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Clear() => QuadCount = 0;

    /// <summary>The four corners of a new quad, to be written by the caller.</summary>
    public Span<Vertex> AddQuad()
    {
        int at = QuadCount * 4;
        if (at + 4 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        QuadCount++;
        return _vertices.AsSpan(at, 4);
    }

    /// <summary>
    /// Sends the quads to the GPU (the buffer of this turn) and binds it for drawing with raylib's default
    /// shader. Nothing of raylib's own batch may run from here to <see cref="End"/> (a raylib call that
    /// flushes its batch unbinds the vertex array): set blending and the like before.
    /// </summary>
    public void Upload()
    {
        _turn ^= 1;
        Rlgl.EnableVertexArray(_vao[_turn]);
        Rlgl.EnableVertexBuffer(_vbo[_turn]);
        fixed (Vertex* p = _vertices)
            RaylibGl.BufferData(Math.Max(1, QuadCount) * 4 * Stride, p);
        _block = -1;
        Draws = TextureChanges = 0;
        _bound = uint.MaxValue;
        UseDefaultShader();
    }

    /// <summary>Draws with raylib's default shader (texture times vertex colour).</summary>
    public void UseDefaultShader()
    {
        uint id = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(id);
        SetMatrix(locs[(int)ShaderLocationIndex.MatrixMvp]);
        float* white = stackalloc float[] { 1f, 1f, 1f, 1f };
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Draws with another program that takes the same attributes; its model-view-projection matrix is at <paramref name="mvpLocation"/>.</summary>
    public void UseShader(uint id, int mvpLocation)
    {
        Rlgl.EnableShader(id);
        SetMatrix(mvpLocation);
    }

    private static void SetMatrix(int location)
    {
        if (location < 0) return;
        Rlgl.SetUniformMatrix(location, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
    }

    /// <summary>Draws quads [first, first + count) with the texture.</summary>
    public void Draw(uint texture, int first, int count)
    {
        if (count <= 0) return;
        if (texture != _bound)
        {
            _bound = texture;
            TextureChanges++;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
        }
        while (count > 0)
        {
            int block = first / BlockQuads, inBlock = first - block * BlockQuads;
            int n = Math.Min(count, BlockQuads - inBlock);
            if (block != _block) { _block = block; Point(block * BlockQuads * 4 * Stride); }
            RaylibGl.DrawTriangles(inBlock * 6, n * 6);
            Draws++;
            first += n;
            count -= n;
        }
    }

    /// <summary>Forgets which texture is bound (someone else bound another).</summary>
    public void ForgetTexture() => _bound = uint.MaxValue;

    /// <summary>Leaves raylib's state as its batch expects it.</summary>
    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
    }

    private static void Point(int offset)
    {
        Rlgl.SetVertexAttribute(PositionAttrib, 3, FloatType, false, Stride, offset);
        Rlgl.SetVertexAttribute(TexCoordAttrib, 2, FloatType, false, Stride, offset + 12);
        Rlgl.SetVertexAttribute(ColorAttrib, 4, UnsignedByteType, true, Stride, offset + 20);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int k = 0; k < 2; k++)
        {
            Rlgl.UnloadVertexBuffer(_vbo[k]);
            Rlgl.UnloadVertexArray(_vao[k]);
        }
        Rlgl.UnloadVertexBuffer(_ebo);
    }
}
