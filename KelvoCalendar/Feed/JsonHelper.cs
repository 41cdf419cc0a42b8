using Engine;

namespace KelvoCalendar;

/// <summary>Arrays of records as JSON text: an object with the one member "items".</summary>
public static class JsonHelper
{
    [Serializable]
    public struct Wrapper<T>
    {
        public T[]? items;
    }

    /// <summary>The text of a wrapper holding <paramref name="array"/>.</summary>
    public static string ToJson<T>(T[] array, bool prettyPrint = false) =>
        JsonUtility.ToJson(new Wrapper<T> { items = array }, prettyPrint);

    /// <summary>
    /// The items read from <paramref name="json"/>: the wrapped form first, then, when that cannot
    /// be read, the text as a bare array. An object without "items" reads as no array.
    /// </summary>
    public static T[]? FromJson<T>(string json)
    {
        try
        {
            return JsonUtility.FromJson<Wrapper<T>>(json).items;
        }
        catch (Exception)
        {
            return JsonUtility.FromJson<Wrapper<T>>("{ \"items\": " + json + "}").items;
        }
    }
}
