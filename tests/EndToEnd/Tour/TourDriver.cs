using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;
using Engine.Events;
using Engine.Graphics;
using Engine.Hosting;
using Engine.Platform;
using KelvoCore.KelvoCloud;

namespace EndToEnd.Tour;

/// <summary>What one tour does besides the road: where its service is, and the window shape it turns to on the way.</summary>
public sealed class TourPlan
{
    public int Width, Height;
    public SystemLanguage Language;
    /// <summary>The service the game talks to; null: a loopback port where nothing listens (the game plays offline).</summary>
    public string? ServiceUrl;
    /// <summary>The shape the window is turned to (and back from) on Home, the nail scene and the decoration scene; null: none.</summary>
    public (int width, int height)? TurnTo;
    /// <summary>Where each screen's layout is written for comparison with another tour's; null: nowhere.</summary>
    public string? LayoutFolder;
    /// <summary>Where a screenshot of every screen is saved; null: nowhere.</summary>
    public string? ShotsFolder;
    /// <summary>Languages (their two-letter codes) the player also picks in the chooser on Home, each seen in For Parents.</summary>
    public string[] OtherLanguages = Array.Empty<string>();
}

/// <summary>
/// Plays the whole road in the real window at one window shape and one language, through the window
/// system's own pointer (xdotool) as a player's mouse: Home, theme, hand scene, nail scene, full-hand
/// view, decoration scene, photo shoot, game over, Home and the album. A tap or a drag is made only
/// where a player could make it: its point on the screen and the control itself the front-most thing
/// there. On every screen it runs the layout check and the screen's own checks, and saves a
/// screenshot when a folder is given. Every fault is collected; where the road is blocked for a
/// player, the fault is recorded and the control is pressed directly so the rest is still checked.
/// </summary>
public sealed class TourDriver : IDisposable
{
    /// <summary>
    /// How long one wait for the game may take before the tour gives up: a hang guard only (<see cref="HangGuard"/>;
    /// a machine shared by a dozen other runs has taken over a minute and a half to reach Home).
    /// </summary>
    private static readonly TimeSpan WaitLimit = HangGuard.Limit;

    private readonly DesktopHost _host;
    private readonly TourPlan _plan;
    private readonly string _language, _temp, _title;
    private string _shape;
    private readonly XInput? _x;
    private int _screenNumber;

    public List<string> Faults { get; } = new();

