using Microsoft.Extensions.Configuration;
using Service;

// Settings: appsettings.json beside the program, then environment variables (Service__Feed__Passphrase, ...),
// then the command line (--port, --data, --bind, or any --Service:Key=value).
var configuration = new ConfigurationBuilder()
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
    })
    .Build();

ServiceOptions options;
try
{
    options = ServiceOptions.FromConfiguration(configuration);
    options.Validate();
}
catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException)
{
    Console.Error.WriteLine("Configuration error: " + e.Message);
    return 2;
}

RunningService service;
try
{
    service = await ServiceHost.StartAsync(options);
}
catch (Service.Storage.StoreUnavailableException e)
{
    Console.Error.WriteLine("Database error: " + e.Message);
    return 3;
}
await using var running = service;
Console.WriteLine($"Service listening on {service.BaseUrl} ({service.Store.Description}, content in {service.Content.Folder}); Ctrl+C stops it.");
await service.WaitForShutdownAsync();
return 0;
