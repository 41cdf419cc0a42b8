/*
 * Exercises textures on the CPU side: pixel reads and writes, upload tracking, PNG and JPEG round
 * trips, TextureUtility and screen capture. Most tests fill a small texture with known values,
 * often through Numbered, run one operation and compare single pixels with colours worked out by
 * hand. Rows count from the bottom throughout. A headless host with a small screen lives as long
 * as each test, and Dispose also resets the static frame reader and removes the files written.
 */
using Engine.Graphics;
using Engine.Hosting;

namespace Engine.Tests;

public sealed class TextureTests : IDisposable
{
    /// <summary>
    /// The screen capture test relies on this 40 x 30 size, both for the texture it gets back and
    /// for the clipping sums.
    /// </summary>
    private readonly HeadlessHost _host = new(new HostOptions { ScreenWidth = 40, ScreenHeight = 30 });
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own directory name and
    /// cases writing the same file name do not collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "salon-tex-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose()
    {
        // FrameReader is static and outlives the test. Left set, it would feed its pattern to a
        // later capture that expects a black screen.
        ScreenCapture.FrameReader = null;
        _host.Dispose();
        // Tests that write no file leave no directory behind to delete. The exception for that is
        // an IOException, so it is swallowed here along with locked files.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Takes ints so that expected values can be written as sums. The casts keep only the low eight
    /// bits, so arguments should stay within 0 to 255.
    /// </summary>
    private static Color32 C(int r, int g, int b, int a) => new((byte)r, (byte)g, (byte)b, (byte)a);

    /// <summary>A texture whose pixel (x, y) is (x, y, x + y, 100 + x).</summary>
    private static Texture2D Numbered(int w, int h, TextureFormat format = TextureFormat.RGBA32)
    {
        var t = new Texture2D(w, h, format, false);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel32(x, y, C(x, y, x + y, 100 + x));
        t.Apply();
        return t;
    }

    [Theory]
    [InlineData(0, 0, 3, 2)]     // bottom-left corner
    [InlineData(5, 4, 3, 3)]     // top-right corner
    [InlineData(0, 0, 8, 7)]     // the whole texture
    [InlineData(2, 1, 1, 5)]     // one column
    public void BlockReadsRowByRowFromTheBlocksBottom(int x, int y, int w, int h)
    {
        var t = Numbered(8, 7);
        var block = t.GetPixels32(x, y, w, h);
        var colours = t.GetPixels(x, y, w, h);
        // Three entries longer than needed: the overload must accept a larger buffer and still
        // pack the rows w apart from index 0.
        var buffer = new Color32[w * h + 3];
        t.GetPixels32(x, y, w, h, buffer);
        for (int i = 0; i < h; i++)
            for (int j = 0; j < w; j++)
            {
                // For the block at (5, 4) sized 3 x 3, i = 1 and j = 2 give index 5 and pixel (7,
                // 5), which Numbered filled with (7, 5, 12, 107).
                var want = C(x + j, y + i, x + j + y + i, 100 + x + j);
                Assert.Equal(want, block[i * w + j]);
                Assert.Equal(want, buffer[i * w + j]);
                Assert.Equal((Color)want, colours[i * w + j]);
            }
    }

    [Theory]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(7, 0, 2, 1)]
    [InlineData(0, 6, 1, 2)]
    public void BlocksOutsideTheTextureAreRefused(int x, int y, int w, int h)
    {
        // In an 8 x 7 texture the three cases start left of column 0, end at column 9 (7 + 2) and
        // end at row 8 (6 + 2). Reads and writes must both throw instead of clipping.
        var t = Numbered(8, 7);
        Assert.Throws<ArgumentException>(() => t.GetPixels32(x, y, w, h));
        Assert.Throws<ArgumentException>(() => t.SetPixels32(x, y, w, h, new Color32[w * h]));
        Assert.Throws<ArgumentException>(() => t.GetPixels32(0, 0, 3, 3, new Color32[8])); // buffer too small
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32, 7)]
    [InlineData(TextureFormat.ARGB32, 7)]
    [InlineData(TextureFormat.RGB24, 255)]
    public void WritesKeepAlphaExceptInRgb24(TextureFormat format, int expectedAlpha)
    {
        var t = new Texture2D(4, 4, format, false);
        if (format == TextureFormat.RGB24) Assert.Equal(255, t.GetPixel32(2, 2).a); // starts opaque black
        // The array fills the block from its bottom row, so the third colour lands at (1, 2), the
        // pixel checked below.
        t.SetPixels32(1, 1, 2, 2, new[] { C(1, 2, 3, 7), C(4, 5, 6, 7), C(7, 8, 9, 7), C(10, 11, 12, 7) });
        // 7 / 255f turns back into the byte 7, so the float setters can be held to the same
        // expected alpha as the byte setters.
        t.SetPixel(0, 3, new Color(1, 0, 0, 7 / 255f));
        t.SetPixels(3, 0, 1, 1, new[] { new Color(0, 1, 0, 7 / 255f) });
        Assert.Equal(C(7, 8, 9, expectedAlpha), t.GetPixel32(1, 2));
        Assert.Equal(C(255, 0, 0, expectedAlpha), t.GetPixel32(0, 3));
        Assert.Equal(C(0, 255, 0, expectedAlpha), t.GetPixel32(3, 0));
        Assert.Equal(0, t.GetPixel32(0, 0).r);

        // Sixteen entries cover the whole 4 x 4 texture, for the overload that takes no rectangle.
        var all = Enumerable.Repeat(C(9, 9, 9, 7), 16).ToArray();
        t.SetPixels32(all);
        Assert.All(t.GetPixels32(), c => Assert.Equal(C(9, 9, 9, expectedAlpha), c));
    }

    [Fact]
    public void SinglePixelsWrapOrClampAndWritesOutsideAreIgnored()
    {
        var t = Numbered(4, 3);
        Assert.Equal(C(3, 2, 5, 103), t.GetPixel32(9, 7));           // clamp
        Assert.Equal(C(0, 0, 0, 100), t.GetPixel32(-3, -1));
        t.wrapMode = TextureWrapMode.Repeat;
        // 5 wraps to 1 in a width of 4, and 4 wraps to 1 in a height of 3. Below, -1 must wrap to
        // the last column and row, which a plain % would not give, as it keeps the minus sign.
        Assert.Equal(C(1, 1, 2, 101), t.GetPixel32(5, 4));           // repeat
        Assert.Equal(C(3, 2, 5, 103), t.GetPixel32(-1, -1));
        var before = t.GetPixels32();
        // Repeat is still on here. If writes wrapped as reads do, x = 4 would paint column 0 and y
        // = -1 the top row, and the comparison would fail.
        t.SetPixel(4, 0, Color.red);
        t.SetPixel(0, -1, Color.red);
        Assert.Equal(before, t.GetPixels32());
    }

    [Fact]
    public void BilinearSampleBlendsTheFourNearestPixels()
    {
        // With two pixels across, the centres lie at u = 0.25 and 0.75. The single row makes v
        // irrelevant to the blend.
        var t = new Texture2D(2, 1);
        t.SetPixels32(new[] { C(0, 0, 0, 255), C(255, 255, 255, 255) });
        Assert.Equal(0f, t.GetPixelBilinear(0.25f, 0.5f).r, 4);     // the first pixel's centre
        Assert.Equal(0.5f, t.GetPixelBilinear(0.5f, 0.5f).r, 4);    // half way between the centres
        Assert.Equal(1f, t.GetPixelBilinear(1f, 0.5f).r, 4);        // clamped beyond the last centre
    }

    [Fact]
    public void ApplyHandsTheRendererOnlyTheChangedRegionOnce()
    {
        var t = new Texture2D(16, 16);
        Assert.Equal(16, t.TakeUploadRegion().width);                // a new texture uploads whole
        Assert.False(t.hasPendingUpload);

        int v = t.contentVersion;
        t.SetPixel(3, 4, Color.red);
        t.SetPixels32(6, 5, 2, 3, new Color32[6]);
        Assert.False(t.hasPendingUpload);                            // not before Apply
        t.Apply();
        // The version rises once for the Apply, not once for each of the two writes before it.
        Assert.Equal(v + 1, t.contentVersion);
        var r = t.TakeUploadRegion();
        // The region is the box around both writes: pixel (3, 4) and the block over x 6 to 7, y 5
        // to 7 together span x 3 to 7 and y 4 to 7, so 5 x 4. Taking it clears it, which is why
        // the next call returns width 0.
        Assert.Equal((3, 4, 5, 4), (r.x, r.y, r.width, r.height));
        Assert.Equal(0, t.TakeUploadRegion().width);

        // Reading the property is enough to mark the whole texture as changed, so the result is
        // discarded.
        _ = t.RawPixels;                                             // raw access may touch anything
        t.Apply();
        // The var pattern matches whatever it is given; it only names the region so that its area
        // can be computed in one expression.
        Assert.Equal(16 * 16, t.TakeUploadRegion() is var all ? all.width * all.height : 0);
    }

    [Fact]
    public void PngFixtureDecodesWithRowsFromTheBottom()
    {
        var path = TextureFixtures.WriteFile(_dir, "two-blobs.png", TextureFixtures.TwoBlobsPng);
        // The starting size does not matter: a successful LoadImage resizes the texture to the
        // picture, here 64 x 32.
        var t = new Texture2D(2, 2);
        Assert.True(t.LoadImage(File.ReadAllBytes(path)));
        Assert.Equal((64, 32), (t.width, t.height));
        // PNG stores its top row first, while y = 26 of 32 is near the top here. A decoder that
        // forgot to flip the rows would fail these checks.
        Assert.Equal(C(30, 60, 220, 255), t.GetPixel32(33, 26));    // top of the L's post
        Assert.Equal(C(30, 60, 220, 255), t.GetPixel32(50, 6));     // the L's bar at the bottom
        Assert.Equal(0, t.GetPixel32(50, 26).a);                     // empty above the bar
        Assert.Equal(C(230, 40, 40, 255), t.GetPixel32(12, 16));
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32)]
    [InlineData(TextureFormat.RGB24)]
    public void PngRoundTripKeepsEveryPixel(TextureFormat format)
    {
        var t = Numbered(9, 5, format);
        var path = TextureFixtures.WriteFile(_dir, "round.png", t.EncodeToPNG());
        var back = new Texture2D(2, 2, format, false);
        Assert.True(back.LoadImage(File.ReadAllBytes(path)));
        Assert.Equal(t.GetPixels32(), back.GetPixels32());
        // Numbered stores alpha 100 + x, so column 4 must come back as 104 in RGBA32, while RGB24
        // has no alpha to keep and reads 255.
        if (format == TextureFormat.RGB24) Assert.All(back.GetPixels32(), c => Assert.Equal(255, c.a));
        else Assert.Equal(104, back.GetPixel32(4, 0).a);
    }

    public static TheoryData<string> CorruptFiles => new() { "empty", "garbage", "truncated", "bad-signature" };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void CorruptFilesAreReportedAndChangeNothing(string kind)
    {
        var good = TextureFixtures.TwoBlobsPng;
        // Each kind should fail in a different way: no bytes at all, bytes from a wrapping product
        // (i = 7 gives 259, stored as 3), a file cut after 60 bytes, and, in the default arm, a
        // signature whose second byte is changed.
        byte[] bytes = kind switch
        {
            "empty" => Array.Empty<byte>(),
            "garbage" => Enumerable.Range(0, 300).Select(i => (byte)(i * 37)).ToArray(),
            "truncated" => good[..60],
            _ => good.Select((b, i) => i == 1 ? (byte)'X' : b).ToArray(),
        };
        var path = TextureFixtures.WriteFile(_dir, kind + ".png", bytes);
        var t = Numbered(3, 2);
        var before = t.GetPixels32();
        // Size, pixels and version are compared with their values before the call, so a decoder
        // that resized or wrote before finding the error would be caught.
        int version = t.contentVersion;
        Assert.False(t.LoadImage(File.ReadAllBytes(path)));
        Assert.Equal((3, 2), (t.width, t.height));
        Assert.Equal(before, t.GetPixels32());
        Assert.Equal(version, t.contentVersion);
    }

    [Fact]
    public void JpegEncodingDecodesToTheSameSizeAndNearColours()
    {
        var t = new Texture2D(16, 8, TextureFormat.RGB24, false);
        // 128 is 16 x 8. One flat colour keeps JPEG's losses small enough for the tolerance of 10
        // per channel below.
        t.SetPixels32(Enumerable.Repeat(C(200, 100, 50, 255), 128).ToArray());
        var back = new Texture2D(2, 2);
        Assert.True(back.LoadImage(t.EncodeToJPG(90)));
        Assert.Equal((16, 8), (back.width, back.height));
        var c = back.GetPixel32(8, 4);
        Assert.InRange(c.r, 190, 210);
        Assert.InRange(c.g, 90, 110);
        Assert.InRange(c.b, 40, 60);
    }

    [Theory]
    [InlineData(280, 512, 0.2f, 56, 102)]
    [InlineData(280, 512, 0.5f, 140, 256)]
    [InlineData(10, 10, 1.5f, 15, 15)]
    public void ScaleTakesTheIntegerPartOfEachSide(int w, int h, float factor, int ew, int eh)
    {
        // 512 x 0.2 is 102.4 and must give 102, so the fraction is dropped and not rounded up.
        var t = new Texture2D(w, h);
        var s = TextureUtility.Scale(t, factor);
        Assert.Equal((ew, eh), (s.width, s.height));
        Assert.NotSame(t, s);
    }

    [Fact]
    public void BilinearResampleInterpolatesBetweenPixelCentres()
    {
        var t = new Texture2D(2, 1);
        t.SetPixels32(new[] { C(0, 0, 0, 255), C(255, 255, 255, 255) });
        var r = TextureUtility.Bilinear(t, 4, 1);
        // Target centres map to source positions -0.25, 0.25, 0.75 and 1.25. The outer two clamp
        // to the end pixels; the inner two give 63.75 and 191.25, rounded to 64 and 191.
        Assert.Equal(new byte[] { 0, 64, 191, 255 }, r.GetPixels32().Select(c => c.r).ToArray());
        Assert.Equal(C(0, 0, 0, 255), t.GetPixel32(0, 0)); // the source is untouched
    }

    [Fact]
    public void RotateQuarterTurnSwapsTheSizeAndTurnsCounterClockwise()
    {
        var t = new Texture2D(100, 50);
        t.SetPixels32(Enumerable.Repeat(C(0, 0, 255, 255), 5000).ToArray());
        t.SetPixels32(0, 0, 10, 10, Enumerable.Repeat(C(255, 0, 0, 255), 100).ToArray()); // bottom-left marker
        var r = TextureUtility.Rotate(t, 90);
        Assert.Equal((50, 100), (r.width, r.height));
        // A counter-clockwise quarter turn sends (x, y) to (49 - y, x), so the marker over 0 to 9
        // both ways moves to x 40 to 49, y 0 to 9. A clockwise turn would put it at the top left.
        Assert.Equal(C(255, 0, 0, 255), r.GetPixel32(45, 5));   // the marker is now bottom right
        Assert.Equal(C(0, 0, 255, 255), r.GetPixel32(5, 5));

        var same = TextureUtility.Rotate(t, 0);
        Assert.Equal(t.GetPixels32(), same.GetPixels32());
    }

    [Fact]
    public void RotateByAnOddAngleFitsTheTurnedPictureWithClearCorners()
    {
        var t = new Texture2D(10, 10, TextureFormat.RGB24, false);
        t.SetPixels32(Enumerable.Repeat(C(10, 200, 10, 255), 100).ToArray());
        var r = TextureUtility.Rotate(t, 45);
        Assert.Equal((15, 15), (r.width, r.height));        // 10 x sqrt 2, rounded up
        // The source is RGB24 and has no alpha, yet the uncovered corners must be clear, so the
        // result needs a format that stores alpha.
        Assert.Equal(0, r.GetPixel32(0, 0).a);
        Assert.Equal(0, r.GetPixel32(14, 14).a);
        Assert.Equal(C(10, 200, 10, 255), r.GetPixel32(7, 7));

        var cropped = TextureUtility.Rotate(t, 45, fitToBounds: false);
        Assert.Equal((10, 10), (cropped.width, cropped.height));
        // Even at the old size the corner stays empty: its centre is about 6.4 from the middle
        // along the diagonal, while the turned square reaches only 5 that way.
        Assert.Equal(0, cropped.GetPixel32(0, 0).a);
    }

    [Fact]
    public void CopiesAreIndependentAndCopyTextureWritesTheBlock()
    {
        var t = Numbered(6, 4);
        var copy = TextureUtility.Copy(t);
        t.SetPixel(0, 0, Color.white);
        Assert.Equal(C(0, 0, 0, 100), copy.GetPixel32(0, 0));

        var dst = new Texture2D(6, 4);
        // Copies the 2 x 2 block at (1, 1) to (4, 2), flush with the right and top edges of the 6
        // x 4 target, so an off-by-one in the bounds check would show. The pixel at (3, 2), just
        // left of it, must stay clear.
        TextureUtility.CopyTexture(copy, 1, 1, 2, 2, dst, 4, 2);
        Assert.Equal(C(1, 1, 2, 101), dst.GetPixel32(4, 2));
        Assert.Equal(C(2, 2, 4, 102), dst.GetPixel32(5, 3));
        Assert.Equal(default, dst.GetPixel32(3, 2));
        Assert.True(dst.hasPendingUpload);
    }

    [Fact]
    public void ScreenCaptureReadsTheFrameIntoAnRgbTexture()
    {
        // headless without a renderer: an opaque black screen
        var blank = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal((40, 30, TextureFormat.RGB24), (blank.width, blank.height, blank.format));
        Assert.All(blank.GetPixels32(), c => Assert.Equal(C(0, 0, 0, 255), c));

        // The reader fills dest row by row from the bottom of the requested block. It writes alpha
        // 0 on purpose: the RGB24 results must still read 255.
        ScreenCapture.FrameReader = (block, dest) =>
        {
            for (int i = 0; i < block.height; i++)
                for (int j = 0; j < block.width; j++) dest[i * block.width + j] = C(block.x + j, block.y + i, 7, 0);
        };
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal(C(39, 29, 7, 255), shot.GetPixel32(39, 29));
        Assert.Equal(C(5, 3, 7, 255), shot.GetPixel32(5, 3));

        // a rectangle reaching past the screen's edge lands at the destination, clipped
        var t = new Texture2D(10, 10, TextureFormat.RGB24, false);
        // Of x 35 to 44 and y 25 to 34 only 5 x 5 pixels lie on the 40 x 30 screen. Placed at (2,
        // 1), they fill x 2 to 6 and y 1 to 5, so (6, 5) holds the last screen pixel.
        t.ReadPixels(new Rect(35, 25, 10, 10), 2, 1);
        Assert.Equal(C(35, 25, 7, 255), t.GetPixel32(2, 1));
        Assert.Equal(C(39, 29, 7, 255), t.GetPixel32(6, 5));
        Assert.Equal(C(0, 0, 0, 255), t.GetPixel32(7, 5)); // beyond the screen: untouched
    }
}
