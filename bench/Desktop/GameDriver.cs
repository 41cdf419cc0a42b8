using Engine;
using Engine.Desktop;
using Engine.Hosting;
using KelvoCalendar;
using KelvoCore;
using NailGamePlay;

namespace Bench.Desktop;

/// <summary>
/// Plays the real game in a desktop window with scripted input: up to Home, a popup of the scheduler
/// on Home, the language chooser, and the nail scene with a stroke of polish and a sticker on the
/// nail. Positions are screen pixels, as the scene's own rectangles give them.
/// </summary>
public sealed class GameDriver
{
    public DesktopHost Host { get; }

    public GameDriver(DesktopHost host) => Host = host;

    /// <summary>Runs the program's own start-up and steps until Home has slid in; <paramref name="eachFrame"/> sees every frame on the way to Home.</summary>
    public void ToHome(Action? eachFrame = null)
    {
        // the game's services are asked at a loopback port where nothing listens: no server shapes the figures
        App.Startup.Prepare(new App.AppOptions { ServiceUrl = ClosedServiceUrl() });
        SceneManager.LoadScene(0);
        StepUntil(() => { eachFrame?.Invoke(); return SceneManager.GetActiveScene().name == "Home"; });
        Host.Step(150);
    }

    /// <summary>A base address on loopback where nothing listens (the port was free a moment ago).</summary>
    public static string ClosedServiceUrl()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Shows a popup of the scheduler on Home from the packaged demo art (no feed needed), laid out as a
    /// packaged popup gives it: the action button below the middle, the close button on the top right
    /// corner, both where a player can tap them.
    /// </summary>
    public void OpenPopup()
    {
        var popup = new PopupConfig
        {
            name = "bench popup",
            id = 9001,
            productId = 9101,
            trigger = new Trigger { triggerId = Trigger.Type.PageOpen },
            action = new PopupAction { actionId = PopupAction.Type.RateUs },
            // local positions from the window's centre (y up); the art is 1000 x 700, its buttons 380 x 140 and 110 x 110
            button = new UIButtonComponent { positionData = new PositionData { x = 0f, y = -250f } },
            closeBt = new UIImageComponent { positionData = new PositionData { x = 440f, y = 290f } },
        };
        var wrapper = new PopupConfigWrapper
        {
            popupConfig = popup,
            isRemote = false,
            mainBgTextureName = "KelvoCalendar/Art/Demo/popup_main_bg",
            buttonTextureName = "KelvoCalendar/Art/Demo/popup_button",
            closeBtTextureName = "KelvoCalendar/Art/Demo/popup_button_close",
        };
        var manager = KelvoCalendarManager.Instance ?? throw new InvalidOperationException("no scheduler");
        manager.ReduxStore.Dispatch(new ShowPopup(wrapper));
        Host.Step();
        if (EngineObject.FindObjectOfType<KelvoCalendarPopupDisplay>() == null)
            WindowManager.instance?.OpenWindowFromPath(KelvoCalendar.Constants.Resources.POPUP_WINDOW);
        Host.Step(90);
        var display = EngineObject.FindObjectOfType<KelvoCalendarPopupDisplay>() ?? throw new InvalidOperationException("the popup did not open");
        var action = ScreenRect(display._button!.gameObject);
        var close = ScreenRect(display._buttonClose!.gameObject);
        if (action.Overlaps(close)) throw new InvalidOperationException($"the popup's close button {close} covers its action button {action}");
    }

