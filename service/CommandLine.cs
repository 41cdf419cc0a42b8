using System.Globalization;
using System.Text.RegularExpressions;

namespace Service;

/// <summary>
/// What the command line may hold: the switches of <see cref="Usage"/> with their values, and settings as
/// "--Service:Key=value" for the keys the service reads. Anything else is a typing mistake, which would
/// otherwise be dropped silently and leave the service on a default the user did not mean.
/// </summary>
public static partial class CommandLine
{
    /// <summary>The switches that take a value, and the setting each one sets.</summary>
    public static readonly IReadOnlyDictionary<string, string> Switches = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["--port"] = "Service:Port",
        ["--data"] = "Service:DataFolder",
        ["--bind"] = "Service:BindAddress",
        ["--database"] = "Service:Database",
        ["--content"] = "Service:ContentFolder",
    };

    public static bool AsksForHelp(string[] args) => args.Any(a => a is "--help" or "-h" or "-?" or "/?");

    [GeneratedRegex(@"^Service:(BindAddress|Port|DataFolder|PublicBaseUrl|MaxRequestBytes|SeedDemoContent|LogLevel|LogRequests|" +
        @"Database|DatabasePassword|ContentFolder|Feed:Passphrase|Cloud:Users:[0-9]+:(Id|UserToken|DeviceToken|Passphrase)|" +
        @"Analytics:AcceptedVersions:[0-9]+|Analytics:IntervalOverride:[^:]+)$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex KnownSetting();

    /// <summary>Why the arguments are not a command line the service reads, or null when they are. Never repeats a value.</summary>
    public static Problem? Check(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                return new Problem($"argument {(i + 1).ToString(CultureInfo.InvariantCulture)} is not an option.", ShowUsage: true);
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            string name = equals < 0 ? arg : arg[..equals];
            if (Switches.ContainsKey(name))
            {
                bool hasValue = equals >= 0
                    ? equals < arg.Length - 1
                    : i + 1 < args.Length && args[i + 1].Length > 0 && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
                if (!hasValue)
                    return new Problem($"{name} needs a value.", ShowUsage: false);
                if (equals < 0)
                    i++;
                continue;
            }
            if (KnownSetting().IsMatch(name[2..]))
            {
                if (equals < 0)
                    return new Problem($"{name} takes its value after '=': {name}=<value>.", ShowUsage: false);
                continue;
            }
            return new Problem($"unknown option {name}.", ShowUsage: true);
        }
        return null;
    }

    /// <summary>What is wrong with a command line; the usage goes with it when an option is not one of the service's.</summary>
    public sealed record Problem(string Message, bool ShowUsage);
}
