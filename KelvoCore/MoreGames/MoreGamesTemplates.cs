using Engine;
using Engine.Graphics;
using Engine.UI;

namespace KelvoCore;

/// <summary>The templates of the "MoreGames" window and its wide banner.</summary>
public static class MoreGamesTemplates
{
    public const string ART = "KelvoCore/Art/Windows/";
    public const string MORE_GAMES_PATH = WindowManager.WINDOWS_PATH + Constants.WindowsNames.MoreGames;
    public const string WIDE_BANNER_PATH = WindowManager.WINDOWS_PATH + "WideBanner";
    /// <summary>The panel's top band that the header ribbon takes (it is centred 20 below the top edge, 130 high), and 10 more.</summary>
    public const float HEADER_SPACE = 95;

    public static void Register()
    {
        Resources.RegisterTemplate(WIDE_BANNER_PATH, Template.Of("WideBanner", BuildWideBanner));
        Resources.RegisterTemplate(MORE_GAMES_PATH, Template.Of(Constants.WindowsNames.MoreGames, BuildMoreGames));
    }

    private static Image Sliced(Transform parent, string name, string sprite)
    {
        var img = UIKit.Image(parent, name, ART + sprite);
        img.type = Image.Type.Sliced;
        return img;
    }

    private static RectTransform Inset(RectTransform rt, float left, float bottom, float right, float top)
    {
        UIKit.Stretch(rt);
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    // ---- more games ----------------------------------------------------------------------------

    private static void BuildWideBanner(GameObject go)
    {
        var root = go.rectTransform;
        root.sizeDelta = new Vector2(853.98f, 308.31f);
        var banner = go.AddComponent<WideBanner>();

        // the root's image is the mask: the banner's picture shows through its rounded shape
        var mask = go.AddComponent<Image>();
        mask.sprite = UIKit.Sprite(ART + "banner_mask");
        mask.type = Image.Type.Sliced;
        go.AddComponent<Mask>();
        go.AddComponent<Button>().onClick.AddListener(banner.TapOnBanner);
        banner.maskImage = mask;

        var picture = UIKit.Image(go.transform, "Banner", null);
        Inset(picture.rectTransform, 0, 0, 0, 0);
        picture.raycastTarget = false;
        banner.bannerImage = picture;

        var tag = Sliced(go.transform, "NameTag", "banner_name_tag");
        UIKit.Place(tag.rectTransform, new Vector2(0, 0), new Vector2(18, 18), new Vector2(200, 80), new Vector2(0, 0));
        tag.raycastTarget = false;
        banner.bannerNameTag = tag.rectTransform;
        // white on the dark tag, with a soft shadow, so the name reads over any banner picture
        var title = UIKit.Label(tag.transform, "Title", "", 44, Color.white, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(600, 70));
        title.fontStyle = FontStyle.Bold;
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        var shadow = title.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0.2f, 0.08f, 0.3f, 0.6f);
        shadow.effectDistance = new Vector2(2, -3);
        banner.gameTitle = title;

        var badge = UIKit.Image(go.transform, "Badge", ART + "more_games_badge_get", new Vector2(120, 120), new Vector2(1, 0), new Vector2(-80, 80));
        badge.raycastTarget = false;
        banner.btnGetFreeImage = badge;
        banner.btnGetFreeSprites = new[] { UIKit.Sprite(ART + "more_games_badge_get"), UIKit.Sprite(ART + "more_games_badge_installed") };
    }

    private static void BuildMoreGames(GameObject go)
    {
        var window = go.AddComponent<MoreGames>();
        var frame = WindowTemplates.Frame(window, new Vector2(1900, 880), new Vector2(925, 1880), "more_games_title");
        var panel = frame.Panel;

        // the scroll view fills the panel below the header, so the first banners start right under it
        // and scrolled banners never pass behind the title
        var scrollRt = Inset(UIKit.Child(panel.transform, "Scroll"), 20, 30, 20, HEADER_SPACE);
        // below the header, also where the header moves down into the panel to stay on the screen
        ScreenLayout.Place(panel, () => scrollRt.offsetMax = new Vector2(-20, -HEADER_SPACE - WindowTemplates.HeaderDrop(panel.rectTransform.sizeDelta.y)));
        scrollRt.SetSiblingIndex(0);
        scrollRt.gameObject.AddComponent<RectMask2D>();
        scrollRt.gameObject.AddComponent<NonDrawingGraphic>();
        var scroll = scrollRt.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        // clamped while the window pops in; the animation's end makes it elastic
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.viewport = scrollRt;

        var content = UIKit.Child(scrollRt, "Content");
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.zero;
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.childAlignment = TextAnchor.UpperCenter;
        column.childControlWidth = true;
        column.childControlHeight = true;
        column.childForceExpandHeight = false;
        column.padding = new RectOffset(0, 0, 0, 30);
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;

        var grid = UIKit.Child(content, "Grid").gameObject.AddComponent<GridLayoutGroup>();
        grid.childAlignment = TextAnchor.UpperCenter;
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 1;

        WindowTemplates.CloseButton(panel, window.CloseWindow);

        // the banner that each game's banner is copied from stays hidden beside the panel
        var prototype = Resources.Load<Template>(WIDE_BANNER_PATH)!.Instantiate(go.transform);
        prototype.SetActive(false);

        window.scrollRect = scroll;
        window.wideBanner = prototype.GetComponent<WideBanner>();
        window.contentLayoutGroup = column;
        window.bannerGridLayoutGroup = grid;
        window.maskSprite = UIKit.Sprite(ART + "banner_mask");

        var animator = go.AddComponent<Animator>();
        var appear = AnimatorClips.Appear;
        appear.endMessage = nameof(MoreGames.StopAnimator);
        animator.defaultClip = appear;
    }
}
