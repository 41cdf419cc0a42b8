using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The few OpenGL calls raylib has no wrapper for (stencil, colour mask, renderbuffers, indexed draws),
/// taken from the function pointers raylib itself loaded for its context. <see cref="Available"/> is
/// false where the library does not export them; callers fall back then.
/// </summary>
internal static unsafe class RaylibGl
{
    public const int Never = 0x0200, Equal = 0x0202, Always = 0x0207;
    public const int Keep = 0x1E00, Replace = 0x1E01, Incr = 0x1E02, Decr = 0x1E03;
    public const int StencilTest = 0x0B90, ScissorTest = 0x0C11;
    public const int StencilBufferBit = 0x0400;
    public const int Triangles = 0x0004, UnsignedShort = 0x1403, UnsignedInt = 0x1405;
    public const int Framebuffer = 0x8D40, Renderbuffer = 0x8D41, Depth24Stencil8 = 0x88F0, DepthStencilAttachment = 0x821A;
    public const int StencilBackBuffer = 0x1802, StencilSize = 0x2217, StencilBitsQuery = 0x0D57;
    public const int ArrayBuffer = 0x8892, StreamDraw = 0x88E0;

    private static bool s_loaded;
    private static delegate* unmanaged<int, void> s_enable, s_disable, s_clearStencil;
    private static delegate* unmanaged<uint, void> s_clear, s_stencilMask;
    private static delegate* unmanaged<int, int, uint, void> s_stencilFunc;
    private static delegate* unmanaged<int, int, int, void> s_stencilOp;
    private static delegate* unmanaged<byte, byte, byte, byte, void> s_colorMask;
    private static delegate* unmanaged<int, int, int, void*, void> s_drawElements;
    private static delegate* unmanaged<int, uint*, void> s_genRenderbuffers, s_deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> s_bindRenderbuffer, s_bindFramebuffer;
    private static delegate* unmanaged<int, int, int, int, void> s_renderbufferStorage, s_framebufferRenderbuffer;
    private static delegate* unmanaged<int, int, int, int*, void> s_getAttachmentParameter;
    private static delegate* unmanaged<int, nint, void*, int, void> s_bufferData;
    private static delegate* unmanaged<int, int*, void> s_getIntegerv;
    private static delegate* unmanaged<int> s_getError;

