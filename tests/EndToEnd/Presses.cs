using Engine;

namespace EndToEnd;

/// <summary>
/// The rule both window drivers press by: a screen or a window just shown takes no press for its first half
/// second of real time (so that the second tap of a double tap can't reach it), whatever game time has passed;
/// a press meant to act is made once the screen takes presses again.
/// </summary>
internal static class Presses
{
    /// <summary>Runs the driver's frames (by its own wait) until the screen takes presses; false when its wait gave up.</summary>
    public static bool AwaitTaken(Func<Func<bool>, string, bool> waitFor) => waitFor(() => !Input.pressesHeldOff, "the screen to take presses");
}
