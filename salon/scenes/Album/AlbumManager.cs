using Engine;
using Engine.Events;
using Engine.Graphics;
using Engine.UI;
using KelvoCore;
using Salon;

namespace Album;

/// <summary>The album scene's controller: it shows a tapped picture in the full view.</summary>
public sealed class AlbumManager : Behaviour
{
    public static AlbumManager? Instance { get; private set; }

    public PictureFullView? _pictureFullView;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowPicture(Sprite? sprite)
    {
        if (_pictureFullView == null) { Debug.LogError("AlbumManager: _pictureFullView is null"); return; }
        _pictureFullView.Show(sprite);
    }
}

/// <summary>The overlay that shows one picture over the whole album; inactive until a picture is shown.</summary>
public sealed class PictureFullView : Behaviour
{
    public Image? _image;

    public void Show(Sprite? sprite)
    {
        OuterScenesKit.PlaySound("Buttons Right Menu");
        if (_image != null) _image.sprite = sprite;
        gameObject.SetActive(true);
    }

    public void Hide()
    {
        OuterScenesKit.PlaySound("Buttons Right Menu");
        gameObject.SetActive(false);
    }
}

/// <summary>One thumbnail cell; a tap loads the full picture once and shows it.</summary>
public sealed class PictureItem : Behaviour, IPointerClickHandler
{
    public Image? _image;
    /// <summary>The room for the picture inside the cell's frame; a picture of another shape is shrunk to fit it (none: native size).</summary>
    public Vector2 _pictureRoom;
    private string _pictureName = "";
    private Sprite? _pictureSprite;

    public string PictureName => _pictureName;

    public void Init(Sprite sprite, string pictureName)
    {
        if (_image != null)
        {
            _image.sprite = sprite;
            _image.SetNativeSize();
            FitInto(_pictureRoom);
        }
        _pictureName = pictureName;
        _pictureSprite = null;
    }

    /// <summary>The picture, at its native size, scaled to fit the room inside the cell's frame (pictures taken on a screen of another shape keep their own shape).</summary>
    public void FitInto(Vector2 room)
    {
        _pictureRoom = room;
        if (_image == null) return;
        var size = _image.rectTransform.sizeDelta;
        if (room.x > 0 && room.y > 0 && size.x > 0 && size.y > 0)
        {
            float scale = Math.Min(room.x / size.x, room.y / size.y);
            _image.transform.localScale = new Vector3(scale, scale, 1f);
        }
    }

    /// <summary>
    /// Where the cell draws its thumbnail larger than the thumbnail's own pixels (<paramref name="pixelsPerUnit"/>
    /// screen pixels to a unit of the cell), the cell shows the full picture instead; a missing full picture
    /// leaves the thumbnail.
    /// </summary>
    public void ShowSharpAt(float pixelsPerUnit)
    {
        if (_image?.sprite is not { } shown) return;
        float drawnPixels = _image.rectTransform.rect.height * _image.transform.localScale.y * pixelsPerUnit;
        if (drawnPixels <= shown.rect.height * SHARP_ZOOM || !TryLoadPicture(out var picture, logMissing: false) || shown == picture) return;
        _image.sprite = picture;
        _image.SetNativeSize();
        FitInto(_pictureRoom);
    }

    /// <summary>How far past its own pixels a thumbnail may be drawn before the full picture takes its place.</summary>
    private const float SHARP_ZOOM = 1.1f;

    private bool TryLoadPicture([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Sprite? picture, bool logMissing)
    {
        if (_pictureSprite == null)
        {
            string name = Velmira.Constants.ALBUM_PICTURE_PREFIX + _pictureName;
            var files = FileManager.instance;
            if (files == null || !files.TryLoadTexture(name, out var texture) || texture == null)
            {
                if (logMissing) Debug.LogError("No picture with name " + name + " found");
                picture = null;
                return false;
            }
            _pictureSprite = KelvoCore.Utils.CreateSprite(texture, SpriteMeshType.FullRect);
        }
        picture = _pictureSprite;
        return true;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!TryLoadPicture(out var picture, logMissing: true)) return;
        if (AlbumManager.Instance == null) { Debug.LogError("PictureItem: AlbumManager.Instance is null"); return; }
        AlbumManager.Instance.ShowPicture(picture);
    }

    protected override void OnDestroy()
    {
        if (_image != null) _image.sprite = null;
    }
}
