/*
 * Turns each log call into one LogEntry and hands it to the registered sinks, on the caller's
 * thread. The public methods of Debug only choose a type and a text source; the private Write
 * makes the text and passes the entry to the sinks in the order they were added. The sink list is
 * static and guarded by a lock, so changing it affects logging for the whole process.
 */
namespace Engine;

public enum LogType { Log, Warning, Error, Exception }

/// <summary>One line written to the log.</summary>
public readonly record struct LogEntry(LogType Type, string Message, EngineObject? Context);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>Writes log lines to the console (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
#pragma warning disable RS0030 // the log's own console sink: the one place the engine writes to the console
        string prefix = entry.Type switch { LogType.Warning => "[warn] ", LogType.Error => "[error] ", LogType.Exception => "[exception] ", _ => "" };
        // Errors and exceptions go to standard error, the rest to standard output; the entry's
        // context is not printed.
        if (entry.Type is LogType.Error or LogType.Exception) Console.Error.WriteLine(prefix + entry.Message);
        else Console.WriteLine(prefix + entry.Message);
#pragma warning restore RS0030
    }
}

/// <summary>Keeps every line in memory; tests read what was logged.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _lock = new();
    public void Write(in LogEntry entry) { lock (_lock) _entries.Add(entry); }
    /// <summary>
    /// Returns a copy made under the lock, so a reader can enumerate it while other threads log;
    /// lines written later don't appear in it.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (_lock) return _entries.ToArray(); } }
    public IEnumerable<string> Messages(LogType type) => Entries.Where(e => e.Type == type).Select(e => e.Message);
    public IEnumerable<string> Errors => Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Message);
    public IEnumerable<string> Warnings => Messages(LogType.Warning);
    public IEnumerable<string> Logs => Messages(LogType.Log);
    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));
    public void Clear() { lock (_lock) _entries.Clear(); }
}

/// <summary>The engine's log: plain, warning and error lines, sent to every registered sink.</summary>
public static class Debug
{
    private static readonly List<ILogSink> s_sinks = new() { new ConsoleLogSink() };
    private static readonly object s_lock = new();

    /// <summary>
    /// Replaces the whole list, the initial console sink included; with no arguments, log lines go
    /// nowhere.
    /// </summary>
    public static void SetSinks(params ILogSink[] sinks) { lock (s_lock) { s_sinks.Clear(); s_sinks.AddRange(sinks); } }
    public static void AddSink(ILogSink sink) { lock (s_lock) s_sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (s_lock) s_sinks.Remove(sink); }

    public static void Log(object? message, EngineObject? context = null) => Write(LogType.Log, message, context);
    public static void LogWarning(object? message, EngineObject? context = null) => Write(LogType.Warning, message, context);
    public static void LogError(object? message, EngineObject? context = null) => Write(LogType.Error, message, context);
    public static void LogException(Exception exception, EngineObject? context = null) => Write(LogType.Exception, exception.ToString(), context);
    /// <summary>
    /// Braces in the format are placeholders, and a malformed format throws FormatException before
    /// anything is logged.
    /// </summary>
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args), null);
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args), null);
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args), null);

    private static void Write(LogType type, object? message, EngineObject? context)
    {
        // Numbers and dates are formatted the same in every locale: 1.5f gives "1.5" even where
        // the decimal sign is a comma. A destroyed engine object is still a real reference here,
        // so it logs its name and type, not "Null".
        string text = message switch
        {
            null => "Null",
            IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            _ => message.ToString() ?? "Null",
        };
        var entry = new LogEntry(type, text, context);
        ILogSink[] sinks;
        // The sinks run on a copy, outside the lock, so one may add or remove sinks while writing.
        // An exception from a sink reaches the caller and skips the sinks after it.
        lock (s_lock) sinks = s_sinks.ToArray();
        foreach (var s in sinks) s.Write(entry);
    }
}
