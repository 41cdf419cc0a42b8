using Engine.Graphics;

namespace Engine.UI;

/// <summary>Keyframes of one value over time; between keys the value moves linearly or, with <see cref="smooth"/>, eased in and out.</summary>
public sealed class AnimatorCurve<T> where T : struct
{
    private readonly List<(float time, T value)> _keys = new();
    private readonly Func<T, T, float, T> _lerp;

    public AnimatorCurve(Func<T, T, float, T> lerp) => _lerp = lerp;

    public bool smooth { get; set; } = true;
    public int keyCount => _keys.Count;
    public float length => _keys.Count > 0 ? _keys[^1].time : 0f;

    public AnimatorCurve<T> Key(float time, T value)
    {
        int i = _keys.FindIndex(k => k.time > time);
        if (i < 0) _keys.Add((time, value)); else _keys.Insert(i, (time, value));
        return this;
    }

    public T Evaluate(float time)
    {
        if (_keys.Count == 0) return default;
        if (time <= _keys[0].time) return _keys[0].value;
        for (int i = 1; i < _keys.Count; i++)
        {
            if (time > _keys[i].time) continue;
            var (t0, v0) = _keys[i - 1];
            var (t1, v1) = _keys[i];
            float u = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
            if (smooth) u = u * u * (3f - 2f * u);
            return _lerp(v0, v1, u);
        }
        return _keys[^1].value;
    }
}

/// <summary>
/// An animation made in code: a scale curve (multiplying the object's resting scale), a position
/// curve (added to its resting anchored position) and an alpha curve (the object's canvas group),
/// each optional, and an optional message sent to the object's components when the clip ends.
/// </summary>
public sealed class AnimatorClip
{
    public AnimatorClip(string name) => this.name = name;

    public string name { get; }
    public AnimatorCurve<Vector3>? scale { get; set; }
    public AnimatorCurve<Vector2>? position { get; set; }
    public AnimatorCurve<float>? alpha { get; set; }
    /// <summary>Method name called on the object's components (as a message) when the clip ends.</summary>
    public string? endMessage { get; set; }
    /// <summary>When set, the clip starts over at its end instead of ending.</summary>
    public bool loop { get; set; }

    public float length => MathF.Max(scale?.length ?? 0f, MathF.Max(position?.length ?? 0f, alpha?.length ?? 0f));

    public static AnimatorCurve<Vector3> ScaleCurve() => new(Vector3.LerpUnclamped);
    public static AnimatorCurve<Vector2> PositionCurve() => new(Vector2.LerpUnclamped);
    public static AnimatorCurve<float> AlphaCurve() => new(Mathf.LerpUnclamped);
}

/// <summary>The clips the engine provides.</summary>
public static class AnimatorClips
{
    /// <summary>A short squash and stretch, back to the resting scale, in 0.25 s.</summary>
    public static AnimatorClip Click => new("click")
    {
        scale = AnimatorClip.ScaleCurve()
            .Key(0f, new Vector3(1f, 1f, 1f))
            .Key(0.07f, new Vector3(1.12f, 0.88f, 1f))
            .Key(0.15f, new Vector3(0.92f, 1.08f, 1f))
            .Key(0.25f, new Vector3(1f, 1f, 1f)),
    };

    /// <summary>A pop-in from nothing, overshooting a little, in 0.3 s.</summary>
    public static AnimatorClip Appear => new("appear")
    {
        scale = AnimatorClip.ScaleCurve()
            .Key(0f, new Vector3(0f, 0f, 1f))
            .Key(0.2f, new Vector3(1.12f, 1.12f, 1f))
            .Key(0.3f, new Vector3(1f, 1f, 1f)),
    };
}

/// <summary>
/// Plays clips on its object. A trigger (<see cref="SetTrigger"/>) starts the clip registered under
/// it, restarting it when it runs; an optional default clip plays whenever the animator is switched
/// on. Switching the animator off freezes the object where it is. Clips run on frame time (or real
/// time with <see cref="unscaledTime"/>).
/// </summary>
public class Animator : Behaviour
{
    private readonly Dictionary<string, AnimatorClip> _triggers = new(StringComparer.Ordinal);
    private AnimatorClip? _current;
    private float _time;
    private bool _hasRest;
    private Vector3 _restScale;
    private Vector2 _restPosition;

    public float speed { get; set; } = 1f;
    public bool unscaledTime { get; set; }
    /// <summary>Played each time the animator is switched on.</summary>
    public AnimatorClip? defaultClip { get; set; }

    /// <summary>Raised with the clip's name when a clip ends.</summary>
    public event Action<string>? clipEnded;

    public AnimatorClip? currentClip => _current;
    public bool isPlaying => _current != null;

    /// <summary>Registers a clip under a trigger name (the clip's own name when none is given).</summary>
    public void AddClip(AnimatorClip clip, string? trigger = null) => _triggers[trigger ?? clip.name] = clip;

    public bool HasTrigger(string name) => _triggers.ContainsKey(name);

    /// <summary>Starts the clip of a trigger; a trigger without a clip does nothing.</summary>
    public void SetTrigger(string name)
    {
        if (_triggers.TryGetValue(name, out var clip)) Play(clip);
    }

    public void ResetTrigger(string name) { }

