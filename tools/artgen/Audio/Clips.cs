/*
 * Synthesises sound clips and registers them as WAV assets. Register adds one asset per name with
 * a deferred render, which calls Make; Make picks a recipe by name and seeds one Random from that
 * same name, so a clip comes out the same whatever else is rendered. Short effects go through
 * OneShot, which fixes the finishing order of reverb, level and edge fades; the jingles and the
 * spoken clip repeat that order themselves. BrushLoop and Music leave out the fades and work
 * circularly, so that their end runs into their start.
 */
using System.Globalization;
using ArtGen.Core;
using static ArtGen.Audio.Synth;

namespace ArtGen.Audio;

/// <summary>Every sound clip, synthesised by name. Framework clips go to KelvoCore/Sound, game clips to Sound.</summary>
public static class Clips
{
    /// <summary>
    /// These texts serve as file name, switch pattern in Make and random seed at once. Changing one
    /// renames the output file and also changes any noise or random notes in the clip.
    /// </summary>
    public const string HomeMusic = "Music Menu";
    public const string PlayMusic = "Music Play";
    public const string WindowOpen = "Window Open";
    public const string WindowClose = "Window Close";
    public const string GateOpen = "Parental Gate Open";
    public const string GateWrong = "Parental Gate Wrong";

    /// <summary>
    /// Each name needs a matching arm in Make, compared by exact text.
    /// </summary>
    public static readonly string[] FrameworkClips =
    {
        "01_Cubes", "02_Meow", "02_LogoMusic", "03_Blink", "04_Leap", "05_KittenPeeks", "06_LogoBells", "KELVO_Voice_8",
        WindowOpen, WindowClose, GateOpen, GateWrong,
    };

    /// <summary>
    /// The names added at the end run from "Color Slide Degree 1" to "Color Slide Degree 13"; Make
    /// recognises them by prefix rather than by an arm of their own.
    /// </summary>
    public static readonly string[] GameClips = new[]
    {
        "Generic Button", "Buttons Right Menu", "Open Right Vertical Menu", "Play (Start Game)", "Change Skin Tone",
        "Bubble Appears", "Bubble Disappears", "Open Nail Polish Bottle", "Pickup Polish Remover",
        "Apply Nail Polish First Stroke Before Loop", "Apply Nail Polish Loop", "Remove Polish Single Stroke", "Remove Polish Loop",
        "Thickness Selection Popup", "Select Different Thickness", "Pickup Emojy from Bubble", "Apply Emojy to Nail",
        "Pickup Geometric Shape from Bubble", "Apply Geometric Shape to Nail", "Angle Slide Clockwise", "Angle Slide Counter Clockwise",
        "Size Slide Bigger", "Size Slide Smaller", "Camera Snap", "End Session Music", HomeMusic, PlayMusic,
    }.Concat(Enumerable.Range(1, 13).Select(i => "Color Slide Degree " + i.ToString(CultureInfo.InvariantCulture))).ToArray();

    /// <summary>Clips meant to loop: their end joins their start without a click.</summary>
    public static readonly string[] Loops = { "Apply Nail Polish Loop", "Remove Polish Loop", HomeMusic, PlayMusic };

    /// <summary>
    /// Nothing is synthesised here: the lambdas hold only the name and run when an asset is
    /// rendered. A name without a recipe therefore fails at render time, while a repeated path
    /// fails at once in AssetList.Add.
    /// </summary>
    public static void Register(AssetList list)
    {
        foreach (var name in FrameworkClips) { var n = name; list.Add("KelvoCore/Sound/" + n + ".wav", () => Wav.Encode(Make(n))); }
        foreach (var name in GameClips) { var n = name; list.Add("Sound/" + n + ".wav", () => Wav.Encode(Make(n))); }
    }

