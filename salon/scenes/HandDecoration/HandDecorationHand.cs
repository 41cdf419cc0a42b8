using System.Collections;
using System.Globalization;
using Engine;
using Engine.Events;
using Engine.Graphics;
using Engine.Physics2D;
using Engine.Tweening;
using Engine.UI;
using FullHandView;
using KelvoCore;
using Salon;

namespace HandDecoration;

/// <summary>The decoration scene's side of the carried hand: its placed decorations switched on, off, or fixed for good.</summary>
public class HandDecorationHand : Behaviour
{
    public const float APPEAR_DURATION = 0.5f;

    public void AppearWithTween(Action? onFinish)
    {
        var target = transform.localScale;
        transform.localScale = Vector3.zero;
        Tween.Scale(gameObject, target, APPEAR_DURATION).SetEase(EaseType.EaseOutBack).SetOnComplete(onFinish);
    }

    public void EnableDragableItems() => SetDragableItems(true, includeInactive: false);

    /// <summary>
    /// Also reaches the decorations of an inactive hand: the scene's clean-up runs after the hand has
    /// been deactivated for the way back, and the full-hand view must not let them be dragged.
    /// </summary>
    public void DisableDragableItems() => SetDragableItems(false, includeInactive: true);

    private void SetDragableItems(bool on, bool includeInactive)
    {
        foreach (var item in GetComponentsInChildren<HandDecorationDragInsideAreaItem>(includeInactive))
        {
            item.SetTakesPresses(on);
            item.enabled = on;
            var collider = item.GetComponent<Collider2D>();
            if (collider != null) collider.enabled = on;
        }
    }

    private readonly List<Rigidbody2D> _stoppedBodies = new();
    private readonly List<Collider2D> _stoppedColliders = new();
    private readonly List<Graphic> _stoppedTargets = new();

    /// <summary>Whether <see cref="OnFinishDecorating"/> has run and not been undone.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>
    /// Nothing on the hand can be dragged or hit after this. Bodies and colliders are switched off
    /// rather than removed, so that the back key of the game-over overlay can hand a usable hand
    /// back (<see cref="UndoFinishDecorating"/>).
    /// </summary>
    public void OnFinishDecorating()
    {
        foreach (var body in GetComponentsInChildren<Rigidbody2D>(true))
            if (body.simulated) { body.simulated = false; _stoppedBodies.Add(body); }
        foreach (var collider in GetComponentsInChildren<Collider2D>(true))
            if (collider.enabled) { collider.enabled = false; _stoppedColliders.Add(collider); }
        foreach (var graphic in GetComponentsInChildren<Graphic>(true))
            if (graphic.raycastTarget) { graphic.raycastTarget = false; _stoppedTargets.Add(graphic); }
        IsFinished = true;
    }

    /// <summary>Switches back on what <see cref="OnFinishDecorating"/> switched off.</summary>
    public void UndoFinishDecorating()
    {
        foreach (var body in _stoppedBodies) if (body != null) body.simulated = true;
        foreach (var collider in _stoppedColliders) if (collider != null) collider.enabled = true;
        foreach (var graphic in _stoppedTargets) if (graphic != null) graphic.raycastTarget = true;
        _stoppedBodies.Clear();
        _stoppedColliders.Clear();
        _stoppedTargets.Clear();
        IsFinished = false;
    }
}
