using System.Collections;
using Engine;

namespace KelvoCore;

/// <summary>
/// Holds an overlay canvas of the home screen: once the scene switch has ended it makes a copy of
/// <see cref="OverlayLayout{T}.canvasTemplate"/> as a root object of the scene.
/// </summary>
public class HomeLayout : OverlayLayout<HomeLayout>
{
    protected override void Start() => StartCoroutine(CreateWhenLoaded());

    private IEnumerator CreateWhenLoaded()
    {
        while (ScreenLoader.instance != null && ScreenLoader.instance.IsLoadingScreen) yield return null;
        CreateCanvas();
    }
}

/// <summary>Holds an overlay canvas of the end-of-session screen, made before the holder's first frame.</summary>
public class EndSessionLayout : OverlayLayout<EndSessionLayout>
{
    protected override void Start() => CreateCanvas();
}

/// <summary>
/// What both overlay holders share: the newest holder of a kind is its <see cref="Instance"/> until
/// it is destroyed; the holder keeps one copy of its canvas template, which the designers bind
/// Show, Hide and HideAndDestroy to.
/// </summary>
public abstract class OverlayLayout<T> : Behaviour where T : OverlayLayout<T>
{
    public Template? canvasTemplate;
    private GameObject? _canvasInstance;

    public static T? Instance;

    public GameObject? CanvasInstance => _canvasInstance;

    protected override void Awake() => Instance = (T)this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Makes the copy of the canvas template as a root object of the scene.</summary>
    protected void CreateCanvas()
    {
        if (canvasTemplate == null) { Debug.LogError("Overlay: canvasTemplate is not set"); return; }
        _canvasInstance = canvasTemplate.Instantiate();
    }

    public void Show() => SetCanvasVisible(true);
    public void Hide() => SetCanvasVisible(false);

    public void SetCanvasVisible(bool visible)
    {
        if (_canvasInstance != null) _canvasInstance.SetActive(visible);
    }

    public void HideAndDestroy()
    {
        if (_canvasInstance != null) Destroy(_canvasInstance);
        _canvasInstance = null;
        Destroy(gameObject);
    }
}
