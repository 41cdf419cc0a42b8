using Engine;

namespace KelvoCalendar;

public partial class KelvoCalendarThumbnailZone
{
    /// <summary>The number of rows of the column (1 to 5).</summary>
    public int _maxNumberOfThumbs = Constants.Display.MAX_NUMBER_OF_ACTIVE_THUMBNAILS;

    /// <summary>The gap between two rows, in the canvas's units.</summary>
    public float _spacing;

    public float Spacing => _spacing;

    /// <summary>The row count limited to 1..5; a value outside is logged on every read.</summary>
    public int MaxNumberOfThumbs
    {
        get
        {
            if (_maxNumberOfThumbs >= 1 && _maxNumberOfThumbs <= Constants.Display.MAX_NUMBER_OF_ACTIVE_THUMBNAILS) return _maxNumberOfThumbs;
            Debug.LogError("Max Number of Thumbs must be between 1 to 5");
            return Math.Clamp(_maxNumberOfThumbs, 1, Constants.Display.MAX_NUMBER_OF_ACTIVE_THUMBNAILS);
        }
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    /// <summary>The row of a popup's thumbnail in this column.</summary>
    internal int RowOf(PopupConfig popup) => Modulo((popup.thumbnail?.priority ?? 1) - 1, MaxNumberOfThumbs);

    private static int Modulo(int value, int count) => ((value % count) + count) % count;

    /// <summary>
    /// The scale at which a thumbnail of the given size fits the zone's rectangle: no wider than the zone, and,
    /// for a zone at least one thumbnail high, short enough that every row (and the spacing a restored
    /// thumbnail stands lower) fits in its height. A zone without such a size (a mere anchor point) keeps
    /// thumbnails at full size. Never above 1.
    /// </summary>
    public float ThumbScale(Vector2 thumbSize)
    {
        if (thumbSize.x <= 0 || thumbSize.y <= 0) return 1f;
        var rect = gameObject.rectTransform.rect;
        float scale = 1f;
        if (rect.width >= 1f) scale = Math.Min(scale, rect.width / thumbSize.x);
        if (rect.height >= thumbSize.y * scale)
        {
            float rowRoom = (rect.height - Spacing) / MaxNumberOfThumbs - Spacing;
            scale = Math.Min(scale, rowRoom / thumbSize.y);
        }
        return Math.Clamp(scale, MIN_THUMB_SCALE, 1f);
    }

    /// <summary>Thumbnails never shrink below this, so they stay big enough to tap.</summary>
    public const float MIN_THUMB_SCALE = 0.4f;

    /// <summary>The local position, in the canvas's coordinates, half a row below the top of the popup's row.</summary>
    internal Vector3 RowTarget(Transform canvas, PopupConfig popup, float thumbHeight)
    {
        var zone = canvas.InverseTransformPoint(transform.position);
        float row = thumbHeight + Spacing;
        return new Vector3(zone.x, zone.y - row * RowOf(popup) - 0.5f * row, 0f);
    }
}
