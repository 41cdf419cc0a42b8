/*
 * Lets the player pick a country and language from a scene laid over the current one. The flag
 * button loads that scene; its controller then makes a tile per country and listens to one static
 * event that tiles raise when tapped. A tap closes the chooser, applies a language and reloads the
 * scene underneath, or replaces the tiles with one per language of the tapped country. The table,
 * the current choice and the sentences come from LocalizationManager.instance, so little is shown
 * without it. A tile must be given its data through Sync before it can answer a tap.
 */
using System.Globalization;
using Engine;
using Engine.Graphics;
using Engine.Tweening;
using Engine.UI;

namespace KelvoCore;

/// <summary>The flag button: shows the current country's flag and opens the language chooser on top of the current scene.</summary>
public class LanguagesButton : ButtonBase
{
    public Image? flag;

    protected override void Start()
    {
        var manager = LocalizationManager.instance;
        // The manager picks its country in Awake, so it can be read here in Start; without one the
        // image keeps the sprite it had.
        if (flag == null || manager?.currentCountry == null) return;
        flag.sprite = Resources.Load<Sprite>(FlagCubeController.FLAGS_RESOURCES_PATH + manager.currentCountry.flagAssetName);
    }

    /// <summary>
    /// Loading additively keeps the current scene at index 0, where OnTapFlag looks for the scene
    /// to reload.
    /// </summary>
    public override void OnClick() => SceneManager.LoadScene(Constants.ScenesNames.Languages, LoadSceneMode.Additive);
}

/// <summary>
/// The language chooser: one tile per country of the localization table; a country with several
/// languages opens a view of its languages with a back button.
/// </summary>
public class LanguagesController : Behaviour
{
    public Template? TemplateFlagCube;
    public Transform? FlagsContainer;
    public Graphic? bg;
    public Graphic? title;
    public GameObject? xButton;
    public GameObject? backButton;

    public const float POP_IN_TIME = 0.4f;
    public const float CLOSE_BUTTON_SCALE = 0.7f;

    /// <summary>The chooser while it is open (the back key closes it before anything underneath answers).</summary>
    public static LanguagesController? Current { get; private set; }

    /// <summary>
    /// Set once and not cleared, since this controller goes away with the scene being unloaded.
    /// </summary>
    private bool _closing;

    protected override void Awake()
    {
        // The event is static and outlives this object, so OnDestroy must unsubscribe or a
        // destroyed chooser would still receive taps.
        FlagCubeController.OnTapLanguage += OnTapFlag;
        Current = this;
    }

    protected override void OnDestroy()
    {
        FlagCubeController.OnTapLanguage -= OnTapFlag;
        // Cleared only while it still points here, so a chooser that has since taken the place
        // stays registered.
        if (ReferenceEquals(Current, this)) Current = null;
    }

    protected override void Start()
    {
        FillAllFlags();
        if (FlagsContainer != null) AnimatePopIn(FlagsContainer.gameObject, 0f, POP_IN_TIME, 0f, 1f);
        FadeIn(bg);
        FadeIn(title);
        // Delayed by the grid's own 0.4 s, so the button starts to grow as the grid settles; it
        // ends at 0.7, not full size.
        if (xButton != null) AnimatePopIn(xButton, POP_IN_TIME, POP_IN_TIME, 0f, CLOSE_BUTTON_SCALE);
    }

    private static void FadeIn(Graphic? graphic)
    {
        if (graphic == null) return;
        // Fades up to the alpha the graphic already has, so a translucent backdrop (0.85, say)
        // ends translucent rather than opaque.
        Tween.Alpha(graphic, 0f, graphic.color.a, POP_IN_TIME).SetEase(EaseType.Linear);
    }

    /// <summary>
    /// Only adds tiles; a caller that refills the container must call ClearFlags first, as
    /// OnTapBack does, or countries appear twice.
    /// </summary>
    public void FillAllFlags()
    {
        var manager = LocalizationManager.instance;
        if (manager == null) return;
        foreach (var entry in manager.supportedCountries)
        {
            var languages = entry.Value?.supportedLanguages;
            if (languages == null || languages.Count == 0) continue;
            var tile = CreateTile();
            if (tile == null) return;
            tile.Sync(entry.Key, languages);
            if (entry.Key.title == manager.currentCountry?.title) tile.Select();
            else tile.Deselect();
        }
    }

    public void ClearFlags()
    {
        if (FlagsContainer == null) return;
        foreach (Transform child in FlagsContainer) Destroy(child.gameObject);
    }

    public static void AnimatePopIn(GameObject obj, float delay, float time, float startFrom, float to)
    {
        // Stops a tween still running on the object, which would otherwise compete with the new
        // one for its scale.
        Tween.Cancel(obj);
        obj.transform.localScale = new Vector3(startFrom, startFrom, 0f);
        Tween.Scale(obj, new Vector3(to, to, 1f), time).SetDelay(delay).SetEase(EaseType.EaseOutBack);
    }

