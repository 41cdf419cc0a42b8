using System.Globalization;
using Engine;
using Keys = KelvoCalendar.Constants.PlayerPrefsKeys;

namespace KelvoCalendar;

/// <summary>One condition of a popup's trigger, with its test and its run-time progress.</summary>
[Serializable]
public class PopupCondition
{
    /// <summary>What is tested. The numbers are those of the feed.</summary>
    public enum Type
    {
        None = 0,
        PhotoSaved = 2,
        PlayAgain = 3,
        AppLaunch = 4,
        InstalledGames = 7,
        DateRange = 11,
        SpecificDays = 12,
        PopupDisplayLimit = 14,
        RewardVideoClosed = 15,
        RewardVideoCanceled = 16,
        Page = 17,
        PopupCanceled = 18,
        PopupActionClickLimit = 19,
        PageOpen = 20,
        Cooldown = 21,
        OnlyIfNotInstalled = 22,
        Session = 23,
        PlayTime = 24,
    }

    /// <summary>How a count is compared.</summary>
    public enum OperatorType
    {
        None = 0,
        Equal = 1,
        Modulo = 2,
        LessThan = 3,
        GreaterThan = 4,
    }

    public Type popupConstConditionId;
    public OperatorType operatorId;
    /// <summary>A decimal integer or a bracketed list.</summary>
    public string? param;

    /// <summary>How close the condition was to holding at its last evaluation, 0 to 100.</summary>
    public float Progress { get; set; }

    /// <summary>
    /// The test of this condition against one input. An input of another kind than the condition's
    /// type expects, or a type without a test, fails without touching <see cref="Progress"/>.
    /// </summary>
    public bool Test<T>(T input)
    {
        switch (popupConstConditionId)
        {
            case Type.PhotoSaved:
            case Type.PlayAgain:
            case Type.AppLaunch:
            case Type.InstalledGames:
            case Type.PopupDisplayLimit:
            case Type.PopupActionClickLimit:
            case Type.PageOpen:
            case Type.RewardVideoClosed:
            case Type.RewardVideoCanceled:
                return input is int count && PreformOperation(count);

            case Type.OnlyIfNotInstalled:
                if (input is not bool flag) return false;
                return Report(flag);

            case Type.DateRange:
                return input is DateTime date && TestDateRange(date);

            case Type.SpecificDays:
                if (input is not DayOfWeek day) return false;
                return Report(ArrayFromString<int>(param).Contains((int)day + 1));

            case Type.Page:
                if (typeof(T) != typeof(string) || input is not string page) return false;
                return Report(ArrayFromString<string>(param).Contains(page.ToLowerInvariant()));

            case Type.PopupCanceled:
                if (input is not int popupId) return false;
                return Report(ArrayFromString<int>(param).Contains(popupId));

            case Type.Cooldown:
                if (input is not long sinceShown) return false;
                return Report(ParseLong(param) - TimeSpan.FromTicks(sinceShown).TotalMinutes <= 0);

            case Type.Session:
            case Type.PlayTime:
                if (input is not long duration) return false;
                double minutes = TimeSpan.FromTicks(duration).TotalMinutes;
                long limit = ParseLong(param);
                return operatorId switch
                {
                    OperatorType.GreaterThan => Report(minutes >= limit),
                    OperatorType.LessThan => Report(minutes <= limit),
                    _ => false,
                };

            default:
                return false;
        }
    }

