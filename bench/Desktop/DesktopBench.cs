using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;
using Engine.Graphics;
using Engine.Hosting;
using Engine.UI;

namespace Bench.Desktop;

/// <summary>
/// Frame times of the real desktop window at 1280 x 720 (run it under Xvfb on a machine without a
/// display), each beside what a minimal raylib program needs for the same picture in the same window:
/// an empty frame, and 500 images, 50 texts and 5 sprite masks against 505 quads from one atlas and
/// the same texts. The cases take turns in rounds (the project's frames and the raw ones interleaved,
/// which goes first alternating), so none runs in a state another one left. Then the cost of a
/// 280 x 512 texture changed every frame, and, each in a process of its own, the real game (the nail
/// scene while a stroke is painted, Home with a popup open, resident memory by kind and by mapping beside
/// the minimal window's) and the time from launch to the first frame beside a minimal window's (the
/// program ./play.sh plays, with both programs' timelines side by side). Presenting does not wait for the
/// display. The game's frames are held against the raw program's frame of the drawn scene, its resident
/// and peak memory against the minimal window's. Ratios are printed as "ratio figure: value x" (the
/// project's figure over its limit's).
/// </summary>
public static class DesktopBench
{
    public const int Width = 1280, Height = 720;
    private const int Rounds = 4, WarmFrames = 15, RoundFrames = 45;
    internal const string ResultPrefix = "@@ ";
    private const string FigurePrefix = "@@= ";

    /// <summary>A figure a child process hands the parent: "@@= name value".</summary>
    internal static void Figure(string name, double value) => Console.WriteLine(FigurePrefix + name + " " + value.ToString("R", CultureInfo.InvariantCulture));

