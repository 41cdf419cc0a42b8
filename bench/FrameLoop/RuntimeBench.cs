using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;

namespace Bench.FrameLoop;

/// <summary>
/// Headless frames for scenes of many objects, each with one updating component, beside a plain
/// loop of virtual calls over as many plain objects doing the same work. The two are measured in
/// alternating rounds after a warm-up long enough for the JIT's final code; the figures are the
/// medians of the rounds.
/// </summary>
public static class RuntimeBench
{
    private sealed class Spinner : Behaviour
    {
        public float angle;
        protected override void Update() => angle += Time.deltaTime;
    }

    /// <summary>The limit: what a frame of the same updates costs as bare virtual calls over a list.</summary>
    private abstract class PlainBase
    {
        public abstract void Update();
    }

    private sealed class PlainSpinner : PlainBase
    {
        public float angle;
        public override void Update() => angle += Time.deltaTime;
    }

    private sealed class PlainLoop(int count)
    {
        private readonly List<PlainBase> _objects = Enumerable.Range(0, count).Select(PlainBase (_) => new PlainSpinner()).ToList();

        public void Frame()
        {
            var list = _objects;
            for (int i = 0; i < list.Count; i++) list[i].Update();
        }
    }

    // Tiered compilation replaces a hot method's first code after about 30 calls and a quiet 100 ms,
    // then once more after profiling; two seconds of frames leaves time for both on a busy machine.
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(2);
    private const int ROUNDS = 9;
    private static readonly TimeSpan Round = TimeSpan.FromMilliseconds(120);

    public static void Run()
    {
        Console.WriteLine("runtime: headless frame loop, objects with one updating component, beside a plain virtual-call loop");
        Console.WriteLine($"{"objects",8} {"frames/s",10} {"us/frame",10} {"ns/object",10} {"plain ns/object",16} {"engine/plain",13}");
        var ratios = new List<(int n, double ratio)>();
        foreach (int n in new[] { 0, 1000, 10000 })
        {
            using var host = new HeadlessHost();
            for (int i = 0; i < n; i++) new GameObject("o" + i).AddComponent<Spinner>();
            var plain = new PlainLoop(n);
            host.Step(); // start handlers
            int batch = n == 0 ? 2000 : Math.Max(20, 200_000 / n);
            var engineClock = Stopwatch.StartNew();
            while (engineClock.Elapsed < WarmUp)
            {
                host.Step(batch);
                for (int i = 0; i < batch; i++) plain.Frame();
            }

            var engineUs = new List<double>();
            var plainUs = new List<double>();
            for (int round = 0; round < ROUNDS; round++)
            {
                engineUs.Add(MicrosecondsPerFrame(() => host.Step(batch), batch));
                plainUs.Add(MicrosecondsPerFrame(() => { for (int i = 0; i < batch; i++) plain.Frame(); }, batch));
            }
            double e = Median(engineUs), p = Median(plainUs);
            string perObject = n == 0 ? "-" : Inv($"{e * 1000.0 / n:F2}");
            string plainPerObject = n == 0 ? "-" : Inv($"{p * 1000.0 / n:F2}");
            string ratio = n == 0 ? "-" : Inv($"{e / p:F2}x");
            Console.WriteLine(Inv($"{n,8} {1e6 / e,10:F0} {e,10:F3} {perObject,10} {plainPerObject,16} {ratio,13}"));
            if (n > 0) ratios.Add((n, e / p));
        }
        foreach (var (n, r) in ratios) Console.WriteLine(Inv($"ratio headless frame, {n} objects, engine over plain loop: {r:F2}x"));
    }

    /// <summary>Runs batches of frames for about one round's time and answers microseconds per frame.</summary>
    private static double MicrosecondsPerFrame(Action frames, int batch)
    {
        long count = 0;
        var sw = Stopwatch.StartNew();
        do { frames(); count += batch; } while (sw.Elapsed < Round);
        return sw.Elapsed.TotalMilliseconds * 1000.0 / count;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