    public static Track Make(string name)
    {
        // All random parts of a recipe draw from this one generator in call order. Adding,
        // removing or lengthening a noise step changes what the later steps of the same clip
        // receive, but leaves other clips alone.
        var rng = Seed.Rng("sound:" + name);
        if (name.StartsWith("Color Slide Degree ", StringComparison.Ordinal))
        {
            // The number in the name counts from 1 and the scale from 0. Degree 13 gives
            // MajorScale(72, 12) = 93 for the mallet, and the quiet bell sounds an octave higher
            // at 105.
            int k = int.Parse(name["Color Slide Degree ".Length..], CultureInfo.InvariantCulture);
            return OneShot(0.45, t => { Mallet(t, 0, Note(MajorScale(72, k - 1)), 0.45, 0.8f); Bell(t, 0, Note(MajorScale(84, k - 1)), 0.3, 0.12f); }, 0.15f);
        }
        return name switch
        {
            "01_Cubes" => OneShot(0.9, t =>
            {
                // The gaps shrink from 0.13 to 0.11 to 0.08 seconds, so the four knocks speed up.
                double[] at = { 0, 0.13, 0.24, 0.32 };
                for (int i = 0; i < at.Length; i++)
                {
                    // Pitches climb 820, 910, 1000, 1090 Hz, and each knock then falls to 70
                    // percent of its own, the first to 574 Hz.
                    var f = 820 + i * 90;
                    Tone(t, at[i], 0.12, f, f * 0.7, 0.7f, Wave.Sine, 0.001, 0.03);
                    Noise(t, rng, at[i], 0.03, 2500, 1800, 3, 0.6f, 0.001, 0.008);
                }
            }, 0.1f),
            "02_Meow" => OneShot(0.85, t => Voice(t, rng, 0.02, 0.78,
                x => x < 0.3 ? 620 + x / 0.3 * 360 : 980 - (x - 0.3) / 0.7 * 330,
                x => x < 0.35 ? Lerp3((380, 2300, 3000), (850, 1500, 2700), x / 0.35) : Lerp3((850, 1500, 2700), (450, 950, 2500), (x - 0.35) / 0.65),
                x => Math.Min(1, x / 0.08) * (x > 0.75 ? Math.Max(0, 1 - (x - 0.75) / 0.25) : 1), 0.6f, 0.08), 0.15f),
            "02_LogoMusic" => LogoMusic(rng),
            "03_Blink" => OneShot(0.4, t => { Bell(t, 0, 2093, 0.4, 0.6f); Bell(t, 0.05, 3136, 0.3, 0.3f); }, 0.2f),
            "04_Leap" => OneShot(0.75, t => { Noise(t, rng, 0, 0.6, 500, 3500, 1.5, 0.7f); Tone(t, 0, 0.5, 300, 1000, 0.35f, Wave.Triangle, 0.02); }, 0.15f),
            "05_KittenPeeks" => OneShot(0.55, t => { Pop(t, 0, 400, 800, 0.16, 0.7f); Pop(t, 0.17, 550, 1100, 0.18, 0.7f); Bell(t, 0.3, 1568, 0.25, 0.2f); }, 0.15f),
            "06_LogoBells" => OneShot(1.8, t =>
            {
                // The last bell starts at 0.45 and rings for 1.3 seconds, ending at 1.75, just
                // inside the 1.8 second track. Longer notes would be cut, since a non-circular
                // track drops writes past its end.
                int[] notes = { 84, 88, 91, 96 };
                for (int i = 0; i < 4; i++) Bell(t, i * 0.15, Note(notes[i]), 1.3, 0.5f);
            }, 0.3f),
            "KELVO_Voice_8" => Kelvo(rng),
            WindowOpen => OneShot(0.35, t => { Pop(t, 0, 500, 1200, 0.18, 0.7f); Noise(t, rng, 0, 0.25, 1200, 4000, 2, 0.25f); }, 0.15f),
            WindowClose => OneShot(0.35, t => { Pop(t, 0, 1000, 420, 0.2, 0.7f); Noise(t, rng, 0, 0.22, 3500, 1000, 2, 0.22f); }, 0.15f),
            GateOpen => OneShot(0.8, t => { Bell(t, 0, Note(88), 0.7, 0.5f); Bell(t, 0.14, Note(93), 0.65, 0.5f); }, 0.25f),
            GateWrong => OneShot(0.5, t => { Tone(t, 0, 0.18, 440, 420, 0.6f, Wave.Triangle, 0.004, 0.08); Tone(t, 0.17, 0.3, 349, 300, 0.6f, Wave.Triangle, 0.004, 0.12); }, 0.1f),

            "Generic Button" => OneShot(0.18, t => { Pop(t, 0, 320, 950, 0.11, 0.8f); Noise(t, rng, 0, 0.02, 3000, 3000, 2, 0.3f, 0.001, 0.006); }, 0.05f),
            "Buttons Right Menu" => OneShot(0.14, t => { Tone(t, 0, 0.08, 1500, 1100, 0.6f, Wave.Sine, 0.001, 0.025); Noise(t, rng, 0, 0.015, 4000, 4000, 2, 0.3f, 0.001, 0.004); }, 0.05f),
            "Open Right Vertical Menu" => OneShot(0.42, t => { Tone(t, 0, 0.26, 380, 1150, 0.55f, Wave.Triangle, 0.01); Bell(t, 0.22, 2093, 0.2, 0.25f); }, 0.15f),
            "Play (Start Game)" => OneShot(1.1, t =>
            {
                int[] notes = { 72, 76, 79, 84 };
                for (int i = 0; i < 4; i++) Mallet(t, i * 0.09, Note(notes[i]), 0.6, 0.6f);
                // Time 0.36 is the next step of the 0.09 second grid after four mallet notes, so
                // the bell lands as the fifth note of the run.
                Bell(t, 0.36, Note(96), 0.7, 0.3f);
                Sparkles(t, rng, 0.4, 0.5, 6);
            }, 0.25f),
            "Change Skin Tone" => OneShot(0.4, t => Noise(t, rng, 0, 0.34, 700, 4500, 1.2, 0.8f, 0.02), 0.1f),
            "Bubble Appears" => OneShot(0.28, t => { Tone(t, 0, 0.2, 380, 1000, 0.7f, Wave.Sine, 0.003, 0.08, 28, 0.04); }, 0.1f),
            "Bubble Disappears" => OneShot(0.28, t => { Tone(t, 0, 0.22, 1000, 340, 0.7f, Wave.Sine, 0.003, 0.08, 28, 0.04); }, 0.1f),
            "Open Nail Polish Bottle" => OneShot(0.4, t =>
            {
                Noise(t, rng, 0, 0.05, 1800, 900, 2, 0.7f, 0.001, 0.015);
                Tone(t, 0.01, 0.12, 700, 280, 0.7f, Wave.Sine, 0.001, 0.04);
                // With an amplitude of 0.12 against 0.7, this rising tone is only a faint ring
                // after the pop.
                Tone(t, 0.1, 0.15, 1800, 2400, 0.12f, Wave.Sine, 0.01, 0.05);
            }, 0.1f),
            "Pickup Polish Remover" => OneShot(0.45, t => { Tone(t, 0, 0.2, 240, 520, 0.7f, Wave.Sine, 0.004, 0.08); Noise(t, rng, 0.05, 0.3, 900, 500, 2, 0.35f); }, 0.12f),
            "Apply Nail Polish First Stroke Before Loop" => OneShot(0.4, t => Noise(t, rng, 0, 0.36, 1600, 2600, 0.9, 0.8f, 0.03), 0.05f),
            "Apply Nail Polish Loop" => BrushLoop(rng, 2.0, 2, 1800, 0.9),
            "Remove Polish Single Stroke" => OneShot(0.4, t => { Noise(t, rng, 0, 0.34, 1100, 1400, 2.5, 0.8f, 0.02); Tone(t, 0.05, 0.2, 1700, 1900, 0.08f, Wave.Sine, 0.03); }, 0.05f),
            "Remove Polish Loop" => BrushLoop(rng, 2.0, 3, 1200, 2.5),
            "Thickness Selection Popup" => OneShot(0.35, t => { Pop(t, 0, 450, 1000, 0.15, 0.7f); Sparkles(t, rng, 0.08, 0.25, 3); }, 0.15f),
            "Select Different Thickness" => OneShot(0.16, t => Pop(t, 0, 800, 1250, 0.1, 0.7f, Wave.Triangle), 0.05f),
            "Pickup Emojy from Bubble" => OneShot(0.22, t => Pop(t, 0, 480, 820, 0.15, 0.75f), 0.08f),
            "Apply Emojy to Nail" => OneShot(0.45, t => { Tone(t, 0, 0.12, 220, 120, 0.8f, Wave.Sine, 0.001, 0.04); Bell(t, 0.06, Note(91), 0.35, 0.25f); }, 0.12f),
            "Pickup Geometric Shape from Bubble" => OneShot(0.22, t => Pop(t, 0, 620, 1050, 0.14, 0.6f, Wave.Triangle), 0.08f),
            "Apply Geometric Shape to Nail" => OneShot(0.45, t => { Tone(t, 0, 0.12, 260, 150, 0.8f, Wave.Sine, 0.001, 0.04); Bell(t, 0.06, Note(88), 0.35, 0.25f); }, 0.12f),
            "Angle Slide Clockwise" => OneShot(0.26, t => { for (int i = 0; i < 3; i++) Tone(t, i * 0.06, 0.04, 1100 + i * 250, 1100 + i * 250, 0.5f, Wave.Triangle, 0.001, 0.01); }, 0.05f),
            "Angle Slide Counter Clockwise" => OneShot(0.26, t => { for (int i = 0; i < 3; i++) Tone(t, i * 0.06, 0.04, 1600 - i * 250, 1600 - i * 250, 0.5f, Wave.Triangle, 0.001, 0.01); }, 0.05f),
            "Size Slide Bigger" => OneShot(0.32, t => Tone(t, 0, 0.3, 600, 1400, 0.6f, Wave.Sine, 0.01, 0, 9, 0.02), 0.1f),
            "Size Slide Smaller" => OneShot(0.32, t => Tone(t, 0, 0.3, 1400, 600, 0.6f, Wave.Sine, 0.01, 0, 9, 0.02), 0.1f),
            "Camera Snap" => OneShot(0.35, t =>
            {
                // start just after the file's fade-in so the first click keeps its snap
                Noise(t, rng, 0.006, 0.025, 3500, 2500, 1.5, 0.9f, 0.0005, 0.006);
                Tone(t, 0.006, 0.05, 160, 90, 0.5f, Wave.Sine, 0.001, 0.015);
                Noise(t, rng, 0.08, 0.04, 2200, 1500, 1.5, 0.7f, 0.0005, 0.01);
                // No decay is given, so Noise uses its half-sine envelope and this quiet hiss
                // swells and fades under the second click instead of adding a third one.
                Noise(t, rng, 0.105, 0.2, 5000, 5000, 0.8, 0.08f, 0.01);
            }, 0.08f),
            "End Session Music" => EndJingle(rng),
            HomeMusic => Music(rng, 120, new[] { 60, 57, 53, 55, 60, 57, 50, 55 }, new[] { 0, 1, 0, 0, 0, 1, 1, 0 }, 0.55f),
            PlayMusic => Music(rng, 100, new[] { 53, 50, 58, 60, 53, 57, 58, 60 }, new[] { 0, 1, 0, 0, 0, 1, 0, 0 }, 0.4f),
            _ => throw new ArgumentException("No recipe for clip " + name),
        };
    }

