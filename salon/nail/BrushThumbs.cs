using Engine;
using Engine.Tweening;

namespace NailGamePlay;

/// <summary>
/// A thumb of the painting types (polish bottle, pattern bottle, cover swatch, eraser): grows while
/// selected, and hands its brush to the nail scene when it is tapped or pulled out of the panel.
/// </summary>
public abstract class BrushThumbBase : Behaviour
{
    private const float SELECT_DURATION = 0.3f;

    // set by the thumb's template: the part that grows when selected
    internal Transform? _content;
    private float _defaultContentScale;
    private float _selectedContentScale;

    /// <summary>Shows the thumb selected (grown) or at rest.</summary>
    public virtual void SetMode(bool selected)
    {
        if (_content == null) return;
        if (_defaultContentScale == 0f)
        {
            _defaultContentScale = _content.localScale.x;
            _selectedContentScale = _defaultContentScale * GetSelectedScale();
        }
        float s = selected ? _selectedContentScale : _defaultContentScale;
        Tween.Scale(_content.gameObject, new Vector3(s, s, s), SELECT_DURATION)
            .SetEase(selected ? EaseType.EaseOutBack : EaseType.EaseOutExpo);
    }

    public virtual float GetSelectedScale() => 1.1f;

    /// <summary>The thumb was tapped (<paramref name="isClick"/>) or pulled out of the panel by a drag.</summary>
    public void Select(bool isClick)
    {
        var manager = NailGamePlayManager.Instance;
        if (manager != null) manager.SetBrushFromThumb(this, true);
    }
}

/// <summary>A bottle: closed while at rest, open (the cap lifted with its brush) while selected.</summary>
public abstract class BottleBrushThumbBase : BrushThumbBase
{
    // set by the thumb's template
    internal Engine.UI.Image? _capOn;
    internal Engine.UI.Image? _capOff;

    protected override void Awake()
    {
        if (_capOff != null) _capOff.gameObject.SetActive(false);
    }

    public override void SetMode(bool selected)
    {
        base.SetMode(selected);
        if (_capOn != null) _capOn.gameObject.SetActive(!selected);
        if (_capOff != null) _capOff.gameObject.SetActive(selected);
    }
}

/// <summary>A polish bottle tinted with its colour.</summary>
public class ColorBrushThumb : BottleBrushThumbBase
{
    internal Engine.UI.Image? _colorImage;

    public void Init(Color color)
    {
        if (_colorImage != null) _colorImage.color = color;
    }

    /// <summary>The polish colour the layer receives, in 8-bit channels.</summary>
    public Color32 GetColor() => _colorImage != null ? (Color32)_colorImage.color : new Color32(255, 255, 255, 255);
}

/// <summary>A bottle filled with a pattern.</summary>
public class TextureBrushThumb : BottleBrushThumbBase
{
    private const string CAP_PATH = "NailGamePlay/Brushes/General/cap";

    internal Engine.UI.Image? _thumb;
    private TextureConfigs.Config? _config;

    internal TextureConfigs.Config? Config => _config;

    public void Init(TextureConfigs.Config config)
    {
        _config = config;
        InitCap();
        if (_thumb == null) return;
        _thumb.sprite = config.GetThumb();
        _thumb.SetNativeSize();
    }

    private void InitCap()
    {
        if (_capOn == null) return;
        _capOn.sprite = Velmira.Utils.LoadFromResources<Engine.Graphics.Sprite>(CAP_PATH);
        _capOn.SetNativeSize();
    }

    public Engine.Graphics.Texture2D? GetTexture()
    {
        if (_config == null)
        {
            Debug.Log("No texture found!");
            return null;
        }
        return _config.GetTexture();
    }
}

/// <summary>A round cover swatch that wears a lid while selected.</summary>
public class CoverBrushThumb : BrushThumbBase
{
    internal Engine.UI.Image? _thumb;
    internal GameObject? _cap;
    private CoverTextureConfigs.Config? _config;

    internal CoverTextureConfigs.Config? Config => _config;

    public void Init(CoverTextureConfigs.Config config)
    {
        _config = config;
        if (_thumb == null) return;
        _thumb.sprite = config.GetThumb();
        _thumb.SetNativeSize();
    }

    public override void SetMode(bool selected)
    {
        base.SetMode(selected);
        if (_cap != null) _cap.SetActive(selected);
    }

    public override float GetSelectedScale() => 1.3f;

    public Engine.Graphics.Texture2D? GetTexture()
    {
        if (_config == null)
        {
            Debug.Log("No texture found!");
            return null;
        }
        return _config.GetTexture();
    }
}

/// <summary>The polish remover.</summary>
public class EraseBrushThumb : BrushThumbBase { }
