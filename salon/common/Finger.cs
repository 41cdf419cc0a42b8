using Engine;
using Engine.UI;

/// <summary>The finger under the nail of the nail scene, in the current skin tone.</summary>
public class Finger : Behaviour
{
    // set by the scene that holds the finger
    internal Image? _image;

    /// <summary>Shows the current skin tone's finger at the sprite's native size.</summary>
    public void Init()
    {
        if (_image == null) return;
        _image.sprite = GameData.GetFingerSprite();
        _image.SetNativeSize();
    }
}
