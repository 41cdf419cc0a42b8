namespace Engine.Graphics;

/// <summary>
/// Reads the frame that was drawn: the renderer sets <see cref="FrameReader"/>; without one (the
/// headless host) the screen reads as opaque black. Read it at the end of the frame (after drawing),
/// as the capture routines do.
/// </summary>
public static class ScreenCapture
{
    /// <summary>
    /// Copies a block of the current frame into <paramref name="destination"/> (width x height pixels,
    /// bottom row first). The block always lies inside the screen (<see cref="Screen.width"/> x <see cref="Screen.height"/>).
    /// </summary>
    public delegate void FrameBlockReader(RectInt block, Span<Color32> destination);

    /// <summary>The renderer's reader of the frame; null where nothing draws.</summary>
    public static FrameBlockReader? FrameReader { get; set; }

    /// <summary>The whole screen as a new RGB24 texture (already applied).</summary>
    public static Texture2D CaptureScreenshotAsTexture()
    {
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        var tex = new Texture2D(w, h, TextureFormat.RGB24, false) { name = "Screenshot" };
        tex.ReadPixels(new Rect(0, 0, w, h), 0, 0, false);
        tex.Apply(false);
        return tex;
    }

    internal static void ReadFrame(RectInt block, Span<Color32> destination)
    {
        var span = destination[..(block.width * block.height)];
        var reader = FrameReader;
        if (reader == null) { span.Fill(new Color32(0, 0, 0, 255)); return; }
        reader(block, span);
    }
}
