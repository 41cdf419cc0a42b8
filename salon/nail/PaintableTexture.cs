/*
 * Lets the player paint on a UI image with the pointer. The setters prepare a mode, a source
 * texture or colour, and a brush; SetMode drops the source and any cover pass, so it comes before
 * SetTexture. Update then drives a stroke: PressStart captures the image's position and scale,
 * Paint(bool) spreads stamps along the pointer's path, and Paint(Vector2) clips each stamp to the
 * layer and hands it to the blend for the mode. A frame that painted something is uploaded and
 * keeps the loop sound going. Release or disabling ends the stroke.
 */
using System.Runtime.CompilerServices;
using Engine;
using Engine.Graphics;
using Engine.UI;
using KelvoCore;

[assembly: InternalsVisibleTo("Salon.Tests")]
[assembly: InternalsVisibleTo("Bench")]

namespace NailGamePlay;

/// <summary>
/// A paint layer: owns the texture of the raw image on its object and, while enabled, stamps the
/// brush into it along the pointer's path. Each stamp reads and writes only the block of the layer
/// it touches, in the CPU grid of <see cref="LTexture"/>; a frame's stamps are uploaded once.
/// </summary>
public partial class PaintableTexture : Behaviour
{
    /// <summary>
    /// PaintTexture and PaintCover need a source at least as large as the layer, and PaintCover
    /// also needs a running cover pass. The other modes need just the layer and a brush.
    /// </summary>
    public enum Mode
    {
        PaintTexture = 0,
        PaintColor = 1,
        PaintCover = 2,
        PaintBrush = 3,
        Erase = 4,
    }

    private LTexture? _texture;
    private RectTransform? _rectTrasnform;
    private RawImage? _rawImage;
    private LTexture? _paintFromTexture;
    private Vector2 _imageLeftCorner;
    private Vector2 _lossyScale;
    private Vector2Int _brushSize;
    private int _width;
    private int _height;
    private float _brushStrengh;
    private LTexture? _brush;
    /// <summary>
    /// True from a press until release or disabling, even when the press landed off the layer, so a
    /// drag that starts outside can still paint once it enters.
    /// </summary>
    private bool _isReadyToPaint;
    private Mode _mode;
    private readonly Color32 CLEAR_COLOR;
    // coverage per layer pixel during a cover pass, row by row from the bottom (y * width + x)
    private float[]? _paintedPixelsAlpha;
    /// <summary>
    /// The layer as it was when the cover pass began; null when no pass is running, which is what
    /// IsCoverPassActive tests.
    /// </summary>
    private LTexture? _previousTexture;
    private Color32 _colorToPaintFrom;
    /// <summary>
    /// In screen coordinates, not layer pixels; converted only when a stamp is placed.
    /// </summary>
    private Vector2 _lastPaintPosition;
    /// <summary>
    /// Spacing between stamps, also in screen units, worked out anew at each press.
    /// </summary>
    private float _minPaintDistance;
    private const int SOUND_CHANNEL = 100;
    private bool _isPlayingLoopSound;

    private const string FIRST_STROKE_SOUND = "Apply Nail Polish First Stroke Before Loop";
    private const string ERASE_STROKE_SOUND = "Remove Polish Single Stroke";
    private const string PAINT_LOOP_SOUND = "Apply Nail Polish Loop";
    private const string ERASE_LOOP_SOUND = "Remove Polish Loop";
    private const int MAX_INTERPOLATION_INDEX = 10000;

    /// <summary>
    /// Reused for each press so that reading the corners allocates nothing.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[4];

    public PaintableTexture()
    {
        _brushStrengh = 1f;
        CLEAR_COLOR = new Color32(255, 255, 255, 0);
    }

    /// <summary>The layer (none until it is created).</summary>
    internal LTexture? Layer => _texture;
    internal bool IsReadyToPaint => _isReadyToPaint;
    internal bool IsCoverPassActive => _previousTexture != null;
    internal Vector2Int BrushSize => _brushSize;

