using Engine.Graphics;

namespace Engine.Hosting;

/// <summary>
/// What a host's drawing backend does for the engine. The host installs it once the engine's
/// services are up (again after each engine reset), calls <see cref="Draw"/> with the frame's list in
/// the Draw phase at <see cref="DrawOrder.Replay"/>, routes <see cref="ScreenCapture"/> reads to
/// <see cref="ReadFrame"/>, and disposes it before the engine is reset for the last time.
/// </summary>
public interface IRenderer : IDisposable
{
    /// <summary>Wires what the backend adds to the engine (font metrics, say); the services are installed.</summary>
    void Install();

    /// <summary>Draws the frame's list (see the contract in DrawList.cs).</summary>
    void Draw(DrawList list);

    /// <summary>Copies a block of the frame last drawn into <paramref name="destination"/> (bottom row first).</summary>
    void ReadFrame(RectInt block, Span<Color32> destination);
}

/// <summary>The renderer of a host without a window: draws nothing, and the screen reads as opaque black.</summary>
public sealed class NullRenderer : IRenderer
{
    public void Install() { }
    public void Draw(DrawList list) { }
    public void ReadFrame(RectInt block, Span<Color32> destination) => destination.Fill(new Color32(0, 0, 0, 255));
    public void Dispose() { }
}
