namespace KelvoCalendar;

/// <summary>How often a popup was shown.</summary>
[Serializable]
public class PopupDisplayCount
{
    public int popupId;
    public int count;
}

/// <summary>How often a popup's action was invoked.</summary>
[Serializable]
public class PopupActionClickCount
{
    public int popupId;
    public int count;
}

/// <summary>Real time, in ticks, when a popup was last shown.</summary>
[Serializable]
public class PopupLastShownTimestamp
{
    public int popupId;
    public long ticks;
}

/// <summary>The five thumbnail slots as stored: a popup id per slot, 0 for an empty slot.</summary>
[Serializable]
public class ActiveThumbs
{
    public int[]? thumbs;
}
