using Engine;

namespace KelvoCore;

/// <summary>Identity of the app and its store (designers' data).</summary>
[Serializable]
public sealed class GameSettings
{
    public enum AndroidStoreType { GooglePlay = 1, AmazonAppStore = 2, HUAWEIAppGallery = 3 }

    public AndroidStoreType androidStore = AndroidStoreType.GooglePlay;
    public int gameId;
    public string schemeUrl = "";
    public string companyName = "";
    public string version = "";
    public int bundleVersionCode;
    public string androidIdentifier = "";
    public string iosIdentifier = "";
    public string huaweiStoreId = "";
}

public static class GameSettingsAndroidStoreTypeExtensionMethods
{
    public static bool IsHuaweiStore(this GameSettings.AndroidStoreType type) => type == GameSettings.AndroidStoreType.HUAWEIAppGallery;
}

/// <summary>Tables and switches of the framework (designers' data).</summary>
[Serializable]
public sealed class GameExtraSettings
{
    public string defaultCloseWindowSound = "";
    public Name_Back_Scene nameBackScene = new();
    public Name_Audio backgroundMusics = new();
    public Name_AudioEvent audioEvents = new();
    /// <summary>Paths of the templates of objects kept across scenes, copied by the loader in list order.</summary>
    public List<string> persistentObjects = new();
    public GameLocalizationSettings localizationSettings = new();
    public bool multiTouchEnabled;
    public KelvoCore.Analytics.SceneMap sceneMap = new();
    public bool useCloudGameData;
    public int gameDataVersion;
}

/// <summary>Where the back key leads from a scene.</summary>
[Serializable]
public sealed class BackSceneLoadConfig
{
    public string backScene = "";
    public bool withAnimation;
}

[Serializable] public sealed class Name_Back_Scene : SerializableDictionary<string, BackSceneLoadConfig> { }
[Serializable] public sealed class Name_Audio : SerializableDictionary<string, BackgroundMusicConfig> { }
[Serializable] public sealed class Name_AudioEvent : SerializableDictionary<string, AudioSimultaneousConfigCollection> { }

/// <summary>One variant of a sound.</summary>
[Serializable]
public sealed class AudioConfig
{
    public string audioClipId = "";
    public float volume = 1f;
    public float pitch = 1f;
}

[Serializable]
public sealed class AudioStepConfigCollection
{
    public AudioConfig[] stepConfigs = Array.Empty<AudioConfig>();
}

[Serializable]
public sealed class AudioSimultaneousConfigCollection
{
    public AudioStepConfigCollection[] simultaneousConfigs = Array.Empty<AudioStepConfigCollection>();
}

/// <summary>A scene's music: the clip is named by its path under the packaged resources.</summary>
[Serializable]
public sealed class BackgroundMusicConfig
{
    public string audioClip = "";
    public float volume = 1f;
    public float pitch = 1f;
}
