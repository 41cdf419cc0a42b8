using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests;

public sealed class UITextTests : IDisposable
{
    private readonly UIFixture _ui = new();
    public UITextTests() => _ui.UseMadeUpMetrics(); // the layout's rules, on widths easy to count
    public void Dispose() => _ui.Dispose();

    private Text Label(string s, float w, float h, int size = 20)
    {
        var go = GameObject.CreateUI("label", _ui.Canvas.transform, typeof(Text));
        go.rectTransform.sizeDelta = new Vector2(w, h);
        var t = go.GetComponent<Text>()!;
        t.fontSize = size;
        t.text = s;
        return t;
    }

    /// <summary>
    /// At size 20 a letter advances 11 px and a space 6, so "aaaa bbbb " takes 44 + 6 + 44 + 6 =
    /// 100 px and just fits. Nine letters take 99 px, while a tenth would need 110. The height of
    /// 500 keeps vertical truncation out of the result.
    /// </summary>
    [Theory]
    [InlineData("aaaa bbbb cccc", 100f, "aaaa bbbb |cccc")]     // wraps at spaces; a line keeps its trailing space
    [InlineData("abcdefghijk", 100f, "abcdefghi|jk")]           // a word longer than the line breaks between letters
    [InlineData("ab\ncd", 100f, "ab|cd")]                       // explicit breaks
    [InlineData("aaaa bbbb cccc", 1000f, "aaaa bbbb cccc")]
    public void WrapsDeterministically(string s, float width, string lines)
    {
        var t = Label(s, width, 500);
        Assert.Equal(lines, string.Join("|", t.lines));
    }

    /// <summary>
    /// The box is only 10 px high, less than one line of 24, so the expected 48 also shows that the
    /// preferred height ignores truncation.
    /// </summary>
    [Fact]
    public void PreferredSizesMeasureUnwrappedWidthAndWrappedHeight()
    {
        var t = Label("aaaa bbbb cccc", 100, 10);
        Assert.Equal(44 + 6 + 44 + 6 + 44, t.preferredWidth);
        Assert.Equal(2 * 24, t.preferredHeight);
        // The factor stretches the step to the second line but not the first line: 24 + 24 * 1.5 =
        // 60, not 72.
        t.lineSpacing = 1.5f;
        Assert.Equal(24 + 36, t.preferredHeight);
        t.text = "<b>ab</b>c";
        Assert.Equal(12 + 12 + 11, t.preferredWidth);
        t.supportRichText = false;
        Assert.Equal(10 * 11, t.preferredWidth); // the tags show as text
    }

    /// <summary>
    /// Two lines need 48 px and the box has 30, so the second line is dropped whole.
    /// </summary>
    [Fact]
    public void VerticalTruncationDropsLinesThatDoNotFit()
    {
        var t = Label("aaaa bbbb cccc", 100, 30);
        Assert.Equal(new[] { "aaaa bbbb " }, t.lines);
        t.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(2, t.lines.Count);
    }

    /// <summary>
    /// A line is 24 px high at size 20, which is why a 24 px box stops there. At size 40 "ab" takes
    /// 44 of the 50 px, and two lines of 48 take 96 of the 100.
    /// </summary>
    [Theory]
    [InlineData("hello", 200f, 24f, HorizontalWrapMode.Wrap, 20)]      // one line: the height decides
    [InlineData("hello", 50f, 100f, HorizontalWrapMode.Overflow, 19)]  // no wrapping: the width decides (5 x 10 px at 19)
    [InlineData("hello", 50f, 100f, HorizontalWrapMode.Wrap, 19)]      // "hel|lo" at 29 px would cut the word: it stays whole
    [InlineData("ab cd", 50f, 100f, HorizontalWrapMode.Wrap, 40)]      // words still wrap at spaces ("ab |cd" at 40 px)
    [InlineData("hello", 20f, 100f, HorizontalWrapMode.Wrap, 10)]      // no size keeps the word whole: the smallest
    public void BestFitTakesTheLargestSizeThatFits(string text, float w, float h, HorizontalWrapMode wrap, int expected)
    {
        var t = Label(text, w, h, size: 14);
        t.horizontalOverflow = wrap;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 40;
        Assert.Equal(expected, t.fontSizeUsedForBestFit);
        // Best fit reports its size separately and leaves the configured one as it was.
        Assert.Equal(14, t.fontSize);
    }

    /// <summary>
    /// Positions count from the centre of the 100 x 100 box, so its edges lie at -50 and 50. "ab"
    /// is 22 px wide, and its baseline sits 18 px below the top of the 24 px line: centred, that
    /// gives 12 - 18 = -6.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -50f, 50f - 18f)]
    [InlineData(TextAnchor.MiddleRight, 50f - 22f, -6f)]
    [InlineData(TextAnchor.LowerCenter, -11f, -50f + 6f)]
    public void AlignmentPlacesTheFirstPenPoint(TextAnchor anchor, float x, float baseline)
    {
        var t = Label("ab", 100, 100);
        t.alignment = anchor;
        // The draw list is read only after a step has drawn the canvas. The label's command is
        // found by its source, and its GlyphStart indexes the glyph list.
        _ui.Host.Step();
        var run = DrawList.Current.Commands.First(c => c.Source == t);
        Assert.Equal(_ui.At(x, baseline), DrawList.Current.Glyphs[run.GlyphStart].position);
    }
}
