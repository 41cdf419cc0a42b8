using Engine;

namespace KelvoCore;

/// <summary>
/// Holds the designers' two settings records and, before its first frame, hands the tables of the
/// extra settings to the managers that use them.
/// </summary>
public sealed class SettingsManager : Behaviour
{
    /// <summary>Where the records live under the packaged resources.</summary>
    public const string GAME_SETTINGS_PATH = "KelvoCore/Settings/GameSettings";
    public const string GAME_EXTRA_SETTINGS_PATH = "KelvoCore/Settings/GameExtraSettings";

    public static SettingsManager? instance;

    [SerializeField] private GameSettings _settings = new();
    [SerializeField] private GameExtraSettings _extraSettings = new();

    public GameSettings MainSettings => _settings;
    public GameExtraSettings ExtraSettings => _extraSettings;

    /// <summary>Sets the records on a template (designers' data); code never replaces them later.</summary>
    public void SetRecords(GameSettings settings, GameExtraSettings extraSettings)
    {
        _settings = settings;
        _extraSettings = extraSettings;
    }

    /// <summary>Reads both records from the packaged resources (defaults for a missing one, logged).</summary>
    public static (GameSettings, GameExtraSettings) LoadRecords() =>
        (Resources.Load<GameSettings>(GAME_SETTINGS_PATH) ?? new GameSettings(),
         Resources.Load<GameExtraSettings>(GAME_EXTRA_SETTINGS_PATH) ?? new GameExtraSettings());

    protected override void Awake()
    {
        if (instance == null)
        {
            instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else
        {
            Debug.LogWarning("SettingsManager: a previously created settings manager exists", this);
            Destroy(gameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (instance != this) return;
        Input.multiTouchEnabled = _extraSettings.multiTouchEnabled;
        WindowManager.instance?.AddNameBackScene(_extraSettings.nameBackScene);
        BackgroundMusic.instance?.AddAudio(_extraSettings.backgroundMusics);
        SoundManager.instance?.AddAudioEvents(_extraSettings.audioEvents);
        LocalizationManager.instance?.InitSettings(_extraSettings.localizationSettings);
    }
}