    /// <summary>
    /// Turns a scale degree into a MIDI note, going up an octave after every seven degrees. Degree
    /// 9 from root 72 gives 72 + 12 + steps[2] = 88. The degree must not be negative, because the
    /// remainder would then index before the array.
    /// </summary>
    private static int MajorScale(int root, int degree)
    {
        int[] steps = { 0, 2, 4, 5, 7, 9, 11 };
        return root + 12 * (degree / 7) + steps[degree % 7];
    }

    private static (double, double, double) Lerp3((double, double, double) a, (double, double, double) b, double x)
    {
        // Callers may pass values past 1 and rely on the clamp to hold the target; the last vowel
        // in Kelvo does so.
        x = Math.Clamp(x, 0, 1);
        // Smoothstep easing makes the glide start and stop gently: 0.25 becomes 0.15625, while 0,
        // 0.5 and 1 stay as they are.
        x = x * x * (3 - 2 * x);
        return (a.Item1 + (b.Item1 - a.Item1) * x, a.Item2 + (b.Item2 - a.Item2) * x, a.Item3 + (b.Item3 - a.Item3) * x);
    }

    /// <summary>
    /// Runs the recipe on an empty track and finishes it. Reverb changes the level, so Normalize
    /// has to follow it, and the fades come last so that the first and last samples end at zero.
    /// Recipes can thus use amplitudes as relative weights, since the peak is brought to 0.85
    /// anyway. The track keeps its length, so the reverb tail is cut at the given seconds.
    /// </summary>
    private static Track OneShot(double seconds, Action<Track> build, float reverb)
    {
        var t = new Track(seconds);
        build(t);
        if (reverb > 0) Reverb(t, reverb, 0.04);
        Normalize(t, 0.85f);
        FadeEdges(t);
        return t;
    }

