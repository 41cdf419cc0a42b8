using System.Globalization;
using Engine;
using Engine.Events;
using Engine.Graphics;
using Engine.UI;
using KelvoCore;

namespace NailGamePlay;

/// <summary>Turns the selected decoration, half a turn either way.</summary>
public class RotateNailItemsSlider : ModifyItemsSliderBase
{
    protected override float GetMinValue() => -180f;
    protected override float GetMaxValue() => 180f;
    protected override float GetItemValue() => _currentItem != null ? _currentItem.LastSetAngle : 0f;
    protected override void SetItemValue(float value) { if (_currentItem != null) _currentItem.SetRotation(value); }
    protected override string GetSoundNameToPlayOnValueIncrease() => "Angle Slide Clockwise";
    protected override string GetSoundNameToPlayOnValueDecrease() => "Angle Slide Counter Clockwise";
}

/// <summary>Scales the selected decoration from half to five times its placed size.</summary>
public class ScaleNailItemsSlider : ModifyItemsSliderBase
{
    /// <summary>
    /// Limits follow the item's own starting scale: one placed at 2 runs from 1 to 10. With no item
    /// the range falls back to 0 to 1, which keeps it from being empty.
    /// </summary>
    protected override float GetMinValue() => _currentItem != null ? 0.5f * _currentItem.StartingScale : 0f;
    protected override float GetMaxValue() => _currentItem != null ? 5f * _currentItem.StartingScale : 1f;
    protected override float GetItemValue() => _currentItem != null ? _currentItem.transform.localScale.x : 0f;
    protected override void SetItemValue(float value) { if (_currentItem != null) _currentItem.SetScale(value); }
    protected override string GetSoundNameToPlayOnValueIncrease() => "Size Slide Bigger";
    protected override string GetSoundNameToPlayOnValueDecrease() => "Size Slide Smaller";
}

/// <summary>
/// Recolours a selected shape with one of the theme's polish colours or white. The bar behind the
/// control shows the colours as equal blocks; a disc shows the current colour while a finger is on it.
/// </summary>
public class ColorItemsSlider : ModifyItemsSliderBase, IPointerUpHandler, IDragHandler
{
    /// <summary>On a tall screen the colour slider stands this much lower in its group.</summary>
    public const float TALL_SCREEN_DROP = 220f;
    private const int MAX_DEGREE_INDEX = 12;

    // set by the scene that holds the slider
    internal Image? _colorPresentor;
    internal Image? _colorsBar;
    /// <summary>
    /// A slider value is an index into this array; white, appended last, sits at the top of the
    /// range.
    /// </summary>
    private Color[] _colors = Array.Empty<Color>();

    internal IReadOnlyList<Color> Colors => _colors;

    protected override void Awake()
    {
        // The palette is filled before base.Awake, because GetMaxValue gives -1 while the array is
        // still empty.
        var colors = GameColors.GetColors(GameData.ThemeIndex);
        colors.Add(Color.white);
        _colors = colors.ToArray();
        if (_colorPresentor != null) _colorPresentor.gameObject.SetActive(false);
        base.Awake();
    }

    // where the slider stands in its group on screens that are not tall (null before the first frame)
    private Vector2? _notTallPosition;

    protected override void Start()
    {
        BuildColorsBar();
        _notTallPosition = gameObject.rectTransform.anchoredPosition;
        DropOnTallScreens();
        base.Start();
    }

    // a new screen: the drop is made again for it (the slider may be off; it is told when it comes back)
    protected override void OnScreenResized() => DropOnTallScreens();

    private void DropOnTallScreens()
    {
        if (_notTallPosition is not { } position) return;
        gameObject.rectTransform.anchoredPosition = Utils.IsTallScreen() ? position - new Vector2(0f, TALL_SCREEN_DROP) : position;
    }

    /// <summary>One block of pixels per colour, as wide as the bar; pixels past the last block stay clear.</summary>
    private void BuildColorsBar()
    {
        if (_colorsBar == null || _colors.Length == 0) return;
        int w = (int)_colorsBar.rectTransform.rect.width;
        if (w <= 0) return;
        var texture = new Texture2D(w, 1, TextureFormat.RGBA32, false) { filterMode = FilterMode.Point, name = "ColorsBar" };
        var pixels = new Color32[w];
        // Rounding can leave a gap or overrun: 100 pixels for 7 colours gives blocks of 14 and 2
        // clear pixels, while 104 gives blocks of 15, the last cut to 14 by the x < w test.
        int block = (int)MathF.Round(w / (float)_colors.Length);
        for (int i = 0; i < _colors.Length; i++)
            for (int x = i * block; x < i * block + block && x < w; x++)
                pixels[x] = _colors[i];
        texture.SetPixels32(pixels);
        texture.Apply(false);
        _colorsBar.sprite = Utils.CreateSprite(texture, SpriteMeshType.FullRect);
    }

    /// <summary>
    /// An exact type match, so a source type derived from Shape is refused.
    /// </summary>
    protected override bool CanModifyItem(DragInsideAreaItem item) => item.SourceType == typeof(Shape);

    protected override float GetMinValue() => 0f;
    protected override float GetMaxValue() => _colors.Length - 1;

    protected override float GetItemValue()
    {
        // -1 means no palette position; IndexOf also returns it for a colour outside the palette,
        // and SetItemValue ignores it.
        if (_currentItem == null || _currentItem.MyImage == null) return -1f;
        return Array.IndexOf(_colors, _currentItem.MyImage.color);
    }

    protected override void SetItemValue(float value)
    {
        // The cast drops the fraction, so 2.9 selects colour 2.
        int index = (int)value;
        if (_currentItem == null || _currentItem.MyImage == null || index < 0 || index >= _colors.Length) return;
        _currentItem.MyImage.color = _colors[index];
        // Sound names count from 1 and stop at 13: index 0 plays degree 1, index 12 and above
        // degree 13.
        int degree = Math.Clamp(index, 0, MAX_DEGREE_INDEX) + 1;
        SoundManager.instance?.Play("Color Slide Degree " + degree.ToString(CultureInfo.InvariantCulture), 1f, 1f, 0, false);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base handles the press first, so the disc picks up any colour that sets.
        base.OnPointerDown(eventData);
        ShowPresentor(true);
    }

    public void OnDrag(PointerEventData eventData) => ShowPresentor(true);

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_colorPresentor != null) _colorPresentor.gameObject.SetActive(false);
    }

    private void ShowPresentor(bool show)
    {
        if (_colorPresentor == null) return;
        if (_currentItem != null && _currentItem.MyImage != null) _colorPresentor.color = _currentItem.MyImage.color;
        _colorPresentor.gameObject.SetActive(show);
    }
}
