/*
 * Exercises FileManager, the store that keeps textures as PNG files in the app's data folder and
 * their names in a PlayerPrefs list, against a headless engine host and a real disk. The first
 * class shares one set-up: a host, a store component and one stepped frame, after which saving,
 * loading, list repair, rebuilding at start and downloading are checked. Tests about what a start
 * finds on disk or in PlayerPrefs make a second host, prepare the data, and only then add the
 * component and step. The second class picks a build target per test through Start, because the
 * shared folder depends on it. Results are checked on three sides that must agree: files, list and
 * logged errors.
 */
using Engine;
using Engine.Graphics;
using Engine.Hosting;
using KelvoCore;

namespace KelvoCore.Tests;

public sealed class FileManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so host, log and store start
    /// afresh every time.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly FileManager _store;

    /// <summary>
    /// The stepped frame lets the component start before a test calls it. Clearing the log
    /// afterwards means that the errors a test asserts on come from its own calls and not from the
    /// start.
    /// </summary>
    public FileManagerTests()
    {
        _store = new GameObject("files").AddComponent<FileManager>();
        _host.Step();
        _host.Log.Clear();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a one-colour picture whose red value acts as its identity: saving 200 and then 50
    /// under one name shows by the red read back which save won. Alpha is 255, so the colour comes
    /// back from PNG unblended.
    /// </summary>
    private static Texture2D Solid(byte r, int w = 4, int h = 3)
    {
        var t = new Texture2D(w, h);
        var px = t.RawPixels;
        for (int i = 0; i < px.Length; i++) px[i] = new Color32(r, 10, 20, 255);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Mirrors the store's layout, name plus ".png" directly in the data folder. The folder is read
    /// at each call, so a test with a second host must call this after creating that host.
    /// </summary>
    private static string FileOf(string name) => Path.Combine(Application.persistentDataPath, name + ".png");

    [Fact]
    public void SaveListsTheName_ASecondSaveIsRefusedAndKeepsTheFirstPicture()
    {
        _store.SaveTexture("pic", Solid(200));
        Assert.Equal(new[] { "pic" }, _store.GetFilesList());
        Assert.Contains("\"list\":[\"pic\"]", PlayerPrefs.GetString(FileManager.FILES_LIST_KEY));
        _store.SaveTexture("pic", Solid(50));
        Assert.Contains("Texture pic already exists!", _host.Log.Errors);
        Assert.True(_store.TryLoadTexture("pic", out var t));
        // GetPixel gives channels from 0 to 1, so red is scaled back by 255 and compared at zero
        // decimals: 200 / 255 * 255 rounds to 200, the first picture, where the refused one would
        // give 50.
        Assert.Equal(200, t!.GetPixel(0, 0).r * 255, 0);
        Assert.Equal(new Vector2(4, 3), new Vector2(t.width, t.height));
    }

    /// <summary>
    /// Writes that fail (a folder stands where each picture is written first, as a full disk fails every
    /// write) give one line without a stack for the lot, list nothing and leave no file behind.
    /// </summary>
    [Fact]
    public void FailedSavesLeaveNoFile_AndGiveOneLineWithoutAStack()
    {
        string[] names = { "Velmira_AlbumPicture_1700000000", Utils.CalculateMD5Hash("http://games/a.png"), Utils.CalculateMD5Hash("http://games/b.png") };
        // A directory at the temporary path makes opening a file there fail, which gives a write
        // error without filling a disk. The final path stays free, so the later File.Exists check
        // would notice a picture that got through.
        foreach (string name in names) Directory.CreateDirectory(FileOf(name) + Engine.IO.AtomicFile.TempSuffix);

        foreach (string name in names) _store.SaveTexture(name, Solid(7));

        // Three saves under three different names fail, yet Single demands exactly one line, so
        // the report must not be repeated per name.
        string line = Assert.Single(_host.Log.Errors);
        Assert.StartsWith("SaveTexture: Failed! path[", line);
        // Three spaces and "at" begin each frame line of a .NET stack trace, so their absence
        // shows that only the message was logged.
        Assert.DoesNotContain("   at ", line, StringComparison.Ordinal);
        Assert.All(names, name => Assert.False(File.Exists(FileOf(name)), name));
        Assert.Empty(_store.GetFilesList());
    }

    /// <summary>A write cut short (the program stopped before the rename) leaves a file that the next start removes.</summary>
    [Fact]
    public void WhatACutWriteLeftIsRemovedAtTheNextStart()
    {
        using var next = new HeadlessHost();
        // The leftover must be on disk before the component is added, since the clean-up being
        // tested happens at the store's start.
        File.WriteAllBytes(FileOf("half") + Engine.IO.AtomicFile.TempSuffix, new byte[] { 0x89, 0x50 });
        var store = new GameObject("files").AddComponent<FileManager>();
        next.Step();
        Assert.True(store.IsReady);
        Assert.Empty(Directory.GetFiles(Application.persistentDataPath, "*.tmp"));
        Assert.False(store.TextureExists("half"));
        Assert.Empty(next.Log.Errors);
    }

    /// <summary>
    /// List and disk are put out of step from outside the store: first a listed file is deleted,
    /// then a file is written that no save announced. TextureExists answers by the disk in both
    /// cases, corrects the list to match and logs which way they differed.
    /// </summary>
    [Fact]
    public void ExistsRepairsTheListInBothDirections()
    {
        _store.SaveTexture("gone", Solid(1));
        File.Delete(FileOf("gone"));
        Assert.False(_store.TextureExists("gone"));
        Assert.Contains("Name gone is in the list but not actually exists!", _host.Log.Errors);
        Assert.Empty(_store.GetFilesList());

        File.WriteAllBytes(FileOf("stray"), Solid(9).EncodeToPNG());
        Assert.True(_store.TextureExists("stray"));
        Assert.Contains("Name stray is NOT in the list but actually exists!", _host.Log.Errors);
        Assert.Equal(new[] { "stray" }, _store.GetFilesList());
    }

    /// <summary>
    /// A file that gives no picture loses its list entry; only a download's copy (an address's MD5
    /// name, a registered download prefix) is removed from disk, the player's own pictures stay.
    /// </summary>
    [Theory]
    [InlineData("Velmira_AlbumPicture_Thumb_1700000000", false)]
    [InlineData("Velmira_AlbumPicture_1700000000", false)]
    [InlineData("broken", false)]
    [InlineData("D41D8CD98F00B204E9800998ECF8427E", true)]
    [InlineData("TEST_DOWNLOAD_7", true)]
    public void AFileThatIsNoPictureLeavesTheList_AndOnlyADownloadLeavesTheDisk(string name, bool removed)
    {
        // Registration is what makes TEST_DOWNLOAD_7 count as a download; the name of 32 hex
        // digits needs none. It has to come before the load that decides whether the file is
        // removed.
        FileManager.RegisterDownloadPrefix("TEST_DOWNLOAD_");
        // Both kinds of bad content run in turn, four bytes that are no image and an empty file.
        // Each pass writes the file again, so the second one works whether the first removed it or
        // left it.
        foreach (var bytes in new[] { new byte[] { 1, 2, 3, 4 }, Array.Empty<byte>() })
        {
            File.WriteAllBytes(FileOf(name), bytes);
            // This call puts the unlisted file into the list, so the check after the failed load
            // proves a removal and not merely that the name was never there.
            Assert.True(_store.TextureExists(name));
            Assert.False(_store.TryLoadTexture(name, out _));
            Assert.DoesNotContain(name, _store.GetFilesList());
            Assert.Equal(!removed, File.Exists(FileOf(name)));
            Assert.Equal(!removed, _store.TextureExists(name)); // a kept file is listed again when asked for
            if (!removed) Assert.Equal(bytes, File.ReadAllBytes(FileOf(name)));
        }
        Assert.Contains(_host.Log.Logs, l => l.StartsWith("Failed to load image for textureName[" + name + "]"));
    }

    /// <summary>A start without a readable list lists the pictures still in the folder, oldest first.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("nonsense")]
    public void ALostListIsRebuiltFromTheFolder(string? stored)
    {
        using var h2 = new HeadlessHost();
        var folder = Application.persistentDataPath;
        var written = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The ages are minutes before a common time, so _1 is oldest (2), then _2 (1), then B0B0
        // (0). They are written in another order and B0B0 would come first by name, so only
        // sorting by write time gives the expected list.
        foreach (var (name, age) in new[] { ("Velmira_AlbumPicture_Thumb_2", 1), ("Velmira_AlbumPicture_Thumb_1", 2), ("B0B0", 0) })
        {
            string path = Path.Combine(folder, name + ".png");
            File.WriteAllBytes(path, Solid(7).EncodeToPNG());
            File.SetLastWriteTimeUtc(path, written.AddMinutes(-age));
        }
        // A file of another type in the same folder must not turn up in the rebuilt list.
        File.WriteAllText(Path.Combine(folder, "popups.json"), "{}");
        if (stored == null) PlayerPrefs.DeleteKey(FileManager.FILES_LIST_KEY);
        else PlayerPrefs.SetString(FileManager.FILES_LIST_KEY, stored);

        var store = new GameObject("files").AddComponent<FileManager>();
        h2.Step();
        Assert.True(store.IsReady);
        Assert.Equal(new[] { "Velmira_AlbumPicture_Thumb_1", "Velmira_AlbumPicture_Thumb_2", "B0B0" }, store.GetFilesList());
        Assert.Contains("\"list\":[\"Velmira_AlbumPicture_Thumb_1\"", PlayerPrefs.GetString(FileManager.FILES_LIST_KEY));
        // Only text that fails to parse is an error; a missing key and an empty value both rebuild
        // quietly, as on a first start.
        Assert.Equal(stored == "nonsense", h2.Log.Errors.Any(e => e.StartsWith("LoadFilesList: Failed! ") && e.Contains("[KelvoCore_FilesList]")));
        Assert.DoesNotContain(h2.Log.Errors, e => e.Contains("   at "));
        // The names must come from the rebuild at start. Had they been added one by one through
        // the repair in TextureExists, each would have logged this message.
        Assert.DoesNotContain(h2.Log.Errors, e => e.Contains("NOT in the list"));
    }

    /// <summary>
    /// Covers the empty name, both kinds of slash and the parent folder. Each must be refused by
    /// saving and by the existence check, with the list left empty and at least one error logged.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../evil")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    public void NamesThatWouldLeaveTheFolderAreRefused(string name)
    {
        _store.SaveTexture(name, Solid(1));
        Assert.Empty(_store.GetFilesList());
        Assert.False(_store.TextureExists(name));
        Assert.NotEmpty(_host.Log.Errors);
    }

    /// <summary>
    /// Two loads in a row return the same object, so a different object after the unload shows that
    /// the picture was read again. The scene is loaded additively, which leaves the one holding the
    /// store in place, and a frame is stepped after both the load and the unload so that each has
    /// taken effect.
    /// </summary>
    [Fact]
    public void CacheIsDroppedAtSceneUnload()
    {
        _store.SaveTexture("c", Solid(3));
        Assert.True(_store.TryLoadTexture("c", out var first));
        Assert.True(_store.TryLoadTexture("c", out var again));
        Assert.Same(first, again);
        SceneManager.SetBuildList(new[] { "S" });
        SceneManager.RegisterBuilder("S", _ => { });
        SceneManager.LoadScene("S", LoadSceneMode.Additive);
        _host.Step();
        SceneManager.UnloadSceneAsync("S");
        _host.Step();
        Assert.True(_store.TryLoadTexture("c", out var fresh));
        Assert.NotSame(first, fresh);
    }

    /// <summary>
    /// The folder is empty here, so the rebuild after the unreadable list finds nothing: the store
    /// still becomes ready, with an empty list and the parse error logged.
    /// </summary>
    [Fact]
    public void AStoredListThatIsNotJsonStartsEmpty()
    {
        using var h2 = new HeadlessHost();
        PlayerPrefs.SetString(FileManager.FILES_LIST_KEY, "nonsense");
        var store = new GameObject("files").AddComponent<FileManager>();
        h2.Step();
        Assert.True(store.IsReady);
        Assert.Empty(store.GetFilesList());
        Assert.Contains(h2.Log.Errors, e => e.StartsWith("LoadFilesList: Failed! ") && e.Contains("[KelvoCore_FilesList]"));
    }

    [Fact]
    public void DownloadOrLoadFetchesOnce_AndAnErrorStatusCallsOnFailed()
    {
        var png = Solid(120).EncodeToPNG();
        // Any path starting with "/missing" gets a 404 and everything else the PNG, so one server
        // serves both halves of the test.
        using var server = new WebTestServer(r => r.Target.StartsWith("/missing")
            ? ScriptedResponse.Text("nope", 404, "Not Found")
            : new ScriptedResponse(Body: png, ContentType: "image/png"));
        var host = new GameObject("dl").AddComponent<EmptyComponent>();
        var assigned = new List<string>();
        host.StartCoroutine(Utils.DownloadOrLoadTexture("img", server.Url("/a.png"), assigned.Add, null));
        Assert.True(_host.RunUntilReal(() => assigned.Count == 1, HangGuard.Limit), "the picture was not handed over");
        // The name is now stored, so the callback must come from disk within three frames, with no
        // wait for the network. The single request in server.Received confirms that nothing was
        // fetched again.
        host.StartCoroutine(Utils.DownloadOrLoadTexture("img", server.Url("/a.png"), assigned.Add, null));
        _host.Step(3);
        Assert.Equal(new[] { "img", "img" }, assigned);
        Assert.Single(server.Received);
        Assert.True(_store.TryLoadTexture("img", out _));

        bool failed = false;
        host.StartCoroutine(Utils.DownloadOrLoadTexture("other", server.Url("/missing.png"), assigned.Add, () => failed = true));
        Assert.True(_host.RunUntilReal(() => failed, HangGuard.Limit), "the failure was not reported");
        Assert.Contains(_host.Log.Errors, e => e.StartsWith("DownloadTexture: error[") && e.Contains("/missing.png"));
    }
}

/// <summary>Deleting from the store, its sprites, and the folder shared with the maker's other apps (editor and iOS builds).</summary>
public sealed class FileStoreOperationsTests : IDisposable
{
    // the shared folder sits beside the data folder, so both live in a folder of the test's own
    private readonly string _root = Path.Combine(Path.GetTempPath(), "salon-store-" + Guid.NewGuid().ToString("N")[..10]);
    /// <summary>
    /// Null until a test calls Start, hence the null-tolerant disposal; the build target differs
    /// per test, so a constructor can't create it.
    /// </summary>
    private HeadlessHost? _host;
    private FileManager _store = null!;

    /// <summary>
    /// The order matters: the build target is set first because the host options take their
    /// platform from it, the iOS group folder is set on the fakes that exist once the host does,
    /// and the store is added last so that it starts with all of this in place.
    /// </summary>
    private void Start(Engine.Platform.BuildTarget target)
    {
        Engine.Platform.BuildFlags.Set(target);
        _host = new HeadlessHost(new HostOptions { PersistentDataPath = Path.Combine(_root, "data"), Platform = Engine.Platform.BuildFlags.RuntimePlatform });
        if (target == Engine.Platform.BuildTarget.IOS) Engine.Platform.NativePlatform.Fakes!.IOS.AppGroupSharedFolder = Path.Combine(_root, "group");
        _store = new GameObject("files").AddComponent<FileManager>();
        _host.Step();
        _host.Log.Clear();
    }

    /// <summary>
    /// The build target is static and would carry over into other tests, so it is reset. The host
    /// goes before the folder it uses, and a folder that can't be deleted doesn't fail the test.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        Engine.Platform.BuildFlags.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static Texture2D Solid(byte r, int w = 6, int h = 4)
    {
        var t = new Texture2D(w, h);
        t.SetPixels32(Enumerable.Repeat(new Color32(r, 30, 60, 255), w * h).ToArray());
        return t;
    }

    /// <summary>
    /// "pic" is loaded first so that a cached copy exists; the failed load after the deletion then
    /// shows that the cache was emptied along with the file. "keep" shows that only the named entry
    /// leaves the list, in memory and in PlayerPrefs. The second delete returns false and logs the
    /// one error of the test.
    /// </summary>
    [Fact]
    public void DeletingRemovesFileListAndCache_AndASecondDeleteIsRefused()
    {
        Start(Engine.Platform.BuildTarget.Android);
        _store.SaveTexture("keep", Solid(1));
        _store.SaveTexture("pic", Solid(200));
        Assert.True(_store.TryLoadTexture("pic", out _)); // now cached
        Assert.True(_store.DeleteTexture("pic"));
        Assert.False(File.Exists(Path.Combine(_root, "data", "pic.png")));
        Assert.Equal(new[] { "keep" }, _store.GetFilesList());
        Assert.Equal("{\"list\":[\"keep\"]}", PlayerPrefs.GetString(FileManager.FILES_LIST_KEY));
        Assert.False(_store.TryLoadTexture("pic", out _));
        Assert.Empty(_host!.Log.Errors);

        Assert.False(_store.DeleteTexture("pic"));
        Assert.Equal(new[] { "Texture pic doesn't exists!" }, _host.Log.Errors);
    }

    [Fact]
    public void ASpriteCoversTheWholeStoredPictureWithACentredPivot_AndAMissingOneIsLogged()
    {
        Start(Engine.Platform.BuildTarget.Android);
        _store.SaveTexture("pic", Solid(90, 10, 6));
        var sprite = _store.GetSprite("pic")!;
        // The pivot is in pixels, not a fraction: half of 10 by 6 is (5, 3). The pixel read next,
        // (9, 5), is the far corner, width and height less one.
        Assert.Equal((new Rect(0, 0, 10, 6), new Vector2(5, 3), 100f), (sprite.rect, sprite.pivot, sprite.pixelsPerUnit));
        Assert.Equal(90, sprite.texture.GetPixel32(9, 5).r);
        Assert.Null(_store.GetSprite("none"));
        Assert.Contains("No texture found with name none", _host!.Log.Errors);
    }

    [Theory]
    [InlineData(Engine.Platform.BuildTarget.Editor, "SharedFiles")]
    [InlineData(Engine.Platform.BuildTarget.IOS, "group")]
    public void TheSharedFolderSavesOnceLoadsNamedAndCached_AndDeletes_WithoutTouchingTheList(Engine.Platform.BuildTarget target, string folder)
    {
        Start(target);
        string file = Path.Combine(_root, folder, "banner.png");
        // The iOS group folder is made by the test before saving. In the editor case nothing is
        // created here, so the save itself must make SharedFiles.
        if (target == Engine.Platform.BuildTarget.IOS) Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        Assert.False(_store.SharedTextureExists("banner"));
        Assert.False(_store.TryLoadSharedTexture("banner", out _));
        Assert.Empty(_host!.Log.Errors); // a missing shared file is no error

        _store.SaveSharedTexture("banner", Solid(120));
        Assert.True(File.Exists(file));
        Assert.True(_store.SharedTextureExists("banner"));
        _store.SaveSharedTexture("banner", Solid(5));
        Assert.Equal(new[] { "Texture banner already exists!" }, _host.Log.Errors);
        Assert.True(_store.TryLoadSharedTexture("banner", out var first));
        // Red 120 shows that the refused second save, with red 5, left the first file alone. The
        // loaded texture carries the prefix "SharedTexture_", which the file name lacks.
        Assert.Equal(("SharedTexture_banner", 120), (first!.name, (int)first.GetPixel32(0, 0).r));
        Assert.True(_store.TryLoadSharedTexture("banner", out var again));
        Assert.Same(first, again);
        Assert.Empty(_store.GetFilesList());
        // The ordinary lookup must not find a shared picture: the two folders are separate, and a
        // hit here would also add the name to the list.
        Assert.False(_store.TextureExists("banner"));

        if (target == Engine.Platform.BuildTarget.IOS)
        {
            // a device deletes through "/private", which this machine has not: the editor case covers the deletion
            Assert.Equal("/private" + file, FileManager.SetPrivatePathIfNeeded(file));
            return;
        }
        Assert.True(_store.DeleteSharedTexture("banner"));
        Assert.False(File.Exists(file));
        Assert.False(_store.TryLoadSharedTexture("banner", out _));
        Assert.False(_store.DeleteSharedTexture("banner"));
        // The log still holds the refusal of the second save, so only its last entry is compared.
        Assert.Equal("Texture banner doesn't exists!", _host.Log.Errors.Last());
    }

    /// <summary>
    /// Both calls return false instead of throwing, and the whole log must equal one line, so the
    /// two lookups together report the absent folder just once.
    /// </summary>
    [Fact]
    public void AnAndroidBuildHasNoSharedFolder()
    {
        Start(Engine.Platform.BuildTarget.Android);
        Assert.False(_store.SharedTextureExists("banner"));
        Assert.False(_store.TryLoadSharedTexture("banner", out _));
        Assert.Equal(new[] { "sharedFolderPath is null or empty" }, _host!.Log.Errors);
    }
}
