/*
 * Draws the nail polish bottle, its cap and brush, and a few related pictures of the game as
 * vector art on Skia canvases. Register pairs each asset path with a canvas size and a drawing
 * method, and the coordinates in each method are pixels of that size. The bottle is built in
 * layers: a body or a pattern first, then the glass. These layers line up because they take their
 * outline from the same Body path. The open brush likewise reuses the cap drawing at its usual
 * place.
 */
using ArtGen.Core;
using ArtGen.Draw;
using SkiaSharp;
using static ArtGen.Draw.Gfx;

namespace ArtGen.Art;

/// <summary>Polish bottles: the body (tintable or filled with a pattern), glass overlay, cap and the open brush.</summary>
public static class Bottles
{
    /// <summary>
    /// The body, glass and pattern drawings share this coordinate space; Body's points are fixed
    /// numbers within it, so changing the size alone doesn't scale the shape.
    /// </summary>
    public const int BodyW = 140, BodyH = 150;
    public const int CapW = 96, CapH = 100;

    public static void Register(AssetList list)
    {
        list.Png("NailGamePlay/Brushes/General/cap", CapW, CapH, DrawCap);
        list.Png("Art/NailGamePlay/bottle_body", BodyW, BodyH, DrawTintBody);
        list.Png("Art/NailGamePlay/bottle_glass", BodyW, BodyH, DrawGlass);
        // As wide as the cap picture, so the cap keeps its horizontal place, but 210 high to fit
        // the brush below it.
        list.Png("Art/NailGamePlay/bottle_brush_open", CapW, 210, DrawOpenBrush);
        list.Png("Art/NailGamePlay/eraser", 150, 170, DrawEraser);
        list.Png("Art/NailGamePlay/cover_cap", 120, 60, DrawCoverCap);
        list.Png("Art/NailGamePlay/thumb_bubble", 170, 170, DrawBubble);
        list.Png("Art/NailGamePlay/thumb_selected_glow", 200, 200, DrawSelectedGlow);
    }

    /// <summary>
    /// Builds a new path on every call, which the caller must dispose. The outline mirrors around x
    /// = 70, half of BodyW: the neck spans 46 to 94 and the belly 12 to 128. The margin leaves room
    /// for the 4-pixel glass outline, whose outer half reaches x = 10 and 130.
    /// </summary>
    public static SKPath Body()
    {
        var p = new SKPath();
        p.MoveTo(46, 4);
        p.LineTo(94, 4);
        p.LineTo(96, 28);
        p.CubicTo(120, 34, 128, 46, 128, 66);
        p.LineTo(128, 124);
        p.QuadTo(128, 146, 106, 146);
        p.LineTo(34, 146);
        p.QuadTo(12, 146, 12, 124);
        p.LineTo(12, 66);
        p.CubicTo(12, 46, 20, 34, 44, 28);
        p.Close();
        return p;
    }

    /// <summary>
    /// Stays close to white, with a slight grey towards the right, so that a tint keeps its own
    /// colour and still gets some shading. The outline and highlights belong to DrawGlass.
    /// </summary>
    public static void DrawTintBody(SKCanvas c)
    {
        using var body = Body();
        using var f = Linear(0, 0, BodyW, 0, new[] { C(255, 255, 255), C(250, 250, 250), C(222, 222, 226) }, new[] { 0f, 0.5f, 1f });
        c.DrawPath(body, f);
    }

