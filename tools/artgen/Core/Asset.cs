namespace ArtGen.Core;

/// <summary>One generated file: its path under resources/ (with extension) and how to make its bytes.</summary>
public sealed record Asset(string Path, Func<byte[]> Render)
{
    /// <summary>Group used by the contact sheet (the first two path segments).</summary>
    public string Group
    {
        get
        {
            var parts = Path.Split('/');
            return parts.Length <= 2 ? parts[0] : parts[0] + "_" + parts[1];
        }
    }
}

/// <summary>Collects assets while the catalogue is built; refuses duplicate paths.</summary>
public sealed class AssetList
{
    private readonly List<Asset> _items = new();
    private readonly HashSet<string> _paths = new(StringComparer.Ordinal);

    public IReadOnlyList<Asset> Items => _items;

    /// <summary>Template-only art (no fixed path in the game's code): path, size and intended use, for the README.</summary>
    public List<(string Path, int Width, int Height, string Use)> Templates { get; } = new();

    /// <summary>A template-only PNG with its intended use.</summary>
    public void Template(string pathWithoutExtension, int width, int height, string use, Action<SkiaSharp.SKCanvas> draw)
    {
        Png(pathWithoutExtension, width, height, draw);
        Templates.Add((pathWithoutExtension + ".png", width, height, use));
    }

    /// <summary>A template-only nine-sliced PNG (border left, bottom, right, top) with its intended use.</summary>
    public void SlicedTemplate(string pathWithoutExtension, int width, int height, int border, string use, Action<SkiaSharp.SKCanvas> draw)
    {
        SlicedPng(pathWithoutExtension, width, height, border, border, border, border, draw);
        Templates.Add((pathWithoutExtension + ".png", width, height, use + " (9-sliced, border " + border.ToString(System.Globalization.CultureInfo.InvariantCulture) + " px)"));
    }

    public void Add(string path, Func<byte[]> render)
    {
        if (!_paths.Add(path))
            throw new InvalidOperationException("Duplicate asset path: " + path);
        _items.Add(new Asset(path, render));
    }

    /// <summary>A PNG drawn by <paramref name="draw"/> on a transparent canvas.</summary>
    public void Png(string pathWithoutExtension, int width, int height, Action<SkiaSharp.SKCanvas> draw)
        => Add(pathWithoutExtension + ".png", () => Draw.Gfx.Render(width, height, draw));

    /// <summary>A PNG with sprite metadata for nine-slicing (border in pixels: left, bottom, right, top).</summary>
    public void SlicedPng(string pathWithoutExtension, int width, int height, int left, int bottom, int right, int top,
        Action<SkiaSharp.SKCanvas> draw)
    {
        Png(pathWithoutExtension, width, height, draw);
        var json = "{\"pixelsPerUnit\":100,\"pivotX\":0.5,\"pivotY\":0.5,\"border\":[" +
                   string.Join(",", new[] { left, bottom, right, top }.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture))) +
                   "]}\n";
        Add(pathWithoutExtension + ".sprite.json", () => System.Text.Encoding.UTF8.GetBytes(json));
    }

    public void Text(string path, string content)
        => Add(path, () => System.Text.Encoding.UTF8.GetBytes(content));
}

/// <summary>Stable seeds: the same name always gives the same random sequence, in every process.</summary>
public static class Seed
{
    public static int Of(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (var ch in name)
            {
                h ^= ch;
                h *= 16777619;
            }
            return (int)(h & 0x7FFFFFFF);
        }
    }

    public static Random Rng(string name) => new(Of(name));
}