    public static void Run()
    {
        Console.WriteLine("desktop: frames of the real window at 1280 x 720");
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  skipped: no display (DISPLAY is not set); run under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
            return;
        }
        double rawFrame = Synthetic();
        var figures = new Dictionary<string, double>();
        Child(figures, "desktop-game", "popup");
        Child(figures, "desktop-game", "nail");
        Child(figures, "desktop-minimal-window", "memory");
        string root = AppRunnerRoot();
        string app = PlayBuild(root);
        PublishedAtHome(app, figures);
        double Get(string k) => figures.TryGetValue(k, out var v) ? v : double.NaN;
        Console.WriteLine(Inv($"  the minimal window: resident {Get("minimal-resident"):F0} MB, peak {Get("minimal-peak"):F0} MB"));
        Console.WriteLine(Inv($"ratio nail scene while a stroke is painted (to the raw scene's frame): {Get("nail-frame") / rawFrame:F2}x"));
        Console.WriteLine(Inv($"ratio Home with a popup open (to the raw scene's frame): {Get("popup-frame") / rawFrame:F2}x"));
        Console.WriteLine(Inv($"ratio resident memory at Home: {Get("home-resident") / Get("minimal-resident"):F2}x"));
        Console.WriteLine(Inv($"ratio peak memory up to Home: {Get("home-peak") / Get("minimal-peak"):F2}x"));
        Console.WriteLine(Inv($"ratio resident memory in the nail scene after painting: {Get("nail-resident") / Get("minimal-resident"):F2}x"));
        Console.WriteLine(Inv($"ratio peak memory up to the painted nail: {Get("nail-peak") / Get("minimal-peak"):F2}x"));
        Console.WriteLine(Inv($"  the published program ({Path.GetRelativePath(root, app)}) at Home, {PublishedSettle.TotalSeconds:F0} s after Home was built: resident {Get("published-resident"):F0} MB, peak {Get("published-peak"):F0} MB"));
        Console.WriteLine(Inv($"ratio resident memory of the published program at Home: {Get("published-resident") / Get("minimal-resident"):F2}x"));
        Console.WriteLine(Inv($"ratio peak memory of the published program up to Home: {Get("published-peak") / Get("minimal-peak"):F2}x"));
        MemoryMap.PrintTables(figures, ("minimal", "minimal"), ("home", "Home"), ("nail", "nail"), ("published", "published"));
        FirstFrame(root, app);
    }

    private static readonly TimeSpan PublishedSettle = TimeSpan.FromSeconds(3);

    /// <summary>
    /// The program ./play.sh plays, left to run by itself (a fixed step a frame) to Home and measured from
    /// outside a few seconds after Home was built (its timeline says when): resident and peak memory and
    /// the mapping groups, as figures "published-...". The in-process figures run the game's JIT-compiled
    /// assemblies inside this benchmark; these are the precompiled build a player starts.
    /// </summary>
    private static void PublishedAtHome(string app, Dictionary<string, double> figures)
    {
        string data = Path.Combine(Path.GetTempPath(), "salon-bench-published-" + Guid.NewGuid().ToString("N")[..8]);
        var psi = new ProcessStartInfo(app) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--frames", "3600", "--fixed-step", "--data", data, "--service", GameDriver.ClosedServiceUrl() }) psi.ArgumentList.Add(a);
        psi.Environment[StartupTimeline.Variable] = "1";
        SetDotnetRoot(psi);
        using var p = Process.Start(psi)!;
        var e = p.StandardError.ReadToEndAsync();
        try
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                if (!line.StartsWith(StartupTimeline.Prefix, StringComparison.Ordinal) || !line.Contains("scene Home built", StringComparison.Ordinal)) continue;
                Thread.Sleep(PublishedSettle);
                if (p.HasExited) break;
                figures["published-resident"] = StatusMegabytes(p.Id, "VmRSS:");
                figures["published-peak"] = StatusMegabytes(p.Id, "VmHWM:");
                MemoryMap.ReadGroupsOf(p.Id, "published", figures);
                break;
            }
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
            _ = e.Result;
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        if (!figures.ContainsKey("published-resident")) Console.WriteLine("  the published program did not reach Home");
    }

    private static double StatusMegabytes(int pid, string key)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith(key, StringComparison.Ordinal))
                return double.Parse(line.AsSpan(key.Length).Trim().ToString().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    private static void SetDotnetRoot(ProcessStartInfo psi)
    {
        // the published program's launcher finds the runtime this benchmark runs on, as ./play.sh has it
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DOTNET_ROOT")))
            psi.Environment["DOTNET_ROOT"] = Path.GetFullPath(Path.Combine(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
    }

    /// <summary>Only the drawn cases (bench -- desktop-draw), for a quick look while working on the renderer.</summary>
    public static void RunDrawn() => Synthetic();

    /// <summary>Only the start-up of the program ./play.sh plays beside the minimal window (bench -- desktop-first).</summary>
    public static void RunFirstFrame()
    {
        string root = AppRunnerRoot();
        FirstFrame(root, PlayBuild(root));
    }

    // ---- the drawn cases, interleaved with the raw program --------------------------------------------

    private sealed class Case
    {
        public required string Name;
        public required Action Enter;
        public required Action Project;
        public Action? Raw;
        public readonly List<double> ProjectTimes = new(), RawTimes = new(), ReplayTimes = new();
    }

    /// <summary>The drawn cases; answers the raw program's median frame of the drawn scene.</summary>
    private static double Synthetic()
    {
        string data = Path.Combine(Path.GetTempPath(), "salon-bench-desktop-" + Guid.NewGuid().ToString("N")[..8]);
        var host = new DesktopHost(new HostOptions { ScreenWidth = Width, ScreenHeight = Height, PersistentDataPath = data })
        {
            UseWindowInput = false,
            VSync = false,
        };
        try
        {
            host.Open("desktop benchmark");
            var layout = BenchLayout.Make();
            using var raw = new RawScene(layout);

            var sceneCanvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
            BuildScene(sceneCanvas.transform, layout);
            var boardCanvas = new GameObject("BoardCanvas", typeof(RectTransform), typeof(Canvas));
            boardCanvas.GetComponent<Canvas>()!.sortingOrder = 1;
            var board = new Texture2D(280, 512);
            var rawImage = GameObject.CreateUI("board", boardCanvas.transform, typeof(RawImage));
            rawImage.rectTransform.sizeDelta = new Vector2(280, 512);
            rawImage.GetComponent<RawImage>()!.texture = board;
            var pixels = new Color32[280 * 512];
            int n = 0;
            var painter = new GameObject("painter").AddComponent<Painter>();

            void Show(bool scene, bool boardShown, Action? paint)
            {
                sceneCanvas.SetActive(scene);
                boardCanvas.SetActive(boardShown);
                painter.Paint = paint;
            }
            void PaintWhole()
            {
                byte v = (byte)(n++ * 7);
                Array.Fill(pixels, new Color32(v, (byte)(255 - v), 128, 255));
                board.SetPixels32(pixels);
                board.Apply();
            }
            void PaintRegion()
            {
                byte v = (byte)(n++ * 7);
                pixels[0] = new Color32(v, v, v, 255);
                board.SetPixels32(100, 200, 64, 64, pixels.AsSpan(0, 64 * 64));
                board.Apply();
            }
            void Step() => host.Step();

            var cases = new List<Case>
            {
                new() { Name = "empty frame", Enter = () => Show(false, false, null), Project = Step, Raw = raw.DrawEmpty },
                new() { Name = "500 images, 50 texts, 5 masks", Enter = () => Show(true, false, null), Project = Step, Raw = raw.DrawScene },
                new() { Name = "  + a 280 x 512 texture, unchanged", Enter = () => Show(true, true, null), Project = Step },
                new() { Name = "  + that texture changed each frame", Enter = () => Show(true, true, PaintWhole), Project = Step },
                new() { Name = "  + a 64 x 64 region of it changed each frame", Enter = () => Show(true, true, PaintRegion), Project = Step },
            };

            // the renderer's own replay of the list: systems just before and after it in the Draw phase
            var replayClock = new Stopwatch();
            List<double>? replayInto = null;
            Runtime.AddSystem(FramePhase.Draw, () => replayClock.Restart(), DrawOrder.Replay - 1);
            Runtime.AddSystem(FramePhase.Draw, () => replayInto?.Add(replayClock.Elapsed.TotalMilliseconds), DrawOrder.Replay + 1);

            var sw = new Stopwatch();
            void Frames(Action frame, List<double>? into, int count)
            {
                for (int i = 0; i < count; i++)
                {
                    sw.Restart();
                    frame();
                    double ms = sw.Elapsed.TotalMilliseconds;
                    into?.Add(ms);
                }
            }
            // round 0 warms everything up (JIT, uploads, glyph atlases) and is not counted
            for (int round = 0; round <= Rounds; round++)
            {
                for (int k = 0; k < cases.Count; k++)
                {
                    var c = cases[(k + round) % cases.Count];
                    c.Enter();
                    bool counted = round > 0;
                    bool rawFirst = round % 2 == 1;
                    if (rawFirst && c.Raw != null) { Frames(c.Raw, null, WarmFrames); Frames(c.Raw, counted ? c.RawTimes : null, RoundFrames); }
                    Frames(c.Project, null, round == 0 ? 200 : WarmFrames);
                    replayInto = counted ? c.ReplayTimes : null;
                    Frames(c.Project, counted ? c.ProjectTimes : null, RoundFrames);
                    replayInto = null;
                    if (!rawFirst && c.Raw != null) { Frames(c.Raw, null, WarmFrames); Frames(c.Raw, counted ? c.RawTimes : null, RoundFrames); }
                }
            }

            Console.WriteLine($"  {"case",-50} {"median ms",10} {"p99 ms",8} {"replay ms",10} {"raw median",11} {"raw p99",8}");
            foreach (var c in cases)
            {
                var (m, p) = Stats(c.ProjectTimes);
                string rawPart = "";
                if (c.Raw != null) { var (rm, rp) = Stats(c.RawTimes); rawPart = Inv($"{rm,11:F2} {rp,8:F2}"); }
                Console.WriteLine(Inv($"  {c.Name,-50} {m,10:F2} {p,8:F2} {Stats(c.ReplayTimes).median,10:F2}") + rawPart);
            }
            double still = Stats(cases[2].ProjectTimes).median;
            double whole = Stats(cases[3].ProjectTimes).median - still, region = Stats(cases[4].ProjectTimes).median - still;
            double stillReplay = Stats(cases[2].ReplayTimes).median;
            double wholeReplay = Stats(cases[3].ReplayTimes).median - stillReplay, regionReplay = Stats(cases[4].ReplayTimes).median - stillReplay;
            Console.WriteLine(Inv($"  a changed texture per frame (minus the unchanged case), whole 280 x 512: frame {whole:F2} ms, renderer's replay {wholeReplay:F2} ms; 64 x 64 region: frame {region:F2} ms, replay {regionReplay:F2} ms"));
            Console.WriteLine(Inv($"  uploads: {host.Renderer!.TextureUploads} whole, {host.Renderer.TextureRegionUpdates} regions; font atlas loads {host.Renderer.FontAtlasLoads}; last frame {host.Renderer.LastTextureChanges} texture changes, {host.Renderer.LiveTextures} textures alive"));
            Console.WriteLine(Inv($"ratio empty frame: {Stats(cases[0].ProjectTimes).median / Stats(cases[0].RawTimes).median:F2}x"));
            Console.WriteLine(Inv($"ratio 500 images, 50 texts, 5 masks: {Stats(cases[1].ProjectTimes).median / Stats(cases[1].RawTimes).median:F2}x"));
            Console.WriteLine(Inv($"figure texture changed each frame: {whole:F2} ms (of it in the renderer's replay {wholeReplay:F2} ms)"));
            return Stats(cases[1].RawTimes).median;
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

    internal static (double median, double p99) Stats(List<double> times)
    {
        var a = times.ToArray();
        Array.Sort(a);
        return (Percentile(a, 0.5), Percentile(a, 0.99));
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    internal static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>The synthetic scene: 5 disc masks with 20 images each, 400 images outside them and 50 texts.</summary>
    private static void BuildScene(Transform canvas, BenchLayout layout)
    {
        var sprites = layout.Tiles.Select(t => Sprite.Create(t)).ToArray();
        var discSprite = Sprite.Create(layout.Disc);
        foreach (var m in layout.Masks)
        {
            var go = GameObject.CreateUI("mask", canvas, typeof(Image), typeof(Mask));
            go.rectTransform.anchoredPosition = m.At;
            go.rectTransform.sizeDelta = new Vector2(m.Size, m.Size);
            go.GetComponent<Image>()!.sprite = discSprite;
            foreach (var q in m.Images) AddImage(go.transform, sprites[q.Tile], q);
        }
        foreach (var q in layout.Images) AddImage(canvas, sprites[q.Tile], q);
        foreach (var t in layout.Texts)
        {
            var go = GameObject.CreateUI("text", canvas, typeof(Text));
            go.rectTransform.anchoredPosition = t.At;
            go.rectTransform.sizeDelta = new Vector2(240, 40);
            var text = go.GetComponent<Text>()!;
            text.fontSize = t.Size;
            text.color = Color.black;
            text.text = t.Words;
        }
    }

    private static void AddImage(Transform parent, Sprite sprite, BenchLayout.Quad q)
    {
        var go = GameObject.CreateUI("image", parent, typeof(Image));
        go.rectTransform.anchoredPosition = q.At;
        go.rectTransform.sizeDelta = new Vector2(q.Size, q.Size);
        go.rectTransform.localEulerAngles = new Vector3(0, 0, q.Angle);
        go.GetComponent<Image>()!.sprite = sprite;
    }

    // ---- processes of their own ---------------------------------------------------------------------

    private static string BenchDll => Path.Combine(AppContext.BaseDirectory, "Bench.dll");

    /// <summary>Runs this program again with the arguments, prints its result lines and gathers its figures.</summary>
    private static void Child(Dictionary<string, double> figures, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(BenchDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith(FigurePrefix, StringComparison.Ordinal))
            {
                var parts = line[FigurePrefix.Length..].Split(' ');
                if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) figures[parts[0]] = v;
            }
            else if (line.StartsWith(ResultPrefix, StringComparison.Ordinal)) Console.WriteLine(line[ResultPrefix.Length..]);
        }
        p.WaitForExit();
        if (p.ExitCode != 0) Console.WriteLine($"  {string.Join(' ', args)} failed ({p.ExitCode}): {err.Result.Trim()}");
    }

    /// <summary>One run of a program up to its first frame and its exit: its timeline (ms since it was launched, in order) and the time to its exit.</summary>
    private sealed record Launched(List<(string what, double ms)> Marks, double ExitMs);

    /// <summary>Starts a program with the timeline on, counted from this moment on this process's clock, and waits for its exit.</summary>
    private static Launched Launch(string program, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        SetDotnetRoot(psi);
        psi.Environment[StartupTimeline.Variable] = StartupTimeline.LaunchedAt(DateTime.UtcNow);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        double exit = sw.Elapsed.TotalMilliseconds;
        _ = e.Result;
        var marks = new List<(string, double)>();
        foreach (var l in o.Result.Split('\n'))
        {
            if (!l.StartsWith(StartupTimeline.Prefix, StringComparison.Ordinal)) continue;
            var rest = l[StartupTimeline.Prefix.Length..];
            int sp = rest.IndexOf(" ms ", StringComparison.Ordinal);
            if (sp < 0 || !double.TryParse(rest[..sp], NumberStyles.Float, CultureInfo.InvariantCulture, out var at)) continue;
            marks.Add((rest[(sp + 4)..].Trim(), at));
        }
        return new Launched(marks, exit);
    }

    private const string FirstFrameShown = "first frame shown";
    private const int FirstFrameRuns = 8;

    /// <summary>
    /// The program ./play.sh plays (published ReadyToRun into artifacts/play by scripts/play-build.sh, built
    /// first when it is out of date) up to its first frame on the screen, beside a minimal raylib window doing
    /// the same, taking turns; both print their timelines, so what each spends is set side by side, phase by
    /// phase. The first frame is the moment the frame was handed to the display; the exit follows one frame
    /// and closing the window.
    /// </summary>
    private static void FirstFrame(string root, string app)
    {
        string[] AppArgs(string data) => new[] { "--frames", "1", "--data", data, "--service", GameDriver.ClosedServiceUrl() };
        var ours = new List<Launched>();
        var minimal = new List<Launched>();
        for (int i = 0; i <= FirstFrameRuns; i++)
        {
            string data = Path.Combine(Path.GetTempPath(), "salon-bench-first-" + Guid.NewGuid().ToString("N")[..8]);
            Launched a, b;
            if (i % 2 == 0) { a = Launch(app, AppArgs(data)); b = Launch("dotnet", new[] { BenchDll, "desktop-minimal-window" }); }
            else { b = Launch("dotnet", new[] { BenchDll, "desktop-minimal-window" }); a = Launch(app, AppArgs(data)); }
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            if (i == 0) continue; // the first pair fills the disk cache
            ours.Add(a);
            minimal.Add(b);
        }
        var (oursMarks, oursOrder) = Medians(ours);
        var (minimalMarks, _) = Medians(minimal);
        Console.WriteLine(Inv($"  start-up, ms since launch (median of {FirstFrameRuns} runs each, taking turns): the published program ({Path.GetRelativePath(root, app)}) and the minimal window"));
        Console.WriteLine($"    {"",-42}{"published",10}{"(+step)",9}{"minimal",10}");
        double last = 0;
        foreach (var what in oursOrder.Append("exit"))
        {
            double at = oursMarks[what];
            string limit = minimalMarks.TryGetValue(what, out var m) ? Inv($"{m,10:F0}") : "         -";
            Console.WriteLine(Inv($"    {what,-42}{at,10:F0}{"(+" + (at - last).ToString("F0", CultureInfo.InvariantCulture) + ")",9}") + limit);
            last = at;
        }
        // the phases both programs have: what the published program spends in each beyond the minimal window
        var common = new[] { "program entered", "window open", FirstFrameShown, "window closed", "exit" }.Where(w => oursMarks.ContainsKey(w) && minimalMarks.ContainsKey(w)).ToList();
        Console.WriteLine($"    {"phase (both programs)",-42}{"published",10}{"minimal",10}{"excess",9}");
        string from = "launch";
        double o0 = 0, m0 = 0;
        foreach (var w in common)
        {
            double o = oursMarks[w] - o0, mm = minimalMarks[w] - m0;
            Console.WriteLine(Inv($"    {from + " to " + w,-42}{o,10:F0}{mm,10:F0}{o - mm,9:+0;-0}"));
            (from, o0, m0) = (w, oursMarks[w], minimalMarks[w]);
        }
        if (!oursMarks.ContainsKey(FirstFrameShown) || !minimalMarks.ContainsKey(FirstFrameShown))
        {
            Console.WriteLine("  (a program printed no timeline: no first-frame ratio)");
            return;
        }
        Console.WriteLine(Inv($"ratio first frame (launch to the first frame shown): {oursMarks[FirstFrameShown] / minimalMarks[FirstFrameShown]:F2}x"));
        Console.WriteLine(Inv($"ratio launch to exit after one frame: {oursMarks["exit"] / minimalMarks["exit"]:F2}x"));
    }

    /// <summary>The median of each mark over the runs (and of the exit, as "exit"), and the marks in the order the first run printed them.</summary>
    private static (Dictionary<string, double> medians, List<string> order) Medians(List<Launched> runs)
    {
        var order = runs.Count > 0 ? runs[0].Marks.Select(m => m.what).Distinct().ToList() : new List<string>();
        var medians = new Dictionary<string, double>();
        foreach (var what in order)
        {
            var times = runs.SelectMany(r => r.Marks.Where(m => m.what == what).Take(1).Select(m => m.ms)).ToList();
            if (times.Count > 0) medians[what] = Stats(times).median;
        }
        medians["exit"] = Stats(runs.Select(r => r.ExitMs).ToList()).median;
        return (medians, order.Where(medians.ContainsKey).ToList());
    }

    /// <summary>Brings the program ./play.sh plays up to date as ./play.sh does (scripts/play-build.sh) and answers its executable.</summary>
    private static string PlayBuild(string root)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = root };
        psi.ArgumentList.Add(Path.Combine(root, "scripts", "play-build.sh"));
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("building the program ./play.sh plays failed: " + o.Result + e.Result);
        return Path.Combine(root, "artifacts", "play", "bin", OperatingSystem.IsWindows() ? "SalonApp.exe" : "SalonApp");
    }

    private static string AppRunnerRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Salon.slnx"))) return d.FullName;
        var recorded = typeof(DesktopBench).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "RepositoryRoot")?.Value;
        return recorded ?? throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// A minimal raylib window that draws one frame and closes (the start-up and memory limit), printing the
    /// start-up timeline as the program does when launched with it; with "memory" it hands over its memory figures.
    /// </summary>
    public static void MinimalWindow(bool memory)
    {
        MinimalMark("program entered");
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        MinimalMark("opening the window");
        Raylib_cs.Raylib.InitWindow(Width, Height, "minimal");
        MinimalMark("window open");
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib_cs.Raylib.EndDrawing();
        MinimalMark(FirstFrameShown);
        if (memory)
        {
            Figure("minimal-resident", GameDriver.ResidentMegabytes());
            Figure("minimal-peak", GameDriver.PeakResidentMegabytes());
            MemoryMap.Report("minimal", null);
        }
        Raylib_cs.Raylib.CloseWindow();
        MinimalMark("window closed");
    }

    // the engine's timeline line, written here so the minimal window loads nothing of the engine
    private static void MinimalMark(string what)
    {
        if (!long.TryParse(Environment.GetEnvironmentVariable(StartupTimeline.Variable), NumberStyles.None, CultureInfo.InvariantCulture, out long ticks) || ticks <= 1) return;
        double ms = (DateTime.UtcNow - new DateTime(ticks, DateTimeKind.Utc)).TotalMilliseconds;
        Console.WriteLine(StartupTimeline.Prefix + ms.ToString("F1", CultureInfo.InvariantCulture) + " ms " + what);
    }
}
