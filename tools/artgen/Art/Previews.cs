/*
 * Assembles sample hands and fingers from the drawing code in Hands, Nails and Theme and yields
 * them as named PNG bytes. Each picture is a tuple of width, height and draw callback, which
 * Render turns into an image. All is an iterator, so a picture is drawn only when the caller
 * reaches it.
 */
using ArtGen.Draw;
using SkiaSharp;
using static ArtGen.Draw.Gfx;

namespace ArtGen.Art;

/// <summary>Composite pictures for the contact sheet only: parts put together the way the scenes place them.</summary>
public static class Previews
{
    public static IEnumerable<(string Name, byte[] Png)> All()
    {
        yield return ("preview_hands", Render(HandsPreview));
        yield return ("preview_finger", Render(FingerPreview));
    }

    private static byte[] Render((int W, int H, Action<SKCanvas> Draw) tile) => Gfx.Render(tile.W, tile.H, tile.Draw);

    private static (int, int, Action<SKCanvas>) HandsPreview => (Hands.HandW * 2, Hands.HandH * 2, c =>
    {
        c.Clear(Hex("#fff3fb"));
        for (int s = 0; s < 4; s++)
        {
            c.Save();
            c.Translate((s % 2) * Hands.HandW, (s / 2) * Hands.HandH);
            Hands.DrawHand(c, Hands.Skins[s]);
            for (int f = 0; f < 5; f++)
            {
                var finger = Hands.HandFingers[f];
                c.Save();
                var ctr = finger.NailCentre;
                // These calls act on the nail in reverse: its middle is shifted to the origin,
                // then it is scaled, turned and moved to the finger. In another order it would
                // drift off the nail centre.
                c.Translate(ctr.X, ctr.Y);
                c.RotateDegrees(finger.NailAngleClockwise);
                c.Scale(finger.NailScale);
                c.Translate(-Nails.W / 2f, -Nails.H / 2f);
                // Only the first hand keeps natural nails; hand 1 shows shapes 3 to 7 and hand 3
                // shows 9 to 13.
                if (s == 0) Nails.DrawNatural(c);
                else PolishedNail(c, (s * 3 + f) % 16, Theme.All[s].P(f));
                c.Restore();
            }
            c.Restore();
        }
    }
    );

    private static (int, int, Action<SKCanvas>) FingerPreview => (Hands.FingerW * 4, Hands.FingerH, c =>
    {
        c.Clear(Hex("#f3f8ff"));
        for (int s = 0; s < 4; s++)
        {
            c.Save();
            c.Translate(s * Hands.FingerW, 0);
            Hands.DrawFinger(c, Hands.Skins[s]);
            var ctr = Hands.BigFinger.NailCentre;
            c.Translate(ctr.X - Nails.W / 2f, ctr.Y - Nails.H / 2f);
            PolishedNail(c, s * 4 + 1, Theme.All[s].P(s + 1));
            c.Restore();
        }
    }
    );

    public static void PolishedNail(SKCanvas c, int shape, SKColor color)
    {
        using var path = Nails.Outline(shape);
        using (var f = Fill(color)) c.DrawPath(path, f);
        Nails.DrawShadow(c, shape);
        Nails.DrawHighlight(c, shape);
    }
}
