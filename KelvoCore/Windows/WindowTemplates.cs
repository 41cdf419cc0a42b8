using Engine;
using Engine.Graphics;
using Engine.UI;

namespace KelvoCore;

/// <summary>
/// The framework's window templates ("KelvoCore/Windows/" + name), built in code, and the children of
/// the window manager's object (the parental gate, the toast). Other windows of the framework register
/// themselves the same way with <see cref="RegisterWindow"/> and dress themselves with <see cref="Frame(Window, Vector2, Vector2, string, bool)"/>.
/// </summary>
public static class WindowTemplates
{
    public const string ART = Constants.Resources.ROOT + "/Art/Windows/";
    public const string OPEN_SOUND = "Window Open";
    public const string GATE_OPEN_SOUND = "Parental Gate Open";
    public const string GATE_WRONG_SOUND = "Parental Gate Wrong";

    public static readonly Color Ink = new(0.36f, 0.2f, 0.55f, 1f);
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>The parts every framed window has.</summary>
    public readonly record struct WindowFrame(RectTransform Root, Image Backdrop, Image Panel, Image Header, Text Title);

    public static bool Landscape => Screen.width > Screen.height;

    public static void Register()
    {
        RegisterWindow(Constants.WindowsNames.ForParents, BuildForParents);
        RegisterWindow(Constants.WindowsNames.PrivacyPolicy, go =>
        {
            var window = go.AddComponent<PrivacyPolicy>();
            window.text = BuildTextWindow(window, "privacy_policy_title");
        });
        RegisterWindow(Constants.WindowsNames.TermsOfUse, go =>
        {
            var window = go.AddComponent<TermsOfUse>();
            window.text = BuildTextWindow(window, "terms_of_use_title");
        });
        RegisterWindow(Constants.WindowsNames.Message, BuildMessage);
        RegisterWindow(NativeDialogWindow.WINDOW_NAME, BuildNativeDialog);
    }

    /// <summary>Registers a window template under "KelvoCore/Windows/" + name; the template's name is the window's name.</summary>
    public static void RegisterWindow(string windowName, Action<GameObject> fill) =>
        Resources.RegisterTemplate(WindowManager.WINDOWS_PATH + windowName, Template.Of(windowName, fill));

    // ---- building blocks -------------------------------------------------------------------

    /// <summary>Space kept free around a window's panel, so its corners (the close button) stay on screen.</summary>
    public const float SCREEN_MARGIN = 20;

    /// <summary>
    /// Dresses a window's object: it fills the screen, a dim backdrop catches every touch behind it,
    /// and a panel sits in the middle with a header ribbon holding the title (a language key, or plain
    /// text when <paramref name="titleIsKey"/> is false). The panel keeps its designed size where the
    /// screen has room and shrinks to the screen where it has not. The window gets the framework's open sound.
    /// </summary>
    public static WindowFrame Frame(Window window, Vector2 landscapeSize, Vector2 portraitSize, string title, bool titleIsKey = true) =>
        Frame(window, () => Landscape ? landscapeSize : portraitSize, title, titleIsKey);

    /// <summary>
    /// The same, with the panel's designed size for the screen as it is; the panel and its header take it
    /// again whenever the screen changes size (a window stays open through a resize). Whatever a window puts
    /// on its panel is anchored to the panel, or placed with <see cref="ScreenLayout"/> where it depends on the screen.
    /// </summary>
    public static WindowFrame Frame(Window window, Func<Vector2> designedSize, string title, bool titleIsKey = true)
    {
        window.openWindowSoundName = OPEN_SOUND;
        var root = UIKit.Stretch(window.gameObject.rectTransform);
        var backdrop = UIKit.Backdrop(root, ART + "dim");
        backdrop.raycastTarget = true;
        backdrop.color = new Color(1f, 1f, 1f, 0.85f);

        var panel = UIKit.Image(root, "Panel", ART + "window_panel", UIKit.FitOnScreen(designedSize(), SCREEN_MARGIN), Center, Vector2.zero);
        panel.type = Image.Type.Sliced;

        var header = UIKit.Image(panel.transform, "Header", ART + "window_header", new Vector2(720, HEADER_HEIGHT), Top, new Vector2(0, -HEADER_BELOW_TOP));
        header.type = Image.Type.Sliced;
        header.raycastTarget = false;
        var titleText = titleIsKey
            ? LocalizedLabel(header.transform, "Title", title, 60, Color.white, Center, Vector2.zero, Vector2.zero)
            : UIKit.Label(header.transform, "Title", title, 60, Color.white, Center, Vector2.zero, Vector2.zero);
        titleText.fontStyle = FontStyle.Bold;
        titleText.resizeTextForBestFit = true;
        titleText.resizeTextMinSize = 28;
        titleText.resizeTextMaxSize = 60;
        ScreenLayout.Place(panel, () =>
        {
            var size = UIKit.FitOnScreen(designedSize(), SCREEN_MARGIN);
            panel.rectTransform.sizeDelta = size;
            header.rectTransform.sizeDelta = new Vector2(MathF.Min(size.x - 160, 720), HEADER_HEIGHT);
            header.rectTransform.anchoredPosition = new Vector2(0, -HEADER_BELOW_TOP - HeaderDrop(size.y));
            titleText.rectTransform.sizeDelta = header.rectTransform.sizeDelta - new Vector2(60, 20);
        });
        return new WindowFrame(root, backdrop, panel, header, titleText);
    }

