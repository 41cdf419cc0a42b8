/*
 * Runs the nail scene from opening to leaving. StartRoutine gets a nail, new or stored, then
 * prepares its paint layers, and only then shows the thumbs and applies a first brush, since each
 * step uses the one before. From there SetGameType picks the layer and SetBrushFromThumb
 * configures it, both working on _currentGameType and _currentPaintableTexture. Brush shape and
 * size live in GameData, so they outlast a layer change. On leaving, StoreCurrentNail moves the
 * nail out of the scene, and LoadNail reverses those steps when ContinueNailIndex names a finger.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Events;
using Engine.Graphics;
using KelvoCore;

namespace NailGamePlay;

/// <summary>
/// The nail scene's controller. It builds or reopens the nail, gives it its two paint layers,
/// switches between the six content types with the thumbs panel, turns the chosen brush thumb into
/// the current layer's mode, source and brush, keeps the item sliders in step with the selection,
/// and carries the nail to the full-hand view.
/// </summary>
public class NailGamePlayManager : Behaviour
{
    private const string EDITOR_PREFERENCE = "Editor_NailGamePlay";
    private const string BRUSHES_PATH = "NailGamePlay/Brushes/General/";
    private const string BOTTLE_SOUND = "Open Nail Polish Bottle";
    private const string REMOVER_SOUND = "Pickup Polish Remover";
    private const string MENU_SOUND = "Buttons Right Menu";

    // set by the scene
    internal NailGamePlayThumbsPanel? _thumbsPanel;
    internal GameObject? _clickBlocker;
    internal Transform? _screen;
    internal GameObject? _brushSizeButtonsPanel;
    internal NailGamePlayNail? _nail;
    internal Finger? _finger;
    internal ScaleNailItemsSlider? _scaleSlider;
    internal RotateNailItemsSlider? _rotateSlider;
    internal ColorItemsSlider? _colorSlider;
    internal CollapsableButtonsPanel? _gameTypeButtonsPanel;

    /// <summary>Size of each paint layer in pixels.</summary>
    public static readonly Vector2Int TEXTURE_SIZE = new(280, 512);

    private GameType _currentGameType = GameType.Colors;
    /// <summary>
    /// The layer that brush changes and EnablePainting act on: the upper one for Covers, the lower
    /// one for Colors and Textures. Decoration types leave it as it was, but disabled.
    /// </summary>
    private PaintableTexture? _currentPaintableTexture;
    /// <summary>
    /// The chosen thumb of each content type, so that coming back to a type restores its brush
    /// instead of the panel's first one.
    /// </summary>
    private readonly Dictionary<GameType, BrushThumbBase> _selectedBrushThumbs = new();
    /// <summary>
    /// The kind of brush applied last, whatever the content type. Colors and Textures share a
    /// layer, so the thumb recorded for a type does not prove that the layer is still set up for
    /// it.
    /// </summary>
    private Type? _lastBrushTypeSelected;

    /// <summary>Finger index of a stored nail to reopen; -1 builds a new nail.</summary>
    public static int ContinueNailIndex = -1;

    public static NailGamePlayManager? Instance { get; private set; }

    /// <summary>The game screen: the parent of dragged decorations.</summary>
    public Transform? GameScreen => _screen;

    internal GameType CurrentGameType => _currentGameType;
    internal PaintableTexture? CurrentPaintableTexture => _currentPaintableTexture;
    internal NailGamePlayNail? Nail => _nail;
    internal BrushThumbBase? SelectedThumb(GameType type) => _selectedBrushThumbs.TryGetValue(type, out var thumb) ? thumb : null;

    protected override void Awake()
    {
        Instance = this;
        InitSliders();
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        if (Utils.IsEditor)
        {
            // Three numbers split by bars: "2|5|1" gives theme 2, nail 5 and hand skin 1. They are
            // read before the nail is built, and the key is deleted so that they serve one run
            // only. With fewer than three parts the indices stay as they are.
            var debug = PlayerPrefs.GetString(EDITOR_PREFERENCE, "");
            if (!string.IsNullOrEmpty(debug))
            {
                var parts = debug.Split('|');
                if (parts.Length >= 3)
                {
                    GameData.ThemeIndex = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    GameData.NailsIndex = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    GameData.HandSkinIndex = int.Parse(parts[2], CultureInfo.InvariantCulture);
                }
                PlayerPrefs.DeleteKey(EDITOR_PREFERENCE);
            }
            if (SoundManager.instance == null)
            {
                // A scene load completes on a later frame, so the routine waits two frames before
                // it goes on.
                SceneManager.LoadScene("Start", LoadSceneMode.Additive);
                yield return null;
                yield return null;
            }
        }

        if (ContinueNailIndex == -1) _nail?.Init();
        else LoadNail(ContinueNailIndex);
        _finger?.Init();
        InitPaintableTextures();
        if (_thumbsPanel != null)
        {
            _thumbsPanel.ShowThumbs(GameType.Colors);
            if (_thumbsPanel.LastFirstBrushCreated != null) SetBrushFromThumb(_thumbsPanel.LastFirstBrushCreated, false);
        }
    }

    protected override void OnDestroy()
    {
        // Another manager may have taken over Instance by now, and its reference must not be
        // cleared.
        if (ReferenceEquals(Instance, this)) Instance = null;
        ContinueNailIndex = -1;
    }

    // ---- painting -------------------------------------------------------------------------------

    public void EnablePainting(bool enable)
    {
        if (_currentPaintableTexture != null) _currentPaintableTexture.enabled = enable;
    }

    public bool InPaintingGameType() => IsPaintingGameType(_currentGameType);

    public static bool IsPaintingGameType(GameType type) => type is GameType.Colors or GameType.Textures or GameType.Covers;

    public void InitPaintableTextures()
    {
        if (_nail == null) return;
        foreach (var layer in new[] { _nail.PaintableTextureBelow, _nail.PaintableTextureAbove })
        {
            if (layer == null) continue;
            layer.SetSize(TEXTURE_SIZE.x, TEXTURE_SIZE.y);
            layer.CreateProperTextureIfNeeded();
        }
        // Colors is the starting type and paints on the lower layer, so this has to agree with the
        // initial _currentGameType.
        _currentPaintableTexture = _nail.PaintableTextureBelow;
        EnablePainting(true);
    }

    // ---- content types --------------------------------------------------------------------------

    /// <summary>Switches the content type: the panel slides out, changes its thumbs and slides back in.</summary>
    public void SetGameType(GameType type)
    {
        // Set before the panel moves, because SetBrushFromThumb, called from the callback below,
        // files the thumb under this type. The click blocker stays up until the panel is back,
        // which keeps presses out of the half-finished switch.
        _currentGameType = type;
        SetClickBlocker(true);
        // Disables the old layer. The callback may then switch _currentPaintableTexture, and the
        // closing EnablePainting(true) reaches the new one.
        EnablePainting(false);
        if (!IsPaintingGameType(type)) SetBrushPickerShown(false);
        if (_thumbsPanel == null) return;
        var panel = _thumbsPanel;
        panel.Hide(() =>
        {
            panel.ShowThumbs(type);
            if (IsPaintingGameType(type))
            {
                SetBrushPickerShown(true);
                // The layer has to be chosen before SetBrushFromThumb, which writes mode, source
                // and brush into the current layer.
                if (_nail != null) _currentPaintableTexture = type == GameType.Covers ? _nail.PaintableTextureAbove : _nail.PaintableTextureBelow;
                // On the first visit to a type nothing is recorded, so the first brush that
                // ShowThumbs has just created is used.
                var thumb = _selectedBrushThumbs.TryGetValue(type, out var recorded) ? recorded : panel.LastFirstBrushCreated;
                if (thumb != null)
                {
                    SetBrushFromThumb(thumb, false);
                    panel.FocusOn(thumb.gameObject);
                }
            }
            panel.Show(() =>
            {
                SetClickBlocker(false);
                if (IsPaintingGameType(type)) EnablePainting(true);
            });
        });
    }

    /// <summary>Applies a brush thumb to the current layer; choosing the chosen thumb again changes nothing.</summary>
    public void SetBrushFromThumb(BrushThumbBase brushThumb, bool playSound)
    {
        if (_selectedBrushThumbs.TryGetValue(_currentGameType, out var recorded) && recorded != null)
        {
            // Both tests are needed. Going from a color to Textures and back finds the same color
            // thumb recorded, but the last kind applied is TextureBrushThumb, so the code goes on
            // and sets the shared layer to color again.
            if (recorded == brushThumb && _lastBrushTypeSelected == brushThumb.GetType()) return;
            recorded.SetMode(false);
        }
        // The layer may have changed since the brush was last set, so it gets the shape and size
        // kept in GameData again.
        RefreshBrush();
        var layer = _currentPaintableTexture;
        switch (brushThumb)
        {
            case CoverBrushThumb cover:
                if (playSound) PlayOneShot(BOTTLE_SOUND);
                layer?.SetMode(PaintableTexture.Mode.PaintCover);
                layer?.SetTexture(cover.GetTexture());
                break;
            case TextureBrushThumb pattern:
                if (playSound) PlayOneShot(BOTTLE_SOUND);
                layer?.SetMode(PaintableTexture.Mode.PaintTexture);
                layer?.SetTexture(pattern.GetTexture());
                break;
            case ColorBrushThumb color:
                if (playSound) PlayOneShot(BOTTLE_SOUND);
                layer?.SetMode(PaintableTexture.Mode.PaintColor);
                layer?.SetColor(color.GetColor());
                break;
            case EraseBrushThumb:
                if (playSound) PlayOneShot(REMOVER_SOUND);
                layer?.SetMode(PaintableTexture.Mode.Erase);
                break;
            default:
                Debug.LogError("No case found for brush type " + brushThumb.GetType().Name);
                return;
        }
        _lastBrushTypeSelected = brushThumb.GetType();
        brushThumb.SetMode(true);
        _selectedBrushThumbs[_currentGameType] = brushThumb;
    }

    /// <summary>Loads and applies a brush texture at a size; the choice holds for every layer and nail of the play-through.</summary>
    public void SetBrushType(BrushTypeButton.Type type, BrushTypeButton.Size size)
    {
        string name;
        switch (type)
        {
            case BrushTypeButton.Type.Normal: name = "brush01"; break;
            case BrushTypeButton.Type.Middle: name = "brush02"; break;
            case BrushTypeButton.Type.Faded: name = "brush03"; break;
            default:
                Debug.LogError("No case found for type " + type);
                return;
        }
        var texture = Velmira.Utils.LoadFromResources<Texture2D>(BRUSHES_PATH + name);
        // A texture that fails to load leaves both the layer's brush and the remembered choice
        // unchanged.
        if (texture == null) return;
        float scale;
        switch (size)
        {
            case BrushTypeButton.Size.Big: scale = 1f; break;
            case BrushTypeButton.Size.Medium: scale = 0.5f; break;
            case BrushTypeButton.Size.Small: scale = 0.2f; break;
            default:
                Debug.LogError("No case found for size " + size);
                return;
        }
        _currentPaintableTexture?.SetBrush(texture, scale, 0f);
        // Remembered only once type, texture and size have all been accepted, because RefreshBrush
        // replays these values on whichever layer is current.
        GameData.CurrentBrushType = type;
        GameData.CurrentBrushSize = size;
    }

    public void RefreshBrush() => SetBrushType(GameData.CurrentBrushType, GameData.CurrentBrushSize);

    // ---- sliders --------------------------------------------------------------------------------

    public void InitSliders()
    {
        if (_scaleSlider == null) return;
        // The scale slider's visibility stands for the whole group of sliders: while it shows, the
        // brush size buttons are hidden and the open type menu is closed.
        _scaleSlider.OnBecomeVisible = () =>
        {
            if (_gameTypeButtonsPanel != null && _gameTypeButtonsPanel.IsOpen) _gameTypeButtonsPanel.ForceClose();
            SetBrushPickerShown(false);
        };
        _scaleSlider.OnBecomeInvisible = () =>
        {
            if (InPaintingGameType()) SetBrushPickerShown(true);
        };
    }

    /// <summary>A press on anything but a placed decoration or a slider deselects the sliders' item.</summary>
    protected override void Update()
    {
        // Nothing is selected while the scale slider is hidden, so the remaining checks run only
        // for a press made with it showing.
        if (!Input.GetMouseButtonDown(0) || _scaleSlider == null || !_scaleSlider.gameObject.activeSelf) return;
        var selected = EventSystem.current != null ? EventSystem.current.currentSelectedGameObject : null;
        if (selected != null)
        {
            var item = selected.GetComponent<NailGamePlayDragInsideAreaItem>();
            if (item != null)
            {
                // The color slider is kept for shapes only. Pressing a gem or sticker after a
                // shape drops the shape from it, while the scale and rotate sliders follow the new
                // item through its selection event.
                if (_colorSlider != null && _colorSlider.gameObject.activeSelf && item.SourceType != typeof(Shape))
                    _colorSlider.DeselectCurrentItem();
                return;
            }
            // A press on a slider is an edit of the selected item, so the selection has to survive
            // it.
            if (selected.GetComponent<ModifyItemsSliderBase>() != null) return;
        }
        _scaleSlider.DeselectCurrentItem();
        _rotateSlider?.DeselectCurrentItem();
        _colorSlider?.DeselectCurrentItem();
        if (InPaintingGameType()) SetBrushPickerShown(true);
    }

    // ---- leaving and coming back ----------------------------------------------------------------

    /// <summary>Bound to the whole-hand button: stores the nail and opens the full-hand view.</summary>
    public void WatchFullHand()
    {
        PlayOneShot(MENU_SOUND);
        StartCoroutine(WatchFullHandRoutine());
    }

    private IEnumerator WatchFullHandRoutine()
    {
        SetClickBlocker(true);
        EnablePainting(false);
        // Lets the current frame finish drawing before the nail is deactivated and the scene
        // changes.
        yield return new WaitForEndOfFrame();
        StoreCurrentNail();
        SceneManager.LoadScene("FullHandView");
    }

    public void StoreCurrentNail()
    {
        if (_nail == null) return;
        // DontDestroyOnLoad works on root objects, so the nail leaves its parent first. True keeps
        // its world placement.
        _nail.transform.SetParent(null, true);
        _nail.SetItemsInteractable(false);
        _nail.RemoveInteractableCommponents();
        _nail.gameObject.SetActive(false);
        DontDestroyOnLoad(_nail.gameObject);
        // An index of -1 marks a nail not stored before. For finger 3 it becomes 3, the name gains
        // "_3" and the nail enters StoredNails. A reopened nail already has its index, so it skips
        // this and its name does not grow again.
        if (_nail.Index == -1)
        {
            _nail.Index = GameData.CurrentFingerIndex;
            _nail.name += "_" + _nail.Index.ToString(CultureInfo.InvariantCulture);
            GameData.StoredNails[GameData.CurrentFingerIndex] = _nail;
        }
    }

    /// <summary>Puts a stored nail, with its paint and decorations, in place of the scene's own nail.</summary>
    public void LoadNail(int index)
    {
        Vector3 position = Vector3.zero, scale = Vector3.one;
        if (_nail != null)
        {
            // The scene's own nail serves as the placement template, so its position and scale are
            // read before it is destroyed.
            position = _nail.transform.localPosition;
            scale = _nail.transform.localScale;
            Destroy(_nail.gameObject);
        }
        if (!GameData.StoredNails.TryGetValue(index, out var stored) || stored == null)
        {
            Debug.LogError("No stored nail for finger " + index);
            // The scene's nail is already being destroyed, so the reference is dropped;
            // InitPaintableTextures and StoreCurrentNail return early on null.
            _nail = null;
            return;
        }
        _nail = stored;
        // False keeps the local values instead of the world placement; the lines below then
        // overwrite them with the scene nail's position and scale and no rotation.
        if (_finger != null) _nail.transform.SetParent(_finger.transform, false);
        _nail.transform.localPosition = position;
        _nail.transform.localScale = scale;
        _nail.transform.localRotation = Quaternion.identity;
        _nail.gameObject.SetActive(true);
        _nail.SetItemsInteractable(true);
        // Storing removed the decorations' bodies and colliders, so they are built anew; without
        // them the trigger callbacks could not tell whether a dragged decoration is still on the
        // nail.
        _nail.AddInteractableCommponents();
    }

    // ---- helpers --------------------------------------------------------------------------------

    private void SetClickBlocker(bool shown)
    {
        if (_clickBlocker != null) _clickBlocker.SetActive(shown);
    }

    private void SetBrushPickerShown(bool shown)
    {
        if (_brushSizeButtonsPanel != null) _brushSizeButtonsPanel.SetActive(shown);
    }

    private static void PlayOneShot(string clip) => SoundManager.instance?.Play(clip, 1f, 1f, 0, false);
}
