using Engine.UI;
using KelvoCore;

namespace NailGamePlay;

/// <summary>A button of the brush picker: one brush texture at one size.</summary>
public class BrushTypeButton : ButtonBase
{
    public enum Type
    {
        Normal = 0,
        Middle = 1,
        Faded = 2,
    }

    public enum Size
    {
        Small = 0,
        Medium = 1,
        Big = 2,
    }

    private const string CLICK_SOUND = "Select Different Thickness";

    // set by the scene that holds the picker
    internal Type _type;
    internal Size _size;

    private BrushTypeButtonsPanel? _pabel;
    private Image? _image;

    /// <summary>Remembers its picker; the button of the stored brush shows its picture on the picker's open button.</summary>
    public void Init(BrushTypeButtonsPanel panel)
    {
        _pabel = panel;
        _image = GetComponent<Image>();
        if (_type == GameData.CurrentBrushType && _size == GameData.CurrentBrushSize && _image != null)
            panel.SetOpenButtonSprite(_image.sprite);
    }

    public override void OnClick()
    {
        SoundManager.instance?.Play(CLICK_SOUND, 1f, 1f, 0, false);
        if (_pabel != null)
        {
            if (_image != null) _pabel.SetOpenButtonSprite(_image.sprite);
            _pabel.Close();
        }
        NailGamePlayManager.Instance?.SetBrushType(_type, _size);
    }
}