    private static void Sparkles(Track t, Random rng, double start, double span, int count)
    {
        // Starts are spaced evenly and the last falls short of start + span: six over 0.5 seconds
        // from 0.4 end with one at about 0.82. Only the pitch, 2000 to 4500 Hz, is random.
        for (int i = 0; i < count; i++)
            Bell(t, start + span * i / count, 2000 + rng.NextDouble() * 2500, 0.25, 0.12f);
    }

    /// <summary>A seamless brush loop: filtered noise whose strokes repeat a whole number of times in the loop.</summary>
    private static Track BrushLoop(Random rng, double seconds, int strokes, double centre, double q)
    {
        // There is no FadeEdges call in this method, because a fade would be heard as a gap on
        // each repeat.
        var t = new Track(seconds) { Circular = true };
        for (int i = 0; i < t.Length; i++) t.Data[i] = (float)(rng.NextDouble() * 2 - 1);
        // Both filters run circularly, so the first sample is filtered as if the end of the buffer
        // came before it.
        CircularFilter(t, new Biquad().BandPass(centre, q));
        CircularFilter(t, new Biquad().HighPass(300));
        for (int i = 0; i < t.Length; i++)
        {
            // Phase counts strokes, and because strokes is an integer the sine ends where it
            // began. Three strokes in 2 seconds give a swell 1.5 times a second, with the gain
            // moving between 0.1 and 1.
            double phase = (double)i / t.Length * strokes;
            double stroke = 0.55 + 0.45 * Math.Sin(2 * Math.PI * phase);
            t.Data[i] *= (float)stroke;
        }
        Normalize(t, 0.7f);
        return t;
    }

