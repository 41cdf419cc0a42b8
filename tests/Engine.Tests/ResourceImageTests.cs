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
}
