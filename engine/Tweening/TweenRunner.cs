
namespace Engine.Tweening;

/// <summary>
/// Advances every tween once per frame in the tweens phase (after updates). A tween made during a
/// frame, or between frames, first moves in the next frame, so a tween of d seconds ends d seconds
/// of frame time after it was made (plus its delay). A tween whose object (or target component)
/// was destroyed is dropped without completing.
/// </summary>
internal static class TweenRunner
{
    private static readonly List<TweenHandle> s_tweens = new();
    private static bool s_compactNeeded;

    internal static void Install(string persistentDataPath)
    {
        Clear();
        Runtime.AddSystem(FramePhase.Tweens, Update);
    }

    internal static void Shutdown() => Clear();

    private static void Clear()
    {
        foreach (var t in s_tweens) if (t.state == TweenState.Running) t.state = TweenState.Cancelled;
        s_tweens.Clear();
    }

    internal static IReadOnlyList<TweenHandle> All => s_tweens;

    internal static TweenHandle Add(TweenHandle t)
    {
        t.firstFrame = Time.frameCount + 1;
        s_tweens.Add(t);
        return t;
    }

    internal static void MarkCompact() => s_compactNeeded = true;

    private static void Update()
    {
        int frame = Time.frameCount;
        float dt = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        int count = s_tweens.Count; // tweens added while this runs start next frame
        for (int i = 0; i < count; i++)
        {
            var t = s_tweens[i];
            if (t.state != TweenState.Running) { s_compactNeeded = true; continue; }
            if (frame < t.firstFrame) continue;
            if (!t.TargetAlive) { t.state = TweenState.Cancelled; s_compactNeeded = true; continue; }
            Step(t, t.IgnoreTimeScale ? unscaled : dt);
            if (t.state != TweenState.Running) s_compactNeeded = true;
        }
        if (s_compactNeeded)
        {
            s_tweens.RemoveAll(static t => t.state != TweenState.Running);
            s_compactNeeded = false;
        }
    }

    private static void Step(TweenHandle t, double dt)
    {
        if (t.delayLeft > 0)
        {
            t.delayLeft -= dt;
            if (t.delayLeft > 1e-9) return;
            dt = -t.delayLeft; // the rest of this frame's time goes into the move
            t.delayLeft = 0;
        }
        try
        {
            if (!t.begun)
            {
                t.begun = true;
                t.driver.Begin();
            }
            t.elapsed += dt;
            if (t.elapsed + 1e-6 >= t.Duration)
            {
                t.driver.End();
                t.state = TweenState.Completed;
                t.onUpdate?.Invoke(1f);
            }
            else
            {
                float eased = t.EaseValue((float)(t.elapsed / t.Duration));
                t.driver.Apply(eased);
                t.onUpdate?.Invoke(eased);
                return;
            }
        }
        catch (Exception e)
        {
            // A failing target or callback ends only this tween.
            Debug.LogException(e, t.Owner);
            t.state = TweenState.Cancelled;
            return;
        }
        try { t.onComplete?.Invoke(); }
        catch (Exception e) { Debug.LogException(e, t.Owner); }
    }
}