    /// <summary>
    /// Compares a count with <see cref="param"/> by <see cref="operatorId"/>. A count still short of
    /// its target reports in <see cref="Progress"/> how far it has gone.
    /// </summary>
    /// <exception cref="FormatException"><see cref="param"/> is not a decimal integer.</exception>
    /// <exception cref="DivideByZeroException">A modulo by 0.</exception>
    public bool PreformOperation(int left)
    {
        int p = ParseInt(param);
        int x = left;
        switch (operatorId)
        {
            case OperatorType.Equal:
                if (x == p) return Report(true);
                Progress = x > p ? 0f : Fraction(p, x);
                return false;
            case OperatorType.Modulo:
                int remainder = x % p;
                if (remainder == 0) return Report(true);
                Progress = Fraction(p, remainder);
                return false;
            case OperatorType.LessThan:
                return Report(x < p);
            case OperatorType.GreaterThan:
                if (x > p) return Report(true);
                Progress = Fraction(p + 1, x);
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// The items of a bracketed, comma-separated list, each lower-cased and converted; pieces are
    /// not trimmed. An invalid list is logged and gives an empty array.
    /// </summary>
    public static T[] ArrayFromString<T>(string? value)
    {
        if (value != null && (value.StartsWith('[') || value.EndsWith(']')))
        {
            try
            {
                return value.Substring(1, value.Length - 2)
                    .Split(',')
                    .Select(piece => Extensions.Convert<T>(piece.ToLowerInvariant()))
                    .ToArray();
            }
            catch (Exception e)
            {
                Debug.LogError("Invalid value for condition type - should be [] but is not: " + e.Message);
                return Array.Empty<T>();
            }
        }
        Debug.LogError("Invalid value for condition type - should be [] but is not");
        return Array.Empty<T>();
    }

    public override string ToString() => JsonUtility.ToJson(this, true);

    private bool TestDateRange(DateTime input)
    {
        var stamps = ArrayFromString<long>(param);
        if (stamps.Length == 0) throw new FormatException("the date range lists no dates");
        var day = input.Date;
        var first = DateTimeUtils.FromUnixTimeMilliseconds(stamps[0]).Date;
        var last = DateTimeUtils.FromUnixTimeMilliseconds(stamps[^1]).Date;
        if (day < first)
        {
            Progress = 0f;
            return false;
        }
        return Report(day <= last);
    }

    private bool Report(bool passed)
    {
        Progress = passed ? 100f : 0f;
        return passed;
    }

    /// <summary>How far <paramref name="y"/> has come towards <paramref name="q"/>, in percent, never below 0.</summary>
    private static float Fraction(int q, int y) => MathF.Max(100f - (float)unchecked(q - y) / q * 100f, 0f);

    private static int ParseInt(string? text) =>
        int.Parse(text ?? throw new FormatException("the condition has no parameter"), NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static long ParseLong(string? text) =>
        long.Parse(text ?? throw new FormatException("the condition has no parameter"), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The input this condition tests, read from the state and the platform.</summary>
    internal bool Evaluate(PopupConfig popup, AppState appState)
    {
        int popupId = popup.id;
        switch (popupConstConditionId)
        {
            case Type.PhotoSaved: return Test(appState.PhotoSavedCount);
            case Type.PlayAgain: return Test(appState.PlayAgainCount);
            case Type.AppLaunch: return Test(KelvoCalendarPlatformAPI.GetAppLaunchCount());
            case Type.InstalledGames: return Test(KelvoCalendarPlatformAPI.GetInstalledGamesCount());
            case Type.DateRange: return Test(appState.RealTime());
            case Type.SpecificDays: return Test(appState.RealTime().DayOfWeek);
            case Type.PopupDisplayLimit:
                return Test(appState.PopupsDisplayCounters.TryGetValue(popupId, out var shown) ? shown.count : 0);
            case Type.Page: return Test(appState.SceneName);
            case Type.PopupCanceled: return Test(appState.CanceledPopupId);
            case Type.PopupActionClickLimit:
                return Test(appState.PopupsActionClickCounters.TryGetValue(popupId, out var clicked) ? clicked.count : 0);
            case Type.PageOpen:
                if (string.IsNullOrEmpty(appState.SceneName)) throw new InvalidOperationException("no page has been entered yet");
                return Test(PlayerPrefs.GetInt(Keys.PageOpenCount(appState.SceneName), 0));
            case Type.Cooldown:
                long lastShown = appState.PopupsLastShownTimestamps.TryGetValue(popupId, out var stamp) ? stamp.ticks : 0;
                return Test(appState.RealTime().Ticks - lastShown);
            case Type.OnlyIfNotInstalled:
                var action = popup.action;
                return Test(action is { actionId: PopupAction.Type.OpenGame } ? !KelvoCalendarPlatformAPI.IsGameInstalled(action) : true);
            case Type.Session: return Test(appState.CalculateSessionTime());
            case Type.PlayTime: return Test(appState.CalculateTotalPlayTime());
            default:
                throw new ArgumentOutOfRangeException(nameof(popupConstConditionId), popupConstConditionId,
                    "No case found for type " + ((int)popupConstConditionId).ToString(CultureInfo.InvariantCulture));
        }
    }
}