    protected override void Awake()
    {
        // The cast gives null when the object has a plain transform; sizing is then skipped and
        // the object's position serves as the corner.
        _rectTrasnform = transform as RectTransform;
        _rawImage = GetComponent<RawImage>();
    }

    // ---- set-up and choice ----------------------------------------------------------------------

    public void SetSize(int width, int height)
    {
        _width = width;
        _height = height;
        if (_rectTrasnform != null)
        {
            _rectTrasnform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
            _rectTrasnform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
        }
    }

    /// <summary>
    /// Creates the layer once and returns at once on later calls, so the setters can call it freely
    /// without losing what is already painted.
    /// </summary>
    public void CreateProperTextureIfNeeded()
    {
        if (_texture != null) return;
        if (_width <= 0 || _height <= 0)
        {
            Debug.LogError("Please use SetSize or SetTexture first.");
            return;
        }
        var texture = new Texture2D(_width, _height, TextureFormat.RGBA32, false) { name = name + "_Layer" };
        if (_rawImage != null) _rawImage.texture = texture;
        // The texture is filled before it is wrapped, so the shared pixel grid starts out
        // transparent.
        SetTextureColor(texture, CLEAR_COLOR);
        // stamps go straight into the texture's pixels
        _texture = new LTexture(texture, sharePixels: true);
    }

    public void SetMode(Mode mode)
    {
        _mode = mode;
        ClearCoverModeData();
        // Forgetting the source makes the next SetTexture run in full even with the same texture,
        // which is how a new cover pass gets started.
        _paintFromTexture = null;
    }

    public void SetTexture(Texture2D? texture)
    {
        if (texture == null)
        {
            Debug.LogError("texture is null!");
            return;
        }
        // Setting the same texture again changes nothing, so a cover pass under way keeps its
        // coverage.
        if (_paintFromTexture != null && ReferenceEquals(_paintFromTexture.MyTexture, texture)) return;
        _paintFromTexture = new LTexture(texture);
        // The first texture defines the layer size if SetSize was not called. This must precede
        // the layer's creation, which refuses a zero size.
        if (_width == 0) SetSize(texture.width, texture.height);
        CreateProperTextureIfNeeded();
        ClearCoverModeData();
        // Starts after the layer exists and the old pass is cleared, because the pass takes a copy
        // of the layer's current pixels.
        if (_mode == Mode.PaintCover && _texture != null) BeginCoverPass(_texture);
    }

    public void SetColor(Color32 color)
    {
        if (_width == 0)
        {
            Debug.LogError("Please use SetSize or SetTexture first.");
            return;
        }
        _colorToPaintFrom = color;
        CreateProperTextureIfNeeded();
        ClearCoverModeData();
    }

    public void SetBrush(Texture2D? brushTexture, float scale, float angle)
    {
        if (brushTexture == null)
        {
            Debug.LogError("texture is null!");
            return;
        }
        var texture = brushTexture;
        if (scale != 1f)
        {
            // Truncated, but at least one pixel: a side of 192 at scale 0.5 gives 96, while 5 at
            // 0.1 gives 0 and is raised to 1.
            int w = Math.Max(1, (int)(texture.width * scale));
            int h = Math.Max(1, (int)(texture.height * scale));
            texture = TextureUtility.Bilinear(texture, w, h);
        }
        if (angle != 0f)
        {
            texture = TextureUtility.Rotate(texture, angle);
            texture.Apply(false);
        }
        // Taken after scaling and rotation, since the size sets both the clipping of stamps and
        // their spacing.
        _brushSize = new Vector2Int(texture.width, texture.height);
        _brush = new LTexture(texture);
    }

    public void SetBrushStrength(float strength)
    {
        if (strength > 1f)
        {
            Debug.LogWarning("strengh can't be more than 1.");
            strength = 1f;
        }
        _brushStrengh = strength;
    }

