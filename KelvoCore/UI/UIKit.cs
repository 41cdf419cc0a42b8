using Engine;
using Engine.Graphics;
using Engine.UI;

namespace KelvoCore;

/// <summary>Small helpers that scene builders and window templates use to make UI objects in code.</summary>
public static class UIKit
{
    /// <summary>The reference resolution the art is drawn for (landscape).</summary>
    public static readonly Vector2 ReferenceLandscape = new(2048, 945);

    /// <summary>A root "Canvas" (overlay, scaler, raycaster) with a full-screen first child, the screen that slides.</summary>
    public static (Canvas canvas, RectTransform screen) SceneCanvas(int sortingOrder = 0, string name = "Canvas")
    {
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        SetReferences(scaler);
        go.AddComponent<GraphicRaycaster>();
        var screen = Child(go.transform, "Screen");
        Stretch(screen);
        return (canvas, screen);
    }

    /// <summary>Whether the scenes lay out for a portrait screen: one that is not wider than high, as the canvas scaler judges.</summary>
    public static bool PortraitLayout => !(Screen.width > Screen.height);

    /// <summary>
    /// The art's reference for either orientation: 2048 x 945 matched mostly by height on a landscape screen,
    /// 945 x 2048 matched mostly by width on a portrait or square one; the scaler picks by the screen at every
    /// frame, so a canvas follows a window that turns.
    /// </summary>
    public static void SetReferences(CanvasScaler scaler)
    {
        scaler.referenceResolution = ReferenceLandscape;
        scaler.matchWidthOrHeight = 0.95f;
        scaler.SetPortraitReference(new Vector2(ReferenceLandscape.y, ReferenceLandscape.x), 0.05f);
    }

    /// <summary>
    /// The screen's size in reference units, as the canvas scaler of <see cref="SceneCanvas"/> (and the window
    /// manager's, which matches it) makes it: what a panel must fit in to stay on screen.
    /// </summary>
    public static Vector2 CanvasSize()
    {
        bool landscape = Screen.width > Screen.height;
        var reference = landscape ? ReferenceLandscape : new Vector2(ReferenceLandscape.y, ReferenceLandscape.x);
        float match = landscape ? 0.95f : 0.05f;
        float w = Mathf.Max(1, Screen.width), h = Mathf.Max(1, Screen.height);
        float logScale = Mathf.Lerp(MathF.Log2(w / reference.x), MathF.Log2(h / reference.y), match);
        float scale = MathF.Pow(2f, logScale);
        return new Vector2(w / scale, h / scale);
    }

    /// <summary>A panel size no larger than the screen less a margin on every side.</summary>
    public static Vector2 FitOnScreen(Vector2 size, float margin)
    {
        var room = CanvasSize() - new Vector2(2 * margin, 2 * margin);
        return new Vector2(Mathf.Min(size.x, room.x), Mathf.Min(size.y, room.y));
    }

    public static RectTransform Child(Transform parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        return go.rectTransform;
    }

    /// <summary>Makes the rectangle fill its parent.</summary>
    public static RectTransform Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.zero;
        rt.sizeDelta = Vector2.zero;
        return rt;
    }

    /// <summary>Places a rectangle by one anchor point of its parent, a position from it and a size.</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>An image of a packaged sprite; with no size given it takes the sprite's native size.</summary>
    public static Image Image(Transform parent, string name, string? spritePath, Vector2? size = null, Vector2? anchor = null, Vector2? position = null)
    {
        var rt = Child(parent, name);
        var img = rt.gameObject.AddComponent<Image>();
        if (spritePath != null)
        {
            img.sprite = Resources.Load<Sprite>(spritePath);
            if (img.sprite == null) Debug.LogError($"UIKit: sprite [{spritePath}] is missing");
        }
        Place(rt, anchor ?? new Vector2(0.5f, 0.5f), position ?? Vector2.zero, size ?? Vector2.one * 100);
        if (size == null && img.sprite != null) img.SetNativeSize();
        return img;
    }

    /// <summary>A full-size image behind everything else of the parent.</summary>
    public static Image Backdrop(Transform parent, string spritePath)
    {
        var img = Image(parent, "Background", spritePath);
        Stretch(img.rectTransform);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>An image with a button on it.</summary>
    public static Button Button(Transform parent, string name, string spritePath, Vector2 anchor, Vector2 position, Vector2? size = null)
    {
        var img = Image(parent, name, spritePath, size, anchor, position);
        return img.gameObject.AddComponent<Button>();
    }

    /// <summary>A text element.</summary>
    public static Text Label(Transform parent, string name, string text, int fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Child(parent, name);
        Place(rt, anchor, position, size);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        return t;
    }

    public static Sprite? Sprite(string path) => Resources.Load<Sprite>(path);
}
