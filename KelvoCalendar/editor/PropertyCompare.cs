using System.Collections;
using System.Globalization;
using System.Reflection;

namespace KelvoCalendar.Scripts.Editor;

/// <summary>One property in which two objects differ, with printable old and new values.</summary>
public sealed class PropertyCompareResult
{
    public PropertyCompareResult(string name, object? oldValue, object? newValue)
    {
        Name = name;
        OldValue = oldValue;
        NewValue = newValue;
    }

    public string Name { get; }
    public object? OldValue { get; }
    public object? NewValue { get; }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}: {1} -> {2}", Name, OldValue ?? "null", NewValue ?? "null");
}

/// <summary>
/// Lists the public properties in which two objects of one type differ, so a designer can see
/// what a store step changed. Properties may be skipped, compared through a nested field, or
/// shown through a nested field, by the markers of this namespace.
/// </summary>
public static class PropertyCompare
{
    public static IEnumerable<PropertyCompareResult> Compare<T>(T oldObject, T newObject)
    {
        var results = new List<PropertyCompareResult>();
        foreach (var property in typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.IsDefined(typeof(IgnorePropertyCompareAttribute), true)) continue;
            if (!property.CanRead || property.GetIndexParameters().Length > 0 || property.GetMethod is not { IsPublic: true }) continue;

            object? oldValue = oldObject == null ? null : property.GetValue(oldObject);
            object? newValue = newObject == null ? null : property.GetValue(newObject);
            var type = property.PropertyType;

            if (IsPrimitiveType(type) || IsValueType(type) || type.IsClass)
            {
                object? shownOld = oldValue, shownNew = newValue;
                object? comparedOld = oldValue, comparedNew = newValue;

                var display = property.GetCustomAttribute<PropertyCompareFieldDisplayAttribute>(true);
                if (display != null)
                {
                    var tree = display.FieldName.Split('.');
                    var (oldField, oldFound) = FindRelativeFieldValue(property, oldValue, tree);
                    if (oldField != null && oldFound != null) shownOld = oldFound;
                    var (newField, newFound) = FindRelativeFieldValue(property, newValue, tree);
                    if (newField != null && newFound != null) shownNew = newFound;
                }

                var compareBy = property.GetCustomAttribute<PropertyCompareFieldAttribute>(true);
                if (compareBy != null)
                {
                    var tree = compareBy.FieldName.Split('.');
                    var (oldField, oldFound) = FindRelativeFieldValue(property, oldValue, tree);
                    if (oldField != null && oldFound != null) comparedOld = oldFound;
                    var (newField, newFound) = FindRelativeFieldValue(property, newValue, tree);
                    if (newField != null && newFound != null) comparedNew = newFound;
                    if (display == null)
                    {
                        shownOld = comparedOld;
                        shownNew = comparedNew;
                    }
                }

                if (!Equals(comparedOld, comparedNew))
                    results.Add(new PropertyCompareResult(property.Name, shownOld, shownNew));
            }
            else if (type.IsInterface && IsEnumerableType(type))
            {
                object? printedOld = Print(oldValue);
                object? printedNew = Print(newValue);
                if (!CompareEnumerations(oldValue, newValue))
                    results.Add(new PropertyCompareResult(property.Name, printedOld, printedNew));
            }
        }
        return results;
    }

    /// <summary>Both absent, or sequences of the same length whose elements are equal pairwise.</summary>
    public static bool CompareEnumerations(object? value1, object? value2)
    {
        if (value1 == null && value2 == null) return true;
        if (value1 == null || value2 == null) return false;
        var a = ((IEnumerable)value1).Cast<object?>().ToList();
        var b = ((IEnumerable)value2).Cast<object?>().ToList();
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!Equals(a[i], b[i])) return false;
        return true;
    }

    public static bool IsPrimitiveType(Type type) => type.IsPrimitive;

    public static bool IsValueType(Type type) => type.IsValueType;

    public static bool IsEnumerableType(Type type) => typeof(IEnumerable).IsAssignableFrom(type);

    /// <summary>The public field <paramref name="fieldName"/> of the member's type, or none.</summary>
    public static FieldInfo? GetRelativeField(MemberInfo member, string fieldName) =>
        MemberType(member)?.GetField(fieldName, BindingFlags.Public | BindingFlags.Instance);

    /// <summary>The public property <paramref name="propName"/> of the member's type, or none.</summary>
    public static PropertyInfo? GetRelativeProperty(MemberInfo member, string propName) =>
        MemberType(member)?.GetProperty(propName, BindingFlags.Public | BindingFlags.Instance);

    /// <summary>
    /// Follows <paramref name="tree"/>, a path of public field names, from <paramref name="value"/>
    /// held in <paramref name="src"/>. The field reached and its value, or (none, none) when the path
    /// breaks off.
    /// </summary>
    public static (FieldInfo? field, object? value) FindRelativeFieldValue(object? src, object? value, string[] tree)
    {
        while (value != null && src != null)
        {
            if (tree.Length == 0) return (src as FieldInfo, value);
            if (src is not MemberInfo member || MemberType(member) == null) break;
            var field = GetRelativeField(member, tree[0]);
            value = field?.GetValue(value);
            tree = tree[1..];
            src = field;
        }
        return (null, null);
    }

    private static System.Type? MemberType(MemberInfo member) => member switch
    {
        PropertyInfo p => p.PropertyType,
        FieldInfo f => f.FieldType,
        _ => null,
    };

    /// <summary>A collection as "[a, b, c]" ("[]" when empty, "null" for an absent element); the raw value when it cannot be printed.</summary>
    private static object? Print(object? collection)
    {
        if (collection is not IEnumerable enumerable) return collection;
        try
        {
            var items = enumerable.Cast<object?>().ToList();
            if (items.Count == 0) return "[]";
            return items.AggregateWithLast("[",
                (acc, item) => acc + string.Format(CultureInfo.InvariantCulture, "{0}, ", item ?? "null"),
                (acc, item) => acc + string.Format(CultureInfo.InvariantCulture, "{0}]", item ?? "null"));
        }
        catch (Exception)
        {
            return collection;
        }
    }
}