    public TourDriver(TourPlan plan)
    {
        _plan = plan;
        _shape = $"{plan.Width}x{plan.Height}";
        _language = plan.Language.ToString().ToLowerInvariant();
        _temp = Path.Combine(Path.GetTempPath(), "salon-tour-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(_temp);

        NativePlatform.Options = new PlatformOptions { GalleryFolder = Path.Combine(_temp, "gallery") };

        _host = new DesktopHost(new HostOptions
        {
            ScreenWidth = plan.Width,
            ScreenHeight = plan.Height,
            PersistentDataPath = Path.Combine(_temp, "data"),
            ResourcesPath = Path.Combine(AppRunner.RepoRoot, "resources"),
            SystemLanguage = plan.Language,
        })
        { MinimumSize = App.AppOptions.MinimumWindow };
        _title = "salon tour " + _shape + " " + Guid.NewGuid().ToString("N")[..6];
        _host.Open(_title);
        // the window's own pointer feeds the game, moved by the window system as a mouse would move it
        if (!XInput.Available) throw new InvalidOperationException("xdotool is not installed (scripts/deps.sh installs it)");
        Step(2);
        _x = XInput.Find(_title, out string why) ?? throw new InvalidOperationException(why);
        NativePlatform.Links = new RecordingLinkOpener();
        // a player whose language was chosen for their country (the game takes the device's language only where its country speaks it)
        var country = plan.Language switch { SystemLanguage.Hebrew => "Israel", SystemLanguage.Arabic => "United Arab Emirates", _ => null };
        if (country != null)
        {
            PlayerPrefs.SetString(KelvoCore.Constants.PreferenceKeys.COUNTRY, country);
            PlayerPrefs.SetInt(KelvoCore.Constants.PreferenceKeys.LANGUAGE, (int)plan.Language);
        }
        // offline, every service of the game is asked at a loopback port where nothing listens
        App.Startup.Prepare(new App.AppOptions { ServiceUrl = plan.ServiceUrl ?? WebTestServer.ClosedUrl("") });
        // online, the feed and its pictures come however busy the machine: a request ends by the service's answer
        Engine.Net.WebRequest.timeoutForNewRequests = HangGuard.Seconds;
    }

    public void Dispose()
    {
        _host.Dispose();
        App.Startup.UseService(null);
        try { Directory.Delete(_temp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // ---- the frame clock and waits ---------------------------------------------------------------

    private void Step(int frames = 1) => _host.Step(frames);

    /// <summary>Runs frames until the condition holds; a fault (and false) when it never does.</summary>
    private bool WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > WaitLimit) { Fault("hang", $"timed out waiting for {what}"); return false; }
            Step();
        }
        return true;
    }

    /// <summary>Lets the given seconds of game time pass (tweens and routines run on game time).</summary>
    private void Settle(float seconds)
    {
        float until = Time.time + seconds;
        WaitFor(() => Time.time >= until, $"{seconds} s of game time");
    }

    private static bool Loading => KelvoCore.ScreenLoader.instance != null && KelvoCore.ScreenLoader.instance.IsLoadingScreen;

    private static bool Showing(string scene) => SceneManager.LoadedScenes.Any(s => s.name == scene);

    /// <summary>
    /// Waits for the screen, then closes the feed's popups on it as a player would (which popups come hangs on the
    /// wall clock: a cooldown of minutes, the session's length). The first Home waits for its greeting itself.
    /// </summary>
    private bool WaitForScene(string scene, bool closePopups = true)
    {
        bool ok = WaitFor(() => Showing(scene) && !Loading, "scene " + scene);
        Settle(1.2f);
        if (ok && closePopups) ClosePopups(scene);
        return ok;
    }

    // ---- finding ---------------------------------------------------------------------------------

    private static GameObject? Find(string name) => LayoutCheck.ActiveObjects().FirstOrDefault(g => g.name == name);

    private static T? Find<T>() where T : Component => LayoutCheck.ActiveObjects().Select(g => g.GetComponent<T>()).FirstOrDefault(c => c != null);

    private static IEnumerable<T> All<T>() where T : Component => LayoutCheck.ActiveObjects().Select(g => g.GetComponent<T>()).Where(c => c != null)!;

    public static Vector2 Centre(GameObject go) => LayoutCheck.ScreenRect(go).center;

    /// <summary>Where the tour is: the shape, language and last screen, for a fault's line.</summary>
    private string Where => $"{_screenNumber:00}-{_screenName}";

    private string _screenName = "start";

    private GameObject? Need(string name)
    {
        var go = Find(name);
        if (go == null) Fault("missing", $"no {name} on screen");
        return go;
    }

    // ---- the pointer, as a player moves it -------------------------------------------------------

    /// <summary>The window pixel the pointer goes to for a screen point (the game reads it back as the point it returns).</summary>
    private static (int x, int y) Pixel(Vector2 p) => ((int)MathF.Round(p.x), (int)MathF.Round(Engine.Screen.height - p.y));

    private static Vector2 Seen((int x, int y) px) => new(px.x, Engine.Screen.height - px.y);

    private static bool OnScreen((int x, int y) px) => px.x >= 0 && px.y >= 0 && px.x < Engine.Screen.width && px.y < Engine.Screen.height;

    private bool MovePointer(Vector2 p)
    {
        var px = Pixel(p);
        _x!.MoveTo(px.x, px.y);
        var seen = Seen(px);
        return WaitFor(() => (new Vector2(Input.mousePosition.x, Input.mousePosition.y) - seen).sqrMagnitude < 0.25f, $"the pointer at ({px.x},{px.y})");
    }

    private bool PressPointer(bool down)
    {
        if (!down)
        {
            _x!.Release();
            return WaitFor(() => !Input.GetMouseButton(0), "the button released");
        }
        // a player taps what has appeared, and presses again when a press fell as a new screen or window
        // appeared (its hold-off began after the wait), as the tour does
        for (int attempt = 1; ; attempt++)
        {
            if (!Presses.AwaitTaken(WaitFor)) return false;
            _x!.Press();
            if (!WaitFor(() => Input.GetMouseButton(0) || Input.pressesHeldOff, "the button pressed")) return false;
            if (Input.GetMouseButton(0)) return true;
            _x.Release();
            if (!WaitFor(() => !Input.GetMouseButton(0), "the held-off press released")) return false;
            if (attempt == 3) { Fault("hang", "three presses in a row fell while the screen took none"); return false; }
        }
    }

    /// <summary>
    /// Why a player could not touch <paramref name="target"/> at the point: off the screen, or something
    /// else in front of it there; null when they can.
    /// </summary>
    private static string? Unreachable(GameObject target, Vector2 p)
    {
        var px = Pixel(p);
        if (!OnScreen(px)) return $"at ({p.x:0},{p.y:0}) is off the {Engine.Screen.width}x{Engine.Screen.height} screen";
        var hit = LayoutCheck.FrontHit(Seen(px));
        if (hit == null) return $"at ({p.x:0},{p.y:0}) takes no tap (nothing there catches the pointer)";
        if (hit != target && !hit.transform.IsChildOf(target.transform)) return $"at ({p.x:0},{p.y:0}) is covered by {LayoutCheck.PathOf(hit)}";
        return null;
    }

    /// <summary>A tap on the control's middle, as a player taps what they see; a fault when a player can't.</summary>
    private bool Tap(string name)
    {
        var go = Need(name);
        return go != null && Tap(go);
    }

    private bool Tap(GameObject target) => Tap(target, Centre(target), target);

    /// <summary>
    /// A tap at the point meant for <paramref name="target"/>. When the point is off the screen or something
    /// else is in front of it, that is a fault, and the tap is made directly on the control (as if the
    /// player could reach it) so that the rest of the road is still toured.
    /// </summary>
    private bool Tap(GameObject target, Vector2 p, GameObject? pressedDirectlyOnFault)
    {
        string? why = Unreachable(target, p);
        if (why != null)
        {
            Fault("reach", $"the tap on {LayoutCheck.PathOf(target)} {why}");
            if (pressedDirectlyOnFault != null) PressDirectly(pressedDirectlyOnFault, p);
            return true;
        }
        return MovePointer(p) && PressPointer(true) && PressPointer(false);
    }

    private void PressDirectly(GameObject target, Vector2 p)
    {
        var es = EventSystem.current;
        if (es == null) return;
        var data = new PointerEventData(es) { position = p, pressPosition = p, pointerId = -1, button = PointerEventData.InputButton.Left };
        ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.pointerDownHandler);
        ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.pointerUpHandler);
        ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.pointerClickHandler);
        Step(2);
    }

    /// <summary>
    /// A drag with the button held from <paramref name="from"/> to <paramref name="to"/>. It starts on
    /// <paramref name="grab"/> (a thumb, a handle) or, when that is null, on the world behind the user
    /// interface (the nail being painted). A point a player can't reach is a fault, and no drag is made.
    /// </summary>
    private bool Drag(GameObject? grab, Vector2 from, Vector2 to, int steps = 16, bool upFirst = false, string what = "drag")
    {
        string? why = grab != null ? Unreachable(grab, from) : OntoWorld(from);
        var path = new List<Vector2>();
        var start = from;
        if (upFirst) { start = from + new Vector2(0, 40); path.Add(start); }
        for (int i = 1; i <= steps; i++) path.Add(Vector2.Lerp(start, to, i / (float)steps));
        if (why == null)
            foreach (var p in path)
                if (!OnScreen(Pixel(p))) { why = $"passes ({p.x:0},{p.y:0}), off the {Engine.Screen.width}x{Engine.Screen.height} screen"; break; }
        if (why != null)
        {
            Fault("reach", $"the {what} from {(grab != null ? LayoutCheck.PathOf(grab) : "the nail")} {why}");
            return false;
        }
        if (!MovePointer(from) || !PressPointer(true)) return false;
        foreach (var p in path)
            if (!MovePointer(p)) return false;
        Step();
        return PressPointer(false);
    }

    private static string? OntoWorld(Vector2 p)
    {
        var px = Pixel(p);
        if (!OnScreen(px)) return $"at ({p.x:0},{p.y:0}) is off the {Engine.Screen.width}x{Engine.Screen.height} screen";
        var hit = LayoutCheck.FrontHit(Seen(px));
        return hit != null ? $"at ({p.x:0},{p.y:0}) is covered by {LayoutCheck.PathOf(hit)}" : null;
    }

    /// <summary>The first of the controls a player can tap at its middle (thumbs in a strip: the ones scrolled into view).</summary>
    private static T? FirstReachable<T>(IEnumerable<T> candidates) where T : Component =>
        candidates.FirstOrDefault(c => Unreachable(c.gameObject, Centre(c.gameObject)) == null);

    // ---- screens --------------------------------------------------------------------------------

    /// <summary>Checks the layout of what is on screen now and saves its picture.</summary>
    private void Screen(string name, params (string what, GameObject? target, Vector2[] points)[] mustReach) => Screen(name, 2, mustReach);

    /// <summary>The same, after the given frames for the layout to settle (none for a pose that lasts only a moment).</summary>
    private void Screen(string name, int settleFrames, params (string what, GameObject? target, Vector2[] points)[] mustReach)
    {
        _screenNumber++;
        Step(settleFrames);
        _screenName = name + (_turned ? "-turned" : "");
        string tag = $"{_screenNumber:00}-{name}{(_turned ? "-turned" : "")}";
        // where the tour is, for the test to show when a tour never ends
        Console.WriteLine(TourProgram.ScreenPrefix + tag);
        foreach (var f in LayoutCheck.Check(_playfield)) Report(tag, f);
        foreach (var f in TestSupport.ControlOverlaps.Find(_playfield)) Report(tag, "overlap: " + f);
        foreach (var (what, target, points) in mustReach)
            foreach (var p in points)
            {
                var cover = LayoutCheck.Covering(p, target, _seeThrough);
                if (cover != null) Report(tag, $"hidden: {what} at ({p.x:0},{p.y:0}) is covered by {cover}");
            }
        if (_plan.LayoutFolder != null && ComparedScreens.Contains(name))
        {
            Directory.CreateDirectory(_plan.LayoutFolder);
            File.WriteAllLines(Path.Combine(_plan.LayoutFolder, LayoutFileName(_shape, _language, name, _turned)), Look());
        }
        if (_plan.ShotsFolder != null)
        {
            Directory.CreateDirectory(_plan.ShotsFolder);
            var shot = ScreenCapture.CaptureScreenshotAsTexture();
            File.WriteAllBytes(Path.Combine(_plan.ShotsFolder, $"{_shape}-{_language}-{tag}.png"), shot.EncodeToPNG());
        }
    }

    /// <summary>The file a screen's layout is written to: a fresh start's, or one reached by turning the window to this shape.</summary>
    public static string LayoutFileName(string shape, string language, string screen, bool turned) =>
        $"{shape}-{language}-{screen}{(turned ? "-turned" : "")}.layout";

    private bool _turned;

    /// <summary>The screens whose layout after a turn of the window is compared with a fresh start's.</summary>
    public static readonly string[] ComparedScreens = { "home", "nail", "decoration" };

    /// <summary>The layout on show (see <see cref="LayoutCheck.Still"/>), from two looks half a second apart.</summary>
    private List<string> Look()
    {
        var first = LayoutCheck.Signature();
        Settle(0.5f);
        return LayoutCheck.Still(first, LayoutCheck.Signature());
    }

    /// <summary>The picture the player works on (see <see cref="LayoutCheck.Check"/>), on the screens that have one.</summary>
    private GameObject? _playfield;

    /// <summary>What may lie over the hand or the nail without hiding it (a dim behind an open picker).</summary>
    private Func<GameObject, bool>? _seeThrough;

    /// <summary>A fault of one kind (see <see cref="TourProgram.FaultPrefix"/>) on the screen the tour is at.</summary>
    private void Fault(string kind, string what) => Faults.Add($"{kind}: {Where}: {what}");

    /// <summary>A fault of the layout check ("kind: what") or of a screen's own checks on the screen just seen.</summary>
    private void Report(string tag, string fault)
    {
        int colon = fault.IndexOf(": ", StringComparison.Ordinal);
        Faults.Add(colon > 0 && !fault[..colon].Contains(' ', StringComparison.Ordinal) ? $"{fault[..colon]}: {tag}: {fault[(colon + 2)..]}" : $"other: {tag}: {fault}");
    }

    // ---- turning the window -----------------------------------------------------------------------

    /// <summary>
    /// Turns the window to the plan's other shape through the window system, as a player dragging its
    /// border would; the screen on show there is checked (and its layout written for comparison with a
    /// fresh start at that shape); then the window goes back, and the screen must look as it did before.
    /// </summary>
    private void TurnAndBack(string name)
    {
        if (_plan.TurnTo is not { } to) return;
        var before = Look();
        int w0 = Engine.Screen.width, h0 = Engine.Screen.height;
        if (!Resize(to.width, to.height)) return;
        string shape0 = _shape;
        _shape = $"{to.width}x{to.height}";
        _turned = true;
        Screen(name);
        _turned = false;
        _shape = shape0;
        if (!Resize(w0, h0)) return;
        foreach (var d in LayoutCheck.Compare(before, Look(), "before the turn", "after it", Math.Min(w0, h0)))
            Fault("turn", $"{name}: turned to {to.width}x{to.height} and back, {d}");
    }

    /// <summary>Dragged smaller than 800 x 600, the window grows back to it; then it takes its own shape again.</summary>
    private void NoSmallerThanTheMinimum()
    {
        int w0 = Engine.Screen.width, h0 = Engine.Screen.height;
        _x!.Resize(700, 500);
        var clock = Stopwatch.StartNew();
        while (!(Engine.Screen.width == 800 && Engine.Screen.height == 600) && clock.Elapsed < WaitLimit) Step();
        if (Engine.Screen.width < 800 || Engine.Screen.height < 600)
            Fault("window", $"the window dragged to 700x500 stays {Engine.Screen.width}x{Engine.Screen.height}, under 800x600");
        Resize(w0, h0);
    }

    private bool Resize(int w, int h)
    {
        _x!.Resize(w, h);
        if (!WaitFor(() => Engine.Screen.width == w && Engine.Screen.height == h, $"the window at {w}x{h}")) return false;
        Settle(1.0f);
        return true;
    }

    // ---- the road -------------------------------------------------------------------------------

    public void Run()
    {
        SceneManager.LoadScene(0);
        if (!WaitForScene("Home", closePopups: false)) return;
        Home();
        if (!Tap("PlayButton") || !WaitForScene("SelectTheme")) return;
        Theme();
        if (!WaitForScene("HandGamePlay")) return;
        if (!HandScene()) return;
        if (!WaitForScene("NailGamePlay")) return;
        if (!NailScene()) return;
        if (!WaitForScene("FullHandView")) return;
        if (!FullHand()) return;
        if (!WaitForScene("HandDecorationGamePlay")) return;
        if (!Decoration()) return;
        if (!WaitForScene("GameOver")) return;
        if (!GameOver()) return;
        if (!WaitForScene("Home")) return;
        if (!Tap("AlbumButton") || !WaitForScene("Album")) return;
        AlbumScreen();
    }

    private void Home()
    {
        if (_plan.ServiceUrl != null)
        {
            // online, the feed's first popup greets the player on Home; closed, it leaves its thumbnail, and
            // the catalogue brings the more-games button
            if (WaitFor(() => Find<KelvoCalendar.KelvoCalendarPopupDisplay>() != null, "a popup of the service's feed on Home")) ClosePopups("home");
            WaitFor(() => Find<KelvoCalendar.KelvoCalendarThumbnailDisplay>() != null, "the popup's thumbnail on Home");
            WaitFor(() => Find("MoreGamesButton") != null, "the more-games button");
            Settle(1.0f);
        }
        Screen("home");
        ThumbnailsStandClear("Logo", "the logo");
        TurnAndBack("home");
        if (_plan.TurnTo != null) NoSmallerThanTheMinimum();
        ParentsAndLanguages();
    }

    /// <summary>
    /// Home's corner windows: For Parents behind the parental gate (answered as a grown-up reads it), and
    /// the language chooser, whose names must be drawn in one type size clear of their tiles' edges and
    /// whose close button must match the other windows'.
    /// </summary>
    private void ParentsAndLanguages()
    {
        var parentsClose = ForParents("for-parents");
        string? own = Chooser(parentsClose, pick: null);
        // in each other language, For Parents as its texts read in that language; then the player's own again
        foreach (var code in _plan.OtherLanguages)
        {
            if (Chooser(parentsClose, pick: $"lang_{code}_text") == null) break;
            ForParents("for-parents-" + code);
        }
        if (_plan.OtherLanguages.Length > 0 && own != null) Chooser(parentsClose, pick: own);
    }

    /// <summary>For Parents behind the parental gate, answered as a grown-up reads it; its close button's rectangle (null when not reached).</summary>
    private Rect? ForParents(string name)
    {
        if (!Tap("ForParentsButton") || !WaitFor(() => Find<KelvoCore.ParentalControl>() is { } g && g.drill != null && g.drill.text.Length > 0, "the parental gate"))
            return null;
        Settle(0.8f);
        Screen("gate");
        var gate = Find<KelvoCore.ParentalControl>()!;
        var m = System.Text.RegularExpressions.Regex.Match(gate.drill!.text, @"(\d+)\s*x\s*(\d+)");
        string product = m.Success ? (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture) : "?";
        var answer = LayoutCheck.ActiveObjects().Where(g => g.name.StartsWith("Answer", StringComparison.Ordinal) && g.GetComponent<Engine.UI.Button>() != null)
            .FirstOrDefault(g => g.GetComponentsInChildren<Engine.UI.Text>(true).Any(t => t.text.Trim() == product));
        if (answer == null) { Fault("missing", $"the parental gate \"{gate.drill.text}\" offers no answer {product}"); return null; }
        if (!Tap(answer) || !WaitFor(() => Find<KelvoCore.ForParents>() != null, "the For Parents window")) return null;
        Settle(1.0f);
        Screen(name);
        InsideTheScreen(Find<KelvoCore.ForParents>()!.transform.Find("Panel/Header")?.gameObject, "For Parents' header");
        var close = WindowClose(Find<KelvoCore.ForParents>()!.gameObject);
        if (close == null) { Fault("missing", "For Parents has no close button"); return null; }
        var rect = LayoutCheck.ScreenRect(close);
        Tap(close);
        WaitFor(() => Find<KelvoCore.ForParents>() == null, "For Parents closed");
        Settle(0.5f);
        return rect;
    }

    /// <summary>
    /// The language chooser: its names drawn in one type size clear of their tiles' edges, its close button
    /// as large as For Parents'. With <paramref name="pick"/> (a name's picture) the player taps that
    /// language, else closes it. Gives the picture of the language chosen when it opened (null when not reached).
    /// </summary>
    private string? Chooser(Rect? parentsClose, string? pick)
    {
        if (!Tap("LanguagesButton") || !WaitFor(() => Find<KelvoCore.LanguagesController>() != null, "the language chooser")) return null;
        Settle(1.0f);
        Screen(pick == null ? "languages" : "languages-" + pick);
        var tiles = All<KelvoCore.FlagCubeController>().ToList();
        string? own = tiles.FirstOrDefault(t => t.selected != null && t.selected.activeInHierarchy)?.text?.sprite?.name;
        var labels = tiles.Select(t => (tile: t, label: t.text)).Where(x => x.label != null && x.label.enabled && x.label.sprite != null && x.label.gameObject.activeInHierarchy).ToList();
        if (labels.Count > 0)
        {
            var scales = labels.Select(x => (x.tile, x.label!, scale: LayoutCheck.ScreenRect(x.label!.gameObject).height / x.label!.sprite!.rect.height)).ToList();
            float usual = scales.Select(x => x.scale).OrderBy(v => v).ElementAt(scales.Count / 2);
            foreach (var (tile, label, scale) in scales)
            {
                if (scale < usual * 0.85f)
                    Fault("text-size", $"the language name {label.sprite!.name} is drawn at {scale / usual:P0} of the other names' type size");
                if (tile.background != null)
                {
                    var (l, b) = (LayoutCheck.ScreenRect(label.gameObject), LayoutCheck.ScreenRect(tile.background));
                    float margin = b.width * 0.04f;
                    if (l.xMin < b.xMin + margin || l.xMax > b.xMax - margin)
                        Fault("text-box", $"the language name {label.sprite!.name} at {LayoutCheck.Fmt(l)} reaches the edge of its tile {LayoutCheck.Fmt(b)}");
                }
            }
        }
        var chooser = Find<KelvoCore.LanguagesController>()!;
        var close = chooser.gameObject.scene.GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<Engine.UI.Button>(true))
            .Select(b => b.gameObject).FirstOrDefault(g => g.name == "Close" && g.activeInHierarchy);
        if (close != null && parentsClose is { } pc && Math.Abs(LayoutCheck.ScreenRect(close).width - pc.width) > pc.width * 0.1f)
            Fault("touch", $"the language chooser's close button is {LayoutCheck.ScreenRect(close).width:0} px wide, For Parents' {pc.width:0} px");
        if (pick != null)
        {
            var tile = tiles.FirstOrDefault(t => t.text?.sprite?.name == pick && t.background != null);
            if (tile == null) Fault("missing", $"the language chooser has no {pick}");
            else
            {
                Tap(tile.background!);
                Settle(1.0f);
            }
        }
        if (Find<KelvoCore.LanguagesController>() != null)
        {
            if (close == null) { Fault("missing", "the language chooser has no close button"); return own; }
            Tap(close);
        }
        WaitFor(() => Find<KelvoCore.LanguagesController>() == null, "the language chooser closed");
        Settle(0.5f);
        return own;
    }

    private static GameObject? WindowClose(GameObject window) =>
        window.GetComponentsInChildren<Engine.UI.Button>(true).Select(b => b.gameObject).FirstOrDefault(g => g.name == "Close" && g.activeInHierarchy);

    /// <summary>
    /// Online, a popup of the feed may open over any screen: each is checked like a screen, then closed by
    /// its close button as a player closes it.
    /// </summary>
    private void ClosePopups(string name)
    {
        if (_plan.ServiceUrl == null) return;
        for (int i = 0; i < 4; i++)
        {
            var popup = Find<KelvoCalendar.KelvoCalendarPopupDisplay>();
            if (popup == null) return;
            Settle(1.5f);
            Screen(name + "-popup");
            var close = popup.GetComponentsInChildren<Engine.UI.Button>(true)
                .FirstOrDefault(b => b.gameObject.activeInHierarchy && b.gameObject.name.Contains("Close", StringComparison.OrdinalIgnoreCase));
            if (close == null) { Fault("missing", "the popup has no close button"); return; }
            Tap(close.gameObject);
            var shown = popup.gameObject;
            if (!WaitFor(() => !EngineObject.IsAlive(shown) || !shown.activeInHierarchy, "the popup closed")) return;
            Settle(1.0f);
        }
    }

    private void Theme()
    {
        Screen("themes");
        ThumbnailsStandClear("Title", "the title ribbon");
        // the popup thumbnails stand clear of the theme cards
        foreach (var thumb in All<KelvoCalendar.KelvoCalendarThumbnailDisplay>())
            foreach (var c in All<SelectTheme.SelectThemeButton>())
            {
                var (t, r) = (LayoutCheck.ScreenRect(thumb.gameObject), LayoutCheck.ScreenRect(c.gameObject));
                if (LayoutCheck.Overlaps(t, r) && LayoutCheck.Overlaps(r, new Rect(0, 0, Engine.Screen.width, Engine.Screen.height)))
                    Fault("placement", $"the popup thumbnail {LayoutCheck.PathOf(thumb.gameObject)} at {LayoutCheck.Fmt(t)} overlaps the theme card {c.gameObject.name} at {LayoutCheck.Fmt(r)}");
            }
        // a child taps the chosen (middle) card's green play badge first: it opens the theme
        var cards = All<SelectTheme.SelectThemeButton>().ToList();
        if (cards.Count == 0) { Fault("missing", $"no theme cards"); return; }
        var middle = new Vector2(Engine.Screen.width / 2f, Engine.Screen.height / 2f);
        var card = cards.OrderBy(c => (Centre(c.gameObject) - middle).sqrMagnitude).First();
        var badge = card.GetComponentsInChildren<Engine.UI.Image>(true).FirstOrDefault(i => i.gameObject.name == "PlayBadge" && i.gameObject.activeInHierarchy);
        if (badge == null) { Fault("missing", $"the middle theme card has no play badge"); Tap(card.gameObject); return; }
        Tap(badge.gameObject, Centre(badge.gameObject), card.gameObject);
    }

    private bool HandScene()
    {
        var hand = Find<HandGamePlay.HandGamePlayHand>();
        if (hand == null) { Fault("missing", $"no hand on the hand screen"); return false; }
        Screen("hand-skin", ("the hand", null, HandPoints(hand.gameObject)), ("a nail", null, NailCentres(hand.gameObject)));
        if (!Tap("SkinButton")) return false;
        Settle(0.3f);
        if (!Tap("Next")) return false;
        var manager = HandGamePlay.HandGamePlayManager.Instance;
        WaitFor(() => manager == null || Find<HandGamePlay.NailThumb>() != null, "the nail shapes");
        Settle(0.8f);
        var thumbs = All<HandGamePlay.NailThumb>().ToList();
        if (thumbs.Count < 2) Fault("missing", $"{thumbs.Count} nail shapes to choose from");
        else
        {
            var shape = thumbs.Skip(1).FirstOrDefault(t => Unreachable(t.gameObject, Centre(t.gameObject)) == null) ?? thumbs[1];
            Tap(shape.gameObject, Centre(shape.gameObject), shape.gameObject);
            Settle(0.3f);
            if (HandGamePlay.NailThumb.Selected != shape) Fault("missing", $"the tapped nail shape {shape.Index} was not chosen");
        }
        Screen("hand-nails", ("the hand", null, HandPoints(hand.gameObject)), ("a nail", null, NailCentres(hand.gameObject)));
        return Tap("Next");
    }

    private static Vector2[] HandPoints(GameObject? hand)
    {
        if (hand == null) return Array.Empty<Vector2>();
        var r = LayoutCheck.ScreenRect(Art(hand));
        return new[] { r.center, new Vector2(r.center.x, r.yMin + r.height * 0.7f) };
    }

    /// <summary>The middles of the hand's five nails (on the hand screen, under its "Nails" holder or the full-hand nails).</summary>
    private static Vector2[] NailCentres(GameObject hand) => Nails(hand).Select(n => LayoutCheck.ScreenRect(n).center).ToArray();

    private static List<GameObject> Nails(GameObject hand)
    {
        var chosen = hand.GetComponent<HandGamePlay.HandGamePlayHand>();
        if (chosen != null)
            return chosen.NaturalNails.Concat(chosen.Nails.Select(n => n.gameObject)).Where(n => n.activeInHierarchy).ToList();
        return hand.GetComponentsInChildren<FullHandView.FullHandViewNail>(true).Select(n => n.gameObject).ToList();
    }

    /// <summary>The hand's picture (the hand's own rectangle is its layout frame, not what shows).</summary>
    private static GameObject Art(GameObject hand) => hand.transform.Find("HandImage")?.gameObject ?? hand;

    private bool NailScene()
    {
        var nail = Find<NailGamePlay.NailGamePlayNail>();
        if (nail == null) { Fault("missing", $"no nail in the nail scene"); return false; }
        Vector2 On(float u, float v)
        {
            var r = LayoutCheck.ScreenRect(nail.gameObject);
            return new Vector2(r.xMin + r.width * u, r.yMin + r.height * v);
        }
        Vector2[] NailPoints() => new[] { On(0.5f, 0.5f), On(0.5f, 0.25f), On(0.5f, 0.75f), On(0.3f, 0.5f), On(0.7f, 0.5f) };
        Screen("nail", ("the nail", null, NailPoints()));
        TurnAndBack("nail");

        // polish: the first bottle in reach, brushed over the nail
        var bare = NailPixels(nail.gameObject);
        var bottle = FirstReachable(All<NailGamePlay.ColorBrushThumb>());
        if (bottle == null) Fault("missing", $"no polish bottle a player can tap");
        else Tap(bottle.gameObject);
        Settle(0.3f);
        Drag(null, On(0.3f, 0.2f), On(0.7f, 0.85f), 20, what: "polish stroke");
        Drag(null, On(0.7f, 0.2f), On(0.3f, 0.85f), 20, what: "polish stroke");
        Settle(0.3f);
        float polished = Changed(bare, NailPixels(nail.gameObject));
        if (polished < 0.25f) Fault("paint", $"two polish strokes changed {polished:P0} of the nail's pixels");

        // the brush picker opened over the scene leaves the nail free
        if (Tap("OpenButton"))
        {
            Settle(0.4f);
            // the picker dims the scene behind it; its panel must leave the nail in sight
            _seeThrough = g => g.name == "Cover";
            Screen("nail-brushes", ("the nail", null, new[] { On(0.5f, 0.5f), On(0.5f, 0.8f), On(0.2f, 0.5f), On(0.8f, 0.5f) }));
            _seeThrough = null;
            var brush = Find("Brush_Normal_Big");
            if (brush == null) Fault("missing", $"no big brush in the brush picker");
            else Tap(brush);
            Settle(0.4f);
        }

        // a pattern over the polish
        ChooseNailTab("Textures");
        var polish = NailPixels(nail.gameObject);
        var pattern = FirstReachable(All<NailGamePlay.TextureBrushThumb>());
        if (pattern == null) Fault("missing", $"no pattern bottle a player can tap");
        else Tap(pattern.gameObject);
        Settle(0.3f);
        Drag(null, On(0.4f, 0.3f), On(0.6f, 0.7f), 16, what: "pattern stroke");
        Settle(0.3f);
        float patterned = Changed(polish, NailPixels(nail.gameObject));
        if (patterned < 0.05f) Fault("paint", $"a pattern stroke changed {patterned:P0} of the nail's pixels");
        Screen("nail-painted", ("the nail", null, NailPoints()));

        // a sticker pulled out of its bubble onto the nail
        ChooseNailTab("Stickers");
        var sticker = FirstReachable(All<NailGamePlay.StickerThumb>());
        if (sticker != null)
        {
            int before = All<NailGamePlay.NailGamePlayDragInsideAreaItem>().Count();
            var lift = Find<NailGamePlay.NailGamePlayManager>()!.GameScreen!.TransformVector(new Vector3(0, 100, 0)).y;
            if (Drag(sticker.gameObject, Centre(sticker.gameObject), On(0.5f, 0.5f) - new Vector2(0, lift), 16, upFirst: true, what: "sticker drag"))
            {
                Settle(0.5f);
                if (All<NailGamePlay.NailGamePlayDragInsideAreaItem>().Count() <= before) Fault("missing", $"the sticker dropped on the nail did not stay");
            }
            Screen("nail-sticker", ("the nail", null, new[] { On(0.5f, 0.2f), On(0.5f, 0.85f) }));
        }
        else Fault("missing", $"no sticker a player can reach");
        return Tap("WholeHandButton");
    }

    /// <summary>The screen's pixels over the nail, as drawn in the last frame.</summary>
    private (Rect box, Color32[] pixels) NailPixels(GameObject nail)
    {
        Step(2);
        var r = LayoutCheck.ScreenRect(nail);
        var box = Rect.MinMaxRect(MathF.Max(0, MathF.Floor(r.xMin)), MathF.Max(0, MathF.Floor(r.yMin)),
            MathF.Min(Engine.Screen.width, MathF.Ceiling(r.xMax)), MathF.Min(Engine.Screen.height, MathF.Ceiling(r.yMax)));
        if (box.width < 1 || box.height < 1) return (box, Array.Empty<Color32>());
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        return (box, shot.GetPixels32((int)box.xMin, (int)box.yMin, (int)box.width, (int)box.height));
    }

    /// <summary>The share of the nail's pixels that changed visibly between two pictures of the same box.</summary>
    private static float Changed((Rect box, Color32[] pixels) a, (Rect box, Color32[] pixels) b)
    {
        if (a.box != b.box || a.pixels.Length == 0 || a.pixels.Length != b.pixels.Length) return 0f;
        int changed = 0;
        for (int i = 0; i < a.pixels.Length; i++)
        {
            var (p, q) = (a.pixels[i], b.pixels[i]);
            if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 60) changed++;
        }
        return changed / (float)a.pixels.Length;
    }

    private void ChooseNailTab(string type)
    {
        var tabs = Find<CollapsableButtonsPanel>();
        if (tabs != null && !tabs.IsOpen) { Tap("Toggle"); Settle(0.5f); }
        Tap("Tab_" + type);
        Settle(0.6f);
    }

    private bool FullHand()
    {
        var hand = Find<FullHandView.FullHandViewHand>();
        Screen("full-hand", ("the hand", null, HandPoints(hand?.gameObject)));
        if (hand != null)
        {
            var r = LayoutCheck.ScreenRect(Art(hand.gameObject));
            var screen = new Rect(0, 0, Engine.Screen.width, Engine.Screen.height);
            float shown = Math.Max(0, Math.Min(r.yMax, screen.yMax) - Math.Max(r.yMin, screen.yMin)) / Math.Max(1, Math.Min(r.height, screen.height));
            if (shown < 0.6f) Fault("placement", $"full-hand view: only {shown:P0} of the hand is on screen");
        }
        else Fault("missing", $"no hand in the full-hand view");
        return Tap("Next");
    }

    private static int Placed(Type kind) => All<HandDecoration.HandDecorationDragInsideAreaItem>().Count(i => i.SourceType == kind);

    private bool Decoration()
    {
        var manager = HandDecoration.HandDecorationManager.Instance;
        var hand = manager?.Hand;
        if (hand == null) { Fault("missing", $"no hand in the decoration scene"); return false; }
        _playfield = hand.gameObject;
        Screen("decoration", ("the hand", hand.gameObject, HandPoints(hand.gameObject)));
        TurnAndBack("decoration");
        var fingers = RingZones(hand.gameObject);
        var lift = manager!.GameScreen.TransformVector(new Vector3(0, 100, 0)).y;
        var ring = FirstReachable(All<HandDecoration.RingThumb>());
        if (ring != null && fingers.Length > 1)
        {
            if (Drag(ring.gameObject, Centre(ring.gameObject), fingers[1] - new Vector2(0, lift), 16, upFirst: true, what: "ring drag"))
            {
                Settle(0.5f);
                if (Placed(typeof(HandDecoration.Ring)) == 0) Fault("missing", $"a ring dropped on the middle finger did not stay");
            }
        }
        else Fault("missing", $"no ring a player can reach");
        Screen("decoration-ring", ("the fingers", hand.gameObject, fingers));

        ChooseDecorationTab("Bracelets");
        Settle(1.0f);
        var bracelet = FirstReachable(All<HandDecoration.BraceletThumb>());
        var wrist = Wrist(hand.gameObject);
        if (bracelet != null)
        {
            if (Drag(bracelet.gameObject, Centre(bracelet.gameObject), wrist - new Vector2(0, lift), 16, upFirst: true, what: "bracelet drag"))
            {
                Settle(0.5f);
                if (Placed(typeof(HandDecoration.Bracelet)) == 0) Fault("missing", $"a bracelet dropped on the wrist did not stay");
            }
        }
        else Fault("missing", $"no bracelet a player can reach");
        Screen("decoration-bracelet", ("the wrist", hand.gameObject, new[] { wrist }));

        if (!Tap("Finish")) return false;
        // the three camera shots: each is judged and pictured in the frame that shows it at its snap
        var animator = Find<HandDecoration.TakingPicturesAnimator>() ?? manager.GetComponent<HandDecoration.TakingPicturesAnimator>();
        if (animator == null) Fault("missing", $"no photo shoot (no camera animator) after Finish");
        for (int shot = 1; shot <= 3 && animator != null; shot++)
        {
            int want = shot;
            if (!WaitFor(() => ShotNumber(animator) >= want, "camera shot " + want)) break;
            Screen("photo-shot" + shot, 0);
            Framed(hand.gameObject, shot);
        }
        WaitFor(() => Find("Next") != null && !Loading, "the next button after the photo shoot");
        Settle(1.0f);
        Screen("photo");
        _playfield = null;
        return Tap("Next");
    }

    /// <summary>Every nail and every placed bracelet inside the photo frame at this shot.</summary>
    private void Framed(GameObject hand, int shot)
    {
        var frame = Find("PhotoFrame");
        if (frame == null) { Fault("missing", $"camera shot {shot}: no photo frame"); return; }
        var f = LayoutCheck.ScreenRect(frame);
        var nails = hand.GetComponentsInChildren<FullHandView.FullHandViewNail>(true).Select(n => n.gameObject).ToList();
        if (nails.Count == 0) Fault("missing", $"camera shot {shot}: the hand has no nails");
        var bracelets = All<HandDecoration.HandDecorationDragInsideAreaItem>().Where(i => i.SourceType == typeof(HandDecoration.Bracelet)).Select(b => b.gameObject);
        string[] fingers = { "the thumb's nail", "the index finger's nail", "the middle finger's nail", "the ring finger's nail", "the little finger's nail" };
        foreach (var (go, what) in nails.Select((n, i) => (n, i < fingers.Length ? fingers[i] : "nail " + (i + 1))).Concat(bracelets.Select(b => (b, "the bracelet"))))
        {
            // the turned rectangle's own corners: a nail lies aslant on a turned shot
            var rt = go.rectTransform;
            var box = rt.rect;
            var corners = new[] { new Vector2(box.xMin, box.yMin), new Vector2(box.xMin, box.yMax), new Vector2(box.xMax, box.yMax), new Vector2(box.xMax, box.yMin) }
                .Select(c => rt.TransformPoint(new Vector3(c.x, c.y, 0))).Select(c => new Vector2(c.x, c.y)).ToList();
            var outside = corners.Where(c => c.x < f.xMin - LayoutCheck.Slack || c.x > f.xMax + LayoutCheck.Slack || c.y < f.yMin - LayoutCheck.Slack || c.y > f.yMax + LayoutCheck.Slack).ToList();
            if (outside.Count > 0)
                Fault("frame", $"camera shot {shot}: {what} reaches past the photo frame {LayoutCheck.Fmt(f)}: corner{(outside.Count > 1 ? "s" : "")} {string.Join(", ", outside.Select(c => $"({c.x:0},{c.y:0})"))}");
        }
    }

    /// <summary>
    /// The popup thumbnails on show (their frames and their countdowns' pills) cover no control of the page
    /// and none of its title art, the named picture.
    /// </summary>
    private void ThumbnailsStandClear(string art, string what)
    {
        var title = Find(art);
        var clear = LayoutCheck.ActiveObjects().Where(LayoutCheck.TakesTaps)
            .Where(c => c.GetComponentInParent<KelvoCalendar.KelvoCalendarThumbnailDisplay>() == null && c.GetComponentInParent<KelvoCalendar.KelvoCalendarPopupDisplay>() == null)
            .Select(c => (name: LayoutCheck.PathOf(c), r: LayoutCheck.ScreenRect(c)))
            .Where(c => c.r.width >= 1 && c.r.width * c.r.height < Engine.Screen.width * Engine.Screen.height * 0.5f).ToList();
        if (title != null) clear.Add((what, LayoutCheck.ScreenRect(title)));
        foreach (var thumb in All<KelvoCalendar.KelvoCalendarThumbnailDisplay>())
        {
            var shown = new List<GameObject> { thumb.gameObject };
            if (thumb._timerBackground != null && thumb._timerBackground.gameObject.activeInHierarchy) shown.Add(thumb._timerBackground.gameObject);
            foreach (var part in shown)
            {
                var t = LayoutCheck.ScreenRect(part);
                foreach (var (name, r) in clear.Where(c => LayoutCheck.Overlaps(c.r, t)))
                    Fault("placement", $"the popup thumbnail {LayoutCheck.PathOf(part)} at {LayoutCheck.Fmt(t)} covers {name} {LayoutCheck.Fmt(r)}");
            }
        }
    }

    /// <summary>Every picture of the object (a window's header with its icon) lies inside the screen.</summary>
    private void InsideTheScreen(GameObject? go, string what)
    {
        if (go == null) { Fault("missing", $"no {what}"); return; }
        var screen = new Rect(0, 0, Engine.Screen.width, Engine.Screen.height);
        foreach (var g in go.GetComponentsInChildren<Engine.UI.Graphic>())
        {
            var r = LayoutCheck.ScreenRect(g.gameObject);
            if (!LayoutCheck.Inside(r, screen)) Fault("placement", $"{what}: {LayoutCheck.PathOf(g.gameObject)} at {LayoutCheck.Fmt(r)} is not inside the screen");
        }
    }

    /// <summary>No control on show overlaps the named picture (a title ribbon).</summary>
    private void StandClear(string name, string what)
    {
        var ribbon = Find(name);
        if (ribbon == null) return;
        var t = LayoutCheck.ScreenRect(ribbon);
        foreach (var c in LayoutCheck.ActiveObjects().Where(LayoutCheck.TakesTaps))
        {
            if (c.transform.IsChildOf(ribbon.transform)) continue;
            var r = LayoutCheck.ScreenRect(c);
            if (r.width >= 1 && LayoutCheck.Overlaps(r, t) && r.width * r.height < Engine.Screen.width * Engine.Screen.height * 0.5f)
                Fault("placement", $"{LayoutCheck.PathOf(c)} at {LayoutCheck.Fmt(r)} overlaps {what} {LayoutCheck.Fmt(t)}");
        }
    }

    /// <summary>Which shot the animator holds now: its content's pose tells (1 upright, 2 and 3 turned).</summary>
    private static int ShotNumber(HandDecoration.TakingPicturesAnimator animator)
    {
        var t = animator.ContentTransform;
        float angle = t.localEulerAngles.z;
        var p = t.localPosition;
        bool still = Math.Abs(p.x) is 0 or 1000 && (p.y is 0 or -800);
        if (!still) return 0;
        if (Math.Abs(p.y + 800) < 0.5f && angle < 1) return 1;
        if (Math.Abs(p.x - 1000) < 0.5f) return 2;
        if (Math.Abs(p.x + 1000) < 0.5f) return 3;
        return 0;
    }

    private void ChooseDecorationTab(string type)
    {
        var tabs = Find<CollapsableButtonsPanel>();
        if (tabs != null && !tabs.IsOpen) { Tap("Toggle"); Settle(0.5f); }
        Tap("Tab_" + type);
    }

    /// <summary>The ring places of the fingers, on screen: a little above the knuckles, thumb first.</summary>
    private static Vector2[] RingZones(GameObject hand)
    {
        var nails = hand.GetComponentsInChildren<FullHandView.FullHandViewNail>(true);
        var centre = LayoutCheck.ScreenRect(Art(hand)).center;
        var result = new List<Vector2>();
        foreach (var n in nails.Skip(1))
        {
            var tip = LayoutCheck.ScreenRect(n.gameObject).center;
            // the finger's lowest bone: most of the way from the nail to the middle of the hand
            result.Add(Vector2.Lerp(tip, centre, 0.8f));
        }
        return result.ToArray();
    }

    private static Vector2 Wrist(GameObject hand)
    {
        var r = LayoutCheck.ScreenRect(Art(hand));
        return new Vector2(r.center.x, r.yMin + r.height * 0.1f);
    }

    private bool GameOver()
    {
        Screen("game-over");
        var confetti = LayoutCheck.ActiveObjects().Where(g => g.name == "Confetti").ToList();
        var before = confetti.Select(g => (g.transform.localPosition, g.transform.localEulerAngles.z)).ToList();
        Settle(0.5f);
        var after = confetti.Select(g => (g.transform.localPosition, g.transform.localEulerAngles.z)).ToList();
        if (confetti.Count > 0 && before.SequenceEqual(after)) Fault("other", $"the confetti stays frozen");
        return Tap("PlayAgainButton");
    }

    private void AlbumScreen()
    {
        Screen("album");
        var panel = Find<Album.PicturesPanel>();
        if (panel != null && panel.Pages.Count <= 1)
            foreach (var arrow in new[] { "PreviousPage", "NextPage" }.Select(Find).Where(a => a != null && LayoutCheck.TakesTaps(a!)))
                Fault("placement", $"the album has one page, and shows its page arrow {LayoutCheck.PathOf(arrow!)}");
        StandClear("Title", "the title ribbon");
        var thumbs = All<Album.PictureItem>().Select(p => p.gameObject).ToList();
        if (thumbs.Count == 0) Fault("missing", $"the album shows no picture");
        foreach (var cell in thumbs)
        {
            var picture = cell.transform.Find("Picture");
            if (picture == null) continue;
            var (p, c) = (LayoutCheck.ScreenRect(picture.gameObject), LayoutCheck.ScreenRect(cell));
            if (p.xMin < c.xMin - 1 || p.xMax > c.xMax + 1 || p.yMin < c.yMin - 1 || p.yMax > c.yMax + 1)
                Fault("placement", $"the album picture {LayoutCheck.PathOf(picture.gameObject)} runs out of its cell");
        }
        var rects = thumbs.Select(LayoutCheck.ScreenRect).ToList();
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                if (rects[i].Overlaps(rects[j])) Fault("placement", $"album thumbnails {thumbs[i].name} and {thumbs[j].name} overlap");
    }
}
