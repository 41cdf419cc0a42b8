/*
 * Pins down the small helpers for JSON arrays, dates, text, sequences and number parsing with
 * literal inputs, replacing the clock only where the device's time zone matters.
 */
using Engine;

namespace KelvoCalendar.Tests;

public class UtilityTests : EngineTest
{
    [Serializable]
    public class Item
    {
        public int popupId;
        public string? name;
    }

    [Fact]
    public void JsonHelper_writes_items_and_reads_both_forms()
    {
        Assert.Equal("{\"items\":[]}", JsonHelper.ToJson(Array.Empty<Item>()));
        var text = JsonHelper.ToJson(new[] { new Item { popupId = 1, name = "a" } });
        Assert.Equal("{\"items\":[{\"popupId\":1,\"name\":\"a\"}]}", text);
        Assert.Equal("a", JsonHelper.FromJson<Item>(text)![0].name);
        // A bare array reads like the wrapped form. An object without "items" gives null, while
        // text that is not JSON throws.
        Assert.Equal(new[] { 4, 5 }, JsonHelper.FromJson<int>("[4,5]"));
        Assert.Null(JsonHelper.FromJson<int>("{\"other\":1}"));
        Assert.ThrowsAny<Exception>(() => JsonHelper.FromJson<int>("not json"));
    }

    [Fact]
    public void Truncate_and_SetHour()
    {
        // One tick short of the next second (10,000,000 ticks), so rounding instead of cutting
        // would give 12:00:01.
        var local = new DateTime(2026, 3, 4, 12, 0, 0, DateTimeKind.Local).AddTicks(9999999);
        var cut = DateTimeUtils.Truncate(local, 10000000);
        Assert.Equal(new DateTime(2026, 3, 4, 12, 0, 0).Ticks, cut.Ticks);
        Assert.Equal(DateTimeKind.Local, cut.Kind);

        // Only the hour changes, 14:25:10 to 00:25:10, but the ticks below a second and the Local
        // kind are lost. DateTime equality ignores the kind, hence its own check.
        var set = DateTimeUtils.SetHour(new DateTime(2026, 3, 4, 14, 25, 10, DateTimeKind.Local).AddTicks(1234), 0);
        Assert.Equal(new DateTime(2026, 3, 4, 0, 25, 10), set);
        Assert.Equal(DateTimeKind.Unspecified, set.Kind);
        // April has 30 days: day 31 throws and does not roll over into May.
        Assert.Throws<ArgumentOutOfRangeException>(() => DateTimeUtils.SetDay(new DateTime(2026, 4, 1), 31));
    }

    [Fact]
    public void FromUnixTimeMilliseconds_gives_the_device_local_time()
    {
        // Three hours ahead of UTC turns 22:30 into 01:30 on the next day, so the date has to
        // change as well.
        var clock = new ManualClock(Noon, TimeSpan.FromHours(3));
        Engine.Clock.Source = clock;
        var local = DateTimeUtils.FromUnixTimeMilliseconds(new DateTimeOffset(2026, 6, 1, 22, 30, 0, TimeSpan.Zero).ToUnixTimeMilliseconds());
        Assert.Equal(new DateTime(2026, 6, 2, 1, 30, 0), new DateTime(local.Ticks));
        Assert.Equal(DateTimeKind.Local, local.Kind);
    }

    [Theory]
    [InlineData("a-b-a", "a", "X", "X-b-a", "a-b-X")]
    [InlineData("abc", "z", "X", "abc", "abc")]
    [InlineData("\"[1]\"", "\"", "", "[1]\"", "\"[1]")]
    public void ReplaceFirst_and_ReplaceLast(string source, string find, string replace, string first, string last)
    {
        Assert.Equal(first, source.ReplaceFirst(find, replace));
        Assert.Equal(last, source.ReplaceLast(find, replace));
    }

    [Fact]
    public void AggregateWithLast_treats_the_last_element_apart()
    {
        // 1 + 2 + 10 * 3 = 33. An empty sequence returns the seed, and a single element counts as
        // the last: 10 * 5 = 50.
        Assert.Equal(33, new[] { 1, 2, 3 }.AggregateWithLast(0, (a, x) => a + x, (a, x) => a + 10 * x));
        Assert.Equal(0, Array.Empty<int>().AggregateWithLast(0, (a, x) => a + x, (a, x) => a + 10 * x));
        Assert.Equal(50, new[] { 5 }.AggregateWithLast(0, (a, x) => a + x, (a, x) => a + 10 * x));
    }

    [Theory]
    [InlineData(" 12 ", 12)]
    [InlineData("-3", -3)]
    public void Convert_reads_invariant_integers(string text, int expected) => Assert.Equal(expected, Extensions.Convert<int>(text));

    [Fact]
    public void Convert_refuses_texts_that_are_no_number()
    {
        // A fraction is a format error and a number too large for int an overflow; null is
        // accepted for a nullable target.
        Assert.Throws<FormatException>(() => Extensions.Convert<int>("1.5"));
        Assert.Throws<OverflowException>(() => Extensions.Convert<int>("99999999999"));
        Assert.Null(Extensions.Convert<int?>(null));
    }
}