    /// <summary>
    /// Paints only translucent layers, so whatever was drawn beneath remains visible.
    /// </summary>
    public static void DrawGlass(SKCanvas c)
    {
        using var body = Body();
        c.Save();
        // Keeps the rim, highlights and shade inside the bottle. Of the 12-pixel rim stroke only
        // the inner half shows, as a soft band along the edge.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var rim = Stroke(A(SKColors.White, 0.55f), 12))
        {
            rim.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.DrawPath(body, rim);
        }
        using (var hl = Linear(0, 40, 0, 140, new[] { A(SKColors.White, 0.9f), A(SKColors.White, 0.15f) }))
        {
            using var s = Shapes.Capsule(34, 90, 14, 88);
            c.DrawPath(s, hl);
        }
        using (var dot = Fill(A(SKColors.White, 0.8f))) c.DrawCircle(104, 60, 7, dot);
        using (var shade = Linear(90, 0, 128, 0, new[] { A(Hex("#3a1a40"), 0f), A(Hex("#3a1a40"), 0.2f) }))
            c.DrawRect(90, 0, 40, BodyH, shade);
        // The clip has to go before the outline is stroked, or the outer half of that line would
        // be cut away.
        c.Restore();
        using var o = Stroke(A(Hex("#5b2a63"), 0.85f), 4);
        c.DrawPath(body, o);
        Sparkle(c, 110, 112, 9, SKColors.White, 0.4f);
    }

    /// <summary>A pattern bottle thumb: the pattern seen through the glass.</summary>
    public static void DrawPatternBottle(SKCanvas c, Action<SKCanvas> paintPattern)
    {
        // The clip is set before scaling, while the canvas is still in bottle pixels.
        using var body = Body();
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        c.Save();
        // show the middle of the 280 x 512 pattern, scaled down
        c.Scale(0.62f);
        // The shift comes after the scale, so it counts in pattern units. At 0.62 the bottle shows
        // 140 / 0.62 = 225.8 by 241.9 units; for a 280 x 512 pattern the shift is about -27 and
        // -135, which centres that window.
        c.Translate(-(Patterns.W - BodyW / 0.62f) / 2f, -(Patterns.H - BodyH / 0.62f) / 2f);
        paintPattern(c);
        c.Restore();
        // The first Restore undid the pattern's scale, this one drops the clip; DrawGlass then
        // works in plain bottle pixels.
        c.Restore();
        DrawGlass(c);
    }

    public static void DrawCap(SKCanvas c)
    {
        using var cap = Shapes.RoundRect(14, 6, 68, 90, 16);
        Shadow(c, cap, 0, 4, 4, A(Hex("#2a1030"), 0.35f));
        using (var f = Linear(14, 0, 82, 0, new[] { Hex("#6b4a78"), Hex("#2e1838"), Hex("#4a2d57"), Hex("#1e0f26") }, new[] { 0f, 0.35f, 0.7f, 1f }))
            c.DrawPath(cap, f);
        using (var ridge = Stroke(A(SKColors.White, 0.12f), 3))
            for (float x = 24; x < 80; x += 9) c.DrawLine(x, 14, x, 88, ridge);
        using (var band = Linear(0, 78, 0, 96, new[] { Hex("#ffe39a"), Hex("#d9a43a") }))
        {
            using var b = Shapes.RoundRect(12, 80, 72, 16, 6);
            c.DrawPath(b, band);
        }
        using (var hl = Linear(0, 10, 0, 80, new[] { A(SKColors.White, 0.7f), A(SKColors.White, 0f) }))
        {
            using var s = Shapes.Capsule(28, 44, 8, 64);
            c.DrawPath(s, hl);
        }
        // Stroked last so the cap's edge runs over the band and highlight too.
        using var o = Stroke(Hex("#1a0a20"), 3);
        c.DrawPath(cap, o);
    }

    public static void DrawOpenBrush(SKCanvas c)
    {
        // the cap lifted off with the brush hanging below it, a drop of polish at the tip
        c.Save();
        c.Translate(0, 0);
        DrawCap(c);
        c.Restore();
        using var stem = Linear(40, 0, 56, 0, new[] { Hex("#e8e0ee"), Hex("#9a8aa8") });
        // Starts at y = 96, the cap's lower edge, centred on x = 48 like the cap. It ends at 160,
        // four pixels below the top of the bristles, so no gap shows between them.
        c.DrawRect(42, 96, 12, 64, stem);
        using var bristles = new SKPath();
        bristles.MoveTo(36, 156); bristles.LineTo(60, 156); bristles.QuadTo(62, 196, 48, 204); bristles.QuadTo(34, 196, 36, 156);
        bristles.Close();
        using (var f = Linear(36, 0, 62, 0, new[] { Hex("#ffffff"), Hex("#d8d0de") })) c.DrawPath(bristles, f);
        using (var o = Stroke(A(Hex("#5b2a63"), 0.7f), 2.5f)) c.DrawPath(bristles, o);
        Sparkle(c, 70, 180, 10, SKColors.White, 0.5f);
    }

