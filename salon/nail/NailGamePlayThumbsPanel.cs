/*
 * Builds the thumbs for a content type and turns presses on them into brush choices or dragged
 * decorations. ThumbsPanelBase drives the panel through its overrides: CreateThumbs picks a
 * builder by GameType, which clones templates under _content, and OnThumbsShown then swaps the
 * receiver. The receivers at the end share one pattern: GetItemFromRaycast stores the thumb under
 * the pointer in _lastRaycastItem, and the other handlers act on that thumb. The templates and
 * _content have to be set before thumbs are created, since a missing one yields no thumbs rather
 * than an error.
 */
using Engine;
using Engine.Graphics;
using Engine.UI;
using KelvoCore;

namespace NailGamePlay;

/// <summary>
/// The bottom scroll view of thumbs. It shows the current content type's thumbs, made on the type's
/// first showing and kept for the rest of the scene, slides out and in when the type changes, can
/// scroll a thumb to the middle, and carries the one drag receiver that matches its kind of thumb.
/// </summary>
public class NailGamePlayThumbsPanel : ThumbsPanelBase<GameType>
{
    // set by the scene that holds the panel
    internal Template? _stickerThumbTemplate, _gemThumbTemplate, _shapeThumbTemplate;
    internal Template? _stickerTemplate, _gemTemplate, _shapeTemplate;
    internal Template? _colorThumbTemplate, _textureThumbTemplate, _coverThumbTemplate, _eraseThumbTemplate;
    internal Transform? _content;

    /// <summary>
    /// OnThumbsShown keeps at most one of these two non-null; both are null until it first runs.
    /// </summary>
    private NailGamePlayDragItemEventsReceiver? _itemEventsReceiver;
    private NailGamePlayDragBrushEventsReceiver? _brushEventsReceiver;

    /// <summary>
    /// The first brush after the eraser in the brush type built most recently. Decoration builders
    /// leave it alone, so after Colors and then Stickers it still holds the first colour bottle. It
    /// is null when that brush type yielded no candidate.
    /// </summary>
    public BrushThumbBase? LastFirstBrushCreated { get; private set; }

    /// <summary>
    /// Keep these keys in step with the cases in CreateThumbs. Bottles need no extra gap: a 140
    /// wide body drawn at 0.8 takes 112 of its 130 wide root. Decoration bubbles stick out 22 on
    /// either side, so a spacing of 70 leaves 26 clear between two of them.
    /// </summary>
    private static readonly IReadOnlyDictionary<GameType, float> SPACING = new Dictionary<GameType, float>
    {
        [GameType.Colors] = 0f,
        [GameType.Textures] = 0f,
        [GameType.Covers] = 70f,
        [GameType.Gems] = 70f,
        [GameType.Shapes] = 110f,
        [GameType.Stickers] = 70f,
    };

    protected override Transform? Content => _content;

    protected override IReadOnlyDictionary<GameType, float> Spacing => SPACING;

    protected override void CreateThumbs(GameType type)
    {
        switch (type)
        {
            case GameType.Colors: CreateColorBrushThumbs(); break;
            case GameType.Textures: CreateTextureBrushThumbs(); break;
            case GameType.Covers: CreateCoverBrushThumbs(); break;
            case GameType.Stickers: CreateStickersThumbs(); break;
            case GameType.Gems: InitGemsThumbs(); break;
            case GameType.Shapes: CreateShapesThumbs(); break;
            default: Debug.LogError("No case found for " + type); break;
        }
    }

    /// <summary>Exactly one receiver, matching the kind of thumb shown.</summary>
    protected override void OnThumbsShown(GameType type)
    {
        // Moving between two painting types, such as Colors and Textures, keeps the existing
        // receiver; only a change of kind replaces it.
        if (NailGamePlayManager.IsPaintingGameType(type))
        {
            if (_brushEventsReceiver == null) _brushEventsReceiver = gameObject.AddComponent<NailGamePlayDragBrushEventsReceiver>();
            if (_itemEventsReceiver != null) Destroy(_itemEventsReceiver);
            // Clearing the field makes the null check above add a new receiver when a painting
            // type is shown again.
            _itemEventsReceiver = null;
        }
        else
        {
            if (_itemEventsReceiver == null) _itemEventsReceiver = gameObject.AddComponent<NailGamePlayDragItemEventsReceiver>();
            if (_brushEventsReceiver != null) Destroy(_brushEventsReceiver);
            _brushEventsReceiver = null;
        }
    }

    /// <summary>
    /// Returns null when the template or _content is missing, and also when the clone carries no T;
    /// in that last case the clone is already registered through AddThumb. Callers must therefore
    /// allow for null.
    /// </summary>
    private T? Create<T>(Template? template) where T : class
    {
        if (template == null || _content == null) return null;
        var go = EngineObject.Instantiate(template, _content);
        AddThumb(go);
        return go.GetComponent<T>();
    }

