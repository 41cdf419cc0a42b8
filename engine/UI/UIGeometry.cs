using M4 = System.Numerics.Matrix4x4;

namespace Engine.UI;

/// <summary>
/// Screen and local coordinates of rectangles. Overlay canvases map world units to screen pixels, so
/// a point of a rectangle's local plane reaches the screen through the x/y part of its world matrix;
/// that part is inverted in 2D, which also works for rectangles with a zero z scale.
/// </summary>
internal static class UIGeometry
{
    public static M4 WorldMatrix(Transform t) => t.localToWorldMatrixNumerics;

    public static Vector2 ToScreen(in M4 m, float x, float y) => new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);
    public static Vector2 ToScreen(in M4 m, Vector2 p) => ToScreen(m, p.x, p.y);

    public static bool ScreenToLocal(Transform t, Vector2 screen, out Vector2 local) => ScreenToLocal(t.localToWorldMatrixNumerics, screen, out local);

    public static bool ScreenToLocal(in M4 m, Vector2 screen, out Vector2 local)
    {
        float a = m.M11, b = m.M12, c = m.M21, d = m.M22;
        float det = a * d - b * c;
        if (MathF.Abs(det) < 1e-12f) { local = default; return false; }
        float px = screen.x - m.M41, py = screen.y - m.M42;
        // [x y] * [[a b][c d]] = [px py]
        local = new Vector2((px * d - py * c) / det, (py * a - px * b) / det);
        return true;
    }

    /// <summary>The screen-aligned box around a rectangle's four corners.</summary>
    public static Rect ScreenBounds(RectTransform rt)
    {
        var m = rt.localToWorldMatrixNumerics;
        var r = rt.rect;
        var p0 = ToScreen(m, r.xMin, r.yMin); var p1 = ToScreen(m, r.xMin, r.yMax);
        var p2 = ToScreen(m, r.xMax, r.yMax); var p3 = ToScreen(m, r.xMax, r.yMin);
        float x0 = MathF.Min(MathF.Min(p0.x, p1.x), MathF.Min(p2.x, p3.x)), x1 = MathF.Max(MathF.Max(p0.x, p1.x), MathF.Max(p2.x, p3.x));
        float y0 = MathF.Min(MathF.Min(p0.y, p1.y), MathF.Min(p2.y, p3.y)), y1 = MathF.Max(MathF.Max(p0.y, p1.y), MathF.Max(p2.y, p3.y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>Angle in degrees (counter-clockwise) of the local x axis on the screen.</summary>
    public static float ScreenAngle(in M4 m) => MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;

    /// <summary>Length of one local y unit on the screen (text sizes scale by it).</summary>
    public static float ScreenScaleY(in M4 m) => MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);

    /// <summary>Whether the local x and y axes appear mirrored on the screen.</summary>
    public static bool IsMirrored(in M4 m) => m.M11 * m.M22 - m.M12 * m.M21 < 0f;
}

/// <summary>Helpers for rectangles under a screen point.</summary>
public static class RectTransformUtility
{
    /// <summary>Whether a screen point falls inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        UIGeometry.ScreenToLocal(rect, screenPoint, out var local) && rect.rect.Contains(local);

    /// <summary>The point of the rectangle's local plane under a screen point; false when the rectangle is flat on the screen.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector2 localPoint) =>
        UIGeometry.ScreenToLocal(rect, screenPoint, out localPoint);

    /// <summary>The world point of the rectangle's plane under a screen point (overlay canvases: the same x and y).</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector3 worldPoint)
    {
        if (!UIGeometry.ScreenToLocal(rect, screenPoint, out var local)) { worldPoint = default; return false; }
        worldPoint = rect.TransformPoint(new Vector3(local.x, local.y, 0));
        return true;
    }

    /// <summary>Screen position of a world point (overlay canvases: its x and y).</summary>
    public static Vector2 WorldToScreenPoint(object? camera, Vector3 worldPoint) => new(worldPoint.x, worldPoint.y);

    /// <summary>The screen-aligned box around the rectangle's corners.</summary>
    public static Rect PixelAdjustRect(RectTransform rect) => UIGeometry.ScreenBounds(rect);
}
