namespace Engine;

/// <summary>
/// Makes <see cref="JsonUtility"/> write and read a non-public field. Public fields are written
/// without it; <see cref="NonSerializedAttribute"/> keeps any field out.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeField : Attribute { }
