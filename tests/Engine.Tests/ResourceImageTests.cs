using Engine.Graphics;
using Engine.Hosting;

namespace Engine.Tests;

/// <summary>Pictures in the resources folder: decoded once per file version, each load with pixels of its own.</summary>
public sealed class ResourceImageTests : IDisposable
{
    private readonly string _resources = Path.Combine(Path.GetTempPath(), "salon-res-" + Guid.NewGuid().ToString("N")[..10]);

    public ResourceImageTests() => Directory.CreateDirectory(_resources);

    public void Dispose()
    {
        try { Directory.Delete(_resources, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private void WritePicture(Color32 colour, DateTime written)
    {
        var tex = new Texture2D(4, 2);
        tex.SetPixels32(Enumerable.Repeat(colour, 8).ToArray());
        string file = Path.Combine(_resources, "tile.png");
        File.WriteAllBytes(file, tex.EncodeToPNG());
        File.SetLastWriteTimeUtc(file, written);
    }

    private Color32 LoadInANewHost(Action<Texture2D>? paint = null)
    {
        using var host = new HeadlessHost(new HostOptions { ResourcesPath = _resources });
        var tex = Resources.Load<Texture2D>("tile")!;
        var first = tex.GetPixel32(1, 1);
        if (paint != null)
        {
            paint(tex);
            // a second load after the asset cache is dropped still sees the file, not the paint
            Resources.UnloadUnusedAssets();
            Assert.Equal(first, Resources.Load<Texture2D>("tile")!.GetPixel32(1, 1));
        }
        return first;
    }

    [Fact]
    public void PaintOnALoadedPictureStaysOffTheNextLoads_AndARewrittenFileIsDecodedAgain()
    {
        var red = new Color32(200, 10, 10, 255);
        var blue = new Color32(10, 10, 200, 255);
        var hourAgo = DateTime.UtcNow.AddHours(-1);
        WritePicture(red, hourAgo);
        Assert.Equal(red, LoadInANewHost(t => { t.SetPixel(1, 1, Color.green); t.Apply(); t.RawPixels[0] = blue; }));
        Assert.Equal(red, LoadInANewHost());

        WritePicture(blue, hourAgo.AddMinutes(1)); // same size, a later time
        Assert.Equal(blue, LoadInANewHost());
        WritePicture(red, DateTime.UtcNow); // same size, written just now
        Assert.Equal(red, LoadInANewHost());
        WritePicture(blue, File.GetLastWriteTimeUtc(Path.Combine(_resources, "tile.png"))); // rewritten at once, same time
        Assert.Equal(blue, LoadInANewHost());
    }

    public static TheoryData<string> Writes => new() { "none", "SetPixel", "RawPixels", "PixelsForWriting", "Reinitialize" };

    // a window host keeps no decoded copy and lets an uploaded texture's pixels go while they are
    // still the file's: whatever was written before, every read afterwards sees the texture as it was
    [Theory]
    [MemberData(nameof(Writes))]
    public void PixelsLetGoAfterAnUploadReadBackAsTheyWere(string write)
    {
        var file = new Texture2D(3, 2);
        for (int i = 0; i < 6; i++) file.SetPixel(i % 3, i / 3, new Color32((byte)(40 * i), 7, (byte)(250 - 30 * i), (byte)(100 + 20 * i)));
        File.WriteAllBytes(Path.Combine(_resources, "tile.png"), file.EncodeToPNG());
        File.SetLastWriteTimeUtc(Path.Combine(_resources, "tile.png"), DateTime.UtcNow.AddHours(-1));
        var green = new Color32(0, 255, 0, 255);
        using var host = new HeadlessHost(new HostOptions { ResourcesPath = _resources });
        Resources.KeepDecodedImages = false;
        try
        {
            for (int round = 0; round < 2; round++)
            {
                Resources.UnloadUnusedAssets();
                var tex = Resources.Load<Texture2D>("tile")!;
                var expected = file.GetPixels32();
                switch (write)
                {
                    case "SetPixel": tex.SetPixel(1, 1, green); tex.Apply(); expected[4] = green; break;
                    case "RawPixels": tex.RawPixels[0] = green; expected[0] = green; break;
                    case "PixelsForWriting": tex.PixelsForWriting(2, 0, 1, 1)[2] = green; expected[2] = green; break;
                    case "Reinitialize": tex.Reinitialize(1, 1); expected = new Color32[1]; break;
                }
                tex.ReleasePixelsIfReloadable();
                Assert.Equal(expected, tex.GetPixels32());
                // read back once, it keeps them: a later write is never lost to another release
                tex.SetPixel(0, 0, green);
                tex.ReleasePixelsIfReloadable();
                Assert.Equal(green, tex.GetPixel32(0, 0));
            }
        }
        finally { Resources.KeepDecodedImages = true; }
    }

    // without kept decoded copies (the window) a picture is loaded undecoded, with the size its header
    // gives: its pixels are the file's when first read; one whose pixels cannot be decoded shows as nothing
    [Fact]
    public void APictureLoadsUndecodedAndIsDecodedWhenRead_AndABrokenOneReadsAsNothing()
    {
        var file = new Texture2D(5, 3);
        for (int i = 0; i < 15; i++) file.SetPixel(i % 5, i / 5, new Color32((byte)(15 * i), 40, (byte)(240 - 10 * i), 255));
        var png = file.EncodeToPNG();
        File.WriteAllBytes(Path.Combine(_resources, "tile.png"), png);
        // the header of a 5 x 3 picture, and its compressed pixels garbled
        var broken = (byte[])png.Clone();
        for (int i = 41; i < broken.Length - 16; i++) broken[i] = 0xFF;
        File.WriteAllBytes(Path.Combine(_resources, "broken.png"), broken);
        using var host = new HeadlessHost(new HostOptions { ResourcesPath = _resources });
        Resources.KeepDecodedImages = false;
        try
        {
            var tex = Resources.Load<Texture2D>("tile")!;
            Assert.Equal((5, 3), (tex.width, tex.height));
            Assert.Equal(file.GetPixels32(), tex.PixelData.ToArray());
            tex.ReleasePixelsIfReloadable(); // a first decode may still go once the GPU holds the picture
            Assert.Equal(file.GetPixels32(), tex.GetPixels32());

            var shown = Resources.Load<Texture2D>("broken")!;
            Assert.Equal((5, 3), (shown.width, shown.height));
            Assert.All(shown.GetPixels32(), p => Assert.Equal(0, p.a));
            Assert.Contains(host.Log.Errors, e => e.Contains("[broken]", StringComparison.Ordinal));
        }
        finally { Resources.KeepDecodedImages = true; }
    }

    // a texture whose pixels were let go and that is then written through the pixel array itself:
    // the array handed out holds the file's pixels, the write sticks, and no later release loses it
    [Theory]
    [InlineData("RawPixels")]
    [InlineData("PixelsForWriting")]
    public void WritingThroughThePixelArrayAfterARelease_StartsFromTheFileAndIsKept(string write)
    {
        var file = new Texture2D(3, 2);
        for (int i = 0; i < 6; i++) file.SetPixel(i % 3, i / 3, new Color32((byte)(40 * i), 9, (byte)(250 - 30 * i), 255));
        File.WriteAllBytes(Path.Combine(_resources, "tile.png"), file.EncodeToPNG());
        File.SetLastWriteTimeUtc(Path.Combine(_resources, "tile.png"), DateTime.UtcNow.AddHours(-1));
        var green = new Color32(0, 255, 0, 255);
        using var host = new HeadlessHost(new HostOptions { ResourcesPath = _resources });
        Resources.KeepDecodedImages = false;
        try
        {
            var tex = Resources.Load<Texture2D>("tile")!;
            tex.ReleasePixelsIfReloadable();
            var pixels = write == "RawPixels" ? tex.RawPixels : tex.PixelsForWriting(1, 1, 1, 1);
            Assert.Equal(file.GetPixels32(), pixels);
            pixels[4] = green;
            tex.Apply();
            Assert.True(tex.hasPendingUpload);
            tex.ReleasePixelsIfReloadable();
            var expected = file.GetPixels32();
            expected[4] = green;
            Assert.Equal(expected, tex.GetPixels32());
        }
        finally { Resources.KeepDecodedImages = true; }
    }
}
