using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Engine;
using Engine.Graphics;
using Engine.Hosting;
using NailGamePlay;
using SkiaSharp;
using Mode = NailGamePlay.PaintableTexture.Mode;

namespace Bench.Paint;

/// <summary>
/// The paint layer: stamps per second, blended pixels per second and bytes allocated per stamp for
/// every mode and brush size, a plain copy of the same blocks for comparison, and the time of one
/// frame of a stroke that moves 200 screen pixels with the largest brush, upload included; then
/// one stamp of every mode beside SkiaSharp's source-over drawing of the same 192-px stamp into a
/// layer of the same size, in its native BGRA and in RGBA, measured in alternating rounds.
/// </summary>
public static class PaintBench
{
    private const int LAYER_WIDTH = 280, LAYER_HEIGHT = 512, BRUSH_SIZE = 192;
    private static readonly Mode[] Modes = { Mode.PaintTexture, Mode.PaintColor, Mode.PaintCover, Mode.PaintBrush, Mode.Erase };
    private static readonly float[] Scales = { 1f, 0.5f, 0.2f };

    public static void Run()
    {
        using var host = new HeadlessHost();
        // the game's own art when the resources are found, else stand-ins of the same sizes
        var brush = Resources.Load<Texture2D>("NailGamePlay/Brushes/General/brush03");
        string brushName = brush != null && brush.width == BRUSH_SIZE ? "the Faded brush (brush03)" : "a soft round stand-in brush";
        if (brush == null || brush.width != BRUSH_SIZE) brush = SoftBrush(BRUSH_SIZE);
        var pattern = Resources.Load<Texture2D>("NailGamePlay/Textures/Theme0/polish-01_07") ?? Picture(LAYER_WIDTH, LAYER_HEIGHT, opaque: true);
        var cover = Resources.Load<Texture2D>("NailGamePlay/Covers/Theme0/texture-01_01") ?? Picture(LAYER_WIDTH, LAYER_HEIGHT, opaque: false);

        // every mode's stamps run a while first, so that the tables time the JIT's final code
        foreach (var mode in Modes) MeasureStamps(mode, 1f, brush, pattern, cover, TimeSpan.FromMilliseconds(300));

        Console.WriteLine($"paint: stamps into a 280 x 512 layer with {brushName}, 192 px at scale 1");
        Console.WriteLine($"{"mode",-13} {"scale",5} {"block",9} {"stamps/s",10} {"Mpx/s",8} {"B/stamp",8} {"copy Mpx/s",11} {"blend/copy",10}");
        var copyRates = new Dictionary<float, double>();
        foreach (float scale in Scales) copyRates[scale] = CopyBaseline(BlockSide(scale));
        foreach (var mode in Modes)
            foreach (float scale in Scales)
            {
                var (stampsPerSecond, pixelsPerStamp, bytesPerStamp) = MeasureStamps(mode, scale, brush, pattern, cover);
                double mpx = stampsPerSecond * pixelsPerStamp / 1e6;
                int side = BlockSide(scale);
                Console.WriteLine(Inv($"{mode,-13} {scale,5:0.0#} {side + "x" + side,9} {stampsPerSecond,10:F0} {mpx,8:F1} {bytesPerStamp,8:F1} {copyRates[scale],11:F1} {copyRates[scale] / mpx,9:F2}x"));
            }

        Console.WriteLine();
        Console.WriteLine("paint: one frame of a stroke moving 200 screen px (scale 1 brush: 11 stamps), Apply and the upload copy of the changed region included");
        Console.WriteLine($"{"mode",-13} {"mean ms",8} {"p99 ms",8} {"max ms",8} {"upload ms",10} {"B/frame",9}");
        foreach (var mode in Modes)
        {
            var r = MeasureStrokeFrames(mode, brush, pattern, cover, stroke: true);
            Console.WriteLine(Inv($"{mode,-13} {r.mean,8:F3} {r.p99,8:F3} {r.max,8:F3} {r.upload,10:F3} {r.bytesPerFrame,9:F0}"));
        }
        var idle = MeasureStrokeFrames(Mode.PaintColor, brush, pattern, cover, stroke: false);
        Console.WriteLine(Inv($"{"(no stroke)",-13} {idle.mean,8:F3} {idle.p99,8:F3} {idle.max,8:F3} {idle.upload,10:F3} {idle.bytesPerFrame,9:F0}"));
        Console.WriteLine("(a cover pass starts afresh every second frame, so each frame covers new pixels; B/frame is the whole headless frame's)");

        CompareWithSkia(brush, pattern, cover);
    }

