/*
 * Checks the end time of popups with a countdown: how it is computed, stored in the preferences
 * and judged as expired. GetPopupExpiryDate writes the end on a first display and returns the
 * stored one until it has passed. IsPopupExpired and TryReadTimestamp read the same entry, which
 * is keyed by the popup's product id.
 */
using System.Globalization;
using Engine;
using static KelvoCalendar.Tests.Popups_;

namespace KelvoCalendar.Tests;

public class CountdownTests : EngineTest
{
    private static readonly DateTime Shown = new(2026, 6, 1, 14, 25, 10, DateTimeKind.Local);

    private static PopupConfig Timed(int hours)
    {
        var popup = Popup(1);
        popup.isTimer = true;
        popup.timer = new PopupTimerConfig { timerDuration = hours };
        return popup;
    }

    /// <summary>
    /// An empty result means that no end has been stored. The helper's popup 1 has product id 101,
    /// hence the literal key used in the tests.
    /// </summary>
    private static string Stored(PopupConfig popup) => PlayerPrefs.GetString("kelvocalendar_popup_" + popup.productId.ToString(CultureInfo.InvariantCulture), "");

    /// <summary>
    /// A multiple of 24 hours has its hour set to zero while minutes and seconds stay: 14:25:10
    /// plus 24 hours becomes 00:25:10 on 2 June. Other durations are added unchanged, so 30 hours
    /// end at 20:25:10.
    /// </summary>
    [Theory]
    [InlineData(24, "2026-06-02 00:25:10")]
    [InlineData(5, "2026-06-01 19:25:10")]
    [InlineData(30, "2026-06-02 20:25:10")]
    [InlineData(48, "2026-06-03 00:25:10")]
    public void A_first_display_stores_the_end_and_whole_days_end_at_hour_zero(int hours, string end)
    {
        var popup = Timed(hours);
        var expiry = KelvoCalendarManager.GetPopupExpiryDate(popup, Shown);

        Assert.Equal(end, expiry.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        // The end is stored as the text of its binary form, which keeps the local kind along with
        // the ticks, so it reads back equal.
        Assert.Equal(expiry.ToBinary().ToString(CultureInfo.InvariantCulture), Stored(popup));
        Assert.True(KelvoCalendarManager.TryReadTimestamp("kelvocalendar_popup_101", out var read));
        Assert.Equal(expiry, read);
    }

    [Fact]
    public void The_stored_end_holds_until_it_is_past_then_a_new_one_counts_from_then()
    {
        var popup = Timed(5);
        var first = KelvoCalendarManager.GetPopupExpiryDate(popup, Shown);

        // Asking again four hours later must not restart the countdown. At exactly five hours the
        // popup is still live, and one second later it is expired.
        Assert.Equal(first, KelvoCalendarManager.GetPopupExpiryDate(popup, Shown.AddHours(4)));
        Assert.False(KelvoCalendarManager.IsPopupExpired(popup, Shown.AddHours(5)));
        Assert.True(KelvoCalendarManager.IsPopupExpired(popup, Shown.AddHours(5).AddSeconds(1)));

        // Six hours after the first display the stored end is past, so the new end counts from
        // this moment: 6 + 5 = 11 hours after the first display.
        var later = Shown.AddHours(6);
        Assert.Equal(later.AddHours(5), KelvoCalendarManager.GetPopupExpiryDate(popup, later));
    }

    [Fact]
    public void Without_a_stored_end_a_popup_counts_as_expired_and_the_read_gives_the_device_time()
    {
        Assert.True(KelvoCalendarManager.IsPopupExpired(Timed(5), Shown));
        // A failed read returns false but still fills the out value with the current device time,
        // so callers must look at the result and not only at the date.
        Assert.False(KelvoCalendarManager.TryReadTimestamp("kelvocalendar_popup_101", out var now));
        Assert.Equal(Engine.Clock.Now, now);
    }
}
