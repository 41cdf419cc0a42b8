using ArtGen.Core;

namespace ArtGen;

/// <summary>Every file the generator writes under resources/.</summary>
public static class Catalog
{
    /// <summary>Paths that start with this go under the repository's service/ folder instead of resources/.</summary>
    public const string ServicePrefix = "@service/";

    /// <summary>The file an asset is written to: under the output folder, or for service assets under service/.</summary>
    public static string FileOf(string path, string outDir, string repoRoot) =>
        path.StartsWith(ServicePrefix, StringComparison.Ordinal)
            ? Path.Combine(repoRoot, "service", path[ServicePrefix.Length..].Replace('/', Path.DirectorySeparatorChar))
            : Path.Combine(outDir, path.Replace('/', Path.DirectorySeparatorChar));

    public static IReadOnlyList<Asset> Build() => BuildList().Items;

    public static AssetList BuildList()
    {
        var list = new AssetList();
        Art.Nails.Register(list);
        Art.Hands.Register(list);
        Art.Bottles.Register(list);
        Art.Patterns.Register(list);
        Art.Covers.Register(list);
        Art.Gems.Register(list);
        Art.Brushes.Register(list);
        Art.Stickers.Register(list);
        Art.NailShapes.Register(list);
        Art.Decorations.Register(list);
        Art.Interface.Register(list);
        Art.Framework.Register(list);
        Art.Flags.Register(list);
        Art.Splash.Register(list);
        Audio.Clips.Register(list);
        Text.Localization.Register(list);
        Text.Documents.Register(list);
        Art.DemoContent.Register(list);
        return list;
    }
}
