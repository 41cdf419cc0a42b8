/*
 * Runs the splash as one timed coroutine, started in Awake, that swaps atlas frames while sounds
 * and tweens are set off at chosen frames. The cat peeks, leaps across, peeks again, and the four
 * logo letters light up in turn. The end of the animation and the skipping tap both leave through
 * Next, where a hook set by other code can take the place of the scene change. The launch counter,
 * raised when the animation ends, is what allows a later tap to skip.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Graphics;
using Engine.Tweening;
using Engine.UI;

namespace KelvoCore;

/// <summary>Plays the maker's animated logo, then moves to the next scene in build order.</summary>
public sealed class CompanySplashManager : Behaviour
{
    public Image? catImage;
    public Image? catPawsImage;
    public RectTransform? pawsTarget;
    public SpriteAtlas? cateAtlas;
    public RectTransform? screen;
    public Graphic? logoLetter1;
    public Graphic? logoLetter2;
    public Graphic? logoLetter3;
    public Graphic? logoLetter4;

    public const string CAT_PEAKING = "cat_peaking";
    public const string CAT_JUMP = "cat_jump";
    public const string CAT_PEAKS = "cat_peaks";
    public const float FRAMES_PER_SECONDES = 0.05f;

    /// <summary>Replaces the move to the next scene once, when set.</summary>
    public static Action? DoThisInsteadOfLoadingNextScene;

    private RectTransform? catRectTransform;
    /// <summary>
    /// Where the paws stood before they reached out; stored at frame 4 and used at frame 6 to bring
    /// them back.
    /// </summary>
    private Vector3 pawsStartPos;
    private int i;

    protected override void Awake() => StartCoroutine(TransitAfterAnimationEnd());

    /// <summary>
    /// Sounds share channel 0 as one-shots, so the meow and the logo music can overlap. Without a
    /// sound manager the animation runs silently.
    /// </summary>
    private static void PlaySound(string clip) => SoundManager.instance?.Play(clip, 1f, 1f, 0, false);

    /// <summary>
    /// Pads to four digits to match the atlas names: "cat_jump" and 7 give "cat_jump0007".
    /// </summary>
    private static string Frame(string prefix, int n) => prefix + n.ToString("0000", CultureInfo.InvariantCulture);

    private void ShowFrame(string name, bool nativeSize = true)
    {
        if (catImage == null || cateAtlas == null) return;
        var sprite = cateAtlas.GetSprite(name);
        // A missing frame is logged and the previous picture stays, so the animation keeps its
        // timing.
        if (sprite == null) { Debug.LogError("CompanySplashManager: no frame [" + name + "]"); return; }
        catImage.sprite = sprite;
        if (nativeSize) catImage.SetNativeSize();
    }

    private IEnumerator TransitAfterAnimationEnd()
    {
        // One wait object serves all frames; at 0.05 seconds each, the 39 peeking frames take
        // about 1.95 seconds.
        var wait = new WaitForSeconds(FRAMES_PER_SECONDES);
        yield return new WaitForSeconds(0.14f);
        PlaySound("01_Cubes");
        yield return new WaitForSeconds(0.76f);

        PlaySound("02_Meow");
        PlaySound("02_LogoMusic");
        for (i = 1; i <= 39; i++)
        {
            if (i == 15) PlaySound("03_Blink");
            ShowFrame(Frame(CAT_PEAKING, i));
            yield return wait;
        }

        PlaySound("04_Leap");
        ShowFrame(Frame(CAT_PEAKING, 1));
        yield return wait;

        // Set directly, without the native size, so the width read a few lines below is still that
        // of the peeking frame.
        if (catImage != null && cateAtlas != null) catImage.sprite = cateAtlas.GetSprite(Frame(CAT_JUMP, 1));
        catRectTransform = catImage != null ? catImage.rectTransform : null;
        if (catRectTransform != null)
        {
            catRectTransform.pivot = new Vector2(0.5f, 0.5f);
            // The position now refers to the cat's middle, so half its width is added to the
            // offset: a cat 400 wide moves 302 to the right and 35 down.
            catRectTransform.anchoredPosition += new Vector2(catRectTransform.sizeDelta.x * 0.5f + 102f, -35f);
            // The 0.85 seconds equal the 17 jump frames of 0.05, so the slide and the leap end
            // together; change one and the other must follow.
            Tween.MoveBy(catRectTransform.gameObject, new Vector3(-Screen.width * 0.5f, 0f, 0f), 0.85f);
        }
        for (i = 1; i <= 17; i++)
        {
            ShowFrame(Frame(CAT_JUMP, i));
            yield return wait;
        }

        if (catImage != null && cateAtlas != null) catImage.sprite = cateAtlas.GetSprite(Frame(CAT_PEAKING, 1));
        yield return wait;

        if (catRectTransform != null)
        {
            // Anchored to the centre with a fixed position, the cat's place for the last part does
            // not depend on where the slide ended.
            catRectTransform.anchorMin = catRectTransform.anchorMax = new Vector2(0.5f, 0.5f);
            catRectTransform.anchoredPosition = new Vector2(204f, -35f);
        }
        pawsStartPos = Vector3.zero;
        PlaySound("05_KittenPeeks");
        ShowFrame(Frame(CAT_PEAKS, 1));
        yield return wait;

        // Frame 1 is already on screen, so the loop starts at 2. The letters light at 2, 5, 8 and
        // 11, three frames or 0.15 seconds apart, which is also how long each takes to turn white.
        for (i = 2; i <= 26; i++)
        {
            switch (i)
            {
                case 2:
                    PlaySound("06_LogoBells");
                    LightUp(logoLetter1);
                    break;
                case 4:
                    if (catPawsImage != null)
                    {
                        if (cateAtlas != null) catPawsImage.sprite = cateAtlas.GetSprite("cat_Peaks_pawRight");
                        // Must be read before the tween starts to move the paws.
                        pawsStartPos = catPawsImage.transform.position;
                        if (pawsTarget != null) Tween.Move(catPawsImage.gameObject, pawsTarget.position, 0.1f);
                    }
                    break;
                case 5:
                    LightUp(logoLetter2);
                    break;
                case 6:
                    if (catPawsImage != null)
                    {
                        if (cateAtlas != null) catPawsImage.sprite = cateAtlas.GetSprite("cat_peaks_paws");
                        // Two frames after the paws set out, which is the 0.1 seconds that the
                        // outward move lasts.
                        Tween.Move(catPawsImage.gameObject, pawsStartPos, 0.1f);
                    }
                    PlaySound("KELVO_Voice_8");
                    break;
                case 8:
                    LightUp(logoLetter3);
                    break;
                case 11:
                    LightUp(logoLetter4);
                    break;
            }
            ShowFrame(Frame(CAT_PEAKS, i));
            yield return wait;
        }

        yield return new WaitForSeconds(0.9f);
        // Counted only when the animation reaches its end, so a run that was skipped does not
        // raise it.
        Utils.IncrementPreferenceInt(Constants.PreferenceKeys.APP_LAUNCH);
        Next(MoveOn);
    }

    /// <summary>
    /// Fades the letter from its current colour to white; a letter that is not set is passed over.
    /// </summary>
    private static void LightUp(Graphic? letter)
    {
        if (letter != null) Tween.To(letter.gameObject, () => letter.color, c => letter.color = c, Color.white, 0.15f, letter);
    }

    /// <summary>
    /// Takes the scene after the active one, so the splash must not be the last scene in the build
    /// order.
    /// </summary>
    private static void MoveOn() =>
        ScreenLoader.instance?.MoveToScene(SceneManager.GetActiveScene().buildIndex + 1, 0f, ScreenTransition.None, null);

    /// <summary>The tap that skips the animation, once a splash has played to its end before.</summary>
    public void MoveToTheNextScreen()
    {
        // Until one run has ended, the count is 0 and taps do nothing.
        if (PlayerPrefs.GetInt(Constants.PreferenceKeys.APP_LAUNCH, 0) <= 0) return;
        Next(() =>
        {
            MoveOn();
            PlaySound("KELVO_Voice_8");
        });
    }

    /// <summary>
    /// Runs the hook if one is set, otherwise the given action. With a hook the whole action is
    /// dropped, including the voice clip that a tap would play.
    /// </summary>
    public void Next(Action action)
    {
        var hook = DoThisInsteadOfLoadingNextScene;
        if (hook != null)
        {
            hook();
            // Cleared after use, so the next call runs its own action again.
            DoThisInsteadOfLoadingNextScene = null;
            return;
        }
        action();
    }
}
