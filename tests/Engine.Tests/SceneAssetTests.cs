/*
 * Checks that loading a scene in Single mode drops the cached resources, while an Additive load
 * keeps them. A text file in a temporary folder serves as the asset, and comparing object
 * references before and after the load tells a cached object from a newly loaded one.
 */
using Engine.Hosting;

namespace Engine.Tests;

/// <summary>What a scene load does to the assets the earlier scenes loaded.</summary>
public sealed class SceneAssetTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "salon-scene-assets-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly HeadlessHost _host;

    public SceneAssetTests()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "note.txt"), "hello");
        _host = new HeadlessHost(new HostOptions { ResourcesPath = _folder });
        SceneManager.SetBuildList(new[] { "A", "B" });
        SceneManager.RegisterBuilder("A", _ => new GameObject("a"));
        SceneManager.RegisterBuilder("B", _ => new GameObject("b"));
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    [Theory]
    [InlineData(LoadSceneMode.Single, false)]
    [InlineData(LoadSceneMode.Additive, true)]
    public void AScenePutInPlaceOfTheOthersLetsTheirCachedAssetsGo_AnAddedOneKeepsThem(LoadSceneMode mode, bool sameAsset)
    {
        SceneManager.LoadScene("A");
        _host.Step();
        var before = Resources.Load<TextAsset>("note");
        // Two loads within one scene give the same object, so a different one later must come from
        // the scene change.
        Assert.Same(before, Resources.Load<TextAsset>("note"));

        SceneManager.LoadScene("B", mode);
        _host.Step();
        var after = Resources.Load<TextAsset>("note");
        // Even when the cached object was let go, the asset loads again from the file.
        Assert.Equal("hello", after!.text);
        Assert.Equal(sameAsset, ReferenceEquals(before, after));
    }
}
