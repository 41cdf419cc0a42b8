namespace KelvoCore.Analytics;

/// <summary>The analytics name of a scene.</summary>
public enum SceneName { Home = 0, Selection = 1, GamePlay = 2, Snapshot = 3, Library = 5 }

/// <summary>Maps the app's scene names to analytics scene names (designers' data).</summary>
[Serializable]
public sealed class SceneMap
{
    [Serializable]
    public sealed class Item
    {
        public SceneName sceneName;
        public List<string> gameSceneNames = new();
    }

    [Engine.SerializeField]
    private List<Item> _items = new()
    {
        new Item { sceneName = SceneName.Home, gameSceneNames = { "Home" } },
        new Item { sceneName = SceneName.Selection, gameSceneNames = { "Selection" } },
        new Item { sceneName = SceneName.GamePlay, gameSceneNames = { "GamePlay" } },
        new Item { sceneName = SceneName.Snapshot, gameSceneNames = { "Snapshot" } },
    };

    public IReadOnlyList<Item> Items => _items;

    /// <summary>The analytics name of the first item listing the scene, or nothing.</summary>
    public SceneName? GetSceneName(string gameSceneName)
    {
        foreach (var item in _items)
            if (item.gameSceneNames.Contains(gameSceneName)) return item.sceneName;
        return null;
    }
}
