using Engine.Events;
using Engine.Graphics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests;

/// <summary>A headless host with one overlay canvas (scale 1, so canvas units are screen pixels) and an event system.</summary>
internal sealed class UIFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public EventSystem Events { get; }
    /// <summary>
    /// Shared by all fixtures and recorders, because recorders hold no reference to a fixture.
    /// Entries are in the order the events arrived.
    /// </summary>
    public static readonly List<string> Log = new();

    /// <summary>The screen position of canvas point (0, 0): the screen's centre.</summary>
    public Vector2 Centre => new(Screen.width / 2f, Screen.height / 2f);

    public UIFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        Log.Clear();
        Canvas = MakeCanvas("Canvas", 0);
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
        // One frame passes before a test adds anything, so the canvas and event system have
        // already been through an update.
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Font.Metrics = null; // back to the shipped fonts
    }

    /// <summary>
    /// Lays texts out with the made-up metrics (every glyph 0.55 em, a space 0.3 em, lines 1.2 em), whose
    /// numbers are easy to count, for tests of the layout's rules rather than of a font.
    /// </summary>
    public void UseMadeUpMetrics() => Font.Metrics = FixedFontMetrics.Instance;

    public static Canvas MakeCanvas(string name, int sortingOrder)
    {
        // The raycaster lets graphics on this canvas be found by HitAt.
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        var c = go.GetComponent<Canvas>()!;
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An image centred at a canvas-local position.</summary>
    public static Image Box(Transform parent, string name, Vector2 position, Vector2 size, params Type[] extra)
    {
        // Image comes first in the list, ahead of extras such as Mask or Shadow that work on a
        // graphic. The new object becomes the parent's last sibling, so it is drawn over earlier
        // ones.
        var go = GameObject.CreateUI(name, parent, new[] { typeof(Image) }.Concat(extra).ToArray());
        var rt = go.rectTransform;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go.GetComponent<Image>()!;
    }

    public Image Box(string name, Vector2 position, Vector2 size, params Type[] extra) => Box(Canvas.transform, name, position, size, extra);

    /// <summary>Screen point of a canvas-local position.</summary>
    public Vector2 At(float x, float y) => Centre + new Vector2(x, y);

    /// <summary>A texture whose left half is transparent and right half opaque.</summary>
    public static Texture2D HalfTransparent(int w = 100, int h = 100)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, x < w / 2 ? new Color(1, 1, 1, 0) : Color.white);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Returns the first raycast result, which is the frontmost object, or null when nothing is
    /// hit. It does not step the host.
    /// </summary>
    public GameObject? HitAt(Vector2 screen)
    {
        var results = new List<RaycastResult>();
        Events.RaycastAll(new PointerEventData(Events) { position = screen }, results);
        return results.Count > 0 ? results[0].gameObject : null;
    }
}

/// <summary>Logs every pointer event it gets as "name:event".</summary>
internal class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public string Tag = "";
    /// <summary>
    /// When set, a press turns off the drag threshold for that pointer, so a drag need not travel
    /// the minimum distance first.
    /// </summary>
    public bool SwitchThresholdOff;
    /// <summary>
    /// Falls back to the object's name while Tag is empty.
    /// </summary>
    private string Name => Tag.Length > 0 ? Tag : name;
    public void OnPointerDown(PointerEventData e) { UIFixture.Log.Add(Name + ":down"); if (SwitchThresholdOff) e.useDragThreshold = false; }
    public void OnPointerUp(PointerEventData e) => UIFixture.Log.Add(Name + ":up");
    public void OnPointerClick(PointerEventData e) => UIFixture.Log.Add(Name + ":click");
    /// <summary>
    /// Adds no entry, so expected logs have nothing between the press and the start of a drag for
    /// it.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) { }
    public void OnBeginDrag(PointerEventData e) => UIFixture.Log.Add(Name + ":begin");
    public void OnDrag(PointerEventData e) => UIFixture.Log.Add(Name + ":drag");
    public void OnEndDrag(PointerEventData e) => UIFixture.Log.Add(Name + ":end");
}

/// <summary>Logs presses and clicks only.</summary>
internal sealed class PressRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// With no drag interface on this type, drags are left for another handler, such as a
    /// DragRecorder on a parent.
    /// </summary>
    public void OnPointerDown(PointerEventData e) => UIFixture.Log.Add(name + ":down");
    public void OnPointerUp(PointerEventData e) => UIFixture.Log.Add(name + ":up");
    public void OnPointerClick(PointerEventData e) => UIFixture.Log.Add(name + ":click");
}

/// <summary>Logs drags only.</summary>
internal sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Has no press or click handlers, the counterpart of PressRecorder, so a test can see which
    /// object got which kind of event.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) => UIFixture.Log.Add(name + ":begin");
    public void OnDrag(PointerEventData e) => UIFixture.Log.Add(name + ":drag");
    public void OnEndDrag(PointerEventData e) => UIFixture.Log.Add(name + ":end");
}
