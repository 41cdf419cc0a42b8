/*
 * Draws the common interface pieces straight onto a caller's canvas, with sizes given as fractions
 * of the requested width or height so the pieces scale. The controls are layered from back to
 * front: soft shadow, rim or body, coloured face, then highlights, icon or emblem. Outlines come
 * from Shapes, and paints and effects from Gfx. Bodies sit slightly above the middle of their
 * area, leaving room for the shadow underneath. Canvas saves are paired with a restore, so the
 * caller's clip and transform come back unchanged.
 */
using SkiaSharp;
using static ArtGen.Draw.Gfx;

namespace ArtGen.Draw;

/// <summary>Buttons, panels and bars shared by every screen.</summary>
public static class UiKit
{
    public static readonly SKColor Pink = Hex("#ff5fa8");
    public static readonly SKColor Purple = Hex("#9b5de5");
    public static readonly SKColor Green = Hex("#4ccf7a");
    public static readonly SKColor Blue = Hex("#4fb3f6");
    public static readonly SKColor Orange = Hex("#ffa53b");
    public static readonly SKColor Yellow = Hex("#ffd23f");
    public static readonly SKColor Red = Hex("#ff5a5f");
    public static readonly SKColor Teal = Hex("#2ec4b6");
    public static readonly SKColor Ink = Hex("#4a2a5e");

    /// <summary>Draws an icon in its own layer (so cut-outs stay inside the icon) with a soft shadow.</summary>
    public static void DrawIcon(SKCanvas c, Icons.Icon icon, float cx, float cy, float size, SKColor ink, bool shadow = true)
    {
        // Without a shadow this paint stays plain, but the layer is still needed: an icon that
        // erases pixels would otherwise punch through to the background.
        using var layerPaint = new SKPaint();
        if (shadow)
            layerPaint.ImageFilter = SKImageFilter.CreateDropShadow(0, size * 0.03f, size * 0.02f, size * 0.02f, A(Hex("#3a1a4a"), 0.35f));
        // The layer opens before the transform, so the shadow is measured in the caller's units,
        // and the single Restore ends both the layer and the transform. Icons are drawn around the
        // origin on a 100-unit scale: size 200 doubles them and drops the shadow by 6.
        c.SaveLayer(layerPaint);
        c.Translate(cx, cy);
        c.Scale(size / 100f);
        icon(c, ink);
        c.Restore();
    }

    /// <summary>Round glossy button with a white rim; the icon is white.</summary>
    public static void RoundButton(SKCanvas c, float size, SKColor color, Icons.Icon? icon, float iconSize = 0.5f)
    {
        // For size 100 this gives centre (50, 48) and radius 43, so 5 units stay free above the
        // rim and 9 below for the shadow.
        float cx = size / 2, cy = size / 2 - size * 0.02f, r = size / 2 - size * 0.07f;
        using var rim = Shapes.Circle(cx, cy, r);
        Shadow(c, rim, 0, size * 0.035f, size * 0.03f, A(Hex("#3a1a4a"), 0.35f));
        using (var w = Linear(0, cy - r, 0, cy + r, new[] { SKColors.White, Hex("#f3e8f7") })) c.DrawPath(rim, w);
        using var disc = Shapes.Circle(cx, cy, r * 0.86f);
        Glossy(c, disc, color, 0, 0.75f);
        // bottom lip
        c.Save();
        // The lip oval reaches below the disc; the clip keeps just its upper part, as a darker
        // crescent along the bottom edge. It is lifted again before the icon is drawn.
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        using (var lip = Fill(A(Dark(color, 0.3f), 0.35f))) c.DrawOval(cx, cy + r * 0.95f, r * 0.9f, r * 0.3f, lip);
        c.Restore();
        if (icon != null) DrawIcon(c, icon, cx, cy, size * iconSize, SKColors.White);
    }

