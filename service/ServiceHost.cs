using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging.Console;
using Service.Api;
using Service.Content;
using Service.Storage;

namespace Service;

/// <summary>A started service. Dispose to stop it (a temporary data folder is removed then).</summary>
public sealed class RunningService : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly bool _ownsDataFolder;
    private readonly IReadOnlyList<IDisposable> _logs;
    private int _disposed;

    internal RunningService(WebApplication app, string baseUrl, string dataFolder, bool ownsDataFolder,
        ServiceStore store, ContentStore content, IReadOnlyList<IDisposable> logs)
    {
        _logs = logs;
        _app = app;
        BaseUrl = baseUrl;
        DataFolder = dataFolder;
        _ownsDataFolder = ownsDataFolder;
        Store = store;
        Content = content;
    }

    /// <summary>Where the service answers, as "http://127.0.0.1:port" (no trailing slash).</summary>
    public string BaseUrl { get; }

    /// <summary>The address it listens on as configured: "http://0.0.0.0:port" when bound to every interface.</summary>
    public string ListenUrl { get; internal init; } = "";

    public int Port => new Uri(BaseUrl).Port;

    public string DataFolder { get; }

    public ServiceStore Store { get; }

    public ContentStore Content { get; }

    /// <summary>The log of refused requests.</summary>
    public RefusalLog Refusals => _logs.OfType<RefusalLog>().Single();

    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        await _app.StopAsync();
        // Their last summaries go out while the logging still runs.
        foreach (var log in _logs)
            log.Dispose();
        await _app.DisposeAsync();
        await Store.DisposeAsync();
        if (_ownsDataFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A file still held open elsewhere; the temporary folder is left for the system to clean.
            }
        }
    }
}

/// <summary>Builds and starts the service: the cloud operations, the popup feed, the catalogue and the images.</summary>
public static class ServiceHost
{
    public const string DatabaseFileName = "service.db";
    public const string CatalogueRoute = "/more_games/" + ContentStore.CatalogueFileName;

    public static async Task<RunningService> StartAsync(ServiceOptions options, CancellationToken cancellationToken = default)
    {
        options.Validate();
        bool ownsFolder = string.IsNullOrEmpty(options.DataFolder);
        string dataFolder = ownsFolder
            ? Directory.CreateTempSubdirectory("salon-service-").FullName
            : Path.GetFullPath(options.DataFolder!);
        string contentFolder = string.IsNullOrEmpty(options.ContentFolder)
            ? Path.Combine(dataFolder, "content")
            : Path.GetFullPath(options.ContentFolder);
        // A start that fails leaves the folders as it found them: it checks everything it can before it listens,
        // and writes (the database, the demo content) only once it listens.
        var made = new MadeFolders(dataFolder, contentFolder, Path.Combine(contentFolder, "images"));
        WebApplication? app = null;
        ServiceStore? store = null;
        var logs = new List<IDisposable>();
        try
        {
            StartupChecks.PrepareDataFolder(dataFolder);
            var content = new ContentStore(contentFolder);
            string sqlitePath = Path.Combine(dataFolder, DatabaseFileName);
            var check = await ServiceStore.CheckAsync(options, sqlitePath, cancellationToken);

            app = Build(options, dataFolder, content, out var ready, out var listenBase);
            var loggers = app.Services.GetRequiredService<ILoggerFactory>();
            var refusals = new RefusalLog(loggers.CreateLogger("Service.Api"), options.Clock);
            logs.Add(refusals);
            try
            {
                await app.StartAsync(cancellationToken);
            }
            catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException)
            {
                throw new ServiceStartException($"Cannot listen on {options.BindAddress} port {options.Port}: {StartupChecks.Cause(e)}", e);
            }

            store = await ServiceStore.OpenAsync(options, sqlitePath, cancellationToken, check);
            store.Log = loggers.CreateLogger("Service.Store");
            var outage = new OutageLog(store.Log, options.Clock);
            logs.Add(outage);
            store.Outage = outage;
            store.StartUpkeep();
            if (options.SeedDemoContent)
                content.SeedDemo();

            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
            var bound = new Uri(addresses.First());
            string host = IsWildcard(options.BindAddress) ? "127.0.0.1" : bound.Host;
            listenBase.Value = $"http://{host}:{bound.Port}";
            string listenUrl = $"http://{bound.Host}:{bound.Port}";
            ready.SetResult(new ApiEndpoints(options, store, content, listenBase.BaseUrlFor, options.Clock, refusals));
            if (!StartupChecks.IsLoopback(options.BindAddress) && StartupChecks.PublishedCredentialsInUse(options) is { Count: > 0 } published)
            {
                loggers.CreateLogger("Service").LogWarning(
                    "Listening on {Address}, beyond this machine, with the published development credentials ({Which}): anyone can use them. Set your own through the environment.",
                    listenUrl, string.Join(", ", published));
            }
            return new RunningService(app, listenBase.Value, dataFolder, ownsFolder, store, content, logs) { ListenUrl = listenUrl };
        }
        catch
        {
            if (app is not null)
            {
                await app.StopAsync(CancellationToken.None);
                await app.DisposeAsync();
            }
            if (store is not null)
                await store.DisposeAsync();
            foreach (var log in logs)
                log.Dispose();
            if (ownsFolder)
                Directory.Delete(dataFolder, recursive: true);
            else
                made.RemoveEmpty();
            throw;
        }
    }

    /// <summary>The address the service answers on, known once it listens; the base of the image addresses it sends.</summary>
    private sealed class ListenBase(ServiceOptions options)
    {
        public string? Value { get; set; }

        public string BaseUrlFor(HttpContext context)
        {
            if (!string.IsNullOrEmpty(options.PublicBaseUrl))
                return options.PublicBaseUrl.TrimEnd('/');
            // Bound to every interface: the address the caller used is the one that reaches us.
            if (Value is null || IsWildcard(options.BindAddress))
                return context.Request.Scheme + "://" + context.Request.Host.ToUriComponent();
            return Value;
        }
    }

    /// <summary>
    /// The web application: logging, limits, the listening address and the routes. The routes of the store wait for
    /// <paramref name="ready"/>, which the start sets once the store is open (requests may arrive as soon as it listens).
    /// </summary>
    private static WebApplication Build(ServiceOptions options, string dataFolder, ContentStore content,
        out TaskCompletionSource<ApiEndpoints> ready, out ListenBase listenBase)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = dataFolder,
            ApplicationName = typeof(ServiceHost).Assembly.GetName().Name,
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        // A failed start is thrown to the caller, which reports it in one line; the host's own report is a stack dump.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
#pragma warning disable CA2000 // the logging disposes its providers
        if (options.LogSink is { } sink)
            builder.Logging.AddProvider(new AbortedBodyNoiseFilter(sink));
