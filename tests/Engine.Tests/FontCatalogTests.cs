using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests;

/// <summary>The fonts that ship with the game, read as the headless hosts and the window lay text out with them.</summary>
public sealed class FontCatalogTests : IDisposable
{
    private static readonly FontCatalog Shipped = FontCatalog.Shipped(Resources.Root);
    private readonly UIFixture _ui = new();
    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData("DejaVu Sans", FontStyle.Normal, 'a', "DejaVuSans.ttf")]
    [InlineData("DejaVu Sans", FontStyle.Bold, 'a', "DejaVuSans-Bold.ttf")]
    [InlineData("dejavu sans", FontStyle.Italic, 'a', "DejaVuSans-Oblique.ttf")]
    [InlineData("DejaVu Sans", FontStyle.BoldAndItalic, 'a', "DejaVuSans-BoldOblique.ttf")]
    [InlineData("No Such Font", FontStyle.Normal, 'a', "DejaVuSans.ttf")]          // unknown names draw with the default font
    [InlineData("DejaVu Sans", FontStyle.Bold, 0x05E9, "DejaVuSans-Bold.ttf")]     // Hebrew in bold
    [InlineData("DejaVu Sans", FontStyle.Bold, 0xFEDF, "DejaVuSans-Bold.ttf")]     // an Arabic presentation form
    public void FacesAreFoundByFamilyAndStyle(string family, FontStyle style, int codePoint, string file) =>
        Assert.Equal(Path.Combine(Resources.Root, "Fonts", file), Shipped.FacePathFor(family, style, codePoint));

    [Fact]
    public void MetricsAreTheFontFilesOwnAtTheEmSize()
    {
        // DejaVu Sans: 2048 units per em, ascender 1901, descender -483, no line gap; 'H' advances 1540 units, 'i' 569
        Assert.Equal(1540f * 40 / 2048, Shipped.GetAdvance("DejaVu Sans", 'H', 40, FontStyle.Normal), 3);
        Assert.Equal(569f * 40 / 2048, Shipped.GetAdvance("DejaVu Sans", 'i', 40, FontStyle.Normal), 3);
        Assert.True(Shipped.GetAdvance("DejaVu Sans", 'a', 40, FontStyle.Bold) > Shipped.GetAdvance("DejaVu Sans", 'a', 40, FontStyle.Normal));
        Assert.Equal(1901f * 40 / 2048, Shipped.GetAscent("DejaVu Sans", 40, FontStyle.Normal), 3);
        Assert.Equal((1901f + 483f) * 40 / 2048, Shipped.GetLineHeight("DejaVu Sans", 40, FontStyle.Normal), 3);
        Assert.False(Shipped.HasGlyph("DejaVu Sans", '\n'));
        Assert.False(Shipped.HasGlyph("DejaVu Sans", 0x10FFFD)); // private use: no face has it
        Assert.Equal(0f, Shipped.GetAdvance("DejaVu Sans", 0x10FFFD, 40, FontStyle.Normal));
        // the headless host lays text out with them
        Assert.Same(Shipped, Font.Metrics);
        Assert.Equal(30, Font.Default.GetAdvance('H', 40, FontStyle.Normal)); // 30.08 px, in whole pixels
    }

    [Fact]
    public void PairsAreKernedAsTheFontSays()
    {
        // DejaVu Sans kerns "AV" by -131 units; "AH" not at all; across a line break nothing is kerned
        Assert.Equal(-131f * 40 / 2048, Shipped.GetKerning("DejaVu Sans", 'A', 'V', 40, FontStyle.Normal), 3);
        Assert.Equal(0f, Shipped.GetKerning("DejaVu Sans", 'A', 'H', 40, FontStyle.Normal));
        var t = Label("AVAV", 1000, 100, 40);
        int a = Font.Default.GetAdvance('A', 40, FontStyle.Normal), v = Font.Default.GetAdvance('V', 40, FontStyle.Normal);
        int av = Font.Default.GetKerning('A', 'V', 40, FontStyle.Normal), va = Font.Default.GetKerning('V', 'A', 40, FontStyle.Normal);
        Assert.True(av < 0 && va < 0);
        Assert.Equal(2 * (a + v) + 2 * av + va, t.preferredWidth);
        t.text = "AV\nAV";
        Assert.Equal(a + v + av, t.preferredWidth);
    }

    [Theory]
    [InlineData("ill ill ill ill ill ill", 150f, "ill ill ill ill ill ill")] // narrow letters: one line (made-up metrics: two)
    [InlineData("WWW WWW", 80f, "WWW |WWW")]                                  // wide ones: two lines (made-up metrics: one)
    public void LinesBreakWhereTheFontsWidthsPutThem(string text, float width, string lines)
    {
        var t = Label(text, width, 500, 20);
        Assert.Equal(lines, string.Join("|", t.lines));
        _ui.UseMadeUpMetrics();
        Assert.NotEqual(lines, string.Join("|", t.lines)); // where the made-up widths broke otherwise
    }

    [Fact]
    public void TheShippedFontsDrawEveryLanguageOfTheGame()
    {
        // every character of the language files, the other texts and the designers' data, in both styles the game uses
        var codePoints = new SortedSet<int>();
        foreach (var file in Directory.EnumerateFiles(Resources.Root, "*", SearchOption.AllDirectories)
                     .Where(f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".txt", StringComparison.Ordinal)))
            foreach (var rune in File.ReadAllText(file).EnumerateRunes())
                if (rune.Value >= 0x20 && rune.Value != 0x7F && !IsFormatting(rune.Value)) codePoints.Add(rune.Value);
        Assert.Contains(0x0438, codePoints); // Cyrillic
        Assert.Contains(0x05D0, codePoints); // Hebrew
        Assert.Contains(0xFEDF, codePoints); // Arabic, as presentation forms
        Assert.Contains(0x0142, codePoints); // Polish
        Assert.Contains(0x011F, codePoints); // Turkish
        foreach (var style in new[] { FontStyle.Normal, FontStyle.Bold })
        {
            var missing = codePoints.Where(cp => Shipped.FaceFor(Font.DefaultFontName, style, cp) == null).Select(cp => $"U+{cp:X4}").ToList();
            Assert.True(missing.Count == 0, $"{style}: no shipped glyph for {string.Join(' ', missing)}");
        }
    }

    // joiners, marks of direction and the like draw nothing
    private static bool IsFormatting(int cp) =>
        System.Globalization.CharUnicodeInfo.GetUnicodeCategory(cp) == System.Globalization.UnicodeCategory.Format;

    [Fact]
    public void TheFontFolderVariableComesFirstAndNamesMoreFonts()
    {
        string folder = Path.Combine(Path.GetTempPath(), "salon-fonts-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        try
        {
            File.Copy(Path.Combine(Resources.Root, "Fonts", "DejaVuSans-Bold.ttf"), Path.Combine(folder, "custom.ttf"));
            File.WriteAllText(Path.Combine(folder, "broken.ttf"), "not a font");
            string? old = Environment.GetEnvironmentVariable(FontCatalog.FontDirVariable);
            Environment.SetEnvironmentVariable(FontCatalog.FontDirVariable, folder);
            try
            {
                var folders = FontCatalog.MachineFolders(Resources.Root);
                Assert.Equal(new[] { folder, FontCatalog.ShippedFolder(Resources.Root) }, folders.Take(2));
            }
            finally { Environment.SetEnvironmentVariable(FontCatalog.FontDirVariable, old); }

            var own = new FontCatalog(new[] { folder });
            Assert.Equal(Path.Combine(folder, "custom.ttf"), own.FacePathFor("DejaVu Sans", FontStyle.Bold, 'a'));
            Assert.Equal(Path.Combine(folder, "custom.ttf"), own.FacePathFor("Anything", FontStyle.Normal, 'a')); // the only face
            Assert.False(own.HasGlyph("DejaVu Sans", 0x10FFFD));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void AResourcesFolderWithoutFontsLaysOutWithTheMadeUpMetrics()
    {
        string root = Path.Combine(Path.GetTempPath(), "salon-nofonts-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        try
        {
            Resources.Root = root;
            Assert.Same(FixedFontMetrics.Instance, Font.Metrics);
        }
        finally
        {
            Resources.ResetRoot();
            Directory.Delete(root, true);
        }
        Assert.Same(Shipped, Font.Metrics);
    }

    private Text Label(string s, float w, float h, int size)
    {
        var go = GameObject.CreateUI("label", _ui.Canvas.transform, typeof(Text));
        go.rectTransform.sizeDelta = new Vector2(w, h);
        var t = go.GetComponent<Text>()!;
        t.fontSize = size;
        t.text = s;
        return t;
    }
}
