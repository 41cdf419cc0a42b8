using Engine;
using KelvoCore;

/// <summary>
/// An invisible touch area over a control that can be drawn small (a decoration placed on a hand that
/// the child shrank): as large as the control's rectangle, and never smaller on the screen than a finger
/// needs, whatever the control's scale; kept so every frame, before the layout and the ray casts.
/// </summary>
public sealed class MinimumTouchArea : Behaviour
{
    /// <summary>Puts a touch area on the control (once) and sizes it.</summary>
    public static MinimumTouchArea AddTo(RectTransform control)
    {
        var existing = control.GetComponentInChildren<MinimumTouchArea>(true);
        if (existing != null && existing.transform.parent == control) return existing;
        var area = UIKit.Place(UIKit.Child(control, "TouchArea"), new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero);
        area.gameObject.AddComponent<NonDrawingGraphic>();
        var keeper = area.gameObject.AddComponent<MinimumTouchArea>();
        keeper.Fit();
        return keeper;
    }

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var rt = gameObject.rectTransform;
        if (rt.parent is not RectTransform control) return;
        // screen pixels per unit of the control, along each of its sides
        float perX = control.TransformVector(new Vector3(1f, 0f, 0f)).magnitude, perY = control.TransformVector(new Vector3(0f, 1f, 0f)).magnitude;
        if (perX <= 0f || perY <= 0f) return;
        var own = control.rect.size;
        var size = new Vector2(Math.Max(own.x, UIKit.MIN_TOUCH_PIXELS / perX), Math.Max(own.y, UIKit.MIN_TOUCH_PIXELS / perY));
        // centred on the control's rectangle
        if (rt.anchorMin != new Vector2(0.5f, 0.5f)) rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        if (rt.anchoredPosition != Vector2.zero) rt.anchoredPosition = Vector2.zero;
        if (rt.sizeDelta != size) rt.sizeDelta = size;
    }
}
