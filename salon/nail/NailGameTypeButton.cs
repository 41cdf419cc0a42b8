using KelvoCore;

namespace NailGamePlay;

/// <summary>A tab of the nail scene's content types; the colours tab starts selected.</summary>
public class NailGameTypeButton : SelectableButtonBase<NailGameTypeButton>
{
    // set by the scene that holds the tab
    internal GameType _type;

    protected override void Start()
    {
        if (_type == GameType.Colors) SetSelected();
    }

    protected override void OnClickInternal()
    {
        SoundManager.instance?.Play("Buttons Right Menu", 1f, 1f, 0, false);
        NailGamePlayManager.Instance?.SetGameType(_type);
    }
}