    public void Play(string clipName)
    {
        foreach (var c in _triggers.Values)
            if (c.name == clipName) { Play(c); return; }
        if (defaultClip?.name == clipName) Play(defaultClip);
    }

    public void Play(AnimatorClip clip)
    {
        if (!_hasRest || _current == null) CaptureRest();
        _current = clip;
        _time = 0f;
        Apply(0f);
    }

    /// <summary>Stops the running clip, leaving the object at the resting values.</summary>
    public void Stop()
    {
        if (_current == null) return;
        RestoreRest();
        _current = null;
    }

    private void CaptureRest()
    {
        _restScale = transform.localScale;
        _restPosition = transform is RectTransform rt ? rt.anchoredPosition : (Vector2)transform.localPosition;
        _hasRest = true;
    }

    private void RestoreRest()
    {
        if (!_hasRest) return;
        if (_current?.scale != null) transform.localScale = _restScale;
        if (_current?.position != null) SetPosition(_restPosition);
    }

    private void SetPosition(Vector2 p)
    {
        if (transform is RectTransform rt) rt.anchoredPosition = p;
        else transform.localPosition = new Vector3(p.x, p.y, transform.localPosition.z);
    }

    private void Apply(float t)
    {
        var c = _current!;
        if (c.scale != null) transform.localScale = Vector3.Scale(_restScale, c.scale.Evaluate(t));
        if (c.position != null) SetPosition(_restPosition + c.position.Evaluate(t));
        if (c.alpha != null)
        {
            var g = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
            g.alpha = c.alpha.Evaluate(t);
        }
    }

    protected internal override void OnEnable()
    {
        if (defaultClip != null) Play(defaultClip);
    }

    protected internal override void Update()
    {
        if (_current == null) return;
        _time += (unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        var clip = _current;
        float len = clip.length;
        if (_time < len) { Apply(_time); return; }
        if (clip.loop && len > 0f) { _time %= len; Apply(_time); return; }
        Apply(len);
        _current = null;
        if (!string.IsNullOrEmpty(clip.endMessage)) gameObject.SendMessage(clip.endMessage!);
        clipEnded?.Invoke(clip.name);
    }
}

/// <summary>
/// A burst of sprite particles that fly outward from the object's position, slow down, fall with
/// <see cref="gravity"/>, shrink from <see cref="startSize"/> to <see cref="endSize"/> and fade out
/// over <see cref="lifetime"/>. <see cref="Play"/> emits <see cref="count"/> of them; with
/// <see cref="loop"/> a new burst follows each time the last one has faded.
/// </summary>
public class ParticleBurst : Behaviour
{
    internal struct Particle
    {
        public Vector2 position, velocity;
        public float age, life, rotation, spin;
    }

    private readonly List<Particle> _particles = new();
    private bool _playing;
    private float _sinceBurst;

    public Sprite? sprite { get; set; }
    public int count { get; set; } = 24;
    public float lifetime { get; set; } = 0.8f;
    /// <summary>Start speed in local units per second; each particle varies by <see cref="speedVariation"/> (fraction).</summary>
    public float speed { get; set; } = 400f;
    public float speedVariation { get; set; } = 0.5f;
    /// <summary>Fraction of the speed kept after one second.</summary>
    public float drag { get; set; } = 0.2f;
    public float gravity { get; set; }
    public float startSize { get; set; } = 24f;
    public float endSize { get; set; } = 8f;
    public Color color { get; set; } = Color.white;
    public bool fade { get; set; } = true;
    public bool playOnAwake { get; set; } = true;
    public bool loop { get; set; }

    public bool isPlaying => _playing || _particles.Count > 0;
    public int particleCount => _particles.Count;
    internal List<Particle> particles => _particles;

    public void Play()
    {
        _playing = true;
        Emit();
    }

    public void Stop(bool clear = true)
    {
        _playing = false;
        if (clear) _particles.Clear();
    }

    private void Emit()
    {
        _sinceBurst = 0f;
        for (int i = 0; i < count; i++)
        {
            float angle = (i + EngineRandom.value * 0.8f) / Math.Max(1, count) * MathF.PI * 2f;
            float v = speed * (1f + (EngineRandom.value * 2f - 1f) * speedVariation);
            _particles.Add(new Particle
            {
                position = Vector2.zero,
                velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * v,
                life = lifetime * (0.8f + 0.4f * EngineRandom.value),
                rotation = EngineRandom.value * 360f,
                spin = (EngineRandom.value * 2f - 1f) * 180f,
            });
        }
    }

    protected internal override void Start()
    {
        if (playOnAwake && !_playing) Play();
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        float keep = MathF.Pow(Mathf.Clamp01(drag), dt);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= p.life) { _particles.RemoveAt(i); continue; }
            p.velocity = p.velocity * keep + new Vector2(0f, -gravity * dt);
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            _particles[i] = p;
        }
        if (!_playing) return;
        _sinceBurst += dt;
        if (_particles.Count == 0 && !loop) _playing = false;
        else if (loop && _sinceBurst >= lifetime) Emit();
    }

    /// <summary>Size and colour of a particle now.</summary>
    internal (float size, Color color) Look(in Particle p)
    {
        float t = p.life > 0f ? Mathf.Clamp01(p.age / p.life) : 1f;
        var c = color;
        if (fade) c.a *= 1f - t;
        return (Mathf.Lerp(startSize, endSize, t), c);
    }
}
