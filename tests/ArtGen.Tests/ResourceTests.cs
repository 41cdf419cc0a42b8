/*
 * Checks the committed game resources against what the game and its artwork need: presence, image
 * shape and transparency, sound format, and translations. Expected names and the decoding of
 * images and language files come from ResourceFiles, while Wave at the end parses the sound files.
 * Two further tests exercise the generator itself, one on Arabic shaping and one by rendering
 * assets again and comparing bytes. The tests only read from disk and share no changing state, so
 * they can run in any order.
 */
using System.Text;
using ArtGen.Text;
using static ArtGen.Tests.ResourceFiles;

namespace ArtGen.Tests;

public class ResourceTests
{
    [Fact]
    public void EveryPathTheGameLoadsExists()
    {
        // Problems are gathered in one list, so a single failure reports them all instead of
        // stopping at the first.
        var missing = FixedPaths().Where(p => !File.Exists(PathOf(p))).ToList();
        foreach (var (folder, count) in SpriteFolders())
        {
            // A missing folder counts as 0 sprites, because Pngs would throw. Too many sprites is
            // an error as well as too few.
            var found = Directory.Exists(PathOf(folder)) ? Pngs(folder).Length : 0;
            if (found != count) missing.Add($"{folder}: {found} sprites, expected {count}");
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void NoClipNameIsInBothSoundFolders()
    {
        // Names are compared without extension and with case respected.
        static IEnumerable<string> Names(string folder) => Directory.GetFiles(PathOf(folder), "*.wav").Select(Path.GetFileNameWithoutExtension)!;
        Assert.Empty(Names("KelvoCore/Sound").Intersect(Names("Sound")));
    }

    [Fact]
    public void PatternsAreOpaqueAndCoversHaveRealAlpha()
    {
        for (int t = 0; t < 4; t++)
        {
            for (int n = 7; n <= 24; n++)
            {
                using var bmp = Bitmap($"NailGamePlay/Textures/Theme{t}/polish-{N2(t + 1)}_{N2(n)}.png");
                Assert.True(bmp.Width >= 280 && bmp.Height >= 512, $"pattern {t}/{n} is {bmp.Width}x{bmp.Height}");
                // One pixel with alpha 254 is enough to fail a pattern.
                Assert.True(bmp.Pixels.All(p => p.Alpha == 255), $"pattern {t}/{n} is not opaque");
            }
            for (int n = 1; n <= 12; n++)
            {
                using var bmp = Bitmap($"NailGamePlay/Covers/Theme{t}/texture-0{t + 1}_{N2(n)}.png");
                Assert.True(bmp.Width >= 280 && bmp.Height >= 512, $"cover {t}/{n} is {bmp.Width}x{bmp.Height}");
                // The Pixels getter builds a new array on each call, so it is kept for both
                // checks.
                var pixels = bmp.Pixels;
                // A fully opaque cover fails here and a fully transparent one fails on the next
                // line. A single pixel of alpha 128 would satisfy both.
                Assert.Contains(pixels, p => p.Alpha < 255);
                Assert.Contains(pixels, p => p.Alpha > 0);
            }
        }
    }

    [Fact]
    public void NailBaseIsTransparentOutsideAndItsOverlaysStayInside()
    {
        for (int n = 1; n <= 16; n++)
        {
            using var baseImg = Bitmap($"Nails/Full/nail_{N2(n)}.png");
            using var shadow = Bitmap($"Nails/Full/nail_{N2(n)}-shadow.png");
            using var highlight = Bitmap($"Nails/Full/nail_{N2(n)}-highlight.png");
            Assert.Equal((280, 512), (baseImg.Width, baseImg.Height));
            Assert.Equal((baseImg.Width, baseImg.Height), (shadow.Width, shadow.Height));
            Assert.Equal((baseImg.Width, baseImg.Height), (highlight.Width, highlight.Height));
            // The four corners of the 280x512 image must be empty, and the point below, on the
            // centre line in the lower part, must be solid. Together they reject a blank image and
            // a filled rectangle.
            foreach (var (x, y) in new[] { (0, 0), (279, 0), (0, 511), (279, 511) })
                Assert.Equal(0, baseImg.GetPixel(x, y).Alpha);
            Assert.Equal(255, baseImg.GetPixel(140, 420).Alpha);
            // Looks at every second pixel both ways, a quarter of the image, to keep the slow
            // GetPixel calls down. Only places where the base has alpha 0 restrict the overlays; a
            // faint edge pixel of alpha 1 does not.
            for (int y = 0; y < baseImg.Height; y += 2)
                for (int x = 0; x < baseImg.Width; x += 2)
                    if (baseImg.GetPixel(x, y).Alpha == 0)
                        Assert.True(shadow.GetPixel(x, y).Alpha == 0 && highlight.GetPixel(x, y).Alpha == 0, $"nail {n}: overlay outside the nail at {x},{y}");
        }
    }

    [Theory]
    [InlineData("brush01")]
    [InlineData("brush02")]
    [InlineData("brush03")]
    public void BrushesAreRoundStampsFullAtTheCentre(string name)
    {
        using var bmp = Bitmap($"NailGamePlay/Brushes/General/{name}.png");
        // Both ends are allowed, so widths of 160 and 224 pass.
        Assert.InRange(bmp.Width, 160, 224);
        Assert.Equal(bmp.Width, bmp.Height);
        int c = bmp.Width / 2;
        Assert.Equal(255, bmp.GetPixel(c, c).Alpha);
        Assert.Equal(0, bmp.GetPixel(0, 0).Alpha);
        // Walks from the centre to the right edge along the middle row, where alpha may stay level
        // or fall but not rise. It stops one short of the last column because each step reads x +
        // 1.
        for (int x = c; x < bmp.Width - 1; x++)
            Assert.True(bmp.GetPixel(x + 1, c).Alpha <= bmp.GetPixel(x, c).Alpha, $"{name}: strength grows outward at {x}");
    }

    [Fact]
    public void ShapesAreLightAndEachThemeHasTallOnes()
    {
        for (int t = 0; t < 4; t++)
        {
            int tall = 0;
            foreach (var file in Pngs($"NailGamePlay/Shapes/Theme{t}"))
            {
                // Pngs gives full paths while Bitmap expects one relative to Root, hence the
                // conversion.
                using var bmp = Bitmap(Path.GetRelativePath(Root, file));
                // Tall means a width of at most 0.7 of the height: 70x100 counts, 80x100 does not.
                if (bmp.Width / (float)bmp.Height <= 0.7f) tall++;
                // Only fully opaque pixels are judged, so soft edges don't affect the brightness.
                // The check that some exist comes first because Average throws on an empty array.
                var solid = bmp.Pixels.Where(p => p.Alpha == 255).ToArray();
                Assert.NotEmpty(solid);
                // The mean of the three channels, averaged over the solid pixels, must exceed 225:
                // a plain (240, 230, 220) gives 230 and passes.
                Assert.True(solid.Average(p => (p.Red + p.Green + p.Blue) / 3.0) > 225, file + " is too dark to tint");
            }
            Assert.True(tall >= 2, $"theme {t} has {tall} tall shapes");
        }
    }

    [Fact]
    public void EveryClipIsA16BitPcmWaveAt44100Hz()
    {
        var files = Directory.GetFiles(PathOf("KelvoCore/Sound"), "*.wav").Concat(Directory.GetFiles(PathOf("Sound"), "*.wav")).ToArray();
        // Without this, two empty folders would pass, as the loop would have nothing to check.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var wav = Wave.Read(file);
            Assert.True(wav.Channels is 1 or 2, file);
            Assert.Equal(44100, wav.SampleRate);
            Assert.Equal(16, wav.Bits);
            // Samples counts both channels, so a stereo clip needs at least 501 moments of sound
            // and a mono one 1001.
            Assert.True(wav.Samples.Length > 1000, file + " is empty");
        }
    }

    [Theory]
    [InlineData("Sound/Apply Nail Polish Loop.wav")]
    [InlineData("Sound/Remove Polish Loop.wav")]
    public void PaintingLoopsJoinWithoutAClick(string clip)
    {
        var s = Wave.Read(PathOf(clip)).Samples;
        // Sorted sizes of the jumps between neighbouring samples, the clip's own measure of how
        // abrupt it normally is.
        var steps = Enumerable.Range(0, s.Length - 1).Select(i => Math.Abs(s[i + 1] - s[i])).OrderBy(v => v).ToArray();
        // The 99th percentile: 44100 samples give 44099 steps and index 43658. Taking this rather
        // than the maximum keeps a few extreme jumps from loosening the limit.
        var typical = steps[(int)(steps.Length * 0.99)];
        // When the clip repeats, the last sample is followed by the first, so that jump must be no
        // larger than the typical limit.
        Assert.True(Math.Abs(s[0] - s[^1]) <= typical, $"jump at the loop point {Math.Abs(s[0] - s[^1])} > {typical}");
    }

    [Fact]
    public void LanguageFilesCarryTheSameKeysAsEnglish()
    {
        foreach (var folder in new[] { "KelvoCore/Localization", "Localization" })
        {
            var english = LanguageItems($"{folder}/localizedText_en.json").Select(i => i.Key).ToHashSet();
            foreach (var code in LanguageCodes)
            {
                var items = LanguageItems($"{folder}/localizedText_{code}.json");
                // SetEquals ignores repeats, so duplicate keys need this separate count.
                Assert.Equal(items.Length, items.Select(i => i.Key).Distinct().Count());
                Assert.True(english.SetEquals(items.Select(i => i.Key)), $"{folder}/{code} keys differ from English");
                Assert.All(items, i => Assert.False(string.IsNullOrWhiteSpace(i.Value), $"{code}: {i.Key} is empty"));
            }
        }
        // ToDictionary throws on a repeated key, which the loop above has already ruled out. As
        // the key sets are equal by now, finding a key in English proves it is there in the other
        // languages too.
        var core = LanguageItems("KelvoCore/Localization/localizedText_en.json").ToDictionary(i => i.Key, i => i.Value);
        foreach (var key in new[] { "android_dialog_title", "android_dialog_message", "yes", "no", "languages" })
            Assert.True(core.ContainsKey(key), key);
        Assert.Contains("{0}", core["android_dialog_message"]);
        Assert.Contains("{0}", core["languages"]);
    }

    [Fact]
    public void ArabicTextsAreStoredInPresentationForms()
    {
        foreach (var folder in new[] { "KelvoCore/Localization", "Localization" })
            foreach (var (key, value) in LanguageItems($"{folder}/localizedText_ar.json"))
            {
                // The excluded range holds the basic Arabic letters, and the one below holds their
                // joined shapes. Each value needs at least one shaped letter, so an Arabic text
                // made only of digits or Latin letters would fail.
                Assert.DoesNotContain(value, ch => ch is >= '\u0621' and <= '\u064A');
                Assert.Contains(value, ch => ch is >= '\uFE70' and <= '\uFEFF');
            }
    }

    /// <summary>
    /// Results keep reading order, and lam followed by alef merges into one character, so the first
    /// word goes from four letters to three. In the second, the letter after reh starts afresh in
    /// initial form because reh doesn't join to what follows.
    /// </summary>
    [Theory]
    [InlineData("\u0633\u0644\u0627\u0645", "\uFEB3\uFEFC\uFEE1")] // seen, lam-alef (final), meem
    [InlineData("\u0645\u0631\u062D\u0628\u0627", "\uFEE3\uFEAE\uFEA3\uFE92\uFE8E")] // initial, final, initial, medial, final
    [InlineData("\u0644\u0627 \u0628", "\uFEFB \uFE8F")] // isolated lam-alef, isolated beh
    public void ShaperPicksContextualForms(string plain, string shaped)
        => Assert.Equal(shaped, ArabicShaper.Shape(plain));

    [Theory]
    [InlineData("NailGamePlay/Covers/Theme2/texture-03_05.png")]
    [InlineData("Nails/Full/nail_13-highlight.png")]
    [InlineData("Sound/Remove Polish Loop.wav")]
    [InlineData(Catalog.ServicePrefix + "demo/images/popup_4_bg.png")]
    public void GeneratorReproducesTheCommittedFile(string path)
    {
        // Single throws unless exactly one catalogue entry has this path.
        var asset = Catalog.Build().Single(a => a.Path == path);
        var first = asset.Render();
        // Rendering twice first separates a generator that varies between runs from a committed
        // file that is out of date, which the next line detects. The match is byte for byte, so a
        // change in drawing, sound or encoding requires committing the regenerated file.
        Assert.Equal(first, asset.Render());
        Assert.Equal(File.ReadAllBytes(Catalog.FileOf(path, Root, ArtGen.Core.RepoRoot.Find())), first);
    }
}

/// <summary>A minimal RIFF/WAVE reader for 16-bit PCM.</summary>
internal sealed record Wave(int Channels, int SampleRate, int Bits, short[] Samples)
{
    public static Wave Read(string file)
    {
        using var r = new BinaryReader(File.OpenRead(file));
        Assert.Equal("RIFF", Encoding.ASCII.GetString(r.ReadBytes(4)));
        var riffSize = r.ReadInt32();
        // The RIFF size leaves out its own eight-byte header: a 2044-byte file must state 2036. A
        // truncated file fails here.
        Assert.Equal(new FileInfo(file).Length - 8, riffSize);
        Assert.Equal("WAVE", Encoding.ASCII.GetString(r.ReadBytes(4)));
        // These stay 0 if no "fmt " chunk is found, and the caller's format checks then fail.
        int channels = 0, rate = 0, bits = 0;
        short[]? samples = null;
        // Chunks are taken in whatever order they come, and unknown ones are skipped by their
        // stated size.
        while (r.BaseStream.Position < r.BaseStream.Length)
        {
            var id = Encoding.ASCII.GetString(r.ReadBytes(4));
            var size = r.ReadInt32();
            if (id == "fmt ")
            {
                // Format code 1 is uncompressed PCM.
                Assert.Equal(1, r.ReadInt16());
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                var byteRate = r.ReadInt32();
                var align = r.ReadInt16();
                bits = r.ReadInt16();
                // Derived fields must agree with the basic ones: 44100 Hz, mono, 16 bits gives
                // 88200 bytes a second and an alignment of 2.
                Assert.Equal(rate * channels * bits / 8, byteRate);
                Assert.Equal(channels * bits / 8, align);
                // Sixteen bytes have been read, so this skips any extension and reads nothing when
                // the chunk is exactly 16 long.
                r.ReadBytes(size - 16);
            }
            else if (id == "data")
            {
                // Two bytes make one sample, which holds only for 16-bit data; callers check Bits
                // afterwards. Stereo samples stay interleaved, left and right in turn.
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = r.ReadInt16();
            }
            else r.ReadBytes(size);
        }
        Assert.NotNull(samples);
        return new Wave(channels, rate, bits, samples!);
    }
}
