/*
 * Checks the content tables for polish colours, patterns and covers against the packaged art, and
 * then the thumbs and the brush picker that present this content. The table tests read static
 * lists and load the textures they name; the thumb tests build small UI objects by hand, wire
 * their fields and run the host for as long as an animation or a first frame needs. Each test has
 * its own host, whose log also serves to check reported errors, and Dispose resets the static
 * GameData so that no brush or theme choice reaches the next test.
 */
using Engine;
using Engine.Graphics;
using Engine.Hosting;
using Engine.UI;
using NailGamePlay;

namespace Salon.Tests;

public sealed class NailContentTablesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        GameData.Reset();
        _host.Dispose();
    }

    [Theory]
    [InlineData(0, 0, 252, 117, 219)]
    [InlineData(1, 5, 138, 238, 152)]
    [InlineData(2, 1, 122, 121, 226)]
    [InlineData(3, 3, 190, 152, 240)]
    public void EveryThemeHasSixPolishColours(int theme, int index, byte r, byte g, byte b)
    {
        var colors = GameColors.GetColors(theme);
        Assert.Equal(6, colors.Count);
        // Compared as bytes with full alpha, so float rounding in the colour does not matter.
        Assert.Equal(new Color32(r, g, b, 255), (Color32)colors[index]);

        colors.Clear(); // a copy: the table keeps its colours
        Assert.Equal(6, GameColors.GetColors(theme).Count);
    }

    [Fact]
    public void AThemeWithoutColoursGivesNoneAndSaysSo()
    {
        // The themes tested above are 0 to 3, so 4 is the first index past them; the result is an
        // empty list and a logged error, not an exception.
        Assert.Empty(GameColors.GetColors(4));
        Assert.Equal(new[] { "No colors found for theme index 4" }, _host.Log.Errors);
    }

    [Fact]
    public void PatternsAndCoversAreNamedByThemeAndNumber()
    {
        // Theme 2 runs from number 07 to 24, which is 18 patterns if none is skipped, and four
        // themes of 18 make 72. Numbers 07 to 12 are the six ordinary ones and the special ones
        // start at 13. The checks on first and last entries also fix the order of the table.
        Assert.Equal(72, TextureConfigs.Configs.Count);
        var theme2 = TextureConfigs.Configs.Where(c => c.themeIndex == 2).ToArray();
        Assert.Equal("polish-03_07", theme2[0].textureName);
        Assert.Equal("polish-03_24", theme2[^1].textureName);
        Assert.Equal(6, theme2.Count(c => !c.isSpacial));
        Assert.Equal("polish-03_13", theme2.First(c => c.isSpacial).textureName);

        Assert.Equal(48, CoverTextureConfigs.Configs.Count);
        // Theme numbers in names start at 1, so index 2 becomes 03. The thumb's name swaps the
        // separators: 03_01 for the texture, 03-01 for its thumb.
        var cover = CoverTextureConfigs.Configs.First(c => c.themeIndex == 2);
        Assert.Equal(("texture-03_01", "thumb_texture_03-01"), (cover.textureName, cover.thumbName));
    }

    [Fact]
    public void EveryPatternAndCoverIsPackagedWithItsThumb()
    {
        foreach (var c in TextureConfigs.Configs)
        {
            // The pattern also fails on null, so a missing texture is reported by its name instead
            // of throwing on width.
            Assert.True(c.GetTexture() is { width: >= 280, height: >= 512 }, c.textureName);
            Assert.NotNull(c.GetThumb());
        }
        foreach (var c in CoverTextureConfigs.Configs)
        {
            Assert.True(c.GetTexture() is { width: >= 280, height: >= 512 }, c.textureName);
            Assert.NotNull(c.GetThumb());
        }
        Assert.Empty(_host.Log.Errors);
    }
}