    private const int ROUNDS = 5;
    private static readonly TimeSpan Round = TimeSpan.FromMilliseconds(150);

    /// <summary>Microseconds per 192-px stamp of every mode and of SkiaSharp's SrcOver, medians of alternating rounds.</summary>
    private static void CompareWithSkia(Texture2D brush, Texture2D pattern, Texture2D cover)
    {
        Console.WriteLine();
        Console.WriteLine($"paint: one 192-px stamp into the 280 x 512 layer beside SkiaSharp's SrcOver of the same stamp (medians of {ROUNDS} alternating rounds)");
        var ours = Modes.ToDictionary(m => m, _ => new List<double>());
        var fresh = new List<double>();
        var bgra = new List<double>();
        var rgba = new List<double>();
        using var skiaBgra = new SkiaStamp(SKColorType.Bgra8888, brush);
        using var skiaRgba = new SkiaStamp(SKColorType.Rgba8888, brush);
        for (int round = 0; round < ROUNDS; round++)
        {
            foreach (var mode in Modes)
            {
                var (stampsPerSecond, _, _) = MeasureStamps(mode, 1f, brush, pattern, cover, Round);
                ours[mode].Add(1e6 / stampsPerSecond);
            }
            fresh.Add(1e6 / MeasureStamps(Mode.PaintCover, 1f, brush, pattern, cover, Round, freshPixels: true).stampsPerSecond);
            bgra.Add(skiaBgra.Measure(Round));
            rgba.Add(skiaRgba.Measure(Round));
        }
        double skiaB = Median(bgra), skiaR = Median(rgba);
        Console.WriteLine(Inv($"{"stamp",-24} {"us",8} {"/ Skia BGRA",12} {"/ Skia RGBA",12}"));
        foreach (var mode in Modes)
        {
            double us = Median(ours[mode]);
            Console.WriteLine(Inv($"{mode,-24} {us,8:F2} {us / skiaB,11:F2}x {us / skiaR,11:F2}x"));
        }
        double freshUs = Median(fresh);
        Console.WriteLine(Inv($"{"PaintCover fresh pixels",-24} {freshUs,8:F2} {freshUs / skiaB,11:F2}x {freshUs / skiaR,11:F2}x"));
        Console.WriteLine(Inv($"{"Skia SrcOver BGRA",-24} {skiaB,8:F2}"));
        Console.WriteLine(Inv($"{"Skia SrcOver RGBA",-24} {skiaR,8:F2}"));
        foreach (var mode in Modes)
        {
            double us = Median(ours[mode]);
            Console.WriteLine(Inv($"ratio paint stamp {mode} over Skia SrcOver BGRA: {us / skiaB:F2}x"));
            Console.WriteLine(Inv($"ratio paint stamp {mode} over Skia SrcOver RGBA: {us / skiaR:F2}x"));
        }
        Console.WriteLine(Inv($"ratio paint stamp PaintCover fresh pixels over Skia SrcOver BGRA: {freshUs / skiaB:F2}x"));
        Console.WriteLine("(PaintCover: the stamps of strokes along the layer at the game's spacing, one pass per sweep of the layer; fresh pixels: random stamps, a new pass every 7, so most pixels are uncovered)");
    }

    /// <summary>
    /// SkiaSharp drawing the brush, premultiplied and tinted with the polish colour, over a layer
    /// of the same size with its default source-over blend.
    /// </summary>
    private sealed class SkiaStamp : IDisposable
    {
        private readonly SKBitmap _layer;
        private readonly SKCanvas _canvas;
        private readonly SKImage _stamp;
        private readonly Vector2[] _positions;

