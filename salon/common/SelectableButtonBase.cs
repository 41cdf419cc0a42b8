using Engine;
using Engine.Graphics;
using Engine.UI;
using KelvoCore;

/// <summary>
/// A tab button of which exactly one per button class <typeparamref name="T"/> is selected: the
/// selected one shows its selected sprite, the others their own. A click on the selected one does
/// nothing; a click on another selects it and runs the derived class's action.
/// </summary>
public abstract class SelectableButtonBase<T> : ButtonBase where T : SelectableButtonBase<T>
{
    // set by the scene that holds the button
    internal Sprite? _selectedSprite;

    private static T? _selected;
    private Sprite? _defaultSprite;
    private Image? _image;

    /// <summary>The selected button of this class, or none.</summary>
    public static T? Selected => _selected != null ? _selected : null;

    protected override void Setup()
    {
        base.Setup();
        _image = GetComponent<Image>();
        _defaultSprite = _image != null ? _image.sprite : null;
    }

    public override void OnClick()
    {
        if (ReferenceEquals(_selected, this)) return;
        SetSelected();
        OnClickInternal();
    }

    protected abstract void OnClickInternal();

    /// <summary>Selects this button and shows the one selected before with its own sprite.</summary>
    public void SetSelected()
    {
        if (_selected != null) _selected.SetImageState(false);
        SetImageState(true);
        _selected = (T)this;
    }

    private void SetImageState(bool selected)
    {
        if (_image == null) return;
        _image.sprite = selected ? _selectedSprite : _defaultSprite;
        _image.SetNativeSize();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_selected, this)) _selected = null;
    }
}
