using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// A text element: lays its text out in its rectangle with a font, size, style, alignment, wrapping,
/// line spacing, rich-text tags (b, i, color, size) and optional best fit, and draws it as glyph runs.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    private string _text = "";
    private Font? _font = Font.Default;
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private TextAnchor _alignment;
    private bool _richText = true;
    private HorizontalWrapMode _hOverflow;
    private VerticalWrapMode _vOverflow;
    private float _lineSpacing = 1f;
    private bool _bestFit;
    private int _minSize = 10, _maxSize = 40;

    // caches
    private TextLayoutResult? _layout;
    private (string text, TextSettings settings, Rect rect, int metrics) _layoutKey;
    /// <summary>
    /// The default key holds a null text while _text is never null, so the first read always
    /// measures.
    /// </summary>
    private (string text, TextSettings settings, int metrics) _widthKey;
    private float _preferredWidth;
    private (string text, TextSettings settings, float width, int metrics) _heightKey;
    private float _preferredHeight;

    public virtual string text
    {
        get => _text;
        // Null is stored as an empty string, which lets the cache keys and the layout code rely on
        // a non-null text.
        set { value ??= ""; if (_text == value) return; _text = value; SetAllDirty(); }
    }

    /// <summary>The font; null draws and measures nothing.</summary>
    public Font? font
    {
        // A destroyed font reads as null, so measuring and layout treat it like a missing one.
        get => _font is not null && !_font.isDestroyed ? _font : null;
        // Compares references with the stored field, so replacing a destroyed font with null still
        // counts as a change.
        set { if (ReferenceEquals(_font, value)) return; _font = value; SetAllDirty(); }
    }

    public int fontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = value; SetAllDirty(); } }
    public FontStyle fontStyle { get => _fontStyle; set { if (_fontStyle == value) return; _fontStyle = value; SetAllDirty(); } }
    /// <summary>
    /// Marks only the vertices dirty: alignment moves glyphs inside the rectangle but leaves the
    /// preferred sizes as they are.
    /// </summary>
    public TextAnchor alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; SetVerticesDirty(); } }
    public bool alignByGeometry { get; set; }
    public bool supportRichText { get => _richText; set { if (_richText == value) return; _richText = value; SetAllDirty(); } }
    public HorizontalWrapMode horizontalOverflow { get => _hOverflow; set { if (_hOverflow == value) return; _hOverflow = value; SetAllDirty(); } }
    public VerticalWrapMode verticalOverflow { get => _vOverflow; set { if (_vOverflow == value) return; _vOverflow = value; SetAllDirty(); } }
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; SetAllDirty(); } }
    public bool resizeTextForBestFit { get => _bestFit; set { if (_bestFit == value) return; _bestFit = value; SetAllDirty(); } }
    public int resizeTextMinSize { get => _minSize; set { if (_minSize == value) return; _minSize = value; SetAllDirty(); } }
    public int resizeTextMaxSize { get => _maxSize; set { if (_maxSize == value) return; _maxSize = value; SetAllDirty(); } }

    /// <summary>The size the text is drawn at: the best-fit result, or <see cref="fontSize"/>.</summary>
    public int fontSizeUsedForBestFit => GetLayout().fontSizeUsed;

    /// <summary>The width of the longest line and the height of the lines as laid out in the current rectangle, at the size used.</summary>
    public Vector2 laidOutSize => new(GetLayout().width, GetLayout().height);

    /// <summary>The lines as laid out in the current rectangle (tags removed).</summary>
    public IReadOnlyList<string> lines => GetLayout().lines;

    /// <summary>Width of the text without wrapping at <see cref="fontSize"/>.</summary>
    public virtual float preferredWidth
    {
        get
        {
            var s = Settings();
            if (font == null) return 0f;
            var key = (_text, s, Font.MetricsVersion);
            // Infinite width means that lines end only at explicit breaks. Passing s.fontSize
            // keeps best fit out of the measurement.
            if (!_widthKey.Equals(key)) { _preferredWidth = TextLayout.MeasureSize(_text, s, float.PositiveInfinity, s.fontSize).x; _widthKey = key; }
            return _preferredWidth;
        }
    }

    /// <summary>Height of the text wrapped (when it wraps) to the current width, at <see cref="fontSize"/>.</summary>
    public virtual float preferredHeight
    {
        get
        {
            var s = Settings();
            if (font == null) return 0f;
            // Wrapped height depends on the current rectangle width, so a layout pass must set the
            // width before reading this. Without wrapping, the width plays no part in the key.
            float w = _hOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity;
            var key = (_text, s, w, Font.MetricsVersion);
            if (!_heightKey.Equals(key)) { _preferredHeight = TextLayout.MeasureSize(_text, s, w, s.fontSize).y; _heightKey = key; }
            return _preferredHeight;
        }
    }

    public virtual float minWidth => 0f;
    public virtual float minHeight => 0f;
    public virtual float flexibleWidth => -1f;
    public virtual float flexibleHeight => -1f;
    public virtual int layoutPriority => 0;
    /// <summary>
    /// Nothing is prepared here or in the vertical counterpart, because the preferred sizes are
    /// measured when they are read.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }

    public override Texture? mainTexture => null;

    /// <summary>
    /// Takes a snapshot of all layout inputs, used both as the argument to TextLayout and as part
    /// of the cache keys. A new setting that affects layout has to be copied here and compared in
    /// TextSettings.Equals, or cached results go stale.
    /// </summary>
    private TextSettings Settings() => new()
    {
        font = font!,
        fontSize = _fontSize,
        fontStyle = _fontStyle,
        richText = _richText,
        alignment = _alignment,
        horizontalOverflow = _hOverflow,
        verticalOverflow = _vOverflow,
        lineSpacing = _lineSpacing,
        bestFit = _bestFit,
        minSize = _minSize,
        maxSize = _maxSize,
    };

    internal TextLayoutResult GetLayout()
    {
        var s = Settings();
        var r = rectTransform.rect;
        var key = (_text, s, r, Font.MetricsVersion);
        if (_layout == null || !_layoutKey.Equals(key))
        {
            // Without a font the result has no glyphs or lines and reports the plain font size. It
            // is cached too, and assigning a font changes the key and replaces it.
            _layout = font == null ? new TextLayoutResult { fontSizeUsed = _fontSize } : TextLayout.Layout(_text, s, r);
            _layoutKey = key;
        }
        return _layout;
    }

    /// <summary>Texts draw glyph runs, not a mesh.</summary>
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

    public override void SetNativeSize()
    {
        var rt = rectTransform;
        // Once the anchors meet, the parent's size no longer contributes to the rectangle, so
        // sizeDelta is the size itself.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(preferredWidth, preferredHeight);
    }
}
