using Engine;
using Engine.Graphics;

/// <summary>
/// Builds textures from colour gradients: a straight gradient at any angle and a radial gradient
/// drawn as concentric circle outlines.
/// </summary>
public static class GradientTextureMaker
{
    private const int MAX_KEYS = 8;

    /// <summary>A linear gradient texture: time 0 on the bottom row, turned by <paramref name="angle"/> degrees.</summary>
    public static Texture2D? Create(GradientColorKey[]? colorKeys, int width, int height, float angle, bool applyTexture)
    {
        var gradient = CreateGradient(colorKeys);
        if (gradient == null) return null;
        var result = new Texture2D(width, height, TextureFormat.ARGB32, false);
        if (angle == 0f)
        {
            FillRows(result, gradient);
        }
        else
        {
            var box = GetBoundsSize(width, height, angle);
            int fillWidth = Math.Max(width, (int)box.x);
            int fillHeight = Math.Max(height, (int)box.y);
            var fill = new Texture2D(fillWidth, fillHeight, TextureFormat.ARGB32, false);
            FillRows(fill, gradient);
            // turned about its centre, keeping the fill's size, so the middle block is all gradient
            var rotated = TextureUtility.Rotate(fill, angle, false);
            int x = (rotated.width - width) / 2, y = (rotated.height - height) / 2;
            result.SetPixels(rotated.GetPixels(x, y, width, height));
            EngineObject.Destroy(rotated);
        }
        if (applyTexture) result.Apply(false);
        return result;
    }

    /// <summary>
    /// A radial gradient texture: time 0 at the centre (the middle moved by <paramref name="offset"/>),
    /// time 1 on the circle of <paramref name="radius"/>; outside it the last key's colour stays.
    /// </summary>
    public static Texture2D? CreateCircle(GradientColorKey[]? colorKeys, int width, int height, float radius, Vector2Int offset, bool applyTexture)
    {
        var gradient = CreateGradient(colorKeys);
        if (gradient == null) return null;
        var texture = new Texture2D(width, height, TextureFormat.RGBA32, false);
        var background = colorKeys![^1].color;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, background);
        int cx = offset.x + width / 2, cy = offset.y + height / 2;
        if (radius >= 0f)
        {
            for (float r = 0f; r <= radius; r += 0.5f)
                DrawOutlineCircle(texture, gradient.Evaluate(r / radius), cx, cy, r);
        }
        if (applyTexture) texture.Apply(false);
        return texture;
    }

    /// <summary>A gradient through the keys, its opacity taken from the keys' colours (at most 8 alpha keys).</summary>
    public static Gradient? CreateGradient(GradientColorKey[]? colorKeys)
    {
        if (colorKeys == null || colorKeys.Length == 0)
        {
            Debug.LogError("No colors assigned");
            return null;
        }
        if (colorKeys.Length > MAX_KEYS)
            Debug.LogError("Too many colors! maximum is 8, assigned: " + colorKeys.Length);
        var alphaKeys = new GradientAlphaKey[Math.Min(colorKeys.Length, MAX_KEYS)];
        for (int i = 0; i < alphaKeys.Length; i++)
            alphaKeys[i] = new GradientAlphaKey(colorKeys[i].color.a, colorKeys[i].time);
        var gradient = new Gradient();
        gradient.SetKeys(colorKeys, alphaKeys);
        return gradient;
    }

    /// <summary>Size of the smallest upright box that holds a width x height rectangle turned by the angle.</summary>
    public static Vector2 GetBoundsSize(int width, int height, float angle)
    {
        int w = width / 2, h = height / 2;
        var rotation = Quaternion.Euler(0f, 0f, angle);
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        Span<Vector3> corners = stackalloc Vector3[]
        {
            new(-w, -h, 0f), new(-w, h, 0f), new(w, h, 0f), new(w, -h, 0f),
        };
        foreach (var corner in corners)
        {
            var p = rotation * corner;
            minX = MathF.Min(minX, p.x); maxX = MathF.Max(maxX, p.x);
            minY = MathF.Min(minY, p.y); maxY = MathF.Max(maxY, p.y);
        }
        return new Vector2(maxX - minX, maxY - minY);
    }

    /// <summary>
    /// Plots one circle outline (a midpoint circle stepping x by halves); points outside the texture
    /// are skipped.
    /// </summary>
    public static void DrawOutlineCircle(Texture2D texture, Color color, int cx, int cy, float radius)
    {
        int d = Mathf.RoundToInt(0.25f - radius);
        float y = radius;
        float x = 0f;
        while (x <= radius / 1.4142135f)
        {
            Plot(texture, color, x + cx, y + cy);
            Plot(texture, color, x + cx, cy - y);
            Plot(texture, color, cx - x, y + cy);
            Plot(texture, color, cx - x, cy - y);
            Plot(texture, color, y + cx, x + cy);
            Plot(texture, color, cx - y, x + cy);
            Plot(texture, color, y + cx, cy - x);
            Plot(texture, color, cx - y, cy - x);
            d += (int)x + 1;
            if (d >= 1)
            {
                d += 2 - 2 * (int)y;
                y -= 1f;
            }
            x += 0.5f;
        }
    }

    private static void Plot(Texture2D texture, Color color, float fx, float fy)
    {
        int px = (int)fx, py = (int)fy;
        if (px >= 0 && px < texture.width && py >= 0 && py < texture.height) texture.SetPixel(px, py, color);
    }

    private static void FillRows(Texture2D texture, Gradient gradient)
    {
        int width = texture.width, height = texture.height;
        for (int y = 0; y < height; y++)
        {
            var color = gradient.Evaluate(y / (float)height);
            for (int x = 0; x < width; x++) texture.SetPixel(x, y, color);
        }
    }
}