        public SkiaStamp(SKColorType type, Texture2D brush)
        {
            _layer = new SKBitmap(new SKImageInfo(LAYER_WIDTH, LAYER_HEIGHT, type, SKAlphaType.Premul));
            _canvas = new SKCanvas(_layer);
            _canvas.Clear(new SKColor(230, 90, 140, 255));
            using var source = new SKBitmap(new SKImageInfo(brush.width, brush.height, type, SKAlphaType.Premul));
            using (var pixmap = source.PeekPixels())
            {
                var px = brush.PixelData;
                var bytes = pixmap.GetPixelSpan<byte>();
                bool bgr = type == SKColorType.Bgra8888;
                for (int i = 0; i < px.Length; i++)
                {
                    int a = px[i].a;
                    byte r = (byte)(200 * a / 255), g = (byte)(30 * a / 255), b = (byte)(60 * a / 255);
                    bytes[4 * i] = bgr ? b : r;
                    bytes[4 * i + 1] = g;
                    bytes[4 * i + 2] = bgr ? r : b;
                    bytes[4 * i + 3] = (byte)a;
                }
            }
            _stamp = SKImage.FromBitmap(source);
            _positions = Positions(brush.width, 64);
        }

        /// <summary>Microseconds per stamp over about the given time, each stamp timed on its own as the project's are.</summary>
        public double Measure(TimeSpan duration)
        {
            for (int i = 0; i < 200; i++) Draw(i);
            long stamps = 0;
            var timer = new Stopwatch();
            var wall = Stopwatch.StartNew();
            while (wall.Elapsed < duration)
            {
                timer.Start();
                Draw((int)stamps);
                timer.Stop();
                stamps++;
            }
            return timer.Elapsed.TotalMilliseconds * 1000.0 / stamps;
        }

        private void Draw(int i)
        {
            var p = _positions[i % _positions.Length];
            int side = _stamp.Width;
            _canvas.DrawImage(_stamp, (int)p.x - side / 2, (int)p.y - side / 2);
        }

        public void Dispose()
        {
            _stamp.Dispose();
            _canvas.Dispose();
            _layer.Dispose();
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static int BlockSide(float scale) => Math.Max(1, (int)(BRUSH_SIZE * scale));

    private static PaintableTexture MakeLayer(Mode mode, Texture2D brush, float scale, Texture2D pattern, Texture2D cover)
    {
        var go = GameObject.CreateUI("PaintLayer");
        go.AddComponent<Engine.UI.RawImage>();
        go.rectTransform.pivot = Vector2.zero;
        go.rectTransform.anchoredPosition = new Vector2(100, 100);
        var paint = go.AddComponent<PaintableTexture>();
        paint.SetSize(LAYER_WIDTH, LAYER_HEIGHT);
        paint.CreateProperTextureIfNeeded();
        // start from a painted layer, as most strokes do
        var layer = paint.Layer!;
        var start = new Color32[LAYER_WIDTH * LAYER_HEIGHT];
        Array.Fill(start, new Color32(230, 90, 140, 255));
        layer.SetPixels(0, 0, LAYER_WIDTH, LAYER_HEIGHT, start);
        paint.SetMode(mode);
        paint.SetColor(new Color32(200, 30, 60, 255));
        if (mode == Mode.PaintTexture) paint.SetTexture(pattern);
        if (mode == Mode.PaintCover) paint.SetTexture(cover);
        paint.SetBrush(brush, scale, 0f);
        return paint;
    }

    /// <summary>
    /// Stamps per second of one mode. The cover mode stamps as the game does, along strokes at the
    /// game's spacing in one pass that lasts a sweep of the whole layer; with
    /// <paramref name="freshPixels"/> it stamps at random places and starts a new pass every few
    /// stamps, so that most pixels it meets are still uncovered (the dearest case).
    /// </summary>
    private static (double stampsPerSecond, double pixelsPerStamp, double bytesPerStamp) MeasureStamps(Mode mode, float scale, Texture2D brush, Texture2D pattern, Texture2D cover,
        TimeSpan? duration = null, bool freshPixels = false)
    {
        var time = duration ?? TimeSpan.FromMilliseconds(400);
        var paint = MakeLayer(mode, brush, scale, pattern, cover);
        var stamp = typeof(PaintableTexture).GetMethod("Paint", BindingFlags.Instance | BindingFlags.NonPublic, new[] { typeof(Vector2) })!
            .CreateDelegate<Func<Vector2, bool>>(paint);
        int side = paint.BrushSize.x;
        bool stroke = mode == Mode.PaintCover && !freshPixels;
        var positions = stroke ? Sweep(side) : Positions(side, 64);
        // a cover pass settles once the layer is covered: a new pass (not timed) after each sweep,
        // or, for fresh pixels, after about two layers' worth of stamps
        int restartEvery = mode != Mode.PaintCover ? 64 : stroke ? positions.Length : Math.Max(2, 2 * LAYER_WIDTH * LAYER_HEIGHT / (side * side));

        for (int i = 0; i < 200; i++) { stamp(positions[i % positions.Length]); if (mode == Mode.PaintCover && i % restartEvery == restartEvery - 1) Restart(paint, cover); }
        if (mode == Mode.PaintCover) Restart(paint, cover);

        long stamps = 0, bytes = 0;
        var timer = new Stopwatch();
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed < time)
        {
            for (int k = 0; k < restartEvery; k++)
            {
                var p = positions[(int)(stamps % positions.Length)];
                long before = GC.GetAllocatedBytesForCurrentThread();
                timer.Start();
                stamp(p);
                timer.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                stamps++;
            }
            if (mode == Mode.PaintCover) Restart(paint, cover);
        }
        EngineObject.DestroyImmediate(paint.gameObject);
        return (stamps / timer.Elapsed.TotalSeconds, (double)side * side, (double)bytes / stamps);
    }

