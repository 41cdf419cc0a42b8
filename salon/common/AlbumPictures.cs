using System.Globalization;
using Engine;
using Engine.Graphics;
using KelvoCore;

namespace Salon;

/// <summary>
/// The album's pictures in the file store: each finished hand is a picture named
/// "Velmira_AlbumPicture_" followed by its seconds stamp, with a thumbnail under
/// "Velmira_AlbumPicture_Thumb_" and the same stamp. Nothing can fetch them again, so each time the
/// store loads its list the album's part of it is made to match the folder.
/// </summary>
public static class AlbumPictures
{
    /// <summary>Has the file store run <see cref="Reconcile"/> each time it loads its list.</summary>
    public static void Register() => FileManager.RegisterListCheck(Reconcile);

    /// <summary>The album's thumbnail of a picture: 256 pixels high, its width in proportion.</summary>
    public static Texture2D MakeThumbnail(Texture2D picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        int width = (int)(((float)picture.width / (float)picture.height) * 256.0);
        return TextureUtility.Bilinear(picture, Math.Max(1, width), HandDecoration.HandDecorationManager.THUMBNAIL_HEIGHT);
    }

    /// <summary>The stamp of an album picture's or thumbnail's name, and which of the two it is; none for other names.</summary>
    private static (string stamp, bool thumbnail)? Parse(string name)
    {
        bool thumbnail = name.StartsWith(Velmira.Constants.ALBUM_THUMB_PICTURE_PREFIX, StringComparison.Ordinal);
        string prefix = thumbnail ? Velmira.Constants.ALBUM_THUMB_PICTURE_PREFIX : Velmira.Constants.ALBUM_PICTURE_PREFIX;
        if (!thumbnail && !name.StartsWith(prefix, StringComparison.Ordinal)) return null;
        string stamp = name[prefix.Length..];
        return stamp.Length > 0 && stamp.All(char.IsAsciiDigit) ? (stamp, thumbnail) : null;
    }

    private static bool IsAlbumName(string name) => Parse(name) != null;

    /// <summary>
    /// Lists every album picture on disk with its thumbnail, oldest first (the album shows the list
    /// backwards), and nothing of the album that is not on disk. A thumbnail that is missing or
    /// can't be read is drawn again from its picture. A listed thumbnail is only looked over (its
    /// start and end); one the list had lost is read whole, since a load that failed is what drops
    /// a name. What was changed is said in one line.
    /// </summary>
    public static void Reconcile(FileManager files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var listed = new HashSet<string>(files.GetFilesList(), StringComparer.Ordinal);
        var onDisk = new HashSet<string>(files.GetStoredNames().Where(IsAlbumName), StringComparer.Ordinal);
        var stamps = onDisk.Select(n => Parse(n)!.Value.stamp).Distinct()
            .OrderBy(s => s.Length).ThenBy(s => s, StringComparer.Ordinal).ToList();

        var album = new List<string>();
        var redrawn = new List<string>();
        var lost = new List<string>();
        foreach (string stamp in stamps)
        {
            string picture = Velmira.Constants.ALBUM_PICTURE_PREFIX + stamp;
            string thumbnail = Velmira.Constants.ALBUM_THUMB_PICTURE_PREFIX + stamp;
            bool hasPicture = onDisk.Contains(picture);
            bool thumbnailReads = onDisk.Contains(thumbnail) &&
                (listed.Contains(thumbnail) ? files.LooksWhole(thumbnail) : files.TryReadStoredTexture(thumbnail, out _));
            if (!thumbnailReads && hasPicture && files.TryReadStoredTexture(picture, out var full) && files.ReplaceTexture(thumbnail, MakeThumbnail(full!)))
            {
                thumbnailReads = true;
                redrawn.Add(stamp);
            }
            if (!thumbnailReads)
            {
                // nothing to show it by: its files stay where they are
                lost.Add(stamp);
                continue;
            }
            if (hasPicture) album.Add(picture);
            album.Add(thumbnail);
        }

        var current = files.GetFilesList();
        if (current.Where(IsAlbumName).SequenceEqual(album, StringComparer.Ordinal) && lost.Count == 0 && redrawn.Count == 0) return;
        int relisted = album.Count(n => !listed.Contains(n));
        var inAlbum = new HashSet<string>(album, StringComparer.Ordinal);
        int dropped = current.Count(n => IsAlbumName(n) && !inAlbum.Contains(n));
        files.SetFilesList(current.Where(n => !IsAlbumName(n)).Concat(album).ToList());

        var said = new List<string>();
        if (relisted > 0) said.Add("listed again " + Count(relisted, "picture file") + " found on disk");
        if (redrawn.Count > 0) said.Add("drew " + Count(redrawn.Count, "thumbnail") + " again from " + (redrawn.Count == 1 ? "its picture" : "their pictures") + " (" + string.Join(", ", redrawn) + ")");
        if (dropped > 0) said.Add("left out " + Count(dropped, "listed name") + " without a file");
        if (said.Count == 0 && lost.Count == 0) said.Add("put the pictures back in time order");
        if (lost.Count > 0)
            said.Add(Count(lost.Count, "picture") + " can't be shown, with no thumbnail that reads or can be drawn; " + (lost.Count == 1 ? "its" : "their") +
                     " files stay on disk (" + string.Join(", ", lost) + ")");
        Debug.LogWarning("Album: " + string.Join("; ", said));
    }

    private static string Count(int n, string what) => n.ToString(CultureInfo.InvariantCulture) + " " + what + (n == 1 ? "" : "s");
}
