/*
 * Turns the JSON text of a cloud reply into plain string fields and a success flag. The
 * constructor does all the work: ParseData picks the dictionary to read, the string getters fill
 * the fields from it, and the "result" field decides between Ok and Error. A derived reply lets
 * the base constructor run first, then reads its own member from data. Bad input is logged and
 * leaves the defaults in place, so callers check the flags before using the fields.
 */
using Engine;

namespace KelvoCore.KelvoCloud;

/// <summary>The parsed reply of one cloud operation.</summary>
public class Response
{
    public enum ResultType { Ok = 0, Error = 1 }

    /// <summary>
    /// Starts as Error, so every early return in the constructor leaves a failed reply.
    /// </summary>
    public ResultType resultType = ResultType.Error;
    public readonly string result = "";
    public readonly string status = "";
    public readonly string message = "";
    public readonly string error = "";
    /// <summary>The reply's fields: the members of its "data" object (or of the top level without one); null when there are none.</summary>
    public readonly Dictionary<string, object?>? data;
    /// <summary>The raw reply.</summary>
    public readonly string text = "";

    public Response() { }

    public Response(string? responseText)
    {
        if (string.IsNullOrEmpty(responseText))
        {
            Debug.LogError("responseText is null or empry!");
            return;
        }
        text = responseText;
        data = ParseData(responseText);
        if (data == null || data.Count == 0)
        {
            Debug.LogError("data is empry!");
            return;
        }
        result = GetStringFromData("result", true);
        status = GetStringFromData("status", true);
        message = GetStringFromData("message", true);
        // A missing "error" gives "" silently, while the three reads above log it.
        error = GetStringFromData("error", false);
        // The comparison is on text: "1" gives Ok, while "0", "01" or a missing value gives Error.
        resultType = result == "1" ? ResultType.Ok : ResultType.Error;
    }

    public bool IsResultOk() => resultType == ResultType.Ok;

    public void Log() => Debug.Log(GetType().FullName + ": message[" + message + "] result[" + resultType + "]");

    public static Response GetFailureResponse() => new() { resultType = ResultType.Error };

    protected string GetStringFromData(string key, bool shouldLogOnFailure) => GetStringFromDictionary(data, key, shouldLogOnFailure);

    protected string GetStringFromDictionary(IDictionary<string, object?>? dictionary, string key, bool shouldLogOnFailure)
    {
        if (dictionary == null)
        {
            Debug.LogError("dictionary is null!");
            return "";
        }
        // A key that is present but holds null also reaches the failure branch; found only chooses
        // which message is logged there.
        bool found = dictionary.TryGetValue(key, out var value);
        if (value is string s) return s;
        if (value != null)
        {
            // Numbers, booleans and nested values come back as their JSON text, so a field need
            // not be a string in the reply.
            string form = MiniJson.Serialize(value);
            if (form.Length > 0) return form;
        }
        if (shouldLogOnFailure)
        {
            Debug.LogError(found
                ? "valueObject is not string fromKey[" + key + "] responseType[" + GetType().FullName + "]"
                : "Failed to get value from response! fromKey[" + key + "] responseType[" + GetType().FullName + "]");
        }
        return "";
    }

    /// <summary>The members of the reply's "data" object; the top-level members (logged) when "data" is missing or not an object.</summary>
    private static Dictionary<string, object?>? ParseData(string responseText)
    {
        object? root = MiniJson.Deserialize(responseText);
        var top = root as Dictionary<string, object?>;
        string problem;
        // {"data":{"a":"b"}} yields the inner members, and {"result":"1"} falls through to the top
        // level. An explicit null "data" returns null at once, without that fallback.
        if (top == null) problem = root == null ? "the reply is not valid JSON" : "the reply is not a JSON object";
        else if (!top.TryGetValue("data", out var inner)) problem = "the reply has no member \"data\"";
        else if (inner is Dictionary<string, object?> fields) return fields;
        else if (inner == null) return null;
        else problem = "the member \"data\" is not an object";
        Debug.LogError("Failed to get response data! Exception: " + problem);
        // Null here when the root was not an object; the constructor then stops with the Error
        // default.
        return top;
    }
}

/// <summary>The reply of "get_game_data".</summary>
public class GetGameDataResponse : Response
{
    public const string NO_DATA = "NO_DATA";

    public readonly string gameDataJson = "";
    /// <summary>
    /// True only once gameDataJson holds decoded text; an Ok reply can still leave it false.
    /// </summary>
    public readonly bool hasData;

    public GetGameDataResponse() { }

    public GetGameDataResponse(string? responseText) : base(responseText)
    {
        if (resultType == ResultType.Error) return;
        if (data == null || !data.TryGetValue("game_data", out var gameDataObject))
        {
            Debug.LogError("Failed to get game_data (Key doesn't exist)");
            return;
        }
        if (gameDataObject is not string gameDataString)
        {
            Debug.LogError("Failed to get game_data (gameDataObject is not a string)");
            return;
        }
        if (gameDataString.Length == 0)
        {
            Debug.LogError("Failed to get game_data (gameDataString is null or empty)");
            return;
        }
        // The marker is a valid answer, so the reply stays Ok with hasData false and nothing is
        // logged.
        if (gameDataString == NO_DATA) return;
        gameDataJson = Utils.ConvertBase64StringToString(gameDataString);
        if (gameDataJson.Length > 0) hasData = true;
        else Debug.LogError("gameDataString is null or empty after Base64String to String conversion! gameDataBase64String[" + gameDataString + "]");
    }
}
