using Engine;
using Engine.Tweening;
using Engine.UI;
using Home;
using KelvoCore;

namespace GameOver;

/// <summary>
/// The game-over overlay, built in code and loaded on top of the decoration scene: confetti along
/// the top, a panel with the save and play-again buttons at the bottom, the white flash and the tick.
/// </summary>
public static class GameOverScene
{
    public const string SCENE_NAME = "GameOver";
    public const string CANVAS_NAME = "GameOverCanvas";
    /// <summary>Drawn above the decoration scene it lies on.</summary>
    public const int SORTING_ORDER = 20;
    private const string ART = "Art/GameOver/";

    public static void Build(Scene scene)
    {
        // not named "Canvas": the screen loader slides the decoration scene's canvas, not this one
        var (_, screen) = UIKit.SceneCanvas(SORTING_ORDER, CANVAS_NAME);

        Confetti(screen, new Vector2(0.25f, 1), 1f);
        Confetti(screen, new Vector2(0.75f, 1), -1f);

        var panel = UIKit.Image(screen, "Panel", ART + "panel", new Vector2(600, 290), new Vector2(0.5f, 0), new Vector2(0, 175));
        panel.type = Image.Type.Sliced;
        var save = UIKit.Button(panel.transform, "SaveButton", ART + "button_save", new Vector2(0.5f, 0.5f), new Vector2(-135, 0));
        var again = UIKit.Button(panel.transform, "PlayAgainButton", ART + "button_play_again", new Vector2(0.5f, 0.5f), new Vector2(135, 0));
        HomeScene.Breathe(again.gameObject, 1.06f);

        var white = UIKit.Image(screen, "WhiteCover", null);
        UIKit.Stretch(white.rectTransform);
        white.color = Color.white;
        white.gameObject.SetActive(false);

        var manager = screen.gameObject.AddComponent<GameOverManager>();
        manager._whiteCover = white.gameObject;
        manager._vIconTemplate = VIconTemplate();
        manager._screen = screen;
        save.onClick.AddListener(manager.SaveToGallery);
        again.onClick.AddListener(manager.OnPlayAgainClicked);
    }

    private static void Confetti(RectTransform screen, Vector2 anchor, float side)
    {
        var strip = UIKit.Image(screen, "Confetti", ART + "confetti", new Vector2(900, 450), anchor, new Vector2(0, -200));
        strip.raycastTarget = false;
        strip.transform.localScale = new Vector3(side, 1, 1);
        Flutter(strip.gameObject, side);
    }

    /// <summary>
    /// The confetti sways and bobs as if it were drifting down, for as long as the overlay is shown; it bobs
    /// from its place by the top edge, wherever a change of the screen puts that edge.
    /// </summary>
    private static void Flutter(GameObject strip, float side)
    {
        var rt = strip.rectTransform;
        float restY = rt.anchoredPosition.y;
        TweenHandle Bob(float y) => Tween.To(strip, () => rt.anchoredPosition.y, v => rt.anchoredPosition = new Vector2(rt.anchoredPosition.x, v), y, 1.1f);
        void Down() { Tween.RotateZ(strip, 5f * side, 1.1f).SetEase(EaseType.EaseInOutSine); Bob(restY - 25f).SetEase(EaseType.EaseInOutSine).SetOnComplete(Up); }
        void Up() { Tween.RotateZ(strip, -4f * side, 1.1f).SetEase(EaseType.EaseInOutSine); Bob(restY).SetEase(EaseType.EaseInOutSine).SetOnComplete(Down); }
        Down();
    }

    /// <summary>The tick that pops up in the middle of the screen after a save.</summary>
    public static Template VIconTemplate() => Template.Of("VIcon", go =>
    {
        var rt = go.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(220, 220);
        var image = go.AddComponent<Image>();
        image.sprite = UIKit.Sprite(ART + "tick_icon");
        image.raycastTarget = false;
        go.transform.localScale = Vector3.one * 0.2f;
        Tween.Scale(go, Vector3.one * 1.3f, 0.4f).SetEase(EaseType.EaseOutBack);
    });
}
