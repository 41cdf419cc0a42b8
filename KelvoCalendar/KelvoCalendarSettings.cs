namespace KelvoCalendar;

/// <summary>The scheduler's settings, filled in by the designers.</summary>
[Serializable]
public class KelvoCalendarSettings
{
    /// <summary>The content version sent with the feed request.</summary>
    public double cmsVersion;
}
