/*
 * Provides the sound generators, finishing steps and filter from which clips are built. Generators
 * such as Tone, Noise and Voice take times in seconds and add into a Track, so layers mix by
 * summing and may exceed 1 until Normalize scales them. Reverb, Normalize and FadeEdges then
 * rewrite the whole buffer, and Wav encodes it. Random generators are passed in by the caller and
 * advance with each noise sample, so call order affects the result.
 */
namespace ArtGen.Audio;

/// <summary>Small additive/subtractive synthesiser working on mono float buffers at 44100 Hz.</summary>
public sealed class Track
{
    public const int Rate = 44100;
    public readonly float[] Data;
    /// <summary>When set, writes past the end wrap to the start (for loops).</summary>
    public bool Circular { get; init; }

    /// <summary>
    /// The argument type decides the unit: new Track(2.0) holds 88200 samples, new Track(2) holds
    /// two.
    /// </summary>
    public Track(double seconds) => Data = new float[(int)Math.Round(seconds * Rate)];
    public Track(int samples) => Data = new float[samples];

    public int Length => Data.Length;
    public double Seconds => Data.Length / (double)Rate;

    public void Add(int index, float value)
    {
        // The second remainder step handles negative indexes, which C# would leave negative: -1 in
        // a buffer of 10 becomes 9.
        if (Circular) Data[((index % Data.Length) + Data.Length) % Data.Length] += value;
        else if (index >= 0 && index < Data.Length) Data[index] += value;
    }

    public static int S(double seconds) => (int)Math.Round(seconds * Rate);
}

public enum Wave { Sine, Triangle, Saw, Square }

