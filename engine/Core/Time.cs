namespace Engine;

/// <summary>Frame time. Scaled time freezes while the app is paused; a long frame's step is capped.</summary>
public static class Time
{
    internal static double s_time, s_unscaledTime, s_realtime;
    internal static float s_deltaTime, s_unscaledDeltaTime;
    internal static int s_frameCount;

    public static float time => (float)s_time;
    public static double timeAsDouble => s_time;
    public static float unscaledTime => (float)s_unscaledTime;
    public static double unscaledTimeAsDouble => s_unscaledTime;
    public static float deltaTime => s_deltaTime;
    public static float unscaledDeltaTime => s_unscaledDeltaTime;
    /// <summary>Seconds of real time since the runtime started, advanced by the host.</summary>
    public static float realtimeSinceStartup => (float)s_realtime;
    public static double realtimeSinceStartupAsDouble => s_realtime;
    public static int frameCount => s_frameCount;
    public static float timeScale { get; set; } = 1f;
    /// <summary>The largest step one frame may advance scaled time by.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    public static float smoothDeltaTime => s_deltaTime;

    internal static void Reset()
    {
        s_time = s_unscaledTime = s_realtime = 0; s_deltaTime = s_unscaledDeltaTime = 0; s_frameCount = 0;
        timeScale = 1f; maximumDeltaTime = 1f / 3f;
    }

    internal static void Advance(double rawDelta, double realDelta)
    {
        s_realtime += Math.Max(0, realDelta);
        double step = Math.Min(Math.Max(0, rawDelta), maximumDeltaTime);
        s_unscaledDeltaTime = (float)step;
        s_unscaledTime += step;
        s_deltaTime = (float)(step * timeScale);
        s_time += step * timeScale;
        s_frameCount++;
    }
}

/// <summary>Source of the device's wall clock.</summary>
public interface IClockSource
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

/// <summary>The device's own clock: the one place the engine reads the system time.</summary>
public sealed class SystemClock : IClockSource
{
#pragma warning disable RS0030 // the engine's clock source itself
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

/// <summary>A clock that only moves when told to (tests).</summary>
public sealed class ManualClock : IClockSource
{
    private DateTime _utc;
    public TimeSpan UtcOffset { get; set; }
    public ManualClock(DateTime utc, TimeSpan? utcOffset = null) { _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc); UtcOffset = utcOffset ?? TimeSpan.Zero; }
    public DateTime UtcNow => _utc;
    public DateTime Now => DateTime.SpecifyKind(_utc + UtcOffset, DateTimeKind.Local);
    public void Advance(TimeSpan by) => _utc += by;
    public void Set(DateTime utc) => _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
}

/// <summary>The device clock (local and universal), behind a settable source.</summary>
public static class Clock
{
    public static IClockSource Source { get; set; } = new SystemClock();
    public static DateTime Now => Source.Now;
    public static DateTime UtcNow => Source.UtcNow;
    public static void Reset() => Source = new SystemClock();
}

/// <summary>The engine's random numbers: one seeded generator, so runs can be repeated.</summary>
public static class EngineRandom
{
#pragma warning disable RS0030 // the engine's random source itself
    private static System.Random s_rng = new();
    public static void InitState(int seed) => s_rng = new System.Random(seed);
    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)s_rng.NextDouble() * (max - min);
    /// <summary>An integer in [min, max).</summary>
    public static int Range(int min, int max) => max <= min ? min : s_rng.Next(min, max);
    public static float value => (float)s_rng.NextDouble();
    public static Vector2 insideUnitCircle
    {
        get { float a = value * MathF.PI * 2f, r = MathF.Sqrt(value); return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r); }
    }
#pragma warning restore RS0030
}
