/*
 * Runs a small scene from load to destruction without a window. The builder registered for the
 * scene creates a Mover, whose Start launches a coroutine that waits, tweens and then destroys its
 * own object, writing each stage to a log the test compares.
 */
using System.Collections;
using Engine.Hosting;
using Engine.Tweening;

namespace Engine.Tests;

/// <summary>A scene built in code, run headless through a load, a routine, a tween and a destroy.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class Mover : Behaviour
    {
        public readonly List<string> Log = new();
        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            Log.Add("routine");
            yield return new WaitForSeconds(0.25f);
            bool done = false;
            Tween.MoveLocal(gameObject, new Vector3(100, 50, 0), 0.5f).SetEase(EaseType.EaseOutQuad).SetOnComplete(() => done = true);
            yield return new WaitUntil(() => done);
            Log.Add("tweened " + transform.localPosition);
            Destroy(gameObject);
        }

        protected override void OnDestroy() => Log.Add("destroyed");
    }

    [Fact]
    public void LoadRoutineTweenDestroy()
    {
        Mover? mover = null;
        SceneManager.SetBuildList(new[] { "Play" });
        SceneManager.RegisterBuilder("Play", _ => mover = new GameObject("mover").AddComponent<Mover>());
        SceneManager.LoadScene("Play");
        // LoadScene only asks for the load; the builder runs in the next Step.
        Assert.Null(mover);
        _host.Step();
        Assert.NotNull(mover);
        // The log is fetched now because the test goes on reading it after the object has been
        // destroyed.
        var log = mover!.Log;
        Assert.Equal(new[] { "routine" }, log);
        // A destroyed object compares equal to null, which ends the run; 120 frames is the limit
        // should the routine hang.
        Assert.True(_host.RunUntil(() => mover == null, 120));
        Assert.Equal(new[] { "routine", "tweened (100.00, 50.00, 0.00)", "destroyed" }, log);
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
        // 0.25 s of waiting, 0.5 s of tween, at 60 frames a second
        Assert.InRange(Time.frameCount, 45, 50);
    }
}
