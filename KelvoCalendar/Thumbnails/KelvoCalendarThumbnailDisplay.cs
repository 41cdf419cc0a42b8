using Engine;

namespace KelvoCalendar;

/// <summary>A thumbnail of a popup in the page's thumbnail column.</summary>
public partial class KelvoCalendarThumbnailDisplay : Behaviour
{
    /// <summary>The popup shown.</summary>
    public PopupConfigWrapper? PopupConfigWrapper { get; set; }

    public PopupConfig? PopupConfig => PopupConfigWrapper?.popupConfig;
}
