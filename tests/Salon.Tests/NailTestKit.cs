using Engine;
using Engine.Events;
using Engine.Hosting;
using Engine.UI;

namespace Salon.Tests;

/// <summary>Small pieces the UI tests share: a canvas at scale 1 (canvas units are screen pixels) and rectangles on it.</summary>
internal static class NailTestKit
{
    /// <summary>A root canvas with a ray caster and an event system; its rectangle covers the screen.</summary>
    public static RectTransform Canvas()
    {
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        var go = new GameObject("Canvas", typeof(RectTransform));
        go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        return go.rectTransform;
    }

    /// <summary>A child rectangle anchored at one point of its parent.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.rectTransform;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image ImageAt(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(parent, name, anchor, position, size).gameObject.AddComponent<Image>();

    /// <summary>Press, move in steps (one frame each) and release, with a frame between press and first move.</summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps = 5)
    {
        host.PointerDown(from);
        host.Step();
        for (int i = 1; i <= steps; i++)
        {
            host.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            host.Step();
        }
        host.PointerUp(to);
        host.Step();
    }
}
