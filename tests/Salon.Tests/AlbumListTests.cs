/*
 * Exercises the start-up repair of the picture album against a real temporary folder. Prepare
 * writes pictures, thumbnails and a preferences file holding the stored list; a test may then
 * damage a thumbnail before an OuterScenesRig starts on that folder. The checks read the repaired
 * list, the "Album: " warnings and the cells the album scene shows. A second rig on the same
 * folder shows whether the repair was kept.
 */
using System.Globalization;
using System.Text.Json;
using Album;
using Engine;
using Engine.Graphics;
using KelvoCore;

namespace Salon.Tests;

/// <summary>
/// Album pictures on disk beside a list that lost some or all of them, or beside a thumbnail that is
/// damaged or gone: at start every picture is listed again, in time order, the thumbnail drawn again
/// from its picture, and one line says what was done; the next start has nothing to say.
/// </summary>
public sealed class AlbumListTests : IDisposable
{
    /// <summary>
    /// Ascending order matters: it is the expected list order, and its reverse is the order the
    /// album shows.
    /// </summary>
    private static readonly string[] Stamps = { "1700000001", "1700000002", "1700000003", "1700000004" };
    /// <summary>
    /// An image that is not an album picture; the repair must neither count it nor drop it from a
    /// list that names it.
    /// </summary>
    private static readonly string Popup = "KELVO_CALENDAR_TEXTURE_NAME_POPUP_MAIN_BG_11";

