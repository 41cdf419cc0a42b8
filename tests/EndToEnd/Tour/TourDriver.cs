using System.Diagnostics;
using Engine;
using Engine.Desktop;
using Engine.Graphics;
using Engine.Hosting;
using Engine.Platform;
using KelvoCalendar;
using KelvoCore.KelvoCloud;

namespace EndToEnd.Tour;

/// <summary>
/// Plays the whole road in the real window through scripted pointer input, at one window shape and one
/// language: Home, theme, hand scene, nail scene, full-hand view, decoration scene, photo shoot, game
/// over, Home and the album. On every screen it runs the layout check and the screen's own checks, and
/// saves a screenshot when a folder is given. Every fault is collected; the tour goes on where it can.
/// </summary>
public sealed class TourDriver : IDisposable
{
    /// <summary>How long one wait for the game may take before the tour gives up (a busy machine is slow, never this slow).</summary>
    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(90);

    private readonly DesktopHost _host;
    private readonly string _shape, _language, _temp;
    private readonly string? _shots;
    private int _screenNumber;

    public List<string> Faults { get; } = new();

    public TourDriver(int width, int height, SystemLanguage language, string? shotsFolder)
    {
        _shape = $"{width}x{height}";
        _language = language.ToString().ToLowerInvariant();
        _shots = shotsFolder;
        _temp = Path.Combine(Path.GetTempPath(), "salon-tour-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(_temp);

        // every service of the game is asked at a loopback port where nothing listens
        string closed = WebTestServer.ClosedUrl("");
        NativePlatform.Options = new PlatformOptions { GalleryFolder = Path.Combine(_temp, "gallery") };

        _host = new DesktopHost(new HostOptions
        {
            ScreenWidth = width,
            ScreenHeight = height,
            PersistentDataPath = Path.Combine(_temp, "data"),
            ResourcesPath = Path.Combine(AppRunner.RepoRoot, "resources"),
            SystemLanguage = language,
        })
        { UseWindowInput = false };
        _host.Open("salon tour " + _shape);
        NativePlatform.Links = new RecordingLinkOpener();
        // a player whose language was chosen for their country (the game takes the device's language only where its country speaks it)
        var country = language switch { SystemLanguage.Hebrew => "Israel", SystemLanguage.Arabic => "United Arab Emirates", _ => null };
        if (country != null)
        {
            PlayerPrefs.SetString(KelvoCore.Constants.PreferenceKeys.COUNTRY, country);
            PlayerPrefs.SetInt(KelvoCore.Constants.PreferenceKeys.LANGUAGE, (int)language);
        }
        App.Startup.Prepare(new App.AppOptions { ServiceUrl = closed });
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
            if (clock.Elapsed > WaitLimit) { Faults.Add("timed out waiting for " + what); return false; }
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

    private bool WaitForScene(string scene)
    {
        bool ok = WaitFor(() => Showing(scene) && !Loading, "scene " + scene);
        Settle(1.2f);
        return ok;
    }

    // ---- finding and touching ------------------------------------------------------------------

    private static GameObject? Find(string name) => LayoutCheck.ActiveObjects().FirstOrDefault(g => g.name == name);

    private static T? Find<T>() where T : Component => LayoutCheck.ActiveObjects().Select(g => g.GetComponent<T>()).FirstOrDefault(c => c != null);

    private static IEnumerable<T> All<T>() where T : Component => LayoutCheck.ActiveObjects().Select(g => g.GetComponent<T>()).Where(c => c != null)!;

    public static Vector2 Centre(GameObject go) => LayoutCheck.ScreenRect(go).center;

    private GameObject? Need(string name)
    {
        var go = Find(name);
        if (go == null) Faults.Add($"{_screenNumber:00}: no {name} on screen");
        return go;
    }

    private void Tap(Vector2 p)
    {
        Input.FeedPointerPosition(p);
        Step();
        Input.FeedPointerButton(true);
        Step();
        Input.FeedPointerButton(false);
        Step();
    }

    private bool Tap(string name)
    {
        var go = Need(name);
        if (go == null) return false;
        Tap(Centre(go));
        return true;
    }

    private void Drag(Vector2 from, Vector2 to, int steps = 16, bool upFirst = false)
    {
        Input.FeedPointerPosition(from);
        Step();
        Input.FeedPointerButton(true);
        Step();
        if (upFirst)
        {
            // straight up first: a pull out of a thumbs strip, not a scroll
            from += new Vector2(0, 40);
            Input.FeedPointerPosition(from);
            Step();
        }
        for (int i = 1; i <= steps; i++) { Input.FeedPointerPosition(Vector2.Lerp(from, to, i / (float)steps)); Step(); }
        Step();
        Input.FeedPointerButton(false);
        Step();
    }

    // ---- screens --------------------------------------------------------------------------------

    /// <summary>Checks the layout of what is on screen now and saves its picture.</summary>
    private void Screen(string name, params (string what, GameObject? target, Vector2[] points)[] mustReach) => Screen(name, 2, mustReach);

    /// <summary>The same, after the given frames for the layout to settle (none for a pose that lasts only a moment).</summary>
    private void Screen(string name, int settleFrames, params (string what, GameObject? target, Vector2[] points)[] mustReach)
    {
        _screenNumber++;
        Step(settleFrames);
        string tag = $"{_screenNumber:00}-{name}";
        foreach (var f in LayoutCheck.Check(_playfield)) Report(tag, f);
        foreach (var (what, target, points) in mustReach)
            foreach (var p in points)
            {
                var cover = LayoutCheck.Covering(p, target, _seeThrough);
                if (cover != null) Report(tag, $"{what} at ({p.x:0},{p.y:0}) is covered by {cover}");
            }
        if (_shots != null)
        {
            Directory.CreateDirectory(_shots);
            var shot = ScreenCapture.CaptureScreenshotAsTexture();
            File.WriteAllBytes(Path.Combine(_shots, $"{_shape}-{_language}-{tag}.png"), shot.EncodeToPNG());
        }
    }

    /// <summary>The picture the player works on (see <see cref="LayoutCheck.Check"/>), on the screens that have one.</summary>
    private GameObject? _playfield;

    /// <summary>What may lie over the hand or the nail without hiding it (a dim behind an open picker).</summary>
    private Func<GameObject, bool>? _seeThrough;

    private void Report(string tag, string fault) => Faults.Add(tag + ": " + fault);

    // ---- the road -------------------------------------------------------------------------------

    public void Run()
    {
        SceneManager.LoadScene(0);
        if (!WaitForScene("Home")) return;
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

    private void Home() => Screen("home");

    private void Theme()
    {
        Screen("themes");
        // the card in the middle is the chosen one: a tap on it opens its theme
        var cards = All<SelectTheme.SelectThemeButton>().ToList();
        if (cards.Count == 0) { Faults.Add("no theme cards"); return; }
        var middle = new Vector2(Engine.Screen.width / 2f, Engine.Screen.height / 2f);
        var card = cards.OrderBy(c => (Centre(c.gameObject) - middle).sqrMagnitude).First();
        Tap(Centre(card.gameObject));
    }

    private bool HandScene()
    {
        var hand = Find<HandGamePlay.HandGamePlayHand>();
        Screen("hand-skin", ("the hand", null, HandPoints(hand?.gameObject)));
        if (!Tap("SkinButton")) return false;
        Settle(0.3f);
        if (!Tap("Next")) return false;
        var manager = HandGamePlay.HandGamePlayManager.Instance;
        WaitFor(() => manager == null || Find<HandGamePlay.NailThumb>() != null, "the nail shapes");
        Settle(0.8f);
        var thumbs = All<HandGamePlay.NailThumb>().ToList();
        if (thumbs.Count > 1) Tap(Centre(thumbs[1].gameObject));
        Settle(0.3f);
        Screen("hand-nails", ("the hand", null, HandPoints(hand?.gameObject)));
        return Tap("Next");
    }

    private static Vector2[] HandPoints(GameObject? hand)
    {
        if (hand == null) return Array.Empty<Vector2>();
        var r = LayoutCheck.ScreenRect(Art(hand));
        return new[] { r.center, new Vector2(r.center.x, r.yMin + r.height * 0.7f) };
    }

    /// <summary>The hand's picture (the hand's own rectangle is its layout frame, not what shows).</summary>
    private static GameObject Art(GameObject hand) => hand.transform.Find("HandImage")?.gameObject ?? hand;

    private bool NailScene()
    {
        var nail = Find<NailGamePlay.NailGamePlayNail>();
        if (nail == null) { Faults.Add("no nail in the nail scene"); return false; }
        Vector2 On(float u, float v)
        {
            var r = LayoutCheck.ScreenRect(nail.gameObject);
            return new Vector2(r.xMin + r.width * u, r.yMin + r.height * v);
        }
        Vector2[] NailPoints() => new[] { On(0.5f, 0.5f), On(0.5f, 0.25f), On(0.5f, 0.75f), On(0.3f, 0.5f), On(0.7f, 0.5f) };
        Screen("nail", ("the nail", null, NailPoints()));

        // polish: the first bottle, brushed over the nail
        var bottle = Find<NailGamePlay.ColorBrushThumb>();
        if (bottle != null) Tap(Centre(bottle.gameObject));
        Settle(0.3f);
        Drag(On(0.3f, 0.2f), On(0.7f, 0.85f), 20);
        Drag(On(0.7f, 0.2f), On(0.3f, 0.85f), 20);

        // the brush picker opened over the scene leaves the nail free
        if (Tap("OpenButton"))
        {
            Settle(0.4f);
            // the picker dims the scene behind it; its panel must leave the nail in sight
            _seeThrough = g => g.name == "Cover";
            Screen("nail-brushes", ("the nail", null, new[] { On(0.5f, 0.5f), On(0.5f, 0.8f), On(0.2f, 0.5f), On(0.8f, 0.5f) }));
            _seeThrough = null;
            var brush = Find("Brush_Normal_Big");
            if (brush != null) Tap(Centre(brush));
            Settle(0.4f);
        }

        // a pattern over the polish
        ChooseNailTab("Textures");
        var pattern = Find<NailGamePlay.TextureBrushThumb>();
        if (pattern != null) Tap(Centre(pattern.gameObject));
        Settle(0.3f);
        Drag(On(0.4f, 0.3f), On(0.6f, 0.7f), 16);
        Screen("nail-painted", ("the nail", null, NailPoints()));

        // a sticker pulled out of its bubble onto the nail
        ChooseNailTab("Stickers");
        var sticker = Find<NailGamePlay.StickerThumb>();
        if (sticker != null)
        {
            var lift = Find<NailGamePlay.NailGamePlayManager>()!.GameScreen!.TransformVector(new Vector3(0, 100, 0)).y;
            Drag(Centre(sticker.gameObject), On(0.5f, 0.5f) - new Vector2(0, lift), 16, upFirst: true);
            Settle(0.5f);
            if (Find<NailGamePlay.NailGamePlayDragInsideAreaItem>() == null) Faults.Add("the sticker did not stay on the nail");
            Screen("nail-sticker", ("the nail", null, new[] { On(0.5f, 0.2f), On(0.5f, 0.85f) }));
        }
        else Faults.Add("no sticker thumbs");
        return Tap("WholeHandButton");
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
            if (shown < 0.6f) Faults.Add($"full-hand view: only {shown:P0} of the hand is on screen");
        }
        return Tap("Next");
    }

    private bool Decoration()
    {
        var manager = HandDecoration.HandDecorationManager.Instance;
        var hand = manager?.Hand;
        if (hand == null) { Faults.Add("no hand in the decoration scene"); return false; }
        _playfield = hand.gameObject;
        Screen("decoration", ("the hand", hand.gameObject, HandPoints(hand.gameObject)));
        var fingers = RingZones(hand.gameObject);
        var ring = Find<HandDecoration.RingThumb>();
        if (ring != null && fingers.Length > 0)
        {
            var lift = manager!.GameScreen.TransformVector(new Vector3(0, 100, 0)).y;
            Drag(Centre(ring.gameObject), fingers[1] - new Vector2(0, lift), 16, upFirst: true);
            Settle(0.5f);
            if (Find<HandDecoration.HandDecorationDragInsideAreaItem>() == null) Faults.Add("a ring dropped on the middle finger did not stay");
        }
        else Faults.Add("no ring thumbs");
        Screen("decoration-ring", ("the fingers", hand.gameObject, fingers));

        ChooseDecorationTab("Bracelets");
        Settle(1.0f);
        var bracelet = Find<HandDecoration.BraceletThumb>();
        var wrist = Wrist(hand.gameObject);
        if (bracelet != null)
        {
            var lift = manager!.GameScreen.TransformVector(new Vector3(0, 100, 0)).y;
            Drag(Centre(bracelet.gameObject), wrist - new Vector2(0, lift), 16, upFirst: true);
            Settle(0.5f);
        }
        else Faults.Add("no bracelet thumbs");
        Screen("decoration-bracelet", ("the wrist", hand.gameObject, new[] { wrist }));

        if (!Tap("Finish")) return false;
        // the three camera shots: each is taken at its snap
        var animator = Find<HandDecoration.TakingPicturesAnimator>() ?? manager!.GetComponent<HandDecoration.TakingPicturesAnimator>();
        for (int shot = 1; shot <= 3 && animator != null; shot++)
        {
            int want = shot;
            // a shot holds for half a second: judged and pictured in the frame that shows it
            WaitFor(() => ShotNumber(animator) >= want, "camera shot " + want);
            if (!HandInFrame(hand.gameObject)) Faults.Add($"camera shot {shot} does not show the hand");
            Screen("photo-shot" + shot, 0);
        }
        WaitFor(() => Find("Next") != null && !Loading, "the next button after the photo shoot");
        Settle(1.0f);
        Screen("photo");
        _playfield = null;
        return Tap("Next");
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

    /// <summary>Whether a good part of the hand's picture is inside the screen.</summary>
    private static bool HandInFrame(GameObject hand)
    {
        var r = LayoutCheck.ScreenRect(Art(hand));
        var screen = new Rect(0, 0, Engine.Screen.width, Engine.Screen.height);
        float w = Math.Min(r.xMax, screen.xMax) - Math.Max(r.xMin, screen.xMin);
        float h = Math.Min(r.yMax, screen.yMax) - Math.Max(r.yMin, screen.yMin);
        return w > screen.width * 0.3f && h > screen.height * 0.3f;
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
        if (confetti.Count > 0 && before.SequenceEqual(after)) Faults.Add("the confetti stays frozen");
        return Tap("PlayAgainButton");
    }

    private void AlbumScreen()
    {
        Screen("album");
        var thumbs = All<Album.PictureItem>().Select(p => p.gameObject).ToList();
        if (thumbs.Count == 0) Faults.Add("the album shows no picture");
        foreach (var cell in thumbs)
        {
            var picture = cell.transform.Find("Picture");
            if (picture == null) continue;
            var (p, c) = (LayoutCheck.ScreenRect(picture.gameObject), LayoutCheck.ScreenRect(cell));
            if (p.xMin < c.xMin - 1 || p.xMax > c.xMax + 1 || p.yMin < c.yMin - 1 || p.yMax > c.yMax + 1)
                Faults.Add($"the album picture {LayoutCheck.PathOf(picture.gameObject)} runs out of its cell");
        }
        var rects = thumbs.Select(LayoutCheck.ScreenRect).ToList();
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                if (rects[i].Overlaps(rects[j])) Faults.Add($"album thumbnails {thumbs[i].name} and {thumbs[j].name} overlap");
    }
}
