using System.Collections;
using Engine;
using KelvoCalendar;
using KelvoCore;
using Salon;

namespace Home;

/// <summary>
/// The home screen's controller: once the slide into the screen has ended, the play-through starts
/// afresh and the scheduler hears that the home page opened.
/// </summary>
public sealed class HomeManager : Behaviour
{
    protected override void Start() => StartCoroutine(EnterScene());

    private IEnumerator EnterScene()
    {
        while (OuterScenesKit.IsLoadingScreen) yield return null;
        GameData.Reset();
        OuterScenesKit.LogEvent(new EnterSceneEvent("Home"));
    }
}

/// <summary>The play button: on to the theme choice.</summary>
public sealed class HomePlayButton : ButtonBase
{
    public override void OnClick()
    {
        OuterScenesKit.PlaySound("Generic Button");
        OuterScenesKit.SlideTo("SelectTheme", ScreenTransitionDirection.Right);
    }
}

/// <summary>The album button: on to the saved pictures.</summary>
public sealed class HomeAlbumButton : ButtonBase
{
    public override void OnClick()
    {
        OuterScenesKit.PlaySound("Buttons Right Menu");
        OuterScenesKit.SlideTo("Album", ScreenTransitionDirection.Right);
    }
}

/// <summary>The home button of the hand scene, the full-hand view and the album: back to the home screen.</summary>
public sealed class OpenHomeSceneButton : ButtonBase
{
    public override void OnClick()
    {
        if (KelvoCore.Utils.IsEditor && ScreenLoader.instance == null)
        {
            Debug.LogWarning("Creating ScreenLoader for editor only!");
            new GameObject("Editor_ScreenLoader").AddComponent<ScreenLoader>();
        }
        OuterScenesKit.PlaySound("Generic Button");
        OuterScenesKit.SlideTo("Home", ScreenTransitionDirection.Left);
    }
}
