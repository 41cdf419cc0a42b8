using System.Collections;
using Engine;

namespace KelvoCore;

/// <summary>
/// Holds an overlay canvas of the home screen: once the scene switch has ended it makes a copy of
/// <see cref="canvasTemplate"/> as a root object of the scene. The designers bind Show, Hide and
/// HideAndDestroy.
/// </summary>
public class HomeLayout : Behaviour
{
    public Template? canvasTemplate;
    private GameObject? _canvasInstance;

    public static HomeLayout? Instance;

    public GameObject? CanvasInstance => _canvasInstance;

    protected override void Awake() => Instance = this;

    protected override void Start() => StartCoroutine(CreateWhenLoaded());

    private IEnumerator CreateWhenLoaded()
    {
        while (ScreenLoader.instance != null && ScreenLoader.instance.IsLoadingScreen) yield return null;
        _canvasInstance = OverlayCanvas.Create(canvasTemplate);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Show() => SetCanvasVisible(true);
    public void Hide() => SetCanvasVisible(false);
    public void SetCanvasVisible(bool visible) => OverlayCanvas.SetVisible(_canvasInstance, visible);

    public void HideAndDestroy()
    {
        OverlayCanvas.Destroy(ref _canvasInstance);
        Destroy(gameObject);
    }
}

/// <summary>Holds an overlay canvas of the end-of-session screen, made before the holder's first frame.</summary>
public class EndSessionLayout : Behaviour
{
    public Template? canvasTemplate;
    private GameObject? _canvasInstance;

    public static EndSessionLayout? Instance;

    public GameObject? CanvasInstance => _canvasInstance;

    protected override void Awake() => Instance = this;

    protected override void Start() => _canvasInstance = OverlayCanvas.Create(canvasTemplate);

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Show() => SetCanvasVisible(true);
    public void Hide() => SetCanvasVisible(false);
    public void SetCanvasVisible(bool visible) => OverlayCanvas.SetVisible(_canvasInstance, visible);

    public void HideAndDestroy()
    {
        OverlayCanvas.Destroy(ref _canvasInstance);
        Destroy(gameObject);
    }
}

internal static class OverlayCanvas
{
    public static GameObject? Create(Template? template)
    {
        if (template == null) { Debug.LogError("Overlay: canvasTemplate is not set"); return null; }
        return template.Instantiate();
    }

    public static void SetVisible(GameObject? canvas, bool visible)
    {
        if (canvas != null) canvas.SetActive(visible);
    }

    public static void Destroy(ref GameObject? canvas)
    {
        if (canvas != null) EngineObject.Destroy(canvas);
        canvas = null;
    }
}
