using Engine;
using Engine.UI;
using KelvoCalendar.Game.Scripts;
using KelvoCore;

namespace KelvoCalendar;

/// <summary>
/// The scheduler's templates: the popup window, the popup thumbnail, and the two objects kept
/// across scenes (the manager and the game bridge, listed in that order in the extra settings).
/// </summary>
public static class PopupTemplates
{
    public const string MANAGER = "KelvoCalendar/Game/KelvoCalendarManager";
    public const string BRIDGE = "KelvoCalendar/Game/KelvoCalendarBridge";

    private const string ART = "KelvoCalendar/Art/Popup/";
    /// <summary>Room kept between the action button's label and the button's edges (left and right, top and bottom).</summary>
    public static readonly Vector2 BUTTON_LABEL_INSET = new(34, 14);
    /// <summary>The popup window's countdown box: inside the 300-wide pill of the popups' art.</summary>
    public const float WINDOW_TIMER_WIDTH = 270;

    public static void Register()
    {
        Resources.RegisterTemplate(Constants.Resources.POPUP_WINDOW, Template.Of("Popup", BuildPopup));
        Resources.RegisterTemplate(Constants.Resources.POPUP_THUMB, Template.Of("PopupThumb", BuildThumb));
        Resources.RegisterTemplate(MANAGER, Template.Of("KelvoCalendarManager", go => go.AddComponent<KelvoCalendarManager>(), ui: false));
        Resources.RegisterTemplate(BRIDGE, Template.Of("KelvoCalendarBridge", go => go.AddComponent<KelvoCalendarBridge>(), ui: false));
    }

    private static void BuildPopup(GameObject root)
    {
        UIKit.Stretch(root.rectTransform);

        var background = UIKit.Image(root.transform, "Background", ART + "dim");
        UIKit.Stretch(background.rectTransform);
        background.color = new Color(0f, 0f, 0f, 0.6f);
        background.gameObject.AddComponent<CanvasGroup>();

        var content = UIKit.Child(root.transform, "Window");
        UIKit.Place(content, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1000, 700));
        content.gameObject.AddComponent<CanvasGroup>();

        var image = UIKit.Image(content, "Image", null, new Vector2(1000, 700));
        image.raycastTarget = true;

        var button = UIKit.Image(content, "Button", null, new Vector2(380, 140), position: new Vector2(0, -250)).gameObject.AddComponent<Button>();
        // the label keeps inside the button's art (its size comes from the feed's image), shrinking a long text
        var title = UIKit.Label(button.transform, "Title", "", 56, Color.white, new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero);
        UIKit.Stretch(title.rectTransform);
        title.rectTransform.offsetMin = new Vector2(BUTTON_LABEL_INSET.x, BUTTON_LABEL_INSET.y);
        title.rectTransform.offsetMax = new Vector2(-BUTTON_LABEL_INSET.x, -BUTTON_LABEL_INSET.y);
        title.fontStyle = Engine.Graphics.FontStyle.Bold;
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 20;
        title.resizeTextMaxSize = 56;
        var shadow = title.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0.2f, 0.08f, 0.3f, 0.55f);
        shadow.effectDistance = new Vector2(2, -3);

        var close = UIKit.Child(content, "ButtonClose");
        UIKit.Place(close, new Vector2(0.5f, 0.5f), new Vector2(450, 300), new Vector2(110, 110));
        var closeButton = close.gameObject.AddComponent<Button>();
        var closeImage = UIKit.Image(close, "Image", ART + "close_button");
        closeButton.targetGraphic = closeImage;

        // the countdown shrinks to stay on the pill a popup's art gives it (300 wide), three-digit hours included
        var timerText = UIKit.Label(content, "Timer", "", 48, Color.white, new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(WINDOW_TIMER_WIDTH, 64));
        timerText.resizeTextForBestFit = true;
        timerText.resizeTextMinSize = 24;
        timerText.resizeTextMaxSize = 48;
        timerText.gameObject.AddComponent<KelvoCalendarTimer>();

        var display = root.AddComponent<KelvoCalendarPopupDisplay>();
        display.openWindowSoundName = KelvoCore.WindowTemplates.OPEN_SOUND;
        display.window = content.gameObject;
        display._image = image;
        display._background = background;
        display._timerText = timerText;
        display._button = button;
        display._buttonClose = closeButton;
        display._btnTitle = title;
        button.onClick.AddListener(display.OnActionButtonClicked);
        closeButton.onClick.AddListener(display.OnCloseButtonClicked);
    }

    private static void BuildThumb(GameObject root)
    {
        root.SetActive(false);
        root.rectTransform.sizeDelta = new Vector2(200, 200);
        var frame = root.AddComponent<Image>();
        frame.sprite = UIKit.Sprite(ART + "thumb_frame");
        root.AddComponent<CanvasGroup>();
        var button = root.AddComponent<Button>();
        button.targetGraphic = frame;

        var image = UIKit.Image(root.transform, "Image", null, new Vector2(180, 180));
        image.raycastTarget = false;

        // the countdown sits on a pill inside the thumbnail's bottom edge and shrinks to fit it
        // the countdown written on its pill (the thumbnail sizes both to the text when it shows, see KelvoCalendarThumbnailDisplay)
        var pill = UIKit.Image(root.transform, "TimerBackground", ART + "timer_bg", new Vector2(170, 50), new Vector2(0.5f, 0f), new Vector2(0, 30));
        pill.type = Image.Type.Sliced;
        pill.raycastTarget = false;
        var timerText = UIKit.Label(pill.transform, "Timer", "", 34, Color.white, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(130, 38));
        timerText.fontStyle = Engine.Graphics.FontStyle.Bold;
        timerText.resizeTextMaxSize = 34;
        timerText.gameObject.AddComponent<KelvoCalendarTimer>();

        var thumb = root.AddComponent<KelvoCalendarThumbnailDisplay>();
        thumb._image = image;
        thumb._timerText = timerText;
        thumb._timerBackground = pill;
        button.onClick.AddListener(thumb.OnClick);
    }
}
