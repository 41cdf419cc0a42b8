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
        float w = Mathf.Max(1, Screen.width), h = Mathf.Max(1, Screen.height);
        float scale = CanvasScale(w, h);
        return new Vector2(w / scale, h / scale);
    }

    /// <summary>Screen pixels per reference unit of a scene canvas on a screen of the given size.</summary>
    public static float CanvasScale(float screenWidth, float screenHeight)
    {
        bool landscape = screenWidth > screenHeight;
        var reference = landscape ? ReferenceLandscape : new Vector2(ReferenceLandscape.y, ReferenceLandscape.x);
        float match = landscape ? 0.95f : 0.05f;
        float logScale = Mathf.Lerp(MathF.Log2(screenWidth / reference.x), MathF.Log2(screenHeight / reference.y), match);
        return MathF.Pow(2f, logScale);
    }

    // ---- sizes a player can read and touch -----------------------------------------------------

    /// <summary>The smallest screen the game plays on, as its long and short side (either way up): the window never gets smaller.</summary>
    public static readonly (int LongSide, int ShortSide) SMALLEST_SCREEN = (800, 600);

    /// <summary>The fewest screen pixels a canvas unit is drawn with: the canvas scale of the smallest screen (the same either way up).</summary>
    public static float SmallestCanvasScale => CanvasScale(SMALLEST_SCREEN.LongSide, SMALLEST_SCREEN.ShortSide);

    /// <summary>The least a control that takes a tap or a drag measures on screen, each way (the common touch-target rule).</summary>
    public const float MIN_TOUCH_PIXELS = 44f;

    /// <summary>The smallest type a player is asked to read, in screen pixels.</summary>
    public const float MIN_TEXT_PIXELS = 14f;

    /// <summary>
    /// The least size, in canvas units, of a control under a subtree drawn at <paramref name="scale"/> for it
    /// to measure <see cref="MIN_TOUCH_PIXELS"/> on every screen the game plays on.
    /// </summary>
    public static float MinTouchUnits(float scale = 1f) => MIN_TOUCH_PIXELS / (SmallestCanvasScale * scale);

    /// <summary>
    /// The least font size, in canvas units, of a text under a subtree drawn at <paramref name="scale"/> for it
    /// to be drawn <see cref="MIN_TEXT_PIXELS"/> high on every screen the game plays on: the floor of a best fit.
    /// </summary>
    public static int MinTextSize(float scale = 1f) => (int)MathF.Ceiling(MIN_TEXT_PIXELS / (SmallestCanvasScale * scale) - 0.001f);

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
