using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using EndToEnd.Tour;
using Engine;
using Engine.Desktop;
using Engine.Graphics;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;
using KelvoCalendar;
using KelvoCore;

namespace EndToEnd.WindowInput;

/// <summary>
/// Plays parts of the game in the real window with the window system's own input (<see cref="XDisplay"/>):
/// clicks shorter than a frame, double taps onto a screen or a gate that the first tap opens, the wheel,
/// and the ways a player quits. The game reads the window's input itself, as when a player plays. Every
/// fault is collected; a scenario goes on where it can.
/// </summary>
public sealed class WindowInputDriver : IDisposable
{
    /// <summary>How long one wait for the game may take before the scenario gives up: a hang guard only (<see cref="HangGuard"/>).</summary>
    private static readonly TimeSpan WaitLimit = HangGuard.Limit;

    private readonly DesktopHost _host;
    private readonly string _temp, _title;
    private readonly XDisplay _x;
    private readonly RecordingLinkOpener _links = new();
    private bool _quit;

    public List<string> Faults { get; } = new();
    public List<string> Notes { get; } = new();

    public string DataFolder => Path.Combine(_temp, "data");

    public WindowInputDriver(int width, int height, string? serviceUrl)
    {
        _temp = Path.Combine(Path.GetTempPath(), "salon-input-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(_temp);
        NativePlatform.Options = new PlatformOptions { GalleryFolder = Path.Combine(_temp, "gallery") };
        _host = new DesktopHost(new HostOptions
        {
            ScreenWidth = width,
            ScreenHeight = height,
            PersistentDataPath = DataFolder,
            ResourcesPath = Path.Combine(AppRunner.RepoRoot, "resources"),
            SystemLanguage = SystemLanguage.English,
        });
        _title = "salon input " + Guid.NewGuid().ToString("N")[..8];
        _host.Open(_title);
        if (!WindowEvents.Attached) Faults.Add("the window's input is not read as events");
        Runtime.AddSystem(FramePhase.Present, () => { if (GateShows) _gateFrames++; });
        _host.Step(2);
        _x = XDisplay.Find(_title, out string why) ?? throw new InvalidOperationException(why);
        // keys go to the focused window
        XDisplay.Run("windowfocus", "--sync", _x.Window);
        // store pages and links are recorded, never opened
        NativePlatform.Links = _links;
        NativePlatform.Android = new DesktopAndroidBridge(_links);
        App.Startup.Prepare(new App.AppOptions { ServiceUrl = serviceUrl ?? WebTestServer.ClosedUrl("") });
        // online, the feed and the catalogue come however busy the machine: a request ends by the service's answer
        Engine.Net.WebRequest.timeoutForNewRequests = HangGuard.Seconds;
    }

    public void Dispose()
    {
        _host.Dispose();
        App.Startup.UseService(null);
        try { Directory.Delete(_temp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public void Run(string scenario)
    {
        SceneManager.LoadScene(0);
        if (!WaitForScene("Home")) return;
        switch (scenario)
        {
            case "clicks": Clicks(); break;
            case "gate-popup": GateOverPopup(); break;
            case "gate-banner": GateOverBanner(); break;
            case "screens": ScreenChange(); break;
            case "wheel": Wheel(); break;
            case "quit-close": QuitByClosing(); break;
            case "quit-dialog": QuitByTheExitDialog(); break;
            default: throw new ArgumentException("no scenario " + scenario);
        }
    }

    // ---- frames and waits -----------------------------------------------------------------------

    private void Fault(string what) => Faults.Add(what);

    private bool WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > WaitLimit) { Fault("timed out waiting for " + what); return false; }
            Frame();
        }
        return true;
    }

    private readonly Stopwatch _frameClock = Stopwatch.StartNew();

    /// <summary>
    /// One frame of the window, at most 120 a second: the window draws no faster than a display shows
    /// (Xvfb has no refresh to wait for), so the scenarios beside it keep their share of the machine.
    /// </summary>
    private void Frame(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            var left = TimeSpan.FromSeconds(1.0 / 120) - _frameClock.Elapsed;
            if (left > TimeSpan.Zero) Thread.Sleep(left);
            _frameClock.Restart();
            _host.Step();
        }
    }

