using Microsoft.Extensions.Configuration;
using Service;

if (CommandLine.AsksForHelp(args))
{
    Console.WriteLine(Usage.Text);
    return 0;
}

// Only the switches of the usage and --Service:Key=value settings: anything else would be dropped silently.
if (CommandLine.Check(args) is { } problem)
{
    Console.Error.WriteLine("Configuration error: " + problem.Message);
    if (problem.ShowUsage)
        Console.Error.Write(Environment.NewLine + Usage.Text + Environment.NewLine);
    return 2;
}

// Settings: appsettings.json beside the program, then environment variables (Service__Feed__Passphrase, ...),
// then the command line (--port, --data, --bind, or any --Service:Key=value).
var settings = new ConfigurationBuilder()
    .SetBasePath(AppContext.BaseDirectory)
    .AddJsonFile("appsettings.json", optional: true)
    .AddEnvironmentVariables()
    .AddCommandLine(args, CommandLine.Switches.ToDictionary());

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