    /// <summary>
    /// A new cover pass. Between stamps, the frame of the choice follows and destroys the previous
    /// pass's snapshot, as the game's does. Between measured frames the next frame does that; a
    /// collection now keeps the pass's allocation out of the frames.
    /// </summary>
    private static void Restart(PaintableTexture paint, Texture2D cover, bool betweenFrames = false)
    {
        paint.SetMode(Mode.PaintCover);
        paint.SetTexture(cover);
        if (betweenFrames) GC.Collect();
        else Engine.Runtime.Frame(1.0 / 60, 1.0 / 60);
    }

    /// <summary>
    /// Stamp centres of strokes up and down the layer, column by column half a brush apart, at the
    /// game's stamp spacing (20 px for a 192-px brush), every block wholly inside the layer.
    /// </summary>
    private static Vector2[] Sweep(int side)
    {
        float spacing = Math.Max(1f, 20f * side / 192f);
        int columns = (int)Math.Ceiling((LAYER_WIDTH - side) / Math.Max(1f, side / 2f)) + 1;
        var result = new List<Vector2>();
        for (int col = 0; col < columns; col++)
        {
            float x = columns == 1 ? side / 2 : side / 2 + (LAYER_WIDTH - side) * col / (float)(columns - 1);
            var ys = new List<float>();
            for (float y = side / 2; y <= LAYER_HEIGHT - side / 2; y += spacing) ys.Add(y);
            if (col % 2 == 1) ys.Reverse();
            foreach (float y in ys) result.Add(new Vector2((int)x + 0.5f, (int)y + 0.5f));
        }
        return result.ToArray();
    }

    /// <summary>Stamp centres whose blocks lie wholly inside the layer.</summary>
    private static Vector2[] Positions(int side, int count)
    {
        var rng = new Random(7);
        var result = new Vector2[count];
        for (int i = 0; i < count; i++)
            result[i] = new Vector2(side / 2 + rng.Next(0, LAYER_WIDTH - side + 1) + 0.5f, side / 2 + rng.Next(0, LAYER_HEIGHT - side + 1) + 0.5f);
        return result;
    }

