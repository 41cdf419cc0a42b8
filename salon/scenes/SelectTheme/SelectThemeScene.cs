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
    /// <summary>How far the popup thumbnails' strip reaches in from the right edge.</summary>
    public const float THUMBNAILS_STRIP = 150f;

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

        // low enough that their touch areas stand clear below the focused card's play badge
        var bullets = UIKit.Child(screen, "Bullets");
        UIKit.Place(bullets, new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(BULLET_STEP * cards.Count, 80));
        for (int i = 0; i < cards.Count; i++) Bullet(bullets, cards[i], i, cards.Count);

        // a narrow strip along the right edge, beside the cards (the thumbnails shrink to its width)
        padding._thumbnailsZone = OuterScenesKit.ThumbnailsZone(screen, new Vector2(1, 0), new Vector2(1, 1), new Vector2(-THUMBNAILS_STRIP, 40), new Vector2(-14, -200));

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
        // on the card's name plate, on two lines rather than smaller than a player reads on a card beside the
        // focused one (drawn at half its size) on the smallest screen
        var name = OuterScenesKit.LocalizedLabel(image.transform, "Name", "theme_" + theme, 72, new Vector2(0.5f, 0f), new Vector2(0, 148), new Vector2(440, 112), new Color(0.5f, 0.25f, 0.6f, 1f));
        name.GetComponent<Outline>()!.enabled = false;
        name.horizontalOverflow = HorizontalWrapMode.Wrap;
        name.resizeTextMinSize = UIKit.MinTextSize(0.5f);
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
/// Pads the row of cards so that the first and the last card can reach the middle of the view, and spaces
/// the cards so that the ones beside the focused card (drawn at the focus effect's smallest scale) stand
/// wholly left of the popup thumbnails' strip, or, where the screen is too narrow for that (4:3, squarer
/// and portrait screens), wholly past the screen's edges: a thumbnail never lies over a card. Kept so when
/// the view's width or the focus range changes.
/// </summary>
public sealed class SelectThemeCardsPadding : Behaviour
{
    public HorizontalLayoutGroup? _content;
    public float _cardWidth;
    /// <summary>The popup thumbnails' strip on the right edge.</summary>
    public RectTransform? _thumbnailsZone;

    /// <summary>The designed gap between card rectangles, where the screen is wide enough; negative, since the cards are drawn smaller than their rectangles.</summary>
    public float _spacing = SelectThemeScene.CARD_SPACING;

    /// <summary>The least room between two drawn cards, and between a card and the thumbnails' strip.</summary>
    public const float GAP = 20f;

    private (float width, float zone, float min, float max) _applied = (-1f, 0f, 0f, 0f);

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (_content == null) return;
        var view = gameObject.rectTransform;
        float width = view.rect.width;
        var effect = _content.GetComponentInChildren<Engine.Snapping.ScrollFocusEffect>();
        float min = effect?.MinScale ?? 1f, max = effect?.MaxScale ?? 1f;
        // the strip's left edge, from the view's middle
        float zone = _thumbnailsZone != null ? view.InverseTransformPoint(_thumbnailsZone.TransformPoint(new Vector3(_thumbnailsZone.rect.xMin, 0f, 0f))).x - view.rect.center.x : width / 2f;
        var key = (width, MathF.Round(zone), min, max);
        if (key == _applied) return;
        _applied = key;
        int side = Math.Max(0, (int)MathF.Round((width - _cardWidth) / 2f));
        _content.padding = new RectOffset(side, side, 0, 0);
        _content.spacing = CardStep(width, zone, _cardWidth * max / 2f, _cardWidth * min / 2f, _cardWidth + _spacing) - _cardWidth;
        LayoutRebuilder.ForceRebuildLayoutImmediate(_content.gameObject.rectTransform);
    }

    /// <summary>
    /// The distance between two cards' middles: the designed one where it can be, else the nearest to it that
    /// keeps the neighbour clear of the focused card and <see cref="GAP"/> before the strip, with the card after
    /// it past the screen's edge (shorter at 16:9, longer on the widest screens); where no distance does all
    /// that, long enough for the neighbours to stand past the screen's edges.
    /// </summary>
    public static float CardStep(float viewWidth, float zoneFromMiddle, float focusedHalf, float neighbourHalf, float designed)
    {
        float most = zoneFromMiddle - GAP - neighbourHalf;
        float least = Math.Max(focusedHalf + GAP + neighbourHalf, (viewWidth / 2f + neighbourHalf) / 2f);
        if (least <= most) return Math.Clamp(designed, least, most);
        return Math.Max(designed, viewWidth / 2f + neighbourHalf + GAP);
    }
}
