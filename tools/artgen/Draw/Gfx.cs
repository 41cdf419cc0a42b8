/*
 * Turns drawing callbacks into PNG bytes or bitmaps and supplies the colour maths, paints and
 * layered effects that the drawings are built from. Render makes a transparent bitmap, hands its
 * canvas to the callback and passes the result to Encode. The paint helpers return new SKPaint
 * objects that the caller must dispose. The effects combine those paints and put back any canvas
 * state they change. Fonts loads the two typefaces on first use and shares them, so those must not
 * be disposed by callers.
 */
using SkiaSharp;

namespace ArtGen.Draw;

/// <summary>Canvas set-up, PNG encoding and the paints every drawing uses.</summary>
public static class Gfx
{
    /// <summary>
    /// Mipmaps average the pixels when an image is drawn much smaller, which avoids jagged or
    /// shimmering detail in thumbnails.
    /// </summary>
    public static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    public static byte[] Render(int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = NewBitmap(width, height);
        // The inner block ends the canvas before the bitmap is encoded, so all drawing has reached
        // the pixels by then.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
            canvas.Flush();
        }
        return Encode(bitmap);
    }

    public static SKBitmap NewBitmap(int width, int height)
        => new(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));

    /// <summary>
    /// Unlike Render, this hands the live bitmap to the caller, who owns it and must dispose it.
    /// </summary>
    public static SKBitmap RenderBitmap(int width, int height, Action<SKCanvas> draw)
    {
        var bitmap = NewBitmap(width, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        canvas.Flush();
        return bitmap;
    }

    public static byte[] Encode(SKBitmap bitmap)
    {
        using var image = SKImage.FromBitmap(bitmap);
        // PNG is lossless, so the quality value does not change the pixels.
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    // ---- colours ----

    public static SKColor C(int r, int g, int b, int a = 255) => new((byte)r, (byte)g, (byte)b, (byte)a);

    /// <summary>
    /// Accepts six digits as RRGGBB, fully opaque, or eight as AARRGGBB, with alpha first rather
    /// than last as in CSS. "#80ff0000" is therefore red with alpha 128. Text that is not
    /// hexadecimal throws.
    /// </summary>
    public static SKColor Hex(string hex)
    {
        hex = hex.TrimStart('#');
        var v = Convert.ToUInt32(hex, 16);
        return hex.Length == 6
            ? new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new SKColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        // Clamping keeps each channel between the two inputs, so the byte casts cannot overflow.
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
            (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
            (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// White takes the alpha of c, so only the colour channels move. A red channel of 100 at t =
    /// 0.35 becomes 100 + 155 * 0.35 = 154.
    /// </summary>
    public static SKColor Light(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);
    /// <summary>
    /// Blends towards a dark purple, not black, so shadows stay tinted even at t = 1.
    /// </summary>
    public static SKColor Dark(SKColor c, float t) => Mix(c, new SKColor(40, 20, 50, c.Alpha), t);
    /// <summary>
    /// Replaces the alpha instead of multiplying it: A(c, 0.45f) gives 115 whatever alpha c had.
    /// </summary>
    public static SKColor A(SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255));

    /// <summary>Hue shift in degrees, keeping saturation and lightness.</summary>
    public static SKColor Hue(SKColor c, float degrees)
    {
        c.ToHsl(out var h, out var s, out var l);
        // The remainder keeps its sign in C#, so hue 10 shifted by -30 gives -20, and adding 360
        // turns it into 340.
        h = (h + degrees) % 360f;
        if (h < 0) h += 360f;
        return SKColor.FromHsl(h, s, l, c.Alpha);
    }

    // ---- paints ----

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    /// <summary>
    /// A stroke is centred on its path, so half the width falls on either side; callers double the
    /// width when they need the full width outside.
    /// </summary>
    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Color = color,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// Without positions the colours are spread evenly. Beyond the two end points the end colours
    /// continue.
    /// </summary>
    public static SKPaint Linear(float x0, float y0, float x1, float y1, SKColor[] colors, float[]? pos = null)
    {
        var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, pos, SKShaderTileMode.Clamp);
        return p;
    }

    public static SKPaint Radial(float cx, float cy, float r, SKColor[] colors, float[]? pos = null)
    {
        var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        // The minimum keeps a zero or negative radius from producing a degenerate gradient.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), Math.Max(r, 0.01f), colors, pos, SKShaderTileMode.Clamp);
        return p;
    }

    public static SKPaint Blurred(SKColor color, float sigma)
    {
        var p = Fill(color);
        // The minimum keeps the blur sigma above zero when a caller scales it down to nothing.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(sigma, 0.1f));
        return p;
    }

    // ---- common effects ----

    /// <summary>A soft drop shadow under a path.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dx, float dy, float sigma, SKColor color)
    {
        using var p = Blurred(color, sigma);
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    /// <summary>Fills a path with a rounded, glossy look: vertical gradient, darker rim, white shine near the top.</summary>
    public static void Glossy(SKCanvas c, SKPath path, SKColor color, float outline = -1, float shine = 0.85f, SKColor? outlineColor = null)
    {
        var b = path.Bounds;
        using (var p = Linear(b.Left, b.Top, b.Left, b.Bottom, new[] { Light(color, 0.35f), color, Dark(color, 0.18f) }, new[] { 0f, 0.55f, 1f }))
            c.DrawPath(path, p);
        c.Save();
        // The rim is stroked over the path edge, so this clip hides its outer half and leaves
        // shading only inside the shape.
        c.ClipPath(path, SKClipOperation.Intersect, true);
        // inner rim shading
        using (var rim = Stroke(A(Dark(color, 0.35f), 0.45f), Math.Max(2f, Math.Min(b.Width, b.Height) * 0.10f)))
        {
            rim.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(1f, Math.Min(b.Width, b.Height) * 0.04f));
            c.DrawPath(path, rim);
        }
        if (shine > 0)
        {
            var hw = b.Width * 0.55f;
            var hh = b.Height * 0.28f;
            var hx = b.Left + b.Width * 0.36f;
            var hy = b.Top + b.Height * 0.24f;
            using var hp = Radial(hx, hy, Math.Max(hw, hh) * 0.75f, new[] { A(SKColors.White, shine), A(SKColors.White, 0f) });
            c.Save();
            // Squashes the circle into an ellipse around its own centre. For a 100x100 shape hw is
            // 55 and hh is 28, so a circle of radius 41 becomes about 41 by 21, centred at 36% of
            // the width and 24% of the height.
            c.Scale(1f, hh / Math.Max(hw, 1f), hx, hy);
            c.DrawCircle(hx, hy, hw * 0.75f, hp);
            c.Restore();
        }
        c.Restore();
        // Drawn after the clip is lifted, so the outline shows at full width, half of it outside
        // the path. The default of -1 means no outline.
        if (outline > 0)
        {
            using var o = Stroke(outlineColor ?? Dark(color, 0.45f), outline);
            c.DrawPath(path, o);
        }
    }

    /// <summary>Sticker look: a thick white border with a soft shadow, then the artwork drawn inside.</summary>
    public static void StickerBase(SKCanvas c, SKPath silhouette, float border)
    {
        using var outline = new SKPath();
        // Turns the stroke into a path of its own. Double width puts one full border outside the
        // silhouette, and the union below closes the middle.
        using (var sp = Stroke(SKColors.White, border * 2))
            sp.GetFillPath(silhouette, outline);
        using var full = outline.Op(silhouette, SKPathOp.Union) ?? new SKPath(silhouette);
        // Shadow, white backing and edge line must follow in this order, as each covers part of
        // the one before. The caller paints the artwork on top afterwards.
        Shadow(c, full, 0, border * 0.45f, border * 0.5f, A(Hex("#5a2d6e"), 0.30f));
        using (var w = Fill(SKColors.White)) c.DrawPath(full, w);
        using (var edge = Stroke(A(Hex("#e8d8f0"), 1f), 2f)) c.DrawPath(full, edge);
    }

    /// <summary>A four-point twinkle with a glow.</summary>
    public static void Sparkle(SKCanvas c, float x, float y, float r, SKColor color, float glow = 0.6f)
    {
        if (glow > 0)
        {
            using var g = Radial(x, y, r * 1.1f, new[] { A(color, glow), A(color, 0f) });
            c.DrawCircle(x, y, r * 1.1f, g);
        }
        using var path = Shapes.Twinkle(x, y, r, r * 0.22f);
        using var p = Fill(color);
        c.DrawPath(path, p);
    }

    /// <summary>A cute face: two eyes with shines and a smile.</summary>
    public static void Face(SKCanvas c, float cx, float cy, float size, SKColor? blush = null)
    {
        var eye = Hex("#3b2140");
        // Measures are fractions of size: at size 100 the eyes sit 22 to each side and are 7.5 by
        // 9.4 in radius.
        float ex = size * 0.22f, ey = size * 0.02f, er = size * 0.075f;
        using (var p = Fill(eye))
        {
            c.DrawOval(cx - ex, cy + ey, er, er * 1.25f, p);
            c.DrawOval(cx + ex, cy + ey, er, er * 1.25f, p);
        }
        using (var p = Fill(SKColors.White))
        {
            // Both shines are shifted the same way, up and to the right, so the light seems to
            // come from one side.
            c.DrawCircle(cx - ex + er * 0.35f, cy + ey - er * 0.45f, er * 0.38f, p);
            c.DrawCircle(cx + ex + er * 0.35f, cy + ey - er * 0.45f, er * 0.38f, p);
        }
        using (var p = Fill(A(blush ?? Hex("#ff6f9c"), 0.45f)))
        {
            c.DrawOval(cx - ex * 1.65f, cy + size * 0.17f, er * 1.2f, er * 0.7f, p);
            c.DrawOval(cx + ex * 1.65f, cy + size * 0.17f, er * 1.2f, er * 0.7f, p);
        }
        using var smile = new SKPath();
        smile.MoveTo(cx - size * 0.11f, cy + size * 0.15f);
        // The control point pulls the curve only halfway: at size 100 the ends lie at 15, the
        // control point at 27 and the lowest point of the smile at 21.
        smile.QuadTo(cx, cy + size * 0.27f, cx + size * 0.11f, cy + size * 0.15f);
        using var sp = Stroke(eye, Math.Max(2f, size * 0.045f));
        c.DrawPath(smile, sp);
    }

    public static SKTypeface Bold => Fonts.Bold;

    /// <summary>Draws centred text as a filled path with an outline, so glyph edges stay smooth.</summary>
    public static void Label(SKCanvas c, string text, float cx, float baseline, float size, SKColor fill, SKColor outline, float outlineWidth, SKTypeface? face = null)
    {
        using var font = new SKFont(face ?? Bold, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var w = font.MeasureText(text);
        using var path = font.GetTextPath(text, new SKPoint(cx - w / 2f, baseline));
        if (outlineWidth > 0)
        {
            // Double width, because the fill drawn next covers the inner half and leaves
            // outlineWidth visible around the glyphs.
            using var o = Stroke(outline, outlineWidth * 2);
            c.DrawPath(path, o);
        }
        using var f = Fill(fill);
        c.DrawPath(path, f);
    }
}

public static class Fonts
{
    /// <summary>
    /// A failed load is remembered by Lazy, so later uses throw the same exception without
    /// searching again.
    /// </summary>
    private static readonly Lazy<SKTypeface> _bold = new(() => Load("DejaVuSans-Bold.ttf"));
    private static readonly Lazy<SKTypeface> _regular = new(() => Load("DejaVuSans.ttf"));

    public static SKTypeface Bold => _bold.Value;
    public static SKTypeface Regular => _regular.Value;

    private static SKTypeface Load(string file)
    {
        // Tries the folders in order and takes the first that has the file.
        foreach (var dir in new[] { "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF" })
        {
            var path = System.IO.Path.Combine(dir, file);
            if (File.Exists(path))
                return SKTypeface.FromFile(path);
        }
        throw new FileNotFoundException("DejaVu Sans is needed to draw the text art: " + file);
    }
}
