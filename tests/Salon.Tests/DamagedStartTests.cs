/*
 * Starts the game on a temporary folder holding three album picture pairs and one preferences
 * file, then checks what the album shows, what is logged and that the picture files keep their
 * bytes. Files builds the preferences texts from one intact form and says for each whether the
 * picture list can still be read. The theory writes pictures and preferences before it creates the
 * rig, because the rig is given that folder as its data path. It then opens a second rig on the
 * same folder, after the first is disposed, to see what that run left behind.
 */
using System.Text;
using Album;
using Engine;
using Engine.Graphics;

namespace Salon.Tests;

/// <summary>
/// The game starts on a data folder whose preferences file is damaged, beside album pictures of
/// which one pair is garbage: it starts, the good pictures show in the album, and no file is lost.
/// </summary>
public sealed class DamagedStartTests : IDisposable
{
    private const string ListKey = KelvoCore.FileManager.FILES_LIST_KEY;
    /// <summary>
    /// The order matters: WritePictures dates the pairs a minute apart in this order, and the album
    /// is expected to show the last one first.
    /// </summary>
    private static readonly string[] Stamps = { "1700000001", "1700000002", "1700000003" }; // the second pair is garbage

    /// <summary>
    /// xUnit creates the class anew for each case, so no case sees the files of another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "salon-damaged-" + Guid.NewGuid().ToString("N")[..12]);

    public DamagedStartTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A folder that can't be deleted because a file is still in use must not fail a test that
        // has passed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The list is JSON kept inside a JSON string, so its own quotes carry a backslash in the file.
    /// The names must come escaped in the same way, as QuotedNames gives them.
    /// </summary>
    private static string ListJson(string names) => "{\\\"list\\\":[" + names + "]}";

    /// <summary>
    /// Gives six names, picture then thumb for each stamp. The last ends in Thumb_1700000003, the
    /// text that the bad byte case replaces.
    /// </summary>
    private static string QuotedNames() => string.Join(",", Stamps.SelectMany(s => new[] { "Velmira_AlbumPicture_" + s, "Velmira_AlbumPicture_Thumb_" + s })
        .Select(n => "\\\"" + n + "\\\""));

    /// <summary>The preferences file in its saved form (one entry per line) with the given list text and launch count.</summary>
    private static string Prefs(string list, string launches = "3", string stamp = "\"12\"") =>
        "{\n  \"ints\": {\n    \"kelvocore_app_launch\": " + launches + ",\n    \"sessions played\": 2\n  },\n  \"floats\": {},\n" +
        "  \"strings\": {\n    \"kelvocalendar_popups_date_modified\": " + stamp + ",\n    \"" + ListKey + "\": \"" + list + "\"\n  }\n}";

    public static TheoryData<string, string, bool> Files()
    {
        string whole = Prefs(ListJson(QuotedNames()));
        // 3000000000 is above the int maximum of 2147483647. Cutting three characters removes just
        // the two closing braces and the line break between them, so the list's line stays whole.
        // The wrong types case turns the launch count into a string and wraps the list in an
        // array. The bad byte is a raw U+0001, which JSON forbids inside a string.
        return new TheoryData<string, string, bool>
        {
            // case, file content, whether the list itself survives
            { "intact", whole, true },
            { "one number out of range", Prefs(ListJson(QuotedNames()), launches: "3000000000"), true },
            { "cut in the list's line", whole[..(whole.IndexOf(ListKey, StringComparison.Ordinal) + 40)], false },
            { "cut after the list", whole[..^3], true },
            { "a lone surrogate in another value", Prefs(ListJson(QuotedNames()), stamp: "\"\\ud800\""), true },
            { "a lone surrogate in the list", Prefs(ListJson(QuotedNames() + ",\\\"\\ud800\\\"")), false },
            { "empty file", "", false },
            { "wrong types", Prefs(ListJson(QuotedNames()), launches: "\"3\"").Replace("\"" + ListKey + "\": \"", "\"" + ListKey + "\": [\"", StringComparison.Ordinal).Replace("]}\"\n", "]}\"]\n", StringComparison.Ordinal), false },
            { "a list that is no JSON", Prefs("{\\\"list\\\":[\\\"Velm"), false },
            { "one bad byte in the list's line", whole.Replace("Thumb_1700000003", "Thumb_17\u000100003", StringComparison.Ordinal), false },
        };
    }

