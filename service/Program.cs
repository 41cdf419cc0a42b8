using Microsoft.Extensions.Configuration;
using Service;

if (args.Any(a => a is "--help" or "-h" or "-?" or "/?"))
{
    Console.WriteLine(Usage.Text);
    return 0;
}

// The command-line reader would drop a last switch that has no value, and start on the default.
if (args.Length > 0 && args[^1].StartsWith("--", StringComparison.Ordinal) && !args[^1].Contains('=', StringComparison.Ordinal))
{
    Console.Error.WriteLine($"Configuration error: {args[^1]} needs a value.");
    return 2;
}

// Settings: appsettings.json beside the program, then environment variables (Service__Feed__Passphrase, ...),
// then the command line (--port, --data, --bind, or any --Service:Key=value).
var settings = new ConfigurationBuilder()
    .SetBasePath(AppContext.BaseDirectory)
    .AddJsonFile("appsettings.json", optional: true)
    .AddEnvironmentVariables()
    .AddCommandLine(args, new Dictionary<string, string>
    {
        ["--port"] = "Service:Port",
        ["--data"] = "Service:DataFolder",
        ["--bind"] = "Service:BindAddress",
        ["--database"] = "Service:Database",
        ["--content"] = "Service:ContentFolder",
    });

ServiceOptions options;
try
{
    options = ServiceOptions.FromConfiguration(settings.Build());
    options.Validate();
}
catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or InvalidDataException)
{
    // FormatException: a command line the reader cannot split; InvalidDataException: appsettings.json is not JSON.
    Console.Error.WriteLine("Configuration error: " + e.Message);
    return 2;
}

RunningService service;
try
{
#pragma warning disable CA2000 // disposed by the `await using` below once it has started
    service = await ServiceHost.StartAsync(options);
#pragma warning restore CA2000
}
catch (ServiceStartException e)
{
    Console.Error.WriteLine("Start-up error: " + e.Message);
    return 1;
}
catch (Service.Storage.StoreUnavailableException e)
{
    Console.Error.WriteLine("Database error: " + e.Message);
    return 3;
}
await using var running = service;
Console.WriteLine($"Service listening on {service.ListenUrl} ({service.Store.Description}, content in {service.Content.Folder}); Ctrl+C stops it.");
await service.WaitForShutdownAsync();
return 0;
