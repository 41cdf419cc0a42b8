using System.Globalization;
using System.Net;
using System.Text;

namespace Service;

/// <summary>
/// The log of refused requests, bounded under a flood: in each interval the first lines of each kind
/// (an error code such as BAD_TOKEN, or an aborted body) are written one by one, the rest are counted and
/// summed up in one line when the interval ends ("N requests refused in the last 10 s: BAD_TOKEN x N, ...").
/// </summary>
public sealed class RefusalLog : IDisposable
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(10);

    /// <summary>Lines written one by one per kind and interval.</summary>
    public const int FirstLines = 5;

    private readonly ILogger _log;
    private readonly TimeProvider _time;
    private readonly Lock _lock = new();
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private ITimer? _timer;
    private bool _windowOpen;
    private bool _summaryDue;

    private long _total;

    /// <summary>
    /// Refusals handled since the start: counted, and their line written when they had one. A reader that sees
    /// the total reach a number also sees every line of those refusals in the log.
    /// </summary>
    public long Total => Interlocked.Read(ref _total);

    public RefusalLog(ILogger log, TimeProvider time)
    {
        _log = log;
        _time = time;
    }

    /// <summary>A refused request: its line is written unless its kind already had its first lines in this interval.</summary>
    public void Refused(IPAddress? remote, int status, string kind, string reason)
    {
        if (Count(kind))
            _log.LogWarning("Refused request from {Remote}: {Status} {Error} ({Reason})", remote, status, kind, reason);
        Interlocked.Increment(ref _total);
    }

    /// <summary>A request whose body the client stopped sending: nothing to answer, only counted like a refusal.</summary>
    public void Aborted(IPAddress? remote, string reason)
    {
        if (Count(AbortedKind))
            _log.LogWarning("Request from {Remote} ended before its body was read ({Reason})", remote, reason);
        Interlocked.Increment(ref _total);
    }

    /// <summary>Counts a refusal of the kind; true while the kind is within its first lines of the interval.</summary>
    private bool Count(string kind)
    {
        lock (_lock)
        {
            OpenWindow();
            int count = _counts[kind] = _counts.GetValueOrDefault(kind) + 1;
            if (count <= FirstLines)
                return true;
            _summaryDue = true;
            return false;
        }
    }

    public const string AbortedKind = "ABORTED";

    private void OpenWindow()
    {
        if (_windowOpen)
            return;
        _windowOpen = true;
        _timer ??= _time.CreateTimer(_ => CloseWindow(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        _timer.Change(Interval, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Ends the interval: writes its summary when some of its lines were held back.</summary>
    private void CloseWindow()
    {
        string? summary = null;
        lock (_lock)
        {
            if (_summaryDue)
                summary = Summary();
            _counts.Clear();
            _windowOpen = false;
            _summaryDue = false;
        }
        if (summary is not null)
            _log.LogWarning("{Summary}", summary);
    }

    private string Summary()
    {
        var text = new StringBuilder();
        int total = _counts.Values.Sum();
        text.Append(CultureInfo.InvariantCulture, $"{total} requests refused in the last {Interval.TotalSeconds:0} s: ");
        text.AppendJoin(", ", _counts.OrderByDescending(c => c.Value).ThenBy(c => c.Key, StringComparer.Ordinal)
            .Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.Key} x {c.Value}")));
        text.Append(CultureInfo.InvariantCulture, $" (the first {FirstLines} of each kind logged one by one)");
        return text.ToString();
    }

    /// <summary>Writes the summary of the interval in progress, if it is due, and stops the timer.</summary>
    public void Dispose()
    {
        CloseWindow();
        _timer?.Dispose();
    }
}

/// <summary>
/// A spell of database failures as the log tells it: one line with the cause when the first operation
/// fails, one line per interval with the number of failed operations (requests answered 503) while it
/// lasts, and one line once an interval went by with operations going through and none failing. No stack
/// traces: the cause is the exception's type and message. A database that fails now and then within one
/// interval (a disk that is nearly full) is one spell, not a line pair per failure.
/// </summary>
public sealed class OutageLog : IDisposable
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(10);

    private readonly ILogger _log;
    private readonly TimeProvider _time;
    private readonly Lock _lock = new();
    private volatile bool _failing;
    private DateTimeOffset _since;
    private DateTimeOffset _lastFailure;
    private long _failedInInterval;
    private long _failedInAll;
    private bool _wentThrough;
    private string _lastCause = "";
    private ITimer? _timer;

    public OutageLog(ILogger log, TimeProvider time)
    {
        _log = log;
        _time = time;
    }

    /// <summary>True from the first failure of a spell until it is reported over.</summary>
    public bool Failing => _failing;

    /// <summary>A store operation failed.</summary>
    public void Failed(Exception cause)
    {
        string text = Storage.ServiceStore.OneLine(cause);
        lock (_lock)
        {
            bool starts = !_failing;
            if (starts)
            {
                _failing = true;
                _wentThrough = false;
                _failedInAll = 0;
                _failedInInterval = 0;
                _since = _time.GetUtcNow();
                _timer ??= _time.CreateTimer(_ => Tick(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
                _timer.Change(Interval, Interval);
            }
            _failedInAll++;
            _failedInInterval++;
            _lastCause = text;
            _lastFailure = _time.GetUtcNow();
            if (!starts)
                return;
        }
        _log.LogError("The database is failing; requests that need it are answered 503 until it works again: {Cause}", text);
    }

    /// <summary>A store operation went through.</summary>
    public void Succeeded()
    {
        if (!_failing)
            return;
        lock (_lock)
            _wentThrough = true;
    }

    private void Tick()
    {
        string line;
        lock (_lock)
        {
            if (!_failing)
                return;
            if (_failedInInterval > 0)
            {
                line = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"The database is still failing: {_failedInInterval} requests answered 503 in the last {Interval.TotalSeconds:0} s (last cause: {_lastCause})");
                _failedInInterval = 0;
                _wentThrough = false;
            }
            else if (_wentThrough)
            {
                line = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"The database works again after failing for {(_lastFailure - _since).TotalSeconds:0.0} s; {_failedInAll} requests were answered 503.");
                _failing = false;
                _failedInAll = 0;
                _timer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            }
            else
            {
                return; // nothing tried the database in this interval
            }
        }
        _log.LogWarning("{Line}", line);
    }

    public void Dispose() => _timer?.Dispose();
}

/// <summary>
/// Passes a log provider everything but the server's report of a connection whose request body ended
/// early ("Connection processing ended abnormally ... Reading is already in progress", with its stack):
/// the server's form reading leaves such a connection's input half read, and it says so once per
/// connection. Those requests are counted by <see cref="RefusalLog.Aborted"/> already.
/// </summary>
public sealed class AbortedBodyNoiseFilter(ILoggerProvider inner) : ILoggerProvider
{
    public const string ServerCategory = "Microsoft.AspNetCore.Server.Kestrel";

    public ILogger CreateLogger(string categoryName)
    {
        var logger = inner.CreateLogger(categoryName);
        return categoryName == ServerCategory ? new Filtered(logger) : logger;
    }

    public void Dispose() => inner.Dispose();

    /// <summary>True for the server's line about a connection left half read by an aborted body.</summary>
    public static bool IsAbortedBodyNoise(Exception? exception) =>
        exception is InvalidOperationException { Message: "Reading is already in progress." } &&
        exception.StackTrace?.Contains("Kestrel.Core.Internal.Http.HttpProtocol.ProcessRequests", StringComparison.Ordinal) == true;

    private sealed class Filtered(ILogger inner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => inner.BeginScope(state);

        public bool IsEnabled(LogLevel logLevel) => inner.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsAbortedBodyNoise(exception))
                inner.Log(logLevel, eventId, state, exception, formatter);
        }
    }
}
