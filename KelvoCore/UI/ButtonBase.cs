using Engine;
using Engine.UI;

namespace KelvoCore;

/// <summary>A button component: its click on the button control of the same object reaches <see cref="OnClick"/>.</summary>
public abstract class ButtonBase : Behaviour
{
    protected override void Awake() => Setup();

    /// <summary>Binds the click of the button on this object; subclasses that extend the set-up call it.</summary>
    protected virtual void Setup()
    {
        var button = GetComponent<Button>();
        if (button == null) { Debug.LogError($"ButtonBase on [{name}] has no Button"); return; }
        button.onClick.AddListener(OnClick);
    }

    public abstract void OnClick();
}

/// <summary>A component without behaviour, placed by the designers.</summary>
public sealed class EmptyComponent : Behaviour { }
