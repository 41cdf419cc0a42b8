using Engine;
using Engine.Snapping;
using Engine.UI;
using KelvoCore;
using Salon;

namespace SelectTheme;

/// <summary>The theme choice, built in code: a title, the four cards in a snapping scroll view and their bullets.</summary>
public static class SelectThemeScene
{
    private const string ART = "Art/SelectTheme/";
    public static readonly Vector2 CARD_SIZE = new(640, 800);
    /// <summary>Gap between card rectangles; negative, since the cards are drawn smaller than their rectangles.</summary>
    public const float CARD_SPACING = -100f;
    /// <summary>The bullets' step, also each bullet's touch area: no smaller than a finger on the smallest screen.</summary>
    private static readonly float BULLET_STEP = MathF.Max(90f, UIKit.MinTouchUnits());

    public static void Build(Scene scene)
    {
        var (_, screen) = UIKit.SceneCanvas();
        OuterScenesKit.Backdrop(screen, ART + "background");

        var ribbon = UIKit.Image(screen, "Title", "Art/Common/ribbon", new Vector2(760, 150), new Vector2(0.5f, 1f), new Vector2(0, -92));
        ribbon.type = Image.Type.Sliced;
        ribbon.raycastTarget = false;
        OuterScenesKit.LocalizedLabel(ribbon.transform, "TitleText", "select_theme_title", 64, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(660, 100));

        // the scroll view spans the screen between the title and the bullets
        var view = UIKit.Child(screen, "ThemesScrollView");
        view.anchorMin = new Vector2(0, 0);
        view.anchorMax = new Vector2(1, 1);
        view.offsetMin = new Vector2(0, 140);
        view.offsetMax = new Vector2(0, -165);
        view.gameObject.AddComponent<NonDrawingGraphic>(); // drags on the gaps between cards scroll too
        var content = UIKit.Child(view, "Content");
        content.anchorMin = new Vector2(0, 0);
        content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 0.5f);
        content.anchoredPosition = Vector2.zero;
        content.sizeDelta = Vector2.zero;
        var grid = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        grid.spacing = CARD_SPACING;
        grid.childAlignment = TextAnchor.MiddleLeft;
        grid.childControlWidth = grid.childControlHeight = false;
        grid.childForceExpandWidth = grid.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view;
        scroll.horizontal = true;
        scroll.vertical = false;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        var focus = view.gameObject.AddComponent<ScrollFocusController>();
        focus.AnimationLength = 0.5f;
        var padding = view.gameObject.AddComponent<SelectThemeCardsPadding>();
        padding._content = grid;
        padding._cardWidth = CARD_SIZE.x;

        var cards = new List<SelectThemeButton>();
        for (int theme = 0; theme < Velmira.Constants.THEMES_AMOUNT; theme++) cards.Add(Card(content, theme));

        var bullets = UIKit.Child(screen, "Bullets");
        UIKit.Place(bullets, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(BULLET_STEP * cards.Count, 80));
        for (int i = 0; i < cards.Count; i++) Bullet(bullets, cards[i], i, cards.Count);

        // a narrow strip along the right edge, beside the cards (the thumbnails shrink to its width)
        OuterScenesKit.ThumbnailsZone(screen, new Vector2(1, 0), new Vector2(1, 1), new Vector2(-150, 40), new Vector2(-14, -200));

        var manager = screen.gameObject.AddComponent<SelectThemeManager>();
        manager._buttonsGrid = grid;
        manager._scrollFocusController = focus;
        manager._buttons = cards;
    }

    private static SelectThemeButton Card(RectTransform content, int theme)
    {
        var image = UIKit.Image(content, "ThemeCard" + theme, ART + "card_theme" + theme, CARD_SIZE);
        image.gameObject.AddComponent<Button>();
        image.gameObject.AddComponent<ScrollSnapPoint>();
        // the range on tall screens; other screens narrow it when the card is created
        image.gameObject.AddComponent<ScrollFocusEffect>().SetRange(0.75f, 1f);
        OuterScenesKit.LocalizedLabel(image.transform, "Name", "theme_" + theme, 72, new Vector2(0.5f, 0f), new Vector2(0, 155), new Vector2(440, 100), new Color(0.5f, 0.25f, 0.6f, 1f))
            .GetComponent<Outline>()!.enabled = false;
        // the badge hangs below the card: a tap on it is a tap on the card (children tap it first)
        var badge = UIKit.Image(image.transform, "PlayBadge", ART + "play_badge", null, new Vector2(0.5f, 0f), new Vector2(0, -30));
        var card = image.gameObject.AddComponent<SelectThemeButton>();
        card._index = theme;
        card._playButton = badge.gameObject;
        return card;
    }

    /// <summary>A bullet: a touch area as wide as the bullets' step, with the dot drawn in its middle.</summary>
    private static void Bullet(RectTransform row, SelectThemeButton card, int i, int count)
    {
        var off = UIKit.Sprite(ART + "bullet_off");
        var area = UIKit.Place(UIKit.Child(row, "Bullet" + i), new Vector2(0.5f, 0.5f), new Vector2((i - (count - 1) / 2f) * BULLET_STEP, 0), new Vector2(BULLET_STEP, BULLET_STEP));
        var touch = area.gameObject.AddComponent<NonDrawingGraphic>();
        var image = UIKit.Image(area, "Dot", ART + "bullet_off");
        image.raycastTarget = false;
        image.transform.localScale = Vector3.one * 1.3f;
        area.gameObject.AddComponent<Button>().targetGraphic = touch;
        var bullet = area.gameObject.AddComponent<SelectThemeBullet>();
        bullet._selectButton = card;
        bullet._image = image;
        bullet._unselectedSprite = off;
        bullet._selectedSprite = UIKit.Sprite(ART + "bullet_on");
    }
}

/// <summary>
/// Pads the row of cards so that the first and the last card can reach the middle of the view, and
/// keeps it so when the view's width changes.
/// </summary>
public sealed class SelectThemeCardsPadding : Behaviour
{
    public HorizontalLayoutGroup? _content;
    public float _cardWidth;
    private float _appliedWidth = -1f;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (_content == null) return;
        float width = gameObject.rectTransform.rect.width;
        if (width == _appliedWidth) return;
        _appliedWidth = width;
        int side = Math.Max(0, (int)MathF.Round((width - _cardWidth) / 2f));
        _content.padding = new RectOffset(side, side, 0, 0);
        LayoutRebuilder.ForceRebuildLayoutImmediate(_content.gameObject.rectTransform);
    }
}