    /// <summary>Takes the functions of the window's context (raylib loads them again for each window); call it once a window is open.</summary>
    public static void Load()
    {
        s_loaded = false;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return;
        nint F(string name) => NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) ? *(nint*)slot : 0;
        s_enable = (delegate* unmanaged<int, void>)F("glEnable");
        s_disable = (delegate* unmanaged<int, void>)F("glDisable");
        s_clearStencil = (delegate* unmanaged<int, void>)F("glClearStencil");
        s_clear = (delegate* unmanaged<uint, void>)F("glClear");
        s_stencilMask = (delegate* unmanaged<uint, void>)F("glStencilMask");
        s_stencilFunc = (delegate* unmanaged<int, int, uint, void>)F("glStencilFunc");
        s_stencilOp = (delegate* unmanaged<int, int, int, void>)F("glStencilOp");
        s_colorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)F("glColorMask");
        s_drawElements = (delegate* unmanaged<int, int, int, void*, void>)F("glDrawElements");
        s_genRenderbuffers = (delegate* unmanaged<int, uint*, void>)F("glGenRenderbuffers");
        s_deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)F("glDeleteRenderbuffers");
        s_bindRenderbuffer = (delegate* unmanaged<int, uint, void>)F("glBindRenderbuffer");
        s_bindFramebuffer = (delegate* unmanaged<int, uint, void>)F("glBindFramebuffer");
        s_renderbufferStorage = (delegate* unmanaged<int, int, int, int, void>)F("glRenderbufferStorage");
        s_framebufferRenderbuffer = (delegate* unmanaged<int, int, int, int, void>)F("glFramebufferRenderbuffer");
        s_getAttachmentParameter = (delegate* unmanaged<int, int, int, int*, void>)F("glGetFramebufferAttachmentParameteriv");
        s_bufferData = (delegate* unmanaged<int, nint, void*, int, void>)F("glBufferData");
        s_getIntegerv = (delegate* unmanaged<int, int*, void>)F("glGetIntegerv");
        s_getError = (delegate* unmanaged<int>)F("glGetError");
        s_loaded = s_enable != null && s_disable != null && s_clearStencil != null && s_clear != null && s_stencilMask != null
            && s_stencilFunc != null && s_stencilOp != null && s_colorMask != null && s_drawElements != null
            && s_genRenderbuffers != null && s_deleteRenderbuffers != null && s_bindRenderbuffer != null && s_bindFramebuffer != null
            && s_renderbufferStorage != null && s_framebufferRenderbuffer != null && s_getAttachmentParameter != null && s_bufferData != null
            && s_getIntegerv != null && s_getError != null;
    }

    /// <summary>Whether every call here has its function (the window's context must be current to call them).</summary>
    public static bool Available => s_loaded;

    public static int Error() => s_getError();
    public static void Enable(int cap) => s_enable(cap);
    public static void Disable(int cap) => s_disable(cap);
    public static void StencilFunc(int func, int reference, uint mask) => s_stencilFunc(func, reference, mask);
    public static void StencilOp(int fail, int depthFail, int pass) => s_stencilOp(fail, depthFail, pass);
    public static void StencilMask(uint mask) => s_stencilMask(mask);
    public static void ColorMask(bool on) { byte b = on ? (byte)1 : (byte)0; s_colorMask(b, b, b, b); }

    /// <summary>Sets the stencil of the pixels inside the scissor (or everywhere without one) to zero.</summary>
    public static void ClearStencil() { s_clearStencil(0); s_clear(StencilBufferBit); }

    /// <summary>Draws <paramref name="count"/> indices of the bound element buffer from <paramref name="first"/> as triangles.</summary>
    public static void DrawTriangles(int first, int count) => s_drawElements(Triangles, count, UnsignedShort, (void*)(first * sizeof(ushort)));

    /// <summary>Gives the bound array buffer a new store of <paramref name="bytes"/> with the data (the old one stays with draws in flight).</summary>
    public static void BufferData(int bytes, void* data) => s_bufferData(ArrayBuffer, bytes, data, StreamDraw);

    /// <summary>Stencil bits of the window's back buffer (the window's framebuffer is bound).</summary>
    public static int WindowStencilBits()
    {
        while (s_getError() != 0) { } // earlier errors are not this query's
        int bits = 0;
        s_getIntegerv(StencilBitsQuery, &bits);
        if (s_getError() == 0 && bits > 0) return bits;
        // a context without the old query names the back buffer's stencil as an attachment
        bits = 0;
        s_getAttachmentParameter(Framebuffer, StencilBackBuffer, StencilSize, &bits);
        return s_getError() == 0 ? bits : 0;
    }

    /// <summary>A depth and stencil renderbuffer of the size, attached to the framebuffer <paramref name="fbo"/> (which is bound on return to none).</summary>
    public static uint AttachDepthStencil(uint fbo, int w, int h)
    {
        uint rb;
        s_genRenderbuffers(1, &rb);
        s_bindRenderbuffer(Renderbuffer, rb);
        s_renderbufferStorage(Renderbuffer, Depth24Stencil8, w, h);
        s_bindRenderbuffer(Renderbuffer, 0);
        s_bindFramebuffer(Framebuffer, fbo);
        s_framebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, (int)rb);
        s_bindFramebuffer(Framebuffer, 0);
        return rb;
    }

    public static void DeleteRenderbuffer(uint rb) => s_deleteRenderbuffers(1, &rb);
}
