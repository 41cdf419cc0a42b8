/*
 * Checks 2D collision through what can be observed: outlines traced from sprite pixels, polygon
 * colliders built from them, point queries, and the enter and exit events of overlapping
 * colliders. Tests place objects through their transforms and call Step before expecting a new
 * contact, then read the events from the TriggerLog on each object. The constructor writes the
 * sprite file before creating the host whose resource path points at it, and Dispose releases the
 * host before deleting that folder.
 */
using Engine.Graphics;
using Engine.Hosting;
using Engine.Physics2D;

namespace Engine.Tests;

/// <summary>
/// Records the name of the other collider, so a log on object a reads "enter b". With a log on both
/// objects a test can check that each side is told.
/// </summary>
public sealed class TriggerLog : Behaviour, ITriggerHandler2D
{
    public readonly List<string> Events = new();
    public void OnTriggerEnter2D(Collider2D other) => Events.Add("enter " + other.name);
    public void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.name);
}

public sealed class PhysicsTests : IDisposable
{
    /// <summary>
    /// Ten hex digits of a new Guid give each test instance its own folder, so tests do not share
    /// or delete each other's files.
    /// </summary>
    private readonly string _resources = Path.Combine(Path.GetTempPath(), "salon-phys-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly HeadlessHost _host;

    public PhysicsTests()
    {
        TextureFixtures.WriteFile(_resources, "two-blobs.png", TextureFixtures.TwoBlobsPng);
        _host = new HeadlessHost(new HostOptions { ResourcesPath = _resources });
    }

    public void Dispose()
    {
        _host.Dispose();
        // Clean-up is best effort: a file still in use or a refused delete leaves the folder
        // behind without failing the test.
        try { Directory.Delete(_resources, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Builds a square collider centred on the given point; size is the full edge, so a size of 1
    /// at x = 0 spans -0.5 to 0.5. A null body adds no Rigidbody2D at all, which differs from a
    /// Static one. The log is attached even when the box is not a trigger.
    /// </summary>
    private static (GameObject go, TriggerLog log) Box(string name, Vector2 at, RigidbodyType2D? body, bool trigger = true, float size = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(size, size);
        box.isTrigger = trigger;
        if (body is { } type) go.AddComponent<Rigidbody2D>().bodyType = type;
        return (go, go.AddComponent<TriggerLog>());
    }

    /// <summary>
    /// Signed area by the shoelace formula; positive means counter-clockwise with y pointing up.
    /// Index j trails i and starts at the last point, so the closing edge is counted. The points
    /// (0,0), (1,0), (0,1) sum to 1 and give 0.5.
    /// </summary>
    private static float Area(Vector2[] p)
    {
        float s = 0;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++) s += p[j].x * p[i].y - p[i].x * p[j].y;
        return s / 2;
    }

    [Fact]
    public void OutlineOfATwoPartSpriteGivesOnePathPerPart()
    {
        var sprite = Resources.Load<Sprite>("two-blobs");
        Assert.NotNull(sprite);
        var paths = SpriteOutline.TracePixels(sprite!);
        Assert.Equal(2, paths.Count);
        Assert.All(paths, p => Assert.True(Area(p) > 0)); // counter-clockwise

        // the disc without its faint rim spans about 3..21 x 7..25; the L exactly 30..58 x 4..28
        var disc = paths.Single(p => p.Min(v => v.x) < 25);
        var ell = paths.Single(p => p.Min(v => v.x) >= 25);
        Assert.InRange(disc.Min(v => v.x), 2.5f, 4.5f);
        Assert.InRange(disc.Max(v => v.y), 23.5f, 25.5f);
        Assert.Equal((30f, 58f, 4f, 28f), (ell.Min(v => v.x), ell.Max(v => v.x), ell.Min(v => v.y), ell.Max(v => v.y)));
        Assert.Equal(6, ell.Length); // straight edges simplify to the L's six corners
    }

    [Fact]
    public void PolygonColliderFromTheSpriteFollowsTheConcaveOutlineInSpriteUnits()
    {
        var sprite = Resources.Load<Sprite>("two-blobs")!; // 100 pixels per unit, pivot at the centre (32, 16)
        var go = new GameObject("item");
        var poly = go.AddComponent<PolygonCollider2D>();
        poly.SetShapeFromSprite(sprite);
        Assert.Equal(2, poly.pathCount);
        // Turns a pixel position into the collider's local units: (58, 4) becomes (0.26, -0.12).
        Vector2 Px(float x, float y) => new((x - 32) / 100f, (y - 16) / 100f);
        Assert.Contains(poly.GetPath(0).Concat(poly.GetPath(1)), v => v == Px(58, 4));

        go.transform.position = new Vector3(10, 20, 0);
        go.transform.localScale = new Vector3(2, 2, 1);
        // Applies the scale and then the position set above: pixel (12, 16) is local (-0.2, 0) and
        // world (9.6, 20). No Step runs before the queries, so OverlapPoint must use the current
        // transform.
        Vector2 World(float x, float y) => Px(x, y) * 2f + new Vector2(10, 20);
        Assert.True(poly.OverlapPoint(World(12, 16)));   // disc
        Assert.True(poly.OverlapPoint(World(33, 20)));   // the L's post
        Assert.True(poly.OverlapPoint(World(55, 6)));    // the L's bar
        // This point lies within the L's bounding box of 30..58 by 4..28, so a test against bounds
        // alone would wrongly report a hit.
        Assert.False(poly.OverlapPoint(World(50, 20)));  // inside the L's notch
        Assert.False(poly.OverlapPoint(World(25, 16)));  // between the parts
    }

    [Fact]
    public void KinematicBodiesEnterOnceAndExitOnceWhenTheyPartOrOneIsDestroyed()
    {
        var (a, logA) = Box("a", new Vector2(0, 0), RigidbodyType2D.Kinematic);
        var (b, logB) = Box("b", new Vector2(5, 0), RigidbodyType2D.Kinematic, trigger: false);
        _host.Step();
        Assert.Empty(logA.Events);

        // The unit boxes now overlap by 0.2 in x and 0.8 in y. Three steps still give one enter,
        // since a lasting contact is not reported again.
        b.transform.position = new Vector3(0.8f, 0.2f, 0);
        _host.Step(3);
        Assert.Equal(new[] { "enter b" }, logA.Events);
        Assert.Equal(new[] { "enter a" }, logB.Events);

        b.transform.position = new Vector3(3, 0, 0);
        _host.Step(2);
        Assert.Equal(new[] { "enter b", "exit b" }, logA.Events);
        Assert.Equal(new[] { "enter a", "exit a" }, logB.Events);

        b.transform.position = new Vector3(0.5f, 0, 0);
        _host.Step();
        // The destroyed object goes away during the Step, yet the survivor still gets an exit
        // carrying its name. The extra Step further down confirms the exit is not sent a second
        // time.
        EngineObject.Destroy(b);
        _host.Step();
        Assert.Equal(new[] { "enter b", "exit b", "enter b", "exit b" }, logA.Events);
        Assert.Equal(0, PhysicsWorld2D.contactCount);
        _host.Step();
        Assert.Equal(4, logA.Events.Count);
    }

    [Fact]
    public void DisablingTheColliderOrRemovingTheBodyEndsTheContact()
    {
        var (a, logA) = Box("a", new Vector2(0, 0), RigidbodyType2D.Kinematic);
        var (b, _) = Box("b", new Vector2(0.5f, 0), null);
        _host.Step();
        Assert.Equal(new[] { "enter b" }, logA.Events);

        // No Step follows before the assertion: the exit is delivered while the property is being
        // set.
        b.GetComponent<BoxCollider2D>()!.enabled = false;   // at once
        Assert.Equal(new[] { "enter b", "exit b" }, logA.Events);
        b.GetComponent<BoxCollider2D>()!.enabled = true;
        _host.Step();
        Assert.Equal("enter b", logA.Events[^1]);

        // Box b was made without a body, so a's kinematic body alone kept the pair eligible.
        // Destroy is deferred, hence the steps before the exit is checked.
        EngineObject.Destroy(a.GetComponent<Rigidbody2D>()); // no body left on either side
        _host.Step(2);
        Assert.Equal(new[] { "enter b", "exit b", "enter b", "exit b" }, logA.Events);
    }

    [Theory]
    [InlineData(null, null, true)]                                       // no body at all
    [InlineData(RigidbodyType2D.Static, null, true)]                     // a static body alone
    [InlineData(RigidbodyType2D.Kinematic, null, false)]                 // neither is a trigger
    [InlineData(RigidbodyType2D.Dynamic, RigidbodyType2D.Static, true)]  // reported
    public void PairsNeedATriggerAndAMovingBody(RigidbodyType2D? bodyA, RigidbodyType2D? bodyB, bool trigger)
    {
        var (_, logA) = Box("a", new Vector2(0, 0), bodyA, trigger);
        Box("b", new Vector2(0.5f, 0.5f), bodyB, trigger: false);
        _host.Step();
        // Body B is absent or static in the rows above and B is not a trigger, so only A's
        // settings decide. The boxes overlap in every row, which means a count of 0 comes from the
        // pairing rule and not from distance.
        bool expected = trigger && (bodyA is RigidbodyType2D.Kinematic or RigidbodyType2D.Dynamic);
        Assert.Equal(expected ? 1 : 0, logA.Events.Count);
    }

    [Fact]
    public void ColliderOnAScaledUiObjectFollowsItsWorldPlacement()
    {
        var canvas = GameObject.CreateUI("canvas");
        canvas.transform.localScale = new Vector3(2, 2, 1);
        var item = GameObject.CreateUI("item", canvas.transform);
        item.rectTransform.anchoredPosition = new Vector2(10, 0);  // world x 20
        var box = item.AddComponent<BoxCollider2D>();
        box.size = new Vector2(4, 4);                              // world 8 x 8 around (20, 0)
        item.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var log = item.AddComponent<TriggerLog>();

        var (probe, _) = Box("probe", new Vector2(25, 0), null);   // its left edge at 24.5 touches nothing
        _host.Step();
        Assert.Empty(log.Events);
        // The probe's left edge moves to 23.4, which is 0.6 inside the item's right edge at 24.
        probe.transform.position = new Vector3(23.9f, 0, 0);
        _host.Step();
        Assert.Equal(new[] { "enter probe" }, log.Events);
        // Near the corner of the scaled box, which covers 16..24 by -4..4. Had the canvas scale
        // been left out of the size, the box would start at x = 18 and miss this point.
        Assert.Same(box, PhysicsWorld2D.OverlapPoint(new Vector2(16.5f, 3.5f)));
    }

    [Fact]
    public void AConcaveOutlineDoesNotTouchAnItemInsideItsNotch()
    {
        var sprite = Resources.Load<Sprite>("two-blobs")!;
        var hand = new GameObject("hand");
        var outline = hand.AddComponent<PolygonCollider2D>();
        outline.SetShapeFromSprite(sprite, new Rect(0, 0, 64, 32)); // one unit per pixel, from the corner
        outline.isTrigger = true;
        // Covers 48..52 by 18..22, inside the L's bounding box but in its empty notch. Moving the
        // centre to y = 12.5 below puts the bottom edge at 10.5. The ring supplies the moving body
        // and the hand the trigger, so the pair is eligible throughout.
        var (ring, log) = Box("ring", new Vector2(50, 20), RigidbodyType2D.Kinematic, trigger: false, size: 4f);
        _host.Step();
        Assert.Empty(log.Events);
        ring.transform.position = new Vector3(50, 12.5f, 0); // its bottom edge dips into the bar
        _host.Step();
        Assert.Equal(new[] { "enter hand" }, log.Events);
    }
}
