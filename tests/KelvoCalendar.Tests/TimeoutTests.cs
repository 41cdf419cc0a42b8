/*
 * Checks that a timeout attempt with a 0.5 s limit is still pending after 0.4 s of game time and
 * has failed with "Timeout" by 0.6 s.
 */
using Engine;

namespace KelvoCalendar.Tests;

public class TimeoutTests : EngineTest
{
    private sealed class Host_ : Behaviour { }

    [Fact]
    public void AttemptTimeout_fails_with_Timeout_after_the_game_time()
    {
        var component = new GameObject("timer").AddComponent<Host_>();
        var attempt = Extensions.AttemptTimeout<int>(component, 0.5f);

        Host.RunSeconds(0.4);
        Assert.Equal(AttemptState.Pending, attempt.State);
        Host.RunSeconds(0.2);
        AttemptTests.AssertFailed(attempt, "Timeout");
    }
}
