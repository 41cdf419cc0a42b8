namespace KelvoCalendar.Scripts.Editor;

/// <summary>The property is never compared.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class IgnorePropertyCompareAttribute : Attribute { }

/// <summary>The property is compared by the value at a dotted path of public fields inside it.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class PropertyCompareFieldAttribute : Attribute
{
    public PropertyCompareFieldAttribute(string fieldName) => FieldName = fieldName;

    public string FieldName { get; }
}

/// <summary>The property's values are shown as the values at a dotted path of public fields inside it.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class PropertyCompareFieldDisplayAttribute : Attribute
{
    public PropertyCompareFieldDisplayAttribute(string fieldName) => FieldName = fieldName;

    public string FieldName { get; }
}
