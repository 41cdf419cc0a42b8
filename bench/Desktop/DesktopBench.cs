using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Graphics;
using Engine.Hosting;
using Engine.UI;

namespace Bench.Desktop;

/// <summary>
/// Frame times of the real desktop window (run it under Xvfb on a machine without a display): a
/// 1280 x 720 canvas of 500 images, 50 texts and 5 sprite masks, and the cost of uploading a
/// 280 x 512 texture that changes every frame. Presenting does not wait for the display.
/// </summary>
public static class DesktopBench
{
    private const int Width = 1280, Height = 720, Warmup = 200, Frames = 400; // warm-up long enough for the JIT's second tier

    public static void Run()
    {
        Console.WriteLine("desktop: frames of the real window at 1280 x 720");
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  skipped: no display (DISPLAY is not set); run under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
            return;
        }
        string data = Path.Combine(Path.GetTempPath(), "salon-bench-desktop");
        var host = new DesktopHost(new HostOptions { ScreenWidth = Width, ScreenHeight = Height, PersistentDataPath = data })
        {
            UseWindowInput = false,
            VSync = false,
        };
        try
        {
            host.Open("desktop benchmark");
            Console.WriteLine($"  {"case",-50} {"median ms",10} {"p99 ms",8} {"replay ms",10}");

            var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).transform;
            var replay = new List<double>();
            var replayClock = new Stopwatch();
            // time the renderer's own replay: systems just before and after it in the Draw phase
            Runtime.AddSystem(FramePhase.Draw, () => replayClock.Restart(), RaylibRenderer.DrawOrder - 1);
            Runtime.AddSystem(FramePhase.Draw, () => replay.Add(replayClock.Elapsed.TotalMilliseconds), RaylibRenderer.DrawOrder + 1);

            Measure(host, replay, "empty canvas");
            BuildScene(canvas);
            Measure(host, replay, "500 images, 50 texts, 5 masks");

            var board = new Texture2D(280, 512);
            var raw = GameObject.CreateUI("board", canvas, typeof(RawImage));
            raw.rectTransform.sizeDelta = new Vector2(280, 512);
            raw.GetComponent<RawImage>()!.texture = board;
            var pixels = new Color32[280 * 512];
            double still = Measure(host, replay, "  + a 280 x 512 texture, unchanged");
            int n = 0;
            var painter = new GameObject("painter").AddComponent<Painter>();
            painter.Paint = () =>
            {
                byte v = (byte)(n++ * 7);
                Array.Fill(pixels, new Color32(v, (byte)(255 - v), 128, 255));
                board.SetPixels32(pixels);
                board.Apply();
            };
            double whole = Measure(host, replay, "  + that texture changed and uploaded each frame");
            painter.Paint = () =>
            {
                byte v = (byte)(n++ * 7);
                board.SetPixels32(100, 200, 64, 64, pixels.AsSpan(0, 64 * 64));
                pixels[0] = new Color32(v, v, v, 255);
                board.Apply();
            };
            double region = Measure(host, replay, "  + a 64 x 64 region of it changed each frame");
            Console.WriteLine(FormattableString.Invariant(
                $"  upload per frame (replay minus the unchanged case): whole 280 x 512 {whole - still:F2} ms, 64 x 64 region {region - still:F2} ms"));
            Console.WriteLine(FormattableString.Invariant(
                $"  uploads: {host.Renderer!.TextureUploads} whole, {host.Renderer.TextureRegionUpdates} regions; font atlas loads {host.Renderer.FontAtlasLoads}"));
        }
        finally
        {
            host.Dispose();
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private sealed class Painter : Behaviour
    {
        public Action? Paint;
        protected override void Update() => Paint?.Invoke();
    }

    private static double Measure(DesktopHost host, List<double> replay, string label)
    {
        host.Step(Warmup);
        replay.Clear();
        var times = new double[Frames];
        var sw = new Stopwatch();
        for (int i = 0; i < Frames; i++)
        {
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        var r = replay.ToArray();
        Array.Sort(r);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {label,-50} {Percentile(times, 0.5),10:F2} {Percentile(times, 0.99),8:F2} {Percentile(r, 0.5),10:F2}"));
        return Percentile(r, 0.5);
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    private static void BuildScene(Transform canvas)
    {
        var rng = new Random(7);
        var textures = new Texture2D[20];
        for (int t = 0; t < textures.Length; t++)
        {
            var tex = new Texture2D(64, 64);
            var px = new Color32[64 * 64];
            for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)(t * 12), (byte)(i % 64 * 4), (byte)(i / 64 * 4), (byte)(i % 3 == 0 ? 128 : 255));
            tex.SetPixels32(px);
            tex.Apply();
            textures[t] = tex;
        }
        var sprites = textures.Select(t => Sprite.Create(t)).ToArray();
        var disc = new Texture2D(128, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
                disc.SetPixel32(x, y, (x - 64) * (x - 64) + (y - 64) * (y - 64) < 64 * 64 ? new Color32(255, 255, 255, 255) : default);
        disc.Apply();
        var discSprite = Sprite.Create(disc);

        Vector2 Anywhere() => new(rng.Next(-Width / 2 + 40, Width / 2 - 40), rng.Next(-Height / 2 + 40, Height / 2 - 40));

        // 5 masks with 20 images each, 400 images outside them
        for (int m = 0; m < 5; m++)
        {
            var go = GameObject.CreateUI("mask" + m, canvas, typeof(Image), typeof(Mask));
            go.rectTransform.anchoredPosition = new Vector2(-500 + m * 250, 200);
            go.rectTransform.sizeDelta = new Vector2(200, 200);
            go.GetComponent<Image>()!.sprite = discSprite;
            for (int i = 0; i < 20; i++) AddImage(go.transform, sprites[rng.Next(sprites.Length)], new Vector2(rng.Next(-100, 100), rng.Next(-100, 100)), rng);
        }
        for (int i = 0; i < 400; i++) AddImage(canvas, sprites[rng.Next(sprites.Length)], Anywhere(), rng);

        string[] words = { "Polish", "Ногти", "מניקור", "مانيكير", "Glitter & gold", "Salon 123" };
        for (int i = 0; i < 50; i++)
        {
            var go = GameObject.CreateUI("text" + i, canvas, typeof(Text));
            go.rectTransform.anchoredPosition = Anywhere();
            go.rectTransform.sizeDelta = new Vector2(240, 40);
            var t = go.GetComponent<Text>()!;
            t.fontSize = 16 + i % 4 * 6;
            t.color = Color.black;
            t.text = words[i % words.Length];
        }
    }

    private static void AddImage(Transform parent, Sprite sprite, Vector2 at, Random rng)
    {
        var go = GameObject.CreateUI("image", parent, typeof(Image));
        go.rectTransform.anchoredPosition = at;
        int size = rng.Next(24, 96);
        go.rectTransform.sizeDelta = new Vector2(size, size);
        go.rectTransform.localEulerAngles = new Vector3(0, 0, rng.Next(0, 4) == 0 ? rng.Next(0, 360) : 0);
        go.GetComponent<Image>()!.sprite = sprite;
    }
}
