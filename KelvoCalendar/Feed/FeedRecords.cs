using Engine;

namespace KelvoCalendar;

/// <summary>The claims of the feed request's token, written in this field order.</summary>
[Serializable]
public class LoadPopupsBody
{
    public double cms_version;
    public int game_id;
    public string date_modified = "0";
}

/// <summary>The feed reply: {"data": {"result", "message", "data": {"dateModified", "popups"}}}.</summary>
[Serializable]
public class Response
{
    public ResponseData data = new();
}

[Serializable]
public class ResponseData
{
    public Popups data = new();
    /// <summary>1 means success.</summary>
    public int result;
    public string? message;
}

[Serializable]
public class Popups
{
    /// <summary>The feed's stamp, sent back with the next request.</summary>
    public string? dateModified;
    public PopupConfig[]? popups;

    public override string ToString() => JsonUtility.ToJson(this, true);
}