    /// <summary>The screen rectangle an object's rect covers (its corners' bounds).</summary>
    private static Rect ScreenRect(GameObject go)
    {
        var corners = new Vector3[4];
        go.rectTransform.GetWorldCorners(corners);
        float x0 = corners.Min(c => c.x), y0 = corners.Min(c => c.y), x1 = corners.Max(c => c.x), y1 = corners.Max(c => c.y);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Opens the language chooser over Home through its flag button.</summary>
    public void OpenLanguages()
    {
        Tap(At("LanguagesButton"));
        Host.Step(90);
    }

    /// <summary>Presses the back key (closes the chooser or window on top).</summary>
    public void Back()
    {
        Input.FeedKey(KeyCode.Escape, true);
        Host.Step();
        Input.FeedKey(KeyCode.Escape, false);
        Host.Step(60);
    }

    /// <summary>Loads the nail scene of the first theme straight away.</summary>
    public void ToNailScene()
    {
        GameData.ThemeIndex = 0;
        SceneManager.LoadScene("NailGamePlay");
        StepUntil(() => NailGamePlayManager.Instance?.Nail != null);
        Host.Step(90);
    }

    /// <summary>Presses on the nail; <see cref="StrokeStep"/> then moves the finger one frame at a time.</summary>
    public void BeginStroke()
    {
        Input.FeedPointerPosition(OnNail(0.2f, 0.3f));
        Input.FeedPointerButton(true);
        Host.Step();
    }

    private int _stroke;

    /// <summary>Moves the pressed finger along a zigzag over the nail (one call per frame).</summary>
    public void StrokeStep()
    {
        int i = _stroke++;
        float t = i % 60 / 59f;
        float u = 0.15f + 0.7f * (i / 60 % 2 == 0 ? t : 1 - t);
        float v = 0.15f + 0.7f * (i % 240 / 239f);
        Input.FeedPointerPosition(OnNail(u, v));
    }

    public void EndStroke()
    {
        Input.FeedPointerButton(false);
        Host.Step(2);
    }

    /// <summary>Paints a few strokes, then pulls a sticker onto the middle of the nail (masked by its shape).</summary>
    public void PaintAndPlaceSticker()
    {
        BeginStroke();
        for (int i = 0; i < 240; i++) { StrokeStep(); Host.Step(); }
        EndStroke();
        var tabs = Find<CollapsableButtonsPanel>();
        if (!tabs.IsOpen) { Tap(At("Toggle")); Host.Step(30); }
        Tap(At("Tab_" + GameType.Stickers));
        Host.Step(30);
        PullOut(Find<NailGamePlayThumbsPanel>().CurrentThumbs[0], () =>
        {
            var screen = NailGamePlayManager.Instance!.GameScreen!;
            return OnNail(0.5f, 0.5f) - new Vector2(0, screen.TransformVector(new Vector3(0, 100, 0)).y);
        });
    }

    /// <summary>
    /// Presses on a thumb, pulls it 40 px up out of its strip, drags it in 12 frames to the point
    /// <paramref name="release"/> gives once the pull has begun, and lets go there.
    /// </summary>
    private void PullOut(GameObject thumb, Func<Vector2> release)
    {
        var from = At(thumb);
        Input.FeedPointerPosition(from);
        Input.FeedPointerButton(true);
        Host.Step();
        from += new Vector2(0, 40);
        Input.FeedPointerPosition(from);
        Host.Step();
        var to = release();
        for (int i = 1; i <= 12; i++) { Input.FeedPointerPosition(Vector2.Lerp(from, to, i / 12f)); Host.Step(); }
        Input.FeedPointerButton(false);
        Host.Step(60);
    }

    /// <summary>Scrolls the nail scene's tray so that its thumb at <paramref name="index"/> stands in the middle.</summary>
    public void FocusNailThumb(int index)
    {
        var panel = Find<NailGamePlayThumbsPanel>();
        panel.FocusOn(panel.CurrentThumbs[Math.Min(index, panel.CurrentThumbs.Count - 1)]);
        Host.Step(30);
    }

    /// <summary>Goes on from the full-hand view to the decoration scene, as its next button does.</summary>
    public void ToDecorationScene()
    {
        SceneManager.LoadScene(FullHandView.FullHandViewScene.SCENE_NAME);
        StepUntil(() => FullHandView.FullHandViewManager.Instance != null);
        Host.Step(30);
        FullHandView.FullHandViewManager.Instance!.NextToDecoration();
        StepUntil(() => HandDecoration.HandDecorationManager.Instance != null && SceneManager.GetActiveScene().name == HandDecoration.HandDecorationScene.SCENE_NAME);
        Host.Step(120);
    }

    /// <summary>Pulls the first ring up out of the catalogue onto the middle finger, then scrolls the catalogue to its fourth thumb.</summary>
    public void PlaceRingAndFocusAThumb()
    {
        var manager = HandDecoration.HandDecorationManager.Instance ?? throw new InvalidOperationException("no decoration scene");
        var panel = manager._thumbsPanel ?? throw new InvalidOperationException("no catalogue");
        var thumbs = panel.CurrentThumbs;
        PullOut(thumbs[0], () =>
        {
            var hand = manager.Hand!.GetComponent<FullHandView.FullHandViewHand>()!._image!;
            var finger = hand.transform.TransformPoint(new Vector3(-10, 250, 0));
            var above = manager.GameScreen.TransformVector(new Vector3(0, 100, 0));
            return new Vector2(finger.x - above.x, finger.y - above.y);
        });
        panel.FocusOn(thumbs[Math.Min(3, thumbs.Count - 1)].GetComponent<HandDecoration.HandDecorationDragFromThumbItem>()!);
        Host.Step(30);
    }

    private Vector2 OnNail(float u, float v)
    {
        var nail = NailGamePlayManager.Instance?.Nail ?? throw new InvalidOperationException("no nail");
        var corners = new Vector3[4];
        nail.gameObject.rectTransform.GetWorldCorners(corners);
        return new Vector2(corners[0].x + (corners[2].x - corners[0].x) * u, corners[0].y + (corners[2].y - corners[0].y) * v);
    }

    private void Tap(Vector2 p)
    {
        Input.FeedPointerPosition(p);
        Input.FeedPointerButton(true);
        Host.Step();
        Input.FeedPointerButton(false);
        Host.Step();
    }

    /// <summary>Runs frames until the game is there; the limit is real time (a hang guard, generous for a busy machine).</summary>
    private void StepUntil(Func<bool> done)
    {
        if (!Host.RunUntilReal(done, Limit)) throw new InvalidOperationException($"the game did not get there in {Limit.TotalSeconds:F0} s");
    }

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private static T Find<T>() where T : class => EngineObject.FindObjectOfType<T>(true) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    private static Vector2 At(GameObject go)
    {
        var rt = go.rectTransform;
        var p = rt.TransformPoint((Vector3)rt.rect.center);
        return new Vector2(p.x, p.y);
    }

    private static Vector2 At(string name) =>
        At(EngineObject.FindObjectsOfType<Transform>(true).Select(t => t.gameObject).FirstOrDefault(g => g.name == name)
            ?? throw new InvalidOperationException("no object named " + name));

    /// <summary>Saves what the window shows now as a PNG.</summary>
    public static void Save(string path)
    {
        var shot = Engine.Graphics.ScreenCapture.CaptureScreenshotAsTexture() ?? throw new InvalidOperationException("the screen could not be read");
        File.WriteAllBytes(path, shot.EncodeToPNG());
    }

    /// <summary>Resident memory of this process, in MB.</summary>
    public static double ResidentMegabytes() => StatusMegabytes("VmRSS:");

    /// <summary>The most resident memory this process has had so far, in MB.</summary>
    public static double PeakResidentMegabytes() => StatusMegabytes("VmHWM:");

    private static double StatusMegabytes(string key)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(key, StringComparison.Ordinal))
                return double.Parse(line.AsSpan(key.Length).Trim().ToString().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }
}