    /// <summary>Lets game time pass (the window's frames run at their own pace).</summary>
    private void Settle(float seconds)
    {
        float until = Time.time + seconds;
        WaitFor(() => Time.time >= until, $"{seconds} s of game time");
    }

    private static bool Loading => ScreenLoader.instance != null && ScreenLoader.instance.IsLoadingScreen;

    private static string ActiveScene => SceneManager.GetActiveScene().name;

    private bool WaitForScene(string scene)
    {
        bool ok = WaitFor(() => SceneManager.LoadedScenes.Any(s => s.name == scene) && !Loading, "scene " + scene);
        // the screen's entrance, and its hold-off of taps
        Settle(1.2f);
        return ok;
    }

    private static GameObject? Find(string name) => LayoutCheck.ActiveObjects().FirstOrDefault(g => g.name == name);

    private static T? Find<T>() where T : Component => LayoutCheck.ActiveObjects().Select(g => g.GetComponent<T>()).FirstOrDefault(c => c != null);

    private GameObject? Need(string name)
    {
        var go = Find(name);
        if (go == null) Fault("no " + name + " on screen");
        return go;
    }

    private static Vector2 Centre(GameObject go) => LayoutCheck.ScreenRect(go).center;

    // ---- the window system's input ----------------------------------------------------------------

    private static (int x, int y) Pixel(Vector2 p) => ((int)MathF.Round(p.x), (int)MathF.Round(Engine.Screen.height - p.y));

    /// <summary>
    /// Moves the pointer there and waits until the game has it and takes presses (<see cref="Presses"/>): the press
    /// that follows is one meant to act.
    /// </summary>
    private bool MoveTo(Vector2 p)
    {
        var (x, y) = Pixel(p);
        XDisplay.Run(_x.MoveTo(x, y));
        var seen = new Vector2(x, Engine.Screen.height - y);
        return WaitFor(() => ((Vector2)Input.mousePosition - seen).sqrMagnitude < 0.25f, $"the pointer at ({x},{y})")
            && Presses.AwaitTaken(WaitFor);
    }

    /// <summary>A press and release of the left button, <paramref name="heldMs"/> apart.</summary>
    private static string[] ClickChain(int heldMs) =>
        heldMs <= 0 ? new[] { "mousedown", "1", "mouseup", "1" } : new[] { "mousedown", "1" }.Concat(XDisplay.Sleep(heldMs)).Concat(new[] { "mouseup", "1" }).ToArray();

    /// <summary>Runs a chain to its end while the game is held (its events all come between two frames), then lets a few frames take them.</summary>
    private void BetweenFrames(params string[] chain)
    {
        XDisplay.Run(chain);
        Frame(3);
    }

    /// <summary>Runs a chain while the game's frames go on, then lets a few frames take what came last.</summary>
    private void WhileFramesRun(params string[] chain)
    {
        var p = XDisplay.Start(chain);
        var clock = Stopwatch.StartNew();
        while (!p.HasExited && clock.Elapsed < WaitLimit) Frame();
        var (code, output) = XDisplay.Wait(p);
        if (code != 0) Fault($"xdotool {string.Join(' ', chain)} failed ({code}): {output.Trim()}");
        Frame(3);
    }

    /// <summary>An ordinary tap (a tenth of a second held) on a control, once it shows.</summary>
    private bool Tap(GameObject? go)
    {
        if (go == null || !MoveTo(Centre(go))) return false;
        WhileFramesRun(ClickChain(100));
        return true;
    }

    private void QuickEscape() => BetweenFrames("keydown", "Escape", "keyup", "Escape");

