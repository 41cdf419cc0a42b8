using Engine;

namespace KelvoCore.Analytics;

/// <summary>Usage analytics sent through the cloud client.</summary>
public partial class AnalyticsManager : Behaviour
{
    public static AnalyticsManager? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance != null && Instance != this) { Destroy(gameObject); return; }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        OnCreated();
    }

    partial void OnCreated();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
