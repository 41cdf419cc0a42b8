namespace Engine.Physics2D;

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

/// <summary>
/// Makes the colliders on its object (and on child objects without a body of their own) take part
/// in trigger detection. Bodies do not move by themselves: objects are placed by their transforms,
/// and a pair of colliders is reported when at least one of them is a trigger and at least one has a
/// simulated body that is not static.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public RigidbodyType2D bodyType { get; set; } = RigidbodyType2D.Dynamic;

    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Off: the body and its colliders take no part in detection (their contacts end).</summary>
    public bool simulated { get; set; } = true;

    public float gravityScale { get; set; } = 1f;

    public Vector2 position => transform.position;
}