    /// <summary>The header ribbon's height; its middle stands this far below the panel's top, so it reaches above the panel.</summary>
    private const float HEADER_HEIGHT = 130, HEADER_BELOW_TOP = 20;

    /// <summary>The least room between what reaches past a panel (its header, its close button) and the screen's edges.</summary>
    private const float SCREEN_EDGE_ROOM = 10;

    /// <summary>
    /// How far the header moves down into a panel of this height, so that it stays clear of the screen's top
    /// where the panel reaches near it: 0 where the screen has room above the panel, at most 35 (a panel as
    /// tall as the screen allows).
    /// </summary>
    public static float HeaderDrop(float panelHeight) =>
        PullIn(HEADER_HEIGHT / 2f - HEADER_BELOW_TOP, (UIKit.CanvasSize().y - panelHeight) / 2f);

    /// <summary>
    /// How far a part that reaches <paramref name="reach"/> past a panel's edge moves in, where the screen leaves
    /// <paramref name="room"/> beyond that edge, so that it keeps <see cref="SCREEN_EDGE_ROOM"/> from the screen's edge.
    /// </summary>
    private static float PullIn(float reach, float room) => MathF.Max(0f, reach + SCREEN_EDGE_ROOM - room);

    /// <summary>
    /// The round close button in the panel's top right corner, reaching a little past it; where the panel comes
    /// near the screen's edges (a panel as large as the screen allows), it moves in to stay clear of them.
    /// </summary>
    public static Button CloseButton(Image panel, Action onClick)
    {
        var button = UIKit.Button(panel.transform, "Close", ART + "button_close", new Vector2(1f, 1f), new Vector2(-CLOSE_IN, -CLOSE_IN));
        var rt = button.gameObject.rectTransform;
        ScreenLayout.Place(panel, () =>
        {
            var room = (UIKit.CanvasSize() - panel.rectTransform.sizeDelta) / 2f;
            var reach = rt.sizeDelta / 2f - new Vector2(CLOSE_IN, CLOSE_IN);
            rt.anchoredPosition = -new Vector2(CLOSE_IN + PullIn(reach.x, room.x), CLOSE_IN + PullIn(reach.y, room.y));
        });
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>The close button's middle stands this far in from the panel's top right corner.</summary>
    private const float CLOSE_IN = 45;

    /// <summary>What a capsule's label leaves free of the capsule (both sides together): its rounded ends and a rim.</summary>
    public static readonly Vector2 PILL_LABEL_MARGIN = new(90, 36);

    /// <summary>A capsule button ("blue", "green", "grey" or "pink") with a centred label (a language key, or plain text).</summary>
    public static Button PillButton(Transform parent, string name, string color, string label, bool labelIsKey, Vector2 anchor, Vector2 position, Vector2 size, out Text labelText)
    {
        var button = UIKit.Button(parent, name, ART + "button_pill_" + color, anchor, position, size);
        var image = button.GetComponent<Image>();
        if (image != null) image.type = Image.Type.Sliced;
        labelText = labelIsKey
            ? LocalizedLabel(button.transform, "Label", label, 46, Color.white, Center, Vector2.zero, size - PILL_LABEL_MARGIN)
            : UIKit.Label(button.transform, "Label", label, 46, Color.white, Center, Vector2.zero, size - PILL_LABEL_MARGIN);
        labelText.fontStyle = FontStyle.Bold;
        labelText.resizeTextForBestFit = true;
        labelText.resizeTextMinSize = 18;
        labelText.resizeTextMaxSize = 46;
        return button;
    }

    /// <summary>A text element that shows a language key's sentence in the chosen language.</summary>
    public static Text LocalizedLabel(Transform parent, string name, string key, int fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var label = UIKit.Label(parent, name, key, fontSize, color, anchor, position, size);
        label.gameObject.AddComponent<LocalizedText>().key = key;
        return label;
    }

    /// <summary>A vertical scroll view filling the panel below its header; its content grows with its children.</summary>
    private static ScrollRect ScrollView(Image panel, float headerSpace, float bottomSpace, out RectTransform content)
    {
        var view = UIKit.Child(panel.transform, "Scroll View");
        UIKit.Stretch(view);
        view.offsetMin = new Vector2(40, bottomSpace);
        view.offsetMax = new Vector2(-40, -headerSpace);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // the view's own touch area, so a drag anywhere in it scrolls
        view.gameObject.AddComponent<NonDrawingGraphic>();

        var viewport = UIKit.Child(view, "Viewport");
        UIKit.Stretch(viewport);
        viewport.gameObject.AddComponent<RectMask2D>();

        content = UIKit.Child(viewport, "Content");
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.zero;
        content.sizeDelta = Vector2.zero;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        scroll.viewport = viewport;
        scroll.content = content;
        return scroll;
    }

    private static VerticalLayoutGroup Column(RectTransform content, RectOffset padding, float spacing)
    {
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = padding;
        layout.spacing = spacing;
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;
        layout.childControlHeight = false;
        layout.childForceExpandHeight = false;
        return layout;
    }

    // ---- the parents' section --------------------------------------------------------------

    private static void BuildForParents(GameObject go)
    {
        var window = go.AddComponent<ForParents>();
        // in landscape the panel grows by the sides the content's padding takes on wide screens, so the
        // buttons keep their room there
        static float LandscapeWidth()
        {
            var landscapePadding = ForParents.LandscapePadding();
            return 1300 + landscapePadding.left + landscapePadding.right - 20;
        }
        var frame = Frame(window, () => Landscape ? new Vector2(LandscapeWidth(), PARENTS_LANDSCAPE_HEIGHT) : new Vector2(880, 1450), "for_parents_title");
        var icon = UIKit.Image(frame.Header.transform, "Icon", ART + "icon_parents", new Vector2(120, 120), new Vector2(0f, 0.5f), Vector2.zero);
        icon.raycastTarget = false;
        CloseButton(frame.Panel, window.CloseWindow);

        var scroll = ScrollView(frame.Panel, 125, 30, out var content);
        var column = Column(content, new RectOffset(10, 10, 0, 0), Landscape ? 16 : 24);

        // the about panel: its height is set when the window opens, from the screen's shape
        var about = UIKit.Child(content, "About");
        about.sizeDelta = new Vector2(0, 536);
        var aboutText = LocalizedLabel(about, "Text", "for_parents_about", 40, Ink, Center, Vector2.zero, Vector2.zero);
        UIKit.Stretch(aboutText.rectTransform);
        aboutText.rectTransform.offsetMin = new Vector2(20, 10);
        aboutText.rectTransform.offsetMax = new Vector2(-20, -10);
        aboutText.horizontalOverflow = HorizontalWrapMode.Wrap;
        aboutText.resizeTextForBestFit = true;
        aboutText.resizeTextMinSize = 24;
        // no larger than its own size: a right-to-left text is broken into lines at that size, and a larger
        // one would have the renderer wrap those lines again
        aboutText.resizeTextMaxSize = 40;

        var buttons = new (string name, string color, string icon, string key, Action onClick)[]
        {
            ("Rate", "green", "icon_rate", "for_parents_rate", window.RateApp),
            ("Privacy", "blue", "icon_privacy", "for_parents_privacy", window.PrivacyPolicy),
            ("Terms", "pink", "icon_terms", "for_parents_terms", window.TermsOfUse),
        };
        // in landscape a row of three cards as wide as the content allows: the icon on top, a label of up to
        // two lines below; in portrait a column of capsules. Both are made; the screen's shape shows one.
        var cardsRow = UIKit.Child(content, "Buttons");
        cardsRow.sizeDelta = new Vector2(0, PARENTS_CARD_HEIGHT + 10);
        var cards = buttons.Select(b => ParentsCard(cardsRow, b, Vector2.zero, new Vector2(380, PARENTS_CARD_HEIGHT))).ToArray();
        var capsuleRows = new List<GameObject>();
        foreach (var b in buttons)
        {
            var row = UIKit.Child(content, b.name + "Row");
            row.sizeDelta = new Vector2(0, 150 + 10);
            ParentsButton(row, b, Vector2.zero, new Vector2(560, 150));
            capsuleRows.Add(row.gameObject);
        }
        ScreenLayout.Place(content, () =>
        {
            bool landscape = Landscape;
            column.spacing = landscape ? 16 : 24;
            cardsRow.gameObject.SetActive(landscape);
            foreach (var row in capsuleRows) row.SetActive(!landscape);
            if (!landscape) return;
            var landscapePadding = ForParents.LandscapePadding();
            float room = frame.Panel.rectTransform.sizeDelta.x - 80 - landscapePadding.left - landscapePadding.right;
            var size = new Vector2(MathF.Min(380, (room - 2 * PARENTS_CARD_GAP) / 3), PARENTS_CARD_HEIGHT);
            for (int i = 0; i < cards.Length; i++) LayOutParentsCard(cards[i], new Vector2((i - 1) * (size.x + PARENTS_CARD_GAP), 0), size);
        });

        window.scrollRect = scroll;
        window.scrollContent = content;
        window.aboutRectTransform = about;
    }

    /// <summary>
    /// The parents' panel in landscape: as tall as the about panel (at most 563 on the widest screens), the
    /// row of cards and the header leave, so that the cards show without scrolling.
    /// </summary>
    private const float PARENTS_LANDSCAPE_HEIGHT = 900;
    private const float PARENTS_CARD_HEIGHT = 180, PARENTS_CARD_GAP = 20;

    /// <summary>
    /// A capsule button of the parents' section (portrait): its icon on the left, its label beside it, on two
    /// lines when one does not hold it at a readable size.
    /// </summary>
    private static void ParentsButton(RectTransform parent, (string name, string color, string icon, string key, Action onClick) b, Vector2 position, Vector2 size)
    {
        var button = PillButton(parent, b.name, b.color, b.key, true, Center, position, size, out var label);
        // between the icon and the capsule's rounded end, with room to spare on both sides
        label.rectTransform.anchoredPosition = new Vector2(52, 0);
        label.rectTransform.sizeDelta = new Vector2(size.x - 176, 76);
        ReadableTwoLines(label, 38);
        var icon = UIKit.Image(button.transform, "Icon", ART + b.icon, new Vector2(100, 100), new Vector2(0f, 0.5f), new Vector2(62, 0));
        icon.raycastTarget = false;
        button.onClick.AddListener(b.onClick);
    }

    /// <summary>
    /// A card of the parents' section (landscape), on the capsule's art: its icon at the top of the coloured
    /// face, its label of up to two lines below (the face leaves the art's rim, 22 at the top and 30 at the bottom).
    /// </summary>
    private static RectTransform ParentsCard(RectTransform parent, (string name, string color, string icon, string key, Action onClick) b, Vector2 position, Vector2 size)
    {
        var button = PillButton(parent, b.name, b.color, b.key, true, Center, position, size, out var label);
        // along the card's width less 35 on either side, however wide the card is made
        var rt = UIKit.Place(label.rectTransform, new Vector2(0.5f, 0f), new Vector2(0, 64), new Vector2(size.x - 70, 60));
        rt.anchorMin = new Vector2(0f, 0f);
        rt.anchorMax = new Vector2(1f, 0f);
        rt.sizeDelta = new Vector2(-70, 60);
        ReadableTwoLines(label, 30);
        var icon = UIKit.Image(button.transform, "Icon", ART + b.icon, new Vector2(60, 60), new Vector2(0.5f, 1f), new Vector2(0, -54));
        icon.raycastTarget = false;
        button.onClick.AddListener(b.onClick);
        return button.gameObject.rectTransform;
    }

    private static void LayOutParentsCard(RectTransform card, Vector2 position, Vector2 size)
    {
        card.anchoredPosition = position;
        card.sizeDelta = size;
    }

    /// <summary>A label that wraps onto a second line rather than shrinking below what the smallest screen shows readably.</summary>
    private static void ReadableTwoLines(Text label, int maxSize)
    {
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.resizeTextMaxSize = maxSize;
        label.resizeTextMinSize = UIKit.MinTextSize();
    }

    /// <summary>
    /// A window's message in ink, filling its panel less <paramref name="leftBottom"/> and <paramref name="rightTop"/>
    /// (moved by <paramref name="position"/>): it wraps, and shrinks from <paramref name="fontSize"/> down to 22 to fit.
    /// </summary>
    private static Text WrappedMessage(Transform panel, string name, int fontSize, Vector2 position, Vector2 leftBottom, Vector2 rightTop)
    {
        var text = UIKit.Label(panel, name, "", fontSize, Ink, Center, position, Vector2.zero);
        Inset(text.rectTransform, leftBottom, rightTop);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 22;
        text.resizeTextMaxSize = fontSize;
        return text;
    }

    // ---- text windows and the message box --------------------------------------------------

    /// <summary>A framed window with a close button and a scrolling text; answers the text element.</summary>
    private static Text BuildTextWindow(Window window, string titleKey)
    {
        var frame = Frame(window, new Vector2(1400, 840), new Vector2(880, 1500), titleKey);
        CloseButton(frame.Panel, window.CloseWindow);
        ScrollView(frame.Panel, 125, 40, out var content);
        Column(content, new RectOffset(20, 20, 10, 30), 0);
        var body = UIKit.Label(content, "Text", "", 34, Ink, Top, Vector2.zero, new Vector2(0, 100));
        body.alignment = TextAnchor.UpperLeft;
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        body.verticalOverflow = VerticalWrapMode.Overflow;
        body.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return body;
    }

    private static void BuildMessage(GameObject go)
    {
        var window = go.AddComponent<Message>();
        var frame = Frame(window, new Vector2(1100, 640), new Vector2(860, 900), "", titleIsKey: false);
        var text = WrappedMessage(frame.Panel.transform, "Text", 42, new Vector2(0, 10), new Vector2(70, 210), new Vector2(70, 190));
        var button = PillButton(frame.Panel.transform, "GotIt", "green", "message_ok", true, Bottom, new Vector2(0, 110), new Vector2(380, 140), out var buttonText);
        button.onClick.AddListener(window.GotIt);
        window.title = frame.Title;
        window.text = text;
        window.buttonText = buttonText;
    }

    private static void BuildNativeDialog(GameObject go)
    {
        var window = go.AddComponent<NativeDialogWindow>();
        var frame = Frame(window, new Vector2(1100, 600), new Vector2(860, 860), "", titleIsKey: false);
        var message = WrappedMessage(frame.Panel.transform, "Message", 44, new Vector2(0, 20), new Vector2(70, 210), new Vector2(70, 170));
        var yes = PillButton(frame.Panel.transform, "Positive", "green", "", false, Bottom, new Vector2(-230, 110), new Vector2(360, 140), out var yesText);
        var no = PillButton(frame.Panel.transform, "Negative", "grey", "", false, Bottom, new Vector2(230, 110), new Vector2(360, 140), out var noText);
        ScreenLayout.Place(frame.Panel, () =>
        {
            float half = MathF.Min(230, frame.Panel.rectTransform.sizeDelta.x / 4);
            yes.gameObject.rectTransform.anchoredPosition = new Vector2(-half, 110);
            no.gameObject.rectTransform.anchoredPosition = new Vector2(half, 110);
        });
        yes.onClick.AddListener(window.OnPositive);
        no.onClick.AddListener(window.OnNegative);
        window.title = frame.Title;
        window.message = message;
        window.positiveText = yesText;
        window.negativeText = noText;
    }

    /// <summary>Makes a rectangle as wide as its parent less <paramref name="side"/> on each side, keeping its height and its place.</summary>
    private static void AcrossLessSides(RectTransform rt, float side)
    {
        var position = rt.anchoredPosition;
        float height = rt.sizeDelta.y;
        rt.anchorMin = new Vector2(0f, rt.anchorMin.y);
        rt.anchorMax = new Vector2(1f, rt.anchorMax.y);
        rt.sizeDelta = new Vector2(-2 * side, height);
        rt.anchoredPosition = position;
    }

    /// <summary>Stretches a rectangle over its parent, less the given insets (left and bottom, right and top), whatever the parent's size.</summary>
    public static RectTransform Inset(RectTransform rt, Vector2 leftBottom, Vector2 rightTop)
    {
        UIKit.Stretch(rt);
        rt.offsetMin = leftBottom;
        rt.offsetMax = -rightTop;
        return rt;
    }

    // ---- the window manager's own children -------------------------------------------------

    /// <summary>
    /// Gives the window manager its sounds, the exit dialog, the parental gate and the toast. Windows are
    /// put just before the gate, so the gate and the toast after it draw above every window.
    /// </summary>
    public static void FillWindowManager(WindowManager manager)
    {
        manager.prentelControlPopUpSoundName = GATE_OPEN_SOUND;
        manager.prentelControlHideSoundName = GATE_WRONG_SOUND;
        manager.androidDialog = manager.gameObject.AddComponent<AndroidDialog>();
        manager.parentalControl = BuildParentalGate(manager.transform);
        manager.notification = BuildToast(manager.transform);
    }

    private static ParentalControl BuildParentalGate(Transform parent)
    {
        var root = UIKit.Child(parent, "ParentalControl");
        UIKit.Stretch(root);
        var blocker = root.gameObject.AddComponent<Image>();
        blocker.sprite = UIKit.Sprite(ART + "dim");
        blocker.color = new Color(1f, 1f, 1f, 0.85f);
        blocker.enabled = false;
        var gate = root.gameObject.AddComponent<ParentalControl>();
        gate._image = blocker;

        var size = Landscape ? new Vector2(1100, 760) : new Vector2(880, 900);
        var panel = UIKit.Image(root, "Window", ART + "gate_panel", size, Center, Vector2.zero);
        panel.type = Image.Type.Sliced;
        // the gate is made once, with the window manager: its panel takes the screen's shape at every resize
        ScreenLayout.Place(panel, () => panel.rectTransform.sizeDelta = Landscape ? new Vector2(1100, 760) : new Vector2(880, 900));
        var icon = UIKit.Image(panel.transform, "Icon", ART + "gate_icon", new Vector2(130, 130), Top, new Vector2(0, -40));
        icon.raycastTarget = false;
        var title = LocalizedLabel(panel.transform, "Title", "parental_gate_title", 56, Ink, Top, new Vector2(0, -200), new Vector2(size.x - 160, 80));
        AcrossLessSides(title.rectTransform, 80);
        title.fontStyle = FontStyle.Bold;
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 28;
        title.resizeTextMaxSize = 56;
        var message = LocalizedLabel(panel.transform, "Message", "parental_gate_message", 40, Ink, Top, new Vector2(0, -275), new Vector2(size.x - 160, 60));
        AcrossLessSides(message.rectTransform, 80);
        message.resizeTextForBestFit = true;
        message.resizeTextMinSize = 22;
        message.resizeTextMaxSize = 40;
        var drill = UIKit.Label(panel.transform, "Drill", "", 96, Ink, Top, new Vector2(0, -385), new Vector2(size.x - 160, 120));
        AcrossLessSides(drill.rectTransform, 80);
        drill.fontStyle = FontStyle.Bold;

        var answers = new Text[3];
        for (int i = 0; i < answers.Length; i++)
        {
            int slot = i;
            var button = UIKit.Button(panel.transform, "Answer" + i, ART + "gate_answer_button", Bottom, new Vector2((i - 1) * 240, 150), new Vector2(180, 180));
            answers[i] = UIKit.Label(button.transform, "Text", "", 76, Color.white, Center, Vector2.zero, new Vector2(170, 150));
            answers[i].fontStyle = FontStyle.Bold;
            button.onClick.AddListener(() => gate.Hide(slot));
        }
        gate.drill = drill;
        gate.answersTexts = answers;
        gate._window = panel.gameObject;
        panel.gameObject.SetActive(false);
        return gate;
    }

    private static GameObject BuildToast(Transform parent)
    {
        var root = UIKit.Child(parent, "Notification");
        UIKit.Stretch(root);
        var panel = UIKit.Image(root, "Window", ART + "toast_panel", new Vector2(Landscape ? 1000 : 820, 150), Top, new Vector2(0, -140));
        panel.type = Image.Type.Sliced;
        panel.raycastTarget = false;
        ScreenLayout.Place(panel, () => panel.rectTransform.sizeDelta = new Vector2(Landscape ? 1000 : 820, 150));
        var text = WrappedMessage(panel.transform, "Massage", 44, Vector2.zero, new Vector2(45, 15), new Vector2(45, 15));
        var toast = root.gameObject.AddComponent<KelvoNotification>();
        toast.window = panel.gameObject;
        toast.massage = text;
        root.gameObject.SetActive(false);
        return root.gameObject;
    }
}