    private void CreateEraserThumb() => Create<EraseBrushThumb>(_eraseThumbTemplate);

    private void CreateColorBrushThumbs()
    {
        CreateEraserThumb();
        // Reset after the eraser is made, so the eraser never counts as the first brush.
        LastFirstBrushCreated = null;
        foreach (var color in GameColors.GetColors(GameData.ThemeIndex))
        {
            var thumb = Create<ColorBrushThumb>(_colorThumbTemplate);
            if (thumb == null) continue;
            thumb.Init(color);
            LastFirstBrushCreated ??= thumb;
        }
        // Textures of the theme not marked isSpacial follow the plain colours here; the marked
        // ones go to the Textures type. These never set LastFirstBrushCreated, even if the theme
        // has no colours.
        foreach (var config in TextureConfigs.Configs.Where(c => c.themeIndex == GameData.ThemeIndex && !c.isSpacial))
            Create<TextureBrushThumb>(_textureThumbTemplate)?.Init(config);
    }

    private void CreateTextureBrushThumbs()
    {
        CreateEraserThumb();
        LastFirstBrushCreated = null;
        int k = 0;
        foreach (var config in TextureConfigs.Configs.Where(c => c.themeIndex == GameData.ThemeIndex && c.isSpacial))
        {
            if (_textureThumbTemplate == null || _content == null) break;
            var go = EngineObject.Instantiate(_textureThumbTemplate, _content);
            var thumb = go.GetComponent<TextureBrushThumb>();
            thumb?.Init(config);
            LastFirstBrushCreated ??= thumb;
            // Child 0 stays where it is and the textures take places 1, 2, 3 and so on in config
            // order, ahead of children already standing there.
            go.transform.SetSiblingIndex(k + 1);
            AddThumb(go);
            k++;
        }
    }

    private void CreateCoverBrushThumbs()
    {
        CreateEraserThumb();
        LastFirstBrushCreated = null;
        foreach (var config in CoverTextureConfigs.Configs.Where(c => c.themeIndex == GameData.ThemeIndex))
        {
            var thumb = Create<CoverBrushThumb>(_coverThumbTemplate);
            if (thumb == null) continue;
            thumb.Init(config);
            LastFirstBrushCreated ??= thumb;
        }
    }

    /// <summary>
    /// Decorations get no eraser thumb. The first template makes the thumb in the strip, the second
    /// the item dragged from it.
    /// </summary>
    private void CreateStickersThumbs() => CreateDragThumbs<NailGamePlayDragDropItem>(ThemedSprites("NailGamePlay/Stickers/Theme"), _stickerThumbTemplate, _stickerTemplate);

    private void InitGemsThumbs() => CreateDragThumbs<NailGamePlayDragDropItem>(ThemedSprites("NailGamePlay/Gems/Theme"), _gemThumbTemplate, _gemTemplate);

    private void CreateShapesThumbs() => CreateDragThumbs<NailGamePlayDragDropItem>(ThemedSprites("NailGamePlay/Shapes/Theme"), _shapeThumbTemplate, _shapeTemplate);
}

/// <summary>Tells a scroll of the brush thumbs from a thumb being pulled up onto the nail, or tapped.</summary>
public class NailGamePlayDragBrushEventsReceiver : ScrollViewEventsReceiverBase<BrushThumbBase>
{
    protected override void GetItemFromRaycast(List<Engine.Events.RaycastResult> raycastResults) => _lastRaycastItem = FirstCarrying(raycastResults);

    protected override void OnBeginDragInternal()
    {
        // Painting is switched on even when no thumb was hit; only the selection depends on one. A
        // drag selects with false, a tap with true.
        NailGamePlayManager.Instance?.EnablePainting(true);
        _lastRaycastItem?.Select(false);
    }

    protected override void OnPointerClickInternal() => _lastRaycastItem?.Select(true);
}

/// <summary>Tells a scroll of the decoration thumbs from a decoration being pulled out of the panel.</summary>
public class NailGamePlayDragItemEventsReceiver : ScrollViewEventsReceiverBase<NailGamePlayDragFromThumbItem>
{
    protected override void GetItemFromRaycast(List<Engine.Events.RaycastResult> raycastResults) => _lastRaycastItem = FirstCarrying(raycastResults);

    /// <summary>
    /// Begin, move and release all go to the stored thumb, and do nothing when the press hit none.
    /// </summary>
    protected override void OnBeginDragInternal() => _lastRaycastItem?.OnBeginDrag();
    protected override void OnDragInternal() => _lastRaycastItem?.OnDrag();
    protected override void OnPointerUpInternal() => _lastRaycastItem?.OnPointerUp();
}
