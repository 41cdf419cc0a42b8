/*
 * Runs one scene switch at a time. The MoveToScene overloads lead to MoveToSceneInternal, which
 * finds the old canvas, checks the target, starts the load and hands over to one of two
 * coroutines, Plain or Slide. Both wait for the load, look up the new scene's canvas and finish
 * through EndSwitch, which destroys the old canvas and makes the new one current for the next
 * switch. IsLoadingScreen is set for the whole of that time and turns further requests away.
 */
using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace KelvoCore;

public enum ScreenTransition { None = 0, Slide = 1 }
public enum ScreenTransitionDirection { Left = 0, Right = 1 }

/// <summary>
/// Switches scenes with an optional slide: the old screen (first child of the root "Canvas") slides
/// out while the new one slides in. The old canvas is kept alive until the switch ends.
/// </summary>
public sealed class ScreenLoader : Behaviour
{
    public const string CANVAS_NAME = "Canvas";

    public static ScreenLoader? instance;
    /// <summary>
    /// Invoked just before a slide's tweens start; plain switches and slides that end with an error
    /// don't raise it. The end callback is raised for those too. Both receive the objectToMove
    /// given to the switch.
    /// </summary>
    public static Action<object?>? OnStartLoadingScreenCallback;
    public static Action<object?>? OnEndLoadingScreenCallback;

    /// <summary>
    /// Kept from one switch to the next, so the active scene is searched only when there is no
    /// canvas here.
    /// </summary>
    private Canvas? currentCanvas;
    private Canvas? nextCanvas;
    private object? objectToMove;
    private AsyncOperation? async;

    public bool IsLoadingScreen { get; private set; }
    /// <summary>
    /// The operation is kept after a switch, so this goes on reporting the last load until another
    /// begins; it is 0 before the first.
    /// </summary>
    public float Progress => async?.progress ?? 0f;

    protected override void Awake()
    {
        if (!SingletonGuard.Register(ref instance, this)) return;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void MoveToScene(string sceneName, ScreenTransitionDirection direction, float duration, ScreenTransition screenTransition, object? objectToMove = null) =>
        MoveToSceneInternal(sceneName, duration, screenTransition, objectToMove, direction);

    /// <summary>
    /// The Right passed here is only a filler: for an index, a slide works out its direction from
    /// the build order.
    /// </summary>
    public void MoveToScene(int sceneIndex, float duration, ScreenTransition screenTransition, object? objectToMove = null) =>
        MoveToSceneInternal(sceneIndex, duration, screenTransition, objectToMove, ScreenTransitionDirection.Right);

    /// <summary>The common body; the identifier is a scene name (text) or a build index (integer).</summary>
    public void MoveToSceneInternal(object sceneIdentifier, float duration, ScreenTransition screenTransition, object? objectToMove, ScreenTransitionDirection direction)
    {
        if (IsLoadingScreen) return;
        if (currentCanvas == null) currentCanvas = FindActiveSceneCanvas();
        // Without a root canvas in the active scene the request ends here silently, and no scene
        // is loaded.
        if (currentCanvas == null) return;

        // A target that can't be loaded, or has no root canvas once loaded, would leave the switch
        // running for ever; refuse the first here and end the second with an error line.
        string? targetName = sceneIdentifier is int idx ? SceneManager.GetSceneNameByBuildIndex(idx) : sceneIdentifier as string;
        if (targetName == null || !SceneManager.CanLoad(targetName))
        {
            Debug.LogError($"ScreenLoader: scene [{sceneIdentifier}] is not in the build list");
            return;
        }

        // Must come before the load, or the old canvas would go away with its scene and leave
        // nothing to slide out.
        DontDestroyOnLoad(currentCanvas.gameObject);
        IsLoadingScreen = true;
        async = sceneIdentifier is int index ? SceneManager.LoadSceneAsync(index) : SceneManager.LoadSceneAsync(targetName);
        this.objectToMove = objectToMove;

        if (screenTransition == ScreenTransition.Slide)
        {
            // Going from index 1 to 3 slides Right, from 3 to 1 slides Left; reloading the same
            // index also counts as Left.
            if (sceneIdentifier is int target)
                direction = SceneManager.GetActiveScene().buildIndex < target ? ScreenTransitionDirection.Right : ScreenTransitionDirection.Left;
            StartCoroutine(Slide(duration, direction));
        }
        else
        {
            StartCoroutine(Plain());
        }
    }

    private static Canvas? FindActiveSceneCanvas()
    {
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
            if (root.name == CANVAS_NAME) return root.GetComponent<Canvas>();
        return null;
    }

    private IEnumerator Plain()
    {
        while (async != null && !async.isDone) yield return null;
        nextCanvas = FindActiveSceneCanvas();
        EndSwitch(afterSlide: false);
        IsLoadingScreen = false;
    }

    private IEnumerator Slide(float duration, ScreenTransitionDirection direction)
    {
        var oldCanvas = currentCanvas!;
        // Null when the canvas has no child or its first child is not a RectTransform; this is
        // reported only after the load has ended.
        var oldScreen = oldCanvas.transform.childCount > 0 ? oldCanvas.transform.GetChild(0) as RectTransform : null;
        while (async != null && !async.isDone) yield return null;

        nextCanvas = FindActiveSceneCanvas();
        if (nextCanvas == null || oldScreen == null)
        {
            Debug.LogError($"ScreenLoader: the scene [{SceneManager.GetActiveScene().name}] has no root \"{CANVAS_NAME}\" with a screen to slide");
            EndSwitch(afterSlide: false);
            IsLoadingScreen = false;
            yield break;
        }
        var newScreen = nextCanvas.transform.childCount > 0 ? nextCanvas.transform.GetChild(0) as RectTransform : null;
        if (newScreen == null)
        {
            Debug.LogError($"ScreenLoader: the canvas of [{SceneManager.GetActiveScene().name}] has no screen to slide");
            EndSwitch(afterSlide: false);
            IsLoadingScreen = false;
            yield break;
        }
        // The new canvas lies one above the old during the slide, and EndSwitch takes that one
        // back. With an old order of 5 the new canvas slides at 6 and ends at 5, so the order
        // doesn't climb with repeated slides.
        nextCanvas.sortingOrder = oldCanvas.sortingOrder + 1;
        float wNew = newScreen.rect.width, wOld = oldScreen.rect.width;
        bool right = direction == ScreenTransitionDirection.Right;
        // For Right with both screens 1080 wide, the new one starts at x = 1080 and moves to 0
        // while the old one moves to -1080; Left mirrors the signs.
        newScreen.localPosition = new Vector3(right ? wNew : -wNew, 0, 0);
        float oldEnd = right ? -wOld : wOld;
        OnStartLoadingScreenCallback?.Invoke(objectToMove);
        Tween.MoveLocalX(oldScreen.gameObject, oldEnd, duration);
        Tween.MoveLocalX(newScreen.gameObject, 0f, duration).SetOnComplete(() =>
        {
            // The flag is cleared after EndSwitch, so a MoveToScene called from inside the end
            // callback is ignored.
            EndSwitch(afterSlide: true);
            IsLoadingScreen = false;
        });
    }

    private void EndSwitch(bool afterSlide)
    {
        // The old canvas was taken out of scene unloading, so it has to be destroyed by hand.
        if (currentCanvas != null) Destroy(currentCanvas.gameObject);
        currentCanvas = nextCanvas;
        if (afterSlide && currentCanvas != null) currentCanvas.sortingOrder -= 1;
        if (OnEndLoadingScreenCallback != null)
        {
            OnEndLoadingScreenCallback(objectToMove);
            objectToMove = null;
        }
    }
}
