using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace KelvoCalendar;

/// <summary>
/// The countdown shown on a popup window and on its thumbnails: counts whole seconds down from
/// <see cref="ExpiryTime"/> (read once, at its start) to 0, once a second of game time, and raises
/// <see cref="TimerFinished"/> when it reaches 0.
/// </summary>
public class KelvoCalendarTimer : Behaviour
{
    /// <summary>The end of the countdown in the scheduler's corrected time; read when the countdown starts.</summary>
    public DateTime ExpiryTime;

    private Text? _popupTimer;

    /// <summary>Raised once, when the countdown reaches 0.</summary>
    public event EventHandler? TimerFinished;

    protected override void Awake() => _popupTimer = GetComponentInChildren<Text>(true);

    protected override void Start() => StartCoroutine(StartTimer());

    /// <summary>The countdown routine: the clock is read at the start only, later steps just count.</summary>
    public IEnumerator StartTimer()
    {
        var manager = KelvoCalendarManager.Instance;
        DateTime now = manager != null ? manager.RealTime() : Clock.Now;
        // an end already past shows 00:00:00 rather than negative figures
        long secondsLeft = Math.Max(0L, (long)(ExpiryTime - now).TotalSeconds);
        while (true)
        {
            DisplayTime(secondsLeft);
            if (secondsLeft <= 0)
            {
                OnTimerFinished();
                yield break;
            }
            yield return new WaitForSeconds(1f);
            secondsLeft--;
        }
    }

    /// <summary>Shows the time left as hours, minutes and seconds, each at least two digits.</summary>
    public void DisplayTime(long secondsLeft)
    {
        if (_popupTimer == null) return;
        _popupTimer.text = Format(secondsLeft);
    }

    internal static string Format(long secondsLeft) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}",
            secondsLeft / 3600, secondsLeft % 3600 / 60, secondsLeft % 3600 % 60);

    /// <summary>
    /// The widest text a countdown with this much time left shows: its first one, every digit a zero (the
    /// digits are all as wide), so a box sized for it holds every later one, three-digit hours included.
    /// </summary>
    public static string Widest(TimeSpan left)
    {
        var chars = Format(Math.Max(0L, (long)left.TotalSeconds)).ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsAsciiDigit(chars[i])) chars[i] = '0';
        return new string(chars);
    }

    /// <summary>Raises <see cref="TimerFinished"/> when it has listeners.</summary>
    public void OnTimerFinished() => TimerFinished?.Invoke(this, EventArgs.Empty);
}
