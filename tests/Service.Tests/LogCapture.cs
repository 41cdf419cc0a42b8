using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Service.Tests;

/// <summary>One line of the service's log as a logger received it.</summary>
public sealed record LogLine(string Category, LogLevel Level, string Message, Exception? Exception);

/// <summary>Keeps every line the service logs (after its level filters), in order.</summary>
public sealed class LogCapture : ILoggerProvider
{
    private readonly ConcurrentQueue<LogLine> _lines = new();

    public IReadOnlyList<LogLine> Lines => [.. _lines];

    /// <summary>The lines logged after the first <paramref name="count"/>.</summary>
    public IReadOnlyList<LogLine> Since(int count) => [.. _lines.Skip(count)];

    /// <summary>Waits until at least <paramref name="count"/> lines are there, for lines written after the reply was sent.</summary>
    public async Task<IReadOnlyList<LogLine>> WaitForAsync(int count)
    {
        await HangGuard.UntilAsync(() => _lines.Count >= count, $"{count} lines in the log",
            () => $"{_lines.Count} lines: " + string.Join(" | ", _lines.Select(l => l.Message)));
        return Lines;
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            string message = formatter(state, exception);
            // The server's note that its timer ran late says the machine is busy, nothing of the service.
            if (category == "Microsoft.AspNetCore.Server.Kestrel" && message.Contains("the heartbeat has been running for", StringComparison.Ordinal))
                return;
            owner._lines.Enqueue(new LogLine(category, logLevel, message, exception));
        }
    }
}

/// <summary>A service of its own (fresh temporary data folder, its own copy of the demo content) whose log the test reads.</summary>
public sealed class LoggedService : IAsyncLifetime
{
    public LogCapture Log { get; } = new();

    /// <summary>The service's clock, which moves only when the test says: the log's intervals end on <c>Advance</c>.</summary>
    public FakeTimeProvider Clock { get; } = new(DateTimeOffset.UtcNow);

    public RunningService Service { get; private set; } = null!;

    public HttpClient Http { get; } = new() { Timeout = HangGuard.Limit };

    public string BaseUrl => Service.BaseUrl;

    public static async Task<LoggedService> StartAsync(Action<ServiceOptions>? configure = null)
    {
        var service = new LoggedService();
        await service.StartServiceAsync(configure);
        return service;
    }

    public Task InitializeAsync() => StartServiceAsync(null);

    private async Task StartServiceAsync(Action<ServiceOptions>? configure)
    {
        var options = ServiceFixture.Options();
        _content = DemoContent.NewCopy();
        options.ContentFolder = _content;
        options.Clock = Clock;
        configure?.Invoke(options);
        options.LogSink = Log;
        Service = await ServiceHost.StartAsync(options);
    }

    private string? _content;

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Service.DisposeAsync();
        DemoContent.Remove(_content);
    }
}
