using Engine.Graphics;
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests;

public sealed class PlatformTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Only the path is made here, not the folder. Eight hex digits of a new GUID keep separate
    /// runs from sharing it.
    /// </summary>
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "salon-platform-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        _host.Dispose();
        // The target set by the command line test is static and would otherwise carry over into
        // later tests.
        BuildFlags.Reset();
        // Most tests save no picture, so the folder may not exist, and Directory.Delete throws on
        // a missing path.
        if (Directory.Exists(_temp)) Directory.Delete(_temp, true);
    }

    private sealed class FakeStarter : IProcessStarter
    {
        public readonly List<(string program, string[] args)> Started = new();
        /// <summary>
        /// Reports success without running a process. The arguments are copied, so a caller that
        /// reuses its list can't alter the record.
        /// </summary>
        public bool Start(string program, IReadOnlyList<string> arguments) { Started.Add((program, arguments.ToArray())); return true; }
    }

    /// <summary>
    /// The second value is the exact argument the opener must get, after normalising: a bare host
    /// gains its slash and | becomes %7C, while $(reboot); stays. Null means refused, as for store
    /// schemes, a raw space or newline, or empty text.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/a?b=1&c=2", "https://example.com/a?b=1&c=2")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("https://example.com/$(reboot);x|y", "https://example.com/$(reboot);x%7Cy")]
    [InlineData("market://details?id=com.maker.game", null)]
    [InlineData("amzn://apps/android?p=com.maker.game", null)]
    [InlineData("appmarket://details?id=com.maker.game", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("https://example.com/a b", null)]
    [InlineData("https://example.com/\nrm", null)]
    [InlineData("--help", null)]
    [InlineData("", null)]
    public void OnlyWebLinksOpen_AsOneArgumentOfTheOpener(string url, string? passed)
    {
        var starter = new FakeStarter();
        var android = new DesktopAndroidBridge(new SystemBrowser(starter, "xdg-open"));
        bool opened = android.StartViewIntent(url);
        Assert.Equal(passed != null, opened);
        // A refused link must start no process at all; returning false is not enough.
        if (passed == null) { Assert.Empty(starter.Started); return; }
        var (program, args) = Assert.Single(starter.Started);
        Assert.Equal("xdg-open", program);
        // Comparing the whole array also fails if the link is split or an extra argument is added.
        Assert.Equal(new[] { passed }, args);
    }

    /// <summary>
    /// The extension check ignores case and keeps the given spelling. A gif is not in the accepted
    /// set, so .png is appended after it, and each slash or backslash becomes an underscore:
    /// "../../evil" gives ".._.._evil.png".
    /// </summary>
    [Theory]
    [InlineData("638712345678901234", "638712345678901234.png")]
    [InlineData("photo.png", "photo.png")]
    [InlineData("photo.PNG", "photo.PNG")]
    [InlineData("shot.jpg", "shot.jpg")]
    [InlineData("shot.jpeg", "shot.jpeg")]
    [InlineData("anim.gif", "anim.gif.png")]
    [InlineData("../../evil", ".._.._evil.png")]
    [InlineData("a/b\\c", "a_b_c.png")]
    [InlineData("", "image.png")]
    public void GalleryNames_GetPngUnlessTheyEndInAnImageExtension(string given, string stored) =>
        Assert.Equal(stored, GalleryNaming.FileNameFor(given));

    private static Texture2D Picture(int w, int h)
    {
        var t = new Texture2D(w, h);
        var px = new Color32[w * h];
        // Red rises by 30 per pixel so that neighbours differ. Nine pixels reach 240; a tenth
        // would wrap from 270 to 14.
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)(i * 30), 100, 200, 255);
        t.SetPixels32(px);
        return t;
    }

    [Fact]
    public void FolderGallery_WritesIntoTheAlbumFolder_WithoutReplacingAPicture()
    {
        var gallery = new FolderGallery(_temp);
        string first = gallery.SaveImage(Picture(4, 2), "Salon", "638712345678901234");
        Assert.Equal(Path.Combine(_temp, "Salon", "638712345678901234.png"), first);
        // Starts at 1 by 1, so a size of 4 by 2 can only come from the loaded file.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(File.ReadAllBytes(first)));
        Assert.Equal((4, 2), (back.width, back.height));

        // This name already ends in .png and so collides with the first file. The picture is 3
        // wide, so reading back a width of 4 proves the first one was not overwritten.
        string second = gallery.SaveImage(Picture(3, 3), "Salon", "638712345678901234.png");
        Assert.Equal(Path.Combine(_temp, "Salon", "638712345678901234 (1).png"), second);
        Assert.True(back.LoadImage(File.ReadAllBytes(first)));
        Assert.Equal(4, back.width);

        string jpg = gallery.SaveImage(Picture(2, 2), "../../outside", "x.jpg");
        // Both sides are full paths, since an unresolved ".." would still match the prefix. The
        // added separator rules out a sibling folder whose name merely begins the same way.
        Assert.StartsWith(Path.GetFullPath(_temp) + Path.DirectorySeparatorChar, Path.GetFullPath(jpg));
        var bytes = File.ReadAllBytes(jpg);
        // JPEG data starts with these two bytes, so the .jpg name must also select the encoding.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, bytes[..2]);
    }

    [Fact]
    public void HeadlessHostsGetFakes_SoTestsNeverReachTheDesktop()
    {
        var fakes = Assert.IsType<PlatformFakes>(NativePlatform.Fakes);
        // Being the same objects is what lets a test read from the fakes what was done through
        // NativePlatform.
        Assert.Same(fakes.Gallery, NativePlatform.Gallery);
        Assert.Same(fakes.Android, NativePlatform.Android);
        NativePlatform.Gallery.SaveImage(Picture(2, 2), "Salon", "42");
        var e = Assert.Single(fakes.Gallery.Saved);
        Assert.Equal(("Salon", "42.png"), (e.Album, e.FileName));
    }

    [Fact]
    public void DesktopStandInsOpenPagesThroughTheLinksInUseNow_SoASwappedOpenerSeesEveryPage()
    {
        try
        {
            NativePlatform.UseDesktopDefaults();
            var recorder = new RecordingLinkOpener();
            // Swapped in after the desktop bridges are installed, so it sees the pages only if
            // they look up Links at each call.
            NativePlatform.Links = recorder;
            Assert.True(NativePlatform.Android.StartViewIntent("https://example.org/store"));
            NativePlatform.IOS.OpenUrl("https://example.org/ios");
            Assert.Equal(new[] { "https://example.org/store", "https://example.org/ios" }, recorder.Opened);
        }
        finally { NativePlatform.UseFakes(); }
    }

    [Fact]
    public void DialogAnswersOnceOnTheMainThread_InTheNextFrame()
    {
        int yes = 0, no = 0;
        var dialog = new AndroidAlertDialog("Exit?", "Leave the game?", "Yes", () => yes++, "No", () => no++);
        NativePlatform.Android.ShowAlertDialog(dialog);
        Assert.Same(dialog, NativePlatform.Fakes!.Android.LastDialog);

        var answering = new Thread(dialog.ClickPositive); // the platform answers on its own thread
        // Join ends the click before the count is read, so a zero shows the callback was queued,
        // not run on the clicking thread.
        answering.Start(); answering.Join();
        Assert.Equal(0, yes);
        _host.Step();
        Assert.Equal(1, yes);
        // The dialog is already answered, so both clicks must be dropped. The step after them
        // would run any callback wrongly queued.
        dialog.ClickNegative();
        dialog.ClickPositive();
        _host.Step();
        Assert.Equal((1, 0), (yes, no));
        Assert.False(dialog.IsOpen);
    }

    [Fact]
    public void DesktopHasNoReviewService_SoTheRequestFailsWithANamedCode()
    {
        var op = new DesktopStoreReview().RequestReviewFlow();
        Assert.False(op.isDone);
        _host.Step();
        Assert.True(op.isDone);
        Assert.Equal(ReviewErrorCode.ApiNotAvailable, op.Error);
        Assert.Null(op.Result);
    }

    [Fact]
    public void ReviewLaunchNeedsTheTicketOfARequest()
    {
        var review = new FakeStoreReview();
        var other = new FakeStoreReview();
        var request = review.RequestReviewFlow();
        var otherRequest = other.RequestReviewFlow();
        _host.Step();
        Assert.Equal(ReviewErrorCode.NoError, request.Error);
        var launch = review.LaunchReviewFlow(request.Result!);
        // A ticket is valid only for the service that issued it, hence the second instance.
        var foreign = review.LaunchReviewFlow(otherRequest.Result!);
        _host.Step();
        Assert.Equal(ReviewErrorCode.NoError, launch.Error);
        Assert.Equal(ReviewErrorCode.InvalidRequest, foreign.Error);

        review.RequestError = ReviewErrorCode.NetworkError;
        var failed = review.RequestReviewFlow();
        _host.Step();
        Assert.Equal(("NetworkError", null), (failed.Error.ToString(), failed.Result));
    }

    /// <summary>
    /// No argument means Android. The value may follow a space or an equals sign, and other options
    /// are skipped. The editor variants set two flags at once: editor-ios is both iOS and editor.
    /// </summary>
    [Theory]
    [InlineData(new string[0], BuildTarget.Android, true, false, false)]
    [InlineData(new[] { "--platform", "ios" }, BuildTarget.IOS, false, true, false)]
    [InlineData(new[] { "--size", "800x600", "--platform=Editor" }, BuildTarget.Editor, false, false, true)]
    [InlineData(new[] { "--platform", "editor-ios" }, BuildTarget.EditorIOS, false, true, true)]
    [InlineData(new[] { "--platform", "editor-android" }, BuildTarget.EditorAndroid, true, false, true)]
    public void BuildFlagsComeFromTheCommandLine(string[] args, BuildTarget target, bool android, bool ios, bool editor)
    {
        BuildFlags.Set(BuildFlags.FromCommandLine(args));
        Assert.Equal(target, BuildFlags.Target);
        Assert.Equal((android, ios, editor), (BuildFlags.IsAndroid, BuildFlags.IsIOS, BuildFlags.IsEditor));
    }

    /// <summary>
    /// An unknown name throws instead of falling back to the Android default.
    /// </summary>
    [Fact]
    public void AnUnknownPlatformIsRefused() =>
        Assert.Throws<ArgumentException>(() => BuildFlags.FromCommandLine(new[] { "--platform", "windows" }));

    [Fact]
    public void DesktopIOSHost_AnswersFromItsSettings_AndKeepsSecretsOutOfTheLog()
    {
        var links = new RecordingLinkOpener();
        var settings = new IOSHostSettings
        {
            userJwtPassphrase = "s3cret-pass",
            deviceToken = "dev-tok",
            userToken = "usr-tok",
            installedUrlSchemes = { "makergame1://" },
            eventCounts = { new IOSHostEntry { name = "AppLaunch", value = "4" } },
        };
        var host = new DesktopIOSHost(settings, links);
        Assert.Equal(("s3cret-pass", "dev-tok", "usr-tok"), (host.GetUserJwtPassphrase(), host.GetDeviceToken(), host.GetUserToken()));
        host.EventHappened("AppLaunch");
        // The settings hold the count as the text "4", and one event raises it to 5.
        Assert.Equal(5, host.GetEventCount("AppLaunch"));
        Assert.Equal(0, host.GetEventCount("Other"));
        Assert.True(host.SetKeychainString("k", "keychain-secret"));
        Assert.Equal("keychain-secret", host.GetKeychainString("k"));
        Assert.True(host.RemoveKeychain("k"));
        Assert.Equal("", host.GetKeychainString("k"));

        Assert.True(host.IsGameInstalled("makergame1://"));
        host.OpenGameWithInfo("makergame1://", "https://apps.example.com/id1");
        host.OpenGameWithInfo("makergame2://", "https://apps.example.com/id2");
        // Only the game that is not installed falls back to its web page, so id1 is absent.
        Assert.Equal(new[] { "https://apps.example.com/id2" }, links.Opened);

        Assert.DoesNotContain(_host.Log.Entries, e => e.Message.Contains("secret") || e.Message.Contains("tok"));
    }

    /// <summary>
    /// A culture without a region gives an empty country, and the invariant culture, named by empty
    /// text, leaves both parts empty.
    /// </summary>
    [Theory]
    [InlineData("fr-CA", "fr", "CA")]
    [InlineData("en-US", "en", "US")]
    [InlineData("de", "de", "")]
    [InlineData("", "", "")]
    public void DeviceLocaleComesFromTheCulture(string culture, string language, string country) =>
        Assert.Equal(new AndroidLocale(language, country), AndroidLocale.FromCulture(System.Globalization.CultureInfo.GetCultureInfo(culture)));
}
