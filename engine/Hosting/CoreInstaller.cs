namespace Engine.Hosting;

/// <summary>Wires the engine's own pieces together when a host starts.</summary>
internal static class CoreInstaller
{
    public static void Install(string persistentDataPath)
    {
        // designers' records under resources/ are read by the record serializer
        Resources.RecordReader = static (text, type) =>
        {
            try { return JsonUtility.FromJson(text, type); }
            catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException or System.Text.Json.JsonException)
            {
                Debug.LogError($"Resources: record of type [{type.Name}] is not readable: {e.Message}");
                return null;
            }
        };
    }
}
