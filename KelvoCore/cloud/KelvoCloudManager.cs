using Engine;

namespace KelvoCore.KelvoCloud;

/// <summary>The client of the maker's cloud service.</summary>
public partial class KelvoCloudManager : Behaviour
{
    public static KelvoCloudManager? Instance { get; private set; }

    /// <summary>Whether the extra settings asked for cloud game data when this client was created.</summary>
    public bool UsesCloudGameData { get; private set; }

    protected override void Awake()
    {
        if (Instance != null && Instance != this) { Destroy(gameObject); return; }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        UsesCloudGameData = SettingsManager.instance?.ExtraSettings.useCloudGameData ?? false;
        OnCreated();
    }

    partial void OnCreated();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
