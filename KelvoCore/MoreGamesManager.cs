using Engine;

namespace KelvoCore;

/// <summary>The catalogue of the maker's other games (Android builds).</summary>
public partial class MoreGamesManager : Behaviour
{
    public static MoreGamesManager? instance;

    protected override void Awake()
    {
        if (!SingletonGuard.Register(ref instance, this)) return;
        OnCreated();
    }

    partial void OnCreated();

    protected override void OnDestroy()
    {
        // Only the registered instance clears the field; a duplicate being destroyed must not
        // unregister the live one.
        if (instance == this) instance = null;
    }
}