public static class Synth
{
    /// <summary>
    /// Phase is in cycles, not radians, and only its fractional part counts, so callers can let it
    /// grow.
    /// </summary>
    public static float Osc(Wave w, double phase)
    {
        var p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => (float)Math.Sin(p * 2 * Math.PI),
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Wave.Saw => (float)(2 * p - 1),
            _ => p < 0.5 ? 1f : -1f,
        };
    }

    /// <summary>
    /// MIDI note 69 is 440 Hz and 12 semitones double it, so 81 gives 880.
    /// </summary>
    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>A tone with a gliding pitch, an attack and an exponential (or linear) release.</summary>
    public static void Tone(Track t, double start, double dur, double f0, double f1, float amp, Wave wave = Wave.Sine,
        double attack = 0.005, double decay = 0, double vibratoHz = 0, double vibratoDepth = 0)
    {
        int s0 = Track.S(start), n = Track.S(dur);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double x = i / (double)n;
            // The glide is even in musical pitch: from 400 to 800 Hz the midpoint is about 566,
            // not 600. Both frequencies must be above zero.
            double f = f0 * Math.Pow(f1 / f0, x);
            if (vibratoHz > 0) f *= 1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * i / Track.Rate);
            // Summing the phase per sample keeps the wave continuous while the frequency moves.
            phase += f / Track.Rate;
            // The added 1 keeps the divisor above zero when attack is 0.
            double env = Math.Min(1, i / (attack * Track.Rate + 1));
            // A positive decay is a time constant in seconds, after which the level is down to
            // about 37 percent; zero selects a straight fall over the whole duration.
            env *= decay > 0 ? Math.Exp(-i / (decay * Track.Rate)) : 1 - x;
            // short fade at the very end avoids clicks
            env *= Math.Min(1, (n - i) / (0.004 * Track.Rate));
            t.Add(s0 + i, (float)(amp * env * Osc(wave, phase)));
        }
    }

    /// <summary>Bell: inharmonic partials with their own decays.</summary>
    public static void Bell(Track t, double start, double freq, double dur, float amp)
    {
        (double Ratio, double Amp, double Decay)[] partials = { (1, 1, 1), (2.0, 0.5, 0.6), (2.76, 0.35, 0.45), (5.4, 0.18, 0.25), (8.93, 0.08, 0.15) };
        // Higher partials die sooner. For dur 1 the fundamental has a time constant of 0.35
        // seconds and the highest partial about 0.05, leaving a purer tone as the bell rings.
        foreach (var (r, a, d) in partials)
            Tone(t, start, dur, freq * r, freq * r, (float)(amp * a), Wave.Sine, 0.002, dur * d * 0.35);
    }

    /// <summary>Mallet (marimba-like): a warm fundamental with a quick bright overtone.</summary>
    public static void Mallet(Track t, double start, double freq, double dur, float amp)
    {
        Tone(t, start, dur, freq, freq, amp, Wave.Sine, 0.002, dur * 0.35);
        // This overtone, two octaves up, fades about six times faster than the fundamental and so
        // colours only the strike.
        Tone(t, start, dur * 0.4, freq * 4, freq * 4, amp * 0.18f, Wave.Sine, 0.001, dur * 0.06);
        Tone(t, start, dur * 0.6, freq * 2, freq * 2, amp * 0.25f, Wave.Sine, 0.002, dur * 0.12);
    }

    /// <summary>Pop/blip: a quick pitch sweep.</summary>
    public static void Pop(Track t, double start, double f0, double f1, double dur, float amp, Wave wave = Wave.Sine)
        => Tone(t, start, dur, f0, f1, amp, wave, 0.002, dur * 0.3);

    /// <summary>Filtered noise with a centre frequency sweeping from c0 to c1.</summary>
    public static void Noise(Track t, Random rng, double start, double dur, double c0, double c1, double q, float amp,
        double attack = 0.01, double decay = 0)
    {
        int s0 = Track.S(start), n = Track.S(dur);
        var bp = new Biquad();
        for (int i = 0; i < n; i++)
        {
            double x = i / (double)n;
            // Coefficients are refreshed every 32 samples, under a millisecond, to save work. The
            // filter keeps its history across the change, so the sweep stays smooth.
            if (i % 32 == 0) bp.BandPass(c0 * Math.Pow(c1 / c0, x), q);
            double env = Math.Min(1, i / (attack * Track.Rate + 1));
            // Unlike Tone, a zero decay here gives a half-sine swell that peaks midway.
            env *= decay > 0 ? Math.Exp(-i / (decay * Track.Rate)) : Math.Sin(Math.PI * x);
            env *= Math.Min(1, (n - i) / (0.004 * Track.Rate));
            float w = (float)(rng.NextDouble() * 2 - 1);
            t.Add(s0 + i, (float)(amp * env * bp.Process(w)));
        }
    }

    /// <summary>Karplus-Strong plucked string.</summary>
    public static void Pluck(Track t, Random rng, double start, double freq, double dur, float amp, double damping = 0.996)
    {
        // The delay is a whole number of samples, so pitch is approximate: 440 Hz gives 100
        // samples, or 441 Hz. The minimum of 2 keeps the two averaged samples distinct.
        int period = Math.Max(2, (int)Math.Round(Track.Rate / freq));
        var ring = new float[period];
        for (int i = 0; i < period; i++) ring[i] = (float)(rng.NextDouble() * 2 - 1);
        int s0 = Track.S(start), n = Track.S(dur);
        int idx = 0;
        for (int i = 0; i < n; i++)
        {
            var next = (idx + 1) % period;
            var v = ring[idx];
            // Averaging neighbours dulls the sound on each trip round the ring, and damping below
            // 1 makes it die away. The old value was read into v first, as this overwrites it.
            ring[idx] = (float)(damping * 0.5 * (ring[idx] + ring[next]));
            idx = next;
            double env = Math.Min(1, (n - i) / (0.01 * Track.Rate)) * Math.Min(1, i / (0.002 * Track.Rate));
            t.Add(s0 + i, (float)(amp * env * v));
        }
    }

    /// <summary>Voice-like sound: a buzzy source through three moving formant filters.</summary>
    public static void Voice(Track t, Random rng, double start, double dur, Func<double, double> pitch,
        Func<double, (double F1, double F2, double F3)> formants, Func<double, double> envelope, float amp, double breath = 0.05)
    {
        int s0 = Track.S(start), n = Track.S(dur);
        var f1 = new Biquad(); var f2 = new Biquad(); var f3 = new Biquad();
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double x = i / (double)n;
            if (i % 32 == 0)
            {
                var (a, b, c) = formants(x);
                f1.BandPass(a, 6); f2.BandPass(b, 8); f3.BandPass(c, 10);
            }
            // Adds a 5.5 Hz vibrato of 1.2 percent on top of the caller's pitch curve.
            double f = pitch(x) * (1 + 0.012 * Math.Sin(2 * Math.PI * 5.5 * i / Track.Rate));
            phase += f / Track.Rate;
            double p = phase - Math.Floor(phase);
            // The source is a falling sawtooth plus a little noise; the three filters then run
            // side by side on it and shape the vowel.
            double src = (1 - 2 * p) * 0.7 + (rng.NextDouble() * 2 - 1) * breath;
            double y = f1.Process((float)src) * 1.0 + f2.Process((float)src) * 0.7 + f3.Process((float)src) * 0.35;
            t.Add(s0 + i, (float)(amp * envelope(x) * y));
        }
    }

    // ---- finishing ----

    public static void Normalize(Track t, float peak = 0.89f)
    {
        float max = 0;
        foreach (var v in t.Data) max = Math.Max(max, Math.Abs(v));
        // A silent or nearly silent track is left alone, which avoids dividing by zero.
        if (max < 1e-6f) return;
        var k = peak / max;
        for (int i = 0; i < t.Length; i++) t.Data[i] *= k;
    }

    public static void FadeEdges(Track t, double fadeIn = 0.003, double fadeOut = 0.02)
    {
        // Fades are limited to the track length. On very short tracks they overlap and their gains
        // multiply.
        int a = Math.Min(t.Length, Track.S(fadeIn)), b = Math.Min(t.Length, Track.S(fadeOut));
        for (int i = 0; i < a; i++) t.Data[i] *= i / (float)a;
        for (int i = 0; i < b; i++) t.Data[t.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>Schroeder reverb. With <paramref name="circular"/> the tail wraps around, keeping a loop seamless.</summary>
    public static void Reverb(Track t, float wet, double roomSeconds = 0.05, bool circular = false)
    {
        int[] combs = { 1557, 1617, 1491, 1422 };
        int[] allpass = { 225, 556 };
        // Scales the comb delays: 0.05 seconds turns 1557 into 2224 samples. The room must be
        // large enough that no delay becomes zero.
        double scale = roomSeconds / 0.035;
        // For a loop the input is repeated, so the first copy fills the delay lines and the middle
        // copy, read back below, already carries the tail of the previous round.
        var input = circular ? t.Data.Concat(t.Data).Concat(t.Data).ToArray() : t.Data.Concat(new float[Track.S(1.5)]).ToArray();
        var output = new float[input.Length];
        foreach (var len0 in combs)
        {
            int len = (int)(len0 * scale);
            var buf = new float[len]; int idx = 0; float store = 0;
            for (int i = 0; i < input.Length; i++)
            {
                var y = buf[idx];
                // Smoothing the feedback makes high frequencies fade faster than low ones, and the
                // factor 0.78 keeps the echoes decaying.
                store = y * 0.8f + store * 0.2f;
                buf[idx] = input[i] + store * 0.78f;
                idx = (idx + 1) % len;
                output[i] += y * 0.25f;
            }
        }
        foreach (var len in allpass)
        {
            var buf = new float[len]; int idx = 0;
            for (int i = 0; i < output.Length; i++)
            {
                // The allpass stages run in series, each rewriting output in place for the next,
                // and thicken the echoes.
                var b = buf[idx];
                var y = -output[i] + b;
                buf[idx] = output[i] + b * 0.5f;
                idx = (idx + 1) % len;
                output[i] = y;
            }
        }
        int offset = circular ? t.Length : 0;
        for (int i = 0; i < t.Length; i++) t.Data[i] = t.Data[i] * (1 - wet * 0.3f) + output[offset + i] * wet;
    }

    /// <summary>Runs a filter over the buffer as if it repeated forever, so the result still loops cleanly.</summary>
    public static void CircularFilter(Track t, Biquad f)
    {
        // The first pass only brings the filter's history to its end-of-loop state; the second
        // writes results, starting from that history.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < t.Length; i++)
            {
                var y = f.Process(t.Data[i]);
                if (pass == 1) t.Data[i] = y;
            }
    }
}

/// <summary>RBJ biquad filter.</summary>
public sealed class Biquad
{
    /// <summary>
    /// The x and y fields hold the last two inputs and outputs. Set does not clear them, which
    /// allows sweeping, so each signal needs its own instance.
    /// </summary>
    private double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

    public Biquad LowPass(double f, double q = 0.707) { Set(f, q, 0); return this; }
    public Biquad HighPass(double f, double q = 0.707) { Set(f, q, 1); return this; }
    public Biquad BandPass(double f, double q) { Set(f, q, 2); return this; }

    private void Set(double f, double q, int kind)
    {
        // Keeps the frequency between 20 and 19845 Hz, below half the sample rate. The divisor q
        // must not be zero.
        f = Math.Clamp(f, 20, Track.Rate * 0.45);
        double w = 2 * Math.PI * f / Track.Rate, cs = Math.Cos(w), sn = Math.Sin(w), alpha = sn / (2 * q);
        double b0, b1, b2, a0 = 1 + alpha, a1 = -2 * cs, a2 = 1 - alpha;
        switch (kind)
        {
            case 0: b0 = (1 - cs) / 2; b1 = 1 - cs; b2 = (1 - cs) / 2; break;
            case 1: b0 = (1 + cs) / 2; b1 = -(1 + cs); b2 = (1 + cs) / 2; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public float Process(float x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // Older values must move before newer ones overwrite them.
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return (float)y;
    }
}

public static class Wav
{
    /// <summary>16-bit PCM mono WAV at 44100 Hz.</summary>
    public static byte[] Encode(Track t) => Engine.Audio.WavFile.Encode16(t.Data, 1, Track.Rate);
}
