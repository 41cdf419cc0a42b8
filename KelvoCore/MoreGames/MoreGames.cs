using Engine;
using Engine.Graphics;
using Engine.UI;

namespace KelvoCore;

/// <summary>The "MoreGames" window: a scrolling grid of up to 15 wide banners, laid out for the screen's shape.</summary>
public class MoreGames : Window
{
    public const int MAX_BANNERS = 15;

    public ScrollRect? scrollRect;
    public WideBanner? wideBanner;
    public VerticalLayoutGroup? contentLayoutGroup;
    public GridLayoutGroup? bannerGridLayoutGroup;
    public Sprite? maskSprite;

    /// <summary>One row of the layout table.</summary>
    public readonly record struct LayoutRow(Vector2 cell, RectOffset padding, Vector2 spacing, bool twoColumns, float badgeScale, float maskPixelsPerUnit);

    protected override void Awake()
    {
        base.Awake();
        if (bannerGridLayoutGroup != null) _startConstraint = bannerGridLayoutGroup.constraint;
        ApplyLayout();
    }

    /// <summary>The layout row for the screen: portrait when narrower than high (a square screen counts as landscape here).</summary>
    public static LayoutRow LayoutFor(int width, int height)
    {
        float aspect = (float)width / height;
        if (width < height)
        {
            var padding = new RectOffset(0, 0, 30, 30);
            var spacing = new Vector2(30, 30);
            if (aspect <= Constants.AspectRatios.VERY_TALL_SCREEN) return new(new Vector2(830.81f, 299.945f), padding, spacing, false, 0.9f, 250);
            if (aspect <= Constants.AspectRatios.TALL_SCREEN) return new(new Vector2(844.05f, 304.725f), padding, spacing, false, 0.9f, 250);
            return new(new Vector2(853.98f, 308.31f), padding, spacing, false, 0.9f, 250);
        }
        if (aspect >= Constants.AspectRatios.VERY_WIDE_SCREEN) return new(new Vector2(822.204f, 296.838f), new RectOffset(0, 15, 24, 24), new Vector2(32, 50), true, 0.9f, 250);
        if (aspect >= Constants.AspectRatios.WIDE_SCREEN) return new(new Vector2(695.1f, 250.95f), new RectOffset(0, 13, 30, 30), new Vector2(28, 38), true, 0.9f, 350);
        return new(new Vector2(575.94f, 207.93f), new RectOffset(0, 11, 36, 36), new Vector2(23, 33), true, 0.6f, 400);
    }

    private void ApplyLayout()
    {
        var row = ApplyRow();
        var manager = MoreGamesManager.instance;
        if (manager == null || wideBanner == null || bannerGridLayoutGroup == null) return;
        int made = 0;
        foreach (var game in manager.GetActivePromoGames())
        {
            if (made++ >= MAX_BANNERS) break;
            wideBanner.Instantiate(game.gameId, game.GetBannerSprite(), game.gameTitle, game.isInstalled, maskSprite, row.badgeScale,
                bannerGridLayoutGroup.transform);
        }
    }

    /// <summary>The grid and the banners' mask for the screen's row of the layout table.</summary>
    private LayoutRow ApplyRow()
    {
        var row = LayoutFor(Screen.width, Screen.height);
        if (bannerGridLayoutGroup != null)
        {
            bannerGridLayoutGroup.cellSize = row.cell;
            bannerGridLayoutGroup.padding = row.padding;
            bannerGridLayoutGroup.spacing = row.spacing;
            // one column unless the row has two (a window opened on another shape may have had two)
            bannerGridLayoutGroup.constraint = row.twoColumns ? GridLayoutGroup.Constraint.FixedColumnCount : _startConstraint;
            if (row.twoColumns) bannerGridLayoutGroup.constraintCount = 2;
        }
        _maskTexture ??= maskSprite != null ? (maskSprite.texture, maskSprite.border) : null;
        if (_maskTexture is var (tex, border) && tex != null)
            maskSprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), row.maskPixelsPerUnit, 0, SpriteMeshType.FullRect, border);
        return row;
    }

    private (Texture2D? texture, Vector4 border)? _maskTexture;
    private GridLayoutGroup.Constraint _startConstraint;

    // a new screen: the row of its shape, for the grid and every banner made
    protected override void OnScreenResized()
    {
        var row = ApplyRow();
        if (bannerGridLayoutGroup == null) return;
        foreach (Transform child in bannerGridLayoutGroup.transform)
            if (child.GetComponent<WideBanner>() is { } banner && banner != wideBanner) banner.LayOut(maskSprite, row.badgeScale, bannerGridLayoutGroup.transform);
    }

    public override void CloseWindow()
    {
        base.CloseWindow();
        CloseWindowEnd();
    }

    /// <summary>Called by the opening animation at its end.</summary>
    public void StopAnimator()
    {
        if (scrollRect != null) scrollRect.movementType = ScrollRect.MovementType.Elastic;
        var animator = GetComponent<Animator>();
        if (animator != null) animator.enabled = false;
    }
}