    private static Track LogoMusic(Random rng)
    {
        var t = new Track(5.2);
        int[] arp = { 72, 76, 79, 84, 79, 76, 77, 81, 84, 89, 84, 81, 79, 83, 86, 91 };
        // Sixteen notes 0.18 seconds apart put the last one at 2.75, just before the closing chord
        // and bells at 2.9.
        for (int i = 0; i < arp.Length; i++) Mallet(t, 0.05 + i * 0.18, Note(arp[i]), 0.5, 0.45f);
        // The pads pass decay 0 and so fade linearly over their length. The final chord lasts 2.3
        // seconds from 2.9, which ends it exactly with the 5.2 second track; change these numbers
        // together.
        foreach (var (start, chord) in new[] { (0.0, new[] { 60, 64, 67 }), (1.44, new[] { 65, 69, 72 }), (2.16, new[] { 67, 71, 74 }), (2.9, new[] { 60, 64, 67, 72 }) })
            foreach (var n in chord) Tone(t, start, start < 2.9 ? 1.5 : 2.3, Note(n), Note(n), 0.08f, Wave.Triangle, 0.12, 0);
        foreach (var n in new[] { 84, 88, 91, 96 }) Bell(t, 2.9, Note(n), 2.2, 0.18f);
        Sparkles(t, rng, 3.0, 1.0, 8);
        Reverb(t, 0.3f, 0.05);
        Normalize(t, 0.85f);
        FadeEdges(t, 0.003, 0.3);
        return t;
    }

