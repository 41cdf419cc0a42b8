/*
 * Works out by reflection how a .NET type maps to JSON and keeps the answer in a static cache
 * shared by all threads. Get looks a type up and calls Build on a miss; Build picks the kind and
 * calls Get again for element, key and value types. The fields of a record are not examined then,
 * but on the first use of Fields or TryGetField, when BuildFields fills both lookups together.
 * That delay lets a record refer to itself, as a Node with a list of Node does. A type with no
 * JSON form gets a cached model too, of the kind Unsupported.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Selects the branch in JsonUtility. A new member needs a case in Build, WriteValue and ReadValue,
/// because the default branches there write null or throw.
/// </summary>
internal enum JsonKind
{
    Unsupported,
    String,
    Bool,
    Integer,
    Char,
    Enum,
    Single,
    Double,
    Decimal,
    Nullable,
    Array,
    List,
    Dictionary,
    Record,
}

/// <summary>How the record serializer treats one type; built once per type and cached.</summary>
internal sealed class JsonTypeModel
{
    private static readonly ConcurrentDictionary<Type, JsonTypeModel> s_cache = new();
    /// <summary>
    /// BuildFields compares against this to find the first class that belongs to the engine itself;
    /// that class and its bases add no fields to an engine object.
    /// </summary>
    private static readonly Assembly s_engineAssembly = typeof(JsonTypeModel).Assembly;

    public readonly Type Type;
    public readonly JsonKind Kind;
    /// <summary>Type code of an integer, or of an enumeration's underlying type.</summary>
    public readonly TypeCode Code;
    /// <summary>Element of an array or list, inner type of a nullable, key of a dictionary.</summary>
    public readonly JsonTypeModel? Element;
    /// <summary>Value type of a dictionary.</summary>
    public readonly JsonTypeModel? Value;
    /// <summary>True for engine objects: they are written, filled in place, but never created or nested.</summary>
    public readonly bool IsEngineObject;

    /// <summary>
    /// Set for lists, dictionaries and records other than engine objects. For the rest it is null
    /// and Create throws.
    /// </summary>
    private readonly Func<object>? _create;
    /// <summary>
    /// This and the name lookup stay null until BuildFields runs, which sets both from the same
    /// list.
    /// </summary>
    private JsonFieldModel[]? _fields;
    private Dictionary<string, JsonFieldModel>? _byName;

    private JsonTypeModel(Type type, JsonKind kind, TypeCode code = TypeCode.Empty, JsonTypeModel? element = null,
        JsonTypeModel? value = null, Func<object>? create = null, bool isEngineObject = false)
    {
        Type = type;
        Kind = kind;
        Code = code;
        Element = element;
        Value = value;
        _create = create;
        IsEngineObject = isEngineObject;
    }

    /// <summary>
    /// Build runs before GetOrAdd is entered, so two threads may each build a model for one type,
    /// but both get back the one that was stored first.
    /// </summary>
    public static JsonTypeModel Get(Type type) => s_cache.TryGetValue(type, out var m) ? m : s_cache.GetOrAdd(type, Build(type));

    public bool CanCreate => _create != null;

    public object Create() => _create != null ? _create() : throw new InvalidOperationException($"{Type.FullName} has no parameterless constructor");

    /// <summary>Serialized fields of a record: base class fields first, each class in declaration order.</summary>
    public JsonFieldModel[] Fields
    {
        get
        {
            if (_fields == null) BuildFields();
            return _fields!;
        }
    }

    /// <summary>
    /// Names are compared ordinally, so Count and count are different members. On false the field
    /// is null.
    /// </summary>
    public bool TryGetField(string name, out JsonFieldModel field)
    {
        if (_byName == null) BuildFields();
        return _byName!.TryGetValue(name, out field!);
    }

    private void BuildFields()
    {
        var chain = new List<Type>();
        // Each class is asked for its own fields because reflection does not return the private
        // fields of a base class through a derived type, and those may carry SerializeField.
        for (var t = Type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            // The engine's own object classes keep bookkeeping that is no part of a record.
            if (IsEngineObject && t.Assembly == s_engineAssembly) break;
            chain.Add(t);
        }
        // The walk went from derived to base; turning it round gives base class fields first.
        chain.Reverse();

        var list = new List<JsonFieldModel>();
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // GetFields promises no order. Metadata tokens rise with the declarations, so sorting
            // by them keeps the written text stable.
            Array.Sort(declared, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                // The backing field of an auto-property is private, so properties drop out here
                // unless the attribute is put on that field.
                if (!f.IsPublic && f.GetCustomAttribute<SerializeField>() == null) continue;
                var model = Get(f.FieldType);
                // This check comes before the hiding rule, so a hiding field that is skipped here
                // leaves the base class field of that name in the list.
                if (model.Kind == JsonKind.Unsupported || model.IsEngineObject) continue;
                // A field that hides one of a base class replaces it.
                list.RemoveAll(x => x.Name == f.Name);
                list.Add(new JsonFieldModel(f, model));
            }
        }

        var byName = new Dictionary<string, JsonFieldModel>(StringComparer.Ordinal);
        foreach (var f in list) byName[f.Name] = f;
        _byName = byName;
        _fields = list.ToArray();
    }

    /// <summary>
    /// The order of the tests matters, since the later, broader ones would also accept types that
    /// belong to the earlier ones.
    /// </summary>
    private static JsonTypeModel Build(Type type)
    {
        if (type == typeof(string)) return new(type, JsonKind.String);
        if (type.IsPointer || type.IsByRef || type.IsByRefLike || type.ContainsGenericParameters) return Unsupported(type);
        // Has to precede the switch: GetTypeCode reports an enumeration as its underlying type, so
        // a byte enumeration would pass for a plain byte.
        if (type.IsEnum) return new(type, JsonKind.Enum, Type.GetTypeCode(Enum.GetUnderlyingType(type)));

        var code = Type.GetTypeCode(type);
        switch (code)
        {
            case TypeCode.Boolean: return new(type, JsonKind.Bool, code);
            case TypeCode.SByte:
            case TypeCode.Byte:
            case TypeCode.Int16:
            case TypeCode.UInt16:
            case TypeCode.Int32:
            case TypeCode.UInt32:
            case TypeCode.Int64:
            case TypeCode.UInt64: return new(type, JsonKind.Integer, code);
            case TypeCode.Char: return new(type, JsonKind.Char, code);
            case TypeCode.Single: return new(type, JsonKind.Single, code);
            case TypeCode.Double: return new(type, JsonKind.Double, code);
            case TypeCode.Decimal: return new(type, JsonKind.Decimal, code);
            case TypeCode.DateTime:
            case TypeCode.DBNull: return Unsupported(type);
        }

        // Native integers and nullables are structs without a type code of their own; unless
        // caught here and just below they would end up as records.
        if (type == typeof(IntPtr) || type == typeof(UIntPtr)) return Unsupported(type);

        var inner = Nullable.GetUnderlyingType(type);
        if (inner != null)
        {
            var im = Get(inner);
            return im.Kind == JsonKind.Unsupported ? Unsupported(type) : new(type, JsonKind.Nullable, element: im);
        }

        if (type.IsArray)
        {
            // int[][] passes, being a one-dimensional array whose element is int[]; int[,] has
            // rank 2 and is refused.
            if (type.GetArrayRank() != 1) return Unsupported(type);
            var em = Get(type.GetElementType()!);
            return em.Kind == JsonKind.Unsupported || em.IsEngineObject ? Unsupported(type) : new(type, JsonKind.Array, element: em);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var em = Get(type.GetGenericArguments()[0]);
            if (em.Kind == JsonKind.Unsupported || em.IsEngineObject) return Unsupported(type);
            return new(type, JsonKind.List, element: em, create: Creator(type));
        }

        // Subclasses count as well. Key and value types are taken from the generic base, so a
        // class derived from SerializableDictionary needs no type parameters itself.
        var dictBase = FindSerializableDictionary(type);
        if (dictBase != null)
        {
            var args = dictBase.GetGenericArguments();
            var km = Get(args[0]);
            var vm = Get(args[1]);
            var create = Creator(type);
            if (create == null || km.Kind == JsonKind.Unsupported || vm.Kind == JsonKind.Unsupported || km.IsEngineObject || vm.IsEngineObject)
                return Unsupported(type);
            return new(type, JsonKind.Dictionary, element: km, value: vm, create: create);
        }

        if (typeof(Delegate).IsAssignableFrom(type) || type.IsInterface || type == typeof(object)) return Unsupported(type);
        // Tested ahead of the collection rule, so an engine object that can be enumerated is still
        // a record. It gets no creator, which is why FromJson refuses it and FromJsonOverwrite can
        // fill it.
        if (typeof(EngineObject).IsAssignableFrom(type)) return new(type, JsonKind.Record, isEngineObject: true);
        if (type.IsAbstract || typeof(Type).IsAssignableFrom(type) || typeof(MemberInfo).IsAssignableFrom(type)) return Unsupported(type);
        // Other collections (dictionaries, sets, queues) are not records.
        if (typeof(IEnumerable).IsAssignableFrom(type)) return Unsupported(type);

        // A struct that declares no parameterless constructor has none for Creator to find, yet
        // Activator can still make its default value.
        if (type.IsValueType) return new(type, JsonKind.Record, create: () => Activator.CreateInstance(type)!);
        var ctorCreate = Creator(type);
        return ctorCreate == null ? Unsupported(type) : new(type, JsonKind.Record, create: ctorCreate);
    }

    private static JsonTypeModel Unsupported(Type type) => new(type, JsonKind.Unsupported);

    /// <summary>
    /// Accepts non-public constructors too. Null means there is no parameterless one, which makes a
    /// class or dictionary Unsupported.
    /// </summary>
    private static Func<object>? Creator(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor == null) return null;
        return () => Activator.CreateInstance(type, nonPublic: true)!;
    }

    private static Type? FindSerializableDictionary(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SerializableDictionary<,>)) return t;
        return null;
    }
}

internal sealed class JsonFieldModel
{
    public readonly FieldInfo Field;
    public readonly string Name;
    public readonly JsonTypeModel Model;
    /// <summary>A JSON null leaves a field of this type as it is.</summary>
    public readonly bool KeepOnNull;

    public JsonFieldModel(FieldInfo field, JsonTypeModel model)
    {
        Field = field;
        Name = field.Name;
        Model = model;
        // Null cannot be stored in an int, but it can in a string or a nullable int. Given null in
        // the text, an int field holding 5 keeps the 5, while a nullable int field becomes null.
        KeepOnNull = field.FieldType.IsValueType && model.Kind != JsonKind.Nullable;
    }
}
