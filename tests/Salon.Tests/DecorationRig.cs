using Engine;
using FullHandView;
using HandDecoration;
using KelvoCore;

namespace Salon.Tests;

/// <summary>The outer-scenes rig with a window manager and the full-hand view, decoration and game-over scenes in the build.</summary>
internal sealed class DecorationRig : IDisposable
{
    public OuterScenesRig Rig { get; }

    public DecorationRig(int width = 1280, int height = 720)
    {
        Rig = new OuterScenesRig(width, height);
        SceneManager.SetBuildList(OuterScenesRig.BUILD_LIST
            .Concat(new[] { FullHandViewScene.SCENE_NAME, HandDecorationScene.SCENE_NAME, GameOver.GameOverScene.SCENE_NAME }).ToArray());
        new GameObject("WindowManager").AddComponent<WindowManager>();
    }

    public Engine.Hosting.HeadlessHost Host => Rig.Host;

    public void Dispose()
    {
        WindowManager.instance = null;
        WindowManager.OnBackButtonAction = null;
        Rig.Dispose();
    }

    public void Load(string scene)
    {
        Rig.Load(scene);
        Host.Step();
    }

    /// <summary>Goes from the full-hand view on to the decoration scene, as its next button does, and runs until it is there.</summary>
    public HandDecorationManager OpenDecoration()
    {
        Load(FullHandViewScene.SCENE_NAME);
        FullHandViewManager.Instance!.NextToDecoration();
        WaitFor(HandDecorationScene.SCENE_NAME);
        return HandDecorationManager.Instance!;
    }

    /// <summary>Runs until the named scene is the active one and has had its first frames.</summary>
    public void WaitFor(string scene)
    {
        Assert.True(Host.RunUntil(() => Rig.ActiveScene == scene, 200), "never reached " + scene);
        Host.Step(2);
        OuterScenesRig.WaitForTaps(Host);
    }

    public static FullHandViewHand HandInView() => FullHandViewManager.Instance!.Hand;

    /// <summary>A screen shape written "WIDTHxHEIGHT".</summary>
    public static (int w, int h) Size(string shape) => ScreenShape.Parse(shape);
}