    /// <summary>Closes the service's popups on this screen by their close buttons, as a player does.</summary>
    private void ClosePopups()
    {
        for (int i = 0; i < 4; i++)
        {
            var popup = Find<KelvoCalendarPopupDisplay>();
            if (popup == null) return;
            Settle(1.5f); // its entrance
            var close = popup.GetComponentsInChildren<Button>(true)
                .FirstOrDefault(b => b.gameObject.activeInHierarchy && b.gameObject.name.Contains("Close", StringComparison.OrdinalIgnoreCase));
            if (close == null) { Fault("the popup has no close button"); return; }
            Tap(close.gameObject);
            var shown = popup.gameObject;
            if (!WaitFor(() => !EngineObject.IsAlive(shown) || !shown.activeInHierarchy, "the popup to close")) return;
            Settle(1.0f);
        }
    }

    // ---- 3: presses shorter than a frame --------------------------------------------------------

    private void Clicks()
    {
        // Play, by a click whose press and release come together
        var play = Need("PlayButton");
        if (play == null || !MoveTo(Centre(play))) return;
        BetweenFrames(ClickChain(0));
        if (!WaitForScene("SelectTheme")) { Fault("a 0 ms click on Play did nothing"); return; }

        // the theme card in the middle, by a 5 ms click on it
        var middle = new Vector2(Engine.Screen.width / 2f, Engine.Screen.height / 2f);
        var card = LayoutCheck.ActiveObjects().Select(g => g.GetComponent<SelectTheme.SelectThemeButton>()).Where(c => c != null)
            .Select(c => c!.gameObject).OrderBy(c => (Centre(c) - middle).sqrMagnitude).FirstOrDefault();
        if (card == null) { Fault("no theme card"); return; }
        var hit = LayoutCheck.FrontHit(Centre(card));
        if (hit == null || !hit.transform.IsChildOf(card.transform)) Fault($"the middle theme card is covered by {(hit != null ? LayoutCheck.PathOf(hit) : "nothing")}");
        if (!MoveTo(Centre(card))) return;
        BetweenFrames(ClickChain(5));
        if (!WaitForScene("HandGamePlay")) { Fault("a 5 ms click on a theme card did nothing"); return; }

        // the skin toggle, by a 0 ms and a 5 ms click
        foreach (int held in new[] { 0, 5 })
        {
            var skin = Need("SkinButton");
            if (skin == null || !MoveTo(Centre(skin))) return;
            int before = GameData.HandSkinIndex;
            BetweenFrames(ClickChain(held));
            Settle(0.3f);
            if (GameData.HandSkinIndex == before) Fault($"a {held} ms click on the skin toggle did nothing");
        }

        // the back key, pressed and released between two frames: back to Home
        QuickEscape();
        if (!WaitForScene("Home")) Fault("a quick Escape on the hand screen did nothing");
    }

    // ---- 1: the parental gate against a double tap ------------------------------------------------

    /// <summary>Gaps between the two taps of a double tap, in milliseconds (0: both between two frames).</summary>
    private static readonly int[] DoubleTapGaps = { 0, 80, 160, 250, 350 };

    private static ParentalControl? Gate => WindowManager.instance?.parentalControl;

    private static bool GateShows => Gate != null && Gate.IsShowing;

    /// <summary>
    /// Double taps at the spot of the control that opens the gate, at every gap; after each the gate must
    /// still ask its question (no answer taken, no page opened). Then a grown-up's tap on the right answer
    /// must open the page.
    /// </summary>
    /// <summary>Frames that ended with the gate on screen.</summary>
    private int _gateFrames;

    /// <summary>Where the gate's three answers lie on the screen, once it has shown.</summary>
    private List<Rect> _answers = new();

