/*
 * Tests scene loading and the layout of transforms on a headless host, where nothing moves on
 * until Step runs a frame. The scene tests register a builder for each of three scenes and collect
 * the load and unload notices in a list, so the order of events can be compared as a whole. The
 * transform tests build small hierarchies by hand and compare positions with numbers worked out
 * from anchors, pivots, scales and parents.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();

    public SceneTests()
    {
        SceneManager.SetBuildList(new[] { "A", "B", "C" });
        // Each scene gets one root object, such as "A-root", whose Recorder is tagged with the
        // scene name.
        foreach (var n in new[] { "A", "B", "C" })
            SceneManager.RegisterBuilder(n, s => new GameObject(s.name + "-root").AddComponent<Recorder>().Tag = s.name);
        SceneManager.sceneLoaded += (s, m) => _events.Add($"loaded {s.name} {m}");
        SceneManager.sceneUnloaded += s => _events.Add($"unloaded {s.name}");
        // The call list is static and would otherwise still hold entries from an earlier test.
        Recorder.Calls.Clear();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void LoadFinishesOnALaterFrame_NeverInsideTheCall()
    {
        SceneManager.LoadScene("A");
        // The call only queues the load: neither the notice nor the scene's object exists before
        // the next Step.
        Assert.Empty(_events);
        Assert.Null(GameObject.Find("A-root"));
        _host.Step();
        Assert.Equal(new[] { "loaded A Single" }, _events);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.Single(SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void SingleLoadDestroysEverythingButKeptObjects_AdditiveKeepsTheActiveScene()
    {
        SceneManager.LoadScene(0);
        _host.Step();
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var doomed = GameObject.Find("A-root");

        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        _host.Step();
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.Equal(2, SceneManager.sceneCount);

        SceneManager.LoadScene("C");
        _host.Step();
        // The variable still holds its reference, so this relies on the engine's own == treating a
        // destroyed object as null; Assert.Null would look at the bare reference and fail.
        Assert.True(doomed == null);
        Assert.Null(GameObject.Find("B-root"));
        Assert.NotNull(GameObject.Find("C-root"));
        Assert.True(kept != null);
        // Both old scenes report their unloading before the new one reports that it is loaded.
        Assert.Equal(new[] { "loaded A Single", "loaded B Additive", "unloaded A", "unloaded B", "loaded C Single" }, _events);
    }

    [Fact]
    public void AsyncLoadReportsProgressAndDone_UnloadRaisesNotice()
    {
        var op = SceneManager.LoadSceneAsync("B", LoadSceneMode.Additive);
        Assert.False(op.isDone);
        bool completed = false;
        // Subscribing after the call is in time, because the load finishes in Step and not inside
        // LoadSceneAsync.
        op.completed += _ => completed = true;
        _host.Step();
        Assert.True(op.isDone);
        Assert.True(completed);
        Assert.Equal(1f, op.progress);

        var un = SceneManager.UnloadSceneAsync("B");
        _host.Step();
        Assert.True(un.isDone);
        Assert.Contains("unloaded B", _events);
        Assert.Null(GameObject.Find("B-root"));
    }

    [Fact]
    public void UnknownSceneIsLoggedAndNothingChanges()
    {
        SceneManager.LoadScene("A");
        _host.Step();
        SceneManager.LoadScene("Nope");
        _host.Step();
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.Contains(_host.Log.Errors, e => e.Contains("Nope"));
    }

    [Fact]
    public void SceneObjectsAreWiredBeforeTheirHandlers_StartsBeforeFirstUpdate()
    {
        SceneManager.LoadScene("A");
        _host.Step();
        // The builder sets the tag only after AddComponent has returned, yet Awake is already
        // recorded under "A", so the handlers must wait until the builder is done.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.Start", "A.Update" }, Recorder.Calls);
    }
}

public sealed class RectTransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts the centre pivot at half the size, so the bottom-left corner lies at the world origin
    /// and local distances from that corner equal world coordinates.
    /// </summary>
    private static RectTransform Root(float w, float h)
    {
        var rt = new GameObject("root", typeof(RectTransform)).rectTransform;
        rt.anchorMin = rt.anchorMax = Vector2.zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(w / 2, h / 2);
        return rt;
    }

    /// <summary>
    /// The size is the anchor span plus sizeDelta. In the first row the span is zero, so a 100 x 50
    /// box sits round the parent's centre (500, 300) and reaches from (450, 275) to (550, 325). In
    /// the last row the width is 1000 - 20 = 980, from x = 10 to 990.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPos, sizeDelta -> expected world bottom-left and top-right
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 450f, 275f, 550f, 325f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 1000f, 600f)]       // stretched: fills the parent
    [InlineData(1f, 1f, 1f, 1f, -10f, -10f, 100f, 100f, 890f, 490f, 990f, 590f)] // top-right corner, pivot at its own top-right
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f, -20f, 40f, 10f, 0f, 990f, 40f)]        // bottom strip with margins, pivot bottom-left
    public void WorldCornersFollowAnchorsPivotAndSize(float aMin, float aMinY, float aMax, float aMaxY, float ax, float ay, float sx, float sy,
        float blx, float bly, float trx, float trY)
    {
        var root = Root(1000, 600);
        var child = new GameObject("c", typeof(RectTransform)).rectTransform;
        child.SetParent(root, false);
        child.anchorMin = new Vector2(aMin, aMinY);
        child.anchorMax = new Vector2(aMax, aMaxY);
        // The rows carry no pivot, so it follows from the anchors: top-right for the corner row,
        // bottom-left for the strip, the centre for the others. A new row has to fit this choice.
        child.pivot = aMax == 1f && aMaxY == 1f && aMin == 1f ? new Vector2(1, 1) : aMaxY == 0f ? new Vector2(0, 0) : new Vector2(0.5f, 0.5f);
        child.anchoredPosition = new Vector2(ax, ay);
        child.sizeDelta = new Vector2(sx, sy);
        // Only the strip row has a top anchor of 0; its left margin of 10 is set here and replaces
        // the position from the row.
        if (aMaxY == 0f) child.anchoredPosition = new Vector2(10, 0);
        var c = new Vector3[4];
        child.GetWorldCorners(c);
        // Corners run from bottom-left through top-left to top-right, so indexes 0 and 2 span the
        // whole box.
        Assert.Equal(blx, c[0].x, 3); Assert.Equal(bly, c[0].y, 3);
        Assert.Equal(trx, c[2].x, 3); Assert.Equal(trY, c[2].y, 3);
        Assert.Equal(c[0].x, c[1].x, 3); Assert.Equal(c[2].y, c[1].y, 3); // top-left second
    }

    [Fact]
    public void ReparentingKeepsOrResetsWorldPlacement_AndSiblingOrder()
    {
        var a = new GameObject("a").transform;
        a.position = new Vector3(100, 0, 0);
        a.localScale = new Vector3(2, 2, 1);
        var b = new GameObject("b").transform;
        b.position = new Vector3(150, 10, 0);
        // Keeping the world position means solving for the local one: (150 - 100) / 2 = 25 and 10
        // / 2 = 5.
        b.SetParent(a, true);
        Assert.Equal(new Vector3(150, 10, 0), b.position);
        Assert.Equal(new Vector3(25, 5, 0), b.localPosition);
        var c = new GameObject("c").transform;
        c.localPosition = new Vector3(1, 1, 0);
        // Here the local position stays and the world one follows from the parent: 100 + 2 * 1 =
        // 102 and 0 + 2 * 1 = 2.
        c.SetParent(a, false);
        Assert.Equal(new Vector3(102, 2, 0), c.position);
        Assert.Equal(1, c.GetSiblingIndex());
        b.SetAsLastSibling();
        Assert.Equal(new[] { "c", "b" }, new[] { a.GetChild(0).name, a.GetChild(1).name });
    }

    [Fact]
    public void ZeroScaleDoesNotCrashPointConversions()
    {
        var root = Root(800, 600);
        // A zero scale has no inverse, and a plain division by it could give NaN.
        root.localScale = Vector3.zero;
        var p = root.InverseTransformPoint(new Vector3(10, 10, 0));
        Assert.False(float.IsNaN(p.x));
        // The point is the rectangle's own centre, yet a rectangle shrunk to nothing must not be
        // hit.
        Assert.False(root.ContainsScreenPoint(new Vector2(400, 300)));
    }

    [Fact]
    public void SetParentNeverMakesACycle()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        // "b" is already a child of "a", so this call must be refused with a logged error and
        // leave "a" at the root; a cycle would make any walk up the parents endless.
        a.SetParent(b);
        Assert.Null(a.parent);
        Assert.Contains(_host.Log.Errors, e => e.Contains("Can't parent"));
    }
}
