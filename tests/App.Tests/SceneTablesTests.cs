/*
 * Cross-checks scene names that are plain strings in separate tables, where a misspelt one would
 * otherwise go unnoticed by the compiler. Startup.Prepare runs first under a headless host, then
 * the build list serves as the reference for the builders and the settings tables.
 */
using App;
using Engine;
using Engine.Hosting;
using KelvoCore;

namespace App.Tests;

/// <summary>The build list, the scene builders and the designers' per-scene tables agree with each other.</summary>
public sealed class SceneTablesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the host exists before Startup.Prepare runs and
    /// is disposed afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new(new HostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
    public void Dispose() { _host.Dispose(); Startup.UseService(null); }

    [Fact]
    public void EveryListedSceneHasABuilderAndEveryTableKeyNamesAScene()
    {
        Startup.Prepare(AppOptions.Parse(new[] { "--service", WebTestServer.ClosedUrl("") }));
        var scenes = SceneManager.BuildList;
        Assert.NotEmpty(scenes);
        Assert.All(scenes, s => Assert.True(SceneManager.HasBuilder(s), $"no builder for scene \"{s}\""));

        var extra = Resources.Load<GameExtraSettings>(SettingsManager.GAME_EXTRA_SETTINGS_PATH);
        Assert.NotNull(extra);
        void Known(string table, string name) => Assert.True(scenes.Contains(name), $"{table} names \"{name}\", which is not a scene of the build list");

        // Each table must have entries, since a loop over an empty one would pass without checking
        // anything.
        Assert.NotEmpty(extra.nameBackScene);
        foreach (var (scene, back) in extra.nameBackScene)
        {
            Known("the back-key table", scene);
            // the back key leads to a scene or opens the exit dialog
            if (back.backScene != WindowManager.ANDROID_DIALOG) Known("the back-key table", back.backScene);
        }
        Assert.NotEmpty(extra.backgroundMusics);
        foreach (var scene in extra.backgroundMusics.Keys) Known("the music table", scene);
        Assert.NotEmpty(extra.sceneMap.Items);
        foreach (var item in extra.sceneMap.Items)
            foreach (var scene in item.gameSceneNames) Known("the analytics scene map", scene);
    }
}
