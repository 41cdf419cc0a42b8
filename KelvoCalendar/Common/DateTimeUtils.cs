using Engine;

namespace KelvoCalendar;

/// <summary>Truncating and rebuilding date-time values.</summary>
public static class DateTimeUtils
{
    /// <summary><paramref name="date"/> cut down to a multiple of <paramref name="resolution"/> ticks, keeping its kind.</summary>
    public static DateTime Truncate(DateTime date, long resolution) =>
        new(date.Ticks - date.Ticks % resolution, date.Kind);

    /// <summary>
    /// A date-time built from the given parts, the others taken from <paramref name="dateTime"/>.
    /// The fraction of a second is dropped and the kind is unspecified.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The parts make no date.</exception>
    public static DateTime SetPart(DateTime dateTime, int? year = null, int? month = null, int? day = null,
        int? hour = null, int? minute = null, int? second = null) =>
        new(year ?? dateTime.Year, month ?? dateTime.Month, day ?? dateTime.Day,
            hour ?? dateTime.Hour, minute ?? dateTime.Minute, second ?? dateTime.Second, DateTimeKind.Unspecified);

    public static DateTime SetYear(DateTime dateTime, int year) => SetPart(dateTime, year: year);
    public static DateTime SetMonth(DateTime dateTime, int month) => SetPart(dateTime, month: month);
    public static DateTime SetDay(DateTime dateTime, int day) => SetPart(dateTime, day: day);
    public static DateTime SetHour(DateTime dateTime, int hour) => SetPart(dateTime, hour: hour);
    public static DateTime SetMinute(DateTime dateTime, int minute) => SetPart(dateTime, minute: minute);
    public static DateTime SetSecond(DateTime dateTime, int second) => SetPart(dateTime, second: second);

    /// <summary>The device's local date-time <paramref name="millis"/> milliseconds after 1970-01-01T00:00:00Z.</summary>
    public static DateTime FromUnixTimeMilliseconds(long millis) =>
        ToDeviceLocal(DateTimeOffset.FromUnixTimeMilliseconds(millis).UtcDateTime);

    /// <summary>A universal time in the device's zone (the zone of <see cref="Clock"/>).</summary>
    internal static DateTime ToDeviceLocal(DateTime utc)
    {
        utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        if (Clock.Source is ManualClock manual)
            return DateTime.SpecifyKind(utc + manual.UtcOffset, DateTimeKind.Local);
        return utc.ToLocalTime();
    }
}