    public void OnTapFlag(FlagCubeController flagCube)
    {
        var manager = LocalizationManager.instance;
        if (manager == null || flagCube.country == null) return;
        var languages = flagCube.languages;
        // Must come before the general one-language case: tapping the language already in use only
        // closes the chooser, with no store or reload.
        if (languages.Count == 1
            && flagCube.country.title == manager.currentCountry?.title
            && languages[0].languageKey == manager.currentLanguage?.languageKey)
        {
            Close();
            return;
        }
        if (languages.Count == 1)
        {
            // Has to precede the reload: it stores the choice and refills the sentences that the
            // recreated texts will look up.
            manager.SetLanguage(flagCube.country, languages[0]);
            // reload the scene under the chooser as the only scene, so every text is created again
            SceneManager.LoadScene(SceneManager.GetSceneAt(0).name, LoadSceneMode.Single);
            return;
        }
        ClearFlags();
        foreach (var language in languages)
        {
            var tile = CreateTile();
            if (tile == null) return;
            // A one-item list makes this a language tile, so tapping it takes one of the
            // single-language branches above instead of opening another level.
            tile.Sync(flagCube.country, new List<SupportedLanguage> { language });
            if (flagCube.country.title == manager.currentCountry?.title && language.languageKey == manager.currentLanguage?.languageKey) tile.Select();
            else tile.Deselect();
        }
        backButton?.SetActive(true);
    }

    public void OnTapBack()
    {
        ClearFlags();
        FillAllFlags();
        backButton?.SetActive(false);
    }

    /// <summary>Unloads the chooser's scene; a second call while it unloads does nothing.</summary>
    public void Close()
    {
        if (_closing) return;
        _closing = true;
        SceneManager.UnloadSceneAsync(Constants.ScenesNames.Languages);
    }

    private FlagCubeController? CreateTile()
    {
        if (TemplateFlagCube == null || FlagsContainer == null)
        {
            Debug.LogError("LanguagesController: the tile template or its container is not set", this);
            return null;
        }
        return TemplateFlagCube.Instantiate<FlagCubeController>(FlagsContainer);
    }
}

/// <summary>One tile of the language chooser: a country with its flag, and its one language's label or the number of its languages.</summary>
public class FlagCubeController : Behaviour
{
    public const string FLAGS_RESOURCES_PATH = "KelvoCore/Art/flags/";
    public const string DEFAULT_LABEL = "lang_en_text";
    /// <summary>Labels are shown this wide at most when they would otherwise shrink below 0.8.</summary>
    public const float LABEL_WIDTH = 180f;
    public const float MIN_LABEL_SCALE = 0.8f;

    public GameObject? background;
    public Image? flag;
    public Image? text;
    public GameObject? button;
    public GameObject? selected;
    public GameObject? soon;
    public GameObject? langsCountText;

    public Country? country;
    public List<SupportedLanguage> languages = new();

    public static event Action<FlagCubeController>? OnTapLanguage;

    /// <summary>
    /// Tiles start with the template's unavailable look. Only a tile that reaches the last lines
    /// loses it; both early returns keep it and disable the button.
    /// </summary>
    public void Sync(Country country, List<SupportedLanguage> languages)
    {
        this.country = country;
        this.languages = languages;
        if (flag != null) flag.sprite = Resources.Load<Sprite>(FLAGS_RESOURCES_PATH + country.flagAssetName);

        if (languages.Count == 1)
        {
            var language = languages[0];
            if (text != null)
            {
                string path = FLAGS_RESOURCES_PATH + language.textAssetName;
                var label = Resources.Exists<Sprite>(path) ? Resources.Load<Sprite>(path) : Resources.Load<Sprite>(FLAGS_RESOURCES_PATH + DEFAULT_LABEL);
                text.sprite = label;
                if (label != null)
                {
                    text.SetNativeSize();
                    // A label 300 wide gives 180 / 300 = 0.6, below 0.8, and is shrunk to 180. One
                    // 200 wide gives 0.9 and keeps its native 200.
                    float f = LABEL_WIDTH / label.rect.width;
                    if (f < MIN_LABEL_SCALE) text.transform.localScale = new Vector3(f, f, 1f);
                }
            }
            if (!language.isLocalaized) { SwitchButtonOff(); return; }
        }
        else
        {
            text?.gameObject.SetActive(false);
            langsCountText?.SetActive(true);
            // The "{0}" fallback serves only when there is no manager; a key missing from the
            // files comes back as its own name, and the count is then not shown.
            var sentence = LocalizationManager.instance?.GetLocalizedSentence("languages") ?? new LocalizedSentence("{0}", LocalizationManager.FontType.English);
            string formatted;
            try { formatted = string.Format(CultureInfo.InvariantCulture, sentence.sentence, languages.Count); }
            catch (FormatException)
            {
                Debug.LogError("FlagCubeController: the sentence [languages] is not a format: " + sentence.sentence, this);
                formatted = sentence.sentence;
            }
            langsCountText?.GetComponent<LocalizedText>()?.ChangeText(formatted, sentence.fontType);
            // One localized language is enough to keep the country open; those without texts are
            // switched off in its language view.
            if (!languages.Any(l => l.isLocalaized)) { SwitchButtonOff(); return; }
        }

        soon?.SetActive(false);
        if (flag != null) flag.material = null;
        if (text != null) text.material = null;
    }

    private void SwitchButtonOff()
    {
        var control = button != null ? button.GetComponent<Button>() : null;
        if (control != null) control.enabled = false;
    }

    public void Select() => selected?.SetActive(true);

    public void Deselect() => selected?.SetActive(false);

    public void OnTap() => OnTapLanguage?.Invoke(this);
}
