using System.Diagnostics;
using Engine;
using Engine.Hosting;

namespace Bench.FrameLoop;

/// <summary>Headless frames per second for scenes of many objects, each with one updating component.</summary>
public static class RuntimeBench
{
    private sealed class Spinner : Behaviour
    {
        public float angle;
        protected override void Update() => angle += Time.deltaTime;
    }

    public static void Run()
    {
        Console.WriteLine("runtime: headless frame loop");
        Console.WriteLine($"{"objects",10} {"frames/s",12} {"us/frame",10} {"ns/object",10}");
        foreach (int n in new[] { 0, 1000, 10000 })
        {
            using var host = new HeadlessHost();
            for (int i = 0; i < n; i++) new GameObject("o" + i).AddComponent<Spinner>();
            host.Step(200); // warm up
            int frames = n == 0 ? 200_000 : n == 1000 ? 20_000 : 2_000;
            var sw = Stopwatch.StartNew();
            host.Step(frames);
            sw.Stop();
            double perFrameUs = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
            string perObject = n == 0 ? "-" : (perFrameUs * 1000.0 / n).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
            Console.WriteLine(FormattableString.Invariant($"{n,10} {frames / sw.Elapsed.TotalSeconds,12:F0} {perFrameUs,10:F2} {perObject,10}"));
        }
    }
}