    private static Texture2D Picture(int width, int height, byte shade)
    {
        var t = new Texture2D(width, height, TextureFormat.RGB24, false);
        var px = new Color32[width * height];
        Array.Fill(px, new Color32(shade, 80, 120, 255));
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    private Dictionary<string, byte[]> WritePictures()
    {
        var written = new Dictionary<string, byte[]>();
        var time = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < Stamps.Length; i++)
        {
            foreach (var (prefix, w, h) in new[] { ("Velmira_AlbumPicture_", 64, 36), ("Velmira_AlbumPicture_Thumb_", 32, 18) })
            {
                string path = Path.Combine(_folder, prefix + Stamps[i] + ".png");
                // Both files of the middle pair get plain text under a .png name; the other two
                // pairs are real pictures with a red of 0 and 120.
                byte[] bytes = i == 1 ? Encoding.ASCII.GetBytes("not a picture at all") : Picture(w, h, (byte)(60 * i)).EncodeToPNG();
                File.WriteAllBytes(path, bytes);
                // The time is set after the bytes, since writing the file would replace it. A
                // picture and its thumb share one time.
                File.SetLastWriteTimeUtc(path, time.AddMinutes(i));
                written[path] = bytes;
            }
        }
        return written;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void TheGameStarts_TheGoodPicturesShow_AndNoFileIsLost(string @case, string content, bool listSurvives)
    {
        var pictures = WritePictures();
        File.WriteAllBytes(Path.Combine(_folder, Engine.PlayerPrefs.FileName), Encoding.UTF8.GetBytes(content));

        using (var rig = new OuterScenesRig(dataPath: _folder))
        {
            rig.Load("Album");
            var shown = OuterScenesRig.Find<PicturesPanel>().PictureItems.Where(c => c.gameObject.activeSelf).Select(c => c.PictureName);
            // The newest comes first and the garbage pair is absent. The same is expected where
            // the list is lost, so the pictures must be found without it.
            Assert.Equal(new[] { Stamps[2], Stamps[0] }, shown);
            Assert.True(OuterScenesRig.Find("EmptyAlbum").activeSelf == false, @case);
            // the garbage pair can't be shown: one line says so, and its files stay
            Assert.Single(rig.Host.Log.Warnings, w => w.StartsWith("Album: ", StringComparison.Ordinal) && w.Contains("1 picture can't be shown", StringComparison.Ordinal) && w.Contains(Stamps[1], StringComparison.Ordinal));
            // The LoadFilesList warning marks a lost list: it has to be there when listSurvives is
            // false and absent when it is true.
            Assert.Equal(listSurvives, !rig.Host.Log.Warnings.Any(w => w.StartsWith("LoadFilesList:", StringComparison.Ordinal)));
            // "   at " begins a line of a .NET stack trace, so an exception written out as an
            // ordinary message fails the test too.
            Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Type == LogType.Exception || e.Message.Contains("   at ", StringComparison.Ordinal));
            // A number out of range reads as 0, neither wrapped nor clamped, while the entries
            // beside it survive. Where the list is lost the count is not checked.
            if (content.Contains("3000000000", StringComparison.Ordinal)) Assert.Equal(0, Engine.PlayerPrefs.GetInt("kelvocore_app_launch"));
            else if (listSurvives) Assert.Equal(3, Engine.PlayerPrefs.GetInt("kelvocore_app_launch"));
        }

        // This covers the garbage pair as well: a picture that can't be shown must be neither
        // deleted nor rewritten.
        foreach (var (path, bytes) in pictures) Assert.Equal(bytes, File.ReadAllBytes(path));

        // the next start reads a clean file and finds the same album
        using var again = new OuterScenesRig(dataPath: _folder);
        again.Load("Album");
        Assert.Equal(2, OuterScenesRig.Find<PicturesPanel>().PictureItems.Count(c => c.gameObject.activeSelf));
        Assert.DoesNotContain(again.Host.Log.Errors, e => e.StartsWith("PlayerPrefs:", StringComparison.Ordinal) || e.StartsWith("LoadFilesList:", StringComparison.Ordinal));
    }
}