    private static Track EndJingle(Random rng)
    {
        var t = new Track(3.4);
        int[] run = { 67, 72, 76, 79, 84 };
        // Each mallet note is doubled an octave lower by a quiet square wave. The run's last note
        // starts at 0.44, leaving room before the chord, bells and low thump that land together at
        // 0.62.
        for (int i = 0; i < run.Length; i++) { Mallet(t, i * 0.11, Note(run[i]), 0.5, 0.55f); Tone(t, i * 0.11, 0.3, Note(run[i] - 12), Note(run[i] - 12), 0.12f, Wave.Square, 0.005, 0.1); }
        foreach (var n in new[] { 60, 64, 67, 72, 76 }) Tone(t, 0.62, 2.4, Note(n), Note(n), 0.1f, Wave.Triangle, 0.02, 0.9);
        foreach (var n in new[] { 84, 88, 91, 96 }) Bell(t, 0.62, Note(n), 2.5, 0.22f);
        Sparkles(t, rng, 0.7, 1.4, 10);
        Tone(t, 0.62, 0.5, 90, 45, 0.5f, Wave.Sine, 0.002, 0.15);
        Reverb(t, 0.3f, 0.05);
        Normalize(t, 0.85f);
        FadeEdges(t, 0.003, 0.4);
        return t;
    }

    private static Track Kelvo(Random rng)
    {
        var t = new Track(1.05);
        // "k": a short bright burst
        Noise(t, rng, 0.02, 0.035, 3200, 2800, 2, 0.35f, 0.001, 0.01);
        (double, double, double) e = (560, 1900, 2650), l = (380, 1150, 2500), v = (300, 1000, 2300), o = (480, 880, 2450);
        // In these curves x is the fraction of the voice's 0.95 seconds. The formants hold e until
        // 0.25, glide through l and v, and reach o at 0.52. The level drops to 0.35 between 0.32
        // and 0.42 to mark the consonant. Pitch steps from 350 to 380 Hz at 0.35, which causes no
        // jump in the waveform because Voice accumulates phase.
        Voice(t, rng, 0.05, 0.95,
            x => x < 0.35 ? 300 + x / 0.35 * 50 : x < 0.75 ? 380 + (x - 0.35) / 0.4 * 60 : 440 - (x - 0.75) / 0.25 * 130,
            x => x < 0.25 ? e : x < 0.34 ? Lerp3(e, l, (x - 0.25) / 0.09) : x < 0.42 ? Lerp3(l, v, (x - 0.34) / 0.08) : Lerp3(v, o, (x - 0.42) / 0.1),
            x => Math.Min(1, x / 0.05) * (x is > 0.32 and < 0.42 ? 0.35 : 1) * (x > 0.82 ? Math.Max(0, 1 - (x - 0.82) / 0.18) : 1), 0.7f, 0.04);
        Reverb(t, 0.2f, 0.04);
        Normalize(t, 0.85f);
        FadeEdges(t, 0.003, 0.05);
        return t;
    }

