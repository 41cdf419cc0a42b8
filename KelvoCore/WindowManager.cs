using Engine;

namespace KelvoCore;

/// <summary>Opens windows by name, behind an optional parental gate, and owns the back key.</summary>
public partial class WindowManager : Behaviour
{
    public static WindowManager? instance;

    /// <summary>The back-key table: scene name -> where the back key leads.</summary>
    public readonly Name_Back_Scene nameBackScene = new();

    /// <summary>Starts true; while false the back key is ignored.</summary>
    public bool IsBackButtonEnable { get; set; } = true;

    /// <summary>Asked by the back key when no window is open; true = handled.</summary>
    public static Func<bool>? OnBackButtonAction;

    protected override void Awake()
    {
        if (!SingletonGuard.Register(ref instance, this)) return;
        OnCreated();
    }

    partial void OnCreated();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Adds every entry of the designers' back-key table (a key given twice keeps the first, logged).</summary>
    public void AddNameBackScene(Name_Back_Scene table)
    {
        foreach (var kv in table)
            if (!nameBackScene.TryAdd(kv.Key, kv.Value)) Debug.LogError($"AddNameBackScene: scene [{kv.Key}] is already in the back-key table");
    }
}
