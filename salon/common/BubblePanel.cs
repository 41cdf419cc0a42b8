using Salon;

/// <summary>A sliding panel that pops in and out with the bubble sounds.</summary>
public class BubblePanel : Revealable
{
    public override void Show(Action? onFinish)
    {
        OuterScenesKit.PlaySound("Bubble Appears");
        base.Show(onFinish);
    }

    public override void Hide(Action? onFinish)
    {
        OuterScenesKit.PlaySound("Bubble Disappears");
        base.Hide(onFinish);
    }
}
