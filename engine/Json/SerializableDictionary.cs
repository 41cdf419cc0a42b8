namespace Engine;

/// <summary>
/// A dictionary that designers fill in as data. <see cref="JsonUtility"/> writes it as a list of
/// pairs, <c>[{"key":…,"value":…},…]</c>, so keys of any kind survive; it also reads the object
/// form <c>{"name":value,…}</c> for text, number and enumeration keys. A repeated key is logged
/// as an error and the first entry is kept. Enumeration follows the order of the data.
/// </summary>
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    public SerializableDictionary() { }
    public SerializableDictionary(IEqualityComparer<TKey>? comparer) : base(comparer) { }
    public SerializableDictionary(IDictionary<TKey, TValue> source) : base(source) { }
}
