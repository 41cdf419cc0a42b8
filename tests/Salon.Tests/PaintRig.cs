/*
 * Sets up a paint layer that tests can stroke with a simulated pointer, then read back pixel by
 * pixel and sound by sound. The constructor writes the clips to a temporary folder, starts the
 * host on that folder, lets the sound manager load, and only then builds the layer. Press, MoveTo,
 * Hold and Release each run frames, so their effect can be read as soon as they return. The static
 * helpers build brushes, patterns and colours without needing a rig instance.
 */
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using Engine.Hosting;
using Engine.UI;
using KelvoCore;
using NailGamePlay;

namespace Salon.Tests;

/// <summary>
/// A headless host with one paint layer whose bottom-left corner sits at screen (100, 200) at
/// scale 1, so a layer position (u, v) is the screen point (100 + u, 200 + v).
/// </summary>
internal sealed class PaintRig : IDisposable
{
    public static readonly Vector2 Corner = new(100, 200);
    /// <summary>
    /// White with alpha 0 is both an unpainted pixel and the goal of erasing, so half-erased blue
    /// (0, 0, 255, 255) turns paler as it fades: (128, 128, 255, 127).
    /// </summary>
    public static readonly Color32 Empty = new(255, 255, 255, 0);

    private static readonly string[] CLIPS =
    {
        "Apply Nail Polish First Stroke Before Loop", "Apply Nail Polish Loop", "Remove Polish Single Stroke", "Remove Polish Loop",
    };

    /// <summary>
    /// The random part gives each rig its own folder, so one rig's Dispose cannot delete another's
    /// clips.
    /// </summary>
    private readonly string _resources = Path.Combine(Path.GetTempPath(), "salon-paint-" + Guid.NewGuid().ToString("N")[..8]);
    public HeadlessHost Host { get; }
    public SoundManager Sound { get; }
    public PaintableTexture Paint { get; }

    public PaintRig(int width, int height)
    {
        // the painting clips as small WAV files, for a sound manager of our own
        Directory.CreateDirectory(Path.Combine(_resources, "Sound"));
        foreach (var clip in CLIPS) File.WriteAllBytes(Path.Combine(_resources, "Sound", clip + ".wav"), Wav(seconds: 1));
        Host = new HeadlessHost(new HostOptions { ResourcesPath = _resources });
        var soundObject = new GameObject("sound");
        soundObject.AddComponent<AudioSource>();
        Sound = soundObject.AddComponent<SoundManager>();
        Host.Step(); // the sound manager loads its clips

        var go = GameObject.CreateUI("PaintLayer");
        go.AddComponent<RawImage>();
        var rt = go.rectTransform;
        // With the pivot at zero, the anchored position places the layer's bottom-left corner and
        // not its centre.
        rt.pivot = Vector2.zero;
        rt.anchoredPosition = Corner;
        Paint = go.AddComponent<PaintableTexture>();
        // The size must be set before the texture is created from it.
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
    /// <summary>
    /// The whole distance arrives in one frame, so any stamps between the two ends come from the
    /// layer's own spacing.
    /// </summary>
    public void MoveTo(float u, float v) { Host.PointerMove(Corner + new Vector2(u, v)); Host.Step(); }
    public void Hold(int frames = 1) => Host.Step(frames);
    /// <summary>
    /// Lets go where the pointer already is, so the release adds no movement to the stroke.
    /// </summary>
    public void Release() { Host.PointerUp(LastPointer); Host.Step(); }

    private Vector2 LastPointer => new(Input.mousePosition.x, Input.mousePosition.y);

    /// <summary>The sounds started so far: clip, volume, pitch and whether it loops.</summary>
    public IEnumerable<string> Played =>
        ((NullAudioDevice)AudioDevice.Current).Played.Select(p => FormattableString.Invariant($"{p.Clip} {p.Volume} {p.Pitch} {p.Loop}"));

    public bool LoopPlaying => Sound.IsPlaying(100);

    public void Dispose()
    {
        // The host goes before the folder, so nothing is still running on the clips when they are
        // deleted.
        Host.Dispose();
        Directory.Delete(_resources, true);
    }

    /// <summary>A mono 16-bit PCM WAV file of a quiet tone.</summary>
    private static byte[] Wav(int seconds)
    {
        const int rate = 8000;
        int samples = rate * seconds;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The u8 literals write bare bytes, where a string would get a length prefix. The size
        // counts what follows it: 36 header bytes plus 2 per sample, 16036 for one second.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        // The casts set the field widths, as BinaryWriter writes an int as four bytes and a short
        // as two.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)(1000 * Math.Sin(i * 0.1)));
        w.Flush();
        return ms.ToArray();
    }

    // ---- textures -------------------------------------------------------------------------------

    public static Texture2D Texture(int width, int height, Func<int, int, Color32> pixel)
    {
        var t = new Texture2D(width, height, TextureFormat.RGBA32, false);
        // Pixels are written straight into the texture's storage, row by row from y = 0, and Apply
        // follows once all are set.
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
        // Needs four numbers from 0 to 255: a larger one fails to parse, a missing one fails on
        // the index, and a fifth is ignored.
        var p = text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => byte.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return new Color32(p[0], p[1], p[2], p[3]);
    }
}
