using System.Globalization;
using Engine;
using Engine.Graphics;
using Engine.Hosting;
using Engine.UI;
using NailGamePlay;

namespace Salon.Tests;

/// <summary>What the paint layer asked the sound system to do, as text lines.</summary>
internal sealed class RecordingSoundOutput : PaintSounds.ISoundOutput
{
    private readonly HashSet<int> _looping = new();
    public List<string> Events { get; } = new();

    public void Play(string clipName, float volume, float pitch, int channel, bool loop)
    {
        Events.Add(FormattableString.Invariant($"play {clipName} {volume} {pitch} {channel} {loop}"));
        if (loop) _looping.Add(channel);
    }

    public bool IsPlaying(int channel) => _looping.Contains(channel);

    public void Stop(int channel)
    {
        Events.Add(FormattableString.Invariant($"stop {channel}"));
        _looping.Remove(channel);
    }
}

/// <summary>
/// A headless host with one paint layer whose bottom-left corner sits at screen (100, 200) at
/// scale 1, so a layer position (u, v) is the screen point (100 + u, 200 + v).
/// </summary>
internal sealed class PaintRig : IDisposable
{
    public static readonly Vector2 Corner = new(100, 200);
    public static readonly Color32 Empty = new(255, 255, 255, 0);

    public HeadlessHost Host { get; } = new();
    public RecordingSoundOutput Sounds { get; } = new();
    public PaintableTexture Paint { get; }

    public PaintRig(int width, int height)
    {
        PaintSounds.Output = Sounds;
        var go = GameObject.CreateUI("PaintLayer");
        go.AddComponent<RawImage>();
        var rt = go.rectTransform;
        rt.pivot = Vector2.zero;
        rt.anchoredPosition = Corner;
        Paint = go.AddComponent<PaintableTexture>();
        Paint.SetSize(width, height);
        Paint.CreateProperTextureIfNeeded();
    }

    public LTexture Layer => Paint.Layer ?? throw new InvalidOperationException("no layer");

    public Color32 Pixel(int x, int y) => Layer[x, y];

    public void Fill(Color32 color)
    {
        var block = new Color32[Layer.Width * Layer.Height];
        Array.Fill(block, color);
        Layer.SetPixels(0, 0, Layer.Width, Layer.Height, block);
    }

    public void Press(float u, float v) { Host.PointerDown(Corner + new Vector2(u, v)); Host.Step(); }
    public void MoveTo(float u, float v) { Host.PointerMove(Corner + new Vector2(u, v)); Host.Step(); }
    public void Hold(int frames = 1) => Host.Step(frames);
    public void Release() { Host.PointerUp(LastPointer); Host.Step(); }

    private Vector2 LastPointer => new(Input.mousePosition.x, Input.mousePosition.y);

    public void Dispose()
    {
        PaintSounds.Output = null;
        Host.Dispose();
    }

    // ---- textures -------------------------------------------------------------------------------

    public static Texture2D Texture(int width, int height, Func<int, int, Color32> pixel)
    {
        var t = new Texture2D(width, height, TextureFormat.RGBA32, false);
        var px = t.RawPixels;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                px[y * width + x] = pixel(x, y);
        t.Apply(false);
        return t;
    }

    public static Texture2D Solid(int width, int height, Color32 color) => Texture(width, height, (_, _) => color);

    /// <summary>"r g b a" as a colour.</summary>
    public static Color32 Rgba(string text)
    {
        var p = text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => byte.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return new Color32(p[0], p[1], p[2], p[3]);
    }
}
