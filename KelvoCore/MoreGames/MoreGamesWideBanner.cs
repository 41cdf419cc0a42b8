using System.Collections;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace KelvoCore;

/// <summary>One banner of the more-games window: the game's picture, its title on a name tag and an installed badge.</summary>
public class WideBanner : Behaviour
{
    public const float NAME_TAG_EXTRA_WIDTH = 58f;
    public const float BADGE_REFRESH_DELAY = 0.1f;
    /// <summary>Space kept between the end of the name tag and the badge.</summary>
    public const float TITLE_BADGE_GAP = 12f;

    public Image? btnGetFreeImage;
    public Text? gameTitle;
    public Image? bannerImage;
    /// <summary>Index 0 for a game that is not installed, 1 for an installed one.</summary>
    public Sprite?[] btnGetFreeSprites = new Sprite?[2];
    public RectTransform? bannerNameTag;
    public Image? maskImage;
    [SerializeField] private int _gameId;

    public int GameId => _gameId;

    /// <summary>Makes a filled copy of this banner under the parent.</summary>
    public WideBanner Instantiate(int gameId, Sprite? bannerImage, string gameTitle, bool isInstalled, Sprite? maskSprite, float getImageScale, Transform parent)
    {
        var copy = EngineObject.Instantiate(this, parent);
        copy.gameObject.SetActive(true);
        copy._gameId = gameId;
        if (copy.bannerImage != null) copy.bannerImage.sprite = bannerImage;
        RTLUtils.ShowText(copy.gameTitle, gameTitle);
        copy.SetBadge(isInstalled);
        copy.LayOut(maskSprite, getImageScale, parent);
        return copy;
    }

    /// <summary>The banner's layout for the window's row of the screen's shape: the badge's scale, the mask and the title's tag.</summary>
    public void LayOut(Sprite? maskSprite, float getImageScale, Transform parent)
    {
        if (btnGetFreeImage != null) btnGetFreeImage.transform.localScale = new Vector3(getImageScale, getImageScale, getImageScale);
        if (maskImage != null) maskImage.sprite = maskSprite;
        if (bannerNameTag != null && gameTitle != null)
        {
            gameTitle.transform.localScale = Vector3.one;
            FitTitleBesideBadge(parent, getImageScale);
            float width = gameTitle.preferredWidth * gameTitle.transform.localScale.x + NAME_TAG_EXTRA_WIDTH;
            bannerNameTag.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
        }
    }

    /// <summary>
    /// A long title is scaled down so that its tag ends before the badge: the room is the banner's width (its
    /// grid cell) from the tag's left edge to the badge's, less the tag's own margins.
    /// </summary>
    private void FitTitleBesideBadge(Transform parent, float badgeScale)
    {
        if (gameTitle == null || bannerNameTag == null || btnGetFreeImage == null) return;
        var grid = parent.GetComponent<GridLayoutGroup>();
        float bannerWidth = grid != null ? grid.cellSize.x : gameObject.rectTransform.rect.width;
        var badge = btnGetFreeImage.rectTransform;
        float badgeLeft = bannerWidth + badge.anchoredPosition.x - badge.sizeDelta.x * badgeScale / 2;
        float room = badgeLeft - bannerNameTag.anchoredPosition.x - TITLE_BADGE_GAP - NAME_TAG_EXTRA_WIDTH;
        float preferred = gameTitle.preferredWidth;
        if (preferred <= 0 || room <= 0 || preferred <= room) return;
        float scale = room / preferred;
        gameTitle.transform.localScale = new Vector3(scale, scale, 1f);
    }

    private void SetBadge(bool isInstalled)
    {
        if (btnGetFreeImage == null || btnGetFreeSprites.Length < 2) return;
        btnGetFreeImage.sprite = btnGetFreeSprites[isInstalled ? 1 : 0];
    }

    /// <summary>Bound to the banner's button: the game, or its store page behind the parental gate.</summary>
    public void TapOnBanner() => MoreGamesManager.instance?.OpenGame(_gameId, true);

    protected override void OnApplicationPause(bool pauseStatus) => StartCoroutine(RefreshBadge());

    private IEnumerator RefreshBadge()
    {
        yield return new WaitForSeconds(BADGE_REFRESH_DELAY);
        var game = MoreGamesManager.instance?.GetActivePromoGameWithID(_gameId);
        if (game != null) SetBadge(game.isInstalled);
    }

    protected override void OnDestroy()
    {
        if (maskImage != null) maskImage.sprite = null;
        if (bannerImage != null) bannerImage.sprite = null;
        if (btnGetFreeImage != null) btnGetFreeImage.sprite = null;
    }
}