    private void DoubleTapsOntoTheGate(string what, Func<GameObject?> opener, Action reopen)
    {
        // where the gate's answers come: a tap once, read, and the back key
        var first = opener();
        if (first == null) { Fault($"no {what} to tap"); return; }
        Tap(first);
        if (!WaitFor(() => GateShows, "the gate")) return;
        Settle(0.6f);
        var answers = _answers = Enumerable.Range(0, 3).Select(i => Gate!.transform.Find("Window/Answer" + i)).Where(t => t != null).Select(t => LayoutCheck.ScreenRect(t!.gameObject)).ToList();
        QuickEscape();
        WaitFor(() => !GateShows, "the gate to close on the back key");
        reopen();

        foreach (int gap in DoubleTapGaps)
        {
            var control = opener();
            if (control == null) { Fault($"no {what} to tap"); return; }
            // the control's point that lies on an answer (where the second tap would answer), else its middle
            var rect = LayoutCheck.ScreenRect(control);
            var spot = answers.Select(a => a.center).Where(rect.Contains).DefaultIfEmpty(rect.center).First();
            if (!MoveTo(spot)) return;
            int links = _links.Requested.Count;
            var chain = ClickChain(40).Concat(XDisplay.Sleep(gap)).Concat(ClickChain(40)).ToArray();
            string scene = ActiveScene;
            if (gap == 0) BetweenFrames(ClickChain(0).Concat(ClickChain(0)).ToArray());
            else WhileFramesRun(chain);
            // the gate may open once the control's window has closed (and a wrong answer shows the popup again)
            int seen = _gateFrames;
            if (!WaitFor(() => _gateFrames > seen || _links.Requested.Count != links, "the gate")) return;
            Settle(0.5f);
            if (!GateShows) Fault($"a double tap {gap} ms apart on the {what} answered the gate");
            if (ActiveScene != scene) Fault($"a double tap {gap} ms apart on the {what} went on to {ActiveScene}");
            if (_links.Requested.Count != links) Fault($"a double tap {gap} ms apart on the {what} opened {string.Join(", ", _links.Requested.Skip(links))}");
            var under = LayoutCheck.FrontHit(spot);
            var answer = under != null && Gate != null ? Enumerable.Range(0, 3).FirstOrDefault(i => under.transform.IsChildOf(Gate.transform.Find("Window/Answer" + i) ?? Gate.transform), -1) : -1;
            Notes.Add($"{what} at ({spot.x:0},{spot.y:0}), gap {gap} ms: the spot lies on the gate's {(answer >= 0 ? "answer " + answer : "panel, on no answer")}");
            if (GateShows)
            {
                // the back key is a wrong answer: the gate closes
                QuickEscape();
                WaitFor(() => !GateShows, "the gate to close on the back key");
            }
            reopen();
        }

        // a grown-up reads the question and answers it
        var again = opener();
        if (again == null || !MoveTo(Centre(again))) return;
        WhileFramesRun(ClickChain(40));
        if (!WaitFor(() => GateShows, "the gate")) return;
        Settle(1.0f);
        var parts = Gate!.drill!.text.TrimEnd('=').Split('x');
        string product = (int.Parse(parts[0], CultureInfo.InvariantCulture) * int.Parse(parts[1], CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture);
        int right = Array.FindIndex(Gate.answersTexts, t => t.text == product);
        int before = _links.Requested.Count;
        Tap(Gate.transform.Find("Window/Answer" + right)?.gameObject);
        if (!WaitFor(() => _links.Requested.Count > before, "the page opened by the right answer")) Fault("the right answer, tapped once the question showed, opened nothing");
    }

    /// <summary>The service's feed shows its welcome popup on Home; its "Play now" asks the gate, and a wrong answer shows the popup again.</summary>
    private void GateOverPopup()
    {
        static GameObject? PopupButton() => Find<KelvoCalendarPopupDisplay>()?.transform.Find("Window/Button")?.gameObject;
        void Shown()
        {
            WaitFor(() => PopupButton() != null, "the feed's popup on Home");
            Settle(1.2f);
        }
        Shown();
        DoubleTapsOntoTheGate("popup's action button", PopupButton, Shown);
    }

    private void GateOverBanner()
    {
        var games = MoreGamesManager.instance;
        if (!WaitFor(() => games != null && games.IsReady && games.GetActivePromoGames().Count > 0, "the more-games catalogue")) return;
        void Open()
        {
            if (Find<MoreGames>() == null) WindowManager.instance!.OpenWindow(KelvoCore.Constants.WindowsNames.MoreGames);
            WaitFor(() => Banner() != null, "a more-games banner");
            Settle(1.2f);
        }
        // a banner wholly on the screen: once the gate's answers are known, one that lies over an answer
        GameObject? Banner()
        {
            var shown = LayoutCheck.ActiveObjects().Select(g => g.GetComponent<WideBanner>()).Where(b => b != null).Select(b => b!.gameObject)
                .Where(g => LayoutCheck.Inside(LayoutCheck.ScreenRect(g), new Rect(0, 0, Engine.Screen.width, Engine.Screen.height))).ToList();
            return shown.FirstOrDefault(g => _answers.Any(a => LayoutCheck.ScreenRect(g).Contains(a.center))) ?? shown.FirstOrDefault();
        }
        Open();
        DoubleTapsOntoTheGate("more-games banner", Banner, Open);
    }

    // ---- 5: a tap meant for one screen never lands on the next ------------------------------------

    private void ScreenChange()
    {
        foreach (int gap in new[] { 140, 200, 300 })
        {
            GameData.ThemeIndex = 0;
            SceneManager.LoadScene("NailGamePlay");
            if (!WaitFor(() => Find<NailGamePlay.NailGamePlayNail>() != null, "the nail scene")) return;
            Settle(1.5f);
            var whole = Need("WholeHandButton");
            if (whole == null || !MoveTo(Centre(whole))) return;
            WhileFramesRun(ClickChain(60).Concat(XDisplay.Sleep(gap)).Concat(ClickChain(60)).ToArray());
            WaitFor(() => ActiveScene != "NailGamePlay" && !Loading, "the screen after the whole-hand button");
            Settle(1.5f);
            if (ActiveScene != "FullHandView") Fault($"a double tap {gap} ms apart on the whole-hand button went on to {ActiveScene}");
        }
    }

    // ---- 4: the wheel -------------------------------------------------------------------------------

    /// <summary>Turns the wheel over a list and checks that its content moved the given way along the axis (-1 left or down on screen, +1 right or up).</summary>
    private void TurnOver(string what, ScrollRect scroll, GameObject over, string[] turn, int axis, int way)
    {
        var content = scroll.content!;
        if (!MoveTo(Centre(over))) return;
        var before = content.anchoredPosition;
        BetweenFrames(turn);
        Settle(0.2f);
        float moved = content.anchoredPosition[axis] - before[axis];
        Notes.Add($"{string.Join(' ', turn)} over the {what}: its content moved {moved:0.#} along {(axis == 0 ? "x" : "y")}");
        if (MathF.Sign(moved) != way)
            Fault($"{string.Join(' ', turn)} over the {what} moved its content by {moved:0.#} along {(axis == 0 ? "x" : "y")} (wanted {(way > 0 ? "+" : "-")})");
    }

    private static readonly string[] WheelDown = { "click", "5" }, WheelUp = { "click", "4" }, WheelRight = { "click", "7" }, WheelLeft = { "click", "6" };
    private static readonly string[] ShiftWheelDown = { "keydown", "shift", "click", "5", "keyup", "shift" }, ShiftWheelUp = { "keydown", "shift", "click", "4", "keyup", "shift" };

    private static bool Overflows(ScrollRect scroll, int axis)
    {
        var view = LayoutCheck.ScreenRect(scroll.viewport != null ? scroll.viewport.gameObject : scroll.gameObject);
        var content = LayoutCheck.ScreenRect(scroll.content!.gameObject);
        return axis == 0 ? content.width > view.width + 1 : content.height > view.height + 1;
    }

    /// <summary>The item of the list nearest the middle of its view (the pointer goes there).</summary>
    private static GameObject? MiddleItem(ScrollRect scroll)
    {
        var content = scroll.content!;
        var view = LayoutCheck.ScreenRect(scroll.viewport != null ? scroll.viewport.gameObject : scroll.gameObject);
        return Enumerable.Range(0, content.childCount).Select(i => content.GetChild(i).gameObject).Where(g => g.activeInHierarchy)
            .OrderBy(g => (Centre(g) - view.center).sqrMagnitude).FirstOrDefault();
    }

    /// <summary>A horizontal list: down, shift and down, and a turn right move it to the right (content left); the others back.</summary>
    private void HorizontalList(string what, ScrollRect scroll)
    {
        if (!Overflows(scroll, 0)) { Fault($"the {what} holds no more than it shows at this size: nothing to scroll"); return; }
        // from the middle, so both ways can move
        scroll.horizontalNormalizedPosition = 0.5f;
        Settle(0.2f);
        var over = MiddleItem(scroll);
        if (over == null) { Fault($"the {what} shows no item"); return; }
        TurnOver(what, scroll, over, WheelDown, 0, -1);
        TurnOver(what, scroll, over, WheelUp, 0, +1);
        TurnOver(what, scroll, over, ShiftWheelDown, 0, -1);
        TurnOver(what, scroll, over, ShiftWheelUp, 0, +1);
        TurnOver(what, scroll, over, WheelRight, 0, -1);
        TurnOver(what, scroll, over, WheelLeft, 0, +1);
    }

    private void Wheel()
    {
        // the theme cards: a turn goes on to the next card
        SceneManager.LoadScene("SelectTheme");
        if (WaitForScene("SelectTheme"))
        {
            ClosePopups();
            var focus = Find<Engine.Snapping.ScrollFocusController>();
            var before = focus?.CurrentPoint;
            if (focus == null || before == null) Fault("no theme cards that snap");
            else
            {
                MoveTo(Centre(before.gameObject));
                BetweenFrames(WheelDown);
                Settle(1.0f);
                var after = focus.CurrentPoint;
                Notes.Add($"click 5 over the theme cards: from {before.gameObject.name} to {after?.gameObject.name}");
                if (after == before) Fault("the wheel turned down over the theme cards stayed on " + before.gameObject.name);
                else if (after != null && MathF.Abs(Centre(after.gameObject).x - Engine.Screen.width / 2f) > Engine.Screen.width / 4f)
                    Fault($"after the wheel the theme card {after.gameObject.name} is not in the middle");
            }
        }

        // the tray of nail shapes
        SceneManager.LoadScene("HandGamePlay");
        if (!WaitForScene("HandGamePlay")) return;
        ClosePopups();
        Tap(Need("Next"));
        if (WaitFor(() => Find<HandGamePlay.NailThumb>() != null, "the nail shapes"))
        {
            Settle(1.0f);
            var thumb = Find<HandGamePlay.NailThumb>()!;
            var tray = thumb.GetComponentInParent<ScrollRect>();
            if (tray == null) Fault("the nail shapes lie in no scroll view");
            else HorizontalList("tray of nail shapes", tray);
        }

        // the polish thumbs of the nail scene
        GameData.ThemeIndex = 0;
        SceneManager.LoadScene("NailGamePlay");
        if (WaitFor(() => Find<NailGamePlay.NailGamePlayNail>() != null, "the nail scene"))
        {
            Settle(1.5f);
            ClosePopups();
            var strip = Find<NailGamePlay.NailGamePlayThumbsPanel>()?.GetComponentInChildren<ScrollRect>();
            if (strip == null) Fault("no polish thumbs in a scroll view");
            else HorizontalList("polish thumbs", strip);
        }

        // the album: the wheel turns its pages
        var files = FileManager.instance;
        for (int i = 0; i < 40 && files != null; i++)
        {
            var picture = new Texture2D(32, 18, TextureFormat.RGB24, false);
            string stamp = (1_700_000_000 + i).ToString(CultureInfo.InvariantCulture);
            files.SaveTexture(Velmira.Constants.ALBUM_PICTURE_PREFIX + stamp, picture);
            files.SaveTexture(Velmira.Constants.ALBUM_THUMB_PICTURE_PREFIX + stamp, picture);
        }
        SceneManager.LoadScene("Album");
        if (WaitForScene("Album"))
        {
            var pages = Find<Album.PicturesPanel>();
            if (pages == null) Fault("no album grid");
            else
            {
                MoveTo(Centre(pages.gameObject));
                BetweenFrames(WheelDown);
                Settle(0.2f);
                if (pages.CurrentPage != 1) Fault($"the wheel turned down over the album shows page {pages.CurrentPage + 1}, not 2");
                BetweenFrames(WheelUp);
                Settle(0.2f);
                if (pages.CurrentPage != 0) Fault($"the wheel turned up over the album's second page shows page {pages.CurrentPage + 1}, not 1");
            }
        }

        // the more-games list (with the service's catalogue)
        SceneManager.LoadScene("Home");
        WaitForScene("Home");
        // the feed's greeting comes back to Home once its cooldown of minutes has passed: on a busy machine, by now
        ClosePopups();
        var games = MoreGamesManager.instance;
        if (games == null) Fault("no more-games catalogue in this build");
        else if (WaitFor(() => games.IsReady && games.GetActivePromoGames().Count > 0, "the more-games catalogue"))
        {
            WindowManager.instance!.OpenWindow(KelvoCore.Constants.WindowsNames.MoreGames);
            if (WaitFor(() => Find<WideBanner>() != null, "a more-games banner"))
            {
                Settle(1.2f);
                var list = Find<WideBanner>()!.GetComponentInParent<ScrollRect>();
                if (list == null) Fault("the more-games banners lie in no scroll view");
                else if (!Overflows(list, 1)) Fault("the more-games list holds no more than it shows at this size: nothing to scroll");
                else
                {
                    list.verticalNormalizedPosition = 0.5f;
                    Settle(0.2f);
                    var banner = LayoutCheck.ActiveObjects().Select(g => g.GetComponent<WideBanner>()).Where(b => b != null).Select(b => b!.gameObject)
                        .OrderBy(g => (Centre(g) - new Vector2(Engine.Screen.width / 2f, Engine.Screen.height / 2f)).sqrMagnitude).First();
                    TurnOver("more-games list", list, banner, WheelDown, 1, +1);
                    TurnOver("more-games list", list, banner, WheelUp, 1, -1);
                }
            }
        }
    }

    // ---- 2: quitting keeps the play time ----------------------------------------------------------

    /// <summary>Plays for a few seconds, quits by <paramref name="quit"/> and runs the window's loop to its end, as the program does.</summary>
    private void PlayThenQuit(string how, Action quit)
    {
        var played = Stopwatch.StartNew();
        WaitFor(() => played.Elapsed >= TimeSpan.FromSeconds(3), "three seconds of play");
        quit();
        _host.Run();
        _quit = true;
        var strings = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataFolder, "prefs.json"))).RootElement.GetProperty("strings");
        long Ticks(string key) => strings.TryGetProperty(key, out var v) ? long.Parse(v.GetString()!, CultureInfo.InvariantCulture) : -1;
        long session = Ticks("kelvocalendar_session_time"), total = Ticks("kelvocalendar_total_play_time");
        Notes.Add($"{how}: session time {session / 1e7:0.00} s, total play time {total / 1e7:0.00} s");
        if (session < TimeSpan.FromSeconds(3).Ticks) Fault($"{how} after more than 3 s of play stored a session time of {session / 1e7:0.00} s");
        if (total < session) Fault($"{how} stored a total play time of {total / 1e7:0.00} s, below the session's");
    }

    private void QuitByClosing() => PlayThenQuit("closing the window", _x.RequestClose);

    private void QuitByTheExitDialog() => PlayThenQuit("the exit dialog's yes", () =>
    {
        QuickEscape();
        if (!WaitFor(() => Find("Positive") != null, "the exit dialog")) return;
        Settle(1.0f);
        Tap(Find("Positive"));
        if (!WaitFor(() => Application.QuitRequested, "the quit asked by the exit dialog's yes")) Fault("the exit dialog's yes did not quit");
    });

    public bool Quit => _quit;
}