#pragma warning restore CA2000
        QuietenAbortedBodies(builder.Services);
        if (options.LogRequests)
            builder.Logging.AddFilter(RequestLogCategory, LogLevel.Information);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBytes;
            var address = options.BindAddress == "localhost" ? IPAddress.Loopback : IPAddress.Parse(options.BindAddress);
            kestrel.Listen(address, options.Port);
        });
        builder.Services.Configure<FormOptions>(form =>
        {
            form.ValueCountLimit = 16;
            form.KeyLengthLimit = 64;
            form.ValueLengthLimit = (int)Math.Min(options.MaxRequestBytes, int.MaxValue);
            form.BufferBody = false;
        });

        var app = builder.Build();
        var loggers = app.Services.GetRequiredService<ILoggerFactory>();
        content.Log = loggers.CreateLogger("Service.Content");
        if (options.LogRequests)
            app.Use(LogEachRequest(loggers.CreateLogger(RequestLogCategory)));
        var api = new TaskCompletionSource<ApiEndpoints>(TaskCreationOptions.RunContinuationsAsynchronously);
        var urls = new ListenBase(options);
        ready = api;
        listenBase = urls;

        app.MapPost("/api.php", async context => await (await api.Task).HandleAsync(context));
        app.MapGet(CatalogueRoute, async context =>
        {
            var (state, catalogue) = content.Catalogue(urls.BaseUrlFor(context));
            switch (state)
            {
                case ContentState.Missing:
                    context.Response.StatusCode = StatusCodes.Status404NotFound;
                    break;
                case ContentState.Unavailable:
                    await ApiEndpoints.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, "{\"error\":\"catalogue unavailable\"}");
                    break;
                default:
                    await ApiEndpoints.WriteAsync(context, StatusCodes.Status200OK, catalogue);
                    break;
            }
        });
        app.MapGet("/images/{name}", (string name) =>
            content.ImagePath(name) is { } path ? Results.File(path, "image/png") : Results.NotFound());
        return app;
    }

    /// <summary>Folders a start made, so that a failed start can take them away again (only while they are empty).</summary>
    private sealed class MadeFolders
    {
        private readonly List<string> _missing;

        public MadeFolders(params string[] folders) => _missing = [.. folders.Where(f => !Directory.Exists(f) && !File.Exists(f))];

        public void RemoveEmpty()
        {
            foreach (string folder in _missing.OrderByDescending(f => f.Length))
            {
                try
                {
                    if (Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any())
                        Directory.Delete(folder);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // left as it is
                }
            }
        }
    }

    /// <summary>Puts the console log behind <see cref="AbortedBodyNoiseFilter"/>.</summary>
    private static void QuietenAbortedBodies(IServiceCollection services)
    {
        var console = services.Single(d => d.ServiceType == typeof(ILoggerProvider) && d.ImplementationType == typeof(ConsoleLoggerProvider));
        services.Remove(console);
        services.AddSingleton<ConsoleLoggerProvider>();
        services.AddSingleton<ILoggerProvider>(sp => new AbortedBodyNoiseFilter(sp.GetRequiredService<ConsoleLoggerProvider>()));
    }

    public const string RequestLogCategory = "Service.Requests";

    /// <summary>One line per request once it is answered: method, path and query, status, milliseconds.</summary>
    private static Func<HttpContext, RequestDelegate, Task> LogEachRequest(ILogger log) => async (context, next) =>
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            log.LogInformation("{Method} {Path}{Query} {Status} {Milliseconds:0.0} ms",
                context.Request.Method, context.Request.Path.ToUriComponent(), context.Request.QueryString.ToUriComponent(), context.Response.StatusCode,
                System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    };

    private static bool IsWildcard(string address) => address is "0.0.0.0" or "::" or "[::]";
}