    /// <summary>Mega-pixels per second for copying blocks of the same size row by row between two layer-sized arrays.</summary>
    private static double CopyBaseline(int side)
    {
        var from = new Color32[LAYER_WIDTH * LAYER_HEIGHT];
        var to = new Color32[LAYER_WIDTH * LAYER_HEIGHT];
        var positions = Positions(side, 64);
        long blocks = 0;
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 300)
        {
            var p = positions[(int)(blocks % positions.Length)];
            int x0 = (int)p.x - side / 2, y0 = (int)p.y - side / 2;
            for (int row = 0; row < side; row++)
                from.AsSpan((y0 + row) * LAYER_WIDTH + x0, side).CopyTo(to.AsSpan((y0 + row) * LAYER_WIDTH + x0, side));
            blocks++;
        }
        return blocks * (double)side * side / sw.Elapsed.TotalSeconds / 1e6;
    }

    private static (double mean, double p99, double max, double upload, double bytesPerFrame) MeasureStrokeFrames(Mode mode, Texture2D brush, Texture2D pattern, Texture2D cover, bool stroke)
    {
        var paint = MakeLayer(mode, brush, 1f, pattern, cover);
        var texture = paint.Layer!.MyTexture!;
        var staging = new Color32[LAYER_WIDTH * LAYER_HEIGHT];
        var corner = new Vector2(100, 100);
        float x = corner.x + LAYER_WIDTH / 2f;
        float low = corner.y + 150, high = low + 200;
        Engine.Input.FeedPointerPosition(new Vector2(x, low));
        Engine.Input.FeedPointerButton(stroke);
        Step(texture, staging);

        const int frames = 600, WARM_UP_FRAMES = 300;
        var times = new double[frames];
        double upload = 0;
        long bytes = 0;
        for (int f = 0; f < WARM_UP_FRAMES + frames; f++)
        {
            if (mode == Mode.PaintCover && f % 2 == 0) Restart(paint, cover, betweenFrames: true);
            Engine.Input.FeedPointerPosition(new Vector2(x, f % 2 == 0 ? high : low));
            long before = GC.GetAllocatedBytesForCurrentThread();
            var (frameMs, uploadMs) = Step(texture, staging);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (f < WARM_UP_FRAMES) continue;
            times[f - WARM_UP_FRAMES] = frameMs + uploadMs;
            upload += uploadMs;
            bytes += allocated;
        }
        Engine.Input.FeedPointerButton(false);
        Step(texture, staging);
        EngineObject.DestroyImmediate(paint.gameObject);
        Array.Sort(times);
        return (times.Average(), times[(int)(frames * 0.99)], times[^1], upload / frames, (double)bytes / frames);

        static (double frameMs, double uploadMs) Step(Texture2D texture, Color32[] staging)
        {
            var sw = Stopwatch.StartNew();
            Engine.Runtime.Frame(1.0 / 60, 1.0 / 60);
            double frameMs = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            // what a renderer does with the changed region: copy its rows out for the device
            var region = texture.TakeUploadRegion();
            var px = texture.PixelData;
            for (int row = 0; row < region.height; row++)
                px.Slice((region.y + row) * texture.width + region.x, region.width).CopyTo(staging.AsSpan(row * region.width, region.width));
            return (frameMs, sw.Elapsed.TotalMilliseconds);
        }
    }

    /// <summary>A soft round stamp: opaque at the centre, fading to nothing at the rim.</summary>
    private static Texture2D SoftBrush(int size)
    {
        var t = new Texture2D(size, size, TextureFormat.RGBA32, false) { name = "soft brush" };
        var px = t.RawPixels;
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d2 = dx * dx + dy * dy;
                float a = d2 >= 1f ? 0f : (1f - d2) * (1f - d2);
                px[y * size + x] = new Color32(255, 255, 255, (byte)MathF.Round(a * 255f));
            }
        t.Apply(false);
        return t;
    }

    private static Texture2D Picture(int width, int height, bool opaque)
    {
        var t = new Texture2D(width, height, TextureFormat.RGBA32, false);
        var px = t.RawPixels;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                px[y * width + x] = new Color32((byte)(x * 7), (byte)(y * 3), (byte)(x ^ y), opaque ? (byte)255 : (byte)(128 + (x * 13 + y * 5) % 128));
        t.Apply(false);
        return t;
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