    private readonly string _folder = Directory.CreateTempSubdirectory("salon-album-list-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted must not fail a test that has already passed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private static string Picture(string stamp) => Velmira.Constants.ALBUM_PICTURE_PREFIX + stamp;
    private static string Thumb(string stamp) => Velmira.Constants.ALBUM_THUMB_PICTURE_PREFIX + stamp;
    private string FileOf(string name) => Path.Combine(_folder, name + ".png");

    private static byte[] Png(int width, int height, byte shade)
    {
        var t = new Texture2D(width, height, TextureFormat.RGB24, false);
        var px = new Color32[width * height];
        Array.Fill(px, new Color32(shade, 90, 140, 255));
        t.SetPixels32(px);
        t.Apply();
        return t.EncodeToPNG();
    }

    /// <summary>Every picture with its thumbnail on disk (written newest first, so the files' times say nothing), a popup image beside them, and the list's text in the preferences.</summary>
    private void Prepare(string? list)
    {
        // The shades 0, 40, 80 and 120 keep the pictures distinct and fit in a byte.
        for (int i = Stamps.Length - 1; i >= 0; i--)
        {
            File.WriteAllBytes(FileOf(Picture(Stamps[i])), Png(64, 36, (byte)(40 * i)));
            File.WriteAllBytes(FileOf(Thumb(Stamps[i])), Png(32, 18, (byte)(40 * i)));
        }
        File.WriteAllBytes(FileOf(Popup), Png(4, 4, 1));
        var strings = new Dictionary<string, string>();
        // A null list leaves the key out of the preferences altogether, unlike an empty list
        // stored under it.
        if (list != null) strings[FileManager.FILES_LIST_KEY] = list;
        File.WriteAllText(Path.Combine(_folder, PlayerPrefs.FileName), JsonSerializer.Serialize(new { ints = new { }, floats = new { }, strings }));
    }

    /// <summary>
    /// Builds the stored JSON with the popup first, then picture and thumbnail for each stamp in
    /// the order given. As the popup leads, every album name has a comma before it, which the
    /// Replace calls in Cases rely on.
    /// </summary>
    private static string ListOf(params string[] stamps) =>
        "{\"list\":[" + string.Join(",", stamps.SelectMany(s => new[] { Picture(s), Thumb(s) }).Prepend(Popup).Select(n => "\"" + n + "\"")) + "]}";

    /// <summary>
    /// Inactive cells are skipped because the panel pools them; the names returned are bare stamps.
    /// </summary>
    private static List<string> Shown() =>
        OuterScenesRig.Find<PicturesPanel>().PictureItems.Where(c => c.gameObject.activeSelf).Select(c => c.PictureName).ToList();

    /// <summary>
    /// Counts are files, not pictures: four stamps give 8, and a list holding two of them lacks 4.
    /// The popup on disk would make 9 if it were counted.
    /// </summary>
    public static TheoryData<string, string?, string> Cases() => new()
    {
        // case, stored list (null: none), what the line says
        { "emptied list", "{\"list\":[]}", "listed again 8 picture files" },
        { "empty object", "{}", "listed again 8 picture files" },
        { "partial list", ListOf(Stamps[0], Stamps[2]), "listed again 4 picture files" },
        { "out of order", ListOf(Stamps[3], Stamps[1], Stamps[0], Stamps[2]), "time order" },
        { "garbage thumbnail", ListOf(Stamps), "again from its picture (1700000002)" },
        { "missing thumbnail", ListOf(Stamps), "again from its picture (1700000003)" },
        { "thumbnail dropped by a failed load", ListOf(Stamps).Replace(",\"" + Thumb(Stamps[1]) + "\"", "", StringComparison.Ordinal), "again from its picture (1700000002)" },
        { "a listed picture gone", ListOf(Stamps).Replace("]}", ",\"" + Picture("1600000000") + "\",\"" + Thumb("1600000000") + "\"]}", StringComparison.Ordinal), "left out 2 listed names without a file" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryPictureOnDiskIsInTheAlbum_InTimeOrder_AndOneLineSaysWhatWasDone(string @case, string? list, string said)
    {
        Prepare(list);
        // Both cases leave unreadable bytes in the second thumbnail's file; they differ in whether
        // the list still names it.
        if (@case is "garbage thumbnail" or "thumbnail dropped by a failed load") File.WriteAllText(FileOf(Thumb(Stamps[1])), "not a picture");
        if (@case == "missing thumbnail") File.Delete(FileOf(Thumb(Stamps[2])));

        // The block disposes the first rig before another starts on the same folder.
        using (var rig = new OuterScenesRig(dataPath: _folder))
        {
            var expected = Stamps.SelectMany(s => new[] { Picture(s), Thumb(s) }).ToList();
            Assert.Equal(expected, rig.Files.GetFilesList().Where(n => n.StartsWith("Velmira_", StringComparison.Ordinal)));
            if (list != null && list.Contains(Popup, StringComparison.Ordinal)) Assert.Contains(Popup, rig.Files.GetFilesList());
            // Read before the album scene loads, so the single line must come from the start
            // itself.
            string line = Assert.Single(rig.Host.Log.Warnings, w => w.StartsWith("Album: ", StringComparison.Ordinal));
            Assert.Contains(said, line, StringComparison.Ordinal);

            rig.Load("Album");
            Assert.Equal(Stamps.Reverse(), Shown());
            Assert.DoesNotContain(rig.Host.Log.Errors, e => e.StartsWith("Cant find icon", StringComparison.Ordinal));
        }
        // a thumbnail drawn again is the album's own: 256 high, as wide as the picture's shape gives
        var thumb = new Texture2D(2, 2);
        Assert.True(thumb.LoadImage(File.ReadAllBytes(FileOf(Thumb(Stamps[@case == "missing thumbnail" ? 2 : 1])))));
        // Only the three redrawn cases say "again from its picture". A 64x36 picture at 256 high
        // is 256 * 64 / 36 = 455 wide, while the thumbnail from Prepare was 32x18, so the size
        // proves a redraw.
        if (said.StartsWith("again", StringComparison.Ordinal)) Assert.Equal((455, 256), (thumb.width, thumb.height));

        // This start reads what the first one left on disk, so a repair held only in memory would
        // warn again here.
        using var again = new OuterScenesRig(dataPath: _folder);
        Assert.DoesNotContain(again.Host.Log.Warnings, w => w.StartsWith("Album: ", StringComparison.Ordinal));
        again.Load("Album");
        Assert.Equal(Stamps.Reverse(), Shown());
    }

    [Fact]
    public void AnAlbumThatMatchesTheFolder_IsLeftAsItIs()
    {
        Prepare(ListOf(Stamps));
        using var rig = new OuterScenesRig(dataPath: _folder);
        Assert.DoesNotContain(rig.Host.Log.Warnings, w => w.StartsWith("Album: ", StringComparison.Ordinal));
        // Compares the whole list, popup included, so any reordering, loss or addition fails.
        Assert.Equal(JsonDocument.Parse(ListOf(Stamps)).RootElement.GetProperty("list").EnumerateArray().Select(e => e.GetString()), rig.Files.GetFilesList());
    }
}
