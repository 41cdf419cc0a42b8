using System.Globalization;
using System.Text.Json;
using Engine.Platform;

namespace App.Tests;

/// <summary>The program's headless run ends as a phone's app ends: the play time it stores counts every run to its end.</summary>
public sealed class PlayTimeTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "salon-playtime-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose()
    {
        BuildFlags.Reset();
        Startup.UseService(null);
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private (long session, long total) Run()
    {
        int code = Program.Main(["--headless", "--frames", "90", "--data", _data, "--service", WebTestServer.ClosedUrl("")]);
        Assert.Equal(0, code);
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "prefs.json")));
        var strings = prefs.RootElement.GetProperty("strings");
        long Ticks(string key) => strings.TryGetProperty(key, out var v) ? long.Parse(v.GetString()!, CultureInfo.InvariantCulture) : -1;
        return (Ticks("kelvocalendar_session_time"), Ticks("kelvocalendar_total_play_time"));
    }

    [Fact]
    public void EachRunStoresItsSessionTime_AndTheTotalGrowsByIt()
    {
        var first = Run();
        Assert.True(first.session > 0, $"the first run stored a session time of {first.session} ticks");
        Assert.True(first.total >= first.session, $"the first run stored a total of {first.total} ticks");
        var second = Run();
        Assert.True(second.session > 0, $"the second run stored a session time of {second.session} ticks");
        // the pause at the run's end adds one reading of the clock's interval to both sums
        Assert.Equal(second.session, second.total - first.total);
    }
}
