using Engine;

namespace KelvoCore;

/// <summary>
/// The manager pattern of the framework: the first copy registers itself and survives scene loads;
/// a later copy destroys its own object at once.
/// </summary>
public static class SingletonGuard
{
    /// <summary>Registers <paramref name="self"/> when <paramref name="current"/> is empty; false (and the copy destroyed) otherwise.</summary>
    public static bool Register<T>(ref T? current, T self) where T : Behaviour
    {
        if (current != null && current != self)
        {
            EngineObject.Destroy(self.gameObject);
            return false;
        }
        current = self;
        EngineObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }

    /// <summary>The same for a manager whose single copy is a property: <paramref name="store"/> keeps <paramref name="self"/> there.</summary>
    public static bool Register<T>(T? current, T self, Action<T> store) where T : Behaviour
    {
        if (!Register(ref current, self)) return false;
        store(self);
        return true;
    }
}
