using Engine.Graphics;

namespace Engine.Platform;

/// <summary>The device's photo gallery.</summary>
public interface IGallery
{
    /// <summary>
    /// Saves the picture into the gallery under an album and a file name (see <see cref="GalleryNaming"/>)
    /// and returns where it went. Failures of the device's storage are thrown to the caller.
    /// </summary>
    string SaveImage(Texture2D texture, string album, string fileName, Action<string>? onSaved = null);
}

/// <summary>How gallery file names are formed.</summary>
public static class GalleryNaming
{
    private static readonly string[] s_imageExtensions = { ".png", ".jpg", ".jpeg" };

    /// <summary>
    /// The stored file name: a name that ends in .png, .jpg or .jpeg (any case) is kept; any other
    /// name gets ".png" appended. Characters that can't be in a file name become "_", so the name
    /// never reaches outside its album.
    /// </summary>
    public static string FileNameFor(string fileName)
    {
        string safe = SafeName(fileName);
        if (safe.Length == 0) safe = "image";
        return HasImageExtension(safe) ? safe : safe + ".png";
    }

    /// <summary>Whether the name ends in an image extension the gallery writes (.png, .jpg, .jpeg).</summary>
    public static bool HasImageExtension(string name) =>
        s_imageExtensions.Any(e => name.EndsWith(e, StringComparison.OrdinalIgnoreCase) && name.Length > e.Length);

    /// <summary>Whether the file is written as JPEG (.jpg, .jpeg) rather than PNG.</summary>
    public static bool IsJpeg(string storedName) =>
        storedName.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) || storedName.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase);

    /// <summary>The album's folder name, made safe the same way; empty for no album.</summary>
    public static string AlbumFolderFor(string? album) => SafeName(album ?? "");

    /// <summary>The picture's bytes in the format its stored name asks for.</summary>
    public static byte[] Encode(Texture2D texture, string storedName) =>
        IsJpeg(storedName) ? texture.EncodeToJPG(95) : texture.EncodeToPNG();

    private static string SafeName(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var chars = name.Trim().Select(c => c == '/' || c == '\\' || c == ':' || char.IsControl(c) || invalid.Contains(c) ? '_' : c).ToArray();
        string s = new string(chars).Trim().TrimEnd('.');
        return s is "." or ".." ? "" : s;
    }
}

/// <summary>
/// The desktop's gallery: a folder of pictures (by default the user's pictures folder), one
/// sub-folder per album. A name already taken gets " (1)", " (2)", ... so no picture is replaced.
/// </summary>
public sealed class FolderGallery : IGallery
{
    public FolderGallery(string? rootFolder = null) => RootFolder = rootFolder ?? DefaultRoot();

    public string RootFolder { get; }

    /// <summary>The user's pictures folder (~/Pictures when the system names none).</summary>
    public static string DefaultRoot()
    {
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (!string.IsNullOrEmpty(pictures)) return pictures;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
    }

    public string SaveImage(Texture2D texture, string album, string fileName, Action<string>? onSaved = null)
    {
        if (!EngineObject.IsAlive(texture)) throw new ArgumentNullException(nameof(texture));
        string name = GalleryNaming.FileNameFor(fileName);
        string folder = Path.Combine(RootFolder, GalleryNaming.AlbumFolderFor(album));
        Directory.CreateDirectory(folder);
        string path = FreePath(folder, name);
        byte[] bytes = GalleryNaming.Encode(texture, name);
        // CreateNew: never replace a picture that appeared in the meantime.
        using (var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            fs.Write(bytes);
        onSaved?.Invoke(path);
        return path;
    }

    private static string FreePath(string folder, string name)
    {
        string path = Path.Combine(folder, name);
        if (!File.Exists(path)) return path;
        string stem = Path.GetFileNameWithoutExtension(name), ext = Path.GetExtension(name);
        for (int i = 1; ; i++)
        {
            path = Path.Combine(folder, FormattableString.Invariant($"{stem} ({i}){ext}"));
            if (!File.Exists(path)) return path;
        }
    }
}

/// <summary>A gallery for tests: keeps every saved picture in memory; can be made to fail.</summary>
public sealed class RecordingGallery : IGallery
{
    public sealed record Entry(string Album, string FileName, byte[] Bytes, int Width, int Height);

    public List<Entry> Saved { get; } = new();

    /// <summary>When set, every save throws it (a full or missing device storage).</summary>
    public Exception? Failure { get; set; }

    public string SaveImage(Texture2D texture, string album, string fileName, Action<string>? onSaved = null)
    {
        if (!EngineObject.IsAlive(texture)) throw new ArgumentNullException(nameof(texture));
        if (Failure != null) throw Failure;
        string name = GalleryNaming.FileNameFor(fileName);
        string folder = GalleryNaming.AlbumFolderFor(album);
        Saved.Add(new Entry(folder, name, GalleryNaming.Encode(texture, name), texture.width, texture.height));
        string where = folder.Length > 0 ? folder + "/" + name : name;
        onSaved?.Invoke(where);
        return where;
    }
}
