/*
 * Switches painting off on press and on again on release, through the nail manager, and does
 * nothing when there is no manager or the game type is not a painting one.
 */
using Engine;
using Engine.Events;
using Engine.UI;
using KelvoCore;

namespace NailGamePlay;

/// <summary>An area over the nail's surroundings (panels, buttons): painting is off while it is pressed.</summary>
public class UnPaintableArea : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData)
    {
        var manager = NailGamePlayManager.Instance;
        if (manager != null && manager.InPaintingGameType()) manager.EnablePainting(false);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        var manager = NailGamePlayManager.Instance;
        // While the parental gate's image is enabled, the release leaves painting off, so strokes
        // can't land under the gate.
        if (manager == null || !manager.InPaintingGameType() || IsParentalGateShowing()) return;
        manager.EnablePainting(true);
    }

    private static bool IsParentalGateShowing()
    {
        var gate = WindowManager.instance != null ? WindowManager.instance.ParentalControlTransform : null;
        var image = gate != null ? gate.GetComponent<Image>() : null;
        return image != null && image.enabled;
    }
}