    /// <summary>Ends the cover pass: the snapshot copy is destroyed and the coverage forgotten.</summary>
    public void ClearCoverModeData()
    {
        _previousTexture?.Clear();
        _previousTexture = null;
        _paintedPixelsAlpha = null;
    }

    // The coverage array is kept from pass to pass: a new pass clears it rather than taking fresh
    // memory whose pages its first stamps would fault in.
    private float[]? _coverageStore;

    private void BeginCoverPass(LTexture layer)
    {
        // One float per pixel: a 4 x 3 layer needs 12, and pixel (1, 2) sits at 2 * 4 + 1 = 9. The
        // stored array is reused only if its length matches exactly.
        int n = layer.Width * layer.Height;
        if (_coverageStore == null || _coverageStore.Length != n) _coverageStore = new float[n];
        Array.Clear(_coverageStore);
        _paintedPixelsAlpha = _coverageStore;
        var snapshot = new Texture2D(layer.Width, layer.Height, TextureFormat.RGBA32, false) { name = name + "_CoverSnapshot" };
        layer.Colors.AsSpan(0, n).CopyTo(snapshot.RawPixels);
        // the stamps read the snapshot texture's own pixels, written just now
        _previousTexture = new LTexture(snapshot, sharePixels: true);
    }

    // ---- lifecycle ------------------------------------------------------------------------------

    protected override void OnDisable()
    {
        // Update no longer runs while disabled, so a release would go unseen; ending the stroke
        // here keeps the loop sound from playing on.
        _isReadyToPaint = false;
        StopLoopSoundIfPlaying();
    }

    protected override void OnDestroy()
    {
        ClearCoverModeData();
        _texture?.Clear();
        _texture = null;
        // Only the reference is dropped: the source texture was handed in by the caller, while the
        // snapshot and the layer were created here and are cleared.
        _paintFromTexture = null;
    }

