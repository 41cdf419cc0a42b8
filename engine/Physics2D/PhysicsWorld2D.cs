
namespace Engine.Physics2D;

/// <summary>
/// The 2D trigger pass. Once per frame (after tweens) it finds the pairs of enabled colliders that
/// overlap, where at least one is a trigger and at least one has a simulated, non-static body (two
/// kinematic bodies included; two colliders of one body never pair), and tells both sides once when a
/// contact begins and once when it ends. A collider that is disabled, deactivated or destroyed ends its
/// contacts at once; a body that is removed or stops being simulated ends them in the next pass.
/// </summary>
public static class PhysicsWorld2D
{
    private static readonly List<Collider2D> s_colliders = new();
    private static readonly Dictionary<(int, int), (Collider2D a, Collider2D b)> s_contacts = new();
    private static readonly List<ITriggerHandler2D> s_handlerScratch = new();

    /// <summary>Number of trigger contacts now in force.</summary>
    public static int contactCount => s_contacts.Count;

    /// <summary>The first enabled collider whose shape holds the world point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point)
    {
        foreach (var c in s_colliders)
            if (Participates(c) && c.OverlapPoint(point)) return c;
        return null;
    }

    /// <summary>Every enabled collider whose shape holds the world point.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point) =>
        s_colliders.Where(c => Participates(c) && c.OverlapPoint(point)).ToArray();

    internal static void Register(Collider2D c)
    {
        if (c.registered) return;
        c.registered = true;
        s_colliders.Add(c);
    }

    internal static void Unregister(Collider2D c)
    {
        if (!c.registered) return;
        c.registered = false;
        s_colliders.Remove(c);
        foreach (var key in s_contacts.Where(kv => kv.Value.a == (object)c || kv.Value.b == (object)c).Select(kv => kv.Key).ToArray())
        {
            if (!s_contacts.Remove(key, out var pair)) continue;
            Deliver(pair.a, pair.b, enter: false);
            Deliver(pair.b, pair.a, enter: false);
        }
    }

    internal static void Reset()
    {
        foreach (var c in s_colliders) c.registered = false;
        s_colliders.Clear();
        s_contacts.Clear();
    }

    private static bool Participates(Collider2D c)
    {
        if (!c.registered || c.isDestroyed) return false;
        var rb = c.attachedRigidbody;
        return rb == null || rb.simulated;
    }

    /// <summary>Runs the trigger pass now (the frame loop runs it in the trigger phase).</summary>
    public static void Step()
    {
        // shapes and bodies of everything taking part
        var live = new List<(Collider2D c, Rigidbody2D? rb)>(s_colliders.Count);
        foreach (var c in s_colliders)
        {
            if (c.isDestroyed) continue;
            var rb = c.attachedRigidbody;
            if (rb != null && !rb.simulated) continue;
            c.world.Refresh(c);
            if (c.world.isEmpty) continue;
            live.Add((c, rb));
        }

        var now = new Dictionary<(int, int), (Collider2D a, Collider2D b)>();
        for (int i = 0; i < live.Count; i++)
        {
            var (a, ra) = live[i];
            for (int j = i + 1; j < live.Count; j++)
            {
                var (b, rbb) = live[j];
                if (!a.isTrigger && !b.isTrigger) continue;
                if (!Moves(ra) && !Moves(rbb)) continue;
                if (ra != null && ReferenceEquals(ra, rbb)) continue;
                if (!WorldShape.Overlap(a.world, b.world)) continue;
                now[Key(a, b)] = Order(a, b);
            }
        }

        // contacts that ended
        foreach (var key in s_contacts.Keys.Where(k => !now.ContainsKey(k)).ToArray())
        {
            if (!s_contacts.Remove(key, out var pair)) continue;
            Deliver(pair.a, pair.b, enter: false);
            Deliver(pair.b, pair.a, enter: false);
        }
        // contacts that began (skipping colliders that a handler switched off meanwhile)
        foreach (var (key, pair) in now)
        {
            if (s_contacts.ContainsKey(key)) continue;
            if (!Participates(pair.a) || !Participates(pair.b)) continue;
            s_contacts[key] = pair;
            Deliver(pair.a, pair.b, enter: true);
            if (s_contacts.ContainsKey(key)) Deliver(pair.b, pair.a, enter: true);
        }
    }

    private static bool Moves(Rigidbody2D? rb) => rb != null && rb.bodyType != RigidbodyType2D.Static;

    private static (int, int) Key(Collider2D a, Collider2D b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        return x < y ? (x, y) : (y, x);
    }

    private static (Collider2D, Collider2D) Order(Collider2D a, Collider2D b) =>
        a.GetInstanceID() < b.GetInstanceID() ? (a, b) : (b, a);

    /// <summary>Tells the handlers on <paramref name="self"/>'s object (and on its body's object) about <paramref name="other"/>.</summary>
    private static void Deliver(Collider2D self, Collider2D other, bool enter)
    {
        var go = self.gameObject;
        if (go.isDestroyed) return;
        var handlers = new List<ITriggerHandler2D>();
        Collect(go, handlers);
        var rb = self.attachedRigidbody;
        if (rb != null && !ReferenceEquals(rb.gameObject, go)) Collect(rb.gameObject, handlers);
        foreach (var h in handlers)
        {
            if (h is Component comp && comp.isDestroyed) continue;
            if (h is Behaviour { enabled: false }) continue;
            try
            {
                if (enter) h.OnTriggerEnter2D(other);
                else h.OnTriggerExit2D(other);
            }
            catch (Exception e) { Debug.LogException(e, h as EngineObject); }
        }
    }

    private static void Collect(GameObject go, List<ITriggerHandler2D> into)
    {
        s_handlerScratch.Clear();
        go.GetComponents(s_handlerScratch);
        into.AddRange(s_handlerScratch);
    }
}

/// <summary>Puts the trigger pass into every host's frame.</summary>
internal static class Physics2DInstaller
{
    internal static void Install(string persistentDataPath)
    {
        PhysicsWorld2D.Reset();
        Runtime.AddSystem(FramePhase.Triggers, PhysicsWorld2D.Step);
    }
}
