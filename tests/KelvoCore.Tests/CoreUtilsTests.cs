/*
 * Tests the shared helpers: JSON lookup with conversion, Base64, preferences, timers, screen
 * shapes and the components that scale by them. A headless host is created for each test and
 * supplies the log, the preferences and the frames. Many helpers report failure by returning a
 * default value and logging an error, so tests check both. Screen size is static, so tests that
 * depend on it set it first.
 */
using System.Globalization;
using Engine;
using Engine.Hosting;
using KelvoCore;

namespace KelvoCore.Tests;

public sealed class CoreUtilsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Copies the parsed objects, nested ones included, into plain Dictionary instances, because
    /// the lookup rejects a step that is not exactly that type. Lists and simple values are carried
    /// over as they are. The input must be a JSON object; null fails in the loop.
    /// </summary>
    private static Dictionary<string, object?> ToDict(object? o)
    {
        var src = (IDictionary<string, object?>)o!;
        var d = new Dictionary<string, object?>();
        foreach (var kv in src) d[kv.Key] = kv.Value is IDictionary<string, object?> ? ToDict(kv.Value) : kv.Value;
        return d;
    }

    /// <summary>
    /// For a, b the lookup steps into a, finds the text "12" and converts it to 12. For a, b, c it
    /// fails at b, which is a text and cannot be entered, so the error names b and not c. A key
    /// missing at the end of the path is worded differently from one missing on the way.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b" }, 12, null)]
    [InlineData(new[] { "a", "c" }, 0, "No value found for key[c]")]
    [InlineData(new[] { "a", "b", "c" }, 0, "object is not Dictionary<string, object>! key[b]")]
    [InlineData(new[] { "x", "b" }, 0, "No key found! key[x]")]
    public void IntegerLookupAlongAKeyPath(string[] path, int expected, string? error)
    {
        var doc = ToDict(MiniJson.Deserialize("{\"a\": {\"b\": \"12\"}}"));
        Assert.Equal(expected, Utils.GetValueFromJsonDictionary<int>(doc, path));
        if (error == null) Assert.Empty(_host.Log.Errors);
        else Assert.Equal(error, Assert.Single(_host.Log.Errors));
    }

    [Fact]
    public void LookupCoercionsUseTheInvariantCulture_EmptyPathIsSilent()
    {
        var previous = CultureInfo.CurrentCulture;
        // In German the dot separates thousands, so a lookup using the current culture would not
        // read "1.2345" as 1.2345.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var doc = ToDict(MiniJson.Deserialize("{\"f\": \"1.2345\", \"n\": 7, \"s\": 12.7}"));
            Assert.Equal(1.2345f, Utils.GetValueFromJsonDictionary<float>(doc, "f"));
            Assert.Equal("7", Utils.GetValueFromJsonDictionary<string>(doc, "n"));
            // A fraction is not cut down to 12: the value goes through its text, which is no valid
            // int, so the result is 0 with an error.
            Assert.Equal(0, Utils.GetValueFromJsonDictionary<int>(doc, "s"));
            Assert.Contains("Cant parse to int stringValue[12.7]", _host.Log.Errors);
            _host.Log.Clear();
            Assert.Equal(0, Utils.GetValueFromJsonDictionary<int>(doc));
            Assert.Empty(_host.Log.Entries);
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("ünïcødé ✓ שלום")]
    public void Base64RoundTrips(string text) =>
        Assert.Equal(text, Utils.ConvertBase64StringToString(Utils.ConvertStringToBase64String(text)));

    /// <summary>
    /// Bad input does not throw; the caller gets an empty text, the same as for empty input, and
    /// only the log tells them apart.
    /// </summary>
    [Fact]
    public void BadBase64GivesEmptyAndOneError()
    {
        Assert.Equal("", Utils.ConvertBase64StringToString("not base64!"));
        Assert.Single(_host.Log.Errors);
    }

    [Fact]
    public void PreferenceCounterAndRecordLoader()
    {
        // A key that was never set counts from 0, so the first increment stores 1.
        Utils.IncrementPreferenceInt("k");
        Assert.Equal(1, PlayerPrefs.GetInt("k"));
        PlayerPrefs.SetInt("five", 5);
        Utils.IncrementPreferenceInt("five");
        Assert.Equal(6, PlayerPrefs.GetInt("five"));

        // An absent key is an ordinary answer and logs nothing, while the unreadable record below
        // returns false too but logs two errors.
        Assert.False(Utils.TryLoadFromPreferences<FileManager.NameList>("missing", out _));
        Assert.Empty(_host.Log.Errors);
        PlayerPrefs.SetString("bad", "{not json");
        Assert.False(Utils.TryLoadFromPreferences<FileManager.NameList>("bad", out var none));
        Assert.Null(none);
        Assert.Equal(2, _host.Log.Errors.Count());
        PlayerPrefs.SetString("good", "{\"list\":[\"a\",\"b\"]}");
        Assert.True(Utils.TryLoadFromPreferences<FileManager.NameList>("good", out var list));
        Assert.Equal(new[] { "a", "b" }, list!.list);
    }

    /// <summary>
    /// Even a delay of 0 does not fire inside SetTimer but in a later frame, so callers can finish
    /// their setup first. The second timer's host is destroyed before its 0.5 s are over, and the
    /// count stays at 1 after a full second.
    /// </summary>
    [Fact]
    public void TimersRunOnALaterFrameAndDieWithTheirHost()
    {
        var host = new GameObject("h").AddComponent<EmptyComponent>();
        int fired = 0;
        Utils.SetTimer(host, 0f, () => fired++);
        Assert.Equal(0, fired);
        _host.Step();
        Assert.Equal(1, fired);

        Utils.SetTimer(host, 0.5f, () => fired++);
        EngineObject.Destroy(host.gameObject);
        _host.RunSeconds(1);
        Assert.Equal(1, fired);
    }

    /// <summary>
    /// Width over height decides: 1600 by 1000 is 1.6 and already Wide, 1599 by 1000 falls just
    /// short and is a tablet. Portrait mirrors this with height over width. A square counts as
    /// PortraitTablet here although IsPortrait and IsLandscape are both false, so the three must
    /// not be used interchangeably.
    /// </summary>
    [Theory]
    [InlineData(2048, 1024, ScreenType.VeryWide)]
    [InlineData(1600, 1000, ScreenType.Wide)]
    [InlineData(1599, 1000, ScreenType.LandscapeTablet)]
    [InlineData(1000, 2000, ScreenType.VeryTall)]
    [InlineData(1000, 1600, ScreenType.Tall)]
    [InlineData(1000, 1599, ScreenType.PortraitTablet)]
    [InlineData(1000, 1000, ScreenType.PortraitTablet)]
    [InlineData(2400, 1080, ScreenType.VeryWide)]
    public void ScreenShapes(int w, int h, ScreenType expected)
    {
        Screen.width = w; Screen.height = h;
        Assert.Equal(expected, Utils.GetScreenType());
        if (w == h) { Assert.False(Utils.IsPortrait()); Assert.False(Utils.IsLandscape()); }
    }

    /// <summary>
    /// A very wide factor of 0 means not set, and the scaler falls back to the landscape default of
    /// 1; a factor of 0.8 is used directly.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.8f, 0.8f)]
    [InlineData(1f, 0f, 1f)]
    public void TransformScalerOnAVeryWideScreen(float defaultLandscape, float veryWide, float expected)
    {
        Screen.width = 2400; Screen.height = 1080;
        var go = new GameObject("s");
        // Adding and configuring share one batch, and no frame is stepped afterwards, so the scale
        // has to be applied by the time the batch closes.
        using (Runtime.Batch()) go.AddComponent<TransformScaler>().Configure(0, veryWide, 0, 0, defaultLandscape, 1);
        Assert.Equal(expected, go.transform.localScale.x, 5);
    }

    /// <summary>
    /// A square is neither portrait nor landscape, so the portrait pair with scale 2 is not used
    /// and the scale stays at one. The completion event must still come, or code waiting for the
    /// layout would never go on.
    /// </summary>
    [Fact]
    public void UniversalRectOnASquareScreenChangesNothingButStillCompletes()
    {
        Screen.width = 1000; Screen.height = 1000;
        var go = new GameObject("u", typeof(RectTransform));
        var u = go.AddComponent<UniversalRectTransfromToScreen>();
        u.SetPair(UniversalRectTransfromToScreen.Shape.Portrait, 2f, new Vector2(5, 5));
        bool completed = false;
        u.OnApplyCompleted += () => completed = true;
        _host.Step();
        Assert.True(completed);
        Assert.Equal(Vector3.one, go.transform.localScale);
    }

    /// <summary>
    /// The digest is expected as uppercase hex without separators; comparing it with a lowercase
    /// one would fail.
    /// </summary>
    [Fact]
    public void Md5OfTheEmptyText() => Assert.Equal("D41D8CD98F00B204E9800998ECF8427E", Utils.CalculateMD5Hash(""));
}
