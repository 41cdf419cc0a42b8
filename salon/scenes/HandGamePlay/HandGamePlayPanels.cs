/*
 * Drives the controls that slide or tap in the hand scene: the nail-shape panel with its thumbs,
 * the skin-tone button and a scrolling tool panel. HandGamePlayManager fills the shape panel with
 * CreateThumbs and then shows it, and a tap on a thumb goes back through the manager to the hand.
 * Thumbs share one static selection, so choosing one can clear the outline of the one before.
 * Theme, nail shape and skin tone are read from GameData at the moment they are needed, so it must
 * be up to date before thumbs are created or the button is redrawn.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Events;
using Engine.Graphics;
using Engine.UI;
using KelvoCore;
using Salon;

namespace HandGamePlay;

/// <summary>The sliding panel of nail-shape thumbs; it always starts hidden.</summary>
public sealed class NailsPanel : BubblePanel
{
    /// <summary>The nail shapes (0-based) each theme offers, in order.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<int>> NAIL_SHAPES_PER_THEME = new[]
    {
        new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 },
        new[] { 0, 1, 2, 3, 4, 5, 9, 10 },
        new[] { 0, 1, 2, 3, 4, 5, 11, 12, 13 },
        new[] { 0, 1, 2, 3, 4, 5, 14, 15 },
    };

    public Template? _nailThumbTemplate;
    public Transform? _content;

    public override void Init()
    {
        base.Init();
        HideImmediately();
    }

    /// <summary>
    /// Adds one thumb per shape of the current theme and keeps whatever the content already holds,
    /// so a second call would add a second row. A theme out of range only logs an error; the
    /// manager then opens the panel empty and play goes on.
    /// </summary>
    public void CreateThumbs()
    {
        int theme = GameData.ThemeIndex;
        if (theme < 0 || theme >= NAIL_SHAPES_PER_THEME.Count)
        {
            Debug.LogError("No nail thumbs found for index " + theme);
            return;
        }
        if (_nailThumbTemplate == null || _content == null) { Debug.LogError("NailsPanel: the thumb template or the content is missing"); return; }
        foreach (int shape in NAIL_SHAPES_PER_THEME[theme])
        {
            // File numbers start at 1 and have two digits: shape 0 loads thumb_nail_01, shape 9
            // loads thumb_nail_10.
            var sprite = Velmira.Utils.LoadFromResources<Sprite>("Nails/Thumbs/thumb_nail_" + (shape + 1).ToString("00", CultureInfo.InvariantCulture));
            var thumb = EngineObject.Instantiate(_nailThumbTemplate, _content).GetComponent<NailThumb>();
            if (thumb == null) { Debug.LogError("NailsPanel: the thumb template has no NailThumb"); return; }
            thumb.Init(sprite, shape);
        }
    }
}

/// <summary>One nail-shape thumb; the one of the current shape wears its outline.</summary>
public sealed class NailThumb : Behaviour, IPointerClickHandler
{
    /// <summary>
    /// Shared by all thumbs; it lets a tapped thumb find the one whose outline must go out.
    /// </summary>
    private static NailThumb? _selected;

    public Image? _image;
    public Image? _outline;
    private int _index;

    public int Index => _index;
    public static NailThumb? Selected => _selected;
    public bool IsShownSelected => _outline != null && _outline.enabled;

    /// <summary>
    /// Leaves the outline alone unless the index matches the stored shape, so it relies on the
    /// template's outline starting disabled.
    /// </summary>
    public void Init(Sprite? sprite, int index)
    {
        _index = index;
        SetSprite(_image, sprite);
        SetSprite(_outline, sprite);
        if (index == GameData.NailsIndex)
        {
            _selected = this;
            ShowSelectedIndicator(true);
        }
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image == null) return;
        image.sprite = sprite;
        // The sprite's own size replaces the one set in the template.
        image.SetNativeSize();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // A tap on the chosen thumb ends here, without sound or change.
        if (_selected == this) return;
        if (_selected != null) _selected.ShowSelectedIndicator(false);
        OuterScenesKit.PlaySound("Buttons Right Menu");
        ShowSelectedIndicator(true);
        HandGamePlayManager.Instance?.SetNailsSprite(_index);
        _selected = this;
    }

    public void ShowSelectedIndicator(bool show)
    {
        if (_outline != null) _outline.enabled = show;
    }

    protected override void OnDestroy()
    {
        // Clears the selection only if it is still this thumb, so a later choice survives an older
        // thumb's destruction.
        if (ReferenceEquals(_selected, this)) _selected = null;
    }
}

/// <summary>The skin-tone button: it shows the tone that the next tap gives.</summary>
public sealed class ToggleHandSkinButton : ButtonBase
{
    public const string SPRITE_PATH = "HandGamePlay/ToggleHandSkinButton/bt_skin-0";

    public Image? _image;

    protected override void Start() => RefreshImage();

    public override void OnClick()
    {
        if (OuterScenesKit.IsLoadingScreen) return;
        HandGamePlayManager.Instance?.ToggleHandSkin();
        // Must follow the toggle, because the picture is worked out from the current skin index.
        RefreshImage();
        OuterScenesKit.PlaySound("Change Skin Tone");
    }

    public void RefreshImage()
    {
        // Wraps round to stay within 1 and the maximum: with a maximum of 4, index 0 gives 2 and
        // index 3 gives 1.
        int next = (GameData.HandSkinIndex + 1) % Velmira.Constants.HAND_SKINS_MAX_INDEX + 1;
        var sprite = Velmira.Utils.LoadFromResources<Sprite>(SPRITE_PATH + next.ToString(CultureInfo.InvariantCulture));
        if (_image != null) _image.sprite = sprite;
    }
}

/// <summary>A sliding scroll panel of tools that scrolls from its right end back to its left end as it opens.</summary>
public sealed class ToolsPanel : BubblePanel
{
    private ScrollRect? _scrollrect;
    private HorizontalLayoutGroup? _horizontalLayoutGroup;

    protected override void Awake()
    {
        base.Awake();
        _scrollrect = GetComponent<ScrollRect>();
        _horizontalLayoutGroup = _scrollrect?.content?.GetComponent<HorizontalLayoutGroup>();
    }

    public override void Init()
    {
        base.Init();
        HideImmediately();
        if (_scrollrect?.content != null) _scrollrect.content.gameObject.SetActive(false);
        FitSpacingToScreen();
    }

    public void FitSpacingToScreen()
    {
        if (_horizontalLayoutGroup == null) return;
        // The very tall test comes first, so it wins when both tests hold.
        _horizontalLayoutGroup.spacing = KelvoCore.Utils.IsVeryTallScreen() ? 6 : KelvoCore.Utils.IsTallScreen() ? 30 : 60;
    }

    public override void Show(Action? onFinish)
    {
        if (_scrollrect?.content != null) _scrollrect.content.gameObject.SetActive(true);
        // Jumps to the right end one frame after the content is activated; the scroll back starts
        // only when the panel's own opening has finished.
        KelvoCore.Utils.ExecuteNextFrame(this, () => { if (_scrollrect != null) _scrollrect.horizontalNormalizedPosition = 1f; });
        base.Show(() => AnimateScroll(onFinish));
    }

    /// <summary>Scrolls from the right end to the left end over one second, then calls back.</summary>
    public void AnimateScroll(Action? onFinish) => StartCoroutine(ScrollToStart(onFinish));

    private IEnumerator ScrollToStart(Action? onFinish)
    {
        float t = 1f;
        while (true)
        {
            yield return null;
            // Counts down in seconds, which equal the scroll position: frames of 0.25 s give 0.75,
            // 0.5, 0.25 and 0.
            t -= Time.deltaTime;
            // the last step lands on the left end itself
            if (_scrollrect != null) _scrollrect.horizontalNormalizedPosition = Mathf.Max(t, 0f);
            if (t <= 0f) break;
        }
        onFinish?.Invoke();
    }
}
