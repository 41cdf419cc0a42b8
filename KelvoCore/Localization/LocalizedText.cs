using Engine;
using Engine.Graphics;
using Engine.UI;

namespace KelvoCore;

/// <summary>
/// Shows its key's sentence on the text element of its object, in the language's font and, unless
/// told to ignore it, through the right-to-left treatment.
/// </summary>
public class LocalizedText : Behaviour
{
    /// <summary>Show the text unchanged (no reordering, no line breaks).</summary>
    public bool ignoreRTL;
    public string key = "";
    public RTLUtils.RTLData rtlData = new();

    private Text? text;
    private FontStyle defaultFontStyle = FontStyle.Normal;
    private LocalizationManager.FontType fontType = LocalizationManager.FontType.English;
    /// <summary>True while the element shows its key's sentence (not a text given from outside), so a language switch renews it.</summary>
    private bool _showsKey;
    private bool _subscribed;
    /// <summary>The right-to-left text last broken into lines, and the width it was broken at.</summary>
    private string? _linedText;
    private float _linedWidth;

    protected override void Awake()
    {
        text = GetComponent<Text>();
        LocalizationManager.LanguageChanged += OnLanguageChanged;
        _subscribed = true;
        var manager = LocalizationManager.instance;
        if (manager == null)
        {
            Debug.LogWarning("LocalizedText [" + key + "]: there is no localization manager", this);
            return;
        }
        ChangeText(manager.GetLocalizedSentence(key));
        _showsKey = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) LocalizationManager.LanguageChanged -= OnLanguageChanged;
        _subscribed = false;
    }

    /// <summary>Breaks a right-to-left text again once its element's width has changed (a layout settled after it was shown).</summary>
    protected override void LateUpdate()
    {
        if (_linedText == null || text == null) return;
        float width = text.rectTransform.rect.width;
        if (Math.Abs(width - _linedWidth) < 0.5f) return;
        _linedWidth = width;
        text.text = RTLUtils.GetRTLText(_linedText, rtlData, text);
    }

    private void OnLanguageChanged()
    {
        var manager = LocalizationManager.instance;
        if (!_showsKey || manager == null) return;
        ChangeText(manager.GetLocalizedSentence(key));
        _showsKey = true;
    }

    public void ChangeText(LocalizedSentence sentence)
    {
        ArgumentNullException.ThrowIfNull(sentence);
        ChangeText(sentence.sentence, sentence.fontType);
    }

    /// <summary>Shows a text of a font type (the language chooser passes formatted texts here).</summary>
    public void ChangeText(string txt, LocalizationManager.FontType requestFontType)
    {
        _showsKey = false;
        if (text == null)
        {
            text = GetComponent<Text>();
            if (text == null) { Debug.LogError("LocalizedText [" + key + "] has no Text", this); return; }
            defaultFontStyle = text.fontStyle;
        }
        var manager = LocalizationManager.instance;
        if (requestFontType != fontType)
        {
            text.fontStyle = defaultFontStyle;
            fontType = requestFontType;
            manager?.ChangeFont(text, requestFontType);
        }
        if (!ignoreRTL)
        {
            text.text = RTLUtils.GetRTLText(txt, rtlData, text);
            // a right-to-left text is broken into lines at the element's width, which a layout may still change
            _linedText = rtlData.lines && rtlData.fixedLineSize < 0 && RTLUtils.HasRtlLetters(txt) ? txt : null;
            _linedWidth = text.rectTransform.rect.width;
            return;
        }
        _linedText = null;
        text.text = txt ?? "";
        if (rtlData != null && rtlData.align)
        {
            var language = manager?.currentLanguage?.systemLanguage;
            bool anchor = language is not (SystemLanguage.Hebrew or SystemLanguage.Arabic);
            RTLUtils.Aligned(anchor, text);
        }
    }
}

/// <summary>The twin of <see cref="LocalizedText"/> for mesh-text elements; it does nothing in this build.</summary>
public class LocalizedMeshText : Behaviour
{
    public bool ignoreRTL;
    public string key = "";
    public List<string> formats = new();
    public RTLUtils.RTLData rtlData = new();
    public bool changeFontToLangauge;
    public bool isInputField;
    public bool ignoreCurrentFont;

    protected override void Awake() { }

    public void ChangeText(LocalizedSentence sentence) { }

    public void ChangeText(string txt, LocalizationManager.FontType requestFontType) { }
}
