using Engine;
using Engine.Hosting;
using Engine.UI;
using KelvoCore;
using static KelvoCore.Tests.LocalizationTestKit;

namespace KelvoCore.Tests;

public sealed class RTLUtilsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    // the line-breaking rules on the made-up metrics (every glyph 0.55 em, a space 0.3 em), whose widths are easy to count
    public RTLUtilsTests() => Engine.Graphics.Font.Metrics = Engine.Graphics.FixedFontMetrics.Instance;

    public void Dispose()
    {
        _host.Dispose();
        Engine.Graphics.Font.Metrics = null;
    }

    private static string Show(string? text, RTLUtils.RTLData? data = null, Graphic? element = null) => RTLUtils.GetRTLText(text, data, element);

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("שלום", "םולש")]                       // a Hebrew line comes out reversed
    [InlineData("שלום abc", "abc םולש")]               // an English word keeps its reading order
    [InlineData("שלום 123 עולם", "םלוע 123 םולש")]     // so does a number
    [InlineData("עמוד 12", "12 דומע")]
    [InlineData("א(ב", "ב)א")]                          // a bracket in a right-to-left line is mirrored
    [InlineData("abc שלום def", "abc םולש def")]       // a Hebrew word in an English line is reversed in place
    [InlineData("a (b) [c] {d} <e>", "a (b) [c] {d} <e>")] // brackets in a left-to-right line never change
    [InlineData("שלום\nabc", "םולש\nabc")]             // each line is reordered on its own
    [InlineData("12 + 3", "12 + 3")]                    // no letter: left to right
    public void ReordersForTheLeftToRightRenderer(string? text, string expected) => Assert.Equal(expected, Show(text));

    [Theory]
    [InlineData("abc שלום", true, false, "םולש abc")]  // an English start shown as right to left
    [InlineData("abc שלום", true, true, "םולש abc")]   // forceRTL goes first
    [InlineData("abc שלום", false, false, "abc םולש")]
    [InlineData("שלום abc", false, true, "םולש abc")]  // forced left to right: only the Hebrew run is reversed
    public void ForcedDirections(string text, bool forceRtl, bool forceLtr, string expected) =>
        Assert.Equal(expected, Show(text, new RTLUtils.RTLData { forceRTL = forceRtl, forceLTR = forceLtr }));

    [Theory]
    [InlineData("abc")]   // a text treated before that ends running left to right
    [InlineData("שלום")]  // ... or right to left
    public void AMarkedTagAroundHebrewTakesItsBaseFromTheTag_WhateverCameBefore(string before)
    {
        Show(before);
        Assert.True(RTLUtils.Anchor("~<b>~שלום~</b>~"));
        Assert.Equal("<b>םלוע םולש</b>", Show("~<b>~שלום עולם~</b>~"));
        Assert.True(RTLUtils.mod);
        Show("x");
        Assert.False(RTLUtils.mod);
    }

    [Theory]
    [InlineData("שלום ~<b>~עולם~</b>~", "<b>םלוע</b> םולש")]   // reversal swaps each pair's places; the tags come back in order
    [InlineData("ה ~<b>~אב~</b>~ ~<i>~גד~</i>~", "<i>דג</i> <b>בא</b> ה")]
    [InlineData("abc ~<b>~def~</b>~", "abc <b>def</b>")]
    [InlineData("א ~<b ב", "ב b>~ א")]                          // a mark without its closing tilde stays text
    public void MarkedTagsSurviveTheReordering(string text, string expected) => Assert.Equal(expected, Show(text));

    [Theory]
    // size 20 with the headless metrics: a glyph advances 11 pixels, a space 6
    [InlineData("aaa bbb ccc", 80, -1, -1f, "aaa bbb \nccc")]    // -1: the element's full width
    [InlineData("aaa bbb ccc", 80, 0, -1f, "aaa bbb ccc")]       // 0: no breaks
    [InlineData("aaa bbb ccc", 80, -11, -1f, "aaa \nbbb \nccc")] // -11: ten pixels less
    [InlineData("aaa bbb ccc", 80, 120, -1f, "aaa bbb ccc")]     // a fixed width in pixels, wider than the element
    [InlineData("aaa bbb ccc", 80, -1, 10f, "aaa bbb ccc")]      // measured at size 10
    [InlineData("aaaaaaaaaaaa b", 80, -1, -1f, "aaaaaaaaaaaa \nb")] // a word wider than the line stands alone
    [InlineData("aaaaaa bbbbbb\ncc", 80, -1, -1f, "aaaaaa \nbbbbbb\ncc")] // an overflowing part before a line break starts a new line
    public void BreaksLinesByMeasuredWidth(string text, float width, int fixedLineSize, float fixedFontSize, string expected)
    {
        var element = TextElement(width);
        Assert.Equal(expected, Show(text, new RTLUtils.RTLData { fixedLineSize = fixedLineSize, fixedFontSize = fixedFontSize }, element));
    }

    [Fact]
    public void HebrewLinesAreBrokenFirst_ThenEachIsReversed()
    {
        Assert.Equal(" בבב אאא\nגגג", Show("אאא בבב גגג", new RTLUtils.RTLData(), TextElement(80)));
    }

    [Theory]
    [InlineData(false, "aaa bbb ccc")]
    [InlineData(true, "aaa bbb \nccc")]
    public void ABestFitTextGetsBreaksOnlyInARightToLeftLanguage(bool rtlLanguage, string expected)
    {
        ManagerIn(Lang(rtlLanguage ? SystemLanguage.Hebrew : SystemLanguage.English, "x", rtl: rtlLanguage));
        var element = TextElement(80);
        element.resizeTextForBestFit = true;
        Assert.Equal(expected, Show("aaa bbb ccc", new RTLUtils.RTLData(), element));
    }

    [Fact]
    public void RemoveLinesTurnsBreaksIntoSpaces_OnlyWithATextElement()
    {
        var data = new RTLUtils.RTLData { lines = false, removeLines = true };
        Assert.Equal("a b c", Show("a\nb\nc", data, TextElement(10)));
        Assert.Equal("a\nb", Show("a\nb", data));
    }

    [Theory]
    [InlineData("abc", TextAnchor.UpperRight, TextAnchor.UpperLeft)]
    [InlineData("abc", TextAnchor.MiddleRight, TextAnchor.MiddleLeft)]
    [InlineData("abc", TextAnchor.LowerRight, TextAnchor.LowerLeft)]
    [InlineData("abc", TextAnchor.UpperLeft, TextAnchor.UpperLeft)]
    [InlineData("abc", TextAnchor.MiddleCenter, TextAnchor.MiddleCenter)]
    [InlineData("שלום", TextAnchor.UpperLeft, TextAnchor.UpperRight)]
    [InlineData("שלום", TextAnchor.MiddleLeft, TextAnchor.MiddleRight)]
    [InlineData("שלום", TextAnchor.LowerLeft, TextAnchor.LowerRight)]
    [InlineData("שלום", TextAnchor.LowerRight, TextAnchor.LowerRight)]
    [InlineData("שלום", TextAnchor.UpperCenter, TextAnchor.UpperCenter)]
    public void AlignsToTheSideWhereTheTextStarts(string text, TextAnchor before, TextAnchor after)
    {
        var element = TextElement(500, alignment: before);
        Show(text, new RTLUtils.RTLData { align = true }, element);
        Assert.Equal(after, element.alignment);
        var untouched = TextElement(500, alignment: before);
        Show(text, new RTLUtils.RTLData(), untouched);
        Assert.Equal(before, untouched.alignment);
    }

    [Fact]
    public void SetRTLTextWritesOnlyIntoATextElement()
    {
        var element = TextElement(500);
        RTLUtils.SetRTLText("שלום", null, element);
        Assert.Equal("םולש", element.text);
        var image = new GameObject("img", typeof(RectTransform)).AddComponent<Image>();
        RTLUtils.SetRTLText("שלום", null, image); // nothing to write into, nothing thrown
    }
}