    /// <summary>Capsule button (for nine-slicing): white rim, glossy colour.</summary>
    public static void PillButton(SKCanvas c, float w, float h, SKColor color)
    {
        float m = h * 0.08f;
        // The radius is a little over half the height, and Skia scales oversized radii down to
        // fit, so the ends stay fully round. At h = 100 the rim is 79.2 high with a requested
        // radius of 42. The bottom gives up an extra 0.6m for the shadow.
        using var rim = Shapes.RoundRect(m, m, w - 2 * m, h - 2 * m - m * 0.6f, (h - 2 * m) / 2);
        Shadow(c, rim, 0, m * 0.6f, m * 0.5f, A(Hex("#3a1a4a"), 0.35f));
        using (var wp = Fill(SKColors.White)) c.DrawPath(rim, wp);
        float i = h * 0.08f;
        // Inset by i on all four sides of the rim, which leaves an even white border.
        using var body = Shapes.RoundRect(m + i, m + i, w - 2 * (m + i), h - 2 * (m + i) - m * 0.6f, (h - 2 * (m + i)) / 2);
        var b = body.Bounds;
        using (var f = Linear(0, b.Top, 0, b.Bottom, new[] { Light(color, 0.3f), color, Dark(color, 0.15f) })) c.DrawPath(body, f);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var shine = Linear(0, b.Top, 0, b.Top + b.Height * 0.5f, new[] { A(SKColors.White, 0.55f), A(SKColors.White, 0.05f) }))
            c.DrawRoundRect(b.Left + b.Height * 0.3f, b.Top + b.Height * 0.08f, b.Width - b.Height * 0.6f, b.Height * 0.36f, b.Height * 0.18f, b.Height * 0.18f, shine);
        c.Restore();
    }

    /// <summary>Rounded panel (for nine-slicing) with a coloured frame.</summary>
    public static void Panel(SKCanvas c, float w, float h, float radius, SKColor fill, SKColor frame, float frameWidth, float shadowMargin)
    {
        // The body is moved up inside its margins: a shadowMargin of 20 leaves 12 above and 28
        // below, where the shadow falls.
        using var body = Shapes.RoundRect(shadowMargin, shadowMargin * 0.6f, w - 2 * shadowMargin, h - 2 * shadowMargin, radius);
        Shadow(c, body, 0, shadowMargin * 0.35f, shadowMargin * 0.35f, A(Hex("#3a1a4a"), 0.3f));
        var b = body.Bounds;
        using (var f = Linear(0, b.Top, 0, b.Bottom, new[] { Light(fill, 0.4f), fill })) c.DrawPath(body, f);
        if (frameWidth > 0)
        {
            using var o = Stroke(frame, frameWidth);
            // A stroke is centred on its path, so the path moves in by half the frame width to
            // keep the frame's outer edge on the body's edge. The radius shrinks by the same
            // amount to keep the corners concentric.
            using var inset = Shapes.RoundRect(b.Left + frameWidth / 2, b.Top + frameWidth / 2, b.Width - frameWidth, b.Height - frameWidth, radius - frameWidth / 2);
            c.DrawPath(inset, o);
        }
    }

    /// <summary>A tab icon: rounded square with an emblem.</summary>
    public static void Tab(SKCanvas c, float size, SKColor color, Action<SKCanvas, float, float, float> emblem, bool selected)
    {
        float m = size * 0.08f;
        using var body = Shapes.RoundRect(m, m, size - 2 * m, size - 2 * m - m * 0.5f, size * 0.26f);
        Shadow(c, body, 0, m * 0.5f, m * 0.5f, A(Hex("#3a1a4a"), 0.3f));
        using (var w = Fill(selected ? Hex("#fff6a8") : SKColors.White)) c.DrawPath(body, w);
        using var inner = Shapes.RoundRect(m * 2, m * 2, size - 4 * m, size - 4 * m - m * 0.5f, size * 0.2f);
        Glossy(c, inner, selected ? Light(color, 0.15f) : color, 0, 0.6f);
        // The emblem callback receives the centre x, centre y and size. It runs before the
        // selection ring, so the ring and sparkle lie on top of whatever it draws.
        emblem(c, size / 2, size / 2 - m * 0.3f, size * 0.56f);
        if (selected)
        {
            using var ring = Stroke(Hex("#ffd23f"), m * 0.9f);
            c.DrawPath(body, ring);
            Sparkle(c, size - m * 2.2f, m * 2.2f, size * 0.1f, SKColors.White, 0.5f);
        }
    }

    /// <summary>
    /// Scatters soft discs over a w x h area. Colour, x, y and radius are drawn from r in that
    /// order for each disc, so a Random with the same seed repeats the picture, and reordering the
    /// calls changes it. colors must not be empty when count is above zero.
    /// </summary>
    public static void SoftBokeh(SKCanvas c, Random r, int w, int h, SKColor[] colors, int count, float minR, float maxR, float alpha)
    {
        for (int i = 0; i < count; i++)
        {
            var col = colors[r.Next(colors.Length)];
            float x = (float)r.NextDouble() * w, y = (float)r.NextDouble() * h, rr = minR + (float)r.NextDouble() * (maxR - minR);
            // Opacity falls to 60% at 70% of the radius and to zero at the rim, so the disc has no
            // hard edge.
            using var g = Radial(x, y, rr, new[] { A(col, alpha), A(col, alpha * 0.6f), A(col, 0f) }, new[] { 0f, 0.7f, 1f });
            c.DrawCircle(x, y, rr, g);
        }
    }
}