    /// <summary>The per-frame poll of the primary pointer.</summary>
    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            PressStart();
            // a tap that was pressed and released within this frame ends here too
            if (Input.GetMouseButtonUp(0)) EndStroke();
        }
        else if (Input.GetMouseButton(0))
        {
            // Held but not ready happens when the component was enabled in mid-press. It then
            // starts a new stroke rather than drawing a line from an old position.
            if (_isReadyToPaint) Paint(false);
            else PressStart();
        }
        else if (Input.GetMouseButtonUp(0))
        {
            EndStroke();
        }
    }

    private void EndStroke()
    {
        _isReadyToPaint = false;
        StopLoopSoundIfPlaying();
    }

    private void PressStart()
    {
        if (_brush == null)
        {
            Debug.LogError("Please use SetBrush first.");
            return;
        }
        // Corner and scale must be set before the first Paint, which converts through them. They
        // stay fixed until the next press.
        SetImageLeftCorner();
        var scale = transform.lossyScale;
        _lossyScale = new Vector2(scale.x, scale.y);
        _isReadyToPaint = true;
        // For example, scale 1 with a 192 wide brush gives a step of 20, and scale 2 with a 96
        // wide brush also gives 20.
        _minPaintDistance = (_lossyScale.x * 20f) * (_brushSize.x / 192f);
        ReportWhatCannotPaint();
        if (!Paint(true)) return;
        switch (_mode)
        {
            case Mode.PaintTexture:
            case Mode.PaintColor:
            case Mode.PaintCover:
            case Mode.PaintBrush:
                SoundManager.instance?.Play(FIRST_STROKE_SOUND, 1f, 1f, 0, false);
                break;
            case Mode.Erase:
                SoundManager.instance?.Play(ERASE_STROKE_SOUND, 1f, 1f, 0, false);
                break;
        }
    }

    /// <summary>
    /// One line per stroke for a layer that can't take this mode's paint; its stamps then paint
    /// nothing rather than fail.
    /// </summary>
    private void ReportWhatCannotPaint()
    {
        if (_texture == null)
        {
            Debug.LogError("Please use SetSize or SetTexture first.");
            return;
        }
        // The remaining modes read no source texture, so the checks below do not concern them.
        if (_mode is not (Mode.PaintTexture or Mode.PaintCover)) return;
        if (_paintFromTexture == null || _paintFromTexture.MyTexture == null)
        {
            Debug.LogError("Please use SetTexture first.");
            return;
        }
        if (!SourceCoversLayer(_texture))
        {
            Debug.LogError("Texture [" + _paintFromTexture.MyTexture.name + "] of [" + _paintFromTexture.Width + "x" + _paintFromTexture.Height
                + "] is smaller than the layer [" + _texture.Width + "x" + _texture.Height + "]!");
            return;
        }
        if (_mode == Mode.PaintCover && (_previousTexture == null || _paintedPixelsAlpha == null))
            Debug.LogError("No cover pass is under way, please use SetTexture first.");
    }

    private bool SourceCoversLayer(LTexture layer) =>
        _paintFromTexture != null && _paintFromTexture.MyTexture != null
        && _paintFromTexture.Width >= layer.Width && _paintFromTexture.Height >= layer.Height;

    private void SetImageLeftCorner()
    {
        if (_rectTrasnform == null) { _imageLeftCorner = (Vector2)transform.position; return; }
        _rectTrasnform.GetWorldCorners(_corners);
        // Corner 0 is the bottom left, matching the layer's rows, which count from the bottom.
        _imageLeftCorner = new Vector2(_corners[0].x, _corners[0].y);
    }

    /// <summary>
    /// The result is in layer pixels, not in 0 to 1. With the corner at (100, 50) and scale 2, the
    /// screen point (300, 150) becomes (100, 50).
    /// </summary>
    private Vector2 GetUVPosition(Vector2 screenPoint) =>
        new((screenPoint.x - _imageLeftCorner.x) / _lossyScale.x, (screenPoint.y - _imageLeftCorner.y) / _lossyScale.y);

    /// <summary>One frame's stroke: the stamps between the last position and the pointer, then the pointer.</summary>
    private bool Paint(bool starting)
    {
        var mouse = Input.mousePosition;
        var p = new Vector2(mouse.x, mouse.y);
        int points = 0;
        Vector2 stepVector = Vector2.zero;
        // A step of zero or less, from a zero or mirrored scale, would never get past the distance
        // in the loop below, so such a stroke stamps at the pointer alone.
        if (!starting && _minPaintDistance > 0f)
        {
            float distance = Vector2.Distance(_lastPaintPosition, p);
            float step = _minPaintDistance;
            if (distance > step)
            {
                var direction = (p - _lastPaintPosition).normalized;
                stepVector = direction * step;
                // Counts distance / step rounded up: a distance of 50 with step 20 passes for i =
                // 0, 1 and 2, giving 3 points.
                for (int i = 0; step * i < distance; i++)
                {
                    points++;
                    // Reached when the distance exceeds 10000 steps; the frame is given up before
                    // any stamp is made.
                    if (i == MAX_INTERPOLATION_INDEX)
                    {
                        Debug.LogError("Something went wrong!");
                        return false;
                    }
                }
            }
        }

        bool painted = false;
        for (int i = 0; i < points; i++)
            painted |= Paint(GetUVPosition(_lastPaintPosition + stepVector * (i + 1)));
        // The |= operator evaluates its right side even when painted is already true; a
        // short-circuiting || would skip the stamps after the first hit.
        painted |= Paint(GetUVPosition(p));

        if (painted)
        {
            _texture!.Apply();
            PlayLoopSoundIfNotPlaying();
        }
        else
        {
            // Dragging off the layer silences the loop while the stroke goes on, and coming back
            // restarts it.
            StopLoopSoundIfPlaying();
        }
        // Updated even when nothing was painted, so a path entering from outside is followed from
        // its latest point.
        _lastPaintPosition = p;
        return painted;
    }

    /// <summary>One stamp centred at a layer position; true when its rectangle overlaps the layer.</summary>
    private bool Paint(Vector2 position)
    {
        var layer = _texture;
        var brush = _brush;
        if (layer == null || brush == null) return false;
        // a layer at scale 0 maps every point to infinity or not-a-number: nothing to paint there
        if (!float.IsFinite(position.x) || !float.IsFinite(position.y)) return false;
        int bw = _brushSize.x, bh = _brushSize.y;
        int layerWidth = layer.Width, layerHeight = layer.Height;
        // The half size is an integer division, so a 5 wide brush is shifted by 2, and the cast
        // truncates toward zero.
        int x0 = (int)(position.x - bw / 2);
        int y0 = (int)(position.y - bh / 2);
        // Rejecting stamps with no overlap first guarantees that the clipped width and height
        // below are at least 1.
        if (x0 <= -bw || y0 <= -bh || x0 >= layerWidth || y0 >= layerHeight) return false;

        int layerX = Math.Max(x0, 0), layerY = Math.Max(y0, 0);
        // The part cut off at the left or bottom is skipped in the brush too: with a 10 wide brush
        // and x0 = -2, layerX is 0, brushX is 2 and w is 8 on a wide enough layer.
        int brushX = Math.Max(-x0, 0), brushY = Math.Max(-y0, 0);
        int w = Math.Min(x0 + bw, layerWidth) - layerX;
        int h = Math.Min(y0 + bh, layerHeight) - layerY;

        var block = new Block(layerX, layerY, brushX, brushY, w, h);
        switch (_mode)
        {
            case Mode.PaintTexture:
                // Checked again for each stamp, because ReportWhatCannotPaint only logs and lets
                // the stroke continue.
                if (!SourceCoversLayer(layer)) return false;
                StampPattern(layer, brush, _paintFromTexture!, block);
                break;
            case Mode.PaintColor:
                StampColor(layer, brush, block);
                break;
            case Mode.PaintCover:
                if (!SourceCoversLayer(layer) || _previousTexture == null || _paintedPixelsAlpha == null) return false;
                StampCover(layer, brush, _paintFromTexture!, _previousTexture, _paintedPixelsAlpha, block);
                break;
            case Mode.PaintBrush:
                StampBrush(layer, brush, block);
                break;
            case Mode.Erase:
                StampErase(layer, brush, block);
                break;
        }
        // Limited to the clipped rectangle; the upload itself waits for Apply at the end of the
        // frame's stroke.
        layer.WriteThrough(layerX, layerY, w, h);
        return true;
    }

    private static void SetTextureColor(Texture2D texture, Color32 color)
    {
        Array.Fill(texture.RawPixels, color);
        texture.Apply(false);
    }

    // ---- the painting loop sound ----------------------------------------------------------------

    private void PlayLoopSoundIfNotPlaying()
    {
        // Called on each painting frame, so the flag keeps the loop from being restarted every
        // time.
        if (_isPlayingLoopSound) return;
        switch (_mode)
        {
            case Mode.PaintTexture:
            case Mode.PaintColor:
            case Mode.PaintCover:
            case Mode.PaintBrush:
                SoundManager.instance?.Play(PAINT_LOOP_SOUND, 1.2f, 1f, SOUND_CHANNEL, true);
                _isPlayingLoopSound = true;
                break;
            case Mode.Erase:
                SoundManager.instance?.Play(ERASE_LOOP_SOUND, 1.2f, 1f, SOUND_CHANNEL, true);
                _isPlayingLoopSound = true;
                break;
            default:
                Debug.LogError("No case found for mode " + _mode);
                break;
        }
    }

    private void StopLoopSoundIfPlaying()
    {
        if (!_isPlayingLoopSound) return;
        var sound = SoundManager.instance;
        // The loop has a channel of its own, apart from the single stroke sounds on channel 0, so
        // stopping it leaves those alone.
        if (sound != null && sound.IsPlaying(SOUND_CHANNEL)) sound.Stop(SOUND_CHANNEL);
        _isPlayingLoopSound = false;
    }
}