public sealed class NailBrushThumbsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        GameData.Reset();
        _host.Dispose();
    }

    private static T Thumb<T>(out Transform content) where T : BrushThumbBase
    {
        var go = GameObject.CreateUI("thumb");
        content = GameObject.CreateUI("content", go.transform).transform;
        // A scale other than 1 tells a thumb that multiplies its starting scale from one that sets
        // a fixed size.
        content.localScale = new Vector3(0.8f, 0.8f, 1f);
        var thumb = go.AddComponent<T>();
        thumb._content = content;
        return thumb;
    }

    [Theory]
    [InlineData(false, 1.1f)]
    [InlineData(true, 1.3f)]
    public void SelectingGrowsTheThumbAndDeselectingBringsItBackExactly(bool cover, float factor)
    {
        // With a start of 0.8, a colour thumb grows to 0.88 and a cover thumb to 1.04. Their caps
        // are left unset here, so SetMode has to work without them.
        BrushThumbBase thumb = cover ? Thumb<CoverBrushThumb>(out var content) : Thumb<ColorBrushThumb>(out content);

        thumb.SetMode(true);
        // Long enough for the scale animation to end; checking sooner could catch a value on the
        // way.
        _host.RunSeconds(0.4);
        Assert.Equal(0.8f * factor, content.localScale.x, 5);
        thumb.SetMode(false);
        _host.RunSeconds(0.4);
        // The content began with a z of 1 but ends with 0.8, so the way back writes one value to
        // all three axes. The check has no tolerance, so an animation that stops just short would
        // fail.
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), content.localScale);
    }

    [Fact]
    public void ABottleOpensWhileSelectedAndACoverWearsItsLid()
    {
        var bottle = Thumb<ColorBrushThumb>(out _);
        bottle._capOn = GameObject.CreateUI("on", bottle.transform).AddComponent<Image>();
        bottle._capOff = GameObject.CreateUI("off", bottle.transform).AddComponent<Image>();
        var cover = Thumb<CoverBrushThumb>(out _);
        cover._cap = GameObject.CreateUI("lid", cover.transform);

        bottle.SetMode(true);
        cover.SetMode(true);
        // The two kinds react in opposite ways: selecting a bottle hides its closed cap and shows
        // the open one, while selecting a cover shows its lid.
        Assert.Equal((false, true, true), (bottle._capOn.gameObject.activeSelf, bottle._capOff.gameObject.activeSelf, cover._cap.activeSelf));
        bottle.SetMode(false);
        cover.SetMode(false);
        Assert.Equal((true, false, false), (bottle._capOn.gameObject.activeSelf, bottle._capOff.gameObject.activeSelf, cover._cap.activeSelf));
    }

    [Fact]
    public void APatternThumbWithoutItsConfigHasNoTexture()
    {
        // Init was not called, so there is no config. Each call returns null and writes one plain
        // log line, not an error.
        Assert.Null(Thumb<TextureBrushThumb>(out _).GetTexture());
        Assert.Null(Thumb<CoverBrushThumb>(out _).GetTexture());
        Assert.Equal(new[] { "No texture found!", "No texture found!" }, _host.Log.Logs);
    }

    [Fact]
    public void APatternThumbShowsItsPatternUnderTheBottleCap()
    {
        var thumb = Thumb<TextureBrushThumb>(out _);
        thumb._capOn = GameObject.CreateUI("cap", thumb.transform).AddComponent<Image>();
        thumb._thumb = GameObject.CreateUI("body", thumb.transform).AddComponent<Image>();
        var config = TextureConfigs.Configs.First(c => c.themeIndex == 1);

        // Init puts sprites on both images, so they must be wired first. The small image takes the
        // sprite with the thumb_ prefix, while GetTexture returns the full pattern used for
        // painting.
        thumb.Init(config);

        Assert.Equal("cap", thumb._capOn.sprite!.name);
        Assert.Equal("thumb_polish-02_07", thumb._thumb.sprite!.name);
        // The image is resized to its sprite's own size, so patterns with different thumbs are not
        // stretched.
        Assert.Equal(new Vector2(thumb._thumb.sprite.rect.width, thumb._thumb.sprite.rect.height), thumb._thumb.rectTransform.sizeDelta);
        Assert.Equal("polish-02_07", thumb.GetTexture()!.name);
    }

    /// <summary>
    /// The panel built below has no button for the third pair, Middle and Small, so the open button
    /// keeps its starting sprite, named data.
    /// </summary>
    [Theory]
    [InlineData(BrushTypeButton.Type.Faded, BrushTypeButton.Size.Medium, "faded medium")]
    [InlineData(BrushTypeButton.Type.Normal, BrushTypeButton.Size.Big, "normal big")]
    [InlineData(BrushTypeButton.Type.Middle, BrushTypeButton.Size.Small, "data")]
    public void ThePickersOpenButtonShowsTheStoredBrush(BrushTypeButton.Type type, BrushTypeButton.Size size, string shown)
    {
        // Stored before the picker exists, because it takes its picture from these values when it
        // starts.
        GameData.CurrentBrushType = type;
        GameData.CurrentBrushSize = size;
        var picker = Template.Of("picker", go =>
        {
            var open = GameObject.CreateUI("open", go.transform).AddComponent<Image>();
            open.sprite = Sprite.Create(new Texture2D(2, 2) { name = "data" });
            var panel = GameObject.CreateUI("buttons", go.transform);
            foreach (var (t, s, n) in new[] { (BrushTypeButton.Type.Faded, BrushTypeButton.Size.Medium, "faded medium"), (BrushTypeButton.Type.Normal, BrushTypeButton.Size.Big, "normal big") })
            {
                // The button's name is also its sprite's name, so the sprite on the open button
                // tells which button was matched.
                var b = GameObject.CreateUI(n, panel.transform);
                b.AddComponent<Image>().sprite = Sprite.Create(new Texture2D(2, 2) { name = n });
                b.AddComponent<Button>();
                var brush = b.AddComponent<BrushTypeButton>();
                brush._type = t;
                brush._size = s;
            }
            var p = go.AddComponent<BrushTypeButtonsPanel>();
            p._buttonsPanel = panel;
            p._openButton = open;
            p._cover = GameObject.CreateUI("cover", go.transform).AddComponent<Image>();
        }).Instantiate<BrushTypeButtonsPanel>();
        // One frame lets the picker start up: it copies the matching sprite, closes its panel and
        // hides the cover.
        _host.Step();

        Assert.Equal(shown, picker._openButton!.sprite!.name);
        Assert.False(picker._buttonsPanel!.activeSelf);
        Assert.False(picker._cover!.gameObject.activeSelf);
    }
}
