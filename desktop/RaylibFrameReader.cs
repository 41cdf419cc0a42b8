using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Reads the frame back for <see cref="Engine.Graphics.ScreenCapture"/>, once per drawn frame on the
/// first request: from the back buffer while the frame is being made, or, once it has been shown
/// (the back buffer is gone then), by drawing the same list again into a target of its own, which has
/// a stencil for the masks as the window does.
/// </summary>
internal sealed class RaylibFrameReader : IDisposable
{
    private readonly Action<uint> _replay;
    private RenderTexture2D _target;
    private bool _targetMade, _disposed;
    private bool _presented = true; // the last drawn frame has been shown (its back buffer is gone)
    private Color32[] _frame = Array.Empty<Color32>();
    private int _frameW, _frameH;
    private long _drawVersion, _frameVersion = -1;

    /// <param name="replay">Draws the last frame's list again into the bound framebuffer (its id given).</param>
    public RaylibFrameReader(Action<uint> replay) => _replay = replay;

    /// <summary>A frame has been drawn into the back buffer.</summary>
    public void Drawn() { _drawVersion++; _presented = false; }

    /// <summary>The host is about to show the frame: a later read draws the list again.</summary>
    public void Presenting() => _presented = true;

    /// <summary>Copies a block of the frame (bottom row first); outside the frame reads opaque black.</summary>
    public void Read(RectInt block, Span<Color32> destination)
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
        int w = Screen.width, h = Screen.height;
        if (_targetMade && (_target.Texture.Width != w || _target.Texture.Height != h)) FreeTarget();
        if (!_targetMade) MakeTarget(w, h);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _replay(_target.Id);
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            Keep(img.Width, img.Height);
            // render targets keep their rows bottom-up, as the engine does
            new ReadOnlySpan<Color32>(img.Data, _frameW * _frameH).CopyTo(_frame);
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>A colour texture with a depth and stencil buffer, the screen's size.</summary>
    private unsafe void MakeTarget(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint color = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (RaylibGl.Available) RaylibGl.AttachDepthStencil(fbo, w, h);
        if (!Rlgl.FramebufferComplete(fbo)) Debug.LogError("Renderer: the capture target is incomplete");
        _target = new RenderTexture2D { Id = fbo, Texture = RaylibTextures.AsRaylib(color, w, h) };
        _targetMade = true;
    }

    private void FreeTarget()
    {
        // unloading the framebuffer frees its depth and stencil buffer too
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Texture.Id);
        _targetMade = false;
    }

    private void Keep(int w, int h)
    {
        _frameW = w; _frameH = h;
        if (_frame.Length != w * h) _frame = new Color32[w * h];
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_targetMade) FreeTarget();
    }
}
