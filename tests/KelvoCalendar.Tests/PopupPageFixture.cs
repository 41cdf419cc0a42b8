using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;
using KelvoCore;

namespace KelvoCalendar.Tests;

/// <summary>
/// A headless page for the popup window and the thumbnails: the window manager's canvas, the
/// scheduler's manager on a fake feed, the scheduler's templates, the scene's root "Canvas" and,
/// unless told otherwise, a thumbnail zone at its top right.
/// </summary>
public abstract class PopupPageTest : IDisposable
{
    protected static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    protected PopupPageTest(BuildTarget target = BuildTarget.Android, int width = 1280, int height = 720, bool withZone = true, int rows = 5)
    {
        BuildFlags.Set(target);
        Clock = new ManualClock(Noon);
        Host = new HeadlessHost(new HostOptions { Clock = Clock, Platform = BuildFlags.RuntimePlatform, ScreenWidth = width, ScreenHeight = height });
        // the packaged folder, whatever an earlier test pointed the resources at
        Resources.ResetRoot();
        PopupTemplates.Register();
        Provider = new FakeContentProvider();
        KelvoCalendarManager.ContentProviderFactory = () => Provider;

        MakeWindowManager();

        Manager = new GameObject("KelvoCalendarManager").AddComponent<KelvoCalendarManager>();
        Manager.PopupAction += action => Performed.Add(action);

        (SceneCanvas, Zone) = MakePage(withZone, rows);
        Host.Step();
    }

    /// <summary>The window manager's canvas, kept across scenes.</summary>
    internal static WindowManager MakeWindowManager()
    {
        var windows = new GameObject("WindowManager", typeof(RectTransform));
        windows.AddComponent<Canvas>().sortingOrder = 10;
        windows.AddComponent<CanvasScaler>().uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        windows.AddComponent<GraphicRaycaster>();
        var manager = windows.AddComponent<WindowManager>();
        EngineObject.DontDestroyOnLoad(windows);
        return manager;
    }

    /// <summary>The scene's root "Canvas" with, when asked, a thumbnail zone at its top right.</summary>
    internal static (Canvas canvas, KelvoCalendarThumbnailZone? zone) MakePage(bool withZone = true, int rows = 5)
    {
        var (canvas, screen) = UIKit.SceneCanvas();
        if (!withZone) return (canvas, null);
        var rect = UIKit.Place(UIKit.Child(screen, "ThumbnailZone"), new Vector2(1f, 1f), new Vector2(-150f, -60f), new Vector2(200f, 10f));
        var zone = rect.gameObject.AddComponent<KelvoCalendarThumbnailZone>();
        zone._maxNumberOfThumbs = rows;
        zone._spacing = 20f;
        return (canvas, zone);
    }

    protected ManualClock Clock { get; }
    protected HeadlessHost Host { get; }
    internal FakeContentProvider Provider { get; }
    protected KelvoCalendarManager Manager { get; }
    protected Canvas SceneCanvas { get; }
    protected KelvoCalendarThumbnailZone? Zone { get; }
    protected List<PopupAction> Performed { get; } = new();

    protected AppState State => Manager.ReduxStore.GetState();

    /// <summary>
    /// Runs long stretches of game time (a countdown of hours) in quarter-second frames, several to each of
    /// the countdown's seconds, then goes back to the usual frame.
    /// </summary>
    protected void RunLong(double seconds)
    {
        double frame = Host.Options.FrameTime;
        Host.Options.FrameTime = 0.25;
        try { Host.RunSeconds(seconds); }
        finally { Host.Options.FrameTime = frame; }
    }

    public virtual void Dispose()
    {
        KelvoCalendarManager.ContentProviderFactory = null;
        KelvoCalendarManager.Instance = null;
        KelvoCalendarThumbnailZone.Instance = null;
        Host.Dispose();
        BuildFlags.Reset();
    }

    /// <summary>A popup record with an action, optionally with a thumbnail slot and a countdown (hours).</summary>
    internal static PopupConfig Popup(int id, int? priority = null, int? timerHours = null)
    {
        var popup = Popups_.Popup(id, Trigger.Type.PageOpen, priority);
        if (timerHours is int hours)
        {
            popup.isTimer = true;
            popup.timer = new PopupTimerConfig { timerDuration = hours, fontSize = 40, color = Color.white };
        }
        return popup;
    }

    /// <summary>Makes the popup the current one and answers its open window.</summary>
    internal KelvoCalendarPopupDisplay Show(PopupConfig popup, bool remote = true)
    {
        Provider.ById[popup.id] = popup;
        Manager.ReduxStore.Dispatch(new ShowPopup(new PopupConfigWrapper { popupConfig = popup, isRemote = remote }));
        Assert.Same(popup, State.CurrentPopup?.popupConfig);
        // the manager opens the window itself
        var window = OpenWindow();
        Assert.True(window != null, "the manager did not open the popup window");
        Host.Step();
        return window!;
    }

    internal static KelvoCalendarPopupDisplay? OpenWindow() => EngineObject.FindObjectOfType<KelvoCalendarPopupDisplay>();

    internal static KelvoCalendarThumbnailDisplay[] Thumbnails() => EngineObject.FindObjectsOfType<KelvoCalendarThumbnailDisplay>();

    /// <summary>Takes one slot of the state for the popup (as a thumbnail of an earlier page would).</summary>
    internal void TakeSlot(PopupConfig popup)
    {
        var holder = new GameObject("holder").AddComponent<KelvoCalendarThumbnailDisplay>();
        holder.PopupConfigWrapper = Popups_.Wrap(popup);
        Manager.ReduxStore.Dispatch(new AddActiveThumbnail(holder));
        EngineObject.DestroyImmediate(holder.gameObject);
    }
}