    public static void DrawEraser(SKCanvas c)
    {
        // a polish-remover bottle with a cotton pad
        using var body = Shapes.RoundRect(26, 40, 98, 120, 26);
        Shadow(c, body, 0, 6, 6, A(Hex("#2a1030"), 0.3f));
        Glossy(c, body, Hex("#8fd8ff"), 4, 0.8f, Hex("#2f6f9a"));
        using (var label = Shapes.RoundRect(38, 82, 74, 46, 12))
        using (var w = Fill(SKColors.White)) c.DrawPath(label, w);
        using (var drop = Shapes.Drop(75, 105, 22, 32))
        using (var d = Fill(Hex("#4fb3f6"))) c.DrawPath(drop, d);
        // Drawn after the bottle because it overlaps the bottle's top from y = 40 to 46; the pad
        // comes last to lie in front.
        using var pump = Shapes.RoundRect(52, 14, 46, 32, 10);
        Glossy(c, pump, Hex("#ffffff"), 3, 0.5f, Hex("#7a8a9a"));
        using var pad = Shapes.Cloud(112, 150, 70, 40);
        Glossy(c, pad, Hex("#fff6fb"), 3, 0.3f, Hex("#e0b8d0"));
    }

    public static void DrawCoverCap(SKCanvas c)
    {
        // a glittery lid shown over a selected cover swatch
        using var lid = Shapes.RoundRect(8, 10, 104, 40, 18);
        Shadow(c, lid, 0, 4, 4, A(Hex("#2a1030"), 0.3f));
        Glossy(c, lid, Hex("#ffd166"), 3, 0.8f, Hex("#b7791f"));
        // Arguments are evaluated left to right, so each sparkle takes its x, y and size from the
        // generator in that order. Reordering or adding a draw changes all that follow.
        var r = Seed.Rng("cover_cap");
        for (int i = 0; i < 10; i++)
            Sparkle(c, 16 + (float)r.NextDouble() * 88, 16 + (float)r.NextDouble() * 28, 3 + (float)r.NextDouble() * 4, SKColors.White, 0.3f);
    }

    public static void DrawBubble(SKCanvas c)
    {
        using var disc = Shapes.Circle(85, 85, 76);
        // The gradient's centre lies up and left of the disc's centre at (85, 85), which makes the
        // bubble look round and lit from that side.
        using (var f = Radial(70, 60, 100, new[] { A(SKColors.White, 0.95f), A(Hex("#ffe3f4"), 0.85f), A(Hex("#f7b6dd"), 0.8f) }, new[] { 0f, 0.7f, 1f }))
            c.DrawPath(disc, f);
        using (var o = Stroke(A(SKColors.White, 0.9f), 5)) c.DrawPath(disc, o);
        using (var h = Fill(A(SKColors.White, 0.9f))) c.DrawOval(55, 40, 20, 11, h);
    }

    public static void DrawSelectedGlow(SKCanvas c)
    {
        // Alpha reaches zero exactly at the circle's radius of 98, so the glow has no visible
        // edge. The last two stops share one pink, so only the opacity fades there.
        using var g = Radial(100, 100, 98, new[] { A(Hex("#fff7a8"), 0.9f), A(Hex("#ffd1f0"), 0.5f), A(Hex("#ffd1f0"), 0f) }, new[] { 0f, 0.6f, 1f });
        c.DrawCircle(100, 100, 98, g);
    }
}