    /// <summary>
    /// An eight-bar loop: pad chords, plucked bass, a mallet melody and light percussion. Everything is written
    /// circularly (tails wrap to the start) and the reverb runs as if the loop repeated, so the loop is seamless.
    /// </summary>
    private static Track Music(Random rng, double bpm, int[] roots, int[] minor, float drums)
    {
        // At 120 bpm a beat is 0.5 and a bar 2 seconds, so eight roots make a 16 second loop.
        double beat = 60 / bpm, bar = beat * 4;
        // Track.S returns an int, which selects the constructor that takes samples, not seconds.
        var t = new Track(Track.S(bar * roots.Length)) { Circular = true };
        for (int b = 0; b < roots.Length; b++)
        {
            double b0 = b * bar;
            int root = roots[b];
            // The arrays roots and minor run in parallel, one entry per bar, so minor must be at
            // least as long as roots. A 1 lowers the third: root 57 gives 57, 60, 64.
            int[] chord = minor[b] == 1 ? new[] { root, root + 3, root + 7 } : new[] { root, root + 4, root + 7 };
            // Each pad outlasts its bar by 5 percent to overlap the next chord; the last one wraps
            // into bar one.
            foreach (var n in chord) Tone(t, b0, bar * 1.05, Note(n), Note(n), 0.07f, Wave.Triangle, 0.25, 0);
            // bass on 1 and 3, a pickup on the last eighth
            Pluck(t, rng, b0, Note(root - 12), beat * 1.8, 0.35f, 0.995);
            // Adding 7 semitones plays the fifth of the chord on the third beat.
            Pluck(t, rng, b0 + 2 * beat, Note(root - 12 + 7), beat * 1.5, 0.28f, 0.995);
            Pluck(t, rng, b0 + 3.5 * beat, Note(root - 12), beat * 0.5, 0.22f, 0.99);
            // melody: a cheerful pattern over the chord and scale
            int[] rhythm = (b % 2 == 0) ? new[] { 0, 2, 3, 4, 6 } : new[] { 0, 1, 2, 4, 5, 6 };
            // Steps are eighth notes. Both patterns stop at 6, leaving the last eighth to the bass
            // pickup and, in even-indexed bars, the bell.
            foreach (var step in rhythm)
            {
                int[] pool = { chord[0] + 12, chord[1] + 12, chord[2] + 12, chord[0] + 24 };
                // The melody uses chord notes only, so any pick fits the harmony. The generator is
                // shared with Pluck and Noise, so changing a bass pitch or a noise length also
                // rewrites the tune that follows.
                int n = pool[rng.Next(pool.Length)];
                Mallet(t, b0 + step * beat / 2, Note(n), beat * 1.2, 0.22f);
            }
            // percussion
            for (int i = 0; i < 8; i++)
                Noise(t, rng, b0 + i * beat / 2, 0.05, 7000, 7000, 1.2, drums * (i % 2 == 0 ? 0.18f : 0.1f), 0.001, 0.012);
            Tone(t, b0, 0.18, 110, 50, drums * 0.9f, Wave.Sine, 0.001, 0.06);
            Tone(t, b0 + 2 * beat, 0.18, 110, 50, drums * 0.8f, Wave.Sine, 0.001, 0.06);
            Noise(t, rng, b0 + beat, 0.12, 1800, 1500, 1.5, drums * 0.3f, 0.001, 0.03);
            Noise(t, rng, b0 + 3 * beat, 0.12, 1800, 1500, 1.5, drums * 0.3f, 0.001, 0.03);
        }
        for (int b = 0; b < roots.Length; b += 2) Bell(t, b * bar + beat * 3.5, Note(roots[b] + 36), 1.2, 0.05f);
        Reverb(t, 0.25f, 0.05, circular: true);
        Normalize(t, 0.8f);
        // start the file between two beats, so the loop point does not fall on an attack
        int shift = Track.S(beat * 0.75);
        // Rotation only moves the starting point, which is harmless as the loop is already
        // seamless. At 100 bpm the shift is 0.45 seconds, or 19845 samples, halfway between two
        // eighths. The copy is not circular, so anything that must wrap has to be written before
        // this.
        var rotated = new Track(t.Length);
        for (int i = 0; i < t.Length; i++) rotated.Data[i] = t.Data[(i + shift) % t.Length];
        return rotated;
    }
}
